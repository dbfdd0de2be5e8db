using Engine;
using Engine.Hosts;
using Tressil;

namespace Tressil.Tests.Shell;

public class MathUtilitiesTests
{
    // ---- MathHelper ----

    [Theory]
    [InlineData(5f, 0f, 10f, 0.5f)]
    [InlineData(-3f, 0f, 10f, 0f)]
    [InlineData(30f, 0f, 10f, 1f)]
    [InlineData(0f, -180f, 180f, 0.5f)]
    [InlineData(-180f, -180f, 180f, 0f)]
    [InlineData(15f, 10f, 20f, 0.5f)]
    public void GetPercentageOfValueInRange_is_a_clamped_fraction(float v, float min, float max, float expected)
        => Assert.Equal(expected, MathHelper.GetPercentageOfValueInRange(v, min, max), 6);

    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(65, "00:01:05")]
    [InlineData(3725, "01:02:05")]
    [InlineData(360000, "100:00:00")]
    public void FormatTimeElapsed_of_whole_seconds(int t, string expected)
        => Assert.Equal(expected, MathHelper.FormatTimeElapsed(t));

    [Fact]
    public void FormatTimeElapsed_of_float_seconds_matches_SystemHelper()
    {
        Assert.Equal("00:01:05.3", MathHelper.FormatTimeElapsed(65.3f, 1));
        Assert.Equal(SystemHelper.FormatTimeElapsed(59.96f), MathHelper.FormatTimeElapsed(59.96f));
        Assert.Equal("00:00:02.125", MathHelper.FormatTimeElapsed(2.125f));
    }

    // ---- FloatExtension ----

    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 0f, 50f)]
    [InlineData(20f, 0f, 10f, 100f, 0f, 0f)]
    [InlineData(-5f, 0f, 10f, 100f, 0f, 100f)]
    [InlineData(-1f, 0f, 10f, 0f, 1f, 0f)]
    [InlineData(11f, 0f, 10f, 0f, 1f, 1f)]
    [InlineData(2.5f, 0f, 10f, 0f, 1f, 0.25f)]
    [InlineData(0.75f, 0f, 1.5f, 1.4f, 1f, 1.2f)]
    [InlineData(3f, 0f, 1.5f, 1.4f, 1f, 1f)]
    public void Fit_remaps_and_clamps(float v, float f1, float t1, float f2, float t2, float expected)
        => Assert.Equal(expected, v.Fit(f1, t1, f2, t2), 5);

    // ---- Shuffle ----

    [Fact]
    public void Shuffle_of_empty_and_single_lists_changes_nothing()
    {
        var empty = new List<int>();
        empty.Shuffle();
        Assert.Empty(empty);

        var one = new List<string> { "a" };
        one.Shuffle();
        Assert.Equal(new[] { "a" }, one);
    }

    [Fact]
    public void Shuffle_keeps_the_elements()
    {
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), list.OrderBy(x => x));
    }

    [Fact]
    public void Shuffle_can_give_every_permutation_of_three()
    {
        var seen = new HashSet<string>();
        for (int run = 0; run < 2000 && seen.Count < 6; run++)
        {
            var list = new List<int> { 1, 2, 3 };
            list.Shuffle();
            seen.Add(string.Join(",", list));
        }
        Assert.Equal(6, seen.Count);
    }

    public enum Colour { Red, Green, Blue }

    [Fact]
    public void Shuffle_works_on_enum_object_and_array_lists()
    {
        var colours = new List<Colour> { Colour.Red, Colour.Green, Colour.Blue };
        colours.Shuffle();
        Assert.Equal(3, colours.Distinct().Count());

        var objects = new List<object> { 1, "two", 3.0 };
        objects.Shuffle();
        Assert.Equal(3, objects.Count);
        Assert.Contains("two", objects);

        var array = new[] { 1, 2, 3, 4 };
        array.Shuffle();
        Assert.Equal(new[] { 1, 2, 3, 4 }, array.OrderBy(x => x));
    }

    // ---- RectTransformExtensions ----

    [Fact]
    public void SetLeft_sets_the_left_offset_and_keeps_the_bottom()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("panel", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.offsetMin = new Vector2(5, 7);
        var offsetMaxBefore = rt.offsetMax;

        rt.SetLeft(40f);

        Assert.Equal(40f, rt.offsetMin.x, 4);
        Assert.Equal(7f, rt.offsetMin.y, 4);
        Assert.Equal(offsetMaxBefore, rt.offsetMax);
    }
}
