namespace Tressil;

/// <summary>Types shared by the training module and the assessments.</summary>
public static class TrainingAndAssessment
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

    /// <summary>The four components an assessment result shows.</summary>
    public enum ScoreCat { Attention = 0, Memory = 1, Spacial = 2, Decision_Flexibility = 3 }

    /// <summary>Age groups of percentile tables declared with the assessments; records are made with age group 0.</summary>
    public enum AGEGRP { AGEGROUP_1, AGEGROUP_2, AGEGROUP_3, AGEGROUP_4, AGEGROUP_5, AGEGROUP_6, AGEGROUP_7 }

    public sealed class AgeGrpList
    {
        public float[] lowerPercentile = Array.Empty<float>();
        public float[] middlePercentile = Array.Empty<float>();
        public float[] highPercentile = Array.Empty<float>();
    }
}
