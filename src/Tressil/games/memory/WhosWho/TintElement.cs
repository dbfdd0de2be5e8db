using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>One colour for a group of images, as a scene binding sets it.</summary>
public sealed class TintElement : MonoBehaviour
{
    public Image[] images = Array.Empty<Image>();

    public void Tint(Color colour)
    {
        foreach (var image in images) if (image is not null) image.color = colour;
    }
}
