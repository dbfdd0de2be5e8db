/*
 * Checks the shipped CSV text tables for a consistent key set, then checks that keys used
 * elsewhere have a non-blank English text. The keys come from two sources: a regex scan of the C#
 * source tree, and the LocalizedTextUI objects found after loading the registered scenes. Both are
 * filtered by IsTableKey and compared with the set from EnglishKeys, and the failures are listed
 * together in one message. The tests read files from the streaming assets and the source folder,
 * so they must run from an output folder below the solution.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Hosts;
using L = Tressil.Settings.Language;

namespace Tressil.Tests.Shell;

/// <summary>The shipped tables against each other and against the keys that code and scenes use.</summary>
public class TextKeyCoverageTests
{
    static string TextFolder => Path.Combine(Application.streamingAssetsPath, "text");

    /// <summary>
    /// A table is a directory here and its name is the table name, so a new folder under "text"
    /// joins these tests without being registered.
    /// </summary>
    static IEnumerable<string> Tables => Directory.GetDirectories(TextFolder).Select(Path.GetFileName)!;

    /// <summary>
    /// A row may have fewer than two cells, so callers that need the text check the length before
    /// they read r[1].
    /// </summary>
    static List<string[]> Rows(string table, L language) =>
        CSVHandler.CsvToStringArr2D(TextAsset.FromData("text/" + table + "/" + language + ".csv"), 1);

    public static TheoryData<string> TableNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in Tables) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Every_language_file_has_exactly_the_english_keys(string table)
    {
        var english = Rows(table, L.EN);
        // The length test stands first so that a row without a comma is reported by name instead
        // of throwing on r[1].
        Assert.All(english, r => Assert.False(r.Length < 2 || string.IsNullOrWhiteSpace(r[1]), table + "/EN.csv: " + string.Join(",", r) + " has no text"));
        var keys = english.Select(r => r[0]).ToList();
        // Doubles are ruled out in English first, because Except below works on sets and would not
        // show them.
        Assert.Equal(keys.Distinct().Count(), keys.Count);
        foreach (var language in TextAssetCollection.TableLanguages)
        {
            var file = Path.Combine(TextFolder, table, language + ".csv");
            Assert.True(File.Exists(file), table + " has no " + language + ".csv");
            var theirs = Rows(table, language).Select(r => r[0]).ToList();
            // Sorting both sides compares them with repeats counted but row order ignored. Keys A,
            // B against A, B, B fail while both bracketed lists stay empty, which is what "or
            // doubles" in the message covers.
            Assert.True(keys.Order().SequenceEqual(theirs.Order()),
                table + "/" + language + ".csv lacks [" + string.Join(", ", keys.Except(theirs)) + "] and has extra [" + string.Join(", ", theirs.Except(keys)) + "] or doubles");
        }
    }

    [Fact]
    public void No_key_is_in_two_tables()
    {
        // The text manager merges the tables, so a key in two of them would silently show only one table's text.
        var doubles = Tables.SelectMany(t => Rows(t, L.EN).Select(r => (table: t, key: r[0])))
            .GroupBy(e => e.key, StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .Select(g => g.Key + " in " + string.Join(" and ", g.Select(e => e.table)));
        Assert.Empty(doubles);
    }

    /// <summary>
    /// A key whose English text is blank is left out, so using it counts as missing. Matching is
    /// ordinal, so "Start" does not cover "start".
    /// </summary>
    static HashSet<string> EnglishKeys() => Tables
        .SelectMany(t => Rows(t, L.EN))
        .Where(r => r.Length >= 2 && !string.IsNullOrWhiteSpace(r[1]))
        .Select(r => r[0])
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Group 1 of each pattern is the text between the quotes as written in the source. The \\.
    /// alternative steps over an escaped pair, so \" inside a literal does not end the key.
    /// </summary>
    static readonly Regex[] KeyUses =
    {
        new(@"GetLocalizedText\(\s*""((?:[^""\\]|\\.)*)""", RegexOptions.Compiled),
        new(@"UpdateKey\(\s*""((?:[^""\\]|\\.)*)""", RegexOptions.Compiled),
        // A whole key only: a literal that starts a key made in code is no key.
        new(@"\bLocalize\(\s*""((?:[^""\\]|\\.)*)""\s*\)", RegexOptions.Compiled),
        new(@"\b(?:messageKey|textKey|languageKey|key)\s*=\s*""((?:[^""\\]|\\.)*)""", RegexOptions.Compiled),
    };
    /// <summary>
    /// Used in two steps: this takes the text between the braces of a MessageKeys initializer, and
    /// Literal then picks each quoted string out of it.
    /// </summary>
    static readonly Regex KeyLists = new(@"\bMessageKeys\s*=\s*(?:new[^{]*)?\{([^}]*)\}", RegexOptions.Compiled);
    static readonly Regex Literal = new(@"""((?:[^""\\]|\\.)*)""", RegexOptions.Compiled);

    static string SourceFolder()
    {
        // Climbs from the test output folder until a folder holds the solution file. Parent is
        // null at the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tressil.slnx"))) return Path.Combine(dir.FullName, "src", "Tressil");
        throw new InvalidOperationException("The source tree is not above the test output.");
    }

    /// <summary>Literal keys in the code, with the file they stand in; price keys ("$...") are no table keys.</summary>
    static IEnumerable<(string key, string file)> KeysInCode()
    {
        var root = SourceFolder();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Build output is skipped by whole folder name: the separators on both sides keep a
            // folder such as "objects" in the scan.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) || file.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar)) continue;
            var code = File.ReadAllText(file);
            // A key used twice in a file is returned twice, so callers remove the doubles.
            var found = KeyUses.SelectMany(r => r.Matches(code).Select(m => m.Groups[1].Value))
                .Concat(KeyLists.Matches(code).SelectMany(m => Literal.Matches(m.Groups[1].Value).Select(l => l.Groups[1].Value)));
            // The captures are still source text, so their escapes are resolved before the
            // comparison with table keys: Say \"F\" becomes Say "F".
            foreach (var key in found)
                yield return (Regex.Unescape(key), Path.GetRelativePath(root, file));
        }
    }

    /// <summary>
    /// A dollar sign anywhere in the key excludes it, not only at the start. Empty keys are
    /// excluded too, so a label without a key is not reported.
    /// </summary>
    static bool IsTableKey(string key) => key.Length > 0 && !key.Contains('$');

    [Fact]
    public void The_scan_finds_keys_in_the_forms_code_uses()
    {
        // One sample for each supported form. "H_" is followed by a plus sign instead of the
        // closing bracket, so the Localize pattern must pass it over.
        var code = "x.GetLocalizedText(\"A\"); y.UpdateKey( \"B\" ); loc.messageKey = \"C\"; MessageKeys = new() { \"D\", \"E\" }; tm.GetLocalizedText(\"Say \\\"F\\\"\", MessageText.UI); ShellUI.Localize(\"G\"); ShellUI.Localize(\"H_\" + part);";
        var found = KeyUses.SelectMany(r => r.Matches(code).Select(m => Regex.Unescape(m.Groups[1].Value)))
            .Concat(KeyLists.Matches(code).SelectMany(m => Literal.Matches(m.Groups[1].Value).Select(l => l.Groups[1].Value)));
        // The order is that of the patterns and not of the sample: both GetLocalizedText keys come
        // first, and the MessageKeys entries are appended last.
        Assert.Equal(new[] { "A", "Say \"F\"", "B", "G", "C", "D", "E" }, found);
    }

    [Fact]
    public void Every_key_in_the_code_has_an_english_text()
    {
        var english = EnglishKeys();
        // Distinct runs on the finished message, so a key is named once for each file that uses
        // it.
        var missing = KeysInCode().Where(k => IsTableKey(k.key) && !english.Contains(k.key)).Select(k => k.key + " (" + k.file + ")").Distinct().ToList();
        Assert.True(missing.Count == 0, "Keys without an English text: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_simulated_headband_line_has_its_keys_in_the_tables()
    {
        // The overlay lives below the program and names its keys, with their English texts, itself.
        var english = Tables.SelectMany(t => Rows(t, L.EN)).ToDictionary(r => r[0], r => r[1], StringComparer.Ordinal);
        // A key missing from the tables yields null here, so it fails in the same way as a text
        // that differs.
        Assert.All(Platform.SimulatedHeadbandOverlay.EnglishTexts, e => Assert.Equal(e.Value, english.GetValueOrDefault(e.Key)));
    }

    [Fact]
    public void Month_abbreviations_that_dates_look_up_have_english_texts()
    {
        var english = EnglishKeys();
        // Year and day only complete a valid date; the month's "MMM" form is itself the table key.
        var months = Enumerable.Range(1, 12).Select(m => new DateTime(2000, m, 1).ToString("MMM", TextManager.Culture));
        Assert.All(months, m => Assert.Contains(m, english));
    }

    [Fact]
    public void Every_key_of_the_scenes_has_an_english_text()
    {
        using var host = new HeadlessHost();
        TressilScenes.RegisterAll();
        // Names from the enum without a registered scene are dropped. The start scene is added by
        // hand, and Distinct removes it again if the enum already has it.
        var names = Enum.GetNames<SceneLoader.SCENE>().Append(StartScene.SceneName).Where(SceneManager.IsRegistered).Distinct().ToList();
        // Guards the test against passing because no scene was registered and so no label was
        // looked at.
        Assert.Contains(StartScene.SceneName, names);
        // Additive loading keeps the earlier scenes in place, so the single search below sees the
        // labels of them all.
        foreach (var name in names) SceneManager.LoadScene(name, LoadSceneMode.Additive);

        var english = EnglishKeys();
        // Inactive objects are included, so labels in hidden panels count. The single messageKey
        // is checked even when a label uses its key list.
        var used = EngineObject.FindObjectsOfType<LocalizedTextUI>(includeInactive: true)
            .SelectMany(l => (l.UseMultipleKeys ? l.MessageKeys : new List<string>()).Append(l.messageKey).Select(k => (key: k, where: l.gameObject.scene.name + "/" + l.name)));
        var missing = used.Where(u => IsTableKey(u.key) && !english.Contains(u.key)).Select(u => u.key + " (" + u.where + ")").Distinct().ToList();
        Assert.True(missing.Count == 0, "Keys without an English text: " + string.Join(", ", missing));
    }
}
