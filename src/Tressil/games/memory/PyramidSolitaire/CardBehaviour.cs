using Engine;
using Engine.UI;

namespace Tressil.PyramidSolitaire;

/// <summary>
/// One card on the table: its value (-1 when the place is empty), where it lies, whether it may be tapped and
/// whether it waits for a partner. Taps arrive through its button, whose listener the board sets.
/// </summary>
public sealed class CardBehaviour : MonoBehaviour
{
    public CardFaces? cardFacesSO;
    public int Value = -1;
    public int X, Y;
    public CardType Type;
    public bool Selectable;
    public bool selected;
    public Image? cardImage;
    public Button? cardButton;
    /// <summary>The gold frame of a card waiting for its partner; the grey tint alone reads like a blocked card.</summary>
    public GameObject? selectionFrame;

    public bool Selected { get => selected; set => selected = value; }
    public Button? CardButton => cardButton;

    CardFaces Faces => cardFacesSO ??= new CardFaces();

    public void SetNormalValue(int value)
    {
        if (value < 0)
        {
            Value = -1;
            Tint(Faces.clear);
            gameObject.SetActive(false);
            return;
        }
        Value = value;
        Picture(Faces.GetCardFace(value));
        Tint(Faces.selectable);
        gameObject.SetActive(true);
    }

    public void SetStashValue(int value)
    {
        if (value < 0)
        {
            Selectable = false;
            Value = -1;
            Tint(Faces.selectable);
            Picture(Faces.space);
            return;
        }
        Value = value;
        Picture(Faces.cardBack);
    }

    public void SetSelectable(bool free)
    {
        Selectable = free;
        if (Value >= 0) Tint(free ? Faces.selectable : Faces.unselectable);
    }

    public void SetAs(CardType type)
    {
        if (type == CardType.Stash)
        {
            Picture(Faces.space);
            Tint(Color.white);
        }
        Type = type;
    }

    public void Unselect()
    {
        selected = false;
        selectionFrame?.SetActive(false);
        if (Value >= 0) Tint(Faces.selectable);
    }

    public void OnNormalClick()
    {
        if (!Selectable || Value < 0) return;
        selected = !selected;
        selectionFrame?.SetActive(selected);
        Tint(selected ? Faces.unselectable : Faces.selectable);
    }

    /// <summary>Shows the stored card's face (for a scene control; the game itself keeps it face down).</summary>
    public void ShowStash() => Picture(Value >= 0 ? Faces.GetCardFace(Value) : Faces.space);

    public void HideStash() => Picture(Value >= 0 ? Faces.cardBack : Faces.space);

    void Tint(Color colour)
    {
        if (cardImage is not null) cardImage.color = colour;
    }

    void Picture(Sprite? sprite)
    {
        if (cardImage is not null) cardImage.sprite = sprite;
    }
}
