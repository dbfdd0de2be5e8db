using Tressil.Tests.Training;
using TrainingState = Tressil.BrainTrainingActivityFSMModule.State;

namespace Tressil.Tests.Games.Playability;

/// <summary>How one play of a level went.</summary>
public sealed record PlayOutcome(int Level, int Seed, bool Ended, bool Passed, float Score, int GameScore, float PlayTime);

/// <summary>
/// Plays one level with a <see cref="HumanPacedPlayer"/> on game time: the activity opened from a training module
/// at the level, Start tapped, then every frame the screen is captured, the player looks at the picture of
/// <see cref="HumanPacedPlayer.ReactionSeconds"/> ago and its hands act, until End or the play-time limit.
/// </summary>
public static class PlayabilityRun
{
    /// <summary>A frame of play: a person's input is not finer than this.</summary>
    public const double Frame = 1.0 / 20;

    /// <param name="watch">Sees every captured picture, in order (a replay check compares them).</param>
    public static PlayOutcome Play(HumanPacedPlayer player, string activityId, bool requiresHeadband, int level, int seed, Action<Sight>? watch = null)
    {
        // Ready before the headband streams: a player whose attention follows its mind starts this play's mind from its seed.
        player.Begin(level, seed);
        using var kit = new GameKit(player.SceneName, new GameKit.Options
        {
            WithModule = true,
            ActivityID = activityId,
            Level = level,
            Seed = seed,
            Generation = player.Headband,
            Attention = player.Attention,
            RequiresHeadband = requiresHeadband,
            LevelTable = null,
        });
        kit.StartPlay();
        var hands = new Hands();
        var seen = new Queue<Sight>();
        double now = 0;
        var game = kit.Activity;
        try
        {
            while (kit.State == TrainingState.Play || kit.State == TrainingState.Pause)
            {
                if (now > BrainTrainingActivity.PlayTimeLimit + 5) break;
                var sight = Sight.Capture(now);
                watch?.Invoke(sight);
                seen.Enqueue(sight);
                // The newest picture that is old enough to act on.
                Sight? old = null;
                while (seen.Count > 0 && seen.Peek().Time <= now - HumanPacedPlayer.ReactionSeconds + 1e-9) old = seen.Dequeue();
                if (old is not null)
                {
                    player.Look(old, now, hands);
                    // Kept at the front, so that the next frame still has a picture old enough.
                    var rest = seen.ToArray();
                    seen.Clear();
                    seen.Enqueue(old);
                    foreach (var s in rest) seen.Enqueue(s);
                }
                hands.Apply();
                kit.Run(Frame, Frame);
                now += Frame;
            }
        }
        finally
        {
            hands.Release();
        }
        bool ended = kit.State is TrainingState.End or TrainingState.Results;
        if (ended) kit.RunUntil(() => game.lastSessionRecord is not null, 15);
        return new PlayOutcome(level, seed, ended, ended && game.IsPassed(), game.behaviourGameScore, game.gameScore, game.timePlayed);
    }
}
