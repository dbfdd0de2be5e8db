/*
 * Plays the adult assessment through its real buttons with every answer right, then checks the
 * finished record, the results screen and that no exceptions were raised.
 */
using Engine;
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

public class AdultAssessmentFlowTests
{
    [Fact]
    public void The_adult_assessment_is_played_from_the_intro_to_the_results()
    {
        using var a = new AssessmentKit();
        var controller = a.Adult;
        Assert.Equal(ASSESSMENTTYPE.VANTRE_01, a.Manager.GetAssessmentType());
        new AdultAssessmentPlayer(a.host, controller).PlayAll();
        // PlayAll returns once the controller has ended, but the record may come later, so the
        // host runs on for up to five seconds.
        Assert.True(a.host.RunUntil(() => a.Manager.FinishedRecord is not null, 5), "The end routine never finished.");
        var record = a.Manager.FinishedRecord!;
        Assert.Equal("VANTRE_01", record.assessmentType);
        Assert.Equal((10, 10, 10, 24), (record.score_Q1, record.score_Q6, record.score_Q3, record.score_Q4));
        Assert.Equal(100, record.MemoryCognitiveComponent);
        Assert.True(a.Manager.AssessmentResults!.activeSelf);
        a.AssertNoExceptions();
    }
}
