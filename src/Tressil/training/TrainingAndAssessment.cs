namespace Tressil;

/// <summary>Types shared by the training module and the assessments.</summary>
public static partial class TrainingAndAssessment
{
    /// <summary>The assessments; their value names are the texts stored in a profile and in an assessment record.</summary>
    public enum ASSESSMENTTYPE
    {
        /// <summary>Adult ("Proficient").</summary>
        VANTRE_01 = 0,
        /// <summary>Child, K12 band ("Intermediate").</summary>
        VANTRE_02 = 1,
        /// <summary>Child, N2 band ("Beginner").</summary>
        VANTRE_03 = 2,
    }
}
