/*
 * Draws the game's pictures in code, from shapes on a canvas. Pieces lists each picture's name,
 * pixel size and drawing routine, and the page asks for them by name through instance, so a name
 * changed here must change there too. Within a routine later shapes cover earlier ones, which
 * makes the order of calls part of the picture. Where shapes are scattered at random the seed is
 * fixed, so a redraw gives the same result.
 */
using Engine;

namespace Tressil.ActivityBook.TidyTheSea;

/// <summary>Tidy the Sea's pictures: the six sea critters, the bubble with its glow, the ink blot, the trays and the sea page.</summary>
public sealed class TidyTheSeaArt : ArtModule
{
    /// <summary>
    /// Static fields are set in the order written, so this constructor runs before Sea and Sand
    /// have their colours; DrawPage must not run until both are set.
    /// </summary>
    public static readonly TidyTheSeaArt instance = new();

    public override string game => "ActivityBook.TidyTheSea";

    /// <summary>
    /// Both Pieces and the page build the name here, so they stay in step: CLAM_SHELL gives
    /// "CritterCLAM_SHELL".
    /// </summary>
    public static string Critter(SEA_CRITTERS kind) => "Critter" + kind;

    static readonly Color Sea = ArtColor.Hex("#3FA9D6"), Sand = ArtColor.Hex("#EBCB8B");

    protected override IEnumerable<Piece> Pieces()
    {
        foreach (var kind in Enum.GetValues<SEA_CRITTERS>()) yield return new(Critter(kind), 96, 96, c => DrawCritter(c, kind));
        yield return new("SeaBubble", 256, 256, DrawBubble);
        // The ring's radius is 118 against the bubble's 116, and the page also shows this picture
        // 16 units larger, so the glow lies just outside the bubble's rim.
        yield return new("BubbleGlow", 256, 256, c => c.Stroke(ArtShape.Circle(128, 128, 118), ArtColor.Hex("#FFF27A"), 10));
        yield return new("InkBlot", 256, 256, DrawInk);
        yield return new("Tray", 288, 224, DrawTray);
        yield return new("SeaPage", 640, 320, DrawPage);
        yield return new("FewToMany", 192, 64, c => DrawDots(c, true));
        yield return new("ManyToFew", 192, 64, c => DrawDots(c, false));
    }

    static void DrawCritter(ArtCanvas c, SEA_CRITTERS kind)
    {
        // Pieces lists every enum member, so a new kind also needs a case here; without one its
        // picture stays blank.
        switch (kind)
        {
            case SEA_CRITTERS.CLOWN_FISH:
                {
                    var orange = ArtColor.Hex("#F7873A");
                    // The tail's tip at x = 26 lies inside the body, which starts at x = 22, so
                    // the union is one silhouette with one outline.
                    var body = ArtShape.Ellipse(54, 48, 32, 22).Union(ArtShape.Polygon(4, (26, 48), (8, 30), (8, 66)));
                    c.Shaded(body, orange, 3, 5);
                    // The stripes are cut to an ellipse one pixel smaller than the body, so they
                    // follow its curve and stop short of its edge.
                    foreach (float x in new[] { 40f, 62f }) c.Fill(ArtShape.RoundRect(x - 5, 24, 10, 48, 5).Intersect(ArtShape.Ellipse(54, 48, 31, 21)), Color.white);
                    c.Eye(74, 44, 6, 0.5f);
                    break;
                }
            case SEA_CRITTERS.CLAM_SHELL:
                {
                    var pink = ArtColor.Hex("#F5A3C0");
                    // The rectangle ends at y = 76 while the circle would reach 96, which gives
                    // the shell its flat base.
                    var shell = ArtShape.Circle(48, 58, 38).Intersect(ArtShape.RoundRect(6, 16, 84, 60, 10));
                    c.Shaded(shell, pink, 3, 6);
                    for (int i = -2; i <= 2; i++) c.Fill(ArtShape.Capsule(48, 74, 48 + i * 14, 26, 2), ArtColor.Shade(pink, 0.25f));
                    c.Shaded(ArtShape.RoundRect(30, 70, 36, 14, 6), ArtColor.Shade(pink, 0.15f), 3, 2, false);
                    c.Fill(ArtShape.Circle(48, 66, 6), Color.white, 0.9f);
                    break;
                }
            case SEA_CRITTERS.DORY:
                {
                    var blue = ArtColor.Hex("#3C6FE0");
                    var body = ArtShape.Ellipse(52, 48, 34, 26).Union(ArtShape.Polygon(4, (22, 48), (6, 26), (6, 70)));
                    c.Shaded(body, blue, 3, 5);
                    // Painted over the blue tail that belongs to the body's silhouette, so it has
                    // to follow the body.
                    c.Fill(ArtShape.Polygon(4, (6, 26), (20, 44), (20, 52), (6, 70)), ArtColor.Hex("#F7D038"));
                    c.Fill(ArtShape.Bezier(7, (34, 34), (54, 44), (46, 64)), ArtColor.Hex("#1E2A5A"));
                    c.Eye(72, 42, 7, 0.5f);
                    break;
                }
            case SEA_CRITTERS.JELLYFISH:
                {
                    var purple = ArtColor.Hex("#B48CF0");
                    // The tentacles start at y = 50 and the dome, drawn after them, reaches down
                    // to 56 and hides their roots.
                    for (int i = 0; i < 4; i++) c.Fill(ArtShape.Bezier(4, (26 + i * 14, 50), (20 + i * 14, 66), (30 + i * 14, 86)), ArtColor.Shade(purple, 0.2f));
                    c.Shaded(ArtShape.Circle(48, 48, 32).Intersect(ArtShape.RoundRect(10, 10, 76, 46, 8)), purple, 3, 5);
                    c.Eye(38, 38, 5, 0, 0.3f);
                    c.Eye(58, 38, 5, 0, 0.3f);
                    break;
                }
            case SEA_CRITTERS.SEA_HORSE:
                {
                    var yellow = ArtColor.Hex("#F4B63C");
                    var horse = ArtShape.Circle(52, 26, 14).Union(ArtShape.Capsule(62, 24, 80, 30, 5)).Union(ArtShape.Ellipse(48, 52, 14, 20))
                        .Union(ArtShape.Bezier(9, (44, 66), (36, 88), (56, 84)));
                    c.Shaded(horse, yellow, 3, 4);
                    c.Fill(ArtShape.Polygon(2, (36, 40), (26, 48), (36, 56)), ArtColor.Shade(yellow, 0.2f));
                    c.Eye(54, 22, 5, 0.5f);
                    break;
                }
            case SEA_CRITTERS.STARFISH:
                c.Shaded(ArtShape.Regular(48, 50, 42, 5, 6, -90, 0.5f), ArtColor.Hex("#F2636F"), 3, 5);
                foreach (var (x, y) in new[] { (48f, 30f), (34f, 52f), (62f, 52f), (42f, 70f), (56f, 70f) }) c.Fill(ArtShape.Circle(x, y, 3), Color.white, 0.8f);
                break;
        }
    }

    static void DrawBubble(ArtCanvas c)
    {
        var ball = ArtShape.Circle(128, 128, 116);
        // The gradient's centre sits off the ball's own centre, towards the highlight arc, and
        // both colours are about half transparent so the page shows through.
        c.Fill(ball, ArtPaint.Radial(100, 92, 150, ArtColor.Hex("#E9F8FF").WithAlpha(0.55f), ArtColor.Hex("#8FD3F4").WithAlpha(0.5f)));
        c.Stroke(ball, ArtColor.Hex("#FFFFFF"), 5, 0.9f);
        c.Fill(ArtShape.Arc(128, 128, 92, 200, 250, 12), Color.white, 0.8f);
        c.Fill(ArtShape.Circle(176, 180, 8), Color.white, 0.6f);
    }

    static void DrawInk(ArtCanvas c)
    {
        var ink = ArtColor.Hex("#2A2140");
        ArtShape blot = ArtShape.Circle(128, 128, 96);
        var rnd = new Random(7);
        for (int i = 0; i < 9; i++)
        {
            double a = i * Math.PI * 2 / 9 + rnd.NextDouble() * 0.3;
            float r = 84 + (float)rnd.NextDouble() * 26;
            // A lobe's inner edge is at most 110 - 20 = 90 from the centre, inside the main
            // circle's 96, so each lobe joins the blot.
            blot = blot.Union(ArtShape.Circle(128 + (float)Math.Cos(a) * r, 128 + (float)Math.Sin(a) * r, 20 + (float)rnd.NextDouble() * 10));
        }
        c.Fill(blot, ink);
        c.Fill(ArtShape.Circle(96, 96, 18), Color.white, 0.12f);
    }

    static void DrawTray(ArtCanvas c)
    {
        var wood = ArtColor.Hex("#E49A5B");
        c.DropShadow(144, 206, 120, 14);
        var tray = ArtShape.RoundRect(16, 40, 256, 168, 40);
        c.Shaded(tray, wood, 4, 10);
        // Inset by 18 on all sides (256 - 36 = 220, 168 - 36 = 132), which leaves a wooden rim of
        // even width.
        c.Fill(ArtShape.RoundRect(34, 58, 220, 132, 30), ArtColor.Hex("#FFF3DC"));
        c.Stroke(ArtShape.RoundRect(34, 58, 220, 132, 30), ArtColor.Shade(wood, 0.3f), 3);
        foreach (float x in new[] { 60f, 144f, 228f }) c.Fill(ArtShape.Circle(x, 40, 12), ArtColor.Shade(wood, 0.15f));
    }

    static void DrawPage(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Tint(Sea, 0.35f), 320, ArtColor.Shade(Sea, 0.35f)));
        for (int i = 0; i < 6; i++) c.Fill(ArtShape.Polygon(0, (40 + i * 110, 0), (90 + i * 110, 0), (30 + i * 110, 260), (10 + i * 110, 260)), Color.white, 0.06f);
        // Both circles are centred below the 320-pixel page and top out at y = 270, so only their
        // caps show, as two dunes.
        c.Fill(ArtShape.Circle(120, 470, 200).Union(ArtShape.Circle(520, 480, 210)), Sand);
        foreach (float x in new[] { 40f, 600f })
            c.Fill(ArtShape.Bezier(9, (x, 320), (x - 20, 270), (x + 10, 220)).Union(ArtShape.Bezier(8, (x + 16, 320), (x + 32, 264), (x + 18, 240))), ArtColor.Hex("#4E9A5A"), 0.8f);
        var rnd = new Random(21);
        // Centres stay above y = 240 and radii below 9, which keeps the rings clear of the sand at
        // 270.
        for (int i = 0; i < 14; i++) c.Stroke(ArtShape.Circle((float)rnd.NextDouble() * 640, (float)rnd.NextDouble() * 240, 3 + (float)rnd.NextDouble() * 6), Color.white, 2, 0.45f);
    }

    static void DrawDots(ArtCanvas c, bool growing)
    {
        for (int i = 0; i < 3; i++)
        {
            // Radii run 10, 18, 26 when growing and 26, 18, 10 otherwise; the largest still fits
            // the 64-pixel height around y = 32.
            float r = 10 + (growing ? i : 2 - i) * 8;
            c.Shaded(ArtShape.Circle(36 + i * 60, 32, r), ArtColor.Hex("#F7C948"), 3, 3);
        }
    }
}
