/*
 * Describes the game's pictures as named pieces, each with a size and a routine that paints it on
 * a canvas. Pieces yields them lazily, and the Draw methods and Outline build their shapes from
 * circles, polygons and capsules joined, clipped or subtracted. Coordinates start at the top left
 * with y growing downwards, and later fills cover earlier ones, so the order of calls within a
 * routine matters. Names made from a number or a list entry follow the loops in Pieces.
 */
using Engine;

namespace Tressil;

/// <summary>
/// The two-task game's pictures: shape outlines and fill patterns (white, tinted by the task), the polygons from
/// triangle to decagon, maze tiles by open sides (north 1, south 2, east 4, west 8) unvisited and visited, the
/// shells and ball, the bubble, and the tick and cross.
/// </summary>
public sealed class VadarozozOzavizArt : ArtModule
{
    /// <summary>
    /// Static fields are set in textual order, so this instance is built before the names and
    /// colours below have values; nothing its construction runs may read them.
    /// </summary>
    public static readonly VadarozozOzavizArt instance = new();

    public override string game => "VadarozozOzaviz";

    /// <summary>
    /// These names are also the switch keys of Outline and DrawFill. A name added here without its
    /// own case there is drawn as a diamond or as checks.
    /// </summary>
    public static readonly string[] ShapeNames = { "Circle", "Square", "Triangle", "Star", "Heart", "Diamond" };
    public static readonly string[] FillNames = { "Solid", "Stripes", "Dots", "Checks" };

    static readonly Color Path = ArtColor.Hex("#4FC3A1"), Floor = ArtColor.Hex("#E9EDF3"), Wall = ArtColor.Hex("#5C6A86");

    protected override IEnumerable<Piece> Pieces()
    {
        foreach (var s in ShapeNames) yield return new("Shape" + s, 160, 160, c => c.Outline(Outline(s).Grow(-5), Color.white, 10));
        foreach (var f in FillNames) yield return new("Fill" + f, 160, 160, c => DrawFill(c, f));
        // Yields Polygon3 to Polygon10, the same side counts ShapeSort_Task draws from. The copy n
        // is needed because the lambda may run after the shared loop variable has moved on.
        for (int sides = 3; sides <= 10; sides++) { int n = sides; yield return new("Polygon" + n, 160, 160, c => c.Fill(ArtShape.Regular(80, 82, 70, n, 6), Color.white)); }
        // Covers each combination of four open sides, from 0 (closed all round) to 15 (open all
        // round), with two pictures apiece, 32 in all.
        for (int bits = 0; bits < 16; bits++)
        {
            int b = bits;
            yield return new("MazeTile" + b, 96, 96, c => DrawMazeTile(c, b, false));
            yield return new("MazeTileVisited" + b, 96, 96, c => DrawMazeTile(c, b, true));
        }
        yield return new("Shell", 192, 160, DrawShell, 0.5f, 0);
        yield return new("Ball", 80, 80, c => c.Shaded(ArtShape.Circle(40, 40, 30), ArtColor.Hex("#E8505B"), 3, 6));
        yield return new("Bubble", 128, 128, DrawBubble);
        yield return new("Tick", 128, 128, c => ArtIcons.Mark(c, "Check", 64, 62, 56));
        yield return new("Cross", 128, 128, c => ArtIcons.Mark(c, "Cross", 64, 62, 56));
        yield return new("Goal", 96, 96, DrawGoal);
        // Both ends of the gradient share one colour, so only the alpha changes and the rim shows
        // no tint of its own.
        yield return new("Glow", 128, 128, c => c.Fill(ArtShape.Circle(64, 64, 62), ArtPaint.Radial(64, 64, 62, ArtColor.Hex("#E9E4FF").WithAlpha(0.95f), ArtColor.Hex("#E9E4FF").WithAlpha(0f))));
        yield return new("Clock", 96, 96, DrawClock);
        yield return new("Backdrop", 480, 270, DrawBackdrop);
    }

    /// <summary>The maze's exit: a golden ring round a star, seen through the tile under it.</summary>
    static void DrawGoal(ArtCanvas c)
    {
        var gold = ArtColor.Hex("#F5C542");
        c.Stroke(ArtShape.Circle(48, 48, 38), gold, 6, 0.9f);
        c.Shaded(ArtShape.Regular(48, 50, 22, 5, 3, -90, 0.5f), gold, 2, 3);
    }

    static void DrawClock(ArtCanvas c)
    {
        var face = ArtShape.Circle(48, 50, 36);
        c.Shaded(face, ArtColor.Hex("#B49CFF"), 3, 5);
        c.Fill(ArtShape.Circle(48, 50, 27), ArtColor.Hex("#F3F0FA"));
        // Both hands start at the face's centre (48, 50): the long one runs 18 up, the short one
        // about 14 to the right and down, which reads as nearly four o'clock. The hub comes last
        // to cover their joint.
        c.Fill(ArtShape.Capsule(48, 50, 48, 32, 3.5f), ArtColor.Hex("#2B2452"));
        c.Fill(ArtShape.Capsule(48, 50, 61, 56, 3.5f), ArtColor.Hex("#2B2452"));
        c.Fill(ArtShape.Circle(48, 50, 4), ArtColor.Hex("#E8505B"));
    }

    /// <summary>A deep violet backdrop with a few soft glows and faint rings, calm behind the two cards.</summary>
    static void DrawBackdrop(ArtCanvas c)
    {
        // The opaque gradient spans the full height of 270 and must come first, or it would cover
        // the glows and rings.
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Hex("#2B2357"), 270, ArtColor.Hex("#15122E")));
        c.FillSoft(ArtShape.Circle(90, 60, 70), ArtColor.Hex("#6B4FC8"), 40, 0.35f);
        c.FillSoft(ArtShape.Circle(400, 210, 90), ArtColor.Hex("#3E7FC8"), 50, 0.25f);
        c.FillSoft(ArtShape.Circle(250, 140, 60), ArtColor.Hex("#9C6ADE"), 40, 0.15f);
        foreach (var (x, y, r) in new[] { (60f, 220f, 30f), (430f, 50f, 24f), (240f, 30f, 14f), (330f, 250f, 18f) })
            c.Stroke(ArtShape.Circle(x, y, r), ArtColor.Hex("#8C7BE0"), 2, 0.18f);
    }

    /// <summary>
    /// Figures sit on the 160 by 160 canvas of the Shape pieces. The heart is two circles
    /// overlapping between x 72 and 88, joined to a triangle whose tip is at (80, 136).
    /// </summary>
    static ArtShape Outline(string s) => s switch
    {
        "Circle" => ArtShape.Circle(80, 80, 62),
        "Square" => ArtShape.RoundRect(22, 22, 116, 116, 14),
        "Triangle" => ArtShape.Regular(80, 92, 70, 3, 8),
        "Star" => ArtShape.Regular(80, 86, 70, 5, 6, -90, 0.48f),
        "Heart" => ArtShape.Circle(56, 64, 32).Union(ArtShape.Circle(104, 64, 32)).Union(ArtShape.Polygon(4, (26, 76), (134, 76), (80, 136))),
        _ => ArtShape.Polygon(6, (80, 14), (136, 80), (80, 146), (24, 80)),
    };

    static void DrawFill(ArtCanvas c, string f)
    {
        // Each pattern is confined to this one disc, so a change of fill never changes the
        // silhouette.
        var area = ArtShape.Circle(80, 80, 60);
        switch (f)
        {
            case "Solid": c.Fill(area, Color.white); break;
            case "Stripes":
                // Bands 10 wide repeat every 22, leaving gaps of 12. They run from y -40 to 200,
                // well past the canvas, so that after the turn about the centre they still reach
                // across the disc.
                for (int i = -6; i < 8; i++) c.Fill(ArtShape.RoundRect(i * 22, -40, 10, 240, 0).Rotate(35, 80, 80).Intersect(area), Color.white);
                break;
            case "Dots":
                // Odd rows shift by 11, half the spacing, to stagger the dots: row 0 starts at x
                // 14, row 1 at 25.
                for (int y = 0; y < 7; y++)
                    for (int x = 0; x < 7; x++) c.Fill(ArtShape.Circle(14 + x * 22 + (y % 2) * 11, 14 + y * 22, 6).Intersect(area), Color.white);
                break;
            default:
                // Eight cells of 20 fill the 160 canvas, and only those with an even x + y are
                // painted, such as (0, 0) and (1, 1).
                for (int y = 0; y < 8; y++)
                    for (int x = 0; x < 8; x++)
                        if ((x + y) % 2 == 0) c.Fill(ArtShape.RoundRect(x * 20, y * 20, 20, 20, 0).Intersect(area), Color.white);
                break;
        }
    }

    static void DrawMazeTile(ArtCanvas c, int bits, bool visited)
    {
        c.FillAll(Wall);
        // The open corridor: a centre pad joined to every open side.
        const float w = 30;
        var corridor = ArtShape.RoundRect(48 - w, 48 - w, 2 * w, 2 * w, 10);
        // Each arm runs 4 past the tile's edge, so the corridor meets its neighbour without a
        // seam. Bits 5, for example, is 1 + 4 and opens north and east.
        if ((bits & 1) != 0) corridor = corridor.Union(ArtShape.RoundRect(48 - w, -4, 2 * w, 52, 0));
        if ((bits & 2) != 0) corridor = corridor.Union(ArtShape.RoundRect(48 - w, 48, 2 * w, 52, 0));
        if ((bits & 4) != 0) corridor = corridor.Union(ArtShape.RoundRect(48, 48 - w, 52, 2 * w, 0));
        if ((bits & 8) != 0) corridor = corridor.Union(ArtShape.RoundRect(-4, 48 - w, 52, 2 * w, 0));
        c.Fill(corridor, Floor);
        // Taking away the corridor moved 3 down leaves a thin strip under its upper edges, shaded
        // as if the wall cast a shadow.
        c.Fill(corridor.Subtract(corridor.Offset(0, 3)), ArtColor.Shade(Floor, 0.2f));
        if (!visited) return;
        // The trail reaches towards every open side, not just those the player used. Its arms end
        // 10 outside the tile, so their rounded tips are cut off at the edge.
        var trail = ArtShape.Circle(48, 48, 12);
        if ((bits & 1) != 0) trail = trail.Union(ArtShape.Capsule(48, 48, 48, -10, 10));
        if ((bits & 2) != 0) trail = trail.Union(ArtShape.Capsule(48, 48, 48, 106, 10));
        if ((bits & 4) != 0) trail = trail.Union(ArtShape.Capsule(48, 48, 106, 48, 10));
        if ((bits & 8) != 0) trail = trail.Union(ArtShape.Capsule(48, 48, -10, 48, 10));
        // The wider, darker copy goes down first and stays visible as a rim of 2 around the trail.
        c.Fill(trail.Grow(2), ArtColor.Shade(Path, 0.3f));
        c.Fill(trail, Path);
    }

    static void DrawShell(ArtCanvas c)
    {
        var cup = ArtShape.Polygon(10, (56, 24), (136, 24), (166, 136), (26, 136)).Union(ArtShape.Ellipse(96, 136, 76, 14));
        c.DropShadow(96, 150, 80, 8);
        c.Shaded(cup, ArtColor.Hex("#4C8DF0"), 3, 10);
        // The band's rectangle is wider than the cup at this height, so it is clipped to the cup
        // shrunk by 3, which also keeps a blue margin at the sides.
        c.Fill(ArtShape.RoundRect(30, 100, 132, 16, 4).Intersect(cup.Grow(-3)), ArtColor.Hex("#F5C542"));
        c.Shaded(ArtShape.Ellipse(96, 22, 42, 10), ArtColor.Tint(ArtColor.Hex("#4C8DF0"), 0.2f), 3, 3, false);
    }

    static void DrawBubble(ArtCanvas c)
    {
        var ball = ArtShape.Circle(64, 64, 56);
        // Both gradient colours are partly transparent, so whatever lies behind the bubble shows
        // through; the rim and the two highlights are painted over it.
        c.Fill(ball, ArtPaint.Radial(64, 64, 56, ArtColor.Hex("#BFE9FF").WithAlpha(0.15f), ArtColor.Hex("#7FD3F5").WithAlpha(0.55f)));
        c.Stroke(ball, ArtColor.Hex("#E6F8FF"), 4, 0.9f);
        c.Fill(ArtShape.Arc(64, 64, 42, 200, 250, 9), Color.white, 0.85f);
        c.Fill(ArtShape.Circle(88, 90, 5), Color.white, 0.6f);
    }
}
