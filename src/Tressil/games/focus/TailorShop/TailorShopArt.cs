/*
 * Paints the sewing game's pictures from vector shapes. Pieces pairs a name and pixel size with a
 * drawing method, and the scene asks the shared instance for a picture by that name, so a renamed
 * piece must be renamed there too. Later fills cover earlier ones, so the order of calls inside a
 * drawing method decides what is seen. Coordinates are pixels with y running downward, and the
 * scene relies on some of them, such as the height of the needle's eye and the stitched edges of
 * the good zone.
 */
using Engine;

namespace Tressil;

/// <summary>The threading game's pictures: needle, thread and its stamp variant, spool, the threading button in its four states, fabric and the tailor's table.</summary>
public sealed class TailorShopArt : ArtModule
{
    /// <summary>
    /// Static fields are set in textual order, so this object is constructed before the colours and
    /// ButtonStates below have values; nothing run by its construction may read them.
    /// </summary>
    public static readonly TailorShopArt instance = new();

    public override string game => "TailorShop";

    /// <summary>
    /// Thread colours both the loose thread and the spool, and the scene's strand repeats it as
    /// 0.91, 0.31, 0.36; change them together or the strand stops matching.
    /// </summary>
    static readonly Color Steel = ArtColor.Hex("#C9D2DE"), Thread = ArtColor.Hex("#E8505B"), Wood = ArtColor.Hex("#B9804F"),
        Fabric = ArtColor.Hex("#3D6E9E"), Felt = ArtColor.Hex("#5E4A7A");

    /// <summary>The button's pictures in the order the game indexes them: correct, wrong, ready, disabled.</summary>
    public static readonly string[] ButtonStates = { "ButtonCorrect", "ButtonWrong", "ButtonReady", "ButtonDisabled" };

    protected override IEnumerable<Piece> Pieces()
    {
        yield return new("Needle", 96, 512, DrawNeedle, 0.5f, 0.5f);
        yield return new("Thread", 256, 96, DrawThread, 1, 0.5f);
        yield return new("Stamp", 160, 160, DrawStamp);
        yield return new("Spool", 160, 192, DrawSpool);
        // Parallel to ButtonStates, so both arrays need the same length and order.
        var states = new[] { ArtColor.Hex("#4FC37A"), ArtColor.Hex("#E8505B"), ArtColor.Hex("#F2B441"), ArtColor.Hex("#7A8494") };
        // The copy s gives each lambda its own index; a captured i would be shared and could have
        // moved on to 4, past the end of states, by the time a picture is drawn.
        for (int i = 0; i < ButtonStates.Length; i++) { int s = i; yield return new(ButtonStates[s], 256, 256, c => DrawButton(c, states[s], s)); }
        yield return new("Fabric", 256, 256, DrawFabric);
        yield return new("Table", 512, 128, DrawTable, 0.5f, 1);
        yield return new("Pincushion", 192, 160, DrawPincushion, 0.5f, 0);
        yield return new("GoodZone", 512, 128, DrawGoodZone);
    }

    static void DrawNeedle(ArtCanvas c)
    {
        var needle = ArtShape.Tapered(48, 30, 48, 500, 14, 1.5f);
        // The eye's centre is 64 px down, 192 px above the middle of 512, which is the 0.375 the
        // scene uses to put the eye on the target height.
        var eye = ArtShape.Ellipse(48, 64, 5, 24);
        var shape = needle.Subtract(eye);
        c.Fill(shape.Grow(3), ArtColor.Shade(Steel, 0.5f));
        c.Fill(shape, ArtPaint.Linear(36, 0, Color.white, 62, 0, ArtColor.Shade(Steel, 0.3f)));
        // The highlight runs straight down while the needle narrows, so it is clipped to the
        // needle; its lower end would otherwise lie outside the metal.
        c.Fill(ArtShape.Capsule(42, 100, 42, 420, 2).Intersect(needle), Color.white, 0.8f);
        // The good zone is the eye: a faint glow invites the thread.
        c.FillSoft(eye, ArtColor.Hex("#FFE89A"), 8, 0.5f);
        // Painted after the glow, so the hole stays dark and the light shows just around its rim.
        c.Fill(eye, ArtColor.Hex("#2A3142"));
    }

    static void DrawThread(ArtCanvas c)
    {
        var strand = ArtShape.Bezier(8, (8, 60), (80, 20), (170, 78), (252, 48));
        c.Fill(strand.Grow(2), ArtColor.Shade(Thread, 0.45f));
        c.Fill(strand, Thread);
        // The same curve raised 3 px and much thinner, which reads as light on the upper side.
        c.Fill(ArtShape.Bezier(2.5f, (10, 57), (80, 17), (170, 75), (250, 45)), ArtColor.Tint(Thread, 0.45f));
        c.Fill(ArtShape.Tapered(8, 60, 0, 66, 5, 1), Thread);
    }

    static void DrawStamp(ArtCanvas c)
    {
        c.DropShadow(80, 146, 52, 8);
        c.Shaded(ArtShape.RoundRect(24, 96, 112, 40, 12), ArtColor.Hex("#E8505B"), 3);
        c.Shaded(ArtShape.Capsule(80, 44, 80, 96, 16), Wood, 3);
        c.Shaded(ArtShape.Circle(80, 34, 24), ArtColor.Tint(Wood, 0.1f), 3);
    }

    static void DrawSpool(ArtCanvas c)
    {
        c.DropShadow(80, 182, 62, 8);
        c.Shaded(ArtShape.RoundRect(40, 36, 80, 124, 10), Thread, 3, 10);
        // Ten slanted turns start at y 44 to 152; the wooden ends come later and cover the body's
        // top and bottom 4 px.
        for (int i = 0; i < 10; i++) c.Fill(ArtShape.Capsule(44, 44 + i * 12, 116, 48 + i * 12, 1.4f), ArtColor.Shade(Thread, 0.25f), 0.8f);
        c.Shaded(ArtShape.RoundRect(20, 16, 120, 24, 10), Wood, 3);
        c.Shaded(ArtShape.RoundRect(20, 156, 120, 24, 10), Wood, 3);
        c.Fill(ArtShape.Bezier(5, (116, 120), (140, 140), (150, 100)), Thread);
    }

    static void DrawButton(ArtCanvas c, Color col, int state)
    {
        // A big sewing button: round, raised rim, four holes; the state's mark sits in its middle.
        c.DropShadow(128, 238, 96, 12);
        var face = ArtShape.Circle(128, 124, 108);
        c.Shaded(face, col, 4, 10);
        c.Stroke(ArtShape.Circle(128, 124, 82), ArtColor.Shade(col, 0.25f), 6);
        c.Fill(ArtShape.Circle(128, 124, 79), ArtColor.Tint(col, 0.06f));
        foreach (var (dx, dy) in new[] { (-26f, -26f), (26f, -26f), (-26f, 26f), (26f, 26f) })
        {
            c.Fill(ArtShape.Circle(128 + dx, 124 + dy, 11), ArtColor.Shade(col, 0.5f));
            // Offset by 2 px each way, the inner circle reaches 2.83 + 8 = 10.83, still inside the
            // 11 px hole, and leaves a lighter crescent at the upper left.
            c.Fill(ArtShape.Circle(128 + dx + 2, 124 + dy + 2, 8), ArtColor.Shade(col, 0.7f));
        }
        var mark = ArtColor.Tint(col, 0.85f);
        // The cases follow the order of ButtonStates: tick, cross, loop of thread, and a bar for
        // the rest.
        switch (state)
        {
            case 0: c.Fill(ArtShape.Polyline(18, (92, 128), (118, 154), (166, 98)), mark); break;
            case 1: c.Fill(ArtShape.Capsule(98, 94, 158, 154, 9).Union(ArtShape.Capsule(158, 94, 98, 154, 9)), mark); break;
            case 2: c.Fill(ArtShape.Bezier(10, (88, 150), (128, 70), (168, 130)), mark); c.Fill(ArtShape.Ellipse(90, 150, 7, 7), mark); break;
            default: c.Fill(ArtShape.Capsule(100, 124, 156, 124, 9), mark, 0.8f); break;
        }
    }

    static void DrawFabric(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Tint(Fabric, 0.06f), 256, ArtColor.Shade(Fabric, 0.08f)));
        for (int i = 0; i < 256; i += 16)
        {
            c.Fill(ArtShape.RoundRect(i, 0, 3, 256, 0), ArtColor.Tint(Fabric, 0.12f), 0.6f);
            c.Fill(ArtShape.RoundRect(0, i + 8, 256, 3, 0), ArtColor.Shade(Fabric, 0.12f), 0.6f);
        }
        for (int x = 8; x < 256; x += 28) c.Fill(ArtShape.RoundRect(x, 120, 14, 4, 2), ArtColor.Hex("#F2D479"), 0.85f);
    }

    static void DrawTable(ArtCanvas c)
    {
        c.Fill(ArtShape.RoundRect(0, 24, 512, 104, 0), ArtPaint.Vertical(24, Wood, 128, ArtColor.Shade(Wood, 0.3f)));
        c.Fill(ArtShape.RoundRect(0, 24, 512, 8, 0), ArtColor.Tint(Wood, 0.35f));
        // The fixed seed repeats the same grain each time the table is drawn.
        var rnd = new Random(9);
        for (int i = 0; i < 7; i++)
        {
            // Lines are 12 px apart with under 4 px of jitter, so neighbours keep more than 8 px
            // between them and never cross.
            float y = 44 + i * 12 + (float)rnd.NextDouble() * 4;
            c.Fill(ArtShape.Bezier(2, (0, y), (180, y + 6), (330, y - 6), (512, y + 2)), ArtColor.Shade(Wood, 0.18f), 0.7f);
        }
        // A measuring tape along the edge.
        c.Fill(ArtShape.RoundRect(0, 0, 512, 24, 0), ArtColor.Hex("#F2D479"));
        // A tick stands every 16 px, and every fourth one, at 0, 64, 128 and so on, is the long
        // one.
        for (int x = 0; x < 512; x += 16) c.Fill(ArtShape.RoundRect(x, 0, 2, x % 64 == 0 ? 14 : 8, 0), ArtColor.Hex("#5A4A2E"));
    }

    // The band the thread must be in at the tap: a soft glow that brightens toward the needle, stitched along its edges.
    static void DrawGoodZone(ArtCanvas c)
    {
        var gold = ArtColor.Hex("#FFE89A");
        c.FillSoft(ArtShape.RoundRect(8, 12, 496, 104, 40), ArtPaint.Linear(0, 0, ArtColor.Shade(gold, 0.2f), 512, 0, gold), 10, 0.22f);
        for (float x = 24; x < 490; x += 30)
        {
            // The two rows at y 12 and 116 are 104 px apart in a 128 px picture; the scene
            // stretches it by 128/104 so that they fall on the zone's limits.
            c.Fill(ArtShape.Capsule(x, 12, x + 14, 12, 2.5f), gold, 0.75f);
            c.Fill(ArtShape.Capsule(x, 116, x + 14, 116, 2.5f), gold, 0.75f);
        }
    }

    static void DrawPincushion(ArtCanvas c)
    {
        c.DropShadow(96, 150, 70, 8);
        c.Shaded(ArtShape.RoundRect(34, 110, 124, 36, 10), Wood, 3);
        var cushion = ArtShape.Ellipse(96, 92, 72, 40);
        c.Shaded(cushion, Felt, 3, 10);
        // Drawn after the cushion, so the shanks' lower ends show on its front as if stuck in.
        foreach (var (x, y, col) in new[] { (70f, 40f, "#F2B441"), (104f, 30f, "#4FC37A"), (130f, 48f, "#4AA8E8") })
        {
            c.Fill(ArtShape.Capsule(x, y, x + 4, y + 40, 2), Steel);
            c.Shaded(ArtShape.Circle(x, y, 10), ArtColor.Hex(col), 2);
        }
    }
}
