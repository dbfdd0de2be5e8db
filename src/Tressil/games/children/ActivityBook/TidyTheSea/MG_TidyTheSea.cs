using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.TidyTheSea;

/// <summary>
/// Tidy the Sea: bubbles each hold a different number of sea critters; the child drags them into the trays so
/// that the numbers run from fewer to more or from more to fewer. All trays right clears the round; all trays
/// filled with one wrong fails it at once.
/// </summary>
public sealed class MG_TidyTheSea : MinigameBase
{
    public const int Id = 6;
    public const string LessToMore = "LessToMore", MoreToLess = "MoreToLess";
    public const float FloatRadius = 85;

    public static MG_TidyTheSea? instance;

    public int minNumberOfObjects = 1;
    public int maxNumberofObjects = 6;
    public bool withSkipped;
    public bool diffColors;
    public int numberOfTrays = 2;
    public bool motion;
    public int inkBubbleCount;
    public float inkBubbleDuration;
    public Text? instructionText;
    public List<BubbleDragBehaviour> Bubbles = new();
    public List<GameObject> bubbleTray = new();
    public TrayHandler? trayHandler;
    public readonly List<int> answerList = new();
    public int inkCounter;
    public float _InkBubbleTransition = 0.5f;
    public float _timer;

    /// <summary>The order asked this round: <see cref="LessToMore"/> or <see cref="MoreToLess"/>.</summary>
    public string arrangement = LessToMore;

    public System.Random random = new();

    public override int GameId() => Id;

    public override void SetDifficulty(string[] difficulty)
    {
        timeLimit = RowCell.Number(difficulty, 1, 20);
        minNumberOfObjects = Math.Max(1, (int)RowCell.Number(difficulty, 2, 1));
        maxNumberofObjects = Math.Max(minNumberOfObjects, (int)RowCell.Number(difficulty, 3, 6));
        withSkipped = RowCell.Flag(difficulty, 4);
        diffColors = RowCell.Flag(difficulty, 5);
        // More trays than the scene has (or kinds, when each bubble needs its own) cannot be laid out.
        int most = Math.Min(Bubbles.Count, trayHandler?.Trays.Count ?? 0);
        if (diffColors) most = Math.Min(most, Enum.GetValues<SEA_CRITTERS>().Length);
        numberOfTrays = Math.Clamp((int)RowCell.Number(difficulty, 6, 2), 2, Math.Max(2, most));
        motion = RowCell.Flag(difficulty, 7);
        inkBubbleCount = Math.Max(0, (int)RowCell.Number(difficulty, 8, 0));
        inkBubbleDuration = Math.Max(0, RowCell.Number(difficulty, 9, 0));
    }

    /// <summary>Uniform in [x, y); x itself when the range is empty.</summary>
    int Range(int x, int y) => y <= x ? x : random.Next(x, y);

    /// <summary>
    /// The round's counts, all different: n in a row from a random start, or (with skips) a short run followed
    /// by steps of two while they stay below <paramref name="hi"/>. <paramref name="range"/> draws in [x, y).
    /// </summary>
    public static List<int> DrawCounts(Func<int, int, int> range, int lo, int hi, int n, bool skipped)
    {
        var counts = new List<int>(n);
        if (!skipped)
        {
            int a = range(lo, hi - n);
            for (int i = 0; i < n; i++) counts.Add(a + i);
            return counts;
        }
        int start = range(lo, hi - n + 1);
        int run = Math.Min(range(1, 4), n);
        for (int i = 0; i < run; i++) counts.Add(start + i);
        while (counts.Count < n)
        {
            int prev = counts[^1];
            counts.Add(prev + 2 < hi ? prev + 2 : prev + 1);
        }
        return counts;
    }

    /// <summary>What the trays ask for, tray by tray: the counts in the order the instruction names.</summary>
    public static List<int> TrayAnswers(IEnumerable<int> counts, bool lessToMore) =>
        lessToMore ? counts.OrderBy(c => c).ToList() : counts.OrderByDescending(c => c).ToList();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Initialize()
    {
        instance = this;
        if (miniGameHandler is not null) random = miniGameHandler.random;
        base.Initialize();
        if (gameTimer is not null) gameTimer.duration = timeLimit;
        inkCounter = 0;
        _timer = 0;
        int n = Math.Min(numberOfTrays, Math.Min(Bubbles.Count, bubbleTray.Count));
        if (trayHandler is not null)
        {
            trayHandler.minigameManager = this;
            trayHandler.Counter = 0;
        }
        answerList.Clear();
        for (int i = 0; i < n; i++) bubbleTray[i].SetActive(true);

        answerList.AddRange(DrawCounts(Range, minNumberOfObjects, maxNumberofObjects, n, withSkipped));
        Shuffle(answerList);
        var kinds = Enum.GetValues<SEA_CRITTERS>().ToList();
        Shuffle(kinds);
        for (int i = 0; i < n; i++) Bubbles[i].BubbleSetUp(answerList[i], diffColors ? kinds[i] : kinds[0], motion, random);
        SetArrangement(n);

        for (int i = 0; i < n; i++) bubbleTray[i].SetActive(false);
        StartCoroutine(IntroSequence());
    }

    void Shuffle<T>(IList<T> list)
    {
        for (int n = list.Count; n > 1;)
        {
            int k = random.Next(n--);
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    void SetArrangement(int n)
    {
        bool lessToMore = random.Next(1, 11) <= 5;
        arrangement = lessToMore ? LessToMore : MoreToLess;
        if (instructionText is not null) instructionText.text = ShellUI.Localize(arrangement);
        trayHandler?.InitializeTrays(n, TrayAnswers(answerList, lessToMore));
        // Each bubble slot sits over its tray.
        for (int i = 0; i < n && trayHandler is not null && i < trayHandler.Trays.Count; i++)
            if (bubbleTray[i].transform is RectTransform slot && trayHandler.Trays[i].transform is RectTransform tray)
                slot.anchoredPosition = new Vector2(tray.anchoredPosition.x, slot.anchoredPosition.y);
    }

    public int TrayCount => Math.Min(numberOfTrays, Math.Min(Bubbles.Count, bubbleTray.Count));

    public override IEnumerator IntroSequence()
    {
        yield return genericWait;
        for (int i = 0; i < TrayCount; i++)
        {
            yield return genericWait;
            bubbleTray[i].SetActive(true);
            Play("Appear");
        }
        TimerObject?.SetActive(true);
        yield return StartCoroutine(base.IntroSequence());
    }

    public override void OnInitialize()
    {
        Initialize();
        MiniGameHandler?.TransitionTo(GAME_STATE.GAME, introSequenceDone);
    }

    public override bool LevelClear()
    {
        if (trayHandler is null || trayHandler.Counter < TrayCount) return false;
        if (trayHandler.AllSolved(TrayCount)) return true;
        MiniGameHandler?.TransitionTo(GAME_STATE.TIMER_END, true);
        return false;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (inkBubbleCount <= 0 || !introSequenceDone || timerEnd) return;
        if (inkCounter < inkBubbleCount && _timer >= _InkBubbleTransition)
        {
            var bubble = Bubbles[random.Next(TrayCount)];
            if (!bubble.IsInk)
            {
                bubble.IsInk = true;
                bubble.StartCoroutine(bubble.InkRoutine(inkBubbleDuration, this));
                _timer = 0;
                inkCounter++;
                return;
            }
        }
        _timer += Time.deltaTime;
    }

    /// <summary>An ink blot has cleared from a bubble.</summary>
    public void InkCleared() => inkCounter = Math.Max(0, inkCounter - 1);

    public override void OnEndGame()
    {
        for (int i = 0; i < bubbleTray.Count; i++)
        {
            if (i < Bubbles.Count) Bubbles[i].ResetBubble();
            bubbleTray[i].SetActive(false);
        }
        trayHandler?.ResetTrays();
        base.OnEndGame();
    }

    /// <summary>A tray has taken a bubble or let one go: the first such move of the round is timed.</summary>
    public void Responded() => SetT1();
}
