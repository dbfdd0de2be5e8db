using Engine;

namespace Tressil;

/// <summary>Colours and small helpers shared by the progress views, in the shell's dark theme.</summary>
public static class ProgressLook
{
    /// <summary>One colour a category: attention, spatial, decision, memory, multitasking (as the training tabs).</summary>
    public static readonly Color[] CategoryColours =
    {
        new(0.357f, 0.553f, 0.937f), new(0.298f, 0.737f, 0.690f), new(0.914f, 0.620f, 0.290f), new(0.714f, 0.373f, 0.769f), new(0.612f, 0.416f, 0.871f),
    };

    /// <summary>The category title keys by index.</summary>
    public static readonly string[] TitleKeys = { "Main_Attention", "Main_Spatial", "Main_Decision", "Main_Memory", "Main_Multitasking" };

    public static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    public static Color Tint(Color c, float f) => new(c.r + (1 - c.r) * f, c.g + (1 - c.g) * f, c.b + (1 - c.b) * f, c.a);
}
