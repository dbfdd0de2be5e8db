/*
 * Runs one helicopter mission from level table to results. SetupLevel copies a table row into
 * fields; OnStartState clears the last round, then GenerateGround and CreateCloud build the new
 * one from those fields. While the state is Play, ActivityUpdate turns attention into lift, moves
 * the helicopter and times the lifting. Contacts report back through methods such as ObjectPickUp,
 * CanEndGame, DoCrash and BoundaryHit, which share currentHostageSaved, maxHostageCount and
 * FailLevel and may switch the state to End. OnEndState then settles failure and stops sound and
 * notices, and the score methods read the lift timers.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.Audio;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.RuzuZozavaHelper;

namespace Tressil;

/// <summary>
/// The rescue helicopter steered by attention: attention above the level's threshold lifts the helicopter (more
/// strongly the lower it flies), the arrows steer it over generated ground, buildings and pads. A rescue mission
/// lands on the pads to pick up survivors, a delivery mission drops aid kits onto them; after the last pickup the
/// helicopter flies back to the base pad. Touching anything but a landing area or a map boundary crashes it.
/// </summary>
public class BrainTrainingActivity_RuzuZozava : BrainTrainingActivity
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_RuzuZozava);

    /// <summary>
    /// The numbers are the values of the table's mission cell, which SetupLevel casts straight to
    /// this type, so they must stay in step with the shipped rows.
    /// </summary>
    public enum MissionType { RESCUE = 0, DELIVEREDKIT = 1 }

    /// <summary>
    /// BuildingSet1 and BuildingSet2 match levelType 1 and 2: GenerateGround casts the level type
    /// to this enum when it asks for the platform pool.
    /// </summary>
    public enum PlatformType { Nil = 0, BuildingSet1 = 1, BuildingSet2 = 2 }

    /// <summary>One kind of placeable platform; its template brings its helipad (or landing area) with it.</summary>
    public sealed class TerrainResource
    {
        public GameObject? resourceTemplate;
        public float width;
        public float minGap, maxGap;
        /// <summary>
        /// The maximum is exclusive when it exceeds the minimum, because the amount comes from
        /// random.Next: 1 and 3 give one or two copies. With both at 1 exactly one copy is made and
        /// no random number is drawn.
        /// </summary>
        public int i_minRandomAmt = 1, i_maxRandomAmt = 1;
        public int i_buildingHeight = 1;
        /// <summary>
        /// Exactly 1 marks an unconditional platform. Any other value lets GenerateGround leave the
        /// platform out when its random draw exceeds c_lvl, and adds blankSpace after it when c_lvl
        /// is below 1.
        /// </summary>
        public float increPerLvl = 1;
        public bool b_tree;
        public PlatformType type = PlatformType.Nil;
        public float extraSpace = 5;
        /// <summary>
        /// SetupLevel overwrites this with platformHeight for both resource lists, so a value set
        /// on the scene's resource lasts only until a level is set up.
        /// </summary>
        public float c_lvl;

        public GameObject? resourcePrefab { get => resourceTemplate; set => resourceTemplate = value; }
    }

    /// <summary>
    /// Ground tile i stands at i * tileGap + f_startPos, so the first is at -100 and the second at
    /// -84. RowCheck repeats this arithmetic, so a change here also changes which table rows are
    /// accepted.
    /// </summary>
    public const float blankSpace = 20f, tileGap = 16f, f_startPos = -100f;
    /// <summary>
    /// Left end of the stretch that receives platforms; the ground between f_startPos and here
    /// stays free of them.
    /// </summary>
    public const int minTerrainX = 5;
    /// <summary>
    /// Bird placement in canvas units: the heights are measured from the vertical middle of the
    /// view, since the birds anchor at 0.5, and the distances reach outwards from the side edge, so
    /// a flock starts out of sight.
    /// </summary>
    public const float MIN_HEIGHT = -280f, MAX_HEIGHT = -200f, MIN_SPAWNDIST = 40f, MAX_SPAWNDIST = 180f;
    /// <summary>
    /// MAXBIRD is exclusive, as random.Next takes it: a flock has 4, 5 or 6 birds.
    /// </summary>
    public const int MINBIRD = 4, MAXBIRD = 7;
    public const float MIN_ClOUDDISTX = 6f, MAX_ClOUDDISTX = 11f, MIN_ClOUDDISTY = 7f, MAX_ClOUDDISTY = 21f;
    public const float START_CLOUDPOS = -60f, END_CLOUDPOS = 60f;
    public const float BarHeight = 70, FocusedLift = 5;
    /// <summary>Helicopter models the scene holds; the level table's helicopter number picks one.</summary>
    public const int HelicopterModels = 1;
    /// <summary>Survivors (or deliveries) a level may ask for: the HUD holds that many kit icons.</summary>
    public const int MaxPickups = 9;

    /// <summary>
    /// The first argument is the cell's place in the row. SetupLevel reads through it as Cell,
    /// while RowCheck uses the bare numbers, so moving a column means changing both. The cells are
    /// not contiguous: 6 has no column here.
    /// </summary>
    public static readonly TableColumn Hostages = new(1, "maxHostageCount", 3, 1, MaxPickups, Whole: true);
    public static readonly TableColumn Kits = new(2, "maxKitCount", 3, 0, MaxPickups, Whole: true);
    public static readonly TableColumn Tiles = new(3, "tileAmount", 20, 8, 80);
    public static readonly TableColumn HelicopterNumber = new(4, "helicopter", 1, 1, HelicopterModels, Whole: true);
    public static readonly TableColumn Height = new(5, "platformHeight", 1, 1, 3, Whole: true);
    public static readonly TableColumn Sky = new(7, "skyIndex", 0, 0, RuzuZozavaArt.SkyVariants - 1, Whole: true);
    public static readonly TableColumn LevelKind = new(8, "levelType", 0, 0, 2, Whole: true);
    public static readonly TableColumn Mission = new(9, "mission", 0, 0, 1, Whole: true);
    public static readonly TableColumn Increment = new(10, "increment", 70, 1, 1000, Whole: true);
    public static readonly TableColumn LvlUpScore = new(11, "lvlUpScore", 0, 0, 100000, Whole: true);

    /// <summary>The row's level number: only logged in play, but the shipped rows are checked by it.</summary>
    public static readonly TableColumn LevelLabel = new(0, "level", 1, 1, BrainTrainingActivityProgress.LEVELS_COUNT, Whole: true);

    public static readonly TableColumn[] LevelColumns = { Hostages, Kits, Tiles, HelicopterNumber, Height, Sky, LevelKind, Mission, Increment, LvlUpScore };

    /// <summary>Spacing a platform needs so that every draw of a level fits (widest platform, longest gap and the space after it).</summary>
    public const float MinSpacing = 40f;

    /// <summary>
    /// RowCheck returns the complaint for a bad row, or null for a good one. Its last test is the
    /// spacing GenerateGround will compute: 20 tiles and 3 pickups give ((20 - 2) * 16 - 100 - 5) /
    /// 3 = 61, which passes, while 9 pickups on the same ground give about 20.3, below MinSpacing,
    /// and the row is refused. Math.Max keeps a zero pickup count from dividing by zero.
    /// </summary>
    public static readonly ActivityTables Tables = new(SceneName,
        new TableSpec("LevelSettings.csv", TableLayout.Plain, [LevelLabel, .. LevelColumns], MinRows: BrainTrainingActivityProgress.LEVELS_COUNT,
            RowCheck: row =>
                row[9] == 1 && row[2] < row[1] ? "fewer kits than deliveries"
                : row[0] <= 3 && row[8] != 0 ? "buildings before level 4"
                : ((row[3] - 2) * tileGap + f_startPos - minTerrainX) / Math.Max(1, row[1]) < MinSpacing ? "too many pads for the ground" : null));

    // ---- scene references -------------------------------------------------------------------------------------
    public GameObject?[] skyObj = Array.Empty<GameObject?>();
    public Color[] skyColor = Array.Empty<Color>(), cloudColor = Array.Empty<Color>();
    public SpriteRenderer? skyImage;
    public Transform? cloudParent, groundParent;
    public GameObject? rightBoundary;
    public Helicopter[] helicopters = Array.Empty<Helicopter>();
    public Text? progressLabelTxt, progressValueTxt;
    public CanvasGroup? g_returnToBase, g_wrongWay;
    public Transform? birdSpawnParent, kitHolder;
    public AudioSource? audioSource_moving;
    public Transform? backgroundObj;
    public GameObject? buildingBase, c_base;
    public GameObject?[] rescueObjects = Array.Empty<GameObject?>(), kitObjects = Array.Empty<GameObject?>();
    public GameObject?[] kitList = Array.Empty<GameObject?>();
    public PlatformResourceHandler? PlatformResources;
    /// <summary>
    /// Platform copies made with Instantiate. They are destroyed at the next start, unlike the
    /// ground tiles in tilesToStore, which go back to their pool.
    /// </summary>
    public List<GameObject> ResourcesToClear = new();

    // ---- state --------------------------------------------------------------------------------------------------
    public int maxKitCount, c_kit, c_checkkit;
    public float maxTerrainX = 20;
    public int skyIndex;
    public float offsetX;
    /// <summary>
    /// f_timer adds up all lifting time of the round; f_timer2 holds only the current unbroken
    /// stretch and falls back to 0 as soon as lifting stops.
    /// </summary>
    public float f_timer, f_timer2;
    /// <summary>
    /// Longest unbroken lift for each leg, indexed by the pickups made so far. OnStartState
    /// replaces the array with one sized for the level.
    /// </summary>
    public float[] f_timerMax = new float[10];
    public bool b_wrongWay;
    public MissionType currentMission;
    public int levelType;
    public float tileAmount = 20;
    public int maxHostageCount = 3;
    public int platformHeight = 1;
    public int currentHostageSaved;
    public int currentHelicopterIndex = -1;
    public float birdSpawnChance = 0.5f;
    public float f_checkmaxTime = 5, f_checkTime;
    public float f_position_flat = -8.4f, f_position_build = -7f, f_position_ground = -7f;
    public int increment = 70;
    /// <summary>Above 1 the level gets birds, may leave out conditional platforms and resets its sky; this build flies with birds.</summary>
    public int displayRound = 2;
    public bool b_roundEnd;
    public bool FailLevel;
    /// <summary>The play ended in a crash: it stays failed whatever else was done.</summary>
    public bool crashed;
    public float percentOfTotalTimeInAttention, longestAttention;
    public CortalinkAttentionReader? attentionReader;
    public int successfulRound;
    public float attentionLevel, EEG_attention;
    public float gameStartTime, totalPlayTime;
    public int lvlUpScore;
    public List<GameObject> tilesToStore = new();
    public List<Kit> kitSpawned = new();
    public event Action? e_OnCrash;
    public bool gameStarted;
    public bool CanPickup = true;
    /// <summary>A headband was streaming when play began: only then does its loss stop the helicopter (keys fly it otherwise).</summary>
    public bool playedWithHeadband;

    Coroutine? wrongWayRoutine, returnRoutine;
    readonly Action crashHandler;

    /// <summary>
    /// Each kind of pooled object has its own pool type. Two kinds sharing one would let Spawn hand
    /// out the wrong object, for example a cloud where a tile is expected.
    /// </summary>
    public const ObjectPoolHandler.PoolType BirdPool = ObjectPoolHandler.PoolType.PoolObject1, BirdColliderPool = ObjectPoolHandler.PoolType.PoolObject2,
        KitPool = ObjectPoolHandler.PoolType.PoolObject3, CloudPool = ObjectPoolHandler.PoolType.PoolObject4,
        TilePool = ObjectPoolHandler.PoolType.PoolObject5, RemarkPool = ObjectPoolHandler.PoolType.PoolObject6;

    public BrainTrainingActivity_RuzuZozava() { crashHandler = DoCrash; }

    /// <summary>
    /// Null while the index is -1, before a level is set up, or when it lies beyond the scene's
    /// helicopters; callers therefore use it with a null check.
    /// </summary>
    public Helicopter? CurrentHelicopter => currentHelicopterIndex >= 0 && currentHelicopterIndex < helicopters.Length ? helicopters[currentHelicopterIndex] : null;

    /// <summary>The helicopter is steered left or right: the tail may then touch things without a crash.</summary>
    public bool b_heliLeft => CurrentHelicopter?.b_leftButtonPress == true;
    public bool b_heliRight => CurrentHelicopter?.b_rightButtonPress == true;

    CortalinkAttentionReader? Reader => attentionReader;

    /// <summary>Raises the crash event (the helicopter and the scene parts call it).</summary>
    public void RaiseCrash() => e_OnCrash?.Invoke();

    // ---- level --------------------------------------------------------------------------------------------------

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        IsProperAttempt = false;
        var table = LevelTable.FromRows("level table", levelSettingsArr, LevelColumns);
        // Levels count from 1 and table rows from 0, so level 1 reads row 0.
        int row = level - 1;
        Debug.Log("Level " + table.Text(row, 0));
        // This is the requested number of pickups. GenerateGround later replaces it with the
        // number of platforms it drew, which is never larger, so a restart without a new
        // SetupLevel begins from that number.
        maxHostageCount = table.Whole(row, Hostages.Cell);
        maxKitCount = table.Whole(row, Kits.Cell);
        tileAmount = table.Value(row, Tiles.Cell);
        // The table counts helicopters from 1 and the array from 0: number 1 becomes index 0.
        currentHelicopterIndex = table.Whole(row, HelicopterNumber.Cell) - 1;
        platformHeight = table.Whole(row, Height.Cell);
        skyIndex = table.Whole(row, Sky.Cell);
        levelType = table.Whole(row, LevelKind.Cell);
        currentMission = (MissionType)table.Whole(row, Mission.Cell);
        // With displayRound at its initial 2 these two cells are not read, and the increment stays
        // at the field's own value, 70.
        if (displayRound == 1)
        {
            increment = table.Whole(row, Increment.Cell);
            lvlUpScore = table.Whole(row, LvlUpScore.Cell);
        }
        // The same threshold drives the lift in UpdateAttention and the mark on the attention
        // bars, so OnStartState must run after this to show the right one.
        gameplayAttentionThreshold = CalculateIncreasedAttentionThreshold();
        if (PlatformResources is { } handler)
            foreach (var r in handler.resourceList.Concat(handler.resourceListPlatform)) r.c_lvl = platformHeight;
    }

    // ---- states -------------------------------------------------------------------------------------------------

    public override void OnStartState()
    {
        base.OnStartState();
        // Kits of the last round may still be running coroutines. They are stopped before the
        // object is switched off and the list is emptied, so that an old kit cannot act in the new
        // round.
        foreach (var kit in kitSpawned)
        {
            if (kit == null) continue;
            kit.StopAllCoroutines();
            kit.gameObject.SetActive(false);
        }
        kitSpawned.Clear();
        attentionReader = inActivityMenu?.attentionBarReader ?? CortalinkAttentionReader.instance;
        attentionReader?.ClearBars();

        CanPickup = true;
        FailLevel = crashed = false;
        currentHostageSaved = successfulRound = 0;
        percentOfTotalTimeInAttention = longestAttention = 0;
        c_kit = c_checkkit = 0;
        CurrentHelicopter?.ResetAll();
        var pools = ObjectPoolHandler.Of(this);
        // Last round's tiles and platforms must go before GenerateGround runs, because it only
        // adds to both lists; otherwise two maps would lie on top of each other.
        foreach (var tile in tilesToStore)
            if (tile != null) { if (pools is not null) pools.Store(tile); else Destroy(tile); }
        tilesToStore.Clear();
        foreach (var copy in ResourcesToClear)
            if (copy != null) Destroy(copy);
        ResourcesToClear.Clear();

        attentionLevel = f_timer = f_timer2 = 0;
        // One leg before each pickup and one after the last: indexed by the pickups made, so sized by the survivors.
        f_timerMax = new float[Math.Max(1, maxHostageCount) + 1];
        if (cloudParent is not null)
            for (int i = cloudParent.childCount - 1; i >= 0; i--)
            {
                var cloud = cloudParent.GetChild(i).gameObject;
                if (pools is not null) pools.Store(cloud); else Destroy(cloud);
            }
        attentionReader?.InitializeBars(gameplayAttentionThreshold, BarHeight);

        if (currentMission == MissionType.DELIVEREDKIT)
        {
            SetAll(rescueObjects, false);
            // Shows one icon for each kit in stock, from index 0 up. SpawnKit puts them out from
            // the other end.
            for (int i = 0; i < kitList.Length; i++) kitList[i]?.SetActive(i < maxKitCount);
            SetAll(kitObjects, true);
            if (progressLabelTxt is not null) progressLabelTxt.text = Text("KitTxt");
        }
        else
        {
            // With no kits in stock SpawnKit returns at once, c_kit stays 0, and CheckKitGameOver
            // can therefore never fail a rescue mission.
            maxKitCount = 0;
            SetAll(rescueObjects, true);
            SetAll(kitObjects, false);
            if (progressLabelTxt is not null) progressLabelTxt.text = Text("RescuedTxt");
        }
        RefreshCounter();

        for (int i = 0; i < helicopters.Length; i++) helicopters[i].gameObject.SetActive(i == currentHelicopterIndex);
        if (CurrentHelicopter is { } heli)
        {
            heli.ResetAll();
            heli.b_start = true;
        }
        StopNotices();
        GenerateGround();
        CreateCloud();
        // Must follow GenerateGround, which sets the helicopter's start height; a camera placed
        // earlier would be aimed at the old position.
        CurrentHelicopter?.UpdateCameraPosition();
        // Removing the handler before adding it leaves exactly one subscription however often the
        // round is restarted. Without this, one crash after a replay would run DoCrash more than
        // once.
        e_OnCrash -= crashHandler;
        e_OnCrash += crashHandler;
        gameRecorder?.WritePOI("Game_Start_Graph", 0, false);
    }

    static void SetAll(GameObject?[] objects, bool on)
    {
        foreach (var o in objects) o?.SetActive(on);
    }

    void RefreshCounter()
    {
        if (progressValueTxt is not null)
            progressValueTxt.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentHostageSaved, maxHostageCount);
    }

    public override void OnCountdownState() => base.OnCountdownState();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The pads and kits keep the game they last found; gone with its scene, the next flight must find its own.
        if (ReferenceEquals(Helipad.game, this)) Helipad.game = null;
        if (ReferenceEquals(Kit.game, this)) Kit.game = null;
    }

    public override void OnPlayState()
    {
        base.OnPlayState();
        gameStartTime = Time.time;
        // Stopping before beginning restarts the reader, so this play does not continue a
        // recording already under way. The headband test comes afterwards and is kept for the
        // whole play.
        Reader?.Stop();
        Reader?.Begin();
        playedWithHeadband = Reader is { } r && !r.IsDisconnected() && CortalinkConnectionManager.instance?.IsAnyCLConnected() == true;
    }

    public override void OnPauseState()
    {
        audioSource_moving?.Pause();
        base.OnPauseState();
    }

    public override void OnResumeState()
    {
        audioSource_moving?.UnPause();
        base.OnResumeState();
    }

    /// <summary>
    /// The order within Play matters. Attention is read first because UpdateHelicopter uses its
    /// result; without a reader, or with the headband lost, the method returns before birds, kits
    /// and helicopter are updated. gameStarted turns true on the first Play frame, and until then
    /// CanEndGame and DoCrash ignore contacts, such as the helicopter resting on its base.
    /// </summary>
    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        switch (fsm.currentState)
        {
            case State.Play:
                gameStarted = true;
                if (!UpdateAttention()) return;
                if (HeadbandLost())
                {
                    Reader?.Stop();
                    return;
                }
                CanSpawnBird();
                if (Input.GetKeyUp(KeyCode.Space)) SpawnKit();
                UpdateHelicopter();
                break;
            case State.End:
                // The helicopter gets a single last update with -1, a value the lift factor never
                // takes; clearing gameStarted right after keeps later End frames from repeating
                // it.
                if (gameStarted) CurrentHelicopter?.HelicopterUpdate(-1);
                gameStarted = false;
                break;
            case State.Start:
                gameStarted = false;
                break;
        }
    }

    /// <summary>
    /// A play begun without a headband never counts as lost, so it can go on with the keys alone.
    /// </summary>
    bool HeadbandLost() => playedWithHeadband && Reader?.IsDisconnected() == true;

    /// <summary>The lift factor from attention and height; false when there is no reader at all.</summary>
    public bool UpdateAttention()
    {
        if (Reader is null)
        {
            Debug.Log("Attention Reader Not Assigned");
            attentionLevel = 0;
            return false;
        }
        // Returns true although there is no lift: false is kept for a missing reader.
        // ActivityUpdate makes the same check next and stops the reader there.
        if (HeadbandLost())
        {
            EEG_attention = 0;
            attentionLevel = 0;
            return true;
        }
        EEG_attention = Reader.GetAttention();
        // With no helicopter the flat start height stands in, which lies close to the bottom of
        // the lift range.
        float height = CurrentHelicopter?.transform.localPosition.y ?? f_position_flat;
        attentionLevel = LiftFactor(EEG_attention, gameplayAttentionThreshold, height);
        return true;
    }

    /// <summary>From 10 at height -8.54 down to 1.25 from height 10 on while attention is strictly above the threshold; else 0.</summary>
    public static float LiftFactor(float attention, float threshold, float height)
    {
        // Maps the height range -8.54 to 10 onto 0 to 1. At height 0.73 this gives 9.27 / 18.54 =
        // 0.5, Fit turns it into 1.125, and FocusedLift makes the lift 5.625. Attention equal to
        // the threshold gives 0.
        float h = Math.Clamp((height + 8.54f) / 18.54f, 0, 1);
        return Fit(h, 0, 1, 2, 0.25f) * (attention > threshold ? FocusedLift : 0);
    }

    /// <summary>
    /// Carries value linearly from the first range into the second and holds it at the ends, so a
    /// value outside the first range cannot overshoot. The second range may run downwards, as it
    /// does for the lift: 0.5 in 0 to 1 becomes 1.125 in 2 to 0.25.
    /// </summary>
    public static float Fit(float value, float from1, float to1, float from2, float to2)
    {
        float t = Math.Clamp(Ratio.Safe(value - from1, to1 - from1), 0, 1);
        return from2 + (to2 - from2) * t;
    }

    public void UpdateHelicopter()
    {
        CurrentHelicopter?.HelicopterUpdate(attentionLevel);
        // Holding the up key counts as lifting just as attention does, so it feeds the same timers
        // and, through them, the attention score.
        if (attentionLevel > 0 || Input.GetAxis("Vertical") > 0)
        {
            if (audioSource_moving is { } rotor)
            {
                if (!rotor.isPlaying) rotor.Play();
                rotor.pitch = 1.1f;
            }
            f_timer += Time.deltaTime;
            f_timer2 += Time.deltaTime;
            // A pickup moves the index to the next leg but does not reset f_timer2, so a stretch
            // that spans a pickup is carried over. After 4 s of lift, a pickup and 3 s more, leg 0
            // holds 4 and leg 1 holds 7. The clamp keeps the index inside the array.
            int leg = Math.Clamp(currentHostageSaved, 0, f_timerMax.Length - 1);
            f_timerMax[leg] = Math.Max(f_timerMax[leg], f_timer2);
        }
        else
        {
            f_timer2 = 0;
            if (audioSource_moving is not null) audioSource_moving.pitch = 1;
        }
    }

    // ---- level generation --------------------------------------------------------------------------------------

    public void GenerateGround()
    {
        b_roundEnd = false;
        var pools = ObjectPoolHandler.Of(this);
        for (int i = 0; i < tileAmount; i++)
        {
            var tile = pools?.Spawn(TilePool, groundParent);
            // A pool that gives nothing ends the tiling early; offsetX is still worked out from
            // tileAmount, not from the tiles placed.
            if (tile is null) break;
            tilesToStore.Add(tile);
            var look = tile.GetComponent<LevelGenPrefabHandler>();
            look?.ShowObjectAt(skyIndex);
            var shown = look?.ActiveObject;
            var local = shown?.transform.localPosition ?? Vector3.zero;
            tile.transform.localPosition = new Vector3(i * tileGap + f_startPos, tile.transform.localPosition.y, tile.transform.localPosition.z);
            if (shown is not null)
            {
                shown.transform.localPosition = local;
                // On flat levels the ground is solid and can be landed on. On building levels it
                // becomes a trigger, which reports the contact but does not hold the helicopter
                // up.
                if (shown.GetComponent<BoxCollider2D>() is { } box) box.isTrigger = levelType != 0;
            }
            tile.SetActive(true);
        }

        // The right boundary stands at the second last tile, so ground remains visible behind it:
        // 20 tiles give 18 * 16 - 100 = 188, while the last tile is at 204.
        offsetX = (tileAmount - 2) * tileGap + f_startPos;
        if (rightBoundary is not null)
        {
            var p = rightBoundary.transform.localPosition;
            rightBoundary.transform.localPosition = new Vector3(offsetX, p.y, p.z);
        }
        maxTerrainX = offsetX;

        var handler = PlatformResources;
        // The map's buildings come from the game's seeded source, so a seeded play lays out the same map.
        if (handler is not null) handler.random = random;
        handler?.PopulatePlatformPool(platformHeight, (PlatformType)levelType);
        // Even share of the ground for each pickup: (188 - 5) / 3 = 61 for 20 tiles and 3 pickups.
        float s = Ratio.Safe(maxTerrainX - minTerrainX, maxHostageCount);
        float x = minTerrainX;
        int n = 0;
        // Each pass draws one platform and moves x by its gap, the share s less the platform's
        // width, and its extra space. With s = 61, width 10, gap 4 and extra space 5, a pass
        // starting at 5 places its copy at 9 and ends at 65. The random draws happen in a fixed
        // order, so adding or moving one changes the map a seed produces.
        while (x < maxTerrainX && n < maxHostageCount)
        {
            var resource = handler is null ? null : PickResource(handler);
            n++;
            if (resource?.resourceTemplate is not { } template || x + resource.width > maxTerrainX) break;
            float gap = Range(resource.minGap, resource.maxGap);
            int copies = resource.i_maxRandomAmt > resource.i_minRandomAmt ? random.Next(resource.i_minRandomAmt, resource.i_maxRandomAmt) : resource.i_minRandomAmt;
            float r = displayRound < 2 ? 1 : (float)random.NextDouble();
            x += gap;
            for (int c = 0; c < copies; c++)
            {
                // Leaves out a conditional platform whose draw is above its c_lvl. The draw is at
                // most 1, so with c_lvl at 1 or more nothing is left out here.
                if (r > resource.c_lvl && resource.increPerLvl != 1) break;
                var copy = Instantiate(template, handler!.transform);
                copy.name = template.name + " (Clone)";
                ResourcesToClear.Add(copy);
                copy.transform.localScale = template.transform.localScale;
                float d = 0;
                if (resource.b_tree)
                {
                    // A tree gets a random size and is mirrored half the time by a negative x
                    // scale. The amount d then moves it down and by the same amount in z, so trees
                    // differ in depth as well.
                    float size = Range(0.7f, template.transform.localScale.y);
                    copy.transform.localScale = new Vector3(size * (random.NextDouble() < 0.5 ? -1 : 1), size, 1);
                    d = Range(1, 3);
                }
                var t = template.transform.localPosition;
                copy.transform.localPosition = new Vector3(x, t.y - d, t.z - d);
                copy.SetActive(true);
                x = x + s - resource.width;
            }
            x += resource.extraSpace;
            if (resource.c_lvl < 1 && resource.increPerLvl != 1) x += blankSpace;
        }

        var heli = CurrentHelicopter;
        if (levelType == 0)
        {
            if (backgroundObj is not null) backgroundObj.localPosition = Vector3.zero;
            buildingBase?.SetActive(false);
            c_base?.SetActive(true);
            if (heli is not null) heli.SetStartHeight(f_position_flat);
        }
        else if (levelType is 1 or 2)
        {
            if (backgroundObj is not null) backgroundObj.localPosition = new Vector3(0, f_position_ground, 0);
            buildingBase?.SetActive(true);
            c_base?.SetActive(false);
            if (heli is not null) heli.SetStartHeight(f_position_build);
        }
        // The goal becomes the number of platforms drawn, so the counter text written earlier has
        // to be refreshed. The loop stops at the old maximum, so f_timerMax, sized before this, is
        // still long enough.
        maxHostageCount = n;
        RefreshCounter();
    }

    /// <summary>
    /// The level's platform: the shuffled pool's first on building levels, the flat list's first otherwise. A
    /// building level whose pool is empty falls back to the flat list rather than failing to index it.
    /// </summary>
    public TerrainResource? PickResource(PlatformResourceHandler handler)
    {
        // The pool is shuffled on flat levels too, although they take the first entry of
        // resourceList.
        PlatformResourceHandler.Shuffle(handler.PlatformPool, random);
        if (levelType != 0)
        {
            if (handler.PlatformPool.Count > 0) return handler.PlatformPool[0];
            Debug.LogWarning("No platform of type " + ((PlatformType)levelType) + " at height " + platformHeight.ToString(CultureInfo.InvariantCulture) + "; using a flat platform.");
        }
        return handler.resourceList.Count > 0 ? handler.resourceList[0] : null;
    }

    /// <summary>
    /// Uses the game's own random source and takes one draw per call, even when the range is empty.
    /// A maximum below the minimum yields the minimum.
    /// </summary>
    float Range(float min, float max) => min + (float)random.NextDouble() * Math.Max(0, max - min);

    public void CreateCloud()
    {
        bool hasSky = skyIndex >= 0 && skyIndex < skyObj.Length && skyObj[skyIndex] is not null;
        if (displayRound > 1)
            foreach (var sky in skyObj) sky?.SetActive(false);
        if (hasSky) skyObj[skyIndex]!.SetActive(true);
        if (skyImage is not null && skyIndex >= 0 && skyIndex < skyColor.Length) skyImage.color = skyColor[skyIndex];
        var pools = ObjectPoolHandler.Of(this);
        if (pools is null || cloudParent is null) return;
        var tint = skyIndex >= 0 && skyIndex < cloudColor.Length ? cloudColor[skyIndex] : Color.white;
        for (int layer = 0; layer < 2; layer++)
        {
            // Heights are at least 7, so the starting -1 matches none and the first cloud of a
            // layer takes its first draw.
            float x = START_CLOUDPOS, previous = -1;
            while (x < END_CLOUDPOS)
            {
                var cloud = pools.Spawn(CloudPool, cloudParent);
                if (cloud is null) return;
                var look = cloud.GetComponent<LevelGenPrefabHandler>();
                look?.ShowRandomCloud(random);
                foreach (var r in cloud.GetComponentsInChildren<SpriteRenderer>(true)) r.color = tint;
                // The step comes before the placing, so the first cloud stands 6 to 11 right of
                // START_CLOUDPOS and the last may lie a little beyond END_CLOUDPOS.
                x += Range(MIN_ClOUDDISTX, MAX_ClOUDDISTX);
                float y;
                int guard = 0;
                // Draws again while the whole part equals that of the previous cloud, so
                // neighbours do not line up: after 12.8 a draw of 12.1 is refused and 13.4 is
                // taken. The guard ends the search after 32 tries and accepts the last draw.
                do y = Range(MIN_ClOUDDISTY, MAX_ClOUDDISTY);
                while (MathF.Truncate(y) == MathF.Truncate(previous) && ++guard < 32);
                previous = y;
                cloud.transform.localPosition = new Vector3(x, y, cloudParent.localPosition.z);
                cloud.SetActive(true);
            }
        }
    }

    // ---- birds, kits and pickups ---------------------------------------------------------------------------------

    public void CanSpawnBird()
    {
        if (CurrentHelicopter is not { } heli || heli.transform.localPosition.y <= -9 || displayRound <= 1) return;
        f_checkTime += Time.deltaTime;
        if (f_checkTime <= f_checkmaxTime) return;
        // Reset before the chance is drawn, so a failed draw waits the full f_checkmaxTime again
        // instead of trying on the next frame.
        f_checkTime = 0;
        if (random.NextDouble() >= birdSpawnChance) return;
        // One flock in the air at a time: flocks that overlap crowd the sky with a dozen birds.
        if (FlockInTheAir) return;
        var pools = ObjectPoolHandler.Of(this);
        if (pools is null) return;
        int count = random.Next(MINBIRD, MAXBIRD);
        bool facingRight = helicopters.Length > 0 && helicopters[0].transform.localScale.x > 0;
        for (int i = 0; i < count; i++)
        {
            var go = pools.Spawn(BirdPool, birdSpawnParent);
            if (go is null) return;
            go.SetActive(true);
            var bird = go.GetComponent<Bird>();
            if (bird is null) continue;
            // Birds come from a pool and may carry the pause of an earlier flight. Each gets its
            // own waiting time, which spreads the flock out.
            bird.pauseTimer = 0;
            bird.maxPauseTime = Range(1, 4);
            if (go.transform is RectTransform rt)
            {
                float dist = Range(MIN_SPAWNDIST, MAX_SPAWNDIST), height = Range(MIN_HEIGHT, MAX_HEIGHT);
                // Birds enter from the side the helicopter faces and fly towards it. The scale set
                // here also decides their course: BeginFlight sends a bird with positive x scale
                // to the left, so it must run after this block.
                if (facingRight)
                {
                    rt.localScale = Vector3.one;
                    rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f);
                    rt.anchoredPosition = new Vector2(dist, height);
                }
                else
                {
                    rt.localScale = new Vector3(-1, 1, 1);
                    rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
                    rt.anchoredPosition = new Vector2(-dist, height);
                }
            }
            bird.b_last = i == count - 1;
            // Needed for reused birds: a bird that left the view has state NIL, and its Update
            // does nothing until BeginFlight gives it a direction. It also takes the position just
            // set as the base of the wave.
            bird.BeginFlight();
        }
    }

    /// <summary>Whether a bird of the last flock is still waiting or flying.</summary>
    public bool FlockInTheAir => birdSpawnParent is not null && birdSpawnParent.GetComponentsInChildren<Bird>().Any(b => b.c_state != Bird.BirdState.NIL);

    public void LeftButtonPress() => CurrentHelicopter?.LeftButtonPressHold();
    public void RightButtonPress() => CurrentHelicopter?.RightButtonPressHold();
    public void ReleaseButton() => CurrentHelicopter?.ReleaseButton();

    /// <summary>Drops a kit below the helicopter while kits are left; every kit dropped is kept so a replay can clear it.</summary>
    public void SpawnKit()
    {
        if (c_kit >= maxKitCount || CurrentHelicopter is not { } heli) return;
        // Icons go out from the highest one down: with 3 kits, the drops hide icons 2, 1 and 0.
        int icon = maxKitCount - 1 - c_kit;
        if (icon >= 0 && icon < kitList.Length) kitList[icon]?.SetActive(false);
        c_kit++;
        var go = ObjectPoolHandler.Of(this)?.Spawn(KitPool, kitHolder);
        if (go is null) return;
        // The kit is placed and listed before it is switched on, so it does not appear for a
        // moment where the pool last left it.
        go.transform.localPosition = heli.transform.localPosition + new Vector3(0, 0.5f, 0);
        go.transform.localRotation = Quaternion.identity;
        if (go.GetComponent<Kit>() is { } kit) kitSpawned.Add(kit);
        go.SetActive(true);
        AudioManager.instance?.PlayAudioClip(RuzuZozavaSounds.Kit);
    }

    /// <summary>
    /// Scores one pickup or delivery. Raising currentHostageSaved also starts the next timing leg
    /// in UpdateHelicopter. The last pickup closes CanPickup, so further contacts neither score nor
    /// push the count past maxHostageCount, and starts the notice that sends the player home.
    /// </summary>
    public void ObjectPickUp(GameObject pad)
    {
        if (!CanPickup) return;
        AudioManager.instance?.PlayAudioClip(RuzuZozavaSounds.Coin);
        gameScore += increment;
        gameRecorder?.WritePOI("Rescue", 0, false);
        IsProperAttempt = true;
        currentHostageSaved++;
        SetGameScore(gameScore);
        var at = CurrentHelicopter?.transform.position ?? pad.transform.position;
        Remark("+" + increment.ToString(CultureInfo.InvariantCulture), at + new Vector3(0, 1, 0), new Color(0, 0, 0, 1));
        SetNoticeText(g_wrongWay, "TurnBack");
        SetNoticeText(g_returnToBase, "Return");
        RefreshCounter();
        if (currentHostageSaved >= maxHostageCount)
        {
            CanPickup = false;
            if (returnRoutine is not null) StopCoroutine(returnRoutine);
            returnRoutine = StartCoroutine(ReturnToBaseFade());
        }
    }

    static void SetNoticeText(CanvasGroup? notice, string key)
    {
        if (notice?.GetComponentInChildren<Text>(true) is { } label) label.text = Text(key);
    }

    void Remark(string text, Vector3 world, Color colour)
    {
        var cam = CurrentHelicopter?.gameCamera ?? Camera.main;
        // The remark is shown in screen coordinates, so the world position goes through the
        // helicopter's camera or, failing that, the main one.
        var at = cam is null ? new Vector2(world.x, world.y) : (Vector2)cam.WorldToScreenPoint(world);
        ShowFloatingRemark(text, at, colour, RemarkPool);
    }

    /// <summary>
    /// Called on contact with the base pad. Each contact during play is recorded, but the round
    /// ends only when all pickups are made; landing early changes nothing. The return earns one
    /// more increment, the extra share that CalculateBehaviourScore includes in its full score.
    /// </summary>
    public void CanEndGame()
    {
        if (!gameStarted) return;
        gameRecorder?.WritePOI("GameStat_Base", 0, false);
        if (currentHostageSaved == maxHostageCount && maxHostageCount > 0)
        {
            successfulRound++;
            gameScore += increment;
            SetGameScore(gameScore);
            ChangeState(State.End);
        }
    }

    /// <summary>
    /// Each call counts one kit as checked. The round fails when the count reaches the stock with
    /// deliveries still missing: with 5 kits for 3 pads, the fifth check fails the mission if only
    /// 2 arrived. A delivery made by the last kit must be counted through ObjectPickUp before this
    /// call, or the round would end as failed.
    /// </summary>
    public void CheckKitGameOver()
    {
        if (c_kit == 0 || FailLevel) return;
        c_checkkit++;
        if (c_checkkit == maxKitCount && currentHostageSaved < maxHostageCount)
        {
            FailLevel = !b_roundEnd;
            if (!b_roundEnd) ChangeState(State.End);
        }
        else FailLevel = false;
    }

    /// <summary>
    /// FailLevel and crashed are set before the state changes, because OnEndState reads both: a
    /// training round with all pickups made has FailLevel lifted there unless crashed is set.
    /// </summary>
    public void DoCrash()
    {
        if (!gameStarted) return;
        AudioManager.instance?.PlayAudioClip(RuzuZozavaSounds.Crash);
        gameRecorder?.WritePOI("Crash", 0, false);
        CurrentHelicopter?.ExplosionAnimation();
        FailLevel = true;
        crashed = true;
        ChangeState(State.End);
    }

    // ---- notices ---------------------------------------------------------------------------------------------------

    public void BoundaryHit()
    {
        // While the notice is running, further hits are ignored, so it is not restarted by
        // repeated contact. After BoundaryExit an old routine may still be finishing a fade; it is
        // stopped first, or two routines would write the same alpha.
        if (b_wrongWay) return;
        if (wrongWayRoutine is not null) StopCoroutine(wrongWayRoutine);
        wrongWayRoutine = StartCoroutine(WrongWayFade());
    }

    /// <summary>
    /// Only lowers the flag; WrongWayFade sees it after its current fade or wait and then hides the
    /// notice.
    /// </summary>
    public void BoundaryExit() => b_wrongWay = false;

    IEnumerator WrongWayFade()
    {
        b_wrongWay = true;
        if (g_wrongWay is { } notice)
        {
            notice.alpha = 0;
            // At most three cycles of about 3 s each: one second in, one shown, one out. Clearing
            // the flag at the end lets a later BoundaryHit show the notice again.
            for (int cycle = 0; cycle < 3 && b_wrongWay; cycle++)
            {
                yield return Fade(notice, 0, 1);
                if (!b_wrongWay) break;
                yield return new WaitForSeconds(1);
                if (!b_wrongWay) break;
                yield return Fade(notice, 1, 0);
            }
            notice.alpha = 0;
        }
        b_wrongWay = false;
        wrongWayRoutine = null;
    }

    IEnumerator ReturnToBaseFade()
    {
        if (g_returnToBase is not { } notice) yield break;
        notice.alpha = 0;
        // Pause is part of the condition so that pausing between two cycles does not end the
        // notice for the rest of the flight.
        while (IsPlayState() || fsm.currentState == State.Pause)
        {
            yield return Fade(notice, 0, 1);
            yield return new WaitForSeconds(1);
            yield return Fade(notice, 1, 0);
        }
        notice.alpha = 0;
        returnRoutine = null;
    }

    /// <summary>
    /// Takes about one second of game time. The loop ends with the last written alpha short of the
    /// target, so the exact value is set afterwards. When game time stands still, the fade holds
    /// where it is.
    /// </summary>
    static IEnumerator Fade(CanvasGroup group, float from, float to)
    {
        for (float t = 0; t < 1; t += Time.deltaTime)
        {
            group.alpha = from + (to - from) * t;
            yield return null;
        }
        group.alpha = to;
    }

    /// <summary>
    /// A stopped coroutine never reaches its own closing lines, so the flag, the routine references
    /// and both alphas are cleared here. Otherwise a half-faded notice would remain on screen.
    /// </summary>
    void StopNotices()
    {
        if (wrongWayRoutine is not null) StopCoroutine(wrongWayRoutine);
        if (returnRoutine is not null) StopCoroutine(returnRoutine);
        wrongWayRoutine = returnRoutine = null;
        b_wrongWay = false;
        if (g_wrongWay is not null) g_wrongWay.alpha = 0;
        if (g_returnToBase is not null) g_returnToBase.alpha = 0;
    }

    // ---- end, scores and results -----------------------------------------------------------------------------------

    public override void OnEndState()
    {
        // A training round with every pickup done still fails when it ended in a crash.
        if (IsTrainingSession && currentHostageSaved == maxHostageCount && !crashed) FailLevel = false;
        CanPickup = false;
        // Set before the base call, so that anything reading it there sees this round's result and
        // not the last one's.
        showGameOverBanner = !FailLevel;
        base.OnEndState();
        IsTrainingPassed = !FailLevel && eegScore >= TrainingPassMark;
        if (FailLevel && gameoverUI is not null)
        {
            gameoverUI.SetPassOrFail(false, Text(IsTrainingSession ? "TrainingRoundIncomplete" : "MissionIncomplete"), Text("PleaseTryAgain"));
            gameoverUI.gameObject.SetActive(true);
        }
        audioSource_moving?.Stop();
        attentionLevel = 0;
        totalPlayTime = Time.time - gameStartTime;
        gameRecorder?.WritePOI("Game_End_Graph", 0, false);
        Reader?.Stop();
        StopNotices();
        // The cast cuts off fractions: a longest lift of 7.9 s is written as 7, and 10 s of lift
        // in 40 s of play as 25%.
        behaviourStatistic1 = ((int)LongestLeg(currentHostageSaved)).ToString(CultureInfo.InvariantCulture) + "_s_";
        behaviourStatistic2 = ((int)(Ratio.Safe(f_timer, timePlayed) * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The longest uninterrupted lift of the legs 0 to <paramref name="lastLeg"/>.</summary>
    float LongestLeg(int lastLeg)
    {
        float best = 0;
        // The last leg is included, so the stretch flown after the latest pickup counts here,
        // unlike in the sum in CalculateBehaviourScore.
        for (int i = 0; i <= lastLeg && i < f_timerMax.Length; i++) best = Math.Max(best, f_timerMax[i]);
        return best;
    }

    /// <summary>
    /// A failed round is never passed, whatever score the base class would accept.
    /// </summary>
    public override bool IsPassed() => !FailLevel && base.IsPassed();

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        behaviourSpatialScore = behaviourMultitaskScore = behaviourAttentionScore = behaviourMemoryScore = behaviourDecisionScore = 0;
        float raw = 0;
        // Adds only legs that ended in a pickup; the leg still open, or the flight home, is left
        // out. Without any pickup the sum is 0.
        for (int i = 0; i < currentHostageSaved && i < f_timerMax.Length; i++) raw += f_timerMax[i];
        // Short lifting lowers the score in proportion: the time is measured against the tile
        // count, one second per tile, and reaches full weight at that point.
        float weight = f_timer > tileAmount ? 1 : Ratio.Safe(f_timer, tileAmount);
        percentOfTotalTimeInAttention = Ratio.Safe(f_timer, timePlayed);
        // A stretch that spans a pickup is held in two legs, so the sum can exceed the time really
        // lifted: legs of 4 and 7 s add up to 11 for 7 s of lift. The cap keeps the ratio below at
        // 1 or less.
        raw = Math.Min(raw, f_timer);
        // Worked example: 20 tiles, 10 s lifted, 8 s in completed legs and 40 s played give a
        // weight of 0.5 and a root of 0.7 * 0.8 + 0.3 * 0.25 = 0.635, about 0.797, so the score is
        // 39 after the cast.
        int a = f_timer == 0 ? 0 : (int)Ratio.Finite(weight * MathF.Sqrt(0.7f * Ratio.Safe(raw, f_timer) + 0.3f * Ratio.Safe(f_timer, timePlayed)) * 100);
        behaviourAttentionScore = a;
        behaviourScore = a;
        // The full score is one increment per pickup plus one for the return: with increment 70
        // and 3 pickups it is 280, so a gameScore of 210 gives 75.
        behaviourGameScore = Ratio.Safe(gameScore * 100f, increment * maxHostageCount + increment);
        longestAttention = LongestLeg(currentHostageSaved);
    }

    string SavedText() => currentHostageSaved.ToString(CultureInfo.InvariantCulture) + "/" + maxHostageCount.ToString(CultureInfo.InvariantCulture);

    string SavedKey => currentMission == MissionType.DELIVEREDKIT ? "GameStat_Delivered" : "GameStat_Rescued";

    string BaseKey => successfulRound > 0 ? "Button_Yes" : "Button_No";

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        o["Speed_Of_Processing"] = 0;
        o["Packages_Delivered_Or_Survivors_Rescued"] = currentHostageSaved;
        o["Return_To_Base"] = successfulRound;
        // Both attention figures are the ones CalculateBehaviourScore stored, so it has to run
        // first; otherwise they still hold the zeros from OnStartState.
        o["Longest_Attention_Duration"] = Ratio.Finite(longestAttention);
        o["Pct_Of_Total_Time_In_Attention"] = Ratio.Finite(percentOfTotalTimeInAttention);
        o["Time_Taken"] = Ratio.Finite(timePlayed);
        o["Attention_Threshold"] = Ratio.Finite(gameplayAttentionThreshold);
        return o;
    }

    public override JsonObject CreateGameScoreFactors()
    {
        var o = base.CreateGameScoreFactors();
        o[SavedKey] = SavedText();
        o["GameStat_Base"] = BaseKey;
        return o;
    }

    public override void OnResultsState()
    {
        base.OnResultsState();
        if (resultsUI is null) return;
        // Emptied first, so that showing the results again does not list the same statistics
        // twice.
        resultsUI.ClearGameStatObjects();
        resultsUI.AddGameScoreStatistic(Text(SavedKey), SavedText());
        resultsUI.AddGameScoreStatistic(Text("GameStat_Base"), Text(BaseKey));
        var tags = Module.instance?.SelectedActivityDetails?.GetTags() ?? new List<string>();
        // Only the first tag is shown, paired with the attention score. Without tags both arrays
        // are empty, so labels and values keep the same length.
        resultsUI.SetBehaviourStats(tags.Take(1).ToArray(), tags.Count > 0 ? new[] { behaviourAttentionScore.ToString(CultureInfo.InvariantCulture) } : Array.Empty<string>());
    }
}
