/*
 * Checks how level tables turn text into numbers: each declared column brings a default and a
 * range, and a cell that is missing, malformed or out of range yields the default and leaves a
 * warning instead of throwing. Tables are built from raw text or, through FromRows, from rows
 * split beforehand. The ratio tests at the end hold division and averaging to finite results, with
 * a fallback where there is none.
 */
namespace Tressil.Tests.Games;

public class LevelTableTests
{
    /// <summary>
    /// Index 0, the level, is not declared: the tests read it only as text, so it needs no default
    /// or range.
    /// </summary>
    static readonly TableColumn[] Columns =
    {
        new(1, "Taps", 10, 1, 100, Whole: true),
        new(2, "Seconds", 8, 0.5f, 60),
    };

    static LevelTable Read(string text) => LevelTable.Read(new TextAsset("Levels", text), 1, Columns);

    /// <summary>
    /// 1e39 is too large for a float, so it is refused as not a number, just as NaN is.
    /// </summary>
    [Theory]
    [InlineData("1,5,4", 5f, 4f, null)]
    [InlineData("1,5,4\r", 5f, 4f, null)]
    [InlineData("1, 5 ,2.5", 5f, 2.5f, null)]
    [InlineData("1,5", 5f, 8f, "Seconds): is missing")]
    [InlineData("1,,4", 10f, 4f, "Taps): is missing")]
    [InlineData("1,x,4", 10f, 4f, "\"x\" is not a number")]
    [InlineData("1,5.5,4", 10f, 4f, "5.5 is not a whole number")]
    [InlineData("1,0,4", 10f, 4f, "0 is outside 1 to 100")]
    [InlineData("1,5,-3", 5f, 8f, "-3 is outside 0.5 to 60")]
    [InlineData("1,5,NaN", 5f, 8f, "\"NaN\" is not a number")]
    [InlineData("1,5,1e39", 5f, 8f, "is not a number")]
    public void A_bad_cell_gives_its_columns_default_and_a_warning(string row, float taps, float seconds, string? warning)
    {
        var table = Read("Level,Taps,Seconds\n" + row + "\n");
        Assert.Equal((taps, seconds), (table.Value(0, 1), table.Value(0, 2)));
        // One and the same warning must name both the fault and the row, counted from 0 below the
        // heading.
        if (warning is null) Assert.Empty(table.warnings);
        else Assert.Contains(table.warnings, w => w.Contains(warning, StringComparison.Ordinal) && w.Contains("row 0", StringComparison.Ordinal));
    }

    [Fact]
    public void Lookups_are_held_within_the_rows_and_blank_lines_at_the_end_are_not_rows()
    {
        var table = Read("Level,Taps,Seconds\n1,5,4\n\n2,6,5\n\n\n");
        Assert.Equal(3, table.Count);
        Assert.Equal((10f, 8f), (table.Value(1, 1), table.Value(1, 2))); // the blank row in the middle keeps its place
        Assert.Equal(6, table.Whole(2, 1));
        // A row past either end is held to the nearest one: 9 becomes 2 and gives 6, -1 becomes 0
        // and gives 5.
        Assert.Equal(6, table.Whole(9, 1));
        Assert.Equal(5, table.Whole(-1, 1));
        Assert.Equal("2", table.Text(2, 0));
        // The blank row adds a single warning, although both of its columns fell back to their
        // defaults.
        Assert.Equal(3, table.warnings.Count); // the blank row, the two lookups outside the table
    }

    [Theory]
    [InlineData("")]
    [InlineData("Level,Taps,Seconds")]
    [InlineData("Level,Taps,Seconds\n\n")]
    public void A_table_without_rows_gives_the_defaults(string text)
    {
        var table = Read(text);
        Assert.Equal(0, table.Count);
        Assert.Equal((10f, 8f), (table.Value(0, 1), table.Value(4, 2)));
        Assert.NotEmpty(table.warnings);
        Assert.Equal(0, LevelTable.Read(null, 1, Columns).Count);
    }

    [Fact]
    public void Rows_already_split_by_the_activity_base_read_the_same()
    {
        var rows = BrainTrainingActivity.ParseTable(new TextAsset("Levels", "Level,Taps,Seconds\n1,5,4\n2,x,5\n"));
        var table = LevelTable.FromRows("level table", rows, Columns);
        Assert.Equal((5, 10), (table.Whole(0, 1), table.Whole(1, 1)));
        Assert.Single(table.warnings);
    }
}

public class RatioTests
{
    /// <summary>
    /// 1e30 / 1e-30 would be 1e60, beyond a float's range, so the fallback is returned although
    /// both inputs are finite.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 0.75f)]
    [InlineData(3f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, -1f)]
    [InlineData(float.PositiveInfinity, 2f, 0f, 0f)]
    [InlineData(1e30f, 1e-30f, 0f, 0f)]
    [InlineData(float.NaN, 2f, 5f, 5f)]
    public void A_share_is_finite_and_a_zero_denominator_gives_the_fallback(float num, float den, float fallback, float expected)
    {
        Assert.Equal(expected, Ratio.Safe(num, den, fallback));
    }

    [Fact]
    public void The_mean_of_nothing_is_the_fallback()
    {
        Assert.Equal(0f, Ratio.Mean(Array.Empty<float>()));
        Assert.Equal(-1f, Ratio.Mean(Array.Empty<float>(), -1f));
        Assert.Equal(2f, Ratio.Mean(new[] { 1f, 3f }));
    }
}
