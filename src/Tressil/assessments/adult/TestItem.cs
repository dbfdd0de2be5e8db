using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>
/// Base of the adult assessment's items: the points of each answered round, the round counter and the hand-over
/// to the controller when the last round is done.
/// </summary>
public class TestItem : MonoBehaviour
{
    public TEST_TYPE testType = TEST_TYPE.None;
    public List<int> Scores = new();
    public NormalAssessmentController? assessmentController;
    public int pointsPerCorrect = 1;
    public int maxScore;
    public int numberOfRounds;
    public int currentRound = 1;

    public virtual int GetScore() => Scores.Sum();

    public virtual void SetController(NormalAssessmentController controller) => assessmentController = controller;

    public virtual TEST_TYPE GetTestType() => testType;

    public virtual void Initialize()
    {
        currentRound = 1;
        Scores.Clear();
    }

    public virtual void TestSetup(string[] setup) { }

    /// <summary>Sets up the current round; the controller calls it when the item comes on screen.</summary>
    public virtual void ResetTestItem() { }

    /// <summary>
    /// Called after a round's points are stored: advances the round and the question counter, and hands over to
    /// the controller when the item is done (true). On false the item sets up its next round itself.
    /// </summary>
    public virtual bool ShowNextTestItem()
    {
        currentRound++;
        assessmentController?.UpdateUI();
        if (currentRound > numberOfRounds)
        {
            assessmentController?.StartNextTest();
            return true;
        }
        return false;
    }

    /// <summary>Shows or hides the item through its canvas group (alpha, input and interactable together).</summary>
    public void SetShown(bool shown)
    {
        var cg = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        cg.alpha = shown ? 1 : 0;
        cg.blocksRaycasts = shown;
        cg.interactable = shown;
    }

    public bool IsShown => GetComponent<CanvasGroup>() is not { } cg || cg.alpha > 0;
}
