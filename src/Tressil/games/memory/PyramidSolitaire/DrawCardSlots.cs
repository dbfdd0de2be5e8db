using Engine;

namespace Tressil.PyramidSolitaire;

/// <summary>One place of the open draw row and the card that lies in it.</summary>
public sealed class DrawCardSlots : MonoBehaviour
{
    public CardBehaviour? Card;
    public bool activeSlot;

    public bool ActiveSlot { get => activeSlot; set => activeSlot = value; }

    public void ResetSlots()
    {
        Card = null;
        activeSlot = false;
    }
}
