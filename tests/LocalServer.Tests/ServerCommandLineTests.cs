/*
 * Checks how arguments become options or an error, that the usage text names the options, and that
 * the server is told to stop when its parent process ends. The parsing tests only call Parse and
 * read the result, without starting a server. The last test runs a real child process, so it needs
 * a sleep program on the path.
 */
using Microsoft.Extensions.Hosting;

namespace LocalServer.Tests;

public class ServerCommandLineTests
{
    /// <summary>
    /// Each case is split at single spaces, so no value here can hold a space, and the second
    /// string need only be part of the error. Numeric text for --failure is refused as well, which
    /// matters if the value is read with Enum.TryParse, since that accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("--scnee", "Unknown option \"--scnee\"")]
    [InlineData("--port x", "--port needs a port number from 0 to 65535, not \"x\"")]
    [InlineData("--port 70000", "--port needs a port number")]
    [InlineData("--port", "--port needs a value")]
    [InlineData("--db", "--db needs a value")]
    [InlineData("--failure sometimes", "--failure needs one of")]
    [InlineData("--failure 2", "--failure needs one of")]
    [InlineData("--require-verification=yes", "takes no value")]
    [InlineData("stray", "Unexpected argument \"stray\"")]
    [InlineData("--parent-pid 0", "--parent-pid needs a process id")]
    [InlineData("--parent-pid me", "--parent-pid needs a process id")]
    public void Unknown_options_and_bad_values_are_refused_with_a_reason(string args, string expected)
    {
        var line = ServerCommandLine.Parse(args.Split(' '));
        Assert.False(line.Help);
        Assert.Contains(expected, line.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Values come either after "=" or as the next argument. --require-verification takes none
        // and stands before --failure: if it swallowed the next argument, "Slow" would be left
        // over as a stray one.
        var line = ServerCommandLine.Parse(new[]
        {
            "--port", "6001", "--db=/data/s.db", "--settings", "/c/settings.json", "--api-key", "k", "--guest-domain", "g.example",
            "--guest-password", "pw", "--latest-version", "9.0", "--minimum-version=2.0", "--update-package", "/p.apk",
            "--require-verification", "--failure", "Slow", "--parent-pid", "4242",
        });
        Assert.Null(line.Error);
        var o = line.Options;
        Assert.Equal((6001, "/data/s.db", "/c/settings.json", "k", "g.example", "pw"),
            (o.Port, o.DatabasePath, line.SettingsFile, o.ApiKey, o.GuestEmailDomain, o.GuestPassword));
        Assert.Equal(("9.0", "2.0", "/p.apk", true, FailureMode.Slow, true),
            (o.LatestAppVersion, o.MinimumAppVersion, o.UpdatePackageFile, o.RequireVerification, o.Failure, line.GuestDomainGiven));
        Assert.Equal(4242, line.ParentProcessId);
        // Without arguments the flag is false, so it tells whether the option was given.
        Assert.False(ServerCommandLine.Parse(Array.Empty<string>()).GuestDomainGiven);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        Assert.True(ServerCommandLine.Parse(new[] { "--port", "1", "--help" }).Help);
        // This list is kept by hand, so a new option has to be added here to be checked.
        foreach (var option in new[] { "--port", "--db", "--settings", "--api-key", "--guest-domain", "--guest-password", "--latest-version",
            "--minimum-version", "--update-package", "--require-verification", "--failure", "--parent-pid", "--help" })
            Assert.Contains(option, ServerCommandLine.Usage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Stands in for the host: StopApplication cancels the token that the test waits on, and the
    /// other two tokens can never fire.
    /// </summary>
    sealed class Lifetime : IHostApplicationLifetime
    {
        readonly CancellationTokenSource stopping = new();
        public CancellationToken ApplicationStarted => CancellationToken.None;
        public CancellationToken ApplicationStopping => stopping.Token;
        public CancellationToken ApplicationStopped => CancellationToken.None;
        public void StopApplication() => stopping.Cancel();
    }

    [Fact]
    public void The_server_stops_once_the_program_that_started_it_has_ended()
    {
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        var lifetime = new Lifetime();
        // This has to return while the child still runs, as the same thread goes on to kill it.
        ParentWatch.StopWhenGone(child.Id, lifetime, TimeSpan.FromMilliseconds(20));
        Assert.True(ParentWatch.IsRunning(child.Id));
        Assert.False(lifetime.ApplicationStopping.IsCancellationRequested);

        child.Kill();
        child.WaitForExit();
        // Returns as soon as the token is cancelled; the two minutes are only an upper bound for a
        // slow machine.
        Assert.True(lifetime.ApplicationStopping.WaitHandle.WaitOne(TimeSpan.FromMinutes(2)), "The server kept running after its program ended.");
    }
}
