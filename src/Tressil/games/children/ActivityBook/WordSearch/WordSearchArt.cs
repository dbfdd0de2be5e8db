using Engine;

namespace Tressil.ActivityBook.WordSeach;

/// <summary>
/// Word Search's pictures: the chalk-green board the letters sit on, the letter tile, the notepad of the word
/// list with its pencil stroke and magnifier, a cat with a magnifying glass, and the page behind them.
/// </summary>
public sealed class WordSearchArt : ArtModule
{
    public static readonly WordSearchArt instance = new();

    public override string game => "ActivityBook.WordSearch";

    static readonly Color Wood = ArtColor.Hex("#B9804A"), Felt = ArtColor.Hex("#5FB08A"), Tile = ArtColor.Hex("#FFF6E2"),
        Paper = ArtColor.Hex("#FFFDF4"), Ink = ArtColor.Hex("#3A2E4A"), Sky = ArtColor.Hex("#BFE4F7"), Grass = ArtColor.Hex("#8FD16A");

    protected override IEnumerable<Piece> Pieces()
    {
        yield return new("WordPage", 640, 320, DrawPage);
        yield return new("Board", 640, 640, DrawBoard);
        yield return new("LetterTile", 128, 128, DrawTile);
        yield return new("ListPaper", 320, 512, DrawPaper);
        yield return new("CrossOut", 256, 32, c => c.Fill(ArtShape.Bezier(9, (10, 20), (90, 6), (170, 24), (246, 12)), Color.white));
        yield return new("Magnifier", 128, 128, DrawMagnifier);
        yield return new("Seeker", 256, 256, DrawSeeker);
    }

    static void DrawPage(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Tint(Sky, 0.35f), 320, Sky));
        // Soft hills behind, and letters floating like kites in the sky.
        c.Fill(ArtShape.Ellipse(120, 330, 260, 90), ArtColor.Tint(Grass, 0.25f));
        c.Fill(ArtShape.Ellipse(520, 340, 280, 100), Grass);
        var rnd = new Random(3);
        string floaters = "ABCWORDSXYZ";
        for (int i = 0; i < floaters.Length; i++)
        {
            float x = 30 + (float)rnd.NextDouble() * 580, y = 20 + (float)rnd.NextDouble() * 190;
            c.Fill(ArtGlyphs.Glyph(floaters[i], x, y, 22, 5), Color.white, 0.45f);
        }
        foreach (var (x, y) in new[] { (60f, 40f), (590f, 60f), (330f, 24f) }) ArtIcons.Sparkle(c, x, y, 9, ArtColor.Hex("#F7C948"));
    }

    static void DrawBoard(ArtCanvas c)
    {
        c.DropShadow(320, 628, 290, 14);
        c.Shaded(ArtShape.RoundRect(8, 8, 624, 612, 44), Wood, 3, 10);
        var felt = ArtShape.RoundRect(36, 36, 568, 556, 26);
        c.Fill(felt, ArtPaint.Linear(0, 36, ArtColor.Tint(Felt, 0.12f), 0, 592, ArtColor.Shade(Felt, 0.12f)));
        c.Outline(felt, ArtColor.Shade(Wood, 0.3f), 3);
        // A few flecks in the felt, and four brass pins at the corners.
        var rnd = new Random(9);
        for (int i = 0; i < 40; i++)
            c.Fill(ArtShape.Circle(50 + (float)rnd.NextDouble() * 540, 50 + (float)rnd.NextDouble() * 530, 1.5f + (float)rnd.NextDouble() * 2), ArtColor.Tint(Felt, 0.25f), 0.5f);
        foreach (var (x, y) in new[] { (22f, 22f), (618f, 22f), (22f, 606f), (618f, 606f) })
            c.Shaded(ArtShape.Circle(x, y, 9), ArtColor.Hex("#F2C45A"), 2, 2);
    }

    static void DrawTile(ArtCanvas c)
    {
        c.Fill(ArtShape.RoundRect(6, 12, 116, 110, 22), ArtColor.Shade(Felt, 0.45f), 0.55f);
        c.Tile(6, 4, 116, 112, 22, Tile, 3);
    }

    static void DrawPaper(ArtCanvas c)
    {
        c.DropShadow(160, 500, 140, 10);
        c.Shaded(ArtShape.RoundRect(10, 26, 300, 470, 22), Paper, 3, 6);
        // Ruled lines and the red margin of an exercise book.
        for (float y = 130; y < 480; y += 64) c.Fill(ArtShape.RoundRect(28, y, 264, 3, 1.5f), ArtColor.Hex("#9CC7EA"), 0.8f);
        c.Fill(ArtShape.RoundRect(58, 40, 3, 440, 1.5f), ArtColor.Hex("#EE8C8C"), 0.8f);
        // The binding rings along the top.
        for (int i = 0; i < 6; i++)
        {
            float x = 50 + i * 44;
            c.Fill(ArtShape.Circle(x, 40, 7), ArtColor.Shade(Paper, 0.3f));
            c.Stroke(ArtShape.Capsule(x, 14, x, 40, 6), ArtColor.Hex("#8E96A8"), 4);
        }
    }

    static void DrawMagnifier(ArtCanvas c)
    {
        c.Shaded(ArtShape.Capsule(82, 82, 116, 116, 11), ArtColor.Hex("#C0563C"), 3, 3);
        var rim = ArtShape.Circle(54, 54, 40);
        c.Fill(rim, ArtPaint.Radial(40, 40, 50, ArtColor.Hex("#E9F7FF"), ArtColor.Hex("#A9D8F0")), 0.9f);
        c.Stroke(rim, ArtColor.Hex("#F0B429"), 9);
        c.Stroke(rim.Grow(4.5f), ArtColor.Shade(ArtColor.Hex("#F0B429"), 0.3f), 2);
        c.Fill(ArtShape.Arc(54, 54, 26, 200, 260, 6), Color.white, 0.9f);
    }

    static void DrawSeeker(ArtCanvas c)
    {
        ArtCritters.Draw(c, "Cat", 0, 10, 240);
        // The magnifying glass held up beside the face.
        var glass = new ArtCanvas(128, 128);
        DrawMagnifier(glass);
        c.Draw(glass, 138, 110);
    }
}
