/*
 * Creates the training screen entirely in code and leaves its controllers wired on the module.
 * BuildSteps registers two pooled templates, builds the game carousel, then the category tabs that
 * drive it, then the suggestions and the details panel; Build runs the same steps in one go. The
 * order matters: the tabs look up the carousel made with the game list, and the module gets its
 * two references only when the last step has run. Positions are fixed numbers that depend on each
 * other, so moving one block usually means checking its neighbours.
 */
using Engine;
using Engine.UI;
using static Tressil.TressilMainScene;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// Builds the training screen into the main scene's training panel: the category tabs with the chosen category's
/// title and description, the carousel of its games, a few suggested activities, and the details panel of the
/// selected activity with its level selector and start button.
/// </summary>
public static class TrainingScreen
{
    /// <summary>
    /// These constants become the names of the created objects. LevelButtonPrefix is followed by
    /// the level number counted from 1, so the first button is "Level1", and TabPrefix by the
    /// category's tag.
    /// </summary>
    public const string DetailsPanelName = "ActivityDetailsPanel";
    public const string StartButtonName = "StartActivityButton";
    public const string CloseButtonName = "CloseDetailsButton";
    public const string ComingSoonName = "ComingSoon";
    public const string HowToPlayButtonName = "HowToPlayButton";
    public const string GameListName = "GameList";
    public const string RandomListName = "SuggestedActivities";
    public const string LevelButtonPrefix = "Level";
    public const string TabPrefix = "Tab_";
    /// <summary>
    /// Sizes both the level buttons and the line behind them, so the selector follows the progress
    /// data's level count.
    /// </summary>
    public const int LevelCount = BrainTrainingActivityProgress.LEVELS_COUNT;

    /// <summary>The category colours of the tabs and the category icon.</summary>
    internal static readonly Color[] CategoryColours =
    {
        new(0.357f, 0.553f, 0.937f), new(0.416f, 0.498f, 0.859f), new(0.788f, 0.545f, 0.235f), new(0.714f, 0.373f, 0.769f), new(0.612f, 0.416f, 0.871f),
    };

    /// <summary>
    /// ButtonSpacing runs from centre to centre, not edge to edge: 300 with cards 260 wide leaves a
    /// gap of 40.
    /// </summary>
    const float ButtonWidth = 260, ButtonHeight = 300, ButtonSpacing = 300;

    /// <summary>
    /// Builds the whole screen within the call. The returned selector is read from the module,
    /// where the last step of BuildSteps puts it.
    /// </summary>
    public static ActivityCategorySelectorUI Build(GameObject panel, BrainTrainingModule module, ObjectPoolHandler pools, Transform templates)
    {
        // BuildSteps is an iterator, so nothing in it runs until it is enumerated. The yielded
        // values carry nothing, and the empty loop only drives the steps to the end.
        foreach (var _ in BuildSteps(panel, module, pools, templates)) { }
        return module.activityCategorySelectorUI!;
    }

    /// <summary>The build in steps (the templates, the game list and categories, the suggestions and details), for a scene built over frames.</summary>
    public static IEnumerable<object?> BuildSteps(GameObject panel, BrainTrainingModule module, ObjectPoolHandler pools, Transform templates)
    {
        // Both templates are registered before any list is built. Each run of these steps adds its
        // entries again, so the steps should run once for a given pool handler.
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject
        {
            poolType = ObjectPoolHandler.PoolType.ActivityButton,
            prefabObject = ActivityButtonTemplate(templates),
            // Every catalogue entry in the game list and five suggestions.
            objectCount = 25,
        });
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject
        {
            poolType = ObjectPoolHandler.PoolType.ActivityDetailComponent,
            prefabObject = ComponentTemplate(templates),
            objectCount = 5,
        });

        // The screen fills the panel except for the top 124 units, which stay free. All the top
        // offsets below are measured from this lowered edge.
        var screen = UIFactory.Stretched("TrainingScreen", panel.transform);
        ((RectTransform)screen.transform).offsetMax = new Vector2(0, -124);

        // Each yield ends one frame's share of the work. A caller that stops enumerating early
        // leaves a partly built screen and the module's references unset.
        yield return null;
        var games = BuildGameList(screen.transform);
        // Must follow the game list, since the tabs take the carousel from the container that
        // BuildGameList stored in games.
        var selector = BuildCategories(screen.transform, games);
        yield return null;
        BuildSuggestions(screen.transform);
        // Built last under the screen, so the panel is drawn over the lists when it opens.
        var details = BuildDetails(screen.transform);

        // Assigned only after every part exists, so a module reference set here never points to a
        // half-built screen.
        module.activityDetailsUI = details;
        module.activityCategorySelectorUI = selector;
    }

    // ---- categories and games ---------------------------------------------------------------------------------

    static GameSelectorUI BuildGameList(Transform parent)
    {
        // The frame clips and the stretched carousel inside it moves. It covers 210 to 550 from
        // the top, between the category info ending at 196 and the suggestions heading at 566.
        var frame = UIFactory.Node("GameListFrame", parent);
        CarouselFrame(frame, 210, 340);
        frame.AddComponent<RectMask2D>();
        var carouselGo = UIFactory.Stretched(GameListName, frame.transform);
        var carousel = Carousel(carouselGo);
        // Kept inactive, so buttons parented here are neither drawn nor clickable, while the shown
        // ones sit in the carousel.
        var hidden = UIFactory.Node("GamePool", parent);
        hidden.SetActive(false);

        // The selector component goes on the screen object itself, beside the category selector
        // added later, and not on the list it manages.
        var games = parent.gameObject.AddComponent<GameSelectorUI>();
        games.gamePoolContainer = hidden.transform;
        games.shownGamesContainer = carousel.transform;
        return games;
    }

    /// <summary>
    /// Builds the info block and the tab row, then joins them to the game list through the
    /// selector. The texts start empty here; only the icon gets its first value at the end.
    /// </summary>
    static ActivityCategorySelectorUI BuildCategories(Transform parent, GameSelectorUI games)
    {
        var palette = ColorManager.instance;
        var info = UIFactory.Node("CategoryInfo", parent);
        Place.TopLeft(info, 60, 96, 1460, 100);
        var backIcon = UIFactory.Panel("CategoryIconBackground", info.transform, new Color(1, 1, 1, 0.12f), stretch: false, sprite: Sprites.Circle());
        backIcon.raycastTarget = false;
        Place.TopLeft(backIcon.gameObject, 0, 0, 100, 100);
        var icon = UIFactory.Panel("CategoryIcon", info.transform, Color.white, stretch: false, sprite: Sprites.Circle());
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        Place.TopLeft(icon.gameObject, 8, 8, 84, 84);
        var title = UIFactory.Label("CategoryTitle", info.transform, "", 38, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        Place.TopLeft(title.gameObject, 124, 0, 1300, 48);
        var desc = UIFactory.Label("CategoryDescription", info.transform, "", 27, ShellLook.MutedText, TextAnchor.UpperLeft);
        Place.TopLeft(desc.gameObject, 124, 52, 1300, 48);
        Paint(desc, Role.TextSecondary);

        var row = UIFactory.Node("CategoryTabs", parent);
        Place.TopLeft(row, 60, 0, 1460, 76);
        var group = row.AddComponent<ToggleGroup>();
        // Relies on BuildGameList having put the ModularPanelSelection on the same object as the
        // shown games. Every tab receives this one carousel.
        var carousel = games.shownGamesContainer!.GetComponent<ModularPanelSelection>();

        var tags = BrainTrainingModule.CategoryTags;
        // The button data and the toggles run parallel to CategoryTags: index i means the same
        // category in both arrays and in CategoryColours. A new tag therefore needs a colour too,
        // or the lookup runs out of range.
        var data = new BaseSelectorUI.ActivityCategoryButtonData[tags.Length];
        var toggles = new ActivityCategoryToggle[tags.Length];
        // Declared before the loop because the click handlers capture it, though the selector is
        // created after the loop. Until it is assigned, a click action does nothing.
        ActivityCategorySelectorUI? chosen = null;
        for (int i = 0; i < tags.Length; i++)
        {
            // A copy for the closure. The loop variable is shared by all passes, so capturing i
            // itself would make every action ask for index tags.Length, one past the last tab.
            int index = i;
            // A category's action (a tag of the home screen's tag bar) opens its tab.
            var onClick = new EngineEvent();
            onClick.AddListener(() => chosen?.SelectToggle(index));
            // The description is named by the tag with "Desc" appended, so each category needs
            // that second text beside the one for its tag.
            data[i] = new BaseSelectorUI.ActivityCategoryButtonData
            {
                sprite = ActivityIcons.ForCategory(tags[i], CategoryColours[i]),
                title = tags[i],
                description = tags[i] + "Desc",
                bgColor = CategoryColours[i],
                tags = new[] { tags[i] },
                onClickEvent = onClick,
            };
            toggles[i] = Tab(row.transform, i, tags[i], group, carousel, palette);
        }
        // The first category is chosen until the user picks another.
        toggles[0].toggle!.SetIsOnWithoutNotify(true);

        var selector = parent.gameObject.AddComponent<ActivityCategorySelectorUI>();
        // From here on the actions captured in the loop reach the real selector.
        chosen = selector;
        selector.parent = games.shownGamesContainer;
        selector.gameSelectorUI = games;
        selector.categoryTitleUI = title;
        selector.categoryDescUI = desc;
        selector.categoryIconUI = icon;
        selector.backgroundCategoryIconUI = backIcon;
        selector.categoryButtons = data;
        selector.toggles = toggles;
        // The first tab was switched on without notifying its listeners, so the matching icon is
        // set by hand.
        icon.sprite = data[0].sprite;
        return selector;
    }

    /// <summary>
    /// Builds one tab at its place in the row. The pitch is 254 for tabs 240 wide, leaving gaps of
    /// 14; five tabs end at 4 * 254 + 240 = 1256 within the row's 1460, while a sixth would end at
    /// 1510 and overrun it.
    /// </summary>
    static ActivityCategoryToggle Tab(Transform row, int index, string tag, ToggleGroup group, ModularPanelSelection? carousel, ColorManager? palette)
    {
        var go = UIFactory.Node(TabPrefix + tag, row);
        Place.TopLeft(go, index * 254, 0, 240, 76);
        var bg = Paint(UIFactory.Panel("Background", go.transform, ShellLook.Surface, sprite: Sprites.RoundedRect(18)), Role.Containers);
        var mark = Paint(UIFactory.Panel("Selected", go.transform, ShellLook.Accent, stretch: false, sprite: Sprites.RoundedRect(3)), Role.Secondary);
        mark.raycastTarget = false;
        // The mark is a strip along the bottom edge: its anchors span the middle 80 percent of the
        // tab's width, it is 6 high, and it sits 4 above the edge.
        var mrt = mark.rectTransform;
        mrt.anchorMin = new Vector2(0.1f, 0);
        mrt.anchorMax = new Vector2(0.9f, 0);
        mrt.pivot = new Vector2(0.5f, 0);
        mrt.sizeDelta = new Vector2(0, 6);
        mrt.anchoredPosition = new Vector2(0, 4);

        var icon = UIFactory.Panel("Icon", go.transform, Color.white, stretch: false, sprite: ActivityIcons.ForCategory(tag, CategoryColours[index]));
        icon.raycastTarget = false;
        var irt = icon.rectTransform;
        irt.anchorMin = irt.anchorMax = new Vector2(0, 0.5f);
        // Centred 36 from the left and 44 wide, the icon covers 14 to 58. The label's left inset
        // of 66 leaves 8 between them, so a larger icon needs a larger inset.
        irt.sizeDelta = new Vector2(44, 44);
        irt.anchoredPosition = new Vector2(36, 0);
        // The alpha is on a CanvasGroup handed to the tab, so the icon can be dimmed or lit
        // without touching its colour.
        var iconGroup = icon.gameObject.AddComponent<CanvasGroup>();
        iconGroup.alpha = 0.6f;

        var label = ShellUI.Localized(UIFactory.Label("Label", go.transform, "", 30, ShellLook.TextOnDark, TextAnchor.MiddleLeft), tag);
        label.rectTransform.offsetMin = new Vector2(66, 0);
        label.raycastTarget = false;
        // Without a colour manager the label keeps the TextOnDark colour it was created with.
        if (palette is not null) label.color = palette.GetColor(Role.TextPrimary);

        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        // The toggle shows this graphic while it is on and hides it while off, and the shared
        // group lets one tab be on at a time, so the strip marks the current category.
        toggle.graphic = mark;
        toggle.group = group;
        var tab = go.AddComponent<ActivityCategoryToggle>();
        tab.toggle = toggle;
        tab.index = index;
        tab.tag = tag;
        tab.iconUI = iconGroup;
        tab.labelText = label;
        tab.panelSelection = carousel;
        return tab;
    }

    /// <summary>
    /// Stacks below the game list: the heading covers 566 to 614 and the clipped frame 616 to 936.
    /// The activity display and the carousel share one object, so the cards it holds are the
    /// carousel's children.
    /// </summary>
    static void BuildSuggestions(Transform parent)
    {
        var heading = ShellUI.Localized(UIFactory.Label("SuggestedHeading", parent, "", 32, ShellLook.TextOnDark, TextAnchor.MiddleLeft), "Training_Suggested");
        heading.fontStyle = FontStyle.Bold;
        Place.TopLeft(heading.gameObject, 60, 566, 800, 48);
        Paint(heading, Role.TextPrimary);
        var frame = UIFactory.Node("SuggestedFrame", parent);
        CarouselFrame(frame, 616, 320);
        frame.AddComponent<RectMask2D>();
        var go = UIFactory.Stretched(RandomListName, frame.transform);
        go.AddComponent<DisplayRandomActivitiesUI>();
        Carousel(go);
    }

    /// <summary>Cards a carousel frame shows whole: the centred one and two on each side.</summary>
    public const int WholeCards = 5;

    /// <summary>
    /// A carousel's clipped frame, centred, as wide as its whole cards and half the gaps beside them: its edges fall
    /// between cards, so no card is cut at rest, and it stays clear of the side menu.
    /// </summary>
    static void CarouselFrame(GameObject frame, float top, float height)
    {
        // The anchor and the pivot are both top centre, so top counts downwards and is negated.
        // The width is 5 * 300 = 1500, with edges at 750 either side of the centre; the outermost
        // card, centred at 600, ends at 730, half a gap short of the edge.
        var topMiddle = new Vector2(0.5f, 1);
        Place.At(frame, topMiddle, new Vector2(0, -top), new Vector2(WholeCards * ButtonSpacing, height), topMiddle);
    }

    static ModularPanelSelection Carousel(GameObject go)
    {
        // A graphic of its own lets the whole row be dragged, gaps included.
        go.AddComponent<Image>().color = Color.clear;
        var carousel = go.AddComponent<ModularPanelSelection>();
        // The same spacing gives CarouselFrame its width. The two must stay equal for the frame's
        // edges to fall between cards.
        carousel.i_maxDistance = (int)ButtonSpacing;
        carousel.f_addButtonScaleAmount = 1.08f;
        // A row of three or more goes round, balanced about the centred card, so that all its cards are in the
        // frame (or, past five, the frame is full); a row that stopped at its ends would leave its first card
        // centred with the frame's left half empty and cards from the fourth on out of sight.
        carousel.i_childCount_InfiniteScroll_Amount = 3;
        return carousel;
    }

    /// <summary>The pooled activity button: a card in the activity's colour with its title, a hover and a tooltip look.</summary>
    internal static GameObject ActivityButtonTemplate(Transform templates)
    {
        // The clear image covers the whole card and takes the pointer, so the card, shade, icon
        // and title above it have their raycasts turned off.
        var go = UIFactory.Node("ActivityButton", templates);
        go.Place(Vector2.zero, new Vector2(ButtonWidth, ButtonHeight));
        var hit = go.AddComponent<Image>();
        hit.color = Color.clear;
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        // The target graphic is fully transparent, so a colour transition would show nothing; the
        // hover look is a separate overlay object.
        button.transition = Selectable.Transition.None;
        var group = go.AddComponent<CanvasGroup>();
        var layout = go.AddComponent<LayoutElement>();

        var normal = UIFactory.Stretched("Normal", go.transform);
        var card = UIFactory.Panel("Card", normal.transform, Color.white, sprite: Sprites.RoundedRect(26));
        card.raycastTarget = false;
        // Darkens the lowest 110 units of the card so that the white title stays readable on any
        // activity colour. The title below has the same height and anchoring, and the two should
        // change together.
        var shade = UIFactory.Panel("Shade", normal.transform, new Color(0, 0, 0, 0.28f), stretch: false, sprite: Sprites.RoundedRect(26));
        shade.raycastTarget = false;
        var srt = shade.rectTransform;
        srt.anchorMin = new Vector2(0, 0);
        srt.anchorMax = new Vector2(1, 0);
        srt.pivot = new Vector2(0.5f, 0);
        srt.sizeDelta = new Vector2(0, 110);
        srt.anchoredPosition = Vector2.zero;
        var icon = UIFactory.Panel("Icon", normal.transform, Color.white, stretch: false, sprite: Sprites.Circle());
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        // Raised by 52 so that the icon clears the title strip: it reaches down to 23 below the
        // card's centre, and the strip begins 40 below it.
        icon.gameObject.Place(new Vector2(0, 52), new Vector2(150, 150));
        var title = UIFactory.Label("Title", normal.transform, "", 30, Color.white, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        title.raycastTarget = false;
        var trt = title.rectTransform;
        trt.anchorMin = new Vector2(0, 0);
        trt.anchorMax = new Vector2(1, 0);
        trt.pivot = new Vector2(0.5f, 0);
        trt.sizeDelta = new Vector2(-20, 110);
        trt.anchoredPosition = Vector2.zero;

        var hover = UIFactory.Panel("Hover", go.transform, new Color(1, 1, 1, 0.18f), sprite: Sprites.RoundedRect(26));
        hover.raycastTarget = false;
        // The hover, the tooltip and the lock are all inactive in the template, so a copy starts
        // in its plain state.
        hover.gameObject.SetActive(false);

        var tooltip = UIFactory.Panel("Tooltip", go.transform, ShellLook.Surface, stretch: false, sprite: Sprites.RoundedRect(18));
        tooltip.raycastTarget = false;
        // Placed beside the card: the centre is at 130 + 190 = 320, so the 340 wide tooltip begins
        // at 150, leaving 20 between it and the card's edge for the arrow.
        tooltip.gameObject.Place(new Vector2(ButtonWidth / 2 + 190, 0), new Vector2(340, 220));
        var tipTitle = UIFactory.Label("TooltipTitle", tooltip.transform, "", 28, ShellLook.TextOnDark, TextAnchor.UpperLeft);
        tipTitle.fontStyle = FontStyle.Bold;
        tipTitle.rectTransform.offsetMin = new Vector2(18, 0);
        tipTitle.rectTransform.offsetMax = new Vector2(-18, -16);
        var tipDesc = UIFactory.Label("TooltipDescription", tooltip.transform, "", 27, ShellLook.MutedText, TextAnchor.UpperLeft);
        tipDesc.rectTransform.offsetMin = new Vector2(18, 12);
        tipDesc.rectTransform.offsetMax = new Vector2(-18, -56);
        var left = UIFactory.Panel("LeftArrow", tooltip.transform, ShellLook.Surface, stretch: false);
        left.gameObject.Place(new Vector2(-176, 0), new Vector2(16, 16));
        var right = UIFactory.Panel("RightArrow", tooltip.transform, ShellLook.Surface, stretch: false);
        right.gameObject.Place(new Vector2(176, 0), new Vector2(16, 16));
        // A point without size on the middle of the tooltip's right edge. It moves with the
        // tooltip, so its position tells how far right the tooltip reaches.
        var rightEdge = UIFactory.Node("TooltipRightBound", tooltip.transform);
        var ert = (RectTransform)rightEdge.transform;
        ert.anchorMin = ert.anchorMax = new Vector2(1, 0.5f);
        ert.sizeDelta = Vector2.zero;
        tooltip.gameObject.SetActive(false);

        var lockUI = UIFactory.Panel("Lock", go.transform, new Color(0, 0, 0, 0.55f), sprite: Sprites.RoundedRect(26));
        lockUI.raycastTarget = false;
        var body = UIFactory.Panel("LockBody", lockUI.transform, Color.white, stretch: false, sprite: Sprites.RoundedRect(6));
        body.gameObject.Place(new Vector2(0, 40), new Vector2(44, 34));
        var shackle = UIFactory.Panel("LockShackle", lockUI.transform, Color.white, stretch: false, sprite: Sprites.RoundedRect(10));
        shackle.gameObject.Place(new Vector2(0, 68), new Vector2(28, 30));
        lockUI.gameObject.SetActive(false);

        // Hands the parts to the component that fills and shows them. The title goes to two
        // labels, on the card and in the tooltip, while the description appears in the tooltip
        // alone.
        var activity = go.AddComponent<ActivityButton>();
        activity.button = button;
        activity.canvasGroup = group;
        activity.layoutElement = layout;
        activity.normal = normal;
        activity.hover = hover.gameObject;
        activity.tooltip = tooltip.gameObject;
        activity.leftArrow = left.gameObject;
        activity.rightArrow = right.gameObject;
        activity.tooltipRightBound = rightEdge.transform;
        activity.lockUI = lockUI.gameObject;
        activity.images = new[] { icon };
        activity.titleTexts = new[] { title, tipTitle };
        activity.descTexts = new[] { tipDesc };
        activity.bgSprites = new[] { card };

        var child = go.AddComponent<ChildClickBehavior>();
        child.itemIcon = (RectTransform)go.transform;
        return go;
    }

    // ---- details panel ----------------------------------------------------------------------------------------

    static ActivityDetailsUI BuildDetails(Transform parent)
    {
        // Builds the panel closed. It stretches over the screen, and its close button and the back
        // action both just deactivate it, so its objects and wiring are kept for the next opening.
        var go = UIFactory.Node(DetailsPanelName, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // Over the whole width and down to the bottom, so that no game of the lists peeks out beside or below it.
        rt.offsetMin = new Vector2(8, 8);
        rt.offsetMax = new Vector2(-8, 0);
        ShellUI.Shadow(go.transform);
        var bg = Paint(UIFactory.Panel("Background", go.transform, ShellLook.Surface, sprite: Sprites.RoundedRect(28)), Role.Background2);
        // The background takes the pointer so that clicks on empty parts of the panel do not reach
        // the game cards under it.
        bg.raycastTarget = true;

        var close = UIFactory.Button(CloseButtonName, go.transform, "", ShellLook.Surface, ShellLook.TextOnDark, 30);
        Paint((Image)close.targetGraphic!, Role.Containers);
        // The button is created with empty text, and its own label is then bound to a text key.
        // The start and guide buttons are done the same way.
        ShellUI.Localized(close.GetComponentInChildren<Text>()!, "Back");
        var crt = (RectTransform)close.transform;
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(1, 1);
        crt.sizeDelta = new Vector2(200, 68);
        crt.anchoredPosition = new Vector2(-36, -32);
        close.onClick.AddListener(() => go.SetActive(false));
        BackButtonBehaviour.AddTo(go, () => go.SetActive(false));

        var icon = UIFactory.Panel("ActivityIcon", go.transform, Color.white, stretch: false, sprite: Sprites.Circle());
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        Place.TopLeft(icon.gameObject, 56, 36, 150, 150);
        var title = UIFactory.Label("ActivityTitle", go.transform, "", 50, ShellLook.TextOnDark, TextAnchor.MiddleLeft);
        title.fontStyle = FontStyle.Bold;
        Place.TopLeft(title.gameObject, 236, 44, 1000, 70);
        Paint(title, Role.TextPrimary);
        var desc = UIFactory.Label("ActivityDescription", go.transform, "", 30, ShellLook.MutedText, TextAnchor.UpperLeft);
        Place.TopLeft(desc.gameObject, 236, 120, 1200, 80);

        var components = UIFactory.Node("ActivityComponents", go.transform);
        Place.TopLeft(components, 60, 220, 1380, 130);
        // Expansion is off in both directions, so component cards are not stretched over the row.
        // Two cards of 560 with the spacing of 20 take 1140 of the 1380 available.
        var row = components.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        row.childAlignment = TextAnchor.UpperLeft;

        var levelLabel = ShellUI.Localized(UIFactory.Label("LevelLabel", go.transform, "", 34, ShellLook.TextOnDark, TextAnchor.MiddleLeft), "Level");
        levelLabel.fontStyle = FontStyle.Bold;
        Place.TopLeft(levelLabel.gameObject, 60, 372, 400, 50);
        Paint(levelLabel, Role.TextPrimary);
        var levels = BuildLevelSelector(go.transform);

        var start = UIFactory.Button(StartButtonName, go.transform, "", ShellLook.Accent, ShellLook.TextOnDark, 38);
        Paint((Image)start.targetGraphic!, Role.Primary);
        var startLabel = ShellUI.Localized(start.GetComponentInChildren<Text>()!, "Training_Start");
        startLabel.fontStyle = FontStyle.Bold;
        var srt = (RectTransform)start.transform;
        srt.anchorMin = srt.anchorMax = srt.pivot = new Vector2(1, 0);
        srt.sizeDelta = new Vector2(320, 96);
        srt.anchoredPosition = new Vector2(-60, 50);

        // In place of the levels and the start button for an activity that is not built yet.
        var coming = UIFactory.Node(ComingSoonName, go.transform);
        Place.TopLeft(coming, 60, 380, 1300, 200);
        var comingTitle = ShellUI.Localized(UIFactory.Label("ComingSoonTitle", coming.transform, "", 48, ShellLook.Accent, TextAnchor.MiddleLeft), "Training_ComingSoon");
        comingTitle.fontStyle = FontStyle.Bold;
        Paint(comingTitle, Role.Secondary);
        Place.TopLeft(comingTitle.gameObject, 0, 0, 1300, 70);
        var comingNote = ShellUI.Localized(UIFactory.Label("ComingSoonNote", coming.transform, "", 32, ShellLook.MutedText, TextAnchor.UpperLeft), "Training_ComingSoonNote");
        Paint(comingNote, Role.TextSecondary);
        Place.TopLeft(comingNote.gameObject, 0, 80, 1300, 100);
        // Occupies the same area as the level selector, so the two should not be visible together;
        // it starts hidden.
        coming.SetActive(false);
        // The selected activity's guide; the main scene's help window shows it.
        var howTo = UIFactory.Button(HowToPlayButtonName, go.transform, "", ShellLook.Surface, ShellLook.TextOnDark, 34);
        Paint((Image)howTo.targetGraphic!, Role.Containers);
        ShellUI.Localized(howTo.GetComponentInChildren<Text>()!, "HowToPlay");
        var hrt = (RectTransform)howTo.transform;
        hrt.anchorMin = hrt.anchorMax = hrt.pivot = new Vector2(1, 0);
        hrt.sizeDelta = new Vector2(300, 96);
        // Stands to the left of the start button, which covers 60 to 380 from the right edge.
        // Starting at 410 leaves a gap of 30, so widening the start button means moving this one.
        hrt.anchoredPosition = new Vector2(-410, 50);
        // The handler is looked up at each click and not during the build, so the current one is
        // used, and without one the click does nothing.
        howTo.onClick.AddListener(() => HelpGuideHandler.instance?.ShowHelpWindow());

        var results = UIFactory.Node("ResultsPanel", go.transform);
        results.SetActive(false);

        var details = go.AddComponent<ActivityDetailsUI>();
        details.activityNameUI = new[] { title };
        details.activityDescriptionUI = desc;
        details.activityComponentsParent = components.transform;
        details.resultsPanel = results;
        details.levelSelectorUI = levels;
        details.activityIconUI = icon;
        details.comingSoonUI = coming;
        // The counterpart of comingSoonUI: the level label, the level selector and the start
        // button. The guide button is in neither, so showing or hiding these groups leaves it
        // alone.
        details.playableUI = new[] { levelLabel.gameObject, levels.gameObject, start.gameObject };
        var setter = go.AddComponent<TransformSetterOnEnable>();
        // Read after the offsets are set, because they determine it: insets of 8 left, right and
        // bottom and 0 at the top give the position (0, 4). Later changes to the offsets would not
        // reach this stored value.
        setter.pos = rt.anchoredPosition3D;
        details.transformSetter = setter;
        start.onClick.AddListener(details.StartActivity);
        // Closed only once everything is wired; opening it is a matter of activating the object.
        go.SetActive(false);
        return details;
    }

    static LevelSelectorUI BuildLevelSelector(Transform parent)
    {
        // step is the distance between circle centres and size their diameter. The width is step *
        // (LevelCount - 1) + size: four levels, for example, would need 3 * 136 + 84 = 492.
        const float step = 136, size = 84;
        var go = UIFactory.Node("LevelSelector", parent);
        Place.TopLeft(go, 60, 440, step * (LevelCount - 1) + size, 150);
        // The line's two images are created before the buttons, so the circles are drawn over
        // them.
        var track = UIFactory.Panel("LineTrack", go.transform, ShellLook.Surface, stretch: false);
        track.raycastTarget = false;
        Paint(track, Role.Containers);
        var fill = UIFactory.Panel("LineFill", go.transform, ShellLook.Accent, stretch: false);
        fill.raycastTarget = false;
        Paint(fill, Role.Primary);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // The filled part starts empty and grows from 0 to 1 along the track.
        fill.fillAmount = 0;
        // Both images get the same rectangle, so the fill lies exactly on the track. It runs from
        // the first circle's centre to the last one's; its top is at -42 + 4 = -38 and it is 8
        // thick, which centres it on the circles at -42.
        foreach (var line in new[] { track, fill })
        {
            var lrt = line.rectTransform;
            lrt.anchorMin = lrt.anchorMax = lrt.pivot = new Vector2(0, 1);
            lrt.sizeDelta = new Vector2(step * (LevelCount - 1), 8);
            lrt.anchoredPosition = new Vector2(size / 2, -size / 2 + 4);
        }

        var selector = go.AddComponent<LevelSelectorUI>();
        selector.horizontalLineFill = fill;
        var buttons = new LevelSelectorButton[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            var b = UIFactory.Node(LevelButtonPrefix + (i + 1), go.transform);
            Place.TopLeft(b, i * step, 0, size, size);
            // The one part of the button that takes the pointer, and therefore its target graphic.
            // The later layers cover it, so their raycasts are turned off.
            var outer = UIFactory.Panel("Circle", b.transform, ShellLook.Surface, sprite: Sprites.Circle());
            Paint(outer, Role.Background2);
            var ring = UIFactory.Panel("SelectRing", b.transform, ShellLook.Accent, sprite: Sprites.Circle());
            ring.raycastTarget = false;
            Paint(ring, Role.Secondary);
            // Scale zero hides the ring without deactivating it. The tween set up next grows it
            // from 0.6 to full size in 0.2 seconds.
            ring.transform.localScale = Vector3.zero;
            var tween = ring.gameObject.AddComponent<TweenController>();
            tween.tweenType = TweenController.TweenType.Scale;
            tween.from = new Vector3(0.6f, 0.6f, 1);
            tween.to = Vector3.one;
            tween.showDuration = 0.2f;
            var inner = UIFactory.Panel("InnerCircle", b.transform, ShellLook.Surface, stretch: false, sprite: Sprites.Circle());
            inner.raycastTarget = false;
            // Being 14 smaller than the button, the inner circle leaves a rim 7 wide, which is
            // where the selection ring shows at full scale.
            inner.gameObject.Place(Vector2.zero, new Vector2(size - 14, size - 14));
            var number = UIFactory.Label("Number", b.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 34, ShellLook.TextOnDark);
            number.fontStyle = FontStyle.Bold;
            number.raycastTarget = false;
            // Created after the number, so when active it darkens the number and the circles
            // beneath it.
            var lockUI = UIFactory.Panel("Lock", b.transform, new Color(0, 0, 0, 0.75f), sprite: Sprites.Circle());
            lockUI.raycastTarget = false;
            var body = UIFactory.Panel("LockBody", lockUI.transform, Color.white, stretch: false, sprite: Sprites.RoundedRect(4));
            body.gameObject.Place(new Vector2(0, -6), new Vector2(30, 22));
            var shackle = UIFactory.Panel("LockShackle", lockUI.transform, Color.white, stretch: false, sprite: Sprites.RoundedRect(8));
            shackle.gameObject.Place(new Vector2(0, 10), new Vector2(18, 20));
            lockUI.gameObject.SetActive(false);

            var button = b.AddComponent<Button>();
            button.targetGraphic = outer;
            button.transition = Selectable.Transition.None;
            // Levels count from 1 while the array counts from 0. The variable is declared inside
            // the loop, so each click handler keeps its own level.
            int level = i + 1;
            button.onClick.AddListener(() => selector.SelectLevel(level));
            var lb = b.AddComponent<LevelSelectorButton>();
            lb.circleUI = outer.rectTransform;
            lb.innerCircleUI = inner;
            lb.lockUI = lockUI.gameObject;
            lb.levelNumberUI = number;
            lb.colorA = Role.Secondary;
            lb.colorB = Role.Containers;
            lb.canvasGroup = b.AddComponent<CanvasGroup>();
            lb.selectTween = tween;
            lb.levelNumber = level;
            buttons[i] = lb;
        }
        // Element i holds the button of level i + 1, in ascending order.
        selector.levelSelectorButtons = buttons;
        return selector;
    }

    /// <summary>The pooled item of the component list: a card with the component's name and what it trains.</summary>
    static GameObject ComponentTemplate(Transform templates)
    {
        var go = UIFactory.Node("ActivityComponent", templates);
        go.Place(Vector2.zero, new Vector2(560, 130));
        // A layout group sizes its children by what they report, so the preferred size repeats the
        // 560 by 130 set above and the two should be changed together.
        var element = go.AddComponent<LayoutElement>();
        element.preferredWidth = 560;
        element.preferredHeight = 130;
        var card = UIFactory.Panel("Card", go.transform, Color.white, sprite: Sprites.RoundedRect(18));
        card.raycastTarget = false;
        var name = UIFactory.Label("Name", go.transform, "", 28, ShellLook.Accent, TextAnchor.UpperLeft);
        name.fontStyle = FontStyle.Bold;
        name.rectTransform.offsetMin = new Vector2(20, 0);
        name.rectTransform.offsetMax = new Vector2(-20, -14);
        var desc = UIFactory.Label("Description", go.transform, "", 27, ShellLook.Accent, TextAnchor.UpperLeft);
        desc.rectTransform.offsetMin = new Vector2(20, 10);
        // The description starts 52 below the top to leave the name its line; both labels stretch
        // over the card and are kept apart by these offsets alone.
        desc.rectTransform.offsetMax = new Vector2(-20, -52);
        var display = go.AddComponent<ItemDisplayUI>();
        display.images = new[] { card };
        // The order is part of the contract: the name is text 0 and the description text 1, so
        // code that fills the item by index depends on it.
        display.texts = new[] { name, desc };
        return go;
    }
}
