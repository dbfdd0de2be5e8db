/*
 * Pins down how CSV text is cut into cells, read as tables and written to disk. There are two
 * readers: a quoted one that strips quotes and surrounding blank space, and a plain one, chosen by
 * passing just a separator, that keeps the text as it is. The expected values record exact
 * behaviour, including odd cases such as doubled quotes staying doubled, so a change in the parser
 * shows up here first.
 */
using System.Text;

namespace Tressil.Tests.Shell;

public class CsvHandlerTests
{
    [Theory]
    [InlineData("a,b", new[] { "a", "b" })]
    [InlineData(",b,c", new[] { "", "b", "c" })]                  // a leading empty cell keeps the next one
    [InlineData(",b", new[] { "", "b" })]
    [InlineData(",,", new[] { "", "", "" })]
    [InlineData("a,", new[] { "a", "" })]
    [InlineData("", new[] { "" })]
    [InlineData("k,\"one, two\",x", new[] { "k", "one, two", "x" })]
    [InlineData("k,\"He said \"\"hi\"\"\"", new[] { "k", "He said \"\"hi" })]   // doubled quotes stay doubled, trailing ones all go
    [InlineData("k,\"a\"\"b\",c", new[] { "k", "a\"\"b", "c" })]
    [InlineData("k,\"\"\"quoted\"\"\"", new[] { "k", "quoted" })]           // two pairs of quotes around a cell both go
    [InlineData("k,\"ab\"cd,e", new[] { "k", "ab", "e" })]                // what follows a closing quote up to the comma is dropped
    [InlineData("k,a\"\"b", new[] { "k", "a\"\"b" })]
    [InlineData("k,\"never closed", new[] { "k", "never closed" })]
    [InlineData("k,\"\",z", new[] { "k", "", "z" })]
    public void Rows_are_cut_into_cells(string row, string[] cells)
    {
        Assert.Equal(cells, CSVHandler.SplitRow(row));
    }

    [Fact]
    public void The_quoted_reader_takes_its_pattern_and_its_separator_and_quote()
    {
        var table = new TextAsset("t", "h;h\n;'x;y''z';w\nk;'a'");
        // Pattern, separator and quote must agree with each other. The separator inside 'x;y''z'
        // stays in the cell, the outer quotes go and the doubled one stays.
        var rows = CSVHandler.CsvToStringArr2D(table, 1, "(?:^|;)('(?:[^']+|'')*'|[^;]*)", ';', '\'');
        Assert.Equal(new[] { new[] { "", "x;y''z", "w" }, new[] { "k", "a" } }, rows);
    }

    [Theory]
    [InlineData("Key,Text\r\nhello,Hello\r\nbye,\"Bye, now\"\r\n")]
    [InlineData("Key,Text\nhello,Hello\nbye,\"Bye, now\"\n")]
    [InlineData("  Key,Text\nhello,Hello\nbye,\u201CBye, now\u201D  ")]
    public void Tables_read_the_same_with_either_line_ending_and_curly_quotes(string text)
    {
        // Skips the heading line. The final line break gives no extra row here, unlike in the
        // plain reader.
        var rows = CSVHandler.CsvToStringArr2D(new TextAsset("t", text), 1);
        Assert.Equal(new[] { new[] { "hello", "Hello" }, new[] { "bye", "Bye, now" } }, rows);
    }

    [Fact]
    public void Skipping_more_lines_than_the_table_has_is_an_error()
    {
        // The table has one line and two are to be skipped; skipping just that one is not covered
        // here.
        Assert.Throws<ArgumentException>(() => CSVHandler.CsvToStringArr2D(new TextAsset("t", "Key,Text"), 2));
    }

    [Fact]
    public void The_plain_reader_keeps_everything_and_a_final_line_feed_gives_an_empty_row()
    {
        // Spaces and quotes survive, the separator at the line's end opens an empty third cell,
        // and the text after the last line feed becomes a row with one empty cell.
        var rows = CSVHandler.CsvToStringArr2D(new TextAsset("t", "h1;h2\n a ;\"b\";\n"), 1, ';');
        Assert.Equal(new[] { new[] { " a ", "\"b\"", "" }, new[] { "" } }, rows);
    }

    [Theory]
    [InlineData("scores", "scores.csv")]
    [InlineData("scores.csv", "scores.csv")]
    [InlineData("scores.csv.old", "scores.csv.old")]
    public void WriteCsv_adds_the_extension_only_when_missing(string name, string written)
    {
        // Neither the unique folder nor "sub" exists yet, so WriteCsv has to create both; the
        // cleanup removes the parent with everything in it.
        var dir = Path.Combine(Path.GetTempPath(), "tressil-csv-" + Guid.NewGuid().ToString("N"), "sub");
        try
        {
            // Written first so that the second call must replace a file, not append to it.
            var path = CSVHandler.WriteCsv("old", dir, name);
            path = CSVHandler.WriteCsv("a,b\nü", dir, name);
            Assert.Equal(Path.Combine(dir, written), path);
            Assert.Equal(Encoding.UTF8.GetBytes("a,b\nü"), File.ReadAllBytes(path)); // replaced, no byte-order mark
        }
        finally { Directory.Delete(Path.GetDirectoryName(dir)!, true); }
    }

    [Fact]
    public void Reading_as_bytes_drops_the_byte_order_mark()
    {
        var file = Path.GetTempFileName();
        try
        {
            // This encoding puts a three-byte mark in front of the text, which the expected bytes
            // lack.
            File.WriteAllText(file, "t,ü", new UTF8Encoding(true));
            Assert.Equal(Encoding.UTF8.GetBytes("t,ü"), CSVHandler.ReadCsvContentAsBytes(file));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Rows_are_written_back_without_separators()
    {
        // The heading is put straight before the first cell, cells are joined with nothing between
        // them, and a line feed stands between rows but not after the last.
        Assert.Equal("Hab\nc", CSVHandler.StringArr2DToString(new[] { new[] { "a", "b" }, new[] { "c" } }, "H"));
    }
}
