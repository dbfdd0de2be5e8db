/*
 * Plays the tap game from its training panel, leaves it in one of four ways and checks that the
 * main scene still works afterwards. StartTapGame brings the game to Play, and Leave carries out
 * one exit and returns once the activity scene is gone. The theory then opens two details pages
 * and compares their category cards with the tags of the selected entry.
 * ObjectPoolHandler.instance is static and must end up in the remaining main scene, not in the one
 * that was left.
 */
using Engine;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil.Tests.Training;

/// <summary>The main scene after an activity played from its training panel has been left, by each way out.</summary>
public class ActivityExitTests
{
    const string Scene = Game1Scene.SceneName;

    public enum Exit { Quit, RestartThenQuit, TimeOut, HeadbandLost }

    static BrainTrainingActivity_Game1 StartTapGame(TrainingPanelKit run)
    {
        run.OpenActivity("200");
        run.host.Click(TrainingScreen.StartButtonName);
        run.main.run.WaitForLoads();
        Assert.True(run.host.RunUntil(() => BrainTrainingActivity.instance is not null, 10), "The activity never started.");
        var game = (BrainTrainingActivity_Game1)BrainTrainingActivity.instance!;
        // The activity waits in Start until it is tapped; a click in the middle of the screen
        // starts the countdown that leads to Play.
        run.host.ClickAt(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Assert.True(run.host.RunUntil(() => game.fsm.currentState == State.Play, 10), "Play never began.");
        run.host.Step();
        return game;
    }

    /// <summary>
    /// Needs a game in Play. The quit button only opens a popup, whose first button confirms, so
    /// the three clicks must come in this order.
    /// </summary>
    static void QuitFromPauseMenu(TrainingPanelKit run)
    {
        run.host.Click(Game1Scene.PauseButtonName);
        run.host.Click(Game1Scene.QuitButtonName);
        run.host.Click("TwoButtonPopup_Button1");
    }

    static void Leave(TrainingPanelKit run, Exit exit)
    {
        switch (exit)
        {
            case Exit.Quit:
                QuitFromPauseMenu(run);
                break;
            case Exit.RestartThenQuit:
                // The results screen's restart loads a fresh copy of the scene over the old one.
                Assert.True(run.host.RunUntil(() => run.host.IsTextVisible(TextManager.instance!.GetLocalizedText("Restart")), 30), "No results screen.");
                run.host.Click(ResultsScreen.RestartButtonName);
                run.main.run.WaitForLoads();
                Assert.Equal(1, TressilHost.LoadedCopies(Scene));
                // The restart made a new activity, so the instance is read again; the one
                // StartTapGame returned belongs to the replaced copy.
                var again = BrainTrainingActivity.instance!;
                run.host.ClickAt(new Vector2(Screen.width / 2f, Screen.height / 2f));
                Assert.True(run.host.RunUntil(() => again.fsm.currentState == State.Play, 10), "The restarted game never played.");
                run.host.Step();
                QuitFromPauseMenu(run);
                break;
            // Nothing is clicked during the round: its three seconds run out and the results
            // screen offers the way back.
            case Exit.TimeOut:
                Assert.True(run.host.RunUntil(() => run.host.IsTextVisible(TextManager.instance!.GetLocalizedText("BackToActivities")), 30), "No results screen.");
                run.host.Click(ResultsScreen.BackButtonName);
                break;
            case Exit.HeadbandLost:
                // Calls the panel's handler directly, so this exit needs no simulated headband;
                // the half second lets the panel appear before its button is clicked.
                CortalinkDisconnectPanelHandler.instance!.OnDisconnect();
                run.host.Advance(0.5f);
                run.host.Click(ActivityHud.DisconnectQuitButtonName);
                break;
        }
        run.main.run.WaitForLoads();
        Assert.Null(SceneManager.GetSceneByName(Scene));
        run.host.Advance(0.5f);
    }

    [Theory]
    [InlineData(Exit.Quit)]
    [InlineData(Exit.RestartThenQuit)]
    [InlineData(Exit.TimeOut)]
    [InlineData(Exit.HeadbandLost)]
    public void Every_details_page_keeps_its_category_cards_after_the_activity_is_left(Exit exit)
    {
        // Replaced before the game is opened, so that it reads these rows. Rounds of three seconds
        // at levels 1 and 2 end well within the 30 that Leave waits for the results screen.
        Tables.Replace(() => Game1Scene.levelTable, "LevelSettings", "Level,ClicksRequired,Duration\n1,5,3\n2,5,3\n");
        using var run = new TrainingPanelKit();
        StartTapGame(run);
        Leave(run, exit);

        // The details panel may still be open after an exit; it is closed so that each pass of the
        // loop opens its page anew.
        if (GameObject.Find(TrainingScreen.DetailsPanelName) is not null) run.host.Click(TrainingScreen.CloseButtonName);
        foreach (var id in new[] { "201", "200" })
        {
            run.OpenActivity(id);
            var components = run.Module.activityDetailsUI!.activityComponentsParent!;
            var tags = run.Module.SelectedActivityDetails!.GetTags();
            Assert.Equal(tags, Enumerable.Range(0, components.childCount).Select(i => components.GetChild(i).GetComponent<ItemDisplayUI>()!.texts[0].text));
            // The texts alone would also match on inactive cards, so each card must be visible in
            // the hierarchy too.
            Assert.All(Enumerable.Range(0, components.childCount), i => Assert.True(components.GetChild(i).gameObject.activeInHierarchy));
            run.host.Click(TrainingScreen.CloseButtonName);
            run.host.Advance(0.5f);
        }
        Assert.DoesNotContain(run.host.logs, l => l.text.Contains("does not exist", StringComparison.Ordinal));
        // The newest remaining scene's pools serve callers that ask the instance.
        Assert.Same(SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Tressil)), ObjectPoolHandler.instance!.gameObject.scene);
    }
}
