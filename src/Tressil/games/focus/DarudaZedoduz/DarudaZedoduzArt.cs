using Engine;

namespace Tressil;

/// <summary>The tile-memory game's pictures: the tile face, its covered and selected looks, the board and the symbol pictures.</summary>
public sealed class DarudaZedoduzArt : ArtModule
{
    public static readonly DarudaZedoduzArt instance = new();

    public override string game => "DarudaZedoduz";

    static readonly Color Ivory = ArtColor.Hex("#F3EBDC"), Edge = ArtColor.Hex("#C9B08A"), Board = ArtColor.Hex("#3E3A6B");

    /// <summary>The symbol pictures in their index order (the game's `tileSymbol` list).</summary>
    public static IReadOnlyList<string> symbols => ArtIcons.names.Select(n => "Symbol" + n).ToList();

    protected override IEnumerable<Piece> Pieces()
    {
        yield return new("Tile", 160, 192, c => DrawTile(c, Ivory));
        yield return new("TileSelected", 160, 192, c => { DrawTile(c, ArtColor.Hex("#FFE7A3")); c.Stroke(ArtShape.RoundRect(10, 8, 140, 160, 22), ArtColor.Hex("#F5A623"), 5); });
        yield return new("TileCovered", 160, 192, c => DrawTile(c, ArtColor.Shade(Ivory, 0.35f)));
        yield return new("Board", 512, 384, DrawBoard);
        foreach (var n in ArtIcons.names) yield return new("Symbol" + n, 128, 128, c => ArtIcons.Draw(c, n, 6, 6, 116));
    }

    // A thick mahjong-like tile: the side shows below the face, giving the stack its depth.
    static void DrawTile(ArtCanvas c, Color face)
    {
        c.FillSoft(ArtShape.RoundRect(16, 24, 136, 160, 22), Color.black, 8, 0.3f);
        c.Fill(ArtShape.RoundRect(8, 20, 144, 164, 24).Grow(2), ArtColor.Shade(Edge, 0.4f));
        c.Fill(ArtShape.RoundRect(8, 20, 144, 164, 24), ArtPaint.Vertical(20, Edge, 184, ArtColor.Shade(Edge, 0.25f)));
        c.Tile(10, 8, 140, 160, 22, face, 2);
    }

    static void DrawBoard(ArtCanvas c)
    {
        var felt = ArtShape.RoundRect(8, 8, 496, 368, 36);
        c.Fill(felt.Grow(6), ArtColor.Shade(Board, 0.35f));
        c.Fill(felt, ArtPaint.Radial(180, 120, 420, ArtColor.Tint(Board, 0.12f), ArtColor.Shade(Board, 0.15f)));
        c.Stroke(ArtShape.RoundRect(26, 26, 460, 332, 24), ArtColor.Tint(Board, 0.25f), 3, 0.7f);
    }
}
