/*
 * Plays the tap game four times, twice with the recorder and then twice without it, each time on
 * its own HeadlessHost, and prints the frame times, allocations and sample count of each run.
 * Everything happens in Run through two local helpers: Frame moves the headband on and steps the
 * host, and Until repeats Frame until a condition holds or a limit is reached. The set-up must
 * keep its order: services, plugin start, connection, scene, a mouse click, then Play. In the
 * measured loop only the host's step lies between the two clock readings.
 */
using System.Diagnostics;
using System.Globalization;
using Bench;
using Engine;
using Engine.Hosts;
using Platform;
using Tressil;
using Tressil.MentalStateHandler;

/// <summary>
/// One frame of the tap game in Play, headless, with a first-generation simulated headband streaming into the
/// headband service, the activity sampling its frames and the EEG game recorder writing the raw EEG file. The
/// plugin's threads run between frames and are not timed; the frame drains what they delivered.
/// </summary>
public static class ActivityBench
{
    const float FrameSeconds = 1f / 45;
    /// <summary>
    /// 4500 frames of 1/45 s are 100 seconds of play, which is longer than the 40 s idle limit
    /// lifted further down.
    /// </summary>
    const int Frames = 4500;
    const double TargetMs = 1;

    public static void Run()
    {
        Console.WriteLine();
        Console.WriteLine($"Tap game in Play with the headband streaming, {Frames} frames at 45 per second (target < {TargetMs} ms per frame, judged on the median and p99)");
        // Run 0 is printed as cold and run 1 as warm. The cold run without the recorder still
        // follows two full plays in the same process, so it is the first of its kind only.
        foreach (var (withRecorder, run) in new[] { (true, 0), (true, 1), (false, 0), (false, 1) })
        {
            // The table is static and outlives the host, so the finally block puts the earlier one
            // back before the next run begins.
            var previousTable = Game1Scene.levelTable;
            Game1Scene.levelTable = () => new TextAsset("LevelSettings", "Level,ClicksRequired,Duration\n1,5,100000\n2,5,100000\n3,5,100000\n");
            using var host = new HeadlessHost();
            try
            {
                var services = new GameObject("Services");
                DPX_BLE.AddTo(services);
                DPX_EEG.AddTo(services);
                var dpx = DPX_Manager.AddTo(services);
                CortalinkConnectionManager.AddTo(services);
                if (withRecorder) EEGGameRecorder.AddTo(services);
                TextManager.AddTo(services);
                var sim = SimulatedHeadband.Current;
                // Swings between 0.4 and 0.8, one full cycle taking about 44 units of t (2π x 7).
                sim.AttentionCurve = t => 0.6 + 0.2 * Math.Sin(t / 7);

                void Frame()
                {
                    sim.Advance(FrameSeconds);
                    sim.Settle();
                    host.StepSeconds(FrameSeconds);
                }
                // The condition is tested before each frame and once more at the end, so one that
                // already holds costs no frame, and one met by the last frame still counts. At 45
                // frames a second, 900 frames allow 20 s.
                bool Until(Func<bool> condition, int maxFrames)
                {
                    for (int i = 0; i < maxFrames && !condition(); i++) Frame();
                    return condition();
                }

                if (!Until(() => dpx.IsInitCompleted() && dpx.BTStatusFetched, 900)) throw new InvalidOperationException("The plugin never started.");
                dpx.ConnectCL(sim.FirstGeneration.ScanId);
                if (!Until(() => dpx.GetConnectionState() == 4, 900)) throw new InvalidOperationException("The headband never connected.");

                SceneManager.Register(new Game1Scene());
                SceneManager.LoadSceneAsync(Game1Scene.SceneName, LoadSceneMode.Additive);
                if (!Until(() => BrainTrainingActivity.instance is not null, 90)) throw new InvalidOperationException("The activity never started.");
                var activity = BrainTrainingActivity.instance!;
                // Nobody taps during the measured play; without this the idle monitor would pause it after 40 s.
                if (activity.inActivityMenu is { } menu) menu.IdleTimeSetting = int.MaxValue;
                Frame();
                Input.SetMousePosition(new Vector2(Screen.width / 2f, Screen.height / 2f));
                // The press and the release are set on either side of a Frame, so that one whole
                // step sees the button down.
                Input.SetMouseButton(0, true);
                Frame();
                Input.SetMouseButton(0, false);
                if (!Until(activity.IsPlayState, 400)) throw new InvalidOperationException("Play never began.");

                var frames = new Samples();
                // The byte and collection counts span the whole loop, so they also take in what
                // Advance and Settle allocate on this thread, though their time is left out.
                long before = GC.GetAllocatedBytesForCurrentThread();
                int gcs = GC.CollectionCount(0);
                for (int f = 0; f < Frames; f++)
                {
                    sim.Advance(FrameSeconds);
                    sim.Settle();
                    long start = Stopwatch.GetTimestamp();
                    host.StepSeconds(FrameSeconds);
                    frames.Add(start, Stopwatch.GetTimestamp());
                }
                frames.allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                gcs = GC.CollectionCount(0) - gcs;
                foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);

                string tag = (run == 0 ? "cold" : "warm") + (withRecorder ? ", recorder and raw EEG file" : ", no recorder");
                // Both figures must be under the target: a median of 0.4 ms with a p99 of 1.2 ms
                // is printed as MISSED.
                bool met = frames.Median < TargetMs && frames.Percentile(0.99) < TargetMs;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "  {0}: median {1:0.000} ms, p90 {2:0.000} ms, p99 {3:0.000} ms ({4}), max {5:0.000} ms, {6:0} B allocated per frame, {7} collections; {8} samples counted",
                    tag, frames.Median, frames.P90, frames.Percentile(0.99), met ? "met" : "MISSED", frames.Percentile(1), frames.BytesPerFrame, gcs,
                    activity.validSignalCounter + activity.invalidSignalCounter));
            }
            finally
            {
                Game1Scene.levelTable = previousTable;
            }
        }
    }
}
