using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>Picks the five mirrored digits, or five plain ones for a wrong answer, then Done.</summary>
public sealed class MirroredDigitsAnswerer : IAssessmentItemAnswerer
{
    public IEnumerable<TEST_TYPE> Types => new[] { TEST_TYPE.ImageFlip };

    public void AnswerRound(AssessmentPlay play, TestItem item, bool right)
    {
        var q3 = (Q3VisualImageFlip)item;
        foreach (var choice in q3.Choices.Where(c => c.GetValue() == right).Take(q3.numberOfDigitsToReverse).ToList()) play.Tap(choice);
        play.Tap(q3.doneBtn!);
    }
}
