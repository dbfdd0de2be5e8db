/*
 * Checks that a game computing NaN and infinity as its behaviour scores still ends with a session
 * record, zero scores and a logged warning. The activity supplies the bad values and the test
 * takes it from Countdown through Play to End.
 */
using Engine;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil.Tests.Games;

/// <summary>A game whose behaviour shares divide by zero.</summary>
public sealed class BrokenShareActivity : BrainTrainingActivity
{
    public override void CalculateBehaviourScore()
    {
        // Float division by zero does not throw: 0/0 gives NaN and 1/0 gives infinity, two
        // different bad values.
        float none = 0;
        behaviourScore = none / none;
        behaviourGameScore = 1 / none;
    }
}

public class BrokenShareTests
{
    [Fact]
    public void A_game_whose_shares_are_not_numbers_ends_with_zeros_and_a_warning()
    {
        using var app = new TressilHost();
        app.WaitForLoads();
        var game = new GameObject("BrokenShare").AddComponent<BrokenShareActivity>();
        app.host.Step();
        Assert.True(game.ChangeState(State.Countdown));
        // No frame runs in between, so Countdown must lead to Play within the ChangeState call.
        Assert.Equal(State.Play, game.CurrentState);
        app.host.Advance(1);
        game.ChangeState(State.End);
        Assert.True(app.host.RunUntil(() => game.lastSessionRecord is not null, 5), "No session record.");

        var record = game.lastSessionRecord!;
        Assert.Equal((0f, 0f), (game.behaviourScore, game.behaviourGameScore));
        Assert.Equal(0f, record.GetBehaviourGameScore());
        Assert.Contains(app.host.logs, l => l.type == LogType.Warning && l.text.Contains("behaviourScore", StringComparison.Ordinal));
    }
}
