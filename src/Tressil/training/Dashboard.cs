/*
 * Reveals the score display once module startup is over and turns button presses into navigation
 * menu actions. OnEnable listens for the end of startup, while Start covers a startup that had
 * already finished. The GoTo methods and SelectCognitiveCategory go through OpenPanel, which
 * triggers the matching navigation button's own action.
 */
using Engine;

namespace Tressil;

/// <summary>The home panel: the highest cognitive score of each category once the module has started, and buttons to the other panels.</summary>
public class Dashboard : MonoBehaviour
{
    public HighestCognitiveScoreDisplay? highestCognitiveScoreDisplay;

    EngineEvent? hooked;

    protected override void OnEnable()
    {
        if (Module.instance is not { } module) return;
        hooked = module.e_OnFinishedStartup;
        hooked.AddListener(EnableHighestCognitiveScoreDisplay);
    }

    protected override void OnDisable()
    {
        // Taken off the stored event rather than looked up through Module.instance, which may have
        // changed or gone since OnEnable.
        hooked?.RemoveListener(EnableHighestCognitiveScoreDisplay);
        hooked = null;
    }

    protected override void Start()
    {
        if (Module.instance is { StartupDone: true }) EnableHighestCognitiveScoreDisplay();
    }

    public void EnableHighestCognitiveScoreDisplay() => highestCognitiveScoreDisplay?.gameObject.SetActive(true);

    public void SelectCognitiveCategory(int categoryIndex)
    {
        OpenPanel(NavigationMenuManager.ACTIVITIES);
        BrainTrainingModule.instance?.activityCategorySelectorUI?.SelectToggle(categoryIndex);
    }

    public void GoToTraining() => OpenPanel(NavigationMenuManager.TRAINING_PROGRAMME);
    public void GoToAssessment() => OpenPanel(NavigationMenuManager.ASSESSMENT);
    public void GoToCortalinkConnection() => OpenPanel(NavigationMenuManager.HEADBAND);
    public void GoToProgressAnalytics() => OpenPanel(NavigationMenuManager.PROGRESS);

    /// <summary>
    /// Does nothing when there is no menu or the index lies past its last button.
    /// </summary>
    static void OpenPanel(int index)
    {
        var buttons = NavigationMenuManager.instance?.GetNavButtons();
        if (buttons is null || index >= buttons.Length) return;
        buttons[index].InvokeButtonAction();
    }
}
