/*
 * Checks the star-sky game at two depths. Some tests write a level table, open the scene on it and
 * play through the memorise and recall phases with real clicks; others open the scene without
 * starting play, set the round's fields by hand and call one handler or scoring method directly.
 * The nested helper owns the kit for one test and disposes it, and its steps have an order:
 * memorise first, then done, then taps on the field. Expected scores rest on 70 points for a full
 * answer and 35 for a star credited through its cell.
 */
using System.Globalization;
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

public class RovadevodTests
{
    const string Scene = RovadevodScene.SceneName;

    /// <summary>A level table in the counted layout whose rows hold these round values; a lookup past its rows takes the last.</summary>
    static string Table(params (int types, int stars, int total, int planets, float tolerance)[] rounds)
    {
        // Three lead lines come before the rounds, and each round then becomes one row of twenty
        // columns, of which only the five tuple values vary.
        var lines = new List<string> { "header", "20,10", "header" };
        // Invariant formatting keeps the decimal point: under a culture with decimal commas a
        // tolerance of 0.1 would be written as 0,1 and push the later columns along by one.
        foreach (var (types, stars, total, planets, tolerance) in rounds)
            lines.Add(string.Join(",", new[] { "1", "1", "0", "0", "0", "0", "0.25", "0", "0", types.ToString(CultureInfo.InvariantCulture), stars.ToString(CultureInfo.InvariantCulture),
                total.ToString(CultureInfo.InvariantCulture), planets.ToString(CultureInfo.InvariantCulture), "4", tolerance.ToString(CultureInfo.InvariantCulture), "0", "1", "0", "70", "60" }));
        return string.Join("\n", lines) + "\n";
    }

    /// <summary>Opens the game on this level table (the shipped one when null).</summary>
    sealed class Game : IDisposable
    {
        public readonly GameKit kit;
        public readonly BrainTrainingActivity_Rovadevod game;

        public Game(string? table = null)
        {
            // The table has to be replaced before the kit opens the scene, so that the game starts
            // on the test's rows.
            if (table is not null) Tables.Replace(() => BrainTrainingActivity_Rovadevod.levelTable, "LevelSettings", table);
            kit = new GameKit(Scene);
            game = kit.ActivityAs<BrainTrainingActivity_Rovadevod>();
        }

        /// <summary>Plays to the first memorise phase.</summary>
        public Game Memorise()
        {
            kit.StartPlay();
            Assert.True(kit.RunUntil(() => game.Showing, 15), "The memorise phase never began.");
            return this;
        }

        /// <summary>
        /// Ends the memorise phase as a player would. The button appears only some time after the
        /// phase begins, so the click has to wait for it, and the method returns once taps on the
        /// field count as guesses.
        /// </summary>
        public void Done()
        {
            Assert.True(kit.RunUntil(() => game.doneButton!.gameObject.activeSelf, 10), "The done button never showed.");
            kit.Click(RovadevodScene.DoneButtonName);
            Assert.True(kit.RunUntil(() => game.GuessingStars, 2), "The recall never began.");
        }

        /// <summary>
        /// Takes a position in the star container's own coordinates, the same ones StarMap holds,
        /// and converts it to the point the host clicks.
        /// </summary>
        public void TapField(Vector2 fieldPosition)
        {
            var w = game.StarsContainer!.TransformPoint(new Vector3(fieldPosition.x, fieldPosition.y, 0));
            kit.host.ClickAt(new Vector2(w.x, w.y));
        }

        /// <summary>
        /// Builds a new list from StarMap at each read, so a test that taps several stars works
        /// from a copy that later changes to the map do not touch.
        /// </summary>
        public List<Vector2> Targets => game.StarMap.Where(e => e.item.GetComponent<Game_Rovadevod_Button>()?.Type == 0).Select(e => e.position).ToList();

        public void Dispose() => kit.Dispose();
    }

    /// <summary>
    /// Arguments are the kinds, the stars to remember, the total and the expected count of each
    /// kind, kind 0 first. The rest is split in whole stars and the remainder is dropped: 9 in
    /// total less 4 leaves 5 for two kinds, so 2 each and 8 on the field. A total below the stars
    /// to remember leaves nothing to share.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 9, new[] { 4, 2, 2 })]
    [InlineData(1, 3, 20, new[] { 3 })]
    [InlineData(2, 3, 2, new[] { 3, 0 })]
    [InlineData(4, 2, 4, new[] { 2, 0, 0, 0 })]
    // Beyond the field: counts are held to its 25 cells and a round always has a star to remember.
    [InlineData(1, 30, 30, new[] { 25 })]
    [InlineData(2, 20, 40, new[] { 20, 5 })]
    [InlineData(1, 0, 0, new[] { 1 })]
    public void A_round_places_the_stars_to_remember_and_shares_the_rest_among_the_distracting_kinds(int types, int stars, int total, int[] perKind)
    {
        using var g = new Game(Table((types, stars, total, 0, 1))).Memorise();
        var kinds = g.game.StarMap.Select(e => e.item.GetComponent<Game_Rovadevod_Button>()!.Type).ToList();
        Assert.Equal(perKind, Enumerable.Range(0, perKind.Length).Select(k => kinds.Count(t => t == k)).ToArray());
        // As many distinct cells as stars means that no two stars share a cell.
        Assert.Equal(kinds.Count, g.game.StarMap.Select(e => g.game.CellOf(e.position)).Distinct().Count());
        Assert.Equal(Math.Min(25, Math.Max(1, stars)), g.game.NumStars);
    }

    [Fact]
    public void More_planets_than_pictures_and_no_room_to_space_them_still_set_up_a_round_of_distinct_planets()
    {
        // The 25 stars fill each cell and 12 planets are asked for, so the count must come down to
        // the eight pictures and the planets must be placed although no cell is free.
        using var g = new Game(Table((1, 25, 25, 12, 3))).Memorise();
        Assert.Equal(BrainTrainingActivity_Rovadevod.MaxPlanets, g.game.NumPlanets);
        // Only the first NumPlanets entries belong to the round; the array may carry -1 in the
        // slots after them.
        var shown = g.game.ActivePlanet.Take(g.game.NumPlanets).ToList();
        Assert.Equal(8, shown.Distinct().Count());
        Assert.All(shown, p => Assert.InRange(p, 0, 7));
        Assert.Equal(8, g.game.ActivePlanets.Count);
    }

    [Fact]
    public void A_tap_within_tolerance_scores_in_full_one_in_the_cell_scores_half_and_one_on_nothing_marks_the_round()
    {
        // A tolerance of 0.1 is about 12 units: 20 units off a star misses it but stays in its cell.
        using var g = new Game(Table((1, 3, 3, 0, 0.1f))).Memorise();
        var game = g.game;
        g.Done();
        var targets = g.Targets;
        // Index i runs along the rows of the five by five grid, so 7 is column 2, row 1. A zero in
        // starGrid means the cell holds no star.
        var empty = Enumerable.Range(0, 25).Select(i => (c: i % 5, r: i / 5)).First(cell => game.starGrid[cell.c, cell.r] == 0);
        // Gives the cell's centre measured from the middle of the field: column 0 lies at -0.4 of
        // the width, column 2 at 0 and column 4 at 0.4.
        var emptyAt = new Vector2(game.HSize * (empty.c / 5f - 0.4f), game.VSize * (empty.r / 5f - 0.4f));

        g.TapField(targets[0]);
        Assert.Equal((70, 1f, 0f, false), (game.sessionScore, game.c_correctStars, game.c_correctGrid, game.b_wrongRound));
        Assert.Equal(1f, game.rd_percFromStar.Single());

        // The near miss adds 35 to the 70 already scored and does not mark the round as wrong;
        // only the tap on the empty cell below does that.
        g.TapField(targets[1] + new Vector2(20, 0));
        Assert.Equal((105, 1f, 1f, false), (game.sessionScore, game.c_correctStars, game.c_correctGrid, game.b_wrongRound));
        Assert.Equal(1, game.Indicators!.Cast<Transform>().Count(t => t.gameObject.activeSelf));

        g.TapField(emptyAt);
        Assert.Equal((105, true), (game.sessionScore, game.b_wrongRound));
        Assert.Equal(2, game.Indicators!.Cast<Transform>().Count(t => t.gameObject.activeSelf));
        Assert.Equal("(3/3)", game.guessNum!.text);
        Assert.False(game.GuessingStars);

        // The recall is over: a fourth tap, even on the star still hidden, does nothing.
        g.TapField(targets[2]);
        Assert.Equal((3, 105, 105), (game.NumGuesses, game.sessionScore, game.gameScore));
        Assert.Single(game.responseSpeedPerRound);
    }

    [Fact]
    public void A_tap_on_a_star_already_found_counts_its_accuracy_again_and_credits_a_hidden_star_in_the_same_cell_through_it()
    {
        using var g = new Game(Table((1, 2, 2, 0, 1))).Memorise();
        var game = g.game;
        g.Done();
        var first = game.StarMap[0].item;
        // The second star is moved into the first one's cell and out of the tap's tolerance.
        var at = game.StarMap[0].position;
        var other = game.StarMap[1];
        // Only the position recorded in the map changes; the star's object stays where it was. Two
        // units beyond the tolerance rules out a direct hit on it, and the next assertion confirms
        // that the cell is still shared.
        game.StarMap[1] = (at + new Vector2(game.TapTolerance + 2, 0), other.item);
        Assert.Equal(game.CellOf(at), game.CellOf(game.StarMap[1].position));
        // Full opacity is what makes the star count as found. Setting it directly avoids a real
        // first tap, which would use up one of the round's two guesses.
        SetShown(first);
        g.TapField(at);
        // The tap adds no star found by tap, yet its accuracy is recorded, and the 35 points come
        // from the hidden neighbour that the cell reveals.
        Assert.Equal((0f, 1f, 35), (game.c_correctStars, game.c_correctGrid, game.sessionScore));
        Assert.Single(game.rd_percFromStar);
        Assert.Equal(1f, other.item.GetComponent<Image>()!.color.a);
    }

    static void SetShown(GameObject star)
    {
        var img = star.GetComponent<Image>()!;
        img.color = img.color.WithAlpha(1);
    }

    [Theory]
    // stars 4; what the round showed; found by tap, through a cell, planets right, shooting-star answer right; memory share
    [InlineData(0, false, 3, 0, 0, 0, 0.75f)]
    [InlineData(0, false, 2, 1, 0, 0, 0.425f)]
    [InlineData(2, false, 4, 0, 1, 0, 0.875f)]
    [InlineData(0, true, 4, 0, 0, 1, 1f)]
    [InlineData(2, true, 2, 0, 2, 0, 0.5f)]
    public void The_memory_share_takes_the_weightage_row_of_what_the_round_showed(int planets, bool shootingAnswered, int byTap, int byCell, int planetsRight, int shootingRight, float share)
    {
        using var g = new Game();
        var game = g.game;
        // Play is never started here, so the test loads the weightages itself before it asks for a
        // score.
        game.InitWeightageVariables();
        (game.NumStars, game.NumPlanets, game.hasShootingStars, game.c_roundHasShootingStar) = (4, planets, shootingAnswered, shootingAnswered ? 1 : 0);
        (game.c_correctStars, game.c_correctGrid, game.c_correctPlanets, game.c_correctShootingStars) = (byTap, byCell, planetsRight, shootingRight);
        game.StoreRoundBehaviourScore(0);
        Assert.Equal(share, game.rd_scoreMemory[0], 4);
        // The most a round can score is 70 for each thing asked: four stars and two planets make
        // 420, four stars and an answered shooting star 350. Only a share of exactly 1 counts as a
        // perfect round.
        Assert.Equal(70 * (4 + planets + (shootingAnswered ? 1 : 0)), game.maxGameScore);
        Assert.Equal(share == 1f ? 1 : 0, game.perfectRound);
        // No tap within tolerance: no spatial share.
        Assert.Equal(0f, game.rd_scoreSpatial[0]);
    }

    [Fact]
    public void Planet_answers_mark_right_wrong_and_missed_planets_and_ignore_a_second_press()
    {
        using var g = new Game();
        var game = g.game;
        game.NumPlanets = 2;
        // Planets 3 and 5 are the right answers. Planet numbers also index the buttons, so
        // pressing 3, 3 and 6 gives one right answer, one ignored repeat and one wrong answer,
        // which closes the question.
        game.ActivePlanet = new[] { 3, 5, -1, -1, -1, -1, -1, -1 };
        game.GuessingPlanet = true;
        var buttons = game.guessPlanetChildren;
        game.OnPlanetClick(buttons[3]);
        game.OnPlanetClick(buttons[3]);
        Assert.Equal(1, game.guessedPlanets);
        game.OnPlanetClick(buttons[6]);
        Assert.False(game.GuessingPlanet);
        // Reads the mark from the button's first child and gives null while that child is
        // inactive. Planet 5, shown but not picked, is expected to carry the selector rather than
        // the check or the cross.
        Sprite? MarkOf(int p) => buttons[p].transform.GetChild(0) is { } m && m.gameObject.activeSelf ? m.GetComponent<Image>()!.sprite : null;
        Assert.Equal(new[] { null, null, null, game.Check, null, game.Selector, game.Cross, null }, Enumerable.Range(0, 8).Select(MarkOf).ToArray());
        Assert.Equal((70, 1f, true), (game.sessionScore, game.c_correctPlanets, game.b_wrongRound));
        Assert.Equal(new[] { 3 }, game.correctAnswers);
    }

    /// <summary>
    /// Buttons stand in order of count, so an answer of n is the button at n - 1. With two crossed
    /// and three answered, the cross lands on the third button and the second one's own mark is
    /// switched on.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(1, 4, false)]
    public void A_shooting_star_answer_is_checked_on_the_chosen_button_and_a_wrong_one_marks_the_right_count(int crossed, int answer, bool right)
    {
        using var g = new Game();
        var game = g.game;
        game.NumShootingStars = crossed;
        game.GuessingShooting = true;
        var buttons = game.GuessShootingStarsContainer!.Cast<Transform>().ToList();
        game.OnShootingStarsClick(buttons[answer - 1].GetComponent<Button>()!);
        Assert.Equal(right ? game.Check : game.Cross, game.Indicator!.sprite);
        Assert.Equal(buttons[answer - 1].position, game.Indicator.transform.position);
        Assert.Equal(!right, buttons[crossed - 1].GetChild(0).gameObject.activeSelf);
        Assert.Equal((right ? 1f : 0f, !right, 1, false), (game.c_correctShootingStars, game.b_wrongRound, game.c_roundHasShootingStar, game.GuessingShooting));
        // The first answer closed the question, so this press must leave the number of questions
        // asked at one.
        game.OnShootingStarsClick(buttons[0].GetComponent<Button>()!);
        Assert.Equal(1, game.totalShootingStarsQuestions);
    }

    [Fact]
    public void The_highest_star_count_with_distractors_is_the_play_s_most_and_the_results_leave_out_rows_never_shown()
    {
        // Level 3 plays rows 20 to 29: its first round has 9 stars of three kinds, its second 3 of one.
        var rounds = Enumerable.Repeat((1, 2, 2, 0, 1f), 20).Append((3, 3, 9, 0, 1f)).Append((1, 3, 3, 0, 1f)).ToArray();
        // The twenty equal rows in front only fill the places of the levels before; the rows that
        // matter are the two appended ones, and later rounds repeat the last.
        using var g = new Game(Table(rounds)).Memorise();
        var game = g.game;
        g.Done();
        foreach (var at in g.Targets) g.TapField(at);
        Assert.True(g.kit.RunUntil(() => game.gameRound == 2 && game.Showing, 15), "The second round never began.");
        Assert.Equal(3, game.StarMap.Count);
        // The figure is read during the second round, which shows three stars, so 9 proves that
        // the maximum is kept from the first round and not taken from the current one.
        Assert.Equal(9, (int)game.CreateBehaviourInfo()["Highest_Num_Of_Stars_In_A_Round_Including_Distraction_Stars"]!);
        // Three of three counts only the stars already asked for, not those of the round now on
        // show. With no planets or shooting stars asked about, their rows are absent.
        Assert.Equal(new[] { ("GameStat_Stars", "3/3"), ("GameStat_Perfect", "1/10") }, game.GameStatRows().ToArray());
    }

    [Fact]
    public void Pausing_while_memorising_hides_the_field_and_the_done_button_takes_no_tap_until_resumed()
    {
        // The row includes one planet, so that the test can check that planets are hidden too.
        using var g = new Game(Table((2, 3, 5, 1, 1))).Memorise();
        var game = g.game;
        Assert.True(g.kit.RunUntil(() => game.doneButton!.gameObject.activeSelf, 10), "The done button never showed.");
        game.ChangeState(BrainTrainingActivityFSMModule.State.Pause);
        // A short run lets the game update once or more, so the new state reaches the field and
        // the button before they are checked.
        g.kit.Run(0.1);
        Assert.Equal((0f, false), (game.starField!.alpha, game.doneButtonGroup!.blocksRaycasts));
        Assert.Equal(0f, game.ActivePlanets[0].GetComponent<Image>()!.color.a);
        game.ChangeState(BrainTrainingActivityFSMModule.State.Play);
        g.kit.Run(0.1);
        Assert.Equal((1f, true), (game.starField.alpha, game.doneButtonGroup.blocksRaycasts));
        Assert.True(game.Showing);
    }

    /// <summary>
    /// The cases fit a wave over time less seed that repeats every 0.5: differences of 0 and 7.5
    /// are whole periods and give the plain size, while 0.125 and 2.125 fall a quarter period in,
    /// at the peak of 1.1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, 1f)]
    [InlineData(7.75f, 0.25f, 1f)]
    [InlineData(0.125f, 0f, 1.1f)]
    [InlineData(2.375f, 0.25f, 1.1f)]
    public void A_star_twinkles_at_one_point_one_times_its_size_and_at_its_size_where_the_sine_is_zero(float time, float seed, float factor) =>
        Assert.Equal(factor, Game_Rovadevod_Star.SizeFactor(time, seed), 3);
}
