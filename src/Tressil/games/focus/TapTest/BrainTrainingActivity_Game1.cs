/*
 * Runs a tap-counting round against the clock. SetupLevel reads the level's taps and seconds and
 * clears the counters, then ActivityUpdate adds time and taps while the state is Play. Reaching
 * the required taps does not end the round: it lasts until the time is up, when clicksMet is
 * settled and the state moves to End. OnEndState then picks the banner from clicksMet, and the
 * attention bars are set up, started and stopped along the same states.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil;

/// <summary>A test game: tap as often as the level asks before its time runs out.</summary>
public class BrainTrainingActivity_Game1 : BrainTrainingActivity
{
    public Image? timerUI;
    public Text? clickCounter;
    public int clicks;
    public int clicksRequired;
    public float duration;
    public float timeElapsed;
    public bool clicksMet;

    /// <summary>
    /// These serve as the table columns' defaults and as the values passed for missing level cells,
    /// so both paths agree.
    /// </summary>
    const int FallbackClicks = 10, FallbackDuration = 10;

    /// <summary>The level table: taps required and whole seconds, one row per level; the taps must fit in the time.</summary>
    public static readonly ActivityTables Tables = new("Game1",
        new TableSpec("LevelSettings.csv", TableLayout.Plain,
            [new(1, "ClicksRequired", FallbackClicks, 1, 500, Whole: true), new(2, "Duration", FallbackDuration, 1, 120, Whole: true)],
            MinRows: BrainTrainingActivityProgress.LEVELS_COUNT,
            RowCheck: row => row[1] <= row[2] * ActivityTables.MaxTapsPerSecond ? null : "more taps than the time allows"));
    const float BarHeight = 70;

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        // Cells 1 and 2 are the column numbers declared in Tables; keep them in step.
        clicksRequired = LevelCellInt(level, 1, FallbackClicks);
        // A zero or negative duration would end the play at once and divide the timer by zero.
        int seconds = LevelCellInt(level, 2, FallbackDuration);
        if (seconds <= 0)
        {
            Debug.LogWarning("Level " + level.ToString(CultureInfo.InvariantCulture) + " has no positive duration; using " + FallbackDuration.ToString(CultureInfo.InvariantCulture) + " s.");
            seconds = FallbackDuration;
        }
        duration = seconds;
        clicks = 0;
        timeElapsed = 0;
        clicksMet = false;
        if (clickCounter is not null) clickCounter.text = "0";
        if (timerUI is not null) timerUI.fillAmount = 1;
        Debug.Log("CURRENT LEVEL: " + level.ToString(CultureInfo.InvariantCulture));
    }

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        // Time and taps outside Play are ignored, so a pause costs the player nothing.
        if (!IsPlayState()) return;
        timeElapsed += Time.deltaTime;
        // The share of time left: with a duration of 10 and 2.5 s gone the bar is at 0.75.
        if (timerUI is not null) timerUI.fillAmount = (duration - timeElapsed) / duration;
        // Taps are read before the time check below, so one made in the closing frame still
        // counts.
        if (Input.GetMouseButtonDown(0))
        {
            clicks++;
            if (clickCounter is not null) clickCounter.text = clicks.ToString(CultureInfo.InvariantCulture);
            Debug.Log("NUMBER OF CLICKS: " + clicks.ToString(CultureInfo.InvariantCulture));
        }
        if (timeElapsed >= duration)
        {
            // Set before the change of state, because OnEndState reads it; exactly the required
            // number is enough.
            clicksMet = clicks >= clicksRequired;
            ChangeState(State.End);
        }
    }

    /// <summary>
    /// Null without an activity menu, and the callers' ?. then skips the bars.
    /// </summary>
    CortalinkAttentionReader? Bars => inActivityMenu?.attentionBarReader;

    public override void OnStartState()
    {
        base.OnStartState();
        // Stopped and emptied before being set up again, so a restart does not begin on the last
        // round's bars.
        Bars?.Stop();
        Bars?.ClearBars();
        Bars?.InitializeBars(gameplayAttentionThreshold, BarHeight);
    }

    public override void OnCountdownState() => base.OnCountdownState();

    public override void OnPlayState()
    {
        base.OnPlayState();
        Bars?.Stop();
        Bars?.Begin();
    }

    public override void OnResumeState() => base.OnResumeState();
    public override void OnPauseState() => base.OnPauseState();
    public override void OnResultsState() => base.OnResultsState();
    public override JsonObject CreateBehaviourInfo() => base.CreateBehaviourInfo();
    public override JsonObject CreateGameScoreFactors() => base.CreateGameScoreFactors();

    public override void OnEndState()
    {
        base.OnEndState();
        Bars?.Stop();
        if (gameoverUI is null) return;
        // Texts and look follow the taps: a congratulation beside the failed look (a brain score under the
        // programme's pass mark) read as both at once.
        if (clicksMet) gameoverUI.SetPassOrFail(true, Text("Congratulations") + "!", Text("TrainingRoundCleared"));
        else gameoverUI.SetPassOrFail(false, Text("TryHarder"), Text("TrainingRoundNotCleared"));
    }

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        // Written after the base call, so these zeros replace whatever it worked out and the taps
        // do not feed the behaviour scores.
        behaviourAttentionScore = behaviourMemoryScore = behaviourSpatialScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
        behaviourGameScore = 0;
        behaviourScore = 0;
    }
}
