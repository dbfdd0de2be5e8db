namespace Tressil;

/// <summary>
/// A shape of the shape recognition test: a polygon cut by a line into the piece that is shown and the piece the
/// child must find. The wrong choices are near misses of the missing piece: mirrored, turned, flipped upside down, or cut
/// along another line. Points are in a 256 x 256 square, y down.
/// </summary>
public sealed record ShapePuzzle((float x, float y)[] outline, (float x, float y) cutA, (float x, float y) cutB, (float x, float y) otherCutA,
    (float x, float y) otherCutB, PatternToken.Hue hue)
{
    /// <summary>The shown piece: the part of the outline left of the cut (seen from A towards B).</summary>
    public (float x, float y)[] ShownPiece => Clip(outline, cutA, cutB, true);

    /// <summary>The missing piece: the part right of the cut; the correct choice.</summary>
    public (float x, float y)[] MissingPiece => Clip(outline, cutA, cutB, false);

    /// <summary>Choice 0 is the missing piece; 1 to 4 the near misses.</summary>
    public (float x, float y)[] Choice(int k)
    {
        var piece = MissingPiece;
        var (cx, cy) = Centre(piece);
        return k switch
        {
            0 => piece,
            1 => piece.Select(p => (2 * cx - p.x, p.y)).ToArray(),
            2 => piece.Select(p => (cx - (p.y - cy), cy + (p.x - cx))).ToArray(),
            3 => piece.Select(p => (p.x, 2 * cy - p.y)).ToArray(),
            _ => Clip(outline, otherCutA, otherCutB, false),
        };
    }

    public const int ChoiceCount = 5;

    public static (float x, float y) Centre((float x, float y)[] pts) =>
        ((pts.Min(p => p.x) + pts.Max(p => p.x)) / 2, (pts.Min(p => p.y) + pts.Max(p => p.y)) / 2);

    /// <summary>The polygon clipped to one side of the line through a and b (a convex clip region, so any outline works).</summary>
    public static (float x, float y)[] Clip((float x, float y)[] poly, (float x, float y) a, (float x, float y) b, bool left)
    {
        float Side((float x, float y) p) => ((b.x - a.x) * (p.y - a.y) - (b.y - a.y) * (p.x - a.x)) * (left ? 1 : -1);
        var result = new List<(float x, float y)>();
        for (int i = 0; i < poly.Length; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Length];
            float sp = Side(p), sq = Side(q);
            if (sp >= 0) result.Add(p);
            if ((sp >= 0) != (sq >= 0))
            {
                float t = sp / (sp - sq);
                result.Add((p.x + (q.x - p.x) * t, p.y + (q.y - p.y) * t));
            }
        }
        return result.ToArray();
    }
}
