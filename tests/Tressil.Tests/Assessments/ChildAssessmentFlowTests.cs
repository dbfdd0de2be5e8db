using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

public class ChildAssessmentFlowTests
{
    static int BirthYearFor(ASSESSMENTTYPE band) => DateTime.Now.Year - (band == ASSESSMENTTYPE.VANTRE_03 ? 4 : 6);

    [Theory]
    [InlineData(ASSESSMENTTYPE.VANTRE_02)]
    [InlineData(ASSESSMENTTYPE.VANTRE_03)]
    public void A_child_band_is_played_from_its_intro_to_the_results(ASSESSMENTTYPE band)
    {
        using var a = new AssessmentRun(BirthYearFor(band), band.ToString());
        a.host.frameSeconds = 0.1f;
        var controller = (ChildAssessmentController)a.Manager.childAssessmentController!;
        Assert.Equal(band, a.Manager.GetAssessmentType());
        Assert.True(controller.IntroPanelcg!.alpha > 0);
        new ChildAssessmentPlayer(a.host, controller).PlayAll();
        Assert.True(a.host.RunUntil(() => a.Manager.FinishedRecord is not null, 10), "The end routine never finished.");
        var record = a.Manager.FinishedRecord!;
        Assert.Equal(band.ToString(), record.assessmentType);
        Assert.True(controller.AssessmentItems.Count > 0);
        foreach (var test in controller.AssessmentItems) Assert.Equal(test.maxScore, test.GetScore());
        Assert.True(a.Manager.AssessmentResults!.activeSelf);
        a.AssertNoExceptions();
    }
}
