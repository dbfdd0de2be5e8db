using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Moments of a run's start-up, each with the time since the process started (so the runtime's own start counts
/// too) and the memory held then: resident (what the system gives the process, native memory included) and the
/// managed heap. Kept only while a host keeps frame stats; the window host marks the window open, the first frame
/// shown and the last frame, and prints them with the frame report.
/// </summary>
public static class StartupTimes
{
    public sealed record Moment(string what, double ms, long residentBytes, long managedBytes);

    static readonly List<Moment> moments = new();

    /// <summary>Whether moments are kept; off, <see cref="Mark"/> costs nothing.</summary>
    public static bool keeping;

    public static IReadOnlyList<Moment> Moments => moments;

    public static void Reset() => moments.Clear();

    /// <summary>Keeps the moment once: a name marked again later is ignored.</summary>
    public static void Mark(string what)
    {
        if (!keeping || moments.Exists(m => m.what == what)) return;
        moments.Add(new Moment(what, SinceProcessStart(), ResidentBytes(), GC.GetGCMemoryInfo().HeapSizeBytes));
    }

    /// <summary>Milliseconds since the process started, to the system's clock tick (10 ms); NaN where the system does not tell.</summary>
    public static double SinceProcessStart()
    {
        try
        {
            // Both from the machine's boot: the uptime in seconds, the process's start in clock ticks (100 a second).
            var uptime = File.ReadAllText("/proc/uptime").Split(' ')[0];
            var stat = File.ReadAllText("/proc/self/stat");
            // The command name in brackets may hold spaces; the fields after it are plain, the start the 20th of them.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double started = long.Parse(fields[19], CultureInfo.InvariantCulture) / 100.0;
            return (double.Parse(uptime, CultureInfo.InvariantCulture) - started) * 1000.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return double.NaN;
        }
    }

    /// <summary>The process's resident memory in bytes (VmRSS); 0 where the system does not tell.</summary>
    public static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    public static string Report()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("Start-up (time after the process started; resident memory; managed heap):\n");
        foreach (var m in moments)
            sb.AppendFormat(c, "  {0}: {1:0} ms, {2:0.0} MB resident, {3:0.0} MB managed\n", m.what, m.ms, m.residentBytes / 1048576.0, m.managedBytes / 1048576.0);
        return sb.ToString();
    }
}
