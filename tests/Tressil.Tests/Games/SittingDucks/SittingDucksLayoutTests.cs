using Engine;
using Engine.UI;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

/// <summary>Where the flock sits: every duck and its selection ring clear of the bottom bar and the focus display, each duck on the water.</summary>
public class SittingDucksLayoutTests
{
    static Rect ScreenRect(RectTransform rt) => UITraversal.ScreenRectOf(rt);

    [Fact]
    public void A_crowded_flock_sits_on_the_pond_above_the_bottom_bar()
    {
        // Twelve ducks a round, the most a level row may hold.
        var rows = string.Join("\n", Enumerable.Repeat("1,12,3,3,1,70,30,60", 100));
        Tables.Replace(() => BrainTrainingActivity_SittingDucks.levelTable, "LevelSettings", "Level,Ducks,Types,Fly,Focus,Inc,Dec,Pass\n" + rows + "\n");
        using var kit = new GameKit(SittingDucksScene.SceneName);
        var game = kit.ActivityAs<BrainTrainingActivity_SittingDucks>();
        // The bar is shown for the question and the prompt over the same place; both are measured where they stand.
        var bar = ScreenRect((RectTransform)game.bottomBanner!.transform);
        var prompt = ScreenRect((RectTransform)game.tapText!.transform);
        var focus = ScreenRect((RectTransform)game.icon_focusDuck[0]!.transform.parent!);
        var pond = ScreenRect((RectTransform)kit.host.Find("Pond").transform);
        for (int round = 0; round < 40; round++)
        {
            game.InitGame();
            kit.host.Step();
            foreach (var duck in game.duckList.Where(d => d != null && d.gameObject.activeSelf))
            {
                var ring = ScreenRect((RectTransform)duck.i_selected!.transform);
                Assert.True(ring.yMin > Math.Max(bar.yMax, prompt.yMax), $"A duck's ring reaches down to {ring.yMin}, over the bottom bar (top {bar.yMax}).");
                Assert.True(ring.yMax < focus.yMin, $"A duck's ring reaches up to {ring.yMax}, over the focus display (bottom {focus.yMin}).");
                Assert.True(ScreenRect(duck.rectPos!).center.y < pond.yMax - 30, "A duck sits on the far edge of the pond.");
            }
        }
    }
}
