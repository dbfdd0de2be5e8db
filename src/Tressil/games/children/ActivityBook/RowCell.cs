namespace Tressil.ActivityBook;

/// <summary>Reads a mini-game's level row: a missing or unreadable cell gives the fallback, so a round still sets up.</summary>
public static class RowCell
{
    public static float Number(string[] row, int cell, float fallback) =>
        cell < row.Length && TableNumber.TryRead(row[cell], out float v) ? v : fallback;

    public static bool Flag(string[] row, int cell) =>
        cell < row.Length && string.Equals(row[cell].Trim().Trim('"'), "True", StringComparison.OrdinalIgnoreCase);
}
