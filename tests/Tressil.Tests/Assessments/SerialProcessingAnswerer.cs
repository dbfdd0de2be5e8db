namespace Tressil.Tests.Assessments;

/// <summary>Types the expected digits in order (the first one off for a wrong answer) and taps Done; the example by its answer.</summary>
public sealed class SerialProcessingAnswerer : IChildTestAnswerer
{
    public IEnumerable<ExamType> Types => new[] { ExamType.Exhaustive_Serial_Processing };

    public void AnswerExample(ChildPlay play, ChildAssestmentTestItem test) => AnswerQuestion(play, test, true);

    public void AnswerQuestion(ChildPlay play, ChildAssestmentTestItem test, bool right)
    {
        var serial = (ExhaustiveSerialProcessing)test;
        var digits = serial.CorrectAnswers.ToList();
        if (!right) digits[0] = (digits[0] + 1) % 10;
        foreach (int d in digits) play.Tap(serial.numberPanel!.Buttons[d]);
        play.Tap(serial.DoneButton!);
    }
}
