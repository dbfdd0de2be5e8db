namespace Tressil.Tests.Assessments;

/// <summary>Picks the choice that carries the correct number (another for a wrong answer) and taps Done; in the example, nothing.</summary>
public sealed class PictureChoiceAnswerer : IChildTestAnswerer
{
    public IEnumerable<ExamType> Types => new[] { ExamType.Pattern_Recognition, ExamType.Shape_Recognition };

    public void AnswerQuestion(ChildPlay play, ChildAssestmentTestItem test, bool right)
    {
        var choices = (SingleChoicePictureTest)test;
        play.Tap(choices.AnswerButtons.First(b => b.IsShown && (b.value == choices.CorrectAnswer) == right));
        play.Tap(choices.DoneButton!);
    }
}
