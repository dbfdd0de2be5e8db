using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Training;

/// <summary>The training panel's rows of cards as a person sees them: which cards stand in a row's frame, and where.</summary>
public class TrainingCarouselTests
{
    /// <summary>What a person does to a row before looking at it again.</summary>
    public enum Move
    {
        None, DragLeft, DragRight, SwipeLeft, TapRightmost, TapLeftmost,
        DragRightThenTapRightTwice, DragLeftThenTapLeftTwice, DragRightThriceTapRightThenLeaveAndReturn, DragLeftThenReopenTab,
    }

    public static TheoryData<string, string, Move> Rows()
    {
        var data = new TheoryData<string, string, Move>();
        foreach (var move in Enum.GetValues<Move>())
        {
            // Eight, eight, four and three games, and the five suggestions.
            foreach (var tab in new[] { "Attention", "Memory", "Spatial", "Flexibility" }) data.Add(tab, TrainingScreen.GameListName, move);
            data.Add("Attention", TrainingScreen.RandomListName, move);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_fills_its_frame_with_consecutive_cards_around_the_centred_one(string tab, string list, Move move)
    {
        using var run = new TrainingPanelKit();
        run.host.Click(TrainingScreen.TabPrefix + tab);
        run.host.Advance(1f);
        var row = new Row(run.host, list);
        row.AssertFillsFrame();

        row.Do(move, tab);
        run.host.Advance(1f);

        row.AssertFillsFrame();
    }

    /// <summary>One carousel of the panel and the clipped frame it shows through.</summary>
    sealed class Row(HeadlessHost host, string list)
    {
        readonly ModularPanelSelection carousel = host.Find(list).GetComponent<ModularPanelSelection>()!;

        Rect Frame => UITraversal.ScreenRectOf((RectTransform)carousel.transform.parent!);
        float Spacing => Frame.width / TrainingScreen.WholeCards;

        /// <summary>The cards in the frame, left to right: the child and its offset from the frame's middle in spacings.</summary>
        List<(ChildClickBehavior child, float slot)> Cards()
        {
            var frame = Frame;
            return carousel.panelChild.Select(c => (child: c.GetComponent<ChildClickBehavior>()!, rect: UITraversal.ScreenRectOf(c)))
                .Where(p => p.child.gameObject.activeInHierarchy && p.rect.xMax > frame.xMin && p.rect.xMin < frame.xMax)
                .OrderBy(p => p.rect.center.x)
                .Select(p => (p.child, (p.rect.center.x - frame.center.x) / Spacing)).ToList();
        }

        /// <summary>
        /// At rest every card the frame has room for is there, whole, one a slot, in the row's order round its end,
        /// the current one in the middle and as many on its left as on its right (one more on a side for an even count).
        /// </summary>
        public void AssertFillsFrame()
        {
            int count = carousel.panelChild.Count;
            var cards = Cards();
            string seen = string.Join(", ", cards.Select(c => c.child.i_childIndex + "@" + c.slot.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)));
            Assert.True(Math.Min(count, TrainingScreen.WholeCards) == cards.Count, "Cards in the frame of " + count + ": " + seen);
            Assert.All(cards, c => Assert.True(Math.Abs(c.slot - MathF.Round(c.slot)) < 0.01f, "Not at rest in a slot: " + seen));
            Assert.Contains(cards, c => Math.Abs(c.slot) < 0.01f && c.child.i_childIndex == carousel.i_CurrentIndex && c.child.b_isOnCenter);
            for (int k = 1; k < cards.Count; k++)
            {
                Assert.True(MathF.Round(cards[k].slot - cards[k - 1].slot) == 1, "A gap in the row: " + seen);
                Assert.True((cards[k - 1].child.i_childIndex + 1) % count == cards[k].child.i_childIndex, "Out of order: " + seen);
            }
            int left = cards.Count(c => c.slot < -0.5f), right = cards.Count(c => c.slot > 0.5f);
            Assert.True(Math.Abs(left - right) <= 1, "Lopsided: " + seen);
        }

        public void Do(Move move, string tab)
        {
            switch (move)
            {
                case Move.DragLeft: Drag(-1.4f); break;
                case Move.DragRight: Drag(1.4f); break;
                case Move.SwipeLeft: Drag(-0.4f); break;
                case Move.TapRightmost: Tap(right: true); break;
                case Move.TapLeftmost: Tap(right: false); break;
                case Move.DragRightThenTapRightTwice: Drag(1.4f); Tap(right: true); Tap(right: true); break;
                case Move.DragLeftThenTapLeftTwice: Drag(-1.4f); Tap(right: false); Tap(right: false); break;
                case Move.DragRightThriceTapRightThenLeaveAndReturn:
                    // The row comes back to the start of the container and is centred again from there, to the right.
                    for (int i = 0; i < 3; i++) Drag(1.4f);
                    Tap(right: true);
                    host.Click("HomeButton");
                    host.Advance(1f);
                    host.Click("TrainingButton");
                    break;
                case Move.DragLeftThenReopenTab:
                    // The category's games are put back into the row, which was last dragged left.
                    Drag(-1.4f);
                    host.Click(TrainingScreen.TabPrefix + (tab == "Decision" ? "Spatial" : "Decision"));
                    host.Advance(1f);
                    host.Click(TrainingScreen.TabPrefix + tab);
                    break;
            }
        }

        void Drag(float spacings)
        {
            var from = Frame.center;
            host.Drag(from, from + new Vector2(spacings * Spacing, 0), frames: 12);
            host.Advance(1f);
        }

        void Tap(bool right)
        {
            var cards = Cards();
            var end = right ? cards[^1] : cards[0];
            if (Math.Abs(end.slot) < 0.5f) return;
            host.Click(end.child.name);
            host.Advance(1f);
        }
    }
}
