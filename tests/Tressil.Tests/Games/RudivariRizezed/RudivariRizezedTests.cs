/*
 * Checks the junction game by opening it in a simulated host, putting it into an exact state and
 * comparing its counters, times and scores with worked values. Tests get a kit and the game from
 * Open, which holds back the level's own traffic, then place cars and people by hand or call the
 * spawning directly. Time moves only when the kit runs frames, so a step that needs the game to
 * react is followed by Frames or RunUntil. Game state lives in the opened kit, which the calling
 * test owns and disposes, and a test needing a second game opens a second kit.
 */
using Engine;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.RudivariRizezedHelper;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

/// <summary>The junction game's rules: spawn phases, lights, patience, lives, the junction, crossings and the scores.</summary>
public class RudivariRizezedTests
{
    /// <summary>
    /// Simulated seconds per frame. The time tolerances below allow for a frame or two of this
    /// length, so a larger step would need wider ones.
    /// </summary>
    const double Frame = 0.05;

    /// <summary>The game at a level, in Play, with every road and crossing held back so a test places its own cars and people.</summary>
    static GameKit Open(int level, out BrainTrainingActivity_RudivariRizezed game, bool play = true)
    {
        // Levels differ in what they hold: tests here take level 5 when they need a pedestrian
        // crossing or a two-lane road, and level 1 for cars alone.
        var kit = new GameKit(BrainTrainingActivity_RudivariRizezed.SceneName, new GameKit.Options { WithModule = true, ActivityID = "211", Level = level });
        game = kit.ActivityAs<BrainTrainingActivity_RudivariRizezed>();
        // The start thresholds are raised out of reach before play begins, so no frame of play
        // runs with the level's own values. A test that wants walkers to come sets its lane's
        // threshold back to 0.
        foreach (var road in game.roadManager!.currentRoads) road.carsCountStart = int.MaxValue;
        foreach (var lane in game.roadManager.currentPedestrianLanes) lane.pedestrianCountStart = int.MaxValue;
        if (play) kit.StartPlay();
        return kit;
    }

    /// <summary>Times within a frame or two of the expected ones.</summary>
    static void Near(double[] expected, IEnumerable<double> actual, double within = 0.15)
    {
        // The sequence is copied once because it is read several times below, including for the
        // failure message.
        var got = actual.ToArray();
        // The lengths are compared first because Zip stops at the shorter sequence, so a missing
        // or surplus event would otherwise go unnoticed.
        Assert.True(expected.Length == got.Length && expected.Zip(got).All(p => Math.Abs(p.First - p.Second) <= within),
            "Expected about " + string.Join(", ", expected) + " but got " + string.Join(", ", got.Select(g => g.ToString("F2", System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// Runs whole frames of the game; with seconds equal to Frame it advances a single frame, which
    /// the sampling loops rely on.
    /// </summary>
    static void Frames(GameKit kit, double seconds) => kit.Run(seconds, Frame);

    /// <summary>A car of the road's first lane standing on the grass in view, away from every sensor.</summary>
    static Car ParkedCar(BrainTrainingActivity_RudivariRizezed game, float patience)
    {
        // The car is taken straight from the pool and marked obstructed by hand, so its waiting
        // time grows without a red light or another car in front of it.
        var car = game.roadManager!.currentRoads[0].SpawnPool[0];
        car.waitingTime = patience;
        car.gameObject.SetActive(true);
        car.transform.position = new Vector3(6, 3, 0);
        car.isObstructed = true;
        return car;
    }

    // ---- phases ---------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(20, new[] { 12, 6, 5 })]
    [InlineData(10, new[] { 6, 3, 2 })]
    [InlineData(40, new[] { 25, 13, 10 })]
    public void Phase_triggers_run_from_the_highest_remaining_count_down(int goal, int[] expected) =>
        Assert.Equal(expected, BrainTrainingActivity_RudivariRizezed.PhaseTriggers(goal));

    /// <summary>
    /// Counts the remaining cars down by hand from 19 to 4 and calls the progress check after each
    /// step, so no car has to be driven across.
    /// </summary>
    [Fact]
    public void With_20_cars_the_phases_step_as_the_remaining_cars_reach_12_6_and_5()
    {
        using var kit = Open(1, out var game);
        game.levelParameters.carGoal = 20;
        game.levelParameters.phase1Min = 1.0f;
        game.levelParameters.phase2Min = 0.8f;
        game.levelParameters.phase3Min = 0.6f;
        // For a goal of 20 the triggers are 12, 6 and 5. The index and the factor are put back to
        // the first phase with them, since opening the level had set them for its own goal.
        game.phasingTrigger = BrainTrainingActivity_RudivariRizezed.PhaseTriggers(20);
        game.currentPhasingTrigger = 0;
        game.currentPhasingMin = 1.0f;
        // One pedestrian still to cross keeps the two goals from both being met during the
        // countdown.
        game.pedestriansToCross = 1;
        var seen = new List<(int left, int index, float factor)>();
        for (int left = 19; left >= 4; left--)
        {
            game.carsToCross = left;
            game.CheckRoundProgress();
            seen.Add((left, game.currentPhasingTrigger, game.currentPhasingMin));
        }
        // The first crossings keep phase 1; the index steps at 12 left, phase 2 comes at 6 and phase 3 at 5.
        Assert.All(seen.Where(s => s.left > 12), s => Assert.Equal((0, 1.0f), (s.index, s.factor)));
        Assert.All(seen.Where(s => s.left is <= 12 and > 6), s => Assert.Equal((1, 1.0f), (s.index, s.factor)));
        // Index and factor do not move together: the index goes from 1 to 2 at 6 cars left and
        // stays there at 5, where only the factor drops, from 0.8 to 0.6.
        Assert.Equal((2, 0.8f), (seen.Single(s => s.left == 6).index, seen.Single(s => s.left == 6).factor));
        Assert.All(seen.Where(s => s.left <= 5), s => Assert.Equal((2, 0.6f), (s.index, s.factor)));
    }

    // ---- lights and their usefulness --------------------------------------------------------------------------------

    [Theory]
    // Switched and switched back with nobody helped in between: one useless switch.
    [InlineData(false, 1)]
    // A pedestrian waiting meanwhile makes the switch useful.
    [InlineData(true, 0)]
    public void A_switch_undone_with_nobody_served_in_between_is_useless(bool pedestrianWaits, int useless)
    {
        // Both cases switch the same light twice; only the person standing at the crossing
        // differs.
        using var kit = Open(5, out var game);
        var lane = game.roadManager!.currentPedestrianLanes[0];
        var light = game.roadManager.currentJunctions[0].trafficLight!;
        if (pedestrianWaits)
        {
            // Active but not crossing is what makes this person count as waiting; no spawn or walk
            // is needed.
            var p = lane.spawnPool[0];
            p.gameObject.SetActive(true);
            p.isCrossing = false;
        }
        // Frames run between the two switches so that the game has time in which somebody could be
        // served before the light goes back.
        light.Switch();
        Frames(kit, 0.5);
        light.Switch();
        Frames(kit, 0.2);
        // Both switches are counted in either case, but an undone pair adds one useless click, not
        // two.
        Assert.Equal(2, game.i_ClickedCounter);
        Assert.Equal(2, game.totalCarTrafficLightSwitchsCount);
        Assert.Equal(useless, game.i_UselessClicks);
    }

    [Fact]
    public void A_tap_switches_only_the_light_under_it_and_only_in_play()
    {
        // Play is started only after the light and camera are fetched; the tap outside play is
        // made later, in the paused state.
        using var kit = Open(5, out var game, play: false);
        var light = game.roadManager!.currentJunctions[0].trafficLight!;
        var cam = game.roadManager.gameCamera!;
        // Clicks go through the camera to a screen point, so the game's own hit test decides what
        // was tapped, which calling Switch directly would bypass.
        void TapAt(Vector3 world) => kit.host.ClickAt(cam.WorldToScreenPoint(world));
        kit.StartPlay();
        bool start = light.toggle;
        // This is the patch of grass where ParkedCar stands its cars, with no light under it.
        TapAt(new Vector3(6, 3, 0));
        Assert.Equal(start, light.toggle);
        TapAt(light.look!.transform.position);
        Assert.Equal(!start, light.toggle);
        // The count is 1 after two taps, so the tap on the grass was not recorded as a switch
        // either.
        Assert.Equal(1, game.totalCarTrafficLightSwitchsCount);
        game.ChangeState(State.Pause);
        TapAt(light.look.transform.position);
        // The light keeps the state the second tap gave it: a tap during the pause neither
        // switches it nor is saved up.
        Assert.Equal(!start, light.toggle);
    }

    // ---- patience, lives and the end ---------------------------------------------------------------------------------

    [Fact]
    public void A_waiting_car_is_calm_then_pays_growing_penalties_takes_a_life_near_its_end_and_starts_over()
    {
        // Follows one car with a patience of 10 s through two waiting cycles, sampling after every
        // frame, and checks when each penalty and lost life falls.
        using var kit = Open(1, out var game);
        game.levelParameters.scoreDecrement = 2;
        game.levelParameters.PenaltyIncrement = 1;
        game.nextScore = 100;
        var car = ParkedCar(game, 10);
        var penalties = new List<(double at, int value)>();
        var lives = new List<double>();
        double restart = 0;
        float lastWait = 0;
        int lastPenalties = game.waitingPenalty, lastLives = game.levelParameters.playerLives;
        // One frame runs per pass, so t is the play time at the moment of sampling. 22 s reaches
        // past the second lost life, due at about 11 + 9.5 = 20.5 s.
        for (double t = Frame; t < 22; t += Frame)
        {
            Frames(kit, Frame);
            // A waiting time lower than in the last frame means the cycle began again; only the
            // first such drop is kept.
            if (car.currentWaitingTime < lastWait && restart == 0) restart = t;
            lastWait = car.currentWaitingTime;
            // A change in the game's total marks the moment, while the amount is read from the
            // car, which still holds the value just charged.
            if (game.waitingPenalty != lastPenalties) penalties.Add((t, car.currentDeductValue));
            if (game.levelParameters.playerLives != lastLives) lives.Add(t);
            lastPenalties = game.waitingPenalty;
            lastLives = game.levelParameters.playerLives;
        }
        // Calm for 5 s, a penalty as it turns impatient and 3 s later; a life at 9.5 s; a 1 s blink once full at
        // 10 s; then a new cycle whose penalties carry on growing.
        Assert.Equal(new[] { 2, 3, 4, 5 }, penalties.Select(p => p.value));
        // Each of the five blink steps may end a frame late.
        Near(new[] { 11.0 }, new[] { restart }, 0.4);
        // The second cycle is measured from the restart seen, not from 11 s, so the looser timing
        // of the blink does not eat into the tighter tolerance here.
        Near(new[] { 5.0, 8.0, restart + 5, restart + 8 }, penalties.Select(p => p.at));
        Near(new[] { 9.5, restart + 9.5 }, lives);
        // The first penalty equals scoreDecrement and each later one is PenaltyIncrement higher,
        // also across the restart: 2 + 3 + 4 + 5 = 14, leaving 86.
        Assert.Equal(100 - 2 - 3 - 4 - 5, game.nextScore);
        Assert.Equal(State.Play, game.fsm.currentState);
    }

    /// <summary>
    /// Samples the countdown text frame by frame and stops just before the patience of 10 s is used
    /// up, ahead of the blink and restart.
    /// </summary>
    [Fact]
    public void The_car_countdown_shows_the_whole_seconds_left_from_3_9_and_hides_in_the_last_phase()
    {
        using var kit = Open(1, out var game);
        var car = ParkedCar(game, 10);
        var shown = new List<(double left, string text)>();
        for (double t = Frame; t < 9.9; t += Frame)
        {
            Frames(kit, Frame);
            // A hidden text is recorded as empty, so whatever string the inactive object still
            // holds does not count as shown.
            shown.Add((car.waitingTime - car.currentWaitingTime, car.countDownText!.gameObject.activeSelf ? car.countDownText.text : ""));
        }
        // The bands leave out a little time around 3.9 and 0.5 s left, where a change may land a
        // frame early or late.
        Assert.All(shown.Where(s => s.left > 3.95), s => Assert.Equal("", s.text));
        // The number is cut down, not rounded: with 3.8 s left it reads 3.
        Assert.All(shown.Where(s => s.left is < 3.85 and > 3.05), s => Assert.Equal("3", s.text));
        Assert.All(shown.Where(s => s.left < 0.45), s => Assert.Equal("", s.text));
    }

    /// <summary>
    /// The two endings need a game each, because the first one leaves its game in the End state.
    /// </summary>
    [Fact]
    public void Losing_the_last_life_ends_the_play_at_once_and_meeting_both_goals_ends_it_0_4_s_later()
    {
        using (var kit = Open(1, out var game))
        {
            game.levelParameters.playerLives = 1;
            // No frame runs after this call, so the checks below show that the life is taken and
            // the play ended within the call itself.
            game.OutOfPatience();
            Assert.Equal(0, game.levelParameters.playerLives);
            Assert.Equal(1, game.LivesDeducted);
            Assert.Equal(State.End, game.fsm.currentState);
            Assert.False(game.IsPassed());
        }
        using (var kit = Open(1, out var game))
        {
            // One car is missing and the pedestrian goal is already met, so the single CarPassed
            // below completes both.
            game.carsToCross = 1;
            game.pedestriansToCross = 0;
            var car = ParkedCar(game, 8);
            game.roadManager!.currentJunctions[0].CarPassed(car);
            Assert.Equal(0, game.carsToCross);
            // Looking at 0.3 s and again at 0.5 s brackets the delay of 0.4 s: still playing at
            // the first, ended at the second.
            Frames(kit, 0.3);
            Assert.Equal(State.Play, game.fsm.currentState);
            Frames(kit, 0.2);
            Assert.Equal(State.End, game.fsm.currentState);
        }
    }

    // ---- the junction ------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, 2, 0, 0)]
    [InlineData(0, 3, 0, 3)]
    [InlineData(2, 0, 2, 0)]
    public void Both_directions_counted_at_once_are_cleared_on_the_next_frame_of_play(int horizontal, int vertical, int h, int v)
    {
        // The counts are written directly. With 1 and 2 both go to 0, while 0 and 3 or 2 and 0
        // stay, since a count in one direction alone is normal traffic.
        using var kit = Open(1, out var game);
        var junction = game.roadManager!.currentJunctions[0];
        junction.horizontalCars = horizontal;
        junction.verticalCars = vertical;
        Frames(kit, Frame);
        Assert.Equal((h, v), (junction.horizontalCars, junction.verticalCars));
    }

    [Fact]
    public void A_car_driven_through_the_junction_at_green_is_counted_once_and_leaves_no_count_behind()
    {
        // Drives a real spawned car past the sensors, unlike the tests that call CarPassed or set
        // the counts themselves.
        using var kit = Open(1, out var game);
        var road = game.roadManager!.currentRoads.First(r => r.RoadOrientation == Road.CZCR_Orientation.Vertical);
        var junction = game.roadManager.currentJunctions[0];
        // A precondition: with toggle false the vertical road has the green, so the car never
        // needs to stop.
        Assert.False(junction.trafficLight!.toggle);
        // Calling SpawnNext directly sends a car out although the road's start threshold is held
        // out of reach.
        road.SpawnNext(0);
        var car = road.SpawnPool.Single(c => c.gameObject.activeSelf);
        int maxCount = 0;
        // At most 200 frames, which is 10 s of play; if the car never gets across, the check on
        // totalCarsCrossed fails.
        for (int i = 0; i < 200 && game.totalCarsCrossed == 0; i++)
        {
            Frames(kit, Frame);
            // The highest count is kept because the final one is 0 again and could not reveal a
            // car counted twice on its way in.
            maxCount = Math.Max(maxCount, junction.verticalCars);
        }
        Assert.Equal(1, game.totalCarsCrossed);
        Assert.Equal(1, maxCount);
        Assert.Equal((0, 0), (junction.verticalCars, junction.horizontalCars));
        Assert.False(car.Waited);
    }

    // ---- spawning ----------------------------------------------------------------------------------------------------

    [Fact]
    public void The_spawn_index_passes_over_cars_still_driving_and_a_full_lane_spawns_nothing()
    {
        // Leaves one free car in a two-lane road's pool, then checks that the search finds it and
        // that the next call finds none.
        using var kit = Open(5, out var game);
        var road = game.roadManager!.currentRoads.First(r => r.RoadLaneDirection.Length == 2);
        var pool = road.SpawnPool;
        // Every car but the third is out on the road (far from the spawn point).
        for (int i = 0; i < pool.Count; i++)
            if (i != 2)
            {
                pool[i].gameObject.SetActive(true);
                pool[i].transform.position = new Vector3(6, 3 + i * 0.01f, 0);
            }
        // Starting at the last slot makes the search wrap round to 0 and pass the busy cars 0 and
        // 1 before it settles on 2.
        road.currentSpawnIndex[0] = pool.Count - 1;
        int spawned = game.totalCarSpawned;
        road.SpawnNext(0);
        Assert.Equal(2, road.currentSpawnIndex[0]);
        Assert.Equal(spawned + 1, game.totalCarSpawned);
        Frames(kit, Frame);
        // The third car is now out as well, so the pool has no free car and the spawn total must
        // stay where it was.
        road.SpawnNext(0);
        Assert.Equal(spawned + 1, game.totalCarSpawned);
    }

    /// <summary>The cars of every lane (their pictures in pool order) and the pedestrians of every crossing (picture, spot, side).</summary>
    static List<string> Cast(BrainTrainingActivity_RudivariRizezed game) =>
        game.roadManager!.currentRoads.SelectMany(r => r.AllCars()).Select(c => c.thisRenderer?.sprite?.name ?? "")
            .Concat(game.roadManager.currentPedestrianLanes.SelectMany(l => l.spawnPool)
                .Select(p => p.look?.sprite?.name + " " + p.transform.localPosition + " " + p.transform.localScale.x))
            .ToList();

    /// <summary>
    /// Opens the level twice without starting play, as the pools are already filled by then, and
    /// compares what they hold in order.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void With_one_seed_every_opening_of_a_level_fills_its_lanes_with_the_same_cars_and_pedestrians(int level)
    {
        // The pools hand out copies of several cars and people at random: from the game's seeded source, or a
        // seeded play would not replay.
        List<string> first;
        using (var kit = Open(level, out var game, play: false)) first = Cast(game);
        using (var kit = Open(level, out var game, play: false)) Assert.Equal(first, Cast(game));
        // Guards the comparison above: if the pools held one picture throughout, two openings
        // would match whatever the random source did.
        Assert.True(first.Distinct().Count() > 2, "The lanes hold a single kind of car and pedestrian: " + string.Join(", ", first));
    }

    [Fact]
    public void With_one_seed_the_sparkles_of_a_crossing_burst_alike()
    {
        // Each burst comes from a newly opened game, so both start from the same point of the
        // seeded source.
        static List<(Vector3 at, float lifetime)> Burst()
        {
            using var kit = Open(1, out var game);
            game.SpawnParticles(Vector3.zero);
            Frames(kit, Frame);
            // Single also checks that exactly one particle system under the road manager has live
            // sparkles.
            var sparkles = game.roadManager!.GetComponentsInChildren<ParticleSystem>().Single(p => p.particleCount > 0);
            return sparkles.Particles.Select(p => (p.position, p.lifetime)).ToList();
        }
        var first = Burst();
        // Two empty lists would be equal too, so the first must hold something for the comparison
        // to mean anything.
        Assert.NotEmpty(first);
        Assert.Equal(first, Burst());
    }

    /// <summary>
    /// Runs once for each lane of a two-lane road, because each lane has its own pool and its own
    /// spawn point to check.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Neither_lane_spawns_onto_a_car_standing_at_its_spawn_point(int lane)
    {
        using var kit = Open(5, out var game);
        var road = game.roadManager!.currentRoads.First(r => r.RoadLaneDirection.Length == 2);
        var pool = lane == 0 ? road.SpawnPool : road.SpawnPool_2;
        var standing = pool[0];
        // The car is only switched on, not moved, so it stands where its lane sends cars out.
        standing.gameObject.SetActive(true);
        Frames(kit, Frame);
        Assert.NotNull(road.SpawnBlocked(lane));
        int spawned = game.totalCarSpawned;
        road.SpawnNext(lane);
        Assert.Equal(spawned, game.totalCarSpawned);
        // The standing car is still the only active one in the pool, so the refused spawn did not
        // switch on another.
        Assert.Equal(1, pool.Count(c => c.gameObject.activeSelf));
    }

    /// <summary>
    /// Lets time pass before the layout is started again, so a first spawn time counted from zero
    /// instead of from now would show.
    /// </summary>
    [Fact]
    public void The_first_pedestrian_comes_one_interval_after_the_layout_starts_whatever_the_clock_says()
    {
        using var kit = Open(5, out var game, play: false);
        var lane = game.roadManager!.currentPedestrianLanes[0];
        lane.pedestrianCountStart = 0;
        // Used as a time in seconds: the wait before the first pedestrian.
        float max = game.levelParameters.maxPedSpawnRate;
        // Running past one whole interval makes the clock larger than max, so a spawn time of just
        // max would already lie in the past.
        Frames(kit, max + 2);
        // Starts the layout anew in steps: clear the old one, show this level's roads, set their
        // parameters, then let the road run.
        game.roadManager.Reset();
        game.roadManager.RoadLayouts[game.levelParameters.roadType].SetActive(true);
        game.roadManager.InitializeRoadParameters(game.levelParameters.roadType);
        game.roadManager.startRoad = true;
        // Set again after the parameters were initialized, so that the lane is free to spawn
        // whatever threshold that step gave it.
        lane.pedestrianCountStart = 0;
        Assert.Equal(Time.time + max, lane.nextSpawnTime, 3);
        kit.StartPlay();
        float start = Time.time;
        Assert.True(kit.RunUntil(() => game.totalPedSpawned > 0, max + 5));
        Assert.InRange(Time.time - start, max - 3.5, max + 0.2);
    }

    /// <summary>
    /// Setting the slider's value is enough to update the label and the cars: 60 / 20 gives a move
    /// speed of 3.
    /// </summary>
    [Fact]
    public void The_speed_slider_sets_every_car_of_its_road_to_a_twentieth_of_the_limit()
    {
        using var kit = Open(10, out var game);
        var road = game.roadManager!.currentRoads.Single(r => r.speedSlider is not null);
        Assert.Equal((game.levelParameters.minCarSpeed, game.levelParameters.maxCarSpeed), (road.speedSlider!.minValue, road.speedSlider.maxValue));
        road.speedSlider.value = 60;
        Assert.Equal("60 km/h", road.speedSliderText!.text);
        Assert.All(road.AllCars(), c => Assert.Equal(3f, c.moveSpeed, 4));
    }

    // ---- pedestrians ---------------------------------------------------------------------------------------------------

    [Theory]
    // Hit while crossing: the crossing's count goes down with it, so the crossing lets cars through again.
    [InlineData(true, 0)]
    // Hit while waiting at the roadside: the count is left as it was.
    [InlineData(false, 0)]
    public void A_pedestrian_hit_by_a_car_leaves_the_crossing_count(bool crossing, int countAfter)
    {
        using var kit = Open(5, out var game);
        var lane = game.roadManager!.currentPedestrianLanes[0];
        var p = lane.spawnPool[0];
        // With toggle false people may walk, so the light is set to agree with what the pedestrian
        // is doing.
        lane.pedestrianLight!.toggle = !crossing;
        p.gameObject.SetActive(true);
        // The pedestrian was switched on without the lane's spawning, so the lane's count of
        // people out is set by hand for the hit to bring back to 0.
        lane.enabledPedCount = 1;
        if (crossing)
        {
            p.isCrossing = true;
            p.BeginCrossing();
        }
        else p.BeginWaiting();
        // The crossing count is read only after these frames, which give the lane time to register
        // a walker who has set off.
        Frames(kit, 0.2);
        Assert.Equal(crossing ? 1 : 0, lane.pedestrianCrossingCount);
        // Taken just before the hit, to show that it changes neither score nor lives and does not
        // count as a crossing.
        int score = game.nextScore, lives = game.levelParameters.playerLives, crossed = game.totalPedCrossed;
        p.HitByCar();
        Assert.Equal(countAfter, lane.pedestrianCrossingCount);
        Assert.False(p.gameObject.activeSelf);
        Assert.Equal(0, lane.enabledPedCount);
        Assert.Equal((score, lives, crossed), (game.nextScore, game.levelParameters.playerLives, game.totalPedCrossed));
    }

    [Theory]
    // Sent out while people may walk: crosses at once and earns the full reward.
    [InlineData(false, 10)]
    // Held at a red walk light first: earns the smaller reward once let across.
    [InlineData(true, 5)]
    public void A_pedestrian_that_had_to_wait_earns_the_smaller_reward(bool red, int reward)
    {
        // Lets the lane send out its own pedestrian and follows it across, once with the walk
        // light open from the start and once after a wait.
        using var kit = Open(5, out var game);
        var lane = game.roadManager!.currentPedestrianLanes[0];
        lane.pedestrianCountStart = 0;
        lane.pedestrianLight!.toggle = red;
        // A spawn time of 0 is already past, so the pedestrian comes without the usual interval.
        lane.nextSpawnTime = 0;
        Assert.True(kit.RunUntil(() => game.totalPedSpawned == 1, 2));
        if (red)
        {
            // One second at the red walk light makes this a real wait; nobody may have crossed
            // before the light is opened.
            Frames(kit, 1);
            Assert.Equal(0, game.totalPedCrossed);
            lane.pedestrianLight.toggle = false;
        }
        // Read before the crossing ends, so the differences below belong to this one pedestrian.
        int before = game.nextScore, left = game.pedestriansToCross;
        Assert.True(kit.RunUntil(() => game.totalPedCrossed == 1, 10));
        Assert.Equal(before + reward, game.nextScore);
        Assert.Equal(left - 1, game.pedestriansToCross);
        Assert.Equal(0, lane.pedestrianCrossingCount);
    }

    // ---- scores ------------------------------------------------------------------------------------------------------

    static void Played(BrainTrainingActivity_RudivariRizezed game, int carsSpawned, float carWait, int pedsSpawned, float pedWait, int carsCrossed, int pedsCrossed)
    {
        // Writes the totals a finished play would have gathered, so the score can be checked
        // without playing one.
        game.totalCarSpawned = carsSpawned;
        game.totalCarWaitTime = carWait;
        game.totalPedSpawned = pedsSpawned;
        game.totalPedWaitTime = pedWait;
        game.totalCarsCrossed = carsCrossed;
        game.totalPedCrossed = pedsCrossed;
    }

    /// <summary>
    /// When one kind was sent out, its average wait counts for both: 8 / 4 = 2 s gives 0.5 + 0.25 x
    /// 2 x 0.9^2 = 0.905, so 90. In the case with cars only, the average of 0.5 s enters as the
    /// exponent 1; 0.5 itself would give 97.
    /// </summary>
    [Theory]
    // 3 s average wait for both kinds, both crossed: 0.5 + 0.25 x (0.9^3 + 0.9^3) = 0.8645.
    [InlineData(10, 30f, 4, 12f, 5, 2, 86, 3f)]
    // Only pedestrians sent out: the car average is 0 rather than a division by zero; the pedestrians' average is the statistic.
    [InlineData(0, 0f, 4, 8f, 0, 2, 90, 2f)]
    // Only cars: 1 x 0.5 + 0.25 x 2 x 0.9^1.
    [InlineData(5, 2.5f, 0, 0f, 5, 0, 95, 0.5f)]
    [InlineData(0, 0f, 0, 0f, 0, 0, 0, 0f)]
    public void The_multitask_score_weighs_the_kinds_crossed_and_the_average_waits(int cars, float carWait, int peds, float pedWait, int carsCrossed, int pedsCrossed, int expected, float averageWait)
    {
        using var kit = Open(5, out var game);
        Played(game, cars, carWait, peds, pedWait, carsCrossed, pedsCrossed);
        game.CalculateBehaviourScore();
        Assert.Equal(expected, game.behaviourMultitaskScore);
        Assert.Equal(averageWait, game.statistics2, 3);
        // Matters most for the case with nobody sent out, where a division by zero would leave a
        // value that is not a number.
        Assert.True(float.IsFinite(game.behaviourScore));
    }

    /// <summary>
    /// Works the expected score out from the game's own weights, so the test checks the terms and
    /// not the weight values.
    /// </summary>
    [Theory]
    // No switch at all: nothing useless; 4 of the level's cars across.
    [InlineData(0, 0, 0)]
    // 10 switches for 4 cars: 2.5 switches a car, a negative second term; 5 for 4 gives 1.25.
    [InlineData(10, 0, 0)]
    [InlineData(5, 0, 0)]
    // One of three lives lost counts a third, all three count fully.
    [InlineData(0, 0, 1)]
    [InlineData(0, 0, 3)]
    // Two useless switches of four.
    [InlineData(4, 2, 0)]
    public void The_decision_score_takes_shares_as_fractions(int switches, int useless, int livesLost)
    {
        using var kit = Open(5, out var game);
        var p = game.levelParameters;
        // Four cars count as crossed because the remaining number is four below the goal; no
        // pedestrian has crossed.
        game.carsToCross = p.carGoal - 4;
        game.pedestriansToCross = p.pedGoal;
        game.totalCarTrafficLightSwitchsCount = switches;
        game.i_ClickedCounter = switches;
        game.i_UselessClicks = useless;
        p.playerLives = game.LivesAtStart - livesLost;
        game.CalculateBehaviourScore();
        var w = game.decisionWeights;
        // Without a switch the useless share is 0, which avoids 0 / 0 and gives the first term its
        // full weight.
        float u = switches == 0 ? 0 : (float)useless / switches;
        // Switches per car crossed count only when there are more switches than the 4 cars: 10
        // gives 2.5 and a factor of 1 - 2.5 = -1.5, while 4 gives 0 and the full weight.
        float cs = switches > 4 ? switches / 4f : 0;
        float cp = 4f / p.carGoal;
        float ll = (float)livesLost / game.LivesAtStart;
        // The weights w[2] and w[4] are added whole because the terms they belong to come to 1 in
        // all these cases.
        float d = w[0] * (1 - u) + w[1] * (1 - cs) + w[2] + w[3] * cp + w[4] + w[5] * (1 - ll);
        Assert.Equal((int)(d * 100), game.behaviourDecisionScore);
        // This statistic is the useful share in percent: two useless switches of four give 50.
        Assert.Equal((1 - u) * 100, game.statistics1, 3);
    }

    /// <summary>
    /// Level 1 has no pedestrian row in its results and level 5 has one; the behaviour keys are the
    /// same for both.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(5, true)]
    public void Results_and_the_record_carry_the_game_stats_and_the_13_behaviour_keys(int level, bool pedestrianRow)
    {
        using var kit = Open(level, out var game);
        // The score is calculated first, as the results and the record below report figures it
        // works out, such as the share of useful switches.
        game.CalculateBehaviourScore();
        var factors = game.CreateGameScoreFactors();
        Assert.Equal(pedestrianRow
            ? new[] { "GameStat_VehCrossing", "GameStat_PedCrossing", "GameStat_Penalty", "GameStat_Lives" }
            : new[] { "GameStat_VehCrossing", "GameStat_Penalty", "GameStat_Lives" }, factors.Select(f => f.Key));
        var info = game.CreateBehaviourInfo();
        // The first two entries of the record are passed over; the other 13 must match in order as
        // well as in name.
        Assert.Equal(new[] { "Speed_Of_Processing", "Vehicle_Crossings", "Pedestrian_Crossings", "Waiting_Penalty", "Lives_Deducted", "Pct_Of_Useful_Switches",
            "Average_Wait_Time", "Number_Of_Traffic_Light_Switches", "Number_Of_Pedestrian_Light_Switches", "Total_Wait_Time_For_Cars",
            "Total_Wait_Time_For_Pedestrians", "Number_Of_Traffic_Light", "Total_Time_Taken" }, info.Select(i => i.Key).Skip(2));
        // No light was switched, so all switches count as useful. The cast also requires the
        // stored value to be a float, just as the next one requires an int.
        Assert.Equal(100f, (float)info["Pct_Of_Useful_Switches"]!);
        // One light for the junction and one for each pedestrian lane.
        Assert.Equal(1 + game.pedestrianLanes.Count, (int)info["Number_Of_Traffic_Light"]!);
    }
}
