using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosts;
using Tressil;

/// <summary>
/// The session history at its size after years of play: one session appended to 10,000 (read, append, rewrite on
/// the worker) and the history rebuilt from a server answer of 10,000 sessions, each with the longest main-thread
/// frame while it ran.
/// </summary>
public static class HistoryBench
{
    const int Sessions = 10_000;
    const double FrameMs = 1000.0 / 45;
    const int Runs = 3;

    public static void Run()
    {
        Console.WriteLine($"load average {LoadAverage()}");
        Console.WriteLine($"Session history, {Sessions} sessions (frame budget {FrameMs:0.0} ms; the first run of each case is cold, the rest warm)");
        for (int run = 0; run < Runs; run++)
        {
            using var host = new HeadlessHost();
            var (appendMs, appendFrame, appendFrames, appendCpu) = Append(host);
            var (rebuildMs, rebuildFrame, rebuildFrames, rebuildCpu) = Rebuild(host);
            foreach (var e in host.Errors()) Console.WriteLine("[error] " + e);
            string tag = run == 0 ? "cold" : "warm";
            Print(tag + " append one session (read, append, rewrite)", appendMs, 300, appendFrame, appendFrames, appendCpu);
            Print(tag + " rebuild from a server answer", rebuildMs, 1000, rebuildFrame, rebuildFrames, rebuildCpu);
        }
    }

    // The processor time of the whole process (every thread) over the timed part: the work done, which unlike the
    // elapsed time does not grow when other programs share the machine.
    static double CpuMs() => Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    static void Print(string name, double ms, double targetMs, double longestFrame, int frames, double cpuMs) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  {0,-44} {1,8:0.0} ms (target < {2} ms: {3})  longest frame {4,6:0.00} ms over {5} frames ({6}), process cpu {7:0} ms",
            name, ms, targetMs, ms < targetMs ? "met" : "MISSED", longestFrame, frames, longestFrame < FrameMs ? "one frame" : "LONGER THAN A FRAME", cpuMs));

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

    static (double, double, int, double) Append(HeadlessHost host)
    {
        var data = new BrainTrainingModuleData();
        for (int n = 0; n < Sessions; n++)
        {
            var s = Session(n);
            data.AddSession(s);
            if (s.GetCognitiveScore() >= 0) data.AddSessionWithCognitiveScore(s);
        }
        data.SaveSessionsListToLocal().Wait();
        data.ClearSessionsList();

        Task? save = null;
        var added = Session(Sessions);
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
        if (data.LoadSessionsListFromLocal().Wait(TimeSpan.FromMinutes(1)) && data.GetSessionHistory()!.Length != Sessions + 1)
            Console.WriteLine("[error] the appended history holds " + data.GetSessionHistory()!.Length + " sessions");
        return (ms + first, Math.Max(longest, first), frames + 1, cpu);
    }

    static (double, double, int, double) Rebuild(HeadlessHost host)
    {
        var answer = new StringBuilder("{\"data\":[");
        for (int n = Sessions; n >= 1; n--)
        {
            var completed = SystemHelper.DateTimeToString(new DateTime(2020, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddHours(n * 3));
            if (n != Sessions) answer.Append(',');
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
        var module = go.AddComponent<BrainTrainingModule>();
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
