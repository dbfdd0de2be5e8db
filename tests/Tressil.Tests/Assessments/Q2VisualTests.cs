/*
 * Tests the item in which a 4 by 4 board of grey shades must be matched with its turned copy.
 * Boards are compared as they are seen: OnScreen sorts tiles by drawn position, and TurnedAsNamed
 * works out separately how the question should look after the turn. Further tests cover the making
 * of wrong boards, the instruction text and the scoring of five rounds, with ImageRotationAnswerer
 * doing the picking. Each test opens its own rig and disposes it at the end.
 */
using Engine;

namespace Tressil.Tests.Assessments;

public class Q2VisualTests
{
    /// <summary>
    /// Red stands for the whole shade because the tiles are grey; the first test checks on the
    /// question board that red and blue agree.
    /// </summary>
    static float Shade(Engine.UI.Image tile) => tile.color.r;

    /// <summary>A board's shades as seen on screen, row by row from the top left, read from where its tiles are drawn.</summary>
    static float[] OnScreen(IEnumerable<Engine.UI.Image> tiles)
    {
        var placed = tiles.Select(t => (shade: Shade(t), at: Engine.Hosts.HeadlessHost.ScreenCentreOf(t.gameObject))).ToList();
        // Larger y is higher on the screen, so rows come in descending y. Rounding y / 10 keeps a
        // row together in spite of small differences: 204 and 196 both give 20. Within a row, x
        // decides.
        return placed.OrderByDescending(p => MathF.Round(p.at.y / 10)).ThenBy(p => p.at.x).Select(p => p.shade).ToArray();
    }

    /// <summary>The board as it looks after the turn the instruction names: negative degrees clockwise.</summary>
    static float[] TurnedAsNamed(float[] board, float degrees)
    {
        const int side = 4;
        var turned = new float[board.Length];
        for (int r = 0; r < side; r++)
            for (int c = 0; c < side; c++)
            {
                // Follow the top left tile, (0, 0): -90 sends it to (0, 3), top right, which is
                // clockwise; 90 sends it to (3, 0), bottom left. Any other value is handled as a
                // half turn and sends it to (3, 3).
                var (tr, tc) = degrees switch
                {
                    -90 => (c, side - 1 - r),
                    90 => (side - 1 - c, r),
                    _ => (side - 1 - r, side - 1 - c),
                };
                turned[tr * side + tc] = board[r * side + c];
            }
        return turned;
    }

    /// <summary>
    /// True when some place holds the same shade in both boards. Exact comparison works because the
    /// shades are sixteenths, which a float holds without rounding.
    /// </summary>
    static bool ShareAPlace(float[] a, float[] b) => a.Zip(b).Any(p => p.First == p.Second);

    [Fact]
    public void Each_round_deals_every_shade_once_and_only_turning_the_board_finds_the_answer()
    {
        using var rig = new AdultItemKit<Q2Visual>(AssessmentPreviewScenes.Intro + "_Q2");
        var q2 = rig.item;
        var all = Enumerable.Range(0, 16).Select(i => i / 16f).ToArray();
        var turns = new HashSet<float>();
        // Twenty-four rounds must bring up each of the three turns at least once, which the last
        // check of the test confirms.
        for (int round = 0; round < 24; round++)
        {
            q2.ResetTestItem();
            // A frame runs between the reset and the reading of tile positions from the screen.
            rig.host.Step();
            turns.Add(q2.turn);
            var question = OnScreen(q2.Tiles);
            Assert.Equal(all, question.Order());
            Assert.All(q2.Tiles, t => Assert.Equal(t.color.r, t.color.b));
            // The question board stays upright.
            Assert.Equal(0, q2.Tiles[0].transform.parent!.localEulerAngles.z, 3);

            // Assert.Single demands exactly one right choice and also returns it, so its place in
            // Choices can pick out its board below.
            var right = Assert.Single(q2.Choices, c => c.GetValue());
            var boards = q2.Choices.Select(c => OnScreen(c.tiles)).ToList();
            Assert.Equal(TurnedAsNamed(question, q2.turn), boards[q2.Choices.IndexOf(right)]);
            // Every board differs from every other in every place, and none keeps a tile where the question has it:
            // no wrong board is the odd one out or given away by a tile left in place.
            for (int i = 0; i < boards.Count; i++)
            {
                Assert.False(ShareAPlace(boards[i], question), "Board " + i + " keeps a tile of the question in place.");
                for (int j = i + 1; j < boards.Count; j++)
                    Assert.False(ShareAPlace(boards[i], boards[j]), "Boards " + i + " and " + j + " share a tile in place.");
            }
        }
        Assert.Equal(new HashSet<float> { -90, 90, 180 }, turns);
    }

    /// <summary>
    /// A 4 by 4 board has only four orientations, so 5 or 9 different boards cannot come from
    /// turning alone. Each must still be a reordering of 0 to 15. Here boards need only differ
    /// somewhere, while the dealt rounds above must differ in every place.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    public void Any_number_of_choices_gets_wrong_boards_that_all_differ(int choices)
    {
        using var rig = new AdultItemKit<Q2Visual>(AssessmentPreviewScenes.Intro + "_Q2");
        var q2 = rig.item;
        q2.ResetTestItem();
        foreach (float turn in new float[] { -90, 90, 180 })
        {
            var boards = q2.ChoiceBoards(choices, turn);
            Assert.Equal(choices, boards.Count);
            Assert.Equal(choices, boards.Select(b => string.Join(",", b)).Distinct().Count());
            Assert.All(boards, b => Assert.Equal(Enumerable.Range(0, 16), b.Order()));
        }
    }

    static float Signed(float degrees) => degrees > 180.5f ? degrees - 360 : degrees;

    /// <summary>
    /// A half turn ends the same either way round, so its sentence names no direction.
    /// </summary>
    [Theory]
    [InlineData(-90, "Imagine the board on the left turned 90 degrees clockwise.\nTap the board that shows it after the turn.\n")]
    [InlineData(90, "Imagine the board on the left turned 90 degrees anticlockwise.\nTap the board that shows it after the turn.\n")]
    [InlineData(180, "Imagine the board on the left turned 180 degrees.\nTap the board that shows it after the turn.\n")]
    [InlineData(45, "Imagine the board on the left turned 45 degrees\nTap the board that shows it after the turn.\n")]
    public void The_instruction_names_the_turn(float turn, string expected)
    {
        using var rig = new AdultItemKit<Q2Visual>(AssessmentPreviewScenes.Intro + "_Q2");
        rig.item.SetInstructionsUI(turn);
        Assert.Equal(expected, rig.item.Instructions!.text);
    }

    [Fact]
    public void Five_right_picks_score_five_and_a_second_tap_in_a_round_adds_nothing()
    {
        using var rig = new AdultItemKit<Q2Visual>(AssessmentPreviewScenes.Intro + "_Q2");
        var q2 = rig.item;
        var answerer = new ImageRotationAnswerer();
        for (int round = 1; round <= 5; round++)
        {
            Assert.Equal(round, q2.currentRound);
            answerer.AnswerRound(rig.play, q2, right: true);
            // Another tap during the pulse and pause: the handlers are gone.
            rig.host.ClickAt(Engine.Hosts.HeadlessHost.ScreenCentreOf(q2.Choices.First(c => !c.GetValue()).gameObject));
            // The pick is scored before any time is advanced, so Scores already holds one entry
            // per round played, and the extra click has added none.
            Assert.Equal(round, q2.Scores.Count);
            // Lets the pulse and the pause run out so that the next round can begin; the choices
            // must then be back at full size.
            rig.host.Advance(1.1f);
            rig.host.Step(2);
            Assert.All(q2.Choices, c => Assert.Equal(1f, c.transform.localScale.x, 3));
        }
        Assert.Equal(5, q2.GetScore());
        Assert.Equal(Enumerable.Repeat(1, 5), q2.Scores);
    }
}
