/*
 * Tests the three monitors that can pause a running activity by themselves: no input, a bad
 * headband signal and low attention. Each test builds a GameKit with a simulated headband or none,
 * starts the play, and runs frames until the state changes or a time limit passes. The pause is
 * then checked against the clock, along with the popup or text it brings and the way back to Play.
 * Tests that freeze the game measure in unscaled time, because scaled time stops with it.
 */
using Engine;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil.Tests.Training;

/// <summary>
/// Covers the pause after a time without taps, the line it shows in the pause menu, and restarting
/// out of a pause.
/// </summary>
public class IdleMonitorTests
{
    const string Scene = Game1Scene.SceneName;
    /// <summary>
    /// A duration of 5000 per level is far longer than any wait in these tests, so a level running
    /// out of time cannot be mistaken for a monitor's pause.
    /// </summary>
    const string LongLevels = "Level,ClicksRequired,Duration\n1,5,5000\n2,5,5000\n3,5,5000\n";

    [Theory]
    [InlineData(40)]
    [InlineData(12)]
    public void The_idle_pause_comes_once_the_idle_time_of_play_has_passed_since_the_last_tap(int idleSeconds)
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels });
        var menu = kit.Menu;
        menu.IdleTimeSetting = idleSeconds;
        // Time outside Play is not idle time: the idle clock restarts there.
        kit.Run(idleSeconds + 5);
        kit.StartPlay();
        // The tap comes 3 s before the limit. With a setting of 40 the play runs 37 s, and the
        // pause must then come 40 s after the tap, not 3 s after it.
        kit.Run(idleSeconds - 3);
        kit.Tap();
        Assert.InRange(Time.time - menu.LastIdleTime, 0, 2 * kit.host.frameSeconds);
        Assert.True(kit.RunUntil(() => kit.State == State.Pause, idleSeconds + 5), "The idle monitor never paused.");
        float idle = Time.time - menu.LastIdleTime;
        // The monitor can only act on a frame, so the pause may be up to one frame late but never
        // early; 0.001 allows for float rounding.
        Assert.True(idle > idleSeconds && idle <= idleSeconds + kit.host.frameSeconds + 0.001f, "Paused after " + idle + " s without input.");
        Assert.True(menu.PausedDueToInactivity);

        // The cast cuts off the fraction, so 4947.8 s left would read "4947s". The text takes the
        // place of the "@" in the localized line.
        string left = ((int)kit.Activity.TimeoutCounter).ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
        string line = TextManager.instance!.GetLocalizedText("Pause_Inactivity").Replace("@", left, StringComparison.Ordinal);
        Assert.True(kit.host.IsTextVisible(line), "The inactivity line with the play time left is missing.");

        kit.Click(Game1Scene.ResumeButtonName);
        Assert.True(kit.RunUntil(() => kit.State == State.Play, 1));
        Assert.False(menu.PausedDueToInactivity);
        Assert.False(menu.userInactivityPrompt!.gameObject.activeSelf);
    }

    [Fact]
    public void A_button_pause_shows_no_inactivity_line_and_a_restart_out_of_an_idle_pause_keeps_the_monitor()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels });
        kit.Menu.IdleTimeSetting = 10;
        kit.StartPlay();
        kit.Click(Game1Scene.PauseButtonName);
        // The flag and the prompt tell the two kinds of pause apart, since the state is Pause in
        // both.
        Assert.False(kit.Menu.PausedDueToInactivity);
        Assert.False(kit.Menu.userInactivityPrompt!.gameObject.activeSelf);
        kit.Click(Game1Scene.ResumeButtonName);
        Assert.True(kit.RunUntil(() => kit.State == State.Play, 1));

        // Nothing is tapped after the resume, so this pause is the monitor's own; 12 s leaves 2 s
        // of slack over the setting of 10.
        Assert.True(kit.RunUntil(() => kit.State == State.Pause, 12));
        Assert.True(kit.Menu.PausedDueToInactivity);
        kit.Click(Game1Scene.RestartButtonName);
        Assert.Equal(State.Start, kit.State);
        kit.StartPlay();
        Assert.True(kit.RunUntil(() => kit.State == State.Pause, 12), "After the restart the idle monitor stayed off.");
    }

    [Fact]
    public void A_restart_with_scene_reset_reloads_the_activity_behind_the_loading_screen()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels });
        // Kept to tell the reloaded activity from the old one, which may still be the current
        // instance while the loading goes on.
        var first = kit.Activity;
        kit.Menu.ResetSceneOnRestart = true;
        kit.StartPlay();
        kit.Click(Game1Scene.PauseButtonName);
        kit.Click(Game1Scene.RestartButtonName);
        Assert.True(kit.app.Loader.IsLoading);
        Assert.True(kit.app.Loader.loadingScreen.gameObject.activeSelf);
        Assert.True(kit.RunUntil(() => !kit.app.Loader.IsLoading && BrainTrainingActivity.instance is { } a && a != first, 10));
        // One copy means that the old scene was unloaded and the new one was not stacked on top of
        // it.
        Assert.Equal(1, TressilHost.LoadedCopies(Scene));
        Assert.Equal(State.Start, BrainTrainingActivity.instance!.fsm.currentState);
    }
}

/// <summary>
/// Covers the pause after five seconds without a valid signal. Sim.UpsideDown spoils the contact,
/// and attention is held at 0.9 rather than the 0.1 that the focus tests use to bring on their own
/// pause.
/// </summary>
public class SignalMonitorTests
{
    const string Scene = Game1Scene.SceneName;
    const string LongLevels = "Level,ClicksRequired,Duration\n1,5,5000\n2,5,5000\n3,5,5000\n";

    [Fact]
    public void Five_seconds_of_invalid_signal_pause_with_the_adjust_popup_whose_ok_waits_for_good_contact()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1, Attention = _ => 0.9 });
        var menu = kit.Menu;
        kit.StartPlay();
        kit.Run(2);
        kit.Sim.UpsideDown = true;
        // Validity changes some time after the simulated headband is turned, so the five seconds
        // are measured from the first invalid reading and not from the switch.
        Assert.True(kit.RunUntil(() => !kit.Dpx.IsValid(false), 3));
        float invalidSince = Time.time;
        Assert.True(kit.RunUntil(() => kit.State == State.Pause, 8), "The signal monitor never paused.");
        Assert.InRange(Time.time - invalidSince, 4.9f, 5.1f);
        Assert.True(menu.adjustCortalinkPopup!.activeSelf);
        Assert.False(menu.adjustCortalink_OKBtn!.activeSelf);
        Assert.True(kit.host.IsTextVisible(TextManager.instance!.GetLocalizedText("AdjustCortalinkHeader")));

        kit.Run(3);
        Assert.False(menu.adjustCortalink_OKBtn.activeSelf);
        // The contact is still bad after 3 more seconds, yet the count stands at 0: it does not
        // build up during the pause.
        Assert.Equal(0f, menu.secondsSignalsInvalid);
        // A headband that never sits well does not lock the user in: the pause menu's quit stays within reach.
        kit.Click(Game1Scene.QuitButtonName);
        Assert.True(kit.host.IsTextVisible(TextManager.instance!.GetLocalizedText("ExitGameBody")));
        kit.Click("TwoButtonPopup_Button2");
        // The second button closes the quit question without leaving, so the adjust popup can
        // still be finished from the same pause.
        Assert.Equal(State.Pause, kit.State);
        kit.Sim.UpsideDown = false;
        Assert.True(kit.RunUntil(() => menu.adjustCortalink_OKBtn.activeSelf, 3), "The OK button never came with good contact.");
        kit.Click(ActivityHud.AdjustOkButtonName);
        Assert.False(menu.adjustCortalinkPopup.activeSelf);
        Assert.True(kit.RunUntil(() => kit.State == State.Play, 1));
    }

    [Fact]
    public void A_valid_frame_before_five_seconds_starts_the_count_again()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1, Attention = _ => 0.9 });
        kit.StartPlay();
        // Three invalid stretches of 3.5 s add up to 10.5 s, well over five, but none reaches five
        // alone. A monitor that summed them would pause here; the count must be back at 0 after
        // each valid frame.
        for (int i = 0; i < 3; i++)
        {
            kit.Sim.UpsideDown = true;
            Assert.True(kit.RunUntil(() => !kit.Dpx.IsValid(false), 3));
            kit.Run(3.5);
            kit.Sim.UpsideDown = false;
            Assert.True(kit.RunUntil(() => kit.Dpx.IsValid(false), 3));
            Assert.Equal(0f, kit.Menu.secondsSignalsInvalid);
        }
        Assert.Equal(State.Play, kit.State);
        Assert.False(kit.Menu.adjustCortalinkPopup!.activeSelf);
    }
}

/// <summary>
/// Covers the pause after ten seconds of low attention and its prompt, which counts down and
/// resumes the play by itself. Also checks how the help guide behaves when the play resumes or ends
/// while it is open.
/// </summary>
public class FocusMonitorTests
{
    const string Scene = Game1Scene.SceneName;
    const string LongLevels = "Level,ClicksRequired,Duration\n1,5,5000\n2,5,5000\n3,5,5000\n";

    static string Ok => TextManager.instance!.GetLocalizedText("OK");

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(0, true, true)]
    [InlineData(1, false, false)]
    public void Without_a_headband_or_with_the_switch_off_nothing_but_the_idle_monitor_pauses(int generation, bool focusSwitch, bool invalidSignal)
    {
        // Attention of 0.1 would bring the focus pause if a headband were there and the switch
        // were on. Each row takes away one of the two, and the second row adds the upside-down
        // flag without a headband.
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = generation, Attention = _ => 0.1, FocusPromptSwitch = focusSwitch });
        kit.StartPlay();
        kit.Sim.UpsideDown = invalidSignal;
        // Six rounds of 5 s make 30 s, longer than both the five seconds of bad signal and the ten
        // of low attention. The tap in each round keeps the idle monitor quiet.
        for (int i = 0; i < 6; i++)
        {
            kit.Run(5);
            kit.Tap();
        }
        Assert.Equal(State.Play, kit.State);
        Assert.False(kit.Menu.adjustCortalinkPopup!.activeSelf);
        Assert.False(kit.Menu.focusHarderPrompt!.gameObject.activeSelf);
        Assert.False(kit.Menu.focusHarderPromptWasShowedAtLeastOnce);
    }

    /// <summary>Play with low attention until the monitor pauses; the game then freezes its time as some games do.</summary>
    static GameKit PausedByLowAttention(out float lowSince)
    {
        var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels, Generation = 1, Attention = _ => 0.1, FocusPromptSwitch = true });
        kit.StartPlay();
        // Attention is low from the first frame of play, so the start of play is also the start of
        // the low stretch.
        lowSince = Time.time;
        Assert.True(kit.RunUntil(() => kit.State == State.Pause, 12), "The focus monitor never paused.");
        // From here on only unscaled time moves, so the prompt's delay and countdown must run on
        // it. The caller owns the returned kit and disposes it.
        Time.timeScale = 0;
        return kit;
    }

    [Fact]
    public void Ten_seconds_below_the_threshold_pause_and_the_prompt_follows_after_0_4_real_seconds_counting_down_from_6()
    {
        using var kit = PausedByLowAttention(out float lowSince);
        Assert.InRange(Time.time - lowSince, 9.9f, 10.1f);
        var prompt = kit.Menu.focusHarderPrompt!;
        float pausedAt = Time.unscaledTime;
        Assert.False(prompt.gameObject.activeSelf);
        Assert.True(kit.RunUntil(() => prompt.gameObject.activeSelf, 1));
        Assert.InRange(Time.unscaledTime - pausedAt, 0.39f, 0.4f + 2 * kit.host.frameSeconds);
        Assert.True(kit.host.IsTextVisible(TextManager.instance!.GetLocalizedText("FocusPromptHeader")));

        var labels = new List<string>();
        var label = kit.Menu.focusHarder_OKBtnText!;
        // The condition is evaluated repeatedly while frames run, so it doubles as a sampler. A
        // label is added only when it differs from the last, which leaves the sequence "OK (6)",
        // "OK (5)" and so on to "OK (0)".
        Assert.True(kit.RunUntil(() =>
        {
            if (labels.Count == 0 || labels[^1] != label.text) labels.Add(label.text);
            return !prompt.gameObject.activeSelf;
        }, 8), "The prompt never closed itself.");
        Assert.Equal(new[] { 6, 5, 4, 3, 2, 1, 0 }.Select(n => Ok + " (" + n + ")"), labels);
        // The 0.4 s delay and the 6 s countdown make 6.4 s from the pause; the rest of the range
        // is slack for whole frames.
        Assert.InRange(Time.unscaledTime - pausedAt, 6.4f, 6.6f);
        // The countdown's own OK resumes: the time scale is back first, then Play.
        Assert.True(kit.RunUntil(() => kit.State == State.Play, 1));
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(0f, kit.Menu.secondsLowAttention);
        // The checkbox was not ticked, so the countdown's end leaves the user's setting on.
        Assert.True(AccountManager.instance!.userProfile!.IsShowFocusHarderPrompt());
    }

    [Fact]
    public void The_prompts_countdown_resumes_play_with_the_guide_opened_from_the_pause_menu_closed()
    {
        using var kit = PausedByLowAttention(out _);
        // The guide is opened in the moment before the prompt comes up under it.
        kit.Click(ActivityHud.HelpButtonName);
        var help = HelpGuideHandler.instance!;
        Assert.True(help.IsOpen);
        Assert.True(kit.RunUntil(() => kit.Menu.focusHarderPrompt!.gameObject.activeSelf, 1));

        Assert.True(kit.RunUntil(() => kit.State == State.Play, 8), "The countdown did not resume the play.");
        // The guide counts as closed as soon as Play is back, while IsShown and the raycasts are
        // checked only after the 0.6 s fade.
        Assert.False(help.IsOpen);
        kit.Run(0.6);
        Assert.False(help.IsShown);
        Assert.False(help.cg!.blocksRaycasts);
    }

    [Fact]
    public void A_play_that_ends_while_its_guide_is_open_closes_the_guide()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { LevelTable = LongLevels });
        kit.StartPlay();
        kit.Click(ActivityHud.PauseButtonName);
        kit.Click(ActivityHud.HelpButtonName);
        var help = HelpGuideHandler.instance!;
        Assert.True(help.IsOpen);

        // The state is changed directly from Pause to End, without playing on, because the play
        // has to end while the guide is still open.
        Assert.True(kit.Activity.ChangeState(State.End));
        Assert.False(help.IsOpen);
        // The results cover the game; what they uncover again at a restart is the game, not the guide.
        Assert.True(kit.RunUntil(() => kit.State == State.Results, 5));
        kit.Activity.ChangeState(State.Start);
        kit.Run(0.6);
        Assert.False(help.IsShown);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_ticked_checkbox_turns_the_switch_off_whether_ok_is_pressed_or_the_countdown_ends(bool ticked, bool pressOk)
    {
        using var kit = PausedByLowAttention(out _);
        var prompt = kit.Menu.focusHarderPrompt!;
        Assert.True(kit.RunUntil(() => prompt.gameObject.activeSelf, 1));
        if (ticked) kit.Click("FocusHarderPrompt_Checkbox");
        if (pressOk)
        {
            kit.Click("FocusHarderPrompt_Button");
            Assert.True(kit.RunUntil(() => kit.State == State.Play, 1));
        }
        else Assert.True(kit.RunUntil(() => kit.State == State.Play, 8));
        // The setting follows the checkbox alone: both ticked rows turn it off, by countdown and
        // by button, and the unticked row keeps it on.
        Assert.Equal(!ticked, AccountManager.instance!.userProfile!.IsShowFocusHarderPrompt());

        // Pressed early, the countdown runs out later without acting again.
        kit.Run(7);
        Assert.Equal(State.Play, kit.State);
    }
}
