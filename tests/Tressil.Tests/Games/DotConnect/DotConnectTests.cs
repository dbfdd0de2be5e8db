/*
 * Tests the dot-joining game at two levels. Static calls check the planning of lines, the random
 * walk behind them, angles and the choice of a turn or mirror, while a live game run headlessly
 * checks layout, scoring, pauses and input. The live tests go through the nested Round, which
 * starts the game, fixes its scoring values and lays out a chosen round with Set. Its Stroke then
 * plays a press, drags and a release by calling the game directly, and a few tests send real
 * pointer input through the host instead. Set must come before any dot is looked up, since it lays
 * the boards out again.
 */
using Engine;
using Engine.Hosts;
using Tressil.DotConnect;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

/// <summary>
/// Random choices are tried over a run of fixed seeds, so a failure repeats. Where the allowed
/// outcomes are listed, the drawn ones are compared with them as a set: an outcome outside the list
/// fails, and so does a listed one that no seed draws. A change to how the game uses its random
/// numbers can therefore upset these tests.
/// </summary>
public class DotConnectTests
{
    const string Scene = DotConnectScene.SceneName;
    /// <summary>
    /// Points for a right link and for a wrong dot. Round's constructor writes them into the game,
    /// so the expected scores below are worked out from these two numbers and not from the settings
    /// of a level.
    /// </summary>
    const int Inc = 70, Dec = 50;

    /// <summary>
    /// Pairs up a flat list of numbers as x, y: Cells(0, 0, 1, 0) gives (0, 0) and (1, 0). The
    /// halved length is a whole number, so an odd number at the end would be dropped.
    /// </summary>
    static List<(int x, int y)> Cells(params int[] xy) => Enumerable.Range(0, xy.Length / 2).Select(i => (xy[2 * i], xy[2 * i + 1])).ToList();

    [Fact]
    public void Several_lines_on_three_by_three_take_runs_of_the_spiral()
    {
        // Lines of 3 and 4 segments need 4 + 5 = 9 dots, the whole of the 3 x 3 board. The second
        // line starts at (2, 2), the neighbour of the first line's last dot (2, 1), because both
        // are cut from one path that winds inwards to the centre.
        var lines = BrainTrainingActivity_DotConnect.PlanLines(3, new[] { 3, 4 }, 2, 1, new System.Random(1));
        Assert.Equal(Cells(0, 0, 1, 0, 2, 0, 2, 1), lines[0]);
        Assert.Equal(Cells(2, 2, 1, 2, 0, 2, 0, 1, 1, 1), lines[1]);
    }

    /// <summary>
    /// Each row holds the round, the number of segments and the lines that may be drawn. A line has
    /// one dot more than it has segments, so 4 segments go with 5 cells.
    /// </summary>
    public static TheoryData<int, int, List<List<(int, int)>>> FixedRounds() => new()
    {
        { 1, 2, new() { Cells(1, 0, 1, 1, 1, 2) } },
        { 2, 2, new() { Cells(0, 0, 1, 0, 2, 0), Cells(0, 0, 0, 1, 0, 2), Cells(2, 2, 1, 2, 0, 2), Cells(2, 2, 2, 1, 2, 0) } },
        { 3, 4, new() { Cells(0, 0, 0, 1, 0, 2, 1, 2, 2, 2), Cells(0, 0, 1, 0, 2, 0, 2, 1, 2, 2) } },
        { 3, 2, new() { Cells(0, 0, 0, 1, 0, 2), Cells(0, 0, 1, 0, 2, 0) } }, // a shorter line takes the path's start
    };

    [Theory]
    [MemberData(nameof(FixedRounds))]
    public void Level_one_begins_with_fixed_lines(int round, int segments, List<List<(int, int)>> choices)
    {
        // Gathers which of the choices were drawn. The lookup in the loop rejects a line outside
        // the list, and the count at the end demands that each choice came up at least once in the
        // forty seeds.
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            var line = Assert.Single(BrainTrainingActivity_DotConnect.PlanLines(3, new[] { segments }, 1, round, new System.Random(seed)));
            // The order of the cells counts, so the same line listed from its other end would not
            // match.
            int k = choices.FindIndex(c => c.SequenceEqual(line));
            Assert.True(k >= 0, "Round " + round + " drew " + string.Join(" ", line));
            seen.Add(k);
        }
        Assert.Equal(choices.Count, seen.Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void Every_walk_is_a_self_avoiding_chain_of_neighbours_within_n_squared_minus_2(int n)
    {
        for (int seed = 0; seed < 50; seed++)
        {
            var path = new DotAlgorithm(new System.Random(seed)).DotAlgorithmGenerate(n);
            // On 3 x 3 this allows 2 to 7 dots, on 6 x 6 up to 34. The lower bound makes sure that
            // there is at least one segment.
            Assert.InRange(path.Length, 2, n * n - 2);
            Assert.Equal(path.Length, path.Distinct().Count());
            Assert.All(path, p => Assert.True(p.x >= 0 && p.y >= 0 && p.x < n && p.y < n));
            // A step of exactly 1 in x and y together rules out diagonal moves, jumps and staying
            // in place.
            for (int i = 1; i < path.Length; i++) Assert.Equal(1, Math.Abs(path[i].x - path[i - 1].x) + Math.Abs(path[i].y - path[i - 1].y));
        }
    }

    /// <summary>The walk's choice after a move from <c>pre</c> to <c>at</c> with the listed cells already taken, over many draws.</summary>
    static HashSet<Vector2> Picks(int n, (int x, int y) pre, (int x, int y) at, params (int x, int y)[] taken)
    {
        var picks = new HashSet<Vector2>();
        for (int seed = 0; seed < 40; seed++)
        {
            var walk = new DotAlgorithm(new System.Random(seed));
            // The walk is run only to get a dotList for a board of this size. Its own marks are
            // then wiped and replaced by the position under test, so the pick depends on the
            // listed cells and the seed, not on where the walk went.
            walk.DotAlgorithmGenerate(n);
            foreach (var cell in walk.dotList) cell.b_taken = false;
            // The cell just left and the current cell count as taken too, as they would in the
            // middle of a walk; the rows of Tiers therefore leave them out.
            foreach (var (x, y) in taken.Append(pre).Append(at)) walk.dotList[x, y].b_taken = true;
            picks.Add(walk.PickAnotherPosition(new Vector2(pre.x, pre.y), new Vector2(at.x, at.y)));
        }
        return picks;
    }

    /// <summary>
    /// In the first dead-end row the walk comes down from (1, 2) to (1, 1), so its turns are (0, 1)
    /// and (2, 1). Around (2, 1) the cells (2, 0), (3, 1) and (2, 2) are taken, while (0, 1) still
    /// has (0, 2) free and wins. In the next row (0, 2) is taken as well, so neither turn has room
    /// and either may come. The pick (-1, -1) means that there is nowhere to go.
    /// </summary>
    public static TheoryData<int, (int, int), (int, int), (int, int)[], (int, int)[]> Tiers() => new()
    {
        // board, from, to, taken, the cells it may pick
        { 4, (0, 1), (1, 1), Array.Empty<(int, int)>(), new[] { (1, 0) } }, // a turn onto the border wins on 4 x 4
        { 3, (0, 1), (1, 1), Array.Empty<(int, int)>(), new[] { (1, 0), (1, 2) } }, // no border preference on 3 x 3
        { 4, (1, 0), (1, 1), Array.Empty<(int, int)>(), new[] { (0, 1) } }, // after a vertical move the turns are left and right
        { 4, (0, 1), (1, 1), new[] { (1, 0), (1, 2) }, new[] { (2, 1) } }, // no turn free: straight on
        { 4, (1, 2), (1, 1), new[] { (0, 0), (1, 0), (2, 0), (3, 0), (3, 1), (2, 2), (3, 2) }, new[] { (0, 1) } }, // a turn into a dead end loses to one with room
        { 4, (1, 2), (1, 1), new[] { (0, 0), (1, 0), (0, 2), (2, 0), (3, 1), (2, 2), (3, 0) }, new[] { (0, 1), (2, 1) } }, // both dead ends: either turn
        { 3, (0, 1), (1, 1), new[] { (1, 0), (1, 2), (2, 1) }, new[] { (-1, -1) } }, // boxed in
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void The_walk_prefers_turns_room_and_the_border(int n, (int, int) pre, (int, int) at, (int, int)[] taken, (int, int)[] allowed)
    {
        var expected = allowed.Select(p => new Vector2(p.Item1, p.Item2)).ToHashSet();
        Assert.Equal(expected, Picks(n, pre, at, taken));
    }

    /// <summary>
    /// A line takes its segments plus one in dots: 6, 6, 5 and 5 segments want 7 + 7 + 6 + 6 = 26
    /// dots, but a walk on 5 x 5 has at most 25 - 2 = 23.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 6, 6, 5, 5 })] // 26 dots wanted, 23 at most: cut to n squared minus 2
    [InlineData(6, new[] { 8, 8, 8, 6 })] // 34 dots, the whole of n squared minus 2: seldom walked at all
    [InlineData(4, new[] { 4, 4, 4, 1 })] // 17 dots on 4 x 4
    public void A_walk_too_short_for_the_lines_ends_and_the_lines_are_cut(int n, int[] segments)
    {
        for (int seed = 0; seed < 10; seed++)
        {
            var lines = BrainTrainingActivity_DotConnect.PlanLines(n, segments, 5, 1, new System.Random(seed));
            Assert.NotEmpty(lines);
            Assert.All(lines, l => Assert.True(l.Count >= 2, "A line of one dot was kept."));
            Assert.True(lines.Sum(l => l.Count) <= n * n - 2);
            // The sum counts a shared cell twice and the distinct count only once, so they agree
            // only when no two lines meet and no line crosses itself.
            Assert.Equal(lines.Sum(l => l.Count), lines.SelectMany(l => l).Distinct().Count());
            // Lines keep the order of the segments asked for. Each may come out shorter than its
            // entry but not longer.
            for (int i = 0; i < lines.Count; i++) Assert.True(lines[i].Count <= segments[i] + 1);
        }
    }

    /// <summary>
    /// The angle runs from the first point to the second and is not brought into one range:
    /// straight left gives 270, while up and left gives -45. Code that compares angles has to allow
    /// for a full turn between equal directions.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 10, 0)]
    [InlineData(0, 10, 0, 0, 180)]
    [InlineData(0, 0, 10, 0, 90)]
    [InlineData(10, 0, 0, 0, 270)]
    [InlineData(0, 0, 10, 10, 45)]
    [InlineData(0, 0, -10, 10, -45)]
    [InlineData(0, 0, 10, -10, -225)] // atan gives -45, then 180 off: the same direction as 135
    [InlineData(0, 0, -10, -10, -135)]
    public void GetAngle_is_clockwise_from_straight_up(float x1, float y1, float x2, float y2, float expected) =>
        Assert.Equal(expected, BrainTrainingActivity_DotConnect.GetAngle(x1, y1, x2, y2), 3);

    /// <summary>
    /// The early rounds of levels 1 and 2 have one fixed change each, later rounds draw from a
    /// group, and by round 6 of level 2 the group holds all five. Level 7 has the five from its
    /// first round.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { Orientation.ROTATE90 })]
    [InlineData(1, 2, new[] { Orientation.ANTIROTATE90 })]
    [InlineData(1, 3, new[] { Orientation.ROTATE180 })]
    [InlineData(1, 7, new[] { Orientation.ROTATE90, Orientation.ANTIROTATE90, Orientation.ROTATE180 })]
    [InlineData(2, 1, new[] { Orientation.FLIPHORIZONTAL })]
    [InlineData(2, 2, new[] { Orientation.FLIPVERTICAL })]
    [InlineData(2, 4, new[] { Orientation.FLIPHORIZONTAL, Orientation.FLIPVERTICAL })]
    [InlineData(2, 6, new[] { Orientation.FLIPHORIZONTAL, Orientation.FLIPVERTICAL, Orientation.ROTATE180, Orientation.ANTIROTATE90, Orientation.ROTATE90 })]
    [InlineData(7, 1, new[] { Orientation.FLIPHORIZONTAL, Orientation.FLIPVERTICAL, Orientation.ROTATE180, Orientation.ANTIROTATE90, Orientation.ROTATE90 })]
    public void Each_level_and_round_has_its_transformations(int level, int round, Orientation[] expected)
    {
        // Sixty seeds are enough for each member of the largest group, five changes, to turn up,
        // which the comparison of sets requires.
        var seen = Enumerable.Range(0, 60).Select(s => BrainTrainingActivity_DotConnect.ChooseOrientation(level, round, new System.Random(s))).ToHashSet();
        Assert.Equal(expected.ToHashSet(), seen);
    }

    [Fact]
    public void A_palette_gives_four_lines_four_colours_and_a_reset_dot_is_white_and_unlinked()
    {
        using var g = new Round();
        g.Set(5, 1, 5, 3, 3, 3, 3);
        Assert.Equal(4, g.game.chosenColor.Distinct().Count());
        // With the count above, this shows that the palette has exactly four colours and that a
        // board of four lines uses each of them once.
        Assert.Equal(new Game_SC_Color().color.ToHashSet(), g.game.chosenColor.ToHashSet());
        // A dot from inside the line, with a neighbour on either side, so the reset has links in
        // both directions to clear.
        var dot = g.Dot(0, 1);
        dot.ResetDot();
        Assert.Equal((0, false, false, false, false), (dot.i_lineNo, dot.b_filled, dot.b_clickable, dot.b_pre, dot.b_nxt));
        // The ?? passes on the second value only when the first is null, so the result is null
        // only if both links are gone.
        Assert.Null(dot.preDot ?? dot.nxtDot);
        Assert.Null(dot.preLine ?? dot.nxtLine);
        Assert.Equal(Color.white, dot.dotSprite!.color);
    }

    /// <summary>
    /// Level, round, board size and segments. The dots needed run from the full 3 x 3 board (4 + 5
    /// = 9) to 24 of the 36 on 6 x 6.
    /// </summary>
    public static TheoryData<int, int, int, int[]> Patterns() => new()
    {
        { 2, 1, 3, new[] { 3, 4 } },
        { 4, 3, 4, new[] { 2, 2, 2 } },
        { 6, 2, 5, new[] { 4, 5, 4 } },
        { 10, 5, 6, new[] { 5, 5, 5, 5 } },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void After_the_shifts_both_boards_show_the_same_lines_of_neighbours_at_the_same_cells(int level, int round, int n, int[] segments)
    {
        using var g = new Round();
        // The same game is laid out eight times, so anything left over from an earlier layout
        // would show up in the counts and cell checks below.
        for (int seed = 0; seed < 8; seed++)
        {
            // The generator has to be in place before Set, because the lines are drawn while the
            // round is laid out.
            g.game.random = new System.Random(seed);
            g.Set(level, round, n, segments);
            var game = g.game;
            Assert.Equal(segments.Length, game.lineList.Count);
            // Shared by all lines of one layout: Add returns false for a cell that is already
            // there, which exposes both crossing lines and a line that returns to itself.
            var taken = new HashSet<Vector2>();
            for (int l = 0; l < game.lineList.Count; l++)
            {
                var player = game.lineList[l].dotList;
                var answer = game.lineList_Ans[l].dotList;
                Assert.Equal(player.Select(c => c.boardPos), answer.Select(c => c.boardPos));
                Assert.Equal(segments[l] + 1, player.Count);
                for (int k = 0; k < player.Count; k++)
                {
                    var at = player[k].boardPos;
                    Assert.True(taken.Add(at), "Two lines share " + at);
                    // Dots on both boards have the same local position for the same cell. The turn
                    // or mirror belongs to the player board as a whole, so it does not show in
                    // local coordinates.
                    var place = BrainTrainingActivity_DotConnect.DotPosition(n, (int)at.x, (int)at.y);
                    Assert.Equal(place, (Vector2)player[k].dot!.transform.localPosition);
                    Assert.Equal(place, (Vector2)answer[k].dot!.transform.localPosition);
                    // A dot can be reached through its line or through the grid by cell, and both
                    // ways must lead to the same Dot, or a change made through one would be missed
                    // through the other.
                    Assert.Same(player[k].dot!.GetComponent<Dot>(), game.dotListPlayer[(int)at.x, (int)at.y]);
                    Assert.Same(answer[k].dot!.GetComponent<Dot>(), game.dotList[(int)at.x, (int)at.y]);
                    if (k > 0)
                    {
                        Assert.Equal(1, Math.Abs(at.x - player[k - 1].boardPos.x) + Math.Abs(at.y - player[k - 1].boardPos.y));
                        Assert.Same(g.Dot(l, k - 1), g.Dot(l, k).preDot);
                    }
                }
            }
            // Counts dots, not links: segments of 3 and 4 give 7 + 2 lines = 9.
            Assert.Equal(segments.Sum() + segments.Length, game.numOfConnectedPoints);
            Assert.Equal(n * n - taken.Count, game.dotListPlayer.Cast<Dot>().Count(d => !d.b_filled));
        }
    }

    [Fact]
    public void A_round_turns_or_mirrors_the_player_board_and_the_next_round_lays_it_out_afresh()
    {
        using var g = new Round();
        var game = g.game;
        g.Set(2, 1, 3, 2);
        Assert.Equal(Orientation.FLIPHORIZONTAL, game.orientation);
        Assert.True(game.playerboardObj!.localScale.x < 0 && game.playerboardObj.localScale.y > 0);
        Assert.Same(game.orientationSymbol[1], game.answerSymbol!.sprite);
        Assert.Same(game.orientationSymbol[1], game.playerSymbol!.sprite);
        Assert.Equal(new Vector3(-1, 1, 1), game.playerDirection!.GetChild(0).localScale);
        // On screen the player board's left column is now on the right.
        Assert.True(g.Screen(game.dotListPlayer[0, 1]!).x > g.Screen(game.dotListPlayer[2, 1]!).x);

        // The second layout in the same game has to undo the mirror: the board's scale was
        // negative in x and must be positive again, and the direction sign must be back to normal.
        g.Set(1, 1, 3, 2);
        Assert.Equal(Orientation.ROTATE90, game.orientation);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), game.playerboardObj.localScale);
        Assert.Same(game.orientationSymbol[0], game.answerSymbol.sprite);
        Assert.Same(game.orientationSymbol[3], game.playerSymbol.sprite);
        Assert.Equal(Vector3.one, game.playerDirection.GetChild(0).localScale);
        // Turned a quarter clockwise: the board's right points down the screen and its top to the right.
        var a = game.dotList;
        // The screen directions of up and right are measured on the answer board, which is not
        // turned, so the check does not depend on which way the screen's y axis runs.
        Vector2 up = g.Screen(a[0, 2]!) - g.Screen(a[0, 0]!), right = g.Screen(a[2, 0]!) - g.Screen(a[0, 0]!);
        var p = game.dotListPlayer;
        Vector2 pRight = g.Screen(p[2, 0]!) - g.Screen(p[0, 0]!), pUp = g.Screen(p[0, 2]!) - g.Screen(p[0, 0]!);
        // With arrows of equal length this asks for a cosine above 0.9, so the board's right must
        // point down the screen to within about 26 degrees.
        Assert.True(Vector2.Dot(pRight, -up) > 0.9f * pRight.sqrMagnitude, "right went " + pRight + " with up " + up);
        Assert.True(Vector2.Dot(pUp, right) > 0.9f * pUp.sqrMagnitude, "up went " + pUp + " with right " + right);
    }

    /// <summary>
    /// Four links give 4 x 70 = 280. The second, third and fourth links in a row add 5 x 2, 5 x 3
    /// and 5 x 4, together 45, and a quick line adds 5: 330 in all, or 325 when slow. The slow
    /// stroke still has three combos, so the wait costs only the speed bonus.
    /// </summary>
    [Theory]
    [InlineData(false, 4 * Inc + 5 * (2 + 3 + 4) + 5)]
    [InlineData(true, 4 * Inc + 5 * (2 + 3 + 4))] // slower than 4 x 0.3 s: no speed bonus
    public void A_line_of_four_drawn_in_one_stroke_scores_its_links_and_combos(bool slow, int expected)
    {
        using var g = new Round();
        g.Set(1, 3, 3, 4);
        g.Stroke(0, 0, 4, slow);
        Assert.Equal(expected, g.game.gameScore);
        Assert.Equal(100, g.game.lineOnePercent);
        Assert.Equal(slow ? 0 : 1, g.game.totalSpeedBonus);
        Assert.Equal(3, g.game.totalCombos);
        Assert.False(g.game.acceptingInput); // the round is over
        int most = BrainTrainingActivity_DotConnect.RoundMaximum(new[] { 4 }, Inc);
        Assert.Equal(4 * Inc + 45 + 5, most);
        // Results are kept per round from index 0, so round 3 is at index 2. The slow stroke
        // scores 325 / 330, about 0.985.
        Assert.Equal(expected / (float)most, g.game.scoreGame[2], 4);
    }

    [Fact]
    public void A_line_drawn_in_two_strokes_keeps_the_first_strokes_share_and_starts_its_combo_again()
    {
        using var g = new Round();
        g.Set(1, 3, 3, 4);
        // The first stroke makes 2 of the 4 links, hence 50 percent. Each stroke's first link
        // earns no combo and its second earns 5 x 2, so the combos bring 2 x 10 where a single
        // stroke would bring 45.
        g.Stroke(0, 0, 2);
        g.Stroke(0, 2, 4);
        Assert.Equal(50, g.game.lineOnePercent);
        Assert.Equal(50, g.game.completePercent);
        Assert.Equal(4 * Inc + 2 * 10 + 5, g.game.gameScore);
    }

    [Fact]
    public void Wrong_dots_cost_points_once_each_and_the_game_score_stays_at_or_above_zero()
    {
        using var g = new Round();
        var game = g.game;
        g.Set(1, 3, 3, 4);
        var off = game.dotListPlayer.Cast<Dot>().First(d => !d.b_filled);
        var middle = g.Dot(0, 2);
        // A dot in the middle of a line is no place to start a stroke, so it counts as wrong.
        // Pressing it again at once adds no second penalty.
        game.CreateTmpLine(middle);
        game.CreateTmpLine(middle);
        // The round's own score may fall below zero while the game score stops at 0, so the two
        // part here.
        Assert.Equal((1, 0, -Dec), (game.i_wrongCount, game.gameScore, game.roundScore));
        game.CreateTmpLine(off);
        Assert.Equal((2, -2 * Dec), (game.c_wrongDotperRound, game.roundScore));
        // Dragging from an end over a dot that is not the next one is a wrong dot as well.
        game.CreateTmpLine(g.Dot(0, 0));
        // Skips dot 1. Dot 2 has already been penalised as a press, yet it counts again as a wrong
        // dot of this drag.
        game.DragTo(g.Dot(0, 0), (Vector2)g.Dot(0, 2).transform.localPosition);
        Assert.Equal(3, game.i_wrongCount);
        game.DrawLineDrag(g.Dot(0, 0));
        g.Stroke(0, 0, 4);
        // The penalties met a game score of 0, so they only lower the round's points.
        Assert.Equal(4 * Inc + 45 + 5, game.gameScore);
        // 330 - 3 x 50 = 180 for the round, although the game score shows the full 330.
        Assert.Equal(4 * Inc + 45 + 5 - 3 * Dec, game.r_gameScore[2]);
        // 0.6 x (4 links - 3 wrong) / 4 + 0.4 x a continuity of 0: the first stroke ended on the wrong dot.
        Assert.Equal(0.6f * 1 / 4, game.scoreSpatial[2], 3);
    }

    [Fact]
    public void Presses_between_rounds_are_ignored_and_the_time_taken_is_in_seconds()
    {
        using var g = new Round();
        var game = g.game;
        g.Set(1, 1, 3, 2);
        // Lets 2.5 seconds of play pass before the stroke, which itself steps no frames. The time
        // reported must then lie just above 2.5, which a value in milliseconds would not.
        g.kit.Run(2.5);
        g.Stroke(0, 0, 2);
        Assert.False(game.acceptingInput);
        var off = game.dotListPlayer.Cast<Dot>().First(d => !d.b_filled);
        // The press is tried both through the pointer and by a direct call, so the game itself has
        // to refuse it as well as the dot.
        g.kit.host.ClickAt(g.Screen(off));
        game.CreateTmpLine(off);
        Assert.Equal(0, game.i_wrongCount);
        Assert.True(g.kit.RunUntil(() => game.acceptingInput, 10), "The next round never took presses.");
        Assert.Equal(2, game.gameRound);
        var info = game.CreateBehaviourInfo();
        Assert.InRange((float)info["Time_Taken"]!, 2.5f, 3.5f);
        Assert.Equal(game.totalTimeToComplete, (float)info["Time_Taken"]!);
        // The dots are looked up afresh because the new round has its own layout. This press
        // counts, so presses were ignored only between the rounds.
        g.kit.host.ClickAt(g.Screen(game.dotListPlayer.Cast<Dot>().First(d => !d.b_filled)));
        Assert.Equal(1, game.i_wrongCount);
    }

    [Fact]
    public void A_dot_ignores_the_pointer_when_it_is_not_clickable_or_the_game_is_not_in_play()
    {
        using var g = new Round();
        var game = g.game;
        g.Set(1, 1, 3, 2);
        var start = g.Dot(0, 0);
        start.b_clickable = false;
        g.kit.host.ClickAt(g.Screen(start));
        Assert.Null(game.pressedDot);
        // Made clickable again, so that the pause alone can be what stops the next click.
        start.b_clickable = true;
        game.ChangeState(BrainTrainingActivityFSMModule.State.Pause);
        g.kit.host.ClickAt(g.Screen(start));
        Assert.Null(game.pressedDot);
        Assert.Equal(0, game.i_wrongCount);
    }

    [Fact]
    public void A_pause_in_the_middle_of_a_stroke_ends_it_so_the_next_press_draws()
    {
        using var g = new Round();
        var game = g.game;
        g.Set(1, 3, 3, 4);
        game.CreateTmpLine(g.Dot(0, 0));
        game.DragTo(g.Dot(0, 0), (Vector2)g.Dot(0, 1).transform.localPosition);
        game.ChangeState(BrainTrainingActivityFSMModule.State.Pause);
        game.DrawLineDrag(g.Dot(0, 0)); // the release, while paused
        game.ChangeState(BrainTrainingActivityFSMModule.State.Play);
        // One of four links was made before the pause and is kept: 25 percent.
        Assert.Equal(25, game.lineOnePercent);
        // Drawn from the far end back to dot 1, which adds the three missing links. A line can be
        // drawn from either end, and the old link from 0 to 1 is not needed again.
        g.Stroke(0, 4, 1);
        Assert.Equal(4, game.i_correctCount);
        Assert.Equal(4, game.gameRound); // round 3 is over
    }

    [Fact]
    public void A_stroke_through_the_engine_draws_the_line_on_a_turned_board()
    {
        using var g = new Round();
        var game = g.game;
        g.Set(1, 3, 3, 4);
        // Round 3 of level 1 turns the board by 180 degrees. The stroke goes by screen positions,
        // so here the pointer has to be brought back into the board's own coordinates, a step that
        // Round's Stroke passes over.
        DotConnectBot.Stroke(g.kit.host, game.lineList[0].dotList.Select(c => c.dot!).ToList());
        Assert.Equal(4, game.i_correctCount);
        Assert.All(game.my_lines[0].lines, s => Assert.True(s!.activeSelf));
    }

    /// <summary>An activity in Play whose round the test lays out itself.</summary>
    sealed class Round : IDisposable
    {
        public readonly GameKit kit = new(Scene);
        public readonly BrainTrainingActivity_DotConnect game;

        public Round()
        {
            game = kit.ActivityAs<BrainTrainingActivity_DotConnect>();
            kit.StartPlay();
            // The game first lays out a round of its own. Waiting until it takes presses means
            // that Set replaces a finished layout and the game is ready for a stroke.
            Assert.True(kit.RunUntil(() => game.acceptingInput, 10), "The first round never took presses.");
            game.increment = Inc;
            game.decrement = Dec;
            // Allows 0.3 seconds a link for the speed bonus, so a line of four has 1.2 seconds.
            game.comboTimer = 0.3f;
        }

        /// <summary>
        /// Lays out a round on an n x n board, one line for each entry of segments. The fields are
        /// filled and the counts set to zero before InitGame, which works from them; without that,
        /// counts from the round before could carry over.
        /// </summary>
        public void Set(int level, int round, int n, params int[] segments)
        {
            game.level = level;
            game.gameRound = round;
            game.i_boardx = game.i_boardy = n;
            game.i_numOfLineSegment = segments;
            game.c_colorPercent = 0;
            game.numOfConnectedPoints = game.c_numOfConnectedPoints = 0;
            game.InitGame();
        }

        /// <summary>
        /// k runs from 0 to the line's number of segments, both ends included.
        /// </summary>
        public Dot Dot(int line, int k) => game.lineList[line].dotList[k].dot!.GetComponent<Dot>()!;

        public Vector2 Screen(Dot dot) => HeadlessHost.ScreenCentreOf(dot.gameObject);

        /// <summary>Presses dot <paramref name="from"/> of the line and drags over the next ones to dot <paramref name="to"/>.</summary>
        public void Stroke(int line, int from, int to, bool slow = false)
        {
            game.CreateTmpLine(Dot(line, from));
            // A stroke may run backwards: from 4 to 1 visits 3, 2 and 1. If both ends are the same
            // dot, the loop does not run and the stroke is only a press and a release.
            int step = to >= from ? 1 : -1;
            for (int k = from + step; k != to + step; k += step)
            {
                // Waits 1.5 seconds before the last dot, longer than the 1.2 allowed for four
                // links, so the bonus is lost within one unbroken stroke.
                if (slow && k == to) kit.Run(1.5);
                // The first argument stays the dot that was pressed, and the target is in the
                // board's local coordinates, so a turned or mirrored board makes no difference.
                game.DragTo(Dot(line, from), (Vector2)Dot(line, k).transform.localPosition);
            }
            game.DrawLineDrag(Dot(line, from));
        }

        /// <summary>
        /// The tests hold a Round with using, so the kit is released even when an assertion fails.
        /// </summary>
        public void Dispose() => kit.Dispose();
    }
}
