/*
 * Creates the object tree of the signal-quality check and stores its parts on a SignalQualityCheck
 * component, which Build returns. Build makes the canvas and the component first, then the contact
 * panel, the quality panel, three message popups and the wait popup, filling the component's
 * fields as it goes. Panel, Popup, PleaseWait and Picture make the larger shapes, and BottomLeft
 * and BottomRight put buttons in the same corners of both panels. Panels and popups start
 * inactive, so other code has to activate them. The only listeners attached here hide a popup; the
 * other buttons are just handed over through the fields.
 */
using Engine;
using Engine.UI;
using static Tressil.HeadbandScreens;
using static Tressil.TressilMainScene;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// Builds the signal-quality check on a canvas of its own over the main scene (under the wait blocker and the
/// popups): the sensor-contact panel, the signal-quality panel and the check's own popups.
/// </summary>
public static class SignalQualityScreens
{
    public const string CanvasName = "SignalQualityCheckCanvas";
    public const string ContactPanelName = "SensorContactCheckPanel";
    public const string QualityPanelName = "SignalQualityCheckPanel";
    public const string DoneButtonName = "SignalQualityDoneButton";
    /// <summary>
    /// Both back buttons carry the same HB_Back label, so their separate object names are what
    /// tells them apart in a lookup.
    /// </summary>
    public const string ContactBackButtonName = "SensorContactBackButton";
    public const string QualityBackButtonName = "SignalQualityBackButton";

    /// <summary>Names of the electrodes by picture position: centre left, centre right, right, left.</summary>
    static readonly string[] ElectrodeKeys = { "SQ_CentreLeft", "SQ_CentreRight", "SQ_Right", "SQ_Left" };

    /// <summary>
    /// The corner buttons and heading widths are derived from this size, but the quality card's
    /// picture, columns and notes use fixed offsets that fit 1400 by 880 and have to be moved by
    /// hand if it changes.
    /// </summary>
    const float PanelWidth = 1400, PanelHeight = 880;

    public static SignalQualityCheck Build()
    {
        // Order 800 keeps the check below the guide video's full-screen holder, which
        // VideoPlayerManager raises to at least 850.
        var canvas = UIFactory.Canvas(CanvasName, 800);
        var check = canvas.AddComponent<SignalQualityCheck>();

        var contact = Panel(ContactPanelName, canvas.transform, "SQ_ContactTitle", "SQ_ContactDesc");
        check.sensorContactCheckPanel = contact;
        // The lookup relies on Panel naming its child Card; after a rename there it would give
        // null, which the ! does not guard against.
        var contactBody = UIFactory.Node("SensorContactLayout", contact.transform.Find("Card")!);
        Place.Centre(contactBody, 0, -30, 520, 520);
        // Picture gives its halo a preferred width of 500; with forced expansion off, the group
        // does not stretch it across the 520 wide body.
        contactBody.AddComponent<HorizontalLayoutGroup>().childForceExpandWidth = false;
        check.sensorContactCheckLayout = contactBody;
        var head = Picture(contactBody.transform, 500);
        // The group sits on the art, which is also the parent handed to the electrode dots, so one
        // alpha value fades both while the halo behind keeps its own look.
        check.sensorContact_clImage = head.gameObject.AddComponent<CanvasGroup>();
        check.signals = HeadbandArt.ElectrodeDots(head.transform, "ContactSignal", Color.white, 54);
        check.backButton_main = Button(ContactBackButtonName, contact.transform.Find("Card")!, "HB_Back", Role.Background2, Role.TextPrimary);
        BottomLeft(check.backButton_main.gameObject);
        check.nextButton = Button("SensorContactNextButton", contact.transform.Find("Card")!, "SQ_Next", Role.Primary, Role.Background);
        BottomRight(check.nextButton.gameObject);
        contact.SetActive(false);

        var quality = Panel(QualityPanelName, canvas.transform, "SQ_QualityTitle", "SQ_QualityDesc");
        var qualityCard = quality.transform.Find("Card")!;
        check.signalQualityCheckPanel = quality;
        var small = Picture(qualityCard, 360);
        // Picture returns the inner art, which is stretched over its halo, so the halo is what has
        // to move. This replaces the centred position Picture gave it and leaves a gap of 40
        // before the columns at 470.
        Place.TopLeft(small.transform.parent!.gameObject, 70, 250, 360, 360);
        check.signalQuality_clImage = small.gameObject.AddComponent<CanvasGroup>();
        // The starting colour is read from the component, so check has to exist before these dots
        // are made.
        check.qualityDots = HeadbandArt.ElectrodeDots(small.transform, "QualitySignal", check.darkGreyColor, 40);
        var row = UIFactory.Node("SignalQualityLayout", qualityCard);
        Place.TopLeft(row, 470, 250, 860, 360);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        // Three gaps of 20 take 60 of the row's 860, leaving (860 - 60) / 4 = 200 for each column,
        // the width its labels are given.
        layout.spacing = 20;
        check.signalQualityCheckLayout = row;
        // Both arrays and ElectrodeKeys are indexed by the same channel number, so a change in the
        // number of channels has to reach all three and the loop limit.
        check.indicators = new SignalQualityCheck.ImpedanceIndicators[4];
        check.ohmsValues = new Text[4];
        for (int channel = 0; channel < 4; channel++)
        {
            var column = UIFactory.Node("Electrode" + channel, row.transform);
            var bg = UIFactory.Panel("Background", column.transform, new Color(1, 1, 1, 0.04f), sprite: Sprites.RoundedRect(22));
            bg.raycastTarget = false;
            // Ring and dot share one centre. The ring is made first so that the dot draws over it,
            // and at 140 against 92 it shows as a band 24 wide around the dot.
            var ring = UIFactory.Panel("OutOfLimits", column.transform, new Color(0.87f, 0.30f, 0.30f, 0.35f), stretch: false, sprite: Sprites.Circle(128));
            ring.raycastTarget = false;
            Place.Centre(ring.gameObject, 0, 80, 140, 140);
            var dot = UIFactory.Panel("Indicator", column.transform, Color.white, stretch: false, sprite: Sprites.Circle(128));
            dot.raycastTarget = false;
            Place.Centre(dot.gameObject, 0, 80, 92, 92);
            // The order matters to code that indexes the pair: 0 is the ring, 1 is the dot.
            check.indicators[channel] = new SignalQualityCheck.ImpedanceIndicators { indicator = new[] { ring, dot } };
            var name = ShellUI.Localized(UIFactory.Label("ElectrodeName", column.transform, "", 28, ShellLook.TextOnDark), ElectrodeKeys[channel]);
            Paint(name, Role.TextPrimary);
            Place.Centre(name.gameObject, 0, -40, 200, 44);
            var ohms = Paint(UIFactory.Label("Ohms", column.transform, "", 34, ShellLook.TextOnDark), Role.TextPrimary);
            ohms.fontStyle = FontStyle.Bold;
            Place.Centre(ohms.gameObject, 0, -100, 200, 50);
            check.ohmsValues[channel] = ohms;
        }
        // The row above ends at 250 + 360 = 610; this line starts at 620 and the next one runs
        // from 670 to 714, clear of the corner buttons at 740.
        var unit = ShellUI.Localized(UIFactory.Label("ImpedanceUnit", qualityCard, "", 28, ShellLook.MutedText), "SQ_Impedance");
        Paint(unit, Role.TextSecondary);
        Place.TopLeft(unit.gameObject, 470, 620, 860, 44);
        var adjusting = ShellUI.Localized(UIFactory.Label("KeepStill", qualityCard, "", 28, ShellLook.MutedText), "SQ_KeepStill");
        Paint(adjusting, Role.TextSecondary);
        Place.TopLeft(adjusting.gameObject, 470, 670, 860, 44);
        check.middleIndicator = adjusting.gameObject;
        check.doneButton = Button(DoneButtonName, qualityCard, "SQ_Done", Role.Primary, Role.Background);
        BottomRight(check.doneButton.gameObject);
        // Activating the panel does not bring up this button, which has to be activated
        // separately.
        check.doneButton.gameObject.SetActive(false);
        check.backButton_graph = Button(QualityBackButtonName, qualityCard, "HB_Back", Role.Background2, Role.TextPrimary);
        BottomLeft(check.backButton_graph.gameObject);
        quality.SetActive(false);

        // The popups are made after both panels, so they come later among the canvas's children
        // and draw on top. These first two need nothing beyond their built-in OK handler, so the
        // body and button references are discarded.
        check.contactCheckPopup = Popup("ContactCheckPopup", canvas.transform, "SQ_FitTitle", "SQ_FitDesc", out _, out _);
        check.contactUsPopup = Popup("ContactUsPopup", canvas.transform, "SQ_ContactUsTitle", "SQ_ContactUsDesc", out _, out _);
        check.signalQualityCheckPopup = Popup("SignalQualityCheckPopup", canvas.transform, "SQ_QualityTitle", "UI_SignalQualityCheckDesc", out var desc, out var ok);
        check.signalQualityCheckDesc = desc;
        check.okButton = ok;
        var card = check.signalQualityCheckPopup.transform.Find("Card")!;
        // Retry spans -430 to -30 and the front-electrode button 30 to 430, while OK covers -160
        // to 160 at nearly the same height. Either one would overlap OK, so both start hidden and
        // OK has to give way when they are shown.
        check.retryButton = Button("RetryButton", card, "SQ_Retry", Role.Containers, Role.TextPrimary);
        Place.Centre(check.retryButton.gameObject, -230, -130, 400, 90);
        check.retryButton.onClick.AddListener(() => check.signalQualityCheckPopup.SetActive(false));
        check.retryButton.gameObject.SetActive(false);
        check.proceedUseFrontElectrodesButton = Button("UseFrontElectrodesButton", card, "SQ_UseFront", Role.Secondary, Role.Background);
        Place.Centre(check.proceedUseFrontElectrodesButton.gameObject, 230, -130, 400, 90);
        check.proceedUseFrontElectrodesButton.gameObject.SetActive(false);
        check.pleaseWaitPopup = PleaseWait(canvas.transform);
        return check;
    }

    /// <summary>A dimmed full screen with a centred card holding a title and a line of guidance.</summary>
    static GameObject Panel(string name, Transform canvas, string titleKey, string descKey)
    {
        var panel = UIFactory.Stretched(name, canvas);
        var dim = panel.AddComponent<Image>();
        dim.color = new Color(0.02f, 0.035f, 0.07f, 0.78f);
        var card = UIFactory.Node("Card", panel.transform);
        Place.Centre(card, 0, 0, PanelWidth, PanelHeight);
        // Made before Background so that it lies behind it. The offsets push it 12 past the card
        // on both sides, 20 below and 4 above, so the shadow falls downwards.
        var shadow = UIFactory.Panel("Shadow", card.transform, new Color(0, 0, 0, 0.4f), sprite: Sprites.RoundedRect(36));
        shadow.raycastTarget = false;
        shadow.rectTransform.offsetMin = new Vector2(-12, -20);
        shadow.rectTransform.offsetMax = new Vector2(12, 4);
        Paint(UIFactory.Panel("Background", card.transform, ShellLook.Surface, sprite: Sprites.RoundedRect(36)), Role.Containers);
        var title = ShellUI.Localized(UIFactory.Label("Title", card.transform, "", 52, ShellLook.TextOnDark, TextAnchor.MiddleLeft), titleKey);
        title.fontStyle = FontStyle.Bold;
        Paint(title, Role.TextPrimary);
        Place.TopLeft(title.gameObject, 70, 50, PanelWidth - 140, 70);
        var desc = ShellUI.Localized(UIFactory.Label("Description", card.transform, "", 30, ShellLook.MutedText, TextAnchor.UpperLeft), descKey);
        Paint(desc, Role.TextSecondary);
        Place.TopLeft(desc.gameObject, 70, 130, PanelWidth - 140, 90);
        return panel;
    }

    /// <summary>
    /// Returns the art, not the halo that frames it. The halo carries both a preferred width for a
    /// layout group and a centred position for a plain parent, so the same picture serves both
    /// panels.
    /// </summary>
    static Image Picture(Transform parent, float size)
    {
        var halo = UIFactory.Panel("HeadbandPicture", parent, new Color(1, 1, 1, 0.05f), stretch: false, sprite: Sprites.Circle(256));
        halo.raycastTarget = false;
        halo.gameObject.AddComponent<LayoutElement>().preferredWidth = size;
        Place.Centre(halo.gameObject, 0, 0, size, size);
        var art = UIFactory.Panel("Art", halo.transform, Color.white, sprite: HeadbandArt.Headband(2));
        art.raycastTarget = false;
        return art;
    }

    /// <summary>
    /// The top edge is at 880 - 140 = 740 and the button is 96 high, which leaves 44 beneath it.
    /// </summary>
    static void BottomLeft(GameObject go)
    {
        Place.TopLeft(go, 70, PanelHeight - 140, 320, 96);
    }

    /// <summary>
    /// The left edge is at 1400 - 70 - 320 = 1010, so the right edge at 1330 mirrors the left
    /// button's margin of 70.
    /// </summary>
    static void BottomRight(GameObject go)
    {
        Place.TopLeft(go, PanelWidth - 70 - 320, PanelHeight - 140, 320, 96);
    }

    /// <summary>A small card over a dim backdrop, closed by its OK button.</summary>
    static GameObject Popup(string name, Transform canvas, string titleKey, string bodyKey, out Text body, out Button ok)
    {
        var popup = UIFactory.Stretched(name, canvas);
        popup.AddComponent<Image>().color = new Color(0.02f, 0.035f, 0.07f, 0.6f);
        var card = UIFactory.Node("Card", popup.transform);
        Place.Centre(card, 0, 0, 1100, 480);
        Paint(UIFactory.Panel("Background", card.transform, ShellLook.Surface, sprite: Sprites.RoundedRect(32)), Role.Background2);
        var title = ShellUI.Localized(UIFactory.Label("Title", card.transform, "", 40, ShellLook.TextOnDark), titleKey);
        title.fontStyle = FontStyle.Bold;
        Paint(title, Role.TextPrimary);
        Place.Centre(title.gameObject, 0, 170, 1000, 60);
        body = ShellUI.Localized(UIFactory.Label("Body", card.transform, "", 30, ShellLook.TextOnDark), bodyKey);
        Paint(body, Role.TextPrimary);
        Place.Centre(body.gameObject, 0, 30, 960, 180);
        ok = Button(name + "Ok", card.transform, "Ok", Role.Primary, Role.Background);
        Place.Centre(ok.gameObject, 0, -150, 320, 90);
        // The lambda captures the local popup, so each OK button closes its own. Listeners that a
        // caller adds through the out parameter run as well as this one.
        ok.onClick.AddListener(() => popup.SetActive(false));
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// It has no button of its own, so once shown it stays up until code holding the reference
    /// deactivates it.
    /// </summary>
    static GameObject PleaseWait(Transform canvas)
    {
        var popup = UIFactory.Stretched("PleaseWaitPopup", canvas);
        popup.AddComponent<Image>().color = new Color(0.02f, 0.035f, 0.07f, 0.55f);
        var card = UIFactory.Node("Card", popup.transform);
        Place.Centre(card, 0, 0, 640, 320);
        Paint(UIFactory.Panel("Background", card.transform, ShellLook.Surface, sprite: Sprites.RoundedRect(32)), Role.Background2);
        var rings = UIFactory.Node("Pulse", card.transform);
        Place.Centre(rings, 0, 40, 170, 170);
        rings.AddComponent<PulseRings>().Build(HeadbandArt.Headband(2), 100);
        var text = ShellUI.Localized(UIFactory.Label("PleaseWaitText", card.transform, "", 32, ShellLook.TextOnDark), "PleaseWait");
        Paint(text, Role.TextPrimary);
        Place.Centre(text.gameObject, 0, -100, 600, 50);
        popup.SetActive(false);
        return popup;
    }
}
