using System.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Hosts;

/// <summary>
/// A window that shows the frames of a <see cref="HeadlessHost"/> run at the pace of their game time, drawn as the
/// window host draws them: a developer watches a scripted play. The run keeps its manual clock and its input (the
/// window's own input is not read); the window only adds pixels and screenshots.
/// </summary>
public sealed class WindowView : IFrameView, IDisposable
{
    readonly RaylibBackend backend;
    readonly HiddenDraws hidden = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    double due;
    string? screenshot;

    public WindowView(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        WindowHost.OpenWindow(new WindowOptions { Width = width, Height = height, Title = title });
        backend = new RaylibBackend();
        _ = HiddenDraws.CompileAhead();
    }

    /// <summary>The window was asked to close.</summary>
    public bool Closed { get; private set; }

    /// <summary>
    /// Shows the host's frames from now on, with the fonts and text measures of the window (a headless host starts
    /// with fixed-advance ones) and the window's size as the screen's.
    /// </summary>
    public void Watch(HeadlessHost host)
    {
        FontLibrary.UseSystemFonts();
        FontLibrary.UseShippedFonts(Path.Combine(Application.streamingAssetsPath, "fonts"));
        TextMetrics.measure = backend.Measure;
        RenderTexture.drawer = backend;
        TextureUploads.enabled = true;
        SetScreen();
        host.view = this;
    }

    /// <summary>Saves the next frame shown as a PNG file.</summary>
    public void Screenshot(string path) => screenshot = path;

    public void Show(float seconds, Action<Action?> frame)
    {
        var stats = FrameStats.active;
        SetScreen();
        stats?.Mark("window and input");
        WindowHost.BeginDrawing(backend, stats);
        frame(() => WindowHost.DrawFrame(hidden, backend));
        WindowHost.UploadAhead(backend, stats);
        backend.Flush();
        if (screenshot is { } path)
        {
            WindowHost.SaveScreenshot(path);
            screenshot = null;
            stats?.Mark("screenshot");
        }
        Raylib.EndDrawing();
        stats?.Mark("present");
        Closed |= Raylib.WindowShouldClose();
    }

    public void Pace(float seconds)
    {
        // Real time for game time; a machine slower than that shows the frames as fast as it can, not in bursts after.
        due = Math.Max(due + seconds, clock.Elapsed.TotalSeconds - 0.1);
        for (double left = due - clock.Elapsed.TotalSeconds; left > 0; left = due - clock.Elapsed.TotalSeconds)
        {
            Raylib.WaitTime(Math.Min(left, 0.005));
            Raylib.PollInputEvents();
            Closed |= Raylib.WindowShouldClose();
        }
    }

    static void SetScreen()
    {
        Screen.width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.height = Math.Max(1, Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        TextMetrics.measure = (_, size, s) => s.Length * size * 0.5f;
        RenderTexture.drawer = SoftwareRenderer.Instance;
        FontLibrary.Reset(null);
        TextureUploads.enabled = false;
        TextureUploads.Reset();
        backend.Dispose();
        Raylib.CloseWindow();
    }
}
