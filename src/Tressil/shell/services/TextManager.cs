using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The persistent localisation service: the text of a text key in the current language, and the fonts of the
/// language. Its unit, clock, date and price texts are in TextManager.Formats.cs.
/// </summary>
public partial class TextManager : MonoBehaviour
{
    public enum MessageText { All = 0, UI = 1, Game = 2, Other = 3, Custom = 4 }

    /// <summary>A language's font; the fallbacks are chosen by style.</summary>
    public sealed class CustomFont
    {
        public Settings.Language language;
        public Font? fontAsset;
        public Font? meshFontAsset;
        public FontStyle fontStyle = FontStyle.Normal;
    }

    public static class Constants
    {
        /// <summary>Font-size offset in points, indexed by the language's value.</summary>
        public static readonly int[] fontSizeAdjustment = { 0, 0, -2, -2, 0, -2, -2, -2, -2, -2, -2, -2, -3, -3, 0, -2 };

        public static int FontSizeAdjustment(Settings.Language l) =>
            (int)l >= 0 && (int)l < fontSizeAdjustment.Length ? fontSizeAdjustment[(int)l] : 0;
    }

    public static readonly CultureInfo Culture = CultureInfo.GetCultureInfo("en-US");

    public static TextManager? instance;

    public TextListObject? TextList;
    public TextListObject? GameTextList;
    public List<CustomFont> customFontAssets = new();
    public List<CustomFont> fallBackFontAssets = new();

    public readonly Dictionary<string, string> uiMessageLookup = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> gameMessageLookup = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> otherMessageLookup = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> customMessageLookup = new(StringComparer.Ordinal);

    public Settings.Language prefLanguage = Settings.Language.EN;

    public Font? semiboldFont, scSemiboldFont, tcSemiboldFont, thaiSemiboldFont, jpSemiboldFont;

    SettingsManager? subscribedTo;

    /// <summary>
    /// Adds the text service with the app's own tables and fonts under the persistent parent. The settings
    /// service (SettingsManager) belongs in the start scene too; the tables follow its language.
    /// </summary>
    public static TextManager AddTo(GameObject persistentParent)
    {
        var go = new GameObject("TextManager");
        go.SetActive(false);
        go.transform.SetParent(persistentParent.transform, false);
        var tm = go.AddComponent<TextManager>();
        tm.TextList = DefaultTextList();
        tm.customFontAssets = DefaultFonts();
        tm.fallBackFontAssets = new() { new CustomFont { language = Settings.Language.EN, fontAsset = FontLibrary.For(FontLibrary.Script.Latin), meshFontAsset = FontLibrary.For(FontLibrary.Script.Latin) } };
        go.SetActive(true);
        return tm;
    }

    /// <summary>The start scene's tables: data/text/&lt;table&gt;/&lt;LANG&gt;.csv.</summary>
    public static TextListObject DefaultTextList() => TextListObject.FromData("TextList",
        ("UI", MessageText.UI), ("LanguageNames", MessageText.UI), ("Login", MessageText.UI), ("Menu", MessageText.UI),
        ("Version", MessageText.UI), ("Headband", MessageText.UI), ("Activity", MessageText.UI), ("Results", MessageText.UI), ("Account", MessageText.UI),
        ("Other", MessageText.Other), ("Training", MessageText.UI), ("Gallery", MessageText.UI), ("HelpGuide", MessageText.UI), ("Progress", MessageText.UI),
        ("Assessment", MessageText.UI), ("AssessmentWords", MessageText.UI), ("AssessmentItems", MessageText.UI),
        ("Programme", MessageText.UI), ("ChildAssessment", MessageText.UI), ("ChildAssessmentVisual", MessageText.UI));

    /// <summary>The writing system each language needs.</summary>
    public static FontLibrary.Script ScriptOf(Settings.Language language) => language switch
    {
        Settings.Language.CN => FontLibrary.Script.SimplifiedChinese,
        Settings.Language.ZH_TW => FontLibrary.Script.TraditionalChinese,
        Settings.Language.JP => FontLibrary.Script.Japanese,
        Settings.Language.KR => FontLibrary.Script.Korean,
        Settings.Language.TH => FontLibrary.Script.Thai,
        _ => FontLibrary.Script.Latin,
    };

    /// <summary>One UI font per language, EN to VN.</summary>
    public static List<CustomFont> DefaultFonts() => TextAssetCollection.TableLanguages
        .Select(l => new CustomFont { language = l, fontAsset = FontLibrary.For(ScriptOf(l)), meshFontAsset = FontLibrary.For(ScriptOf(l)) })
        .ToList();

    /// <summary>The settings' current language, or EN without a settings service.</summary>
    public static Settings.Language CurrentLanguage =>
        SettingsManager.instance?.settings is { } s ? s.currentLanguage : Settings.Language.EN;

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            // A scene's own text manager hands its list over as the game texts.
            var live = instance;
            live.GameTextList = TextList;
            live.UpdateGameDictionary(SettingsManager.instance?.settings is { } s ? s.currentLanguage : Settings.Language.EN);
            Destroy(this);
            return;
        }
        CultureInfo.DefaultThreadCurrentCulture = Culture;
        CultureInfo.CurrentCulture = Culture;
        instance = this;
        UpdateDictionary();
    }

    protected override void Start()
    {
        if (instance != this) return;
        var settingsManager = SettingsManager.instance;
        if (settingsManager is null)
        {
            UpdateDictionary();
            return;
        }
        subscribedTo = settingsManager;
        settingsManager.e_OnLanguageChanged += OnLanguageChanged;
        // The settings service may have started first and announced its language before we listened.
        if (settingsManager.settings is not null && settingsManager.settings.currentLanguage != prefLanguage) UpdateDictionary();
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null) subscribedTo.e_OnLanguageChanged -= OnLanguageChanged;
        subscribedTo = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnLanguageChanged() => UpdateDictionary();

    // ---- lookup ----

    /// <summary>The text of the key, looked up in every table; the key itself when no table has a text for it.</summary>
    public string GetLocalizedText(string key) => GetLocalizedText(key, MessageText.All) ?? key;

    /// <summary>
    /// With All, the first table (UI, Game, Other, Custom) that has the key, else the key itself. With a named
    /// table, that table only, and null when it lacks the key. A blank text gives the key.
    /// </summary>
    public string? GetLocalizedText(string key, MessageText messageType = MessageText.All)
    {
        string? found = null;
        if (messageType == MessageText.All)
        {
            foreach (var table in new[] { uiMessageLookup, gameMessageLookup, otherMessageLookup, customMessageLookup })
                if (table.TryGetValue(key, out found)) break;
            if (found is null) return key;
        }
        else if (!TableOf(messageType).TryGetValue(key, out found)) return null;
        return string.IsNullOrWhiteSpace(found) ? key : Format(found);
    }

    Dictionary<string, string> TableOf(MessageText t) => t switch
    {
        MessageText.UI => uiMessageLookup,
        MessageText.Game => gameMessageLookup,
        MessageText.Other => otherMessageLookup,
        _ => customMessageLookup,
    };

    /// <summary>Resolves the table escapes and the fullwidth punctuation of a stored text.</summary>
    public static string Format(string text)
    {
        text = text.Replace("\\n", "\n").Replace("\\\"", "\"").Replace('*', '"');
        var settings = SettingsManager.instance?.settings;
        if (settings is null || settings.currentLanguage == Settings.Language.EN) text = text.Replace('\uFF0C', ',');
        return text.Replace("\uFF0C", ", ").Replace('\uFF01', '!').Replace("\u3002", "\uFF61 ");
    }

    // ---- loading ----

    Settings.Language ResolveLanguage()
    {
        if (SettingsManager.instance?.settings is { } s) prefLanguage = s.currentLanguage;
        else if (prefLanguage == Settings.Language.NONE) prefLanguage = Settings.Language.EN;
        return prefLanguage;
    }

    /// <summary>Reloads the UI, Game and Other tables from the start scene's list in the current language.</summary>
    public void UpdateDictionary()
    {
        var language = ResolveLanguage();
        Debug.LogWarning(language.ToString());
        if (TextList is null) return;
        populateDictionaries(MessageText.Game, language, gameMessageLookup);
        populateDictionaries(MessageText.UI, language, uiMessageLookup);
        populateDictionaries(MessageText.Other, language, otherMessageLookup);
    }

    void populateDictionaries(MessageText classification, Settings.Language language, Dictionary<string, string> table)
    {
        var collections = TextList!.FindAssetsByType(classification);
        if (collections.Count == 0) return;
        table.Clear();
        foreach (var c in collections)
        {
            var asset = c.AssetFor(language);
            if (asset is null) continue;
            foreach (var row in CSVHandler.CsvToStringArr2D(asset, 1))
                if (row.Length >= 2) table.TryAdd(row[0], row[1]);
        }
    }

    public void SetGameTextList(TextListObject list)
    {
        GameTextList = list;
        UpdateGameDictionary();
    }

    public void UpdateGameDictionary() => UpdateGameDictionary(ResolveLanguage());

    /// <summary>Reloads the Game table from the game text list; bad rows are reported and skipped.</summary>
    public void UpdateGameDictionary(Settings.Language language)
    {
        var collections = GameTextList?.FindAssetsByType(MessageText.Game) ?? new();
        if (collections.Count == 0) return;
        gameMessageLookup.Clear();
        foreach (var c in collections)
        {
            var asset = c.AssetFor(language);
            if (asset is null) continue;
            var rows = CSVHandler.CsvToStringArr2D(asset, 1);
            for (int i = 0; i < rows.Count; i++)
                if (rows[i].Length < 2 || !gameMessageLookup.TryAdd(rows[i][0], rows[i][1])) ReportRow(c, rows[i], i);
        }
    }

    /// <summary>Adds the collection's rows in the table language; keys already present keep their text.</summary>
    public void AppendGameDictionary(TextAssetCollection collection)
    {
        var asset = collection.AssetFor(prefLanguage);
        if (asset is null) return;
        var rows = CSVHandler.CsvToStringArr2D(asset, 1);
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Length < 2) ReportRow(collection, rows[i], i);
            else gameMessageLookup.TryAdd(rows[i][0], rows[i][1]);
        }
    }

    static void ReportRow(TextAssetCollection c, string[] row, int index) =>
        Debug.LogError("Please fix. " + c.name + " " + (row.Length > 0 ? row[0] : "") + " line: " + (index + 1));

    // ---- fonts ----

    Settings.Language OrPref(Settings.Language l) => l == Settings.Language.NONE ? prefLanguage : l;

    CustomFont? SingleFor(Settings.Language language)
    {
        var l = OrPref(language);
        var matches = customFontAssets.Where(f => f.language == l).Take(2).ToList();
        return matches.Count == 1 ? matches[0] : null;
    }

    /// <summary>The UI font of the language (NONE: the table language); null unless exactly one is registered.</summary>
    public Font? GetLocalizedFont(Settings.Language language = Settings.Language.NONE) => SingleFor(language)?.fontAsset;

    /// <summary>The rich-text font of the language, else that of the single Normal fallback.</summary>
    public Font? GetLocalizedFontAsset(Settings.Language language = Settings.Language.NONE)
    {
        if (SingleFor(language)?.meshFontAsset is { } own) return own;
        var normal = fallBackFontAssets.Where(f => f.fontStyle == FontStyle.Normal).Take(2).ToList();
        return normal.Count == 1 ? normal[0].meshFontAsset : null;
    }

    public Font? GetFallBackFont(FontStyle style) =>
        (fallBackFontAssets.FirstOrDefault(f => f.fontStyle == style) ?? fallBackFontAssets.FirstOrDefault(f => f.fontStyle == FontStyle.Normal))?.fontAsset;
}
