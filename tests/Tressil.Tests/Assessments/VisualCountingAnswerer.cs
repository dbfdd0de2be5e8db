namespace Tressil.Tests.Assessments;

/// <summary>Types how often the target was shown (one more for a wrong answer) and taps Done; in the example, 1.</summary>
public sealed class VisualCountingAnswerer : IChildTestAnswerer
{
    public IEnumerable<ExamType> Types => new[] { ExamType.Visual_Counting };

    public void AnswerExample(ChildPlay play, ChildAssestmentTestItem test)
    {
        var counting = (VisualCounting)test;
        play.Type(counting.numberPanel!, 1);
        play.Tap(counting.DoneButton!);
    }

    public void AnswerQuestion(ChildPlay play, ChildAssestmentTestItem test, bool right)
    {
        var counting = (VisualCounting)test;
        play.Type(counting.numberPanel!, right ? counting.CorrectAnswer : counting.CorrectAnswer + 1);
        play.Tap(counting.DoneButton!);
    }
}
