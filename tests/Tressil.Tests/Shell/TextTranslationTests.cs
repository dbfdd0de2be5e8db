using System.Text.RegularExpressions;
using Engine;
using L = Tressil.Settings.Language;

namespace Tressil.Tests.Shell;

/// <summary>The translations of the shipped tables: complete where a language is authored, and carrying the English text's placeholders.</summary>
public class TextTranslationTests
{
    static string TextFolder => Path.Combine(Application.streamingAssetsPath, "text");

    static IEnumerable<string> Tables => Directory.GetDirectories(TextFolder).Select(Path.GetFileName).Order()!;

    static List<string[]> Rows(string table, L language) =>
        CSVHandler.CsvToStringArr2D(TextAsset.FromData("text/" + table + "/" + language + ".csv"), 1);

    static Dictionary<string, string> Texts(string table, L language) =>
        Rows(table, language).Where(r => r.Length >= 2).ToDictionary(r => r[0], r => r[1], StringComparer.Ordinal);

    // Simplified Chinese is translated in full; Traditional Chinese and Japanese in every table where they have begun.
    static readonly L[] LanguagesCompletedOnceBegun = { L.ZH_TW, L.JP };

    static bool HasAnyTranslation(string table, L language)
    {
        var english = Texts(table, L.EN);
        return Texts(table, language).Any(t => english.TryGetValue(t.Key, out var e) && t.Value != e);
    }

    public static TheoryData<string, L> TranslatedTables()
    {
        var data = new TheoryData<string, L>();
        foreach (var table in Tables)
        {
            data.Add(table, L.CN);
            foreach (var language in LanguagesCompletedOnceBegun)
                if (HasAnyTranslation(table, language)) data.Add(table, language);
        }
        return data;
    }

    // Names of games stay as they are in every language.
    static bool IsName(string key) => key.StartsWith("ActivityName_", StringComparison.Ordinal) || key.EndsWith("_Name", StringComparison.Ordinal);

    static readonly Regex Latin = new("[A-Za-z]", RegexOptions.Compiled);

    [Theory]
    [MemberData(nameof(TranslatedTables))]
    public void Every_english_key_has_a_translated_text(string table, L language)
    {
        var theirs = Texts(table, language);
        var faults = new List<string>();
        foreach (var (key, english) in Texts(table, L.EN))
        {
            if (!theirs.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text)) faults.Add(key + " has no text");
            else if (text == english && Latin.IsMatch(english) && !IsName(key)) faults.Add(key + " is still in English");
        }
        Assert.True(faults.Count == 0, table + "/" + language + ".csv: " + string.Join("; ", faults));
    }

    // What code fills in or the renderer reads: {0}-style and "@" and "x1"-style slots, rich-text tags, and "\n" line breaks.
    static readonly Regex Placeholder = new(@"\{\d+(?:[,:][^}]*)?\}|@|(?<![A-Za-z0-9])x\d+(?![0-9])|<[^<>]+>|\\n", RegexOptions.Compiled);

    static string Placeholders(string text) => string.Join(" ", Placeholder.Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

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
        var english = Texts(table, L.EN);
        var faults = new List<string>();
        foreach (var language in TextAssetCollection.TableLanguages.Where(l => l != L.EN))
            foreach (var (key, text) in Texts(table, language))
                if (english.TryGetValue(key, out var e) && Placeholders(text) != Placeholders(e))
                    faults.Add(language + " " + key + ": [" + Placeholders(text) + "] instead of [" + Placeholders(e) + "]");
        Assert.True(faults.Count == 0, table + ": " + string.Join("; ", faults));
    }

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
        foreach (var language in Enum.GetValues<L>().Where(l => File.Exists(Path.Combine(TextFolder, "Progress", l + ".csv"))))
            Assert.Equal(Texts("Training", language)["Flexibility"], Texts("Progress", language)["Main_Multitasking"]);
    }
}
