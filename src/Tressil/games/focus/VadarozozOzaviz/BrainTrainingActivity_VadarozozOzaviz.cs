/*
 * Keeps two slots filled with short random tasks until the session time runs out. The first entry
 * into Play spawns both tasks, and each reports its outcome through the OnTask methods to Answer,
 * which books points and counters and starts that slot's refresh coroutine. The refresh fades a
 * tick or cross, returns the old task to its pool and runs a new one, independently of the other
 * slot. A task's Running flag guards against booking it twice. At the end the counters become the
 * multitask and game scores, the result rows and the behaviour record.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using PoolType = Tressil.ObjectPoolHandler.PoolType;
using VOTask = Tressil.VadarozozOzaviz.Task;

namespace Tressil;

/// <summary>
/// The two-task game: two slots each run a short random sub-task; a solved, failed or timed-out task shows a tick
/// or a cross for half a second and a new one takes its slot. Points are won and lost per task, and the
/// multitask score rewards answering in the other slot than the last answer.
/// </summary>
public class BrainTrainingActivity_VadarozozOzaviz : BrainTrainingActivity
{
    /// <summary>
    /// The number of attempts that earns the full session share in MultitaskValue; it is a divisor
    /// and does not stop further tasks from spawning.
    /// </summary>
    public const int MAX_TASK = 90;
    public const float IndicatorSeconds = 0.5f;

    /// <summary>
    /// Each column gives its cell in the row, name, default, lowest and highest value; SetupLevel
    /// reads through the same Cell, so a moved column is changed here alone.
    /// </summary>
    static readonly TableColumn Difficulty = new(2, "taskDifficulty", 1, 0, 30, Whole: true);
    static readonly TableColumn TaskTime = new(3, "taskTime", 10, 1, 60);
    static readonly TableColumn Increment = new(4, "incrementPoints", 10, 0, 1000, Whole: true);
    static readonly TableColumn Decrement = new(5, "decrementPoints", 5, 0, 1000, Whole: true);
    static readonly TableColumn PassPercent = new(6, "passingGameScorePercentage", 50, 0, 100);
    // Within the base's 600 s play limit, which would otherwise end the play first.
    static readonly TableColumn SessionTime = new(7, "sessionTimeLimit", 120, 10, 590);
    public static readonly TableColumn[] LevelColumns = { Difficulty, TaskTime, Increment, Decrement, PassPercent, SessionTime };

    /// <summary>One row a level; a session must leave room for at least one task per slot.</summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_VadarozozOzaviz",
        new TableSpec("LevelSettings.csv", TableLayout.Plain, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT,
            RowCheck: row => row[7] < row[3] ? "a session shorter than one task" : null));

    /// <summary>The level table the next scene build uses; tests put their own in its place.</summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_VadarozozOzaviz/LevelSettings.csv");

    // ---- scene settings ----
    public GameObject?[] tasks = Array.Empty<GameObject?>();
    /// <summary>
    /// Spawning picks an index into this list; a longer tasks list does not widen the choice beyond
    /// it.
    /// </summary>
    public PoolType[] tasksPoolType = Array.Empty<PoolType>();
    public RectTransform? firstTaskContainer, secondTaskContainer;
    public CanvasGroup? firstTaskCanvasGroup, secondTaskCanvasGroup;
    public GameObject? firstTaskTimer, secondTaskTimer;
    public Image? firstTaskIndicator, secondTaskIndicator;
    public Sprite? checkSprite, crossSprite;
    public Text? timeLeftUI;

    // ---- level ----
    public int taskDifficulty;
    public float taskTime;
    public int incrementPoints, decrementPoints;
    public float sessionTimeLimit;

    // ---- play ----
    public VOTask? firstTask, secondTask;
    /// <summary>
    /// At most one of these two is true after an answer: it names the slot answered last. Both are
    /// false until the level's first answer.
    /// </summary>
    public bool previouslyAnsweredFirstTask, previouslyAnsweredSecondTask;
    /// <summary>
    /// True from level set-up until the first spawn, so entering Play again after a pause keeps the
    /// running tasks.
    /// </summary>
    public bool initialTaskSpawn = true;
    public float sessionTime;
    /// <summary>
    /// Switches made, and answers that could have been one; the first never exceeds the second.
    /// </summary>
    public int crossCompleted, maxCrossPossible;
    /// <summary>
    /// A wrong task is either failed or timed out, so wrongTasks equals failCount plus
    /// timeoutCount.
    /// </summary>
    public int correctTasks, wrongTasks;
    public int failCount, timeoutCount;
    /// <summary>
    /// Sums the time of solved, failed and timed-out tasks, while the list below holds solved ones
    /// alone.
    /// </summary>
    public float totalTimeForTasks;
    public List<float> timeTakenPerCorrectTask = new();
    /// <summary>
    /// Handles of the running refreshes, kept so that a restart can stop them; null when the slot
    /// has none pending.
    /// </summary>
    Coroutine? firstRefresh, secondRefresh;

    public int TasksAttempted => correctTasks + wrongTasks;

    // ---- level set-up and states ----

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        var table = LevelTable.FromRows("Vadarozoz Ozaviz level table", levelSettingsArr, LevelColumns);
        // Levels count from 1 and table rows from 0, so level 1 reads row 0.
        int row = level - 1;
        taskDifficulty = table.Whole(row, Difficulty.Cell);
        taskTime = table.Value(row, TaskTime.Cell);
        incrementPoints = table.Whole(row, Increment.Cell);
        decrementPoints = table.Whole(row, Decrement.Cell);
        passingGameScorePercentage = table.Value(row, PassPercent.Cell);
        sessionTimeLimit = table.Value(row, SessionTime.Cell);
        // sessionTime counts down, while sessionTimeLimit keeps the full length for the behaviour
        // record.
        sessionTime = sessionTimeLimit;
        DisplayTimeLeft(sessionTime);
        previouslyAnsweredFirstTask = previouslyAnsweredSecondTask = false;
        initialTaskSpawn = true;
    }

    public override void OnStartState()
    {
        base.OnStartState();
        // Pending refreshes go first; one left running would later spawn a task into a slot that
        // has just been cleared.
        if (firstRefresh is not null) StopCoroutine(firstRefresh);
        if (secondRefresh is not null) StopCoroutine(secondRefresh);
        firstRefresh = secondRefresh = null;
        // Hidden by hand, because a fade that is cut short does not reach its own last line.
        foreach (var indicator in new[] { firstTaskIndicator, secondTaskIndicator }) indicator?.gameObject.SetActive(false);
        ReturnToPool(firstTask);
        ReturnToPool(secondTask);
        firstTask = secondTask = null;
        firstTaskTimer?.SetActive(false);
        secondTaskTimer?.SetActive(false);
        ResetBehaviourCounters();
    }

    public void ResetBehaviourCounters()
    {
        crossCompleted = maxCrossPossible = correctTasks = wrongTasks = failCount = timeoutCount = 0;
        totalTimeForTasks = 0;
        // A new list instead of clearing the old one, so anything still holding the last round's
        // times keeps them.
        timeTakenPerCorrectTask = new List<float>();
    }

    public override void OnPlayState()
    {
        base.OnPlayState();
        if (initialTaskSpawn)
        {
            firstTaskTimer?.SetActive(true);
            secondTaskTimer?.SetActive(true);
            // Both slots are filled before either task runs, so the two clocks start together.
            firstTask = SpawnTask(firstTaskContainer, firstTaskTimer);
            secondTask = SpawnTask(secondTaskContainer, secondTaskTimer);
            firstTask?.RunTask(taskDifficulty, taskTime);
            secondTask?.RunTask(taskDifficulty, taskTime);
            initialTaskSpawn = false;
        }
        // Outside the condition, because the slots must also reappear when Play is entered with
        // tasks already running.
        SetSlotsVisible(true);
    }

    public override void OnResumeState()
    {
        base.OnResumeState();
        SetSlotsVisible(true);
    }

    public override void OnPauseState()
    {
        base.OnPauseState();
        SetSlotsVisible(false);
    }

    void SetSlotsVisible(bool visible)
    {
        // The tasks stay active while hidden; zero alpha removes them from sight and
        // blocksRaycasts keeps clicks off them.
        foreach (var group in new[] { firstTaskCanvasGroup, secondTaskCanvasGroup })
        {
            if (group is null) continue;
            group.alpha = visible ? 1 : 0;
            group.blocksRaycasts = visible;
        }
    }

    public override void ActivityUpdate()
    {
        if (IsPlayState())
        {
            if (sessionTime > 0)
            {
                sessionTime -= Time.deltaTime;
                DisplayTimeLeft(sessionTime);
            }
            // A second test and not an else, so the frame that uses up the last time also ends the
            // play.
            if (sessionTime <= 0)
            {
                sessionTime = 0;
                DisplayTimeLeft(0);
                ChangeState(State.End);
            }
        }
        base.ActivityUpdate();
    }

    public void DisplayTimeLeft(float seconds)
    {
        // The cast drops the fraction: 59.9 shows as 59, and the whole last second shows as 0.
        // Negative time is raised to 0.
        if (timeLeftUI is not null) timeLeftUI.text = ((int)Math.Max(0, seconds)).ToString(CultureInfo.InvariantCulture);
    }

    // ---- tasks ----

    /// <summary>A task of a random kind from its pool, filling the slot and given the slot's timer bar.</summary>
    public VOTask? SpawnTask(RectTransform? container, GameObject? timerBar)
    {
        // Callers accept null and leave the slot empty.
        if (tasksPoolType.Length == 0 || container is null) return null;
        // The index stays within the shorter list: 3 tasks and 5 pool types give 0 to 2. With no
        // tasks listed the bound is 1, so the first pool type is used.
        int index = random.Next(Math.Min(Math.Max(1, tasks.Length), tasksPoolType.Length));
        var go = ObjectPoolHandler.Of(this)?.Spawn(tasksPoolType[index], container);
        if (go is null) return null;
        // Scale and stretch are set on every spawn, since a pooled object may come back with those
        // of its earlier use.
        go.transform.localScale = Vector3.one;
        var rt = (RectTransform)go.transform;
        rt.Stretch();
        var task = go.GetComponent<VOTask>();
        // The bar is handed over before the object is activated and before the caller's RunTask,
        // so the task has it from its start.
        if (task is not null) task.timerBar = timerBar;
        go.SetActive(true);
        return task;
    }

    void ReturnToPool(VOTask? task)
    {
        if (task is null) return;
        // Cleared before storing, so a late report from the stored task is dropped by Answer.
        task.Running = false;
        ObjectPoolHandler.Of(this)?.Store(task.gameObject);
    }

    public void OnTaskSuccess(VOTask task) => Answer(task, Outcome.Solved);
    public void OnTaskFail(VOTask task) => Answer(task, Outcome.Failed);
    public void OnTaskTimeout(VOTask task) => Answer(task, Outcome.TimedOut);

    enum Outcome { Solved, Failed, TimedOut }

    void Answer(VOTask task, Outcome outcome)
    {
        // The first report wins: if a task is solved and its timeout arrives afterwards, Running
        // is already false and nothing is booked again.
        if (!task.Running) return;
        task.Running = false;
        totalTimeForTasks += task.ElapsedTime;
        Sprite? mark;
        var palette = ColorManager.Current;
        switch (outcome)
        {
            case Outcome.Solved:
                Debug.Log("TASK SUCCESSFUL!");
                gameRecorder?.WritePOI("TaskSuccess", 1, false);
                correctTasks++;
                AddGameScore(incrementPoints);
                // Kept for solved tasks alone, as SpeedOfProcessing is their mean.
                timeTakenPerCorrectTask.Add(task.ElapsedTime);
                Play("Correct");
                mark = checkSprite;
                break;
            case Outcome.Failed:
                Debug.Log("TASK FAIL!");
                gameRecorder?.WritePOI("TaskFail", 1, false);
                wrongTasks++;
                failCount++;
                AddGameScore(-decrementPoints);
                Play("Wrong");
                mark = crossSprite;
                break;
            // A timeout costs the same points as a wrong answer but has its own counter, so the
            // results can show the two apart.
            default:
                Debug.Log("TASK TIMEOUT!");
                wrongTasks++;
                timeoutCount++;
                AddGameScore(-decrementPoints);
                Play("Wrong");
                mark = crossSprite;
                break;
        }
        bool first = ReferenceEquals(task, firstTask);
        // A timeout is not an answer, so the last answered slot stands: first slot answered,
        // second timed out, first answered again counts as a missed chance to switch.
        if (outcome != Outcome.TimedOut) CountSwitch(first);
        var slot = first ? firstTaskContainer : secondTaskContainer;
        if (slot is not null)
        {
            bool gain = outcome == Outcome.Solved;
            string remark = (gain ? "+" : "-") + (gain ? incrementPoints : decrementPoints).ToString(CultureInfo.InvariantCulture);
            // Takes the slot's position, so the points rise from the task they belong to.
            ShowFloatingRemark(remark, new Vector2(slot.position.x, slot.position.y), gain ? Color.white : palette.GetColor(ColorManager.ColorEnum.Negative), PoolType.PoolObject17);
        }
        // The old task stays in its field until the fade is over; only then does the refresh
        // replace it.
        if (first) firstRefresh = StartCoroutine(UpdateFirstTask(mark));
        else if (ReferenceEquals(task, secondTask)) secondRefresh = StartCoroutine(UpdateSecondTask(mark));
    }

    /// <summary>An answer in the other slot than the last one is a switch; every answer after the first could have been one.</summary>
    public void CountSwitch(bool firstSlot)
    {
        // Answers in the slots first, second, second, first give 3 possible switches and 2 made:
        // the opening answer has nothing to switch from, and the repeat in the second slot raises
        // the possible count alone.
        if (firstSlot)
        {
            if (previouslyAnsweredFirstTask) maxCrossPossible++;
            else if (previouslyAnsweredSecondTask)
            {
                // The other slot's flag is cleared as this one's is set, which keeps a single last
                // slot on record.
                previouslyAnsweredSecondTask = false;
                crossCompleted++;
                maxCrossPossible++;
            }
            previouslyAnsweredFirstTask = true;
        }
        else
        {
            if (previouslyAnsweredSecondTask) maxCrossPossible++;
            else if (previouslyAnsweredFirstTask)
            {
                previouslyAnsweredFirstTask = false;
                crossCompleted++;
                maxCrossPossible++;
            }
            previouslyAnsweredSecondTask = true;
        }
    }

    public IEnumerator UpdateFirstTask(Sprite? sprite)
    {
        // Waits for the whole fade, so the player sees the mark before the task under it changes.
        yield return StartCoroutine(FadeIndicator(firstTaskIndicator, sprite));
        var old = firstTask;
        // The field is emptied before the task goes back, so the slot never points at an object
        // already in the pool.
        firstTask = null;
        ReturnToPool(old);
        firstTask = SpawnTask(firstTaskContainer, firstTaskTimer);
        firstTask?.transform.SetAsFirstSibling();
        firstTask?.RunTask(taskDifficulty, taskTime);
        // Marks the refresh as finished, leaving OnStartState nothing to stop.
        firstRefresh = null;
    }

    /// <summary>
    /// Mirrors UpdateFirstTask for the other slot, except that the new task goes last among its
    /// siblings instead of first.
    /// </summary>
    public IEnumerator UpdateSecondTask(Sprite? sprite)
    {
        yield return StartCoroutine(FadeIndicator(secondTaskIndicator, sprite));
        var old = secondTask;
        secondTask = null;
        ReturnToPool(old);
        secondTask = SpawnTask(secondTaskContainer, secondTaskTimer);
        secondTask?.transform.SetAsLastSibling();
        secondTask?.RunTask(taskDifficulty, taskTime);
        secondRefresh = null;
    }

    /// <summary>The tick or cross over the slot, fading out over half a second of game time.</summary>
    public IEnumerator FadeIndicator(Image? indicator, Sprite? sprite)
    {
        // Without an indicator the new task follows with no half-second wait.
        if (indicator is null) yield break;
        indicator.sprite = sprite;
        indicator.transform.SetAsLastSibling();
        indicator.gameObject.SetActive(true);
        float t = 0;
        while (t < IndicatorSeconds)
        {
            // The factor 2 is one over IndicatorSeconds: alpha is 1 at the start and 0.5 after
            // 0.25 s. Changing the length needs a new factor.
            indicator.color = new Color(1, 1, 1, 2 * (IndicatorSeconds - t));
            indicator.transform.localScale = Vector3.one * (1f + 0.25f * t);
            // The wait comes before the addition, so the first frame is drawn at full strength and
            // the time added is that of the frame just begun.
            yield return null;
            t += Time.deltaTime;
        }
        indicator.gameObject.SetActive(false);
    }

    // ---- end, scores and results ----

    public override void OnEndState()
    {
        base.OnEndState();
        // Taken at the end of play, when the counters cover the whole session.
        behaviourStatistic1 = TasksAttempted.ToString(CultureInfo.InvariantCulture);
        behaviourStatistic2 = crossCompleted.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The raw multitask value: 0 without a switch, else accuracy, switching and the share of a full session.</summary>
    public static int MultitaskValue(int correct, int attempted, int switches, int possible)
    {
        if (switches == 0) return 0;
        // With 30 correct of 45 attempted and 22 switches of 44 possible this is 0.133 + 0.3 +
        // 0.1, giving 53. Going past MAX_TASK attempts lifts the last share above 0.2.
        double v = 0.2 * Ratio.Safe((double)correct, attempted) + 0.6 * Ratio.Safe((double)switches, possible) + 0.2 * attempted / MAX_TASK;
        return (int)(v * 100);
    }

    /// <summary>A 0-100 value eased up by the power 0.4, so that middling values count for more.</summary>
    public static int Eased(double percent) => (int)(Math.Pow(Math.Max(0, percent) / 100.0, 0.4) * 100);

    public override void CalculateBehaviourScore()
    {
        base.CalculateBehaviourScore();
        int attempted = TasksAttempted;
        double possiblePoints = (double)incrementPoints * attempted;
        // The pass mark scales with the attempts: at 10 points a task, 20 attempts and 50 percent,
        // it is 100 points.
        passingGameScore = (int)(passingGameScorePercentage / 100.0 * possiblePoints);
        int d = MultitaskValue(correctTasks, attempted, crossCompleted, maxCrossPossible);
        // Easing lifts a raw 25 to 57 and a raw 53 to 77. The same helper raises a negative share
        // to 0, which matters below when lost points outweigh those won.
        behaviourMultitaskScore = Eased(d);
        // Attention has no measure of its own here and copies the multitask score, so the two
        // change together.
        behaviourAttentionScore = behaviourMultitaskScore;
        behaviourMemoryScore = behaviourSpatialScore = behaviourDecisionScore = 0;
        behaviourScore = behaviourMultitaskScore;
        // No task attempted gives no points to share: the game score share is 0, not NaN.
        behaviourGameScore = Eased((int)(Ratio.Safe(gameScore, possiblePoints) * 100));
    }

    /// <summary>
    /// Solved over attempted, such as 7/10, where timeouts count as attempts.
    /// </summary>
    public string TaskDoneText => correctTasks.ToString(CultureInfo.InvariantCulture) + "/" + TasksAttempted.ToString(CultureInfo.InvariantCulture);

    public override IEnumerable<(string key, string value)> GameStatRows()
    {
        yield return ("GameStat_TaskDone", TaskDoneText);
        yield return ("GameStat_Timeouts", timeoutCount.ToString(CultureInfo.InvariantCulture));
        yield return ("GameStat_TaskFail", failCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Limited to the two scores this game fills; the others are set to 0.
    /// </summary>
    public override int[] ResultBehaviourScores() => new[] { behaviourAttentionScore, behaviourMultitaskScore };

    /// <summary>The mean seconds of the solved tasks, rounded to two decimals; 99 when none was solved.</summary>
    public float SpeedOfProcessing =>
        float.Parse((timeTakenPerCorrectTask.Count == 0 ? 99f : timeTakenPerCorrectTask.Average()).ToString("F2", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    public override JsonObject CreateBehaviourInfo()
    {
        // The base's entries are kept and this game's are added; an equal key would be
        // overwritten.
        var o = base.CreateBehaviourInfo();
        int attempted = TasksAttempted;
        o["Speed_Of_Processing"] = SpeedOfProcessing;
        o["Tasks_Completed_Correctly"] = correctTasks;
        o["Tasks_Failed"] = failCount;
        o["Num_Of_Timeouts"] = timeoutCount;
        o["Num_Of_Tasks_Attempted"] = attempted;
        o["Num_Of_Tasks_Switches"] = crossCompleted;
        o["Task_Timer"] = taskTime;
        // The mean over all attempts, timeouts included, unlike the speed above, which covers
        // solved tasks.
        o["Average_Time_For_Each_Task"] = Ratio.Safe(totalTimeForTasks, attempted);
        // The level's full session length, not the time actually played.
        o["Overall_Time"] = sessionTimeLimit;
        return o;
    }

    /// <summary>
    /// Without an audio manager the clip is skipped and the answer is still booked.
    /// </summary>
    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}
