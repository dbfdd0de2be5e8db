/*
 * Runs one play of the junction game, from reading its tables to the scores reported at the end.
 * OnStartState clears the counters, fills levelParameters from the level's row and opens the
 * chosen layout; ActivityUpdate then copies nextScore into the shown score and switches the jam
 * sound. Cars write the waiting counters directly and report through TakePenalty and
 * OutOfPatience, which may end the play. OnEndState stops the road and raises e_OnGameEnd, which
 * puts subscribed cars away. CalculateBehaviourScore works from the counters and levelParameters
 * as the play left them, so neither may be reset before it has run.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.RudivariRizezedHelper;

namespace Tressil;

/// <summary>
/// The junction game: cars and pedestrians wait at lights the player switches; each one whose patience runs out
/// costs a life, and waiting costs points. Fills the decision and multitask scores.
/// </summary>
public class BrainTrainingActivity_RudivariRizezed : BrainTrainingActivity
{
    public const string SceneName = nameof(SceneLoader.SCENE.BrainTrainingActivity_RudivariRizezed);
    public const ObjectPoolHandler.PoolType CarPool = ObjectPoolHandler.PoolType.PoolObject1,
        PedestrianPool = ObjectPoolHandler.PoolType.PoolObject2, RemarkPool = ObjectPoolHandler.PoolType.PoolObject11,
        ParticlePool = ObjectPoolHandler.PoolType.PoolObject12;
    /// <summary>Road layouts the scene builds; a level's road type picks one.</summary>
    public const int LayoutCount = 3;
    public const string JamClip = "NoisyTrafficJam";

    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/" + SceneName + "/LevelSettings.csv");
    public static Func<TextAsset> weightageTable = () => TextAsset.FromData("activities/" + SceneName + "/WeightageSettings.csv");

    // ---- tables -------------------------------------------------------------------------------------------------

    public static readonly TableColumn[] LevelColumns =
    {
        new(1, "roadType", 0, 0, LayoutCount - 1, Whole: true),
        new(2, "minCarSpawnRate", 3, 0.3f, 30), new(3, "maxCarSpawnRate", 5, 0.3f, 30),
        new(4, "minPedSpawnRate", 5, 0.3f, 60), new(5, "maxPedSpawnRate", 8, 0.3f, 60),
        new(6, "scoreIncrement", 10, 1, 1000, Whole: true),
        new(7, "playerLives", 3, 1, 10, Whole: true),
        new(8, "minAICarSpeed", 40, 1, 200), new(9, "maxAICarSpeed", 60, 1, 200),
        new(10, "minPedSpeed", 30, 1, 200), new(11, "maxPedSpeed", 50, 1, 200),
        new(12, "carPatience", 8, 2, 60), new(13, "pedPatience", 8, 2, 60),
        new(14, "minCarSpeed", 40, 1, 200), new(15, "maxCarSpeed", 80, 1, 200),
        new(16, "scoreIncrement2", 5, 0, 1000, Whole: true),
        new(17, "carGoal", 10, 1, 200, Whole: true), new(18, "pedGoal", 0, 0, 200, Whole: true),
        new(19, "phase1Min", 1, 0.1f, 5), new(20, "phase1Max", 1, 0.1f, 5),
        new(21, "phase2Min", 0.8f, 0.1f, 5), new(22, "phase2Max", 0.8f, 0.1f, 5),
        new(23, "phase3Min", 0.6f, 0.1f, 5), new(24, "phase3Max", 0.6f, 0.1f, 5),
        new(25, "passingGameScorePercentage", 50, 0, 100, Whole: true),
        new(26, "scoreDecrement", 2, 0, 1000, Whole: true), new(27, "PenaltyIncrement", 1, 0, 1000, Whole: true),
    };

    /// <summary>
    /// Cells 1 to 6 of the first weightage row. Six values of 1/6 add up to 1, the sum the row
    /// check asks of that row.
    /// </summary>
    public static readonly TableColumn[] WeightColumns = Enumerable.Range(1, 6).Select(i => new TableColumn(i, "w" + i.ToString(CultureInfo.InvariantCulture), 1 / 6f, 0, 1)).ToArray();
    /// <summary>
    /// Cells 1 to 3 of the second row. m3 is the base of a power of the average wait, so its range
    /// up to 1 keeps a longer wait from raising the score.
    /// </summary>
    public static readonly TableColumn[] MultitaskColumns = { new(1, "m1", 0.5f, 0, 1), new(2, "m2", 0.25f, 0, 1), new(3, "m3", 0.9f, 0.01f, 1) };

    /// <summary>
    /// Each row check returns the reason for the first rule a row breaks, or null when it passes.
    /// The weight sum has a tolerance of 0.001: six cells of 0.1667 give 1.0002 and pass, six of
    /// 0.17 give 1.02 and fail.
    /// </summary>
    public static readonly ActivityTables Tables = new(SceneName,
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT,
            RowCheck: row =>
                row[2] > row[3] ? "car spawn interval range reversed"
                : row[4] > row[5] ? "pedestrian spawn interval range reversed"
                : row[8] > row[9] || row[10] > row[11] || row[14] > row[15] ? "speed range reversed"
                : row[19] > row[20] || row[21] > row[22] || row[23] > row[24] ? "phase range reversed"
                : row[18] > 0 && row[1] == 0 ? "a pedestrian goal on a layout without crossings" : null),
        // Cell 0 numbers the rows: 1 the decision weights, 2 the multitask constants in cells 1 to 3 (the rest 0).
        new TableSpec("WeightageSettings.csv", TableLayout.Plain, [new(0, "row", 1, 1, 2, Whole: true), .. WeightColumns], MinRows: 2,
            RowCheck: row => row[0] == 1 && MathF.Abs(row.Skip(1).Take(6).Sum() - 1) > 0.001f ? "decision weights do not sum to 1"
                : row[0] == 2 && row[3] <= 0 ? "the waiting power's base must be above 0" : null));

    /// <summary>The level's row, under the names the scene parts read.</summary>
    public sealed class LevelParameters
    {
        /// <summary>
        /// playerLives is the odd one out: DeductLife counts it down during the play, while this
        /// class leaves the others as the row gave them.
        /// </summary>
        public int roadType, scoreIncrement, playerLives, scoreIncrement2, carGoal, pedGoal, scoreDecrement, PenaltyIncrement;
        public float minCarSpawnRate, maxCarSpawnRate, minPedSpawnRate, maxPedSpawnRate, minAICarSpeed, maxAICarSpeed;
        public float minPedSpeed, maxPedSpeed, carPatience, pedPatience, minCarSpeed, maxCarSpeed;
        public float phase1Min, phase1Max, phase2Min, phase2Max, phase3Min, phase3Max;
    }

    // ---- scene references -------------------------------------------------------------------------------------
    public RoadSetup? roadManager;
    public Text? carsCountText, pedestrianCountText, playerLivesText;
    public GameObject? pedestrianCounterPanel;
    public LivesDisplay? PlayerHeartLives;

    // ---- play state ---------------------------------------------------------------------------------------------
    public LevelParameters levelParameters = new();
    /// <summary>
    /// Crossings still to make, starting at the goals. CalculateBehaviourScore subtracts them from
    /// the goals to learn how many were made.
    /// </summary>
    public int carsToCross, pedestriansToCross;
    /// <summary>
    /// nextScore is the score as earned; gameScore catches up with it in ActivityUpdate, so rewards
    /// and penalties must change nextScore.
    /// </summary>
    public int nextScore, carsCounter, pedestrianCounter, carsWaitingCount;
    public int trafficJamThreshold = 4;
    public bool trafficJamSoundInitiated;
    public int[] phasingTrigger = new int[3];
    public int currentPhasingTrigger;
    public float currentPhasingMin = 1, currentPhasingMax = 1;
    /// <summary>
    /// LivesAtStart keeps the level's figure, because levelParameters.playerLives falls during the
    /// play; the hearts and the share of lives lost need both.
    /// </summary>
    public int LivesAtStart, LivesDeducted;
    public GameObject? CurrentSetup;
    public List<GameObject> roadLanes = new(), pedestrianLanes = new();
    public event Action? e_OnGameEnd;

    public float totalPedWaitTime, totalCarWaitTime;
    public int totalPedSpawned, totalCarSpawned, totalPedCrossed, totalCarsCrossed;
    public int totalCarTrafficLightSwitchsCount, totalPedestrianLightSwitchesCount, waitingPenalty;
    public int i_ClickedCounter, i_UselessClicks;
    /// <summary>
    /// b_PrevLight is the value that closes the current interval once b_CurrLight returns to it.
    /// </summary>
    public bool b_PrevLight, b_CurrLight;
    public float statistics1, statistics2;
    public int totalJunctionTrafficLights, totalPedestrianTrafficLights;
    public float[] decisionWeights = new float[6];
    public float m1 = 0.5f, m2 = 0.25f, m3 = 0.9f;

    /// <summary>
    /// Kept so that a new play can stop the old routine; two running at once would both add to
    /// i_UselessClicks.
    /// </summary>
    Coroutine? usefulnessRoutine;
    LevelTable? table;

    public int playerLives => levelParameters.playerLives;

    protected override void OnDestroy()
    {
        e_OnGameEnd = null;
        base.OnDestroy();
    }

    // ---- reading the level --------------------------------------------------------------------------------------

    public void AssignDifficulty()
    {
        table = LevelTable.FromRows("level table", levelSettingsArr, LevelColumns);
        // Levels count from 1 and rows from 0, so level 1 reads row 0.
        int r = level - 1;
        float V(int cell) => table.Value(r, cell);
        int W(int cell) => table.Whole(r, cell);
        // Each upper bound is raised to its lower one where needed, so a range is never reversed
        // here: 5 and 3 become 5 to 5.
        var p = new LevelParameters
        {
            roadType = W(1),
            minCarSpawnRate = V(2),
            maxCarSpawnRate = Math.Max(V(2), V(3)),
            minPedSpawnRate = V(4),
            maxPedSpawnRate = Math.Max(V(4), V(5)),
            scoreIncrement = W(6),
            playerLives = W(7),
            minAICarSpeed = V(8),
            maxAICarSpeed = Math.Max(V(8), V(9)),
            minPedSpeed = V(10),
            maxPedSpeed = Math.Max(V(10), V(11)),
            carPatience = V(12),
            pedPatience = V(13),
            minCarSpeed = V(14),
            maxCarSpeed = Math.Max(V(14), V(15)),
            scoreIncrement2 = W(16),
            carGoal = W(17),
            pedGoal = W(18),
            phase1Min = V(19),
            phase1Max = Math.Max(V(19), V(20)),
            phase2Min = V(21),
            phase2Max = Math.Max(V(21), V(22)),
            phase3Min = V(23),
            phase3Max = Math.Max(V(23), V(24)),
            scoreDecrement = W(26),
            PenaltyIncrement = W(27),
        };
        // A new object for each start, which also gives back the lives the last play used up.
        levelParameters = p;
        passingGameScorePercentage = W(25);
        // A goal of 10 gives 10/4 = 2, 10/3 = 3 and 10/1.6 = 6 after rounding down, sorted to 6,
        // 3, 2.
        phasingTrigger = PhaseTriggers(p.carGoal);
        currentPhasingMin = p.phase1Min;
        currentPhasingMax = p.phase1Max;
        currentPhasingTrigger = 0;
        carsToCross = p.carGoal;
        pedestriansToCross = p.pedGoal;
        UpdateCarsText();
        UpdatePedestrianText();
        UpdateLivesText();
        var layouts = roadManager?.RoadLayouts ?? Array.Empty<GameObject>();
        // A road type beyond the built layouts leaves no setup; the lane lists below are then
        // empty and the light counts come out as 0.
        CurrentSetup = p.roadType < layouts.Length ? layouts[p.roadType] : null;
        roadLanes = Children(CurrentSetup, "SingleLaneCarRoad");
        pedestrianLanes = Children(CurrentSetup, "PedestrianLane");
    }

    /// <summary>
    /// Remaining-car counts at which the spawn phase steps, highest first: the remaining count only falls, so the
    /// steps come one after another as the level goes on rather than all at its first crossings.
    /// </summary>
    public static int[] PhaseTriggers(int carGoal) =>
        new[] { carGoal / 4, carGoal / 3, (int)(carGoal / 1.6f) }.OrderDescending().ToArray();

    /// <summary>
    /// Looks only at direct children and matches a part of the name, so numbered copies of a lane
    /// are found too. No parent gives an empty list.
    /// </summary>
    static List<GameObject> Children(GameObject? parent, string part)
    {
        var list = new List<GameObject>();
        if (parent is null) return list;
        for (int i = 0; i < parent.transform.childCount; i++)
        {
            var child = parent.transform.GetChild(i).gameObject;
            if (child.name.Contains(part, StringComparison.Ordinal)) list.Add(child);
        }
        return list;
    }

    void ReadWeights()
    {
        var weights = LevelTable.FromRows("weightage table", weightageSettingsArr, WeightColumns);
        for (int i = 0; i < 6; i++) decisionWeights[i] = weights.Value(0, i + 1);
        // The same array again without its first row, so the multitask constants sit at row 0 of
        // this table.
        var multitask = LevelTable.FromRows("weightage table", weightageSettingsArr.Skip(1).ToArray(), MultitaskColumns);
        m1 = multitask.Value(0, 1);
        m2 = multitask.Value(0, 2);
        m3 = multitask.Value(0, 3);
    }

    // ---- states -------------------------------------------------------------------------------------------------

    public override void SetupLevel(int level)
    {
        Time.timeScale = 1;
        base.SetupLevel(level);
    }

    public override void OnStartState()
    {
        AudioManager.instance?.StopAllSFX();
        Time.timeScale = 1;
        RudivariRizezedSounds.Register();
        base.OnStartState();
        // Both scores are cleared together, since ActivityUpdate treats a difference between them
        // as a score to show.
        gameScore = nextScore = 0;
        currentPhasingTrigger = pedestrianCounter = carsCounter = carsWaitingCount = 0;
        totalPedWaitTime = totalCarWaitTime = 0;
        totalPedSpawned = totalCarSpawned = totalPedCrossed = totalCarsCrossed = 0;
        waitingPenalty = totalCarTrafficLightSwitchsCount = totalPedestrianLightSwitchesCount = 0;
        i_ClickedCounter = i_UselessClicks = 0;
        statistics1 = statistics2 = 0;
        // Says that no chorus is playing; left true, the first update with few cars waiting would
        // ask for a fade-out.
        trafficJamSoundInitiated = false;
        if (usefulnessRoutine is not null) StopCoroutine(usefulnessRoutine);
        usefulnessRoutine = null;
        SetGameScore(0);
        roadManager?.Reset();
        // Has to come before the layout is opened and before LivesAtStart is taken, as both use
        // the row it reads.
        AssignDifficulty();
        ReadWeights();
        int type = levelParameters.roadType;
        if (roadManager is not null)
        {
            if (type < roadManager.RoadLayouts.Length) roadManager.RoadLayouts[type].SetActive(true);
            if (type < roadManager.RoadLayoutUI.Length) roadManager.RoadLayoutUI[type].SetActive(true);
            roadManager.InitializeRoadParameters(type);
        }
        pedestrianCounterPanel?.SetActive(levelParameters.pedGoal > 0);
        LivesDeducted = 0;
        // Cars also test the play state, so they stay still until the game moves from start to
        // play.
        if (roadManager is not null) roadManager.startRoad = true;
        LivesAtStart = levelParameters.playerLives;
        PlayerHeartLives?.Show(LivesAtStart, LivesAtStart);
    }

    public override void OnPlayState()
    {
        base.OnPlayState();
        Time.timeScale = 1;
        nextScore = 0;
    }

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        if (!IsPlayState()) return;
        // Several rewards or penalties in one frame show as a single score change.
        if (roadManager is { startRoad: true } && gameScore != nextScore) SetGameScore(nextScore);
        UpdateJamSound();
    }

    /// <summary>The horn chorus fades in while enough cars wait at once and out when the queue thins.</summary>
    public void UpdateJamSound()
    {
        // The flag limits each fade to one call per change: at a threshold of 4, the fourth
        // waiting car starts the chorus and a fall to 3 ends it.
        if (carsWaitingCount >= trafficJamThreshold && !trafficJamSoundInitiated)
        {
            trafficJamSoundInitiated = true;
            AudioManager.instance?.PlayAudioClipFade(JamClip, true, 0.5f);
        }
        else if (carsWaitingCount < trafficJamThreshold && trafficJamSoundInitiated)
        {
            trafficJamSoundInitiated = false;
            AudioManager.instance?.PlayAudioClipFade(JamClip, false, 0.5f);
        }
    }

    public override void OnEndState()
    {
        base.OnEndState();
        AudioManager.instance?.StopAllSounds();
        trafficJamSoundInitiated = false;
        if (roadManager is not null) roadManager.startRoad = false;
        if (levelParameters.playerLives <= 0 && gameoverUI is not null)
        {
            if (IsTrainingSession)
            {
                // This test can only turn a pass into a failure; a training round already failed
                // stays failed.
                if (IsTrainingPassed) IsTrainingPassed = (carsToCross + pedestriansToCross) * 0.6f <= totalPedCrossed + totalCarsCrossed;
                if (!IsTrainingPassed) gameoverUI.SetPassOrFail(false, Text("TrainingRoundIncomplete"), Text("PleaseTryAgain"));
            }
            else gameoverUI.SetPassOrFail(IsPassed(), Text("Banner_GameOver"), Text("PleaseTryAgain"));
        }
        // In this class only CalculateBehaviourScore fills the two statistics, so it must have run
        // by now or both read 0. The cast cuts decimals off: 66.7 shows as 66%.
        behaviourStatistic1 = ((int)statistics1).ToString(CultureInfo.InvariantCulture) + "%";
        behaviourStatistic2 = ((int)statistics2).ToString(CultureInfo.InvariantCulture) + "_s_";
        if (usefulnessRoutine is not null) StopCoroutine(usefulnessRoutine);
        usefulnessRoutine = null;
        e_OnGameEnd?.Invoke();
    }

    // ---- counters, crossings and lives ----------------------------------------------------------------------------

    public void UpdateCarsText()
    {
        if (carsCountText is not null) carsCountText.text = carsToCross.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdatePedestrianText()
    {
        if (pedestrianCountText is not null) pedestrianCountText.text = pedestriansToCross.ToString(CultureInfo.InvariantCulture);
    }

    void UpdateLivesText()
    {
        if (playerLivesText is not null) playerLivesText.text = levelParameters.playerLives.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>After a counted crossing: End once both goals are met; the spawn phase steps as the remaining cars reach each trigger.</summary>
    public void CheckRoundProgress()
    {
        // A level with no pedestrian goal starts with 0 left there, so the cars alone decide its
        // end.
        if (carsToCross <= 0 && pedestriansToCross <= 0) DelayChangeToEnd();
        if (carsToCross > phasingTrigger[currentPhasingTrigger]) return;
        // One call makes at most one step. With triggers 6, 3, 2, having 6 cars left only moves
        // the index on, 3 left brings in the phase 2 range and 2 left the phase 3 range.
        switch (currentPhasingTrigger)
        {
            case 0:
                currentPhasingTrigger = 1;
                break;
            case 1:
                currentPhasingMin = levelParameters.phase2Min;
                currentPhasingMax = levelParameters.phase2Max;
                currentPhasingTrigger = 2;
                break;
            // The index stays at 2, so later crossings set the same range again and never read
            // past the three triggers.
            default:
                currentPhasingMin = levelParameters.phase3Min;
                currentPhasingMax = levelParameters.phase3Max;
                break;
        }
    }

    public void DeductLife()
    {
        // Lowers the level's working value, which IsPassed and OutOfPatience read; LivesDeducted
        // is a separate tally for the results.
        levelParameters.playerLives--;
        LivesDeducted++;
        UpdateLivesText();
        Remark("-1~", transform.position, Negative);
        PlayerHeartLives?.Show(levelParameters.playerLives, LivesAtStart);
        gameRecorder?.WritePOI("BrainEvent_LoseLife:#", 0, false);
        RudivariRizezedSounds.Play("LifeDeduction");
    }

    /// <summary>A car or pedestrian got across: the point of interest, the sound and the reward.</summary>
    public void RewardCrossing(bool waited, Vector3 at, string prefix)
    {
        gameRecorder?.WritePOI("BrainEvent_CarPed_Passed:#", 0, false);
        RudivariRizezedSounds.Play("Correct");
        // With 10 in cell 6 and 5 in cell 16, a crossing without a wait earns 10 and one after a
        // wait 5.
        int reward = waited ? levelParameters.scoreIncrement2 : levelParameters.scoreIncrement;
        nextScore += reward;
        Remark(prefix + reward.ToString(CultureInfo.InvariantCulture), at, Color.white);
    }

    /// <summary>The next waiting penalty of a chain: the first is the level's decrement, each later one grows by its increment.</summary>
    public int NextPenalty(bool first, int previous) => first ? levelParameters.scoreDecrement : previous + levelParameters.PenaltyIncrement;

    public void TakePenalty(int value, Vector3 at)
    {
        waitingPenalty++;
        // The score stops at 0: a penalty of 4 at 3 points leaves 0, though the remark still shows
        // -4.
        nextScore = Math.Max(0, nextScore - value);
        Remark("-" + value.ToString(CultureInfo.InvariantCulture), at, Negative);
    }

    /// <summary>A car or pedestrian ran out of patience: a life while lives remain, End when none is left.</summary>
    public void OutOfPatience()
    {
        // Once the play has ended, another car losing patience costs nothing more.
        if (!IsPlayState()) return;
        if (levelParameters.playerLives > 0) DeductLife();
        // Reads the count after the deduction, so losing the last life ends the game in the same
        // call.
        if (levelParameters.playerLives <= 0) ChangeState(State.End);
    }

    /// <summary>A small burst of sparkles where a car got through.</summary>
    public void SpawnParticles(Vector3 at)
    {
        var go = ObjectPoolHandler.Of(this)?.Spawn(ParticlePool, roadManager?.transform);
        if (go is null) return;
        go.transform.position = new Vector3(at.x, at.y, 0);
        go.SetActive(true);
        if (go.GetComponent<ParticleSystem>() is not { } sparkles) return;
        // From the game's seeded source: the system's own draws are unseeded, so the bursts and the moment each
        // goes back to its pool would differ from one seeded play to the next.
        sparkles.SetRandomSeed(random.Next());
        sparkles.Play();
    }

    /// <summary>The counter's "Deduct" beat: a short swell of its number.</summary>
    public void PulseCounter(Text? counter)
    {
        if (counter?.GetComponent<CounterPulse>() is { } pulse) pulse.Deduct();
    }

    static Color Negative => ColorManager.Current.GetColor(ColorManager.ColorEnum.Negative);

    /// <summary>
    /// Turns the world position into a screen position through the road's camera, or else the main
    /// one; with neither, the text appears mid-screen.
    /// </summary>
    void Remark(string text, Vector3 world, Color colour)
    {
        var cam = roadManager?.gameCamera ?? Camera.main;
        var at = cam is null ? new Vector2(Screen.width / 2f, Screen.height / 2f) : (Vector2)cam.WorldToScreenPoint(world);
        ShowFloatingRemark(text, at, colour, RemarkPool);
    }

    // ---- light switches -------------------------------------------------------------------------------------------

    public void ClickCounter(Traffic light, bool value)
    {
        // The value is taken before the routine's first step, which runs at once: with the last play's value
        // still there, the first switch of a play would end an empty interval at once.
        b_CurrLight = value;
        // Only the first switch of a play starts the routine; later ones just change b_CurrLight,
        // which the routine sees when it next runs.
        if (i_ClickedCounter == 0)
        {
            // Opposite to the new value, so the interval begins open: after a switch to true it
            // ends when a switch to false arrives.
            b_PrevLight = !value;
            if (usefulnessRoutine is not null) StopCoroutine(usefulnessRoutine);
            usefulnessRoutine = StartCoroutine(CheckPreviousChangeUsefulness());
        }
        // The first switch counts too; this is the divisor for the share of useless switches.
        i_ClickedCounter++;
    }

    /// <summary>
    /// Counts, between one switch and the next that brings the light value back, the cars that drove into a
    /// junction freely and the pedestrians waiting; an interval with none makes its switch useless.
    /// </summary>
    public IEnumerator CheckPreviousChangeUsefulness()
    {
        // Adds up once per frame, so one car seen for 30 frames adds 30. Only zero or not zero
        // matters.
        int count = 0;
        while (true)
        {
            if (b_CurrLight == b_PrevLight)
            {
                // Nothing useful happened in the interval just closed. The new interval then waits
                // for the opposite value, with the count back at 0.
                if (count == 0) i_UselessClicks++;
                b_PrevLight = !b_CurrLight;
                count = 0;
            }
            else count += UsefulNow();
            // The interval still open when the routine is stopped is left unjudged.
            yield return null;
        }
    }

    /// <summary>Cars moving freely inside a junction and pedestrians waiting to cross, now.</summary>
    public int UsefulNow()
    {
        // Pooled cars and pedestrians that are switched off do not count, nor do cars held up.
        int n = 0;
        foreach (var lane in roadLanes)
            if (lane.GetComponent<Road>() is { } road)
                foreach (var car in road.AllCars())
                    if (car.gameObject.activeSelf && !car.isObstructed && car.FrontInJunction) n++;
        foreach (var lane in pedestrianLanes)
            if (lane.GetComponent<PedestrianLane>() is { } ped)
                foreach (var p in ped.spawnPool)
                    if (p.gameObject.activeSelf && !p.isCrossing) n++;
        return n;
    }

    // ---- scores ---------------------------------------------------------------------------------------------------

    public override bool IsPassed() => levelParameters.playerLives > 0 && gameScore >= passingGameScore;

    /// <summary>
    /// Turns the play's counters into shares, weighs them into the decision score and takes the
    /// multitask score from Multitask. It also sets the two statistics and the light totals that
    /// the end state and the results read later.
    /// </summary>
    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        var p = levelParameters;
        // Full marks mean every goal crossing at the full reward: 10 crossings at 10 points make
        // 100, so 60 points give 0.6.
        float g = Math.Clamp(Ratio.Safe(gameScore, p.scoreIncrement * (p.carGoal + p.pedGoal)), 0f, 1f);
        totalJunctionTrafficLights = CurrentSetup is null ? 0 : Children(CurrentSetup, "JunctionCollider").Count(c => c.name == "JunctionCollider");
        totalPedestrianTrafficLights = pedestrianLanes.Count;
        int cc = p.carGoal - carsToCross, pc = p.pedGoal - pedestriansToCross;
        float u = Ratio.Safe(i_UselessClicks, i_ClickedCounter);
        // Shares are taken as fractions: whole-number division would turn most of them into 0.
        float cs = totalCarTrafficLightSwitchsCount > cc && cc > 0 ? (float)totalCarTrafficLightSwitchsCount / cc : 0;
        // Two switches per pedestrian are free. With 3 crossed and 9 switches it is (9 - 6) / 6 =
        // 0.5; at 6 or fewer it is 0.
        float ps = pc >= 1 && totalPedestrianLightSwitchesCount > 2 * pc ? (totalPedestrianLightSwitchesCount - 2f * pc) / (2f * pc) : 0;
        float cp = Ratio.Safe(cc, p.carGoal);
        float pp = p.pedGoal >= 1 ? (float)pc / p.pedGoal : 0;
        // Overshoot counts only beyond five extra cars: with a goal of 10, 15 crossed gives 0 and
        // 25 gives 10/15 = 0.67.
        float x1 = Math.Clamp(Ratio.Safe(cc - p.carGoal - 5, p.carGoal + 5), 0f, 1f);
        float x2 = Math.Clamp(Ratio.Safe(pc - p.pedGoal - 5, p.pedGoal + 5), 0f, 1f);
        // The share of lives lost: 3 at the start and 1 left gives 2/3.
        float ll = Ratio.Safe(LivesAtStart - p.playerLives, LivesAtStart);
        Debug.LogError(string.Join(" ", new[] { u, cs, ps, cp, pp, x1, x2, ll }.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        var w = decisionWeights;
        // No factor exceeds 1, so with weights from 0 up that sum to 1, d is at most 1 and the
        // score at most 100.
        float d = w[0] * (1 - u) + w[1] * (1 - cs) + w[2] * (1 - ps) + w[3] * Math.Clamp(cp + pp, 0f, 1f) + w[4] * (1 - x1 - x2) + w[5] * (1 - ll);
        float m = Multitask(out statistics2);
        statistics1 = (1 - u) * 100;
        behaviourMultitaskScore = (int)(Ratio.Finite(m) * 100);
        behaviourDecisionScore = (int)(Ratio.Finite(d) * 100);
        behaviourAttentionScore = behaviourMemoryScore = behaviourSpatialScore = 0;
        behaviourGameScore = g * 100;
        // Dividing by 2f keeps a half: 80 and 61 give 70.5.
        behaviourScore = Math.Clamp((behaviourMultitaskScore + behaviourDecisionScore) / 2f, 0f, 100f);
    }

    /// <summary>The multitask score from the kinds crossed and the average waits; the average wait comes out too.</summary>
    public float Multitask(out float averageWait)
    {
        bool cars = totalCarSpawned > 0, peds = totalPedSpawned > 0;
        // The waits are averaged over everyone spawned, including those who never crossed.
        float ac = Ratio.Safe(totalCarWaitTime, totalCarSpawned), ap = Ratio.Safe(totalPedWaitTime, totalPedSpawned);
        int k = (totalCarsCrossed > 0 ? 1 : 0) + (totalPedCrossed > 0 ? 1 : 0);
        averageWait = 0;
        // Waits below 1 count as 1. With both kinds crossed, waits of 2 and 3, and constants 0.5,
        // 0.25 and 0.9, the result is 0.5 + 0.25 * (0.81 + 0.729) = 0.885; the ceiling with these
        // constants is 0.95.
        if (cars && peds)
        {
            averageWait = (ap + ac) / 2;
            return k / 2f * m1 + m2 * (MathF.Pow(m3, MathF.Max(ap, 1)) + MathF.Pow(m3, MathF.Max(ac, 1)));
        }
        // One kind alone has m2 doubled and k not halved, so it can reach the same ceiling as two
        // kinds together.
        if (peds)
        {
            averageWait = ap;
            return k * m1 + m2 * 2 * MathF.Pow(m3, MathF.Max(ap, 1));
        }
        if (cars)
        {
            averageWait = ac;
            return k * m1 + m2 * 2 * MathF.Pow(m3, MathF.Max(ac, 1));
        }
        return 0;
    }

    // ---- results ----------------------------------------------------------------------------------------------------

    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_VehCrossing", totalCarsCrossed.ToString(CultureInfo.InvariantCulture));
        // Levels without a pedestrian goal leave this row out, just as they hide the counter
        // panel.
        if (levelParameters.pedGoal > 0) yield return ("GameStat_PedCrossing", totalPedCrossed.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Penalty", waitingPenalty.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_Lives", LivesDeducted.ToString(CultureInfo.InvariantCulture));
    }

    public override int[] ResultBehaviourScores() => new[] { behaviourDecisionScore, behaviourMultitaskScore };

    public override JsonObject CreateBehaviourInfo()
    {
        var o = base.CreateBehaviourInfo();
        o["Speed_Of_Processing"] = 0f;
        o["Vehicle_Crossings"] = totalCarsCrossed;
        o["Pedestrian_Crossings"] = totalPedCrossed;
        o["Waiting_Penalty"] = waitingPenalty;
        o["Lives_Deducted"] = LivesDeducted;
        // JSON has no number for NaN or infinity, so the computed share and average go through
        // Ratio.Finite.
        o["Pct_Of_Useful_Switches"] = Ratio.Finite(statistics1);
        o["Average_Wait_Time"] = Ratio.Finite(statistics2);
        o["Number_Of_Traffic_Light_Switches"] = totalCarTrafficLightSwitchsCount;
        o["Number_Of_Pedestrian_Light_Switches"] = totalPedestrianLightSwitchesCount;
        o["Total_Wait_Time_For_Cars"] = totalCarWaitTime;
        o["Total_Wait_Time_For_Pedestrians"] = totalPedWaitTime;
        // Both counts are set in CalculateBehaviourScore, so that must run first.
        o["Number_Of_Traffic_Light"] = totalJunctionTrafficLights + totalPedestrianTrafficLights;
        o["Total_Time_Taken"] = timePlayed;
        return o;
    }
}
