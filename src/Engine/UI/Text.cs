namespace Engine.UI;

public enum TextAnchor { UpperLeft = 0, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>A text label laid out in its rectangle.</summary>
public class Text : Graphic
{
    string textField = "";
    public Font font = Font.Default;
    public int fontSize = 36;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool supportRichText = true;

    public virtual string text { get => textField; set => textField = value ?? ""; }

    // Layout is cached by everything it depends on, the metrics included since a host may swap them.
    // The cache stays with its own lines: a copy lays out afresh.
    [NonSerialized] string? cachedText;
    [NonSerialized] float cachedWidth = -1;
    [NonSerialized] int cachedSize;
    [NonSerialized] Font? cachedFont;
    [NonSerialized] HorizontalWrapMode cachedWrap;
    [NonSerialized] Func<Font, float, string, float>? cachedMeasure;
    readonly List<string> lines = new();
    // Widths of the first lines, filled as drawing needs them: measuring is a font call per line.
    readonly List<float> lineWidths = new();

    public Text() { raycastTarget = false; }

    /// <summary>The lines as laid out in the current width.</summary>
    public IReadOnlyList<string> GetLines()
    {
        float width = rectTransform.rect.width;
        var shown = displayText;
        var measure = TextMetrics.measure;
        if (cachedText == shown && cachedWidth == width && cachedSize == fontSize && ReferenceEquals(cachedFont, font) && cachedWrap == horizontalOverflow
            && ReferenceEquals(cachedMeasure, measure))
            return lines;
        cachedText = shown; cachedWidth = width; cachedSize = fontSize; cachedFont = font; cachedWrap = horizontalOverflow; cachedMeasure = measure;
        lines.Clear();
        lineWidths.Clear();
        foreach (var para in shown.Replace("\r\n", "\n").Split('\n'))
        {
            if (horizontalOverflow == HorizontalWrapMode.Overflow || width <= 0) { lines.Add(para); continue; }
            Wrap(para, width, lines);
        }
        return lines;
    }

    public int lineCount => GetLines().Count;

    /// <summary>The text as drawn: what subclasses show after their own processing.</summary>
    protected virtual string displayText => textField;

    public float preferredWidth => GetLinesUnwrapped().Select(l => Measure(l)).DefaultIfEmpty(0).Max();
    public float preferredHeight => lineCount * TextMetrics.LineHeight(fontSize, lineSpacing);

    IEnumerable<string> GetLinesUnwrapped() => displayText.Replace("\r\n", "\n").Split('\n');

    protected float Measure(string s) => TextMetrics.measure(font, fontSize, s);

    void Wrap(string para, float width, List<string> output)
    {
        if (Measure(para) <= width) { output.Add(para); return; }
        var line = new System.Text.StringBuilder();
        foreach (var word in SplitWords(para))
        {
            var candidate = line.ToString() + word;
            if (line.Length > 0 && Measure(candidate.TrimEnd()) > width)
            {
                output.Add(line.ToString().TrimEnd());
                line.Clear();
                var w = word.TrimStart();
                // A single word wider than the line is broken by characters.
                while (w.Length > 1 && Measure(w) > width)
                {
                    int n = w.Length - 1;
                    while (n > 1 && Measure(w[..n]) > width) n--;
                    output.Add(w[..n]);
                    w = w[n..];
                }
                line.Append(w);
            }
            else line.Append(word);
        }
        if (line.Length > 0) output.Add(line.ToString().TrimEnd());
    }

    static IEnumerable<string> SplitWords(string s)
    {
        // Words keep their trailing blank; CJK characters wrap one by one.
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            bool cjk = s[i] >= 0x2E80;
            if (s[i] == ' ' || cjk)
            {
                if (cjk && i > start) { yield return s[start..i]; start = i; }
                yield return s[start..(i + 1)];
                start = i + 1;
            }
        }
        if (start < s.Length) yield return s[start..];
    }

    protected internal override void OnPopulateMesh(VertexHelper vh) { }

    /// <summary>Where each line goes in local space: its left x, its top y, its width.</summary>
    public IEnumerable<(string line, float x, float top, float width)> LayoutLines()
    {
        var r = rectTransform.rect;
        var ls = GetLines();
        float lh = TextMetrics.LineHeight(fontSize, lineSpacing);
        int maxLines = verticalOverflow == VerticalWrapMode.Truncate ? Math.Max(1, (int)MathF.Floor((r.height + 0.01f) / lh)) : int.MaxValue;
        int n = Math.Min(ls.Count, maxLines);
        float total = n * lh;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => r.yMax, 1 => r.center.y + total / 2, _ => r.yMin + total };
        while (lineWidths.Count < n) lineWidths.Add(Measure(ls[lineWidths.Count]));
        for (int i = 0; i < n; i++)
        {
            float w = i < lineWidths.Count ? lineWidths[i] : Measure(ls[i]);
            float x = col switch { 0 => r.xMin, 1 => r.center.x - w / 2, _ => r.xMax - w };
            yield return (ls[i], x, top - i * lh, w);
        }
    }
}
