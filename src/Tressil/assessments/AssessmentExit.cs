using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The way out of the assessment scene, by its Leave button or the back key: while an assessment runs it asks
/// first, and leaving drops the answers given so far; from the results it leaves at once, the record being saved.
/// While the question is up the assessment's clock stands still, so that no timed question runs out behind it.
/// </summary>
public class AssessmentExit : MonoBehaviour
{
    public AssessmentManager? manager;

    bool leaving;
    float timeScaleBefore = 1;

    /// <summary>True while the leave question is shown.</summary>
    public bool Asking { get; private set; }

    /// <summary>The back key: the results are left at once, an assessment under way asks first.</summary>
    public void OnBack()
    {
        if (manager?.AssessmentResults is { activeSelf: true }) Leave();
        else AskToLeave();
    }

    public void AskToLeave()
    {
        if (Asking || leaving) return;
        // A finished assessment is being saved behind the wait popup; it is not dropped.
        if (manager is { IsEnding: true }) return;
        if (PopupManager.instance is not { } popups)
        {
            Leave();
            return;
        }
        Asking = true;
        timeScaleBefore = Time.timeScale;
        Time.timeScale = 0;
        popups.Show_TwoButtonPopup(ShellUI.Localize("AssessmentLeaveTitle"), ShellUI.Localize("AssessmentLeaveBody"), "Yes", "No",
            () =>
            {
                Resume();
                Leave();
            },
            Resume, true, PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, 70);
    }

    void Resume()
    {
        if (!Asking) return;
        Asking = false;
        Time.timeScale = timeScaleBefore;
    }

    /// <summary>Back to the main scene; an assessment not finished is dropped, nothing of it stored or sent.</summary>
    public void Leave()
    {
        if (leaving) return;
        leaving = true;
        manager?.Abandon();
        if (SceneLoader.instance is { } loader) loader.LoadScene(SceneLoader.SCENE.Tressil, SceneLoader.SCENE.Assessment, true);
        else Debug.LogError("No scene loader to leave the assessment with.");
    }

    protected override void OnDestroy()
    {
        // A scene change while asking must not leave the program paused.
        if (Asking) Time.timeScale = timeScaleBefore;
    }
}
