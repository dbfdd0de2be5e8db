/*
 * Turns tagged text into plain characters plus the runs and links that describe them. Parse walks
 * the input once: its local Apply reads a tag and changes the open-tag state, then Restyle ends
 * the current run if that state gives a different style. Runs come out in order and without gaps,
 * indexed into the visible text rather than the raw one. Link texts are gathered from the finished
 * runs at the end.
 */
using System.Text;

namespace Engine.UI;

/// <summary>How a stretch of text is drawn: style flags, an optional colour and size, an optional link.</summary>
public readonly record struct TextRunStyle(bool bold, bool italic, Color? color, int? size, int link)
{
    /// <summary>
    /// Link is an index into the parsed links, so no link has to be -1; 0 is the first one.
    /// </summary>
    public static readonly TextRunStyle Plain = new(false, false, null, null, -1);
}

/// <summary>A stretch of visible characters sharing one style: <c>visible[start..(start + length)]</c>.</summary>
public readonly record struct TextRun(int start, int length, TextRunStyle style)
{
    public int end => start + length;
}

/// <summary>A link of the text: its id and the characters it covers.</summary>
public readonly record struct TextLink(string id, string text);

/// <summary>Text after its tags are read: the visible characters, their runs and their links.</summary>
public sealed class ParsedText
{
    public string visible { get; }
    public IReadOnlyList<TextRun> runs { get; }
    public IReadOnlyList<TextLink> links { get; }

    internal ParsedText(string visible, IReadOnlyList<TextRun> runs, IReadOnlyList<TextLink> links)
    {
        this.visible = visible;
        this.runs = runs;
        this.links = links;
    }

    /// <summary>
    /// Gives one run even for empty text, with length zero, as Parse does.
    /// </summary>
    public static ParsedText Plain(string text) => new(text, new[] { new TextRun(0, text.Length, TextRunStyle.Plain) }, Array.Empty<TextLink>());
}

/// <summary>
/// Reads the rich-text subset: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt; and &lt;link=id&gt;, each with its
/// closing tag. Anything else that looks like a tag, and a closing tag with nothing open, stays as typed.
/// </summary>
public static class RichText
{
    public static ParsedText Parse(string raw)
    {
        if (raw.IndexOf('<') < 0) return ParsedText.Plain(raw);
        var visible = new StringBuilder(raw.Length);
        var runs = new List<TextRun>();
        var linkIds = new List<string>();
        // Bold and italic carry no value, so a depth count is enough; colours, sizes and links are
        // stacks, so that closing one brings back the one around it.
        int bold = 0, italic = 0;
        var colors = new List<Color>();
        var sizes = new List<int>();
        var openLinks = new List<int>();
        var style = TextRunStyle.Plain;
        int runStart = 0;

        // Must run after the state has changed but before more characters are appended, since the
        // old style covers everything up to here. For "a<b>c</b>" it adds (0, 1, plain) at the
        // first tag and (1, 1, bold) at the second. Adjacent tags leave no empty run between them.
        void Restyle()
        {
            var next = new TextRunStyle(bold > 0, italic > 0, colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : null, openLinks.Count > 0 ? openLinks[^1] : -1);
            if (next == style) return;
            if (visible.Length > runStart) runs.Add(new TextRun(runStart, visible.Length - runStart, style));
            runStart = visible.Length;
            style = next;
        }

        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            int close = c == '<' ? raw.IndexOf('>', i + 1) : -1;
            // A rejected tag gives up only its opening bracket and the scan goes on at the next
            // character. In "1 < 2 <b>x" the first bracket pairs with the only closing one, " 2
            // <b" is refused, and the real tag is still found later.
            if (close < 0 || !Apply(raw.AsSpan(i + 1, close - i - 1)))
            {
                visible.Append(c);
                continue;
            }
            Restyle();
            i = close;
        }
        // Text made only of tags still gets one empty run.
        if (visible.Length > runStart || runs.Count == 0) runs.Add(new TextRun(runStart, visible.Length - runStart, style));

        var text = visible.ToString();
        var links = new TextLink[linkIds.Count];
        for (int l = 0; l < links.Length; l++)
        {
            var sb = new StringBuilder();
            // A link may span several runs when its style changes inside, so their pieces are
            // joined. Characters in a nested link count for the inner one only, since a run holds
            // just the innermost index.
            foreach (var r in runs) if (r.style.link == l) sb.Append(text, r.start, r.length);
            links[l] = new TextLink(linkIds[l], sb.ToString());
        }
        return new ParsedText(text, runs, links);

        // Returns false with the state untouched when the tag is not accepted, which makes the
        // caller show it as typed.
        bool Apply(ReadOnlySpan<char> tag)
        {
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
            if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { italic++; return true; }
            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) return Close(ref bold);
            if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) return Close(ref italic);
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return Pop(colors);
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return Pop(sizes);
            if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase)) return Pop(openLinks);
            if (Value(tag, "color") is { } cv)
            {
                // The lengths include the leading sign: 7 for six digits, 9 with alpha.
                if (cv.Length is not (7 or 9) || !cv.Skip(1).All(char.IsAsciiHexDigit) || !Color.TryParseHtml(cv, out var col)) return false;
                colors.Add(col);
                return true;
            }
            if (Value(tag, "size") is { } sv)
            {
                // NumberStyles.None allows digits only, so "+12", "-3" and "1 2" are refused, as
                // are zero and numbers too large for an int.
                if (!int.TryParse(sv, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n <= 0) return false;
                sizes.Add(n);
                return true;
            }
            if (Value(tag, "link") is { } lv)
            {
                if (lv.Length == 0) return false;
                // The count before adding is the index the new id will get. Using an id twice
                // makes two separate links.
                openLinks.Add(linkIds.Count);
                linkIds.Add(lv);
                return true;
            }
            return false;
        }
    }

    static bool Close(ref int depth)
    {
        if (depth == 0) return false;
        depth--;
        return true;
    }

    static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    /// <summary>The value of a "name=value" tag, without surrounding quotes; null for another tag.</summary>
    static string? Value(ReadOnlySpan<char> tag, string name)
    {
        // The length test comes first because it guards the index after it; a bare "color" stops
        // there.
        if (tag.Length <= name.Length || tag[name.Length] != '=' || !tag[..name.Length].Equals(name, StringComparison.OrdinalIgnoreCase)) return null;
        var v = tag[(name.Length + 1)..];
        // At least two characters are needed, or a lone quote would match itself as both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v.ToString();
    }
}
