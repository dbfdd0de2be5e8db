/*
 * Lists the game's pictures by name and size, each with a function that paints it on a canvas. The
 * scene asks for them by these names through the shared instance, so a renamed piece must be
 * renamed there too. Pixel positions run rightwards and down the picture, and later calls paint
 * over earlier ones, so the order inside a Draw method decides what stays visible. Random details
 * use fixed seeds and come out the same on each run. Some proportions, above all the width of the
 * asphalt, are also relied on by the scene's world measures.
 */
using Engine;

namespace Tressil;

/// <summary>The junction game's pictures, seen from above: cars and trucks in several colours, road tiles, lights in their states and pedestrians with walking frames.</summary>
public sealed class RudivariRizezedArt : ArtModule
{
    /// <summary>
    /// Static fields are filled in text order, so this object is constructed before Paint, the
    /// shared colours and People exist. Its construction must not read them; the drawing functions
    /// do so later.
    /// </summary>
    public static readonly RudivariRizezedArt instance = new();

    public override string game => "RudivariRizezed";

    /// <summary>
    /// Each name serves three times: as a key into Paint, as the end of a picture name ("CarRed")
    /// and as a car template in the scene. A new colour without a Paint entry would throw when its
    /// picture is drawn.
    /// </summary>
    public static readonly string[] CarColours = { "Red", "Blue", "Yellow", "Green", "Purple" };
    /// <summary>
    /// PedestrianVariants must not exceed the rows of People, which DrawPedestrian indexes by
    /// variant. The scene builds one template per variant and loads WalkFrames pictures for each.
    /// </summary>
    public const int PedestrianVariants = 4, WalkFrames = 2;

    static readonly Dictionary<string, Color> Paint = new()
    {
        ["Red"] = ArtColor.Hex("#E0533F"),
        ["Blue"] = ArtColor.Hex("#3F7FE0"),
        ["Yellow"] = ArtColor.Hex("#F2B83A"),
        ["Green"] = ArtColor.Hex("#3FB07A"),
        ["Purple"] = ArtColor.Hex("#9364D8"),
    };
    static readonly Color Asphalt = ArtColor.Hex("#3A4150"), Kerb = ArtColor.Hex("#B9C0CC"), Pavement = ArtColor.Hex("#8E97A6"),
        Line = ArtColor.Hex("#F1F3F6"), Yellow = ArtColor.Hex("#F2C14E"), Glass = ArtColor.Hex("#2C3A52"), Housing = ArtColor.Hex("#2A303C");

    protected override IEnumerable<Piece> Pieces()
    {
        foreach (var name in CarColours) yield return new("Car" + name, 128, 224, c => DrawCar(c, Paint[name]));
        yield return new("TruckBlue", 144, 320, c => DrawTruck(c, ArtColor.Hex("#3F7FE0")));
        yield return new("TruckOrange", 144, 320, c => DrawTruck(c, ArtColor.Hex("#EE8A3A")));
        yield return new("RoadStraight", 256, 256, c => DrawRoad(c, false));
        yield return new("RoadCrossing", 256, 256, c => DrawRoad(c, true));
        yield return new("Junction", 256, 256, DrawJunction);
        yield return new("Pavement", 128, 128, DrawPavement);
        yield return new("TrafficLightRed", 96, 192, c => DrawLight(c, 0));
        // The last argument is the lamp counted from the top: 0 red, 1 amber, 2 green.
        yield return new("TrafficLightGreen", 96, 192, c => DrawLight(c, 2));
        yield return new("TrafficLightAmber", 96, 192, c => DrawLight(c, 1));
        yield return new("PedestrianLightRed", 96, 160, c => DrawWalkLight(c, false));
        yield return new("PedestrianLightGreen", 96, 160, c => DrawWalkLight(c, true));
        // A for variable is shared by all its iterations, so vv and ff hold copies for the drawing
        // function. Without them a picture painted after the loop would see v = 4 and read past
        // the end of People.
        for (int v = 0; v < PedestrianVariants; v++)
            for (int f = 0; f < WalkFrames; f++) { int vv = v, ff = f; yield return new($"Pedestrian{vv}_{ff}", 112, 112, c => DrawPedestrian(c, vv, ff)); }
        yield return new("WaitBar", 128, 28, c => c.Tile(4, 4, 120, 20, 10, ArtColor.Hex("#4FC37A"), 2), 0, 0.5f);
        yield return new("Horn", 96, 96, DrawHorn);
        yield return new("BarFrame", 136, 36, c => c.Tile(2, 2, 132, 32, 14, ArtColor.Hex("#1E2330"), 2));
        yield return new("BarFill", 128, 28, c => c.Fill(ArtShape.RoundRect(4, 4, 120, 20, 10), Color.white), 0, 0.5f);
        // Four pictures, 0 to 3, matching the four digits the scene puts in its countdown badge.
        // The copy n is needed for the same reason as vv above.
        for (int i = 0; i <= 3; i++) { int n = i; yield return new("Count" + n, 72, 72, c => DrawCount(c, n)); }
        for (int i = 0; i < 3; i++) { int m = i; yield return new("Mood" + m, 72, 72, c => DrawMood(c, m)); }
        yield return new("Heart", 96, 96, c => ArtIcons.Draw(c, "Heart", 8, 8, 80));
        yield return new("Sparkle", 48, 48, c => ArtIcons.Sparkle(c, 24, 24, 20, ArtColor.Hex("#FFF2A8")));
        yield return new("Grass", 128, 128, DrawGrass);
    }

    static void DrawCount(ArtCanvas c, int n)
    {
        c.FillSoft(ArtShape.Circle(36, 38, 30), Color.black, 4, 0.3f);
        c.Shaded(ArtShape.Circle(36, 36, 30), ArtColor.Hex("#FFFFFF"), 3);
        c.Fill(ArtGlyphs.Text(n.ToString(System.Globalization.CultureInfo.InvariantCulture), 36, 36, 34, 7), ArtColor.Hex("#2A303C"));
    }

    // Calm, impatient and out of patience: a face that loses its smile.
    static void DrawMood(ArtCanvas c, int mood)
    {
        // 0 is calm; any value other than 0 and 1 gets the red face, while the brows below are
        // added for exactly 2.
        var face = mood switch { 0 => ArtColor.Hex("#6FD48A"), 1 => ArtColor.Hex("#F2C14E"), _ => ArtColor.Hex("#EE5A4A") };
        c.FillSoft(ArtShape.Circle(36, 38, 30), Color.black, 4, 0.3f);
        c.Shaded(ArtShape.Circle(36, 36, 30), face, 3);
        c.Eye(26, 32, 5, 0, 0, false);
        c.Eye(46, 32, 5, 0, 0, false);
        c.Mouth(36, 50, 22, mood == 0 ? 0.6f : mood == 1 ? 0f : -0.6f);
        // The inner ends of the brows lie 5 pixels lower than the outer ones (25 against 20),
        // which gives the frown.
        if (mood == 2) c.Fill(ArtShape.Capsule(18, 20, 30, 25, 2.5f).Union(ArtShape.Capsule(54, 20, 42, 25, 2.5f)), ArtColor.Hex("#5A1E18"));
    }

    static void DrawGrass(ArtCanvas c)
    {
        c.FillAll(ArtColor.Hex("#7FB069"));
        // The fixed seed repeats the same tufts each time. Every draw advances the sequence, so
        // changing the number of blades also moves the flowers drawn after them.
        var rnd = new Random(9);
        for (int i = 0; i < 60; i++)
        {
            float x = (float)rnd.NextDouble() * 128, y = (float)rnd.NextDouble() * 128;
            c.Fill(ArtShape.Capsule(x, y, x + 2, y - 6, 1.2f), ArtColor.Shade(ArtColor.Hex("#7FB069"), 0.15f + (float)rnd.NextDouble() * 0.1f));
        }
        for (int i = 0; i < 6; i++)
            c.Fill(ArtShape.Circle((float)rnd.NextDouble() * 128, (float)rnd.NextDouble() * 128, 2.5f), ArtColor.Hex("#F7E38A"), 0.9f);
    }

    // Cars face up the picture: the bonnet at the top.
    static void DrawCar(ArtCanvas c, Color paint)
    {
        c.FillSoft(ArtShape.RoundRect(20, 22, 96, 188, 30), Color.black, 10, 0.3f);
        // Wheels go down before the body, which spans x 18 to 110. The wheels span 14 to 30 and 98
        // to 114, so just 4 pixels of each stick out at the sides.
        foreach (var (x, y) in new[] { (14f, 48f), (98f, 48f), (14f, 150f), (98f, 150f) })
            c.Fill(ArtShape.RoundRect(x, y, 16, 34, 6), ArtColor.Hex("#1E222A"));
        var body = ArtShape.RoundRect(18, 12, 92, 198, 34);
        c.Shaded(body, paint, 3, 7);
        var cabin = ArtShape.RoundRect(28, 66, 72, 96, 22);
        c.Fill(cabin, ArtColor.Shade(paint, 0.12f));
        var windscreen = ArtShape.Polygon(6, (36, 74), (92, 74), (86, 96), (42, 96));
        var rear = ArtShape.Polygon(6, (40, 144), (88, 144), (92, 156), (36, 156));
        foreach (var w in new[] { windscreen, rear })
        {
            c.Fill(w, ArtPaint.Linear(40, 70, ArtColor.Tint(Glass, 0.35f), 90, 160, Glass));
            // The glint is defined at y 0, moved to 5 pixels below the top edge of its window and
            // cut to the window's outline, so one line of code serves both panes.
            c.Fill(ArtShape.Capsule(46, 0, 58, 0, 2).Offset(0, w.yMin + 5).Intersect(w), Color.white, 0.5f);
        }
        c.Fill(ArtShape.RoundRect(36, 104, 56, 30, 10), ArtColor.Tint(paint, 0.2f));
        foreach (float x in new[] { 32f, 96f }) c.Fill(ArtShape.Ellipse(x, 22, 9, 6), ArtColor.Hex("#FFF4C2"));
        foreach (float x in new[] { 34f, 94f }) c.Fill(ArtShape.RoundRect(x - 8, 200, 16, 6, 3), ArtColor.Hex("#E23B3B"));
        // The mirrors come last and reach 4 pixels past the body on both sides, to x 14 and 114.
        c.Fill(ArtShape.Ellipse(20, 70, 6, 4).Union(ArtShape.Ellipse(108, 70, 6, 4)), ArtColor.Shade(paint, 0.4f));
    }

    static void DrawTruck(ArtCanvas c, Color paint)
    {
        c.FillSoft(ArtShape.RoundRect(18, 18, 108, 290, 18), Color.black, 10, 0.3f);
        var cab = ArtShape.RoundRect(22, 12, 100, 80, 26);
        var box = ArtShape.RoundRect(16, 100, 112, 210, 10);
        // The coupling spans y 80 to 110 and is drawn first; cab and box then cover its ends,
        // leaving the gap from 92 to 100 visible.
        c.Fill(ArtShape.RoundRect(56, 80, 32, 30, 4), ArtColor.Hex("#2A2F3A"));
        c.Shaded(cab, paint, 3, 6);
        c.Fill(ArtShape.Polygon(6, (34, 30), (110, 30), (104, 52), (40, 52)), ArtPaint.Linear(40, 30, ArtColor.Tint(Glass, 0.35f), 100, 56, Glass));
        foreach (float x in new[] { 34f, 110f }) c.Fill(ArtShape.Ellipse(x, 20, 8, 5), ArtColor.Hex("#FFF4C2"));
        c.Shaded(box, ArtColor.Hex("#E9EDF3"), 3, 6);
        // Ribs start at 120, 158, 196, 234 and 272. The coloured stripe painted next, from 186 to
        // 210, hides nearly all of the third.
        for (int i = 0; i < 5; i++) c.Fill(ArtShape.RoundRect(26, 120 + i * 38, 92, 4, 2), ArtColor.Hex("#C9D0DB"));
        c.Fill(ArtShape.RoundRect(28, 186, 88, 24, 8), paint);
    }

    static void DrawRoad(ArtCanvas c, bool crossing)
    {
        // A vertical road with pavements at both sides; turned by the scene for horizontal roads.
        c.FillAll(Pavement);
        // The asphalt covers 176 of the 256 pixels. The scene's RoadWidth uses the same fraction,
        // so lanes, colliders and kerb spots drift off the picture if this changes alone.
        c.Fill(ArtShape.RoundRect(40, 0, 176, 256, 0), Asphalt);
        foreach (float x in new[] { 34f, 216f }) c.Fill(ArtShape.RoundRect(x, 0, 6, 256, 0), Kerb);
        var rnd = new Random(5);
        // Centres stay between x 44 and 212 and radii below 3.5, so no speck spills onto the
        // kerbs.
        for (int i = 0; i < 24; i++) c.Fill(ArtShape.Circle(44 + (float)rnd.NextDouble() * 168, (float)rnd.NextDouble() * 256, 1.5f + (float)rnd.NextDouble() * 2), ArtColor.Shade(Asphalt, 0.18f));
        // A crossing gets seven bars and no centre line. Otherwise two dashes of 80 start at 24
        // and 152; the 48 pixel gap between them equals the 24 left at the bottom plus the 24 at
        // the top of the next tile, so the line runs evenly from tile to tile.
        if (crossing)
            for (int i = 0; i < 7; i++) c.Fill(ArtShape.RoundRect(50 + i * 24, 70, 14, 116, 2), Line, 0.92f);
        else
            for (int i = 0; i < 2; i++) c.Fill(ArtShape.RoundRect(124, 24 + i * 128, 8, 80, 3), Line, 0.92f);
        for (int y = 0; y < 256; y += 32) c.Fill(ArtShape.RoundRect(0, y, 34, 2, 0).Union(ArtShape.RoundRect(222, y, 34, 2, 0)), ArtColor.Shade(Pavement, 0.12f));
    }

    static void DrawJunction(ArtCanvas c)
    {
        c.FillAll(Pavement);
        // Both arms use the same 40 to 216 band as DrawRoad, so the asphalt meets that of the
        // neighbouring tiles.
        c.Fill(ArtShape.RoundRect(40, 0, 176, 256, 0).Union(ArtShape.RoundRect(0, 40, 256, 176, 0)), Asphalt);
        foreach (var (x, y) in new[] { (0f, 0f), (216f, 0f), (0f, 216f), (216f, 216f) })
        {
            // Corners hang 6 pixels over the tile's outer edges, so their inner edges land on 40
            // and 216, where the asphalt begins.
            var corner = ArtShape.RoundRect(x - (x > 0 ? 0 : 6), y - (y > 0 ? 0 : 6), 46, 46, 14);
            c.Fill(corner.Grow(6), Kerb);
            c.Fill(corner, Pavement);
        }
        // Repaints the middle, because the kerbs, grown by 6 pixels, reach into it at all four
        // corners.
        c.Fill(ArtShape.RoundRect(40, 40, 176, 176, 0), Asphalt);
        c.Stroke(ArtShape.RoundRect(56, 56, 144, 144, 8), Yellow, 4, 0.85f);
        c.Fill(ArtShape.Capsule(64, 64, 192, 192, 2).Union(ArtShape.Capsule(192, 64, 64, 192, 2)), Yellow, 0.6f);
    }

    static void DrawPavement(ArtCanvas c)
    {
        c.FillAll(Pavement);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                // A 28 pixel slab in a 32 pixel cell leaves 2 pixels on each side, so the joints
                // are 4 wide, also where two tiles meet.
                var slab = ArtShape.RoundRect(x * 32 + 2, y * 32 + 2, 28, 28, 4);
                c.Fill(slab, ArtColor.Tint(Pavement, (x + y) % 2 == 0 ? 0.08f : 0.02f));
                // Taking away the slab moved down by 2 leaves a thin strip along its top edge,
                // which is painted lighter as a highlight.
                c.Fill(slab.Subtract(slab.Offset(0, 2)), ArtColor.Tint(Pavement, 0.3f));
            }
    }

    static void DrawLight(ArtCanvas c, int lit)
    {
        c.DropShadow(48, 184, 20, 5);
        c.Shaded(ArtShape.Capsule(48, 150, 48, 184, 6), Housing, 2, 2, false);
        var box = ArtShape.RoundRect(14, 8, 68, 150, 20);
        c.Shaded(box, Housing, 3);
        var colours = new[] { ArtColor.Hex("#FF4B4B"), ArtColor.Hex("#FFB23F"), ArtColor.Hex("#4BE07A") };
        for (int i = 0; i < 3; i++)
        {
            // Lamp centres lie at y 34, 82 and 130, inside the housing that spans 8 to 158.
            float y = 34 + i * 48;
            var lamp = ArtShape.Circle(48, y, 17);
            c.Fill(ArtShape.Circle(48, y, 21), ArtColor.Shade(Housing, 0.4f));
            if (i == lit)
            {
                c.FillSoft(lamp, colours[i], 10, 0.55f);
                c.Fill(lamp, ArtPaint.Radial(43, y - 5, 20, ArtColor.Tint(colours[i], 0.55f), colours[i]));
                c.Fill(ArtShape.Circle(42, y - 6, 5), Color.white, 0.75f);
            }
            // Unlit lamps stay nearly black, so the one lit colour is all a glance at the small head reads.
            else c.Fill(lamp, ArtColor.Shade(ArtColor.Desaturate(colours[i], 0.6f), 0.8f));
        }
    }

    static void DrawWalkLight(ArtCanvas c, bool walk)
    {
        c.DropShadow(48, 154, 18, 4);
        c.Shaded(ArtShape.Capsule(48, 112, 48, 154, 6), Housing, 2, 2, false);
        var box = ArtShape.RoundRect(14, 8, 68, 108, 16);
        c.Shaded(box, Housing, 3);
        var col = walk ? ArtColor.Hex("#4BE07A") : ArtColor.Hex("#FF4B4B");
        var screen = ArtShape.RoundRect(24, 20, 48, 84, 10);
        c.Fill(screen, ArtColor.Hex("#141821"));
        c.FillSoft(screen.Grow(-8), col, 10, 0.25f);
        // A walking or a standing figure.
        var figure = ArtShape.Circle(48, 36, 7);
        // The limbs are joined into one shape and filled once, so head, body and legs read as a
        // single silhouette in the light's colour.
        figure = walk
            ? figure.Union(ArtShape.Capsule(48, 46, 46, 68, 5)).Union(ArtShape.Capsule(46, 68, 36, 92, 4)).Union(ArtShape.Capsule(46, 68, 58, 90, 4))
                .Union(ArtShape.Capsule(48, 50, 36, 62, 3.5f)).Union(ArtShape.Capsule(48, 50, 60, 60, 3.5f))
            : figure.Union(ArtShape.RoundRect(40, 46, 16, 26, 5)).Union(ArtShape.Capsule(44, 70, 44, 94, 4)).Union(ArtShape.Capsule(52, 70, 52, 94, 4))
                .Union(ArtShape.Capsule(38, 50, 36, 72, 3.5f)).Union(ArtShape.Capsule(58, 50, 60, 72, 3.5f));
        c.Fill(figure, col);
    }

    /// <summary>
    /// Indexed by pedestrian variant. The row also goes with the hair shape chosen in
    /// DrawPedestrian, so reordering rows pairs colours with other haircuts.
    /// </summary>
    static readonly (Color shirt, Color hair, Color skin)[] People =
    {
        (ArtColor.Hex("#E8735A"), ArtColor.Hex("#3B2A22"), ArtColor.Hex("#F0C39E")),
        (ArtColor.Hex("#4C8DF0"), ArtColor.Hex("#D9A441"), ArtColor.Hex("#E8B48A")),
        (ArtColor.Hex("#3FB07A"), ArtColor.Hex("#1F1A1C"), ArtColor.Hex("#9C6B48")),
        (ArtColor.Hex("#B65FC4"), ArtColor.Hex("#8A8F99"), ArtColor.Hex("#F2CDB0")),
    };

    // Seen from above, walking up the picture: shoulders, arms swinging, a head with hair.
    static void DrawPedestrian(ArtCanvas c, int v, int frame)
    {
        var (shirt, hair, skin) = People[v];
        // Flips the whole stride between the two frames. At 14 the left leg reaches up to y 43.2
        // while the left arm swings down to 72, and the right side does the opposite; at -14 the
        // sides change over.
        float swing = frame == 0 ? 14 : -14;
        c.FillSoft(ArtShape.Ellipse(60, 62, 34, 20), Color.black, 6, 0.25f);
        c.Shaded(ArtShape.Capsule(44, 60, 44, 60 - swing * 1.2f, 6), ArtColor.Hex("#3B4558"), 2, 2, false);
        c.Shaded(ArtShape.Capsule(68, 60, 68, 60 + swing * 1.2f, 6), ArtColor.Hex("#3B4558"), 2, 2, false);
        c.Shaded(ArtShape.Capsule(26, 58, 24, 58 + swing, 7), shirt, 2, 2, false);
        c.Shaded(ArtShape.Capsule(86, 58, 88, 58 - swing, 7), shirt, 2, 2, false);
        c.Fill(ArtShape.Circle(24, 58 + swing + 6, 6).Union(ArtShape.Circle(88, 58 - swing + 6, 6)), skin);
        c.Shaded(ArtShape.Ellipse(56, 58, 34, 18), shirt, 3);
        var head = ArtShape.Circle(56, 54, 16);
        c.Shaded(head, skin, 2);
        // Hair sits 2 to 4 pixels below the head's centre at y 54, towards the back, since the
        // walker faces up the picture. Variant 1 adds a tail down to y 80, and the last case cuts
        // a circle out of the front.
        var hairShape = v switch
        {
            0 => ArtShape.Circle(56, 56, 15),
            1 => ArtShape.Circle(56, 56, 16).Union(ArtShape.Capsule(56, 62, 56, 80, 7)),
            2 => ArtShape.Circle(56, 58, 13),
            _ => ArtShape.Circle(56, 58, 15).Subtract(ArtShape.Circle(56, 50, 9)),
        };
        c.Shaded(hairShape, hair, 2, 3);
    }

    static void DrawHorn(ArtCanvas c)
    {
        var col = ArtColor.Hex("#F2C14E");
        c.Shaded(ArtShape.Polygon(4, (10, 38), (34, 38), (58, 18), (58, 78), (34, 58), (10, 58)), col, 3);
        // Two arcs of radius 12 and 24, each from -40 to 40 degrees, spread from just beyond the
        // horn's mouth at x 58.
        foreach (var r in new[] { 12f, 24f }) c.Fill(ArtShape.Arc(62, 48, r, -40, 40, 4), Color.white, 0.9f);
    }
}
