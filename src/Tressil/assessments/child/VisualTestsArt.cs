/*
 * Defines each picture of the child picture tests as a piece: a name, a size and a function that
 * draws it. Callers find a picture by name through the shared instance, as the search field does
 * with SearchName, so the name helpers must be used both where a piece is declared and where it is
 * fetched. Pieces walks the catalogues, name lists and the SearchShape enum, so a new entry there
 * gets its piece without a change here, provided the drawing code knows it.
 */
using Engine;

namespace Tressil;

/// <summary>
/// The pictures of the child assessment's picture tests: pattern rows and their choices, shape puzzles and their
/// pieces, the animals to count, the memory pictures, and the triangles and other shapes of the search field.
/// </summary>
public sealed class VisualTestsArt : ArtModule
{
    public static readonly VisualTestsArt instance = new();

    public override string game => "ChildAssessmentPictures";

    /// <summary>The animals of the visual counting test, each with its name parts for the text keys.</summary>
    public static readonly (string kind, string singular, string plural)[] CountingAnimals =
    {
        ("Cow", "Cow", "Cows"), ("Pig", "Pig", "Pigs"), ("Sheep", "Sheep", "Sheep"), ("Chicken", "Chicken", "Chickens"),
        ("Rabbit", "Rabbit", "Rabbits"), ("Frog", "Frog", "Frogs"),
    };

    /// <summary>The pictures of the visual memory test.</summary>
    public static readonly string[] MemoryPictures = { "Star", "Heart", "Moon", "Leaf", "Sun", "Flower", "Fish", "Crown", "Bell", "Apple", "Mushroom", "Cloud" };

    /// <summary>
    /// The member names become part of the picture names, as in Search_RedUp. Pieces goes through
    /// all values, but a new one is drawn as the green diamond until DrawSearchShape has a case for
    /// it.
    /// </summary>
    public enum SearchShape { BlueUp, RedUp, BlueDown, RedDown, RedCircle, BlueSquare, YellowStar, GreenDiamond, RedSquare, BlueCircle }

    public const int PictureSize = 256;

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. Rotation is rounded
    /// to a whole number and scale to two decimals, so tokens differing by less than that share a
    /// name; 90 and 0.5 end in _90_0.50.
    /// </summary>
    public static string TokenName(PatternToken t) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Token_{t.shape}_{t.hue}_{t.count}_{t.rotation:0}_{t.scale:0.00}{(t.outlined ? "_Outline" : "")}");
    public static string ShapeName(int shape, string part) => "Shape" + shape + "_" + part;
    public static string SearchName(SearchShape s) => "Search_" + s;

    protected override IEnumerable<Piece> Pieces()
    {
        yield return new("Question", PictureSize, PictureSize, c => PatternTokenArt.QuestionMark(c, PictureSize));
        // A token may stand in several rows and places (a row repeats its pictures): one picture each.
        var tokens = PatternCatalogue.Prediction.Concat(PatternCatalogue.Application).SelectMany(p => p.row.Concat(p.wrong)).Distinct();
        foreach (var token in tokens)
            yield return new(TokenName(token), PictureSize, PictureSize, c => PatternTokenArt.Draw(c, token, 0, 0, PictureSize));
        for (int s = 0; s < ShapePuzzleCatalogue.Shapes.Count; s++)
        {
            var puzzle = ShapePuzzleCatalogue.Shapes[s];
            yield return new(ShapeName(s, "Whole"), PictureSize, PictureSize, c => PatternTokenArt.Whole(c, puzzle));
            yield return new(ShapeName(s, "Broken"), PictureSize, PictureSize, c => PatternTokenArt.PieceInPlace(c, puzzle.ShownPiece, puzzle.hue));
            for (int k = 0; k < ShapePuzzle.ChoiceCount; k++)
            {
                // A for loop has one k for all its turns, so a drawing function run later would
                // see its final value. The copy gives each function its own choice; the name needs
                // none, being built at once.
                int choice = k;
                yield return new(ShapeName(s, "Choice" + k), PictureSize, PictureSize, c => PatternTokenArt.Piece(c, puzzle.Choice(choice), puzzle.hue));
            }
        }
        foreach (var (kind, _, _) in CountingAnimals)
            yield return new("Count_" + kind, PictureSize, PictureSize, c => ArtCritters.Draw(c, kind, 30, 40, PictureSize - 60));
        // The same word names the piece and selects the icon, so an entry of MemoryPictures must
        // be one that ArtIcons can draw. The size of 224 leaves 16 on each side of 256.
        foreach (var name in MemoryPictures)
            yield return new("Memory_" + name, PictureSize, PictureSize, c => ArtIcons.Draw(c, name, 16, 16, PictureSize - 32));
        foreach (var shape in Enum.GetValues<SearchShape>())
            yield return new(SearchName(shape), 128, 128, c => DrawSearchShape(c, shape));
    }

    /// <summary>
    /// Shared by the triangles and the circles and squares among them, so colour alone does not
    /// single out a triangle.
    /// </summary>
    static readonly Color SearchRed = ArtColor.Hex("#E8434F"), SearchBlue = ArtColor.Hex("#3C7FE0");

    static void DrawSearchShape(ArtCanvas c, SearchShape shape)
    {
        // Half of the 128 canvas Pieces gives these shapes; a change of that size has to be
        // carried into these numbers and into Triangle.
        const float cx = 64, cy = 64, r = 50;
        switch (shape)
        {
            case SearchShape.BlueUp: c.Shaded(Triangle(false), SearchBlue, 3); break;
            case SearchShape.RedUp: c.Shaded(Triangle(false), SearchRed, 3); break;
            case SearchShape.BlueDown: c.Shaded(Triangle(true), SearchBlue, 3); break;
            case SearchShape.RedDown: c.Shaded(Triangle(true), SearchRed, 3); break;
            case SearchShape.RedCircle: c.Shaded(ArtShape.Circle(cx, cy, r * 0.78f), SearchRed, 3); break;
            case SearchShape.BlueSquare: c.Shaded(ArtShape.RoundRect(cx - r * 0.7f, cy - r * 0.7f, r * 1.4f, r * 1.4f, 8), SearchBlue, 3); break;
            case SearchShape.RedSquare: c.Shaded(ArtShape.RoundRect(cx - r * 0.7f, cy - r * 0.7f, r * 1.4f, r * 1.4f, 8), SearchRed, 3); break;
            case SearchShape.BlueCircle: c.Shaded(ArtShape.Circle(cx, cy, r * 0.78f), SearchBlue, 3); break;
            case SearchShape.YellowStar: c.Shaded(ArtShape.Regular(cx, cy + 4, r, 5, 3, -90, 0.48f), ArtColor.Hex("#F5C542"), 3); break;
            default: c.Shaded(ArtShape.Regular(cx, cy, r * 0.92f, 4, 4), ArtColor.Hex("#5DBB63"), 3); break;
        }
    }

    /// <summary>A triangle with rounded corners, point up or (turned) point down.</summary>
    static ArtShape Triangle(bool down)
    {
        // Turning about the canvas centre rather than the triangle's own moves its centre from y
        // 72 to y 56, so both forms lie equally far from the middle.
        var up = ArtShape.Regular(64, 72, 54, 3, 5);
        return down ? up.Rotate(180, 64, 64) : up;
    }
}
