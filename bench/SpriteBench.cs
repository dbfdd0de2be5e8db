/*
 * Builds a repeatable scene of 500 sprites and times it in two settings. RunHeadless passes frame
 * actions to Measure, which warms up, collects garbage and records time and allocation. RunWindow
 * draws the same still scene through the engine and through plain Raylib calls, alternating the
 * two in its local Frame function, and uses Compare to check that both give the same picture.
 * MakeTextures and Build serve both settings; Circler moves the sprites in the headless one only.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Texture2D = Engine.UI.Texture2D;

namespace Bench;

/// <summary>Moves its sprite round a small circle, as game objects move every frame.</summary>
sealed class Circler : MonoBehaviour
{
    public Vector3 centre;
    public float phase;

    protected override void Update()
    {
        // The angle comes from absolute time, so errors don't build up from frame to frame. It
        // turns 2 radians a second; the radius of 0.2 units is 20 pixels at Build's scale.
        float a = Time.time * 2f + phase;
        transform.position = centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.2f;
    }
}

/// <summary>
/// 500 world sprites under an orthographic camera: headless, the cost of a frame with and without building the
/// draw list; in the window, the engine's drawing beside bare Raylib drawing the same textured quads.
/// </summary>
static class SpriteBench
{
    const int Sprites = 500, Textures = 8, TexSize = 64, WarmUp = 300;
    const float Dt = 1f / 45f;

    /// <summary>Eight round, shaded textures: what a game's art class draws at scene start.</summary>
    internal static Texture2D[] MakeTextures()
    {
        var list = new Texture2D[Textures];
        for (int k = 0; k < Textures; k++)
        {
            var t = new Texture2D(TexSize, TexSize) { name = "art" + k };
            float hue = k / (float)Textures;
            for (int y = 0; y < TexSize; y++)
                for (int x = 0; x < TexSize; x++)
                {
                    // Offset of the pixel's centre from the texture's centre, as a fraction of the
                    // size: x = 0 gives 0.5 / 64 - 0.5 = -0.492.
                    float dx = (x + 0.5f) / TexSize - 0.5f, dy = (y + 0.5f) / TexSize - 0.5f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float shade = 0.6f + 0.4f * (1 - Math.Clamp(d * 2, 0, 1));
                    // (0.5 - d) * TexSize is the distance to the rim in pixels, so the edge fades
                    // over one pixel. A pixel half a pixel inside gets 0.5, deeper ones 1, and the
                    // corners clamp to 0.
                    float alpha = Math.Clamp((0.5f - d) * TexSize, 0, 1);
                    // The three channels follow one cosine, a third of a turn apart (2.1 is about
                    // 2π / 3), so hue steps round the colour circle. Texture 0 gets about (1,
                    // 0.25, 0.25) before shading.
                    t.SetPixel(x, y, new Engine.Color(shade * (0.5f + 0.5f * MathF.Cos(hue * 6.28f)), shade * (0.5f + 0.5f * MathF.Cos(hue * 6.28f - 2.1f)), shade * (0.5f + 0.5f * MathF.Cos(hue * 6.28f + 2.1f)), alpha));
                }
            t.Apply();
            list[k] = t;
        }
        return list;
    }

    /// <summary>A camera 100 pixels to a unit on a window <paramref name="height"/> high, and the sprites, drawn in the order made.</summary>
    static List<SpriteRenderer> Build(int width, int height, Texture2D[] textures, bool moving)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        // Half the view's height in units: 720 / 200 = 3.6 units, or 360 pixels at 100 pixels a
        // unit.
        camGo.AddComponent<Camera>().orthographicSize = height / 200f;
        var sprites = textures.Select(t => Engine.UI.Sprite.Create(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f), 100f)).ToArray();
        // A fixed seed gives the same scene on each run. The calls are taken in the order x, y,
        // texture; changing that order or adding a call changes the scene.
        var rng = new Random(4321);
        var list = new List<SpriteRenderer>(Sprites);
        // Half the view in units, 6.4 by 3.6 at 1280x720. Positions keep 0.4 from the edge and a
        // sprite reaches 0.32 from its centre, so a still one lies wholly in view.
        float hw = width / 200f, hh = height / 200f;
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("Sprite" + i);
            // Whole pixels, so the bare side's integer rectangles land on the same pixels.
            var pos = new Vector3(MathF.Round((float)(rng.NextDouble() * 2 - 1) * (hw - 0.4f) * 100) / 100, MathF.Round((float)(rng.NextDouble() * 2 - 1) * (hh - 0.4f) * 100) / 100, 0);
            go.transform.position = pos;
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprites[rng.Next(Textures)];
            // Distinct orders fix the drawing order to the list's order. The bare side draws in
            // list order too, and overlapping sprites would look different if the two disagreed.
            r.sortingOrder = i;
            r.color = new Engine.Color(1, 1, 1, 1);
            // The phase is i radians, so the sprites don't move in step.
            if (moving) { var c = go.AddComponent<Circler>(); c.centre = pos; c.phase = i; }
            list.Add(r);
        }
        return list;
    }

    public static void RunHeadless(int frames)
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var sprites = Build(1280, 720, MakeTextures(), moving: true);
        var counting = new CountingBackend();
        var step = Measure(frames, () => World.Step(Dt));
        // Clearing inside the frame leaves the counter holding the last frame alone, which the
        // triangle check below relies on.
        var stepDraw = Measure(frames, () => World.Step(Dt, () => { counting.Clear(); WorldRenderer.Render(counting); }));
        var visible = Measure(frames, () => { int n = 0; foreach (var s in sprites) if (s.isVisible) n++; });
        // Two triangles a sprite make 1000. Circling carries a centre to at most 6.2 by 3.4 units,
        // still inside the view, so no sprite leaves it entirely and a lower count means that
        // something wasn't drawn.
        if (counting.triangles != Sprites * 2) throw new InvalidOperationException($"Benchmark scene is wrong: {counting.triangles} triangles drawn");
        foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);
        Table.Print($"Headless sprites ({frames} frames a case): {Sprites} sprites each moved by its own Update, 1280x720, dt 1/45 s", new[]
        {
            new Row("World.Step", step, Target: "< 2 ms", Met: r => r.Samples.Median < 2.0),
            new Row("World.Step + WorldRenderer.Render (counting)", stepDraw, Target: "< 2 ms", Met: r => r.Samples.Median < 2.0),
            new Row("  isVisible of every sprite", visible),
        });
    }

    /// <summary>
    /// Calls the action WarmUp + frames times, so its side effects, such as stepping the world,
    /// happen in the warm-up as well. The collection in between keeps warm-up garbage from being
    /// collected during the timed frames. Allocation is counted for the calling thread only and is
    /// the total of the timed frames.
    /// </summary>
    internal static Samples Measure(int frames, Action frame)
    {
        for (int i = 0; i < WarmUp; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var s = new Samples();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            s.Add(t0, Stopwatch.GetTimestamp());
        }
        s.allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return s;
    }

    public static void RunWindow(int frames)
    {
        const int Width = 1280, Height = 720;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags have to be set before InitWindow. None are asked for, so vsync isn't requested,
        // and a target of 0 FPS below removes Raylib's own cap; either would hide the drawing cost
        // behind waiting.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "sprite bench");
        Raylib.SetTargetFPS(0);
        var backend = new RaylibBackend();
        // Declared outside the try so that the finally block can unload the textures made so far
        // if a later step throws.
        var bareTextures = new List<Raylib_cs.Texture2D>();
        try
        {
            // Takes the size the window really got, which can differ from the one asked for on a
            // scaled display. Build and the bare rectangles then use the host's Screen size.
            using var host = new HeadlessHost(screenWidth: Raylib.GetRenderWidth(), screenHeight: Raylib.GetRenderHeight());
            var textures = MakeTextures();
            var sprites = Build(Screen.width, Screen.height, textures, moving: false);
            // The bare side: the same pixels uploaded by hand, the same quads in the same order.
            var byTexture = new Dictionary<Texture2D, Raylib_cs.Texture2D>();
            foreach (var t in textures)
            {
                // The blank image only gives the texture its size and its format of 4 bytes a
                // pixel. UpdateTexture copies by these, so the raw data has to match: 64 * 64 * 4
                // = 16384 bytes.
                var img = Raylib.GenImageColor(t.width, t.height, RColor.Blank);
                var tex = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
                Raylib.UpdateTexture(tex, t.GetRawData());
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                byTexture[t] = tex;
                bareTextures.Add(tex);
            }
            var cam = Camera.main!;
            // Worked out once, which is valid only because this scene is built with moving: false.
            // Screen points count y from the bottom and Raylib from the top, hence the flip: a
            // sprite at the origin of a 1280x720 view spans y 328 to 392, so its rectangle is
            // (608, 720 - 392 = 328, 64, 64).
            var quads = sprites.Select(s =>
            {
                var b = s.bounds;
                var lo = cam.WorldToScreenPoint(b.min);
                var hi = cam.WorldToScreenPoint(b.max);
                // Engine textures keep the bottom row first; a negative source height draws them the right way up.
                return (tex: byTexture[s.sprite!.texture], dest: new Rectangle(lo.x, Screen.height - hi.y, hi.x - lo.x, hi.y - lo.y));
            }).ToArray();
            var clear = new RColor(20, 24, 32, 255);

            void DrawBare()
            {
                foreach (var (tex, dest) in quads)
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), dest, System.Numerics.Vector2.Zero, 0, RColor.White);
            }
            void DrawEngine()
            {
                backend.BeginFrame();
                // With culling off a quad is drawn whichever way its triangles are wound.
                Rlgl.DisableBackfaceCulling();
                World.Step(Dt, () => WorldRenderer.Render(backend));
            }

            var engineFrame = new Samples(); var bareFrame = new Samples();
            var engineSubmit = new Samples(); var bareSubmit = new Samples();
            // Times one frame in two spans: submit covers BeginDrawing, the clear and the draw
            // call, while whole goes on through the flush and EndDrawing. With record false the
            // frame is drawn but leaves no sample.
            void Frame(Action draw, Samples submit, Samples whole, bool record)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                draw();
                long t1 = Stopwatch.GetTimestamp();
                backend.Flush(); // the engine's batch is drawn at the frame's end, as Raylib's is in EndDrawing
                Raylib.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                if (!record) return;
                submit.Add(t0, t1); whole.Add(t0, t2);
                whole.allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }

            for (int i = 0; i < WarmUp; i++) { Frame(DrawEngine, engineSubmit, engineFrame, false); Frame(DrawBare, bareSubmit, bareFrame, false); }
            // Runs before the timed frames, so reading back the screen doesn't disturb them. The
            // engine's action flushes its own batch, because Compare only flushes Raylib's.
            var (differing, covered) = Compare(() => { DrawEngine(); backend.Flush(); }, DrawBare, clear);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (int i = 0; i < frames; i++)
            {
                // Swapping the order on every other pass keeps either side from always running
                // second.
                if (i % 2 == 0) { Frame(DrawEngine, engineSubmit, engineFrame, true); Frame(DrawBare, bareSubmit, bareFrame, true); }
                else { Frame(DrawBare, bareSubmit, bareFrame, true); Frame(DrawEngine, engineSubmit, engineFrame, true); }
            }
            // Frame tallies bytes for the whole frame only, so the submit rows show that same
            // figure.
            engineSubmit.allocatedBytes = engineFrame.allocatedBytes;
            bareSubmit.allocatedBytes = bareFrame.allocatedBytes;
            foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);
            Table.Print($"Window sprites, {frames} frames a side: {Screen.width}x{Screen.height} {Rlgl.GetVersion()}, vsync off, {Sprites} sprites of {Textures} {TexSize}px textures", new[]
            {
                new Row("bare Raylib: DrawTexturePro + EndDrawing", bareFrame),
                new Row("engine: Step + WorldRenderer + EndDrawing", engineFrame, bareFrame, "<= 1.3x bare", r => r.Ratio <= 1.3),
                new Row("  bare Raylib: submit only", bareSubmit),
                new Row("  engine: Step + WorldRenderer only", engineSubmit, bareSubmit),
            });
            Console.WriteLine($"Same picture: {covered:P1} of pixels drawn on, {differing:P3} differ by more than 8/255 between engine and bare.");
        }
        finally
        {
            // Textures and backend are released before CloseWindow, which takes the graphics
            // context with it.
            foreach (var t in bareTextures) Raylib.UnloadTexture(t);
            backend.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Draws one frame with each action and returns two fractions from 0 to 1: pixels that differ,
    /// and pixels the bare side changed from the clear colour. If BENCH_SAVE_FRAMES names a folder,
    /// both pictures are saved there as PNG files.
    /// </summary>
    internal static unsafe (double differing, double covered) Compare(Action engine, Action bare, RColor clear, string savedName = "sprites")
    {
        Raylib_cs.Image Capture(Action draw)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            draw();
            // Raylib queues its quads, so they must be drawn out before the screen is read, and
            // the reading must come before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            return img;
        }
        var a = Capture(engine);
        var b = Capture(bare);
        try
        {
            if (Environment.GetEnvironmentVariable("BENCH_SAVE_FRAMES") is { Length: > 0 } dir)
            {
                Raylib.ExportImage(a, Path.Combine(dir, savedName + "-engine.png"));
                Raylib.ExportImage(b, Path.Combine(dir, savedName + "-bare.png"));
            }
            // The loop below walks both images with one index and 4 bytes a pixel. If that doesn't
            // hold, the result reads as everything differing and nothing drawn.
            if (a.Width != b.Width || a.Height != b.Height || a.Format != PixelFormat.UncompressedR8G8B8A8) return (1, 0);
            var pa = (byte*)a.Data; var pb = (byte*)b.Data;
            long n = (long)a.Width * a.Height, diff = 0, drawn = 0;
            for (long i = 0; i < n; i++)
            {
                if (pb[i * 4] != clear.R || pb[i * 4 + 1] != clear.G || pb[i * 4 + 2] != clear.B) drawn++;
                // Compares red, green and blue but not alpha. A gap of 8 passes and 9 counts; the
                // break counts a pixel once even if several channels differ.
                for (int k = 0; k < 3; k++)
                    if (Math.Abs(pa[i * 4 + k] - pb[i * 4 + k]) > 8) { diff++; break; }
            }
            return (diff / (double)n, drawn / (double)n);
        }
        finally { Raylib.UnloadImage(a); Raylib.UnloadImage(b); }
    }
}
