using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Scenes;

/// <summary>A run that has signed in as far as the main scene goes: start scene, then the main scene in place of the login scene.</summary>
internal sealed class MainSceneRun : IDisposable
{
    public readonly TressilHost run;
    public HeadlessHost host => run.host;

    /// <param name="beforeMain">Runs once the start scene has started, before the main scene is loaded.</param>
    public MainSceneRun(string? dataFolder = null, int openTab = 0, Action? beforeMain = null)
    {
        run = new TressilHost(dataFolder: dataFolder);
        var tracker = PersistentNavigationTracker.AddTo(GameObject.Find("PersistentSystemParent")!);
        run.WaitForLoads();
        beforeMain?.Invoke();
        tracker.GoToNavigationMenuIndex = openTab;
        run.Loader.LoadScene(SceneLoader.SCENE.Tressil, SceneLoader.SCENE.Login);
        run.WaitForLoads();
        host.Step();
    }

    public SettingsManager Settings => SettingsManager.instance ?? throw new InvalidOperationException("No settings service.");

    /// <summary>The panels of the side menu that are shown now, by menu index.</summary>
    public static List<int> ShownPanels() =>
        TressilMainScene.Entries.Select((e, i) => (i, GameObject.Find(e.name + "Panel"))).Where(p => p.Item2 is not null).Select(p => p.i).ToList();

    public void OpenSettings() => host.Click("SettingsButton");

    public void Dispose() => run.Dispose();
}
