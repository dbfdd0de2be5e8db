/*
 * Builds the progress panel's objects in code, wires their clicks and hands the finished parts to
 * the components that use them. BuildSteps is the path through it: shared services first, then the
 * views into one array in TabKeys order, then the tabs, which need the whole array. In the
 * analytics view the gauges and the chart share one AnalyticsUI, and a click on a gauge asks it
 * for that category's graph. Objects stay inactive while their components get references, because
 * Awake may read them. ChartColumnLayout works at run time and respaces the columns when the
 * number shown changes.
 */
using Engine;
using Engine.UI;
using static Tressil.TressilMainScene;

namespace Tressil;

/// <summary>
/// Builds the progress panel of the main scene: a tab row over the category analytics (gauges and history chart),
/// the overall performance view and the progress list.
/// </summary>
public static partial class ProgressScreen
{
    public const string TabPrefix = "ProgressTab_";
    public const string GaugePrefix = "Gauge_";
    public const string ChartBackName = "ChartBackButton";
    /// <summary>
    /// The index is the graph mode that BuildChart passes to SetGraphMode: 0 daily, 1 weekly, 2
    /// monthly. Reordering the names puts them on the wrong buttons.
    /// </summary>
    public static readonly string[] ModeButtonNames = { "DailyButton", "WeeklyButton", "MonthlyButton" };
    public const string SessionToggleName = "SessionSeriesButton", LevelToggleName = "LevelSeriesButton";

    static readonly Color Card = new(0.129f, 0.173f, 0.286f);
    static readonly Color CardEdge = new(0.2f, 0.25f, 0.38f);
    static readonly Color Track = new(0.094f, 0.129f, 0.224f);

    /// <summary>The tab keys and the views they open, in tab order.</summary>
    public static readonly string[] TabKeys = { "Progress_TabCategories", "Progress_TabPerformance", "Progress_TabLevels", "Progress_TabList" };

    public static void Build(GameObject panel, ObjectPoolHandler pools, Transform templates)
    {
        // BuildSteps is an iterator, so calling it runs nothing; the empty loop drives it through
        // to the end within this call.
        foreach (var _ in BuildSteps(panel, pools, templates)) { }
    }

    /// <summary>The build in steps, one view a step, for a scene built over frames.</summary>
    public static IEnumerable<object?> BuildSteps(GameObject panel, ObjectPoolHandler pools, Transform templates)
    {
        // The services come before the views because the gauges and the legend take the colour
        // schemes as an argument, and AnalyticsBarGraphPanel looks for a GameInfo when it wakes.
        var services = UIFactory.Node("ProgressServices", panel.transform);
        GameInfo.AddTo(services);
        var colours = AnalyticsColorSchemes.AddTo(services);

        // Lowering the stretched top edge by 124 units keeps a strip of that height free at the
        // top of the panel.
        var screen = UIFactory.Stretched("ProgressScreen", panel.transform);
        ((RectTransform)screen.transform).offsetMax = new Vector2(0, -124);

        // Slot i holds the view that tab i opens, so this array and TabKeys must keep the same
        // length and order.
        var views = new GameObject[TabKeys.Length];
        views[0] = BuildAnalytics(screen.transform, colours);
        yield return null;
        // An iterator cannot have out parameters, so the performance view comes back through the
        // callback. Its steps are passed on one by one, and views[1] has to be set before
        // BuildTabs runs.
        foreach (var step in BuildOverallPerformanceSteps(screen.transform, templates, view => views[1] = view)) yield return step;
        yield return null;
        views[2] = BuildLevels(screen.transform);
        yield return null;
        views[3] = BuildProgressList(screen.transform, pools, templates);
        // Last, because BuildTabs calls SetActive on every entry and a view still null would
        // throw. A caller that stops enumerating early gets no tab row.
        BuildTabs(screen.transform, views);
    }

    /// <summary>
    /// Makes one button and one underline per view and lets each click set all views and underlines
    /// in one pass, so no record of the open tab is needed.
    /// </summary>
    static void BuildTabs(Transform parent, GameObject[] views)
    {
        var row = UIFactory.Node("ProgressTabs", parent);
        Place.TopLeft(row, 60, 0, 1460, 72);
        var marks = new GameObject[views.Length];
        for (int i = 0; i < views.Length; i++)
        {
            var button = UIFactory.Button(TabPrefix + i, row.transform, "", Card, ShellLook.TextOnDark, 30);
            // Tabs are 310 wide at a pitch of 330, which leaves gaps of 20. The fourth runs from
            // 990 to 1300 and fits the 1460 row.
            Place.TopLeft(button.gameObject, i * 330, 0, 310, 72);
            ShellUI.Localized(button.GetComponentInChildren<Text>(true)!, TabKeys[i]);
            var mark = UIFactory.Panel("Selected", button.transform, ShellLook.Accent, stretch: false, sprite: Sprites.RoundedRect(4));
            mark.raycastTarget = false;
            var mrt = mark.rectTransform;
            // The anchors span 10% to 90% of the button and sizeDelta.x adds nothing, so the
            // underline is 248 wide on a 310 button and follows if that width changes.
            mrt.anchorMin = new Vector2(0.1f, 0);
            mrt.anchorMax = new Vector2(0.9f, 0);
            mrt.pivot = new Vector2(0.5f, 0);
            mrt.sizeDelta = new Vector2(0, 6);
            mrt.anchoredPosition = new Vector2(0, 4);
            marks[i] = mark.gameObject;
            // A for loop has one variable for all its rounds. Without this copy every listener
            // would see i as 4 after the loop, no view would match and a click would hide them
            // all.
            int index = i;
            button.onClick.AddListener(() =>
            {
                for (int v = 0; v < views.Length; v++)
                {
                    views[v].SetActive(v == index);
                    marks[v].SetActive(v == index);
                }
            });
        }
        // Sets the state that a click on tab 0 would give, so exactly one view is open before the
        // first click.
        for (int v = 0; v < views.Length; v++)
        {
            views[v].SetActive(v == 0);
            marks[v].SetActive(v == 0);
        }
    }

    // ---- category analytics -----------------------------------------------------------------------------------

    static GameObject BuildAnalytics(Transform parent, AnalyticsColorSchemes colours)
    {
        // The top edge is lowered by 96: the 72 of the tab row and a gap of 24 under it.
        var view = UIFactory.Stretched("AnalyticsView", parent);
        ((RectTransform)view.transform).offsetMax = new Vector2(0, -96);
        // Under an inactive parent, added components do not run Awake. The view stays off until
        // the AnalyticsUI, gauge and chart references are all set.
        view.SetActive(false);
        var gauges = UIFactory.Stretched("GaugePanel", view.transform);
        var chart = UIFactory.Stretched("ChartPanel", view.transform);

        // Made before the gauges and the chart, since their click listeners capture it; its gauges
        // and graph fields are filled once those exist.
        var ui = view.AddComponent<AnalyticsUI>();
        ui.gaugePanel = gauges;
        ui.chartPanel = chart;
        BuildLegend(gauges.transform, colours);
        // The index c also picks the entry in CategoryTags, CategoryColours and TitleKeys, so each
        // of these needs at least five entries in the same category order.
        var list = new AnalyticsGauge[5];
        for (int c = 0; c < 5; c++) list[c] = BuildGauge(gauges.transform, c, colours, ui);
        ui.gauges = list;
        ui.graph = BuildChart(chart.transform, ui);
        // Switched off before the view is switched on, so the view opens on the gauges and the
        // chart's components do not wake until the chart panel is first shown.
        chart.SetActive(false);
        view.SetActive(true);
        return view;
    }

    /// <summary>
    /// Entry i labels legend chip i, which shows color1, color2 or color3 of the scheme; the two
    /// orders have to stay in step.
    /// </summary>
    static readonly string[] BarKeys = { "Gauge_Highest", "Gauge_Average", "Gauge_Unlocked" };

    static void BuildLegend(Transform parent, AnalyticsColorSchemes colours)
    {
        var row = UIFactory.Node("GaugeLegend", parent);
        Place.TopLeft(row, 60, 0, 1460, 40);
        // One legend serves all five gauges, so its chips take the colours of the first set only;
        // barColorSet must not be empty.
        var sample = colours.barColorSet[0];
        Color[] chips = { sample.color1, sample.color2, sample.color3 };
        for (int i = 0; i < 3; i++)
        {
            var chip = UIFactory.Panel("Chip" + i, row.transform, chips[i], stretch: false, sprite: Sprites.RoundedRect(6));
            // Chips stand at 560, 860 and 1160. The first lines up with the left edge of the
            // gauges' bars, which also start at 560 in a row placed at 60. Each label begins 36
            // further right and ends 4 before the next chip.
            Place.TopLeft(chip.gameObject, 560 + i * 300, 8, 24, 24);
            var label = UIFactory.Label("Label" + i, row.transform, "", 27, ShellLook.MutedText, TextAnchor.MiddleLeft);
            Place.TopLeft(label.gameObject, 596 + i * 300, 0, 260, 40);
            ShellUI.Localized(label, BarKeys[i]);
        }
    }

    /// <summary>
    /// Makes one category's row: a clickable card, the icon, the title, caption and value, and
    /// three bars over their tracks. The AnalyticsGauge added at the end receives the parts it has
    /// to update.
    /// </summary>
    static AnalyticsGauge BuildGauge(Transform parent, int c, AnalyticsColorSchemes? colours, AnalyticsUI ui)
    {
        var go = UIFactory.Node(GaugePrefix + c, parent);
        // Off until the AnalyticsGauge has its fields, so that its Awake cannot meet them unset.
        // The matching SetActive(true) comes just before the return.
        go.SetActive(false);
        // Rows are 136 high at a pitch of 150. The first starts at 52, which is 12 below the
        // legend of 40, and the fifth ends at 652 + 136 = 788.
        Place.TopLeft(go, 60, 52 + c * 150, 1460, 136);
        var card = UIFactory.Panel("Card", go.transform, Card, sprite: Sprites.RoundedRect(22));
        var edge = UIFactory.Panel("TopEdge", card.transform, CardEdge, stretch: false, sprite: Sprites.RoundedRect(2));
        edge.raycastTarget = false;
        var ert = edge.rectTransform;
        ert.anchorMin = new Vector2(0.02f, 1);
        ert.anchorMax = new Vector2(0.98f, 1);
        ert.sizeDelta = new Vector2(0, 2);
        ert.anchoredPosition = new Vector2(0, -2);
        var button = go.AddComponent<Button>();
        // The button sits on the row object, which has no graphic of its own, so the stretched
        // card serves as its target. The decorations on top are kept out of pointer raycasts.
        button.targetGraphic = card;
        // Here c is a parameter and so belongs to this call alone; the listener can capture it
        // without the copy that a loop variable needs.
        button.onClick.AddListener(() => ui.UpdateGraph(c));

        var colour = ProgressLook.CategoryColours[c];
        var iconBack = UIFactory.Panel("IconBack", go.transform, new Color(1, 1, 1, 0.1f), stretch: false, sprite: Sprites.Circle());
        iconBack.raycastTarget = false;
        Place.TopLeft(iconBack.gameObject, 24, 20, 96, 96);
        var icon = UIFactory.Panel("Icon", go.transform, Color.white, stretch: false, sprite: ActivityIcons.ForCategory(BrainTrainingModule.CategoryTags[c], colour));
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        Place.TopLeft(icon.gameObject, 30, 26, 84, 84);
        var title = UIFactory.Label("Title", go.transform, "", 36, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        Place.TopLeft(title.gameObject, 140, 18, 300, 50);
        ShellUI.Localized(title, ProgressLook.TitleKeys[c]);
        var caption = UIFactory.Label("Caption", go.transform, "", 28, ShellLook.MutedText, TextAnchor.MiddleLeft);
        Place.TopLeft(caption.gameObject, 140, 72, 240, 44);
        // The localizing component is kept, not just the label, because the gauge receives it as
        // quadrantText. Its replacement starts as "-", like the value label's text.
        var captionKey = ShellUI.Localized(caption, AnalyticsUI.LevelCaptionKey).GetComponent<LocalizedTextUI>()!;
        captionKey.replaceText = "@";
        captionKey.replacedText = "-";
        var value = UIFactory.Label("Value", go.transform, "-", 64, colour, TextAnchor.MiddleCenter);
        value.fontStyle = FontStyle.Bold;
        Place.TopLeft(value.gameObject, 400, 18, 120, 100);

        var bars = UIFactory.Node("Bars", go.transform);
        Place.TopLeft(bars, 560, 14, 860, 108);
        var list = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            var trackImg = UIFactory.Panel("Track" + i, bars.transform, Track, stretch: false, sprite: Sprites.RoundedRect(15));
            trackImg.raycastTarget = false;
            // Tracks are 30 high at a pitch of 36, so the third ends at 102 within the 108 of the
            // bars area. The bars use the same pitch and must change with it.
            Place.TopLeft(trackImg.gameObject, 0, i * 36, 860, 30);
            var bar = UIFactory.Panel("Bar" + i, bars.transform, colour, stretch: false, sprite: Sprites.RoundedRect(15));
            bar.raycastTarget = false;
            var rt = bar.rectTransform;
            // Anchor and pivot both sit at the top left, so a change of sizeDelta.x lengthens the
            // bar to the right while its left end stays on the track's. It starts at width 0.
            rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
            rt.pivot = new Vector2(0, 1);
            rt.anchoredPosition = new Vector2(0, -i * 36);
            rt.sizeDelta = new Vector2(0, 30);
            var text = UIFactory.Label("Text", bar.transform, "", 27, Color.white, TextAnchor.MiddleRight);
            text.fontStyle = FontStyle.Bold;
            text.rectTransform.offsetMax = new Vector2(-14, 0);
            // The text is as wide as its bar less a margin of 14. Overflow lets the number show
            // even when the bar is shorter than the number.
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            list[i] = rt;
        }

        var gauge = go.AddComponent<AnalyticsGauge>();
        gauge.colorScheme = colours;
        gauge.category = BrainTrainingModule.CategoryTags[c];
        gauge.barGraphParent = (RectTransform)bars.transform;
        gauge.barGraphs = list;
        // The size and the offset add up to 840, which is 20 less than the 860 of the track; weigh
        // a change to either against the track's width.
        gauge.barSize = 760;
        gauge.barSizeOffset = 80;
        gauge.colorSet = c;
        gauge.valueText = value;
        gauge.quadrantText = captionKey;
        go.SetActive(true);
        return gauge;
    }

    // ---- the history chart ------------------------------------------------------------------------------------

    const float ChartWidth = 1380, ChartHeight = 470;

    /// <summary>
    /// Makes the header with its switches, then the framed graph below it, and returns the
    /// AnalyticsGraph that the switches call. The component can be added before its fields are set
    /// only because the whole view is still inactive.
    /// </summary>
    static AnalyticsGraph BuildChart(Transform parent, AnalyticsUI ui)
    {
        var header = UIFactory.Node("ChartHeader", parent);
        Place.TopLeft(header, 60, 0, 1460, 80);
        var back = UIFactory.Button(ChartBackName, header.transform, "", Card, ShellLook.TextOnDark, 30);
        Place.TopLeft(back.gameObject, 0, 4, 160, 72);
        ShellUI.Localized(back.GetComponentInChildren<Text>(true)!, "Progress_Back");
        back.onClick.AddListener(ui.ShowGauges);
        ui.backButton = back.gameObject;
        var title = UIFactory.Label("ChartTitle", header.transform, "", 40, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        Place.TopLeft(title.gameObject, 190, 0, 300, 80);

        var graph = header.AddComponent<AnalyticsGraph>();
        graph.titleText = title;
        string[] modeKeys = { "Analytics_Daily", "Analytics_Weekly", "Analytics_Monthly" };
        var modeTexts = new Text[3];
        var modeMarks = new Graphic[3];
        for (int m = 0; m < 3; m++)
        {
            // The header's 1460 is fully used: back button to 160, title from 190 to 490, modes at
            // 500, 690 and 880 with the last ending at 1056, then the toggles from 1090 to 1270
            // and 1280 to 1460.
            var (button, text, mark) = SwitchButton(header.transform, ModeButtonNames[m], modeKeys[m], 500 + m * 190, 176);
            // Copied for the listener; with the shared m every mode button would ask for mode 3.
            int mode = m;
            button.onClick.AddListener(() => graph.SetGraphMode(mode));
            modeTexts[m] = text;
            modeMarks[m] = mark;
        }
        var (sessions, sessionsText, sessionsMark) = SwitchButton(header.transform, SessionToggleName, "Analytics_Sessions", 1090, 180);
        var (levels, levelsText, levelsMark) = SwitchButton(header.transform, LevelToggleName, "Analytics_Level", 1280, 180);
        sessions.onClick.AddListener(graph.ToggleGameSessions);
        levels.onClick.AddListener(graph.ToggleHighestLevels);
        graph.dailyButtonText = modeTexts[0];
        graph.weeklyButtonText = modeTexts[1];
        graph.monthlyButtonText = modeTexts[2];
        graph.dailyButtonMark = modeMarks[0];
        graph.weeklyButtonMark = modeMarks[1];
        graph.monthlyButtonMark = modeMarks[2];
        graph.sessionButtonText = sessionsText;
        graph.levelButtonText = levelsText;
        graph.sessionButtonMark = sessionsMark;
        graph.levelButtonMark = levelsMark;

        var frame = UIFactory.Node("ChartFrame", parent);
        Place.TopLeft(frame, 60, 100, 1460, 720);
        var card = UIFactory.Panel("Card", frame.transform, Card, sprite: Sprites.RoundedRect(22));
        card.raycastTarget = false;
        graph.graph = BuildGraphPanel(frame.transform);
        return graph;
    }

    /// <summary>
    /// Makes a button with a localized caption and an accent line along its lower edge. Text and
    /// line are returned so that the graph can hold them next to the button's action.
    /// </summary>
    static (Button button, Text text, Graphic mark) SwitchButton(Transform parent, string name, string key, float x, float width)
    {
        var button = UIFactory.Button(name, parent, "", Card, ShellLook.MutedText, 28);
        Place.TopLeft(button.gameObject, x, 8, width, 64);
        var text = ShellUI.Localized(button.GetComponentInChildren<Text>(true)!, key);
        var mark = UIFactory.Panel("On", button.transform, ShellLook.Accent, stretch: false, sprite: Sprites.RoundedRect(3));
        mark.raycastTarget = false;
        var rt = mark.rectTransform;
        rt.anchorMin = new Vector2(0.15f, 0);
        rt.anchorMax = new Vector2(0.85f, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(0, 5);
        rt.anchoredPosition = new Vector2(0, 4);
        return (button, text, mark);
    }

    static AnalyticsBarGraphPanel BuildGraphPanel(Transform frame)
    {
        var go = UIFactory.Node("HistoryGraph", frame);
        // AnalyticsBarGraphPanel collects its dots from dotGraph's children in Awake. Were it
        // added to an active object, dotGraph would still be null at that moment and its dots
        // would stay empty.
        go.SetActive(false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0);
        rt.pivot = new Vector2(0, 0);
        // In the frame of 1460 by 720 the plot runs from 40 to 1420 across and from 170 to 640 up.
        // The 170 below it hold the slot captions and the description.
        rt.anchoredPosition = new Vector2(40, 170);
        rt.sizeDelta = new Vector2(ChartWidth, ChartHeight);
        // The graph panel fades the plot through this group's alpha. The description is a child of
        // the frame, outside the group, so the fade does not touch it.
        var group = go.AddComponent<CanvasGroup>();

        // Grid lines every tenth of the height, under the dots.
        for (int i = 0; i <= 4; i++)
        {
            var gl = UIFactory.Panel("GridLine" + i, go.transform, new Color(1, 1, 1, i == 0 ? 0.35f : 0.08f), stretch: false);
            gl.raycastTarget = false;
            var grt = gl.rectTransform;
            grt.anchorMin = new Vector2(0, 0);
            grt.anchorMax = new Vector2(1, 0);
            grt.pivot = new Vector2(0.5f, 0.5f);
            grt.sizeDelta = new Vector2(0, 2);
            // With i from 0 to 4 the lines lie at 0, 117.5, 235, 352.5 and 470, the quarters of
            // the height; the baseline is the brighter one.
            grt.anchoredPosition = new Vector2(0, ChartHeight * i / 4f);
        }
        var dotsGo = UIFactory.Stretched("DotGraph", go.transform);
        var columnWidth = ChartWidth / 30;
        // The 30 columns match the 30 slots of AnalyticsBarGraphPanel, and child order is slot
        // order. Each starts 46 wide (1380 / 30); ChartColumnLayout widens them when fewer are
        // shown.
        for (int k = 0; k < 30; k++) BuildDot(dotsGo.transform, k, columnWidth);

        var description = UIFactory.Label("Description", frame, "", 28, ShellLook.MutedText, TextAnchor.MiddleLeft);
        var drt = description.rectTransform;
        drt.anchorMin = drt.anchorMax = new Vector2(0, 0);
        drt.pivot = new Vector2(0, 0);
        // The description fills 16 to 76 above the frame's bottom. The captions hang from 156 down
        // to 76, so the two meet without overlapping.
        drt.anchoredPosition = new Vector2(40, 16);
        drt.sizeDelta = new Vector2(ChartWidth, 60);

        var panel = go.AddComponent<AnalyticsBarGraphPanel>();
        panel.dotGraph = dotsGo;
        panel.descriptionText = description;
        panel.panel = group;
        go.AddComponent<ChartColumnLayout>().graph = panel;
        go.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Makes one slot's column: caption, guide line, level dot, main dot with its connecting line,
    /// and two popups. AnalyticsLineConnector gets the parts to draw with, Tooltip the parts to
    /// show under the pointer.
    /// </summary>
    static void BuildDot(Transform parent, int k, float width)
    {
        var col = UIFactory.Node("Dot" + k, parent);
        var rt = (RectTransform)col.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(width, ChartHeight);
        // The pivot is at the bottom centre, hence the half: column 0 is centred at 23 and column
        // 29 at 1357.
        rt.anchoredPosition = new Vector2(width * (k + 0.5f), 0);

        var caption = UIFactory.Label("Caption", col.transform, "", 27, ShellLook.MutedText, TextAnchor.UpperCenter);
        var crt = caption.rectTransform;
        crt.anchorMin = crt.anchorMax = new Vector2(0.5f, 0);
        crt.pivot = new Vector2(0.5f, 1);
        // At 160 the caption is much wider than a daily column of 46, so neighbours would collide;
        // ChartColumnLayout turns most of them off in that mode.
        crt.sizeDelta = new Vector2(160, 80);
        crt.anchoredPosition = new Vector2(0, -14);
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;

        var guide = UIFactory.Panel("GuideLine", col.transform, new Color(1, 1, 1, 0.18f), stretch: false);
        guide.raycastTarget = false;
        var grt = guide.rectTransform;
        grt.anchorMin = grt.anchorMax = new Vector2(0.5f, 0);
        grt.pivot = new Vector2(0.5f, 0);
        grt.sizeDelta = new Vector2(2, 0);

        // A child of the column and not of the main dot, so its height can be set apart from the
        // dot's. It stays hidden until it is needed.
        var floating = UIFactory.Panel("LevelDot", col.transform, Color.white, stretch: false, sprite: Sprites.Circle());
        floating.raycastTarget = false;
        var frt = floating.rectTransform;
        frt.anchorMin = frt.anchorMax = new Vector2(0.5f, 0);
        frt.sizeDelta = new Vector2(22, 22);
        floating.gameObject.SetActive(false);

        var dot = UIFactory.Node("Dot", col.transform);
        var drt = (RectTransform)dot.transform;
        drt.anchorMin = drt.anchorMax = new Vector2(0.5f, 0);
        // The clear square is 40 wide around a visible dot of 22, which makes the dot easier to
        // hit. Line, images and score are its children and move with it.
        drt.sizeDelta = new Vector2(40, 40);
        dot.AddComponent<Image>().color = Color.clear; // takes the pointer for the popup

        var line = UIFactory.Panel("Line", dot.transform, Color.white, stretch: false);
        line.raycastTarget = false;
        var lrt = line.rectTransform;
        lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0.5f);
        // The pivot at the lower end, placed on the dot's centre, makes sizeDelta.y the line's
        // length from that centre and turns any rotation about it.
        lrt.pivot = new Vector2(0.5f, 0);
        lrt.sizeDelta = new Vector2(4, 0);
        var sprite = UIFactory.Panel("DotImage", dot.transform, Color.white, stretch: false, sprite: Sprites.Circle());
        sprite.raycastTarget = false;
        Place.Centre(sprite.gameObject, 0, 0, 22, 22);
        var latest = UIFactory.Panel("LatestDot", dot.transform, Color.white, stretch: false, sprite: Sprites.Circle());
        latest.raycastTarget = false;
        Place.Centre(latest.gameObject, 0, 0, 35, 35);
        latest.gameObject.SetActive(false);
        var score = UIFactory.Label("DotScore", dot.transform, "", 30, ShellLook.TextOnDark, TextAnchor.MiddleCenter);
        score.fontStyle = FontStyle.Bold;
        var srt = score.rectTransform;
        srt.anchorMin = srt.anchorMax = new Vector2(0.5f, 0.5f);
        srt.sizeDelta = new Vector2(120, 40);
        // The label is 40 high and centred 44 above the dot, so it begins 24 up and clears the
        // larger latest dot, whose radius is 17.5.
        srt.anchoredPosition = new Vector2(0, 44);
        score.raycastTarget = false;

        // The popups are the last children made, so they are drawn over the other parts of this
        // column.
        var popup = Popup(col.transform, "Popup", out var popupText, out var popupSecond);
        var combined = Popup(col.transform, "CombinedPopup", out var combinedText, out var combinedSecond);

        var c = col.AddComponent<AnalyticsLineConnector>();
        c.currentDot = drt;
        c.latestDot = latest.rectTransform;
        c.spriteDot = sprite;
        c.floatingDot = frt;
        c.linePos = grt;
        c.line = lrt;
        c.lineColor = new Color(0.282f, 0.690f, 0.847f, 0.9f);
        c.timeText = caption;
        c.dotScore = score;
        c.scoreText = popupText;
        c.floatingText = popupSecond;
        c.combinedScoreText = combinedText;
        c.combinedFloatingText = combinedSecond;
        c.dotHollow = c.dotFull = c.dotSpecial = Sprites.Circle();

        // Placed on the dot because that object has the image which takes the pointer. It starts
        // out with the default popup and that popup's canvas group; the combined popup is the
        // alternative.
        var tip = dot.AddComponent<Tooltip>();
        tip.lineConnector = c;
        tip.parent = dot;
        tip.defaultObject = popup;
        tip.combinedObject = combined;
        tip.textObj = popup;
        tip.canvasGrp = popup.GetComponent<CanvasGroup>();
    }

    /// <summary>
    /// Returns a popup that is active but invisible, with alpha 0 on its own CanvasGroup, so
    /// showing it is a matter of alpha. Its background takes no raycasts and cannot cover the dot
    /// for the pointer while unseen.
    /// </summary>
    static GameObject Popup(Transform parent, string name, out Text first, out Text second)
    {
        var bg = UIFactory.Panel(name, parent, new Color(0.05f, 0.07f, 0.13f, 0.95f), stretch: false, sprite: Sprites.RoundedRect(14));
        bg.raycastTarget = false;
        var rt = bg.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(340, 150);
        bg.gameObject.AddComponent<CanvasGroup>().alpha = 0;
        // Two lines at the top (a value, or a value and its game), two at the bottom (the level and its game).
        first = UIFactory.Label("Text", bg.transform, "", 27, ShellLook.TextOnDark, TextAnchor.UpperCenter);
        // In the height of 150 the first text spans 56 to 140 and the second 8 to 92. The areas
        // overlap, but one text hangs from the top and the other stands on the bottom.
        first.rectTransform.offsetMax = new Vector2(-10, -10);
        first.rectTransform.offsetMin = new Vector2(10, 56);
        second = UIFactory.Label("Second", bg.transform, "", 27, ShellLook.Accent, TextAnchor.LowerCenter);
        second.rectTransform.offsetMin = new Vector2(10, 8);
        second.rectTransform.offsetMax = new Vector2(-10, -58);
        return bg.gameObject;
    }
}

/// <summary>
/// Spreads the chart's shown columns over its width (30 days, or the 12 weeks or months) and keeps the captions
/// apart: in the daily chart every fourth day from today is labelled.
/// </summary>
public sealed class ChartColumnLayout : MonoBehaviour
{
    public AnalyticsBarGraphPanel? graph;
    /// <summary>
    /// The number of columns last laid out for, -1 before the first layout.
    /// </summary>
    int laidOutFor = -1;

    protected override void LateUpdate()
    {
        if (graph is null) return;
        var dots = graph.dots;
        int shown = dots.Count(d => d.gameObject.activeSelf);
        // Nothing shown would mean a division by zero. Comparing counts is enough because the
        // panel shows either all 30 columns or the last 12, so a switch between weeks and months
        // needs no new layout.
        if (shown == 0 || shown == laidOutFor) return;
        laidOutFor = shown;
        // A plot 1380 wide gives 46 a column for 30 days and 115 for 12 weeks or months.
        float width = ((RectTransform)graph.transform).rect.width / shown;
        int i = 0;
        for (int k = 0; k < dots.Length; k++)
        {
            if (!dots[k].gameObject.activeSelf) continue;
            var rt = (RectTransform)dots[k].transform;
            rt.sizeDelta = new Vector2(width, rt.sizeDelta.y);
            rt.anchoredPosition = new Vector2(width * (i + 0.5f), 0);
            // Counted back from the last slot, 29, the daily captions left on are 29, 25, 21 and
            // so on down to 1. Four columns of 46 make 184, more than the caption's 160.
            if (dots[k].timeText is { } caption)
                caption.enabled = shown <= 12 || (dots.Length - 1 - k) % 4 == 0;
            // Counts shown columns only, so slot 18, the first one shown for weeks, is placed at
            // the left edge as column 0.
            i++;
        }
    }
}
