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

    bool Idle
    {
        get { lock (gate) return !busy && work.Count == 0; }
    }

    /// <summary>Waits until every platform thread is idle at once, as work on one may post to another.</summary>
    public static bool WaitAllIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            WorkerThread[] all;
            lock (registryGate) all = running.ToArray();
            foreach (var t in all)
            {
                if (t.IsCurrent) continue;
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !t.WaitIdle(left)) return false;
            }
            if (all.All(t => t.IsCurrent || t.Idle)) return true;
        }
    }

    /// <summary>Drops what is queued and ends the thread once its current item returns.</summary>
    public void Stop()
    {
        lock (gate)
        {
            stopping = true;
            work.Clear();
            Monitor.PulseAll(gate);
        }
        lock (registryGate) running.Remove(this);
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
            }
        }
    }
}
