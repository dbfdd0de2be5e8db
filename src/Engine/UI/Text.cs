namespace Engine.UI;

public enum TextAnchor { UpperLeft = 0, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>One stretch of a laid-out line drawn in one style; x and top are local, top is the line's top.</summary>
public readonly record struct TextPiece(string text, float x, float top, float width, float lineHeight, float size, FontStyle style, Color? color, string? link, float baselineOffset);

/// <summary>A text label laid out in its rectangle, with the rich-text subset when <see cref="supportRichText"/> is on.</summary>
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
    /// <summary>Draws at the largest size between the minimum and the maximum at which the text fits its rectangle;
    /// <see cref="fontSize"/> is then not used.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    /// <summary>The text as set, tags included.</summary>
    public virtual string text { get => textField; set => textField = value ?? ""; }

    // Layout is cached by everything it depends on, the metrics included since a host may swap them.
    // The cache stays with its own lines: a copy lays out afresh.
    [NonSerialized] string? cachedText;
    [NonSerialized] float cachedWidth = -1;
    [NonSerialized] int cachedSize;
    [NonSerialized] Font? cachedFont;
    [NonSerialized] HorizontalWrapMode cachedWrap;
    [NonSerialized] bool cachedRich;
    [NonSerialized] FontStyle cachedStyle;
    [NonSerialized] Func<Font, float, string, float>? cachedMeasure;
    [NonSerialized] int layoutSize = 36;
    [NonSerialized] (string?, Rect, int, int, float)? cachedFit;
    [NonSerialized] ParsedText parsed = ParsedText.Plain("");
    [NonSerialized] int layoutVersion;
    readonly List<(int start, int end)> ranges = new();
    readonly List<string> lines = new();
    readonly List<float> lineSizes = new();
    // Measuring is a font call; widths are kept with the layout so drawing a frame measures nothing.
    readonly List<float> lineWidths = new();
    readonly List<TextPiece> pieces = new();
    [NonSerialized] int piecesVersion = -1;
    [NonSerialized] Rect piecesRect;
    [NonSerialized] TextAnchor piecesAlignment;
    [NonSerialized] float piecesSpacing;
    [NonSerialized] VerticalWrapMode piecesOverflow;

    public Text() { raycastTarget = false; }

    /// <summary>The text as drawn: what subclasses show after their own processing.</summary>
    protected virtual string displayText => textField;

    /// <summary>What the text draws, tags and all, for what readies its glyphs ahead.</summary>
    internal string shownText => displayText;

    /// <summary>The characters a person sees: <see cref="displayText"/> without its tags.</summary>
    public string visibleText { get { Layout(); return parsed.visible; } }

    /// <summary>The links of the text in order of appearance.</summary>
    public IReadOnlyList<TextLink> GetLinks() { Layout(); return parsed.links; }

    /// <summary>The lines as laid out in the current width.</summary>
    public IReadOnlyList<string> GetLines() { Layout(); return lines; }

    public int lineCount => GetLines().Count;

    public float preferredWidth
    {
        get
        {
            Layout();
            float max = 0;
            foreach (var (s, e) in Paragraphs()) max = Math.Max(max, Width(s, e));
            return max;
        }
    }

    public float preferredHeight
    {
        get
        {
            Layout();
            float h = 0;
            foreach (var size in lineSizes) h += TextMetrics.LineHeight(size, lineSpacing);
            return h;
        }
    }

    protected float Measure(string s) => TextMetrics.measure(font, layoutSize, s);

    /// <summary>The size the text is laid out in: <see cref="fontSize"/>, or the best fit's.</summary>
    public int shownFontSize { get { Layout(); return layoutSize; } }

    void Layout()
    {
        if (!resizeTextForBestFit) { cachedFit = null; LayoutAt(fontSize); return; }
        var key = (displayText, rectTransform.rect, resizeTextMinSize, resizeTextMaxSize, lineSpacing);
        int low = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), high = Math.Max(low, resizeTextMaxSize);
        if (cachedFit == key && IsLaidOut(layoutSize)) return;
        // The largest fitting size, found by halving; the minimum is taken when nothing fits.
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            LayoutAt(mid);
            if (Fits()) low = mid; else high = mid - 1;
        }
        LayoutAt(low);
        cachedFit = key;
    }

    bool Fits()
    {
        var r = rectTransform.rect;
        float h = 0, w = 0;
        for (int i = 0; i < lineSizes.Count; i++) { h += TextMetrics.LineHeight(lineSizes[i], lineSpacing); w = Math.Max(w, lineWidths[i]); }
        return h <= r.height + 0.01f && w <= r.width + 0.01f;
    }

    bool IsLaidOut(int size) =>
        cachedText == displayText && cachedWidth == rectTransform.rect.width && cachedSize == size && ReferenceEquals(cachedFont, font) && cachedWrap == horizontalOverflow
            && cachedRich == supportRichText && cachedStyle == fontStyle && ReferenceEquals(cachedMeasure, TextMetrics.measure);

    void LayoutAt(int size)
    {
        if (IsLaidOut(size)) return;
        float width = rectTransform.rect.width;
        var shown = displayText;
        var measure = TextMetrics.measure;
        layoutSize = size;
        cachedText = shown; cachedWidth = width; cachedSize = size; cachedFont = font; cachedWrap = horizontalOverflow; cachedRich = supportRichText; cachedStyle = fontStyle;
        cachedMeasure = measure;
        layoutVersion++;
        var normalised = shown.Replace("\r\n", "\n");
        parsed = supportRichText ? RichText.Parse(normalised) : ParsedText.Plain(normalised);
        ranges.Clear();
        foreach (var (s, e) in Paragraphs())
        {
            if (horizontalOverflow == HorizontalWrapMode.Overflow || width <= 0) { ranges.Add((s, e)); continue; }
            Wrap(s, e, width);
        }
        lines.Clear();
        lineSizes.Clear();
        lineWidths.Clear();
        foreach (var (s, e) in ranges)
        {
            lines.Add(parsed.visible[s..e]);
            lineSizes.Add(LineSize(s, e));
            lineWidths.Add(Width(s, e));
        }
    }

    IEnumerable<(int start, int end)> Paragraphs()
    {
        var v = parsed.visible;
        int start = 0;
        for (int i = 0; i <= v.Length; i++)
            if (i == v.Length || v[i] == '\n') { yield return (start, i); start = i + 1; }
    }

    int SizeOf(in TextRunStyle s) => s.size ?? layoutSize;

    FontStyle StyleOf(in TextRunStyle s) =>
        (FontStyle)(((int)fontStyle) | (s.bold ? (int)FontStyle.Bold : 0) | (s.italic ? (int)FontStyle.Italic : 0));

    Font FaceOf(FontStyle style) => style == FontStyle.Normal ? font : FontLibrary.Variant(font, style) ?? font;

    /// <summary>The largest size on a line sets its height; an empty line has the text's own size.</summary>
    float LineSize(int start, int end)
    {
        float size = 0;
        foreach (var r in parsed.runs)
            if (r.start < end && r.end > start) size = Math.Max(size, SizeOf(r.style));
        if (start == end)
            foreach (var r in parsed.runs)
                if (r.start <= start && start <= r.end) { size = Math.Max(size, SizeOf(r.style)); break; }
        return size > 0 ? size : layoutSize;
    }

    /// <summary>Width of visible[start..end], each run measured in its own size and face.</summary>
    float Width(int start, int end)
    {
        if (end <= start) return 0;
        var runs = parsed.runs;
        if (runs.Count == 1 && runs[0].style == TextRunStyle.Plain && fontStyle == FontStyle.Normal) return Measure(parsed.visible[start..end]);
        float w = 0;
        foreach (var r in runs)
        {
            int a = Math.Max(start, r.start), b = Math.Min(end, r.end);
            if (b <= a) continue;
            w += TextMetrics.measure(FaceOf(StyleOf(r.style)), SizeOf(r.style), parsed.visible[a..b]);
        }
        return w;
    }

    int TrimEnd(int start, int end)
    {
        while (end > start && char.IsWhiteSpace(parsed.visible[end - 1])) end--;
        return end;
    }

    int TrimStart(int start, int end)
    {
        while (start < end && char.IsWhiteSpace(parsed.visible[start])) start++;
        return start;
    }

    void Wrap(int ps, int pe, float width)
    {
        if (Width(ps, pe) <= width) { ranges.Add((ps, pe)); return; }
        int lineStart = ps, lineEnd = ps;
        foreach (var (ws, we) in SplitWords(ps, pe))
        {
            if (lineEnd > lineStart && Width(lineStart, TrimEnd(lineStart, we)) > width)
            {
                ranges.Add((lineStart, TrimEnd(lineStart, lineEnd)));
                lineStart = BreakLongWord(TrimStart(ws, we), we, width);
            }
            else if (lineEnd == lineStart)
                lineStart = BreakLongWord(lineStart, we, width);
            lineEnd = we;
        }
        if (lineEnd > lineStart) ranges.Add((lineStart, TrimEnd(lineStart, lineEnd)));
    }

    /// <summary>A single word wider than the line is broken by characters; returns where its last piece starts.</summary>
    int BreakLongWord(int w, int we, float width)
    {
        int end = TrimEnd(w, we);
        while (end - w > 1 && Width(w, end) > width)
        {
            int n = end - w - 1;
            while (n > 1 && Width(w, w + n) > width) n--;
            ranges.Add((w, w + n));
            w += n;
        }
        return w;
    }

    IEnumerable<(int start, int end)> SplitWords(int from, int to)
    {
        // Words keep their trailing blank; CJK characters wrap one by one.
        var s = parsed.visible;
        int start = from;
        for (int i = from; i < to; i++)
        {
            bool cjk = s[i] >= 0x2E80;
            if (s[i] == ' ' || cjk)
            {
                if (cjk && i > start) { yield return (start, i); start = i; }
                yield return (start, i + 1);
                start = i + 1;
            }
        }
        if (start < to) yield return (start, to);
    }

    protected internal override void OnPopulateMesh(VertexHelper vh) { }

    /// <summary>How many lines fit: all of them when the text may overflow vertically, else those within the height (at least one).</summary>
    int ShownLines(Rect r)
    {
        if (verticalOverflow == VerticalWrapMode.Overflow) return lines.Count;
        float h = 0;
        int n = 0;
        foreach (var size in lineSizes)
        {
            h += TextMetrics.LineHeight(size, lineSpacing);
            if (h > r.height + 0.01f && n > 0) break;
            n++;
        }
        return n;
    }

    /// <summary>Where each line goes in local space: its left x, its top y, its width.</summary>
    public IEnumerable<(string line, float x, float top, float width)> LayoutLines()
    {
        foreach (var (line, _, _, x, top, w, _, _) in PlaceLines()) yield return (line, x, top, w);
    }

    IEnumerable<(string line, int start, int end, float x, float top, float width, float height, float size)> PlaceLines()
    {
        Layout();
        var r = rectTransform.rect;
        int n = ShownLines(r);
        float total = 0;
        for (int i = 0; i < n; i++) total += TextMetrics.LineHeight(lineSizes[i], lineSpacing);
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => r.yMax, 1 => r.center.y + total / 2, _ => r.yMin + total };
        for (int i = 0; i < n; i++)
        {
            var (s, e) = ranges[i];
            float w = lineWidths[i];
            float x = col switch { 0 => r.xMin, 1 => r.center.x - w / 2, _ => r.xMax - w };
            float lh = TextMetrics.LineHeight(lineSizes[i], lineSpacing);
            yield return (lines[i], s, e, x, top, w, lh, lineSizes[i]);
            top -= lh;
        }
    }

    /// <summary>The laid-out lines cut into pieces of one style each, in local space, in reading order.</summary>
    public IReadOnlyList<TextPiece> LayoutPieces()
    {
        Layout();
        var r = rectTransform.rect;
        if (piecesVersion == layoutVersion && piecesRect.Equals(r) && piecesAlignment == alignment && piecesSpacing == lineSpacing && piecesOverflow == verticalOverflow)
            return pieces;
        pieces.Clear();
        pieces.AddRange(BuildPieces());
        (piecesVersion, piecesRect, piecesAlignment, piecesSpacing, piecesOverflow) = (layoutVersion, r, alignment, lineSpacing, verticalOverflow);
        return pieces;
    }

    IEnumerable<TextPiece> BuildPieces()
    {
        foreach (var (_, start, end, x0, top, _, lh, lineSize) in PlaceLines())
        {
            float x = x0;
            foreach (var r in parsed.runs)
            {
                int a = Math.Max(start, r.start), b = Math.Min(end, r.end);
                if (b <= a) continue;
                var style = StyleOf(r.style);
                float size = SizeOf(r.style);
                var piece = parsed.visible[a..b];
                float w = TextMetrics.measure(FaceOf(style), size, piece);
                // Smaller pieces sit on the line's baseline, which is about four fifths down a glyph.
                float drop = (lineSize - size) * 0.8f;
                yield return new TextPiece(piece, x, top, w, lh, size, style, r.style.color, r.style.link >= 0 ? parsed.links[r.style.link].id : null, drop);
                x += w;
            }
        }
    }

    /// <summary>The id of the link under a screen point; null when there is none.</summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        var local = rectTransform.InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, 0));
        foreach (var p in LayoutPieces())
        {
            if (p.link is null) continue;
            if (local.x >= p.x && local.x < p.x + p.width && local.y <= p.top && local.y > p.top - p.lineHeight) return p.link;
        }
        return null;
    }
}
