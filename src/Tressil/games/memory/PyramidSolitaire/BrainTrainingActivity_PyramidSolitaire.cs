/*
 * Runs one level of the card game on top of the base activity's state machine. SetupLevel hands
 * the level's table row to the PyramidManager, OnStartState clears the tallies and the board, and
 * while the activity is in Play each frame steps OnGameUpdate through its own cycle: wait for the
 * banner, deal, play, close the round. After the last round it asks for End, where the tallies and
 * the manager's score sums become the pass verdict, the statistics and the behaviour scores. The
 * pair and storage tallies are only reset and read here, while the two timers also advance here.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.PyramidSolitaire;

namespace Tressil;

/// <summary>
/// The pyramid card game: three rounds a level, each a fresh deal cleared by pairs to 13 and kings, with a row of
/// open draw cards and a face-down card store. Two won rounds and the passing share of the points pass the level.
/// </summary>
public class BrainTrainingActivity_PyramidSolitaire : BrainTrainingActivity
{
    public enum BoardState { None = 0, OnStartRound = 1, OnUpdate = 2, OnEndRound = 3 }

    /// <summary>
    /// Given to both the TableSpec and the CSV reader, which must agree: SetupLevel finds a level
    /// by its position after these lines, so a wrong count would shift every level to another row.
    /// </summary>
    public const int HeaderLines = 3;
    const float BannerHold = 1.5f;

    public static readonly TableColumn LevelNumber = new(0, "Level", 1, 1, BrainTrainingActivityProgress.LEVELS_COUNT, Whole: true);
    public static readonly TableColumn DrawSlots = new(1, "OpenDrawSlots", 1, 1, 3, Whole: true);
    public static readonly TableColumn StashSlots = new(2, "StashSlots", 4, 0, PyramidManager.STASH_COUNT, Whole: true);
    public static readonly TableColumn Increment = new(3, "IncrementPoints", 1, 1, 1000, Whole: true);
    public static readonly TableColumn Decrement = new(4, "DecrementPoints", 1, 0, 1000, Whole: true);
    public static readonly TableColumn PassPercent = new(5, "PassingPercentage", 20, 0, 100);
    public static readonly TableColumn[] LevelColumns = { LevelNumber, DrawSlots, StashSlots, Increment, Decrement, PassPercent };

    /// <summary>One row a level after three top lines, numbered in order.</summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_PyramidSolitaire",
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, HeaderLines, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT));

    /// <summary>The level table the next scene build uses; tests put their own in its place.</summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_PyramidSolitaire/LevelSettings.csv");

    public BannerMessage? roundBanner;
    public PyramidManager? pyramidHandler;
    public DrawCardHandler? drawCardHandler;
    public int round = 1;
    /// <summary>
    /// The step within a round, separate from fsm.currentState; it advances only while the activity
    /// is in Play.
    /// </summary>
    public BoardState currentState;
    public float totalCardStoredUsedCorrect, totalCardStoredUsedWrong, totalCorrectPair, totalIncorrectMatch, totalStorageMatch;
    public float timeTaken;
    public bool startResponseTimer;
    public float responseTimer;
    /// <summary>
    /// Sum over the rounds of the time from deal to first removal; CreateBehaviourInfo turns it
    /// into a mean.
    /// </summary>
    public float speedOfProcessing;
    public int roundWon;

    public float TotalCardStoredUsedCorrect { get => totalCardStoredUsedCorrect; set => totalCardStoredUsedCorrect = value; }
    public float TotalCardStoredUsedWrong { get => totalCardStoredUsedWrong; set => totalCardStoredUsedWrong = value; }
    public float TotalCorrectPair { get => totalCorrectPair; set => totalCorrectPair = value; }
    public float TotalIncorrectMatch { get => totalIncorrectMatch; set => totalIncorrectMatch = value; }
    public float TotalStorageMatch { get => totalStorageMatch; set => totalStorageMatch = value; }

    // ---- set-up ----

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        var rows = levelSettings is null ? new List<string[]>() : CSVHandler.CsvToStringArr2D(levelSettings, HeaderLines);
        if (rows.Count == 0) Debug.LogWarning("The pyramid level table has no rows; playing with its defaults.");
        // A level past the table's end plays its last row.
        var row = rows.Count == 0 ? Array.Empty<string>() : rows[Math.Clamp(level - 1, 0, rows.Count - 1)];
        // The row is chosen by position, not by its level column: level 1 takes rows[0]. With no
        // rows the manager receives an empty array, never null.
        pyramidHandler?.SetDifficulty(row);
        maxRound = pyramidHandler?.MaxRound ?? PyramidManager.NUM_ROUNDS;
    }

    /// <summary>
    /// Clears the whole play's tallies. The draw handler is attached before ResetBoard, so the
    /// board already has it when it resets. OnGameUpdate later copies round from the manager's
    /// gameRound, so both have to start at 1 for the count to come out right.
    /// </summary>
    public override void OnStartState()
    {
        base.OnStartState();
        roundBanner?.gameObject.SetActive(false);
        speedOfProcessing = totalCorrectPair = totalIncorrectMatch = totalStorageMatch = timeTaken = 0;
        totalCardStoredUsedCorrect = totalCardStoredUsedWrong = 0;
        // A play can begin after a pause, which leaves the time scale at 0.
        Time.timeScale = 1;
        if (pyramidHandler is not null)
        {
            pyramidHandler.drawcardHandler = drawCardHandler;
            drawCardHandler?.ResetCardSlots();
            pyramidHandler.ResetBoard();
        }
        roundWon = 0;
        round = 1;
        inActivityMenu?.DisplayRound(round, maxRound);
    }

    public override void OnCountdownState() => base.OnCountdownState();
    public override void OnPlayState() => base.OnPlayState();
    public override void OnPauseState() => base.OnPauseState();

    public override void OnResumeState()
    {
        base.OnResumeState();
        Time.timeScale = 1;
    }

    // ---- every frame ----

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        switch (fsm.currentState)
        {
            case State.Pause:
                // Stops Time.deltaTime, and with it the round timers; OnResumeState has to set the
                // scale back to 1.
                Time.timeScale = 0;
                break;
            case State.Play:
                OnGameUpdate();
                break;
            case State.Countdown:
                // Drops a round left half played before a restart, so that Play begins with a
                // fresh deal.
                currentState = BoardState.None;
                break;
        }
    }

    public void OnGameUpdate()
    {
        if (pyramidHandler is null) return;
        switch (currentState)
        {
            case BoardState.None:
                // Holds back the next deal while the last round's banner is still active.
                if (roundBanner is null || !roundBanner.gameObject.activeSelf) currentState = BoardState.OnStartRound;
                break;
            case BoardState.OnStartRound:
                responseTimer = 0;
                startResponseTimer = true;
                drawCardHandler?.InitializeDrawSlots(pyramidHandler.cardAmount);
                pyramidHandler.InitializeBoard();
                AudioManager.instance?.PlayAudioClip("CardShuffle");
                currentState = BoardState.OnUpdate;
                UpdateGameRound(round);
                break;
            case BoardState.OnUpdate:
                // Stops at the round's first removal, whereas timeTaken runs on to the round's
                // end; neither counts banner time.
                if (startResponseTimer) responseTimer += Time.deltaTime;
                timeTaken += Time.deltaTime;
                if (pyramidHandler.gameOver) currentState = BoardState.OnEndRound;
                break;
            case BoardState.OnEndRound:
                // Scores the round before the draw slots are cleared and gameRound moves on, while
                // the finished round's state still stands.
                pyramidHandler.StoreRoundBehaviourScore();
                drawCardHandler?.ResetCardSlots();
                pyramidHandler.gameRound++;
                round = pyramidHandler.gameRound;
                if (pyramidHandler.win) roundWon++;
                // round already names the next round here: with maxRound 3, closing the third
                // round makes it 4 and ends the play.
                if (round > maxRound)
                {
                    // Stays here until End takes over, so the last round is counted once.
                    currentState = BoardState.None;
                    ChangeState(State.End);
                    break;
                }
                ShowRoundBanner();
                currentState = BoardState.None;
                break;
        }
    }

    /// <summary>The board's call on every removal: the round's response time runs from its deal to its first removal.</summary>
    public void AddRoundResponseTime()
    {
        // Later removals in the same round stop here. If the first comes after 4 seconds, 4 is
        // added once; a round without a removal adds nothing.
        if (!startResponseTimer) return;
        speedOfProcessing += responseTimer;
        responseTimer = 0;
        startResponseTimer = false;
    }

    /// <summary>
    /// Called after round has advanced, so the menu shows the coming round while the message tells
    /// of the finished one. The menu is updated before the early return, and so also without a
    /// banner.
    /// </summary>
    public void ShowRoundBanner()
    {
        inActivityMenu?.DisplayRound(round, maxRound);
        if (roundBanner is null || roundBanner.gameObject.activeSelf) return;
        bool won = pyramidHandler?.win ?? false;
        roundBanner.SetMessage(Text(won ? "Game_RoundCompleted" : "Game_RoundEnd"), "", null);
        var go = roundBanner.gameObject;
        go.SetActive(true);
        // The banner must end up inactive on both paths, because OnGameUpdate deals the next round
        // only then. With a tween the hide callback does it; without one it is switched off at
        // once.
        if (roundBanner.tweenController is { } tween) tween.OnShow(go, 0, () => tween.OnHide(go, BannerHold, () => go.SetActive(false)));
        else go.SetActive(false);
        AudioManager.instance?.PlayAudioClip("RoundComplete");
    }

    public void TransitionTo(BoardState nextState, bool val)
    {
        if (val) currentState = nextState;
    }

    public void TransitionTo(BoardState nextState) => currentState = nextState;

    // ---- end and results ----

    /// <summary>The passing share of the points the rounds could give.</summary>
    public static int PassingScore(float percentage, float maxGameScore) => (int)(percentage / 100f * maxGameScore);

    /// <summary>
    /// Also stores passingGameScore, which the fail text in OnEndState reads, so it has to run
    /// before that text is built. The threshold is cut to a whole number: 25 percent of 90 points
    /// is 22.5 and becomes 22. Reaching it exactly is enough, but two won rounds are needed as
    /// well.
    /// </summary>
    public override bool IsPassed()
    {
        passingGameScore = PassingScore(pyramidHandler?.behaviourLevelupScore ?? 0, pyramidHandler?.maxGameScore ?? 0);
        return roundWon >= 2 && gameScore >= passingGameScore;
    }

    public override void OnEndState()
    {
        base.OnEndState();
        // A training session shows no verdict, but its statistics below are still filled in.
        if (!IsTrainingSession && gameoverUI is not null)
        {
            if (IsPassed()) gameoverUI.SetPassOrFail(true, Text("Congratulations") + "!", Text("ReachedPassingScore"));
            else gameoverUI.SetPassOrFail(false, Text("Banner_GameOver"),
                Text("PyramidSolitaire_FailRemark").Replace("@", passingGameScore.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }
        behaviourStatistic1 = ((int)totalCardStoredUsedCorrect).ToString(CultureInfo.InvariantCulture);
        behaviourStatistic2 = StoredUsedPercent().ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// Three right and one wrong give 75. The test for no correct use also avoids dividing zero by
    /// zero.
    /// </summary>
    int StoredUsedPercent() => totalCardStoredUsedCorrect <= 0 ? 0
        : Math.Max(0, (int)(totalCardStoredUsedCorrect / (totalCardStoredUsedCorrect + totalCardStoredUsedWrong) * 100));

    /// <summary>The memory score from the rounds' memory shares: m2 = min(m1 x 10 / 6, 100), then 100 x (m2 / 100)^0.8.</summary>
    public static int MemoryScore(float scoreMemory, int rounds)
    {
        // A sum of 1.5 over 3 rounds gives m1 = 50, m2 = 83 and a score of 86. From m1 = 60
        // upwards m2 is capped at 100, so an average share of 0.6 already earns full marks. A
        // negative share is raised to 0 before the power.
        int m1 = (int)(Ratio.Safe(scoreMemory, rounds) * 100);
        int m2 = (int)Math.Min(m1 * 10f / 6f, 100);
        return (int)(100 * MathF.Pow(Math.Max(0, m2) / 100f, 0.8f));
    }

    /// <summary>The decision score from the rounds' decision shares; a negative share gives 0.</summary>
    public static int DecisionScore(float scoreDecision, int rounds)
    {
        int d1 = (int)(Ratio.Safe(scoreDecision, rounds) * 100);
        // A negative base with a fractional exponent would give NaN, hence the test. A sum of 1.5
        // over 3 rounds gives d1 = 50 and a score of 57.
        return d1 < 0 ? 0 : (int)(100 * MathF.Pow(d1 / 100f, 0.8f));
    }

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        // The manager's scores are sums over the rounds, so each is divided by the round count,
        // kept at 1 or more.
        int rounds = Math.Max(1, maxRound);
        behaviourAttentionScore = behaviourSpatialScore = behaviourMultitaskScore = 0;
        behaviourMemoryScore = MemoryScore(pyramidHandler?.scoreMemory ?? 0, rounds);
        behaviourDecisionScore = DecisionScore(pyramidHandler?.scoreDecision ?? 0, rounds);
        behaviourGameScore = Math.Max(0, Ratio.Safe(pyramidHandler?.scoreGame ?? 0, rounds) * 100);
        // Only memory and decision enter the mean, cut to a whole number: 86 and 57 give 71. The
        // game score stays apart.
        behaviourScore = (int)((behaviourMemoryScore + behaviourDecisionScore) / 2f);
    }

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        // A round without a removal added no time but still counts in the division by three.
        o["Speed_Of_Processing"] = Ratio.Finite(speedOfProcessing / 3f);
        o["Correct_Matches"] = totalCorrectPair;
        o["Incorrect_Matches"] = totalIncorrectMatch;
        o["Card_Storage_Matches"] = totalStorageMatch;
        // No pair with the pyramid judged in the whole play gives 0, like its sibling share.
        o["Pct_Of_Correct_Matches"] = Ratio.Safe(totalCorrectPair, totalCorrectPair + totalIncorrectMatch) * 100f;
        o["Num_Of_Stored_Cards_Used"] = totalCardStoredUsedCorrect;
        // Keeps its fraction, unlike StoredUsedPercent: two right and one wrong give about 66.67
        // here and 66 there.
        o["Pct_Of_Stored_Cards_Used_Correctly"] = totalCardStoredUsedCorrect <= 0 ? 0f
            : Math.Max(0f, totalCardStoredUsedCorrect / (totalCardStoredUsedCorrect + totalCardStoredUsedWrong) * 100f);
        o["Open_Card_Slots"] = pyramidHandler?.cardAmount ?? 0;
        o["Card_Storage_Slots"] = pyramidHandler?.stashCount ?? 0;
        o["Time_Taken"] = Ratio.Finite(timeTaken);
        return o;
    }

    /// <summary>
    /// Runs lazily: the tallies are read when the rows are enumerated, so that must happen before
    /// OnStartState clears them.
    /// </summary>
    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_Correct", totalCorrectPair.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Incorrect", totalIncorrectMatch.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Storage", totalStorageMatch.ToString(CultureInfo.InvariantCulture));
    }

    public override int[] ResultBehaviourScores() => new[] { behaviourDecisionScore, behaviourMemoryScore };

}
