using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil;

/// <summary>
/// A compact results panel for a play: name, time, level, the four scores and three rings, with restart and the way
/// back. No scene carries it; the results screen does this work for every activity.
/// </summary>
public class BrainTraining_GameProgress : MonoBehaviour
{
    public Text? activityNameUI, timePlayedUI, levelUI, gameScoreUI, behaviourGameScoreUI, behaviourScoreUI, brainScoreUI;
    public CircularFillWithPin? behaviourGameScoreRing, behaviourScoreRing, brainScoreRing;
    public Button? restartButton, returnButton;

    protected override void Start()
    {
        restartButton?.onClick.AddListener(Restart);
        returnButton?.onClick.AddListener(ReturnToActivityScreen);
    }

    /// <summary>Fills the texts and animates the rings; <paramref name="activityNameKey"/> is a text key.</summary>
    public void DisplayProgress(string activityNameKey, float timePlayed, int level, int gameScore, float behaviourGameScore,
        float behaviourScore, float brainScore)
    {
        if (activityNameUI is not null) activityNameUI.text = ShellUI.Localize(activityNameKey);
        if (timePlayedUI is not null) timePlayedUI.text = BrainTraining_ResultsUI.TimePlayedText(timePlayed);
        if (levelUI is not null) levelUI.text = level.ToString(CultureInfo.InvariantCulture);
        if (gameScoreUI is not null) gameScoreUI.text = gameScore.ToString(CultureInfo.InvariantCulture);
        if (behaviourGameScoreUI is not null) behaviourGameScoreUI.text = Whole(behaviourGameScore);
        if (behaviourScoreUI is not null) behaviourScoreUI.text = Whole(behaviourScore);
        if (brainScoreUI is not null) brainScoreUI.text = Whole(brainScore);
        behaviourGameScoreRing?.SetFillPercentage_Animated(behaviourGameScore);
        behaviourScoreRing?.SetFillPercentage_Animated(behaviourScore);
        brainScoreRing?.SetFillPercentage_Animated(brainScore);
    }

    public void Restart() => BrainTrainingActivity.instance?.ChangeState(State.Start);

    public void ReturnToActivityScreen() => BrainTrainingActivity.instance?.ReturnToActivityScreen();

    static string Whole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);
}
