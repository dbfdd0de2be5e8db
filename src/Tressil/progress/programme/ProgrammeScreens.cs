/*
 * Builds the widget trees of the programme view and the course view in code and hands the finished
 * objects to the components that run them. Build creates both views, fills them through
 * BuildTrainingPanel and BuildCoursePanel, and returns the component that holds the pair. The
 * training side is put together from GameButton, BuildGraph, IntensityPanel and EndPrompt, while
 * Card, Icon and Text are the placing helpers both sides use. The class keeps no state of its own:
 * what it makes lives in the scene, and later changes of text and visibility are up to the
 * components.
 */
using Engine;
using Engine.UI;
using static Tressil.TressilMainScene;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// Builds the main scene's programme panel (the training programme panel, or the course panel of an enterprise
/// account) and the intensity choice the recommendation panel shares.
/// </summary>
public static class ProgrammeScreens
{
    /// <summary>
    /// Names given to the built objects, by which they can be found in the scene. The two prefixes
    /// are completed at build time: GameButtonPrefix with a number from 1 to 6, IntensityPrefix
    /// with the intensity word.
    /// </summary>
    public const string StartButtonName = "StartProgrammeButton", StopButtonName = "StopProgrammeButton", IntensityPrefix = "Intensity_",
        GameButtonPrefix = "ProgrammeGame", TakeAssessmentButtonName = "ProgrammeTakeAssessment", IntensityPanelName = "IntensitySelection",
        EndPromptWithName = "EndPromptWithAssessment", EndPromptWithoutName = "EndPromptWithoutAssessment", EndPromptOkName = "EndPromptOk",
        CourseGamesName = "CourseGames", ProgrammeViewName = "ProgrammeView", CourseViewName = "CourseView";

    /// <summary>Buttons for today's games: more than the most games a programme day holds.</summary>
    public const int GameButtonCount = 6;

    /// <summary>
    /// CardSpacing is the distance from one card's centre to the next, so cards of 250 leave gaps
    /// of 40.
    /// </summary>
    const float CardWidth = 250, CardHeight = 290, CardSpacing = 290;

    /// <summary>
    /// Both views are built whatever the account, and both are left inactive. Nothing here chooses
    /// between them; the returned component gets the two objects for that.
    /// </summary>
    public static TrainingAndLUMQParent Build(GameObject panel, Transform templates)
    {
        var parent = panel.AddComponent<TrainingAndLUMQParent>();
        // A stretched view whose top edge is drawn down by 124, which leaves that strip of the
        // panel free. The course view gets the same inset, so the two cover the same area.
        var training = UIFactory.Stretched(ProgrammeViewName, panel.transform);
        ((RectTransform)training.transform).offsetMax = new Vector2(0, -124);
        var course = UIFactory.Stretched(CourseViewName, panel.transform);
        ((RectTransform)course.transform).offsetMax = new Vector2(0, -124);
        // Set up before the components first run, so that enabling the panel finds every reference.
        training.SetActive(false);
        course.SetActive(false);
        BuildTrainingPanel(training, templates);
        BuildCoursePanel(course);
        parent.trainingPanel = training;
        parent.lumqPanel = course;
        return parent;
    }

    // ---- the training programme panel -------------------------------------------------------------------------

    static void BuildTrainingPanel(GameObject root, Transform templates)
    {
        // Added first because its fields are filled as the pieces are made. The tree has two
        // levels of choice: NoProgramme or HasProgramme, and within the latter NoSchedule or
        // HasSchedule.
        var panel = root.AddComponent<TrainingPanel>();

        // Without a programme: the way to the assessment that recommends one.
        var none = UIFactory.Stretched("NoProgramme", root.transform);
        var noneCard = Card("Card", none.transform, 60, 30, 1460, 420);
        var noneIcon = Icon("Icon", noneCard.transform, 60, 60, 200);
        noneIcon.sprite = ActivityIcons.ForCategory(BrainTrainingModule.Decision, ProgrammeTypes.ColourOf(BrainTrainingModule.Decision));
        Text(noneCard.transform, "NoProgrammeTitle", "Programme_NoneTitle", 300, 70, 1100, 70, 46, Role.TextPrimary, FontStyle.Bold);
        Text(noneCard.transform, "NoProgrammeBody", "Programme_NoneDesc", 300, 150, 1100, 120, 30, Role.TextSecondary);
        var take = AssessmentLook.ActionButton(TakeAssessmentButtonName, noneCard.transform, "Programme_TakeAssessment", Vector2.zero, new Vector2(420, 96), 34);
        // The button is made at the centre and then moved to coordinates counted from the card's
        // top left corner, like the texts; x 300 lines it up with them.
        Place.TopLeft(take.gameObject, 300, 290, 420, 96);
        take.gameObject.AddComponent<TakeAssessmentButton>().accessedVia = TakeAssessmentButton.AccessType.TrainingTab;
        panel.noProgrammeUI = none;

        var has = UIFactory.Stretched("HasProgramme", root.transform);
        panel.hasProgrammeUI = has;
        var header = Card("Header", has.transform, 60, 10, 1460, 200);
        // An icon of 152 placed 24 down is centred in the header's height of 200.
        var icon = Icon("TypeIcon", header.transform, 40, 24, 152);
        // An array because the panel can fill several icons; this layout has one.
        panel.programmeTypeIcons = new[] { icon };
        // An empty key leaves the label without a translation of its own, since the name depends
        // on the programme and is set through the panel.
        panel.programmeTypeNameUI = Text(header.transform, "ProgrammeName", "", 230, 40, 860, 64, 46, Role.TextPrimary, FontStyle.Bold);
        var desc = Text(header.transform, "ProgrammeDescription", "", 230, 110, 860, 90, 27, Role.TextSecondary);
        var ring = CircularFillWithPin.BuildSample(header.transform);
        Place.At(ring.gameObject, new Vector2(1, 0.5f), new Vector2(-360, 0), new Vector2(320, 320));
        // Drawn at 0.56, the ring's 320 units come to about 179 and fit the header's height of
        // 200.
        ring.transform.localScale = new Vector3(0.56f, 0.56f, 1);
        // The ring's own number is hidden and its reference dropped, so the ring has no label to
        // write to and the day count below can take its place. Hiding comes first because it needs
        // the reference.
        ring.valueText!.gameObject.SetActive(false);
        ring.valueText = null;
        panel.daysFillUI = ring;
        // The day count and its word inside the ring (sizes in the ring's own units, drawn at 0.56).
        var daysBox = UIFactory.Node("Days", ring.transform);
        Place.At(daysBox, new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(220, 90));
        panel.daysText = WidgetSamples.Label("DaysText", daysBox.transform, "--/--", 64, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        // A count wider than its box runs over the sides instead of breaking onto a second line.
        panel.daysText.horizontalOverflow = HorizontalWrapMode.Overflow;
        var dayLabel = ShellUI.Localized(WidgetSamples.Label("DayLabel", ring.transform, "", 50, Role.TextSecondary, TextAnchor.MiddleCenter), "Programme_Day");
        Place.At(dayLabel.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(160, 60));
        dayLabel.raycastTarget = false;

        var start = AssessmentLook.ActionButton(StartButtonName, header.transform, "Programme_Start", Vector2.zero, new Vector2(230, 84), 32);
        Place.At(start.gameObject, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(230, 84));
        start.onClick.AddListener(panel.TryStartTraining);
        panel.startTrainingButton = start.gameObject;
        var stop = AssessmentLook.TileButton(StopButtonName, header.transform, new Vector2(0, 0), new Vector2(230, 84), 30, key: "StopTraining");
        // The same place and size as the start button, so the two must not be shown together; the
        // panel holds both objects to switch between them.
        Place.At(stop.gameObject, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(230, 84));
        stop.onClick.AddListener(panel.TryStopTraining);
        panel.stopTrainingButton = stop.gameObject;

        // Not started: the prompt to choose an intensity.
        var noSchedule = UIFactory.Stretched("NoSchedule", has.transform);
        panel.noScheduleUI = noSchedule;
        var prompt = Card("StartPrompt", noSchedule.transform, 60, 240, 1460, 300);
        Text(prompt.transform, "StartPromptTitle", "Programme_StartTitle", 60, 50, 1340, 60, 40, Role.TextPrimary, FontStyle.Bold);
        Text(prompt.transform, "StartPromptBody", "Programme_StartDesc", 60, 120, 1340, 140, 30, Role.TextSecondary);
        // The card's holder, so that its shadow goes with it.
        panel.startTrainingPrompt = prompt.transform.parent!.gameObject;

        // Started: today's games and the graph.
        var hasSchedule = UIFactory.Stretched("HasSchedule", has.transform);
        panel.hasScheduleUI = hasSchedule;
        Text(hasSchedule.transform, "TodayHeading", "Programme_TodaysGames", 60, 228, 800, 48, 32, Role.TextPrimary, FontStyle.Bold);
        // A window five card spacings wide, 1450 units, whose mask cuts off cards beyond it. It
        // reaches from 272 to 608 below the top and so ends just above the graph card at 620.
        var frame = UIFactory.Node("TodayFrame", hasSchedule.transform);
        var frt = (RectTransform)frame.transform;
        frt.anchorMin = frt.anchorMax = frt.pivot = new Vector2(0.5f, 1);
        frt.anchoredPosition = new Vector2(0, -272);
        frt.sizeDelta = new Vector2(5 * CardSpacing, 336);
        frame.AddComponent<RectMask2D>();
        var carouselGo = UIFactory.Stretched("TodaysGames", frame.transform);
        // Draws nothing but still catches the pointer, so a drag that starts between two cards
        // reaches the carousel.
        carouselGo.AddComponent<Image>().color = Color.clear;
        var carousel = carouselGo.AddComponent<ModularPanelSelection>();
        carousel.i_maxDistance = (int)CardSpacing;
        carousel.f_addButtonScaleAmount = 1.08f;
        // Today's games keep their order: the row never wraps round, and it stays put as the day's games unlock.
        carousel.i_childCount_InfiniteScroll_Amount = GameButtonCount + 1;
        carousel.keepRowInView = true;
        panel.shownTrainingGamesParent = carousel;
        // The buttons start under this inactive holder, so none is seen until it is moved into the
        // carousel. The panel gets both parents.
        var spare = UIFactory.Node("SpareGames", hasSchedule.transform);
        spare.SetActive(false);
        panel.unusedTrainingGamesParent = (RectTransform)spare.transform;
        // Made once and reused from then on. The six are one fewer than the carousel's wrap-round
        // count of 7, so raising GameButtonCount keeps the row from wrapping, as that count is
        // derived from it.
        panel.trainingGameButtons = Enumerable.Range(1, GameButtonCount)
            .Select(i => GameButton(GameButtonPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), spare.transform)).ToArray();

        // Hangs from HasProgramme and not from HasSchedule, so switching between the two schedule
        // views leaves the graph alone.
        var graphCard = Card("BrainScoreGraph", has.transform, 60, 620, 1460, 300);
        Text(graphCard.transform, "GraphHeading", "Programme_GraphTitle", 40, 20, 900, 44, 30, Role.TextPrimary, FontStyle.Bold);
        panel.trainingProgressGraph = BuildGraph(graphCard.transform);
        // Card returns the face; its parent is the holder, which has to be switched for the whole
        // card to go.
        panel.brainScoreGraph = graphCard.transform.parent!.gameObject;

        panel.programmeDescriptionUI = desc;
        // The intensity choice and the two end prompts are added to the root after the views, so
        // as later siblings they are drawn over them.
        var choice = IntensityPanel(root.transform, panel.SelectIntensity, out var choiceHeader, out var choiceDesc);
        panel.intensitySelectionPanel = choice;
        panel.intensitySelectionHeader = choiceHeader;
        panel.intensitySelectionDesc = choiceDesc;

        (panel.trainingEndWithAssessmentPrompt, panel.trainingEndWithAssessmentHeader, panel.trainingEndWithAssessmentBody) =
            EndPrompt(EndPromptWithName, root.transform, "Programme_ViewResults", () => NavigationMenuManager.instance?.ShowPanel(NavigationMenuManager.ASSESSMENT));
        (panel.trainingEndWithoutAssessmentPrompt, panel.trainingEndWithoutAssessmentHeader, panel.trainingEndWithoutAssessmentBody) =
            EndPrompt(EndPromptWithoutName, root.transform, "Programme_TakeAssessment", TakeAssessment);
    }

    /// <summary>
    /// Builds one game card: an invisible hit area at the root, then the face with its texts, the
    /// lock shade and the passed badge. Later siblings are drawn on top, so the order of creation
    /// is the order of layers.
    /// </summary>
    static TrainingGameButton GameButton(string name, Transform parent)
    {
        var go = UIFactory.Node(name, parent);
        go.Place(Vector2.zero, new Vector2(CardWidth, CardHeight));
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        // The target graphic is transparent, so a colour change on press would not be seen.
        button.transition = Selectable.Transition.None;
        var face = AssessmentLook.Panel("Card", go.transform, Vector2.zero, new Vector2(CardWidth, CardHeight), WidgetSamples.Role(Role.Containers), 26);
        var icon = UIFactory.Panel("Icon", face.transform, Color.white, stretch: false);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        // Offsets count from the card's centre, whose edges lie at 145 above and below. The icon
        // covers 127 to -3, the name -12 to -52, the level -56 to -88 and the tags -91 to -141, so
        // the rows do not touch and the last stays inside the card.
        icon.gameObject.Place(new Vector2(0, 62), new Vector2(130, 130));
        var title = WidgetSamples.Label("Name", face.transform, "", 28, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(title.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -32), new Vector2(CardWidth - 20, 40));
        title.raycastTarget = false;
        var level = WidgetSamples.Label("Level", face.transform, "", 26, Role.Secondary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(level.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -72), new Vector2(CardWidth - 20, 32));
        level.raycastTarget = false;
        var tags = WidgetSamples.Label("Tags", face.transform, "", 24, Role.TextSecondary, TextAnchor.UpperCenter);
        Place.At(tags.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -116), new Vector2(CardWidth - 20, 50));
        tags.raycastTarget = false;

        // Shades the whole card with the same corner radius, 26, as the face beneath. The padlock
        // on it is built from plain shapes.
        var lockUI = UIFactory.Panel("Lock", go.transform, new Color(0.02f, 0.05f, 0.1f, 0.62f), sprite: Sprites.RoundedRect(26));
        lockUI.raycastTarget = false;
        var shackle = UIFactory.Panel("LockShackle", lockUI.transform, new Color(0.92f, 0.94f, 0.97f), stretch: false, sprite: Sprites.RoundedRect(14));
        shackle.gameObject.Place(new Vector2(0, 82), new Vector2(44, 56));
        // A dark slot inside the shackle turns the solid shape into an arch with sides 10 wide.
        var hole = UIFactory.Panel("LockHole", shackle.transform, new Color(0.12f, 0.15f, 0.2f), stretch: false, sprite: Sprites.RoundedRect(8));
        hole.gameObject.Place(new Vector2(0, -6), new Vector2(24, 40));
        // Added after the shackle so that it covers its lower end: the shackle reaches down to 54
        // and the body up to 75.
        var body = UIFactory.Panel("LockBody", lockUI.transform, new Color(0.92f, 0.94f, 0.97f), stretch: false, sprite: Sprites.RoundedRect(8));
        body.gameObject.Place(new Vector2(0, 50), new Vector2(66, 50));
        var keyhole = UIFactory.Panel("Keyhole", body.transform, new Color(0.3f, 0.34f, 0.42f), stretch: false, sprite: Sprites.Circle());
        keyhole.gameObject.Place(new Vector2(0, 2), new Vector2(14, 14));
        lockUI.gameObject.SetActive(false);

        var passed = UIFactory.Panel("Passed", go.transform, new Color(0.3f, 0.75f, 0.45f), stretch: false, sprite: Sprites.Circle());
        passed.raycastTarget = false;
        // The centre sits 30 in from the corner and the radius is 26, which leaves 4 units to the
        // card's edges.
        Place.At(passed.gameObject, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(52, 52));
        // A tick of two rounded strokes.
        var shortStroke = UIFactory.Panel("TickShort", passed.transform, Color.white, stretch: false, sprite: Sprites.RoundedRect(3));
        shortStroke.raycastTarget = false;
        Place.At(shortStroke.gameObject, new Vector2(0.5f, 0.5f), new Vector2(-7, -2), new Vector2(7, 18));
        // A positive angle turns anticlockwise, so this stroke leans left and its lower end comes
        // to about (-1, -8). The long stroke, turned the other way, has its lower end near (-4,
        // -9), and the two join there. A change to one stroke's size, place or angle needs the
        // other adjusted.
        shortStroke.rectTransform.localRotation = Quaternion.Euler(0, 0, 45);
        var longStroke = UIFactory.Panel("TickLong", passed.transform, Color.white, stretch: false, sprite: Sprites.RoundedRect(3));
        longStroke.raycastTarget = false;
        Place.At(longStroke.gameObject, new Vector2(0.5f, 0.5f), new Vector2(5, 3), new Vector2(7, 30));
        longStroke.rectTransform.localRotation = Quaternion.Euler(0, 0, -38);
        passed.gameObject.SetActive(false);

        var child = go.AddComponent<ChildClickBehavior>();
        // Despite the field's name this is the whole button; the picture itself goes to the icon
        // field of TrainingGameButton below.
        child.itemIcon = (RectTransform)go.transform;
        // The spare holder above is already inactive, so the references are in place before this
        // component first runs.
        var b = go.AddComponent<TrainingGameButton>();
        b.icon = icon;
        b.gameNameUI = title;
        b.levelUI = level;
        b.tagsUI = tags;
        b.lockUI = lockUI.gameObject;
        b.passedUI = passed.gameObject;
        b.childClickBehaviour = child;
        return b;
    }

    /// <summary>The day marks under a line of the days' scores, over faint lines at 0, 50 and 100.</summary>
    static TrainingProgressGraph BuildGraph(Transform card)
    {
        // The height that stands for a score of 100. The grid lines and the day marks both use it,
        // so they stay in step when it changes.
        const float height = 170;
        var area = UIFactory.Node("GraphArea", card);
        var art = (RectTransform)area.transform;
        // Centred in the card: its width follows the programme's days.
        art.anchorMin = art.anchorMax = art.pivot = new Vector2(0.5f, 0);
        // The area rises from 56 to 226 in a card 300 high, which keeps it below the heading and
        // leaves room underneath for the day labels.
        art.anchoredPosition = new Vector2(20, 56);
        art.sizeDelta = new Vector2(1200, height);
        foreach (var level in new[] { 0, 50, 100 })
        {
            var grid = UIFactory.Panel("Grid" + level.ToString(System.Globalization.CultureInfo.InvariantCulture), area.transform, new Color(1, 1, 1, level == 0 ? 0.3f : 0.1f), stretch: false);
            grid.raycastTarget = false;
            var grt = grid.rectTransform;
            // Anchored to both sides of the area with no extra width, so the lines follow when the
            // area is resized for another number of days.
            grt.anchorMin = new Vector2(0, 0);
            grt.anchorMax = new Vector2(1, 0);
            grt.pivot = new Vector2(0, 0.5f);
            grt.sizeDelta = new Vector2(0, 2);
            // Scores map linearly to the height: 0 lies at 0, 50 at 85 and 100 at 170.
            grt.anchoredPosition = new Vector2(0, level / 100f * height);
            var label = WidgetSamples.Label("GridLabel", grid.transform, level.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, Role.TextSecondary, TextAnchor.MiddleRight);
            // The pivot is the label's right edge, so numbers of one to three digits end at the
            // same point, 12 left of the line.
            Place.At(label.gameObject, new Vector2(0, 0.5f), new Vector2(-12, 0), new Vector2(60, 30), new Vector2(1, 0.5f));
        }
        var graph = area.AddComponent<TrainingProgressGraph>();

        // A template in the scene and not a loaded asset. It is inactive, and a copy of an
        // inactive object starts inactive too, so a copy has to be switched on after it is made.
        // The node template below works the same way.
        var mark = UIFactory.Node("DayMarkTemplate", area.transform);
        var mrt = (RectTransform)mark.transform;
        mrt.anchorMin = mrt.anchorMax = new Vector2(0, 0);
        mrt.pivot = new Vector2(0.5f, 0);
        mrt.sizeDelta = new Vector2(2, height);
        mark.AddComponent<Image>().color = new Color(1, 1, 1, 0.08f);
        var markLabel = WidgetSamples.Label("Label", mark.transform, "", 24, Role.TextSecondary, TextAnchor.MiddleCenter);
        Place.At(markLabel.gameObject, new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(50, 30));
        mark.SetActive(false);
        graph.graphVerticalMarkPrefab = mark;

        var lineGo = UIFactory.Stretched("Line", area.transform);
        ((RectTransform)lineGo.transform).pivot = Vector2.zero;
        var line = lineGo.AddComponent<PolylineGraphic>();
        line.color = WidgetSamples.Role(Role.Secondary);
        line.lineThickness = 5;
        line.bevelJoins = true;
        graph.ulr = line;

        var node = UIFactory.Node("DayNodeTemplate", area.transform);
        var nrt = (RectTransform)node.transform;
        // Anchored at the bottom left with the pivot left at the centre, so a node's position is
        // the middle of its circle; the value label stands 28 above that.
        nrt.anchorMin = nrt.anchorMax = new Vector2(0, 0);
        nrt.sizeDelta = new Vector2(26, 26);
        var ringImg = node.AddComponent<Image>();
        ringImg.sprite = Sprites.Circle();
        ringImg.color = WidgetSamples.Role(Role.Secondary);
        var dot = WidgetSamples.Circle("Dot", node.transform, Color.white, 12);
        dot.raycastTarget = false;
        var value = WidgetSamples.Label("Value", node.transform, "", 24, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(value.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 28), new Vector2(60, 30));
        node.SetActive(false);
        graph.graphNodePrefab = node;
        return graph;
    }

    /// <summary>
    /// The intensity choice over the parent: a header and description that the owner sets, and one card per
    /// intensity word whose tap hands the word on.
    /// </summary>
    public static GameObject IntensityPanel(Transform parent, Action<string> select, out Text header, out Text desc)
    {
        // Covers the parent, and its shade image catches presses meant for what lies behind. The
        // header and description start empty and are returned for the owner to fill before showing
        // the panel.
        var overlay = UIFactory.Stretched(IntensityPanelName, parent);
        var shade = overlay.AddComponent<Image>();
        shade.color = new Color(0.01f, 0.03f, 0.07f, 0.78f);
        var card = AssessmentLook.Panel("Card", overlay.transform, Vector2.zero, new Vector2(1360, 680), WidgetSamples.Role(Role.Background2), 36);
        header = WidgetSamples.Label("Header", card.transform, "", 44, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(header.gameObject, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(1240, 64));
        desc = WidgetSamples.Label("Description", card.transform, "", 28, Role.TextSecondary, TextAnchor.UpperCenter);
        Place.At(desc.gameObject, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(1200, 90));
        for (int i = 0; i < ProgrammeTypes.Intensities.Length; i++)
        {
            // Declared inside the loop, so each button's listener keeps its own word; the loop
            // variable i is shared by the passes and would have its final value by the time of a
            // tap.
            string word = ProgrammeTypes.Intensities[i];
            // The offsets -410, 0 and 410 centre a row of three, with gaps of 40 between tiles of
            // 370. A fourth word would land at 820, outside the card, whose half width is 680.
            var button = AssessmentLook.TileButton(IntensityPrefix + word, card.transform, new Vector2((i - 1) * 410, -40), new Vector2(370, 250), 40);
            // Fetched before the detail label is added, so the search cannot come upon that one.
            var label = button.GetComponentInChildren<Text>(true)!;
            ShellUI.Localized(label, word);
            label.rectTransform.offsetMin = new Vector2(10, 120);
            label.rectTransform.offsetMax = new Vector2(-10, -30);
            var bars = UIFactory.Node("Bars", button.transform);
            Place.At(bars, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(120, 50));
            for (int b = 0; b < 3; b++)
            {
                // The number of lit bars shows the strength: the first tile lights one, the second
                // two, the third three. The bars are 18, 34 and 50 high and stand on a common base
                // line, the last filling the box's height.
                var bar = UIFactory.Panel("Bar", bars.transform, b <= i ? WidgetSamples.Role(Role.Secondary) : new Color(1, 1, 1, 0.15f), stretch: false, sprite: Sprites.RoundedRect(5));
                bar.raycastTarget = false;
                Place.At(bar.gameObject, new Vector2(0.5f, 0), new Vector2((b - 1) * 40, 0), new Vector2(28, 18 + b * 16), new Vector2(0.5f, 0));
            }
            var detail = WidgetSamples.Label("Detail", button.transform, "", 24, Role.TextSecondary, TextAnchor.MiddleCenter);
            Place.At(detail.gameObject, new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(340, 80));
            // The description's key is made from the word, so a new intensity needs a text under
            // this key as well as one under the word itself.
            ShellUI.Localized(detail, "Intensity_" + word + "Desc");
            detail.raycastTarget = false;
            // The tap passes the word on and does not hide the overlay; that is left to the
            // receiver.
            button.onClick.AddListener(() => select(word));
        }
        var close = AssessmentLook.TileButton("IntensityClose", card.transform, new Vector2(0, -270), new Vector2(280, 80), 30, key: "Programme_Cancel");
        close.onClick.AddListener(() => overlay.SetActive(false));
        BackButtonBehaviour.AddTo(overlay, () => overlay.SetActive(false));
        // Built hidden. The close button and the back action hide it again without calling select,
        // so the owner gets no word when the choice is cancelled.
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Builds one end-of-programme prompt and returns its tweened object, header and body in that
    /// order, which the caller unpacks straight into the panel's fields. Header and body are empty
    /// here because their wording is the panel's to set.
    /// </summary>
    static (TweenedGameObject, Text, Text) EndPrompt(string name, Transform parent, string actionKey, Action action)
    {
        var overlay = UIFactory.Stretched(name, parent);
        var shade = overlay.AddComponent<Image>();
        shade.color = new Color(0.01f, 0.03f, 0.07f, 0.6f);
        // Above the graph, which stays in sight under the shade.
        var card = AssessmentLook.Panel("Card", overlay.transform, new Vector2(0, 110), new Vector2(1160, 500), WidgetSamples.Role(Role.Background2), 36);
        var trophy = WidgetSamples.Circle("Badge", card.transform, WidgetSamples.Role(Role.Secondary), 110);
        trophy.rectTransform.anchoredPosition = new Vector2(0, 170);
        var star = WidgetSamples.Label("Star", trophy.transform, "★", 64, Role.TextPrimary, TextAnchor.MiddleCenter);
        star.color = Color.white;
        var header = WidgetSamples.Label("Header", card.transform, "", 44, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(header.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(1060, 64));
        var body = WidgetSamples.Label("Body", card.transform, "", 28, Role.TextSecondary, TextAnchor.UpperCenter);
        Place.At(body.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1040, 130));
        var tweened = overlay.AddComponent<TweenedGameObject>();
        // The fade belongs to this component, so the buttons and the back action close the prompt
        // through it and not through the overlay's own SetActive.
        tweened.tweenController = AccountScreens.Fade(overlay);
        var go = AssessmentLook.ActionButton(name + "Action", card.transform, actionKey, new Vector2(-200, -190), new Vector2(360, 90), 30);
        go.onClick.AddListener(() =>
        {
            // Closing is started before the action, so the prompt is already on its way out when
            // another screen or a popup opens.
            tweened.SetActive(false);
            action();
        });
        var ok = AssessmentLook.TileButton(name + "Ok", card.transform, new Vector2(200, -190), new Vector2(360, 90), 30, key: "Ok");
        ok.onClick.AddListener(() => tweened.SetActive(false));
        BackButtonBehaviour.AddTo(overlay, () => tweened.SetActive(false));
        // At build time there is nothing to fade, so the overlay is switched off directly.
        overlay.SetActive(false);
        return (tweened, header, body);
    }

    /// <summary>The assessment, unless the latest one is still current.</summary>
    static void TakeAssessment()
    {
        // Checked at the tap and not when the prompt is built, so the decision rests on the latest
        // assessment at that moment.
        if (TakeAssessmentButton.MayTakeAssessment(AssessmentRecords.Latest)) AssessmentOpener.Open(NavigationMenuManager.TRAINING_PROGRAMME);
        else ProgrammeTypes.OkPopup(ShellUI.Localize("ActiveAssessment"), ShellUI.Localize("PopUp_ActiveAssessmentBody"));
    }

    // ---- the course panel -------------------------------------------------------------------------------------

    static void BuildCoursePanel(GameObject root)
    {
        // LUMQPanel fills what is made here: the name, description and icon in UpdateUIText, and
        // the games in SetupPanel, which spawns pooled buttons under the carousel. That is why the
        // texts have no keys and no buttons are created here.
        var panel = root.AddComponent<LUMQPanel>();
        var header = Card("CourseHeader", root.transform, 60, 10, 1460, 240);
        panel.courseIconUI = Icon("CourseIcon", header.transform, 40, 40, 160);
        panel.courseNameUI = Text(header.transform, "CourseName", "", 240, 44, 1160, 64, 46, Role.TextPrimary, FontStyle.Bold);
        panel.courseDescriptionUI = Text(header.transform, "CourseDescription", "", 240, 116, 1160, 100, 28, Role.TextSecondary);
        Text(root.transform, "CourseGamesHeading", "Course_Games", 60, 290, 800, 48, 32, Role.TextPrimary, FontStyle.Bold);
        var frame = UIFactory.Node("CourseFrame", root.transform);
        var frt = (RectTransform)frame.transform;
        frt.anchorMin = frt.anchorMax = frt.pivot = new Vector2(0.5f, 1);
        frt.anchoredPosition = new Vector2(0, -350);
        // Five steps of 300, the same distance the carousel is given below; the two numbers have
        // to change together for whole cards to fill the window.
        frt.sizeDelta = new Vector2(5 * 300, 360);
        frame.AddComponent<RectMask2D>();
        var carouselGo = UIFactory.Stretched(CourseGamesName, frame.transform);
        carouselGo.AddComponent<Image>().color = Color.clear;
        var carousel = carouselGo.AddComponent<ModularPanelSelection>();
        carousel.i_maxDistance = 300;
        carousel.f_addButtonScaleAmount = 1.08f;
        // A long course goes round, as the training screen's game list does; a shorter one fills the frame from its middle.
        carousel.i_childCount_InfiniteScroll_Amount = 7;
        carousel.keepRowInView = true;
        panel.gamesParent = carousel;
    }

    // ---- pieces -----------------------------------------------------------------------------------------------

    static Image Card(string name, Transform parent, float x, float y, float width, float height)
    {
        // The position counts right and down from the parent's top left corner. Callers put their
        // content on the returned face, but to hide a card with its shadow they need the holder,
        // the face's parent.
        var holder = UIFactory.Node(name, parent);
        Place.TopLeft(holder, x, y, width, height);
        var face = AssessmentLook.Panel("Face", holder.transform, Vector2.zero, new Vector2(width, height), WidgetSamples.Role(Role.Containers), 30);
        return face;
    }

    /// <summary>
    /// Returns the inner picture, not the round backing, so disabling the result leaves the circle
    /// in sight. The picture takes 0.8 of the size: 160 in an icon of 200.
    /// </summary>
    static Image Icon(string name, Transform parent, float x, float y, float size)
    {
        var back = UIFactory.Panel(name + "Back", parent, new Color(1, 1, 1, 0.08f), stretch: false, sprite: Sprites.Circle());
        back.raycastTarget = false;
        Place.TopLeft(back.gameObject, x, y, size, size);
        var icon = UIFactory.Panel(name, back.transform, Color.white, stretch: false);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        Place.At(icon.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size * 0.8f, size * 0.8f));
        return icon;
    }

    /// <summary>
    /// With a key the label is tied to its translation; with an empty key it stays blank for the
    /// owner to fill. Presses pass through it to whatever lies beneath.
    /// </summary>
    static Text Text(Transform parent, string name, string key, float x, float y, float width, float height, int size, Role role, FontStyle style = FontStyle.Normal)
    {
        var text = WidgetSamples.Label(name, parent, "", size, role, TextAnchor.UpperLeft, style);
        Place.TopLeft(text.gameObject, x, y, width, height);
        text.raycastTarget = false;
        if (key.Length > 0) ShellUI.Localized(text, key);
        return text;
    }
}
