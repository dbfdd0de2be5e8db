/*
 * Checks how ServerDataSystem uploads and queries records, shows the wait blocker around uploads,
 * builds query texts and reads server ids. ProbeRecord plays the record and counts each outcome; a
 * test starts a client with Run, passes the probe to UploadEntry or QueryEntry and runs the host
 * until Done or the busy flag shows the end. A scripted CaptureServer supplies chosen answers and
 * keeps the requests, while a few tests start the local server instead. The token provider,
 * waitBlocker and isMainScene are static, so tests set them before a job and put isMainScene back
 * afterwards.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using LocalServer;
using Microsoft.AspNetCore.Builder;

namespace Tressil.Tests.Accounts;

public class ServerDataSystemTests
{
    const string Token = "bearer-of-the-test";

    /// <summary>An uploaded and queried record standing in for those whose classes come later.</summary>
    [Serializable]
    sealed class ProbeRecord : SavedData
    {
        public string name = "Ann";
        /// <summary>
        /// Holds text; when that text is a JSON array, the request body carries a real array, while
        /// an empty text stays a string.
        /// </summary>
        public string values = "";
        [NonSerialized] public bool needsId;
        [NonSerialized] public string? serverId;
        [NonSerialized] public int localSaves, succeeded, failed, loaded, loadFailed;
        [NonSerialized] public readonly List<(string answer, string? param)> parsed = new();
        [NonSerialized] public bool throwOnParse;
        /// <summary>
        /// A test sets holdUpload to stop a job before it sends, and inBeforeUpload tells it that
        /// the job has got that far.
        /// </summary>
        [NonSerialized] public bool holdUpload, inBeforeUpload;

        /// <summary>
        /// The type also decides the local file's name, AssessmentRecord.zip, which the offline
        /// test looks for. The counters hang on the record's own events, so they show what a
        /// listener would be told.
        /// </summary>
        public ProbeRecord()
        {
            savedDataType = SavedDataType.AssessmentRecord;
            e_OnSaveToServerSuccessful += () => succeeded++;
            e_OnSaveToServerFailed += () => failed++;
            e_OnLoadFromServerSuccessful += () => loaded++;
            e_OnLoadFromServerFailed += () => loadFailed++;
        }

        public override JsonObject? ConvertToUploadable(string? param = null) =>
            new() { ["name"] = name, ["values"] = values, ["param"] = param };

        /// <summary>
        /// The parameter becomes a path segment here and a p= pair in the query path, so the
        /// request target shows whether it was passed on.
        /// </summary>
        protected internal override string? GetUploadPath(string? param) => "/api/probe" + (param is null ? "" : "/" + param);
        protected internal override string? GetQueryPath(string? param) => "/api/probe" + HTTP.SetAdditionalAPIHeader(new[] { new KeyValuePair<string, string>("p", param ?? "") });
        protected internal override bool NeedsServerId => needsId;

        /// <summary>
        /// Returning null lets the upload go on at once; returning Hold makes the job wait until
        /// the test clears holdUpload.
        /// </summary>
        protected internal override System.Collections.IEnumerator? BeforeUpload(string? param) => holdUpload ? Hold() : null;

        System.Collections.IEnumerator Hold()
        {
            inBeforeUpload = true;
            while (holdUpload) yield return null;
        }

        /// <summary>
        /// Returning false turns an accepted upload into a failed one: an answer with the id "abc"
        /// leaves a record that needs an id Pending, while 7 or "12" is taken.
        /// </summary>
        protected internal override bool AcceptServerId(string idText)
        {
            if (!int.TryParse(idText, out _)) return false;
            serverId = idText;
            return true;
        }

        public override void SaveToLocal()
        {
            localSaves++;
            base.SaveToLocal();
        }

        public override void ParseFromQueryResponseJSON(string json, string? param = null)
        {
            // Throws before the answer is recorded, so parsed stays empty in that case.
            if (throwOnParse) throw new FormatException("unreadable answer");
            parsed.Add((json, param));
            base.ParseFromQueryResponseJSON(json, param);
        }
    }

    sealed class FakeBlocker : ServerDataSystem.IWaitBlocker
    {
        public bool active;
        public string remark = "";
        public bool IsActive() => active;
        public void SetActive(bool a) => active = a;
        public void SetRemark(string key) => remark = key;
    }

    /// <summary>
    /// Starts a client for the address and provides a token with the fixed bearer text, so requests
    /// can be checked for it. An address nobody listens on makes the client offline.
    /// </summary>
    static ClientKit Run(string address)
    {
        var run = new ClientKit(address, withRecords: true);
        SavedTokenSource.provider = () => new LoginToken(1, "ann@example.com", Token);
        return run;
    }

    /// <summary>
    /// Asks for an outcome as well as an idle record, so a record without a reported result does
    /// not pass as finished. The counters are not reset, so this marks the end of a record's first
    /// upload only.
    /// </summary>
    static bool Done(ProbeRecord r) => !r.SavingToServer && r.succeeded + r.failed > 0;

    /// <summary>
    /// saveToLocalEvenWhenFail adds to saveToLocalAfter and does not replace it: the failed upload
    /// is saved in the (true, true) case alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Offline_uploads_stay_pending_and_are_saved_only_when_both_flags_allow(bool after, bool evenWhenFail, int saves)
    {
        using var run = Run(Shell.HttpTests.ClosedPortAddress());
        var r = new ProbeRecord();
        ServerDataSystem.UploadEntry(r, r.GetSavedDataType(), after, evenWhenFail);
        Assert.True(r.SavingToServer);
        Assert.True(run.RunUntil(() => Done(r)));
        Assert.Equal((SavedData.UploadStatus.Pending, saves, 0, 1), (r.GetUploadStatus(), r.localSaves, r.succeeded, r.failed));
        Assert.Equal(saves == 1, File.Exists(LocalDataSystem.GetUserSavePath() + "AssessmentRecord.zip"));
    }

    [Fact]
    public void An_accepted_upload_takes_the_server_id_and_is_saved()
    {
        using var server = new CaptureServer { answer = r => r.Target == HTTP.API_PING ? new ScriptedAnswer(200) : new ScriptedAnswer(200, """{"id":" 12 "}""") };
        using var run = Run(server.BaseAddress);
        var r = new ProbeRecord { needsId = true };
        ServerDataSystem.UploadEntry(r, r.GetSavedDataType(), param: "updaterecord", usePUT: true);
        Assert.True(run.RunUntil(() => Done(r)));
        Assert.Equal((SavedData.UploadStatus.Uploaded, "12", 1, 1, 0), (r.GetUploadStatus(), r.serverId, r.localSaves, r.succeeded, r.failed));
        Assert.NotEqual("", r.GetDateTimeSynced());

        var sent = server.Requests.Single(q => q.Target != HTTP.API_PING);
        Assert.Equal(("PUT", "/api/probe/updaterecord"), (sent.Method, sent.Target));
        Assert.Equal("Bearer " + Token, sent.Header("authorization"));
        Assert.Equal("""{"name":"Ann","values":"","param":"updaterecord"}""", sent.BodyText);
    }

    /// <summary>
    /// A 200 is enough for a record that needs no server id. One that needs it must also find an id
    /// in the answer that AcceptServerId takes, so an empty answer, a missing id, "abc" and broken
    /// JSON each count as a failure.
    /// </summary>
    [Theory]
    [InlineData("", false, SavedData.UploadStatus.Uploaded)]
    [InlineData("", true, SavedData.UploadStatus.Pending)]
    [InlineData("""{"ok":true}""", false, SavedData.UploadStatus.Uploaded)]
    [InlineData("""{"ok":true}""", true, SavedData.UploadStatus.Pending)]
    [InlineData("""{"id":"abc"}""", true, SavedData.UploadStatus.Pending)]
    [InlineData("not json", true, SavedData.UploadStatus.Pending)]
    [InlineData("""{"id":7}""", true, SavedData.UploadStatus.Uploaded)]
    public void Accepted_answers_count_only_when_they_carry_what_the_record_needs(string answer, bool needsId, SavedData.UploadStatus expected)
    {
        using var server = new CaptureServer { answer = r => r.Target == HTTP.API_PING ? new ScriptedAnswer(200) : new ScriptedAnswer(200, answer) };
        using var run = Run(server.BaseAddress);
        var r = new ProbeRecord { needsId = needsId };
        // With saving after a failure switched off, one local save means success and none means
        // failure.
        ServerDataSystem.UploadEntry(r, r.GetSavedDataType(), saveToLocalAfter: true, saveToLocalEvenWhenFail: false);
        Assert.True(run.RunUntil(() => Done(r)));
        bool ok = expected == SavedData.UploadStatus.Uploaded;
        Assert.Equal((expected, ok ? 1 : 0, ok ? 0 : 1, ok ? 1 : 0), (r.GetUploadStatus(), r.succeeded, r.failed, r.localSaves));
    }

    [Fact]
    public void Bodies_escape_what_the_user_typed_and_send_arrays_held_in_text_as_arrays()
    {
        using var server = new CaptureServer();
        using var run = Run(server.BaseAddress);
        // The name tries to close its JSON string and add a role field. Parsed again, it must come
        // back unchanged as one text with no role beside it.
        const string name = "Ann \"The\" \\Admin\",\"role\":\"admin";
        var r = new ProbeRecord { name = name, values = "[1,2.5]" };
        ServerDataSystem.UploadEntry(r, r.GetSavedDataType());
        Assert.True(run.RunUntil(() => Done(r)));
        using var doc = JsonDocument.Parse(server.Requests.Single(q => q.Target != HTTP.API_PING).BodyText);
        Assert.Equal(name, doc.RootElement.GetProperty("name").GetString());
        Assert.False(doc.RootElement.TryGetProperty("role", out _));
        Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("values").ValueKind);
        Assert.Equal(new[] { 1.0, 2.5 }, doc.RootElement.GetProperty("values").EnumerateArray().Select(e => e.GetDouble()));
    }

    [Fact]
    public void A_record_stays_busy_until_both_of_its_parallel_uploads_have_ended()
    {
        // Each gate holds back one answer, so the test decides which upload ends first: gate 0
        // belongs to levelCompleted, gate 1 to levelUnlocked.
        var gates = new[] { new TaskCompletionSource(), new TaskCompletionSource() };
        using var server = new CaptureServer
        {
            answer = q => q.Target == HTTP.API_PING ? new ScriptedAnswer(200) : new ScriptedAnswer(200, "", Gate: gates[q.Target.EndsWith("levelCompleted") ? 0 : 1].Task),
        };
        using var run = Run(server.BaseAddress);
        var r = new ProbeRecord();
        ServerDataSystem.UploadEntry(r, r.GetSavedDataType(), false, false, "levelCompleted");
        ServerDataSystem.UploadEntry(r, r.GetSavedDataType(), false, false, "levelUnlocked");
        // Waits until both requests have arrived, so the uploads really overlap before the first
        // gate opens.
        Assert.True(run.RunUntil(() => server.Requests.Count(q => q.Target != HTTP.API_PING) == 2));
        gates[0].SetResult();
        Assert.True(run.RunUntil(() => r.succeeded == 1));
        Assert.True(r.SavingToServer);
        gates[1].SetResult();
        Assert.True(run.RunUntil(() => r.succeeded == 2));
        Assert.False(r.SavingToServer);
    }

    [Fact]
    public void Server_failures_are_logged_by_path_status_and_code_only()
    {
        using var server = new CaptureServer
        {
            answer = q => q.Target == HTTP.API_PING ? new ScriptedAnswer(200) : new ScriptedAnswer(400, """{"code":"BAD_REQUEST","message":"name Ann rejected for ann@example.com"}"""),
        };
        using var run = Run(server.BaseAddress);
        var r = new ProbeRecord();
        ServerDataSystem.UploadEntry(r, r.GetSavedDataType());
        Assert.True(run.RunUntil(() => Done(r)));
        // The server's message repeats user data, so the error may carry only path, status and
        // code. The check after it searches the client's log texts, not just the errors, for the
        // address and the token.
        var error = Assert.Single(run.host.Errors());
        Assert.Equal("Upload to /api/probe failed: status 400, code BAD_REQUEST", error);
        Assert.DoesNotContain(run.LogTexts(), l => l.Contains("ann@example.com") || l.Contains(Token));
    }

    // ---------------- against the local server's failure switch ----------------

    static (WebApplication app, string address, string db) StartLocalServer(FailureMode failure)
    {
        // A folder of its own for each start keeps the databases apart, and port 0 lets the system
        // choose a free port, so tests do not collide.
        string db = Path.Combine(Path.GetTempPath(), "tressil-client-test-" + Guid.NewGuid().ToString("N"), "server.db");
        var (app, address) = ServerApp.StartAsync(new ServerOptions { Port = 0, ApiKey = ClientKit.ApiKey, DatabasePath = db, Failure = failure }).GetAwaiter().GetResult();
        return (app, address, db);
    }

    static void Stop((WebApplication app, string address, string db) s)
    {
        // The server is stopped and disposed before its folder is deleted, since a running one may
        // hold the database file open. If a file is still in use, the folder is left behind and
        // the test does not fail for it.
        s.app.StopAsync().GetAwaiter().GetResult();
        s.app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(Path.GetDirectoryName(s.db)!, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(FailureMode.Offline, "")]
    [InlineData(FailureMode.ServerError, "Upload to /api/probe failed: status 500, code SERVER_ERROR")]
    public void Uploads_to_a_failing_local_server_stay_pending(FailureMode failure, string logged)
    {
        var s = StartLocalServer(failure);
        try
        {
            using var run = Run(s.address);
            var r = new ProbeRecord();
            ServerDataSystem.UploadEntry(r, r.GetSavedDataType());
            Assert.True(run.RunUntil(() => Done(r)));
            // UploadEntry was called without the save flags, so the one local save after a failure
            // shows that both default to true.
            Assert.Equal((SavedData.UploadStatus.Pending, 1, 1), (r.GetUploadStatus(), r.failed, r.localSaves));
            // Only the unreachable server gives this line; with ServerError the ping succeeds and
            // the upload itself is refused.
            Assert.Equal(failure == FailureMode.Offline, run.host.HasLog("No Internet Connection"));
            if (logged.Length > 0) Assert.Contains(logged, run.host.Errors());
        }
        finally { Stop(s); }
    }

    [Fact]
    public void The_local_server_answers_the_ping_with_the_clients_key_unchecked()
    {
        var s = StartLocalServer(FailureMode.None);
        try
        {
            using var run = Run(s.address);
            var ping = run.http.StartCoroutine(run.http.PingServer());
            Assert.True(run.RunUntil(() => ping.isDone));
            Assert.True(run.http.HasInternetConnection);
        }
        finally { Stop(s); }
    }

    // ---------------- wait blocker ----------------

    [Theory]
    [InlineData(true, false, true, false)]  // main scene, hidden: the job shows it and hides it again
    [InlineData(true, true, false, true)]   // main scene, shown by other code: left shown
    [InlineData(false, true, false, true)]  // other scene, shown by other code: left shown
    [InlineData(false, false, false, false)] // other scene: never shown
    public void Upload_jobs_hide_only_the_blocker_they_showed(bool mainScene, bool shownBefore, bool shownDuring, bool shownAfter)
    {
        using var server = new CaptureServer();
        using var run = Run(server.BaseAddress);
        var blocker = new FakeBlocker { active = shownBefore };
        ServerDataSystem.waitBlocker = () => blocker;
        // The hook is static and shared with other tests, so its old value is kept and put back in
        // finally even when an assertion fails.
        var previous = ServerDataSystem.isMainScene;
        ServerDataSystem.isMainScene = () => mainScene;
        try
        {
            var r = new ProbeRecord();
            ServerDataSystem.UploadEntry(r, r.GetSavedDataType());
            // Checked before the host steps, so the job has to show the blocker within the
            // UploadEntry call. shownDuring is true only where the job shows it itself, and the
            // remark is checked just for that case.
            Assert.Equal(shownDuring || shownBefore, blocker.active);
            if (shownDuring) Assert.Equal(ServerDataSystem.SavingDataRemark, blocker.remark);
            Assert.True(run.RunUntil(() => Done(r)));
            // Gives the job two more steps after the record has reported, because the blocker may
            // be hidden later than that.
            run.host.Step(2);
            Assert.Equal(shownAfter, blocker.active);
        }
        finally { ServerDataSystem.isMainScene = previous; }
    }

    [Fact]
    public void Overlapping_jobs_keep_the_blocker_until_the_last_one_ends()
    {
        using var server = new CaptureServer();
        using var run = Run(server.BaseAddress);
        var blocker = new FakeBlocker();
        ServerDataSystem.waitBlocker = () => blocker;
        var previous = ServerDataSystem.isMainScene;
        ServerDataSystem.isMainScene = () => true;
        try
        {
            // The first job is parked in BeforeUpload while the second runs from start to end. The
            // end of the second must leave the blocker up, and it goes only once the first is
            // released and done.
            var first = new ProbeRecord { holdUpload = true };
            ServerDataSystem.UploadEntry(first, first.GetSavedDataType());
            Assert.True(run.RunUntil(() => first.inBeforeUpload));
            var second = new ProbeRecord();
            ServerDataSystem.UploadEntry(second, second.GetSavedDataType());
            Assert.True(run.RunUntil(() => Done(second)));
            run.host.Step(2);
            Assert.True(blocker.active);

            first.holdUpload = false;
            Assert.True(run.RunUntil(() => Done(first)));
            run.host.Step(2);
            Assert.False(blocker.active);
        }
        finally { ServerDataSystem.isMainScene = previous; }
    }

    // ---------------- query ----------------

    [Fact]
    public void A_query_hands_the_answer_and_parameter_to_the_record()
    {
        using var server = new CaptureServer { answer = q => new ScriptedAnswer(200, """{"data":[]}""") };
        using var run = Run(server.BaseAddress);
        var r = new ProbeRecord();
        ServerDataSystem.QueryEntry(r, r.GetSavedDataType(), "session");
        Assert.True(r.LoadingFromServer);
        Assert.True(run.RunUntil(() => !r.LoadingFromServer));
        Assert.Equal(new[] { ("""{"data":[]}""", (string?)"session") }, r.parsed);
        Assert.Equal((1, 0), (r.loaded, r.loadFailed));
        var sent = server.Requests.Single(q => q.Target != HTTP.API_PING);
        Assert.Equal(("GET", "/api/probe?p=session", "Bearer " + Token), (sent.Method, sent.Target, sent.Header("authorization")));
    }

    /// <summary>
    /// A refused request and an exception from parsing both end in one loadFailed event and a
    /// cleared busy flag. The logged path stops before the question mark, so the p= pair does not
    /// appear.
    /// </summary>
    [Theory]
    [InlineData(500, false, "Query of /api/probe failed: status 500, code SERVER_ERROR")]
    [InlineData(200, true, "FormatException: unreadable answer")]
    public void A_failed_or_unreadable_query_reports_failure(int status, bool throwOnParse, string logged)
    {
        using var server = new CaptureServer { answer = q => q.Target == HTTP.API_PING ? new ScriptedAnswer(200) : new ScriptedAnswer(status, """{"code":"SERVER_ERROR"}""") };
        using var run = Run(server.BaseAddress);
        var r = new ProbeRecord { throwOnParse = throwOnParse };
        ServerDataSystem.QueryEntry(r, r.GetSavedDataType());
        Assert.True(run.RunUntil(() => !r.LoadingFromServer));
        Assert.Equal((0, 1), (r.loaded, r.loadFailed));
        Assert.Contains(logged, run.host.Errors());
    }

    [Fact]
    public void An_offline_query_fails_without_a_request()
    {
        // Nothing listens on this port, so the query ends without an answer to parse.
        using var run = Run(Shell.HttpTests.ClosedPortAddress());
        var r = new ProbeRecord();
        ServerDataSystem.QueryEntry(r, r.GetSavedDataType());
        Assert.True(run.RunUntil(() => !r.LoadingFromServer));
        Assert.Equal((0, 1, 0), (r.loaded, r.loadFailed, r.parsed.Count));
    }

    // ---------------- query texts ----------------

    [Theory]
    [InlineData("2025-03-15T09:30:00", "2024-03-15T09:30:00Z", "2025-03-15T09:30:00Z")]
    [InlineData("2024-12-31T23:00:00", "2024-01-01T00:00:00Z", "2024-12-31T23:00:00Z")] // 365 days back stays in the year
    [InlineData("2025-01-01T00:00:00", "2024-01-02T00:00:00Z", "2025-01-01T00:00:00Z")]
    public void The_session_window_covers_365_days_or_starts_with_the_year(string nowUtc, string start, string end)
    {
        // The text has no zone, so it is marked as UTC by hand. 365 days before 2025-03-15 is
        // 2024-03-15. In the leap year 2024, 365 days before 31 December 23:00 is 1 January 23:00,
        // still the same year, so the start moves back to midnight.
        var now = DateTime.SpecifyKind(DateTime.Parse(nowUtc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var (s, e) = ServerDataSystem.Window365(now);
        Assert.Equal((start, end), (ServerDataSystem.FormatDate(s), ServerDataSystem.FormatDate(e)));
    }

    [Fact]
    public void Session_queries_carry_their_pairs_in_order()
    {
        // The same moment as the first window case, so the dates can be compared; their colons are
        // escaped as %3A. The whole text is compared, so a changed order of pairs fails too.
        var now = new DateTime(2025, 3, 15, 9, 30, 0, DateTimeKind.Utc);
        Assert.Equal("/api/common/queryGameResults?max=0&sort=dateTimeCompleted&order=desc&offset=0&startDate=2024-03-15T09%3A30%3A00Z&endDate=2025-03-15T09%3A30%3A00Z&allData=true",
            ServerDataSystem.BrainTrainingSessionsQuery(now));
        Assert.Equal("/api/module01/queryTemplateSessions?max=2147483647&sort=dateTimeCompleted&order=desc", ServerDataSystem.TemplateSessionsQuery());
        Assert.Equal("/api/myAssessmentRecords?sort=id&order=asc", ServerDataSystem.AssessmentsQuery());
        Assert.Equal("/api/myTrainingRecords?sort=id&order=desc", ServerDataSystem.TrainingRecordsQuery());
        Assert.EndsWith("&gameId=204", ServerDataSystem.TimePlayedQuery(now, 204));
    }

    /// <summary>
    /// A missing or unreadable date gives the path with an empty query and no exception. From 1
    /// March 2025, 83 days back is 59 days to 1 January and 24 more to 8 December 2024, at the same
    /// time of day.
    /// </summary>
    [Theory]
    [InlineData("", "/api/common/queryHighestScore?")]
    [InlineData("not a date", "/api/common/queryHighestScore?")]
    [InlineData("2025-03-01T10:00:00Z", "/api/common/queryHighestScore?startDate=2024-12-08T10%3A00%3A00Z&endDate=2025-03-01T10%3A00%3A00Z")]
    public void The_highest_cognitive_score_window_is_the_83_days_up_to_the_latest_session_in_utc(string latest, string expected)
    {
        Assert.Equal(expected, ServerDataSystem.HighestCognitiveScoreQuery(latest));
    }

    /// <summary>
    /// Null means no usable id, which fails the upload of a record that needs one. The first case
    /// has quotes and blanks inside the text itself, and both are stripped to leave 42; a JSON
    /// number is returned as text.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"\" 42 \""}""", "42")]
    [InlineData("""{"id":42}""", "42")]
    [InlineData("""{"id":""}""", null)]
    [InlineData("""{"id":null}""", null)]
    [InlineData("[1]", null)]
    [InlineData("", null)]
    public void The_server_id_is_read_without_quotes_and_blanks(string answer, string? expected)
    {
        Assert.Equal(expected, ServerDataSystem.ReadId(answer));
    }
}
