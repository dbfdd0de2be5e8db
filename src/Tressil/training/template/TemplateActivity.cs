using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Tressil.MentalStateHandler;
using Tressil.TemplateActivityFSMModule;

namespace Tressil;

/// <summary>
/// The lean activity base of the template module: Start, Countdown, Play, End and Results in one loop, a score and
/// a pass mark, the play time, and the session record of a finished play. No headband, brain score or behaviour
/// scores.
/// </summary>
public class TemplateActivity : MonoBehaviour
{
    public const float EndToResultsDelay = 3f;
    public const float CountdownSeconds = 3f;
    public const string SampleAttachmentText = "SAMPLE EEG CSV FILE CONTENT";
    public const string SampleMentalState = "0.0,0.0,0.0";

    /// <summary>The running template activity; the newest wins.</summary>
    public static TemplateActivity? instance;

    public TextAsset? levelSettings;
    public string[][] levelSettingsArr = Array.Empty<string[]>();
    public GameObject? gameScreen;
    public CountdownUI? countdownUI;
    public Text? scoreUI;
    public SessionOverUI? gameoverUI;
    public GameObject? resultsUI;
    public Text? levelUI, activityScoreUI;
    public GameObject? unlockedNextLevelUI;
    public string dateTimeStarted = "";
    public float timePlayed;
    public int level;
    public int activityScore;
    /// <summary>Handed to the record as average attention and relaxation; nothing sets them.</summary>
    public float attentionScore, relaxationScore;
    public int passingActivityScore;
    public bool isAccomplishedLevelUponEntering;
    public TemplateActivityFSM fsm = null!;
    public Coroutine? timePlayedCounterCoroutine;

    /// <summary>The record of the last Results, once made.</summary>
    public TemplateSessionRecord? lastSessionRecord;

    // A level whose row could not be read has no time or pass mark: it must not be played (and passed with 0).
    bool levelReady;

    public State CurrentState => fsm.currentState;

    /// <summary>The module this activity was opened from; none when its scene runs on its own.</summary>
    protected static TemplateModule? Module => Tressil.Module.instance as TemplateModule;

    /// <summary>The level the next play starts at, as the module's level selector left it.</summary>
    protected static int SelectedLevel => LevelSelectorUI.SelectedLevel;

    // ---- lifecycle --------------------------------------------------------------------------------------------

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        LoadLevelSettings();
        fsm = new TemplateActivityFSM();
        isAccomplishedLevelUponEntering = Module?.SelectedActivityProgress?.IsPassed(SelectedLevel) == true;
        OnStartState();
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
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Parses the level table: one header row dropped, rows at line feeds, cells at commas, untrimmed.</summary>
    public void LoadLevelSettings() => levelSettingsArr = BrainTrainingActivity.ParseTable(levelSettings);

    // ---- state machine ----------------------------------------------------------------------------------------

    public void ChangeState(State next)
    {
        if (!fsm.CanReachNext(next)) return;
        fsm.MoveNext(next);
        switch (next)
        {
            case State.Start: OnStartState(); break;
            case State.Countdown: OnCountdownState(); break;
            case State.Play: OnPlayState(); break;
            case State.End: OnEndState(); break;
            case State.Results: OnResultsState(); break;
        }
    }

    /// <summary>For scene bindings that pass a number.</summary>
    public void ChangeState(int next) => ChangeState((State)next);

    public bool IsPlayState() => fsm is not null && fsm.currentState == State.Play;

    // ---- virtual steps ----------------------------------------------------------------------------------------

    public virtual void ActivityUpdate()
    {
        if (fsm.currentState == State.Start && levelReady && Input.GetMouseButtonDown(0)) ChangeState(State.Countdown);
    }

    public virtual void OnStartState()
    {
        Debug.Log("On Start State");
        gameScreen?.SetActive(true);
        gameoverUI?.gameObject.SetActive(false);
        resultsUI?.SetActive(false);
        levelReady = false;
        try
        {
            SetupLevel(SelectedLevel);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            Debug.LogError("Level " + SelectedLevel.ToString(CultureInfo.InvariantCulture) + " could not be set up from the level table: " + e.Message);
            return;
        }
        levelReady = true;
        SetActivityScore(0);
        countdownUI?.ResetCountdown(CountdownSeconds);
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
        StartTimePlayedCounter();
    }

    public virtual void OnPlayState() => Debug.Log("On Play State");

    public virtual void OnEndState()
    {
        Debug.Log("On End State");
        StopTimePlayedCounter();
        if (gameoverUI is not null)
        {
            gameoverUI.SetPassOrFail(IsPassed(), ShellUI.Localize("Banner_GameOver"),
                ShellUI.Localize("Banner_ScoreToPass").Replace("@", passingActivityScore.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
            gameoverUI.gameObject.SetActive(true);
        }
        StartCoroutine(EndWait_IEnum());
    }

    IEnumerator EndWait_IEnum()
    {
        yield return new WaitForSeconds(EndToResultsDelay);
        ChangeState(State.Results);
    }

    public virtual void OnResultsState()
    {
        Debug.Log("On Results State");
        CreateSessionResult();
        DisplayResultsScreen();
    }

    public virtual void SetupLevel(int level)
    {
        this.level = level;
        dateTimeStarted = SystemHelper.DateTimeToString(DateTime.UtcNow);
    }

    public virtual bool IsPassed() => activityScore >= passingActivityScore;

    // ---- score ------------------------------------------------------------------------------------------------

    public void SetActivityScore(int value)
    {
        activityScore = value;
        ShowScore();
    }

    public void AddActivityScore(int value)
    {
        activityScore += value;
        ShowScore();
    }

    void ShowScore()
    {
        if (scoreUI is not null) scoreUI.text = activityScore.ToString(CultureInfo.InvariantCulture);
    }

    // ---- play time --------------------------------------------------------------------------------------------

    public void StartTimePlayedCounter()
    {
        timePlayed = 0;
        StopTimePlayedCounter();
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
            if (IsPlayState()) timePlayed += Time.deltaTime;
            yield return null;
        }
    }

    // ---- session record ---------------------------------------------------------------------------------------

    public virtual void CreateSessionResult()
    {
        var module = Module;
        var progress = module?.SelectedActivityProgress;
        string attachment = WriteSampleAttachment();
        var record = new TemplateSessionRecord(module?.SelectedActivityDetails?.activityID ?? "", dateTimeStarted,
            SystemHelper.DateTimeToString(DateTime.UtcNow), level, activityScore, SessionRecord.CortalinkState.NO_CORTALINK,
            SampleMentalState, attentionScore, relaxationScore, "", attachment);
        lastSessionRecord = record;

        if (progress is not null)
        {
            progress.IncreaseTimeSpent((float)Math.Round(timePlayed * 1000.0, MidpointRounding.AwayFromZero));
            if (IsPassed() && !progress.IsPassed(level))
            {
                progress.PassLevel(level);
                // Every first pass unlocks one more level, whichever level was passed.
                progress.UnlockNextLevel();
            }
            if (activityScore > progress.GetHighestScore(level)) progress.SetHighestScore(level, activityScore);
            progress.SetUploadStatus(SavedData.UploadStatus.Pending);
            progress.SaveToServer();
        }
        if (module is null)
        {
            Debug.LogWarning("The template activity runs without its module: the session is not stored.");
            return;
        }
        module.moduleData?.SaveToLocalSoon();
        module.SaveSessionRecord(record);
    }

    /// <summary>
    /// Writes the stand-in attachment into the user's EEG folder, named after now; the path, or "" when it could not
    /// be written (the session is then stored without an attachment).
    /// </summary>
    public static string WriteSampleAttachment()
    {
        string folder = EEGGameRecorder.GetRawEEGFolder();
        string name = EEGGameRecorder.GetRawEEGFileName(SystemHelper.DateTimeToString(DateTime.UtcNow));
        try
        {
            OwnerOnlyFiles.CreateFolder(folder);
            OwnerOnlyFiles.WriteAllText(folder + name, SampleAttachmentText);
            return folder + name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The sample attachment could not be written: " + e.GetType().Name);
            return "";
        }
    }

    public virtual void DisplayResultsScreen()
    {
        if (levelUI is not null) levelUI.text = level.ToString(CultureInfo.InvariantCulture);
        if (activityScoreUI is not null) activityScoreUI.text = activityScore.ToString(CultureInfo.InvariantCulture);
        unlockedNextLevelUI?.SetActive(!isAccomplishedLevelUponEntering && IsPassed() && level < TemplateActivityProgress.LEVELS_COUNT);
        resultsUI?.SetActive(true);
    }

    // ---- leaving ----------------------------------------------------------------------------------------------

    /// <summary>Back to the module: the activity selected again, this scene unloaded, the module taking input again.</summary>
    public void ReturnToActivityScreen()
    {
        var module = Module;
        if (module?.SelectedActivityDetails is { } details)
            module.SelectActivity(details.activityID, isAccomplishedLevelUponEntering ? (object)level : null);
        UnloadOwnScene();
        module?.BlockModuleInputs(false);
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
        // Started on its own (no module underneath): the module scene takes its place.
        var load = Module is null && SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Module01)) is null ? SceneLoader.SCENE.Module01 : SceneLoader.SCENE.None;
        loader.LoadScene(load, scene, true);
    }
}
