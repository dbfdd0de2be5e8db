/*
 * Assembles the live EEG screen as a tree of UI objects and wires it to a DezuViroRoduPanel
 * controller, which Build returns with the screen still inactive. Build makes the tab strip and
 * three stacked tab areas, hands each area to its own builder, then adds the heart-rate row, the
 * headband status and the record and playback buttons. The tab builders share GraphArea for the
 * backdrop and Graph for the lines, and register their line holders on the controller through
 * OnLayer. Nothing here feeds data: the builders store graphs, texts and images in panel fields,
 * and button and toggle events call back into those panels. Order matters, because the statistics
 * card takes its mental-state panel from the controller and so needs that tab built before the
 * bands.
 */
using Engine;
using Engine.UI;
using static Tressil.HeadbandScreens;
using static Tressil.TressilMainScene;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// Builds the live EEG view over the headband page: the raw EEG, mental-state and frequency-band tabs with their
/// scrolling graphs, the heart-rate and statistics parts, and the record and playback controls.
/// </summary>
public static class LiveEEGScreens
{
    /// <summary>
    /// These names are given to objects in the hierarchy, so any lookup by name has to use the
    /// constant rather than a copied string.
    /// </summary>
    public const string ViewName = "LiveEEGView";
    public const string OpenButtonName = "OpenLiveEEGButton";
    public const string CloseButtonName = "CloseLiveEEGButton";
    public const string RecordButtonName = "StartRecordButton", StopRecordButtonName = "StopRecordButton";
    public const string PlayButtonName = "StartPlaybackButton", PauseButtonName = "PausePlaybackButton", StopPlaybackButtonName = "StopPlaybackButton";
    // Ten segments of 50 points: 2 s of each channel on show, a point for every two pixels or so, light enough
    // to keep the window at its frame rate.
    public const int RawSegments = 10, RawSegmentPoints = 50;

    /// <summary>
    /// Indexed by trace row, so it needs one entry for each entry of ChannelKeys, in the same
    /// top-to-bottom order.
    /// </summary>
    static readonly Color[] TraceColours = { new(0.36f, 0.78f, 0.86f), new(0.55f, 0.62f, 0.98f), new(0.98f, 0.72f, 0.36f), new(0.60f, 0.88f, 0.55f) };
    /// <summary>
    /// Order is attention, relaxation, workload. The mental-state graphs and the first three
    /// statistics bars both index it, which keeps a state the same colour in both places.
    /// </summary>
    static readonly Color[] StateColours = { new(0.36f, 0.78f, 0.86f), new(0.60f, 0.88f, 0.55f), new(0.98f, 0.60f, 0.45f) };
    // Band colours in the service's band order: delta, theta, alpha, beta, gamma.
    static readonly Color[] BandColours = { new(0.55f, 0.62f, 0.98f), new(0.36f, 0.78f, 0.86f), new(0.60f, 0.88f, 0.55f), new(0.98f, 0.72f, 0.36f), new(0.95f, 0.50f, 0.60f) };
    /// <summary>
    /// Runs parallel to BandColours: index 0 is delta in both. The strings serve twice, as
    /// localization keys and as parts of object names, and BuildBands assigns its graphs to the
    /// panel's fields by these positions.
    /// </summary>
    static readonly string[] BandKeys = { "EEG_Delta", "EEG_Theta", "EEG_Alpha", "EEG_Beta", "EEG_Gamma" };
    // Traces top to bottom, by the electrode order of the drawing: left, centre left, centre right, right.
    static readonly string[] ChannelKeys = { "SQ_Left", "SQ_CentreLeft", "SQ_CentreRight", "SQ_Right" };

    /// <summary>
    /// Shared left edge and usable width of the layout. Right-aligned items are measured from Left
    /// + Width = 1440; the Back button, 300 wide, therefore starts at 1140.
    /// </summary>
    const float Left = 60, Width = 1380;

    /// <summary>
    /// Returns the controller rather than the screen object. The screen stays inactive at return,
    /// so whoever opens the view has to activate the controller's game object.
    /// </summary>
    public static DezuViroRoduPanel Build(Transform panel)
    {
        var screen = Paint(UIFactory.Panel(ViewName, panel, ShellLook.Background), Role.Background).gameObject;
        // Switched off before the controller and the children are added, so the half-built screen
        // is not shown while the fields below are still being filled.
        screen.SetActive(false);
        var view = screen.AddComponent<DezuViroRoduPanel>();

        var title = ShellUI.Localized(UIFactory.Label("LiveEEGTitle", screen.transform, "", 56, ShellLook.TextOnDark, TextAnchor.UpperLeft), "EEG_Title");
        title.fontStyle = FontStyle.Bold;
        Paint(title, Role.TextPrimary);
        title.rectTransform.offsetMin = new Vector2(60, 0);
        title.rectTransform.offsetMax = new Vector2(-60, -44);

        // The group makes the three toggles behave as tabs, where switching one on switches the
        // others off. Its 900 width is three tab steps of 300.
        var group = UIFactory.Node("Tabs", screen.transform).AddComponent<ToggleGroup>();
        Place.TopLeft(group.gameObject, Left, 130, 900, 72);
        string[] tabKeys = { "EEG_TabRaw", "EEG_TabMental", "EEG_TabBands" };
        // Both arrays use the tab index: 0 raw, 1 mental states, 2 bands. The toggle at an index
        // belongs to the area at that index, and TogglePanels receives the same number.
        view.panelToggles = new Toggle[3];
        view.panels = new CanvasGroup[3];
        for (int i = 0; i < 3; i++)
        {
            view.panelToggles[i] = Tab(group, tabKeys[i], i);
            var area = UIFactory.Node("Tab" + i, screen.transform);
            // The three areas lie on top of one another. Each starts 18 below the tab strip (130 +
            // 72 = 202) and ends at 860, which leaves 40 before the control row at 900.
            Place.TopLeft(area, Left, 220, Width, 640);
            view.panels[i] = area.AddComponent<CanvasGroup>();
        }
        // A second loop, so that no listener is attached until both arrays are full; a change
        // event raised while the tabs were being made could otherwise reach TogglePanels with
        // empty slots.
        for (int i = 0; i < 3; i++)
        {
            // A for loop has a single variable that its lambdas share, so capturing i would pass 3
            // from every tab. The copy keeps each tab's own index. The toggle's new value is
            // discarded, so switching a tab off makes the same call as switching it on.
            int index = i;
            view.panelToggles[i].onValueChanged.AddListener(_ => view.TogglePanels(index));
        }

        view.rawEEGPanel = BuildRaw(view, view.panels[0].transform);
        // Has to come before BuildBands, which ends by building the statistics card, and that card
        // copies view.mentalStatePanel. In the other order it would copy a field not yet assigned
        // here.
        view.mentalStatePanel = BuildMental(view, view.panels[1].transform);
        view.frequencyBandPanel = BuildBands(view, view.panels[2].transform);
        view.ppgPanel = BuildHeart(screen.transform);
        BuildHeadbandStatus(screen.transform);
        // Hides tabs 1 and 2 by alpha while their objects stay active.
        for (int i = 1; i < 3; i++) view.panels[i].alpha = 0;
        // Marks the first tab as chosen without raising onValueChanged. The alphas set above
        // already match that choice, and TogglePanels is kept from running before the buttons and
        // playback text below are assigned.
        view.panelToggles[0].SetIsOnWithoutNotify(true);

        // Record and playback.
        float y = 900;
        // Record and stop-record share one slot, as do play and pause in the next, so one of each
        // pair must be hidden whenever the other is shown. Slots are 290 apart and buttons 270
        // wide, which leaves a gap of 20.
        view.startRecordButton = Control(RecordButtonName, screen.transform, "EEG_Record", Role.Negative, Left, y, view.StartRecording);
        view.stopRecordButton = Control(StopRecordButtonName, screen.transform, "EEG_StopRecord", Role.Negative, Left, y, view.StopRecording);
        view.startPlaybackButton = Control(PlayButtonName, screen.transform, "EEG_Play", Role.Secondary, Left + 290, y, view.StartPlayback);
        view.pausePlaybackButton = Control(PauseButtonName, screen.transform, "EEG_Pause", Role.Secondary, Left + 290, y, view.PausePlayback);
        view.stopPlaybackButton = Control(StopPlaybackButtonName, screen.transform, "EEG_StopPlayback", Role.Containers, Left + 580, y, view.StopPlayback);
        // Starting state is idle: with these three hidden, Record and Play are the buttons left on
        // show.
        view.stopRecordButton.SetActive(false);
        view.pausePlaybackButton.SetActive(false);
        view.stopPlaybackButton.SetActive(false);
        var progress = Paint(UIFactory.Label("PlaybackText", screen.transform, "0/100", 34, ShellLook.TextOnDark, TextAnchor.MiddleLeft), Role.TextPrimary);
        progress.fontStyle = FontStyle.Bold;
        // Spans 930 to 1130, just short of the Back button at 1140, so a longer progress text has
        // little room to grow.
        Place.TopLeft(progress.gameObject, Left + 870, y, 200, 96);
        view.playbackText = progress;
        var close = Button(CloseButtonName, screen.transform, "HB_Back", Role.Containers, Role.TextPrimary);
        Place.TopLeft(close.gameObject, Left + Width - 300, y, 300, 96);
        // Closing just deactivates the screen. The tree is not destroyed, so the same objects and
        // panel references serve the next opening.
        close.onClick.AddListener(() => screen.SetActive(false));
        return view;
    }

    /// <summary>
    /// Makes one tab as a toggle with two stacked fills. The label is created last so that it draws
    /// over both of them.
    /// </summary>
    static Toggle Tab(ToggleGroup group, string key, int index)
    {
        var go = UIFactory.Node("Tab_" + key, group.transform);
        // Tabs step by 300 and are 284 wide, leaving 16 between neighbours: index 2 covers 600 to
        // 884.
        Place.TopLeft(go, index * 300, 0, 284, 72);
        var bg = Paint(UIFactory.Panel("Background", go.transform, ShellLook.Surface, sprite: Sprites.RoundedRect(18)), Role.Containers);
        var on = Paint(UIFactory.Panel("On", go.transform, ShellLook.Accent, sprite: Sprites.RoundedRect(18)), Role.Primary);
        // The highlight covers the whole tab, so it ignores pointer hits and leaves them to the
        // background, the toggle's target graphic.
        on.raycastTarget = false;
        var label = ShellUI.Localized(UIFactory.Label("Label", go.transform, "", 30, ShellLook.TextOnDark), key);
        label.fontStyle = FontStyle.Bold;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        // As the toggle's graphic, this fill is shown while the toggle is on and hidden while it
        // is off, so the highlight needs no code of its own.
        toggle.graphic = on;
        toggle.group = group;
        return toggle;
    }

    /// <summary>
    /// Makes one button of the bottom row and returns its game object, since Build needs no more
    /// than to show or hide it. The text colour follows from the fill: Containers takes the primary
    /// text colour, and other fills take the background colour.
    /// </summary>
    static GameObject Control(string name, Transform parent, string key, Role fill, float x, float y, Action action)
    {
        var b = Button(name, parent, key, fill, fill == Role.Containers ? Role.TextPrimary : Role.Background);
        Place.TopLeft(b.gameObject, x, y, 270, 96);
        b.onClick.AddListener(action);
        return b.gameObject;
    }

    /// <summary>A dark graph area with faint guide lines, and an optional caption at its top left.</summary>
    static RectTransform GraphArea(Transform parent, string name, float x, float y, float w, float h, string? captionKey = null)
    {
        var area = Paint(UIFactory.Panel(name, parent, ShellLook.Surface, stretch: false, sprite: Sprites.RoundedRect(18)), Role.Background2);
        area.raycastTarget = false;
        Place.TopLeft(area.gameObject, x, y, w, h);
        // Draws guides at 1/4, 2/4 and 3/4 of the height. Dividing by 4f matters, since integer
        // division would put all three at 0. Equal vertical anchors fix the line at that fraction,
        // while the size delta makes it 2 thick and 12 short of the area at either side.
        for (int i = 1; i < 4; i++)
        {
            var line = UIFactory.Panel("Guide", area.transform, new Color(1, 1, 1, 0.05f), stretch: false);
            line.raycastTarget = false;
            var rt = line.rectTransform;
            rt.anchorMin = new Vector2(0, i / 4f);
            rt.anchorMax = new Vector2(1, i / 4f);
            rt.sizeDelta = new Vector2(-24, 2);
            rt.anchoredPosition = Vector2.zero;
        }
        if (captionKey is not null)
        {
            var caption = ShellUI.Localized(UIFactory.Label("Caption", area.transform, "", 28, ShellLook.MutedText, TextAnchor.UpperLeft), captionKey);
            Paint(caption, Role.TextSecondary);
            caption.rectTransform.offsetMin = new Vector2(20, 0);
            caption.rectTransform.offsetMax = new Vector2(0, -8);
        }
        return area.rectTransform;
    }

    /// <summary>A graph filling its holder (with a margin), drawn as a line of the colour.</summary>
    static MovingLineGraph Graph(Transform holder, string name, Color colour, int points, float thickness = 3, float margin = 14, float start = 0)
    {
        var go = UIFactory.Stretched(name, holder);
        var rt = (RectTransform)go.transform;
        rt.offsetMin = new Vector2(margin, margin);
        rt.offsetMax = new Vector2(-margin, -margin);
        // With the pivot in the lower left corner, local coordinates run from (0, 0) there up to
        // the rect's width and height.
        rt.pivot = Vector2.zero;
        var line = go.AddComponent<PolylineGraphic>();
        line.color = colour;
        line.lineThickness = thickness;
        var graph = go.AddComponent<MovingLineGraph>();
        graph.maxNumberOfElements = points;
        graph.startingYPercentageValue = start;
        graph.lr = line;
        graph.rt = rt;
        // Comes after the point limit, starting value, line and rect are assigned, so the reset
        // acts on a fully wired graph.
        graph.ResetGraph();
        return graph;
    }

    /// <summary>
    /// Adds an object to the controller's list for a layer. The list is created on first use, so
    /// builders can register in any order and several objects can share a layer: the raw tab adds
    /// four, the mental-state tab three and the band tab one.
    /// </summary>
    static void OnLayer(DezuViroRoduPanel view, string layer, GameObject go)
    {
        if (!view.lineLayerObjects.TryGetValue(layer, out var list)) view.lineLayerObjects[layer] = list = new List<GameObject>();
        list.Add(go);
    }

    // ---------------- raw EEG ----------------

    static RawEEGPanel BuildRaw(DezuViroRoduPanel view, Transform tab)
    {
        var raw = tab.gameObject.AddComponent<RawEEGPanel>();
        var traces = new PartitionedMovingLineGraph[4];
        // Rows are 148 tall at steps of 160, so the last one ends at 3 * 160 + 148 = 628, inside
        // the 640 of the tab.
        for (int row = 0; row < 4; row++)
        {
            var area = GraphArea(tab, "Trace" + row, 0, row * 160, Width, 148);
            var label = ShellUI.Localized(UIFactory.Label("Electrode", area, "", 28, ShellLook.MutedText, TextAnchor.MiddleLeft), ChannelKeys[row]);
            Paint(label, Role.TextSecondary);
            Place.TopLeft(label.gameObject, 20, 0, 200, 148);
            var chainGo = UIFactory.Node("Chain", area);
            // Starts at 220 to clear the electrode label. With 8 above and a height of 132, its
            // middle lies at 74, half of the row's 148, so a trace at rest runs along the middle
            // guide line.
            Place.TopLeft(chainGo, 220, 8, Width - 240, 132);
            // The chain alone goes on the layer; the row's backdrop, guides and electrode label
            // stay outside it.
            OnLayer(view, DezuViroRoduPanel.EEGPanelLines, chainGo);
            var layout = chainGo.AddComponent<HorizontalLayoutGroup>();
            // Shares the width among the segment holders: 1140 over ten is 114 each, or about 2.3
            // for each of a segment's 50 points. The segments are drawn with no margin so that
            // neighbours meet without a gap.
            layout.childForceExpandWidth = true;
            var chain = chainGo.AddComponent<PartitionedMovingLineGraph>();
            // Segment 0 holds the newest values: it is the rightmost.
            var segments = new MovingLineGraph[RawSegments];
            // The layout group places children from left to right in the order they are created.
            // Counting down makes segment 9 first, at the left edge, and segment 0 last, at the
            // right, while the array keeps the segment number as its index.
            for (int s = RawSegments - 1; s >= 0; s--)
            {
                var holder = UIFactory.Node("Segment" + s, chainGo.transform);
                // A trace at rest sits in the middle: 0 microvolts.
                segments[s] = Graph(holder.transform, "Line", TraceColours[row], RawSegmentPoints, 2.5f, 0, 0.5f);
                // Graph has just assigned lr, which is why the null check is waived here.
                segments[s].lr!.bevelJoins = false;
            }
            chain.movingLineGraphs = segments.ToList();
            traces[row] = chain;
        }
        // Rows map to fields in ChannelKeys order; reordering the keys without these four lines
        // would put a trace beside the wrong electrode name.
        raw.leftChannelGraph = traces[0];
        raw.centerLeftChannelGraph = traces[1];
        raw.centerRightChannelGraph = traces[2];
        raw.rightChannelGraph = traces[3];
        return raw;
    }

    // ---------------- mental states ----------------

    static MentalStatePanel BuildMental(DezuViroRoduPanel view, Transform tab)
    {
        var panel = tab.gameObject.AddComponent<MentalStatePanel>();
        string[] keys = { "EEG_Attention", "EEG_Relaxation", "EEG_Workload" };
        // Slots 0 to 2 hold the raw lines and 3 to 5 the smoothed ones, so a state's pair is i and
        // i + 3: relaxation uses 1 and 4.
        var graphs = new MovingLineGraph[6];
        for (int i = 0; i < 3; i++)
        {
            var area = GraphArea(tab, "State" + i, 0, i * 214, Width, 200, keys[i]);
            // This holder stops 40 below the top of the area to keep the lines clear of the
            // caption. With the default margin of 14 on each side, the plot is 200 - 40 - 28 = 132
            // high.
            var lines = UIFactory.Node("Lines", area);
            ((RectTransform)lines.transform).Stretch();
            ((RectTransform)lines.transform).offsetMin = new Vector2(0, 0);
            ((RectTransform)lines.transform).offsetMax = new Vector2(0, -40);
            OnLayer(view, DezuViroRoduPanel.MentalStatesPanelLines, lines);
            var faint = StateColours[i];
            // The thin, faint raw line is created first, so the thicker smoothed line draws over
            // it.
            graphs[i] = Graph(lines.transform, "Raw", new Color(faint.r, faint.g, faint.b, 0.35f), 100, 2);
            graphs[i + 3] = Graph(lines.transform, "Smoothed", StateColours[i], 100, 4);
        }
        panel.attentionGraph = graphs[0];
        panel.relaxationGraph = graphs[1];
        panel.mentalWorkloadGraph = graphs[2];
        panel.smoothenedAttentionGraph = graphs[3];
        panel.smoothenedRelaxationGraph = graphs[4];
        panel.smoothenedMentalWorkloadGraph = graphs[5];
        return panel;
    }

    // ---------------- frequency bands ----------------

    static FrequencyBandPanel BuildBands(DezuViroRoduPanel view, Transform tab)
    {
        var panel = tab.gameObject.AddComponent<FrequencyBandPanel>();
        var area = GraphArea(tab, "Bands", 0, 90, 960, 550);
        var channels = UIFactory.Node("ChannelButtons", tab);
        Place.TopLeft(channels, 0, 0, 960, 72);
        // Electrode buttons in picture order; each shows the graphs of its graph channel.
        int[] graphChannelOfButton = { 3, 0, 1, 2 };
        // Position and channel differ: the leftmost button, b = 0, opens channel 3, and b = 1
        // opens channel 0. The number is declared inside the loop body, so each click handler
        // keeps its own.
        for (int b = 0; b < 4; b++)
        {
            int graphChannel = graphChannelOfButton[b];
            var button = Button("Channel" + graphChannel, channels.transform, ChannelKeys[b], Role.Containers, Role.TextPrimary);
            Place.TopLeft(button.gameObject, b * 240, 0, 228, 72);
            button.onClick.AddListener(() => panel.ShowChannel(graphChannel));
        }
        // The layer's object holds the channels' groups, which the panel shows one at a time itself.
        var lines = UIFactory.Stretched("BandLines", area);
        OnLayer(view, DezuViroRoduPanel.FrequencyBandsPanelLines, lines);
        // Builds 4 channels * 5 bands * 2 lines = 40 graphs, with the channel groups stacked on
        // the same area. The panel's arrays are filled by index and not allocated here, so the
        // panel must already hold them with room for four channels.
        for (int g = 0; g < 4; g++)
        {
            var parent = UIFactory.Stretched("Channel" + g + "Graphs", lines.transform);
            panel.channelParents[g] = parent;
            var raws = new MovingLineGraph[5];
            var smooths = new MovingLineGraph[5];
            for (int band = 0; band < 5; band++)
            {
                var c = BandColours[band];
                // Raw and smoothed lines of a band share its colour, at 0.3 opacity and full
                // strength. Both hold 60 points, so they span the same stretch of updates if fed
                // at the same rate.
                raws[band] = Graph(parent.transform, BandKeys[band] + "Raw", new Color(c.r, c.g, c.b, 0.3f), 60, 2, 20);
                smooths[band] = Graph(parent.transform, BandKeys[band] + "Smoothed", c, 60, 4, 20);
            }
            (panel.deltaGraph[g], panel.thetaGraph[g], panel.alphaGraph[g], panel.betaGraph[g], panel.gammaGraph[g]) = (raws[0], raws[1], raws[2], raws[3], raws[4]);
            (panel.smoothenedDeltaGraph[g], panel.smoothenedThetaGraph[g], panel.smoothenedAlphaGraph[g], panel.smoothenedBetaGraph[g], panel.smoothenedGammaGraph[g]) =
                (smooths[0], smooths[1], smooths[2], smooths[3], smooths[4]);
        }
        // Band filters with their colours beside the graph.
        for (int band = 0; band < 5; band++)
        {
            // Per-pass copy for the listener below, which would otherwise see the loop variable's
            // final value, 5.
            int index = band;
            var toggle = UIFactory.Toggle("Filter" + BandKeys[band], tab, "", true, null, 30);
            Place.TopLeft(toggle.gameObject, 1000, 90 + band * 70, 380, 60);
            // The search includes inactive children and assumes the toggle was built with a text.
            // The label takes the band's colour directly and so doubles as the legend for the
            // graph.
            var label = ShellUI.Localized(toggle.GetComponentInChildren<Text>(true)!, BandKeys[band]);
            label.color = BandColours[band];
            label.fontStyle = FontStyle.Bold;
            panel.frequencyFilters[band] = toggle;
            toggle.onValueChanged.AddListener(_ => panel.ToggleDisplayFrequency(index));
        }
        // Built last in the tab so that the card, a later sibling, draws over the channel buttons
        // and the band graphs.
        BuildStatistics(tab, view, panel);
        return panel;
    }

    public const string StatisticsButtonName = "UpdateStatisticsButton", StatisticsCardName = "StatisticsCard";

    /// <summary>
    /// The averages of everything the view has received since it opened (or since a playback started afresh): the
    /// three mental states and the five bands, each as a percentage with a bar, on a card over the band graphs.
    /// </summary>
    static void BuildStatistics(Transform tab, DezuViroRoduPanel view, FrequencyBandPanel bands)
    {
        var stats = tab.gameObject.AddComponent<StatisticsPanel>();
        stats.FBP = bands;
        stats.MSP = view.mentalStatePanel;
        view.statisticsPanel = stats;
        var open = Button(StatisticsButtonName, tab, "EEG_Averages", Role.Containers, Role.TextPrimary);
        Place.TopLeft(open.gameObject, 1000, 470, 380, 90);

        var card = Paint(UIFactory.Panel(StatisticsCardName, tab, ShellLook.Surface, stretch: false, sprite: Sprites.RoundedRect(22)), Role.Containers);
        // Reaches 6 beyond the 960-wide graph column, to 966. The filters and the averages button
        // start at 1000, so they stay uncovered while the card is open.
        Place.TopLeft(card.gameObject, -6, -6, 972, 656);
        var title = Paint(ShellUI.Localized(UIFactory.Label("Title", card.transform, "", 36, ShellLook.TextOnDark, TextAnchor.MiddleLeft), "EEG_StatsTitle"), Role.TextPrimary);
        title.fontStyle = FontStyle.Bold;
        Place.TopLeft(title.gameObject, 36, 20, 520, 56);
        var since = Paint(UIFactory.Label("TimeStart", card.transform, "", 26, ShellLook.MutedText, TextAnchor.MiddleRight), Role.TextSecondary);
        Place.TopLeft(since.gameObject, 560, 14, 364, 34);
        var checkedAt = Paint(UIFactory.Label("TimeChecked", card.transform, "", 26, ShellLook.MutedText, TextAnchor.MiddleRight), Role.TextSecondary);
        Place.TopLeft(checkedAt.gameObject, 560, 50, 364, 34);
        // The times show after their labels; the panel writes the bare times into hidden texts we read back.
        var start = UIFactory.Label("TimeStartValue", card.transform, "", 10, Color.clear);
        var check = UIFactory.Label("TimeCheckValue", card.transform, "", 10, Color.clear);
        start.gameObject.SetActive(false);
        check.gameObject.SetActive(false);
        stats.TimeStartText = start;
        stats.TimeCheckText = check;

        // Row order puts the states first, then alpha, beta, gamma, delta, theta, which is not the
        // order of BandColours. The colours are therefore picked by index, as in row 6, delta,
        // with BandColours[0]. The keys, the colours and the two assignments after the loop must
        // change together.
        string[] keys = { "EEG_Attention", "EEG_Relaxation", "EEG_Workload", "EEG_Alpha", "EEG_Beta", "EEG_Gamma", "EEG_Delta", "EEG_Theta" };
        Color[] colours = { StateColours[0], StateColours[1], StateColours[2], BandColours[2], BandColours[3], BandColours[4], BandColours[0], BandColours[1] };
        var values = new Text[keys.Length];
        var bars = new Image[keys.Length];
        for (int r = 0; r < keys.Length; r++)
        {
            // Rows step by 56, and the bands get an extra 10 to set them apart from the states:
            // row 2 is at 212, row 3 at 278. Row 7, at 502, ends at 550, above the buttons at 578.
            float y = 100 + r * 56 + (r >= 3 ? 10 : 0);
            var label = Paint(ShellUI.Localized(UIFactory.Label(keys[r] + "Label", card.transform, "", 28, ShellLook.TextOnDark, TextAnchor.MiddleLeft), keys[r]), Role.TextPrimary);
            Place.TopLeft(label.gameObject, 36, y, 260, 48);
            var track = UIFactory.Panel(keys[r] + "Track", card.transform, new Color(1, 1, 1, 0.08f), stretch: false, sprite: Sprites.RoundedRect(10));
            track.raycastTarget = false;
            Place.TopLeft(track.gameObject, 300, y + 12, 480, 24);
            var bar = UIFactory.Panel("Bar", track.transform, colours[r]);
            bar.raycastTarget = false;
            // A horizontally filled image draws its width in proportion to fillAmount, from 0 to
            // 1, so a percentage needs no resizing. It starts empty, to match the "-" shown as the
            // value.
            bar.type = Image.Type.Filled;
            bar.fillMethod = Image.FillMethod.Horizontal;
            bar.fillAmount = 0;
            var value = Paint(UIFactory.Label(keys[r] + "Value", card.transform, "-", 30, ShellLook.TextOnDark, TextAnchor.MiddleRight), Role.TextPrimary);
            value.fontStyle = FontStyle.Bold;
            Place.TopLeft(value.gameObject, 800, y, 124, 48);
            values[r] = value;
            bars[r] = bar;
        }
        (stats.AttentionText, stats.RelaxationText, stats.MentalText, stats.AlphaText, stats.BetaText, stats.GammaText, stats.DeltaText, stats.ThetaText) =
            (values[0], values[1], values[2], values[3], values[4], values[5], values[6], values[7]);
        (stats.AttentionImage, stats.RelaxationImage, stats.MentalImage, stats.AlphaImage, stats.BetaImage, stats.GammaImage, stats.DeltaImage, stats.ThetaImage) =
            (bars[0], bars[1], bars[2], bars[3], bars[4], bars[5], bars[6], bars[7]);

        // The panel update must run first, because it writes the times that the next two lines
        // read from the hidden texts. Each time replaces the "@" in a localized template; a
        // template without one would show no time. These captions are composed here, so a language
        // change reaches them at the next refresh.
        void Refresh()
        {
            stats.UpdateStatisticsPanel();
            since.text = ShellUI.Localize("EEG_Since").Replace("@", start.text, StringComparison.Ordinal);
            checkedAt.text = ShellUI.Localize("EEG_Checked").Replace("@", check.text, StringComparison.Ordinal);
        }
        var refresh = Button("RefreshStatisticsButton", card.transform, "EEG_Refresh", Role.Secondary, Role.Background);
        Place.TopLeft(refresh.gameObject, 560, 578, 180, 56);
        refresh.onClick.AddListener(Refresh);
        var close = Button("CloseStatisticsButton", card.transform, "HB_Back", Role.Containers, Role.TextPrimary);
        Place.TopLeft(close.gameObject, 756, 578, 168, 56);
        close.onClick.AddListener(() => card.gameObject.SetActive(false));
        open.onClick.AddListener(() =>
        {
            // A start time still at its default value means none has been recorded, so the panel
            // is reset before it is read. Otherwise the averages gathered so far are kept and
            // merely refreshed.
            if (stats.TimeStart == default) stats.ResetPanel();
            Refresh();
            card.gameObject.SetActive(true);
        });
        // Runs once the texts and bars are assigned, so the reset finds them in place.
        stats.ResetPanel();
        card.gameObject.SetActive(false);
    }

    // ---------------- headband status ----------------

    /// <summary>The contact dots and the battery of the connected headband at the top right, shown only while one is connected.</summary>
    static void BuildHeadbandStatus(Transform screen)
    {
        // Parented to the screen rather than to a tab, so switching tabs leaves it alone. It spans
        // 960 to 1440, the right edge of the layout.
        var holder = UIFactory.Node("HeadbandStatus", screen);
        Place.TopLeft(holder, Left + 900, 40, 480, 70);
        holder.AddComponent<CanvasGroup>();
        holder.AddComponent<EnableOnlyOnCortalinkConnected>();
        var dots = holder.AddComponent<CortalinkSignalsUI>();
        var outline = UIFactory.Panel("ContactOutline", holder.transform, Color.white, stretch: false, sprite: Sprites.RoundedRect(18));
        outline.raycastTarget = false;
        Place.TopLeft(outline.gameObject, 0, 8, 200, 54);
        var inner = UIFactory.Panel("ContactInner", outline.transform, ShellLook.Background, sprite: Sprites.RoundedRect(16));
        inner.raycastTarget = false;
        // Insetting the inner panel by 3 on each side leaves a ring of the outline visible around
        // the dots, so colouring the outline image colours just that ring.
        inner.rectTransform.offsetMin = new Vector2(3, 3);
        inner.rectTransform.offsetMax = new Vector2(-3, -3);
        dots.outline = outline;
        // Dots left to right by electrode: left, centre left, centre right, right (channels 3, 0, 1, 2).
        int[] channelAt = { 3, 0, 1, 2 };
        dots.clSignals = new Image[4];
        // Dots are placed by position but stored by channel: p = 0 sits at x 22 and goes into slot
        // 3, p = 1 sits at 62 and goes into slot 0. The band tab's channel buttons use the same
        // mapping, so the two must stay in step.
        for (int p = 0; p < 4; p++)
        {
            var dot = UIFactory.Panel("Contact" + channelAt[p], inner.transform, Color.white, stretch: false, sprite: Sprites.Circle(64));
            dot.raycastTarget = false;
            Place.TopLeft(dot.gameObject, 22 + p * 40, 12, 24, 24);
            dots.clSignals[channelAt[p]] = dot;
        }
        var battery = holder.AddComponent<CortalinkBatteryUI>();
        var shell = UIFactory.Panel("BatteryShell", holder.transform, new Color(1, 1, 1, 0.35f), stretch: false, sprite: Sprites.RoundedRect(8));
        shell.raycastTarget = false;
        Place.TopLeft(shell.gameObject, 230, 14, 90, 42);
        var fill = UIFactory.Panel("BatteryFill", shell.transform, Color.white, sprite: null);
        fill.raycastTarget = false;
        fill.rectTransform.offsetMin = new Vector2(5, 5);
        fill.rectTransform.offsetMax = new Vector2(-5, -5);
        // The charge level is drawn by cutting the fill horizontally inside the shell. The amount
        // and the percentage text are left to the battery component, which receives both
        // references here.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        battery.batteryFillUI = fill;
        var percent = Paint(UIFactory.Label("BatteryText", holder.transform, "", 30, ShellLook.TextOnDark, TextAnchor.MiddleLeft), Role.TextPrimary);
        Place.TopLeft(percent.gameObject, 334, 0, 140, 70);
        battery.batteryFillText = percent;
    }

    // ---------------- heart rate ----------------

    static PPGPanel BuildHeart(Transform screen)
    {
        // Also a child of the screen, so it stays in view on all three tabs. It sits in the tab
        // strip's row, starting at 1020 where the strip ends at 960.
        var holder = UIFactory.Node("HeartRate", screen);
        Place.TopLeft(holder, Left + 960, 130, 420, 72);
        var panel = holder.AddComponent<PPGPanel>();
        // One canvas group over the whole row lets the panel fade the heart, values and captions
        // together.
        panel.canvasGroup = holder.AddComponent<CanvasGroup>();
        var heart = UIFactory.Panel("Heart", holder.transform, new Color(0.95f, 0.40f, 0.45f), stretch: false, sprite: Sprites.Circle(64));
        heart.raycastTarget = false;
        Place.TopLeft(heart.gameObject, 0, 22, 28, 28);
        // The two value texts start empty and are handed to the panel to fill, while the unit and
        // the SpO2 caption are separate localized labels. Values can thus be rewritten without
        // touching translated text.
        var bpm = Paint(UIFactory.Label("Bpm", holder.transform, "", 34, ShellLook.TextOnDark, TextAnchor.MiddleLeft), Role.TextPrimary);
        bpm.fontStyle = FontStyle.Bold;
        Place.TopLeft(bpm.gameObject, 40, 0, 80, 72);
        var bpmUnit = ShellUI.Localized(UIFactory.Label("BpmUnit", holder.transform, "", 28, ShellLook.MutedText, TextAnchor.MiddleLeft), "EEG_Bpm");
        Place.TopLeft(bpmUnit.gameObject, 120, 0, 100, 72);
        var spo2Label = ShellUI.Localized(UIFactory.Label("Spo2Label", holder.transform, "", 28, ShellLook.MutedText, TextAnchor.MiddleLeft), "EEG_Spo2");
        Place.TopLeft(spo2Label.gameObject, 230, 0, 90, 72);
        var spo2 = Paint(UIFactory.Label("Spo2", holder.transform, "", 34, ShellLook.TextOnDark, TextAnchor.MiddleLeft), Role.TextPrimary);
        spo2.fontStyle = FontStyle.Bold;
        Place.TopLeft(spo2.gameObject, 320, 0, 100, 72);
        panel.bpmUI = bpm;
        panel.spo2UI = spo2;
        return panel;
    }
}
