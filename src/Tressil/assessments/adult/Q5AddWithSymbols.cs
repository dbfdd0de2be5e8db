/*
 * Runs the rounds of a symbol addition item. ResetTestItem deals the shuffled symbols out to the
 * digits, lays the keypad in a second shuffled order and calls GenerateQuestion, which picks two
 * numbers and opens one slot per digit of their sum. Keypad taps and typed digits both go through
 * OnClickNumber, and clearing goes through BackSpace; the two share PlayerAnswer, counter and the
 * slots' own values, and must keep them in step. OnDone scores the answer, then either leaves the
 * item or resets it for another round. MakeActions has to run before listeners are attached,
 * because they are attached by index from its arrays.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Item Q5: ten symbols stand for the digits (a guide shows which is which); the user adds two symbols and enters
/// the sum symbol by symbol on a keypad of symbols. A new code every round; a right sum scores two points.
/// </summary>
public partial class Q5AddWithSymbols : TestItem
{
    /// <summary>
    /// The symbol at each position carries that position as its value; CodedNumberPool holds copies
    /// of the same entries in keypad order.
    /// </summary>
    public List<CodedNumber> CurrentNumberCode = new();
    public List<CodedNumber> CodedNumberPool = new();
    public List<Sprite> SymbolIconPool = new();
    public List<Image> SymbolsGuide = new();
    public List<AnswerButtonNumberInput> AnswerButtonList = new();
    public Image? SymbolA, SymbolB;
    public List<AnswerSlotBehaviour> answerSlotList = new();
    public int valueA = -1;
    public int valueB = -1;
    /// <summary>
    /// The expected answer as text: its length decides how many slots are in play, and CheckAnswer
    /// compares against it.
    /// </summary>
    public string sum = "";
    /// <summary>
    /// Index of the slot that the next digit goes into. In a two-digit sum it rests on the first
    /// empty slot while there is one.
    /// </summary>
    public int counter;
    /// <summary>
    /// One entry per digit of the sum: 0 before any input, -1 after a clear, otherwise the digit
    /// entered.
    /// </summary>
    public List<int> PlayerAnswer = new();
    public Button? DoneButton;
    /// <summary>
    /// The delegates are kept because RemoveListener only finds the instance that was added; a new
    /// lambda each round would pile up and one tap would enter its digit several times.
    /// </summary>
    Action[] answerButtonActions = Array.Empty<Action>();
    Action[] answerSlotActions = Array.Empty<Action>();

    protected override void Start() => MakeActions();

    void MakeActions()
    {
        // The arrays are rebuilt only when the list length has changed, so repeated calls keep the
        // delegates that are already attached.
        if (answerButtonActions.Length != AnswerButtonList.Count)
        {
            answerButtonActions = new Action[AnswerButtonList.Count];
            for (int i = 0; i < AnswerButtonList.Count; i++)
            {
                // A local inside the loop gives each lambda its own key; capturing i would leave
                // them all with its final value.
                var key = AnswerButtonList[i];
                answerButtonActions[i] = () => OnClickNumber(key);
            }
        }
        if (answerSlotActions.Length != answerSlotList.Count)
        {
            answerSlotActions = new Action[answerSlotList.Count];
            for (int i = 0; i < answerSlotList.Count; i++)
            {
                var slot = answerSlotList[i];
                answerSlotActions[i] = () => BackSpace(slot);
            }
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        numberOfRounds = 5;
        pointsPerCorrect = 2;
        maxScore = 10;
        MakeActions();
    }

    public override void ResetTestItem()
    {
        MakeActions();
        // GenerateQuestion only appends to PlayerAnswer, so it must be emptied here first or the
        // places of the last round would stay in front.
        PlayerAnswer.Clear();
        CodedNumberPool.Clear();
        CurrentNumberCode.Clear();
        SymbolIconPool.Shuffle();
        SymbolIconPool.Shuffle();
        SetDone(false);
        counter = 0;
        foreach (var slot in answerSlotList)
        {
            slot.ResetIcon();
            // Every slot is hidden here and GenerateQuestion shows those it needs, so a one-digit
            // sum leaves the second hidden.
            slot.gameObject.SetActive(false);
        }
        for (int i = 0; i < SymbolIconPool.Count; i++)
        {
            // After the shuffle the index is the digit: the sprite now at index 3 stands for 3,
            // and the fourth guide cell shows it.
            CurrentNumberCode.Add(new CodedNumber(SymbolIconPool[i], i));
            if (i < SymbolsGuide.Count) SymbolsGuide[i].sprite = SymbolIconPool[i];
        }
        for (int d = 0; d < SymbolIconPool.Count; d++)
            if (FindSymbolEquivalent(d) is { } code) CodedNumberPool.Add(new CodedNumber(code));
        // Only the copies are shuffled, so the keypad order gives no hint of the digits while the
        // guide stays in order 0 to 9.
        CodedNumberPool.Shuffle();
        for (int i = 0; i < AnswerButtonList.Count && i < CodedNumberPool.Count; i++)
        {
            var key = AnswerButtonList[i];
            key.ResetIcon();
            key.SetIcon(CodedNumberPool[i].icon, CodedNumberPool[i].value);
            // Removing before adding leaves one listener per key however many rounds are played.
            key.btn?.onClick.RemoveListener(answerButtonActions[i]);
            key.btn?.onClick.AddListener(answerButtonActions[i]);
        }
        GenerateQuestion();
    }

    public void GenerateQuestion()
    {
        valueA = AssessmentRandom.Range(0, 10);
        // Starting at 1 keeps the sum above 0, so the untouched answers "0" and "00" cannot match
        // it.
        valueB = AssessmentRandom.Range(1, 10);
        // With 7 and 8 this gives "15" and two slots open; with 2 and 3 it gives "5" and one
        // opens.
        sum = string.Format(CultureInfo.InvariantCulture, "{0}", valueA + valueB);
        if (SymbolA is not null) SymbolA.sprite = FindSymbolEquivalent(valueA)?.icon;
        if (SymbolB is not null) SymbolB.sprite = FindSymbolEquivalent(valueB)?.icon;
        for (int i = 0; i < sum.Length && i < answerSlotList.Count; i++)
        {
            var slot = answerSlotList[i];
            slot.gameObject.SetActive(true);
            // BackSpace uses this index to find the place in PlayerAnswer, so it must equal the
            // slot's position in the list.
            slot.index = i;
            slot.btn?.onClick.RemoveListener(answerSlotActions[i]);
            slot.btn?.onClick.AddListener(answerSlotActions[i]);
            PlayerAnswer.Add(0);
        }
    }

    /// <summary>
    /// The keyboard enters the sum too: a digit typed enters the symbol that stands for it, delete clears the last
    /// filled place and enter is Done.
    /// </summary>
    protected override void Update()
    {
        if (!IsShown || Scores.Count >= numberOfRounds) return;
        // The key is looked up by the digit it carries this round, not by its position on the pad.
        foreach (int digit in AssessmentKeyboard.Digits())
            if (AnswerButtonList.FirstOrDefault(k => k.GetValue() == digit) is { } key) OnClickNumber(key);
        if (AssessmentKeyboard.Delete)
        {
            // Searches from the right over the slots in play, so delete takes back the rightmost
            // symbol first.
            for (int i = Math.Min(sum.Length, answerSlotList.Count) - 1; i >= 0; i--)
                if (answerSlotList[i].Value != -1)
                {
                    BackSpace(answerSlotList[i]);
                    break;
                }
        }
        // Invoking the button's own event runs the same listeners as a tap, and the interactable
        // test keeps enter from handing in an unfinished sum.
        if (AssessmentKeyboard.Enter && DoneButton is { interactable: true } done) done.onClick.Invoke();
    }

    /// <summary>
    /// Gives null when no symbol stands for the value, as for every value before the first reset.
    /// </summary>
    public CodedNumber? FindSymbolEquivalent(int val) => CurrentNumberCode.FirstOrDefault(c => c.value == val);

    /// <summary>
    /// Enters one digit. A one-digit sum lets a new press replace the old one; a two-digit sum
    /// fills the empty slots and ignores presses once both are full, until one is cleared.
    /// </summary>
    public void OnClickNumber(AnswerButtonNumberInput btnNum)
    {
        int v = btnNum.GetValue();
        if (FindSymbolEquivalent(v) is not { } code || PlayerAnswer.Count == 0) return;
        AudioManager.instance?.PlayAudioClip("pick");
        if (sum.Length == 1)
        {
            counter = 0;
            PlayerAnswer[0] = v;
            answerSlotList[0].SetIcon(code);
            SetDone(true);
            return;
        }
        if (answerSlotList[counter].Value != -1)
        {
            if (FirstEmptySlot() is int empty)
            {
                counter = empty;
                SetDone(false);
            }
            return;
        }
        PlayerAnswer[counter] = v;
        answerSlotList[counter].SetIcon(code);
        // This step only matters when both slots are full, since the first empty slot, if there is
        // one, overrides it just below.
        counter = counter == 0 ? 1 : 0;
        if (FirstEmptySlot() is int next)
        {
            counter = next;
            SetDone(false);
        }
        else SetDone(true);
    }

    /// <summary>A tap on a filled slot clears it; Done waits until every slot holds a digit again.</summary>
    public void BackSpace(AnswerSlotBehaviour btn)
    {
        if (btn.index >= PlayerAnswer.Count) return;
        PlayerAnswer[btn.index] = -1;
        counter = btn.index;
        btn.ResetIcon();
        // An empty first slot takes precedence, so after both are cleared, in either order, entry
        // starts again from the left.
        if (answerSlotList[0].Value == -1) counter = 0;
        // Clearing only the second slot used to leave Done enabled, so a half-entered sum could be handed in.
        if (FirstEmptySlot() is not null) SetDone(false);
    }

    public void OnDone()
    {
        // Once all rounds are scored, a further press must not add another score.
        if (Scores.Count >= numberOfRounds) return;
        Scores.Add(CheckAnswer() ? pointsPerCorrect : 0);
        if (ShowNextTestItem()) Debug.Log("Done");
        else ResetTestItem();
    }

    /// <summary>
    /// Places are joined in order, so 1 and 5 give "15"; a cleared place contributes "-1" and
    /// cannot match.
    /// </summary>
    public bool CheckAnswer() => string.Concat(PlayerAnswer.Select(d => d.ToString(CultureInfo.InvariantCulture))) == sum;

    /// <summary>
    /// Looks only at slots the sum uses, from the left; null means that all of them are filled and
    /// Done may be enabled.
    /// </summary>
    int? FirstEmptySlot()
    {
        for (int i = 0; i < sum.Length && i < answerSlotList.Count; i++)
            if (answerSlotList[i].Value == -1) return i;
        return null;
    }

    void SetDone(bool on)
    {
        if (DoneButton is not null) DoneButton.interactable = on;
    }
}
