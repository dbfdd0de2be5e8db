using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.UIGraph;

/// <summary>
/// A line graph with a slider along its grid: a dot on each line reads out the line's value between the two snap
/// points around the slider, and a release snaps the slider to the nearer of them.
/// </summary>
public class InterpolatingGraph : MonoBehaviour
{
    /// <summary>One line of the graph and the dot that rides on it.</summary>
    public class NodeLineGroup
    {
        public UIGridGraphLineRenderer? LineRenderer;
        public Transform? Node;
        public Color color = new(1, 1, 1, 1);
        /// <summary>The line's value at the slider, in grid-cell units (0.85 for a score of 85).</summary>
        public float CurrentValue;

        public void TintColor()
        {
            if (LineRenderer is not null) LineRenderer.color = color;
            if (Node?.GetComponent<Graphic>() is { } g) g.color = color;
        }
    }

    /// <summary>How many points of each line the y snap lists take.</summary>
    const int SnapValuesPerLine = 10;

    public UIGridRenderer? ReferenceGrid;
    public Slider? GraphSlider;
    public Transform? MovingLineMarker;
    public List<NodeLineGroup> NodeLineSetList = new();
    public AdjustableFooterText? footers;
    public int cellsArrayCount = 9;
    public float cellWidth, CellHeight;
    public List<float> SnapPointsXaxis = new();
    public List<List<float>> SnapPointsYaxis = new();
    public int currentStartingIdx;
    public int destinationIndex = 1;
    public AnimationCurve SnapSliderAnimationCurve = AnimationCurve.EaseInOut(0, 0, 0.25f, 1);
    public Coroutine? AnimationRoutine;
    public EngineEvent OnChangeLevel = new();
    /// <summary>
    /// The read-out labels beside the dots, one a line (or none): moved up or down off their dots so that none
    /// overlaps another, and kept within the grid's height.
    /// </summary>
    public List<RectTransform?> Readouts = new();

    public int CurSliderID => currentStartingIdx;

    protected override void OnEnable() => InitializeGraph();

    // The snap stops with the component; a routine left recorded would make every later release ignored.
    protected override void OnDisable() => AnimationRoutine = null;

    public void InitializeGraph()
    {
        if (ReferenceGrid is null || GraphSlider is null) return;
        GraphSlider.onValueChanged.RemoveAllListeners();
        GraphSlider.onValueChanged.AddListener(OnSlide);
        cellWidth = ReferenceGrid.GetCellWidth();
        CellHeight = ReferenceGrid.GetCellHeight();
        // Cleared before the slider's range changes, so a clamped value does not read stale lists.
        SnapPointsYaxis.Clear();
        SnapPointsXaxis.Clear();
        GraphSlider.maxValue = ReferenceGrid.rectTransform.rect.width;
        ReferenceGrid.gridSize = new Vector2Int(cellsArrayCount, ReferenceGrid.gridSize.y);

        foreach (var group in NodeLineSetList)
        {
            var points = group.LineRenderer?.points ?? Array.Empty<Vector2>();
            group.CurrentValue = points.Length > 0 ? points[0].y : 0;
            group.TintColor();
            var ys = new List<float>(SnapValuesPerLine);
            for (int i = 0; i < SnapValuesPerLine && i < points.Length; i++) ys.Add(points[i].y * CellHeight);
            SnapPointsYaxis.Add(ys);
            if (group.Node is not null) group.Node.localPosition = new Vector3(0, ys.Count > 0 && float.IsFinite(ys[0]) ? ys[0] : 0, 0);
        }

        for (int i = 0; i <= cellsArrayCount; i++) SnapPointsXaxis.Add(cellWidth * i);

        if (footers is not null)
        {
            footers.AdjustFooterSize(cellsArrayCount + 1);
            footers.AdjustHorizontalSpacing(cellWidth);
        }
        OnSlide(GraphSlider.value);
    }

    public void PopulateLineGraph(Vector2[] Points, int lineGraphIdx)
    {
        var line = NodeLineSetList[lineGraphIdx].LineRenderer;
        if (line is null) return;
        line.UpdateLineScale();
        line.UpdateLineGraph(Points);
    }

    public void OnSlide(float currentSliderValue)
    {
        int last = SnapPointsXaxis.Count - 1;
        if (last < 0) return;
        float value = currentSliderValue;
        // The next snap point takes over 0.02 of a cell before the slider reaches it.
        double at = cellWidth > 0 ? value / cellWidth - 0.48 : 0;
        currentStartingIdx = Math.Clamp((int)Math.Round(at, MidpointRounding.ToEven), 0, last);
        destinationIndex = Math.Clamp(currentStartingIdx + 1, 0, last);

        float s = SnapPointsXaxis[currentStartingIdx], e = SnapPointsXaxis[destinationIndex];
        float t = s == e ? 0 : Mathf.Clamp01((value - s) / (e - s));
        for (int i = 0; i < NodeLineSetList.Count; i++)
        {
            var group = NodeLineSetList[i];
            if (i < SnapPointsYaxis.Count && SnapPointsYaxis[i].Count > 0 && group.Node is not null)
            {
                var ys = SnapPointsYaxis[i];
                float y = Between(ys[Math.Min(currentStartingIdx, ys.Count - 1)], ys[Math.Min(destinationIndex, ys.Count - 1)], t);
                // A point that is not a number is a level without a value: no dot rides there.
                group.Node.gameObject.SetActive(float.IsFinite(y));
                if (float.IsFinite(y)) group.Node.localPosition = new Vector3(0, y, 0);
            }
            var points = group.LineRenderer?.points;
            if (points is { Length: > 0 })
                group.CurrentValue = Between(points[Math.Min(currentStartingIdx, points.Length - 1)].y, points[Math.Min(destinationIndex, points.Length - 1)].y, t);
        }
        if (MovingLineMarker is not null) MovingLineMarker.localPosition = new Vector3(value, 0, 0);
        PlaceReadouts();
    }

    /// <summary>The value a fraction <paramref name="t"/> of the way from a to b; NaN beside a missing value, except right on a known one.</summary>
    static float Between(float a, float b, float t)
    {
        if (t <= 0) return a;
        if (t >= 1) return b;
        return a + t * (b - a);
    }

    void PlaceReadouts()
    {
        var shown = new List<(RectTransform label, float y)>();
        for (int i = 0; i < NodeLineSetList.Count && i < Readouts.Count; i++)
        {
            if (Readouts[i] is not { } label || NodeLineSetList[i].Node is not { } node) continue;
            label.anchoredPosition = new Vector2(label.anchoredPosition.x, 0);
            if (node.gameObject.activeSelf) shown.Add((label, node.localPosition.y));
        }
        if (shown.Count == 0) return;
        var sizes = shown.Select(s => Math.Max(s.label.rect.height, ((s.label.GetComponent<Text>()?.fontSize ?? 0) * 1.15f))).ToArray();
        var at = LabelSpacing.Spread(shown.Select(s => s.y).ToArray(), sizes, 0, Math.Max(CellHeight, sizes.Max()));
        for (int k = 0; k < shown.Count; k++)
            shown[k].label.anchoredPosition = new Vector2(shown[k].label.anchoredPosition.x, at[k] - shown[k].y);
    }

    /// <summary>Bound to the slider's release: snaps it to the nearer snap point unless a snap is running.</summary>
    public void OnSliderEndEdit()
    {
        if (AnimationRoutine is not null || GraphSlider is null || SnapPointsXaxis.Count == 0 || !isActiveAndEnabled) return;
        AnimationRoutine = StartCoroutine(Snap_IEnum());
    }

    IEnumerator Snap_IEnum()
    {
        var slider = GraphSlider!;
        float t = 0;
        var keys = SnapSliderAnimationCurve?.keys ?? Array.Empty<Keyframe>();
        float duration = keys.Length > 0 ? keys[^1].time : 0;
        int target = CloserSnapPoint(slider.value, currentStartingIdx, destinationIndex);
        float start = slider.value;
        float goal = SnapPointsXaxis[target];
        while (t < duration)
        {
            slider.value = start + (goal - start) * Mathf.Clamp01(SnapSliderAnimationCurve!.Evaluate(t));
            yield return null;
            t += Time.deltaTime;
        }
        slider.value = goal;
        OnChangeLevel.Invoke();
        AnimationRoutine = null;
    }

    /// <summary>A line's value at the slider as a whole percentage, or −1 for a line that does not exist.</summary>
    public int GetCurrentNodePercentValue(int nodeIdx)
    {
        if (nodeIdx < 0 || nodeIdx >= NodeLineSetList.Count)
        {
            Debug.LogError("Node index out of Range");
            return -1;
        }
        // Scores come in as hundredths (0.29 is 0.28999999 as a float): drop the float's error before truncating.
        return (int)Math.Truncate(Math.Round(NodeLineSetList[nodeIdx].CurrentValue * 100.0, 3));
    }

    /// <summary><paramref name="idxA"/> when it is strictly nearer to <paramref name="value"/>; a tie goes to <paramref name="idxB"/>.</summary>
    public int CloserSnapPoint(float value, int idxA, int idxB) =>
        MathF.Abs(value - SnapPointsXaxis[idxA]) < MathF.Abs(value - SnapPointsXaxis[idxB]) ? idxA : idxB;

    /// <summary>
    /// A per-level graph under <paramref name="parent"/>: a 9 x 1 grid of 900 x 300, three lines of ten points with
    /// their dots on a moving marker, level labels and a slider under the grid; about 940 x 420.
    /// </summary>
    public static InterpolatingGraph BuildSample(Transform parent)
    {
        var root = WidgetSamples.Root("InterpolatingGraph", parent, new Vector2(940, 420));
        root.gameObject.SetActive(false);
        var graph = root.gameObject.AddComponent<InterpolatingGraph>();

        var grid = UIGridRenderer.BuildSample(root);
        Place.At(grid.gameObject, new Vector2(0, 1), new Vector2(20, -320), new Vector2(900, 300), Vector2.zero);
        graph.ReferenceGrid = grid;

        var marker = UIFactory.Node("MovingLineMarker", grid.transform);
        Place.At(marker, Vector2.zero, Vector2.zero, new Vector2(4, 300), new Vector2(0.5f, 0));
        var markerLine = marker.AddComponent<Image>();
        markerLine.color = WidgetSamples.Role(ColorManager.ColorEnum.TextSecondary);
        markerLine.raycastTarget = false;
        graph.MovingLineMarker = marker.transform;

        ColorManager.ColorEnum[] roles = { ColorManager.ColorEnum.Primary, ColorManager.ColorEnum.Secondary, ColorManager.ColorEnum.Connecting };
        for (int i = 0; i < roles.Length; i++)
        {
            var line = UIGridGraphLineRenderer.BuildOn(grid, "Line" + (i + 1), Color.white, 5);
            var dot = WidgetSamples.Circle("Node" + (i + 1), marker.transform, Color.white, 26);
            Place.At(dot.gameObject, new Vector2(0.5f, 0), Vector2.zero, new Vector2(26, 26));
            graph.NodeLineSetList.Add(new NodeLineGroup { LineRenderer = line, Node = dot.transform, color = WidgetSamples.Role(roles[i]) });
            var value = WidgetSamples.Label("Value", dot.transform, "", 26, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
            value.rectTransform.offsetMin = new Vector2(34, 0);
            value.rectTransform.offsetMax = new Vector2(90, 0);
            value.horizontalOverflow = HorizontalWrapMode.Overflow;
            var readout = value.gameObject.AddComponent<SampleReadout>();
            readout.graph = graph;
            readout.line = i;
            graph.Readouts.Add(value.rectTransform);
        }
        marker.transform.SetAsLastSibling();

        graph.footers = AdjustableFooterText.BuildSample(grid.transform);

        var slider = UIFactory.Slider("GraphSlider", root, 0, 900, 0);
        // The handle travels 20 in from each end: over the grid's width exactly.
        Place.At(slider.gameObject, new Vector2(0, 1), new Vector2(470, -390), new Vector2(940, 40));
        slider.gameObject.AddComponent<SliderRelease>().onRelease.AddListener(graph.OnSliderEndEdit);
        graph.GraphSlider = slider;

        for (int i = 0; i < roles.Length; i++) graph.PopulateLineGraph(UIGridGraphLineRenderer.SamplePoints(i), i);
        root.gameObject.SetActive(true);
        return graph;
    }
}

/// <summary>Raises <see cref="onRelease"/> when the pointer pressed on its object is let go.</summary>
public class SliderRelease : MonoBehaviour, IPointerUpHandler
{
    public EngineEvent onRelease = new();

    public void OnPointerUp(PointerEventData e) => onRelease.Invoke();
}

/// <summary>Shows a sample graph's read-out of one line beside its dot.</summary>
internal sealed class SampleReadout : MonoBehaviour
{
    public InterpolatingGraph? graph;
    public int line;
    Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (graph is null || text is null) return;
        bool known = line < graph.NodeLineSetList.Count && float.IsFinite(graph.NodeLineSetList[line].CurrentValue);
        text.text = known ? graph.GetCurrentNodePercentValue(line).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }
}
