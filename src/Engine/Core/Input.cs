namespace Engine;

public enum KeyCode
{
    None = 0, Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow, Insert, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    KeypadEnter = 271,
    Mouse0 = 323, Mouse1, Mouse2,
}

/// <summary>
/// What the user did this frame. The host writes it before each frame (real devices in the window,
/// injected events in tests); everybody else only reads.
/// </summary>
public static class Input
{
    static readonly HashSet<KeyCode> held = new(), down = new(), up = new();
    static readonly bool[] mouseHeld = new bool[3], mouseDown = new bool[3], mouseUp = new bool[3];
    static readonly System.Text.StringBuilder typed = new();

    public static Vector3 mousePosition { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    public static string inputString { get; private set; } = "";
    public static bool anyKey => held.Count > 0 || mouseHeld.Any(b => b);
    public static bool anyKeyDown => down.Count > 0 || mouseDown.Any(b => b);
    public static bool multiTouchEnabled { get; set; } = true;

    public static bool GetKey(KeyCode k) => held.Contains(k);
    public static bool GetKeyDown(KeyCode k) => down.Contains(k);
    public static bool GetKeyUp(KeyCode k) => up.Contains(k);
    public static bool GetMouseButton(int b) => b is >= 0 and < 3 && mouseHeld[b];
    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && mouseDown[b];
    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && mouseUp[b];

    /// <summary>"Horizontal" (left/right arrows, A/D) or "Vertical" (up/down arrows, W/S) as -1, 0 or 1, without smoothing.</summary>
    public static float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal": return Axis(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A);
            case "Vertical": return Axis(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S);
            default:
                Debug.LogError("Input Axis " + axisName + " is not setup.");
                return 0f;
        }
    }

    /// <summary>The same as <see cref="GetAxisRaw"/>: keys move the axis at once.</summary>
    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    static float Axis(KeyCode plus, KeyCode plus2, KeyCode minus, KeyCode minus2) =>
        (held.Contains(plus) || held.Contains(plus2) ? 1f : 0f) - (held.Contains(minus) || held.Contains(minus2) ? 1f : 0f);

    // ---- feeding (hosts) ----

    public static void SetMousePosition(Vector2 p) => mousePosition = new Vector3(p.x, p.y, 0);

    public static void SetMouseButton(int button, bool isDown)
    {
        if (mouseHeld[button] == isDown) return;
        mouseHeld[button] = isDown;
        if (isDown) mouseDown[button] = true; else mouseUp[button] = true;
    }

    public static void SetKey(KeyCode key, bool isDown)
    {
        if (isDown) { if (held.Add(key)) down.Add(key); }
        else if (held.Remove(key)) up.Add(key);
    }

    public static void AddTypedText(string text) { typed.Append(text); inputString = typed.ToString(); }
    public static void AddScroll(Vector2 d) => mouseScrollDelta += d;

    internal static void EndFrame()
    {
        down.Clear(); up.Clear();
        Array.Clear(mouseDown); Array.Clear(mouseUp);
        typed.Clear();
        inputString = "";
        mouseScrollDelta = Vector2.zero;
    }

    internal static void Reset()
    {
        EndFrame();
        held.Clear();
        Array.Clear(mouseHeld);
        mousePosition = Vector3.zero;
        multiTouchEnabled = true;
    }
}
