using Engine;
using Engine.UI;

namespace Tressil.VadarozozOzaviz;

/// <summary>
/// A colour word in a colour ink: the player taps the ink or the meaning, as asked. When ink and word differ one
/// distractor is the word itself, the lure the eye reads first.
/// </summary>
public sealed class Stroop_Task : Task
{
    public static readonly Color[] Colors =
    {
        new(0, 0, 0, 1), new(1, 1, 1, 1), new(1, 0, 0, 1), new(1, 0.5f, 0, 1),
        new(1, 1, 0, 1), new(0, 1, 0, 1), new(0, 0.125f, 1, 1), new(0.5f, 0, 1, 1),
    };
    public static readonly string[] ColorNames = { "BLACK", "WHITE", "RED", "ORANGE", "YELLOW", "GREEN", "BLUE", "PURPLE" };
    public static readonly string[] questionAsked = { "Stroop_Color", "Stroop_Meaning" };
    public const int COLOR_THRESHOLD = 8;

    public int questionIndex;
    public Text? MatchText, LeftText, MiddleText, RightText, QuestionText;
    /// <summary>The plates under the shown word and under the three buttons' words, which follow their inks.</summary>
    public InkPlate? MatchPlate;
    public InkPlate?[] ButtonPlates = new InkPlate?[3];
    public int Answer;
    /// <summary>The buttons' own text colour, kept below the ink threshold.</summary>
    public Color buttonTextColor = Color.white;

    /// <summary>
    /// One drawn round: the question, ink k and word w (the shown word is name w in ink k for the ink question and
    /// name k in ink w for the meaning question; k is always right), the three names on the buttons and their inks
    /// (null below the threshold).
    /// </summary>
    public sealed record Round(int Question, int Ink, int Word, int Answer, int[] Names, int[]? Inks)
    {
        public int ShownName => Question == 0 ? Word : Ink;
        public int ShownInk => Question == 0 ? Ink : Word;
    }

    public static Round Make(System.Random r, int d)
    {
        int question = r.Next(2);
        int answer = r.Next(3);
        int k = r.Next(Colors.Length), w = r.Next(ColorNames.Length);
        int e, f;
        do e = r.Next(ColorNames.Length); while (e == k || e == w);
        do f = r.Next(ColorNames.Length); while (f == k || f == e || f == w);
        if (k != w)
        {
            if (r.NextDouble() > 0.5) e = w;
            else f = w;
        }
        int[]? inks = d > COLOR_THRESHOLD ? ThreeDifferent(r, Colors.Length) : null;
        var names = Place(answer, k, e, f);
        // The inks follow the answer first, then the distractors, so they sit on the buttons the same way.
        if (inks is not null) inks = Place(answer, inks[0], inks[1], inks[2]);
        return new Round(question, k, w, answer, names, inks);
    }

    public override void InitTask(int difficulty)
    {
        var round = Make(Rng, difficulty);
        questionIndex = round.Question;
        Answer = round.Answer;
        foreach (var t in new[] { MatchText, QuestionText, LeftText, MiddleText, RightText }) UseLocalizedFont(t);
        if (QuestionText is not null) QuestionText.text = Localized(questionAsked[questionIndex]);
        if (MatchText is not null)
        {
            MatchText.text = Localized(ColorNames[round.ShownName]);
            MatchText.color = Colors[round.ShownInk];
            MatchPlate?.Show(MatchText.color);
        }
        var buttons = new[] { LeftText, MiddleText, RightText };
        for (int i = 0; i < 3; i++)
        {
            if (buttons[i] is not { } t) continue;
            t.text = Localized(ColorNames[round.Names[i]]);
            t.color = round.Inks is { } inks ? Colors[inks[i]] : buttonTextColor;
            ButtonPlates[i]?.Show(t.color);
        }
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
