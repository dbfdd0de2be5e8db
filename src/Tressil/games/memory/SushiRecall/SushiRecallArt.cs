using Engine;

namespace Tressil;

/// <summary>The conveyor-belt memory game's pictures: the sushi kinds, the plate, its glow and question mark, the belt, the key badge and the chef.</summary>
public sealed class SushiRecallArt : ArtModule
{
    public static readonly SushiRecallArt instance = new();

    public override string game => "SushiRecall";

    /// <summary>The sushi kinds; each picture's name is also the kind's id.</summary>
    public static readonly string[] Kinds = { "SalmonNigiri", "TunaNigiri", "EggNigiri", "ShrimpNigiri", "CucumberMaki", "SalmonMaki", "Onigiri", "RoeGunkan" };

    static readonly Color Rice = ArtColor.Hex("#F7F4EC"), Nori = ArtColor.Hex("#24352E"), Salmon = ArtColor.Hex("#F4875A"),
        Tuna = ArtColor.Hex("#D94356"), Egg = ArtColor.Hex("#F7CD4A"), Shrimp = ArtColor.Hex("#F6A07A"), Cucumber = ArtColor.Hex("#6DBB5A"),
        Roe = ArtColor.Hex("#F2663A"), Plate = ArtColor.Hex("#F2F0EB"), PlateRim = ArtColor.Hex("#3F7FE0"), Belt = ArtColor.Hex("#4A505E");

    protected override IEnumerable<Piece> Pieces()
    {
        foreach (var k in Kinds) yield return new(k, 192, 160, c => DrawSushi(c, k));
        yield return new("Plate", 256, 160, DrawPlate);
        yield return new("PlateGlow", 320, 224, c => c.FillSoft(ArtShape.Ellipse(160, 112, 116, 62), ArtColor.Hex("#FFE08A"), 36, 0.8f));
        yield return new("QuestionMark", 128, 160, DrawQuestion);
        yield return new("Belt", 256, 128, DrawBelt);
        yield return new("KeyBadge", 96, 96, c => c.Tile(8, 8, 80, 80, 18, ArtColor.Hex("#E9EDF3"), 3));
        yield return new("Chef", 256, 320, DrawChef, 0.5f, 0);
    }

    static void DrawSushi(ArtCanvas c, string kind)
    {
        c.DropShadow(96, 140, 70, 9);
        if (kind.EndsWith("Nigiri", StringComparison.Ordinal))
        {
            var rice = ArtShape.RoundRect(30, 78, 132, 56, 26);
            c.Shaded(rice, Rice, 3, 6);
            for (int i = 0; i < 6; i++) c.Fill(ArtShape.Ellipse(44 + i * 20, 120 - (i % 2) * 10, 6, 4), ArtColor.Shade(Rice, 0.08f));
            var top = kind switch { "SalmonNigiri" => Salmon, "TunaNigiri" => Tuna, "EggNigiri" => Egg, _ => Shrimp };
            var topping = kind == "ShrimpNigiri"
                ? ArtShape.Tapered(40, 84, 160, 70, 18, 26).Union(ArtShape.Polygon(4, (24, 84), (12, 64), (40, 74)))
                : ArtShape.RoundRect(20, 50, 152, 44, 22).Rotate(-5, 96, 72);
            c.Shaded(topping, top, 3, 7);
            if (kind is "SalmonNigiri" or "ShrimpNigiri")
                for (int i = 0; i < 4; i++) c.Fill(ArtShape.Bezier(5, (54 + i * 26, 56), (60 + i * 26, 70), (52 + i * 26, 88)).Intersect(topping.Grow(-3)), Color.white, 0.7f);
            if (kind == "EggNigiri") c.Fill(ArtShape.RoundRect(86, 46, 22, 92, 3), Nori);
        }
        else if (kind.EndsWith("Maki", StringComparison.Ordinal))
        {
            var side = ArtShape.RoundRect(40, 64, 112, 70, 20);
            c.Shaded(side, Nori, 3, 6, false);
            var face = ArtShape.Ellipse(96, 64, 56, 28);
            c.Fill(face.Grow(3), ArtColor.Shade(Nori, 0.3f));
            c.Fill(face, Nori);
            c.Fill(face.Grow(-6), Rice);
            c.Shaded(ArtShape.Ellipse(96, 64, 22, 11), kind == "CucumberMaki" ? Cucumber : Salmon, 2, 2, false);
        }
        else if (kind == "Onigiri")
        {
            var tri = ArtShape.Polygon(22, (96, 36), (150, 118), (42, 118));
            c.Shaded(tri, Rice, 3, 8);
            c.Fill(ArtShape.RoundRect(66, 96, 60, 44, 6).Intersect(tri.Grow(2)), Nori);
        }
        else
        {
            c.Shaded(ArtShape.RoundRect(40, 66, 112, 68, 22), Nori, 3, 6, false);
            var top = ArtShape.Ellipse(96, 66, 54, 24);
            c.Fill(top, Rice);
            var rnd = new Random(2);
            for (int i = 0; i < 26; i++)
            {
                float x = 56 + (float)rnd.NextDouble() * 80, y = 48 + (float)rnd.NextDouble() * 30;
                c.Fill(ArtShape.Circle(x, y, 7), ArtColor.Shade(Roe, 0.3f));
                c.Fill(ArtShape.Circle(x, y, 6), Roe);
                c.Fill(ArtShape.Circle(x - 2, y - 2, 2), Color.white, 0.8f);
            }
            c.Fill(ArtShape.Ellipse(146, 60, 14, 8).Rotate(-20, 146, 60), Cucumber);
        }
    }

    static void DrawPlate(ArtCanvas c)
    {
        c.DropShadow(128, 120, 116, 22);
        var rim = ArtShape.Ellipse(128, 84, 120, 56);
        c.Fill(rim.Grow(3), ArtColor.Shade(Plate, 0.45f));
        c.Fill(rim, ArtPaint.Vertical(28, Plate, 140, ArtColor.Shade(Plate, 0.12f)));
        c.Stroke(ArtShape.Ellipse(128, 84, 108, 49), PlateRim, 6);
        c.Fill(ArtShape.Ellipse(128, 88, 84, 34), ArtColor.Shade(Plate, 0.06f));
        c.Fill(ArtShape.Arc(128, 84, 100, 200, 250, 5).Intersect(rim), Color.white, 0.8f);
    }

    static void DrawQuestion(ArtCanvas c)
    {
        var col = ArtColor.Hex("#F5C542");
        var hook = ArtShape.Arc(64, 52, 30, 180, 400, 20).Union(ArtShape.Capsule(72, 78, 64, 100, 10));
        c.Fill(hook.Grow(4), ArtColor.Shade(col, 0.45f));
        c.Fill(hook, col);
        c.Shaded(ArtShape.Circle(64, 134, 13), col, 4);
    }

    static void DrawBelt(ArtCanvas c)
    {
        c.Fill(ArtShape.RoundRect(0, 10, 256, 108, 0), ArtPaint.Vertical(10, ArtColor.Tint(Belt, 0.1f), 118, ArtColor.Shade(Belt, 0.2f)));
        for (int x = 0; x < 256; x += 32) c.Fill(ArtShape.RoundRect(x, 14, 3, 100, 0), ArtColor.Shade(Belt, 0.3f));
        foreach (float y in new[] { 0f, 114f }) c.Fill(ArtShape.RoundRect(0, y, 256, 14, 0), ArtPaint.Vertical(y, ArtColor.Hex("#C9D0DB"), y + 14, ArtColor.Hex("#8E97A6")));
    }

    static void DrawChef(ArtCanvas c)
    {
        var skin = ArtColor.Hex("#F0C39E");
        c.Shaded(ArtShape.RoundRect(48, 184, 160, 136, 40), Color.white, 3, 10);
        c.Fill(ArtShape.Polygon(0, (128, 184), (104, 230), (152, 230)), ArtColor.Hex("#E8505B"));
        c.Shaded(ArtShape.Capsule(60, 220, 40, 290, 14).Union(ArtShape.Capsule(196, 220, 216, 290, 14)), ArtColor.Shade(Color.white, 0.04f), 3, 4, false);
        var head = ArtShape.Circle(128, 140, 52);
        c.Shaded(head, skin, 3);
        c.Shaded(ArtShape.RoundRect(78, 70, 100, 44, 14).Union(ArtShape.Circle(94, 62, 26)).Union(ArtShape.Circle(128, 50, 30)).Union(ArtShape.Circle(162, 62, 26)), Color.white, 3, 6);
        c.Fill(ArtShape.RoundRect(80, 104, 96, 10, 4), ArtColor.Shade(Color.white, 0.12f));
        c.Eye(108, 140, 9, 0.2f, 0.2f);
        c.Eye(148, 140, 9, 0.2f, 0.2f);
        c.Fill(ArtShape.Bezier(6, (104, 168), (116, 160), (128, 166)).Union(ArtShape.Bezier(6, (128, 166), (140, 160), (152, 168))), ArtColor.Hex("#3B2A22"));
        c.Mouth(128, 178, 26, 0.35f, 4);
        foreach (float x in new[] { 92f, 164f }) c.Fill(ArtShape.Ellipse(x, 162, 9, 6), ArtColor.Hex("#F08A8A"), 0.5f);
    }
}
