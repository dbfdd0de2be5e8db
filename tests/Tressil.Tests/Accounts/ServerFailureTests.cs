/*
 * Drives one upload per table row against a running local server and checks the record's status,
 * callback counts, log, local archive and, after a success, the server's own copy. Each case
 * starts a server, registers and signs in a user through the client's HTTP layer, and only then
 * turns on the failure switch, so that sign-in meets a well-behaved server. The two record classes
 * differ in whether they need an id from the server, which decides how an answer without one ends.
 * Requests finish while RunUntil is running, so every save or query is followed by a wait on the
 * record's own flag.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using LocalServer;
using Microsoft.AspNetCore.Builder;

namespace Tressil.Tests.Accounts;

/// <summary>
/// Each failure switch of the local server against the client's upload path: a user signed in through the
/// client, then one small record uploaded to a real record path while the server misbehaves as told.
/// </summary>
public class ServerFailureTests
{
    const string AssessmentPath = HTTP.API_ASSESSMENTRECORD_TRESSILMODULE;
    const int ActivityId = 204;
    /// <summary>
    /// Works out to /api/common/gameState/204/levelCompleted. It cannot be a const, because joining
    /// an int to a string is not a constant expression in C#.
    /// </summary>
    static readonly string LevelPath = "/api/common/gameState/" + ActivityId + "/levelCompleted";

    /// <summary>A record that is useless without the id the server gives back, and that is queried again by it.</summary>
    [Serializable]
    class TestRecord : SavedData
    {
        /// <summary>
        /// Serialized, so the id reaches the local archive and can be compared after a reload.
        /// Empty means that no id has been taken.
        /// </summary>
        [SerializeField] public string serverId = "";
        /// <summary>
        /// Counters rather than flags: the test expects exactly one callback in total, so an event
        /// raised twice fails it.
        /// </summary>
        [NonSerialized] public int succeeded, failed;
        [NonSerialized] public bool foundOnServer;

        public TestRecord(SavedDataType kind)
        {
            savedDataType = kind;
            e_OnSaveToServerSuccessful += () => succeeded++;
            e_OnSaveToServerFailed += () => failed++;
        }

        public TestRecord() : this(SavedDataType.AssessmentRecord) { }

        protected internal override string? GetUploadPath(string? param) => AssessmentPath;
        protected internal override string? GetQueryPath(string? param) => ServerDataSystem.AssessmentsQuery();
        protected internal override bool NeedsServerId => true;

        public override JsonObject? ConvertToUploadable(string? param = null) => new()
        {
            ["ageGroup"] = 3,
            ["assessmentDate"] = "2025-03-01T10:00:00Z",
            ["components"] = new JsonArray(1, 2),
            ["overallScore"] = 71,
            ["type"] = "VANTRE_01",
        };

        /// <summary>
        /// Checks the text before storing it, so a rejected answer leaves serverId as it was. The
        /// text is kept rather than the parsed number, because the query answer is later compared
        /// as text.
        /// </summary>
        protected internal override bool AcceptServerId(string idText)
        {
            if (!long.TryParse(idText, out _)) return false;
            serverId = idText;
            return true;
        }

        public override void ParseFromQueryResponseJSON(string json, string? param = null)
        {
            using var doc = JsonDocument.Parse(json);
            // GetRawText gives the JSON token as written, so the number 17 matches a serverId of
            // 17, while a quoted "17" would not. An empty array gives false, and a missing data
            // property throws.
            foundOnServer = doc.RootElement.GetProperty("data").EnumerateArray()
                .Any(e => e.GetProperty("id").GetRawText() == serverId);
        }

        public override void ParseFromLocalSerializedJSON(string json)
        {
            // The type is named outright instead of taken from the instance, so a TestLevel also
            // passes TestRecord, the class that declares serverId.
            RecordJson.ReadDeclared(this, json, typeof(TestRecord));
            base.ParseFromLocalSerializedJSON(json);
        }
    }

    /// <summary>A completed level of one activity: the server's answer carries nothing this record needs.</summary>
    [Serializable]
    sealed class TestLevel : TestRecord
    {
        public TestLevel() : base(SavedDataType.ModuleData) { }

        protected internal override string? GetUploadPath(string? param) => LevelPath;
        protected internal override string? GetQueryPath(string? param) => HTTP.API_GAMESTATE_TRESSILMODULE;
        /// <summary>
        /// With no id needed, the EmptyBody and NoId rows still end as Uploaded and serverId stays
        /// empty.
        /// </summary>
        protected internal override bool NeedsServerId => false;
        public override JsonObject? ConvertToUploadable(string? param = null) => new() { ["data"] = 3 };

        public override void ParseFromQueryResponseJSON(string json, string? param = null)
        {
            using var doc = JsonDocument.Parse(json);
            // The answer is keyed by activity id as text, so this looks for data, then "204", then
            // a levelCompleted of 3, the value sent above. An absent activity gives false rather
            // than an exception.
            foundOnServer = doc.RootElement.GetProperty("data").TryGetProperty(ActivityId.ToString(), out var state)
                            && state.GetProperty("levelCompleted").GetInt32() == 3;
        }
    }

    /// <summary>
    /// Public because it appears in the signature of a public test method and of the public case
    /// table.
    /// </summary>
    public enum Kind { NeedsId, NoIdNeeded }

    const double NoTimeout = 0;

    /// <summary>
    /// The last column is compared with whole log entries, not searched for inside them, so a
    /// changed wording, path or full stop in the client's message fails the row. An empty text
    /// means that no error may be logged at all.
    /// </summary>
    public static TheoryData<Kind, FailureMode, double, double, SavedData.UploadStatus, string> Cases => new()
    {
        // record, switch, server delay (s), client request time-out (s, 0: the client's own), outcome, error logged
        { Kind.NeedsId, FailureMode.None, 0, NoTimeout, SavedData.UploadStatus.Uploaded, "" },
        { Kind.NoIdNeeded, FailureMode.None, 0, NoTimeout, SavedData.UploadStatus.Uploaded, "" },
        { Kind.NeedsId, FailureMode.Offline, 0, NoTimeout, SavedData.UploadStatus.Pending, "No Internet Connection" },
        { Kind.NoIdNeeded, FailureMode.Offline, 0, NoTimeout, SavedData.UploadStatus.Pending, "No Internet Connection" },
        { Kind.NeedsId, FailureMode.ServerError, 0, NoTimeout, SavedData.UploadStatus.Pending, "Upload to " + AssessmentPath + " failed: status 500, code SERVER_ERROR" },
        { Kind.NoIdNeeded, FailureMode.ServerError, 0, NoTimeout, SavedData.UploadStatus.Pending, "Upload to " + LevelPath + " failed: status 500, code SERVER_ERROR" },
        // Slower than usual but inside the client's time-out: the answer is waited for.
        { Kind.NeedsId, FailureMode.Slow, 0.5, NoTimeout, SavedData.UploadStatus.Uploaded, "" },
        // Slower than the client's time-out: the ping (its own, long time-out) gets through, the upload does not.
        { Kind.NeedsId, FailureMode.Slow, 1, 0.25, SavedData.UploadStatus.Pending, "Upload to " + AssessmentPath + " failed: Request timeout" },
        { Kind.NeedsId, FailureMode.EmptyBody, 0, NoTimeout, SavedData.UploadStatus.Pending, "Upload to " + AssessmentPath + " was answered without a usable id." },
        { Kind.NoIdNeeded, FailureMode.EmptyBody, 0, NoTimeout, SavedData.UploadStatus.Uploaded, "" },
        { Kind.NeedsId, FailureMode.NoId, 0, NoTimeout, SavedData.UploadStatus.Pending, "Upload to " + AssessmentPath + " was answered without a usable id." },
        { Kind.NoIdNeeded, FailureMode.NoId, 0, NoTimeout, SavedData.UploadStatus.Uploaded, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_failure_switch_drives_the_upload_to_its_outcome(Kind kind, FailureMode failure, double slowSeconds, double timeoutSeconds,
        SavedData.UploadStatus expected, string logged)
    {
        // Declared before the client, so it is disposed after it: using declarations are undone in
        // reverse order.
        using var server = LocalServerKit.Start();
        using var run = new ClientKit(server.address, withRecords: true);
        var token = SignIn(run, "ann@example.com", "correct horse battery");
        // The provider is static, so each case installs its own token before its record is saved.
        SavedTokenSource.provider = () => token;

        // Set only after sign-in, otherwise registration and login would run into the failure too.
        // The server is already running and takes up the changed options.
        server.options.Failure = failure;
        server.options.SlowSeconds = slowSeconds;
        if (timeoutSeconds > 0) run.http.requestTimeout = TimeSpan.FromSeconds(timeoutSeconds);

        TestRecord record = kind == Kind.NeedsId ? new TestRecord() : new TestLevel();
        record.SaveToServer();
        // SaveToServer returns with the upload still under way; the outcome is settled only during
        // the wait that follows.
        Assert.True(record.SavingToServer);
        Assert.True(run.RunUntil(() => !record.SavingToServer), "The upload never ended.");

        bool uploaded = expected == SavedData.UploadStatus.Uploaded;
        // For a Pending row this expects (Pending, 0, 1): the failure callback once and the
        // success callback not at all.
        Assert.Equal((expected, uploaded ? 1 : 0, uploaded ? 0 : 1), (record.GetUploadStatus(), record.succeeded, record.failed));
        Assert.Equal(uploaded && kind == Kind.NeedsId, record.serverId.Length > 0);
        // The sync time is written only by an accepted upload, so a pending record must still have
        // none.
        Assert.Equal(uploaded, record.GetDateTimeSynced().Length > 0);
        if (logged.Length > 0) Assert.Contains(logged, run.LogTexts());
        else Assert.Empty(run.host.Errors());
        // Holds for each row, failures included: no log entry may contain the access token.
        Assert.DoesNotContain(run.LogTexts(), l => l.Contains(token.GetAccessToken()));

        // Stored locally either way, in the signed-in user's folder, with what the upload left in it.
        string archive = LocalDataSystem.GetUserSavePath() + LocalDataSystem.ArchiveName(record, record.GetSavedDataType()) + LocalDataSystem.ArchiveExtension;
        Assert.StartsWith(LocalDataSystem.DataFolder + "ann@example.com/", archive);
        Assert.True(File.Exists(archive));
        // A new instance starts without the id, status and sync time, so equality below shows that
        // they came from the archive and not from memory.
        TestRecord reread = kind == Kind.NeedsId ? new TestRecord() : new TestLevel();
        reread.LoadFromLocal();
        Assert.Equal((record.GetUploadStatus(), record.serverId, record.GetDateTimeSynced()), (reread.GetUploadStatus(), reread.serverId, reread.GetDateTimeSynced()));

        // An accepted upload is on the server under the id the client took.
        if (!uploaded) return;
        // Switched off first, because rows such as NoIdNeeded with EmptyBody are Uploaded while
        // the server still garbles its answers, and the query would meet the same switch.
        server.options.Failure = FailureMode.None;
        ServerDataSystem.QueryEntry(record, record.GetSavedDataType());
        Assert.True(run.RunUntil(() => !record.LoadingFromServer), "The query never ended.");
        Assert.True(record.foundOnServer);
    }

    // ---------------- support ----------------

    /// <summary>Registers the account and signs it in through the client, as the sign-in screens will.</summary>
    internal static LoginToken SignIn(ClientKit run, string email, string password)
    {
        string? registered = null, signedIn = null, failure = null;
        var registration = new JsonObject { ["emailAddress"] = email, ["name"] = "Ann", ["password"] = password };
        run.http.POST(HTTP.API_REGISTRATION, Encoding.UTF8.GetBytes(registration.ToJsonString()), HTTP.GetAPIHeader(),
            a => registered = a, f => failure = f);
        // Waits for either callback, so a refused request ends the wait at once and the next
        // assertion shows its message.
        Assert.True(run.RunUntil(() => registered is not null || failure is not null));
        Assert.Null(failure);

        var form = new Dictionary<string, string> { ["emailAddress"] = email, ["password"] = password };
        var headers = new Dictionary<string, string> { ["VANTRE-API-KEY"] = HTTP.API_KEY };
        run.http.POST(HTTP.API_LOGIN, form, headers, a => signedIn = a, f => failure = f);
        Assert.True(run.RunUntil(() => signedIn is not null || failure is not null));
        Assert.Null(failure);

        // The user id comes from the registration answer and the access token from the login
        // answer, so both requests are needed to build the token.
        int userId = JsonDocument.Parse(registered!).RootElement.GetProperty("id").GetInt32();
        string accessToken = JsonDocument.Parse(signedIn!).RootElement.GetProperty("access_token").GetString()!;
        return new LoginToken(userId, email, accessToken);
    }

    /// <summary>The real local server on a free loopback port with a private database; its options can change between requests.</summary>
    internal sealed class LocalServerKit : IDisposable
    {
        public readonly ServerOptions options;
        public readonly WebApplication app;
        public readonly string address;
        readonly string db;

        LocalServerKit(ServerOptions options, WebApplication app, string address, string db)
        {
            this.options = options;
            this.app = app;
            this.address = address;
            this.db = db;
        }

        public static LocalServerKit Start()
        {
            // A new folder for each server keeps the databases apart; the same e-mail address is
            // registered in case after case and must not be there already.
            string db = Path.Combine(Path.GetTempPath(), "tressil-failure-test-" + Guid.NewGuid().ToString("N"), "server.db");
            // Port 0 lets the system pick a free port, so the usable address is known only from
            // what StartAsync returns. The API key has to be the one the client kit sends.
            var options = new ServerOptions { Host = "127.0.0.1", Port = 0, ApiKey = ClientKit.ApiKey, DatabasePath = db };
            var (app, address) = ServerApp.StartAsync(options).GetAwaiter().GetResult();
            Assert.StartsWith("http://127.0.0.1:", address);
            return new LocalServerKit(options, app, address, db);
        }

        public void Dispose()
        {
            // The server is stopped and disposed before its folder is deleted, so that it no
            // longer holds the database open. An IOException from the delete is ignored: a folder
            // left in the temp directory does not fail a test.
            app.StopAsync().GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(Path.GetDirectoryName(db)!, true); } catch (IOException) { }
        }
    }
}
