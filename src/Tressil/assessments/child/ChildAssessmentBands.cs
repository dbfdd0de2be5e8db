using Engine;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>
/// The one place that builds the child tests and the two band lists. Each test is built once (both bands share
/// it), given its two settings tables and the shared get-ready panel, and listed in the bands that take it. A
/// band names a test that has no builder yet: it runs without it and says so.
/// </summary>
public static class ChildAssessmentBands
{
    public static readonly ExamType[] K12 =
    {
        ExamType.Visual_Memory, ExamType.Free_Recall, ExamType.Exhaustive_Serial_Processing, ExamType.Visual_Search,
        ExamType.Counting, ExamType.Shape_Recognition, ExamType.Figure_Replication, ExamType.Pattern_Recognition,
    };

    public static readonly ExamType[] N2 =
    {
        ExamType.Visual_Memory, ExamType.Free_Recall, ExamType.Exhaustive_Serial_Processing, ExamType.Visual_Search,
        ExamType.Visual_Counting, ExamType.Shape_Recognition, ExamType.Pattern_Recognition,
    };

    /// <summary>The builder of each test's panel under the tests' area; null while a test is not built yet.</summary>
    public static Func<Transform, ChildAssestmentTestItem>? BuilderOf(ExamType exam) => exam switch
    {
        ExamType.Counting => CountingTest.Build,
        ExamType.Exhaustive_Serial_Processing => ExhaustiveSerialProcessing.Build,
        ExamType.Figure_Replication => FigureReplicate.Build,
        ExamType.Free_Recall => FreeRecallTest.Build,
        // ---- The visual tests plug in here, one line each (replace null by the test's Build) ----
        ExamType.Pattern_Recognition => PatternRecognitionTest.Build,
        ExamType.Shape_Recognition => ShapeRecogTest.Build,
        ExamType.Visual_Counting => VisualCounting.Build,
        ExamType.Visual_Memory => VisualMemoryTest.Build,
        ExamType.Visual_Search => VisualSearchTest.Build,
        // ---- end of the visual tests ----
        _ => null,
    };

    /// <summary>The shipped table of a test and band: data/assessments/child/&lt;K12|N2&gt;/&lt;ExamType&gt;.csv.</summary>
    public static Func<ExamType, ASSESSMENTTYPE, TextAsset> table = (exam, band) =>
        TextAsset.FromData(TablePath(exam, band), exam + "_" + BandFolder(band));

    public static string TablePath(ExamType exam, ASSESSMENTTYPE band) => "assessments/child/" + BandFolder(band) + "/" + exam + ".csv";

    public static string BandFolder(ASSESSMENTTYPE band) => band == ASSESSMENTTYPE.VANTRE_03 ? "N2" : "K12";

    /// <summary>Builds every test the bands name and fills the controller's two lists in band order.</summary>
    public static void Build(ChildAssessmentController controller, Transform testsArea, ExampleRepeaterHandler getReady)
    {
        foreach (var _ in BuildSteps(controller, testsArea, getReady)) { }
    }

    /// <summary><see cref="Build"/> with a step after each test built.</summary>
    public static IEnumerable<object?> BuildSteps(ChildAssessmentController controller, Transform testsArea, ExampleRepeaterHandler getReady)
    {
        var built = new Dictionary<ExamType, ChildAssestmentTestItem>();
        var k12 = new List<ChildAssestmentTestItem>();
        foreach (var step in ListOf(K12, "K12", testsArea, getReady, built, k12)) yield return step;
        controller.AssessmentItems_K12 = k12;
        var n2 = new List<ChildAssestmentTestItem>();
        foreach (var step in ListOf(N2, "N2", testsArea, getReady, built, n2)) yield return step;
        controller.AssessmentItems_N2 = n2;
    }

    static IEnumerable<object?> ListOf(ExamType[] band, string bandName, Transform area, ExampleRepeaterHandler getReady, Dictionary<ExamType, ChildAssestmentTestItem> built, List<ChildAssestmentTestItem> list)
    {
        foreach (var exam in band)
        {
            if (!built.TryGetValue(exam, out var test))
            {
                if (BuilderOf(exam) is not { } build)
                {
                    Debug.LogWarning("The child assessment's " + bandName + " band runs without its " + exam + " test, which is not built yet.");
                    continue;
                }
                test = build(area);
                test.Exam_ID = exam;
                test.K12_TestSettings = table(exam, ASSESSMENTTYPE.VANTRE_02);
                test.N2_TestSettings = table(exam, ASSESSMENTTYPE.VANTRE_03);
                test.GetReady = getReady;
                built[exam] = test;
                list.Add(test);
                yield return null;
                continue;
            }
            list.Add(test);
        }
    }
}
