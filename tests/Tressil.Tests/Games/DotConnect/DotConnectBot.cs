using Engine;
using Engine.Hosts;
using Tressil.DotConnect;

namespace Tressil.Tests.Games;

/// <summary>
/// Redraws each line of the player board in one stroke, dot by dot, and now and then first taps a dot that is on
/// no line, for the ten rounds of the level.
/// </summary>
public sealed class DotConnectBot : IActivityBot
{
    public string SceneName => DotConnectScene.SceneName;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_DotConnect>();
        int strokes = 0;
        while (!run.Ended)
        {
            Assert.True(run.RunUntil(() => run.Ended || game.acceptingInput && run.InPlay, 30), "The dots never took a stroke (round " + game.gameRound + ").");
            if (run.Ended) break;
            Assert.True(++strokes < 200, "The dots never ended.");
            var line = Enumerable.Range(0, game.lineList.Count).First(l => game.my_lines[l].c_playerLine < game.my_lines[l].createdLineSegement);
            if (run.Random.NextDouble() < 0.15 && Idle(game) is { } stray) run.Host.ClickAt(HeadlessHost.ScreenCentreOf(stray.gameObject));
            int before = game.i_correctCount;
            Stroke(run.Host, game.lineList[line].dotList.Select(c => c.dot!).ToList());
            Assert.True(game.i_correctCount > before, "A stroke along line " + line + " linked nothing.");
        }
        Assert.Equal(BrainTrainingActivity_DotConnect.RoundsPerLevel + 1, game.gameRound);
    }

    static Dot? Idle(BrainTrainingActivity_DotConnect game) => game.dotListPlayer.Cast<Dot?>().FirstOrDefault(d => d is { b_filled: false });

    /// <summary>Presses the first dot, drags through every next one and lets go.</summary>
    public static void Stroke(HeadlessHost host, IReadOnlyList<GameObject> dots)
    {
        var points = dots.Select(HeadlessHost.ScreenCentreOf).ToList();
        Input.SetMousePosition(points[0]);
        Input.SetMouseButton(0, true);
        host.Step();
        for (int i = 1; i < points.Count; i++)
            for (int f = 1; f <= 3; f++)
            {
                Input.SetMousePosition(Vector2.Lerp(points[i - 1], points[i], f / 3f));
                host.Step();
            }
        Input.SetMouseButton(0, false);
        host.Step();
    }
}
