using Engine.UI;

namespace Tressil;

/// <summary>One generated round of the pattern-completion item: the nine cells (the last is the answer), the eight choices and which one is right.</summary>
public sealed class IQTestRound
{
    public readonly IQFigure[] cells = new IQFigure[9];
    public readonly IQFigure[] choices = new IQFigure[8];
    public int correctAnsIdx = -1;

    /// <summary>The question grid's constraint for this round; null keeps the previous round's.</summary>
    public GridLayoutGroup.Constraint? gridConstraint;

    /// <summary>Whether the choices' block grids take a fixed row count (only the shifting-blocks round sets it).</summary>
    public bool choiceGridsByRows;

    public IQFigure answer => cells[8];
}
