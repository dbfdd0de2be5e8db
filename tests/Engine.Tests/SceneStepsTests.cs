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
    public void With_a_bounded_slice_a_scene_starts_the_frame_after_it_wakes_and_is_drawn_the_frame_after_that()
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
        host.Step();
        // Whole and awake, not yet started: nothing of it is drawn.
        Assert.False(op.isDone);
        Assert.False(Drawn());
        host.Step();
        // Its starts and first layout have this frame.
        Assert.True(op.isDone);
        Assert.False(Drawn());
        host.Step();
        Assert.True(Drawn());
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
}
