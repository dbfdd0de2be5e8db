using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.FeedTheBears;

/// <summary>The candy shapes, in the order the pools and the bears' icons list them.</summary>
public enum CandyType { Choco = 0, JellyBean = 1, Candy = 2, Gum = 3, Lollies = 4 }

/// <summary>The candy and bear colours that colour mode compares.</summary>
public enum CandyColor { Blue = 0, Green = 1, Brown = 2, Purple = 3 }

/// <summary>One colour of the round: the tint bears and candies of it take, and its identity.</summary>
[Serializable]
public sealed class CandyColorData
{
    public Color spriteColor = Color.white;
    public CandyColor color;
}

/// <summary>The pool that holds the candy template of one type.</summary>
[Serializable]
public sealed class PoolData
{
    public ObjectPoolHandler.PoolType PoolType;
    public CandyType Candytype;
}

/// <summary>A wish icon on a bear whose fill rises from the bottom as the bear eats.</summary>
[Serializable]
public sealed class BearSatisfactionIcon
{
    public CandyType candyType = CandyType.Candy;
    public GameObject? FillObject;
    public Image? fill;
    /// <summary>The picture under the fill: the colour wish's takes a pale tint of the bear's colour.</summary>
    public Image? back;
}
