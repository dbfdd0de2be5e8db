using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.MentalStateHandler;

namespace Tressil;

/// <summary>
/// The frame every training activity shares: its state machine, level and weightage tables, attention threshold,
/// headband subscriptions, play-time limit, brain-score sampling and the session record of a finished play. The
/// subclass is the game.
/// </summary>
public class BrainTrainingActivity : MonoBehaviour
{
    public const float PlayTimeLimit = 600f;
    public const float SoftBand = 0.1f;
    public const float TrainingPassMark = 50f;
    public const float EndToResultsDelay = 3f;
    public const float DelayToEnd = 0.4f;
    public const int LevelWithoutModule = 3;
    public const string RoundPOI = "Round_Start_Graph:# {0}";

    /// <summary>The running activity; the newest wins.</summary>
    public static BrainTrainingActivity? instance;

    /// <summary>The activity was started from the training programme.</summary>
    public static bool IsTrainingSession;

    public BrainTrainingActivityFSM fsm = null!;
    public DPX_Manager? dpxm;
    public TextAsset? levelSettings;
    public string[][] levelSettingsArr = Array.Empty<string[]>();
    public TextAsset? weightageSettings;
    public string[][] weightageSettingsArr = Array.Empty<string[]>();
    public GameObject? gameScreen;
    public Canvas? gameScreenCanvas;
    public CountdownUI? countdownUI;
    public BrainTraining_InActivityMenu? inActivityMenu;
    public SessionOverUI? gameoverUI;
    public BrainTraining_ResultsUI? resultsUI;
    public bool showGameOverBanner = true;
    /// <summary>The game's motion runs on game time: the pause stops the clock (time scale 0) and the resume starts it again.</summary>
    public bool freezeTimeInPause;
    public string dateTimeStarted = "";
    public string? dateTimeCompleted;
    public float timePlayed;
    public int level = 1;
    public int gameScore;
    public int passingGameScore;
    public float passingGameScorePercentage;
    public bool isAccomplishedLevelUponEntering;
    public int maxRound = 10;
    public string eegFileFilename = "";
    public int currentRound;
    public int behaviourAttentionScore, behaviourMemoryScore, behaviourSpatialScore, behaviourMultitaskScore, behaviourDecisionScore;
    public float behaviourGameScore;
    public float behaviourScore;
    public float eegScore;
    public string behaviourStatistic1 = "", behaviourStatistic2 = "";
    public SessionRecord.CortalinkState isWithCortalink;
    public float totalAttention;
    public float goodAttentionCounter;
    public int validSignalCounter, invalidSignalCounter;
    public Coroutine? timePlayedCounterCoroutine;
    public bool samplingBrainScore;
    public float gameplayAttentionThreshold = DPX_Manager.CL1_MIN_FOCUSED_THRESHOLD;
    public bool IsTrainingPassed;
    public bool IsProperAttempt = true;
    public float timeoutCounter = PlayTimeLimit;
    public EEGGameRecorder? gameRecorder;
    public bool showedResultScores;
    public Coroutine? cldcCoroutine, clReconnectedCoroutine;

    /// <summary>The games' random source; the test kit seeds it.</summary>
    public static Func<System.Random> randomSource = () => new System.Random();
    public System.Random random = null!;

    /// <summary>The record of the last Results, once made.</summary>
    public BrainTrainingSessionRecord? lastSessionRecord;

    /// <summary>The results screen's restart asks for the headband instead (the headband was lost with the popup).</summary>
    public bool disableRestart
    {
        get => restartDisabled;
        set
        {
            restartDisabled = value;
            if (resultsUI is not null) resultsUI.DisableRestart = value;
        }
    }
    bool restartDisabled;

    // Whether the three headband handlers are on the service's events now.
    bool subscribed;

    public float GameplayAttentionThreshold { get => gameplayAttentionThreshold; set => gameplayAttentionThreshold = value; }
    public float TimeoutCounter => timeoutCounter;
    public int CurrentRound => currentRound;
    public State CurrentState => fsm.currentState;

    static bool ModuleLoaded => Module.instance is not null;

    // ---- lifecycle --------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        instance = this;
        // The activity reacts to a lost headband itself; the connection manager's own popup stays away meanwhile.
        CortalinkConnectionManager.IsActivityRunning = () => instance is not null;
        random = randomSource();
        WindowManager.instance?.SetToFullScreen(true);
        dpxm = DPX_Manager.instance;
        if (dpxm is not null)
        {
            dpxm.rawEegGrabbed.AddListener(SampleAttention);
            dpxm.connectionBrokenCallback.AddListener(CortalinkDisconnected);
            subscribed = true;
            if (CortalinkConnectionManager.instance is { cldcPopupShowing: true } manager)
            {
                CortalinkDisconnected();
                manager.cldcPopupShowing = false;
            }
            dpxm.connectionSuccessfulCallback.AddListener(CortalinkReconnected);
            gameRecorder = EEGGameRecorder.instance;
        }
        if (EEGGameRecorder.instance is { CreateRandomValues: true } dev) gameRecorder = dev;
        if (ModuleLoaded && ActivitySelection.SelectedProgress is { } progress)
            isAccomplishedLevelUponEntering = progress.IsPassed(ClampLevel(ActivitySelection.SelectedLevel));
        fsm = new BrainTrainingActivityFSM();
    }

    protected override void Start()
    {
        timeoutCounter = PlayTimeLimit;
        LoadLevelSettings();
        if (weightageSettings is not null) LoadWeightageSettings(1);
        OnStartState();
        CompilePlayAhead();
    }

    /// <summary>
    /// What the end of a play runs besides the scene's own components: the session record, the progress and module
    /// data it changes, their storage, upload and the session history.
    /// </summary>
    static readonly Type[] EndOfPlayTypes =
    {
        typeof(BrainTrainingSessionRecord), typeof(SessionRecord), typeof(BrainTrainingActivityProgress), typeof(BrainTrainingModuleData),
        typeof(SavedData), typeof(RecordJson), typeof(SessionHistoryFile), typeof(EEGGameRecorder), typeof(BrainTrainingModule),
        typeof(ServerDataSystem), typeof(LocalDataSystem), typeof(PendingUploadWatcher),
    };

    /// <summary>
    /// Compiles on a worker, while the player starts and the countdown runs, the code of the scene's components
    /// (the game's, the HUD's and the results screen's), the classes of the game's own namespace and the end of
    /// play's: each game's first frames of play and its results otherwise compiled it in the frame.
    /// </summary>
    void CompilePlayAhead()
    {
        var types = new HashSet<Type>(EndOfPlayTypes);
        var gameNamespaces = new HashSet<string>();
        foreach (var root in gameObject.scene?.GetRootGameObjects() ?? Array.Empty<GameObject>())
            foreach (var behaviour in root.GetComponentsInChildren<MonoBehaviour>(true))
            {
                var type = behaviour.GetType();
                if (!types.Add(type)) continue;
                if (type.Assembly == typeof(BrainTrainingActivity).Assembly && type.Namespace is { } ns && ns != typeof(BrainTrainingActivity).Namespace)
                    gameNamespaces.Add(ns);
            }
        // The program's types are listed on the worker: the first listing of them all takes 15-20 ms.
        CompileAhead.Types(() =>
        {
            if (gameNamespaces.Count > 0)
                foreach (var type in typeof(BrainTrainingActivity).Assembly.GetTypes())
                    if (type.Namespace is { } ns && gameNamespaces.Contains(ns)) types.Add(type);
            return types;
        });
        Task.Run(WarmUpRecordJson);
    }

    /// <summary>
    /// Writes the session record's JSON texts and a mental-state JSON once from throwaway values, on a worker:
    /// the first of each in a run sets up the serializer (its options, converters and the stored fields' lookup),
    /// 3-5 ms that compiled code does not save and that fell in the frame that ends the play. Plain data only.
    /// </summary>
    static void WarmUpRecordJson()
    {
        BrainTrainingSessionRecord.WarmUpJson();
        EEGGameRecorder.WarmUpJson();
    }

    protected override void Update()
    {
        if (SceneLoader.instance is { IsLoading: true }) return;
        // An open help guide stands over the game: the game waits, so that no press on the guide reaches it.
        if (HelpGuideHandler.IsAnyOpen) return;
        ActivityUpdate();
    }

    protected override void OnDestroy()
    {
        // A scene reloaded in place does not pass through the exit, so the old activity must not keep listening.
        Unsubscribe();
        // A play left before its record (quit, time-out, headband lost) leaves a raw EEG file nobody would send.
        gameRecorder?.DiscardRawEEGRecording();
        if (ReferenceEquals(instance, this)) instance = null;
        WindowManager.instance?.SetToFullScreen(false);
    }

    // ---- tables -----------------------------------------------------------------------------------------------

    /// <summary>Rows after <paramref name="skipRows"/> leading rows; cells stay text and untrimmed.</summary>
    public static string[][] ParseTable(TextAsset? asset, int skipRows = 1)
    {
        if (asset is null) return Array.Empty<string[]>();
        return asset.text.Split('\n').Skip(Math.Max(0, skipRows)).Select(r => r.Split(',')).ToArray();
    }

    public void LoadLevelSettings() => levelSettingsArr = ParseTable(levelSettings);

    public void LoadWeightageSettings(int index) => weightageSettingsArr = ParseTable(weightageSettings, index);

    /// <summary>A level kept within 1 to 10; anything else is logged and clamped.</summary>
    public static int ClampLevel(int value)
    {
        int kept = Math.Clamp(value, 1, BrainTrainingActivityProgress.LEVELS_COUNT);
        if (kept != value) Debug.LogWarning("Level " + value.ToString(CultureInfo.InvariantCulture) + " is outside 1 to 10; playing level " + kept.ToString(CultureInfo.InvariantCulture) + ".");
        return kept;
    }

    /// <summary>
    /// The whole number in cell <paramref name="cell"/> of the level's row (row level - 1), or
    /// <paramref name="fallback"/> with a warning when the row or cell is missing or not a number.
    /// </summary>
    public int LevelCellInt(int forLevel, int cell, int fallback)
    {
        int row = forLevel - 1;
        if (row < 0 || row >= levelSettingsArr.Length || cell < 0 || cell >= levelSettingsArr[row].Length
            || !int.TryParse(levelSettingsArr[row][cell].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            Debug.LogWarning("The level table has no number in cell " + cell.ToString(CultureInfo.InvariantCulture) + " for level "
                + forLevel.ToString(CultureInfo.InvariantCulture) + "; using " + fallback.ToString(CultureInfo.InvariantCulture) + ".");
            return fallback;
        }
        return value;
    }

    // ---- state machine ----------------------------------------------------------------------------------------

    public bool ChangeState(State next)
    {
        if (!fsm.CanReachNext(next)) return false;
        fsm.MoveNext(next);
        // The game does not go on under a guide, nor end under one that the results would later uncover.
        if (next is State.Play or State.End) HelpGuideHandler.CloseIfOpen();
        switch (next)
        {
            case State.Start: OnStartState(); break;
            case State.Countdown: OnCountdownState(); break;
            case State.Play:
                if (fsm.previousState == State.Pause) OnResumeState();
                else OnPlayState();
                break;
            case State.Pause: OnPauseState(); break;
            case State.End: OnEndState(); break;
            case State.Results: OnResultsState(); break;
        }
        return true;
    }

    /// <summary>For scene bindings that pass a number.</summary>
    public void ChangeState(int next) => ChangeState((State)next);

    public bool IsPlayState() => fsm.currentState == State.Play;
    public bool IsInGame() => IsPlayState();
    public bool IsStartState() => fsm.currentState == State.Start;

    // ---- virtual steps ----------------------------------------------------------------------------------------

    public virtual void ActivityUpdate()
    {
        switch (fsm.currentState)
        {
            case State.Play:
                gameRecorder?.WriteGraphEvent.Invoke();
                break;
            case State.Start:
                if (Input.GetMouseButtonDown(0)) ChangeState(State.Countdown);
                break;
        }
    }

    public virtual void OnStartState()
    {
        Debug.Log("On Start State");
        SystemHelper.CollectGarbage();
        if (inActivityMenu?.attentionText is { } att) att.text = "-";
        gameScreen?.SetActive(true);
        gameoverUI?.gameObject.SetActive(false);
        resultsUI?.gameObject.SetActive(false);
        inActivityMenu?.HideRound();
        level = ModuleLoaded ? ClampLevel(ActivitySelection.SelectedLevel) : LevelWithoutModule;
        SetupLevel(level);
        gameScore = 0;
        eegScore = 0;
        SetGameScore(0);
        inActivityMenu?.DisplayLevel(level);
        countdownUI?.ResetCountdown(3);
    }

    public virtual void OnCountdownState()
    {
        Debug.Log("On Countdown State");
        if (countdownUI is null)
        {
            CountdownEnded();
            return;
        }
        countdownUI.StartCountdown(CountdownEnded);
    }

    void CountdownEnded()
    {
        ChangeState(State.Play);
        StartBrainScoreSampling();
        StartTimePlayedCounter();
    }

    public virtual void OnPlayState()
    {
        Debug.Log("On Play State");
        dpxm?.SetReceiveEEG(true);
        if (gameRecorder is not null)
        {
            Debug.Log("Recording mental data start");
            gameRecorder.Initialize();
            gameRecorder.WriteGraphEvent.Invoke();
        }
        else Debug.Log("Missing instance of gameRecorder");
    }

    public virtual void OnResumeState()
    {
        Debug.Log("On Resume State");
        if (freezeTimeInPause) Time.timeScale = 1;
        dpxm?.SetReceiveEEG(true);
        gameRecorder?.ResumeCollectingData();
    }

    public virtual void OnPauseState()
    {
        Debug.Log("On Pause State");
        if (freezeTimeInPause) Time.timeScale = 0;
        dpxm?.SetReceiveEEG(false);
        gameRecorder?.PauseCollectingData();
    }

    public virtual void OnEndState()
    {
        Debug.Log("On End State");
        StopTimePlayedCounter();
        StopBrainScoreSampling();
        CalculateBrainScore();
        CalculateBehaviourScore();
        // A clamp keeps NaN as it is: a game's broken share must reach the record as 0, not as NaN.
        behaviourScore = Math.Clamp(FiniteScore(behaviourScore, nameof(behaviourScore)), 0f, 100f);
        behaviourGameScore = FiniteScore(behaviourGameScore, nameof(behaviourGameScore));
        behaviourAttentionScore = Math.Clamp(behaviourAttentionScore, 0, 100);
        behaviourMemoryScore = Math.Clamp(behaviourMemoryScore, 0, 100);
        behaviourSpatialScore = Math.Clamp(behaviourSpatialScore, 0, 100);
        behaviourMultitaskScore = Math.Clamp(behaviourMultitaskScore, 0, 100);
        behaviourDecisionScore = Math.Clamp(behaviourDecisionScore, 0, 100);
        IsTrainingPassed = eegScore >= TrainingPassMark;
        bool passed = IsPassed();
        if (showGameOverBanner && gameoverUI is not null)
        {
            if (IsTrainingSession)
            {
                if (IsTrainingPassed) gameoverUI.SetPassOrFail(IsTrainingPassed, Text("Congratulations") + "!", Text("TrainingRoundCleared"));
                else gameoverUI.SetPassOrFail(IsTrainingPassed, Text("TryHarder"), Text("TrainingRoundNotCleared"));
            }
            else if (passed) gameoverUI.SetPassOrFail(true, Text("Congratulations") + "!", Text("ReachedPassingScore"));
            else gameoverUI.SetPassOrFail(false, Text("Banner_GameOver"),
                Text("Banner_ScoreToPass").Replace("@", passingGameScore.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
            gameoverUI.gameObject.SetActive(true);
        }
        AudioManager.instance?.PlayAudioClip(passed ? "GameOverPassed" : "GameOverFailed");
        dpxm?.SetReceiveEEG(false);
        gameRecorder?.EndCollectingData();
        StartCoroutine(EndWait_IEnum());
    }

    static float FiniteScore(float value, string name)
    {
        if (float.IsFinite(value)) return value;
        Debug.LogWarning("The game's " + name + " is not a number; recording 0.");
        return 0f;
    }

    IEnumerator EndWait_IEnum()
    {
        yield return new WaitForSeconds(EndToResultsDelay);
        ChangeState(State.Results);
    }

    public virtual void OnResultsState()
    {
        CreateSessionResult();
        Debug.Log("On Results State");
        DisplayResultsScreen();
        ShowGameStats();
        StartCoroutine(CollectGarbageAfterResults_IEnum());
    }

    // The collection (0.4-15 ms) is left to a frame after the results screen's first drawing, rather than added to
    // the frame that ends the play.
    IEnumerator CollectGarbageAfterResults_IEnum()
    {
        yield return null;
        yield return null;
        SystemHelper.CollectGarbage();
    }

    /// <summary>The game's own rows (text key and shown value), on the results screen and in the score factors alike.</summary>
    public virtual IEnumerable<(string key, string value)> GameStatRows() => Enumerable.Empty<(string key, string value)>();

    /// <summary>
    /// The behaviour scores the results screen shows beside the activity's first tags, in tag order. A game that
    /// gives none fills the screen's rows itself.
    /// </summary>
    public virtual int[] ResultBehaviourScores() => Array.Empty<int>();

    void ShowGameStats()
    {
        var scores = ResultBehaviourScores();
        if (resultsUI is null || scores.Length == 0) return;
        resultsUI.ClearGameStatObjects();
        foreach (var (key, value) in GameStatRows()) resultsUI.AddGameScoreStatistic(Text(key), value);
        var tags = Module.instance?.SelectedActivityDetails?.GetTags().Take(scores.Length).ToArray() ?? Array.Empty<string>();
        resultsUI.SetBehaviourStats(tags, scores.Take(tags.Length).Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray());
    }

    public virtual void SetupLevel(int level)
    {
        this.level = level;
        dateTimeStarted = SystemHelper.DateTimeToString(DateTime.UtcNow);
        dateTimeCompleted = null;
        if (dpxm is not null && IsAnyConnected())
        {
            if (!dpxm.GetConnectedCLVersion().Contains('2', StringComparison.Ordinal)) gameplayAttentionThreshold = DPX_Manager.CL1_MIN_FOCUSED_THRESHOLD;
            else gameplayAttentionThreshold = SecondGenerationThreshold(dpxm);
        }
    }

    public virtual bool IsPassed() => gameScore >= passingGameScore;

    public virtual void CalculateBehaviourScore() { }

    public virtual JsonObject CreateBehaviourInfo() => new()
    {
        ["Game_Id"] = ActivitySelection.SelectedActivityID,
        ["Game_Level"] = level,
    };

    public virtual JsonObject CreateGameScoreFactors()
    {
        var o = new JsonObject();
        foreach (var (key, value) in GameStatRows()) o[key] = value;
        return o;
    }

    public virtual JsonObject CreateBehaviourScoreFactors() => new()
    {
        ["statistic1"] = behaviourStatistic1,
        ["statistic2"] = behaviourStatistic2,
    };

    // ---- thresholds -------------------------------------------------------------------------------------------

    public float CalculateIncreasedAttentionThreshold()
    {
        if (dpxm is null || !IsAnyConnected()) return DPX_Manager.CL1_MIN_FOCUSED_THRESHOLD;
        string version = dpxm.GetConnectedCLVersion();
        int steps = level - 1;
        if (version.Contains('1', StringComparison.Ordinal))
            return DPX_Manager.CL1_MIN_FOCUSED_THRESHOLD * MathF.Pow(1f + DPX_Manager.CL1_THRESHOLD_PERCENTAGE_INCREASE, steps);
        if (version.Contains('2', StringComparison.Ordinal))
            return SecondGenerationThreshold(dpxm) * MathF.Pow(1f + DPX_Manager.CL2_THRESHOLD_PERCENTAGE_INCREASE, steps);
        return DPX_Manager.CL1_MIN_FOCUSED_THRESHOLD;
    }

    /// <summary>The second generation's base focus threshold for the electrodes in use.</summary>
    static float SecondGenerationThreshold(DPX_Manager d) =>
        d.channelMode == DPX_Manager.ChannelMode.FRONTAL_ELECTRODES_ONLY
            ? DPX_Manager.CL2_FRONTALONLY_MIN_FOCUSED_THRESHOLD
            : DPX_Manager.CL2_MIN_FOCUSED_THRESHOLD;

    static bool IsAnyConnected() => CortalinkConnectionManager.instance?.IsAnyCLConnected() == true;

    // ---- game operations --------------------------------------------------------------------------------------

    public void SetGameScore(int value)
    {
        gameScore = Math.Max(0, value);
        inActivityMenu?.DisplayScore(gameScore);
    }

    public void AddGameScore(int value) => SetGameScore(gameScore + value);

    public void ResetValues()
    {
        gameScore = 0;
        eegScore = 0;
    }

    public void UpdateGameRound(int round)
    {
        currentRound = round;
        gameRecorder?.WritePOI(string.Format(CultureInfo.InvariantCulture, RoundPOI, round), 0, false);
        inActivityMenu?.DisplayRound(currentRound, maxRound);
    }

    public void SetGameMaxRound(int maxRound) => this.maxRound = maxRound;

    public GameObject? ShowFloatingRemark(string text, Vector2 position, Color colour, ObjectPoolHandler.PoolType poolType)
    {
        var pool = ObjectPoolHandler.Of(this);
        var go = pool?.Spawn(poolType, gameScreenCanvas?.transform);
        if (go is null) return null;
        go.transform.position = new Vector3(position.x, position.y, 0);
        var remark = go.GetComponent<FloatingRemarkUI>();
        if (remark?.remarkText is { } label)
        {
            label.text = text;
            label.fontSize = 30;
            label.color = colour;
            label.transform.localScale = Vector3.one;
        }
        remark?.ShowIcon(text.Contains('~', StringComparison.Ordinal));
        RemarkOutline.Paint(go, RemarkOutline.PointsFontSize, RemarkOutline.PointsRim);
        if (remark is null) go.SetActive(true);
        else remark.Appear(() => pool!.Store(go));
        return go;
    }

    public void DelayChangeToEnd() => StartCoroutine(DelayChangeToEnd_IEnum());

    IEnumerator DelayChangeToEnd_IEnum()
    {
        yield return new WaitForSeconds(DelayToEnd);
        ChangeState(State.End);
    }

    // ---- brain score ------------------------------------------------------------------------------------------

    public void StartBrainScoreSampling()
    {
        if (IsAnyConnected())
        {
            string folder = EEGGameRecorder.GetRawEEGFolder();
            string file = EEGGameRecorder.GetRawEEGFileName(dateTimeStarted);
            eegFileFilename = folder + file;
            gameRecorder?.StartRawEEGRecording(folder, file);
        }
        else eegFileFilename = "";
        samplingBrainScore = true;
        validSignalCounter = 0;
        invalidSignalCounter = 0;
        totalAttention = 0;
        goodAttentionCounter = 0;
    }

    public void StopBrainScoreSampling()
    {
        gameRecorder?.StopRawEEGRecording();
        samplingBrainScore = false;
    }

    public void SampleAttention()
    {
        if (dpxm is null) return;
        AddAttentionSample(dpxm.IsValid(true), dpxm.GetSmoothenedAttention());
    }

    /// <summary>One frame's sample: counted only while sampling in Play.</summary>
    public void AddAttentionSample(bool valid, float smoothedAttention)
    {
        if (!samplingBrainScore || !IsPlayState()) return;
        if (valid)
        {
            validSignalCounter++;
            float t = gameplayAttentionThreshold;
            float g = Math.Clamp((smoothedAttention - (t - SoftBand)) / SoftBand, 0f, 1f);
            goodAttentionCounter += g;
            totalAttention += smoothedAttention;
        }
        else invalidSignalCounter++;
    }

    public void CalculateBrainScore()
    {
        int n = validSignalCounter + invalidSignalCounter;
        if (n == 0)
        {
            eegScore = 0;
            return;
        }
        eegScore = Math.Clamp(goodAttentionCounter / n * 100f, 0f, 100f);
    }

    // ---- play time --------------------------------------------------------------------------------------------

    public void StartTimePlayedCounter()
    {
        timePlayed = 0;
        StopTimePlayedCounter();
        timeoutCounter = PlayTimeLimit;
        timePlayedCounterCoroutine = StartCoroutine(TimePlayedCounter_IEnum());
    }

    public void StopTimePlayedCounter()
    {
        if (timePlayedCounterCoroutine is not null) StopCoroutine(timePlayedCounterCoroutine);
        timePlayedCounterCoroutine = null;
    }

    IEnumerator TimePlayedCounter_IEnum()
    {
        while (true)
        {
            if (IsPlayState())
            {
                timePlayed += Time.deltaTime;
                timeoutCounter -= Time.deltaTime;
            }
            if (timeoutCounter <= 0)
            {
                timePlayedCounterCoroutine = null;
                PopupManager.instance?.Show_OkPopup(null, Text("PopUp_TimeOut"));
                DiscardRawRecording();
                yield return new WaitForEndOfFrame();
                ReturnToActivityScreen();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The play leaves without a session record, so its raw EEG file would never be sent: close it and remove it.</summary>
    void DiscardRawRecording()
    {
        samplingBrainScore = false;
        gameRecorder?.DiscardRawEEGRecording();
        eegFileFilename = "";
    }

    // ---- session record ---------------------------------------------------------------------------------------

    public virtual void CreateSessionResult()
    {
        dateTimeCompleted = SystemHelper.DateTimeToString(DateTime.UtcNow);
        isWithCortalink = SessionRecord.CortalinkState.NO_CORTALINK;
        string version = "NO_CORTALINK";
        string? mcuid = null;
        if (IsAnyConnected())
        {
            if (totalAttention > 0.1f) isWithCortalink = SessionRecord.CortalinkState.WITH_CORTALINK;
            else
            {
                string body = ("@" + Text("CortalinkWearProperly")).Replace("@", IsTrainingSession ? Text("TrainingAttemptNotCounted") + "\n" : "", StringComparison.Ordinal);
                PopupManager.instance?.Show_OkPopup(Text("UnableToDetectBrainScore"), body);
            }
            version = dpxm?.GetConnectedCLVersion().Contains('2', StringComparison.Ordinal) == true ? "CORTALINK2" : "CORTALINK1";
            mcuid = dpxm?.GetConnectedCLMCUID();
        }

        var progress = ActivitySelection.SelectedProgress;
        float cognitiveScore = -1;
        string mentalState = "";
        // A headband lost before the end leaves no brain score: what it measured earlier is not claimed as one.
        if (isWithCortalink != SessionRecord.CortalinkState.WITH_CORTALINK) eegScore = 0;
        if (isWithCortalink == SessionRecord.CortalinkState.WITH_CORTALINK)
        {
            cognitiveScore = (behaviourGameScore + eegScore + behaviourScore) / 3f;
            if (progress is not null && cognitiveScore > progress.GetHighestCognitiveScore(level)) progress.SetHighestCognitiveScore(level, (int)cognitiveScore);
            mentalState = gameRecorder?.ConvertDataToJSON() ?? "";
        }

        var info = CreateBehaviourInfo();
        var gameFactors = CreateGameScoreFactors();
        var behaviourFactors = CreateBehaviourScoreFactors();
        var record = new BrainTrainingSessionRecord(ActivitySelection.SelectedActivityID, dateTimeStarted, dateTimeCompleted, level, gameScore,
            0, 0, isWithCortalink, mentalState, "", eegFileFilename, eegScore, behaviourGameScore, cognitiveScore,
            behaviourAttentionScore, behaviourMemoryScore, behaviourSpatialScore, behaviourDecisionScore, behaviourMultitaskScore,
            (int)(gameplayAttentionThreshold * 100f), timePlayed, info, gameFactors, behaviourFactors,
            version, SystemInfo.deviceModel, SystemInfo.deviceName, SystemInfo.deviceType.ToString(), "ANDROID", mcuid);
        lastSessionRecord = record;
        if (eegFileFilename.Length > 0) gameRecorder?.KeepRawEEGFile();

        if (progress is not null)
        {
            // A programme game passed counts as its level passed, as the programme's record says so.
            bool programmePass = IsTrainingSession && IsTrainingPassed && isWithCortalink == SessionRecord.CortalinkState.WITH_CORTALINK;
            if ((IsPassed() || programmePass) && !progress.IsPassed(level))
            {
                progress.PassLevel(level);
                if (level == progress.GetMaxUnlockedLevel()) progress.UnlockNextLevel();
            }
            if (gameScore > progress.GetHighestScore(level)) progress.SetHighestScore(level, gameScore);
            progress.IncrementSessionsPlayed();
            progress.IncrementTotalTimePlayed(timePlayed);
        }
        if (IsTrainingSession && isWithCortalink == SessionRecord.CortalinkState.WITH_CORTALINK)
            BrainTrainingModule.instance?.UpdateTrainingCurrentPlayedGameRecord((int)eegScore, IsTrainingPassed, IsProperAttempt);
        StartCoroutine(UploadResult_IEnum(record, progress));
    }

    /// <summary>
    /// Uploads the progress, stores the module data and hands the record to the training module at once: the
    /// module outlives the activity scene, so leaving the results screen early cannot lose the record.
    /// </summary>
    IEnumerator UploadResult_IEnum(BrainTrainingSessionRecord record, BrainTrainingActivityProgress? progress)
    {
        if (progress is not null)
        {
            progress.SetUploadStatus(SavedData.UploadStatus.Pending);
            progress.SaveToServer();
        }
        Module.instance?.UpdateModuleDataLocalSave();
        showedResultScores = false;
        record.e_OnSaveToServerSuccessful += DisplayResultScores;
        record.e_OnSaveToServerFailed += DisplayResultScores;
        record.e_OnSaveToServerFailed += TellResultsWaitForServer;
        if (BrainTrainingModule.instance is { } training) training.SaveSessionRecord(record);
        // Without the module nothing uploads the record, and the scores would wait for it for ever.
        else DisplayResultScores();
        yield break;
    }

    // The upload failed: the session is kept on the device and goes up once the server answers again.
    void TellResultsWaitForServer()
    {
        if (!this || !gameObject.activeInHierarchy) return;
        resultsUI?.ShowKeptForServer();
    }

    /// <summary>Reveals the results screen's scores once, 0.7 s of game time after the record's upload ended.</summary>
    public void DisplayResultScores()
    {
        // The upload may end after the activity has been left.
        if (showedResultScores || !this || !gameObject.activeInHierarchy) return;
        showedResultScores = true;
        StartCoroutine(DisplayResultScores_IEnum());
    }

    IEnumerator DisplayResultScores_IEnum()
    {
        yield return new WaitForSeconds(0.7f);
        resultsUI?.DisplayScores();
    }

    /// <summary>Fills and shows the results screen; a scene without one returns to the module.</summary>
    public virtual void DisplayResultsScreen()
    {
        bool unlockRemark = false;
        if (!isAccomplishedLevelUponEntering && IsPassed() && level < BrainTrainingActivityProgress.LEVELS_COUNT)
        {
            unlockRemark = true;
            isAccomplishedLevelUponEntering = true;
        }
        if (resultsUI is null)
        {
            ReturnToActivityScreen();
            return;
        }
        resultsUI.DisableRestart = disableRestart;
        resultsUI.DisplayResults(ActivitySelection.SelectedActivityNameKey, timePlayed, level, gameScore, behaviourGameScore, behaviourScore, eegScore,
            unlockRemark, isWithCortalink, gameplayAttentionThreshold, IsPassed());
        resultsUI.transform.SetAsLastSibling();
        resultsUI.SetBehaviourStatFactors(behaviourStatistic1, behaviourStatistic2);
        resultsUI.gameObject.SetActive(true);
    }

    // ---- leaving ----------------------------------------------------------------------------------------------

    public void ReturnToActivityScreen()
    {
        IsTrainingSession = false;
        Unsubscribe();
        StopTimePlayedCounter();
        UnloadOwnScene();
        string id = ActivitySelection.SelectedActivityID;
        if (ActivitySelection.selectActivity is { } select) select(id, isAccomplishedLevelUponEntering ? level : null);
        ActivitySelection.blockModuleInputs?.Invoke(false);
    }

    void UnloadOwnScene()
    {
        var loader = SceneLoader.instance;
        string name = gameObject.scene?.name ?? "";
        if (loader is null) return;
        if (!Enum.TryParse(name, out SceneLoader.SCENE scene))
        {
            Debug.LogWarning("The activity's scene " + name + " is not a loadable scene.");
            return;
        }
        // Started on its own (no main scene underneath): the main scene takes its place.
        var load = SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Tressil)) is null && !ModuleLoaded ? SceneLoader.SCENE.Tressil : SceneLoader.SCENE.None;
        loader.LoadScene(load, scene, true);
    }

    void Unsubscribe()
    {
        if (!subscribed || dpxm is null) return;
        dpxm.rawEegGrabbed.RemoveListener(SampleAttention);
        dpxm.connectionBrokenCallback.RemoveListener(CortalinkDisconnected);
        dpxm.connectionSuccessfulCallback.RemoveListener(CortalinkReconnected);
        subscribed = false;
    }

    /// <summary>Whether this activity listens to the headband service's events.</summary>
    public bool IsSubscribedToHeadband => subscribed;

    public void ExitOnDisconnect()
    {
        if (fsm.currentState is not (State.End or State.Results))
        {
            ActivitySelection.blockModuleInputs?.Invoke(false);
            UnloadOwnScene();
        }
        if (CortalinkConnectionManager.instance is { } manager) manager.enableShowingNoBluetoothPopup = true;
        Time.timeScale = 1;
    }

    // ---- headband lost and back -------------------------------------------------------------------------------

    public void SimulateCLDC() => CortalinkDisconnected();

    public virtual void CortalinkDisconnected()
    {
        if (cldcCoroutine is not null) StopCoroutine(cldcCoroutine);
        cldcCoroutine = StartCoroutine(CortalinkDisconnected_IEnum());
    }

    IEnumerator CortalinkDisconnected_IEnum()
    {
        while (SceneLoader.instance is { IsLoading: true }) yield return null;
        if (IsTrainingSession || ActivitySelection.RequiresCortalink) ShowCortalinkDisconnectedPopup();
        else inActivityMenu?.ShowCLDCPrompt();
        inActivityMenu?.adjustCortalinkPopup?.SetActive(false);
        cldcCoroutine = null;
    }

    public virtual void ShowCortalinkDisconnectedPopup()
    {
        if (CortalinkConnectionManager.instance is { } manager) manager.enableShowingNoBluetoothPopup = false;
        string header = Text("CLDisconnected"), body = Text("CLCheckConnection");
        Time.timeScale = 0;
        IsTrainingSession = false;
        Unsubscribe();
        PopupManager.instance?.Show_OkPopup(header, body, ExitOnDisconnect);
        StopTimePlayedCounter();
        disableRestart = true;
        Debug.LogError("The headband connection was lost during the activity.");
    }

    public void CortalinkReconnected()
    {
        if (clReconnectedCoroutine is not null) StopCoroutine(clReconnectedCoroutine);
        clReconnectedCoroutine = StartCoroutine(CortalinkReconnected_IEnum());
    }

    IEnumerator CortalinkReconnected_IEnum()
    {
        while (SceneLoader.instance is { IsLoading: true }) yield return null;
        inActivityMenu?.ShowCLReconnectedPrompt();
        clReconnectedCoroutine = null;
    }

    protected static string Text(string key) => ShellUI.Localize(key);
}
