/*
 * Runs the counting test from its settings table to the score of each question. SetQuestionData
 * fills questionList, and InitializeTest must follow it because the maximum score is summed from
 * that list. StartExample and StartTest each start a coroutine that names animals, shows pictures
 * through ShowPicture_IEnum and then opens the keypad for a limited time. OnDoneClick closes a
 * question and hands its points to FinishQuestion. The picture list has to be filled before either
 * coroutine runs, since targets and streams are indices into it.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The visual counting test: a target animal is named, three pictures follow one at a time, and the child types
/// how many of them were the target (1 or 2). Five questions; the first line's show time counts for all.
/// </summary>
public partial class VisualCounting : ChildAssestmentTestItem
{
    /// <summary>
    /// Seconds each picture stays up. StartTest's coroutine overwrites it from the first question,
    /// so an example run before that uses the value set here.
    /// </summary>
    public float rememberTime = 3;
    public DigitInputPanelHandler? numberPanel;
    public List<ObjectsToCount> visualList = new();
    public List<Question> questionList = new();
    public int CorrectAnswer;
    public int currentAnswer = -1;
    public GenericTimer? ImageShowTimer;
    public GameObject? RememberText;
    public Image? QuestionImage;
    public Text? answerInstruction;
    public AssessmentItemFadeBehaviour? QuestionHandler;
    public GameObject? ExampleAnimalPanel1, ExampleAnimalPanel2;
    public Image? ExampleAnimalImage;
    public Text? ExampleAnimalPanelText1, ExampleAnimalPanelText2;

    /// <summary>
    /// The keypad accepts up to three digits although the answer is 1 or 2; a longer entry such as
    /// 12 just fails to match.
    /// </summary>
    public const int Questions = 5, PicturesPerQuestion = 3, DigitLimit = 3;
    public const float AnswerSeconds = 15;

    /// <summary>The target of the current question and the pictures it shows, in order.</summary>
    public int Target { get; private set; } = -1;
    public IReadOnlyList<int> Stream { get; private set; } = Array.Empty<int>();

    /// <summary>
    /// Index of the last question scored. It starts at -1, which matches no question, so the first
    /// answer is accepted.
    /// </summary>
    int answeredQuestion = -1;

    public override void SetQuestionData(TextAsset? settings)
    {
        questionList.Clear();
        Settings = ChildTestSettings.Read(settings);
        questionCount = Questions;
        questionCount_ForDisplay = Questions;
        if (Settings.LineCount < Questions) Settings.Warn("the test asks " + Questions + " questions but the table has " + Settings.LineCount + " question lines; the missing ones take the defaults");
        // The target's count is drawn at random and not read from the table. Column 3 gives the
        // points (default 1, held to 0 to 100) and column 4 the show time (default 3, held to 1 to
        // 10).
        for (int i = 0; i < Questions; i++)
            questionList.Add(new Question(VisualCountingStream.DrawTargetCount(), PicturesPerQuestion, Settings.Int(i, 3, 1, 0, 100), Settings.Int(i, 4, 3, 1, 10)));
    }

    public override void InitializeTest()
    {
        base.InitializeTest();
        answeredQuestion = -1;
        currentAnswer = 0;
        currentQuestion = 0;
        if (numberPanel is not null) answerInstruction = numberPanel.InstructionText;
        // A question pays its whole increment or nothing, so the sum is the best possible result:
        // five questions at the default of 1 point give 5.
        maxScore = questionList.Sum(q => q.scoreIncrement);
        SetupIntro(Questions);
        if (ExampleAnimalPanelText2 is not null) ExampleAnimalPanelText2.text = ShellUI.Localize("Visual_Counting_Example_3");
    }

    public override void StartExample()
    {
        numberPanel?.UseDone(DoneButton);
        if (DoneButton is not null) DoneButton.interactable = false;
        RunExample(ShowInstructions_IEnum());
    }

    /// <summary>
    /// Plays the example in fixed order: name up to three animals, show two pictures, let the child
    /// try the keypad, then demonstrate the answer. OnDoneClick ignores everything while the
    /// example runs, so nothing here is scored.
    /// </summary>
    IEnumerator ShowInstructions_IEnum()
    {
        OpenExample();
        Show(AnswerPanel, false);
        if (answerInstruction is not null) answerInstruction.text = ShellUI.Localize("Visual_Counting_Example_1");
        // The keypad's limit is set here too: without it the example's keypad would take no digit at all.
        if (numberPanel is not null) numberPanel.DigitLimit = DigitLimit;
        Show(ExampleAnimalPanel1, true);
        // The bound keeps a list with fewer than three pictures from being read past its end.
        for (int i = 0; i < Math.Min(3, visualList.Count); i++)
        {
            if (ExampleAnimalImage is not null) ExampleAnimalImage.sprite = visualList[i].visuals;
            if (ExampleAnimalPanelText1 is not null) ExampleAnimalPanelText1.text = ShellUI.Localize("Visual_Counting_Ins_1").Replace("@", NameOf(visualList[i].singular));
            yield return new WaitForSeconds(3f);
        }
        Show(ExampleAnimalPanel1, false);
        yield return Caption_IEnum(ExampleAnimalPanel2, 2f);
        yield return Caption_IEnum(ExampleText, 2f);
        SetRemember(ShellUI.Localize("Visual_Counting_Example_4"));
        yield return Remember_IEnum(RememberText, QuestionImage, 2f);
        // Two different pictures are shown once each, so either one occurs once, which is why the
        // key demonstrated below is 1.
        foreach (int picture in new[] { 1, 2 })
        {
            if (picture >= visualList.Count) break;
            hasAnswered = false;
            numberPanel?.SetToBlockRaycast(true);
            numberPanel?.Clear();
            Show(DoneButton, true);
            yield return ShowPicture_IEnum(picture);
        }
        Show(QuestionPanel, false);
        yield return new WaitForSeconds(0.6f);
        numberPanel?.Clear();
        numberPanel?.Show(true);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, AnswerSeconds, true);
        yield return new WaitForSeconds(0.2f);
        HideTimer(AnswerTimer);
        numberPanel?.Clear();
        numberPanel?.SetToBlockRaycast(false);
        // The demonstration needs the key at index 1. It is tinted, pointed at and its digit
        // entered whatever the child typed, since the entry was cleared just before.
        if (numberPanel is not null && numberPanel.Buttons.Count > 1)
        {
            numberPanel.TintKey(1, ChildTestLook.Right);
            if (TapButton is not null) ChildTestLook.PlaceHint(TapButton, numberPanel.Buttons[1]);
            numberPanel.AddValue(1);
            Show(CorrectAnswerText, true);
            yield return new WaitForSeconds(1.5f);
        }
        numberPanel?.Show(false);
        HideExampleFeedback();
        yield return new WaitForSeconds(0.5f);
        // Takes the tint off again; the same keypad serves the questions, where a coloured 1 would
        // suggest an answer.
        numberPanel?.WhitenKeys();
        EndExample();
    }

    public override void StartTest()
    {
        if (!BeginQuestion(questionList.Count, OnDoneClick)) return;
        numberPanel?.UseDone(DoneButton);
        if (DoneButton is not null) DoneButton.interactable = false;
        StartCoroutine(ShowTest_IEnum());
    }

    /// <summary>
    /// Shows one question: the target's name, its stream of pictures, then the keypad.
    /// CorrectAnswer has to be set before the answer window opens, because OnDoneClick compares
    /// against it.
    /// </summary>
    IEnumerator ShowTest_IEnum()
    {
        if (questionList.Count > 0) rememberTime = questionList[0].answerTime;
        OpenQuestion();
        Show(AnswerPanel, false);
        var q = questionList[Math.Min(currentQuestion, questionList.Count - 1)];
        // The target is drawn anew for each question and may repeat an earlier one. The upper
        // bound is exclusive, so the result is a valid index when the list has pictures.
        Target = AssessmentRandom.Range(0, visualList.Count);
        if (numberPanel is not null) numberPanel.DigitLimit = DigitLimit;
        CorrectAnswer = q.correctVisualShowCount;
        string plural = Target >= 0 && Target < visualList.Count ? NameOf(visualList[Target].plural) : "";
        SetRemember(ShellUI.Localize("Visual_Counting_Ins_2").Replace("@", plural));
        if (answerInstruction is not null) answerInstruction.text = ShellUI.Localize("Visual_Counting_Ins_3").Replace("@", plural);
        if (DoneButton is not null) DoneButton.interactable = false;
        // With five pictures, target 2 and a count of 1, the stream starts as 2; two draws from 0
        // to 3 follow, and a draw of 2 or more moves up by one to skip the target. Draws of 1 and
        // 2 thus add pictures 1 and 3, and the three are then shuffled.
        Stream = VisualCountingStream.Build(visualList.Count, Target, CorrectAnswer, q.visualCount);
        yield return Remember_IEnum(RememberText, null);
        foreach (int picture in Stream)
        {
            yield return ShowPicture_IEnum(picture);
            // The empty gap separates the pictures. When the same animal comes twice in a row, it
            // is what lets the child see two pictures and not one.
            yield return new WaitForSeconds(0.6f);
        }
        Show(QuestionPanel, false);
        yield return new WaitForSeconds(0.6f);
        numberPanel?.ShowEmpty();
        Show(DoneButton, true);
        Show(AnswerPanel, true);
        yield return AnswerWindow_IEnum(AnswerTimer, AnswerSeconds, false);
    }

    /// <summary>One picture of the stream: shown with its display timer, then faded and hidden when the timer runs out.</summary>
    IEnumerator ShowPicture_IEnum(int picture)
    {
        if (ImageShowTimer is not null)
        {
            ImageShowTimer.enabled = true;
            // Full again before the picture shows: a timer left run out would fade the new picture at once.
            ImageShowTimer.RestartTimer(rememberTime);
            // Paused while the picture fades in, so that the 0.6 seconds of fading are not taken
            // from the show time.
            ImageShowTimer.pauseTimer = true;
            ImageShowTimer.InitializeShrinkingGraphic();
        }
        // The sprite is set before the fade starts, because SetNext is called without a picture
        // here. The index must lie inside visualList.
        if (QuestionImage is not null) QuestionImage.sprite = visualList[picture].visuals;
        QuestionHandler?.SetNext();
        Show(QuestionImage, true);
        yield return new WaitForSeconds(0.6f);
        if (ImageShowTimer is not null)
        {
            ImageShowTimer.enabled = true;
            // The full time starts only now. TimeElapsed falls to 0 as the timer runs, so the loop
            // waits for the remaining time to be used up; with 3 seconds a picture takes about 3.6
            // in all.
            ImageShowTimer.RestartTimer(rememberTime);
            while (ImageShowTimer.TimeElapsed > 0) yield return null;
        }
        else yield return new WaitForSeconds(rememberTime);
        Show(QuestionImage, false);
    }

    /// <summary>The answer rule: the typed number against the target's count; a time-up scores what is typed so far.</summary>
    public void OnDoneClick()
    {
        // Done and the end of the time can both arrive for one question; only the first is scored.
        // The check works because currentQuestion moves on between questions.
        if (answeredQuestion == currentQuestion || InExample) return;
        answeredQuestion = currentQuestion;
        hasAnswered = true;
        // Without a keypad the answer becomes -1, which can never equal a count of 1 or 2. The
        // entry is read before the keypad is hidden.
        currentAnswer = numberPanel?.EntryAsNumber() ?? -1;
        numberPanel?.Show(false);
        Show(AnswerPanel, false);
        HideTimer(AnswerTimer);
        var q = questionList[Math.Min(currentQuestion, questionList.Count - 1)];
        // All or nothing: for a count of 2, typing 2 earns the increment, while 1 or 3 earns 0.
        FinishQuestion(currentAnswer == CorrectAnswer ? q.scoreIncrement : 0);
    }

    /// <summary>
    /// Changes the caption's wording without showing it; Remember_IEnum gets the object afterwards.
    /// If the object has no Text of its own, nothing happens.
    /// </summary>
    void SetRemember(string text)
    {
        if (RememberText?.GetComponent<Text>() is { } t) t.text = text;
    }

    /// <summary>The shown name of a picture: the text of "Visual_Counting_" and its name part.</summary>
    public static string NameOf(string part) => ShellUI.Localize("Visual_Counting_" + part);
}
