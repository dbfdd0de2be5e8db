namespace Tressil;

/// <summary>The nine child tests; a test's kind picks the component it feeds and the keys of its intro texts.</summary>
public enum ExamType
{
    Visual_Memory = 0,
    Free_Recall = 1,
    Exhaustive_Serial_Processing = 2,
    Visual_Search = 3,
    Counting = 4,
    Shape_Recognition = 5,
    Figure_Replication = 6,
    Pattern_Recognition = 7,
    Visual_Counting = 8,
}
