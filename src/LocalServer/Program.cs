using System.Globalization;
using LocalServer;

// Runs the local server alone: dotnet run --project src/LocalServer [-- --port N --db FILE --api-key KEY
//   --guest-domain DOMAIN --guest-password PASSWORD --latest-version V --minimum-version V --update-package FILE]
var options = new ServerOptions();
for (int i = 0; i + 1 < args.Length; i++)
{
    switch (args[i])
    {
        case "--port": options.Port = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--db": options.DatabasePath = args[++i]; break;
        case "--api-key": options.ApiKey = args[++i]; break;
        case "--guest-domain": options.GuestEmailDomain = args[++i]; break;
        case "--guest-password": options.GuestPassword = args[++i]; break;
        case "--latest-version": options.LatestAppVersion = args[++i]; break;
        case "--minimum-version": options.MinimumAppVersion = args[++i]; break;
        case "--update-package": options.UpdatePackageFile = args[++i]; break;
        case "--failure": options.Failure = Enum.Parse<FailureMode>(args[++i], ignoreCase: true); break;
    }
}
var app = ServerApp.Build(options);
Console.WriteLine($"Local server on http://{options.Host}:{options.Port}");
app.Run();
