using Engine;
using Engine.UI;
using Tressil.ActivityBook;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>What the book's pages share: pictures placed by anchor, the instruction strip, and the feedback drawn over the play.</summary>
internal static class BookPageParts
{
    public static Image Picture(string name, Transform parent, Sprite sprite, Vector2 at, Vector2 size, bool hit = false)
    {
        var img = UIFactory.Panel(name, parent, Color.white, stretch: false, sprite: sprite);
        img.raycastTarget = hit;
        Place.At(img.gameObject, new Vector2(0.5f, 0.5f), at, size);
        return img;
    }

    public static Text Strip(Transform parent, string name, Vector2 at, Vector2 size, int fontSize = 44)
    {
        var strip = UIFactory.Panel(name + "Strip", parent, new Color(0.36f, 0.24f, 0.5f, 0.9f), stretch: false, sprite: Sprites.RoundedRect(36));
        strip.raycastTarget = false;
        Place.At(strip.gameObject, new Vector2(0.5f, 0.5f), at, size);
        var text = WidgetSamples.Label(name, strip.transform, "", fontSize, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.color = Color.white;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>The round timer and the feedback panels go over everything the page drew after them.</summary>
    public static void FeedbackOnTop(MinigameBase game)
    {
        game.TimerObject?.transform.SetAsLastSibling();
        game.CorrectPanel?.transform.SetAsLastSibling();
        game.WrongPanel?.transform.SetAsLastSibling();
    }

    /// <summary>A pop that grows from nothing with a little overshoot.</summary>
    public static void Pop(GameObject go, float t, float from = 0.3f)
    {
        float u = Math.Clamp(t, 0, 1);
        float s = u < 0.7f ? from + (1.1f - from) * (u / 0.7f) : 1.1f - 0.1f * ((u - 0.7f) / 0.3f);
        go.transform.localScale = new Vector3(s, s, 1);
    }
}

/// <summary>The bubble sounds of the book: a pop, and a soft warning for a bubble out of turn.</summary>
public sealed class ActivityBookBubbleSounds : MonoBehaviour
{
    protected override void Awake() => SceneClips.Register(
        ("BubblePop", () => SceneClips.Sweep(900, 300, 0.09f, 0.35f, noise: 0.15f)),
        ("BubbleWrong", () => SceneClips.Notes(0.1f, 0.25f, 330, 262)));
}
