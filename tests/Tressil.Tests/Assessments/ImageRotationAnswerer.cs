using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>Taps the turned board (or, for a wrong answer, one with the two tiles swapped).</summary>
public sealed class ImageRotationAnswerer : IAssessmentItemAnswerer
{
    public IEnumerable<TEST_TYPE> Types => new[] { TEST_TYPE.ImageRotation };

    public void AnswerRound(AssessmentPlay play, TestItem item, bool right) =>
        play.Tap(((Q2Visual)item).Choices.First(c => c.GetValue() == right));
}
