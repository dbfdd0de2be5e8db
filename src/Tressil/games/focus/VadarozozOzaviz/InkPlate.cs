using Engine;
using Engine.UI;

namespace Tressil.VadarozozOzaviz;

/// <summary>
/// The plate under a word of the colour tasks: light under a dark ink and dark under a light one. The inks run from
/// black to white, so no single plate colour keeps them all readable (on the mid grey they once stood on, red and
/// orange all but vanished).
/// </summary>
public sealed class InkPlate : MonoBehaviour
{
    public static readonly Color Light = ArtColor.Hex("#E9E8F0"), Dark = ArtColor.Hex("#2B2840");

    /// <summary>The plate's darker rim, its lit top edge and its face (as the scene's bevelled plates are built).</summary>
    public Image? Edge, Lit, Face;

    /// <summary>The plate colour of the two that sets the ink off more.</summary>
    public static Color For(Color ink) => Contrast(ink, Dark) >= Contrast(ink, Light) ? Dark : Light;

    /// <summary>The contrast ratio of two colours, 1 (none) to 21 (black on white), by their relative luminance.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>Colours the plate for a word in <paramref name="ink"/>.</summary>
    public void Show(Color ink)
    {
        var body = For(ink);
        if (Edge is not null) Edge.color = ArtColor.Shade(body, 0.3f);
        if (Lit is not null) Lit.color = ArtColor.Tint(body, 0.3f);
        if (Face is not null) Face.color = body;
    }
}
