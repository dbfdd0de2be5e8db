namespace Tressil.Tests.Assessments;

/// <summary>Types the count of the asked triangles (one more for a wrong answer) and taps Done; in the example, a guess.</summary>
public sealed class VisualSearchAnswerer : IChildTestAnswerer
{
    public IEnumerable<ExamType> Types => new[] { ExamType.Visual_Search };

    public void AnswerExample(ChildPlay play, ChildAssestmentTestItem test)
    {
        var search = (VisualSearchTest)test;
        play.Type(search.numberPanel!, 2);
        play.Tap(search.DoneButton!);
    }

    public void AnswerQuestion(ChildPlay play, ChildAssestmentTestItem test, bool right)
    {
        var search = (VisualSearchTest)test;
        play.Type(search.numberPanel!, right ? search.CorrectAnswer : search.CorrectAnswer + 1);
        play.Tap(search.DoneButton!);
    }
}
