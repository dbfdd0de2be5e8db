using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.RuzuZozavaHelper;
using Tressil.Tests.Training;
using Game = Tressil.BrainTrainingActivity_RuzuZozava;

namespace Tressil.Tests.Games;

/// <summary>The rescue flight's sky: clouds spread across it as they drift and wrap, and birds cross it one flock at a time at their height.</summary>
public class RuzuZozavaSkyTests
{
    /// <summary>The level in Play, left alone without the away pause.</summary>
    static GameKit Play(int level, Action<Game>? before = null)
    {
        var kit = new GameKit(RuzuZozavaScene.SceneName, new GameKit.Options
        {
            WithModule = true,
            ActivityID = "205",
            Level = level,
            RequiresHeadband = true,
            Attention = _ => 0.05,
        });
        kit.Menu.IdleTimeSetting = 100000;
        before?.Invoke(kit.ActivityAs<Game>());
        kit.StartPlay();
        return kit;
    }

    static Cloud[] Clouds(Game game) => game.cloudParent!.GetComponentsInChildren<Cloud>();

    static void AssertSpread(Cloud[] clouds, string when)
    {
        var xs = clouds.Select(c => c.transform.localPosition.x).OrderBy(x => x).ToArray();
        for (int i = 1; i < xs.Length; i++)
            Assert.True(xs[i] - xs[i - 1] > 0.05f, when + ": two clouds stand at x " + xs[i] + ".");
        float half = clouds[0].WrapHalfWidth;
        Assert.All(xs, x => Assert.InRange(x, -half, half));
    }

    [Fact]
    public void Clouds_keep_their_own_places_as_they_drift_and_come_round()
    {
        using var kit = Play(3);
        var game = kit.ActivityAs<Game>();
        kit.Run(1, 0.1);
        var clouds = Clouds(game);
        Assert.True(clouds.Length > 10);
        AssertSpread(clouds, "after the start");

        // A cloud that drifts past the left edge of its band comes back beyond the right one, out of sight.
        float half = clouds[0].WrapHalfWidth, view = clouds[0].screenExtent.x;
        var p = clouds[0].transform.localPosition;
        clouds[0].transform.localPosition = new Vector3(-half + 0.01f, p.y, p.z);
        kit.Run(1, 0.1);
        float back = clouds[0].transform.localPosition.x;
        Assert.InRange(back, half - 1, half);
        Assert.True(back > view + 4, "The cloud came back in sight, at " + back + ".");

        kit.Run(120, 0.25);
        Assert.Equal(State.Play, kit.State);
        AssertSpread(Clouds(game), "after two minutes");
    }

    static (float low, float high) ScreenSpan(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (c.Min(p => p.y), c.Max(p => p.y));
    }

    [Fact]
    public void Birds_cross_one_flock_at_a_time_at_their_height()
    {
        using var kit = Play(1, g => g.birdSpawnChance = 1);
        var game = kit.ActivityAs<Game>();
        var camera = game.CurrentHelicopter!.gameCamera!;
        float roof = camera.WorldToScreenPoint(new Vector3(0, RuzuZozavaScene.GroundTop + RuzuZozavaScene.BuildingHeights.Max(), 0)).y;
        float panelBottom = ScreenSpan((RectTransform)kit.host.Find("MissionPanel").transform).low;
        int most = 0, flocks = 0;
        bool flying = false;
        for (double t = 0; t < 90 && kit.State == State.Play; t += 0.1)
        {
            kit.Run(0.1, 0.1);
            var birds = game.birdSpawnParent!.GetComponentsInChildren<Bird>().Where(b => b.c_state != Bird.BirdState.NIL).ToArray();
            most = Math.Max(most, birds.Length);
            if (birds.Length > 0 && !flying) flocks++;
            flying = birds.Length > 0;
            // The spawn height and a wave's reach either side of it, in the sky between the mission panel and the tallest roof.
            foreach (var b in birds)
            {
                Assert.InRange(b.rt!.anchoredPosition.y, Game.MIN_HEIGHT - 50, Game.MAX_HEIGHT + 50);
                if (b.pauseTimer < b.maxPauseTime) continue;
                var (low, high) = ScreenSpan(b.rt);
                Assert.True(low > roof && high < panelBottom, $"A bird flies at {low}..{high} px, outside the sky between the roofs ({roof}) and the panel ({panelBottom}).");
            }
        }
        Assert.Equal(State.Play, kit.State);
        Assert.True(flocks >= 2, "Only " + flocks + " flock crossed in 90 s.");
        Assert.InRange(most, Game.MINBIRD, Game.MAXBIRD - 1);
    }
}
