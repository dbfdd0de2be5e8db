using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Item Q1: the twenty words of the memorised category on buttons in random order; the user picks exactly ten and
/// each picked word that was shown scores a point.
/// </summary>
public class Q1ImmediateRecall : TestItem
{
    public Q1Q6WordPool? wordBankManager;
    public List<AnswerButtonStr> AnswerButtons = new();
    public List<string> currentAnswers = new();
    public List<string> randomPool = new();
    public Button? doneBtn;
    Action[] answerButtonActions = Array.Empty<Action>();

    protected override void Start() => MakeActions();

    void MakeActions()
    {
        if (answerButtonActions.Length == AnswerButtons.Count) return;
        answerButtonActions = new Action[AnswerButtons.Count];
        for (int i = 0; i < AnswerButtons.Count; i++)
        {
            var button = AnswerButtons[i];
            answerButtonActions[i] = () => OnButtonClick(button);
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        numberOfRounds = 1;
        pointsPerCorrect = 1;
        maxScore = 10;
        MakeActions();
        currentAnswers.Clear();
        randomPool = wordBankManager?.GetRandomWords() ?? new List<string>();
        for (int i = 0; i < AnswerButtons.Count; i++)
        {
            var button = AnswerButtons[i];
            button.ResetButton();
            if (button.txt is not null) button.txt.text = i < randomPool.Count ? randomPool[i] : "";
            button.btn?.onClick.RemoveAllListeners();
            button.btn?.onClick.AddListener(answerButtonActions[i]);
        }
        if (doneBtn is not null)
        {
            doneBtn.onClick.RemoveListener(OnDoneClick);
            doneBtn.onClick.AddListener(OnDoneClick);
            doneBtn.interactable = false;
        }
    }

    public void OnButtonClick(AnswerButtonStr btn)
    {
        AudioManager.instance?.PlayAudioClip("pick");
        string word = btn.GetValue();
        if (currentAnswers.Count < maxScore)
        {
            btn.Click();
            if (currentAnswers.Any(a => string.Equals(a, word, StringComparison.OrdinalIgnoreCase)))
                currentAnswers.RemoveAll(a => string.Equals(a, word, StringComparison.OrdinalIgnoreCase));
            else
                currentAnswers.Add(word);
        }
        else if (btn.pressed)
        {
            btn.Click();
            currentAnswers.Remove(word);
        }
        if (doneBtn is not null) doneBtn.interactable = currentAnswers.Count == maxScore;
    }

    public void OnDoneClick()
    {
        // Done is only enabled with ten picks; a stray call with fewer must not end the item.
        if (currentAnswers.Count != maxScore || Scores.Count >= numberOfRounds) return;
        int correct = wordBankManager?.CheckAnswers(currentAnswers) ?? 0;
        Scores.Add(correct * pointsPerCorrect);
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", correct, maxScore));
        if (doneBtn is not null) doneBtn.interactable = false;
        if (ShowNextTestItem()) Debug.Log("next!");
    }
}

/// <summary>Item Q6: the same recall as Q1, later in the list, with its own random order of the buttons.</summary>
public class Q6DelayedRecall : Q1ImmediateRecall
{
}
