using Engine;
using K = Tressil.PatternToken.Kind;

namespace Tressil;

/// <summary>Draws pattern tokens, shape pieces and the question mark of the child tests' pictures.</summary>
public static class PatternTokenArt
{
    /// <summary>The token centred in the square at (x, y) of side <paramref name="s"/>.</summary>
    public static void Draw(ArtCanvas c, PatternToken t, float x, float y, float s)
    {
        int n = Math.Clamp(t.count, 1, 4);
        // Copies sit in a row (2, 3) or a 2 x 2 block (4), each smaller.
        var spots = n switch
        {
            1 => new[] { (0.5f, 0.5f) },
            2 => new[] { (0.28f, 0.5f), (0.72f, 0.5f) },
            3 => new[] { (0.5f, 0.28f), (0.27f, 0.72f), (0.73f, 0.72f) },
            _ => new[] { (0.28f, 0.28f), (0.72f, 0.28f), (0.28f, 0.72f), (0.72f, 0.72f) },
        };
        float size = (n == 1 ? 0.8f : 0.42f) * s * t.scale;
        var colour = PatternToken.ColourOf(t.hue);
        foreach (var (fx, fy) in spots)
        {
            float cx = x + fx * s, cy = y + fy * s;
            var shape = Shape(t.shape, cx, cy, size / 2).Rotate(t.rotation, cx, cy);
            float o = MathF.Max(2, size * 0.035f);
            if (t.outlined)
            {
                var ring = shape.Ring(MathF.Max(5, size * 0.09f));
                c.Shaded(ring, colour, o, MathF.Max(1.5f, size * 0.02f), false);
            }
            else c.Shaded(shape, colour, o);
        }
    }

    /// <summary>A shape of radius <paramref name="r"/> about (cx, cy), pointing up.</summary>
    public static ArtShape Shape(K kind, float cx, float cy, float r) => kind switch
    {
        K.Circle => ArtShape.Circle(cx, cy, r * 0.9f),
        K.Square => ArtShape.RoundRect(cx - r * 0.8f, cy - r * 0.8f, r * 1.6f, r * 1.6f, r * 0.14f),
        K.Triangle => ArtShape.Regular(cx, cy + r * 0.16f, r * 0.98f, 3, r * 0.08f),
        K.Star => ArtShape.Regular(cx, cy + r * 0.06f, r, 5, r * 0.06f, -90, 0.48f),
        K.Diamond => ArtShape.Regular(cx, cy, r, 4, r * 0.08f),
        K.Pentagon => ArtShape.Regular(cx, cy + r * 0.06f, r * 0.92f, 5, r * 0.08f),
        K.Hexagon => ArtShape.Regular(cx, cy, r * 0.9f, 6, r * 0.08f),
        K.Heart => ArtShape.Circle(cx - r * 0.42f, cy - r * 0.28f, r * 0.46f).Union(ArtShape.Circle(cx + r * 0.42f, cy - r * 0.28f, r * 0.46f))
            .Union(ArtShape.Polygon(r * 0.06f, (cx - r * 0.86f, cy - r * 0.12f), (cx + r * 0.86f, cy - r * 0.12f), (cx, cy + r * 0.86f))),
        K.Moon => ArtShape.Circle(cx, cy, r * 0.86f).Subtract(ArtShape.Circle(cx + r * 0.42f, cy - r * 0.3f, r * 0.7f)),
        _ => ArtShape.Polygon(r * 0.05f, (cx, cy - r), (cx + r * 0.78f, cy - r * 0.1f), (cx + r * 0.3f, cy - r * 0.1f), (cx + r * 0.3f, cy + r * 0.9f),
            (cx - r * 0.3f, cy + r * 0.9f), (cx - r * 0.3f, cy - r * 0.1f), (cx - r * 0.78f, cy - r * 0.1f)),
    };

    /// <summary>A card with a big question mark: the place in a row that the answer fills.</summary>
    public static void QuestionMark(ArtCanvas c, float s)
    {
        var card = ArtShape.RoundRect(s * 0.08f, s * 0.08f, s * 0.84f, s * 0.84f, s * 0.12f);
        c.Fill(card, ArtColor.Hex("#FFF1CF"));
        c.Stroke(card, ArtColor.Hex("#E08A1E"), s * 0.025f);
        float cx = s / 2, cy = s * 0.42f, r = s * 0.17f;
        var hook = ArtShape.Arc(cx, cy, r, 180, 400, s * 0.075f)
            .Union(ArtShape.Capsule(cx + r * MathF.Cos(40 * MathF.PI / 180), cy + r * MathF.Sin(40 * MathF.PI / 180), cx, cy + r * 1.35f, s * 0.0375f))
            .Union(ArtShape.Capsule(cx, cy + r * 1.35f, cx, cy + r * 1.7f, s * 0.0375f));
        c.Shaded(hook, ArtColor.Hex("#E08A1E"), s * 0.012f, s * 0.012f, false);
        c.Shaded(ArtShape.Circle(cx, s * 0.8f, s * 0.05f), ArtColor.Hex("#E08A1E"), s * 0.012f, s * 0.012f, false);
    }

    /// <summary>A piece of a shape puzzle, moved so that its box is centred in the canvas.</summary>
    public static void Piece(ArtCanvas c, (float x, float y)[] pts, PatternToken.Hue hue, float scale = 1)
    {
        if (pts.Length < 3) return;
        var (px, py) = ShapePuzzle.Centre(pts);
        float mx = c.width / 2f, my = c.height / 2f;
        var moved = pts.Select(p => (mx + (p.x - px) * scale, my + (p.y - py) * scale)).ToArray();
        c.Shaded(ArtShape.Polygon(3, moved), PatternToken.ColourOf(hue), 3, 8);
    }

    /// <summary>The shown piece where it stands in the whole shape's square, to lie over <see cref="Whole"/>.</summary>
    public static void PieceInPlace(ArtCanvas c, (float x, float y)[] pts, PatternToken.Hue hue)
    {
        if (pts.Length < 3) return;
        float mx = c.width / 2f - 128, my = c.height / 2f - 128;
        c.Shaded(ArtShape.Polygon(3, pts.Select(p => (p.x + mx, p.y + my)).ToArray()), PatternToken.ColourOf(hue), 3, 8);
    }

    /// <summary>The whole shape where it stands in its square, as the outline to fill: a light silhouette with its rim.</summary>
    public static void Whole(ArtCanvas c, ShapePuzzle puzzle, float scale = 1)
    {
        float mx = c.width / 2f, my = c.height / 2f;
        var moved = puzzle.outline.Select(p => (mx + (p.x - 128) * scale, my + (p.y - 128) * scale)).ToArray();
        var shape = ArtShape.Polygon(3, moved);
        var colour = PatternToken.ColourOf(puzzle.hue);
        c.DropShadow(mx, my + 116 * scale, 90 * scale, 9 * scale, 0.2f);
        c.Fill(shape, ArtColor.Tint(colour, 0.55f), 0.55f);
        c.Stroke(shape, ArtColor.Shade(colour, 0.1f), 5);
    }
}
