/*
 * Runs the memory test from its settings table to the score of each question. SetQuestionData
 * draws the pictures, InitializeTest sums the maximum score from them and calls ResetTest, which
 * connects the buttons' taps to OnClick. StartExample and StartTest each run a coroutine that
 * shows pictures, gives the choice buttons their sprites and values and opens the answer window.
 * OnClick keeps CurrentAnswers in step with the buttons, and OnDoneClick scores the values found
 * there.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The visual memory test: a few pictures shown one after another, then a grid of picture choices in which the
/// child selects every picture that was shown (any number) and confirms with Done.
/// </summary>
public partial class VisualMemoryTest : ChildAssestmentTestItem
{
    public List<Sprite?> VisualList = new();
    public GenericTimer? ImageShowTimer;
    public GameObject? RememberText;
    public CanvasGroup? AnswerPanelGroup;
    public Text? answerInstruction;
    public List<VisualAnswerButton> AnswerButtons = new();
    public List<VisualAnswerButton> CurrentAnswers = new();
    public AssessmentItemFadeBehaviour? QuestionHandler;
    /// <summary>
    /// Seconds each picture stays up, in the example and in the questions alike; a question's own
    /// answerTime limits the choosing, not the showing.
    /// </summary>
    public float rememberTime = 3;
    public List<int> CorrectAnswers = new();
    /// <summary>
    /// Set by the picture timer's listener during the example, whose coroutine waits for it. The
    /// questions poll the timer's remaining time instead.
    /// </summary>
    public bool SetIsDone { get; set; }
    public List<Question> questionList = new();
    readonly AnswerButtonTaps<VisualAnswerButton> taps = new();
    int answeredQuestion = -1;

    public const float AnswerSeconds = 15;

    /// <summary>The example's choices: 8 in the K12 band, 6 in the N2 band.</summary>
    public int ExampleChoices => IsN2 ? 6 : 8;

    /// <summary>
    /// Line 2's count of questions, then one line each. A line asking for more pictures than there are, or more
    /// choices than buttons, is held to what the scene has (and said so), so the distinct draw always ends.
    /// </summary>
    public override void SetQuestionData(TextAsset? settings)
    {
        questionList.Clear();
        var table = ReadCountedTable(settings);
        // A choice needs both a picture and a button, so the smaller count is the limit: 12
        // pictures and 8 buttons allow 8.
        int most = Math.Min(VisualList.Count, AnswerButtons.Count);
        for (int i = 0; i < questionCount; i++)
        {
            // The inner maximum keeps the upper bound from dropping below the lower bound of 1
            // when there are no pictures or buttons.
            int remember = table.Int(i, 1, 2, 1, Math.Max(1, most));
            // The default is twice the pictures to remember, within the limit. With a limit of 8,
            // remembering 3 gives 6 choices by default and allows 3 to 8; remembering 5 gives 8.
            // The lower bound leaves room for every remembered picture among the choices.
            int choices = table.Int(i, 2, Math.Min(most, remember * 2), remember, Math.Max(remember, most));
            Debug.Log(string.Join(", ", Enumerable.Range(1, 4).Select(c => table.Text(i, c))));
            // The pictures are drawn here, at load, so initializing the test again keeps the same
            // ones until the settings are read anew.
            questionList.Add(new Question
            {
                correctIndex = VisualMemoryRules.DrawPictures(remember, VisualList.Count),
                choiceCount = choices,
                scoreIncrement = table.Int(i, 3, 1, 0, 100),
                answerTime = table.Int(i, 4, 15, 1, 120),
            });
        }
    }

    public override void InitializeTest()
    {
        base.InitializeTest();
        answeredQuestion = -1;
        currentQuestion = 0;
        // Each right pick earns the increment, so a question with 3 pictures at 2 points is worth
        // 6, reached only without a wrong pick.
        maxScore = questionList.Sum(q => q.correctIndex.Count * q.scoreIncrement);
        SetupIntro(questionCount);
        if (answerInstruction is not null) answerInstruction.text = ShellUI.Localize("Visual_Memory_Ins_2");
        ResetTest();
    }

    public override void ResetTest()
    {
        base.ResetTest();
        // Emptied together with the buttons' pressed state below. If only one of them were
        // cleared, the next tap would select a button while removing it from the list, or the
        // reverse.
        CurrentAnswers.Clear();
        taps.Attach(AnswerButtons, b => b.btn, OnClick);
        foreach (var b in AnswerButtons) b.ResetAndHide();
        // Removes the listener that the example adds, so that repeated runs do not pile up
        // handlers.
        ImageShowTimer?.OnTimesUp.RemoveAllListeners();
        if (DoneButton is not null) DoneButton.interactable = false;
        if (ImageShowTimer is not null) ImageShowTimer.Duration = rememberTime;
        HideTimer(AnswerTimer);
        ResetAnswerParts();
        Show(RememberText, false);
    }

    public override void StartExample()
    {
        RunExample(ShowInstructions_IEnum());
    }

    /// <summary>
    /// Plays the example with a single picture to remember, then shows the solution by colouring
    /// the buttons. OnDoneClick ignores calls while the example runs, so the picks are not scored.
    /// </summary>
    IEnumerator ShowInstructions_IEnum()
    {
        OpenExample();
        ImageShowTimer?.OnTimesUp.AddListener(() => SetIsDone = true);
        yield return Caption_IEnum(ExampleText, 2f);
        yield return Remember_IEnum(RememberText, null);
        // Cleared just before the timer starts, so that an expiry signalled during the captions
        // cannot end the picture's showing early.
        SetIsDone = false;
        if (VisualList.Count > 0) QuestionHandler?.SetNext(VisualList[0]!);
        if (ImageShowTimer is not null)
        {
            ImageShowTimer.pauseTimer = false;
            ImageShowTimer.RestartTimer(rememberTime);
            ImageShowTimer.enabled = true;
        }
        else SetIsDone = true;
        while (!SetIsDone) yield return null;
        SetIsDone = false;
        Show(QuestionPanel, false);
        int choices = Math.Min(ExampleChoices, Math.Min(VisualList.Count, AnswerButtons.Count));
        // The choices are not shuffled: picture 0 goes on button 0, and the feedback below finds
        // the right button by that position.
        for (int k = 0; k < choices; k++)
        {
            var b = AnswerButtons[k];
            if (b.Symbol is not null) b.Symbol.sprite = VisualList[k];
            b.value = k == 0 ? 1 : -1;
            b.gameObject.SetActive(true);
        }
        Arrange(choices);
        yield return new WaitForSeconds(0.6f);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, AnswerSeconds, true);
        // Touches are blocked first, since a tap during the feedback would toggle a button and
        // replace the colour painted on it.
        SetTouches(false);
        foreach (var b in AnswerButtons)
        {
            if (!b.IsShown) continue;
            b.SetClickable(false);
            // The right button is painted whether or not it was chosen. Others are marked only if
            // the child selected them, so correctly ignored pictures stay plain.
            if (b == AnswerButtons[0])
            {
                b.Paint(ChildTestLook.Right);
                if (TapButton is not null) ChildTestLook.PlaceHint(TapButton, b);
            }
            else if (b.pressed) b.Paint(ChildTestLook.Wrong);
        }
        yield return new WaitForSeconds(1.6f);
        Show(TapButton, false);
        yield return new WaitForSeconds(1.6f);
        // The questions use the same panel, so leaving touches blocked would make their choices
        // dead to taps.
        SetTouches(true);
        EndExample();
    }

    void SetTouches(bool on)
    {
        if (AnswerPanelGroup is not null) AnswerPanelGroup.blocksRaycasts = on;
    }

    public override void StartTest()
    {
        if (!BeginQuestion(questionList.Count, OnDoneClick)) return;
        if (DoneButton is not null) DoneButton.interactable = false;
        StartCoroutine(ShowTest_IEnum());
    }

    /// <summary>
    /// Shows one question: its pictures in order, then the shuffled choices. It indexes
    /// questionList directly, so currentQuestion must be within the list.
    /// </summary>
    IEnumerator ShowTest_IEnum()
    {
        OpenQuestion();
        yield return Remember_IEnum(RememberText, null);
        var q = questionList[currentQuestion];
        foreach (int picture in q.correctIndex)
        {
            // Full again before the picture shows: a timer left run out would fade the new picture at once.
            ImageShowTimer?.RestartTimer(rememberTime);
            QuestionHandler?.SetNext(VisualList[picture]!);
            yield return new WaitForSeconds(0.5f);
            if (ImageShowTimer is not null)
            {
                // Restarted after the half second of fading, so the picture gets its full time;
                // the loop below ends when the remaining time reaches 0.
                ImageShowTimer.RestartTimer(rememberTime);
                ImageShowTimer.enabled = true;
                while (ImageShowTimer.TimeElapsed > 0) yield return null;
                ImageShowTimer.InitializeShrinkingGraphic();
                ImageShowTimer.enabled = false;
            }
            else yield return new WaitForSeconds(rememberTime);
        }
        Show(QuestionPanel, false);
        // Remembering pictures 5 and 1 with 4 choices gives 5, 1, 0, 2: the fillers are the lowest
        // unused indices, not random ones.
        var choices = VisualMemoryRules.Choices(q.correctIndex, Math.Min(q.choiceCount, AnswerButtons.Count), VisualList.Count);
        CorrectAnswers = q.correctIndex.ToList();
        // Shuffles positions, not pictures. For the choices 5, 1, 0, 2 an order of 2, 0, 3, 1 puts
        // 0, 5, 2, 1 on the buttons, so the right ones are the second and fourth.
        var order = ChoiceOrder.Shuffled(choices.Count);
        for (int k = 0; k < choices.Count; k++)
        {
            int picture = choices[order[k]];
            var b = AnswerButtons[k];
            if (b.Symbol is not null) b.Symbol.sprite = VisualList[picture];
            // The value travels with the button, so scoring needs neither the picture nor its
            // position.
            b.value = q.correctIndex.Contains(picture) ? 1 : -1;
            b.gameObject.SetActive(true);
        }
        Arrange(choices.Count);
        yield return new WaitForSeconds(0.6f);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, q.answerTime, false);
    }

    /// <summary>Any number of pictures may be selected; Done is enabled while at least one is.</summary>
    public void OnClick(VisualAnswerButton button)
    {
        button.Click();
        // Remove returns false when the button was not in the list, and only then is it added. A
        // second tap therefore takes the pick back, matching the toggle in Click.
        if (!CurrentAnswers.Remove(button)) CurrentAnswers.Add(button);
        if (DoneButton is not null) DoneButton.interactable = CurrentAnswers.Count > 0;
    }

    /// <summary>The answer rule: the right picks less the wrong ones (never below 0) times the increment.</summary>
    public void OnDoneClick()
    {
        // A question is scored once, whether Done or the end of the time comes first.
        if (currentQuestion >= questionList.Count || answeredQuestion == currentQuestion || InExample) return;
        answeredQuestion = currentQuestion;
        hasAnswered = true;
        Show(AnswerPanel, false);
        HideTimer(AnswerTimer);
        var q = questionList[currentQuestion];
        // Three right picks and one wrong at 2 points give 4. No picks, or as many wrong as right,
        // give 0.
        FinishQuestion(VisualMemoryRules.Score(CurrentAnswers.Select(b => b.value), q.scoreIncrement));
    }

    public const int Columns = 4;
    public const float Spacing = 240;

    /// <summary>The shown buttons in rows of four, centred.</summary>
    void Arrange(int shown)
    {
        // Rounds up to whole rows: 6 buttons need 2, and 8 also need 2.
        int rows = (shown + Columns - 1) / Columns;
        for (int k = 0; k < shown; k++)
        {
            int row = k / Columns, inRow = Math.Min(Columns, shown - row * Columns);
            var rt = (RectTransform)AnswerButtons[k].transform;
            // With 6 shown, the first row sits at x -360, -120, 120 and 360 and y 160; the second
            // holds two, at x -120 and 120 and y -80. Using the row's own count is what centres a
            // short last row.
            rt.anchoredPosition = new Vector2((k % Columns - (inRow - 1) / 2f) * Spacing, 40 + ((rows - 1) / 2f - row) * Spacing);
        }
    }
}
