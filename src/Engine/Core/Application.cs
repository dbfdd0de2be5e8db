using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Engine;

public enum RuntimePlatform { WindowsPlayer = 2, IPhonePlayer = 8, Android = 11, LinuxPlayer = 13, OSXPlayer = 1 }

public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Malay, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian,
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Unknown,
}

public enum DeviceType { Unknown = 0, Handheld = 1, Console = 2, Desktop = 3 }

/// <summary>Facts about the running program and the services of the platform it runs on.</summary>
public static class Application
{
    static string? dataPathOverride;
    static readonly List<string> openedUrls = new();

    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    /// <summary>Raised for every log message, on the thread that logged it.</summary>
    public static event LogCallback? logMessageReceived;
    internal static bool HasLogListeners => logMessageReceived is not null;
    internal static void RaiseLog(string text, string trace, LogType type)
    {
        var h = logMessageReceived;
        if (h is null) return;
        try { h(text, trace, type); }
        catch { /* a failing log hook must never take the program down */ }
    }

    public static string productName { get; set; } = "Tressil";
    public static string version { get; set; } = "1.0.0";
    public static int targetFrameRate { get; set; } = -1;
    public static bool isFocused { get; private set; } = true;
    public static bool isPlaying => true;
    public static bool isEditor => false;

    /// <summary>The desktop build; the system treats it as the "windows" platform of the design.</summary>
    public static RuntimePlatform platform => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>
    /// The folder the program may keep files in: the user's XDG data folder, or what the host set. It is the
    /// user's alone (see <see cref="OwnerOnlyFiles"/>), and closed to others once per run if an earlier one left it open.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            var p = dataPathOverride ?? DefaultDataPath();
            if (p != closedDataPath || !Directory.Exists(p))
            {
                OwnerOnlyFiles.CreateFolder(p);
                closedDataPath = p;
            }
            return p;
        }
    }

    static string? closedDataPath;

    /// <summary>Where the shipped text assets lie.</summary>
    public static string streamingAssetsPath => Path.Combine(AppContext.BaseDirectory, "data");

    static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, productName);
    }

    public static void SetPersistentDataPath(string? path) => dataPathOverride = path;

    public static SystemLanguage systemLanguage { get; set; } = LanguageOf(CultureInfo.CurrentUICulture);

    public static SystemLanguage LanguageOf(CultureInfo c)
    {
        if (c.Name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return c.Name.Contains("TW", StringComparison.OrdinalIgnoreCase) || c.Name.Contains("HK", StringComparison.OrdinalIgnoreCase) || c.Name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        if (c.TwoLetterISOLanguageName == "iv") return SystemLanguage.English;
        var neutral = c.IsNeutralCulture || c.Parent == CultureInfo.InvariantCulture ? c : c.Parent;
        var english = neutral.EnglishName;
        return Enum.TryParse<SystemLanguage>(english, out var l) ? l : SystemLanguage.Unknown;
    }

    public static void Quit()
    {
        if (World.quitRequested) return;
        World.quitRequested = true;
        World.BroadcastQuit();
    }

    /// <summary>
    /// Opens a web address in the system browser. Only http and https addresses are opened. False when nothing
    /// could open it (no browser on the machine), so the caller can show the address instead.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("Refused to open an address that is not http or https.");
            return false;
        }
        openedUrls.Add(uri.AbsoluteUri);
        return urlOpener?.Invoke(uri.AbsoluteUri) ?? true;
    }

    /// <summary>The host's way to open an address (true when it did); none in tests, which read <see cref="OpenedUrls"/>.</summary>
    public static Func<string, bool>? urlOpener;
    public static IReadOnlyList<string> OpenedUrls => openedUrls;

    public static bool OpenInSystemBrowser(string url)
    {
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning("Could not open the browser: " + e.Message);
            return false;
        }
    }

    /// <summary>Hosts report focus and pause changes through these.</summary>
    public static void SetFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        World.BroadcastFocus(focused);
    }

    public static void SetPaused(bool paused) => World.BroadcastPause(paused);

    /// <summary>Files dropped onto the window, as full paths; raised by the host between frames.</summary>
    public static event Action<IReadOnlyList<string>>? filesDropped;

    /// <summary>Hosts report dropped files through this; the headless host lets tests drop files.</summary>
    public static void DropFiles(IReadOnlyList<string> paths)
    {
        if (paths.Count > 0) filesDropped?.Invoke(paths);
    }

    internal static void ResetState()
    {
        filesDropped = null;
        isFocused = true;
        targetFrameRate = -1;
        openedUrls.Clear();
        QualitySettings.vSyncCount = 1;
        Debug.logEnabled = true;
    }
}

public static class QualitySettings
{
    public static int vSyncCount { get; set; } = 1;
}

public enum FullScreenMode { ExclusiveFullScreen = 0, FullScreenWindow = 1, Windowed = 3 }

public readonly record struct Resolution(int width, int height);

/// <summary>A window mode, and a size when one was asked for (0 keeps the size the host chooses).</summary>
public readonly record struct ScreenRequest(FullScreenMode mode, int width, int height);

/// <summary>
/// The window and the display it is on. Mode and size changes are requests: the mode reads back at once,
/// and the host applies the request before the next frame, so <see cref="width"/> and <see cref="height"/>
/// change only when the window really has.
/// </summary>
public static class Screen
{
    static FullScreenMode mode = FullScreenMode.Windowed;
    static ScreenRequest? pending;

    /// <summary>The window's drawing area in pixels, as the host last saw it.</summary>
    public static int width { get; set; } = 1920;
    public static int height { get; set; } = 1080;
    public static float dpi { get; set; } = 96;
    /// <summary>The display's own resolution, whatever the window's size; set by the host.</summary>
    public static Resolution currentResolution { get; set; } = new(1920, 1080);
    public static Rect safeArea => new(0, 0, width, height);

    public static FullScreenMode fullScreenMode
    {
        get => mode;
        set => Request(value, 0, 0);
    }

    /// <summary>Setting true from a window gives a full-screen window; a full-screen mode already on is kept.</summary>
    public static bool fullScreen
    {
        get => mode != FullScreenMode.Windowed;
        set
        {
            if (value == fullScreen) return;
            fullScreenMode = value ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
        }
    }

    public static void SetResolution(int width, int height, bool fullscreen) =>
        SetResolution(width, height, !fullscreen ? FullScreenMode.Windowed : fullScreen ? mode : FullScreenMode.FullScreenWindow);

    public static void SetResolution(int width, int height, FullScreenMode fullscreenMode) =>
        Request(fullscreenMode, Math.Max(0, width), Math.Max(0, height));

    static void Request(FullScreenMode m, int w, int h)
    {
        // A mode change later in the same frame keeps a size asked for earlier.
        if (w == 0 && h == 0 && pending is { } p) { w = p.width; h = p.height; }
        mode = m;
        pending = new ScreenRequest(m, w, h);
    }

    /// <summary>For hosts: the change asked for since the last call, if any.</summary>
    public static ScreenRequest? TakeRequest()
    {
        var r = pending;
        pending = null;
        return r;
    }

    /// <summary>For hosts: the mode the window is really in (a person may have left full screen another way).</summary>
    public static void ReportMode(FullScreenMode actual)
    {
        if (pending is null) mode = actual;
    }

    internal static void Reset()
    {
        width = 1920; height = 1080; dpi = 96;
        currentResolution = new Resolution(1920, 1080);
        mode = FullScreenMode.Windowed;
        pending = null;
    }
}

public static class SystemInfo
{
    public static string deviceModel => Environment.OSVersion.Platform + " desktop";
    public static string deviceName => Environment.MachineName;
    public static DeviceType deviceType => DeviceType.Desktop;
    public static string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>A random id made on first use and kept in the data folder, so it stays the same across runs.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var file = Path.Combine(Application.persistentDataPath, "device-id");
            try
            {
                if (File.Exists(file))
                {
                    // With the build's guest password the id signs in as this device's guest: it is the user's alone.
                    OwnerOnlyFiles.Close(file);
                    var s = File.ReadAllText(file).Trim();
                    if (s.Length == 32) return s;
                }
                var id = Guid.NewGuid().ToString("N");
                OwnerOnlyFiles.WriteAllText(file, id);
                return id;
            }
            catch (IOException e)
            {
                Debug.LogWarning("Device id could not be kept: " + e.Message);
                return "0000000000000000000000000000000";
            }
        }
    }
}

public static class Resources
{
    /// <summary>
    /// Nothing managed to unload (what no scene holds is collected); the native heap's free pages, which the scenes'
    /// passing buffers leave, are given back to the system.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        // About 1.5 ms after the login's load, once the loading screen has gone.
        NativeHeap.Trim();
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}

/// <summary>The key-value preference store: one JSON file in the data folder, written on every change.</summary>
public static class PlayerPrefs
{
    static Dictionary<string, JsonElement>? values;
    static string? loadedFrom;

    static string FilePath => Path.Combine(Application.persistentDataPath, "prefs.json");

    static Dictionary<string, JsonElement> Values
    {
        get
        {
            var path = FilePath;
            if (values is not null && loadedFrom == path) return values;
            loadedFrom = path;
            values = new();
            try
            {
                if (File.Exists(path))
                {
                    OwnerOnlyFiles.Close(path);
                    values = Read(File.ReadAllText(path));
                }
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                Debug.LogWarning("Preferences could not be read, starting empty: " + e.Message);
            }
            return values;
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) { if (Values.Remove(key)) Save(); }
    public static void DeleteAll() { Values.Clear(); Save(); }

    public static void SetInt(string key, int v) { Values[key] = Element(w => w.WriteNumberValue(v)); Save(); }

    /// <summary>Sets every key to the value with one write of the file (a write a key held a frame for tens of them).</summary>
    public static void SetInts(IEnumerable<string> keys, int v)
    {
        var value = Element(w => w.WriteNumberValue(v));
        foreach (var key in keys) Values[key] = value;
        Save();
    }
    public static void SetFloat(string key, float v) { Values[key] = Element(w => w.WriteNumberValue(v)); Save(); }
    public static void SetString(string key, string v) { Values[key] = Element(w => w.WriteStringValue(v)); Save(); }

    // The file is read and written with the document reader and writer, not the reflecting serializer: its first use
    // compiles its converters on the main thread (15-40 ms in the frame that first touches the preferences).
    static Dictionary<string, JsonElement> Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The preferences are not one JSON object.");
        var read = new Dictionary<string, JsonElement>();
        foreach (var p in doc.RootElement.EnumerateObject()) read[p.Name] = p.Value.Clone();
        return read;
    }

    static JsonElement Element(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) write(w);
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        return doc.RootElement.Clone();
    }

    static string Written(Dictionary<string, JsonElement> all)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (key, value) in all)
            {
                w.WritePropertyName(key);
                value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static int GetInt(string key, int fallback = 0) =>
        Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : fallback;

    public static float GetFloat(string key, float fallback = 0f) =>
        Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : fallback;

    public static string GetString(string key, string fallback = "") =>
        Values.TryGetValue(key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? fallback : fallback;

    public static void Save()
    {
        try
        {
            var tmp = FilePath + ".tmp";
            OwnerOnlyFiles.WriteAllText(tmp, Written(Values));
            File.Move(tmp, FilePath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("Preferences could not be saved: " + e.Message); }
    }

    internal static void Forget() { values = null; loadedFrom = null; }
}
