/*
 * Posts new records to a running local server and checks what the upload key header does when a
 * creation is repeated. Creations pairs each path with a body, and two theories run over those
 * pairs through Send, which gives back the status and the record's id, so equal ids mean the same
 * record. The remaining tests cover refused keys and the random failure mode, where a lost answer
 * can hide a stored record. Each test starts and disposes its own server.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using static LocalServer.Tests.RecordClient;

namespace LocalServer.Tests;

/// <summary>Creations sent again with their upload key (the first answer was lost) give the first record back and store nothing new.</summary>
// Not beside the load test, whose fifty clients the dropped connections here would slow.
[Collection(nameof(LoadTests))]
public class UploadKeyTests
{
    /// <summary>
    /// The bodies are kept as text, so a repeat carries exactly the same content as the first send.
    /// </summary>
    public static TheoryData<string, string> Creations => new()
    {
        { "/api/common/uploadMentalStateSession", "{\"mentalState\":\"{'a':1}\",\"sessionEvents\":\"\"}" },
        { "/api/common/uploadGameResult", GameResult().ToJsonString() },
        { "/api/myAssessmentRecords", Assessment(null).ToJsonString() },
        { "/api/myTrainingRecords", TrainingCreate().ToJsonString() },
        { "/api/module01/uploadTemplateSession", TemplateSession().ToJsonString() },
    };

    /// <summary>
    /// The id is null for a refused creation. Two refusals would therefore look like one record, so
    /// callers check the status before they compare ids.
    /// </summary>
    static async Task<(HttpStatusCode status, long? id)> Send(ServerFixture s, string path, string token, string body, string? key)
    {
        var request = s.Request(HttpMethod.Post, path, token, new StringContent(body, Encoding.UTF8, "application/json"));
        if (key is not null) request.Headers.Add(RecordEndpoints.UploadKeyHeader, key);
        using var r = await s.client.SendAsync(request);
        var text = await r.Content.ReadAsStringAsync();
        return (r.StatusCode, r.IsSuccessStatusCode ? JsonNode.Parse(text)!["id"]!.GetValue<long>() : null);
    }

    [Theory]
    [MemberData(nameof(Creations))]
    public async Task The_same_key_gives_the_same_record_another_key_or_none_a_new_one(string path, string body)
    {
        await using var s = await ServerFixture.StartAsync();
        string ann = s.TokenFor(1), bob = s.TokenFor(2);

        var first = await Send(s, path, ann, body, "k1");
        var repeat = await Send(s, path, ann, body, "k1");
        var other = await Send(s, path, ann, body, "k2");
        var unkeyed = await Send(s, path, ann, body, null);
        // Keys are the user's own: another user's same key makes that user's own record.
        var bobs = await Send(s, path, bob, body, "k1");

        Assert.All(new[] { first, repeat, other, unkeyed, bobs }, r => Assert.Equal(HttpStatusCode.OK, r.status));
        Assert.Equal(first.id, repeat.id);
        // A new key and no key at all each make a new record, even though the body is the same.
        Assert.Equal(3, new[] { first.id, other.id, unkeyed.id }.Distinct().Count());
        Assert.DoesNotContain(bobs.id, new[] { first.id, other.id, unkeyed.id });
    }

    [Theory]
    [MemberData(nameof(Creations))]
    public async Task Repeats_sent_at_once_make_one_record(string path, string body)
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(1);
        // All twenty sends start before any is awaited, so repeats can arrive while the first is
        // still being stored.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Send(s, path, token, body, "k1")));
        Assert.All(answers, r => Assert.Equal(HttpStatusCode.OK, r.status));
        Assert.Single(answers.Select(r => r.id).Distinct());
    }

    [Theory]
    [InlineData(129)]
    [InlineData(0)]
    public async Task A_key_that_is_too_long_or_holds_control_characters_is_refused(int length)
    {
        await using var s = await ServerFixture.StartAsync();
        // Length 0 selects the control character case. That key has only three characters, so its
        // content alone can get it refused, while the 129 letters can fail only by their number.
        var key = length > 0 ? new string('a', length) : "a\u0001b";
        var request = s.Request(HttpMethod.Post, "/api/myAssessmentRecords", s.TokenFor(1), new StringContent(Assessment(null).ToJsonString(), Encoding.UTF8, "application/json"));
        // Added without the client's validation, so that judging the key is left to the server.
        request.Headers.TryAddWithoutValidation(RecordEndpoints.UploadKeyHeader, key);
        using var r = await s.client.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
    }

    [Fact]
    public async Task The_random_failure_mode_fails_its_share_in_each_way_and_an_answer_dropped_after_the_work_still_stores()
    {
        await using var s = await ServerFixture.StartAsync(o =>
        {
            o.Failure = FailureMode.Random;
            o.FailureFraction = 0.3;
            o.FailureSeed = 7;
        });
        var token = s.TokenFor(1);
        int ok = 0, errors = 0, dropped = 0;
        const int Requests = 200;
        for (int i = 0; i < Requests; i++)
        {
            try
            {
                var (status, _) = await s.SendJson(HttpMethod.Post, "/api/myAssessmentRecords", token, Assessment(null).ToJsonString());
                if (status == HttpStatusCode.OK) ok++;
                else if (status == HttpStatusCode.InternalServerError) errors++;
            }
            catch (HttpRequestException) { dropped++; }
        }
        // A status other than 200 or 500 raises no counter, so this sum would fall short and show
        // it.
        Assert.Equal(Requests, ok + errors + dropped);
        // A fraction of 0.3 gives about 60 failures in 200 requests; 40 to 80 are accepted.
        Assert.InRange(errors + dropped, Requests * 0.2, Requests * 0.4);
        Assert.True(errors > 0 && dropped > 0);
        // Half the drops come after the record was stored: more records than accepted answers.
        int stored = s.Store().Assessments(1, "id", false).Count;
        // With 140 accepted, 30 errors and 30 drops, 141 to 170 records pass: at least one drop
        // must have stored its record, and the errors must not add any.
        Assert.InRange(stored, ok + 1, ok + dropped);
        // The health check always answers.
        s.options.FailureFraction = 1;
        // At a fraction of 1 a single OK is enough to show that this path is exempt; at 0.3 it
        // could be luck.
        Assert.Equal(HttpStatusCode.OK, (await s.SendJson(HttpMethod.Get, "/registration/health", null)).status);
    }
}
