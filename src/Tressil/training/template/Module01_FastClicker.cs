using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.TemplateActivityFSMModule;

namespace Tressil;

/// <summary>The template module's sample game: tap the red button as often as the level asks before the time runs out.</summary>
public class Module01_FastClicker : TemplateActivity
{
    /// <summary>Shown only in Play.</summary>
    public GameObject? playObjectsUI;
    public Text? timeLeftUI;
    public float timeLeft;

    /// <summary>The level table: play time in seconds and the passing score, one row per level; the score must fit in the time.</summary>
    public static readonly ActivityTables Tables = new(nameof(Module01_FastClicker),
        new TableSpec("LevelSettings.csv", TableLayout.Plain,
            [new(1, "PlayTime", 10, 1, 120), new(2, "PassingScore", 30, 0, 1000, Whole: true)],
            MinRows: BrainTrainingActivityProgress.LEVELS_COUNT,
            RowCheck: row => row[2] <= row[1] * ActivityTables.MaxTapsPerSecond ? null : "a passing score the time does not allow"));

    // The time left is shown every frame of play: the culture is looked up once.
    static readonly CultureInfo TimeCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>Row level - 1: cell 1 the play time in seconds, cell 2 the passing score. A short or unreadable row throws.</summary>
    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        var row = levelSettingsArr[level - 1];
        SetTimeLeft(float.Parse(row[1], NumberStyles.Float, CultureInfo.InvariantCulture));
        passingActivityScore = int.Parse(row[2], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public void SetTimeLeft(float value)
    {
        timeLeft = value;
        if (timeLeftUI is not null) timeLeftUI.text = value.ToString("N2", TimeCulture);
    }

    public override void ActivityUpdate()
    {
        if (IsPlayState())
        {
            if (timeLeft > 0) SetTimeLeft(timeLeft - Time.deltaTime);
            else
            {
                SetTimeLeft(0);
                ChangeState(State.End);
            }
        }
        base.ActivityUpdate();
    }

    public override void OnStartState()
    {
        playObjectsUI?.SetActive(false);
        base.OnStartState();
    }

    public override void OnPlayState()
    {
        playObjectsUI?.SetActive(true);
        base.OnPlayState();
    }

    public override void OnCountdownState() => base.OnCountdownState();
    public override void OnEndState() => base.OnEndState();
    public override void OnResultsState() => base.OnResultsState();
}
