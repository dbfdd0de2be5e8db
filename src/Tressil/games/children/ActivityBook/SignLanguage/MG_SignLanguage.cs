/*
 * Draws a random sequence of signs for each round, plays it once as an intro, then checks the
 * child's clicks against it place by place. OnInitialize calls Initialize, whose coroutine shows
 * the signs, reveals the buttons and ends in the base hand-off that starts the timers. After that
 * OnClick feeds CheckIfRight, which moves currentSequenceIndex along; LevelClear turns true when
 * that index equals maxSign, while a wrong sign asks the handler for TIMER_END. SetDifficulty has
 * to run before Initialize for its numbers to shape the round, and OnEndGame clears what the round
 * built.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.SignLanguage;

/// <summary>
/// Sign Language: a fox shows a sequence of hand signs one at a time while markers show the place; then the
/// child repeats it on the sign buttons. The first wrong sign fails the round; the whole sequence clears it.
/// </summary>
public sealed class MG_SignLanguage : MinigameBase
{
    /// <summary>
    /// Differs from BonusId, so the behaviour score comes from the two weighted times and not from
    /// a plain 1 or 0.
    /// </summary>
    public const int Id = 5;
    public const string WatchAndRemember = "WatchAndRemember", RepeatTheSequence = "RepeatTheSequence";

    public GameObject? PropsPanel;
    public GameObject? ButtonPanel;
    public int maxSign = 3;
    public Transform? SignIndicatorHolder;
    public readonly List<CurrentSignIndicatorBehaviour> CueList = new();
    public List<Button> SignButtons = new();
    public Image? SignHolder;
    public List<Sign> SignList = new();
    public readonly List<Sign> Sequence = new();
    public GameObject? FoxObject;
    public GameObject? FoxDialogObject;
    public readonly List<Sign> SignPool = new();
    readonly List<int> playerSequence = new();
    /// <summary>
    /// Zero-based place the child has to answer next; the value maxSign, one past the last place,
    /// means the sequence is complete.
    /// </summary>
    public int currentSequenceIndex;
    public GenericOnSetActive? signHolderOnSetActive;
    public Animator? signHolderAnim;
    public Text? foxDialog;
    public int gesturePool = 2;
    public float secToShow = 1.5f;

    /// <summary>Space between two markers, and between two sign buttons, of their rows.</summary>
    public float markerSpacing = 72, buttonSpacing = 205;

    public System.Random random = new();
    bool looked;

    public List<int> PlayerSequence => playerSequence;

    /// <summary>The sign buttons take clicks: from the hand-off to play until the round ends.</summary>
    public bool ButtonsListening { get; private set; }

    public override int GameId() => Id;

    /// <summary>
    /// The lookups run on the first enable only, and ??= keeps the references SignLanguagePage has
    /// already assigned.
    /// </summary>
    protected override void OnEnable()
    {
        if (looked) return;
        looked = true;
        if (SignHolder is not null)
        {
            signHolderOnSetActive ??= SignHolder.GetComponent<GenericOnSetActive>();
            signHolderAnim ??= SignHolder.GetComponent<Animator>();
        }
        foxDialog ??= FoxDialogObject?.GetComponentInChildren<Text>(true);
        gameTimer ??= TimerObject?.GetComponentInChildren<GenericTimer>(true);
        genericWait = new WaitForSeconds(genericDelay);
    }

    public override void SetDifficulty(string[] difficulty)
    {
        timeLimit = RowCell.Number(difficulty, 1, 20);
        // At least one sign: LevelClear compares an index that starts at 0 with maxSign, so a 0
        // here would clear the round at once.
        maxSign = Math.Max(1, (int)RowCell.Number(difficulty, 2, 3));
        // Capped by the signs that have both a picture and a button: with six of each, a cell of 9
        // gives 6. The inner Max is needed because Math.Clamp throws when its upper bound lies
        // below the lower one.
        gesturePool = Math.Clamp((int)RowCell.Number(difficulty, 3, 2), 1, Math.Max(1, Math.Min(SignList.Count, SignButtons.Count)));
        secToShow = Math.Max(0.1f, RowCell.Number(difficulty, 4, 1.5f));
    }

    public override void Initialize()
    {
        if (miniGameHandler is not null) random = miniGameHandler.random;
        base.Initialize();
        if (gameTimer is not null) gameTimer.duration = timeLimit;
        // Emptied before adding, so replayed rounds keep a single PlaySignAnimation listener
        // instead of gaining one per round.
        signHolderOnSetActive?.OnSetActive.RemoveAllListeners();
        signHolderOnSetActive?.OnSetActive.AddListener(PlaySignAnimation);
        CorrectPanel?.SetActive(false);
        WrongPanel?.SetActive(false);
        introSequenceDone = false;
        first = true;

        Sequence.Clear();
        playerSequence.Clear();
        currentSequenceIndex = 0;
        ButtonPanel?.SetActive(false);
        SignPool.Clear();
        SignPool.AddRange(SignList.Take(gesturePool));
        // Markers still held from an earlier round go back first, so CueList starts empty and its
        // indexes line up with the places in Sequence.
        ReturnMarkers();
        var pools = ObjectPoolHandler.Of(this);
        for (int i = 0; i < maxSign; i++)
        {
            // Each draw is independent, so the same sign can come up several times, even in a row.
            Sequence.Add(SignPool[random.Next(SignPool.Count)]);
            var marker = pools?.Spawn(ObjectPoolHandler.PoolType.PoolObject9, SignIndicatorHolder);
            if (marker?.GetComponent<CurrentSignIndicatorBehaviour>() is not { } cue) continue;
            CueList.Add(cue);
            cue.Cue?.SetActive(false);
            // Centres the row on its holder: three markers with a spacing of 72 sit at -72, 0 and
            // 72.
            if (marker.transform is RectTransform rt) rt.anchoredPosition = new Vector2((i - (maxSign - 1) / 2f) * markerSpacing, 0);
            marker.SetActive(true);
        }
        DetachListeners();
        StartCoroutine(IntroSequence());
    }

    public override IEnumerator IntroSequence()
    {
        yield return genericWait;
        PropsPanel?.SetActive(true);
        yield return genericWait;
        FoxObject?.SetActive(true);
        if (foxDialog is not null) foxDialog.text = ShellUI.Localize(WatchAndRemember);
        yield return genericWait;
        FoxDialogObject?.SetActive(true);
        yield return genericWait;

        for (int k = 0; k < Sequence.Count; k++)
        {
            SetCue(k, true);
            ShowSign(Sequence[k]);
            Play("Appear");
            yield return new WaitForSeconds(secToShow);
            // Hiding the holder makes the next ShowSign a fresh activation, so a sign that follows
            // itself appears anew instead of just staying up.
            SignHolder?.gameObject.SetActive(false);
            SetCue(k, false);
        }
        currentSequenceIndex = 0;
        yield return genericWait;
        ButtonPanel?.SetActive(true);
        yield return StartCoroutine(ShowButtonsRoutine());
    }

    IEnumerator ShowButtonsRoutine()
    {
        FoxDialogObject?.SetActive(false);
        if (foxDialog is not null) foxDialog.text = ShellUI.Localize(RepeatTheSequence);
        FoxDialogObject?.SetActive(true);
        int shown = Math.Min(SignButtons.Count, gesturePool);
        for (int i = 0; i < shown; i++)
        {
            // The buttons in play sit centred in their row.
            if (SignButtons[i].transform is RectTransform rt) rt.anchoredPosition = new Vector2((i - (shown - 1) / 2f) * buttonSpacing, rt.anchoredPosition.y);
            SignButtons[i].gameObject.SetActive(true);
            yield return genericWait;
        }
        TimerObject?.SetActive(true);
        SetCue(0, true);
        // The buttons' listeners come with the hand-off to play, so no click lands in the watch phase.
        var handOff = StartCoroutine(base.IntroSequence());
        while (!introSequenceDone) yield return null;
        // Attached before the hand-off has finished: a click in the half second before the round
        // timer starts reads RoundSeconds as 0, which SetT1 raises to t1_i.
        AttachListeners();
        yield return handOff;
    }

    void AttachListeners()
    {
        for (int i = 0; i < SignButtons.Count && i < gesturePool; i++)
        {
            var button = SignButtons[i];
            // Declared inside the loop, so each listener captures its own number. The fallback i +
            // 1 follows the rule that a sign's value is its list place plus one.
            int v = button.GetComponent<SignLanguageButtonScript>()?.value ?? i + 1;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OnClick(v));
        }
        ButtonsListening = true;
    }

    void DetachListeners()
    {
        foreach (var button in SignButtons) button.onClick.RemoveAllListeners();
        ButtonsListening = false;
    }

    /// <summary>
    /// The flag passed on is still false here, since Initialize has just reset it and the intro
    /// sets it only in the base hand-off.
    /// </summary>
    public override void OnInitialize()
    {
        Initialize();
        MiniGameHandler?.TransitionTo(GAME_STATE.GAME, introSequenceDone);
    }

    /// <summary>The child entered the sign of value <paramref name="v"/>.</summary>
    public void OnClick(int v)
    {
        // Beyond the intro check, this drops clicks once a result panel is up or the handler has
        // left GAME, so a decided round can't be changed.
        if (!introSequenceDone || FeedBackVisible || MiniGameHandler?.currentState != GAME_STATE.GAME) return;
        playerSequence.Add(v);
        if (v >= 1 && v <= SignList.Count)
        {
            // Switched off first, so ShowSign activates the holder again even when the previous
            // click's sign is still on it.
            SignHolder?.gameObject.SetActive(false);
            ShowSign(SignList[v - 1]);
        }
        Play("Appear");
        CheckIfRight();
    }

    public void CheckIfRight()
    {
        // Timed before the answer is judged, so a wrong first click still counts as a response and
        // CheckResults records a fail, not a timeout.
        SetT1();
        int k = playerSequence.Count - 1;
        // Ignores clicks past the last place, such as one made while DelayedAddRoutine is waiting.
        if (k >= maxSign || k >= Sequence.Count) return;
        if (playerSequence[k] == Sequence[k].value)
        {
            Play("Correct");
            // With maxSign 3, the third right sign arrives at index 2 and starts the delayed
            // finish; earlier ones move the lit marker one place on.
            if (currentSequenceIndex + 1 == maxSign) StartCoroutine(DelayedAddRoutine());
            else
            {
                SetCue(currentSequenceIndex, false);
                currentSequenceIndex++;
                SetCue(currentSequenceIndex, true);
            }
            return;
        }
        MiniGameHandler?.TransitionTo(GAME_STATE.TIMER_END, true);
    }

    /// <summary>
    /// Holds the win back for one genericWait, so the last sign can be seen before LevelClear turns
    /// true.
    /// </summary>
    IEnumerator DelayedAddRoutine()
    {
        yield return genericWait;
        currentSequenceIndex = maxSign;
    }

    /// <summary>
    /// Has a side effect: on success it stops the round timer, which freezes RoundSeconds for the
    /// clearing time that SetT2 takes. The base class calls it from both OnUpdate and CheckResults.
    /// </summary>
    public override bool LevelClear()
    {
        if (currentSequenceIndex != maxSign) return false;
        if (gameTimer is not null) gameTimer.enabled = false;
        return true;
    }

    /// <summary>
    /// The round's own clean-up comes before the base call, which deactivates this object, moves
    /// the handler on with SetNext and stops the coroutines.
    /// </summary>
    public override void OnEndGame()
    {
        Sequence.Clear();
        playerSequence.Clear();
        currentSequenceIndex = 0;
        ButtonPanel?.SetActive(false);
        SignHolder?.gameObject.SetActive(false);
        ReturnMarkers();
        DetachListeners();
        foreach (var button in SignButtons) button.gameObject.SetActive(false);
        FoxObject?.SetActive(false);
        FoxDialogObject?.SetActive(false);
        PropsPanel?.SetActive(false);
        base.OnEndGame();
    }

    /// <summary>
    /// Cues are switched off before storing, so a reused marker doesn't come back lit.
    /// </summary>
    void ReturnMarkers()
    {
        var pools = ObjectPoolHandler.Of(this);
        foreach (var cue in CueList)
        {
            cue.Cue?.SetActive(false);
            pools?.Store(cue.gameObject);
        }
        CueList.Clear();
    }

    /// <summary>
    /// Places without a marker are skipped, which lets the round go on when the pool gave none.
    /// </summary>
    void SetCue(int k, bool on)
    {
        if (k >= 0 && k < CueList.Count) CueList[k].Cue?.SetActive(on);
    }

    /// <summary>
    /// Set by ShowSign before it activates the holder, because PlaySignAnimation reads it to choose
    /// the animation.
    /// </summary>
    Sign? shown;

    void ShowSign(Sign sign)
    {
        shown = sign;
        if (SignHolder is null) return;
        SignHolder.sprite = sign.Icon;
        SignHolder.gameObject.SetActive(true);
    }

    /// <summary>Signs 1 to 3 pop in round, the others with a square swing.</summary>
    void PlaySignAnimation()
    {
        if (shown is not null) signHolderAnim?.Play(AnimationFor(shown.value));
    }

    /// <summary>
    /// Both names have to match states that SignLanguagePage adds in SignController.
    /// </summary>
    public static string AnimationFor(int value) => value < 4 ? "Normal" : "Square";
}
