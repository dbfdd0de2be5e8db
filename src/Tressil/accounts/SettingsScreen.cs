/*
 * Creates the settings panel's object tree in code and hands its controls to one SettingsUI, which
 * holds the state. Build makes a view and a tab for each name, then three builders fill the views,
 * with shared helpers for captions and two-position switch rows. Clicks and typing call into the
 * SettingsUI or the attached selectors, and a listener on each view reacts when that view's active
 * event fires. The language entry template is built apart from the screen.
 */
using Engine;
using Engine.UI;
using static Tressil.TressilMainScene;
using L = Tressil.Settings.Language;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// Builds the settings screen into the main scene's settings panel: tabs for general, profile and language
/// settings, the language list with its search, sound, and the two switches.
/// </summary>
public static class SettingsScreen
{
    /// <summary>The offered languages in display order, with the keys of their names in the language-name table.</summary>
    public static readonly SettingsUI.LanguageData[] OfferedLanguages =
    {
        new(L.EN, "English"), new(L.CN, "SimplifiedChinese"), new(L.ZH_TW, "TraditionalChinese"), new(L.JP, "Japanese"),
        new(L.KR, "Korean"), new(L.TH, "Thai"), new(L.DE, "German"), new(L.HU, "Hungarian"), new(L.ES, "Spanish"),
        new(L.TR, "Turkish"), new(L.PL, "Polish"), new(L.ID, "Indonesian"), new(L.MY, "Malay"), new(L.RO, "Romanian"),
        new(L.VN, "Vietnamese"),
    };

    /// <summary>Sub-panel object names, indexed by <see cref="SettingsUI.SETTINGSTATE"/>.</summary>
    public static readonly string[] ViewNames = { "GeneralView", "ProfileView", "LanguageView" };
    /// <summary>
    /// Parallel to ViewNames: Build reads both with the same index, so a new view needs an entry
    /// here at the same place, or the tab gets the wrong caption or the lookup throws.
    /// </summary>
    static readonly string[] TabKeys = { "Settings_General", "Settings_Profile", "Settings_Language" };

    /// <summary>Where the version display goes on the general view.</summary>
    public const string VersionSpotName = "VersionSpot";

    static readonly Color Light = new(0.93f, 0.95f, 0.98f);
    static readonly Color Navy = new(0.129f, 0.173f, 0.286f);
    static readonly Color Teal = new(0.282f, 0.690f, 0.847f);
    static readonly Color Off = new(0.361f, 0.400f, 0.478f);

    /// <summary>
    /// The order matters: the SettingsUI and its language table come first because the views refer
    /// to them, and the loop must have filled settingsPanels before the builders index it by state.
    /// </summary>
    public static SettingsUI Build(GameObject panel)
    {
        var ui = panel.AddComponent<SettingsUI>();
        ui.Languages = OfferedLanguages;
        ui.LanguageAsset = TextAssetCollection.FromData("LanguageNames", TextManager.MessageText.UI);
        // On the panel's parent, which stays active while the panel is hidden.
        if (panel.transform.parent is { } shown) shown.gameObject.AddComponent<LanguageFontsAhead>().settings = ui;

        // The offsets work as insets from the panel's edges: 60 left and right, 40 below and 140
        // above.
        var screen = UIFactory.Stretched("SettingsScreen", panel.transform);
        ((RectTransform)screen.transform).offsetMin = new Vector2(60, 40);
        ((RectTransform)screen.transform).offsetMax = new Vector2(-60, -140);
        ui.parent = (RectTransform)screen.transform;

        // The 110 left free at the top holds the tabs, which are 72 high, and a gap of 38.
        var views = UIFactory.Stretched("Views", screen.transform);
        ((RectTransform)views.transform).offsetMax = new Vector2(0, -110);
        var tabs = new List<Button>();
        for (int i = 0; i < ViewNames.Length; i++)
        {
            var view = UIFactory.Stretched(ViewNames[i], views.transform);
            ui.settingsPanels.Add(view);
            var tab = UIFactory.Button(ViewNames[i] + "Tab", screen.transform, "", Navy, Light, 32);
            // A step of 280 with a width of 260 leaves gaps of 20; the third tab spans 560 to 820.
            Place.TopLeft(tab.gameObject, i * 280, 0, 260, 72);
            ShellUI.Localized(tab.GetComponentInChildren<Text>()!, TabKeys[i]);
            tabs.Add(tab);
            // A for loop has one i for all its closures, so each handler needs its own copy;
            // without it they would all see 3 once the loop has ended.
            int state = i;
            tab.onClick.AddListener(() =>
            {
                ui.EnablePanel(view);
                ui.ChangeCurrentState(state);
            });
            // The tab of the shown view stands out.
            view.AddComponent<GenericOnSetActive>().OnSetActive.AddListener(() =>
            {
                // Recolouring hangs on the view's event and not on the tab's click, so a view
                // shown by other means is marked too. The list is read when the event fires, by
                // which time later tabs have been added.
                for (int t = 0; t < tabs.Count; t++) tabs[t].targetGraphic!.color = t == state ? Teal : Navy;
            });
        }

        // Back steps from a sub-view to the general view.
        for (int i = 1; i < ui.settingsPanels.Count; i++) BackButtonBehaviour.AddTo(ui.settingsPanels[i], () => tabs[0].onClick.Invoke());
        // The casts rely on ViewNames having the order of SETTINGSTATE; reordering one alone would
        // build controls into the wrong view.
        BuildGeneralView(ui, ui.settingsPanels[(int)SettingsUI.SETTINGSTATE.SETTINGS_HOME]);
        BuildProfileView(ui.settingsPanels[(int)SettingsUI.SETTINGSTATE.PROFILE_VIEW]);
        BuildLanguageView(ui, ui.settingsPanels[(int)SettingsUI.SETTINGSTATE.LANGUAGE_VIEW]);
        return ui;
    }

    static void BuildGeneralView(SettingsUI ui, GameObject view)
    {
        var volumeLabel = Caption("VolumeLabel", view.transform, "Settings_Volume");
        Place.TopLeft(volumeLabel.gameObject, 0, 0, 300, 64);
        ui.volumeSlider = UIFactory.Slider("VolumeSlider", view.transform, 0, 1, 1);
        Place.TopLeft(ui.volumeSlider.gameObject, 320, 12, 520, 40);

        ui.muteToggle = UIFactory.Toggle("MuteToggle", view.transform, "");
        Place.TopLeft(ui.muteToggle.gameObject, 0, 100, 520, 64);
        // Depends on the toggle having a child named "Label"; under another name Find yields null
        // and this line throws.
        var muteLabel = ui.muteToggle.transform.Find("Label")!.GetComponent<Text>()!;
        muteLabel.color = Light;
        ShellUI.Localized(muteLabel, "Settings_Mute");

        var versionSpot = UIFactory.Node(VersionSpotName, view.transform);
        Place.TopLeft(versionSpot, 0, 220, 840, 64);
        VersionUI.AddTo(versionSpot, labelKey: "Version_Label");

        // The controls get their values from InitializeAudioSettings when the view's event fires,
        // not while the screen is being built.
        view.AddComponent<GenericOnSetActive>().OnSetActive.AddListener(ui.InitializeAudioSettings);
    }

    /// <summary>
    /// Needs no SettingsUI, since the only control here is a switch whose selector component
    /// handles its own clicks.
    /// </summary>
    static void BuildProfileView(GameObject view)
    {
        var prompt = Switch<LowFocusPromptSelector>("FocusPrompt", view.transform, "Settings_FocusPrompt");
        Place.TopLeft(prompt.gameObject, 0, 0, 1200, 72);
    }

    static void BuildLanguageView(SettingsUI ui, GameObject view)
    {
        var currentLabel = Caption("CurrentLanguageLabel", view.transform, "Settings_CurrentLanguage");
        Place.TopLeft(currentLabel.gameObject, 0, 0, 380, 64);
        var current = UIFactory.Label("CurrentLanguage", view.transform, "", 36, Teal, TextAnchor.MiddleLeft);
        current.fontStyle = FontStyle.Bold;
        Place.TopLeft(current.gameObject, 400, 0, 600, 64);
        ui.currLanguageText = current;

        var field = UIFactory.InputField("LanguageSearch", view.transform, "", 32);
        Place.TopLeft(field.gameObject, 0, 84, 620, 70);
        // The hint is localized only when the placeholder is a Text; any other graphic, or none,
        // is left alone.
        if (field.placeholder is Text hint) ShellUI.Localized(hint, "Settings_SearchLanguage");
        var search = field.gameObject.AddComponent<TextSearch>();
        search.settings = ui;
        search.textToSearch = field.textComponent;
        // Shares the table Build loaded, so LanguageAsset must be set on the SettingsUI before
        // this view is built.
        search.LanguageAsset = ui.LanguageAsset;
        field.onValueChanged.AddListener(typed =>
        {
            // The search's language group is filled on the first typed change, because filtering
            // needs it; later changes find it filled and go straight to the search.
            if (search.AllLanguages.Count == 0) search.PopulateLanguageGroup();
            search.UpdateSearchResults(typed);
        });

        var choices = UIFactory.Node("LanguageChoices", view.transform);
        // The size fits the grid exactly: three columns of 440 with two gaps of 20 make 1360, and
        // 15 languages take five rows, 5 × 76 + 4 × 16 = 444. A sixteenth language needs a sixth
        // row, 92 more, which would run from 180 to 716 and overlap the text-size row at 650.
        Place.TopLeft(choices, 0, 180, 1360, 444);
        var grid = choices.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(440, 76);
        grid.spacing = new Vector2(20, 16);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        ui.layoutGroup = grid;
        ui.languageChoiceContainer = choices.transform;

        var mode = Switch<UIModeSelector>("UIMode", view.transform, "Settings_TextSize");
        Place.TopLeft(mode.gameObject, 0, 650, 1200, 72);
        // In the order of Settings.UIMode: Standard is 0 and Large is 1.
        mode.messageKeys = new[] { "UIMode_Standard", "UIMode_Large" };
        var value = UIFactory.Label("Value", mode.transform, "", 32, Light, TextAnchor.MiddleLeft);
        // The switch ends at 580 + 120 = 700, so the value text starts 20 to its right.
        Place.TopLeft(value.gameObject, 720, 0, 400, 72);
        mode.value = value;

        view.AddComponent<GenericOnSetActive>().OnSetActive.AddListener(ui.SelectLanguage);
    }

    /// <summary>The pooled entry of the language list: own name, separator, name in the current language.</summary>
    public static GameObject LanguageButtonTemplate(Transform templates)
    {
        var go = UIFactory.Node("LanguageButton", templates);
        // Same size as the grid's cells in BuildLanguageView; change the two together.
        go.Place(Vector2.zero, new Vector2(440, 76));
        var image = go.AddComponent<Image>();
        image.sprite = Sprites.RoundedRect(16);
        image.type = Image.Type.Sliced;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var row = go.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(22, 16, 0, 0);
        row.spacing = 10;
        // Keeps the three texts packed at the left; forced expansion would share the spare width
        // among them and pull the slash away from the names.
        row.childForceExpandWidth = false;
        row.childAlignment = TextAnchor.MiddleLeft;
        var lb = go.AddComponent<LanguageButton>();
        lb.button = button;
        lb.selectedColor = Light;
        lb.deselectedColor = Navy;
        lb.staticText = UIFactory.Label("OwnName", go.transform, "", 28, Light, TextAnchor.MiddleLeft);
        lb.slash = UIFactory.Label("Slash", go.transform, "/", 28, Light);
        lb.dynamicText = UIFactory.Label("LocalName", go.transform, "", 28, Light, TextAnchor.MiddleLeft);
        // The unselected look until the list marks the current language.
        lb.ChangeToselectedColor(false);
        return go;
    }

    /// <summary>A switch row: caption on the left, then the sliding switch.</summary>
    static T Switch<T>(string name, Transform parent, string captionKey) where T : TwoPositionSwitch, new()
    {
        // The row is not positioned here. The selector is added to the row itself, so callers
        // place the whole switch through the returned component's gameObject.
        var row = UIFactory.Node(name, parent);
        var caption = Caption("Caption", row.transform, captionKey);
        Place.TopLeft(caption.gameObject, 0, 0, 560, 72);

        var track = UIFactory.Node(name + "Switch", row.transform);
        Place.TopLeft(track, 580, 8, 120, 56);
        var bg = track.AddComponent<Image>();
        bg.sprite = Sprites.RoundedRect(28);
        bg.type = Image.Type.Sliced;
        bg.color = Off;
        var click = track.AddComponent<Button>();
        click.targetGraphic = bg;
        // A colour transition would tint the track, the button's target graphic, and compete with
        // the colours the selector is given in bgColor.
        click.transition = Selectable.Transition.None;

        // Index 0 is the left position and 1 the right. The first overlay starts visible, matching
        // the Off colour and the handle's starting place, so all three must change together if the
        // initial position does.
        var gradients = new CanvasGroup?[2];
        for (int p = 0; p < 2; p++)
        {
            var overlay = UIFactory.Panel("Gradient" + p, track.transform, p == 0 ? new Color(0, 0, 0, 0.25f) : new Color(1, 1, 1, 0.2f), sprite: Sprites.RoundedRect(28));
            // Neither the overlays nor the handle take pointer hits, so a click anywhere on the
            // switch lands on the track.
            overlay.raycastTarget = false;
            gradients[p] = overlay.gameObject.AddComponent<CanvasGroup>();
            gradients[p]!.alpha = p == 0 ? 1 : 0;
        }
        var handle = UIFactory.Node("Handle", track.transform).AddComponent<Image>();
        handle.sprite = Sprites.Circle();
        handle.raycastTarget = false;
        handle.rectTransform.sizeDelta = new Vector2(44, 44);
        // Measured from the track's centre: the handle's outer edge reaches 32 + 22 = 54 of the
        // half width 60, leaving a margin of 6, the same as above and below it, (56 - 44) / 2.
        handle.rectTransform.anchoredPosition = new Vector2(-32, 0);

        var selector = row.AddComponent<T>();
        selector.handle = handle.rectTransform;
        selector.bg = bg;
        selector.gradients = gradients;
        selector.handlePos = new[] { new Vector2(-32, 0), new Vector2(32, 0) };
        selector.bgColor = new[] { Off, Teal };
        click.onClick.AddListener(selector.Toggle);
        return selector;
    }

    /// <summary>
    /// The label starts empty and takes its wording from the key through Localized, so callers pass
    /// a message key and never display text.
    /// </summary>
    static Text Caption(string name, Transform parent, string key)
    {
        var text = ShellUI.Localized(UIFactory.Label(name, parent, "", 34, Light, TextAnchor.MiddleLeft), key);
        return Paint(text, Role.TextPrimary);
    }
}
