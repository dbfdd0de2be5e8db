/*
 * Drives SceneManager's loading and unloading of scenes through a HeadlessHost, which gives the
 * tests control over when a frame runs. A test opens a host, registers scenes under names with the
 * code that builds them, then loads them. LoadScene has done its work when it returns, while the
 * asynchronous calls hand back an operation that completes during a later Step or Advance, so
 * those tests check the state on both sides of the frame. Components of type Probe write their
 * lifecycle calls to a shared journal, from which the tests read what happened to an object by its
 * name.
 */
using System.Collections;
using Engine.Hosts;

namespace Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the static journal is emptied every time.
    /// Without this, calls from an earlier test's "RootA" would be counted among this one's.
    /// </summary>
    public SceneTests() => Probe.Journal.Clear();

    /// <summary>
    /// The builder runs when the scene is loaded, not here, so registering makes no object.
    /// </summary>
    static void RegisterWithRoot(string scene, string root) =>
        SceneManager.Register(scene, () => new GameObject(root).AddComponent<Probe>());

    [Fact]
    public void LoadScene_replaces_every_loaded_scene_at_once()
    {
        using var host = new HeadlessHost();
        RegisterWithRoot("A", "RootA");
        RegisterWithRoot("B", "RootB");
        // Made before any load, so it is in neither A nor B, yet loading A still removes it.
        var loose = new GameObject("Loose");
        SceneManager.LoadScene("A");
        var rootA = GameObject.Find("RootA")!;
        Assert.Equal("A", rootA.scene.name);
        // The variable still holds its reference. The engine's == counts a destroyed object as
        // null, which Assert.Null, looking only at the reference, would not.
        Assert.True(loose == null);

        SceneManager.LoadScene("B");

        Assert.True(rootA == null);
        // There is no Start in the list because no frame ran between the two loads: the root woke
        // and was destroyed within the calls themselves.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, Probe.CallsOf("RootA"));
        Assert.NotNull(GameObject.Find("RootB"));
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Objects_created_after_a_load_belong_to_the_active_scene()
    {
        using var host = new HeadlessHost();
        // An empty scene suffices: the object made below has no parent or builder to take a scene
        // from, only the active scene.
        SceneManager.Register("A", () => { });
        SceneManager.LoadScene("A");
        Assert.Equal("A", new GameObject("Later").scene.name);
    }

    [Fact]
    public void An_additive_async_load_completes_on_a_later_frame()
    {
        using var host = new HeadlessHost();
        RegisterWithRoot("Main", "MainRoot");
        RegisterWithRoot("Extra", "ExtraRoot");
        SceneManager.LoadScene("Main");
        var loadedEvents = new List<string>();
        // Subscribed after Main is loaded, so the list can hold only what the additive load
        // raises.
        SceneManager.sceneLoaded += (s, mode) => loadedEvents.Add(s.name + ":" + mode);

        var op = SceneManager.LoadSceneAsync("Extra", LoadSceneMode.Additive)!;
        // The call only starts the load. The builder has not run yet, which is why ExtraRoot can't
        // be found either.
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("ExtraRoot"));

        host.Step();

        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("ExtraRoot"));
        Assert.NotNull(GameObject.Find("MainRoot"));
        Assert.Equal(2, SceneManager.sceneCount);
        // An additive load leaves the active scene as it was, so new objects would still go to
        // Main.
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "Extra:Additive" }, loadedEvents);
    }

    [Fact]
    public void A_single_mode_async_load_replaces_the_loaded_scenes_when_it_completes()
    {
        using var host = new HeadlessHost();
        RegisterWithRoot("A", "RootA");
        RegisterWithRoot("B", "RootB");
        SceneManager.LoadScene("A");
        var rootA = GameObject.Find("RootA")!;
        var unloaded = new List<string>();
        SceneManager.sceneUnloaded += s => unloaded.Add(s.name);

        var op = SceneManager.LoadSceneAsync("B", LoadSceneMode.Single)!;
        // The old scene stays whole while the new one is on its way; the swap happens inside the
        // Step.
        Assert.False(rootA == null);
        host.Step();

        Assert.True(op.isDone);
        Assert.True(rootA == null);
        Assert.Equal(new[] { "A" }, unloaded);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void A_single_load_reports_the_scenes_it_unloads()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("A", () => { });
        SceneManager.Register("B", () => { });
        SceneManager.LoadScene("A");
        var unloaded = new List<string>();
        SceneManager.sceneUnloaded += s => unloaded.Add(s.name);
        SceneManager.LoadScene("B");
        Assert.Equal(new[] { "A" }, unloaded);
    }

    /// <summary>
    /// Its load time is set by the test through LoadSeconds, so the delay belongs to the definition
    /// and not to the call that loads it.
    /// </summary>
    sealed class SlowLevel : SceneDefinition
    {
        public override string Name => "Slow";
        public override void Build() => new GameObject("SlowRoot");
    }

    [Fact]
    public void A_slow_scene_completes_after_its_load_time_in_real_seconds_and_a_routine_can_wait_for_it()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(new SlowLevel { LoadSeconds = 1f });
        // With scaled time stopped, the load can end only if its wait is counted in unscaled
        // seconds.
        Time.timeScale = 0;
        float? doneAt = null;
        var runner = new GameObject("Runner").AddComponent<Runner>();
        runner.StartCoroutine(Load());
        // Keeps the runner, and with it the waiting coroutine, beyond the reach of a load that
        // replaces scenes.
        DontDestroy(runner);

        host.Advance(0.9f);
        Assert.Null(doneAt);
        Assert.Null(GameObject.Find("SlowRoot"));
        // 0.9 s fell short of the 1 s load time; 0.2 s more makes 1.1 s and passes it.
        host.Advance(0.2f);
        Assert.NotNull(GameObject.Find("SlowRoot"));
        // One more frame gives the routine its chance to resume after the scene is built.
        host.Step();
        Assert.NotNull(doneAt);

        IEnumerator Load()
        {
            yield return SceneManager.LoadSceneAsync("Slow");
            doneAt = Time.unscaledTime;
        }
    }

    static void DontDestroy(Component c) => EngineObject.DontDestroyOnLoad(c.gameObject);

    [Fact]
    public void UnloadSceneAsync_destroys_the_scenes_objects_on_a_later_frame()
    {
        using var host = new HeadlessHost();
        RegisterWithRoot("Extra", "ExtraRoot");
        SceneManager.LoadSceneAsync("Extra");
        host.Step();
        var root = GameObject.Find("ExtraRoot")!;
        var child = new GameObject("Child");
        // The child is destroyed only as part of its parent's tree, so its end shows that
        // unloading takes whole hierarchies.
        child.transform.SetParent(root.transform);
        var unloaded = new List<string>();
        SceneManager.sceneUnloaded += s => unloaded.Add(s.name);

        var op = SceneManager.UnloadSceneAsync("Extra")!;
        Assert.False(op.isDone);
        Assert.False(root == null);
        host.Step();

        Assert.True(op.isDone);
        Assert.True(root == null);
        Assert.True(child == null);
        Assert.Contains("OnDestroy", Probe.CallsOf("ExtraRoot"));
        Assert.Equal(new[] { "Extra" }, unloaded);
        Assert.Null(SceneManager.GetSceneByName("Extra"));
    }

    [Fact]
    public void With_two_copies_of_a_scene_loaded_unloading_by_name_removes_the_older()
    {
        using var host = new HeadlessHost();
        int copies = 0;
        // The counter goes up at each build, so the names tell the copies apart by age: Popup1 is
        // the older, Popup2 the newer.
        SceneManager.Register("Popup", () => new GameObject("Popup" + ++copies));
        SceneManager.LoadSceneAsync("Popup");
        // No mode is given, and the first copy is still there afterwards: an asynchronous load
        // adds a scene unless told otherwise.
        SceneManager.LoadSceneAsync("Popup");
        host.Step(3);
        var first = GameObject.Find("Popup1")!;
        var second = GameObject.Find("Popup2")!;

        SceneManager.UnloadSceneAsync("Popup");
        host.Step(2);

        Assert.True(first == null);
        Assert.False(second == null);
        // With the older copy gone, the same name now leads to the one that is left.
        Assert.Same(second.scene, SceneManager.GetSceneByName("Popup"));
    }

    [Fact]
    public void Unloading_a_given_scene_removes_that_copy_even_when_an_older_one_has_its_name()
    {
        using var host = new HeadlessHost();
        int copies = 0;
        SceneManager.Register("Popup", () => new GameObject("Popup" + ++copies));
        SceneManager.LoadSceneAsync("Popup");
        SceneManager.LoadSceneAsync("Popup");
        host.Step(3);
        var first = GameObject.Find("Popup1")!;
        var second = GameObject.Find("Popup2")!;

        // Passing the scene itself picks the copy by identity. By name, Popup1 would have gone
        // instead.
        SceneManager.UnloadSceneAsync(second.scene);
        host.Step(2);

        Assert.False(first == null);
        Assert.True(second == null);
    }

    /// <summary>
    /// The calls are wrapped in functions so that they run inside the test, once its host exists.
    /// LoadScene returns nothing, so its row supplies the null that the test expects of all three.
    /// </summary>
    public static TheoryData<string, Func<object?>> UnknownScenes => new()
    {
        { "load", () => { SceneManager.LoadScene("Nowhere"); return null; } },
        { "load async", () => SceneManager.LoadSceneAsync("Nowhere") },
        { "unload", () => SceneManager.UnloadSceneAsync("Nowhere") },
    };

    [Theory]
    [MemberData(nameof(UnknownScenes))]
    public void Unknown_scene_names_log_an_error_and_give_no_operation(string _, Func<object?> call)
    {
        using var host = new HeadlessHost();
        var result = call();
        Assert.Null(result);
        Assert.Single(host.Errors());
        // A frame is run in case a refused call had left something queued; the count must still be
        // zero after it.
        host.Step();
        Assert.Equal(0, SceneManager.sceneCount);
    }

    [Fact]
    public void A_routine_yielding_a_failed_load_goes_on()
    {
        using var host = new HeadlessHost();
        bool after = false;
        new GameObject("Runner").AddComponent<Runner>().StartCoroutine(Load());
        host.Step(2);
        Assert.True(after);

        IEnumerator Load()
        {
            // The failed call gives null, and a routine that yields null simply resumes on a later
            // frame, so a wrong scene name does not leave it hanging.
            yield return SceneManager.LoadSceneAsync("Nowhere");
            after = true;
        }
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_single_load_with_their_children()
    {
        using var host = new HeadlessHost();
        RegisterWithRoot("A", "RootA");
        RegisterWithRoot("B", "RootB");
        SceneManager.LoadScene("A");
        var keeper = new GameObject("Keeper");
        keeper.AddComponent<Probe>();
        var child = new GameObject("KeeperChild");
        child.transform.SetParent(keeper.transform);
        // Only the parent is passed, but the child moves with it, as its scene name shows below.
        EngineObject.DontDestroyOnLoad(keeper);

        SceneManager.LoadScene("B");
        // Two replacing loads in a row: the keeper must outlast the scene it was made in and also
        // one loaded after it was moved.
        SceneManager.LoadScene("A");

        Assert.False(keeper == null);
        Assert.False(child == null);
        Assert.Equal("DontDestroyOnLoad", keeper.scene.name);
        Assert.Equal("DontDestroyOnLoad", child.scene.name);
        // Surviving is not enough: the keeper must not be switched off and on again during the
        // loads either.
        Assert.DoesNotContain("OnDisable", Probe.CallsOf("Keeper"));
        Assert.Same(keeper, GameObject.Find("Keeper"));
    }
}
