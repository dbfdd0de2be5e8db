namespace Engine.Hosts;

/// <summary>
/// The window's opening and smallest sizes for a monitor. Screens are laid out for 16:9 (the canvases'
/// 1920 x 1080), so the window keeps that shape and fits the monitor with room for its title bar and the
/// desktop's panels.
/// </summary>
public static class WindowSizing
{
    public const int PreferredWidth = 1280, PreferredHeight = 720;
    /// <summary>Below this the canvases shrink texts and buttons past reading and hitting.</summary>
    public const int MinimumWidth = 854, MinimumHeight = 480;
    /// <summary>The share of the monitor the window may cover, leaving the rest to decorations and panels.</summary>
    public const float UsableShare = 0.9f;

    /// <summary>The opening size: the preferred size, shrunk at its aspect ratio until it fits the monitor.</summary>
    public static (int width, int height) Opening(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (PreferredWidth, PreferredHeight);
        float scale = MathF.Min(1f, MathF.Min(monitorWidth * UsableShare / PreferredWidth, monitorHeight * UsableShare / PreferredHeight));
        var (w, h) = AtAspect(scale);
        var (mw, mh) = Minimum(monitorWidth, monitorHeight);
        return (Math.Max(w, mw), Math.Max(h, mh));
    }

    /// <summary>The smallest size the window may be dragged to; never more than fits the monitor.</summary>
    public static (int width, int height) Minimum(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (MinimumWidth, MinimumHeight);
        float scale = MathF.Min(1f, MathF.Min((float)monitorWidth / MinimumWidth, (float)monitorHeight / MinimumHeight));
        return ((int)MathF.Floor(MinimumWidth * scale), (int)MathF.Floor(MinimumHeight * scale));
    }

    /// <summary>Where a window of the size sits centred on a monitor at (x, y), never above or left of it.</summary>
    public static (int x, int y) Centred(int monitorX, int monitorY, int monitorWidth, int monitorHeight, int width, int height) =>
        (monitorX + Math.Max(0, (monitorWidth - width) / 2), monitorY + Math.Max(0, (monitorHeight - height) / 2));

    static (int, int) AtAspect(float scale)
    {
        // Whole pixels at exactly 16:9 where the scale allows: width a multiple of 16.
        int units = Math.Max(1, (int)MathF.Floor(PreferredWidth * scale / 16f));
        return (units * 16, units * 9);
    }
}
