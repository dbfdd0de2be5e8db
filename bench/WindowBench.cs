/*
 * Measures what the engine costs over plain Raylib by drawing one generated scene both ways in a
 * real window. The window, backend and font are set up once, then the scene runs in two draw
 * orders. Each run warms up, compares a captured frame from both sides, checks the engine's shape
 * counts, and only then records timed frames. A last loop times the engine against a counting
 * backend that draws nothing, and the sample sets are printed as one table per draw order.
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
/// The same picture drawn through the engine and by bare Raylib calls, frames alternating in one window,
/// so both see the same driver, window and machine state.
/// </summary>
static class WindowBench
{
    const int Width = 1280, Height = 720, Rects = 2000, Texts = 500, WarmUp = 200;
    const float Dt = 1f / 45f;

    public static void Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0); // no vsync hint
        Raylib.InitWindow(Width, Height, "bench");
        Raylib.SetTargetFPS(0);
        var backend = new RaylibBackend();
        // One font file for both sides; without one both fall back to Raylib's built-in font.
        var file = FindSans();
        // Loading comes after InitWindow because the glyph atlas is uploaded as a texture, which
        // needs the window's graphics context.
        Raylib_cs.Font bareFont = file is null ? Raylib.GetFontDefault() : LoadLikeBackend(file);
        try
        {
            RunLayout(frames, backend, file, bareFont, interleaved: true);
            RunLayout(frames, backend, file, bareFont, interleaved: false);
        }
        finally
        {
            // Only a font loaded here is unloaded; the built-in one belongs to Raylib. This has to
            // happen before CloseWindow, while the graphics context still exists.
            if (file is not null) Raylib.UnloadFont(bareFont);
            backend.Dispose();
            Raylib.CloseWindow();
        }
    }

    static void RunLayout(int frames, RaylibBackend backend, string? file, Raylib_cs.Font bareFont, bool interleaved)
    {
        using var host = new HeadlessHost(screenWidth: Raylib.GetRenderWidth(), screenHeight: Raylib.GetRenderHeight());
        // The measuring delegate is static, so it stays swapped for the whole run; the finally
        // block replaces it with an estimate of half the font size per character.
        TextMetrics.measure = backend.Measure;
        try
        {
            var engineFont = file is null ? Engine.UI.Font.Default : Engine.UI.Font.FromFile(file);
            // Raylib's DrawText spaces its built-in font by a tenth of the size, so the bare side
            // passes the same to DrawTextEx; a loaded font gets no extra spacing.
            float spacing = file is null ? Scene.FontSize / 10f : 0f;
            var placements = Scene.Build(Rects, Texts, Screen.width, Screen.height, engineFont, interleaved);
            // Colours are converted ahead of time so that the conversion isn't charged to the bare
            // frames.
            var bare = placements.Select(p => (p, color: ToRl(p.color))).ToArray();
            var clear = new RColor(20, 24, 32, 255);

            var engineSubmit = new Samples(); var engineFrame = new Samples(); var engineFlushed = new Samples();
            var bareSubmit = new Samples(); var bareFrame = new Samples();
            var counter = new CountingBackend();

            void EngineFrame(bool record)
            {
                // The byte counter is read before the clock starts and again after it stops, and
                // covers this thread alone.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                backend.BeginFrame();
                Rlgl.DisableBackfaceCulling();
                World.Step(Dt, () => UIRenderer.Render(backend));
                long t1 = Stopwatch.GetTimestamp();
                backend.Flush(); // the engine's batch is drawn at the frame's end, as Raylib's is in EndDrawing
                long tf = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                if (!record) return;
                // The three spans share the start t0, so each contains the shorter ones: submit
                // ends at t1, the engine's own flush at tf, the whole frame at t2.
                engineSubmit.Add(t0, t1); engineFrame.Add(t0, t2); engineFlushed.Add(t0, tf);
                engineFrame.allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }

            void BareFrame(bool record)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                foreach (var (p, c) in bare)
                {
                    if (p.isText) Raylib.DrawTextEx(bareFont, p.text, new System.Numerics.Vector2(p.x, p.y), Scene.FontSize, spacing, c);
                    else Raylib.DrawRectangle((int)p.x, (int)p.y, (int)p.w, (int)p.h, c);
                }
                // Bare calls mostly queue vertices in Raylib's batch, so this span is submission
                // cost; what is still queued is drawn in EndDrawing and shows up only in the
                // whole-frame figure.
                long t1 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                if (!record) return;
                bareSubmit.Add(t0, t1); bareFrame.Add(t0, t2);
                bareFrame.allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }

            // Warm-up frames do the full work on both sides but leave no samples, keeping JIT
            // compilation and first-use costs out of the medians.
            for (int i = 0; i < WarmUp; i++) { EngineFrame(false); BareFrame(false); }
            var (differing, covered) = CompareFrames(() => { backend.BeginFrame(); Rlgl.DisableBackfaceCulling(); World.Step(Dt, () => UIRenderer.Render(backend)); backend.Flush(); },
                () => { foreach (var (p, c) in bare) { if (p.isText) Raylib.DrawTextEx(bareFont, p.text, new System.Numerics.Vector2(p.x, p.y), Scene.FontSize, spacing, c); else Raylib.DrawRectangle((int)p.x, (int)p.y, (int)p.w, (int)p.h, c); } },
                clear);
            // Both sides must be drawing the same things.
            UIRenderer.Render(counter);
            // A rectangle counts as two triangles, so 2000 rectangles must give 4000, beside 500
            // texts. Any other count stops the run before a timing is taken.
            if (counter.triangles != Rects * 2 || counter.texts != Texts)
                throw new InvalidOperationException($"Benchmark scene is wrong: {counter.triangles} triangles, {counter.texts} texts");
            // Garbage left by the warm-up and the captured frames is collected now so that it
            // doesn't trigger a collection inside the timed loop.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            for (int i = 0; i < frames; i++)
            {
                // Alternate which side goes first so neither always follows the other's swap.
                if (i % 2 == 0) { EngineFrame(true); BareFrame(true); }
                else { BareFrame(true); EngineFrame(true); }
            }
            // Bytes are counted around the whole frame only, so the submit rows repeat the whole
            // frame's total.
            engineSubmit.allocatedBytes = engineFrame.allocatedBytes;
            bareSubmit.allocatedBytes = bareFrame.allocatedBytes;

            // The engine's own CPU share without any GL work: layout with the real font metrics, no drawing.
            var countOnly = new Samples();
            for (int i = 0; i < frames; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                // The counter is cleared on every step, since its totals would otherwise pile up
                // from frame to frame.
                World.Step(Dt, () => { counter.Clear(); UIRenderer.Render(counter); });
                countOnly.Add(t0, Stopwatch.GetTimestamp());
                countOnly.allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);

            Table.Print($"Window, {(interleaved ? "interleaved (4 rectangles, 1 label, repeated)" : "grouped (all rectangles, then all labels)")}, {frames} frames a side: "
                + $"{Screen.width}x{Screen.height} {Rlgl.GetVersion()}, vsync off, no FPS cap, {Rects} rectangles + {Texts} labels, {(file is null ? "built-in font" : Path.GetFileName(file))} {Scene.FontSize}px", new[]
            {
                new Row("bare Raylib: submit + EndDrawing", bareFrame),
                new Row("engine: Step + Render + EndDrawing", engineFrame, bareFrame, "<= 1.3x bare", r => r.Ratio <= 1.3),
                new Row("  bare Raylib: submit only", bareSubmit),
                new Row("  engine: Step + Render only", engineSubmit, bareSubmit),
                new Row("  engine: Step + Render + its batch's GL draw", engineFlushed, bareSubmit),
                new Row("  engine: Step + Render, counting, no GL", countOnly),
            });
            Console.WriteLine($"Same picture: {covered:P1} of pixels drawn on, {differing:P3} differ by more than 8/255 between engine and bare.");
        }
        finally
        {
            TextMetrics.measure = (_, size, s) => s.Length * size * 0.5f;
        }
    }

    /// <summary>Share of pixels that differ visibly between two frames drawn by the two sides.</summary>
    static unsafe (double differing, double covered) CompareFrames(Action engine, Action bare, RColor clear)
    {
        Raylib_cs.Image Capture(Action draw)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            draw();
            // Queued shapes must reach the framebuffer before it is read back, or they would be
            // missing from the image; the read in turn comes before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            return img;
        }
        var a = Capture(engine);
        var b = Capture(bare);
        try
        {
            // Captures that can't be compared report every pixel as differing and none as covered.
            // The format test matters because the loop below steps four bytes per pixel.
            if (a.Width != b.Width || a.Height != b.Height || a.Format != PixelFormat.UncompressedR8G8B8A8) return (1, 0);
            if (Environment.GetEnvironmentVariable("BENCH_SAVE_FRAMES") is { Length: > 0 } dir)
            {
                Raylib.ExportImage(a, Path.Combine(dir, "engine.png"));
                Raylib.ExportImage(b, Path.Combine(dir, "bare.png"));
            }
            var pa = (byte*)a.Data; var pb = (byte*)b.Data;
            long n = (long)a.Width * a.Height, diff = 0, drawn = 0;
            for (long i = 0; i < n; i++)
            {
                // Coverage is judged on the bare image alone: a pixel counts once any of its red,
                // green or blue differs from the clear colour.
                if (pb[i * 4] != clear.R || pb[i * 4 + 1] != clear.G || pb[i * 4 + 2] != clear.B) drawn++;
                // Alpha is left out. A channel difference of 8 passes and 9 counts, and the break
                // keeps a pixel from being counted twice.
                for (int k = 0; k < 3; k++)
                    if (Math.Abs(pa[i * 4 + k] - pb[i * 4 + k]) > 8) { diff++; break; }
            }
            return (diff / (double)n, drawn / (double)n);
        }
        finally { Raylib.UnloadImage(a); Raylib.UnloadImage(b); }
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest byte, as the cast truncates: 0.5 becomes 127.5 + 0.5 = 128.
    /// Channels are expected in 0..1.
    /// </summary>
    static RColor ToRl(Engine.Color c) => new((byte)(c.r * 255f + 0.5f), (byte)(c.g * 255f + 0.5f), (byte)(c.b * 255f + 0.5f), (byte)(c.a * 255f + 0.5f));

    /// <summary>The same glyph set and base size the engine's backend loads, so glyph quads match.</summary>
    static Raylib_cs.Font LoadLikeBackend(string path)
    {
        // Codes 32 to 126, 160 to 255 and nine more signs make 200 glyphs.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC }).ToArray();
        var f = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
        // Glyphs are rasterised at 64 pixels and scaled to the drawn size, hence the smoothing
        // filter.
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    static string? FindSans()
    {
        // A null result selects the built-in font for both sides, so a missing fc-match, a failed
        // start or an unusable path doesn't stop the benchmark.
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans-serif");
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Output is read to its end before waiting, so the child can't block on a full pipe.
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return File.Exists(file) ? file : null;
        }
        catch (Exception) { return null; }
    }
}
