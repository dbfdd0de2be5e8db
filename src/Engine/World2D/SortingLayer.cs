namespace Engine;

/// <summary>
/// The named sorting layers, back to front. "Default" is always there; a game adds its own in front of it (or
/// behind, with <see cref="SetLayers"/>) when its scene is built. An unknown name sorts as "Default".
/// </summary>
public static class SortingLayer
{
    static readonly List<string> order = new() { "Default" };

    static SortingLayer() => World.resetDone += () => { order.Clear(); order.Add("Default"); };

    public static IReadOnlyList<string> layers => order;

    /// <summary>Adds a layer in front of every existing one; a name already there stays where it is.</summary>
    public static void Add(string name)
    {
        if (!order.Contains(name)) order.Add(name);
    }

    /// <summary>Replaces the layers by these, back to front; "Default" is kept (at the back) when not named.</summary>
    public static void SetLayers(params string[] backToFront)
    {
        order.Clear();
        if (!backToFront.Contains("Default")) order.Add("Default");
        foreach (var n in backToFront) if (!order.Contains(n)) order.Add(n);
    }

    /// <summary>The layer's place, back to front, relative to "Default" (negative is behind it).</summary>
    public static int GetLayerValueFromName(string? name)
    {
        int d = order.IndexOf("Default");
        int i = name is null ? -1 : order.IndexOf(name);
        return (i < 0 ? d : i) - d;
    }

    public static bool IsValid(string name) => order.Contains(name);
}
