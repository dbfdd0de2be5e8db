using Engine;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Tests.Games;
using Tressil.Tests.Training;

namespace Tressil.Tests.Scenes;

/// <summary>
/// The start scene's camera under scenes that bring a camera of their own: it stays the main camera that clears
/// the screen, but a world is drawn once, by its scene's camera, never a second time at the start camera's scale.
/// </summary>
public class StartCameraTests
{
    static Camera StartCamera => PersistentSystemParent.instance!.GetComponentInChildren<Camera>()!;

    /// <summary>Every world renderer on screen is drawn by exactly one camera, and none by the start scene's.</summary>
    static void AssertEachDrawnOnce()
    {
        var start = StartCamera;
        Assert.Same(start, Camera.main);
        Assert.Empty(WorldRenderer.Collect(start));
        var drawn = Camera.allCameras.SelectMany(c => WorldRenderer.Collect(c).Select(r => (r, c))).ToList();
        Assert.NotEmpty(drawn);
        var twice = drawn.GroupBy(d => d.r).Where(g => g.Count() > 1)
            .Select(g => g.Key.gameObject.name + " by " + string.Join(" and ", g.Select(d => d.c.gameObject.name))).ToList();
        Assert.True(twice.Count == 0, "Drawn twice: " + string.Join(", ", twice));
    }

    [Theory]
    [InlineData("Spatial", "209")] // the space field: its camera of the start camera's depth
    [InlineData("Decision", "211")] // the junction: its camera above the start camera
    public void A_game_opened_from_the_main_scene_draws_its_world_once(string category, string id)
    {
        using var run = new TrainingPanelKit();
        run.host.Click("Tab_" + category);
        run.host.Advance(0.5f);
        run.OpenActivity(id);
        run.host.Click(TrainingScreen.StartButtonName);
        run.main.run.WaitForLoads();
        Assert.True(run.host.RunUntil(() => BrainTrainingActivity.instance is not null, 10));
        var game = BrainTrainingActivity.instance!;
        AssertEachDrawnOnce();

        run.host.ClickAt(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Assert.True(run.host.RunUntil(() => game.fsm.currentState == State.Play, 10));
        for (int frame = 0; frame < 90; frame++)
        {
            run.host.Step();
            AssertEachDrawnOnce();
        }
    }

    [Fact]
    public void The_rescue_flight_is_drawn_once_by_the_game_camera()
    {
        using var kit = new GameKit(RuzuZozavaScene.SceneName, new GameKit.Options { WithModule = true, ActivityID = "205", Level = 3, RequiresHeadband = true });
        var game = kit.ActivityAs<BrainTrainingActivity_RuzuZozava>();
        kit.StartPlay();
        var pilot = new RuzuZozavaBot.Pilot(game);
        try
        {
            for (int step = 0; step < 200 && kit.State == State.Play; step++)
            {
                pilot.Step();
                kit.Run(0.05, 0.05);
                AssertEachDrawnOnce();
            }
        }
        finally { pilot.LetGo(); }
    }

    [Fact]
    public void The_kit_gallery_draws_each_view_once_and_nothing_between_the_views()
    {
        using var t = new TressilHost(boot: false);
        SceneManager.LoadScene(StartScene.SceneName);
        SceneManager.LoadScene(KitGalleryScene.SceneName, LoadSceneMode.Additive);
        // The flight starts at the world's origin, where the start camera looks.
        for (int frame = 0; frame < 90; frame++)
        {
            t.host.Step();
            AssertEachDrawnOnce();
        }
    }
}
