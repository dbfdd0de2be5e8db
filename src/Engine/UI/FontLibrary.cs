using System.Diagnostics;
using System.Globalization;

namespace Engine.UI;

/// <summary>
/// The fonts of this machine by writing system, found through fontconfig. A machine without fontconfig or
/// without a font for a script gets the built-in font, with one warning.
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
            warnedNoFontconfig = false;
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
        family.regular = Register(regular, script, "", family);

        // A style counts only as a face of its own: fontconfig names the regular file again when it would imitate it.
        var pattern = (familyName is null ? "sans-serif" : Escape(familyName)) + ":lang=" + lang;
        var seen = new HashSet<(string, int)> { regular.key };
        Face? Styled(string extra)
        {
            var face = Match(pattern + extra, out _);
            if (face is null || !covering.ContainsKey(face.key) || !File.Exists(face.file) || !seen.Add(face.key)) return null;
            return face;
        }
        if (Styled(":weight=bold") is { } b) family.bold = Register(b, script, " Bold", family);
        if (Styled(":slant=italic") is { } i) family.italic = Register(i, script, " Italic", family);
        if (Styled(":weight=bold:slant=italic") is { } bi) family.boldItalic = Register(bi, script, " Bold Italic", family);
        return family;
    }

    static Font Register(Face face, Script script, string suffix, Family family)
    {
        var font = Font.FromFile(face.file, Path.GetFileNameWithoutExtension(face.file) + suffix);
        if (font.isBuiltIn) return font;
        familyOf[font] = family;
        faceIndex[font] = face.index;
        return font;
    }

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
