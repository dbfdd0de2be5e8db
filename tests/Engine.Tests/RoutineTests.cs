/*
 * Checks when coroutines start, wait, resume and end. Most tests start a routine on a Runner or
 * Probe, step a HeadlessHost, and compare the marks it left, each with its frame number; those
 * about order within a frame use Probe.Journal instead. A routine runs to its first yield inside
 * StartCoroutine, so marks made before any Step carry frame 0. The expected lists fix both the
 * order and the frame, so an extra Step changes them.
 */
using System.Collections;
using Engine.Hosts;

namespace Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Fresh for each test, as xUnit creates a new instance of the class every time. Probe.Journal
    /// is static and would carry entries over, so the constructor clears it.
    /// </summary>
    readonly List<string> marks = new();

    public RoutineTests() => Probe.Journal.Clear();

    void Mark(string what) => marks.Add(Time.frameCount + ":" + what);

    static Runner NewRunner(string name = "Runner") => new GameObject(name).AddComponent<Runner>();

    /// <summary>
    /// Marks one tick at the start and one in each frame it is resumed, and does not end by itself,
    /// so the number of ticks tells how long it was kept running.
    /// </summary>
    IEnumerator Ticks()
    {
        while (true) { Mark("tick"); yield return null; }
    }

    [Fact]
    public void Yield_null_resumes_next_frame()
    {
        using var host = new HeadlessHost();
        NewRunner().StartCoroutine(TwoSteps());
        // Asserted before any Step, which pins down that the part up to the first yield runs at
        // once.
        Assert.Equal(new[] { "0:a" }, marks);
        host.Step(3);
        Assert.Equal(new[] { "0:a", "1:b" }, marks);

        IEnumerator TwoSteps() { Mark("a"); yield return null; Mark("b"); }
    }

    [Fact]
    public void A_routine_started_in_update_resumes_in_the_next_frame_not_the_same_one()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("P").AddComponent<Probe>();
        // The hook removes itself first, or each later Update would start another routine. The
        // start falls in the Update of frame 1, so the rest must wait for frame 2.
        p.onUpdate = self => { self.onUpdate = null; self.StartCoroutine(TwoSteps()); };
        host.Step(3);
        Assert.Equal(new[] { "1:a", "2:b" }, marks);

        IEnumerator TwoSteps() { Mark("a"); yield return null; Mark("b"); }
    }

    /// <summary>
    /// WaitForSeconds counts scaled time: at scale 2, 0.6 real seconds are 1.2 game seconds and
    /// enough; at scale 0 no wait ends. The realtime wait ignores the scale, so 0.6 seconds stay
    /// too short even at 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.9f, false)]
    [InlineData(false, 1f, 1.1f, true)]
    [InlineData(false, 2f, 0.6f, true)]
    [InlineData(false, 0f, 5f, false)]
    [InlineData(true, 0f, 0.9f, false)]
    [InlineData(true, 0f, 1.1f, true)]
    [InlineData(true, 2f, 0.6f, false)]
    public void Waiting_one_second_follows_game_time_or_real_time(bool realtime, float timeScale, float realSeconds, bool done)
    {
        using var host = new HeadlessHost();
        Time.timeScale = timeScale;
        NewRunner().StartCoroutine(Wait());
        host.Advance(realSeconds);
        Assert.Equal(done, marks.Count == 1);

        IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
            Mark("done");
        }
    }

    [Fact]
    public void A_frozen_wait_goes_on_when_time_runs_again()
    {
        using var host = new HeadlessHost();
        NewRunner().StartCoroutine(Wait());
        host.Advance(0.5f);
        Time.timeScale = 0;
        // Ten frozen seconds add nothing to the 0.5 already waited. The 0.6 after that bring the
        // total to 1.1, past the one second, so the wait must keep its progress through the
        // freeze.
        host.Advance(10f);
        Assert.Empty(marks);
        Time.timeScale = 1;
        host.Advance(0.6f);
        Assert.Single(marks);

        IEnumerator Wait() { yield return new WaitForSeconds(1f); Mark("done"); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitUntil_and_WaitWhile_resume_the_frame_after_the_condition_turns(bool until)
    {
        using var host = new HeadlessHost();
        bool flag = false;
        NewRunner().StartCoroutine(Wait());
        host.Step(3);
        Assert.Empty(marks);
        // Turned between frames 3 and 4, so frame 4 is the first to find the condition met and
        // resumes the routine.
        flag = true;
        host.Step();
        Assert.Equal(new[] { "4:done" }, marks);

        IEnumerator Wait()
        {
            yield return until ? new WaitUntil(() => flag) : new WaitWhile(() => !flag);
            Mark("done");
        }
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_late_update_of_the_same_frame()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("P").AddComponent<Probe>();
        // Runs the probe's first frame beforehand, so that its startup calls are out of the
        // journal when it is cleared below.
        host.Step();
        p.onUpdate = self => { self.onUpdate = null; self.StartCoroutine(EndOfFrame()); };
        Probe.Journal.Clear();
        host.Step(2);
        Assert.Equal(new[] { "P.FixedUpdate", "P.Update", "P.LateUpdate", "EndOfFrame", "P.FixedUpdate", "P.Update", "P.LateUpdate" }, Probe.Journal);

        IEnumerator EndOfFrame() { yield return new WaitForEndOfFrame(); Probe.Journal.Add("EndOfFrame"); }
    }

    [Fact]
    public void WaitForFixedUpdate_resumes_after_the_next_fixed_update()
    {
        using var host = new HeadlessHost();
        new GameObject("P").AddComponent<Probe>();
        host.Step();
        Probe.Journal.Clear();
        // Started before the step, so the next fixed update is the one in that frame, and the
        // routine resumes between it and Update.
        NewRunner().StartCoroutine(AfterFixed());
        host.Step();
        Assert.Equal(new[] { "P.FixedUpdate", "AfterFixed", "P.Update", "P.LateUpdate" }, Probe.Journal);

        IEnumerator AfterFixed() { yield return new WaitForFixedUpdate(); Probe.Journal.Add("AfterFixed"); }
    }

    [Fact]
    public void Yielding_a_routine_waits_for_it_and_resumes_in_the_frame_it_ends()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner();
        runner.StartCoroutine(Outer());
        host.Step(6);
        Assert.Equal(new[] { "0:outer", "0:inner", "3:inner done", "3:outer done" }, marks);

        IEnumerator Outer()
        {
            Mark("outer");
            // Inner runs to its first yield inside this StartCoroutine call, which is why its
            // first mark also carries frame 0. It yields three times and ends in frame 3, and
            // Outer goes on in that frame without losing one.
            yield return runner.StartCoroutine(Inner());
            Mark("outer done");
        }
        IEnumerator Inner()
        {
            Mark("inner");
            for (int i = 0; i < 3; i++) yield return null;
            Mark("inner done");
        }
    }

    [Fact]
    public void A_yielded_enumerator_runs_inline_and_the_caller_goes_on_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        NewRunner().StartCoroutine(Outer());
        host.Step(3);
        Assert.Equal(new[] { "0:a", "0:inner 1", "1:inner 2", "1:b" }, marks);
        // Checks that the nested enumerator leaves no routine registered after both have ended.
        Assert.Equal(0, World.RoutineCount);

        IEnumerator Outer() { Mark("a"); yield return Inner(); Mark("b"); }
        IEnumerator Inner() { Mark("inner 1"); yield return null; Mark("inner 2"); }
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("enumerator")]
    [InlineData("all")]
    [InlineData("from inside")]
    public void A_stopped_routine_runs_no_further(string how)
    {
        using var host = new HeadlessHost();
        var runner = NewRunner();
        var routine = Ticks();
        var handle = runner.StartCoroutine(routine);
        // Leaves three ticks: one at the start and one for each of the two frames. The count must
        // still be 3 after the further steps.
        host.Step(2);
        switch (how)
        {
            case "handle": runner.StopCoroutine(handle); break;
            case "enumerator": runner.StopCoroutine(routine); break;
            case "all": runner.StopAllCoroutines(); break;
            // StopOther has no wait before its stop call, so the other routine is stopped before
            // StartCoroutine returns.
            case "from inside": runner.StartCoroutine(StopOther()); break;
        }
        host.Step(3);
        Assert.Equal(3, marks.Count);
        Assert.True(handle.isDone);

        // The yield break makes this method an iterator, which StartCoroutine needs, although it
        // waits for nothing.
        IEnumerator StopOther() { runner.StopCoroutine(handle); yield break; }
    }

    [Theory]
    [InlineData("deactivate object", true)]
    [InlineData("deactivate parent", true)]
    [InlineData("destroy object", true)]
    [InlineData("destroy component", true)]
    [InlineData("disable component", false)]
    public void Routines_end_with_their_object_but_not_with_a_disabled_component(string what, bool ends)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var runner = NewRunner();
        runner.transform.SetParent(parent.transform);
        var handle = runner.StartCoroutine(Ticks());
        host.Step();
        switch (what)
        {
            case "deactivate object": runner.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(runner.gameObject); break;
            case "destroy component": EngineObject.Destroy(runner); break;
            case "disable component": runner.enabled = false; break;
        }
        host.Step();
        // Counted after a full step, so a tick made in the frame of the change does not matter;
        // what counts is whether more follow in the next two frames.
        int afterChange = marks.Count;
        // Coming back does not bring an ended routine back.
        if (!parent.IsDestroyed) parent.SetActive(true);
        // A destroyed runner must not be touched, hence the check. For the others this undoes the
        // deactivation, which shows that an ended routine stays ended.
        if (!runner.IsDestroyed) runner.gameObject.SetActive(true);
        host.Step(2);

        Assert.Equal(ends, handle.isDone);
        Assert.Equal(ends ? afterChange : afterChange + 2, marks.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var host = new HeadlessHost();
        var runner = NewRunner();
        runner.gameObject.SetActive(false);
        // The call returns a handle that is already done instead of null, logs one error, and runs
        // none of the routine's body, so no tick is marked.
        var handle = runner.StartCoroutine(Ticks());
        Assert.True(handle.isDone);
        Assert.Empty(marks);
        Assert.Single(host.Errors());
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("P").AddComponent<Probe>();
        var failing = p.StartCoroutine(Failing());
        // Runs on the same component as the two failing routines, and so does the probe's Update.
        // One tick at the start plus three frames make the 4 expected below, which shows that
        // neither failure disturbed them.
        var other = p.StartCoroutine(Ticks());
        var badWait = p.StartCoroutine(BadWait());
        host.Step(3);

        Assert.True(failing.isDone);
        Assert.True(badWait.isDone);
        Assert.False(other.isDone);
        Assert.Equal(4, marks.Count(m => m.EndsWith("tick", StringComparison.Ordinal)));
        Assert.DoesNotContain(marks, m => m.EndsWith("after", StringComparison.Ordinal));
        Assert.Equal(3, Probe.CallsOf("P").Count(c => c == "Update"));
        Assert.True(host.HasLog("InvalidOperationException: routine broke", LogType.Exception));
        Assert.True(host.HasLog("InvalidOperationException: condition broke", LogType.Exception));

        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        IEnumerator BadWait()
        {
            // Here the condition throws, not the routine's own body. The failure must still end
            // the routine, so the mark after the wait is not reached.
            yield return new WaitUntil(() => throw new InvalidOperationException("condition broke"));
            Mark("after");
        }
    }
}
