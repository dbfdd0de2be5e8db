/*
 * Runs a find-the-mirrored-digits item in which picks are kept as a list of buttons and scored
 * together on Done. Initialize sets the scoring and the Done button, ResetTestItem deals a fresh
 * field for a round, and OnClick keeps currentAnswers in step with the buttons. OnDoneClick adds
 * one score per pick, then moves on or deals again.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Item Q3: a field of digits 1 to 7, each turned at random, five of them mirrored; the user picks exactly five and
/// each picked mirrored digit scores a point. Two rounds.
/// </summary>
public class Q3VisualImageFlip : TestItem
{
    public int numberOfDigitsToReverse = 5;
    /// <summary>
    /// Indices into Choices of the mirrored digits, not the digits displayed.
    /// </summary>
    public List<int> Numbers = new();
    public List<AnswerBoxImageFlip> currentAnswers = new();
    public List<AnswerBoxImageFlip> Choices = new();
    public Button? doneBtn;
    Action[] choiceButtonActions = Array.Empty<Action>();

    protected override void Start() => MakeActions();

    void MakeActions()
    {
        // The delegates are kept so that RemoveListener gets the same instance that was added;
        // they are rebuilt only when the number of choices changes.
        if (choiceButtonActions.Length == Choices.Count) return;
        choiceButtonActions = new Action[Choices.Count];
        for (int i = 0; i < Choices.Count; i++)
        {
            var choice = Choices[i];
            choiceButtonActions[i] = () => OnClick(choice);
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        numberOfRounds = 2;
        pointsPerCorrect = 1;
        maxScore = 10;
        Scores.Clear();
        MakeActions();
        if (doneBtn is not null)
        {
            doneBtn.onClick.RemoveListener(OnDoneClick);
            doneBtn.onClick.AddListener(OnDoneClick);
            doneBtn.interactable = false;
        }
    }

    public override void ResetTestItem()
    {
        MakeActions();
        if (doneBtn is not null) doneBtn.interactable = false;
        currentAnswers.Clear();
        Numbers.Clear();
        for (int i = 0; i < Choices.Count; i++)
        {
            Numbers.Add(i);
            Choices[i].ResetIcons();
        }
        Numbers.Shuffle();
        Numbers.Shuffle();
        int k = numberOfDigitsToReverse;
        // Leaves k shuffled indices: with 20 choices and k = 5 it removes 15 from index 4 on,
        // keeping the first four and the last.
        if (Numbers.Count > k) Numbers.RemoveRange(k - 1, Numbers.Count - k);
        for (int i = 0; i < Choices.Count; i++)
        {
            var choice = Choices[i];
            if (choice.txt is { } label)
            {
                label.text = string.Format(CultureInfo.InvariantCulture, "{0}", AssessmentRandom.Range(1, 8));
                if (Numbers.Contains(i))
                {
                    label.transform.localScale = new Vector3(-1, 1, 1);
                    choice.SetValue(true);
                }
                var s = label.transform.localScale;
                // Multiplying the current x scale keeps its sign, so a mirrored digit goes from -1
                // to -0.7 and stays mirrored.
                label.transform.localScale = new Vector3(s.x * 0.7f, 0.7f, 1);
                label.transform.localEulerAngles = new Vector3(0, 0, AssessmentRandom.Range(0, 360));
            }
            else if (Numbers.Contains(i))
            {
                choice.SetValue(true);
            }
            // Removing first keeps one handler per button over the rounds; with two, a single
            // click would pick and unpick at once.
            choice.btn?.onClick.RemoveListener(choiceButtonActions[i]);
            choice.btn?.onClick.AddListener(choiceButtonActions[i]);
        }
    }

    public void OnClick(AnswerBoxImageFlip btn)
    {
        // With the full number picked, only a pressed button responds, so the user must drop a
        // pick before choosing another.
        if (currentAnswers.Count >= numberOfDigitsToReverse)
        {
            if (btn.pressed)
            {
                btn.Click();
                currentAnswers.Remove(btn);
            }
        }
        else
        {
            btn.Click();
            // Remove returns false when the button was not yet picked, so this one line toggles
            // it.
            if (!currentAnswers.Remove(btn)) currentAnswers.Add(btn);
        }
        if (doneBtn is not null) doneBtn.interactable = currentAnswers.Count == numberOfDigitsToReverse;
    }

    public void OnDoneClick()
    {
        if (currentAnswers.Count < numberOfDigitsToReverse) return;
        foreach (var answer in currentAnswers) Scores.Add(answer.GetValue() ? pointsPerCorrect : 0);
        if (ShowNextTestItem()) Debug.Log("next!");
        else ResetTestItem();
    }
}
