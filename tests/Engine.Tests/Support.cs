/*
 * Shared helpers for the engine tests: a component that records its lifecycle calls, an empty
 * component, builders for small UI trees, and assertions with a tolerance. Probe objects append to
 * one static list in the order the engine calls them; CallsOf then narrows it to one object and
 * Edges drops the per-frame entries. In Ui, images and texts start from Node and a button starts
 * from Image, so parenting, size and position are set in one place.
 */
using Engine.UI;

namespace Engine.Tests;

/// <summary>Writes every lifecycle call as "object.Call" into one journal shared by all probes, so order across objects shows.</summary>
sealed class Probe : MonoBehaviour
{
    /// <summary>
    /// Static, so entries outlive the object and the test that wrote them. A test that compares the
    /// whole journal has to start from an empty one.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>Runs inside Update, after the call is written down.</summary>
    public Action<Probe>? onUpdate;

    /// <summary>
    /// The name is read at the moment of the call, so CallsOf can tell objects apart only while
    /// their names differ.
    /// </summary>
    void Note(string what) => Journal.Add(name + "." + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    /// <summary>
    /// A bool joins a string as "True" or "False", so the entry reads "Focus:True", with a capital.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus) => Note("Focus:" + hasFocus);
    protected override void OnApplicationPause(bool pauseStatus) => Note("Pause:" + pauseStatus);
    protected override void OnApplicationQuit() => Note("Quit");

    public void Handler() => Note("Handler");

    /// <summary>The journal entries of one object, without its name.</summary>
    public static List<string> CallsOf(string objectName) =>
        Journal.Where(e => e.StartsWith(objectName + ".", StringComparison.Ordinal)).Select(e => e[(objectName.Length + 1)..]).ToList();

    /// <summary>The journal without the per-frame calls, to read the lifecycle edges.</summary>
    public static List<string> Edges() =>
        Journal.Where(e => !e.EndsWith(".Update", StringComparison.Ordinal) && !e.EndsWith(".FixedUpdate", StringComparison.Ordinal) && !e.EndsWith(".LateUpdate", StringComparison.Ordinal)).ToList();
}

/// <summary>A component with no lifecycle of its own: a place to run routines from.</summary>
sealed class Runner : MonoBehaviour { }

/// <summary>Builds small UI trees the way scene code does.</summary>
static class Ui
{
    public static GameObject Canvas(string name = "Canvas")
    {
        // The RectTransform is asked for at construction so that the object's transform is one
        // from the start; the cast in Node relies on the same step.
        var go = new GameObject(name, typeof(RectTransform));
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    public static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, typeof(RectTransform));
        // False keeps the local values rather than the world placement, so the position set below
        // counts from the parent.
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 size, Vector2 position = default) =>
        Node(name, parent, size, position).gameObject.AddComponent<Image>();

    public static Button Button(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var image = Image(name, parent, size, position);
        return image.gameObject.AddComponent<Button>();
    }

    public static Text Text(string name, Transform parent, string text)
    {
        var t = Node(name, parent, new Vector2(400, 60)).gameObject.AddComponent<Text>();
        t.text = text;
        return t;
    }

    public static void Stretch(RectTransform rt) => rt.Stretch();
}

static class Approx
{
    /// <summary>
    /// The tolerance is absolute and its bound is included. A NaN on either side fails, because
    /// comparing with NaN gives false.
    /// </summary>
    public static void Equal(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the length of the difference, not each axis: 0.0008 off in both x and y is about
    /// 0.00113, which fails at 0.001.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");
}
