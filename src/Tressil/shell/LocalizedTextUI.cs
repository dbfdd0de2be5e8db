/*
 * Turns a text key into the string, font and size that a Text component shows. Enabling the
 * object, a language change and UpdateKey all lead to UpdateText, which calls modFont first, then
 * resolves the key or price, applies replacements and capitals, and last swaps in a semibold font.
 * The font and size held in initialFont and initialFontsize are the base for these steps. Event
 * handlers are attached in Start and released in OnDestroy, so a disabled object still follows
 * language changes.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Shows the text of a text key in the current language, with the language's font and the size of the language
/// and UI mode. Prices are keys holding "$": "$12.5" shows the price, a bare "$" the currency symbol.
/// </summary>
public class LocalizedTextUI : MonoBehaviour
{
    public string messageKey = "";
    public TextManager.MessageText messageType = TextManager.MessageText.All;
    public bool UseMultipleKeys;
    /// <summary>
    /// Read only when UseMultipleKeys is set and messageKey is not empty.
    /// </summary>
    public List<string> MessageKeys = new() { "", "", "" };
    public Text? text;
    public bool OverwriteFont = true;
    public bool allCaps;
    public string replaceText = "";
    public string replacedText = "";
    public Text? replacedTextReference;

    /// <summary>Raised after every font and size update.</summary>
    public event Action? e_OnModFont;

    public Font? initialFont;
    public int initialFontsize;

    /// <summary>
    /// The instance subscribed to is kept, so OnDestroy detaches from that same object even if
    /// SettingsManager.instance has changed since.
    /// </summary>
    SettingsManager? subscribedTo;
    bool modeSubscribed;

    protected override void Awake()
    {
        FindText();
        if (text is null) return;
        initialFont = text.font;
        initialFontsize = text.fontSize;
    }

    void FindText() => text ??= GetComponent<Text>();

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
        if (text is not null) StartCoroutine(UpdateAtEndOfFrame());
    }

    IEnumerator UpdateAtEndOfFrame()
    {
        // Waiting for the end of the frame lets a key set later in the same frame be the one
        // looked up.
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
        // UpdateText leaves the shown text alone when the key is empty, so the text is blanked
        // here directly.
        messageKey = "";
        FindText();
        if (text is not null) text.text = "";
    }

    /// <summary>Font and size for the language and UI mode, then the text of the key(s).</summary>
    public void UpdateText()
    {
        var tm = TextManager.instance;
        if (tm is null || text is null) return;
        modFont();

        if (messageKey != "")
        {
            string result = tm.GetLocalizedText(messageKey, messageType) ?? "";
            if (messageKey.Contains('$'))
            {
                // "$12.5" leaves "12.5", which parses and is shown as a price; "$" leaves nothing
                // and gives the symbol; any other remainder keeps the looked-up text.
                var number = messageKey.Replace("$", "").Trim();
                if (float.TryParse(number, NumberStyles.Float, TextManager.Culture, out var value))
                    result = TextManager.GetLocalizedPrice(value, tm.prefLanguage);
                else if (number.Length == 0)
                    result = TextManager.GetLocalizedPriceSymbol(tm.prefLanguage);
            }
            // This overrides the result of messageKey, price included. Each part is followed by a
            // space, the last one too.
            if (UseMultipleKeys)
                result = string.Concat(MessageKeys.Select(k => (tm.GetLocalizedText(k, messageType) ?? "") + " "));
            // A reference wins over replacedText, and its text is read at this moment only. The
            // check for an empty replaceText matters because string.Replace throws on an empty
            // search string.
            if (replacedTextReference is not null && replaceText != "")
                result = result.Replace(replaceText, replacedTextReference.text, StringComparison.Ordinal);
            else if (replacedTextReference is null && replaceText != "" && result != "")
                result = result.Replace(replaceText, replacedText, StringComparison.Ordinal);
            text.text = result;
        }

        var language = TextManager.CurrentLanguage;
        if (allCaps)
        {
            var shown = text.text;
            // Turkish capitalises "i" with a dot, so it is replaced before ToUpper, whatever
            // casing rules the culture has.
            if (language == Settings.Language.TR) shown = shown.Replace("i", "İ", StringComparison.Ordinal);
            text.text = shown.ToUpper(TextManager.Culture);
        }

        // Runs after modFont because it overrides the font set there. A language without a
        // semibold font keeps modFont's choice.
        if (tm.semiboldFont is not null && initialFont == tm.semiboldFont)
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

    /// <summary>The language's font, and the UI-mode size plus the language's offset.</summary>
    public void modFont()
    {
        if (text is null) return;
        var tm = TextManager.instance;
        if (OverwriteFont && tm is not null) text.font = tm.GetLocalizedFont() ?? initialFont ?? text.font;
        if (GetComponent<UIModeAdaptText>() is { } adapt) initialFontsize = adapt.GetFontSize();
        // Computed from the stored base and not from the current size, so repeated calls don't add
        // up: base 30 with an offset of -2 gives 28 every time.
        int size = initialFontsize + TextManager.Constants.FontSizeAdjustment(TextManager.CurrentLanguage);
        if (text.fontSize != size) text.fontSize = size;
        e_OnModFont.Raise();
    }
}
