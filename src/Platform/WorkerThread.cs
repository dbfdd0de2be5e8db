using Engine;

namespace Platform;

/// <summary>
/// A thread of the platform (the UI thread, a thread of the headband plugin) that runs posted work in order.
/// A failing item is logged and the thread goes on. Tests wait for it to be idle instead of sleeping.
/// </summary>
public sealed class WorkerThread
{
    static readonly object registryGate = new();
    static readonly List<WorkerThread> running = new();
    /// <summary>Items posted to any thread and not yet finished (guarded by registryGate): an item counts until it
    /// has returned, so work it posts elsewhere is counted before it stops counting.</summary>
    static int pendingAll;

    /// <summary>This thread's share of <see cref="pendingAll"/>, written under registryGate.</summary>
    volatile int pending;

    readonly object gate = new();
    readonly Queue<Action> work = new();
    readonly Thread thread;
    bool busy, stopping;

    public WorkerThread(string name)
    {
        thread = new Thread(Run) { IsBackground = true, Name = name };
        lock (registryGate) running.Add(this);
        thread.Start();
    }

    public string Name => thread.Name ?? "";

    public int ManagedThreadId => thread.ManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == thread.ManagedThreadId;

    public void Post(Action item)
    {
        lock (gate)
        {
            if (stopping) return;
            work.Enqueue(item);
            lock (registryGate) Count(+1);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until nothing is queued or running; false on time-out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (busy || work.Count > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || stopping) return !busy && work.Count == 0;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Call under registryGate.</summary>
    void Count(int change)
    {
        pending += change;
        pendingAll += change;
        if (pendingAll == 0 || change < 0) Monitor.PulseAll(registryGate);
    }

    /// <summary>
    /// Waits until every platform thread is idle at once, as work on one may post to another. One count over all
    /// threads: looking at the threads one by one could find the first idle just before the second, still busy,
    /// posted to it. Called on a platform thread, that thread's own work is not waited for.
    /// </summary>
    public static bool WaitAllIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (registryGate)
        {
            var self = running.FirstOrDefault(t => t.IsCurrent);
            while (pendingAll - (self?.pending ?? 0) > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(registryGate, left);
            }
            return true;
        }
    }

    /// <summary>Drops what is queued and ends the thread once its current item returns.</summary>
    public void Stop()
    {
        int dropped;
        lock (gate)
        {
            stopping = true;
            dropped = work.Count;
            work.Clear();
            Monitor.PulseAll(gate);
        }
        lock (registryGate)
        {
            Count(-dropped);
            running.Remove(this);
        }
        if (!IsCurrent) thread.Join(TimeSpan.FromSeconds(2));
    }

    void Run()
    {
        while (true)
        {
            Action item;
            lock (gate)
            {
                while (work.Count == 0 && !stopping) Monitor.Wait(gate);
                if (stopping) return;
                item = work.Dequeue();
                busy = true;
            }
            try
            {
                item();
            }
            catch (Exception e)
            {
                Debug.LogError(Name + ": " + e.GetType().Name + ": " + e.Message);
            }
            finally
            {
                lock (gate)
                {
                    busy = false;
                    Monitor.PulseAll(gate);
                }
                lock (registryGate) Count(-1);
            }
        }
    }
}
