/*
 * Checks how the launcher builds the command line for a local server, decides whether to start
 * one, retries, reports a failure and stops the child at quit. The command-line tests only lay out
 * temporary folders and inspect the returned ProcessStartInfo. The others replace the static
 * startProcess hook and BuildSettings.Current, bring up a HeadlessHost and call Pump until
 * IsStarting clears or the ping coroutine ends. That static state outlives a test, so the finally
 * blocks put the earlier values back.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Shell;

public class LocalServerLauncherTests
{
    // The server is told which process started it, so it stops when that one is gone.
    const string ParentPid = "--parent-pid";
    /// <summary>
    /// Formatted with the invariant culture because the tests compare it as text with an element of
    /// the argument list.
    /// </summary>
    static readonly string Pid = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The GUID gives each call a folder of its own, so tests cannot meet in one. The caller
    /// deletes it in its finally block.
    /// </summary>
    static string TempFolder()
    {
        var d = Path.Combine(Path.GetTempPath(), "tressil-launcher-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    // One frame, then a bounded wait for whatever network work the launcher or client has running.
    static void Pump(HeadlessHost host, HTTP? http, LocalServerLauncher launcher)
    {
        host.Step();
        // Capped at 50 ms whether or not the probe has ended, so the calling loop soon gets back
        // to its deadline check.
        launcher.pendingProbe?.Wait(50);
        var tasks = http?.InFlight() ?? Array.Empty<Task>();
        // Returns when the first request ends or after 50 ms. Unlike Wait, WaitAny does not throw
        // for a faulted task, so a refused connection does not break the loop.
        if (tasks.Length > 0) Task.WaitAny(tasks, 50);
    }

    [Fact]
    public void The_server_is_started_from_its_copy_next_to_the_program_without_a_shell()
    {
        var dir = TempFolder();
        try
        {
            // StartInfo only describes a process, so an empty DLL and an empty settings object are
            // enough; nothing here runs them.
            Directory.CreateDirectory(Path.Combine(dir, "localserver"));
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            File.WriteAllText(Path.Combine(dir, "localserver", "LocalServer.dll"), "");
            File.WriteAllText(Path.Combine(dir, "data", "settings.json"), "{}");
            var psi = LocalServerLauncher.StartInfo(5080, dir)!;
            Assert.Equal("dotnet", psi.FileName);
            Assert.False(psi.UseShellExecute);
            // The parts travel in ArgumentList, which quotes paths with spaces itself.
            // Process.Start refuses a start info that fills both Arguments and ArgumentList, so
            // this one has to stay empty.
            Assert.Equal("", psi.Arguments);
            Assert.Equal(new[] { Path.Combine(dir, "localserver", "LocalServer.dll"), "--port", "5080", ParentPid, Pid, "--settings", Path.Combine(dir, "data", "settings.json") }, psi.ArgumentList);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Without_the_copy_the_servers_project_above_the_program_is_run_and_without_either_nothing_is()
    {
        var dir = TempFolder();
        try
        {
            var bin = Path.Combine(dir, "src", "Tressil", "bin");
            Directory.CreateDirectory(bin);
            // Must come before the project file is written below: at this point neither the copy
            // nor the project exists, which is the case that gives null.
            Assert.Null(LocalServerLauncher.StartInfo(5080, bin));

            var project = Path.Combine(dir, "src", "LocalServer", "LocalServer.csproj");
            Directory.CreateDirectory(Path.GetDirectoryName(project)!);
            File.WriteAllText(project, "<Project />");
            var psi = LocalServerLauncher.StartInfo(6001, bin)!;
            // The project lies in src/LocalServer while the search begins in src/Tressil/bin, so
            // it is found by way of a folder above. What follows the bare "--" goes to the server
            // and not to dotnet run. No --settings pair appears, as this layout has no
            // data/settings.json.
            Assert.Equal(new[] { "run", "--project", project, "--", "--port", "6001", ParentPid, Pid }, psi.ArgumentList);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// {0} takes the closed port; the https row has no placeholder and passes through the
    /// formatting unchanged. The last row pairs a loopback address with Production, which shows
    /// that the address alone does not decide.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:{0}", HTTP.UrlType.Development, true)]
    [InlineData("http://localhost:{0}", HTTP.UrlType.Development, true)]
    [InlineData("http://[::1]:{0}", HTTP.UrlType.Development, true)]
    [InlineData("https://api.tressil.invalid", HTTP.UrlType.Development, false)]
    [InlineData("http://127.0.0.1:{0}", HTTP.UrlType.Production, false)]
    public void Only_a_loopback_development_address_gets_a_local_server(string address, HTTP.UrlType type, bool tried)
    {
        var previous = LocalServerLauncher.startProcess;
        var asked = new List<ProcessStartInfo>();
        // Records the request without running anything. The null result means that no process came
        // of it, which ends the attempt.
        LocalServerLauncher.startProcess = psi => { asked.Add(psi); return null; };
        using var host = new HeadlessHost();
        var settingsBefore = BuildSettings.Current;
        try
        {
            // Only the port is taken from the closed address, so that each row can put its own
            // host in front of it.
            var port = new Uri(HttpTests.ClosedPortAddress()).Port;
            var settings = ClientKit.TestSettings(string.Format(System.Globalization.CultureInfo.InvariantCulture, address, port));
            BuildSettings.Current = settings;
            var go = new GameObject("HTTP");
            // Kept inactive while the components are added, so urlType is already set when
            // activation wakes them.
            go.SetActive(false);
            var http = go.AddComponent<HTTP>();
            http.urlType = type;
            var launcher = go.AddComponent<LocalServerLauncher>();
            go.SetActive(true);
            // Already decided when SetActive returns, before any frame has run. For the rows that
            // expect false the loop below is therefore skipped.
            Assert.Equal(tried, LocalServerLauncher.IsStarting);
            // The health probe of a loopback port that nothing listens on fails at once; the start is then asked for.
            var deadline = Stopwatch.StartNew();
            while (LocalServerLauncher.IsStarting && deadline.Elapsed < TressilHost.HangGuard) Pump(host, null, launcher);
            Assert.Equal(tried ? 1 : 0, asked.Count);
        }
        finally
        {
            LocalServerLauncher.startProcess = previous;
            BuildSettings.Current = settingsBefore;
        }
    }

    [Fact]
    public void A_server_that_did_not_start_says_why_and_the_next_ping_starts_it_again()
    {
        var previous = LocalServerLauncher.startProcess;
        int asked = 0;
        LocalServerLauncher.startProcess = _ => { asked++; return null; };
        using var host = new HeadlessHost();
        var settingsBefore = BuildSettings.Current;
        try
        {
            BuildSettings.Current = ClientKit.TestSettings(HttpTests.ClosedPortAddress());
            var go = new GameObject("HTTP");
            go.SetActive(false);
            var http = go.AddComponent<HTTP>();
            http.urlType = HTTP.UrlType.Development;
            var launcher = go.AddComponent<LocalServerLauncher>();
            go.SetActive(true);
            var deadline = Stopwatch.StartNew();
            while (LocalServerLauncher.IsStarting && deadline.Elapsed < TimeSpan.FromSeconds(10)) Pump(host, null, launcher);
            Assert.Equal(1, asked);
            // A start that yields no process is not repeated by itself: asked is still 1 here,
            // whereas a process that exits early is started several times.
            Assert.Equal("no process", LocalServerLauncher.FailureReason);

            // The user's Retry pings again: the launcher checks and starts the server anew before the ping goes out.
            var ping = http.StartCoroutine(http.PingServer());
            // The new check runs up to its first wait at once: when the refused connection comes back before that
            // (a busy machine), the start is already tried and over by here.
            Assert.True(LocalServerLauncher.IsStarting || asked == 2);
            // Restarted so that the ping gets a full ten seconds of its own. Pump now receives
            // http as well, because the ping's request has to be waited for too.
            deadline.Restart();
            while (!ping.isDone && deadline.Elapsed < TimeSpan.FromSeconds(10)) Pump(host, http, launcher);
            Assert.True(ping.isDone);
            Assert.Equal(2, asked);
            Assert.False(http.HasInternetConnection);
            Assert.Equal("no process", LocalServerLauncher.FailureReason);
        }
        finally
        {
            LocalServerLauncher.startProcess = previous;
            BuildSettings.Current = settingsBefore;
        }
    }

    [Fact]
    public void A_server_that_stops_before_it_answers_is_started_again_a_few_times_then_the_exit_is_reported()
    {
        var previous = LocalServerLauncher.startProcess;
        int asked = 0;
        // A real process that ends at once with code 3, before any probe can be answered. Each
        // such exit leads to another start until StartAttempts is reached, and the exit code then
        // becomes the failure reason.
        LocalServerLauncher.startProcess = _ => { asked++; return Process.Start(new ProcessStartInfo("sh") { ArgumentList = { "-c", "exit 3" }, UseShellExecute = false }); };
        using var host = new HeadlessHost();
        var settingsBefore = BuildSettings.Current;
        try
        {
            BuildSettings.Current = ClientKit.TestSettings(HttpTests.ClosedPortAddress());
            var go = new GameObject("HTTP");
            go.SetActive(false);
            go.AddComponent<HTTP>().urlType = HTTP.UrlType.Development;
            var launcher = go.AddComponent<LocalServerLauncher>();
            go.SetActive(true);
            var deadline = Stopwatch.StartNew();
            while (LocalServerLauncher.IsStarting && deadline.Elapsed < TimeSpan.FromSeconds(30)) Pump(host, null, launcher);
            Assert.False(LocalServerLauncher.IsStarting);
            Assert.Equal(LocalServerLauncher.StartAttempts, asked);
            Assert.Equal("exit code 3", LocalServerLauncher.FailureReason);
        }
        finally
        {
            LocalServerLauncher.startProcess = previous;
            BuildSettings.Current = settingsBefore;
        }
    }

    [Fact]
    public void With_nothing_listening_the_real_server_is_started_pings_wait_for_it_and_it_stops_at_quit()
    {
        var data = TempFolder();
        var previousStart = LocalServerLauncher.startProcess;
        var previousDir = LocalServerLauncher.serverDirectory;
        Process? child = null, watcher = null;
        LocalServerLauncher.serverDirectory = AppContext.BaseDirectory;
        LocalServerLauncher.startProcess = psi =>
        {
            psi.Environment["XDG_DATA_HOME"] = data; // the child's database stays in the test's folder
            // The child writes to the test's own output, so no pipe has to be drained to keep it
            // running.
            psi.RedirectStandardOutput = false;
            child = Process.Start(psi);
            if (child is not null) watcher = Process.GetProcessById(child.Id); // the launcher releases its own handle
            return child;
        };
        var address = HttpTests.ClosedPortAddress();
        using var host = new HeadlessHost();
        var settingsBefore = BuildSettings.Current;
        try
        {
            var settings = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, "data", "settings.json"));
            settings.url_development = address;
            settings.urlType = HTTP.UrlType.Development;
            // Has to be current before HTTP.AddTo, because the launcher begins its work inside
            // that call: IsStarting is asserted right after it.
            BuildSettings.Current = settings;
            var root = new GameObject("Root");
            var http = HTTP.AddTo(root);
            var launcher = http.GetComponent<LocalServerLauncher>()!;
            Assert.True(LocalServerLauncher.IsStarting);
            // Sent while the server is still starting. It can only succeed by waiting, since
            // nothing listened on this port when the test began.
            var ping = http.StartCoroutine(http.PingServer());

            var watch = Stopwatch.StartNew();
            while (!ping.isDone && watch.Elapsed < TressilHost.HangGuard) Pump(host, http, launcher);
            Assert.True(ping.isDone, "the ping never ended");
            Assert.NotNull(child);
            Assert.True(http.HasInternetConnection, string.Join("\n", host.logs.Select(l => l.text)));

            Application.Quit();
            // Observed through the separate watcher handle, which stays usable after the launcher
            // has released its own.
            Assert.True(watcher!.WaitForExit(TressilHost.HangGuard));
        }
        finally
        {
            LocalServerLauncher.startProcess = previousStart;
            LocalServerLauncher.serverDirectory = previousDir;
            BuildSettings.Current = settingsBefore;
            // Finds a live child only if an assertion failed earlier or the child outlived the
            // quit. Passing true ends its descendants as well.
            try { if (watcher is { HasExited: false }) watcher.Kill(true); }
            catch (InvalidOperationException) { }
            watcher?.Dispose();
            // An IOException, for instance from a file still held open, must not replace the
            // test's own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
