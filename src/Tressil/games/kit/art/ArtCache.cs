using Engine.UI;

namespace Tressil;

/// <summary>
/// Every drawn sprite of the process, by name: scenes start many times (tests start them hundreds of times)
/// but each picture is drawn once.
/// </summary>
public static class ArtCache
{
    static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>How many pictures have been drawn since the process started.</summary>
    public static int drawCount { get; private set; }

    public static Sprite Get(string key, Func<Sprite> draw)
    {
        lock (gate)
            if (sprites.TryGetValue(key, out var s)) return s;
        // Drawn outside the lock: pictures drawn ahead on workers and the main thread's own do not wait for one
        // another. Two that draw the same picture at once keep the first.
        var drawn = draw();
        lock (gate)
        {
            if (sprites.TryGetValue(key, out var first)) return first;
            drawCount++;
            sprites[key] = drawn;
            return drawn;
        }
    }

    public static bool IsDrawn(string key)
    {
        lock (gate) return sprites.ContainsKey(key);
    }
}
