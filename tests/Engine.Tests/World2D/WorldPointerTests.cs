/*
 * Checks how pointer input reaches world objects: clicks, drags, drops, overlap, and UI lying on
 * top. Target builds an object with a sprite for its sorting, a BoxShape for its hit area and an
 * Events component that writes what it receives to one static log. Tests drive the pointer through
 * the WorldKit host, using Screen to turn world points into pixels, and then compare the log, or
 * they ask WorldHitShapes directly. The constructor empties the log before each case, because
 * xUnit makes a new instance of the class for each one.
 */
using Engine.UI;

namespace Engine.Tests.World2D;

public class WorldPointerTests
{
    /// <summary>Writes every pointer event as "object:Event", and what the drop saw as "object:Drop(from dragged/pressed)".</summary>
    sealed class Events : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        /// <summary>
        /// Static, so that events of different objects land in one list and their order across
        /// objects can be compared.
        /// </summary>
        public static readonly List<string> Log = new();
        /// <summary>
        /// Holds the delta of the latest OnDrag from whichever object got it. The constructor does
        /// not reset it, so it means something only after a drag in the same test.
        /// </summary>
        public static Vector2 lastDelta;
        void Note(string what) => Log.Add(name + ":" + what);
        public void OnPointerDown(PointerEventData e) => Note("Down");
        public void OnPointerUp(PointerEventData e) => Note("Up");
        public void OnPointerClick(PointerEventData e) => Note("Click");
        public void OnPointerEnter(PointerEventData e) => Note("Enter");
        public void OnPointerExit(PointerEventData e) => Note("Exit");
        public void OnBeginDrag(PointerEventData e) => Note("BeginDrag");
        public void OnDrag(PointerEventData e) { lastDelta = e.delta; Note("Drag"); }
        public void OnEndDrag(PointerEventData e) => Note("EndDrag");
        /// <summary>
        /// A missing dragged or pressed object leaves its part of the text blank instead of
        /// throwing.
        /// </summary>
        public void OnDrop(PointerEventData e) => Note("Drop(" + e.pointerDrag?.name + "/" + e.pointerPressRaycast.gameObject?.name + ")");
    }

    public WorldPointerTests() => Events.Log.Clear();

    static BoxShape Target(string name, Vector3 position, string layer = "Default", int order = 0)
    {
        var r = WorldKit.SpriteAt(name, position);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        r.gameObject.AddComponent<Events>();
        // Adding the shape enables it, which registers it for hits. Its default size of 1 x 1
        // matches the 100 pixel sprite at 100 pixels a unit.
        return r.gameObject.AddComponent<BoxShape>();
    }

    /// <summary>The screen point of a world point under the fixture's camera.</summary>
    static Vector2 Screen(float x, float y) => new(960 + x * 108, 540 + y * 108);

    [Fact]
    public void A_drag_from_one_world_object_to_another_drops_on_it_before_the_drag_ends()
    {
        using var w = new WorldKit();
        Target("Candy", new Vector3(-2, 0, 0));
        Target("Bear", new Vector3(2, 0, 0));

        // The pointer goes from pixel 744 to 1176, which is 432 pixels in 8 frames.
        w.host.Drag(Screen(-2, 0), Screen(2, 0), frames: 8);

        // Plain drag events repeat with the frames and are left out. The colon in the suffix
        // matters: "Candy:BeginDrag" and "Candy:EndDrag" do not end in ":Drag" and stay.
        var events = Events.Log.Where(e => !e.EndsWith(":Drag", StringComparison.Ordinal)).ToList();
        // There is no Click, as the release happens over another object than the press. The drop
        // must come before EndDrag, so that the target can act while the drag is still going on.
        Assert.Equal(new[]
        {
            "Candy:Enter", "Candy:Down", "Candy:BeginDrag", "Candy:Exit", "Bear:Enter",
            "Candy:Up", "Bear:Drop(Candy/Candy)", "Candy:EndDrag",
        }, events);
        Assert.Contains("Candy:Drag", Events.Log);
        // 432 pixels over 8 frames is a step of 54.
        Approx.Equal(new Vector2(4 * 108 / 8f, 0), Events.lastDelta, 0.01f);
    }

    /// <summary>Follows the pointer while dragged, on the layer the pointer passes through, as a dragged candy does.</summary>
    sealed class FollowPointer : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Leaving the hit layers at the start of the drag keeps the object, which stays under the
        /// pointer, from being hit in place of the drop target.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => gameObject.layer = LayerMask.NameToLayer("Ignore Raycast");
        /// <summary>
        /// The 10 is the distance from the camera at z -10 to the plane z 0, so the object stays on
        /// that plane.
        /// </summary>
        public void OnDrag(PointerEventData e) => transform.position = Camera.main!.ScreenToWorldPoint(new Vector3(e.position.x, e.position.y, 10));
        public void OnEndDrag(PointerEventData e) => gameObject.layer = 0;
    }

    [Fact]
    public void A_dragged_object_on_the_ignore_raycast_layer_lets_the_drop_reach_what_is_under_it()
    {
        using var w = new WorldKit();
        // Order 5 puts Candy in front of Bear, so at the release only its changed layer lets the
        // pointer through to Bear.
        var candy = Target("Candy", new Vector3(-2, 0, 0), order: 5);
        candy.gameObject.AddComponent<FollowPointer>();
        Target("Bear", new Vector3(2, 0, 0));
        w.host.Drag(Screen(-2, 0), Screen(2, 0), frames: 8);
        Assert.Contains("Bear:Drop(Candy/Candy)", Events.Log);
        Approx.Equal(new Vector3(2, 0, 0), candy.transform.position);
        Assert.Equal(0, candy.gameObject.layer);
    }

    [Fact]
    public void A_press_and_release_on_a_world_object_clicks_it_and_the_hit_carries_the_world_point()
    {
        using var w = new WorldKit();
        Target("Mole", new Vector3(1, 1, 0));
        // The point is 0.25 off the Mole's centre on both axes, inside its half size of 0.5. The
        // check on worldPosition thus tells the point hit from the object's position.
        w.host.ClickAt(Screen(1.25f, 0.75f));
        var hit = WorldHitShapes.Raycast(Screen(1.25f, 0.75f));
        Assert.Equal(new[] { "Mole:Enter", "Mole:Down", "Mole:Up", "Mole:Click" }, Events.Log);
        Approx.Equal(new Vector3(1.25f, 0.75f, 0), hit.worldPosition);
        // The pointer rests on the Mole, yet this is false: a world object does not count here as
        // UI does.
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void UI_over_a_world_object_takes_the_pointer_first()
    {
        using var w = new WorldKit();
        Target("Mole", Vector3.zero);
        var canvas = Ui.Canvas();
        var panel = Ui.Image("Panel", canvas.transform, new Vector2(300, 300));
        w.host.Step();

        w.host.ClickAt(new Vector2(960, 540));
        Assert.Empty(Events.Log);
        // Clicking by name throws when something else would take the click, so a covered object
        // cannot pass as clicked.
        Assert.Throws<InvalidOperationException>(() => w.host.ClickWorldObject("Mole"));

        // The panel stays in place but no longer takes the pointer, so the same call now reaches
        // the Mole.
        panel.raycastTarget = false;
        w.host.ClickWorldObject("Mole");
        Assert.Contains("Mole:Click", Events.Log);
    }

    /// <summary>
    /// The winner is the one drawn last. A full tie goes to the later object, a layer outranks an
    /// order (Front 0 over Default 9), and z -1 beats z 2 because it is nearer to the camera at z
    /// -10.
    /// </summary>
    public static TheoryData<string, string> OverlapCases => new()
    {
        // name=sortingLayer:order:z of overlapping objects (created in order) -> the one hit
        { "a=Default:0:0 b=Default:0:0", "b" },
        { "a=Default:5:0 b=Default:1:0", "a" },
        { "a=Front:0:0 b=Default:9:0", "a" },
        { "a=Default:0:-1 b=Default:0:2", "a" },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Of_overlapping_objects_the_front_one_by_sorting_then_depth_is_hit(string layout, string expected)
    {
        using var w = new WorldKit();
        SortingLayer.SetLayers("Default", "Front");
        foreach (var entry in layout.Split(' '))
        {
            var (name, spec) = (entry.Split('=')[0], entry.Split('=')[1].Split(':'));
            Target(name, new Vector3(0, 0, float.Parse(spec[2], System.Globalization.CultureInfo.InvariantCulture)), spec[0], int.Parse(spec[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, WorldHitShapes.Raycast(Screen(0, 0)).gameObject?.name);
        // HitsAt takes a world point, not a screen point. Two hits show that the loser was under
        // the pointer too and lost by sorting, not by being missed.
        Assert.Equal(2, WorldHitShapes.HitsAt(Vector2.zero).Count);
    }

    [Fact]
    public void Shapes_that_are_disabled_or_on_layers_the_camera_does_not_show_are_not_hit()
    {
        using var w = new WorldKit();
        var a = Target("a", Vector3.zero);
        var b = Target("b", new Vector3(3, 0, 0));
        LayerMask.SetLayerName(8, "Hidden");
        b.gameObject.layer = 8;
        // The mask of layer 8 is 1 << 8 = 256; its complement shows every layer but that one.
        w.camera.cullingMask = ~LayerMask.GetMask("Hidden");
        // Disabling the component runs OnDisable, which unregisters the shape; enabling it again
        // below registers it anew.
        a.enabled = false;
        Assert.False(WorldHitShapes.Raycast(Screen(0, 0)).isValid);
        // Shape b is still enabled and registered, so only the camera's mask keeps it from being
        // hit.
        Assert.False(WorldHitShapes.Raycast(Screen(3, 0)).isValid);
        a.enabled = true;
        Assert.Equal("a", WorldHitShapes.Raycast(Screen(0, 0)).gameObject?.name);
        w.camera.enabled = false;
        // Shape a was hit just before, so the disabled camera alone makes the difference.
        Assert.False(WorldHitShapes.Raycast(Screen(0, 0)).isValid);
    }
}
