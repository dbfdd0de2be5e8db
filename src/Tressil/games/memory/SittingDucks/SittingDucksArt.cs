/*
 * Draws the game's sprites from code. Pieces lists each picture by name and size with the function
 * that paints it, and the scene asks for them by those same names, so a renamed piece must be
 * renamed there too. DrawDuck covers all duck pictures, varying by colour row, flap frame and
 * blink, while DrawPond and DrawReeds paint the scenery. Within a painter, order is depth: later
 * shapes cover earlier ones.
 */
using Engine;

namespace Tressil;

/// <summary>The duck-flock game's pictures: three duck types, each sitting, blinking and in three flap frames, the selection marker, feedback and the pond.</summary>
public sealed class SittingDucksArt : ArtModule
{
    public static readonly SittingDucksArt instance = new();

    public override string game => "SittingDucks";

    /// <summary>
    /// DuckTypes must not exceed the rows of Types, which DrawDuck indexes by type. FlapFrames
    /// matches the three wing tips in DrawDuck; any higher frame would repeat the lowered wing.
    /// </summary>
    public const int DuckTypes = 3, FlapFrames = 3;

    static readonly (Color body, Color head, Color wing)[] Types =
    {
        (ArtColor.Hex("#F5C542"), ArtColor.Hex("#F5C542"), ArtColor.Hex("#E9A92E")),
        (ArtColor.Hex("#9B7B5C"), ArtColor.Hex("#2E8A5A"), ArtColor.Hex("#7A5E45")),
        (ArtColor.Hex("#EEF1F5"), ArtColor.Hex("#EEF1F5"), ArtColor.Hex("#C9D2DE")),
    };
    static readonly Color Beak = ArtColor.Hex("#F39C3D"), Water = ArtColor.Hex("#4FA9C9");

    protected override IEnumerable<Piece> Pieces()
    {
        for (int t = 0; t < DuckTypes; t++)
        {
            // The lambdas capture variables, not values, and a for loop shares one t. Without this
            // copy, a picture painted after the loop had moved on would use the wrong type; ff
            // does the same for the frame.
            int tt = t;
            yield return new($"Duck{tt}", 192, 176, c => DrawDuck(c, tt, -1, false));
            yield return new($"Duck{tt}Blink", 192, 176, c => DrawDuck(c, tt, -1, true));
            for (int f = 0; f < FlapFrames; f++) { int ff = f; yield return new($"Duck{tt}Fly{ff}", 192, 176, c => DrawDuck(c, tt, ff, false)); }
        }
        yield return new("SelectionMarker", 224, 224, c => ArtIcons.Mark(c, "Selector", 112, 112, 104));
        yield return new("Correct", 128, 128, c => ArtIcons.Mark(c, "Check", 64, 62, 56));
        yield return new("Wrong", 128, 128, c => ArtIcons.Mark(c, "Cross", 64, 62, 56));
        yield return new("Pond", 512, 256, DrawPond);
        yield return new("Reeds", 256, 192, DrawReeds, 0.5f, 0);
    }

    // Facing right; flap frame -1 is sitting on the water.
    static void DrawDuck(ArtCanvas c, int type, int flap, bool blink)
    {
        var (bodyCol, headCol, wingCol) = Types[type];
        bool sitting = flap < 0;
        if (sitting)
        {
            c.Fill(ArtShape.Ellipse(92, 150, 74, 10), Water, 0.5f);
            c.Stroke(ArtShape.Ellipse(92, 150, 80, 12), Color.white, 2.5f, 0.45f);
        }
        else
        {
            // Feet show only in flight. They are drawn before the body, which hides their upper
            // ends.
            c.Shaded(ArtShape.Polygon(3, (80, 130), (96, 130), (86, 150)).Union(ArtShape.Polygon(3, (100, 128), (114, 128), (108, 148))), Beak, 2, 2, false);
        }
        // Flying wings reach from the shoulder to a tip that is up, level or down.
        var tip = flap switch { 0 => (x: 74f, y: 16f), 1 => (x: 34f, y: 74f), _ => (x: 60f, y: 150f) };
        if (!sitting)
        {
            // The far wing goes under the body, with its tip shifted from the near one so both can
            // be seen: frame 0 moves (74, 16) to (92, 22), frame 2 moves (60, 150) to (78, 140).
            var far = ArtShape.Tapered(112, 92, tip.x + 18, tip.y + (flap == 2 ? -10 : 6), 20, 9);
            c.Shaded(far, ArtColor.Shade(wingCol, 0.18f), 3, 5, false);
        }
        var body = ArtShape.Ellipse(90, 112, 62, 36).Union(ArtShape.Tapered(40, 104, 20, 84, 22, 6));
        var head = ArtShape.Circle(142, 62, 30);
        var neck = ArtShape.Capsule(128, 100, 140, 70, 18);
        var silhouette = body.Union(neck).Union(head);
        // Growing the joined shape by 3 gives one dark outline round the whole duck, with no lines
        // where body, neck and head meet.
        c.Fill(silhouette.Grow(3), ArtColor.Shade(bodyCol, 0.5f));
        c.Shaded(body.Union(neck), bodyCol, 0, 8);
        c.Shaded(head, headCol, 0, 6);
        if (type == 1) c.Fill(ArtShape.Capsule(124, 92, 146, 86, 4), Color.white);
        var beak = ArtShape.Ellipse(178, 70, 18, 8).Union(ArtShape.Ellipse(170, 76, 14, 6));
        c.Shaded(beak, Beak, 2, 2, false);
        c.Eye(150, 54, 8.5f, 0.5f, 0, blink);
        c.Fill(ArtShape.Circle(162, 66, 5), ArtColor.Hex("#F29AA0"), 0.45f);
        var wing = sitting ? ArtShape.Ellipse(86, 106, 36, 18).Rotate(-12, 86, 106) : ArtShape.Tapered(100, 100, tip.x, tip.y, 24, 11);
        c.Shaded(wing, wingCol, 3, 6, false);
        // Cutting away a copy of the wing moved down by 6 leaves a strip along its upper edge, and
        // the inset of 3 keeps that highlight off the rim.
        c.Fill(wing.Subtract(wing.Offset(0, 6)).Intersect(wing.Grow(-3)), ArtColor.Tint(wingCol, 0.35f));
    }

    static void DrawPond(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Tint(Water, 0.15f), 256, ArtColor.Shade(Water, 0.3f)));
        // The fixed seed gives the same ripples each time the pond is painted.
        var rnd = new Random(4);
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rnd.NextDouble() * 512, y = 20 + (float)rnd.NextDouble() * 220, w = 20 + (float)rnd.NextDouble() * 40;
            c.Fill(ArtShape.Capsule(x - w, y, x + w, y, 2), Color.white, 0.25f);
        }
        foreach (var (x, y, r) in new[] { (70f, 200f, 26f), (440f, 70f, 20f) })
        {
            // A lily pad is a disc with a wedge cut out. The wedge runs to 1.2 times the radius,
            // past the rim, so the notch is open at the edge.
            c.Shaded(ArtShape.Circle(x, y, r).Subtract(ArtShape.Polygon(0, (x, y), (x + r * 1.2f, y - r * 0.4f), (x + r * 1.2f, y + r * 0.2f))), ArtColor.Hex("#5DBB63"), 2, 4, false);
        }
    }

    static void DrawReeds(ArtCanvas c)
    {
        var green = ArtColor.Desaturate(ArtColor.Hex("#4E9A5A"), 0.2f);
        var rnd = new Random(8);
        for (int i = 0; i < 9; i++)
        {
            // Nine stems, 27 apart with up to 8 of jitter, have their feet between x 20 and 244,
            // inside the 256 wide picture.
            float x = 20 + i * 27 + (float)rnd.NextDouble() * 8, top = 30 + (float)rnd.NextDouble() * 60, lean = (float)rnd.NextDouble() * 20 - 10;
            c.Fill(ArtShape.Tapered(x, 192, x + lean, top, 5, 1.5f), i % 2 == 0 ? green : ArtColor.Shade(green, 0.15f));
            // Stems 1, 4 and 7 carry a brown head, placed along the lean so that it stays on the
            // stem.
            if (i % 3 == 1) c.Shaded(ArtShape.Capsule(x + lean * 0.8f, top + 14, x + lean * 0.7f, top + 40, 6), ArtColor.Hex("#7A5230"), 2, 2, false);
        }
    }
}
