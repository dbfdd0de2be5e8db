/*
 * Gives the record tests their requests and their sample bodies. The request helpers are
 * extensions of ServerFixture that build on SendJson: Post returns whatever status came back,
 * while Get and Upload fail the test unless it is 200. The builders return a new JsonObject on
 * every call, with valid defaults and parameters for the values tests vary, so a caller may change
 * or remove members freely. AssertCameBack closes the round trip by comparing what was sent with
 * what a query returned.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace LocalServer.Tests;

/// <summary>Requests to the record paths as the client sends them, and records shaped as the client builds them.</summary>
public static class RecordClient
{
    /// <summary>A bearer token for a user id; the record paths need nothing of the user beyond it.</summary>
    public static string TokenFor(this ServerFixture s, long userId) => s.App.Services.GetRequiredService<Auth>().IssueToken(userId);

    /// <summary>
    /// Builds a new store on each call over the server's own Database, so it works on the same data
    /// as the requests do.
    /// </summary>
    public static RecordStore Store(this ServerFixture s) => new(s.App.Services.GetRequiredService<Database>());

    /// <summary>Sends a body with the client's standard headers (its content type is always application/json).</summary>
    public static async Task<(HttpStatusCode status, JsonNode? body)> SendJson(this ServerFixture s, HttpMethod method, string path, string? token, string? body = null)
    {
        // A null body sends no content at all, while an empty string sends an empty body with the
        // JSON content type. The test for malformed bodies relies on that difference.
        var content = body is null ? null : new StringContent(body, Encoding.UTF8, "application/json");
        using var r = await s.client.SendAsync(s.Request(method, path, token, content));
        var text = await r.Content.ReadAsStringAsync();
        // An empty answer becomes null, because JsonNode.Parse throws on empty text. An answer
        // that is not JSON throws here too and fails the test.
        return (r.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    /// <summary>
    /// Leaves the status unchecked, so it suits uploads that are expected to be refused. Upload is
    /// the one for those that must succeed.
    /// </summary>
    public static Task<(HttpStatusCode status, JsonNode? body)> Post(this ServerFixture s, string path, string token, JsonNode body) =>
        s.SendJson(HttpMethod.Post, path, token, body.ToJsonString());

    public static async Task<JsonNode> Get(this ServerFixture s, string path, string token)
    {
        var (status, body) = await s.SendJson(HttpMethod.Get, path, token);
        // Checking the status here makes a refused query fail at once, and not later as a puzzling
        // missing "data" member.
        Assert.Equal(HttpStatusCode.OK, status);
        return body!;
    }

    /// <summary>Uploads and gives the record's id from the answer.</summary>
    public static async Task<long> Upload(this ServerFixture s, string path, string token, JsonNode body, HttpMethod? method = null)
    {
        var (status, answer) = await s.SendJson(method ?? HttpMethod.Post, path, token, body.ToJsonString());
        // The message includes the path and the server's answer, so a failed setup upload shows
        // which request was refused and why.
        Assert.True(status == HttpStatusCode.OK, $"{path} answered {(int)status}: {answer?.ToJsonString()}");
        return answer!["id"]!.GetValue<long>();
    }

    /// <summary>
    /// An mss of -1 stands for no linked mental state session. A null cognitiveScore is dropped
    /// from the body by WithoutNulls, while behaviourScoreFactors stays in as an explicit null, so
    /// one record covers both ways of having no value.
    /// </summary>
    public static JsonObject GameResult(int gameId = 205, int level = 1, string completed = "2025-03-10T10:05:00Z", int mss = -1,
        int gameScore = 120, int? cognitiveScore = 64, int eegScore = 70) => new JsonObject
        {
            ["mentalStateSession"] = mss,
            ["gameId"] = gameId,
            ["dateTimePlayed"] = "2025-03-10T10:00:00Z",
            ["dateTimeCompleted"] = completed,
            ["gameScore"] = gameScore,
            ["eegScore"] = eegScore,
            ["behaviourGameScore"] = 55,
            ["difficultyScore"] = 0,
            ["behaviourAttentionScore"] = 80,
            ["behaviourMemoryScore"] = 60,
            ["behaviourSpatialScore"] = 0,
            ["behaviourDecisionScore"] = 0,
            ["behaviourMultiTaskScore"] = 10,
            ["attentionThreshold"] = 63,
            ["millisecondsPlayed"] = 61250,
            ["cognitiveScore"] = cognitiveScore,
            ["behaviourInfo"] = new JsonObject { ["Game_Id"] = gameId.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            ["gameScoreFactors"] = new JsonObject { ["hits"] = 12, ["ratio"] = new JsonArray(0.5, 1.25) },
            ["behaviourScoreFactors"] = null,
            ["level"] = level,
            ["timezone"] = "GMT+08:00",
            ["cortalinkVersion"] = "2.1",
            ["deviceModel"] = "Desk 1",
            ["deviceName"] = "My phone",
            ["deviceType"] = "Handheld",
            ["devicePlatform"] = "android",
            ["cortalinkMCUID"] = "A1B2C3",
        }.WithoutNulls("cognitiveScore");

    /// <summary>Drops the named members whose value is null, as the client leaves optional members out.</summary>
    static JsonObject WithoutNulls(this JsonObject o, params string[] names)
    {
        // The indexer gives null for a missing member as well as for a null one, and Remove does
        // nothing when the name is absent, so both cases end the same way.
        foreach (var n in names) if (o[n] is null) o.Remove(n);
        return o;
    }

    /// <summary>
    /// mentalState is sent as a string whose text merely looks like JSON, with single quotes, so it
    /// has to come back as the same text and not as an object.
    /// </summary>
    public static JsonObject TemplateSession(string activityId = "1", string ended = "2025-03-10T10:05:00Z", int score = 40) => new()
    {
        ["dateTimeStarted"] = "2025-03-10T10:00:00Z",
        ["dateTimeEnded"] = ended,
        ["isWithCortalink"] = 1,
        ["averageAttention"] = 0.625,
        ["averageRelaxation"] = 0.4,
        ["mentalState"] = "{'attention':[{'value':0.5,'time':'2025-03-10T10:00:01Z'}]}",
        ["sessionEvents"] = "",
        ["activityId"] = activityId,
        ["activityScore"] = score,
        ["level"] = 2,
    };

    /// <summary>
    /// The components cover an entry list, an explicit null and an empty array. The attention node
    /// must not already belong to another JSON tree, since a JsonNode can have only one parent.
    /// </summary>
    public static JsonObject Assessment(JsonNode? attention, string type = "VANTRE_01") => new()
    {
        ["ageGroup"] = 0,
        ["assessmentDate"] = "2025-03-01T09:00:00Z",
        ["memoryComponent"] = new JsonArray(new JsonArray(1, 3, 50)),
        ["attentionComponent"] = attention,
        ["spatialComponent"] = null,
        ["decisionFlexibilityComponent"] = new JsonArray(),
        ["components"] = new JsonArray(1, 2, 3, 4, 5, 6, 7),
        ["overallScore"] = 87,
        ["type"] = type,
    };

    /// <summary>
    /// A startAssessment of 0 means that no assessment is linked. Any other value has to be the id
    /// of a stored one, as the refused 12345 shows.
    /// </summary>
    public static JsonObject TrainingCreate(int programme = 1, int startAssessment = 0, string status = "STARTED") => new()
    {
        ["status"] = status,
        ["trainingProgramme"] = programme,
        ["startDate"] = "2025-03-02T08:00:00Z",
        ["startAssessment"] = startAssessment,
    };

    /// <summary>
    /// gameLevel is fixed at 2, and tests rely on it: a passed session completes level 2 of its
    /// game and unlocks level 3.
    /// </summary>
    public static JsonObject GameSession(int day, int index, int gameId = 205, int brainScore = 50, bool passed = true) => new()
    {
        ["newGameSession"] = new JsonObject
        {
            ["day"] = day,
            ["index"] = index,
            ["gameId"] = gameId,
            ["gameLevel"] = 2,
            ["brainScore"] = brainScore,
            ["attempted"] = true,
            ["unlocked"] = true,
            ["passed"] = passed,
        },
    };

    /// <summary>
    /// The four arrays have ten entries each, and the server refuses other lengths, as the test
    /// with three entries shows.
    /// </summary>
    public static JsonObject TemplateProgress(int unlocked = 3) => new()
    {
        ["highestAttentionScore"] = new JsonArray(0.5, 0.25, 0, 0, 0, 0, 0, 0, 0, 0),
        ["highestRelaxationScore"] = new JsonArray(0.75, 0, 0, 0, 0, 0, 0, 0, 0, 0),
        ["highestScore"] = new JsonArray(10, 20, 0, 0, 0, 0, 0, 0, 0, 0),
        ["maxUnlockedLevel"] = unlocked,
        ["passed"] = new JsonArray(true, true, false, false, false, false, false, false, false, false),
        ["timeSpent"] = 12500.5,
    };

    /// <summary>Asserts that every member of <paramref name="sent"/> came back with the same JSON value.</summary>
    public static void AssertCameBack(JsonObject sent, JsonNode? got, params string[] except)
    {
        // The comparison goes one way: members the server adds, such as id, are ignored. A null or
        // a node that is not an object fails here.
        var o = Assert.IsType<JsonObject>(got);
        foreach (var (k, v) in sent)
        {
            if (except.Contains(k)) continue;
            // Presence is checked first, because the indexer gives null for a missing member and
            // that would equal a null that was sent.
            Assert.True(o.ContainsKey(k), $"\"{k}\" did not come back");
            Assert.True(JsonNode.DeepEquals(v, o[k]), $"\"{k}\": sent {v?.ToJsonString() ?? "null"}, got {o[k]?.ToJsonString() ?? "null"}");
        }
    }
}
