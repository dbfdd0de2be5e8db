using System.Globalization;
using Engine;

namespace Tressil;

/// <summary>
/// A level or weightage table of the plain form, as the activity base splits it (header lines, then one row per
/// line, cells at commas), read into numbers once, column by column as the game declares them. A missing,
/// malformed or out-of-range cell gives its column's default and a warning; blank lines at the end are not rows.
/// Row i is the row the game's rules number i (for one row per level, level - 1).
/// </summary>
public sealed class LevelTable
{
    public readonly string name;
    public readonly IReadOnlyList<TableColumn> columns;

    /// <summary>Every warning of the reading and the lookups so far, as logged.</summary>
    public readonly List<string> warnings = new();

    readonly string[][] cells;
    readonly float[][] rows;
    readonly float[] defaults;

    LevelTable(string name, IReadOnlyList<string[]> textRows, IReadOnlyList<TableColumn> columns)
    {
        this.name = name;
        this.columns = columns;
        int width = columns.Count == 0 ? 0 : columns.Max(c => c.Cell) + 1;
        defaults = new float[width];
        foreach (var c in columns) defaults[c.Cell] = c.Default;
        int count = textRows.Count;
        while (count > 0 && IsBlank(textRows[count - 1])) count--;
        cells = textRows.Take(count).ToArray();
        rows = new float[count][];
        for (int r = 0; r < count; r++) rows[r] = ReadRow(r);
    }

    /// <summary>Reads a table text asset with <paramref name="headerLines"/> leading lines dropped (the CSV reader's plain form).</summary>
    public static LevelTable Read(TextAsset? asset, int headerLines, params TableColumn[] columns) =>
        new(asset?.name ?? "table", asset is null ? Array.Empty<string[]>() : CSVHandler.CsvToStringArr2D(asset, headerLines, ','), columns);

    /// <summary>Reads rows already split, such as the activity base's <c>levelSettingsArr</c>.</summary>
    public static LevelTable FromRows(string name, IReadOnlyList<string[]> textRows, params TableColumn[] columns) => new(name, textRows, columns);

    public int Count => rows.Length;

    /// <summary>
    /// The row at the index, held within the table (with a warning when it had to be); a table without rows gives
    /// the columns' defaults.
    /// </summary>
    public float[] Row(int index)
    {
        if (rows.Length == 0)
        {
            Warn(name + " has no rows; using the defaults.");
            return (float[])defaults.Clone();
        }
        int kept = Math.Clamp(index, 0, rows.Length - 1);
        if (kept != index)
            Warn(name + " has no row " + index.ToString(CultureInfo.InvariantCulture) + "; using row " + kept.ToString(CultureInfo.InvariantCulture) + ".");
        return rows[kept];
    }

    /// <summary>The number in a declared column of the row.</summary>
    public float Value(int row, int cell) => Row(row)[cell];

    /// <summary>The number truncated toward zero, as the games take whole numbers.</summary>
    public int Whole(int row, int cell) => (int)Value(row, cell);

    /// <summary>The cell's text as it stands in the table ("" when the row has no such cell).</summary>
    public string Text(int row, int cell)
    {
        if (cells.Length == 0) return "";
        var r = cells[Math.Clamp(row, 0, cells.Length - 1)];
        return cell >= 0 && cell < r.Length ? r[cell] : "";
    }

    float[] ReadRow(int r)
    {
        var row = (float[])defaults.Clone();
        var text = cells[r];
        if (IsBlank(text)) Warn(name + " row " + r.ToString(CultureInfo.InvariantCulture) + " is blank; using the defaults.");
        foreach (var column in columns)
        {
            string cell = column.Cell < text.Length ? text[column.Cell].Trim() : "";
            string? problem;
            if (cell.Length == 0) problem = "is missing";
            else if (!TableNumber.TryRead(cell, out float value)) problem = "\"" + cell + "\" is not a number";
            else
            {
                problem = column.Check(value);
                if (problem is null)
                {
                    row[column.Cell] = value;
                    continue;
                }
            }
            if (IsBlank(text)) continue;
            Warn(name + " row " + r.ToString(CultureInfo.InvariantCulture) + " cell " + column.Cell.ToString(CultureInfo.InvariantCulture) + " (" + column.Name + "): "
                + (problem.StartsWith(column.Name, StringComparison.Ordinal) ? problem[column.Name.Length..].TrimStart() : problem)
                + "; using " + TableColumn.Show(column.Default) + ".");
        }
        return row;
    }

    static bool IsBlank(string[] row) => row.All(c => c.Trim().Length == 0);

    void Warn(string text)
    {
        warnings.Add(text);
        Debug.LogWarning(text);
    }
}
