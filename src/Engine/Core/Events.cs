namespace Engine;

/// <summary>
/// An event whose listeners are set up by scenes and code alike. Listeners that belong to a destroyed
/// object are skipped, and one failing listener does not stop the others.
/// </summary>
/// <remarks>Some events are raised on plugin threads while the main thread subscribes: the listener list is
/// guarded, and each raise calls a snapshot taken under the guard, outside it.</remarks>
public class EngineEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action a) { lock (listeners) listeners.Add(a); }
    public void RemoveListener(Action a) { lock (listeners) listeners.Remove(a); }
    public void RemoveAllListeners() { lock (listeners) listeners.Clear(); }
    public int GetListenerCount() { lock (listeners) return listeners.Count; }

    public void Invoke()
    {
        Action[] snapshot;
        lock (listeners) snapshot = listeners.ToArray();
        foreach (var l in snapshot)
            EventSafety.Call(l, () => l());
    }

    internal EngineEvent CloneListeners()
    {
        var e = (EngineEvent)MemberwiseClone();
        List<Action> copy;
        lock (listeners) copy = new List<Action>(listeners);
        typeof(EngineEvent).GetField(nameof(listeners), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(e, copy);
        return e;
    }
}

/// <remarks>Guarded as <see cref="EngineEvent"/> is.</remarks>
public class EngineEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) { lock (listeners) listeners.Add(a); }
    public void RemoveListener(Action<T> a) { lock (listeners) listeners.Remove(a); }
    public void RemoveAllListeners() { lock (listeners) listeners.Clear(); }
    public int GetListenerCount() { lock (listeners) return listeners.Count; }

    public void Invoke(T arg)
    {
        Action<T>[] snapshot;
        lock (listeners) snapshot = listeners.ToArray();
        foreach (var l in snapshot)
            EventSafety.Call(l, () => l(arg));
    }
}

public static class EventSafety
{
    /// <summary>True when the delegate's target is a scene object that has been destroyed.</summary>
    public static bool IsDead(Delegate d) => d.Target is EngineObject o && o.IsDestroyed;

    internal static void Call(Delegate d, Action call)
    {
        if (IsDead(d)) return;
        try { call(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Raises a plain C# event the safe way: dead subscribers are skipped, failures are logged.</summary>
    public static void Raise(this Action? ev)
    {
        if (ev is null) return;
        foreach (var d in ev.GetInvocationList())
            Call(d, () => ((Action)d)());
    }

    public static void Raise<T>(this Action<T>? ev, T arg)
    {
        if (ev is null) return;
        foreach (var d in ev.GetInvocationList())
            Call(d, () => ((Action<T>)d)(arg));
    }

    public static void Raise<T1, T2>(this Action<T1, T2>? ev, T1 a, T2 b)
    {
        if (ev is null) return;
        foreach (var d in ev.GetInvocationList())
            Call(d, () => ((Action<T1, T2>)d)(a, b));
    }
}
