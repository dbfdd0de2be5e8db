/*
 * Sends bodies that are broken, mistyped or out of range and checks that the 400 message names the
 * culprit and that stored data stays as it was. Most theories run on one server shared by the
 * class and take a new user number per case, so a listing holds only that case's own records.
 * Tests that need separate state start a server themselves. Bad values are spliced into otherwise
 * good bodies as raw text, which keeps the named field the only thing wrong. The last test goes
 * the other way: it writes bad rows straight to the store and expects the listings to cope.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using static LocalServer.Tests.AccountHelpers;
using static LocalServer.Tests.RecordClient;

namespace LocalServer.Tests;

/// <summary>Bodies that parse but that no field can take are refused with 400 naming the field, and nothing is stored.</summary>
public class BodyCheckTests(SharedServer shared) : IClassFixture<SharedServer>
{
    const string GameResults = "/api/common/uploadGameResult";

    /// <summary>
    /// Nested(2) gives {"a":{"a":1}}. Placed in a record it lies one level deeper, so Nested(62)
    /// makes 63 levels, just inside the default 64 of System.Text.Json: the body parses and only
    /// the server's own check can refuse it.
    /// </summary>
    static string Nested(int levels) => string.Concat(Enumerable.Repeat("{\"a\":", levels)) + "1" + new string('}', levels);

    /// <summary>
    /// Sets a marker string, then replaces it, quotes included, with the raw text. A number such as
    /// 1e400 or a lone surrogate escape thus reaches the server exactly as written:
    /// "difficultyScore":1e400.
    /// </summary>
    static string GameResultWith(string member, string rawValue)
    {
        var body = GameResult();
        body[member] = "RAWVALUE";
        return body.ToJsonString().Replace("\"RAWVALUE\"", rawValue);
    }

    public static TheoryData<string, string, string> RefusedGameResults => new()
    {
        // case, body, what the message names
        { "factors nested 62 levels", GameResultWith("behaviourInfo", Nested(62)), "behaviourInfo" },
        { "factors nested just past the limit", GameResultWith("gameScoreFactors", Nested(16)), "gameScoreFactors" },
        { "an over-long short text", GameResultWith("deviceName", "\"" + new string('x', 10_000) + "\""), "deviceName" },
        { "an over-long factor object", GameResultWith("gameScoreFactors", "{\"t\":\"" + new string('x', 300_000) + "\"}"), "gameScoreFactors" },
        { "a lone surrogate", GameResultWith("timezone", "\"GMT\\ud800\""), "timezone" },
        { "a lone surrogate in a member name", GameResultWith("behaviourInfo", "{\"\\udc00\":1}"), "behaviourInfo" },
        { "a number past the doubles", GameResultWith("difficultyScore", "1e400"), "difficultyScore" },
        { "a number past the doubles deep inside", GameResultWith("gameScoreFactors", "{\"r\":[1,-1e400]}"), "gameScoreFactors" },
        { "a huge number", GameResultWith("difficultyScore", "1e300"), "difficultyScore" },
        // The client reads every score of a session as a whole number and could not take the session back.
        { "a fractional difficulty score", GameResultWith("difficultyScore", "0.5"), "\"difficultyScore\" must be a whole number" },
        { "a truncated body", GameResult().ToJsonString()[..40], "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(RefusedGameResults))]
    public async Task A_refused_game_result_is_not_stored_and_the_listing_still_answers(string what, string body, string named)
    {
        var s = shared.Server;
        var token = s.TokenFor(shared.NewUser());
        // A good record goes in first, so the listing at the end can show both that it survived
        // and that the refused one was not added.
        var kept = await s.Upload(GameResults, token, GameResult(gameId: 300));

        var (status, answer) = await s.SendJson(HttpMethod.Post, GameResults, token, body);

        // Assert.True is used for its message, which puts the case label and the actual status
        // into the failure.
        Assert.True(status == HttpStatusCode.BadRequest, what + ": " + (int)status);
        Assert.Contains(named, answer!["message"]!.GetValue<string>());
        var listed = (await s.Get("/api/common/queryGameResults", token))["data"]!.AsArray();
        Assert.Equal(kept, Assert.Single(listed)!["id"]!.GetValue<long>());
    }

    /// <summary>
    /// The Replace calls rely on the helper bodies containing 0.625 and 12500.5 literally. If those
    /// samples change, nothing is replaced, a valid body is sent and the row fails. A number can
    /// also be refused for being too small, as 1e-300 is.
    /// </summary>
    public static TheoryData<string, string, string> RefusedRecords => new()
    {
        // path, body, what the message names
        { "/api/myAssessmentRecords", Assessment(new JsonArray(new JsonArray(1, 2, 1e300))).ToJsonString(), "attentionComponent" },
        { "/api/myAssessmentRecords", Assessment(new JsonArray(new JsonArray(1, 1e-300, 100))).ToJsonString(), "attentionComponent" },
        { "/api/module01/uploadTemplateSession", TemplateSession().ToJsonString().Replace("0.625", "1e300"), "averageAttention" },
        { "/api/module01/templateActivityProgress/1", TemplateProgress().ToJsonString().Replace("12500.5", "-1e400"), "timeSpent" },
        { "/api/common/uploadMentalStateSession", "{\"mentalState\":\"\\ud800\"}", "mentalState" },
    };

    [Theory]
    [MemberData(nameof(RefusedRecords))]
    public async Task Out_of_range_numbers_and_lone_surrogates_are_refused_on_every_record_path(string path, string body, string named)
    {
        var s = shared.Server;
        long user = shared.NewUser();
        var token = s.TokenFor(user);
        var (status, answer) = await s.SendJson(HttpMethod.Post, path, token, body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(named, answer!["message"]!.GetValue<string>());
        var store = s.Store();
        // The user is new, so the three record kinds looked at here must all be empty, whichever
        // path the case posted to.
        Assert.Empty(store.Assessments(user, "id", false));
        Assert.Empty(store.TemplateProgress(user));
        Assert.Equal(0, store.QuerySessions(user, RecordStore.TemplateKind, new SessionQuery("s.id", false, 0, 0, null, null, null)).total);
    }

    /// <summary>
    /// The first three rows announce multipart but send URL-encoded text, in which the boundary
    /// never occurs. The fourth opens a part and never closes it, and the fifth names no boundary
    /// in its content type. The last is well formed but has 40 fields, more than the server
    /// accepts.
    /// </summary>
    public static TheoryData<string, string, string, string> MalformedForms => new()
    {
        // path, content type, body, what the message names
        { "/api/login", "multipart/form-data; boundary=zz", "emailAddress=a%40b.c&password=x", "boundary" },
        { "/registration/resetPassword", "multipart/form-data; boundary=zz", "emailAddress=a%40b.c", "boundary" },
        { AccountMail.NewPasswordPath, "multipart/form-data; boundary=zz", "key=k&password=x&repeat=x", "boundary" },
        { "/api/login", "multipart/form-data; boundary=zz", "--zz\r\nContent-Disposition: form-data; name=\"emailAddress\"\r\n\r\na@b.c", "boundary" },
        { "/api/login", "multipart/form-data", "--zz\r\n\r\n--zz--\r\n", "boundary" },
        { "/registration/resetPassword", "application/x-www-form-urlencoded", string.Join("&", Enumerable.Range(0, 40).Select(i => $"f{i}=1")), "limit" },
    };

    [Theory]
    [MemberData(nameof(MalformedForms))]
    public async Task A_malformed_form_gets_400_naming_what_is_wrong(string path, string contentType, string body, string named)
    {
        await using var s = await ServerFixture.StartAsync();
        var content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(body));
        // Added without validation so that the header goes out just as the row gives it.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var r = await s.client.SendAsync(s.Request(HttpMethod.Post, path, content: content));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Contains(named, (await Json(r))["message"]!.GetValue<string>(), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Each value is valid JSON syntax but of the wrong kind or unreadable: a number for a text, a
    /// text for a boolean, an array for a text, a lone surrogate, and a number no double can hold.
    /// </summary>
    public static TheoryData<string, string> RefusedRegistrations => new()
    {
        // the member changed, its raw value
        { "dob", "12" },
        { "isMale", "\"text\"" },
        { "emailMe", "\"yes\"" },
        { "country", "[\"SG\"]" },
        { "name", "\"Ada \\ud800\"" },
        { "lang", "1e400" },
    };

    [Theory]
    [MemberData(nameof(RefusedRegistrations))]
    public async Task A_registration_with_a_mistyped_or_unreadable_member_is_refused_naming_it(string member, string raw)
    {
        // A server of its own: the sign-in after the refusal fails, and failures from one address add up.
        await using var s = await ServerFixture.StartAsync();
        const string email = "ada@example.com";
        var body = JsonNode.Parse(RegistrationBody(email))!.AsObject();
        // The same marker splice as in GameResultWith, applied to a registration body that is
        // otherwise good.
        body[member] = "RAWVALUE";
        var r = await s.client.SendAsync(RawJson(HttpMethod.Post, "/registration", body.ToJsonString().Replace("\"RAWVALUE\"", raw)));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Contains(member, (await Json(r))["message"]!.GetValue<string>());
        // REG004 is the unknown-account answer, so the refused registration left no account
        // behind.
        Assert.Equal("REG004", await Code(await s.Login(email, Password)));
    }

    [Theory]
    [InlineData("{\"dob\":12}", "dob")]
    [InlineData("{\"isMale\":\"text\"}", "isMale")]
    [InlineData("{\"isFocusHarderModeDisabled\":1}", "isFocusHarderModeDisabled")]
    [InlineData("{\"education\":\"\\udfff\"}", "education")]
    public async Task A_profile_edit_with_a_mistyped_member_is_refused_naming_it(string body, string member)
    {
        var s = shared.Server;
        // Accounts stay on the shared server between cases, so the user number goes into the
        // address to keep it from being taken already.
        var token = await s.SignUp("ada" + shared.NewUser() + "@example.com");
        var before = (await s.UserInfo(token)).ToJsonString();
        var r = await s.Send(HttpMethod.Post, "/api/common/updateUserInfo", token, Body(body));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Contains(member, (await Json(r))["message"]!.GetValue<string>());
        // The whole profile is compared as text, so a change to any returned member would show,
        // not just one to the member at fault.
        Assert.Equal(before, (await s.UserInfo(token)).ToJsonString());
    }

    [Fact]
    public async Task Rows_stored_before_the_checks_leave_every_listing_answering()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(7);
        var store = s.Store();
        var good = await s.Upload(GameResults, token, GameResult(gameId: 300));
        // What the server took before: factors 63 levels deep, a body that no longer parses, a weight that overflows.
        var deep = GameResult();
        // The depth limit is raised for reading as well as below for the answer, since this test
        // works around the default of 64.
        deep["behaviourInfo"] = JsonNode.Parse(Nested(62), documentOptions: new System.Text.Json.JsonDocumentOptions { MaxDepth = 100 });
        var db = s.App.Services.GetRequiredService<Database>();
        long? broken;
        // Writing through the store skips the checks made on requests, which is the only way to
        // get these rows in now that the endpoints refuse them.
        using (var c = db.Open())
        {
            store.AddGameResult(c, 7, deep, null);
            broken = store.AddGameResult(c, 7, GameResult(), null);
            store.AddTemplateSession(c, 7, TemplateSession());
            store.AddAssessment(c, 7, Assessment(JsonNode.Parse("[[1,2,1e300]]")));
            store.AddAssessment(c, 7, Assessment(JsonNode.Parse("[[1,2,1e400]]")));
        }
        await store.SaveTemplateProgress(7, "1", TemplateProgress());
        using (var c = db.Open())
        {
            // The two updates spoil bodies in different ways: the first is cut off and does not
            // parse, while 'null' parses but holds no object.
            Database.Execute(c, "UPDATE sessions SET body = '{\"unterminated' WHERE id = $id", ("$id", broken));
            Database.Execute(c, "UPDATE template_progress SET body = 'null'");
        }

        // The deep row comes back deeper than a default reader goes.
        using var answer = await s.client.SendAsync(s.Request(HttpMethod.Get, "/api/common/queryGameResults", token));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The answer object, its data array and the record add three levels to the 62, making 65,
        // one more than a default reader allows.
        var games = JsonNode.Parse(await answer.Content.ReadAsStringAsync(), documentOptions: new System.Text.Json.JsonDocumentOptions { MaxDepth = 100 })!["data"]!.AsArray();
        // Three results were stored: the good one, the deep one and the broken one. Only the
        // broken one is left out, and it must not make the whole listing fail.
        Assert.Equal(2, games.Count);
        Assert.Contains(games, g => g!["id"]!.GetValue<long>() == good);
        Assert.DoesNotContain(games, g => g!["id"]!.GetValue<long>() == broken);
        Assert.Single((await s.Get("/api/module01/queryTemplateSessions", token))["data"]!.AsArray());
        // The only progress row now has the body 'null', so it is skipped and the list is empty.
        Assert.Empty((await s.Get("/api/module01/templateActivityProgress", token)).AsArray());
        // The expected scores follow the order of storing: the row with 1e300 comes first and has
        // no score, then the row with 1e400 scores 0.
        var assessments = (await s.Get("/api/myAssessmentRecords", token))["data"]!.AsArray();
        // A score that does not fit is left out rather than answered as the largest integer; an entry that cannot be
        // read counts nothing.
        Assert.Equal(new int?[] { null, 0 }, assessments.Select(a => a!["attentionScore"]?.GetValue<int>()));
    }
}
