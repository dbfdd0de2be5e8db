/*
 * Draws the activity book's pictures in code, each declared in Pieces as a name, a pixel size and
 * a drawing function. Short pictures are drawn inline or by the shared critter and icon painters,
 * the rest by the Draw methods below. Those use fixed pixel coordinates with y growing downwards,
 * so a piece's size and its method's numbers must change together. Later calls paint over earlier
 * ones, which makes the order of the calls part of each picture. Scattered details come from
 * random generators with fixed seeds, so they fall in the same places at each drawing.
 */
using Engine;

namespace Tressil;

/// <summary>The activity book's mini-game pictures: moles and their holes, the mallet, bears and their food, bubbles, sea creatures and litter, candies, maze tiles and hand signs.</summary>
public sealed class ActivityBookArt : ArtModule
{
    /// <summary>
    /// Static fields are set in text order, so this instance is constructed before Bubble, Dirt,
    /// Grass and Sea have their values; code run by the constructor can't rely on them.
    /// </summary>
    public static readonly ActivityBookArt instance = new();

    public override string game => "ActivityBook";

    /// <summary>
    /// Each name is both the end of a picture name, as in BubbleRed, and a key of the Bubble
    /// dictionary. A name added here without a colour there throws when its bubble is drawn.
    /// </summary>
    public static readonly string[] BubbleColours = { "Red", "Blue", "Green", "Yellow", "Purple" };
    /// <summary>
    /// Used as picture names without a prefix, so they share one set of names with the other
    /// pieces. DrawCandy chooses by the same words.
    /// </summary>
    public static readonly string[] Candies = { "Lollipop", "Wrapped", "Gummy", "Donut", "Cupcake" };

    static readonly Dictionary<string, Color> Bubble = new()
    {
        ["Red"] = ArtColor.Hex("#F2636F"),
        ["Blue"] = ArtColor.Hex("#4AA8E8"),
        ["Green"] = ArtColor.Hex("#6CCB6A"),
        ["Yellow"] = ArtColor.Hex("#F7C948"),
        ["Purple"] = ArtColor.Hex("#A877E0"),
    };
    /// <summary>
    /// Dirt and Grass are used by both the hole and its front lip, which keeps the two pictures
    /// matching where they overlap.
    /// </summary>
    static readonly Color Dirt = ArtColor.Hex("#8A5E36"), Grass = ArtColor.Hex("#7CC25A"), Sea = ArtColor.Hex("#3FA9D6");

    protected override IEnumerable<Piece> Pieces()
    {
        yield return new("Mole", 256, 256, c => ArtCritters.Draw(c, "Mole", 0, 0, 256));
        yield return new("MoleHit", 256, 256, DrawMoleHit);
        yield return new("MoleHole", 256, 128, DrawHole);
        yield return new("Mallet", 192, 192, DrawMallet);
        yield return new("Bear", 256, 256, c => ArtCritters.Draw(c, "Bear", 0, 0, 256));
        // Differs from Bear only in the shut argument, so the two pictures line up when one
        // replaces the other. Rabbit and RabbitHit are paired the same way.
        yield return new("BearBlink", 256, 256, c => ArtCritters.Draw(c, "Bear", 0, 0, 256, shut: true));
        yield return new("HoneyPot", 128, 128, DrawHoney);
        // The icon is a square of 112 on a canvas of 128 by 96, so centring it takes an offset of
        // 8 across and -8 down.
        yield return new("Fish", 128, 96, c => ArtIcons.Draw(c, "Fish", 8, -8, 112));
        yield return new("Berries", 128, 128, DrawBerries);
        foreach (var b in BubbleColours) yield return new("Bubble" + b, 128, 128, c => DrawBubble(c, Bubble[b]));
        yield return new("Frog", 256, 256, c => ArtCritters.Draw(c, "Frog", 0, 0, 256));
        yield return new("Turtle", 192, 160, DrawTurtle);
        yield return new("Bottle", 96, 160, DrawBottle);
        yield return new("Can", 96, 128, DrawCan);
        yield return new("SeaBackground", 512, 384, DrawSea);
        foreach (var k in Candies) yield return new(k, 128, 128, c => DrawCandy(c, k));
        yield return new("MazeFloor", 128, 128, c => c.Tile(2, 2, 124, 124, 14, ArtColor.Hex("#FFF1D6"), 2));
        yield return new("MazeWall", 128, 128, c => c.Tile(2, 2, 124, 124, 14, ArtColor.Hex("#6DBB5A"), 2));
        // Repeats the tile of MazeFloor under the star, so the goal matches the floor around it; a
        // change to one belongs in both.
        yield return new("MazeGoal", 128, 128, c => { c.Tile(2, 2, 124, 124, 14, ArtColor.Hex("#FFF1D6"), 2); ArtIcons.Draw(c, "Star", 16, 14, 96); });
        yield return new("HandOpen", 160, 192, c => DrawHand(c, 5));
        yield return new("HandPoint", 160, 192, c => DrawHand(c, 1));
        yield return new("HandPeace", 160, 192, c => DrawHand(c, 2));
        yield return new("HandFist", 160, 192, c => DrawHand(c, 0));
        yield return new("HandThree", 160, 192, c => DrawHand(c, 3));
        // The 9 is a code for DrawHand, not a number of fingers.
        yield return new("HandRock", 160, 192, c => DrawHand(c, 9));
        yield return new("Cue", 64, 64, c => c.Shaded(ArtShape.Circle(32, 32, 26), ArtColor.Hex("#F7C948"), 2, 3));
        yield return new("CueOff", 64, 64, c => c.Fill(ArtShape.Circle(32, 32, 22), ArtColor.Hex("#D9CBB5")));
        yield return new("Rabbit", 256, 256, c => ArtCritters.Draw(c, "Rabbit", 0, 0, 256));
        yield return new("RabbitHit", 256, 256, c => ArtCritters.Draw(c, "Rabbit", 0, 0, 256, shut: true));
        yield return new("Net", 224, 224, DrawNet);
        yield return new("HoleFront", 256, 128, DrawHoleFront);
        yield return new("Check", 128, 128, c => ArtIcons.Mark(c, "Check", 64, 60, 56));
        yield return new("Cross", 128, 128, c => ArtIcons.Mark(c, "Cross", 64, 60, 56));
        yield return new("MoleField", 512, 320, DrawField);
        yield return new("BookPage", 512, 384, DrawPage);
        yield return new("Flag", 128, 128, DrawFlag);
        yield return new("BookIcon", 128, 128, DrawBookIcon);
        yield return new("Teacher", 256, 256, c => ArtCritters.Draw(c, "Cat", 0, 0, 256));
        // One tile for each mix of open sides, from MazeTile0 with all four closed to MazeTile15
        // with all open. The number in the name is the bit mask itself.
        for (int bits = 0; bits < 16; bits++)
        {
            // The loop variable is shared by all the functions made here. Without the copy, a tile
            // drawn after the loop would see 16, whose four low bits are 0, and come out closed on
            // all sides.
            int b = bits;
            yield return new("MazeTile" + b, 128, 128, c => DrawMazeTile(c, b));
        }
        yield return new("FootStep", 96, 96, DrawFootStep);
        yield return new("Mailbox", 128, 160, DrawMailbox);
        foreach (var i in ActivityBookScene.TransitionIcons) yield return new("Icon" + i, 128, 128, c => ArtIcons.Draw(c, i, 8, 8, 112));
    }

    /// <summary>
    /// Places the mole exactly as the Mole piece does, so the hit picture can replace it without a
    /// jump, and adds the sparkles last to keep them in front.
    /// </summary>
    static void DrawMoleHit(ArtCanvas c)
    {
        ArtCritters.Draw(c, "Mole", 0, 0, 256, shut: true);
        foreach (var (x, y) in new[] { (70f, 40f), (128f, 22f), (186f, 40f) }) ArtIcons.Sparkle(c, x, y, 16, ArtColor.Hex("#F7D038"));
    }

    /// <summary>
    /// Paints from the outside in: grass, earth, then the dark opening. DrawHoleFront repeats the
    /// grass and earth ellipses, so their centre and radii must stay equal in both methods.
    /// </summary>
    static void DrawHole(ArtCanvas c)
    {
        c.Fill(ArtShape.Ellipse(128, 70, 120, 48), Grass);
        c.Shaded(ArtShape.Ellipse(128, 70, 104, 38), Dirt, 3, 8, false);
        c.Fill(ArtShape.Ellipse(128, 66, 84, 26), ArtColor.Hex("#2E1F14"));
        foreach (var (x, y) in new[] { (40f, 96f), (214f, 92f), (128f, 110f) }) c.Shaded(ArtShape.Ellipse(x, y, 14, 8), ArtColor.Tint(Dirt, 0.1f), 2, 2, false);
    }

    /// <summary>
    /// The handle comes first so that the head covers its upper end.
    /// </summary>
    static void DrawMallet(ArtCanvas c)
    {
        c.Shaded(ArtShape.Capsule(60, 160, 126, 70, 9), ArtColor.Hex("#C98B4E"), 3, 3);
        // The turning point (132, 52) is the head's own centre, 86 + 46 and 22 + 30, so the head
        // tilts in place.
        var head = ArtShape.RoundRect(86, 22, 92, 60, 22).Rotate(36, 132, 52);
        c.Shaded(head, ArtColor.Hex("#E8505B"), 3, 8);
        // The stripe turns about the same point as the head to stay square to it, and the
        // intersection cuts off what would stick out past the rounded edge.
        c.Fill(ArtShape.RoundRect(100, 22, 14, 60, 6).Rotate(36, 132, 52).Intersect(head), Color.white, 0.85f);
    }

    static void DrawHoney(ArtCanvas c)
    {
        // Body and neck are joined into one shape before shading, so no outline runs between them.
        var pot = ArtShape.Circle(64, 76, 42).Union(ArtShape.RoundRect(38, 30, 52, 22, 8));
        c.DropShadow(64, 120, 44, 6);
        c.Shaded(pot, ArtColor.Hex("#E89B3C"), 3, 8);
        c.Fill(ArtShape.Ellipse(64, 34, 30, 10), ArtColor.Hex("#F7C948"));
        // The drip begins inside the honey ellipse and has its colour, so the two read as one pool
        // running over the rim.
        c.Fill(ArtShape.Capsule(50, 34, 50, 58, 6).Union(ArtShape.Circle(50, 60, 7)), ArtColor.Hex("#F7C948"));
        c.Fill(ArtShape.RoundRect(34, 72, 60, 24, 8), ArtColor.Hex("#F4F1EA"));
        // A heart of 28 placed at (50, 70) has its centre at (64, 84), the middle of the label
        // painted just before.
        ArtIcons.Draw(c, "Heart", 50, 70, 28);
    }

    /// <summary>
    /// The leaf is painted first and the berries in list order, so each later berry overlaps its
    /// earlier neighbours.
    /// </summary>
    static void DrawBerries(ArtCanvas c)
    {
        c.Shaded(ArtShape.Ellipse(64, 30, 26, 10).Rotate(-15, 64, 30), ArtColor.Hex("#5DBB63"), 2, 2, false);
        foreach (var (x, y) in new[] { (44f, 60f), (80f, 58f), (62f, 88f), (92f, 92f), (34f, 94f) })
        {
            c.Shaded(ArtShape.Circle(x, y, 20), ArtColor.Hex("#5B5FD6"), 3, 4);
            c.Fill(ArtShape.Circle(x + 4, y + 4, 3), ArtColor.Shade(ArtColor.Hex("#5B5FD6"), 0.4f));
        }
    }

    static void DrawBubble(ArtCanvas c, Color col)
    {
        var ball = ArtShape.Circle(64, 64, 54);
        // The light centre (48, 44) lies up and left of the ball's centre, and the white arc from
        // 200 to 250 degrees sits on that same side; move both together.
        c.Fill(ball, ArtPaint.Radial(48, 44, 70, ArtColor.Tint(col, 0.4f), col));
        c.Stroke(ball, ArtColor.Shade(col, 0.25f), 4);
        c.Fill(ArtShape.Arc(64, 64, 40, 200, 250, 8), Color.white, 0.8f);
        c.Fill(ArtShape.Circle(86, 88, 5), Color.white, 0.5f);
    }

    /// <summary>
    /// Legs and head go down before the shell, which hides their inner ends.
    /// </summary>
    static void DrawTurtle(ArtCanvas c)
    {
        var skin = ArtColor.Hex("#8CCB5E");
        // The canvas is 192 wide, so 96 parts left from right: legs on the left tilt by -30 and
        // those on the right by 30.
        foreach (var (x, y) in new[] { (44f, 120f), (148f, 120f), (50f, 56f), (142f, 56f) }) c.Shaded(ArtShape.Ellipse(x, y, 22, 12).Rotate(x < 96 ? -30 : 30, x, y), skin, 3, 3, false);
        c.Shaded(ArtShape.Circle(168, 88, 22), skin, 3, 4);
        c.Eye(176, 82, 7, 0.5f, 0);
        var shell = ArtShape.Ellipse(96, 88, 66, 50);
        c.Shaded(shell, ArtColor.Hex("#3F9A5A"), 3, 10);
        foreach (var (x, y) in new[] { (96f, 70f), (66f, 96f), (126f, 96f), (96f, 108f) }) c.Fill(ArtShape.Regular(x, y, 14, 6, 2), ArtColor.Tint(ArtColor.Hex("#3F9A5A"), 0.25f));
    }

    static void DrawBottle(ArtCanvas c)
    {
        var glass = ArtColor.Hex("#7FD1AE");
        var bottle = ArtShape.RoundRect(24, 56, 48, 96, 16).Union(ArtShape.RoundRect(38, 18, 20, 50, 6));
        // The dark shape, grown by 3, shows as a rim round the bottle. It also lies under the
        // glass, which is only 85 percent opaque, and so deepens its colour.
        c.Fill(bottle.Grow(3), ArtColor.Shade(glass, 0.5f));
        c.Fill(bottle, glass.WithAlpha(0.85f));
        c.Fill(ArtShape.RoundRect(30, 66, 8, 70, 4), Color.white, 0.5f);
        c.Shaded(ArtShape.RoundRect(36, 10, 24, 12, 4), ArtColor.Hex("#C98B4E"), 2, 2, false);
    }

    static void DrawCan(ArtCanvas c)
    {
        var red = ArtColor.Hex("#E8505B");
        // The body runs from y 18 to 114, and the two grey bands below start and end on those
        // edges.
        var body = ArtShape.RoundRect(18, 18, 60, 96, 12);
        c.Shaded(body, red, 3, 8);
        c.Fill(ArtShape.RoundRect(18, 18, 60, 12, 6), ArtColor.Hex("#C9D2DE"));
        c.Fill(ArtShape.RoundRect(18, 104, 60, 10, 5), ArtColor.Hex("#C9D2DE"));
        c.Fill(ArtShape.Bezier(8, (30, 80), (48, 50), (66, 70)), Color.white, 0.9f);
    }

    static void DrawSea(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Tint(Sea, 0.25f), 384, ArtColor.Shade(Sea, 0.45f)));
        // Five faint beams, 100 apart, each narrowing from 60 wide at the top to 20 at y 300. The
        // last starts at x 460 and runs past the right edge.
        for (int i = 0; i < 5; i++) c.Fill(ArtShape.Polygon(0, (60 + i * 100, 0), (100 + i * 100, 0), (40 + i * 100, 300), (20 + i * 100, 300)), Color.white, 0.06f);
        // Both circles are centred below the canvas, whose height is 384, so only their tops show
        // as sand: the left one from y 330, the right one from 340.
        c.Fill(ArtShape.Circle(100, 520, 190).Union(ArtShape.Circle(400, 540, 200)), ArtColor.Hex("#E5C687"));
        foreach (float x in new[] { 60f, 440f })
            c.Fill(ArtShape.Bezier(10, (x, 384), (x - 20, 330), (x + 10, 280)).Union(ArtShape.Bezier(8, (x + 18, 384), (x + 34, 320), (x + 20, 300))), ArtColor.Desaturate(ArtColor.Hex("#4E9A5A"), 0.3f));
        var rnd = new Random(14);
        // Each bubble takes three numbers in turn, for x, y and radius, so one more draw in
        // between would move the bubbles after it. The radius runs from 3 up to 9.
        for (int i = 0; i < 10; i++) c.Stroke(ArtShape.Circle((float)rnd.NextDouble() * 512, (float)rnd.NextDouble() * 300, 3 + (float)rnd.NextDouble() * 6), Color.white, 2, 0.4f);
    }

    static void DrawCandy(ArtCanvas c, string kind)
    {
        switch (kind)
        {
            case "Lollipop":
                c.Shaded(ArtShape.Capsule(64, 70, 64, 124, 5), ArtColor.Hex("#F4F1EA"), 2, 2, false);
                c.Shaded(ArtShape.Circle(64, 52, 42), ArtColor.Hex("#F2636F"), 3, 6);
                // Three arcs of 200 degrees at radii 12, 22 and 32, each starting 60 degrees
                // further round, give the swirl.
                for (int i = 0; i < 3; i++) c.Fill(ArtShape.Arc(64, 52, 12 + i * 10, i * 60, 200 + i * 60, 5), Color.white, 0.85f);
                break;
            case "Wrapped":
                {
                    var col = ArtColor.Hex("#A877E0");
                    // The wrapper's ends are painted first, since their inner tips at x 34 and 94
                    // lie under the sweet, which spans 28 to 100.
                    c.Shaded(ArtShape.Polygon(4, (34, 64), (8, 40), (8, 88)).Union(ArtShape.Polygon(4, (94, 64), (120, 40), (120, 88))), ArtColor.Tint(col, 0.2f), 3, 3, false);
                    c.Shaded(ArtShape.Ellipse(64, 64, 36, 28), col, 3, 6);
                    // The stripes are cut to an ellipse 2 smaller in each radius than the sweet,
                    // which leaves its rim unbroken.
                    c.Fill(ArtShape.Capsule(50, 44, 50, 84, 4).Union(ArtShape.Capsule(78, 44, 78, 84, 4)).Intersect(ArtShape.Ellipse(64, 64, 34, 26)), Color.white, 0.7f);
                    break;
                }
            case "Gummy":
                ArtCritters.Draw(c, "Bear", 4, 4, 120);
                break;
            case "Donut":
                {
                    // The hole is subtracted rather than painted, so whatever lies behind the
                    // picture shows through it.
                    var ring = ArtShape.Circle(64, 64, 50).Subtract(ArtShape.Circle(64, 64, 16));
                    c.Shaded(ring, ArtColor.Hex("#E0A96A"), 3, 6);
                    var icing = ArtShape.Circle(64, 62, 44).Subtract(ArtShape.Circle(64, 64, 20));
                    c.Fill(icing, ArtColor.Hex("#F5A9C8"));
                    var rnd = new Random(3);
                    for (int i = 0; i < 14; i++)
                    {
                        // A random angle and a distance of 26 to 38 keep the sprinkles' centres on
                        // the icing, between its hole of 20 and its edge of 44.
                        float a = (float)rnd.NextDouble() * MathF.PI * 2, r = 26 + (float)rnd.NextDouble() * 12;
                        float x = 64 + MathF.Cos(a) * r, y = 62 + MathF.Sin(a) * r;
                        // Multiplying by 57 turns the angle from radians into roughly the degrees
                        // that Rotate takes, so the sprinkles fan out around the ring.
                        c.Fill(ArtShape.Capsule(x - 3, y, x + 3, y + 2, 2).Rotate(a * 57, x, y), ArtColor.FromHsv(i * 60, 0.6f, 0.95f));
                    }
                    break;
                }
            // Takes Cupcake, the one name in Candies without a case of its own, and would take any
            // unknown name too. Cup, cream and cherry are painted from the bottom up.
            default:
                c.Shaded(ArtShape.Polygon(4, (30, 70), (98, 70), (88, 120), (40, 120)), ArtColor.Hex("#4AA8E8"), 3, 4);
                c.Shaded(ArtShape.Circle(44, 62, 20).Union(ArtShape.Circle(84, 62, 20)).Union(ArtShape.Circle(64, 46, 24)), ArtColor.Hex("#F7F3EA"), 3, 5);
                c.Shaded(ArtShape.Circle(64, 22, 9), ArtColor.Hex("#E8505B"), 2, 2);
                break;
        }
    }

    // A hand with the given number of raised fingers: 0 a fist, 1 pointing, 2 peace, 5 open.
    static void DrawHand(ArtCanvas c, int raised)
    {
        var skin = ArtColor.Hex("#F0C39E");
        var palm = ArtShape.RoundRect(40, 88, 80, 84, 28);
        // Palm, thumb and fingers are gathered into one shape and shaded once, so no outlines
        // cross the hand where they join.
        ArtShape hand = palm.Union(ArtShape.Capsule(44, 130, 24, 100, 12));
        float[] xs = { 52, 72, 92, 110 };
        float[] lengths = { 62, 70, 64, 50 };
        for (int i = 0; i < 4; i++)
        {
            // 9 is the index and little fingers up.
            bool up = raised == 9 ? i == 0 || i == 3 : raised == 5 || i < raised;
            // Raised fingers fan out, their tips shifted by -4.5, -1.5, 1.5 and 4.5, while a
            // folded one is a short stub. For 2, fingers 0 and 1 rise; 9 needs its own test, since
            // i < 9 would raise all four.
            hand = hand.Union(up ? ArtShape.Capsule(xs[i], 96, xs[i] + (i - 1.5f) * 3, 96 - lengths[i], 10) : ArtShape.Capsule(xs[i], 96, xs[i], 92, 11));
        }
        c.Shaded(hand, skin, 3, 6);
        // An open hand has no creases. In the other signs all four fingers get one at the base,
        // the raised ones too.
        if (raised != 5)
            for (int i = 0; i < 4; i++) c.Fill(ArtShape.Arc(xs[i], 96, 6, 200, 340, 2), ArtColor.Shade(skin, 0.3f));
    }

    // The grass lip in front of a hole, so a critter rises out of it rather than over it.
    static void DrawHoleFront(ArtCanvas c)
    {
        // Cutting away the opening and everything above y 66 leaves only the near rim: in the
        // middle column the grass runs from y 88 to 118. The outer ellipse has to match the one in
        // DrawHole for the two to line up.
        var lip = ArtShape.Ellipse(128, 70, 120, 48).Subtract(ArtShape.Ellipse(128, 58, 92, 30)).Intersect(ArtShape.RoundRect(0, 66, 256, 62, 0));
        c.Fill(lip, Grass);
        c.Fill(ArtShape.Ellipse(128, 70, 104, 38).Subtract(ArtShape.Ellipse(128, 58, 86, 28)).Intersect(ArtShape.RoundRect(0, 66, 256, 62, 0)), Dirt);
    }

    /// <summary>
    /// Handle, mesh and hoop are painted in that order, so the hoop's thick line covers the ends of
    /// the strings and the top of the handle.
    /// </summary>
    static void DrawNet(ArtCanvas c)
    {
        c.Shaded(ArtShape.Capsule(150, 150, 210, 210, 10), ArtColor.Hex("#C98B4E"), 3, 3);
        var hoop = ArtShape.Circle(96, 96, 78);
        c.Fill(hoop, Color.white, 0.25f);
        // Each turn draws one string per diagonal. Steps of 22 along both axes set them about 31
        // apart, and each is longer than the hoop's width of 156, so the intersection trims it to
        // the hoop.
        for (int i = -3; i <= 3; i++)
        {
            float o = i * 22;
            c.Fill(ArtShape.Capsule(96 + o - 80, 96 + o + 80, 96 + o + 80, 96 + o - 80, 1.5f).Intersect(hoop), Color.white, 0.85f);
            c.Fill(ArtShape.Capsule(96 + o - 80, 96 - o - 80, 96 + o + 80, 96 - o + 80, 1.5f).Intersect(hoop), Color.white, 0.85f);
        }
        c.Stroke(hoop, ArtColor.Hex("#E8505B"), 9);
    }

    static void DrawField(ArtCanvas c)
    {
        c.FillAll(ArtPaint.Vertical(0, ArtColor.Tint(Grass, 0.25f), 320, ArtColor.Shade(Grass, 0.2f)));
        var rnd = new Random(9);
        for (int i = 0; i < 60; i++)
        {
            float x = (float)rnd.NextDouble() * 512, y = (float)rnd.NextDouble() * 320;
            // Each tuft is a triangle 8 wide and 14 high standing on its random point; the seed
            // keeps the lawn the same at each drawing.
            c.Fill(ArtShape.Polygon(0, (x, y), (x + 4, y - 14), (x + 8, y)), ArtColor.Shade(Grass, 0.25f), 0.6f);
        }
        foreach (var (x, y, col) in new[] { (40f, 40f, "#F7C948"), (470f, 60f, "#F2636F"), (60f, 290f, "#A877E0"), (450f, 280f, "#F7F3EA") })
            for (int k = 0; k < 5; k++)
            {
                // Five petals, 72 degrees apart on a circle of 7. With a radius of 6 neighbouring
                // petals overlap, and no separate centre is painted.
                float a = k * MathF.PI * 2 / 5;
                c.Fill(ArtShape.Circle(x + MathF.Cos(a) * 7, y + MathF.Sin(a) * 7, 6), ArtColor.Hex(col));
            }
    }

    static void DrawPage(ArtCanvas c)
    {
        var paper = ArtColor.Hex("#FFF8EC");
        c.FillAll(ArtColor.Hex("#E9DCC4"));
        // Leaves an equal border of 10 on all sides of the 512 by 384 canvas, in the darker colour
        // filled in before it.
        c.Fill(ArtShape.RoundRect(10, 10, 492, 364, 26), paper);
        // Nine ruled lines, from y 60 to y 348, all inside the sheet, which ends at 374.
        for (int y = 60; y < 360; y += 36) c.Fill(ArtShape.RoundRect(30, y, 452, 2, 1), ArtColor.Hex("#CFE3F2"), 0.6f);
        c.Fill(ArtShape.RoundRect(70, 14, 3, 356, 1), ArtColor.Hex("#F2A2A8"), 0.7f);
    }

    /// <summary>
    /// The two covers mirror each other about x 64, with a gap of 4 as the spine. Each page is
    /// inset by 5 or 6, so the cover shows as a frame.
    /// </summary>
    static void DrawBookIcon(ArtCanvas c)
    {
        c.Shaded(ArtShape.RoundRect(12, 24, 50, 84, 8), ArtColor.Hex("#F2636F"), 3, 4);
        c.Shaded(ArtShape.RoundRect(66, 24, 50, 84, 8), ArtColor.Hex("#4AA8E8"), 3, 4);
        c.Fill(ArtShape.RoundRect(18, 30, 40, 72, 5), ArtColor.Hex("#FFF8EC"));
        c.Fill(ArtShape.RoundRect(70, 30, 40, 72, 5), ArtColor.Hex("#FFF8EC"));
        for (int y = 44; y < 96; y += 14)
        {
            c.Fill(ArtShape.RoundRect(24, y, 28, 4, 2), ArtColor.Hex("#CFE3F2"));
            c.Fill(ArtShape.RoundRect(76, y, 28, 4, 2), ArtColor.Hex("#CFE3F2"));
        }
    }

    // A path tile: hedges on the closed sides (bits: 1 north (up), 2 south, 4 east, 8 west open).
    static void DrawMazeTile(ArtCanvas c, int open)
    {
        var path = ArtColor.Hex("#F3DFB0");
        var hedge = ArtColor.Hex("#5DAA4E");
        c.FillAll(path);
        foreach (var (x, y) in new[] { (30f, 40f), (90f, 86f), (70f, 30f) }) c.Fill(ArtShape.Circle(x, y, 3), ArtColor.Shade(path, 0.12f));
        // Each hedge starts 4 outside the canvas, which hides its outer edge and rounded ends, and
        // reaches 20 into the tile. A value of 5, north and east open, draws only the south and
        // west hedges.
        if ((open & 1) == 0) c.Shaded(ArtShape.RoundRect(-4, -4, 136, 24, 10), hedge, 2, 4);
        if ((open & 2) == 0) c.Shaded(ArtShape.RoundRect(-4, 108, 136, 24, 10), hedge, 2, 4);
        if ((open & 4) == 0) c.Shaded(ArtShape.RoundRect(108, -4, 24, 136, 10), hedge, 2, 4);
        if ((open & 8) == 0) c.Shaded(ArtShape.RoundRect(-4, -4, 24, 136, 10), hedge, 2, 4);
        // The corner bushes are drawn for every value, even 15, so hedges of neighbouring tiles
        // always end in a corner rather than a bare edge.
        foreach (var (x, y) in new[] { (10f, 10f), (118f, 10f), (10f, 118f), (118f, 118f) }) c.Shaded(ArtShape.Circle(x, y, 14), hedge, 2, 3);
    }

    // A paw print pointing right (0 degrees).
    static void DrawFootStep(ArtCanvas c)
    {
        var paw = ArtColor.Hex("#B07A4F");
        c.Fill(ArtShape.Ellipse(40, 48, 20, 24), paw);
        // The toes at y 26 and 70 lie evenly about 48, the middle of the 96 canvas, so the print
        // stays balanced when it is turned to another direction.
        foreach (var (x, y) in new[] { (66f, 26f), (74f, 48f), (66f, 70f) }) c.Fill(ArtShape.Ellipse(x, y, 9, 8), paw);
    }

    static void DrawMailbox(ArtCanvas c)
    {
        c.Shaded(ArtShape.RoundRect(56, 80, 16, 76, 4), ArtColor.Hex("#8A5E36"), 2, 2);
        // The strongly rounded box gives the arched top, and the nearly square strip over its
        // lower part, down to the same y 88, squares off the bottom. The post starts at y 80 and
        // so tucks in behind.
        var box = ArtShape.RoundRect(16, 24, 96, 64, 30).Union(ArtShape.RoundRect(16, 54, 96, 34, 4));
        c.Shaded(box, ArtColor.Hex("#4AA8E8"), 3, 6);
        c.Fill(ArtShape.RoundRect(28, 44, 50, 10, 5), ArtColor.Shade(ArtColor.Hex("#4AA8E8"), 0.4f));
        c.Shaded(ArtShape.Polygon(2, (96, 20), (120, 28), (96, 36)), ArtColor.Hex("#E8505B"), 2, 2);
        // The flag's pole goes last to cover the straight edge of the red pennant at x 96.
        c.Shaded(ArtShape.RoundRect(92, 20, 6, 44, 3), ArtColor.Hex("#E8505B"), 2, 2);
    }

    static void DrawFlag(ArtCanvas c)
    {
        c.Shaded(ArtShape.Capsule(36, 20, 36, 118, 5), ArtColor.Hex("#8A5E36"), 2, 2);
        // The cloth starts at x 40, just inside the pole's right edge at 41, so no gap shows
        // between them.
        c.Shaded(ArtShape.Polygon(3, (40, 22), (110, 42), (40, 66)), ArtColor.Hex("#E8505B"), 3, 4);
    }
}
