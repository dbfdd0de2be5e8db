using Engine;

namespace Tressil.ActivityBook;

/// <summary>The state of the current round, held by the sequencer.</summary>
public enum GAME_STATE { NONE = 0, INITIALIZE = 1, GAME = 2, TIMER_END = 3, END_GAME = 4 }

/// <summary>What the sequencer sees of a mini-game.</summary>
public interface IMiniGame
{
    void OnInitialize();
    void OnUpdate();
    void OnTimerEnd();
    void OnEndGame();
    int GameId();
    void SetDifficulty(string[] difficulty);
    void AssignWeights(string[] weightage);
    MGBehaviourData MG_BehaviourData { get; set; }
    MiniGameHandler? MiniGameHandler { get; set; }
}

/// <summary>A mini-game's timing record over one book: one entry a round, as the base's result check appends them.</summary>
public sealed class MGBehaviourData
{
    public readonly List<float> ResponseTime = new();
    public readonly List<float> ClearTime = new();
    public readonly List<float> BehaviorScore = new();
    public readonly List<float> T1_percentage = new();
    public readonly List<float> T2_percentage = new();

    public void Reset()
    {
        ResponseTime.Clear();
        ClearTime.Clear();
        BehaviorScore.Clear();
        T1_percentage.Clear();
        T2_percentage.Clear();
    }

    public float GetAveResponseTime() => Ratio.Mean(ResponseTime);
    public float GetAveT1percentage() => Ratio.Mean(T1_percentage);
    public float GetAveT2percentage() => Ratio.Mean(T2_percentage);
}

/// <summary>The empty mini-game template: no intro, no timer, never cleared; level set-up skips it (id -1).</summary>
public sealed class MG_Blank : MinigameBase
{
    public override void Initialize() { }
    public override void SetDifficulty(string[] difficulty) { }
    public override bool LevelClear() => false;

    public override void OnInitialize()
    {
        Initialize();
        MiniGameHandler?.TransitionTo(GAME_STATE.GAME, introSequenceDone);
    }
}
