/*
 * Runs a digit memory test in which digits appear one by one and the answer is typed on a keypad.
 * SetQuestionData turns the settings table into questionList, and InitializeTest derives the
 * maximum score from it. StartExample plays a fixed demonstration, while StartTest redraws the
 * questions and runs the current one as a coroutine. Both paths go through SetExpected, which
 * fills CorrectAnswers and limits the keypad before any digit is shown. OnDoneClick then compares
 * the typed digits with CorrectAnswers and hands the score to FinishQuestion.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The serial processing test: distinct digits one at a time, then the child types them ascending or descending,
/// or only the biggest or the smallest. A question scores only when every expected digit is in its place.
/// </summary>
public class ExhaustiveSerialProcessing : ChildAssestmentTestItem
{
    /// <summary>
    /// The numbers are the table's format: SetQuestionData casts the mode cell straight to this
    /// enum, so renumbering changes what existing tables ask.
    /// </summary>
    public enum Mode { Ascending = 0, Descending = 1, Find_Biggest = 2, Find_Smallest = 3 }

    public sealed class Question
    {
        public List<int> digitsToArrange = new();
        public int minNum, maxNum;
        public Mode mode;
        public int scoreIncrement;
        public float answerTime;
    }

    /// <summary>
    /// SetQuestionData reads cells 1 to 6 as digit count, mode, lowest digit, exclusive upper
    /// bound, score and answer time.
    /// </summary>
    public const int Columns = 7;
    public static readonly int[] ExampleDigits = { 1, 6, 2 };

    /// <summary>
    /// Used for every digit of the example and the questions alike; the table has no cell for it.
    /// </summary>
    public float rememberTime = 3f;
    public DigitInputPanelHandler? numberPanel;
    public List<Question> questionList = new();
    public List<int> CorrectAnswers = new();
    public List<int> currentAnswerList = new();
    public GenericTimer? ImageShowTimer;
    public GameObject? RememberText;
    public Text? QuestionText;
    public Text? answerInstruction;
    public AssessmentItemFadeBehaviour? QuestionHandler;

    /// <summary>The digits of the current question or example, in showing order.</summary>
    public IReadOnlyList<int> ShownDigits { get; private set; } = Array.Empty<int>();

    public override void SetQuestionData(TextAsset? settings)
    {
        questionList.Clear();
        var table = ReadCountedTable(settings);
        for (int i = 0; i < questionCount; i++)
        {
            if (table.questionLines[i].Length < Columns) table.Warn("line " + (i + 4) + " has fewer than " + Columns + " cells");
            // The upper bound is exclusive, which is why it may reach 10: low 0 and high 10 give
            // the digits 0 to 9.
            int low = table.Int(i, 3, 1, 0, 9), high = table.Int(i, 4, 10, 1, 10);
            if (high <= low)
            {
                table.Warn("line " + (i + 4) + " has an empty digit range");
                (low, high) = (1, 10);
            }
            int count = table.Int(i, 1, 3, 1, 10);
            if (count > high - low)
            {
                // Distinct digits: the range must hold them all.
                table.Warn("line " + (i + 4) + " shows more digits than its range holds");
                // With low 3 and high 6 the range holds only 3, 4 and 5, so a count of 5 is cut to
                // 3.
                count = high - low;
            }
            GenerateRandomQuestion(count, (Mode)table.Int(i, 2, 0, 0, 3), low, high, table.Int(i, 5, 1, 0, 100), table.Int(i, 6, 15, 1, 120));
        }
    }

    /// <summary>One question: the given digits, or that many distinct digits drawn from the range.</summary>
    public void GenerateRandomQuestion(int count, Mode mode, int min, int maxExclusive, int increment, float answerTime, IReadOnlyList<int>? fixedDigits = null)
    {
        var q = new Question { mode = mode, scoreIncrement = increment, answerTime = answerTime };
        if (fixedDigits is not null) q.digitsToArrange.AddRange(fixedDigits);
        else
        {
            // Math.Max turns a reversed range into an empty pool, since Enumerable.Range throws on
            // a negative count.
            var pool = Enumerable.Range(min, Math.Max(0, maxExclusive - min)).ToList();
            for (int i = 0; i < count && pool.Count > 0; i++)
            {
                int k = AssessmentRandom.Range(0, pool.Count);
                q.digitsToArrange.Add(pool[k]);
                // Removing the drawn digit is what keeps the digits distinct; the order of drawing
                // becomes the showing order.
                pool.RemoveAt(k);
            }
        }
        questionList.Add(q);
    }

    /// <summary>The expected digits of a mode and its instruction key.</summary>
    public static (List<int> answer, string key) Expected(IReadOnlyList<int> digits, Mode mode)
    {
        // For 1, 6, 2 the sorted list is 1, 2, 6: descending expects 6, 2, 1, biggest the last
        // entry 6, smallest the first entry 1. An empty input gives an empty answer, not an index
        // error.
        var sorted = digits.OrderBy(d => d).ToList();
        return mode switch
        {
            Mode.Ascending => (sorted, "ESP_Ins_1"),
            Mode.Descending => (Enumerable.Reverse(sorted).ToList(), "ESP_Ins_2"),
            Mode.Find_Biggest => (sorted.Count > 0 ? new List<int> { sorted[^1] } : new List<int>(), "ESP_Ins_3"),
            _ => (sorted.Count > 0 ? new List<int> { sorted[0] } : new List<int>(), "ESP_Ins_4"),
        };
    }

    void SetExpected(IReadOnlyList<int> digits, Mode mode)
    {
        var (answer, key) = Expected(digits, mode);
        CorrectAnswers = answer;
        if (answerInstruction is not null) answerInstruction.text = ShellUI.Localize(key);
        // The keypad ignores digits past this limit, so a biggest or smallest question accepts a
        // single digit.
        if (numberPanel is not null) numberPanel.DigitLimit = CorrectAnswers.Count;
    }

    public override void InitializeTest()
    {
        base.InitializeTest();
        currentAnswerList.Clear();
        currentQuestion = 0;
        // This is the keypad's own text line, so SetExpected writes its instruction there; while
        // the field is null it skips the text.
        answerInstruction = numberPanel?.InstructionText;
        // One validated count asks, displays and scores; the maximum holds every question asked.
        maxScore = questionList.Sum(q => q.scoreIncrement);
        // The increments come from the table and not from the random draw, so redrawing digits
        // from the same table leaves maxScore valid.
        SetupIntro(questionCount);
    }

    public override void ResetTest()
    {
        currentAnswerList.Clear();
        CorrectAnswers = new List<int>();
        // Together with the next two calls this undoes what the example does to the keypad: green
        // keys, taps switched off and digits typed in.
        numberPanel?.WhitenKeys();
        numberPanel?.SetToBlockRaycast(true);
        numberPanel?.Clear();
        if (ImageShowTimer is not null) ImageShowTimer.duration = rememberTime;
        ResetAnswerParts();
        Show(RememberText, false);
    }

    public override void StartExample()
    {
        numberPanel?.UseDone(DoneButton);
        RunExample(ShowInstructions());
    }

    IEnumerator ShowInstructions()
    {
        OpenExample();
        yield return Caption_IEnum(ExampleText, 2);
        yield return Remember_IEnum(RememberText, QuestionText);
        // The expected answer for 1, 6, 2 is then 6 alone, or 1, 2, 6 when ascending.
        var mode = IsN2 ? Mode.Find_Biggest : Mode.Ascending;
        SetExpected(ExampleDigits, mode);
        ShownDigits = ExampleDigits;
        Debug.Log("Serial processing example digits: " + ExampleDigits.Length.ToString(CultureInfo.InvariantCulture));
        // Shown in showing order, as the questions are: shown already sorted, the example would give its answer away.
        foreach (int digit in ExampleDigits) yield return ShowStimulus_IEnum(ImageShowTimer, QuestionHandler, QuestionText, Num(digit), rememberTime);
        Show(QuestionPanel, false);
        yield return new WaitForSeconds(0.6f);
        numberPanel?.Show(true);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, 15, waitForAnswer: true);
        yield return new WaitForSeconds(0.2f);
        // Whatever the child typed must go first: with the entry already at DigitLimit, the
        // AddValue calls below would be ignored.
        numberPanel?.Clear();
        // Taps are kept out of the demonstration; AddValue is called directly, so it still types.
        numberPanel?.SetToBlockRaycast(false);
        if (numberPanel is { } pad)
            for (int digit = 0; digit < pad.Buttons.Count; digit++)
            {
                // Buttons are stored in digit order, so the index is the digit. Walking upwards
                // taps 1, 2, 6, which is the right order for ascending and for a single digit, but
                // would not be for a descending example.
                if (!CorrectAnswers.Contains(digit)) continue;
                pad.TintKey(digit, ChildTestLook.Right);
                if (TapButton is not null) ChildTestLook.PlaceHint(TapButton, pad.Buttons[digit]);
                pad.AddValue(digit);
                yield return new WaitForSeconds(1.5f);
            }
        yield return new WaitForSeconds(1.6f);
        HideExampleFeedback();
        EndExample();
    }

    public override void StartTest()
    {
        // Each question draws its digits afresh; the count stays the table's.
        SetQuestionData(BandSettings);
        // Needs the list rebuilt just above, as it is given its count; when it returns false, no
        // question is started.
        if (!BeginQuestion(questionList.Count, OnDoneClick)) return;
        numberPanel?.UseDone(DoneButton);
        StartCoroutine(ShowTest());
    }

    IEnumerator ShowTest()
    {
        OpenQuestion();
        yield return Remember_IEnum(RememberText, QuestionText);
        var q = questionList[currentQuestion];
        Debug.Log("Serial processing mode: " + q.mode);
        SetExpected(q.digitsToArrange, q.mode);
        ShownDigits = q.digitsToArrange;
        foreach (int digit in q.digitsToArrange)
        {
            yield return ShowStimulus_IEnum(ImageShowTimer, QuestionHandler, QuestionText, Num(digit), rememberTime);
            // The pause separates one digit from the next; after the last it adds to the wait
            // below, 1.2 seconds in all before the keypad appears.
            yield return new WaitForSeconds(0.6f);
        }
        Show(QuestionPanel, false);
        yield return new WaitForSeconds(0.6f);
        numberPanel?.Show(true);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, q.answerTime, waitForAnswer: false);
    }

    /// <summary>All or nothing: every expected digit typed in its place.</summary>
    public static bool IsRight(IReadOnlyList<int> typed, IReadOnlyList<int> expected)
    {
        // Digits are compared by position: 1, 6, 2 against 1, 2, 6 matches only once, and a short
        // entry 1, 2 matches twice, so both fail against a count of 3. Digits beyond the expected
        // ones are not compared; DigitLimit keeps them from being typed.
        int matches = 0;
        for (int i = 0; i < Math.Min(typed.Count, expected.Count); i++)
            if (typed[i] == expected[i]) matches++;
        return matches == expected.Count;
    }

    public void OnDoneClick()
    {
        // The flag lets a question be scored once, so a repeated call does nothing; the index
        // check protects the questionList lookup below.
        if (hasAnswered || currentQuestion >= questionCount) return;
        hasAnswered = true;
        // ToList takes a copy, because the keypad's Clear empties its own list in place and would
        // wipe the recorded answer.
        currentAnswerList = numberPanel?.CurrentValue.ToList() ?? new List<int>();
        Show(AnswerPanel, false);
        HideTimer(AnswerTimer);
        FinishQuestion(IsRight(currentAnswerList, CorrectAnswers) ? questionList[currentQuestion].scoreIncrement : 0);
    }

    public static ChildAssestmentTestItem Build(Transform parent)
    {
        var test = ChildTestLook.TestPanel<ExhaustiveSerialProcessing>("SerialProcessingPanel", parent, ExamType.Exhaustive_Serial_Processing);
        // The keypad among these parts has to be in numberPanel before InitializeTest, which takes
        // the instruction line from it.
        var parts = ChildTestLook.StreamKeypad(test, "ESP_Remember", "Serial");
        (test.RememberText, test.QuestionText, test.QuestionHandler, test.ImageShowTimer, test.numberPanel) =
            (parts.Remember, parts.CardText, parts.CardFade, parts.ShowTimer, parts.Pad);
        return test;
    }
}
