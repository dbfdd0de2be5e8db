namespace Tressil;

public partial class PatternRecognitionTest
{
    /// <summary>One question: the mode, its pattern, how many choices, its points and the answer countdown.</summary>
    public sealed record Question(PatternMode patternMode, int patternIndex, int choiceCount, int scoreIncrement, float answerTime);
}
