/*
 * Tests how training sessions are kept in the local history file, from the exact JSON text to
 * appends, damaged files, failed writes and the rebuild from a server answer.
 * BrainTrainingModuleData holds two lists, the history and the sessions with a cognitive score,
 * and saves or loads them through SessionHistoryFile. An append goes to a journal beside the file,
 * which reading takes into account and folding merges into the file. File work runs outside the
 * frame, so tests step the headless host until the task or flag they wait for has settled. Many
 * tests compare the result with a reference file made by plainly reading, adding and writing.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Accounts;

/// <summary>A headless host whose data folder is also the program's: an earlier test's start scene may have left another one set.</summary>
public sealed class OwnFolderHost : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the data folder exists by the time
    /// the constructor takes its path.
    /// </summary>
    public readonly HeadlessHost host = new();

    public OwnFolderHost() => PlatformHandler.path = host.DataFolder + "/";

    public void Dispose()
    {
        // The path is static and outlives this host, so it is reset before the host goes;
        // otherwise a later test could still point at this folder.
        PlatformHandler.path = "";
        host.Dispose();
    }
}

/// <summary>
/// Several of the settings used here are static: the data path, the clock, the fold size and the
/// latest session date. A test that changes one restores it in a finally block or through
/// OwnFolderHost, or sets it before relying on it.
/// </summary>
public class ModuleDataTests
{
    /// <summary>
    /// Builds a record in which everything but the parameters is fixed, so two calls with the same
    /// arguments give records with equal Facts. A negative cognitive score means none, while 0 is a
    /// score. An empty id stands for a session the server has not numbered yet.
    /// </summary>
    static BrainTrainingSessionRecord Session(float cognitive, string completed = "2025-03-01T10:01:05Z", string id = "",
        SavedData.UploadStatus status = SavedData.UploadStatus.Pending, string attached = "")
    {
        var r = new BrainTrainingSessionRecord("204", "2025-03-01T10:00:00Z", completed, 3, 1200, 0.61f, 0.42f, SessionRecord.CortalinkState.WITH_CORTALINK,
            "{'attention':[0.5]}", "ev", attached, 79.5f, 88.4f, cognitive, 80, 60, 1, 2, 3, 63, 61.25f,
            new JsonObject { ["hits"] = 4 }, new JsonObject { ["speed"] = 1.5 }, null, "2.1", "Pixel ü 中文", "Sam's phone", "Phone", "android", "MCU-9");
        r.SetSessionID(id);
        r.SetUploadStatus(status);
        return r;
    }

    /// <summary>Everything a session of the file carries, for comparing a record with its read-back copy.</summary>
    static string Facts(BrainTrainingSessionRecord r) => string.Join("|", r.GetSessionID(), r.GetDateTimeCompleted(), r.GetUploadStatus(), r.GetDateTimeSynced(),
        r.GetActivityID(), r.GetLevel(), r.GetGameScore(), r.GetCognitiveScore(), r.GetBrainScore(), r.GetBehaviourFlexibilityScore(), r.GetTimePlayed(),
        r.GetMentalState(), r.GetAttachedFileFilename(), r.IsWithCortalink(), r.GetBehaviourInfo(), r.GetGameScoreFactors()?.ToJsonString(), r.GetTwins());

    /// <summary>Steps frames until the condition holds, each frame after the file work queued so far has ended.</summary>
    static void Until(HeadlessHost host, Func<bool> condition) => TressilHost.StepUntilFileWorkDone(condition, () => host.Step());

    /// <summary>
    /// Steps frames until the task ends instead of blocking on it, as the task may need frames to
    /// go on. GetResult then rethrows a failure as itself, not wrapped in an AggregateException.
    /// Tests that expect a failure use Until and look at the task.
    /// </summary>
    static void RunTask(HeadlessHost host, Task task)
    {
        Until(host, () => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Leaves a saved file and a data object with empty lists, so what a test later finds in the
    /// lists was loaded or added by that test. A session with a score goes on both lists as the
    /// same object: scores 64 and -1 give two history entries and one score entry.
    /// </summary>
    static BrainTrainingModuleData WithHistory(HeadlessHost host, params BrainTrainingSessionRecord[] sessions)
    {
        var data = new BrainTrainingModuleData();
        foreach (var s in sessions)
        {
            data.AddSession(s);
            if (s.GetCognitiveScore() >= 0) data.AddSessionWithCognitiveScore(s);
        }
        RunTask(host, data.SaveSessionsListToLocal());
        data.ClearSessionsList();
        return data;
    }

    // ---------------- the file ----------------

    [Fact]
    public void The_file_holds_typed_sessions_written_once_per_list_and_reads_back_as_separate_equal_records()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var both = Session(64, id: "41", status: SavedData.UploadStatus.Uploaded);
        var historyOnly = Session(-1, completed: "2025-03-02T09:00:00Z");
        var data = WithHistory(host, both, historyOnly);

        // Read as bytes because reading as text would silently drop a byte-order mark, which the
        // next check looks for.
        var bytes = File.ReadAllBytes(data.GetSessionHistoryFilePath());
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "The file starts with a byte-order mark.");
        var root = JsonNode.Parse(Encoding.UTF8.GetString(bytes))!.AsObject();
        Assert.Equal(new[] { "sessionHistory", "sessionsWithCognitiveScore" }, root.Select(p => p.Key).Order());
        Assert.Equal((2, 1), (root["sessionHistory"]!.AsArray().Count, root["sessionsWithCognitiveScore"]!.AsArray().Count));
        var first = root["sessionHistory"]![0]!.AsObject();
        // The complete set of keys in one record. Both sides are sorted before they are compared,
        // so a key added, dropped or renamed fails here while a changed order does not.
        string[] keys =
        {
            "savedDataType", "dateTimeSynced", "uploadStatus", "dateTimeStarted", "dateTimeCompleted", "averageAttention", "averageRelaxation",
            "isWithCortalink", "mentalState", "sessionEvents", "attachedFileFilename", "sessionID", "activityID", "level", "gameScore", "eegScore",
            "behaviourGameScore", "cognitiveScore", "difficultyScore", "behaviourAttentionScore", "behaviourMemoryScore", "behaviourSpatialScore",
            "behaviourDecisionScore", "behaviourMultitaskScore", "attentionThreshold", "timePlayed", "gameScoreFactorsJObject",
            "behaviourScoreFactorsJObject", "behaviourInfoJObject", "cortalinkVersion", "deviceModel", "deviceName", "deviceType", "devicePlatform",
            "cortalinkMCUID", "mssID",
        };
        Assert.Equal(keys.Order(), first.Select(p => p.Key).Order());
        // Enum values go into the file as numbers, not names, so renumbering an enum would change
        // the meaning of files already written.
        Assert.Equal((JsonValueKind.Number, JsonValueKind.Number, JsonValueKind.Number),
            (first["savedDataType"]!.GetValueKind(), first["uploadStatus"]!.GetValueKind(), first["isWithCortalink"]!.GetValueKind()));
        Assert.Equal(64, first["cognitiveScore"]!.GetValue<double>());
        Assert.Contains("Pixel ü 中文", Encoding.UTF8.GetString(bytes));

        RunTask(host, data.LoadSessionsListFromLocal());
        var history = data.GetSessionHistory()!.Cast<BrainTrainingSessionRecord>().ToArray();
        var cognitive = data.GetSessionsWithCognitiveScore();
        Assert.Equal(new[] { Facts(both), Facts(historyOnly) }, history.Select(Facts));
        Assert.Equal(Facts(both), Facts(Assert.Single(cognitive)));
        // The session was one object on both lists when it was saved, but the file holds it twice
        // and it loads as two objects. A change to one copy after a load does not reach the other.
        Assert.NotSame(history[0], cognitive[0]);
        Assert.Equal(SavedData.SavedDataType.SessionRecord, history[0].GetSavedDataType());
    }

    /// <summary>
    /// Absent numbers read as 0, absent texts as empty strings instead of null, and an absent
    /// status as Pending, so such a session still counts as one to be uploaded.
    /// </summary>
    [Fact]
    public void A_missing_key_leaves_that_value_empty()
    {
        var read = SessionHistoryFile.Deserialize("""{"sessionHistory":[{"sessionID":"7","level":2}],"sessionsWithCognitiveScore":[]}""");
        var r = Assert.Single(read.sessionHistory);
        Assert.Equal(("7", 2, 0, "", "", SavedData.UploadStatus.Pending), (r.GetSessionID(), r.GetLevel(), r.GetGameScore(), r.GetDateTimeCompleted(), r.GetBehaviourInfo(), r.GetUploadStatus()));
        Assert.Empty(read.sessionsWithCognitiveScore);
    }

    [Fact]
    public void Saving_two_empty_lists_leaves_the_file_as_it_was()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = WithHistory(host, Session(10));
        var before = File.ReadAllText(data.GetSessionHistoryFilePath());
        // WithHistory has emptied the lists, so this save has nothing to write. It must be
        // complete on return, without a frame, and must not replace the history by two empty
        // lists.
        var save = data.SaveSessionsListToLocal();
        Assert.True(save.IsCompleted);
        Assert.Equal(before, File.ReadAllText(data.GetSessionHistoryFilePath()));
    }

    [Fact]
    public void Clearing_the_lists_right_after_a_save_does_not_empty_the_file()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = new BrainTrainingModuleData();
        data.AddSession(Session(-1));
        var save = data.SaveSessionsListToLocal();
        // Cleared before a frame is stepped. The save must have taken what it writes during the
        // call, since the lists are empty by the time the work may run.
        data.ClearSessionsList();
        RunTask(host, save);
        RunTask(host, data.LoadSessionsListFromLocal());
        Assert.Single(data.GetSessionHistory()!);
    }

    /// <summary>Sessions whose texts and numbers test the writer: escapes, characters beyond the basic plane, odd floats.</summary>
    public static TheoryData<string, string, float, float> OddValues => new()
    {
        // device name, mental state, cognitive score, average attention
        { "plain", "{'a':[1]}", 55f, 0.61f },
        { "quote \" back \\ slash / tab \t nl \n", "ctrl \u0001 \u001f", -1f, float.NaN },
        { "emoji 😀 ü 中文 \u2028", "<script>&amp;'</script>", 0f, -0f },
        { "", "", float.PositiveInfinity, 1e-7f },
        { "big", "x", 3.4028235E+38f, -1234567.9f },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void The_file_text_is_what_the_typed_serializer_writes_and_reads_back_alike(string deviceName, string mental, float cognitive, float attention)
    {
        // The odd device name is used as a plain text and inside a JSON object, so both ways of
        // writing a text meet the same characters.
        var r = new BrainTrainingSessionRecord("204", "2025-03-01T10:00:00Z", "2025-03-01T10:01:05Z", 3, 1200, attention, 0.42f,
            SessionRecord.CortalinkState.CONNECTEDATFIRST_DISCONNECTEDATEND, mental, "ev \"1\"", "", 79.5f, 88.4f, cognitive, 80, 60, 1, 2, 3, 63, 61.25f,
            new JsonObject { ["name"] = deviceName }, new JsonObject { ["speed"] = 1.5, ["list"] = new JsonArray(1, "two", null) }, null,
            "2.1", deviceName, deviceName, "Phone", "android", "MCU-9");
        var other = Session(-1, completed: "2025-03-02T09:00:00Z");
        var data = new SessionHistoryData { sessionHistory = { r, other }, sessionsWithCognitiveScore = { r } };

        var typed = new HistoryJsonContext(new JsonSerializerOptions { IncludeFields = true, Encoder = RecordJson.Encoder });
        var document = new SessionHistoryFile.Document
        {
            sessionHistory = { SessionHistoryFile.ToEntry(r), SessionHistoryFile.ToEntry(other) },
            sessionsWithCognitiveScore = { SessionHistoryFile.ToEntry(r) },
        };
        var expected = JsonSerializer.SerializeToUtf8Bytes(document, typed.Document);
        var written = SessionHistoryFile.Serialize(data);
        // Compared as text, not as bytes, so a mismatch is shown in readable form.
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(written));

        // The result is held against the typed reader's instead of the records in memory: what
        // matters is that both readers turn the odd values into the same records.
        var read = SessionHistoryFile.Deserialize(written);
        var viaEntries = JsonSerializer.Deserialize(written, typed.Document)!;
        Assert.Equal(viaEntries.sessionHistory.Select(SessionHistoryFile.FromEntry).Select(Facts), read.sessionHistory.Select(Facts));
        Assert.Equal(viaEntries.sessionsWithCognitiveScore.Select(SessionHistoryFile.FromEntry).Select(Facts), read.sessionsWithCognitiveScore.Select(Facts));
        Assert.Equal(r.GetBehaviourInfo(), read.sessionHistory[0].GetBehaviourInfo());
    }

    [Theory]
    [InlineData("none")]
    [InlineData("status")]
    [InlineData("mss")]
    [InlineData("history copy")]
    public void After_a_load_each_copy_of_a_session_in_both_lists_is_written_as_it_now_stands(string change)
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = WithHistory(host, Session(64, id: "41", status: SavedData.UploadStatus.Uploaded), Session(-1, id: "42"));
        RunTask(host, data.LoadSessionsListFromLocal());
        // Two separate objects for session 41 after the load. Session 42 has no score, which
        // leaves one entry in the score list.
        var inHistory = (BrainTrainingSessionRecord)data.GetSessionHistory()![0];
        var inScores = data.GetSessionsWithCognitiveScore()[0];
        // The row "none" matches no case and checks that an untouched pair is written back
        // unchanged.
        switch (change)
        {
            case "status": inScores.SetUploadStatus(SavedData.UploadStatus.PartiallyUploaded); break;
            case "mss": inScores.SetMSSID(9); break;
            case "history copy": inHistory.SetMSSID(5); break;
        }
        // Taken before the save, as what the file must then hold. The MSS id is added by hand
        // because Facts leaves it out.
        string historyFacts = Facts(inHistory) + inHistory.GetMSSID(), scoreFacts = Facts(inScores) + inScores.GetMSSID();
        RunTask(host, data.SaveSessionsListToLocal());

        var file = ReadFile(data);
        Assert.Equal(historyFacts, Facts(file.sessionHistory[0]) + file.sessionHistory[0].GetMSSID());
        Assert.Equal(scoreFacts, Facts(Assert.Single(file.sessionsWithCognitiveScore)) + file.sessionsWithCognitiveScore[0].GetMSSID());
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_and_nothing_beside_it()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = WithHistory(host, Session(10, id: "1"));
        var path = data.GetSessionHistoryFilePath();
        var before = File.ReadAllBytes(path);

        // The place of the new text is taken, so the write fails before anything is replaced.
        Directory.CreateDirectory(path + ".tmp");
        // Adds ids 2 to 201, so the text to be written differs from the old file in content and
        // size.
        foreach (var s in Enumerable.Range(2, 200).Select(i => Session(-1, id: i.ToString(System.Globalization.CultureInfo.InvariantCulture))))
            data.AddSession(s);
        var save = data.SaveSessionsListToLocal();
        // RunTask would rethrow the expected failure, so the task is only waited for here.
        Until(host, () => save.IsCompleted);

        Assert.True(save.IsFaulted);
        Assert.Equal(before, File.ReadAllBytes(path));
        // GetFiles does not list directories, so the .tmp directory made above does not count and
        // a leftover file would.
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    // ---------------- appending a finished session ----------------

    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(0f, 2)]
    [InlineData(55f, 2)]
    public void A_session_is_appended_after_the_worker_read_the_file_and_lands_in_the_score_list_only_with_a_score(float cognitive, int expectedWithScore)
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        // Half of the 300 sessions, those with an even index, carry the score 30, so the score
        // list starts with 150 entries.
        var older = Enumerable.Range(0, 300).Select(i => Session(i % 2 == 0 ? 30 : -1, id: i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        var data = WithHistory(host, older);
        int withScore = older.Count(s => s.GetCognitiveScore() >= 0);

        var added = Session(cognitive, completed: "2025-04-01T08:00:00Z");
        var task = data.AddSessionToHistory(added);
        RunTask(host, task);

        Assert.Equal(301, data.GetSessionHistory()!.Length);
        // The lists end with the very object that was passed in, not a copy, so a later change to
        // it, such as an id from the server, is seen by the next save.
        Assert.Same(added, data.GetSessionHistory()![^1]);
        // The expected value is one more than the number of entries added. Score -1 passes 1 and
        // leaves 150 entries; scores 0 and 55 pass 2 and give 151.
        Assert.Equal(withScore + expectedWithScore - 1, data.GetSessionsWithCognitiveScore().Length);
        RunTask(host, data.SaveSessionsListToLocal());
        data.ClearSessionsList();
        RunTask(host, data.LoadSessionsListFromLocal());
        Assert.Equal("2025-04-01T08:00:00Z", ((BrainTrainingSessionRecord)data.GetSessionHistory()![^1]).GetDateTimeCompleted());
    }

    [Fact]
    public void Without_a_file_the_session_goes_on_the_current_lists_and_the_save_creates_the_folder_and_file()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = new BrainTrainingModuleData();
        var path = data.GetSessionHistoryFilePath();
        Assert.False(File.Exists(path));
        // A score of 0 counts as a score, so the session is expected in both lists of the new
        // file.
        RunTask(host, data.AddSessionToHistory(Session(0)));
        RunTask(host, data.SaveSessionsListToLocal());
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal((1, 1), (root["sessionHistory"]!.AsArray().Count, root["sessionsWithCognitiveScore"]!.AsArray().Count));
    }

    /// <summary>
    /// The rows are a text cut short, no JSON, a root that is not an object, and one record with a
    /// text where a number belongs. In the last row a single bad record makes the whole file
    /// unreadable, although the record before it could be read.
    /// </summary>
    [Theory]
    [InlineData("{\"sessionHistory\":[{\"level\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"sessionHistory\":[{\"sessionID\":\"1\"},{\"level\":\"two\"}],\"sessionsWithCognitiveScore\":[]}")]
    public void An_unreadable_file_is_moved_aside_and_the_new_session_is_kept_in_a_new_file(string damaged)
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        // The clock is fixed because the time becomes part of the name of the file moved aside:
        // 07:08:09.123 on 6 May 2025 gives 20250506T070809123Z. It is static, so the finally block
        // puts the real clock back.
        BrainTrainingModuleData.utcNow = () => new DateTime(2025, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc);
        try
        {
            var data = new BrainTrainingModuleData();
            var path = data.GetSessionHistoryFilePath();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, damaged);

            var played = Session(40, id: "", completed: "2025-05-06T07:00:00Z");
            // The append must not fail on a file it cannot read; the session is kept and the
            // damaged text is dealt with later.
            RunTask(host, data.AddSessionToHistory(played));
            RunTask(host, data.SaveSessionsListToLocal());

            // The append only adds to the journal; the next load finds the file unreadable.
            data.ClearSessionsList();
            RunTask(host, data.LoadSessionsListFromLocal());
            var aside = path + ".unreadable-20250506T070809123Z";
            Assert.Equal(damaged, File.ReadAllText(aside));
            // The damaged file contributes no session, not even a readable one, so only the
            // session from the journal is left.
            Assert.Equal(Facts(played), Facts((BrainTrainingSessionRecord)Assert.Single(data.GetSessionHistory()!)));
            Assert.Contains(host.logs, l => l.text.Contains("moved aside", StringComparison.Ordinal));
        }
        finally { BrainTrainingModuleData.utcNow = () => DateTime.UtcNow; }
    }

    /// <summary>
    /// The history file once its journal is folded in, after a load as the next sign-in makes it (which moves an
    /// unreadable file aside): what older builds read.
    /// </summary>
    static byte[] Folded(HeadlessHost host, string path)
    {
        // A new data object is used so that the load cannot disturb the lists of the one under
        // test.
        RunTask(host, new BrainTrainingModuleData().LoadSessionsListFromLocal());
        // The fold is queued like other file work instead of being called here, so it takes its
        // turn after work already waiting on the same files.
        RunTask(host, SessionHistoryFile.Queue(() =>
        {
            SessionHistoryFile.FoldJournal(path);
            return true;
        }));
        Assert.False(File.Exists(SessionHistoryFile.JournalPath(path)));
        return File.ReadAllBytes(path);
    }

    /// <summary>History files an append may meet, as bytes; none for no file.</summary>
    static byte[]? AppendFixture(string name, HeadlessHost host)
    {
        static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
        // Shared by several fixtures, so the same session can stand in both lists with identical
        // text.
        const string one = "{\"sessionID\":\"7\",\"dateTimeCompleted\":\"2025-01-01T00:00:00Z\",\"level\":2,\"cognitiveScore\":12}";
        switch (name)
        {
            // Null tells the caller that there is to be no file, which differs from a file with
            // empty lists.
            case "none": return null;
            case "empty lists": return Text("{\"sessionHistory\":[],\"sessionsWithCognitiveScore\":[]}");
            case "written by the program":
                {
                    // Texts with quotes, backslashes and characters beyond ASCII, sessions in both lists and in one only.
                    var quoted = Session(30, id: "5", status: SavedData.UploadStatus.Uploaded);
                    quoted.SetMSSID(3);
                    var other = new BrainTrainingSessionRecord("201", "2025-02-01T10:00:00Z", "2025-02-01T10:05:00Z", 1, 10, 0.5f, 0.5f,
                        SessionRecord.CortalinkState.NO_CORTALINK, "{'a':\"b\\\\c\"}", "e\tv", "f.csv", 1, 2, -1, 4, 5, 6, 7, 8, 9, 10,
                        new JsonObject { ["q"] = "say \"hi\"" }, null, new JsonObject { ["x"] = new JsonArray(1, 2) }, "1", "m", "n\\o", "p", "q", "r");
                    // The first and last sessions have scores, the last one 0, and go on both
                    // lists; the middle one has -1 and goes on the history only. This writes to
                    // the host's own history path, so the caller must fetch the fixture before it
                    // sets up that file.
                    var data = WithHistory(host, quoted, other, Session(0, id: "6"));
                    return File.ReadAllBytes(data.GetSessionHistoryFilePath());
                }
            // The id contains an escaped quote, so its text in the file differs from the value it
            // stands for.
            case "escaped key": return Text("{\"sessionHistory\":[{\"sessionID\":\"a\\u0022b\",\"cognitiveScore\":3}],\"sessionsWithCognitiveScore\":[{\"sessionID\":\"a\\u0022b\",\"cognitiveScore\":3}]}");
            case "written by hand":
                // Gathers forms the program does not write itself: a byte-order mark, the score
                // list first, free spacing, null entries and unknown members. Two history records
                // also share id and completion time but differ in level, 2 and 3, so these two
                // values alone do not tell records apart.
                return Encoding.UTF8.Preamble.ToArray().Concat(Text(
                    "{ \"extra\": {\"n\":[1]}, \"sessionsWithCognitiveScore\" : [ " + one + " , null, {\"sessionID\":\"9\",\"cognitiveScore\":1} ],\n" +
                    "  \"sessionHistory\": [null, " + one + ",{ \"unknown\" : [1,{}], \"level\" : 4 }, {\"sessionID\":\"7\",\"dateTimeCompleted\":\"2025-01-01T00:00:00Z\",\"level\":3}] }")).ToArray();
            // Both lists hold the same session, but the score copy has spaces around its commas.
            // The copies are equal as values and different as bytes.
            case "score copy spaced": return Text("{\"sessionHistory\":[" + one + "],\"sessionsWithCognitiveScore\":[" + one.Replace(",", " , ") + "]}");
            // The first of the two lists with the same key holds a record that cannot be read.
            // Whether that spoils the file is left to the reference reader in the test.
            case "list given twice": return Text("{\"sessionHistory\":[{\"level\":\"two\"}],\"sessionHistory\":[" + one + "],\"sessionsWithCognitiveScore\":[" + one + "]}");
            case "wrong kind": return Text("{\"sessionHistory\":[" + one + ",{\"level\":\"two\"}],\"sessionsWithCognitiveScore\":[]}");
            // 3000000000 is a valid JSON number but lies above 2147483647, the largest value of an
            // int.
            case "out of range": return Text("{\"sessionHistory\":[],\"sessionsWithCognitiveScore\":[{\"level\":3000000000}]}");
            // The escape is the first half of a surrogate pair without its second half. The JSON
            // is well formed, but the text is not valid Unicode.
            case "lone surrogate": return Text("{\"sessionHistory\":[{\"deviceName\":\"\\ud800\"}],\"sessionsWithCognitiveScore\":[]}");
            // The byte 0xC3 opens a two-byte character and 0x28 cannot continue it, so the damage
            // lies in the encoding. It is put together as bytes because a string could not carry
            // it.
            case "bad UTF-8": return Text("{\"sessionHistory\":[{\"deviceName\":\"x").Concat(new byte[] { 0xC3, 0x28 }).Concat(Text("\"}]}")).ToArray();
            case "cut short": return Text("{\"sessionHistory\":[" + one);
            // A name listed in AppendFixtures without a case here fails its test instead of
            // passing as some other fixture.
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// Pairs the 12 fixtures with a session without a score and one with a score, which makes 24
    /// runs.
    /// </summary>
    public static TheoryData<string, float> AppendFixtures()
    {
        var data = new TheoryData<string, float>();
        foreach (var name in new[] { "none", "empty lists", "written by the program", "escaped key", "written by hand", "score copy spaced", "list given twice",
                     "wrong kind", "out of range", "lone surrogate", "bad UTF-8", "cut short" })
            foreach (var cognitive in new[] { -1f, 45f })
                data.Add(name, cognitive);
        return data;
    }

    /// <summary>
    /// The append writes the file, and leaves the lists, as reading the whole file, appending and writing it would;
    /// also after the appended record changed and was saved again (an upload marks it).
    /// </summary>
    [Theory]
    [MemberData(nameof(AppendFixtures))]
    public void An_append_gives_the_file_and_lists_of_reading_appending_and_writing_the_whole_history(string fixture, float cognitive)
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        // Fetched first, because one fixture writes the history file itself to get its bytes.
        var bytes = AppendFixture(fixture, host);
        var data = new BrainTrainingModuleData();
        var path = data.GetSessionHistoryFilePath();
        var reference = Path.Combine(host.DataFolder, "reference.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Without a file there is no reference either, and reading the reference below gives null,
        // which becomes two empty lists.
        if (bytes is null) File.Delete(path);
        else
        {
            File.WriteAllBytes(path, bytes);
            File.WriteAllBytes(reference, bytes);
        }

        SessionHistoryData expected;
        bool unreadable = false;
        // The plain reader decides which fixtures are unreadable. In that case the expected
        // history starts empty, as the append must behave after the damaged file is moved aside.
        try { expected = SessionHistoryFile.Read(reference) ?? new SessionHistoryData(); }
        catch (Exception) { (expected, unreadable) = (new SessionHistoryData(), true); }
        var added = Session(cognitive, completed: "2025-06-01T08:00:00Z");
        // A second, equal record for the reference, so that nothing the program does to its own
        // record can change the expected result.
        var addedCopy = Session(cognitive, completed: "2025-06-01T08:00:00Z");
        expected.sessionHistory.Add(addedCopy);
        // The same object goes on both expected lists, so the id and status set further down reach
        // both entries, as they must in the file.
        if (cognitive >= 0) expected.sessionsWithCognitiveScore.Add(addedCopy);

        RunTask(host, data.AddSessionToHistory(added));
        RunTask(host, data.SaveSessionsListToLocal());
        SessionHistoryFile.Write(reference, expected);
        Assert.Equal(File.ReadAllBytes(reference), Folded(host, path));
        // A file moved aside must exist exactly when the plain reader failed.
        Assert.Equal(unreadable, Directory.GetFiles(Path.GetDirectoryName(path)!).Any(f => f.Contains(SessionHistoryFile.UnreadableSuffix, StringComparison.Ordinal)));

        // Changes both records alike after the first save and fold. The session already stands in
        // the file by then, so the next save has to update it in place instead of adding it again.
        foreach (var r in new[] { added, addedCopy })
        {
            r.SetSessionID("88");
            r.SetUploadStatus(SavedData.UploadStatus.Uploaded);
        }
        RunTask(host, data.SaveSessionsListToLocal());
        SessionHistoryFile.Write(reference, expected);
        Assert.Equal(File.ReadAllBytes(reference), Folded(host, path));

        Assert.Same(added, data.GetSessionHistory()![^1]);
        Assert.Equal(expected.sessionHistory.Select(Facts), data.GetSessionHistory()!.Cast<BrainTrainingSessionRecord>().Select(Facts));
        Assert.Equal(expected.sessionsWithCognitiveScore.Select(Facts), data.GetSessionsWithCognitiveScore().Select(Facts));
    }

    /// <summary>
    /// An existing history file stays as older builds read it while sessions are added, and folding the journal in
    /// writes what reading, adding and writing the whole history writes; however the run ended in between.
    /// </summary>
    [Theory]
    [InlineData("folded")]
    [InlineData("fold cut short after the file was written")]
    [InlineData("last journal line cut short")]
    [InlineData("file rewritten by an older build")]
    public void An_existing_history_file_is_kept_for_older_builds_and_the_journal_folds_into_it_identically(string ending)
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        // Scores 30, -1 and 0 give three history entries and two score entries. The third session
        // and the one added later have no id, so two records with an empty id must stay apart.
        var data = WithHistory(host, Session(30, id: "1", completed: "2025-01-01T10:00:00Z", status: SavedData.UploadStatus.Uploaded),
            Session(-1, id: "2", completed: "2025-01-02T10:00:00Z"), Session(0, completed: "2025-01-03T10:00:00Z"));
        var path = data.GetSessionHistoryFilePath();
        var journal = SessionHistoryFile.JournalPath(path);
        var existing = File.ReadAllBytes(path);
        var reference = Path.Combine(host.DataFolder, "reference.txt");
        File.WriteAllBytes(reference, existing);
        // The reference is made by reading, adding and writing the whole history, the plain way
        // that the journal has to match byte for byte.
        var expected = SessionHistoryFile.Read(reference)!;
        var added = Session(45, completed: "2025-06-01T08:00:00Z");
        expected.sessionHistory.Add(Session(45, completed: "2025-06-01T08:00:00Z"));
        expected.sessionsWithCognitiveScore.Add(expected.sessionHistory[^1]);
        SessionHistoryFile.Write(reference, expected);

        RunTask(host, data.AddSessionToHistory(added));
        RunTask(host, data.SaveSessionsListToLocal());
        // The append must leave the file untouched; the new session is so far only in the journal.
        Assert.Equal(existing, File.ReadAllBytes(path));
        // The expected order of ids: the three sessions of the file, then the added one. The cases
        // below extend it, and "folded" leaves it as it is.
        var ids = new List<string> { "1", "2", "", "" };
        switch (ending)
        {
            case "fold cut short after the file was written":
                // The file now holds the added session while the journal still has it too. Reading
                // and folding must recognise it and not list it twice.
                File.WriteAllBytes(path, File.ReadAllBytes(reference));
                break;
            case "last journal line cut short":
                // Leaves a line broken off in the middle of a key and without a line end. The next
                // append must not be joined to it: session 3 has to be readable and session 9 must
                // not appear.
                File.AppendAllText(journal, "b{\"sessionID\":\"9\",\"lev");
                var next = Session(-1, id: "3", completed: "2025-06-02T08:00:00Z");
                RunTask(host, new BrainTrainingModuleData().AddSessionToHistory(next));
                ids.Add("3");
                expected.sessionHistory.Add(next);
                SessionHistoryFile.Write(reference, expected);
                break;
            case "file rewritten by an older build":
                // Starts from the full reference and drops the added session again, since an older
                // build does not know the journal. That build then adds its own session 4.
                var older = SessionHistoryFile.Read(reference)!;
                older.sessionHistory.RemoveAt(older.sessionHistory.Count - 1);
                older.sessionsWithCognitiveScore.RemoveAt(older.sessionsWithCognitiveScore.Count - 1);
                var theirs = Session(-1, id: "4", completed: "2025-05-01T08:00:00Z");
                older.sessionHistory.Add(theirs);
                File.WriteAllBytes(path, SessionHistoryFile.Serialize(older));
                // Session 4 is in the file and the added session only in the journal, so the
                // journal's entry follows it: 1, 2, empty, 4, empty.
                ids.Insert(3, "4");
                expected.sessionHistory.Insert(3, theirs);
                SessionHistoryFile.Write(reference, expected);
                break;
        }

        // Read before any fold, so the result must already join the file with what the journal
        // adds.
        Assert.Equal(ids, SessionHistoryFile.Read(path)!.sessionHistory.Select(r => r.GetSessionID()));
        // Only session 1 is on the server.
        Assert.Equal(ids.Skip(1), SessionHistoryFile.ReadNotUploaded(path)!.Select(r => r.GetSessionID()));
        Assert.Equal(File.ReadAllBytes(reference), Folded(host, path));
        Assert.False(File.Exists(journal));
    }

    [Fact]
    public void A_journal_past_its_size_is_folded_into_the_file_after_the_append()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = WithHistory(host, Session(30, id: "1"));
        var path = data.GetSessionHistoryFilePath();
        var size = BrainTrainingModuleData.foldJournalAt;
        // With a limit of 0 any journal is large enough to be folded. The value is static and is
        // restored in the finally block.
        BrainTrainingModuleData.foldJournalAt = 0;
        try
        {
            RunTask(host, data.AddSessionToHistory(Session(40, completed: "2025-06-01T08:00:00Z")));
            // The fold is not part of the task the append returns. Waiting for an empty job queued
            // after it makes sure that it has run.
            RunTask(host, SessionHistoryFile.Queue(() => true));
            Assert.False(File.Exists(SessionHistoryFile.JournalPath(path)));
            // Reads the file's own bytes instead of calling Read, so the sessions must really be
            // in the file.
            var file = SessionHistoryFile.Deserialize(File.ReadAllBytes(path));
            Assert.Equal(new[] { "2025-03-01T10:01:05Z", "2025-06-01T08:00:00Z" }, file.sessionHistory.Select(r => r.GetDateTimeCompleted()));
            Assert.Equal(2, file.sessionsWithCognitiveScore.Count);
        }
        finally { BrainTrainingModuleData.foldJournalAt = size; }
    }

    [Fact]
    public void An_append_whose_write_fails_keeps_the_old_file_and_the_save_after_it_reports_the_failure_then_writes_once_it_can()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = WithHistory(host, Session(10, id: "1"), Session(-1, id: "2"));
        var path = data.GetSessionHistoryFilePath();
        var before = File.ReadAllBytes(path);
        // A directory in the journal's place makes the append's write fail while the history file
        // itself stays readable.
        Directory.CreateDirectory(SessionHistoryFile.JournalPath(path));

        var added = Session(20, id: "3");
        // The append does not report the failed write: RunTask would rethrow it. The session stays
        // on the lists, and the next save, which has to write it, is the one that faults.
        RunTask(host, data.AddSessionToHistory(added));
        Assert.Equal(before, File.ReadAllBytes(path));
        var save = data.SaveSessionsListToLocal();
        Until(host, () => save.IsCompleted);
        Assert.True(save.IsFaulted);
        Assert.Equal(before, File.ReadAllBytes(path));

        Directory.Delete(SessionHistoryFile.JournalPath(path));
        // Nothing was added again since the failure, so this save must still know that session 3
        // is unwritten. The reload proves it from the file.
        RunTask(host, data.SaveSessionsListToLocal());
        data.ClearSessionsList();
        RunTask(host, data.LoadSessionsListFromLocal());
        Assert.Equal(new[] { "1", "2", "3" }, data.GetSessionHistory()!.Select(s => s.GetSessionID()));
        Assert.Equal(new[] { "1", "3" }, data.GetSessionsWithCognitiveScore().Select(s => s.GetSessionID()));
    }

    // ---------------- rebuilding from a server answer ----------------

    internal static string ServerSession(int id, string completed, string cognitive = "") =>
        "{\"id\":" + id + ",\"gameId\":\"204\",\"dateTimePlayed\":\"" + completed + "\",\"dateTimeCompleted\":\"" + completed + "\",\"gameScore\":" + id +
        ",\"eegScore\":70,\"behaviourGameScore\":80,\"difficultyScore\":1,\"behaviourAttentionScore\":1,\"behaviourMemoryScore\":2," +
        "\"behaviourSpatialScore\":3,\"behaviourDecisionScore\":4,\"behaviourMultiTaskScore\":5,\"level\":2" +
        (cognitive.Length > 0 ? ",\"cognitiveScore\":" + cognitive : "") + "}";

    /// <summary>A server answer, newest first as the server sorts it: session n completed on day n.</summary>
    internal static string Answer(int count, Func<int, string>? cognitive = null, int? unreadableAt = null)
    {
        var items = new List<string>();
        for (int n = count; n >= 1; n--)
        {
            // Day 0 is 1 January 2024 at noon, so session 1 falls on 2 January and session 120 on
            // 30 April.
            var completed = new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddDays(n).ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture);
            // The unreadable item has a text as its level but keeps its id, so the log can still
            // name it.
            items.Add(n == unreadableAt ? "{\"id\":" + n + ",\"level\":\"two\"}" : ServerSession(n, completed, cognitive?.Invoke(n) ?? ""));
        }
        return "{\"data\":[" + string.Join(",", items) + "]}";
    }

    /// <summary>The training module without its start-up, so the data a test hands it stays its data.</summary>
    sealed class DataOnlyModule : BrainTrainingModule
    {
        protected override void Start() { }
    }

    static BrainTrainingModule Module(BrainTrainingModuleData data)
    {
        var go = new GameObject("Module");
        var module = go.AddComponent<DataOnlyModule>();
        // The subclass has an empty Start, so no start-up replaces this data when frames are
        // stepped.
        module.moduleData = data;
        return module;
    }

    /// <summary>
    /// Goes through Read, so sessions still in the journal are included. A missing file gives null
    /// and ends the test at its first use.
    /// </summary>
    static SessionHistoryData ReadFile(BrainTrainingModuleData data) => SessionHistoryFile.Read(data.GetSessionHistoryFilePath())!;

    [Fact]
    public void A_downloaded_list_becomes_the_history_oldest_first_while_the_progress_only_grows()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        // The date is static, and one left by another test could be later than those of this
        // answer.
        BrainTrainingModuleData.LatestSessionDate = "";
        var data = new BrainTrainingModuleData();
        var module = Module(data);
        // Every third session has a score (one of them 0, which the server means as none); session 7 is unreadable.
        var answer = Answer(120, n => n % 3 == 0 ? (n == 117 ? "0" : "50") : "", unreadableAt: 7);

        module.processSessionQuery(answer);
        var seen = new List<string>();
        // The flag must be up as soon as the call returns, before any frame, so that a caller can
        // wait for it to fall.
        Assert.True(BrainTrainingModule.ProcessingSessionQuery);
        Until(host, () =>
        {
            seen.Add(BrainTrainingModule.ProcessingSessionProgress);
            return !BrainTrainingModule.ProcessingSessionQuery;
        });
        Assert.False(BrainTrainingModule.ProcessingSessionQuery);
        var done = seen.Where(p => p.Length > 0).Select(p =>
        {
            Assert.EndsWith("/120", p);
            // Cuts off the four characters of "/120", so "57/120" gives 57.
            return int.Parse(p[..^4], System.Globalization.CultureInfo.InvariantCulture);
        }).ToList();
        // Equal to its own sorted copy, so the progress did not fall between two frames. Repeated
        // values are allowed.
        Assert.Equal(done.Order(), done);
        // The index of the record being read: from the first to the last.
        Assert.Equal((0, 119), (done[0], done[^1]));
        Assert.Equal("119/120", BrainTrainingModule.ProcessingSessionProgress);

        // The rebuilt history is written to the file and is not left on the lists in memory.
        Assert.Empty(data.GetSessionHistory()!);
        var file = ReadFile(data);
        var ids = file.sessionHistory.Select(s => int.Parse(s.GetSessionID(), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Enumerable.Range(1, 120).Where(n => n != 7), ids);
        var scored = file.sessionsWithCognitiveScore.Select(s => s.GetSessionID()).ToList();
        // Of the 40 multiples of 3 up to 120, number 117 drops out because its score is 0. In a
        // server answer 0 means no score, unlike in a local record.
        Assert.Equal(Enumerable.Range(1, 120).Where(n => n % 3 == 0 && n != 117).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), scored);
        Assert.Equal("2024-04-30T12:00:00Z", BrainTrainingModuleData.LatestSessionDate);
        Assert.True(host.HasLog("1 session(s) of the server's list could not be read and are left out of the history (server ids 7).", LogType.Warning));
    }

    [Fact]
    public void Sessions_the_client_cannot_read_are_named_in_the_log_and_the_others_reach_the_history()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = new BrainTrainingModuleData();
        // Every score of a session is read as a whole number: sessions 2 and 4 came back with a fractional one.
        var sessions = Enumerable.Range(1, 5).Reverse().Select(n =>
        {
            var session = ServerSession(n, $"2024-01-0{n}T12:00:00Z");
            // Only the even sessions are changed. The log names them as 4, 2 because the answer is
            // read newest first.
            return n % 2 == 0 ? session.Replace("\"difficultyScore\":1,", "\"difficultyScore\":0.5,") : session;
        });
        Module(data).processSessionQuery("{\"data\":[" + string.Join(",", sessions) + "]}");
        Until(host, () => !BrainTrainingModule.ProcessingSessionQuery);

        Assert.Equal(new[] { "1", "3", "5" }, ReadFile(data).sessionHistory.Select(s => s.GetSessionID()));
        Assert.True(host.HasLog("2 session(s) of the server's list could not be read and are left out of the history (server ids 4, 2).", LogType.Warning));
    }

    [Fact]
    public void A_list_of_ten_thousand_sessions_is_rebuilt_without_a_frame_doing_the_reading()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = new BrainTrainingModuleData();
        var module = Module(data);
        var answer = Answer(10_000, n => n % 4 == 0 ? "70" : "");

        // Reading the list is seconds of work that allocates about 30 KB a session (300 MB in all). The main thread's
        // allocations, unlike its frame times, do not depend on the machine: a frame that read even a hundred of the
        // sessions would allocate megabytes, while adopting the finished lists takes a few kilobytes.
        long at = GC.GetAllocatedBytesForCurrentThread();
        module.processSessionQuery(answer);
        // Counts the call itself as well, since parsing the answer right there would also hold up
        // the main thread.
        long most = GC.GetAllocatedBytesForCurrentThread() - at;
        // Measures around the step only, so the allocations of the waiting loop are not counted.
        // The largest single frame matters, not the sum.
        TressilHost.StepUntilFileWorkDone(() => !BrainTrainingModule.ProcessingSessionQuery, () =>
        {
            at = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - at);
        });
        Assert.True(most < 256 * 1024, "A frame of the rebuild allocated " + most + " bytes on the main thread.");

        var file = ReadFile(data);
        Assert.Equal(Enumerable.Range(1, 10_000).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), file.sessionHistory.Select(s => s.GetSessionID()));
        // Every fourth of the 10,000 sessions has a score.
        Assert.Equal(2_500, file.sessionsWithCognitiveScore.Count);
        Assert.Equal("9999/10000", BrainTrainingModule.ProcessingSessionProgress);
    }

    /// <summary>
    /// An empty list, an answer without the list and a text that is no JSON are handled alike: they
    /// must not erase the local history, and the flag must still fall so that nothing waits for it
    /// endlessly.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[]}")]
    [InlineData("{\"message\":\"nothing\"}")]
    [InlineData("not json")]
    public void An_answer_without_sessions_keeps_the_file_and_still_lowers_the_flag(string answer)
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = WithHistory(host, Session(12, id: "5", status: SavedData.UploadStatus.Uploaded));
        var before = File.ReadAllText(data.GetSessionHistoryFilePath());
        Module(data).processSessionQuery(answer);
        Until(host, () => !BrainTrainingModule.ProcessingSessionQuery);
        Assert.Equal(before, File.ReadAllText(data.GetSessionHistoryFilePath()));
    }

    [Fact]
    public void Sessions_not_yet_on_the_server_survive_the_rebuild()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        // Local: an uploaded session the server no longer lists (the server's word stands), a session whose EEG file is
        // still to go (the server knows it as 2), and one never uploaded, completed between server sessions 3 and 4.
        var uploadedGone = Session(-1, completed: "2024-01-02T13:00:00Z", id: "99", status: SavedData.UploadStatus.Uploaded);
        var partial = Session(-1, completed: "2024-01-03T12:00:00Z", id: "2", status: SavedData.UploadStatus.PartiallyUploaded, attached: "2024_eeg.csv");
        var pending = Session(45, completed: "2024-01-04T18:00:00Z", status: SavedData.UploadStatus.Pending, attached: "late_eeg.csv");
        var data = WithHistory(host, uploadedGone, partial, pending);

        // Server sessions 1 to 5 fall on 2 to 6 January at noon. The pending one, on 4 January at
        // 18:00, belongs between 3 and 4.
        Module(data).processSessionQuery(Answer(5, n => n == 5 ? "60" : ""));
        Until(host, () => !BrainTrainingModule.ProcessingSessionQuery);

        var file = ReadFile(data);
        // Session 99 is gone, session 2 appears once, and the pending one has its place by
        // completion time though it has no id.
        Assert.Equal(new[] { "1", "2", "3", "", "4", "5" }, file.sessionHistory.Select(s => s.GetSessionID()));
        // For session 2 the local record wins over the server's, because only the local one knows
        // the attachment that still has to be uploaded.
        Assert.Equal("2024_eeg.csv", file.sessionHistory[1].GetAttachedFileFilename());
        Assert.Equal(SavedData.UploadStatus.PartiallyUploaded, file.sessionHistory[1].GetUploadStatus());
        Assert.Equal((SavedData.UploadStatus.Pending, "late_eeg.csv"), (file.sessionHistory[3].GetUploadStatus(), file.sessionHistory[3].GetAttachedFileFilename()));
        Assert.Equal(new[] { "", "5" }, file.sessionsWithCognitiveScore.Select(s => s.GetSessionID()));
    }

    [Fact]
    public void An_unreadable_file_at_the_rebuild_is_moved_aside_and_the_history_comes_from_the_server()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = new BrainTrainingModuleData();
        var path = data.GetSessionHistoryFilePath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{broken");
        Module(data).processSessionQuery(Answer(3));
        Until(host, () => !BrainTrainingModule.ProcessingSessionQuery);
        Assert.Equal(3, ReadFile(data).sessionHistory.Count);
        // The damaged text is kept under another name, exactly once, although the server supplied
        // the whole history.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, SessionHistoryFile.FileName + SessionHistoryFile.UnreadableSuffix + "*"));
    }

    [Fact]
    public void The_session_answer_of_module_data_is_processed_even_without_a_training_module()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = new BrainTrainingModuleData();
        // No module object exists here, so the data object has to start the processing itself and
        // raise the same static flag.
        data.ParseFromQueryResponseJSON(Answer(2), ModuleData.SESSION_PARAM);
        Assert.True(BrainTrainingModule.ProcessingSessionQuery);
        Until(host, () => !BrainTrainingModule.ProcessingSessionQuery);
        Assert.Equal(2, ReadFile(data).sessionHistory.Count);
        Assert.Equal(SavedData.UploadStatus.Uploaded, data.GetUploadStatus());
    }

    [Fact]
    public void The_module_writes_the_history_and_empties_the_lists_only_when_no_attachment_upload_needs_them()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = new BrainTrainingModuleData();
        var module = Module(data);
        data.AddSession(Session(-1));
        module.UploadingAttachedFile = true;
        module.UpdateSessionHistoryDataLocalSave();
        // The file appears before the lists would be emptied, so a few more frames are stepped to
        // give a wrong clearing time to happen.
        Until(host, () => File.Exists(data.GetSessionHistoryFilePath()));
        host.Step(3);
        Assert.Single(data.GetSessionHistory()!);

        // With no upload relying on the records, the same call now empties the lists. The session
        // must then be found in the file.
        module.UploadingAttachedFile = false;
        module.UpdateSessionHistoryDataLocalSave();
        Until(host, () => data.GetSessionHistory()!.Length == 0);
        Assert.Single(ReadFile(data).sessionHistory);
    }
}
