using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// What the pattern recognition, shape recognition and figure replication tests share: a row of picture choices of
/// which one may be selected, Done enabled exactly while one is, a first question line that is the example's and is
/// never asked, the questions' answer window, and the worked example's feedback (the correct choice green, a
/// selected wrong one red).
/// </summary>
public abstract class SingleChoicePictureTest : ChildAssestmentTestItem
{
    public int CorrectAnswer;
    public int currentAnswer = -1;
    public Text? TextInstruction;
    public List<VisualAnswerButton> AnswerButtons = new();
    public VisualAnswerButton? lastClick;
    readonly AnswerButtonTaps<VisualAnswerButton> taps = new();

    public const float AnswerSeconds = 15;

    /// <summary>The selection cleared, the buttons hidden with their tap action attached once, the panels hidden.</summary>
    public override void ResetTest()
    {
        base.ResetTest();
        lastClick = null;
        CorrectAnswer = 0;
        currentAnswer = -1;
        taps.Attach(AnswerButtons, b => b.btn, OnClick);
        foreach (var b in AnswerButtons) b.ResetAndHide();
        HideTimer(AnswerTimer);
        ResetAnswerParts();
        if (DoneButton is not null) DoneButton.interactable = false;
    }

    /// <summary>One selected choice at most: another tap on it clears the selection.</summary>
    public void OnClick(VisualAnswerButton button)
    {
        if (lastClick is not null && lastClick != button) lastClick.Click();
        button.Click();
        if (button.pressed)
        {
            lastClick = button;
            currentAnswer = button.value;
        }
        else
        {
            lastClick = null;
            currentAnswer = -1;
        }
        if (DoneButton is not null) DoneButton.interactable = lastClick is not null;
    }

    /// <summary>
    /// Lays out a question's choices: the choice numbers shuffled, button k showing number k of them; the correct
    /// number gets the correct picture and value, the others their wrong picture and -1. Buttons beyond stay hidden.
    /// </summary>
    protected void LayOutChoices(int choiceCount, int correct, Func<int, Sprite?> pictureOf)
    {
        choiceCount = Math.Min(choiceCount, AnswerButtons.Count);
        var order = ChoiceOrder.Shuffled(choiceCount);
        for (int k = 0; k < choiceCount; k++)
        {
            int n = order[k];
            var b = AnswerButtons[k];
            if (b.Symbol is not null) b.Symbol.sprite = pictureOf(n);
            b.value = n == correct ? correct : -1;
            b.gameObject.SetActive(true);
        }
        ArrangeButtons(choiceCount);
    }

    /// <summary>The shown buttons centred in their row.</summary>
    protected void ArrangeButtons(int shown)
    {
        for (int k = 0; k < shown; k++)
        {
            var rt = (RectTransform)AnswerButtons[k].transform;
            rt.anchoredPosition = new Vector2((k - (shown - 1) / 2f) * ButtonSpacing, rt.anchoredPosition.y);
        }
    }

    /// <summary>The distance between the centres of two choices in their row.</summary>
    public float ButtonSpacing = 250;

    protected void SetInstruction(string key)
    {
        if (TextInstruction is not null) TextInstruction.text = ShellUI.Localize(key);
    }

    /// <summary>The questions the table asks, the example line included.</summary>
    protected abstract int QuestionCount { get; }

    /// <summary>The points of question <paramref name="index"/> answered right.</summary>
    protected abstract int IncrementOf(int index);

    /// <summary>The instruction over the questions.</summary>
    protected abstract string QuestionInstructionKey { get; }

    /// <summary>Lays out question <paramref name="index"/> with its choices and gives its answer time.</summary>
    protected abstract float PresentQuestion(int index);

    /// <summary>How long a question shows before its choices come up.</summary>
    protected virtual float ChoicesDelay => 0;

    /// <summary>The questions asked: every line after the first, which is the example's.</summary>
    public int AskedCount => Math.Max(0, questionCount - 1);

    /// <summary>The counter shows the questions asked, whatever line 2 says; a line 2 that says otherwise is warned of.</summary>
    protected void CountAskedQuestions()
    {
        questionCount_ForDisplay = AskedCount;
        if (Settings is { declaredCount: >= 0 } table && table.declaredCount != AskedCount)
            table.Warn("line 2 gives " + table.declaredCount + " questions but " + AskedCount + " are asked; the counter shows " + AskedCount);
    }

    /// <summary>The current question and its answer window.</summary>
    IEnumerator ShowTest_IEnum()
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "current round {0} ", currentQuestion));
        OpenQuestion();
        SetInstruction(QuestionInstructionKey);
        float answerTime = PresentQuestion(currentQuestion);
        if (ChoicesDelay > 0) yield return new WaitForSeconds(ChoicesDelay);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, answerTime, false);
    }

    public override void StartTest()
    {
        if (BeginQuestion(QuestionCount, OnDoneClick)) StartCoroutine(ShowTest_IEnum());
    }

    /// <summary>The answer rule: the question's increment when the selected choice is the correct one, else 0.</summary>
    public void OnDoneClick()
    {
        // Done and time-up each end the question; whichever comes second finds it answered.
        if (answeredQuestion == currentQuestion) return;
        answeredQuestion = currentQuestion;
        hasAnswered = true;
        Show(AnswerPanel, false);
        HideTimer(AnswerTimer);
        FinishQuestion(currentAnswer == CorrectAnswer && lastClick is not null ? IncrementOf(currentQuestion) : 0);
    }

    int answeredQuestion = -1;

    /// <summary>The table read; asking starts at the second line, and the maximum leaves the first out, so full marks can be reached.</summary>
    public override void InitializeTest()
    {
        base.InitializeTest();
        answeredQuestion = -1;
        currentAnswer = 0;
        currentQuestion = 1;
        maxScore = Enumerable.Range(1, Math.Max(0, QuestionCount - 1)).Sum(IncrementOf);
        SetupIntro(AskedCount);
    }

    /// <summary>The example's feedback: no more taps, the correct choice green with the tap hint on it, a wrong pick red.</summary>
    protected IEnumerator ExampleFeedback_IEnum(bool withHint)
    {
        yield return new WaitForSeconds(0.2f);
        HideTimer(AnswerTimer);
        foreach (var b in AnswerButtons)
        {
            if (!b.IsShown) continue;
            b.SetClickable(false);
            if (b.value == CorrectAnswer)
            {
                b.Paint(ChildTestLook.Right);
                if (withHint && TapButton is not null) ChildTestLook.PlaceHint(TapButton, b);
            }
            else if (b.pressed) b.Paint(ChildTestLook.Wrong);
        }
        Show(CorrectAnswerText, true);
        yield return new WaitForSeconds(1.5f);
        HideExampleFeedback();
        yield return new WaitForSeconds(0.5f);
        Show(QuestionPanel, true);
        EndExample();
    }

    /// <summary>
    /// The shared scene parts of a picture choice test under its panel: instruction, captions, answer countdown,
    /// the choice buttons named "&lt;prefix&gt;Choice&lt;k&gt;" and Done "&lt;prefix&gt;Done", the tap hint.
    /// </summary>
    protected static void BuildChoiceParts(SingleChoicePictureTest test, Transform panel, string prefix, int buttons, float buttonY, float buttonSize,
        string correctKey)
    {
        test.ButtonSpacing = buttonSize + 50;
        test.TextInstruction = AssessmentLook.Line("Instruction", panel, 360, 44, "", FontStyle.Bold, 1600, 90);
        test.ExampleText = ChildTestLook.Caption("ExampleText", panel, 450, "VisualTests_Example", 50, ChildTestLook.Warm);
        test.AnswerTimer = ChildTestLook.AnswerTimer(panel, new Vector2(-800, 360));
        var answers = UIFactory.Stretched("AnswerPanel", panel);
        for (int k = 0; k < buttons; k++)
            test.AnswerButtons.Add(VisualAnswerButton.Build(prefix + "Choice" + k, answers.transform, new Vector2(0, buttonY), buttonSize));
        test.DoneButton = AssessmentLook.ActionButton(prefix + "Done", answers.transform, "Assessment_Done", new Vector2(0, -400), new Vector2(380, 104));
        test.CorrectAnswerText = ChildTestLook.Caption("CorrectAnswerText", panel, -400, correctKey, 44, ChildTestLook.Mint);
        test.AnswerPanel = answers;
        answers.SetActive(false);
        test.TapButton = ChildTestLook.TapHint(panel);
    }
}
