namespace Tressil.PyramidSolitaire;

/// <summary>Where a card lies: in the pyramid, in the open draw row or in the card store.</summary>
public enum CardType { None = 0, Pyramid = 1, Draw = 2, Stash = 3 }
