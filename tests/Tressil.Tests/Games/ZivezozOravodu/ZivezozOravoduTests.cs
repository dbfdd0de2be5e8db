/*
 * Plays the shop activity headlessly and checks its pricing, shelf drawing, checkout scoring and
 * end statistics. Tests of whole rounds build a Game, which swaps in a generated level table and
 * catalogue, opens the scene and then drives it by clicks, with StartPlay and WaitForShelf coming
 * before any purchase. The remaining tests call the activity's static price and scoring functions
 * directly, or read the shipped catalogue. Goods are found by price because the draw decides their
 * shelf places, so expected places are looked up rather than written down.
 */
using System.Globalization;
using Engine;
using Tressil.Tests.Training;
using Tressil.ZivezozOravodu;
using Mode = Tressil.BrainTrainingActivity_ZivezozOravodu.QuestionMode;
using Shop = Tressil.BrainTrainingActivity_ZivezozOravodu;
using State = Tressil.BrainTrainingActivityFSMModule.State;

namespace Tressil.Tests.Games;

public class ZivezozOravoduTests
{
    /// <summary>
    /// Opens the shop (level 3, no module) with one level row for every round and a catalogue of fixed prices
    /// (each good's lowest and highest price the same, all goods of every level).
    /// </summary>
    sealed class Game : IDisposable
    {
        public readonly GameKit kit;
        public readonly Shop game;

        /// <summary>
        /// Both tables are swapped before the kit opens the scene, so the activity starts on the
        /// generated data. The hundred level rows are identical, which makes the settings
        /// independent of the round or level that picks a row. The invariant culture keeps a
        /// decimal point in the prices; a decimal comma would split one price into two CSV columns.
        /// </summary>
        public Game(Mode mode, int goods, int buy, int points = 10, int taxed = 0, params decimal[] prices)
        {
            string row = $"x,{goods},{buy},{(int)mode},{taxed},0,7,{points},0,60";
            string levels = "Round,Goods,Buy,Mode,Taxed,R,Rates,Points,R,Pass\n" + string.Join("\n", Enumerable.Repeat(row, 100)) + "\n";
            string catalogue = string.Join("\n", prices.Select((p, i) => "Good" + i + "," + p.ToString(CultureInfo.InvariantCulture) + "," + p.ToString(CultureInfo.InvariantCulture) + ",0")) + "\n";
            Tables.Replace(() => Shop.levelTable, "LevelSettings", levels);
            Tables.Replace(() => Shop.catalogueTable, "ShopItems", catalogue);
            kit = new GameKit(ZivezozOravoduScene.SceneName);
            game = kit.ActivityAs<Shop>();
        }

        /// <summary>
        /// Waits for both signs, the answer state and the cleared call-once flag, for at most 10
        /// seconds of kit time. Tests read prices, places and the budget only after this, since the
        /// round banner runs first.
        /// </summary>
        public void WaitForShelf() =>
            Assert.True(kit.RunUntil(() => game.IsWaitingForAnswer() && !game.levelStateCallOnce, 10), "The shelf never opened.");

        /// <summary>The shelf place of the good at that price.</summary>
        public int PlaceOf(decimal price) => Enumerable.Range(0, game.shelfSize).Single(i => game.itemOnSale[i]!.value == price);

        /// <summary>
        /// Clicks toggle: a price whose good is already on the receipt is taken off again. PlaceOf
        /// uses Single, so this throws when two goods share a price or none has it; tests with
        /// equal prices click by place number instead. Prices are matched on the good's final
        /// value, tax or discount included.
        /// </summary>
        public void Buy(params decimal[] prices)
        {
            foreach (var p in prices) kit.Click(ZivezozOravoduScene.ItemName(PlaceOf(p)));
        }

        public void Checkout() => kit.Click(ZivezozOravoduScene.CheckoutButtonName);

        /// <summary>
        /// The colour laid over a good, which the checkout uses to show right and wrong goods.
        /// </summary>
        public Color Heat(int place) => game.itemOnSale[place]!.heatmap!.color;

        public void Dispose() => kit.Dispose();
    }

    /// <summary>
    /// Attribute arguments cannot be decimals, so the cases carry doubles. The cast rounds to about
    /// 15 significant digits, which turns 0.07 into exactly 0.07m and lets the money results be
    /// compared without a tolerance.
    /// </summary>
    static decimal D(double value) => (decimal)value;

    /// <summary>
    /// Rounding comes before the cut to tens: 54.6 becomes 55 and then 50 in category 3, while
    /// category 2 stops at 55. In category 4, 10.6 becomes 11 and is cut to 10, and 199.7 reaches
    /// 200 because it is rounded first; cutting first would give 190.
    /// </summary>
    [Theory]
    // drawn, category: the shelf price (whole, halves to even; dear goods cut to tens above 10)
    [InlineData(54.6, 3, 50)]
    [InlineData(54.6, 2, 55)]
    [InlineData(54.6, 0, 55)]
    [InlineData(2.5, 0, 2)]
    [InlineData(3.5, 0, 4)]
    [InlineData(10.4, 4, 10)]
    [InlineData(10.6, 4, 10)]
    [InlineData(199.7, 4, 200)]
    public void A_drawn_price_is_made_a_shelf_price(double drawn, int category, int price) =>
        Assert.Equal(price, Shop.ShelfPrice(D(drawn), category));

    /// <summary>
    /// The rate applies to the shown price, not to the drawn one. A drawn 23 is shown as 30 and
    /// costs 30 * 1.07 = 32.1; a drawn 47 is shown as 40 and costs 40 * 0.75 = 30. A price already
    /// on a ten stays there (40), and a discounted price below ten is left as it is (8), since the
    /// ten below would be zero.
    /// </summary>
    [Theory]
    // price, taxed (or discounted), rate: the price shown, then what the good costs
    [InlineData(23, true, 0.07, 30, 32.1)]
    [InlineData(40, true, 0.25, 40, 50)]
    [InlineData(7, true, 0.03, 10, 10.3)]
    [InlineData(47, false, 0.25, 40, 30)]
    [InlineData(8, false, 0.5, 8, 4)]
    [InlineData(15, false, 0.3, 10, 7)]
    public void A_tax_shows_the_next_ten_and_a_discount_the_ten_below(int price, bool tax, double rate, int shown, double value)
    {
        decimal s = tax ? Shop.TaxShownPrice(price) : Shop.DiscountShownPrice(price);
        Assert.Equal(shown, s);
        Assert.Equal(D(value), tax ? Shop.Taxed(s, D(rate)) : Shop.Discounted(s, D(rate)));
    }

    /// <summary>
    /// Two goods are asked for and two are taxed, and the loop shows that the tax falls on the very
    /// goods that make up the answer. The value must exceed the shown price, so a discount on one
    /// of them would fail here.
    /// </summary>
    [Fact]
    public void Rates_are_shown_as_whole_percentages_on_the_badges()
    {
        using var g = new Game(Mode.MOST_EXPENSIVE, 4, 2, taxed: 2, prices: new[] { 10m, 20m, 30m, 40m });
        g.kit.StartPlay();
        g.WaitForShelf();
        foreach (int place in g.game.correctItems)
        {
            var item = g.game.itemOnSale[place]!;
            Assert.True(item.taxObj!.activeSelf);
            Assert.Matches(@"^\+\d{1,2}% TAX$", item.taxAmountUI!.text);
            // The tag keeps the price before tax.
            Assert.Equal(Shop.PriceText(item.shownPrice), item.priceUI!.text);
            Assert.True(item.value > item.shownPrice);
        }
    }

    /// <summary>
    /// The step is 1 at levels 1 and 2 and 10 at level 3, and it repeats while the result equals an
    /// earlier price: 61 goes to 71, and on to 81 when 71 is taken; at level 2 it passes 62 and 63
    /// to reach 64. Cents are dropped on the way, so 32.1 gives 42 and not 42.1.
    /// </summary>
    [Theory]
    // value, prices of the goods before it, level: the raised value
    [InlineData(61, "", 3, 71)]
    [InlineData(61, "", 1, 62)]
    [InlineData(61, "71", 3, 81)]
    [InlineData(61, "62,63", 2, 64)]
    [InlineData(32.1, "", 3, 42)]
    public void A_good_costing_the_budget_alone_is_raised_past_the_goods_before_it(double value, string before, int level, int raised)
    {
        var earlier = before.Length == 0 ? new List<decimal>() : before.Split(',').Select(decimal.Parse).ToList();
        Assert.Equal(raised, Shop.RaisedAbove(D(value), earlier, level));
    }

    /// <summary>
    /// A lone good priced at the whole budget would be a second right answer to an exact-amount
    /// question, which is why it has to be moved.
    /// </summary>
    [Fact]
    public void On_the_shelf_no_other_good_costs_the_budget_alone()
    {
        // Three of 10, 20, 31 and 61: when the first three are drawn the budget is 61 and the fourth is raised to 71.
        using var g = new Game(Mode.EXACT_AMOUNT, 4, 3, prices: new[] { 10m, 20m, 31m, 61m });
        var game = g.game;
        g.kit.StartPlay();
        g.WaitForShelf();
        bool raisedSeen = false;
        // Redraws the shelf directly instead of playing rounds, clearing the old goods before each
        // draw. Only the choice of 10, 20 and 31 adds up to 61; if the four possible choices are
        // equally likely, forty draws miss it about once in 100,000 runs.
        for (int i = 0; i < 40; i++)
        {
            game.ClearLevel();
            game.RoundInit();
            var others = Enumerable.Range(0, game.shelfSize).Except(game.correctItems).Select(p => game.itemOnSale[p]!).ToList();
            Assert.DoesNotContain(others, o => o.value == game.walletTotal);
            if (game.walletTotal != 61) continue;
            raisedSeen = true;
            Assert.Equal(71, others.Single().value);
            // The price tag has to follow the raised value, or the player would add up a price
            // that the checkout does not use.
            Assert.Equal(Shop.PriceText(71), others.Single().priceUI!.text);
        }
        Assert.True(raisedSeen, "No round drew the three that add up to 61.");
    }

    /// <summary>
    /// With every price at 5 no distinct price can be found, so the draw logs an error and keeps
    /// the duplicates. The answer is then settled by shelf place, 0 and 1, with a total of 10.
    /// </summary>
    [Theory]
    [InlineData(Mode.MOST_EXPENSIVE)]
    [InlineData(Mode.CHEAPEST)]
    public void Equal_prices_still_give_k_goods_to_buy_by_shelf_place_and_a_right_checkout(Mode mode)
    {
        var logged = new List<string>();
        void Log(string text, string stack, LogType type)
        {
            if (type == LogType.Error) logged.Add(text);
        }
        // Subscribed before the game is built so that errors from the first draw are heard. The
        // event is static, so the handler is removed in the finally block; otherwise it would go
        // on collecting during later tests.
        Application.logMessageReceived += Log;
        try
        {
            using var g = new Game(mode, 4, 2, prices: new[] { 5m, 5m, 5m, 5m });
            var game = g.game;
            g.kit.StartPlay();
            g.WaitForShelf();
            Assert.Equal(new[] { 0, 1 }, game.correctItems);
            Assert.Equal(10m, game.walletTotal);
            Assert.Contains(logged, l => l.StartsWith("Failed to assign item price 5", StringComparison.Ordinal));
            // Places 2 and 3 are not in correctItems, yet they cost the same as the goods that
            // are. The checkout passes them for the full 2 * 10 points, so goods are judged by
            // value and not by place.
            g.kit.Click(ZivezozOravoduScene.ItemName(2));
            g.kit.Click(ZivezozOravoduScene.ItemName(3));
            g.Checkout();
            Assert.True(game.roundPass);
            Assert.Equal(20, game.gameScore);
        }
        finally
        {
            Application.logMessageReceived -= Log;
        }
    }

    /// <summary>
    /// correctItems names place 0 only, but buying place 2 at the same price of 5 passes as well.
    /// </summary>
    [Fact]
    public void Goods_tied_with_the_one_dearest_keep_their_price_and_buying_one_is_right()
    {
        // Raising a tied good would make it the dearest and the good asked for a wrong answer.
        using var g = new Game(Mode.MOST_EXPENSIVE, 3, 1, prices: new[] { 5m, 5m, 5m });
        var game = g.game;
        g.kit.StartPlay();
        g.WaitForShelf();
        Assert.Equal(new[] { 0 }, game.correctItems);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(5m, game.itemOnSale[i]!.value));
        g.kit.Click(ZivezozOravoduScene.ItemName(2));
        g.Checkout();
        Assert.True(game.roundPass);
    }

    /// <summary>
    /// The first pause falls inside the banner and lasts 5 seconds, longer than the banner itself,
    /// so a banner that ignored the pause would be gone and the state would have moved on.
    /// </summary>
    [Fact]
    public void A_pause_holds_the_round_banner_and_the_round_time()
    {
        using var g = new Game(Mode.EXACT_AMOUNT, 3, 2, prices: new[] { 10m, 20m, 30m });
        var game = g.game;
        g.kit.StartPlay();
        g.kit.Run(0.2);
        Assert.True(game.roundBanner!.gameObject.activeSelf);
        game.ChangeState(State.Pause);
        g.kit.Run(5);
        Assert.Equal(Shop.LEVELSTATE.ROUND_SETUP, game.levelState);
        Assert.True(game.roundBanner.gameObject.activeSelf);
        game.ChangeState(State.Play);
        g.WaitForShelf();
        // One second of play must be all that the round clock holds. The range allows for frame
        // steps, and the 3 paused seconds have to leave the value exactly unchanged.
        g.kit.Run(1);
        game.ChangeState(State.Pause);
        float time = game.roundTime;
        g.kit.Run(3);
        Assert.Equal(time, game.roundTime);
        Assert.InRange(time, 0.9f, 1.2f);
    }

    /// <summary>
    /// Each time falls in a different phase of the banner, so a half-finished animation or draw is
    /// interrupted at three distinct points. The 3 seconds run after the return to Start give
    /// anything left over from the old round time to show up before play begins again.
    /// </summary>
    [Theory]
    // seconds into the round banner: showing, held, hiding
    [InlineData(0.2)]
    [InlineData(1)]
    [InlineData(1.96)]
    public void A_restart_during_the_round_banner_begins_again_at_a_full_shelf_of_round_one(double seconds)
    {
        using var g = new Game(Mode.EXACT_AMOUNT, 3, 2, prices: new[] { 10m, 20m, 30m });
        var game = g.game;
        g.kit.StartPlay();
        g.kit.Run(seconds);
        Assert.True(game.roundBanner!.gameObject.activeSelf);
        game.ChangeState(State.Pause);
        game.ChangeState(State.Start);
        g.kit.Run(3);
        g.kit.StartPlay();
        g.WaitForShelf();
        Assert.Equal(1, game.curRound);
        Assert.Equal(3, game.shelfSize);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(game.itemOnSale[i]!.gameObject.activeSelf));
        // The budget must match the goods now on the shelf; a total kept from the interrupted draw
        // would differ whenever other goods were chosen.
        Assert.Equal(game.correctItems.Sum(p => game.itemOnSale[p]!.value), game.walletTotal);
    }

    /// <summary>
    /// Six places and four goods to buy are asked of a catalogue of three. Both counts drop to 3,
    /// so the budget is 4 + 9 + 13 = 26, and no picture is used twice to fill a gap.
    /// </summary>
    [Fact]
    public void A_level_with_fewer_pictures_than_places_shortens_the_shelf_and_still_plays()
    {
        using var g = new Game(Mode.EXACT_AMOUNT, 6, 4, prices: new[] { 4m, 9m, 13m });
        var game = g.game;
        g.kit.StartPlay();
        g.WaitForShelf();
        Assert.Equal(3, game.shelfSize);
        Assert.Equal(3, game.correctItems.Count);
        Assert.Equal(26m, game.walletTotal);
        Assert.Equal(3, Enumerable.Range(0, game.shelfSize).Select(i => game.itemOnSale[i]!.picture).Distinct().Count());
        g.Buy(4, 9, 13);
        g.Checkout();
        Assert.True(game.roundPass);
    }

    /// <summary>
    /// The decision share is the closeness to the fifth power: spending 92 of 100 gives 0.92^5 =
    /// 0.6590815. A full match earns the points for every good, 3 * 30 = 90, while a near miss
    /// earns a fraction of one good's points, here 22. A miss that earns nothing, such as 85 short
    /// of the mark at 65 of 100, does not count as partly right.
    /// </summary>
    [Theory]
    // prices (all to buy, the budget their sum), goods bought, points per good: points, partly right, decision share
    [InlineData("50,42,8", "50,42", 30, 22, 1, 0.6590815)]
    [InlineData("50,15,35", "50,15", 30, 0, 0, 0.1160291)]
    [InlineData("50,45,5", "50,45", 10, 7, 1, 0.7737809)]
    [InlineData("50,42,8", "50,42,8", 30, 90, 0, 1)]
    public void An_exact_amount_checkout_scores_by_closeness(string prices, string bought, int points, int expected, int partial, double decision)
    {
        var all = prices.Split(',').Select(decimal.Parse).ToArray();
        using var g = new Game(Mode.EXACT_AMOUNT, all.Length, all.Length, points, prices: all);
        var game = g.game;
        g.kit.StartPlay();
        g.WaitForShelf();
        Assert.Equal(100m, game.walletTotal);
        Assert.Equal(Shop.PriceText(100), game.budgetText!.text);
        g.Buy(bought.Split(',').Select(decimal.Parse).ToArray());
        g.Checkout();
        Assert.Equal(expected, game.gameScore);
        Assert.Equal(partial, game.partialRound);
        Assert.Equal(expected == 3 * points, game.roundPass);
        Assert.Equal((float)decision, game.rd_scoreDecision[0], 5);
        // The game share divides by the full points of the round, so 22 points of 90 are recorded
        // as about 0.244.
        Assert.Equal(expected / (3f * points), game.rd_scoreGame[0], 5);
        Assert.False(game.doneButton!.gameObject.activeSelf);
        Assert.True(g.kit.RunUntil(() => game.continueButton!.gameObject.activeSelf, 1));
    }

    /// <summary>
    /// The marks are exclusive: 0.9 exactly falls to the step below. Above 0.9 a miss earns three
    /// quarters of one good's points, above 0.8 half, above 0.7 a quarter and otherwise nothing.
    /// Fractions are cut off, so 22.5 gives 22 and 7.5 gives 7.
    /// </summary>
    [Theory]
    // closeness: the points of an exact-amount miss with 30 points a good
    [InlineData(0.95, 22)]
    [InlineData(0.92, 22)]
    [InlineData(0.9, 15)]
    [InlineData(0.85, 15)]
    [InlineData(0.8, 7)]
    [InlineData(0.75, 7)]
    [InlineData(0.7, 0)]
    [InlineData(0.65, 0)]
    public void Exact_amount_misses_earn_a_step_of_the_points_above_each_closeness_mark(double closeness, int points) =>
        Assert.Equal(points, Shop.PartialPoints(Mode.EXACT_AMOUNT, 30, 0, 1, D(closeness)));

    /// <summary>
    /// The difference is taken relative to the amount asked, so 8 too much and 8 too little both
    /// give 0.92. Spending 250 would give -0.5 and is held at 0. An asked amount of zero is decided
    /// separately, as it cannot be divided by.
    /// </summary>
    [Theory]
    // asked, spent: the closeness; nothing asked is a full match only when nothing was spent
    [InlineData(100, 92, 0.92)]
    [InlineData(100, 108, 0.92)]
    [InlineData(100, 250, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(0, 5, 0)]
    public void Closeness_is_held_between_none_and_a_full_match(double asked, double spent, double closeness) =>
        Assert.Equal(D(closeness), Shop.Closeness(D(asked), D(spent)));

    [Fact]
    public void Amounts_with_cents_match_the_budget_in_either_order()
    {
        using var g = new Game(Mode.EXACT_AMOUNT, 2, 2, prices: new[] { 30m, 31m });
        var game = g.game;
        g.kit.StartPlay();
        // The good's value, the budget and the recorded wallet amount are changed together; they
        // describe the same round and the checkout would not match if one were left behind.
        g.WaitForShelf();
        // The second good at 31.50, as a discount or a tax leaves it.
        game.itemOnSale[1]!.value = 31.5m;
        game.walletTotal = 61.5m;
        game.rd_amtWallet = 61.5m;
        g.kit.Click(ZivezozOravoduScene.ItemName(1));
        g.kit.Click(ZivezozOravoduScene.ItemName(0));
        Assert.Equal(61.5m, game.ReceiptTotal());
        g.Checkout();
        Assert.True(game.roundPass);
        Assert.Equal(20, game.gameScore);
        Assert.Equal("<color=#007700>" + Shop.PriceText(61.5m) + "</color>", game.totalText!.text);
        // The budget text shows what is left to spend, so an exact purchase brings it down to
        // zero.
        Assert.Equal(Shop.PriceText(0), game.budgetText!.text);
    }

    /// <summary>
    /// The right places are listed from the dearest down. Two right goods of three earn 10 * 2 / 3
    /// points, cut to 6, and the decision share is (2/3)^5.
    /// </summary>
    [Fact]
    public void Two_of_the_three_dearest_are_partly_right_and_the_answer_is_shown()
    {
        using var g = new Game(Mode.MOST_EXPENSIVE, 4, 3, points: 10, prices: new[] { 10m, 20m, 30m, 40m });
        var game = g.game;
        g.kit.StartPlay();
        g.WaitForShelf();
        Assert.Equal(new[] { g.PlaceOf(40), g.PlaceOf(30), g.PlaceOf(20) }, game.correctItems);
        Assert.Equal("Buy the 3 most expensive goods", game.questionText!.text);
        Assert.False(game.walletLabel!.activeSelf);
        // In this mode the checkout button depends on the number of lines: two of three keep it
        // hidden and the third brings it up, whether or not the goods are right.
        g.Buy(40, 10);
        Assert.False(game.doneButton!.gameObject.activeSelf);
        g.Buy(30);
        Assert.True(game.doneButton.gameObject.activeSelf);
        g.Checkout();
        Assert.False(game.roundPass);
        Assert.Equal(2, game.rd_correct);
        Assert.Equal(6, game.gameScore);
        Assert.Equal(1f, game.partialRound);
        Assert.Equal(MathF.Pow(2f / 3f, 5), game.rd_scoreDecision[0], 5);
        Assert.Equal(Shop.Red, g.Heat(g.PlaceOf(10)));
        Assert.Equal(Shop.Red, game.receiptLines.Single(l => l.index == g.PlaceOf(10)).BG!.color);
        // The good at 20 was not bought but turns green too, because the heat colours show the
        // whole answer and not only the player's choices.
        foreach (var price in new[] { 40m, 30m, 20m }) Assert.Equal(Shop.Green, g.Heat(g.PlaceOf(price)));
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), game.receiptLines.Single(l => l.index == g.PlaceOf(40)).BG!.color);
    }

    /// <summary>
    /// The second tap on 20 takes it off, leaving 10 as the only line. The button follows the line
    /// count down as well as up.
    /// </summary>
    [Fact]
    public void One_dearest_good_is_asked_in_the_singular_and_checks_out_with_exactly_one_line()
    {
        using var g = new Game(Mode.MOST_EXPENSIVE, 3, 1, prices: new[] { 10m, 20m, 30m });
        var game = g.game;
        g.kit.StartPlay();
        g.WaitForShelf();
        Assert.Equal("Buy the most expensive good", game.questionText!.text);
        g.Buy(20);
        Assert.True(game.doneButton!.gameObject.activeSelf);
        g.Buy(10);
        Assert.False(game.doneButton.gameObject.activeSelf);
        g.Buy(20);
        Assert.True(game.doneButton.gameObject.activeSelf);
        Assert.Equal(new[] { g.PlaceOf(10) }, game.receiptLines.Select(l => l.index));
    }

    /// <summary>
    /// An exact-amount round does not say how many goods to buy, so the checkout button appears
    /// from the first line on, even though two goods make up this budget. Both ways of removal must
    /// also reset the good's own state, its on flag and its marker object.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_the_last_line_off_by_the_shelf_or_by_the_receipt_empties_it_alike(bool byLine)
    {
        using var g = new Game(Mode.EXACT_AMOUNT, 3, 2, prices: new[] { 10m, 20m, 30m });
        var game = g.game;
        g.kit.StartPlay();
        g.WaitForShelf();
        g.Buy(10);
        Assert.True(game.tapItem!.activeSelf);
        Assert.True(game.doneButton!.gameObject.activeSelf);
        int place = g.PlaceOf(10);
        g.kit.Click(byLine ? ZivezozOravoduScene.LineName(place) : ZivezozOravoduScene.ItemName(place));
        Assert.Empty(game.receiptLines);
        Assert.False(game.tapItem.activeSelf);
        Assert.False(game.doneButton.gameObject.activeSelf);
        var item = game.itemOnSale[place]!;
        Assert.False(item.b_On);
        Assert.False(item.itemObj!.activeSelf);
        // Taken off, it goes on again with one tap.
        g.Buy(10);
        Assert.Single(game.receiptLines);
    }

    /// <summary>
    /// OnCheckout is called directly, so the hidden button cannot be what stops a second checkout.
    /// The single response time shows that the round was recorded once.
    /// </summary>
    [Fact]
    public void Taps_and_checkouts_after_the_checkout_change_nothing()
    {
        using var g = new Game(Mode.EXACT_AMOUNT, 3, 3, prices: new[] { 10m, 20m, 30m });
        var game = g.game;
        g.kit.StartPlay();
        g.WaitForShelf();
        g.Buy(10, 20, 30);
        g.Checkout();
        int score = game.gameScore;
        g.Buy(10);
        game.OnCheckout();
        Assert.Equal(3, game.receiptLines.Count);
        Assert.Equal(score, game.gameScore);
        Assert.Single(game.responseTimePerRound);
    }

    /// <summary>
    /// With no checkout there are no rounds to average, and a plain division would give NaN. The
    /// scores, the percentages and the report must all come out as zero. The table has 100 rows,
    /// but a play counts ten rounds, hence 0/10.
    /// </summary>
    [Fact]
    public void A_play_without_a_checkout_scores_zero_without_a_non_number()
    {
        using var g = new Game(Mode.MOST_EXPENSIVE, 3, 1, prices: new[] { 10m, 20m, 30m });
        var game = g.game;
        g.kit.StartPlay();
        g.WaitForShelf();
        game.ChangeState(State.End);
        Assert.Equal((0, 0f, 0f), (game.behaviourDecisionScore, game.behaviourScore, game.behaviourGameScore));
        Assert.Equal(("0%", "0%"), (game.behaviourStatistic1, game.behaviourStatistic2));
        var info = game.CreateBehaviourInfo();
        foreach (var key in new[] { "Speed_Of_Processing", "Correct_Choices_Pct", "Accuracy_Of_Price_Calculation_Pct" }) Assert.Equal(0f, (float)info[key]!);
        Assert.Equal("0/10", (string?)game.CreateGameScoreFactors()["GameStat_Perfect"]);
    }

    /// <summary>
    /// The two kinds of result use different divisors. The percentages look only at the checkout
    /// made and read 100%, while the scores spread one perfect round over ten and give 10. The
    /// wallet amount is reported as 30 although this mode shows no wallet.
    /// </summary>
    [Fact]
    public void Checkouts_that_asked_for_no_amount_are_full_price_accuracy_and_the_means_divide_by_all_rounds()
    {
        using var g = new Game(Mode.MOST_EXPENSIVE, 3, 1, points: 10, prices: new[] { 10m, 20m, 30m });
        var game = g.game;
        g.kit.StartPlay();
        g.WaitForShelf();
        g.Buy(30);
        g.Checkout();
        game.ChangeState(State.End);
        Assert.Equal("100%", game.behaviourStatistic2);
        Assert.Equal("100%", game.behaviourStatistic1);
        // One right round of ten: the means count the rounds never played.
        Assert.Equal(10, game.behaviourDecisionScore);
        Assert.Equal(10f, game.behaviourGameScore, 3);
        Assert.Equal(6, game.passingGameScore);
        Assert.Equal(100f, (float)game.CreateBehaviourInfo()["Accuracy_Of_Price_Calculation_Pct"]!);
        Assert.Equal(30m, (decimal)game.CreateBehaviourInfo()["Highest_Wallet_Amount"]!);
    }

    /// <summary>
    /// The rows sit at the edges of the level bands: category 1 is allowed at 3 but not at 4,
    /// category 2 from 3 to 7, category 3 at 8 but not at 2, and category 4 at 10 but not at 8.
    /// Category 0, which Game gives its goods, is allowed at level 1.
    /// </summary>
    [Theory]
    // category, level, allowed
    [InlineData(1, 2, true)]
    [InlineData(2, 2, false)]
    [InlineData(3, 2, false)]
    [InlineData(4, 2, false)]
    [InlineData(1, 3, true)]
    [InlineData(2, 3, true)]
    [InlineData(1, 4, false)]
    [InlineData(2, 7, true)]
    [InlineData(2, 8, false)]
    [InlineData(3, 8, true)]
    [InlineData(4, 8, false)]
    [InlineData(3, 10, true)]
    [InlineData(4, 10, true)]
    [InlineData(0, 1, true)]
    [InlineData(7, 10, true)]
    public void Categories_keep_goods_to_their_levels(int category, int level, bool allowed) =>
        Assert.Equal(allowed, Shop.IsAllowed(category, level));

    /// <summary>
    /// Catalogue and pictures are matched by row number, so a good added or moved in one must be
    /// added or moved in the other, and its name key must be in the English text table.
    /// </summary>
    [Fact]
    public void The_shipped_catalogue_matches_the_pictures_names_every_good_and_fills_a_shelf_at_every_level()
    {
        var table = LevelTable.Read(Shop.catalogueTable(), 0, Shop.CatalogueColumns);
        Assert.Equal(ZivezozOravoduArt.Goods.Length, table.Count);
        Assert.True(table.Count >= 40);
        var english = CSVHandler.CsvToStringArr2D(TextAsset.FromData("text/" + ZivezozOravoduScene.TextTable + "/EN.csv"), 1).Select(r => r[0]).ToHashSet();
        for (int i = 0; i < table.Count; i++)
        {
            Assert.Equal(ZivezozOravoduArt.Goods[i], table.Text(i, 0));
            Assert.Contains(Shop.NameKey(table.Text(i, 0)), english);
        }
        for (int level = 1; level <= 10; level++)
        {
            // Column 3 holds the category. Each level needs at least MAX_ITEMSIZE allowed goods,
            // since a smaller choice would shorten the shelf.
            int allowed = Enumerable.Range(0, table.Count).Count(i => Shop.IsAllowed(table.Whole(i, 3), level));
            Assert.True(allowed >= Shop.MAX_ITEMSIZE, "Level " + level + " allows only " + allowed + " goods.");
        }
    }
}
