using Engine;
using Engine.Hosts;

namespace Tressil;

public static class Program
{
    public static int Main(string[] args)
    {
        var line = ProgramOptions.Parse(args);
        if (CommandLineArgs.Report(line, "Tressil", WindowOptions.Usage) is { } exit) return exit;
        var options = line.Options!;
        Console.WriteLine("Tressil: its messages are kept in " + Path.GetFullPath(Logger.MessageLogger.FilePath(Logger.MessageLogger.LOG_FILE_NAME))
            + (options.Verbose ? "" : " (--verbose shows them here too)."));
        StartScene.startLocalServer = true;
        Platform.SimulatedHeadband.useRealTime = true;
        WindowHost.Run(options, () => TressilScenes.Boot(options.Scene));
        // Archives still being written on the archive worker are finished before the process ends.
        ArchiveWorker.WaitIdle();
        return 0;
    }
}

/// <summary>The program's command line: the window's options, with the scene name checked against the scenes it has.</summary>
public static class ProgramOptions
{
    public static CommandLine<WindowOptions> Parse(IReadOnlyList<string> args)
    {
        var line = WindowOptions.Parse(args);
        if (line.Options?.Scene is { } scene && !SceneNames().Contains(scene))
            return CommandLine<WindowOptions>.Fail("There is no scene named \"" + scene + "\" (README.md lists them).");
        return line;
    }

    static HashSet<string>? sceneNames;

    static HashSet<string> SceneNames()
    {
        if (sceneNames is not null) return sceneNames;
        TressilScenes.RegisterAll();
        return sceneNames = SceneManager.RegisteredNames().ToHashSet(StringComparer.Ordinal);
    }
}
