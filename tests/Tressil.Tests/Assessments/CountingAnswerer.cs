namespace Tressil.Tests.Assessments;

/// <summary>Types the expected count (one more for a wrong answer) and taps Done; in the example, the example's answers.</summary>
public sealed class CountingAnswerer : IChildTestAnswerer
{
    public IEnumerable<ExamType> Types => new[] { ExamType.Counting };

    public void AnswerExample(ChildPlay play, ChildAssestmentTestItem test)
    {
        var counting = (CountingTest)test;
        foreach (var example in CountingTest.Examples)
        {
            Assert.True(play.host.RunUntil(() => test.AnswerWindowOpen, 60), "The counting example never asked for its answer.");
            play.Type(counting.numberPanel!, example.correctAns);
            play.Tap(counting.DoneButton!);
        }
    }

    public void AnswerQuestion(ChildPlay play, ChildAssestmentTestItem test, bool right)
    {
        var counting = (CountingTest)test;
        play.Type(counting.numberPanel!, right ? counting.CorrectAnswer : counting.CorrectAnswer + 1);
        play.Tap(counting.DoneButton!);
    }
}
