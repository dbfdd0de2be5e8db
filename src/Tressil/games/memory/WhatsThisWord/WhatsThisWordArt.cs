using Engine;

namespace Tressil;

/// <summary>
/// The word game's pictures: a letter tile per capital letter ("Letter_A"), broken versions for the letters that
/// can break ("Letter_A_Broken1"), the tilde and accent overlays, and the teacher figures. The special letters
/// (entries 26 to 30) use the pictures of N, A, E, I and O, so I and O have broken versions too, for Í and Ó. The
/// board the word is written on and the answer cards, plain and chosen.
/// </summary>
public sealed class WhatsThisWordArt : ArtModule
{
    public static readonly WhatsThisWordArt instance = new();

    public override string game => "WhatsThisWord";

    /// <summary>Letters that are never broken or turned.</summary>
    public static readonly char[] Unbreakable = { 'H', 'I', 'O', 'X' };
    /// <summary>Letters drawn without a broken version: those never broken, less I and O, which Í and Ó break.</summary>
    public static readonly char[] WithoutBrokenPicture = { 'H', 'X' };
    public const int BrokenVariants = 2, TeacherVariants = 2;

    static readonly Color Tile = ArtColor.Hex("#F6E7C8"), Ink = ArtColor.Hex("#3A2E4A"), Accent = ArtColor.Hex("#D6587E");

    protected override IEnumerable<Piece> Pieces()
    {
        for (char ch = 'A'; ch <= 'Z'; ch++)
        {
            char l = ch;
            yield return new($"Letter_{l}", 160, 184, c => DrawLetter(c, l, 0));
            if (Array.IndexOf(WithoutBrokenPicture, l) >= 0) continue;
            for (int b = 1; b <= BrokenVariants; b++) { int bb = b; yield return new($"Letter_{l}_Broken{bb}", 160, 184, c => DrawLetter(c, l, bb)); }
        }
        yield return new("Tilde", 160, 64, c => Overlay(c, ArtShape.Bezier(10, (46, 40), (62, 14), (80, 30), (114, 22))));
        yield return new("AccentMark", 160, 64, c => Overlay(c, ArtShape.Tapered(70, 46, 100, 14, 5, 8)));
        yield return new("Board", 1000, 380, DrawBoard);
        yield return new("AnswerCard", 320, 124, c => DrawCard(c, false));
        yield return new("AnswerCardChosen", 320, 124, c => DrawCard(c, true));
        for (int t = 0; t < TeacherVariants; t++) { int v = t; yield return new("Teacher" + v, 256, 384, c => DrawTeacher(c, v), 0.5f, 0); }
    }

    static void Overlay(ArtCanvas c, ArtShape mark)
    {
        c.Fill(mark.Grow(3), ArtColor.Shade(Accent, 0.45f));
        c.Fill(mark, Accent);
    }

    static void DrawLetter(ArtCanvas c, char ch, int broken)
    {
        c.Fill(ArtShape.RoundRect(12, 22, 136, 156, 22), ArtColor.Shade(Tile, 0.45f));
        c.Tile(12, 10, 136, 156, 22, Tile, 3);
        var glyph = ArtGlyphs.Glyph(ch, 50, 44, 88, 15);
        if (broken == 0)
        {
            c.Fill(glyph.Offset(0, 3), ArtColor.Shade(Tile, 0.3f));
            c.Fill(glyph, Ink);
            return;
        }
        // A crack across the letter: the part beyond it slips and a chip is missing, while the letter stays readable.
        var rnd = new Random(ch * 7 + broken);
        float y0 = 60 + (float)rnd.NextDouble() * 60, slope = broken == 1 ? 0.35f : -0.45f;
        var pts = new List<(float, float)>();
        for (int i = 0; i <= 8; i++) pts.Add((i * 20f, y0 + slope * (i * 20 - 80) + (i % 2 == 0 ? -5 : 5)));
        var below = ArtShape.Polygon(0, pts.Concat(new[] { (160f, 200f), (0f, 200f) }).ToArray());
        var crack = ArtShape.Polyline(9, pts.ToArray());
        var top = glyph.Subtract(below).Subtract(crack);
        var bottom = glyph.Intersect(below).Subtract(crack).Offset(broken == 1 ? 7 : -7, 6).Rotate(broken == 1 ? 7 : -7, 80, y0);
        float chipX = 62 + (float)rnd.NextDouble() * 36;
        var chip = ArtShape.Circle(chipX, y0 + slope * (chipX - 80), 15);
        c.Fill(ArtShape.Polyline(3, pts.ToArray()).Intersect(ArtShape.RoundRect(18, 16, 124, 144, 18)), ArtColor.Shade(Tile, 0.3f), 0.9f);
        c.Fill(top.Subtract(chip), Ink);
        c.Fill(bottom.Subtract(chip), ArtColor.Tint(Ink, 0.08f));
    }

    static readonly Color Wood = ArtColor.Hex("#9A6438"), Slate = ArtColor.Hex("#2F5D4A"), Chalk = ArtColor.Hex("#F4F1E6");

    static void DrawBoard(ArtCanvas c)
    {
        c.Fill(ArtShape.RoundRect(6, 14, 988, 362, 26), ArtColor.Shade(Wood, 0.5f), 0.5f);
        c.Shaded(ArtShape.RoundRect(4, 4, 992, 356, 24), Wood, 3, 8);
        var slate = ArtShape.RoundRect(28, 26, 944, 300, 10);
        c.Fill(slate, ArtPaint.Linear(0, 26, ArtColor.Tint(Slate, 0.12f), 0, 326, ArtColor.Shade(Slate, 0.2f)));
        c.Outline(slate, ArtColor.Shade(Wood, 0.35f), 3);
        // Old chalk wiped across the slate, faint enough that the tiles stand out on it.
        var rnd = new Random(11);
        for (int i = 0; i < 9; i++)
        {
            float x = 80 + (float)rnd.NextDouble() * 840, y = 60 + (float)rnd.NextDouble() * 230;
            c.FillSoft(ArtShape.Ellipse(x, y, 60 + (float)rnd.NextDouble() * 90, 12 + (float)rnd.NextDouble() * 16), Chalk, 14, 0.07f);
        }
        // The chalk ledge with two sticks of chalk.
        c.Shaded(ArtShape.RoundRect(60, 330, 880, 22, 8), ArtColor.Tint(Wood, 0.1f), 2, 4);
        c.Shaded(ArtShape.Capsule(760, 334, 812, 334, 5), Chalk, 1.5f, 2, false);
        c.Shaded(ArtShape.Capsule(832, 335, 858, 335, 5), ArtColor.Hex("#F3C9D6"), 1.5f, 2, false);
    }

    static void DrawCard(ArtCanvas c, bool chosen)
    {
        var paper = ArtColor.Hex("#FBF6EA");
        c.Fill(ArtShape.RoundRect(6, 14, 308, 106, 30), ArtColor.Shade(Tile, 0.5f), 0.6f);
        c.Tile(6, 6, 308, 104, 30, chosen ? ArtColor.Hex("#FFF1C2") : paper, 3);
        if (chosen) c.Stroke(ArtShape.RoundRect(10, 10, 300, 96, 26), ArtColor.Hex("#E8A93A"), 6);
    }

    static void DrawTeacher(ArtCanvas c, int v)
    {
        var skin = v == 0 ? ArtColor.Hex("#F0C39E") : ArtColor.Hex("#A8744E");
        var coat = v == 0 ? ArtColor.Hex("#5B7FE0") : ArtColor.Hex("#3FB07A");
        var hair = v == 0 ? ArtColor.Hex("#6B4A2E") : ArtColor.Hex("#2A1E1A");
        c.DropShadow(128, 370, 80, 7);
        c.Shaded(ArtShape.Capsule(104, 300, 104, 366, 14).Union(ArtShape.Capsule(152, 300, 152, 366, 14)), ArtColor.Hex("#3B4558"), 3, 4, false);
        c.Shaded(ArtShape.RoundRect(64, 176, 128, 150, 44), coat, 3, 10);
        c.Fill(ArtShape.Polygon(2, (112, 180), (144, 180), (128, 230)), Color.white);
        // One arm raised, pointing with a stick.
        c.Fill(ArtShape.Capsule(196, 200, 236, 120, 3), ArtColor.Hex("#8A5E36"));
        c.Shaded(ArtShape.Capsule(180, 200, 200, 200, 13).Union(ArtShape.Capsule(182, 196, 206, 150, 12)), coat, 3, 4, false);
        c.Shaded(ArtShape.Circle(208, 146, 11), skin, 2, 2, false);
        c.Shaded(ArtShape.Capsule(72, 196, 60, 276, 13), coat, 3, 4, false);
        c.Shaded(ArtShape.Circle(60, 284, 11), skin, 2, 2, false);
        if (v == 1) c.Shaded(ArtShape.Circle(128, 70, 62).Union(ArtShape.Circle(80, 100, 28)).Union(ArtShape.Circle(176, 100, 28)), hair, 3, 6);
        c.Shaded(ArtShape.Capsule(128, 150, 128, 180, 16), skin, 2, 3, false);
        var head = ArtShape.Ellipse(128, 104, 52, 58);
        c.Shaded(head, skin, 3);
        var top = v == 0
            ? ArtShape.Ellipse(128, 70, 56, 34).Subtract(ArtShape.Ellipse(146, 90, 44, 18)).Union(ArtShape.Circle(128, 34, 20))
            : ArtShape.Ellipse(128, 66, 54, 28).Subtract(ArtShape.Ellipse(128, 90, 44, 20));
        c.Shaded(top, hair, 3, 5);
        c.Eye(108, 106, 10, 0.2f, 0);
        c.Eye(148, 106, 10, 0.2f, 0);
        foreach (float x in new[] { 108f, 148f }) c.Stroke(ArtShape.Circle(x, 106, 16), ArtColor.Hex("#2A3142"), 4);
        c.Fill(ArtShape.Capsule(124, 106, 132, 106, 2), ArtColor.Hex("#2A3142"));
        c.Mouth(128, 136, 30, 0.4f, 4);
        foreach (float x in new[] { 92f, 164f }) c.FillSoft(ArtShape.Ellipse(x, 126, 8, 5), ArtColor.Hex("#F07A7A"), 5, 0.35f);
    }
}
