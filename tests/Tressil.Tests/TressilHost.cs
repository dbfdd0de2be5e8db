using System.Runtime.CompilerServices;
using Engine;
using Engine.Hosts;

namespace Tressil.Tests;

/// <summary>A headless run of the program: the start scene loaded, plus whatever test scenes a test adds. Unless a
/// test asks for the real login scene it gets a quiet stand-in, so the sign-in flow (which pings the server and
/// reports a missing connection in a popup) stays out of tests of other things.</summary>
public sealed class TressilHost : IDisposable
{
    public readonly HeadlessHost host;

    /// <param name="dataFolder">A persistent data folder to keep across runs; a fresh one when null.</param>
    /// <param name="firstPlayHelp">Whether an activity's first play opens its guide over the game.</param>
    public TressilHost(bool boot = true, Action? registerMore = null, string? dataFolder = null, bool realLoginScene = false, bool firstPlayHelp = false)
    {
        host = new HeadlessHost(dataFolder);
        FirstPlayHelp.Enabled = firstPlayHelp;
        TressilScenes.RegisterAll();
        if (!realLoginScene) SceneManager.Register(MarkerScene(nameof(SceneLoader.SCENE.Login)));
        registerMore?.Invoke();
        if (!boot) return;
        SceneManager.LoadScene(StartScene.SceneName);
    }

    /// <summary>
    /// Steps frames until the condition holds. Between frames it waits a little for the client's transport work,
    /// so the engine's clock is the only clock the code under test sees; the wall clock bounds only a hang.
    /// </summary>
    public bool RunUntilWithTransport(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > HangGuard) return false;
            host.Step();
            var tasks = HTTP.instance?.InFlight() ?? Array.Empty<Task>();
            if (tasks.Length > 0) Task.WaitAny(tasks, 20);
        }
        return true;
    }

    /// <summary>How long a wait for work on another thread may last before the test calls it hung: only a hang gets there.</summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    /// <summary>Waits until the session history's file work queued so far has ended: a no-op queued behind it has run.</summary>
    public static void WaitForFileWork() =>
        Assert.True(SessionHistoryFile.Queue(() => true).Wait(HangGuard), "The session history's file work never ended.");

    /// <summary>
    /// Runs <paramref name="step"/> (a frame) until the condition holds, for a condition that waits on the session
    /// history's file work: before each frame that work ends, so the frames are the same however busy the machine.
    /// </summary>
    public static void StepUntilFileWorkDone(Func<bool> condition, Action step)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < HangGuard, "The condition never held.");
            WaitForFileWork();
            step();
        }
    }

    /// <summary>Waits until every request the client has in flight has its answer or its failure.</summary>
    public static void WaitForTransport()
    {
        var tasks = HTTP.instance?.InFlight() ?? Array.Empty<Task>();
        if (tasks.Length > 0) Assert.True(Task.WaitAny(new[] { Task.WhenAll(tasks) }, HangGuard) == 0, "A request never ended.");
    }

    public SceneLoader Loader => SceneLoader.instance ?? throw new InvalidOperationException("No scene loader.");

    /// <summary>Runs until the loader is idle; fails the test when it never gets there.</summary>
    public void WaitForLoads(float maxSeconds = 30)
    {
        Assert.True(host.RunUntil(() => !Loader.IsLoading, maxSeconds), "The scene loader never finished.");
    }

    /// <summary>A scene holding one object named after it, optionally slow to load.</summary>
    public static SceneDefinition MarkerScene(string name, float loadSeconds = 0, Action? build = null)
    {
        var def = new DelegateSceneDefinition(name, () =>
        {
            new GameObject(name + "Marker");
            build?.Invoke();
        });
        def.LoadSeconds = loadSeconds;
        return def;
    }

    public static int LoadedCopies(string name) =>
        Enumerable.Range(0, SceneManager.sceneCount).Count(i => SceneManager.GetSceneAt(i).name == name);

    public void Dispose() => host.Dispose();
}

/// <summary>What holds for every test of the program, set as the test assembly loads.</summary>
static class TestRunStart
{
#pragma warning disable CA2255 // The test assembly's own start-up, before any test reads the settings or runs a frame.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Start()
    {
        BuildSettings.Current = NoServer.Settings();
        // A worker on a busy machine is slow, not gone: the host's wait for it after the game time is spent ends only at a hang.
        HeadlessHost.WorkerGrace = TressilHost.HangGuard;
    }
}
