/*
 * Draws the farm game's pictures in code and offers them by name. Pieces lists each picture with
 * its canvas size and drawing routine, and the scene asks the shared instance for the sprite
 * through Get, so the names here and the strings used there have to agree. The routines share
 * nothing but the base colours and paint back to front: later shapes cover earlier ones, and y
 * grows downwards. Scattered details come from generators with fixed seeds, so a picture looks the
 * same each time it is drawn.
 */
using Engine;

namespace Tressil;

/// <summary>The farmyard memory game's pictures: the five animals (each with a blink frame), the farm props and the yard.</summary>
public sealed class FarmhouseFriendsArt : ArtModule
{
    /// <summary>
    /// Static fields are set in the order they are written, so Animals and the colours are still
    /// unset while this constructor runs. Pieces reads them and must not be enumerated until
    /// construction is over.
    /// </summary>
    public static readonly FarmhouseFriendsArt instance = new();

    public override string game => "FarmhouseFriends";

    /// <summary>The animals in kind order: cow, sheep, black sheep, horse, goat.</summary>
    public static readonly string[] Animals = { "Cow", "Sheep", "BlackSheep", "Horse", "Goat" };

    static readonly Color Wood = ArtColor.Hex("#C98B4E"), Red = ArtColor.Hex("#D9473F"), Hay = ArtColor.Hex("#F2C14E"), Leaf = ArtColor.Hex("#5DBB63"), Grass = ArtColor.Hex("#8CCB5E");

    protected override IEnumerable<Piece> Pieces()
    {
        foreach (var a in Animals)
        {
            // The drawing is a lambda that may run later; foreach gives each pass its own
            // variable, so it still draws the right animal.
            yield return new(a, 256, 256, c => ArtCritters.Draw(c, a, 0, 0, 256));
            // The scene's animator finds this frame by adding Blink to the kind's name, so the
            // suffix has to stay the same in both places.
            yield return new(a + "Blink", 256, 256, c => ArtCritters.Draw(c, a, 0, 0, 256, shut: true));
        }
        yield return new("Barn", 320, 320, DrawBarn, 0.5f, 0);
        yield return new("Tractor", 320, 256, DrawTractor, 0.5f, 0);
        yield return new("Haystack", 224, 192, DrawHay, 0.5f, 0);
        yield return new("Fence", 320, 160, DrawFence, 0.5f, 0);
        yield return new("Tree", 224, 320, DrawTree, 0.5f, 0);
        yield return new("Yard", 512, 384, DrawYard);
        yield return new("Marker", 192, 192, DrawMarker);
        yield return new("HintBulb", 128, 128, DrawBulb);
    }

    static void DrawBarn(ArtCanvas c)
    {
        c.DropShadow(160, 306, 130, 12);
        var wall = ArtShape.Polygon(6, (46, 140), (160, 60), (274, 140), (274, 300), (46, 300));
        c.Shaded(wall, Red, 3, 10);
        // Seven plank lines stand 32 apart, from x 50 to 242. Cutting them to the wall shrunk by 3
        // keeps them off its outline.
        for (int i = 0; i < 7; i++) c.Fill(ArtShape.RoundRect(50 + i * 32, 130, 3, 170, 0).Intersect(wall.Grow(-3)), ArtColor.Shade(Red, 0.18f));
        var roof = ArtShape.Polyline(22, (30, 150), (160, 56), (290, 150));
        c.Shaded(roof, ArtColor.Hex("#F4F1EA"), 3, 4, false);
        var door = ArtShape.RoundRect(112, 200, 96, 100, 8);
        // The door is built in layers: a dark rim reaching 3 beyond the slab, the pale slab, then
        // a red panel set in by 6, which leaves a pale frame for the crossed boards.
        c.Fill(door.Grow(3), ArtColor.Shade(Red, 0.5f));
        c.Fill(door, ArtColor.Hex("#F4F1EA"));
        c.Fill(ArtShape.RoundRect(118, 206, 84, 88, 4), ArtColor.Shade(Red, 0.1f));
        c.Fill(ArtShape.Capsule(120, 210, 200, 290, 4).Union(ArtShape.Capsule(200, 210, 120, 290, 4)), ArtColor.Hex("#F4F1EA"));
        c.Shaded(ArtShape.Circle(160, 134, 22), ArtColor.Hex("#F4F1EA"), 3, 3, false);
        c.Fill(ArtShape.Circle(160, 134, 15), ArtColor.Hex("#3B2A22"));
    }

    static void DrawTractor(ArtCanvas c)
    {
        c.DropShadow(160, 240, 140, 12);
        var body = ArtShape.RoundRect(70, 120, 210, 70, 16).Union(ArtShape.RoundRect(200, 100, 90, 50, 14));
        c.Shaded(body, Red, 3, 8);
        var cabin = ArtShape.Polygon(8, (70, 124), (80, 30), (170, 30), (180, 124));
        c.Shaded(cabin, ArtColor.Shade(Red, 0.08f), 3, 6);
        c.Shaded(ArtShape.Polygon(6, (88, 112), (96, 46), (154, 46), (162, 112)), ArtColor.Hex("#BFE6F5"), 3, 4);
        c.Shaded(ArtShape.Capsule(250, 100, 250, 52, 7), ArtColor.Hex("#5B5B66"), 3, 2, false);
        c.Shaded(ArtShape.RoundRect(50, 22, 150, 16, 8), ArtColor.Hex("#F4F1EA"), 3, 3);
        // Sizes are fractions of the radius, so the large and the small wheel keep the same
        // proportions. The calls come last, so the wheels cover the body.
        void Wheel(float x, float y, float r)
        {
            c.Shaded(ArtShape.Circle(x, y, r), ArtColor.Hex("#2F2A2E"), 3, 6, false);
            c.Shaded(ArtShape.Circle(x, y, r * 0.55f), Hay, 2, 4);
            c.Fill(ArtShape.Circle(x, y, r * 0.18f), ArtColor.Shade(Hay, 0.35f));
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                c.Fill(ArtShape.Capsule(x + MathF.Cos(a) * r * 0.78f, y + MathF.Sin(a) * r * 0.78f, x + MathF.Cos(a) * r * 0.97f, y + MathF.Sin(a) * r * 0.97f, r * 0.07f), ArtColor.Hex("#48414A"));
            }
        }
        Wheel(110, 180, 62);
        Wheel(255, 205, 36);
    }

    static void DrawHay(ArtCanvas c)
    {
        c.DropShadow(112, 182, 96, 10);
        // The ellipse would reach down to y 186; taking away everything from 172 down gives the
        // stack a flat base.
        var stack = ArtShape.Ellipse(112, 112, 92, 74).Subtract(ArtShape.RoundRect(0, 172, 224, 40, 0));
        c.Shaded(stack, Hay, 3, 10);
        var rnd = new Random(6);
        for (int i = 0; i < 26; i++)
        {
            float x = 40 + (float)rnd.NextDouble() * 144, y = 50 + (float)rnd.NextDouble() * 116;
            // A straw leans by up to 10 to either side, and the cut to the shrunk stack stops
            // those near the edge from crossing the outline.
            c.Fill(ArtShape.Capsule(x, y, x + 10 - (float)rnd.NextDouble() * 20, y + 12, 1.4f).Intersect(stack.Grow(-4)), ArtColor.Shade(Hay, 0.25f), 0.8f);
        }
    }

    static void DrawFence(ArtCanvas c)
    {
        c.Shaded(ArtShape.RoundRect(8, 60, 304, 18, 6).Union(ArtShape.RoundRect(8, 108, 304, 18, 6)), Wood, 3, 4);
        for (int i = 0; i < 5; i++)
        {
            float x = 24 + i * 68;
            c.Shaded(ArtShape.Polygon(4, (x, 40), (x + 14, 24), (x + 28, 40), (x + 28, 152), (x, 152)), ArtColor.Tint(Wood, 0.08f), 3, 5);
        }
    }

    static void DrawTree(ArtCanvas c)
    {
        c.DropShadow(112, 310, 80, 10);
        c.Shaded(ArtShape.Tapered(112, 306, 112, 170, 22, 14), ArtColor.Hex("#8A5E36"), 3, 6);
        // The circles are joined before shading, so the crown gets one outline instead of four. It
        // also hides the trunk's top, which ends at y 170.
        var crown = ArtShape.Circle(112, 110, 74).Union(ArtShape.Circle(62, 150, 50)).Union(ArtShape.Circle(162, 150, 50)).Union(ArtShape.Circle(112, 170, 50));
        c.Shaded(crown, Leaf, 3, 14);
        foreach (var (x, y) in new[] { (80f, 110f), (140f, 90f), (150f, 160f), (70f, 170f), (112f, 140f) })
            c.Shaded(ArtShape.Circle(x, y, 10), Red, 2, 2);
    }

    /// <summary>The ring around an animal of the swap pair the child has found.</summary>
    static void DrawMarker(ArtCanvas c)
    {
        c.FillSoft(ArtShape.Circle(96, 96, 84).Subtract(ArtShape.Circle(96, 96, 62)), Hay, 8, 0.6f);
        c.Shaded(ArtShape.Circle(96, 96, 80).Subtract(ArtShape.Circle(96, 96, 68)), Hay, 3, 3, false);
        for (int i = 0; i < 4; i++)
        {
            // The four ornaments sit on the diagonals at radius 74, the middle of the ring's band
            // from 68 to 80.
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            c.Shaded(ArtShape.Regular(96 + MathF.Cos(a) * 74, 96 + MathF.Sin(a) * 74, 14, 5, 1, -90, 0.5f), ArtColor.Hex("#FFF3B0"), 2, 2);
        }
    }

    static void DrawBulb(ArtCanvas c)
    {
        c.Shaded(ArtShape.Circle(64, 52, 34).Union(ArtShape.RoundRect(48, 70, 32, 20, 6)), Hay, 3, 6);
        c.Shaded(ArtShape.RoundRect(46, 88, 36, 22, 7), ArtColor.Hex("#8C8C99"), 3, 3);
        c.Fill(ArtShape.Capsule(50, 96, 78, 96, 2).Union(ArtShape.Capsule(50, 103, 78, 103, 2)), ArtColor.Hex("#5B5B66"));
        c.Fill(ArtShape.Capsule(58, 60, 64, 44, 3).Union(ArtShape.Capsule(64, 44, 70, 60, 3)), ArtColor.Shade(Hay, 0.35f));
        // One ray stands above the bulb and two mirror each other about x 64.
        foreach (var (x1, y1, x2, y2) in new[] { (64f, 4f, 64f, 12f), (18f, 30f, 25f, 35f), (110f, 30f, 103f, 35f) })
            c.Fill(ArtShape.Capsule(x1, y1, x2, y2, 3), Hay);
    }

    static void DrawYard(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Tint(Grass, 0.1f), 384, ArtColor.Shade(Grass, 0.12f)));
        var rnd = new Random(12);
        for (int i = 0; i < 40; i++)
        {
            float x = (float)rnd.NextDouble() * 512, y = (float)rnd.NextDouble() * 384;
            c.Fill(ArtShape.Tapered(x, y + 8, x - 3, y - 6, 2.5f, 0.8f).Union(ArtShape.Tapered(x + 4, y + 8, x + 6, y - 4, 2.5f, 0.8f)), ArtColor.Shade(Grass, 0.2f), 0.8f);
        }
        foreach (var (x, y) in new[] { (80f, 300f), (420f, 90f), (300f, 330f) })
        {
            c.Fill(ArtShape.Circle(x, y, 5), Color.white);
            c.Fill(ArtShape.Circle(x, y, 2.5f), Hay);
        }
    }
}
