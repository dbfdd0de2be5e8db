/*
 * Turns the data held by EEGGameRecorder.instance into the session graph of the score panel.
 * ShowBrainScorePanel drives it: it fetches lines and points of interest, derives the cell count
 * and cell sizes, creates the markers and ends in the zoomed-out view. The magnifier button then
 * switches the zoom, which resizes the grid, rescales the lines and places the markers again from
 * the same stored sizes. These sizes and the original positions taken on enabling are shared
 * state, so zooming relies on an earlier showing. LineGraphGroup pairs a line with its fill, and
 * two small button classes at the end switch between looks.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;
using Tressil.MentalStateHandler;
using Tressil.UIGraph;

namespace Tressil;

/// <summary>One chart line and the area under it.</summary>
[Serializable]
public class LineGraphGroup
{
    public UIGridGraphLineRenderer? LineGraph;
    public UIGridGraphLineFill? Fill;

    /// <summary>
    /// Updates the line and, where there is one, its fill. The line takes its own points, while the
    /// fill takes separate points plus validity flags, which are handed over before UpdateFill is
    /// called.
    /// </summary>
    public void UpdateLineGraph(Vector2[] points, Vector2[] fillPoints, bool[] validPoints)
    {
        LineGraph?.UpdateLineGraph(points);
        if (Fill is null) return;
        Fill.LineSegmentsReference = true;
        Fill.AssignValidValues(validPoints);
        Fill.UpdateFill(fillPoints);
    }

    /// <summary>
    /// For lines without validity data, such as the low-signal ones. An existing fill is left as it
    /// is.
    /// </summary>
    public void UpdateLineGraph(Vector2[] points) => LineGraph?.UpdateLineGraph(points);

    /// <summary>
    /// Called after the grid has changed size. It passes no new points, so the line and its fill
    /// work from what they were last given.
    /// </summary>
    public void UpdateLineScale()
    {
        LineGraph?.UpdateLineScale();
        Fill?.RefreshFill();
    }

    public void ClearGraph()
    {
        LineGraph?.ClearGraph();
        Fill?.ClearGraph();
    }
}

/// <summary>
/// The brain-score tab's graph: attention and mental workload of one session over time, the band between the
/// attention threshold and 0.1 below it, and a captioned marker per point of interest. Zoomed out the whole session
/// fits the view; zoomed in it scrolls at <see cref="visibleCellsOnZoomIn"/> seconds per view with a seconds scale.
/// </summary>
public class BrainScoreGraphHandler : MonoBehaviour
{
    /// <summary>
    /// The index decides the content: 0 is attention, 1 is mental workload, 2 and 3 are the
    /// recorder's low-signal points. GenerateLines skips missing entries, so a shorter list works,
    /// but reordering it in the scene swaps the curves.
    /// </summary>
    public List<LineGraphGroup> LineGraph = new();
    public UIGridRenderer? grid;
    public ScrollRect? scroll;
    public RectTransform? GridGraphViewPort;
    public RectTransform? FooterTextListParent;
    public GameObject? FooterText;
    public Text? NumberText;
    public List<Text> FooterTextList = new();
    public Text? DefaultText;
    public GameObject[] ThresholdMarker = Array.Empty<GameObject>();
    public GameObject[] BaselineMarker = Array.Empty<GameObject>();
    public GameObject? ThresholdFillArea;
    public RectTransform? NodeParent;
    public RectTransform? NodeMask;
    public InterestingNodeBehaviour? nodeTemplate;
    /// <summary>
    /// Runs parallel to InterestingNodes: entry i here is the marker of entry i there. PlaceNodes
    /// pairs them by index, so both lists must keep the same order.
    /// </summary>
    public List<InterestingNodeBehaviour> NodesInScene = new();
    public List<NodePOI> InterestingNodes = new();
    public ScorePanelTabButton? MagnifierIcon;
    /// <summary>
    /// Divides the viewport width to give the zoomed cell size, so it must be above zero. A
    /// viewport 1200 wide with 15 cells gives 80 units per second.
    /// </summary>
    public int visibleCellsOnZoomIn = 15;
    /// <summary>
    /// Replaced by the viewport's real width at each showing. The value set here counts just when
    /// there is no viewport.
    /// </summary>
    public float DefaultGridWidth = 1124;
    public float cellSizeOnZoom;
    /// <summary>
    /// Whole seconds of the session plus one, which is also the number of labels on the seconds
    /// scale. The grid itself gets one column fewer once SetGrid has run.
    /// </summary>
    public int totalCellCount = 300;
    public float lastVal;
    /// <summary>
    /// A fraction of the grid's height: on a grid 200 high, 0.63 puts the threshold markers at 126.
    /// </summary>
    public float threshold = 0.63f;
    public bool zoomedIn;
    public float originalNodeParentAnchor, originalGridViewportPosition, originalFooterParentPosition;
    public CanvasGroup? cg;
    public Action? ZoomAction;

    RectTransform? gridRect;
    /// <summary>
    /// Keeps the magnifier's click listener from being added again at each showing. A second
    /// listener would toggle the zoom twice per click and so cancel it.
    /// </summary>
    bool zoomBound;

    static EEGGameRecorder? Recorder => EEGGameRecorder.instance;

    protected override void OnEnable() => Initialize();

    protected override void OnDisable()
    {
        if (cg is not null) cg.blocksRaycasts = false;
    }

    /// <summary>Takes the original horizontal positions, as enabling does.</summary>
    public void Initialize()
    {
        // These positions are the base to which later code adds its offsets, so they have to be
        // known before anything is laid out.
        gridRect = grid?.rectTransform;
        cg ??= GetComponent<CanvasGroup>();
        if (NodeParent is not null) originalNodeParentAnchor = NodeParent.anchoredPosition.x;
        if (GridGraphViewPort is not null) originalGridViewportPosition = GridGraphViewPort.anchoredPosition.x;
        if (FooterTextListParent is not null) originalFooterParentPosition = FooterTextListParent.anchoredPosition.x;
        ZoomAction = () => ZoomInOut(MagnifierIcon);
    }

    /// <summary>Nothing to reset: every showing redraws from the recorder.</summary>
    public void ResetGraph() { }

    /// <summary>
    /// Looks at the attention line alone: it needs at least one point. The other lines have no say.
    /// </summary>
    public bool CheckIfValid() => LineGraph.Count > 0 && LineGraph[0].LineGraph is { } line && line.points.Length > 0;

    /// <summary>
    /// Rebuilds everything from the recorder; without one it returns before touching the panel. The
    /// order matters: activating the object runs Initialize through OnEnable, GenerateLines then
    /// sets the cell counts, and the markers and ZoomOutGrid depend on those.
    /// </summary>
    public void ShowBrainScorePanel()
    {
        var recorder = Recorder;
        if (recorder is null) return;
        gameObject.SetActive(true);
        // The recorder's line points come as one pair per segment.
        foreach (var g in LineGraph)
            if (g.LineGraph is not null) g.LineGraph.segmentMode = true;
        GenerateLines(recorder, recorder.GetLineNodes(true), recorder.GetLineNodes(false));

        InterestingNodes = recorder.GetNodePOI();
        NodeParent?.gameObject.SetActive(true);
        GenerateNodes(InterestingNodes);

        float height = gridRect?.rect.height ?? 0;
        // The anchored y is the score times the grid height. At height 200 and threshold 0.63, the
        // threshold markers stand at 126 and the baseline markers, 0.1 lower, at 106.
        foreach (var m in ThresholdMarker) SetY(m, threshold * height);
        foreach (var m in BaselineMarker) SetY(m, (threshold - BrainTrainingActivity.SoftBand) * height);
        if (ThresholdFillArea?.transform is RectTransform band && ThresholdMarker.Length > 0 && BaselineMarker.Length > 0)
        {
            // The band is measured from the first marker of each kind, so the markers must be
            // placed before it. With markers at 126 and 106 it is 20 high and sits at 106.
            float top = Y(ThresholdMarker[0]), bottom = Y(BaselineMarker[0]);
            band.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, MathF.Abs(top - bottom));
            band.anchoredPosition = new Vector2(band.anchoredPosition.x, bottom);
        }

        if (grid is not null)
        {
            // Switching the object off and on makes the grid go through its disable and enable
            // steps again after its cell count has changed.
            grid.gameObject.SetActive(false);
            grid.gameObject.SetActive(true);
        }
        // Each showing starts zoomed out, whatever the zoom was when the panel was hidden.
        // ZoomOutGrid does not touch the magnifier, so its look is reset separately on the next
        // line.
        ZoomOutGrid();
        MagnifierIcon?.OnClick(false);
        if (scroll is not null) scroll.horizontal = false;
        if (cg is not null)
        {
            cg.alpha = 1;
            cg.interactable = true;
            cg.blocksRaycasts = true;
        }
    }

    /// <summary>
    /// Hides the panel and puts back the zoomed-out footer, with the length text on and the seconds
    /// scale off. Lines, markers and zoomedIn stay as they are until the next showing resets them.
    /// </summary>
    public void HideBrainScorePanel()
    {
        if (cg is not null)
        {
            cg.alpha = 0;
            cg.interactable = false;
            cg.blocksRaycasts = false;
        }
        gameObject.SetActive(false);
        FooterTextListParent?.gameObject.SetActive(false);
        DefaultText?.transform.parent?.gameObject.SetActive(true);
    }

    static void SetY(GameObject marker, float y)
    {
        if (marker.transform is RectTransform rt) rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, y);
    }

    static float Y(GameObject marker) => marker.transform is RectTransform rt ? rt.anchoredPosition.y : 0;

    /// <summary>
    /// Fills the lines and derives the sizes that zooming, markers and labels use later. The valid
    /// flags and fill points come from the recorder together, one set for attention and one for
    /// workload.
    /// </summary>
    void GenerateLines(EEGGameRecorder recorder, List<Vector2> attention, List<Vector2> workload)
    {
        var attentionValid = recorder.GetValidValues(true, out var attentionFill);
        var workloadValid = recorder.GetValidValues(false, out var workloadFill);
        for (int i = 0; i < LineGraph.Count && i < 4; i++) LineGraph[i].ClearGraph();
        if (LineGraph.Count > 0) LineGraph[0].UpdateLineGraph(attention.ToArray(), attentionFill.ToArray(), attentionValid.ToArray());
        if (LineGraph.Count > 1) LineGraph[1].UpdateLineGraph(workload.ToArray(), workloadFill.ToArray(), workloadValid.ToArray());
        if (LineGraph.Count > 2) LineGraph[2].UpdateLineGraph(recorder.GetLowSignal(true).ToArray());
        if (LineGraph.Count > 3) LineGraph[3].UpdateLineGraph(recorder.GetLowSignal(false).ToArray());

        float viewWidth = GridGraphViewPort?.rect.width ?? DefaultGridWidth;
        DefaultGridWidth = viewWidth;
        // The list keeps the sample times; the line's own copy has them rounded to whole cells.
        lastVal = workload.Count > 0 ? workload[^1].x : 0;
        // The cast drops the fraction: a last sample at 348.4 gives 349, one at exactly 60 gives
        // 61. An empty workload list gives lastVal 0 and a count of 1.
        totalCellCount = (int)lastVal + 1;
        if (grid is not null) grid.gridSize = new Vector2Int(totalCellCount, Math.Max(1, grid.gridSize.y));
        cellSizeOnZoom = viewWidth / visibleCellsOnZoomIn;

        if (DefaultText is not null)
        {
            DefaultText.text = SessionLengthText(lastVal);
            DefaultText.transform.parent?.gameObject.SetActive(true);
        }
        if (FooterTextListParent is not null)
            FooterTextListParent.anchoredPosition = new Vector2(originalFooterParentPosition + (grid?.GetCellWidth() ?? 0), FooterTextListParent.anchoredPosition.y);
        if (!zoomBound && MagnifierIcon?.GetComponent<Button>() is { } magnifier)
        {
            // The listener reads ZoomAction at click time, so a replaced action takes effect
            // without binding again.
            magnifier.onClick.AddListener(() => ZoomAction?.Invoke());
            zoomBound = true;
        }
        FooterTextListParent?.gameObject.SetActive(false);
    }

    /// <summary>The session's length in seconds with at most one decimal: "348.4", "60".</summary>
    public static string SessionLengthText(float seconds) =>
        Math.Round(seconds, 1, MidpointRounding.AwayFromZero).ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Zero when there is no workload line, so offsets built on it fall away.
    /// </summary>
    float WorkloadLineWidth => LineGraph.Count > 1 && LineGraph[1].LineGraph is { } line ? line.rectTransform.rect.width : 0;

    /// <summary>
    /// Discards the old markers and creates one per point of interest. Positions set here use whole
    /// seconds, 12.5 becoming 13, and are provisional: the ZoomOutGrid call that ends a showing
    /// places the markers again from the finer times.
    /// </summary>
    void GenerateNodes(List<NodePOI> pois)
    {
        foreach (var node in NodesInScene)
        {
            // An engine object that has been destroyed tests as false, so such entries are
            // skipped.
            if (!node) continue;
            node.ResetTransform();
            Destroy(node.gameObject);
        }
        NodesInScene.Clear();
        float cell = grid?.GetCellWidth() ?? 0;
        foreach (var poi in pois) AddNode((float)Math.Round(poi.time, MidpointRounding.AwayFromZero), poi.eventName, cell);
        if (NodeParent is not null) NodeParent.anchoredPosition = new Vector2(originalNodeParentAnchor + WorkloadLineWidth, NodeParent.anchoredPosition.y);
        LayOutCaptions();
    }

    const float CaptionPadding = 28, CaptionRowGap = 8;
    const int MaxCaptionRows = 5;

    /// <summary>
    /// Sizes each caption to its text and spreads the captions along the graph, on as few rows as let none overlap
    /// another or run past the graph's ends, each as near its dot as the others allow.
    /// </summary>
    public void LayOutCaptions()
    {
        // Works in the grid's local coordinates, with 0 to width as the allowed range, which
        // matches the graph when the grid's pivot is at its left edge. It measures the popups
        // where they stand now, so callers place the markers first.
        if (gridRect is null) return;
        float width = gridRect.rect.width;
        var items = new List<(RectTransform popup, Vector3 corner, float left, float bottom, float width, float height)>();
        var corners = new Vector3[4];
        foreach (var node in NodesInScene)
        {
            if (!node || node.PopupCg?.transform is not RectTransform popup || node.CaptionText is not { } text) continue;
            // The popup gets its text's width plus 28, but never more than the graph's width: a
            // text 100 wide gives 128.
            popup.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, Math.Min(text.preferredWidth + CaptionPadding, width));
            popup.GetWorldCorners(corners);
            var local = gridRect.InverseTransformPoint(corners[0]);
            items.Add((popup, corners[0], local.x, local.y, popup.rect.width, popup.rect.height));
        }
        if (items.Count == 0) return;
        // Alternate rows in time order: neighbours that would touch go to different rows.
        var order = Enumerable.Range(0, items.Count).OrderBy(i => items[i].left).ToArray();
        // Tries one row, then more, until each row fits. Captions are dealt out in turn: with five
        // captions and two rows, the first, third and fifth share row 0 and the others row 1. Five
        // rows are taken without a further check.
        int rows = 1;
        while (rows < MaxCaptionRows && !Enumerable.Range(0, rows).All(r =>
                   LabelSpacing.Fits(order.Where((_, k) => k % rows == r).Select(i => items[i].width).ToArray(), 0, width, CaptionRowGap)))
            rows++;
        for (int r = 0; r < rows; r++)
        {
            var row = order.Where((_, k) => k % rows == r).ToArray();
            var centres = LabelSpacing.Spread(row.Select(i => items[i].left + items[i].width / 2).ToArray(), row.Select(i => items[i].width).ToArray(), 0, width, CaptionRowGap);
            for (int j = 0; j < row.Length; j++)
            {
                var it = items[row[j]];
                // Row r is raised by r times the caption's height plus the gap: at height 40, row
                // 2 lies 96 above its starting place.
                var target = gridRect.TransformPoint(new Vector3(centres[j] - it.width / 2, it.bottom + r * (it.height + CaptionRowGap), 0));
                // Moves the popup by the difference between wanted and measured corner, so the
                // result does not depend on the popup's own pivot.
                it.popup.position += target - it.corner;
            }
        }
    }

    /// <summary>
    /// Adds nothing when the template or mask is missing. Since that holds for all markers alike,
    /// NodesInScene is then empty rather than out of step with InterestingNodes.
    /// </summary>
    void AddNode(float time, string caption, float offset)
    {
        if (nodeTemplate is null || NodeMask is null) return;
        var node = Instantiate(nodeTemplate, NodeMask);
        node.transform.localScale = Vector3.one;
        node.transform.localPosition = Vector3.zero;
        node.gameObject.SetActive(true);
        if (node.CaptionText is { } label)
        {
            label.text = ParseCaption(caption);
            if (LanguageFont(label.fontStyle) is { } font) label.font = font;
        }
        // The dot keeps its world position but is no longer a child of the marker object, so
        // moving NodeParent moves it and destroying the marker object alone would not remove it.
        if (node.Node is not null && NodeParent is not null) node.Node.transform.SetParent(NodeParent, true);
        if (node.NodeLocalParent is { } home) home.anchoredPosition = new Vector2(time * offset + WorkloadLineWidth, home.anchoredPosition.y);
        node.UpdateNodePosition();
        NodesInScene.Add(node);
    }

    /// <summary>
    /// Prefers the current language's font, then the fallback for the style. On null the caller
    /// keeps the label's own font.
    /// </summary>
    static Font? LanguageFont(FontStyle style)
    {
        var tm = TextManager.instance;
        if (tm is null) return null;
        return tm.GetLocalizedFont() ?? tm.GetFallBackFont(style);
    }

    void ZoomInNode() => PlaceNodes(cellSizeOnZoom);

    void ZoomOutNode() => PlaceNodes(grid?.GetCellWidth() ?? 0);

    /// <summary>
    /// Drops the line-width offset that GenerateNodes gave NodeParent, because times are now
    /// measured straight from the original anchor. Captions are laid out last, as they follow the
    /// new marker positions.
    /// </summary>
    void PlaceNodes(float cellSize)
    {
        if (NodeParent is not null) NodeParent.anchoredPosition = new Vector2(originalNodeParentAnchor, NodeParent.anchoredPosition.y);
        for (int i = 0; i < NodesInScene.Count && i < InterestingNodes.Count; i++) PlaceNode(NodesInScene[i], InterestingNodes[i].time, cellSize);
        LayOutCaptions();
    }

    static void PlaceNode(InterestingNodeBehaviour node, double time, float cellSize)
    {
        node.transform.localScale = Vector3.one;
        float dot = node.Node?.rectTransform.rect.width ?? 0;
        if (node.NodeLocalParent is { } home)
            home.anchoredPosition = new Vector2((float)Math.Round(time, 2, MidpointRounding.AwayFromZero) * cellSize - dot / 4f, 0);
        node.UpdateNodePosition();
    }

    public void ZoomInOut(ScorePanelTabButton? btn)
    {
        if (zoomedIn) ZoomOutGrid();
        else ZoomInGrid();
        // zoomedIn has already been switched by the call above, so the button shows the new state.
        btn?.OnClick(zoomedIn);
    }

    void SetGrid(float width)
    {
        if (grid is null) return;
        grid.rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        // One column per full second: a count of 61 gives 60 columns, and zoomed in at 80 units
        // each the grid is 4800 wide. The lower bounds keep an empty session from asking for
        // negative columns or no rows.
        grid.gridSize = new Vector2Int(Math.Max(0, totalCellCount - 1), Math.Max(1, grid.gridSize.y));
        if (scroll is not null) scroll.horizontalNormalizedPosition = 0;
    }

    void RescaleLines()
    {
        foreach (var g in LineGraph) g.UpdateLineScale();
    }

    void ZoomInGrid()
    {
        if (GetComponent<Image>() is { } background) background.enabled = true;
        if (scroll is not null) scroll.horizontalNormalizedPosition = 0;
        DefaultText?.transform.parent?.gameObject.SetActive(false);
        SetGrid(cellSizeOnZoom * (totalCellCount - 1));
        if (scroll is not null) scroll.horizontal = true;
        // Comes after SetGrid, so the lines are rescaled with the new width and column count in
        // place.
        RescaleLines();
        if (GridGraphViewPort is not null) GridGraphViewPort.anchoredPosition = new Vector2(originalGridViewportPosition, GridGraphViewPort.anchoredPosition.y);
        if (FooterTextListParent is not null) FooterTextListParent.anchoredPosition = new Vector2(originalFooterParentPosition, FooterTextListParent.anchoredPosition.y);
        PopulateFooterLabel();
        FooterTextListParent?.gameObject.SetActive(true);
        ZoomInNode();
        zoomedIn = true;
    }

    void ZoomOutGrid()
    {
        if (GetComponent<Image>() is { } background) background.enabled = false;
        if (scroll is not null) scroll.horizontalNormalizedPosition = 0;
        DefaultText?.transform.parent?.gameObject.SetActive(true);
        SetGrid(DefaultGridWidth);
        // Zoomed out the whole session is in view, so the content sits at the start.
        if (grid is not null) grid.rectTransform.anchoredPosition = new Vector2(0, grid.rectTransform.anchoredPosition.y);
        if (scroll is not null) scroll.horizontal = false;
        RescaleLines();
        FooterTextListParent?.gameObject.SetActive(false);
        if (GridGraphViewPort is not null) GridGraphViewPort.anchoredPosition = new Vector2(originalGridViewportPosition, GridGraphViewPort.anchoredPosition.y);
        // Asks the grid for its cell width, so it has to follow SetGrid.
        ZoomOutNode();
        zoomedIn = false;
    }

    /// <summary>
    /// Rebuilds the seconds scale from 0 to totalCellCount − 1, with the unit on the first label:
    /// "0s", "1", "2". The old labels go first, as the count may differ between sessions.
    /// </summary>
    void PopulateFooterLabel()
    {
        foreach (var label in FooterTextList)
            if (label) Destroy(label.gameObject);
        FooterTextList.Clear();
        if (NumberText is null || FooterText is null) return;
        for (int i = 0; i < totalCellCount; i++)
        {
            var label = Instantiate(NumberText, FooterText.transform);
            label.gameObject.SetActive(true);
            label.text = string.Format(CultureInfo.InvariantCulture, i == 0 ? "{0}s" : "{0}", i);
            float x = cellSizeOnZoom * i + 0.5f;
            // Shifts a label back by half its text width to centre it on its grid line. With 80
            // units per second and a label 20 wide, second 2 lands at 160.5 − 10 = 150.5. The
            // first label keeps its place at the start.
            if (i > 0) x -= label.preferredWidth / 2f;
            label.rectTransform.anchoredPosition = new Vector2(x, label.rectTransform.anchoredPosition.y);
            FooterTextList.Add(label);
        }
        if (FooterText.transform is RectTransform scale) scale.anchoredPosition = new Vector2(0, scale.anchoredPosition.y);
    }

    // ---- POI captions ---------------------------------------------------------------------------------------

    /// <summary>
    /// The marker text of a POI caption: a plain text key, or keys (joined by "&amp;"), ":" and a template whose "#"
    /// (one key) or "#0", "#1", ... (several) take the keys' texts, optionally ":" and a value for every "@".
    /// </summary>
    public static string ParseCaption(string caption)
    {
        caption ??= "";
        // Without both a colon and a "#" the whole caption is one text key. A null caption is
        // treated as empty.
        if (!caption.Contains(':', StringComparison.Ordinal) || !caption.Contains('#', StringComparison.Ordinal)) return Localized(caption);
        // Example: "a&b:#0 / #1 = @:7" splits into the keys a and b, the template "#0 / #1 = @"
        // and the value 7, giving the two texts joined by " / " and then " = 7". Pieces after a
        // third colon are ignored.
        var parts = caption.Split(':');
        var keys = parts[0].Split('&');
        string text = parts[1];
        // With a single key each "#" is replaced by itself, so a template written "#0" would keep
        // the 0 after the text.
        if (keys.Length == 1) text = text.Replace("#", Localized(keys[0].Trim()), StringComparison.Ordinal);
        else
        {
            // From the last key down, so that "#1" does not eat the start of "#10".
            for (int i = keys.Length - 1; i >= 0; i--)
                text = text.Replace("#" + i.ToString(CultureInfo.InvariantCulture), Localized(keys[i].Trim()), StringComparison.Ordinal);
        }
        if (parts.Length > 2 && text.Contains('@', StringComparison.Ordinal)) text = text.Replace("@", parts[2], StringComparison.Ordinal);
        return text;
    }

    static string Localized(string key) => ShellUI.Localize(key);
}

/// <summary>A two-state button of the graph panel: one set of objects while selected, the other while not.</summary>
public class BrainGraphToggle : MonoBehaviour
{
    public bool startTrue = true;
    public GameObject? SelectedSet, UnselectedSet;
    public EngineEvent OnSelected = new(), OnDeselect = new();
    public AudioClip? toggleSfx;

    protected override void Start()
    {
        SelectedSet?.SetActive(startTrue);
        // Reads the state back from SelectedSet, or uses startTrue when there is none. Neither
        // event is raised at the start, so listeners hear of clicks alone.
        UnselectedSet?.SetActive(!(SelectedSet?.activeSelf ?? startTrue));
    }

    public void OnClick()
    {
        // The state is not stored in a field: whether SelectedSet is active is the state, so
        // switching that object elsewhere also changes what the next click does. Without a
        // SelectedSet each click counts as selecting.
        bool selected = !(SelectedSet?.activeSelf ?? false);
        SelectedSet?.SetActive(selected);
        UnselectedSet?.SetActive(!selected);
        if (selected) OnSelected.Invoke();
        else OnDeselect.Invoke();
        if (toggleSfx is not null) AudioManager.instance?.PlayAudioClip(toggleSfx);
    }
}

/// <summary>A tab header with a selected and an unselected look.</summary>
public class ScorePanelTabButton : MonoBehaviour
{
    public GameObject? SelectedGroup, UnselectedGroup;

    /// <summary>
    /// Sets the look and keeps no state; the caller decides what is selected.
    /// </summary>
    public void OnClick(bool selected)
    {
        SelectedGroup?.SetActive(selected);
        UnselectedGroup?.SetActive(!selected);
    }
}
