using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Scenes;

/// <summary>A run that has signed in as far as the main scene goes: start scene, then the main scene in place of the login scene.</summary>
internal sealed class MainSceneKit : IDisposable
{
    public readonly TressilHost run;
    public HeadlessHost host => run.host;

    /// <param name="beforeMain">Runs once the start scene has started, before the main scene is loaded.</param>
    public MainSceneKit(string? dataFolder = null, int openTab = 0, Action? beforeMain = null)
    {
        run = new TressilHost(dataFolder: dataFolder);
        run.WaitForLoads();
        var tracker = PersistentNavigationTracker.instance!;
        beforeMain?.Invoke();
        tracker.GoToNavigationMenuIndex = openTab;
        run.Loader.LoadScene(SceneLoader.SCENE.Tressil, SceneLoader.SCENE.Login);
        run.WaitForLoads();
        // The training module's start-up holds the screen behind its blockers for a moment.
        // Its synchronisation pings the server over a real socket, so the wait is bounded in real time.
        Assert.True(run.RunUntilWithTransport(() => BrainTrainingModule.instance is { StartupDone: true }), "The module never finished its start-up.");
        host.Step();
    }

    public SettingsManager Settings => SettingsManager.instance ?? throw new InvalidOperationException("No settings service.");

    /// <summary>The panels of the side menu that are shown now, by menu index.</summary>
    public static List<int> ShownPanels() =>
        TressilMainScene.Entries.Select((e, i) => (i, GameObject.Find(e.name + "Panel"))).Where(p => p.Item2 is not null).Select(p => p.i).ToList();

    public void OpenSettings() => host.Click("SettingsButton");

    public void Dispose() => run.Dispose();
}
