using System.Diagnostics;
using Bench;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;
using Platform;
using Tressil;

/// <summary>
/// One frame of the live EEG view, headless, with a second-generation simulated headband streaming its four
/// channels at 250 samples a second into the raw traces: the frame steps the world (the physics steps draining
/// the channel queues into the traces, the spreading routine) and renders the canvas into a counting backend.
/// The plugin's threads run between frames and are not timed.
/// </summary>
public static class LiveEegBench
{
    const float Dt = 1f / 45;
    const int WarmUpFrames = 45 * 8, Frames = 45 * 60;
    const double TargetMs = 1;

    public static void Run()
    {
        using var host = new HeadlessHost(screenWidth: 1920, screenHeight: 1080);
        var services = new GameObject("Services");
        DPX_BLE.AddTo(services);
        DPX_EEG.AddTo(services);
        var dpx = DPX_Manager.AddTo(services);
        CortalinkConnectionManager.AddTo(services);
        services.AddComponent<ColorManager>();
        var sim = SimulatedHeadband.Current;
        var canvas = UIFactory.Canvas("Canvas");
        var page = UIFactory.Stretched("Page", canvas.transform);
        var view = LiveEEGScreens.Build(page.transform);
        var counting = new CountingBackend();

        void Frame(Samples? into)
        {
            sim.Advance(Dt);
            sim.Settle();
            long start = Stopwatch.GetTimestamp();
            World.Step(Dt, () => { counting.Clear(); UIRenderer.Render(counting); });
            into?.Add(start, Stopwatch.GetTimestamp());
        }
        bool Until(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames && !condition(); i++) Frame(null);
            return condition();
        }

        if (!Until(() => dpx.IsInitCompleted() && dpx.BTStatusFetched, 900)) throw new InvalidOperationException("The plugin never started.");
        dpx.ConnectCL(sim.SecondGeneration.ScanId);
        if (!Until(() => dpx.GetConnectionState() == 4, 900)) throw new InvalidOperationException("The headband never connected.");
        view.gameObject.SetActive(true);
        if (!Until(() => view.rawEEGPanel!.startDisplaying, 900)) throw new InvalidOperationException("The traces never started.");
        for (int i = 0; i < WarmUpFrames; i++) Frame(null);

        GC.Collect();
        var frames = new Samples();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int queued0 = view.rawEEGPanel!.rightChannel.Count;
        for (int i = 0; i < Frames; i++) Frame(frames);
        frames.allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // The traces must keep up: the queue neither grows nor runs dry over the minute.
        int queued = view.rawEEGPanel.rightChannel.Count;
        if (queued > 3 * RawEEGPanel.CHANNEL_DATASIZE || queued == 0)
            throw new InvalidOperationException($"The right channel queue went from {queued0} to {queued} samples.");
        foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);

        Table.Print($"Live EEG view, raw tab, second-generation headband streaming ({Frames} frames at 45 per second)", new[]
        {
            new Row("World.Step + UIRenderer.Render (counting)", frames, Target: $"< {TargetMs} ms", Met: r => r.Samples.Median < TargetMs),
        });
    }
}
