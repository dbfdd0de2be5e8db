using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Hosts;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 800;
    public string Title { get; init; } = "Tressil";
    /// <summary>Quit after this many frames; 0 or less runs until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>Save the last frame as a PNG here.</summary>
    public string? Screenshot { get; init; }
    /// <summary>A scene to show instead of the program's first one.</summary>
    public string? Scene { get; init; }
    /// <summary>Print the frame times and the longest frames at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Reads "--frames N", "--screenshot FILE", "--scene NAME" and "--stats".</summary>
    public static WindowOptions FromArgs(string[] args)
    {
        var o = new WindowOptions();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)) { o = o with { Frames = n }; i++; }
            else if (args[i] == "--screenshot" && i + 1 < args.Length) { o = o with { Screenshot = args[i + 1] }; i++; }
            else if (args[i] == "--scene" && i + 1 < args.Length) { o = o with { Scene = args[i + 1] }; i++; }
            else if (args[i] == "--stats") o = o with { Stats = true };
        }
        return o;
    }
}

/// <summary>Opens a resizable window, feeds it real input and time, and draws the world every frame.</summary>
public static class WindowHost
{
    static readonly (KeyboardKey rl, KeyCode key)[] keys = BuildKeyMap();

    public static void Run(WindowOptions options, Action boot)
    {
        World.Reset();
        Debug.sink = (type, text) => Console.WriteLine((type is LogType.Error or LogType.Exception ? "[error] " : type == LogType.Warning ? "[warn] " : "") + text);
        Application.urlOpener = Application.OpenInSystemBrowser;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key
        FontLibrary.UseSystemFonts();
        var backend = new RaylibBackend();
        TextMetrics.measure = backend.Measure;
        RenderTexture.drawer = backend;
        var audio = RaylibAudioOutput.TryOpen();
        AudioSettings.output = (IAudioOutput?)audio ?? SilentAudioOutput.Instance;
        int appliedFps = 0;
        var stats = options.Stats ? new FrameStats() : null;
        FrameStats.active = stats;
        try
        {
            UpdateScreen();
            boot();
            // The frame rate cap is kept here rather than by the library, whose wait sits inside EndDrawing: the
            // stats then time a frame's work without its wait.
            Raylib.SetTargetFPS(0);
            long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int frame = 1; !Raylib.WindowShouldClose() && !World.quitRequested; frame++)
            {
                stats?.BeginFrame();
                appliedFps = Application.targetFrameRate;
                UpdateScreen();
                ReadInput();
                Application.SetFocus(Raylib.IsWindowFocused());
                float dt = frame == 1 ? 1f / 60f : Raylib.GetFrameTime();
                stats?.Mark("window and input");

                Raylib.BeginDrawing();
                ClearScreen();
                backend.BeginFrame();
                Rlgl.DisableBackfaceCulling();
                stats?.Mark("window and input");
                World.Step(dt, () => UIRenderer.Render(backend));
                AudioSettings.output.Update();
                stats?.Mark("audio");
                bool last = options.Frames > 0 && frame >= options.Frames;
                if (last && options.Screenshot is not null)
                {
                    SaveScreenshot(options.Screenshot);
                    stats?.Mark("screenshot");
                }
                Raylib.EndDrawing();
                stats?.Mark("present");
                stats?.EndFrame();
                if (last) break;
                WaitForFrameRate(appliedFps, frameStart);
                frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            }
            Application.Quit();
            if (stats is not null) Console.Write(stats.Report("window", 1000.0 / (appliedFps > 0 ? appliedFps : 45)));
        }
        finally
        {
            TextMetrics.measure = (_, size, s) => s.Length * size * 0.5f;
            RenderTexture.drawer = Rendering.SoftwareRenderer.Instance;
            AudioSettings.Reset();
            if (audio is not null)
            {
                audio.Dispose();
                Raylib.CloseAudioDevice();
            }
            Debug.sink = null;
            FrameStats.active = null;
            backend.Dispose(); // GPU resources go before the context does
            Raylib.CloseWindow();
        }
    }

    /// <summary>Sleeps out the rest of the frame at <paramref name="fps"/> (none when 0 or less); the last moment is spun, as sleeps overshoot.</summary>
    static void WaitForFrameRate(int fps, long frameStart)
    {
        if (fps <= 0) return;
        long due = frameStart + System.Diagnostics.Stopwatch.Frequency / fps;
        while (true)
        {
            double left = (due - System.Diagnostics.Stopwatch.GetTimestamp()) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            if (left <= 0) return;
            if (left > 2) Thread.Sleep((int)(left - 1.5));
            else Thread.SpinWait(64);
        }
    }

    /// <summary>The main camera's colour over its viewport; outside it, black bars.</summary>
    static void ClearScreen()
    {
        var cam = Camera.main;
        var c = cam?.backgroundColor ?? Color.black;
        var colour = new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);
        if (cam is null || cam.rect == new Rect(0, 0, 1, 1)) { Raylib.ClearBackground(colour); return; }
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var p = cam.pixelRect;
        Raylib.DrawRectangle((int)MathF.Round(p.x), (int)MathF.Round(Screen.height - p.yMax), (int)MathF.Round(p.width), (int)MathF.Round(p.height), colour);
    }

    static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
    }

    static readonly WindowModeSwitch modeSwitch = new();

    static void UpdateScreen()
    {
        // F11 toggles from the mode asked for so far, so it also overrides a request not yet applied.
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Screen.fullScreen = !Screen.fullScreen;
        if (Screen.TakeRequest() is { } r) modeSwitch.Apply(r, RaylibWindow.Instance);
        Screen.width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.height = Math.Max(1, Raylib.GetRenderHeight());
        int monitor = Raylib.GetCurrentMonitor();
        Screen.currentResolution = new Resolution(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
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

    static void ReadInput()
    {
        var m = Raylib.GetMousePosition();
        Input.SetMousePosition(new Vector2(m.X, Screen.height - m.Y));
        Input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) Input.AddScroll(new Vector2(wheel.X, wheel.Y));
        foreach (var (rl, key) in keys) Input.SetKey(key, Raylib.IsKeyDown(rl));
        var sb = new System.Text.StringBuilder();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            sb.Append(char.ConvertFromUtf32(ch));
        if (sb.Length > 0) Input.AddTypedText(sb.ToString());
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
