/*
 * Draws the pictures of the spaceship game in code, each on a canvas of fixed size. Pieces lists a
 * name, a size and a drawing callback for each picture, and the scene fetches the results by name
 * through Art.Get, so a name changed here must change there too. Variant pictures carry their
 * index at the end of the name, and the same index picks the colours and shapes inside the Draw
 * methods. Within a method later fills cover earlier ones, so the order of calls is the order of
 * layers.
 */
using Engine;

namespace Tressil;

/// <summary>The spaceship game's pictures: ship variants with their icons, the shield, asteroids, gems, the star field and the glow.</summary>
public sealed class Zarev360Art : ArtModule
{
    /// <summary>
    /// Static fields initialise from top to bottom, so this object is constructed while the colour
    /// arrays below are still null; construction must not draw anything.
    /// </summary>
    public static readonly Zarev360Art instance = new();

    public override string game => "Zarev360";

    /// <summary>
    /// The ship, gem and star counts need a colour array with at least as many entries: raising
    /// StarTiles to 5 without a fifth SpaceTones entry would index past the end in DrawStarTile.
    /// The scene builds picture names from the ship, asteroid and star counts.
    /// </summary>
    public const int ShipVariants = 3, AsteroidVariants = 3, GemVariants = 3, StarTiles = 4;

    /// <summary>The deep-space colour of each level band's star tile.</summary>
    public static readonly Color[] SpaceTones = { ArtColor.Hex("#0E1430"), ArtColor.Hex("#161036"), ArtColor.Hex("#0A2030"), ArtColor.Hex("#240E2C") };

    static readonly Color[] Hulls = { ArtColor.Hex("#E9EEF6"), ArtColor.Hex("#F2C14E"), ArtColor.Hex("#7FD1AE") };
    static readonly Color[] Accents = { ArtColor.Hex("#E8553F"), ArtColor.Hex("#4C6FE0"), ArtColor.Hex("#9C5BD6") };
    static readonly Color[] GemColours = { ArtColor.Hex("#4FD1E8"), ArtColor.Hex("#E85FA8"), ArtColor.Hex("#7BE06A") };
    static readonly Color Rock = ArtColor.Hex("#8A7A6E"), Space = ArtColor.Hex("#0E1430"), Flame = ArtColor.Hex("#FF9A3C");

    /// <summary>
    /// Each loop copies i into v because a callback may run after the loop has moved on; capturing
    /// i itself would let a late callback see the end value 3, past the end of Hulls.
    /// </summary>
    protected override IEnumerable<Piece> Pieces()
    {
        for (int i = 0; i < ShipVariants; i++) { int v = i; yield return new("Ship" + v, 192, 224, c => DrawShip(c, v)); }
        yield return new("Shield", 288, 288, DrawShield);
        for (int i = 0; i < AsteroidVariants; i++) { int v = i; yield return new("Asteroid" + v, 160, 160, c => DrawAsteroid(c, v)); }
        for (int i = 0; i < GemVariants; i++) { int v = i; yield return new("Gem" + v, 128, 128, c => DrawGem(c, v)); }
        yield return new("Glow", 128, 128, c => c.FillSoft(ArtShape.Circle(64, 64, 12), Color.white, 50, 0.9f));
        yield return new("StarField", 512, 512, DrawStarField);
        yield return new("ShieldCharge", 48, 64, c => { c.Shaded(ArtShape.RoundRect(8, 6, 32, 52, 10), ArtColor.Hex("#5FD4F4"), 3); });
        for (int i = 0; i < StarTiles; i++) { int v = i; yield return new("StarTile" + v, 512, 512, c => DrawStarTile(c, v)); }
        yield return new("RangeRing", 512, 512, DrawRing);
        yield return new("Explosion", 256, 256, DrawExplosion);
        yield return new("Arrow", 128, 128, DrawArrow);
    }

    /// <summary>
    /// Laid out with the nose at low y and x = 96 as the centre line; the wing points mirror around
    /// it, for example 168 and 24, both 72 away.
    /// </summary>
    static void DrawShip(ArtCanvas c, int v)
    {
        Color hull = Hulls[v], accent = Accents[v];
        // Exhaust first so the hull covers its root.
        c.FillSoft(ArtShape.Tapered(96, 184, 96, 218, 16, 4), Flame, 8, 0.8f);
        c.Fill(ArtShape.Tapered(96, 182, 96, 206, 9, 2), ArtColor.Hex("#FFE6A0"));
        var wings = v switch
        {
            0 => ArtShape.Polygon(8, (96, 70), (168, 164), (160, 182), (32, 182), (24, 164)),
            1 => ArtShape.Polygon(8, (96, 90), (176, 140), (150, 186), (42, 186), (16, 140)),
            _ => ArtShape.Polygon(8, (96, 60), (150, 120), (172, 186), (20, 186), (42, 120)),
        };
        c.Shaded(wings, accent, 3);
        // The ellipse alone would run down to y = 198 (112 + 86); the subtraction cuts it flat at
        // 186, and the union adds a block that ends on the same line.
        var body = ArtShape.Ellipse(96, 112, 32, 86).Subtract(ArtShape.RoundRect(0, 186, 192, 40, 0)).Union(ArtShape.RoundRect(72, 150, 48, 36, 10));
        c.Shaded(body, hull, 3);
        c.Fill(ArtShape.RoundRect(86, 170, 20, 18, 5), ArtColor.Shade(accent, 0.2f));
        // Wing tips and a stripe in the accent, a glass dome with a glint.
        c.Fill(ArtShape.Capsule(96, 118, 96, 160, 6).Intersect(body.Grow(-3)), accent);
        var dome = ArtShape.Ellipse(96, 82, 17, 28);
        // The grown copy goes down first, so only a dark rim 3 wide is left around the glass.
        c.Fill(dome.Grow(3), ArtColor.Shade(hull, 0.5f));
        c.Fill(dome, ArtPaint.Linear(84, 58, ArtColor.Hex("#B8ECFF"), 110, 108, ArtColor.Hex("#2F6DB5")));
        c.Fill(ArtShape.Capsule(88, 70, 90, 82, 3.5f), Color.white, 0.85f);
    }

    static void DrawShield(ArtCanvas c)
    {
        var blue = ArtColor.Hex("#6FE3FF");
        // Nearly clear in the middle and denser at the rim, so the ship under it stays visible.
        c.Fill(ArtShape.Circle(144, 144, 132), ArtPaint.Radial(144, 144, 132, blue.WithAlpha(0.02f), blue.WithAlpha(0.3f)));
        c.Stroke(ArtShape.Circle(144, 144, 130), blue.WithAlpha(0.85f), 5);
        c.Fill(ArtShape.Arc(144, 144, 112, 200, 250, 10), Color.white, 0.45f);
    }

    static void DrawAsteroid(ArtCanvas c, int v)
    {
        // A fixed seed per variant gives the same rock each time it is drawn. Outline and craters
        // share one sequence, so changing the number of corners also moves the craters.
        var rnd = new Random(17 + v);
        int n = 11;
        var pts = new (float, float)[n];
        for (int i = 0; i < n; i++)
        {
            // Corners sit at even angles with a radius from 58 to about 72, which keeps them
            // inside the 160 canvas around its centre at 80.
            float a = i * MathF.PI * 2 / n, r = 58 + (float)rnd.NextDouble() * 14;
            pts[i] = (80 + MathF.Cos(a) * r, 80 + MathF.Sin(a) * r);
        }
        var rock = ArtShape.Polygon(6, pts);
        var tone = v == 1 ? ArtColor.Hex("#7D6F82") : v == 2 ? ArtColor.Hex("#9B7F62") : Rock;
        c.Shaded(rock, tone, 3, 12);
        for (int i = 0; i < 4; i++)
        {
            float x = 52 + (float)rnd.NextDouble() * 56, y = 52 + (float)rnd.NextDouble() * 56, r = 7 + (float)rnd.NextDouble() * 9;
            // Clipping against the rock shrunk by 6 stops a crater near the edge from breaking the
            // outline.
            var crater = ArtShape.Circle(x, y, r).Intersect(rock.Grow(-6));
            c.Fill(crater, ArtColor.Shade(tone, 0.28f));
            // Taking away a copy shifted by (2, 2) leaves a dark crescent on the low-x, low-y
            // side, and the opposite shift leaves a light one across from it, so the disc reads as
            // a hollow.
            c.Fill(crater.Subtract(ArtShape.Circle(x + 2, y + 2, r)), ArtColor.Shade(tone, 0.45f));
            c.Fill(crater.Subtract(ArtShape.Circle(x - 2, y - 2, r)), ArtColor.Tint(tone, 0.2f));
        }
    }

    static void DrawGem(ArtCanvas c, int v)
    {
        var col = GemColours[v];
        c.FillSoft(ArtShape.Circle(64, 64, 30), col, 30, 0.35f);
        var outer = v switch
        {
            0 => ArtShape.Polygon(3, (64, 18), (104, 54), (64, 110), (24, 54)),
            1 => ArtShape.Regular(64, 64, 42, 6, 3, -90),
            _ => ArtShape.Polygon(3, (40, 28), (88, 28), (106, 52), (64, 106), (22, 52)),
        };
        c.Fill(outer.Grow(3), ArtColor.Shade(col, 0.5f));
        c.Fill(outer, ArtColor.Shade(col, 0.15f));
        // The triangle covers the half where x + y is under 128, so light falls on one side of the
        // gem; the shrunken copy keeps it 1 inside the edge.
        c.Fill(outer.Intersect(ArtShape.Polygon(0, (0, 0), (128, 0), (0, 128))).Intersect(outer.Grow(-1)), ArtColor.Tint(col, 0.2f));
        var table = ArtShape.Polygon(0, (64, 40), (84, 56), (64, 80), (44, 56));
        c.Fill(table.Intersect(outer), ArtColor.Tint(col, 0.5f));
        c.Fill(ArtShape.Capsule(46, 44, 54, 36, 3), Color.white, 0.9f);
        ArtIcons.Sparkle(c, 92, 34, 12, Color.white);
    }

    // A thin dashed ring with a soft inner haze: the reach of the falling field around the ship.
    static void DrawRing(ArtCanvas c)
    {
        var blue = ArtColor.Hex("#8FB8FF");
        c.Fill(ArtShape.Circle(256, 256, 250), ArtPaint.Radial(256, 256, 250, blue.WithAlpha(0f), blue.WithAlpha(0.08f)));
        c.Stroke(ArtShape.Circle(256, 256, 248), blue.WithAlpha(0.55f), 4);
        // 24 steps of 15 degrees close the circle; each dash takes 7 and leaves a gap of 8.
        for (int i = 0; i < 24; i++) c.Fill(ArtShape.Arc(256, 256, 236, i * 15, i * 15 + 7, 3), blue, 0.35f);
    }

    static void DrawExplosion(ArtCanvas c)
    {
        // Painted from the outside in: haze, flame, yellow, pale core. In the reverse order the
        // larger shapes would hide the smaller ones.
        c.FillSoft(ArtShape.Circle(128, 128, 90), Flame, 40, 0.55f);
        c.Fill(ArtShape.Regular(128, 128, 100, 9, 6, 10).Union(ArtShape.Regular(128, 128, 80, 9, 6, 30)), Flame);
        c.Fill(ArtShape.Regular(128, 128, 66, 8, 6, 0), ArtColor.Hex("#FFC94A"));
        c.Fill(ArtShape.Circle(128, 128, 36), ArtColor.Hex("#FFF4C8"));
    }

    static void DrawArrow(ArtCanvas c)
    {
        // The tip is at x = 22, so the arrow points left; the scene mirrors it for the right
        // button.
        var shape = ArtShape.Polygon(8, (86, 20), (86, 108), (22, 64));
        c.Fill(shape.Grow(3), ArtColor.Shade(Color.white, 0.35f), 0.6f);
        c.Fill(shape, Color.white);
    }

    // A flat tone so that tiles meet without seams; stars stay clear of the edges.
    static void DrawStarTile(ArtCanvas c, int v)
    {
        c.FillAll(SpaceTones[v]);
        // Seeded per tile, so the order of the random calls fixes the layout; one extra call
        // changes everything drawn after it.
        var rnd = new Random(31 + v);
        var haze = v switch { 1 => "#6B3FA0", 2 => "#2F7F8F", 3 => "#A0406B", _ => "#3B4FA0" };
        c.FillSoft(ArtShape.Ellipse(150 + rnd.Next(200), 150 + rnd.Next(200), 90, 50), ArtColor.Hex(haze), 70, 0.22f);
        for (int i = 0; i < 90; i++)
        {
            // Centres run from 8 to 504 and the radius reaches about 2.2, so a star keeps more
            // than 5 from the border and is not cut where tiles meet.
            float x = 8 + (float)rnd.NextDouble() * 496, y = 8 + (float)rnd.NextDouble() * 496, r = 0.7f + (float)rnd.NextDouble() * 1.5f;
            c.Fill(ArtShape.Circle(x, y, r), Color.white, 0.3f + (float)rnd.NextDouble() * 0.6f);
        }
        for (int i = 0; i < 4; i++)
            ArtIcons.Sparkle(c, 40 + (float)rnd.NextDouble() * 432, 40 + (float)rnd.NextDouble() * 432, 6 + (float)rnd.NextDouble() * 4, ArtColor.Hex("#CFE3FF"));
    }

    static void DrawStarField(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Radial(180, 160, 460, ArtColor.Hex("#1C2453"), Space));
        c.FillSoft(ArtShape.Ellipse(360, 360, 120, 70), ArtColor.Hex("#5B3C8F"), 90, 0.25f);
        var rnd = new Random(7);
        for (int i = 0; i < 120; i++)
        {
            // No margin is added here, unlike in DrawStarTile, so a star may touch the border.
            float x = (float)rnd.NextDouble() * 512, y = (float)rnd.NextDouble() * 512, r = 0.6f + (float)rnd.NextDouble() * 1.6f;
            c.Fill(ArtShape.Circle(x, y, r), Color.white, 0.35f + (float)rnd.NextDouble() * 0.6f);
        }
        for (int i = 0; i < 6; i++)
            ArtIcons.Sparkle(c, 30 + (float)rnd.NextDouble() * 452, 30 + (float)rnd.NextDouble() * 452, 7 + (float)rnd.NextDouble() * 5, ArtColor.Hex("#CFE3FF"));
    }
}
