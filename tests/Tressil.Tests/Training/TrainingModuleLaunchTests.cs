/*
 * Launches activities from the training module over a main scene built by hand, and checks the
 * details panel, the questions asked before a launch and who receives input. The constructor
 * prepares the run, module, panel and canvases and waits for the start-up; xUnit repeats this for
 * each test. A test then selects an activity, calls LoadSelectedActivityScene, answers a popup if
 * one appears, and waits for the loads before looking at scenes. The selection is static state, so
 * it is cleared both before and after a test.
 */
using Engine;
using Engine.UI;

namespace Tressil.Tests.Training;

/// <summary>The training module in a headless run of the program: selecting an activity for the details panel and launching it.</summary>
public sealed class TrainingModuleLaunchTests : IDisposable
{
    readonly TressilHost run = new();
    readonly BrainTrainingModule module;
    readonly ActivityDetailsUI panel;
    readonly CanvasGroup sceneCanvas, blocker;

    public TrainingModuleLaunchTests()
    {
        ActivitySelection.Clear();
        run.WaitForLoads();
        // The current module is cleared so that the one added next can take its place, as it would
        // when the main scene opens.
        Module.instance = null;
        module = BrainTrainingModule.AddTo(new GameObject("MainScene"));
        var canvas = UIFactory.Canvas("MainCanvas");
        sceneCanvas = canvas.AddComponent<CanvasGroup>();
        blocker = UIFactory.Node("Blocker", canvas.transform).AddComponent<CanvasGroup>();
        panel = UIFactory.Node("DetailsPanel", canvas.transform).AddComponent<ActivityDetailsUI>();
        panel.activityNameUI = new[] { UIFactory.Label("Name", panel.transform, "", 40, Color.white), UIFactory.Label("SmallName", panel.transform, "", 20, Color.white) };
        panel.activityDescriptionUI = UIFactory.Label("Desc", panel.transform, "", 30, Color.white);
        // The panel starts hidden, so finding it active in a test proves that a selection opened
        // it.
        panel.gameObject.SetActive(false);
        module.activityDetailsUI = panel;
        module.sceneCanvases = new[] { sceneCanvas };
        module.blocker = blocker;
        // The start-up pings the server over a real socket, so its wait is bounded in real time.
        Assert.True(run.RunUntilWithTransport(() => module.StartupDone), "The training module never finished its start-up.");
    }

    public void Dispose()
    {
        ActivitySelection.Clear();
        run.Dispose();
    }

    /// <summary>
    /// Only for IDs in the catalogue: the lookup gives null for others, and the exclamation mark
    /// merely silences the compiler.
    /// </summary>
    BrainTrainingActivityProgress Progress(string id) => ((BrainTrainingModuleData)module.moduleData!).GetActivityProgress(id)!;

    bool Loaded(string scene) => SceneManager.GetSceneByName(scene) is not null;

    [Fact]
    public void Selecting_fills_the_details_panel_and_the_level_defaults_to_the_highest_unlocked()
    {
        // With six levels unlocked, a requested level 4 is kept as it is, while a selection
        // without a level falls back to 6.
        Progress("200").SetMaxUnlockedLevel(6);
        module.SelectActivity("200", 4);
        Assert.True(panel.gameObject.activeSelf);
        Assert.All(panel.activityNameUI, t => Assert.Equal("Tap Test", t.text));
        Assert.Equal("Tap as often as the level asks before the time runs out.", panel.activityDescriptionUI!.text);
        Assert.Equal(4, LevelSelectorUI.SelectedLevel);
        // The selected progress is the very object held by the module data, so what an activity
        // changes in it is changed in the data too.
        Assert.Same(Progress("200"), module.SelectedActivityProgress);

        module.SelectActivity("200");
        Assert.Equal(6, LevelSelectorUI.SelectedLevel);
        Assert.Equal(6, Progress("200").GetMaxUnlockedLevel());
    }

    [Fact]
    public void A_passed_level_asks_before_it_is_played_again()
    {
        var progress = Progress("200");
        progress.SetMaxUnlockedLevel(3);
        progress.PassLevel(2);
        progress.SetHighestScore(2, 42);
        module.SelectActivity("200", 2);

        module.LoadSelectedActivityScene();
        // The question takes some frames to come up, so the run is stepped before the text is
        // looked for. On failure the message lists the texts that were visible.
        run.host.Step(20);
        Assert.True(run.host.IsTextVisible("You have already passed level 2 with a highest score of 42."), string.Join(" | ", run.host.VisibleTexts()));
        run.host.Click("TwoButtonPopup_Button2");
        run.host.Advance(3);
        Assert.False(Loaded(Game1Scene.SceneName));
        Assert.True(panel.gameObject.activeSelf);
        Assert.True(sceneCanvas.blocksRaycasts);

        // A "no" is not remembered: the same launch asks again, and only Button1 lets the scene
        // load, at the selected level 2.
        module.LoadSelectedActivityScene();
        run.host.Step(20);
        run.host.Click("TwoButtonPopup_Button1");
        run.WaitForLoads();
        Assert.True(Loaded(Game1Scene.SceneName));
        Assert.Equal(2, BrainTrainingActivity.instance!.level);
        // The main scene takes no input while the activity runs over it.
        Assert.False(sceneCanvas.blocksRaycasts);
        Assert.False(blocker.blocksRaycasts);
    }

    [Fact]
    public void The_full_screen_prompt_ticked_once_stays_away()
    {
        // The prompt needs both the switch to full screen and a saved token. The token is new, so
        // nothing has been ticked in it yet.
        WindowManager.instance!.B_switchToFullScreen = true;
        var token = LoginManager.instance!.savedToken = new LoginToken();
        module.SelectActivity("200");

        module.LoadSelectedActivityScene();
        run.host.Step(20);
        Assert.True(run.host.IsTextVisible("Game will be played in full screen mode."));
        Assert.False(Loaded(Game1Scene.SceneName));
        // The box is ticked before the button is pressed, because the button closes the prompt and
        // lets the launch go on. The choice is kept in the token.
        run.host.Click("OkPopup_Checkbox");
        run.host.Click("OkPopup_Button");
        run.WaitForLoads();
        Assert.True(Loaded(Game1Scene.SceneName));
        Assert.False(token.DoesShowFullscreenPrompt());

        // Nothing is loaded and the second argument names the scene to unload, which closes the
        // game so that it can be launched once more.
        run.Loader.LoadScene(SceneLoader.SCENE.None, SceneLoader.SCENE.BrainTrainingActivity_Game1);
        run.WaitForLoads();
        module.SelectActivity("200");
        module.LoadSelectedActivityScene();
        run.host.Step(2);
        Assert.False(run.host.IsTextVisible("Game will be played in full screen mode."));
        // The scene loads without a click, which shows more firmly than the missing text that no
        // prompt holds the launch back.
        run.WaitForLoads();
        Assert.True(Loaded(Game1Scene.SceneName));
    }

    [Fact]
    public void An_activity_not_built_yet_opens_its_placeholder_and_leads_back()
    {
        var (id, scene, nameKey) = UnbuiltActivity.First(module);
        module.SelectActivity(id);
        module.LoadSelectedActivityScene();
        run.WaitForLoads();
        Assert.True(Loaded(scene));
        Assert.True(run.host.IsTextVisible(ShellUI.Localize(nameKey)));
        Assert.True(run.host.IsTextVisible("This activity is not ready yet."));
        Assert.False(sceneCanvas.blocksRaycasts);

        run.host.Click(ActivityPlaceholderScene.BackButtonName);
        run.WaitForLoads();
        Assert.False(Loaded(scene));
        Assert.True(sceneCanvas.blocksRaycasts);
        // The selection outlives the visit to the placeholder, so the player returns to the same
        // activity.
        Assert.Equal(id, module.SelectedActivityDetails!.GetActivityID());
    }

    [Fact]
    public void An_id_outside_the_catalogue_selects_nothing_and_launches_nothing()
    {
        module.SelectActivity("999");
        Assert.Null(module.SelectedActivityDetails);
        Assert.False(panel.gameObject.activeSelf);
        // Launching with nothing selected must do nothing rather than throw, and the three seconds
        // would reveal a late load.
        module.LoadSelectedActivityScene();
        run.host.Advance(3);
        Assert.False(Loaded(Game1Scene.SceneName));
    }

    [Fact]
    public void A_copy_made_with_the_main_scene_hands_its_screen_over_and_goes()
    {
        // Input is blocked first, so the new canvas taking input at the end shows that the
        // handover also lifts the block.
        module.BlockModuleInputs(true);
        // A module scene opened meanwhile was the current module and is gone.
        Module.instance = null;
        var newCanvas = UIFactory.Canvas("NewMainCanvas").AddComponent<CanvasGroup>();
        // The callback gives the copy its canvas inside AddTo, so the copy has a screen to hand
        // over by the time the frames are stepped.
        var copy = BrainTrainingModule.AddTo(new GameObject("NewMainScene"), copy =>
        {
            copy.sceneCanvases = new[] { newCanvas };
        });
        run.host.Step(2);
        // The reference itself is not null; an engine object converts to false once it has been
        // destroyed.
        Assert.False(copy);
        Assert.Same(module, BrainTrainingModule.instance);
        Assert.Same(module, Module.instance);
        Assert.Equal(new[] { newCanvas }, module.sceneCanvases);
        Assert.True(newCanvas.blocksRaycasts);
        // The surviving module still has its 19 entries, so the copy has not added the catalogue a
        // second time. The number follows the size of the catalogue.
        Assert.Equal(19, module.activityDetails.Count);
    }
}

/// <summary>The first catalogue activity still on its placeholder scene, so these tests follow the games as they are built.</summary>
internal static class UnbuiltActivity
{
    /// <summary>
    /// This must be the ID of an entry in the catalogue, or First stops at its null check.
    /// </summary>
    const string StandInId = "201";

    /// <summary>
    /// An activity without a game of its own. Every catalogue game is built now, so one entry of this run's module
    /// is moved onto a scene no game uses, which the placeholder stands in for.
    /// </summary>
    public static (string id, string scene, string nameKey) First(BrainTrainingModule module)
    {
        var entry = module.GetActivityDetails(StandInId);
        Assert.NotNull(entry);
        // The registered name and the enum value set on the entry must mean the same scene, since
        // the launch goes by the entry and the placeholder is found by name.
        string scene = nameof(SceneLoader.SCENE.Module02);
        SceneManager.Register(new ActivityPlaceholderScene(scene, entry!.activityName));
        entry.activityScene = SceneLoader.SCENE.Module02;
        Assert.True(ActivityPlaceholderScene.IsPlaceholder(entry.GetActivityScene()));
        return (StandInId, scene, entry.activityName);
    }
}
