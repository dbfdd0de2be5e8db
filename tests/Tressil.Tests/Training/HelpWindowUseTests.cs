/*
 * Drives the help windows with simulated clicks, key presses and elapsed time, then checks whether
 * they are open, what they show and whether they block input. The pause menu tests play a game in
 * a GameKit and reach the guide through HelpGuideHandler.instance. The results tests show a
 * ResultsKit and find ScorePanelHelpGuide components under its ui. Windows fade, so the tests let
 * about 0.6 s pass before they read a settled alpha or shown state.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil.Tests.Training;

/// <summary>Where the help windows open from: the pause menu's help and the results screen's two help buttons.</summary>
public class HelpWindowUseTests
{
    [Fact]
    public void The_pause_menus_help_opens_the_game_guide_and_closing_it_gives_the_menu_its_input_back()
    {
        using var kit = new GameKit(Game1Scene.SceneName);
        kit.StartPlay();
        kit.Click(Game1Scene.PauseButtonName);
        var pauseGroup = kit.Menu.PauseCanvasGroup!;
        Assert.True(pauseGroup.blocksRaycasts);

        kit.Click(ActivityHud.HelpButtonName);
        var handler = HelpGuideHandler.instance!;
        Assert.True(handler.IsOpen);
        // The menu behind loses its raycasts as soon as the guide opens, before any fade time has
        // passed.
        Assert.False(pauseGroup.blocksRaycasts);
        kit.Run(0.6);
        Assert.Equal(1f, handler.cg!.alpha);

        FirstPlayHelpTests.ClickIn(kit.app, handler, HelpGuideWindow.CloseButtonName);
        kit.Run(0.6);
        Assert.False(handler.IsOpen);
        Assert.True(pauseGroup.blocksRaycasts);
        Assert.Equal(State.Pause, kit.State);
    }

    [Fact]
    public void Escape_closes_an_open_help_window_first_and_then_answers_the_screen_behind_it()
    {
        using var kit = new GameKit(Game1Scene.SceneName);
        kit.StartPlay();
        kit.Click(Game1Scene.PauseButtonName);
        kit.Click(ActivityHud.HelpButtonName);
        var handler = HelpGuideHandler.instance!;
        kit.Run(0.6);
        Assert.True(handler.IsOpen);

        kit.host.PressKey(KeyCode.Escape);
        kit.Run(0.6);
        Assert.False(handler.IsOpen);
        // Still in Pause: the first Escape was used up by the guide and did not also resume the
        // game.
        Assert.Equal(State.Pause, kit.State);
        // The help window no longer holds the key: the pause menu answers it and the game goes on.
        kit.Run(0.6);
        kit.host.PressKey(KeyCode.Escape);
        Assert.True(kit.RunUntil(() => kit.State == State.Play, 3), "The pause menu did not answer the back key.");
    }

    [Fact]
    public void Escape_closes_a_results_help_window()
    {
        using var rig = new ResultsKit();
        rig.Show();
        rig.host.Click(ResultsScreen.ScoreHelpButtonName);
        rig.host.Advance(0.6f);
        // The search includes inactive objects, and Single fails the test if the name is missing
        // or occurs twice.
        var guide = rig.ui.GetComponentsInChildren<ScorePanelHelpGuide>(true).Single(g => g.name == ResultsScreen.ScoreHelpName);
        Assert.True(guide.IsShown);
        rig.host.PressKey(KeyCode.Escape);
        rig.host.Advance(0.6f);
        Assert.False(guide.IsShown);
    }

    [Theory]
    [InlineData(ResultsScreen.ScoreHelpButtonName, ResultsScreen.ScoreHelpName, "Behaviour game score: how well you played the game itself.")]
    [InlineData(ResultsScreen.OverallHelpButtonName, ResultsScreen.OverallHelpName, "Your three scores together show how this session went.")]
    public void A_results_help_button_opens_its_window_at_page_0_and_its_close_button_closes_it(string button, string window, string firstText)
    {
        using var rig = new ResultsKit();
        rig.Show();
        rig.host.Click(button);
        rig.host.Advance(0.6f);
        var guide = rig.ui.GetComponentsInChildren<ScorePanelHelpGuide>(true).Single(g => g.name == window);
        Assert.True(guide.IsShown);
        Assert.Equal(0, guide.currentPage);
        Assert.Equal(firstText, guide.InstructionText!.text);
        Assert.True(guide.cg!.blocksRaycasts);

        // The close button is found by a derived name: the window's own name followed by "Close".
        rig.host.Click(window + "Close");
        rig.host.Advance(0.6f);
        Assert.False(guide.IsShown);
        Assert.False(guide.cg.blocksRaycasts);
    }

    [Fact]
    public void New_results_and_a_menu_change_close_the_score_help_at_once()
    {
        using var rig = new ResultsKit();
        var menu = new GameObject("Menu").AddComponent<NavigationMenuManager>();
        rig.host.Step();
        rig.Show();
        var guide = rig.ui.ScoreHelpGuidePanel!;

        guide.ShowHelpWindow();
        rig.host.Advance(0.6f);
        // The event is raised directly, without a click on a menu button, so only the guide's
        // reaction to a menu change is tested.
        menu.onChangeMenu.Invoke();
        rig.host.Advance(0.6f);
        Assert.False(guide.IsShown);

        guide.ShowHelpWindow();
        rig.host.Step();
        rig.Show();
        // The test lets no time pass itself after the second Show, so an alpha of 0 means the
        // window is dropped without a fade.
        Assert.Equal(0f, guide.cg!.alpha);
        Assert.False(guide.IsShown);
    }

    [Fact]
    public void The_score_help_fades_in_real_time_while_the_game_is_frozen()
    {
        using var rig = new ResultsKit();
        rig.Show();
        // With a scale of 0 scaled time stands still, so the alpha can reach 1 only if the fade
        // counts unscaled time. The scale is static, hence the finally block: left at 0 it would
        // freeze the tests that run later.
        Time.timeScale = 0;
        try
        {
            rig.ui.OverallScoreHelpGuidePanel!.ShowHelpWindow();
            rig.host.Advance(0.55f);
            Assert.True(rig.ui.OverallScoreHelpGuidePanel.IsShown);
            Assert.Equal(1f, rig.ui.OverallScoreHelpGuidePanel.cg!.alpha);
        }
        finally { Time.timeScale = 1; }
    }
}
