namespace Engine;

/// <summary>
/// A set of object layers (0-31) as bits. Layers 0-5 have their usual names; a game names its own layers with
/// <see cref="SetLayerName"/> when its scene is built.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    static readonly string[] names = new string[32];
    static readonly string[] builtIn = { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI" };

    static LayerMask() { ResetNames(); World.resetDone += ResetNames; }

    static void ResetNames()
    {
        Array.Fill(names, "");
        builtIn.CopyTo(names, 0);
    }

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>The layer of that name; -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++)
            if (names[i] == layerName) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>The mask of the named layers; names no layer has are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a layer (8-31 are free for games).</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
        names[layer] = layerName ?? "";
    }

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
}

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
