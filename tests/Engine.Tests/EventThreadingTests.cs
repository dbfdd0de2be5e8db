/*
 * Exercises event dispatch while the listener list changes, first from other threads and then from
 * inside a listener's own call. The threaded test counts the calls of one steady listener, so a
 * raise that misses it shows up in the total.
 */
namespace Engine.Tests;

/// <summary>Events that plugin threads raise while the main thread subscribes and unsubscribes.</summary>
public class EventThreadingTests
{
    [Fact]
    public void Raising_on_other_threads_while_listeners_come_and_go_loses_no_steady_listener()
    {
        var ev = new EngineEvent<int>();
        long steady = 0;
        ev.AddListener(_ => Interlocked.Increment(ref steady));
        const int Raisers = 4, RaisesEach = 2000;
        var failures = new List<Exception>();
        using var start = new ManualResetEventSlim();

        var raisers = Enumerable.Range(0, Raisers).Select(_ => new Thread(() =>
        {
            // The gate keeps the raisers back until all have been started, so that their raises
            // overlap.
            start.Wait();
            // An exception that left the thread would end the process, and the shared list needs
            // the lock.
            try { for (int i = 0; i < RaisesEach; i++) ev.Invoke(i); }
            catch (Exception e) { lock (failures) failures.Add(e); }
        })).ToList();
        raisers.ForEach(t => t.Start());
        start.Set();
        // The main thread's side: listeners added and removed while the raises run.
        for (int i = 0; i < 5000; i++)
        {
            Action<int> passing = _ => { };
            ev.AddListener(passing);
            ev.RemoveListener(passing);
        }
        raisers.ForEach(t => t.Join());

        Assert.Empty(failures);
        // 4 raisers of 2000 raises make 8000 calls.
        Assert.Equal(Raisers * RaisesEach, Interlocked.Read(ref steady));
        Assert.Equal(1, ev.GetListenerCount());
    }

    [Fact]
    public void A_listener_may_unsubscribe_itself_while_the_event_runs()
    {
        var ev = new EngineEvent();
        int calls = 0;
        Action? self = null;
        self = () => { calls++; ev.RemoveListener(self!); };
        ev.AddListener(self);
        ev.Invoke();
        ev.Invoke();
        Assert.Equal(1, calls);
    }
}
