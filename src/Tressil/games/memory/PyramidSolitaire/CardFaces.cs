using Engine;
using Engine.UI;

namespace Tressil.PyramidSolitaire;

/// <summary>The card pictures of the scene (52 faces by card value, the back, the empty store slot) and the card tints.</summary>
public sealed class CardFaces
{
    public List<Sprite?> cardFace = new();
    public Sprite? cardBack;
    public Sprite? space;
    public Color unselectable = new(0.8f, 0.8f, 0.8f, 1);
    public Color selectable = new(1, 1, 1, 1);
    public Color clear = new(0, 0, 0, 0);

    public Sprite? GetCardFace(int value) => value >= 0 && value < cardFace.Count ? cardFace[value] : null;
}
