using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace LocalServer.Tests;

/// <summary>A private server on a free loopback port with its own database file.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    public const string ApiKey = "00000000-0000-4000-8000-000000000000";
    public readonly ServerOptions options;
    public WebApplication App { get; private set; } = null!;
    public string BaseAddress { get; private set; } = "";
    public readonly HttpClient client = new();
    // A folder of its own, as the outbox of e-mails lies beside the database.
    readonly string folder = Path.Combine(Path.GetTempPath(), "tressil-server-" + Guid.NewGuid().ToString("N"));
    string dbPath => Path.Combine(folder, "server.db");

    /// <summary>The e-mails the server has written, oldest first.</summary>
    public List<string> Outbox()
    {
        var dir = new Outbox(dbPath).Folder;
        return Directory.Exists(dir) ? Directory.GetFiles(dir).OrderBy(File.GetLastWriteTimeUtc).Select(File.ReadAllText).ToList() : new List<string>();
    }

    ServerFixture(ServerOptions options) { this.options = options; }

    public static async Task<ServerFixture> StartAsync(Action<ServerOptions>? configure = null)
    {
        var o = new ServerOptions { Port = 0, ApiKey = ApiKey };
        configure?.Invoke(o);
        var f = new ServerFixture(o);
        o.DatabasePath = f.dbPath;
        (f.App, f.BaseAddress) = await ServerApp.StartAsync(o);
        f.client.BaseAddress = new Uri(f.BaseAddress);
        return f;
    }

    readonly List<HttpClient> otherClients = new();

    /// <summary>
    /// A client whose connections leave from another loopback address (127.0.0.2, ...: the whole 127/8 block is
    /// loopback), so the server sees a caller of that address exactly as it would a caller from another machine.
    /// </summary>
    public HttpClient ClientFrom(string loopbackAddress)
    {
        var source = new IPEndPoint(IPAddress.Parse(loopbackAddress), 0);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(source);
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var c = new HttpClient(handler) { BaseAddress = new Uri(BaseAddress) };
        otherClients.Add(c);
        return c;
    }

    /// <summary>A request with the standard headers: the API key, and the bearer token when given.</summary>
    public HttpRequestMessage Request(HttpMethod method, string path, string? token = null, HttpContent? content = null)
    {
        var r = new HttpRequestMessage(method, path) { Content = content };
        r.Headers.Add("VANTRE-API-KEY", ApiKey);
        if (token is not null) r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return r;
    }

    public async ValueTask DisposeAsync()
    {
        client.Dispose();
        foreach (var c in otherClients) c.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// One server for all the tests of a class, for tests that keep to users of their own (<see cref="NewUser"/>) and
/// read nothing another test of the class stores: a server's start and its first answers (its routes are built
/// then) are most of a short test's time. The tests of a class run one after another, so a test may set options.
/// </summary>
public class SharedServer : IAsyncLifetime
{
    int lastUser = 1000;

    public ServerFixture Server { get; private set; } = null!;

    protected virtual void Configure(ServerOptions options) { }

    /// <summary>A user id no other test of the class has had.</summary>
    public long NewUser() => Interlocked.Increment(ref lastUser);

    public virtual async Task InitializeAsync() => Server = await ServerFixture.StartAsync(Configure);

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
