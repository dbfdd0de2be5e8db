using H = Tressil.PatternToken.Hue;

namespace Tressil;

/// <summary>The shapes of the shape recognition test in table order: the first is the worked example's.</summary>
public static class ShapePuzzleCatalogue
{
    static (float x, float y)[] Regular(int sides, float r, float turnDeg = -90, float inner = 1)
    {
        int n = inner < 1 ? sides * 2 : sides;
        var pts = new (float x, float y)[n];
        for (int i = 0; i < n; i++)
        {
            float a = (turnDeg + 360f * i / n) * MathF.PI / 180, rr = inner < 1 && i % 2 == 1 ? r * inner : r;
            pts[i] = (128 + MathF.Cos(a) * rr, 128 + MathF.Sin(a) * rr);
        }
        return pts;
    }

    public static readonly IReadOnlyList<ShapePuzzle> Shapes = new ShapePuzzle[]
    {
        // A square cut on a slant.
        new(new[] { (38f, 38f), (218f, 38f), (218f, 218f), (38f, 218f) }, (38, 80), (218, 176), (38, 150), (218, 110), H.Blue),
        // A house.
        new(new[] { (128f, 30f), (222f, 108f), (222f, 222f), (34f, 222f), (34f, 108f) }, (34, 160), (222, 96), (34, 120), (222, 180), H.Red),
        // A hexagon cut off-centre.
        new(Regular(6, 100, 0), (160, 20), (100, 236), (60, 20), (180, 236), H.Green),
        // A star cut across.
        new(Regular(5, 108, -90, 0.45f), (20, 150), (236, 110), (20, 100), (236, 170), H.Yellow),
        // An arrow.
        new(new[] { (128f, 24f), (230f, 124f), (170f, 124f), (170f, 230f), (86f, 230f), (86f, 124f), (26f, 124f) }, (26, 180), (230, 140), (26, 110), (230, 200), H.Purple),
        // A plus sign.
        new(new[] { (96f, 28f), (160f, 28f), (160f, 96f), (228f, 96f), (228f, 160f), (160f, 160f), (160f, 228f), (96f, 228f), (96f, 160f), (28f, 160f), (28f, 96f), (96f, 96f) },
            (28, 70), (228, 196), (60, 228), (200, 28), H.Orange),
        // A triangle cut from a corner.
        new(new[] { (128f, 30f), (230f, 220f), (26f, 220f) }, (128, 30), (180, 220), (40, 150), (230, 190), H.Teal),
    };
}
