using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Frame times of a run and what ran in its longest frames: each frame's work split into the parts of the frame
/// (the host's own and the world's), the behaviours whose updates took longest in it, and the collections it met.
/// A host that keeps one sets it as <see cref="active"/> and brackets each frame; the world marks its parts only
/// while one is active, so a run without it pays nothing.
/// </summary>
public sealed class FrameStats
{
    /// <summary>The stats being kept; none while no host keeps any.</summary>
    public static FrameStats? active;

    /// <summary>How many of the longest frames keep their parts.</summary>
    public const int LongestKept = 5;

    const int BehavioursKept = 3;

    /// <summary>One frame's work: its time, its parts in the order they ran and its slowest behaviours.</summary>
    public sealed record Frame(int number, double ms, IReadOnlyList<(string part, double ms)> parts, IReadOnlyList<(string behaviour, double ms)> behaviours, int collections);

    /// <summary>The clock in <see cref="Stopwatch"/> ticks; tests put a manual one in, so the figures do not follow the machine's load.</summary>
    public Func<long> clock = Stopwatch.GetTimestamp;

    /// <summary>Now on <see cref="clock"/>, for the start of a behaviour's call.</summary>
    public long Now() => clock();

    readonly List<float> times = new();
    readonly List<Frame> longest = new();
    readonly List<(string part, double ms)> parts = new();
    readonly Dictionary<string, long> behaviourTicks = new();
    long frameStart, partStart;
    int collectionsAtStart, frames;

    public int FrameCount => times.Count;

    public void BeginFrame()
    {
        parts.Clear();
        behaviourTicks.Clear();
        collectionsAtStart = GC.CollectionCount(0);
        frameStart = partStart = clock();
    }

    /// <summary>Ends the part of the frame that ran since the last mark (or the frame's start).</summary>
    public void Mark(string part)
    {
        long now = clock();
        double ms = Stopwatch.GetElapsedTime(partStart, now).TotalMilliseconds;
        partStart = now;
        // A part met twice in a frame (layout before and after the updates) is listed once, its times added.
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].part != part) continue;
            parts[i] = (part, parts[i].ms + ms);
            return;
        }
        parts.Add((part, ms));
    }

    /// <summary>Adds the time one behaviour's call took, from <paramref name="startTicks"/> to now, to its type's share of the frame.</summary>
    public void Behaviour(MonoBehaviour behaviour, long startTicks)
    {
        long ticks = clock() - startTicks;
        var name = behaviour.GetType().Name;
        behaviourTicks[name] = behaviourTicks.GetValueOrDefault(name) + ticks;
    }

    /// <summary>Ends the frame; its time runs from <see cref="BeginFrame"/> to now.</summary>
    public void EndFrame()
    {
        double ms = Stopwatch.GetElapsedTime(frameStart, clock()).TotalMilliseconds;
        frames++;
        times.Add((float)ms);
        if (longest.Count == LongestKept && ms <= longest[^1].ms) return;
        var slowest = behaviourTicks.OrderByDescending(b => b.Value).Take(BehavioursKept)
            .Select(b => (b.Key, b.Value * 1000.0 / Stopwatch.Frequency)).ToList();
        var frame = new Frame(frames, ms, parts.ToList(), slowest, GC.CollectionCount(0) - collectionsAtStart);
        int at = longest.FindIndex(f => f.ms < ms);
        longest.Insert(at < 0 ? longest.Count : at, frame);
        if (longest.Count > LongestKept) longest.RemoveAt(longest.Count - 1);
    }

    /// <summary>The frame time at <paramref name="p"/> (0 to 1) by nearest rank; NaN before any frame.</summary>
    public double Percentile(double p)
    {
        if (times.Count == 0) return double.NaN;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public IReadOnlyList<Frame> Longest => longest;

    /// <summary>The report printed at exit: the percentiles against the frame budget, then the longest frames.</summary>
    public string Report(string host, double budgetMs)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        if (times.Count == 0) return "Frame times (" + host + "): no frames.\n";
        sb.AppendFormat(c, "Frame times ({0}, {1} frames, work per frame without the wait for the frame rate cap): p50 {2:0.00} ms, p95 {3:0.00} ms, p99 {4:0.00} ms, max {5:0.00} ms; budget {6:0.0} ms: p99 {7}\n",
            host, times.Count, Percentile(0.5), Percentile(0.95), Percentile(0.99), Percentile(1), budgetMs, Percentile(0.99) < budgetMs ? "within" : "OVER");
        sb.Append("Longest frames:\n");
        foreach (var f in longest)
        {
            sb.AppendFormat(c, "  frame {0}: {1:0.00} ms", f.number, f.ms);
            if (f.collections > 0) sb.AppendFormat(c, ", {0} collection{1}", f.collections, f.collections == 1 ? "" : "s");
            sb.Append(" | ");
            sb.Append(string.Join(", ", f.parts.Where(p => p.ms >= 0.05).OrderByDescending(p => p.ms).Select(p => p.part + " " + p.ms.ToString("0.00", c))));
            if (f.behaviours.Count > 0)
                sb.Append(" | slowest updates: ").Append(string.Join(", ", f.behaviours.Select(b => b.behaviour + " " + b.ms.ToString("0.00", c))));
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
