/*
 * Checks the limits on what one account may store, by running servers with very small limits and
 * uploading until one is reached. Nth makes the path and body of the n-th upload of a kind, and
 * Send posts it and returns the status, error code and record id. Tests fill an account, expect
 * the next upload to be refused, and then check what must still work: repeats, updates,
 * replacements and other accounts. The attachment test adds a manual clock, so that a day can pass
 * at once.
 */
using System.Net;
using System.Text;
using static LocalServer.Tests.RecordClient;

namespace LocalServer.Tests;

/// <summary>What one account may keep: past a limit an upload is refused and nothing is stored; other accounts go on.</summary>
public class AccountLimitTests
{
    /// <summary>
    /// With room for two, the third upload is the first one refused. The attachment allowance of
    /// 100,000 bytes takes one file of 60,000 but not two.
    /// </summary>
    static readonly AccountLimits Small = new()
    {
        Sessions = 2,
        MentalStates = 2,
        Assessments = 2,
        TrainingRecords = 2,
        GameStates = 2,
        TemplateProgress = 2,
        AttachmentBytesPerDay = 100_000,
    };

    /// <summary>The n-th upload of a kind, each a record of its own (another activity id where the kind keeps one per activity).</summary>
    static (string path, string body) Nth(string kind, int n) => kind switch
    {
        "game result" => ("/api/common/uploadGameResult", GameResult(gameId: 200 + n).ToJsonString()),
        "template session" => ("/api/module01/uploadTemplateSession", TemplateSession(activityId: "a" + n).ToJsonString()),
        "mental state" => ("/api/common/uploadMentalStateSession", "{\"mentalState\":\"{'attention':[0.5]}\",\"sessionEvents\":\"\"}"),
        "assessment" => ("/api/myAssessmentRecords", Assessment(null).ToJsonString()),
        "training record" => ("/api/myTrainingRecords", TrainingCreate().ToJsonString()),
        "game state" => ($"/api/common/gameState/{200 + n}/levelUnlocked", "{\"data\":2}"),
        "template progress" => ($"/api/module01/templateActivityProgress/a{n}", TemplateProgress().ToJsonString()),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The key, when given, marks an upload so that sending it again can be recognised as a repeat.
    /// Code and id are null where the answer has none, but the body must be JSON or Parse throws.
    /// </summary>
    static async Task<(HttpStatusCode status, string? code, long? id)> Send(ServerFixture s, string token, (string path, string body) upload, string? key = null)
    {
        var request = s.Request(HttpMethod.Post, upload.path, token, new StringContent(upload.body, Encoding.UTF8, "application/json"));
        if (key is not null) request.Headers.Add(RecordEndpoints.UploadKeyHeader, key);
        using var r = await s.client.SendAsync(request);
        var answer = System.Text.Json.Nodes.JsonNode.Parse(await r.Content.ReadAsStringAsync());
        return (r.StatusCode, answer?["code"]?.GetValue<string>(), answer?["id"]?.GetValue<long>());
    }

    /// <summary>
    /// The flag is true for kinds that keep one record per activity. There, sending upload 0 again
    /// is an update; for the other kinds it would be a new record unless it carries the first
    /// upload's key.
    /// </summary>
    [Theory]
    [InlineData("game result", false)]
    [InlineData("template session", false)]
    [InlineData("mental state", false)]
    [InlineData("assessment", false)]
    [InlineData("training record", false)]
    [InlineData("game state", true)]
    [InlineData("template progress", true)]
    public async Task Past_its_limit_an_account_gets_400_while_repeats_updates_and_other_accounts_go_on(string kind, bool keptPerActivity)
    {
        await using var s = await ServerFixture.StartAsync(o => o.Limits = Small);
        var token = s.TokenFor(4);
        // Sent with a key, so that the same upload can be repeated once the account is full.
        var first = await Send(s, token, Nth(kind, 0), key: "first");
        Assert.Equal(HttpStatusCode.OK, first.status);
        Assert.Equal(HttpStatusCode.OK, (await Send(s, token, Nth(kind, 1))).status);

        // Uploads 0 and 1 have used both places, and number 2 is a different record.
        var full = await Send(s, token, Nth(kind, 2));
        Assert.Equal((HttpStatusCode.BadRequest, "ACCOUNT_LIMIT"), (full.status, full.code));
        // An activity kept already is still updated; an upload whose answer was lost is still answered with its record.
        var again = keptPerActivity ? await Send(s, token, Nth(kind, 0)) : await Send(s, token, Nth(kind, 0), key: "first");
        // Comparing the id with the first answer's catches a repeat that was stored as another
        // record.
        Assert.Equal((HttpStatusCode.OK, first.id), (again.status, again.id));
        // The very upload refused to account 4 is accepted for account 5, so the count is kept per
        // account.
        Assert.Equal(HttpStatusCode.OK, (await Send(s, s.TokenFor(5), Nth(kind, 2))).status);
    }

    [Fact]
    public async Task Game_results_and_template_sessions_share_the_session_limit()
    {
        await using var s = await ServerFixture.StartAsync(o => o.Limits = Small);
        var token = s.TokenFor(4);
        // One record of each kind fills the shared limit of 2. With separate counts, each kind
        // would still have a place left and the two uploads after these would succeed.
        Assert.Equal(HttpStatusCode.OK, (await Send(s, token, Nth("game result", 0))).status);
        Assert.Equal(HttpStatusCode.OK, (await Send(s, token, Nth("template session", 0))).status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(s, token, Nth("game result", 1))).status);
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(s, token, Nth("template session", 1))).status);
    }

    [Fact]
    public async Task Raw_eeg_files_past_a_days_allowance_get_413_and_the_allowance_comes_back_a_day_later()
    {
        var clock = new ManualClock();
        await using var s = await ServerFixture.StartAsync(o => { o.Limits = Small; o.Clock = clock; });
        var token = s.TokenFor(4);
        var first = await s.Upload("/api/common/uploadGameResult", token, GameResult(gameId: 201));
        // Two sessions fit the limit of 2 exactly, and each can hold a file of its own.
        var second = await s.Upload("/api/common/uploadGameResult", token, GameResult(gameId: 202));

        async Task<HttpStatusCode> Attach(long session, int bytes)
        {
            // The digit is one byte in ASCII, so the content is exactly the given number of bytes
            // long.
            var content = new ByteArrayContent(Encoding.ASCII.GetBytes(new string('7', bytes)));
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            using var r = await s.client.SendAsync(s.Request(HttpMethod.Post, $"/api/common/gameResult/{session}/csv", token, content));
            return r.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await Attach(first, 60_000));
        // 60,000 + 60,000 = 120,000 is over the allowance of 100,000, though each file alone would
        // fit.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await Attach(second, 60_000));
        // The refused file must not have been stored for account 4, in whole or in part.
        Assert.Null(s.Store().GetAttachment(4, second));
        // A file in place of the session's earlier one counts instead of it.
        Assert.Equal(HttpStatusCode.OK, await Attach(first, 90_000));

        // The replacement left 90,000 bytes counted, where adding it to the earlier file would
        // have made 150,000. Another 60,000 would still be too much today, so the success below
        // depends on the clock moving on by a day.
        clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(HttpStatusCode.OK, await Attach(second, 60_000));
        // The full length shows that the upload refused before is now stored whole.
        Assert.Equal(60_000, s.Store().GetAttachment(4, second)!.Length);
    }
}
