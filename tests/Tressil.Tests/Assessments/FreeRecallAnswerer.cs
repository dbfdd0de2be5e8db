namespace Tressil.Tests.Assessments;

/// <summary>Picks the shown words (adding one that was not shown for a wrong answer) and taps Done; in the example, nothing.</summary>
public sealed class FreeRecallAnswerer : IChildTestAnswerer
{
    public IEnumerable<ExamType> Types => new[] { ExamType.Free_Recall };

    public void AnswerQuestion(ChildPlay play, ChildAssestmentTestItem test, bool right)
    {
        var recall = (FreeRecallTest)test;
        var offered = recall.AnswerButtons.Where(b => b.gameObject.activeSelf).ToList();
        foreach (var b in offered.Where(b => recall.ShownWords.Contains(b.txt!.text))) play.Tap(b);
        if (!right) play.Tap(offered.First(b => !recall.ShownWords.Contains(b.txt!.text)));
        play.Tap(recall.DoneButton!);
    }
}
