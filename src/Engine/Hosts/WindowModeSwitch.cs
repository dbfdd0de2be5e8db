namespace Engine.Hosts;

/// <summary>What a window can be told to do; the window host's is Raylib, tests use a stand-in.</summary>
public interface IWindowControl
{
    FullScreenMode Mode { get; }
    (int width, int height) WindowSize { get; }
    void SetExclusive(bool on);
    void SetBorderless(bool on);
    void SetWindowSize(int width, int height);
}

/// <summary>
/// Applies screen requests to a window. Leaving full screen gives back the window size from before it,
/// unless the request names a size of its own.
/// </summary>
public sealed class WindowModeSwitch
{
    (int width, int height)? windowedSize;

    public void Apply(ScreenRequest r, IWindowControl window)
    {
        bool sized = r.width > 0 && r.height > 0;
        var current = window.Mode;
        if (r.mode == current)
        {
            // A borderless window always covers the display; only windows and exclusive modes take a size.
            if (sized && current != FullScreenMode.FullScreenWindow) window.SetWindowSize(r.width, r.height);
            return;
        }
        if (current == FullScreenMode.Windowed) windowedSize = window.WindowSize;
        else if (current == FullScreenMode.ExclusiveFullScreen) window.SetExclusive(false);
        else window.SetBorderless(false);

        switch (r.mode)
        {
            case FullScreenMode.Windowed:
                if (sized) window.SetWindowSize(r.width, r.height);
                else if (windowedSize is { } s) window.SetWindowSize(s.width, s.height);
                break;
            case FullScreenMode.ExclusiveFullScreen:
                window.SetExclusive(true);
                if (sized) window.SetWindowSize(r.width, r.height);
                break;
            default:
                window.SetBorderless(true);
                break;
        }
    }
}
