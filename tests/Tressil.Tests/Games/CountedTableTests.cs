namespace Tressil.Tests.Games;

public class CountedTableTests
{
    static CountedTable Of(string level, string weightage = "")
    {
        var t = new CountedTable(() => new TextAsset("Levels", level), () => new TextAsset("Weights", weightage));
        return t;
    }

    const string Head = "header\n5,10\nnames\n";

    [Theory]
    // The text behind the last line feed is never read: the same table without it loses its last row.
    [InlineData(Head + "1,2\n3,4\n", 2, "3 4")]
    [InlineData(Head + "1,2\n3,4", 1, "1 2")]
    // Windows line ends give the same numbers; a last cell holding only the carriage return is 0.
    [InlineData("header\r\n5,10\r\nnames\r\n1,2\r\n3,4\r\n", 2, "3 4")]
    [InlineData("header\r\n5,10\r\nnames\r\n1,2,\r\n3,4,\r\n", 2, "3 4")]
    // A blank line among the data is a row of zeros and moves the rest down.
    [InlineData(Head + "1,2\n\n3,4\n", 3, "3 4")]
    // Line 2 looks like data but is a header.
    [InlineData("header\n5,10\n9,9\n1,2\n", 1, "1 2")]
    // Cells past the column count are not read.
    [InlineData("header\n2,10\nnames\n1,2,3,4\n", 1, "1 2")]
    // 1, empty, x, 2.5 in five columns.
    [InlineData(Head + "1,,x,2.5\n", 1, "1 0 0 2.5 0")]
    // Sign, exponent and white space around a number are read; NaN, infinity and numbers beyond the float range are not.
    [InlineData(Head + " -1.5 ,2e1,NaN,Infinity,1e40\n", 1, "-1.5 20 0 0 0")]
    public void Rows_follow_the_counted_layout(string text, int rows, string last)
    {
        var t = Of(text);
        t.ReadLevelTable();
        Assert.Equal(rows, t.levelRows.Count);
        Assert.Equal(last, string.Join(" ", t.GetLevelData(rows - 1).Take(last.Split(' ').Length).Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.All(t.levelRows, r => Assert.Equal(t.i_colOfData, r.Length));
    }

    [Fact]
    public void Lookups_hold_the_index_within_the_rows_and_return_the_stored_row()
    {
        var t = Of(Head + "1\n2\n3\n");
        var first = t.GetLevelData(0); // the first lookup reads the table itself
        Assert.Equal((5, 10), (t.i_colOfData, t.i_level));
        Assert.Same(t.levelRows[0], first);
        Assert.Equal(2f, t.GetLevelData(1)[0]);
        Assert.Same(t.levelRows[2], t.GetLevelData(3));
        Assert.Same(t.levelRows[2], t.GetLevelData(99));
        Assert.Same(t.levelRows[0], t.GetLevelData(-1));
        Assert.Single(t.warnings); // only the negative index
    }

    [Fact]
    public void Reading_again_keeps_the_level_rows_and_doubles_the_weightage_rows()
    {
        var t = Of(Head + "1\n2\n", "w\n3\nh\n7,8\n9,1\n");
        t.ReadLevelTable();
        t.ReadLevelTable();
        Assert.Equal(2, t.levelRows.Count);
        t.ReadWeightageTable();
        var firstReading = t.weightageRows.ToList();
        t.ReadWeightageTable();
        Assert.Equal(4, t.weightageRows.Count);
        Assert.Equal(3, t.weightageColumns);
        Assert.Same(firstReading[1], t.GetWeightageData(1));
        Assert.Equal(new[] { 9f, 1f, 0f }, t.GetWeightageData(10));
        Assert.Empty(t.warnings);
    }

    [Theory]
    // No data row at all: lookups give zeros (warned once), never an exception.
    [InlineData("", 27, 10)]
    [InlineData(Head, 5, 10)]
    // A counts line that is not a count keeps the defaults; so does one asking for absurdly many columns.
    [InlineData("h\nfive,ten\nh\n", 27, 10)]
    [InlineData("h\n99999999\nh\n", 27, 10)]
    [InlineData("h\n4\nh\n", 4, 10)]
    public void A_table_without_rows_or_counts_plays_on_zeros_with_a_warning(string text, int columns, int levels)
    {
        var t = Of(text);
        var row = t.GetLevelData(0);
        t.GetLevelData(3);
        Assert.Equal((columns, levels), (t.i_colOfData, t.i_level));
        Assert.Equal(new float[columns], row);
        Assert.Empty(t.levelRows);
        Assert.NotEmpty(t.warnings);
        Assert.Equal(new float[CountedTable.DefaultColumns], t.GetWeightageData(0));
    }

    [Fact]
    public void A_cell_that_is_not_a_number_is_warned_about_and_reading_goes_on()
    {
        var t = Of(Head + "1,oops,3\n4,5\n");
        t.ReadLevelTable();
        Assert.Equal(new[] { 1f, 0f, 3f, 0f, 0f }, t.levelRows[0]);
        Assert.Equal(4f, t.levelRows[1][0]);
        Assert.Contains(t.warnings, w => w.Contains("\"oops\"", StringComparison.Ordinal) && w.Contains("line 3 cell 1", StringComparison.Ordinal));
    }
}
