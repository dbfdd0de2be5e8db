/*
 * Plays short rounds of the sign sequence game and checks how the sequence is drawn, when clicks
 * count and how a round ends. Each test creates its own book, sets pool size and sequence length
 * through the callback given to Begin, then advances time with the kit. Answers must wait for
 * ButtonsListening; they go in as pointer clicks on the buttons or straight through OnClick. The
 * outcome is read from the handler's state, the panels and the book's counters.
 */
using Engine.Hosts;
using Tressil.ActivityBook;
using Tressil.ActivityBook.SignLanguage;

namespace Tressil.Tests.Games;

public class SignLanguageTests
{
    [Fact]
    public void Sequences_draw_from_the_pool_in_play_and_repeat_signs_also_in_a_row()
    {
        using var book = new ActivityBookRounds(level: 1);
        // Gathered over all the rounds, because a single draw may have no neighbours alike: with
        // two signs and six places, 1 2 1 2 1 2 is possible.
        bool repeatInARow = false;
        for (int round = 0; round < 12; round++)
        {
            var game = book.Begin<MG_SignLanguage>(g => { g.gesturePool = 2; g.maxSign = 6; }, toPlay: false);
            book.kit.Run(0.1);
            var values = game.Sequence.Select(s => s.value).ToList();
            Assert.Equal(6, values.Count);
            Assert.All(values, v => Assert.InRange(v, 1, 2));
            Assert.Equal(6, game.CueList.Count);
            // Pairs each sign with the one after it, so 1 2 2 1 gives (1,2), (2,2), (2,1), and the
            // middle pair counts.
            repeatInARow |= values.Zip(values.Skip(1)).Any(p => p.First == p.Second);
        }
        Assert.True(repeatInARow, "No sequence repeated a sign in a row.");
    }

    [Fact]
    public void Repeating_a_sequence_with_repeats_clears_the_round_a_moment_after_the_last_sign()
    {
        using var book = new ActivityBookRounds(level: 1);
        var game = book.Begin<MG_SignLanguage>(g => { g.gesturePool = 2; g.maxSign = 5; }, toPlay: false);
        book.kit.Run(0.1);
        // The same sign twice in a row, so that a repeat is entered.
        game.Sequence[1] = game.Sequence[0];
        Assert.True(book.kit.RunUntil(() => game.ButtonsListening, 40));
        Assert.Equal(2, game.SignButtons.Count(b => b.gameObject.activeSelf));
        for (int k = 0; k < game.maxSign; k++)
        {
            Assert.True(game.CueList[k].Cue!.activeSelf, "Place " + k + " should be lit while it is asked.");
            // Sign values start at 1 and the button list at 0, hence the minus one.
            book.kit.host.ClickAt(HeadlessHost.ScreenCentreOf(game.SignButtons[game.Sequence[k].value - 1].gameObject));
        }
        Assert.Equal(game.Sequence.Select(s => s.value), game.PlayerSequence);
        // The last click alone must not end the round; the end has to follow within the next
        // second.
        Assert.Equal(GAME_STATE.GAME, book.Handler.currentState);
        Assert.True(game.CueList[^1].Cue!.activeSelf, "The last place stays lit until the round clears.");
        Assert.True(book.kit.RunUntil(() => book.Handler.currentState == GAME_STATE.TIMER_END, 1));
        book.kit.Run(0.1);
        Assert.True(game.CorrectPanel!.activeSelf);
        Assert.Equal(1, book.book.TasksCompletedCorrectly);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_wrong_sign_at_any_place_fails_the_round_at_once(int place)
    {
        using var book = new ActivityBookRounds(level: 1);
        var game = book.Begin<MG_SignLanguage>(g => { g.gesturePool = 3; g.maxSign = 4; });
        Assert.True(book.kit.RunUntil(() => game.ButtonsListening, 5));
        for (int k = 0; k < place; k++) game.OnClick(game.Sequence[k].value);
        // Steps to another sign within the pool of three: 1 gives 2, 2 gives 3, 3 wraps to 1, so
        // the answer is never the right one.
        game.OnClick(game.Sequence[place].value % 3 + 1);
        Assert.Equal(GAME_STATE.TIMER_END, book.Handler.currentState);
        book.kit.Run(0.1);
        Assert.True(game.WrongPanel!.activeSelf);
        Assert.Equal(1, book.book.TasksFailed);
        Assert.True(game.gameTimer!.timeElapsed > 5, "The round should fail with time left.");
        // With the 0.1 already run this makes 1.9 s, just short of the feedback's end; the further
        // 0.4 below passes it.
        book.kit.Run(1.8);
        Assert.True(game.WrongPanel.activeSelf, "The feedback stays 2 s.");
        book.kit.Run(0.4);
        Assert.NotEqual(GAME_STATE.TIMER_END, book.Handler.currentState);
    }

    [Fact]
    public void Sign_buttons_take_no_click_before_the_hand_off_to_play()
    {
        using var book = new ActivityBookRounds(level: 1);
        var game = book.Begin<MG_SignLanguage>(g => { g.gesturePool = 2; g.maxSign = 3; }, toPlay: false);
        var first = game.SignButtons[0].gameObject;
        Assert.True(book.kit.RunUntil(() => first.activeInHierarchy, 30), "The sign buttons never appeared.");
        // Shown but still in the intro: a tap changes nothing and times nothing.
        while (!game.ButtonsListening)
        {
            book.kit.host.ClickAt(HeadlessHost.ScreenCentreOf(first));
            Assert.Empty(game.PlayerSequence);
            Assert.True(game.t1 < 0);
            Assert.True(book.kit.RunUntil(() => true, 1));
        }
        Assert.True(game.introSequenceDone, "Clicks are taken from the hand-off to play.");
        book.kit.host.ClickAt(HeadlessHost.ScreenCentreOf(first));
        // The first button enters value 1, and the list holds nothing from the earlier taps.
        Assert.Equal(new[] { 1 }, game.PlayerSequence);
        Assert.True(game.t1 >= 0);
    }
}
