/*
 * Runs client code headless against a local HTTP server and captures what it sends. CaptureServer
 * listens on loopback, stores each parsed request under a lock, then lets the test's answer
 * function pick the reply. ClientKit points the REST client at such an address, and RunUntil
 * alternates engine frames with short waits for requests in flight until a condition holds. The
 * server runs on its own tasks beside the test thread, so shared lists are copied under a lock.
 * ClientKit also replaces process-wide static settings, so it must be disposed before the next
 * test builds its own.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Engine.Hosts;

namespace Tressil.Tests;

/// <summary>A request as it came over the wire: method, target, headers in their order, body.</summary>
public sealed record CapturedRequest(string Method, string Target, List<(string name, string value)> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
    /// <summary>
    /// The default of the tuple has a null value, so a missing header gives null; of duplicates,
    /// the first one wins.
    /// </summary>
    public string? Header(string name) => Headers.FirstOrDefault(h => h.name.Equals(name, StringComparison.OrdinalIgnoreCase)).value;
    public List<string> HeaderNames => Headers.Select(h => h.name.ToLowerInvariant()).ToList();
}

/// <summary>
/// Gate holds the reply back until the task completes, and Drop closes the connection without one.
/// The gate is awaited first, so setting both gives a late drop.
/// </summary>
public sealed record ScriptedAnswer(int Status, string Body = "", (string name, string value)[]? Headers = null, Task? Gate = null, bool Drop = false);

/// <summary>
/// A tiny HTTP/1.1 server on a free loopback port that records each request exactly as sent (headers in order)
/// and answers as the test says. One request per connection.
/// </summary>
public sealed class CaptureServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known once Start has run, which
    /// is why BaseAddress reads it from the listener.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<CapturedRequest> requests = new();
    /// <summary>
    /// Called on a server task after the request has been stored. An exception thrown here is
    /// swallowed by Serve, and the client sees the connection close without an answer.
    /// </summary>
    public Func<CapturedRequest, ScriptedAnswer> answer = _ => new ScriptedAnswer(200, "{}");

    public CaptureServer()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    public string BaseAddress => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>
    /// Hands out a copy, so a test can enumerate it while the server goes on adding requests.
    /// </summary>
    public IReadOnlyList<CapturedRequest> Requests { get { lock (requests) return requests.ToList(); } }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a reply held at its gate doesn't keep the next connection waiting.
            _ = Serve(c);
        }
    }

    async Task Serve(TcpClient c)
    {
        using (c)
        {
            try
            {
                var stream = c.GetStream();
                var head = new MemoryStream();
                var one = new byte[1];
                // Reads one byte at a time to stop exactly after the blank line; a larger read
                // could swallow the first bytes of the body.
                while (!EndsWithBlankLine(head))
                {
                    if (await stream.ReadAsync(one, stop.Token) == 0) return;
                    head.WriteByte(one[0]);
                }
                // The head ends in two line breaks, so the split leaves empty strings at the end,
                // which the length filter below drops.
                var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
                var first = lines[0].Split(' ');
                var headers = new List<(string, string)>();
                foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
                {
                    int colon = line.IndexOf(':');
                    headers.Add((line[..colon], line[(colon + 1)..].Trim()));
                }
                // A missing or unreadable length counts as 0 and gives an empty body.
                int length = int.TryParse(headers.FirstOrDefault(h => h.Item1.Equals("content-length", StringComparison.OrdinalIgnoreCase)).Item2, out var n) ? n : 0;
                var body = new byte[length];
                int read = 0;
                while (read < length)
                {
                    int r = await stream.ReadAsync(body.AsMemory(read), stop.Token);
                    // Zero bytes means the client has closed its side; without the break the loop
                    // would spin forever.
                    if (r == 0) break;
                    read += r;
                }
                var request = new CapturedRequest(first[0], first[1], headers, body);
                // Stored before the answer is chosen or its gate awaited, so a test can see a
                // request that is still unanswered.
                lock (requests) requests.Add(request);
                var a = answer(request);
                if (a.Gate is not null) await a.Gate.WaitAsync(stop.Token);
                if (a.Drop) return;
                var bytes = Encoding.UTF8.GetBytes(a.Body);
                var sb = new StringBuilder();
                sb.Append("HTTP/1.1 ").Append(a.Status).Append(' ').Append(Reason(a.Status)).Append("\r\n");
                foreach (var (name, value) in a.Headers ?? Array.Empty<(string, string)>()) sb.Append(name).Append(": ").Append(value).Append("\r\n");
                // The length counts UTF-8 bytes, not characters: a body of "ü" has length 2.
                sb.Append("Content-Type: application/json\r\nContent-Length: ").Append(bytes.Length).Append("\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), stop.Token);
                await stream.WriteAsync(bytes, stop.Token);
            }
            catch (Exception) { /* the client went away or the test ended */ }
        }
    }

    static string Reason(int status) => status switch
    {
        200 => "OK",
        201 => "Created",
        400 => "Bad Request",
        401 => "Unauthorized",
        404 => "Not Found",
        409 => "Conflict",
        500 => "Internal Server Error",
        504 => "Gateway Timeout",
        _ => "Status",
    };

    static bool EndsWithBlankLine(MemoryStream m)
    {
        if (m.Length < 4) return false;
        // GetBuffer returns the stream's own array without a copy. It can be longer than the
        // content, so the indexes count back from Length.
        var b = m.GetBuffer();
        long l = m.Length;
        return b[l - 4] == '\r' && b[l - 3] == '\n' && b[l - 2] == '\r' && b[l - 1] == '\n';
    }

    public void Dispose()
    {
        // Cancelling makes pending accepts, reads and gate waits throw, which ends their tasks
        // through the catch blocks.
        stop.Cancel();
        listener.Stop();
    }
}

/// <summary>A headless run with the REST client (and the record protocol) pointed at a test server.</summary>
public sealed class ClientKit : IDisposable
{
    public const string ApiKey = "0f1e2d3c-4b5a-4978-8695-a4b3c2d1e0f9";
    public const string ArchivePassword = "Qwbnzr";
    public const string BuildVersion = "buildVersion,appVersion,buildNumber\r\n1.2.3.4,1.2.3,77\r\n";

    public readonly HeadlessHost host;
    public readonly HTTP http;
    public ServerDataSystem? records;
    readonly BuildSettings? previousSettings;

    public ClientKit(string baseAddress, HTTP.UrlType urlType = HTTP.UrlType.Production, bool withRecords = false, string buildVersion = BuildVersion)
    {
        host = new HeadlessHost();
        previousSettings = BuildSettings.Current;
        BuildSettings.Current = TestSettings(baseAddress);
        PlatformHandler.path = host.DataFolder + "/";
        // The object stays inactive while components are added, so urlType and the build version
        // text are in place when SetActive(true) brings them alive.
        var go = new GameObject("Services");
        go.SetActive(false);
        http = go.AddComponent<HTTP>();
        http.urlType = urlType;
        http.buildVersionText = new TextAsset("BuildVersion", buildVersion);
        if (withRecords) records = go.AddComponent<ServerDataSystem>();
        go.SetActive(true);
        // Assigned after activation, so this address stands whatever address activation has
        // picked.
        http.url = baseAddress;
    }

    /// <summary>Test settings whose every server address is the given one; one that refuses connections when none is given.</summary>
    public static BuildSettings TestSettings(string? baseAddress = null)
    {
        var address = baseAddress ?? NoServer.Address;
        return new()
        {
            url_development = address,
            url_production = address,
            url_CN_development = address,
            url_CN_production = address,
            apiKey = ApiKey,
            archivePassword = ArchivePassword,
        };
    }

    /// <summary>
    /// Steps frames until the condition holds. Between frames it waits a little for the client's transport work to
    /// finish, so the engine's clock is the only clock the code under test sees; the wall clock bounds only a hang.
    /// </summary>
    public bool RunUntil(Func<bool> condition)
    {
        // The condition is tested before the first frame, so one that already holds runs no frame.
        // False means the hang guard ran out.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TressilHost.HangGuard) return false;
            host.Step();
            var tasks = http.InFlight();
            // Waits at most 20 ms for one request to finish. A request held by its gate thus can't
            // stop the frames, and a failed task isn't rethrown here.
            if (tasks.Length > 0) Task.WaitAny(tasks, 20);
        }
        return true;
    }

    public IEnumerable<string> LogTexts()
    {
        lock (host.logs) return host.logs.Select(l => l.text).ToList();
    }

    public void Dispose()
    {
        // The host goes first, then the statics are put back; left as they are, they would leak
        // into the next test. The earlier settings may be null and are restored as such.
        host.Dispose();
        BuildSettings.Current = previousSettings!;
        PlatformHandler.path = "";
        SavedTokenSource.provider = null;
        ServerDataSystem.waitBlocker = null;
        RecordServices.setModuleUploadingAttachedFile = null;
        RecordServices.profileUserId = null;
    }
}
