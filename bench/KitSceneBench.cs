/*
 * Times a scene of sprites and physics bodies, once headless and once in a window against plain
 * Raylib calls. RunHeadless and RunWindow both call Build, step the host once, call KeepAwake and,
 * after measuring, use CheckPile to confirm that the bodies are still in the bin. In the window,
 * one Frame function runs either drawing side over the same world, and SpriteBench.Compare checks
 * that the two pictures agree. Textures, backend and window are released in that order at the end.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Texture2D = Engine.UI.Texture2D;

namespace Bench;

/// <summary>
/// One game-like scene: 500 world sprites, 200 of them on physics bodies piling in a bin (kept awake, so every
/// step solves the whole pile) and 300 moved by their own Update. Headless, a 45 fps frame with and without the
/// draw list; in the window, the engine's drawing beside bare Raylib drawing the same sprites where the bodies are.
/// </summary>
static class KitSceneBench
{
    const int Sprites = 500, Bodies = 200, WarmUp = 300;
    const float Dt = 1f / 45f;

    /// <summary>
    /// Works at 100 pixels to a world unit: 1280x720 gives half extents of 6.4 and 3.6, and an
    /// orthographic size of 3.6. The list is returned in creation order, which is also the drawing
    /// order.
    /// </summary>
    static List<SpriteRenderer> Build(int width, int height, Texture2D[] textures, bool moving)
    {
        // The tag is what lets Camera.main find this camera when RunWindow asks for it.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>().orthographicSize = height / 200f;
        var sprites = textures.Select(t => Engine.UI.Sprite.Create(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), 100f)).ToArray();
        float hw = width / 200f, hh = height / 200f;
        // The bin fills the lower part of the view; its walls are colliders without pictures.
        Wall(new Vector2(0, -hh + 0.2f), new Vector2(2 * hw, 0.4f));
        Wall(new Vector2(-hw + 0.2f, 0), new Vector2(0.4f, 2 * hh));
        Wall(new Vector2(hw - 0.2f, 0), new Vector2(0.4f, 2 * hh));
        // The fixed seed gives the same textures and positions on each run, so results can be
        // compared.
        var rng = new Random(4321);
        var list = new List<SpriteRenderer>(Sprites);
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("Sprite" + i);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprites[rng.Next(textures.Length)];
            // A distinct order for each sprite settles which one covers which. The bare side
            // simply draws the list from first to last and must get the same overlaps.
            r.sortingOrder = i;
            if (i < Bodies)
            {
                // 0.4 units across: 20 to a row across the bin, ten rows stacked above its floor.
                go.transform.position = new Vector3(-hw + 0.9f + (i % 20) * 0.55f, -hh + 0.8f + (i / 20) * 0.5f, 0);
                // The scale is 0.625, which brings the 0.64 wide box and the circle of radius 0.32
                // down to 0.4 units across. The columns are 0.55 apart and the rows 0.5, so the
                // bodies start without touching.
                go.transform.localScale = new Vector3(0.4f / 0.64f, 0.4f / 0.64f, 1);
                if (i % 2 == 0) go.AddComponent<BoxCollider2D>().size = new Vector2(0.64f, 0.64f);
                else go.AddComponent<CircleCollider2D>().radius = 0.32f;
                go.AddComponent<Rigidbody2D>();
            }
            else
            {
                // Keeps x within 6.0 units of the centre and y between 0.16 and 3.04 for a
                // 1280x720 view, so these sprites start in the upper half. Rounding to hundredths
                // puts them on whole pixels.
                var pos = new Vector3(MathF.Round((float)(rng.NextDouble() * 2 - 1) * (hw - 0.4f) * 100) / 100, MathF.Round((float)(rng.NextDouble() * 0.9 + 0.05) * (hh - 0.4f) * 100) / 100, 0);
                go.transform.position = pos;
                if (moving) { var c = go.AddComponent<Circler>(); c.centre = pos; c.phase = i; }
            }
            list.Add(r);
        }
        return list;
    }

    /// <summary>
    /// A collider with neither a Rigidbody2D nor a SpriteRenderer: it holds the pile but adds
    /// nothing to the body or triangle counts that are checked later.
    /// </summary>
    static void Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("Wall");
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = size;
    }

    /// <summary>
    /// A body at rest would otherwise fall asleep and drop out of the solver, making the step look
    /// cheaper as the pile settles. The physics body must exist by now, which is why both callers
    /// step the host once beforehand.
    /// </summary>
    static void KeepAwake()
    {
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody2D>()) rb.body!.SleepingAllowed = false;
    }

    /// <summary>
    /// Tests the centre of each body against the view's edges. The bin has no lid, so the upper
    /// limit matters as well; a single lost body throws, since the timed pile would then be smaller
    /// than the one reported.
    /// </summary>
    static void CheckPile(int width, int height)
    {
        float hw = width / 200f, hh = height / 200f;
        var bodies = EngineObject.FindObjectsOfType<Rigidbody2D>();
        int inBin = bodies.Count(rb => MathF.Abs(rb.position.x) < hw && rb.position.y > -hh && rb.position.y < hh);
        if (bodies.Length != Bodies || inBin != Bodies) throw new InvalidOperationException($"Benchmark scene is wrong: {inBin} of {bodies.Length} bodies in the bin");
    }

    public static void RunHeadless(int frames)
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        Build(1280, 720, SpriteBench.MakeTextures(), moving: true);
        host.Step();
        KeepAwake();
        var counting = new CountingBackend();
        var step = SpriteBench.Measure(frames, () => World.Step(Dt));
        var stepDraw = SpriteBench.Measure(frames, () => World.Step(Dt, () => { counting.Clear(); WorldRenderer.Render(counting); }));
        CheckPile(1280, 720);
        // Two triangles for each of the 500 sprites makes 1000; the exact match shows that none
        // was skipped in the last frame and that Clear ran before it.
        if (counting.triangles != Sprites * 2) throw new InvalidOperationException($"Benchmark scene is wrong: {counting.triangles} triangles drawn");
        foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);
        Table.Print($"Headless game scene ({frames} frames a case): {Sprites} sprites, {Bodies} of them on awake physics bodies, 1280x720, dt 1/45 s", new[]
        {
            new Row("World.Step (physics, Updates)", step, Target: "< 2 ms", Met: r => r.Samples.Median < 2.0),
            new Row("World.Step + WorldRenderer.Render (counting)", stepDraw, Target: "< 2 ms", Met: r => r.Samples.Median < 2.0),
        });
    }

    public static void RunWindow(int frames)
    {
        const int Width = 1280, Height = 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "game scene bench");
        Raylib.SetTargetFPS(0);
        var backend = new RaylibBackend();
        var bareTextures = new List<Raylib_cs.Texture2D>();
        try
        {
            using var host = new HeadlessHost(screenWidth: Raylib.GetRenderWidth(), screenHeight: Raylib.GetRenderHeight());
            var textures = SpriteBench.MakeTextures();
            var sprites = Build(Screen.width, Screen.height, textures, moving: true);
            host.Step();
            KeepAwake();
            // Pairs each engine texture with a Raylib copy of the same pixels, so the bare side
            // can draw without the engine's backend.
            var byTexture = new Dictionary<Texture2D, Raylib_cs.Texture2D>();
            foreach (var t in textures)
            {
                // The blank image only sets the size and format; UpdateTexture then overwrites its
                // pixels. The image can go as soon as the texture is loaded, because the graphics
                // card holds its own copy.
                var img = Raylib.GenImageColor(t.width, t.height, RColor.Blank);
                var tex = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
                Raylib.UpdateTexture(tex, t.GetRawData());
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                byTexture[t] = tex;
                bareTextures.Add(tex);
            }
            // Holds the transforms themselves, not their positions, so DrawBare follows the bodies
            // as they move. Texture and size are looked up once, outside the timed frames.
            var bare = sprites.Select(s => (s.transform, tex: byTexture[s.sprite!.texture], size: s.size)).ToArray();
            var cam = Camera.main!;
            var clear = new RColor(20, 24, 32, 255);

            // The bare side draws each sprite where its transform is now: a rotated, scaled DrawTexturePro.
            void DrawBare()
            {
                // Pixels per world unit. At 100, a size of 0.64 with a scale of 0.625 comes out 40
                // px wide.
                float k = 1f / cam.unitsPerPixel;
                foreach (var (t, tex, size) in bare)
                {
                    var p = cam.WorldToScreenPoint(t.position);
                    var s = t.lossyScale;
                    float w = size.x * s.x * k, h = size.y * s.y * k;
                    // World y points up and Raylib's points down, so the screen y is subtracted
                    // from the height and the angle changes sign. The negative source height turns
                    // the picture over, and the origin at half the size makes it rotate about its
                    // centre.
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(p.x, Screen.height - p.y, w, h),
                        new System.Numerics.Vector2(w / 2, h / 2), -t.eulerAngles.z, RColor.White);
                }
            }
            void DrawEngine()
            {
                backend.BeginFrame();
                Rlgl.DisableBackfaceCulling();
                WorldRenderer.Render(backend);
            }

            var engineFrame = new Samples(); var bareFrame = new Samples(); var bareAlone = new Samples();
            // Both sides run the same simulation frame; only the drawing differs. The last side draws the frozen
            // scene without stepping it, as a program with nothing to simulate would.
            void Frame(Action draw, Samples whole, bool simulate, bool record)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                // When simulating, the drawing is handed to World.Step as a callback and runs
                // within it, so simulation and drawing fall into one sample.
                if (simulate) World.Step(Dt, draw);
                else draw();
                // Flushed on both sides, so that the bare frames carry the same call and only the
                // draw action differs.
                backend.Flush();
                Raylib.EndDrawing();
                long t1 = Stopwatch.GetTimestamp();
                if (!record) return;
                whole.Add(t0, t1);
                whole.allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }

            // Each round steps the world twice, so the pile has had 600 steps, about 13 s, to fall
            // and settle before anything is recorded.
            for (int i = 0; i < WarmUp; i++) { Frame(DrawEngine, engineFrame, true, false); Frame(DrawBare, bareFrame, true, false); }
            // Neither action steps the world, so both draw the same frozen positions and any
            // differing pixel comes from the drawing itself.
            var (differing, covered) = SpriteBench.Compare(() => { DrawEngine(); backend.Flush(); }, DrawBare, clear, "kitscene");
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (int i = 0; i < frames; i++)
            {
                // The sides swap places on each round, so neither one gains by regularly running
                // first or second. The pile moves on by one step between them.
                if (i % 2 == 0) { Frame(DrawEngine, engineFrame, true, true); Frame(DrawBare, bareFrame, true, true); }
                else { Frame(DrawBare, bareFrame, true, true); Frame(DrawEngine, engineFrame, true, true); }
                Frame(DrawBare, bareAlone, false, true);
            }
            CheckPile(Screen.width, Screen.height);
            foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);
            // The engine's row takes the bare one as its baseline: with bare at 2.0 ms, the engine
            // meets the target up to 2.6 ms. The two indented rows carry no target.
            Table.Print($"Window game scene, {frames} frames a side: {Screen.width}x{Screen.height} {Rlgl.GetVersion()}, vsync off, {Sprites} sprites, {Bodies} on physics bodies", new[]
            {
                new Row("bare Raylib: Step + DrawTexturePro + End", bareFrame),
                new Row("engine: Step + WorldRenderer + EndDrawing", engineFrame, bareFrame, "<= 1.3x bare", r => r.Ratio <= 1.3),
                new Row("  bare Raylib drawing alone, no Step", bareAlone),
                new Row("  engine beside bare drawing alone", engineFrame, bareAlone),
            });
            Console.WriteLine($"Same picture: {covered:P1} of pixels drawn on, {differing:P3} differ by more than 8/255 between engine and bare.");
        }
        finally
        {
            // Textures belong to the window's graphics context, so they are unloaded before it
            // closes. The list is created outside the try block, so those loaded before an
            // exception are released too.
            foreach (var t in bareTextures) Raylib.UnloadTexture(t);
            backend.Dispose();
            Raylib.CloseWindow();
        }
    }
}
