/*
 * Tests the ship game against its own scene: a GameKit opens the scene, and a test then sets
 * fields on the activity or the ship and calls one rule, or lets the kit run time until the effect
 * can be read. Rules that need a level in progress get LevelInit or StartPlay first, while lane
 * draws need no scene at all. Hits are handed straight to the ship's OnContact with rocks made
 * here, so no rock has to fall on it. The second class checks the floating score label on a bare
 * headless host.
 */
using Engine;
using Tressil.Tests.Training;
using Tressil.Zarev360;

namespace Tressil.Tests.Games;

/// <summary>The ship game's rules: lanes, turns, the segment interval, hits and the spatial score.</summary>
public class Zarev360Tests
{
    /// <summary>
    /// The caller owns the returned kit and disposes it, hence the using at the call sites. The
    /// scene is open but no level has been set up yet, so a test that reads level values calls
    /// LevelInit or StartPlay itself.
    /// </summary>
    static GameKit Open(out BrainTrainingActivity_Zarev360 game)
    {
        var kit = new GameKit(BrainTrainingActivity_Zarev360.SceneName);
        game = kit.ActivityAs<BrainTrainingActivity_Zarev360>();
        return kit;
    }

    [Fact]
    public void Five_lanes_over_a_width_of_five_put_objects_only_at_minus_two_to_one()
    {
        // The halves come from integer division: 5 / 2 = 2, so the draw covers -2 to 2 - 1 = 1,
        // four lanes one unit apart. Four hundred seeded draws make the set of positions complete
        // and repeatable; it is sorted because a hash set has no order of its own.
        var random = new System.Random(3);
        var xs = Enumerable.Range(0, 400).Select(_ => BrainTrainingActivity_Zarev360.LaneX(BrainTrainingActivity_Zarev360.DrawLane(random, 5, Array.Empty<int>()), 5, 5f)).ToHashSet();
        Assert.Equal(new[] { -2f, -1f, 0f, 1f }, xs.Order());
    }

    /// <summary>
    /// The taken lists follow the same integer halves: 9 lanes run from -4 to 3, so seven taken
    /// lanes leave 0, and 6 lanes run from -3 to 2, so five taken leave 2. A null expectation
    /// stands for a full field, where just the range is checked.
    /// </summary>
    [Theory]
    // Every lane taken: the draw still ends, inside the lanes.
    [InlineData(5, new[] { -2, -1, 0, 1 }, null)]
    // One lane left: that one, however the draws fall.
    [InlineData(9, new[] { -4, -3, -2, -1, 1, 2, 3 }, 0)]
    [InlineData(6, new[] { -3, -2, -1, 0, 1 }, 2)]
    public void A_lane_draw_ends_even_when_the_lanes_are_full(int lanes, int[] taken, int? expected)
    {
        // One random source serves the fifty draws, so they start from different states. A draw
        // that kept retrying on a full field would show up as a test that hangs.
        var random = new System.Random(1);
        for (int i = 0; i < 50; i++)
        {
            int k = BrainTrainingActivity_Zarev360.DrawLane(random, lanes, taken);
            if (expected is { } only) Assert.Equal(only, k);
            else Assert.InRange(k, -(lanes / 2), lanes / 2 - 1);
        }
    }

    /// <summary>
    /// The second number of a row is the lane setting and the fourth the asteroids asked for.
    /// Setting 5 gives four lanes, so 4 asked becomes 3; setting 6 gives six lanes, so 9 becomes 5;
    /// setting 7 also gives six, and the 2 asked is under the limit and stays.
    /// </summary>
    [Theory]
    // A row asking for as many asteroids as lanes is held to the lanes less one, so the next gem has a free lane.
    [InlineData("1,5,10,4,1,2,6,8,10,5,60", 3)]
    [InlineData("1,6,10,9,1,2,6,8,10,5,60", 5)]
    [InlineData("1,7,10,2,1,2,6,8,10,5,60", 2)]
    public void Segments_hold_fewer_asteroids_than_lanes(string row, int expected)
    {
        // The table is swapped before StartGetData and ReadLevelRow run, so the limit comes from
        // the row under test. The level is 1 to match the row's first number.
        using var kit = Open(out var game);
        game.levelSettings = new TextAsset("LevelSettings", "levels\n11,10\nnames\n" + row + "\n");
        game.level = 1;
        game.StartGetData();
        game.ReadLevelRow();
        Assert.Equal(expected, game.maxSegmentAsteroid);
    }

    /// <summary>
    /// The listed angles are sizes without a sign; a level may turn by each of them in both
    /// directions. Level 2 shows that the sets do not simply grow, as it has 90 but not 45.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 45 })]
    [InlineData(2, new[] { 90 })]
    [InlineData(4, new[] { 45, 90 })]
    [InlineData(5, new[] { 45, 90, 135 })]
    [InlineData(8, new[] { 45, 90, 135, 180 })]
    [InlineData(10, new[] { 45, 90, 135, 180 })]
    public void Each_level_turns_by_its_own_angles_either_way_in_angle_over_180_seconds(int level, int[] angles)
    {
        using var kit = Open(out var game);
        game.level = level;
        var seen = new HashSet<float>();
        // Each call draws a new signed angle. The time follows from its size: 45 degrees take 45 /
        // 180 = 0.25 seconds and 180 degrees take one.
        for (int i = 0; i < 60; i++)
        {
            game.StartTurn();
            Assert.Contains((int)MathF.Abs(game.turnAngle), angles);
            Assert.Equal(MathF.Abs(game.turnAngle) / 180f, game.turnTime, 5);
            seen.Add(game.turnAngle);
        }
        // Comparing whole sets fails on a missing direction as well as on a foreign angle: level 4
        // must yield exactly -90, -45, 45 and 90.
        Assert.Equal(angles.SelectMany(a => new float[] { a, -a }).Order(), seen.Order());
        // No rock is hit here, so the run of turns before a collision keeps growing by one per
        // StartTurn and ends at 60.
        Assert.Equal(60, game.highestTurnCountBeforeCollision);
    }

    [Fact]
    public void Each_gem_shortens_the_interval_so_the_last_reaches_the_shortest_and_a_missed_gem_does_not()
    {
        using var kit = Open(out var game);
        game.LevelInit();
        float step = (game.maxSegmentIntervalTime - game.minSegmentIntervalTime) / game.numPickups;
        game.PickupMissed(Vector3.zero);
        Assert.Equal(game.maxSegmentIntervalTime, game.segmentIntervalTime, 5);
        // Puts the counter back to the full number after the missed gem, so that the last
        // PickupItem of the loop is the one that ends the level.
        game.pickupCounter = game.numPickups;
        for (int i = 1; i <= game.numPickups; i++)
        {
            game.PickupItem();
            Assert.Equal(game.maxSegmentIntervalTime - i * step, game.segmentIntervalTime, 4);
        }
        Assert.Equal(game.minSegmentIntervalTime, game.segmentIntervalTime, 4);
        Assert.True(game.gameOver);
    }

    /// <summary>
    /// The chance is not one fixed threshold: with no asteroid segment since the last gem a draw of
    /// 0.05 brings one and 0.2 does not, while after two segments 0.6 does. At four, both ends of
    /// the draw give a gem.
    /// </summary>
    [Theory]
    // The fourth asteroid segment in a row always gives way to a gem; fewer leave it to the draw.
    [InlineData(4, 0.0, true)]
    [InlineData(4, 0.99, true)]
    [InlineData(0, 0.05, true)]
    [InlineData(0, 0.2, false)]
    [InlineData(2, 0.6, true)]
    [InlineData(3, 0.4, false)]
    public void A_gem_comes_by_the_asteroid_segments_since_the_last(int rocks, double draw, bool gem)
    {
        using var kit = Open(out var game);
        game.LevelInit();
        game.rockCount = rocks;
        Assert.Equal(gem, game.GemDue(draw));
        // Once the level has created its full number of gems, none is due, and that outranks even
        // the four-segment rule.
        game.pickupCreated = game.numPickups;
        Assert.False(game.GemDue(draw));
    }

    /// <summary>
    /// Builds the least a contact needs, a tagged object with an Asteroid on it. Each contact gets
    /// a fresh rock, so a mark left on one by an earlier hit cannot affect the next.
    /// </summary>
    static GameObject Rock(string tag)
    {
        var go = new GameObject(tag);
        go.tag = tag;
        go.AddComponent<Asteroid>();
        return go;
    }

    [Fact]
    public void Five_hits_cost_the_charges_the_sixth_destroys_the_ship_and_a_shielded_hit_costs_nothing()
    {
        using var kit = Open(out var game);
        var ship = game.ship!;
        game.LevelInit();
        // A hit takes one charge and raises the shield. The second rock follows with no time run
        // in between, so it meets the shield still up.
        for (int hit = 1; hit <= 5; hit++)
        {
            ship.OnContact(Rock("Asteroid"));
            Assert.Equal(5 - hit, ship.shieldPower);
            // While the shield holds a second rock neither costs a charge nor counts as missed; with no charge
            // left even the shield does not save the ship.
            if (hit < 5)
            {
                var shielded = Rock("Asteroid");
                ship.OnContact(shielded);
                Assert.Equal(5 - hit, ship.shieldPower);
                Assert.True(shielded.GetComponent<Asteroid>()!.crashed);
            }
            // Outlasts the shield, so that the next round's hit costs a charge again.
            kit.Run(Ship.SHIELD_DURATION + 0.1);
        }
        Assert.True(ship.warningUI!.activeSelf);
        ship.OnContact(Rock("Asteroid"));
        // The sixth hit takes the power below zero, and -1 is what marks a lost ship; 0 still
        // means flying without charges. The collision count of 6 leaves out the four shielded
        // contacts.
        Assert.Equal(-1, ship.shieldPower);
        Assert.True(game.gameOver);
        Assert.Equal(6, game.i_collisionCount);
        Assert.Equal("6", game.CreateGameScoreFactors()["GameStat_Collide"]!.GetValue<string>());
        // Destroyed, the shield part is 0 and only the gems count.
        game.weightageOne = 0.6f;
        game.weightageTwo = 0.4f;
        // Half the gems at weight 0.6 give 0.6 * 0.5 = 0.3. The integer division makes this exact
        // for an even number of gems.
        game.i_pickedCount = game.numPickups / 2;
        Assert.Equal(0.3f, game.GetBehaviourScore(ship.shieldPower), 4);
    }

    /// <summary>
    /// In the second row B is 4/6 and E is 5/16 = 0.3125, and 0.6667 to the power 0.3125 is
    /// 0.88099. The 16 is c1, three dodges, two turns of 45, one of 90 counted as 2 and one of 135
    /// counted as 4; the seven turns of 180 add no term.
    /// </summary>
    [Theory]
    // Shield kept whole: B = 1 whatever the exponent.
    [InlineData(5, 3, 2, 1, 1.0)]
    // Two charges lost: B = 1 - 2/6, E = 5 / (5 + 3 + 2 + 2 + 4).
    [InlineData(3, 3, 2, 1, 0.880993)]
    public void The_shield_part_is_the_kept_share_raised_by_the_turns_and_dodges(int shieldAtEnd, int dodged, int turns45, int turns90, double shieldPart)
    {
        using var kit = Open(out var game);
        // With the gem weight at 0 and the shield weight at 1, the returned score is the shield
        // part alone.
        game.weightageOne = 0;
        game.weightageTwo = 1;
        game.c1 = 5;
        game.initialShieldPower = 5;
        game.i_asteroidMissedCount = dodged;
        game.numFortyFiveTurns = (uint)turns45;
        game.numNintyTurns = (uint)turns90;
        game.numOneThreeFiveTurns = 1;
        game.numOneEightyTurns = 7;
        Assert.Equal(shieldPart, game.GetBehaviourScore(shieldAtEnd), 4);
    }

    [Fact]
    public void Every_gem_without_a_hit_gives_a_full_game_score_share()
    {
        using var kit = Open(out var game);
        game.LevelInit();
        for (int i = 0; i < game.numPickups; i++) game.PickupItem();
        game.CalculateBehaviourScore();
        Assert.Equal(100f, game.behaviourGameScore);
        Assert.Equal(game.increment * game.numPickups, game.maxGameScore);
    }

    /// <summary>
    /// Levels 3 and 10 lie on either side of the switch to the other gem pool, which comes in at
    /// level 10.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    public void The_counter_shows_the_gem_the_level_drops_and_a_collected_gem_shows_its_points_at_the_ship_and_the_counter(int level)
    {
        using var kit = new GameKit(BrainTrainingActivity_Zarev360.SceneName, new GameKit.Options { WithModule = true, Level = level, LevelTable = null });
        var game = kit.ActivityAs<BrainTrainingActivity_Zarev360>();
        kit.StartPlay();
        Assert.Equal(level, game.level);
        var pool = level >= 10 ? BrainTrainingActivity_Zarev360.GemPoolLevel10 : BrainTrainingActivity_Zarev360.GemPool;
        var falling = ObjectPoolHandler.Of(game)!.poolObjects.Single(p => p.poolType == pool).prefabObject!.GetComponent<SpriteRenderer>()!;
        Assert.Same(falling.sprite, game.gemIcon!.sprite);
        Assert.Equal(game.pickupColors[BrainTrainingActivity_Zarev360.Band(level)], game.gemIcon.color);

        // Moves the ship off its starting place, so a remark shown at a fixed spot would fail the
        // distance check below.
        game.ship!.transform.position = new Vector3(2, -1.5f, 0);
        game.PickupItem();
        // The remark at the ship stands where the game's camera draws the ship.
        var shipOnScreen = (Vector2)game.gameCamera!.WorldToScreenPoint(game.ship!.transform.position);
        var remark = EngineObject.FindObjectsOfType<FloatingRemarkUI>().Single(r => r.gameObject.activeInHierarchy);
        Assert.True(Vector2.Distance(shipOnScreen, remark.transform.position) < 2, "The remark stands at " + remark.transform.position + ", the ship at " + shipOnScreen + ".");
        kit.Run(0.2);
        Assert.True(kit.host.IsTextVisible("+" + game.increment), "The gem's points did not show at the counter.");
    }

    [Fact]
    public void A_replay_in_the_same_scene_starts_from_a_clean_field()
    {
        using var kit = Open(out var game);
        kit.StartPlay();
        // Waits until there is something to clean up, a fallen object and a turned field; a reset
        // of an untouched field would prove nothing.
        Assert.True(kit.RunUntil(() => game.asteroidHolder!.childCount > 0 && game.displayedAngle != 0, 60), "Nothing fell and nothing turned.");
        game.ship!.OnContact(Rock("Asteroid"));
        game.PickupItem();
        game.gameOver = true;
        Assert.True(kit.RunUntil(() => kit.State == Tressil.BrainTrainingActivityFSMModule.State.Results, 20), "The level never reached its results.");
        // True if either button can be found by name, so the check behind the results demands that
        // both are gone.
        bool Steering() => GameObject.Find(Zarev360Scene.LeftButtonName) is not null || GameObject.Find(Zarev360Scene.RightButtonName) is not null;
        Assert.False(Steering(), "The steering buttons stay on screen behind the results.");

        game.ChangeState(Tressil.BrainTrainingActivityFSMModule.State.Start);
        kit.Run(0.1);
        Assert.True(Steering(), "The steering buttons did not come back for the replay.");
        // One tuple holds the whole reset, so a failure shows all six values together. The shield
        // is back at 5 and the holder is empty.
        Assert.Equal((0, 0, 0, 0, 5, false), (game.i_pickedCount, game.i_collisionCount, game.sessionScore, game.asteroidHolder!.childCount, game.ship.shieldPower, game.gameOver));
        Assert.Equal(0f, game.ship.transform.parent!.localEulerAngles.z, 3);
        Assert.Equal(Vector3.zero, game.ship.transform.localPosition);
        Assert.Equal(game.numPickups, game.pickupCounter);
    }

    [Theory]
    [InlineData(Zarev360Scene.LeftButtonName, -1)]
    [InlineData(Zarev360Scene.RightButtonName, 1)]
    public void Holding_an_arrow_button_on_the_screen_steers_the_ship_until_it_is_let_go(string button, int side)
    {
        using var kit = Open(out var game);
        kit.StartPlay();
        var ship = game.ship!;
        var at = Engine.Hosts.HeadlessHost.ScreenCentreOf(kit.host.Find(button));
        var hit = Engine.UI.UITraversal.Raycast(at).gameObject;
        // Makes sure that nothing covers the button at its centre; otherwise the press below would
        // land elsewhere and the steering check would mislead.
        Assert.True(hit is not null && hit.transform.IsChildOf(kit.host.Find(button).transform), "A press on the button hits " + (hit?.name ?? "nothing") + ".");
        Input.SetMousePosition(at);
        Input.SetMouseButton(0, true);
        kit.Run(0.3);
        float held = ship.transform.localPosition.x;
        Assert.Equal(side, Math.Sign(held));
        Input.SetMouseButton(0, false);
        kit.Run(0.3);
        // The ship must stay where it was on release; a button that missed the release would keep
        // it moving.
        Assert.Equal(held, ship.transform.localPosition.x, 3);
    }

    /// <summary>
    /// At speed 1, half a second moves the ship 0.5, while ten seconds would carry it to 10 and are
    /// cut off at 2.5.
    /// </summary>
    [Theory]
    // Right wins when both are held; the ship stops exactly on a limit.
    [InlineData(true, true, 0.5f, 0.5f)]
    [InlineData(true, false, 10f, -2.5f)]
    [InlineData(false, true, 10f, 2.5f)]
    public void The_ship_moves_between_its_limits(bool left, bool right, float seconds, float x)
    {
        using var kit = Open(out var game);
        var ship = game.ship!;
        ship.hspeed = 1;
        ship.moveLeft = left;
        ship.moveRight = right;
        ship.Move(seconds);
        Assert.Equal(x, ship.transform.localPosition.x, 4);
    }

    [Fact]
    public void Up_and_down_keep_the_ship_between_the_heights_of_its_limits()
    {
        using var kit = Open(out var game);
        var ship = game.ship!;
        // The two limits also carry the heights: the left one's y is the floor at -0.5 and the
        // right one's the ceiling at 1.
        ship.leftLimit!.localPosition = new Vector3(-2.5f, -0.5f, 0);
        ship.rightLimit!.localPosition = new Vector3(2.5f, 1f, 0);
        ship.moveRight = true;
        ship.moveUp = true;
        ship.Move(3);
        Assert.Equal(new Vector2(2.5f, 1f), (Vector2)ship.transform.localPosition);
        ship.moveUp = false;
        ship.moveDown = true;
        ship.Move(5);
        Assert.Equal(-0.5f, ship.transform.localPosition.y, 4);
    }
}

public class ScoreAnimTests
{
    [Fact]
    public void A_shown_score_rises_grows_and_fades_then_waits_invisible_where_it_began()
    {
        using var host = new Engine.Hosts.HeadlessHost();
        var canvas = Engine.UI.UIFactory.Canvas("Canvas");
        var label = Engine.UI.UIFactory.Label("Score", canvas.transform, "", 30, Color.white);
        var rect = (RectTransform)label.transform;
        // A start away from zero makes the return to it at the end distinguishable from a reset to
        // the origin.
        rect.anchoredPosition = new Vector2(10, 20);
        var anim = label.gameObject.AddComponent<ScoreAnim>();
        var group = label.GetComponent<Engine.UI.CanvasGroup>()!;
        host.Step();
        Assert.Equal(0f, group.alpha);

        anim.UpdateText("+10");
        // Read before any frame has run, so these are the values UpdateText sets itself.
        Assert.Equal(("+10", 1f, 0.3f, false), (label.text, group.alpha, label.transform.localScale.x, anim.done));
        host.StepSeconds(0.25f);
        Assert.True(rect.anchoredPosition.y > 20 && label.transform.localScale.x > 0.3f && group.alpha < 1);
        // Paused time holds it where it is.
        Time.timeScale = 0;
        var held = rect.anchoredPosition;
        host.Step(3);
        Assert.Equal(held, rect.anchoredPosition);
        // Time has to flow again before the last loop, whose 2.5 seconds carry the animation to
        // its end.
        Time.timeScale = 1;
        for (int i = 0; i < 10; i++) host.StepSeconds(0.25f);
        Assert.Equal((true, 0f, new Vector2(10, 20), 1f), (anim.done, group.alpha, rect.anchoredPosition, label.transform.localScale.x));
    }
}
