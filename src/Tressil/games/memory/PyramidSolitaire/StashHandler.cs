using Engine;

namespace Tressil.PyramidSolitaire;

/// <summary>The card store's holder; the board keeps the stored cards itself.</summary>
public sealed class StashHandler : MonoBehaviour
{
    public List<CardBehaviour> Stash = new();
}
