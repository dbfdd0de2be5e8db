using Engine;

namespace Tressil.InputHandlers;

/// <summary>
/// Keeps the program's multi-touch setting across scene changes: scenes that need several fingers switch it
/// on for their lifetime, and it falls back to the value this handler was created with when they end.
/// </summary>
public sealed class MultitouchHandler : MonoBehaviour
{
    /// <summary>The newest handler.</summary>
    public static MultitouchHandler? instance;

    public bool multitouchEnabled;
    /// <summary>The value set in the scene, kept at creation.</summary>
    public bool defaultValue;
    public event Action? e_OnUnloadScene;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        defaultValue = multitouchEnabled;
        instance = this;
        e_OnUnloadScene = null;
        e_OnUnloadScene += ResetMultitouch;
        Input.multiTouchEnabled = multitouchEnabled;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SetMultitouch(bool enable)
    {
        multitouchEnabled = enable;
        Input.multiTouchEnabled = enable;
    }

    public void ResetMultitouch() => SetMultitouch(defaultValue);

    /// <summary>Called when a scene that changed the setting ends.</summary>
    public void RaiseUnloadScene() => e_OnUnloadScene.Raise();

    public static MultitouchHandler AddTo(GameObject parent, bool multitouchEnabled)
    {
        var go = new GameObject("MultitouchHandler");
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        var h = go.AddComponent<MultitouchHandler>();
        h.multitouchEnabled = multitouchEnabled;
        go.SetActive(true);
        return h;
    }
}

/// <summary>Sets multi-touch for the scene it is in, from its first frame until the scene ends.</summary>
public sealed class SetMultitouchBehaviour : MonoBehaviour
{
    public bool TemporarilyEnableMultitouch;

    protected override void Start()
    {
        if (MultitouchHandler.instance is { IsDestroyed: false } h) h.SetMultitouch(TemporarilyEnableMultitouch);
    }

    protected override void OnDestroy()
    {
        if (MultitouchHandler.instance is { IsDestroyed: false } h) h.RaiseUnloadScene();
    }
}
