namespace Tressil;

/// <summary>
/// The archive worker: reads and writes of saved-data archives taken off the main thread, run one at a time in the
/// order they were asked for, so that a read after a write finds what was written. The work touches files only;
/// its results are picked up by routines on the main thread.
/// </summary>
public static class ArchiveWorker
{
    static readonly object gate = new();
    static Task last = Task.CompletedTask;

    static ArchiveWorker() => Engine.WorkerResults.Register(Pending);

    static Task Pending()
    {
        lock (gate) return last;
    }

    public static Task<T> Queue<T>(Func<T> work)
    {
        lock (gate)
        {
            var task = last.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            last = task;
            return task;
        }
    }

    /// <summary>Waits until the work asked for so far has ended (whatever its outcome); at once when there is none.</summary>
    public static void WaitIdle()
    {
        Task pending;
        lock (gate) pending = last;
        if (pending.IsCompleted) return;
        try { pending.Wait(); }
        catch (AggregateException) { /* the work's own routine reports its failure */ }
    }
}
