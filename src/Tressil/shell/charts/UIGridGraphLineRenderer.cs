using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.UIGraph;

/// <summary>
/// A chart line whose points are in the cells of <see cref="ReferenceGrid"/>: the line's rectangle is one cell and
/// the polyline draws with relative sizing.
/// </summary>
public class UIGridGraphLineRenderer : PolylineGraphic
{
    public UIGridRenderer? ReferenceGrid;
    public Vector2 CellWidth;

    public void UpdateLineScale()
    {
        if (ReferenceGrid is not null)
        {
            CellWidth = new Vector2(ReferenceGrid.GetCellWidth(), ReferenceGrid.GetCellHeight());
            rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, CellWidth.x);
            rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, CellWidth.y);
        }
        Rebuild();
    }

    /// <summary>Draws <paramref name="points"/>, their x rounded to whole cells in the caller's own array.</summary>
    public void UpdateLineGraph(Vector2[] points)
    {
        RoundX(points);
        // A fresh array first: the polyline ignores being given the array it already holds.
        this.points = new Vector2[points.Length];
        this.points = points;
        Rebuild();
    }

    public void ClearGraph()
    {
        points = Array.Empty<Vector2>();
        Rebuild();
    }

    internal static void RoundX(Vector2[] points)
    {
        for (int i = 0; i < points.Length; i++)
            points[i].x = MathF.Round(points[i].x, MidpointRounding.AwayFromZero);
    }

    /// <summary>Development aid: ten random points.</summary>
    public void GeneratePoint()
    {
        var p = new Vector2[10];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(i, Random.Shared.Next(0, 99) / 100f);
        points = p;
        Rebuild();
    }

    /// <summary>Development aid: builds 300 points, one every 0.2 s, then draws them.</summary>
    public void StartDebug() => StartCoroutine(TestPoints());

    IEnumerator TestPoints()
    {
        var p = new Vector2[300];
        for (int i = 1; i < p.Length; i++)
        {
            yield return new WaitForSeconds(0.2f);
            p[i] = new Vector2(i, Random.Shared.Next(1, 100) / 100f);
        }
        Debug.LogError("Done!");
        UpdateLineGraph(p);
    }

    /// <summary>A line over <paramref name="grid"/>, sharing its origin at the grid's lower-left corner.</summary>
    public static UIGridGraphLineRenderer BuildOn(UIGridRenderer grid, string name, Color color, float thickness = 6)
    {
        var go = UIFactory.Node(name, grid.transform);
        Place.At(go, Vector2.zero, Vector2.zero, Vector2.one, Vector2.zero);
        var line = go.AddComponent<UIGridGraphLineRenderer>();
        line.ReferenceGrid = grid;
        line.relativeSize = true;
        line.lineThickness = thickness;
        line.color = color;
        return line;
    }

    /// <summary>A sample grid under <paramref name="parent"/> with one line of ten points drawn in its cells.</summary>
    public static UIGridGraphLineRenderer BuildSample(Transform parent)
    {
        var grid = UIGridRenderer.BuildSample(parent);
        var line = BuildOn(grid, "UIGridGraphLineRenderer", WidgetSamples.Role(ColorManager.ColorEnum.Primary));
        line.UpdateLineScale();
        line.UpdateLineGraph(SamplePoints(0));
        return line;
    }

    /// <summary>Ten points (level index, score / 100) of a made-up score.</summary>
    internal static Vector2[] SamplePoints(int series)
    {
        float[][] scores =
        {
            new[] { 35f, 42, 40, 55, 61, 58, 70, 74, 81, 85 },
            new[] { 20f, 28, 35, 33, 45, 52, 50, 63, 66, 72 },
            new[] { 60f, 57, 66, 64, 70, 77, 75, 83, 88, 92 },
        };
        var s = scores[series % scores.Length];
        // A plain loop: the query's generic code over points is compiled on first use, some 10 ms in a build step.
        var points = new Vector2[s.Length];
        for (int i = 0; i < s.Length; i++) points[i] = new Vector2(i, s[i] / 100f);
        return points;
    }
}
