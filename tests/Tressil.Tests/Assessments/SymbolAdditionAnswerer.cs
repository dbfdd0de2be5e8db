using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>Enters the sum symbol by symbol on the keypad (for a wrong answer, its first digit changed) and taps Done.</summary>
public sealed class SymbolAdditionAnswerer : IAssessmentItemAnswerer
{
    public IEnumerable<TEST_TYPE> Types => new[] { TEST_TYPE.AdditionWithSymbols };

    public void AnswerRound(AssessmentPlay play, TestItem item, bool right)
    {
        var q5 = (Q5AddWithSymbols)item;
        var digits = q5.sum.Select(ch => ch - '0').ToArray();
        if (!right) digits[0] = digits.Length == 1 ? digits[0] % 9 + 1 : (digits[0] + 1) % 10;
        foreach (int d in digits) play.Tap(Key(q5, d));
        play.Tap(q5.DoneButton!);
    }

    public static AnswerButtonNumberInput Key(Q5AddWithSymbols q5, int digit) => q5.AnswerButtonList.Single(k => k.GetValue() == digit);
}
