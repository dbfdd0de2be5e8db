using Engine.Hosts;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with one canvas the size of the screen at scale 1: canvas (0,0) is screen (960,540).</summary>
sealed class UiKit : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly GameObject canvas = UIFactory.Canvas("Canvas");

    public UiKit() => host.Step();

    public Transform Root => canvas.transform;

    public static Vector2 Screen(float x, float y) => new(960 + x, 540 + y);

    public static Vector2 Centre(Component c) => HeadlessHost.ScreenCentreOf(c.gameObject);

    /// <summary>Where a rectangle sits inside another: from its left, from its top, width, height.</summary>
    public static (float left, float top, float width, float height) Box(Component child, Component parent)
    {
        var c = UITraversal.ScreenRectOf((RectTransform)child.transform);
        var p = UITraversal.ScreenRectOf((RectTransform)parent.transform);
        return (Round(c.xMin - p.xMin), Round(p.yMax - c.yMax), Round(c.width), Round(c.height));
    }

    static float Round(float v) => MathF.Round(v, 2);

    public void Dispose() => host.Dispose();
}
