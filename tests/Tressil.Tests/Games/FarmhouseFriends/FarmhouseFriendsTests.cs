/*
 * Tests the farm game in two ways: pure rules such as score, time share and list cells are called
 * directly, and whole levels are played in the headless scene. Farm puts one Row into the level
 * table and then opens the scene, so a test chooses its rounds, kinds and timers by Row's
 * arguments. Played tests call StartPlay and then alternate UntilFinding, which runs the game to a
 * round's find phase, and Answer, which taps the targets FarmhouseFriendsBot works out. Rounds are
 * counted from 1 in the table cells but from 0 in currentRound, so a swap cell of "3" means
 * currentRound 2.
 */
using System.Globalization;
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.FarmhouseFriendsHelper;
using Tressil.Tests.Training;
using GameMode = Tressil.BrainTrainingActivity_FarmhouseFriends.GameMode;
using SubState = Tressil.BrainTrainingActivity_FarmhouseFriends.SubState;

namespace Tressil.Tests.Games;

public class FarmhouseFriendsTests
{
    const string Scene = FarmhouseFriendsScene.SceneName;
    /// <summary>
    /// The column order here must match the order of the values in Row, since a row carries no
    /// names of its own.
    /// </summary>
    const string Header = "Label,RoundTimer,AfterChooseTimer,DistractionTimer,EnvironmentSpawnCount,MinRadius,MaxRadius,HintsPerLevel,Control,OnOffControl,IncrementScore,PenaltyScore,AnimalSpawnTypes,MaxSpawnPerWave,RoundSpawnThreshold,DisappearProbability,NumberOfRounds,GameType,MaxNumberOfShapes,MemorizeTime,SwapEnabledRounds,HideEnabledRounds,PassingGameScorePercentage";

    /// <summary>
    /// Builds one level row in Header's column order; the defaults give an untimed level of five
    /// rounds with no swap or hide. The control value is written with the invariant culture because
    /// a decimal comma would split it into two cells and shift the columns after it.
    /// </summary>
    static string Row(int timer = 0, int rounds = 5, int perWave = 2, string types = "102030405", string swap = "0", string hide = "0",
        float control = 0.4f, int gameType = 0, int onOff = 1, int props = 5) =>
        string.Join(",", "L", timer, 1, 1, props, 60, 120, 3, control.ToString(CultureInfo.InvariantCulture), onOff, 10, 5, types, perWave, 99, 0, rounds, gameType, 0, 2, swap, hide, 50);

    /// <summary>The farm scene on level 3 (no module) with every level row set to <paramref name="row"/>.</summary>
    sealed class Farm : IDisposable
    {
        public readonly GameKit kit;
        public readonly BrainTrainingActivity_FarmhouseFriends game;
        /// <summary>
        /// Banner texts in the order they appeared. They pile up over successive calls of
        /// UntilFinding, so a test that wants one round's banners clears the list first.
        /// </summary>
        public readonly List<string> banners = new();

        public Farm(string row)
        {
            // The table has to be in place before GameKit opens the scene, because the pool is
            // already laid out from it when the tests first look. The ten equal rows make the
            // outcome independent of which level is opened.
            Tables.Replace(() => BrainTrainingActivity_FarmhouseFriends.levelTable, "LevelSettings", Header + "\n" + string.Concat(Enumerable.Repeat(row + "\n", 10)));
            kit = new GameKit(Scene);
            game = kit.ActivityAs<BrainTrainingActivity_FarmhouseFriends>();
        }

        /// <summary>Runs until the find phase of a round, noting every round banner text shown on the way.</summary>
        public void UntilFinding(double seconds = 30)
        {
            // The last text noted, so that a banner standing for many frames is recorded once. It
            // is emptied when the banner goes away, so the same words shown again later count as a
            // new banner.
            string last = "";
            Assert.True(kit.RunUntil(() =>
            {
                if (game.roundBanner is { gameObject.activeSelf: true } b && b.messageUI!.text != last) banners.Add(last = b.messageUI.text);
                if (game.roundBanner is { gameObject.activeSelf: false }) last = "";
                return FarmhouseFriendsBot.Finding(game);
            }, seconds), "The round's find phase never began (" + game.currentSubState + ").");
        }

        public void Tap(GameObject go) => kit.host.ClickAt(HeadlessHost.ScreenCentreOf(go));

        /// <summary>Finds what changed this round.</summary>
        public void Answer()
        {
            // Returns at once if the find phase is already running, so a test may call
            // UntilFinding itself, look at the round and then call Answer.
            UntilFinding();
            int round = game.currentRound;
            // The targets are fixed before the first tap, since tapping changes the state they are
            // worked out from. The round check stops a leftover target from being tapped in the
            // round that follows.
            foreach (var a in FarmhouseFriendsBot.Targets(game).ToList())
                if (game.currentRound == round) Tap(a.gameObject);
            // The last right tap must itself move the round index on; nothing here waits for it.
            Assert.NotEqual(round, game.currentRound);
        }

        /// <summary>A point of the bare field, clear of every animal.</summary>
        public Vector2 BareField()
        {
            // Steps over the screen in 40-pixel strides and takes the first point where the field
            // itself is the top thing hit, so neither an animal nor a banner can catch the tap.
            for (int x = 300; x < 1700; x += 40)
                for (int y = 250; y < 800; y += 40)
                    if (UITraversal.Raycast(new Vector2(x, y)).gameObject is { name: BrainTrainingActivity_FarmhouseFriends.FieldName }) return new Vector2(x, y);
            throw new InvalidOperationException("No bare field.");
        }

        public void Dispose() => kit.Dispose();
    }

    /// <summary>
    /// The digit 0 is the separator and each piece is lowered by one to a round index: "10305"
    /// splits into 1, 3 and 5 and gives 0, 2 and 4. An empty piece gives -1, which equals no round
    /// index.
    /// </summary>
    [Theory]
    [InlineData("10305", new[] { 0, 2, 4 })]
    [InlineData("12", new[] { 11 })] // no separator: one value, not 0 and 1
    [InlineData("3060", new[] { 2, 5, -1 })] // a trailing separator leaves an empty piece, which matches no round
    [InlineData("0", new[] { -1, -1 })]
    [InlineData("", new[] { -1 })]
    [InlineData("2x03", new[] { -1, 2 })] // a piece that is no number counts as 0
    public void List_cells_split_on_the_digit_0_and_count_from_1(string cell, int[] expected) =>
        Assert.Equal(expected, BrainTrainingActivity_FarmhouseFriends.GetEnabledRounds(new[] { "L1", cell }, 1));

    /// <summary>
    /// The streak includes the find being scored, so 1 is the first find and earns nothing extra.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 20)]
    [InlineData(25, 20)]
    public void The_combo_bonus_is_10_from_the_second_find_in_a_row_and_20_from_the_eleventh(int streak, int bonus) =>
        Assert.Equal(bonus, BrainTrainingActivity_FarmhouseFriends.ComboBonusFor(streak));

    /// <summary>
    /// Each animal earns the increment plus the bonus for its place in one unbroken streak. For 15
    /// animals that is 150 for the finds, 90 for the 2nd to 10th and 5 times 20 for the 11th to
    /// 15th, 340 in all.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 190)] // 10 animals: 90 extra
    [InlineData(11, 10, 220)] // 11 animals: 90 for the 2nd to 10th, 20 for the 11th
    [InlineData(1, 10, 10)]
    [InlineData(15, 10, 340)] // a perfect level of 15 finds scored 340 against a maximum of 330
    [InlineData(25, 10, 640)]
    [InlineData(0, 10, 0)] // no animal planned: no negative maximum
    public void The_maximum_score_counts_every_find_and_its_combo_bonus(int animals, int increment, int most) =>
        Assert.Equal(most, BrainTrainingActivity_FarmhouseFriends.MaximumScore(animals, increment));

    /// <summary>
    /// The share is the time left summed over the completed rounds, divided by the limit times
    /// their number: 5 and 10 seconds left of 10 give 15 / 20, or 75 percent.
    /// </summary>
    [Theory]
    [InlineData(1, 0, new float[0], 100f)] // level 1 always reports all the time left
    [InlineData(1, 15, new[] { 3f }, 100f)]
    [InlineData(2, 0, new float[0], 100f)] // no round timer: nothing could run out
    [InlineData(2, 15, new float[0], 0f)] // no completed round: no time left to report, not 0/0
    [InlineData(2, 10, new[] { 5f, 10f }, 75f)]
    public void The_time_left_share(int level, float limit, float[] left, float percent) =>
        Assert.Equal(percent, BrainTrainingActivity_FarmhouseFriends.TimeLeftPercent(level, limit, left), 3);

    /// <summary>
    /// The cap matters when the streak outgrows the animal count, as 14 over 10 does, and a count
    /// of zero gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 0.3f)] // a fraction of the planned animals, not the integer quotient 0
    [InlineData(10, 10, 1f)]
    [InlineData(14, 10, 1f)]
    [InlineData(2, 0, 0f)]
    public void The_streak_share_is_the_longest_streak_over_the_animals_at_most_1(int longest, int animals, float share) =>
        Assert.Equal(share, BrainTrainingActivity_FarmhouseFriends.StreakShare(longest, animals), 4);

    /// <summary>
    /// The limit is 25 animals. The first plan holds 46 and loses 21, with the last three rounds
    /// giving up one more than the others. The second holds 59 in 30 rounds; one animal a round
    /// still makes 30, so five rounds go. The third is under the limit and stays as it is.
    /// </summary>
    public static TheoryData<int[], int[]> Plans() => new()
    {
        { new[] { 1, 5, 5, 5, 5, 5, 5, 5, 5, 5 }, new[] { 1, 3, 3, 3, 3, 3, 3, 2, 2, 2 } }, // later rounds give up animals, none is dropped
        { Enumerable.Repeat(1, 1).Concat(Enumerable.Repeat(2, 29)).ToArray(), Enumerable.Repeat(1, 25).ToArray() }, // all at 1 and still too many: rounds go
        { new[] { 1, 2, 2 }, new[] { 1, 2, 2 } },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void A_plan_over_25_animals_is_trimmed_from_the_later_rounds_before_rounds_are_dropped(int[] plan, int[] trimmed)
    {
        // TrimPlan changes the list it is given, so it gets a copy and the theory's array is left
        // alone.
        var list = plan.ToList();
        Pool.TrimPlan(list, Pool.maxAnimals);
        Assert.Equal(trimmed, list);
    }

    [Fact]
    public void Ten_rounds_of_up_to_5_animals_of_one_kind_give_at_most_25_animals_placed_clear_of_each_other()
    {
        using var farm = new Farm(Row(rounds: 10, perWave: 5, types: "1"));
        var pool = farm.game.pool!;
        var shapes = Pool.ShapesList;
        // Ten is the lower bound because trimming must leave each of the ten rounds at least one
        // animal.
        Assert.InRange(pool.spawnNumberPerRound.Sum(), 10, Pool.maxAnimals);
        Assert.Equal(10, pool.spawnNumberPerRound.Count);
        Assert.Equal(pool.spawnNumberPerRound.Sum(), shapes.Count);
        Assert.All(BrainTrainingActivity_FarmhouseFriends.Animals, a => Assert.Equal(0, a.animalType));
        // More than 20 animals: no barn, and the set is hidden until the rounds show it.
        if (shapes.Count > 20) Assert.DoesNotContain(pool.environmentList, p => p.name.Contains("barn", StringComparison.Ordinal));
        Assert.All(shapes, a => Assert.False(a.activeSelf));
        var rts = shapes.Select(a => (RectTransform)a.transform).ToList();
        for (int i = 0; i < rts.Count; i++)
        {
            Assert.EndsWith(" _" + i, shapes[i].name);
            // Position in the list, name suffix and index have to agree, because a round's new
            // animals are picked by a running range of indices.
            Assert.Equal(i, shapes[i].GetComponent<ButtonIndex>()!.index);
            // The animal's outer edge, not just its centre, must lie within half the yard's width;
            // the 0.01 allows for float rounding.
            Assert.InRange(MathF.Abs(rts[i].anchoredPosition.x) + rts[i].sizeDelta.x / 2, 0, Pool.AreaWidth / 2 + 0.01f);
            // Treats each animal as a circle as wide as its rect: widths of 100 and 60 need
            // centres at least 80 apart. Running j below i checks each pair once.
            for (int j = 0; j < i; j++)
                Assert.True(Vector2.Distance(rts[i].anchoredPosition, rts[j].anchoredPosition) >= (rts[i].sizeDelta.x + rts[j].sizeDelta.x) / 2, "Animals " + j + " and " + i + " overlap.");
        }
    }

    [Fact]
    public void A_set_cut_short_by_the_size_limit_shortens_the_plan_the_rounds_and_the_maximum_score()
    {
        using var farm = new Farm(Row(rounds: 10, perWave: 3, control: 4));
        var pool = farm.game.pool!;
        int made = Pool.ShapesList.Count;
        // Fewer than the 25 that the animal limit would allow, which shows that the set was cut by
        // size and not by TrimPlan.
        Assert.InRange(made, 1, 24);
        Assert.Equal(made, pool.maxNumberOfShapes);
        Assert.Equal(made, pool.spawnNumberPerRound.Sum());
        Assert.Equal(pool.spawnNumberPerRound.Count, farm.game.NumberOfRounds);
        Assert.Equal(farm.game.NumberOfRounds, farm.game.maxRound);
        // This figure is the plain increment of 10 for each animal made, without the combo bonus
        // that MaximumScore adds.
        Assert.Equal(made * 10, pool.maxScorePossible);
        Assert.Equal(made - 1, Pool.ShapesList[^1].GetComponent<ButtonIndex>()!.index);
    }

    [Fact]
    public void Draws_that_cannot_succeed_end_with_a_wider_choice_or_smaller_animals()
    {
        // A types cell of "0" holds only empty pieces, so it names no kind at all.
        using var farm = new Farm(Row(rounds: 8, perWave: 3, types: "0", onOff: 0));
        var pool = farm.game.pool!;
        // No known kind: every kind may come.
        Assert.Equal(pool.maxNumberOfShapes, Pool.ShapesList.Count);
        Assert.Contains(farm.kit.host.logs, l => l.text.Contains("allows no known animal", StringComparison.Ordinal));
        // A yard with no room: the animals shrink until they are placed.
        pool.spawnParent!.sizeDelta = new Vector2(130, 130);
        // The pool was laid out when the scene opened, so the smaller yard only takes effect when
        // InitPool runs again.
        pool.InitPool();
        Assert.Equal(pool.maxNumberOfShapes, Pool.ShapesList.Count);
        Assert.Contains(farm.kit.host.logs, l => l.text.Contains("made smaller", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_level_of_game_type_1_or_2_plays_the_full_game(int type)
    {
        using var farm = new Farm(Row(gameType: type));
        // The level is turned into type 0 and the log names the type that was asked for. Answering
        // a round afterwards shows that the changed level can really be played.
        Assert.Equal(0, farm.game.gameType);
        Assert.Contains(farm.kit.host.logs, l => l.type == LogType.Warning && l.text.Contains("game type " + type, StringComparison.Ordinal));
        farm.kit.StartPlay();
        farm.Answer();
    }

    [Fact]
    public void A_swap_needs_two_kinds_on_the_field_and_a_hide_an_animal_other_than_the_one_hidden_last()
    {
        using var farm = new Farm(Row(rounds: 6, swap: "3", hide: "4"));
        var game = farm.game;
        // The mid-game state is set by hand instead of played: animals 0 to 3 are on the farm and
        // the rest are not, so the kinds on the field are known exactly.
        game.targetButtonIndex = 3;
        for (int i = 0; i < Pool.ShapesList.Count; i++) Pool.ShapesList[i].SetActive(i <= 3);
        var kinds = BrainTrainingActivity_FarmhouseFriends.Animals.Take(4).ToList();
        foreach (var a in kinds) a.animalType = 1;
        game.currentRound = 2;
        // The table asks for a swap in this round, but four animals of one kind would look the
        // same after it, so the round brings new animals instead.
        Assert.Equal(GameMode.SpawnPerRound, game.NextMode());
        Assert.False(game.SwapAnimalInCurrentGameplay());
        kinds[2].animalType = 3;
        Assert.Equal(GameMode.SwapPerRound, game.NextMode());
        Assert.True(game.SwapAnimalInCurrentGameplay());
        // Animal 2 is the only one of another kind, so a swap that can be seen must include it,
        // whichever partner is drawn.
        Assert.Contains(2, game.animalToSwap);

        // Every animal but the one hidden last has left the farm: the hide round brings new animals instead.
        game.currentRound = 3;
        Assert.Equal(GameMode.HidePerRound, game.NextMode());
        game.disappearIndex = 3;
        game.hidingAnimalIndex = 3;
        for (int i = 0; i < 3; i++) Pool.ShapesList[i].SetActive(false);
        Assert.Equal(GameMode.SpawnPerRound, game.NextMode());
        Assert.False(game.HideAnimalInCurrentGameplay());
    }

    [Fact]
    public void The_intro_banner_shows_only_when_the_mode_changes()
    {
        // Rounds 4 and 5 are swaps, round 6 a hide, round 7 new animals again.
        using var farm = new Farm(Row(rounds: 7, perWave: 2, swap: "405", hide: "6", types: "102"));
        var game = farm.game;
        // Kinds are drawn at random and might all be the same, which would turn the swap rounds
        // into spawn rounds. Alternating them ensures two kinds on the field by round 4.
        for (int i = 0; i < Pool.ShapesList.Count; i++) Pool.ShapesList[i].GetComponent<ButtonIndex>()!.animalType = i % 2;
        farm.kit.StartPlay();
        var modes = new List<GameMode>();
        var shown = new List<bool>();
        while (game.currentRound < game.maxRound)
        {
            // Cleared for each round, so that an intro seen earlier cannot be taken for this
            // round's.
            farm.banners.Clear();
            farm.UntilFinding();
            modes.Add(game.currentGameMode);
            string intro = game.currentGameMode switch { GameMode.SwapPerRound => "swap places", GameMode.HidePerRound => "will hide", _ => "New friends" };
            shown.Add(farm.banners.Any(b => b.Contains(intro, StringComparison.Ordinal)));
            farm.Answer();
        }
        Assert.Equal(new[] { GameMode.SpawnPerRound, GameMode.SpawnPerRound, GameMode.SpawnPerRound, GameMode.SwapPerRound, GameMode.SwapPerRound, GameMode.HidePerRound, GameMode.SpawnPerRound }, modes);
        // True wherever the mode differs from the round before, the first round included; the
        // second swap in a row has no intro.
        Assert.Equal(new[] { true, false, false, true, false, true, true }, shown);
    }

    [Fact]
    public void A_level_found_without_a_miss_scores_its_whole_maximum_though_its_swap_and_hide_rounds_bring_no_animals()
    {
        // Rounds 4 and 5 are swaps and round 6 a hide: their planned animals never come onto the farm.
        using var farm = new Farm(Row(rounds: 7, perWave: 2, swap: "405", hide: "6", types: "102"));
        var game = farm.game;
        for (int i = 0; i < Pool.ShapesList.Count; i++) Pool.ShapesList[i].GetComponent<ButtonIndex>()!.animalType = i % 2;
        farm.kit.StartPlay();
        while (game.currentRound < game.maxRound) farm.Answer();
        Assert.True(farm.kit.RunUntil(() => farm.kit.State == BrainTrainingActivityFSMModule.State.Results, 30));
        // A swap or hide round counts as one find whatever was planned for it, even though a swap
        // takes two taps. A plan of 1, 2, 2, 2, 2, 2, 2 thus gives finds of 1, 2, 2, 1, 1, 1, 2.
        Assert.Equal(game.pool!.spawnNumberPerRound.Take(3).Append(1).Append(1).Append(1).Append(game.pool.spawnNumberPerRound[6]), game.roundFinds);
        Assert.Equal(100f, game.behaviourGameScore, 3);
        Assert.True(game.IsPassed());
    }

    [Fact]
    public void An_untimed_hide_round_ends_at_the_third_miss_and_shows_the_hidden_animal_again()
    {
        using var farm = new Farm(Row(rounds: 5, perWave: 2, hide: "4"));
        var game = farm.game;
        farm.kit.StartPlay();
        farm.Answer();
        farm.Answer();
        farm.Answer();
        farm.UntilFinding();
        Assert.Equal(GameMode.HidePerRound, game.currentGameMode);
        var hidden = game.AnimalAt(game.hidingAnimalIndex)!;
        // Noted while the animal is hidden, when its rect is twice the usual size; the check after
        // the round expects half of this.
        var size = ((RectTransform)hidden.transform).sizeDelta;
        Assert.Equal(0f, hidden.GetComponent<CanvasGroup>()!.alpha);
        // A known starting score lets the three penalties of 5 be read off as 95, 90 and 85.
        game.SetGameScore(100);
        var field = farm.BareField();
        for (int miss = 1; miss <= 3; miss++)
        {
            // Checked before each tap, which proves that the first two misses leave the round
            // running and only the third ends it.
            Assert.Equal(SubState.Display, game.currentSubState);
            farm.kit.host.ClickAt(field);
            Assert.Equal(100 - 5 * miss, game.gameScore);
        }
        Assert.Equal(SubState.AfterChoose, game.currentSubState);
        Assert.Equal(4, game.currentRound);
        Assert.Equal(0, game.comboStreakCount);
        Assert.True(farm.kit.RunUntil(() => game.currentSubState == SubState.Distraction, 10));
        Assert.Equal(1f, hidden.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(size / 2, ((RectTransform)hidden.transform).sizeDelta);
        Assert.Equal(BrainTrainingActivity_FarmhouseFriends.MissesPerHideRound, game.hiddenAnimalClickCount);
    }

    [Fact]
    public void Combos_add_their_bonus_and_a_wrong_or_late_tap_costs_the_penalty()
    {
        using var farm = new Farm(Row(rounds: 8, perWave: 3));
        var game = farm.game;
        farm.kit.StartPlay();
        farm.Answer();
        Assert.Equal(10, game.gameScore); // the first find: no bonus
        farm.UntilFinding();
        // Tapping the old animal is wrong; the streak restarts and the penalty is taken.
        farm.Tap(game.AnimalAt(0)!.gameObject);
        Assert.Equal((5, 0, 1), (game.gameScore, game.comboStreakCount, game.totalWrong));
        farm.Answer();
        int found = game.targetButtonIndex;
        // The wrong tap left 5 points and a streak of 0, so the first new animal has no bonus and
        // the others have 10 each. With three new animals that is 5 + 30 + 20 = 55.
        Assert.Equal(5 + 10 * found + 10 * (found - 1), game.gameScore);
        farm.UntilFinding();
        int before = game.gameScore;
        // Sets the streak by hand to test both sides of the step at eleven. CheckScoreCombo adds
        // only the bonus, so 10 and then 20 bring the total to 30 more than before.
        game.comboStreakCount = 10;
        game.CheckScoreCombo(Vector2.zero);
        Assert.Equal(before + 10, game.gameScore);
        game.comboStreakCount = 11;
        game.CheckScoreCombo(Vector2.zero);
        Assert.Equal(before + 30, game.gameScore);
    }

    [Fact]
    public void A_timed_out_round_costs_the_penalty_shows_only_its_own_banner_and_keeps_the_longest_streak()
    {
        using var farm = new Farm(Row(timer: 3, rounds: 3, perWave: 2));
        var game = farm.game;
        farm.kit.StartPlay();
        farm.Answer();
        farm.Answer();
        // Taken before the wrong tap resets the running streak, to compare with the longest streak
        // in the report.
        int longest = game.comboStreakCount;
        Assert.True(longest >= 2);
        farm.UntilFinding();
        // A wrong tap, then the time runs out: the round's counter is -1 in its own place.
        farm.Tap(game.AnimalAt(0)!.gameObject);
        // Set after the wrong tap, so that only the penalty for running out of time is left to
        // see: 50 becomes 45.
        game.SetGameScore(50);
        farm.banners.Clear();
        var last = "";
        // Watches the banners itself and runs on to Results, because no find phase follows the
        // last round and UntilFinding would fail.
        Assert.True(farm.kit.RunUntil(() =>
        {
            if (game.roundBanner is { gameObject.activeSelf: true } b && b.messageUI!.text != last) farm.banners.Add(last = b.messageUI.text);
            return farm.kit.State == BrainTrainingActivityFSMModule.State.Results;
        }, 30));
        Assert.Equal(new[] { 0, 0, -1 }, game.clickCounter);
        Assert.Equal(45, game.gameScore);
        Assert.Equal(new[] { "Round over" }, farm.banners);
        Assert.Equal(0, game.comboStreakCount);
        var info = game.CreateBehaviourInfo();
        Assert.Equal(longest, (int)info["Number_Of_Consecutive_Rights"]!);
        Assert.Equal(0, (int)info["Number_Of_Consecutive_Wrongs"]!); // the timed-out round counts as timed out, not as wrong
        Assert.Equal(game.pool!.spawnNumberPerRound.Sum(), (int)info["Number_Of_Animals_To_Be_Tapped_In_Level"]!);
        // The two found rounds' time over their whole time: level 3 has the round timer.
        Assert.Equal(BrainTrainingActivity_FarmhouseFriends.TimeLeftPercent(3, 3, game.rd_LastClickTime), (float)info["Pct_Of_Time_Left_In_Timer"]!, 3);
        // Keeps the comparison above from passing merely because both sides are 0.
        Assert.InRange((float)info["Pct_Of_Time_Left_In_Timer"]!, 1f, 100f);
    }

    [Fact]
    public void The_hint_shows_the_new_animals_and_uses_a_hint_only_from_the_button()
    {
        using var farm = new Farm(Row(rounds: 4));
        var game = farm.game;
        farm.kit.StartPlay();
        farm.UntilFinding();
        var animal = game.AnimalAt(0)!;
        farm.kit.Click(BrainTrainingActivity_FarmhouseFriends.HintButtonName);
        // The row grants 3 hints, so one press leaves 2.
        Assert.Equal(2, game.hintsPerLevel);
        Assert.Equal("2", game.hintCountText!.text);
        // The trigger may still be waiting or the animator may already have moved to the state,
        // depending on whether it has updated since the press; either one shows that the hint
        // reached the animal.
        Assert.True(animal.buttonAnimator!.GetCurrentAnimatorStateInfo(0).IsName("Clicked") || animal.buttonAnimator.IsTriggerSet("Clicked"));
        game.hintsPerLevel = 0;
        farm.kit.Click(BrainTrainingActivity_FarmhouseFriends.HintButtonName);
        // A press with no hints left must not take the count below zero.
        Assert.Equal(0, game.hintsPerLevel);
        int score = game.gameScore;
        farm.kit.Run(0.1);
        Assert.Equal(score, game.gameScore);
    }
}
