/*
 * Holds the level tables, the state of a game and its rounds, and the handlers that move the game
 * from start to play and pause. OnStartState clears the totals, SetupLevel loads the row for the
 * current level and round and calls InitGame, and the first OnPlayState shows the round banner
 * that opens the board for input. ShowBanner paces the rounds: its callbacks decide when the board
 * is replaced and when presses count again. The counters declared here are written by the stroke
 * code and read by the scoring code, so a new one needs its reset in OnStartState if it spans the
 * game.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Tressil.DotConnect;

namespace Tressil;

/// <summary>
/// Connect the dots for children: the answer board shows one to four coloured lines, and the child redraws
/// them link by link on the player board, which is shown turned or mirrored.
/// </summary>
public partial class BrainTrainingActivity_DotConnect : BrainTrainingActivity
{
    public const int RoundsPerLevel = 10, MaxLines = 4, MaxBoard = 6;
    public const float BannerHold = 1.5f, LinkReach = 30f, SegmentWidth = 20f;
    /// <summary>
    /// Multiplied by the running combo length, not added flat. RoundMaximum reads the same two
    /// fields, so the attainable maximum follows a change made here.
    /// </summary>
    public static int COMBO_BONUS = 5, SPEED_BONUS = 5;

    /// <summary>
    /// The leading number is the cell within a row. CheckRow reads cells 2, 3 and 4 onward by plain
    /// index, so moving a column means changing it there as well.
    /// </summary>
    static readonly TableColumn ColorPercent = new(1, "ColorPercent", 0, 0, 1);
    static readonly TableColumn LineCount = new(2, "LineCount", 1, 1, MaxLines, Whole: true);
    static readonly TableColumn BoardSize = new(3, "BoardSize", 3, 3, MaxBoard, Whole: true);
    static readonly TableColumn Segments1 = new(4, "Segments1", 2, 1, 34, Whole: true);
    static readonly TableColumn Segments2 = new(5, "Segments2", 0, 0, 34, Whole: true);
    static readonly TableColumn Segments3 = new(6, "Segments3", 0, 0, 34, Whole: true);
    static readonly TableColumn Segments4 = new(7, "Segments4", 0, 0, 34, Whole: true);
    static readonly TableColumn ComboTimer = new(8, "ComboTimer", 0.3f, 0.05f, 10);
    static readonly TableColumn Increment = new(9, "Increment", 70, 1, 1000, Whole: true);
    static readonly TableColumn Decrement = new(10, "Decrement", 50, 0, 1000, Whole: true);
    static readonly TableColumn PassPercent = new(11, "PassingPercentage", 60, 0, 100, Whole: true);
    public static readonly TableColumn[] LevelColumns = { ColorPercent, LineCount, BoardSize, Segments1, Segments2, Segments3, Segments4, ComboTimer, Increment, Decrement, PassPercent };
    /// <summary>
    /// In line order: SetupLevel takes as many from the front as the level has lines.
    /// </summary>
    static readonly TableColumn[] SegmentColumns = { Segments1, Segments2, Segments3, Segments4 };

    /// <summary>
    /// These cells are indexed directly by the weight check in Tables, which wants the two to add
    /// up to 1 within 0.001.
    /// </summary>
    static readonly TableColumn W7 = new(7, "LinkWeight", 0.6f, 0, 1);
    static readonly TableColumn W8 = new(8, "ContinuityWeight", 0.4f, 0, 1);
    public static readonly TableColumn[] WeightColumns = { W7, W8 };

    /// <summary>Ten rounds a level; each line has a segment, and the dots fit the board (the spiral's 9 on 3 x 3).</summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_DotConnect",
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT * RoundsPerLevel, RowCheck: CheckRow),
        new TableSpec("WeightageSettings.csv", TableLayout.Plain, WeightColumns, MinRows: 1,
            RowCheck: row => Math.Abs(row[7] + row[8] - 1) > 0.001f ? "the link and continuity weights do not add up to 1" : null));

    /// <summary>
    /// Returns the complaint about a row, or null when it passes. A line of s segments needs s + 1
    /// dots, which is why the line count is added to the segments.
    /// </summary>
    static string? CheckRow(float[] row)
    {
        int lines = (int)row[2], n = (int)row[3];
        var segments = Enumerable.Range(0, lines).Select(i => (int)row[4 + i]).ToArray();
        if (segments.Any(s => s < 1)) return "a line without segments";
        int dots = segments.Sum() + lines;
        // Several lines on a 3 x 3 board may use all 9 cells, so 3 and 4 segments just fit.
        // Otherwise the limit is the longest path DotAlgorithm walks: 7 dots on 3 x 3, 14 on 4 x
        // 4.
        if (lines > 1 && n == 3) return dots > 9 ? "more dots than the 3 x 3 spiral holds" : null;
        return dots > n * n - 2 ? "more dots than n squared minus 2" : null;
    }

    /// <summary>
    /// Held as replaceable delegates, so a caller can supply other tables, and nothing is loaded
    /// until one is invoked.
    /// </summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_DotConnect/LevelSettings.csv");
    public static Func<TextAsset> weightageTable = () => TextAsset.FromData("activities/BrainTrainingActivity_DotConnect/WeightageSettings.csv");

    // ---- scene ----
    public RectTransform? playerboardObj, answerboardObj, playerboard, answerboard;
    public Transform? playerDirection;
    public Sprite?[] orientationSymbol = Array.Empty<Sprite?>();
    public Image? answerSymbol, playerSymbol;
    /// <summary>The rubber band from the current dot to the pointer.</summary>
    public Image? tmpLine;
    public RectTransform? pointerMarker;
    public BannerMessage? roundBanner, feedbackBanner;

    // ---- round parameters ----
    public int i_boardx = 3, i_boardy = 3, i_lvlLineCount = 1;
    public int[] i_numOfLineSegment = { 2 };
    /// <summary>
    /// Above zero, a dot pressed and released without a link keeps its colour instead of going back
    /// to white.
    /// </summary>
    public float c_colorPercent;
    /// <summary>
    /// Seconds allowed per segment; the speed bonus compares the time for a whole line with this
    /// times its segments.
    /// </summary>
    public float comboTimer = 0.3f;
    public int increment = 70, decrement = 50;
    public float w7 = 0.6f, w8 = 0.4f;

    // ---- round and level state ----
    public int gameRound = 1;
    /// <summary>
    /// Tells the first entry into play from a return after a pause, so the opening banner shows
    /// once a game.
    /// </summary>
    public bool firstRound = true;
    /// <summary>False from a round's end until the next round's banner has gone; the board takes no presses then.</summary>
    public bool acceptingInput;
    public int combo_length, comboBonus, speedBonus;
    /// <summary>
    /// dotClickTime is the latest press; lineStartTime copies it at a line's first link and then
    /// stays put for that line.
    /// </summary>
    public float dotClickTime, lineStartTime;
    /// <summary>
    /// Links made in the present stroke, and the line last linked. CheckAccuracy combines the two,
    /// so they have to change together.
    /// </summary>
    public int oneshotBeingDraw, currentline;
    public bool b_lineone, b_linetwo, b_linethree;
    public int lineOnePercent, lineTwoPercent, lineThreePercent;
    public int c_correctDotperRound, c_wrongDotperRound;
    /// <summary>
    /// The last wrong dot that cost points.
    /// </summary>
    public Dot? pre_Click;
    /// <summary>
    /// Dots to join in the round and dots joined so far; the round ends when the second reaches the
    /// first.
    /// </summary>
    public int numOfConnectedPoints, c_numOfConnectedPoints;
    public float startRoundTime;
    public int roundScore;
    public Dot? pressedDot, currentDot;

    public int i_correctCount, i_wrongCount, totalSpeedBonus, totalCombos, totalLineCount;
    public float percentTotal;
    public int correctDotTotal, wrongDotTotal;
    public float timeToComplete, totalTimeToComplete;
    public readonly List<float> timeBetweenStartOfRoundAndAnsweredCorrectly = new();
    /// <summary>
    /// One slot a round, indexed by gameRound - 1.
    /// </summary>
    public int[] r_gameScore = new int[RoundsPerLevel];
    public float[] scoreGame = new float[RoundsPerLevel], scoreSpatial = new float[RoundsPerLevel];
    public float maxGameScore, pct_scoreGame, pct_scoreSpatial;
    public int completePercent;

    ObjectPoolHandler? Pools => ObjectPoolHandler.Of(this);
    static float Now => Time.time;

    public override void SetupLevel(int level)
    {
        // The session starts with round 1; later rounds only read their row.
        if (gameRound <= 1) base.SetupLevel(level);
        else this.level = level;
        var table = LevelTable.FromRows("dot connect level table", levelSettingsArr, LevelColumns);
        // Levels and rounds count from 1 and rows from 0, with ten rows a level: level 3, round 4
        // reads row 23.
        int row = (level - 1) * RoundsPerLevel + (gameRound - 1);
        c_colorPercent = table.Value(row, ColorPercent.Cell);
        i_lvlLineCount = table.Whole(row, LineCount.Cell);
        i_boardx = i_boardy = table.Whole(row, BoardSize.Cell);
        // At least one segment a line, since a line without any could never be completed by a
        // link.
        i_numOfLineSegment = SegmentColumns.Take(i_lvlLineCount).Select(c => Math.Max(1, table.Whole(row, c.Cell))).ToArray();
        comboTimer = table.Value(row, ComboTimer.Cell);
        // Points, pass mark and weights hold for the whole game, so they come from the level's
        // first row; what later rows say about them has no effect.
        if (gameRound <= 1)
        {
            increment = table.Whole(row, Increment.Cell);
            decrement = table.Whole(row, Decrement.Cell);
            passingGameScorePercentage = table.Whole(row, PassPercent.Cell);
            var weights = LevelTable.FromRows("dot connect weightage table", weightageSettingsArr, WeightColumns);
            w7 = weights.Value(0, W7.Cell);
            w8 = weights.Value(0, W8.Cell);
        }
        // Adds up over the rounds, so it must be zeroed before the first round is set up and not
        // between rounds.
        totalLineCount += i_lvlLineCount;
        InitGame();
    }

    /// <summary>
    /// Fresh arrays start at zero, which is what the averages in OnEndState count for a round never
    /// finished.
    /// </summary>
    public void InitWeightageVariables(int arraySize)
    {
        r_gameScore = new int[arraySize];
        scoreGame = new float[arraySize];
        scoreSpatial = new float[arraySize];
    }

    public override void ActivityUpdate() => base.ActivityUpdate();

    /// <summary>
    /// All totals are cleared before the base handler runs, so nothing it starts sees figures from
    /// an earlier game.
    /// </summary>
    public override void OnStartState()
    {
        Time.timeScale = 1;
        HideBanner(roundBanner);
        HideBanner(feedbackBanner);
        maxRound = RoundsPerLevel;
        InitWeightageVariables(maxRound);
        ClearBoard();
        gameRound = 1;
        firstRound = true;
        acceptingInput = false;
        numOfConnectedPoints = c_numOfConnectedPoints = 0;
        maxGameScore = percentTotal = 0;
        correctDotTotal = wrongDotTotal = i_correctCount = i_wrongCount = totalSpeedBonus = totalCombos = totalLineCount = 0;
        totalTimeToComplete = 0;
        roundScore = 0;
        timeBetweenStartOfRoundAndAnsweredCorrectly.Clear();
        base.OnStartState();
    }

    public override void OnCountdownState() => base.OnCountdownState();

    public override void OnPlayState()
    {
        Time.timeScale = 1;
        base.OnPlayState();
        if (!firstRound) return;
        firstRound = false;
        UpdateGameRound(1);
        ShowBanner(roundBanner, RoundText(1), null, () => acceptingInput = true);
    }

    public override void OnPauseState()
    {
        // A release during the pause never reaches the game, so the stroke ends here; else no press would start another.
        if (pressedDot is not null)
        {
            // A stroke cut off by the pause is measured like a released one. The links already
            // made stay, and the child can go on from the line's free end.
            CheckAccuracy();
            EndDrag();
        }
        base.OnPauseState();
    }

    string RoundText(int round) => Text("Game_Round") + " " + round.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static void HideBanner(BannerMessage? banner) => banner?.gameObject.SetActive(false);

    /// <summary>Shows a banner; <paramref name="shown"/> runs when it is up, <paramref name="hidden"/> once it has gone.</summary>
    void ShowBanner(BannerMessage? banner, string text, Action? shown, Action hidden)
    {
        // Without a banner both callbacks run at once and in the same order, so the rounds still
        // advance and input still opens.
        if (banner is null)
        {
            shown?.Invoke();
            hidden();
            return;
        }
        banner.SetMessage(text, "", null);
        var go = banner.gameObject;
        go.SetActive(true);
        if (banner.tweenController is { } tween)
            tween.OnShow(go, 0, () =>
            {
                shown?.Invoke();
                // The hide is started from within the show's callback, so the two tweens follow
                // each other. The banner is switched off before hidden runs, because hidden may
                // put up the next one.
                tween.OnHide(go, BannerHold, () =>
                {
                    go.SetActive(false);
                    hidden();
                });
            });
        else
        {
            // With no tween the banner is gone again in the same call, and BannerHold plays no
            // part.
            shown?.Invoke();
            go.SetActive(false);
            hidden();
        }
    }

    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}
