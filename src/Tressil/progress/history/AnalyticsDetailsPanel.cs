/*
 * Draws a category's weekly and monthly cognitive-score trends as nodes joined by a line.
 * SetDisplay starts a coroutine that clears the previous plot, reads the session history, keeps
 * the category's sessions and hands them to Plot once per time scale. Plot turns the period means
 * into node positions and labels. TogglePanels then shows one of the graphs and starts its rising
 * animation. The spawned node lists and the list of running animations are shared state:
 * animations must be stopped before their nodes are destroyed or animated anew.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>A period of a trend graph: from the date of start to the date of end, both included.</summary>
public readonly record struct TimeFrame(DateTime start, DateTime end)
{
    /// <summary>
    /// Compares dates without the time of day, so a session late in the evening of the end date
    /// still counts.
    /// </summary>
    public bool Contains(DateTime day) => day.Date >= start.Date && day.Date <= end.Date;
}

/// <summary>
/// The cognitive-score trend of one category: 12 weekly and 12 monthly points, each the mean over the category's
/// activities played in the period of each one's best cognitive score there.
/// </summary>
public class AnalyticsDetailsPanel : MonoBehaviour
{
    public const float VERTICALMARK_SPACING = 90;

    public ActivityCategorySelectorUI? categorySelector;
    public Image? categoryIconUI;
    public Text? headerText, subheaderText;
    public CanvasGroup[] graphs = Array.Empty<CanvasGroup>();
    public GameObject? graphLoading;
    public Toggle[] graphToggles = Array.Empty<Toggle>();
    /// <summary>
    /// The graph shown last, 0 for weekly; it is kept when another category is displayed.
    /// </summary>
    public int selectedIndex;
    public GameObject? graphNodePrefab;
    public List<GameObject> spawnedWeeklyNodes = new(), spawnedMonthlyNodes = new(), spawnedNodes = new();
    public Text[] weeklyVerticalLineLabels = Array.Empty<Text>(), monthlyVerticalLineLabels = Array.Empty<Text>();
    public PolylineGraphic? ulrWeekly, ulrMonthly;
    public Transform? graphNodeParentWeekly, graphNodeParentMonthly;
    public float animDuration = 0.4f;

    /// <summary>The category icons by index, for a scene without a category selector.</summary>
    public Sprite?[] categorySprites = Array.Empty<Sprite?>();

    Coroutine? setDisplayCoroutine;
    /// <summary>
    /// Holds the sequencing coroutine and the one of each node, so that a switch of graph or
    /// category can stop them all.
    /// </summary>
    readonly List<Coroutine> animateCoroutines = new();

    /// <summary>12 weeks of 7 days; the first starts at the first session within 83 days before the last one, or today without sessions.</summary>
    public static TimeFrame[] WeeklyPeriods(IReadOnlyList<BrainTrainingSessionRecord> categorySessions, DateTime now)
    {
        DateTime start = now.Date;
        if (categorySessions.Count > 0)
        {
            // The sessions must be ordered oldest first, because the last element is taken as the
            // latest session.
            var last = ProgressClock.Local(categorySessions[^1].GetDateTimeCompleted());
            // 12 weeks cover 84 days, so a start at most 83 days back keeps the last session
            // inside the twelfth week. With sessions on days 10, 20 and 100 the limit is day 17,
            // the start is day 20 and the twelfth week runs from day 97 to 103.
            var from = last.AddDays(-83);
            var first = categorySessions.Select(s => ProgressClock.Local(s.GetDateTimeCompleted())).FirstOrDefault(t => t >= from, last);
            start = first.Date;
        }
        return Enumerable.Range(0, 12).Select(i => new TimeFrame(start.AddDays(7 * i), start.AddDays(7 * i + 6))).ToArray();
    }

    /// <summary>The 12 calendar months ending with the current one, so recent months always show.</summary>
    public static TimeFrame[] MonthlyPeriods(DateTime now)
    {
        // Counting from the first of the month avoids clipped days in short months. In March the
        // first period is April of the year before.
        var first = new DateTime(now.Year, now.Month, 1).AddMonths(-11);
        return Enumerable.Range(0, 12).Select(i =>
        {
            var s = first.AddMonths(i);
            // One day before the next month's first is the month's last day, whatever its length.
            return new TimeFrame(s, s.AddMonths(1).AddDays(-1));
        }).ToArray();
    }

    /// <summary>
    /// Per period the mean of each activity's best cognitive score (highest level, then highest score, the first
    /// of equals), or none when no activity was played in it.
    /// </summary>
    public static float?[] PeriodMeans(TimeFrame[] periods, IReadOnlyList<BrainTrainingSessionRecord> sessions, IEnumerable<string> activityIds)
    {
        // The periods, sessions and ids are matched by local day and by id text. An activity
        // without a session in the period is left out of the mean rather than counted as 0: bests
        // of 60 and 80 give 70 even if a third activity was not played.
        var ids = activityIds.ToList();
        var dated = sessions.Select(s => (s, day: ProgressClock.Day(s), id: s.GetActivityID().ToString(CultureInfo.InvariantCulture))).ToList();
        var means = new float?[periods.Length];
        for (int i = 0; i < periods.Length; i++)
        {
            var inPeriod = dated.Where(d => periods[i].Contains(d.day)).ToList();
            var values = new List<float>();
            foreach (var id in ids)
            {
                BrainTrainingSessionRecord? best = null;
                foreach (var (s, _, sid) in inPeriod)
                {
                    if (sid != id.Trim()) continue;
                    // Level outranks score: a 60 at level 4 replaces a 90 at level 3. The strict
                    // comparisons keep the earlier record on a tie.
                    if (best is null || s.GetLevel() > best.GetLevel() || (s.GetLevel() == best.GetLevel() && s.GetCognitiveScore() > best.GetCognitiveScore())) best = s;
                }
                if (best is not null) values.Add(best.GetCognitiveScore());
            }
            // A period without values stays null, which Plot tells apart from a real mean of 0.
            if (values.Count > 0) means[i] = values.Sum() / values.Count;
        }
        return means;
    }

    public void SetDisplay(int category)
    {
        // The object is activated first because a coroutine cannot start on an inactive one. A
        // display still loading is stopped so that two loads do not both plot.
        gameObject.SetActive(true);
        if (setDisplayCoroutine is not null) StopCoroutine(setDisplayCoroutine);
        setDisplayCoroutine = StartCoroutine(SetDisplay_IEnum(category));
    }

    IEnumerator SetDisplay_IEnum(int c)
    {
        foreach (var n in spawnedNodes.Concat(spawnedWeeklyNodes).Concat(spawnedMonthlyNodes)) Destroy(n);
        spawnedNodes.Clear();
        spawnedWeeklyNodes.Clear();
        spawnedMonthlyNodes.Clear();
        // Animations still running would go on moving the nodes just destroyed.
        foreach (var r in animateCoroutines) StopCoroutine(r);
        animateCoroutines.Clear();

        // The tag is both the text key of the header and the filter for sessions and activities; a
        // selector button's title, if there is one, replaces it below.
        string tag = BrainTrainingModule.CategoryTags[Math.Clamp(c, 0, 4)];
        if (categoryIconUI is not null && c >= 0 && c < categorySprites.Length) categoryIconUI.sprite = categorySprites[c];
        if (categorySelector?.categoryButtons is { Length: > 0 } buttons && c < buttons.Length)
        {
            if (categoryIconUI is not null) categoryIconUI.sprite = buttons[c].sprite;
            tag = buttons[c].title;
        }
        string header = ShellUI.Localize(tag);
        if (headerText is not null) headerText.text = header;
        if (subheaderText is not null) subheaderText.text = ShellUI.Localize("AnalyticsSubheader").Replace("@", header);

        graphLoading?.SetActive(true);
        // The graphs stay hidden behind the loading sign until the history has been read, which
        // may take several frames.
        foreach (var g in graphs) g.gameObject.SetActive(false);
        var reader = new SessionHistoryReader();
        yield return reader.Read_IEnum();
        graphLoading?.SetActive(false);
        foreach (var g in graphs) g.gameObject.SetActive(true);

        var module = BrainTrainingModule.instance;
        // Sessions of activities the catalogue does not hold are left out.
        var sessions = reader.WithCognitiveScore
            .Where(s => module?.GetActivityDetails(s.GetActivityID().ToString(CultureInfo.InvariantCulture)) is { } e && e.tags.Contains(tag)).ToList();
        var activities = (module?.GetCategoryList(tag) ?? new List<BrainTrainingActivityDetails>()).Select(a => a.activityID).ToList();
        var now = ProgressClock.Now;
        Plot(WeeklyPeriods(sessions, now), sessions, activities, ulrWeekly, graphNodeParentWeekly, spawnedWeeklyNodes, weeklyVerticalLineLabels, weekly: true);
        Plot(MonthlyPeriods(now), sessions, activities, ulrMonthly, graphNodeParentMonthly, spawnedMonthlyNodes, monthlyVerticalLineLabels, weekly: false);
        TogglePanels(selectedIndex);
        setDisplayCoroutine = null;
    }

    /// <summary>
    /// Places period i at x = 90 * (i + 1) and scales a mean of 0 to 100 to the line's height. With
    /// a height of 400, a mean of 50 in the third period lands at (270, 200).
    /// </summary>
    void Plot(TimeFrame[] periods, List<BrainTrainingSessionRecord> sessions, List<string> activities, PolylineGraphic? line, Transform? parent,
        List<GameObject> nodes, Text[] labels, bool weekly)
    {
        var means = PeriodMeans(periods, sessions, activities);
        float height = line is not null ? line.rectTransform.rect.height : 400;
        var points = new List<Vector2>();
        for (int i = 0; i < periods.Length; i++)
        {
            // An empty period gets no point, so the line runs straight between its played
            // neighbours.
            if (means[i] is not float mean) continue;
            var p = new Vector2(VERTICALMARK_SPACING * (i + 1), mean / 100 * height);
            points.Add(p);
            // The cast cuts the decimals off, so a mean of 72.9 is labelled 72.
            if (parent is not null) nodes.Add(PlotPoint(p.x, p.y, ((int)mean).ToString(CultureInfo.InvariantCulture), parent));
        }
        if (line is not null) line.points = points.ToArray();
        var tm = TextManager.instance;
        for (int j = 0; j < labels.Length && j < periods.Length; j++)
        {
            var p = periods[j];
            // Weekly labels show each week's last day once there are two points to join, and its
            // first day otherwise. The replacements break a label in two lines after the month
            // sign or at spaces.
            labels[j].text = weekly
                ? (points.Count >= 2 ? Trimmed(tm, p.end.Day, p.end.Month, -1).Replace("月", "月\n") : Trimmed(tm, p.start.Day, p.start.Month, -1))
                : Trimmed(tm, -1, p.start.Month, p.start.Year).Replace(" ", "\n");
        }
    }

    /// <summary>
    /// A part given as -1 is meant to be left out. The fallback needs a full date, so it takes day
    /// 1 and year 2000, a leap year in which 29 February is valid.
    /// </summary>
    static string Trimmed(TextManager? tm, int day, int month, int year) =>
        tm?.GetLocalizedTrimmedDate(day, month, year) ?? new DateTime(Math.Max(year, 2000), month, Math.Max(day, 1)).ToString("d MMM", CultureInfo.InvariantCulture);

    public GameObject PlotPoint(float x, float y, string value, Transform parent)
    {
        var node = graphNodePrefab is not null ? Instantiate(graphNodePrefab, parent) : new GameObject("Node");
        node.SetActive(true);
        if (node.transform is RectTransform rt) rt.anchoredPosition = new Vector2(x, y);
        if (node.GetComponentInChildren<Text>() is { } label) label.text = value;
        return node;
    }

    public void TogglePanels(int g)
    {
        if (g < 0 || g >= graphs.Length) return;
        // A call for a toggle that is off is ignored, so the graph being left does not claim the
        // display.
        if (graphToggles.Length > g && !graphToggles[g].isOn) return;
        for (int i = 0; i < graphs.Length; i++) graphs[i].alpha = i == g ? 1 : 0;
        AudioManager.instance?.PlayAudioClip("poplow2");
        selectedIndex = g;
        foreach (var r in animateCoroutines) StopCoroutine(r);
        animateCoroutines.Clear();
        var nodes = g == 0 ? spawnedWeeklyNodes : spawnedMonthlyNodes;
        var line = g == 0 ? ulrWeekly : ulrMonthly;
        animateCoroutines.Add(StartCoroutine(AnimatePlots(nodes, line)));
    }

    IEnumerator AnimatePlots(List<GameObject> nodes, PolylineGraphic? line)
    {
        // The nodes' present positions become the targets before the nodes are dropped to the
        // baseline.
        var targets = nodes.Select(n => ((RectTransform)n.transform).anchoredPosition).ToArray();
        var current = targets.Select(t => new Vector2(t.x, 0)).ToArray();
        for (int i = 0; i < nodes.Count; i++) ((RectTransform)nodes[i].transform).anchoredPosition = current[i];
        if (line is not null) line.points = (Vector2[])current.Clone();
        for (int i = 0; i < nodes.Count; i++)
        {
            animateCoroutines.Add(StartCoroutine(AnimateActual(i, nodes, current, targets, line)));
            // Nodes start 0.1 s apart, so with 12 nodes and a duration of 0.4 s the last one
            // arrives after about 1.5 s.
            yield return new WaitForSeconds(0.1f);
        }
        yield return null;
    }

    IEnumerator AnimateActual(int i, List<GameObject> nodes, Vector2[] current, Vector2[] targets, PolylineGraphic? line)
    {
        float t = 0;
        var rt = (RectTransform)nodes[i].transform;
        while (t < animDuration)
        {
            t += Time.deltaTime;
            // The clamp keeps the factor within 0 to 1, so a node does not pass its target
            // whatever the easing returns.
            float e = Mathf.Clamp01(AnalyticsGauge.Ease(Math.Min(1, t / animDuration)));
            current[i] = new Vector2(targets[i].x, targets[i].y * e);
            rt.anchoredPosition = current[i];
            // Each coroutine writes only its own slot of the shared array, and the line gets a
            // snapshot of all slots, so overlapping animations move one common line.
            if (line is not null) line.points = (Vector2[])current.Clone();
            yield return null;
        }
        // Sets the exact target after the last eased step, and also when a duration of 0 skips the
        // loop.
        current[i] = targets[i];
        rt.anchoredPosition = targets[i];
        if (line is not null) line.points = (Vector2[])current.Clone();
    }
}
