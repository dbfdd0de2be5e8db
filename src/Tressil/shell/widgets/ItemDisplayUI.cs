using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>One item of a list, with indexed images and texts; indexes must lie within the arrays.</summary>
public class ItemDisplayUI : MonoBehaviour
{
    public Image[] images = Array.Empty<Image>();
    public Text[] texts = Array.Empty<Text>();

    /// <summary>Whatever the list attaches to the item.</summary>
    public object? param { get; set; }

    public void SetImage(int index, Sprite? sprite) => images[index].sprite = sprite;

    public void SetText(int index, string text)
    {
        var t = texts[index];
        t.text = text;
        if (TextManager.instance?.GetLocalizedFont() is { } font) t.font = font;
    }

    public void SetTextColor(int index, Color color) => texts[index].color = color;

    public void SetImageColor(Color color, int index = 0)
    {
        if (images.Length == 0) return;
        images[index].color = color;
    }
}
