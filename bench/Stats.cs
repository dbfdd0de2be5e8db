/*
 * Gathers per-frame timings and prints them as a comparison table. A caller feeds tick pairs and
 * allocated bytes into a sample set, then wraps it in a row with an optional baseline and target.
 * The medians, ratios and verdicts are computed only when the table is printed, so the sets must
 * be filled by then.
 */
using System.Diagnostics;

namespace Bench;

/// <summary>Per-frame samples in milliseconds.</summary>
sealed class Samples
{
    readonly List<double> ms = new();
    public long allocatedBytes;

    public void Add(long startTicks, long endTicks) => ms.Add((endTicks - startTicks) * 1000.0 / Stopwatch.Frequency);
    public int Count => ms.Count;

    public double Percentile(double p)
    {
        if (ms.Count == 0) return double.NaN;
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        // Nearest rank: the median of an even count is the upper middle, which never flatters.
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        // Five samples at 0.5 give ceil(2.5) - 1 = 2, the third smallest; p = 0 gives -1, which
        // the clamp lifts to 0.
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public double Median => Percentile(0.5);
    public double P90 => Percentile(0.9);
    public double Max => ms.Count == 0 ? double.NaN : ms.Max();
    public double BytesPerFrame => ms.Count == 0 ? 0 : allocatedBytes / (double)ms.Count;
}

sealed record Row(string Case, Samples Samples, Samples? Bare = null, string? Target = null, Func<Row, bool>? Met = null)
{
    public double? Ratio => Bare is null ? null : Samples.Median / Bare.Median;
}

static class Table
{
    public static void Print(string title, IReadOnlyList<Row> rows)
    {
        Console.WriteLine();
        Console.WriteLine(title);
        const string fmt = "| {0,-44} | {1,9} | {2,9} | {3,8} | {4,10} | {5,-16} |";
        Console.WriteLine(fmt, "case", "median ms", "p90 ms", "x bare", "alloc B/fr", "target");
        Console.WriteLine(fmt, new string('-', 44), new string('-', 9), new string('-', 9), new string('-', 8), new string('-', 10), new string('-', 16));
        foreach (var r in rows)
        {
            // A row with a target must also bring its Met test, since the test is called without a
            // null check.
            string target = r.Target is null ? "" : r.Target + (r.Met!(r) ? " met" : " MISSED");
            Console.WriteLine(fmt, r.Case, r.Samples.Median.ToString("F3"), r.Samples.P90.ToString("F3"),
                r.Ratio is { } x ? x.ToString("F2") : "", r.Samples.BytesPerFrame.ToString("F0"), target);
        }
    }
}
