/*
 * Tests the tile-matching activity at three depths: its score formulas and table parsing as plain
 * functions, the dealer over many seeds, and whole rounds played through a GameKit. The played
 * tests share a path: FirstBoard starts play and waits for the first deal, EndMemorise presses the
 * ready button, and Pick clicks a tile. Picks follow the end of the memorise phase, which can
 * start again after a move, so the tests look at Memorising before going on.
 */
using Engine;
using Engine.Hosts;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.DarudaZedoduz;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

public class DarudaZedoduzTests
{
    const string Scene = DarudaZedoduzScene.SceneName;

    [Fact]
    public void The_passing_score_and_the_accuracy_follow_the_level_s_pairs()
    {
        Assert.Equal(180, BrainTrainingActivity_DarudaZedoduz.PassingScore(60, 10, 30));
        float accuracy = BrainTrainingActivity_DarudaZedoduz.Accuracy(20, 4, 20);
        Assert.Equal(71.43f, accuracy, 2);
        // With nothing to count the answer must be 0, not the NaN that 0/0 would give.
        Assert.Equal(0f, BrainTrainingActivity_DarudaZedoduz.Accuracy(0, 0, 0));
    }

    /// <summary>
    /// Columns are correct, wrong, double picks, free tiles and the expected score. In the second
    /// row 4 right out of 5 gives 0.8. Double picks weigh by their square: 2 of them count 4, which
    /// is under the 8 free tiles and costs nothing, while 4 count 16.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 0, 1f)] // no pair counted into the free-tile sum yet: the pick penalty is 0, not 0/0
    [InlineData(4, 1, 0, 10, 0.8f)]
    [InlineData(4, 0, 2, 8, 1f)] // 2 double picks against 8 free tiles: no penalty yet
    [InlineData(4, 0, 4, 8, 0f)] // 16 over 8 takes the whole score
    [InlineData(0, 3, 1, 0, 0f)]
    public void A_round_score_weighs_mistakes_and_double_picks(int correct, int wrong, int doubles, int free, float expected) =>
        Assert.Equal(expected, DarudaZedoduzBoardHandler.RoundScore(correct, wrong, doubles, free), 3);

    /// <summary>
    /// Columns are pairs, symbols, board width, height and layers, then pictures available. The
    /// last row asks for 80 pairs, or 160 tiles, which is exactly the 8 x 5 x 4 cells.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> Boards() => new()
    {
        { 3, 3, 5, 3, 1, 16 },
        { 12, 12, 8, 5, 4, 16 },
        { 9, 6, 7, 4, 3, 16 },
        // More pairs than a 2 x 2 x 2 board holds, more symbols than pictures, a lone cell a layer.
        { 20, 30, 2, 2, 2, 16 },
        { 6, 20, 1, 1, 4, 4 },
        { 80, 16, 8, 5, 4, 16 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_deal_stays_within_the_board_and_can_be_cleared_pair_by_pair(int pairs, int symbols, int x, int y, int z, int pictures)
    {
        // Held cuts the request down to what fits. For the 2 x 2 x 2 row, 20 pairs would need 40
        // tiles where there are 8 cells, so at most 4 pairs may remain.
        var held = DealSettings.Held(pairs, symbols, x, y, z, pictures);
        Assert.InRange(held.numPairs * 2, 0, held.boardX * held.boardY * held.boardZ);
        // The inner Max keeps the upper bound at 1 when no pair fits, as numSymbols must be at
        // least 1 even then.
        Assert.InRange(held.numSymbols, 1, Math.Min(pictures, Math.Max(1, held.numPairs)));
        // Fixed seeds make a failing deal repeatable.
        for (int seed = 0; seed < 40; seed++)
        {
            var dealer = new DarudaZedoduzDealer(new System.Random(seed));
            dealer.Deal(held);
            var pieces = dealer.pieces;
            Assert.Equal(held.numPairs * 2, pieces.Count);
            Assert.All(pieces, p => Assert.InRange(p.layer, 0, held.boardZ - 1));
            Assert.Equal(held.numSymbols, dealer.deckSymbols.Distinct().Count());
            // Each pair twice, one symbol a pair; taking the pairs in the order given, both tiles are free each time.
            var left = Enumerable.Range(0, pieces.Count).ToHashSet();
            // Plays the deal out on paper: left holds the indices of the pieces still on the
            // board, and pairs are taken by rising pair number.
            foreach (var pair in pieces.Select((p, i) => (p, i)).GroupBy(t => t.p.pair).OrderBy(g => g.Key))
            {
                Assert.True(pair.Key >= 0, "A tile was left without a symbol (seed " + seed + ").");
                Assert.Equal(2, pair.Count());
                Assert.Single(pair.Select(t => t.p.given).Distinct());
                // No remaining piece may cover either tile. Both are still in left during this
                // check, so a tile lying on its own partner fails as well.
                foreach (var (_, i) in pair)
                    Assert.DoesNotContain(left, j => pieces[j].covering1 == i || pieces[j].covering2 == i);
                foreach (var (_, i) in pair) left.Remove(i);
            }
        }
    }

    [Fact]
    public void A_table_cell_that_is_not_a_number_reads_as_minus_one_after_the_three_leading_lines()
    {
        // The row label is kept as a cell and reads as -1, so the real values start at index 1.
        // Quotes around a number are dropped: "8" reads as 8.
        var rows = BrainTrainingActivity_DarudaZedoduz.ParseDifficulty(new TextAsset("t", "a\nb\nc\nL1,10,x,1.5\nL2,\"8\",2,2\n"));
        Assert.Equal(2, rows.Count);
        Assert.Equal(new[] { -1f, 10f, -1f, 1.5f }, rows[0]);
        Assert.Equal(new[] { -1f, 8f, 2f, 2f }, rows[1]);
    }

    static void Pick(GameKit kit, TileBehaviour tile)
    {
        Input.SetMousePosition(HeadlessHost.ScreenCentreOf(tile.gameObject));
        Input.SetMouseButton(0, true);
        kit.Run(kit.host.frameSeconds);
        Input.SetMouseButton(0, false);
        kit.Run(kit.host.frameSeconds);
    }

    /// <summary>
    /// Returns while the symbols are still showing, so a caller that wants to pick must call
    /// EndMemorise first.
    /// </summary>
    static (BrainTrainingActivity_DarudaZedoduz game, DarudaZedoduzBoardHandler board) FirstBoard(GameKit kit)
    {
        kit.StartPlay();
        var game = kit.ActivityAs<BrainTrainingActivity_DarudaZedoduz>();
        var board = game.boardHandler!;
        Assert.True(kit.RunUntil(() => board.Tiles.Count > 0 && board.Memorising, 10), "The first board was never dealt.");
        return (game, board);
    }

    static void EndMemorise(GameKit kit, DarudaZedoduzBoardHandler board)
    {
        kit.Click(DarudaZedoduzScene.ReadyButtonName);
        Assert.False(board.Memorising);
    }

    [Fact]
    public void Wrong_pairs_and_double_picks_cost_points_but_never_take_the_score_below_zero()
    {
        using var kit = new GameKit(Scene);
        var (game, board) = FirstBoard(kit);
        // Level 3 without a module: 10 points a pair, 4 a mistake, 2 a double pick.
        Assert.Equal((10, 4), (board.Correct, board.Wrong));
        // These are functions rather than stored lists because the free tiles change after a
        // match. Matching relies on the deal order: the two free tiles with the lowest pair
        // numbers are partners.
        TileBehaviour[] Free() => board.Tiles.Where(t => !t.flying && t.coverCount == 0).ToArray();
        (TileBehaviour, TileBehaviour) Differing() => Free().SelectMany(a => Free().Where(b => b.symbol != a.symbol).Select(b => (a, b))).First();
        (TileBehaviour, TileBehaviour) Matching() => Free().OrderBy(t => board.shadowPieces[t.idx].pair).Take(2).ToArray() switch { var m => (m[0], m[1]) };

        EndMemorise(kit, board);
        var (a, b) = Differing();
        Pick(kit, a);
        Pick(kit, b);
        // The 4 points for the mistake are not taken below zero, so the score stays at 0.
        Assert.Equal((0, 1, 0), (game.gameScore, game.incorrectMatches, game.doubleFlips));
        Assert.True(board.Memorising, "A wrong pair shows the symbols again.");

        EndMemorise(kit, board);
        var (c, d) = Matching();
        Pick(kit, c);
        Pick(kit, d);
        Assert.Equal((10, 1), (game.gameScore, game.correctMatches));

        // Unlike after a wrong pair, the test does not assume which phase follows a match.
        if (board.Memorising) EndMemorise(kit, board);
        var (e, f) = Differing();
        Pick(kit, e);
        Pick(kit, f);
        // 10 for the match less 4 for the mistake leaves 6.
        Assert.Equal(6, game.gameScore);
        EndMemorise(kit, board);
        var g = Free()[0];
        Pick(kit, g);
        Pick(kit, g);
        // The double pick takes 2 from 6 and counts as an incorrect match too, which makes 3 with
        // the two wrong pairs.
        Assert.Equal((4, 3, 1), (game.gameScore, game.incorrectMatches, game.doubleFlips));
        Assert.False(board.Perfect);
        // Four turns were played but one response time is held, as many as there were correct
        // matches.
        Assert.Single(board.responseTime);
    }

    /// <summary>Game seconds the first memorise phase lasts; the headband is connected at the start screen or before the scene.</summary>
    static double FirstMemoriseSeconds(bool headband, bool connectLate = false)
    {
        // Attention is held at 0.95 so the timer's pace does not wander. With connectLate the
        // scene opens without a headband, which is then connected before play starts.
        using var kit = new GameKit(Scene, new GameKit.Options { Generation = headband && !connectLate ? 1 : 0, Attention = _ => 0.95 });
        if (connectLate) kit.ConnectHeadband(1);
        var (_, board) = FirstBoard(kit);
        double seconds = 0;
        // Steps of 0.05 s set the precision of the measurement, and the 60 s cap ends the loop if
        // the phase never does.
        while (board.Memorising && seconds < 60)
        {
            kit.Run(0.05, 0.05);
            seconds += 0.05;
        }
        return seconds;
    }

    [Fact]
    public void Focus_halves_the_memorise_timer_and_without_a_headband_it_takes_the_memorise_time()
    {
        // Level 3's memorise time is 8.89 s.
        double plain = FirstMemoriseSeconds(headband: false);
        double focused = FirstMemoriseSeconds(headband: true);
        double focusedLate = FirstMemoriseSeconds(headband: true, connectLate: true);
        // Without a headband the phase takes about 8.89 s. At half speed it takes up to 17.78 s,
        // so the focused runs must land between 16.28 and 17.98.
        Assert.InRange(plain, 8.8, 9.1);
        Assert.InRange(focused, 2 * 8.89 - 1.5, 2 * 8.89 + 0.2);
        Assert.InRange(focusedLate, 2 * 8.89 - 1.5, 2 * 8.89 + 0.2);
    }

    [Fact]
    public void After_the_fifth_board_the_game_ends_without_a_banner_and_a_new_play_starts_from_zero()
    {
        using var kit = new GameKit(Scene);
        var (game, board) = FirstBoard(kit);
        for (int round = 1; round <= 5; round++)
        {
            Assert.True(kit.RunUntil(() => game.round == round && board.tileLeftCount > 0, 10), "Round " + round + " was never dealt.");
            // Pressed once a round, which accounts for the 5 orientation changes expected at the
            // end.
            kit.PressKey(KeyCode.LeftShift);
            bool doubled = false;
            while (board.tileLeftCount > 0)
            {
                if (board.Memorising) EndMemorise(kit, board);
                var next = board.Tiles.Where(t => !t.flying && t.coverCount == 0).OrderBy(t => board.shadowPieces[t.idx].pair).ToArray();
                // One double pick in round 2 spoils that board, so its banner must read "Round
                // over" while the other rounds read "Round completed!". The flag keeps it to a
                // single one.
                if (round == 2 && !doubled)
                {
                    Pick(kit, next[0]);
                    Pick(kit, next[0]);
                    doubled = true;
                    Assert.Equal(1, game.doubleFlips);
                    continue;
                }
                Pick(kit, next[0]);
                Pick(kit, next[1]);
            }
            // Gives the game a moment to react to the last match before the banner is read.
            kit.Run(0.05);
            if (round < 5)
            {
                Assert.True(game.roundBanner!.gameObject.activeSelf);
                Assert.Equal(round == 2 ? "Round over" : "Round completed!", game.roundBanner.messageUI!.text);
            }
        }
        Assert.True(kit.RunUntil(() => kit.State == State.End, 2));
        Assert.False(game.roundBanner!.gameObject.activeSelf);
        // The double pick cost no pair: the tiles stayed and were matched later.
        Assert.Equal(game.totalTilesPerLevel, game.correctMatches);
        Assert.Equal(1, game.doubleFlips);
        Assert.Equal(5, game.numOfBoardOrientationChange);

        Assert.True(kit.RunUntil(() => kit.State == State.Results, 10));
        // Going back to Start from Results must clear the counters, or the next play would add to
        // the old ones.
        game.ChangeState(State.Start);
        kit.Run(0.1);
        Assert.Equal((0, 0, 0, 0), (game.doubleFlips, game.correctMatches, game.incorrectMatches, game.totalTilesPerLevel));
        Assert.Equal(0, game.gameScore);
    }
}
