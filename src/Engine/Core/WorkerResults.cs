namespace Engine;

/// <summary>
/// Work the program runs on workers of its own whose results routines pick up in later frames. The headless host
/// waits for it before each frame (up to its grace), as for a scene's preparation, so that the work takes none of
/// its clock's time and a routine gets its result on the same frame whatever the machine's speed.
/// </summary>
public static class WorkerResults
{
    static readonly List<Func<Task>> sources = new();

    /// <summary>Adds a source of pending work: it gives the task that ends when the work asked for so far has.</summary>
    public static void Register(Func<Task> pending)
    {
        lock (sources) sources.Add(pending);
    }

    /// <summary>Waits, up to <paramref name="limit"/> in all, for the pending work of every source.</summary>
    public static void WaitForAll(TimeSpan limit)
    {
        Func<Task>[] all;
        lock (sources) all = sources.ToArray();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (var source in all)
        {
            var task = source();
            if (task.IsCompleted) continue;
            var left = limit - watch.Elapsed;
            if (left <= TimeSpan.Zero) return;
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne(left);
        }
    }
}
