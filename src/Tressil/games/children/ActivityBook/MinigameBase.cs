using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Tressil.MentalStateHandler;

namespace Tressil.ActivityBook;

/// <summary>
/// The frame every mini-game of the book shares: the hand-off from its intro to play, the round timer, the
/// first-response and clearing times with their bounds, the result check with its panels, sounds, points of
/// interest and score, and the round's behaviour score.
/// </summary>
public class MinigameBase : MonoBehaviour, IMiniGame
{
    public const float FeedbackSeconds = 2f;
    public const float HandOffSeconds = 0.5f;
    public const int BonusId = 7;

    /// <summary>t1_i, t2_i, t1_max, t2_max, a1, a2, w1, w2 when a weightage cell is missing or not a number.</summary>
    public static readonly float[] DefaultWeights = { 1, 2, 10, 20, 1, 1, 0.5f, 0.5f };

    public MiniGameHandler? miniGameHandler;
    public GameObject? CorrectPanel, WrongPanel, TimerObject;
    public GenericTimer? gameTimer;
    public float genericDelay = 0.4f;
    public float timeLimit = 20f;
    public bool timerEnd;
    public bool introSequenceDone;
    public float timeElapsed;
    public bool first = true;
    public WaitForSeconds genericWait = new(0.4f);
    public bool PlayerWrongAnswer;
    public float t1 = -1, rawT1;
    public float t1_i = 1, t1_max = 10;
    public float t2;
    public float t2_i = 2, t2_max = 20;
    public float a1 = 1, a2 = 1, w1 = 0.5f, w2 = 0.5f;
    MGBehaviourData mg_BehaviourData = new();

    /// <summary>The first move of the round has been timed; a move at 0 s counts as the first too.</summary>
    public bool responded;

    public MiniGameHandler? MiniGameHandler { get => miniGameHandler; set => miniGameHandler = value; }
    public MGBehaviourData MG_BehaviourData { get => mg_BehaviourData; set => mg_BehaviourData = value; }
    public bool TimerEnd { get => timerEnd; set => timerEnd = value; }

    public BrainTrainingActivity_ActivityBook? Book => miniGameHandler?.GameManager;

    public bool FeedBackVisible => CorrectPanel is { activeInHierarchy: true } || WrongPanel is { activeInHierarchy: true };

    /// <summary>The round timer has been started in this round.</summary>
    public bool roundTimerStarted;

    /// <summary>Seconds since the round timer started (frozen once the result is checked); 0 before it starts.</summary>
    public float RoundSeconds => gameTimer is null || !roundTimerStarted ? 0 : Math.Max(0, gameTimer.duration - Math.Max(0, gameTimer.timeElapsed));

    // ---- the round ----

    public virtual void Initialize()
    {
        CorrectPanel?.SetActive(false);
        WrongPanel?.SetActive(false);
        first = true;
        t1 = -1;
        responded = false;
        roundTimerStarted = false;
        introSequenceDone = false;
        genericWait = new WaitForSeconds(genericDelay);
        PlayerWrongAnswer = false;
        PauseBookTimer(true);
        if (gameTimer is not null)
        {
            // The clock comes up in the intro, before the round starts it: with this round's time, not the last one's.
            gameTimer.duration = timeLimit;
            gameTimer.timeElapsed = timeLimit;
            gameTimer.updateGraphic();
        }
    }

    public virtual bool PlayerMistake() => PlayerWrongAnswer;

    public virtual bool LevelClear() => false;

    /// <summary>The hand-off every intro ends with: play begins, then the round and book timers run.</summary>
    public virtual IEnumerator IntroSequence()
    {
        yield return null;
        introSequenceDone = true;
        yield return new WaitForSeconds(HandOffSeconds);
        // A round already decided in the hand-off keeps its timers still.
        if (!first) yield break;
        StartRoundTimer();
        PauseBookTimer(false);
    }

    void StartRoundTimer()
    {
        TimerObject?.SetActive(true);
        if (gameTimer is null) return;
        roundTimerStarted = true;
        gameTimer.RestartTimer(timeLimit);
        gameTimer.enabled = false;
        gameTimer.enabled = true;
    }

    public virtual void SetDifficulty(string[] difficulty) { }

    public virtual void OnEndGame()
    {
        PlayerWrongAnswer = false;
        timerEnd = false;
        introSequenceDone = false;
        gameObject.SetActive(false);
        TimerObject?.SetActive(false);
        CorrectPanel?.SetActive(false);
        WrongPanel?.SetActive(false);
        miniGameHandler?.SetNext();
        StopAllCoroutines();
    }

    public virtual void OnInitialize()
    {
        Initialize();
        miniGameHandler?.TransitionTo(GAME_STATE.GAME, introSequenceDone);
    }

    public virtual void OnTimerEnd()
    {
        if (first)
        {
            PauseBookTimer(true);
            if (gameTimer is not null) gameTimer.enabled = false;
            timeElapsed = FeedbackSeconds;
            CheckResults();
            first = false;
        }
        timeElapsed -= Time.deltaTime;
        if (timeElapsed <= 0) miniGameHandler?.TransitionTo(GAME_STATE.END_GAME, true);
    }

    public virtual void OnUpdate()
    {
        if (timerEnd || LevelClear() || PlayerMistake()) miniGameHandler?.TransitionTo(GAME_STATE.TIMER_END, true);
    }

    public virtual int GameId() => -1;

    /// <summary>Takes the eight cells in order; a missing or bad cell keeps its default, so the level still sets up.</summary>
    public void AssignWeights(string[] weightage)
    {
        var v = new float[DefaultWeights.Length];
        for (int i = 0; i < v.Length; i++)
        {
            if (i < weightage.Length && TableNumber.TryRead(weightage[i], out float x)) v[i] = x;
            else
            {
                v[i] = DefaultWeights[i];
                Debug.LogWarning("Mini-game " + GameId().ToString(CultureInfo.InvariantCulture) + " has no weightage number in cell " + i.ToString(CultureInfo.InvariantCulture) + "; using " + DefaultWeights[i].ToString(CultureInfo.InvariantCulture) + ".");
            }
        }
        (t1_i, t2_i, t1_max, t2_max, a1, a2, w1, w2) = (v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7]);
    }

    // ---- timing and results ----

    /// <summary>Times the round's first move; later moves of the round leave it.</summary>
    public void SetT1()
    {
        if (responded) return;
        responded = true;
        rawT1 = RoundSeconds;
        t1 = Bound(rawT1, t1_i, t1_max);
        mg_BehaviourData.ResponseTime.Add(t1);
    }

    public void SetT2(bool cleared)
    {
        t2 = cleared ? Bound(RoundSeconds - rawT1, t2_i, t2_max) : t2_max;
        mg_BehaviourData.ClearTime.Add(t2);
    }

    static float Bound(float value, float min, float max) => max <= min ? min : Math.Clamp(value, min, max);

    /// <summary>1 at the lower bound, 0 at the upper; 1 when the bounds leave no room.</summary>
    public static float Share(float value, float min, float max) => max <= min ? 1 : Math.Clamp(1 - (value - min) / (max - min), 0, 1);

    public void CheckResults()
    {
        bool cleared = LevelClear();
        CorrectPanel?.SetActive(cleared);
        WrongPanel?.SetActive(!cleared);
        var book = Book;
        if (cleared)
        {
            WritePOI("MinigameSuccess");
            Play("Correct");
            book?.AddGameScore(BrainTrainingActivity_ActivityBook.SCORE_INCREMENT);
            if (book is not null) book.TasksCompletedCorrectly++;
        }
        else if (!responded)
        {
            WritePOI("MinigameTimeout");
            Play("Wrong");
            if (book is not null) book.NumOfTimeOuts++;
        }
        else
        {
            WritePOI("MinigameFail");
            Play("Wrong");
            book?.AddGameScore(BrainTrainingActivity_ActivityBook.SCORE_DECREMENT);
            if (book is not null) book.TasksFailed++;
        }
        SetT2(cleared);
        CalculateMinigameBehaviourScore(cleared);
    }

    public void CalculateMinigameBehaviourScore(bool cleared)
    {
        if (!responded)
        {
            mg_BehaviourData.BehaviorScore.Add(0);
            return;
        }
        float s1 = Share(t1, t1_i, t1_max), s2 = Share(t2, t2_i, t2_max);
        mg_BehaviourData.T1_percentage.Add(s1);
        mg_BehaviourData.T2_percentage.Add(s2);
        float score = GameId() == BonusId ? (cleared ? 1 : 0) : Ratio.Finite(MathF.Pow(s1 * w1, a1) + MathF.Pow(s2 * w2, a2));
        mg_BehaviourData.BehaviorScore.Add(score);
    }

    protected void PauseBookTimer(bool paused)
    {
        if (Book?.activityBookTimer is { } timer) timer.pauseTimer = paused;
    }

    protected static void WritePOI(string caption) => EEGGameRecorder.instance?.WritePOI(caption, 1, false);

    protected static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}
