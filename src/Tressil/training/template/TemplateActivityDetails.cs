namespace Tressil;

/// <summary>
/// One entry of the template module's catalogue, from cells 0 to 6 of a row (id, title key, description key,
/// scene name, icon path, colour, tags). Every entry is listed for children and adults and needs no headband.
/// </summary>
public class TemplateActivityDetails : ActivityDetails
{
    public TemplateActivityDetails(IReadOnlyList<string> row)
        : base(Cell(row, 0), Cell(row, 1), Cell(row, 2), Cell(row, 3), Cell(row, 4), Cell(row, 5), Cell(row, 6),
            accessibleToChild: true, accessibleToAdult: true, requiresCortalink: false)
    {
    }

    static string Cell(IReadOnlyList<string> row, int i) => i < row.Count ? row[i] : "";
}
