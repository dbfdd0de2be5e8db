/*
 * Checks the state machine of an activity and what hangs on its states: handlers, attention
 * samples, scores, the end banner and components that stop with play. Activities are added to bare
 * objects on a headless host, without their scene, and one step of the host runs their start-up.
 * With no countdown widget, a change to Countdown goes on to Play within the same call, so tests
 * reach Play without waiting. Samples count only in Play, and the change to End turns them into
 * scores, so threshold and samples must come before it.
 */
using Engine;
using Engine.Hosts;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil.Tests.Training;

/// <summary>An activity that notes which state handlers ran, with no scene around it.</summary>
public sealed class ProbeActivity : BrainTrainingActivity
{
    /// <summary>
    /// Each override notes its name before calling the base, so when the base changes the state
    /// again, the outer handler still comes first: "Countdown", then "Play".
    /// </summary>
    public readonly List<string> handled = new();
    public override void OnStartState() { handled.Add("Start"); base.OnStartState(); }
    public override void OnCountdownState() { handled.Add("Countdown"); base.OnCountdownState(); }
    public override void OnPlayState() { handled.Add("Play"); base.OnPlayState(); }
    public override void OnResumeState() { handled.Add("Resume"); base.OnResumeState(); }
    public override void OnPauseState() { handled.Add("Pause"); base.OnPauseState(); }
    public override void OnEndState() { handled.Add("End"); base.OnEndState(); }
    public override void OnResultsState() { handled.Add("Results"); base.OnResultsState(); }

    public static ProbeActivity Make(HeadlessHost host)
    {
        var probe = new GameObject("Probe").AddComponent<ProbeActivity>();
        // This step runs the activity's start-up, so the list already holds "Start" when the probe
        // is returned.
        host.Step();
        return probe;
    }

    /// <summary>From Start straight into Play (no countdown widget, so the count ends at once).</summary>
    public void ToPlay()
    {
        Assert.True(ChangeState(State.Countdown));
        Assert.Equal(State.Play, fsm.currentState);
    }
}

public class ActivityStateTests
{
    /// <summary>
    /// The complete set of moves: a pair not listed here must be refused, including a state to
    /// itself. A move added to the machine has to be added here too.
    /// </summary>
    static readonly (State from, State to)[] Allowed =
    {
        (State.Start, State.Countdown), (State.Countdown, State.Play), (State.Play, State.End), (State.Play, State.Pause),
        (State.Play, State.Countdown), (State.Pause, State.Play), (State.Pause, State.Start), (State.Pause, State.End),
        (State.End, State.Results), (State.Results, State.Start),
    };

    /// <summary>
    /// Built from the enum, so a new state value is tested against all others at once and must be
    /// refused until Allowed names it.
    /// </summary>
    public static TheoryData<State, State> EveryPair()
    {
        var data = new TheoryData<State, State>();
        foreach (var from in Enum.GetValues<State>())
            foreach (var to in Enum.GetValues<State>()) data.Add(from, to);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryPair))]
    public void The_machine_allows_exactly_the_ten_moves(State from, State to)
    {
        // Setting the current state directly makes each starting state reachable without walking
        // there. CanReachNext and MoveNext are both asked, since they have to agree.
        var fsm = new BrainTrainingActivityFSM { currentState = from };
        bool allowed = Allowed.Contains((from, to));
        Assert.Equal(allowed, fsm.CanReachNext(to));
        if (allowed)
        {
            fsm.MoveNext(to);
            Assert.Equal((to, from), (fsm.currentState, fsm.previousState));
        }
        else Assert.Throws<InvalidOperationException>(() => fsm.MoveNext(to));
    }

    [Fact]
    public void A_refused_change_runs_no_handler_and_play_after_pause_is_a_resume()
    {
        using var host = new HeadlessHost();
        var probe = ProbeActivity.Make(host);
        Assert.Equal(new[] { "Start" }, probe.handled);

        // The machine itself throws on a forbidden move, but ChangeState returns false and logs
        // it, leaving the state and the handlers untouched.
        Assert.False(probe.ChangeState(State.Play));
        Assert.Equal(State.Start, probe.fsm.currentState);
        Assert.True(host.HasLog("Invalid transition: Start -> Play"));

        probe.ToPlay();
        Assert.True(probe.ChangeState(State.Pause));
        probe.handled.Clear();
        Assert.True(probe.ChangeState(State.Play));
        // Play entered from Pause runs the resume handler instead of the play handler. After the
        // countdown below, Play is entered from Countdown, so the play handler runs again.
        Assert.Equal(new[] { "Resume" }, probe.handled);
        Assert.True(probe.ChangeState(State.Countdown));
        Assert.Equal(new[] { "Resume", "Countdown", "Play" }, probe.handled);
    }

    [Theory]
    [InlineData(State.Countdown)]
    [InlineData(State.Play)]
    [InlineData(State.Results)]
    public void Only_start_reacts_to_a_tap(State state)
    {
        using var host = new HeadlessHost();
        var probe = ProbeActivity.Make(host);
        // Puts the machine in the state without running handlers, so whatever is noted after the
        // clear comes from the tap.
        probe.fsm.currentState = state;
        probe.handled.Clear();
        host.ClickAt(new Vector2(100, 100));
        Assert.Equal(state, probe.fsm.currentState);
        Assert.Empty(probe.handled);
    }

    [Fact]
    public void The_game_score_never_goes_below_zero()
    {
        using var host = new HeadlessHost();
        var probe = ProbeActivity.Make(host);
        probe.SetGameScore(3);
        // 3 - 5 would be -2 and is held at 0. The direct set of -4 below is held as well, so both
        // ways in keep the limit.
        probe.AddGameScore(-5);
        Assert.Equal(0, probe.gameScore);
        probe.SetGameScore(-4);
        Assert.Equal(0, probe.gameScore);
    }

    [Fact]
    public void Without_a_module_the_activity_plays_level_three_not_accomplished()
    {
        using var host = new HeadlessHost();
        var probe = ProbeActivity.Make(host);
        Assert.Equal(3, probe.level);
        Assert.False(probe.isAccomplishedLevelUponEntering);
    }
}

public class BrainScoreTests
{
    /// <summary>
    /// A sample at or above the threshold counts 1, and below it the value falls to 0 over a band
    /// of 0.1. With 0.63 the band starts at 0.53, so 0.58 counts 0.5 and 0.40 counts 0. An invalid
    /// sample adds nothing but still counts in the number of samples: 1.5 / 4 gives 37.5.
    /// </summary>
    public static TheoryData<float, (bool valid, float attention)[], float> Plays() => new()
    {
        // The worked example: goodness 1 + 0.5 + 0 over four samples.
        { 0.63f, new[] { (true, 0.70f), (true, 0.58f), (true, 0.40f), (false, 0f) }, 37.5f },
        // At the threshold counts whole, at the bottom of the soft band not at all.
        { 0.63f, new[] { (true, 0.63f) }, 100f },
        { 0.5f, new[] { (true, 0.4f) }, 0f },
        { 0.63f, new[] { (false, 0.9f), (false, 0.9f) }, 0f },
        // No frame at all: 0, not undefined.
        { 0.63f, Array.Empty<(bool, float)>(), 0f },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_brain_score_is_the_share_of_good_attention(float threshold, (bool valid, float attention)[] samples, float expected)
    {
        using var host = new HeadlessHost();
        var probe = ProbeActivity.Make(host);
        probe.gameplayAttentionThreshold = threshold;
        // Play has to be reached before the samples are added, because they are ignored in other
        // states.
        probe.ToPlay();
        foreach (var (valid, attention) in samples) probe.AddAttentionSample(valid, attention);
        Assert.True(probe.ChangeState(State.End));
        Assert.Equal(expected, probe.eegScore, 3);
        // A score of exactly 50 is already a pass.
        Assert.Equal(expected >= 50, probe.IsTrainingPassed);
    }

    [Theory]
    [InlineData(State.Pause)]
    [InlineData(State.End)]
    public void Samples_outside_play_count_nothing(State state)
    {
        using var host = new HeadlessHost();
        var probe = ProbeActivity.Make(host);
        probe.ToPlay();
        probe.AddAttentionSample(true, 0.9f);
        Assert.True(probe.ChangeState(state));
        probe.AddAttentionSample(true, 0.9f);
        probe.AddAttentionSample(false, 0f);
        // Only the sample added in Play is counted; the valid and the invalid one added afterwards
        // change neither counter.
        Assert.Equal((1, 0), (probe.validSignalCounter, probe.invalidSignalCounter));
    }

    [Fact]
    public void The_game_scores_are_clamped_except_the_behaviour_game_score()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("Probe").AddComponent<OutOfRangeScores>();
        host.Step();
        probe.ChangeState(State.Countdown);
        probe.ChangeState(State.End);
        // 120 becomes 100, -3 becomes 0 and 101 becomes 100, while the game score keeps its 150.
        Assert.Equal((100f, 0, 100, 150f), (probe.behaviourScore, probe.behaviourAttentionScore, probe.behaviourMemoryScore, probe.behaviourGameScore));
    }

    sealed class OutOfRangeScores : BrainTrainingActivity
    {
        /// <summary>
        /// Runs on the way through End; the limits are applied to what it leaves in the fields, so
        /// an override need not clamp its own values.
        /// </summary>
        public override void CalculateBehaviourScore()
        {
            behaviourScore = 120;
            behaviourAttentionScore = -3;
            behaviourMemoryScore = 101;
            behaviourGameScore = 150;
        }
    }
}

public class EndOfPlayTests
{
    /// <summary>
    /// Never passes its game, so a passed banner can come only from the brain score of a programme.
    /// </summary>
    sealed class ScoredActivity : BrainTrainingActivity
    {
        public override bool IsPassed() => false;
    }

    /// <summary>
    /// The text and audio services and the banner are in place before the step that starts the
    /// activity, and the tests read their output through the host.
    /// </summary>
    static ScoredActivity Make(HeadlessHost host, bool banner = true)
    {
        var services = new GameObject("Services");
        TextManager.AddTo(services);
        AudioManager.AddTo(services);
        var canvas = UIFactoryCanvas();
        var activity = new GameObject("Activity").AddComponent<ScoredActivity>();
        activity.gameoverUI = SessionOverUI.BuildSample(canvas);
        activity.showGameOverBanner = banner;
        host.Step();
        return activity;
    }

    static Transform UIFactoryCanvas() => Engine.UI.UIFactory.Canvas("Canvas").transform;

    [Theory]
    [InlineData(true, 50f, "Congratulations!", true)]
    [InlineData(true, 49.9f, "Try harder", false)]
    [InlineData(false, 90f, "Game over", false)]
    public void The_banner_follows_the_programme_pass_or_the_game_pass(bool programme, float brainScore, string header, bool passedLook)
    {
        using var host = new HeadlessHost();
        // The flag is static and would carry over into later tests, which is why the finally block
        // resets it even when an assertion fails.
        BrainTrainingActivity.IsTrainingSession = programme;
        try
        {
            var activity = Make(host);
            activity.passingGameScore = 12;
            Assert.True(activity.ChangeState(State.Countdown));
            // One valid sample whose goodness gives the wanted share.
            activity.gameplayAttentionThreshold = 0.63f;
            // Inverts the scoring for one sample: the band starts at 0.53 and is 0.1 wide, so a
            // wanted 50 gives attention 0.58, goodness 0.5 and a score of 50. The 49.9 of the
            // second case lies just under the pass mark.
            activity.AddAttentionSample(true, 0.53f + brainScore / 1000f);
            Assert.True(activity.ChangeState(State.End));
            Assert.Equal(brainScore, activity.eegScore, 2);
            host.Step();
            Assert.True(host.IsTextVisible(header));
            Assert.Equal(passedLook, activity.gameoverUI!.passedUI!.activeSelf);
            if (!programme) Assert.True(host.IsTextVisible("Score 12 to pass."));
            // The sound follows the game's pass, also in a programme game.
            Assert.Contains(host.AudioLog, s => s.clip == "GameOverFailed");
            Assert.DoesNotContain(host.AudioLog, s => s.clip == "GameOverPassed");
        }
        finally { BrainTrainingActivity.IsTrainingSession = false; }
    }

    [Fact]
    public void Without_the_banner_the_sound_plays_and_results_follow_three_seconds_later()
    {
        using var host = new HeadlessHost();
        var activity = Make(host, banner: false);
        activity.ChangeState(State.Countdown);
        activity.ChangeState(State.End);
        host.Step();
        Assert.False(activity.gameoverUI!.gameObject.activeSelf);
        Assert.Contains(host.AudioLog, s => s.clip == "GameOverFailed");
        // 2.9 seconds stay just short of the three, and the next 0.2 go past them, so the change
        // to Results is pinned between the two.
        host.Advance(2.9f);
        Assert.Equal(State.End, activity.fsm.currentState);
        host.Advance(0.2f);
        Assert.Equal(State.Results, activity.fsm.currentState);
        Assert.NotNull(activity.lastSessionRecord);
    }
}

public class PauseComponentTests
{
    [Fact]
    public void Graphics_and_tweens_follow_play_and_not_play()
    {
        using var host = new HeadlessHost();
        var canvas = Engine.UI.UIFactory.Canvas("Canvas");
        var sprite = Engine.UI.UIFactory.Panel("Sprite", canvas.transform, Color.white);
        var extra = Engine.UI.UIFactory.Panel("Extra", canvas.transform, Color.white);
        var hider = sprite.gameObject.AddComponent<DisableSpriteRendererOnPause>();
        hider.additionalSprites.Add(extra);
        var moving = Engine.UI.UIFactory.Node("Moving", canvas.transform);
        var tween = moving.AddComponent<TweenController>();
        // Two seconds keep the tween running when the pause comes half a second in; a finished
        // tween would stand still anyway and prove nothing.
        tween.showDuration = 2;
        moving.AddComponent<PauseTweenOnPause>();
        var probe = ProbeActivity.Make(host);

        // The probe is still in Start, which is not play, so both graphics are already hidden.
        Assert.False(sprite.enabled);
        Assert.False(extra.enabled);
        probe.ToPlay();
        tween.OnShow();
        host.Step();
        Assert.True(sprite.enabled && extra.enabled);
        host.Advance(0.5f);
        float before = moving.transform.localScale.x;

        probe.ChangeState(State.Pause);
        // The components follow the state as the host steps, so each change of state is given a
        // step before it is checked.
        host.Step();
        Assert.False(sprite.enabled);
        Assert.True(tween.TweenObject!.IsPaused);
        host.Advance(1f);
        // A whole second passed in Pause, and the scale must still be the one measured before it.
        Assert.Equal(before, moving.transform.localScale.x, 2);

        probe.ChangeState(State.Play);
        host.Step();
        Assert.True(sprite.enabled);
        Assert.False(tween.TweenObject!.IsPaused);
    }
}
