/*
 * Compares each shipped translation with the English table: it must have a text, must not still be
 * English unless SameAsEnglish allows it, and must carry the same placeholders. Texts turns a
 * table file into a key-to-text dictionary, and the theories run it for the tables and languages
 * found on disk and in TableLanguages. SameAsEnglish holds the exceptions and is itself tested, so
 * that a listed word which no text needs any more makes a test fail. Faults are gathered into one
 * message instead of stopping at the first.
 */
using System.Text.RegularExpressions;
using Engine;
using L = Tressil.Settings.Language;

namespace Tressil.Tests.Shell;

/// <summary>The translations of the shipped tables: complete in every language, and carrying the English text's placeholders.</summary>
public class TextTranslationTests
{
    static string TextFolder => Path.Combine(Application.streamingAssetsPath, "text");

    /// <summary>
    /// Sorted because the order in which the file system lists directories is not fixed, and it
    /// would otherwise set the order of the test cases.
    /// </summary>
    static IEnumerable<string> Tables => Directory.GetDirectories(TextFolder).Select(Path.GetFileName).Order()!;

    static List<string[]> Rows(string table, L language) =>
        CSVHandler.CsvToStringArr2D(TextAsset.FromData("text/" + table + "/" + language + ".csv"), 1);

    /// <summary>
    /// Rows without a text cell are dropped here, so their keys later count as missing. A key that
    /// occurs twice makes ToDictionary throw, which fails the calling test.
    /// </summary>
    static Dictionary<string, string> Texts(string table, L language) =>
        Rows(table, language).Where(r => r.Length >= 2).ToDictionary(r => r[0], r => r[1], StringComparer.Ordinal);

    /// <summary>
    /// English is left out because it is the reference the others are compared with.
    /// </summary>
    public static TheoryData<string, L> TablesAndLanguages()
    {
        var data = new TheoryData<string, L>();
        foreach (var table in Tables)
            foreach (var language in TextAssetCollection.TableLanguages.Where(l => l != L.EN)) data.Add(table, language);
        return data;
    }

    /// <summary>
    /// Decides whether an unchanged text can count as untranslated at all: one without any letter
    /// from A to Z, such as a number or a lone "@", may be the same in every language.
    /// </summary>
    static readonly Regex Latin = new("[A-Za-z]", RegexOptions.Compiled);

    [Theory]
    [MemberData(nameof(TablesAndLanguages))]
    public void Every_english_key_has_a_translated_text(string table, L language)
    {
        var theirs = Texts(table, language);
        var faults = new List<string>();
        foreach (var (key, english) in Texts(table, L.EN))
        {
            // A missing key and a blank text are the same fault. The second branch is reached only
            // with a real text, so each key is reported at most once.
            if (!theirs.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text)) faults.Add(key + " has no text");
            else if (text == english && Latin.IsMatch(english) && !SameAsEnglish.Allowed(language, key, text)) faults.Add(key + " is still in English");
        }
        Assert.True(faults.Count == 0, table + "/" + language + ".csv: " + string.Join("; ", faults));
    }

    public static TheoryData<L> Languages()
    {
        var data = new TheoryData<L>();
        foreach (var language in TextAssetCollection.TableLanguages.Where(l => l != L.EN)) data.Add(language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_word_the_language_shares_with_english_is_one_of_its_texts(L language)
    {
        // A word left on the list after its text was translated would let that text slip back into English.
        var same = new HashSet<string>(StringComparer.Ordinal);
        // The words are gathered over all the tables before the check, since the list does not say
        // which table a word is from. One text equal to its English one, in any table, is enough
        // to keep a word listed.
        foreach (var table in Tables)
        {
            var theirs = Texts(table, language);
            // A key the language lacks gives null, which equals no English text, so it cannot
            // justify a listed word.
            same.UnionWith(Texts(table, L.EN).Where(e => theirs.GetValueOrDefault(e.Key) == e.Value).Select(e => e.Value));
        }
        // For a language without a list, WordsOf is empty and this passes with nothing to check.
        Assert.All(SameAsEnglish.WordsOf(language), w => Assert.Contains(w, same));
    }

    /// <summary>
    /// The cases reach different rules: the first two pass by key prefix, "SpO2" as a symbol and
    /// Spanish "No" by the word list. "General" is listed for Spanish, but Vietnamese has no list,
    /// so it is refused there.
    /// </summary>
    [Theory]
    [InlineData(L.KR, "ActivityName_Game1", "Tap Test", true)]          // a game's name
    [InlineData(L.DE, "T_Q1_Names_1", "Anna", true)]                    // a person's name
    [InlineData(L.TR, "EEG_Spo2", "SpO2", true)]                        // a symbol
    [InlineData(L.ES, "No", "No", true)]                                // a word Spanish shares
    [InlineData(L.TR, "No", "No", false)]                               // but Turkish does not
    [InlineData(L.VN, "Settings_General", "General", false)]
    public void Names_symbols_and_listed_words_may_stay_as_in_english(L language, string key, string text, bool allowed) =>
        Assert.Equal(allowed, SameAsEnglish.Allowed(language, key, text));

    // What code fills in or the renderer reads: {0}-style and "@" and "x1"-style slots, rich-text tags, and "\n" line breaks.
    static readonly Regex Placeholder = new(@"\{\d+(?:[,:][^}]*)?\}|@|(?<![A-Za-z0-9])x\d+(?![0-9])|<[^<>]+>|\\n", RegexOptions.Compiled);

    /// <summary>
    /// Sorting lets a translation move its placeholders, so "{1} of {0}" equals "{0} of {1}".
    /// Repeats are kept, so using "@" once where English has it twice is still a difference.
    /// </summary>
    static string Placeholders(string text) => string.Join(" ", Placeholder.Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    /// <summary>
    /// In "max2" and "box10" a letter stands before the x, which the pattern's lookbehind rejects;
    /// in "x1," nothing but a space does. The expected strings are in ordinal order, where "&lt;"
    /// comes before the backslash and "@" before "x".
    /// </summary>
    [Theory]
    [InlineData("Score {1} of {0}", "{0} {1}")]
    [InlineData("Level x1, best x2: @", "@ x1 x2")]
    [InlineData("I agree to the <link=/terms>Terms</link>.\\nThanks", "</link> <link=/terms> \\n")]
    [InlineData("max2 and box10 are words, not slots", "")]
    public void Placeholders_are_found_in_a_text(string text, string expected) => Assert.Equal(expected, Placeholders(text));

    public static TheoryData<string> TableNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in Tables) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Every_text_keeps_the_placeholders_of_the_english_one(string table)
    {
        // English is read once and serves all the languages. A key it does not have is passed over
        // below, as there is nothing to compare it with.
        var english = Texts(table, L.EN);
        var faults = new List<string>();
        foreach (var language in TextAssetCollection.TableLanguages.Where(l => l != L.EN))
            foreach (var (key, text) in Texts(table, language))
                if (english.TryGetValue(key, out var e) && Placeholders(text) != Placeholders(e))
                    faults.Add(language + " " + key + ": [" + Placeholders(text) + "] instead of [" + Placeholders(e) + "]");
        Assert.True(faults.Count == 0, table + ": " + string.Join("; ", faults));
    }

    /// <summary>
    /// English is checked too, unlike in the translation tests. A row such as hint,First, tap here
    /// splits into three cells, and Texts would then keep only "First" as the text.
    /// </summary>
    [Theory]
    [MemberData(nameof(TableNames))]
    public void Every_row_is_one_key_and_one_text(string table)
    {
        // A comma left unquoted cuts the text short without any other sign.
        var faults = TextAssetCollection.TableLanguages
            .SelectMany(l => Rows(table, l).Where(r => r.Length != 2).Select(r => l + ": " + string.Join(" | ", r)))
            .ToList();
        Assert.True(faults.Count == 0, table + " rows that are not key,text: " + string.Join("; ", faults));
    }

    [Fact]
    public void The_fifth_category_has_one_name_on_the_progress_gauges_and_on_the_training_panel()
    {
        // Goes by the Progress files that exist, not by TableLanguages. Each such language also
        // needs the Training table, and a key missing from either one throws. The two keys differ
        // in name but must hold the same text, so a translator who changes one has to change the
        // other.
        foreach (var language in Enum.GetValues<L>().Where(l => File.Exists(Path.Combine(TextFolder, "Progress", l + ".csv"))))
            Assert.Equal(Texts("Training", language)["Flexibility"], Texts("Progress", language)["Main_Multitasking"]);
    }
}

/// <summary>
/// Where a language's text may be the English one: names, symbols and units, and the few words the language truly
/// shares with English (as its translators listed them). Everything else must be translated.
/// </summary>
internal static class SameAsEnglish
{
    // Games and people keep their names in every language.
    static readonly string[] NameKeyPrefixes = { "ActivityName_", "T_Q1_Names_", "Name_M_", "Name_F_" };
    /// <summary>
    /// These are whole keys compared by exact case, unlike the prefixes above: "MARY" is exempt,
    /// but a longer key that begins with it is not.
    /// </summary>
    static readonly HashSet<string> PersonNameKeys = new(StringComparer.Ordinal) { "BILLY", "HARRY", "JACK", "JAMES", "JANE", "JILL", "JOHN", "MARY", "MOLLY", "SALLY", "THOMAS" };

    // The headband's short name, units and the EEG bands' Greek names, written so wherever Latin letters are.
    static readonly HashSet<string> Symbols = new(StringComparer.Ordinal) { "CL", "SpO2", "bpm", "@ km/h", "Alpha", "Beta", "Gamma", "Delta", "Theta" };

    /// <summary>
    /// Ordinal sets keep casing significant, so listing "bonus" does not also allow "Bonus".
    /// </summary>
    static HashSet<string> Words(params string[] words) => new(words, StringComparer.Ordinal);

    /// <summary>
    /// An entry must equal the whole text, not a word within it, which is why Indonesian lists both
    /// "Level" and "Level: @". A language without an entry shares no words. Each word added here
    /// must match a text that really is the same in that language, or the test over WordsOf fails.
    /// </summary>
    static readonly Dictionary<L, HashSet<string>> SharedWords = new()
    {
        [L.DE] = Words("April", "Arm", "August", "Baseball", "Basketball", "Beige", "Budget", "Bus", "Chile", "China", "Durian", "Finger", "Giraffe", "Gold", "Golf", "Hand", "Hockey", "Iris", "Japan", "Judo", "Korea", "Laptop", "Lotus", "Mango", "November", "OK", "Orange", "Panda", "Papaya", "Pause", "Peru", "Pizza", "Portugal", "Rose", "September", "Shampoo", "Skateboard", "Sofa", "Standard", "Taxi", "Tennis", "Thailand", "Tiger", "Toaster", "Training", "USA", "Version", "Vietnam", "Volleyball", "Winter", "Wolf", "Zebra"),
        [L.HU] = Words("Baseball", "Chile", "December", "Durian", "E-mail", "Golf", "India", "Kenya", "Korea", "Laptop", "November", "OK", "Panda", "Peru", "Pizza", "Taxi", "Thai", "USA", "Zebra"),
        [L.ES] = Words("Argentina", "Australia", "Austria", "bonus", "chef", "Chile", "China", "Combo", "Combos", "detective", "General", "Golf", "Hockey", "India", "Judo", "Magnolia", "Mango", "No", "Panda", "Papaya", "Pizza", "Portugal", "Taxi", "Total", "Tractor", "Vietnam"),
        [L.TR] = Words("Badminton", "bonus", "Durian", "Golf", "Judo", "Kenya", "Mango", "Panda", "Papaya", "Peru", "pilot", "Pizza", "Vietnam", "Zebra"),
        [L.PL] = Words("Australia", "Austria", "Badminton", "Baseball", "Chile", "Durian", "E-mail", "Golf", "Judo", "Korea", "Laptop", "Magnolia", "Mango", "Melon", "Ocean", "OK", "Panda", "Peru", "pilot", "Pizza", "reporter", "student", "Surfing", "USA", "Zebra"),
        [L.ID] = Words("April", "Argentina", "Australia", "Austria", "bonus", "build", "Bus", "Diploma", "Durian", "Golf", "India", "Iris", "Judo", "Kenya", "KEYBOARD", "Korea", "Laptop", "Lavender", "Lemon", "Level", "Level: @", "Magnolia", "Melon", "MOUSE", "November", "OK", "Panda", "Peru", "pilot", "Pizza", "Portugal", "September", "Sofa", "Thai", "Thailand", "Total", "Tulip", "Vietnam", "Violet", "Volume", "Zebra"),
        [L.MY] = Words("April", "Argentina", "Australia", "Austria", "Badminton", "bonus", "Brazil", "Chile", "China", "Diploma", "Durian", "Finland", "Golf", "Greece", "India", "Ireland", "Iris", "Judo", "Jun", "Kenya", "Korea", "Lavender", "Lemon", "Magnolia", "Mexico", "Norway", "November", "OK", "Panda", "Pentagon", "Peru", "Poland", "Portugal", "September", "Sofa", "Standard", "Sweden", "Thai", "Thailand", "Tomato", "Tulip", "UK", "Van", "Vietnam", "Violet"),
        [L.RO] = Words("Argentina", "August", "Australia", "Austria", "Badminton", "Baseball", "bonus", "Broccoli", "Canada", "Canoe", "Chile", "China", "Combo", "Contact", "dentist", "designer", "Durian", "E-mail", "Golf", "Hexagon", "Hibiscus", "India", "Iris", "Judo", "Kenya", "Laptop", "Lotus", "magician", "manager", "Mango", "MOUSE", "Ocean", "OK", "Panda", "Papaya", "Pentagon", "Peru", "pianist", "pilot", "Pizza", "poet", "reporter", "sculptor", "Skateboard", "Standard", "student", "Surfing", "Taxi", "Total", "Tractor", "Vietnam"),
    };

    /// <summary>
    /// Gives an empty set for a language without a list, so callers need no check for null.
    /// </summary>
    public static IReadOnlyCollection<string> WordsOf(L language) => SharedWords.TryGetValue(language, out var w) ? w : new HashSet<string>();

    /// <summary>
    /// The key rules and the symbols hold for every language; only the last test depends on the
    /// language. A key rule exempts whatever text the key has, so a new key that ends in "_Name" is
    /// no longer checked for being left in English.
    /// </summary>
    public static bool Allowed(L language, string key, string text) =>
        NameKeyPrefixes.Any(p => key.StartsWith(p, StringComparison.Ordinal)) || key.EndsWith("_Name", StringComparison.Ordinal) || PersonNameKeys.Contains(key)
        || Symbols.Contains(text) || WordsOf(language).Contains(text);
}
