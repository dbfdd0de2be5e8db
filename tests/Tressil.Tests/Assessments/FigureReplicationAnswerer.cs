namespace Tressil.Tests.Assessments;

/// <summary>Picks the choice of value 0 (another for a wrong answer) and taps Done; in the example, nothing.</summary>
public sealed class FigureReplicationAnswerer : IChildTestAnswerer
{
    public IEnumerable<ExamType> Types => new[] { ExamType.Figure_Replication };

    public void AnswerQuestion(ChildPlay play, ChildAssestmentTestItem test, bool right)
    {
        var figure = (FigureReplicate)test;
        play.Tap(figure.AnswerButtons.First(b => b.gameObject.activeSelf && (b.value == figure.CorrectAnswer) == right));
        play.Tap(figure.DoneButton!);
    }
}
