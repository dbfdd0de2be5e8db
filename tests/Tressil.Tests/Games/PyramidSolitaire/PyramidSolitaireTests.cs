/*
 * Tests the rules of Pyramid Solitaire: the deal, pairing, scoring, the draw row, the store, the
 * end of a round, passing, the recorded shares and the level table. Rules that need no scene are
 * checked through static methods. The others build a Table, which starts the real scene, applies a
 * level row and empties the pyramid, so that a test lays out just the cards it needs. Taps and
 * draws then go through screen clicks, and the results are read from the board and game objects.
 */
using System.Globalization;
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.PyramidSolitaire;
using Tressil.Tests.Training;
using BoardState = Tressil.BrainTrainingActivity_PyramidSolitaire.BoardState;

namespace Tressil.Tests.Games;

public class PyramidSolitaireTests
{
    const string Scene = PyramidSolitaireScene.SceneName;

    // Card values: rank = value % 13 with 0 the ace, so value v is the card "v + 1" of spades.
    const int Ace = 0, Two = 1, Four = 3, Five = 4, Six = 5, Seven = 6, Eight = 7, Nine = 8, Jack = 10, Queen = 11, King = 12;

    /// <summary>
    /// Holds one running scene for one test. The constructor must finish before any helper is used,
    /// because the helpers write into the card objects that it has dealt. Values of -1 stand for
    /// emptied places throughout.
    /// </summary>
    sealed class Table : IDisposable
    {
        public readonly GameKit kit = new(Scene);
        public readonly BrainTrainingActivity_PyramidSolitaire game;
        public readonly PyramidManager board;

        /// <summary>The first deal of a level row (level, draw slots, store slots, points, penalty, pass %), every pyramid card taken away.</summary>
        public Table(string row = "3,3,3,10,5,40")
        {
            kit.StartPlay();
            game = kit.ActivityAs<BrainTrainingActivity_PyramidSolitaire>();
            board = game.pyramidHandler!;
            Assert.True(kit.RunUntil(() => game.currentState == BoardState.OnUpdate, 10), "The first round was never dealt.");
            // The row has to be applied first, as the draw slots are then rebuilt from the
            // cardAmount it sets. The board is initialised after that, so the level row is in
            // force when its cards are laid.
            board.SetDifficulty(row.Split(','));
            game.drawCardHandler!.ResetCardSlots();
            game.drawCardHandler.InitializeDrawSlots(board.cardAmount);
            board.InitializeBoard();
            // The card objects stay in place and lose only their value, which lets Pyramid refill
            // a bottom cell later and lets layout tests still measure where the cards lie.
            for (int r = 1; r <= PyramidManager.ROWS; r++)
                for (int c = 0; c < r; c++) board.pyramid[r, c]!.SetNormalValue(-1);
        }

        /// <summary>Lays a free card in the bottom row.</summary>
        public CardBehaviour Pyramid(int column, int value)
        {
            // Nothing lies over the bottom row, so a card here can be taken without clearing
            // others first. Column runs from 0 to ROWS - 1.
            var card = board.pyramid[PyramidManager.ROWS, column]!;
            card.SetNormalValue(value);
            card.SetSelectable(true);
            return card;
        }

        /// <summary>Puts a card on top of the pile and draws it into the first open slot.</summary>
        public CardBehaviour Drawn(int value)
        {
            // The end of the Draw list is the top of the pile, so the added value is the next one
            // drawn. New cards enter at slot 0 and move the older ones along.
            board.Draw.Add(value);
            kit.host.ClickAt(HeadlessHost.ScreenCentreOf(kit.host.Find(PyramidSolitaireScene.DrawButtonName)));
            return OpenCard(0);
        }

        /// <summary>Draws a card and stores it face down in store slot <paramref name="slot"/>.</summary>
        public CardBehaviour Stored(int slot, int value)
        {
            // The first tap selects the open card and the second lays it in the slot, which must
            // be empty. The value must not be a king, because a single tap takes a king off the
            // row.
            Tap(Drawn(value));
            Tap(board.Stash[slot]!);
            return board.Stash[slot]!;
        }

        /// <summary>Whether a card of this value is still in the pyramid, the open row or the store.</summary>
        public bool OnTable(int value) =>
            Enumerable.Range(1, PyramidManager.ROWS).SelectMany(r => Enumerable.Range(0, r).Select(c => board.pyramid[r, c]!.Value)).Contains(value)
            || OpenValues().Contains(value) || board.Stash.Any(s => s?.Value == value);

        public CardBehaviour OpenCard(int slot) => game.drawCardHandler!.drawObjects[slot].Card!;

        /// <summary>
        /// Slots are listed from the newest card to the oldest, with -1 for an empty one.
        /// </summary>
        public int[] OpenValues() => game.drawCardHandler!.drawObjects.Select(s => s.Card!.Value).ToArray();

        public void Tap(params CardBehaviour[] cards)
        {
            foreach (var card in cards) kit.host.ClickAt(HeadlessHost.ScreenCentreOf(card.gameObject));
        }

        public void Dispose() => kit.Dispose();
    }

    [Fact]
    public void Every_deal_keeps_covered_cards_apart_from_their_rank_and_their_partner()
    {
        // Fixed seeds make a failing deal repeatable from the seed in the message.
        for (int seed = 0; seed < 300; seed++)
        {
            var values = PyramidManager.DealPyramid(new System.Random(seed), out var rest);
            var dealt = new List<int>();
            for (int r = 1; r <= PyramidManager.ROWS; r++)
                for (int c = 0; c < r; c++)
                {
                    int v = values[r, c];
                    dealt.Add(v);
                    int rank = PyramidManager.Rank(v);
                    // A covered card may share neither rank nor partnership with the card over it,
                    // as either would tie the two together. A king has no partner, so only the
                    // rank part can apply to it.
                    bool Near(int other) => PyramidManager.Rank(other) == rank || PyramidManager.IsPair(v, other);
                    if (r == 1) continue;
                    // Row r - 1 is one cell shorter, so the last card of a row has no neighbour
                    // above right and the first has none above left. Card (3,2), for example, is
                    // compared only with (2,1).
                    Assert.False(c < r - 1 && Near(values[r - 1, c]), "seed " + seed + ": card (" + r + "," + c + ") matches the card above right");
                    Assert.False(c > 0 && Near(values[r - 1, c - 1]), "seed " + seed + ": card (" + r + "," + c + ") matches the card above left");
                    // Side neighbours are held to the weaker rule: they may pair, but not repeat a
                    // rank.
                    Assert.False(c > 0 && PyramidManager.Rank(values[r, c - 1]) == rank, "seed " + seed + ": card (" + r + "," + c + ") repeats its left neighbour");
                }
            Assert.Equal(PyramidManager.PYRAMID_CARDS, dealt.Distinct().Count());
            // Sorted together, the pyramid and the rest must give each number of the deck once, so
            // no card is lost or dealt twice.
            Assert.Equal(Enumerable.Range(0, PyramidManager.DECK), dealt.Concat(rest).Order());
        }
    }

    /// <summary>
    /// Values start at 0 for the ace, so the ranks of two partners add up to 11 here and not 13: a
    /// five is 4, an eight is 7.
    /// </summary>
    [Theory]
    [InlineData(Ace, Queen, true)]
    [InlineData(Five, Eight, true)]
    [InlineData(Six, Seven, true)]
    [InlineData(Six, Six + 13, false)] // two sixes make 12
    [InlineData(Two + 26, Jack, true)] // suits play no part
    [InlineData(King, Ace - 0, false)] // a king pairs with nothing: it goes alone
    [InlineData(Four, Eight, false)]
    [InlineData(Four, Nine, true)]
    public void Pairs_add_up_to_thirteen_and_kings_go_alone(int a, int b, bool pair)
    {
        Assert.Equal(pair, PyramidManager.IsPair(a, b));
        // The order of the taps must not matter, so each case is asked both ways round.
        Assert.Equal(pair, PyramidManager.IsPair(b, a));
        Assert.True(PyramidManager.IsKing(King + 39));
        Assert.False(PyramidManager.IsKing(Queen));
    }

    /// <summary>
    /// The kinds are listed in tapping order, and the points are the change to the score. Draw with
    /// stash gives 0 for a right and for a wrong pair, so the score alone cannot tell them apart;
    /// the test also checks whether the cards have left the table.
    /// </summary>
    public static TheoryData<string, int, int, int> Removals() => new()
    {
        // kinds, first tap value, second tap value, points (unit 10, penalty 5)
        { "pyramid+pyramid", Five, Eight, 22 },
        { "pyramid+draw", Five, Eight, 10 },
        { "pyramid+stash", Five, Eight, 12 },
        { "draw+stash", Five, Eight, 0 },
        { "stash+stash", Five, Eight, 0 },
        { "pyramid+pyramid", Five, Six, -6 },
        { "pyramid+draw", Five, Six, -5 },
        { "pyramid+stash", Five, Six, -2 },
        { "draw+stash", Five, Six, 0 },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_pair_scores_by_the_kinds_of_its_cards_and_a_wrong_pair_costs_by_them(string kinds, int first, int second, int points)
    {
        using var t = new Table();
        // Starting from 100 keeps even the largest penalty in the table, 6, well above zero.
        t.game.SetGameScore(100);
        var cards = new List<CardBehaviour>();
        string[] kind = kinds.Split('+');
        int[] values = { first, second };
        // Stored cards go first: storing passes through the open row.
        int storeSlot = 0;
        for (int i = 0; i < 2; i++)
            if (kind[i] == "stash") cards.Add(t.Stored(storeSlot++, values[i]));
        // Drawing comes after storing, so a card drawn for the pair is still in the open row when
        // it is tapped.
        for (int i = 0; i < 2; i++)
            if (kind[i] == "draw") cards.Add(t.Drawn(values[i]));
        int column = 0;
        // Each pyramid card gets its own bottom column, so neither covers the other.
        for (int i = 0; i < 2; i++)
            if (kind[i] == "pyramid") cards.Add(t.Pyramid(column++, values[i]));
        // Tap in the listed order: the cards were gathered by kind, so find each by its value and kind.
        var ordered = values.Select((v, i) => cards.First(c => c.Value == v && c.Type.ToString().Equals(kind[i], StringComparison.OrdinalIgnoreCase))).ToArray();
        t.Tap(ordered);
        Assert.Equal(100 + points, t.game.gameScore);
        // Right or wrong, the second tap ends the selection; a card left selected would become
        // half of the next pair.
        Assert.Null(t.board.SelectedCard);
        bool pair = PyramidManager.IsPair(first, second);
        // A right pair leaves neither value in the pyramid, row or store, while a wrong one leaves
        // both where they were.
        Assert.Equal(pair ? 0 : 2, values.Count(t.OnTable));
        Assert.All(ordered, c => Assert.False(c.selected));
    }

    [Fact]
    public void A_king_in_the_pyramid_scores_half_a_unit_and_in_the_draw_row_nothing()
    {
        using var t = new Table("3,3,3,10,5,40");
        // The two remains after the king is taken, so the pyramid is not cleared by that tap.
        t.Pyramid(1, Two);
        var king = t.Pyramid(0, King);
        t.Tap(king);
        Assert.Equal(5, t.game.gameScore);
        Assert.Equal(-1, king.Value);
        Assert.Equal(1, t.board.kingPyramidClearCount);
        // King + 13 is 25, again rank 12, so one tap removes it like the first king. The score
        // stays at 5, half of the unit of 10.
        t.Tap(t.Drawn(King + 13));
        Assert.Equal(5, t.game.gameScore);
        Assert.All(t.OpenValues(), v => Assert.Equal(-1, v));
    }

    [Fact]
    public void Points_scored_on_the_draw_row_float_clear_of_the_hud_bar()
    {
        using var t = new Table();
        t.Pyramid(0, Eight);
        // Arguments are evaluated before the call, so the five is already drawn when the first tap
        // lands on the eight.
        t.Tap(t.board.pyramid[PyramidManager.ROWS, 0]!, t.Drawn(Five));
        var remark = t.game.gameScreenCanvas!.GetComponentsInChildren<FloatingRemarkUI>().Single();
        var face = remark.remarkText!.transform.Find(RemarkOutline.FaceName)!.GetComponent<Text>()!;
        // Screen height grows upwards, so yMin is the bar's lower edge and the text has to stay
        // below it.
        float barBottom = UITraversal.ScreenRectOf((RectTransform)t.kit.host.Find(ActivityHud.BarName).transform).yMin;
        float highest = float.MinValue;
        // The remark moves while it is shown, so its top edge is sampled every 0.05 and the
        // highest point is kept. The loop stops early once the remark is hidden.
        for (double time = 0; time < 1.3 && remark.gameObject.activeInHierarchy; time += 0.05)
        {
            var top = face.LayoutPieces().Max(p => p.top);
            highest = MathF.Max(highest, face.transform.TransformPoint(new Vector3(0, top, 0)).y);
            t.kit.Run(0.05);
        }
        Assert.True(highest < barBottom, "The points rose to " + highest + ", the bar's lower edge is at " + barBottom);
    }

    [Fact]
    public void A_full_row_pushes_its_last_card_aside_and_a_removal_brings_it_back()
    {
        // The second cell of the row gives two open slots, so the third draw already overflows.
        using var t = new Table("5,2,3,10,5,40");
        t.Pyramid(0, Eight);
        t.Drawn(Nine);
        t.Drawn(Four);
        t.Drawn(Five);
        // Newest first: the nine was pushed out of the two-card row.
        Assert.Equal(new[] { Five, Four }, t.OpenValues());
        Assert.Equal(new[] { Nine }, t.board.Discard);
        t.Tap(t.board.pyramid[6, 0]!, t.OpenCard(0));
        // The eight took the five, so the four moves up to the first slot and the nine returns
        // from the discard to the second.
        Assert.Equal(new[] { Four, Nine }, t.OpenValues());
        Assert.Empty(t.board.Discard);
        Assert.Equal(10, t.game.gameScore);
    }

    [Fact]
    public void Two_open_cards_that_pair_leave_together_for_no_points_and_the_row_closes_up()
    {
        using var t = new Table();
        t.Drawn(Two);
        t.Drawn(Jack);
        t.Drawn(Six);
        t.Drawn(Seven);
        Assert.Equal(new[] { Seven, Six, Jack }, t.OpenValues());
        Assert.Equal(new[] { Two }, t.board.Discard);
        t.Tap(t.OpenCard(0), t.OpenCard(1));
        // Two slots come free but only the two was waiting in the discard, so it follows the jack
        // and the last slot stays empty.
        Assert.Equal(new[] { Jack, Two, -1 }, t.OpenValues());
        Assert.Equal(0, t.game.gameScore);
    }

    [Fact]
    public void Storing_needs_an_open_card_and_an_empty_slot_and_stops_the_response_timer()
    {
        using var t = new Table();
        // Lets the response timer run for a measurable time before the card is stored; the range
        // checked below leaves room for what the clicks add.
        t.kit.Run(1.5);
        var empty = t.board.Stash[0]!;
        // With no card selected, a tap on an empty slot stores nothing and must leave the timer
        // running.
        t.Tap(empty);
        Assert.Equal(-1, empty.Value);
        Assert.True(t.game.startResponseTimer);
        var stored = t.Stored(0, Four);
        Assert.Equal((Four, true), (stored.Value, stored.Selectable));
        // The picture is the card back although the value is still the four, so a stored card can
        // be paired while its face is hidden.
        Assert.Same(stored.cardFacesSO!.cardBack, stored.cardImage!.sprite);
        Assert.False(t.game.startResponseTimer);
        Assert.InRange(t.game.speedOfProcessing, 1.4, 3);
        // A pyramid card cannot be stored: tapping an empty slot only drops it.
        var p = t.Pyramid(0, Two);
        t.Tap(p, t.board.Stash[1]!);
        Assert.Equal(-1, t.board.Stash[1]!.Value);
        Assert.Null(t.board.SelectedCard);
        Assert.False(p.selected);
    }

    /// <summary>
    /// True means the round is over. Any move that uses a pyramid card keeps it going, and so does
    /// a pair or king in the open row, but only while that row is full. Pairs that involve the
    /// store without a pyramid card do not count.
    /// </summary>
    public static TheoryData<string, bool> EndsOfRounds() => new()
    {
        { "nothing left", true },
        { "pyramid pair", false },
        { "pyramid king", false },
        { "pyramid with open card", false },
        { "pyramid with stored card", false },
        { "stored pair", true },
        { "open with stored", true },
        { "open pair, row full", false },
        { "open pair, row not full", true },
        { "open king, row full", false },
        { "pyramid cleared", true },
    };

    [Theory]
    [MemberData(nameof(EndsOfRounds))]
    public void With_the_pile_drawn_a_round_ends_only_when_no_move_is_left(string layout, bool over)
    {
        using var t = new Table("3,3,3,10,5,40");
        var open = t.game.drawCardHandler!.drawObjects.Select(s => s.Card!).ToArray();
        // Slots without a listed value are emptied, so Open(Two, Jack) leaves the third slot free
        // and the row not full.
        void Open(params int[] values)
        {
            for (int i = 0; i < open.Length; i++) open[i].SetNormalValue(i < values.Length ? values[i] : -1);
        }
        if (layout != "pyramid cleared") t.Pyramid(0, Four);
        // The starting layout offers no move: the pyramid's four needs a nine, and a two, a four
        // and a five do not pair among themselves. Each case below changes one thing in it.
        Open(Two, Four + 13, Five);
        switch (layout)
        {
            case "pyramid pair": t.Pyramid(1, Nine); break;
            case "pyramid king": t.Pyramid(1, King); break;
            case "pyramid with open card": Open(Two, Nine, Five); break;
            case "pyramid with stored card": t.board.Stash[0]!.SetStashValue(Nine); break;
            case "stored pair": t.board.Stash[0]!.SetStashValue(Six); t.board.Stash[1]!.SetStashValue(Seven); break;
            case "open with stored": t.board.Stash[0]!.SetStashValue(Jack); break;
            case "open pair, row full": Open(Two, Jack, Five); break;
            case "open pair, row not full": Open(Two, Jack); break;
            case "open king, row full": Open(Two, King, Five); break;
        }
        // A pile with cards left would still offer a draw, so it is emptied before the check.
        t.board.Draw.Clear();
        t.board.CheckGameOver();
        Assert.Equal(over, t.board.gameOver);
        // The round is won only by clearing the pyramid; the other endings leave win false.
        Assert.Equal(layout == "pyramid cleared", t.board.win);
    }

    [Fact]
    public void Storing_the_last_useful_card_after_the_pile_is_drawn_ends_the_round()
    {
        using var t = new Table();
        t.Pyramid(0, Four);
        t.board.Draw.Clear();
        // Cards are drawn from the end of the list, so the two comes first and the six last, which
        // puts the six in slot 0.
        t.board.Draw.AddRange(new[] { Six, Jack, Two });
        for (int i = 0; i < 3; i++) t.kit.host.ClickAt(HeadlessHost.ScreenCentreOf(t.kit.host.Find(PyramidSolitaireScene.DrawButtonName)));
        // The pile is drawn and the two open cards still pair in the full row: the round goes on.
        Assert.Equal(new[] { Six, Jack, Two }, t.OpenValues());
        Assert.False(t.board.gameOver);
        // Storing one of them leaves no move the round counts.
        t.Tap(t.OpenCard(1), t.board.Stash[0]!);
        Assert.Equal(new[] { Six, Two, -1 }, t.OpenValues());
        Assert.Equal(Jack, t.board.Stash[0]!.Value);
        // The stored jack would still pair with the open two, but such a pair no longer counts as
        // a move, and the pyramid's four has no nine.
        Assert.True(t.board.gameOver);
        Assert.False(t.board.win);
    }

    /// <summary>
    /// The most that can be scored is 630, and 40 percent of it is 252. That exact score passes and
    /// 251 does not, while a full 630 with only one round won fails too.
    /// </summary>
    [Theory]
    [InlineData(1, 630, false)]
    [InlineData(2, 252, true)]
    [InlineData(2, 251, false)]
    [InlineData(3, 400, true)]
    public void Passing_takes_two_rounds_won_and_the_passing_share_of_the_points(int won, int score, bool passed)
    {
        using var t = new Table();
        t.board.maxGameScore = 3 * 21 * 10;
        t.game.roundWon = won;
        t.game.SetGameScore(score);
        Assert.Equal(passed, t.game.IsPassed());
        Assert.Equal(252, t.game.passingGameScore);
    }

    /// <summary>
    /// A share sum of 3 out of 3 gives 100. Half of that, 1.5, gives 86 for memory but 57 for
    /// decision, so neither score rises in a straight line.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f, 86, 57)]
    [InlineData(0f, -0.6f, 0, 0)] // a negative decision share gives 0
    [InlineData(3f, 3f, 100, 100)]
    public void Memory_and_decision_scores_follow_the_rounds_shares(float memory, float decision, int memoryScore, int decisionScore)
    {
        Assert.Equal(memoryScore, BrainTrainingActivity_PyramidSolitaire.MemoryScore(memory, 3));
        Assert.Equal(decisionScore, BrainTrainingActivity_PyramidSolitaire.DecisionScore(decision, 3));
    }

    [Fact]
    public void A_round_folds_its_counts_into_the_shares_and_the_totals()
    {
        // The expected value is 0.133 for 2 right out of 3 plus 0.2 for 1 right out of 2, about
        // 0.333. The arguments 0 and 4 add nothing to it.
        Assert.Equal(0.2f * 2 / 3 + 0.4f * 1 / 2, PyramidManager.MemoryShare(2, 1, 0, 4, 1, 1), 5);
        using var t = new Table();
        var b = t.board;
        // A round is worth at most 21 cards times 10, or 210 points, so 300 goes past the cap on
        // purpose.
        b.roundScore = 300;
        b.stashPyramidCorrectCount = 2;
        b.stashPyramidWrongCount = 1;
        b.pyramidPyramidCorrectCount = 3;
        b.pyramidDrawWrongCount = 4;
        b.kingPyramidClearCount = 1;
        b.StoreRoundBehaviourScore();
        Assert.Equal(210, b.maxGameScore);
        Assert.Equal(1, b.scoreGame); // capped at a whole round
        // The king counts 1, the two stash pairs 2 and the three pyramid pairs 2 each. The four
        // wrong draws and one wrong stash card are taken off, leaving 4 / 21.
        Assert.Equal((1 + 2 + 6 - 4 - 1) / 21f, b.scoreDecision, 5);
        // Correct pairs are 2 from the stash plus 3 within the pyramid; the king is not among
        // them. Wrong matches are 4 plus 1.
        Assert.Equal((2f, 1f, 5f, 5f, 2f), (t.game.totalCardStoredUsedCorrect, t.game.totalCardStoredUsedWrong, t.game.totalCorrectPair, t.game.totalIncorrectMatch, t.game.totalStorageMatch));
        // The counters checked here start again from zero once folded in, or the next round would
        // count them twice.
        Assert.Equal(0, b.stashPyramidCorrectCount + b.pyramidDrawWrongCount + b.kingPyramidClearCount);
    }

    [Theory]
    // Out of its column's range or not a number, a cell gives the column's default, as in every game's table.
    [InlineData("1,3,9,10,5,40", 3, 4, 1, 10f, 5f, 40f, "StashSlots 9 is outside 0 to 7")]
    [InlineData("1,8,2,10,5,40", 1, 2, 1, 10f, 5f, 40f, "OpenDrawSlots 8 is outside 1 to 3")]
    [InlineData("1,x,,10,5,40", 1, 4, 1, 10f, 5f, 40f, "no number for OpenDrawSlots")]
    [InlineData("-1,3,4,-10,-5,-40", 3, 4, 1, 1f, 1f, 20f, "PassingPercentage -40 is outside 0 to 100")]
    [InlineData("2.5,3,4,10,5,40", 3, 4, 1, 10f, 5f, 40f, "Level 2.5 is not a whole number")]
    public void A_level_row_cell_outside_its_column_gives_the_default_with_a_warning(string row, int open, int store, int level,
        float points, float penalty, float passMark, string warned)
    {
        var warnings = new List<string>();
        // A named local function gives the same handler to add and to remove.
        void Keep(string text, string trace, LogType type) { if (type == LogType.Warning) warnings.Add(text); }
        // The handler must be in place before the Table is built, because the warnings are raised
        // while its constructor applies the row.
        Application.logMessageReceived += Keep;
        try
        {
            using var t = new Table(row);
            Assert.Equal((open, store, level, points, penalty, passMark),
                (t.board.cardAmount, t.board.stashCount, t.board.Level, t.board.Increment, t.board.Decrement, t.board.behaviourLevelupScore));
            // Stash can hold more entries than the level uses; the unused ones are null and are
            // not counted.
            Assert.Equal(store, t.board.Stash.Count(s => s is not null));
        }
        finally
        {
            // The event is static and outlives the test, so the handler is removed even when an
            // assertion fails.
            Application.logMessageReceived -= Keep;
        }
        Assert.Contains(warnings, w => w.Contains(warned, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Every_store_slot_lies_apart_inside_its_tray_and_the_tray_clear_of_the_rest_of_the_table(int slots)
    {
        using var t = new Table("1,3," + slots.ToString(CultureInfo.InvariantCulture) + ",10,5,40");
        static Rect On(GameObject go) => UITraversal.ScreenRectOf((RectTransform)go.transform);
        // The comparisons are strict, so rectangles that only share an edge do not overlap,
        // whereas Inside accepts an edge that touches the outer one.
        static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
        static bool Inside(Rect inner, Rect outer) => inner.xMin >= outer.xMin && inner.xMax <= outer.xMax && inner.yMin >= outer.yMin && inner.yMax <= outer.yMax;
        var tray = On(t.kit.host.Find("StashTray"));
        var store = t.board.Stash.Where(s => s is not null).Select(s => On(s!.gameObject)).ToList();
        Assert.Equal(slots, store.Count);
        for (int i = 0; i < store.Count; i++)
        {
            Assert.True(Inside(store[i], tray), $"Store slot {i} {store[i]} reaches out of its tray {tray}.");
            // Starting at i + 1 compares each two slots once and never a slot with itself.
            for (int j = i + 1; j < store.Count; j++) Assert.False(Overlap(store[i], store[j]), $"Store slots {i} and {j} overlap.");
        }
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        Assert.True(Inside(tray, screen), $"The store's tray {tray} reaches off the screen {screen}.");
        Assert.False(Overlap(tray, On(t.kit.host.Find("DrawTray"))), "The store's tray overlaps the draw pile's.");
        // The pyramid's full deal, before the fixture cleared it, spans the same places.
        foreach (var card in t.board.pyramid)
            if (card is not null) Assert.False(Overlap(tray, On(card.gameObject)), $"The store's tray overlaps a pyramid card at {On(card.gameObject)}.");
    }

    /// <summary>
    /// With nothing judged there is nothing to divide by, and the record must still hold 0 and not
    /// an undefined number.
    /// </summary>
    [Fact]
    public void Without_any_pair_judged_the_shares_of_the_record_are_zero()
    {
        using var t = new Table();
        var info = t.game.CreateBehaviourInfo();
        Assert.Equal(0f, (float)info["Pct_Of_Correct_Matches"]!);
        Assert.Equal(0f, (float)info["Pct_Of_Stored_Cards_Used_Correctly"]!);
        Assert.Equal(0f, (float)info["Speed_Of_Processing"]!);
    }
}
