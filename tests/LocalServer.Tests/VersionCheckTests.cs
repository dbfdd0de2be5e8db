/*
 * Checks how the local server judges a client's version, from the HTTP answers down to the
 * comparison in AppVersions. VersionServer is a class fixture: xUnit sets it up once, with one
 * account, and the cases of the first theory share it. They can change its settings because xUnit
 * runs the tests of one class one after another. Tests that need other options, or no account,
 * start a server of their own.
 */
using System.Net;
using static LocalServer.Tests.AccountHelpers;

namespace LocalServer.Tests;

/// <summary>A server with one signed-up account, whose version settings each test sets for itself.</summary>
public sealed class VersionServer : SharedServer
{
    /// <summary>
    /// Empty until InitializeAsync has run, which xUnit awaits before the first test of the class.
    /// </summary>
    public string Token { get; private set; } = "";

    public override async Task InitializeAsync()
    {
        // The sign-up goes through Server, so the base set-up is awaited first.
        await base.InitializeAsync();
        Token = await Server.SignUp("ada@example.com");
    }
}

public class VersionCheckTests(VersionServer shared) : IClassFixture<VersionServer>
{
    // latest and minimum settings, the client's version, the expected status and the version named as newest
    [Theory]
    [InlineData(null, null, "1.4.2", HttpStatusCode.OK, "1.4.2")]
    [InlineData("1.5.0", null, "1.4.2", HttpStatusCode.OK, "1.5.0")]
    [InlineData("1.4.2", null, "1.4.10", HttpStatusCode.OK, "1.4.10")]
    [InlineData("1.5.0", null, "1.5.0", HttpStatusCode.OK, "1.5.0")]
    [InlineData(null, "1.3", "1.4.2", HttpStatusCode.OK, "1.4.2")]
    [InlineData(null, "1.4.2", "1.4.2", HttpStatusCode.OK, "1.4.2")]
    [InlineData("2.0.0", "1.5", "1.4.2", HttpStatusCode.NotFound, "2.0.0")]
    [InlineData(null, "1.5", "1_4_2", HttpStatusCode.NotFound, "1.5")]
    public async Task The_version_check_tells_compatible_and_newer_versions_on_both_paths(string? latest, string? minimum, string version, HttpStatusCode status, string named)
    {
        // Both settings are written in each case, nulls included, because the shared server would
        // otherwise keep those of the case before.
        var s = shared.Server;
        (s.options.LatestAppVersion, s.options.MinimumAppVersion) = (latest, minimum);
        var token = shared.Token;
        var query = "?application=tressil&version=" + Uri.EscapeDataString(version);
        // The same answer is expected before sign-in, without a token, and after it. With 1.4.2 as
        // latest, a client at 1.4.10 is newer and gets its own version named; with a minimum of
        // 1.5 and no latest, 1_4_2 is refused and 1.5 is named.
        foreach (var (path, bearer) in new[] { ("/registration/applicationValidation", (string?)null), ("/api/common/applicationValidation", token) })
        {
            var r = await s.Send(HttpMethod.Get, path + query, bearer);
            Assert.Equal(status, r.StatusCode);
            var text = await r.Content.ReadAsStringAsync();
            // The client looks for "200" anywhere in an accepted answer and treats a failure as a forced update.
            Assert.Equal(status == HttpStatusCode.OK, text.Contains("200"));
            // The content stays buffered after the first read, so it can be read again as JSON.
            Assert.Equal(named, (await Json(r))["versionToUpdate"]!["applicationVersion"]!.GetValue<string>());
        }
    }

    [Fact]
    public async Task The_version_checks_need_the_api_key_and_after_sign_in_the_token()
    {
        await using var s = await ServerFixture.StartAsync();
        const string query = "?application=tressil&version=1.0";
        // The bare client leaves out the API key that Send adds; the next request has the key but
        // lacks the token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.client.GetAsync("/registration/applicationValidation" + query)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Send(HttpMethod.Get, "/api/common/applicationValidation" + query, null)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Send(HttpMethod.Get, "/registration/applicationValidation?application=other&version=1.0", null)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Send(HttpMethod.Get, "/registration/applicationValidation?application=tressil", null)).StatusCode);
    }

    [Fact]
    public async Task The_China_edition_downloads_the_named_package_with_a_plain_get()
    {
        var package = Path.Combine(Path.GetTempPath(), "tressil-package-" + Guid.NewGuid().ToString("N") + ".apk");
        await File.WriteAllBytesAsync(package, new byte[] { 0x50, 0x4B, 0x03, 0x04, 1, 2, 3 });
        try
        {
            await using var s = await ServerFixture.StartAsync(o => { o.LatestAppVersion = "2.0.1"; o.UpdatePackageFile = package; });
            var r = await s.Send(HttpMethod.Get, "/registration/applicationValidation?application=tressil&version=2.0.0", null);
            // The file name in the link comes from LatestAppVersion, not from the package's own
            // name on disk.
            var link = (await Json(r))["versionToUpdate"]!["apkUrl"]!.GetValue<string>();
            // The client names the saved file from "Tressil" to the end of the link.
            Assert.Equal("Tressil_2.0.1.apk", link[link.IndexOf("Tressil", StringComparison.Ordinal)..]);

            // A new client, with neither API key nor token, shows that the download needs only the
            // link.
            using var plain = new HttpClient();
            plain.DefaultRequestHeaders.UserAgent.ParseAdd("Mozilla/5.0 (Windows NT 10.0; WOW64)");
            Assert.Equal(await File.ReadAllBytesAsync(package), await plain.GetByteArrayAsync(link));
            Assert.Equal(HttpStatusCode.NotFound, (await plain.GetAsync(s.BaseAddress + "/downloads/Tressil_other.apk")).StatusCode);
        }
        finally
        {
            // The server belongs to the try block, so it is disposed before the file is deleted.
            File.Delete(package);
        }
    }

    /// <summary>
    /// Parts compare as numbers, so 1.4.10 is above 1.4.2, which a text comparison would reverse.
    /// An underscore separates like a dot, a missing part counts as zero, and outer blanks are
    /// ignored. Swapping the arguments must flip the sign.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", "1.4.2", 0)]
    [InlineData("1.4.2", "1.4.10", -1)]
    [InlineData("1_5", "1.4.9", 1)]
    [InlineData("1.4", "1.4.0", 0)]
    [InlineData("2.0.0b", "2.0.0a", 1)]
    [InlineData(" 1.0 ", "1.0", 0)]
    public void Versions_order_part_by_part(string a, string b, int expected)
    {
        Assert.Equal(expected, AppVersions.Compare(a, b));
        Assert.Equal(-expected, AppVersions.Compare(b, a));
    }
}
