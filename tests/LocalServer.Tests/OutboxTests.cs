/*
 * Follows account mails from the request that causes them to the page behind their link. A test
 * starts its own server, registers or asks for a reset over HTTP, reads the written mails through
 * Outbox, and takes the address out with Link. It then opens that address, or posts its key with
 * PostNewPassword as the page's form would. A server for each test keeps the mail counts exact.
 */
using System.Net;
using System.Text.RegularExpressions;
using static LocalServer.Tests.AccountHelpers;

namespace LocalServer.Tests;

/// <summary>The e-mails the server writes instead of sending, and the pages their links open.</summary>
public partial class OutboxTests
{
    /// <summary>
    /// The match runs to the next white space, so the link must stand in the mail unbroken, with no
    /// punctuation directly after it.
    /// </summary>
    [GeneratedRegex(@"http://\S+")]
    private static partial Regex LinkPattern();

    /// <summary>
    /// Takes the first link in the mail; without one it returns an empty string and the caller's
    /// next assertion or request fails.
    /// </summary>
    static string Link(string mail) => LinkPattern().Match(mail).Value;

    /// <summary>
    /// Hands back the answer unchecked, so the caller decides which status to expect.
    /// </summary>
    static async Task<HttpResponseMessage> AskReset(ServerFixture s, string email)
    {
        var r = s.Request(HttpMethod.Post, "/registration/resetPassword");
        r.Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["emailAddress"] = email });
        return await s.client.SendAsync(r);
    }

    /// <summary>
    /// Takes the repeated password separately, so that a test can make the two differ.
    /// </summary>
    static Task<HttpResponseMessage> PostNewPassword(ServerFixture s, string key, string password, string repeat) =>
        s.client.PostAsync(AccountMail.NewPasswordPath, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["key"] = key,
            ["password"] = password,
            ["repeat"] = repeat,
        }));

    [Fact]
    public async Task The_verification_link_activates_the_account_once()
    {
        await using var s = await ServerFixture.StartAsync(o => o.RequireVerification = true);
        var register = RawJson(HttpMethod.Post, "/registration", RegistrationBody("ada@example.com"));
        register.Headers.Host = "attacker.example"; // the link must not follow what the sender claims
        Assert.Equal(HttpStatusCode.OK, (await s.client.SendAsync(register)).StatusCode);
        // The password is right, yet the login is refused until the link has been opened.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Login("ada@example.com", Password)).StatusCode);

        var mail = Assert.Single(s.Outbox());
        Assert.Contains("To: ada@example.com\r\n", mail, StringComparison.Ordinal);
        var link = Link(mail);
        Assert.StartsWith(s.BaseAddress + AccountMail.VerifyPath + "?key=", link, StringComparison.Ordinal);

        var opened = await s.client.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, opened.StatusCode);
        Assert.Contains("verified", await opened.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        await s.SignIn("ada@example.com");
        // The first opening used up the key, so the same link is now refused just like the forged
        // key below.
        Assert.Equal(HttpStatusCode.BadRequest, (await s.client.GetAsync(link)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.client.GetAsync(AccountMail.VerifyPath + "?key=forged-key-forged-key-forged")).StatusCode);
    }

    [Fact]
    public async Task Mail_files_are_named_apart_from_their_content_and_only_their_owner_reads_them()
    {
        await using var s = await ServerFixture.StartAsync();
        await s.Register("x/../../escape@example.com"); // taken or refused, it names no file
        await s.Register("ada@example.com");
        // Built from the same database path as the server's own, so it names the same folder
        // without asking the server.
        var folder = new Outbox(s.options.DatabasePath).Folder;
        Assert.Equal(Path.GetDirectoryName(s.options.DatabasePath), Path.GetDirectoryName(folder));
        var files = Directory.GetFiles(folder);
        // This test does not turn RequireVerification on, and a verification mail is expected all
        // the same.
        Assert.NotEmpty(files);
        Assert.All(files, f =>
        {
            // The name consists of a time stamp, the kind of mail and twelve hex digits, so
            // nothing from the address can reach the path.
            Assert.Matches(@"^\d{8}T\d{6}Z-verification-[0-9a-f]{12}\.eml$", Path.GetFileName(f));
            // GetUnixFileMode is not supported on Windows, hence the guard here and below.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
        });
        if (!OperatingSystem.IsWindows())
        {
            // The folder also needs the execute bit, without which its owner could not open the
            // files in it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(s.options.DatabasePath));
        }
    }

    [Fact]
    public async Task A_password_reset_mail_goes_only_to_a_registered_account()
    {
        await using var s = await ServerFixture.StartAsync();
        await s.Register("ada@example.com");
        var guest = RawJson(HttpMethod.Post, "/registration/guest", "{\"udi\":\"device-1\",\"password\":\"" + Password + "\"}");
        Assert.Equal(HttpStatusCode.OK, (await s.client.SendAsync(guest)).StatusCode);
        // Registration writes mails of its own, so only those after this count belong to the reset
        // requests.
        int before = s.Outbox().Count;

        // An unknown address, a guest's address and a registered one all get status 200, so the
        // answer does not tell which accounts exist; only the mails differ.
        foreach (var email in new[] { "nobody@example.com", "device-1@" + s.options.GuestEmailDomain, "ada@example.com" })
            Assert.Equal(HttpStatusCode.OK, (await AskReset(s, email)).StatusCode);

        var mail = Assert.Single(s.Outbox().Skip(before));
        Assert.Contains("To: ada@example.com\r\n", mail, StringComparison.Ordinal);
        Assert.Contains(AccountMail.NewPasswordPath + "?key=", Link(mail), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_reset_link_sets_a_new_password_once_and_signs_out_old_sessions()
    {
        await using var s = await ServerFixture.StartAsync();
        // Signed up before the reset, so this token stands for a session that the new password
        // must end.
        var oldToken = await s.SignUp("ada@example.com");
        await AskReset(s, "ada@example.com");
        var link = Link(s.Outbox().Last());
        // Skips the four characters of "key=" and takes the rest, so the key has to be the last
        // thing in the link.
        var key = link[(link.IndexOf("key=", StringComparison.Ordinal) + 4)..];

        var form = await s.client.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, form.StatusCode);
        Assert.Contains("name=\"password\"", await form.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // A refused form keeps the link usable.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostNewPassword(s, key, "short", "short")).StatusCode);
        // This password is long enough, as the next line proves, so the refusal is due to the
        // mismatch alone.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostNewPassword(s, key, "a new secret", "another one")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await PostNewPassword(s, key, "a new secret", "a new secret")).StatusCode);

        await s.SignIn("ada@example.com", "a new secret");
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Login("ada@example.com", Password)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Send(HttpMethod.Get, "/api/common/getCurrentUserInfo", oldToken)).StatusCode);
        // The password would be acceptable, so the 400 shows that the key is spent.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostNewPassword(s, key, "third secret", "third secret")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await s.client.GetAsync(link)).StatusCode);
    }

    [Fact]
    public async Task A_newer_reset_link_leaves_the_older_ones_live_until_one_of_them_sets_the_password()
    {
        await using var s = await ServerFixture.StartAsync();
        await s.Register("ada@example.com");
        // Whoever asks for a reset of someone else's address must not void the link the owner is about to open.
        for (int i = 0; i < MailLinks.LiveResetLinks; i++) Assert.Equal(HttpStatusCode.OK, (await AskReset(s, "ada@example.com")).StatusCode);
        // Takes only the last mails, because the registration mail comes before them. The list
        // runs from oldest to newest.
        var links = s.Outbox().TakeLast(MailLinks.LiveResetLinks).Select(Link).ToList();
        // Opening the page does not use up a key: each link is still live after this loop.
        foreach (var link in links) Assert.Equal(HttpStatusCode.OK, (await s.client.GetAsync(link)).StatusCode);

        // Uses the oldest link on purpose, to show that the newer ones did not replace it.
        var key = links[0][(links[0].IndexOf("key=", StringComparison.Ordinal) + 4)..];
        Assert.Equal(HttpStatusCode.OK, (await PostNewPassword(s, key, "a new secret", "a new secret")).StatusCode);
        // Setting the password through one link voids the others too, including those whose key
        // was never posted.
        foreach (var link in links) Assert.Equal(HttpStatusCode.BadRequest, (await s.client.GetAsync(link)).StatusCode);
    }
}
