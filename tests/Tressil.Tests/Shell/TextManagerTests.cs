/*
 * Exercises TextManager against small in-memory tables: lookup, text clean-up, language changes,
 * game rows, start order and fonts, followed by TextAssetCollection's own lookups. Most tests open
 * a HeadlessHost, add a manager through TextKit.AddManager and, where the language matters, a
 * settings service through AddSettings or Apply. Objects that must start, hand over or be
 * destroyed need a host.Step() before the result is checked. TextManager.instance and
 * SettingsManager.instance are shared static state, so each test disposes its host at the end.
 */
using System.Globalization;
using Engine;
using Engine.Hosts;
using Engine.UI;
using static Tressil.Tests.Shell.TextKit;
using L = Tressil.Settings.Language;
using MT = Tressil.TextManager.MessageText;

namespace Tressil.Tests.Shell;

public class TextManagerTests
{
    /// <summary>
    /// "Both" has a different text in each table and language, so the result tells which table
    /// answered. The JP tables hold only "Both"; the other keys exist in the remaining languages.
    /// </summary>
    static TextListObject UiAndGame() => List(
        Collection("UI", MT.UI, Table("Both,ui text", "Blank,   ", "OnlyUi,only ui"), (L.JP, Table("Both,ui JP"))),
        Collection("Game", MT.Game, Table("Both,game text", "OnlyGame,only game"), (L.JP, Table("Both,game JP"))));

    /// <summary>
    /// MT.All tries the UI table before the game table and returns the key itself when nothing is
    /// found, while a lookup in one named table returns null. A text of spaces is different: it
    /// gives the key back even when the UI table is named.
    /// </summary>
    [Theory]
    [InlineData("Both", MT.All, "ui text")]
    [InlineData("Both", MT.Game, "game text")]
    [InlineData("OnlyGame", MT.All, "only game")]
    [InlineData("Missing", MT.All, "Missing")]
    [InlineData("Missing", MT.Game, null)]
    [InlineData("OnlyUi", MT.Game, null)]
    [InlineData("Blank", MT.All, "Blank")]
    [InlineData("Blank", MT.UI, "Blank")]
    [InlineData("OnlyUi", MT.Custom, null)]
    public void Lookups_search_every_table_or_only_the_named_one(string key, MT type, string? expected)
    {
        using var host = new HeadlessHost();
        var tm = AddManager(UiAndGame());
        Assert.Equal(expected, tm.GetLocalizedText(key, type));
    }

    /// <summary>
    /// The first argument is the cell as stored, so "Two\\nlines" holds a backslash and an n that
    /// the lookup must turn into a line break. A fullwidth comma becomes a plain comma, with a
    /// space after it in Japanese, and U+3002 becomes U+FF61 plus a space. The @ and # signs come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Two\\nlines", L.EN, "Two\nlines")]
    [InlineData("Say *hello* now", L.EN, "Say \"hello\" now")]
    [InlineData("Say \\\"hi\\\" now", L.EN, "Say \"hi\" now")]   // a quote ending a cell would be trimmed
    [InlineData("red\uFF0Cblue", L.EN, "red,blue")]
    [InlineData("red\uFF0Cblue", L.JP, "red, blue")]
    [InlineData("red\uFF0Cblue", L.NONE, "red,blue")]          // no settings service
    [InlineData("Go\uFF01", L.CN, "Go!")]
    [InlineData("Done\u3002", L.EN, "Done\uFF61 ")]
    [InlineData("Done\u3002", L.CN, "Done\uFF61 ")]
    [InlineData("Pay @1 for #", L.EN, "Pay @1 for #")]
    public void Found_texts_resolve_escapes_and_fullwidth_punctuation(string stored, L language, string shown)
    {
        using var host = new HeadlessHost();
        var tm = AddManager(List(Collection("UI", MT.UI, Table("k," + stored))));
        // NONE marks the case without a settings service and is never applied as a language. In
        // the other cases the language is set after the manager exists, so it reaches the tables
        // through the running service.
        if (language != L.NONE) AddSettings(host, language);
        Assert.Equal(shown, tm.GetLocalizedText("k"));
    }

    [Fact]
    public void The_first_row_of_a_key_wins_and_game_loads_report_the_rest()
    {
        using var host = new HeadlessHost();
        // Holds both faults in one table: a repeated key and a row without a text. The valid row
        // after them shows that loading carries on.
        var table = Table("dup,first", "dup,second", "short", "ok,fine");
        var tm = AddManager(List(Collection("UI", MT.UI, table)));
        Assert.Equal("first", tm.GetLocalizedText("dup"));
        // The same faulty table loads silently as part of the manager's own list; only the
        // SetGameTextList call below reports it.
        Assert.Empty(host.Errors());

        tm.SetGameTextList(List(Collection("Words", MT.Game, table)));
        Assert.Equal("first", tm.GetLocalizedText("dup", MT.Game));
        Assert.Equal("fine", tm.GetLocalizedText("ok", MT.Game));
        // Line numbers count from 1 after the header: "dup,second" is 2 and "short" is 3.
        Assert.Equal(new[] { "Please fix. Words dup line: 2", "Please fix. Words short line: 3" }, host.Errors());
    }

    [Fact]
    public void Quoted_texts_keep_their_commas_and_crlf_tables_lose_the_carriage_returns()
    {
        using var host = new HeadlessHost();
        var tm = AddManager(List(Collection("UI", MT.UI, "Key,Text\r\nhint,\"First, tap here\"\r\nplain,Plain\r\n")));
        Assert.Equal("First, tap here", tm.GetLocalizedText("hint"));
        Assert.Equal("Plain", tm.GetLocalizedText("plain"));
    }

    [Fact]
    public void A_language_change_reloads_ui_and_other_tables_and_the_start_scenes_game_rows()
    {
        using var host = new HeadlessHost();
        var tm = AddManager(UiAndGame());
        AddSettings(host, L.EN);
        // This replaces the game rows that came from the manager's own list, so "Both" now gives
        // "activity" and "Level" becomes known.
        tm.SetGameTextList(List(Collection("Activity", MT.Game, Table("Both,activity", "Level,Level"), (L.JP, Table("Both,activity JP", "Level,Level JP")))));
        Assert.Equal("activity", tm.GetLocalizedText("Both", MT.Game));

        // The change reloads from the manager's own list, so the game rows are those of UiAndGame
        // again and "Level" is gone.
        Apply(L.JP);
        Assert.Equal(L.JP, tm.prefLanguage);
        Assert.Equal("ui JP", tm.GetLocalizedText("Both"));
        Assert.Equal("game JP", tm.GetLocalizedText("Both", MT.Game));    // the start scene's game rows until the scene reloads
        Assert.Null(tm.GetLocalizedText("Level", MT.Game));

        // Rebuilds the game rows from the list last passed to SetGameTextList, now in the current
        // language, which brings "Level" back as its JP text.
        tm.UpdateGameDictionary();
        Assert.Equal("Level JP", tm.GetLocalizedText("Level", MT.Game));
    }

    [Fact]
    public void A_list_without_a_class_leaves_that_table_alone()
    {
        using var host = new HeadlessHost();
        var tm = AddManager(List(Collection("UI", MT.UI, Table("a,A"))));
        // Put straight into the lookup, so it is in no list and any rebuild of the game table
        // would lose it. Neither call below supplies a Game collection, so the entry has to
        // survive both.
        tm.gameMessageLookup["kept"] = "yes";
        tm.UpdateDictionary();
        tm.SetGameTextList(List(Collection("UIOnly", MT.UI, Table("b,B"))));
        Assert.Equal("yes", tm.GetLocalizedText("kept", MT.Game));
    }

    [Fact]
    public void Appended_game_rows_do_not_replace_present_keys()
    {
        using var host = new HeadlessHost();
        var tm = AddManager(UiAndGame());
        // "Both" is already present and keeps "game text"; only "New" is added.
        tm.AppendGameDictionary(Collection("More", MT.Game, Table("Both,other", "New,new text")));
        Assert.Equal("game text", tm.GetLocalizedText("Both", MT.Game));
        Assert.Equal("new text", tm.GetLocalizedText("New", MT.Game));
    }

    [Fact]
    public void A_scenes_own_text_manager_hands_over_its_list_as_the_game_texts()
    {
        using var host = new HeadlessHost();
        // Created first, so this one holds TextManager.instance when the second manager arrives.
        var live = AddManager(UiAndGame());
        AddSettings(host, L.JP);
        var copy = AddManager(List(Collection("Scene", MT.Game, Table("Both,scene"), (L.JP, Table("Both,scene JP")))));
        host.Step();
        Assert.Same(live, TextManager.instance);
        // The second manager is destroyed once its list is handed over, and a destroyed engine
        // object converts to false.
        Assert.False(copy);
        // The list arrives after the language was set, so the rows must be read in the live
        // manager's language, not in English.
        Assert.Equal("scene JP", live.GetLocalizedText("Both", MT.Game));
    }

    [Fact]
    public void The_tables_follow_a_settings_service_that_started_first()
    {
        using var host = new HeadlessHost();
        new GameObject("SettingsHost").AddComponent<JapaneseSettings>();   // starts, and announces JP, before the text service listens
        var tm = AddManager(UiAndGame());
        // The announcement has already passed when the manager starts, so this only works if the
        // manager asks the service for its language itself.
        host.Step();
        Assert.Equal("ui JP", tm.GetLocalizedText("Both"));
    }

    /// <summary>
    /// Makes JP the language the service starts with, so the test needs no Apply call, which would
    /// raise a change the manager could hear.
    /// </summary>
    sealed class JapaneseSettings : SettingsManager
    {
        protected override Settings CreateSettings() => new() { currentLanguage = L.JP };
    }

    [Fact]
    public void Without_a_settings_service_the_tables_are_english()
    {
        using var host = new HeadlessHost();
        var tm = AddManager(UiAndGame());
        host.Step();
        Assert.Equal(L.EN, tm.prefLanguage);
        Assert.Equal("ui text", tm.GetLocalizedText("Both"));
    }

    [Fact]
    public void The_service_fixes_the_culture_to_us_english()
    {
        // The culture outlives the host, so it is put back in the finally block; otherwise later
        // code in this context would format numbers and dates differently.
        var before = CultureInfo.CurrentCulture;
        try
        {
            using var host = new HeadlessHost();
            // German writes 1.5 as "1,5", so the assertions below can pass only if the manager
            // replaced this culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            AddManager(UiAndGame());
            Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
            Assert.Equal("1.5", 1.5.ToString());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Destroyed_it_stops_listening_to_the_language()
    {
        using var host = new HeadlessHost();
        var tm = AddManager(UiAndGame());
        var sm = AddSettings(host, L.EN);
        // The settings service stays alive, so its event would keep calling the destroyed manager
        // if the manager did not unsubscribe.
        EngineObject.Destroy(tm.gameObject);
        host.Step();
        Assert.Null(TextManager.instance);
        Assert.DoesNotContain(Listeners(sm, "e_OnLanguageChanged"), d => ReferenceEquals(d.Target, tm));
    }

    /// <summary>
    /// Reads the private field behind a field-like event, which has the event's name. GetField does
    /// not return private fields of a base class, so the owner must be of the very type that
    /// declares the event, not a subclass such as JapaneseSettings. An event without listeners is
    /// null and gives an empty array.
    /// </summary>
    internal static Delegate[] Listeners(object owner, string eventName)
    {
        var field = owner.GetType().GetField(eventName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        return (field.GetValue(owner) as Delegate)?.GetInvocationList() ?? Array.Empty<Delegate>();
    }

    // ---- fonts ----

    [Theory]
    [InlineData(L.EN, FontLibrary.Script.Latin)]
    [InlineData(L.CN, FontLibrary.Script.SimplifiedChinese)]
    [InlineData(L.ZH_TW, FontLibrary.Script.TraditionalChinese)]
    [InlineData(L.JP, FontLibrary.Script.Japanese)]
    [InlineData(L.KR, FontLibrary.Script.Korean)]
    [InlineData(L.TH, FontLibrary.Script.Thai)]
    [InlineData(L.VN, FontLibrary.Script.Latin)]
    [InlineData(L.TR, FontLibrary.Script.Latin)]
    public void Each_language_gets_the_font_of_its_script(L language, FontLibrary.Script script)
    {
        Assert.Equal(script, TextManager.ScriptOf(language));
        var fonts = TextManager.DefaultFonts();
        // Compares in order, so the default fonts must hold one entry for each table language, in
        // the same sequence as TableLanguages.
        Assert.Equal(TextAssetCollection.TableLanguages, fonts.Select(f => f.language));
        Assert.Same(FontLibrary.For(script), fonts.Single(f => f.language == language).fontAsset);
    }

    [Fact]
    public void Fonts_are_given_only_for_exactly_one_entry_and_otherwise_fall_back()
    {
        using var host = new HeadlessHost();
        var tm = AddManager(UiAndGame());
        // Each font is a separate object with a file of its own, so Assert.Same can tell which
        // entry was chosen.
        Font en = Font(host, "en"), jp = Font(host, "jp"), jpRich = Font(host, "jpRich"), bold = Font(host, "bold"), normal = Font(host, "normal");
        // KR is listed twice on purpose, with different fonts, to make the choice ambiguous. EN
        // has no meshFontAsset, which sends the rich-text lookup to the fallback list.
        tm.customFontAssets = new()
        {
            new() { language = L.EN, fontAsset = en },
            new() { language = L.JP, fontAsset = jp, meshFontAsset = jpRich },
            new() { language = L.KR, fontAsset = en },
            new() { language = L.KR, fontAsset = jp },
        };
        tm.fallBackFontAssets = new()
        {
            new() { fontStyle = FontStyle.Bold, fontAsset = bold, meshFontAsset = bold },
            new() { fontStyle = FontStyle.Normal, fontAsset = normal, meshFontAsset = normal },
        };

        Assert.Same(en, tm.GetLocalizedFont());                   // NONE: the table language
        Assert.Same(jp, tm.GetLocalizedFont(L.JP));
        Assert.Null(tm.GetLocalizedFont(L.KR));                   // two entries
        Assert.Null(tm.GetLocalizedFont(L.DE));                   // none
        Assert.Same(jpRich, tm.GetLocalizedFontAsset(L.JP));
        Assert.Same(normal, tm.GetLocalizedFontAsset(L.EN));      // no rich-text font of its own
        Assert.Same(bold, tm.GetFallBackFont(FontStyle.Bold));
        // Italic has no entry of its own, so the Normal one is used.
        Assert.Same(normal, tm.GetFallBackFont(FontStyle.Italic));
    }

    // ---- collections ----

    [Theory]
    [InlineData(L.EN, "English")]
    [InlineData(L.CN, "简体中文")]
    [InlineData(L.JP, "日本語")]
    [InlineData(L.KR, "한국어")]
    [InlineData(L.ZH_TW, "繁體中文")]
    [InlineData(L.TH, "ภาษาไทย")]
    [InlineData(L.DE, "Deutsch")]
    [InlineData(L.HU, "Magyar")]
    [InlineData(L.ES, "Español")]
    [InlineData(L.TR, "Türkçe")]
    [InlineData(L.PL, "Polski")]
    [InlineData(L.ID, "Bahasa Indonesia")]
    [InlineData(L.MY, "Bahasa Melayu")]
    [InlineData(L.RO, "Română")]
    [InlineData(L.VN, "Tiếng Việt")]
    public void Each_language_is_named_in_its_own_words(L language, string name)
    {
        // Reads the shipped tables, so a changed language name must be changed in the cases above
        // as well.
        var names = TextAssetCollection.FromData("LanguageNames", MT.UI);
        Assert.Equal(name, names.GetLanguageName(language));
    }

    [Fact]
    public void Specific_and_all_translations_match_keys_in_any_case()
    {
        // The same key is written in three casings across EN, DE and CN. Languages without a table
        // of their own get the English one from TextKit.Collection.
        var c = Collection("Names", MT.UI, Table("German,German", "Empty,"), (L.DE, Table("german,Deutsch")), (L.CN, Table("GERMAN,德语", "x,\0")));
        Assert.Equal("Deutsch", c.GetSpecificTranslation("GERMAN", L.DE));
        // A blank text and an unknown key both give back the key that was asked for.
        Assert.Equal("Empty", c.GetSpecificTranslation("Empty", L.EN));
        Assert.Equal("Nope", c.GetSpecificTranslation("Nope", L.DE));
        string Repeat(int n) => string.Concat(Enumerable.Repeat("german||", n));
        // One lower-cased text for each table language, in TableLanguages order, each followed by
        // "||": EN, CN, four with the English text, DE, then eight more, 15 in all. Adding or
        // moving a language changes these counts.
        Assert.Equal("german||德语||" + Repeat(4) + "deutsch||" + Repeat(8), c.GetAllKeyTranslations("German"));
        Assert.Equal("Language", c.GetLanguageName(L.CN));        // its row holds only U+0000
        // The English keys come back in their own casing, without "x", which only the CN table
        // has.
        Assert.Equal(new[] { "German", "Empty" }, c.GetAllKeys());
    }
}
