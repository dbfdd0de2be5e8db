using Engine;
using Engine.UI;

namespace Tressil.Tests.Scenes;

/// <summary>
/// The main scene coming alive over frames, as in the window (one build step or one component a frame), rather than
/// in the one frame of the headless host.
/// </summary>
public class MainSceneArrivalTests
{
    [Fact]
    public void Over_frames_the_training_module_starts_after_its_scene_and_the_languages_still_lie_side_by_side()
    {
        using var run = new TressilHost();
        run.WaitForLoads();
        var slice = SceneManager.aliveSlice;
        SceneManager.aliveSlice = TimeSpan.Zero;
        try
        {
            PersistentNavigationTracker.instance!.GoToNavigationMenuIndex = 0;
            run.Loader.LoadScene(SceneLoader.SCENE.Tressil, SceneLoader.SCENE.Login);
            Assert.True(run.host.RunUntil(() => BrainTrainingModule.instance is not null), "The training module was never made.");
            var module = BrainTrainingModule.instance!;
            int waited = 0;
            while (SceneManager.GetSceneByName("Tressil") is not { isLoaded: true })
            {
                Assert.IsNotType<BrainTrainingModuleData>(module.moduleData);
                run.host.Step();
                Assert.True(++waited < 100_000, "The main scene never came alive.");
            }
            // The frame of the scene's starts is its own too.
            Assert.IsNotType<BrainTrainingModuleData>(module.moduleData);
            run.host.Step();
            Assert.IsType<BrainTrainingModuleData>(module.moduleData);
        }
        finally
        {
            SceneManager.aliveSlice = slice;
        }
        Assert.True(run.RunUntilWithTransport(() => BrainTrainingModule.instance is { StartupDone: true }), "The module never finished its start-up.");

        var ui = GameObject.FindObjectOfType<SettingsUI>(includeInactive: true)!;
        Assert.False(ui.gameObject.activeInHierarchy);
        run.host.Click("SettingsButton");
        run.host.Click("LanguageViewTab");
        run.host.Advance(1);
        Accounts.SettingsTests.AssertLanguagesSideBySide(ui);
    }
}
