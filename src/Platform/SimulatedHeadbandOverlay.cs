using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Platform;

/// <summary>
/// Steers the simulated headband from the keyboard: while <see cref="FocusKey"/> is held its attention rises,
/// and falls back to rest when the key is let go; while <see cref="RelaxKey"/> is held it sinks below rest.
/// While a simulated headband is connected a small panel in the bottom-right corner names the keys and shows the attention of the latest frame. It keeps clear of the buttons of
/// the screens under it: it narrows to the room beside a button at the bottom edge, or where there is too little
/// room, it rises above the button.
/// </summary>
public sealed class SimulatedHeadbandOverlay : MonoBehaviour
{
    /// <summary>A key that no activity uses.</summary>
    public const KeyCode FocusKey = KeyCode.F9;

    /// <summary>Another key no activity uses.</summary>
    public const KeyCode RelaxKey = KeyCode.F7;

    /// <summary>Loosens the left electrode or puts it back, for trying the signal-quality check.</summary>
    public const KeyCode LooseElectrodeKey = KeyCode.F10;

    /// <summary>The words of the line by key, in English; the program shows its own through <see cref="localizedText"/>.</summary>
    public static readonly IReadOnlyDictionary<string, string> EnglishTexts = new Dictionary<string, string>
    {
        ["SimHeadband_Status"] = "Simulated headband {0} · Attention {1}",
        ["SimHeadband_Focusing"] = "focusing",
        ["SimHeadband_HoldToFocus"] = "Hold {0} to focus",
        ["SimHeadband_Relaxing"] = "relaxing",
        ["SimHeadband_HoldToRelax"] = "Hold {0} to relax",
        ["SimHeadband_Loosen"] = "{0} loosens an electrode",
        ["SimHeadband_Fix"] = "{0} fixes the loose electrode",
    };

    /// <summary>
    /// The program's text of a key in its language, or null when it has none. The program's text tables live
    /// above this library, so the program hands its lookup in.
    /// </summary>
    public Func<string, string?>? localizedText;

    Canvas? canvas;
    GameObject? panel;
    Text? label, keys;
    Image? meter;
    int shownGeneration = -1;
    bool shownHeld, shownRelaxed, shownLoose;
    double shownAttention = double.NaN;

    public static SimulatedHeadbandOverlay AddTo(GameObject parent)
    {
        var go = new GameObject("SimulatedHeadbandOverlay");
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<SimulatedHeadbandOverlay>();
    }

    const float PanelWidth = 980, MeterWidth = 110;
    // The panel's place at the bottom right, in canvas units; beside a button it narrows down to MinWidth at most.
    const float Margin = 8, Bottom = 3, Height = 48, MinWidth = 700, ButtonGap = 8;
    // The lines' text size, in canvas units: 19 is about 13 px on a 1280x720 window, 17 still 11 px. The panel stays low
    // enough to pass under the buttons that stand a little above the bottom edge.
    public const int TextSize = 19, LeastTextSize = 17;

    protected override void Awake()
    {
        var canvasGo = UIFactory.Canvas("SimulatedHeadbandCanvas", 900, transform);
        canvasGo.GetComponent<GraphicRaycaster>()!.enabled = false;
        canvas = canvasGo.GetComponent<Canvas>();
        var bg = UIFactory.Panel("SimulatedHeadbandPanel", canvasGo.transform, new Color(0.08f, 0.1f, 0.14f, 0.82f), stretch: false);
        bg.raycastTarget = false;
        var rt = (RectTransform)bg.transform;
        // A slim panel at the bottom right edge.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 0);
        bg.gameObject.Place(new Vector2(-Margin, Bottom), new Vector2(PanelWidth, Height));
        panel = bg.gameObject;

        // Two lines, the state over the key hints, so that both read at a glance on a small window.
        label = Line("SimulatedHeadbandText", 0.5f, 1f, MeterWidth + 24);
        keys = Line("SimulatedHeadbandKeys", 0f, 0.5f, 12);

        var track = UIFactory.Panel("SimulatedHeadbandMeterTrack", panel.transform, new Color(1, 1, 1, 0.15f), stretch: false);
        track.raycastTarget = false;
        var trt = (RectTransform)track.transform;
        // Beside the state, in the upper line.
        trt.anchorMin = trt.anchorMax = trt.pivot = new Vector2(1, 0.75f);
        track.gameObject.Place(new Vector2(-12, 0), new Vector2(MeterWidth, 10));
        meter = UIFactory.Panel("SimulatedHeadbandMeter", track.transform, new Color(0.3f, 0.85f, 0.55f, 1), stretch: false);
        meter.raycastTarget = false;
        var mrt = (RectTransform)meter.transform;
        mrt.anchorMin = mrt.anchorMax = mrt.pivot = new Vector2(0, 0);
        meter.gameObject.Place(Vector2.zero, new Vector2(0, 10));
        panel.SetActive(false);
    }

    protected override void Update()
    {
        bool held = Input.GetKey(FocusKey), relaxed = !held && Input.GetKey(RelaxKey);
        SimulatedHeadband.FocusHeld = held;
        SimulatedHeadband.RelaxHeld = relaxed;
        var sim = SimulatedHeadband.Existing;
        if (sim is not null && Input.GetKeyDown(LooseElectrodeKey)) sim.LooseElectrode = !sim.LooseElectrode;
        var device = sim?.ConnectedDevice;
        if (panel is null || label is null || keys is null || meter is null) return;
        panel.SetActive(device is not null);
        if (device is null) return;
        double a = sim!.LastAttention;
        // The line changes once a second at most: it is built again only when one of its parts has changed.
        bool loose = sim.LooseElectrode;
        if (device.Generation == shownGeneration && held == shownHeld && relaxed == shownRelaxed && loose == shownLoose && a.Equals(shownAttention)) return;
        (shownGeneration, shownHeld, shownRelaxed, shownLoose, shownAttention) = (device.Generation, held, relaxed, loose, a);
        string value = a < 0 ? "--" : a.ToString("0.00", CultureInfo.InvariantCulture);
        // The attention comes before the key hints, so that the longer line while focusing never pushes it out.
        label.text = Words("SimHeadband_Status", device.Generation.ToString(CultureInfo.InvariantCulture), value)
            + (held ? " · " + Words("SimHeadband_Focusing") : relaxed ? " · " + Words("SimHeadband_Relaxing") : "");
        keys.text = Words("SimHeadband_HoldToFocus", FocusKey.ToString()) + " · " + Words("SimHeadband_HoldToRelax", RelaxKey.ToString())
            + " · " + Words(loose ? "SimHeadband_Fix" : "SimHeadband_Loosen", LooseElectrodeKey.ToString());
        ((RectTransform)meter.transform).sizeDelta = new Vector2(MeterWidth * (float)Math.Max(0, a), 10);
    }

    // After the screens' own updates, which show and hide their buttons.
    protected override void LateUpdate()
    {
        if (panel is { activeSelf: true }) KeepClearOfButtons((RectTransform)panel.transform);
    }

    void KeepClearOfButtons(RectTransform line)
    {
        float scale = canvas?.scaleFactor ?? 1f;
        // The line's home on screen, in pixels from the bottom left as the screens' rectangles are.
        float right = Screen.width - Margin * scale;
        var home = new Rect(right - PanelWidth * scale, Bottom * scale, PanelWidth * scale, Height * scale);
        float buttonsRight = float.NegativeInfinity, buttonsTop = float.NegativeInfinity;
        // What the window drew the frame before, rather than a walk of every canvas of our own: a button that has
        // just come moves the line a frame later. A host that draws nothing has the walk.
        var items = UIRenderer.DrawnLastFrame ?? UITraversal.Collect();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Only what a click can land on: a button is where its raycast targets are, not its label or a chart's line.
            if (ReferenceEquals(item.canvas, canvas) || item.alpha <= 0.01f || !item.blocksRaycasts || !item.interactable || !item.graphic.raycastTarget) continue;
            // Where it lies first: most graphics are nowhere near the line, and the search for a button is a walk up.
            var r = UITraversal.ScreenRectOf(item.graphic.rectTransform);
            if (r.xMin >= home.xMax || r.xMax <= home.xMin || r.yMin >= home.yMax || r.yMax <= home.yMin) continue;
            // A surface under the whole line (a tap-anywhere area, a scroll view) has no edge to keep clear of.
            if (r.xMin <= home.xMin && r.xMax >= home.xMax && r.yMin <= home.yMin && r.yMax >= home.yMax) continue;
            // Gone since it was drawn.
            if (!item.graphic.isActiveAndEnabled) continue;
            if (item.graphic.GetComponentInParent<Selectable>() is not { isActiveAndEnabled: true } button || !button.IsInteractable()) continue;
            // Nor has a button that a screen drawn over it hides (the list under an opened details page).
            if (CoveredAbove(items, i, button, Intersection(r, home))) continue;
            buttonsRight = Math.Max(buttonsRight, r.xMax);
            buttonsTop = Math.Max(buttonsTop, r.yMax);
        }
        float width = PanelWidth, y = Bottom;
        if (!float.IsNegativeInfinity(buttonsRight))
        {
            float room = (right - buttonsRight) / scale - ButtonGap;
            if (room >= LeastWidth()) width = room;
            else y = buttonsTop / scale + ButtonGap;
        }
        var size = new Vector2(width, Height);
        var at = new Vector2(-Margin, y);
        if (line.sizeDelta != size) line.sizeDelta = size;
        if (line.anchoredPosition != at) line.anchoredPosition = at;
    }

    /// <summary>
    /// The narrowest the panel may get beside a button: its lines at their least size, never under
    /// <see cref="MinWidth"/>; a language with longer hints rises above the button sooner.
    /// </summary>
    float LeastWidth()
    {
        static float Need(Text? line, float beside) =>
            line is null ? 0 : line.preferredWidth * LeastTextSize / Math.Max(1, line.shownFontSize) + 12 + beside;
        return Math.Max(MinWidth, Math.Max(Need(label, MeterWidth + 24), Need(keys, 12)));
    }

    /// <summary>Whether a graphic drawn after item <paramref name="index"/> and taking the pointer, not part of its button, covers the whole of <paramref name="part"/>.</summary>
    bool CoveredAbove(IReadOnlyList<DrawItem> items, int index, Selectable button, Rect part)
    {
        for (int j = index + 1; j < items.Count; j++)
        {
            var above = items[j];
            if (ReferenceEquals(above.canvas, canvas) || !above.graphic.raycastTarget || !above.blocksRaycasts) continue;
            if (above.canvas.rootCanvas.GetComponent<GraphicRaycaster>() is not { enabled: true }) continue;
            var a = UITraversal.ScreenRectOf(above.graphic.rectTransform);
            if (above.clip is { } clip) a = Intersection(a, clip);
            if (a.xMin > part.xMin || a.xMax < part.xMax || a.yMin > part.yMin || a.yMax < part.yMax) continue;
            if (!above.graphic.isActiveAndEnabled || ReferenceEquals(above.graphic.GetComponentInParent<Selectable>(), button)) continue;
            return true;
        }
        return false;
    }

    static Rect Intersection(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>One line of the panel between heights <paramref name="from"/> and <paramref name="to"/> of it, <paramref name="rightGap"/> units short of its right edge.</summary>
    Text Line(string name, float from, float to, float rightGap)
    {
        var line = UIFactory.Label(name, panel!.transform, "", TextSize, Color.white, TextAnchor.MiddleLeft);
        line.raycastTarget = false;
        // Thin strokes of a regular face break up at this size on a small window.
        line.fontStyle = FontStyle.Bold;
        // One line each: a wrapped second line would fall outside its half of the panel.
        line.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Longer languages shrink the line rather than run past the meter or the edge.
        line.resizeTextForBestFit = true;
        line.resizeTextMinSize = LeastTextSize;
        line.resizeTextMaxSize = TextSize;
        var rt = line.rectTransform;
        rt.anchorMin = new Vector2(0, from);
        rt.anchorMax = new Vector2(1, to);
        rt.offsetMin = new Vector2(12, 0);
        rt.offsetMax = new Vector2(-rightGap, 0);
        return line;
    }

    string Words(string key, string first = "", string second = "")
    {
        var text = localizedText?.Invoke(key) is { Length: > 0 } own ? own : EnglishTexts[key];
        return text.Replace("{0}", first, StringComparison.Ordinal).Replace("{1}", second, StringComparison.Ordinal);
    }
}
