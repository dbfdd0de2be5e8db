using System.Globalization;

namespace Tressil;

/// <summary>
/// The content of one matrix cell or answer choice. Pictures carry their index (and turn), part figures their bit
/// pattern, the outline figure its two shape numbers, and the block grid the picture index of each of its nine
/// blocks. Two figures are equal when they look the same.
/// </summary>
public sealed record IQFigure(IQFigureKind kind, string pattern = "", int picture = -1, int angle = 0, int outline = -1, int filled = -1, string blocks = "")
{
    public static IQFigure Item(int picture) => new(IQFigureKind.ItemPicture, picture: picture);

    public static IQFigure Turned(int picture, int angle) => new(IQFigureKind.TurnedPicture, picture: picture, angle: angle);

    public static IQFigure Parts(IQFigureKind kind, string pattern) => new(kind, pattern: pattern);

    public static IQFigure Shapes(int outline, int filled) => new(IQFigureKind.InnerOuter, outline: outline, filled: filled);

    /// <summary>A block grid; the block pictures are kept as one text so that equal grids compare equal.</summary>
    public static IQFigure Grid(IEnumerable<int> blockPictures) =>
        new(IQFigureKind.Grid, blocks: string.Join(",", blockPictures.Select(b => b.ToString(CultureInfo.InvariantCulture))));

    public int[] BlockPictures => blocks.Length == 0 ? Array.Empty<int>() : blocks.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
}
