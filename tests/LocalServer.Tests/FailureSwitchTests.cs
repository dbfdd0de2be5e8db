/*
 * Sends record requests while the server's failure switch is set, and checks both the answer and
 * what was stored. Each test starts its own server, because the switch is an option of the running
 * server and would disturb others sharing it. The upload test lets Prepare fill the holes in a
 * path with real ids, then repeats one request under three modes. The other two show which
 * requests a mode leaves alone and that ServerError keeps nothing.
 */
using System.Net;
using System.Text.Json.Nodes;
using static LocalServer.Tests.RecordClient;

namespace LocalServer.Tests;

/// <summary>The failure switch on the record paths, so the client's failure handling meets real answers.</summary>
public class FailureSwitchTests
{
    /// <summary>Every upload path, with a body it accepts; "{result}" stands for a game result made first.</summary>
    public static TheoryData<string, string, string> Uploads => new()
    {
        { "POST", "/api/common/uploadMentalStateSession", "{\"mentalState\":\"{'a':1}\",\"sessionEvents\":\"\"}" },
        { "POST", "/api/common/uploadGameResult", GameResult().ToJsonString() },
        { "POST", "/api/common/gameResult/{result}/csv", "time,value\n0,1\n" },
        { "POST", "/api/common/gameState/205/levelCompleted", "{\"data\":1}" },
        { "POST", "/api/myAssessmentRecords", Assessment(null).ToJsonString() },
        { "POST", "/api/myTrainingRecords", TrainingCreate().ToJsonString() },
        { "PUT", "/api/myTrainingRecords/{training}", GameSession(1, 1).ToJsonString() },
        { "POST", "/api/module01/uploadTemplateSession", TemplateSession().ToJsonString() },
        { "POST", "/api/module01/templateActivityProgress/1", TemplateProgress().ToJsonString() },
    };

    /// <summary>
    /// Must run before the switch is set, since it needs real ids from real uploads. With result id
    /// 7, "/api/common/gameResult/{result}/csv" becomes "/api/common/gameResult/7/csv"; a path
    /// without a hole comes back unchanged and stores nothing.
    /// </summary>
    static async Task<string> Prepare(ServerFixture normal, string token, string path)
    {
        if (path.Contains("{result}"))
            path = path.Replace("{result}", (await normal.Upload("/api/common/uploadGameResult", token, GameResult())).ToString());
        if (path.Contains("{training}"))
            path = path.Replace("{training}", (await normal.Upload("/api/myTrainingRecords", token, TrainingCreate())).ToString());
        return path;
    }

    [Theory]
    [MemberData(nameof(Uploads))]
    public async Task Accepted_uploads_answer_an_object_with_the_records_id_or_what_the_switch_asks(string method, string path, string body)
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(1);
        path = await Prepare(s, token, path);

        // The first send runs with the switch untouched and proves that path and body are
        // accepted, so the differences below come from the mode alone.
        var (normal, withId) = await s.SendJson(new HttpMethod(method), path, token, body);
        // Changing the option on the running server takes effect with the next request.
        s.options.Failure = FailureMode.NoId;
        var (noIdStatus, noId) = await s.SendJson(new HttpMethod(method), path, token, body);
        s.options.Failure = FailureMode.EmptyBody;
        var (emptyStatus, empty) = await s.SendJson(new HttpMethod(method), path, token, body);

        Assert.Equal(HttpStatusCode.OK, normal);
        Assert.True(withId!["id"]!.GetValue<long>() > 0);
        Assert.Equal(HttpStatusCode.OK, noIdStatus);
        // IsType also rules out a null body, which keeps NoId apart from EmptyBody: an object
        // without "id" here, no JSON at all below, both with status 200.
        Assert.False(Assert.IsType<JsonObject>(noId).ContainsKey("id"));
        Assert.Equal(HttpStatusCode.OK, emptyStatus);
        Assert.Null(empty);
    }

    [Theory]
    [InlineData(FailureMode.EmptyBody)]
    [InlineData(FailureMode.NoId)]
    public async Task Queries_answer_as_usual_while_uploads_misbehave(FailureMode mode)
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(1);
        // Uploaded before the mode is set, so that there is one normal record for the query to
        // return.
        await s.Upload("/api/common/uploadGameResult", token, GameResult());
        s.options.Failure = mode;

        var data = (await s.Get("/api/common/queryGameResults", token))["data"]!.AsArray();

        Assert.True(data.Single()!["id"]!.GetValue<long>() > 0);
    }

    [Theory]
    [InlineData("POST", "/api/common/uploadGameResult")]
    [InlineData("GET", "/api/common/queryGameResults")]
    [InlineData("GET", "/api/trainingProgrammes")]
    [InlineData("DELETE", "/api/myTrainingRecords/1")]
    public async Task Server_error_answers_500_on_the_record_paths_and_stores_nothing(string method, string path)
    {
        await using var s = await ServerFixture.StartAsync(o => o.Failure = FailureMode.ServerError);
        var token = s.TokenFor(1);

        // Only the POST carries a body. The DELETE names a training record that was never created,
        // and still has to get the 500.
        var (status, body) = await s.SendJson(new HttpMethod(method), path, token, method == "POST" ? GameResult().ToJsonString() : null);
        // The switch goes off before the check, because the query below is itself one of the paths
        // that answer 500.
        s.options.Failure = FailureMode.None;

        Assert.Equal(HttpStatusCode.InternalServerError, status);
        Assert.Equal("SERVER_ERROR", body!["code"]!.GetValue<string>());
        // For the POST case this shows that the valid game result was refused before it was
        // stored.
        Assert.Empty((await s.Get("/api/common/queryGameResults", token))["data"]!.AsArray());
    }
}
