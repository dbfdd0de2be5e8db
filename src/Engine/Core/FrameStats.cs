using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Frame times of a run and what ran in its longest frames: each frame's work split into the parts of the frame
/// (the host's own and the world's), the behaviours whose updates took longest in it, and the collections it met.
/// A host that keeps one sets it as <see cref="active"/> and brackets each frame; the world marks its parts only
/// while one is active, so a run without it pays nothing. The frames are also kept per scene change (from the frame
/// that loads a scene to the next load), each span with its longest frames, so a scene's build and the stalls
/// after it are told apart from the rest of the run.
/// </summary>
public sealed class FrameStats
{
    /// <summary>The stats being kept; none while no host keeps any.</summary>
    public static FrameStats? active;

    /// <summary>How many of the longest frames keep their parts.</summary>
    public const int LongestKept = 5;

    const int BehavioursKept = 3;

    /// <summary>One frame's work: its time, its parts in the order they ran and its slowest behaviours.</summary>
    public sealed record Frame(int number, double ms, IReadOnlyList<(string part, double ms)> parts, IReadOnlyList<(string behaviour, double ms)> behaviours, int collections)
    {
        /// <summary>How much of the frame the main thread spent compiling methods met for the first time (the JIT).</summary>
        public double compilingMs { get; init; }

        /// <summary>How long the collections of the frame held the program's threads (all of them, this one too).</summary>
        public double collectingMs { get; init; }

        /// <summary>Work inside the parts that a part's owner times on its own (texture uploads inside the render).</summary>
        public IReadOnlyList<(string what, double ms)> inside { get; init; } = Array.Empty<(string, double)>();
    }

    /// <summary>The clock in <see cref="Stopwatch"/> ticks; tests put a manual one in, so the figures do not follow the machine's load.</summary>
    public Func<long> clock = Stopwatch.GetTimestamp;

    /// <summary>Now on <see cref="clock"/>, for the start of a behaviour's call.</summary>
    public long Now() => clock();

    /// <summary>How many of its longest frames a scene span keeps.</summary>
    public const int LongestPerScene = 2;

    /// <summary>
    /// Frames after a scene change that still belong to its arrival (its build steps, components coming alive, first
    /// starts and the services' start-ups a few seconds in); the span's frames after them are its settled frames.
    /// </summary>
    public int settleFrames = 180;

    /// <summary>How many of its longest settled frames a scene span keeps.</summary>
    public const int LongestSettled = 3;

    /// <summary>The frames from one scene change to the next: the scene (or scenes) loaded in its first frame.</summary>
    public sealed class SceneSpan
    {
        public string scene = "";
        /// <summary>Index of its first frame in the run's frame times.</summary>
        public int first;
        public int count;
        public readonly List<Frame> longest = new();
        /// <summary>The longest of its settled frames (those after <see cref="settleFrames"/>).</summary>
        public readonly List<Frame> settledLongest = new();
        /// <summary>Each part's time summed over its settled frames, in the order first met.</summary>
        public readonly List<(string part, double ms)> settledParts = new();
        /// <summary>How many of its frames are settled.</summary>
        public int SettledCount { get; internal set; }
    }

    readonly List<SceneSpan> spans = new();
    string? loadedThisFrame;
    readonly List<float> times = new();
    readonly List<Frame> longest = new();
    readonly List<(string part, double ms)> parts = new();
    readonly Dictionary<string, long> behaviourTicks = new();
    readonly Dictionary<string, long> insideTicks = new();
    long frameStart, partStart;
    TimeSpan compilingAtStart, pausedAtStart;
    int collectionsAtStart, frames;

    public int FrameCount => times.Count;

    /// <summary>Sees every frame with its parts as it ends (a tool that picks frames by their parts); none unless set.</summary>
    public Action<Frame>? frameEnded;

    public void BeginFrame()
    {
        parts.Clear();
        behaviourTicks.Clear();
        insideTicks.Clear();
        collectionsAtStart = GC.CollectionCount(0);
        compilingAtStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        pausedAtStart = GC.GetTotalPauseDuration();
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
    public void Behaviour(MonoBehaviour behaviour, long startTicks) => Behaviour(behaviour.GetType().Name, startTicks);

    /// <summary>
    /// The same for a component waking (<c>Awake</c> and <c>OnEnable</c>) or starting: its type's share of the frame,
    /// named with the call ("Text.Awake"), so that a scene coming alive says which of its parts cost the frame.
    /// </summary>
    public void Lifecycle(Component component, string call, long startTicks) => Behaviour(component.GetType().Name + "." + call, startTicks);

    /// <summary>Adds the time from <paramref name="startTicks"/> to now to <paramref name="what"/>, a piece of work inside whichever part runs it.</summary>
    public void Inside(string what, long startTicks) => insideTicks[what] = insideTicks.GetValueOrDefault(what) + clock() - startTicks;

    void Behaviour(string name, long startTicks)
    {
        long ticks = clock() - startTicks;
        behaviourTicks[name] = behaviourTicks.GetValueOrDefault(name) + ticks;
    }

    /// <summary>A scene was loaded in this frame: the frame opens a new scene span.</summary>
    public void SceneLoaded(string scene) => loadedThisFrame = loadedThisFrame is null ? scene : loadedThisFrame + " + " + scene;

    /// <summary>Ends the frame; its time runs from <see cref="BeginFrame"/> to now.</summary>
    public void EndFrame()
    {
        double ms = Stopwatch.GetElapsedTime(frameStart, clock()).TotalMilliseconds;
        frames++;
        if (loadedThisFrame is not null || spans.Count == 0)
        {
            spans.Add(new SceneSpan { scene = loadedThisFrame ?? "(before any scene)", first = times.Count });
            loadedThisFrame = null;
        }
        var span = spans[^1];
        span.count++;
        times.Add((float)ms);
        Frame? frame = null;
        Keep(longest, LongestKept, ms, ref frame);
        Keep(span.longest, LongestPerScene, ms, ref frame);
        if (frameEnded is not null) frameEnded(frame ??= Snapshot(ms));
        if (span.count <= settleFrames) return;
        span.SettledCount++;
        Keep(span.settledLongest, LongestSettled, ms, ref frame);
        foreach (var (part, partMs) in parts)
        {
            int i = span.settledParts.FindIndex(p => p.part == part);
            if (i < 0) span.settledParts.Add((part, partMs));
            else span.settledParts[i] = (part, span.settledParts[i].ms + partMs);
        }
    }

    /// <summary>Puts the frame among <paramref name="list"/>'s longest when it is one; made only when it is.</summary>
    void Keep(List<Frame> list, int kept, double ms, ref Frame? frame)
    {
        if (list.Count == kept && ms <= list[^1].ms) return;
        frame ??= Snapshot(ms);
        int at = list.FindIndex(f => f.ms < ms);
        list.Insert(at < 0 ? list.Count : at, frame);
        if (list.Count > kept) list.RemoveAt(list.Count - 1);
    }

    Frame Snapshot(double ms)
    {
        var slowest = behaviourTicks.OrderByDescending(b => b.Value).Take(BehavioursKept)
            .Select(b => (b.Key, b.Value * 1000.0 / Stopwatch.Frequency)).ToList();
        double compiling = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compilingAtStart).TotalMilliseconds;
        var inside = insideTicks.Select(w => (w.Key, w.Value * 1000.0 / Stopwatch.Frequency)).ToList();
        double collecting = (GC.GetTotalPauseDuration() - pausedAtStart).TotalMilliseconds;
        return new Frame(frames, ms, parts.ToList(), slowest, GC.CollectionCount(0) - collectionsAtStart) { compilingMs = compiling, collectingMs = collecting, inside = inside };
    }

    public IReadOnlyList<SceneSpan> Scenes => spans;

    /// <summary>The frame time at <paramref name="p"/> (0 to 1) within one scene span.</summary>
    public double Percentile(SceneSpan span, double p) => Percentile(times.GetRange(span.first, span.count), p);

    /// <summary>The frame time at <paramref name="p"/> (0 to 1) over a span's settled frames; NaN when it has none.</summary>
    public double SettledPercentile(SceneSpan span, double p) => Percentile(times.GetRange(span.first + span.count - span.SettledCount, span.SettledCount), p);

    /// <summary>The frame time at <paramref name="p"/> (0 to 1) by nearest rank; NaN before any frame.</summary>
    public double Percentile(double p) => Percentile(times, p);

    static double Percentile(List<float> times, double p)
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
        foreach (var f in longest) AppendFrame(sb.Append("  "), f);
        sb.Append("Per scene change (from the frame that loads it to the next load):\n");
        foreach (var span in spans)
        {
            sb.AppendFormat(c, "  scene {0}: frames {1}-{2}, p50 {3:0.00} ms, p99 {4:0.00} ms, longest {5:0.00} ms\n", span.scene, span.first + 1,
                span.first + span.count, Percentile(span, 0.5), Percentile(span, 0.99), span.longest.Count > 0 ? span.longest[0].ms : 0);
            foreach (var f in span.longest) AppendFrame(sb.Append("    "), f);
            if (span.SettledCount == 0) continue;
            int n = span.SettledCount;
            sb.AppendFormat(c, "    settled (frames {0}-{1}): p50 {2:0.00} ms, p99 {3:0.00} ms, longest {4:0.00} ms; a frame on average: {5}\n",
                span.first + span.count - n + 1, span.first + span.count, SettledPercentile(span, 0.5), SettledPercentile(span, 0.99),
                SettledPercentile(span, 1), string.Join(", ", span.settledParts.Where(p => p.ms / n >= 0.05).OrderByDescending(p => p.ms)
                    .Select(p => p.part + " " + (p.ms / n).ToString("0.00", c))));
            foreach (var f in span.settledLongest) AppendFrame(sb.Append("      "), f);
        }
        return sb.ToString();
    }

    /// <summary>One frame as the report lists it: its time, collections, compiling, parts and slowest behaviours.</summary>
    public static string Describe(Frame f) => AppendFrame(new StringBuilder(), f).ToString();

    static StringBuilder AppendFrame(StringBuilder sb, Frame f)
    {
        var c = CultureInfo.InvariantCulture;
        sb.AppendFormat(c, "frame {0}: {1:0.00} ms", f.number, f.ms);
        if (f.collections > 0) sb.AppendFormat(c, ", {0} collection{1}", f.collections, f.collections == 1 ? "" : "s");
        sb.Append(" | ");
        if (f.compilingMs >= 0.05) sb.AppendFormat(c, "of it compiling {0:0.00}; ", f.compilingMs);
        if (f.collectingMs >= 0.05) sb.AppendFormat(c, "of it collecting {0:0.00}; ", f.collectingMs);
        foreach (var (what, ms) in f.inside.Where(w => w.ms >= 0.05)) sb.AppendFormat(c, "of it {0} {1:0.00}; ", what, ms);
        sb.Append(string.Join(", ", f.parts.Where(p => p.ms >= 0.05).OrderByDescending(p => p.ms).Select(p => p.part + " " + p.ms.ToString("0.00", c))));
        if (f.behaviours.Count > 0)
            sb.Append(" | slowest behaviours: ").Append(string.Join(", ", f.behaviours.Select(b => b.behaviour + " " + b.ms.ToString("0.00", c))));
        return sb.Append('\n');
    }
}
