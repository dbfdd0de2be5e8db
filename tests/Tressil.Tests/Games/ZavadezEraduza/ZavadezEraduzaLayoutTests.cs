using Engine;
using Engine.UI;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

/// <summary>The distance bar under the HUD: its goal flag and the bicycle riding along it stand clear of the HUD bar (the bicycle only moves along it).</summary>
public class ZavadezEraduzaLayoutTests
{
    static Rect ScreenRect(RectTransform rt) => UITraversal.ScreenRectOf(rt);

    [Fact]
    public void The_goal_flag_and_the_bicycle_on_the_distance_bar_stand_below_the_HUD()
    {
        using var kit = new GameKit(ZavadezEraduzaScene.SceneName, new GameKit.Options { WithModule = true, ActivityID = "202", Level = 3, RequiresHeadband = true });
        kit.StartPlay();
        kit.Run(1);
        var hud = ScreenRect((RectTransform)kit.host.Find("HudBar").transform);
        foreach (var part in new[] { "BarGoal", "BicycleIcon" })
        {
            var r = ScreenRect((RectTransform)kit.host.Find(part).transform);
            Assert.True(r.yMax < hud.yMin, $"{part} reaches up to {r.yMax}, under the HUD bar (from {hud.yMin}).");
        }
    }
}
