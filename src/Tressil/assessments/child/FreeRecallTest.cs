/*
 * Takes a word memory question from table line to score. SetQuestionData builds the questions and
 * draws the words each will show, and must run before InitializeTest, which sums their points.
 * StartExample and StartTest each run a coroutine that shows the words one after another, hides
 * them and then offers words on the buttons. OnSelect keeps currentAnswerList in step with the
 * pressed buttons, and OnDoneClick compares that list with the shown words and ends the question.
 * Questions refer to words by index into wordList but picks are kept as text, so a list must hold
 * each word once.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The free recall test: some words of a list are shown one at a time, then every word of the list is offered and
/// the child picks the ones that were shown. A question scores when something is picked and every pick was shown.
/// </summary>
public class FreeRecallTest : ChildAssestmentTestItem
{
    public sealed class Question
    {
        public List<string> wordList = new();
        /// <summary>
        /// Indices into wordList, all different, in the order the words are shown.
        /// </summary>
        public List<int> correctWords = new();
        public int choiceCount;
        public int scoreIncrement;
        /// <summary>
        /// The 15 seconds also serve the example when there are no questions and it runs on an
        /// empty Question.
        /// </summary>
        public float answerTime = 15;
    }

    public const int MinimumQuestions = 3;

    public List<Question> questionList = new();
    public List<int> CorrectAnswers = new();
    /// <summary>
    /// The texts of the buttons now pressed; being text, they need no mapping back through the
    /// shuffled button order.
    /// </summary>
    public List<string> currentAnswerList = new();
    public GenericTimer? ImageShowTimer;
    public GameObject? RememberText;
    public Text? QuestionText;
    public Text? answerInstruction;
    public List<AnswerButtonStr> AnswerButtons = new();
    public AssessmentItemFadeBehaviour? QuestionHandler;
    /// <summary>
    /// Seconds for each shown word; ResetTest also puts the timer back to this duration.
    /// </summary>
    public float rememberTime = 3f;
    readonly AnswerButtonTaps<AnswerButtonStr> taps = new();

    /// <summary>The words to remember of the current question or example, in showing order.</summary>
    public IReadOnlyList<string> ShownWords { get; private set; } = Array.Empty<string>();

    public override void SetQuestionData(TextAsset? settings)
    {
        questionList.Clear();
        var table = ReadCountedTable(settings, MinimumQuestions);
        for (int i = 0; i < questionCount; i++)
        {
            int cells = table.questionLines[i].Length;
            var q = new Question();
            // The last three cells are the number of words to show, the points and the answer
            // time; those before them are words. A line of 11 cells has words in cells 0 to 7 and
            // the settings in 8, 9 and 10. Counting from the end lets lines differ in length.
            for (int c = 0; c < cells - 3; c++)
            {
                string cell = table.Text(i, c);
                if (cell.Length == 0) continue;
                string word = ShellUI.Localize(cell);
                // Compared after localisation, because the localised text is what the buttons
                // carry and what scoring compares: two different cells that translate alike count
                // as one word.
                if (q.wordList.Contains(word)) table.Warn("line " + (i + 4) + " offers the word '" + cell + "' twice");
                else q.wordList.Add(word);
            }
            int shown = table.Int(i, cells - 3, 1, 1, 20);
            // The draw below removes an index from the pool for every shown word, so it must not
            // ask for more than the list holds.
            if (shown > q.wordList.Count)
            {
                table.Warn("line " + (i + 4) + " shows more words than it has");
                shown = q.wordList.Count;
            }
            q.scoreIncrement = table.Int(i, cells - 2, 1, 0, 100);
            q.answerTime = table.Number(i, cells - 1, 15, 1, 120);
            // Drawing without replacement: with eight words, a pick of 2 takes index 2 and the
            // pool closes up to 0, 1, 3, 4 and so on, so a second pick of 2 takes index 3. The
            // draw happens here, once per reading of the table, and not each time the question is
            // shown.
            var pool = Enumerable.Range(0, q.wordList.Count).ToList();
            for (int k = 0; k < shown; k++)
            {
                int pick = AssessmentRandom.Range(0, pool.Count);
                q.correctWords.Add(pool[pick]);
                pool.RemoveAt(pick);
            }
            q.choiceCount = q.wordList.Count;
            questionList.Add(q);
        }
    }

    public override void InitializeTest()
    {
        base.InitializeTest();
        currentAnswerList.Clear();
        currentQuestion = 0;
        // One validated count asks, displays and scores.
        maxScore = questionList.Sum(q => q.scoreIncrement);
        taps.Attach(AnswerButtons, b => b.btn, OnSelect);
        HideButtons();
        SetupIntro(questionCount, IsN2 ? Exam_ID + "_Desc_N2" : null);
        if (answerInstruction is not null) answerInstruction.text = ShellUI.Localize(IsN2 ? "Free_Recall_N2_AnswerIns" : "Free_Recall_K12_AnswerIns");
    }

    public override void ResetTest()
    {
        currentAnswerList.Clear();
        HideButtons();
        if (ImageShowTimer is not null)
        {
            // A listener left over from an interrupted word would otherwise fire the next time
            // this timer runs out.
            ImageShowTimer.OnTimesUp.RemoveAllListeners();
            ImageShowTimer.duration = rememberTime;
        }
        ResetAnswerParts();
        Show(RememberText, false);
        // The example turns touches off during its feedback; a reset in the middle of it would
        // leave the answers dead without this.
        SetAnswerTouches(true);
    }

    /// <summary>
    /// Offer only turns buttons on, so this is what clears the words of a longer list before a
    /// shorter one is offered.
    /// </summary>
    void HideButtons()
    {
        foreach (var b in AnswerButtons)
        {
            b.ResetButton();
            b.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Blocks touches through the panel's CanvasGroup, which leaves the buttons' own colours and
    /// states alone. Without a panel or group it does nothing.
    /// </summary>
    void SetAnswerTouches(bool on)
    {
        if (AnswerPanel?.GetComponent<CanvasGroup>() is { } cg) cg.blocksRaycasts = on;
    }

    public override void StartExample()
    {
        if (DoneButton is not null) DoneButton.interactable = false;
        RunExample(ShowInstructions());
    }

    IEnumerator ShowInstructions()
    {
        OpenExample();
        yield return Caption_IEnum(ExampleText, 2);
        yield return Remember_IEnum(RememberText, QuestionText);
        var first = questionList.Count > 0 ? questionList[0] : new Question();
        // The example shows the first three words of the first question's list, or fewer if the
        // list is shorter, and ignores the words drawn for that question.
        CorrectAnswers = Enumerable.Range(0, Math.Min(3, first.wordList.Count)).ToList();
        ShownWords = CorrectAnswers.Select(i => first.wordList[i]).ToList();
        foreach (var word in ShownWords) yield return ShowStimulus_IEnum(ImageShowTimer, QuestionHandler, QuestionText, word, rememberTime);
        Show(QuestionPanel, false);
        // Not shuffled, unlike a real question: button k holds word k, and the feedback loop below
        // relies on that when it looks up k in CorrectAnswers.
        for (int k = 0; k < first.wordList.Count && k < AnswerButtons.Count; k++) Offer(AnswerButtons[k], first.wordList[k]);
        yield return new WaitForSeconds(0.6f);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, first.answerTime, waitForAnswer: true);
        SetAnswerTouches(false);
        // Every shown word is marked in turn for 1.5 seconds, picked or not, while a wrong pick is
        // coloured without a pause. Three shown words take 4.5 seconds, plus the closing 1.6.
        for (int k = 0; k < first.wordList.Count && k < AnswerButtons.Count; k++)
        {
            var b = AnswerButtons[k];
            if (!CorrectAnswers.Contains(k))
            {
                if (b.pressed) b.SetColor(ChildTestLook.Wrong);
                continue;
            }
            b.SetColor(ChildTestLook.Right);
            if (TapButton is not null) ChildTestLook.PlaceHint(TapButton, b);
            yield return new WaitForSeconds(1.5f);
            Show(TapButton, false);
        }
        yield return new WaitForSeconds(1.6f);
        SetAnswerTouches(true);
        EndExample();
    }

    static void Offer(AnswerButtonStr b, string word)
    {
        b.SetValue(word);
        if (b.txt is not null) b.txt.text = word;
        b.gameObject.SetActive(true);
    }

    public override void StartTest()
    {
        if (!BeginQuestion(questionList.Count, OnDoneClick)) return;
        if (DoneButton is not null) DoneButton.interactable = false;
        StartCoroutine(ShowTest());
    }

    IEnumerator ShowTest()
    {
        OpenQuestion();
        yield return Remember_IEnum(RememberText, QuestionText);
        var q = questionList[currentQuestion];
        ShownWords = q.correctWords.Select(i => q.wordList[i]).ToList();
        foreach (var word in ShownWords) yield return ShowStimulus_IEnum(ImageShowTimer, QuestionHandler, QuestionText, word, rememberTime);
        Show(QuestionPanel, false);
        CorrectAnswers = q.correctWords.ToList();
        // Shown words go first so that Take would cut unshown ones before them: with five words
        // and 3 and 1 shown, the order is 3, 1, 0, 2, 4. As choiceCount is the list's full length,
        // nothing is cut, and the shuffle then hides which were first.
        var order = q.correctWords.Concat(Enumerable.Range(0, q.wordList.Count).Where(i => !q.correctWords.Contains(i))).Take(q.choiceCount).ToList();
        order.Shuffle();
        for (int k = 0; k < order.Count && k < AnswerButtons.Count; k++) Offer(AnswerButtons[k], q.wordList[order[k]]);
        yield return new WaitForSeconds(0.6f);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, q.answerTime, waitForAnswer: false);
    }

    /// <summary>
    /// The pressed state is read after Click, so it tells whether this tap picked the word or took
    /// it back. Done stays off while nothing is picked.
    /// </summary>
    public void OnSelect(AnswerButtonStr button)
    {
        button.Click();
        string word = button.txt?.text ?? "";
        if (button.pressed) currentAnswerList.Add(word);
        else currentAnswerList.Remove(word);
        if (DoneButton is not null) DoneButton.interactable = currentAnswerList.Count > 0;
    }

    /// <summary>Scores when at least one word is picked and every picked word was shown; how many were found does not matter.</summary>
    public static bool IsRight(IReadOnlyCollection<string> picked, IReadOnlyCollection<string> shown) =>
        picked.Count > 0 && picked.All(shown.Contains);

    public void OnDoneClick()
    {
        // The first call settles the question; a later one must not score it again, and the range
        // check guards the lookup below.
        if (hasAnswered || currentQuestion >= questionCount) return;
        hasAnswered = true;
        var q = questionList[currentQuestion];
        var shown = q.correctWords.Select(i => q.wordList[i]).ToList();
        Show(AnswerPanel, false);
        HideTimer(AnswerTimer);
        // All or nothing: with three words shown, picking one of them earns the full increment,
        // and adding one unshown word brings it to 0.
        FinishQuestion(IsRight(currentAnswerList, shown) ? q.scoreIncrement : 0);
    }

    /// <summary>
    /// Eight buttons in all, which is also the most words a question can offer, since the offering
    /// loops stop at the last button.
    /// </summary>
    public const int ButtonColumns = 4, ButtonRows = 2;

    public static ChildAssestmentTestItem Build(Transform parent)
    {
        var test = ChildTestLook.TestPanel<FreeRecallTest>("FreeRecallPanel", parent, ExamType.Free_Recall);
        var root = test.transform;
        test.ExampleText = ChildTestLook.Caption("ExampleText", root, 380, "Child_Example");
        test.RememberText = ChildTestLook.Caption("RememberText", root, 380, "Free_Recall_Remember", 50, ChildTestLook.Warm);
        test.QuestionPanel = ChildTestLook.StimulusCard(root, new Vector2(0, -20), new Vector2(820, 420), out var text, out var fade, out var showTimer, 130);
        test.QuestionText = text;
        test.QuestionHandler = fade;
        test.ImageShowTimer = showTimer;
        var answer = UIFactory.Stretched("AnswerPanel", root);
        // SetAnswerTouches looks for this group; without it the example could not block taps
        // during feedback.
        answer.AddComponent<CanvasGroup>();
        test.AnswerPanel = answer;
        test.answerInstruction = AssessmentLook.Line("AnswerInstruction", answer.transform, 330, 42, "", FontStyle.Bold);
        var colours = new[] { ChildTestLook.Sky, ChildTestLook.Mint, ChildTestLook.Warm, ChildTestLook.Coral };
        for (int i = 0; i < ButtonColumns * ButtonRows; i++)
        {
            int col = i % ButtonColumns, row = i / ButtonColumns;
            // Centres the grid on the panel: columns 0 to 3 land at x -600, -200, 200 and 600, the
            // rows at y 140 and -50.
            var b = AssessmentLook.AnswerButton<AnswerButtonStr>("FreeRecallWord" + i.ToString(CultureInfo.InvariantCulture), answer.transform,
                new Vector2((col - (ButtonColumns - 1) / 2f) * 400, 140 - row * 190), new Vector2(360, 150), 46);
            // Adding the row shifts the second row's colours by one, so button 4 takes colour 1
            // beneath button 0 with colour 0 and no column repeats a colour.
            var tint = colours[(i + row) % colours.Length];
            b.defColor = tint;
            b.defTextColor = ChildTestLook.Ink;
            b.defaultColor = tint;
            b.defaultTextColor = ChildTestLook.Ink;
            b.SelectedColor = ChildTestLook.Card;
            b.SelectedTextColor = Color.white;
            b.ResetButton();
            b.gameObject.SetActive(false);
            test.AnswerButtons.Add(b);
        }
        test.DoneButton = AssessmentLook.ActionButton("FreeRecallDone", answer.transform, "Assessment_Done", new Vector2(0, -300), new Vector2(380, 110));
        answer.SetActive(false);
        test.CorrectAnswerText = ChildTestLook.Caption("CorrectAnswerText", root, -420, "Child_CorrectAnswer", 40, ChildTestLook.Mint);
        test.AnswerTimer = ChildTestLook.AnswerTimer(root, new Vector2(-720, 330));
        test.TapButton = ChildTestLook.TapHint(root);
        // Comes last so that the intro card lies over the parts built before it; its start button
        // calls StartExample.
        IntroPanelBehaviour.BuildFor(test, "FreeRecall");
        return test;
    }
}
