/*
 * Runs one attention-steered ride from level table to results. SetupLevel must come first: it
 * loads the row's values, resets the chosen bicycle and computes the attention threshold that
 * OnStartState gives the reader. During Play, ActivityUpdate turns each attention reading into a
 * drive for the BicycleController, then TrackDistance reads the position back and may move the
 * state to End. Taps and coin pickups arrive through the Raise methods and events, whose handlers
 * add score and raise the counters. OnEndState freezes the time and distance figures, and the
 * scores and result rows are worked out from those.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.Audio;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.ZavadezEraduzaHelper;

namespace Tressil;

/// <summary>
/// The bicycle ride steered by attention: while attention is above the level's threshold (or the right arrow key is
/// held) the bicycle pedals over endless hills towards the finish distance, collecting coins; butterflies score and
/// bees cost points when tapped. The ride ends at the finish, at a fall or stuck at a log.
/// </summary>
public class BrainTrainingActivity_ZavadezEraduza : BrainTrainingActivity
{
    /// <summary>
    /// AttentionDrive is the value passed to BicycleUpdate, where it multiplies the acceleration:
    /// 30 * 5 * 2 gives 300 units a second squared, so a top speed of 15 takes about 0.05 s. The
    /// arrow key alone gives 30, about 0.5 s.
    /// </summary>
    public const float AttentionDrive = 5, BarHeight = 70, SpawnChanceThreshold = 0.5f, StuckEndDelay = 1, StopCarDelay = 2;
    public const float TrainingDistanceShare = 0.6f;
    public const string PercentagePOI = "Percentage:# ";

    /// <summary>
    /// The leading number is the column index by which SetupLevel and the RowCheck below read a
    /// cell, so moving a column means changing it in those places too. Terrain and sky count from
    /// 0, the bicycle from 1.
    /// </summary>
    public static readonly TableColumn[] LevelColumns =
    {
        new(1, "maxDistance", 150, 50, 2000, Whole: true),
        new(2, "terrainIndex", 0, 0, TerrainKinds - 1, Whole: true),
        new(3, "skyIndex", 0, 0, ZavadezEraduzaArt.SkyVariants - 1, Whole: true),
        new(4, "spawnedObjectChance", 0, 0, 1, Whole: true),
        new(5, "bicycleNumber", 1, 1, ZavadezEraduzaArt.BicycleVariants, Whole: true),
        new(6, "maxBicycleSpeed", 15, 5, 40, Whole: true),
        new(7, "jumpForce", 10, 1, 30),
        new(8, "spawnedObjMaxSpawnCount", 10, 0, 30, Whole: true),
        new(9, "spawnedObjMinTime", 5, 1, 60, Whole: true),
        new(10, "spawnedObjMaxTime", 9, 1, 60, Whole: true),
        new(11, "coinPoint", 10, 0, 100, Whole: true),
        new(12, "objectPoint", 20, 0, 100, Whole: true),
        new(13, "penaltyPoint", 10, 0, 100, Whole: true),
        new(14, "lvlUpScore", 0, 0, 10000, Whole: true),
    };

    /// <summary>How many terrain kinds the scene holds; the level table's terrain index picks one.</summary>
    public const int TerrainKinds = 2;

    /// <summary>
    /// RowCheck returns null to accept a row: intervals of 5 and 9 pass, 9 and 5 give the message.
    /// RandomBetween needs this order to have a range to draw from.
    /// </summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_ZavadezEraduza",
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT,
            RowCheck: row => row[9] <= row[10] ? null : "the shortest interval between flying objects is longer than the longest"));

    public CortalinkAttentionReader? attentionReader;
    public bool reachedFinishLine;
    /// <summary>
    /// Holds either 0 or AttentionDrive, not the reading itself, which is in EEG_attention.
    /// </summary>
    public float attentionLevel;
    public int maxDistance = 150;
    public Vector2 cycleDistanceStartPos = new(8, 0);
    /// <summary>
    /// Whole units ridden, capped at maxDistance, so the result row and the score do not exceed the
    /// full distance.
    /// </summary>
    public float distanceTravelled;
    /// <summary>
    /// A share despite its name: 1 is the full distance. It is worked out in OnEndState.
    /// </summary>
    public float distanceCoveredPercent;
    public int coinsCount;
    public int poleCount;
    public bool allowPoleSpawn;
    public float gameStartTime, totalPlayTime;
    public int terrainIndex, skyIndex;
    public int bicycleIndex;
    /// <summary>
    /// The timer counts seconds since the last flying object; spawnedObjectMaxTime is the wait
    /// currently drawn, not the level's upper limit, which is spawnedObjMaxTime.
    /// </summary>
    public float spawnedObjectTimer, spawnedObjectMaxTime;
    public int spawnedObjSpawnCount, spawnedObjMaxSpawnCount = 10;
    public float spawnedObjMinTime = 5, spawnedObjMaxTime = 9;
    public float spawnedObjectChance, spawnedObjectThreshold = SpawnChanceThreshold;
    public float maxBicycleSpeed = 15;
    public int coinPoint, objectPoint, penaltyPoint;
    public int lvlUpScore;
    public float EEG_attention;
    /// <summary>
    /// Seconds of driving over the whole ride, whereas durationTimer covers the current unbroken
    /// stretch and maxTimeAchieved the longest. Driving 4 s, resting, then driving 6 s leaves 10, 6
    /// and 6.
    /// </summary>
    public float timer;
    public float durationTimer, maxTimeAchieved;
    public int beeSpawnCount, beePickCount, butterflySpawnCount, butterflyPickCount;
    public int coinPick;
    public Transform? objSpawnParent;
    public AudioSource? audioCycling;
    public GameObject? progressBarParent;
    public RectTransform? progressBar;
    public Image? distanceProgress;
    public RectTransform? bicycleIcon;
    public BicycleController[] bicycles = Array.Empty<BicycleController>();
    public SpriteRenderer? skyMaterial;
    /// <summary>Clears below the sky picture with the sky's lowest colour.</summary>
    public Camera? skyCamera;
    public Sprite[] skyTextures = Array.Empty<Sprite>();
    public Texture2D[] groundTextures = Array.Empty<Texture2D>();
    public Texture2D[] groundMaterials = Array.Empty<Texture2D>();
    public Color[] deepColors = Array.Empty<Color>();
    public TerrainDisplayer[] terrainPlatforms = Array.Empty<TerrainDisplayer>();
    /// <summary>
    /// Negative until SetupLevel draws a ground; later levels keep the same one.
    /// </summary>
    public int curGroundIdx = -1;
    /// <summary>
    /// The last percentage written as a point of interest. Starting at 0 keeps 0% from being
    /// written.
    /// </summary>
    public float tracker;
    /// <summary>The finish banner, put on the ground at the finish distance once the ground there is built.</summary>
    public Transform? finishBanner;
    bool finishPlaced;
    /// <summary>
    /// The pending delayed End after getting stuck; null means none has been started in this ride.
    /// </summary>
    Coroutine? stuckEnd;

    /// <summary>
    /// C# lets only the declaring class invoke an event, so other classes go through the Raise
    /// methods below.
    /// </summary>
    public event Action? e_OnPickUpSpawnedObject, e_OnWrongPickUpSpawnedObject, e_OnCoinPickup, e_OnCleanUp;

    public void RaisePickUpSpawnedObject() => e_OnPickUpSpawnedObject?.Invoke();
    public void RaiseWrongPickUpSpawnedObject() => e_OnWrongPickUpSpawnedObject?.Invoke();
    public void RaiseCoinPickup() => e_OnCoinPickup?.Invoke();

    /// <summary>The bicycle of the level.</summary>
    public BicycleController? Bicycle => bicycleIndex >= 0 && bicycleIndex < bicycles.Length ? bicycles[bicycleIndex] : null;

    /// <summary>
    /// Null when the index lies outside the array, as with Bicycle, so callers test for it.
    /// </summary>
    public TerrainDisplayer? Terrain => terrainIndex >= 0 && terrainIndex < terrainPlatforms.Length ? terrainPlatforms[terrainIndex] : null;

    /// <summary>
    /// Looked up on each use: the reader stored by OnStartState first, then the menu's, then the
    /// shared instance.
    /// </summary>
    CortalinkAttentionReader? Reader => attentionReader ?? inActivityMenu?.attentionBarReader ?? CortalinkAttentionReader.instance;

    // ---- level --------------------------------------------------------------------------------------------------

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        var table = LevelTable.FromRows("level table", levelSettingsArr, LevelColumns);
        // Levels count from 1 and table rows from 0, so level 1 reads row 0.
        int row = level - 1;
        maxDistance = table.Whole(row, 1);
        terrainIndex = table.Whole(row, 2);
        skyIndex = table.Whole(row, 3);
        spawnedObjectChance = table.Whole(row, 4);
        // The table's bicycle 1 is element 0 of the bicycles array.
        bicycleIndex = table.Whole(row, 5) - 1;
        maxBicycleSpeed = table.Whole(row, 6);
        // This field is static, so it applies to each bicycle. It has to be set before
        // OnStartState, which reads JumpSpeed from it for the terrain.
        BicycleController.f_jumpForce = table.Value(row, 7);
        spawnedObjMaxSpawnCount = table.Whole(row, 8);
        spawnedObjMinTime = table.Whole(row, 9);
        spawnedObjMaxTime = table.Whole(row, 10);
        coinPoint = table.Whole(row, 11);
        objectPoint = table.Whole(row, 12);
        penaltyPoint = table.Whole(row, 13);
        lvlUpScore = table.Whole(row, 14);

        if (skyMaterial is not null && skyIndex >= 0 && skyIndex < skyTextures.Length)
        {
            skyMaterial.sprite = skyTextures[skyIndex];
            if (skyCamera is not null) skyCamera.backgroundColor = skyTextures[skyIndex].texture.GetPixel(0, 0);
        }
        if (curGroundIdx < 0 && groundTextures.Length > 0) curGroundIdx = random.Next(groundTextures.Length);
        // Both texture arrays must cover the index, or the terrain keeps its present look. The
        // deep colour is optional and checked separately.
        if (Terrain is { } terrain && curGroundIdx >= 0 && curGroundIdx < groundTextures.Length && curGroundIdx < groundMaterials.Length)
        {
            terrain.MainMaterial = groundTextures[curGroundIdx];
            terrain.DetailMaterial = groundMaterials[curGroundIdx];
            if (curGroundIdx < deepColors.Length) terrain.DeepColor = deepColors[curGroundIdx];
        }
        // Switches the parent object, so a bicycle without a parent would throw here. Activation
        // precedes ResetBike, which starts a coroutine and relies on the start position recorded
        // in Awake.
        for (int i = 0; i < bicycles.Length; i++) bicycles[i].transform.parent!.gameObject.SetActive(i == bicycleIndex);
        if (Bicycle is { } bike)
        {
            bike.ResetBike();
            // ResetBike leaves the wheels on the full brake; RestartCar lowers it to the light one
            // and wakes the body. The bicycle stays kinematic until StartMovement.
            bike.RestartCar();
        }
        spawnedObjectMaxTime = RandomBetween(spawnedObjMinTime, spawnedObjMaxTime);
        gameplayAttentionThreshold = CalculateIncreasedAttentionThreshold();
    }

    /// <summary>
    /// Draws from a up towards b: 5 and 9 with a draw of 0.25 give 6. If b is below a, the result
    /// is a.
    /// </summary>
    float RandomBetween(float a, float b) => a + (float)random.NextDouble() * Math.Max(0, b - a);

    // ---- states -------------------------------------------------------------------------------------------------

    public override void OnStartState()
    {
        base.OnStartState();
        attentionReader = inActivityMenu?.attentionBarReader;
        attentionReader?.ClearBars();
        attentionReader ??= CortalinkAttentionReader.instance;
        if (distanceProgress is not null) distanceProgress.fillAmount = 0;
        PlaceIcon(0);
        tracker = 0;
        distanceTravelled = 0;
        allowPoleSpawn = true;
        reachedFinishLine = false;
        timer = durationTimer = maxTimeAchieved = 0;
        beeSpawnCount = beePickCount = butterflySpawnCount = butterflyPickCount = coinPick = 0;
        attentionLevel = 0;
        totalPlayTime = 0;
        distanceCoveredPercent = 0;
        // A delayed End still waiting from the previous ride would otherwise cut this one short.
        if (stuckEnd is not null) StopCoroutine(stuckEnd);
        stuckEnd = null;
        // Raised before the spawn, coin and pole counts are zeroed, so a listener that changes
        // them while cleaning up leaves no trace in the new ride.
        e_OnCleanUp?.Invoke();
        spawnedObjSpawnCount = 0;
        spawnedObjectTimer = 0;
        coinsCount = 0;
        poleCount = 0;
        Reader?.InitializeBars(gameplayAttentionThreshold, BarHeight);
        // Switches off the terrain of an earlier level as well; the chosen one comes back on after
        // its Setup.
        foreach (var t in terrainPlatforms) t.gameObject.SetActive(false);
        if (Terrain is { } terrain)
        {
            terrain.seed = random.Next();
            terrain.rideSpeed = maxBicycleSpeed;
            // Jump force over the total mass of frame and wheels: force 10 on a mass of 4 gives
            // 2.5.
            terrain.jumpSpeed = Bicycle?.JumpSpeed ?? 0;
            terrain.ClearUp();
            terrain.Setup();
            terrain.gameObject.SetActive(true);
        }
        finishPlaced = false;
        finishBanner?.gameObject.SetActive(false);
        // Plain assignment replaces earlier handlers. With += a second ride would score each tap
        // and coin twice.
        e_OnPickUpSpawnedObject = OnTapButterfly;
        e_OnWrongPickUpSpawnedObject = OnTapBee;
        e_OnCoinPickup = OnCoinPickUp;
        audioCycling?.Stop();
        progressBarParent?.SetActive(false);
    }

    public override void OnCountdownState()
    {
        base.OnCountdownState();
        progressBarParent?.SetActive(true);
    }

    public override void OnPlayState()
    {
        base.OnPlayState();
        // Stop before Begin restarts the reader when Play is entered.
        Reader?.Stop();
        Reader?.Begin();
        gameStartTime = Time.time;
    }

    public override void OnPauseState()
    {
        // Needs no matching resume: ActivityUpdate plays the sound again once the bicycle moves
        // and the source is not playing.
        audioCycling?.Pause();
        base.OnPauseState();
    }

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        if (!IsPlayState()) return;
        EEG_attention = Reader?.GetAttention() ?? 0;
        // The comparison is strict, so a reading equal to the threshold gives no drive.
        attentionLevel = EEG_attention > gameplayAttentionThreshold ? AttentionDrive : 0;
        var bike = Bicycle;
        // The arrow key counts as driving time too, although attentionLevel stays 0; BicycleUpdate
        // then checks the key itself.
        if (attentionLevel > 0 || Input.GetKey(KeyCode.RightArrow))
        {
            bike?.StartMovement();
            timer += Time.deltaTime;
            durationTimer += Time.deltaTime;
            maxTimeAchieved = Math.Max(maxTimeAchieved, durationTimer);
        }
        else durationTimer = 0;
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.UpArrow)) OnJump();
        if (bike is not null)
        {
            bike.BicycleUpdate(attentionLevel);
            // Play is called only when the source is silent, since calling it each frame would
            // keep restarting the sound.
            if (!bike.CheckIsMoving()) audioCycling?.Stop();
            else if (audioCycling is { isPlaying: false }) audioCycling.Play();
        }
        PlaceFinishBanner();
        TrackDistance();
        // TrackDistance may just have ended the ride, so the state is checked again before
        // anything new is spawned.
        if (IsPlayState()) SpawnRandomObject();
    }

    /// <summary>Distance bar, tenth-of-the-way points of interest, and the three ends of a ride.</summary>
    public void TrackDistance()
    {
        var bike = Bicycle;
        if (bike is null) return;
        int d = bike.DistanceTravel();
        // May pass 1 or drop below 0 when the bicycle rolls back behind its start; the bar and the
        // icon clamp it.
        float share = Ratio.Safe(d, maxDistance);
        if (distanceProgress is not null) distanceProgress.fillAmount = Math.Clamp(share, 0, 1);
        PlaceIcon(share);
        distanceTravelled = Math.Min(d, maxDistance);
        if (TenthToWrite(d, maxDistance, tracker) is { } p)
        {
            tracker = p;
            gameRecorder?.WritePOI(PercentagePOI + p.ToString(CultureInfo.InvariantCulture), 0, false);
        }
        // The distance is truncated to whole units, so none of the endings below is tested within
        // one unit of the start.
        if (distanceTravelled == 0) return;
        // The finish is tested first, so a bicycle that crosses the line and tips over in the same
        // frame still completes the ride.
        if (distanceTravelled >= maxDistance)
        {
            reachedFinishLine = true;
            bike.SlowToStop();
            ChangeState(State.End);
        }
        else if (bike.CheckForDeath())
        {
            AudioManager.instance?.PlayAudioClip(ZavadezEraduzaSounds.Fall);
            ChangeState(State.End);
        }
        else if (bike.b_levelEnd)
        {
            bike.StopMovement();
            // Reported stuck on every frame until End: the first report starts the one delayed End.
            stuckEnd ??= StartCoroutine(EndAfter_IEnum(StuckEndDelay));
        }
    }

    /// <summary>The percentage to write as a point of interest at <paramref name="distance"/>: a further whole tenth, else none.</summary>
    public static int? TenthToWrite(int distance, int max, float written)
    {
        // With a maximum of 150, distance 15 gives 10 and is written once; 16 gives 11 and yields
        // null. Requiring more than the written value stops repeats while the bicycle lingers or
        // rolls back.
        int p = (int)Math.Round(Ratio.Safe(distance, max) * 100.0, MidpointRounding.ToEven);
        return p % 10 == 0 && p > written ? p : null;
    }

    IEnumerator EndAfter_IEnum(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        ChangeState(State.End);
    }

    void PlaceIcon(float share)
    {
        if (bicycleIcon is null || progressBar is null) return;
        // The icon rides inside the bar's rounded ends.
        float w = progressBar.rect.width, inset = bicycleIcon.rect.width * 0.4f;
        // For a bar 300 wide and an icon 50 wide the inset is 20 and the travel 260, so a share of
        // 0.5 puts the icon at 150. In a bar too narrow for both insets it stays at the inset.
        bicycleIcon.anchoredPosition = new Vector2(inset + Math.Clamp(share, 0, 1) * Math.Max(0, w - 2 * inset), bicycleIcon.anchoredPosition.y);
    }

    void PlaceFinishBanner()
    {
        if (finishPlaced || finishBanner is null || Terrain?.builder is not { } builder || Bicycle is not { } bike) return;
        // Two units past the finish distance: a start at 0 and a distance of 150 put the banner at
        // 152, just ahead of the bicycle when the ride ends.
        float x = bike.startPos.x + maxDistance + 2;
        // No height yet means the ground there is not built; finishPlaced stays false and the next
        // frame tries again.
        if (builder.SurfaceAt(x) is not { } y) return;
        finishBanner.position = new Vector3(x, y - 0.2f, finishBanner.position.z);
        finishBanner.gameObject.SetActive(true);
        finishPlaced = true;
    }

    /// <summary>Every so often while the level allows it, a butterfly or a bee flies in ahead; intervals never grow.</summary>
    public void SpawnRandomObject()
    {
        // The chance works as a switch: the table gives 0 or 1 against a threshold of 0.5. At 0
        // the timer stands still and nothing spawns.
        if (spawnedObjectChance >= spawnedObjectThreshold) spawnedObjectTimer += Time.deltaTime;
        if (spawnedObjectTimer <= spawnedObjectMaxTime || spawnedObjSpawnCount >= spawnedObjMaxSpawnCount) return;
        spawnedObjSpawnCount++;
        spawnedObjectTimer = 0;
        // The wait just used becomes the new upper limit: after 7 s in a 5 to 9 level, the next
        // lies between 5 and 7.
        spawnedObjectMaxTime = RandomBetween(spawnedObjMinTime, spawnedObjectMaxTime);
        bool butterfly = random.Next(2) == 0;
        var pools = ObjectPoolHandler.Of(this);
        var go = pools?.Spawn(butterfly ? ObjectPoolHandler.PoolType.PoolObject2 : ObjectPoolHandler.PoolType.PoolObject1, objSpawnParent);
        // Leaves before the per-kind counters, so the butterfly count used in the game score holds
        // only objects the pool delivered. The attempt itself still counts towards the level's
        // limit.
        if (go is null) return;
        if (butterfly) butterflySpawnCount++;
        else beeSpawnCount++;
        go.transform.localScale = Vector3.one;
        go.SetActive(true);
        go.GetComponent<ObjectSpawner>()?.Reset();
    }

    public void OnJump()
    {
        if (!IsPlayState()) return;
        Bicycle?.JumpButton();
        // Records the request; JumpButton may have refused it, for instance in the air or within a
        // second of the last jump.
        gameRecorder?.WritePOI("Jump", 0, false);
    }

    public void OnTapButterfly()
    {
        AudioManager.instance?.PlayAudioClip("Correct");
        AddGameScore(objectPoint);
        butterflyPickCount++;
    }

    public void OnTapBee()
    {
        AudioManager.instance?.PlayAudioClip("Wrong");
        AddGameScore(-penaltyPoint);
        beePickCount++;
    }

    public void OnCoinPickUp()
    {
        AudioManager.instance?.PlayAudioClip(ZavadezEraduzaSounds.Coin);
        coinPick++;
        AddGameScore(coinPoint);
    }

    public override void OnEndState()
    {
        base.OnEndState();
        attentionLevel = 0;
        allowPoleSpawn = false;
        audioCycling?.Stop();
        // Time and distance share must be set before CalculateBehaviourScore, which divides by the
        // one and multiplies by the other.
        totalPlayTime = Time.time - gameStartTime;
        distanceCoveredPercent = Ratio.Safe(distanceTravelled, maxDistance);
        var (passed, header, remark) = EndBanner(IsTrainingSession, IsPassed(), eegScore, distanceCoveredPercent);
        if (IsTrainingSession) IsTrainingPassed = passed;
        gameoverUI?.SetPassOrFail(passed, Text(header) + (header == "Congratulations" ? "!" : ""), Text(remark));
        gameRecorder?.WritePOI(reachedFinishLine ? "Completed" : "Failed", 0, false);
        if (Bicycle is { } bike)
        {
            // After a finish SlowToStop has already frozen the bodies, so they can be put to sleep
            // at once; otherwise that waits for StopCarDelay.
            if (reachedFinishLine) bike.StopCar();
            else StartCoroutine(StopCarLater_IEnum(bike));
        }
        CalculateBehaviourScore();
        Reader?.Stop();
        behaviourStatistic1 = ((int)maxTimeAchieved).ToString(CultureInfo.InvariantCulture) + "_s_";
        // The share of play time spent driving: 30 s out of 60 gives "50%".
        behaviourStatistic2 = ((int)(Ratio.Safe(timer, totalPlayTime) * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// The end banner's look and text keys: in a training session the brain score and at least 0.6 of the distance
    /// pass it; otherwise reaching the finish does.
    /// </summary>
    public static (bool passed, string header, string remark) EndBanner(bool trainingSession, bool reachedFinish, float brainScore, float distanceShare)
    {
        // Training ignores the finish flag. Too short a distance reads as incomplete whatever the
        // brain score; enough distance with a low score reads as "TryHarder".
        if (trainingSession)
        {
            if (brainScore >= TrainingPassMark && distanceShare >= TrainingDistanceShare) return (true, "Congratulations", "TrainingRoundCleared");
            return distanceShare >= TrainingDistanceShare ? (false, "TryHarder", "TrainingRoundNotCleared") : (false, "TrainingRoundIncomplete", "PleaseTryAgain");
        }
        return reachedFinish ? (true, "Congratulations", "Banner_SuccessMessage") : (false, "Banner_GameOver", "Banner_FailMessage");
    }

    /// <summary>
    /// Takes the bicycle as an argument, so the one that was ridden is stopped even if bicycleIndex
    /// changes during the wait.
    /// </summary>
    IEnumerator StopCarLater_IEnum(BicycleController bike)
    {
        yield return new WaitForSeconds(StopCarDelay);
        bike.StopCar();
    }

    public override bool IsPassed() => distanceTravelled >= maxDistance;

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        float score = 0;
        // Both divisors must be above 0. Full distance, 30 s driven of 60 and a longest stretch of
        // 15 s give the root of 0.15 + 0.35, about 0.707, so 70.
        if (timer > 0 && totalPlayTime > 0)
            score = MathF.Truncate(distanceCoveredPercent * MathF.Sqrt(0.3f * timer / totalPlayTime + 0.7f * maxTimeAchieved / timer) * 100);
        score = Math.Clamp(Ratio.Finite(score), 0, 100);
        behaviourAttentionScore = (int)score;
        behaviourScore = score;
        behaviourMemoryScore = behaviourSpatialScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
        // Measured against the points on offer from coins and butterflies: 10 coins at 10 and 5
        // butterflies at 20 make 200, so a score of 150 gives 75. Bee penalties only lower the
        // score, and the clamp stops it at 0.
        behaviourGameScore = Math.Clamp(Ratio.Safe(gameScore, coinsCount * coinPoint + butterflySpawnCount * objectPoint) * 100, 0, 100);
    }

    /// <summary>The game-stat rows: key and value text, in the order they are shown.</summary>
    public List<(string key, string value)> GameStats()
    {
        var rows = new List<(string, string)>
        {
            ("GameStat_Distance", Whole(distanceTravelled) + "/" + Whole(maxDistance)),
            ("GameStat_Coins", Whole(coinPick) + "/" + Whole(coinsCount)),
        };
        // Butterfly and bee rows appear only if one was spawned, so both the results screen and
        // the score factors may lack these keys.
        if (butterflySpawnCount > 0) rows.Add(("GameStat_Butterflies", Whole(butterflyPickCount)));
        if (beeSpawnCount > 0) rows.Add(("GameStat_Bees", Whole(beePickCount)));
        return rows;
    }

    static string Whole(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    public override JsonObject CreateGameScoreFactors()
    {
        var o = base.CreateGameScoreFactors();
        // Setting by key replaces an entry of the same name from the base class instead of
        // failing.
        foreach (var (key, value) in GameStats()) o[key] = value;
        return o;
    }

    public override void OnResultsState()
    {
        base.OnResultsState();
        TextManager.instance?.UpdateGameDictionary();
        if (resultsUI is null) return;
        // Clears the old rows first, or showing the results again would append to them.
        resultsUI.ClearGameStatObjects();
        foreach (var (key, value) in GameStats()) resultsUI.AddGameScoreStatistic(GameText(key), value);
        var tags = Module.instance?.SelectedActivityDetails?.GetTags() ?? new List<string>();
        // Shows only the first tag, paired with the attention score; without tags both arrays are
        // empty, so their lengths match.
        resultsUI.SetBehaviourStats(tags.Take(1).ToArray(), tags.Count > 0 ? new[] { behaviourAttentionScore.ToString(CultureInfo.InvariantCulture) } : Array.Empty<string>());
    }

    /// <summary>
    /// Falls back to the general text when there is no text manager or its game text is null or
    /// empty.
    /// </summary>
    static string GameText(string key) => TextManager.instance?.GetLocalizedText(key, TextManager.MessageText.Game) is { Length: > 0 } t ? t : Text(key);
}
