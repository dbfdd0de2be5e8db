using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The settings screen of the main scene: the language list with its search, sound, and the two switches.
/// Every change is applied and stored at once through <see cref="SettingsManager"/>.
/// </summary>
public class SettingsUI : MonoBehaviour
{
    public enum SETTINGSTATE { SETTINGS_HOME = 0, PROFILE_VIEW = 1, LANGUAGE_VIEW = 2 }

    /// <summary>One offered language: what it selects and the text key of its name.</summary>
    [Serializable]
    public sealed class LanguageData
    {
        public Settings.Language languageID;
        public string languageKey = "";

        public LanguageData() { }
        public LanguageData(Settings.Language languageID, string languageKey)
        {
            this.languageID = languageID;
            this.languageKey = languageKey;
        }
    }

    /// <summary>The sub-panel shown when the screen opens.</summary>
    public const int OPENING_PANEL = (int)SETTINGSTATE.LANGUAGE_VIEW;

    public SETTINGSTATE currentState;
    public List<GameObject> settingsPanels = new();
    /// <summary>Arranges the language buttons once; switched off afterwards so that hiding buttons moves none.</summary>
    public LayoutGroup? layoutGroup;
    public Slider? volumeSlider;
    public Toggle? muteToggle;
    public LanguageData[] Languages = Array.Empty<LanguageData>();
    public List<LanguageButton> languageButtonList = new();
    public SettingsManager? settingsManager;
    public Transform? languageChoiceContainer;
    public Text? currLanguageText;
    public TextAssetCollection? LanguageAsset;
    public RectTransform? parent;

    SettingsManager? languageDisplaySubscribed;

    protected override void Awake()
    {
        settingsManager = SettingsManager.instance;
        if (settingsManager is null)
        {
            Debug.LogError("The settings screen needs the settings service.");
            return;
        }
        settingsManager.InitEditedSettings();
        settingsManager.e_OnLanguageChanged += UpdateButtons;
        InitializeLanguageIcons();
    }

    protected override void OnDestroy()
    {
        if (settingsManager is not null) settingsManager.e_OnLanguageChanged -= UpdateButtons;
        UnsubscribeLanguageDisplay();
    }

    protected override void OnEnable()
    {
        if (settingsPanels.Count > OPENING_PANEL) EnablePanel(settingsPanels[OPENING_PANEL]);
        // The routine that fixes the list's layout ends with the screen when it is hidden before the list ever showed.
        if (!languageListLaidOut && languageButtonList.Count > 0) StartCoroutine(FixLayout_IEnum());
        InitializeLanguageDisplay();
        if (settingsManager is not null && languageDisplaySubscribed is null)
        {
            settingsManager.e_OnLanguageChanged += InitializeLanguageDisplay;
            languageDisplaySubscribed = settingsManager;
        }
    }

    protected override void OnDisable() => UnsubscribeLanguageDisplay();

    void UnsubscribeLanguageDisplay()
    {
        if (languageDisplaySubscribed is not null) languageDisplaySubscribed.e_OnLanguageChanged -= InitializeLanguageDisplay;
        languageDisplaySubscribed = null;
    }

    /// <summary>Shows one sub-panel on top of its siblings and hides the others.</summary>
    public void EnablePanel(GameObject panel)
    {
        foreach (var p in settingsPanels)
        {
            if (p == null) continue;
            if (ReferenceEquals(p, panel))
            {
                p.SetActive(true);
                p.transform.SetAsLastSibling();
            }
            else p.SetActive(false);
        }
    }

    public void InitializeLanguageDisplay()
    {
        if (currLanguageText is null || LanguageAsset is null) return;
        currLanguageText.text = LanguageAsset.GetLanguageName(TextManager.CurrentLanguage);
    }

    /// <summary>Makes one pooled button per offered language, in order; the layout is fixed after this frame.</summary>
    public void InitializeLanguageIcons()
    {
        if (layoutGroup is not null) layoutGroup.enabled = true;
        languageListLaidOut = false;
        languageButtonList.Clear();
        var pools = ObjectPoolHandler.Of(this);
        if (pools is null)
        {
            Debug.LogError("The settings screen has no object pool for its language buttons.");
            return;
        }
        foreach (var entry in Languages)
        {
            var go = pools.Spawn(ObjectPoolHandler.PoolType.PoolObject2, languageChoiceContainer);
            var button = go?.GetComponent<LanguageButton>();
            if (go is null || button is null) continue;
            button.InitializeLanguageButton(entry, LanguageAsset);
            languageButtonList.Add(button);
            go.SetActive(true);
        }
        StartCoroutine(FixLayout_IEnum());
    }

    /// <summary>Whether the list's grid has laid it out while shown; only then may the grid be switched off.</summary>
    bool languageListLaidOut;

    IEnumerator FixLayout_IEnum()
    {
        yield return new WaitForEndOfFrame();
        // The frame's layout pass skips a hidden list and a scene still coming alive: built while the settings are
        // hidden or while the main scene builds over frames, the list is laid out here once it shows. Not before the
        // scene is alive: the side menu hides the settings then, and laying out every language's name at once (each
        // in its own script's font) would hold that frame; the names' fonts are measured ahead, one a frame.
        while (!gameObject.scene.isLoaded) yield return null;
        while (languageChoiceContainer is { } list && list && !list.gameObject.activeInHierarchy) yield return null;
        if (layoutGroup is not null)
        {
            layoutGroup.enabled = true;
            if (languageChoiceContainer is RectTransform rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
            layoutGroup.enabled = false;
        }
        languageListLaidOut = true;
    }

    public void SelectLanguage()
    {
        if (languageButtonList.Count == 0) return;
        var current = TextManager.CurrentLanguage;
        languageButtonList.FirstOrDefault(b => b.LangID == current)?.Select();
    }

    public void UpdateButtons()
    {
        var current = TextManager.CurrentLanguage;
        foreach (var b in languageButtonList)
        {
            b.UpdateLocalText();
            b.ChangeToselectedColor(b.LangID == current);
        }
    }

    public void AdjustVolume(float volume) => settingsManager?.AdjustAudio(volume);

    public void Mute(bool mute) => settingsManager?.Mute(mute);

    /// <summary>Shows the stored sound settings, then lets the controls change them (not the other way round).</summary>
    public void InitializeAudioSettings()
    {
        var s = settingsManager?.settings;
        if (s is null) return;
        if (muteToggle is not null) muteToggle.isOn = s.muteAudio;
        if (volumeSlider is not null)
        {
            volumeSlider.maxValue = 1;
            volumeSlider.value = s.audioVolume;
        }
        muteToggle?.onValueChanged.RemoveAllListeners();
        volumeSlider?.onValueChanged.RemoveAllListeners();
        muteToggle?.onValueChanged.AddListener(v => settingsManager?.Mute(v));
        volumeSlider?.onValueChanged.AddListener(v => settingsManager?.AdjustAudio(v));
    }

    public void ChangeCurrentState(SETTINGSTATE state) => currentState = state;
    public void ChangeCurrentState(int state) => currentState = (SETTINGSTATE)state;
}

/// <summary>
/// Measures the language list's names ahead, one language a frame once the module has started up, while the settings
/// are hidden: each name in its own script's font loads that font and its letters (13-22 ms for Thai, Korean, Japanese
/// and the two Chinese), which the first opening of the settings otherwise paid in one frame of layout. Each font's
/// file is read and its first letters rasterised on a worker before the name is measured, so that the frame which
/// measures it only puts the letters on the font's pages.
/// </summary>
public sealed class LanguageFontsAhead : MonoBehaviour
{
    public SettingsUI? settings;

    protected override void Start() => StartCoroutine(Measure_IEnum());

    IEnumerator Measure_IEnum()
    {
        while (Module.instance is { StartupDone: false }) yield return null;
        if (settings is null) yield break;
        foreach (var button in settings.languageButtonList.ToList())
        {
            yield return null;
            if (!button) continue;
            foreach (var text in new[] { button.staticText, button.dynamicText })
            {
                if (text is null) continue;
                // A language's own font is read on a worker first: measured cold, its file is read in the frame.
                var faces = TextMetrics.readFacesAhead(text.font, text.text);
                while (!faces.IsCompleted) yield return null;
                if (text) _ = text.preferredWidth;
            }
        }
    }
}

/// <summary>One entry of the language list: the language's own name and its name in the current language.</summary>
public class LanguageButton : MonoBehaviour, IPointerExitHandler, ISelectHandler
{
    public Button? button;
    public Text? staticText;
    public Text? dynamicText;
    public Text? slash;
    public string localizedText = "";
    public Color selectedColor = Color.white;
    public Color deselectedColor = Color.gray;
    public Settings.Language langID;
    public string key = "";
    public Action? OnClickAction;

    public Settings.Language LangID => langID;
    public string Key => key;
    public string GetLocalizeText() => localizedText;

    protected override void Awake() => button ??= GetComponent<Button>();

    public void InitializeLanguageButton(SettingsUI.LanguageData data, TextAssetCollection? languageAsset)
    {
        key = data.languageKey;
        langID = data.languageID;
        gameObject.name = "Language " + langID;
        var ownFont = TextManager.instance?.GetLocalizedFont(langID);
        if (staticText is not null)
        {
            staticText.text = languageAsset?.GetSpecificTranslation(key, langID) ?? key;
            if (ownFont is not null) staticText.font = ownFont;
        }
        UpdateLocalText();
        button ??= GetComponent<Button>();
        if (button is null) return;
        if (OnClickAction is not null) button.onClick.RemoveListener(OnClickAction);
        OnClickAction = OnClick;
        button.onClick.AddListener(OnClickAction);
    }

    /// <summary>Applies this language; the current one is stored again without any event.</summary>
    public void OnClick()
    {
        var sm = SettingsManager.instance;
        if (sm is null) return;
        sm.editedSettings.currentLanguage = langID;
        sm.ApplyEditedSettings();
    }

    public void Select()
    {
        ChangeToselectedColor(true);
        // A button hidden by the search only changes its look: an inactive object cannot be selected.
        if (gameObject.activeInHierarchy) StartCoroutine(Select_IEnum());
    }

    IEnumerator Select_IEnum()
    {
        yield return new WaitForEndOfFrame();
        EventSystem.current.SetSelectedGameObject(null);
        EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public void ChangeToselectedColor(bool isSelected)
    {
        if (button?.targetGraphic is { } graphic) graphic.color = isSelected ? selectedColor : deselectedColor;
        foreach (var label in new[] { staticText, dynamicText, slash })
        {
            if (label is null) continue;
            label.color = isSelected ? deselectedColor : selectedColor;
            label.fontStyle = isSelected ? FontStyle.Bold : FontStyle.Normal;
        }
    }

    /// <summary>
    /// The name in the current language, in that language's font: a font of the button's own script may lack
    /// its letters (a Latin font draws no Chinese name).
    /// </summary>
    public void UpdateLocalText()
    {
        localizedText = TextManager.instance?.GetLocalizedText(key, TextManager.MessageText.All) ?? key;
        if (dynamicText is null) return;
        dynamicText.text = localizedText;
        if (TextManager.instance?.GetLocalizedFont() is { } uiFont) dynamicText.font = uiFont;
    }

    public void OnPointerExit(PointerEventData e) => AudioManager.instance?.PlayAudioClip("Pop");

    public void OnSelect(BaseEventData e) => AudioManager.instance?.PlayAudioClip("Click");
}

/// <summary>The search field of the language list.</summary>
public class TextSearch : MonoBehaviour
{
    [Serializable]
    public sealed class LanguageGroup
    {
        public string key = "";
        /// <summary>Every translation of the language's name in lower case, each followed by "||".</summary>
        public string tags = "";
    }

    public Text? textToSearch;
    public SettingsUI? settings;
    public TextAssetCollection? LanguageAsset;
    public List<LanguageGroup> AllLanguages = new();

    IEnumerable<LanguageButton> Buttons => settings?.languageButtonList ?? Enumerable.Empty<LanguageButton>();

    public void PopulateLanguageGroup()
    {
        AllLanguages = new List<LanguageGroup>();
        if (settings is null) return;
        foreach (var entry in settings.Languages)
            AllLanguages.Add(new LanguageGroup { key = entry.languageKey, tags = LanguageAsset?.GetAllKeyTranslations(entry.languageKey) ?? "" });
    }

    /// <summary>Shows the languages whose name in any language contains the target.</summary>
    public void UpdateSearchResults(string target)
    {
        if (string.IsNullOrEmpty(target))
        {
            foreach (var b in Buttons) b.gameObject.SetActive(true);
            return;
        }
        foreach (var b in Buttons) b.gameObject.SetActive(false);
        var lower = target.ToLowerInvariant();
        var matching = AllLanguages.Where(g => g.tags.Contains(lower, StringComparison.Ordinal)).Select(g => g.key).ToList();
        foreach (var b in Buttons)
            if (matching.Any(k => string.Equals(k, b.Key, StringComparison.OrdinalIgnoreCase))) b.gameObject.SetActive(true);
    }

    public void CheckText()
    {
        if (settings is null || settings.languageButtonList.Count == 0) return;
        var typed = textToSearch?.text ?? "";
        if (typed.Length == 0)
            foreach (var b in Buttons) b.gameObject.SetActive(true);
        StartCoroutine(UpdateSearchElement(typed));
    }

    /// <summary>Shows the languages whose name in the current language holds the target, capitalised as names are.</summary>
    public IEnumerator UpdateSearchElement(string target)
    {
        if (!string.IsNullOrEmpty(target))
        {
            var wanted = char.ToUpperInvariant(target[0]) + target[1..].ToLowerInvariant();
            foreach (var b in Buttons)
                b.gameObject.SetActive(b.GetLocalizeText().Contains(wanted, StringComparison.Ordinal));
        }
        yield break;
    }
}
