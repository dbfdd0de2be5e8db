using Engine;
using Engine.Hosts;
using Tressil.ActivityBook;
using Tressil.ActivityBook.FeedTheBears;

namespace Tressil.Tests.Games;

public class FeedTheBearsTests
{
    /// <summary>The book's own rows, plus rows that ask for more than a round can give.</summary>
    public static TheoryData<string, string[]> Rows()
    {
        var data = new TheoryData<string, string[]>();
        var book = new BrainTrainingActivity_ActivityBook { LevelProgression = BrainTrainingActivity_ActivityBook.levelTable() };
        for (int level = 1; level <= 10; level++) data.Add("level " + level, book.ParseDifficulty(level, MG_FeedTheBear.Id));
        data.Add("wishes above the candies of a colour, types shared", new[] { "0", "20", "3", "2", "3", "5", "2" });
        data.Add("more colours than templates", new[] { "0", "20", "3", "5", "9", "1", "1" });
        data.Add("more bears than colours, no candies", new[] { "0", "20", "6", "1", "2", "2", "0" });
        return data;
    }

    /// <summary>
    /// Over many rounds of each row, in both modes: bears never share a colour, share a type only when the level
    /// has fewer types than bears, want 1 to the most the row allows (never more than the candies dropped for
    /// them), and every bear can be fed its whole wish at once from candies that suit it as the mode says.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_round_sets_out_bears_that_can_all_be_fed(string name, string[] row)
    {
        using var book = new ActivityBookRounds(level: 1);
        // Whatever the book opened with gives its round back; nothing steps the next pick while the rounds are set out.
        (book.Handler.CurrentGame as MinigameBase)?.OnEndGame();
        var game = (MG_FeedTheBear)book.Handler.minigames.First(g => g is MG_FeedTheBear);
        game.SetDifficulty(row);
        if (name.StartsWith("level", StringComparison.Ordinal))
        {
            Assert.InRange(game.bears, 1, 3);
            Assert.InRange(game.candyTypes, 2, 5);
            Assert.Equal(int.Parse(row[4]), game.colorPool);
            Assert.InRange(game.MaxCandyToFeed, 1, game.instancesOfColor);
        }
        Assert.InRange(game.colorPool, game.bears, game.ColorTemplates.Count);
        var modes = new HashSet<bool>();
        for (int seed = 0; seed < 24; seed++)
        {
            game.random = new System.Random(seed);
            game.SetUpRound();
            var bears = game.Bears.ToList();
            var candies = game.Candies.ToList();
            modes.Add(game.checkByColor);
            Assert.Equal(game.checkByColor, game.CheckColorObject!.activeSelf);
            Assert.Equal(!game.checkByColor, game.CheckShapeObject!.activeSelf);
            // The hint shows the mode's own match: colour to colour, or the shape the bear thinks of.
            Assert.Same(game.checkByColor ? game.HintByColour : game.HintByShape, game.PopupObject!.GetComponent<Engine.UI.Image>()!.sprite);

            Assert.Equal(game.bears, bears.Count);
            Assert.Equal(game.instancesOfColor * (game.bears + (game.colorPool > game.bears ? 1 : 0)), candies.Count);
            Assert.Equal(bears.Count, bears.Select(b => b.myColor).Distinct().Count());
            if (game.candyTypes >= game.bears) Assert.Equal(bears.Count, bears.Select(b => b.myCandyType).Distinct().Count());
            Assert.All(bears, b =>
            {
                Assert.Equal(game.checkByColor, b.checkColor);
                Assert.InRange(b.maxSatisfaction, 1, Math.Min(game.MaxCandyToFeed, game.instancesOfColor));
                var wish = Assert.Single(b.FillIconList.Append(b.ColourIcon!), i => i.FillObject!.activeSelf);
                if (b.checkColor)
                {
                    // Any shape of its colour will do: the wish shows that colour, even before the fill rises, not a shape.
                    Assert.Same(b.ColourIcon, wish);
                    Assert.Equal(b.color, wish.fill!.color);
                    var (hue, saturation) = HueAndSaturation(wish.back!.color);
                    Assert.Equal(HueAndSaturation(b.color).hue, hue, 1);
                    Assert.True(saturation > 0.2f, "The empty colour wish looks grey.");
                }
                else Assert.Equal(b.myCandyType, wish.candyType);
            });
            Assert.All(candies, c => Assert.Equal(game.CandyPoolReference.Single(p => p.Candytype == c.type).PoolType, game.FindPoolId(c.type)));
            if (game.checkByColor && game.colorPool == game.bears)
                Assert.All(candies, c => Assert.Single(bears, b => b.CheckDrag(c)));
            Assert.True(AllFed(bears, candies), name + ", seed " + seed + ": the bears' wishes cannot all be met.");
            game.ClearRound();
        }
        Assert.Equal(2, modes.Count);
    }

    /// <summary>A colour's hue in degrees and its saturation (0 for a grey).</summary>
    static (float hue, float saturation) HueAndSaturation(Color c)
    {
        float max = Math.Max(c.r, Math.Max(c.g, c.b)), d = max - Math.Min(c.r, Math.Min(c.g, c.b));
        if (d <= 0) return (0, 0);
        float h = max == c.r ? (c.g - c.b) / d : max == c.g ? (c.b - c.r) / d + 2 : (c.r - c.g) / d + 4;
        return ((h * 60 + 360) % 360, d / max);
    }

    /// <summary>Whether each bear can have its whole wish at once, each candy going to one bear it suits.</summary>
    static bool AllFed(List<CandyBearBehaviour> bears, List<CandyDrag> candies)
    {
        var slots = bears.SelectMany(b => Enumerable.Repeat(b, b.maxSatisfaction)).ToList();
        var owner = new int[candies.Count];
        Array.Fill(owner, -1);
        bool Place(int slot, bool[] seen)
        {
            for (int c = 0; c < candies.Count; c++)
            {
                if (seen[c] || !slots[slot].CheckDrag(candies[c])) continue;
                seen[c] = true;
                if (owner[c] < 0 || Place(owner[c], seen))
                {
                    owner[c] = slot;
                    return true;
                }
            }
            return false;
        }
        return Enumerable.Range(0, slots.Count).All(s => Place(s, new bool[candies.Count]));
    }

    /// <summary>Two bears that want one candy each, in a round handed over to play.</summary>
    static (ActivityBookRounds book, MG_FeedTheBear game) TwoHungryBears()
    {
        var book = new ActivityBookRounds(level: 1);
        var game = book.Begin<MG_FeedTheBear>(g => (g.bears, g.candyTypes, g.colorPool, g.MaxCandyToFeed, g.instancesOfColor) = (2, 3, 3, 1, 2));
        return (book, game);
    }

    static CandyDrag FreeCandy(MG_FeedTheBear game, CandyBearBehaviour bear, bool suits) =>
        game.Candies.First(c => c.gameObject.activeSelf && bear.CheckDrag(c) == suits);

    public static TheoryData<string, string, string> Moves() => new()
    {
        // drops "R<bear>" a candy that suits it, "W<bear>" one that does not; the round's end; bears fed
        { "R0 R1", "cleared", "11" }, // one candy each: the round clears after exactly as many drops as bears
        { "R0 W1", "failed", "10" }, // a wrong candy fails the round even with a bear already fed
        { "W0", "failed", "00" }, // a wrong first drop is a move: failed, not timed out
        { "R0 R0", "playing", "10" }, // a fed bear takes no more
        { "W0 R1", "failed", "00" }, // drops while the bear pulls its face do not count
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Drops_feed_bears_and_a_wrong_candy_ends_the_round(string moves, string end, string fed)
    {
        var (book, game) = TwoHungryBears();
        using (book)
        {
            var bears = game.Bears.ToList();
            var kept = new List<CandyDrag>();
            foreach (var move in moves.Split(' '))
            {
                var bear = bears[move[1] - '0'];
                var candy = FreeCandy(game, bear, move[0] == 'R');
                bool hungry = !bear.isSatisfied && !game.PlayerWrongAnswer;
                bear.Drop(candy);
                // An eaten candy goes back to its pool; one that was refused or ignored stays on the page.
                Assert.Equal(hungry && move[0] == 'R', !candy.gameObject.activeSelf);
                if (candy.gameObject.activeSelf) kept.Add(candy);
            }
            Assert.Equal(fed, string.Concat(bears.Select(b => b.isSatisfied ? '1' : '0')));
            Assert.Equal(moves.Contains('W'), bears.Any(b => b.IckHead!.activeSelf));
            book.kit.Run(0.1);
            Assert.Equal(end == "playing" ? GAME_STATE.GAME : GAME_STATE.TIMER_END, book.Handler.currentState);
            book.kit.Run(0.2);
            Assert.Equal(end == "cleared", game.CorrectPanel!.activeSelf);
            Assert.Equal(end == "failed", game.WrongPanel!.activeSelf);
            Assert.Equal((end == "cleared" ? 1 : 0, end == "failed" ? 1 : 0, 0), (book.book.TasksCompletedCorrectly, book.book.TasksFailed, book.book.NumOfTimeOuts));
            Assert.True(game.t1 >= 0, "The first drop should be timed.");

            // The round's end gives every bear and candy back; none is left on the page or falling in the candy world.
            var round = game.BearsInScene.Concat(game.CandiesInScene).ToList();
            game.OnEndGame();
            Assert.Empty(game.BearsInScene);
            Assert.Empty(game.CandiesInScene);
            Assert.All(round, go => Assert.False(go.activeSelf, go.name + " is still out."));
            Assert.All(round, go => Assert.StartsWith("PoolObject", go.transform.parent!.name));
            Assert.All(kept, c => Assert.False(c.twin!.activeSelf));
        }
    }

    [Fact]
    public void A_dragged_candy_stays_on_the_page_feeds_the_bear_it_is_let_go_over_and_else_falls_again()
    {
        var (book, game) = TwoHungryBears();
        using (book)
        {
            book.kit.Run(1.5);
            var bear = game.Bears.First();
            var candy = game.Candies.First(c => c.gameObject.activeSelf && bear.CheckDrag(c) && FeedTheBearsAnswers.OnTop(c));
            var area = new Vector3[4];
            ((RectTransform)game.CandyHolder!).GetWorldCorners(area);

            Input.SetMousePosition(HeadlessHost.ScreenCentreOf(candy.gameObject));
            Input.SetMouseButton(0, true);
            book.kit.Run(0.05);
            Assert.True(candy.Held);
            foreach (var far in new[] { new Vector2(-5000, 5000), new Vector2(9000, -9000) })
            {
                book.kit.host.MovePointer(far);
                var at = candy.transform.position;
                Assert.InRange(at.x, area[0].x, area[2].x);
                Assert.InRange(at.y, area[0].y, area[2].y);
                Assert.Equal(0, at.z);
            }
            book.kit.host.MovePointer(HeadlessHost.ScreenCentreOf(bear.gameObject));
            Input.SetMouseButton(0, false);
            book.kit.Run(0.05);
            Assert.True(bear.isSatisfied);
            Assert.False(candy.gameObject.activeSelf);

            // Let go over no bear, high on the page: it falls again.
            var other = game.Candies.First(c => c.gameObject.activeSelf && FeedTheBearsAnswers.OnTop(c));
            var sky = new Vector2((area[0].x + area[2].x) / 2, area[2].y - 60);
            book.kit.host.Drag(HeadlessHost.ScreenCentreOf(other.gameObject), sky, 6);
            float released = other.transform.position.y;
            book.kit.Run(0.4);
            Assert.False(other.Held);
            Assert.True(other.transform.position.y < released - 50, "A candy let go should fall.");
        }
    }

    [Fact]
    public void Candies_drop_one_after_another_then_the_round_is_handed_over()
    {
        using var book = new ActivityBookRounds(level: 10);
        var game = book.Begin<MG_FeedTheBear>(toPlay: false);
        book.kit.RunUntil(() => game.CandiesInScene.Count > 0, 2);
        int total = game.CandiesInScene.Count;
        Assert.False(game.introSequenceDone);
        Assert.True(book.kit.RunUntil(() => game.CandiesInScene.Count(c => c.activeSelf) > total / 2, 2));
        Assert.True(game.CandiesInScene.Any(c => !c.activeSelf), "All candies fell at once.");
        book.Play(game);
        Assert.All(game.CandiesInScene, c => Assert.True(c.activeSelf));
        Assert.True(game.PopupObject!.activeSelf);
        // They land on the blanket and lie still within the page.
        book.kit.Run(3);
        var area = new Vector3[4];
        ((RectTransform)game.CandyHolder!).GetWorldCorners(area);
        Assert.All(game.Candies, c =>
        {
            Assert.InRange(c.transform.position.x, area[0].x, area[2].x);
            Assert.InRange(c.transform.position.y, area[0].y, area[0].y + (area[2].y - area[0].y) * 0.3f);
        });
    }
}
