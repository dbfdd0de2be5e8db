using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil.UIGraph;

/// <summary>The area between a chart line and the grid's base line, in the cells of the reference line's grid.</summary>
public class UIGridGraphLineFill : MeshGraphic
{
    public UIGridGraphLineRenderer? ReferenceGraph;
    public Vector2[]? ReferencePoints;
    public Vector2[]? Points;
    public float height, width;
    public int rpIdxOffSet;
    public int totalPointSize;
    public bool LineSegmentsReference;
    public List<bool> ValidSegment = new();

    public UIGridGraphLineFill() { raycastTarget = false; }

    public void AssignValidValues(bool[] validlist) => ValidSegment = new List<bool>(validlist);

    /// <summary>Fills under <paramref name="referencePoints"/>, their x rounded to whole cells in the caller's own array.</summary>
    public void UpdateFill(Vector2[] referencePoints)
    {
        UIGridGraphLineRenderer.RoundX(referencePoints);
        ReferencePoints = referencePoints;
        int n = referencePoints.Length;
        rpIdxOffSet = n;
        totalPointSize = 2 * n;
        Points = new Vector2[2 * n];
        ReadCellSize();
        Rebuild();
    }

    /// <summary>Changes nothing: the fill keeps its mesh until it is next built.</summary>
    public void UpdateFill() { }

    public void RefreshFill()
    {
        if (ReferencePoints is null) return;
        totalPointSize = 2 * ReferencePoints.Length;
        Points = new Vector2[totalPointSize];
        ReadCellSize();
        Rebuild();
    }

    public void ClearGraph()
    {
        ReferencePoints = null;
        Points = null;
        Rebuild();
    }

    void ReadCellSize()
    {
        if (ReferenceGraph?.ReferenceGrid is not { } grid) return;
        height = grid.GetCellHeight();
        width = grid.GetCellWidth();
    }

    protected override void BuildMesh(VertexHelper vh)
    {
        var rp = ReferencePoints;
        if (rp is null || rp.Length == 0) return;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "reference points {0}", rp[0]));
        ReadCellSize();

        int n = rp.Length;
        totalPointSize = 2 * n;
        if (Points is null || Points.Length != totalPointSize) Points = new Vector2[totalPointSize];
        rpIdxOffSet = n;
        for (int i = 0; i < n; i++)
        {
            Points[i] = rp[i];
            Points[rpIdxOffSet++] = new Vector2(rp[i].x, 0);
        }

        var c = drawColor;
        foreach (var p in Points) vh.AddVert(new Vector2(p.x * width, p.y * height), c, Vector2.zero);
        for (int i = 0; i + 1 < n; i++)
        {
            // An invalid segment lists its first triangle the other way round.
            bool invalid = LineSegmentsReference && i < ValidSegment.Count && !ValidSegment[i];
            if (invalid) vh.AddTriangle(i, n + i, n + i + 1);
            else vh.AddTriangle(i, n + i + 1, n + i);
            vh.AddTriangle(i, i + 1, n + i + 1);
        }
    }

    /// <summary>A fill under the line of <paramref name="line"/>'s grid, drawn beneath the line.</summary>
    public static UIGridGraphLineFill BuildUnder(UIGridGraphLineRenderer line, string name, Color color)
    {
        var grid = line.ReferenceGrid!;
        var go = UIFactory.Node(name, grid.transform);
        Place.At(go, Vector2.zero, Vector2.zero, Vector2.one, Vector2.zero);
        go.transform.SetSiblingIndex(line.transform.GetSiblingIndex());
        var fill = go.AddComponent<UIGridGraphLineFill>();
        fill.ReferenceGraph = line;
        fill.color = color;
        return fill;
    }

    /// <summary>A sample grid under <paramref name="parent"/> with a line and the area under it filled.</summary>
    public static UIGridGraphLineFill BuildSample(Transform parent)
    {
        var line = UIGridGraphLineRenderer.BuildSample(parent);
        var tint = WidgetSamples.Role(ColorManager.ColorEnum.Primary);
        tint.a = 0.35f;
        var fill = BuildUnder(line, "UIGridGraphLineFill", tint);
        fill.UpdateFill(UIGridGraphLineRenderer.SamplePoints(0));
        return fill;
    }
}
