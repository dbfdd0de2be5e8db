/*
 * Builds the levels view, with its statistics card and ten-column chart, and the trend overlay
 * with its weekly and monthly graphs; a small component then refreshes the levels view whenever it
 * is enabled. Building creates objects while their root is off, wires the components and then
 * returns the part the caller needs. At run time a switch button turns on its toggle, the toggle
 * group turns the others off, and the toggle's handler redraws the chart or changes the graph. Key
 * and name tables are matched by index, so their orders must stay in step.
 */
using Engine;
using Engine.UI;
using Tressil.UIGraph;
using static Tressil.TressilMainScene;

namespace Tressil;

public static partial class ProgressScreen
{
    public const string TrendCloseName = "TrendCloseButton";
    /// <summary>
    /// The index is also the graph's number handed to TogglePanels: 0 weekly, 1 monthly.
    /// </summary>
    public static readonly string[] TrendToggleNames = { "TrendWeeklyToggle", "TrendMonthlyToggle" };

    /// <summary>
    /// The order is shared with the graph's line sets: entry i labels the row whose chip takes the
    /// colour of line i.
    /// </summary>
    static readonly string[] SeriesKeys = { "Levels_GameScore", "Levels_BehaviourScore", "Levels_BrainScore" };
    /// <summary>
    /// The index becomes the chart's scoreType, and the object names below follow the same order.
    /// </summary>
    static readonly string[] ChartScoreKeys = { "Levels_ShowGame", "Levels_ShowBehaviour", "Levels_ShowBrain" };
    public static readonly string[] ChartScoreNames = { "LevelChartGameScore", "LevelChartBehaviourScore", "LevelChartBrainScore" };

    /// <summary>The selected activity's level statistics and per-level chart.</summary>
    static GameObject BuildLevels(Transform parent)
    {
        var view = UIFactory.Stretched("LevelsView", parent);
        ((RectTransform)view.transform).offsetMax = new Vector2(0, -96);
        view.SetActive(false);

        var hint = UIFactory.Label("NoActivity", view.transform, "", 32, ShellLook.MutedText, TextAnchor.MiddleCenter);
        Place.TopLeft(hint.gameObject, 60, 300, 1460, 100);
        ShellUI.Localized(hint, "Levels_NoActivity");

        var stats = UIFactory.Node("LevelStatistics", view.transform);
        // Switched off by itself, so that activating the view at the end doesn't show an empty
        // card before an activity's statistics are displayed.
        stats.SetActive(false);
        Place.TopLeft(stats, 60, 0, 1460, 470);
        var card = UIFactory.Panel("Card", stats.transform, Card, sprite: Sprites.RoundedRect(22));
        card.raycastTarget = false;
        var name = UIFactory.Label("ActivityName", stats.transform, "", 34, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
        name.fontStyle = FontStyle.Bold;
        Place.TopLeft(name.gameObject, 30, 12, 700, 50);
        var graph = InterpolatingGraph.BuildSample(stats.transform);
        var grt = (RectTransform)graph.transform;
        // Pinned to the card's top left corner, starting 62 down, just where the activity name's
        // box ends (12 + 50).
        grt.anchorMin = grt.anchorMax = new Vector2(0, 1);
        grt.pivot = new Vector2(0, 1);
        grt.anchoredPosition = new Vector2(10, -62);

        var panel = stats.AddComponent<LevelStatisticsPanel>();
        panel.graph = graph;
        // Adds one label and value row to the card and returns the value text for the panel to
        // fill. Rows are 76 apart, and the value shows a dash until then.
        Text Fact(string key, int row)
        {
            var label = UIFactory.Label(key + "Label", stats.transform, "", 28, ShellLook.MutedText, TextAnchor.MiddleLeft);
            Place.TopLeft(label.gameObject, 990, 70 + row * 76, 300, 40);
            ShellUI.Localized(label, key);
            var value = UIFactory.Label(key + "Value", stats.transform, "-", 34, ShellLook.TextOnDark, TextAnchor.MiddleRight);
            value.fontStyle = FontStyle.Bold;
            // Placed at the height of row 0 first, then moved down to its own row by the next
            // statement. For row 2 the value starts at 218 and is 48 high, the label at 222 and 40
            // high, so both are centred on 242.
            Place.TopLeft(value.gameObject, 1250, 66, 180, 48);
            ((RectTransform)value.transform).anchoredPosition = new Vector2(1250, -(66 + row * 76));
            return value;
        }
        panel.sessionsPlayedUI = Fact("Levels_SessionsPlayed", 0);
        panel.timePlayedUI = Fact("Levels_TimePlayed", 1);
        panel.gameScoreUI = Fact(SeriesKeys[0], 2);
        panel.behaviourScoreUI = Fact(SeriesKeys[1], 3);
        panel.brainScoreUI = Fact(SeriesKeys[2], 4);
        // Colour chips for the three score rows, which start at row 2, hence i + 2. The colours
        // come from the graph's own line sets, so the chips act as its legend; the graph must have
        // at least three sets, in the order of SeriesKeys.
        for (int i = 0; i < 3; i++)
        {
            var chip = UIFactory.Panel("SeriesChip" + i, stats.transform, graph.NodeLineSetList[i].color, stretch: false, sprite: Sprites.Circle());
            chip.raycastTarget = false;
            Place.TopLeft(chip.gameObject, 966, 70 + (i + 2) * 76 + 10, 18, 18);
        }

        var chart = BuildLevelChart(view.transform);
        var levels = view.AddComponent<LevelsView>();
        levels.statistics = panel;
        levels.chart = chart;
        levels.hint = hint.gameObject;
        levels.activityName = name;
        // Enables LevelsView for the first time and wakes the statistics' sibling chart, so all
        // references have to be assigned above this.
        view.SetActive(true);
        return view;
    }

    /// <summary>
    /// Builds the chart with one column a level, 1 to 10, and returns its component with the
    /// columns attached. The height of 220 is used for the column, its track and the line's
    /// hbarMaxHeight alike, so a full bar exactly covers its track.
    /// </summary>
    static GameProgressGraph BuildLevelChart(Transform parent)
    {
        const float columnHeight = 220, width = 1460;
        var go = UIFactory.Node("LevelChart", parent);
        go.SetActive(false);
        Place.TopLeft(go, 60, 486, width, 370);
        var card = UIFactory.Panel("Card", go.transform, Card, sprite: Sprites.RoundedRect(22));
        card.raycastTarget = false;
        var title = UIFactory.Label("Title", go.transform, "", 28, ShellLook.MutedText, TextAnchor.MiddleLeft);
        Place.TopLeft(title.gameObject, 30, 14, 640, 52);
        ShellUI.Localized(title, "Levels_ChartTitle");
        title.horizontalOverflow = HorizontalWrapMode.Wrap;
        // A longer translation shrinks to stay on its line beside the score switches.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 22;
        var chart = go.AddComponent<GameProgressGraph>();
        // Which score the columns show: the behaviour game score, the behaviour score or the brain score.
        var group = go.AddComponent<ToggleGroup>();
        for (int k = 0; k < ChartScoreKeys.Length; k++)
        {
            // The switches are 246 wide and 256 apart, leaving gaps of 10; the third ends at 1438,
            // inside the card's 1460, and the first starts 10 after the title's box.
            var (button, _, mark) = SwitchButton(go.transform, ChartScoreNames[k], ChartScoreKeys[k], 680 + k * 256, 246);
            var toggle = button.gameObject.AddComponent<Toggle>();
            toggle.group = group;
            toggle.graphic = mark;
            // Copied for the handler, which would otherwise see the loop variable's final value of
            // 3.
            int type = k;
            toggle.onValueChanged.AddListener(on =>
            {
                // Changing the score raises two events, one for the toggle going off and one for
                // the toggle coming on. The first is dropped here, as is choosing the score
                // already shown, so one change redraws the chart once.
                if (!on || chart.scoreType == type) return;
                chart.scoreType = type;
                chart.UpdateScores();
            });
            // A click can turn a switch on but not off; it goes off when the group turns on
            // another.
            button.onClick.AddListener(() => toggle.isOn = true);
            // Set silently, because the handler would otherwise run before the columns exist.
            toggle.SetIsOnWithoutNotify(k == 0);
        }
        var lines = new GameProgressLine[10];
        // 60 is kept free at either side, so a column is (1460 - 120) / 10 = 134 wide. The centres
        // run from 127 for level 1 to 1333 for level 10.
        float step = (width - 120) / 10;
        for (int l = 0; l < 10; l++)
        {
            var col = UIFactory.Node("Level" + (l + 1), go.transform);
            col.SetActive(false);
            var rt = (RectTransform)col.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0);
            rt.pivot = new Vector2(0.5f, 0);
            rt.sizeDelta = new Vector2(step, columnHeight);
            rt.anchoredPosition = new Vector2(60 + step * (l + 0.5f), 70);
            var track = UIFactory.Panel("Track", col.transform, Track, stretch: false, sprite: Sprites.RoundedRect(8));
            track.raycastTarget = false;
            var trt = track.rectTransform;
            trt.anchorMin = trt.anchorMax = new Vector2(0.5f, 0);
            trt.pivot = new Vector2(0.5f, 0);
            trt.sizeDelta = new Vector2(16, columnHeight);
            var bar = UIFactory.Panel("Bar", col.transform, ShellLook.Accent, stretch: false, sprite: Sprites.RoundedRect(8));
            bar.raycastTarget = false;
            var brt = bar.rectTransform;
            brt.anchorMin = brt.anchorMax = new Vector2(0.5f, 0);
            brt.pivot = new Vector2(0.5f, 0);
            // The bar starts with no height and has its pivot at the foot, so giving it a height
            // makes it grow upwards along the track.
            brt.sizeDelta = new Vector2(16, 0);
            var marker = UIFactory.Panel("Marker", col.transform, ProgressLook.CategoryColours[2], stretch: false, sprite: Sprites.Circle());
            marker.raycastTarget = false;
            var mrt = marker.rectTransform;
            // Anchored to the column's foot like the bar, so the marker's vertical position and
            // the bar's height are on the same scale.
            mrt.anchorMin = mrt.anchorMax = new Vector2(0.5f, 0);
            mrt.sizeDelta = new Vector2(28, 28);
            // A child of the marker, so the number moves along with it.
            var best = UIFactory.Label("Best", marker.transform, "", 27, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
            best.fontStyle = FontStyle.Bold;
            best.rectTransform.offsetMin = new Vector2(34, -10);
            best.rectTransform.offsetMax = new Vector2(70, 10);
            best.horizontalOverflow = HorizontalWrapMode.Overflow;
            var holder = UIFactory.Node("Dots", col.transform);
            // A point without size at the column's foot, 26 left of the centre: the dots inside it
            // can be set by height alone and stand clear of the bar.
            var hrt = (RectTransform)holder.transform;
            hrt.anchorMin = hrt.anchorMax = new Vector2(0.5f, 0);
            hrt.sizeDelta = Vector2.zero;
            hrt.anchoredPosition = new Vector2(-26, 0);
            var dots = new RectTransform[5];
            for (int i = 0; i < 5; i++)
            {
                var dot = UIFactory.Panel("Dot" + i, holder.transform, new Color(1, 1, 1, 0.85f), stretch: false, sprite: Sprites.Circle());
                dot.raycastTarget = false;
                dot.rectTransform.sizeDelta = new Vector2(14, 14);
                dots[i] = dot.rectTransform;
            }
            var label = UIFactory.Label("LevelLabel", col.transform, (l + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 28, ShellLook.MutedText, TextAnchor.UpperCenter);
            var lrt = label.rectTransform;
            lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0);
            lrt.pivot = new Vector2(0.5f, 1);
            lrt.sizeDelta = new Vector2(step, 40);
            // With its pivot at the top the label hangs 12 below the column. It ends 52 down,
            // within the 70 left free under the columns.
            lrt.anchoredPosition = new Vector2(0, -12);
            var line = col.AddComponent<GameProgressLine>();
            line.lastScoreList = dots;
            line.highestScoreMarkerLine = brt;
            line.highestScoreMarker = mrt;
            line.highestScoreText = best;
            line.hbarMaxHeight = columnHeight;
            col.SetActive(true);
            lines[l] = line;
        }
        chart.progressLine = lines;
        // The view around the chart is still off, so nothing wakes yet; that happens when
        // BuildLevels switches the view on, with the columns already attached.
        go.SetActive(true);
        return chart;
    }

    /// <summary>The cognitive-score trend of a category over the best-session view, weekly or monthly.</summary>
    static AnalyticsDetailsPanel BuildTrend(Transform parent, Transform templates)
    {
        var go = UIFactory.Stretched("ScoreTrend", parent);
        // Still off when returned, unlike the views, as the overlay is to appear when a category
        // is chosen. The close button merely switches it off again, so it is built once and
        // reused.
        go.SetActive(false);
        var shade = go.AddComponent<Image>();
        // Nearly opaque and as large as the parent, the shade hides the view underneath and keeps
        // clicks from reaching it.
        shade.color = new Color(0.075f, 0.106f, 0.188f, 0.96f);
        var card = UIFactory.Panel("Card", go.transform, Card, stretch: false, sprite: Sprites.RoundedRect(26));
        Place.TopLeft(card.gameObject, 60, 0, 1460, 840);
        var icon = UIFactory.Panel("CategoryIcon", card.transform, Color.white, stretch: false);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        Place.TopLeft(icon.gameObject, 30, 24, 84, 84);
        var header = UIFactory.Label("Header", card.transform, "", 40, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
        header.fontStyle = FontStyle.Bold;
        Place.TopLeft(header.gameObject, 134, 20, 700, 52);
        var sub = UIFactory.Label("Subheader", card.transform, "", 28, ShellLook.MutedText, TextAnchor.MiddleLeft);
        Place.TopLeft(sub.gameObject, 134, 72, 800, 40);
        var close = UIFactory.Button(TrendCloseName, card.transform, "", Track, ShellLook.TextOnDark, 30);
        Place.TopLeft(close.gameObject, 1270, 30, 160, 68);
        ShellUI.Localized(close.GetComponentInChildren<Text>(true)!, "Progress_Back");
        close.onClick.AddListener(() => go.SetActive(false));

        var panel = go.AddComponent<AnalyticsDetailsPanel>();
        var toggleGroup = card.gameObject.AddComponent<ToggleGroup>();
        string[] keys = { "Analytics_Weekly", "Analytics_Monthly" };
        var toggles = new Toggle[2];
        var graphs = new CanvasGroup[2];
        for (int g = 0; g < 2; g++)
        {
            // The two switches start at 900 and 1090 and are 176 wide, so the second ends at 1266,
            // just before the close button at 1270. The next statement sets the position again to
            // bring them to the header's height.
            var (button, _, mark) = SwitchButton(card.transform, TrendToggleNames[g], keys[g], 900 + g * 190, 176);
            ((RectTransform)button.transform).anchoredPosition = new Vector2(900 + g * 190, -32);
            var toggle = button.gameObject.AddComponent<Toggle>();
            toggle.group = toggleGroup;
            toggle.graphic = mark;
            int index = g;
            // Only the toggle coming on acts; the event of the one the group turns off is ignored.
            // The index is a copy, for the loop variable would be 2 by the time of a click.
            toggle.onValueChanged.AddListener(on => { if (on) panel.TogglePanels(index); });
            button.onClick.AddListener(() => toggle.isOn = true);
            toggles[g] = toggle;
            graphs[g] = TrendGraph(card.transform, g == 0 ? "WeeklyGraph" : "MonthlyGraph", out var line, out var nodes, out var labels);
            // Both graphs are built alike, and the pass decides which set of panel fields receives
            // the line, the node parent and the labels.
            if (g == 0) (panel.ulrWeekly, panel.graphNodeParentWeekly, panel.weeklyVerticalLineLabels) = (line, nodes, labels);
            else (panel.ulrMonthly, panel.graphNodeParentMonthly, panel.monthlyVerticalLineLabels) = (line, nodes, labels);
        }
        // Weekly is marked as chosen without an event, since the handler would call the panel
        // before its graphs are assigned below.
        toggles[0].SetIsOnWithoutNotify(true);
        var loading = UIFactory.Label("Loading", card.transform, "", 32, ShellLook.MutedText, TextAnchor.MiddleCenter);
        Place.TopLeft(loading.gameObject, 0, 380, 1460, 60);
        ShellUI.Localized(loading, "Loading");
        loading.gameObject.SetActive(false);

        panel.categoryIconUI = icon;
        // One icon a category, in the order of CategoryTags, which is also the index a score
        // circle passes. The colour is taken by the same index, so a tag added there needs a
        // colour in CategoryColours or this throws.
        panel.categorySprites = BrainTrainingModule.CategoryTags.Select((t, i) => (Sprite?)ActivityIcons.ForCategory(t, ProgressLook.CategoryColours[i])).ToArray();
        panel.headerText = header;
        panel.subheaderText = sub;
        panel.graphs = graphs;
        panel.graphToggles = toggles;
        panel.graphLoading = loading.gameObject;
        panel.graphNodePrefab = TrendNodeTemplate(templates);
        return panel;
    }

    /// <summary>
    /// Builds one empty plot with grid, line, point holder and date labels, and returns its
    /// CanvasGroup so that the whole plot can be shown or hidden as one. The out values are the
    /// parts the panel fills in later.
    /// </summary>
    static CanvasGroup TrendGraph(Transform card, string name, out PolylineGraphic line, out Transform nodes, out Text[] labels)
    {
        const float height = 520;
        var go = UIFactory.Node(name, card);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0);
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(100, 120);
        rt.sizeDelta = new Vector2(1170, height);
        var group = go.AddComponent<CanvasGroup>();
        // Five lines divide the height of 520 into quarters marked 0 to 100, so 75 lies at 390.
        // The line at 0 is brighter to serve as the axis.
        for (int i = 0; i <= 4; i++)
        {
            var gl = UIFactory.Panel("GridLine" + i, go.transform, new Color(1, 1, 1, i == 0 ? 0.35f : 0.08f), stretch: false);
            gl.raycastTarget = false;
            var grt = gl.rectTransform;
            grt.anchorMin = new Vector2(0, 0);
            grt.anchorMax = new Vector2(1, 0);
            grt.sizeDelta = new Vector2(0, 2);
            grt.anchoredPosition = new Vector2(0, height * i / 4f);
            var mark = UIFactory.Label("Mark" + i, go.transform, (i * 25).ToString(System.Globalization.CultureInfo.InvariantCulture), 27, ShellLook.MutedText, TextAnchor.MiddleRight);
            var mrt = mark.rectTransform;
            mrt.anchorMin = mrt.anchorMax = Vector2.zero;
            mrt.sizeDelta = new Vector2(70, 40);
            mrt.anchoredPosition = new Vector2(-50, height * i / 4f);
        }
        var lineGo = UIFactory.Stretched("Line", go.transform);
        line = lineGo.AddComponent<PolylineGraphic>();
        line.color = ShellLook.Accent;
        line.lineThickness = 5;
        var lrt = line.rectTransform;
        // Line and point holder both have their pivot at the plot's bottom left corner, so the
        // same coordinates mean the same spot in either. The holder is added after the line, which
        // draws the points on top of it.
        lrt.pivot = Vector2.zero;
        nodes = UIFactory.Stretched("Points", go.transform).transform;
        ((RectTransform)nodes).pivot = Vector2.zero;
        labels = new Text[12];
        for (int j = 0; j < 12; j++)
        {
            var label = UIFactory.Label("Label" + j, go.transform, "", 27, ShellLook.MutedText, TextAnchor.UpperCenter);
            // Thai and Vietnamese month names stay whole ("Tháng 10"), so a date may need a smaller size to fit.
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = 16;
            label.resizeTextMaxSize = 27;
            var trt = label.rectTransform;
            trt.anchorMin = trt.anchorMax = Vector2.zero;
            trt.pivot = new Vector2(0.5f, 1);
            trt.sizeDelta = new Vector2(88, 80);
            // The spacing is the panel's own constant, which keeps labels and plotted points on
            // one scale. The first label stands one spacing in from the axis, and all of them hang
            // 12 below it.
            trt.anchoredPosition = new Vector2(AnalyticsDetailsPanel.VERTICALMARK_SPACING * (j + 1), -12);
            labels[j] = label;
        }
        return group;
    }

    /// <summary>
    /// Makes the prefab of one trend point: a white disc of 24 with an accent disc of 14 on it,
    /// which leaves a white ring 5 wide. Anchored to the bottom left corner, it can be positioned
    /// directly in plot coordinates.
    /// </summary>
    static GameObject TrendNodeTemplate(Transform templates)
    {
        var node = UIFactory.Panel("TrendPoint", templates, Color.white, stretch: false, sprite: Sprites.Circle());
        node.raycastTarget = false;
        var rt = node.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.sizeDelta = new Vector2(24, 24);
        var inner = UIFactory.Panel("Inner", node.transform, ShellLook.Accent, stretch: false, sprite: Sprites.Circle());
        inner.raycastTarget = false;
        inner.rectTransform.sizeDelta = new Vector2(14, 14);
        var label = UIFactory.Label("Value", node.transform, "", 28, ShellLook.TextOnDark, TextAnchor.LowerCenter);
        label.fontStyle = FontStyle.Bold;
        var lrt = label.rectTransform;
        lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 1);
        lrt.pivot = new Vector2(0.5f, 0);
        lrt.sizeDelta = new Vector2(80, 40);
        // The value's foot sits 6 above the disc's top edge, so the number grows upwards and
        // doesn't cover the point.
        lrt.anchoredPosition = new Vector2(0, 6);
        return node.gameObject;
    }
}

/// <summary>Shows the selected activity's level statistics and per-level chart each time the view opens, or a hint when none is selected.</summary>
public sealed class LevelsView : MonoBehaviour
{
    /// <summary>
    /// The references are set by BuildLevels before the view is enabled; one left null is skipped
    /// when the view is shown.
    /// </summary>
    public LevelStatisticsPanel? statistics;
    public GameProgressGraph? chart;
    public GameObject? hint;
    public Text? activityName;

    // A frame later, so that the columns made with the view have woken (and hidden their parts) before they draw.
    protected override void OnEnable() => StartCoroutine(Show_IEnum());

    System.Collections.IEnumerator Show_IEnum()
    {
        yield return null;
        // Read afresh at each opening, so a selection made elsewhere in the meantime is picked up.
        // Without a module instance the result is null and is treated as no selection.
        var selected = Module.instance?.SelectedActivityDetails;
        hint?.SetActive(selected is null);
        chart?.gameObject.SetActive(selected is not null);
        if (selected is null)
        {
            // Without this, the statistics of an activity selected earlier would stay visible
            // behind the hint.
            statistics?.gameObject.SetActive(false);
            yield break;
        }
        // Localized names may contain a line break, while the heading here has room for a single
        // line.
        if (activityName is not null) activityName.text = ShellUI.Localize(selected.activityName).Replace("\n", " ");
        statistics?.DisplayLevelStatistics();
        chart?.UpdateScores();
    }
}
