/*
 * Lists the ride's pictures by name and size and draws them from simple shapes, one canvas to a
 * picture. Pieces pairs the entries with drawing routines, which share only the colour tables and
 * keep no state, so they don't depend on each other's order. Inside a routine order matters,
 * because later fills cover earlier ones. Coordinates are pixels with y growing downwards. The
 * bicycle, its wheel and its rider are separate pictures that must line up, so moving a joint in
 * one means moving its partner in another.
 */
using Engine;

namespace Tressil;

/// <summary>The bicycle ride's pictures: the bicycle frame, its wheel and rider, terrain, coins, flags, bees, butterflies and the skies.</summary>
public sealed class ZavadezEraduzaArt : ArtModule
{
    /// <summary>
    /// Static fields are set in the order they are written, so this constructor runs before the
    /// colour tables below are filled. Nothing it runs may read them.
    /// </summary>
    public static readonly ZavadezEraduzaArt instance = new();

    public override string game => "ZavadezEraduza";

    /// <summary>
    /// These counts bound the indexes used in Pieces: the bicycle and sky counts may not exceed the
    /// lengths of Frames and Skies, or drawing throws. The ground and flap routines test only for
    /// 0, so a third variant would take the second's colours or pose.
    /// </summary>
    public const int BicycleVariants = 3, FlapFrames = 2, SkyVariants = 3, GroundVariants = 2;

    /// <summary>Where the rider's picture sits on the bicycle's: its top left, in bicycle-picture pixels (y down).</summary>
    public const int RiderOffsetX = 22, RiderOffsetY = -110;

    static readonly Color[] Frames = { ArtColor.Hex("#2F9BD6"), ArtColor.Hex("#E8553F"), ArtColor.Hex("#4CAF7A") };
    static readonly Color Tyre = ArtColor.Hex("#2A2F3A"), Metal = ArtColor.Hex("#AEB6C4"), Skin = ArtColor.Hex("#F0C39E"),
        Shirt = ArtColor.Hex("#F2B441"), Trousers = ArtColor.Hex("#3F5A8A"), Helmet = ArtColor.Hex("#E8553F"),
        Grass = ArtColor.Hex("#7CC25A"), Soil = ArtColor.Hex("#A5744B"), Sand = ArtColor.Hex("#E5C687"), Pole = ArtColor.Hex("#D9DEE6");

    static readonly (Color top, Color bottom)[] Skies =
    {
        (ArtColor.Hex("#4A8BD0"), ArtColor.Hex("#CDEBF7")),
        (ArtColor.Hex("#F08A5D"), ArtColor.Hex("#FBD7A0")),
        (ArtColor.Hex("#23325E"), ArtColor.Hex("#6C6FAE")),
    };

    protected override IEnumerable<Piece> Pieces()
    {
        // The copy v gives each delegate its own number. A delegate that used i would read the
        // shared loop variable when called, and after the loop that is 3, past the end of Frames.
        for (int i = 0; i < BicycleVariants; i++) { int v = i; yield return new("Bicycle" + v, 320, 200, c => DrawFrame(c, v)); }
        yield return new("Wheel", 128, 128, DrawWheel);
        yield return new("Rider", 224, 288, DrawRider, 0.5f, 0.2f);
        for (int i = 0; i < GroundVariants; i++) { int v = i; yield return new("Ground" + v, 256, 256, c => DrawGround(c, v), 0.5f, 1); }
        for (int i = 0; i < GroundVariants; i++) { int v = i; yield return new("GroundDetail" + v, 256, 64, c => DrawDetail(c, v), 0.5f, 0); }
        yield return new("Coin", 96, 96, c => ArtIcons.Coin(c, 48, 48, 40));
        // Same centre and radius as Coin, so swapping the two pictures does not shift it.
        yield return new("CoinTurned", 96, 96, c => ArtIcons.Coin(c, 48, 48, 40, 0.45f));
        yield return new("Flag", 128, 256, DrawFlag, 0.2f, 0);
        for (int i = 0; i < FlapFrames; i++) { int f = i; yield return new("Bee" + f, 128, 112, c => DrawBee(c, f)); }
        for (int i = 0; i < FlapFrames; i++) { int f = i; yield return new("Butterfly" + f, 128, 112, c => DrawButterfly(c, f)); }
        // The colour changes only with height, so a narrow picture can be stretched sideways
        // without loss.
        for (int i = 0; i < SkyVariants; i++) { int v = i; yield return new("Sky" + v, 64, 512, c => c.FillAll(ArtPaint.Vertical(0, Skies[v].top, 512, Skies[v].bottom))); }
        yield return new("Hills", 512, 192, DrawHills, 0.5f, 0);
        yield return new("Log", 192, 96, DrawLog, 0.5f, 0.08f);
        yield return new("Finish", 384, 320, DrawFinish, 0.5f, 0);
        yield return new("Cloud", 256, 128, DrawCloud);
        yield return new("JumpIcon", 128, 128, DrawJumpIcon);
        yield return new("PedalIcon", 128, 128, DrawPedalIcon);
    }

    // The wheels sit at (80, 136) and (240, 136) with radius 56 in the bicycle's 320 x 200 picture.
    static void DrawFrame(ArtCanvas c, int v)
    {
        var col = Frames[v];
        (float x, float y) rear = (80, 136), front = (240, 136), crank = (150, 140), seat = (128, 64), head = (214, 60);
        // One union for the whole frame lets the grown, darker copy show as an outline around the
        // outside, with no lines across the joints.
        var tubes = ArtShape.Polyline(9, rear, crank, seat, rear).Union(ArtShape.Polyline(9, seat, head, crank)).Union(ArtShape.Polyline(8, head, front));
        c.Fill(tubes.Grow(2.5f), ArtColor.Shade(col, 0.45f));
        c.Fill(tubes, col);
        c.Fill(ArtShape.Polyline(3, (seat.x + 4, seat.y + 4), (head.x - 4, head.y + 3)), ArtColor.Tint(col, 0.45f));
        // Chain ring, chain, seat and handlebar.
        c.Stroke(ArtShape.Circle(crank.x, crank.y, 16), Metal, 4);
        c.Fill(ArtShape.Circle(crank.x, crank.y, 6), ArtColor.Shade(Metal, 0.3f));
        // The chain's two runs go from 16 pixels above and below the crank to 8 pixels above and
        // below the rear hub, so it narrows towards the back.
        c.Stroke(ArtShape.Polyline(1, (crank.x, crank.y - 16), (rear.x, rear.y - 8)).Union(ArtShape.Polyline(1, (crank.x, crank.y + 16), (rear.x, rear.y + 8))), ArtColor.Shade(Metal, 0.35f), 3);
        // The pedal end at (164, 160) is where the rider's near foot rests; DrawRider has to
        // follow if it moves.
        c.Shaded(ArtShape.Capsule(crank.x, crank.y, crank.x + 14, crank.y + 20, 4), ArtColor.Shade(Metal, 0.2f), 2, 2, false);
        c.Fill(ArtShape.Polyline(6, (seat.x - 2, seat.y + 2), (seat.x - 8, seat.y - 14)), ArtColor.Shade(Metal, 0.2f));
        c.Shaded(ArtShape.Capsule(seat.x - 26, seat.y - 16, seat.x + 6, seat.y - 18, 6), Tyre, 2, 2, false);
        c.Fill(ArtShape.Polyline(6, head, (head.x - 6, head.y - 22)), ArtColor.Shade(Metal, 0.2f));
        // The grip ends at (188, 32), which is the rider's hand at (166, 142) moved by the rider's
        // offset of (22, -110).
        c.Shaded(ArtShape.Capsule(head.x - 6, head.y - 22, head.x - 26, head.y - 28, 5), Tyre, 2, 2, false);
        foreach (var hub in new[] { rear, front }) c.Shaded(ArtShape.Circle(hub.x, hub.y, 7), Metal, 2, 2, false);
    }

    /// <summary>
    /// The tyre is a circle of 60 with one of 48 cut out, which leaves the space between the spokes
    /// unpainted. The hub goes on last to cover the spokes' inner ends.
    /// </summary>
    static void DrawWheel(ArtCanvas c)
    {
        c.Fill(ArtShape.Circle(64, 64, 60).Subtract(ArtShape.Circle(64, 64, 48)), Tyre);
        // The square keeps just the upper left quarter of this thin ring, as a shine on the tyre.
        c.Fill(ArtShape.Circle(64, 64, 58).Subtract(ArtShape.Circle(64, 64, 55)).Intersect(ArtShape.RoundRect(0, 0, 64, 64, 0)), ArtColor.Tint(Tyre, 0.3f));
        c.Stroke(ArtShape.Circle(64, 64, 47), Metal, 4);
        for (int i = 0; i < 8; i++) c.Fill(ArtShape.Capsule(64, 64, 64, 18, 1.3f).Rotate(i * 22.5f, 64, 64), ArtColor.Shade(Metal, 0.1f));
        // One coloured spoke makes the spin visible.
        c.Fill(ArtShape.Capsule(64, 64, 64, 20, 3).Rotate(-30, 64, 64), ArtColor.Hex("#F2B441"));
        c.Shaded(ArtShape.Circle(64, 64, 9), Metal, 2, 2, false);
    }

    // Drawn to sit on the bicycle: hips over the seat, hands on the bar, one foot on each pedal.
    static void DrawRider(ArtCanvas c)
    {
        // Adding RiderOffsetX and RiderOffsetY turns these pixels into the bicycle's: the crank
        // (128, 250) becomes (150, 140), and the hip (96, 150) becomes (118, 40), just above the
        // saddle.
        float hipX = 96, hipY = 150;
        // Feet on the pedals (the crank is at (128, 250) here), the far leg darker.
        c.Shaded(ArtShape.Polyline(14, (hipX, hipY), (140, 196), (116, 230)), ArtColor.Shade(Trousers, 0.15f), 2, 3, false);
        c.Shaded(ArtShape.Capsule(106, 232, 126, 232, 7), Tyre, 2, 2, false);
        c.Shaded(ArtShape.Polyline(16, (hipX, hipY), (152, 212), (142, 264)), Trousers, 3, 3, false);
        c.Shaded(ArtShape.Capsule(134, 268, 156, 268, 8), Tyre, 2, 2, false);
        // Drawn after both legs so that the shirt covers the hips, and before the arm, which lies
        // over it.
        var torso = ArtShape.Tapered(hipX, hipY, 128, 88, 20, 22);
        c.Shaded(torso, Shirt, 3);
        c.Shaded(ArtShape.Polyline(12, (132, 96), (152, 122), (162, 138)), Shirt, 3, 3, false);
        c.Shaded(ArtShape.Circle(166, 142, 9), Skin, 2, 2, false);
        var head = ArtShape.Circle(150, 60, 30);
        c.Shaded(head, Skin, 3);
        // Cutting away what lies below y = 52 leaves a dome, and the capsule adds the peak over
        // the forehead.
        var helmet = ArtShape.Ellipse(146, 48, 34, 24).Subtract(ArtShape.RoundRect(100, 52, 100, 40, 0)).Union(ArtShape.Capsule(160, 50, 186, 54, 5));
        c.Shaded(helmet, Helmet, 3);
        c.Fill(ArtShape.Capsule(128, 36, 150, 30, 3).Intersect(helmet), Color.white, 0.5f);
        c.Eye(164, 64, 7, 0.7f, 0);
        c.Mouth(168, 80, 14, 0.35f, 3);
        c.Fill(ArtShape.Ellipse(154, 76, 6, 4), ArtColor.Hex("#F08A8A"), 0.6f);
    }

    static void DrawGround(ArtCanvas c, int v)
    {
        Color top = v == 0 ? Grass : Sand, body = v == 0 ? Soil : ArtColor.Hex("#C99A5B");
        c.Fill(ArtShape.RoundRect(0, 20, 256, 236, 0), ArtPaint.Vertical(20, body, 256, ArtColor.Shade(body, 0.35f)));
        // The seed is fixed for each variant, so a ground gets the same stones whenever it is
        // drawn. They depend on the order of the draws (x, y, r), so an added or moved draw
        // changes them all.
        var rnd = new Random(3 + v);
        for (int i = 0; i < 14; i++)
        {
            // With y from 60 and r below 12, no stone rises above 48, which keeps them clear of
            // the top layer's circles, ending at 43.
            float x = (float)rnd.NextDouble() * 256, y = 60 + (float)rnd.NextDouble() * 180, r = 4 + (float)rnd.NextDouble() * 8;
            c.Fill(ArtShape.Ellipse(x, y, r * 1.5f, r), ArtColor.Shade(body, 0.22f));
            c.Fill(ArtShape.Ellipse(x - 1, y - 2, r, r * 0.4f), ArtColor.Tint(body, 0.15f), 0.6f);
        }
        // Reaches down to 30 while the body starts at 20, so no gap shows between the layers.
        c.Fill(ArtShape.RoundRect(0, 0, 256, 30, 0), ArtPaint.Vertical(0, ArtColor.Tint(top, 0.2f), 30, top));
        // Radii of 9, 11 and 13 in turn make the edge uneven. The circles span x = 7 to 251, so
        // none is cut where the picture repeats sideways.
        for (int i = 0; i < 8; i++) c.Fill(ArtShape.Circle(16 + i * 32, 30, 9 + (i % 3) * 2), top);
        c.Fill(ArtShape.RoundRect(0, 0, 256, 5, 0), ArtColor.Tint(top, 0.45f));
    }

    static void DrawDetail(ArtCanvas c, int v)
    {
        if (v == 0)
        {
            // Tufts of grass and a few flowers that stand on the ground's top edge.
            var g = ArtColor.Shade(Grass, 0.1f);
            for (int i = 0; i < 6; i++)
            {
                // The blades' feet are on the bottom row, y = 64. The last tuft starts at 230 and
                // leans to 248, still inside the width of 256.
                float x = 20 + i * 42;
                c.Fill(ArtShape.Tapered(x, 64, x - 8, 34, 4, 1).Union(ArtShape.Tapered(x + 4, 64, x + 6, 26, 4, 1)).Union(ArtShape.Tapered(x + 8, 64, x + 18, 38, 4, 1)), g);
            }
            foreach (float x in new[] { 60f, 180f })
            {
                c.Fill(ArtShape.Capsule(x, 64, x, 36, 2), ArtColor.Shade(Grass, 0.3f));
                ArtShape petals = ArtShape.Circle(x, 28, 6);
                // Five circles, 72 degrees apart and 8 pixels from (x, 30), form the petals.
                // Joining them first gives the flower one outline.
                for (int k = 0; k < 5; k++) petals = petals.Union(ArtShape.Circle(x, 22, 6).Rotate(k * 72, x, 30));
                c.Shaded(petals, ArtColor.Hex("#F47FA4"), 2, 2, false);
                c.Fill(ArtShape.Circle(x, 30, 4), ArtColor.Hex("#F7D038"));
            }
        }
        else
        {
            // The stones reach below the picture and look sunk into the ground: for r = 22 the
            // centre is at 50.8 and the half height 17.6, so the lowest 4.4 pixels are cut off.
            foreach (var (x, r) in new[] { (50f, 16f), (150f, 22f), (215f, 12f) })
                c.Shaded(ArtShape.Ellipse(x, 64 - r * 0.6f, r * 1.3f, r * 0.8f), ArtColor.Hex("#A49D92"), 3);
        }
    }

    static void DrawFlag(ArtCanvas c)
    {
        c.DropShadow(26, 250, 20, 4);
        c.Shaded(ArtShape.Capsule(26, 20, 26, 248, 5), Pole, 2, 2, false);
        c.Shaded(ArtShape.Circle(26, 16, 8), ArtColor.Hex("#F2B441"), 2, 2, false);
        // The point (100, 64) lies further in than its neighbours at 112 and 116, which notches
        // the flag's free edge.
        var cloth = ArtShape.Polygon(4, (32, 28), (112, 40), (100, 64), (116, 92), (32, 96));
        c.Shaded(cloth, ArtColor.Hex("#E8553F"), 3, 8);
        c.Fill(ArtShape.Regular(66, 62, 16, 5, 1, -90, 0.48f), Color.white);
    }

    static void DrawBee(ArtCanvas c, int frame)
    {
        var wing = ArtColor.Hex("#DDF1FF");
        // Negative lift raises the wings, as y grows downwards: their centres move up by 8 in
        // frame 0 and down by 4 in frame 1. One angle adds lift and the other subtracts it, so the
        // wings spread to -41 and 36 degrees, then close to -17 and 12.
        float lift = frame == 0 ? -16 : 8;
        c.Fill(ArtShape.Ellipse(54, 34 + lift / 2, 18, 26).Rotate(-25 + lift, 54, 50).Grow(2), ArtColor.Hex("#8FB4CC"), 0.9f);
        c.Fill(ArtShape.Ellipse(54, 34 + lift / 2, 18, 26).Rotate(-25 + lift, 54, 50), wing, 0.85f);
        var body = ArtShape.Ellipse(60, 68, 38, 26);
        c.Fill(ArtShape.Polygon(1, (20, 66), (6, 62), (20, 74)), ArtColor.Hex("#2A2230"));
        c.Shaded(body, ArtColor.Hex("#F5C542"), 3);
        // Tall bars cut to the body's shape, so the stripes end on its curved outline.
        foreach (float x in new[] { 46f, 66f }) c.Fill(ArtShape.RoundRect(x, 30, 10, 80, 0).Intersect(body), ArtColor.Hex("#2A2230"));
        c.Highlight(body, ArtColor.Hex("#F5C542"));
        c.Shaded(ArtShape.Circle(94, 62, 18), ArtColor.Hex("#2A2230"), 2, 3, false);
        c.Eye(100, 58, 6.5f, 0.5f, 0);
        c.Fill(ArtShape.Bezier(3, (92, 46), (94, 30), (104, 26)), ArtColor.Hex("#2A2230"));
        // The second wing is drawn after the body and so lies in front of it, while the first lies
        // behind.
        c.Fill(ArtShape.Ellipse(66, 30 + lift / 2, 16, 24).Rotate(20 - lift, 66, 48).Grow(2), ArtColor.Hex("#8FB4CC"), 0.9f);
        c.Fill(ArtShape.Ellipse(66, 30 + lift / 2, 16, 24).Rotate(20 - lift, 66, 48), wing, 0.8f);
    }

    static void DrawButterfly(ArtCanvas c, int frame)
    {
        // Scales widths only. A wing's distance from the middle and its half width shrink together
        // (28 and 28, then 12.6 and 12.6), so it stays attached to the body as it folds.
        float open = frame == 0 ? 1 : 0.45f;
        Color wing = ArtColor.Hex("#B86BE8"), spot = ArtColor.Hex("#F7D038");
        foreach (int side in new[] { -1, 1 })
        {
            float cx = 64;
            var upper = ArtShape.Ellipse(cx + side * 28 * open, 40, 28 * open, 30).Rotate(side * -20, cx, 56);
            var lower = ArtShape.Ellipse(cx + side * 20 * open, 78, 20 * open, 20).Rotate(side * 15, cx, 56);
            c.Shaded(upper, wing, 3, 6);
            c.Shaded(lower, ArtColor.RotateHue(wing, 25), 3, 5);
            // Cut to the wing shrunk by 3, which keeps the spot off the wing's outline.
            c.Fill(ArtShape.Circle(cx + side * 30 * open, 36, 8 * open).Intersect(upper.Grow(-3)), spot);
        }
        var body = ArtShape.Capsule(64, 40, 64, 90, 6);
        c.Shaded(body, ArtColor.Hex("#3A2A4A"), 2, 2, false);
        c.Fill(ArtShape.Bezier(2.5f, (62, 40), (58, 24), (48, 18)).Union(ArtShape.Bezier(2.5f, (66, 40), (70, 24), (80, 18))), ArtColor.Hex("#3A2A4A"));
        c.Shaded(ArtShape.Circle(64, 38, 9), ArtColor.Hex("#3A2A4A"), 2, 2, false);
    }

    static readonly Color Bark = ArtColor.Hex("#8A5A34"), Wood = ArtColor.Hex("#E2B77E"), Cloth = ArtColor.Hex("#2F9BD6");

    // A fallen log lying across the path: bark body, a sawn end with rings, a stub of a branch.
    static void DrawLog(ArtCanvas c)
    {
        c.DropShadow(96, 90, 84, 8);
        var body = ArtShape.Capsule(30, 50, 162, 50, 34);
        c.Shaded(body, Bark, 3);
        // The lines at x = 44 to 140 follow the bark's curve. The sawn end is drawn later and
        // covers what reaches under it.
        for (int i = 0; i < 5; i++)
        {
            float x = 44 + i * 24;
            c.Fill(ArtShape.Bezier(2.5f, (x, 24), (x + 6, 50), (x - 2, 78)), ArtColor.Shade(Bark, 0.25f), 0.8f);
        }
        c.Shaded(ArtShape.Capsule(112, 22, 124, 4, 6), Bark, 2, 2, false);
        var end = ArtShape.Ellipse(160, 50, 22, 32);
        c.Shaded(end, Wood, 3, 3, false);
        // Both radii are scaled by the same factor, so the rings keep the narrow shape of the end,
        // as if seen at an angle.
        foreach (float r in new[] { 0.7f, 0.42f }) c.Stroke(ArtShape.Ellipse(160, 50, 22 * r, 32 * r), ArtColor.Shade(Wood, 0.25f), 2.5f);
        c.Fill(ArtShape.Circle(160, 50, 3), ArtColor.Shade(Wood, 0.35f));
    }

    // The finish: two striped posts under a chequered banner.
    static void DrawFinish(ArtCanvas c)
    {
        foreach (float x in new[] { 40f, 344f })
        {
            c.DropShadow(x, 314, 26, 5);
            var post = ArtShape.Capsule(x, 60, x, 312, 9);
            c.Shaded(post, Pole, 2, 3);
            // The stripes start at y = 120, 160, 200, 240 and 280. The first lies behind the
            // banner, which is drawn later and reaches down to 140.
            for (int k = 0; k < 5; k++) c.Fill(ArtShape.RoundRect(x - 12, 120 + k * 40, 24, 18, 0).Intersect(post), ArtColor.Hex("#E8553F"));
            c.Shaded(ArtShape.Circle(x, 52, 12), ArtColor.Hex("#F2B441"), 2, 2, false);
        }
        var cloth = ArtShape.RoundRect(36, 64, 312, 76, 10);
        c.Fill(cloth.Grow(3), ArtColor.Shade(Cloth, 0.45f));
        c.Fill(cloth, Color.white);
        // The cells fill the cloth exactly: 16 x 19.5 = 312 wide and 4 x 19 = 76 high. A new cloth
        // size needs new cell sizes. The cut to the cloth keeps its corners round.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 16; col++)
                if ((row + col) % 2 == 0) c.Fill(ArtShape.RoundRect(36 + col * 19.5f, 64 + row * 19, 19.5f, 19, 0).Intersect(cloth), ArtColor.Hex("#2A2F3A"));
        c.Highlight(cloth, Color.white, 0.4f);
        // Bunting under the banner.
        for (int i = 0; i < 11; i++)
        {
            // Eleven pennants from x = 54 to 334, all between the posts, in three colours taken in
            // turn.
            float x = 54 + i * 28;
            var col = i % 3 == 0 ? ArtColor.Hex("#E8553F") : i % 3 == 1 ? ArtColor.Hex("#F2B441") : ArtColor.Hex("#4CAF7A");
            c.Shaded(ArtShape.Polygon(2, (x - 11, 146), (x + 11, 146), (x, 170)), col, 2, 2, false);
        }
    }

    static void DrawCloud(ArtCanvas c)
    {
        // The capsule fills the gaps between the three circles along the underside.
        var cloud = ArtShape.Circle(80, 76, 36).Union(ArtShape.Circle(124, 58, 46)).Union(ArtShape.Circle(172, 76, 34)).Union(ArtShape.Capsule(64, 92, 190, 92, 18));
        c.Fill(cloud.Grow(2), ArtColor.Hex("#C9DDEE"), 0.9f);
        c.Fill(cloud, Color.white, 0.95f);
        c.Fill(ArtShape.Capsule(70, 100, 186, 100, 10).Intersect(cloud), ArtColor.Hex("#DCE8F3"));
    }

    static void DrawJumpIcon(ArtCanvas c)
    {
        // The tip at y = 18 points up. The corners mirror each other about x = 64, so move them in
        // pairs to keep the arrow even.
        var arrow = ArtShape.Polygon(6, (64, 18), (108, 66), (82, 66), (82, 108), (46, 108), (46, 66), (20, 66));
        c.Shaded(arrow, Color.white, 3, 3, false);
    }

    // A chain ring with its teeth, one crank arm and its pedal.
    static void DrawPedalIcon(ArtCanvas c)
    {
        var ring = ArtShape.Circle(58, 58, 30);
        // Ten teeth, 36 degrees apart, go round the full circle. Each reaches from 24 to 38 pixels
        // out, so its foot overlaps the ring of radius 30 and joins it.
        for (int i = 0; i < 10; i++) ring = ring.Union(ArtShape.RoundRect(53, 20, 10, 14, 3).Rotate(i * 36, 58, 58));
        c.Fill(ring.Subtract(ArtShape.Circle(58, 58, 17)), Color.white);
        c.Fill(ArtShape.Circle(58, 58, 8), Color.white);
        // The arm crosses the hole in the ring and links the axle to the pedal. With everything in
        // one white, the hole is what keeps the parts readable.
        c.Fill(ArtShape.Capsule(58, 58, 92, 96, 8), Color.white);
        c.Fill(ArtShape.RoundRect(74, 94, 40, 16, 6), Color.white);
    }

    // Drawn to repeat side by side: every shape that crosses an edge is drawn again one width over.
    static void DrawHills(ArtCanvas c)
    {
        var far = ArtColor.Desaturate(ArtColor.Hex("#7DB3A0"), 0.35f);
        var near = ArtColor.Desaturate(ArtColor.Hex("#69A866"), 0.3f);
        // Joins a shape with its copies one width (512) to the left and right. The far hill at 420
        // spans 250 to 590; its copy at -92 supplies the missing 78 pixels at the left edge.
        ArtShape Wrapped(Func<float, ArtShape> at, float x) => at(x).Union(at(x - 512)).Union(at(x + 512));
        // The centres lie below the picture's bottom at 192, so only the tops of the circles show
        // as hills.
        c.Fill(Wrapped(x => ArtShape.Circle(x, 260, 190), 90).Union(Wrapped(x => ArtShape.Circle(x, 250, 170), 420)), far, 0.85f);
        // The trees need no wrapped copies: the last crown spans 440 to 500, short of the edge at
        // 512.
        foreach (var x in new[] { 200f, 330f, 470f })
        {
            c.Fill(ArtShape.Capsule(x, 120, x, 192, 4), ArtColor.Desaturate(ArtColor.Hex("#6B4A2E"), 0.4f));
            c.Fill(ArtShape.Circle(x, 110, 22).Union(ArtShape.Circle(x - 14, 124, 16)).Union(ArtShape.Circle(x + 14, 124, 16)), ArtColor.Shade(near, 0.1f));
        }
        // Drawn last so that the near hills cover the feet of the trunks.
        c.Fill(Wrapped(x => ArtShape.Circle(x, 300, 180), 260).Union(Wrapped(x => ArtShape.Circle(x, 300, 160), 0)), near);
    }
}
