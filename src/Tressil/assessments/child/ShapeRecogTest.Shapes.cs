using Engine.UI;

namespace Tressil;

public partial class ShapeRecogTest
{
    /// <summary>A shape's pictures: the piece shown, the whole outline, and the choices (0 the correct piece).</summary>
    public sealed class Shapes
    {
        public Sprite? firstBrokenPiece;
        public Sprite? wholeShape;
        public Sprite?[] choices = Array.Empty<Sprite?>();
    }
}
