using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Switches its object's image (or, without one, its text) between the colours of its list.</summary>
public class ColorChanger : MonoBehaviour
{
    public List<Color> colors = new();

    /// <summary>Scenes bind valid indices; any other index fails here.</summary>
    public void ChangeColor(int colorIndex)
    {
        var color = colors[colorIndex];
        if (GetComponent<Image>() is { } image) image.color = color;
        else if (GetComponent<Text>() is { } text) text.color = color;
    }
}
