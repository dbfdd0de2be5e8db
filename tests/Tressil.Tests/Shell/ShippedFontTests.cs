/*
 * Compares the characters of the shipped texts with the glyphs of the shipped fonts. Each test
 * gets a fresh instance, whose constructor points the static font library at the shipped font
 * folder and whose Dispose puts it back. Language tables are checked row by row on their visible
 * text, and other data files line by line. Both go through Unshown, which splits a text into font
 * runs and returns the characters that the font chosen for a run cannot draw. Faults are gathered
 * in a list, so one failing run names all of them.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using L = Tressil.Settings.Language;

namespace Tressil.Tests.Shell;

/// <summary>Every text the program ships against the fonts it ships: no label may draw a character without a glyph.</summary>
public sealed class ShippedFontTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// fonts are loaded.
    /// </summary>
    readonly HeadlessHost host = new();
    static string DataFolder => Application.streamingAssetsPath;

    public ShippedFontTests() => FontLibrary.UseShippedFonts(Path.Combine(DataFolder, "fonts"));

    /// <summary>
    /// The font library is static and outlives the test, so without the reset later tests would go
    /// on using the shipped fonts.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        FontLibrary.Reset(null);
    }

    /// <summary>
    /// The test runner calls this to list the cases, before any instance or host of this class
    /// exists, so it may use only static members. Every folder under "text" becomes one case.
    /// </summary>
    public static TheoryData<string> TableNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in Directory.GetDirectories(Path.Combine(DataFolder, "text"))) data.Add(Path.GetFileName(t));
        return data;
    }

    /// <summary>The characters of the text that no font drawing it has, as "U+XXXX 'c'".</summary>
    static IEnumerable<string> Unshown(Font preferred, string text)
    {
        // A run is a stretch of text drawn with one font, perhaps a fallback, so each character is
        // compared with the font that would really draw it and not just with the preferred one.
        foreach (var run in FontLibrary.Runs(preferred, text))
        {
            var coverage = FontLibrary.Coverage(run.font);
            for (int i = run.start; i < run.start + run.length; i++)
            {
                // The index goes in by reference so that a character stored as two UTF-16 units
                // can be read as one code point and stepped over whole.
                int cp = FontLibrary.CodepointAt(text, ref i);
                if (!FontLibrary.Invisible(cp) && !coverage.Contains(cp)) yield return "U+" + cp.ToString("X4") + " '" + char.ConvertFromUtf32(cp) + "'";
            }
        }
    }

    /// <summary>Characters a language's own font must have, so its texts do not mix in another language's glyphs.</summary>
    static bool OwnScript(L language, int cp)
    {
        // In these patterns "and" binds tighter than "or", so each pair of bounds forms one range.
        // U+4E2D falls in the second range and counts as han; U+3042 falls in none, but still
        // counts for JP through the kana range below.
        bool han = cp is >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF;
        return language switch
        {
            L.CN or L.ZH_TW => han,
            L.JP => han || cp is >= 0x3040 and <= 0x30FF,
            L.KR => cp is >= 0xAC00 and <= 0xD7AF or >= 0x3130 and <= 0x318F,
            L.TH => cp is >= 0x0E00 and <= 0x0E7F,
            _ => false,
        };
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Every_text_of_the_table_has_a_glyph_for_each_character_in_every_language(string table)
    {
        var faults = new List<string>();
        foreach (var language in TextAssetCollection.TableLanguages)
        {
            var preferred = FontLibrary.For(TextManager.ScriptOf(language));
            // A built-in font here would mean that the language fell back, and the checks below
            // would then say nothing about the shipped fonts.
            Assert.False(preferred.isBuiltIn, language + " has no shipped font");
            var own = FontLibrary.Coverage(preferred);
            // The 1 skips the heading line. Of each row, the first cell is the key used in the
            // fault messages and the second is the text.
            foreach (var row in CSVHandler.CsvToStringArr2D(TextAsset.FromData("text/" + table + "/" + language + ".csv"), 1))
            {
                if (row.Length < 2) continue;
                // Markup tags are never drawn, so only the visible part is checked.
                var visible = RichText.Parse(row[1]).visible;
                foreach (var c in Unshown(preferred, visible)) faults.Add(table + "/" + language + " " + row[0] + ": no font has " + c);
                // The check above accepts a glyph from any fallback font. This second pass also
                // demands that characters of the language's own script come from its own font, so
                // a Japanese text cannot pass with a single kanji borrowed from a Chinese font.
                for (int i = 0; i < visible.Length; i++)
                {
                    int cp = FontLibrary.CodepointAt(visible, ref i);
                    if (OwnScript(language, cp) && !own.Contains(cp))
                        faults.Add(table + "/" + language + " " + row[0] + ": its own font lacks U+" + cp.ToString("X4") + " (subset the fonts again)");
                }
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_character_of_the_data_tables_has_a_glyph()
    {
        var faults = new List<string>();
        var latin = FontLibrary.For(FontLibrary.Script.Latin);
        foreach (var file in Directory.EnumerateFiles(DataFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(DataFolder, file);
            // The language tables have their own test with the right font for each language, and
            // the font folder holds no texts to show.
            if (relative.StartsWith("text", StringComparison.Ordinal) || relative.StartsWith("fonts", StringComparison.Ordinal)) continue;
            if (Path.GetExtension(file) is not (".csv" or ".json" or ".txt")) continue;
            // The font is chosen anew for each line from its content, because these files are not
            // tied to one language. Whole raw lines are checked, keys and separators included.
            foreach (var line in File.ReadAllLines(file))
                foreach (var c in Unshown(FontLibrary.PreferredFor(Font.Default, line), line)) faults.Add(relative + ": no font has " + c);
        }
        Assert.Empty(faults);
        // Shows that the shipped fonts were really in use, since coverage taken from a built-in
        // font would make the empty fault list worthless.
        Assert.False(latin.isBuiltIn);
    }
}
