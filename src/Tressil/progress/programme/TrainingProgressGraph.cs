using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The programme panel's graph: one mark per programme day and, up to today, one node per day whose games were
/// all attempted at the day's average brain score, joined by a line that stays level over days without a node.
/// </summary>
public class TrainingProgressGraph : MonoBehaviour
{
    public const float VERTICALMARK_SPACING = 55;

    public GameObject? graphVerticalMarkPrefab;
    public GameObject? graphNodePrefab;
    public PolylineGraphic? ulr;
    public List<GameObject> spawnedGraphVerticalMarks = new();
    /// <summary>One entry per programme day up to today; null for a day whose games were not all attempted.</summary>
    public List<GameObject?> spawnedGraphNodes = new();

    public void SetupGraph(BrainTrainingProgramme programme)
    {
        int days = Math.Max(0, programme.GetTotalDays());
        float width = days * VERTICALMARK_SPACING;

        while (spawnedGraphVerticalMarks.Count < days && graphVerticalMarkPrefab is { } markTemplate)
        {
            int k = spawnedGraphVerticalMarks.Count + 1;
            var mark = Instantiate(markTemplate, markTemplate.transform.parent);
            mark.name = "DayMark" + k.ToString(CultureInfo.InvariantCulture);
            ((RectTransform)mark.transform).anchoredPosition = new Vector2(k * VERTICALMARK_SPACING, 0);
            SetLabel(mark, k.ToString(CultureInfo.InvariantCulture));
            mark.SetActive(true);
            spawnedGraphVerticalMarks.Add(mark);
        }
        while (spawnedGraphVerticalMarks.Count > days)
        {
            var last = spawnedGraphVerticalMarks[^1];
            spawnedGraphVerticalMarks.RemoveAt(spawnedGraphVerticalMarks.Count - 1);
            Destroy(last);
        }

        var own = (RectTransform)transform;
        own.sizeDelta = new Vector2(width + 50, own.sizeDelta.y);
        if (days == 0) return;

        // A programme opened after its last day is shown up to its last day.
        int today = Math.Clamp(programme.GetCurrentDay(), 0, days);
        var records = programme.GetTrainingRecords();
        float height = ulr is not null ? ulr.rectTransform.rect.height : 0;
        var points = new List<Vector2>(ulr?.points ?? Array.Empty<Vector2>());
        // The points follow the nodes one for one.
        if (points.Count > spawnedGraphNodes.Count) points.RemoveRange(spawnedGraphNodes.Count, points.Count - spawnedGraphNodes.Count);

        for (int i = spawnedGraphNodes.Count; i < today; i++)
        {
            if (i < records.Length && records[i].AreAllGamesAttempted() && records[i].gameRecords.Count > 0)
            {
                int s = records[i].GetAverageBrainScore();
                var p = new Vector2(width * (i + 1) / days, s / 100f * height);
                spawnedGraphNodes.Add(PlotPoint(p.x, p.y, s.ToString(CultureInfo.InvariantCulture)));
                points.Add(p);
            }
            else
            {
                spawnedGraphNodes.Add(null);
                points.Add(points.Count > 0 ? points[^1] : Vector2.zero);
            }
        }
        for (int i = spawnedGraphNodes.Count - 1; i >= today; i--)
        {
            if (spawnedGraphNodes[i] is { } node) Destroy(node);
            spawnedGraphNodes.RemoveAt(i);
            if (i < points.Count) points.RemoveAt(i);
        }

        if (today >= 1 && today - 1 < records.Length && records[today - 1].gameRecords.Count > 0 && records[today - 1].AreAllGamesAttempted())
        {
            int s = records[today - 1].GetAverageBrainScore();
            var p = new Vector2(width * today / days, s / 100f * height);
            UpdatePoint(today - 1, p.x, p.y, s.ToString(CultureInfo.InvariantCulture));
            points[today - 1] = p;
        }
        if (ulr is not null) ulr.points = points.ToArray();
    }

    /// <summary>A node at (x, y) with its label; none without a template.</summary>
    public GameObject? PlotPoint(float x, float y, string value)
    {
        if (graphNodePrefab is not { } template) return null;
        var node = Instantiate(template, template.transform.parent);
        node.name = "DayNode";
        ((RectTransform)node.transform).anchoredPosition = new Vector2(x, y);
        SetLabel(node, value);
        node.SetActive(true);
        return node;
    }

    public void UpdatePoint(int nodeIndex, float x, float y, string value)
    {
        if (nodeIndex < 0 || nodeIndex >= spawnedGraphNodes.Count) return;
        if (spawnedGraphNodes[nodeIndex] is not { } node)
        {
            spawnedGraphNodes[nodeIndex] = PlotPoint(x, y, value);
            return;
        }
        ((RectTransform)node.transform).anchoredPosition = new Vector2(x, y);
        SetLabel(node, value);
    }

    static void SetLabel(GameObject go, string text)
    {
        var label = go.GetComponentInChildren<Text>(true);
        if (label is not null) label.text = text;
    }
}
