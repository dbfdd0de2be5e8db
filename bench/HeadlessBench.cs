/*
 * Times the engine's step, its UI traversal and its UI rendering without a window, on one scene of
 * images, texts and routines. Run builds the scene once and passes four actions to Measure, which
 * warms each up before taking samples; a CountingBackend stands in for the drawing. The counts are
 * then checked, so that figures from a scene that did not do its work are never printed.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

static class HeadlessBench
{
    const float Dt = 1f / 45f;
    const int Rects = 1600, Texts = 400, Routines = 200, WarmUp = 500;

    public static void Run(int frames)
    {
        using var host = new HeadlessHost(screenWidth: 1920, screenHeight: 1080);
        Scene.Build(Rects, Texts, 1920, 1080, Font.Default);
        var tickers = Scene.AddRoutines(Routines);
        var counting = new CountingBackend();

        var step = Measure(frames, () => World.Step(Dt));
        // Clearing inside the frame leaves the counters holding one frame's drawing, which the
        // exact check on 1600 x 2 = 3200 triangles and 400 texts depends on.
        var stepRender = Measure(frames, () => World.Step(Dt, () => { counting.Clear(); UIRenderer.Render(counting); }));
        var collect = Measure(frames, () => UITraversal.Collect());
        var render = Measure(frames, () => { counting.Clear(); UIRenderer.Render(counting); });

        // The scene must really be doing the work being timed.
        Check(World.RoutineCount == Routines, $"expected {Routines} routines, found {World.RoutineCount}");
        Check(tickers.All(t => t.ticks > 1), "some routines did not run");
        Check(UITraversal.Collect().Count == Rects + Texts, $"expected {Rects + Texts} graphics, found {UITraversal.Collect().Count}");
        Check(counting.triangles == Rects * 2 && counting.texts == Texts, $"drew {counting.triangles} triangles and {counting.texts} texts");
        foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);

        Table.Print($"Headless ({frames} frames a case): {Rects} images + {Texts} texts under a scaled canvas, {Routines} routines, dt 1/45 s", new[]
        {
            new Row("World.Step", step, Target: "< 1 ms", Met: r => r.Samples.Median < 1.0),
            new Row("World.Step + UIRenderer.Render (counting)", stepRender, Target: "< 1 ms", Met: r => r.Samples.Median < 1.0),
            new Row("  UITraversal.Collect alone", collect),
            new Row("  UIRenderer.Render alone (counting)", render),
        });
    }

    static void Check(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException("Benchmark scene is wrong: " + what);
    }

    /// <summary>
    /// Runs the action 500 times unrecorded, so that compilation and first-use allocations fall
    /// outside the samples, and collects garbage so that leftovers of the warm-up are not charged
    /// to the measured frames. The action therefore runs WarmUp + frames times in total, and any
    /// state it changes carries over into the next case.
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
}
