/*
 * Checks who may reach the record endpoints, that users stay out of each other's records, that odd
 * text survives storage unchanged, and that the database files are private to their owner. Each
 * test starts its own ServerFixture, takes tokens for numbered users from TokenFor and talks to
 * the server over HTTP, so an empty answer cannot be due to another test's data. Only the server
 * with expired tokens is shared, through the class fixture. Bodies come from the RecordClient
 * builders, and the ids that uploads return are used to try one user's records with another user's
 * token.
 */
using System.Net;
using System.Text.Json.Nodes;
using static LocalServer.Tests.RecordClient;

namespace LocalServer.Tests;

/// <summary>A server whose tokens have expired as they are issued.</summary>
public sealed class ExpiredTokenServer : SharedServer
{
    /// <summary>
    /// A negative lifetime puts the expiry one second before the moment of issue, so no test has to
    /// wait for a token to run out.
    /// </summary>
    protected override void Configure(ServerOptions options) => options.TokenLifetime = TimeSpan.FromSeconds(-1);
}

/// <summary>Who may reach the record paths, and that each user reaches only their own records.</summary>
public class AccessTests(ExpiredTokenServer expiredTokens) : IClassFixture<ExpiredTokenServer>
{
    /// <summary>
    /// Method, path and body, where null sends no content. The ids in the paths, such as 1, need
    /// not exist: the expected answer is 401, so the refusal has to come before any lookup of the
    /// record.
    /// </summary>
    public static TheoryData<string, string, string?> RecordPaths => new()
    {
        { "POST", "/api/common/uploadMentalStateSession", "{\"mentalState\":\"\",\"sessionEvents\":\"\"}" },
        { "POST", "/api/common/uploadGameResult", GameResult().ToJsonString() },
        { "POST", "/api/common/gameResult/1/csv", "a,b\n1,2\n" },
        { "GET", "/api/common/queryGameResults", null },
        { "GET", "/api/common/gameState", null },
        { "POST", "/api/common/gameState/205/levelUnlocked", "{\"data\":2}" },
        { "GET", "/api/common/queryHighestScore", null },
        { "GET", "/api/myAssessmentRecords", null },
        { "POST", "/api/myAssessmentRecords", Assessment(null).ToJsonString() },
        { "GET", "/api/trainingProgrammes", null },
        { "GET", "/api/enterprise/subTypeGames", null },
        { "GET", "/api/myTrainingRecords", null },
        { "POST", "/api/myTrainingRecords", TrainingCreate().ToJsonString() },
        { "PUT", "/api/myTrainingRecords/1", GameSession(1, 1).ToJsonString() },
        { "DELETE", "/api/myTrainingRecords/1", null },
        { "POST", "/api/module01/uploadTemplateSession", TemplateSession().ToJsonString() },
        { "GET", "/api/module01/queryTemplateSessions", null },
        { "POST", "/api/module01/templateActivityProgress/1", TemplateProgress().ToJsonString() },
        { "GET", "/api/module01/templateActivityProgress", null },
    };

    [Theory]
    [MemberData(nameof(RecordPaths))]
    public async Task Every_record_path_wants_the_api_key_and_a_valid_token(string method, string path, string? body)
    {
        await using var s = await ServerFixture.StartAsync();
        var good = s.TokenFor(1);
        // That server is refused everything it is sent, so the class shares it.
        var expiring = expiredTokens.Server;
        // Issued by the same server it is sent to, so it is refused for its age and not for being
        // unknown there.
        var expired = expiring.TokenFor(1);

        // Builds a new request and new content for each call, since an HttpRequestMessage can be
        // sent only once.
        async Task<HttpStatusCode> Send(ServerFixture f, string? token, bool withKey = true)
        {
            var content = body is null ? null : new StringContent(body, System.Text.Encoding.UTF8, "application/json");
            var r = f.Request(new HttpMethod(method), path, token, content);
            // Request puts the key on by default, so the case without it has to take it off again.
            if (!withKey) r.Headers.Remove("VANTRE-API-KEY");
            using var answer = await f.client.SendAsync(r);
            return answer.StatusCode;
        }

        // The token is valid here, so the missing key alone must cause the refusal; the calls
        // after it keep the key and vary the token.
        Assert.Equal(HttpStatusCode.Unauthorized, await Send(s, good, withKey: false));
        Assert.Equal(HttpStatusCode.Unauthorized, await Send(s, null));
        // Changes just the last two characters and keeps the length, so a token that is almost
        // right is tried as well as plain nonsense.
        Assert.Equal(HttpStatusCode.Unauthorized, await Send(s, good[..^2] + "xx"));
        Assert.Equal(HttpStatusCode.Unauthorized, await Send(s, "not-a-token"));
        Assert.Equal(HttpStatusCode.Unauthorized, await Send(expiring, expired));
        // Nothing was written by the refused uploads.
        Assert.Empty((await s.Get("/api/common/queryGameResults", good))["data"]!.AsArray());
        Assert.Empty((await s.Get("/api/myAssessmentRecords", good))["data"]!.AsArray());
        // Game states are answered as an object and not as a list, hence AsObject.
        Assert.Empty((await s.Get("/api/common/gameState", good))["data"]!.AsObject());
    }

    [Fact]
    public async Task A_user_reads_none_of_another_users_records()
    {
        await using var s = await ServerFixture.StartAsync();
        var alice = s.TokenFor(1);
        var bob = s.TokenFor(2);
        // One record of each kind is stored for alice, so that every list bob reads below has
        // something it could wrongly show.
        await s.Upload("/api/common/uploadGameResult", alice, GameResult());
        await s.Upload("/api/common/gameState/205/levelUnlocked", alice, new JsonObject { ["data"] = 4 });
        await s.Upload("/api/myAssessmentRecords", alice, Assessment(null));
        await s.Upload("/api/myTrainingRecords", alice, TrainingCreate());
        await s.Upload("/api/module01/uploadTemplateSession", alice, TemplateSession());
        await s.Upload("/api/module01/templateActivityProgress/1", alice, TemplateProgress());

        Assert.Empty((await s.Get("/api/common/queryGameResults", bob))["data"]!.AsArray());
        Assert.Empty((await s.Get("/api/common/gameState", bob))["data"]!.AsObject());
        Assert.Empty((await s.Get("/api/common/queryHighestScore", bob))["data"]!.AsObject());
        Assert.Empty((await s.Get("/api/myAssessmentRecords", bob))["data"]!.AsArray());
        Assert.Empty((await s.Get("/api/myTrainingRecords", bob))["data"]!.AsArray());
        Assert.Empty((await s.Get("/api/module01/queryTemplateSessions", bob))["data"]!.AsArray());
        // This endpoint answers with a bare array, without the "data" wrapper of the others.
        Assert.Empty((await s.Get("/api/module01/templateActivityProgress", bob)).AsArray());
        // The counterpart to the empty lists: alice does see her game result, so bob's list is
        // empty because of who asks and not because nothing was stored.
        Assert.Single((await s.Get("/api/common/queryGameResults", alice))["data"]!.AsArray());
    }

    [Fact]
    public async Task A_user_changes_none_of_another_users_records_by_their_ids()
    {
        await using var s = await ServerFixture.StartAsync();
        var alice = s.TokenFor(1);
        var bob = s.TokenFor(2);
        var mss = await s.Upload("/api/common/uploadMentalStateSession", alice, new JsonObject { ["mentalState"] = "{'a':1}" });
        var assessment = await s.Upload("/api/myAssessmentRecords", alice, Assessment(null));
        var training = await s.Upload("/api/myTrainingRecords", alice, TrainingCreate());

        // All four use ids that exist but belong to alice. The first two name her training record
        // in the path; the last two point to her mental state and her assessment from inside a
        // body bob sends as his own.
        var refused = new[]
        {
            await s.SendJson(HttpMethod.Put, $"/api/myTrainingRecords/{training}", bob, GameSession(1, 1).ToJsonString()),
            await s.SendJson(HttpMethod.Delete, $"/api/myTrainingRecords/{training}", bob),
            await s.SendJson(HttpMethod.Post, "/api/common/uploadGameResult", bob, GameResult(mss: (int)mss).ToJsonString()),
            await s.SendJson(HttpMethod.Post, "/api/myTrainingRecords", bob, TrainingCreate(startAssessment: (int)assessment).ToJsonString()),
        };

        // Not found, unlike forbidden, does not tell bob that the id is in use.
        Assert.All(refused, r => Assert.Equal(HttpStatusCode.NotFound, r.status));
        // The refused uploads must not leave a record under bob's name either.
        Assert.Empty((await s.Get("/api/common/queryGameResults", bob))["data"]!.AsArray());
        Assert.Empty((await s.Get("/api/myTrainingRecords", bob))["data"]!.AsArray());
        // Single shows that the delete did nothing, and the empty trainingDays below shows that
        // the update added no session.
        var kept = (await s.Get("/api/myTrainingRecords", alice))["data"]!.AsArray().Single()!;
        Assert.Empty(kept["trainingDays"]!.AsArray());
    }

    /// <summary>
    /// The texts try different ways out of a value: closing a single quote, closing a double quote,
    /// and ending a statement with a semicolon. The last one mixes non-ASCII letters, markup, an
    /// entity and backslashes, which would change if the text were escaped or unescaped once too
    /// often.
    /// </summary>
    public static TheoryData<string> Hostile => new()
    {
        "Robert'); DROP TABLE sessions; --",
        "\" OR \"1\"=\"1",
        "1; DELETE FROM tokens",
        "ünïcødé 'quoted' <b>&amp; \\ back\\slash",
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task Text_that_looks_like_sql_or_markup_is_stored_and_answered_literally(string text)
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(1);
        var result = GameResult();
        // The text travels by several routes: two fields of a game result here, two of a template
        // session next, and last a segment of the URL path.
        result["deviceName"] = text;
        result["timezone"] = text;
        await s.Upload("/api/common/uploadGameResult", token, result);
        var session = TemplateSession(activityId: text);
        session["mentalState"] = text;
        await s.Upload("/api/module01/uploadTemplateSession", token, session);
        // Escaping keeps quotes, spaces, semicolons and backslashes inside one path segment; the
        // server has to decode it back to the same activity id.
        await s.Upload("/api/module01/templateActivityProgress/" + Uri.EscapeDataString(text), token, TemplateProgress());

        var (status, raw) = await s.SendJson(HttpMethod.Get, "/api/common/queryGameResults", token);
        var template = (await s.Get("/api/module01/queryTemplateSessions", token))["data"]![0]!;
        var progress = (await s.Get("/api/module01/templateActivityProgress", token))[0]!;

        Assert.Equal(HttpStatusCode.OK, status);
        // GetValue compares the decoded string, so it does not matter how the JSON spells a
        // character on the wire.
        Assert.Equal(text, raw!["data"]![0]!["deviceName"]!.GetValue<string>());
        Assert.Equal(text, template["activityId"]!.GetValue<string>());
        Assert.Equal(text, template["mentalState"]!.GetValue<string>());
        Assert.Equal(text, progress["activityId"]!.GetValue<string>());
        // The token table and the sessions table are still there.
        Assert.Single((await s.Get("/api/common/queryGameResults", s.TokenFor(1)))["data"]!.AsArray());
    }

    [Fact]
    public async Task Single_quotes_of_the_mental_state_are_answered_as_written_not_escaped()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(1);
        await s.Upload("/api/module01/uploadTemplateSession", token, TemplateSession());

        using var r = await s.client.SendAsync(s.Request(HttpMethod.Get, "/api/module01/queryTemplateSessions", token));
        var text = await r.Content.ReadAsStringAsync();

        Assert.Contains("{'attention':[{'value':0.5,'time':'2025-03-10T10:00:01Z'}]}", text);
    }

    [Fact]
    public async Task The_database_and_its_journal_are_readable_by_their_owner_only()
    {
        // Unix file modes cannot be read on Windows, so the test ends there at once and counts as
        // passed.
        if (OperatingSystem.IsWindows()) return;
        await using var s = await ServerFixture.StartAsync();
        // Signing up writes to the database, so that its write-ahead log has content by the time
        // its mode is read.
        await s.SignUp("ada@example.com");
        // Mode 600. Comparing for equality also rules out any right for the group or for others.
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(s.options.DatabasePath));
        // The "-wal" file holds recent writes, so it needs the same protection as the database. It
        // is checked while the server runs, since SQLite normally removes it when the last
        // connection closes.
        Assert.Equal(ownerOnly, File.GetUnixFileMode(s.options.DatabasePath + "-wal"));
    }
}
