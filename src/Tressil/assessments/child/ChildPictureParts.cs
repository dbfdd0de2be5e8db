using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Scene parts the keypad and memory picture tests build alike: the picture stimulus card and a framed picture.</summary>
public static class ChildPictureParts
{
    /// <summary>
    /// The stimulus card holding one picture instead of a text: the shared card, its fade and display timer, with
    /// the picture laid in the card's frame. The card starts hidden.
    /// </summary>
    public static GameObject PictureCard(Transform parent, Vector2 position, float size, out Image picture, out AssessmentItemFadeBehaviour fade, out GenericTimer showTimer)
    {
        var holder = ChildTestLook.StimulusCard(parent, position, new Vector2(size, size), out var text, out fade, out showTimer);
        picture = UIFactory.Panel("QuestionImage", text.transform.parent!, Color.white, stretch: false);
        Place.At(picture.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size * 0.84f, size * 0.84f));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        picture.gameObject.SetActive(false);
        fade.image = picture;
        return holder;
    }

    /// <summary>A picture on a paper card with its shadow, at a position of its parent.</summary>
    public static Image FramedPicture(string name, Transform parent, Vector2 position, float size)
    {
        var card = AssessmentLook.Panel(name, parent, position, new Vector2(size, size), ChildTestLook.Paper, 36);
        var img = UIFactory.Panel("Picture", card.transform, Color.white, stretch: false);
        Place.At(img.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size * 0.84f, size * 0.84f));
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }
}
