using System.Text;
using Engine;

namespace Tressil.Tests.Shell;

/// <summary>
/// The table reader keeps doubled quotes doubled and drops what follows a closing quote, unlike ordinary CSV. Every
/// shipped table must read the same both ways, so no text a user sees depends on those rules.
/// </summary>
public class ShippedTableCellTests
{
    static string DataFolder => Application.streamingAssetsPath;

    public static TheoryData<string> ShippedTables()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(DataFolder, "*.csv", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(DataFolder, file).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTables))]
    public void Every_shipped_table_reads_as_ordinary_csv(string table)
    {
        var rows = CSVHandler.CsvToStringArr2D(TextAsset.FromData(table), 1);
        var lines = File.ReadAllText(Path.Combine(DataFolder, table)).Trim().Replace('\u201C', '"').Replace('\u201D', '"').Split('\n');
        Assert.Equal(lines.Length - 1, rows.Count);
        for (int i = 1; i < lines.Length; i++)
            Assert.True(OrdinaryCells(lines[i].TrimEnd('\r')).SequenceEqual(rows[i - 1]), table + " line " + (i + 1) + ": " + lines[i]);
    }

    /// <summary>Ordinary CSV cells: a quoted cell ends at the quote before a comma or the end, a doubled quote is one quote.</summary>
    static List<string> OrdinaryCells(string row)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        int i = 0;
        while (true)
        {
            cell.Clear();
            if (i < row.Length && row[i] == '"')
            {
                for (i++; i < row.Length; i++)
                {
                    if (row[i] == '"' && i + 1 < row.Length && row[i + 1] == '"') { cell.Append('"'); i++; continue; }
                    if (row[i] == '"' && (i + 1 == row.Length || row[i + 1] == ',')) { i++; break; }
                    cell.Append(row[i]);
                }
            }
            else
            {
                while (i < row.Length && row[i] != ',') cell.Append(row[i++]);
            }
            cells.Add(cell.ToString());
            if (i >= row.Length) return cells;
            i++;
            if (i == row.Length) { cells.Add(""); return cells; }
        }
    }
}
