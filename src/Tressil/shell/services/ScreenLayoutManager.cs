using Engine;

namespace Tressil;

/// <summary>
/// Classifies the screen width once, when the first manager starts. Later size changes are not followed; the
/// window-size and height events are part of its surface but nothing raises them.
/// </summary>
public class ScreenLayoutManager : MonoBehaviour
{
    public enum ScreenWidthLayout { Small = 0, Medium = 1, Large = 2 }

    public static ScreenLayoutManager? instance;

    /// <summary>The stored class; screens narrower than 800 pixels keep it.</summary>
    public ScreenWidthLayout screenWidthLayout = ScreenWidthLayout.Small;
    public Vector2Int screenSize;

    public readonly ScreenWidthEvent e_OnChangeScreenWidth = new();
    public readonly Vector2Event e_OnUpdateWindowSize = new();
    public readonly FloatEvent e_OnUpdateHeight = new();

    protected override void Awake()
    {
        if (instance is null) instance = this;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        screenSize = new Vector2Int(Screen.width, Screen.height);
        var layout = Classify(screenSize.x, screenWidthLayout);
        if (layout == screenWidthLayout) return;
        screenWidthLayout = layout;
        e_OnChangeScreenWidth.Invoke(layout);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static ScreenWidthLayout Classify(int width, ScreenWidthLayout stored) => width switch
    {
        >= 1600 => ScreenWidthLayout.Large,
        >= 1280 => ScreenWidthLayout.Medium,
        >= 800 => ScreenWidthLayout.Small,
        _ => stored,
    };
}

/// <summary>Listens to the screen layout events; no layout follows them yet.</summary>
public class ScreenLayoutUI : MonoBehaviour
{
    ScreenLayoutManager? manager;

    protected override void Awake()
    {
        manager = ScreenLayoutManager.instance;
        if (manager is null) return;
        manager.e_OnChangeScreenWidth.AddListener(OnChangeScreenWidth);
        manager.e_OnUpdateWindowSize.AddListener(OnUpdateWindowSize);
        manager.e_OnUpdateHeight.AddListener(OnUpdateHeight);
    }

    protected override void OnDestroy()
    {
        if (manager is null) return;
        manager.e_OnChangeScreenWidth.RemoveListener(OnChangeScreenWidth);
        manager.e_OnUpdateWindowSize.RemoveListener(OnUpdateWindowSize);
        manager.e_OnUpdateHeight.RemoveListener(OnUpdateHeight);
    }

    public void OnChangeScreenWidth(ScreenLayoutManager.ScreenWidthLayout layout) { }

    public void OnUpdateWindowSize(Vector2 size) { }

    public void OnUpdateHeight(float height) { }
}
