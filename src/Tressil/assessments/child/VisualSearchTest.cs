using System.Collections;
using Engine;
using Engine.UI;
using S = Tressil.VisualTestsArt.SearchShape;

namespace Tressil;

/// <summary>
/// The visual search test: a field of red and blue triangles, upright and upside down, among other shapes, shown
/// for the line's time; then the child types how many triangles of the asked kind there were.
/// </summary>
public partial class VisualSearchTest : ChildAssestmentTestItem
{
    /// <summary>What the child counts: the upside-down red triangles (0) or the upright red ones (1).</summary>
    public enum Mode { FindUpsideDownRedTriangles = 0, FindRedTriangles = 1 }

    public DigitInputPanelHandler? numberPanel;
    public List<Question> questionList = new();
    public int CorrectAnswer;
    public int currentAnswer = -1;
    public GenericTimer? ImageShowTimer;
    public GameObject? RememberText;
    public Text? answerInstruction;
    public RectTransform? TriangleParent;
    public GameObject? K12_example, K12_exampleQuestion, K12_answer, N2_example, N2_exampleQuestion, N2_Answer;
    public List<GameObject> SpawnedTriangles = new();
    /// <summary>The field's pool: shapes not in use, taken again before any is made.</summary>
    public readonly List<Image> idleShapes = new();
    int answeredQuestion = -1;

    public const int DigitLimit = 3;
    public const float ExampleShowSeconds = 10;

    /// <summary>The shapes of the field on screen, in layout order.</summary>
    public IReadOnlyList<S> Field { get; private set; } = Array.Empty<S>();

    /// <summary>
    /// Line 2's count, held to the lines there are, is the one count the test asks, scores against and shows.
    /// Each line's triangle counts are drawn now, once per assessment.
    /// </summary>
    public override void SetQuestionData(TextAsset? settings)
    {
        questionList.Clear();
        var table = ReadCountedTable(settings);
        for (int i = 0; i < questionCount; i++)
            questionList.Add(new Question
            {
                upsideDownRedTriangles = Draw(i, 1),
                upsideDownTriangles = Draw(i, 3),
                normalTriangles = Draw(i, 5),
                normalRedTriangles = Draw(i, 7),
                scoreIncrement = table.Int(i, 9, 1, 0, 100),
                mode = (Mode)table.Int(i, 10, 0, 0, 1),
                timeLimit = table.Int(i, 11, 15, 1, 120),
                answerTime = table.Int(i, 12, 15, 1, 120),
            });
    }

    /// <summary>A count from the range of columns c and c + 1, lower bound included, upper excluded.</summary>
    int Draw(int line, int column)
    {
        int a = Settings!.Int(line, column, 2, 0, MaxOfKind), b = Settings.Int(line, column + 1, a + 1, 0, MaxOfKind + 1);
        return AssessmentRandom.Range(a, b);
    }

    /// <summary>The most triangles of one kind a field holds, so that a field fits its area.</summary>
    public const int MaxOfKind = 9;

    public override void InitializeTest()
    {
        base.InitializeTest();
        answeredQuestion = -1;
        CorrectAnswer = 0;
        currentAnswer = 0;
        currentQuestion = 0;
        if (numberPanel is not null) answerInstruction = numberPanel.InstructionText;
        maxScore = questionList.Sum(q => q.scoreIncrement);
        SetupIntro(questionCount);
    }

    public override void ResetTest()
    {
        base.ResetTest();
        ClearAllTriangles();
        CorrectAnswer = 0;
        currentAnswer = 0;
        numberPanel?.WhitenKeys();
        numberPanel?.SetToBlockRaycast(true);
        numberPanel?.Clear();
        ImageShowTimer?.OnTimesUp.RemoveAllListeners();
        HideTimer(AnswerTimer);
        ResetAnswerParts();
        foreach (var go in new[] { RememberText, QuestionPanel, K12_example, K12_exampleQuestion, K12_answer, N2_example, N2_exampleQuestion, N2_Answer })
            Show(go, false);
    }

    /// <summary>Every shape of the field back in the pool.</summary>
    public void ClearAllTriangles()
    {
        foreach (var go in SpawnedTriangles)
        {
            go.SetActive(false);
            if (go.GetComponent<Image>() is { } img && !idleShapes.Contains(img)) idleShapes.Add(img);
        }
        SpawnedTriangles.Clear();
    }

    public override void StartExample()
    {
        numberPanel?.UseDone(DoneButton);
        if (DoneButton is not null) DoneButton.interactable = false;
        RunExample(ShowInstructions_IEnum());
    }

    IEnumerator ShowInstructions_IEnum()
    {
        OpenExample();
        if (numberPanel is not null) answerInstruction = numberPanel.InstructionText;
        // The keypad's limit is set here too: without it the example's keypad would take no digit at all.
        if (numberPanel is not null) numberPanel.DigitLimit = DigitLimit;
        var mode = IsN2 ? Mode.FindRedTriangles : Mode.FindUpsideDownRedTriangles;
        SetTexts(mode, ExampleShowSeconds);
        var (explanation, field, answer) = IsN2 ? (N2_example, N2_exampleQuestion, N2_Answer) : (K12_example, K12_exampleQuestion, K12_answer);
        if (ImageShowTimer is not null) ImageShowTimer.Duration = ExampleShowSeconds;
        yield return Caption_IEnum(ExampleText, 2f);
        yield return Caption_IEnum(explanation, 2f);
        yield return Remember_IEnum(RememberText, null, 2f);
        Show(field, true);
        RunShowTimer(ExampleShowSeconds);
        yield return new WaitForSeconds(ExampleShowSeconds);
        Show(field, false);
        Show(QuestionPanel, false);
        numberPanel?.Show(true);
        Show(AnswerPanel, true);
        float answerTime = questionList.Count > 0 ? questionList[0].answerTime : 15;
        yield return AnswerWindow_IEnum(AnswerTimer, answerTime, true);
        yield return new WaitForSeconds(0.2f);
        numberPanel?.Clear();
        numberPanel?.SetToBlockRaycast(false);
        numberPanel?.Show(false);
        Show(AnswerPanel, false);
        // The countdown has done its part; the field comes back with its answer laid over it.
        HideTimer(AnswerTimer);
        if (ImageShowTimer?.shrinkingTimerGraphic is { } bar) bar.fillAmount = 0;
        Show(QuestionPanel, true);
        Show(field, true);
        Show(answer, true);
        yield return new WaitForSeconds(2f);
        Show(field, false);
        Show(answer, false);
        Show(QuestionPanel, false);
        Show(CorrectAnswerText, false);
        numberPanel?.SetToBlockRaycast(true);
        EndExample();
    }

    void SetTexts(Mode mode, float seconds)
    {
        bool red = mode == Mode.FindRedTriangles;
        if (RememberText?.GetComponent<Text>() is { } t)
            t.text = ShellUI.Localize(red ? "Visual_Search_Ins_2" : "Visual_Search_Ins_1").Replace("@", Num((int)seconds));
        if (answerInstruction is not null) answerInstruction.text = ShellUI.Localize(red ? "Visual_Search_Ins_4" : "Visual_Search_Ins_3");
    }

    void RunShowTimer(float seconds)
    {
        if (ImageShowTimer is null) return;
        ImageShowTimer.enabled = true;
        ImageShowTimer.RestartTimer(seconds);
    }

    /// <summary>The example answered or its time up: the correct-answer caption shown and Done gone; the countdown stays until the field comes back.</summary>
    public override void OnDoneExample()
    {
        Show(CorrectAnswerText, true);
        Show(DoneButton, false);
    }

    public override void StartTest()
    {
        if (!BeginQuestion(questionList.Count, OnDoneClick)) return;
        numberPanel?.UseDone(DoneButton);
        if (DoneButton is not null) DoneButton.interactable = false;
        StartCoroutine(ShowTest_IEnum());
    }

    IEnumerator ShowTest_IEnum()
    {
        OpenQuestion();
        if (numberPanel is not null) answerInstruction = numberPanel.InstructionText;
        var q = questionList[currentQuestion];
        CorrectAnswer = q.CorrectCount;
        SetTexts(q.mode, q.timeLimit);
        if (numberPanel is not null) numberPanel.DigitLimit = DigitLimit;
        yield return Caption_IEnum(RememberText, 2f);
        Field = VisualSearchField.Build(q);
        if (TriangleParent is not null) LayOut(Field, TriangleParent, SpawnedTriangles, idleShapes);
        yield return new WaitForSeconds(0.3f);
        Show(QuestionPanel, true);
        RunShowTimer(q.answerTime);
        yield return new WaitForSeconds(q.answerTime);
        Show(QuestionPanel, false);
        numberPanel?.ShowEmpty();
        Show(DoneButton, true);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, q.answerTime, false);
    }

    /// <summary>The answer rule: the typed number against the count of the asked kind; a time-up scores what is typed.</summary>
    public void OnDoneClick()
    {
        if (currentQuestion >= questionList.Count || answeredQuestion == currentQuestion || InExample) return;
        answeredQuestion = currentQuestion;
        hasAnswered = true;
        currentAnswer = numberPanel?.EntryAsNumber() ?? -1;
        numberPanel?.Show(false);
        Show(AnswerPanel, false);
        HideTimer(AnswerTimer);
        ClearAllTriangles();
        FinishQuestion(currentAnswer == CorrectAnswer ? questionList[currentQuestion].scoreIncrement : 0);
    }

    /// <summary>
    /// Places the field's shapes in a grid over the area in their order, each nudged a little off its cell, taking
    /// images from the pool before making new ones.
    /// </summary>
    public static void LayOut(IReadOnlyList<S> field, RectTransform area, List<GameObject> spawned, List<Image>? pool)
    {
        var size = area.sizeDelta;
        int n = Math.Max(1, field.Count);
        int cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n * size.x / size.y)));
        int rows = (n + cols - 1) / cols;
        float cell = MathF.Min(size.x / cols, size.y / rows);
        float shape = MathF.Min(130, cell * 0.74f);
        var art = VisualTestsArt.instance;
        for (int i = 0; i < field.Count; i++)
        {
            Image img;
            if (pool is { Count: > 0 })
            {
                img = pool[^1];
                pool.RemoveAt(pool.Count - 1);
            }
            else
            {
                img = UIFactory.Panel("Shape", area, Color.white, stretch: false);
                img.raycastTarget = false;
            }
            img.transform.SetParent(area, false);
            img.sprite = art.Get(VisualTestsArt.SearchName(field[i]));
            int row = i / cols, col = i % cols, inRow = Math.Min(cols, field.Count - row * cols);
            float jitter = cell * 0.12f;
            var at = new Vector2((col - (inRow - 1) / 2f) * cell + AssessmentRandom.Range(-jitter, jitter),
                ((rows - 1) / 2f - row) * cell + AssessmentRandom.Range(-jitter, jitter));
            Place.At(img.gameObject, new Vector2(0.5f, 0.5f), at, new Vector2(shape, shape));
            img.gameObject.SetActive(true);
            spawned.Add(img.gameObject);
        }
    }
}
