using System.Text.Json;
using LocalServer;

// Runs the local server alone: dotnet run --project src/LocalServer [-- --port N --db FILE --settings FILE --api-key KEY
//   --guest-domain DOMAIN --guest-password PASSWORD --latest-version V --minimum-version V --update-package FILE
//   --require-verification]
// New accounts can sign in at once unless --require-verification keeps them inactive until verified.
// The version check names --latest-version as the newest version, else the app version of BuildVersion.txt beside
// the settings file; --minimum-version refuses older versions.
// The API key, guest password and guest e-mail domain are the client's: read from its settings file (--settings,
// else src/Tressil/data/settings.json found from this program's folder or the current folder upward).
var line = ServerCommandLine.Parse(args);
if (line.Help)
{
    Console.WriteLine(ServerCommandLine.Usage);
    return 0;
}
if (line.Error is not null)
{
    Console.Error.WriteLine("LocalServer: " + line.Error + " Run with --help to see the options.");
    return 2;
}
var options = line.Options;
string? settingsFile = line.SettingsFile;
settingsFile ??= FindClientSettings(AppContext.BaseDirectory) ?? FindClientSettings(Environment.CurrentDirectory);
if (settingsFile is not null)
{
    var client = ReadSettings(settingsFile);
    if (options.ApiKey.Length == 0) options.ApiKey = client.GetValueOrDefault("apiKey", "");
    if (options.GuestPassword.Length == 0) options.GuestPassword = client.GetValueOrDefault("guestPassword", "");
    if (client.TryGetValue("guestEmailDomain", out var domain) && domain.Length > 0 && !line.GuestDomainGiven) options.GuestEmailDomain = domain;
    // Unless told otherwise, the newest version is the one the program ships, so a fresh run is never asked to update.
    options.LatestAppVersion ??= ShippedAppVersion(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsFile))!, "BuildVersion.txt"));
}
{
    if (options.ApiKey.Length == 0)
    {
        Console.Error.WriteLine("No API key: pass --settings FILE (the client's settings.json) or --api-key KEY.");
        return 1;
    }
}
WebApplication app;
try
{
    app = ServerApp.Build(options);
    await app.StartAsync();
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
{
    // Most often the port is taken, or the database folder cannot be written.
    Console.Error.WriteLine($"LocalServer: cannot start on http://{options.Host}:{options.Port} with the database {Path.GetFullPath(options.DatabasePath)}: {e.Message}");
    return 1;
}
Console.WriteLine($"Local server on http://{options.Host}:{options.Port}; the e-mails it would send are written to {new Outbox(options.DatabasePath).Folder}");
if (line.ParentProcessId is { } parent) ParentWatch.StopWhenGone(parent, app.Lifetime);
await app.WaitForShutdownAsync();
return 0;

static string? FindClientSettings(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "src", "Tressil", "data", "settings.json");
        if (File.Exists(candidate)) return candidate;
    }
    return null;
}

// The app version: the second field of the build-version text's second line.
static string? ShippedAppVersion(string file)
{
    try
    {
        var lines = File.ReadAllText(file).Split('\n');
        var fields = lines.Length > 1 ? lines[1].Split(',') : Array.Empty<string>();
        return fields.Length > 1 && fields[1].Trim().Length > 0 ? fields[1].Trim() : null;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        return null;
    }
}

static Dictionary<string, string> ReadSettings(string file)
{
    var values = new Dictionary<string, string>();
    try
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString() ?? "";
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
    {
        Console.Error.WriteLine("The settings file could not be read (" + e.GetType().Name + ").");
    }
    return values;
}
