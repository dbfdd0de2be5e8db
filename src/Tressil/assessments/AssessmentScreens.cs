/*
 * Builds the assessment tab of the main scene and the ring row that the results screen also uses.
 * BuildPanelSteps makes the take and help buttons, the two cards, the pass-code dialog and the
 * help overlay, pausing after each card; BuildPanel runs it to the end. The builders create
 * objects and pass them as fields to display components, which are left to fill in scores and
 * texts. In rings, sliders and change markers, index i stands for entry i of Components, so a new
 * order there must also be carried into the tuples that assign them.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The assessment screens of the main scene's assessment panel and of the assessment scene's results: the rings
/// of the latest record, the comparison with the previous record, the take-assessment button, the hidden pass-code
/// panel and the help overlay about the recommended programme.
/// </summary>
public static class AssessmentScreens
{
    public const string TakeButtonName = "TakeAssessmentButton", EasterEggButtonName = "AssessmentEasterEggButton", PasscodePanelName = "AssessmentPasscodePanel",
        PasscodeFieldName = "AssessmentPasscodeField", PasscodeConfirmName = "AssessmentPasscodeConfirm", HelpButtonName = "AssessmentHelpButton", HelpPanelName = "AssessmentHelpPanel";

    /// <summary>The four components in record order, with the text key of each name and its colour.</summary>
    public static readonly (string key, string tag, Color colour)[] Components =
    {
        ("Attention", "Attention", new Color(0.357f, 0.553f, 0.937f)),
        ("Memory", "Memory", new Color(0.714f, 0.373f, 0.769f)),
        ("Spatial", "Spatial", new Color(0.239f, 0.733f, 0.667f)),
        ("Flexibility", "Flexibility", new Color(0.953f, 0.569f, 0.353f)),
    };

    /// <summary>
    /// Makes a text that ignores clicks. With a key the text is tied to its translation; an empty
    /// key leaves it blank for code that writes it later, such as the scale ticks below.
    /// </summary>
    static Text Label(string name, Transform parent, string key, int size, Role role, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var t = WidgetSamples.Label(name, parent, "", size, role, align, style);
        Place.At(t.gameObject, anchor, position, box);
        t.raycastTarget = false;
        if (key.Length > 0) ShellUI.Localized(t, key);
        return t;
    }

    /// <summary>A rounded card at the top of its parent, placed by its top edge.</summary>
    static Image Card(string name, Transform parent, float top, Vector2 size)
    {
        // The pivot is the top centre, so top is the distance from the parent's top edge to the
        // card's. The holder carries the position, but the face inside it is returned, and callers
        // build their content into that face.
        var holder = UIFactory.Node(name, parent);
        Place.At(holder, new Vector2(0.5f, 1), new Vector2(0, -top), size, new Vector2(0.5f, 1));
        var face = AssessmentLook.Face("Face", holder.transform, Vector2.zero, Vector2.zero, 32);
        face.color = WidgetSamples.Role(Role.Containers);
        face.raycastTarget = false;
        return face;
    }

    // ---------------- rings of the latest record ----------------

    /// <summary>Four rings with their captions in a row under a header; without a record, the no-record text.</summary>
    public static LatestAssessmentScoreDisplay LatestRings(Transform card, float ringScale = 0.62f, float spacing = 330, float y = -20)
    {
        // The display component goes on the card itself and is returned, so a caller can still set
        // it up, as the results screen does with recordSource. The header starts blank because its
        // key is empty.
        var display = card.gameObject.AddComponent<LatestAssessmentScoreDisplay>();
        display.headerText = Label("LatestHeader", card, "", 36, Role.TextPrimary, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(1300, 56), style: FontStyle.Bold);
        var has = UIFactory.Stretched("HasRecord", card);
        var rings = new CircularFillWithPin[4];
        for (int i = 0; i < 4; i++)
        {
            // Subtracting 1.5 centres four rings on the card: with a spacing of 330 they stand at
            // -495, -165, 165 and 495.
            var pos = new Vector2((i - 1.5f) * spacing, y);
            rings[i] = Ring(has.transform, Components[i], pos, ringScale);
        }
        (display.attentionScoreFill, display.memoryScoreFill, display.spatialScoreFill, display.decisionFlexibilityScoreFill) = (rings[0], rings[1], rings[2], rings[3]);
        display.hasRecordUI = has;
        var none = UIFactory.Stretched("NoRecord", card);
        Label("NoRecordText", none.transform, "NoAssessmentYet", 36, Role.TextSecondary, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(1200, 160));
        none.SetActive(false);
        display.noRecordUI = none;
        return display;
    }

    static CircularFillWithPin Ring(Transform parent, (string key, string tag, Color colour) component, Vector2 position, float scale)
    {
        var ring = CircularFillWithPin.BuildSample(parent);
        ring.name = component.key + "Ring";
        Place.At(ring.gameObject, new Vector2(0.5f, 0.5f), position, new Vector2(320, 320));
        // The ring keeps its 320 by 320 layout and is shrunk by the scale; at 0.62 it looks about
        // 198 wide. Icon and caption hang on the parent instead, so they are not shrunk and their
        // height must allow for the scale: -160 * 0.62 - 38 puts them about 137 below the centre,
        // 38 under the ring's edge.
        ring.transform.localScale = new Vector3(scale, scale, 1);
        if (ring.fillCircle is not null) ring.fillCircle.color = component.colour;
        ring.ValueText!.name = component.key + "Value";
        var icon = UIFactory.Panel(component.key + "Icon", parent, Color.white, stretch: false, sprite: ActivityIcons.ForCategory(component.tag, component.colour));
        // The icon ends at x -78 and the caption box starts at -72, so the two read as one line
        // under the ring.
        Place.At(icon.gameObject, new Vector2(0.5f, 0.5f), position + new Vector2(-100, -160 * scale - 38), new Vector2(44, 44));
        icon.raycastTarget = false;
        var caption = Label(component.key + "Caption", parent, component.key, 30, Role.TextSecondary, new Vector2(0.5f, 0.5f), position + new Vector2(38, -160 * scale - 38),
            new Vector2(220, 44), TextAnchor.MiddleLeft);
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        return ring;
    }

    // ---------------- comparison ----------------

    /// <summary>The latest and the previous record on two score scales, with the change of each component beside the latest.</summary>
    public static MultipleAssessmentScoreDisplay Comparison(Transform card)
    {
        var display = card.gameObject.AddComponent<MultipleAssessmentScoreDisplay>();
        display.headerText = Label("ComparisonHeader", card, "AssessmentResults", 36, Role.TextPrimary, new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(1300, 56), style: FontStyle.Bold);
        // Entry 0 is the latest record and entry 1 the previous one; DisabledHeaderKey keeps the
        // same order, so the two arrays must change together. Each group is 150 high: the first
        // covers 120 to 270 and the second 290 to 440, which is the full height of the card in the
        // panel.
        display.ScoreScaleGroup = new[]
        {
            ScaleGroup(card, "LatestScale", -120),
            ScaleGroup(card, "PreviousScale", -290),
        };
        display.DisabledHeaderKey = new[] { "LatestAssessmentNone", "PreviousAssessmentNone" };
        var markers = UIFactory.Node("Changes", card);
        Place.At(markers, new Vector2(1, 1), new Vector2(-150, -150), new Vector2(220, 150));
        display.ValueDiffUI = new MultipleAssessmentScoreDisplay.ValueDiffSet[4];
        // Lays the markers out two by two. The column is i % 2, giving x -55 or 55; the row is the
        // whole-number i / 2, giving y 36 or -30. Marker 2 (Spatial) therefore sits at -55, -30.
        for (int i = 0; i < 4; i++) display.ValueDiffUI[i] = DiffMarker(markers.transform, Components[i], new Vector2((i % 2 - 0.5f) * 110, 36 - i / 2 * 66));
        return display;
    }

    static ScoreScaleGroupBehaviour ScaleGroup(Transform card, string name, float top)
    {
        var go = UIFactory.Node(name, card);
        // Unlike in Card, top is already negative here. The group is moved 110 left of centre to
        // leave room for the change markers on the card's right side.
        Place.At(go, new Vector2(0.5f, 1), new Vector2(-110, top), new Vector2(1140, 150), new Vector2(0.5f, 1));
        var group = go.AddComponent<ScoreScaleGroupBehaviour>();
        group.Type = ScoreScaleGroupBehaviour.GroupType.Sliders;
        var cg = go.AddComponent<CanvasGroup>();
        group.canvasGroup = new[] { cg };
        group.sliderHeader = Label("Header", go.transform, "", 28, Role.TextSecondary, new Vector2(0, 1), new Vector2(0, -20), new Vector2(1140, 40), TextAnchor.MiddleLeft);
        // Placed a second time, as Label offers no pivot: with (0, 0.5) the position marks the
        // header's left edge, which then lines up with the group's.
        Place.At(group.sliderHeader.gameObject, new Vector2(0, 1), new Vector2(0, -20), new Vector2(1140, 40), new Vector2(0, 0.5f));

        var track = UIFactory.Node("Track", go.transform);
        Place.At(track, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(1000, 18));
        var trackImage = track.AddComponent<Image>();
        trackImage.sprite = Sprites.RoundedRect(9);
        trackImage.type = Image.Type.Sliced;
        trackImage.color = WidgetSamples.Role(Role.Background2);
        trackImage.raycastTarget = false;
        // Numbers need no translation, so the key is empty and the text is set directly. The
        // track's ends lie at -500 and 500; the ticks stand 40 and 48 outside them.
        foreach (int mark in new[] { 0, 100 })
        {
            var tick = Label("Tick" + mark.ToString(CultureInfo.InvariantCulture), go.transform, "", 24, Role.TextSecondary, new Vector2(0.5f, 1),
                new Vector2(mark == 0 ? -540 : 548, -70), new Vector2(80, 30));
            tick.text = mark.ToString(CultureInfo.InvariantCulture);
        }
        var icons = UIFactory.Stretched("Icons", go.transform);
        group.sliderIconGroup = icons.AddComponent<CanvasGroup>();
        var sliders = new Slider[4];
        for (int i = 0; i < 4; i++)
        {
            // All four sliders lie on the same track at the same place, and each contributes only
            // its knob. Their own background and fill are switched off further down, or the later
            // sliders would hide the earlier ones.
            var s = UIFactory.Slider(Components[i].key + "Slider", go.transform);
            Place.At(s.gameObject, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(1040, 40));
            s.transition = Selectable.Transition.None;
            s.interactable = false;
            // The slider only shows a value; its knob keeps its colour rather than the greyed look of a disabled control.
            s.targetGraphic = null;
            // The argument true includes inactive children. The loop reaches just the images that
            // exist now, so the icon added below switches its own raycasts off.
            foreach (var img in s.GetComponentsInChildren<Image>(true)) img.raycastTarget = false;
            // The children are found by name, so these strings must match the names
            // UIFactory.Slider gives; an unknown name yields null and the build fails here.
            s.transform.Find("Background")!.gameObject.SetActive(false);
            s.transform.Find("Fill Area")!.gameObject.SetActive(false);
            var handle = s.handleRect!.GetComponent<Image>()!;
            handle.color = Components[i].colour;
            var icon = UIFactory.Panel(Components[i].key + "Icon", s.handleRect, Color.white, stretch: false, sprite: ActivityIcons.ForCategory(Components[i].tag, Components[i].colour));
            Place.At(icon.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -35), new Vector2(30, 30));
            icon.raycastTarget = false;
            group.sliderIconList.Add(icon);
            sliders[i] = s;
        }
        (group.attentionScoreSlider, group.memoryScoreSlider, group.spatialScoreSlider, group.decisionFlexibilityScoreSlider) = (sliders[0], sliders[1], sliders[2], sliders[3]);
        // Without a record the greyed header says so; the scale stays, empty.
        var none = UIFactory.Node("NoAssessment", go.transform);
        group.noAssessmentGroup = none;
        none.SetActive(false);
        // The list takes the four icons and the track, not the knobs or the texts. SetupColors is
        // called last, when the list is complete and the colours are set.
        var grey = go.AddComponent<ColorUIFXGrayscale>();
        grey.UIElements.AddRange(group.sliderIconList);
        grey.UIElements.Add(trackImage);
        grey.SetupColors();
        group.grayScaleFXHandler = grey;
        return group;
    }

    /// <summary>
    /// Makes one line of icon, arrow and number, placed from the marker's left edge. The tint
    /// covers arrow and number, so the icon keeps its component's colour. The marker starts off,
    /// and the returned set gives the display the arrow's transform for the flip and the text for
    /// the amount.
    /// </summary>
    static MultipleAssessmentScoreDisplay.ValueDiffSet DiffMarker(Transform parent, (string key, string tag, Color colour) component, Vector2 position)
    {
        var marker = UIFactory.Node(component.key + "Change", parent);
        Place.At(marker, new Vector2(0.5f, 0.5f), position, new Vector2(104, 56));
        var icon = UIFactory.Panel("Icon", marker.transform, Color.white, stretch: false, sprite: ActivityIcons.ForCategory(component.tag, component.colour));
        Place.At(icon.gameObject, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(30, 30));
        icon.raycastTarget = false;
        var arrow = UIFactory.Panel("Arrow", marker.transform, Color.white, stretch: false, sprite: ArrowSprite());
        Place.At(arrow.gameObject, new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(22, 22));
        arrow.raycastTarget = false;
        var value = WidgetSamples.Label("Value", marker.transform, "", 28, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        Place.At(value.gameObject, new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(60, 40));
        value.raycastTarget = false;
        var tint = marker.AddComponent<ColorTintElements>();
        tint.UIElements = new Graphic[] { arrow, value };
        marker.SetActive(false);
        return new MultipleAssessmentScoreDisplay.ValueDiffSet { color = tint, graphic = arrow.rectTransform, value = value };
    }

    /// <summary>An upward arrow, flipped for a fall.</summary>
    static Sprite ArrowSprite() => ArtCache.Get("assessmentArrow", () =>
    {
        // Drawn in white, so that a tint shows its own colour. The canvas's y runs downwards: the
        // tip is at y 6 and the foot at y 60.
        var c = new ArtCanvas(64, 64);
        c.Fill(ArtShape.Polygon(4, (32, 6), (60, 40), (42, 40), (42, 60), (22, 60), (22, 40), (4, 40)), Color.white);
        return c.ToSprite("assessmentArrow");
    });

    // ---------------- the main scene's assessment panel ----------------

    /// <summary>Fills the main scene's assessment panel: rings, comparison, the take button, the help overlay and the hidden pass-code panel.</summary>
    /// <param name="dialogs">The scene's layer for modal dialogs, over the side menu; the help overlay stays inside the panel without one.</param>
    public static void BuildPanel(GameObject panel, Transform? dialogs = null)
    {
        foreach (var _ in BuildPanelSteps(panel, dialogs)) { }
    }

    /// <summary>The panel's build in steps (each card, then the help overlay), for a scene built over frames.</summary>
    public static IEnumerable<object?> BuildPanelSteps(GameObject panel, Transform? dialogs = null)
    {
        var take = AssessmentLook.ActionButton(TakeButtonName, panel.transform, "TakeAssessment", Vector2.zero, new Vector2(420, 96), 34);
        Place.At(take.gameObject, new Vector2(1, 1), new Vector2(-280, -84), new Vector2(420, 96));
        var taker = take.gameObject.AddComponent<TakeAssessmentButton>();
        taker.accessedVia = TakeAssessmentButton.AccessType.AssessmentTab;
        taker.button = take;

        // The button shows a question mark but does nothing until the last step wires it, because
        // the overlay it opens does not exist yet.
        var help = AssessmentLook.TileButton(HelpButtonName, panel.transform, Vector2.zero, new Vector2(84, 84), 44, "?");
        Place.At(help.gameObject, new Vector2(1, 1), new Vector2(-560, -84), new Vector2(84, 84));

        // This card covers 170 to 570 from the top; the next one starts at 600 and ends at 1040,
        // so a greater height here means moving the second card too.
        var latest = Card("LatestCard", panel.transform, 170, new Vector2(1420, 400));
        LatestRings(latest.transform);
        yield return null;
        var comparison = Card("ComparisonCard", panel.transform, 600, new Vector2(1420, 440));
        Comparison(comparison.transform);
        yield return null;

        BuildEasterEgg(panel.transform);
        var overlay = BuildHelpOverlay(dialogs ?? panel.transform);
        help.onClick.AddListener(() => overlay.SetActive(true));
    }

    static void BuildEasterEgg(Transform panel)
    {
        // Invisible, over the panel's title: only someone who knows taps there five times.
        var hidden = UIFactory.Node(EasterEggButtonName, panel);
        Place.At(hidden, new Vector2(0, 1), new Vector2(260, -74), new Vector2(420, 90));
        // A fully transparent image is still hit by raycasts, and the button needs such a graphic
        // to receive clicks.
        var clear = hidden.AddComponent<Image>();
        clear.color = Color.clear;
        var button = hidden.AddComponent<Button>();
        button.targetGraphic = clear;
        button.transition = Selectable.Transition.None;
        var egg = hidden.AddComponent<AssessmentEasterEgg>();
        egg.button = button;

        // Made after the hidden button under the same parent, so the open dialog's shade lies over
        // that button and over the panel's earlier content, and takes their clicks.
        var dialog = UIFactory.Stretched(PasscodePanelName, panel);
        var shade = dialog.AddComponent<Image>();
        shade.color = new Color(0.02f, 0.035f, 0.07f, 0.72f);
        var card = AssessmentLook.Panel("Card", dialog.transform, Vector2.zero, new Vector2(760, 440), WidgetSamples.Role(Role.Containers), 32);
        Label("Title", card.transform, "AssessmentPasscode", 40, Role.TextPrimary, new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(680, 60), style: FontStyle.Bold);
        var field = UIFactory.InputField(PasscodeFieldName, card.transform, "", 40, InputField.ContentType.Pin);
        Place.At(field.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(360, 84));
        // The refusal text is built with the dialog and kept off. The checker receives this object
        // and the input field, so checkPass can read the one and show the other.
        var wrong = Label("WrongPasscode", card.transform, "AssessmentPasscodeWrong", 28, Role.TextSecondary, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(680, 44));
        wrong.color = new Color(1f, 0.45f, 0.45f);
        wrong.gameObject.SetActive(false);
        var confirm = AssessmentLook.ActionButton(PasscodeConfirmName, card.transform, "Assessment_Open", new Vector2(140, -140), new Vector2(240, 90), 34);
        var close = AssessmentLook.TileButton("AssessmentPasscodeClose", card.transform, new Vector2(-140, -140), new Vector2(240, 90), 34, key: "Assessment_Close");
        egg.inputField = field;
        egg.responseTxt = wrong.gameObject;
        egg.debugPanel = dialog;
        confirm.onClick.AddListener(egg.checkPass);
        close.onClick.AddListener(() => dialog.SetActive(false));
        dialog.SetActive(false);
    }

    /// <summary>Game cards the overlay has room for: as many as a programme day holds at most.</summary>
    public const int HelpGameCards = 4;

    /// <summary>The help overlay, modal over the whole window: its shade takes every click, Escape or Close shuts it.</summary>
    static GameObject BuildHelpOverlay(Transform parent)
    {
        var overlay = UIFactory.Stretched(HelpPanelName, parent);
        var shade = overlay.AddComponent<Image>();
        shade.color = new Color(0.02f, 0.035f, 0.07f, 0.8f);
        var guide = overlay.AddComponent<AssessmentTrainingDisplayHelpGuide>();
        var card = AssessmentLook.Panel("Card", overlay.transform, Vector2.zero, new Vector2(1560, 800), WidgetSamples.Role(Role.Containers), 36);
        var iconBack = UIFactory.Panel("IconBack", card.transform, new Color(1, 1, 1, 0.1f), stretch: false, sprite: Sprites.Circle());
        Place.At(iconBack.gameObject, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(150, 150));
        iconBack.raycastTarget = false;
        var icon = UIFactory.Panel("Icon", iconBack.transform, Color.white, stretch: false, sprite: ActivityIcons.ForCategory("Flexibility", Components[3].colour));
        Place.At(icon.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 100));
        icon.raycastTarget = false;
        guide.iconUI = icon;
        Label("Title", card.transform, "AssessmentHelpTitle", 44, Role.TextPrimary, new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(1460, 60), style: FontStyle.Bold);
        guide.subHeader = Label("SubHeader", card.transform, "", 32, Role.TextPrimary, new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(1440, 90));
        guide.resultDatetext = Label("Date", card.transform, "", 28, Role.TextSecondary, new Vector2(0.5f, 1), new Vector2(0, -390), new Vector2(1440, 44));
        guide.GameCards = new GameObject[HelpGameCards];
        guide.GameTitleText = new Text[HelpGameCards];
        guide.GameLevelText = new Text[HelpGameCards];
        guide.GameTagsText = new Text[HelpGameCards];
        for (int i = 0; i < HelpGameCards; i++)
        {
            // All four cards are made at the centre, one over the other; no place is chosen for
            // them here. The guide gets the outer objects, since Panel returns the inner face, so
            // moving or hiding one takes the whole card along.
            var game = AssessmentLook.Panel("Game" + i.ToString(CultureInfo.InvariantCulture), card.transform, Vector2.zero, new Vector2(350, 170),
                WidgetSamples.Role(Role.Background2), 24);
            guide.GameCards[i] = game.transform.parent!.gameObject;
            guide.GameTitleText[i] = Label("Title", game.transform, "", 30, Role.TextPrimary, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(330, 44), style: FontStyle.Bold);
            guide.GameLevelText[i] = Label("Level", game.transform, "", 26, Role.TextSecondary, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(330, 36));
            guide.GameTagsText[i] = Label("Tags", game.transform, "", 26, Role.TextSecondary, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(330, 36));
        }
        guide.noGamesText = Label("NoGames", card.transform, "AssessmentHelpNoGames", 28, Role.TextSecondary, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(1300, 90));
        var close = AssessmentLook.ActionButton("AssessmentHelpClose", card.transform, "Assessment_Close", new Vector2(0, -320), new Vector2(300, 90), 34);
        // The button and the back key both end in guide.Close, so closing has one path, and
        // whatever closing must do belongs there.
        close.onClick.AddListener(guide.Close);
        BackButtonBehaviour.AddTo(overlay, guide.Close);
        overlay.SetActive(false);
        return overlay;
    }
}
