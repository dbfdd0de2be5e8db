using System.Collections;
using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>
/// Runs the adult assessment: the word memorisation, then each item in list order, the question counter over all
/// their rounds, and after the last item the four components, the item scores and the weighted total.
/// </summary>
public class NormalAssessmentController : MonoBehaviour
{
    public List<TestItem> AssessmentItems = new();
    public Q1Q6WordPool? WordPool;
    public Text? RoundUI;
    public CanvasGroup? IntroPanelcg;
    public int totalNoOfQuestions;
    public int currentQuestionNo;
    public int currentAssestmentIndex;
    ASSESSMENTTYPE assessmentType = ASSESSMENTTYPE.VANTRE_01;
    public TestItem? currentItem;
    public CanvasGroup? cg;
    public List<CognitiveComponentEntry> attentionComponentList = new();
    public List<CognitiveComponentEntry> memoryComponentList = new();
    public List<CognitiveComponentEntry> spatialComponentList = new();
    public List<CognitiveComponentEntry> flexibilityComponentList = new();

    /// <summary>The record the last end routine built; kept for the results screen and tests.</summary>
    public BrainTrainingAssessmentRecord? LastRecord { get; private set; }

    /// <summary>True from the moment the last item hands back until the next initialisation.</summary>
    public bool Ended { get; private set; }

    public ASSESSMENTTYPE AssessmentType { get => assessmentType; set => assessmentType = value; }

    public void InitializeAssessment()
    {
        StopAllCoroutines();
        totalNoOfQuestions = 0;
        currentQuestionNo = 0;
        currentAssestmentIndex = 0;
        currentItem = null;
        Ended = false;
        LastRecord = null;
        WordPool?.InitializeWordBank(this);
        // A restart from an age-group button may come while the words are up.
        WordPool?.ShowPanel(false);
        foreach (var item in AssessmentItems)
        {
            item.Initialize();
            item.SetController(this);
            item.SetShown(false);
            totalNoOfQuestions += item.numberOfRounds;
        }
        RoundUI?.transform.parent?.gameObject.SetActive(false);
        UpdateUI();
    }

    public void StartAssessment()
    {
        Show(cg, true);
        Show(IntroPanelcg, true);
    }

    /// <summary>The intro's start button: on to the word memorisation with the counter shown.</summary>
    public void OnStartTest()
    {
        Show(IntroPanelcg, false);
        if (WordPool is not null) WordPool.ShowPanel(true);
        RoundUI?.transform.parent?.gameObject.SetActive(true);
        // Without a word pool nothing would ever start the first item.
        if (WordPool is null) StartNextTest();
    }

    /// <summary>Hides the finished item and shows the next, or starts the end routine after the last.</summary>
    public void StartNextTest()
    {
        if (Ended) return;
        if (currentItem is not null && currentAssestmentIndex >= AssessmentItems.Count - 1)
        {
            EndAssestment();
            return;
        }
        if (currentItem is not null)
        {
            currentItem.SetShown(false);
            currentAssestmentIndex++;
        }
        if (currentAssestmentIndex >= AssessmentItems.Count)
        {
            EndAssestment();
            return;
        }
        currentItem = AssessmentItems[currentAssestmentIndex];
        currentItem.SetShown(true);
        currentItem.ResetTestItem();
    }

    /// <summary>One more question on the counter, never beyond the total.</summary>
    public void UpdateUI()
    {
        currentQuestionNo = Math.Min(currentQuestionNo + 1, totalNoOfQuestions);
        if (RoundUI is null) return;
        RoundUI.text = ShellUI.Localize("Question_Title")
            .Replace("@1", currentQuestionNo.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("@2", totalNoOfQuestions.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The first item of the type, or none.</summary>
    public TestItem? FindTest(TEST_TYPE type) => AssessmentItems.FirstOrDefault(i => i.GetTestType() == type);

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

    public void EndAssestment()
    {
        if (Ended) return;
        Ended = true;
        StartCoroutine(EndAssessment_IEnum());
    }

    IEnumerator EndAssessment_IEnum()
    {
        yield return null;
        var record = BuildRecord(AssessmentItems, this, AssessmentManager.instance?.PreAssessment ?? true);
        LastRecord = record;
        if (AssessmentManager.instance is { } manager) yield return manager.EndOfAssessment_IEnum(record);
    }

    /// <summary>
    /// Fills the four component lists from the items by their types, builds the record and writes the item scores
    /// and the total, in which flexibility counts twice.
    /// </summary>
    public static BrainTrainingAssessmentRecord BuildRecord(IReadOnlyList<TestItem> items, NormalAssessmentController controller, bool preAssessment)
    {
        controller.ClearCognitiveComponentList();
        foreach (var item in items)
        {
            float score = item.GetScore(), max = item.maxScore;
            switch (item.GetTestType())
            {
                case TEST_TYPE.ImmediateRecall:
                case TEST_TYPE.DelayedRecall:
                    controller.AddMemoryComponent(score, max, Weight(50));
                    break;
                case TEST_TYPE.ImageRotation:
                case TEST_TYPE.ImageFlip:
                    controller.AddSpatialComponent(score, max, Weight(50));
                    break;
                case TEST_TYPE.RememberNumbers:
                case TEST_TYPE.AdditionWithSymbols:
                    controller.AddAttentionComponent(score, max, Weight(50));
                    break;
                case TEST_TYPE.IntellectualCapacity:
                    controller.AddFlexibilityComponent(score, max, Weight(100));
                    break;
            }
        }
        var record = new BrainTrainingAssessmentRecord(0, ASSESSMENTTYPE.VANTRE_01, controller.attentionComponentList, controller.memoryComponentList,
            controller.spatialComponentList, controller.flexibilityComponentList, preAssessment)
        {
            score_Q1 = ScoreOf(controller, TEST_TYPE.ImmediateRecall),
            score_Q2 = ScoreOf(controller, TEST_TYPE.ImageRotation),
            score_Q3 = ScoreOf(controller, TEST_TYPE.ImageFlip),
            score_Q4 = ScoreOf(controller, TEST_TYPE.RememberNumbers),
            score_Q5 = ScoreOf(controller, TEST_TYPE.AdditionWithSymbols),
            score_Q6 = ScoreOf(controller, TEST_TYPE.DelayedRecall),
            score_Q7 = ScoreOf(controller, TEST_TYPE.IntellectualCapacity),
        };
        record.score_Total = record.AttentionCognitiveComponent + record.MemoryCognitiveComponent + record.SpatialCognitiveComponent
            + 2 * record.FlexibilityCognitiveComponent;
        return record;
    }

    static float Weight(float w) => MathF.Round(w, 2);

    /// <summary>An item missing from the list is a fault of the scene data: it scores 0 and says so.</summary>
    static int ScoreOf(NormalAssessmentController controller, TEST_TYPE type)
    {
        if (controller.FindTest(type) is { } item) return item.GetScore();
        Debug.LogWarning("The adult assessment has no item of type " + type + "; it scores 0.");
        return 0;
    }

    static void Show(CanvasGroup? group, bool shown)
    {
        if (group is null) return;
        group.alpha = shown ? 1 : 0;
        group.blocksRaycasts = shown;
        group.interactable = shown;
    }
}
