using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Plain vertical gradients for backdrops (sky, walls), drawn once per name and kept.</summary>
public static class ArtGradient
{
    static readonly Dictionary<string, Sprite> kept = new();

    /// <summary>A 4 x 256 texture from <paramref name="bottom"/> up to <paramref name="top"/>, stretched by the image showing it.</summary>
    public static Sprite Vertical(string name, Color bottom, Color top)
    {
        if (kept.TryGetValue(name, out var sprite)) return sprite;
        var tex = new Texture2D(4, 256) { name = name };
        for (int y = 0; y < 256; y++)
        {
            var c = Color.Lerp(bottom, top, y / 255f);
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return kept[name] = Sprite.Create(tex);
    }
}
