/*
 * Checks how a CallbackReceiver subclass moves calls made on other threads onto the main thread.
 * Receiver's handlers queue themselves while SeparateThread is true, and a host step drains the
 * queue. The tests therefore report from WorkerThreads, step the HeadlessHost, and then read what
 * ran and on which thread. A worker has to be idle before the step, or the drain could run ahead
 * of its calls.
 */
using Engine;
using Engine.Hosts;
using Platform;

namespace Tressil.Tests.Headband;

public class CallbackReceiverTests
{
    sealed class Receiver : CallbackReceiver
    {
        /// <summary>
        /// Gets an entry only when Report really runs, not when it is queued, so an empty list
        /// after a call shows that the call was held back.
        /// </summary>
        public readonly List<(string text, int thread)> ran = new();
        public int throws;

        public void Report(string text)
        {
            // The queued delegate is this same method, so the drain enters it a second time and
            // falls through to the body once SeparateThread is false.
            if (SeparateThread) { QueueInvoke(new Action<string>(Report), text); return; }
            ran.Add((text, Environment.CurrentManagedThreadId));
        }

        public void Fail(string text)
        {
            if (SeparateThread) { QueueInvoke(new Action<string>(Fail), text); return; }
            // Counted before the throw, so a failed call that was run again would show up as 2.
            throws++;
            throw new InvalidOperationException("handler failed on " + text);
        }

        public int Queued { get { lock (eventlock) return events.Count; } }
    }

    static void OnThread(WorkerThread t, Action a)
    {
        t.Post(a);
        Assert.True(t.WaitIdle(TressilHost.HangGuard));
    }

    [Fact]
    public void Calls_queued_before_the_first_frame_wait_for_it_and_then_run_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Receiver>();
        var plugin = new WorkerThread("plugin");
        OnThread(plugin, () => r.Report("success"));
        // Made on the main thread but still queued, because no frame has run yet; it lands behind
        // "success".
        r.Report("from main before start");
        Assert.Empty(r.ran);

        host.Step();

        int main = Environment.CurrentManagedThreadId;
        Assert.Equal(new[] { ("success", main), ("from main before start", main) }, r.ran);
        r.Report("direct");
        Assert.Equal(("direct", main), r.ran[^1]);
        Assert.Equal(0, r.Queued);
        plugin.Stop();
    }

    [Fact]
    public void Reports_from_several_threads_keep_each_threads_order_within_one_drain()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Receiver>();
        host.Step();
        var a = new WorkerThread("plugin a");
        var b = new WorkerThread("plugin b");
        a.Post(() => { for (int i = 0; i < 200; i++) r.Report("a" + i); });
        b.Post(() => { for (int i = 0; i < 200; i++) r.Report("b" + i); });
        Assert.True(a.WaitIdle(TressilHost.HangGuard) && b.WaitIdle(TressilHost.HangGuard));
        Assert.Empty(r.ran);

        host.Step();

        var texts = r.ran.Select(x => x.text).ToList();
        // The two workers may interleave in any way, so the order is checked for each letter
        // alone.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "a" + i), texts.Where(t => t[0] == 'a'));
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "b" + i), texts.Where(t => t[0] == 'b'));
        a.Stop();
        b.Stop();
    }

    [Fact]
    public void A_call_that_throws_is_logged_once_and_the_queue_keeps_draining()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Receiver>();
        host.Step();
        var plugin = new WorkerThread("plugin");
        OnThread(plugin, () => { r.Report("success"); r.Fail("raw"); r.Report("filtered"); });

        host.Step();
        OnThread(plugin, () => r.Report("next second"));
        host.Step();

        Assert.Equal(new[] { "success", "filtered", "next second" }, r.ran.Select(x => x.text));
        Assert.Equal(1, r.throws);
        Assert.Single(host.logs, l => l.type == LogType.Exception && l.text.Contains("handler failed on raw", StringComparison.Ordinal));
        Assert.Equal(0, r.Queued);
        plugin.Stop();
    }
}
