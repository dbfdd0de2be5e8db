/*
 * Sets one colour on each graphic in its list with a single call, passing over empty entries.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Tints several graphics at once.</summary>
public class ColorTintElements : MonoBehaviour
{
    public Graphic[] UIElements = Array.Empty<Graphic>();

    public void Tint(Color color)
    {
        foreach (var g in UIElements)
            if (g != null) g.color = color;
    }
}
