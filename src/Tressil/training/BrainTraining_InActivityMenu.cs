using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil;

/// <summary>
/// The activity's HUD (level, score, round, attention) and its pause menu (resume, restart, quit). The idle,
/// signal and focus monitors come with the full in-activity menu.
/// </summary>
public class BrainTraining_InActivityMenu : MonoBehaviour
{
    public Text? attentionText, levelText, scoreText, roundText;
    public GameObject? roundUI;
    public GameObject? pauseMenu;
    public Button? pauseButton, resumeButton, restartButton, quitButton;
    public GameObject? adjustCortalinkPopup;
    public GameObject? cldcPrompt, clReconnectedPrompt;

    static BrainTrainingActivity? Activity => BrainTrainingActivity.instance;

    protected override void Start()
    {
        pauseButton?.onClick.AddListener(Pause);
        resumeButton?.onClick.AddListener(Resume);
        restartButton?.onClick.AddListener(Restart);
        quitButton?.onClick.AddListener(Quit);
        pauseMenu?.SetActive(false);
    }

    protected override void Update()
    {
        var activity = Activity;
        if (activity is null) return;
        pauseButton?.gameObject.SetActive(activity.IsPlayState());
        if (activity.IsPlayState() && attentionText is not null && activity.dpxm is { } dpx && dpx.IsValid(true))
            attentionText.text = ((int)(dpx.GetSmoothenedAttention() * 100)).ToString(CultureInfo.InvariantCulture);
    }

    public void DisplayLevel(int level)
    {
        if (levelText is not null) levelText.text = Label("Level") + " " + level.ToString(CultureInfo.InvariantCulture);
    }

    public void DisplayScore(int score)
    {
        if (scoreText is not null) scoreText.text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void DisplayRound(int round, int maxRound)
    {
        roundUI?.SetActive(true);
        if (roundText is not null) roundText.text = round.ToString(CultureInfo.InvariantCulture) + " / " + maxRound.ToString(CultureInfo.InvariantCulture);
    }

    public void HideRound() => roundUI?.SetActive(false);

    public void ShowCLDCPrompt()
    {
        clReconnectedPrompt?.SetActive(false);
        cldcPrompt?.SetActive(true);
    }

    public void ShowCLReconnectedPrompt()
    {
        cldcPrompt?.SetActive(false);
        clReconnectedPrompt?.SetActive(true);
    }

    public void Pause()
    {
        if (Activity?.ChangeState(State.Pause) == true) pauseMenu?.SetActive(true);
    }

    public void Resume()
    {
        pauseMenu?.SetActive(false);
        Time.timeScale = 1;
        Activity?.ChangeState(State.Play);
    }

    public void Restart()
    {
        pauseMenu?.SetActive(false);
        Time.timeScale = 1;
        Activity?.ChangeState(State.Start);
    }

    public void Quit()
    {
        pauseMenu?.SetActive(false);
        Time.timeScale = 1;
        Activity?.ReturnToActivityScreen();
    }

    static string Label(string key) => TextManager.instance?.GetLocalizedText(key) ?? key;
}
