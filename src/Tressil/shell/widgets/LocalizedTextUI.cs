using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Shows the text of a text key in the current language, with the language's font and the size of the language
/// and UI mode. Prices are keys holding "$": "$12.5" shows the price, a bare "$" the currency symbol. A rich-text
/// label (<see cref="meshText"/>) takes the text and size but keeps its own font.
/// </summary>
public class LocalizedTextUI : MonoBehaviour
{
    public string messageKey = "";
    public TextManager.MessageText messageType = TextManager.MessageText.All;
    public bool UseMultipleKeys;
    public List<string> MessageKeys = new() { "", "", "" };
    public Text? text;
    public Text? meshText;
    /// <summary>Also writes the text into the object's input field.</summary>
    public bool b_input;
    public bool OverwriteFont = true;
    public bool allCaps;
    public string replaceText = "";
    public string replacedText = "";
    public Text? replacedTextReference;

    /// <summary>Raised after every font and size update.</summary>
    public event Action? e_OnModFont;

    public Font? initialFont;
    public int initialFontsize;

    SettingsManager? subscribedTo;
    bool modeSubscribed;

    protected override void Awake()
    {
        FindText();
        if (text is null)
        {
            // A label alone keeps its own size as the base, or the language offset would be applied to nothing.
            if (meshText is not null) initialFontsize = meshText.fontSize;
            return;
        }
        initialFont = text.font;
        initialFontsize = text.fontSize;
    }

    // The object's own label is the UI text unless the scene named it as the rich-text label.
    void FindText()
    {
        if (text is not null) return;
        var own = GetComponent<Text>();
        if (!ReferenceEquals(own, meshText)) text = own;
    }

    bool HasTarget => text is not null || meshText is not null;

    protected override void Start()
    {
        if (text is not null) initialFont = text.font;
        var settings = SettingsManager.instance;
        if (settings is null) return;
        subscribedTo = settings;
        if (GetComponent<UIModeAdaptText>() is not null)
        {
            settings.e_OnUIModeChanged += modFont;
            modeSubscribed = true;
        }
        settings.e_OnLanguageChanged += UpdateText;
    }

    protected override void OnEnable()
    {
        FindText();
        if (HasTarget) StartCoroutine(UpdateAtEndOfFrame());
    }

    IEnumerator UpdateAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        UpdateText();
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is null) return;
        if (modeSubscribed) subscribedTo.e_OnUIModeChanged -= modFont;
        subscribedTo.e_OnLanguageChanged -= UpdateText;
        subscribedTo = null;
    }

    public void UpdateKey(string key)
    {
        messageKey = key;
        UpdateText();
    }

    public void ClearKey()
    {
        messageKey = "";
        FindText();
        if (text is not null) text.text = "";
    }

    /// <summary>Font and size for the language and UI mode, then the text of the key(s).</summary>
    public void UpdateText()
    {
        var tm = TextManager.instance;
        if (tm is not null && HasTarget) UpdateFromTables(tm);
        RebuildLayout();
    }

    void UpdateFromTables(TextManager tm)
    {
        modFont();

        if (messageKey != "")
        {
            string result = tm.GetLocalizedText(messageKey, messageType) ?? "";
            if (messageKey.Contains('$'))
            {
                var number = messageKey.Replace("$", "").Trim();
                if (float.TryParse(number, NumberStyles.Float, TextManager.Culture, out var value))
                    result = TextManager.GetLocalizedPrice(value, tm.prefLanguage);
                else if (number.Length == 0)
                    result = TextManager.GetLocalizedPriceSymbol(tm.prefLanguage);
            }
            if (UseMultipleKeys)
                result = string.Concat(MessageKeys.Select(k => (tm.GetLocalizedText(k, messageType) ?? "") + " "));
            if (replacedTextReference is not null && replaceText != "")
                result = result.Replace(replaceText, replacedTextReference.text, StringComparison.Ordinal);
            else if (replacedTextReference is null && replaceText != "" && result != "")
                result = result.Replace(replaceText, replacedText, StringComparison.Ordinal);
            if (text is not null) text.text = result;
            if (meshText is not null) meshText.text = result;
            if (b_input && GetComponent<InputField>() is { } input) input.text = result;
        }

        var language = TextManager.CurrentLanguage;
        if (allCaps)
        {
            foreach (var label in new[] { text, meshText })
            {
                if (label is null) continue;
                var shown = label.text;
                if (language == Settings.Language.TR) shown = shown.Replace("i", "İ", StringComparison.Ordinal);
                label.text = shown.ToUpper(TextManager.Culture);
            }
        }

        if (text is not null && tm.semiboldFont is not null && initialFont == tm.semiboldFont)
        {
            text.fontStyle = FontStyle.Normal;
            var semibold = language switch
            {
                Settings.Language.CN => tm.scSemiboldFont,
                Settings.Language.JP => tm.jpSemiboldFont,
                Settings.Language.ZH_TW => tm.tcSemiboldFont,
                Settings.Language.TH => tm.thaiSemiboldFont,
                _ => tm.semiboldFont,
            };
            if (semibold is not null) text.font = semibold;
        }
    }

    /// <summary>Lays out a size-fitted object at once and brings the canvases up to date, so that sizes read
    /// right after a change already follow the new text.</summary>
    void RebuildLayout()
    {
        if (GetComponent<ContentSizeFitter>() is not null && transform is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>The language's font, and the UI-mode size plus the language's offset; a best-fitting text takes
    /// the size as its maximum. The rich-text label keeps its font.</summary>
    public void modFont()
    {
        if (!HasTarget) return;
        var tm = TextManager.instance;
        if (text is not null && OverwriteFont && tm is not null) text.font = tm.GetLocalizedFont() ?? initialFont ?? text.font;
        if (GetComponent<UIModeAdaptText>() is { } adapt) initialFontsize = adapt.GetFontSize();
        int size = initialFontsize + TextManager.Constants.FontSizeAdjustment(TextManager.CurrentLanguage);
        if (text is not null)
        {
            if (text.fontSize != size) text.fontSize = size;
            if (text.resizeTextForBestFit) text.resizeTextMaxSize = size;
        }
        if (meshText is not null && meshText.fontSize != size) meshText.fontSize = size;
        e_OnModFont.Raise();
    }
}
