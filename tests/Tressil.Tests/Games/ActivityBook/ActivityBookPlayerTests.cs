using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>The book's human-paced player on screens of different sizes.</summary>
public class ActivityBookPlayerTests
{
    /// <summary>
    /// The window opens at 1280x720, where the canvas draws the book at two thirds of its full-HD size: the player
    /// measures what it sees, so it waits out the same transitions, reaches the same things and wins the same
    /// rounds as on the playability test's 1920x1080 screen (a drag may take a frame more or less).
    /// </summary>
    [Fact]
    public void The_player_plays_a_level_in_the_1280x720_window_as_on_a_full_hd_screen()
    {
        var player = new ActivityBookPlayer();
        var fullHd = Play(player, 1920, 1080);
        var window = Play(player, 1280, 720);
        Assert.True(window.Passed, "At 1280x720: " + window);
        Assert.Equal(fullHd.GameScore, window.GameScore);
    }

    static PlayOutcome Play(HumanPacedPlayer player, int width, int height) =>
        PlayabilityRun.Play(player, 1, 1, new PlayWatch { Host = _ => (Screen.width, Screen.height) = (width, height) });
}
