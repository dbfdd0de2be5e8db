using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Sets the desktop window, windowed or exclusive full screen, and gives the world positions of the four
/// screen-edge markers. The first one lives for the run; later copies remove their whole object.
/// </summary>
public sealed class WindowManager : MonoBehaviour
{
    public static WindowManager? instance;

    /// <summary>Window handling is active only in builds that set this.</summary>
    public bool B_switchToFullScreen;
    public Transform? leftBound, rightBound, topBound, bottomBound;
    /// <summary>A switch to full screen is pending its size check.</summary>
    public bool settingFullScreen;
    public int prevWidth, prevHeight;

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false })
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        SetToFullScreen(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SetToFullScreen(bool fullscreen)
    {
        if (!B_switchToFullScreen) return;
        if (fullscreen)
        {
            Screen.fullScreenMode = FullScreenMode.ExclusiveFullScreen;
            settingFullScreen = true;
        }
        else
        {
            Screen.fullScreenMode = FullScreenMode.Windowed;
            if (Screen.currentResolution.width >= 1280) Screen.SetResolution(1280, 800, false);
            else Screen.SetResolution(800, 600, false);
        }
    }

    protected override void Update()
    {
        if (!settingFullScreen) return;
        prevWidth = Screen.width;
        prevHeight = Screen.height;
        var display = Screen.currentResolution;
        // Full screen keeps the window's size as its mode; the display's own size is what was meant.
        if (display.width != prevWidth || display.height != prevHeight)
            Screen.SetResolution(display.width, display.height, FullScreenMode.ExclusiveFullScreen);
        settingFullScreen = false;
    }

    public float GetRightBoundWorldPos() => rightBound is null ? 0f : rightBound.position.x;
    public float GetLeftBoundWorldPos() => leftBound is null ? 0f : leftBound.position.x;
    public float GetTopBoundWorldPos() => topBound is null ? 0f : topBound.position.y;
    public float GetBottomBoundWorldPos() => bottomBound is null ? 0f : bottomBound.position.y;

    /// <summary>
    /// A manager with its markers on a canvas of their own, so they sit on the screen's edges in the
    /// world space of screen canvases whatever the window's size.
    /// </summary>
    public static WindowManager AddTo(GameObject parent, bool switchToFullScreen)
    {
        var go = new GameObject("WindowManager", typeof(RectTransform));
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<Canvas>();
        RectTransform Marker(string name, Vector2 anchor)
        {
            var rt = (RectTransform)UIFactory.Node(name, go.transform).transform;
            rt.anchorMin = rt.anchorMax = anchor;
            rt.anchoredPosition = Vector2.zero;
            rt.sizeDelta = Vector2.zero;
            return rt;
        }
        var wm = go.AddComponent<WindowManager>();
        wm.B_switchToFullScreen = switchToFullScreen;
        wm.leftBound = Marker("LeftBound", new Vector2(0, 0.5f));
        wm.rightBound = Marker("RightBound", new Vector2(1, 0.5f));
        wm.topBound = Marker("TopBound", new Vector2(0.5f, 1));
        wm.bottomBound = Marker("BottomBound", new Vector2(0.5f, 0));
        go.SetActive(true);
        return wm;
    }
}
