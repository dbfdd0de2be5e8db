using Engine;

namespace Tressil;

/// <summary>
/// Hands calls from foreign threads to the main thread: a handler that finds itself on another thread queues
/// itself with its arguments (<see cref="QueueInvoke"/>), and the per-frame step runs the queue in arrival order.
/// </summary>
public abstract class CallbackReceiver : MonoBehaviour
{
    /// <summary>One queued call: the callable, invoked late-bound, and its arguments.</summary>
    public class CallbackEvent
    {
        public Delegate method;
        public object?[] args;

        public CallbackEvent(Delegate method, object?[] args)
        {
            this.method = method;
            this.args = args;
        }
    }

    protected int started_by = -1;
    protected readonly List<CallbackEvent> events = new();
    protected readonly object eventlock = new();

    /// <summary>True off the thread that ran the first frame; true everywhere until then.</summary>
    public bool SeparateThread => Environment.CurrentManagedThreadId != started_by;

    /// <summary>First frame: this thread (the main thread) owns the queue. A derived class calls it first.</summary>
    protected override void Start()
    {
        started_by = Environment.CurrentManagedThreadId;
    }

    public void QueueInvoke(Delegate method, params object?[] args)
    {
        lock (eventlock) events.Add(new CallbackEvent(method, args));
    }

    /// <summary>Runs the queued calls. A derived per-frame step calls it first.</summary>
    protected override void Update()
    {
        if (SeparateThread) return;
        lock (eventlock)
        {
            while (events.Count > 0)
            {
                // Off the queue before it runs: a call that throws must not stay at the head and block every later report.
                var e = events[0];
                events.RemoveAt(0);
                try
                {
                    e.method.DynamicInvoke(e.args);
                }
                catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
                {
                    Debug.LogException(ex.InnerException);
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                }
            }
        }
    }
}
