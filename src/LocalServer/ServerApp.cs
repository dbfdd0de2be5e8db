/*
 * Turns a ServerOptions into a running web server that can also fail on purpose. StartAsync calls
 * Build, which creates the one Database and Auth that the endpoint maps share, then starts the app
 * and works out the address it listens on. Each request passes through FailureSwitch before an
 * endpoint, which hands it on, at once or after a delay, or ends it with an error or a dropped
 * connection.
 */
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace LocalServer;

/// <summary>Builds and starts the server; tests start it on a free loopback port.</summary>
public static class ServerApp
{
    public static WebApplication Build(ServerOptions options, string[]? args = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args ?? Array.Empty<string>());
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            // The cap for the whole server; RequestBodies lowers it for a single request and never
            // raises it.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            // Parse takes a literal IP address only, so a host name such as "localhost" throws
            // here.
            k.Listen(System.Net.IPAddress.Parse(options.Host), options.Port);
        });
        builder.Services.Configure<KestrelServerOptions>(o => o.AllowSynchronousIO = false);
        var db = new Database(options.DatabasePath);
        var auth = new Auth(db, options);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(auth);

        var app = builder.Build();
        app.UseMiddleware<FailureSwitch>();
        app.MapGet("/registration/health", () => Results.Json(new { status = "UP" }));
        AccountEndpoints.Map(app, db, auth, options);
        RecordEndpoints.Map(app, db, auth, options);
        return app;
    }

    /// <summary>Starts the server and gives back its base address ("http://127.0.0.1:port").</summary>
    public static async Task<(WebApplication app, string baseAddress)> StartAsync(ServerOptions options)
    {
        var app = Build(options);
        await app.StartAsync();
        var address = app.Urls.FirstOrDefault() ?? $"http://{options.Host}:{options.Port}";
        // Port 0 lets the system pick a free port, which is known only once the server has
        // started, so the bound address is read afterwards.
        if (options.Port == 0)
        {
            var feature = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
                .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>();
            address = feature?.Addresses.FirstOrDefault() ?? address;
        }
        return (app, address.TrimEnd('/'));
    }
}

/// <summary>Makes the server misbehave as its options say, on every path but the health check (except offline).</summary>
public sealed class FailureSwitch
{
    readonly RequestDelegate next;
    public FailureSwitch(RequestDelegate next) { this.next = next; }

    public async Task InvokeAsync(HttpContext ctx, ServerOptions options)
    {
        // Failure is read anew for each request. A mode without a case here, or the health check
        // under a guarded case, falls through to next.
        switch (options.Failure)
        {
            case FailureMode.Offline:
                ctx.Abort();
                return;
            case FailureMode.ServerError when ctx.Request.Path != "/registration/health":
                await ServerError(ctx);
                return;
            case FailureMode.Random when ctx.Request.Path != "/registration/health":
                switch (options.NextRandomFailure())
                {
                    case RandomFailure.ServerError:
                        await ServerError(ctx);
                        return;
                    case RandomFailure.DropBefore:
                        ctx.Abort();
                        return;
                    case RandomFailure.DropAfter:
                        // The work is done and stored; its answer goes into a buffer that is never sent.
                        var wire = ctx.Response.Body;
                        // The real stream is put back even when the endpoint throws.
                        ctx.Response.Body = new MemoryStream();
                        try { await next(ctx); }
                        finally { ctx.Response.Body = wire; }
                        ctx.Abort();
                        return;
                }
                break;
            case FailureMode.Slow:
                // With no path condition, this delays the health check too. A client that leaves
                // during the wait cancels it, and the endpoint never runs.
                await Task.Delay(TimeSpan.FromSeconds(options.SlowSeconds), ctx.RequestAborted);
                break;
        }
        await next(ctx);
    }

    static Task ServerError(HttpContext ctx)
    {
        // The status must be set before the first write, which sends the headers.
        ctx.Response.StatusCode = 500;
        return ctx.Response.WriteAsync("{\"code\":\"SERVER_ERROR\"}");
    }
}
