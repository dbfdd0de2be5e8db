/*
 * Carries one level of the children's book from its tables to its scores. SetupLevel reads the
 * level's rows and gives each mini-game in mgHandler its difficulty and weights. While the state
 * machine is in Play, ActivityUpdate drives the handler until activityBookTimerEnd is set, and
 * then moves to End. OnEndState gathers the counters and timing averages into fields that the
 * later scoring and JSON records read, so it has to run before them. The countdown, play, pause
 * and resume states share the book timer's pause flag.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Tressil.ActivityBook;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.MentalStateHandler;

namespace Tressil;

/// <summary>
/// The activity book for children: one book timer for the level, and while it runs the mini-games follow each
/// other in random order, each cleared, failed or timed out; the book's scores come from their timing records.
/// </summary>
public class BrainTrainingActivity_ActivityBook : BrainTrainingActivity
{
    public const int SCORE_INCREMENT = 20;
    public const int SCORE_DECREMENT = -10;
    public const int SectionLines = 11;
    public const int MiniGameCount = 7;
    public const int WeightCells = 8;

    /// <summary>
    /// Listed in mini-game id order, 1 to 7. CreateBehaviourInfo pairs these with ResponseTimes by
    /// index, so both must be reordered or extended together.
    /// </summary>
    public static readonly string[] ResponseTimeKeys =
    {
        "FeedTheBears_ResponseTime", "CatchTheMole_ResponseTime", "WordSearch_ResponseTime", "Maze_ResponseTime",
        "SignLanguage_ResponseTime", "TidyTheSea_ResponseTime", "ConnectTheBubbles_ResponseTime",
    };

    static readonly TableColumn Level = new(0, "Level", 0, 0, 10, Whole: true);
    static readonly TableColumn Seconds = new(1, "Seconds", 0, 0, 180);
    /// <summary>
    /// Reads the same cell as Seconds under tighter limits. The table check covers the book's and
    /// the mini-games' lines with one column, so the book's own range is applied only when
    /// SetupLevel reads its row.
    /// </summary>
    public static readonly TableColumn BookSeconds = new(1, "BookSeconds", 120, 60, 180);
    public static readonly TableColumn PassPercent = new(3, "PassPercent", 50, 0, 100);

    /// <summary>Per mini-game: the first-response and clearing bounds, the exponents and the weights.</summary>
    public static readonly TableColumn[] WeightColumns = Enumerable.Range(1, MiniGameCount).SelectMany(g =>
    {
        // Game 1 has cells 1 to 8, game 2 has 9 to 16 and game 7 ends at 56. ParseWeightage uses
        // the same formula; the row check counts g from 0 and reaches the same cells.
        int c = WeightCells * (g - 1) + 1;
        return new TableColumn[]
        {
            new(c, "t1_i_" + g, 1, 0, 60), new(c + 1, "t2_i_" + g, 2, 0, 60), new(c + 2, "t1_max_" + g, 10, 0, 60), new(c + 3, "t2_max_" + g, 20, 0, 60),
            new(c + 4, "a1_" + g, 1, 0, 5), new(c + 5, "a2_" + g, 1, 0, 5), new(c + 6, "w1_" + g, 0.5f, 0, 1), new(c + 7, "w2_" + g, 0.5f, 0, 1),
        };
    }).ToArray();

    /// <summary>
    /// The level table is eight sections of eleven lines (the book, then mini-games 1 to 7), each a heading line
    /// and levels 1 to 10; each mini-game's own limits are checked by its section. The weightage table has two
    /// heading lines, an unused row and levels 1 to 10.
    /// </summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_ActivityBook", [
        new TableSpec("LevelProgression.csv", TableLayout.Plain, new[] { Level, Seconds }, HeaderLines: 0, MinRows: SectionLines * (MiniGameCount + 1)),
        new TableSpec("WeightageSettings.csv", TableLayout.Plain, WeightColumns, HeaderLines: 2, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT + 1,
            RowCheck: row => Enumerable.Range(0, MiniGameCount).Any(g => row[g * WeightCells + 3] <= row[g * WeightCells + 1] || row[g * WeightCells + 4] <= row[g * WeightCells + 2])
                ? "a mini-game's upper time bound is not above its lower one" : null),
        .. ActivityBook.WordSeach.WordSearchWordList.Specs]);

    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_ActivityBook/LevelProgression.csv");
    public static Func<TextAsset> weightageTable = () => TextAsset.FromData("activities/BrainTrainingActivity_ActivityBook/WeightageSettings.csv");

    public MiniGameHandler? mgHandler;
    public TextAsset? LevelProgression;
    public GenericTimer? activityBookTimer;
    public bool activityBookTimerEnd;
    public int maxLevelScore;
    public int tasksCompletedCorrectly, tasksFailed, numOfTimeOuts;
    public float averageT1Percentage, averageT2Percentage;
    public float feedTheBearsResponseTime, catchTheMoleResponseTime, wordSearchResponseTime, mazeResponseTime,
        signLanguageResponseTime, tidyTheSeaResponseTime, connectTheBubblesResponseTime;

    // The book timer's own pause at a Pause: Resume gives it back, so a pause in an intro keeps the book still.
    bool bookPausedBeforePause;

    public GenericTimer? ActivityBookTimer => activityBookTimer;
    public bool ActivityBookTimerEnd { get => activityBookTimerEnd; set => activityBookTimerEnd = value; }
    public int MaxLevelScore => maxLevelScore;
    public int TasksCompletedCorrectly { get => tasksCompletedCorrectly; set => tasksCompletedCorrectly = value; }
    public int TasksFailed { get => tasksFailed; set => tasksFailed = value; }
    public int NumOfTimeOuts { get => numOfTimeOuts; set => numOfTimeOuts = value; }

    protected override void Awake()
    {
        // A handler assigned beforehand is kept. The random source is passed on only after
        // base.Awake, so the handler and its transition take the one the book holds by then.
        mgHandler ??= GetComponent<MiniGameHandler>();
        base.Awake();
        if (mgHandler is not null) mgHandler.random = random;
        if (mgHandler?.TransitionObject is { } t) t.random = random;
    }

    // ---- tables ----

    public string[] ParseDifficulty(int level, int GameIndex)
    {
        // The section's start plus the level gives the line: level 3 of game 2 is 3 + 2 * 11 = 25,
        // and GameIndex 0 is the book itself. No line is skipped, because the headings are part of
        // the count. A line outside the table gives an empty array.
        var rows = levelRows.Of(LevelProgression ?? levelSettings, 0);
        int row = level + GameIndex * SectionLines;
        return row >= 0 && row < rows.Count ? rows[row] : Array.Empty<string>();
    }

    public string[] ParseWeightage(int level, int GameIndex)
    {
        // Two heading lines are skipped and the unused row becomes index 0, so the level is the
        // index.
        var rows = weightRows.Of(weightageSettings, 2);
        if (level < 0 || level >= rows.Count) return Array.Empty<string>();
        var row = rows[level];
        // GameIndex starts at 1 here, and 0 would point to cell -7. Game 2 starts at 8 * 1 + 1 =
        // 9. A short row is filled up with empty strings, so a found row gives eight cells.
        int from = WeightCells * (GameIndex - 1) + 1;
        return Enumerable.Range(from, WeightCells).Select(c => c < row.Length ? row[c] : "").ToArray();
    }

    // A level's setup reads a row of each table for the book and every mini-game: each table is parsed once, not
    // once a row (that took 5-10 ms of the first frame).
    readonly ParsedTable levelRows = new(), weightRows = new();

    /// <summary>A table's rows, parsed again only when another asset is asked for.</summary>
    sealed class ParsedTable
    {
        TextAsset? asset;
        int skip;
        List<string[]> rows = new();

        /// <summary>
        /// Hands out the cached list itself, so callers must only read it. The cache goes by the
        /// asset's reference and the skip count, not by the text. A null asset gives an empty list
        /// and leaves the cache as it was.
        /// </summary>
        public List<string[]> Of(TextAsset? of, int skipRows)
        {
            if (of is null) return new List<string[]>();
            if (!ReferenceEquals(of, asset) || skipRows != skip)
            {
                rows = CSVHandler.ParseQuoted(of.text, skipRows);
                asset = of;
                skip = skipRows;
            }
            return rows;
        }
    }

    static float Cell(string[] row, TableColumn column)
    {
        // The length test comes first to keep a short row from being indexed. A missing,
        // unreadable or refused value becomes the column's default, such as 120 seconds for the
        // book, and not the nearest allowed one.
        if (column.Cell < row.Length && TableNumber.TryRead(row[column.Cell], out float v) && column.Check(v) is null) return v;
        Debug.LogWarning("The book's level row has no usable " + column.Name + "; using " + column.Default.ToString(CultureInfo.InvariantCulture) + ".");
        return column.Default;
    }

    // ---- level ----

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        mgHandler?.InitializeMinigameHandler();
        var book = ParseDifficulty(level, 0);
        if (activityBookTimer is not null) activityBookTimer.duration = Cell(book, BookSeconds);
        passingGameScorePercentage = Cell(book, PassPercent);
        if (mgHandler is null) return;
        // Loops over a copy, so the handler may change its list meanwhile. Ids of 0 or less are
        // skipped because section 0 is the book's own and the weight cells count from game 1.
        foreach (var game in mgHandler.minigames.ToList())
        {
            int id = game.GameId();
            if (id <= 0) continue;
            mgHandler.SetDifficulty(ParseDifficulty(level, id), id);
            mgHandler.SetWeights(ParseWeightage(level, id), id);
        }
    }

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        switch (fsm.currentState)
        {
            case State.Start:
                gameScore = 0;
                activityBookTimerEnd = false;
                break;
            case State.Play:
                // The handler goes first, so an end flag set during its update ends the book in
                // this same pass.
                mgHandler?.OnSubActivityUpdate();
                if (activityBookTimerEnd) ChangeState(State.End);
                break;
        }
    }

    public override void OnStartState()
    {
        Time.timeScale = 1;
        base.OnStartState();
        if (activityBookTimer is not null)
        {
            // Off and on again, so the timer sees a change even if it was already enabled.
            activityBookTimer.enabled = false;
            activityBookTimer.enabled = true;
            activityBookTimer.UpdateTimertext();
        }
        tasksCompletedCorrectly = tasksFailed = numOfTimeOuts = 0;
        mgHandler?.OnStart();
    }

    public override void OnCountdownState()
    {
        SetBookPaused(true);
        base.OnCountdownState();
    }

    public override void OnPlayState()
    {
        SetBookPaused(false);
        base.OnPlayState();
    }

    public override void OnPauseState()
    {
        // Must be read before the next line sets the flag: read afterwards it would be true each
        // time, and resuming would leave the book's time standing still.
        bookPausedBeforePause = activityBookTimer?.pauseTimer ?? false;
        SetBookPaused(true);
        base.OnPauseState();
    }

    public override void OnResumeState()
    {
        SetBookPaused(bookPausedBeforePause);
        base.OnResumeState();
    }

    /// <summary>A book left from its pause menu must not leave the next scene frozen.</summary>
    protected override void OnDestroy()
    {
        Time.timeScale = 1;
        base.OnDestroy();
    }

    void SetBookPaused(bool paused)
    {
        if (activityBookTimer is not null) activityBookTimer.pauseTimer = paused;
    }

    // ---- end and scores ----

    public override void OnEndState()
    {
        mgHandler?.TransitionObject?.TransitionAnimator?.Play("ENTER");
        if (activityBookTimer is not null) activityBookTimer.enabled = false;
        CalculateMinigameResponseTimes();
        // Timeouts and failures raise the maximum just as clears do. With 5 cleared, 2 failed and
        // 1 timed out it is 8 * 20 = 160, and a 50 percent pass mark gives 80. Nothing played
        // gives 0 for both.
        maxLevelScore = (numOfTimeOuts + tasksCompletedCorrectly + tasksFailed) * SCORE_INCREMENT;
        passingGameScore = (int)(passingGameScorePercentage / 100f * maxLevelScore);
        gameRecorder?.WritePOI("GameOver", 1, false);
        base.OnEndState();
        behaviourStatistic1 = Percent(averageT1Percentage);
        behaviourStatistic2 = Percent(averageT2Percentage);
    }

    /// <summary>
    /// Cuts the fraction off instead of rounding: 0.756 becomes 75%.
    /// </summary>
    static string Percent(float share) => ((int)(share * 100)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>A mini-game the book does not hold gives 0, as one that was never played.</summary>
    public void CalculateMinigameResponseTimes()
    {
        averageT1Percentage = mgHandler?.CalculateAveT1Percentage() ?? 0;
        averageT2Percentage = mgHandler?.CalculateAveT2Percentage() ?? 0;
        // Looks each game up by id, so the order of the handler's list has no effect on which
        // field is filled.
        float Mean(int id) => mgHandler?.ById(id)?.MG_BehaviourData.GetAveResponseTime() ?? 0;
        feedTheBearsResponseTime = Mean(1);
        catchTheMoleResponseTime = Mean(2);
        wordSearchResponseTime = Mean(3);
        mazeResponseTime = Mean(4);
        signLanguageResponseTime = Mean(5);
        tidyTheSeaResponseTime = Mean(6);
        connectTheBubblesResponseTime = Mean(7);
    }

    public float[] ResponseTimes => new[] { feedTheBearsResponseTime, catchTheMoleResponseTime, wordSearchResponseTime, mazeResponseTime, signLanguageResponseTime, tidyTheSeaResponseTime, connectTheBubblesResponseTime };

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        // One share times 100, cut to a whole number, serves as attention, multitasking and total
        // score. It replaces what the base put there, and the other three skill scores are set to
        // 0.
        int b = (int)((mgHandler?.CalculateMinigameBehaviourScores() ?? 0) * 100);
        behaviourAttentionScore = behaviourMultitaskScore = b;
        behaviourMemoryScore = behaviourSpatialScore = behaviourDecisionScore = 0;
        behaviourScore = b;
        // Needs maxLevelScore from OnEndState: 120 of 160 points gives 75.
        behaviourGameScore = (int)(Ratio.Safe(gameScore, maxLevelScore) * 100);
    }

    /// <summary>
    /// Feeds both the results screen, where each key goes through Text, and the JSON record, where
    /// it stays as it is, so the two agree. With 5 cleared out of 8 the first row is 5/8.
    /// </summary>
    IEnumerable<(string key, string value)> StatRows()
    {
        int done = tasksCompletedCorrectly + numOfTimeOuts + tasksFailed;
        yield return ("GameStat_MinigamesDone", tasksCompletedCorrectly.ToString(CultureInfo.InvariantCulture) + "/" + done.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Timeouts", numOfTimeOuts.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_MinigamesFailed", tasksFailed.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnResultsState()
    {
        base.OnResultsState();
        if (resultsUI is null) return;
        resultsUI.ClearGameStatObjects();
        foreach (var (key, value) in StatRows()) resultsUI.AddGameScoreStatistic(Text(key), value);
        var tags = Module.instance?.SelectedActivityDetails?.GetTags().ToArray() ?? Array.Empty<string>();
        resultsUI.SetBehaviourStats(tags, new[] { behaviourAttentionScore.ToString(CultureInfo.InvariantCulture), behaviourMultitaskScore.ToString(CultureInfo.InvariantCulture) });
    }

    public override JsonObject CreateGameScoreFactors()
    {
        var o = base.CreateGameScoreFactors();
        foreach (var (key, value) in StatRows()) o[key] = value;
        return o;
    }

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        o["Tasks_Completed_Correctly"] = tasksCompletedCorrectly;
        o["Tasks_Failed"] = tasksFailed;
        o["Num_Of_Timeouts"] = numOfTimeOuts;
        o["Average_T1_Percentage"] = averageT1Percentage;
        o["Average_T2_Percentage"] = averageT2Percentage;
        var times = ResponseTimes;
        // ResponseTimes must hold at least as many entries as there are keys, or the index runs
        // past its end.
        for (int i = 0; i < ResponseTimeKeys.Length; i++) o[ResponseTimeKeys[i]] = times[i];
        return o;
    }
}
