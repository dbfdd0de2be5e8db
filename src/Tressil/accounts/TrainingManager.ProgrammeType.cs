namespace Tressil;

public partial class TrainingManager
{
    /// <summary>The kinds of training programme; an assessment recommends the one for its weakest component.</summary>
    public enum ProgrammeType { None = 0, Focus = 1, Memory = 2, Cross_Training = 3, Executive = 4 }
}
