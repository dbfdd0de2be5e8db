using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Hosts;

/// <summary>Opens a resizable window, feeds it real input and time, and draws the world every frame.</summary>
public static class WindowHost
{
    static readonly (KeyboardKey rl, KeyCode key)[] keys = BuildKeyMap();
    static readonly Dictionary<KeyboardKey, KeyCode> keyOf = keys.ToDictionary(k => k.rl, k => k.key);

    public static void Run(WindowOptions options, Action boot)
    {
        World.Reset();
        if (options.Verbose)
            Debug.sink = (type, text) => Console.WriteLine((type is LogType.Error or LogType.Exception ? "[error] " : type == LogType.Warning ? "[warn] " : "") + text);
        else
        {
            // Quiet: the log keeps every message; the console only hears of what went wrong past the program's own handling.
            Debug.sink = (type, text) => { if (type == LogType.Exception) Console.Error.WriteLine("[error] " + text); };
            Debug.failureSink = text => Console.Error.WriteLine("[error] " + text);
        }
        Application.urlOpener = Application.OpenInSystemBrowser;

        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Warning : TraceLogLevel.None);
        StartupTimes.Reset();
        StartupTimes.keeping = options.Stats;
        OpenWindow(options);
        StartupTimes.Mark("window open");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key
        FontLibrary.UseSystemFonts();
        FontLibrary.UseShippedFonts(Path.Combine(Application.streamingAssetsPath, "fonts"));
        var backend = new RaylibBackend();
        // The frame's draws pass through it, which leaves out what later opaque rectangles cover.
        var hidden = new HiddenDraws();
        _ = HiddenDraws.CompileAhead();
        TextMetrics.measure = backend.Measure;
        TextMetrics.readFacesAhead = backend.ReadFacesAhead;
        RenderTexture.drawer = backend;
        var audio = options.Verbose ? RaylibAudioOutput.TryOpen() : NativeStderr.Muted(RaylibAudioOutput.TryOpen);
        AudioSettings.output = (IAudioOutput?)audio ?? SilentAudioOutput.Instance;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double frameStart = 0;
        closeRequested = false;
        signalled = false;
        monitorCheckIn = 0;
        using var signals = CloseOnSignals();
        var stats = options.Stats ? new FrameStats() : null;
        FrameStats.active = stats;
        TextureUploads.enabled = true;
        try
        {
            UpdateScreen();
            ReadInput();
            boot();
            for (int frame = 1; !closeRequested && !signalled && !Raylib.WindowShouldClose() && !World.quitRequested; frame++)
            {
                stats?.BeginFrame();
                double now = clock.Elapsed.TotalSeconds;
                float dt = frame == 1 ? 1f / 60f : (float)(now - frameStart);
                frameStart = now;
                UpdateScreen();
                Application.SetFocus(Raylib.IsWindowFocused());
                stats?.Mark("window and input");

                BeginDrawing(backend, stats);
                World.Step(dt, () => DrawFrame(hidden, backend));
                UploadAhead(backend, stats);
                AudioSettings.output.Update();
                stats?.Mark("audio");
                bool last = options.Frames > 0 && frame >= options.Frames;
                backend.Flush();
                if (last && options.Screenshot is not null)
                {
                    SaveScreenshot(options.Screenshot);
                    stats?.Mark("screenshot");
                }
                Raylib.EndDrawing(); // polls input once
                stats?.Mark("present");
                ReadInput();
                stats?.EndFrame();
                StartupTimes.Mark("first frame shown");
                if (last)
                {
                    StartupTimes.Mark("last frame");
                    break;
                }
                WaitForNextFrame(clock, frameStart);
            }
            Application.Quit();
            int fps = Application.targetFrameRate;
            if (stats is not null) Console.Write(stats.Report("window", 1000.0 / (fps > 0 ? fps : 45)) + StartupTimes.Report());
        }
        finally
        {
            TextMetrics.measure = (_, size, s) => s.Length * size * 0.5f;
            TextMetrics.readFacesAhead = (_, _) => Task.CompletedTask;
            RenderTexture.drawer = Rendering.SoftwareRenderer.Instance;
            AudioSettings.Reset();
            if (audio is not null)
            {
                audio.Dispose();
                Raylib.CloseAudioDevice();
            }
            Debug.sink = null;
            Debug.failureSink = null;
            FrameStats.active = null;
            StartupTimes.keeping = false;
            TextureUploads.enabled = false;
            TextureUploads.Reset();
            backend.Dispose(); // GPU resources go before the context does
            Raylib.CloseWindow();
        }
    }

    /// <summary>Starts the window's frame: cleared to the main camera's colour, the backend's batch begun.</summary>
    internal static void BeginDrawing(RaylibBackend backend, FrameStats? stats)
    {
        Raylib.BeginDrawing();
        ClearScreen();
        backend.BeginFrame();
        Rlgl.DisableBackfaceCulling();
        stats?.Mark("begin drawing");
    }

    /// <summary>The world, then the canvases, through the hidden draws, which leave out what later opaque rectangles cover.</summary>
    internal static void DrawFrame(HiddenDraws hidden, RaylibBackend backend)
    {
        hidden.Begin(backend);
        WorldRenderer.Render(hidden);
        UIRenderer.Render(hidden);
        hidden.Draw();
    }

    /// <summary>A scene coming alive: a few of the pictures it will show go up each frame before it is drawn, then its texts' glyphs.</summary>
    internal static void UploadAhead(RaylibBackend backend, FrameStats? stats)
    {
        if (TextureUploads.Pending == 0) return;
        TextureUploads.Drain(TimeSpan.FromMilliseconds(4), backend.Preload, text => backend.PreloadGlyphs(text.font, text.fontStyle, text.shownText));
        stats?.Mark("texture uploads ahead");
    }

    /// <summary>The main camera's colour over its viewport; outside it, black bars.</summary>
    internal static void ClearScreen()
    {
        var cam = Camera.main;
        var c = cam?.backgroundColor ?? Color.black;
        var colour = new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);
        if (cam is null || cam.rect == new Rect(0, 0, 1, 1)) { Raylib.ClearBackground(colour); return; }
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var p = cam.pixelRect;
        Raylib.DrawRectangle((int)MathF.Round(p.x), (int)MathF.Round(Screen.height - p.yMax), (int)MathF.Round(p.width), (int)MathF.Round(p.height), colour);
    }

    internal static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
    }

    static readonly WindowModeSwitch modeSwitch = new();

    /// <summary>Frames until the monitor under the window is asked again.</summary>
    static int monitorCheckIn;

    // Asking which monitor the window is on and its size are round trips to the display server (a third of a
    // millisecond a frame under a busy X server): asked once a second, and at once when the window changes.
    const int MonitorCheckFrames = 45;

    static void UpdateScreen()
    {
        // F11 toggles from the mode asked for so far, so it also overrides a request not yet applied.
        if (Input.GetKeyDown(KeyCode.F11)) Screen.fullScreen = !Screen.fullScreen;
        bool changed = false;
        if (Screen.TakeRequest() is { } r)
        {
            modeSwitch.Apply(r, RaylibWindow.Instance);
            changed = true;
        }
        int width = Math.Max(1, Raylib.GetRenderWidth()), height = Math.Max(1, Raylib.GetRenderHeight());
        changed |= width != Screen.width || height != Screen.height;
        Screen.width = width;
        Screen.height = height;
        if (changed || --monitorCheckIn <= 0)
        {
            monitorCheckIn = MonitorCheckFrames;
            int monitor = Raylib.GetCurrentMonitor();
            Screen.currentResolution = new Resolution(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        Screen.ReportMode(RaylibWindow.Instance.Mode);
    }

    sealed class RaylibWindow : IWindowControl
    {
        public static readonly RaylibWindow Instance = new();
        public FullScreenMode Mode =>
            Raylib.IsWindowFullscreen() ? FullScreenMode.ExclusiveFullScreen
            : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
        public (int width, int height) WindowSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        public void SetExclusive(bool on) { if (on != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen(); }
        public void SetBorderless(bool on) { if (on != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed(); }
        public void SetWindowSize(int width, int height) => Raylib.SetWindowSize(width, height);
    }

    /// <summary>
    /// Opens the window hidden at the preferred size, then sizes it for the monitor it opened on and shows it: the
    /// monitor is only known once the window exists.
    /// </summary>
    internal static void OpenWindow(WindowOptions options)
    {
        // Raylib is loaded (its log level is set): its library file is read for the button hook while the window opens.
        MouseButtonEvents.LookUpAhead();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowSizing.PreferredWidth, WindowSizing.PreferredHeight, options.Title);
        Raylib.SetTargetFPS(0); // the frame's pace is kept here, reading input while it waits
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = options.Width > 0 && options.Height > 0 ? (options.Width, options.Height) : WindowSizing.Opening(mw, mh);
        var (minW, minH) = WindowSizing.Minimum(mw, mh);
        Raylib.SetWindowMinSize(minW, minH);
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(monitor);
        var (x, y) = WindowSizing.Centred((int)at.X, (int)at.Y, mw, mh, w, h);
        Raylib.SetWindowPosition(x, y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        unsafe { MouseButtonEvents.TryHook((IntPtr)Raylib.GetWindowHandle()); }
    }

    static bool closeRequested;

    /// <summary>Set from the runtime's signal thread: the loop ends as if the window were closed.</summary>
    static volatile bool signalled;

    /// <summary>
    /// A termination, hang-up or interrupt signal (the session ending, a terminal closed, Ctrl+C) closes the window
    /// as its close button does, so the quit runs (the message log written, the archives finished) rather than the
    /// process ending where it stands. A second one ends it at once.
    /// </summary>
    static IDisposable CloseOnSignals()
    {
        var registrations = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP, System.Runtime.InteropServices.PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = !signalled;
                    signalled = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(registrations);
    }

    sealed class Registrations(List<System.Runtime.InteropServices.PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose() { foreach (var r in list) r.Dispose(); }
    }

    /// <summary>
    /// Waits out the rest of the frame, reading input every couple of milliseconds meanwhile, so that a press and
    /// release quicker than a frame (a touchpad tap) is seen as two changes rather than none.
    /// </summary>
    static void WaitForNextFrame(System.Diagnostics.Stopwatch clock, double frameStart)
    {
        int fps = Application.targetFrameRate;
        double end = frameStart + (fps > 0 ? 1.0 / fps : 0);
        while (true)
        {
            double left = end - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            Raylib.WaitTime(Math.Min(left, 0.002));
            Raylib.PollInputEvents();
            // Each poll clears the window's close flag it set before; keep it.
            closeRequested |= Raylib.WindowShouldClose();
            ReadInput();
        }
    }

    /// <summary>Takes what the last poll saw; called once after every poll, as the poll clears what it reports.</summary>
    static void ReadInput()
    {
        var m = Raylib.GetMousePosition();
        Input.SetMousePosition(new Vector2(m.X, Screen.height - m.Y));
        var buttons = MouseButtonEvents.Take();
        for (int i = 0; i < buttons.Count; i++) Input.SetMouseButton(buttons[i].button, buttons[i].down);
        Input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) Input.AddScroll(new Vector2(wheel.X, wheel.Y));
        // Keys pressed during the poll, also those already let go again.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (keyOf.TryGetValue(k, out var pressed)) Input.SetKey(pressed, true);
        foreach (var (rl, key) in keys) Input.SetKey(key, Raylib.IsKeyDown(rl));
        System.Text.StringBuilder? sb = null;
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            (sb ??= new System.Text.StringBuilder()).Append(char.ConvertFromUtf32(ch));
        if (sb is not null) Input.AddTypedText(sb.ToString());
        if (Raylib.IsFileDropped()) Application.DropFiles(TakeDroppedFiles());
    }

    static unsafe List<string> TakeDroppedFiles()
    {
        var list = Raylib.LoadDroppedFiles();
        var paths = new List<string>((int)list.Count);
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path) paths.Add(path);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
        return paths;
    }

    static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}
