/*
 * Turns out a hidden object tree whose parts are stored in the fields of BrainTraining_ResultsUI,
 * BrainTraining_ScorePanelUI and BrainScoreGraphHandler. The iterator BuildSteps does the work in
 * a fixed order: results card, score panel with its three tabs and graph, help windows, then the
 * help buttons that open them. It hands the screen over through a callback at its end, and Build
 * simply runs it through in one go. The private helpers make the repeated pieces and share no
 * state beyond the constants, so what ties the tree together is creation order, object names and
 * the position of entries in parallel arrays.
 */
using Engine;
using Engine.UI;
using Tressil.UIGraph;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// Builds the results screen with its score panel and brain-score graph into an activity scene's canvas. Every
/// activity scene calls <see cref="Build"/> and hands the screen to its activity.
/// </summary>
public static class ResultsScreen
{
    /// <summary>
    /// Names given to objects of the tree. Treat them as identifiers, not as wording for the
    /// screen: the texts shown come from separate keys.
    /// </summary>
    public const string RootName = "ResultsScreen";
    public const string RestartButtonName = "ResultsRestartButton", BackButtonName = "ResultsBackButton", DetailsButtonName = "ScoreDetailsButton";
    public const string ClosePanelButtonName = "ScorePanelCloseButton", MagnifierButtonName = "GraphMagnifier";
    public const string ScoreHelpName = "ScoreHelpGuidePanel", OverallHelpName = "OverallScoreHelpGuidePanel";
    public const string ScoreHelpButtonName = "ScoreHelpButton", OverallHelpButtonName = "OverallScoreHelpButton";
    /// <summary>
    /// Entry i names the tab whose text key is tabKeys[i] in BuildScorePanel, so both arrays must
    /// keep the same order and this one must not be the shorter.
    /// </summary>
    public static readonly string[] TabButtonNames = { "GameScoreTabButton", "BehaviourScoreTabButton", "BrainScoreTabButton" };

    /// <summary>
    /// FitCard finds the card again by this name, directly under the screen's root.
    /// </summary>
    public const string CardName = "ResultsCard";
    /// <summary>The results card as laid out for a whole screen.</summary>
    public static readonly Vector2 CardSize = new(1560, 940);

    /// <summary>
    /// Used for the viewport, the grid and the handler's default grid width alike, so that the
    /// graph exactly fills its viewport until it is zoomed.
    /// </summary>
    const float GraphWidth = 1124, GraphHeight = 300;

    /// <summary>
    /// Builds the whole screen within the call and returns it still inactive; the caller switches
    /// it on.
    /// </summary>
    public static BrainTraining_ResultsUI Build(Transform canvas)
    {
        // Stays null until the last step calls back. The null-forgiving return below holds because
        // the loop runs the iterator to its end.
        BrainTraining_ResultsUI? built = null;
        // The yielded values carry nothing; stepping through them is what executes the code
        // between the yields.
        foreach (var _ in BuildSteps(canvas, ui => built = ui)) { }
        return built!;
    }

    /// <summary><see cref="Build"/> in steps (the card, the score panel, each help window), for a scene built in steps; the screen goes to <paramref name="built"/> at the end.</summary>
    public static IEnumerable<object?> BuildSteps(Transform canvas, Action<BrainTraining_ResultsUI> built)
    {
        // As an iterator, none of this runs before the first step is asked for, and a caller that
        // stops early never gets the callback. The root is made inactive at once, so a half-built
        // screen does not show between steps.
        var rootGo = UIFactory.Stretched(RootName, canvas);
        rootGo.SetActive(false);
        var ui = rootGo.AddComponent<BrainTraining_ResultsUI>();
        Paint(rootGo.AddComponent<Image>(), Role.Background);

        var card = UIFactory.Node(CardName, rootGo.transform);
        Place.At(card, new Vector2(0.5f, 0.5f), Vector2.zero, CardSize);
        // Holds the width limit that FitCard sets; without this component FitCard would leave the
        // screen as it is.
        card.AddComponent<CardFit>();
        ShellUI.Shadow(card.transform);
        Paint(ShellUI.Rounded("Panel", card.transform, ShellUI.PanelRadius), Role.Background2);

        var icon = UIFactory.Node("ActivityIcon", card.transform).AddComponent<Image>();
        Place.At(icon.gameObject, new Vector2(0f, 1f), new Vector2(110, -90), new Vector2(100, 100));
        icon.raycastTarget = false;
        // Disabled while it has no sprite, so no blank square is drawn in the card's corner.
        icon.enabled = false;
        ui.activityIcon = icon;
        ui.activityNameUI = Label("ActivityName", card.transform, 56, Role.Secondary, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1300, 80), FontStyle.Bold);
        ui.resultsHeader = Label("ResultsHeader", card.transform, 36, Role.TextSecondary, new Vector2(0.5f, 1f), new Vector2(0, -135), new Vector2(1300, 50));
        ui.activityDescription = Label("ActivityDescription", card.transform, 28, Role.TextSecondary, new Vector2(0.5f, 1f), new Vector2(0, -180), new Vector2(1300, 40));

        // Play time, level and game score in one row.
        (string key, string name)[] facts = { ("TimePlayed", "TimePlayedText"), ("Level", "LevelValueText"), ("GameScore", "GameScoreText") };
        // Filled in the order of facts and unpacked by position after the loop. Reordering facts
        // alone would put, say, the level under the play time's caption.
        var factTexts = new Text[facts.Length];
        for (int i = 0; i < facts.Length; i++)
        {
            // Centres the row on its middle entry: i = 0, 1, 2 gives x = -420, 0, 420, which
            // leaves 20 between boxes 400 wide.
            float x = (i - 1) * 420;
            ShellUI.Localized(Label(facts[i].key + "Label", card.transform, 30, Role.TextSecondary, new Vector2(0.5f, 1f), new Vector2(x, -250), new Vector2(400, 44)), facts[i].key);
            factTexts[i] = Label(facts[i].name, card.transform, 52, Role.TextPrimary, new Vector2(0.5f, 1f), new Vector2(x, -305), new Vector2(400, 66), FontStyle.Bold);
        }
        (ui.timePlayedUI, ui.levelUI, ui.gameScoreUI) = (factTexts[0], factTexts[1], factTexts[2]);

        // The gauges wait behind the placeholder until the session's upload has ended.
        var loading = UIFactory.Node("LoadingScores", card.transform);
        Place.At(loading, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(1300, 320));
        ShellUI.Localized(WidgetSamples.Label("LoadingText", loading.transform, "", 40, Role.TextSecondary), "Loading");
        ui.loadingScoreDisplay = loading;
        var scores = UIFactory.Node("ScoreDisplay", card.transform);
        // Same anchor, offset and size as the loading placeholder, so the gauges appear exactly
        // where it stood. The two are meant to be shown in turn, not together.
        Place.At(scores, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(1300, 320));
        scores.SetActive(false);
        ui.scoreDisplay = scores;
        (string key, string name)[] gauges = { ("BehaviourGameScore", "BehaviourGameScoreText"), ("BehaviourScore", "BehaviourScoreText"), ("BrainScore", "BrainScoreText") };
        // Like the facts above, gauges are matched to the screen's fields by position: behaviour
        // game score, behaviour score, brain score.
        var gaugeFills = new CircularFillWithPin[gauges.Length];
        var gaugeTexts = new Text[gauges.Length];
        for (int i = 0; i < gauges.Length; i++)
            (gaugeFills[i], gaugeTexts[i]) = Gauge(scores.transform, gauges[i].key, gauges[i].name, new Vector2((i - 1) * 420, 20), 0.8f);
        (ui.behaviourGameScoreFill, ui.behaviourScoreFill, ui.brainScoreFill) = (gaugeFills[0], gaugeFills[1], gaugeFills[2]);
        (ui.behaviourGameScoreUI, ui.behaviourScoreUI, ui.brainScoreUI) = (gaugeTexts[0], gaugeTexts[1], gaugeTexts[2]);

        var remark = UIFactory.Node("UnlockedNextLevelRemark", card.transform);
        Place.At(remark, new Vector2(0.5f, 0f), new Vector2(0, 215), new Vector2(1300, 60));
        Paint(WidgetSamples.Label("RemarkText", remark.transform, "", 36, Role.Primary, TextAnchor.MiddleCenter, FontStyle.Bold), Role.Primary);
        // Hidden and with an empty text; whoever shows the remark has to fill in its words as
        // well.
        remark.SetActive(false);
        ui.unlockedNextLevelUI = remark;

        var note = UIFactory.Node("HeadbandRequiredNote", card.transform);
        Place.At(note, new Vector2(0.5f, 0f), new Vector2(0, 165), new Vector2(1300, 44));
        // Best fit: the line may carry the headband note and the server note together.
        ShellUI.Localized(WidgetSamples.Label("NoteText", note.transform, "", 28, Role.Negative), "BrainScoreNeedsHeadband").resizeTextForBestFit = true;
        note.SetActive(false);
        ui.clRequired = note;

        // The three card buttons get their look and label here but no click handler. At 380 wide
        // and 420 apart they leave a gap of 40.
        ui.restartButton = CardButton(card.transform, RestartButtonName, "Restart", new Vector2(-420, 80), Role.Primary);
        ui.scoreDetailsButton = CardButton(card.transform, DetailsButtonName, "ScoreDetails", new Vector2(0, 80), Role.Secondary);
        // A canvas group on the button itself lets its background and label be faded or blocked as
        // one.
        ui.scoreDetailsBtn = ui.scoreDetailsButton.gameObject.AddComponent<CanvasGroup>();
        ui.backButton = CardButton(card.transform, BackButtonName, "BackToActivities", new Vector2(420, 80), Role.Primary);

        // A pause for the caller. The root is still inactive and the callback has not run, so
        // nobody holds the screen yet.
        yield return null;
        // Added to the root after the card, so as a later sibling it is drawn over the card when
        // it opens.
        ui.ScorePanel = BuildScorePanel(rootGo.transform);
        // Back closes the score details first, then leaves for the activities once the results allow it.
        BackButtonBehaviour.AddTo(rootGo, () =>
        {
            // Read at each press, since the panel opens and closes later on. Its blocksRaycasts
            // flag serves as the sign that it is open: BuildScorePanel starts it as false. Both
            // branches invoke a button's own click event, so Back does just what a tap on that
            // button does. When the panel is closed and the back button is not interactable or not
            // active, the press does nothing.
            var panel = ui.ScorePanel;
            if (panel.canvasGroup is { blocksRaycasts: true } && panel.closeButton is { } close) close.onClick.Invoke();
            else if (ui.backButton is { interactable: true } back && back.isActiveAndEnabled) back.onClick.Invoke();
        });

        yield return null;
        // The two score help windows, over the screen and its score panel, opened by the round help buttons.
        ui.ScoreHelpGuidePanel = HelpGuideWindow.BuildScoreHelp(rootGo.transform, ScoreHelpName, "ScoreHelp_Header", ScoreHelpPages("ScoreHelp_", 0, 3));
        yield return null;
        // Key numbers start again at 0 while the pictures go on from the first window:
        // OverallHelp_0 and OverallHelp_1 take pictures 3 and 4, after 0 to 2 for the other
        // window.
        ui.OverallScoreHelpGuidePanel = HelpGuideWindow.BuildScoreHelp(rootGo.transform, OverallHelpName, "OverallHelp_Header", ScoreHelpPages("OverallHelp_", 3, 2));
        foreach (var window in new[] { ui.ScoreHelpGuidePanel, ui.OverallScoreHelpGuidePanel })
        {
            var listener = window.gameObject.AddComponent<TutorialListener>();
            // The window's object name doubles as the tutorial id, so renaming a window also
            // changes the id it listens under.
            listener.TutorialId = window.name;
        }
        // The help buttons come last because each binds its click to a window that must already
        // exist.
        HelpButton(card.transform, ScoreHelpButtonName, new Vector2(650, 60), ui.ScoreHelpGuidePanel);
        // The card reaches 780 to the right and 470 up from its centre, so a button 72 across at
        // (690, 400) sits inside the top right corner.
        HelpButton(card.transform, OverallHelpButtonName, new Vector2(690, 400), ui.OverallScoreHelpGuidePanel);
        // Must stay the final step: the receiver may use any field of the screen right away.
        built(ui);
    }

    /// <summary>
    /// The pages of a score help window: text keys <paramref name="keyPrefix"/>0, 1, ... over the score pictures from
    /// <paramref name="firstPicture"/> on. A plain loop: the query's generic code over the pairs was compiled in the
    /// build step.
    /// </summary>
    static List<(string textKey, Func<Sprite> picture)> ScoreHelpPages(string keyPrefix, int firstPicture, int count)
    {
        var pages = new List<(string, Func<Sprite>)>(count);
        for (int i = 0; i < count; i++)
        {
            // A copy for each round of the loop, because the lambda runs later and would otherwise
            // share the loop variable. With firstPicture 3 and count 2, both pages would then ask
            // for picture 5 instead of 3 and 4.
            int picture = firstPicture + i;
            // The picture is passed as a function, so making the list creates no sprites; one is
            // fetched when the window calls for it.
            pages.Add((keyPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), () => HelpGuidePictures.ScorePicture(picture)));
        }
        return pages;
    }

    /// <summary>
    /// Draws the results card no wider than <paramref name="width"/>, its layout kept: for a screen built into a
    /// panel narrower than the whole screen.
    /// </summary>
    public static void FitCard(BrainTraining_ResultsUI ui, float width)
    {
        // A screen without a child of that name, or a card without a CardFit, is left unchanged
        // and no error is raised. The score panel's card has a CardFit of its own, which this does
        // not touch.
        if (ui.transform.Find(CardName)?.GetComponent<CardFit>() is not { } fit) return;
        fit.maxWidth = width;
    }

    /// <summary>
    /// Builds the details panel in its closed state and returns it with its fields filled. Headers
    /// and tab panels are each appended in the order game, behaviour, brain, so that equal indexes
    /// belong together.
    /// </summary>
    static BrainTraining_ScorePanelUI BuildScorePanel(Transform parent)
    {
        var go = UIFactory.Stretched("ScorePanel", parent);
        var panel = go.AddComponent<BrainTraining_ScorePanelUI>();
        panel.canvasGroup = go.AddComponent<CanvasGroup>();
        // Closed means transparent and letting pointer events through, while the object itself
        // stays active. The Back handler in BuildSteps relies on blocksRaycasts being false here;
        // left true, the invisible panel would also swallow taps meant for the card.
        panel.canvasGroup.alpha = 0;
        panel.canvasGroup.interactable = false;
        panel.canvasGroup.blocksRaycasts = false;
        Paint(go.AddComponent<Image>(), Role.Overlay1);

        var card = UIFactory.Node("ScorePanelCard", go.transform);
        Place.At(card, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1400, 900));
        card.AddComponent<CardFit>();
        Paint(ShellUI.Rounded("Panel", card.transform, ShellUI.PanelRadius), Role.Background2);
        panel.activityNameUI = Label("ScorePanelActivityName", card.transform, 44, Role.Secondary, new Vector2(0.5f, 1f), new Vector2(-60, -60), new Vector2(1100, 64), FontStyle.Bold);
        // CardButton measures from the bottom edge, so 840 on a card 900 high is 60 below the top,
        // level with the activity name.
        panel.closeButton = CardButton(card.transform, ClosePanelButtonName, "Close", new Vector2(560, 840), Role.Secondary, new Vector2(200, 70));

        string[] tabKeys = { "GameScore", "BehaviourScore", "BrainScore" };
        for (int i = 0; i < tabKeys.Length; i++)
        {
            var tab = TabButton(card.transform, TabButtonNames[i], tabKeys[i], new Vector2((i - 1) * 420, -150));
            panel.TabHeaderButton.Add(tab);
            // The brain score tab is recognised by its index, so the order of tabKeys must agree
            // with the BrainScoreTab constant.
            if (i == BrainTraining_ScorePanelUI.BrainScoreTab) panel.brainScoreButton = tab.GetComponent<Button>();
        }

        // Each call appends to TabPanels, so the order of the calls below decides which header a
        // panel belongs to.
        CanvasGroup TabPanel(string name)
        {
            var p = UIFactory.Node(name, card.transform);
            // All three panels get this same rectangle and lie on top of each other; their alpha
            // decides which one is seen.
            Place.At(p, new Vector2(0.5f, 0f), new Vector2(0, 390), new Vector2(1300, 560));
            var cg = p.AddComponent<CanvasGroup>();
            panel.TabPanels.Add(cg);
            return cg;
        }

        // Game score: its gauge and the rows the game adds.
        var gameTab = TabPanel("GameScorePanel");
        (panel.behaviourGameScoreFill, panel.behaviourGameScoreUI) = Gauge(gameTab.transform, "BehaviourGameScore", "PanelBehaviourGameScoreText", new Vector2(-430, 20), 1f);
        var rows = UIFactory.Node("GameStatRows", gameTab.transform);
        Place.At(rows, new Vector2(0.5f, 0.5f), new Vector2(220, 0), new Vector2(760, 500));
        var column = rows.AddComponent<VerticalLayoutGroup>();
        column.spacing = 8;
        // Rows keep their own height of 56 instead of being stretched over the column. With a
        // spacing of 8, seven rows take 440 of the 500 available, and an eighth would make it 504.
        column.childForceExpandHeight = false;
        column.childAlignment = TextAnchor.UpperCenter;
        panel.gameStatTemplate = Row(rows.transform, "GameStatRow");
        // Inactive, so the pattern row is not seen and takes no place in the column.
        panel.gameStatTemplate.SetActive(false);

        // Behaviour score: its gauge, four category rows and two statistic factors.
        var behaviourTab = TabPanel("BehaviourScorePanel");
        (panel.behaviourScoreFill, panel.behaviourScoreUI) = Gauge(behaviourTab.transform, "BehaviourScore", "PanelBehaviourScoreText", new Vector2(-430, 20), 1f);
        var categoryRows = UIFactory.Node("BehaviourRows", behaviourTab.transform);
        Place.At(categoryRows, new Vector2(0.5f, 0.5f), new Vector2(220, 0), new Vector2(760, 500));
        var categoryColumn = categoryRows.AddComponent<VerticalLayoutGroup>();
        categoryColumn.spacing = 8;
        categoryColumn.childForceExpandHeight = false;
        // ToArray runs the query once, and the rows are created as it runs. That puts the four
        // category rows above the two factor rows made next, as the layout follows child order.
        panel.behaviourScoreStatObjs = Enumerable.Range(0, 4).Select(i => Row(categoryRows.transform, "BehaviourStatRow" + i)).ToArray();
        // The category rows wait hidden until they are switched on; the two factor rows below are
        // left visible.
        foreach (var r in panel.behaviourScoreStatObjs) r.SetActive(false);
        panel.behaviourStatFactorObjs = Enumerable.Range(0, 2).Select(i => Row(categoryRows.transform, "StatFactorRow" + i)).ToArray();

        // Brain score: the graph.
        var brainTab = TabPanel("BrainScorePanel");
        panel.brainScoreGraph = BuildGraph(brainTab.transform);
        // Leaves the game score panel as the one on view. The headers were all built unselected,
        // so this does not mark the first tab as chosen.
        foreach (var cg in panel.TabPanels.Skip(1)) cg.alpha = 0;

        panel.PostPerformanceText = Label("PostPerformanceText", card.transform, 28, Role.TextSecondary, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(1300, 80));
        // Lets a long remark break into lines within its box 1300 wide instead of running past the
        // card.
        panel.PostPerformanceText.horizontalOverflow = HorizontalWrapMode.Wrap;
        return panel;
    }

    /// <summary>
    /// Builds the graph from back to front, since later children are drawn over earlier ones:
    /// threshold band, lines, markers, points of interest. The handler receives references to the
    /// parts; no score data is drawn here.
    /// </summary>
    static BrainScoreGraphHandler BuildGraph(Transform parent)
    {
        var go = UIFactory.Node("BrainScoreGraph", parent);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1240, 540));
        var background = go.AddComponent<Image>();
        background.color = WidgetSamples.Role(Role.Background2);
        background.raycastTarget = false;
        background.enabled = false;
        var cg = go.AddComponent<CanvasGroup>();
        var graph = go.AddComponent<BrainScoreGraphHandler>();
        graph.cg = cg;

        // The viewport holds the grid and, below it, the seconds scale, so both scroll together.
        var scroll = go.AddComponent<ScrollRect>();
        var viewport = UIFactory.Node("GridGraphViewPort", go.transform);
        // The extra 150 of height is split by the grid's offset of 50: 50 below the grid for the
        // seconds scale and 100 above it. Without that room the rectangle mask would cut off
        // whatever reaches beyond the grid.
        var vrt = Place.At(viewport, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(GraphWidth, GraphHeight + 150), new Vector2(0.5f, 0f));
        viewport.AddComponent<RectMask2D>();
        var gridGo = UIFactory.Node("Grid", viewport.transform);
        Place.At(gridGo, Vector2.zero, new Vector2(0, 50), new Vector2(GraphWidth, GraphHeight), Vector2.zero);
        var grid = gridGo.AddComponent<UIGridRenderer>();
        grid.color = WidgetSamples.Role(Role.Inactive);
        grid.lineThickness = 2;
        grid.gridSize = new Vector2Int(60, 1);
        scroll.content = grid.rectTransform;
        scroll.viewport = vrt;
        // Both directions start off. At its default width the grid is exactly as wide as the
        // viewport, so there is nothing to scroll to.
        scroll.horizontal = false;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        graph.grid = grid;
        graph.scroll = scroll;
        graph.GridGraphViewPort = vrt;
        // The width that counts as not zoomed; it has to equal the viewport's width set above.
        graph.DefaultGridWidth = GraphWidth;

        // The threshold band first, under the lines.
        var band = UIFactory.Node("ThresholdFillArea", gridGo.transform);
        Place.Across(band, 0, 0, 2, 0f);
        var bandImage = band.AddComponent<Image>();
        var tint = WidgetSamples.Role(Role.Positive);
        // Mostly transparent, so the grid stays visible through the band.
        tint.a = 0.18f;
        bandImage.color = tint;
        bandImage.raycastTarget = false;
        graph.ThresholdFillArea = band;

        var attention = Group(grid, "Attention", Role.Primary, 4, withFill: true);
        var workload = Group(grid, "MentalWorkload", Role.Secondary, 4, withFill: true);
        // The low-signal lines are twice as thick as the plain ones (8 against 4) and are made
        // after them, so they stand out where both follow the same curve. They carry no fill.
        var lowAttention = Group(grid, "AttentionLowSignal", Role.Negative, 8, withFill: false);
        var lowWorkload = Group(grid, "WorkloadLowSignal", Role.Negative, 8, withFill: false);
        // Positions are 0 attention, 1 workload, 2 low attention, 3 low workload. Nothing set on a
        // group tells which signal it is for, so the order has to be kept.
        graph.LineGraph.AddRange(new[] { attention, workload, lowAttention, lowWorkload });
        // The grid, lines and fills (some ten thousand vertices) draw as one picture, taken again when they change.
        MeshPicture.Over(grid.rectTransform);

        graph.ThresholdMarker = new[] { Marker(gridGo.transform, "ThresholdMarker", Role.Positive) };
        graph.BaselineMarker = new[] { Marker(gridGo.transform, "BaselineMarker", Role.Highlight) };

        var mask = UIFactory.Node("NodeMask", gridGo.transform);
        // This and NodeParent are points without size at the grid's lower left corner, so children
        // can be placed by their offset from the graph's origin. In spite of its name, no mask
        // component is added here.
        Place.At(mask, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero);
        var nodeParent = UIFactory.Node("NodeParent", gridGo.transform);
        Place.At(nodeParent, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero);
        graph.NodeMask = (RectTransform)mask.transform;
        graph.NodeParent = (RectTransform)nodeParent.transform;
        var template = InterestingNodeBehaviour.BuildSample(mask.transform);
        template.gameObject.name = "POIMarker";
        // Captions open to the right of their dot: most points of interest lie near a round's start.
        if (template.PopupCg?.transform is RectTransform popup) popup.pivot = new Vector2(0.1f, 0.5f);
        // Switched off once its caption is set up, so the pattern itself never shows as a point on
        // the graph.
        template.gameObject.SetActive(false);
        graph.nodeTemplate = template;

        var footerParent = UIFactory.Node("FooterTextListParent", gridGo.transform);
        // A child of the grid, so the numbers move along when it scrolls. At 40 below the grid
        // they start 10 above the viewport's lower edge and are not clipped.
        var frt = Place.At(footerParent, Vector2.zero, new Vector2(0, -40), new Vector2(10, 36), Vector2.zero);
        var footer = UIFactory.Node("FooterText", footerParent.transform);
        Place.At(footer, Vector2.zero, Vector2.zero, new Vector2(10, 36), Vector2.zero);
        var number = WidgetSamples.Label("NumberText", footer.transform, "0", 24, Role.TextSecondary, TextAnchor.MiddleLeft);
        Place.At(number.gameObject, Vector2.zero, Vector2.zero, new Vector2(60, 36), Vector2.zero);
        // A number wider than its box of 60 is drawn in full rather than wrapped.
        number.horizontalOverflow = HorizontalWrapMode.Overflow;
        number.gameObject.SetActive(false);
        footerParent.SetActive(false);
        graph.FooterTextListParent = frt;
        graph.FooterText = footer;
        graph.NumberText = number;

        // The session's length, shown while zoomed out.
        var length = UIFactory.Node("SessionLength", go.transform);
        // Hangs on the graph and not on the grid, so scrolling does not move it.
        Place.At(length, new Vector2(1f, 0f), new Vector2(-60, 105), new Vector2(300, 40), new Vector2(1f, 0.5f));
        graph.DefaultText = WidgetSamples.Label("SessionLengthText", length.transform, "", 28, Role.TextSecondary, TextAnchor.MiddleRight);
        // The length and its unit are both right-aligned in the same box; ending the number 24
        // earlier keeps it clear of the "s".
        graph.DefaultText.rectTransform.offsetMax = new Vector2(-24, 0);
        WidgetSamples.Label("SessionLengthUnit", length.transform, "s", 28, Role.TextSecondary, TextAnchor.MiddleRight);

        // Legend and magnifier above the graph.
        Legend(go.transform, "Attention", Role.Primary, new Vector2(-440, -30));
        Legend(go.transform, "MentalWorkload", Role.Secondary, new Vector2(-60, -30));
        var magnifier = UIFactory.Node(MagnifierButtonName, go.transform);
        Place.At(magnifier, new Vector2(1f, 1f), new Vector2(-90, -30), new Vector2(100, 64));
        Paint(ShellUI.Rounded("Back", magnifier.transform, ShellUI.ButtonRadius), Role.Primary);
        var button = magnifier.AddComponent<Button>();
        // Finds the rounded back made just above, so the back has to exist before this lookup. The
        // labels added later are texts, not images.
        button.targetGraphic = magnifier.GetComponentInChildren<Image>(true);
        // The tab button's two states serve as a zoom switch: unselected shows "+" and selected
        // shows "-". It is set to unselected once both labels are assigned, matching the graph's
        // default width.
        var zoom = magnifier.AddComponent<ScorePanelTabButton>();
        zoom.UnselectedGroup = WidgetSamples.Label("ZoomIn", magnifier.transform, "+", 44, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold).gameObject;
        zoom.SelectedGroup = WidgetSamples.Label("ZoomOut", magnifier.transform, "-", 44, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold).gameObject;
        zoom.OnClick(false);
        graph.MagnifierIcon = zoom;
        return graph;
    }

    static LineGraphGroup Group(UIGridRenderer grid, string name, Role role, float thickness, bool withFill)
    {
        // The line comes first because the fill is built from it and placed beneath it. Without
        // withFill the group's Fill is left unset, as for the two low-signal lines.
        var line = UIGridGraphLineRenderer.BuildOn(grid, name + "Line", WidgetSamples.Role(role), thickness);
        var group = new LineGraphGroup { LineGraph = line };
        if (withFill)
        {
            var tint = WidgetSamples.Role(role);
            tint.a = 0.2f;
            group.Fill = UIGridGraphLineFill.BuildUnder(line, name + "Fill", tint);
        }
        return group;
    }

    static GameObject Marker(Transform grid, string name, Role role)
    {
        var go = UIFactory.Node(name, grid);
        Place.Across(go, 0, 0, 2, 0.5f);
        var img = go.AddComponent<Image>();
        img.color = WidgetSamples.Role(role);
        // Keeps the marker from catching pointer events meant for the points of interest or the
        // graph behind it.
        img.raycastTarget = false;
        return go;
    }

    static void Legend(Transform parent, string key, Role role, Vector2 position)
    {
        var go = UIFactory.Node(key + "Legend", parent);
        Place.At(go, new Vector2(0.5f, 1f), position, new Vector2(340, 40));
        var swatch = WidgetSamples.Circle("Swatch", go.transform, WidgetSamples.Role(role), 22);
        Place.At(swatch.gameObject, new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(22, 22));
        var label = ShellUI.Localized(WidgetSamples.Label("Label", go.transform, "", 28, Role.TextPrimary, TextAnchor.MiddleLeft), key);
        // The swatch is 22 wide around x = 16 and so ends at 27; starting the text at 40 leaves a
        // gap of 13.
        label.rectTransform.offsetMin = new Vector2(40, 0);
    }

    /// <summary>
    /// Returns the ring and its number separately, so the screen can fill the one and write the
    /// other on its own.
    /// </summary>
    static (CircularFillWithPin fill, Text number) Gauge(Transform parent, string key, string numberName, Vector2 position, float scale)
    {
        var fill = CircularFillWithPin.BuildSample(parent);
        fill.name = key + "Gauge";
        Place.At(fill.gameObject, new Vector2(0.5f, 0.5f), position, new Vector2(320, 320));
        fill.transform.localScale = new Vector3(scale, scale, 1);
        // The number stays the screen's own ("-" for a session without a level); the ring only fills.
        var number = fill.ValueText!;
        number.name = numberName;
        // Must come after the text was taken from ValueText above. From here on the ring has no
        // text to write to and cannot overwrite what the screen puts there.
        fill.valueText = null;
        var caption = ShellUI.Localized(WidgetSamples.Label(key + "Caption", parent, "", 30, Role.TextSecondary), key);
        // The caption is a sibling of the ring and is not scaled with it, so the ring's half
        // height of 160 is scaled by hand. Scale 0.8 puts it 158 below the ring's centre, scale 1
        // puts it 190 below.
        Place.At(caption.gameObject, new Vector2(0.5f, 0.5f), position + new Vector2(0, -160 * scale - 30), new Vector2(400, 44));
        return (fill, number);
    }

    /// <summary>
    /// Makes a line with a "Label" child on the left and a "Value" child on the right, both empty;
    /// whoever uses the row fills them in.
    /// </summary>
    static GameObject Row(Transform parent, string name)
    {
        var row = UIFactory.Node(name, parent);
        Place.At(row, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(760, 56));
        row.AddComponent<LayoutElement>().preferredHeight = 56;
        var label = WidgetSamples.Label("Label", row.transform, "", 30, Role.TextPrimary, TextAnchor.MiddleLeft);
        label.rectTransform.offsetMax = new Vector2(-200, 0);
        var value = WidgetSamples.Label("Value", row.transform, "", 30, Role.TextPrimary, TextAnchor.MiddleRight, FontStyle.Bold);
        // The label stops 200 short of the right edge and the value starts at 560, and 760 - 200 =
        // 560, so they meet without overlapping. A new row width means changing both offsets.
        value.rectTransform.offsetMin = new Vector2(560, 0);
        return row;
    }

    /// <summary>A round "?" button at a point of the card (from its centre) that opens a help window.</summary>
    static Button HelpButton(Transform card, string name, Vector2 position, ScorePanelHelpGuide guide)
    {
        var palette = ColorManager.Current;
        var b = ShellUI.Button(name, card, palette, Role.Secondary, Role.TextPrimary);
        Place.At(b.gameObject, new Vector2(0.5f, 0.5f), position, new Vector2(72, 72));
        // Swaps the standard button shape for a circle, which the square size of 72 keeps round.
        if (b.targetGraphic is Image image) image.sprite = Sprites.Circle();
        if (b.GetComponentInChildren<Text>(true) is { } t)
        {
            t.text = "?";
            t.fontSize = 44;
            t.fontStyle = FontStyle.Bold;
        }
        b.onClick.AddListener(guide.ShowHelpWindow);
        return b;
    }

    /// <summary>
    /// The position counts from the middle of the card's bottom edge. Without a size the button is
    /// 380 by 96. Click handlers are left to the caller.
    /// </summary>
    static Button CardButton(Transform card, string name, string key, Vector2 position, Role role, Vector2? size = null)
    {
        var palette = ColorManager.Current;
        var b = ShellUI.Button(name, card, palette, role, Role.TextPrimary);
        Place.At(b.gameObject, new Vector2(0.5f, 0f), position, size ?? new Vector2(380, 96));
        if (b.GetComponentInChildren<Text>(true) is { } t) ShellUI.Localized(t, key);
        return b;
    }

    static ScorePanelTabButton TabButton(Transform card, string name, string key, Vector2 position)
    {
        var go = UIFactory.Node(name, card);
        Place.At(go, new Vector2(0.5f, 1f), position, new Vector2(400, 80));
        var tab = go.AddComponent<ScorePanelTabButton>();
        // Both backs fill the same button and are made before the label, so the label is drawn
        // over whichever of them is showing.
        var selected = ShellUI.Rounded("Selected", go.transform, ShellUI.ButtonRadius);
        Paint(selected, Role.Primary);
        var unselected = ShellUI.Rounded("Unselected", go.transform, ShellUI.ButtonRadius);
        Paint(unselected, Role.Containers);
        tab.SelectedGroup = selected.gameObject;
        tab.UnselectedGroup = unselected.gameObject;
        var button = go.AddComponent<Button>();
        button.targetGraphic = unselected;
        ShellUI.Localized(WidgetSamples.Label("Label", go.transform, "", 30, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold), key);
        // Has to follow the assignment of both groups, as it puts them into the unselected state.
        tab.OnClick(false);
        return tab;
    }

    /// <summary>
    /// Makes a centred text that starts out empty; the caller either ties it to a text key or keeps
    /// it in a field to be written later.
    /// </summary>
    static Text Label(string name, Transform parent, int size, Role role, Vector2 anchor, Vector2 position, Vector2 box, FontStyle style = FontStyle.Normal)
    {
        var t = WidgetSamples.Label(name, parent, "", size, role, TextAnchor.MiddleCenter, style);
        Place.At(t.gameObject, anchor, position, box);
        return t;
    }

    /// <summary>
    /// Hands back the graphic in its own type, so it can be painted where it is created and still
    /// be assigned.
    /// </summary>
    static T Paint<T>(T graphic, Role role) where T : Graphic => TressilMainScene.Paint(graphic, role);
}
