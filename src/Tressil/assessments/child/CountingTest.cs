/*
 * Runs a test in which items stream past on a card and the child types a count on the keypad. The
 * settings table becomes a list of questions, whose limits are fixed up on reading so that later
 * random draws have room. For each question StartTest launches a coroutine that sets the target,
 * builds the stream, shows it item by item and opens the keypad; OnDoneClick then compares the
 * entry with CorrectAnswer. The target must be set before the stream is built, because the
 * remembering streams read it from numberToRemember. The worked example follows the same screen
 * path with fixed streams and fills in the answer itself.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The counting test: digits, numbers or letters one at a time, then the child types on the keypad how often the
/// target appeared, or how many numbers or letters were shown. The remembering modes name their target before the
/// stream, so the child knows what to count.
/// </summary>
public class CountingTest : ChildAssestmentTestItem
{
    /// <summary>
    /// The numbers are part of the contract: the table's second cell is cast straight to this enum,
    /// TargetKey builds its text key from the value, and comparisons with Remember_Mixed_Letter
    /// rely on the four remembering modes coming before the two counting ones.
    /// </summary>
    public enum CountMode { Remember_Number = 0, Remember_Letter = 1, Remember_Mixed_Number = 2, Remember_Mixed_Letter = 3, Count_Numbers = 4, Count_Letters = 5 }

    public sealed class Question
    {
        public CountMode countMode;
        /// <summary>
        /// The max fields are exclusive bounds, so minCountNum 1 with maxCountNum 4 gives 1 to 3
        /// numbers. correctNumShowCount is drawn once while the table is read; the stream itself is
        /// drawn when the question is shown.
        /// </summary>
        public int correctNumShowCount, numberCount, letterCount, minRandNum, maxRandNum, minCountNum, maxCountNum, minCountLetters, maxCountLetters, scoreIncrement;
        public float answerTime;
    }

    public sealed class ExampleQuestion
    {
        /// <summary>
        /// Only the two counting modes fit here, since the stream is fixed while the
        /// letter-remembering modes would draw a random target.
        /// </summary>
        public CountMode countMode;
        public string[] thingsToShow = Array.Empty<string>();
        /// <summary>
        /// Must agree with thingsToShow by hand, as nothing computes it. It also serves as the
        /// index of the keypad button that is tinted, so it has to be a single key's value.
        /// </summary>
        public int correctAns;
    }

    /// <summary>
    /// LetterAfterY is an exclusive bound: draws run from 65 to 89, which is A to Y, so Z does not
    /// appear. Columns is 14 because the highest cell index read is 13.
    /// </summary>
    public const int Columns = 14, LetterA = 65, LetterAfterY = 90, AnswerSeconds = 15;

    public float rememberTime = 3f;
    public DigitInputPanelHandler? numberPanel;
    public List<Question> questionList = new();
    /// <summary>
    /// Written by whichever method builds the stream, or by the example, and read when Done is
    /// pressed; building another stream before the answer is taken would change the result.
    /// </summary>
    public int CorrectAnswer;
    public int currentAnswer = -1;
    public GenericTimer? ImageShowTimer;
    public GameObject? RememberText;
    public Text? QuestionText;
    public Text? answerInstruction;
    public AssessmentItemFadeBehaviour? QuestionHandler;
    /// <summary>
    /// In the remembering modes this holds the target, as a number or as a letter's character code.
    /// In the counting modes CountStream overwrites it with the drawn count.
    /// </summary>
    public int numberToRemember;

    /// <summary>The stream of the current question or example, as shown.</summary>
    public IReadOnlyList<string> CurrentStream { get; private set; } = Array.Empty<string>();

    public static readonly ExampleQuestion[] Examples =
    {
        new() { countMode = CountMode.Count_Numbers, thingsToShow = new[] { "9", "1", "4" }, correctAns = 3 },
        new() { countMode = CountMode.Count_Letters, thingsToShow = new[] { "8", "B", "4", "C" }, correctAns = 2 },
    };

    public override void SetQuestionData(TextAsset? settings)
    {
        // Clearing first lets a second call replace the questions instead of appending to them.
        questionList.Clear();
        var table = ReadCountedTable(settings);
        Debug.Log("Counting questions: " + questionCount.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < questionCount; i++) questionList.Add(ReadQuestion(table, i));
    }

    /// <summary>One question line, held to the limits its draws need, with its target's appearances drawn now.</summary>
    public static Question ReadQuestion(ChildTestSettings t, int line)
    {
        if (t.questionLines[line].Length < Columns) t.Warn("line " + (line + 4) + " has fewer than " + Columns + " cells");
        var q = new Question
        {
            countMode = (CountMode)t.Int(line, 1, 0, 0, 5),
            numberCount = t.Int(line, 3, 5, 0, 30),
            letterCount = t.Int(line, 4, 0, 0, 30),
            minRandNum = t.Int(line, 5, 1, 0, 999),
            maxRandNum = t.Int(line, 6, 10, 1, 1000),
            minCountNum = t.Int(line, 7, 1, 0, 30),
            maxCountNum = t.Int(line, 8, 4, 0, 31),
            minCountLetters = t.Int(line, 9, 1, 0, 30),
            maxCountLetters = t.Int(line, 10, 4, 0, 31),
            scoreIncrement = t.Int(line, 12, 1, 0, 100),
            answerTime = t.Int(line, 13, AnswerSeconds, 1, 120),
        };
        // These two cells bound how often the target appears, high being exclusive; they stay
        // local because only the drawn count is kept. The defaults 1 and 3 give one or two
        // appearances.
        int low = t.Int(line, 2, 1, 0, 30), high = t.Int(line, 11, 3, 0, 31);
        // The counting modes take int.MaxValue because they have no target to fit in, which keeps
        // the length checks below from touching them.
        int length = q.countMode switch
        {
            CountMode.Remember_Number => q.numberCount,
            CountMode.Remember_Letter => q.letterCount,
            CountMode.Remember_Mixed_Number or CountMode.Remember_Mixed_Letter => q.numberCount + q.letterCount,
            _ => int.MaxValue,
        };
        if (q.countMode <= CountMode.Remember_Mixed_Letter && length < 1)
        {
            t.Warn("line " + (line + 4) + " has an empty stream; one item is shown");
            // The item is added to the count that feeds this mode's length; the mixed modes sum
            // both counts, so raising numberCount is enough for them.
            if (q.countMode == CountMode.Remember_Letter) q.letterCount = 1;
            else q.numberCount = 1;
            length = 1;
        }
        if (high - 1 > length)
        {
            t.Warn("line " + (line + 4) + " shows the target more often than its stream is long");
            // With a stream of 5 and cells 2 and 8, the largest draw would be 7, so high becomes 6
            // and the draw yields 2 to 5. Low is lowered as well so that it cannot exceed the
            // stream's length.
            high = length + 1;
            low = Math.Min(low, length);
        }
        // Remembering needs the target and two others (the previous item and the target are redrawn); counting needs
        // a value that is neither 0 nor the drawn count.
        if (q.maxRandNum - q.minRandNum < 3)
        {
            t.Warn("line " + (line + 4) + " draws numbers from a range of fewer than three values");
            // A range of 5 to 6 becomes 5 to 8, giving 5, 6 and 7. If the target is 5 and the
            // previous item 6, 7 is still free for DrawExcept.
            q.maxRandNum = q.minRandNum + 3;
        }
        q.correctNumShowCount = AssessmentRandom.Range(low, high);
        return q;
    }

    public override void InitializeTest()
    {
        base.InitializeTest();
        currentAnswer = 0;
        currentQuestion = 0;
        answerInstruction = numberPanel?.InstructionText;
        // The reachable maximum is the plain sum, since each question pays either its full
        // increment or nothing.
        maxScore = questionList.Sum(q => q.scoreIncrement);
        SetupIntro(questionCount);
    }

    /// <summary>The keypad's limit, the target and the answer instruction of a mode.</summary>
    public void SetQuestionText(CountMode mode, int num)
    {
        // Both the example and the test set this limit through here; table counts stop at 30, so
        // every correct answer fits.
        if (numberPanel is not null) numberPanel.DigitLimit = 3;
        string target;
        switch (mode)
        {
            case CountMode.Remember_Letter:
            case CountMode.Remember_Mixed_Letter:
                // The letter modes ignore num and draw their own target, so it must be read back
                // from numberToRemember, not from the caller's argument.
                numberToRemember = AssessmentRandom.Range(LetterA, LetterAfterY);
                target = ((char)numberToRemember).ToString();
                break;
            default:
                numberToRemember = num;
                target = num.ToString(CultureInfo.InvariantCulture);
                break;
        }
        if (answerInstruction is not null) answerInstruction.text = ShellUI.Localize(InstructionKey(mode)).Replace("@", target);
        if (RememberText?.GetComponent<Text>() is { } remember)
            remember.text = mode <= CountMode.Remember_Mixed_Letter ? ShellUI.Localize(TargetKey(mode)).Replace("@", target) : ShellUI.Localize("Counting_Watch");
    }

    /// <summary>
    /// Spelled out mode by mode because the last key ends in a instead of b, so the suffix cannot
    /// be derived as in TargetKey.
    /// </summary>
    public static string InstructionKey(CountMode mode) => mode switch
    {
        CountMode.Remember_Number => "Counting_Ins_1b",
        CountMode.Remember_Letter => "Counting_Ins_2b",
        CountMode.Remember_Mixed_Number => "Counting_Ins_3b",
        CountMode.Remember_Mixed_Letter => "Counting_Ins_4b",
        CountMode.Count_Numbers => "Counting_Ins_5b",
        _ => "Counting_Ins_6a",
    };

    /// <summary>The prompt naming the target before a remembering stream.</summary>
    public static string TargetKey(CountMode mode) => "Counting_Ins_" + ((int)mode + 1).ToString(CultureInfo.InvariantCulture) + "a";

    static string Letter(int code) => ((char)code).ToString();

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A draw from the range redrawn while <paramref name="taken"/> holds, bounded: past the attempts the first free value.</summary>
    static int DrawExcept(int min, int maxExclusive, Func<int, bool> taken)
    {
        // Random tries keep the draw even over the free values; the cap of 64 guarantees an end
        // when few or none are free. If the whole range is taken, min is returned although it is
        // taken.
        for (int attempt = 0; attempt < 64; attempt++)
        {
            int v = AssessmentRandom.Range(min, maxExclusive);
            if (!taken(v)) return v;
        }
        for (int v = min; v < maxExclusive; v++)
            if (!taken(v)) return v;
        return min;
    }

    /// <summary>
    /// Shuffles all positions and takes the first ones, so the chosen positions are distinct. A
    /// count above the length yields every position.
    /// </summary>
    static HashSet<int> TargetPositions(int count, int length)
    {
        var positions = Enumerable.Range(0, Math.Max(0, length)).ToList();
        for (int i = positions.Count - 1; i > 0; i--)
        {
            int k = AssessmentRandom.Range(0, i + 1);
            (positions[i], positions[k]) = (positions[k], positions[i]);
        }
        return positions.Take(Math.Min(count, positions.Count)).ToHashSet();
    }

    public string[] Setup_Remember_Number(Question q) => RememberStream(q, q.numberCount, letters: false, mixed: false);

    public string[] Setup_Remember_Letter(Question q) => RememberStream(q, q.letterCount, letters: true, mixed: false);

    public string[] Setup_Remember_Mixed_Number(Question q) => RememberStream(q, q.numberCount + q.letterCount, letters: false, mixed: true);

    public string[] Setup_Remember_Mixed_Letter(Question q) => RememberStream(q, q.numberCount + q.letterCount, letters: true, mixed: true);

    string[] RememberStream(Question q, int length, bool letters, bool mixed)
    {
        // Capped the same way as in TargetPositions, so the answer equals the number of positions
        // that really show the target.
        CorrectAnswer = Math.Min(q.correctNumShowCount, length);
        var targets = TargetPositions(q.correctNumShowCount, length);
        var stream = new string[length];
        // Starting previous at 0 also keeps a non-target number in first place from being 0.
        int previous = 0, target = numberToRemember;
        for (int i = 0; i < length; i++)
        {
            bool letter = letters;
            if (mixed)
            {
                // In mixed streams the two counts only set the total length; the kind of each
                // filler is a coin toss. The checks for a zero count make all fillers the other
                // kind when the target's own kind has none.
                if (letters) letter = q.letterCount > 0 && AssessmentRandom.Range(0, 2) == 0;
                else letter = q.numberCount <= 0 || AssessmentRandom.Range(0, 2) == 0;
            }
            int value;
            // Fillers avoid the target, which keeps the count exact, and the item before them.
            // Letters and numbers are compared by the same integer, so after B (66) the number 66
            // is avoided too. Two targets may still stand side by side.
            if (targets.Contains(i)) value = target;
            else if (letter) value = DrawExcept(LetterA, LetterAfterY, v => v == target || v == previous);
            else value = DrawExcept(q.minRandNum, q.maxRandNum, v => v == target || v == previous);
            // A target takes its kind from the mode, not from the coin toss; otherwise the letter
            // target B could be printed as 66.
            bool showLetter = targets.Contains(i) ? letters : letter;
            stream[i] = showLetter ? Letter(value) : Number(value);
            previous = value;
        }
        return stream;
    }

    public string[] Setup_Count_Numbers(Question q) => CountStream(q, countLetters: false);

    public string[] Setup_Count_Letters(Question q) => CountStream(q, countLetters: true);

    string[] CountStream(Question q, bool countLetters)
    {
        int letters = AssessmentRandom.Range(q.minCountLetters, q.maxCountLetters);
        int numbers = AssessmentRandom.Range(q.minCountNum, q.maxCountNum);
        // The drawn amount of the counted kind is an upper limit for the stream, not yet the
        // answer.
        int counted = countLetters ? letters : numbers;
        numberToRemember = counted;
        int left = counted, placed = 0;
        var stream = new string[letters + numbers];
        for (int i = 0; i < stream.Length; i++)
        {
            // Each position has an even chance of taking a counted item while any are left, and
            // otherwise gets the other kind. With 3 numbers and 2 letters drawn, five tosses with
            // two hits show 2 numbers and 3 letters.
            bool isCounted = left > 0 && AssessmentRandom.Range(0, 2) == 0;
            if (isCounted)
            {
                left--;
                placed++;
            }
            bool number = countLetters ? !isCounted : isCounted;
            // Numbers equal to 0 or to the drawn count are avoided, so the stream does not display
            // that count as one of its items.
            stream[i] = number
                ? Number(DrawExcept(q.minRandNum, q.maxRandNum, v => v == 0 || v == counted))
                : Letter(DrawExcept(LetterA, LetterAfterY, v => v == counted));
        }
        // Uses the items really placed, because the tosses may run out before all the drawn ones
        // are used.
        CorrectAnswer = placed;
        return stream;
    }

    public string[] BuildStream(Question q) => q.countMode switch
    {
        CountMode.Remember_Number => Setup_Remember_Number(q),
        CountMode.Remember_Letter => Setup_Remember_Letter(q),
        CountMode.Remember_Mixed_Number => Setup_Remember_Mixed_Number(q),
        CountMode.Remember_Mixed_Letter => Setup_Remember_Mixed_Letter(q),
        CountMode.Count_Numbers => Setup_Count_Numbers(q),
        _ => Setup_Count_Letters(q),
    };

    public override void StartExample()
    {
        numberPanel?.UseDone(DoneButton);
        RunExample(ShowInstructions());
    }

    IEnumerator ShowInstructions()
    {
        OpenExample();
        Show(AnswerPanel, false);
        yield return Caption_IEnum(ExampleText, 2);
        if (RememberText?.GetComponent<Text>() is { } remember) remember.text = ShellUI.Localize("Counting_Watch");
        yield return Remember_IEnum(RememberText, QuestionText, 2);
        // Fetched again before the loop because SetQuestionText writes the instruction through
        // this field and skips it when null.
        answerInstruction = numberPanel?.InstructionText;
        for (int e = 0; e < Examples.Length; e++)
        {
            var example = Examples[e];
            SetQuestionText(example.countMode, example.correctAns);
            CorrectAnswer = example.correctAns;
            CurrentStream = example.thingsToShow;
            // Reset for each example, so that an answer given in the first does not count as given
            // in the second.
            hasAnswered = false;
            numberPanel?.SetToBlockRaycast(true);
            numberPanel?.Clear();
            Show(DoneButton, true);
            foreach (var item in example.thingsToShow) yield return ShowStimulus_IEnum(ImageShowTimer, QuestionHandler, QuestionText, item, rememberTime);
            Show(QuestionPanel, false);
            yield return new WaitForSeconds(0.6f);
            Show(AnswerPanel, true);
            yield return AnswerWindow_IEnum(AnswerTimer, AnswerSeconds, waitForAnswer: true);
            yield return new WaitForSeconds(0.2f);
            HideTimer(AnswerTimer);
            numberPanel?.Clear();
            numberPanel?.SetToBlockRaycast(false);
            if (numberPanel is { } pad && example.correctAns >= 0 && example.correctAns < pad.Buttons.Count)
            {
                pad.TintKey(example.correctAns, ChildTestLook.Right);
                if (TapButton is not null) ChildTestLook.PlaceHint(TapButton, pad.Buttons[example.correctAns]);
                int limit = pad.DigitLimit;
                // SetQuestionText has set the limit to 3, which this leaves alone; only a limit
                // below 1 would be raised, to make room for the one digit entered next.
                pad.DigitLimit = Math.Max(limit, 1);
                pad.AddValue(example.correctAns);
                Show(CorrectAnswerText, true);
                yield return new WaitForSeconds(1.5f);
                Show(TapButton, false);
            }
            HideExampleFeedback();
            yield return new WaitForSeconds(0.5f);
            // The card was hidden before the answer, so it is brought back only when another
            // example follows.
            if (e < Examples.Length - 1) Show(QuestionPanel, true);
            numberPanel?.WhitenKeys();
        }
        EndExample();
    }

    public override void StartTest()
    {
        if (!BeginQuestion(questionList.Count, OnDoneClick)) return;
        numberPanel?.UseDone(DoneButton);
        numberPanel?.Clear();
        StartCoroutine(ShowTest());
    }

    IEnumerator ShowTest()
    {
        OpenQuestion();
        Show(AnswerPanel, false);
        var q = questionList[currentQuestion];
        // Only the number-remembering modes need a drawn number: letter modes draw theirs in
        // SetQuestionText, and for counting modes the 0 is replaced when the stream is built.
        int num = q.countMode is CountMode.Remember_Number or CountMode.Remember_Mixed_Number ? AssessmentRandom.Range(q.minRandNum, q.maxRandNum) : 0;
        // The target is drawn and named before the stream: remembering the count of a target not yet known is impossible.
        SetQuestionText(q.countMode, num);
        var stream = BuildStream(q);
        CurrentStream = stream;
        yield return Remember_IEnum(RememberText, QuestionText);
        foreach (var item in stream)
        {
            yield return ShowStimulus_IEnum(ImageShowTimer, QuestionHandler, QuestionText, item, rememberTime);
            yield return new WaitForSeconds(0.6f);
        }
        Show(QuestionPanel, false);
        yield return new WaitForSeconds(0.6f);
        numberPanel?.ShowEmpty();
        Show(DoneButton, true);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, AnswerSeconds, waitForAnswer: false);
    }

    public void OnDoneClick()
    {
        // Ignores repeated presses, so a question is scored once, and a press after the last
        // question, where the index would pass the list's end.
        if (hasAnswered || currentQuestion >= questionCount) return;
        hasAnswered = true;
        // Without a keypad the answer is -1, which cannot match because a correct count is never
        // negative.
        currentAnswer = numberPanel?.EntryAsNumber() ?? -1;
        Show(AnswerPanel, false);
        HideTimer(AnswerTimer);
        FinishQuestion(currentAnswer == CorrectAnswer ? questionList[currentQuestion].scoreIncrement : 0);
    }

    /// <summary>The counting test's panel: captions, the stream's card, the keypad with Done, the countdown and the tap hint.</summary>
    public static ChildAssestmentTestItem Build(Transform parent)
    {
        var test = ChildTestLook.TestPanel<CountingTest>("CountingPanel", parent, ExamType.Counting);
        var parts = ChildTestLook.StreamKeypad(test, "", "Counting");
        (test.RememberText, test.QuestionText, test.QuestionHandler, test.ImageShowTimer, test.numberPanel) =
            (parts.Remember, parts.CardText, parts.CardFade, parts.ShowTimer, parts.Pad);
        return test;
    }
}
