using Engine.Rendering;

namespace Engine.UI;

/// <summary>Something that can draw into a render texture: the window's GPU, or the software path without one.</summary>
public interface IRenderTargetDrawer
{
    /// <summary>Clears the target, lets <paramref name="draw"/> draw in its pixels (y up) and keeps the result in it.</summary>
    void Render(RenderTexture target, Action<IRenderBackend> draw);
}

/// <summary>
/// An off-screen picture to draw UI into and read back. Each <see cref="Render"/> replaces its pixels, which
/// stay readable afterwards. In the window everything draws; without one, only shapes and images do (texts
/// are left out, there being no font rasteriser).
/// </summary>
public sealed class RenderTexture : EngineObject
{
    public readonly int width, height;
    public Color clearColor = Color.clear;
    /// <summary>Bottom row first, like <see cref="Texture2D"/>.</summary>
    internal readonly byte[] pixels;

    /// <summary>Set by the window host while it runs.</summary>
    public static IRenderTargetDrawer drawer = SoftwareRenderer.Instance;

    public RenderTexture(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = new byte[this.width * this.height * 4];
        name = "RenderTexture";
    }

    /// <summary>Draws into this texture with a backend whose pixel space is the texture's.</summary>
    public void Render(Action<IRenderBackend> draw) => drawer.Render(this, draw);

    /// <summary>Draws the visible UI under <paramref name="area"/>, its screen rectangle stretched over the whole texture.</summary>
    public void RenderUI(RectTransform area) =>
        Render(b => UIRenderer.Render(b, area, UITraversal.ScreenRectOf(area), width, height));

    /// <summary>A new texture holding what was last rendered.</summary>
    public Texture2D ReadPixels()
    {
        var t = new Texture2D(width, height) { name = name };
        pixels.CopyTo(t.rgba, 0);
        t.Apply();
        return t;
    }
}
