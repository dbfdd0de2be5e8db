using Engine;

namespace Tressil;

/// <summary>The dot-pattern game's pictures: dots idle, pressed and linked (pale so the line palette tints them), the line cap, the two boards and the transformation arrows.</summary>
public sealed class DotConnectArt : ArtModule
{
    public static readonly DotConnectArt instance = new();

    public override string game => "DotConnect";

    static readonly Color Board = ArtColor.Hex("#FFF6E5"), Frame = ArtColor.Hex("#47B5E6"), Dot = ArtColor.Hex("#5A6478");

    protected override IEnumerable<Piece> Pieces()
    {
        yield return new("Dot", 96, 96, c => c.Shaded(ArtShape.Circle(48, 46, 30), Dot, 3, 5));
        yield return new("DotPressed", 96, 96, c => { c.FillSoft(ArtShape.Circle(48, 46, 32), Color.white, 12, 0.6f); c.Shaded(ArtShape.Circle(48, 46, 34), Color.white, 3, 6); });
        yield return new("DotLinked", 96, 96, c => { c.Shaded(ArtShape.Circle(48, 46, 30), Color.white, 3, 5); c.Fill(ArtShape.Circle(48, 46, 12), ArtColor.Shade(Color.white, 0.2f)); });
        yield return new("LineSegment", 64, 32, c => { c.Fill(ArtShape.RoundRect(0, 4, 64, 24, 0), Color.white); c.Fill(ArtShape.RoundRect(0, 6, 64, 6, 0), Color.white, 0.6f); c.Fill(ArtShape.RoundRect(0, 22, 64, 6, 0), ArtColor.Shade(Color.white, 0.2f)); }, 0, 0.5f);
        yield return new("AnswerBoard", 384, 384, c => DrawBoard(c, Frame));
        yield return new("PlayerBoard", 384, 384, c => DrawBoard(c, ArtColor.Hex("#F08A5D")));
        yield return new("ArrowRotate", 128, 128, DrawRotate);
        yield return new("ArrowFlip", 128, 128, DrawFlip);
    }

    static void DrawBoard(ArtCanvas c, Color frame)
    {
        var outer = ArtShape.RoundRect(8, 8, 368, 368, 40);
        c.FillSoft(outer.Offset(4, 8), Color.black, 10, 0.3f);
        c.Shaded(outer, frame, 3, 10);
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
        c.Fill(ArtShape.Capsule(64, 20, 64, 108, 3), Color.white, 0.8f);
    }
}
