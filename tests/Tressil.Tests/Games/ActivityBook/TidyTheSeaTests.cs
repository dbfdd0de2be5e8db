/*
 * Checks the counting page at three depths: the plain count drawing, single bubbles dropped on
 * trays, and whole rounds run in simulated time. The drawing tests feed DrawCounts a scripted
 * range, so each start and run is known in advance instead of random. The other tests open a book
 * of rounds, begin the game with settings changed where needed, drive bubbles through BeginDrag,
 * Receive and EndDrag, and let the kit run time on before they read the outcome. That order
 * matters, because the end of a round and the fading of ink both need time to pass.
 */
using Engine;
using Tressil.ActivityBook;
using Tressil.ActivityBook.TidyTheSea;

namespace Tressil.Tests.Games;

public class TidyTheSeaTests
{
    /// <summary>A range that answers the scripted values in turn (a for the start, r for the run).</summary>
    static Func<int, int, int> Script(params int[] values)
    {
        // The closure keeps its own position, so every Script call starts from its first value. A
        // draw beyond the scripted values indexes past the array and fails the test.
        int i = 0;
        return (x, y) =>
        {
            int v = values[i++];
            // The upper bound is exclusive, as in an integer random range: (1, 4) accepts 1 to 3.
            // An empty range such as (1, 1) accepts just its lower bound.
            Assert.InRange(v, x, Math.Max(x, y - 1));
            return v;
        };
    }

    /// <summary>
    /// The first draw is the start, the second the length of the run by ones. Start 1 and run 2
    /// give 1, 2 and then steps of two: 4, 6, 8. With a most of 4, start 1 and run 1 give 1, 3 and
    /// then 4, 5, since another step of two would pass the most.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 3, false, new[] { 2 }, new[] { 2, 3, 4 })]
    [InlineData(1, 4, 4, true, new[] { 1, 1 }, new[] { 1, 3, 4, 5 })] // counts may pass the most
    [InlineData(2, 9, 2, true, new[] { 5, 3 }, new[] { 5, 6 })] // a run of three still gives one count a tray
    [InlineData(1, 9, 5, true, new[] { 1, 2 }, new[] { 1, 2, 4, 6, 8 })]
    public void The_counts_run_on_from_a_start_and_skip_by_two_below_the_most(int lo, int hi, int n, bool skipped, int[] draws, int[] expected) =>
        Assert.Equal(expected, MG_TidyTheSea.DrawCounts(Script(draws), lo, hi, n, skipped));

    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    /// <summary>Every start and run the shipped row allows gives distinct counts that the bubble's critters can show.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_shipped_row_draws_distinct_counts_that_fit_a_bubble(int level)
    {
        // The row is text: columns 2 and 3 hold the least and the most, 4 the skip flag and 6 the
        // number of trays.
        var row = new BrainTrainingActivity_ActivityBook { LevelProgression = BrainTrainingActivity_ActivityBook.levelTable() }.ParseDifficulty(level, MG_TidyTheSea.Id);
        int lo = int.Parse(row[2]), hi = int.Parse(row[3]), n = int.Parse(row[6]);
        bool skipped = row[4] == "True";
        Assert.InRange(n, 2, TidyTheSeaPage.Slots);
        // This is the exclusive top for the start. For 1 to 9 with 5 trays it is 5 when skipping
        // and 4 when not. When it equals the least, the loop below still tries that one start.
        int firstTop = skipped ? hi - n + 1 : hi - n;
        Assert.True(firstTop >= lo, "level " + level + ": no start to draw");
        for (int a = lo; a < Math.Max(lo + 1, firstTop); a++)
            for (int r = 1; r <= (skipped ? 3 : 1); r++)
            {
                // Without skipping the script holds the start alone, so a second draw would fail
                // the test.
                var counts = MG_TidyTheSea.DrawCounts(skipped ? Script(a, r) : Script(a), lo, hi, n, skipped);
                Assert.Equal(n, counts.Distinct().Count());
                Assert.All(counts, c => Assert.InRange(c, 1, TidyTheSeaPage.CrittersPerBubble));
            }
    }

    public static TheoryData<string, string, int> Moves() => new()
    {
        // moves "bubble>tray" (tray - for a drop beside every tray); then tray by tray the bubble it holds (- empty); trays filled
        { "0>0", "0-", 1 },
        { "0>0 1>0", "0-", 1 }, // a full tray refuses: the bubble goes home
        { "0>0 0>0", "--", 0 }, // back onto its own tray: home, and the tray is emptied
        { "0>0 0>1", "-0", 1 }, // tray to empty tray empties the first
        { "0>0 1>1 0>1", "-1", 1 }, // tray onto a full tray: home, and its tray is emptied
        { "0>-", "--", 0 },
        { "0>0 0>-", "--", 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Drops_fill_refuse_and_send_bubbles_home(string moves, string expected, int filled)
    {
        using var book = new ActivityBookRounds(level: 1);
        // Three trays also mean three bubbles in play. The expected text covers the first two
        // trays; the number filled is checked over the whole handler.
        var game = book.Begin<MG_TidyTheSea>(g => g.numberOfTrays = 3);
        var trays = game.trayHandler!.Trays;
        foreach (var move in moves.Split(' '))
        {
            var bubble = game.Bubbles[move[0] - '0'];
            bubble.BeginDrag(Vector2.zero);
            Assert.True(bubble.Dragging);
            // The tray receives the bubble before the drag ends. For "-" no tray does, and EndDrag
            // alone has to bring the bubble home.
            if (move[2] != '-') trays[move[2] - '0'].Receive(bubble.gameObject);
            bubble.EndDrag();
        }
        for (int t = 0; t < expected.Length; t++)
        {
            var held = trays[t].CurrentBubble;
            Assert.Equal(expected[t], held is null ? '-' : (char)('0' + game.Bubbles.IndexOf(held)));
            if (held is not null)
            {
                Assert.Same(trays[t].transform, held.transform.parent);
                // A tray holds a bubble with the wrong count too; it is just not solved.
                Assert.Equal(held.ansCount == trays[t].answer, trays[t].Solved);
            }
        }
        Assert.Equal(filled, game.trayHandler.Counter);
        for (int b = 0; b < 3; b++)
        {
            var bubble = game.Bubbles[b];
            bool inTray = trays.Any(t => ReferenceEquals(t.CurrentBubble, bubble));
            Assert.Equal(inTray, bubble.IsSet);
            if (!inTray) Assert.Same(game.bubbleTray[b].transform, bubble.transform.parent);
        }
        // Any drop on a tray is the round's first move.
        Assert.Equal(moves.Contains(">0") || moves.Contains(">1"), game.t1 >= 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Filling_the_last_tray_ends_the_round_at_once(bool right)
    {
        using var book = new ActivityBookRounds(level: 1);
        var game = book.Begin<MG_TidyTheSea>();
        var trays = game.trayHandler!.Trays.Take(game.TrayCount).ToList();
        // Bubble i is the one whose count answers tray i. Reversing the list puts wrong bubbles on
        // the outer trays, though the middle one of an odd number stays right.
        var order = trays.Select(t => game.Bubbles.Take(game.TrayCount).First(b => b.ansCount == t.answer)).ToList();
        if (!right) order.Reverse();
        for (int i = 0; i < trays.Count; i++)
        {
            order[i].BeginDrag(Vector2.zero);
            trays[i].Receive(order[i].gameObject);
            order[i].EndDrag();
        }
        book.kit.Run(0.1);
        Assert.Equal(GAME_STATE.TIMER_END, book.Handler.currentState);
        // The value is read as time still left, so more than 1 shows that the round did not wait
        // for the clock.
        Assert.True(game.gameTimer!.timeElapsed > 1, "The round should end with time left.");
        book.kit.Run(0.2);
        Assert.Equal(right, game.CorrectPanel!.activeSelf);
        Assert.Equal(right ? 1 : 0, book.book.TasksCompletedCorrectly);
        Assert.Equal(right ? 0 : 1, book.book.TasksFailed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Ink_spreads_fully_in_half_a_second_whatever_its_hold(float hold)
    {
        using var book = new ActivityBookRounds(level: 1);
        var game = book.Begin<MG_TidyTheSea>();
        var bubble = game.Bubbles[0];
        var ink = bubble.InkCnvasGroup!;
        // The routine is started directly here, so the test sets the counter and the flag itself;
        // the routine must clear both when it finishes.
        game.inkCounter = 1;
        bubble.IsInk = true;
        bubble.StartCoroutine(bubble.InkRoutine(hold, game));
        book.kit.Run(BubbleDragBehaviour.InkFadeSeconds + 0.05);
        // With no hold the ink is already fading out at this moment, so full strength is checked
        // for the longer hold alone.
        Assert.True(hold == 0 || ink.alpha > 0.999f, "The ink should be fully applied after its fade-in, not " + ink.alpha);
        book.kit.Run(hold + BubbleDragBehaviour.InkFadeSeconds + 0.1);
        Assert.True(float.IsFinite(ink.alpha) && ink.alpha < 0.001f, "The ink should be gone, not " + ink.alpha);
        Assert.False(bubble.IsInk);
        Assert.Equal(0, game.inkCounter);
    }

    [Fact]
    public void Ink_never_covers_more_bubbles_than_allowed_and_stops_with_the_round_timer()
    {
        using var book = new ActivityBookRounds(level: 1);
        var game = book.Begin<MG_TidyTheSea>(g => { g.numberOfTrays = 4; g.inkBubbleCount = 2; g.inkBubbleDuration = 0.4f; g.timeLimit = 6; });
        int most = 0;
        // Sampling every 0.05 seconds is fine enough to see ink that lasts 0.4. The highest number
        // seen must be exactly 2, so a round that never reached the limit fails as well.
        while (!game.timerEnd)
        {
            book.kit.Run(0.05, 0.05);
            int inked = game.Bubbles.Take(game.TrayCount).Count(b => b.IsInk);
            most = Math.Max(most, inked);
            Assert.InRange(inked, 0, 2);
        }
        Assert.Equal(2, most);
        int atEnd = game.inkCounter;
        book.kit.Run(0.3, 0.05);
        // Ink already showing may run out in this time, so the counter may fall but not rise.
        Assert.True(game.inkCounter <= atEnd, "No new ink once the round timer has run out.");
    }
}
