/*
 * Drives the scene loader through whole loading sequences and checks which scenes end up loaded,
 * which counts as current and previous, and how long a sequence takes. Boot starts a host that
 * registers light marker scenes for the main scene and one activity. Most tests first call
 * WaitForLoads, so that the login sequence begun at start is over, and then call LoadScene with
 * the scene to load, the scene to unload and whether to show the loading screen. Time is simulated
 * in frames of a hundredth of a second, so durations are read from Time.time and not from a real
 * clock.
 */
using Engine;
using Engine.UI;
using SCENE = Tressil.SceneLoader.SCENE;

namespace Tressil.Tests.Shell;

public class SceneLoaderTests
{
    /// <summary>
    /// Both names come from the enum members, so the registered scenes, the marker lookups and the
    /// copy counts stay in step with the enum when a member is renamed.
    /// </summary>
    const string Main = nameof(SCENE.Tressil);
    const string Activity = nameof(SCENE.BrainTrainingActivity_RuzuZozava);

    /// <summary>
    /// The login sequence is still running when this returns, so a test that measures or counts
    /// anything has to wait for it first. mainBuild runs when the main scene is built, not here.
    /// </summary>
    static TressilHost Boot(float mainLoadSeconds = 0, Action? mainBuild = null, bool realLoginScene = false)
    {
        var t = new TressilHost(realLoginScene: realLoginScene, registerMore: () =>
        {
            SceneManager.Register(TressilHost.MarkerScene(Main, mainLoadSeconds, mainBuild));
            SceneManager.Register(TressilHost.MarkerScene(Activity));
        });
        // Short frames keep the rounding of a measured duration to a frame or so, which the narrow
        // ranges in the timing tests rely on.
        t.host.frameSeconds = 0.01f;
        return t;
    }

    [Fact]
    public void Start_loads_the_login_scene_behind_the_loading_screen()
    {
        using var t = Boot(realLoginScene: true);
        // The current scene is already set before the first frame runs, so it names the target of
        // the running sequence and not a finished load.
        Assert.Equal(SCENE.Login, t.Loader.CurrentActiveScene);
        Assert.True(t.Loader.IsLoading);
        t.host.Step();
        Assert.True(GameObject.Find("LoadingScreen")!.activeInHierarchy);

        t.WaitForLoads();
        Assert.Equal(SCENE.Login, t.Loader.CurrentActiveScene);
        Assert.Equal(SCENE.None, t.Loader.PreviousScene);
        Assert.Equal(1, TressilHost.LoadedCopies("Login"));
        Assert.Null(GameObject.Find("LoadingScreen"));
        Assert.Contains("Tressil", t.host.VisibleTexts());
    }

    [Theory]
    [InlineData(0.5f, 2.0f)]   // a quick load waits for the rest of the two seconds
    [InlineData(3.0f, 3.0f)]   // a slow load adds no further wait
    public void A_sequence_lasts_at_least_two_seconds(float loadSeconds, float expected)
    {
        using var t = Boot(mainLoadSeconds: loadSeconds);
        t.WaitForLoads();
        // The end starts at -1, so if the event never fires the difference is negative and the
        // range check fails.
        float start = Time.time, end = -1;
        t.Loader.e_OnLevelLoaded += () => end = Time.time;

        t.Loader.LoadScene(SCENE.Tressil, SCENE.Login, withLoadingScreen: false);
        t.WaitForLoads();

        Assert.InRange(end - start, expected - 0.02f, expected + 0.05f);
        Assert.Equal(SCENE.Tressil, t.Loader.CurrentActiveScene);
        Assert.Equal(SCENE.Login, t.Loader.PreviousScene);
        // Login was passed as the scene to unload, so no copy of it may remain once the sequence
        // is over.
        Assert.Equal(0, TressilHost.LoadedCopies("Login"));
    }

    [Fact]
    public void The_loading_screen_adds_its_hide_time()
    {
        using var t = Boot();
        t.WaitForLoads();
        float start = Time.time, end = -1;
        t.Loader.e_OnLevelLoaded += () => end = Time.time;
        t.Loader.LoadScene(SCENE.Tressil, SCENE.Login);
        t.WaitForLoads();
        // The sequence itself lasts its minimum of 2 seconds and the loading screen adds 0.125,
        // giving 2.125. LoadScene is called without its third argument here, so the loading screen
        // is on by default.
        Assert.InRange(end - start, 2.125f - 0.02f, 2.125f + 0.06f);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_the_sequence()
    {
        using var t = Boot();
        t.WaitForLoads();
        Time.timeScale = 0;
        t.Loader.LoadScene(SCENE.Tressil, SCENE.None, withLoadingScreen: false);
        // Five seconds of frames would outlast the two-second minimum if the wait ran on real
        // time, so IsLoading staying true shows that it counts game time.
        t.host.Advance(5);
        Assert.True(t.Loader.IsLoading);
        Assert.Equal(1, TressilHost.LoadedCopies(Main)); // the load itself is not held

        Time.timeScale = 1;
        // None of the held time counts, so the full two seconds still have to pass after the scale
        // returns to 1; 2.1 leaves a small margin.
        t.host.Advance(2.1f);
        Assert.False(t.Loader.IsLoading);
    }

    [Fact]
    public void None_for_both_swaps_current_and_previous()
    {
        using var t = Boot();
        t.WaitForLoads();
        t.Loader.LoadScene(SCENE.Tressil, SCENE.Login, false);
        t.WaitForLoads();

        float start = Time.time;
        // With no scene named on either side the loader goes back to the previous one: Tressil and
        // Login change places. The minimum of two seconds holds here too.
        t.Loader.LoadScene(SCENE.None, SCENE.None, false);
        t.WaitForLoads();

        Assert.True(Time.time - start >= 2f - 0.001f);
        Assert.Equal(SCENE.Login, t.Loader.CurrentActiveScene);
        Assert.Equal(SCENE.Tressil, t.Loader.PreviousScene);
        // No scene was named for unloading, so the main scene stays loaded although Login is
        // current again.
        Assert.Equal(1, TressilHost.LoadedCopies(Main));
    }

    [Fact]
    public void An_activity_goes_over_the_main_scene_and_leaving_returns_to_it()
    {
        // Filled by the build callback, so it stays null until the main scene has been loaded.
        Canvas? mainCanvas = null;
        using var t = Boot(mainBuild: () =>
        {
            var c = UIFactory.Canvas("MainCanvas");
            mainCanvas = c.GetComponent<Canvas>();
            var handler = c.AddComponent<CanvasHandlerOnLoad>();
            handler.canvasList.Add(mainCanvas!);
        });
        t.WaitForLoads();
        t.Loader.LoadScene(SCENE.Tressil, SCENE.Login, false);
        t.WaitForLoads();
        Assert.True(mainCanvas!.enabled);

        // Unloading None leaves the main scene in place under the activity. Its canvas and
        // raycaster are switched off meanwhile, so the covered screen neither draws nor takes
        // clicks.
        t.Loader.LoadScene(SCENE.BrainTrainingActivity_RuzuZozava, SCENE.None);
        t.WaitForLoads();
        Assert.Equal((SCENE.BrainTrainingActivity_RuzuZozava, SCENE.Tressil), (t.Loader.CurrentActiveScene, t.Loader.PreviousScene));
        Assert.Equal(1, TressilHost.LoadedCopies(Main));
        Assert.False(mainCanvas.enabled);
        Assert.False(mainCanvas.GetComponent<GraphicRaycaster>()!.enabled);

        // None as the scene to load means a return to the previous scene, while the second
        // argument removes the activity. The main scene was still loaded, so its own canvas comes
        // back with it.
        t.Loader.LoadScene(SCENE.None, t.Loader.CurrentActiveScene);
        t.WaitForLoads();
        Assert.Equal((SCENE.Tressil, SCENE.BrainTrainingActivity_RuzuZozava), (t.Loader.CurrentActiveScene, t.Loader.PreviousScene));
        Assert.Equal(0, TressilHost.LoadedCopies(Activity));
        Assert.True(mainCanvas.enabled);
    }

    [Fact]
    public void A_restart_keeps_the_new_copy()
    {
        using var t = Boot();
        t.WaitForLoads();
        t.Loader.LoadScene(SCENE.BrainTrainingActivity_RuzuZozava, SCENE.None);
        t.WaitForLoads();
        // Held across the restart to tell the two copies apart, since both markers carry the same
        // name. The later comparison with null relies on the engine's own equality, which treats a
        // destroyed object as null although this variable still refers to it.
        var first = GameObject.Find(Activity + "Marker")!;

        t.Loader.LoadScene(SCENE.BrainTrainingActivity_RuzuZozava, SCENE.BrainTrainingActivity_RuzuZozava);
        t.WaitForLoads();

        Assert.Equal(1, TressilHost.LoadedCopies(Activity));
        Assert.True(first == null); // the older copy went
        Assert.NotNull(GameObject.Find(Activity + "Marker"));
        // A restart does not make the activity its own previous scene; Login stays there, so
        // leaving the activity later still leads somewhere else.
        Assert.Equal((SCENE.BrainTrainingActivity_RuzuZozava, SCENE.Login), (t.Loader.CurrentActiveScene, t.Loader.PreviousScene));
    }

    [Fact]
    public void Overlapping_sequences_both_finish_and_loading_lasts_until_the_last()
    {
        using var t = Boot();
        t.WaitForLoads();
        int events = 0;
        t.Loader.e_OnLevelLoaded += () => events++;

        t.Loader.LoadScene(SCENE.Tressil, SCENE.None, false);
        t.host.Advance(1);
        t.Loader.LoadScene(SCENE.BrainTrainingActivity_RuzuZozava, SCENE.None, false);
        // The first sequence runs from 0 to about 2 seconds and the second from 1 to about 3. At
        // 2.5 seconds exactly one event has therefore fired, and IsLoading has to stay true for
        // the other.
        t.host.Advance(1.5f);
        Assert.Equal(1, events);
        Assert.True(t.Loader.IsLoading); // the second is still running

        t.WaitForLoads();
        Assert.Equal(2, events);
        Assert.Equal(1, TressilHost.LoadedCopies(Main));
        Assert.Equal(1, TressilHost.LoadedCopies(Activity));
    }

    [Fact]
    public void A_scene_the_build_lacks_ends_the_sequence_with_an_error()
    {
        using var t = Boot();
        t.WaitForLoads();
        // Boot does not register this scene, so the load fails. The sequence must still end, and
        // the current scene must stay on Login and not name a scene that never arrived.
        t.Loader.LoadScene(SCENE.Training, SCENE.None, false);
        t.WaitForLoads(5);
        Assert.Contains(t.host.Errors(), e => e.Contains("Training"));
        Assert.Equal(SCENE.Login, t.Loader.CurrentActiveScene);
    }

    [Fact]
    public void Later_copies_of_the_start_services_stand_aside()
    {
        using var t = Boot();
        t.WaitForLoads();
        var first = PersistentSystemParent.instance;
        var loader = t.Loader;
        Assert.Equal(45, Application.targetFrameRate);
        Assert.Equal(0, QualitySettings.vSyncCount);

        // The two services give way differently: a second parent has its whole object destroyed by
        // the next frame, while a second loader stays in place but starts no sequence and does not
        // take over the shared instance.
        var second = new GameObject("SecondParent");
        second.AddComponent<PersistentSystemParent>();
        var inert = new GameObject("SecondLoader").AddComponent<SceneLoader>();
        t.host.Step();

        Assert.True(second == null);
        Assert.Same(first, PersistentSystemParent.instance);
        Assert.Same(loader, SceneLoader.instance);
        Assert.False(inert.IsLoading);
    }
}
