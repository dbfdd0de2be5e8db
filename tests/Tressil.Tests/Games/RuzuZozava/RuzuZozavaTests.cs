using Engine;
using Engine.Hosts;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.RuzuZozavaHelper;
using Tressil.Tests.Training;
using Game = Tressil.BrainTrainingActivity_RuzuZozava;

namespace Tressil.Tests.Games;

/// <summary>The helicopter rescue through the headless host: lift, contacts, missions, mends and the attention score.</summary>
public class RuzuZozavaTests
{
    const string Header = "Level,Survivors,Kits,Tiles,Helicopter,PlatformHeight,Unused,SkyIndex,LevelType,Mission,Increment,LvlUpScore\n";

    /// <summary>The activity at a level, with the shipped level table or the given rows.</summary>
    static GameKit Open(int level, string? rows = null, bool headband = false)
    {
        if (rows is not null) Tables.Replace(() => RuzuZozavaScene.levelTable, "LevelSettings", Header + rows);
        return new GameKit(RuzuZozavaScene.SceneName, new GameKit.Options
        {
            WithModule = true,
            ActivityID = "205",
            Level = level,
            Generation = headband ? 1 : 0,
            RequiresHeadband = true,
            Attention = _ => 0.05,
        });
    }

    static Game GameOf(GameKit kit) => kit.ActivityAs<Game>();

    static int PoiCount(GameKit kit, string caption) => kit.Recorder!.POIGraphValues.Count(p => p.eventName == caption);

    /// <summary>Plays with the scripted pilot until End (or the time runs out).</summary>
    static void Fly(GameKit kit, double seconds = 300)
    {
        var pilot = new RuzuZozavaBot.Pilot(GameOf(kit));
        try
        {
            for (double t = 0; t < seconds && kit.State == State.Play; t += 0.05)
            {
                pilot.Step();
                kit.Run(0.05, 0.05);
            }
        }
        finally { pilot.LetGo(); }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(6, 1)]
    [InlineData(10, 1)]
    public void The_pilot_flies_the_mission_by_lift_and_steering_and_comes_home(int level, int mission)
    {
        using var kit = Open(level);
        var game = GameOf(kit);
        kit.StartPlay();
        Assert.Equal((Game.MissionType)mission, game.currentMission);
        float startX = game.CurrentHelicopter!.transform.position.x;
        Fly(kit);
        var h = game.CurrentHelicopter.transform.position;
        Assert.True(kit.State == State.End, $"still {kit.State} at {h.x},{h.y} saved {game.currentHostageSaved}/{game.maxHostageCount} kits {game.c_kit}/{game.maxKitCount} checked {game.c_checkkit} state {game.CurrentHelicopter.heli_state} time {game.timePlayed}");
        Assert.False(game.FailLevel, "The mission failed: " + game.currentHostageSaved + "/" + game.maxHostageCount);
        Assert.Equal((game.maxHostageCount, 1), (game.currentHostageSaved, game.successfulRound));
        Assert.Equal(game.increment * (game.maxHostageCount + 1), game.gameScore);
        Assert.Equal(game.maxHostageCount, PoiCount(kit, "Rescue"));
        Assert.Equal(0, PoiCount(kit, "Crash"));
        Assert.True(MathF.Abs(game.CurrentHelicopter.transform.position.x - startX) < 4);
        Assert.True(game.IsPassed());

        // The results' game-stat rows: what was saved of the total and the return, labelled from the game's table.
        Assert.True(kit.RunUntil(() => kit.State == State.Results, 5), "Results never followed.");
        var rows = game.resultsUI!.ScorePanel!.gameScoreStatObjs
            .Select(r => string.Join("|", r.GetComponentsInChildren<Engine.UI.Text>(true).Select(t => t.text))).ToList();
        string saved = game.maxHostageCount + "/" + game.maxHostageCount;
        Assert.Equal(2, rows.Count);
        Assert.Contains(mission == 0 ? "Survivors rescued" : "Kits delivered", rows[0], StringComparison.Ordinal);
        Assert.Contains(saved, rows[0], StringComparison.Ordinal);
        Assert.Contains("Returned to base|Yes", rows[1], StringComparison.Ordinal);
        var factors = game.CreateGameScoreFactors();
        Assert.Equal(saved, (string)factors[mission == 0 ? "GameStat_Rescued" : "GameStat_Delivered"]!);
        Assert.Equal("Button_Yes", (string)factors["GameStat_Base"]!);
    }

    static Helipad FirstPad(Game game) => RuzuZozavaBot.Pilot.WaitingPads(game).OrderBy(p => p.transform.position.x).First();

    /// <summary>Puts the helicopter, flying, at a world point (its body is teleported with its transform).</summary>
    static void Place(Helicopter heli, float x, float y)
    {
        // A helicopter at rest is held still until it first lifts; this one has flown already.
        heli.heli_state = Helicopter.Helicopter_state.IDLE;
        heli.b_collideObj = false;
        heli.transform.position = new Vector3(x, y, 0);
        heli.transform.localRotation = Quaternion.identity;
        heli.c_rigidbody!.velocity = Vector2.zero;
    }

    [Theory]
    [InlineData(-8.54f, 10f)]
    [InlineData(10f, 1.25f)]
    [InlineData(18f, 1.25f)]
    [InlineData(0.73f, 5.625f)]
    public void Focused_lift_is_strongest_at_the_bottom_of_the_map(float height, float expected) =>
        Assert.Equal(expected, Game.LiftFactor(0.9f, 0.5f, height), 3);

    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.2f, false)]
    public void Attention_lifts_the_helicopter_only_strictly_above_the_threshold(float aboveThreshold, bool lifts)
    {
        using var kit = Open(1);
        var game = GameOf(kit);
        kit.StartPlay();
        var heli = game.CurrentHelicopter!;
        float startY = heli.transform.position.y;
        var reader = kit.Menu.attentionBarReader!;
        for (int i = 0; i < 20; i++)
        {
            // Without a headband nothing else writes the reader's attention.
            reader.currentAttention = game.gameplayAttentionThreshold + aboveThreshold;
            kit.Run(0.05, 0.05);
        }
        Assert.Equal(lifts, game.attentionLevel > 0);
        Assert.Equal(lifts, heli.transform.position.y > startY + 1);
        Assert.Equal(lifts, game.f_timer > 0.8f);
        Assert.Equal(State.Play, kit.State);
    }

    [Theory]
    [InlineData("LandingArea", "landing")]
    [InlineData("LandingArea_Base", "landing")]
    [InlineData("Tail_Collider", "landing")]
    [InlineData("ground", "crash")]
    [InlineData("buiding", "crash")]
    [InlineData("Street", "crash")]
    [InlineData("RightBoundary", "wrong way")]
    [InlineData("aidkit", "nothing")]
    public void A_contact_is_a_landing_a_crash_or_a_turn_back_by_the_other_colliders_name(string name, string outcome)
    {
        using var kit = Open(1);
        var game = GameOf(kit);
        kit.StartPlay();
        var heli = game.CurrentHelicopter!;
        heli.heli_state = Helicopter.Helicopter_state.IDLE;
        heli.b_collideObj = false;
        heli.ContactStart(name);
        kit.Run(0.3, 0.05);
        Assert.Equal(outcome == "crash", kit.State == State.End);
        Assert.Equal(outcome == "crash", game.FailLevel);
        Assert.Equal(outcome == "crash" ? 1 : 0, PoiCount(kit, "Crash"));
        Assert.Equal(outcome == "landing", heli.heli_state == Helicopter.Helicopter_state.STOP && !heli.b_moveEnabled);
        Assert.Equal(outcome == "wrong way", game.b_wrongWay && game.g_wrongWay!.alpha > 0);
        Assert.Equal(outcome != "nothing", heli.b_collideObj);
    }

    [Theory]
    [InlineData("buiding", "none", true)]
    [InlineData("buiding", "left", false)]
    [InlineData("ground", "right", false)]
    [InlineData("aidkit", "none", false)]
    [InlineData("RightBoundary", "none", false)]
    [InlineData("Exit", "none", false)]
    [InlineData("HeliShadow", "none", false)]
    public void The_tail_crashes_on_a_touch_only_while_the_helicopter_is_not_steered(string other, string steer, bool crashes)
    {
        using var kit = Open(1);
        var game = GameOf(kit);
        kit.StartPlay();
        var heli = game.CurrentHelicopter!;
        if (steer == "left") heli.LeftButtonPressHold();
        if (steer == "right") heli.RightButtonPressHold();
        var thing = new GameObject(other);
        thing.transform.position = new Vector3(0, 40, 0);
        var collider = thing.AddComponent<BoxCollider2D>();
        heli.GetComponentInChildren<TailCheck>()!.Touch(collider);
        kit.Run(0.2, 0.05);
        Assert.Equal(crashes, kit.State == State.End);
        // The helicopter's own parts never count.
        if (!crashes) heli.GetComponentInChildren<TailCheck>()!.Touch(heli.GetComponent<BoxCollider2D>()!);
        kit.Run(0.1, 0.05);
        Assert.Equal(crashes, kit.State == State.End);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.6f, false)]
    public void A_pad_rescues_only_a_helicopter_that_stands_on_it_safely(float offCentre, bool rescues)
    {
        using var kit = Open(1);
        var game = GameOf(kit);
        kit.StartPlay();
        var pad = FirstPad(game);
        var heli = game.CurrentHelicopter!;
        Place(heli, pad.transform.position.x + offCentre, pad.transform.position.y + 3);
        kit.Run(2, 0.02);
        Assert.Equal(rescues ? 1 : 0, game.currentHostageSaved);
        Assert.Equal(rescues, pad.b_rescued);
        Assert.Equal(!rescues, kit.State == State.End && game.FailLevel);
        if (!rescues) return;
        // Landing there again counts nothing more.
        Place(heli, pad.transform.position.x, pad.transform.position.y + 3);
        kit.Run(2, 0.02);
        Assert.Equal(1, game.currentHostageSaved);
    }

    [Fact]
    public void Falling_onto_the_ground_beside_the_pads_crashes()
    {
        using var kit = Open(1);
        var game = GameOf(kit);
        kit.StartPlay();
        var heli = game.CurrentHelicopter!;
        Place(heli, RuzuZozavaScene.StartX + 20, 0);
        kit.Run(4, 0.02);
        Assert.Equal(State.End, kit.State);
        Assert.True(game.FailLevel && !game.IsPassed());
        Assert.Equal(1, PoiCount(kit, "Crash"));
        Assert.Equal("Mission incomplete", game.gameoverUI!.headerText!.text);
    }

    [Fact]
    public void Flying_into_the_moved_right_boundary_only_turns_the_helicopter_back()
    {
        using var kit = Open(2);
        var game = GameOf(kit);
        kit.StartPlay();
        var heli = game.CurrentHelicopter!;
        Assert.Equal(game.offsetX, game.rightBoundary!.transform.position.x);
        Place(heli, game.offsetX - 4, 8);
        heli.c_rigidbody!.velocity = new Vector2(6, 0);
        bool warned = false;
        Input.SetKey(KeyCode.UpArrow, true);
        try
        {
            for (int i = 0; i < 75; i++)
            {
                kit.Run(0.02, 0.02);
                warned |= game.b_wrongWay;
            }
        }
        finally { Input.SetKey(KeyCode.UpArrow, false); }
        Assert.Equal(State.Play, kit.State);
        Assert.True(warned, "No wrong-way notice at the boundary; the helicopter got to " + heli.transform.position.x + " of " + game.offsetX);
        Assert.True(heli.transform.position.x < game.offsetX);
        Assert.Equal(0, PoiCount(kit, "Crash"));
    }

    [Fact]
    public void Touching_the_base_before_the_last_pickup_is_noted_but_does_not_end_the_mission()
    {
        using var kit = Open(1);
        var game = GameOf(kit);
        kit.StartPlay();
        game.CanEndGame();
        kit.Run(0.2, 0.05);
        Assert.Equal((State.Play, 1), (kit.State, PoiCount(kit, "GameStat_Base")));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_crash_fails_the_mission_in_every_mode_even_after_the_last_pickup(bool training, bool crash)
    {
        using var kit = Open(1);
        var game = GameOf(kit);
        kit.StartPlay();
        Game.IsTrainingSession = training;
        try
        {
            for (int i = 0; i < game.maxHostageCount; i++) game.ObjectPickUp(FirstPad(game).gameObject);
            Assert.False(game.CanPickup);
            if (crash) game.CurrentHelicopter!.ContactStart("ground");
            else game.CanEndGame();
            kit.Run(0.2, 0.05);
            Assert.Equal(State.End, kit.State);
            Assert.Equal(crash, game.FailLevel);
            Assert.Equal(!crash, game.IsPassed());
            if (crash)
            {
                Assert.False(game.IsTrainingPassed);
                Assert.Equal(training ? "Round incomplete" : "Mission incomplete", game.gameoverUI!.headerText!.text);
            }
        }
        finally { Game.IsTrainingSession = false; }
    }

    [Fact]
    public void A_delivery_fails_when_the_last_kit_lands_short()
    {
        using var kit = Open(3);
        var game = GameOf(kit);
        kit.StartPlay();
        Assert.Equal(Game.MissionType.DELIVEREDKIT, game.currentMission);
        // Every kit dropped over the base pad: none reaches a pad with survivors.
        for (int i = 0; i < game.maxKitCount; i++)
        {
            game.SpawnKit();
            kit.Run(0.1, 0.05);
        }
        Assert.True(kit.RunUntil(() => kit.State != State.Play, 20), "The delivery never ended.");
        Assert.Equal((State.End, game.maxKitCount, 0), (kit.State, game.c_checkkit, game.currentHostageSaved));
        Assert.True(game.FailLevel && !game.IsPassed());
        Assert.Equal("Mission incomplete", game.gameoverUI!.headerText!.text);
        Assert.Equal("Please try again.", game.gameoverUI.remarkUI!.text);
    }

    [Fact]
    public void A_kit_on_a_pad_with_survivors_counts_a_second_after_it_lands()
    {
        using var kit = Open(3);
        var game = GameOf(kit);
        kit.StartPlay();
        var pad = FirstPad(game);
        var heli = game.CurrentHelicopter!;
        Place(heli, pad.transform.position.x, pad.transform.position.y + 6);
        Input.SetKey(KeyCode.UpArrow, true);
        try
        {
            kit.Run(0.2, 0.02);
            game.SpawnKit();
            var dropped = game.kitSpawned.Single();
            Assert.True(kit.RunUntil(() => dropped.b_landed, 10), "The kit never landed.");
            Assert.Equal(0, game.currentHostageSaved);
            kit.Run(1.1, 0.02);
        }
        finally { Input.SetKey(KeyCode.UpArrow, false); }
        Assert.Equal(1, game.currentHostageSaved);
        Assert.Equal(1, PoiCount(kit, "Rescue"));
    }

    [Fact]
    public void Kits_dropped_by_key_or_button_are_all_tracked_and_cleared_by_a_replay()
    {
        using var kit = Open(3);
        var game = GameOf(kit);
        kit.StartPlay();
        kit.PressKey(KeyCode.Space);
        game.SpawnKit();
        kit.Run(0.1, 0.05);
        Assert.Equal(2, game.kitSpawned.Count);
        Assert.Equal(2, game.c_kit);
        Assert.True(game.ChangeState(State.Pause));
        Assert.True(game.ChangeState(State.Start));
        kit.Run(0.1, 0.05);
        Assert.Empty(game.kitSpawned);
        Assert.DoesNotContain(game.kitHolder!.Cast<Transform>(), t => t.gameObject.activeSelf);
        Assert.Equal(0, game.c_kit);
    }

    [Fact]
    public void A_building_level_without_a_platform_of_its_kind_falls_back_to_flat_pads_and_says_so()
    {
        using var kit = Open(5);
        var game = GameOf(kit);
        Assert.NotEqual(0, game.levelType);
        game.PlatformResources!.resourceListPlatform.Clear();
        kit.StartPlay();
        Assert.True(game.ChangeState(State.Pause));
        Assert.True(game.ChangeState(State.Start));
        kit.Run(0.1, 0.05);
        Assert.Empty(game.PlatformResources.PlatformPool);
        Assert.Contains(kit.host.logs, l => l.type == LogType.Warning && l.text.StartsWith("No platform of type", StringComparison.Ordinal));
        Assert.Equal(3, game.maxHostageCount);
        Assert.All(game.ResourcesToClear, r => Assert.StartsWith("FlatPad", r.name, StringComparison.Ordinal));
        Assert.Equal(3, RuzuZozavaBot.Pilot.WaitingPads(game).Count());
    }

    [Fact]
    public void The_leg_timers_hold_a_leg_for_every_pickup_and_one_after_the_last()
    {
        using var kit = Open(1, "1,9,0,80,1,1,0,0,0,0,70,0\n");
        var game = GameOf(kit);
        kit.StartPlay();
        Assert.Equal(9, game.maxHostageCount);
        Assert.Equal(10, game.f_timerMax.Length);
        Input.SetKey(KeyCode.UpArrow, true);
        try
        {
            for (int i = 0; i < 9; i++)
            {
                game.ObjectPickUp(FirstPad(game).gameObject);
                FirstPad(game).RescueSuccess();
                kit.Run(0.2, 0.05);
            }
        }
        finally { Input.SetKey(KeyCode.UpArrow, false); }
        Assert.Equal(9, game.currentHostageSaved);
        Assert.True(game.f_timerMax[9] > 0, "The leg after the last pickup was not timed.");
    }

    static Game Bare(HeadlessHost host) => new GameObject("Flight").AddComponent<Game>();

    [Theory]
    // No pickups: only the share of the play spent lifting (the 0.3 term) and the weight count.
    [InlineData(new float[] { 0, 0 }, 0, 30f, 60f, 20f, 38)]
    [InlineData(new float[] { 10, 5, 99 }, 2, 30f, 60f, 20f, 70)]
    // The legs' longest lifts are capped at the whole lift time.
    [InlineData(new float[] { 50, 50, 0 }, 2, 20f, 40f, 20f, 92)]
    // Less lift than the level has tiles weighs the score down.
    [InlineData(new float[] { 0, 0 }, 0, 10f, 10f, 20f, 27)]
    [InlineData(new float[] { 3, 0 }, 1, 0f, 60f, 20f, 0)]
    [InlineData(new float[] { 0, 0 }, 0, 5f, 0f, 20f, 0)]
    public void The_attention_score_weighs_the_longest_lifts_and_the_share_of_lift(float[] legs, int saved, float lift, float played, float tiles, int expected)
    {
        using var host = new HeadlessHost();
        var game = Bare(host);
        (game.f_timerMax, game.currentHostageSaved, game.f_timer, game.timePlayed, game.tileAmount) = (legs, saved, lift, played, tiles);
        game.CalculateBehaviourScore();
        Assert.Equal((expected, (float)expected), (game.behaviourAttentionScore, game.behaviourScore));
        Assert.Equal(legs.Take(saved + 1).DefaultIfEmpty(0).Max(), game.longestAttention);
    }

    [Theory]
    [InlineData(210, 70, 2, 100f)]
    [InlineData(70, 70, 2, 33.333f)]
    [InlineData(0, 0, 0, 0f)]
    public void The_game_score_is_the_share_of_every_pickup_and_the_return(int score, int increment, int survivors, float expected)
    {
        using var host = new HeadlessHost();
        var game = Bare(host);
        (game.gameScore, game.increment, game.maxHostageCount) = (score, increment, survivors);
        game.CalculateBehaviourScore();
        Assert.Equal(expected, game.behaviourGameScore, 2);
    }
}
