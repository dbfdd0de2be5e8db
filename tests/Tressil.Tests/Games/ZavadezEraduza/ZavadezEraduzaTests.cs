/*
 * Drives the real scene without a display: Ride builds a kit, GameOf fetches the activity from it,
 * StartPlay begins the ride and Run(seconds, step) moves time on. Most rides here have no
 * headband, so a test makes the bicycle go by writing the attention reader, holding the right
 * arrow key or shifting it with Teleport. The rules for tenths, banners and scores are checked
 * apart from a ride, by static calls or on a bare component. Key state is static, so each test
 * that holds the arrow key releases it in a finally block, or it would stay down for the next
 * test.
 */
using Engine;
using Engine.Hosts;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Tests.Training;
using Tressil.ZavadezEraduzaHelper;
using Game = Tressil.BrainTrainingActivity_ZavadezEraduza;

namespace Tressil.Tests.Games.ZavadezEraduza;

/// <summary>The bicycle ride through the headless host: pedalling, distance, the ends of a ride, scores and results.</summary>
public class ZavadezEraduzaTests
{
    /// <summary>
    /// RequiresHeadband stays true in both cases; only Generation tells whether a headband is
    /// there, 1 with one and 0 without.
    /// </summary>
    static GameKit Ride(int level, bool headband = false) =>
        new(ZavadezEraduzaScene.SceneName, new GameKit.Options { WithModule = true, ActivityID = "202", Level = level, Generation = headband ? 1 : 0, RequiresHeadband = true });

    static Game GameOf(GameKit kit) => kit.ActivityAs<Game>();

    /// <summary>
    /// Matches the whole caption, so counting the 10 % mark does not also pick up the 100 % one.
    /// </summary>
    static int PoiCount(GameKit kit, string caption) => kit.Recorder!.POIGraphValues.Count(p => p.eventName == caption);

    /// <summary>Moves the held bicycle (frame and wheels together) along x.</summary>
    static void Teleport(BicycleController bike, float dx)
    {
        bike.StopMovement();
        // Frame and wheels are three transforms shifted one by one; a wheel left out would stay dx
        // behind the frame.
        foreach (var t in new[] { bike.transform, bike.wbackwheel1!.transform, bike.wbackwheel2!.transform })
            t.position += new Vector3(dx, 0, 0);
    }

    /// <summary>
    /// The comparison is strict: attention exactly at the threshold does not pedal. The drive is
    /// all or nothing, AttentionDrive or 0, however small the excess. The 20 steps of 0.1 s make 2
    /// s of play, so the limit of 1.5 s on the timers leaves half a second of slack.
    /// </summary>
    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.3f, false)]
    public void The_bicycle_pedals_only_while_attention_is_above_the_threshold(float aboveThreshold, bool pedals)
    {
        using var kit = Ride(1);
        var game = GameOf(kit);
        kit.StartPlay();
        var reader = kit.Menu.attentionBarReader!;
        for (int i = 0; i < 20; i++)
        {
            // Without a headband nothing else writes the reader's attention.
            reader.currentAttention = game.gameplayAttentionThreshold + aboveThreshold;
            kit.Run(0.1, 0.1);
        }
        var bike = game.Bicycle!;
        Assert.Equal(pedals ? Game.AttentionDrive : 0, game.attentionLevel);
        Assert.Equal(pedals, game.timer > 1.5f);
        Assert.Equal(pedals, bike.DistanceTravel() > 2);
        Assert.Equal(pedals, game.maxTimeAchieved > 1.5f);
    }

    /// <summary>
    /// The share is rounded to a whole percent and compared with the last tenth written: 15 of 150
    /// is 10 % and gives 10 once, then null while 10 is already written; 30 of 150 gives 20. A
    /// maximum of 0 gives null instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 150, 0, null)]
    [InlineData(15, 150, 0, 10)]
    [InlineData(15, 150, 10, null)]
    [InlineData(16, 150, 10, null)]
    [InlineData(30, 150, 10, 20)]
    // 10.5 % rounds to the even 10, not to 11.
    [InlineData(21, 200, 0, 10)]
    [InlineData(150, 150, 90, 100)]
    [InlineData(10, 0, 0, null)]
    public void A_point_of_interest_marks_each_further_tenth_of_the_distance(int distance, int max, float written, int? expected) =>
        Assert.Equal(expected, Game.TenthToWrite(distance, max, written));

    [Fact]
    public void A_ride_to_the_finish_writes_every_tenth_once_and_completes()
    {
        using var kit = Ride(1);
        var game = GameOf(kit);
        kit.StartPlay();
        var bike = game.Bicycle!;
        // On this course of 150 units a tenth is 15 units, so moves of 5 with a frame after each
        // cannot leap over one. The loop allows one move more than the 30 needed, and stops as
        // soon as the ride leaves Play.
        for (int d = 0; d <= game.maxDistance && kit.State == State.Play; d += 5)
        {
            Teleport(bike, 5);
            kit.Run(kit.host.frameSeconds);
        }
        Assert.Equal(State.End, kit.State);
        Assert.True(game.reachedFinishLine && game.IsPassed());
        for (int p = 10; p <= 100; p += 10) Assert.Equal(1, PoiCount(kit, Game.PercentagePOI + p));
        Assert.Equal((1, 0), (PoiCount(kit, "Completed"), PoiCount(kit, "Failed")));
        // The share ends at exactly 1, although the last move may carry the bicycle past the line.
        Assert.Equal(1f, game.distanceCoveredPercent);

        // The results' game-stat rows: distance and coins, labelled from the game's text table; no flying objects on level 1.
        Assert.True(kit.RunUntil(() => kit.State == State.Results, 5), "Results never followed.");
        // The rows are filled by the time the state is Results, so they are read only after that
        // wait. Texts are gathered with inactive children included.
        var rows = game.resultsUI!.ScorePanel!.gameScoreStatObjs;
        var texts = rows.Select(r => string.Join("|", r.GetComponentsInChildren<Engine.UI.Text>(true).Select(t => t.text))).ToList();
        Assert.Equal(2, texts.Count);
        Assert.Contains("Distance", texts[0], StringComparison.Ordinal);
        Assert.Contains(game.maxDistance + "/" + game.maxDistance, texts[0], StringComparison.Ordinal);
        Assert.Contains("Coins", texts[1], StringComparison.Ordinal);
        Assert.Equal("150/150", (string)game.CreateGameScoreFactors()["GameStat_Distance"]!);
    }

    /// <summary>
    /// The first ride must leave something to clear: it collects coins, waits out the longest spawn
    /// time so a flying object has come, and is then carried over the finish. Only with totals
    /// above zero does the check for zeros after the restart prove anything.
    /// </summary>
    [Fact]
    public void A_replay_starts_from_a_fresh_course_with_every_total_at_zero()
    {
        using var kit = Ride(2);
        var game = GameOf(kit);
        kit.StartPlay();
        Input.SetKey(KeyCode.RightArrow, true);
        try { kit.Run(game.spawnedObjMaxTime + 1, 0.05); }
        finally { Input.SetKey(KeyCode.RightArrow, false); }
        Assert.True(game.coinPick > 0 && game.spawnedObjSpawnCount > 0);
        // A shift by the full distance from wherever the bicycle stands is certain to pass the
        // finish, since it has already ridden forward.
        Teleport(game.Bicycle!, game.maxDistance);
        kit.Run(kit.host.frameSeconds);
        Assert.True(kit.RunUntil(() => kit.State == State.Results, 5), "Results never followed.");

        // The restart goes from Results to Start, not straight to Play, and the totals are read
        // before play begins so that nothing new has been collected yet.
        Assert.True(game.ChangeState(State.Start));
        kit.Run(0.5, 0.05);
        var bike = game.Bicycle!;
        Assert.Equal((0, 0, 0, 0, 0), (game.coinPick, game.spawnedObjSpawnCount, game.beeSpawnCount + game.butterflySpawnCount, game.gameScore, bike.DistanceTravel()));
        Assert.Equal((0f, 0f, 0f, false), (game.distanceTravelled, game.timer, game.tracker, game.reachedFinishLine));
        Assert.False(game.finishBanner!.gameObject.activeSelf);
        Assert.DoesNotContain(game.objSpawnParent!.Cast<Transform>(), t => t.gameObject.activeSelf);
        Assert.All(game.Terrain!.builder!.Pieces, p => Assert.True(p.startX < 200, "The new course does not start at the beginning."));
        // Counts the coins again by the course's own rule, from the start line up to FinishMargin
        // before the finish, and expects coinsCount to agree. Coins left over in the total from
        // the first ride would make it too high.
        Assert.Equal(game.Terrain.placer!.Placed.Count(o => o.name == "Coin" && o.GetComponent<CoinPickup>()!.b_init
            && o.transform.position.x < game.maxDistance - CoinPickup.FinishMargin && o.transform.position.x >= game.cycleDistanceStartPos.x), game.coinsCount);
        kit.StartPlay();
        Assert.Equal(State.Play, kit.State);
    }

    /// <summary>
    /// Only the finish counts as passed and writes Completed; the fall and the stuck bicycle write
    /// Failed. Each way of ending must do so once, even though its cause may still hold in later
    /// frames.
    /// </summary>
    [Theory]
    [InlineData("finish")]
    [InlineData("fall")]
    [InlineData("stuck")]
    public void A_finish_a_fall_and_a_stuck_bicycle_each_end_the_ride_once(string how)
    {
        using var kit = Ride(1);
        var game = GameOf(kit);
        kit.StartPlay();
        var bike = game.Bicycle!;
        Teleport(bike, how == "finish" ? game.maxDistance + 1 : 5);
        // Half a turn about z puts the bicycle upside down, which ends the ride as a fall on the
        // next frame.
        if (how == "fall") bike.transform.rotation = Quaternion.Euler(0, 0, 180);
        if (how == "stuck")
        {
            // Reported stuck on every frame: the ride ends one second after the first report, not before.
            for (int i = 0; i < 10; i++)
            {
                // The flag is set anew before each step. Ten steps of 0.08 s make 0.8 s, still
                // short of the second, and the up to eight that follow reach 1.44 s, well past it.
                bike.b_levelEnd = true;
                kit.Run(0.08, 0.08);
            }
            Assert.Equal(State.Play, kit.State);
            for (int i = 0; i < 8 && kit.State == State.Play; i++)
            {
                bike.b_levelEnd = true;
                kit.Run(0.08, 0.08);
            }
        }
        else kit.Run(kit.host.frameSeconds);
        Assert.Equal(State.End, kit.State);
        Assert.True(kit.RunUntil(() => kit.State == State.Results, 5), "Results never followed.");
        // Stays in Results for another 1.5 s, so that a second end coming late would show in the
        // log count and the points of interest below.
        kit.Run(1.5, 0.1);
        Assert.Equal(State.Results, kit.State);
        Assert.Equal(1, kit.host.logs.Count(l => l.text == "On End State"));
        Assert.Equal(how == "finish" ? (1, 0) : (0, 1), (PoiCount(kit, "Completed"), PoiCount(kit, "Failed")));
        Assert.Equal(how == "finish", game.IsPassed());
        Assert.Equal(how == "fall", kit.host.logs.Any(l => l.text.StartsWith("death by falling", StringComparison.Ordinal)));
    }

    /// <summary>
    /// In a training round the brain score and the share decide: 80 with 0.6 of the distance passes
    /// without the finish, 0.59 does not, and 40 fails even at the finish. Outside training only
    /// the finish counts: a brain score of 0 passes with it and 90 fails without it.
    /// </summary>
    [Theory]
    [InlineData(true, true, 80f, 1f, true, "Congratulations", "TrainingRoundCleared")]
    // The finish reached with a low brain score: the ride passes, the training round does not.
    [InlineData(true, true, 40f, 1f, false, "TryHarder", "TrainingRoundNotCleared")]
    [InlineData(true, false, 80f, 0.6f, true, "Congratulations", "TrainingRoundCleared")]
    [InlineData(true, false, 80f, 0.59f, false, "TrainingRoundIncomplete", "PleaseTryAgain")]
    [InlineData(false, true, 0f, 1f, true, "Congratulations", "Banner_SuccessMessage")]
    [InlineData(false, false, 90f, 0.9f, false, "Banner_GameOver", "Banner_FailMessage")]
    public void The_end_banner_passes_a_training_round_from_0_6_of_the_distance_with_the_brain_score(bool training, bool finish, float brain, float share,
        bool passed, string header, string remark) =>
        Assert.Equal((passed, header, remark), Game.EndBanner(training, finish, brain, share));

    /// <summary>
    /// The host is not read here; asking for it makes the caller create one before the game object.
    /// No scene is loaded, so a test sets the fields it needs by hand.
    /// </summary>
    static Game Bare(HeadlessHost host) => new GameObject("Ride").AddComponent<Game>();

    /// <summary>
    /// The points on offer are coins times coinPoint plus butterflies times objectPoint. With 5
    /// coins at 10 and one butterfly at 20 that is 70, and a score of 60 gives 60 / 70 = 85.714 %.
    /// A course that offered nothing scores 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(50, 10, 10, 0, 20, 50f)]
    [InlineData(60, 5, 10, 1, 20, 85.714f)]
    [InlineData(0, 0, 10, 0, 20, 0f)]
    [InlineData(30, 0, 0, 0, 0, 0f)]
    public void The_game_score_is_the_share_of_the_points_the_course_offered(int score, int coins, int coinPoint, int butterflies, int objectPoint, float expected)
    {
        using var host = new HeadlessHost();
        var game = Bare(host);
        (game.gameScore, game.coinsCount, game.coinPoint, game.butterflySpawnCount, game.objectPoint) = (score, coins, coinPoint, butterflies, objectPoint);
        game.CalculateBehaviourScore();
        Assert.Equal(expected, game.behaviourGameScore, 2);
    }

    /// <summary>
    /// The distance share caps the score: pedalling all the time over half the distance gives 50.
    /// No pedalling gives 0 even for the whole distance, and so does a playing time of 0, which
    /// must not be divided by.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 20f, 5f, 70)]
    [InlineData(0.5f, 10f, 10f, 10f, 50)]
    [InlineData(1f, 0f, 10f, 0f, 0)]
    [InlineData(1f, 5f, 0f, 5f, 0)]
    public void The_attention_score_weighs_the_distance_by_the_pedalling(float share, float timer, float played, float longest, int expected)
    {
        using var host = new HeadlessHost();
        var game = Bare(host);
        (game.distanceCoveredPercent, game.timer, game.totalPlayTime, game.maxTimeAchieved) = (share, timer, played, longest);
        game.CalculateBehaviourScore();
        Assert.Equal((expected, (float)expected), (game.behaviourAttentionScore, game.behaviourScore));
    }

    [Fact]
    public void Pause_freezes_the_bicycle_and_resume_lets_it_ride_on()
    {
        using var kit = Ride(1);
        var game = GameOf(kit);
        kit.StartPlay();
        Input.SetKey(KeyCode.RightArrow, true);
        try
        {
            kit.Run(1.5, 0.05);
            var bike = game.Bicycle!;
            // The bicycle has to be moving before the pause, otherwise an unchanged position would
            // prove nothing.
            Assert.True(bike.rigidBody!.velocity.x > 1, "The bicycle never got going.");
            Assert.True(game.ChangeState(State.Pause));
            Assert.Equal(0, Time.timeScale);
            var held = bike.transform.position;
            kit.Run(2, 0.1);
            // The position must be exactly the same, not just close: with the time scale at 0, two
            // seconds of host time may not move the bicycle at all, though the arrow key is still
            // held.
            Assert.Equal(held, bike.transform.position);
            Assert.True(game.ChangeState(State.Play));
            Assert.Equal(1, Time.timeScale);
            kit.Run(0.5, 0.05);
            Assert.True(bike.transform.position.x > held.x + 1);
        }
        finally { Input.SetKey(KeyCode.RightArrow, false); }
    }

    [Fact]
    public void A_jump_needs_a_bicycle_rolling_on_the_ground_and_waits_a_second()
    {
        using var kit = Ride(1);
        var game = GameOf(kit);
        kit.StartPlay();
        var bike = game.Bicycle!;
        // Refused because the bicycle is standing still. After 1.5 s of rolling the next call is
        // accepted, and the one right behind it is refused by the wait of a second.
        Assert.False(bike.JumpButton());
        Input.SetKey(KeyCode.RightArrow, true);
        try
        {
            kit.Run(1.5, 0.05);
            Assert.True(bike.JumpButton());
            Assert.False(bike.JumpButton());
            // The upward speed is there as soon as JumpButton returns, before any time has run;
            // the height is checked 0.3 s later.
            Assert.True(bike.rigidBody!.velocity.y > 2);
            kit.Run(0.3, 0.05);
            Assert.True(bike.transform.position.y > ZavadezEraduzaScene.BicycleStart.y + 0.5f, "The jump did not lift the bicycle.");
        }
        finally { Input.SetKey(KeyCode.RightArrow, false); }
        // Every press of the jump key is a point of interest, jump or not.
        kit.PressKey(KeyCode.Space);
        // The count is 1 because the calls to JumpButton above write no point of interest; only
        // the key press does.
        Assert.Equal(1, PoiCount(kit, "Jump"));
    }

    /// <summary>Seconds before a log reaches the bicycle that a rider jumps it.</summary>
    const float RiderLead = 0.6f;

    // Every log of a ride can be jumped: the bicycle is rolling on the ground when a rider jumps it, and a jump at
    // that moment clears it. Once the first log lay where the bicycle lands after the crest that ends the flat
    // start, and later ones where it came down from the jump before: the press came while it was in the air.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    [InlineData(6, 1)]
    [InlineData(8, 2)]
    [InlineData(10, 3)]
    public void A_rider_who_jumps_each_log_just_before_it_rides_to_the_finish(int level, int seed)
    {
        // Built directly and not through Ride, because these rides also need a seed and a steady
        // attention of 0.99, which keeps the bicycle pedalling without the arrow key.
        using var kit = new GameKit(ZavadezEraduzaScene.SceneName, new GameKit.Options
        {
            WithModule = true,
            ActivityID = "202",
            Level = level,
            Seed = seed,
            Generation = 1,
            Attention = _ => 0.99,
            RequiresHeadband = true,
        });
        var game = GameOf(kit);
        kit.StartPlay();
        var bike = game.Bicycle!;
        // Logs are remembered by their x, so each is jumped once while it is still ahead, and a
        // log object placed again further on counts as a new one.
        var jumped = new HashSet<float>();
        for (double t = 0; kit.State == State.Play && t < 120; t += 0.05)
        {
            // The speed is taken as at least 1, so a bicycle at rest or rolling back does not
            // divide by zero or give a negative time.
            float x = bike.transform.position.x, speed = Math.Max(1, bike.rigidBody!.velocity.x);
            foreach (var log in game.Terrain!.placer!.Placed.Where(o => o.name == "Log" && o.transform.position.x > x).ToList())
            {
                float at = log.transform.position.x;
                // Waits until the log is within RiderLead at the present speed: at 8 units a
                // second the jump comes 4.8 units before it.
                if (jumped.Contains(at) || (at - x) / speed > RiderLead) continue;
                Assert.True(bike.JumpButton(), "The jump for the log at " + at + " was refused at " + x + ".");
                jumped.Add(at);
            }
            kit.Run(0.05, 0.05);
        }
        Assert.True(game.IsPassed(), "The ride ended at " + game.distanceTravelled + " of " + game.maxDistance + (bike.b_levelEnd ? ", stuck at a log." : "."));
        // Without this a course with hardly any logs would pass and show nothing about jumping.
        Assert.True(jumped.Count >= 2, "Only " + jumped.Count + " logs on the way.");
    }

    /// <summary>
    /// Right after the reset the wheels are held under full brake; after 0.1 s of running they are
    /// free and the brake is off. Both readings matter, since the first alone would also fit wheels
    /// that never let go.
    /// </summary>
    [Fact]
    public void After_a_reset_the_wheels_take_hold_only_after_two_fixed_steps()
    {
        using var kit = Ride(1);
        var bike = GameOf(kit).Bicycle!;
        bike.ResetBike();
        Assert.True(bike.WheelsHeld);
        Assert.Equal(BicycleController.FullBrake, bike.BrakeTorque);
        kit.Run(0.1, 0.1);
        Assert.False(bike.WheelsHeld);
        Assert.Equal(0, bike.BrakeTorque);
    }

    /// <summary>
    /// On this course of 150 units the last 50 are left out, so a coin at 99 counts and one at 100
    /// does not. At the other end 20 counts, while 5 still lies before the start line.
    /// </summary>
    [Theory]
    [InlineData(20f, 3f, true)]
    [InlineData(99f, 3f, true)]
    // From 50 units before the finish, too low, behind the start or before the ride's start line: not counted.
    [InlineData(100f, 3f, false)]
    [InlineData(20f, -17f, false)]
    [InlineData(-46f, 3f, false)]
    [InlineData(5f, 3f, false)]
    public void A_coin_counts_only_inside_the_course(float x, float y, bool counted)
    {
        using var kit = Ride(1);
        var game = GameOf(kit);
        var template = game.Terrain!.objectRules.First(r => r.name == "Coins").template!;
        var coin = EngineObject.Instantiate(template, game.Terrain.PlacedObjectParent);
        coin.transform.localPosition = new Vector3(x, y, 0);
        // Read before the coin is activated, as it counts itself in the frames after that; b_init
        // then shows that it has made its decision either way.
        int before = game.coinsCount;
        coin.SetActive(true);
        kit.Run(kit.host.frameSeconds * 2);
        Assert.True(coin.GetComponent<CoinPickup>()!.b_init);
        Assert.Equal(counted ? before + 1 : before, game.coinsCount);
    }

    [Fact]
    public void Coins_ridden_through_are_collected_and_shown_as_collected_of_placed()
    {
        using var kit = Ride(1);
        var game = GameOf(kit);
        kit.StartPlay();
        Input.SetKey(KeyCode.RightArrow, true);
        try
        {
            // Checked after each of the 80 steps, 4 s in all, and not just at the end, because a
            // misplaced coin could be gone again by then.
            for (int frame = 0; frame < 80; frame++)
            {
                kit.Run(0.05, 0.05);
                // In every frame, also the one that placed new ground far ahead, every coin out lies inside the course.
                Assert.All(game.Terrain!.placer!.Placed.Where(o => o.name == "Coin"), c => Assert.True(c.transform.position.x < game.maxDistance - CoinPickup.FinishMargin,
                    "A coin at x " + c.transform.position.x + " lies beyond the finish in frame " + frame + "."));
            }
        }
        finally { Input.SetKey(KeyCode.RightArrow, false); }
        Assert.True(game.coinPick > 0, "No coin was collected.");
        Assert.True(game.coinPick <= game.coinsCount);
        // Holds because level 1 has no flying objects, so coins are the only source of points.
        Assert.Equal(game.coinPick * game.coinPoint, game.gameScore);
        Assert.Contains(("GameStat_Coins", game.coinPick + "/" + game.coinsCount), game.GameStats());
    }

    /// <summary>
    /// Waits 1.5 s beyond the longest spawn time, so a level with the flag must have sent at least
    /// one object. Which kind comes is left open: the test accepts a row for bees or butterflies,
    /// and expects distance and coins ahead of them.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Flying_objects_come_only_on_levels_with_the_spawn_flag(int level, bool expected)
    {
        using var kit = Ride(level);
        var game = GameOf(kit);
        kit.StartPlay();
        kit.Run(game.spawnedObjMaxTime + 1.5, 0.1);
        Assert.Equal(expected, game.spawnedObjSpawnCount > 0);
        Assert.Equal(game.spawnedObjSpawnCount, game.beeSpawnCount + game.butterflySpawnCount);
        var keys = game.GameStats().Select(r => r.key).ToList();
        Assert.Equal(expected, keys.Contains("GameStat_Bees") || keys.Contains("GameStat_Butterflies"));
        Assert.Equal(new[] { "GameStat_Distance", "GameStat_Coins" }, keys.Take(2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flying_object_is_put_on_the_ground_ahead_or_given_back_when_there_is_none(bool noGround)
    {
        using var kit = Ride(2);
        var game = GameOf(kit);
        kit.StartPlay();
        var pools = ObjectPoolHandler.Of(game)!;
        var bee = pools.Spawn(ObjectPoolHandler.PoolType.PoolObject1, game.objSpawnParent)!;
        bee.SetActive(true);
        var spawner = bee.GetComponent<ObjectSpawner>()!;
        var cam = spawner.gameCamera!.transform;
        // Lifting the camera 500 units leaves no ground to be found ahead of it. Reset then
        // returns false, switches the object off and logs a warning.
        if (noGround) cam.position += new Vector3(0, 500, 0);
        bool placed = spawner.Reset();
        Assert.Equal(!noGround, placed);
        Assert.Equal(!noGround, bee.activeSelf);
        if (placed)
        {
            Assert.True(bee.transform.position.x > cam.position.x, "It was not placed ahead of the camera.");
            Assert.Equal(ObjectSpawner.ObjectState.Moving, spawner.objectState);
        }
        else Assert.Contains(kit.host.logs, l => l.type == LogType.Warning && l.text.Contains("No ground ahead", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 20)]
    [InlineData(false, -10)]
    public void Tapping_a_butterfly_scores_and_a_bee_costs_points(bool butterfly, int change)
    {
        using var kit = Ride(2);
        var game = GameOf(kit);
        kit.StartPlay();
        // Starts from 30 points so that the bee's cost shows as a plain difference: 30 - 10 = 20,
        // and 30 + 20 = 50 for the butterfly.
        game.AddGameScore(30);
        var go = ObjectPoolHandler.Of(game)!.Spawn(butterfly ? ObjectPoolHandler.PoolType.PoolObject2 : ObjectPoolHandler.PoolType.PoolObject1, game.objSpawnParent)!;
        go.SetActive(true);
        var spawner = go.GetComponent<ObjectSpawner>()!;
        // The object is placed before it is tapped, so the tap meets one that is out on the
        // course; afterwards it must be switched off.
        Assert.True(spawner.Reset());
        spawner.OnTapped();
        Assert.Equal(30 + change, game.gameScore);
        Assert.Equal(butterfly ? (1, 0) : (0, 1), (game.butterflyPickCount, game.beePickCount));
        Assert.False(go.activeSelf);
    }
}
