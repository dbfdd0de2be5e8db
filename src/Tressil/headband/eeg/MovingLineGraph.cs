using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A line through a fixed number of points that scrolls from right to left: each value enters at the right edge
/// and the oldest leaves at the left. Values are fractions from 0 (bottom) to 1 (top) of its rectangle.
/// </summary>
public class MovingLineGraph : MonoBehaviour
{
    public int maxNumberOfElements = 100;
    public float startingYPercentageValue = 0.5f;
    public bool useListInsteadQueue;
    public Queue<float> yPercentages_Queue = new();
    public List<float> yPercentages_List = new();
    public PolylineGraphic? lr;
    public RectTransform? rt;

    public bool ThereIsValueToBeUpdatedToGraph { get; private set; }
    public bool UpdatingGraph { get; private set; }

    // The line takes a new array on every redraw; two are kept and used in turn.
    Vector2[] points = Array.Empty<Vector2>(), spare = Array.Empty<Vector2>();
    // The queued values, copied to be read: the traces redraw every frame.
    float[] queued = Array.Empty<float>();
    bool reset;

    int Count => useListInsteadQueue ? yPercentages_List.Count : yPercentages_Queue.Count;

    protected override void Awake()
    {
        if (!reset) ResetGraph();
    }

    /// <summary>A flat line at the starting height and an empty store.</summary>
    public void ResetGraph()
    {
        reset = true;
        rt ??= transform as RectTransform;
        if (lr is not null) lr.relativeSize = true;
        int m = Math.Max(2, maxNumberOfElements);
        points = new Vector2[m];
        spare = new Vector2[m];
        for (int i = 0; i < m; i++) points[i] = Point(i, m, startingYPercentageValue);
        if (useListInsteadQueue) yPercentages_List = new List<float>(m + 1);
        else yPercentages_Queue = new Queue<float>(m + 1);
        if (lr is not null) lr.points = points;
        ThereIsValueToBeUpdatedToGraph = false;
        UpdatingGraph = false;
    }

    /// <summary>Adds a value; returns the value that leaves (with overlap: the oldest, kept, once the store is full), else -1.</summary>
    public float AddToQueue(float percentage, bool hasExcessOverlap, bool blankValue = false)
    {
        if (UpdatingGraph) return -1;
        int m = maxNumberOfElements;
        Append(percentage);
        ThereIsValueToBeUpdatedToGraph = true;
        float left = -1;
        if (!hasExcessOverlap)
        {
            while (Count > m) left = RemoveOldest();
            return left;
        }
        while (Count > m) RemoveOldest();
        return Count == m ? Oldest() : -1;
    }

    public void AddToQueueThenUpdate(float percentage)
    {
        AddToQueue(percentage, false, false);
        UpdateGraph(0);
    }

    /// <summary>Draws the stored values right-aligned; points left of them keep their height.</summary>
    public void UpdateGraph(int mode)
    {
        if (UpdatingGraph) return;
        UpdatingGraph = true;
        int m = points.Length, k = Math.Min(Count, m), j = m - k;
        // The last k points are all written below.
        Array.Copy(points, spare, m - k);
        var target = spare;
        if (useListInsteadQueue)
            for (int i = yPercentages_List.Count - k; i < yPercentages_List.Count; i++, j++) target[j] = Point(j, m, yPercentages_List[i]);
        else
        {
            // Read through a copy: walking the queue itself costs more than copying it.
            int count = yPercentages_Queue.Count;
            if (queued.Length < count) queued = new float[count];
            yPercentages_Queue.CopyTo(queued, 0);
            for (int i = count - k; i < count; i++, j++) target[j] = Point(j, m, queued[i]);
        }
        (points, spare) = (target, points);
        if (lr is not null) lr.points = points;
        ThereIsValueToBeUpdatedToGraph = false;
        UpdatingGraph = false;
    }

    /// <summary>Point <paramref name="index"/> of <paramref name="m"/>, evenly spaced from the left edge (0) to the right (1).</summary>
    static Vector2 Point(int index, int m, float y) => new(index / (float)(m - 1), y);

    /// <summary>The heights drawn now, left to right.</summary>
    public IReadOnlyList<Vector2> DrawnPoints => points;

    public IEnumerable<float> Values => useListInsteadQueue ? yPercentages_List : yPercentages_Queue;

    void Append(float v)
    {
        if (useListInsteadQueue) yPercentages_List.Add(v);
        else yPercentages_Queue.Enqueue(v);
    }

    float RemoveOldest()
    {
        if (!useListInsteadQueue) return yPercentages_Queue.Dequeue();
        float v = yPercentages_List[0];
        yPercentages_List.RemoveAt(0);
        return v;
    }

    float Oldest() => useListInsteadQueue ? yPercentages_List[0] : yPercentages_Queue.Peek();
}

/// <summary>
/// Several moving line graphs side by side as one long trace: values pushed out of one segment enter the next,
/// and the boundary value is drawn by both. Segment 0 holds the newest values.
/// </summary>
public class PartitionedMovingLineGraph : MonoBehaviour
{
    public List<MovingLineGraph> movingLineGraphs = new();

    protected override void Start()
    {
        if (GetComponent<HorizontalLayoutGroup>() is { } layout && transform is RectTransform rt)
            layout.spacing = -rt.rect.width / 1000f;
    }

    public void AddToQueue(float percentage)
    {
        if (movingLineGraphs.Count == 0) return;
        float passed = movingLineGraphs[0].AddToQueue(percentage, true);
        for (int i = 1; passed >= 0 && i < movingLineGraphs.Count; i++) passed = movingLineGraphs[i].AddToQueue(passed, true);
    }

    public void UpdateGraph()
    {
        foreach (var g in movingLineGraphs)
            if (g.ThereIsValueToBeUpdatedToGraph) g.UpdateGraph(0);
    }

    public void ResetGraph()
    {
        foreach (var g in movingLineGraphs) g.ResetGraph();
    }

    /// <summary>Shows the segments from the first index to the last, hiding the others.</summary>
    public void ShowSegments(int first, int last)
    {
        for (int i = 0; i < movingLineGraphs.Count; i++) movingLineGraphs[i].gameObject.SetActive(i >= first && i <= last);
    }
}
