using System.Globalization;

namespace Engine.Hosts;

public sealed record WindowOptions
{
    /// <summary>The window's opening size; 0 fits it to the monitor.</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    public string Title { get; init; } = "Tressil";
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>Save the last frame as a PNG here.</summary>
    public string? Screenshot { get; init; }
    /// <summary>A scene to show instead of the program's first one.</summary>
    public string? Scene { get; init; }
    /// <summary>Mirror the whole log to the console, and let the native libraries talk there too.</summary>
    public bool Verbose { get; init; }
    /// <summary>Print the frame times and the longest frames at exit.</summary>
    public bool Stats { get; init; }

    public const string Usage =
        "Options:\n" +
        "  --frames N         quit after N frames (a whole number, 0 runs until the window closes)\n" +
        "  --screenshot FILE  save the last frame as a PNG file\n" +
        "  --scene NAME       open one screen on its own instead of the login scene\n" +
        "  --verbose          show every log message on the console too\n" +
        "  --stats            print the frame-time percentiles and the longest frames at exit\n" +
        "  --help             show these options";

    /// <summary>Reads the command line; an unknown option, a missing value or a bad one is an error, never skipped.</summary>
    public static CommandLine<WindowOptions> Parse(IReadOnlyList<string> args)
    {
        var o = new WindowOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var (name, inline) = CommandLineArgs.Split(args[i]);
            switch (name)
            {
                case "--help" or "-h":
                    return CommandLine<WindowOptions>.ForHelp();
                case "--verbose":
                    if (inline is not null) return CommandLine<WindowOptions>.Fail("--verbose takes no value.");
                    o = o with { Verbose = true };
                    break;
                case "--stats":
                    if (inline is not null) return CommandLine<WindowOptions>.Fail("--stats takes no value.");
                    o = o with { Stats = true };
                    break;
                case "--frames" or "--screenshot" or "--scene":
                    var value = inline ?? (i + 1 < args.Count ? args[++i] : null);
                    if (string.IsNullOrEmpty(value)) return CommandLine<WindowOptions>.Fail(name + " needs a value.");
                    if (name == "--frames")
                    {
                        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                            return CommandLine<WindowOptions>.Fail("--frames needs a whole number of frames, not \"" + value + "\".");
                        o = o with { Frames = n };
                    }
                    else if (name == "--screenshot") o = o with { Screenshot = value };
                    else o = o with { Scene = value };
                    break;
                default:
                    return CommandLine<WindowOptions>.Fail((name.StartsWith('-') ? "Unknown option " : "Unexpected argument ") + "\"" + args[i] + "\".");
            }
        }
        return CommandLine<WindowOptions>.Ok(o);
    }
}

/// <summary>What a command line asked for: options to run with, the option list, or the reason it cannot be read.</summary>
public sealed record CommandLine<T>(T? Options, bool Help, string? Error) where T : class
{
    public static CommandLine<T> Ok(T options) => new(options, false, null);
    public static CommandLine<T> ForHelp() => new(null, true, null);
    public static CommandLine<T> Fail(string error) => new(null, false, error);
}

public static class CommandLineArgs
{
    /// <summary>"--name=value" gives the name and the value; anything else is the name alone.</summary>
    public static (string name, string? value) Split(string arg)
    {
        int eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
        return eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Tells the outcome: the option list on standard output, or the error and a pointer to --help on standard error.
    /// Gives the exit code when the program must stop (0 for help, 2 for a bad command line), else null.
    /// </summary>
    public static int? Report<T>(CommandLine<T> line, string program, string usage) where T : class
    {
        if (line.Help)
        {
            Console.WriteLine("Usage: " + program + " [options]\n" + usage);
            return 0;
        }
        if (line.Error is { } error)
        {
            Console.Error.WriteLine(program + ": " + error + " Run with --help to see the options.");
            return 2;
        }
        return null;
    }
}
