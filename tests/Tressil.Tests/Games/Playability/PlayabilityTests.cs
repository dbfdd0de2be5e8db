using System.Globalization;
using Xunit.Abstractions;

namespace Tressil.Tests.Games.Playability;

/// <summary>
/// Every game that has a human-paced player, at every level and a few fixed seeds: most plays pass, an ordinary
/// play ends well inside the play-time limit, and no level is clearly easier than the one before it (by its pass
/// share or its game score). The table it prints shows what a change to a level table does, so a play with fixed
/// seeds must replay exactly, which the replay check holds each game to.
/// The engine keeps one world per process, so the plays run one after another, each on game time.
/// </summary>
public class PlayabilityTests(ITestOutputHelper output)
{
    static readonly int[] Seeds = { 1, 2, 3 };

    /// <summary>An ordinary play stays far below the 600 s at which a play is thrown away.</summary>
    const float OrdinaryPlayLimit = 300;

    public static TheoryData<string> Games()
    {
        var data = new TheoryData<string>();
        foreach (var name in PlayabilityRun.Players.Keys.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Playability_every_level_is_won_in_most_plays_in_ordinary_time_and_none_is_easier_than_the_one_before(string scene)
    {
        var player = PlayabilityRun.Players[scene];
        var levels = new List<List<PlayOutcome>>();
        for (int level = 1; level <= BrainTrainingActivityProgress.LEVELS_COUNT; level++)
            levels.Add(Seeds.Select(seed => PlayabilityRun.Play(player, level, seed)).ToList());

        var table = Table(scene, levels);
        output.WriteLine(table);
        Console.WriteLine(table);

        var problems = new List<string>();
        foreach (var plays in levels)
        {
            int level = plays[0].Level;
            if (plays.Any(p => !p.Ended)) problems.Add("level " + level + ": a play never ended");
            if (plays.Count(p => p.Passed) * 2 <= plays.Count) problems.Add("level " + level + ": passed " + plays.Count(p => p.Passed) + " of " + plays.Count);
            if (plays.Max(p => p.PlayTime) > OrdinaryPlayLimit) problems.Add("level " + level + ": a play lasted " + Show(plays.Max(p => p.PlayTime)) + " s");
        }
        for (int i = 1; i < levels.Count; i++)
        {
            // Clearly easier: more than one play more passed, or the mean score more than fifteen points higher
            // (three plays of a level scatter by about ten).
            int before = levels[i - 1].Count(p => p.Passed), after = levels[i].Count(p => p.Passed);
            float meanBefore = levels[i - 1].Average(p => p.Score), meanAfter = levels[i].Average(p => p.Score);
            if (after > before + 1) problems.Add("level " + (i + 1) + " is passed more often than level " + i);
            if (meanAfter > meanBefore + 15) problems.Add("level " + (i + 1) + " scores " + Show(meanAfter) + " against " + Show(meanBefore) + " at level " + i);
        }
        Assert.True(problems.Count == 0, scene + ":\n" + string.Join("\n", problems) + "\n" + table);
    }

    /// <summary>
    /// A play with fixed seeds replays exactly: the same level with the same seed, twice in one process, shows the
    /// same pictures frame by frame and ends alike. An unseeded random pick, an order taken from hash codes or the
    /// wall clock, or state an earlier play left behind would make the table above change from run to run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Games))]
    public void Replay_a_level_played_twice_with_one_seed_shows_the_same_pictures_and_ends_alike(string scene)
    {
        const int Level = 5, Seed = 2;
        var player = PlayabilityRun.Players[scene];
        var first = new List<string>();
        var outcome = PlayabilityRun.Play(player, Level, Seed, new PlayWatch { Sight = s => first.Add(Picture(s)) });
        int frame = 0;
        string? difference = null;
        var again = PlayabilityRun.Play(player, Level, Seed, new PlayWatch
        {
            Sight = s =>
            {
                if (difference is null) difference = frame >= first.Count ? "the replay goes on past " + first.Count + " frames" : Difference(first[frame], Picture(s), frame, s.Time);
                frame++;
            },
        });
        if (difference is null && frame < first.Count) difference = "the replay ends after " + frame + " of " + first.Count + " frames";
        Assert.True(difference is null, scene + ": " + difference);
        Assert.Equal(outcome, again);
    }

    /// <summary>Everything a picture shows but the ids, which follow objects, not what they look like.</summary>
    static string Picture(Sight s) => string.Join("\n", s.Things.Select(t => (t with { Id = 0 }).ToString()));

    static string? Difference(string first, string again, int frame, double time)
    {
        if (first == again) return null;
        var a = first.Split('\n');
        var b = again.Split('\n');
        return "frame " + frame + " (" + Show((float)time) + " s of play) differs; only the first play shows:\n  "
            + string.Join("\n  ", a.Except(b).Take(5)) + "\nonly the replay shows:\n  " + string.Join("\n  ", b.Except(a).Take(5));
    }

    static string Table(string scene, List<List<PlayOutcome>> levels)
    {
        var lines = new List<string> { scene, "level  passes  score (0-100)    game score    play time (s)" };
        foreach (var plays in levels)
            lines.Add(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,3}/{2,-2}  {3,5:0}-{4,-5:0}    {5,6}-{6,-6}   {7,5:0}-{8,-5:0}",
                plays[0].Level, plays.Count(p => p.Passed), plays.Count, plays.Min(p => p.Score), plays.Max(p => p.Score),
                plays.Min(p => p.GameScore), plays.Max(p => p.GameScore), plays.Min(p => p.PlayTime), plays.Max(p => p.PlayTime)));
        return string.Join("\n", lines);
    }

    static string Show(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
