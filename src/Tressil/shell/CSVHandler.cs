using System.Text;

namespace Tressil;

/// <summary>Reads and writes the CSV tables of the system.</summary>
public static class CSVHandler
{
    /// <summary>
    /// The quoted-field reader. Rows end at a line feed (a carriage return before it is dropped); cells end at a
    /// comma. A cell that starts with a double quote runs to the quote that is followed by a comma or the end of the
    /// row, may hold commas, and turns a doubled quote into one; a stray quote inside it is kept. Unquoted cells are
    /// taken as they stand. Curly double quotes count as plain ones, and the text loses white space at both ends.
    /// </summary>
    public static List<string[]> CsvToStringArr2D(TextAsset textAsset, int topLinesToExclude = 1) =>
        CsvToStringArr2D(textAsset, topLinesToExclude, ',', '"');

    /// <summary>The quoted-field reader with another separator and quote character.</summary>
    public static List<string[]> CsvToStringArr2D(TextAsset textAsset, int topLinesToExclude, char significantChar1, char significantChar2) =>
        ParseQuoted(textAsset.text, topLinesToExclude, significantChar1, significantChar2);

    public static List<string[]> ParseQuoted(string text, int topLinesToExclude = 1, char separator = ',', char quote = '"')
    {
        text = text.Trim().Replace('\u201C', '"').Replace('\u201D', '"');
        var lines = SplitLines(text);
        if (topLinesToExclude > lines.Count)
            throw new ArgumentException("The table has " + lines.Count + " lines, fewer than the " + topLinesToExclude + " to skip.");
        var rows = new List<string[]>(lines.Count - Math.Max(0, topLinesToExclude));
        for (int i = Math.Max(0, topLinesToExclude); i < lines.Count; i++)
            rows.Add(SplitRow(lines[i], separator, quote));
        return rows;
    }

    static List<string> SplitLines(string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        return lines.ToList();
    }

    /// <summary>One row cut into cells: ",b,c" gives "", "b", "c"; "a," gives "a", "".</summary>
    public static string[] SplitRow(string row, char separator = ',', char quote = '"')
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        int i = 0;
        while (true)
        {
            cell.Clear();
            if (i < row.Length && row[i] == quote)
            {
                i++;
                while (i < row.Length)
                {
                    char c = row[i];
                    if (c == quote)
                    {
                        if (i + 1 < row.Length && row[i + 1] == quote) { cell.Append(quote); i += 2; continue; }
                        if (i + 1 == row.Length || row[i + 1] == separator) { i++; break; }
                    }
                    cell.Append(c);
                    i++;
                }
            }
            else
            {
                while (i < row.Length && row[i] != separator) cell.Append(row[i++]);
            }
            cells.Add(cell.ToString());
            if (i >= row.Length) break;
            i++; // the separator
            if (i == row.Length) { cells.Add(""); break; }
        }
        return cells.ToArray();
    }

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
        Directory.CreateDirectory(directory);
        if (!fileName.Contains(".csv", StringComparison.Ordinal)) fileName += ".csv";
        var path = Path.Combine(directory, fileName);
        File.WriteAllText(path, content, new UTF8Encoding(false));
        return path;
    }

    /// <summary>The header as it stands, then each row's cells run together, rows joined by line feeds.</summary>
    public static string StringArr2DToString(IEnumerable<string[]> rows, string header = "") =>
        header + string.Join("\n", rows.Select(r => string.Concat(r)));
}
