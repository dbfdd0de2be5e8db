/*
 * Takes one band's tests from their first intro to the finished record. InitializeAssessment must
 * run after the band is set and the two lists are filled; it picks the list, readies each test and
 * adds up the questions. StartNextTest is then the single step forward: the intro's start button
 * calls it first, and each test calls it again when its questions are done. Once the last test has
 * handed back, a coroutine sorts the scores into four components, builds the record and passes it
 * to the assessment manager. The Ended flag keeps late calls from moving on or ending twice.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>
/// Runs the child assessment of one band: numbers its tests, shows the intro with the question total, runs each
/// test (intro, example, get-ready panel, questions) with the counter, and after the last test builds the four
/// components with the band's weights and hands the record to the common end of an assessment.
/// </summary>
public class ChildAssessmentController : MonoBehaviour, IChildAssessmentController
{
    public int totalNoOfQuestions;
    public int currentQuestionNo;
    /// <summary>
    /// Index of currentItem in AssessmentItems; it stays 0 until the first test is left, so
    /// currentItem being null is what tells "not started" from "on the first test".
    /// </summary>
    public int currentAssestmentIndex;
    ASSESSMENTTYPE assessmentType = ASSESSMENTTYPE.VANTRE_02;
    public List<ChildAssestmentTestItem> AssessmentItems_N2 = new();
    public List<ChildAssestmentTestItem> AssessmentItems_K12 = new();
    public CanvasGroup? IntroPanelcg;
    public CanvasGroup? cg;
    public Text? RoundUI;
    public Text? IntroText;
    /// <summary>
    /// The chosen band's own list, not a copy of it.
    /// </summary>
    public List<ChildAssestmentTestItem> AssessmentItems = new();
    ChildAssestmentTestItem? currentItem;
    public List<CognitiveComponentEntry> attentionComponentList = new();
    public List<CognitiveComponentEntry> memoryComponentList = new();
    public List<CognitiveComponentEntry> spatialComponentList = new();
    public List<CognitiveComponentEntry> flexibilityComponentList = new();

    public ASSESSMENTTYPE AssessmentType { get => assessmentType; set => assessmentType = value; }
    public ChildAssestmentTestItem? CurrentItem => currentItem;

    /// <summary>True from the moment the last test hands back until the next initialisation.</summary>
    public bool Ended { get; private set; }

    /// <summary>The record the last end routine built.</summary>
    public BrainTrainingAssessmentRecord? LastRecord { get; private set; }

    /// <summary>
    /// Each test runs its coroutines on itself, so stopping the controller's alone would leave a
    /// test's question or countdown running. A test in both bands is stopped twice, which does no
    /// harm.
    /// </summary>
    public void StopTests()
    {
        StopAllCoroutines();
        foreach (var test in AssessmentItems_K12.Concat(AssessmentItems_N2)) test.StopAllCoroutines();
    }

    public void InitializeAssessment()
    {
        StopTests();
        Ended = false;
        LastRecord = null;
        currentItem = null;
        totalNoOfQuestions = 0;
        currentQuestionNo = 0;
        currentAssestmentIndex = 0;
        bool n2 = assessmentType == ASSESSMENTTYPE.VANTRE_03;
        // Covers both bands, since the previous run may have left a test of the other band on
        // screen.
        foreach (var test in AssessmentItems_K12.Concat(AssessmentItems_N2)) test.SetShown(false);
        AssessmentItems = n2 ? AssessmentItems_N2 : AssessmentItems_K12;
        string intro = ShellUI.Localize(n2 ? "AssessmentStartBody4" : "AssessmentStartBody5");
        for (int i = 0; i < AssessmentItems.Count; i++)
        {
            var test = AssessmentItems[i];
            // The band has to be set before InitializeTest, which picks the settings table by it,
            // and the display count is added only afterwards because reading the table is what
            // sets it.
            test.currentAssessmentType = assessmentType;
            test.SetController(this);
            test.TaskNo = i + 1;
            test.MaxTask = AssessmentItems.Count;
            test.InitializeTest();
            totalNoOfQuestions += test.questionCount_ForDisplay;
            test.SetShown(false);
        }
        if (IntroText is not null) IntroText.text = intro.Replace("@", totalNoOfQuestions.ToString(CultureInfo.InvariantCulture));
        ShowCounter(false);
        // The bands' builder gives every test the same get-ready panel, so hiding it through the
        // first test is enough.
        AssessmentItems.FirstOrDefault()?.GetReady?.Show(false);
    }

    public void StartAssessment()
    {
        Show(cg, true);
        Show(IntroPanelcg, true);
    }

    public void SetPanelShown(bool shown)
    {
        gameObject.SetActive(shown);
        Show(cg, shown);
    }

    /// <summary>The intro's start button.</summary>
    public void OnStartTest()
    {
        Show(IntroPanelcg, false);
        StartNextTest();
    }

    /// <summary>Hides the finished test and shows the next, or starts the end routine after the last.</summary>
    public void StartNextTest()
    {
        if (Ended) return;
        // The index counts only once a test is running. With a single test, the first call finds
        // no current item and runs it, and the second finds 0 >= 0 and ends; with eight tests the
        // end comes at index 7.
        if (AssessmentItems.Count == 0 || currentItem is not null && currentAssestmentIndex >= AssessmentItems.Count - 1)
        {
            EndAssessment();
            return;
        }
        if (currentItem is not null)
        {
            currentItem.SetShown(false);
            currentAssestmentIndex++;
        }
        currentItem = AssessmentItems[currentAssestmentIndex];
        // Points the shared get-ready panel at this test before its example can open it; otherwise
        // its buttons would still serve the previous test.
        currentItem.SetGetReady();
        currentItem.SetShown(true);
        currentItem.ResetTest();
        // Counts the new test's first question. ShowNext counts the later ones but not after the
        // last, so a test of 5 questions adds 1 here and 4 there.
        UpdateUI();
        ShowCounter(false);
        // The test opens on its intro; its start button runs the example.
        if (currentItem.IntroPanel is { } intro) intro.gameObject.SetActive(true);
    }

    /// <summary>One more question on the counter, never beyond the total.</summary>
    public void UpdateUI()
    {
        currentQuestionNo = Math.Min(currentQuestionNo + 1, totalNoOfQuestions);
        if (RoundUI is null) return;
        RoundUI.text = ShellUI.Localize("Question_Title")
            .Replace("@1", currentQuestionNo.ToString(CultureInfo.InvariantCulture))
            .Replace("@2", totalNoOfQuestions.ToString(CultureInfo.InvariantCulture));
    }

    public void EnableProgressUI() => ShowCounter(true);

    public bool CounterShown => RoundUI?.transform.parent?.gameObject.activeSelf ?? false;

    /// <summary>
    /// Switches the label's parent, so whatever else sits under that parent goes with the number.
    /// </summary>
    void ShowCounter(bool shown) => RoundUI?.transform.parent?.gameObject.SetActive(shown);

    public void AddAttentionComponent(float score, float maxScore, float weight) => attentionComponentList.Add(new CognitiveComponentEntry(score, maxScore, weight));
    public void AddMemoryComponent(float score, float maxScore, float weight) => memoryComponentList.Add(new CognitiveComponentEntry(score, maxScore, weight));
    public void AddSpatialComponent(float score, float maxScore, float weight) => spatialComponentList.Add(new CognitiveComponentEntry(score, maxScore, weight));
    public void AddFlexibilityComponent(float score, float maxScore, float weight) => flexibilityComponentList.Add(new CognitiveComponentEntry(score, maxScore, weight));

    public void ClearCognitiveComponentList()
    {
        attentionComponentList.Clear();
        memoryComponentList.Clear();
        spatialComponentList.Clear();
        flexibilityComponentList.Clear();
    }

    public void EndAssessment()
    {
        if (Ended) return;
        // Set before the coroutine starts, so a second call in the same frame already returns.
        Ended = true;
        StartCoroutine(EndAssessment_IEnum());
    }

    IEnumerator EndAssessment_IEnum()
    {
        // Lets the tap or time-up that finished the last test return before its panel is hidden
        // and the scores are read.
        yield return null;
        currentItem?.SetShown(false);
        ShowCounter(false);
        // Counts as a pre-assessment when there is no manager to ask.
        var record = BuildRecord(AssessmentItems, this, assessmentType, AssessmentManager.instance?.PreAssessment ?? true);
        // Stored before the manager's routine, so the record can be read while that runs; the
        // panel is hidden only after it completes.
        LastRecord = record;
        if (AssessmentManager.instance is { } manager) yield return manager.EndOfAssessment_IEnum(record);
        Show(cg, false);
    }

    /// <summary>The four component lists from the tests by their kinds, with the band's weights, and the record.</summary>
    public static BrainTrainingAssessmentRecord BuildRecord(IReadOnlyList<ChildAssestmentTestItem> tests, ChildAssessmentController controller, ASSESSMENTTYPE type, bool preAssessment)
    {
        // The lists live on the controller and are only added to below, so without this a second
        // call would enter every test twice.
        controller.ClearCognitiveComponentList();
        foreach (var test in tests)
        {
            float score = test.GetScore(), max = test.maxScore, weight = Weight(type, test.Exam_ID);
            switch (ComponentOf(test.Exam_ID))
            {
                case Component4.Memory: controller.AddMemoryComponent(score, max, weight); break;
                case Component4.Attention: controller.AddAttentionComponent(score, max, weight); break;
                case Component4.Spatial: controller.AddSpatialComponent(score, max, weight); break;
                default: controller.AddFlexibilityComponent(score, max, weight); break;
            }
        }
        return new BrainTrainingAssessmentRecord(0, type, controller.attentionComponentList, controller.memoryComponentList,
            controller.spatialComponentList, controller.flexibilityComponentList, preAssessment);
    }

    public enum Component4 { Attention, Memory, Spatial, Flexibility }

    /// <summary>
    /// Pattern recognition, and any kind not named here, falls to flexibility.
    /// </summary>
    public static Component4 ComponentOf(ExamType exam) => exam switch
    {
        ExamType.Visual_Memory or ExamType.Free_Recall or ExamType.Exhaustive_Serial_Processing => Component4.Memory,
        ExamType.Visual_Search or ExamType.Counting or ExamType.Visual_Counting => Component4.Attention,
        ExamType.Shape_Recognition or ExamType.Figure_Replication => Component4.Spatial,
        _ => Component4.Flexibility,
    };

    /// <summary>100 over the band's number of tests of the component, in single precision, rounded to 2 decimals half to even.</summary>
    public static float Weight(ASSESSMENTTYPE type, ExamType exam)
    {
        // These divisors repeat the make-up of the band lists in ChildAssessmentBands and must
        // change with them. K12 has two spatial tests, shape recognition and figure replication,
        // while N2 has only the first.
        int divisor = ComponentOf(exam) switch
        {
            Component4.Memory => 3,
            Component4.Attention => 2,
            Component4.Spatial => type == ASSESSMENTTYPE.VANTRE_03 ? 1 : 2,
            _ => 1,
        };
        // Three memory tests get 33.33 each and so add up to 99.99, not 100; two tests get 50
        // each.
        return MathF.Round(100f / divisor, 2, MidpointRounding.ToEven);
    }

    static void Show(CanvasGroup? group, bool shown)
    {
        if (group is null) return;
        group.alpha = shown ? 1 : 0;
        group.blocksRaycasts = shown;
        group.interactable = shown;
    }
}
