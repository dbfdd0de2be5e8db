using Engine;
using Engine.UI;

namespace Tressil;

public partial class PatternRecognitionTest
{
    /// <summary>A pattern's pictures: the row (place 3 also the correct choice) and the wrong choices.</summary>
    public sealed class PatternSprite
    {
        public Sprite?[] sprites = new Sprite?[4];
        public Sprite?[] choicesSprites = new Sprite?[4];

        public static PatternSprite Of(PatternCatalogue.Pattern pattern, VisualTestsArt art) => new()
        {
            sprites = pattern.row.Select(t => (Sprite?)art.Get(VisualTestsArt.TokenName(t))).ToArray(),
            choicesSprites = pattern.wrong.Select(t => (Sprite?)art.Get(VisualTestsArt.TokenName(t))).ToArray(),
        };
    }
}
