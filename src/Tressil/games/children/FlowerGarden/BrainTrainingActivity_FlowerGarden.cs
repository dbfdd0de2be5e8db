/*
 * Holds a level's settings, scene references and counters for the garden game, and prepares them
 * for play. SetupLevel puts the state back to ROUND_SETUP, clears the board and totals, and then
 * has ReadLevel copy five table rows into per-round arrays, cutting down values that do not fit
 * the board. Play moves through LEVELSTATE by way of ChangeLevelState, and pausing or resuming
 * changes the picture just while the plots to water are being shown. The scene must have filled
 * flowerButtons before SetupLevel runs, since their number limits the seeds.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.Audio;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.FlowerGarden;

namespace Tressil;

/// <summary>
/// The flower garden for children: five rounds a level; the plots that will need water are shown, then the soils
/// appear and each seed goes into a plot whose soil suits it, then the remembered plots are watered and the rightly
/// planted seeds bloom.
/// </summary>
public partial class BrainTrainingActivity_FlowerGarden : BrainTrainingActivity
{
    /// <summary>
    /// The values double as indexes: the scene casts them to pick soil names, and the sprite arrays
    /// are built in the same order. NONE lies outside those arrays and must not be used to index
    /// them.
    /// </summary>
    public enum SoilType { NONE = -1, LOAM = 0, CHALK = 1, CLAY = 2, SILT = 3, PEAT = 4, SAND = 5 }

    public enum LEVELSTATE { ROUND_SETUP = 0, SHOW_WATER_REQUIREMENT = 1, PLANTING = 2, WATERING = 3, SHOW_ROUND_RESULT = 4, ROUND_END_BANNER = 5 }

    /// <summary>
    /// Sets both the length of the per-round arrays and the number of table rows a level takes, so
    /// changing it changes how LevelSettings.csv is read.
    /// </summary>
    public const int ROUNDS = 5;
    public const float GAP_X = 319.05f, GAP_Y = 319.05f, BannerHold = 1.5f, CanSeconds = 2f;
    public const string WaterToolName = "WaterTool";

    /// <summary>
    /// The first number of a column is its cell in the row. The row checks below use the same
    /// numbers as bare indexes, for example row[4] for FlowerTypes, so moving a column means
    /// changing both.
    /// </summary>
    static readonly TableColumn BoardX = new(1, "BoardX", 3, 2, 6, Whole: true);
    static readonly TableColumn BoardY = new(2, "BoardY", 2, 2, 6, Whole: true);
    static readonly TableColumn SoilTypes = new(3, "SoilTypes", 2, 1, 6, Whole: true);
    static readonly TableColumn FlowerTypes = new(4, "FlowerTypes", 2, 1, 6, Whole: true);
    static readonly TableColumn WaterNeeded = new(5, "WaterNeeded", 1, 0, 36, Whole: true);
    static readonly TableColumn MinSoil = new(6, "MinSoil", 1, 1, 2, Whole: true);
    static readonly TableColumn MaxSoil = new(7, "MaxSoil", 1, 1, 2, Whole: true);
    static readonly TableColumn Increment = new(8, "IncrementPoints", 10, 1, 1000, Whole: true);
    static readonly TableColumn Decrement = new(9, "DecrementPoints", 5, 0, 1000, Whole: true);
    static readonly TableColumn PassPercent = new(10, "PassingPercentage", 60, 0, 100, Whole: true);
    public static readonly TableColumn[] LevelColumns = { BoardX, BoardY, SoilTypes, FlowerTypes, WaterNeeded, MinSoil, MaxSoil, Increment, Decrement, PassPercent };

    /// <summary>
    /// These cells are numbered separately from the level columns: row[4] and row[5] in the
    /// weightage check are W4 and W5.
    /// </summary>
    static readonly TableColumn P1 = new(1, "WateringWeight", 1, 0, 100);
    static readonly TableColumn P2 = new(2, "BoardSizeWeight", 0.1f, 0, 100);
    static readonly TableColumn P3 = new(3, "DecisionConstant", 2, 0, 100);
    static readonly TableColumn W4 = new(4, "MemoryWeight", 0.5f, 0, 1);
    static readonly TableColumn W5 = new(5, "DecisionWeight", 0.5f, 0, 1);
    public static readonly TableColumn[] WeightColumns = { P1, P2, P3, W4, W5 };

    /// <summary>The seed buttons of the scene, the soils each suits: every button's first soil differs, so k seeds suit k soils.</summary>
    public const int SeedButtons = 6;

    /// <summary>Five rows a level; a board holds its seeds and waterings, and the soils shown never outnumber the seeds' first soils.</summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_FlowerGarden",
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT * ROUNDS,
            RowCheck: row => row[4] > Math.Min(SeedButtons, row[1] * row[2]) ? "more seeds than buttons or plots"
                : row[5] > row[1] * row[2] ? "more plots to water than plots"
                : row[3] > row[4] ? "more soils than seeds that suit them"
                : row[6] > row[7] ? "the fewest soils a seed suits is more than the most" : null),
        new TableSpec("WeightageSettings.csv", TableLayout.Plain, WeightColumns, MinRows: 1,
            RowCheck: row => Math.Abs(row[4] + row[5] - 1) > 0.001f ? "the memory and decision weights do not add up to 1" : null));

    /// <summary>
    /// A replaceable function rather than a loaded asset: the table is fetched when the scene build
    /// calls it, so another source has to be set before then.
    /// </summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_FlowerGarden/LevelSettings.csv");
    public static Func<TextAsset> weightageTable = () => TextAsset.FromData("activities/BrainTrainingActivity_FlowerGarden/WeightageSettings.csv");

    /// <summary>Bounds every redraw of the board set-up; a sound table never comes near it.</summary>
    public const int MaxDraws = 1000;

    // ---- scene ----
    public RectTransform? soilBedObj;
    /// <summary>
    /// Filled in the order of FlowerGardenArt.Soils, which matches the SoilType values from 0 up.
    /// </summary>
    public Sprite?[] soilSprites = Array.Empty<Sprite?>();
    /// <summary>The watered look of each soil, by soil type.</summary>
    public Sprite?[] wetSoilSprites = Array.Empty<Sprite?>();
    public Flower[] flowerButtons = Array.Empty<Flower>();
    /// <summary>The shelf's places, filled in order by the packets on offer.</summary>
    public Vector2[] seedSlots = Array.Empty<Vector2>();
    /// <summary>
    /// Shares its index with flowerButtons: entry 2 grows the flower pictured on seed button 2.
    /// </summary>
    public AnimatorController?[] flowerAnims = Array.Empty<AnimatorController?>();
    public GameObject? highlightObj, seedTool, waterTool, wateringObj;
    public Text? wateringTextObj;
    public Animator? wateringAnim;
    public BannerMessage? roundBanner;
    public GameObject? instructionsUI;
    public Text? instructionsText;
    public AudioSource? growingAudio;

    // ---- level ----
    public readonly int[] boardX = new int[ROUNDS], boardY = new int[ROUNDS], numSoilType = new int[ROUNDS], numFlowerType = new int[ROUNDS],
        waterNeeded = new int[ROUNDS], minSoil = new int[ROUNDS], maxSoil = new int[ROUNDS];
    /// <summary>
    /// Taken from the first of the level's five rows and used for the whole level.
    /// </summary>
    public int incrementPoints, decrementPoints;
    public float p1 = 1, p2 = 0.1f, p3 = 2, w4 = 0.5f, w5 = 0.5f;
    /// <summary>
    /// Counts from 1; use R to index the per-round arrays.
    /// </summary>
    public int curRound = 1;
    public int totalWaterNeeded, highestSoilType, highestFlowerType, highestSoilCount;
    public int numOfFlowers1Soil, numOfFlowers2Soil;
    public int maxPossibleScore, perfectRounds, correctSeeds, totalSeeds, totalCorrectWater, totalFlowersBloomed, highestFlowerBloomInOneRound;
    public float[] rd_scoreGame = new float[ROUNDS], rd_scoreMemory = new float[ROUNDS], rd_scoreDecision = new float[ROUNDS];
    public readonly List<float> responseSpeedPerRound = new();

    // ---- round ----
    public readonly List<Soil> soilList = new();
    /// <summary>
    /// The objects ShowWaterMarks switches off on pause and on again on resume. ClearLevel empties
    /// the list without touching them.
    /// </summary>
    public readonly List<GameObject> noWaterList = new();
    public int[] flowerButtonCount = Array.Empty<int>();
    public readonly List<Text?> flowerButtonCountList = new();
    public int clickFlowerCount, curWaterCount;
    public Vector3 startPos;
    public float roundTime, waterTiming;
    /// <summary>
    /// StoreRoundBehaviourScore zeroes five of these once it has read them; rd_totalWater and
    /// rd_flowersBloomed keep their values there.
    /// </summary>
    public int roundScore, rd_correctSeeds, rd_correctWater, rd_totalWater, rd_twoSeedPlots, rd_flowersBloomed, rd_wrongCount;
    /// <summary>The soils the round's seeds were chosen to show.</summary>
    public readonly List<SoilType> roundSoils = new();

    public LEVELSTATE levelState;
    /// <summary>
    /// Raised on each call of ChangeLevelState, even when the state stays the same, so a state can
    /// be entered afresh.
    /// </summary>
    public bool levelStateCallOnce;
    public GameObject? selectedObj;
    public int clickFlower;

    ObjectPoolHandler? Pools => ObjectPoolHandler.Of(this);
    /// <summary>
    /// The current round as an array index, held within 0 to ROUNDS - 1: round 1 gives 0, round 5
    /// gives 4.
    /// </summary>
    int R => Math.Clamp(curRound, 1, ROUNDS) - 1;

    public bool IsPlanting() => levelState == LEVELSTATE.PLANTING;
    public bool IsWatering() => levelState == LEVELSTATE.WATERING;

    /// <summary>
    /// Change the state through here rather than by setting levelState, or levelStateCallOnce is
    /// not raised with it.
    /// </summary>
    public void ChangeLevelState(LEVELSTATE state)
    {
        levelState = state;
        levelStateCallOnce = true;
    }

    /// <summary>
    /// The cast does not check the range, so the number has to be one of the LEVELSTATE values.
    /// </summary>
    public void ChangeLevelState(int state) => ChangeLevelState((LEVELSTATE)state);

    // ---- set-up ----

    public override void SetupLevel(int level)
    {
        ChangeLevelState(LEVELSTATE.ROUND_SETUP);
        // Returns the last board's plots to the pool before the counters are reset, so a restarted
        // level begins with an empty bed.
        ClearLevel();
        seedTool?.SetActive(false);
        waterTool?.SetActive(false);
        instructionsUI?.SetActive(false);
        clickFlower = 0;
        numOfFlowers1Soil = numOfFlowers2Soil = 0;
        maxRound = ROUNDS;
        maxPossibleScore = perfectRounds = correctSeeds = totalSeeds = highestFlowerBloomInOneRound = highestSoilCount = 0;
        highestSoilType = highestFlowerType = totalFlowersBloomed = totalCorrectWater = totalWaterNeeded = 0;
        waterTiming = 0;
        // Fresh arrays, because the level score averages over the whole array and shares from an
        // earlier attempt would otherwise count.
        rd_scoreGame = new float[ROUNDS];
        rd_scoreMemory = new float[ROUNDS];
        rd_scoreDecision = new float[ROUNDS];
        responseSpeedPerRound.Clear();
        base.SetupLevel(level);
        inActivityMenu?.HideRound();
        curRound = 1;
        // Must come after the zeroing above, since it fills totalWaterNeeded, highestSoilType and
        // highestFlowerType again.
        ReadLevel(level);
    }

    void ReadLevel(int level)
    {
        var table = LevelTable.FromRows("flower garden level table", levelSettingsArr, LevelColumns);
        for (int r = 0; r < ROUNDS; r++)
        {
            // Levels count from 1 and take ROUNDS rows in a run: level 3, second round (r = 1)
            // reads row 2 * 5 + 1 = 11.
            int row = (level - 1) * ROUNDS + r;
            boardX[r] = table.Whole(row, BoardX.Cell);
            boardY[r] = table.Whole(row, BoardY.Cell);
            int plots = boardX[r] * boardY[r];
            // The order matters: seeds are limited by buttons and plots first, then soils by the
            // seeds that remain, so a round does not ask for a soil without a seed.
            numFlowerType[r] = Held("seeds", table.Whole(row, FlowerTypes.Cell), Math.Min(flowerButtons.Length, plots));
            numSoilType[r] = Held("soils", table.Whole(row, SoilTypes.Cell), Math.Max(1, numFlowerType[r]));
            waterNeeded[r] = Held("plots to water", table.Whole(row, WaterNeeded.Cell), plots);
            minSoil[r] = table.Whole(row, MinSoil.Cell);
            // Keeps the range valid: a most below the fewest is raised to it.
            maxSoil[r] = Math.Max(minSoil[r], table.Whole(row, MaxSoil.Cell));
            if (r == 0)
            {
                incrementPoints = table.Whole(row, Increment.Cell);
                decrementPoints = table.Whole(row, Decrement.Cell);
                passingGameScorePercentage = table.Value(row, PassPercent.Cell);
            }
        }
        totalWaterNeeded = waterNeeded.Sum();
        highestSoilType = numSoilType.Max();
        highestFlowerType = numFlowerType.Max();
        var weights = LevelTable.FromRows("flower garden weightage table", weightageSettingsArr, WeightColumns);
        (p1, p2, p3, w4, w5) = (weights.Value(0, P1.Cell), weights.Value(0, P2.Cell), weights.Value(0, P3.Cell), weights.Value(0, W4.Cell), weights.Value(0, W5.Cell));
    }

    /// <summary>
    /// Brings a table value into 0 to most, warning when it was too high. Six seeds on a 2 by 2
    /// board become 4; a negative value becomes 0 without a warning.
    /// </summary>
    static int Held(string what, int value, int most)
    {
        if (value <= most) return Math.Max(0, value);
        Debug.LogWarning("The garden's level asks for " + value.ToString(CultureInfo.InvariantCulture) + " " + what + " where " + most.ToString(CultureInfo.InvariantCulture) + " fit; using " + most.ToString(CultureInfo.InvariantCulture) + ".");
        return Math.Max(0, most);
    }

    public void ClearLevel()
    {
        clickFlowerCount = curWaterCount = 0;
        // The plots have to be handed back while the list still holds them; clearing it first
        // would leave them on the bed.
        foreach (var plot in soilList) Pools?.Store(plot.gameObject);
        soilList.Clear();
        noWaterList.Clear();
        flowerButtonCountList.Clear();
        wateringObj?.SetActive(false);
        highlightObj?.SetActive(false);
    }

    /// <summary>The bed's scale by the board's larger side, so every board fills about the same area.</summary>
    public static float BedScale(int side) => side switch
    {
        2 or 3 => 0.666f,
        4 => 0.5f,
        5 => 0.4f,
        _ => 0.333f,
    };

    public override void OnStartState()
    {
        base.OnStartState();
        roundBanner?.gameObject.SetActive(false);
    }

    public override void OnCountdownState() => base.OnCountdownState();
    public override void OnPlayState() => base.OnPlayState();

    /// <summary>
    /// Hides the marks for the length of the pause, so that pausing gives no extra time to memorise
    /// them.
    /// </summary>
    public override void OnPauseState()
    {
        base.OnPauseState();
        if (levelState == LEVELSTATE.SHOW_WATER_REQUIREMENT) ShowWaterMarks(false);
    }

    /// <summary>
    /// Relies on levelState being unchanged since the pause; in other states the marks are left as
    /// they are.
    /// </summary>
    public override void OnResumeState()
    {
        base.OnResumeState();
        if (levelState == LEVELSTATE.SHOW_WATER_REQUIREMENT) ShowWaterMarks(true);
    }

    void ShowWaterMarks(bool shown)
    {
        foreach (var mark in noWaterList) mark.SetActive(shown);
    }

    /// <summary>
    /// Does nothing when there is no AudioManager, so callers need no check of their own.
    /// </summary>
    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}
