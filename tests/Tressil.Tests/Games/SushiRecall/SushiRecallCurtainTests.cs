using Engine;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

/// <summary>The kitchen curtain at the back of the belt: it swings out with every move of the belt and hangs still while the belt waits.</summary>
public class SushiRecallCurtainTests
{
    [Fact]
    public void The_curtain_swings_as_the_belt_moves_and_settles_while_it_waits()
    {
        using var kit = new GameKit(SushiRecallScene.SceneName);
        var game = kit.ActivityAs<BrainTrainingActivity_SushiRecall>();
        var panels = Enumerable.Range(0, SushiRecallScene.CurtainPanels).Select(i => kit.host.Find("CurtainPanel" + i).transform).ToArray();
        // The panels' angle from hanging straight down, in degrees.
        float Swing() => panels.Max(p => { float z = p.localRotation.eulerAngles.z % 360; return MathF.Abs(z > 180 ? z - 360 : z); });
        float Widest(Func<bool> until)
        {
            float most = 0;
            Assert.True(kit.RunUntil(() => { most = Math.Max(most, Swing()); return until(); }, 30), "The belt never got there.");
            return most;
        }

        kit.StartPlay();
        Assert.True(Widest(() => game.IsWaitingForAnswer()) > SushiRecallScene.CurtainSwing / 2, "The curtain hung still while the belt filled.");
        kit.Run(SushiRecallScene.CurtainSwaySeconds + 0.5);
        Assert.True(Swing() < 2, "The curtain still swings at " + Swing() + " degrees while the belt waits.");

        kit.PressKey(SushiRecallScene.KeysOf(0)[0]);
        Assert.True(Widest(() => game.IsWaitingForAnswer() && game.IsPlayState()) > SushiRecallScene.CurtainSwing / 2, "The curtain hung still as the belt moved on.");
    }
}
