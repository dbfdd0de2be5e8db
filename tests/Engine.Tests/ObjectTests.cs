/*
 * Checks the object tree: placement under a parent, sibling order, searches by name, path or
 * component type, and copying with Instantiate. Tests build small trees on a HeadlessHost and
 * compare positions, names or references; where waking matters they read the calls that Probe
 * wrote to its static journal. Marker only gives the searches something to find, while Holder
 * carries fields of several kinds and notes in Awake what it saw, which shows whether a copy was
 * complete before it woke.
 */
using Engine.Hosts;
using Engine.UI;

namespace Engine.Tests;

public class ObjectTests
{
    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for it; the journal is static and would
    /// keep entries of earlier tests.
    /// </summary>
    public ObjectTests() => Probe.Journal.Clear();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_either_the_world_placement_or_the_local_one(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child").transform;
        child.position = new Vector3(4, 2, 0);

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.parent);
        if (worldPositionStays)
        {
            Approx.Equal(new Vector3(4, 2, 0), child.position);
            // The parent stands at x 10 with scale 2, so world (4, 2) becomes (4 - 10) / 2 = -3
            // and 2 / 2 = 1, and the scale halves to 0.5.
            Approx.Equal(new Vector3(-3, 1, 0), child.localPosition);
            Approx.Equal(new Vector3(0.5f, 0.5f, 0.5f), child.localScale);
        }
        else
        {
            Approx.Equal(new Vector3(4, 2, 0), child.localPosition);
            // Here the same numbers are read as local: 10 + 4 * 2 = 18 and 2 * 2 = 4.
            Approx.Equal(new Vector3(18, 4, 0), child.position);
            Approx.Equal(Vector3.one, child.localScale);
        }
    }

    [Fact]
    public void Parenting_under_an_inactive_object_disables_and_a_cycle_is_refused()
    {
        using var host = new HeadlessHost();
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var child = new GameObject("Child");
        child.AddComponent<Probe>();

        child.transform.SetParent(hidden.transform);
        Assert.False(child.activeInHierarchy);
        // The child's own flag stays set; only the parent's state turns it off in the hierarchy.
        Assert.True(child.activeSelf);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, Probe.CallsOf("Child"));

        // Hidden is already the child's parent, so this would close a loop. The call leaves the
        // parent as it was and logs one error.
        hidden.transform.SetParent(child.transform);
        Assert.Null(hidden.transform.parent);
        Assert.Single(host.Errors());
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").transform;
        var a = Child("A"); var b = Child("B"); var c = Child("C");
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.GetSiblingIndex(), b.GetSiblingIndex(), c.GetSiblingIndex() });

        c.SetAsFirstSibling();
        Assert.Equal("CAB", Order());
        // The index counts after the child is taken out: from CAB, C goes to place 1 of AB, giving
        // ACB.
        c.SetSiblingIndex(1);
        Assert.Equal("ACB", Order());
        a.SetAsLastSibling();
        Assert.Equal("CBA", Order());
        // An index past the end is cut down to the last place, so CBA becomes CAB.
        b.SetSiblingIndex(99);
        Assert.Equal("CAB", Order());
        Assert.Same(a, parent.GetChild(1));

        Transform Child(string n) { var t = new GameObject(n).transform; t.SetParent(parent); return t; }
        string Order() => string.Concat(parent.Cast<Transform>().Select(t => t.name));
    }

    /// <summary>
    /// Builds Root with Mid and Hidden below it, Leaf under Mid, Under under Hidden, and Sleeper as
    /// a second root. Hidden and Sleeper are switched off; Under is inactive only through Hidden.
    /// </summary>
    static void BuildFindTree()
    {
        var root = new GameObject("Root");
        var mid = new GameObject("Mid");
        mid.transform.SetParent(root.transform);
        new GameObject("Leaf").transform.SetParent(mid.transform);
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform);
        new GameObject("Under").transform.SetParent(hidden.transform);
        hidden.SetActive(false);
        new GameObject("Sleeper").SetActive(false);
    }

    /// <summary>
    /// A bare name matches at any depth, but a path has to begin at a root object and name each
    /// level, so "Mid/Leaf" and "Root/Leaf" find nothing. A leading slash is accepted.
    /// </summary>
    [Theory]
    [InlineData("Root", true, true)]
    [InlineData("Leaf", true, true)]
    [InlineData("Root/Mid/Leaf", true, true)]
    [InlineData("/Root/Mid", true, true)]
    [InlineData("Mid/Leaf", false, false)]
    [InlineData("Root/Leaf", false, false)]
    [InlineData("Hidden", false, true)]
    [InlineData("Under", false, true)]
    [InlineData("Root/Hidden/Under", false, true)]
    [InlineData("Sleeper", false, true)]
    [InlineData("Nobody", false, false)]
    public void Find_looks_up_names_and_paths_and_only_the_inclusive_form_sees_inactive_objects(string query, bool found, bool foundIncludingInactive)
    {
        using var host = new HeadlessHost();
        BuildFindTree();
        var expectedName = query.Split('/')[^1];
        Assert.Equal(found ? expectedName : null, GameObject.Find(query)?.name);
        Assert.Equal(foundIncludingInactive ? expectedName : null, GameObject.FindIncludingInactive(query)?.name);
    }

    [Fact]
    public void Transform_Find_walks_child_paths_including_inactive_children()
    {
        using var host = new HeadlessHost();
        BuildFindTree();
        var root = GameObject.Find("Root")!.transform;
        Assert.Equal("Leaf", root.Find("Mid/Leaf")?.name);
        Assert.Equal("Under", root.Find("Hidden/Under")?.name);
        // Leaf is a grandchild, and a bare name is looked for among direct children only.
        Assert.Null(root.Find("Leaf"));
    }

    [Theory]
    [InlineData(false, "Child", "Root")]
    [InlineData(true, "Hidden", "Hidden")]
    public void Component_searches_skip_inactive_objects_unless_asked(bool includeInactive, string expectedInChildren, string expectedInParent)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        root.AddComponent<Runner>();
        // Made before Child, so it's the first sibling and the first match in the children when
        // inactive objects count. Its own Runner likewise stops the upward search from Leaf before
        // Root.
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform);
        hidden.AddComponent<Marker>();
        hidden.AddComponent<Runner>();
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(hidden.transform);
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        child.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Equal(expectedInChildren, root.GetComponentInChildren<Marker>(includeInactive)?.name);
        Assert.Equal(includeInactive ? 2 : 1, root.GetComponentsInChildren<Marker>(includeInactive).Length);
        Assert.Equal(expectedInParent, leaf.GetComponentInParent<Runner>(includeInactive)?.name);
        Assert.Equal("Root", child.GetComponentInParent<Runner>(includeInactive)?.name);
    }

    sealed class Marker : MonoBehaviour { }

    /// <summary>A template component whose fields the copy must carry over.</summary>
    sealed class Holder : MonoBehaviour
    {
        public int number;
        public string label = "";
        public GameObject? inside;
        public GameObject? outside;
        public Holder? peer;
        public List<int> numbers = new();
        public List<GameObject> refs = new();
        public GameObject[] array = Array.Empty<GameObject>();
        public int numberInAwake = -1;
        public bool peerWasCopyInAwake;
        protected override void Awake()
        {
            // Awake runs on the template too, at AddComponent, when number is still 0 and peer
            // null. The copy's Awake writes its own findings over the copied ones.
            numberInAwake = number;
            peerWasCopyInAwake = peer is not null && peer.gameObject.transform.IsChildOf(transform);
        }
    }

    [Fact]
    public void Instantiate_copies_fields_and_points_references_inside_the_tree_at_the_copies()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var template = new GameObject("Template");
        var part = new GameObject("Part");
        part.transform.SetParent(template.transform);
        part.transform.localPosition = new Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        var peer = part.AddComponent<Holder>();
        holder.number = 5;
        holder.label = "five";
        holder.inside = part;
        holder.outside = outside;
        holder.peer = peer;
        holder.numbers.AddRange(new[] { 1, 2 });
        holder.refs.AddRange(new[] { part, outside });
        holder.array = new[] { part };

        // Given a component, Instantiate copies its whole game object with the children and
        // returns the matching component of the copy.
        var copy = EngineObject.Instantiate(holder);

        var copyPart = copy.transform.Find("Part")!.gameObject;
        Assert.NotSame(holder, copy);
        Assert.NotSame(part, copyPart);
        Assert.Equal("Template", copy.name);
        Assert.Equal(5, copy.number);
        Assert.Equal("five", copy.label);
        // A reference to something inside the copied tree moves to its copy, while one that leads
        // outside stays as it is. The same goes for list and array entries below.
        Assert.Same(copyPart, copy.inside);
        Assert.Same(outside, copy.outside);
        Assert.Same(copyPart.GetComponent<Holder>(), copy.peer);
        Assert.Equal(new[] { 1, 2 }, copy.numbers);
        // The list is a new one, or the Add at the end would reach the template's.
        Assert.NotSame(holder.numbers, copy.numbers);
        Assert.Equal(new[] { copyPart, outside }, copy.refs);
        Assert.NotSame(holder.refs, copy.refs);
        Assert.Same(copyPart, Assert.Single(copy.array));
        Approx.Equal(new Vector3(1, 2, 3), copyPart.transform.localPosition);
        // The template saw 0 in its own Awake, so 5 proves that the fields were filled before the
        // copy woke.
        Assert.Equal(5, copy.numberInAwake);
        Assert.True(copy.peerWasCopyInAwake);

        copy.numbers.Add(3);
        Assert.Equal(2, holder.numbers.Count);
    }

    [Fact]
    public void Instantiate_under_a_parent_places_the_copy_there()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(100, 0, 0);
        var template = new GameObject("Template");
        template.transform.localPosition = new Vector3(1, 0, 0);

        var copy = EngineObject.Instantiate(template, parent);

        Assert.Same(parent, copy.transform.parent);
        // The template's local position is kept under the new parent: 100 + 1 = 101.
        Approx.Equal(new Vector3(101, 0, 0), copy.transform.position);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_that_wakes_when_activated()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Template");
        template.AddComponent<Probe>();
        template.SetActive(false);
        Probe.Journal.Clear();

        var copy = EngineObject.Instantiate(template);

        Assert.False(copy.activeSelf);
        Assert.Empty(Probe.Journal);
        copy.SetActive(true);
        // The copy keeps the template's name. The journal was cleared after the template woke, so
        // these entries are the copy's.
        Assert.Equal(new[] { "Template.Awake", "Template.OnEnable" }, Probe.Journal);
        Assert.False(template.activeSelf);
    }

    [Fact]
    public void A_disabled_component_is_copied_disabled()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Template");
        template.AddComponent<Probe>().enabled = false;
        Probe.Journal.Clear();

        var copy = EngineObject.Instantiate(template);
        host.Step();

        Assert.False(copy.GetComponent<Probe>()!.enabled);
        // A disabled copy still gets Awake, but no OnEnable, and the frame brings it no Start.
        Assert.Equal(new[] { "Template.Awake" }, Probe.Journal);
    }

    [Fact]
    public void A_copied_label_lays_out_its_own_lines()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var label = Ui.Text("Label", canvas.transform, "one two three four five six seven eight");
        label.rectTransform.sizeDelta = new Vector2(200, 400);
        var lines = label.GetLines().ToList();
        // Makes sure that the text wraps at width 200, as a single line would prove little about
        // the layout.
        Assert.True(lines.Count > 1);

        var copy = EngineObject.Instantiate(label, canvas.transform);

        Assert.Equal(lines, copy.GetLines());
    }

    [Fact]
    public void Instantiate_inside_a_scene_build_wakes_the_copy_after_the_build()
    {
        using var host = new HeadlessHost();
        int journalDuringBuild = -1;
        SceneManager.Register("Level", () =>
        {
            var template = new GameObject("Template");
            template.AddComponent<Probe>();
            // Renamed before the build ends, and so before it wakes; its calls are journaled as
            // "Copy".
            EngineObject.Instantiate(template).name = "Copy";
            journalDuringBuild = Probe.Journal.Count;
        });
        SceneManager.LoadScene("Level");

        Assert.Equal(0, journalDuringBuild);
        Assert.Equal(new[] { "Awake", "OnEnable" }, Probe.CallsOf("Copy"));
        Assert.Equal("Level", GameObject.Find("Copy")!.scene.name);
    }
}
