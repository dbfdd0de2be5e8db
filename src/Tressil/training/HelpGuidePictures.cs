/*
 * Paints the help pictures for the training activities and for the results screen, in code, on a
 * 720 by 420 canvas. A table ties a guide id to its header key, page count and drawing method; a
 * request for a page looks up the row, lets that method paint on a fresh painter and keeps the
 * resulting sprite under id and page. Drawing ahead sends the same requests through worker
 * threads, so the guide caches are shared state behind one lock. The score pictures bypass the
 * table and have a dictionary of their own. Drawing methods paint back to front with shared
 * scenery helpers, so the order of their calls decides what covers what.
 */
using Engine;
using Engine.UI;
using static Tressil.GuidePainter;

namespace Tressil;

/// <summary>
/// The guides of the shipped activities: how many pages each has, their text keys and their pictures, each
/// picture drawn the first time it is shown and kept. The template module's sample activity has the guide id of
/// its scene, since its catalogue id is not a number.
/// </summary>
public static class HelpGuidePictures
{
    /// <summary>
    /// The scenes place their shapes with literal coordinates made for this size, with y growing
    /// downwards and the middle at (360, 210). Changing these two numbers alone would enlarge or
    /// crop the canvas without scaling the scenes.
    /// </summary>
    public const int Width = 720, Height = 420;
    /// <summary>
    /// The enum value must stay clear of the table's other ids, 200 to 218, because Find returns
    /// the first row that matches and would show another activity's guide.
    /// </summary>
    public const int FastClickerGuideID = (int)SceneLoader.SCENE.Module01_FastClicker;

    /// <summary>
    /// HeaderKey does double duty: besides naming the header text it is what GuideOfScene compares
    /// scene names with, so renaming a key also cuts the link to its scene. Draw receives the page
    /// counted from 0, up to Pages - 1 when it comes from DrawAhead.
    /// </summary>
    public sealed record Guide(int GameID, string HeaderKey, int Pages, Action<GuidePainter, int> Draw);

    /// <summary>
    /// A new row needs an id no other row has and a page count that agrees with the pages its
    /// method tells apart. Most methods test for one or two page numbers and let any other number
    /// fall into the remaining branch, so too high a count gives a repeated picture and no error.
    /// </summary>
    public static readonly Guide[] Guides =
    {
        new(200, "ActivityName_Game1", 3, TapTest),
        new(201, "ActivityName_SushiRecall", 2, SushiRecall),
        new(202, "ActivityName_ZavadezEraduza", 2, Bicycle),
        new(203, "ActivityName_FarmhouseFriends", 2, Farmhouse),
        new(204, "ActivityName_VadarozozOzaviz", 2, Multitask),
        new(205, "ActivityName_RuzuZozava", 2, Helicopter),
        new(206, "ActivityName_WhatsThisWord", 2, WordTiles),
        new(207, "ActivityName_SittingDucks", 2, Ducks),
        new(208, "ActivityName_ZivezozOravodu", 2, Shopping),
        new(209, "ActivityName_Zarev360", 3, Ship),
        new(210, "ActivityName_FlowerGarden", 2, Garden),
        new(211, "ActivityName_RudivariRizezed", 3, Junction),
        new(212, "ActivityName_WhosWho", 2, Faces),
        new(213, "ActivityName_DotConnect", 2, Dots),
        new(214, "ActivityName_Rovadevod", 2, WhereWasIt),
        new(215, "ActivityName_ActivityBook", 2, Book),
        new(216, "ActivityName_PyramidSolitaire", 2, Pyramid),
        new(217, "ActivityName_DarudaZedoduz", 2, MemoryTiles),
        new(218, "ActivityName_TailorShop", 2, Needle),
        new(FastClickerGuideID, "FastClicker_Name", 2, FastClicker),
    };

    /// <summary>
    /// Scans the table in order and gives null for an unknown id; the callers here turn that into a
    /// blank picture or zero pages.
    /// </summary>
    public static Guide? Find(int gameId) => Guides.FirstOrDefault(g => g.GameID == gameId);

    /// <summary>
    /// The invariant culture keeps the key the same whatever the player's language settings: guide
    /// 209 with page 1 gives "Help_209_1". Picture also uses the key as the sprite's name.
    /// </summary>
    public static string TextKey(int gameId, int page) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Help_{gameId}_{page}");

    /// <summary>
    /// Guards cache and drawing, which the caller's thread and the drawing workers both touch.
    /// Picture lets go of it while painting, so different pages can be painted at the same time.
    /// </summary>
    static readonly object gate = new();
    /// <summary>
    /// Keyed by guide id and page counted from 0. Nothing here removes an entry, so a sprite handed
    /// out stays the one that later calls get.
    /// </summary>
    static readonly Dictionary<(int, int), Sprite> cache = new();
    /// <summary>
    /// The task of each guide id already sent to the workers. Finished tasks stay, which is how a
    /// second DrawAhead for that guide avoids queueing its pages again.
    /// </summary>
    static readonly Dictionary<int, Task> drawing = new();

    /// <summary>A page's picture, drawn on the calling thread unless it was drawn (or drawn ahead) before.</summary>
    public static Sprite Picture(int gameId, int page)
    {
        // The lock covers the lookup and ends before the painting starts; holding it longer would
        // make every other page wait for this one.
        lock (gate)
            if (cache.TryGetValue((gameId, page), out var sprite)) return sprite;
        // From here to the next lock two threads may be painting the same page, each on its own
        // painter, so they share no canvas. The price is one wasted drawing, not a mixed one.
        var painter = new GuidePainter(Width, Height);
        // An unknown id draws nothing, and the untouched canvas is still turned into a sprite and
        // cached under that id.
        Find(gameId)?.Draw(painter, page);
        var drawn = painter.ToSprite(TextKey(gameId, page));
        lock (gate)
        {
            // Drawn twice at once (ahead and on demand): the first is kept.
            if (cache.TryGetValue((gameId, page), out var first)) return first;
            return cache[(gameId, page)] = drawn;
        }
    }

    /// <summary>
    /// A guide's pages drawn on the drawing workers before anyone opens it: a card game's pages draw its cards, which
    /// held the main thread half a second when drawn as the guide opened. Later calls get the same task.
    /// </summary>
    public static Task DrawAhead(int gameId)
    {
        // Looking up and storing the task happen under one lock, so two callers arriving together
        // cannot both start the guide. A worker's call to Picture needs the same lock and may wait
        // briefly until the work is queued.
        lock (gate)
        {
            if (drawing.TryGetValue(gameId, out var task)) return task;
            // An unknown id counts as zero pages, so the workers get an empty list and its task is
            // remembered like any other.
            int pages = Find(gameId)?.Pages ?? 0;
            // One action per page, each with its own page number since it is the lambda's
            // parameter. The sprites returned are dropped; what matters is that Picture leaves
            // them in the cache, where the later call on the main thread finds them.
            task = DrawingWorkers.Run(Enumerable.Range(0, pages).Select(page => (Action)(() => Picture(gameId, page))).ToList());
            drawing[gameId] = task;
            return task;
        }
    }

    /// <summary>The guide of a game scene ("BrainTrainingActivity_X" has the guide headed "ActivityName_X"), or 0.</summary>
    public static int GuideOfScene(string sceneName)
    {
        // The sample scene lacks the common prefix and would end up as 0 below, so it has to be
        // recognised by its full name first.
        if (sceneName == nameof(SceneLoader.SCENE.Module01_FastClicker)) return FastClickerGuideID;
        const string scenePrefix = "BrainTrainingActivity_", headerPrefix = "ActivityName_";
        // An ordinal comparison matches the exact characters, case included, independent of
        // language. A scene without the prefix has no guide and gives 0.
        if (!sceneName.StartsWith(scenePrefix, StringComparison.Ordinal)) return 0;
        // Swaps the prefix and keeps the rest: "BrainTrainingActivity_DotConnect" becomes
        // "ActivityName_DotConnect", which the table has under 213. A remainder that no row has
        // ends as 0 on the next line.
        string header = headerPrefix + sceneName[scenePrefix.Length..];
        return Guides.FirstOrDefault(g => g.HeaderKey == header)?.GameID ?? 0;
    }

    /// <summary>
    /// Apart from cache because its key is a bare picture index, which has neither a guide id nor a
    /// row in the table.
    /// </summary>
    static readonly Dictionary<int, Sprite> scoreCache = new();

    /// <summary>The results screen's score help: the three scores (0 to 2), then the overall result (3 and 4).</summary>
    public static Sprite ScorePicture(int index)
    {
        if (scoreCache.TryGetValue(index, out var sprite)) return sprite;
        var p = new GuidePainter(Width, Height);
        p.VerticalGradient(Hex("#2C3A5E"), Hex("#1B2440"));
        // Index 4 has no case of its own: it and any other number outside 0 to 3 take the default
        // branch, and each such number gets its own cache entry.
        switch (index)
        {
            case 0:
                Gauge(p, 360, 200, 120, 0.72f, "#5B8DEF");
                Star(p, 360, 200, 46, Hex("#F5C242"));
                break;
            case 1:
                string[] colours = { "#4CAF7A", "#3FA9D6", "#9C6ADE", "#E8735A" };
                float[] shares = { 0.8f, 0.55f, 0.9f, 0.4f };
                // Each row is a dark track of 440 with a coloured bar over it whose width is its
                // share, so 0.8 gives 352 and 0.4 gives 176. The ball's centre, 92, is the bar's
                // top at 70 plus half its height of 44.
                for (int i = 0; i < 4; i++)
                {
                    p.RoundRect(140, 70 + i * 75, 440, 44, 22, Hex("#3A4660"));
                    p.RoundRect(140, 70 + i * 75, 440 * shares[i], 44, 22, Hex(colours[i]));
                    p.Ball(110, 92 + i * 75, 20, Hex(colours[i]));
                }
                break;
            case 2:
                p.RoundRect(230, 60, 450, 300, 20, Hex("#FFFFFF"));
                // The tinted band covers heights 150 to 240 and is painted before the curve, which
                // therefore runs across it and leaves it at the top near its end.
                p.RoundRect(230, 150, 450, 90, 0, Alpha(Hex("#4CC38A"), 0.25f));
                // These are canvas heights, so a smaller number is higher up: the curve climbs
                // from 300 to 110 with some setbacks.
                float[] ys = { 300, 250, 270, 190, 160, 200, 130, 150, 110 };
                // Stops one point early because each step joins a point to the next: nine points
                // give eight strokes, from x 260 to 660, inside the white panel that ends at 680.
                // Further points would need a smaller spacing than 50.
                for (int i = 0; i + 1 < ys.Length; i++) p.Capsule(260 + i * 50, ys[i], 260 + (i + 1) * 50, ys[i + 1], 5, Hex("#5B8DEF"));
                p.HeadWithHeadband(120, 170, 60);
                break;
            case 3:
                string[] gauges = { "#5B8DEF", "#4CAF7A", "#E8735A" };
                // Three gauges centred at 150, 360 and 570, filled to 45, 65 and 85 percent.
                for (int i = 0; i < 3; i++) Gauge(p, 150 + i * 210, 170, 75, 0.45f + i * 0.2f, gauges[i]);
                Tick(p, 360, 340, 40);
                break;
            default:
                // The links are painted in a loop of their own before the balls, so that the balls
                // cover the line ends. Five balls need four links, and the first two links are
                // bright because they lead up to the third ball.
                for (int i = 0; i < 5; i++)
                {
                    float x = 120 + i * 120;
                    if (i < 4) p.Capsule(x, 220, x + 120, 220, 6, i < 2 ? Hex("#5BE0B0") : Hex("#3A4660"));
                }
                for (int i = 0; i < 5; i++)
                {
                    float x = 120 + i * 120;
                    // Balls 0 to 2 are bright, and the third also carries the star. The last two
                    // are grey with a box and a ring above it, like a padlock. The third ball lies
                    // at x 360, which is where the arrow below points.
                    p.Ball(x, 220, 38, i <= 2 ? Hex("#5B8DEF") : Hex("#56607A"));
                    if (i == 2) Star(p, x, 220, 24, Hex("#F5C242"));
                    if (i > 2) { p.RoundRect(x - 16, 216, 32, 24, 5, Hex("#D8DDE6")); p.Ring(x, 214, 10, 5, Hex("#D8DDE6")); }
                }
                p.Arrow(240, 120, 340, 170, 14, Hex("#F5C242"));
                break;
        }
        return scoreCache[index] = p.ToSprite("ScoreHelp" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Shows a share as an arc over a full dark ring, built from sixtieths of the circle. The
    /// product is cut down to whole steps, so 0.72 gives 43.2 and draws 43 strokes. The share
    /// belongs between 0 and 1: zero or less leaves the bare ring, and more than 1 runs over its
    /// own start.
    /// </summary>
    static void Gauge(GuidePainter p, float cx, float cy, float r, float share, string colour)
    {
        p.Ring(cx, cy, r, r * 0.22f, Hex("#3A4660"));
        int steps = (int)(share * 60);
        for (int i = 0; i < steps; i++)
        {
            // Subtracting a quarter turn starts the arc at the top, and because y grows downwards
            // rising angles go clockwise: step 15 begins at angle 0, the right-hand side. One
            // stroke's end angle is the next one's start, so the arc has no gaps.
            float a0 = -MathF.PI / 2 + i / 60f * MathF.PI * 2, a1 = -MathF.PI / 2 + (i + 1) / 60f * MathF.PI * 2;
            // The stroke's 0.11 of the radius is half the ring's 0.22 above; change the two
            // together to keep the arc and its track in proportion.
            p.Capsule(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r, cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r, r * 0.11f, Hex(colour));
        }
    }

    // ---- shared scenery -----------------------------------------------------------------------------------------

    static void Sky(GuidePainter p, string top = "#8FD3F4", string bottom = "#DDF3FF") => p.VerticalGradient(Hex(top), Hex(bottom));

    /// <summary>
    /// Fills the whole canvas, wall down to 300 and floor below, so a scene has to call it before
    /// painting anything else.
    /// </summary>
    static void Indoor(GuidePainter p, string wall, string floor)
    {
        p.VerticalGradient(Tint(Hex(wall), 0.15f), Hex(wall), 0, 300);
        p.VerticalGradient(Hex(floor), Shade(Hex(floor), 0.8f), 300, Height);
        // Lies across the seam, from 296 to 304, and has to come after both gradients to hide the
        // edge between them.
        p.RoundRect(0, 296, Width, 8, 0, Shade(Hex(floor), 0.7f));
    }

    /// <summary>
    /// Goes after Sky, which would otherwise paint over it. The far hills are whole ellipses
    /// centred at height 330; the near ground starts at 320 and covers their lower halves, leaving
    /// the tops that rise to 240.
    /// </summary>
    static void Hills(GuidePainter p, string far = "#9CCFA8", string near = "#6DBA7E")
    {
        for (int i = 0; i < 4; i++) p.Ellipse(90 + i * 200, 330, 170, 90, Hex(far));
        p.VerticalGradient(Hex(near), Shade(Hex(near), 0.8f), 320, Height);
        // A lighter line over the edge where the near ground begins.
        p.RoundRect(0, 318, Width, 6, 0, Tint(Hex(near), 0.3f));
    }

    /// <summary>
    /// The point given is the centre of the left puff, not the middle of the cloud: it reaches from
    /// 22 left of x to 74 right of it, times the scale. The flat bar at the bottom joins the three
    /// puffs.
    /// </summary>
    static void Cloud(GuidePainter p, float x, float y, float s)
    {
        var c = new Color(1, 1, 1, 0.9f);
        p.Circle(x, y, 22 * s, c);
        p.Circle(x + 26 * s, y - 10 * s, 28 * s, c);
        p.Circle(x + 54 * s, y, 20 * s, c);
        p.RoundRect(x - 10 * s, y, 80 * s, 20 * s, 10 * s, c);
    }

    static void Star(GuidePainter p, float cx, float cy, float r, Color c) => PointedStar(p, cx, cy, r, 5, 0.45f, c);

    /// <summary>A star of <paramref name="points"/> points, its inner corners at <paramref name="inner"/> of its radius, over its shadow.</summary>
    static void PointedStar(GuidePainter p, float cx, float cy, float r, int points, float inner, Color c)
    {
        // Two corners per point, an outer and an inner one in turn, so a five-pointed star has
        // ten.
        var pts = new (float, float)[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Begins at the top and moves on by half a point's angle each time. With five points
            // corner 0 is at -90 degrees on the full radius, corner 1 at -54 degrees on the inner
            // one. Even corners must be the outer ones for a tip to point up.
            float a = -MathF.PI / 2 + i * MathF.PI / points, rr = i % 2 == 0 ? r : r * inner;
            pts[i] = (cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        // The same outline in a darker shade, moved 2 right and 3 down, is painted first so that
        // its edge shows below the star. The shift is in pixels and does not grow with the radius.
        p.Polygon(Shade(c, 0.75f), pts.Select(q => (q.Item1 + 2, q.Item2 + 3)).ToArray());
        p.Polygon(c, pts);
    }

    /// <summary>
    /// The two strokes share the corner at 0.1 of the radius left and 0.35 below the centre; moving
    /// it means changing the end of the first and the start of the second.
    /// </summary>
    static void Tick(GuidePainter p, float cx, float cy, float r)
    {
        p.Ball(cx, cy, r, Hex("#4CC38A"));
        p.Capsule(cx - r * 0.45f, cy, cx - r * 0.1f, cy + r * 0.35f, r * 0.13f, Color.white);
        p.Capsule(cx - r * 0.1f, cy + r * 0.35f, cx + r * 0.5f, cy - r * 0.35f, r * 0.13f, Color.white);
    }

    static void Coin(GuidePainter p, float cx, float cy, float r)
    {
        p.Ball(cx, cy, r, Hex("#F5C242"));
        // The ring's width of 3 is fixed while its radius follows the coin, so it looks heavier on
        // small coins.
        p.Ring(cx, cy, r * 0.6f, 3, Shade(Hex("#F5C242"), 0.75f));
    }

    /// <summary>
    /// Painted from the outside in, since each shape has to cover the middle of the one before:
    /// dark rim, white, iris, pupil, glint. The rim is what the dark ellipse shows beyond the
    /// white, 4 on each side at scale 1.
    /// </summary>
    static void Eye(GuidePainter p, float cx, float cy, float s)
    {
        p.Ellipse(cx, cy, 46 * s, 28 * s, Hex("#2B2B3A"));
        p.Ellipse(cx, cy, 42 * s, 24 * s, Color.white);
        p.Circle(cx, cy, 17 * s, Hex("#4A8FE0"));
        p.Circle(cx, cy, 8 * s, Hex("#1E2230"));
        p.Circle(cx - 5 * s, cy - 6 * s, 4 * s, Color.white);
    }

    /// <summary>
    /// Builds the question mark from a ring that is partly covered again, so the order matters:
    /// disc, ring, patch, then stem and dot. The colour should be opaque, or the covered part of
    /// the ring would show through.
    /// </summary>
    static void Question(GuidePainter p, float cx, float cy, float r, Color c)
    {
        p.Ball(cx, cy, r, c);
        p.Ring(cx, cy - r * 0.18f, r * 0.3f, r * 0.14f, Color.white);
        // Covers the lower left quarter of the white ring with the disc's colour, which opens the
        // ring into a hook. The stem below starts near the ring's lowest point, so it must be
        // painted after this patch.
        p.RoundRect(cx - r * 0.45f, cy - r * 0.18f, r * 0.45f, r * 0.38f, 0, c);
        p.Capsule(cx, cy + r * 0.1f, cx, cy + r * 0.22f, r * 0.07f, Color.white);
        p.Circle(cx, cy + r * 0.5f, r * 0.09f, Color.white);
    }

    /// <summary>
    /// The given point is the centre of the head and r its radius; the body reaches down to 2.3
    /// times r below that point. With r 55 at height 150 the figure ends at about 276, so leave
    /// that room when placing one.
    /// </summary>
    static void Person(GuidePainter p, float cx, float cy, float r, string skin, string hair, string shirt, int style)
    {
        p.Shadow(cx, cy + r * 2.3f, r * 1.1f, r * 0.18f);
        p.RoundRect(cx - r, cy + r * 0.9f, r * 2, r * 1.4f, r * 0.6f, Hex(shirt));
        p.Circle(cx, cy, r + 3, Shade(Hex(skin), 0.7f));
        p.Circle(cx, cy, r, Hex(skin));
        // Style 0 is a cap of hair, 1 adds a strand down each side, and any other number gives a
        // brimmed hat in the hair colour. This comes before the eyes so that long hair cannot
        // cover them.
        switch (style)
        {
            case 0: p.Ellipse(cx, cy - r * 0.6f, r * 1.05f, r * 0.5f, Hex(hair)); break;
            case 1:
                p.Ellipse(cx, cy - r * 0.55f, r * 1.1f, r * 0.6f, Hex(hair));
                p.RoundRect(cx - r * 1.1f, cy - r * 0.5f, r * 0.4f, r * 1.5f, r * 0.2f, Hex(hair));
                p.RoundRect(cx + r * 0.7f, cy - r * 0.5f, r * 0.4f, r * 1.5f, r * 0.2f, Hex(hair));
                break;
            default:
                p.RoundRect(cx - r * 0.9f, cy - r * 1.3f, r * 1.8f, r * 0.6f, r * 0.2f, Hex(hair));
                p.RoundRect(cx - r * 1.2f, cy - r * 0.8f, r * 2.4f, r * 0.18f, r * 0.09f, Shade(Hex(hair), 0.8f));
                break;
        }
        p.Ellipse(cx - r * 0.35f, cy + r * 0.1f, r * 0.15f, r * 0.19f, Color.white);
        p.Ellipse(cx + r * 0.35f, cy + r * 0.1f, r * 0.15f, r * 0.19f, Color.white);
        // The pupils sit 0.02 of the radius right of the centre of the whites and a little below
        // it, which gives both eyes the same glance.
        p.Circle(cx - r * 0.33f, cy + r * 0.13f, r * 0.08f, Hex("#2B2B3A"));
        p.Circle(cx + r * 0.37f, cy + r * 0.13f, r * 0.08f, Hex("#2B2B3A"));
        p.Capsule(cx - r * 0.2f, cy + r * 0.52f, cx + r * 0.2f, cy + r * 0.52f, r * 0.05f, Hex("#A0524A"));
        // Glasses belong to style 2 alone, though the hat above goes to every style from 2 on.
        if (style == 2)
        {
            p.Ring(cx - r * 0.35f, cy + r * 0.12f, r * 0.24f, 3, Hex("#2B2B3A"));
            p.Ring(cx + r * 0.35f, cy + r * 0.12f, r * 0.24f, 3, Hex("#2B2B3A"));
        }
    }

    /// <summary>
    /// Draws a letter as strokes in a box from -1 to 1 both ways around the centre, so that no font
    /// is needed. At scale 1.6 a unit is 22.4 across and 32 down, with a stroke size of 7.2 that
    /// adds a little beyond the box.
    /// </summary>
    static void Letter(GuidePainter p, char letter, float cx, float cy, float s, Color c)
    {
        float w = 14 * s, h = 20 * s, t = 4.5f * s;
        void L(float x0, float y0, float x1, float y1) => p.Capsule(cx + x0 * w, cy + y0 * h, cx + x1 * w, cy + y1 * h, t, c);
        switch (letter)
        {
            case 'A': L(-1, 1, 0, -1); L(0, -1, 1, 1); L(-0.5f, 0.2f, 0.5f, 0.2f); break;
            case 'T': L(-1, -1, 1, -1); L(0, -1, 0, 1); break;
            case 'E': L(-0.8f, -1, -0.8f, 1); L(-0.8f, -1, 0.8f, -1); L(-0.8f, 0, 0.5f, 0); L(-0.8f, 1, 0.8f, 1); break;
            case 'L': L(-0.7f, -1, -0.7f, 1); L(-0.7f, 1, 0.8f, 1); break;
            case 'H': L(-0.8f, -1, -0.8f, 1); L(0.8f, -1, 0.8f, 1); L(-0.8f, 0, 0.8f, 0); break;
            // Every letter without a case of its own gets this shape, a D, without any error. A
            // word with a new letter therefore needs a new case first.
            default: L(-0.9f, -1, -0.9f, 1); L(-0.9f, -1, 0.4f, -1); L(0.4f, -1, 0.9f, -0.4f); L(0.9f, -0.4f, 0.9f, 0.4f); L(0.9f, 0.4f, 0.4f, 1); L(0.4f, 1, -0.9f, 1); break;
        }
    }

    // ---- the activities -----------------------------------------------------------------------------------------

    static void TapTest(GuidePainter p, int page)
    {
        p.VerticalGradient(Hex("#3B5FA8"), Hex("#1F2F5A"));
        for (int i = 0; i < 6; i++) p.Circle(80 + i * 120, 60 + (i % 2) * 30, 6, Alpha(Color.white, 0.25f));
        // The last page shares just the background: it shows the headband, a meter and a rising
        // arrow, and returns before the button is painted.
        if (page == 2)
        {
            p.HeadWithHeadband(250, 190, 90);
            p.Meter(470, 80, 60, 260, 0.8f);
            p.Arrow(580, 300, 580, 110, 22, Hex("#5BE0B0"));
            return;
        }
        p.Shadow(360, 360, 150, 22);
        p.Circle(360, 220, 138, Hex("#1A2540"));
        p.Ball(360, 210, 125, Hex("#5B8DEF"));
        p.Ring(360, 210, 92, 6, Alpha(Color.white, 0.5f));
        // The button is common to the first two pages. Page 0 adds the hand alone, drawn larger;
        // the other adds the clock and a column of five ticks, with the hand last so that it lies
        // over the button.
        if (page == 0)
        {
            p.Hand(380, 230, 1.2f);
            return;
        }
        p.Clock(600, 120, 70, 0.7f, Hex("#E8735A"));
        for (int i = 0; i < 5; i++) Tick(p, 90, 70 + i * 62, 24);
        p.Hand(380, 230, 1.0f);
    }

    static void FastClicker(GuidePainter p, int page)
    {
        p.VerticalGradient(Hex("#5A2430"), Hex("#2A1018"));
        p.Shadow(360, 370, 160, 24);
        // The base comes before the button, which hides the middle of its upper edge.
        p.RoundRect(220, 250, 280, 110, 40, Hex("#3A3A48"));
        p.Ball(360, 230, 120, Hex("#D84B4B"));
        if (page == 0)
        {
            p.Hand(385, 240, 1.2f);
            for (int i = 0; i < 3; i++) Star(p, 150 + i * 28, 90 + i * 40, 16, Hex("#F5C242"));
            return;
        }
        p.Clock(600, 130, 75, 0.35f, Hex("#F5A542"));
        p.Hand(385, 240, 1.0f);
    }

    /// <summary>
    /// The given point is the middle of the piece; plate and shadow lie below it. A roll is three
    /// circles one inside the other with the topping as the core, the other kind a block of rice
    /// with the topping overlapping its upper edge.
    /// </summary>
    static void Sushi(GuidePainter p, float cx, float cy, string topping, bool roll)
    {
        p.Shadow(cx, cy + 30, 46, 10);
        p.Ellipse(cx, cy + 16, 54, 18, Hex("#D8DDE6"));
        if (roll)
        {
            p.Circle(cx, cy, 30, Hex("#1F3B2A"));
            p.Circle(cx, cy, 24, Hex("#FAF7F0"));
            p.Circle(cx, cy, 11, Hex(topping));
        }
        else
        {
            p.RoundRect(cx - 36, cy - 6, 72, 28, 12, Hex("#FAF7F0"));
            p.RoundRect(cx - 40, cy - 20, 80, 24, 12, Hex(topping));
            p.Capsule(cx - 26, cy - 12, cx + 26, cy - 12, 2, Alpha(Color.white, 0.6f));
        }
    }

    static void SushiRecall(GuidePainter p, int page)
    {
        Indoor(p, "#E9D7B8", "#B07A4F");
        p.RoundRect(20, 230, 680, 90, 20, Hex("#55606E"));
        p.RoundRect(20, 236, 680, 70, 18, Hex("#7A8796"));
        for (int i = 0; i < 8; i++) p.Capsule(50 + i * 86, 300, 80 + i * 86, 300, 3, Hex("#55606E"));
        string[] toppings = { "#F08A5D", "#E8465A", "#F5C242", "#F08A5D" };
        // Four pieces stand on the belt, the odd ones being rolls. The question page below takes
        // the first three toppings and again makes the second a roll, so the pieces look the same
        // on both pages; keep the two loops in step.
        if (page == 0)
        {
            for (int i = 0; i < 4; i++) Sushi(p, 110 + i * 170, 240, toppings[i], i % 2 == 1);
            Eye(p, 360, 110, 1.4f);
            p.Arrow(640, 180, 540, 180, 14, Hex("#E8735A"));
            return;
        }
        Question(p, 360, 110, 60, Hex("#E8735A"));
        for (int i = 0; i < 3; i++) Sushi(p, 190 + i * 170, 250, toppings[i], i == 1);
        p.Hand(360, 260, 0.9f);
    }

    static void Bicycle(GuidePainter p, int page)
    {
        Sky(p);
        Cloud(p, 80, 70, 1);
        Cloud(p, 520, 50, 0.8f);
        Hills(p);
        // The point by which the whole bicycle is placed: by is the height of the wheel centres
        // and bx lies midway between them. Moving bx from 300 to 420 shifts wheels, frame, rider
        // and shadow together.
        float bx = page == 0 ? 300 : 420, by = 280;
        // On page 0 the coins run from x 470 to 635, ahead of the rider; on page 1 from 160 to
        // 325, behind the rider who has moved on.
        for (int i = 0; i < 4; i++) Coin(p, (page == 0 ? 470 : 160) + i * 55, 200 - (i % 2) * 20, 16);
        p.Shadow(bx, by + 36, 90, 10);
        foreach (var wx in new[] { bx - 55, bx + 55 })
        {
            p.Ring(wx, by, 34, 8, Hex("#2B2B3A"));
            p.Circle(wx, by, 6, Hex("#8A94A6"));
        }
        p.Capsule(bx - 55, by, bx - 5, by - 45, 5, Hex("#4CAF7A"));
        p.Capsule(bx - 5, by - 45, bx + 45, by - 45, 5, Hex("#4CAF7A"));
        p.Capsule(bx + 45, by - 45, bx + 55, by, 5, Hex("#4CAF7A"));
        p.Capsule(bx - 5, by - 45, bx, by, 5, Hex("#4CAF7A"));
        p.Capsule(bx - 12, by - 95, bx - 2, by - 45, 12, Hex("#E8735A"));
        p.Circle(bx - 10, by - 118, 20, Hex("#F2C29B"));
        p.Ellipse(bx - 10, by - 132, 22, 12, Hex("#3FA9D6"));
        if (page == 1)
        {
            p.HeadWithHeadband(120, 140, 55);
            p.Meter(200, 80, 32, 160, 0.85f);
            p.Arrow(bx + 90, by - 60, bx + 200, by - 60, 16, Hex("#FFFFFF"));
        }
    }

    /// <summary>
    /// The flag changes the snout and nothing else: a smaller one in a darker body colour instead
    /// of a wide pale one. The other differences between animals come from the two colours passed
    /// in.
    /// </summary>
    static void Animal(GuidePainter p, float cx, float cy, string body, string ear, bool pig)
    {
        p.Shadow(cx, cy + 48, 50, 9);
        p.Ellipse(cx, cy + 14, 48, 34, Shade(Hex(body), 0.7f));
        p.Ellipse(cx, cy + 12, 45, 31, Hex(body));
        p.Circle(cx, cy - 28, 30, Hex(body));
        p.Ellipse(cx - 24, cy - 52, 10, 14, Hex(ear));
        p.Ellipse(cx + 24, cy - 52, 10, 14, Hex(ear));
        p.Ellipse(cx, cy - 18, pig ? 14 : 16, pig ? 10 : 11, pig ? Shade(Hex(body), 0.85f) : Hex("#F4D6C4"));
        p.Circle(cx - 12, cy - 36, 5, Hex("#2B2B3A"));
        p.Circle(cx + 12, cy - 36, 5, Hex("#2B2B3A"));
        p.Circle(cx - 13, cy - 38, 1.6f, Color.white);
        p.Circle(cx + 11, cy - 38, 1.6f, Color.white);
    }

    static void Farmhouse(GuidePainter p, int page)
    {
        Sky(p, "#A7D8F0", "#E7F6FF");
        Hills(p, "#B4D89A", "#8CC152");
        p.RoundRect(480, 120, 200, 200, 10, Hex("#C0392B"));
        p.Polygon(Hex("#8E2A20"), (470, 130), (580, 50), (690, 130));
        p.RoundRect(550, 220, 60, 100, 6, Hex("#F3E3C3"));
        p.Capsule(550, 220, 610, 320, 4, Hex("#C0392B"));
        p.Capsule(610, 220, 550, 320, 4, Hex("#C0392B"));
        Animal(p, 110, 290, "#FFFFFF", "#E0E0E0", false);
        Animal(p, 240, 300, "#F6B6C1", "#E9909F", true);
        // The third place, at x 380, is what the two pages differ in: a question mark first, then
        // the animal that belongs there with a star and the hand.
        if (page == 1)
        {
            Animal(p, 380, 290, "#D9A066", "#B07A4F", false);
            Star(p, 380, 200, 24, Hex("#F5C242"));
            p.Hand(400, 290, 0.85f);
        }
        else
        {
            Question(p, 380, 240, 44, Hex("#F2B441"));
        }
    }

    /// <summary>The two task cards side by side, each with its timer bar: the shell game and the bubbles; on page 1 the shell is tapped and solved.</summary>
    static void Multitask(GuidePainter p, int page)
    {
        p.VerticalGradient(Hex("#3C2E6B"), Hex("#211A40"));
        // Takes the pictures from the activity's own art, so the guide shows the shells and
        // bubbles as that art draws them.
        Texture2D Art(string name) => VadarozozOzavizArt.instance.Get(name).texture;
        // The filled parts of the two timer bars, left and right. Both are lower on page 1 to show
        // that time has gone by; at 0.85 the bar is about 233 of its 274 wide.
        float[] bars = page == 0 ? new[] { 0.85f, 0.6f } : new[] { 0.55f, 0.3f };
        for (int i = 0; i < 2; i++)
        {
            float x = 36 + i * 330;
            p.RoundRect(x, 34, 318, 352, 26, Hex("#5A4E96"));
            p.RoundRect(x + 3, 37, 312, 346, 24, Hex("#3A3170"));
            p.RoundRect(x + 22, 56, 274, 14, 7, Hex("#1C1638"));
            p.RoundRect(x + 22, 56, 274 * bars[i], 14, 7, Hex("#4FC3A1"));
        }
        // The shell game: first the ball is shown under the middle shell; after the shuffle the tapped shell lifts.
        p.RoundRect(66, 262, 258, 26, 13, Hex("#2A2452"));
        for (int k = 0; k < 3; k++)
        {
            // On page 0 all three shells are raised, on page 1 just the middle one that was
            // tapped. Raised means 46 higher, at 150 instead of 196.
            bool lifted = page == 0 || k == 1;
            p.Picture(Art("Shell"), 72 + k * 84, lifted ? 150 : 196, 78, 65);
        }
        // The ball's middle, 175 plus 20, is 195, the same as that of the middle shell at 156 plus
        // 39. Moving the shells means moving the ball too.
        p.Picture(Art("Ball"), 175, 236, 40, 40);
        // The bubbles rising through the other card.
        float[][] bubbles = { new[] { 440f, 250, 52 }, new[] { 540f, 180, 40 }, new[] { 600f, 300, 60 }, new[] { 470f, 120, 34 } };
        // The three numbers are the bubble's centre and its diameter, so half the diameter is
        // taken off to get the corner Picture needs. On page 1 the bubbles are 40 higher, as if
        // they had risen since page 0.
        foreach (var b in bubbles) p.Picture(Art("Bubble"), b[0] - b[2] / 2, b[1] - b[2] / 2 + (page == 1 ? -40 : 0), b[2], b[2]);
        if (page == 1)
        {
            p.Picture(Art("Tick"), 236, 84, 84, 84);
            p.Hand(236, 178, 0.9f);
        }
    }

    static void Helicopter(GuidePainter p, int page)
    {
        Sky(p, "#7EC8F0", "#D9F1FF");
        Cloud(p, 300, 70, 1.1f);
        Cloud(p, 560, 120, 0.7f);
        p.VerticalGradient(Hex("#6DBA7E"), Hex("#4E9A62"), 340, Height);
        // Two equal landing pads, each marked with an H made of two uprights and a bar.
        foreach (var hx in new[] { 110f, 600f })
        {
            p.Shadow(hx, 345, 80, 10);
            p.RoundRect(hx - 75, 320, 150, 28, 10, Hex("#8A94A6"));
            p.RoundRect(hx - 75, 320, 150, 20, 10, Hex("#B6BFCC"));
            p.Capsule(hx - 14, 326, hx - 14, 342, 3, Hex("#F5C242"));
            p.Capsule(hx + 14, 326, hx + 14, 342, 3, Hex("#F5C242"));
            p.Capsule(hx - 14, 334, hx + 14, 334, 3, Hex("#F5C242"));
        }
        // The flight from pad to pad: in the air between them on page 0, over the right pad on
        // page 1. There the skids, 44 below the centre, come to 314, just above the pad's top at
        // 320.
        float cx = page == 0 ? 300 : 560, cy = page == 0 ? 170 : 270;
        // The shadow keeps the height of the ground and follows the helicopter sideways alone,
        // which makes it look airborne on page 0.
        p.Shadow(cx, 345, 60, 8);
        p.Capsule(cx - 110, cy - 45, cx + 70, cy - 45, 4, Hex("#3A3A48"));
        p.Capsule(cx, cy - 45, cx, cy - 25, 4, Hex("#3A3A48"));
        p.Capsule(cx - 40, cy + 2, cx - 130, cy - 10, 10, Hex("#D9534F"));
        p.Ellipse(cx - 135, cy - 14, 12, 22, Hex("#3A3A48"));
        p.Ellipse(cx, cy, 60, 38, Shade(Hex("#3FA9D6"), 0.75f));
        p.Ellipse(cx - 2, cy - 3, 57, 34, Hex("#3FA9D6"));
        p.Ellipse(cx + 22, cy - 8, 24, 18, Hex("#D9F4FF"));
        p.Capsule(cx - 40, cy + 44, cx + 40, cy + 44, 4, Hex("#3A3A48"));
        p.Capsule(cx - 25, cy + 34, cx - 25, cy + 44, 3, Hex("#3A3A48"));
        p.Capsule(cx + 25, cy + 34, cx + 25, cy + 44, 3, Hex("#3A3A48"));
        if (page == 0)
        {
            p.HeadWithHeadband(600, 205, 48);
            p.Arrow(cx + 95, cy + 60, cx + 95, cy - 40, 16, Hex("#FFFFFF"));
        }
        else Tick(p, 640, 200, 28);
    }

    static void WordTiles(GuidePainter p, int page)
    {
        p.VerticalGradient(Hex("#F6E1E8"), Hex("#E7B9C8"));
        char[] word = { 'T', 'A', 'L', 'E' };
        for (int i = 0; i < 4; i++)
        {
            float x = 150 + i * 110;
            p.RoundRect(x, 90, 90, 100, 16, Hex("#C9758F"));
            p.RoundRect(x + 4, 94, 82, 92, 14, Hex("#E7A2B7"));
            // Page 1 has the first three letters in their slots and leaves the fourth slot empty
            // for the E, which is still among the loose tiles.
            bool placed = page == 1 && i < 3;
            if (placed)
            {
                // The tile has exactly the slot's rectangle and so covers it completely; slot and
                // tile sizes have to change together.
                p.Tile(x, 90, 90, 100, 16, Hex("#FFF6E8"));
                Letter(p, word[i], x + 45, 137, 1.6f, Hex("#D6587E"));
            }
        }
        // Page 0 offers the letters of the word in another order. Page 1 has the missing E and an
        // H that does not belong to the word. Letter must know each of them, or it would show a D.
        char[] loose = page == 0 ? new[] { 'E', 'T', 'L', 'A' } : new[] { 'E', 'H' };
        for (int i = 0; i < loose.Length; i++)
        {
            float x = 130 + i * 130 + (i % 2) * 20, y = 260 + (i % 2) * 30;
            p.Tile(x, y, 90, 100, 16, Hex("#FFF6E8"));
            Letter(p, loose[i], x + 45, y + 47, 1.6f, Hex("#D6587E"));
        }
        if (page == 1)
        {
            p.Arrow(200, 270, 455, 200, 12, Alpha(Hex("#7A2E48"), 0.8f));
            p.Hand(175, 305, 0.8f);
        }
    }

    /// <summary>
    /// The given point is the middle of the body. The mark is a ring centred slightly up and right
    /// of it, so that it surrounds the head as well.
    /// </summary>
    static void Duck(GuidePainter p, float cx, float cy, bool marked)
    {
        var body = Hex("#F7D34A");
        p.Ellipse(cx, cy + 26, 50, 10, Alpha(Hex("#2E6F9E"), 0.5f));
        p.Ellipse(cx, cy, 46, 28, Shade(body, 0.75f));
        p.Ellipse(cx - 2, cy - 2, 43, 25, body);
        p.Circle(cx + 28, cy - 30, 22, body);
        p.Polygon(Hex("#F08A3C"), (cx + 46, cy - 34), (cx + 68, cy - 26), (cx + 46, cy - 22));
        p.Circle(cx + 34, cy - 36, 5, Hex("#2B2B3A"));
        p.Circle(cx + 33, cy - 38, 1.6f, Color.white);
        p.Ellipse(cx - 10, cy - 4, 20, 10, Tint(body, 0.35f));
        if (marked) p.Ring(cx + 5, cy - 10, 64, 6, Hex("#FF6B6B"));
    }

    static void Ducks(GuidePainter p, int page)
    {
        Sky(p, "#BFE6F7", "#E9F7FF");
        p.VerticalGradient(Hex("#58B8A8"), Hex("#2E7F86"), 180, Height);
        for (int i = 0; i < 5; i++) p.Capsule(60 + i * 140, 260 + (i % 2) * 60, 120 + i * 140, 260 + (i % 2) * 60, 3, Alpha(Color.white, 0.35f));
        // The index stands for the duck and the position changes: the marked duck, index 1, is at
        // x 340 on page 0 and at 140 on page 1. Its height stays at 300 because that depends on
        // the index.
        float[] xs = page == 0 ? new[] { 140f, 340, 560 } : new[] { 560f, 140, 340 };
        // The mark shows on page 0 alone. Page 1 has the same ducks in new places without it, and
        // the hand below lies on the one that had it.
        for (int i = 0; i < 3; i++) Duck(p, xs[i], 230 + (i % 2) * 70, page == 0 && i == 1);
        if (page == 1) p.Hand(170, 320, 0.85f);
        else Eye(p, 620, 80, 0.9f);
    }

    static void Shopping(GuidePainter p, int page)
    {
        Indoor(p, "#F3E4CC", "#C98B3C");
        if (page == 0)
        {
            for (int s = 0; s < 2; s++) p.RoundRect(40, 90 + s * 110, 360, 14, 6, Hex("#8A5A2B"));
            string[] goods = { "#E8465A", "#F5C242", "#4CAF7A", "#3FA9D6", "#F08A5D", "#9C6ADE" };
            for (int i = 0; i < 6; i++)
            {
                // Three goods to a shelf, the remainder choosing the column and the whole division
                // the row. The tile's bottom edge, at 90 and 200, is exactly the top of its shelf,
                // so tile height, row step and shelf step depend on one another.
                float x = 70 + (i % 3) * 115, y = 40 + (i / 3) * 110;
                p.Tile(x, y, 70, 50, 10, Hex(goods[i]));
                p.RoundRect(x + 40, y + 40, 44, 22, 6, Hex("#FFF6E8"));
                p.Circle(x + 48, y + 51, 3, Hex("#8A5A2B"));
            }
        }
        // The cart is placed by its middle and moves left on page 1 to make room for the
        // purse-coloured panel with the coins.
        float cx = page == 0 ? 540 : 250;
        p.Shadow(cx, 360, 110, 12);
        p.Polygon(Hex("#8A94A6"), (cx - 110, 220), (cx + 110, 220), (cx + 85, 320), (cx - 85, 320));
        // A lighter basket set about 10 inside the darker one, leaving the dark one visible as a
        // rim.
        p.Polygon(Hex("#B6BFCC"), (cx - 100, 228), (cx + 100, 228), (cx + 79, 312), (cx - 79, 312));
        p.Capsule(cx - 130, 195, cx - 110, 222, 6, Hex("#5A6472"));
        foreach (var wx in new[] { cx - 70, cx + 70 }) p.Ball(wx, 345, 16, Hex("#3A3A48"));
        // The two goods have colours that are also on the shelves of page 0. Their heights differ
        // but both end at 225, just below the basket's rim at 220.
        p.Tile(cx - 70, 170, 60, 55, 10, Hex("#E8465A"));
        p.Tile(cx + 5, 180, 60, 45, 10, Hex("#4CAF7A"));
        if (page == 1)
        {
            p.RoundRect(430, 120, 250, 170, 18, Hex("#6B4A2B"));
            p.RoundRect(440, 130, 230, 150, 14, Hex("#8A5A2B"));
            for (int i = 0; i < 4; i++) Coin(p, 480 + i * 48, 200 + (i % 2) * 14, 20);
            Tick(p, 640, 110, 30);
        }
    }

    /// <summary>0: the field turns round the ship as gems and rocks fall; 1: the arrow keys and buttons steer; 2: gems bring points, rocks and missed gems cost them.</summary>
    static void Ship(GuidePainter p, int page)
    {
        p.VerticalGradient(Hex("#1B2350"), Hex("#0B1030"));
        // A fixed scatter in place of random numbers, so the picture is the same on every run:
        // multiples of 137 and 89 wrap at the canvas edges, star 6 landing at (102, 114). The
        // radius goes through 1.5, 2.5 and 3.5.
        for (int i = 0; i < 30; i++) p.Circle((i * 137) % Width, (i * 89) % Height, 1.5f + i % 3, Alpha(Color.white, 0.5f));
        p.Ring(360, 210, 170, 10, Hex("#6A7FDB"));
        p.Ring(360, 210, 150, 3, Alpha(Hex("#6A7FDB"), 0.5f));
        // The ship's position, the same on all pages. The ship is painted at the very end, after
        // the page's own shapes, so it lies over the ring and whatever comes near it.
        float cx = 360, cy = 250;
        if (page == 0)
        {
            // The two arrows lie on opposite sides of the ring, one pointing down and the other
            // up, so together they read as a clockwise turn.
            p.Arrow(540, 100, 575, 160, 14, Hex("#F5C242"));
            p.Arrow(180, 320, 145, 260, 14, Hex("#F5C242"));
            Gem(p, 300, 90, 20);
            p.Ball(420, 120, 22, Hex("#8A94A6"));
            p.Arrow(300, 120, 300, 150, 6, Alpha(Color.white, 0.6f));
            p.Arrow(420, 150, 420, 180, 6, Alpha(Color.white, 0.6f));
        }
        else if (page == 1)
        {
            Gem(p, 290, 120, 20);
            p.Ball(400, 110, 22, Hex("#8A94A6"));
            p.Arrow(330, 310, 270, 310, 10, Hex("#F5C242"));
            Key(p, 92, 330, false);
            Key(p, 628, 330, true);
        }
        else
        {
            Gem(p, cx, cy - 95, 22);
            Plus(p, cx + 60, cy - 100, Hex("#4CC38A"));
            p.Ball(230, 130, 24, Hex("#8A94A6"));
            Minus(p, 180, 130);
            // The gem low on the right, past the ship, stands for a missed one and gets a minus
            // just like the rock; the gem at the ship's nose gets the plus.
            Gem(p, 470, 330, 16);
            Minus(p, 520, 330);
            for (int i = 0; i < 5; i++) p.RoundRect(560 + i * 26, 40, 18, 30, 6, i < 4 ? Hex("#5FD4F4") : Hex("#3A4660"));
        }
        p.Polygon(Shade(Hex("#E8EEF8"), 0.7f), (cx, cy - 60), (cx + 38, cy + 40), (cx, cy + 22), (cx - 38, cy + 40));
        // The lighter hull is the same outline drawn 6 in from the dark one at the nose, which
        // remains as its edge.
        p.Polygon(Hex("#E8EEF8"), (cx, cy - 54), (cx + 32, cy + 34), (cx, cy + 18), (cx - 32, cy + 34));
        p.Circle(cx, cy - 6, 11, Hex("#3FA9D6"));
        p.Ellipse(cx, cy + 42, 10, 18, Hex("#F08A3C"));
    }

    /// <summary>
    /// The radius is measured to the top and the sides; the lower tip reaches 1.1 times as far. The
    /// lighter polygon covers the upper part alone and gives the cut stone its top face.
    /// </summary>
    static void Gem(GuidePainter p, float cx, float cy, float r)
    {
        p.Polygon(Shade(Hex("#4FD8F0"), 0.7f), (cx, cy - r), (cx + r, cy), (cx, cy + r * 1.1f), (cx - r, cy));
        p.Polygon(Hex("#7FE6F7"), (cx, cy - r), (cx + r * 0.8f, cy - r * 0.05f), (cx, cy + r * 0.3f), (cx - r * 0.8f, cy - r * 0.05f));
        p.Circle(cx - r * 0.3f, cy - r * 0.35f, r * 0.15f, Alpha(Color.white, 0.8f));
    }

    /// <summary>An arrow key: a key cap with its arrow, left or right.</summary>
    static void Key(GuidePainter p, float cx, float cy, bool right)
    {
        p.Tile(cx - 38, cy - 34, 76, 68, 12, Hex("#3A4660"));
        // The sign mirrors the arrow about the middle of the key: to the right it runs from 20
        // left of it to 22 right of it, and to the left the other way round.
        float d = right ? 1 : -1;
        p.Arrow(cx - d * 20, cy - 3, cx + d * 22, cy - 3, 10, Color.white);
    }

    static void Plus(GuidePainter p, float cx, float cy, Color c)
    {
        p.Capsule(cx - 14, cy, cx + 14, cy, 5, c);
        p.Capsule(cx, cy - 14, cx, cy + 14, 5, c);
    }

    static void Minus(GuidePainter p, float cx, float cy) => p.Capsule(cx - 14, cy, cx + 14, cy, 5, Hex("#E8553F"));

    static void Garden(GuidePainter p, int page)
    {
        Sky(p, "#BDE8F5", "#F0FAFF");
        p.VerticalGradient(Hex("#9B6B43"), Hex("#6E4A2E"), 250, Height);
        for (int i = 0; i < 3; i++)
        {
            float x = 130 + i * 230;
            // The beds stand for three stages: the left one holds a sprout that has flowered by
            // page 1, the middle one is empty and turns dry on page 1, and the right one flowers
            // on both pages.
            bool dry = page == 1 && i == 1;
            p.Ellipse(x, 300, 90, 30, dry ? Hex("#C9A27A") : Hex("#5A3B24"));
            if (i == 0) { p.Capsule(x, 300, x, 230, 5, Hex("#4CAF7A")); p.Ellipse(x - 18, 255, 18, 8, Hex("#4CAF7A")); }
            if (i == 2 || (page == 1 && i == 0))
            {
                p.Capsule(x, 300, x, 200, 5, Hex("#4CAF7A"));
                // Five petals around the centre, 1.256 radians being about a fifth of a full turn.
                // Another number of petals needs another angle.
                for (int k = 0; k < 5; k++) p.Circle(x + MathF.Cos(k * 1.256f) * 18, 190 + MathF.Sin(k * 1.256f) * 18, 13, Hex("#F6A5C0"));
                p.Circle(x, 190, 11, Hex("#F5C242"));
            }
        }
        if (page == 0)
        {
            p.Tile(300, 80, 80, 100, 10, Hex("#8CC152"));
            p.Circle(340, 125, 18, Hex("#FFF6E8"));
            p.Hand(340, 150, 0.8f);
            return;
        }
        p.RoundRect(310, 90, 110, 70, 20, Hex("#3FA9D6"));
        p.Capsule(420, 110, 470, 80, 8, Hex("#3FA9D6"));
        p.Ring(300, 120, 28, 8, Hex("#2E7FB0"));
        // The drops go left as they fall, from (462, 140) to (396, 230), towards the dry bed in
        // the middle at x 360.
        for (int i = 0; i < 4; i++) p.Ellipse(462 - i * 22, 140 + i * 30, 5, 9, Hex("#7FD0F5"));
    }

    /// <summary>
    /// As the game draws it: cars drive east on the lower lane and north on the right one, each road's light at the
    /// corner where its cars arrive, lying along the cross road for the east-bound cars. 0: the east-bound car waits
    /// at red with its patience bar; 1: a tap gives it green and stops the other road; 2: a crossing with its
    /// pedestrian light, people walking while the car waits.
    /// </summary>
    static void Junction(GuidePainter p, int page)
    {
        p.VerticalGradient(Hex("#7BB36B"), Hex("#5E9652"));
        p.RoundRect(0, 150, Width, 120, 0, Hex("#4A4F5C"));
        p.RoundRect(430, 0, 140, Height, 0, Hex("#4A4F5C"));
        // The first flag is true on page 2 as well, so the conditions below that mean page 1 alone
        // also ask for no crossing.
        bool across = page >= 1, crossing = page == 2;
        for (int i = 0; i < 7; i++)
        {
            float x = 20 + i * 100;
            // Leaves out the lane dashes that would overlap the cross road, 430 to 570, or on page
            // 2 the crossing, 150 to 240. A dash is 50 long: the one at 420 ends at 470 and is
            // left out, the one at 620 stays.
            bool hidden = (x + 50 > 430 && x < 570) || (crossing && x + 50 > 150 && x < 240);
            if (!hidden) p.RoundRect(x, 206, 50, 8, 4, Hex("#F5F5F5"));
        }
        // The heights are listed by hand to leave the other road free, which takes up 150 to 270.
        foreach (float y in new float[] { 10, 80, 300, 370 }) p.RoundRect(496, y, 8, 40, 4, Hex("#F5F5F5"));
        if (crossing)
            for (int i = 0; i < 5; i++) p.RoundRect(160, 158 + i * 22, 70, 12, 3, Hex("#F5F5F5"));
        // The east-bound car on the lower lane, and the north-bound one on the right lane.
        float carX = crossing ? 26 : across ? 330 : 290;
        // The car is 120 long, so its front is at 410 on page 0, short of the cross road at 430,
        // at 450 on page 1, already entering it, and at 146 on page 2, before the stripes that
        // begin at 160.
        p.Shadow(carX + 60, 262, 60, 8);
        p.RoundRect(carX, 222, 120, 42, 16, Shade(Hex("#E06C4F"), 0.75f));
        p.RoundRect(carX, 220, 120, 38, 16, Hex("#E06C4F"));
        p.RoundRect(carX + 74, 226, 30, 26, 8, Hex("#CDEBFA"));
        // On page 1 the north-bound car stands at 310, below the junction whose lower edge is 270.
        // On the other pages it is at 190, driving through.
        float busY = across && !crossing ? 310 : 190;
        p.RoundRect(512, busY, 44, 96, 16, Shade(Hex("#3FA9D6"), 0.75f));
        p.RoundRect(512, busY, 44, 92, 16, Hex("#3FA9D6"));
        p.RoundRect(518, busY + 8, 32, 22, 8, Hex("#CDEBFA"));
        // Both heads take their state from this one value, the second one reversed, so the two
        // roads cannot both show green in a picture.
        bool eastGreen = across && !crossing;
        // The east-bound road's head lies along the road, red at the junction end.
        p.RoundRect(300, 282, 120, 40, 14, Hex("#2B2B3A"));
        Lamp(p, 322, 302, Hex("#4CE08A"), eastGreen);
        Lamp(p, 360, 302, Hex("#F5B83A"), false);
        Lamp(p, 398, 302, Hex("#FF5252"), !eastGreen);
        // The north-bound road's head stands upright at its corner.
        p.RoundRect(584, 280, 40, 120, 14, Hex("#2B2B3A"));
        Lamp(p, 604, 302, Hex("#FF5252"), eastGreen);
        Lamp(p, 604, 340, Hex("#F5B83A"), false);
        Lamp(p, 604, 378, Hex("#4CE08A"), !eastGreen);
        if (page == 0)
        {
            // The bar goes with whichever car is waiting: the east-bound one here and on page 2,
            // the north-bound one on page 1. There it is filled least, 0.2, because that road has
            // just been stopped.
            PatienceBar(p, carX + 10, 196, 0.65f);
            p.Arrow(534, 175, 534, 120, 14, Color.white);
            p.Hand(398, 320, 0.8f);
        }
        else if (page == 1)
        {
            p.Arrow(460, 240, 530, 240, 14, Color.white);
            PatienceBar(p, 484, busY - 26, 0.2f);
            p.Hand(322, 320, 0.8f);
        }
        else
        {
            PatienceBar(p, carX + 10, 196, 0.3f);
            // Both figures stand on the middle of the stripes, x 195: one on the road, the other
            // still below its edge at 270.
            Person(p, 195, 184, 14, "#F2C29B", "#5A3B2A", "#F5C242", 0);
            Person(p, 195, 296, 14, "#C68E6A", "#1E1E1E", "#9C6ADE", 1);
            // The pedestrian light stands beside its crossing, showing the walking figure.
            p.RoundRect(244, 66, 40, 64, 12, Hex("#2B2B3A"));
            p.RoundRect(251, 74, 26, 48, 6, Hex("#141821"));
            p.Circle(264, 86, 5, Hex("#4CE08A"));
            p.Capsule(264, 94, 262, 108, 4, Hex("#4CE08A"));
            p.Capsule(262, 108, 256, 118, 3, Hex("#4CE08A"));
            p.Capsule(262, 108, 270, 118, 3, Hex("#4CE08A"));
            p.Hand(264, 128, 0.8f);
        }
    }

    /// <summary>
    /// An unlit lamp is the same near-black whatever colour is passed, so its place in the head is
    /// all that tells it apart. A lit one gets a halo, painted first so that it stays behind the
    /// lamp, and a glint.
    /// </summary>
    static void Lamp(GuidePainter p, float cx, float cy, Color c, bool lit)
    {
        if (lit) p.Circle(cx, cy, 20, Alpha(c, 0.35f));
        p.Circle(cx, cy, 14, lit ? c : Hex("#1A1A24"));
        if (lit) p.Circle(cx - 4, cy - 5, 4, Alpha(Color.white, 0.7f));
    }

    static void PatienceBar(GuidePainter p, float x, float y, float share)
    {
        p.RoundRect(x, y, 100, 18, 9, Hex("#1E2330"));
        // The filled part is 94 at most, which leaves a margin of 3 in the frame: a share of 0.65
        // is about 61 wide. The colour changes above one half, and exactly one half still gets the
        // second colour.
        p.RoundRect(x + 3, y + 3, 94 * share, 12, 6, share > 0.5f ? Hex("#F2B83A") : Hex("#4FC37A"));
    }

    static void Faces(GuidePainter p, int page)
    {
        p.VerticalGradient(Hex("#EBDDF2"), Hex("#C9AEDB"));
        if (page == 0)
        {
            Person(p, 140, 150, 55, "#F2C29B", "#5A3B2A", "#B65FC4", 0);
            Person(p, 360, 150, 55, "#8D5B3E", "#1E1E1E", "#3FA9D6", 1);
            Person(p, 580, 150, 55, "#F6D5BE", "#C9A24A", "#4CAF7A", 2);
            for (int i = 0; i < 3; i++)
            {
                p.Tile(90 + i * 220, 330, 100, 40, 10, Hex("#FFFFFF"));
                p.Capsule(105 + i * 220, 350, 170 + i * 220, 350, 4, Hex("#B65FC4"));
            }
            return;
        }
        // The second person of page 0 again, larger, with the same colours and style, so that the
        // reader recognises the face. Change both calls together.
        Person(p, 200, 160, 70, "#8D5B3E", "#1E1E1E", "#3FA9D6", 1);
        for (int i = 0; i < 3; i++)
        {
            p.Tile(380, 80 + i * 90, 260, 64, 14, Hex("#FFFFFF"));
            p.Capsule(405, 112 + i * 90, 560 - i * 30, 112 + i * 90, 5, Hex("#B65FC4"));
        }
        // Tick and hand are placed on the second of the three answers, whose card spans heights
        // 170 to 234.
        Tick(p, 620, 200, 22);
        p.Hand(470, 200, 0.8f);
    }

    static void Dots(GuidePainter p, int page)
    {
        p.VerticalGradient(Hex("#DDF1FB"), Hex("#B9E2F5"));
        void Grid(float ox, bool drawn, bool partial)
        {
            p.Tile(ox, 70, 280, 280, 22, Hex("#FFFFFF"));
            (int, int)[] path = { (0, 0), (2, 0), (1, 1), (2, 2), (0, 2) };
            // The five path points make four strokes; a partial drawing stops after two. A path
            // point counts columns and rows from 0 at a spacing of 90, so (2, 0) in the left grid
            // is at (270, 120). The dots are painted afterwards and cover the stroke ends.
            int segments = partial ? 2 : 4;
            if (drawn) for (int i = 0; i < segments; i++)
                p.Capsule(ox + 50 + path[i].Item1 * 90, 120 + path[i].Item2 * 90, ox + 50 + path[i + 1].Item1 * 90, 120 + path[i + 1].Item2 * 90, 7, Hex("#47B5E6"));
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 3; x++) p.Ball(ox + 50 + x * 90, 120 + y * 90, 13, Hex("#2E7FB0"), outline: false);
        }
        Grid(40, true, false);
        // On page 0 the right grid has dots alone, and its last argument has no effect because
        // nothing is drawn between them. Page 1 shows it half copied.
        Grid(400, page == 1, true);
        p.Arrow(335, 210, 385, 210, 12, Hex("#2E7FB0"));
        if (page == 1) p.Hand(540, 300, 0.75f);
    }

    /// <summary>The night sky of the star game: the faint field with its grid, stars of several kinds in its cells.</summary>
    static void NightField(GuidePainter p)
    {
        p.VerticalGradient(Hex("#1A2150"), Hex("#0E1330"));
        // Another fixed scatter, painted before the field. The remainders are taken before the
        // multiplication, so the radius goes through 1, 1.6 and 2.2 and the opacity from 0.25 to
        // 0.55.
        for (int i = 0; i < 46; i++) p.Circle((i * 149 + 37) % Width, (i * 83 + 11) % Height, 1 + i % 3 * 0.6f, Alpha(Color.white, 0.25f + i % 4 * 0.1f));
        p.RoundRect(100, 84, 520, 300, 26, Alpha(Hex("#8C99FF"), 0.1f));
        // Four inner lines each way divide the field of 520 by 300 into five by five cells, each
        // 104 by 60.
        for (int i = 1; i < 5; i++)
        {
            p.Capsule(100 + i * 104, 96, 100 + i * 104, 372, 1.2f, Alpha(Hex("#B8C2FF"), 0.22f));
            p.Capsule(112, 84 + i * 60, 608, 84 + i * 60, 1.2f, Alpha(Hex("#B8C2FF"), 0.22f));
        }
    }

    /// <summary>
    /// Centres of cells in the field of NightField: column 2, row 1, counted from 0, gives 100 +
    /// 2.5 * 104 = 360 and 84 + 1.5 * 60 = 174. Both pages read their places from here, so the
    /// rings of page 1 land where the stars of page 0 were; a change of the grid has to be carried
    /// over.
    /// </summary>
    static readonly (float x, float y)[] SkyStars = { (152, 114), (360, 174), (568, 294), (256, 354) };

    static void WhereWasIt(GuidePainter p, int page)
    {
        NightField(p);
        var cream = Hex("#F6F1E1");
        // The prompt over the field: the kind to remember, once a star.
        p.RoundRect(250, 16, 220, 54, 27, Alpha(Hex("#0A0E26"), 0.85f));
        for (int i = 0; i < 3; i++) Star(p, 300 + i * 60, 43, 17, cream);
        if (page == 0)
        {
            foreach (var (x, y) in SkyStars.Take(3)) Star(p, x, y, 26, cream);
            // The other kinds, which the prompt does not ask for: two four-pointed stars and a
            // ball, in the middle of cells that no star uses.
            PointedStar(p, 464, 234, 26, 4, 0.3f, cream);
            PointedStar(p, 152, 294, 24, 4, 0.3f, cream);
            p.Ball(568, 114, 16, cream);
            Eye(p, 62, 44, 0.8f);
            return;
        }
        // The stars have faded: each tap on a place of one of them rings it.
        p.Ring(SkyStars[0].x, SkyStars[0].y, 30, 5, Hex("#F5C242"));
        p.Ring(SkyStars[1].x, SkyStars[1].y, 30, 5, Hex("#F5C242"));
        Tick(p, SkyStars[0].x + 30, SkyStars[0].y - 22, 14);
        Tick(p, SkyStars[1].x + 30, SkyStars[1].y - 22, 14);
        // The first two places are ringed and ticked, and the hand is on its way to the third.
        p.Hand(SkyStars[2].x, SkyStars[2].y, 0.75f);
        Question(p, 62, 44, 24, Hex("#6A7FDB"));
    }

    static void Book(GuidePainter p, int page)
    {
        p.VerticalGradient(Hex("#FBE7C6"), Hex("#F2C98A"));
        if (page == 0)
        {
            p.Shadow(360, 370, 260, 20);
            // The middle of each long edge lies 30 lower than its ends, which makes the cover look
            // like an open book. The two pages painted over it leave a gap of 10 at x 360 as the
            // spine.
            p.Polygon(Hex("#B5651D"), (90, 80), (360, 110), (630, 80), (630, 350), (360, 380), (90, 350));
            p.Polygon(Hex("#FFFDF6"), (105, 90), (355, 118), (355, 365), (105, 338));
            p.Polygon(Hex("#F7F2E6"), (365, 118), (615, 90), (615, 338), (365, 365));
            p.Ball(170, 180, 30, Hex("#E8465A"));
            p.Tile(250, 150, 70, 70, 12, Hex("#3FA9D6"));
            Star(p, 200, 280, 34, Hex("#F5C242"));
            for (int i = 0; i < 3; i++) p.Capsule(400, 160 + i * 50, 570 - i * 30, 160 + i * 50, 8, Hex("#C9B79A"));
            return;
        }
        string[] colours = { "#E8465A", "#3FA9D6", "#4CAF7A", "#9C6ADE" };
        for (int i = 0; i < 4; i++)
        {
            float x = 90 + i * 145, y = 110 + (i % 2) * 40;
            p.Tile(x, y, 120, 160, 18, Hex(colours[i]));
            Question(p, x + 60, y + 80, 30, Shade(Hex(colours[i]), 0.8f));
        }
        p.Arrow(120, 360, 600, 360, 14, Hex("#B5651D"));
    }

    /// <summary>One of the card game's own pictures (a face by card value, "CardBack" or "Space"), blocked cards greyed as in play.</summary>
    static void Card(GuidePainter p, string picture, float x, float y, float w, bool blocked = false, bool picked = false)
    {
        float h = w * 1.4f;
        // The frame is a larger rectangle, 6 beyond the card on every side, painted first so that
        // the card leaves just its border visible.
        if (picked) p.RoundRect(x - 6, y - 6, w + 12, h + 12, 12, Hex("#F5C242"));
        var art = PyramidSolitaireArt.instance.Get(picture).texture;
        // The grey tint darkens the picture for a blocked card; a free one passes null and so asks
        // for no tint.
        p.Picture(art, x, y, w, h, blocked ? new Color(0.8f, 0.8f, 0.8f, 1) : null);
    }

    /// <summary>
    /// Numbers the cards suit by suit, 13 to each: the ace of spades is 0, the ace of hearts 13 and
    /// the king of clubs 51.
    /// </summary>
    static string Face(int suit, int rank) => PyramidSolitaireArt.CardName(suit * 13 + rank);

    // Suits: 0 spades, 1 hearts, 2 diamonds, 3 clubs; ranks from 0 (ace) to 12 (king).
    static readonly string[][] BigPyramid =
    {
        new[] { Face(1, 8) },
        new[] { Face(2, 2), Face(3, 9) },
        new[] { Face(0, 1), Face(2, 11), Face(3, 3) },
        new[] { Face(1, 5), Face(3, 6), Face(0, 7), Face(2, 12) },
    };
    /// <summary>
    /// Row r must hold r + 1 cards, because Pyramid centres a row by its number. The middle card of
    /// the bottom row is the five that makes 13 with the eight in DrawRow.
    /// </summary>
    static readonly string[][] SmallPyramid =
    {
        new[] { Face(1, 9) },
        new[] { Face(0, 10), Face(2, 3) },
        new[] { Face(3, 8), Face(2, 4), Face(0, 11) },
    };
    /// <summary>
    /// An eight of clubs and an ace of hearts. The eight is picked together with the pyramid's
    /// five; the ace is the card the arrow takes to the store.
    /// </summary>
    static readonly string[] DrawRow = { Face(3, 7), Face(1, 0) };

    /// <summary>Page 0: a pyramid whose free bottom row holds a six and a seven that make 13, and a king that goes alone. Page 1: the draw pile, its open row and the card store.</summary>
    static void Pyramid(GuidePainter p, int page)
    {
        // The game's card faces are drawn side by side on the drawing workers (each takes a while), once a run.
        var cards = BigPyramid.Concat(SmallPyramid).SelectMany(r => r).Concat(DrawRow).Append("CardBack").Append("Space");
        // Fetches all twenty pictures, for both pages, and waits until the last is done before
        // painting. The results are dropped, as Card asks for them again by name; a card added to
        // a page belongs in this list too.
        DrawingWorkers.Run(cards.Select(n => (Action)(() => PyramidSolitaireArt.instance.Get(n))).ToList()).Wait();
        p.VerticalGradient(Hex("#2F7A4F"), Hex("#1F5A39"));
        if (page == 0)
        {
            // The cards are 70 wide and 98 high at a distance of 78, but the rows are just 50
            // apart, so each row overlaps the one above. That is why the rows are painted from the
            // top down.
            const float w = 70, pitch = 78, step = 50, top = 36;
            for (int r = 0; r < BigPyramid.Length; r++)
                for (int i = 0; i < BigPyramid[r].Length; i++)
                {
                    // The bottom row is free, since nothing lies over it. Of its four cards all
                    // but the eight at index 2 are picked: the six and seven as a pair, and the
                    // king by itself.
                    bool free = r == BigPyramid.Length - 1;
                    bool picked = free && i != 2;
                    // Row r is centred on 360 by starting half its width to the left; the last
                    // term centres the card in its share of 78. The bottom row starts at 360 - 156
                    // + 4 = 208.
                    Card(p, BigPyramid[r][i], 360 - (r + 1) * pitch / 2 + i * pitch + (pitch - w) / 2, top + r * step, w, !free, picked);
                }
            // The lower edge of the last row, 36 + 150 + 98 = 284. The 3 is the number of row
            // steps and has to follow the height of the pyramid.
            float bottom = top + 3 * step + w * 1.4f;
            // The first tick is at x 282, in the gap between the six and the seven, to count for
            // both; the second at 477, the middle of the king.
            Tick(p, 360 - pitch, bottom + 40, 24);
            Tick(p, 360 + pitch * 1.5f, bottom + 40, 24);
            return;
        }
        const float sw = 66, sp = 72, ss = 46;
        for (int r = 0; r < SmallPyramid.Length; r++)
            for (int i = 0; i < SmallPyramid[r].Length; i++)
            {
                // The same layout in smaller measures, centred on 160 to leave the right side for
                // the pile and the store. The five, index 1, is the one picked here.
                bool free = r == SmallPyramid.Length - 1;
                Card(p, SmallPyramid[r][i], 160 - (r + 1) * sp / 2 + i * sp + (sp - sw) / 2, 118 + r * ss, sw, !free, free && i == 1);
            }
        p.RoundRect(318, 40, 380, 150, 22, Alpha(Color.black, 0.18f));
        p.RoundRect(318, 230, 380, 150, 22, Alpha(Color.black, 0.18f));
        // The draw pile, its open row (an eight that pairs with the pyramid's five, an ace) and an empty place.
        Card(p, "CardBack", 338, 70, 64);
        // A second back, moved 4 up and left of the first, makes the pair look like a pile.
        Card(p, "CardBack", 334, 66, 64);
        Card(p, DrawRow[0], 430, 70, 64, picked: true);
        Card(p, DrawRow[1], 516, 70, 64);
        Card(p, "Space", 602, 70, 64);
        // The card store: a card lies there face down, the ace is on its way to the next place.
        Card(p, "CardBack", 338, 260, 64);
        for (int i = 1; i < 4; i++) Card(p, "Space", 338 + i * 88, 260, 64);
        // Runs from below the ace, whose middle is x 548, to just above the store's second place,
        // the first empty one.
        p.Arrow(548, 172, 460, 254, 9, Hex("#F5C242"));
    }

    static void MemoryTiles(GuidePainter p, int page)
    {
        p.VerticalGradient(Hex("#D8D0F2"), Hex("#A99AE0"));
        // Four colours, each twice. Tiles 1 and 4 have the same colour, and they are the two that
        // stay face up on page 1, so the page shows a found pair; reordering the colours means
        // changing those numbers too.
        string[] colours = { "#E8465A", "#3FA9D6", "#F5C242", "#4CAF7A", "#3FA9D6", "#F5C242", "#E8465A", "#4CAF7A" };
        for (int i = 0; i < 8; i++)
        {
            // Four tiles to a row: tile 4 is the first of the second row, at (110, 210), which is
            // where the hand lies on page 1.
            float x = 110 + (i % 4) * 110, y = 80 + (i / 4) * 130;
            bool faceUp = page == 0 || i == 1 || i == 4;
            if (faceUp)
            {
                p.Tile(x, y, 96, 110, 16, Hex("#FFFFFF"));
                p.Ball(x + 48, y + 52, 26, Hex(colours[i]), outline: false);
            }
            else
            {
                p.Tile(x, y, 96, 110, 16, Hex("#7E6BC9"));
                Star(p, x + 48, y + 52, 18, Alpha(Color.white, 0.6f));
            }
        }
        p.Clock(620, 120, 42, page == 0 ? 0.2f : 0.55f, Hex("#7E6BC9"));
        if (page == 1)
        {
            p.HeadWithHeadband(625, 290, 40);
            p.Hand(160, 220, 0.8f);
        }
    }

    /// <summary>The tailor's table: the plaid fabric, the ruler's edge, the spool on the left and the needle in its cushion on the right.</summary>
    static void TailorTable(GuidePainter p)
    {
        p.VerticalGradient(Hex("#3E6C9C"), Hex("#2C5480"), 0, 330);
        // The pale stripes in both directions make the plaid. They are painted before the table
        // and the ruler, which cover whatever reaches below 330.
        for (int i = 0; i < 18; i++) p.RoundRect(i * 42 + 14, 0, 6, 330, 0, Alpha(Color.white, 0.06f));
        for (int i = 0; i < 8; i++) p.RoundRect(0, i * 42 + 14, Width, 6, 0, Alpha(Color.white, 0.06f));
        p.RoundRect(0, 330, Width, Height - 330, 0, Hex("#A8773F"));
        p.RoundRect(0, 330, Width, 14, 0, Hex("#F2D675"));
        // The ruler's marks, a long and a short one in turn, 24 apart across the full width.
        for (int i = 0; i < 30; i++) p.RoundRect(i * 24 + 6, 330, 2, i % 2 == 0 ? 12 : 7, 0, Hex("#7A5A2A"));
        // The spool.
        p.Shadow(110, 332, 50, 8);
        p.RoundRect(78, 236, 64, 92, 8, Hex("#D9534F"));
        for (int i = 0; i < 6; i++) p.RoundRect(80, 246 + i * 14, 60, 3, 1, Shade(Hex("#D9534F"), 0.8f));
        p.RoundRect(68, 226, 84, 16, 6, Hex("#8A5A2B"));
        p.RoundRect(68, 320, 84, 16, 6, Hex("#8A5A2B"));
        // The needle, its eye high up, in the cushion.
        p.Capsule(NeedleX, 70, NeedleX, 300, 5, Hex("#B6BFCC"));
        p.Capsule(NeedleX - 2, 74, NeedleX - 2, 296, 1.5f, Alpha(Color.white, 0.7f));
        // The eye is a grey rim with a smaller ellipse in the fabric's darker blue over it, so
        // that it looks like a hole. A change of the fabric's colour has to be made here as well.
        p.Ellipse(NeedleX, EyeY, 4.5f, 13, Hex("#8A94A6"));
        p.Ellipse(NeedleX, EyeY, 3, 11, Hex("#2C5480"));
        p.Shadow(NeedleX, 334, 70, 8);
        p.RoundRect(NeedleX - 54, 302, 108, 30, 8, Hex("#A0703A"));
        // Painted after the needle so that the cushion hides its lower end and the needle seems to
        // be stuck in it.
        p.Ellipse(NeedleX, 300, 72, 30, Hex("#5B3F86"));
        p.Ellipse(NeedleX - 22, 290, 26, 9, Alpha(Color.white, 0.2f));
    }

    /// <summary>
    /// Shared by the table, the thread and the page itself, so that eye, good zone and threading
    /// line stay level when EyeY changes. The thread ends 30 short of the needle.
    /// </summary>
    const float NeedleX = 500, EyeY = 118, ThreadTip = 470;

    /// <summary>The thread's end held level at <paramref name="y"/>, pointing at the needle, and the strand down to the spool.</summary>
    static void ThreadAt(GuidePainter p, float y, float alpha = 1)
    {
        // The opacity applies to all three strokes, which lets Needle show faint threads for the
        // heights the end swings through.
        var red = Alpha(Hex("#E8555A"), alpha);
        p.Capsule(130, 232, 300, y, 2.5f, red);
        // A darker, thicker stroke with a brighter, thinner one 1 higher on top of it makes the
        // stiff end look round.
        p.Capsule(300, y, ThreadTip, y, 5, Alpha(Shade(Hex("#E8555A"), 0.8f), alpha));
        p.Capsule(300, y - 1, ThreadTip - 2, y - 1, 3, red);
    }

    static void Needle(GuidePainter p, int page)
    {
        TailorTable(p);
        // The good zone: the heights level with the eye, from the thread to the needle.
        p.RoundRect(290, EyeY - 26, NeedleX - 280, 52, 16, Alpha(Hex("#FFD54A"), 0.22f));
        if (page == 0)
        {
            // Two faint threads mark the ends of the wide swing and the solid one its present
            // height. All three, 60, 250 and 180, lie outside the good zone, which spans 92 to
            // 144.
            ThreadAt(p, 60, 0.3f);
            ThreadAt(p, 250, 0.3f);
            ThreadAt(p, 180);
            p.Arrow(390, 160, 390, 90, 12, Hex("#F5C242"));
            p.Arrow(390, 200, 390, 262, 12, Hex("#F5C242"));
            return;
        }
        // Focused, the swing narrows to the eye's height, and a tap on the button threads the needle.
        ThreadAt(p, EyeY - 22, 0.3f);
        // With the one above it the faint pair lies at 96 and 140, inside the good zone, in
        // contrast to the wide swing of page 0.
        ThreadAt(p, EyeY + 22, 0.3f);
        ThreadAt(p, EyeY);
        // The short piece beyond the needle makes the thread appear to have passed through the
        // eye.
        p.Capsule(NeedleX + 4, EyeY, NeedleX + 34, EyeY + 6, 2.5f, Hex("#E8555A"));
        Tick(p, 624, 96, 28);
        p.HeadWithHeadband(286, 232, 38);
        p.Meter(342, 186, 24, 112, 0.9f);
        p.Ball(630, 252, 40, Hex("#F5C242"));
        p.Ring(630, 252, 29, 3, Shade(Hex("#F5C242"), 0.75f));
        // The four holes of the button: the remainder chooses left or right and the half of the
        // count top or bottom, giving (-9, -9), (9, -9), (-9, 9) and (9, 9) from the centre.
        for (int i = 0; i < 4; i++) p.Circle(630 + (i % 2 == 0 ? -9 : 9), 252 + (i < 2 ? -9 : 9), 4, Hex("#6A4A1A"));
        p.Hand(640, 262, 0.55f);
    }
}
