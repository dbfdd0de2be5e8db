/*
 * Runs the sitting ducks game on a headless kit and checks how ducks are dealt out by type, asked
 * about, picked and scored. The nested Game opens the scene and holds the kit and the activity
 * until its test disposes it. A test that plays a round calls StartPlay, then ToQuestion to fire
 * the shot and wait, then Pick on ducks, then clicks confirm and reads the game's counters. Other
 * tests go in lower down, through the static dealing method, SetupLevel or one duck's state.
 */
using Engine;
using Engine.Hosts;
using Tressil.SittingDuckHelper;
using Tressil.Tests.Training;
using SubState = Tressil.BrainTrainingActivity_SittingDucks.SubState;

namespace Tressil.Tests.Games;

public class SittingDucksTests
{
    /// <summary>Opens the game on this level table (the shipped one when null).</summary>
    sealed class Game : IDisposable
    {
        public readonly GameKit kit;
        public readonly BrainTrainingActivity_SittingDucks game;

        public Game(string? table = null)
        {
            // The table must be in place before the kit opens the scene: the crowded pond test
            // reads the ducks straight after this constructor, with no further setup call.
            if (table is not null) Tables.Replace(() => BrainTrainingActivity_SittingDucks.levelTable, "LevelSettings", table);
            kit = new GameKit(SittingDucksScene.SceneName);
            game = kit.ActivityAs<BrainTrainingActivity_SittingDucks>();
        }

        /// <summary>Plays from the shot to the question.</summary>
        public void ToQuestion()
        {
            Assert.True(kit.RunUntil(() => game.clickCollider!.interactable, 20), "The shot was never offered.");
            kit.Click(SittingDucksScene.TapAreaName);
            Assert.True(kit.RunUntil(() => game.subState == SubState.Question && game.bottomBanner!.activeSelf, 15), "The question never came.");
        }

        /// <summary>
        /// Clicks where the duck stands on the screen, so the tap goes through the host's input and
        /// not straight to ClickDuck.
        /// </summary>
        public void Pick(Duck duck) => kit.host.ClickAt(HeadlessHost.ScreenCentreOf(duck.gameObject));

        public void Dispose() => kit.Dispose();
    }

    /// <summary>
    /// Rows with an exact array leave nothing to chance: 5 ducks of 3 types give 2, 2 and the 1
    /// left over, and unused types hold 0. With 10 ducks of 3 types, 4 remain after two each, so
    /// just the sum and the minimum of two are checked, over 20 seeds.
    /// </summary>
    [Theory]
    [InlineData(5, 3, new[] { 2, 2, 1 })]
    [InlineData(4, 1, new[] { 4, 0, 0 })]
    [InlineData(3, 2, new[] { 2, 1, 0 })]
    [InlineData(10, 3, null)]
    [InlineData(7, 2, null)]
    public void Each_type_gets_two_ducks_the_last_at_least_one_and_the_rest_spread_at_random(int ducks, int types, int[]? exact)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            var a = BrainTrainingActivity_SittingDucks.DucksPerType(ducks, types, new System.Random(seed));
            Assert.Equal(ducks, a.Sum());
            if (exact is not null) Assert.Equal(exact, a);
            else Assert.All(a.Take(types), n => Assert.True(n >= 2));
        }
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 1, false)]
    public void The_first_two_rounds_of_level_1_ask_about_every_duck_all_turning_then_none(int round, int question, bool turn)
    {
        using var g = new Game();
        var game = g.game;
        // The round is set before SetupLevel, which picks the question and the turning ducks by
        // it.
        game.gameRound = round;
        game.SetupLevel(1);
        Assert.Equal(question, game.questionAskedIndex);
        Assert.Equal(game.duckList, game.g_turnDuck);
        Assert.All(game.duckList, d => Assert.Equal((0, turn), (d.i_duckType, d.b_turn)));
    }

    [Fact]
    public void More_focus_types_than_types_are_held_to_the_types_and_ducks_in_a_crowded_pond_are_still_placed()
    {
        // One type but three focus types and 12 ducks: the focus count must drop to 1 and the two
        // spare focus IDs must be -1.
        var rows = string.Join("\n", Enumerable.Repeat("1,12,1,3,3,70,30,60", 100));
        using var g = new Game("Level,Ducks,Types,Fly,Focus,Inc,Dec,Pass\n" + rows + "\n");
        Assert.Equal(1, g.game.i_numOfFocusDucks);
        Assert.Equal((0, -1, -1), (g.game.i_focusDuckID, g.game.i_focusDuckID_2, g.game.i_focusDuckID_3));
        Assert.Equal(12, g.game.duckList.Count(d => d != null && d.gameObject.activeSelf));
    }

    public enum Pick { TurnDucksOnly, OneExtra, OneMissed }

    [Theory]
    [InlineData(Pick.TurnDucksOnly, true, 1)]
    [InlineData(Pick.OneExtra, false, 1)]
    [InlineData(Pick.OneMissed, false, 0)]
    public void Picking_every_duck_asked_for_is_a_perfect_round_and_only_without_extras_a_right_one(Pick pick, bool right, int perfect)
    {
        using var g = new Game();
        var game = g.game;
        g.kit.StartPlay();
        g.ToQuestion();
        // A copy, so that adding or removing a pick leaves the game's own g_turnDuck as it was.
        var asked = game.g_turnDuck.ToList();
        // Taking the last duck not asked for makes it likelier that a right duck is judged before
        // it, so that the penalty shows.
        var other = game.duckList.LastOrDefault(d => !asked.Contains(d));
        Assert.NotNull(other);
        var missed = pick == Pick.OneMissed ? asked[^1] : null;
        if (missed is not null) asked.Remove(missed);
        if (pick == Pick.OneExtra) asked.Add(other!);
        foreach (var d in asked) g.Pick(d);
        g.kit.Click(SittingDucksScene.ConfirmButtonName);
        Assert.Equal((right, perfect, right ? 1 : 0), (game.b_answer, game.perfectRound, game.c_correct));
        int n = game.g_turnDuck.Length;
        int found = pick == Pick.OneMissed ? n - 1 : n;
        // The ducks are judged in flock order, and the game score never goes below 0: an extra duck judged before
        // any right one costs nothing.
        bool penalised = pick == Pick.OneExtra && game.duckList.TakeWhile(d => d != other).Any(asked.Contains);
        // With three turning ducks, all found give 210, one missed gives 140, and an extra judged
        // after a right one gives 210 - 30 = 180.
        Assert.Equal(70 * found - (penalised ? 30 : 0), game.gameScore);
        if (missed is not null) Assert.Equal(Duck.DuckState.ClickedWrong, missed.state);
        // The state is compared just when the other duck was left unselected; for a picked one
        // Idle is compared with itself.
        Assert.Equal(Duck.DuckState.Idle, other!.b_selected ? Duck.DuckState.Idle : other.state);
    }

    [Fact]
    public void The_confirm_button_takes_no_tap_while_hidden_and_the_response_time_covers_every_round()
    {
        using var g = new Game();
        var game = g.game;
        g.kit.StartPlay();
        Assert.False(game.confirmButton!.interactable);
        g.ToQuestion();
        Assert.True(g.kit.RunUntil(() => game.confirmButton.alpha >= 1, 2));
        g.kit.Click(SittingDucksScene.ConfirmButtonName);
        Assert.False(game.confirmButton.interactable || game.confirmButton.blocksRaycasts);
        // A second check of the same round must not count it again, so right and wrong still add
        // up to 1.
        game.CheckAllAnswer();
        Assert.Equal(1, game.c_correct + game.c_wrong);
        g.ToQuestion();
        Assert.Equal(2, game.duckLandedTime.Count);
        g.kit.Click(SittingDucksScene.ConfirmButtonName);
        Assert.Equal(2, game.clickedDoneTime.Count);
        // The mean over both rounds from landing to confirming, to two decimals: waits of 2 s and
        // 3 s give 2.5.
        float expected = MathF.Round((game.clickedDoneTime[0] - game.duckLandedTime[0] + game.clickedDoneTime[1] - game.duckLandedTime[1]) / 2, 2);
        Assert.Equal(expected, game.ResponseTime(), 3);
    }

    /// <summary>
    /// A home of 0 faces right and 180 faces left, so a turning duck ends on the opposite side and
    /// the others keep theirs.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(180f, true, false)]
    [InlineData(0f, false, false)]
    [InlineData(180f, false, true)]
    public void A_duck_chosen_to_turn_lands_facing_the_other_way(float home, bool turn, bool facesLeft)
    {
        using var g = new Game();
        var duck = g.game.duckList[0];
        duck.Face(home);
        duck.Init();
        duck.b_turn = turn;
        duck.state = Duck.DuckState.Fly;
        // The states are set by hand, so the clock must run long enough in each: 1.5 s of flight,
        // then 1.2 s to come back to Idle.
        g.kit.Run(1.5);
        duck.state = Duck.DuckState.BacktoIdle;
        g.kit.Run(1.2);
        Assert.Equal(Duck.DuckState.Idle, duck.state);
        Assert.Equal(facesLeft, duck.FacesLeft);
        Assert.Equal(duck.startPos, duck.transform.localPosition);
    }

    [Fact]
    public void Taps_on_a_duck_before_the_question_select_nothing()
    {
        using var g = new Game();
        g.kit.StartPlay();
        var duck = g.game.duckList[0];
        // Called directly, so the refusal has to come from the duck itself and not from something
        // covering it on the screen.
        duck.ClickDuck();
        Assert.False(duck.b_selected);
    }
}
