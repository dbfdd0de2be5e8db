/*
 * Creates in code the object trees for the saved-headband list, the search screen and the QR
 * scanner, and hands the made objects to the components that run them by filling their public
 * fields. BuildSteps sets the order: card templates go into the pools first, then each screen is
 * built after the one it refers to, because the search screen takes the saved one and the scanner
 * takes the search one. Fixed texts start empty and get their words from a key through
 * ShellUI.Localized, while Paint ties colours to palette roles. Sibling order matters throughout,
 * since a later child is drawn over an earlier one. Two small components at the end work per
 * frame: EmptyListHint watches a list's children and PulseRings animates the searching picture.
 */
using Engine;
using Engine.UI;
using static Tressil.TressilMainScene;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// Builds the headband page of the main scene's side menu: the saved-headband screen with the search screen over
/// it, their card templates in the scene's pools, and the signal-quality check on a canvas of its own.
/// </summary>
public static class HeadbandScreens
{
    /// <summary>
    /// These constants become the names of the built objects, so a lookup by name has to use the
    /// same constant.
    /// </summary>
    public const string SavedScreenName = "SavedCortalinkScreen";
    public const string ScanScreenName = "ScanCortalinkScreen";
    public const string AddButtonName = "AddCortalinkButton";
    public const string BackButtonName = "ScanBackButton";
    public const string QRButtonName = "UseQRScanningButton";
    public const string SavedCardName = "SavedCortalinkCard";
    public const string ScannedCardName = "ScannedCortalinkCard";
    public const string ForgetButtonName = "ForgetButton";
    public const string CheckCanvasName = "SignalQualityCheckCanvas";

    /// <summary>
    /// Both lists and both card templates share this width, but pieces inside a card sit at fixed
    /// offsets chosen for 860. The Forget button, for example, starts at 724 and is 116 wide, so it
    /// ends at 840 and leaves a margin of 20. A change here means going over those offsets too.
    /// </summary>
    public const float CardWidth = 860;

    // Cards are light, so the palette's overlay tones of the saved date and time read on them.
    static readonly Color CardFace = new(0.93f, 0.95f, 0.98f);
    /// <summary>
    /// The same red, green and blue are written out again, at 8% opacity, for the disc behind the
    /// scanned card's icon; change both together.
    /// </summary>
    static readonly Color CardInk = new(0.075f, 0.106f, 0.188f);
    /// <summary>
    /// Also colours the battery's shell and cap, not just the quieter texts.
    /// </summary>
    static readonly Color CardMuted = new(0.33f, 0.38f, 0.48f);

    /// <summary>
    /// Runs the whole build at once by walking BuildSteps to its end. The callback fires in the
    /// last step, so saved is set by the time the loop is over.
    /// </summary>
    public static SavedCortalinkUI Build(GameObject panel, ObjectPoolHandler pools, Transform templates)
    {
        SavedCortalinkUI? saved = null;
        foreach (var _ in BuildSteps(panel, pools, templates, s => saved = s)) { }
        return saved!;
    }

    /// <summary>The build in steps (the saved and scan screens, the QR scanner, the signal check, the live EEG view), for a scene built over frames.</summary>
    public static IEnumerable<object?> BuildSteps(GameObject panel, ObjectPoolHandler pools, Transform templates, Action<SavedCortalinkUI>? built = null)
    {
        // As an iterator, this method does nothing until it is enumerated. The first step
        // registers both card templates, before any screen exists.
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject
        {
            poolType = ObjectPoolHandler.PoolType.SavedCortalink,
            prefabObject = SavedCardTemplate(templates),
            objectCount = 2,
        });
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject
        {
            poolType = ObjectPoolHandler.PoolType.ScannedCortalink,
            prefabObject = ScannedCardTemplate(templates),
            objectCount = 4,
        });
        yield return null;
        // The two screens refer to each other: the search screen takes the saved one as an
        // argument, and the link the other way is filled in once both exist.
        var saved = BuildSavedScreen(panel.transform);
        yield return null;
        var scan = BuildScanScreen(panel.transform, saved.gameObject);
        saved.scanCortalinkScreen = scan.gameObject;
        yield return null;
        var scanner = BuildQRScanner(panel.transform, scan, templates);
        // The QR button is made with the search screen, but its target only exists now, so it is
        // wired here and not in BuildScanScreen.
        scan.useQRScanningBtn!.GetComponent<Button>()!.onClick.AddListener(scanner.TryOpenScanner);
        scan.gameObject.SetActive(false);
        yield return null;
        SignalQualityScreens.Build();
        yield return null;
        var view = LiveEEGScreens.Build(panel.transform);
        // BuildSavedScreen makes this button under the same constant, but the EEG view it opens is
        // only built now. Renaming the button or moving it deeper into the tree would make the
        // lookup fail here.
        saved.transform.Find(LiveEEGScreens.OpenButtonName)!.GetComponent<Button>()!.onClick.AddListener(() => view.gameObject.SetActive(true));
        // Called last, so the receiver gets a saved screen with all its links in place. A caller
        // that stops enumerating early never gets the callback.
        built?.Invoke(saved);
    }

    // ---------------- the saved-headband screen ----------------

    static SavedCortalinkUI BuildSavedScreen(Transform panel)
    {
        // Has no fill of its own; the search screen and the scanner, made later under the same
        // panel, are opaque and cover it.
        var screen = UIFactory.Stretched(SavedScreenName, panel);
        screen.AddComponent<CanvasGroup>();
        var ui = screen.AddComponent<SavedCortalinkUI>();

        var heading = ShellUI.Localized(UIFactory.Label("SavedTitle", screen.transform, "", 36, ShellLook.TextOnDark, TextAnchor.MiddleLeft), "HB_SavedTitle");
        heading.fontStyle = FontStyle.Bold;
        Paint(heading, Role.TextPrimary);
        Place.TopLeft(heading.gameObject, 60, 150, CardWidth, 56);

        // The list is put back at its zero position after each rebuild, so it sits inside a frame that places it.
        var frame = UIFactory.Node("SavedCortalinkListFrame", screen.transform);
        Place.TopLeft(frame, 60, 226, CardWidth, 560);
        var list = UIFactory.Node("SavedCortalinkList", frame.transform);
        Place.TopLeft(list, 0, 0, CardWidth, 560);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.spacing = 20;
        // Without this the layout would share the list's spare height among the cards and stretch
        // them; they should keep the height their LayoutElement asks for.
        column.childForceExpandHeight = false;
        ui.savedDeviceListParent = list.transform;

        var empty = ShellUI.Localized(UIFactory.Label("NoSavedCortalink", screen.transform, "", 30, ShellLook.MutedText, TextAnchor.UpperLeft), "HB_NoSaved");
        Paint(empty, Role.TextSecondary);
        Place.TopLeft(empty.gameObject, 60, 230, CardWidth - 40, 120);
        // The watcher sits on the screen and not on the hint, because a component on the hint
        // would stop updating as soon as the hint was hidden and could never show it again.
        screen.AddComponent<EmptyListHint>().Set(list.transform, empty.gameObject);

        var add = Button(AddButtonName, screen.transform, "HB_Add", Role.Primary, Role.Background);
        Place.TopLeft(add.gameObject, 60, 900, 440, 96);
        add.onClick.AddListener(ui.AddNewDevice);
        // Gets no listener here; BuildSteps finds it by name and wires it once the EEG view
        // exists. It starts 30 after the Add button (60 + 440 + 30 = 530) and ends at 920, in line
        // with the list's right edge (60 + 860).
        var live = Button(LiveEEGScreens.OpenButtonName, screen.transform, "EEG_Open", Role.Containers, Role.TextPrimary);
        Place.TopLeft(live.gameObject, 530, 900, 390, 96);

        // The guide videos beside the list.
        GuideVideoScreen.Build(screen.transform, 950, 150, 500);
        var hint = ShellUI.Localized(UIFactory.Label("HeadbandHint", screen.transform, "", 28, ShellLook.MutedText, TextAnchor.UpperLeft), "HB_PictureHint");
        Paint(hint, Role.TextSecondary);
        Place.TopLeft(hint.gameObject, 950, 600, 500, 120);

        // Made last so that it lies over everything else on the screen, both buttons included.
        ui.inputBlocker = Blocker(screen.transform);
        return ui;
    }

    /// <summary>
    /// Assembles the saved card that the pool uses as its prefab: a background, a header row of the
    /// closed height and, below that, a hidden details block. It fills the fields of
    /// CortalinkCardUI, so a piece added for the card to drive needs its field set here as well.
    /// </summary>
    static GameObject SavedCardTemplate(Transform templates)
    {
        var go = UIFactory.Node(SavedCardName, templates);
        go.Place(Vector2.zero, new Vector2(CardWidth, CortalinkCardUI.Y_SIZEDELTA_COMPRESSED));
        // Tells the list's layout group the same closed height as the rect above; the two have to
        // agree.
        go.AddComponent<LayoutElement>().preferredHeight = CortalinkCardUI.Y_SIZEDELTA_COMPRESSED;
        var card = go.AddComponent<CortalinkCardUI>();
        // Marks this card as one with a details block. The scanned card leaves the flag alone and
        // has no such block.
        card.withDetails = true;
        var bg = CardBackground(go.transform);
        var button = go.AddComponent<Button>();
        // The background keeps taking the pointer, while the shadow and the bottom edge ignore it,
        // so the card's tap area is the light face itself.
        button.targetGraphic = bg;
        // The connected card takes no tap but must not look greyed out.
        button.transition = Selectable.Transition.None;
        card.button = button;

        var top = UIFactory.Node("Top", go.transform);
        Place.Across(top, 1, 0, CortalinkCardUI.Y_SIZEDELTA_COMPRESSED, 1);

        var name = UIFactory.Label("DeviceName", top.transform, "", 34, CardInk, TextAnchor.MiddleLeft);
        name.fontStyle = FontStyle.Bold;
        name.raycastTarget = false;
        Place.TopLeft(name.gameObject, 36, 10, 460, 48);
        card.deviceNameUI = name;
        var shortId = UIFactory.Label("ShortenedId", top.transform, "", 28, ShellLook.MutedText);
        // Stays hidden in this layout and is made just to fill the card's shortenedId field.
        shortId.gameObject.SetActive(false);
        card.shortenedId = shortId;

        // The holder's own position is what the card moves when it expands, so a frame places it.
        var whenFrame = UIFactory.Node("DateTimeSavedFrame", top.transform);
        Place.TopLeft(whenFrame, 36, 60, 460, 40);
        var when = UIFactory.Node("DateTimeSaved", whenFrame.transform);
        Place.TopLeft(when, 0, 0, 460, 40);
        card.dateTimeSavedRT = (RectTransform)when.transform;
        var date = UIFactory.Label("DateSaved", when.transform, "", 28, CardMuted, TextAnchor.MiddleLeft);
        date.raycastTarget = false;
        Place.TopLeft(date.gameObject, 0, 0, 220, 40);
        var time = UIFactory.Label("TimeSaved", when.transform, "", 28, CardMuted, TextAnchor.MiddleLeft);
        time.raycastTarget = false;
        Place.TopLeft(time.gameObject, 230, 0, 220, 40);
        card.dateSavedUI = date;
        card.timeSavedUI = time;

        card.oneDotSprite = Sprites.Circle(64);
        card.multipleDotSprite = ThreeDots();
        var dot = UIFactory.Panel("StatusDot", top.transform, Color.white, stretch: false, sprite: card.oneDotSprite);
        dot.raycastTarget = false;
        // The sprite fills whatever rect it is given. The round one fits the 32 by 32 square, but
        // the three-dot sprite is 192 by 64, so it needs a rect three times as wide as it is high
        // to keep its dots round.
        dot.preserveAspect = false;
        Place.TopLeft(dot.gameObject, 500, 39, 32, 32);
        card.connectionStatusUI = dot;
        var status = UIFactory.Label("StatusText", top.transform, "", 28, CardInk, TextAnchor.MiddleLeft);
        status.raycastTarget = false;
        Place.TopLeft(status.gameObject, 544, 25, 180, 60);
        card.connectionStatusText = status;

        var forget = UIFactory.Button(ForgetButtonName, top.transform, "", ShellLook.Surface, ShellLook.TextOnDark, 28);
        // The factory made the button with empty text; its child label is looked up, hidden or
        // not, and given its key here.
        ShellUI.Localized(forget.GetComponentInChildren<Text>(true)!, "HB_Forget");
        Place.TopLeft(forget.gameObject, 724, 27, 116, 56);
        // No listener is added in this build; the card component gets the button through this
        // field.
        card.forgetButton = forget;

        var details = UIFactory.Node("ExpandedDetails", go.transform);
        // Starts right under the header and takes up just the difference between the two heights,
        // so header and details together fill the expanded card.
        Place.TopLeft(details, 0, CortalinkCardUI.Y_SIZEDELTA_COMPRESSED, CardWidth, CortalinkCardUI.Y_SIZEDELTA_EXPANDED - CortalinkCardUI.Y_SIZEDELTA_COMPRESSED);
        var rule = UIFactory.Panel("Rule", details.transform, new Color(0, 0, 0, 0.08f), stretch: false);
        rule.raycastTarget = false;
        Place.TopLeft(rule.gameObject, 30, 0, CardWidth - 60, 2);
        // Each card carries the dots of both generations, because the template is made before any
        // headband is known. They lie on the same spot and both start hidden, so just one should
        // be shown at a time.
        card.cl1Signals = ContactDots("CL1Signals", details.transform, 1);
        card.cl2Signals = ContactDots("CL2Signals", details.transform, 2);
        card.batteryFill = Battery(details.transform);
        // Hidden only once filled, so a new card starts closed.
        details.SetActive(false);
        card.cortalinkExpandedDetailsUI = details;
        return go;
    }

    /// <summary>The small head with the electrodes, a dot on each one, labelled "Contact".</summary>
    static GameObject ContactDots(string name, Transform parent, int generation)
    {
        var holder = UIFactory.Node(name, parent);
        Place.TopLeft(holder, 40, 14, 400, 190);
        // The first request for a picture draws 512 by 512 pixels on the spot, and later ones come
        // from HeadbandArt's cache. Running HeadbandArt.Drawings beforehand keeps that cost out of
        // this step.
        var head = UIFactory.Panel("Head", holder.transform, Color.white, stretch: false, sprite: HeadbandArt.Headband(generation));
        head.raycastTarget = false;
        Place.TopLeft(head.gameObject, 0, 0, 180, 180);
        var widget = holder.AddComponent<CortalinkSignalsUI>();
        // Indexed by channel, not by place on the head, so whoever colours a dot needs no
        // knowledge of the generation's layout.
        widget.clSignals = new Image[4];
        for (int channel = 0; channel < 4; channel++)
        {
            // Turns a channel into a point on the picture as a 0-1 fraction. First-generation
            // channel 0 maps to position 2, at 56 degrees, which gives about (0.79, 0.67);
            // second-generation channel 0 maps to position 0, at -19 degrees, about (0.39, 0.80).
            var p = HeadbandArt.ElectrodePosition(HeadbandArt.PositionOfChannel(channel, generation));
            var dot = UIFactory.Panel("Signal" + channel, head.transform, Color.white, stretch: false, sprite: Sprites.Circle(64));
            dot.raycastTarget = false;
            var rt = dot.rectTransform;
            // With both anchors on one point, the dot stays on its electrode whatever size the
            // head has, and sizeDelta is its real size. On the 180 wide head, 0.79 lies about 142
            // from the left.
            rt.anchorMin = rt.anchorMax = p;
            rt.sizeDelta = new Vector2(20, 20);
            rt.anchoredPosition = Vector2.zero;
            widget.clSignals[channel] = dot;
        }
        var label = ShellUI.Localized(UIFactory.Label("ContactLabel", holder.transform, "", 28, CardMuted, TextAnchor.MiddleLeft), "HB_Contact");
        Place.TopLeft(label.gameObject, 200, 65, 200, 50);
        // Starts hidden; the card holds the returned object and can switch the whole group, label
        // included, through it.
        holder.SetActive(false);
        return holder;
    }

    /// <summary>A battery outline with its fill filled from the left, labelled "Battery".</summary>
    static Image Battery(Transform parent)
    {
        var holder = UIFactory.Node("Battery", parent);
        Place.TopLeft(holder, 500, 40, 380, 140);
        var label = ShellUI.Localized(UIFactory.Label("BatteryLabel", holder.transform, "", 28, CardMuted, TextAnchor.MiddleLeft), "HB_Battery");
        Place.TopLeft(label.gameObject, 0, 0, 380, 44);
        var shell = UIFactory.Panel("BatteryShell", holder.transform, CardMuted, stretch: false, sprite: Sprites.RoundedRect(12));
        shell.raycastTarget = false;
        Place.TopLeft(shell.gameObject, 0, 56, 200, 76);
        var cap = UIFactory.Panel("BatteryCap", holder.transform, CardMuted, stretch: false, sprite: Sprites.RoundedRect(4));
        cap.raycastTarget = false;
        Place.TopLeft(cap.gameObject, 202, 78, 12, 32);
        var inner = UIFactory.Panel("BatteryInner", shell.transform, CardFace, sprite: Sprites.RoundedRect(8));
        inner.raycastTarget = false;
        // The insets make the shell's frame 6 thick and leave a gap of 4 around the fill: 200 by
        // 76 becomes 188 by 64 inside, and 180 by 56 for the fill.
        inner.rectTransform.offsetMin = new Vector2(6, 6);
        inner.rectTransform.offsetMax = new Vector2(-6, -6);
        var fill = UIFactory.Panel("BatteryFill", inner.transform, new Color(0.35f, 0.80f, 0.45f), sprite: null);
        fill.raycastTarget = false;
        fill.rectTransform.offsetMin = new Vector2(4, 4);
        fill.rectTransform.offsetMax = new Vector2(-4, -4);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // Reads as empty until a level is written. The value runs from 0 to 1, so 0.5 would colour
        // the left 90 of the 180 units.
        fill.fillAmount = 0;
        // Quarter marks over the fill.
        for (int q = 1; q < 4; q++)
        {
            // Drawn after the fill and in the card's own colour, so the marks look like gaps that
            // split the bar into four cells.
            var mark = UIFactory.Panel("Quarter" + q, inner.transform, CardFace, stretch: false);
            mark.raycastTarget = false;
            var rt = mark.rectTransform;
            // Anchoring at q/4 puts the marks at 47, 94 and 141 of the inner 188. The first covers
            // 45 to 49, and a quarter-full bar ends at 4 + 45 = 49, so the fill stops at a mark.
            rt.anchorMin = new Vector2(q / 4f, 0);
            rt.anchorMax = new Vector2(q / 4f, 1);
            rt.sizeDelta = new Vector2(4, 0);
            rt.anchoredPosition = Vector2.zero;
        }
        // Just the fill is returned, since it is the one part that follows the battery level.
        return fill;
    }

    /// <summary>
    /// Assembles the simpler card of the search list: an icon, a name and an arrow at one fixed
    /// height of 100. It sets just the button and the name on CortalinkCardUI, so code that handles
    /// both kinds of card must expect the other fields to be unset.
    /// </summary>
    static GameObject ScannedCardTemplate(Transform templates)
    {
        var go = UIFactory.Node(ScannedCardName, templates);
        go.Place(Vector2.zero, new Vector2(CardWidth, 100));
        go.AddComponent<LayoutElement>().preferredHeight = 100;
        var card = go.AddComponent<CortalinkCardUI>();
        var bg = CardBackground(go.transform);
        var button = go.AddComponent<Button>();
        button.targetGraphic = bg;
        // The connected card takes no tap but must not look greyed out.
        button.transition = Selectable.Transition.None;
        card.button = button;
        var iconBack = UIFactory.Panel("IconBack", go.transform, new Color(0.075f, 0.106f, 0.188f, 0.08f), stretch: false, sprite: Sprites.Circle(128));
        iconBack.raycastTarget = false;
        Place.TopLeft(iconBack.gameObject, 24, 10, 80, 80);
        var icon = UIFactory.Panel("Icon", iconBack.transform, Color.white, sprite: HeadbandArt.Icon(2));
        icon.raycastTarget = false;
        // Keeps the picture 4 clear of the disc's edge on each side.
        icon.rectTransform.offsetMin = new Vector2(4, 4);
        icon.rectTransform.offsetMax = new Vector2(-4, -4);
        var name = UIFactory.Label("DeviceName", go.transform, "", 32, CardInk, TextAnchor.MiddleLeft);
        name.fontStyle = FontStyle.Bold;
        name.raycastTarget = false;
        Place.TopLeft(name.gameObject, 124, 0, 640, 100);
        card.deviceNameUI = name;
        var chevron = UIFactory.Label("Chevron", go.transform, "›", 56, ShellLook.Accent);
        chevron.raycastTarget = false;
        // Ends at 840, like the saved card's Forget button. The name ends at 124 + 640 = 764, so
        // the two do not meet.
        Place.TopLeft(chevron.gameObject, CardWidth - 80, 0, 60, 100);
        return go;
    }

    /// <summary>
    /// Makes the face of both card kinds and returns the light panel for use as the button's
    /// target. Call it before adding other content, or the background would cover that content.
    /// </summary>
    static Image CardBackground(Transform card)
    {
        var shadow = UIFactory.Panel("Shadow", card, new Color(0, 0, 0, 0.35f), sprite: Sprites.RoundedRect(22));
        shadow.raycastTarget = false;
        // The shadow is larger than the card: 4 wider on both sides and 8 lower, but just 2
        // higher, so it shows mainly below. It is made before the face and so lies under it.
        shadow.rectTransform.offsetMin = new Vector2(-4, -8);
        shadow.rectTransform.offsetMax = new Vector2(4, 2);
        var bg = UIFactory.Panel("Background", card, CardFace, sprite: Sprites.RoundedRect(22));
        var edge = UIFactory.Panel("BottomEdge", bg.transform, new Color(0, 0, 0, 0.10f), stretch: false, sprite: Sprites.RoundedRect(22));
        edge.raycastTarget = false;
        var rt = edge.rectTransform;
        // Pinned to the full width of the bottom side with its pivot there too, so this strip of 4
        // stays on the lower edge when the card changes height.
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(0, 4);
        rt.anchoredPosition = Vector2.zero;
        return bg;
    }

    /// <summary>Three small dots in a row: the status dot while connecting.</summary>
    static Sprite ThreeDots()
    {
        // Drawn in white with the shape in the alpha channel alone, so the Image's colour can tint
        // it.
        var t = new Texture2D(192, 64) { name = "threedots" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 192; x++)
            {
                // Keeps the strongest cover of the three dots, so a pixel belongs to whichever dot
                // is nearest.
                float best = 0;
                for (int k = 0; k < 3; k++)
                {
                    // The dots are centred at x = 32, 96 and 160, and 0.5 is added to measure from
                    // the middle of a pixel.
                    float cx = 32 + k * 64, d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - 32) * (y + 0.5f - 32));
                    // Solid up to a distance of 19, then fading to nothing at 20, for a smooth
                    // edge. Pixel (51, 32) lies about 19.5 from the first centre and gets an alpha
                    // of about 0.49.
                    best = Math.Max(best, Math.Clamp(20 - d, 0, 1));
                }
                t.SetPixel(x, y, new Color(1, 1, 1, best));
            }
        t.Apply();
        return Sprite.Create(t);
    }

    // ---------------- the search screen ----------------

    static ScanCortalinkUI BuildScanScreen(Transform panel, GameObject savedScreen)
    {
        // A filled panel and not a bare node, because it has to cover the saved screen made before
        // it under the same parent.
        var screen = Paint(UIFactory.Panel(ScanScreenName, panel, ShellLook.Background), Role.Background).gameObject;
        // BuildQRScanner fetches this group from the search screen, so it has to exist before the
        // scanner is built.
        screen.AddComponent<CanvasGroup>();
        var ui = screen.AddComponent<ScanCortalinkUI>();
        ui.savedCortalinkScreen = savedScreen;

        var title = ShellUI.Localized(UIFactory.Label("SearchTitle", screen.transform, "", 56, ShellLook.TextOnDark, TextAnchor.UpperLeft), "HB_SearchTitle");
        title.fontStyle = FontStyle.Bold;
        Paint(title, Role.TextPrimary);
        // The label fills the whole screen and its text sits in the upper left corner; the offsets
        // bring it 60 in from the sides and 44 down from the top.
        title.rectTransform.offsetMin = new Vector2(60, 0);
        title.rectTransform.offsetMax = new Vector2(-60, -44);

        // Searching / nothing found.
        var status = UIFactory.Stretched("SearchStatus", screen.transform);
        // Searching and nothing-found both hang under this node, so hiding it takes both away at
        // once.
        ui.searchStatusScreen = status;
        var searching = UIFactory.Stretched("Searching", status.transform);
        var rings = UIFactory.Node("Pulse", searching.transform);
        Place.Centre(rings, 0, 60, 360, 360);
        // The picture takes its default size of 220 in the 360 wide holder, which leaves the rings
        // room to show around it.
        rings.AddComponent<PulseRings>().Build(HeadbandArt.Headband(2));
        var searchingText = ShellUI.Localized(UIFactory.Label("SearchingText", searching.transform, "", 34, ShellLook.TextOnDark), "HB_Searching");
        Paint(searchingText, Role.TextPrimary);
        Place.Centre(searchingText.gameObject, 0, -190, 1200, 60);
        ui.searchingUI = searching;
        var none = UIFactory.Stretched("NoCortalink", status.transform);
        // The low alpha fades the picture, to set nothing-found apart from the searching look.
        var noneArt = UIFactory.Panel("NoneArt", none.transform, new Color(1, 1, 1, 0.45f), stretch: false, sprite: HeadbandArt.Headband(1));
        noneArt.raycastTarget = false;
        Place.Centre(noneArt.gameObject, 0, 80, 300, 300);
        var noneText = ShellUI.Localized(UIFactory.Label("NoCortalinkText", none.transform, "", 32, ShellLook.TextOnDark), "HB_NoneFound");
        Paint(noneText, Role.TextPrimary);
        Place.Centre(noneText.gameObject, 0, -130, 1100, 110);
        ui.noCortalinkUI = none;

        // The headbands found.
        var found = UIFactory.Stretched("FoundDevices", screen.transform);
        // Handed over as a CanvasGroup and not as an object, so the panel's opacity and input can
        // be changed as a whole while it stays active.
        ui.foundDevicesPanel = found.AddComponent<CanvasGroup>();
        var prompt = Paint(UIFactory.Label("CortalinkFoundPrompt", found.transform, "", 32, ShellLook.TextOnDark, TextAnchor.MiddleLeft), Role.TextPrimary);
        Place.TopLeft(prompt.gameObject, 60, 150, 1400, 60);
        // Gets no text key, unlike the fixed labels, and stays empty until something writes to it
        // through this field.
        ui.cortalinkFoundPrompt = prompt;
        var list = UIFactory.Node("ScannedCortalinkList", found.transform);
        Place.TopLeft(list, 60, 230, CardWidth, 620);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.spacing = 18;
        column.childForceExpandHeight = false;
        ui.scannedDeviceListParent = list.transform;
        var qr = Button(QRButtonName, found.transform, "HB_ScanQR", Role.Secondary, Role.Background);
        Place.TopLeft(qr.gameObject, 960, 230, 440, 96);
        // Starts hidden. The field holds the object and not the Button, which is why BuildSteps
        // fetches the component again to wire it.
        qr.gameObject.SetActive(false);
        ui.useQRScanningBtn = qr.gameObject;

        // Connecting and connected.
        var connection = UIFactory.Stretched("ConnectionStatus", screen.transform);
        var cl1 = UIFactory.Panel("CL1Image", connection.transform, Color.white, stretch: false, sprite: HeadbandArt.Headband(1));
        cl1.raycastTarget = false;
        Place.Centre(cl1.gameObject, 0, 110, 400, 400);
        var cl2 = UIFactory.Panel("CL2Image", connection.transform, Color.white, stretch: false, sprite: HeadbandArt.Headband(2));
        cl2.raycastTarget = false;
        Place.Centre(cl2.gameObject, 0, 110, 400, 400);
        // Both generations' pictures lie on the same spot and both are left active, with the
        // second on top, so the one that does not match has to be hidden.
        ui.cl1Image = cl1.gameObject;
        ui.cl2Image = cl2.gameObject;
        var device = Paint(UIFactory.Label("ConnectedDevice", connection.transform, "", 40, ShellLook.TextOnDark), Role.TextPrimary);
        device.fontStyle = FontStyle.Bold;
        Place.Centre(device.gameObject, 0, -140, 1200, 60);
        ui.connectedDeviceUI = device;
        var connecting = ShellUI.Localized(UIFactory.Label("ConnectingFeedback", connection.transform, "", 32, ShellLook.MutedText), "ConnectingText");
        Paint(connecting, Role.TextSecondary);
        Place.Centre(connecting.gameObject, 0, -210, 1200, 56);
        // The connecting and connected lines share one place below the device name, so just one of
        // them should be shown at a time.
        ui.connectingFeedbackUI = connecting.gameObject;
        var connected = ShellUI.Localized(UIFactory.Label("ConnectedFeedback", connection.transform, "", 34, ShellLook.Accent), "HB_ConnectedFeedback");
        Paint(connected, Role.Connected);
        Place.Centre(connected.gameObject, 0, -210, 1300, 56);
        ui.connectedFeedbackUI = connected.gameObject;
        // Hides pictures, name and feedback together until there is a connection to report.
        connection.SetActive(false);
        ui.connectionStatusScreen = connection;

        var back = Button(BackButtonName, screen.transform, "HB_Back", Role.Containers, Role.TextPrimary);
        Place.TopLeft(back.gameObject, 60, 900, 300, 96);
        back.onClick.AddListener(ui.GoBackToSavedCortalinkScreen);
        ui.backButton = back.gameObject;

        // Made last so that it also covers the Back button: while it is active, the screen cannot
        // be left by tapping.
        ui.inputBlocker = Blocker(screen.transform);
        return ui;
    }

    // ---------------- QR pairing ----------------

    public const string QRScannerName = "CortalinkQRScanner";
    public const string ShowBoxButtonName = "ShowSimulatedBoxButton";
    public const string ChoosePictureButtonName = "ChooseQRPictureButton";
    public const string CloseScannerButtonName = "CloseQRScannerButton";
    public const string NoCameraPanelName = "NoCameraPermissionPanel";

    /// <summary>
    /// Builds the scanner over the finished search screen, plus the two panels it opens, and
    /// returns it hidden with its buttons wired. The search screen must already have its
    /// CanvasGroup.
    /// </summary>
    static CortalinkQRScanner BuildQRScanner(Transform panel, ScanCortalinkUI scan, Transform templates)
    {
        var screen = Paint(UIFactory.Panel(QRScannerName, panel, ShellLook.Background), Role.Background).gameObject;
        var ui = screen.AddComponent<CortalinkQRScanner>();
        ui.scanCortalinkUI = scan.GetComponent<CanvasGroup>();
        ui.scanScreen = scan;

        var title = ShellUI.Localized(UIFactory.Label("QRTitle", screen.transform, "", 56, ShellLook.TextOnDark, TextAnchor.UpperLeft), "HB_QRTitle");
        title.fontStyle = FontStyle.Bold;
        Paint(title, Role.TextPrimary);
        title.rectTransform.offsetMin = new Vector2(60, 0);
        title.rectTransform.offsetMax = new Vector2(-60, -44);
        var desc = ShellUI.Localized(UIFactory.Label("QRDescription", screen.transform, "", 30, ShellLook.MutedText, TextAnchor.MiddleLeft), "HB_QRDesc");
        Paint(desc, Role.TextSecondary);
        Place.TopLeft(desc.gameObject, 60, 140, 1380, 60);

        // The camera picture in a dark frame, with the corners of the aiming square over it.
        var frame = Paint(UIFactory.Panel("CameraFrame", screen.transform, ShellLook.Surface, stretch: false, sprite: Sprites.RoundedRect(24)), Role.Containers);
        Place.TopLeft(frame.gameObject, 60, 220, 800, 600);
        var view = UIFactory.Node("CameraView", frame.transform);
        ((RectTransform)view.transform).Stretch();
        ((RectTransform)view.transform).offsetMin = new Vector2(16, 16);
        ((RectTransform)view.transform).offsetMax = new Vector2(-16, -16);
        // Cuts off whatever part of the camera preview reaches past the view, since the aspect
        // fitter may size the preview beyond it.
        view.AddComponent<RectMask2D>();
        var preview = UIFactory.Panel("CameraPreview", view.transform, Color.white, stretch: false);
        preview.raycastTarget = false;
        ui.camPreview = preview;
        ui.camPreviewARF = preview.gameObject.AddComponent<AspectRatioFitter>();
        foreach (var (x, y) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            for (int bar = 0; bar < 2; bar++)
            {
                // Parented to the frame and not to the camera view, so the marks lie over the
                // picture and outside its mask.
                var corner = UIFactory.Panel("Aim", frame.transform, new Color(1, 1, 1, 0.85f), stretch: false, sprite: Sprites.RoundedRect(3));
                corner.raycastTarget = false;
                var rt = corner.rectTransform;
                rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
                // The pivot sits on the corner itself, so each bar grows inward from it. For (0,
                // 0) that is the lower left corner at (-165, -165), with a 70 by 8 bar going right
                // and an 8 by 70 bar going up; for (1, 1) they go left and down from (165, 165).
                rt.pivot = new Vector2(x, y);
                rt.sizeDelta = bar == 0 ? new Vector2(70, 8) : new Vector2(8, 70);
                rt.anchoredPosition = new Vector2((x - 0.5f) * 330, (y - 0.5f) * 330);
            }

        // The right-hand column begins 60 past the frame (60 + 800 + 60) and ends at 1440, level
        // with the description above.
        float cx = 920, w = 520;
        var noQr = ShellUI.Localized(UIFactory.Label("NoQRDetected", screen.transform, "", 30, ShellLook.MutedText, TextAnchor.UpperLeft), "HB_NoQR");
        Paint(noQr, Role.TextSecondary);
        Place.TopLeft(noQr.gameObject, cx, 230, w, 100);
        ui.noQRDetected = noQr.gameObject;
        var read = ShellUI.Localized(UIFactory.Label("QRDetected", screen.transform, "", 30, ShellLook.TextOnDark, TextAnchor.UpperLeft), "HB_QRRead");
        Paint(read, Role.TextPrimary);
        Place.TopLeft(read.gameObject, cx, 230, w, 50);
        // Shares its place with the nothing-detected text, so it starts hidden and the two should
        // take turns.
        read.gameObject.SetActive(false);
        ui.qrDetected = read.gameObject;
        var feedbacks = new List<GameObject>();
        foreach (var (name, key, role) in new[]
        {
            (CortalinkQRScanner.Connecting, "HB_QRConnecting", Role.Connected),
            (CortalinkQRScanner.Unavailable, "HB_QRUnavailable", Role.Connecting),
            (CortalinkQRScanner.IncorrectQR, "HB_QRIncorrect", Role.Negative),
        })
        {
            var text = ShellUI.Localized(UIFactory.Label(name, screen.transform, "", 30, ShellLook.TextOnDark, TextAnchor.UpperLeft), key);
            // The name is the scanner's own constant, so a feedback can be told apart in the array
            // by name and need not rely on its order.
            text.name = name;
            Paint(text, role);
            Place.TopLeft(text.gameObject, cx, 290, w, 130);
            // The three feedbacks lie on one spot, just under the line that says a code was read,
            // so all start hidden and one at a time should show.
            text.gameObject.SetActive(false);
            feedbacks.Add(text.gameObject);
        }
        ui.qrDetectedFeedbacks = feedbacks.ToArray();

        var choose = Button(ChoosePictureButtonName, screen.transform, "HB_ChoosePicture", Role.Secondary, Role.Background);
        Place.TopLeft(choose.gameObject, cx, 450, w, 96);
        choose.onClick.AddListener(ui.ChoosePicture);
        var box = Button(ShowBoxButtonName, screen.transform, "HB_ShowBox", Role.Containers, Role.TextPrimary);
        Place.TopLeft(box.gameObject, cx, 566, w, 96);
        box.onClick.AddListener(ui.ShowSimulatedHeadbandBox);
        var drop = ShellUI.Localized(UIFactory.Label("DropHint", screen.transform, "", 28, ShellLook.MutedText, TextAnchor.UpperLeft), "HB_DropHint");
        Paint(drop, Role.TextSecondary);
        Place.TopLeft(drop.gameObject, cx, 684, w, 80);
        var close = Button(CloseScannerButtonName, screen.transform, "HB_Back", Role.Containers, Role.TextPrimary);
        Place.TopLeft(close.gameObject, 60, 900, 300, 96);
        close.onClick.AddListener(ui.CloseScanner);
        // Hidden once it is complete; the search screen's QR button calls TryOpenScanner on it.
        screen.SetActive(false);

        // This popup and the gallery hang under the panel and not under the scanner, so they can
        // show while the scanner is hidden, and being made later they lie over it.
        ui.noCameraPermissionPopup_Android = NoCameraPanel(panel);
        ui.gallery = AccountScreens.BuildGallery(panel, templates);
        return ui;
    }

    static GameObject NoCameraPanel(Transform panel)
    {
        var root = UIFactory.Stretched(NoCameraPanelName, panel);
        // The see-through dark layer spans the panel and takes the pointer, so nothing beneath it
        // can be tapped until Ok is pressed.
        root.AddComponent<Image>().color = new Color(0.02f, 0.035f, 0.07f, 0.7f);
        var card = UIFactory.Node("Card", root.transform);
        Place.Centre(card, 0, 0, 1000, 420);
        Paint(UIFactory.Panel("Background", card.transform, ShellLook.Surface, sprite: Sprites.RoundedRect(32)), Role.Containers);
        var title = ShellUI.Localized(UIFactory.Label("Title", card.transform, "", 40, ShellLook.TextOnDark), "HB_NoCameraTitle");
        title.fontStyle = FontStyle.Bold;
        Paint(title, Role.TextPrimary);
        Place.Centre(title.gameObject, 0, 140, 900, 60);
        var body = ShellUI.Localized(UIFactory.Label("Body", card.transform, "", 30, ShellLook.TextOnDark), "HB_NoCameraDesc");
        Paint(body, Role.TextPrimary);
        Place.Centre(body.gameObject, 0, 20, 880, 130);
        var ok = Button("NoCameraOk", card.transform, "Ok", Role.Primary, Role.Background);
        Place.Centre(ok.gameObject, 0, -135, 300, 90);
        // Hides the popup without destroying it, so the same object can be shown again.
        ok.onClick.AddListener(() => root.SetActive(false));
        root.SetActive(false);
        return root;
    }

    // ---------------- shared pieces ----------------

    internal static Button Button(string name, Transform parent, string key, Role fill, Role text)
    {
        // The text and colours given to the factory are just starting values; the key and the two
        // roles replace them below.
        var button = UIFactory.Button(name, parent, "", ShellLook.Accent, ShellLook.Background, 32);
        // The cast relies on the factory giving its buttons an Image as target graphic.
        Paint((Image)button.targetGraphic!, fill);
        var label = ShellUI.Localized(button.GetComponentInChildren<Text>(true)!, key);
        label.fontStyle = FontStyle.Bold;
        Paint(label, text);
        return button;
    }

    /// <summary>An invisible full-size blocker that swallows the pointer while a connect request runs; hidden at first.</summary>
    static GameObject Blocker(Transform parent)
    {
        // Fully transparent, yet it still catches taps: its raycastTarget is left on, unlike the
        // decorative panels'. Turning that off would make the blocker useless.
        var img = UIFactory.Panel("InputBlocker", parent, Color.clear);
        img.gameObject.SetActive(false);
        return img.gameObject;
    }
}

/// <summary>Shows its hint exactly while the list holds no shown child.</summary>
public sealed class EmptyListHint : MonoBehaviour
{
    /// <summary>
    /// Both stay null until Set is called, and Update does nothing until then.
    /// </summary>
    Transform? list;
    GameObject? hint;

    /// <summary>
    /// Call once after adding the component. Either object may sit anywhere in the scene, but the
    /// hint must not be an ancestor of this component, or hiding it would stop Update.
    /// </summary>
    public void Set(Transform list, GameObject hint)
    {
        this.list = list;
        this.hint = hint;
    }

    protected override void Update()
    {
        if (list is null || hint is null) return;
        bool empty = true;
        // Looks at each child's own active flag, because cards that are switched off may remain
        // under the list and must not count. It stops at the first shown child, and a list without
        // children counts as empty.
        for (int i = 0; i < list.childCount && empty; i++) empty = !list.GetChild(i).gameObject.activeSelf;
        // Writes only on a change, so the hint is not switched again every frame.
        if (hint.activeSelf != empty) hint.SetActive(empty);
    }
}

/// <summary>The searching look: rings that grow and fade out around the headband picture.</summary>
public sealed class PulseRings : MonoBehaviour
{
    /// <summary>
    /// The rings are spread evenly over one cycle of Period seconds, so with three of them a new
    /// one starts every 0.8 seconds.
    /// </summary>
    const int Rings = 3;
    const float Period = 2.4f;
    readonly List<Image> rings = new();

    /// <summary>
    /// Call once per component: each call adds another set of rings and another picture.
    /// </summary>
    public void Build(Sprite picture, float pictureSize = 220)
    {
        var ring = RingSprite();
        for (int i = 0; i < Rings; i++)
        {
            // Stretched over the holder, so the holder's size sets how wide a ring can grow. The
            // rings are made before the picture and pass behind it.
            var img = UIFactory.Panel("Ring" + i, transform, ShellLook.Accent, sprite: ring);
            img.raycastTarget = false;
            rings.Add(img);
        }
        var art = UIFactory.Panel("Picture", transform, Color.white, stretch: false, sprite: picture);
        art.raycastTarget = false;
        Place.Centre(art.gameObject, 0, 0, pictureSize, pictureSize);
    }

    protected override void Update()
    {
        for (int i = 0; i < rings.Count; i++)
        {
            // Runs from 0 to 1 and wraps, with each ring a third of a cycle after the one before.
            // At 1.2 seconds the phases are 0.5, 0.83 and 0.17. Unscaled time keeps the rings
            // moving even if the game's time scale is zero.
            float phase = (Time.unscaledTime / Period + i / (float)Rings) % 1f;
            // Grows from 55% to full size. In a 360 wide holder a ring starts 198 wide, which is
            // less than the 220 picture, so it seems to come out from behind it.
            float scale = 0.55f + 0.45f * phase;
            rings[i].rectTransform.localScale = new Vector3(scale, scale, 1);
            var c = ShellLook.Accent;
            // Fades from 0.55 to nothing as the ring grows, so the jump back to the small size
            // happens while it is invisible. At phase 0.5 the alpha is 0.275.
            rings[i].color = new Color(c.r, c.g, c.b, 0.55f * (1 - phase));
        }
    }

    /// <summary>
    /// Made on the first request and then shared by every PulseRings.
    /// </summary>
    static Sprite? ringSprite;

    internal static Sprite RingSprite()
    {
        if (ringSprite is not null) return ringSprite;
        const int size = 256;
        var t = new Texture2D(size, size) { name = "ring" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - 128) * (x + 0.5f - 128) + (y + 0.5f - 128) * (y + 0.5f - 128));
                // A white ring around radius 120: solid within 5 of it and gone at 6, so a
                // distance of 114.5 gives an alpha of 0.5. The outer edge at 126 stays inside the
                // texture's half width of 128, so the ring is not cut off.
                t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(6 - MathF.Abs(d - 120), 0, 1)));
            }
        t.Apply();
        return ringSprite = Sprite.Create(t);
    }
}
