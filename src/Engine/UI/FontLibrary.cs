using System.Diagnostics;
using System.Globalization;

namespace Engine.UI;

/// <summary>
/// The fonts by writing system: those shipped with the program first, else this machine's, found through
/// fontconfig. Without either, a script gets the built-in font, with one warning. Each character of a text is
/// drawn in the first font of a fallback chain that has a glyph for it (<see cref="Runs"/>).
/// </summary>
public static class FontLibrary
{
    /// <summary>Writing systems the program needs a font for.</summary>
    public enum Script { Latin, SimplifiedChinese, TraditionalChinese, Japanese, Korean, Thai }

    /// <summary>Runs one of fontconfig's tools: its standard output, or null when it could not run or failed.</summary>
    public delegate string? Runner(string program, IReadOnlyList<string> arguments);

    sealed record Face(string file, int index, int weight, int slant)
    {
        public (string, int) key => (file, index);
    }

    sealed class Family
    {
        public Font regular = Font.Default;
        public Font? bold, italic, boldItalic;
    }

    static readonly object gate = new();
    static Runner? runner = RunProcess;
    static readonly Dictionary<Script, Family> families = new();
    static readonly Dictionary<Font, Family> familyOf = new(ReferenceEqualityComparer.Instance);
    static readonly Dictionary<Font, int> faceIndex = new(ReferenceEqualityComparer.Instance);
    static bool warnedNoFontconfig;
    static string? shippedFolder;
    static readonly Dictionary<Font, GlyphCoverage> coverage = new(ReferenceEqualityComparer.Instance);

    /// <summary>The shipped font files of each script: regular, and bold when there is a real bold face.</summary>
    static readonly Dictionary<Script, (string regular, string? bold)> ShippedFiles = new()
    {
        [Script.Latin] = ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        [Script.SimplifiedChinese] = ("NotoSansSC-Regular.ttf", null),
        [Script.TraditionalChinese] = ("NotoSansTC-Regular.ttf", null),
        [Script.Japanese] = ("NotoSansJP-Regular.ttf", null),
        [Script.Korean] = ("NotoSansKR-Regular.ttf", null),
        [Script.Thai] = ("NotoSansThai-Regular.ttf", null),
    };

    /// <summary>
    /// Forgets every lookup and uses <paramref name="fontconfig"/> from now on; null looks nothing up, so every script
    /// gets the built-in font (what the headless host wants: its measures do not depend on fonts).
    /// </summary>
    public static void Reset(Runner? fontconfig)
    {
        lock (gate)
        {
            runner = fontconfig;
            families.Clear();
            familyOf.Clear();
            faceIndex.Clear();
            coverage.Clear();
            warnedNoFontconfig = false;
            shippedFolder = null;
        }
    }

    /// <summary>
    /// Takes each script's font from the program's own font files in <paramref name="folder"/>; a script whose file
    /// is missing there is still looked up as before.
    /// </summary>
    public static void UseShippedFonts(string folder)
    {
        lock (gate)
        {
            families.Clear();
            familyOf.Clear();
            faceIndex.Clear();
            coverage.Clear();
            shippedFolder = folder;
        }
    }

    /// <summary>The system's own fontconfig tools.</summary>
    public static void UseSystemFonts() => Reset(RunProcess);

    /// <summary>A font that covers the script; the built-in font when the machine has none.</summary>
    public static Font For(Script script)
    {
        lock (gate) return FamilyFor(script).regular;
    }

    /// <summary>
    /// The bold, italic or bold-italic face of a font when this machine has a real one; null when the style has to be
    /// imitated. The built-in font takes the faces of the Latin font.
    /// </summary>
    public static Font? Variant(Font font, FontStyle style)
    {
        lock (gate)
        {
            var family = font.isBuiltIn ? FamilyFor(Script.Latin) : familyOf.GetValueOrDefault(font);
            if (family is null) return null;
            return style switch
            {
                FontStyle.Bold => family.bold,
                FontStyle.Italic => family.italic,
                FontStyle.BoldAndItalic => family.boldItalic ?? family.bold,
                _ => font.isBuiltIn ? null : family.regular,
            };
        }
    }

    /// <summary>Which face of a font collection file (.ttc) the font is; 0 for files of one face.</summary>
    public static int FaceIndex(Font font)
    {
        lock (gate) return faceIndex.GetValueOrDefault(font);
    }

    /// <summary>The writing system a text needs beyond Latin: kana, hangul or Thai when present, else Chinese for Han characters.</summary>
    public static Script ScriptOf(string text)
    {
        bool han = false;
        foreach (var ch in text)
        {
            if (ch < 0x0E00) continue;
            if (ch <= 0x0E7F) return Script.Thai;
            if (ch is >= '\u3040' and <= '\u30FF' or >= '\u31F0' and <= '\u31FF' or >= '\uFF66' and <= '\uFF9F') return Script.Japanese;
            if (ch is >= '\uAC00' and <= '\uD7AF' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F') return Script.Korean;
            if (ch is >= '\u2E80' and <= '\u2FFF' or >= '\u3000' and <= '\u303F' or >= '\u3400' and <= '\u4DBF' or >= '\u4E00' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFF65') han = true;
        }
        return han ? Script.SimplifiedChinese : Script.Latin;
    }

    static string Lang(Script s) => s switch
    {
        Script.SimplifiedChinese => "zh-cn",
        Script.TraditionalChinese => "zh-tw",
        Script.Japanese => "ja",
        Script.Korean => "ko",
        Script.Thai => "th",
        _ => "en",
    };

    static Family FamilyFor(Script script)
    {
        if (families.TryGetValue(script, out var f)) return f;
        f = Lookup(script);
        families[script] = f;
        return f;
    }

    static Family Lookup(Script script)
    {
        var family = new Family();
        if (shippedFolder is not null && ShippedFiles.TryGetValue(script, out var shipped) && File.Exists(Path.Combine(shippedFolder, shipped.regular)))
        {
            family.regular = Register(new Face(Path.Combine(shippedFolder, shipped.regular), 0, 80, 0), "", family);
            if (shipped.bold is { } bold && File.Exists(Path.Combine(shippedFolder, bold)))
                family.bold = Register(new Face(Path.Combine(shippedFolder, bold), 0, 200, 0), "", family);
            return family;
        }
        if (runner is null) return family;
        string lang = Lang(script);
        var matched = Match("sans-serif:lang=" + lang, out var familyName);
        if (matched is null)
        {
            if (!warnedNoFontconfig)
            {
                warnedNoFontconfig = true;
                Debug.LogWarning("Fonts cannot be looked up (fontconfig's fc-match did not run): texts use the built-in font.");
            }
            return family;
        }
        var covering = Covering(lang);
        // fontconfig answers with its best guess even when nothing covers the language: check it really does.
        var regular = covering.ContainsKey(matched.key) ? matched
            : covering.Values.Where(c => File.Exists(c.file)).OrderBy(c => Math.Abs(c.weight - 80)).ThenBy(c => c.slant).ThenBy(c => c.file, StringComparer.Ordinal).ThenBy(c => c.index).FirstOrDefault();
        if (regular is null || !File.Exists(regular.file))
        {
            Debug.LogWarning("No font on this machine covers " + script + " (fontconfig language " + lang + "): its texts use the built-in font.");
            return family;
        }
        if (!ReferenceEquals(regular, matched)) familyName = null;
        family.regular = Register(regular, "", family);

        // A style counts only as a face of its own: fontconfig names the regular file again when it would imitate it.
        var pattern = (familyName is null ? "sans-serif" : Escape(familyName)) + ":lang=" + lang;
        var seen = new HashSet<(string, int)> { regular.key };
        Face? Styled(string extra)
        {
            var face = Match(pattern + extra, out _);
            if (face is null || !covering.ContainsKey(face.key) || !File.Exists(face.file) || !seen.Add(face.key)) return null;
            return face;
        }
        if (Styled(":weight=bold") is { } b) family.bold = Register(b, " Bold", family);
        if (Styled(":slant=italic") is { } i) family.italic = Register(i, " Italic", family);
        if (Styled(":weight=bold:slant=italic") is { } bi) family.boldItalic = Register(bi, " Bold Italic", family);
        return family;
    }

    static Font Register(Face face, string suffix, Family family)
    {
        var font = Font.FromFile(face.file, Path.GetFileNameWithoutExtension(face.file) + suffix);
        if (font.isBuiltIn) return font;
        familyOf[font] = family;
        faceIndex[font] = face.index;
        return font;
    }

    /// <summary>A stretch of a text drawn in one font.</summary>
    public readonly record struct FontRun(int start, int length, Font font);

    /// <summary>The characters a font has glyphs for; read from its file once.</summary>
    public static GlyphCoverage Coverage(Font font)
    {
        if (font.isBuiltIn) return GlyphCoverage.BuiltIn;
        int index;
        lock (gate)
        {
            if (coverage.TryGetValue(font, out var known)) return known;
            index = faceIndex.GetValueOrDefault(font);
        }
        // Read outside the lock: a worker reading a large file ahead must not hold up the main thread's lookups.
        byte[]? data = null;
        try { data = File.ReadAllBytes(font.path!); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var c = (data is null ? null : GlyphCoverage.Read(data, index)) ?? GlyphCoverage.None;
        lock (gate) return coverage.TryAdd(font, c) ? c : coverage[font];
    }

    /// <summary>
    /// The font a text starts from: its own, or for the built-in font the font of the text's writing system (Latin
    /// when the machine has none for it).
    /// </summary>
    public static Font PreferredFor(Font font, string text)
    {
        if (!font.isBuiltIn) return font;
        var script = ScriptOf(text);
        var face = For(script);
        return face.isBuiltIn && script != Script.Latin ? For(Script.Latin) : face;
    }

    /// <summary>The fonts tried for a character: the preferred one, then each script's font, then the built-in font.</summary>
    public static List<Font> Chain(Font preferred)
    {
        var chain = new List<Font> { preferred };
        foreach (var script in Enum.GetValues<Script>())
        {
            var f = For(script);
            if (!chain.Contains(f)) chain.Add(f);
        }
        if (!chain.Contains(Font.Default)) chain.Add(Font.Default);
        return chain;
    }

    /// <summary>Whether the font has a glyph for every character of the text that shows one.</summary>
    public static bool CoversAll(Font font, string text)
    {
        var cov = Coverage(font);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (!Invisible(cp) && !cov.Contains(cp)) return false;
        }
        return true;
    }

    /// <summary>
    /// The text cut into stretches of one font each: every character that shows a glyph takes the first font of
    /// <see cref="Chain"/> that has it (the preferred font when none has), spaces and marks without a glyph of their
    /// own stay with the stretch they are in.
    /// </summary>
    public static List<FontRun> Runs(Font preferred, string text)
    {
        var runs = new List<FontRun>();
        if (CoversAll(preferred, text))
        {
            runs.Add(new FontRun(0, text.Length, preferred));
            return runs;
        }
        var chain = Chain(preferred);
        var covers = chain.Select(Coverage).ToArray();
        Font? current = null;
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int at = i, cp = CodepointAt(text, ref i);
            if (Invisible(cp)) continue;
            var font = preferred;
            for (int k = 0; k < chain.Count; k++)
                if (covers[k].Contains(cp)) { font = chain[k]; break; }
            if (current is null) current = font;
            else if (!ReferenceEquals(font, current))
            {
                runs.Add(new FontRun(start, at - start, current));
                start = at;
                current = font;
            }
        }
        runs.Add(new FontRun(start, text.Length - start, current ?? preferred));
        return runs;
    }

    /// <summary>The codepoint at <paramref name="i"/>, moving <paramref name="i"/> onto the low half of a surrogate pair.</summary>
    public static int CodepointAt(string text, ref int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];

    /// <summary>Characters that draw no glyph of their own: spaces, controls, joiners and variation selectors.</summary>
    public static bool Invisible(int cp) =>
        cp < 0x20 || (cp >= 0x7F && cp < 0xA0) || cp is 0x20 or 0xA0 or 0xAD or 0x3000 or (>= 0x2000 and <= 0x200F) or (>= 0x2028 and <= 0x202F)
        or 0x205F or 0x2060 or 0xFEFF or (>= 0xFE00 and <= 0xFE0F) or (>= 0xD800 and <= 0xDFFF);

    const string FaceFormat = "%{file}\t%{index}\t%{weight}\t%{slant}\n";

    static Face? Match(string pattern, out string? familyName)
    {
        familyName = null;
        var output = runner?.Invoke("fc-match", new[] { "-f", "%{family[0]}\t" + FaceFormat, pattern });
        if (output is null) return null;
        var line = output.Split('\n')[0];
        int tab = line.IndexOf('\t');
        if (tab < 0) return null;
        familyName = line[..tab].Length > 0 ? line[..tab] : null;
        return ParseFace(line[(tab + 1)..]);
    }

    static Dictionary<(string, int), Face> Covering(string lang)
    {
        var output = runner?.Invoke("fc-list", new[] { "-f", FaceFormat, ":lang=" + lang }) ?? "";
        var faces = new Dictionary<(string, int), Face>();
        foreach (var line in output.Split('\n'))
            if (ParseFace(line) is { } f) faces.TryAdd(f.key, f);
        return faces;
    }

    static Face? ParseFace(string line)
    {
        var parts = line.Trim('\r').Split('\t');
        if (parts.Length < 4 || parts[0].Length == 0) return null;
        static int Int(string s) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return new Face(parts[0], Int(parts[1]), Int(parts[2]), Int(parts[3]));
    }

    /// <summary>A family name as a fontconfig pattern takes it: its separators escaped.</summary>
    static string Escape(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (c is '\\' or '-' or ':' or ',' or '=') sb.Append('\\');
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Runs a tool directly (no shell), with a time limit.</summary>
    static string? RunProcess(string program, IReadOnlyList<string> arguments)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            _ = p.StandardError.ReadToEndAsync(); // drained so a chatty tool cannot block on a full pipe
            var stdout = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return p.ExitCode == 0 ? stdout.GetAwaiter().GetResult() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
