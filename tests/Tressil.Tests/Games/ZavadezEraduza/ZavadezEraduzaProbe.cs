/*
 * Rides level 3 with the right arrow key held and level 10 with the headband, and writes a text
 * trace of each ride for reading; it asserts nothing. The loop here steps the ride itself and
 * takes only the jump decision, LogAhead, from the bot, whose Play is not called.
 */
using Engine;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games.ZavadezEraduza;

public class ZavadezEraduzaProbe
{
    [Theory]
    [InlineData(3, false)]
    [InlineData(10, true)]
    public void Probe(int level, bool headband)
    {
        var bot = new ZavadezEraduzaBot();
        using var run = new TrainingBotRun(bot, "202", true, level, headband, 5);
        run.StartPlay();
        var game = run.ActivityAs<BrainTrainingActivity_ZavadezEraduza>();
        if (!headband) Input.SetKey(KeyCode.RightArrow, true);
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < 300 && !run.Ended; i++)
        {
            if (ZavadezEraduzaBot.LogAhead(game)) run.PressKey(KeyCode.Space);
            run.Run(0.1, 0.1);
            var b = game.Bicycle!;
            // Every fifth step of 0.1 s gives a row, so 300 steps leave at most 60.
            if (i % 5 == 0) sb.AppendLine($"t={i * 0.1:F1} x={b.transform.position.x:F1} y={b.transform.position.y:F1} pitch={b.Pitch:F0} v={b.rigidBody!.velocity.x:F1} c={b.c_speed:F1} att={game.EEG_attention:F2} thr={game.gameplayAttentionThreshold:F2} coins={game.coinPick}/{game.coinsCount} stuck={b.b_levelEnd}");
        }
        Input.SetKey(KeyCode.RightArrow, false);
        sb.AppendLine($"ended={run.Ended} finish={game.reachedFinishLine} dist={game.distanceTravelled}/{game.maxDistance}");
        File.WriteAllText("/tmp/probe" + level + ".txt", sb.ToString());
    }
}
