using Engine;
using Engine.Hosts;
using Platform;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.MentalStateHandler;

namespace Tressil.Tests.Training;

/// <summary>
/// An activity scene in a headless run of the program: the start scene's services, optionally a training module
/// with a selected activity, the simulated headband on the engine's clock (scripted to an attention curve), a
/// seeded random source, and a chosen level table. Time moves only through <see cref="Run"/> and its helpers,
/// which advance the plugin's clock and the engine's together.
/// </summary>
public sealed class GameKit : IDisposable
{
    public readonly TressilHost app;
    public HeadlessHost host => app.host;
    public BrainTrainingActivity Activity { get; private set; } = null!;
    public BrainTrainingModule? Module { get; private set; }
    public BrainTrainingActivityProgress? Progress { get; private set; }
    public EEGGameRecorder? Recorder { get; private set; }

    readonly Func<System.Random> previousRandom = BrainTrainingActivity.randomSource;
    // A later kit of the same test gets the shipped table again.
    readonly IDisposable? levelTable;

    public SimulatedHeadband Sim => SimulatedHeadband.Current;
    public DPX_Manager Dpx => DPX_Manager.instance ?? throw new InvalidOperationException("No headband service.");

    public sealed class Options
    {
        /// <summary>Level table text (header line first); the scene's shipped table when null.</summary>
        public string? LevelTable;
        public int Seed = 1;
        /// <summary>Attention over plugin time (seconds) while a headband streams; the plugin's own when null.</summary>
        public Func<double, double>? Attention;
        /// <summary>1 or 2 connects that headband generation before the scene loads; 0 plays without one.</summary>
        public int Generation;
        public bool FrontalOnly;
        /// <summary>A training module with this activity selected (level and progress below); none plays level 3.</summary>
        public bool WithModule;
        public string ActivityID = "Game1";
        public int Level = 1;
        public bool RequiresHeadband;
        /// <summary>With the module: select the activity in it (its catalogue entry and progress) instead of the stand-in selection.</summary>
        public bool SelectInModule;
        /// <summary>Runs on the started module before the selection.</summary>
        public Action<BrainTrainingModule>? PrepareModule;
        /// <summary>The EEG game recorder beside the headband service (the start scene of a full build holds one).</summary>
        public bool WithRecorder = true;
        /// <summary>A signed-in profile with this focus-prompt switch; no profile when null.</summary>
        public bool? FocusPromptSwitch;
        /// <summary>The first play opens the activity's guide over the game, as for a user who never played it.</summary>
        public bool FirstPlayHelp;
        /// <summary>Gets the host before its first frame (a window that shows the frames).</summary>
        public Action<HeadlessHost>? HostMade;
    }

    public GameKit(string sceneName, Options? options = null)
    {
        var o = options ?? new Options();
        ActivitySelection.Clear();
        BrainTrainingActivity.IsTrainingSession = false;
        BrainTrainingActivity.randomSource = () => new System.Random(o.Seed);
        if (o.LevelTable is { } table) levelTable = Tables.Replace(() => Game1Scene.levelTable, "LevelSettings", table);
        app = new TressilHost(firstPlayHelp: o.FirstPlayHelp);
        o.HostMade?.Invoke(host);
        app.WaitForLoads();
        Sim.AttentionNoise = 0;
        if (o.Attention is { } curve) Sim.AttentionCurve = curve;

        if (o.WithRecorder)
        {
            EEGGameRecorder.instance = null;
            Recorder = EEGGameRecorder.AddTo(new GameObject("KitRecorder"));
        }
        if (o.FocusPromptSwitch is bool focusSwitch)
        {
            var profile = new UserProfile();
            profile.SetFocusHarderPromptToggle(focusSwitch);
            AccountManager.instance!.userProfile = profile;
        }
        if (o.Generation > 0) ConnectHeadband(o.Generation, o.FrontalOnly);
        if (o.WithModule) StartModule(o);

        Assert.True(Enum.TryParse(sceneName, out SceneLoader.SCENE scene), sceneName + " is not a loadable scene.");
        app.Loader.LoadScene(scene, SceneLoader.SCENE.None, false);
        Run(0.05);
        Assert.True(RunUntil(() => BrainTrainingActivity.instance is not null && !app.Loader.IsLoading, 10), "The activity never started.");
        Activity = BrainTrainingActivity.instance!;
    }

    public T ActivityAs<T>() where T : BrainTrainingActivity => (T)Activity;
    public BrainTraining_InActivityMenu Menu => Activity.inActivityMenu ?? throw new InvalidOperationException("The activity has no in-activity menu.");
    public State State => Activity.fsm.currentState;

    /// <summary>Finds and connects the simulated headband of that generation (again after a lost link).</summary>
    public void ConnectHeadband(int generation, bool frontalOnly = false)
    {
        var dpx = Dpx;
        Assert.True(RunUntil(() => dpx.IsInitCompleted() && dpx.BTStatusFetched, 10), "The headband plugin never started.");
        var device = generation == 2 ? Sim.SecondGeneration : Sim.FirstGeneration;
        dpx.SetScanning(true);
        Assert.True(RunUntil(() => dpx.GetScannedCortalinkList().Any(p => p.address == device.ScanId), 15), "The headband was never found.");
        Assert.True(dpx.ConnectCL(device.ScanId));
        Assert.True(RunUntil(() => dpx.GetConnectionState() == 4, 15), "The headband never connected.");
        dpx.channelMode = frontalOnly ? DPX_Manager.ChannelMode.FRONTAL_ELECTRODES_ONLY : DPX_Manager.ChannelMode.ALL_ELECTRODES;
    }

    void StartModule(Options o)
    {
        // A module of an earlier run's world may still be noted as the current one.
        Tressil.Module.instance = null;
        Module = BrainTrainingModule.AddTo(new GameObject("KitModule"));
        // The start-up pings the server (none answers), waits out its pauses and waits for its icons drawn on the
        // workers: each frame first lets the requests in flight and that drawing end, so the start-up takes the same
        // frames however busy the machine is.
        Assert.True(RunUntil(() => Module.StartupDone, 30, waitForTransport: true), "The training module never finished its start-up.");
        o.PrepareModule?.Invoke(Module);
        if (o.SelectInModule)
        {
            Module.SelectActivity(o.ActivityID, o.Level);
            Progress = Module.SelectedActivityProgress;
            return;
        }
        Progress = new BrainTrainingActivityProgress(o.ActivityID, true);
        ActivitySelection.SelectedActivityID = o.ActivityID;
        ActivitySelection.SelectedLevel = o.Level;
        ActivitySelection.SelectedProgress = Progress;
        ActivitySelection.RequiresCortalink = o.RequiresHeadband;
    }

    /// <summary>Runs engine frames and the plugin's clock side by side for this many seconds of real time.</summary>
    public void Run(double seconds)
    {
        double left = seconds;
        while (left > 1e-6)
        {
            double dt = Math.Min(host.frameSeconds, left);
            Step(dt);
            left -= dt;
        }
    }

    /// <summary>
    /// Like <see cref="Run(double)"/> in frames of up to <paramref name="step"/> seconds (the engine holds a frame to
    /// a third of a second at most): for waiting through play where nothing needs every frame.
    /// </summary>
    public void Run(double seconds, double step)
    {
        double left = seconds;
        while (left > 1e-6)
        {
            double dt = Math.Min(step, left);
            Step(dt);
            left -= dt;
        }
    }

    void Step(double dt)
    {
        Sim.Advance(dt);
        Assert.True(Sim.Settle(TressilHost.HangGuard.TotalSeconds), "The plugin's threads did not settle.");
        host.StepSeconds((float)dt);
    }

    /// <param name="waitForTransport">Before each frame, wait for the client's requests in flight and the module's icons drawn ahead to end.</param>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30, bool waitForTransport = false)
    {
        double t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) return false;
            if (waitForTransport)
            {
                TressilHost.WaitForTransport();
                if (Module?.IconsDrawing is { } icons) Assert.True(icons.Wait(TressilHost.HangGuard), "The catalogue's icons were never drawn.");
            }
            Step(host.frameSeconds);
            t += host.frameSeconds;
        }
        return true;
    }

    /// <summary>A tap (pointer down one frame, up the next) in the middle of the screen.</summary>
    public void Tap()
    {
        Input.SetMousePosition(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Input.SetMouseButton(0, true);
        Step(host.frameSeconds);
        Input.SetMouseButton(0, false);
        Step(host.frameSeconds);
    }

    public void Click(string name)
    {
        var centre = HeadlessHost.ScreenCentreOf(host.Find(name));
        Input.SetMousePosition(centre);
        Input.SetMouseButton(0, true);
        Step(host.frameSeconds);
        Input.SetMouseButton(0, false);
        Step(host.frameSeconds);
    }

    public void PressKey(KeyCode key)
    {
        Input.SetKey(key, true);
        Step(host.frameSeconds);
        Input.SetKey(key, false);
        Step(host.frameSeconds);
    }

    /// <summary>From Start through the countdown to Play.</summary>
    public void StartPlay()
    {
        Assert.Equal(State.Start, State);
        Tap();
        Assert.True(RunUntil(() => State == State.Play, 10), "Play never began.");
        // One frame more, so that what follows the state (the HUD's pause button) has seen Play.
        Step(host.frameSeconds);
    }

    public void Dispose()
    {
        levelTable?.Dispose();
        BrainTrainingActivity.randomSource = previousRandom;
        BrainTrainingActivity.IsTrainingSession = false;
        ActivitySelection.Clear();
        Time.timeScale = 1;
        app.Dispose();
    }
}
