namespace Engine.Tests.UI;

/// <summary>Tiny font files that hold nothing but a character map, to read coverage from.</summary>
static class CmapFonts
{
    /// <summary>A format 4 segment: codes start..end, either glyph = code + delta or one glyph per code.</summary>
    public sealed record Segment(int start, int end, int delta = 1, int[]? glyphs = null);

    /// <summary>A format 4 subtable; the closing 0xFFFF segment is added.</summary>
    public static byte[] Format4(params Segment[] segments)
    {
        var segs = segments.Append(new Segment(0xFFFF, 0xFFFF)).ToArray();
        int n = segs.Length;
        var glyphArray = new List<int>();
        var offsets = new int[n];
        for (int s = 0; s < n; s++)
        {
            if (segs[s].glyphs is not { } g) continue;
            // idRangeOffset counts bytes from its own slot to the segment's first glyph entry.
            offsets[s] = 2 * (n - s) + 2 * glyphArray.Count;
            glyphArray.AddRange(g);
        }
        var b = new Bytes();
        b.U16(4).U16(16 + 8 * n + 2 * glyphArray.Count).U16(0).U16(2 * n).U16(0).U16(0).U16(0);
        foreach (var s in segs) b.U16(s.end);
        b.U16(0);
        foreach (var s in segs) b.U16(s.start);
        foreach (var s in segs) b.U16(s.delta & 0xFFFF);
        foreach (var o in offsets) b.U16(o);
        foreach (var g in glyphArray) b.U16(g);
        return b.ToArray();
    }

    /// <summary>A format 12 subtable of groups start..end mapped to glyphs from firstGlyph on.</summary>
    public static byte[] Format12(params (int start, int end, int firstGlyph)[] groups)
    {
        var b = new Bytes();
        b.U16(12).U16(0).U32(16 + 12 * groups.Length).U32(0).U32(groups.Length);
        foreach (var (start, end, glyph) in groups) b.U32(start).U32(end).U32(glyph);
        return b.ToArray();
    }

    /// <summary>A cmap table of subtables, each with its platform and encoding.</summary>
    public static byte[] Cmap(params (int platform, int encoding, byte[] subtable)[] subtables)
    {
        var b = new Bytes();
        b.U16(0).U16(subtables.Length);
        int at = 4 + 8 * subtables.Length;
        foreach (var (platform, encoding, sub) in subtables) { b.U16(platform).U16(encoding).U32(at); at += sub.Length; }
        foreach (var (_, _, sub) in subtables) b.Raw(sub);
        return b.ToArray();
    }

    /// <summary>A font file of one face with just that cmap table.</summary>
    public static byte[] Font(byte[] cmap) => Face(cmap, 0);

    /// <summary>A font file whose cmap maps each of the codepoints to a glyph.</summary>
    public static byte[] Covering(params int[] codepoints) =>
        Font(Cmap((3, 10, Format12(codepoints.Distinct().Order().Select((c, i) => (c, c, i + 1)).ToArray()))));

    /// <summary>A collection (.ttc) of faces, each a cmap table.</summary>
    public static byte[] Collection(params byte[][] cmaps)
    {
        var header = new Bytes();
        header.Raw("ttcf"u8.ToArray()).U32(0x00010000).U32(cmaps.Length);
        int at = 12 + 4 * cmaps.Length;
        var faces = new List<byte[]>();
        foreach (var cmap in cmaps)
        {
            header.U32(at);
            var face = Face(cmap, at);
            faces.Add(face);
            at += face.Length;
        }
        foreach (var f in faces) header.Raw(f);
        return header.ToArray();
    }

    /// <summary>A table directory with one cmap record followed by the table; offsets count from <paramref name="base0"/>.</summary>
    static byte[] Face(byte[] cmap, int base0)
    {
        var b = new Bytes();
        b.U32(0x00010000).U16(1).U16(16).U16(0).U16(0);
        b.Raw("cmap"u8.ToArray()).U32(0).U32(base0 + 28).U32(cmap.Length);
        b.Raw(cmap);
        return b.ToArray();
    }

    sealed class Bytes
    {
        readonly List<byte> data = new();
        public Bytes U16(int v) { data.Add((byte)(v >> 8)); data.Add((byte)v); return this; }
        public Bytes U32(int v) { U16((v >> 16) & 0xFFFF); return U16(v & 0xFFFF); }
        public Bytes Raw(byte[] b) { data.AddRange(b); return this; }
        public byte[] ToArray() => data.ToArray();
    }
}
