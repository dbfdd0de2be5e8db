using System.Text;
using System.Text.RegularExpressions;

namespace Tressil;

/// <summary>Reads and writes the CSV tables of the system.</summary>
public static partial class CSVHandler
{
    /// <summary>The cell pattern of the quoted-field reader: a quoted cell (which may hold commas) or a run of non-commas.</summary>
    public const string DefaultSplitPattern = "(?:^|,)(\"(?:[^\"]+|\"\")*\"|[^,]*)";

    // Generated at build: the start-up reads every text table with it, and building the pattern at run time cost more
    // than reading them.
    [GeneratedRegex(DefaultSplitPattern, RegexOptions.CultureInvariant)]
    private static partial Regex DefaultSplitRegex();

    /// <summary>
    /// The quoted-field reader. Rows end at a line feed (a carriage return before it is dropped). Each match of the
    /// pattern is one cell, which loses its leading separators, then its leading quotes, then its trailing quotes: a
    /// doubled quote inside a cell stays doubled, and characters between a closing quote and the next separator are
    /// dropped. Curly double quotes count as plain ones, and the text loses white space at both ends.
    /// </summary>
    public static List<string[]> CsvToStringArr2D(TextAsset textAsset, int topLinesToExclude = 1, string csvSplitRegexPattern = DefaultSplitPattern,
        char significantChar1 = ',', char significantChar2 = '"') =>
        ParseQuoted(textAsset.text, topLinesToExclude, csvSplitRegexPattern, significantChar1, significantChar2);

    public static List<string[]> ParseQuoted(string text, int topLinesToExclude = 1, string pattern = DefaultSplitPattern, char separator = ',', char quote = '"')
    {
        text = text.Trim().Replace('\u201C', '"').Replace('\u201D', '"');
        var lines = SplitLines(text);
        if (topLinesToExclude > lines.Count)
            throw new ArgumentException("The table has " + lines.Count + " lines, fewer than the " + topLinesToExclude + " to skip.");
        var regex = pattern == DefaultSplitPattern ? DefaultSplitRegex() : new Regex(pattern, RegexOptions.CultureInvariant);
        var rows = new List<string[]>(lines.Count - Math.Max(0, topLinesToExclude));
        for (int i = Math.Max(0, topLinesToExclude); i < lines.Count; i++)
            rows.Add(SplitRow(lines[i], regex, separator, quote));
        return rows;
    }

    static List<string> SplitLines(string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        return lines.ToList();
    }

    /// <summary>One row cut into cells with the default pattern: ",b,c" gives "", "b", "c"; "a," gives "a", "".</summary>
    public static string[] SplitRow(string row) => SplitRow(row, DefaultSplitRegex(), ',', '"');

    static string[] SplitRow(string row, Regex regex, char separator, char quote)
    {
        // A row that begins with a separator would lose its second cell: the empty match at the start of the row
        // makes the search resume after that separator. A stand-in first cell keeps the separator for the next match.
        bool leadingSeparator = row.Length > 0 && row[0] == separator;
        string searched = leadingSeparator ? StandIn(separator, quote) + row : row;
        var cells = new List<string>();
        foreach (Match m in regex.Matches(searched))
            cells.Add(m.Value.TrimStart(separator).TrimStart(quote).TrimEnd(quote));
        if (leadingSeparator && cells.Count > 0) cells[0] = "";
        return cells.ToArray();
    }

    static char StandIn(char separator, char quote) => separator != 'x' && quote != 'x' ? 'x' : 'y';

    /// <summary>
    /// The plain reader: lines split at line feeds, cells at every separator; nothing is trimmed or unquoted, empty
    /// cells are kept, and a final line feed gives a last row of one empty cell.
    /// </summary>
    public static List<string[]> CsvToStringArr2D(TextAsset textAsset, int topLinesToExclude, char separator)
    {
        var lines = textAsset.text.Split('\n');
        var rows = new List<string[]>();
        for (int i = Math.Max(0, topLinesToExclude); i < lines.Length; i++)
            rows.Add(lines[i].Split(separator));
        return rows;
    }

    /// <summary>The file's text as UTF-8 bytes; a byte-order mark is read and dropped.</summary>
    public static byte[] ReadCsvContentAsBytes(string filePath) =>
        new UTF8Encoding(false).GetBytes(File.ReadAllText(filePath, Encoding.UTF8));

    /// <summary>Writes UTF-8 without a byte-order mark, replacing an existing file; returns the path written.</summary>
    public static string WriteCsv(string content, string directory, string fileName)
    {
        Engine.OwnerOnlyFiles.CreateFolder(directory);
        if (!fileName.Contains(".csv", StringComparison.Ordinal)) fileName += ".csv";
        var path = Path.Combine(directory, fileName);
        Engine.OwnerOnlyFiles.WriteAllText(path, content);
        return path;
    }

    /// <summary>The header as it stands, then each row's cells run together, rows joined by line feeds.</summary>
    public static string StringArr2DToString(IEnumerable<string[]> rows, string header = "") =>
        header + string.Join("\n", rows.Select(r => string.Concat(r)));
}
