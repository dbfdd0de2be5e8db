/*
 * Runs one round of the turning-playfield game. SetupLevel zeroes the counters, then OnStartState
 * reads the tables, resets the ship and starts the BeginGame coroutine, which waits for play and
 * calls Step each frame until gameOver is set. Step reads keys, eases the turn under way, spawns
 * segments and starts the next turn. The ship reports back through PickupItem, ShipCrash,
 * ShipDestroyed and receiveShieldPower, which change the scores and counters that the loop and
 * CalculateBehaviourScore share. After the loop the ship flies off and, following a delay, the
 * state changes to End.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Zarev360;

namespace Tressil;

/// <summary>
/// The turning-playfield game: the ship collects falling gems and dodges asteroids while the whole playfield turns
/// by 45 to 180 degrees every few seconds. Fills the spatial score.
/// </summary>
public class BrainTrainingActivity_Zarev360 : BrainTrainingActivity
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_Zarev360);

    // Level row cells; out-of-range cells play with the column's default.
    public static readonly TableColumn Lanes = new(1, "numLanes", 5, 2, 12, Whole: true);
    public static readonly TableColumn Pickups = new(2, "numPickups", 10, 1, 60, Whole: true);
    public static readonly TableColumn SegmentAsteroids = new(3, "maxSegmentAsteroid", 2, 1, 11, Whole: true);
    /// <summary>
    /// The floor that the segment interval approaches as gems are collected; MaxSegment is where it
    /// starts.
    /// </summary>
    public static readonly TableColumn MinSegment = new(4, "minSegmentIntervalTime", 1.5f, 0.3f, 10);
    public static readonly TableColumn MaxSegment = new(5, "maxSegmentIntervalTime", 2.5f, 0.3f, 10);
    public static readonly TableColumn MinTurn = new(6, "minTurnIntervalTime", 6, 1, 60);
    public static readonly TableColumn MaxTurn = new(7, "maxTurnIntervalTime", 8, 1, 60);
    public static readonly TableColumn Increment = new(8, "increment", 10, 1, 1000, Whole: true);
    public static readonly TableColumn Decrement = new(9, "decrement", 5, 0, 1000, Whole: true);
    public static readonly TableColumn PassPercent = new(10, "passingGameScorePercentage", 60, 0, 100, Whole: true);
    /// <summary>
    /// These three index the weightage row, not the level row, so their cell numbers start again at
    /// 1.
    /// </summary>
    public static readonly TableColumn WeightOne = new(1, "weightageOne", 0.6f, 0, 1);
    public static readonly TableColumn WeightTwo = new(2, "weightageTwo", 0.4f, 0, 1);
    public static readonly TableColumn TurnConstant = new(3, "c1", 5, 0.01f, 1000);

    static readonly TableColumn[] LevelColumns = { Lanes, Pickups, SegmentAsteroids, MinSegment, MaxSegment, MinTurn, MaxTurn, Increment, Decrement, PassPercent };

    /// <summary>
    /// The row[n] indexes in the checks are the columns' cell numbers. With 5 lanes LaneCount gives
    /// 4, so 3 asteroids pass and 4 are reported. The weights' sum has a slack of 0.0001 for float
    /// rounding.
    /// </summary>
    public static readonly ActivityTables Tables = new(SceneName,
        new TableSpec("LevelSettings.csv", TableLayout.CountedLevels, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT,
            RowCheck: row =>
                row[3] > LaneCount((int)row[1]) - 1 ? "more asteroids in a segment than lanes less one"
                : row[4] > row[5] ? "shortest segment interval above the starting one"
                : row[6] > row[7] ? "shortest turn interval above the longest" : null),
        new TableSpec("WeightageSettings.csv", TableLayout.CountedWeightage, [WeightOne, WeightTwo, TurnConstant],
            RowCheck: row => row[1] + row[2] <= 1.0001f ? null : "weights above 1 in sum"));

    // ---- scene references -------------------------------------------------------------------------------------
    public Ship? ship;
    /// <summary>
    /// Parent of the falling objects. Its rotation is copied from the ship's parent, so the objects
    /// turn with the field.
    /// </summary>
    public Transform? asteroidHolder;
    public Background? background;
    public Transform? rangeRing;
    public Camera? gameCamera;
    public Text? gemLabel, gemCounter;
    /// <summary>The counter's gem, drawn as this level's gems fall (the second look at level 10) and tinted alike.</summary>
    public Image? gemIcon;
    /// <summary>
    /// Index 0 is used below level 10, index 1 from level 10 on.
    /// </summary>
    public Sprite?[] gemSprites = Array.Empty<Sprite?>();
    /// <summary>The points of a collected gem, rising from the counter.</summary>
    public ScoreAnim? gainedScore;
    public Image? leftIcon, rightIcon;
    /// <summary>
    /// Levels up to 5 draw from the first half of this list, later levels from the whole of it, so
    /// the order matters.
    /// </summary>
    public List<ObjectPoolHandler.PoolType> asteroidPoolTypes = new();
    /// <summary>
    /// SpawnSegment indexes this and pickupColors by Band, 0 to 3, so both need four entries.
    /// </summary>
    public Color[] asteroidColors = { Color.white, Color.white, Color.white, Color.white };
    public Color[] pickupColors = { Color.white, Color.white, Color.white, Color.white };
    public Texture2D?[] bgTextures = new Texture2D?[4];
    /// <summary>
    /// Tints of the direction icons, by SetColor index: 0 left released, 1 left pressed, 2 right
    /// released, 3 right pressed.
    /// </summary>
    public Color[] colors = { Color.white, Color.white, Color.white, Color.white };

    // ---- level data --------------------------------------------------------------------------------------------
    public int numLanes, numPickups, maxSegmentAsteroid, increment, decrement;
    public float minSegmentIntervalTime, maxSegmentIntervalTime, minTurnIntervalTime, maxTurnIntervalTime;
    public float weightageOne, weightageTwo, c1;

    // ---- play state --------------------------------------------------------------------------------------------
    public int sessionScore, roundScore, maxGameScore, pickupCounter, pickupCreated;
    /// <summary>
    /// segmentIntervalTime shrinks with each collected gem; turnIntervalTime is drawn anew at each
    /// turn.
    /// </summary>
    public float segmentIntervalTime, turnIntervalTime;
    /// <summary>
    /// Serves both as the width over which the lanes are spread and as the height of the spawn
    /// line.
    /// </summary>
    public float intervalWidth = 5f;
    public float shipSpeed = 2f;
    public int i_pickedCount, i_missedCount, i_collisionCount, i_asteroidMissedCount;
    public uint numFortyFiveTurns, numNintyTurns, numOneThreeFiveTurns, numOneEightyTurns;
    /// <summary>
    /// The first is cleared by a crash, the second keeps the longest run of the round.
    /// </summary>
    public int turnCountSinceCollision, highestTurnCountBeforeCollision;
    public int initialShieldPower;
    /// <summary>
    /// changeAngle mirrors the result of Turn; isCircleSmall changes when a ring animation has run
    /// to its end.
    /// </summary>
    public bool gameStarted, gameOver, changeAngle, isCircleSmall;
    public float startRoundTime;

    /// <summary>The playfield's displayed angle and the turn under way: signed angle (0 when none) and seconds.</summary>
    public float displayedAngle, turnStartAngle, turnAngle, turnTime, turnStart;
    /// <summary>
    /// Asteroid segments since the last gem segment; GemDue makes a gem likelier as it grows.
    /// </summary>
    public int rockCount;
    public float spawnTimer;
    /// <summary>
    /// Lanes of the latest asteroid segment. The next gem avoids them, so it does not follow
    /// straight behind a rock.
    /// </summary>
    public readonly List<int> segmentLanes = new();

    Coroutine? gameLoop, ringRoutine;
    CountedTable? counted;

    public const ObjectPoolHandler.PoolType GemPool = ObjectPoolHandler.PoolType.PoolObject10,
        GemPoolLevel10 = ObjectPoolHandler.PoolType.PoolObject11, RemarkPool = ObjectPoolHandler.PoolType.PoolObject9;
    public const float RingLarge = 2.7f, RingSeconds = 1f, EndDelay = 3f;
    /// <summary>Draws of a lane before the first free one is taken: a full row of lanes must not spin forever.</summary>
    public const int LaneDraws = 64;

    // ---- tables -------------------------------------------------------------------------------------------------

    CountedTable Counted => counted ??= new CountedTable(() => levelSettings, () => weightageSettings);
    public void StartGetData() => Counted.ReadLevelTable();
    public float[] GetLevelData(int index) => Counted.GetLevelData(index);
    public void LoadWeightageData() => Counted.ReadWeightageTable();
    public float[] GetWeightageData(int index) => Counted.GetWeightageData(index);

    /// <summary>
    /// A row too short for the column yields the default. Whole columns are truncated before the
    /// check, so 5.9 lanes count as 5, and a value the check faults is logged and replaced by the
    /// default.
    /// </summary>
    static float Cell(float[] row, TableColumn column)
    {
        float v = column.Cell < row.Length ? row[column.Cell] : column.Default;
        if (column.Whole) v = MathF.Truncate(v);
        if (column.Check(v) is { } fault)
        {
            Debug.LogWarning(column.Name + ": " + fault + "; playing with " + column.Default.ToString(CultureInfo.InvariantCulture) + ".");
            return column.Default;
        }
        return v;
    }

    /// <summary>Lanes objects may take: the whole numbers [-(n / 2), n / 2), at least lane 0.</summary>
    public static int LaneCount(int lanes) => Math.Max(1, 2 * (lanes / 2));

    /// <summary>
    /// For 5 lanes, 5 / 2 is 2, so the lowest lane is -2 and the four lanes are -2, -1, 0 and 1.
    /// </summary>
    public static int LowestLane(int lanes) => lanes / 2 >= 1 ? -(lanes / 2) : 0;

    /// <summary>Reads the level row; the segment's asteroids are held below the lanes so that a free lane is always left.</summary>
    public void ReadLevelRow()
    {
        // Levels count from 1, rows from 0.
        var row = GetLevelData(level - 1);
        numLanes = (int)Cell(row, Lanes);
        numPickups = (int)Cell(row, Pickups);
        // Cell may swap a single value for its default and so break a relation the row check had
        // passed; hence this clamp and the Math.Max calls below. With 5 lanes the bound is 3
        // asteroids.
        maxSegmentAsteroid = Math.Clamp((int)Cell(row, SegmentAsteroids), 1, Math.Max(1, LaneCount(numLanes) - 1));
        minSegmentIntervalTime = Cell(row, MinSegment);
        maxSegmentIntervalTime = Math.Max(minSegmentIntervalTime, Cell(row, MaxSegment));
        minTurnIntervalTime = Cell(row, MinTurn);
        maxTurnIntervalTime = Math.Max(minTurnIntervalTime, Cell(row, MaxTurn));
        increment = (int)Cell(row, Increment);
        decrement = (int)Cell(row, Decrement);
        passingGameScorePercentage = (int)Cell(row, PassPercent);
    }

    /// <summary>
    /// Needs LoadWeightageData to have run. Row 0 serves all levels.
    /// </summary>
    public void initTrackingVariables()
    {
        var row = GetWeightageData(0);
        weightageOne = Cell(row, WeightOne);
        weightageTwo = Cell(row, WeightTwo);
        c1 = Cell(row, TurnConstant);
        Debug.Log("Weightage One " + F(weightageOne) + " Weightage Two " + F(weightageTwo) + " C1 " + F(c1));
    }

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Level band: 0 for levels 1-3, 1 for 4-6, 2 for 7-9, 3 for 10.</summary>
    public static int Band(int level) => level >= 10 ? 3 : Math.Clamp((level - 1) / 3, 0, 2);

    // ---- states -------------------------------------------------------------------------------------------------

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        pickupCounter = pickupCreated = 0;
        turnCountSinceCollision = highestTurnCountBeforeCollision = 0;
        i_pickedCount = i_missedCount = i_collisionCount = i_asteroidMissedCount = 0;
        startRoundTime = 0;
        gameStarted = gameOver = changeAngle = false;
        // Zero until initTrackingVariables fills them in the start state.
        weightageOne = weightageTwo = c1 = 0;
        numFortyFiveTurns = numNintyTurns = numOneThreeFiveTurns = numOneEightyTurns = 0;
        // The ship's Init sets this again through receiveShieldPower, so a reset after Init would
        // lose the reference for the shield score.
        initialShieldPower = 0;
        sessionScore = roundScore = 0;
    }

    public override void OnStartState()
    {
        base.OnStartState();
        StartGetData();
        ReadLevelRow();
        ClearFallingObjects();
        // Init turns the ship's parent back to no rotation; the holder copies that rotation on the
        // next line, so the order matters.
        ship?.Init();
        if (asteroidHolder is not null && ship?.transform.parent is { } field) asteroidHolder.localRotation = field.localRotation;
        i_pickedCount = 0;
        RefreshGemLabel();
        SetGameScore(0);
        LoadWeightageData();
        initTrackingVariables();
        ClearMovement();
        RangeUI(false);
        // Without this a second start would leave two loops stepping the same timers and counters.
        if (gameLoop is not null) StopCoroutine(gameLoop);
        gameLoop = StartCoroutine(BeginGame());
    }

    public override void OnCountdownState() => base.OnCountdownState();

    public override void OnPlayState()
    {
        base.OnPlayState();
        // Shrinks the ring when play begins. Once that has finished the flag is set, so coming
        // back from a pause does not replay it.
        if (!isCircleSmall) RangeUI(true);
    }

    public override void OnPauseState() => base.OnPauseState();

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        // Applied every update, so the time scale follows the state: Step, the ship and the
        // contact sensor all stand still at 0. Leaving pause for play restores 1.
        if (fsm.currentState == State.Pause) Time.timeScale = 0;
        else if (fsm.currentState == State.Play && Time.timeScale == 0) Time.timeScale = 1;
    }

    public override void OnEndState()
    {
        base.OnEndState();
        ship?.ShipUIHolder?.SetActive(false);
        behaviourStatistic1 = i_pickedCount.ToString(CultureInfo.InvariantCulture);
        behaviourStatistic2 = i_asteroidMissedCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The collision row shows shield power lost, which is taken from the ship and not from
    /// i_collisionCount.
    /// </summary>
    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_Gems", GemsText());
        yield return ("GameStat_Collide", CollideText());
    }

    public override int[] ResultBehaviourScores() => new[] { behaviourSpatialScore };

    string GemsText() => i_pickedCount.ToString(CultureInfo.InvariantCulture) + "/" + numPickups.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Starting at 5 with 3 left gives 2. A destroyed ship stands at -1, so the fatal hit is
    /// counted too and the result is 6.
    /// </summary>
    string CollideText() => (initialShieldPower - ShieldPower).ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Without a ship the starting power stands in, which makes the loss 0.
    /// </summary>
    int ShieldPower => ship?.shieldPower ?? initialShieldPower;

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        o["Speed_Of_Processing"] = 0f;
        o["Gems_Collected"] = i_pickedCount;
        o["Total_Gems_In_Level"] = numPickups;
        o["Asteroid_Collisions"] = i_collisionCount;
        o["Num_Of_Asteroids_Avoided"] = i_asteroidMissedCount;
        o["Highest_Num_Of_Screen_Rotation_Before_Asteroid_Collision"] = highestTurnCountBeforeCollision;
        // The largest angle with a nonzero counter wins; 45 is also the answer when no turn was
        // made.
        o["Largest_Screen_Rotation_Angle"] = numOneEightyTurns > 0 ? 180 : numOneThreeFiveTurns > 0 ? 135 : numNintyTurns > 0 ? 90 : 45;
        return o;
    }

    // ---- spatial score ------------------------------------------------------------------------------------------

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        behaviourAttentionScore = behaviourMemoryScore = behaviourSpatialScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
        // The raw score if each gem is collected and nothing is lost: 10 gems at 10 points give
        // 100, and a passing percentage of 60 then asks for 60.
        int m = increment * numPickups;
        passingGameScore = (int)(passingGameScorePercentage / 100f * m);
        maxGameScore = m;
        float s = GetBehaviourScore(ShieldPower);
        // The ratio is scaled to 100 and cut to a whole number here, while behaviourScore keeps
        // the fraction.
        behaviourSpatialScore = (int)(s * 100);
        behaviourScore = s * 100;
        behaviourGameScore = (int)Ratio.Safe(sessionScore * 100f, m);
    }

    /// <summary>Gem part plus the shield part: the shield kept, raised to a power that shrinks with the asteroids avoided and the turns made.</summary>
    public float GetBehaviourScore(int shieldAtEnd)
    {
        // With weight 0.6, 8 of 10 gems give 0.48.
        float g = weightageOne * Ratio.Safe(i_pickedCount, numPickups);
        // The added 1 makes room for the fatal hit: from 5 down to 3 gives 1 - 2/6 = 0.667, and a
        // destroyed ship at -1 gives 1 - 6/6 = 0.
        float b = 1f - Ratio.Safe(initialShieldPower - shieldAtEnd, initialShieldPower + 1f);
        // With c1 at 5, 10 asteroids avoided, three 45-degree turns and one 90-degree turn this is
        // 5 / (5 + 10 + 3 + 2) = 0.25. A smaller exponent lifts a base below 1 towards 1, so a
        // lost charge weighs less after a long, busy round.
        float e = Ratio.Safe(c1, c1 + i_asteroidMissedCount + numFortyFiveTurns + 2f * numNintyTurns + 4f * numOneThreeFiveTurns);
        Debug.Log(F(weightageOne) + " * " + i_pickedCount.ToString(CultureInfo.InvariantCulture) + " / " + numPickups.ToString(CultureInfo.InvariantCulture));
        // Continuing the example, 0.667 ^ 0.25 is about 0.904; with weight 0.4 and the gem part of
        // 0.48 the score is about 0.84. A base of 0 or less skips the power and gives no shield
        // part.
        float shield = b <= 0 ? 0 : MathF.Pow(b, e);
        float score = Ratio.Finite(g + weightageTwo * shield);
        Debug.Log(F(score) + " += " + F(weightageTwo) + " * " + F(b) + " ^ " + F(e));
        Debug.Log("SPMN Behavior score is " + F(score * 100));
        return score;
    }

    // ---- the game loop --------------------------------------------------------------------------------------------

    public void LevelInit()
    {
        sessionScore = 0;
        ReadLevelRow();
        gameOver = false;
        // Play opens at the slowest pace; PickupItem shortens it from here.
        segmentIntervalTime = maxSegmentIntervalTime;
        // Counts all the level's gems, including those not yet spawned, so missed gems bring the
        // end nearer as well.
        pickupCounter = numPickups;
        int band = Band(level);
        // A missing texture leaves the background as it was.
        if (bgTextures.Length > band && bgTextures[band] is { } tex) background?.SetTexture(tex);
        // Bands 2 and 3 share the third ship.
        ship?.SetShip(Math.Min(band, 2));
        RefreshGemLabel();
    }

    IEnumerator BeginGame()
    {
        LevelInit();
        while (Time.timeScale == 0 || !IsPlayState())
        {
            // A key released while time stands still is not seen by Step, so the flags are dropped
            // here to keep the ship from drifting when play starts.
            if (Time.timeScale == 0) ClearMovement();
            yield return null;
        }
        gameStarted = true;
        // The turn clock starts with play, so the countdown does not use up the first interval.
        turnStart = Time.time;
        displayedAngle = turnStartAngle = turnAngle = 0;
        rockCount = 0;
        spawnTimer = 0;
        segmentLanes.Clear();
        turnIntervalTime = Uniform(minTurnIntervalTime, maxTurnIntervalTime);
        background?.SetDirection(0);
        while (!gameOver)
        {
            // During a pause the coroutine goes on yielding but takes no step, so the round
            // resumes where it stood.
            if (Time.timeScale != 0 && IsPlayState()) Step();
            yield return null;
        }
        // The loop also ends when the ship is destroyed; FlyOff then returns at once.
        ship?.FlyOff();
        RangeUI(false);
        yield return new WaitForSeconds(EndDelay);
        ChangeState(State.End);
    }

    /// <summary>
    /// Limits of 6 and 8 with a draw of 0.25 give 6.5; equal limits give that value.
    /// </summary>
    float Uniform(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>One frame of play: keys, the turn under way, spawning, and the next turn.</summary>
    public void Step()
    {
        ReadKeys();
        // Runs before the spawning and turning below because its result holds back both.
        bool turning = Turn();
        // Keeps adding during a turn, so a segment that fell due meanwhile appears in the first
        // frame after it.
        spawnTimer += Time.deltaTime;
        if (!turning && spawnTimer > segmentIntervalTime)
        {
            spawnTimer = 0;
            SpawnSegment();
        }
        // turnStart marks the start of the last turn, so the interval includes the turn itself: a
        // 90-degree turn takes 0.5 s and leaves 5.5 s of a 6 s interval.
        if (!turning && Time.time - turnStart > turnIntervalTime) StartTurn();
    }

    /// <summary>
    /// Keys set flags on the ship at press and clear them at release; Ship.Move does the moving.
    /// </summary>
    void ReadKeys()
    {
        if (ship is null) return;
        if (Input.GetKeyDown(KeyCode.RightArrow)) { ship.moveRight = true; SetColor(3); }
        if (Input.GetKeyUp(KeyCode.RightArrow)) { ship.moveRight = false; SetColor(2); }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) { ship.moveLeft = true; SetColor(1); }
        if (Input.GetKeyUp(KeyCode.LeftArrow)) { ship.moveLeft = false; SetColor(0); }
    }

    public void SetColor(int i)
    {
        // Ignored while time stands still, and for an index outside the colours.
        if (Time.timeScale == 0 || i < 0 || i >= colors.Length) return;
        var icon = i < 2 ? leftIcon : rightIcon;
        if (icon is not null) icon.color = colors[i];
    }

    /// <summary>Eases the playfield towards the turn's end angle; true while the turn is still under way.</summary>
    bool Turn()
    {
        changeAngle = false;
        // Zero holds until the first StartTurn. Afterwards turnAngle keeps its value, t stays
        // clamped at 1, and each later frame reapplies the end angle and returns false.
        if (turnAngle == 0) return false;
        float t = Math.Clamp(Ratio.Safe(Time.time - turnStart, turnTime, 1f), 0f, 1f);
        float a = Smooth(t);
        // From 90 with a turn of -45, halfway through a is 0.5 and the angle is 45 * 0.5 + 90 *
        // 0.5 = 67.5.
        displayedAngle = (turnStartAngle + turnAngle) * a + turnStartAngle * (1 - a);
        ApplyAngle(displayedAngle);
        changeAngle = t < 1;
        return changeAngle;
    }

    /// <summary>
    /// Smoothstep: it starts and ends with zero slope, so motion eases in and out. 0.25 gives about
    /// 0.156, 0.5 gives 0.5. Callers clamp t to 0..1 first.
    /// </summary>
    public static float Smooth(float t) => t * t * (3 - 2 * t);

    void ApplyAngle(float angle)
    {
        // The ship's parent is turned first, since the holder below copies its rotation.
        if (ship?.transform.parent is { } field) field.localRotation = Quaternion.Euler(0, 0, angle);
        background?.SetDirection(angle);
        if (asteroidHolder is not null && ship?.transform.parent is { } f) asteroidHolder.localRotation = f.localRotation;
    }

    /// <summary>The turn angles a level may draw: 45 at level 1, 90 at level 2, then a growing set.</summary>
    public static int[] TurnAngles(int level) => level switch
    {
        <= 1 => [45],
        2 => [90],
        <= 4 => [45, 90],
        <= 7 => [45, 90, 135],
        _ => [45, 90, 135, 180],
    };

    /// <summary>
    /// Step calls this with no turn under way, so displayedAngle is the previous end angle. Turns
    /// add up from there and the sum is not wrapped at 360.
    /// </summary>
    public void StartTurn()
    {
        turnStart = Time.time;
        turnStartAngle = displayedAngle;
        var angles = TurnAngles(level);
        int angle = angles.Length == 1 ? angles[0] : angles[random.Next(angles.Length)];
        switch (angle)
        {
            case 45: numFortyFiveTurns++; break;
            case 90: numNintyTurns++; break;
            case 135: numOneThreeFiveTurns++; break;
            default: numOneEightyTurns++; break;
        }
        // Each turn runs at an average of 180 degrees per second: 45 degrees take 0.25 s, 180 take
        // 1 s.
        turnTime = angle / 180f;
        turnIntervalTime = Uniform(minTurnIntervalTime, maxTurnIntervalTime);
        turnCountSinceCollision++;
        if (turnCountSinceCollision > highestTurnCountBeforeCollision) highestTurnCountBeforeCollision = turnCountSinceCollision;
        // The sign picks the direction; the counters above record the size alone.
        turnAngle = random.NextDouble() < 0.5 ? -angle : angle;
        Debug.Log("Angle is " + turnAngle.ToString(CultureInfo.InvariantCulture));
        Zarev360Sounds.Play("Rotate");
    }

    /// <summary>A lane not in <paramref name="avoid"/>: drawn a bounded number of times, then the first free one.</summary>
    public static int DrawLane(System.Random random, int lanes, ICollection<int> avoid)
    {
        int lo = LowestLane(lanes), count = LaneCount(lanes);
        for (int i = 0; i < LaneDraws; i++)
        {
            int k = lo + random.Next(count);
            if (!avoid.Contains(k)) return k;
        }
        // Reached when all the draws hit taken lanes; the scan goes from the lowest lane up.
        for (int k = lo; k < lo + count; k++)
            if (!avoid.Contains(k)) return k;
        // With no lane free, a taken one is accepted, so the caller still gets a lane in range.
        return lo + random.Next(count);
    }

    /// <summary>Whether the next segment is a gem, from the asteroid segments since the last one.</summary>
    public bool GemDue(double draw) => pickupCreated < numPickups && (rockCount > 3 || (rockCount == 0 && draw < 0.1) || (rockCount is >= 1 and <= 3 && draw > 0.5));

    public void SpawnSegment()
    {
        // Drawn for a possible gem while segmentLanes still holds the previous asteroid segment;
        // it goes unused if asteroids come instead.
        int k = DrawLane(random, numLanes, segmentLanes);
        int band = Band(level);
        // Straight after a gem the chance is one in ten, after one to three asteroid segments one
        // in two, and from the fourth on a gem is certain. Once numPickups gems exist, asteroids
        // alone follow.
        if (GemDue(random.NextDouble()))
        {
            var gem = SpawnFalling(level >= 10 ? GemPoolLevel10 : GemPool, k, pickupColors[band], 1f);
            // A gem that could not be spawned is not counted, so it stays due and the round can
            // still reach its full number.
            if (gem is not null) pickupCreated++;
            rockCount = 0;
            return;
        }
        rockCount++;
        // Next excludes its bound, so n runs from 1 to maxSegmentAsteroid.
        int n = 1 + random.Next(maxSegmentAsteroid);
        // From here the list gathers this segment's own lanes, which keeps its rocks apart.
        segmentLanes.Clear();
        for (int i = 0; i < n; i++)
        {
            int lane = DrawLane(random, numLanes, segmentLanes);
            segmentLanes.Add(lane);
            int pools = asteroidPoolTypes.Count;
            if (pools == 0) continue;
            // With 5 pools, levels up to 5 choose among the first 2. The Math.Max keeps one pool
            // available when there is just one.
            int pick = level <= 5 ? random.Next(Math.Max(1, pools / 2)) : random.Next(pools);
            // The size grows from 0.8 at level 1 to 0.9 at level 10, plus up to 0.05 at random.
            SpawnFalling(asteroidPoolTypes[pick], lane, asteroidColors[band], Fit(level, 1, 10, 0.8f, 0.9f) + (float)random.NextDouble() * 0.05f);
        }
    }

    /// <summary>
    /// Maps one range linearly onto another and holds values outside at the nearer end: level 4 in
    /// 1..10 onto 0.8..0.9 gives about 0.833.
    /// </summary>
    public static float Fit(float value, float from1, float to1, float from2, float to2) =>
        from2 + (to2 - from2) * Math.Clamp(Ratio.Safe(value - from1, to1 - from1), 0f, 1f);

    /// <summary>The x of a lane on the spawn line.</summary>
    public float LaneX(int lane) => LaneX(lane, numLanes, intervalWidth);

    /// <summary>
    /// With width 5 and 8 lanes, lane -4 lies at -2.5, lane 0 at the centre and lane 3 at 1.875.
    /// </summary>
    public static float LaneX(int lane, int lanes, float width) => width * lane / Math.Max(1, lanes);

    /// <summary>
    /// Places the object in the holder's local space, so the spawn line turns with the field.
    /// Returns null without a pool object or without an Asteroid component.
    /// </summary>
    Asteroid? SpawnFalling(ObjectPoolHandler.PoolType pool, int lane, Color colour, float scale)
    {
        var go = ObjectPoolHandler.Of(this)?.Spawn(pool, asteroidHolder);
        if (go is null) return null;
        go.transform.localPosition = new Vector3(LaneX(lane), intervalWidth, 0);
        go.transform.localRotation = Quaternion.Euler(0, 0, random.Next(360));
        var mover = go.GetComponent<Asteroid>();
        if (mover is not null)
        {
            mover.Init();
            mover.velocity = new Vector3(0, -shipSpeed, 0);
            mover.SetColour(colour);
            // The scale is assigned from baseScale, not multiplied into the current one, so a
            // reused object does not shrink further at each spawn.
            go.transform.localScale = Vector3.one * (mover.baseScale * scale);
        }
        go.SetActive(true);
        return mover;
    }

    void ClearFallingObjects()
    {
        if (asteroidHolder is null) return;
        var pools = ObjectPoolHandler.Of(this);
        // Runs backwards because a stored child may leave the holder, which would shift the
        // indexes after it.
        for (int i = asteroidHolder.childCount - 1; i >= 0; i--)
        {
            var child = asteroidHolder.GetChild(i).gameObject;
            if (pools is not null) pools.Store(child);
            else Destroy(child);
        }
    }

    void ClearMovement()
    {
        if (ship is null) return;
        ship.moveLeft = ship.moveRight = ship.moveUp = ship.moveDown = false;
    }

    // ---- gems and hits --------------------------------------------------------------------------------------------

    public void PickupItem()
    {
        roundScore += increment;
        sessionScore += increment;
        SetGameScore(sessionScore);
        gameRecorder?.WritePOI("Gem", 0, false);
        i_pickedCount++;
        pickupCounter--;
        // The last gem, collected or missed, ends the round.
        if (pickupCounter <= 0)
        {
            gameOver = true;
            Zarev360Sounds.Play("Done");
        }
        else Zarev360Sounds.Play("Pickup");
        Remark("+" + increment.ToString(CultureInfo.InvariantCulture), ShipPosition, Color.white);
        gainedScore?.UpdateText("+" + increment.ToString(CultureInfo.InvariantCulture));
        RefreshGemLabel();
        // Equal steps towards the minimum: from 2.5 to 1.5 with 10 gems each takes off 0.1. Missed
        // gems leave the pace alone.
        segmentIntervalTime -= Ratio.Safe(maxSegmentIntervalTime - minSegmentIntervalTime, numPickups);
    }

    /// <summary>
    /// A missed gem costs points and counts towards the end of the round like a collected one, but
    /// not as a collision.
    /// </summary>
    public void PickupMissed(Vector3 position)
    {
        Lose();
        gameRecorder?.WritePOI("GemMissed", 0, false);
        i_missedCount++;
        pickupCounter--;
        if (pickupCounter <= 0)
        {
            gameOver = true;
            Zarev360Sounds.Play("Pickup");
        }
        Remark("-" + decrement.ToString(CultureInfo.InvariantCulture), position, Negative);
        RefreshGemLabel();
    }

    /// <summary>
    /// A higher count lowers the exponent in GetBehaviourScore and so softens lost shield charges.
    /// </summary>
    public void AsteroidMissed() => i_asteroidMissedCount++;

    public void callLifeLost() => gameRecorder?.WritePOI("LifeLost", 0, false);

    public void ShipCrash() => Crash("Crash");

    /// <summary>
    /// The ship calls this with its power already at -1; the fatal hit is also booked as a
    /// collision with its point loss.
    /// </summary>
    public void ShipDestroyed()
    {
        gameOver = true;
        Crash("Explode");
    }

    void Crash(string sound)
    {
        Lose();
        // Ends the run of turns without a hit; the best run was already stored by StartTurn.
        turnCountSinceCollision = 0;
        i_collisionCount++;
        Remark("-" + decrement.ToString(CultureInfo.InvariantCulture), ShipPosition, Negative);
        Zarev360Sounds.Play(sound);
    }

    void Lose()
    {
        // Both scores stop at 0: 3 points less 5 leave 0.
        roundScore = Math.Max(0, roundScore - decrement);
        sessionScore = Math.Max(0, sessionScore - decrement);
        SetGameScore(sessionScore);
    }

    /// <summary>
    /// Called from the ship's Init with the full power; the score and the collision row measure
    /// losses against this value.
    /// </summary>
    public void receiveShieldPower(int power)
    {
        initialShieldPower = power;
        Debug.Log("Initial Shield Power " + power.ToString(CultureInfo.InvariantCulture));
    }

    Vector3 ShipPosition => ship?.transform.position ?? Vector3.zero;

    static Color Negative => ColorManager.Current.GetColor(ColorManager.ColorEnum.Negative);

    void Remark(string text, Vector3 world, Color colour)
    {
        // The camera that draws the field: the shell's main camera frames the world differently.
        var cam = gameCamera ?? Camera.main;
        // Without a camera the world position is used as the screen position.
        var at = cam is null ? new Vector2(world.x, world.y) : (Vector2)cam.WorldToScreenPoint(world);
        ShowFloatingRemark(text, at, colour, RemarkPool);
    }

    void RefreshGemLabel()
    {
        if (gemLabel is not null) gemLabel.text = Text(level >= 10 ? "SPMN_Item2" : "SPMN_Item");
        if (gemCounter is not null) gemCounter.text = i_pickedCount.ToString(CultureInfo.InvariantCulture) + "/" + numPickups.ToString(CultureInfo.InvariantCulture);
        if (gemIcon is not null)
        {
            int look = level >= 10 ? 1 : 0;
            if (look < gemSprites.Length && gemSprites[look] is { } sprite) gemIcon.sprite = sprite;
            int band = Band(level);
            gemIcon.color = band < pickupColors.Length ? pickupColors[band] : Color.white;
        }
    }

    // ---- the range ring and the scene's buttons ---------------------------------------------------------------------

    public void RangeUI(bool small)
    {
        // Stops a ring still animating, so that two coroutines do not write the same scale.
        if (ringRoutine is not null) StopCoroutine(ringRoutine);
        ringRoutine = StartCoroutine(Ring(small));
    }

    IEnumerator Ring(bool small)
    {
        float from = small ? RingLarge : 1f, to = small ? 1f : RingLarge, t = 0;
        while (true)
        {
            // The first pass draws the starting size at once, and clamping makes the last pass
            // land exactly on the end size before the loop breaks. Halfway through shrinking the
            // scale is 1.85.
            float a = Smooth(Math.Clamp(t / RingSeconds, 0, 1));
            if (rangeRing is not null) rangeRing.localScale = Vector3.one * (from + (to - from) * a);
            if (t >= RingSeconds) break;
            yield return null;
            t += Time.deltaTime;
        }
        // Set at the end, so an interrupted animation leaves the old value.
        isCircleSmall = small;
    }

    public void Unpause() => Time.timeScale = 1;

    public void Quit()
    {
        Time.timeScale = 1;
        inActivityMenu?.Quit();
    }

    public void Restart()
    {
        // The time scale is global; left at 0 by a pause, it would hold up whatever runs next.
        Time.timeScale = 1;
        if (asteroidHolder is not null)
            for (int i = asteroidHolder.childCount - 1; i >= 0; i--) Destroy(asteroidHolder.GetChild(i).gameObject);
        // Ends BeginGame and the ring, so the old round cannot change the state after the restart.
        StopAllCoroutines();
        inActivityMenu?.Restart();
    }
}
