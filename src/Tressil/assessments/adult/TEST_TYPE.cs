namespace Tressil;

public static partial class TrainingAndAssessment
{
    /// <summary>The kinds of the adult assessment's items; the end routine scores each by its kind.</summary>
    public enum TEST_TYPE
    {
        None = -1,
        ImmediateRecall = 0,
        ImageRotation = 1,
        ImageFlip = 2,
        RememberNumbers = 3,
        AdditionWithSymbols = 4,
        DelayedRecall = 5,
        IntellectualCapacity = 6,
    }
}
