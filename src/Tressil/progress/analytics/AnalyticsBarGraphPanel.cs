/*
 * Turns a category's session history into 30 slots and draws them as connected dots.
 * UpdateCurrentGraph starts the UpdateGraph coroutine, which waits for the history, has FillSlots
 * write the slot arrays, resets the dots and starts DrawBars to draw and fade in. The arrays are
 * shared state between these steps: index k is one slot and one dot, slot 29 is the current
 * period, and a score of -1 means no data. Weeks and months use only slots 18 to 29.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The history chart of one category: over the last 30 days, 12 weeks or 12 months, a dot a slot with the number
/// of sessions played in it and the highest level reached, joined left to right, and a description line under it.
/// </summary>
public class AnalyticsBarGraphPanel : MonoBehaviour
{
    public const int NUM_DAYS = 30, NUM_WEEKS = 12, NUM_MONTHS = 12;
    const int Slots = 30;

    public static AnalyticsBarGraphPanel? instance;
    /// <summary>
    /// Static, so the chosen category outlives the component; UpdateCurrentGraph builds for it and
    /// UpdateGraph stores its argument here.
    /// </summary>
    public static int c_cat;

    public GameObject? dotGraph;
    public Text? descriptionText;
    public bool showLevel = true;
    public bool showNumberOfSessions = true;
    public CanvasGroup? panel;
    public GameInfo? gameInfo;
    public int graphMode;
    /// <summary>
    /// Holds the session count when both series or only sessions are shown, and the highest level
    /// when only levels are. The level goes to floating only when both are on.
    /// </summary>
    public float[] score = new float[Slots];
    public float[] floating = new float[Slots];
    public float[] feedback = new float[Slots];
    public int[] gameIDs = new int[Slots];
    public string[] gameTitles = new string[Slots];
    public string[] time = new string[Slots];
    public List<int> highestLevelList = new();
    /// <summary>
    /// In child order of dotGraph, which makes the index the slot number.
    /// </summary>
    public AnalyticsLineConnector[] dots = Array.Empty<AnalyticsLineConnector>();
    public float daily_latestScore;
    public int dayApart;
    public int currentCategory;
    public bool useTotalPlayCount;
    public int totalPlayCount;
    public float timer;
    public bool startCounting;
    public Vector2 initialGraphPos;
    public List<BrainTrainingSessionRecord> record = new();

    Coroutine? currentBuild;

    /// <summary>
    /// Reads dotGraph, so that field must be set before the object is first activated; otherwise
    /// dots stays empty and nothing is drawn.
    /// </summary>
    protected override void Awake()
    {
        instance = this;
        panel ??= GetComponent<CanvasGroup>();
        gameInfo = FindObjectOfType<GameInfo>();
        if (dotGraph is not null)
        {
            var list = new List<AnalyticsLineConnector>();
            foreach (Transform child in dotGraph.transform)
                if (child.GetComponent<AnalyticsLineConnector>() is { } dot) list.Add(dot);
            dots = list.ToArray();
            initialGraphPos = ((RectTransform)dotGraph.transform).anchoredPosition;
        }
        for (int i = 0; i < Slots; i++)
        {
            floating[i] = -1;
            gameIDs[i] = -1;
            gameTitles[i] = "";
            time[i] = "";
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void FixedUpdate()
    {
        if (startCounting) timer += Time.fixedDeltaTime;
    }

    /// <summary>
    /// Puts the dot area back where Awake found it and ends a running build or fade, so a later
    /// display has to start a build of its own.
    /// </summary>
    protected override void OnDisable()
    {
        if (dotGraph is not null) ((RectTransform)dotGraph.transform).anchoredPosition = initialGraphPos;
        StopAllCoroutines();
    }

    public void UpdateCurrentGraph()
    {
        // An earlier build may still be waiting for the history; left running, it would fill the
        // same arrays for its own category.
        if (currentBuild is not null) StopCoroutine(currentBuild);
        currentBuild = StartCoroutine(UpdateGraph(c_cat));
    }

    /// <summary>
    /// Only stores the mode; the chart changes with the next build.
    /// </summary>
    public void SetGraphMode(int mode) => graphMode = mode;

    /// <summary>One slot's sessions of a category: how many, the highest level and the game that reached it first.</summary>
    public readonly record struct SlotResult(int level, int gameId, int playCount);

    /// <summary>The sessions of each activity id with their local day and level, in history order: read once, queried for every slot.</summary>
    public sealed class SessionDays
    {
        /// <summary>
        /// Grouped by activity id so that a slot's query walks only the sessions of the category's
        /// own games.
        /// </summary>
        readonly Dictionary<int, List<(DateTime day, int level, BrainTrainingSessionRecord record)>> byGame = new();

        public SessionDays(IEnumerable<BrainTrainingSessionRecord> sessions)
        {
            foreach (var s in sessions)
            {
                int id = s.GetActivityID();
                if (!byGame.TryGetValue(id, out var list)) byGame[id] = list = new();
                list.Add((ProgressClock.Day(s), s.GetLevel(), s));
            }
        }

        /// <summary>The category's sessions from the first to the last day (local dates, both included); none as level -1.</summary>
        public SlotResult Query(GameInfo.CognitiveGroup group, DateTime first, DateTime last, List<BrainTrainingSessionRecord>? taken = null)
        {
            // The stored days are compared as dates, so a time of day on either bound is cut off;
            // otherwise a first bound at noon would drop that day's sessions.
            first = first.Date;
            last = last.Date;
            int count = 0, best = -1, gameId = -1;
            foreach (var member in group.gameList)
            {
                if (!byGame.TryGetValue(member.id, out var list)) continue;
                foreach (var (day, level, record) in list)
                {
                    if (day < first || day > last) continue;
                    count++;
                    taken?.Add(record);
                    // Strictly greater, so the first to reach the best level keeps it, in gameList
                    // order and then history order. Levels 3, 5 and 5 give level 5, the game of
                    // the first 5 and a count of 3.
                    if (level > best)
                    {
                        best = level;
                        gameId = member.id;
                    }
                }
            }
            return count == 0 ? new SlotResult(-1, -1, 0) : new SlotResult(best, gameId, count);
        }
    }

    /// <summary>The first and last day of each slot of a mode, slot 29 the current day, week (Sunday to Saturday) or month.</summary>
    public static (DateTime first, DateTime last)[] SlotRanges(int mode, DateTime today)
    {
        today = today.Date;
        var ranges = new (DateTime, DateTime)[Slots];
        switch (mode)
        {
            case 0:
                for (int k = 0; k < Slots; k++)
                {
                    // Slot 29 is today and slot 0 is 29 days earlier.
                    var day = today.AddDays(-(29 - k));
                    ranges[k] = (day, day);
                }
                break;
            case 1:
                // DayOfWeek is 0 on Sunday. For a Wednesday the 15th this steps back 3 days to the
                // 12th, so slot 29 covers the 12th to the 18th and slot 28 the 5th to the 11th.
                var sunday = today.AddDays(-(int)today.DayOfWeek);
                for (int w = 0; w < NUM_WEEKS; w++)
                {
                    ranges[29 - w] = (sunday, sunday.AddDays(6));
                    sunday = sunday.AddDays(-7);
                }
                break;
            case 2:
                // Stepping back from the first of the month is exact; from a 31st, AddMonths would
                // clamp to the shorter month's last day.
                var firstOfMonth = new DateTime(today.Year, today.Month, 1);
                for (int m = 0; m < NUM_MONTHS; m++)
                {
                    ranges[29 - m] = (firstOfMonth, firstOfMonth.AddDays(DateTime.DaysInMonth(firstOfMonth.Year, firstOfMonth.Month) - 1));
                    firstOfMonth = firstOfMonth.AddMonths(-1);
                }
                break;
        }
        // Slots that the mode does not use keep default dates, so callers must skip them as
        // FillSlots does with firstSlot.
        return ranges;
    }

    public int GetDailyData(int category, DateTime date, out int gameId, out int playCount, IEnumerable<BrainTrainingSessionRecord> sessions)
    {
        // Replaced with a new list holding just this day's matching sessions; GetRangedData leaves
        // the field alone.
        record = new List<BrainTrainingSessionRecord>();
        var r = new SessionDays(sessions).Query(Group(category), date, date, record);
        gameId = r.gameId;
        playCount = r.playCount;
        return r.level;
    }

    public int GetRangedData(int category, DateTime start, DateTime end, out int gameId, out int playCount, IEnumerable<BrainTrainingSessionRecord> sessions)
    {
        // Sorts all the sessions into a new index on each call. To query many ranges, keep one
        // SessionDays as FillSlots does.
        var r = new SessionDays(sessions).Query(Group(category), start, end);
        gameId = r.gameId;
        playCount = r.playCount;
        return r.level;
    }

    GameInfo.CognitiveGroup Group(int category) => (gameInfo ?? GameInfo.instance)!.GetCognitiveGroup(category);

    /// <summary>The build: reads the history, fills the slots of the mode, resets the dots and starts their drawing.</summary>
    public IEnumerator UpdateGraph(int category)
    {
        timer = 0;
        startCounting = true;
        currentCategory = c_cat = category;
        highestLevelList.Clear();
        // Hides the previous drawing while the history loads; DrawBars raises the alpha again.
        if (panel is not null) panel.alpha = 0;
        for (int i = 0; i < Slots; i++)
        {
            score[i] = -1;
            floating[i] = -1;
        }
        totalPlayCount = 0;

        var reader = new SessionHistoryReader();
        // Waits until the reader has ended. If the load failed its History is an empty array, and
        // the chart is then built without data.
        yield return reader.Read_IEnum();
        var info = gameInfo ?? GameInfo.instance;
        if (info is null || category < 0 || category >= info.gameInfo.Count)
        {
            Debug.LogError("The history graph has no category group " + category.ToString(CultureInfo.InvariantCulture) + ".");
            yield break;
        }
        FillSlots(info, category, reader.History, ProgressClock.Today);

        for (int k = 0; k < dots.Length; k++)
        {
            // Clears each dot, with no previous dot to join, before DrawBars draws it anew; the
            // next line shows all 30 for days and slots 18 to 29 otherwise.
            dots[k].UpdateGraph(-1, -1, -1, "", null, false, 0);
            dots[k].gameObject.SetActive(graphMode == 0 || k >= Slots - NUM_WEEKS);
        }
        // Ends a DrawBars left from an earlier build before starting the new one, so two cannot
        // draw and fade at once. This routine has no further yield and so still runs to its end.
        StopAllCoroutines();
        StartCoroutine(DrawBars());
        startCounting = false;
        Debug.Log("TIME IT TAKES: " + timer.ToString(CultureInfo.InvariantCulture) + "secs");
    }

    /// <summary>Fills the slot arrays and captions for the mode from the sessions; a mode outside 0 to 2 fills nothing.</summary>
    public void FillSlots(GameInfo info, int category, IEnumerable<BrainTrainingSessionRecord> sessions, DateTime today)
    {
        if (graphMode < 0 || graphMode > 2) return;
        var group = info.GetCognitiveGroup(category);
        // Indexed once here and then queried for up to 30 slots.
        var days = new SessionDays(sessions);
        var ranges = SlotRanges(graphMode, today);
        int firstSlot = graphMode == 0 ? 0 : Slots - NUM_WEEKS;
        var tm = TextManager.instance;
        for (int k = 0; k < Slots; k++)
        {
            score[k] = -1;
            gameTitles[k] = "";
            if (k < firstSlot) continue;
            var (first, last) = ranges[k];
            // A week's caption takes two lines, its first day and its last. The captions of slots
            // 28 and 29 are replaced after the loop.
            time[k] = graphMode switch
            {
                0 => DayMonth(tm, first),
                1 => DayMonth(tm, first) + "-\n" + DayMonth(tm, last),
                _ => tm?.GetLocalizedDate(-1, first.Month, -1) ?? first.ToString("MMM", CultureInfo.InvariantCulture),
            };
            var r = days.Query(group, first, last);
            // Covers both no sessions (-1) and a best level of 0; the slot then keeps -1 and
            // counts as empty when drawn.
            if (r.level < 1) continue;
            int n = useTotalPlayCount ? totalPlayCount : r.playCount;
            // With both series on, 4 sessions up to level 7 give score 4 and floating 7; with
            // levels alone, score is 7. This method does not reset floating, so UpdateGraph sets
            // it to -1 beforehand.
            if (showLevel && showNumberOfSessions)
            {
                score[k] = n;
                floating[k] = r.level;
            }
            else if (showLevel) score[k] = r.level;
            else if (showNumberOfSessions) score[k] = n;
            gameTitles[k] = info.GetGameTitle(r.gameId);
            gameIDs[k] = r.gameId;
        }
        (string thisOne, string lastOne) = graphMode switch
        {
            0 => ("Score_Today", "Score_Yesterday"),
            1 => ("Score_ThisWeek", "Score_LastWeek"),
            _ => ("Score_ThisMonth", "Score_LastMonth"),
        };
        // Written after the loop, which has put dates into these two slots; done earlier, the
        // words would be overwritten.
        time[29] = ShellUI.Localize(thisOne);
        time[28] = ShellUI.Localize(lastOne);
    }

    static string DayMonth(TextManager? tm, DateTime d) =>
        tm?.GetLocalizedDate(d.Day, d.Month, -1) ?? d.ToString("d MMM", CultureInfo.InvariantCulture);

    /// <summary>The scale of the two-series drawing.</summary>
    public static float BothScale(float[] score, float[] floating, bool useTotalPlayCount, int totalPlayCount)
    {
        // The highest level counts only when two or more slots have one, else 5 stands in. A lone
        // count is doubled so that it lies at half height: 8 sessions give 16. Counts up to 4 and
        // levels up to 7 give the minimum of 10.
        int levelTop = floating.Count(f => f > 0) > 1 ? (int)floating.Max() : 5;
        int countTop = (int)score.Max();
        if (score.Count(s => s > 0) < 2) countTop *= 2;
        int top = Math.Max(countTop, levelTop);
        if (useTotalPlayCount) top = Math.Max(top, totalPlayCount);
        return Math.Max(top, 10);
    }

    /// <summary>The scale of the levels-only drawing: 10, or 20 when a single slot has data.</summary>
    public static float LevelScale(float[] score) => score.Count(s => s > 0) > 1 ? 10 : 20;

    public IEnumerator DrawBars()
    {
        if (panel is not null) panel.alpha = 0;
        // Realtime, so a time scale of 0 does not hold it up.
        yield return new WaitForSecondsRealtime(0.5f);
        // Ends as the highest shown slot with data, the one drawn as the latest dot.
        int last = 0;
        for (int k = 0; k < dots.Length && k < Slots; k++)
            if (dots[k].gameObject.activeSelf && score[k] >= 0) last = k;
        float height = ((RectTransform)transform).rect.height;
        var rt = dotGraph is not null ? (RectTransform)dotGraph.transform : (RectTransform)transform;
        height = rt.rect.height;
        for (int k = 0; k < dots.Length && k < Slots; k++)
            if (dots[k].gameObject.activeSelf && score[k] >= 0) dots[k].max = height;

        // Empty slots hold -1 and would pull the average down: scores of -1, 2 and 4 average 3.
        // With no positive score the average is 0.
        var positive = score.Where(s => s > 0).ToArray();
        float avg = positive.Length == 0 ? 0 : positive.Average();
        if (descriptionText is not null) descriptionText.text = AnalyticsUI.GetScoreDescription(c_cat, avg, dayApart);
        AnalyticsLineConnector? previous = null;
        for (int j = 0; j < dots.Length && j < Slots; j++)
        {
            var dot = dots[j];
            if (!dot.gameObject.activeSelf) continue;
            if (showLevel && showNumberOfSessions)
                dot.UpdateGraph(gameIDs[j], score[j], floating[j], gameTitles[j], BothScale(score, floating, useTotalPlayCount, totalPlayCount), time[j], previous, j == last, avg);
            else if (showLevel)
                dot.UpdateGraph(gameIDs[j], score[j], gameTitles[j], LevelScale(score), time[j], previous, j == last, avg, AnalyticsLineConnector.GraphDisplayMode.Level);
            else if (showNumberOfSessions)
            {
                // Without the total the largest count sets the scale. With it, two or more filled
                // slots use the larger of the two values and a lone slot twice that: 10 gives 20.
                float top = (int)score.Max();
                float scale = !useTotalPlayCount ? top
                    : positive.Length > 1 ? Math.Max(top, totalPlayCount) : Math.Max(2 * totalPlayCount, 2 * top);
                dot.UpdateGraph(gameIDs[j], score[j], gameTitles[j], scale, time[j], previous, j == last, avg, AnalyticsLineConnector.GraphDisplayMode.GameSession);
            }
            else continue;
            // Set after the dot is drawn, and only for slots with data, so the line runs from the
            // nearest earlier filled slot and bridges the empty ones.
            if (score[j] >= 0) previous = dot;
        }
        while (panel is not null && panel.alpha < 1)
        {
            // At 2 a second the fade takes half a second; unscaled time keeps it going while the
            // game is paused, and Min stops it at exactly 1.
            panel.alpha = Math.Min(1, panel.alpha + 2 * Time.unscaledDeltaTime);
            yield return null;
        }
    }
}
