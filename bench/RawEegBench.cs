using System.Diagnostics;
using System.Globalization;
using Bench;
using Engine;
using Engine.Hosts;
using Platform;
using Tressil;
using Tressil.MentalStateHandler;

/// <summary>
/// The raw EEG recording file of a 600 s play of a second-generation headband (the widest rows): the main-thread
/// cost of each row, a new frame of realistic values arriving every second, and the longest frame of the whole
/// play stepped at 45 frames a second including the final close.
/// </summary>
public static class RawEegBench
{
    const int PlaySeconds = 600;
    const float FrameSeconds = 1f / 45;
    const double TargetMs = 2;

    public static void Run()
    {
        Console.WriteLine();
        Console.WriteLine($"Raw EEG recording file, {PlaySeconds} s of play, second-generation rows (target < {TargetMs} ms per row, judged on the 99th percentile)");
        Console.WriteLine($"load average {(File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown")}");
        for (int run = 0; run < 3; run++)
        {
            using var host = new HeadlessHost();
            AndroidDevice.SetPermission(DPX_Manager.FineLocationPermission, PermissionAnswer.RefuseWhenAsked);
            var services = new GameObject("Services");
            var dpx = DPX_Manager.AddTo(services);
            var rec = EEGGameRecorder.AddTo(services);
            host.Step();
            dpx.grabCortalinkVersion("CORTALINK 2");
            var random = new Random(7 + run);
            string folder = Path.Combine(host.DataFolder, "EEG_Files");

            // Each row on its own, as the recording routine writes it.
            var rows = new Samples();
            rec.StartRawEEGRecording(folder, "rows.csv");
            int gcs = GC.CollectionCount(0);
            for (int i = 0; i < PlaySeconds; i++)
            {
                Feed(dpx, random);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                rec.WriteRawEEG();
                rows.Add(start, Stopwatch.GetTimestamp());
                rows.allocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            gcs = GC.CollectionCount(0) - gcs;
            long closeStart = Stopwatch.GetTimestamp();
            rec.StopRawEEGRecording();
            double closeMs = Stopwatch.GetElapsedTime(closeStart).TotalMilliseconds;
            EEGGameRecorder.WaitUntilClosed(Path.Combine(folder, "rows.csv"));
            long size = new FileInfo(Path.Combine(folder, "rows.csv")).Length;
            // A session record takes it, so opening the next one does not delete it.
            rec.KeepRawEEGFile();

            // The whole play through the engine: every frame timed, the recording opened in the first and closed after the last.
            var frames = new Samples();
            long openStart = Stopwatch.GetTimestamp();
            rec.StartRawEEGRecording(folder, "play.csv");
            double openMs = Stopwatch.GetElapsedTime(openStart).TotalMilliseconds;
            int total = (int)Math.Round(PlaySeconds / FrameSeconds);
            for (int f = 0; f < total; f++)
            {
                if (f % 45 == 0) Feed(dpx, random);
                long start = Stopwatch.GetTimestamp();
                host.StepSeconds(FrameSeconds);
                frames.Add(start, Stopwatch.GetTimestamp());
            }
            long stopStart = Stopwatch.GetTimestamp();
            rec.StopRawEEGRecording();
            double stopMs = Stopwatch.GetElapsedTime(stopStart).TotalMilliseconds;
            EEGGameRecorder.WaitUntilClosed(Path.Combine(folder, "play.csv"));
            int written = File.ReadLines(Path.Combine(folder, "play.csv")).Count() - 1;
            foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);

            string tag = run == 0 ? "cold" : "warm";
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  {0} row: median {1:0.000} ms, p99 {2:0.000} ms ({4}), max {3:0.000} ms, {5:0} B allocated per row (target < 1024: {10}), {9} collections; close on the main thread {6:0.00} ms; {7:0.0} MB for {8} rows",
                tag, rows.Median, rows.Percentile(0.99), rows.Percentile(1), rows.Percentile(0.99) < TargetMs ? "met" : "MISSED",
                rows.BytesPerFrame, closeMs, size / 1e6, rows.Count, gcs, rows.BytesPerFrame < 1024 ? "met" : "MISSED"));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  {0} play: {1} frames, median {2:0.000} ms, longest {3:0.000} ms, open (header and first row) {4:0.00} ms, close {5:0.00} ms, {6} rows",
                tag, frames.Count, frames.Median, frames.Percentile(1), openMs, stopMs, written));
        }
    }

    // One second of headband data: frames of microvolt-sized values with all their digits, band powers, heart values.
    static void Feed(DPX_Manager dpx, Random random)
    {
        var raw = new float[DPX_Manager.FrameLength];
        var filtered = new float[DPX_Manager.FrameLength];
        for (int i = 0; i < raw.Length; i++)
        {
            raw[i] = (float)(random.NextDouble() * 200 - 100);
            filtered[i] = (float)(random.NextDouble() * 60 - 30);
        }
        dpx.grabRawEEG(raw);
        dpx.grabFilteredEEG(filtered);
        var bands = new float[4, 9];
        for (int c = 0; c < 4; c++)
            for (int b = 0; b < 9; b++) bands[c, b] = (float)random.NextDouble() * 40;
        dpx.grabFrequencyBandRaw(bands);
        dpx.grabFrequencyBandNorm(bands);
        dpx.grabAccelerometer(new[] { 0.02f, 0.97f, 0.18f, 0.4f, -0.3f, 0.1f, 21.5f, -4.2f, 38.9f });
        dpx.grabSPO2AndHeartRate(new[] { 0, 0, 1, 96, 66 });
    }
}

