/*
 * Checks the needle game in two ways: through the opened scene, and through the plain ThreadSwing
 * and RoundBehaviourScore without one. Scene tests call StartPlay, then WaitForTap until the
 * button takes a tap, then TapAt, which puts the thread at a chosen height and lets the round
 * finish. The swing tests feed each step's height into the next and compare focused with unfocused
 * motion. The last two tests add a headband, whose attention and signal steer the swing, the
 * camera and the button.
 */
using Engine;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

public class TailorShopTests
{
    const string Scene = TailorShopScene.SceneName;

    /// <summary>Opens the game without a headband and waits until the round's button is ready to take a tap.</summary>
    static BrainTrainingActivity_TailorShop WaitForTap(GameKit kit)
    {
        var game = kit.ActivityAs<BrainTrainingActivity_TailorShop>();
        Assert.True(kit.RunUntil(() => game.threadingButton!.interactable, 15), "The threading button never enabled.");
        return game;
    }

    /// <summary>Taps with the thread held at this height, then lets the round finish.</summary>
    static void TapAt(GameKit kit, BrainTrainingActivity_TailorShop game, float height)
    {
        // A key keeps the menu's idle pause away, as the direct tap below is no input of its own.
        kit.PressKey(KeyCode.LeftShift);
        var at = game.thread!.position;
        // The tap follows in the same frame, before the swing can move the thread away from this
        // height.
        game.thread.position = new Vector3(at.x, height, 0);
        game.ThreadNeedle();
        int round = game.currentRound;
        // The last round has no successor to move on to, so reaching the End state also counts as
        // finished.
        Assert.True(kit.RunUntil(() => game.currentRound != round || kit.State == State.End, 10), "The round never finished.");
    }

    /// <summary>
    /// The zone runs from -1.09 to 0.16; the two failing heights lie just 0.01 beyond its edges. A
    /// hit earns 10 points, and a miss in the first round leaves the score at 0.
    /// </summary>
    [Theory]
    [InlineData(-1.09f, true)]
    [InlineData(0.16f, true)]
    [InlineData(-0.4f, true)]
    [InlineData(-1.1f, false)]
    [InlineData(0.17f, false)]
    public void A_tap_counts_when_the_thread_is_within_the_good_zone_edges_included(float height, bool correct)
    {
        using var kit = new GameKit(Scene);
        kit.StartPlay();
        var game = WaitForTap(kit);
        TapAt(kit, game, height);
        Assert.Equal(correct ? 1 : 0, game.correctRounds);
        Assert.Equal(correct ? 10 : 0, game.gameScore);
    }

    [Theory]
    [InlineData(TailorShopScene.ThreadingButtonName)]
    [InlineData("ThreadingLabelBack")]
    public void A_click_on_the_button_or_on_the_label_under_it_threads(string part)
    {
        using var kit = new GameKit(Scene);
        kit.StartPlay();
        var game = WaitForTap(kit);
        kit.Click(part);
        Assert.True(game.B_isButtonPressedOnce, "The click on " + part + " did not thread the needle.");
    }

    [Fact]
    public void Without_a_headband_the_button_enables_and_a_level_of_misses_and_runs_is_scored_round_by_round()
    {
        using var kit = new GameKit(Scene);
        kit.StartPlay();
        var game = kit.ActivityAs<BrainTrainingActivity_TailorShop>();
        // Misses first (the score stays at 0), then runs of 2, 3 and 1 correct taps between misses.
        bool[] hits = { false, false, true, true, false, true, true, true, false, true };
        foreach (bool hit in hits)
        {
            // Each round must offer its button again before the next tap, or the tap would fall
            // between rounds.
            WaitForTap(kit);
            TapAt(kit, game, hit ? -0.4f : 2f);
        }
        Assert.True(kit.RunUntil(() => kit.State == State.Results, 10), "The level never reached its results.");
        // Six hits at 10 points and misses at 5 give 0, 0, 10, 20, 15, 25, 35, 45, 40, 50. The
        // longest run is 3, and the last hit leaves a combo of 1.
        Assert.Equal((6, 3, 1, 50), (game.correctRounds, game.highestCombo, game.combo, game.gameScore));
        Assert.Equal("6/10", (string?)game.CreateGameScoreFactors()["GameStat_CorrectRounds"]);
        Assert.Equal("3", (string?)game.CreateGameScoreFactors()["GameStat_LongestCombo"]);
        // Level 3 asks for 6 correct rounds; the game score is half of ten rounds of 10 points.
        Assert.True(game.IsPassed());
        Assert.Equal(50f, game.behaviourGameScore);
        Assert.Equal(10, game.rd_behaviourScores.Count);
    }

    /// <summary>
    /// A correct round scores 300 divided by the zone entries, held to 100: 4 entries give 75 and 5
    /// give 60. No entries at all still give 100, and a wrong round gives 0 whatever the entries.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 100f)]
    [InlineData(true, 3, 100f)]
    [InlineData(true, 4, 75f)]
    [InlineData(true, 5, 60f)]
    [InlineData(false, 1, 0f)]
    public void A_round_scores_three_over_the_zone_entries_up_to_100(bool correct, int entries, float expected) =>
        Assert.Equal(expected, BrainTrainingActivity_TailorShop.RoundBehaviourScore(correct, entries), 3);

    /// <summary>The swing over 6 s: the radius, the follow rate and the thread's widest reach from the centre.</summary>
    static (float radius, float speed, float reach) Swing(bool focused)
    {
        var swing = new ThreadSwing();
        float y = 0, reach = 0;
        for (int i = 0; i < 360; i++)
        {
            y = swing.Step(1 / 60f, focused, focusedSpeed: 1.5f, unfocusedSpeed: 5f, centreY: 0, threadY: y);
            // Counts the reach from the fifth second on. The radius starts at 2 and changes by at
            // most 1 a second, so by then it has long reached the unfocused 4.
            if (i > 240) reach = Math.Max(reach, Math.Abs(y));
        }
        return (swing.rotationRadius, swing.threadSpeed, reach);
    }

    [Fact]
    public void Focus_slows_and_narrows_the_swing()
    {
        var focused = Swing(true);
        var unfocused = Swing(false);
        Assert.Equal((2f, 1.5f), (focused.radius, focused.speed));
        Assert.Equal((4f, 5f), (unfocused.radius, unfocused.speed));
        // Half the radius would by itself halve the reach; the slower follow rate makes the thread
        // lag as well, so the focused reach falls below half.
        Assert.True(focused.reach < unfocused.reach / 2, "Focused the thread reached " + focused.reach + ", unfocused " + unfocused.reach + ".");
    }

    [Fact]
    public void The_swing_angle_wraps_at_a_full_turn_and_the_radius_moves_at_most_the_frame_time()
    {
        // An unfocused step of 0.1 s adds 0.2 to the angle, so 6.2 becomes 6.4 and wraps to about
        // 0.117. The radius heads for 4 but moves by the frame time, from 2 to 2.1.
        var swing = new ThreadSwing { angle = 6.2f };
        swing.Step(0.1f, focused: false, 1, 1, 0, 0);
        Assert.InRange(swing.angle, 0f, ThreadSwing.TwoPi);
        Assert.Equal(6.4f - ThreadSwing.TwoPi, swing.angle, 4);
        Assert.Equal(2.1f, swing.rotationRadius, 4);
    }

    [Fact]
    public void A_headband_connected_after_the_scene_opened_still_steers_the_swing_and_the_camera()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { Attention = _ => 0.95 });
        // Connected after the kit has opened the scene, so the game has to notice a headband that
        // was absent at its start.
        kit.ConnectHeadband(1);
        kit.StartPlay();
        var game = kit.ActivityAs<BrainTrainingActivity_TailorShop>();
        Assert.True(kit.RunUntil(() => game.B_isFocused, 15), "Focus was never reported.");
        // Focus acts gradually, so the camera and the radius get two seconds to settle before they
        // are read.
        kit.Run(2);
        Assert.True(game.cam!.orthographicSize < 3.5f, "The camera stayed at " + game.cam.orthographicSize + ".");
        Assert.Equal(2f, game.rotationRadius, 2);
    }

    [Fact]
    public void With_a_headband_the_button_is_off_while_its_signal_is_invalid()
    {
        using var kit = new GameKit(Scene, new GameKit.Options { Generation = 1 });
        kit.StartPlay();
        // The button is seen enabled first, so its going off below can be put down to the lost
        // contact.
        var game = WaitForTap(kit);
        kit.Sim.ContactLost = true;
        kit.Run(1);
        Assert.False(game.threadingButton!.interactable);
        kit.Sim.ContactLost = false;
        Assert.True(kit.RunUntil(() => game.threadingButton.interactable, 3), "The button stayed off with the signal back.");
    }
}
