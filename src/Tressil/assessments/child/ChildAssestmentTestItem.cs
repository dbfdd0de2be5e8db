using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>
/// Base of the nine child tests: the band's settings table, the points of each answered question, the question
/// index and the hand-over to the controller after the last question, the parts every test's screen has and the
/// steps its example and questions share. A test shows its intro, runs its worked example ending on the get-ready
/// panel, then its questions.
/// </summary>
public class ChildAssestmentTestItem : MonoBehaviour
{
    public ASSESSMENTTYPE currentAssessmentType = ASSESSMENTTYPE.VANTRE_02;
    public TextAsset? K12_TestSettings;
    public TextAsset? N2_TestSettings;
    public ExamType Exam_ID;
    public ExampleRepeaterHandler? GetReady;
    public int questionCount = 5;
    public int questionCount_ForDisplay;
    public List<int> Scores = new();
    public int currentQuestion;
    public int maxScore;
    public ChildAssessmentController? assessmentController;
    public bool hasAnswered;

    /// <summary>The intro panel, whose start button runs the example; set by the test's builder.</summary>
    public IntroPanelBehaviour? IntroPanel;

    // The parts every test's screen has, set by its builder: the answer countdown, the example and correct-answer
    // captions, the panel of the question, the panel of the answer with its Done, and the example's tap hint.
    public GenericTimer? AnswerTimer;
    public GameObject? ExampleText, CorrectAnswerText, QuestionPanel, AnswerPanel, TapButton;
    public Button? DoneButton;

    public int TaskNo { get; set; }
    public int MaxTask { get; set; }
    public int MaxScore => maxScore;

    /// <summary>The band's table as last read; its warnings tell what the reader replaced.</summary>
    public ChildTestSettings? Settings { get; protected set; }

    bool answerWindowOpen;

    /// <summary>True while the choices or keypad of an example or question wait for an answer.</summary>
    public bool AnswerWindowOpen => answerWindowOpen && !hasAnswered;

    /// <summary>True between the worked example's start and its get-ready panel.</summary>
    public bool InExample { get; protected set; }

    public virtual int GetScore() => Scores.Sum();

    public virtual void SetGetReady() => GetReady?.SetTest(this);

    public virtual void InitializeTest()
    {
        Scores.Clear();
        SetQuestionData(BandSettings);
        hasAnswered = false;
    }

    public virtual void SetController(ChildAssessmentController controller) => assessmentController = controller;

    public virtual void SetQuestionData(TextAsset? settings) { }

    public virtual void ResetTest() { }

    public virtual void SetTitlePanel(int panel) { }

    public virtual void StartExample() { }

    public virtual void StartTest() { }

    /// <summary>
    /// Reads a table into <see cref="Settings"/> with one count that the test asks, displays and scores: line 2's,
    /// held to the lines there are (see <see cref="ChildTestSettings.CountWithin"/>).
    /// </summary>
    protected ChildTestSettings ReadCountedTable(TextAsset? settings, int minimum = 1)
    {
        var table = ChildTestSettings.Read(settings);
        Settings = table;
        questionCount = table.CountWithin(minimum);
        questionCount_ForDisplay = questionCount;
        return table;
    }

    /// <summary>The table of the test's band: N2 for VANTRE_03, K12 otherwise.</summary>
    public TextAsset? BandSettings => currentAssessmentType == ASSESSMENTTYPE.VANTRE_03 ? N2_TestSettings : K12_TestSettings;

    public bool IsN2 => currentAssessmentType == ASSESSMENTTYPE.VANTRE_03;

    /// <summary>
    /// After a question's points are in <see cref="Scores"/>: true when it was the last (the test then hands over
    /// to the controller), else the counter advances and the test asks its next question.
    /// </summary>
    public bool ShowNext()
    {
        currentQuestion++;
        if (currentQuestion >= questionCount) return true;
        assessmentController?.UpdateUI();
        return false;
    }

    /// <summary>Ends a question: the points stored, then the next question or the next test.</summary>
    protected void FinishQuestion(int points)
    {
        Scores.Add(points);
        CloseAnswerWindow();
        if (ShowNext()) assessmentController?.StartNextTest();
        else StartTest();
    }

    /// <summary>Shows or hides the test's panel through its canvas group (alpha, input and interactable together).</summary>
    public void SetShown(bool shown)
    {
        var cg = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        cg.alpha = shown ? 1 : 0;
        cg.blocksRaycasts = shown;
        cg.interactable = shown;
    }

    public bool IsShown => GetComponent<CanvasGroup>() is not { } cg || cg.alpha > 0;

    /// <summary>The intro texts: the test's title, its place in the list, its question count and its description.</summary>
    protected void SetupIntro(int questions, string? descriptionKey = null)
    {
        string name = Exam_ID.ToString();
        IntroPanel?.Setup(ShellUI.Localize(name + "_Title"),
            ShellUI.Localize("Task_Subtitle").Replace("@1", Num(TaskNo)).Replace("@2", Num(MaxTask)),
            ShellUI.Localize("Questions_Subtitle").Replace("@", Num(questions)),
            ShellUI.Localize(descriptionKey ?? name + "_Desc"));
    }

    protected static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The shared answer window: the countdown is enabled paused and hidden; up to 10 s pass without it; still
    /// unanswered then, it restarts with <paramref name="answerTime"/> and shows. With <paramref name="waitForAnswer"/>
    /// the routine then waits for the answer (the examples); a question ends through its Done or time-up instead.
    /// </summary>
    protected IEnumerator AnswerWindow_IEnum(GenericTimer? timer, float answerTime, bool waitForAnswer)
    {
        answerWindowOpen = true;
        if (timer is not null)
        {
            timer.gameObject.SetActive(false);
            timer.enabled = true;
            timer.pauseTimer = true;
        }
        float elapsed = 0;
        while (!hasAnswered && elapsed <= ChildAnswerWindow.HiddenSeconds)
        {
            yield return null;
            elapsed += Time.deltaTime;
        }
        if (!hasAnswered && timer is not null)
        {
            timer.enabled = true;
            timer.RestartTimer(answerTime);
            timer.gameObject.SetActive(true);
            timer.pauseTimer = false;
        }
        if (!waitForAnswer) yield break;
        while (!hasAnswered) yield return null;
        answerWindowOpen = false;
    }

    protected void CloseAnswerWindow() => answerWindowOpen = false;

    /// <summary>
    /// One stimulus of a stream: the display timer enabled paused with its graphic full, the item shown and its
    /// frame restarted; after 0.6 s the timer runs <paramref name="rememberTime"/>; the item goes when it runs out.
    /// </summary>
    protected static IEnumerator ShowStimulus_IEnum(GenericTimer? showTimer, AssessmentItemFadeBehaviour? fade, Text? text, string item, float rememberTime)
    {
        if (showTimer is not null)
        {
            showTimer.enabled = true;
            // Full again before the item shows: a timer left run out would fade the new item at once.
            showTimer.RestartTimer(rememberTime);
            showTimer.pauseTimer = true;
            showTimer.InitializeShrinkingGraphic();
        }
        if (text is not null)
        {
            text.text = item;
            fade?.SetNext();
            text.gameObject.SetActive(true);
        }
        yield return new WaitForSeconds(0.6f);
        if (showTimer is not null)
        {
            showTimer.enabled = true;
            showTimer.RestartTimer(rememberTime);
            while (showTimer.TimeElapsed > 0) yield return null;
        }
        else
        {
            yield return new WaitForSeconds(rememberTime);
        }
        text?.gameObject.SetActive(false);
    }

    /// <summary>Removes every listener of a timer's time-up and of a button's click, then adds the one given.</summary>
    protected static void Bind(GenericTimer? timer, Button? done, Action? onTimeUp, Action? onDone)
    {
        if (timer is not null)
        {
            timer.OnTimesUp.RemoveAllListeners();
            if (onTimeUp is not null) timer.OnTimesUp.AddListener(onTimeUp);
        }
        if (done is not null)
        {
            done.onClick.RemoveAllListeners();
            if (onDone is not null) done.onClick.AddListener(onDone);
        }
    }

    /// <summary>The example's feedback put away: the tap hint, the answer panel and the correct-answer caption hidden.</summary>
    protected void HideExampleFeedback()
    {
        Show(TapButton, false);
        Show(AnswerPanel, false);
        Show(CorrectAnswerText, false);
    }

    /// <summary>The example over: the get-ready panel offers it again or the questions.</summary>
    protected void EndExample()
    {
        InExample = false;
        GetReady?.Show(true);
    }

    /// <summary>Runs the worked example afresh: every routine stopped and the test reset first.</summary>
    protected void RunExample(IEnumerator example)
    {
        StopAllCoroutines();
        ResetTest();
        InExample = true;
        StartCoroutine(example);
    }

    /// <summary>
    /// Readies the current question: every routine stopped, the test reset, Done and time-up each answering it
    /// through <paramref name="answer"/>. False, after handing on to the next test, when the table asks no more.
    /// </summary>
    protected bool BeginQuestion(int questions, Action answer)
    {
        StopAllCoroutines();
        ResetTest();
        InExample = false;
        if (currentQuestion >= questions)
        {
            // A table too short to ask anything: nothing to answer, on to the next test.
            assessmentController?.StartNextTest();
            return false;
        }
        Bind(AnswerTimer, DoneButton, answer, answer);
        return true;
    }

    /// <summary>
    /// The answer's parts at rest: Done and time-up without a listener, the answer panel, the example and
    /// correct-answer captions and the tap hint hidden, Done itself shown for the next answer.
    /// </summary>
    protected void ResetAnswerParts()
    {
        Bind(AnswerTimer, DoneButton, null, null);
        Show(AnswerPanel, false);
        Show(ExampleText, false);
        Show(CorrectAnswerText, false);
        Show(TapButton, false);
        Show(DoneButton, true);
    }

    /// <summary>The start of a question or of the example: the countdown hidden, the intro and the correct-answer caption off, nothing answered yet.</summary>
    protected void OpenQuestion()
    {
        HideTimer(AnswerTimer);
        Show(IntroPanel, false);
        hasAnswered = false;
        Show(CorrectAnswerText, false);
    }

    /// <summary>The start of the worked example: as a question's, with Done and time-up each answering the example.</summary>
    protected void OpenExample()
    {
        OpenQuestion();
        Bind(AnswerTimer, DoneButton, AnswerExample, AnswerExample);
    }

    void AnswerExample()
    {
        hasAnswered = true;
        OnDoneExample();
    }

    /// <summary>The example answered or its time up: the correct-answer caption shown, Done and the countdown gone.</summary>
    public virtual void OnDoneExample()
    {
        Show(CorrectAnswerText, true);
        Show(DoneButton, false);
        HideTimer(AnswerTimer);
    }

    /// <summary>Shows a caption for <paramref name="seconds"/>, then hides it.</summary>
    protected static IEnumerator Caption_IEnum(GameObject? caption, float seconds)
    {
        Show(caption, true);
        yield return new WaitForSeconds(seconds);
        Show(caption, false);
    }

    /// <summary>
    /// The remember caption for <paramref name="seconds"/>, then the question panel, with its stimulus hidden
    /// until the stream shows the first item.
    /// </summary>
    protected IEnumerator Remember_IEnum(GameObject? remember, Component? stimulus, float seconds = 1.5f)
    {
        yield return Caption_IEnum(remember, seconds);
        Show(stimulus, false);
        Show(QuestionPanel, true);
    }

    protected static void Show(GameObject? go, bool shown) => go?.SetActive(shown);

    protected static void Show(Component? c, bool shown) => c?.gameObject.SetActive(shown);

    protected void HideTimer(GenericTimer? timer)
    {
        if (timer is null) return;
        timer.pauseTimer = true;
        timer.gameObject.SetActive(false);
    }
}

/// <summary>The shared answer window's constants.</summary>
public static class ChildAnswerWindow
{
    /// <summary>How long the choices wait, without a visible countdown, before the countdown starts.</summary>
    public const float HiddenSeconds = 10f;
}
