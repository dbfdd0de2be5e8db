namespace Tressil;

public partial class VisualCounting
{
    /// <summary>One question: how often the target shows (the answer), how many pictures, its points and the show time.</summary>
    public sealed record Question(int correctVisualShowCount, int visualCount, int scoreIncrement, float answerTime);
}
