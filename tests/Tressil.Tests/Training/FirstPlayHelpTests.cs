/*
 * Runs the whole program headless and opens the same game twice, to check that its guide shows
 * over the first play but not the second. SignIn has to come before OpenGame, because the mark
 * that a guide was seen is kept in PlayerPrefs under the user and activity ids. ClickIn then
 * closes the guide, which lets game time run again.
 */
using Engine;

namespace Tressil.Tests.Training;

/// <summary>The first play of an activity opens its guide over the frozen game, once per user and game.</summary>
public class FirstPlayHelpTests
{
    static void SignIn(int userId, UserProfile.UserType type = UserProfile.UserType.Registered) =>
        AccountManager.instance!.userProfile = new UserProfile(userId, "Ann", "ann@example.com", "", "", "", "", type, null, null);

    static void OpenGame(TressilHost app)
    {
        // The main scene is loaded and its module awaited on the first call only; a second call
        // goes straight to selecting the activity.
        if (SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Tressil)) is null)
        {
            app.Loader.LoadScene(SceneLoader.SCENE.Tressil, SceneLoader.SCENE.None, false);
            app.WaitForLoads();
            Assert.True(app.RunUntilWithTransport(() => Module.instance?.StartupDone == true), "The module never started.");
        }
        Module.instance!.SelectActivity("200");
        app.Loader.LoadScene(SceneLoader.SCENE.BrainTrainingActivity_Game1, SceneLoader.SCENE.None, false);
        app.WaitForLoads();
        app.host.Step(5);
    }

    /// <summary>The main scene's window has buttons of the same names, so the click goes to the named button of this window.</summary>
    internal static void ClickIn(TressilHost app, Component window, string name)
    {
        var button = window.GetComponentsInChildren<Engine.UI.Button>(true).First(b => b.name == name);
        app.host.ClickAt(Engine.Hosts.HeadlessHost.ScreenCentreOf(button.gameObject));
    }

    [Fact]
    public void The_first_play_opens_the_guide_and_freezes_the_game_until_it_closes_and_the_second_play_does_not()
    {
        using var app = new TressilHost(firstPlayHelp: true);
        app.WaitForLoads();
        SignIn(57);
        OpenGame(app);
        var handler = HelpGuideHandler.instance!;
        Assert.DoesNotContain(app.host.Errors(), e => e.Contains("Exception", StringComparison.Ordinal));
        Assert.True(handler.IsOpen);
        Assert.Equal(200, handler.GameID);
        Assert.Equal(0f, Time.timeScale);
        var activity = BrainTrainingActivity.instance!;
        var state = activity.fsm.currentState;
        // State and remaining time are read before three seconds of frames, so an equal pair
        // afterwards proves that the freeze holds.
        float left = activity.TimeoutCounter;
        app.host.Advance(3f);
        // Nothing of the game moves while the guide is read.
        Assert.Equal((state, left), (activity.fsm.currentState, activity.TimeoutCounter));
        Assert.Equal(1f, handler.cg!.alpha);
        Assert.Equal(1, PlayerPrefs.GetInt("User57_Act_200_seen"));

        ClickIn(app, handler, HelpGuideWindow.CloseButtonName);
        Assert.False(handler.IsOpen);
        Assert.Equal(1f, Time.timeScale);

        // With None as the scene to load, this call only unloads the game, so that OpenGame can
        // start it afresh for the same user.
        app.Loader.LoadScene(SceneLoader.SCENE.None, SceneLoader.SCENE.BrainTrainingActivity_Game1, false);
        app.WaitForLoads();
        OpenGame(app);
        Assert.False(HelpGuideHandler.instance!.IsOpen);
    }
}
