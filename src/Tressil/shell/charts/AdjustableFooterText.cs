using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil.UIGraph;

/// <summary>The row of column labels under a graph: the footer object's children, placed by a grid layout.</summary>
public class AdjustableFooterText : MonoBehaviour
{
    public GridLayoutGroup? layout;

    public void AdjustHorizontalSpacing(float Spacing)
    {
        if (layout is null) return;
        layout.spacing = new Vector2(Spacing, layout.spacing.y);
    }

    /// <summary>Shows the first <paramref name="count"/> labels and hides the rest; 0 or less changes nothing.</summary>
    public void AdjustFooterSize(int count)
    {
        if (count <= 0) return;
        int shown = Math.Min(count, transform.childCount);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.SetActive(i < shown);
    }

    /// <summary>
    /// A footer of <paramref name="labels"/> under <paramref name="parent"/>, its left edge at the parent's lower-left
    /// corner. Labels are centred on points that the layout's horizontal spacing sets apart.
    /// </summary>
    public static AdjustableFooterText BuildSample(Transform parent, int labels = 10)
    {
        var go = UIFactory.Node("AdjustableFooterText", parent);
        Place.At(go, Vector2.zero, new Vector2(0, -16), new Vector2(0, 40), new Vector2(0, 1));
        var grid = go.AddComponent<GridLayoutGroup>();
        // Cells of no width: each label overflows both ways around its point.
        grid.cellSize = new Vector2(0, 40);
        grid.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = 1;
        grid.spacing = new Vector2(100, 0);
        for (int i = 1; i <= labels; i++)
        {
            var label = WidgetSamples.Label("Label" + i, go.transform, i.ToString(CultureInfo.InvariantCulture), 28, ColorManager.ColorEnum.TextSecondary);
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
        var footer = go.AddComponent<AdjustableFooterText>();
        footer.layout = grid;
        return footer;
    }
}
