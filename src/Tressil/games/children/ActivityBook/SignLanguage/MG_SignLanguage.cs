using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.SignLanguage;

/// <summary>A hand sign: its picture and its number (its 1-based place in the sign list).</summary>
public sealed record Sign(Sprite? Icon, int value);

/// <summary>The number of the sign a button enters.</summary>
public sealed class SignLanguageButtonScript : MonoBehaviour
{
    public int value = 1;
}

/// <summary>One place of the sequence under the sign: its highlight shows while that place is asked.</summary>
public sealed class CurrentSignIndicatorBehaviour : MonoBehaviour
{
    public GameObject? cue;
    public GameObject? Cue => cue;
}

/// <summary>
/// Sign Language: a teacher shows a sequence of hand signs one at a time, then the child repeats it with the sign
/// buttons; the first wrong sign fails the round.
/// </summary>
public sealed class MG_SignLanguage : MinigameBase
{
    public const int Id = 5;

    public GameObject? PropsPanel, ButtonPanel;
    public int maxSign = 3;
    public Transform? SignIndicatorHolder;
    public readonly List<CurrentSignIndicatorBehaviour> CueList = new();
    public List<Button> SignButtons = new();
    public Image? SignHolder;
    public List<Sign> SignList = new();
    public readonly List<Sign> Sequence = new();
    public GameObject? FoxObject, FoxDialogObject;
    public readonly List<Sign> SignPool = new();
    readonly List<int> playerSequence = new();
    public int currentSequenceIndex;
    public Animator? signHolderAnim;
    public Text? foxDialog;
    public int gesturePool = 2;
    public float secToShow = 1.5f;

    /// <summary>Makes a position marker; markers go back to <see cref="spareCues"/> at the round's end.</summary>
    public Func<CurrentSignIndicatorBehaviour>? makeCue;
    readonly Stack<CurrentSignIndicatorBehaviour> spareCues = new();

    public IReadOnlyList<int> PlayerSequence => playerSequence;

    public override int GameId() => Id;

    public override void SetDifficulty(string[] difficulty)
    {
        float N(int cell, float fallback) => cell < difficulty.Length && TableNumber.TryRead(difficulty[cell], out float v) ? v : fallback;
        timeLimit = (int)N(1, timeLimit);
        maxSign = Math.Max(1, (int)N(2, maxSign));
        gesturePool = Math.Clamp((int)N(3, gesturePool), 1, Math.Max(1, Math.Min(SignList.Count, SignButtons.Count)));
        secToShow = Math.Max(0.1f, N(4, secToShow));
    }

    public override void Initialize()
    {
        base.Initialize();
        if (gameTimer is not null) gameTimer.duration = timeLimit;
        Sequence.Clear();
        playerSequence.Clear();
        currentSequenceIndex = 0;
        ButtonPanel?.SetActive(false);
        SignPool.Clear();
        SignPool.AddRange(SignList.Take(gesturePool));
        var random = Book?.random ?? new System.Random();
        for (int i = 0; i < maxSign && SignPool.Count > 0; i++)
        {
            Sequence.Add(SignPool[random.Next(SignPool.Count)]);
            var cue = spareCues.Count > 0 ? spareCues.Pop() : makeCue?.Invoke();
            if (cue is null) continue;
            if (SignIndicatorHolder is not null) cue.transform.SetParent(SignIndicatorHolder, false);
            cue.transform.SetAsLastSibling();
            cue.Cue?.SetActive(false);
            cue.gameObject.SetActive(true);
            CueList.Add(cue);
        }
        StartCoroutine(IntroSequence());
    }

    public override IEnumerator IntroSequence()
    {
        yield return genericWait;
        PropsPanel?.SetActive(true);
        yield return genericWait;
        FoxObject?.SetActive(true);
        if (foxDialog is not null) foxDialog.text = ShellUI.Localize("WatchAndRemember");
        yield return genericWait;
        FoxDialogObject?.SetActive(true);
        yield return genericWait;
        for (int k = 0; k < Sequence.Count; k++)
        {
            Cue(k, true);
            ShowSign(Sequence[k]);
            yield return new WaitForSeconds(secToShow);
            SignHolder?.gameObject.SetActive(false);
            Cue(k, false);
        }
        currentSequenceIndex = 0;
        yield return genericWait;
        ButtonPanel?.SetActive(true);
        yield return StartCoroutine(ShowButtonsRoutine());
    }

    IEnumerator ShowButtonsRoutine()
    {
        FoxDialogObject?.SetActive(false);
        if (foxDialog is not null) foxDialog.text = ShellUI.Localize("RepeatTheSequence");
        FoxDialogObject?.SetActive(true);
        for (int i = 0; i < gesturePool && i < SignButtons.Count; i++)
        {
            SignButtons[i].gameObject.SetActive(true);
            yield return genericWait;
        }
        // The buttons take clicks only from the hand-over on, so no sign counts before the round timer can run.
        for (int i = 0; i < gesturePool && i < SignButtons.Count; i++)
        {
            var button = SignButtons[i];
            int value = button.GetComponent<SignLanguageButtonScript>()?.value ?? i + 1;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OnClick(value));
        }
        TimerObject?.SetActive(true);
        Cue(0, true);
        yield return StartCoroutine(base.IntroSequence());
    }

    void Cue(int place, bool shown)
    {
        if (place >= 0 && place < CueList.Count) CueList[place].Cue?.SetActive(shown);
    }

    void ShowSign(Sign sign)
    {
        if (SignHolder is null) return;
        SignHolder.sprite = sign.Icon;
        SignHolder.gameObject.SetActive(false);
        SignHolder.gameObject.SetActive(true);
        signHolderAnim?.Play(sign.value < 4 ? "Normal" : "Square", -1, 0);
        Play("Appear");
    }

    public void OnClick(int value)
    {
        if (!introSequenceDone || FeedBackVisible) return;
        playerSequence.Add(value);
        if (value >= 1 && value <= SignList.Count) ShowSign(SignList[value - 1]);
        CheckIfRight();
    }

    public void CheckIfRight()
    {
        SetT1();
        int k = playerSequence.Count - 1;
        if (k >= maxSign || k >= Sequence.Count) return;
        if (playerSequence[k] == Sequence[k].value)
        {
            Play("Correct");
            if (currentSequenceIndex + 1 == maxSign) StartCoroutine(DelayedAddRoutine());
            else
            {
                Cue(currentSequenceIndex, false);
                currentSequenceIndex++;
                Cue(currentSequenceIndex, true);
            }
        }
        else MiniGameHandler?.TransitionTo(GAME_STATE.TIMER_END, true);
    }

    IEnumerator DelayedAddRoutine()
    {
        yield return genericWait;
        currentSequenceIndex = maxSign;
    }

    public override bool LevelClear()
    {
        bool cleared = currentSequenceIndex == maxSign;
        if (cleared && gameTimer is not null) gameTimer.enabled = false;
        return cleared;
    }

    public override void OnInitialize()
    {
        Initialize();
        MiniGameHandler?.TransitionTo(GAME_STATE.GAME, introSequenceDone);
    }

    public override void OnEndGame()
    {
        Sequence.Clear();
        playerSequence.Clear();
        currentSequenceIndex = 0;
        ButtonPanel?.SetActive(false);
        SignHolder?.gameObject.SetActive(false);
        foreach (var cue in CueList)
        {
            cue.gameObject.SetActive(false);
            spareCues.Push(cue);
        }
        CueList.Clear();
        foreach (var b in SignButtons)
        {
            b.onClick.RemoveAllListeners();
            b.gameObject.SetActive(false);
        }
        FoxObject?.SetActive(false);
        FoxDialogObject?.SetActive(false);
        PropsPanel?.SetActive(false);
        base.OnEndGame();
    }
}
