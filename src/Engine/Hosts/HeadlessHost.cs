using Engine.Audio;
using Engine.UI;

namespace Engine.Hosts;

/// <summary>
/// Runs the world without a window on a manual clock. Tests step frames, advance time, click objects by
/// name, type and read what a person would see.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public readonly List<(LogType type, string text)> logs = new();
    public float frameSeconds = 1f / 45f;
    readonly RecordingAudioOutput audio = new();
    readonly string dataFolder;
    readonly bool ownFolder;

    public HeadlessHost(string? dataFolder = null, int screenWidth = 1920, int screenHeight = 1080)
    {
        World.Reset();
        SceneManager.aliveSlice = TimeSpan.MaxValue;
        PlayerPrefs.Forget();
        ownFolder = dataFolder is null;
        this.dataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "tressil-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.dataFolder);
        Application.SetPersistentDataPath(this.dataFolder);
        Application.urlOpener = null;
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        Screen.currentResolution = new Resolution(screenWidth, screenHeight);
        Application.logMessageReceived += OnLog;
        AudioSettings.Reset(audio);
        // Layout here uses fixed-advance metrics, so no font needs finding.
        FontLibrary.Reset(null);
    }

    /// <summary>Every sound started, in order: clip name, the volume it is heard at, whether it loops, when.</summary>
    public List<PlayedSound> AudioLog => audio.log;

    public string DataFolder => dataFolder;

    void OnLog(string text, string trace, LogType type)
    {
        lock (logs) logs.Add((type, text));
    }

    public bool HasLog(string text, LogType? type = null)
    {
        lock (logs) return logs.Any(l => l.text == text && (type is null || l.type == type));
    }

    public IEnumerable<string> Errors()
    {
        lock (logs) return logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.text).ToList();
    }

    /// <summary>Runs frames of <see cref="frameSeconds"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(frameSeconds);
    }

    /// <summary>Runs one frame of exactly <paramref name="seconds"/>.</summary>
    public void StepSeconds(float seconds) => Frame(seconds);

    /// <summary>Shows each frame as it runs (a window a developer watches a run in); null shows nothing.</summary>
    public IFrameView? view;

    /// <summary>Every window mode and size change asked for, in order. There is no window: nothing else follows from them.</summary>
    public readonly List<ScreenRequest> ScreenRequests = new();

    /// <summary>The frame times kept since <see cref="KeepStats"/>; none before.</summary>
    public FrameStats? Stats { get; private set; }

    string statsHost = "headless";
    double? statsBudgetMs;

    /// <summary>
    /// Starts keeping frame times; they are printed when the host is disposed, named for <paramref name="host"/>
    /// against <paramref name="budgetMs"/> (a frame of <see cref="frameSeconds"/> unless given).
    /// </summary>
    public FrameStats KeepStats(string host = "headless", double? budgetMs = null)
    {
        (statsHost, statsBudgetMs) = (host, budgetMs);
        Stats = new FrameStats();
        FrameStats.active = Stats;
        return Stats;
    }

    void Frame(float seconds)
    {
        SceneManager.WaitForPreparation(WorkerGrace);
        WorkerResults.WaitForAll(WorkerGrace);
        Stats?.BeginFrame();
        if (view is null) World.Step(seconds);
        else view.Show(seconds, render => World.Step(seconds, render));
        Stats?.EndFrame();
        view?.Pace(seconds);
        if (Screen.TakeRequest() is { } r) ScreenRequests.Add(r);
    }

    /// <summary>Runs frames until this much real time has passed.</summary>
    public void Advance(float seconds)
    {
        float left = seconds;
        while (left > 1e-6f)
        {
            float dt = MathF.Min(frameSeconds, left);
            Frame(dt);
            left -= dt;
        }
    }

    /// <summary>How long <see cref="RunUntil"/> waits in real time, past its game time, for work on other threads.</summary>
    public static TimeSpan WorkerGrace = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Runs frames until the condition holds; false when it did not within the time. Frames are quick, so a
    /// condition that waits on a worker thread (a file saved, a server answer) could run out of game time on a busy
    /// machine: once the game time is spent, frames of no game time go on until the worker's grace runs out.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        float t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) return SettleWithoutTime(condition);
            Frame(frameSeconds);
            t += frameSeconds;
        }
        return true;
    }

    bool SettleWithoutTime(Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < WorkerGrace)
        {
            // Give the worker the core rather than spin frames against it.
            Thread.Sleep(1);
            Frame(0);
            if (condition()) return true;
        }
        return false;
    }

    public GameObject Find(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException("No active object named '" + name + "'.");

    /// <summary>Presses and releases the pointer over the middle of the named object, as a person would.</summary>
    public void Click(string name)
    {
        var go = Find(name);
        var centre = ScreenCentreOf(go);
        var hit = UITraversal.Raycast(centre).gameObject;
        if (hit is null || !hit.transform.IsChildOf(go.transform))
            throw new InvalidOperationException("Cannot click '" + name + "': the pointer there hits " + (hit is null ? "nothing" : "'" + hit.name + "'") + ".");
        ClickAt(centre);
    }

    public static Vector2 ScreenCentreOf(GameObject go)
    {
        if (go.transform is not RectTransform rt) throw new InvalidOperationException("'" + go.name + "' is not a UI object.");
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].x + c[2].x) / 2, (c[0].y + c[2].y) / 2);
    }

    /// <summary>Where a world point is on screen through the main camera.</summary>
    public static Vector2 ScreenPointOf(Vector3 world) =>
        (Camera.main ?? throw new InvalidOperationException("There is no main camera.")).WorldToScreenPoint(world);

    /// <summary>Presses and releases the pointer over the named world object's position, which must take the pointer there.</summary>
    public void ClickWorldObject(string name)
    {
        var go = Find(name);
        var at = ScreenPointOf(go.transform.position);
        var hit = UITraversal.Raycast(at).gameObject ?? WorldHitShapes.Raycast(at).gameObject;
        if (hit is null || !hit.transform.IsChildOf(go.transform))
            throw new InvalidOperationException("Cannot click '" + name + "': the pointer there hits " + (hit is null ? "nothing" : "'" + hit.name + "'") + ".");
        ClickAt(at);
    }

    public void ClickAt(Vector2 screen)
    {
        Input.SetMousePosition(screen);
        Input.SetMouseButton(0, true);
        Step();
        Input.SetMouseButton(0, false);
        Step();
    }

    /// <summary>Drags the pointer from one screen point to another over several frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Input.SetMousePosition(from);
        Input.SetMouseButton(0, true);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.SetMousePosition(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Input.SetMouseButton(0, false);
        Step();
    }

    public void MovePointer(Vector2 screen)
    {
        Input.SetMousePosition(screen);
        Step();
    }

    /// <summary>A key goes down in one frame and up in the next.</summary>
    public void PressKey(KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    /// <summary>Types text in one frame, to whatever has the keyboard focus.</summary>
    public void Type(string text)
    {
        Input.AddTypedText(text);
        Step();
    }

    /// <summary>The texts on screen now, back to front: active, not faded out, not empty.</summary>
    public List<string> VisibleTexts()
    {
        var result = new List<string>();
        foreach (var item in UITraversal.Collect())
            if (item.graphic is Text t && item.alpha > 0.01f && t.drawColor.a > 0.01f && t.text.Length > 0)
                result.Add(t.text);
        return result;
    }

    public bool IsTextVisible(string text) => VisibleTexts().Any(t => t.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        if (Stats is not null)
        {
            Console.Write(Stats.Report(statsHost, statsBudgetMs ?? frameSeconds * 1000));
            if (ReferenceEquals(FrameStats.active, Stats)) FrameStats.active = null;
        }
        Application.logMessageReceived -= OnLog;
        World.Reset();
        AudioSettings.Reset();
        Application.SetPersistentDataPath(null);
        PlayerPrefs.Forget();
        if (ownFolder)
        {
            try { Directory.Delete(dataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>Shows the frames of a headless run as they are made.</summary>
public interface IFrameView
{
    /// <summary>Shows one frame of <paramref name="seconds"/>: calls <paramref name="frame"/> once, with what draws inside it.</summary>
    void Show(float seconds, Action<Action?> frame);

    /// <summary>Waits out what is left of the frame's <paramref name="seconds"/> once it is shown; not part of the frame's work.</summary>
    void Pace(float seconds);
}
