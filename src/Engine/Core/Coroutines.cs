using System.Collections;

namespace Engine;

public abstract class YieldInstruction { }

/// <summary>A handle of a running routine; yield it to wait for the routine to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour owner;
    internal readonly IEnumerator root;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal float waitUntil;
    internal int yieldFrame, yieldPass;
    internal bool stopped;
    // Routines that yielded this one; they resume the moment it ends, not a frame later.
    internal List<Coroutine>? waiters;

    public bool isDone { get; private set; }

    internal Coroutine(MonoBehaviour owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }

    internal static Coroutine Finished(MonoBehaviour owner)
    {
        var c = new Coroutine(owner, Enumerable.Empty<object>().GetEnumerator());
        c.isDone = true;
        return c;
    }

    internal void Stop()
    {
        if (isDone) return;
        stopped = true;
        Finish();
    }

    internal bool executing;

    internal void Finish()
    {
        isDone = true;
        waitingOn = null;
        owner.coroutines.Remove(this);
        // A routine that stops itself is disposed once its step has returned.
        if (!executing) DisposeAll();
    }

    internal void DisposeAll()
    {
        // Disposing runs the routines' finally blocks, so a stopped routine still cleans up.
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}

public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

public sealed class WaitForEndOfFrame : YieldInstruction { }
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Waits while <see cref="keepWaiting"/> is true, checked once a frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
    public override bool keepWaiting => predicate();
}

/// <summary>Waits for work on a worker task; the main thread looks at it once a frame.</summary>
public sealed class WaitForTask : CustomYieldInstruction
{
    public readonly Task task;
    public WaitForTask(Task task) { this.task = task; }
    public override bool keepWaiting => !task.IsCompleted;
}

/// <summary>Steps every routine on the main thread at the points of the frame the design names.</summary>
internal static class Coroutines
{
    enum Phase { Update, Fixed, EndOfFrame }

    static readonly List<Coroutine> running = new();
    static int pass;

    internal static void Reset() => running.Clear();

    internal static int Count => running.Count;

    internal static void Start(Coroutine c)
    {
        running.Add(c);
        Advance(c);
    }

    internal static void StepUpdate() => Step(Phase.Update);
    internal static void StepFixed() => Step(Phase.Fixed);
    internal static void StepEndOfFrame() => Step(Phase.EndOfFrame);

    static void Step(Phase phase)
    {
        pass++;
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var c = running[i];
            if (c.isDone || PhaseOf(c.waitingOn) != phase || c.yieldPass == pass) continue;
            // Waits checked after Update begin with the next frame, as routines started in Update expect.
            if (phase == Phase.Update && c.yieldFrame >= Time.frameCount) continue;
            if (!Ready(c)) continue;
            if (FrameStats.active is { } stats)
            {
                long start = stats.Now();
                Advance(c);
                stats.Behaviour(c.owner, start);
            }
            else Advance(c);
        }
        running.RemoveAll(c => c.isDone);
    }

    static Phase PhaseOf(object? w) => w switch
    {
        WaitForFixedUpdate => Phase.Fixed,
        WaitForEndOfFrame => Phase.EndOfFrame,
        _ => Phase.Update,
    };

    static bool Ready(Coroutine c)
    {
        switch (c.waitingOn)
        {
            case WaitForSeconds: return Time.time >= c.waitUntil;
            case WaitForSecondsRealtime: return Time.unscaledTime >= c.waitUntil;
            case CustomYieldInstruction cy:
                try { return !cy.keepWaiting; }
                catch (Exception e) { Debug.LogException(e); c.Finish(); return false; }
            case Coroutine other: return other.isDone;
            case AsyncOperation op: return op.isDone;
            default: return true;
        }
    }

    static void ResumeWaiters(Coroutine done)
    {
        var ws = done.waiters;
        if (ws is null) return;
        done.waiters = null;
        foreach (var w in ws)
            if (!w.isDone && ReferenceEquals(w.waitingOn, done)) Advance(w);
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    static void Advance(Coroutine c)
    {
        while (!c.isDone)
        {
            if (c.owner.destroyed) { c.Finish(); return; }
            var top = c.stack.Peek();
            bool more;
            c.executing = true;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                c.executing = false;
                Debug.LogException(e);
                c.Finish();
                ResumeWaiters(c);
                return;
            }
            c.executing = false;
            if (c.isDone) { c.DisposeAll(); return; } // stopped from inside
            if (!more)
            {
                c.stack.Pop();
                if (c.stack.Count == 0) { c.Finish(); ResumeWaiters(c); return; }
                continue; // the enclosing routine resumes in the same frame
            }
            var y = top.Current;
            if (y is IEnumerator nested) { c.stack.Push(nested); continue; }
            if (y is Coroutine other && !other.isDone) (other.waiters ??= new()).Add(c);
            c.waitingOn = y;
            c.yieldFrame = Time.frameCount;
            c.yieldPass = pass;
            c.waitUntil = y switch
            {
                WaitForSeconds w => Time.time + w.seconds,
                WaitForSecondsRealtime r => Time.unscaledTime + r.seconds,
                _ => 0,
            };
            return;
        }
    }
}
