namespace Tressil;

/// <summary>
/// Characters drawn as round-capped strokes in a 4 x 6 box, y down: the point lists a stroke table is written in
/// and the shape a character's strokes make at a size.
/// </summary>
public static class GlyphStrokes
{
    /// <summary>The strokes of one character, its box's top left at (x, y), <paramref name="height"/> tall, <paramref name="weight"/> thick.</summary>
    public static ArtShape Shape((float x, float y)[][] strokes, float x, float y, float height, float weight)
    {
        float k = height / 6;
        ArtShape? shape = null;
        foreach (var stroke in strokes)
        {
            var line = ArtShape.Polyline(weight, stroke.Select(p => (x + p.x * k, y + p.y * k)).ToArray());
            shape = shape is null ? line : shape.Value.Union(line);
        }
        return shape!.Value;
    }

    /// <summary>
    /// Points along an elliptic arc from <paramref name="fromDeg"/> to <paramref name="toDeg"/>, one about every
    /// <paramref name="degreesPerPoint"/> degrees and never fewer than seven.
    /// </summary>
    public static (float, float)[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, float degreesPerPoint)
    {
        int n = Math.Max(6, (int)(MathF.Abs(toDeg - fromDeg) / degreesPerPoint));
        var pts = new (float, float)[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180;
            pts[i] = (cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>Points from x, y pairs.</summary>
    public static (float, float)[] Points(params float[] xy)
    {
        var pts = new (float, float)[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = (xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    /// <summary>One stroke through the points of every part in turn.</summary>
    public static (float, float)[] Join(params (float, float)[][] parts) => parts.SelectMany(p => p).ToArray();
}
