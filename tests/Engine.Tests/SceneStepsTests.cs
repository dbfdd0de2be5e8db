using Engine.Hosts;
using Engine.UI;

namespace Engine.Tests;

/// <summary>A scene built in steps: an asynchronous load runs one step a frame and brings the scene alive once whole.</summary>
public class SceneStepsTests
{
    public SceneStepsTests() => Probe.Journal.Clear();

    /// <summary>Three steps, each making one probe; the first step makes a canvas with an image.</summary>
    sealed class ThreeSteps : SceneDefinition
    {
        public readonly List<int> stepFrames = new();
        public override string Name => "Steps";
        public override void Build() { foreach (var _ in BuildSteps()) { } }

        public override IEnumerable<object?> BuildSteps()
        {
            var canvas = Ui.Canvas("StepsCanvas");
            Ui.Image("Picture", canvas.transform, new Vector2(100, 100));
            for (int i = 1; i <= 3; i++)
            {
                stepFrames.Add(Time.frameCount);
                new GameObject("Step" + i).AddComponent<Probe>();
                if (i < 3) yield return null;
            }
        }
    }

    [Fact]
    public void An_asynchronous_load_runs_a_step_a_frame_and_nothing_comes_alive_before_the_last()
    {
        using var host = new HeadlessHost();
        var scene = new ThreeSteps();
        SceneManager.Register(scene);
        // A step a frame (the headless host's unbounded slice runs them all in one).
        SceneManager.aliveSlice = TimeSpan.Zero;

        var op = SceneManager.LoadSceneAsync("Steps")!;
        host.Step(2);
        // Two steps have run: their objects exist, but nothing of the scene has woken, nor is its canvas drawn.
        Assert.False(op.isDone);
        Assert.NotNull(GameObject.Find("Step2"));
        Assert.Null(GameObject.Find("Step3"));
        Assert.Empty(Probe.Journal);
        Assert.DoesNotContain(CanvasRegistry.DrawOrder(), c => c.name == "StepsCanvas");

        Assert.True(host.RunUntil(() => op.isDone, 10));
        Assert.Equal(3, scene.stepFrames.Distinct().Count());
        Assert.Equal(new[] { "Step1.Awake", "Step1.OnEnable", "Step2.Awake", "Step2.OnEnable", "Step3.Awake", "Step3.OnEnable" }, Probe.Edges().Take(6));
        // Drawn from the frame after it became whole.
        host.Step();
        Assert.Contains(CanvasRegistry.DrawOrder(), c => c.name == "StepsCanvas");
    }

    [Fact]
    public void Components_brought_alive_over_frames_start_only_once_every_one_is_awake()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(new ThreeSteps());
        // One component a frame: the scene's three probes, its canvas and its image come alive over several frames.
        SceneManager.aliveSlice = TimeSpan.Zero;

        var op = SceneManager.LoadSceneAsync("Steps")!;
        Assert.True(host.RunUntil(() => op.isDone, 5));
        host.Step();

        var edges = Probe.Edges();
        int lastAwake = edges.LastIndexOf("Step3.Awake"), firstStart = edges.IndexOf("Step1.Start");
        Assert.True(lastAwake >= 0 && firstStart > lastAwake, string.Join(", ", edges));
    }

    [Fact]
    public void With_a_bounded_slice_a_scene_is_collected_after_it_wakes_then_starts_and_is_drawn_the_frame_after_that()
    {
        using var host = new HeadlessHost();
        var scene = new ThreeSteps();
        SceneManager.Register(scene);
        // Bounded, as in the window, but wide enough to build and wake the whole scene in one frame.
        SceneManager.aliveSlice = TimeSpan.FromSeconds(10);

        var op = SceneManager.LoadSceneAsync("Steps")!;
        host.Step();
        Assert.Single(scene.stepFrames.Distinct());
        Assert.Contains("Step3.Awake", Probe.Edges());
        Assert.DoesNotContain("Step1.Start", Probe.Edges());
        Assert.False(op.isDone);

        // A frame for the collection alone, so that what the build made is not young when the scene starts.
        int collections = GC.CollectionCount(1);
        host.Step();
        Assert.False(op.isDone);
        Assert.DoesNotContain("Step1.Start", Probe.Edges());
        Assert.True(GC.CollectionCount(1) > collections);

        host.Step();
        Assert.True(op.isDone);
        Assert.Contains("Step1.Start", Probe.Edges());
        Assert.DoesNotContain(CanvasRegistry.DrawOrder(), c => c.name == "StepsCanvas");

        host.Step();
        Assert.Contains(CanvasRegistry.DrawOrder(), c => c.name == "StepsCanvas");
    }

    [Fact]
    public void A_scene_s_world_cameras_draw_from_the_frame_after_its_starts_as_its_canvases_do()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(new DelegateSceneDefinition("WorldSteps", () => WorldSteps()));
        SceneManager.aliveSlice = TimeSpan.FromSeconds(10);
        var drawn = new World2D.RecordingBackend();
        bool Drawn()
        {
            drawn.draws.Clear();
            WorldRenderer.Render(drawn);
            return drawn.TextureNames().Contains("Hill");
        }

        var op = SceneManager.LoadSceneAsync("WorldSteps")!;
        // Whole and awake, then collected, not yet started: nothing of it is drawn.
        host.Step(2);
        Assert.False(op.isDone);
        Assert.False(Drawn());
        host.Step();
        // Its starts and first layout have this frame.
        Assert.True(op.isDone);
        Assert.False(Drawn());
        host.Step();
        Assert.True(Drawn());
    }

    [Fact]
    public void A_scene_waits_to_be_drawn_until_the_pictures_it_shows_first_are_uploaded_ahead()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(new DelegateSceneDefinition("WorldSteps", () => WorldSteps()));
        SceneManager.aliveSlice = TimeSpan.FromSeconds(10);
        // As in the window, which uploads them a few a frame; the headless host never does, so the test does.
        Rendering.TextureUploads.enabled = true;
        try
        {
            var op = SceneManager.LoadSceneAsync("WorldSteps")!;
            host.Step(4);
            Assert.False(op.isDone);
            Assert.Equal(1, Rendering.TextureUploads.Pending);

            var uploaded = new List<Texture2D>();
            Rendering.TextureUploads.Drain(TimeSpan.Zero, uploaded.Add);
            // A frame to collect what the build made, then the scene is loaded.
            host.Step(2);
            Assert.True(op.isDone);
            Assert.Single(uploaded);
        }
        finally
        {
            Rendering.TextureUploads.enabled = false;
            Rendering.TextureUploads.Reset();
        }
    }

    [Fact]
    public void A_scene_s_shown_texts_are_handed_on_for_their_glyphs_after_its_pictures_before_it_is_drawn()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(new DelegateSceneDefinition("TextSteps", () => TextSteps()));
        SceneManager.aliveSlice = TimeSpan.FromSeconds(10);
        Rendering.TextureUploads.enabled = true;
        try
        {
            var op = SceneManager.LoadSceneAsync("TextSteps")!;
            host.Step(4);
            Assert.False(op.isDone);
            Assert.Equal(2, Rendering.TextureUploads.Pending);

            var handed = new List<string>();
            Rendering.TextureUploads.Drain(TimeSpan.MaxValue, t => handed.Add(t.name), t => handed.Add(t.text));
            // A frame to collect what the build made, then the scene is loaded.
            host.Step(2);
            Assert.True(op.isDone);
            // The text in an inactive object is not shown first: its glyphs wait for its drawing.
            Assert.Equal(new[] { "Hill", "Shown" }, handed);
        }
        finally
        {
            Rendering.TextureUploads.enabled = false;
            Rendering.TextureUploads.Reset();
        }
    }

    static IEnumerable<object?> TextSteps()
    {
        foreach (var step in WorldSteps()) yield return step;
        yield return null;
        new GameObject("Label").AddComponent<Text>().text = "Shown";
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<Text>().text = "Not shown";
        hidden.SetActive(false);
    }

    static IEnumerable<object?> WorldSteps()
    {
        var cam = new GameObject("WorldCamera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        yield return null;
        World2D.WorldKit.SpriteAt("Hill", Vector3.zero);
    }

    [Fact]
    public void The_headless_host_builds_and_wakes_a_scene_of_steps_in_one_frame()
    {
        using var host = new HeadlessHost();
        var scene = new ThreeSteps();
        SceneManager.Register(scene);

        var op = SceneManager.LoadSceneAsync("Steps")!;
        host.Step();

        Assert.True(op.isDone);
        Assert.Single(scene.stepFrames.Distinct());
    }

    [Fact]
    public void A_load_at_once_runs_every_step_in_one_go()
    {
        using var host = new HeadlessHost();
        var scene = new ThreeSteps();
        SceneManager.Register(scene);

        SceneManager.LoadScene("Steps");

        Assert.Single(scene.stepFrames.Distinct());
        Assert.Equal(3, Probe.Edges().Count(e => e.EndsWith(".Awake", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_scene_shown_after_its_first_step_is_drawn_at_once_and_wakes_its_later_steps_together()
    {
        using var host = new HeadlessHost();
        var scene = new ThreeSteps();
        SceneManager.Register(scene);
        // A step or a component a frame, as in a busy window.
        SceneManager.aliveSlice = TimeSpan.Zero;

        var op = SceneManager.LoadSceneShowingFirstStep("Steps")!;
        // The first step is alive and drawn before any frame; the later steps are not made yet.
        Assert.Equal(new[] { "Step1.Awake", "Step1.OnEnable" }, Probe.Edges());
        Assert.Contains(CanvasRegistry.DrawOrder(), c => c.name == "StepsCanvas");
        Assert.Same(SceneManager.GetSceneByName("Steps"), SceneManager.GetActiveScene());

        // The first frame shows only what the first step made, and starts it.
        host.Step();
        Assert.Null(GameObject.Find("Step2"));
        Assert.Contains("Step1.Start", Probe.Edges());

        Assert.True(host.RunUntil(() =>
        {
            Assert.Contains(CanvasRegistry.DrawOrder(), c => c.name == "StepsCanvas");
            return op.isDone;
        }, 10));
        Assert.Equal(3, scene.stepFrames.Distinct().Count());
        host.Step();
        var edges = Probe.Edges();
        // The later steps' components wake in the order made and start only once both are awake.
        Assert.Equal(new[] { "Step1.Awake", "Step1.OnEnable", "Step1.Start", "Step2.Awake", "Step2.OnEnable", "Step3.Awake", "Step3.OnEnable" }, edges.Take(7));
        Assert.Equal(new[] { "Step2.Start", "Step3.Start" }, edges.Skip(7).Take(2));
    }

    [Fact]
    public void A_scene_shown_after_its_first_step_and_unloaded_before_the_rest_makes_nothing_more()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(new ThreeSteps());
        SceneManager.Register("Other", () => new GameObject("Other"));
        SceneManager.aliveSlice = TimeSpan.Zero;

        var op = SceneManager.LoadSceneShowingFirstStep("Steps")!;
        SceneManager.LoadScene("Other");

        Assert.True(host.RunUntil(() => op.isDone, 5));
        host.Step(3);
        Assert.DoesNotContain(Probe.Edges(), e => e.StartsWith("Step2.", StringComparison.Ordinal) || e.StartsWith("Step3.", StringComparison.Ordinal));
        Assert.NotNull(GameObject.Find("Other"));
    }
}
