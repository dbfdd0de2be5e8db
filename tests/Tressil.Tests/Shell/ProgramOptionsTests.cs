/*
 * Checks that ProgramOptions.Parse accepts known scene names and passes errors and the help flag
 * through to its result.
 */
using Engine.Hosts;

namespace Tressil.Tests.Shell;

public class ProgramOptionsTests
{
    [Theory]
    [InlineData("Tressil", null)]
    [InlineData("WidgetGallery", null)]
    [InlineData("Tresil", "There is no scene named \"Tresil\"")]
    public void The_scene_named_on_the_command_line_must_exist(string scene, string? error)
    {
        var line = ProgramOptions.Parse(new[] { "--scene", scene });
        // A good line is read from Options and a bad one from Error; the misspelled name must
        // appear in the message.
        if (error is null) Assert.Equal(scene, line.Options!.Scene);
        else Assert.Contains(error, line.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Window_option_errors_come_through()
    {
        Assert.Contains("--scnee", ProgramOptions.Parse(new[] { "--scnee" }).Error, StringComparison.Ordinal);
        Assert.True(ProgramOptions.Parse(new[] { "--help" }).Help);
    }
}
