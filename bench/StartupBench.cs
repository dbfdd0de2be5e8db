using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The program's start-up against a bare Raylib window's: the program started as a person starts it (no scene, a
/// data folder of its own, so it opens on the login without a saved sign-in) with <c>--frames N --stats</c>, each run
/// followed in the same minute by the bare anchor of as many frames. Prints per round the first frame's time after
/// the process started and the resident memory at the last frame (the login shown), with the ratios to the anchor's.
/// </summary>
static partial class StartupBench
{
    public static void Run(int frames, int rounds)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "program", "Tressil.dll");
        var self = Path.Combine(AppContext.BaseDirectory, "Bench.dll");
        Console.WriteLine();
        Console.WriteLine($"Start-up in the window: the login ({frames} frames, a fresh data folder) beside a bare Raylib window of as many frames");
        Console.WriteLine("| round | first frame ms: program / bare (x bare) | resident MB at the last frame: program / bare (x bare) | program's managed heap MB |");
        for (int r = 1; r <= rounds; r++)
        {
            var data = Directory.CreateTempSubdirectory("tressil-startup-");
            try
            {
                var p = Moments(RunProcess(program, "--frames " + frames + " --stats", data.FullName));
                var b = Moments(RunProcess(self, "--bare-anchor " + frames, null));
                if (!p.TryGetValue("first frame shown", out var pf) || !b.TryGetValue("first frame shown", out var bf)
                    || !p.TryGetValue("last frame", out var pl) || !b.TryGetValue("last frame", out var bl))
                {
                    Console.WriteLine($"| {r} | (no start-up report: a run failed) | | |");
                    continue;
                }
                Console.WriteLine(FormattableString.Invariant(
                    $"| {r} | {pf.ms:0} / {bf.ms:0} ({pf.ms / bf.ms:0.00}) | {pl.resident:0.0} / {bl.resident:0.0} ({pl.resident / bl.resident:0.00}) | {pl.managed:0.0} |"));
            }
            finally
            {
                data.Delete(recursive: true);
            }
        }
    }

    static string RunProcess(string dll, string args, string? dataHome)
    {
        var start = new ProcessStartInfo("dotnet", "\"" + dll + "\" " + args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        if (dataHome is not null) start.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(180_000)) p.Kill(entireProcessTree: true);
        _ = errors.Result;
        return output;
    }

    [GeneratedRegex(@"^  (.+): ([\d.]+) ms, ([\d.]+) MB resident, ([\d.]+) MB managed$")]
    private static partial Regex MomentLine();

    static Dictionary<string, (double ms, double resident, double managed)> Moments(string report)
    {
        var found = new Dictionary<string, (double, double, double)>();
        foreach (var line in report.Split('\n'))
            if (MomentLine().Match(line.TrimEnd('\r')) is { Success: true } m)
            {
                double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                found[m.Groups[1].Value] = (D(2), D(3), D(4));
            }
        return found;
    }
}
