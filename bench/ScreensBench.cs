using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;
using Platform;
using Raylib_cs;
using Tressil;
using Tressil.MentalStateHandler;

namespace Bench;

/// <summary>
/// The program's own screens, each changing every frame the way a person changes it: the login screen with an
/// e-mail typed and the pointer moving, the training panel with the pointer sweeping its activity cards, the
/// results screen on its brain-score graph with the pointer moving over it, and the tap game in Play tapped by a
/// script while a simulated headband streams (the EEG recorder and its raw EEG file on). Headless, a frame is the
/// world's step and the draw list (<see cref="CountingBackend"/>); in the window it is the step drawn through
/// Raylib and presented, as the window host does it.
/// </summary>
static class ScreensBench
{
    const float Dt = 1f / 45f;
    const int Width = 1280, Height = 720;
    const double BudgetMs = 1000.0 / 45;

    sealed record Screen(string name, Action<HeadlessHost, Action> setUp, Action<int> change);

    static readonly Screen[] Screens =
    {
        new("login, typing an e-mail", LoginSetUp, LoginFrame),
        new("home, pointer moving", (host, frame) => MainSceneSetUp(frame, 0), Sweep),
        new("training panel, pointer over the cards", (host, frame) => MainSceneSetUp(frame, 1), Sweep),
        new("progress tab, pointer moving", (host, frame) => MainSceneSetUp(frame, 4), Sweep),
        new("live EEG view, headband streaming", LiveEegSetUp, Streaming),
        new("results screen on its brain-score graph", ResultsSetUp, Sweep),
        new("tap game in Play, tapped, headband streaming", TapGameSetUp, TapGameFrame),
    };

    public static void Run(bool window, int frames, IReadOnlyList<string>? only = null)
    {
        var backend = window ? OpenWindow() : null;
        try
        {
            var rows = new List<(string name, FrameStats stats, long bytes)>();
            foreach (var screen in Screens)
                if (only is not { Count: > 0 } || only.Any(o => screen.name.StartsWith(o, StringComparison.Ordinal)))
                    rows.Add(Measure(screen, backend, frames));
            Console.WriteLine();
            Console.WriteLine(window
                ? $"Real screens in the window ({Width}x{Height}, step drawn through Raylib and presented, at the 45 fps cap), {frames} frames each, budget {BudgetMs:0.0} ms"
                : $"Real screens headless ({Width}x{Height}, step and draw list), {frames} frames each, budget {BudgetMs:0.0} ms");
            const string fmt = "| {0,-46} | {1,8} | {2,8} | {3,8} | {4,8} | {5,10} |";
            Console.WriteLine(fmt, "screen", "p50 ms", "p95 ms", "p99 ms", "max ms", "alloc B/fr");
            Console.WriteLine(fmt, new string('-', 46), new string('-', 8), new string('-', 8), new string('-', 8), new string('-', 8), new string('-', 10));
            foreach (var (name, stats, bytes) in rows)
                Console.WriteLine(fmt, name, F(stats.Percentile(0.5)), F(stats.Percentile(0.95)), F(stats.Percentile(0.99)), F(stats.Percentile(1)),
                    (bytes / (double)stats.FrameCount).ToString("F0", CultureInfo.InvariantCulture));
            foreach (var (name, stats, _) in rows)
            {
                Console.WriteLine("Longest frame of " + name + ":");
                Console.Write(string.Join("\n", stats.Report(window ? "window" : "headless", BudgetMs).Split('\n').Skip(2).Take(1)) + "\n");
            }
        }
        finally
        {
            if (backend is not null)
            {
                backend.Dispose();
                Raylib.CloseWindow();
            }
        }
    }

    static void WaitOutFrame(long start)
    {
        long due = start + (long)(Stopwatch.Frequency * (double)Dt);
        while (Stopwatch.GetTimestamp() < due)
        {
            double left = (due - Stopwatch.GetTimestamp()) * 1000.0 / Stopwatch.Frequency;
            if (left > 2) Thread.Sleep((int)(left - 1.5));
            else Thread.SpinWait(64);
        }
    }

    static string F(double ms) => ms.ToString("F3", CultureInfo.InvariantCulture);

    static RaylibBackend OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "bench");
        Raylib.SetTargetFPS(0);
        return new RaylibBackend();
    }

    static (string, FrameStats, long) Measure(Screen screen, RaylibBackend? backend, int frames)
    {
        var previousTable = Game1Scene.levelTable;
        using var host = new HeadlessHost(screenWidth: Width, screenHeight: Height);
        var counting = new CountingBackend();
        if (backend is not null)
        {
            FontLibrary.UseSystemFonts();
            TextMetrics.measure = backend.Measure;
            RenderTexture.drawer = backend;
        }
        void Frame()
        {
            if (backend is null)
            {
                World.Step(Dt, () => { counting.Clear(); UIRenderer.Render(counting); });
                return;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(10, 14, 22, 255));
            backend.BeginFrame();
            Rlgl.DisableBackfaceCulling();
            World.Step(Dt, () => UIRenderer.Render(backend));
            FrameStats.active?.Mark("render");
            backend.Flush();
            Raylib.EndDrawing();
            FrameStats.active?.Mark("present");
        }
        try
        {
            screen.setUp(host, Frame);
            for (int f = 0; f < 90; f++)
            {
                DismissVersionPopup();
                screen.change(f);
                Frame();
            }
            var stats = new FrameStats();
            FrameStats.active = stats;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < frames; f++)
            {
                // Looking for the popup walks every object: once a second, so the frames measure the screen, not the search.
                if (f % 45 == 0) DismissVersionPopup();
                screen.change(90 + f);
                long start = Stopwatch.GetTimestamp();
                stats.BeginFrame();
                Frame();
                stats.EndFrame();
                // In the window the frames keep the program's 45 fps cap, as they do in the window host; the
                // time is each frame's work, without the wait.
                if (backend is not null) WaitOutFrame(start);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            FrameStats.active = null;
            if (backend is not null)
            {
                // The last frame again, kept, so a run can be looked at.
                var shot = Path.Combine(Path.GetTempPath(), "bench-screen-" + Array.IndexOf(Screens, screen) + ".png");
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(10, 14, 22, 255));
                backend.BeginFrame();
                Rlgl.DisableBackfaceCulling();
                World.Step(Dt, () => UIRenderer.Render(backend));
                backend.Flush();
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shot);
                Raylib.UnloadImage(image);
                Raylib.EndDrawing();
                Console.WriteLine("  " + screen.name + ": last frame in " + shot);
            }
            foreach (var e in host.Errors().Distinct().Take(5)) Console.WriteLine("[error] " + screen.name + ": " + e);
            return (screen.name, stats, bytes);
        }
        finally
        {
            FrameStats.active = null;
            Game1Scene.levelTable = previousTable;
        }
    }

    /// <summary>The pointer moves on a slow figure over the whole screen, so hovers come and go.</summary>
    static void Sweep(int frame)
    {
        float t = frame * Dt;
        Input.SetMousePosition(new Vector2(Width * (0.5f + 0.45f * MathF.Sin(t * 0.9f)), Height * (0.5f + 0.4f * MathF.Sin(t * 1.7f))));
    }

    /// <summary>Frames until the condition holds: at least <paramref name="maxFrames"/> frames, and as many more as fit in 30 s of real time (network answers take real time).</summary>
    static void RunUntil(Action frame, Func<bool> condition, int maxFrames, string what)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; (i < maxFrames || watch.Elapsed.TotalSeconds < 30) && !condition(); i++)
        {
            frame();
            if (i >= maxFrames) Thread.Sleep(5);
        }
        if (!condition()) throw new InvalidOperationException(what + " never happened.");
    }

    static void Boot(Action frame, bool loginScreen = false)
    {
        // As after the first run: no permission dialog over the screens.
        AndroidDevice.SetPermission(DPX_Manager.FineLocationPermission, PermissionAnswer.Granted);
        TressilScenes.RegisterAll();
        // The login scene checks the version with the server first; the other screens do without it.
        if (!loginScreen) SceneManager.Register(new DelegateSceneDefinition(nameof(SceneLoader.SCENE.Login), () => new GameObject("LoginStandIn")));
        SceneManager.LoadScene(StartScene.SceneName);
        RunUntil(frame, () => SceneLoader.instance is { IsLoading: false }, 2000, "The start-up load");
    }

    /// <summary>Without a server the version check asks whether to go on: a person taps OK.</summary>
    static void DismissVersionPopup() => OkButton()?.onClick.Invoke();

    static Button? OkButton() => EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b =>
        b.gameObject.activeInHierarchy && b.GetComponentInChildren<Text>()?.text is "OK" or "Ok");

    static void LoginSetUp(HeadlessHost host, Action frame)
    {
        Boot(frame, loginScreen: true);
        RunUntil(frame, () => GameObject.Find("EmailInput") is not null, 900, "The login screen");
        for (int i = 0; i < 45; i++) frame();
        email = GameObject.Find("EmailInput")!.GetComponent<InputField>()!;
        email.ActivateInputField();
        frame();
    }

    static InputField? email;

    /// <summary>A letter every sixth frame, the field emptied every 180 frames (an address typed again), the pointer moving.</summary>
    static void LoginFrame(int frame)
    {
        Sweep(frame);
        if (frame % 180 == 0 && email is not null) email.text = "";
        else if (frame % 6 == 0) Input.AddTypedText("abcdefghij@."[frame / 6 % 12].ToString());
    }

    /// <summary>The main scene on one side-menu panel (0 home, 1 training, 4 progress) after the training module's start-up.</summary>
    static void MainSceneSetUp(Action frame, int panel)
    {
        Boot(frame);
        PersistentNavigationTracker.instance!.GoToNavigationMenuIndex = panel;
        SceneLoader.instance!.LoadScene(SceneLoader.SCENE.Tressil, SceneLoader.SCENE.Login);
        RunUntil(frame, () => SceneLoader.instance is { IsLoading: false } && BrainTrainingModule.instance is { StartupDone: true }, 4000, "The training module's start-up");
    }

    /// <summary>The live EEG view's scene (the headband page with the view open) with the simulated headband streaming.</summary>
    static void LiveEegSetUp(HeadlessHost host, Action frame)
    {
        Boot(frame);
        sim = SimulatedHeadband.Current;
        void Stream()
        {
            Streaming(0);
            frame();
        }
        SceneManager.LoadSceneAsync(HeadbandPreviewScenes.LiveEEG);
        RunUntil(Stream, () => GameObject.Find("OpenLiveEEG") is null && EngineObject.FindObjectsOfType<DezuViroRoduPanel>().Any(v => v.gameObject.activeInHierarchy), 2000, "The live EEG view");
    }

    /// <summary>The simulated headband's clock moves a frame, so its samples arrive as they would.</summary>
    static void Streaming(int frame)
    {
        sim!.Advance(Dt);
        sim.Settle();
    }

    static void ResultsSetUp(HeadlessHost host, Action frame)
    {
        Boot(frame);
        ActivitySelection.Clear();
        ActivitySelection.SelectedActivityID = "7";
        var ui = ResultsScreen.Build(UIFactory.Canvas("ResultsCanvas", 10).transform);
        frame();
        EEGGameRecorder.instance!.LoadDataFromJSON(RecordedSession(300));
        ui.DisplayResults("", 300, 3, 12, 80.6f, 70.2f, 55.9f, false, SessionRecord.CortalinkState.WITH_CORTALINK, 0.63f, true);
        frame();
        ui.ShowScorePanel(true);
        ui.ScorePanel!.OnClick(BrainTraining_ScorePanelUI.BrainScoreTab);
        frame();
    }

    /// <summary>A stored play of <paramref name="seconds"/>: a sample a second, a few invalid, a POI a minute.</summary>
    static string RecordedSession(int seconds)
    {
        string Samples(Func<int, double> value) => string.Join(",", Enumerable.Range(0, seconds + 1).Select(i =>
            string.Format(CultureInfo.InvariantCulture, "{{\"value\":{0},\"time\":{1},\"isValid\":{2}}}", value(i), i, i % 37 == 0 ? "false" : "true")));
        var pois = string.Join(",", Enumerable.Range(1, seconds / 60).Select(m =>
            string.Format(CultureInfo.InvariantCulture, "{{\"eventName\":\"Round_Start_Graph:# {0}\",\"time\":{1},\"eventType\":0}}", m, m * 60)));
        return "{\"attentionGraphValues\":[" + Samples(i => 0.5 + 0.3 * Math.Sin(i / 9.0)) + "],\"mentalWLGraphValues\":[" + Samples(i => 0.4 + 0.1 * Math.Cos(i / 13.0))
            + "],\"POIGraphValues\":[" + pois + "]}";
    }

    static SimulatedHeadband? sim;

    static void TapGameSetUp(HeadlessHost host, Action frame)
    {
        Game1Scene.levelTable = () => new TextAsset("LevelSettings", "Level,ClicksRequired,Duration\n1,5,100000\n2,5,100000\n3,5,100000\n");
        // As after the first play: its guide does not open over the game and hold the tap that starts it.
        FirstPlayHelp.Enabled = false;
        Boot(frame);
        var dpx = DPX_Manager.instance ?? throw new InvalidOperationException("No headband service.");
        var headband = SimulatedHeadband.Current;
        sim = headband;
        headband.AttentionCurve = t => 0.6 + 0.2 * Math.Sin(t / 7);
        void Streaming()
        {
            headband.Advance(Dt);
            headband.Settle();
            frame();
        }
        RunUntil(Streaming, () => dpx.IsInitCompleted() && dpx.BTStatusFetched, 900, "The plugin's start");
        dpx.ConnectCL(headband.SecondGeneration.ScanId);
        RunUntil(Streaming, () => dpx.GetConnectionState() == 4, 900, "The headband's connection");
        SceneManager.LoadSceneAsync(Game1Scene.SceneName);
        RunUntil(Streaming, () => BrainTrainingActivity.instance is not null, 300, "The activity's start");
        var activity = BrainTrainingActivity.instance!;
        if (activity.inActivityMenu is { } menu) menu.IdleTimeSetting = int.MaxValue;
        Streaming();
        Input.SetMousePosition(new Vector2(Width / 2f, Height / 2f));
        Input.SetMouseButton(0, true);
        Streaming();
        Input.SetMouseButton(0, false);
        RunUntil(Streaming, activity.IsPlayState, 400, "Play");
    }

    /// <summary>A tap every fifth frame somewhere on the play area (down one frame, up the next), the headband streaming.</summary>
    static void TapGameFrame(int frame)
    {
        sim!.Advance(Dt);
        sim.Settle();
        Input.SetMousePosition(new Vector2(Width * (0.3f + 0.4f * (frame % 7) / 7f), Height * (0.4f + 0.3f * (frame % 5) / 5f)));
        Input.SetMouseButton(0, frame % 5 == 0);
    }
}
