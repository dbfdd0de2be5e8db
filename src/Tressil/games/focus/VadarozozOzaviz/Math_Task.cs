/*
 * Draws an arithmetic question and checks which of three buttons is pressed. Make builds the whole
 * round from the random source and the difficulty without touching the scene; InitTask then writes
 * it into the texts and keeps the index of the right button. The three click handlers, bound in
 * Awake, all end in OnClick, which compares indices and not values.
 */
using System.Globalization;
using Engine.UI;

namespace Tressil.VadarozozOzaviz;

/// <summary>An arithmetic question with three answer buttons; harder levels add operators and number words.</summary>
public sealed class Math_Task : Task
{
    /// <summary>
    /// Indexed by the number itself, so it needs an entry for each value up to MAX_NUMBER.
    /// </summary>
    public static readonly string[] Numbers = { "ZERO", "ONE", "TWO", "THREE", "FOUR", "FIVE", "SIX", "SEVEN", "EIGHT", "NINE", "TEN", "ELEVEN", "TWELVE" };
    public const int MAX_NUMBER = 12, WORD_THRESHOLD = 10, OPERATOR_MULTIPLIER = 5, OPERATOR_MAX = 3;
    public const float WORD_CHANCE = 0.5f;
    static readonly string[] Separators = { " + ", " - ", " x ", " \u00F7 " };

    public Text? QuestionText, LeftText, MiddleText, RightText;
    /// <summary>
    /// The index of the right button, 0 to 2, not the result of the sum.
    /// </summary>
    public int Answer;

    /// <summary>One drawn question: the operator (0 + to 3 ÷), the shown operands, the result and the three button values.</summary>
    public sealed record Round(int Operator, string Question, int Result, int[] Buttons, int Answer, int Multiplier);

    public static Round Make(System.Random r, int d)
    {
        int answer = r.Next(3);
        int b, c;
        do b = r.Next(-2, 3); while (b == 0);
        // The offsets of the wrong answers are nonzero and differ, so the three button values are
        // distinct.
        do c = r.Next(-2, 3); while (c == 0 || c == b);
        // The upper bound is exclusive: levels 0 to 4 only add, 5 to 9 may subtract, 10 to 14 may
        // multiply, and 15 upwards may divide.
        int op = r.Next(0, d < 20 ? d / OPERATOR_MULTIPLIER + 1 : OPERATOR_MAX + 1);
        int x = r.Next(1, MAX_NUMBER + 1), y = r.Next(1, MAX_NUMBER + 1);
        int result, m = 1, first = x, second = y;
        switch (op)
        {
            case 0: result = x + y; break;
            case 1: result = x - y; break;
            case 2:
                result = x * y;
                // Wrong products miss by multiples of one operand, as a slip in the times table
                // would: 6 x 7 with m = 7 and offsets -1 and 2 offers 42, 35 and 56.
                m = r.NextDouble() < 0.5 ? x : y;
                b *= m;
                c *= m;
                break;
            default:
                // x is the divisor and y the quotient: the dividend shown is their product.
                first = x * y;
                second = x;
                result = y;
                break;
        }
        bool words = d > WORD_THRESHOLD;
        string Shown(int value, bool dividend) =>
            words && !dividend && r.NextDouble() < WORD_CHANCE ? Numbers[value] : value.ToString(CultureInfo.InvariantCulture);
        // A dividend can reach 144, beyond the number words, so it stays in digits.
        string left = Shown(first, op == 3), right = Shown(second, false);
        var buttons = Place(answer, result, result + b, result + c);
        return new Round(op, left + Separators[op] + right + " = ?", result, buttons, answer, m);
    }

    public override void InitTask(int difficulty)
    {
        var round = Make(Rng, difficulty);
        Answer = round.Answer;
        if (QuestionText is not null) QuestionText.text = round.Question;
        var texts = new[] { LeftText, MiddleText, RightText };
        for (int i = 0; i < 3; i++)
            if (texts[i] is { } t) t.text = round.Buttons[i].ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake()
    {
        Bind(LeftText, OnClickLeft);
        Bind(MiddleText, OnClickMiddle);
        Bind(RightText, OnClickRight);
    }

    public void OnClickLeft() => OnClick(0);
    public void OnClickMiddle() => OnClick(1);
    public void OnClickRight() => OnClick(2);

    void OnClick(int index)
    {
        if (!Live) return;
        if (index == Answer) Success();
        else Fail();
    }
}
