using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>The tap test's pass rule passes every play, so a play counts as won only by what its end banner says.</summary>
public class Game1PlayerTests
{
    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(60, 5, false)]
    public void A_play_is_won_when_the_banner_says_the_taps_were_met_and_lost_when_it_says_not(int taps, int seconds, bool won)
    {
        using var levels = Tables.Replace(() => Game1Scene.levelTable, "LevelSettings", "Level,ClicksRequired,Duration\n1," + taps + "," + seconds + "\n");
        var outcome = PlayabilityRun.Play(new Game1Player(), 1, 1);
        Assert.True(outcome.Ended, "The play never ended.");
        Assert.Equal(won, outcome.Passed);
    }
}
