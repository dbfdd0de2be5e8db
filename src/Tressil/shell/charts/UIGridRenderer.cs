using Engine;
using Engine.UI;

namespace Tressil.UIGraph;

/// <summary>A grid of cell frames over the graphic's rectangle; the unit of the chart lines drawn over it.</summary>
public class UIGridRenderer : MeshGraphic
{
    float lineThicknessField = 10f;
    Vector2Int gridSizeField = new(1, 1);
    public float width, height;
    public float cellWidth, cellHeight;

    public float lineThickness { get => lineThicknessField; set { if (lineThicknessField == value) return; lineThicknessField = value; SetVerticesDirty(); } }

    /// <summary>Columns and rows.</summary>
    public Vector2Int gridSize { get => gridSizeField; set { if (gridSizeField == value) return; gridSizeField = value; SetVerticesDirty(); } }

    public UIGridRenderer() { raycastTarget = false; }

    /// <summary>The rectangle's width now over the column count now; 0 without columns.</summary>
    public float GetCellWidth() => gridSizeField.x == 0 ? 0 : rectTransform.rect.width / gridSizeField.x;

    /// <summary>The rectangle's height now over the row count now; 0 without rows.</summary>
    public float GetCellHeight() => gridSizeField.y == 0 ? 0 : rectTransform.rect.height / gridSizeField.y;

    public void Refresh() => Rebuild();

    protected override void BuildMesh(VertexHelper vh)
    {
        var size = rectTransform.rect.size;
        width = size.x;
        height = size.y;
        int cols = gridSizeField.x, rows = gridSizeField.y;
        if (cols <= 0 || rows <= 0) return;
        cellWidth = width / cols;
        cellHeight = height / rows;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
                DrawCell(vh, x, y, y * cols + x);
    }

    void DrawCell(VertexHelper vh, int x, int y, int index)
    {
        float cw = cellWidth, ch = cellHeight;
        // The frame's inner corners sit on the diagonal, the thickness measured across it.
        float d = MathF.Sqrt(lineThicknessField * lineThicknessField * 0.5f);
        var o = new Vector2(x * cw, y * ch);
        var c = drawColor;
        vh.AddVert(o, c, Vector2.zero);
        vh.AddVert(o + new Vector2(0, ch), c, Vector2.zero);
        vh.AddVert(o + new Vector2(cw, ch), c, Vector2.zero);
        vh.AddVert(o + new Vector2(cw, 0), c, Vector2.zero);
        vh.AddVert(o + new Vector2(d, d), c, Vector2.zero);
        vh.AddVert(o + new Vector2(d, ch - d), c, Vector2.zero);
        vh.AddVert(o + new Vector2(cw - d, ch - d), c, Vector2.zero);
        vh.AddVert(o + new Vector2(cw - d, d), c, Vector2.zero);
        int b = index * 8;
        vh.AddTriangle(b, b + 1, b + 5);
        vh.AddTriangle(b + 5, b + 4, b);
        vh.AddTriangle(b + 1, b + 2, b + 6);
        vh.AddTriangle(b + 6, b + 5, b + 1);
        vh.AddTriangle(b + 2, b + 3, b + 7);
        vh.AddTriangle(b + 7, b + 6, b + 2);
        vh.AddTriangle(b + 3, b, b + 4);
        vh.AddTriangle(b + 4, b + 7, b + 3);
    }

    /// <summary>A 900 x 300 grid of 9 x 1 cells under <paramref name="parent"/>, its pivot at the lower-left corner.</summary>
    public static UIGridRenderer BuildSample(Transform parent)
    {
        var go = UIFactory.Node("UIGridRenderer", parent);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(900, 300), Vector2.zero);
        var grid = go.AddComponent<UIGridRenderer>();
        grid.color = WidgetSamples.Role(ColorManager.ColorEnum.Containers);
        grid.lineThickness = 3;
        grid.gridSize = new Vector2Int(9, 1);
        return grid;
    }
}
