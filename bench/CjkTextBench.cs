/*
 * Opens a real window, fills it with lines of Chinese text and times frames in which one line
 * changes. Run builds the labels with BuildCanvas, then its local Frame steps the world, renders
 * through the Raylib backend and files the times under first, arriving or steady, depending on
 * whether the new line holds unseen characters. Afterwards it times the loading of whole fonts of
 * growing size and prints the tables. Fonts, text measuring and the window are process-wide state,
 * so they are set up in order and undone in the finally block.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Bench;

/// <summary>
/// A window full of Simplified Chinese in the shipped font, one line changing to unseen characters every frame
/// until the font's characters run out, then the same lines again: the cost of glyphs arriving and of a steady
/// screen. Beside it, what building a whole atlas of the glyphs seen so far costs, as a text with new characters
/// once did.
/// </summary>
static class CjkTextBench
{
    /// <summary>
    /// A full screen is 24 x 46 = 1104 characters. At 24 px a line is about 1104 px wide, which
    /// fits the 1248 px label.
    /// </summary>
    const int Width = 1280, Height = 720, Lines = 24, PerLine = 46, FontSize = 24;
    const float Dt = 1f / 45f;

    public static void Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "bench");
        Raylib.SetTargetFPS(0);
        var backend = new RaylibBackend();
        var folder = Path.Combine(Application.streamingAssetsPath, "fonts");
        try
        {
            // The host takes the render size, not the constants, so that its screen matches the
            // framebuffer where the display scales windows.
            using var host = new HeadlessHost(screenWidth: Raylib.GetRenderWidth(), screenHeight: Raylib.GetRenderHeight());
            FontLibrary.UseShippedFonts(folder);
            // Layout must measure with the backend that draws; the hook is static, so the finally
            // block replaces it with a plain estimate of half the font size per character.
            TextMetrics.measure = backend.Measure;
            var font = FontLibrary.For(FontLibrary.Script.SimplifiedChinese);
            // A fallback font would leave the bench timing the wrong glyphs, and font.path is read
            // further down without a null check, so the run stops here.
            if (font.isBuiltIn) throw new InvalidOperationException("No shipped Chinese font in " + folder);
            var coverage = FontLibrary.Coverage(font);
            // The range has 20,992 code points, both ends included, and only those the font covers
            // are kept. They all fit in one char, so the cast loses nothing.
            var han = Enumerable.Range(0x4E00, 0x9FFF - 0x4E00 + 1).Where(coverage.Contains).Select(c => (char)c).ToArray();
            // Line k takes the 46 characters from k x 46 on, so Chunk(2) starts at index 92; the
            // remainder wraps the index when the list runs out.
            string Chunk(int k) => new(Enumerable.Range(0, PerLine).Select(j => han[(k * PerLine + j) % han.Length]).ToArray());
            // Rounded down, so that every chunk numbered below this is made of characters no
            // earlier chunk has used. With all 20,992 covered it would be 456.
            int chunks = han.Length / PerLine;

            var labels = BuildCanvas(font);
            for (int i = 0; i < Lines; i++) labels[i].text = Chunk(i);
            var clear = new RColor(20, 24, 32, 255);
            var arriving = new Samples();
            var steady = new Samples();
            var first = new Samples();
            var arrivingWork = new Samples();
            var steadyWork = new Samples();
            // The frame's work up to its drawing: the step, layout, glyphs, batching (what EndDrawing rasterises is apart).
            void Frame(Samples samples, Samples? work = null)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                backend.BeginFrame();
                Rlgl.DisableBackfaceCulling();
                World.Step(Dt, () => UIRenderer.Render(backend));
                // This sample closes before Flush, while the one below shares its start and runs
                // on through EndDrawing, so the whole frame includes the work.
                work?.Add(t0, Stopwatch.GetTimestamp());
                backend.Flush();
                Raylib.EndDrawing();
                samples.Add(t0, Stopwatch.GetTimestamp());
                samples.allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            // The first screen brings all its lines' glyphs at once; it is timed apart from the frames that bring one line.
            Frame(first);
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++)
            {
                // Chunks 0 to 23 went into the first screen, so frame 0 puts chunk 24 in label 0
                // and frame 25 puts chunk 49 in label 1. A line stays unchanged for 24 frames.
                int k = Lines + f;
                labels[f % Lines].text = Chunk(k);
                // With 456 chunks, frames 0 to 431 bring new glyphs and the later ones count as
                // steady, so steady gets samples only when frames exceeds chunks - Lines.
                if (k < chunks) Frame(arriving, arrivingWork);
                else Frame(steady, steadyWork);
            }
            double seconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
            foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);

            var rebuild = new Samples();
            var data = File.ReadAllBytes(font.path!);
            foreach (int glyphs in new[] { 1000, 3000, han.Length })
            {
                // The 95 printable ASCII characters go in front of the Chinese ones, so the case
                // of 1000 loads 1095 code points.
                var cps = Enumerable.Range(32, 95).Concat(han.Take(glyphs).Select(c => (int)c)).ToArray();
                long t0 = Stopwatch.GetTimestamp();
                var whole = Raylib.LoadFontFromMemory(".ttf", data, 64, cps, cps.Length);
                rebuild.Add(t0, Stopwatch.GetTimestamp());
                Console.WriteLine($"  one whole atlas of {glyphs} glyphs: {(Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency:F0} ms");
                Raylib.UnloadFont(whole);
            }

            // The glyph count leaves out the first screen and stops growing once the chunks run
            // out. Arriving frames are judged on their maximum, because a single long one is
            // enough to miss the target; steady ones on their p90.
            Table.Print($"Window, Chinese text: {Screen.width}x{Screen.height} {Rlgl.GetVersion()}, vsync off, {Lines} lines of {PerLine} characters at {FontSize}px, "
                + $"one line new every frame; {frames} frames in {seconds:F1} s = {frames / seconds:F0} fps, {Math.Min(frames, chunks - Lines) * PerLine} new glyphs", new[]
            {
                new Row("frame bringing " + PerLine + " new glyphs", arriving, Target: "max < 16 ms", Met: r => r.Samples.Max < 16),
                new Row("frame of known glyphs", steady, Target: "< 22.2 ms (45 fps)", Met: r => r.Samples.P90 < 1000.0 / 45),
            });
            Console.WriteLine($"First screen ({Lines * PerLine} new glyphs): {first.Max:F1} ms.");
            Console.WriteLine($"Work before drawing, median / p99 / max ms: bringing new glyphs {arrivingWork.Median:F2} / {arrivingWork.Percentile(0.99):F2} / {arrivingWork.Max:F2}, "
                + $"known glyphs {steadyWork.Median:F2} / {steadyWork.Percentile(0.99):F2} / {steadyWork.Max:F2}.");
            Console.WriteLine($"Longest frames: bringing new glyphs {arriving.Max:F1} ms (p99 {arriving.Percentile(0.99):F1}), known glyphs {steady.Max:F1} ms (p99 {steady.Percentile(0.99):F1}).");
        }
        finally
        {
            TextMetrics.measure = (_, size, s) => s.Length * size * 0.5f;
            FontLibrary.Reset(null);
            // The backend goes before the window, while the graphics context still exists.
            backend.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Returns the labels from top to bottom, which Run relies on when it picks one by index.
    /// </summary>
    static List<Text> BuildCanvas(Engine.UI.Font font)
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        // With a constant pixel size and a factor of 1, layout units are pixels, so the font size
        // and the positions below are too.
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 1f;
        var labels = new List<Text>();
        for (int i = 0; i < Lines; i++)
        {
            var go = new GameObject("line " + i, typeof(RectTransform));
            go.transform.SetParent(canvasGo.transform, false);
            var rt = (RectTransform)go.transform;
            // Anchors and pivot sit at the top left, so y grows more negative down the screen. The
            // last line starts at 8 + 23 x 29.5 = 686.5 and ends at 715.5, inside the 720 px
            // height.
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
            rt.anchoredPosition = new Vector2(16, -(8 + i * 29.5f));
            rt.sizeDelta = new Vector2(Width - 32, 29);
            var text = go.AddComponent<Text>();
            text.font = font;
            text.fontSize = FontSize;
            text.horizontalOverflow = HorizontalWrapMode.Overflow;
            text.color = new Engine.Color(0.92f, 0.94f, 0.98f, 1f);
            labels.Add(text);
        }
        return labels;
    }
}
