/*
 * Paints pictures from plain shapes with fixed coordinates: single goods chosen by name, the
 * receipt's paper and the shop's wall. The methods are static and keep nothing between calls, so a
 * result depends on the canvas handed in, the constants written here and, for goods, the name.
 * Shapes are built first by joining, cutting or turning, then laid on the canvas with a colour
 * from H. Paint goes on from back to front, so the order of the calls decides what covers what. Y
 * grows downwards, and an arc from 180 to 360 degrees is therefore an upper half.
 */
using Engine;

namespace Tressil;

/// <summary>The goods beyond the grocer's first sixteen: more fruit and pantry goods, then household goods, then dear ones.</summary>
public sealed partial class ZivezozOravoduArt
{
    static Color H(string hex) => ArtColor.Hex(hex);

    /// <summary>
    /// Picks the drawing by an exact, case-sensitive match on the name. The goods share one
    /// coordinate space of about 160 by 160, centred near x = 80, so a new good should keep to that
    /// range to match the others in size. Within a case, moving a call changes which part hides
    /// which.
    /// </summary>
    static void DrawMore(ArtCanvas c, string g)
    {
        switch (g)
        {
            case "Lemon":
                // The body spans x 24 to 136; the tip circles at 26 and 134 with radius 8 reach 18
                // and 142, so 6 units stick out at each end. They are joined before shading so
                // that body and tips are shaded as one shape, with no seam between them.
                c.Shaded(ArtShape.Ellipse(80, 90, 56, 42).Union(ArtShape.Circle(26, 90, 8)).Union(ArtShape.Circle(134, 90, 8)), H("#F7D84A"), 3, 8);
                ArtIcons.Draw(c, "Leaf", 70, 28, 44);
                break;
            case "Lollipop":
                c.Shaded(ArtShape.Capsule(80, 84, 80, 144, 6), H("#F4F1EA"), 2, 2, false);
                c.Shaded(ArtShape.Circle(80, 60, 46), H("#F56FA1"), 3, 6);
                // The two rings are open on different sides, 0 to 300 degrees outside and 90 to
                // 360 inside, which makes them read as a swirl and not as a target.
                c.Fill(ArtShape.Arc(80, 60, 30, 0, 300, 8).Union(ArtShape.Arc(80, 60, 14, 90, 360, 6)), H("#FFF0F6"), 0.9f);
                break;
            case "Pear":
                // The tapered piece fills the waist between the big lower circle and the small
                // upper one. Its end radii, 38 and 24, stay just under the circles' 40 and 26, so
                // it adds no bump to the outline.
                c.Shaded(ArtShape.Circle(80, 106, 40).Union(ArtShape.Circle(80, 62, 26)).Union(ArtShape.Tapered(80, 100, 80, 56, 38, 24)), H("#B9D84A"), 3, 8);
                c.Fill(ArtShape.Capsule(80, 38, 86, 18, 4), H("#6B4A2E"));
                ArtIcons.Draw(c, "Leaf", 84, 14, 34);
                break;
            case "Honey":
                c.Shaded(ArtShape.RoundRect(34, 50, 92, 90, 22), H("#F2A93B"), 3, 8);
                c.Shaded(ArtShape.RoundRect(40, 30, 80, 24, 6), H("#8A5E36"), 3, 3, false);
                c.Shaded(ArtShape.RoundRect(46, 78, 68, 38, 8), H("#FBF3DC"), 2, 2, false);
                c.Fill(ArtShape.Regular(80, 97, 14, 6, 1, 0), H("#F2A93B"));
                break;
            case "Pizza":
                {
                    var slice = ArtShape.Polygon(8, (22, 40), (138, 40), (80, 146));
                    c.Shaded(slice, H("#F7C948"), 3, 5);
                    // The crust lies along the slice's top edge at y = 40 and must come after the
                    // slice to cover that edge.
                    c.Shaded(ArtShape.Capsule(24, 38, 136, 38, 12), H("#D9954A"), 3, 4);
                    foreach (var (x, y) in new[] { (62f, 66f), (96f, 70f), (80f, 104f) }) c.Shaded(ArtShape.Circle(x, y, 10), H("#D9473D"), 2, 2, false);
                    break;
                }
            case "Cereal":
                c.Shaded(ArtShape.RoundRect(38, 18, 84, 124, 8), H("#4AA8E8"), 3, 6);
                c.Fill(ArtShape.RoundRect(46, 30, 68, 22, 6), H("#F7D038"));
                c.Shaded(ArtShape.Ellipse(80, 100, 30, 18), H("#FBF8F1"), 2, 2, false);
                foreach (var (x, y) in new[] { (68f, 92f), (82f, 88f), (94f, 96f), (76f, 100f) }) c.Fill(ArtShape.Circle(x, y, 6), H("#E09A3E"));
                break;
            case "Shampoo":
                c.Shaded(ArtShape.RoundRect(48, 52, 64, 92, 18), H("#7FD1C7"), 3, 6);
                c.Shaded(ArtShape.RoundRect(64, 26, 32, 30, 6), H("#F4F1EA"), 3, 3, false);
                c.Fill(ArtShape.RoundRect(84, 14, 26, 12, 4), H("#F4F1EA"));
                c.Fill(ArtShape.Circle(80, 98, 16), H("#FBF8F1"));
                ArtIcons.Draw(c, "Drop", 66, 82, 28);
                break;
            case "Umbrella":
                {
                    // Cutting away everything below y = 80 leaves the upper half of the circle, a
                    // dome from y = 14 to 80. The three circles then bite into its lower edge up
                    // to y = 86 - 22 = 64. At y = 80 each bite is about 42 wide, and their centres
                    // are 44 apart, so narrow points remain near x = 58 and 102.
                    var canopy = ArtShape.Circle(80, 80, 66).Subtract(ArtShape.RoundRect(0, 80, 160, 90, 0))
                        .Subtract(ArtShape.Circle(36, 86, 22)).Subtract(ArtShape.Circle(80, 86, 22)).Subtract(ArtShape.Circle(124, 86, 22));
                    // The hook's arc has its centre at x = 92 and radius 12, so its 180 degree end
                    // falls on (80, 132), exactly where the shaft stops. The shaft is painted
                    // before the canopy, which hides its top end.
                    c.Fill(ArtShape.Capsule(80, 60, 80, 132, 4).Union(ArtShape.Arc(92, 132, 12, 0, 180, 7)), H("#5A3A22"));
                    c.Shaded(canopy, H("#9C6ADE"), 3, 6);
                    // The lighter panel reaches below the middle bite's upper edge at y = 64;
                    // intersecting it with the canopy keeps it from showing in the gap.
                    c.Fill(ArtShape.Tapered(80, 20, 80, 68, 2, 14).Intersect(canopy), H("#C9A8F2"));
                    break;
                }
            case "Backpack":
                c.Shaded(ArtShape.Arc(80, 36, 24, 180, 360, 9), H("#3C6E91"), 2, 2, false);
                c.Shaded(ArtShape.RoundRect(34, 34, 92, 110, 28), H("#4A8FC0"), 3, 8);
                c.Shaded(ArtShape.RoundRect(48, 92, 64, 40, 12), H("#3C6E91"), 2, 3, false);
                c.Fill(ArtShape.Capsule(56, 92, 104, 92, 3), H("#F2C14E"));
                break;
            case "Sneakers":
                {
                    // A tall block for the heel and a long low one for the toe share the left edge
                    // x = 14, and together give the shoe its L shape.
                    var shoe = ArtShape.RoundRect(14, 56, 70, 70, 24).Union(ArtShape.RoundRect(14, 86, 136, 40, 20));
                    c.Shaded(shoe, H("#E8505B"), 3, 6);
                    c.Shaded(ArtShape.RoundRect(12, 118, 140, 20, 8), H("#F4F1EA"), 3, 3, false);
                    // Each lace sits 12 to the right of and 8 below the one before: the first runs
                    // from (40, 66) to (62, 62), the last from (64, 82) to (86, 78).
                    for (int i = 0; i < 3; i++) c.Fill(ArtShape.Capsule(40 + i * 12, 66 + i * 8, 62 + i * 12, 62 + i * 8, 3), H("#FBF8F1"));
                    break;
                }
            case "Headphones":
                // The band ends at (28, 86) and (132, 86). The ear cups start at y = 80 and are
                // painted later, so they hide both ends.
                c.Shaded(ArtShape.Arc(80, 86, 52, 180, 360, 12), H("#3A3F4B"), 3, 3);
                c.Shaded(ArtShape.RoundRect(18, 80, 34, 56, 14), H("#E8505B"), 3, 5);
                c.Shaded(ArtShape.RoundRect(108, 80, 34, 56, 14), H("#E8505B"), 3, 5);
                break;
            case "Teddy":
                {
                    var fur = H("#B07A48");
                    // Ears and body go on before the head, which overlaps them both; the body
                    // starts at y = 76 while the head reaches down to y = 100.
                    c.Shaded(ArtShape.Circle(46, 34, 16).Union(ArtShape.Circle(114, 34, 16)), fur, 3, 3);
                    c.Shaded(ArtShape.Ellipse(80, 112, 44, 36), fur, 3, 6);
                    c.Shaded(ArtShape.Circle(80, 62, 38), fur, 3, 6);
                    c.Fill(ArtShape.Ellipse(80, 74, 16, 12), H("#E8C9A0"));
                    c.Fill(ArtShape.Ellipse(80, 68, 6, 4), H("#3A2A20"));
                    c.Fill(ArtShape.Circle(66, 54, 5).Union(ArtShape.Circle(94, 54, 5)), H("#2A2230"));
                    c.Fill(ArtShape.Ellipse(80, 118, 20, 16), H("#E8C9A0"));
                    break;
                }
            case "Lamp":
                c.Shaded(ArtShape.Ellipse(80, 138, 34, 8), H("#3A3F4B"), 2, 2, false);
                c.Fill(ArtShape.Capsule(80, 70, 80, 136, 5), H("#6B6F7B"));
                c.Shaded(ArtShape.Polygon(8, (50, 22), (110, 22), (130, 78), (30, 78)), H("#F7D038"), 3, 6);
                c.FillSoft(ArtShape.Ellipse(80, 84, 40, 8), H("#FFF3B0"), 4, 0.8f);
                break;
            case "Kettle":
                c.Shaded(ArtShape.Arc(80, 54, 30, 180, 360, 8), H("#3A3F4B"), 2, 2, false);
                c.Shaded(ArtShape.Capsule(112, 84, 142, 60, 7), H("#C9CED8"), 3, 3, false);
                c.Shaded(ArtShape.RoundRect(28, 50, 92, 88, 30), H("#C9CED8"), 3, 8);
                c.Fill(ArtShape.RoundRect(28, 118, 92, 20, 10), H("#8E95A3"));
                c.Shaded(ArtShape.Circle(74, 46, 8), H("#3A3F4B"), 2, 2, false);
                break;
            case "Football":
                c.Shaded(ArtShape.Circle(80, 82, 58), H("#F7F6F2"), 3, 8);
                c.Fill(ArtShape.Regular(80, 82, 18, 5, 2), H("#2A2230"));
                for (int i = 0; i < 5; i++)
                {
                    // Five directions 72 degrees apart, starting straight up: for i = 0 the angle
                    // is -90, so the patch's centre is (80, 82 - 48) = (80, 34).
                    float a = (-90 + i * 72) * MathF.PI / 180;
                    // A patch 48 from the centre with radius 14 could reach 62, past the ball's
                    // radius of 58. The intersection cuts it at 57, which keeps a thin pale rim.
                    // The last argument turns each patch along with its place on the ball.
                    c.Fill(ArtShape.Regular(80 + MathF.Cos(a) * 48, 82 + MathF.Sin(a) * 48, 14, 5, 2, -90 + i * 72 + 180).Intersect(ArtShape.Circle(80, 82, 57)), H("#2A2230"));
                }
                break;
            case "Watch":
                c.Shaded(ArtShape.RoundRect(60, 10, 40, 140, 12), H("#8A5E36"), 3, 4);
                c.Shaded(ArtShape.Circle(80, 80, 40), H("#F2C14E"), 3, 5);
                c.Fill(ArtShape.Circle(80, 80, 31), H("#FBF8F1"));
                c.Fill(ArtShape.Capsule(80, 80, 80, 58, 3).Union(ArtShape.Capsule(80, 80, 96, 88, 3)), H("#2A2230"));
                break;
            case "Guitar":
                {
                    // Only the two joined circles are turned here, about (80, 90); the neck and
                    // the strings are given at a slant already. Moving the body means moving those
                    // by hand too.
                    var body = ArtShape.Circle(66, 112, 36).Union(ArtShape.Circle(86, 80, 26)).Rotate(-30, 80, 90);
                    c.Fill(ArtShape.Capsule(84, 92, 136, 22, 7), H("#6B4A2E"));
                    c.Shaded(ArtShape.RoundRect(126, 8, 22, 26, 6).Rotate(-36, 137, 21), H("#5A3A22"), 2, 2, false);
                    c.Shaded(body, H("#E08A3C"), 3, 8);
                    c.Fill(ArtShape.Circle(74, 100, 11), H("#3A2A20"));
                    c.Fill(ArtShape.Capsule(56, 122, 134, 22, 1.2f), H("#F4F1EA"), 0.8f);
                    break;
                }
            case "Camera":
                c.Shaded(ArtShape.RoundRect(16, 48, 128, 88, 16).Union(ArtShape.RoundRect(50, 34, 46, 24, 6)), H("#3A3F4B"), 3, 6);
                c.Shaded(ArtShape.Circle(80, 92, 32), H("#8E95A3"), 3, 4);
                c.Fill(ArtShape.Circle(80, 92, 22), H("#1E2A44"));
                c.Fill(ArtShape.Circle(72, 84, 7), Color.white, 0.7f);
                c.Fill(ArtShape.RoundRect(118, 58, 16, 10, 3), H("#F2C14E"));
                break;
            case "Skateboard":
                c.Shaded(ArtShape.Capsule(16, 84, 144, 84, 14), H("#4CAF7A"), 3, 5);
                c.Fill(ArtShape.Capsule(30, 80, 130, 80, 3), H("#8ED6A8"));
                foreach (float x in new[] { 42f, 118f }) c.Shaded(ArtShape.Circle(x, 112, 12), H("#F7D038"), 3, 3);
                break;
            case "Laptop":
                c.Shaded(ArtShape.RoundRect(30, 26, 100, 76, 8), H("#8E95A3"), 3, 4);
                // The gradient's ends, 34 and 94, are canvas positions equal to the screen's top
                // and bottom (34 + 60), not fractions of its height. Change them together with the
                // rectangle; the phone's screen follows the same rule with 24 and 132.
                c.Fill(ArtShape.RoundRect(38, 34, 84, 60, 4), ArtPaint.Vertical(34, H("#4AA8E8"), 94, H("#1E4A8A")));
                c.Shaded(ArtShape.Polygon(4, (24, 104), (136, 104), (150, 128), (10, 128)), H("#C9CED8"), 3, 3);
                c.Fill(ArtShape.RoundRect(64, 110, 32, 8, 3), H("#8E95A3"));
                break;
            case "Phone":
                c.Shaded(ArtShape.RoundRect(46, 12, 68, 136, 14), H("#2A2E38"), 3, 4);
                c.Fill(ArtShape.RoundRect(52, 24, 56, 108, 6), ArtPaint.Vertical(24, H("#7FD1C7"), 132, H("#9C6ADE")));
                c.Fill(ArtShape.Capsule(72, 18, 88, 18, 2), H("#6B6F7B"));
                c.Fill(ArtShape.Circle(80, 140, 4), H("#6B6F7B"));
                break;
            case "Suitcase":
                c.Shaded(ArtShape.Arc(80, 40, 20, 180, 360, 8), H("#3A3F4B"), 2, 2, false);
                c.Shaded(ArtShape.RoundRect(24, 40, 112, 100, 16), H("#E8735A"), 3, 8);
                // The straps are given by their centre lines, hence x - 5 for a width of 10. Both
                // centres lie 30 in from the case's sides at x = 24 and 136.
                foreach (float x in new[] { 54f, 106f }) c.Fill(ArtShape.RoundRect(x - 5, 40, 10, 100, 2), H("#B5533E"));
                c.Shaded(ArtShape.Circle(40, 146, 7).Union(ArtShape.Circle(120, 146, 7)), H("#3A3F4B"), 2, 2, false);
                break;
            case "Toaster":
                // The bread goes on first so that the body, starting at y = 46, hides its lower
                // part. The dark slots painted later repeat the same x and width, so the slices
                // seem to stand in them; move both pairs together.
                c.Fill(ArtShape.RoundRect(48, 24, 24, 40, 4).Union(ArtShape.RoundRect(88, 24, 24, 40, 4)), H("#D9954A"));
                c.Shaded(ArtShape.RoundRect(22, 46, 116, 90, 26), H("#C9CED8"), 3, 8);
                c.Fill(ArtShape.RoundRect(48, 44, 24, 8, 3).Union(ArtShape.RoundRect(88, 44, 24, 8, 3)), H("#3A3F4B"));
                c.Shaded(ArtShape.RoundRect(120, 80, 18, 10, 4), H("#E8505B"), 2, 2, false);
                break;
            // Any name without a case above, a misspelt one or null included, ends up here and
            // gives a chair, not an error.
            default:
                // The chair: seat, back and legs.
                c.Fill(ArtShape.Capsule(40, 96, 36, 146, 5).Union(ArtShape.Capsule(120, 96, 124, 146, 5)), H("#8A5E36"));
                c.Shaded(ArtShape.RoundRect(40, 16, 80, 72, 14), H("#C98B4E"), 3, 6);
                // Painted after the legs and the back, the seat covers the tops of the legs around
                // y = 96 and the lower edge of the back at y = 88.
                c.Shaded(ArtShape.RoundRect(28, 84, 104, 22, 8), H("#C98B4E"), 3, 4);
                c.Fill(ArtShape.RoundRect(54, 30, 52, 44, 10), H("#E8735A"));
                break;
        }
    }

    /// <summary>The receipt's paper: a plain sheet with a torn lower edge and a printed band at the top, for lines laid over it.</summary>
    static void DrawReceiptPaper(ArtCanvas c)
    {
        var pts = new List<(float, float)> { (10, 8), (246, 8) };
        // Walks the torn edge from right to left, carrying on from the top right corner so the
        // outline does not cross itself. 16 steps of 14.75 make 236, so x goes from 246 to exactly
        // 10, the left side. Even points lie at y = 500 and odd ones at 486, which gives eight
        // notches with both corners at full length. A different number of steps needs a different
        // step width.
        for (int i = 0; i <= 16; i++) pts.Add((246 - i * 14.75f, i % 2 == 0 ? 500f : 486f));
        var sheet = ArtShape.Polygon(2, pts.ToArray());
        // The shadow is the same outline moved right and down, and has to be painted before the
        // sheet so that only its edge shows.
        c.FillSoft(sheet.Offset(4, 6), Color.black, 8, 0.3f);
        c.Fill(sheet, H("#FBF8F1"));
        c.Fill(ArtShape.RoundRect(10, 8, 236, 10, 0), H("#C98B4E"));
        // Twenty dots from x = 20 to 20 + 19 * 11.5 = 238.5, inside the sheet's sides at 10 and
        // 246.
        for (int i = 0; i < 20; i++) c.Fill(ArtShape.Circle(20 + i * 11.5f, 40, 1.6f), H("#C9C3B6"));
    }

    /// <summary>The shop's back wall: warm paper with faint stripes, stretched behind the shelves.</summary>
    static void DrawWall(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Vertical(0, H("#F6E7CF"), 256, H("#E9D3B2")));
        // One stripe, 12 wide, over the full 256 of the gradient's height; at 0.8 strength the
        // gradient still shows through a little.
        c.Fill(ArtShape.RoundRect(26, 0, 12, 256, 0), H("#F1DDBE"), 0.8f);
    }
}
