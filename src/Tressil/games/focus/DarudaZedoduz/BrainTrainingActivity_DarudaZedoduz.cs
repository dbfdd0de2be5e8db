/*
 * Drives the rounds of the tile-memory game on top of the base activity's states. SetupLevel hands
 * the level's rows to the board handler, and ActivityUpdate then acts on the current state each
 * frame. During Play, OnGameUpdate steps through BoardState: None waits for the banner,
 * OnStartRound deals, OnUpdate runs the timers until the board is empty, and OnEndRound scores the
 * round and returns to None or ends the game. The board handler owns the tiles, points and round
 * settings, while this class keeps the level's counters and turns them into results once play is
 * over.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.DarudaZedoduz;

namespace Tressil;

/// <summary>
/// The tile-memory game: five rounds of a layered board shown face up for a memorise time (slowed while the
/// headband reports focus), then cleared pair by pair from memory.
/// </summary>
public class BrainTrainingActivity_DarudaZedoduz : BrainTrainingActivity
{
    public enum BoardState { None = 0, OnStartRound = 1, OnUpdate = 2, OnEndRound = 3 }

    /// <summary>
    /// The board handler's SetDifficulty steps through the rows with a literal 10, so RowsPerLevel
    /// and that number must change together.
    /// </summary>
    public const int HeaderLines = 3, RowsPerLevel = 10;
    const float BarHeight = 70, BannerHold = 1.5f;

    /// <summary>
    /// The leading number of each column is its cell index, which RowCheck and the board handler's
    /// SetDifficulty use as plain numbers. The third argument matches the fallback SetDifficulty
    /// takes for the same cell, so a change here needs the same change there.
    /// </summary>
    static readonly TableColumn Memorise = new(1, "MemoriseSeconds", 10, 1, 30);
    static readonly TableColumn FadeUncovered = new(2, "FadeUncoveredSeconds", 1, 0.2f, 5);
    static readonly TableColumn FadeWrong = new(3, "FadeWrongPairSeconds", 1, 0.2f, 5);
    static readonly TableColumn Pairs = new(4, "Pairs", 3, 1, DarudaZedoduzDealer.MaxTiles / 2, Whole: true);
    static readonly TableColumn Symbols = new(5, "Symbols", 3, 1, 16, Whole: true);
    static readonly TableColumn Rotate = new(6, "RotateBoard", 0, 0, 1, Whole: true);
    static readonly TableColumn Columns = new(7, "Columns", 4, 1, DarudaZedoduzDealer.MAX_BOARD_X, Whole: true);
    static readonly TableColumn Rows = new(8, "Rows", 3, 1, DarudaZedoduzDealer.MAX_BOARD_Y, Whole: true);
    static readonly TableColumn Layers = new(9, "Layers", 1, 1, DarudaZedoduzDealer.MAX_BOARD_Z, Whole: true);
    static readonly TableColumn Points = new(10, "PointsPerPair", 10, 1, 1000, Whole: true);
    static readonly TableColumn Penalty = new(11, "PenaltyPerMistake", 4, 0, 1000, Whole: true);
    static readonly TableColumn PassPercent = new(12, "PassingPercentage", 60, 1, 100, Whole: true);
    public static readonly TableColumn[] LevelColumns = { Memorise, FadeUncovered, FadeWrong, Pairs, Symbols, Rotate, Columns, Rows, Layers, Points, Penalty, PassPercent };

    /// <summary>Ten rows a level (rounds read every other one); a board holds its pairs, and symbols never outnumber pairs or pictures.</summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_DarudaZedoduz",
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, HeaderLines, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT * RowsPerLevel,
            RowCheck: row => row[4] * 2 > row[7] * row[8] * row[9] ? "more tiles than the board holds"
                : row[5] > row[4] ? "more symbols than pairs" : null));

    /// <summary>The level table the next scene build uses; tests put their own in its place.</summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_DarudaZedoduz/LevelSettings.csv");

    public BannerMessage? roundBanner;
    public DarudaZedoduzBoardHandler? boardHandler;
    /// <summary>
    /// Follows the board handler's gameRound and passes maxRound by one after the last round, which
    /// is what ends the game.
    /// </summary>
    public int round = 1;
    public BoardState currentState;
    public float speedOfProcessing;
    /// <summary>
    /// A tile picked twice raises both doubleFlips and incorrectMatches, because the board handler
    /// also judges it as a wrong answer.
    /// </summary>
    public int incorrectMatches, correctMatches, doubleFlips, numOfBoardOrientationChange;
    public float timetaken;
    /// <summary>
    /// Holds pairs, not tiles: the number of pairs dealt is added as each round ends.
    /// </summary>
    public int totalTilesPerLevel;
    /// <summary>The accuracy of the last End, for the behaviour information.</summary>
    public float accuracy;

    public int DoubleFlips { get => doubleFlips; set => doubleFlips = value; }
    public int NumOfBoardOrientationChange { get => numOfBoardOrientationChange; set => numOfBoardOrientationChange = value; }
    public float Timetaken { get => timetaken; set => timetaken = value; }

    CortalinkAttentionReader? Reader => inActivityMenu?.attentionBarReader;

    // ---- set-up ----

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        var rows = ParseDifficulty();
        // Must come before the two reads below it: the passing percentage is taken from the table
        // while the handler sets up round 1.
        boardHandler?.AssignDifficulty(rows, level);
        maxRound = boardHandler?.MaxRound ?? DarudaZedoduzBoardHandler.NUM_ROUNDS;
        round = 1;
        passingGameScorePercentage = boardHandler?.LvlUpScore ?? 0;
    }

    /// <summary>The level table as rows of numbers after its three leading lines; a cell that is not a number is -1.</summary>
    public List<float[]> ParseDifficulty() => ParseDifficulty(levelSettings);

    /// <summary>
    /// A missing asset gives an empty list, on which SetDifficulty changes nothing. The -1 put in
    /// for an unreadable cell is negative, so SetDifficulty replaces it with that column's
    /// fallback.
    /// </summary>
    public static List<float[]> ParseDifficulty(TextAsset? asset)
    {
        var rows = new List<float[]>();
        if (asset is null) return rows;
        foreach (var cells in CSVHandler.CsvToStringArr2D(asset, HeaderLines))
            rows.Add(cells.Select(c => TableNumber.TryRead(c.Trim(), out float v) ? v : -1f).ToArray());
        return rows;
    }

    public override void OnStartState()
    {
        // A banner left active would hold the game in BoardState.None, since OnGameUpdate deals no
        // board while one shows.
        roundBanner?.gameObject.SetActive(false);
        base.OnStartState();
        inActivityMenu?.DisplayRound(round, maxRound);
        if (Reader is { } reader)
        {
            reader.gameObject.SetActive(true);
            reader.InitializeBars(gameplayAttentionThreshold, BarHeight);
            reader.Stop();
            reader.ClearBars();
            reader.Begin();
        }
        ResetCounters();
    }

    void ResetCounters()
    {
        numOfBoardOrientationChange = 0;
        timetaken = 0;
        totalTilesPerLevel = incorrectMatches = correctMatches = doubleFlips = 0;
    }

    public override void OnCountdownState() => base.OnCountdownState();
    public override void OnPlayState() => base.OnPlayState();

    // ---- every frame ----

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        switch (fsm.currentState)
        {
            // Runs on every frame spent in Start, so counters, board and score stay at their
            // initial values until the countdown. ResetBoard zeroes the handler's score before
            // UpdateGameStats copies it.
            case State.Start:
                ResetCounters();
                boardHandler?.ResetBoard();
                round = 1;
                inActivityMenu?.DisplayRound(round, maxRound);
                UpdateGameStats();
                Time.timeScale = 1;
                break;
            case State.Countdown:
                // Puts the board steps back to their beginning, so the first Play frame starts by
                // dealing a board.
                currentState = BoardState.None;
                break;
            case State.Play:
                // Undoes the zero time scale that Pause sets, so play moves again after a pause.
                Time.timeScale = 1;
                OnGameUpdate();
                UpdateGameStats();
                break;
            case State.Pause:
                Time.timeScale = 0;
                break;
        }
    }

    public void UpdateGameStats()
    {
        // SetGameScore is called when the handler's points differ from the shown score, not on
        // every frame.
        if (boardHandler is not null && boardHandler.gameScore != gameScore) SetGameScore(boardHandler.gameScore);
    }

    public void OnGameUpdate()
    {
        if (boardHandler is null) return;
        // At most one step is taken per frame, so a board dealt in one frame gets its first timer
        // update in the next.
        switch (currentState)
        {
            case BoardState.None:
                if (roundBanner is null || !roundBanner.gameObject.activeSelf) currentState = BoardState.OnStartRound;
                break;
            case BoardState.OnStartRound:
                // A headband connected after the scene started: its reader starts reading with the round.
                if (Reader is { isActiveAndEnabled: false } reader && CortalinkConnectionManager.instance?.IsAnyCLConnected() == true)
                {
                    reader.gameObject.SetActive(true);
                    reader.Stop();
                    reader.Begin();
                }
                boardHandler.InitializeBoard();
                UpdateGameRound(round);
                currentState = BoardState.OnUpdate;
                break;
            case BoardState.OnUpdate:
                boardHandler.UpdateTimers(Reader?.IsFocused(true) == true);
                if (boardHandler.EndRound()) currentState = BoardState.OnEndRound;
                break;
            case BoardState.OnEndRound:
                // After the last round currentState stays at OnEndRound; this check keeps a
                // further Play frame from scoring that round again.
                if (round > maxRound) break;
                boardHandler.CalculateRoundBehaviourScore();
                boardHandler.gameRound = round = boardHandler.gameRound + 1;
                // Added before SetDifficulty below overwrites numPairs with the next round's
                // value.
                totalTilesPerLevel += boardHandler.numPairs;
                if (round > maxRound)
                {
                    ChangeState(State.End);
                    break;
                }
                // The banner reads the handler's perfect flag, which still describes the finished
                // round because it is reset when the next board is dealt.
                ShowRoundBanner();
                boardHandler.SetDifficulty();
                currentState = BoardState.None;
                break;
        }
    }

    public void UpdateMatches(bool correct)
    {
        if (correct) correctMatches++;
        else incorrectMatches++;
    }

    public void ShowRoundBanner()
    {
        inActivityMenu?.DisplayRound(round, maxRound);
        if (roundBanner is null || roundBanner.gameObject.activeSelf) return;
        bool wasPerfect = boardHandler?.perfect ?? false;
        roundBanner.SetMessage(Text(wasPerfect ? "Game_RoundCompleted" : "Game_RoundEnd"), "", null);
        var go = roundBanner.gameObject;
        go.SetActive(true);
        // Hiding the banner object is what lets BoardState.None move on, so the last callback
        // switches it off after the hide animation. Without a tween controller it is switched off
        // at once, otherwise the next round would not start.
        if (roundBanner.tweenController is { } tween) tween.OnShow(go, 0, () => tween.OnHide(go, BannerHold, () => go.SetActive(false)));
        else go.SetActive(false);
        AudioManager.instance?.PlayAudioClip("RoundComplete");
    }

    // ---- end and results ----

    /// <summary>The share of correct judgements, with wrong ones weighing more: c / (w^1.5 + pairs) x 100.</summary>
    public static float Accuracy(int correct, int incorrect, int pairs) =>
        Ratio.Safe(correct, MathF.Pow(incorrect, 1.5f) + pairs) * 100f;

    /// <summary>The passing percentage of the points the level's pairs could give.</summary>
    public static int PassingScore(float percentage, int pointsPerPair, int pairs) => (int)(percentage / 100f * (pointsPerPair * pairs));

    public override void OnEndState()
    {
        // With 60 percent, 10 points a pair and 15 pairs over the level, the score needed is 0.6 x
        // 150 = 90. The cast drops any fraction.
        passingGameScore = PassingScore(passingGameScorePercentage, boardHandler?.Correct ?? 0, totalTilesPerLevel);
        Debug.Log("PASS " + passingGameScore.ToString(CultureInfo.InvariantCulture));
        // With 15 correct, 4 wrong and 15 pairs, 4^1.5 is 8, so accuracy is 15 / 23 x 100, about
        // 65.2, shown below as 65%.
        accuracy = Accuracy(correctMatches, incorrectMatches, totalTilesPerLevel);
        base.OnEndState();
        Reader?.Stop();
        behaviourStatistic1 = correctMatches.ToString(CultureInfo.InvariantCulture);
        behaviourStatistic2 = ((int)accuracy).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        accuracy = Accuracy(correctMatches, incorrectMatches, totalTilesPerLevel);
        // The mean of the round scores as a whole percentage: rounds of 1 and 0.5 average 0.75 and
        // give 75. This is also the overall behaviour score, while the game score comes from
        // accuracy.
        behaviourMemoryScore = (int)((boardHandler?.AverageBehaviourScore() ?? 0) * 100f);
        behaviourAttentionScore = behaviourSpatialScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
        behaviourGameScore = (int)accuracy;
        behaviourScore = behaviourMemoryScore;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "BEHAVIOUR SCORE {0}", behaviourScore));
    }

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        speedOfProcessing = boardHandler?.AverageResponseTime() ?? 0;
        // JSON numbers cannot be NaN or infinite, so the floating-point values pass through
        // Ratio.Finite before they are stored.
        o["Speed_Of_Processing"] = Ratio.Finite(speedOfProcessing);
        o["Incorrect_Matches"] = incorrectMatches;
        o["Correct_Matches"] = correctMatches;
        o["Double_Flips"] = doubleFlips;
        o["Accuracy_Of_Pair_Matches"] = Ratio.Finite(accuracy);
        o["Num_Of_Available_Tiles"] = totalTilesPerLevel;
        o["Num_Of_Board_Orientation_Change"] = numOfBoardOrientationChange;
        // The handler numbers layers from 0, so one is added to report a count: a flat board gives
        // 1.
        o["Max_Num_Of_Layers"] = (boardHandler?.maxNumberLayer ?? 0) + 1;
        o["Time_Taken"] = Ratio.Finite(timetaken);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "accuracy {0} || speed {1}", accuracy, speedOfProcessing));
        return o;
    }

    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_Incorrect", incorrectMatches.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Correct", correctMatches.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Double", doubleFlips.ToString(CultureInfo.InvariantCulture));
    }

    public override int[] ResultBehaviourScores() => new[] { behaviourMemoryScore };

}
