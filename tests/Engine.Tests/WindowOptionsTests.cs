/*
 * Checks how command line arguments become window options, a help request or an error with a
 * reason. WindowOptions.Parse builds the result, and CommandLineArgs.Report turns it into an exit
 * code: 2 for a refused line, 0 for help. The tests work on strings alone and start no host.
 */
using Engine.Hosts;

namespace Engine.Tests;

public class WindowOptionsTests
{
    /// <summary>
    /// Each row pairs arguments with a part of the expected message, as the check uses Contains. An
    /// empty value, as in "--frames=", is refused like a missing one.
    /// </summary>
    public static TheoryData<string[], string> BadLines => new()
    {
        { new[] { "--scnee", "Tressil" }, "Unknown option \"--scnee\"" },
        { new[] { "--frames", "x" }, "--frames needs a whole number of frames, not \"x\"" },
        { new[] { "--frames", "-5" }, "--frames needs a whole number" },
        { new[] { "--frames", "1.5" }, "--frames needs a whole number" },
        { new[] { "--frames" }, "--frames needs a value" },
        { new[] { "--screenshot" }, "--screenshot needs a value" },
        { new[] { "--frames=" }, "--frames needs a value" },
        { new[] { "--verbose=yes" }, "--verbose takes no value" },
        { new[] { "stray" }, "Unexpected argument \"stray\"" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void Unknown_options_and_bad_values_are_refused_with_a_reason(string[] args, string expected)
    {
        var line = WindowOptions.Parse(args);
        Assert.Null(line.Options);
        Assert.Contains(expected, line.Error, StringComparison.Ordinal);
        Assert.Equal(2, CommandLineArgs.Report(line, "Tressil", WindowOptions.Usage));
    }

    [Fact]
    public void Good_lines_give_their_options_in_both_spellings()
    {
        // A value may follow a space or an equals sign, and both forms mix in one line.
        var o = WindowOptions.Parse(new[] { "--frames", "90", "--screenshot=/x/a.png", "--scene", "Tressil", "--verbose" }).Options!;
        Assert.Equal((90, "/x/a.png", "Tressil", true), (o.Frames, o.Screenshot, o.Scene, o.Verbose));
        // An empty line is valid and gives the defaults.
        var plain = WindowOptions.Parse(Array.Empty<string>()).Options!;
        Assert.Equal((0, null, null, false), (plain.Frames, plain.Screenshot, plain.Scene, plain.Verbose));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_option_and_stops_the_program(string arg)
    {
        // Help wins even after a valid option.
        var line = WindowOptions.Parse(new[] { "--frames", "3", arg });
        Assert.True(line.Help);
        Assert.Equal(0, CommandLineArgs.Report(line, "Tressil", WindowOptions.Usage));
        // This list is kept by hand, so a new option has to be added here to be checked.
        foreach (var option in new[] { "--frames", "--screenshot", "--scene", "--verbose", "--help" })
            Assert.Contains(option, WindowOptions.Usage, StringComparison.Ordinal);
    }
}
