using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>Picks ten words: the memorised ten, or for a wrong answer ten words that were not shown.</summary>
public sealed class WordRecallAnswerer : IAssessmentItemAnswerer
{
    public IEnumerable<TEST_TYPE> Types => new[] { TEST_TYPE.ImmediateRecall, TEST_TYPE.DelayedRecall };

    public void AnswerRound(AssessmentPlay play, TestItem item, bool right)
    {
        var recall = (Q1ImmediateRecall)item;
        var shown = recall.wordBankManager!.AnswerList;
        var picks = recall.AnswerButtons.Where(b => shown.Contains(b.GetValue()) == right).Take(10).ToList();
        foreach (var button in picks) play.Tap(button);
        play.Tap(recall.doneBtn!);
    }
}
