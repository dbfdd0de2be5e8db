/*
 * Draws the pictures of a night-sky memory game with vector shapes. Pieces lists them by name,
 * size and drawing method, and RovadevodScene asks the shared instance for them by those names, so
 * a renamed piece must be renamed there too. The star kinds and planets are also found by index: a
 * position in StarKinds or a planet number from 0 to 7 means the same picture here and in the
 * sprite arrays that the scene hands to the game.
 */
using Engine;

namespace Tressil;

/// <summary>The night-sky memory game's pictures: star shapes (pale, tinted by the game), eight planets, a shooting star, the answer marks and the sky.</summary>
public sealed class RovadevodArt : ArtModule
{
    public static readonly RovadevodArt instance = new();

    public override string game => "Rovadevod";

    /// <summary>Star kinds in the `Stars` order; drawn pale so that the round's colour tints them.</summary>
    public static readonly string[] StarKinds = { "StarFive", "StarFour", "StarSix", "StarRound", "StarEight", "StarHeart" };
    public const int PlanetCount = 8;

    protected override IEnumerable<Piece> Pieces()
    {
        foreach (var k in StarKinds) yield return new(k, 128, 128, c => DrawStar(c, k));
        // The lambda takes the copy p because a for loop has a single i: a drawing run after the
        // loop would see i at 8, past the end of PlanetColours.
        for (int i = 0; i < PlanetCount; i++) { int p = i; yield return new("Planet" + p, 192, 192, c => DrawPlanet(c, p)); }
        // The two fractions match the place of the head in DrawShootingStar: 272 / 320 is 0.85 and
        // 48 / 96 is 0.5.
        yield return new("ShootingStar", 320, 96, DrawShootingStar, 0.85f, 0.5f);
        foreach (var m in new[] { "Check", "Cross", "Selector" }) yield return new(m, 128, 128, c => ArtIcons.Mark(c, m, 64, 62, 56));
        yield return new("NightSky", 512, 512, DrawSky);
    }

    static void DrawStar(ArtCanvas c, string kind)
    {
        var pale = ArtColor.Hex("#F4F1E8");
        // The last arm builds a heart from two circles and a triangle, and a kind with no arm of
        // its own gets it too.
        var shape = kind switch
        {
            "StarFive" => ArtShape.Regular(64, 68, 54, 5, 5, -90, 0.48f),
            "StarFour" => ArtShape.Regular(64, 64, 56, 4, 4, -90, 0.36f),
            "StarSix" => ArtShape.Regular(64, 64, 52, 6, 4, -90, 0.58f),
            "StarRound" => ArtShape.Circle(64, 64, 40),
            "StarEight" => ArtShape.Regular(64, 64, 54, 8, 3, -90, 0.62f),
            _ => ArtShape.Circle(48, 52, 24).Union(ArtShape.Circle(80, 52, 24)).Union(ArtShape.Polygon(4, (26, 62), (102, 62), (64, 104))),
        };
        c.FillSoft(shape, Color.white, 10, 0.25f);
        c.Shaded(shape, pale, 3, 6);
        if (kind == "StarRound") c.Stroke(ArtShape.Circle(64, 64, 28), ArtColor.Shade(pale, 0.12f), 3);
    }

    /// <summary>
    /// Indexed by planet number, so it needs at least PlanetCount entries.
    /// </summary>
    static readonly (string body, string band)[] PlanetColours =
    {
        ("#E8735A", "#F6B28C"), ("#4AA8E8", "#9AD8F5"), ("#9C6ADE", "#D2B6F5"), ("#5DBB63", "#B8E6A0"),
        ("#F2B441", "#FBE0A0"), ("#3FB7B0", "#9FE3DC"), ("#D6587E", "#F2A7C0"), ("#8A8F99", "#CDD2DA"),
    };

    // Every planet differs in more than colour: rings, bands, craters, a moon or spots.
    static void DrawPlanet(ArtCanvas c, int p)
    {
        Color body = ArtColor.Hex(PlanetColours[p].body), band = ArtColor.Hex(PlanetColours[p].band);
        var ball = ArtShape.Circle(96, 96, 62);
        var ring = ArtShape.Ellipse(96, 100, 92, 22).Ring(9).Rotate(-16, 96, 96);
        if (p == 0 || p == 4) c.Fill(ring.Subtract(ArtShape.RoundRect(0, 0, 192, 98, 0).Rotate(-16, 96, 96)).Grow(0), ArtColor.Shade(band, 0.35f));
        c.Shaded(ball, body, 3, 14);
        switch (p)
        {
            case 1:
            case 5:
                // The strips start at y 62, 88 and 114 and are wider than the ball, so the
                // intersection trims them to its edge.
                for (int i = 0; i < 3; i++) c.Fill(ArtShape.RoundRect(20, 62 + i * 26, 160, 10, 5).Rotate(-10, 96, 96).Intersect(ball), band, 0.8f);
                break;
            case 2:
            case 7:
                foreach (var (x, y, r) in new[] { (74f, 76f, 12f), (118f, 110f, 16f), (84f, 126f, 8f), (122f, 70f, 7f) })
                {
                    c.Fill(ArtShape.Circle(x, y, r).Intersect(ball), ArtColor.Shade(body, 0.22f));
                    // Taking away the same circle moved by 2 leaves a thin crescent at the upper
                    // left, which reads as a lit crater rim.
                    c.Fill(ArtShape.Circle(x, y, r).Subtract(ArtShape.Circle(x + 2, y + 2, r)).Intersect(ball), ArtColor.Tint(body, 0.3f));
                }
                break;
            case 3:
                c.Fill(ArtShape.Ellipse(80, 86, 26, 16).Union(ArtShape.Ellipse(118, 118, 20, 12)).Intersect(ball), band);
                break;
            case 6:
                c.Shaded(ArtShape.Circle(164, 40, 16), ArtColor.Hex("#D9DEE6"), 2);
                c.Fill(ArtShape.RoundRect(30, 90, 140, 14, 7).Intersect(ball), band, 0.8f);
                break;
        }
        c.Highlight(ball, body, 0.6f);
        // The upper part of the ring is cut by the ball and seems to pass behind it, while the
        // lower part is laid whole across the front. This has to follow the ball and its
        // highlight.
        if (p == 0 || p == 4) c.Fill(ring.Intersect(ArtShape.RoundRect(0, 0, 192, 98, 0).Rotate(-16, 96, 96)).Subtract(ball).Union(ring.Subtract(ArtShape.RoundRect(0, 0, 192, 98, 0).Rotate(-16, 96, 96))), band);
    }

    static void DrawShootingStar(ArtCanvas c)
    {
        var gold = ArtColor.Hex("#FFE08A");
        var tail = ArtShape.Tapered(270, 48, 20, 48, 14, 1);
        c.Fill(tail, ArtPaint.Linear(270, 0, gold.WithAlpha(0.9f), 20, 0, gold.WithAlpha(0)));
        c.Fill(ArtShape.Tapered(270, 48, 90, 48, 5, 0.5f), ArtPaint.Linear(270, 0, Color.white, 90, 0, Color.white.WithAlpha(0)));
        c.FillSoft(ArtShape.Circle(272, 48, 14), gold, 18, 0.5f);
        c.Shaded(ArtShape.Regular(272, 50, 24, 5, 3, -90, 0.5f), gold, 2, 4);
    }

    static void DrawSky(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Hex("#0F1736"), 512, ArtColor.Hex("#2A2F6B")));
        c.FillSoft(ArtShape.Ellipse(120, 380, 180, 60).Rotate(-20, 120, 380), ArtColor.Hex("#6A4FA8"), 80, 0.22f);
        // The fixed seed gives the same sky at each drawing. A star takes four draws in turn (x,
        // y, radius, opacity), so one more draw would move the stars after it.
        var rnd = new Random(11);
        for (int i = 0; i < 90; i++)
            c.Fill(ArtShape.Circle((float)rnd.NextDouble() * 512, (float)rnd.NextDouble() * 512, 0.6f + (float)rnd.NextDouble() * 1.3f), Color.white, 0.3f + (float)rnd.NextDouble() * 0.5f);
        var far = ArtColor.Hex("#141B3A");
        // Both centres lie below the 512 canvas and both tops reach y 440 (640 - 200 and 660 -
        // 220), so just the caps show, as hills.
        c.Fill(ArtShape.Circle(90, 640, 200).Union(ArtShape.Circle(380, 660, 220)), far);
    }
}
