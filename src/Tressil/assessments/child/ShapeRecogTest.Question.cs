namespace Tressil;

public partial class ShapeRecogTest
{
    /// <summary>One question line: its shape, choices, points and answer countdown.</summary>
    public sealed class Question
    {
        public int pieceIndex { get; set; }
        public int choiceCount { get; set; }
        public int scoreIncrement;
        public float answerTime = 15;
    }
}
