/*
 * Follows each kind of record through the API: game results, mental state sessions, template
 * sessions and progress, assessments, game levels, highest scores and training records. Each test
 * starts its own server and takes a token for a bare user id, without signing up. Valid uploads
 * are read back by a query and compared with what was sent, and most refused ones are followed by
 * a query showing that nothing was stored. Bodies and requests come from RecordClient. Order
 * matters where one record names another, as a game result does with its mental state session,
 * because the first upload supplies the id.
 */
using System.Net;
using System.Text.Json.Nodes;
using static LocalServer.Tests.RecordClient;

namespace LocalServer.Tests;

/// <summary>Each record kind uploaded and queried back as the client sends and reads it.</summary>
public class RecordTests
{
    [Fact]
    public async Task A_game_result_comes_back_field_by_field_with_its_mental_state_data()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(7);
        // The mental state session is uploaded first, because the game result refers to it by the
        // id the server gives out.
        var mss = await s.Upload("/api/common/uploadMentalStateSession", token,
            new JsonObject { ["mentalState"] = "{'attention':[0.5,0.61],'poi':[{'caption':'Gem'}]}", ["sessionEvents"] = "" });
        var sent = GameResult(mss: (int)mss);
        var id = await s.Upload("/api/common/uploadGameResult", token, sent);

        var entry = (await s.Get("/api/common/queryGameResults", token))["data"]!.AsArray().Single()!;

        Assert.Equal(id, entry["id"]!.GetValue<long>());
        // mentalStateSession is left out of the comparison because it changes shape: it is sent as
        // a number and comes back as the whole linked object, which is checked separately below.
        AssertCameBack(sent, entry, except: "mentalStateSession");
        var linked = entry["mentalStateSession"]!;
        Assert.Equal(mss, linked["id"]!.GetValue<long>());
        Assert.Equal("{'attention':[0.5,0.61],'poi':[{'caption':'Gem'}]}", linked["mentalState"]!.GetValue<string>());
        Assert.Equal("", linked["sessionEvents"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_game_result_without_mental_state_or_cognitive_score_leaves_them_out()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(7);
        // The builder drops the null score, and two device members are removed as well, so the
        // record is accepted with all three absent.
        var sent = GameResult(cognitiveScore: null);
        sent.Remove("cortalinkVersion");
        sent.Remove("cortalinkMCUID");
        await s.Upload("/api/common/uploadGameResult", token, sent, HttpMethod.Put);

        var entry = (await s.Get("/api/common/queryGameResults", token))["data"]![0]!.AsObject();

        AssertCameBack(sent, entry, except: "mentalStateSession");
        // This passes whether the member is absent or null, while the two checks below demand that
        // the member is not there at all.
        Assert.Null(entry["mentalStateSession"]);
        Assert.False(entry.ContainsKey("cognitiveScore"));
        Assert.False(entry.ContainsKey("cortalinkVersion"));
    }

    /// <summary>
    /// A null value stands for removing the field. The others have the wrong type or form: digits
    /// in a string are not a number, 79.9 is not a whole score, and "{}" in quotes is a string and
    /// not an object.
    /// </summary>
    [Theory]
    [InlineData("gameId", null)]
    [InlineData("dateTimeCompleted", "yesterday")]
    [InlineData("gameScore", "12")]
    [InlineData("eegScore", 79.9)]
    [InlineData("level", null)]
    [InlineData("behaviourInfo", "{}")]
    public async Task A_game_result_with_a_missing_or_mistyped_field_is_refused(string field, object? value)
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(7);
        var body = GameResult();
        // A value that is not a string must be a double, because the cast unboxes it and would
        // throw for a boxed int. New cases with numbers therefore need a decimal point.
        if (value is null) body.Remove(field);
        else body[field] = value is string text ? JsonValue.Create(text) : JsonValue.Create((double)value);

        var (status, answer) = await s.Post("/api/common/uploadGameResult", token, body);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The refusal has to name the field at fault, so a record refused for some other reason
        // does not pass.
        Assert.Contains(field, answer!["message"]!.GetValue<string>());
        Assert.Empty((await s.Get("/api/common/queryGameResults", token))["data"]!.AsArray());
    }

    /// <summary>
    /// The cases are text that is not JSON, an array, an empty body, and an object that names the
    /// same member twice, which must be refused and not settled by taking one of the two values.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("{\"mentalState\":\"a\",\"mentalState\":\"b\"}")]
    public async Task A_body_that_is_not_one_json_object_is_refused(string body)
    {
        await using var s = await ServerFixture.StartAsync();
        // SendJson is used directly because these bodies have to go out as raw text, and Post
        // accepts only a JsonNode.
        var (status, _) = await s.SendJson(HttpMethod.Post, "/api/common/uploadMentalStateSession", s.TokenFor(7), body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
    }

    [Fact]
    public async Task A_template_session_comes_back_field_by_field()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(3);
        var sent = TemplateSession();
        var id = await s.Upload("/api/module01/uploadTemplateSession", token, sent);

        var answer = await s.Get("/api/module01/queryTemplateSessions?max=2147483647&sort=dateTimeCompleted&order=desc", token);

        var entry = answer["data"]!.AsArray().Single()!;
        Assert.Equal(id, entry["id"]!.GetValue<long>());
        // The client's own names must return unchanged, so dateTimeEnded comes back as such even
        // though the query sorts by dateTimeCompleted.
        AssertCameBack(sent, entry);
        Assert.Equal(1, answer["total"]!.GetValue<int>());
    }

    [Fact]
    public async Task Template_progress_comes_back_per_activity_and_a_new_upload_replaces_it()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(3);
        // Activity 1 is uploaded twice, with 2 and then 4 unlocked levels, and must end as one
        // entry with 4. Activity 2 goes in by PUT and must leave activity 1 alone.
        await s.Upload("/api/module01/templateActivityProgress/1", token, TemplateProgress(unlocked: 2));
        var latest = TemplateProgress(unlocked: 4);
        await s.Upload("/api/module01/templateActivityProgress/1", token, latest);
        var other = TemplateProgress(unlocked: 1);
        await s.Upload("/api/module01/templateActivityProgress/2", token, other, HttpMethod.Put);

        var list = (await s.Get("/api/module01/templateActivityProgress", token)).AsArray();

        // The activity id is sent only in the path and comes back as a string member. Two entries
        // also prove that the second upload for activity 1 replaced the first and did not add a
        // third.
        Assert.Equal(new[] { "1", "2" }, list.Select(e => e!["activityId"]!.GetValue<string>()));
        AssertCameBack(latest, list[0]);
        AssertCameBack(other, list[1]);
    }

    /// <summary>
    /// Each case spoils one member: an array of three entries where ten are needed, numbers where
    /// booleans belong, an array wrapped in a string, and a negative level.
    /// </summary>
    [Theory]
    [InlineData("highestScore", "[1,2,3]")]
    [InlineData("passed", "[1,0,0,0,0,0,0,0,0,0]")]
    [InlineData("highestAttentionScore", "\"[0,0,0,0,0,0,0,0,0,0]\"")]
    [InlineData("maxUnlockedLevel", "-1")]
    public async Task Template_progress_whose_arrays_the_client_could_not_read_is_refused(string field, string json)
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(3);
        var body = TemplateProgress();
        // Parsing the fragment gives the member its real JSON type, so the quoted array arrives as
        // a string and the plain one as an array.
        body[field] = JsonNode.Parse(json);

        var (status, _) = await s.Post("/api/module01/templateActivityProgress/1", token, body);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Empty((await s.Get("/api/module01/templateActivityProgress", token)).AsArray());
    }

    /// <summary>
    /// The expected scores fit the first number divided by the second times the third, summed over
    /// the entries and rounded: 3/5*50 + 4/5*50 = 30 + 40 = 70, and 1/3*50 = 16.67 becomes 17. An
    /// entry with 0 as its second number adds nothing, so [[2,0,50],[1,2,50]] gives 25. An empty
    /// list scores 0, while null has no score.
    /// </summary>
    public static TheoryData<string, int?> Components => new()
    {
        { "[[3,5,50],[4,5,50]]", 70 },
        { "[[1,3,50]]", 17 },
        { "[]", 0 },
        { "[[2,0,50],[1,2,50]]", 25 },
        { "null", null },
    };

    [Theory]
    [MemberData(nameof(Components))]
    public async Task An_assessment_comes_back_with_its_owner_and_the_component_score_of_its_entries(string attention, int? score)
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(42);
        // Parsing the text "null" gives a null node, so that case sends attentionComponent as an
        // explicit null.
        var sent = Assessment(JsonNode.Parse(attention));
        var id = await s.Upload("/api/myAssessmentRecords", token, sent);

        var entry = (await s.Get("/api/myAssessmentRecords?sort=id&order=asc", token))["data"]!.AsArray().Single()!.AsObject();

        Assert.Equal(id, entry["id"]!.GetValue<long>());
        Assert.Equal(42, entry["user"]!["id"]!.GetValue<long>());
        AssertCameBack(sent, entry);
        // The builder's memoryComponent is [[1,3,50]] in every case, so its score is 17
        // throughout.
        Assert.Equal(17, entry["memoryScore"]!.GetValue<int>());
        // The conditional access gives null when the score is absent, which is what the "null"
        // case expects, while the empty list must give a real 0.
        Assert.Equal(score, entry["attentionScore"]?.GetValue<int>());
        Assert.False(entry.ContainsKey("spatialScore"));
    }

    [Fact]
    public async Task Assessments_come_in_the_order_asked_and_an_unknown_type_is_refused()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(42);
        var first = await s.Upload("/api/myAssessmentRecords", token, Assessment(null));
        var second = await s.Upload("/api/myAssessmentRecords", token, Assessment(null, type: "VANTRE_03"), HttpMethod.Put);
        // The unknown type is sent after two valid records, and both listings below hold just
        // those two, so the refused one was not stored.
        var (status, _) = await s.Post("/api/myAssessmentRecords", token, Assessment(null, type: "VANTRE_99"));

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(new[] { first, second }, Ids(await s.Get("/api/myAssessmentRecords?sort=id&order=asc", token)));
        Assert.Equal(new[] { second, first }, Ids(await s.Get("/api/myAssessmentRecords?sort=id&order=desc", token)));
    }

    [Fact]
    public async Task Level_posts_set_the_game_state_that_the_progress_query_reads()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(5);
        // Unlocked and completed levels are posted separately and must be merged into one state
        // for game 205. The later unlock of 4 replaces the 3.
        await s.Upload("/api/common/gameState/205/levelCompleted", token, new JsonObject { ["data"] = 2 });
        await s.Upload("/api/common/gameState/205/levelUnlocked", token, new JsonObject { ["data"] = 3 });
        await s.Upload("/api/common/gameState/214/levelUnlocked", token, new JsonObject { ["data"] = 1 }, HttpMethod.Put);
        await s.Upload("/api/common/gameState/205/levelUnlocked", token, new JsonObject { ["data"] = 4 });

        var data = (await s.Get("/api/common/gameState", token))["data"]!.AsObject();

        Assert.Equal(new[] { "205", "214" }, data.Select(p => p.Key));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{\"gameId\":205,\"levelUnlocked\":4,\"levelCompleted\":2}"), data["205"]));
        // Game 214 only ever had a level unlocked, so its completed level is reported as 0 and is
        // not left out.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{\"gameId\":214,\"levelUnlocked\":1,\"levelCompleted\":0}"), data["214"]));
    }

    [Fact]
    public async Task A_programme_game_passed_completes_its_level_and_no_later_upload_takes_the_pass_back()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(6);
        var id = await s.Upload("/api/myTrainingRecords", token, TrainingCreate(1));
        // Played at level 2 in the programme: failed first, then passed.
        await s.Upload($"/api/myTrainingRecords/{id}", token, GameSession(1, 1, gameId: 209, passed: false), HttpMethod.Put);
        // A failed session must complete nothing. The check allows the game to be missing from the
        // state or to be present with level 0.
        Assert.DoesNotContain((await s.Get("/api/common/gameState", token))["data"]!.AsObject(), p => p.Value!["levelCompleted"]!.GetValue<int>() > 0);
        await s.Upload($"/api/myTrainingRecords/{id}", token, GameSession(1, 1, gameId: 209), HttpMethod.Put);
        // A device that has not heard of the pass still sends its older completed level.
        await s.Upload("/api/common/gameState/209/levelCompleted", token, new JsonObject { ["data"] = 0 });

        var state = (await s.Get("/api/common/gameState", token))["data"]!["209"]!;
        // The pass at level 2 sets the completed level to 2 and unlocks 3. The later post of 0 is
        // accepted but must not lower the completed level.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{\"gameId\":209,\"levelUnlocked\":3,\"levelCompleted\":2}"), state));
    }

    /// <summary>
    /// The lower bound depends on the kind: 0 is refused for levelUnlocked and accepted for
    /// levelCompleted, where it means none yet. Level 10 is accepted and 11 is not. A number in
    /// quotes is refused, and an unknown kind is a path that does not exist, hence 404.
    /// </summary>
    [Theory]
    [InlineData("levelUnlocked", "0", HttpStatusCode.BadRequest)]
    [InlineData("levelUnlocked", "11", HttpStatusCode.BadRequest)]
    [InlineData("levelCompleted", "-1", HttpStatusCode.BadRequest)]
    [InlineData("levelCompleted", "\"3\"", HttpStatusCode.BadRequest)]
    [InlineData("levelCompleted", "0", HttpStatusCode.OK)]
    [InlineData("levelCompleted", "10", HttpStatusCode.OK)]
    [InlineData("levelPlayed", "3", HttpStatusCode.NotFound)]
    public async Task A_level_post_takes_only_a_level_of_its_kind(string param, string level, HttpStatusCode expected)
    {
        await using var s = await ServerFixture.StartAsync();
        // The level is inserted as raw JSON, so the quoted "3" reaches the server as a string.
        var (status, _) = await s.SendJson(HttpMethod.Post, $"/api/common/gameState/205/{param}", s.TokenFor(5), "{\"data\":" + level + "}");
        Assert.Equal(expected, status);
    }

    [Fact]
    public async Task Highest_scores_are_the_best_of_each_value_per_game_and_level()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(5);
        // The first two results share game 205 and level 1, and each is best at something: the
        // first has the higher eegScore (90 to 60), the second the higher gameScore (150 to 100)
        // and cognitiveScore (55 to 40).
        await s.Upload("/api/common/uploadGameResult", token, GameResult(level: 1, gameScore: 100, eegScore: 90, cognitiveScore: 40, completed: "2025-01-05T10:00:00Z"));
        await s.Upload("/api/common/uploadGameResult", token, GameResult(level: 1, gameScore: 150, eegScore: 60, cognitiveScore: 55, completed: "2025-03-05T10:00:00Z"));
        await s.Upload("/api/common/uploadGameResult", token, GameResult(level: 3, gameScore: 30, cognitiveScore: null, completed: "2025-03-06T10:00:00Z"));
        await s.Upload("/api/common/uploadGameResult", token, GameResult(gameId: 214, level: 2, gameScore: 7, completed: "2025-03-07T10:00:00Z"));

        var all = (await s.Get("/api/common/queryHighestScore", token))["data"]!;
        // The window drops the January result and the one of 7 March. It ends exactly when the
        // level 3 result was completed, so that one stays in only if the end is inclusive.
        var window = (await s.Get("/api/common/queryHighestScore?startDate=2025-02-01T00%3A00%3A00Z&endDate=2025-03-06T10:00:00Z", token))["data"]!;

        Assert.Equal(new[] { "205", "214" }, all.AsObject().Select(p => p.Key));
        Assert.Equal(new[] { "1", "3" }, all["205"]!.AsObject().Select(p => p.Key));
        // The best values come from different sessions, 150 from the second and 90 from the first,
        // so each is a maximum of its own and not taken from one best session.
        var best = all["205"]!["1"]!;
        Assert.Equal(150, best["gameScore"]!.GetValue<int>());
        Assert.Equal(90, best["eegScore"]!.GetValue<int>());
        Assert.Equal(80, best["behaviourAttentionScore"]!.GetValue<int>());
        Assert.Equal(10, best["behaviourMultiTaskScore"]!.GetValue<int>());
        Assert.Equal(55, best["cognitiveScore"]!.GetValue<int>());
        // A level played only without a cognitive score has none, which the client reads as -1.
        Assert.Null(all["205"]!["3"]!["cognitiveScore"]);

        Assert.Equal(new[] { "205" }, window.AsObject().Select(p => p.Key));
        Assert.Equal(55, window["205"]!["1"]!["cognitiveScore"]!.GetValue<int>());
        // With the January session outside the window, the best eegScore falls from 90 to 60,
        // which shows that the dates apply before the maximum is taken.
        Assert.Equal(60, window["205"]!["1"]!["eegScore"]!.GetValue<int>());
        Assert.NotNull(window["205"]!["3"]);
    }

    [Fact]
    public async Task A_training_record_is_created_filled_per_game_listed_and_deleted()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(9);
        var assessment = await s.Upload("/api/myAssessmentRecords", token, Assessment(null));
        // The programme is looked up by name, so the test follows the catalogue if its id changes.
        var programme = ProgrammeCatalogue.Programmes.First(p => p.Name == "Focus-Moderate-Adult");
        var older = await s.Upload("/api/myTrainingRecords", token, TrainingCreate(programme: 1));
        var id = await s.Upload("/api/myTrainingRecords", token, TrainingCreate(programme.Id, (int)assessment, "IN_PROGRESS"));

        // The sessions are uploaded out of order, with day 2 first and index 2 before index 1, so
        // the sorted answer below cannot come from the upload order.
        await s.Upload($"/api/myTrainingRecords/{id}", token, GameSession(2, 1, brainScore: 40, passed: false), HttpMethod.Put);
        await s.Upload($"/api/myTrainingRecords/{id}", token, GameSession(1, 2), HttpMethod.Put);
        await s.Upload($"/api/myTrainingRecords/{id}", token, GameSession(1, 1), HttpMethod.Put);
        // Same day and index as the first upload, now passed and with a brainScore of 65 in place
        // of 40, so it has to replace that session.
        var replay = GameSession(2, 1, brainScore: 65);
        await s.Upload($"/api/myTrainingRecords/{id}", token, replay, HttpMethod.Put);

        var list = (await s.Get("/api/myTrainingRecords?sort=id&order=desc", token))["data"]!.AsArray();

        Assert.Equal(new[] { id, older }, list.Select(e => e!["id"]!.GetValue<long>()));
        var newest = list[0]!;
        Assert.Equal("IN_PROGRESS", newest["status"]!.GetValue<string>());
        Assert.Equal(programme.Id, newest["trainingProgramme"]!["id"]!.GetValue<int>());
        // The record was created with bare ids for the programme and the assessment, and both come
        // back as objects carrying the id.
        Assert.Equal(assessment, newest["startAssessment"]!["id"]!.GetValue<long>());
        Assert.Equal("2025-03-02T08:00:00Z", newest["startDate"]!.GetValue<string>());
        var days = newest["trainingDays"]!.AsArray();
        Assert.Equal(new[] { 1, 2 }, days.Select(d => d!["day"]!.GetValue<int>()));
        Assert.Equal(new[] { 1, 2 }, days[0]!["gameSessions"]!.AsArray().Select(g => g!["index"]!.GetValue<int>()));
        // Single fails if the first attempt is still listed beside the replay, and the comparison
        // proves that the later values won.
        AssertCameBack(replay["newGameSession"]!.AsObject(), days[1]!["gameSessions"]!.AsArray().Single());

        var (deleted, _) = await s.SendJson(HttpMethod.Delete, $"/api/myTrainingRecords/{id}", token);
        var (again, _) = await s.SendJson(HttpMethod.Delete, $"/api/myTrainingRecords/{id}", token);
        // The body is one that was accepted earlier, so the 404 comes from the record being gone
        // and not from its content.
        var (update, _) = await s.SendJson(HttpMethod.Put, $"/api/myTrainingRecords/{id}", token, GameSession(1, 1).ToJsonString());

        Assert.Equal(HttpStatusCode.OK, deleted);
        Assert.Equal(HttpStatusCode.NotFound, again);
        Assert.Equal(HttpStatusCode.NotFound, update);
        Assert.Equal(new[] { older }, Ids(await s.Get("/api/myTrainingRecords?sort=id&order=desc", token)));
    }

    /// <summary>
    /// Each body has one flaw: an unknown programme, status or assessment, a day below 1 or above
    /// the programme's 7, an index above its 2 games a day, or a session without the newGameSession
    /// wrapper.
    /// </summary>
    public static TheoryData<string, string> BadTrainingUploads => new()
    {
        { "create", TrainingCreate(programme: 999).ToJsonString() },
        { "create", TrainingCreate(status: "PAUSED").ToJsonString() },
        { "create", TrainingCreate(startAssessment: 12345).ToJsonString() },
        { "update", GameSession(0, 1).ToJsonString() },
        { "update", GameSession(8, 1).ToJsonString() },
        { "update", GameSession(1, 3).ToJsonString() },
        { "update", "{\"day\":1,\"index\":1}" },
    };

    [Theory]
    [MemberData(nameof(BadTrainingUploads))]
    public async Task Training_uploads_outside_the_catalogue_programme_are_refused(string kind, string body)
    {
        await using var s = await ServerFixture.StartAsync();
        var token = s.TokenFor(9);
        // Programme 1 is Focus-Light-Adult: 7 days of 2 games.
        var id = await s.Upload("/api/myTrainingRecords", token, TrainingCreate(programme: 1));

        // The kind picks the path: "create" goes to the collection and "update" to the record made
        // above. Both are sent as PUT.
        var (status, _) = await s.SendJson(HttpMethod.Put, kind == "create" ? "/api/myTrainingRecords" : $"/api/myTrainingRecords/{id}", token, body);

        // Either status counts as a refusal, since a body can be invalid in itself or name
        // something that does not exist.
        Assert.True(status is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"answered {(int)status}");
        // The valid record must still have no training days, which covers the updates, and it must
        // still be the only record, which covers the creates.
        Assert.Empty((await s.Get("/api/myTrainingRecords", token))["data"]![0]!["trainingDays"]!.AsArray());
        Assert.Single((await s.Get("/api/myTrainingRecords", token))["data"]!.AsArray());
    }

    /// <summary>
    /// Keeps the answer's order, so comparing the result with an array checks the sorting as well
    /// as which records came back.
    /// </summary>
    static long[] Ids(JsonNode answer) => answer["data"]!.AsArray().Select(e => e!["id"]!.GetValue<long>()).ToArray();
}
