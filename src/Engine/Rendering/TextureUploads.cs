using System.Diagnostics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// The pictures a scene being built will show first, handed to the window host to upload a few a frame while the
/// scene comes alive; the scene's load ends (and its first drawing comes) only once they are all up, so that its
/// first drawing does not upload them in one frame. Its texts go the same way: the glyphs they need (a face's
/// first ones, a bold face's, a script's) are rasterised into the font atlas ahead, not in the first drawing. Off
/// (nothing kept) unless a host that uploads turns it on; a picture or text not taken ahead (one a component makes
/// or swaps in later) is uploaded or rasterised when first drawn, as before.
/// </summary>
public static class TextureUploads
{
    static readonly Queue<Texture2D> pending = new();
    static readonly HashSet<Texture2D> queued = new(ReferenceEqualityComparer.Instance);
    static readonly Queue<Text> pendingTexts = new();

    /// <summary>Set by a host that uploads textures (the window host); the headless host leaves it off.</summary>
    public static bool enabled;

    public static int Pending => pending.Count + pendingTexts.Count;

    internal static void Reset()
    {
        pending.Clear();
        queued.Clear();
        pendingTexts.Clear();
    }

    /// <summary>The pictures and texts of the components that are shown once their scene is whole (those in active objects).</summary>
    internal static void AddShown(IEnumerable<Component> components)
    {
        if (!enabled) return;
        foreach (var c in components)
        {
            if (c.destroyed || !c.gameObject.activeInHierarchy) continue;
            if (c is Text text)
            {
                pendingTexts.Enqueue(text);
                continue;
            }
            var texture = c switch
            {
                Image image => image.sprite?.texture,
                RawImage raw => raw.texture,
                SpriteRenderer sprite => sprite.sprite?.texture,
                _ => null,
            };
            if (texture is not null && queued.Add(texture)) pending.Enqueue(texture);
        }
    }

    /// <summary>
    /// Uploads waiting pictures with <paramref name="upload"/>, then hands waiting texts to <paramref name="glyphs"/>
    /// (which readies their glyphs; none: they are let go), until <paramref name="budget"/> has passed (at least one
    /// when any wait).
    /// </summary>
    public static void Drain(TimeSpan budget, Action<Texture2D> upload, Action<Text>? glyphs = null)
    {
        long from = Stopwatch.GetTimestamp();
        while (pending.Count > 0)
        {
            var texture = pending.Dequeue();
            queued.Remove(texture);
            upload(texture);
            if (Stopwatch.GetElapsedTime(from) >= budget) return;
        }
        while (pendingTexts.Count > 0)
        {
            var text = pendingTexts.Dequeue();
            if (!text.destroyed) glyphs?.Invoke(text);
            if (Stopwatch.GetElapsedTime(from) >= budget) return;
        }
    }
}
