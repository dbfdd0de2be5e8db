/*
 * Holds the settings and running state of the farm game, loads a level from its tables and resets
 * everything for a new run. SetupLevel reads the level's row and the shared weights into fields;
 * OnStartState then clears the round state and totals and has the pool build its animals from
 * those settings. SetupLevel has to come first, because OnStartState uses the round time and hint
 * count without refilling them. The tap handlers change the counters kept here, and the scoring
 * methods read them for results and reports.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.FarmhouseFriendsHelper;

namespace Tressil;

/// <summary>
/// Farmhouse friends for children: farm animals stand on a field; every round the field fades out, new animals
/// arrive, two animals swap places or one hides, and the child taps what changed.
/// </summary>
public partial class BrainTrainingActivity_FarmhouseFriends : BrainTrainingActivity
{
    /// <summary>
    /// Animal taps are judged only in Display; a finished or lost round moves to AfterChoose.
    /// </summary>
    public enum SubState { Loading = 0, Display = 1, AfterChoose = 2, Distraction = 3 }

    /// <summary>
    /// Chooses which handler judges a tap and what a hint reveals.
    /// </summary>
    public enum GameMode { SpawnPerRound = 0, SwapPerRound = 1, HidePerRound = 2 }

    public const string SceneName = "BrainTrainingActivity_FarmhouseFriends";
    /// <summary>
    /// PressKind compares these with object names in the hit object's parent chain, so a renamed
    /// scene object is no longer recognised.
    /// </summary>
    public const string HintButtonName = "HintButton", FieldName = "Field";
    public const int MissesPerHideRound = 3;

    /// <summary>
    /// The first number is the cell in the row. The row checks in Tables use the same cells as
    /// plain numbers, such as row[5] and row[6] for the sizes, so moving a column means changing
    /// both.
    /// </summary>
    static readonly TableColumn RoundTimer = new(1, "RoundTimer", 0, 0, 120, Whole: true);
    static readonly TableColumn AfterChooseCol = new(2, "AfterChooseTimer", 1, 0, 10);
    static readonly TableColumn DistractionCol = new(3, "DistractionTimer", 1, 0.1f, 10);
    static readonly TableColumn Props = new(4, "EnvironmentSpawnCount", 5, 0, 20, Whole: true);
    static readonly TableColumn MinSize = new(5, "MinRadius", 60, 10, 150);
    static readonly TableColumn MaxSize = new(6, "MaxRadius", 120, 10, 150);
    static readonly TableColumn Hints = new(7, "HintsPerLevel", 3, 0, 20, Whole: true);
    static readonly TableColumn SizeControl = new(8, "Control", 1, 0, 4);
    static readonly TableColumn StopWhenSmall = new(9, "OnOffControl", 1, 0, 1, Whole: true);
    static readonly TableColumn Increment = new(10, "IncrementScore", 10, 1, 1000, Whole: true);
    static readonly TableColumn Penalty = new(11, "PenaltyScore", 5, 0, 1000, Whole: true);
    static readonly TableColumn PerWave = new(13, "MaxSpawnPerWave", 1, 1, 10, Whole: true);
    static readonly TableColumn LeaveFrom = new(14, "RoundSpawnThreshold", 1, 0, 100, Whole: true);
    static readonly TableColumn LeaveChance = new(15, "DisappearProbability", 0, 0, 100, Whole: true);
    static readonly TableColumn Rounds = new(16, "NumberOfRounds", 5, 1, 30, Whole: true);
    static readonly TableColumn GameTypeCol = new(17, "GameType", 0, 0, 2, Whole: true);
    static readonly TableColumn Shapes = new(18, "MaxNumberOfShapes", 0, 0, 25, Whole: true);
    static readonly TableColumn Memorize = new(19, "MemorizeTime", 3, 0.5f, 30);
    static readonly TableColumn PassPercent = new(22, "PassingGameScorePercentage", 50, 0, 100, Whole: true);
    /// <summary>
    /// These cells hold lists, not single numbers, so they are absent from LevelColumns and are
    /// read as text through GetEnabledRounds.
    /// </summary>
    public const int TypesCell = 12, SwapCell = 20, HideCell = 21;
    /// <summary>
    /// Used both to describe the table file and to read it in SetupLevel, so a new numeric setting
    /// belongs in this list.
    /// </summary>
    public static readonly TableColumn[] LevelColumns =
        { RoundTimer, AfterChooseCol, DistractionCol, Props, MinSize, MaxSize, Hints, SizeControl, StopWhenSmall, Increment, Penalty, PerWave, LeaveFrom, LeaveChance, Rounds, GameTypeCol, Shapes, Memorize, PassPercent };

    /// <summary>
    /// The three weights multiply shares of at most 1, and the row check requires them to add up to
    /// 1, which keeps the memory score within 100.
    /// </summary>
    static readonly TableColumn WeightA = new(1, "StreakWeight", 0.2f, 0, 1);
    static readonly TableColumn WeightB = new(2, "TimeWeight", 0.3f, 0, 1);
    static readonly TableColumn WeightC = new(3, "CorrectTapWeight", 0.5f, 0, 1);
    /// <summary>
    /// The part of the round time that must be left for the full time share. With 0.5 and a 60
    /// second limit, 30 seconds left earn 1 and 15 seconds earn 0.5.
    /// </summary>
    static readonly TableColumn TimeFactor = new(4, "TimeFactor", 0.5f, 0.01f, 1);
    public static readonly TableColumn[] WeightColumns = { WeightA, WeightB, WeightC, TimeFactor };

    /// <summary>Ten levels of the full game; the other two game types never let a round end, so the tables hold type 0 only.</summary>
    public static readonly ActivityTables Tables = new(SceneName,
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT,
            RowCheck: row => row[17] != 0 ? "only game type 0 can be played"
                : row[5] > row[6] ? "the smallest animal is larger than the largest"
                : row[9] == 1 && SmallestSide(row[6], row[8], PlannedMost((int)row[16], (int)row[13])) < row[5] + 1 ? "the later animals would be too small, so the set would stop early" : null,
            RoundLists: new RoundListCells(16, new[] { SwapCell, HideCell }, '0')),
        new TableSpec("WeightageSettings.csv", TableLayout.Plain, WeightColumns, MinRows: 1,
            RowCheck: row => Math.Abs(row[1] + row[2] + row[3] - 1) > 0.001f ? "the memory weights do not add up to 1" : null));

    /// <summary>The most animals a level can plan: one in the first round, the most per wave after it, 25 at most.</summary>
    public static int PlannedMost(int rounds, int perWave) => Math.Min(Pool.maxAnimals, 1 + Math.Max(0, rounds - 1) * Math.Max(1, perWave));

    /// <summary>The smallest side the pool can give a later animal of a set of <paramref name="animals"/>.</summary>
    public static float SmallestSide(float largest, float control, int animals) => largest * MathF.Pow(Math.Max(1, animals - 1), -control / 2);

    /// <summary>
    /// Kept as delegates, so another table source can be assigned; nothing is loaded until they are
    /// called.
    /// </summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/" + SceneName + "/LevelSettings.csv");
    public static Func<TextAsset> weightageTable = () => TextAsset.FromData("activities/" + SceneName + "/WeightageSettings.csv");

    // ---- scene ----
    public Pool? pool;
    public BannerMessage? roundBanner;
    public Slider? topUITimer;
    public Text? hintCountText, comboStreakText, totalFlockFoundText, instructionText;
    public Animator? instructionAnimator;
    public CanvasGroup? animalRectParent;
    public Image[] cowIcons = Array.Empty<Image>(), sheepIcons = Array.Empty<Image>(), blackSheepIcons = Array.Empty<Image>(), horseIcons = Array.Empty<Image>(), goatIcons = Array.Empty<Image>();
    /// <summary>
    /// The marker at each position belongs to the same slot of animalToSwap.
    /// </summary>
    public RectTransform[] selectedAnimalIndicator = Array.Empty<RectTransform>();
    public Camera? cam;

    // ---- level ----
    public string[] levelComp = Array.Empty<string>();
    /// <summary>
    /// A roundTimerLimit of 0 means no round timer. currentRoundTime is the time left, and Score
    /// treats a value below 0 as late.
    /// </summary>
    public float roundTimerLimit, currentRoundTime, afterChooseTimer, distractionTimer, minRadius, maxRadius, control, disappearProbability, memorizeTime;
    /// <summary>
    /// penaltyScore is stored negated, so it is added to the score, never subtracted.
    /// </summary>
    public int environmentSpawnCount, hintsPerLevel, incrementScore, penaltyScore, maxSpawnPerWave, roundSpawnThreshold, numberOfRounds, gameType, maxNumberOfShapes;
    public bool onOffControl;
    /// <summary>
    /// The round lists hold 0-based rounds, comparable with currentRound; an entry of -1 matches no
    /// round.
    /// </summary>
    public List<int> animalSpawnTypes = new(), swapEnabledRounds = new(), hideEnabledRounds = new();
    /// <summary>
    /// Starting values only; SetupLevel overwrites them from the weightage table.
    /// </summary>
    public float weightA = 0.2f, weightB = 0.3f, weightC = 0.5f, timeFactorD = 0.5f;

    // ---- round ----
    /// <summary>The 0-based round being played; the HUD's round (the base's) is one more.</summary>
    public new int currentRound;
    public SubState currentSubState;
    public GameMode currentGameMode, prevGameMode;
    /// <summary>
    /// In a spawn round the animals to find lie after lastButtonIndexSpawned, up to and including
    /// targetButtonIndex; round 0 starts at index 0 instead.
    /// </summary>
    public int lastButtonIndexSpawned, targetButtonIndex, disappearIndex;
    public bool disappearCalled;
    /// <summary>
    /// Indexes of the two swapped animals in Pool.ShapesList, as AnimalAt expects them.
    /// </summary>
    public readonly int[] animalToSwap = new int[2];
    public int hidingAnimalIndex;
    public Vector2 hiddenAniamlNormalSize;
    /// <summary>
    /// Misses left, counted down by HideRoundFieldPress; at 0 an untimed hide round is lost.
    /// </summary>
    public int hiddenAnimalClickCount = MissesPerHideRound;
    public bool isOutOfTime;
    /// <summary>
    /// Animal taps are ignored until both gameplayInfoBannerShown and roundSetupDone are true.
    /// </summary>
    public bool gameplayInfoBannerShown, callOnceBannerCoroutine = true, roundSetupDone, setupRoundNow, startFindTime, isFading = true, newSetOfAnimalsSpawned = true, playCountdownSoundOnce = true;
    public float f_TimerStartTime;
    public bool b_TimerOnlyOnce;
    SubState timerSubState;
    /// <summary>
    /// Refilled to noInputTimeLimit by every animal tap.
    /// </summary>
    public float currentNoInputTime, noInputTimeLimit = 15;
    public float animalFadeSpeed = 20;
    /// <summary>
    /// The timePlayed value from which a response time is measured.
    /// </summary>
    public float displayTime;
    public bool b_StoreOnceOnly;
    /// <summary>The end-of-round banner has been shown for the round being closed.</summary>
    public bool roundEndBannerShown;

    // ---- taps and totals ----
    public int comboStreakCount;
    /// <summary>
    /// Broader than its name: wrong taps and a lost hide round set it too, and Score answers it
    /// with the penalty.
    /// </summary>
    public bool isHintShown;
    /// <summary>
    /// Wrong taps per round, indexed by the 0-based round. It may be shorter than the level, so
    /// CounterOf reads missing rounds as 0.
    /// </summary>
    public List<int> clickCounter = new();
    /// <summary>
    /// Time left at the end of each completed round. A hide round lost through misses adds no
    /// entry, so positions count completed rounds, not round numbers.
    /// </summary>
    public List<float> rd_LastClickTime = new(), responseTimes = new();
    public int totalCorrectNew, totalCorrectSwap, totalCorrectHidden, totalWrong, totalFlockFoundCount;
    /// <summary>
    /// lvl_CorrectCombo is the longest run of correct finds, while lvl_WrongCombo is raised by the
    /// number of rounds that had a wrong tap.
    /// </summary>
    public int totalAnimals, lvl_CorrectCombo, lvl_WrongCombo;
    /// <summary>What each round played so far gave to find: its new animals, or one swapped pair or hidden animal.</summary>
    public readonly List<int> roundFinds = new();
    /// <summary>
    /// The averages are shares from 0 to 1 and the statistics are percentages. A round with 2
    /// animals and 1 wrong tap gives 2 / (2 + 1), about 0.67, to totalClicksAvg.
    /// </summary>
    public float lastClickTimeAvg, totalClicksAvg, statistics1, statistics2;

    /// <summary>
    /// Handles of the running coroutines, kept so that StopRoutines can end them together.
    /// </summary>
    Coroutine? fadeRoutine, tickRoutine, endRoutine;

    // ---- for the pool ----
    public int EnvironmentSpawnCount => environmentSpawnCount;
    public float MinRadius => minRadius;
    public float MaxRadius => maxRadius;
    public int HintsPerLevel => hintsPerLevel;
    public float Control => control;
    public bool OnOffControl => onOffControl;
    public int IncrementScore => incrementScore;
    public int PenaltyScore => penaltyScore;
    public IReadOnlyList<int> AnimalSpawnTypes => animalSpawnTypes;
    public int MaxSpawnPerWave => maxSpawnPerWave;
    public int RoundSpawnThreshold => roundSpawnThreshold;
    public float DisappearProbability => disappearProbability;
    public int GameType => gameType;
    public int MaxNumberOfShapes => maxNumberOfShapes;
    public float MemorizeTime => memorizeTime;
    public IReadOnlyList<int> SwapEnabledRounds => swapEnabledRounds;
    public IReadOnlyList<int> HideEnabledRounds => hideEnabledRounds;

    /// <summary>The level's rounds; the pool lowers them when it trims the animals to 25.</summary>
    public int NumberOfRounds
    {
        get => numberOfRounds;
        set
        {
            // maxRound must follow, since scoring and the lost hide round count with it; writing
            // numberOfRounds directly would leave the two apart.
            numberOfRounds = value;
            maxRound = value;
        }
    }

    public int GetCurrentRound() => currentRound;

    /// <summary>The animal buttons of the level, in spawn order.</summary>
    public static IEnumerable<ButtonIndex> Animals => Pool.ShapesList.Select(a => a.GetComponent<ButtonIndex>()).OfType<ButtonIndex>();

    /// <summary>
    /// Gives null for an index outside the list or an object without a ButtonIndex. Callers testing
    /// for isClicked: false therefore skip a missing animal instead of waiting for it.
    /// </summary>
    public ButtonIndex? AnimalAt(int index) => index >= 0 && index < Pool.ShapesList.Count ? Pool.ShapesList[index].GetComponent<ButtonIndex>() : null;

    /// <summary>A list cell split on '0': "10305" gives 0, 2, 4 (one less than each piece); a piece that is no number gives -1.</summary>
    public static List<int> GetEnabledRounds(string[] row, int col, char split = '0')
    {
        var list = new List<int>();
        string cell = col >= 0 && col < row.Length ? row[col] : "";
        // Since '0' separates the entries, no entry can contain that digit: "12" gives round 11,
        // but "10" is split after the 1 and does not mean round ten.
        foreach (var piece in cell.Split(split))
            list.Add((int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0) - 1);
        return list;
    }

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        var table = LevelTable.FromRows("farmhouse level table", levelSettingsArr, LevelColumns);
        // Levels count from 1 and rows from 0; level 0 falls back to the first row.
        int row = Math.Max(0, level - 1);
        // The raw text row is kept beside the parsed table because the list cells are read from
        // it.
        levelComp = row < levelSettingsArr.Length ? levelSettingsArr[row] : Array.Empty<string>();
        roundTimerLimit = currentRoundTime = table.Whole(row, RoundTimer.Cell);
        afterChooseTimer = table.Value(row, AfterChooseCol.Cell);
        distractionTimer = table.Value(row, DistractionCol.Cell);
        environmentSpawnCount = table.Whole(row, Props.Cell);
        minRadius = table.Value(row, MinSize.Cell);
        maxRadius = table.Value(row, MaxSize.Cell);
        hintsPerLevel = table.Whole(row, Hints.Cell);
        control = table.Value(row, SizeControl.Cell);
        onOffControl = table.Whole(row, StopWhenSmall.Cell) == 1;
        incrementScore = table.Whole(row, Increment.Cell);
        // The table holds the penalty as a positive number: 5 becomes -5 here.
        penaltyScore = -table.Whole(row, Penalty.Cell);
        // The less-one rule applies to animal kinds as well: "102" gives kinds 0 and 1.
        animalSpawnTypes = GetEnabledRounds(levelComp, TypesCell);
        maxSpawnPerWave = table.Whole(row, PerWave.Cell);
        roundSpawnThreshold = table.Whole(row, LeaveFrom.Cell);
        disappearProbability = table.Whole(row, LeaveChance.Cell);
        // Assigned through the property so that maxRound is set too.
        NumberOfRounds = table.Whole(row, Rounds.Cell);
        gameType = table.Whole(row, GameTypeCol.Cell);
        if (gameType != 0)
        {
            // Only the full game lets a round end: the swap-only and find-one types never accept a tap.
            Debug.LogWarning("The farm's level " + level.ToString(CultureInfo.InvariantCulture) + " asks for game type " + gameType.ToString(CultureInfo.InvariantCulture) + ", which cannot be played; playing type 0.");
            gameType = 0;
        }
        maxNumberOfShapes = table.Whole(row, Shapes.Cell);
        memorizeTime = table.Value(row, Memorize.Cell);
        swapEnabledRounds = GetEnabledRounds(levelComp, SwapCell);
        hideEnabledRounds = GetEnabledRounds(levelComp, HideCell);
        passingGameScorePercentage = table.Whole(row, PassPercent.Cell);
        // Row 0 is used whatever the level, so all levels share one set of weights.
        var weights = LevelTable.FromRows("farmhouse weightage table", weightageSettingsArr, WeightColumns);
        (weightA, weightB, weightC, timeFactorD) = (weights.Value(0, WeightA.Cell), weights.Value(0, WeightB.Cell), weights.Value(0, WeightC.Cell), weights.Value(0, TimeFactor.Cell));
    }

    public override void OnStartState()
    {
        Time.timeScale = 1;
        hidingAnimalIndex = 0;
        base.OnStartState();
        // Stopped before the reset, so that a coroutine of an earlier run cannot change the fresh
        // state.
        StopRoutines();
        if (roundBanner is not null)
        {
            roundBanner.tweenController?.OnHide(roundBanner.gameObject, 0, null);
            roundBanner.gameObject.SetActive(false);
        }
        roundSetupDone = gameplayInfoBannerShown = b_TimerOnlyOnce = b_StoreOnceOnly = newSetOfAnimalsSpawned = disappearCalled = false;
        roundEndBannerShown = isOutOfTime = isHintShown = false;
        // The zero in lastButtonIndexSpawned is only a starting value, not an animal already seen;
        // IsNewAnimal allows for this in round 0.
        currentRound = targetButtonIndex = lastButtonIndexSpawned = gameScore = lvl_CorrectCombo = lvl_WrongCombo = 0;
        totalFlockFoundCount = comboStreakCount = disappearIndex = totalCorrectNew = totalCorrectSwap = totalCorrectHidden = totalWrong = 0;
        f_TimerStartTime = timePlayed = 0;
        clickCounter = new List<int>();
        rd_LastClickTime = new List<float>();
        responseTimes = new List<float>();
        lastClickTimeAvg = totalClicksAvg = statistics1 = statistics2 = 0;
        totalAnimals = 0;
        roundFinds.Clear();
        hiddenAnimalClickCount = MissesPerHideRound;
        currentGameMode = prevGameMode = GameMode.SpawnPerRound;
        if (topUITimer is not null)
        {
            // An untimed level has a round time of 0, so the maximum is held at 1 or more to keep
            // the slider's range from being empty.
            topUITimer.maxValue = Math.Max(1, currentRoundTime);
            topUITimer.value = currentRoundTime;
            topUITimer.gameObject.SetActive(false);
        }
        // Comes after the totals are zeroed, so the labels do not show the previous run's numbers.
        WriteCounters();
        if (hintCountText is not null) hintCountText.text = hintsPerLevel.ToString(CultureInfo.InvariantCulture);
        currentNoInputTime = noInputTimeLimit;
        foreach (var marker in selectedAnimalIndicator) marker.gameObject.SetActive(false);
        SetInstruction("", false);
        currentSubState = SubState.Loading;
        cam = GameCamera.instance?.cam ?? Camera.main;
        // The field starts fully transparent.
        if (animalRectParent is not null) animalRectParent.alpha = 0;
        if (pool is not null)
        {
            // The pool gets its link to the game first, then drops old animals and scenery, and
            // only then builds the new set, so nothing from an earlier run mixes with it.
            pool.game = this;
            pool.ClearPool();
            pool.ClearEnvironmentPool();
            pool.InitPool();
        }
    }

    public override void OnCountdownState() => base.OnCountdownState();

    public override void OnPlayState()
    {
        base.OnPlayState();
        Time.timeScale = 1;
    }

    void StopRoutines()
    {
        StopCoroutine(fadeRoutine);
        StopCoroutine(tickRoutine);
        StopCoroutine(endRoutine);
        fadeRoutine = tickRoutine = endRoutine = null;
        // Rearms the countdown sound, whose coroutine may have been stopped partway.
        playCountdownSoundOnce = true;
    }

    void WriteCounters()
    {
        if (totalFlockFoundText is not null) totalFlockFoundText.text = Text("FF_FlocksFound") + ": " + totalFlockFoundCount.ToString(CultureInfo.InvariantCulture);
        if (comboStreakText is not null) comboStreakText.text = Text("FF_ComboStreak") + ": " + comboStreakCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Leaving show out keeps the animator's state as it is. The text's parent object is switched
    /// by the text alone: any text shows it, an empty one hides it.
    /// </summary>
    void SetInstruction(string text, bool? show = null)
    {
        if (instructionText is not null) instructionText.text = text;
        if (show is bool s && instructionAnimator?.runtimeAnimatorController is not null) instructionAnimator.SetBool("Show", s);
        instructionText?.transform.parent?.gameObject.SetActive(text.Length > 0);
    }

    /// <summary>
    /// Without an AudioManager the game simply stays silent.
    /// </summary>
    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);

    void Poi(string caption) => gameRecorder?.WritePOI(caption, 0, false);
}
