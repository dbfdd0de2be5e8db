/*
 * Pins down when components get their calls, from Awake to OnDestroy, and which of them events and
 * application messages still reach. A test builds objects on a HeadlessHost, moves time with Step
 * or Advance, and compares what Probe components wrote to the static Probe.Journal. Journal
 * entries read like "P.Awake"; CallsOf gives the calls of one object by its name, without that
 * name, and Edges leaves the per-frame calls out. Tests often clear the journal after the set-up,
 * so that only the step under test is compared.
 */
using Engine.Hosts;

namespace Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this empties the static journal before each
    /// one; names such as "P" come back in many tests and would otherwise mix.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    [Fact]
    public void A_component_wakes_at_once_and_starts_before_its_first_update_next_frame()
    {
        using var host = new HeadlessHost();
        new GameObject("P").AddComponent<Probe>();
        // Both calls were made inside AddComponent, as no frame has run yet.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Probe.CallsOf("P"));

        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, Probe.CallsOf("P"));

        host.Step();
        // Skips the six entries of the first frame; what remains shows that Start isn't repeated.
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate" }, Probe.CallsOf("P").Skip(6));
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame_and_misses_this_frames_late_update()
    {
        using var host = new HeadlessHost();
        var spawner = new GameObject("Spawner").AddComponent<Probe>();
        // The callback clears itself after one run. Without that the second step would spawn
        // another "Late", whose calls would land under the same name.
        spawner.onUpdate = p => { new GameObject("Late").AddComponent<Probe>(); p.onUpdate = null; };
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable" }, Probe.CallsOf("Late"));

        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, Probe.CallsOf("Late"));
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_becomes_active()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>();
        host.Step(3);
        // The child is active itself, yet under an inactive parent three frames don't even bring
        // it Awake.
        Assert.Empty(Probe.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, Probe.CallsOf("Child"));
        host.Step();
        Assert.Contains("Start", Probe.CallsOf("Child"));
    }

    [Fact]
    public void Disabling_stops_the_frame_calls_and_enabling_again_neither_wakes_nor_starts_twice()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("P").AddComponent<Probe>();
        host.Step();
        p.enabled = false;
        host.Step(2);
        p.enabled = true;
        host.Step();

        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.Start", "P.OnDisable", "P.OnEnable" }, Probe.Edges());
        // The first and the last step give one Update each, the two steps while disabled none.
        Assert.Equal(2, Probe.CallsOf("P").Count(c => c == "Update"));
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_it_is_enabled()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("P").AddComponent<Probe>();
        p.enabled = false;
        host.Step(2);
        Assert.DoesNotContain("Start", Probe.CallsOf("P"));

        p.enabled = true;
        host.Step();
        // OnEnable appears twice but Start once, held back until the first frame in which the
        // component is enabled.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, Probe.CallsOf("P"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_reactivating_enables_them()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>();
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(parent.transform);
        hidden.AddComponent<Probe>();
        // Hidden is switched off by its own flag after its component woke, so the parent's return
        // must not enable it.
        hidden.SetActive(false);
        host.Step();
        Probe.Journal.Clear();

        parent.SetActive(false);
        host.Step();
        parent.SetActive(true);

        Assert.Equal(new[] { "Child.OnDisable", "Child.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_then_nothing_more_is_called()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("P").AddComponent<Probe>();
        host.Step();
        p.onUpdate = self => EngineObject.Destroy(self.gameObject);
        Probe.Journal.Clear();

        host.Step();
        // LateUpdate still runs after Destroy was called in Update; the teardown comes only once
        // the frame's calls are done.
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, Probe.CallsOf("P"));
        Assert.True(p.gameObject == null);
        // p still refers to the C# object; the engine's own comparison makes a destroyed one equal
        // to null.
        Assert.True(p == null);

        host.Step(3);
        // The five calls of the frame that destroyed it, with nothing added by three more frames.
        Assert.Equal(5, Probe.Journal.Count);
    }

    [Fact]
    public void Destroy_called_between_frames_keeps_the_object_until_the_next_frame_ends()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("P");
        EngineObject.Destroy(go);
        Assert.False(go == null);
        Assert.NotNull(GameObject.Find("P"));
        host.Step();
        Assert.True(go == null);
        Assert.Null(GameObject.Find("P"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_long_in_game_time()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("P");
        EngineObject.Destroy(go, 1f);
        // 0.9 s falls short of the 1 s delay; 0.2 s more makes 1.1 s and passes it.
        host.Advance(0.9f);
        Assert.False(go == null);
        host.Advance(0.2f);
        Assert.True(go == null);
    }

    [Fact]
    public void DestroyImmediate_runs_disable_and_destroy_at_once_on_the_whole_tree()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        parent.AddComponent<Probe>();
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>();
        host.Step();
        Probe.Journal.Clear();

        EngineObject.DestroyImmediate(parent);

        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Probe.CallsOf("Parent"));
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Probe.CallsOf("Child"));
        Assert.True(child == null);
        Assert.Null(GameObject.Find("Child"));
        host.Step(2);
        // Two objects with two calls each make 4, and further frames add none.
        Assert.Equal(4, Probe.Journal.Count);
    }

    [Fact]
    public void A_component_destroyed_before_its_first_frame_never_starts()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("P").AddComponent<Probe>();
        EngineObject.DestroyImmediate(p);
        host.Step(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, Probe.CallsOf("P"));
        // Only the component was destroyed, so its game object lives on and can be asked.
        Assert.Null(p.gameObject.GetComponent<Probe>());
    }

    [Fact]
    public void A_component_destroyed_by_an_earlier_update_gets_no_update_that_frame()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First").AddComponent<Probe>();
        var second = new GameObject("Second").AddComponent<Probe>();
        host.Step();
        // First was created before Second and updates before it, so Second is gone when its turn
        // comes. FixedUpdate had already run for both.
        first.onUpdate = _ => EngineObject.DestroyImmediate(second);
        Probe.Journal.Clear();

        host.Step();
        Assert.Equal(new[] { "FixedUpdate", "OnDisable", "OnDestroy" }, Probe.CallsOf("Second"));
    }

    [Fact]
    public void A_never_woken_component_gets_no_destroy_call()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("P");
        // Switched off before the component is added, so Awake never ran and neither OnDisable nor
        // OnDestroy is due.
        go.SetActive(false);
        go.AddComponent<Probe>();
        EngineObject.DestroyImmediate(go);
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void A_destroyed_object_compares_equal_to_null()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("P");
        var other = new GameObject("Q");
        Assert.True(go != null);
        Assert.True((bool)go);

        EngineObject.DestroyImmediate(go);

        Assert.True(go.IsDestroyed);
        Assert.True(go.Equals(null));
        Assert.False((bool)go);
        Assert.True(go == null);
        Assert.True(other != null);
    }

    [Fact]
    public void Objects_built_by_a_scene_wake_after_the_build_with_the_fields_it_set()
    {
        using var host = new HeadlessHost();
        // Starts at -1, so the check for 0 also fails if the build never ran.
        int journalDuringBuild = -1;
        SceneManager.Register("Level", () =>
        {
            var go = new GameObject("Configured");
            var c = go.AddComponent<Configured>();
            // Set after AddComponent, yet Awake sees it, because waking is put off until the build
            // is over.
            c.value = 7;
            var p = go.AddComponent<Probe>();
            var inactive = new GameObject("Inactive");
            inactive.AddComponent<Probe>();
            // Being inactive when the build ends, this object gets no calls and is missing from
            // the journal below.
            inactive.SetActive(false);
            journalDuringBuild = Probe.Journal.Count;
        });

        SceneManager.LoadScene("Level");

        Assert.Equal(0, journalDuringBuild);
        Assert.Equal(7, GameObject.Find("Configured")!.GetComponent<Configured>()!.seenInAwake);
        Assert.Equal(new[] { "Configured.Awake", "Configured.OnEnable" }, Probe.Journal);
    }

    sealed class Configured : MonoBehaviour
    {
        public int value;
        /// <summary>
        /// -1 can be told from an Awake that ran while value was still 0.
        /// </summary>
        public int seenInAwake = -1;
        protected override void Awake() => seenInAwake = value;
    }

    [Fact]
    public void Raise_skips_subscribers_whose_object_was_destroyed()
    {
        using var host = new HeadlessHost();
        var gone = new GameObject("Gone").AddComponent<Probe>();
        var kept = new GameObject("Kept").AddComponent<Probe>();
        Action? ev = null;
        // The delegate keeps its target after the destroy, so it's Raise that has to leave out
        // dead ones.
        ev += gone.Handler;
        ev += kept.Handler;
        EngineObject.DestroyImmediate(gone.gameObject);
        Probe.Journal.Clear();

        ev.Raise();

        Assert.Equal(new[] { "Kept.Handler" }, Probe.Journal);
    }

    [Fact]
    public void Raise_logs_a_failing_subscriber_and_still_calls_the_rest()
    {
        using var host = new HeadlessHost();
        var calls = new List<int>();
        Action<int>? ev = null;
        ev += n => calls.Add(n);
        ev += _ => throw new InvalidOperationException("subscriber broke");
        ev += n => calls.Add(n * 10);

        var ex = Record.Exception(() => ev.Raise(3));

        Assert.Null(ex);
        // The third subscriber adds 3 * 10 = 30 after the second has thrown.
        Assert.Equal(new[] { 3, 30 }, calls);
        Assert.True(host.HasLog("InvalidOperationException: subscriber broke", LogType.Exception));
    }

    [Fact]
    public void Engine_events_skip_dead_listeners_and_survive_failing_ones()
    {
        using var host = new HeadlessHost();
        var gone = new GameObject("Gone").AddComponent<Probe>();
        var kept = new GameObject("Kept").AddComponent<Probe>();
        var ev = new EngineEvent();
        ev.AddListener(gone.Handler);
        ev.AddListener(() => throw new InvalidOperationException("listener broke"));
        ev.AddListener(kept.Handler);
        EngineObject.DestroyImmediate(gone);
        Probe.Journal.Clear();

        ev.Invoke();

        Assert.Equal(new[] { "Kept.Handler" }, Probe.Journal);
        // The one error comes from the failing listener; skipping the dead one logs nothing.
        Assert.Single(host.Errors());
    }

    /// <summary>
    /// Rows hold a label that tells the cases apart, the action, and the calls the live component
    /// should get. Focus set to the state already held sends nothing, and a second Quit isn't sent
    /// again.
    /// </summary>
    public static TheoryData<string, Action, string[]> ApplicationEvents => new()
    {
        { "focus lost", () => Application.SetFocus(false), new[] { "Focus:False" } },
        { "focus lost and back", () => { Application.SetFocus(false); Application.SetFocus(true); }, new[] { "Focus:False", "Focus:True" } },
        { "focus already held", () => Application.SetFocus(true), Array.Empty<string>() },
        { "pause and resume", () => { Application.SetPaused(true); Application.SetPaused(false); }, new[] { "Pause:True", "Pause:False" } },
        { "quit twice", () => { Application.Quit(); Application.Quit(); }, new[] { "Quit" } },
    };

    [Theory]
    [MemberData(nameof(ApplicationEvents))]
    public void Application_events_reach_active_enabled_components_only(string _, Action raise, string[] expected)
    {
        using var host = new HeadlessHost();
        new GameObject("Live").AddComponent<Probe>();
        new GameObject("Off").AddComponent<Probe>().enabled = false;
        var inactive = new GameObject("Inactive");
        inactive.AddComponent<Probe>();
        inactive.SetActive(false);
        host.Step();
        Probe.Journal.Clear();

        raise();

        Assert.Equal(expected, Probe.CallsOf("Live"));
        // Equal counts mean that the whole journal belongs to Live, so the disabled and the
        // inactive component got nothing.
        Assert.Equal(Probe.CallsOf("Live").Count, Probe.Journal.Count);
    }
}
