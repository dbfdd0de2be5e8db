using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Engine;
using Debug = Engine.Debug;

namespace Tressil;

/// <summary>
/// Makes sign-in work on a fresh machine: when the development address is on loopback and nothing answers
/// there, starts the local server as a child process, holds pings until it is healthy, and stops it at quit.
/// </summary>
public sealed class LocalServerLauncher : MonoBehaviour
{
    public const string ServerFolder = "localserver";
    public const string ServerAssembly = "LocalServer.dll";
    public const float HealthWaitSeconds = 30f;

    /// <summary>True while the local server is being probed or started; pings wait for it.</summary>
    public static bool IsStarting { get; private set; }

    /// <summary>Starts the child process; tests put a stand-in here.</summary>
    internal static Func<ProcessStartInfo, Process?> startProcess = Process.Start;

    /// <summary>Where LocalServer.dll lies; the folder "localserver" next to the program unless a test says otherwise.</summary>
    internal static string? serverDirectory;

    static readonly HttpClient probeClient = new() { Timeout = TimeSpan.FromSeconds(2) };

    Process? server;
    bool starting;
    Uri? address;
    /// <summary>The health check now running, if any; tests wait on it.</summary>
    internal Task<bool>? pendingProbe;

    /// <summary>The launcher of this run, if the development address is a local one.</summary>
    public static LocalServerLauncher? instance { get; private set; }

    /// <summary>Why the last start did not give a healthy server; null while it is healthy or being started.</summary>
    public static string? FailureReason { get; private set; }

    /// <summary>How many times one check starts the server before it gives up.</summary>
    public const int StartAttempts = 3;

    // Decided at once, so that no ping of the first frame runs before the hold is in place.
    protected override void Awake()
    {
        var http = HTTP.instance;
        if (http is null || http.urlType != HTTP.UrlType.Development) return;
        if (!Uri.TryCreate(http.url, UriKind.Absolute, out var a) || !IsLoopback(a)) return;
        address = a;
        instance = this;
        FailureReason = null;
        Begin();
    }

    void Begin()
    {
        starting = IsStarting = true;
        StartCoroutine(EnsureServer_IEnum(address!));
    }

    /// <summary>
    /// After a start that failed, checks again and starts the server anew (a Retry of the user's); pings wait for
    /// it. True when a new check began.
    /// </summary>
    public bool TryAgainAfterFailure()
    {
        if (starting || address is null || FailureReason is null) return false;
        FailureReason = null;
        Begin();
        return true;
    }

    public static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    IEnumerator EnsureServer_IEnum(Uri address)
    {
        try
        {
            var first = pendingProbe = Healthy(address);
            while (!first.IsCompleted) yield return null;
            if (first.Result) yield break;

            var psi = StartInfo(address.Port);
            if (psi is null)
            {
                Fail("No local server was found to start.", "not found");
                yield break;
            }
            // A server that stops before it answers (its port still held by the last one, say) is started again.
            for (int attempt = 1; attempt <= StartAttempts; attempt++)
            {
                StopServer();
                string? why = null;
                try { server = startProcess(psi); }
                catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
                {
                    why = e.GetType().Name;
                }
                if (server is null)
                {
                    Fail("The local server could not be started: " + (why ?? "no process"), why ?? "no process");
                    yield break;
                }
                // Its start-up line and the build's output would mix with the program's console; its errors still show.
                if (server.StartInfo.RedirectStandardOutput) server.BeginOutputReadLine();

                // The child's start-up takes real time, whatever the engine's clock does.
                var waited = Stopwatch.StartNew();
                while (waited.Elapsed.TotalSeconds < HealthWaitSeconds && !server.HasExited)
                {
                    var check = pendingProbe = Healthy(address);
                    while (!check.IsCompleted) yield return null;
                    if (check.Result)
                    {
                        FailureReason = null;
                        Debug.Log("Local server started.");
                        yield break;
                    }
                    yield return new WaitForSecondsRealtime(0.25f);
                }
                if (!server.HasExited)
                {
                    Fail("The local server did not answer within " + HealthWaitSeconds.ToString(CultureInfo.InvariantCulture) + " s.", "no answer");
                    yield break;
                }
                string exit = "exit code " + server.ExitCode.ToString(CultureInfo.InvariantCulture);
                Debug.LogWarning("The local server stopped before it answered (" + exit + "), attempt " + attempt.ToString(CultureInfo.InvariantCulture) + ".");
                if (attempt == StartAttempts)
                {
                    Fail("The local server stopped before it answered (" + exit + ").", exit);
                    yield break;
                }
                yield return new WaitForSecondsRealtime(1f);
            }
        }
        finally
        {
            pendingProbe = null;
            if (starting) starting = IsStarting = false;
        }
    }

    static void Fail(string message, string reason)
    {
        Debug.LogFailure(message);
        FailureReason = reason;
    }

    static async Task<bool> Healthy(Uri address)
    {
        try
        {
            using var r = await probeClient.GetAsync(new Uri(address, HTTP.API_PING)).ConfigureAwait(false);
            return r.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// "dotnet LocalServer.dll --port N --settings FILE" from the copy next to the program; failing that, "dotnet run"
    /// of the server's project found above the program's folder. No shell is involved.
    /// </summary>
    internal static ProcessStartInfo? StartInfo(int port, string? baseDirectory = null)
    {
        baseDirectory ??= AppContext.BaseDirectory;
        var settings = Path.Combine(baseDirectory, "data", BuildSettings.FileName);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        var dll = Path.Combine(serverDirectory ?? Path.Combine(baseDirectory, ServerFolder), ServerAssembly);
        if (File.Exists(dll))
        {
            psi.ArgumentList.Add(dll);
        }
        else
        {
            var project = FindServerProject(baseDirectory);
            if (project is null) return null;
            psi.ArgumentList.Add("run");
            psi.ArgumentList.Add("--project");
            psi.ArgumentList.Add(project);
            psi.ArgumentList.Add("--");
        }
        psi.ArgumentList.Add("--port");
        psi.ArgumentList.Add(port.ToString(CultureInfo.InvariantCulture));
        // A program killed by a signal cannot stop its server itself; the server then stops on its own.
        psi.ArgumentList.Add("--parent-pid");
        psi.ArgumentList.Add(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (File.Exists(settings))
        {
            psi.ArgumentList.Add("--settings");
            psi.ArgumentList.Add(settings);
        }
        return psi;
    }

    static string? FindServerProject(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "LocalServer", "LocalServer.csproj");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    protected override void OnApplicationQuit() => StopServer();

    protected override void OnDestroy()
    {
        StopServer();
        if (starting) starting = IsStarting = false;
        if (instance == this)
        {
            instance = null;
            FailureReason = null;
        }
    }

    void StopServer()
    {
        var p = server;
        server = null;
        if (p is null) return;
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
        finally { p.Dispose(); }
    }
}
