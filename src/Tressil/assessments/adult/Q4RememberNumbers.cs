using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Item Q4: digit spans of 4, 8, 4 and 8 digits; the user memorises, then types them back on a keypad, in the order
/// shown in rounds 1 and 2 and backwards in rounds 3 and 4. Each digit at its right place scores a point.
/// </summary>
public class Q4RememberNumbers : TestItem
{
    public List<AnswerButtonNumberInput> NumberButtons = new();
    public Text? InstructionLabel;
    public Text? numberDisplayText;
    public CanvasGroup? NumberPanel;
    public List<int> PlayerGuess = new();
    public List<int> CurrentAnswer = new();
    public int[] normalRoundsNumberOfDigits = { 4, 8 };
    public int[] reversedRoundsNumberOfDigits = { 4, 8 };
    public int numberOfReversedRounds;
    public int numberOfNormalRounds;
    public int NumberOfDigits;
    public Button? DoneButton;
    /// <summary>The button that ends memorising; hidden while the keypad is up.</summary>
    public GameObject? memorisedButton;
    public Color defaultTextColor = Color.white;
    /// <summary>The typed digits' colour during the pause after Done.</summary>
    public Color submittedColor = new(0, 0, 1, 1);
    Action[] numberButtonActions = Array.Empty<Action>();
    bool pausing;

    protected override void Awake()
    {
        if (numberDisplayText is not null) defaultTextColor = numberDisplayText.color;
    }

    /// <summary>Takes the display's colour as its normal one; builders call it once the display is set.</summary>
    public void CaptureDisplayColor()
    {
        if (numberDisplayText is not null) defaultTextColor = numberDisplayText.color;
    }

    void MakeActions()
    {
        if (numberButtonActions.Length == NumberButtons.Count) return;
        numberButtonActions = new Action[NumberButtons.Count];
        for (int i = 0; i < NumberButtons.Count; i++)
        {
            var key = NumberButtons[i];
            numberButtonActions[i] = () => InputNumber(key);
        }
    }

    public override void Initialize()
    {
        StopAllCoroutines();
        pausing = false;
        currentRound = 1;
        Scores.Clear();
        pointsPerCorrect = 1;
        maxScore = 24;
        numberOfReversedRounds = 2;
        numberOfNormalRounds = 2;
        numberOfRounds = 4;
        ResetTestItem();
    }

    public override void ResetTestItem()
    {
        MakeActions();
        if (DoneButton is not null)
        {
            DoneButton.onClick.RemoveListener(OnDone);
            DoneButton.onClick.AddListener(OnDone);
        }
        PlayerGuess.Clear();
        SetDisplay("");
        if (numberDisplayText is not null) numberDisplayText.color = defaultTextColor;
        ShowNumberPanel(true);
        for (int i = 0; i < NumberButtons.Count; i++)
        {
            var key = NumberButtons[i];
            key.SetValue(i);
            if (key.txt is not null) key.txt.text = i.ToString(CultureInfo.InvariantCulture);
            key.btn?.onClick.RemoveListener(numberButtonActions[i]);
            key.btn?.onClick.AddListener(numberButtonActions[i]);
        }
        if (InstructionLabel is not null) InstructionLabel.text = ShellUI.Localize("Ins_DigtSpan_Remember");
        PickRandomNumber();
        ShowNumberPanel(false);
        memorisedButton?.SetActive(true);
    }

    /// <summary>The user has memorised: the digits go, the keypad comes with the order to type them in.</summary>
    public void OnNext()
    {
        SetDisplay("");
        ShowNumberPanel(true);
        memorisedButton?.SetActive(false);
        if (InstructionLabel is not null)
            InstructionLabel.text = ShellUI.Localize(IsReversedRound ? "Ins_DigitSpan_Reversed" : "Ins_DigitSpan_Normal");
    }

    public bool IsReversedRound => currentRound > numberOfNormalRounds;

    /// <summary>True while the keypad is up and takes digits.</summary>
    public bool KeypadOpen => NumberPanel is { alpha: > 0, blocksRaycasts: true } && !pausing;

    /// <summary>The keyboard types on the keypad: digits, delete and enter for Done.</summary>
    protected override void Update()
    {
        if (!IsShown || !KeypadOpen) return;
        foreach (int digit in AssessmentKeyboard.Digits())
            if (NumberButtons.FirstOrDefault(k => k.GetValue() == digit) is { } key) InputNumber(key);
        if (AssessmentKeyboard.Delete) OnBackSpace();
        if (AssessmentKeyboard.Enter && DoneButton is { interactable: true } done) done.onClick.Invoke();
    }

    public void InputNumber(AnswerButtonNumberInput _btn)
    {
        if (pausing || PlayerGuess.Count >= CurrentAnswer.Count) return;
        PlayerGuess.Add(_btn.GetValue());
        UpdateDisplay();
    }

    public void OnBackSpace()
    {
        if (pausing || PlayerGuess.Count == 0) return;
        PlayerGuess.RemoveAt(PlayerGuess.Count - 1);
        UpdateDisplay();
    }

    public void UpdateDisplay() => SetDisplay(string.Concat(PlayerGuess.Select(d => d.ToString(CultureInfo.InvariantCulture))));

    void SetDisplay(string text)
    {
        if (numberDisplayText is not null) numberDisplayText.text = text;
        if (DoneButton is not null) DoneButton.interactable = text.Length > 0;
    }

    public void ShowNumberPanel(bool show)
    {
        if (NumberPanel is null) return;
        NumberPanel.alpha = show ? 1 : 0;
        NumberPanel.blocksRaycasts = show;
        NumberPanel.interactable = show;
    }

    public void PickRandomNumber()
    {
        CurrentAnswer.Clear();
        int r = currentRound;
        bool reversed = r > numberOfNormalRounds;
        var counts = reversed ? reversedRoundsNumberOfDigits : normalRoundsNumberOfDigits;
        int count = counts.Length == 0 ? 0 : counts[(r + 1) % 2 % counts.Length];
        var shown = new List<int>();
        for (int i = 0; i < count; i++) shown.Add(AssessmentRandom.Range(0, 10));
        CurrentAnswer.AddRange(shown);
        // The expected answer is the shown digits backwards in a reversed round.
        if (reversed) CurrentAnswer.Reverse();
        if (numberDisplayText is not null) numberDisplayText.text = string.Concat(shown.Select(d => d.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The digits as they were shown this round (the expected answer backwards in reversed rounds).</summary>
    public IReadOnlyList<int> ShownDigits => IsReversedRound ? Enumerable.Reverse(CurrentAnswer).ToList() : CurrentAnswer;

    public void OnDone()
    {
        if (pausing || PlayerGuess.Count == 0) return;
        for (int i = 0; i < PlayerGuess.Count; i++)
            Scores.Add(i < CurrentAnswer.Count && PlayerGuess[i] == CurrentAnswer[i] ? pointsPerCorrect : 0);
        StartCoroutine(Pause_IEnum());
    }

    IEnumerator Pause_IEnum()
    {
        pausing = true;
        if (NumberPanel is not null) NumberPanel.blocksRaycasts = false;
        if (numberDisplayText is not null) numberDisplayText.color = submittedColor;
        yield return new WaitForSeconds(1.4f);
        pausing = false;
        if (ShowNextTestItem()) Debug.Log("done");
        else ResetTestItem();
    }
}
