/*
 * Checks the flower game's scoring formulas as plain functions, then its board building, screen
 * layout and play through a headless scene. The board test writes a round's settings into the game
 * and calls its set-up directly, whereas the play tests tap the screen and read the game's
 * counters afterwards. Garden is the shared way in: it opens the scene, starts play and waits for
 * planting, so its user can pick a seed and tap a plot at once. The tests that go past planting
 * tap seeds into the plots first, then wait for the state that follows.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.FlowerGarden;
using Tressil.Tests.Training;
using LEVELSTATE = Tressil.BrainTrainingActivity_FlowerGarden.LEVELSTATE;
using SoilType = Tressil.BrainTrainingActivity_FlowerGarden.SoilType;

namespace Tressil.Tests.Games;

public class FlowerGardenTests
{
    const string Scene = FlowerGardenScene.SceneName;

    /// <summary>
    /// The rows fit (p1 * watered / water + p2 * plots) / (p1 + p2 * plots), so the board's part
    /// counts in full whatever was watered. In the second row p2 * plots is 0.1 * 6 = 0.6 and half
    /// the water was given, hence (0.5 + 0.6) / 1.6 = 0.6875.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 2, 2, 6, 1f)] // every marked plot watered
    [InlineData(1f, 0.1f, 1, 2, 6, (1f * 0.5f + 0.6f) / 1.6f)]
    [InlineData(1f, 0.1f, 0, 0, 4, 1f)] // nothing to water counts as all watered
    [InlineData(0f, 0f, 0, 2, 4, 0f)] // weights of 0: 0, not 0/0
    public void The_memory_share_weighs_the_watering_against_the_board(float p1, float p2, int watered, int water, int plots, float expected) =>
        Assert.Equal(expected, BrainTrainingActivity_FlowerGarden.MemoryShare(p1, p2, watered, water, plots), 4);

    /// <summary>
    /// Three right of six is 0.5, which four plots with a choice raise to its square root, 0.7071.
    /// Without plots the share is 0, where a plain division would give NaN.
    /// </summary>
    [Theory]
    [InlineData(2f, 6, 6, 2, 1f)]
    [InlineData(2f, 3, 6, 0, 0.5f)] // no choice of seeds: the plain share
    [InlineData(2f, 3, 6, 4, 0.7071f)] // (0.5)^(4/8): plots with a choice of seeds soften a miss
    [InlineData(2f, 0, 0, 0, 0f)]
    public void The_decision_share_is_the_share_of_right_seeds_softened_by_choices(float p3, int right, int plots, int twoSeed, float expected) =>
        Assert.Equal(expected, BrainTrainingActivity_FlowerGarden.DecisionShare(p3, right, plots, twoSeed), 3);

    /// <summary>
    /// Compared without a tolerance, so the method has to return these rounded figures themselves:
    /// 2f / 3 would fail against 0.666f.
    /// </summary>
    [Theory]
    [InlineData(2, 0.666f)]
    [InlineData(3, 0.666f)]
    [InlineData(4, 0.5f)]
    [InlineData(5, 0.4f)]
    [InlineData(6, 0.333f)]
    [InlineData(9, 0.333f)] // a side the table should never hold still leaves the bed visible
    public void The_bed_shrinks_with_the_larger_board_side(int side, float scale) =>
        Assert.Equal(scale, BrainTrainingActivity_FlowerGarden.BedScale(side));

    /// <summary>
    /// The rows reach the generator's extremes: every plot wet (2 by 2 with water 4), no water at
    /// all, and a bed of 36 plots with 10 to water. Where the last two figures are equal, they fix
    /// how many soils each seed suits.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int> Boards() => new()
    {
        // columns, rows, soils, seeds, water, fewest soils a seed suits, most
        { 2, 2, 2, 2, 1, 1, 1 },
        { 3, 2, 3, 3, 2, 1, 1 },
        { 4, 3, 5, 5, 4, 1, 2 },
        { 4, 3, 5, 5, 0, 2, 2 },
        { 2, 2, 4, 4, 4, 1, 2 },
        { 6, 6, 6, 6, 10, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_board_gives_each_plot_a_seed_that_suits_it(int columns, int rows, int soils, int seeds, int water, int min, int max)
    {
        using var kit = new GameKit(Scene);
        var game = kit.ActivityAs<BrainTrainingActivity_FlowerGarden>();
        // One scene serves all 25 seeds, so each pass also checks that ClearLevel took away the
        // board before it: a leftover plot would break the exact count of soilList.
        for (int seed = 0; seed < 25; seed++)
        {
            game.random = new System.Random(seed);
            (game.boardX[0], game.boardY[0], game.numSoilType[0], game.numFlowerType[0], game.waterNeeded[0], game.minSoil[0], game.maxSoil[0]) = (columns, rows, soils, seeds, water, min, max);
            // Rounds count from 1 but the settings arrays from 0, so round 1 plays what was just
            // written at index 0.
            game.curRound = 1;
            game.ClearLevel();
            game.RoundInit();
            int plots = columns * rows;
            Assert.Equal(plots, game.soilList.Count);
            Assert.Equal(BrainTrainingActivity_FlowerGarden.BedScale(Math.Max(columns, rows)), game.soilBedObj!.localScale.x);
            // Laid out 319.05 apart around the bed's centre.
            Assert.Equal(-(columns - 1) * BrainTrainingActivity_FlowerGarden.GAP_X / 2, game.soilList.Min(p => p.transform.localPosition.x), 2);
            // Rows lie evenly about the centre: with two, the top one is half a GAP_Y above it,
            // with three a whole one.
            Assert.Equal((rows - 1) * BrainTrainingActivity_FlowerGarden.GAP_Y / 2, game.soilList.Max(p => p.transform.localPosition.y), 2);
            var shown = game.flowerButtons.Where(f => f.gameObject.activeSelf).ToList();
            Assert.Equal(seeds, shown.Count);
            // One seed is dealt for each plot, with no spares: the counts by kind and the running
            // total both come to 12 on a 4 by 3 board.
            Assert.Equal(plots, game.flowerButtonCount.Sum());
            Assert.Equal(plots, game.clickFlowerCount);
            Assert.All(game.soilList, p => Assert.Contains(shown, f => f.CountedSoils.Contains(p.mySoil)));
            // Fewer kinds of soil than the setting allows may turn up, but not more.
            Assert.InRange(game.soilList.Select(p => p.mySoil).Distinct().Count(), 1, soils);
            Assert.Equal(Math.Min(water, plots), game.soilList.Count(p => p.b_water));
            // Going by its length, noWaterList follows the plots that do need water, not the dry
            // ones.
            Assert.Equal(game.soilList.Count(p => p.b_water), game.noWaterList.Count);
            // Covers the hidden buttons too, so a seed that is not on offer this round must still
            // keep to the range.
            Assert.All(game.flowerButtons, f => Assert.InRange(f.soilLength, min, max));
            if (min != max) Assert.True(game.flowerButtons.Count(f => f.soilLength == 1) <= 4, "More than four seeds suit a single soil.");
            // The arrays share one index per kind of seed, and a kind has an entry in
            // flowerButtonCountList exactly when some of it was dealt.
            for (int j = 0; j < game.flowerButtons.Length; j++)
                Assert.Equal(game.flowerButtonCount[j] > 0, game.flowerButtonCountList[j] is not null);
            // Soils stay hidden until planting.
            Assert.All(game.soilList, p => Assert.Equal(0f, p.soilImage!.color.a));
        }
    }

    [Fact]
    public void The_round_banner_at_its_full_size_lies_on_the_lawn_clear_of_the_seed_shelf()
    {
        using var g = new Garden();
        var kit = g.kit;
        var banner = (RectTransform)g.game.roundBanner!.transform;
        // It grows in from nothing when shown; it is measured where it ends.
        banner.localScale = Vector3.one;
        var on = UITraversal.ScreenRectOf(banner);
        var lawn = UITraversal.ScreenRectOf((RectTransform)kit.host.Find("Lawn").transform);
        var shelf = UITraversal.ScreenRectOf((RectTransform)g.game.seedTool!.transform);
        Assert.True(on.xMin >= lawn.xMin && on.xMax <= lawn.xMax && on.yMin >= lawn.yMin && on.yMax <= lawn.yMax, $"The banner {on} overhangs the lawn {lawn}.");
        // The shelf stands to the right, so the banner's right edge against the shelf's left edge
        // settles it; touching is allowed.
        Assert.True(on.xMax <= shelf.xMin, $"The banner {on} reaches over the seed shelf {shelf}.");
    }

    sealed class Garden : IDisposable
    {
        public readonly GameKit kit = new(Scene);
        public readonly BrainTrainingActivity_FlowerGarden game;

        /// <summary>
        /// Waits for the seed shelf as well as the planting state, since until it shows there is no
        /// seed on screen to tap.
        /// </summary>
        public Garden()
        {
            game = kit.ActivityAs<BrainTrainingActivity_FlowerGarden>();
            kit.StartPlay();
            Assert.True(kit.RunUntil(() => game.IsPlanting() && game.seedTool!.activeSelf, 30), "Planting never began.");
        }

        /// <summary>
        /// Clicks where the object is drawn instead of calling its handler, so its place on screen
        /// is part of what is tested.
        /// </summary>
        public void Tap(Engine.GameObject go) => kit.host.ClickAt(HeadlessHost.ScreenCentreOf(go));

        /// <summary>
        /// Index of the first kind of seed still in stock that does, or does not, suit the plot's
        /// soil. It throws when there is none, and the answer goes stale as stock runs down, so ask
        /// again after each planting.
        /// </summary>
        public int SeedFor(Soil plot, bool suits) =>
            Enumerable.Range(0, game.flowerButtons.Length).First(j => game.flowerButtonCount[j] > 0 && game.flowerButtons[j].CountedSoils.Contains(plot.mySoil) == suits);

        /// <summary>
        /// Takes two taps, the seed and then the plot. The check between them tells a tap that
        /// missed the seed from a plot that refused it.
        /// </summary>
        public void Plant(Soil plot, int seed)
        {
            Tap(game.flowerButtons[seed].gameObject);
            Assert.True(ReferenceEquals(game.selectedObj, game.flowerButtons[seed].gameObject), "selected " + game.selectedObj?.name + " not " + seed + " at " + HeadlessHost.ScreenCentreOf(game.flowerButtons[seed].gameObject));
            Tap(plot.gameObject);
        }

        public void Dispose() => kit.Dispose();
    }

    [Fact]
    public void A_seed_in_an_unsuitable_soil_costs_points_is_used_up_and_leaves_the_plot_free()
    {
        using var g = new Garden();
        var game = g.game;
        // Level 3 without a module: 3 soils, so some seed never suits a given plot.
        var plot = game.soilList.First(p => Enumerable.Range(0, game.flowerButtons.Length).Any(j => game.flowerButtonCount[j] > 0 && !game.flowerButtons[j].CountedSoils.Contains(p.mySoil)));
        // Starting at 50 leaves room for the loss: 50 - 5 = 45 after the wrong seed, then 45 + 10
        // = 55 after the right one.
        game.SetGameScore(50);
        int wrong = g.SeedFor(plot, suits: false), seeds = game.clickFlowerCount, count = game.flowerButtonCount[wrong];
        g.Plant(plot, wrong);
        Assert.Equal((45, false, 1), (game.gameScore, plot.b_planted, game.rd_wrongCount));
        Assert.Equal((seeds - 1, count - 1), (game.clickFlowerCount, game.flowerButtonCount[wrong]));
        int right = g.SeedFor(plot, suits: true);
        g.Plant(plot, right);
        Assert.Equal((55, true, 1), (game.gameScore, plot.b_planted, game.rd_correctSeeds));
        Assert.True(plot.seed!.activeSelf);
        // A planted plot ignores further seeds.
        seeds = game.clickFlowerCount;
        // Any seed in stock will do, because the plot is taken: neither the score nor the number
        // of seeds may move.
        g.Plant(plot, Enumerable.Range(0, game.flowerButtons.Length).First(j => game.flowerButtonCount[j] > 0));
        Assert.Equal((55, seeds), (game.gameScore, game.clickFlowerCount));
    }

    [Fact]
    public void A_seed_in_a_plot_that_needs_water_blooms_when_watered_and_a_second_watering_is_wrong()
    {
        using var g = new Garden();
        var game = g.game;
        var wet = game.soilList.First(p => p.b_water);
        // Walks a copy, so that planting may change soilList without upsetting the loop.
        foreach (var plot in game.soilList.ToList())
            if (!plot.b_planted) g.Plant(plot, g.SeedFor(plot, suits: true));
        // The right seed alone does not make a wet plot b_correct, while a dry one is so as soon
        // as it is planted.
        Assert.False(wet.b_correct);
        Assert.All(game.soilList.Where(p => !p.b_water), p => Assert.True(p.b_correct));
        int bloomedWhenPlanted = game.rd_flowersBloomed;
        // The water tool is already selected when watering begins, so one tap on a plot is enough,
        // unlike the two that planting takes.
        Assert.True(g.kit.RunUntil(() => game.IsWatering() && ReferenceEquals(game.selectedObj, game.waterTool), 10), "Watering never began.");
        int score = game.gameScore;
        g.Tap(wet.gameObject);
        Assert.Equal((score + 10, 1, bloomedWhenPlanted + 1), (game.gameScore, game.rd_correctWater, game.rd_flowersBloomed));
        Assert.True(wet.flowerAnimation!.GetBool("b_grow"));
        // With no water left to give, the round may have moved on and a second tap would test
        // nothing. Otherwise it costs five points: score + 10 - 5 = score + 5.
        if (game.curWaterCount > 0)
        {
            g.Tap(wet.gameObject);
            Assert.Equal((score + 5, 1, 1), (game.gameScore, game.rd_correctWater, game.rd_wrongCount));
        }
        // The dry, rightly planted plots bloom at the round's result.
        Assert.True(g.kit.RunUntil(() => game.levelState == LEVELSTATE.SHOW_ROUND_RESULT, 20));
        // A moment for the result state to set the growth flags; the longer run below lets the
        // flowers reach their full scale of 1.
        g.kit.Run(0.1);
        Assert.All(game.soilList.Where(p => p.b_correct), p => Assert.True(p.flowerAnimation!.GetBool("b_grow")));
        g.kit.Run(1.5);
        Assert.All(game.soilList.Where(p => p.b_correct), p => Assert.Equal(1f, p.flowerAnimation!.transform.localScale.y, 2));
    }

    [Fact]
    public void A_round_without_water_goes_straight_to_planting_and_then_to_the_result()
    {
        using var kit = new GameKit(Scene);
        var game = kit.ActivityAs<BrainTrainingActivity_FlowerGarden>();
        kit.StartPlay();
        // Cleared before planting is reached. The total is kept apart from the figures per round,
        // so both have to be set to 0.
        for (int r = 0; r < BrainTrainingActivity_FlowerGarden.ROUNDS; r++) game.waterNeeded[r] = 0;
        game.totalWaterNeeded = 0;
        var seen = new HashSet<LEVELSTATE>();
        bool instructedWater = false;
        while (kit.State != BrainTrainingActivityFSMModule.State.End && kit.State != BrainTrainingActivityFSMModule.State.Results && seen.Count < 10)
        {
            Assert.True(kit.RunUntil(() => game.IsPlanting() && game.seedTool!.activeSelf || game.curRound > 1, 30));
            if (game.curRound > 1) break;
            instructedWater |= game.instructionsText!.text == "Remember which plots need water";
            foreach (var plot in game.soilList.Where(p => !p.b_planted).ToList())
            {
                // Takes any seed in stock, suitable or not: a wrong one leaves its plot free but
                // is still used up, so one try per plot empties the shelf and ends planting.
                int seed = Enumerable.Range(0, game.flowerButtons.Length).First(j => game.flowerButtonCount[j] > 0);
                kit.host.ClickAt(HeadlessHost.ScreenCentreOf(game.flowerButtons[seed].gameObject));
                kit.host.ClickAt(HeadlessHost.ScreenCentreOf(plot.gameObject));
                if (game.clickFlowerCount == 0) break;
            }
            Assert.True(kit.RunUntil(() => game.levelState is LEVELSTATE.SHOW_ROUND_RESULT or LEVELSTATE.ROUND_END_BANNER, 5), "The round did not skip its watering.");
            Assert.False(game.waterTool!.activeSelf);
            break;
        }
        Assert.False(instructedWater);
        Assert.True(kit.RunUntil(() => game.curRound == 2, 20));
        // Index 0 is the first round, read once the second has begun. Nothing to water counts as
        // all watered, hence a share of 1 and 100 percent.
        Assert.Equal(1f, game.rd_scoreMemory[0], 4);
        Assert.Equal(100f, game.WateringPercent());
    }

    [Fact]
    public void A_level_row_outside_the_bed_s_sides_plays_the_defaults()
    {
        using var kit = new GameKit(Scene);
        var game = kit.ActivityAs<BrainTrainingActivity_FlowerGarden>();
        // Sides of 9 and 1 are not pulled to the nearest size the bed allows; the board falls back
        // to 3 by 2 instead.
        game.levelSettingsArr = BrainTrainingActivity.ParseTable(new TextAsset("t", "h\n" + string.Concat(Enumerable.Repeat("L1,9,1,9,9,99,1,3,10,5,60\n", 5))));
        game.SetupLevel(1);
        Assert.Equal((3, 2), (game.boardX[0], game.boardY[0]));
        Assert.Equal(2, game.numFlowerType[0]);
        Assert.InRange(game.numSoilType[0], 1, game.numFlowerType[0]);
        // A 3 by 2 board has six plots, so no more than six can need water.
        Assert.InRange(game.waterNeeded[0], 0, 6);
        Assert.Equal(1, game.maxSoil[0]);
    }
}
