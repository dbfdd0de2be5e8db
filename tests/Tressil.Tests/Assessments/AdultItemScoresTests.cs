/*
 * Plays the whole adult assessment with five chosen rounds answered wrong and checks the scores
 * that the finished record holds.
 */
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

public class AdultItemScoresTests
{
    [Fact]
    public void The_rotation_symbol_and_pattern_scores_reach_the_record_round_by_round()
    {
        using var a = new AssessmentKit();
        // Pairs of item type and round to answer wrong; a pair missing here is answered right, so
        // these five alone lower the scores.
        var wrong = new HashSet<(TEST_TYPE, int)>
        {
            (TEST_TYPE.ImageRotation, 2), (TEST_TYPE.AdditionWithSymbols, 1), (TEST_TYPE.AdditionWithSymbols, 5),
            (TEST_TYPE.IntellectualCapacity, 3), (TEST_TYPE.IntellectualCapacity, 10),
        };
        var player = new AdultAssessmentPlayer(a.host, a.Adult) { right = (item, round) => !wrong.Contains((item.GetTestType(), round)) };
        player.PlayAll();
        // The record is set by a routine that ends after the last answer, so frames must run
        // before it can be read.
        Assert.True(a.host.RunUntil(() => a.Manager.FinishedRecord is not null, 5), "The end routine never finished.");
        var record = a.Manager.FinishedRecord!;
        Assert.Equal((4, 6, 8), (record.score_Q2, record.score_Q5, record.score_Q7));
        Assert.Equal(80, record.FlexibilityCognitiveComponent);
    }
}
