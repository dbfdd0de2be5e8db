using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Tests.Games;
using Tressil.Tests.Shell;
using Tressil.Tests.Training;
using Game = Tressil.BrainTrainingActivity_RuzuZozava;

namespace Tressil.Tests.Scenes;

/// <summary>
/// A rescue flight a minute in, in every language, for both missions: the HUD, the mission panel and each notice
/// read cleanly over the moving sky (no text over another, none cut, none past its panel).
/// </summary>
public class TextOverlapRuzuZozavaTests
{
    public static TheoryData<Settings.Language, int> Flights()
    {
        var data = new TheoryData<Settings.Language, int>();
        foreach (var l in TextAssetCollection.TableLanguages)
        {
            // A delivery mission and a rescue one.
            data.Add(l, 6);
            data.Add(l, 10);
        }
        return data;
    }

    static void AssertClean(string what, Transform canvas)
    {
        var faults = TextLayoutCheck.Faults(t => t.transform.IsChildOf(canvas));
        Assert.True(faults.Count == 0, what + ":\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_flight_a_minute_in_reads_cleanly(Settings.Language language, int level)
    {
        using var kit = new GameKit(RuzuZozavaScene.SceneName, new GameKit.Options
        {
            WithModule = true,
            ActivityID = "205",
            Level = level,
            RequiresHeadband = true,
            Attention = _ => 0.05,
            PrepareModule = _ => EveryLanguage.Use(language),
        });
        var game = kit.ActivityAs<Game>();
        kit.StartPlay();
        var pilot = new RuzuZozavaBot.Pilot(game);
        try
        {
            for (double t = 0; t < 60 && kit.State == State.Play; t += 0.05)
            {
                pilot.Step();
                kit.Run(0.05, 0.05);
            }
        }
        finally { pilot.LetGo(); }
        Assert.Equal(State.Play, kit.State);
        var canvas = game.transform.parent!;
        string what = language + ", level " + level;
        AssertClean(what, canvas);

        // The notices come and go in flight; each is measured shown.
        foreach (var notice in new[] { game.g_wrongWay!, game.g_returnToBase! })
        {
            float was = notice.alpha;
            notice.alpha = 1;
            kit.Run(0.05);
            AssertClean(what + " with " + notice.name, canvas);
            notice.alpha = was;
        }
    }
}
