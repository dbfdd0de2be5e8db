using Engine;

namespace Tressil;

/// <summary>
/// Lets a scene react once to the back key (on its release), until armed again. Of all the behaviours enabled at
/// once only the one enabled last answers a press, so the top popup or dialog takes the key and the screen behind
/// it does not.
/// </summary>
public class BackButtonBehaviour : MonoBehaviour
{
    public EngineEvent OnBackButtonPressed = new();
    public bool listenToABB = true;

    public bool ListenToABB { get => listenToABB; set => listenToABB = value; }

    /// <summary>The enabled behaviours in the order they were enabled: the last one is on top.</summary>
    static readonly List<BackButtonBehaviour> enabledOrder = new();
    static int answeredFrame = -1;

    /// <summary>A behaviour that answers the back key with the action, re-armed after each answer when it stays.</summary>
    public static BackButtonBehaviour AddTo(GameObject go, Action onBack, bool rearm = true)
    {
        var back = go.AddComponent<BackButtonBehaviour>();
        back.OnBackButtonPressed.AddListener(() =>
        {
            onBack();
            if (rearm) back.listenToABB = true;
        });
        return back;
    }

    protected override void OnEnable()
    {
        enabledOrder.RemoveAll(b => b == null || ReferenceEquals(b, this));
        // None left from before: a new run, whose frame count starts again.
        if (enabledOrder.Count == 0) answeredFrame = -1;
        enabledOrder.Add(this);
        // Each showing of its screen is a new start.
        listenToABB = true;
    }

    protected override void OnDisable() => enabledOrder.Remove(this);

    protected override void OnDestroy() => enabledOrder.Remove(this);

    protected override void Start() => listenToABB = true;

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape) || !listenToABB) return;
        // One answer per press: what the answer opens waits for the next one.
        if (answeredFrame == Time.frameCount || !ReferenceEquals(Top(), this)) return;
        answeredFrame = Time.frameCount;
        listenToABB = false;
        OnBackButtonPressed.Invoke();
    }

    static BackButtonBehaviour? Top()
    {
        for (int i = enabledOrder.Count - 1; i >= 0; i--)
            if (enabledOrder[i] != null && enabledOrder[i].isActiveAndEnabled) return enabledOrder[i];
        return null;
    }
}
