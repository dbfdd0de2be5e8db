/*
 * Drives a headless host with pointer input and checks what reaches the UI: clicks, enter and
 * exit, drag and drop, and also which texts count as visible. Each test creates its host first,
 * then a canvas and its objects, and sends input through the host's helpers or by setting Input
 * and stepping. Results are read from a list of clicks or from the log in PointerProbe. That log
 * is static and shared by all probes, so it must be emptied before each test case.
 */
using Engine.Hosts;
using Engine.UI;

namespace Engine.Tests;

public class UIInputTests
{
    /// <summary>Writes every pointer event it gets as "object:Event".</summary>
    sealed class PointerProbe : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        /// <summary>
        /// One list for all probes keeps the order between objects, such as Target:Drop before
        /// Handle:EndDrag.
        /// </summary>
        public static readonly List<string> Events = new();
        void Note(string what) => Events.Add(name + ":" + what);
        public void OnPointerEnter(PointerEventData e) => Note("Enter");
        public void OnPointerExit(PointerEventData e) => Note("Exit");
        public void OnBeginDrag(PointerEventData e) => Note("BeginDrag");
        public void OnDrag(PointerEventData e) => Note("Drag");
        public void OnEndDrag(PointerEventData e) => Note("EndDrag");
        public void OnDrop(PointerEventData e) => Note("Drop");
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every one and no
    /// entries carry over.
    /// </summary>
    public UIInputTests() => PointerProbe.Events.Clear();

    /// <summary>The drag and drop events, repeats of one event in a row collapsed.</summary>
    static List<string> DragEvents()
    {
        // Enter and Exit go first, because one of them between two Drag entries would split the
        // run and leave Drag in the result twice.
        var drag = PointerProbe.Events.Where(e => !e.EndsWith("Enter", StringComparison.Ordinal) && !e.EndsWith("Exit", StringComparison.Ordinal)).ToList();
        // Compares with the previous filtered entry, so only neighbours collapse; the same event
        // after a different one is kept.
        return drag.Where((e, i) => i == 0 || drag[i - 1] != e).ToList();
    }

    static (Button button, List<int> clicks) ClickableButton(Transform parent, string name = "Button")
    {
        var button = Ui.Button(name, parent, new Vector2(200, 80));
        var clicks = new List<int>();
        // Adds one entry per invocation, so the length of the list is the number of clicks.
        button.onClick.AddListener(() => clicks.Add(Time.frameCount));
        return (button, clicks);
    }

    [Fact]
    public void Clicking_a_button_invokes_its_listeners_once()
    {
        // Click finds the button by name, so the test needs no coordinates that depend on this
        // screen size.
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var canvas = Ui.Canvas();
        var (_, clicks) = ClickableButton(canvas.transform);

        host.Click("Button");

        Assert.Single(clicks);
    }

    /// <summary>
    /// The rows differ in where the click stops. In the first two the pointer does not find the
    /// button, so clicking it by name throws InvalidOperationException. In the other three the
    /// button is still hit but does not react, so no such exception comes.
    /// </summary>
    [Theory]
    [InlineData("group blocks no raycasts", true)]
    [InlineData("no raycaster on the canvas", true)]
    [InlineData("group not interactable", false)]
    [InlineData("button not interactable", false)]
    [InlineData("button disabled", false)]
    public void A_button_switched_off_from_above_or_by_itself_is_not_clicked(string setup, bool pointerPassesThrough)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Node("Panel", canvas.transform, new Vector2(600, 400));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var (button, clicks) = ClickableButton(panel);
        // Each setup string needs its case here; an unmatched one would leave the button working
        // and fail the check for no clicks.
        switch (setup)
        {
            case "group blocks no raycasts": group.blocksRaycasts = false; break;
            case "no raycaster on the canvas": EngineObject.DestroyImmediate(canvas.GetComponent<GraphicRaycaster>()); break;
            case "group not interactable": group.interactable = false; break;
            case "button not interactable": button.interactable = false; break;
            case "button disabled": button.enabled = false; break;
        }
        host.Step();

        // Keeping the exception as a value lets both kinds of row run the same lines.
        var click = Record.Exception(() => host.Click("Button"));
        // The click by name may have been refused, so the pointer is also pressed at the button's
        // centre, whatever lies there.
        host.ClickAt(HeadlessHost.ScreenCentreOf(button.gameObject));

        Assert.Equal(pointerPassesThrough, click is InvalidOperationException);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData("image above", false)]
    [InlineData("image above that takes no pointer", true)]
    [InlineData("text above", true)]
    [InlineData("image below", true)]
    public void Only_what_is_drawn_on_top_and_takes_the_pointer_covers_a_button(string cover, bool clicked)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        // Siblings made later are drawn on top, so this cover must be made before the button and
        // the others after it.
        if (cover == "image below") Ui.Image("Cover", canvas.transform, new Vector2(400, 400));
        var (button, clicks) = ClickableButton(canvas.transform);
        // The prefix matches two rows, and only the exact name "image above" leaves the image as a
        // raycast target.
        if (cover.StartsWith("image above", StringComparison.Ordinal))
            Ui.Image("Cover", canvas.transform, new Vector2(400, 400)).raycastTarget = cover == "image above";
        if (cover == "text above") Ui.Text("Cover", canvas.transform, "over the button");

        if (clicked) host.Click("Button");
        else
        {
            var e = Assert.Throws<InvalidOperationException>(() => host.Click("Button"));
            // The refusal names the object in the way; the raw click after it shows that the
            // pointer itself is stopped too.
            Assert.Contains("'Cover'", e.Message);
            host.ClickAt(HeadlessHost.ScreenCentreOf(button.gameObject));
        }

        Assert.Equal(clicked ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void Pressing_on_a_button_and_releasing_elsewhere_is_no_click()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var (button, clicks) = ClickableButton(canvas.transform);
        var centre = HeadlessHost.ScreenCentreOf(button.gameObject);

        Input.SetMousePosition(centre);
        Input.SetMouseButton(0, true);
        // The press needs a frame of its own, so that the button is held before the pointer moves
        // away.
        host.Step();
        // The button is 200 wide and ends 100 from its centre, so 500 is well outside.
        Input.SetMousePosition(centre + new Vector2(500, 0));
        Input.SetMouseButton(0, false);
        host.Step();

        Assert.Empty(clicks);
    }

    [Fact]
    public void The_pointer_enters_and_leaves_an_object_and_its_parents_once()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Image("Panel", canvas.transform, new Vector2(400, 400));
        panel.gameObject.AddComponent<PointerProbe>();
        var inner = Ui.Image("Inner", panel.transform, new Vector2(100, 100));
        inner.gameObject.AddComponent<PointerProbe>();

        // The screen centre lies over both images; the child is told first, then its parent.
        host.MovePointer(new Vector2(960, 540));
        Assert.Equal(new[] { "Inner:Enter", "Panel:Enter" }, PointerProbe.Events);
        // 150 is past the inner half width of 50 but within the panel's 200, so only Inner is left
        // and Panel is not entered again.
        host.MovePointer(new Vector2(960 + 150, 540));
        Assert.Equal(new[] { "Inner:Enter", "Panel:Enter", "Inner:Exit" }, PointerProbe.Events);
        host.MovePointer(new Vector2(100, 100));
        Assert.Equal(new[] { "Inner:Enter", "Panel:Enter", "Inner:Exit", "Panel:Exit" }, PointerProbe.Events);
    }

    /// <summary>
    /// The threshold itself counts: 10 pixels begin a drag, 9 do not.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void A_drag_begins_only_past_the_threshold(float distance, bool drags)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Ui.Image("Handle", canvas.transform, new Vector2(200, 200)).gameObject.AddComponent<PointerProbe>();
        var from = new Vector2(960, 540);

        // With a single frame the whole distance comes in one move.
        host.Drag(from, from + new Vector2(0, distance), frames: 1);

        // The release is still over the handle, so it receives its own drop, and Drop comes before
        // EndDrag.
        Assert.Equal(drags ? new[] { "Handle:BeginDrag", "Handle:Drag", "Handle:Drop", "Handle:EndDrag" } : Array.Empty<string>(), DragEvents());
    }

    [Fact]
    public void A_drag_sends_begin_drag_end_and_drops_on_what_is_under_the_release()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var handle = Ui.Image("Handle", canvas.transform, new Vector2(100, 100), new Vector2(-400, 0));
        handle.gameObject.AddComponent<PointerProbe>();
        Ui.Image("Target", canvas.transform, new Vector2(200, 200), new Vector2(400, 0)).gameObject.AddComponent<PointerProbe>();

        // From the handle's centre to the target's: 960 - 400 = 560 and 960 + 400 = 1360.
        host.Drag(new Vector2(560, 540), new Vector2(1360, 540), frames: 8);

        Assert.Equal(new[] { "Handle:BeginDrag", "Handle:Drag", "Target:Drop", "Handle:EndDrag" }, DragEvents());
        // Counted in the raw log, since DragEvents collapses repeats: one Drag for each of the 8
        // frames.
        Assert.Equal(8, PointerProbe.Events.Count(e => e == "Handle:Drag"));
    }

    /// <summary>
    /// 0 and 6 stay under the drag threshold of 10 and remain clicks; 60 passes it, and the drag
    /// goes to the area behind the button.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(6f, true)]
    [InlineData(60f, false)]
    public void A_drag_that_starts_on_a_button_inside_a_dragged_area_cancels_the_click(float distance, bool clicked)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var area = Ui.Image("Area", canvas.transform, new Vector2(800, 800));
        area.gameObject.AddComponent<PointerProbe>();
        var (button, clicks) = ClickableButton(area.transform);
        var centre = HeadlessHost.ScreenCentreOf(button.gameObject);

        // Out and back, so the release lands on the button again.
        Input.SetMousePosition(centre);
        Input.SetMouseButton(0, true);
        host.Step();
        Input.SetMousePosition(centre + new Vector2(0, distance));
        host.Step();
        Input.SetMousePosition(centre);
        host.Step();
        Input.SetMouseButton(0, false);
        host.Step();

        Assert.Equal(clicked ? 1 : 0, clicks.Count);
        // Tied to the click: the area sees a drag end exactly when the button loses its click.
        Assert.Equal(!clicked, PointerProbe.Events.Contains("Area:EndDrag"));
    }

    [Fact]
    public void Visible_texts_leave_out_inactive_faded_and_empty_labels()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Ui.Text("Shown", canvas.transform, "Shown");
        Ui.Text("Inactive", canvas.transform, "Inactive").gameObject.SetActive(false);
        var hiddenParent = Ui.Node("HiddenParent", canvas.transform, new Vector2(10, 10));
        Ui.Text("UnderInactive", hiddenParent, "Under inactive");
        // The label under this parent is active itself, so it is left out only because of its
        // parent.
        hiddenParent.gameObject.SetActive(false);
        var faded = Ui.Node("Faded", canvas.transform, new Vector2(10, 10));
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0;
        Ui.Text("FadedText", faded, "Faded");
        var half = Ui.Node("Half", canvas.transform, new Vector2(10, 10));
        half.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Ui.Text("HalfText", half, "Half");
        // Here the label's own colour is clear, while FadedText is hidden by a group above it.
        Ui.Text("Clear", canvas.transform, "Clear colour").color = new Color(1, 1, 1, 0);
        Ui.Text("Off", canvas.transform, "Switched off").enabled = false;
        Ui.Text("Empty", canvas.transform, "");

        // Half transparent still counts as visible, and the texts come in the order they were
        // made.
        Assert.Equal(new[] { "Shown", "Half" }, host.VisibleTexts());
    }
}
