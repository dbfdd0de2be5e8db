/*
 * Fits texts, images and rectangles to the language, the UI mode or the edition.
 * LocalizedFontAdjustment and LocalizedRectTransformAdjustment react to e_OnModFont, which
 * LocalizedTextUI raises after setting font and size; the image and plain-font components follow
 * language changes themselves, and the UIModeAdapt classes follow e_OnUIModeChanged.
 * UIModeAdaptText also supplies the base size that LocalizedTextUI and LocalizedFontAdjustment
 * start from. Event subscriptions end in OnDestroy, not on hiding, so update methods can run while
 * their object is hidden.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Scales the font of long texts per language, on top of the size the localised text set.</summary>
public class LocalizedFontAdjustment : MonoBehaviour
{
    /// <summary>
    /// One rule for a language: a text of at least CharacterCountThreshold characters has its font
    /// size multiplied by modifier. A threshold below 1 switches the rule off.
    /// </summary>
    [Serializable]
    public sealed class CustomFontSize
    {
        public Settings.Language language;
        public int CharacterCountThreshold;
        public float modifier = 1f;
    }

    public List<CustomFontSize> sizes = new();
    public Text? text;
    public bool initializeOnEnable;

    public LocalizedTextUI? localizedTextTarget;
    public int targetsize;
    public int defaultsize;

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        if (text is not null) defaultsize = text.fontSize;
        localizedTextTarget = GetComponent<LocalizedTextUI>();
        if (localizedTextTarget is not null) localizedTextTarget.e_OnModFont += UpdateSize;
        // Means that nothing is scaled yet, so the first UpdateSize gets past its check for an
        // already scaled size.
        targetsize = 0;
    }

    protected override void Start()
    {
        if (!initializeOnEnable) StartCoroutine(AtEndOfFrame(UpdateSize));
    }

    protected override void OnEnable()
    {
        if (initializeOnEnable) StartCoroutine(AtEndOfFrame(UpdateSize));
    }

    protected override void OnDestroy()
    {
        if (localizedTextTarget is not null) localizedTextTarget.e_OnModFont -= UpdateSize;
    }

    /// <summary>
    /// Runs the action after the frame's updates; LocalizedRectTransformAdjustment and
    /// LocalizedImageUI use it too. The component that calls StartCoroutine owns the wait.
    /// </summary>
    internal static IEnumerator AtEndOfFrame(Action action)
    {
        yield return new WaitForEndOfFrame();
        action();
    }

    public void UpdateSize()
    {
        // A size equal to targetsize counts as already scaled, which keeps repeated calls from
        // scaling twice: 40 with modifier 0.8 becomes 32, and the next call finds 32 and returns.
        // Once LocalizedTextUI has put back 40 and raised e_OnModFont, the size differs again and
        // is scaled anew.
        if (text is null || text.fontSize == targetsize || sizes.Count == 0) return;
        var language = TextManager.CurrentLanguage;
        // Two matches are enough to tell a single rule from duplicates; a language listed twice is
        // treated as having no rule.
        var matches = sizes.Where(s => s.language == language).Take(2).ToList();
        if (matches.Count == 1 && matches[0].CharacterCountThreshold >= 1 && text.text.Length >= matches[0].CharacterCountThreshold)
        {
            // The cast drops the fraction: 35 with modifier 0.9 gives 31.
            targetsize = (int)(text.fontSize * matches[0].modifier);
            text.fontSize = targetsize;
        }
        else if (localizedTextTarget is null)
        {
            // With a LocalizedTextUI, modFont has already set the unscaled size. Without one it is
            // put back here, read afresh from UIModeAdaptText if present, because the UI mode may
            // have changed since Awake.
            if (GetComponent<UIModeAdaptText>() is { } adapt) defaultsize = adapt.GetFontSize();
            text.fontSize = defaultsize;
        }
    }
}

/// <summary>Moves, scales and sizes the object's rectangle per language.</summary>
public class LocalizedRectTransformAdjustment : MonoBehaviour
{
    [Serializable]
    public sealed class CustomRectTransform
    {
        public Settings.Language language;
        public Vector3 anchoredPos;
        public Vector3 localScale = Vector3.one;
        public Vector2 sizeDelta;
    }

    public List<CustomRectTransform> rectTransforms = new();
    public LocalizedTextUI? localizedTextTarget;
    public bool initializeOnEnable;

    /// <summary>
    /// The placement found in Awake, which UpdateRT restores for a language without an entry.
    /// </summary>
    public CustomRectTransform initialSettings = new();
    public Settings.Language lastLang = Settings.Language.NONE;
    /// <summary>
    /// The text whose event was joined in Awake, kept apart from the public field so that OnDestroy
    /// leaves the same one even if that field has changed.
    /// </summary>
    LocalizedTextUI? subscribedTo;

    RectTransform? rect => transform as RectTransform;

    protected override void Awake()
    {
        if (rect is { } rt)
            initialSettings = new CustomRectTransform { anchoredPos = rt.anchoredPosition3D, localScale = rt.localScale, sizeDelta = rt.sizeDelta };
        if (localizedTextTarget is not null)
        {
            subscribedTo = localizedTextTarget;
            subscribedTo.e_OnModFont += UpdateRT;
        }
    }

    protected override void Start()
    {
        if (!initializeOnEnable) StartCoroutine(LocalizedFontAdjustment.AtEndOfFrame(UpdateRT));
    }

    protected override void OnEnable()
    {
        if (initializeOnEnable) StartCoroutine(LocalizedFontAdjustment.AtEndOfFrame(UpdateRT));
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null) subscribedTo.e_OnModFont -= UpdateRT;
    }

    public void UpdateRT()
    {
        var language = TextManager.CurrentLanguage;
        // Acts once per language change, so a rectangle moved by other code keeps its place until
        // the language changes. The language is recorded before the comparison below, so a
        // rectangle already in place counts as handled too.
        if (language == lastLang || rect is not { } rt) return;
        lastLang = language;
        // The first entry of a language wins when it is listed twice.
        var entry = rectTransforms.FirstOrDefault(r => r.language == language) ?? initialSettings;
        if (Vector3.Distance(rt.anchoredPosition3D, entry.anchoredPos) <= 0.001f
            && Vector3.Distance(rt.localScale, entry.localScale) <= 0.001f
            && Vector2.Distance(rt.sizeDelta, entry.sizeDelta) <= 0.001f) return;
        rt.anchoredPosition3D = entry.anchoredPos;
        rt.localScale = entry.localScale;
        rt.sizeDelta = entry.sizeDelta;
    }
}

/// <summary>Shows the image of the current language; languages after TH, and languages without one, keep the image.</summary>
public class LocalizedImageUI : MonoBehaviour
{
    public Sprite? EN_sprite, CN_sprite, JP_sprite, KR_sprite, ZN_TW_sprite, TH_sprite;
    public Sprite?[] localizedSprites = Array.Empty<Sprite?>();
    public Image? thisImage;
    LanguageWatch? language;

    protected override void Awake()
    {
        // The order must match the indexes given by TextAssetCollection.IndexOf, since UpdateImage
        // looks the sprite up by that number. Sprites put into the array before Awake are
        // replaced.
        localizedSprites = new[] { EN_sprite, CN_sprite, JP_sprite, KR_sprite, ZN_TW_sprite, TH_sprite };
        thisImage = GetComponent<Image>();
    }

    protected override void Start()
    {
        language = LanguageWatch.Start(UpdateImage);
    }

    protected override void OnEnable() => StartCoroutine(LocalizedFontAdjustment.AtEndOfFrame(UpdateImage));

    protected override void OnDestroy()
    {
        language?.Stop();
        language = null;
    }

    public void UpdateImage()
    {
        if (thisImage is null || SettingsManager.instance?.settings is not { } settings) return;
        int i = TextAssetCollection.IndexOf(settings.currentLanguage);
        if (i < localizedSprites.Length && localizedSprites[i] is { } sprite) thisImage.sprite = sprite;
    }
}

/// <summary>Gives a plain text (one without a localised text) the font of the table language.</summary>
public class TextFontUpdater : MonoBehaviour
{
    public Text? textToModify;
    public Font? defaultfont;
    public Font? customFont;
    public SettingsManager? settingsManager;
    /// <summary>
    /// Set when a LocalizedTextUI sits on the same object: that component chooses the font itself,
    /// and two writers would compete.
    /// </summary>
    bool inert;

    protected override void Awake()
    {
        inert = GetComponent<LocalizedTextUI>() is not null;
        if (inert) return;
        textToModify ??= GetComponent<Text>();
        defaultfont = textToModify?.font;
        Subscribe();
    }

    /// <summary>
    /// Called from Awake, OnEnable and Start because the settings service may not exist yet at the
    /// earlier ones. The stored manager keeps a later call from subscribing twice, which would run
    /// UpdateFont twice per change.
    /// </summary>
    void Subscribe()
    {
        if (settingsManager is not null || SettingsManager.instance is not { } sm) return;
        settingsManager = sm;
        sm.e_OnLanguageChanged += UpdateFont;
    }

    protected override void Start()
    {
        if (inert) return;
        Subscribe();
        UpdateFont();
    }

    protected override void OnEnable()
    {
        if (inert) return;
        Subscribe();
        UpdateFont();
    }

    protected override void OnDestroy()
    {
        if (settingsManager is not null) settingsManager.e_OnLanguageChanged -= UpdateFont;
        settingsManager = null;
    }

    public void UpdateFont()
    {
        // Looks for the LocalizedTextUI again instead of reading inert, so one added after Awake
        // also stops the change.
        if (GetComponent<LocalizedTextUI>() is not null || textToModify is null) return;
        customFont = TextManager.instance?.GetLocalizedFont();
        // A hidden text only has customFont updated here; OnEnable calls this again and applies
        // the font.
        if (isActiveAndEnabled) StartCoroutine(Apply());
    }

    IEnumerator Apply()
    {
        var t = textToModify!;
        t.font = customFont ?? defaultfont ?? t.font;
        // Switched off and on so that it is laid out again with the new font.
        t.enabled = false;
        yield return new WaitForEndOfFrame();
        t.enabled = true;
    }
}

/// <summary>Shows a spacer object while its text runs to more than two lines.</summary>
public class LocalizedLineTextSpaceBehaviour : MonoBehaviour
{
    public Text? textComponent;
    public GameObject? lineTextSpaceGameObject;

    protected override void Update()
    {
        if (textComponent is null || lineTextSpaceGameObject is null) return;
        var lines = textComponent.GetLines();
        int count = lines.Count;
        // One blank last line is not counted: three lines with the third blank count as two and
        // hide the spacer.
        if (count > 0 && string.IsNullOrWhiteSpace(lines[^1])) count--;
        bool show = count > 2;
        if (lineTextSpaceGameObject.activeSelf != show) lineTextSpaceGameObject.SetActive(show);
    }
}

/// <summary>Shows the China edition's image in that edition.</summary>
public class ChineseImageChanger : MonoBehaviour
{
    public Sprite? defaultImage;
    public Sprite? chineseImage;

    protected override void OnEnable()
    {
        // The sprite is assigned even when it is null, unlike in LocalizedImageUI, so both fields
        // need an image.
        if (GetComponent<Image>() is { } image) image.sprite = HTTP.ForChina ? chineseImage : defaultImage;
    }
}

/// <summary>The font size of a text in each UI mode (Standard, Large).</summary>
public class UIModeAdaptText : MonoBehaviour
{
    /// <summary>
    /// Indexed by the number of the UI mode, Standard at 0 and Large at 1, so both entries must be
    /// present.
    /// </summary>
    public int[] fontSizes = { 36, 36 };
    SettingsManager? subscribedTo;

    protected override void Awake()
    {
        UpdateFontSize();
        // The manager is remembered so that OnDestroy unsubscribes from the instance joined here,
        // whatever SettingsManager.instance is by then.
        subscribedTo = SettingsManager.instance;
        if (subscribedTo is not null) subscribedTo.e_OnUIModeChanged += UpdateFontSize;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null) subscribedTo.e_OnUIModeChanged -= UpdateFontSize;
    }

    /// <summary>The size of the current UI mode; the Large size when there is no settings service.</summary>
    public int GetFontSize()
    {
        if (SettingsManager.instance is not { } sm)
        {
            Debug.LogWarning("SETTINGS MANAGER NOT FOUND");
            return fontSizes[1];
        }
        // Before the settings are loaded the app shows the Standard size.
        return fontSizes[sm.settings is null ? 0 : (int)sm.settings.uiMode];
    }

    public void UpdateFontSize()
    {
        if (GetComponent<Text>() is not { } t) return;
        int size = GetFontSize();
        t.fontSize = size;
        // Best fit picks its own size up to this maximum, so setting fontSize alone would not
        // carry the mode's size over.
        if (t.resizeTextForBestFit) t.resizeTextMaxSize = size;
    }
}

/// <summary>The size of a rectangle in each UI mode (Standard, Large).</summary>
public class UIModeAdaptRTSize : MonoBehaviour
{
    /// <summary>
    /// Indexed like the font sizes above. The values go into sizeDelta, which is relative to the
    /// anchors: with stretched anchors they are added to the anchored area, not used as the full
    /// size.
    /// </summary>
    public Vector2[] sizes = { Vector2.zero, Vector2.zero };
    SettingsManager? subscribedTo;

    protected override void Awake()
    {
        UpdateSizeDelta();
        subscribedTo = SettingsManager.instance;
        if (subscribedTo is not null) subscribedTo.e_OnUIModeChanged += UpdateSizeDelta;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null) subscribedTo.e_OnUIModeChanged -= UpdateSizeDelta;
    }

    public void UpdateSizeDelta()
    {
        // Without loaded settings the rectangle keeps its size, whereas UIModeAdaptText falls back
        // to one of its entries.
        if (SettingsManager.instance?.settings is not { } s || transform is not RectTransform rt) return;
        rt.sizeDelta = sizes[(int)s.uiMode];
    }
}

/// <summary>Authoring tool: swaps one UI font for another in every loaded text.</summary>
public class GLX_FontReplacer : MonoBehaviour
{
    public Font? fontToReplaceUI;
    public Font? replacementFontUI;
    public List<Text> affectedUITextComponents = new();

    public void ReplaceFonts()
    {
        // The list holds the texts changed by the latest run. If either font is missing, no text
        // changes and the log reports 0.
        affectedUITextComponents.Clear();
        if (fontToReplaceUI is not null)
            foreach (var t in FindObjectsOfType<Text>(includeInactive: true))
                if (t.font == fontToReplaceUI && replacementFontUI is not null)
                {
                    t.font = replacementFontUI;
                    affectedUITextComponents.Add(t);
                }
        Debug.Log("Replaced the font of " + affectedUITextComponents.Count + " UI texts: " + fontToReplaceUI?.name + " -> " + replacementFontUI?.name);
    }
}

/// <summary>Authoring holder of texts of one size.</summary>
public class TextFinder : MonoBehaviour
{
    public int targetFontSize = 14;
    public List<Text> matchingTextComponents = new();
}
