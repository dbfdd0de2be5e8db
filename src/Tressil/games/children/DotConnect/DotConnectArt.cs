/*
 * Draws the dot game's pictures in code as named pieces, each with a pixel size and a callback
 * that paints it on a canvas. DotConnectScene fetches them by name through the shared instance, so
 * a renamed piece has to be renamed there and in Symbols too. The Draw helpers paint from back to
 * front, and related pictures share one helper that takes a colour, an angle or a label.
 */
using Engine;

namespace Tressil;

/// <summary>The dot-pattern game's pictures: dots idle, pressed and linked (pale so the line palette tints them), the line cap, the two boards and the transformation arrows.</summary>
public sealed class DotConnectArt : ArtModule
{
    /// <summary>
    /// Static fields are set in text order, so this instance is constructed before the colours
    /// below have their values. Pieces reads them safely because an iterator's body waits until it
    /// is enumerated.
    /// </summary>
    public static readonly DotConnectArt instance = new();

    public override string game => "DotConnect";

    static readonly Color Board = ArtColor.Hex("#FFF6E5"), Frame = ArtColor.Hex("#47B5E6"), Dot = ArtColor.Hex("#5A6478");

    protected override IEnumerable<Piece> Pieces()
    {
        yield return new("Dot", 96, 96, c => c.Shaded(ArtShape.Circle(48, 46, 30), Dot, 3, 5));
        yield return new("DotPressed", 96, 96, c => { c.FillSoft(ArtShape.Circle(48, 46, 32), Color.white, 12, 0.6f); c.Shaded(ArtShape.Circle(48, 46, 34), Color.white, 3, 6); });
        yield return new("DotLinked", 96, 96, c => { c.Shaded(ArtShape.Circle(48, 46, 30), Color.white, 3, 5); c.Fill(ArtShape.Circle(48, 46, 12), ArtColor.Shade(Color.white, 0.2f)); });
        // The body fills the full width, 0 to 64, so segments laid end to end show no gap. The
        // light strip (y 6 to 12) and the dark one (22 to 28) lie inside the body's 4 to 28.
        yield return new("LineSegment", 64, 32, c => { c.Fill(ArtShape.RoundRect(0, 4, 64, 24, 0), Color.white); c.Fill(ArtShape.RoundRect(0, 6, 64, 6, 0), Color.white, 0.6f); c.Fill(ArtShape.RoundRect(0, 22, 64, 6, 0), ArtColor.Shade(Color.white, 0.2f)); }, 0, 0.5f);
        yield return new("AnswerBoard", 384, 384, c => DrawBoard(c, Frame));
        yield return new("PlayerBoard", 384, 384, c => DrawBoard(c, ArtColor.Hex("#F08A5D")));
        yield return new("ArrowRotate", 128, 128, DrawRotate);
        yield return new("ArrowFlip", 128, 128, DrawFlip);
        // The band a segment is drawn with: it grows upwards from its foot, the dot it starts at.
        yield return new("LineBand", 32, 64, c => { c.Fill(ArtShape.RoundRect(4, 0, 24, 64, 0), Color.white); c.Fill(ArtShape.RoundRect(6, 0, 6, 64, 0), Color.white, 0.6f); c.Fill(ArtShape.RoundRect(22, 0, 6, 64, 0), ArtColor.Shade(Color.white, 0.2f)); }, 0.5f, 0);
        yield return new("SymbolNormal", 128, 128, DrawLook);
        yield return new("SymbolFlipH", 128, 128, c => DrawFlipped(c, 0));
        yield return new("SymbolFlipV", 128, 128, c => DrawFlipped(c, 90));
        yield return new("SymbolRotCW", 128, 128, c => DrawTurn(c, false, "90"));
        yield return new("SymbolRotCCW", 128, 128, c => DrawTurn(c, true, "90"));
        yield return new("SymbolRot180", 128, 128, c => DrawTurn(c, false, "180"));
        yield return new("Marker", 96, 96, DrawFlag);
    }

    /// <summary>The six transformation symbols in the order the boards use them.</summary>
    public static readonly string[] Symbols = { "SymbolNormal", "SymbolFlipH", "SymbolFlipV", "SymbolRotCW", "SymbolRotCCW", "SymbolRot180" };

    static readonly Color Sun = ArtColor.Hex("#F5C542");

    /// <summary>
    /// The disc under the transformation symbols. It has to be painted before a symbol's own
    /// shapes, or it would cover them.
    /// </summary>
    static void Disc(ArtCanvas c) => c.Shaded(ArtShape.Circle(64, 64, 58), ArtColor.Hex("#FFFFFF"), 3, 4);

    static void DrawLook(ArtCanvas c)
    {
        Disc(c);
        c.Shaded(ArtShape.Ellipse(64, 64, 40, 24), Color.white, 3, 3);
        c.Fill(ArtShape.Circle(64, 64, 17), ArtColor.Hex("#47B5E6"));
        c.Fill(ArtShape.Circle(64, 64, 8), ArtColor.Hex("#2B2F3A"));
        c.Fill(ArtShape.Circle(58, 58, 4), Color.white);
    }

    static void DrawFlipped(ArtCanvas c, float turn)
    {
        Disc(c);
        var arrows = ArtShape.Capsule(34, 64, 94, 64, 8).Union(ArtShape.Polygon(3, (12, 64), (38, 40), (38, 88))).Union(ArtShape.Polygon(3, (116, 64), (90, 40), (90, 88)));
        // The mirror line turns with the arrows about the centre (64, 64), so the two stay at
        // right angles: 0 gives left-right arrows over an upright line, 90 gives up-down arrows
        // over a level one.
        c.Fill(ArtShape.Capsule(64, 18, 64, 110, 3).Rotate(turn, 64, 64), ArtColor.Hex("#47B5E6"), 0.9f);
        c.Shaded(arrows.Rotate(turn, 64, 64), Sun, 3, 4);
    }

    /// <summary>A turning arrow, clockwise on screen unless mirrored, with the angle written inside.</summary>
    static void DrawTurn(ArtCanvas c, bool anticlockwise, string label)
    {
        // Angles grow clockwise because y runs down. The "180" arrow sweeps 150 to 330, a true
        // half turn; other labels sweep 150 to 400, which is 250 degrees and not the angle written
        // inside.
        float from = 150, to = label == "180" ? 330 : 400, r = 42, cx = 64, cy = 64;
        float a = to * MathF.PI / 180;
        float ex = cx + MathF.Cos(a) * r, ey = cy + MathF.Sin(a) * r;
        // At the arc's end, t points along the direction of travel and n points outwards. For 330
        // degrees the end is near (100, 43) and t is (0.5, 0.87), down and to the right.
        float tx = -MathF.Sin(a), ty = MathF.Cos(a), nx = MathF.Cos(a), ny = MathF.Sin(a);
        var arrow = ArtShape.Arc(cx, cy, r, from, to - 8, 13)
            .Union(ArtShape.Polygon(2, (ex + tx * 22, ey + ty * 22), (ex + nx * 17 - tx * 4, ey + ny * 17 - ty * 4), (ex - nx * 17 - tx * 4, ey - ny * 17 - ty * 4)));
        // Mirrored before the label is drawn, so the digits stay readable.
        if (anticlockwise) arrow = arrow.MirrorX(64);
        Disc(c);
        c.Shaded(arrow, Sun, 3, 4);
        c.Shaded(ArtGlyphs.Text(label, 64, 66, label.Length > 2 ? 20 : 26, 5), ArtColor.Hex("#F08A5D"), 2, 2);
    }

    /// <summary>A little flag: its pole and pennant show which way the player board is mirrored.</summary>
    static void DrawFlag(ArtCanvas c)
    {
        c.Shaded(ArtShape.Capsule(30, 14, 30, 84, 5), ArtColor.Hex("#8D6E63"), 3, 3);
        c.Shaded(ArtShape.Polygon(4, (34, 14), (84, 30), (34, 48)), ArtColor.Hex("#F25C6C"), 3, 4);
        c.Fill(ArtShape.Circle(30, 12, 7), Sun);
    }

    static void DrawBoard(ArtCanvas c, Color frame)
    {
        var outer = ArtShape.RoundRect(8, 8, 368, 368, 40);
        c.FillSoft(outer.Offset(4, 8), Color.black, 10, 0.3f);
        c.Shaded(outer, frame, 3, 10);
        // The tile starts 22 units inside the outer shape (30 against 8), and that margin is the
        // visible frame.
        c.Tile(30, 30, 324, 324, 26, Board, 2);
    }

    static void DrawRotate(ArtCanvas c)
    {
        var col = ArtColor.Hex("#F5C542");
        var arc = ArtShape.Arc(64, 66, 38, 200, 470, 16);
        var head = ArtShape.Polygon(3, (92, 30), (118, 56), (84, 66));
        c.Shaded(arc.Union(head), col, 3, 4);
    }

    static void DrawFlip(ArtCanvas c)
    {
        var col = ArtColor.Hex("#F5C542");
        var arrows = ArtShape.Capsule(34, 64, 94, 64, 8).Union(ArtShape.Polygon(3, (12, 64), (38, 40), (38, 88))).Union(ArtShape.Polygon(3, (116, 64), (90, 40), (90, 88)));
        c.Shaded(arrows, col, 3, 4);
        // Painted last, so the line crosses over the arrows; DrawFlipped puts its line beneath
        // them.
        c.Fill(ArtShape.Capsule(64, 20, 64, 108, 3), Color.white, 0.8f);
    }
}
