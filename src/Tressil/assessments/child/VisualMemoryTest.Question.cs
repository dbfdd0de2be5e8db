namespace Tressil;

public partial class VisualMemoryTest
{
    /// <summary>One question: the pictures to remember in showing order, how many choices, points per picture, countdown.</summary>
    public sealed class Question
    {
        public List<int> correctIndex = new();
        public int choiceCount;
        public int scoreIncrement;
        public float answerTime = 15;
    }
}
