/*
 * Checks how a brain training session record becomes an upload body, is read back from a server
 * entry, is stored locally and is sent to the server. Make builds a complete record in which a
 * test varies a few values, and Body turns it into the JSON that would be sent. The upload tests
 * run against a CaptureServer: Start builds the client and token, SaveToServer begins the work,
 * and RunUntil drives it until the record's flags clear. Only then are the requests, events,
 * status and token compared. Start replaces static hooks, so these tests share that state and must
 * call it before saving.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tressil.Tests.Accounts;

public class SessionRecordTests
{
    const string Token = "bearer-of-the-session-test";
    const string Email = "sam@example.com";

    /// <summary>
    /// The defaults carry fractions on purpose of the checks: 79.9 has to come out as 79 and 55.7
    /// as 55, which rounding would turn into 80 and 56. Near the end of the argument list the game
    /// score factors are set and the behaviour score factors are null, so both forms are covered by
    /// one record.
    /// </summary>
    internal static BrainTrainingSessionRecord Make(float cognitive = 55.7f, float timePlayed = 61.25f, float eeg = 79.9f, JsonObject? behaviourInfo = null,
        string attached = "", string deviceName = "Sam's phone", string version = "2.1", string mcu = "MCU-9", string deviceModel = "Pixel 7 ü 中文",
        string started = "2025-03-01T10:00:00Z", string completed = "2025-03-01T10:01:05Z") =>
        new("204", started, completed, 3, 1200, 0.61f, 0.42f, SessionRecord.CortalinkState.WITH_CORTALINK,
            "{'attention':[0.5,0.6],'poi':[]}", "", attached, eeg, 88.4f, cognitive, 80, 60, 0, 0, 0, 63, timePlayed,
            behaviourInfo, new JsonObject { ["speed"] = 1.5 }, null, version, deviceModel, deviceName, "Phone", "android", mcu);

    /// <summary>
    /// Goes through the text and parses it again, so the checks see what a receiver would read and
    /// not the object before it was written.
    /// </summary>
    static JsonObject Body(BrainTrainingSessionRecord r) => JsonNode.Parse(JsonBody.ToText(r.ConvertToUploadable()))!.AsObject();

    /// <summary>
    /// A cognitive score of -1 means none and leaves the member out, while 0 is a real score and is
    /// sent. 61.3f is really about 61.2999992, so cutting off its exact product with 1000 would
    /// give 61299; the body must hold 61300. In the device name the quotes vanish and each comma
    /// becomes a space, so a comma followed by a space leaves two spaces. Without behaviour info
    /// the body carries the game id in its place.
    /// </summary>
    public static TheoryData<string, BrainTrainingSessionRecord, string?> BodyCases => new()
    {
        // member, record, its JSON in the body (null: absent)
        { "cognitiveScore", Make(cognitive: -1), null },
        { "cognitiveScore", Make(cognitive: 0), "0" },
        { "cognitiveScore", Make(cognitive: 55.7f), "55" },
        { "millisecondsPlayed", Make(timePlayed: 61.25f), "61250" },
        { "millisecondsPlayed", Make(timePlayed: 61.3f), "61300" },
        { "eegScore", Make(eeg: 79.9f), "79" },
        { "behaviourGameScore", Make(), "88" },
        { "behaviourInfo", Make(), """{"Game_Id":"204"}""" },
        { "behaviourInfo", Make(behaviourInfo: new JsonObject { ["hits"] = 4 }), """{"hits":4}""" },
        { "gameScoreFactors", Make(), """{"speed":1.5}""" },
        { "behaviourScoreFactors", Make(), "null" },
        { "mentalStateSession", Make(), "-1" },
        { "gameId", Make(), "204" },
        { "cortalinkVersion", Make(version: ""), null },
        { "cortalinkMCUID", Make(mcu: ""), null },
        { "cortalinkMCUID", Make(), "\"MCU-9\"" },
        { "deviceName", Make(deviceName: "Sam \"the\" phone, v2,x"), "\"Sam the phone  v2 x\"" },
        { "deviceModel", Make(), "\"Pixel 7 ü 中文\"" },
    };

    [Theory]
    [MemberData(nameof(BodyCases))]
    public void The_session_body_follows_its_rules(string member, BrainTrainingSessionRecord record, string? expected)
    {
        var body = Body(record);
        // An expected null means the member must be absent. A JSON null also comes back from the
        // indexer as a null reference, so the fallback writes it as the text "null"; the member
        // order test shows that such a member is present.
        if (expected is null) Assert.False(body.ContainsKey(member));
        else Assert.Equal(expected, body[member]?.ToJsonString(new JsonSerializerOptions { Encoder = RecordJson.Encoder }) ?? "null");
    }

    [Fact]
    public void The_body_keeps_its_member_order_and_ordinary_text_as_it_stands()
    {
        string text = JsonBody.ToText(Make().ConvertToUploadable());
        // A JsonObject lists its members in the order of the text, so comparing the key array
        // checks the set of names and their order in one step.
        var names = JsonNode.Parse(text)!.AsObject().Select(p => p.Key).ToArray();
        Assert.Equal(new[]
        {
            "mentalStateSession", "gameId", "dateTimePlayed", "dateTimeCompleted", "gameScore", "eegScore", "behaviourGameScore", "difficultyScore",
            "behaviourAttentionScore", "behaviourMemoryScore", "behaviourSpatialScore", "behaviourDecisionScore", "behaviourMultiTaskScore",
            "attentionThreshold", "millisecondsPlayed", "cognitiveScore", "behaviourInfo", "gameScoreFactors", "behaviourScoreFactors", "level",
            "timezone", "cortalinkVersion", "deviceModel", "deviceName", "deviceType", "devicePlatform", "cortalinkMCUID",
        }, names);
        Assert.Contains("\"deviceModel\":\"Pixel 7 ü 中文\"", text);
        Assert.Contains("\"deviceName\":\"Sam's phone\"", text);
    }

    [Fact]
    public void Behaviour_info_that_breaks_out_of_its_text_stays_one_value()
    {
        // The note contains quotes and braces that would close the object and add a second gameId
        // if the text were pasted in unescaped. With proper escaping the outer gameId remains 204
        // and the note comes back letter for letter.
        var r = Make(behaviourInfo: new JsonObject { ["note"] = "a\"},\"gameId\":999,\"x\":{\"" });
        var body = Body(r);
        Assert.Equal(204, body["gameId"]!.GetValue<int>());
        Assert.Equal("a\"},\"gameId\":999,\"x\":{\"", body["behaviourInfo"]!["note"]!.GetValue<string>());
    }

    [Fact]
    public void Score_helpers_cap_and_average_as_the_screens_expect()
    {
        var r = Make();
        Assert.Equal(70, r.GetBehaviourScore()); // attention 80, memory 60, rest 0
        var none = new BrainTrainingSessionRecord();
        // With no scores there is nothing to average, so the result is 0 and no division by zero
        // may occur. The missing cognitive score is reported as -1, the same mark that keeps it
        // out of the upload body.
        Assert.Equal(0, none.GetBehaviourScore());
        Assert.Equal(-1, none.GetCognitiveScore());

        // The behaviour game score of 120 lies above the scale. The cap at 100 must show both in
        // the getter and in the stored JSON, so the two cannot disagree.
        var high = new BrainTrainingSessionRecord("7", "", "", 1, 0, 0, 0, SessionRecord.CortalinkState.NO_CORTALINK, "", "", "", 0, 120, -1,
            0, 0, 0, 0, 0, 63, 0, null, null, null, "", "", "", "", "", "");
        Assert.Equal(100, high.GetBehaviourGameScore());
        Assert.Contains("\"behaviourGameScore\":100", high.ConvertToJSON());
        Assert.Equal(7, high.GetActivityID());
        Assert.Null(r.GetBehaviourScoreFactors());
        Assert.Equal(1.5, r.GetGameScoreFactors()!["speed"]!.GetValue<double>());
    }

    // ---------------- server entries ----------------

    const string Entry = """
        {"id":41,"gameId":"204","dateTimePlayed":"2025-03-01T10:00:00Z","dateTimeCompleted":"2025-03-01T10:01:05Z","gameScore":1200,"eegScore":79,
         "behaviourGameScore":88,"difficultyScore":2,"behaviourAttentionScore":80,"behaviourMemoryScore":60,"behaviourSpatialScore":0,
         "behaviourDecisionScore":0,"behaviourMultiTaskScore":5,"millisecondsPlayed":61250,"level":3,COG ATT
         "behaviourInfo":{"hits":4},"gameScoreFactors":null,"mentalStateSession":{"id":9,"mentalState":"{'a':1}","sessionEvents":""},
         "deviceModel":"NULL","deviceName":"Sam's phone","cortalinkMCUID":""}
        """;

    /// <summary>
    /// COG and ATT in the entry are places where a case inserts a whole member or nothing. The
    /// presence of a numeric cognitiveScore decides the state: 0 still gives WITH_CORTALINK
    /// although the score reads as -1, while a missing member or the string "64.5" gives
    /// NO_CORTALINK. A threshold that is missing or not a number falls back to 63.
    /// </summary>
    [Theory]
    [InlineData("\"cognitiveScore\":64,", "\"attentionThreshold\":70,", 64f, SessionRecord.CortalinkState.WITH_CORTALINK, 70)]
    [InlineData("\"cognitiveScore\":0,", "", -1f, SessionRecord.CortalinkState.WITH_CORTALINK, 63)]
    [InlineData("", "\"attentionThreshold\":\"x\",", -1f, SessionRecord.CortalinkState.NO_CORTALINK, 63)]
    [InlineData("\"cognitiveScore\":\"64.5\",", "", -1f, SessionRecord.CortalinkState.NO_CORTALINK, 63)]
    public void A_server_entry_reads_its_scores_and_defaults(string cognitive, string threshold, float score, SessionRecord.CortalinkState state, int expectedThreshold)
    {
        var r = new BrainTrainingSessionRecord();
        r.ParseFromQueryResponseJSON(Entry.Replace("COG", cognitive).Replace("ATT", threshold));
        Assert.Equal((score, state, expectedThreshold), (r.GetCognitiveScore(), r.IsWithCortalink(), r.GetAttentionThreshold()));
        // Ids are accepted in both forms: the number 41 becomes the text "41" and the text "204"
        // becomes the number 204. The 61250 milliseconds return as 61.25 seconds, and the
        // flexibility score 5 comes from behaviourMultiTaskScore.
        Assert.Equal(("41", 204, 9, "{'a':1}", 61.25f, 5), (r.GetSessionID(), r.GetActivityID(), r.GetMSSID(), r.GetMentalState(), r.GetTimePlayed(), r.GetBehaviourFlexibilityScore()));
        Assert.Equal(SavedData.UploadStatus.Uploaded, r.GetUploadStatus());
        Assert.Equal("""{"hits":4}""", r.GetBehaviourInfo());
        // The same value exists in two layouts: GetBehaviourInfo gives compact text, the twin
        // gives indented text with a space after the colon.
        Assert.Contains("\"hits\": 4", r.GetTwins().behaviourInfo);
        Assert.Null(r.GetGameScoreFactors());
        // "NULL" and "" are not device facts: the constructed values stay.
        var body = Body(r);
        Assert.Equal(("", "Sam's phone", false), (body["deviceModel"]!.GetValue<string>(), body["deviceName"]!.GetValue<string>(), body.ContainsKey("cortalinkMCUID")));
    }

    /// <summary>
    /// Each case spoils one required member: it is missing, it is a word, or it is the fraction
    /// 12.5. None of them may be replaced by a default, unlike the optional threshold.
    /// </summary>
    [Theory]
    [InlineData("\"level\":3,", "")]
    [InlineData("\"level\":3,", "\"level\":\"three\",")]
    [InlineData("\"gameScore\":1200,", "\"gameScore\":12.5,")]
    public void A_server_entry_without_a_required_whole_number_is_refused_unchanged(string member, string replacement)
    {
        var r = new BrainTrainingSessionRecord();
        // The stored form serves as a snapshot. If parsing assigned fields before finding the bad
        // member, the text would differ afterwards, so an entry has to be checked in full before
        // the record changes.
        string before = r.ConvertToJSON();
        Assert.False(r.TryParseFromQueryResponseJSON(Entry.Replace("COG", "").Replace("ATT", "").Replace(member, replacement)));
        Assert.Equal(before, r.ConvertToJSON());
        // The same entry is refused in two ways: the Try method answers false, the plain one
        // throws a FormatException.
        Assert.Throws<FormatException>(() => r.ParseFromQueryResponseJSON(Entry.Replace("COG", "").Replace("ATT", "").Replace(member, replacement)));
    }

    // ---------------- stored forms ----------------

    [Fact]
    public void The_archive_keeps_every_stored_field_and_the_twins_come_back_from_the_compact_texts()
    {
        using var run = new ClientKit(Shell.HttpTests.ClosedPortAddress());
        // Game score factors come from Make and behaviour info is given here, so the twins
        // compared at the end hold real content besides the empty behaviour score factors.
        var r = Make(behaviourInfo: new JsonObject { ["hits"] = 4 }, attached: "/x/EEG_Files/a.csv");
        r.SetSessionID("77");
        r.SetMSSID(12);
        r.SetUploadStatus(SavedData.UploadStatus.PartiallyUploaded);
        string json = r.ConvertToJSON();
        Assert.DoesNotContain("JObject", json);
        Assert.DoesNotContain("Uploading", json);
        // Pins the names and the order of the first stored members. The status set above appears
        // as the number 2, so renumbering the UploadStatus values would change the meaning of
        // records already stored.
        Assert.StartsWith("{\"savedDataType\":7,\"dateTimeSynced\":\"\",\"uploadStatus\":2,\"dateTimeStarted\":", json);

        r.SaveToLocal();
        // Loads into a blank record, so a match in the full text can only come from the stored
        // data. The twins are compared separately because a loaded record has to supply them again
        // as well.
        var back = new BrainTrainingSessionRecord();
        back.LoadFromLocal();
        Assert.Equal(json, back.ConvertToJSON());
        Assert.Equal(r.GetTwins(), back.GetTwins());
    }

    [Fact]
    public void The_history_file_constructor_rebuilds_the_compact_texts_from_the_twins()
    {
        // The last three arguments are the twins' texts. The indented one must return as compact
        // JSON, with spaces and line breaks gone, while the texts "null" and "" leave the
        // behaviour info empty and the game score factors null.
        var r = new BrainTrainingSessionRecord("204", "", "", 1, 0, 0, 0, SessionRecord.CortalinkState.NO_CORTALINK, "", "", "", 0, 0, -1,
            0, 0, 0, 0, 0, 63, 0, null, null, null, "", "", "", "", "", "",
            "{\n  \"k\": [1, 2]\n}", "null", "");
        Assert.Equal("""{"k":[1,2]}""", r.GetBehaviourScoreFactors()!.ToJsonString());
        Assert.Equal("", r.GetBehaviourInfo());
        Assert.Null(r.GetGameScoreFactors());
    }

    // ---------------- upload ----------------

    sealed class Counts
    {
        public int succeeded, failed;
        /// <summary>
        /// Holds the values handed to the module flag hook in the order of arrival, so [true,
        /// false] means the flag was raised once and then lowered.
        /// </summary>
        public readonly List<bool> moduleFlag = new();
    }

    /// <summary>
    /// The token provider and the module flag hook are static, so each call replaces what an
    /// earlier test left there. The caller owns the returned run and has to dispose it. A record
    /// passed in has its two events counted; tests that need the user's folder for the attachment
    /// path create the record after this call and subscribe themselves.
    /// </summary>
    static (ClientKit run, LoginToken token, Counts counts) Start(CaptureServer server, BrainTrainingSessionRecord? record = null)
    {
        var run = new ClientKit(server.BaseAddress, withRecords: true);
        var token = new LoginToken(3, Email, Token);
        SavedTokenSource.provider = () => token;
        var counts = new Counts();
        RecordServices.setModuleUploadingAttachedFile = counts.moduleFlag.Add;
        if (record is not null)
        {
            record.e_OnSaveToServerSuccessful += () => counts.succeeded++;
            record.e_OnSaveToServerFailed += () => counts.failed++;
        }
        return (run, token, counts);
    }

    /// <summary>
    /// Callers append a file name directly, so the result has to end in a separator. The path
    /// depends on the current user, which is why the tests ask for it after Start.
    /// </summary>
    static string EegFolder() => LocalDataSystem.GetUserSavePath() + SessionRecord.EEGFolder;

    /// <summary>
    /// Creates missing folders first, because File.WriteAllText does not. The attachment test
    /// compares the sent body with exactly this content.
    /// </summary>
    static string WriteEeg(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "t,ch1,ch2\n0,1.5,2.5\n");
        return path;
    }

    [Theory]
    [InlineData(200, """{"id":17}""", 17)]
    [InlineData(200, """{"id":"abc"}""", -1)]
    // A refusal would come again: the session goes without its mental state.
    [InlineData(400, """{"code":"BAD_REQUEST"}""", -1)]
    public void The_mental_state_goes_first_and_its_refusal_still_sends_the_session(int mssStatus, string mssAnswer, int sentMss)
    {
        // Answers depend on the target, with the mental state reply taken from the case. The
        // session id is given here as the text "41", while the attachment test gives it as a
        // number; both must be accepted.
        using var server = new CaptureServer
        {
            answer = q => q.Target switch
            {
                HTTP.API_UPLOADMENTALSTATESESSION_TRESSILMODULE => new ScriptedAnswer(mssStatus, mssAnswer),
                HTTP.API_UPLOADSESSION_TRESSILMODULE => new ScriptedAnswer(200, """{"id":"41"}"""),
                _ => new ScriptedAnswer(200),
            },
        };
        var record = Make();
        var (run, token, counts) = Start(server, record);
        using (run)
        {
            record.SaveToServer();
            Assert.True(run.RunUntil(() => !record.SavingToServer));
            // Pings are left out because the order of interest is that of the two uploads. The
            // session can carry the mental state's id only if that upload was answered first.
            var sent = server.Requests.Where(q => q.Target != HTTP.API_PING).ToList();
            Assert.Equal(new[] { HTTP.API_UPLOADMENTALSTATESESSION_TRESSILMODULE, HTTP.API_UPLOADSESSION_TRESSILMODULE }, sent.Select(q => q.Target));
            // The mental state travels as a JSON string with its single quotes kept, not as a
            // nested object.
            Assert.Equal("""{"mentalState":"{'attention':[0.5,0.6],'poi':[]}","sessionEvents":""}""", sent[0].BodyText);
            Assert.Equal("Bearer " + Token, sent[0].Header("authorization"));
            Assert.Equal(sentMss, JsonNode.Parse(sent[1].BodyText)!["mentalStateSession"]!.GetValue<int>());
            // An id that cannot be read and a refusal with 400 both end as -1, yet the session
            // counts as uploaded with one success and no failure.
            Assert.Equal((SavedData.UploadStatus.Uploaded, "41", sentMss, 1, 0), (record.GetUploadStatus(), record.GetSessionID(), record.GetMSSID(), counts.succeeded, counts.failed));
            Assert.Empty(counts.moduleFlag); // no attachment
            Assert.False(token.HasUnuploaded_BrainTrainingModuleData());
        }
    }

    /// <summary>
    /// A server error and a dropped connection are treated alike: unlike a 400, they may pass, so
    /// the session waits and does not go out without its mental state.
    /// </summary>
    [Theory]
    [InlineData(500, """{"code":"SERVER_ERROR"}""", false)]
    [InlineData(200, "", true)]
    public void A_mental_state_upload_without_an_answer_keeps_the_session_back_until_both_can_go(int mssStatus, string mssAnswer, bool drop)
    {
        // Only the first mental state request fails. The counter makes the second one succeed with
        // id 17, so the same server serves both attempts.
        int mssTries = 0;
        using var server = new CaptureServer
        {
            answer = q => q.Target switch
            {
                HTTP.API_UPLOADMENTALSTATESESSION_TRESSILMODULE => ++mssTries == 1 ? new ScriptedAnswer(mssStatus, mssAnswer, Drop: drop) : new ScriptedAnswer(200, """{"id":17}"""),
                HTTP.API_UPLOADSESSION_TRESSILMODULE => new ScriptedAnswer(200, """{"id":"41"}"""),
                _ => new ScriptedAnswer(200),
            },
        };
        var record = Make();
        var (run, token, counts) = Start(server, record);
        using (run)
        {
            record.SaveToServer();
            Assert.True(run.RunUntil(() => !record.SavingToServer));
            Assert.DoesNotContain(server.Requests, q => q.Target == HTTP.API_UPLOADSESSION_TRESSILMODULE);
            // Holding the session back is reported as one failure. The record stays Pending with
            // no mental state id, and the token is marked so that unsent data is known to exist.
            Assert.Equal((SavedData.UploadStatus.Pending, -1, 0, 1), (record.GetUploadStatus(), record.GetMSSID(), counts.succeeded, counts.failed));
            Assert.True(token.HasUnuploaded_BrainTrainingModuleData());

            // The next offer sends both, the session with its mental state.
            run.host.Advance(HTTP.pingServerCooldown);
            record.SaveToServer();
            Assert.True(run.RunUntil(() => !record.SavingToServer));
            // The server has kept the requests of both attempts, so a single session request
            // proves that the first attempt sent none and the second did not repeat it.
            var session = Assert.Single(server.Requests, q => q.Target == HTTP.API_UPLOADSESSION_TRESSILMODULE);
            Assert.Equal(17, JsonNode.Parse(session.BodyText)!["mentalStateSession"]!.GetValue<int>());
            Assert.Equal((SavedData.UploadStatus.Uploaded, 17), (record.GetUploadStatus(), record.GetMSSID()));
        }
    }

    [Fact]
    public void A_failed_session_upload_stays_pending_and_marks_the_token()
    {
        // Here the mental state is accepted with id 3 and only the session is refused. A success
        // in the first step must not make the record look uploaded.
        using var server = new CaptureServer
        {
            answer = q => q.Target == HTTP.API_UPLOADSESSION_TRESSILMODULE ? new ScriptedAnswer(500, "{}") : new ScriptedAnswer(200, """{"id":3}"""),
        };
        var record = Make();
        var (run, token, counts) = Start(server, record);
        using (run)
        {
            record.SaveToServer();
            Assert.True(run.RunUntil(() => !record.SavingToServer));
            Assert.Equal((SavedData.UploadStatus.Pending, 0, 1), (record.GetUploadStatus(), counts.succeeded, counts.failed));
            Assert.True(token.HasUnuploaded_BrainTrainingModuleData());
            // Failing to upload writes no SessionRecord.zip into the user's folder; what remains
            // of the failure is the Pending status and the mark on the token.
            Assert.False(File.Exists(LocalDataSystem.GetUserSavePath() + "SessionRecord.zip"));
        }
    }

    /// <summary>
    /// The session itself is accepted in both cases and gives the first success. The attachment
    /// then adds a second success and its file is deleted, or it adds a failure and the file stays
    /// so that it can be sent later.
    /// </summary>
    [Theory]
    [InlineData(200, SavedData.UploadStatus.Uploaded, false, 2, 0)]
    [InlineData(500, SavedData.UploadStatus.PartiallyUploaded, true, 1, 1)]
    public void The_attachment_accepted_deletes_the_file_and_refused_leaves_the_session_partly_uploaded(int status, SavedData.UploadStatus expected,
        bool fileStays, int succeeded, int failed)
    {
        using var server = new CaptureServer
        {
            answer = q => q.Target.StartsWith("/api/common/gameResult/", StringComparison.Ordinal) ? new ScriptedAnswer(status, status == 200 ? """{"id":41}""" : "{}")
                : new ScriptedAnswer(200, """{"id":41}"""),
        };
        var (run, token, counts) = Start(server);
        using (run)
        {
            string file = WriteEeg(EegFolder() + "2025-03-01T10-00-00Z.csv");
            var record = Make(attached: file);
            record.e_OnSaveToServerSuccessful += () => counts.succeeded++;
            record.e_OnSaveToServerFailed += () => counts.failed++;
            var statusAtFirstSuccess = SavedData.UploadStatus.None;
            // Handlers run in the order they were added, so the counter above has already risen to
            // 1 when this one reads it. It catches the status at the session's success, before the
            // attachment is settled.
            record.e_OnSaveToServerSuccessful += () => { if (counts.succeeded == 1) statusAtFirstSuccess = record.GetUploadStatus(); };

            record.SaveToServer();
            // Two notices are due in either case, one for the session and one for the attachment.
            // Waiting for their count as well as the flags keeps the checks from running between
            // the two steps.
            Assert.True(run.RunUntil(() => !record.SavingToServer && !record.UploadingAttachedFile && counts.succeeded + counts.failed >= (fileStays ? 2 : 2)));
            Assert.Equal(SavedData.UploadStatus.PartiallyUploaded, statusAtFirstSuccess);
            Assert.Equal((expected, fileStays, succeeded, failed), (record.GetUploadStatus(), File.Exists(file), counts.succeeded, counts.failed));
            Assert.Equal(new[] { true, false }, counts.moduleFlag);
            Assert.Equal(fileStays, token.HasUnuploaded_BrainTrainingModuleData());

            var attachment = server.Requests.Single(q => q.Target.StartsWith("/api/common/gameResult/", StringComparison.Ordinal));
            // The 41 in the address is the id from the session's answer, so the attachment cannot
            // be sent before the session has been accepted.
            Assert.Equal(("POST", "/api/common/gameResult/41/csv", "t,ch1,ch2\n0,1.5,2.5\n"), (attachment.Method, attachment.Target, attachment.BodyText));
            Assert.Equal("application/json", attachment.Header("content-type"));
        }
    }

    /// <summary>
    /// Names the places an attachment path may point to. NoFile is the one that lies inside the EEG
    /// folder, where no file exists.
    /// </summary>
    public enum Outside { UpAndOut, UserFolderRoot, DataFolder, SiblingFolderName, NoFile }

    [Theory]
    [InlineData(Outside.UpAndOut)]
    [InlineData(Outside.UserFolderRoot)]
    [InlineData(Outside.DataFolder)]
    [InlineData(Outside.SiblingFolderName)]
    [InlineData(Outside.NoFile)]
    public void An_attachment_outside_the_EEG_folder_is_neither_sent_nor_deleted(Outside where)
    {
        using var server = new CaptureServer { answer = _ => new ScriptedAnswer(200, """{"id":41}""") };
        var (run, _, counts) = Start(server);
        using (run)
        {
            string user = LocalDataSystem.GetUserSavePath();
            string? file = where switch
            {
                // Writes the file into the user's folder but names it through the EEG folder and
                // "..". The text begins with the right folder while the path resolves outside it,
                // so a comparison without resolving the path would let it through.
                Outside.UpAndOut => WriteEeg(user + "SessionHistoryData.txt").Replace(user, EegFolder() + "../"),
                Outside.UserFolderRoot => WriteEeg(user + "a.csv"),
                Outside.DataFolder => WriteEeg(LocalDataSystem.DataFolder + "LoginToken.zip"),
                Outside.SiblingFolderName => WriteEeg(user + "EEG_Files_old/a.csv"),
                _ => null,
            };
            // Only the NoFile case yields null; it gets a path in the EEG folder that nothing has
            // written.
            var record = Make(attached: file ?? EegFolder() + "gone.csv");
            record.e_OnSaveToServerSuccessful += () => counts.succeeded++;

            record.SaveToServer();
            Assert.True(run.RunUntil(() => !record.SavingToServer && !record.UploadingAttachedFile));
            Assert.DoesNotContain(server.Requests, q => q.Target.StartsWith("/api/common/gameResult/", StringComparison.Ordinal));
            // An attachment that is not sent does not hold the session back: the record ends as
            // Uploaded with one success, and the module flag is still raised and lowered again.
            Assert.Equal((SavedData.UploadStatus.Uploaded, 1), (record.GetUploadStatus(), counts.succeeded));
            Assert.Equal(new[] { true, false }, counts.moduleFlag);
            if (file is not null)
            {
                // The file must survive because accepted attachments are deleted after sending,
                // and this one is not the record's to delete. A path outside the folder is logged
                // as an error, whereas a file that is merely gone logs none.
                Assert.True(File.Exists(file));
                Assert.Contains("The session's attachment is not in the EEG folder and is not sent.", run.host.Errors());
            }
            else Assert.Empty(run.host.Errors());
        }
    }
}
