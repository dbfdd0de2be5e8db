using Engine;
using Tressil.ZavadezEraduzaHelper;

namespace Tressil.Tests.Games;

/// <summary>
/// Rides to the end: with the headband its attention stays above even level 10's threshold with short dips, without
/// one it holds the right arrow key; it jumps when a log lies just ahead.
/// </summary>
public sealed class ZavadezEraduzaBot : IActivityBot
{
    public string SceneName => ZavadezEraduzaScene.SceneName;

    public double Attention(double seconds) => 0.95 + 0.05 * Math.Sin(seconds / 3);

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_ZavadezEraduza>();
        if (!run.Headband) Input.SetKey(KeyCode.RightArrow, true);
        try
        {
            double t = 0;
            while (!run.Ended && t < 300)
            {
                if (LogAhead(game)) run.PressKey(KeyCode.Space);
                run.Run(0.1, 0.1);
                t += 0.1;
            }
        }
        finally { Input.SetKey(KeyCode.RightArrow, false); }
    }

    /// <summary>A log between 6 and 12 units in front of the bicycle.</summary>
    public static bool LogAhead(BrainTrainingActivity_ZavadezEraduza game)
    {
        if (game.Bicycle is not { } bike || game.Terrain?.placer is not { } placer) return false;
        float x = bike.transform.position.x;
        return placer.Placed.Any(o => o.name == "Log" && o.transform.position.x - x is > 6 and < 12);
    }
}
