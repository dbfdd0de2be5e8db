/*
 * Supplies a game with no behaviour of its own: its overrides pass straight to
 * BrainTrainingActivity, and only the scoring step adds anything, overwriting the scores once the
 * base has run.
 */
using System.Text.Json.Nodes;

namespace Tressil;

/// <summary>The least a new game needs: every step defers to the base and all scores are 0.</summary>
public class BrainTrainingActivity_Blank : BrainTrainingActivity
{
    public override void ActivityUpdate() => base.ActivityUpdate();
    public override void OnStartState() => base.OnStartState();
    /// <summary>
    /// The level goes on unchanged, with no range check here.
    /// </summary>
    public override void SetupLevel(int level) => base.SetupLevel(level);
    public override void OnCountdownState() => base.OnCountdownState();
    public override void OnPlayState() => base.OnPlayState();
    public override void OnResumeState() => base.OnResumeState();
    public override void OnPauseState() => base.OnPauseState();
    public override void OnEndState() => base.OnEndState();
    public override void OnResultsState() => base.OnResultsState();
    public override JsonObject CreateBehaviourInfo() => base.CreateBehaviourInfo();
    public override JsonObject CreateGameScoreFactors() => base.CreateGameScoreFactors();

    public override void CalculateBehaviourScore()
    {
        // Must stay ahead of the assignments: called after them, the base could leave its own
        // values in these fields instead of 0.
        base.CalculateBehaviourScore();
        behaviourAttentionScore = behaviourMemoryScore = behaviourSpatialScore = behaviourMultitaskScore = behaviourDecisionScore = 0;
        behaviourGameScore = 0;
        behaviourScore = 0;
    }
}
