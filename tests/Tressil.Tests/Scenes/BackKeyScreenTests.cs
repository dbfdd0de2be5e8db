/*
 * Presses Escape on popups, details pages, running activities, settings and account dialogs, and
 * checks that one press closes just the topmost thing. The training tests go through
 * TrainingPanelKit, the settings and account tests through MainSceneKit directly. Presses go
 * through Back, which also lets enough time pass before the next one. After a press the tests look
 * both at what closed and at what lay beneath it, since a key answered twice would show there.
 */
using Engine;
using Engine.Hosts;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Tests.Training;

namespace Tressil.Tests.Scenes;

/// <summary>Escape, the desktop's back key, on each kind of screen: the top popup or dialog answers it, and only it.</summary>
public class BackKeyScreenTests
{
    /// <summary>One back press, then time enough that the next press is not taken for a double press that quits.</summary>
    static void Back(HeadlessHost host)
    {
        host.PressKey(KeyCode.Escape);
        host.Advance(0.6f);
        // Checked on every press, so no test can pass while one of its back presses has asked the
        // application to quit.
        Assert.False(World.quitRequested);
    }

    [Fact]
    public void Back_closes_a_popup_before_the_details_page_under_it_and_then_the_details_page()
    {
        using var run = new TrainingPanelKit(() => TrainingPanelKit.BuildStandIn(SceneLoader.SCENE.BrainTrainingActivity_ZavadezEraduza));
        run.OpenActivity("202");
        run.host.Click(TrainingScreen.StartButtonName);
        run.host.Advance(0.5f);
        const string needsHeadband = "This activity needs a connected Cortalink headband";
        // Start raises the headband question instead of the activity, which puts a popup over the
        // details page: two layers for the presses below to peel off one at a time.
        Assert.True(run.host.IsTextVisible(needsHeadband));

        Back(run.host);
        Assert.False(run.host.IsTextVisible(needsHeadband));
        Assert.NotNull(GameObject.Find(TrainingScreen.DetailsPanelName));
        // The popup's cancelling button answered, not the one that leaves for the headband tab.
        Assert.Equal(new[] { NavigationMenuManager.ACTIVITIES }, MainSceneKit.ShownPanels());

        Back(run.host);
        Assert.Null(GameObject.Find(TrainingScreen.DetailsPanelName));
        Assert.Equal(new[] { NavigationMenuManager.ACTIVITIES }, MainSceneKit.ShownPanels());
        // A details page opened again answers again.
        run.OpenActivity("201");
        Back(run.host);
        Assert.Null(GameObject.Find(TrainingScreen.DetailsPanelName));
    }

    [Fact]
    public void In_an_activity_back_pauses_resumes_and_cancels_the_quit_question()
    {
        using var run = new TrainingPanelKit();
        run.OpenActivity("200");
        run.host.Click(TrainingScreen.StartButtonName);
        run.main.run.WaitForLoads();
        Assert.True(run.host.RunUntil(() => BrainTrainingActivity.instance is not null, 10));
        var game = BrainTrainingActivity.instance!;
        // The activity waits for a click before it plays; the middle of the screen serves for
        // that.
        run.host.ClickAt(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Assert.True(run.host.RunUntil(() => game.fsm.currentState == State.Play, 10));
        run.host.Step();

        Back(run.host);
        Assert.Equal(State.Pause, game.fsm.currentState);
        // The details page under the activity kept its place.
        Assert.NotNull(GameObject.Find(TrainingScreen.DetailsPanelName));
        // The same key now has the opposite effect, because the pause menu is on top. Resuming may
        // take some frames, so up to a second is allowed.
        Back(run.host);
        Assert.True(run.host.RunUntil(() => game.fsm.currentState == State.Play, 1), "Back in the pause menu did not resume.");

        run.host.Click(Game1Scene.PauseButtonName);
        run.host.Click(Game1Scene.QuitButtonName);
        string question = TextManager.instance!.GetLocalizedText("ExitGameBody");
        Assert.True(run.host.IsTextVisible(question));
        // The question lies over the pause menu. Had the press reached the menu too, the game
        // would have resumed, so a state still at Pause shows that the question alone took it.
        Back(run.host);
        Assert.False(run.host.IsTextVisible(question));
        Assert.Equal(State.Pause, game.fsm.currentState);
        // The activity's scene must still be loaded: back answered the question with no, not with
        // quit.
        Assert.NotNull(SceneManager.GetSceneByName(Game1Scene.SceneName));
    }

    [Fact]
    public void Back_leaves_an_activity_that_is_not_built_yet()
    {
        using var run = new TrainingPanelKit();
        var (id, scene, _) = UnbuiltActivity.First(run.Module);
        // The activity is selected and loaded through the module, without the details page, and
        // the selection has to come first because the load acts on it.
        run.Module.SelectActivity(id);
        run.Module.LoadSelectedActivityScene();
        run.main.run.WaitForLoads();
        Assert.NotNull(SceneManager.GetSceneByName(scene));
        Back(run.host);
        // Leaving takes time as well, so loads are waited for again before the scene is looked up;
        // a scene that is gone gives null.
        run.main.run.WaitForLoads();
        Assert.Null(SceneManager.GetSceneByName(scene));
    }

    [Fact]
    public void Back_steps_from_a_settings_sub_view_to_the_general_view()
    {
        using var main = new MainSceneKit();
        main.OpenSettings();
        main.host.Advance(0.3f);
        main.host.Click("LanguageViewTab");
        main.host.Advance(0.3f);
        Assert.NotNull(GameObject.Find("LanguageView"));

        Back(main.host);
        // Finding GeneralView but no LanguageView shows that the press went up one level, and the
        // panel check shows that it did not leave the settings altogether.
        Assert.NotNull(GameObject.Find("GeneralView"));
        Assert.Null(GameObject.Find("LanguageView"));
        Assert.Equal(new[] { NavigationMenuManager.SETTINGS }, MainSceneKit.ShownPanels());
    }

    [Fact]
    public void An_account_dialog_keeps_the_side_menu_from_clicks_answers_back_and_closes_when_the_panel_changes()
    {
        // The profile is set before the main scene is built, so the account panel finds a
        // registered user from its first frame.
        using var main = new MainSceneKit(beforeMain: () => AccountManager.instance!.userProfile =
            new UserProfile(7, "Ann", "ann@example.com", "041990", "", "", "", UserProfile.UserType.Registered, null, null));
        main.host.Click("AccountButton");
        main.host.Advance(0.3f);
        // The component is held from here on, because its IsShown is read after the dialog has
        // closed as well as while it is open.
        var popup = GameObject.Find("Popup_Name")!.GetComponent<AccountDisplayPopUpUI>()!;
        main.host.Click("Edit_Name");
        main.host.Advance(0.5f);
        Assert.True(popup.IsShown);

        // The side menu lies under the dialog's shade.
        main.host.ClickAt(HeadlessHost.ScreenCentreOf(main.host.Find("TrainingButton")));
        main.host.Advance(0.3f);
        Assert.Equal(new[] { NavigationMenuManager.ACCOUNT }, MainSceneKit.ShownPanels());
        Assert.True(popup.IsShown);

        Back(main.host);
        Assert.False(popup.IsShown);
        Assert.Equal(new[] { NavigationMenuManager.ACCOUNT }, MainSceneKit.ShownPanels());

        // Sent elsewhere from code (a shortcut, a forced change), the dialog does not wait on the hidden panel.
        main.host.Click("Edit_Name");
        main.host.Advance(0.5f);
        Assert.True(popup.IsShown);
        // The button's action is invoked directly, since a click at its place would be caught by
        // the dialog's shade, as shown above.
        NavigationMenuManager.instance!.GetNavButtons()[NavigationMenuManager.ACTIVITIES].InvokeButtonAction();
        main.host.Advance(0.3f);
        Assert.False(popup.IsShown);
        Assert.False(main.host.IsTextVisible(TextManager.instance!.GetLocalizedText("Account_Name")));
    }
}
