using Engine.Hosts;
using Tressil.Tests.Training;
using TrainingState = Tressil.BrainTrainingActivityFSMModule.State;

namespace Tressil.Tests.Games.Playability;

/// <summary>How one play of a level went.</summary>
public sealed record PlayOutcome(int Level, int Seed, bool Ended, bool Passed, float Score, int GameScore, float PlayTime);

/// <summary>What a play does besides playing: shown as it runs, its pictures looked at, its end used.</summary>
public sealed class PlayWatch
{
    /// <summary>Gets the run's host before its first frame (a window shows the frames from then on).</summary>
    public Action<HeadlessHost>? Host;
    /// <summary>Sees every captured picture, in order (a replay check compares them).</summary>
    public Action<Sight>? Sight;
    /// <summary>Runs once the ended play's record is made, while its screen is still up.</summary>
    public Action<GameKit>? Ended;
}

/// <summary>
/// Plays one level with a <see cref="HumanPacedPlayer"/> on game time: the activity opened from a training module
/// at the level, Start tapped, then every frame the screen is captured, the player looks at the picture of
/// <see cref="HumanPacedPlayer.ReactionSeconds"/> ago and its hands act, until End or the play-time limit.
/// </summary>
public static class PlayabilityRun
{
    /// <summary>A frame of play: a person's input is not finer than this.</summary>
    public const double Frame = 1.0 / 20;

    /// <summary>Every game's ready player, by its scene name.</summary>
    public static readonly IReadOnlyDictionary<string, HumanPacedPlayer> Players = typeof(PlayabilityRun).Assembly.GetTypes()
        .Where(t => typeof(HumanPacedPlayer).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
        .Select(t => (HumanPacedPlayer)Activator.CreateInstance(t)!)
        .Where(p => p.SceneName is not null && p.NotReady is null)
        .ToDictionary(p => p.SceneName);

    /// <summary>Plays the level of the player's game as its catalogue entry has it (its id, whether it needs the headband).</summary>
    public static PlayOutcome Play(HumanPacedPlayer player, int level, int seed, PlayWatch? watch = null)
    {
        var row = ActivityCatalogue.ReadRows(ActivityCatalogue.TrainingCatalogue()).First(r => r.Length > 8 && r[3] == player.SceneName);
        bool requires = string.Equals(row[8].Trim(), "true", StringComparison.OrdinalIgnoreCase);
        return Play(player, row[0], requires, level, seed, watch);
    }

    public static PlayOutcome Play(HumanPacedPlayer player, string activityId, bool requiresHeadband, int level, int seed, PlayWatch? watch = null)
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
            HostMade = watch?.Host,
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
                watch?.Sight?.Invoke(sight);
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
        // Read while the end banner is still up, before the results screen covers it.
        bool won = !ended || player.Won(Sight.Capture(now)) != false;
        if (ended) kit.RunUntil(() => game.lastSessionRecord is not null, 15);
        if (ended) watch?.Ended?.Invoke(kit);
        return new PlayOutcome(level, seed, ended, ended && game.IsPassed() && won, game.behaviourGameScore, game.gameScore, game.timePlayed);
    }
}
