using Engine.Rendering;

namespace Engine.Tests.UI;

/// <summary>
/// The draw order groups draws of one state without changing the picture: each case blends translucent
/// rectangles into a small picture in the order given and in the order made, and compares the two.
/// </summary>
public class DrawOrderTests
{
    const int Size = 48;

    readonly record struct Draw(int key, int x0, int y0, int x1, int y1, float alpha);

    static DrawOrder.Box BoxOf(Draw d) => DrawOrder.Box.Around(d.x0, d.y0, d.x1, d.y1);

    /// <summary>Blends each draw's rectangle over the picture, its colour standing for its state.</summary>
    static float[] Picture(IReadOnlyList<Draw> draws, IEnumerable<int> order)
    {
        var px = new float[Size * Size * 3];
        foreach (int i in order)
        {
            var d = draws[i];
            float r = d.key % 3 / 2f, g = d.key / 3 % 3 / 2f, b = d.key / 9 % 3 / 2f;
            for (int y = Math.Max(0, d.y0); y < Math.Min(Size, d.y1); y++)
                for (int x = Math.Max(0, d.x0); x < Math.Min(Size, d.x1); x++)
                {
                    int p = (y * Size + x) * 3;
                    px[p] = r * d.alpha + px[p] * (1 - d.alpha);
                    px[p + 1] = g * d.alpha + px[p + 1] * (1 - d.alpha);
                    px[p + 2] = b * d.alpha + px[p + 2] * (1 - d.alpha);
                }
        }
        return px;
    }

    static int[] Ordered(IReadOnlyList<Draw> draws)
    {
        var keys = draws.Select(d => d.key).ToArray();
        var boxes = draws.Select(BoxOf).ToArray();
        var order = new int[draws.Count];
        Assert.True(new DrawOrder().Sort(keys, boxes, order));
        Assert.Equal(Enumerable.Range(0, draws.Count), order.Order());
        return order;
    }

    static int StateChanges(IReadOnlyList<Draw> draws, IEnumerable<int> order)
    {
        int changes = 0, last = -1;
        foreach (int i in order)
        {
            if (draws[i].key != last) changes++;
            last = draws[i].key;
        }
        return changes;
    }

    [Theory]
    [InlineData(1, 12, 3)]
    [InlineData(2, 40, 4)]
    [InlineData(3, 80, 6)]
    [InlineData(4, 200, 2)]
    [InlineData(5, 200, 12)]
    public void Random_scenes_draw_the_same_picture(int seed, int count, int states)
    {
        var rng = new Random(seed);
        var draws = new List<Draw>();
        for (int i = 0; i < count; i++)
        {
            int x = rng.Next(-4, Size), y = rng.Next(-4, Size);
            draws.Add(new Draw(rng.Next(states), x, y, x + rng.Next(1, 16), y + rng.Next(1, 16), 0.3f + 0.6f * (float)rng.NextDouble()));
        }
        var given = Enumerable.Range(0, count).ToArray();
        var ordered = Ordered(draws);
        Assert.Equal(Picture(draws, given), Picture(draws, ordered));
        Assert.True(StateChanges(draws, ordered) <= StateChanges(draws, given));
    }

    [Fact]
    public void Rows_of_panels_with_labels_take_one_state_change_each_kind()
    {
        // A list as a screen draws it: each row a panel, then its label on it, rows apart from one another.
        var draws = new List<Draw>();
        for (int row = 0; row < 5; row++)
        {
            draws.Add(new Draw(0, 2, row * 9, 40, row * 9 + 6, 1));
            draws.Add(new Draw(1, 4, row * 9 + 1, 30, row * 9 + 5, 0.8f));
        }
        var ordered = Ordered(draws);
        Assert.Equal(2, StateChanges(draws, ordered));
        Assert.Equal(Picture(draws, Enumerable.Range(0, draws.Count)), Picture(draws, ordered));
    }

    [Fact]
    public void Overlapping_draws_of_other_states_keep_their_order()
    {
        // Panel, label on it, a second panel over both, a label of the first kind on that: nothing may move.
        var draws = new List<Draw>
        {
            new(0, 0, 0, 20, 20, 1), new(1, 2, 2, 10, 10, 1), new(0, 5, 5, 30, 30, 1), new(1, 6, 6, 12, 12, 1),
        };
        Assert.Equal(new[] { 0, 1, 2, 3 }, Ordered(draws));
    }

    [Fact]
    public void Draws_one_pixel_apart_are_treated_as_touching()
    {
        // Rasterising may reach a pixel past a vertex's bounds, so boxes grow by one all round before comparing.
        var a = DrawOrder.Box.Around(0, 0, 10, 10);
        var b = DrawOrder.Box.Around(11, 0, 20, 10);
        var far = DrawOrder.Box.Around(13, 0, 20, 10);
        Assert.True(a.Overlaps(b));
        Assert.False(a.Overlaps(far));
    }

    [Fact]
    public void Too_many_draws_are_left_as_given()
    {
        int n = DrawOrder.MaxDraws + 1;
        var order = new int[n];
        var keys = Enumerable.Range(0, n).Select(i => i % 2).ToArray();
        var boxes = Enumerable.Range(0, n).Select(i => DrawOrder.Box.Around(i * 4, 0, i * 4 + 1, 1)).ToArray();
        Assert.False(new DrawOrder().Sort(keys, boxes, order));
        Assert.Equal(Enumerable.Range(0, n), order);
    }
}
