using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Hosts;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Every scene opened in the window as a person opens it (the program started with <c>--scene NAME --stats</c>, the
/// login without), each run followed in the same minute by a bare Raylib window of as many frames (this runner
/// started with <c>--bare-anchor</c>). For every scene change of the run it prints the change's longest frame and
/// p99 as ratios to the anchor's, and what ran in that longest frame.
/// </summary>
static partial class ScenesBench
{
    static readonly string[] Games =
    {
        "TailorShop", "DarudaZedoduz", "Zarev360", "ZavadezEraduza", "RuzuZozava", "VadarozozOzaviz", "Rovadevod",
        "SittingDucks", "SushiRecall", "WhosWho", "WhatsThisWord", "PyramidSolitaire", "RudivariRizezed", "ZivezozOravodu",
        "FlowerGarden", "DotConnect", "FarmhouseFriends", "ActivityBook",
    };

    /// <summary>The scenes in the order they are opened; "" is the login, as the program opens without a scene.</summary>
    static readonly string[] Scenes = new[]
    {
        "", "Tressil", "WidgetGallery", "KitGallery", "Registration", "AccountScreen", "DashboardPreview", "ProgressPreview",
        "HeadbandScreen", "LiveEEG", "Assessment", "AssessmentPreview", "AssessmentPreview_Results", "AssessmentPanelPreview",
        "ChildAssessmentPreview", "ChildAssessmentPreview_N2", "ProgrammePreview", "CoursePreview", "Module01",
        "Module01_FastClicker", "BrainTrainingActivity_Game1",
    }.Concat(Games.Select(g => "BrainTrainingActivity_" + g)).ToArray();

    sealed record Span(string scene, double p50, double p99, double longest, string what, double next, double settledP99);

    /// <summary>The bare window's frames a run: it has no scene change, so all of them are settled.</summary>
    const int AnchorFrames = 270;

    public static void Run(int frames, IReadOnlyList<string> only)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "program", "Tressil.dll");
        var self = Path.Combine(AppContext.BaseDirectory, "Bench.dll");
        var scenes = only.Count > 0 ? only.ToArray() : Scenes;
        Console.WriteLine();
        Console.WriteLine($"Scenes in the window, {frames} frames a run at the 45 fps cap, each run beside a bare Raylib window of {AnchorFrames} frames");
        Console.WriteLine("| run | scene change | p50 ms | p99 ms | longest ms | next longest ms | settled p99 ms | anchor p99 / longest ms | p99 x anchor | settled p99 x anchor | longest x anchor | longest frame: what ran |");
        foreach (var scene in scenes)
        {
            var args = (scene.Length > 0 ? "--scene " + scene + " " : "") + "--frames " + frames + " --stats";
            var spans = Spans(RunProcess(program, args));
            var anchor = Spans(RunProcess(self, "--bare-anchor " + AnchorFrames)).FirstOrDefault();
            if (anchor is null || spans.Count == 0)
            {
                Console.WriteLine($"| {Name(scene)} | (no stats: the run failed) | | | | | | | | | | |");
                continue;
            }
            foreach (var s in spans)
                Console.WriteLine(FormattableString.Invariant(
                    $"| {Name(scene)} | {s.scene} | {s.p50:0.0} | {s.p99:0.0} | {s.longest:0.0} | {s.next:0.0} | {Settled(s.settledP99)} | {anchor.p99:0.0} / {anchor.longest:0.0} | {s.p99 / anchor.p99:0.00} | {Settled(s.settledP99 / anchor.p99)} | {s.longest / anchor.longest:0.0} | {s.what} |"));
        }
    }

    /// <summary>A span shorter than the settling frames has no settled p99 (NaN).</summary>
    static string Settled(double value) => double.IsNaN(value) ? "" : value.ToString("0.00", CultureInfo.InvariantCulture);

    static string Name(string scene) => scene.Length == 0 ? "(login)" : scene;

    static string RunProcess(string dll, string args)
    {
        var start = new ProcessStartInfo("dotnet", "\"" + dll + "\" " + args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(180_000)) p.Kill(entireProcessTree: true);
        foreach (var line in errors.Result.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).Take(3))
            Console.WriteLine("  " + line.Trim());
        return output;
    }

    [GeneratedRegex(@"^  scene (.+): frames \d+-\d+, p50 ([\d.]+) ms, p99 ([\d.]+) ms, longest ([\d.]+) ms$")]
    private static partial Regex SpanLine();

    [GeneratedRegex(@"^    frame \d+: ([\d.]+) ms")]
    private static partial Regex NextFrame();

    [GeneratedRegex(@"^    settled \(frames \d+-\d+\): p50 [\d.]+ ms, p99 ([\d.]+) ms")]
    private static partial Regex SettledLine();

    /// <summary>The scene spans of a <c>--stats</c> report, each with the first line of its longest frame.</summary>
    static List<Span> Spans(string report)
    {
        var lines = report.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        var spans = new List<Span>();
        for (int i = 0; i < lines.Length; i++)
        {
            var m = SpanLine().Match(lines[i]);
            if (!m.Success) continue;
            double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            var what = i + 1 < lines.Length && lines[i + 1].StartsWith("    frame ", StringComparison.Ordinal) ? lines[i + 1].Trim() : "";
            // The frame's number and time are in the columns already.
            var bar = what.IndexOf(" | ", StringComparison.Ordinal);
            double next = 0;
            if (i + 2 < lines.Length && NextFrame().Match(lines[i + 2]) is { Success: true } n) next = double.Parse(n.Groups[1].Value, CultureInfo.InvariantCulture);
            // The settled line follows the span's longest frames, before the next span.
            double settled = double.NaN;
            for (int j = i + 1; j < lines.Length && !SpanLine().IsMatch(lines[j]); j++)
                if (SettledLine().Match(lines[j]) is { Success: true } t) { settled = double.Parse(t.Groups[1].Value, CultureInfo.InvariantCulture); break; }
            spans.Add(new Span(m.Groups[1].Value, D(2), D(3), D(4), bar < 0 ? what : what[(bar + 3)..].Replace("|", ";"), next, settled));
        }
        return spans;
    }

    /// <summary>
    /// The anchor: a bare Raylib window of the program's size drawing a plain screen (rectangles and lines of text),
    /// its frames timed as the program's <c>--stats</c> times them (the work without the wait for the 45 fps cap).
    /// </summary>
    public static void BareAnchor(int frames)
    {
        Engine.StartupTimes.keeping = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowSizing.PreferredWidth, WindowSizing.PreferredHeight, "bare");
        Raylib.SetTargetFPS(0);
        int monitor = Raylib.GetCurrentMonitor();
        var (w, h) = WindowSizing.Opening(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(w, h);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Engine.StartupTimes.Mark("window open");
        var stats = new Engine.FrameStats();
        stats.SceneLoaded("bare Raylib");
        long period = Stopwatch.Frequency / 45;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            long start = Stopwatch.GetTimestamp();
            stats.BeginFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(10, 14, 22, 255));
            for (int i = 0; i < 200; i++)
                Raylib.DrawRectangle(20 + i % 20 * (w - 40) / 20, 20 + i / 20 * (h - 40) / 10, (w - 40) / 20 - 4, (h - 40) / 10 - 4,
                    new Color((byte)(40 + i % 7 * 20), (byte)(60 + i % 5 * 25), (byte)(90 + (i + f) % 11 * 10), (byte)255));
            for (int i = 0; i < 30; i++) Raylib.DrawText("A line of text on a plain screen " + i, 30, 30 + i * 22, 20, Color.White);
            stats.Mark("draw");
            Raylib.EndDrawing();
            stats.Mark("present");
            stats.EndFrame();
            Engine.StartupTimes.Mark("first frame shown");
            if (f == frames - 1) Engine.StartupTimes.Mark("last frame");
            while (Stopwatch.GetTimestamp() - start < period)
            {
                double left = (period - (Stopwatch.GetTimestamp() - start)) * 1000.0 / Stopwatch.Frequency;
                if (left > 2) Thread.Sleep((int)(left - 1.5));
                else Thread.SpinWait(64);
            }
        }
        Raylib.CloseWindow();
        Console.Write(stats.Report("bare Raylib", 1000.0 / 45) + Engine.StartupTimes.Report());
    }
}
