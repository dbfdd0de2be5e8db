namespace Tressil.Tests.Assessments;

/// <summary>Selects every picture that was shown (for a wrong answer only pictures that were not) and taps Done.</summary>
public sealed class VisualMemoryAnswerer : IChildTestAnswerer
{
    public IEnumerable<ExamType> Types => new[] { ExamType.Visual_Memory };

    public void AnswerExample(ChildPlay play, ChildAssestmentTestItem test)
    {
        var memory = (VisualMemoryTest)test;
        play.Tap(memory.AnswerButtons[0]);
        play.Tap(memory.DoneButton!);
    }

    public void AnswerQuestion(ChildPlay play, ChildAssestmentTestItem test, bool right)
    {
        var memory = (VisualMemoryTest)test;
        foreach (var b in memory.AnswerButtons.Where(b => b.IsShown && (b.value == 1) == right).ToList()) play.Tap(b);
        play.Tap(memory.DoneButton!);
    }
}
