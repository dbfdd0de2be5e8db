using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>Ends memorising, types the expected digits (each one off for a wrong answer), then Done.</summary>
public sealed class DigitSpanAnswerer : IAssessmentItemAnswerer
{
    public IEnumerable<TEST_TYPE> Types => new[] { TEST_TYPE.RememberNumbers };

    public void AnswerRound(AssessmentPlay play, TestItem item, bool right)
    {
        var q4 = (Q4RememberNumbers)item;
        play.Tap(q4.memorisedButton!);
        foreach (int digit in q4.CurrentAnswer.ToList()) play.Tap(q4.NumberButtons[right ? digit : (digit + 1) % 10]);
        play.Tap(q4.DoneButton!);
    }
}
