/*
 * Draws the pictures of the sushi memory game in code, as vector shapes filled on canvases of
 * fixed size. Pieces lists each picture's name, its canvas size and the routine that paints it,
 * and the scene asks the shared instance for them by name. Each routine paints from back to front,
 * so the order of its calls decides what covers what. Coordinates run down from the top left
 * corner. Some measurements are relied on elsewhere, such as the curtain rod's height in the
 * doorway, which the scene uses to hang the curtain.
 */
using Engine;

namespace Tressil;

/// <summary>The conveyor-belt memory game's pictures: the sushi kinds, the plate, its glow and question mark, the belt, the key badge, the chef and the kitchen doorway with its curtain.</summary>
public sealed class SushiRecallArt : ArtModule
{
    /// <summary>
    /// Static fields initialise from top to bottom, so this instance is constructed while Kinds and
    /// the colours below are still unset. Nothing reached from the constructor may draw or
    /// enumerate the pieces.
    /// </summary>
    public static readonly SushiRecallArt instance = new();

    public override string game => "SushiRecall";

    /// <summary>The sushi kinds; each picture's name is also the kind's id.</summary>
    public static readonly string[] Kinds = { "SalmonNigiri", "TunaNigiri", "EggNigiri", "ShrimpNigiri", "CucumberMaki", "SalmonMaki", "Onigiri", "RoeGunkan" };

    static readonly Color Rice = ArtColor.Hex("#F7F4EC"), Nori = ArtColor.Hex("#24352E"), Salmon = ArtColor.Hex("#F47A3E"),
        Tuna = ArtColor.Hex("#D94356"), Egg = ArtColor.Hex("#F7CD4A"), Shrimp = ArtColor.Hex("#EE5A36"), ShrimpFlesh = ArtColor.Hex("#FCEFE4"), ShrimpTail = ArtColor.Hex("#D8322A"), Cucumber = ArtColor.Hex("#6DBB5A"),
        Roe = ArtColor.Hex("#F2663A"), Plate = ArtColor.Hex("#F2F0EB"), PlateRim = ArtColor.Hex("#3F7FE0"), Belt = ArtColor.Hex("#4A505E"),
        Wood = ArtColor.Hex("#9A6440"), Indigo = ArtColor.Hex("#2E4C8F");

    /// <summary>
    /// The names here are the keys the scene passes to Get, so renaming a piece means changing the
    /// scene too. The trailing pair on Chef (0.5, 0) and Noren (0.5, 1) matches the pivots the
    /// scene gives them: the chef stands on his base and the curtain hangs from its top.
    /// </summary>
    protected override IEnumerable<Piece> Pieces()
    {
        foreach (var k in Kinds) yield return new(k, 192, 160, c => DrawSushi(c, k));
        yield return new("Plate", 256, 160, DrawPlate);
        yield return new("PlateGlow", 320, 224, c => c.FillSoft(ArtShape.Ellipse(160, 112, 116, 62), ArtColor.Hex("#FFE08A"), 36, 0.8f));
        yield return new("QuestionMark", 128, 160, DrawQuestion);
        yield return new("Belt", 256, 128, DrawBelt);
        yield return new("KeyBadge", 96, 96, c => c.Tile(8, 8, 80, 80, 18, ArtColor.Hex("#E9EDF3"), 3));
        yield return new("Chef", 256, 320, DrawChef, 0.5f, 0);
        yield return new("Doorway", 224, 256, DrawDoorway);
        yield return new("Noren", 96, 160, DrawNoren, 0.5f, 1);
    }

    /// <summary>
    /// The kind is matched by the end of its name, then by the whole name, and whatever is left is
    /// drawn as roe on a seaweed-wrapped base. A new kind therefore needs a fitting suffix or its
    /// own branch. Within a suffix the fallbacks are egg for nigiri and salmon for maki.
    /// </summary>
    static void DrawSushi(ArtCanvas c, string kind)
    {
        c.DropShadow(96, 140, 70, 9);
        if (kind.EndsWith("Nigiri", StringComparison.Ordinal))
        {
            var rice = ArtShape.RoundRect(30, 78, 132, 56, 26);
            c.Shaded(rice, Rice, 3, 6);
            // Six grains run from x 44 to 144 in steps of 20, alternating between y 120 and 110 so
            // they don't form a straight line.
            for (int i = 0; i < 6; i++) c.Fill(ArtShape.Ellipse(44 + i * 20, 120 - (i % 2) * 10, 6, 4), ArtColor.Shade(Rice, 0.08f));
            if (kind == "ShrimpNigiri") DrawShrimp(c);
            else
            {
                var top = kind switch { "SalmonNigiri" => Salmon, "TunaNigiri" => Tuna, _ => Egg };
                // The turning point (96, 72) is the rectangle's own centre, so the topping tilts
                // without shifting off the rice.
                var topping = ArtShape.RoundRect(20, 50, 152, 44, 22).Rotate(-5, 96, 72);
                c.Shaded(topping, top, 3, 7);
                // Salmon's white lines of fat run diagonally across its deep orange.
                if (kind == "SalmonNigiri")
                    for (int i = 0; i < 5; i++)
                        c.Fill(ArtShape.Bezier(4, (36 + i * 26, 52), (48 + i * 26, 68), (42 + i * 26, 90)).Intersect(topping.Grow(-3)), Color.white, 0.75f);
                // The band runs from y 46 to 138, past the rice's lower edge at 134, and is
                // painted last so that it wraps both egg and rice.
                if (kind == "EggNigiri") c.Fill(ArtShape.RoundRect(86, 46, 22, 92, 3), Nori);
            }
        }
        else if (kind.EndsWith("Maki", StringComparison.Ordinal))
        {
            var side = ArtShape.RoundRect(40, 64, 112, 70, 20);
            c.Shaded(side, Nori, 3, 6, false);
            // The cut face is centred on the side's top edge, and its half width of 56 is half the
            // side's 112, so the two outlines meet. The fills below go from the outside in,
            // leaving a seaweed ring 6 wide around the rice.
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
            // The seaweed rectangle reaches down to y 140, below the triangle's base points at
            // 118, so the intersection trims it to the rice's outline with 2 units to spare.
            c.Fill(ArtShape.RoundRect(66, 96, 60, 44, 6).Intersect(tri.Grow(2)), Nori);
        }
        else
        {
            c.Shaded(ArtShape.RoundRect(40, 66, 112, 68, 22), Nori, 3, 6, false);
            var top = ArtShape.Ellipse(96, 66, 54, 24);
            c.Fill(top, Rice);
            // The fixed seed puts the roe in the same places on each drawing. Adding or reordering
            // NextDouble calls in the loop would move the eggs.
            var rnd = new Random(2);
            for (int i = 0; i < 26; i++)
            {
                float x = 56 + (float)rnd.NextDouble() * 80, y = 48 + (float)rnd.NextDouble() * 30;
                // Each egg is a dark disc of radius 7 under a bright one of 6, which leaves a thin
                // rim that keeps overlapping eggs apart.
                c.Fill(ArtShape.Circle(x, y, 7), ArtColor.Shade(Roe, 0.3f));
                c.Fill(ArtShape.Circle(x, y, 6), Roe);
                c.Fill(ArtShape.Circle(x - 2, y - 2, 2), Color.white, 0.8f);
            }
            c.Fill(ArtShape.Ellipse(146, 60, 14, 8).Rotate(-20, 146, 60), Cucumber);
        }
    }

    /// <summary>
    /// A cooked, butterflied shrimp as people know it on rice: pale flesh banded in red across its back, a split down
    /// its middle and a red fan of tail at one end.
    /// </summary>
    static void DrawShrimp(ArtCanvas c)
    {
        var body = ArtShape.Tapered(54, 76, 164, 70, 14, 27);
        // The tail's fan: two lobes either side of a notch.
        var tail = ArtShape.Polygon(4, (60, 76), (26, 50), (14, 58), (24, 76), (14, 94), (26, 102));
        // The tail goes down before the body, which then covers the joint between them.
        c.Shaded(tail, ShrimpTail, 3, 4, false);
        c.Fill(ArtShape.Polyline(2.5f, (54, 76), (24, 58)).Union(ArtShape.Polyline(2.5f, (54, 76), (24, 94))).Intersect(tail.Grow(-3)), ArtColor.Shade(ShrimpTail, 0.3f));
        c.Shaded(body, ShrimpFlesh, 3, 6);
        for (int i = 0; i < 4; i++)
        {
            float x = 72 + i * 25;
            // The band leans 4 units to the left on its way down and overshoots the body above and
            // below. Clipping it to the body shrunk by 2 leaves a pale edge all round.
            var band = ArtShape.Polygon(3, (x, 36), (x + 10, 36), (x + 6, 106), (x - 4, 106));
            c.Fill(band.Intersect(body.Grow(-2)), Shrimp);
        }
        c.Fill(ArtShape.Bezier(2, (62, 75), (112, 66), (172, 70)).Intersect(body.Grow(-7)), ArtColor.Shade(ShrimpFlesh, 0.2f), 0.7f);
        c.Highlight(body, ShrimpFlesh, 0.5f);
    }

    static void DrawPlate(ArtCanvas c)
    {
        c.DropShadow(128, 120, 116, 22);
        var rim = ArtShape.Ellipse(128, 84, 120, 56);
        c.Fill(rim.Grow(3), ArtColor.Shade(Plate, 0.45f));
        // The gradient's ends, 28 and 140, are the rim's top and bottom: 84 less and plus 56.
        c.Fill(rim, ArtPaint.Vertical(28, Plate, 140, ArtColor.Shade(Plate, 0.12f)));
        c.Stroke(ArtShape.Ellipse(128, 84, 108, 49), PlateRim, 6);
        c.Fill(ArtShape.Ellipse(128, 88, 84, 34), ArtColor.Shade(Plate, 0.06f));
        // The arc is part of a circle while the rim is a flattened ellipse, so the intersection
        // removes what would rise above the plate.
        c.Fill(ArtShape.Arc(128, 84, 100, 200, 250, 5).Intersect(rim), Color.white, 0.8f);
    }

    static void DrawQuestion(ArtCanvas c)
    {
        var col = ArtColor.Hex("#F5C542");
        // Angles start at the right and run clockwise, so 180 to 400 goes from the left over the
        // top and 40 degrees past the right, where the short stem takes over.
        var hook = ArtShape.Arc(64, 52, 30, 180, 400, 20).Union(ArtShape.Capsule(72, 78, 64, 100, 10));
        c.Fill(hook.Grow(4), ArtColor.Shade(col, 0.45f));
        c.Fill(hook, col);
        c.Shaded(ArtShape.Circle(64, 134, 13), col, 4);
    }

    static void DrawBelt(ArtCanvas c)
    {
        c.Fill(ArtShape.RoundRect(0, 10, 256, 108, 0), ArtPaint.Vertical(10, ArtColor.Tint(Belt, 0.1f), 118, ArtColor.Shade(Belt, 0.2f)));
        // Slats stand at 0, 32 and so on up to 224. There is none at 256, so pieces laid end to
        // end don't show a double slat.
        for (int x = 0; x < 256; x += 32) c.Fill(ArtShape.RoundRect(x, 14, 3, 100, 0), ArtColor.Shade(Belt, 0.3f));
        // The rails cover y 0 to 14 and 114 to 128. They are painted last, hiding the belt's edges
        // at 10 and 118 and meeting the ends of the slats.
        foreach (float y in new[] { 0f, 114f }) c.Fill(ArtShape.RoundRect(0, y, 256, 14, 0), ArtPaint.Vertical(y, ArtColor.Hex("#C9D0DB"), y + 14, ArtColor.Hex("#8E97A6")));
    }

    /// <summary>The kitchen's hatch the belt comes out of: a wooden frame round a dim inside, with the curtain's rod under the lintel.</summary>
    static void DrawDoorway(ArtCanvas c)
    {
        var inside = ArtShape.RoundRect(26, 30, 172, 222, 6);
        c.Fill(inside, ArtPaint.Vertical(30, ArtColor.Hex("#2A1C17"), 252, ArtColor.Hex("#47302A")));
        c.FillSoft(ArtShape.Ellipse(112, 250, 80, 36).Intersect(inside), ArtColor.Hex("#8A5A3C"), 18, 0.6f);
        foreach (float x in new[] { 6f, 198f }) c.Shaded(ArtShape.RoundRect(x, 20, 22, 236, 5), Wood, 2, 4);
        c.Shaded(ArtShape.RoundRect(0, 2, 224, 32, 6), Wood, 2, 5);
        // BuildCurtain in the scene uses this rod's y of 44 to hang its panels, so the two must
        // change together.
        c.Shaded(ArtShape.Capsule(24, 44, 200, 44, 5), ArtColor.Shade(Wood, 0.35f), 2, 2, false);
    }

    /// <summary>One panel of the curtain, hung by its top from the rod: indigo cloth with a white wave near its hem.</summary>
    static void DrawNoren(ArtCanvas c)
    {
        var cloth = ArtShape.RoundRect(8, 14, 80, 140, 8);
        c.Shaded(cloth, Indigo, 3, 7);
        // The loops reach from y 2 to 22 and overlap the cloth, which starts at 14, so they look
        // sewn on.
        foreach (float x in new[] { 24f, 72f }) c.Shaded(ArtShape.RoundRect(x - 7, 2, 14, 20, 6), ArtColor.Shade(Indigo, 0.2f), 2, 2, false);
        var wave = ArtShape.Arc(48, 112, 22, 200, 340, 6).Union(ArtShape.Arc(48, 128, 22, 200, 340, 6));
        c.Fill(wave.Intersect(cloth.Grow(-4)), Color.white, 0.9f);
        c.Fill(ArtShape.RoundRect(8, 142, 80, 12, 6).Intersect(cloth), ArtColor.Tint(Indigo, 0.18f));
    }

    /// <summary>
    /// Torso, scarf and arms come first, then the head, the hat over its top and the face. The
    /// torso ends at y 320, the canvas's lower edge, so no gap shows beneath the figure.
    /// </summary>
    static void DrawChef(ArtCanvas c)
    {
        var skin = ArtColor.Hex("#F0C39E");
        c.Shaded(ArtShape.RoundRect(48, 184, 160, 136, 40), Color.white, 3, 10);
        c.Fill(ArtShape.Polygon(0, (128, 184), (104, 230), (152, 230)), ArtColor.Hex("#E8505B"));
        c.Shaded(ArtShape.Capsule(60, 220, 40, 290, 14).Union(ArtShape.Capsule(196, 220, 216, 290, 14)), ArtColor.Shade(Color.white, 0.04f), 3, 4, false);
        var head = ArtShape.Circle(128, 140, 52);
        c.Shaded(head, skin, 3);
        c.Shaded(ArtShape.RoundRect(78, 70, 100, 44, 14).Union(ArtShape.Circle(94, 62, 26)).Union(ArtShape.Circle(128, 50, 30)).Union(ArtShape.Circle(162, 62, 26)), Color.white, 3, 6);
        // This strip ends at y 114, exactly where the hat's band does, and shades its lower edge.
        c.Fill(ArtShape.RoundRect(80, 104, 96, 10, 4), ArtColor.Shade(Color.white, 0.12f));
        c.Eye(108, 140, 9, 0.2f, 0.2f);
        c.Eye(148, 140, 9, 0.2f, 0.2f);
        c.Fill(ArtShape.Bezier(6, (104, 168), (116, 160), (128, 166)).Union(ArtShape.Bezier(6, (128, 166), (140, 160), (152, 168))), ArtColor.Hex("#3B2A22"));
        c.Mouth(128, 178, 26, 0.35f, 4);
        foreach (float x in new[] { 92f, 164f }) c.Fill(ArtShape.Ellipse(x, 162, 9, 6), ArtColor.Hex("#F08A8A"), 0.5f);
    }
}
