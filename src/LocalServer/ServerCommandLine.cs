/*
 * Turns the argument list into a ServerOptions plus the few facts that have no place there, such
 * as the settings file and the parent process. Parse walks the arguments once, from left to right,
 * and writes each value as soon as it is accepted. The first bad argument ends the walk through
 * Fail, and a help request ends it as well. Callers therefore have to look at Error and Help
 * before using Options, which may be only partly filled in.
 */
using System.Globalization;

namespace LocalServer;

/// <summary>The local server's command line: unknown options, missing and bad values are errors, never skipped.</summary>
public sealed class ServerCommandLine
{
    public ServerOptions Options { get; } = new();
    /// <summary>
    /// Only the path is recorded here; Parse does not open the file.
    /// </summary>
    public string? SettingsFile { get; private set; }
    /// <summary>The guest domain was given here, so the client's settings do not override it.</summary>
    public bool GuestDomainGiven { get; private set; }
    /// <summary>
    /// When true, parsing stopped at that argument and the ones after it were not checked.
    /// </summary>
    public bool Help { get; private set; }
    /// <summary>The process that started this server: when it is gone, the server stops too.</summary>
    public int? ParentProcessId { get; private set; }
    /// <summary>
    /// Null unless an argument was refused; then it holds the message for the first one only.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Kept by hand beside the switches in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage =
        "Usage: LocalServer [options]\n" +
        "Options:\n" +
        "  --port N                  listen on 127.0.0.1 port N (default 5080)\n" +
        "  --db FILE                 the SQLite database; e-mails go to the folder \"outbox\" beside it\n" +
        "  --settings FILE           the client's settings.json, for the API key, guest password and guest domain\n" +
        "  --api-key KEY             the API key clients must send\n" +
        "  --guest-domain DOMAIN     the e-mail domain of guest accounts\n" +
        "  --guest-password PASSWORD the password every guest registration must send\n" +
        "  --latest-version V        the newest app version the version check names\n" +
        "  --minimum-version V       refuse app versions older than V\n" +
        "  --update-package FILE     serve FILE as the update package\n" +
        "  --require-verification    keep new accounts inactive until their e-mail address is verified\n" +
        "  --parent-pid N            stop when the process N has ended (the program that started this server)\n" +
        "  --failure MODE            misbehave on purpose: " + "none, offline, servererror, slow, emptybody, noid, random\n" +
        "  --help                    show these options";

    /// <summary>
    /// The first switch checks the name and deals with options that take no value; the second
    /// converts and stores the value. When an option is repeated, the last one wins.
    /// </summary>
    public static ServerCommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new ServerCommandLine();
        var o = line.Options;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Only the first "=" splits, so "--api-key=a=b" gives the name "--api-key" and the
            // value "a=b".
            int eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            // Above 2 means that at least one character stands between the dashes and the "=";
            // "--=x" stays whole and is reported as unknown.
            string name = eq > 2 ? arg[..eq] : arg;
            string? inline = eq > 2 ? arg[(eq + 1)..] : null;
            switch (name)
            {
                case "--help" or "-h":
                    line.Help = true;
                    return line;
                case "--require-verification":
                    // Tested against null rather than empty, so "--require-verification=" is
                    // refused too.
                    if (inline is not null) return line.Fail(name + " takes no value.");
                    o.RequireVerification = true;
                    // Skips the value step below, which would otherwise swallow the next argument.
                    continue;
                case "--port" or "--db" or "--settings" or "--api-key" or "--guest-domain" or "--guest-password"
                    or "--latest-version" or "--minimum-version" or "--update-package" or "--failure" or "--parent-pid":
                    break;
                default:
                    return line.Fail((name.StartsWith('-') ? "Unknown option " : "Unexpected argument ") + "\"" + arg + "\".");
            }
            // An empty inline value is not null, so "--db=" fails on the next line instead of
            // taking the following argument. A separate value is taken as it stands, even with
            // leading dashes, and ++i keeps the loop from reading it again as an option.
            var value = inline ?? (i + 1 < args.Count ? args[++i] : null);
            if (string.IsNullOrEmpty(value)) return line.Fail(name + " needs a value.");
            switch (name)
            {
                case "--port":
                    // NumberStyles.None admits digits only, so "-1", "+80" and " 80" already fail
                    // to parse and just the upper bound is left to test. Zero is allowed and means
                    // any free port.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                        return line.Fail("--port needs a port number from 0 to 65535, not \"" + value + "\".");
                    o.Port = port;
                    break;
                case "--parent-pid":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid <= 0)
                        return line.Fail("--parent-pid needs a process id, not \"" + value + "\".");
                    line.ParentProcessId = pid;
                    break;
                case "--db": o.DatabasePath = value; break;
                case "--settings": line.SettingsFile = value; break;
                case "--api-key": o.ApiKey = value; break;
                case "--guest-domain": o.GuestEmailDomain = value; line.GuestDomainGiven = true; break;
                case "--guest-password": o.GuestPassword = value; break;
                case "--latest-version": o.LatestAppVersion = value; break;
                case "--minimum-version": o.MinimumAppVersion = value; break;
                case "--update-package": o.UpdatePackageFile = value; break;
                case "--failure":
                    // Enum.TryParse also accepts numbers, so without the digit test "2" would pass
                    // as a mode. The value cannot be empty here, as that was refused above.
                    if (value.All(char.IsAsciiDigit) || !Enum.TryParse<FailureMode>(value, ignoreCase: true, out var mode))
                        return line.Fail("--failure needs one of none, offline, servererror, slow, emptybody, noid, random, not \"" + value + "\".");
                    o.Failure = mode;
                    break;
            }
        }
        return line;
    }

    /// <summary>
    /// Returns the same instance, so Parse can record the error and leave in one statement; values
    /// stored before it remain.
    /// </summary>
    ServerCommandLine Fail(string error)
    {
        Error = error;
        return this;
    }
}
