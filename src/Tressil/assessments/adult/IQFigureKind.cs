namespace Tressil;

/// <summary>What a pattern-matrix cell or choice shows: a picture, one of the part figures, or the block grid.</summary>
public enum IQFigureKind
{
    ItemPicture,
    TurnedPicture,
    Stick,
    Compo,
    Curve0,
    Curve1,
    Dotline,
    Arrow,
    InnerOuter,
    Grid,
}
