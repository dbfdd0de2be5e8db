using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosts;
using Tressil;

/// <summary>
/// The session history at its size after years of play: one session appended to 1,000, 10,000 and 50,000 (which
/// should cost the same), and the history rebuilt from a server answer of 50,000 sessions, each with the longest
/// main-thread frame while it ran.
/// </summary>
public static class HistoryBench
{
    static readonly int[] Sizes = { 1_000, 10_000, 50_000 };
    const int RebuildSessions = 50_000;
    const double FrameMs = 1000.0 / 45;
    const int Appends = 5;

    public static void Run()
    {
        Console.WriteLine($"load average {LoadAverage()}");
        Console.WriteLine($"Session history (frame budget {FrameMs:0.0} ms). Append: one session added and saved, {Appends} in a row, the first cold; target < 50 ms at every size and 50k/1k < 2");
        var medians = new Dictionary<int, double>();
        foreach (int size in Sizes)
        {
            using var host = new HeadlessHost();
            var data = new BrainTrainingModuleData();
            for (int n = 0; n < size; n++)
            {
                var s = Session(n);
                data.AddSession(s);
                if (s.GetCognitiveScore() >= 0) data.AddSessionWithCognitiveScore(s);
            }
            data.SaveSessionsListToLocal().Wait();
            data.ClearSessionsList();
            long fileBytes = new FileInfo(data.GetSessionHistoryFilePath()).Length;
            var times = new List<double>();
            double longestFrame = 0, cpu = 0;
            for (int i = 0; i < Appends; i++)
            {
                var (ms, longest, _, c) = Append(host, data, size + i);
                times.Add(ms);
                longestFrame = Math.Max(longestFrame, longest);
                cpu += c;
            }
            foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);
            var sorted = times.Order().ToList();
            medians[size] = sorted[sorted.Count / 2];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  append at {0,6} sessions ({1,5:0.0} MB file): median {2,6:0.0} ms, max {3,6:0.0} ms (target < 50 ms: {4}), longest main-thread frame {5:0.00} ms, process cpu {6:0} ms per append",
                size, fileBytes / 1e6, medians[size], sorted[^1], sorted[^1] < 50 ? "met" : "MISSED", longestFrame, cpu / Appends));
        }
        double ratio = medians[Sizes[^1]] / medians[Sizes[0]];
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  append ratio 50k/1k: {0:0.00} (target < 2: {1})", ratio, ratio < 2 ? "met" : "MISSED"));

        for (int run = 0; run < 2; run++)
        {
            using var host = new HeadlessHost();
            var (ms, longest, frames, cpu) = Rebuild(host);
            foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  {0} rebuild from a server answer of {1} sessions: {2:0} ms over {3} frames, longest main-thread frame {4:0.00} ms (target < {5:0.0} ms: {6}), process cpu {7:0} ms",
                run == 0 ? "cold" : "warm", RebuildSessions, ms, frames, longest, FrameMs, longest < FrameMs ? "met" : "MISSED", cpu));
        }
    }

    // The processor time of the whole process (every thread) over the timed part: the work done, which unlike the
    // elapsed time does not grow when other programs share the machine.
    static double CpuMs() => Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    static string LoadAverage()
    {
        try { return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown"; }
        catch (IOException) { return "unknown"; }
    }

    static BrainTrainingSessionRecord Session(int n)
    {
        var completed = new DateTime(2020, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddHours(n * 3);
        var mental = new StringBuilder("{'attention':[");
        for (int i = 0; i < 60; i++) mental.Append(i == 0 ? "" : ",").Append((0.4 + i % 7 * 0.05).ToString("0.00", CultureInfo.InvariantCulture));
        mental.Append("],'poi':[]}");
        var r = new BrainTrainingSessionRecord((200 + n % 20).ToString(CultureInfo.InvariantCulture), SystemHelper.DateTimeToString(completed.AddMinutes(-2)),
            SystemHelper.DateTimeToString(completed), 1 + n % 10, 1000 + n, 0.6f, 0.4f, SessionRecord.CortalinkState.WITH_CORTALINK, mental.ToString(), "",
            "eeg_" + n + ".csv", 70, 80, n % 3 == 0 ? -1 : 55, 60, 50, 40, 30, 20, 63, 120.5f,
            new JsonObject { ["hits"] = n % 50, ["misses"] = 3 }, new JsonObject { ["speed"] = 1.5, ["accuracy"] = 0.9 }, new JsonObject { ["w"] = 0.3 },
            "2.1", "Pixel 7", "phone", "Phone", "android", "MCU-1");
        r.SetSessionID(n.ToString(CultureInfo.InvariantCulture));
        r.SetUploadStatus(SavedData.UploadStatus.Uploaded);
        return r;
    }

    /// <summary>
    /// Steps frames at the program's 45 a second until the condition holds (the host's clock advances a frame each
    /// step): the elapsed milliseconds, the longest frame and the frame count. Frames are paced because a host stepped
    /// flat out allocates and collects far more than the program does, which would be timed instead of the history.
    /// </summary>
    static (double ms, double longest, int frames) Frames(HeadlessHost host, Func<bool> done)
    {
        var total = Stopwatch.StartNew();
        double longest = 0;
        int frames = 0;
        while (!done())
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            double took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            longest = Math.Max(longest, took);
            frames++;
            if (total.Elapsed > TimeSpan.FromMinutes(1)) throw new TimeoutException("The history work never ended.");
            var rest = FrameMs - Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            while (rest > 0 && !done())
            {
                Thread.Sleep(1);
                rest = FrameMs - Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        return (total.Elapsed.TotalMilliseconds, longest, frames);
    }

    /// <summary>One session added to the history and saved, as the training module does after a play.</summary>
    static (double, double, int, double) Append(HeadlessHost host, BrainTrainingModuleData data, int n)
    {
        Task? save = null;
        var added = Session(n);
        double cpu = CpuMs();
        long start = Stopwatch.GetTimestamp();
        var add = data.AddSessionToHistory(added);
        double first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var (ms, longest, frames) = Frames(host, () =>
        {
            if (save is null && add.IsCompleted) save = data.SaveSessionsListToLocal();
            return save is not null && save.IsCompleted;
        });
        cpu = CpuMs() - cpu;
        add.GetAwaiter().GetResult();
        save!.GetAwaiter().GetResult();
        data.ClearSessionsList();
        return (ms + first, Math.Max(longest, first), frames + 1, cpu);
    }

    static (double, double, int, double) Rebuild(HeadlessHost host)
    {
        var answer = new StringBuilder("{\"data\":[");
        for (int n = RebuildSessions; n >= 1; n--)
        {
            var completed = SystemHelper.DateTimeToString(new DateTime(2020, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddHours(n * 3));
            if (n != RebuildSessions) answer.Append(',');
            answer.Append("{\"id\":").Append(n).Append(",\"gameId\":\"").Append(200 + n % 20).Append("\",\"dateTimePlayed\":\"").Append(completed)
                .Append("\",\"dateTimeCompleted\":\"").Append(completed).Append("\",\"gameScore\":").Append(1000 + n)
                .Append(",\"eegScore\":70,\"behaviourGameScore\":80,\"difficultyScore\":1,\"behaviourAttentionScore\":60,\"behaviourMemoryScore\":50,")
                .Append("\"behaviourSpatialScore\":40,\"behaviourDecisionScore\":30,\"behaviourMultiTaskScore\":20,\"level\":").Append(1 + n % 10)
                .Append(n % 3 == 0 ? "" : ",\"cognitiveScore\":55")
                .Append(",\"millisecondsPlayed\":120500,\"attentionThreshold\":63,\"behaviourInfo\":{\"hits\":4},\"gameScoreFactors\":{\"speed\":1.5},")
                .Append("\"mentalStateSession\":{\"id\":").Append(n).Append(",\"mentalState\":\"{'attention':[0.5,0.6,0.7]}\",\"sessionEvents\":\"\"}}");
        }
        answer.Append("]}");

        var go = new GameObject("BrainTrainingModule");
        var module = go.AddComponent<RebuildOnlyModule>();
        var data = new BrainTrainingModuleData();
        module.moduleData = data;
        // The call itself runs on the main thread too: it counts as the first frame.
        var text = answer.ToString();
        double cpu = CpuMs();
        long start = Stopwatch.GetTimestamp();
        module.processSessionQuery(text);
        double first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        var (ms, longest, frames) = Frames(host, () => !BrainTrainingModule.ProcessingSessionQuery);
        cpu = CpuMs() - cpu;
        EngineObject.Destroy(go);
        return (ms + first, Math.Max(longest, first), frames + 1, cpu);
    }
}

/// <summary>The training module without its start-up (the catalogue, the sync), so that only the rebuild is timed.</summary>
sealed class RebuildOnlyModule : BrainTrainingModule
{
    protected override void Start() { }
}
