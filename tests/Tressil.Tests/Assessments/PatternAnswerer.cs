using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>Taps the choice that completes the matrix, or any other for a wrong answer.</summary>
public sealed class PatternAnswerer : IAssessmentItemAnswerer
{
    public IEnumerable<TEST_TYPE> Types => new[] { TEST_TYPE.IntellectualCapacity };

    public void AnswerRound(AssessmentPlay play, TestItem item, bool right) =>
        play.Tap(((Q7IQTest)item).AnswerButtons.First(c => (c.GetValue() == 1) == right));
}
