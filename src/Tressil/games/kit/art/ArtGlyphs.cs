/*
 * Turns characters into shapes by looking up pen strokes in a table and scaling them to a
 * requested height. The table is built once, when the class is first used, from small helpers that
 * make points, arcs and joined strokes out of GlyphStrokes. Text lays single glyphs side by side
 * from a start found with Width and unites them into one shape, which the caller then paints.
 * Width and Text share the same spacing of 5.2 units per letter, so the two must change together
 * or centring drifts.
 */
namespace Tressil;

/// <summary>
/// Capital letters and digits as round-capped strokes, so card ranks and letter tiles are drawn as shapes like
/// everything else (the texture has no font rasteriser). Glyphs are designed in a 4 x 6 box, y down.
/// </summary>
public static class ArtGlyphs
{
    /// <summary>
    /// Keys are capitals A to Z and digits 0 to 9; a value is a list of strokes, and a stroke is a
    /// list of points. Lookups raise the character to upper case first, so a lower-case key added
    /// here could not be found.
    /// </summary>
    static readonly Dictionary<char, (float x, float y)[][]> glyphs = Build();

    /// <summary>
    /// False for a space or punctuation, which Glyph and therefore Text refuse with an exception.
    /// Check texts from outside with this first.
    /// </summary>
    public static bool Has(char ch) => glyphs.ContainsKey(char.ToUpperInvariant(ch));

    /// <summary>One character with its box's top left at (x, y), <paramref name="height"/> tall, strokes <paramref name="weight"/> thick.</summary>
    public static ArtShape Glyph(char ch, float x, float y, float height, float weight)
    {
        if (!glyphs.TryGetValue(char.ToUpperInvariant(ch), out var strokes)) throw new ArgumentException("No glyph for " + ch, nameof(ch));
        return GlyphStrokes.Shape(strokes, x, y, height, weight);
    }

    /// <summary>The width a text takes at a height, letters 4 units wide with 1.2 units between them.</summary>
    public static float Width(string text, float height) => text.Length == 0 ? 0 : height / 6 * (text.Length * 5.2f - 1.2f);

    /// <summary>A line of text centred on (cx, cy).</summary>
    public static ArtShape Text(string text, float cx, float cy, float height, float weight)
    {
        // For "A10" at height 60, k is 10 and Width gives 10 * (3 * 5.2 - 1.2) = 144, so x starts
        // 72 left of cx. The steps are 52, the last box starts at cx + 32, and its 40 units end at
        // cx + 72.
        float x = cx - Width(text, height) / 2, k = height / 6;
        // Stays null until the first glyph, as there is no empty shape to start from; an empty
        // text leaves it null and ends in the exception below.
        ArtShape? shape = null;
        foreach (var ch in text)
        {
            var g = Glyph(ch, x, cy - height / 2, height, weight);
            shape = shape is null ? g : shape.Value.Union(g);
            x += 5.2f * k;
        }
        return shape ?? throw new ArgumentException("Empty text", nameof(text));
    }

    /// <summary>
    /// Angles are in degrees with 0 to the right and 90 downwards, as y grows down. A start above
    /// the end sweeps the other way, and values may pass 360: 270 to 510 is a 240 degree sweep.
    /// </summary>
    static (float, float)[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg) => GlyphStrokes.Arc(cx, cy, rx, ry, fromDeg, toDeg, 12);

    /// <summary>
    /// Takes x and y alternately, so P(0, 6, 2, 0, 4, 6) is three points and the count must be
    /// even.
    /// </summary>
    static (float, float)[] P(params float[] xy) => GlyphStrokes.Points(xy);

    /// <summary>
    /// Makes one continuous stroke of several parts, so neighbouring ends are connected by a line;
    /// separate strokes go in the outer array instead.
    /// </summary>
    static (float, float)[] Join(params (float, float)[][] parts) => GlyphStrokes.Join(parts);

    static Dictionary<char, (float x, float y)[][]> Build() => new()
    {
        ['A'] = new[] { P(0, 6, 2, 0, 4, 6), P(0.7f, 4, 3.3f, 4) },
        ['B'] = new[] { Join(P(0, 3, 0, 0, 2.4f, 0), Arc(2.4f, 1.5f, 1.3f, 1.5f, -90, 90), P(0, 3)), Join(P(0, 3, 0, 6, 2.5f, 6), Arc(2.5f, 4.5f, 1.5f, 1.5f, 90, -90), P(0, 3)) },
        ['C'] = new[] { Arc(2.1f, 3, 2, 3, 320, 40) },
        ['D'] = new[] { Join(P(0, 0, 0, 6, 1.4f, 6), Arc(1.4f, 3, 2.6f, 3, 90, -90), P(0, 0)) },
        ['E'] = new[] { P(4, 0, 0, 0, 0, 6, 4, 6), P(0, 3, 3, 3) },
        ['F'] = new[] { P(4, 0, 0, 0, 0, 6), P(0, 3, 3, 3) },
        ['G'] = new[] { Join(Arc(2.1f, 3, 2, 3, 320, 0), P(2.2f, 3)) },
        ['H'] = new[] { P(0, 0, 0, 6), P(4, 0, 4, 6), P(0, 3, 4, 3) },
        ['I'] = new[] { P(2, 0, 2, 6), P(1, 0, 3, 0), P(1, 6, 3, 6) },
        ['J'] = new[] { Join(P(3.4f, 0, 3.4f, 4.3f), Arc(1.8f, 4.3f, 1.6f, 1.7f, 0, 170)) },
        ['K'] = new[] { P(0, 0, 0, 6), P(4, 0, 0, 3.8f), P(1.4f, 2.8f, 4, 6) },
        ['L'] = new[] { P(0, 0, 0, 6, 4, 6) },
        ['M'] = new[] { P(0, 6, 0, 0, 2, 3.6f, 4, 0, 4, 6) },
        ['N'] = new[] { P(0, 6, 0, 0, 4, 6, 4, 0) },
        ['O'] = new[] { Arc(2, 3, 2, 3, 0, 360) },
        ['P'] = new[] { Join(P(0, 6, 0, 0, 2.3f, 0), Arc(2.3f, 1.65f, 1.7f, 1.65f, -90, 90), P(0, 3.3f)) },
        ['Q'] = new[] { Arc(2, 3, 2, 3, 0, 360), P(2.5f, 4.4f, 4.2f, 6.2f) },
        ['R'] = new[] { Join(P(0, 6, 0, 0, 2.3f, 0), Arc(2.3f, 1.65f, 1.7f, 1.65f, -90, 90), P(0, 3.3f)), P(2, 3.3f, 4, 6) },
        ['S'] = new[] { Join(Arc(2, 1.55f, 1.9f, 1.55f, 330, 90), Arc(2, 4.5f, 1.95f, 1.5f, 270, 510)) },
        ['T'] = new[] { P(0, 0, 4, 0), P(2, 0, 2, 6) },
        ['U'] = new[] { Join(P(0, 0, 0, 4), Arc(2, 4, 2, 2, 180, 0), P(4, 0)) },
        ['V'] = new[] { P(0, 0, 2, 6, 4, 0) },
        ['W'] = new[] { P(0, 0, 1, 6, 2, 2, 3, 6, 4, 0) },
        ['X'] = new[] { P(0, 0, 4, 6), P(4, 0, 0, 6) },
        ['Y'] = new[] { P(0, 0, 2, 3, 4, 0), P(2, 3, 2, 6) },
        ['Z'] = new[] { P(0, 0, 4, 0, 0, 6, 4, 6) },
        ['0'] = new[] { Arc(2, 3, 1.8f, 3, 0, 360) },
        ['1'] = new[] { P(0.8f, 1.2f, 2.2f, 0, 2.2f, 6), P(0.8f, 6, 3.6f, 6) },
        ['2'] = new[] { Join(Arc(2, 1.8f, 1.8f, 1.8f, 200, 380), P(0, 6, 4, 6)) },
        ['3'] = new[] { Join(Arc(2, 1.5f, 1.8f, 1.5f, 200, 450), Arc(2, 4.4f, 1.9f, 1.6f, 270, 520)) },
        ['4'] = new[] { P(3, 6, 3, 0, 0, 4.2f, 4, 4.2f) },
        ['5'] = new[] { Join(P(3.8f, 0, 0.4f, 0, 0.2f, 2.7f), Arc(1.9f, 4.1f, 1.9f, 1.9f, 235, 500)) },
        ['6'] = new[] { Arc(2, 4.1f, 1.9f, 1.9f, 0, 360), Arc(4, 4.1f, 3.8f, 3.9f, 250, 180) },
        ['7'] = new[] { P(0, 0, 4, 0, 1.5f, 6) },
        ['8'] = new[] { Arc(2, 1.5f, 1.6f, 1.5f, 0, 360), Arc(2, 4.4f, 1.9f, 1.6f, 0, 360) },
        ['9'] = new[] { Arc(2, 1.9f, 1.9f, 1.9f, 0, 360), Arc(0, 1.9f, 3.8f, 3.9f, 70, 0) },
    };
}
