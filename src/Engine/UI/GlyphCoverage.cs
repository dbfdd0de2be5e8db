namespace Engine.UI;

/// <summary>
/// The characters a font file has glyphs for, read from its character map (cmap formats 4 and 12), so the
/// choice of font per character needs no window.
/// </summary>
public sealed class GlyphCoverage
{
    // Sorted, disjoint, inclusive ranges of codepoints.
    readonly int[] starts, ends;

    GlyphCoverage(List<(int start, int end)> ranges)
    {
        ranges.Sort((a, b) => a.start.CompareTo(b.start));
        var merged = new List<(int start, int end)>();
        foreach (var r in ranges)
        {
            if (merged.Count > 0 && r.start <= merged[^1].end + 1)
                merged[^1] = (merged[^1].start, Math.Max(merged[^1].end, r.end));
            else merged.Add(r);
        }
        starts = merged.Select(r => r.start).ToArray();
        ends = merged.Select(r => r.end).ToArray();
    }

    /// <summary>Nothing at all: what a font that cannot be read covers.</summary>
    public static readonly GlyphCoverage None = new(new List<(int, int)>());

    /// <summary>The window's built-in font: printable ASCII.</summary>
    public static readonly GlyphCoverage BuiltIn = new(new List<(int, int)> { (0x20, 0x7E) });

    public bool Contains(int codepoint)
    {
        int lo = 0, hi = starts.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (codepoint < starts[mid]) hi = mid - 1;
            else if (codepoint > ends[mid]) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>How many characters are covered.</summary>
    public int count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < starts.Length; i++) n += ends[i] - starts[i] + 1;
            return n;
        }
    }

    /// <summary>The coverage of one font file (face <paramref name="index"/> of a collection); null when it cannot be read.</summary>
    public static GlyphCoverage? Read(byte[] file, int index = 0)
    {
        var face = FontFiles.Face(file, index);
        if (face is null) return null;
        try
        {
            int tables = U16(face, 4);
            int cmap = -1;
            for (int t = 0; t < tables; t++)
            {
                int rec = 12 + 16 * t;
                if (face[rec] == 'c' && face[rec + 1] == 'm' && face[rec + 2] == 'a' && face[rec + 3] == 'p') { cmap = checked((int)U32(face, rec + 8)); break; }
            }
            if (cmap < 0) return null;
            // The fullest Unicode subtable: format 12 (all planes) before format 4 (the basic plane).
            int best = -1, bestFormat = 0;
            int subtables = U16(face, cmap + 2);
            for (int s = 0; s < subtables; s++)
            {
                int rec = cmap + 4 + 8 * s;
                int platform = U16(face, rec), encoding = U16(face, rec + 2);
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode) continue;
                int offset = cmap + checked((int)U32(face, rec + 4));
                int format = U16(face, offset);
                if (format is 12 or 4 && (best < 0 || (format == 12 && bestFormat != 12))) { best = offset; bestFormat = format; }
            }
            if (best < 0) return null;
            return new GlyphCoverage(bestFormat == 12 ? Format12(face, best) : Format4(face, best));
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            return null; // a damaged file
        }
    }

    static List<(int, int)> Format12(byte[] b, int at)
    {
        var ranges = new List<(int, int)>();
        uint groups = U32(b, at + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = checked(at + 16 + (int)g * 12);
            int start = checked((int)U32(b, rec)), end = checked((int)U32(b, rec + 4));
            if (U32(b, rec + 8) == 0 && start == end) continue; // a character mapped to the missing glyph
            if (end >= start) ranges.Add((start, end));
        }
        return ranges;
    }

    static List<(int, int)> Format4(byte[] b, int at)
    {
        var ranges = new List<(int, int)>();
        int segments = U16(b, at + 6) / 2;
        int endsAt = at + 14, startsAt = endsAt + 2 * segments + 2, deltasAt = startsAt + 2 * segments, offsetsAt = deltasAt + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(b, endsAt + 2 * s), start = U16(b, startsAt + 2 * s);
            int delta = U16(b, deltasAt + 2 * s), rangeOffset = U16(b, offsetsAt + 2 * s);
            if (start == 0xFFFF || end < start) continue;
            if (rangeOffset == 0)
            {
                // Glyph = code + delta; only the code that lands on glyph 0 is missing.
                int missing = (0x10000 - delta) & 0xFFFF;
                if (missing < start || missing > end) ranges.Add((start, end));
                else
                {
                    if (missing > start) ranges.Add((start, missing - 1));
                    if (missing < end) ranges.Add((missing + 1, end));
                }
                continue;
            }
            for (int c = start; c <= end; c++)
            {
                int glyphAt = offsetsAt + 2 * s + rangeOffset + 2 * (c - start);
                if (U16(b, glyphAt) != 0) ranges.Add((c, c));
            }
        }
        return ranges;
    }

    static uint U32(byte[] b, int i) => (uint)(b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3]);
    static int U16(byte[] b, int i) => b[i] << 8 | b[i + 1];
}
