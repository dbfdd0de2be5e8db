/*
 * Drives SavedDataSyncer through whole jobs and checks what reached the server, what stayed on
 * disk and what the wait blocker showed. A test builds a Sync, which starts a server, provides a
 * signed-in client and installs the static hooks, then prepares local files with StoredData and
 * runs one job to its end. Round counts and the sign-in and sign-out jobs use the local server,
 * some with its failure switch. Deletions and programme uploads use a scripted CaptureServer,
 * whose recorded requests show the order of sending. Because the hooks are static, the Sync has to
 * exist before a job starts.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Engine;
using LocalServer;
using ServerKit = Tressil.Tests.Accounts.ServerFailureTests.LocalServerKit;

namespace Tressil.Tests.Accounts;

/// <summary>The synchroniser's jobs against the real local server, or a scripted one where the order of requests matters.</summary>
public class SavedDataSyncerTests : ProgrammeTestBase
{
    /// <summary>Records what the jobs do with the wait blocker.</summary>
    sealed class Blocker : ServerDataSystem.IWaitBlocker
    {
        public bool active;
        public readonly List<string> remarks = new();
        public bool IsActive() => active;
        public void SetActive(bool value) => active = value;
        public void SetRemark(string remarkKey) => remarks.Add(remarkKey);
    }

    /// <summary>A signed-in client with the synchroniser, pointed at the local server or at a scripted one.</summary>
    sealed class Sync : IDisposable
    {
        /// <summary>
        /// Either server or capture is set, by the constructor's argument; the other stays null, so
        /// Dispose checks both.
        /// </summary>
        public readonly ServerKit? server;
        public readonly CaptureServer? capture;
        public readonly ClientKit run;
        public readonly LoginToken token;
        public readonly SavedDataSyncer syncer;
        public readonly Blocker blocker = new();

        /// <summary>
        /// Builds the client before the token, because the real sign-in goes through that client.
        /// The token provider and the blocker go into static hooks, so a new Sync replaces those of
        /// an earlier one. The scripted variant makes its token by hand, so no sign-in request
        /// mixes with the captured ones.
        /// </summary>
        public Sync(bool scripted = false)
        {
            if (scripted)
            {
                capture = new CaptureServer();
                run = new ClientKit(capture.BaseAddress, withRecords: true);
                token = new LoginToken(3, "ann@example.com", "scripted-token");
            }
            else
            {
                server = ServerKit.Start();
                run = new ClientKit(server.address, withRecords: true);
                token = ServerFailureTests.SignIn(run, "ann@example.com", "correct horse battery");
            }
            SavedTokenSource.provider = () => token;
            ServerDataSystem.waitBlocker = () => blocker;
            syncer = SavedDataSyncer.AddTo(new GameObject("Services"));
        }

        /// <summary>
        /// Switches the failure mode of the running local server. It works only for a Sync built
        /// without scripted, since server is null otherwise and the setter would throw.
        /// </summary>
        public FailureMode Failure
        {
            set => server!.options.Failure = value;
        }

        /// <summary>Runs the job to its end; fails the test when it never ends.</summary>
        public void Run(IEnumerator job)
        {
            bool done = false;
            syncer.StartCoroutine(Wrap());
            Assert.True(run.RunUntil(() => done), "The job never ended.");

            IEnumerator Wrap()
            {
                yield return job;
                done = true;
            }
        }

        public void Wait(Func<bool> condition) => Assert.True(run.RunUntil(condition), "The work never ended.");

        public void Dispose()
        {
            run.Dispose();
            server?.Dispose();
            capture?.Dispose();
        }
    }

    /// <summary>
    /// Builds the module data a job starts from and writes it to disk. fill runs after the two
    /// activities exist, so it can look up 204 or 205, and before the save, so its changes reach
    /// the file.
    /// </summary>
    static BrainTrainingModuleData StoredData(Action<BrainTrainingModuleData>? fill = null, params BrainTrainingSessionRecord[] sessions)
    {
        var data = new BrainTrainingModuleData();
        data.SetActivityProgresses(new[] { new[] { "204" }, new[] { "205" } });
        fill?.Invoke(data);
        if (sessions.Length > 0)
        {
            // Sessions live in a history file of their own. They are written there and then
            // cleared from memory, so a job can upload them only after reading that file.
            data.SetSessionHistory(sessions);
            data.SaveSessionsListToLocal().Wait();
            data.ClearSessionsList();
        }
        data.SaveToLocal();
        return data;
    }

    /// <summary>Waits for a worker task of the module data (the history file).</summary>
    static void Finish(Task task) => task.Wait();

    static BrainTrainingSessionRecord PendingSession() =>
        SessionRecordTests.Make(started: SystemHelper.DateTimeToString(DateTime.UtcNow.AddMinutes(-5)), completed: SystemHelper.DateTimeToString(DateTime.UtcNow.AddMinutes(-4)));

    /// <summary>
    /// The initialiser runs after the constructor and replaces the type text, so a test can pass a
    /// type such as NOT_A_TYPE, which the server refuses.
    /// </summary>
    static BrainTrainingAssessmentRecord PendingAssessment(string type = "VANTRE_01") =>
        new(3, TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_01, new List<CognitiveComponentEntry> { new(3, 5, 50) }, null, null, null, false) { assessmentType = type };

    public enum Pending { Nothing, Session, Progress, Assessment }

    /// <summary>
    /// A phase counts the round that finds nothing left. A pending session therefore takes two
    /// record rounds, one to upload and one to find all done, while the progress phase takes one.
    /// Refused uploads use up all three, and an offline client gives zero for both because no phase
    /// starts.
    /// </summary>
    public static TheoryData<Pending, FailureMode, int, int, bool> RoundCases => new()
    {
        // what is pending, the server's failure switch, record rounds, progress rounds, flag left set
        { Pending.Nothing, FailureMode.None, 1, 1, false },
        { Pending.Session, FailureMode.None, 2, 1, false },
        { Pending.Assessment, FailureMode.None, 2, 1, false },
        { Pending.Progress, FailureMode.None, 1, 2, false },
        // The ping gets through, every upload is refused: each phase stops after its third round and the flag stays,
        // so that sign-out still warns before it deletes the unsent records.
        { Pending.Session, FailureMode.ServerError, 3, 1, true },
        { Pending.Progress, FailureMode.ServerError, 1, 3, true },
        { Pending.Nothing, FailureMode.Offline, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(RoundCases))]
    public void Each_phase_runs_until_a_round_finds_everything_uploaded_or_three_rounds_have_run(Pending pending, FailureMode failure,
        int recordRounds, int progressRounds, bool flagLeft)
    {
        using var s = new Sync();
        var session = PendingSession();
        var data = StoredData(d =>
        {
            if (pending == Pending.Assessment) d.AddAssessmentRecord(PendingAssessment());
            if (pending == Pending.Progress)
            {
                var p = d.GetActivityProgress("204")!;
                p.SetPassedLevels(2);
                p.SetUploadStatus(SavedData.UploadStatus.Pending);
            }
        }, pending == Pending.Session ? new[] { session } : Array.Empty<BrainTrainingSessionRecord>());
        // Set beforehand, so a cleared flag at the end proves that the job cleared it.
        s.token.SetHasUnuploaded_BrainTrainingModuleData(true);
        // Comes after the constructor's sign-in, which needs a server that answers.
        s.Failure = failure;

        s.Run(s.syncer.SyncModuleData(data));

        // For a pending session and a working server this is (2, 1, false), with (2 - 1) + (1 - 1)
        // = 1 pause below. Offline, Math.Max turns 0 - 1 into 0.
        Assert.Equal((recordRounds, progressRounds, flagLeft), (s.syncer.RecordRoundsRun, s.syncer.ProgressRoundsRun, s.token.HasUnuploaded_BrainTrainingModuleData()));
        // A second's pause comes only before a phase's next round: with nothing to send the job waits for nothing.
        Assert.Equal(Math.Max(0, recordRounds - 1) + Math.Max(0, progressRounds - 1), s.syncer.PausesRun);
        Assert.Equal(CheckingForDataStoredLocally, s.blocker.remarks[0]);
        // True only when records were accepted. The remark checked next needs less: a server that
        // refuses uploads still lets the job announce them, so it is missing only offline or with
        // nothing pending.
        bool uploading = pending != Pending.Nothing && failure == FailureMode.None;
        Assert.Equal(pending != Pending.Nothing && failure != FailureMode.Offline, s.blocker.remarks.Contains(SavedDataSyncer.SyncingLocalDataToServer));
        bool downloaded = !flagLeft;
        Assert.Equal(downloaded, s.blocker.remarks.Contains(SavedDataSyncer.GettingDataFromServer));
        // Offline, the blocker is the caller's to hide.
        Assert.Equal(failure == FailureMode.Offline, s.blocker.active);

        s.Failure = FailureMode.None;
        // Read back through a new object, so the upload states checked are those on disk and not
        // those in the job's memory. The session history needs a second load because it has its
        // own file.
        var stored = new BrainTrainingModuleData();
        stored.LoadFromLocal();
        Finish(stored.LoadSessionsListFromLocal());
        var expected = uploading ? SavedData.UploadStatus.Uploaded : SavedData.UploadStatus.Pending;
        if (pending == Pending.Session) Assert.Equal(expected, Assert.Single(stored.GetSessionHistory()!).GetUploadStatus());
        if (pending == Pending.Assessment) Assert.Equal(expected, Assert.Single(stored.GetAssessmentRecords()).GetUploadStatus());
        if (pending == Pending.Progress) Assert.Equal(expected, stored.GetActivityProgress("204")!.GetUploadStatus());
    }

    const string CheckingForDataStoredLocally = SavedDataSyncer.CheckingForDataStoredLocally;

    [Fact]
    public void A_record_the_server_keeps_refusing_is_not_overwritten_by_the_download()
    {
        using var s = new Sync();
        // The server takes everything else, and answers the download: the refused assessment must survive it.
        var data = StoredData(d => d.AddAssessmentRecord(PendingAssessment(type: "NOT_A_TYPE")));
        s.Run(s.syncer.SyncModuleData(data));

        // The refused assessment uses up the three record rounds, while the progress phase finds
        // nothing to send in its first.
        Assert.Equal((3, 1), (s.syncer.RecordRoundsRun, s.syncer.ProgressRoundsRun));
        var stored = new BrainTrainingModuleData();
        stored.LoadFromLocal();
        var kept = Assert.Single(stored.GetAssessmentRecords());
        Assert.Equal(("NOT_A_TYPE", SavedData.UploadStatus.Pending), (kept.assessmentType, kept.GetUploadStatus()));
        Assert.True(s.token.HasUnuploaded_BrainTrainingModuleData());
    }

    [Fact]
    public void With_everything_uploaded_the_download_brings_the_server_data_and_the_blocker_is_hidden()
    {
        using var s = new Sync();
        var first = StoredData(null, PendingSession());
        s.Run(s.syncer.SyncModuleData(first));

        // A second device: nothing stored locally, everything comes from the server.
        File.Delete(SessionHistoryFile.PathForUser());
        // Without sessions StoredData writes no history file, so a session found after the next
        // job must have come from the server.
        var fresh = StoredData();
        s.Run(s.syncer.SyncModuleData(fresh));
        Assert.False(s.blocker.active);
        Finish(fresh.LoadSessionsListFromLocal());
        var back = Assert.Single(fresh.GetSessionHistory()!);
        Assert.Equal(SavedData.UploadStatus.Uploaded, back.GetUploadStatus());
    }

    // ---------------- programme step, against a scripted server ----------------

    static BrainTrainingProgramme StartedProgramme(int id, int days = 5, int gamesPerDay = 3)
    {
        // The test clock is set to the real time and the start lies days - 1 days back, so today
        // is the programme's last day: with 5 days it began four days ago. Game ids count up from
        // 204, so three a day gives 204, 205 and 206.
        SetClock(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ"));
        var p = Started(SystemHelper.DateTimeToString(DateTime.UtcNow.AddDays(-(days - 1))), Catalogue(8, days, Enumerable.Range(0, gamesPerDay).Select(i => (204 + i).ToString()).ToArray()));
        p.SetID(id);
        return p;
    }

    /// <summary>
    /// Lists the training-record requests of one method in the order they were captured. A PUT with
    /// a body gets the game's day and index added, as in "/api/myTrainingRecords/5 2:1"; the body
    /// must hold newGameSession or the lookup throws.
    /// </summary>
    static List<string> Sent(Sync s, string method) =>
        s.capture!.Requests.Where(q => q.Method == method && q.Target.StartsWith("/api/myTrainingRecords", StringComparison.Ordinal))
            .Select(q => q.Target + (q.Body.Length > 0 && method == "PUT" ? " " + JsonNode.Parse(q.BodyText)!["newGameSession"]!["day"] + ":" + JsonNode.Parse(q.BodyText)!["newGameSession"]!["index"] : "")).ToList();

    /// <summary>
    /// Ids are queued with a comma after each and taken from the end. With 12 refused and 15
    /// accepted, 15 goes once, 12 is tried three times in the round and the queue ends as "12,". An
    /// id of -1 leaves the queue without a request, and an id with no closing comma stays queued.
    /// </summary>
    [Theory]
    // queued ids, the answer per id (code), DELETEs sent in order, ids left queued
    [InlineData("12,15,", "12:200 15:404", "15 12", "")]
    [InlineData("12,15,", "12:500 15:200", "15 12 12 12", "12,")]
    [InlineData("3,-1,7,", "3:500 7:500", "7 7 7 3 3 3", "3,7,")]
    [InlineData("12", "12:200", "", "12")]
    public void Queued_deletions_go_last_first_a_404_counts_as_deleted_and_refused_ones_stay(string queued, string answers, string sent, string left)
    {
        using var s = new Sync(scripted: true);
        var codes = answers.Split(' ').ToDictionary(a => "/api/myTrainingRecords/" + a.Split(':')[0], a => int.Parse(a.Split(':')[1]));
        s.capture!.answer = q => q.Method == "DELETE" && codes.TryGetValue(q.Target, out var code) ? new ScriptedAnswer(code, "{}") : new ScriptedAnswer(200, "{}");
        var data = StoredData(d =>
        {
            d.trainingIDsToDelete = queued;
            d.activeTrainingProgramme = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 0);
        });

        s.Run(s.syncer.SyncModuleData(data));

        var deletes = s.capture.Requests.Where(q => q.Method == "DELETE").Select(q => q.Target.Split('/').Last()).ToList();
        // Every round tries what is still queued; the first round's share is what the table lists.
        Assert.Equal(sent, string.Join(" ", deletes.Take(sent.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length)));
        Assert.Equal(left, data.trainingIDsToDelete);
        // A programme that is not started is neither created nor uploaded.
        Assert.Empty(Sent(s, "POST"));
        Assert.Empty(Sent(s, "PUT"));
    }

    /// <summary>
    /// With three games a day the span sent is one game wider at each end, cut to the day: uploaded
    /// 2:3 and played 3:1 gives 2:2 to 3:2, while played 1:3 stops at 1:3. When both positions
    /// agree, the status decides: the two 3:2 rows differ only in Uploaded and Pending. With
    /// nothing played the tracker still moves from 0:0 to 1:0.
    /// </summary>
    [Theory]
    // uploaded day, uploaded index, played day, played index, status, refused game (day:index), games sent, tracker after
    [InlineData(2, 3, 3, 1, SavedData.UploadStatus.Uploaded, "", "2:2 2:3 3:1 3:2", "3:2")]
    [InlineData(0, 0, 1, 3, SavedData.UploadStatus.Pending, "", "1:1 1:2 1:3", "1:3")]
    [InlineData(3, 2, 3, 2, SavedData.UploadStatus.Uploaded, "", "", "3:2")]
    [InlineData(3, 2, 3, 2, SavedData.UploadStatus.Pending, "", "3:1 3:2 3:3", "3:3")]
    [InlineData(0, 0, 0, 0, SavedData.UploadStatus.Pending, "", "", "1:0")]
    // A refused game stops the round: the tracker stays on the last game the server took, and the next round starts there.
    [InlineData(1, 1, 3, 1, SavedData.UploadStatus.Pending, "2:2", "1:1 1:2 1:3 2:1 2:2", "2:1")]
    public void A_started_programme_sends_the_games_from_the_last_uploaded_to_the_last_played(int uploadedDay, int uploadedIndex, int playedDay,
        int playedIndex, SavedData.UploadStatus status, string refused, string sent, string tracker)
    {
        using var s = new Sync(scripted: true);
        // Matches the raw body text, so it depends on day and index standing next to each other in
        // that order without blanks. Other requests get an answer with the programme's own id.
        s.capture!.answer = q => q.Method == "PUT" && refused.Length > 0 && q.BodyText.Contains("\"day\":" + refused.Split(':')[0] + ",\"index\":" + refused.Split(':')[1])
            ? new ScriptedAnswer(500, "{}")
            : new ScriptedAnswer(200, """{"id":5}""");
        var p = StartedProgramme(5);
        (p.LatestUploadedTrainingDay, p.LatestUploadedGameRecordIndex, p.LatestPlayedDay, p.LatestPlayedGameRecordIndex) = (uploadedDay, uploadedIndex, playedDay, playedIndex);
        p.SetUploadStatus(status);
        var data = StoredData(d => d.activeTrainingProgramme = p);

        s.Run(s.syncer.SyncModuleData(data));

        var puts = Sent(s, "PUT").Select(t => t.Split(' ')[1]).ToList();
        int firstRound = sent.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        Assert.Equal(sent, string.Join(" ", puts.Take(firstRound)));
        Assert.All(Sent(s, "PUT"), t => Assert.StartsWith("/api/myTrainingRecords/5 ", t));
        Assert.Empty(Sent(s, "POST"));
        if (refused.Length == 0) Assert.Equal(tracker, p.LatestUploadedTrainingDay + ":" + p.LatestUploadedGameRecordIndex);
        else
        {
            // Three rounds, each restarting one game before the refused one; the tracker never passes it.
            Assert.Equal(3, s.syncer.RecordRoundsRun);
            Assert.Equal(tracker, p.LatestUploadedTrainingDay + ":" + p.LatestUploadedGameRecordIndex);
            // The first round sent five games and the other two sent two each, nine in all. The
            // refused 2:2 appears once per round, so a refused game is not tried again within its
            // round, unlike a refused deletion.
            Assert.Equal(new[] { "2:1", "2:2", "2:1", "2:2" }, puts.Skip(firstRound));
        }
    }

    [Fact]
    public void A_programme_the_server_will_not_create_is_tried_a_bounded_number_of_times_and_keeps_its_days()
    {
        using var s = new Sync(scripted: true);
        // Refuses only the creation, so the missing PUTs come from the programme having no server
        // id and not from a refusal.
        s.capture!.answer = q => q.Method == "POST" && q.Target == HTTP.API_CREATETRAININGRECORD_TRESSILMODULE ? new ScriptedAnswer(500, "{}") : new ScriptedAnswer(200, "{}");
        var p = StartedProgramme(-1);
        (p.LatestPlayedDay, p.LatestPlayedGameRecordIndex) = (2, 1);
        var data = StoredData(d => d.activeTrainingProgramme = p);

        s.Run(s.syncer.SyncModuleData(data));

        // Three rounds of three tries make nine POSTs, after which the job gives up.
        Assert.Equal(SavedDataSyncer.MaxRounds * SavedDataSyncer.MaxAttemptsPerRound, Sent(s, "POST").Count);
        Assert.Empty(Sent(s, "PUT"));
        Assert.Equal((-1, 5, 2, 1), (p.GetID(), p.GetTrainingRecords().Length, p.LatestPlayedDay, p.LatestPlayedGameRecordIndex));
        Assert.True(s.token.HasUnuploaded_BrainTrainingModuleData());
    }

    [Fact]
    public void A_programme_created_in_the_sync_keeps_its_noted_progress_and_sends_its_days()
    {
        using var s = new Sync(scripted: true);
        // Requests of every kind get the id 41, so the PUT paths below show that the programme
        // took the id from its creation.
        s.capture!.answer = q => new ScriptedAnswer(200, """{"id":41}""");
        var p = StartedProgramme(-1);
        (p.LatestPlayedDay, p.LatestPlayedGameRecordIndex) = (1, 2);
        var data = StoredData(d => d.activeTrainingProgramme = p);

        s.Run(s.syncer.SyncModuleData(data));

        Assert.Equal(new[] { HTTP.API_CREATETRAININGRECORD_TRESSILMODULE }, Sent(s, "POST"));
        Assert.Equal(new[] { "/api/myTrainingRecords/41 1:1", "/api/myTrainingRecords/41 1:2", "/api/myTrainingRecords/41 1:3" }, Sent(s, "PUT"));
        Assert.Equal((41, 1, 3), (p.GetID(), p.LatestUploadedTrainingDay, p.LatestUploadedGameRecordIndex));
        // One round creates the programme and sends its games; the second finds nothing left.
        Assert.Equal(2, s.syncer.RecordRoundsRun);
    }

    // ---------------- sign-in download and sign-out synchronisation ----------------

    public enum Arrives { AtOnce, Late, Never }

    /// <summary>
    /// The open modules decide which files are written: tressil stores the brain-training data,
    /// module01 the template data, and module02 neither.
    /// </summary>
    [Theory]
    // applications, when the blocker and the rights arrive, brain-training data stored, template data stored
    [InlineData("tressil", Arrives.AtOnce, true, false)]
    [InlineData("module01,tressil", Arrives.Late, true, true)]
    [InlineData("module02", Arrives.AtOnce, false, false)]
    // Neither ever comes: the job waits a few seconds for each, says so and ends.
    [InlineData("tressil", Arrives.Never, false, false)]
    public void The_sign_in_download_stores_the_data_of_each_open_module_and_waits_only_so_long(string applications, Arrives arrives, bool brainTraining, bool template)
    {
        using var s = new Sync();
        // Removes the blocker that Sync installed, so the job has to wait for one; the test's own
        // blocker takes its place at once, later or not at all.
        ServerDataSystem.waitBlocker = null;
        var blocker = new Blocker();
        var manager = ModuleAccessManager.AddTo(new GameObject("Rights"));
        if (arrives == Arrives.AtOnce)
        {
            ServerDataSystem.waitBlocker = () => blocker;
            manager.SetModuleAccess(new ModuleAccess("", applications));
        }
        float started = Time.unscaledTime;
        bool done = false;
        // Started directly and not through Run, because the Late case has to supply the blocker
        // and the rights while the job is waiting.
        s.syncer.StartCoroutine(Job());
        if (arrives == Arrives.Late)
        {
            s.run.host.Advance(2);
            ServerDataSystem.waitBlocker = () => blocker;
            s.run.host.Advance(1);
            manager.SetModuleAccess(new ModuleAccess("", applications));
        }
        s.Wait(() => done);

        string folder = LocalDataSystem.GetUserSavePath();
        Assert.Equal(brainTraining, File.Exists(folder + "BrainTrainingModuleData.zip"));
        Assert.Equal(template, File.Exists(folder + "TemplateModuleData.zip"));
        Assert.False(blocker.active);
        if (arrives == Arrives.Never)
        {
            float waited = Time.unscaledTime - started;
            // The two waits run one after the other, so the job takes twice the limit; the extra
            // second allows for the steps around them.
            Assert.InRange(waited, 2 * SavedDataSyncer.WaitLimitSeconds, 2 * SavedDataSyncer.WaitLimitSeconds + 1);
            Assert.True(s.run.host.HasLog("No wait blocker appeared; the module data is downloaded without one.", LogType.Warning));
            Assert.True(s.run.host.HasLog("The module rights did not arrive in time; no module data is downloaded now.", LogType.Warning));
        }
        else Assert.Equal(SavedDataSyncer.GettingDataFromServer, blocker.remarks[0]);

        IEnumerator Job()
        {
            yield return s.syncer.QueryAllModuleData();
            done = true;
        }
    }

    public enum Outcome { Offline, Failed, Successful }

    [Theory]
    [InlineData(Outcome.Offline, "No Internet connection")]
    [InlineData(Outcome.Failed, "Sync failed")]
    [InlineData(Outcome.Successful, "Sync successful")]
    public void The_sign_out_synchronisation_reports_its_outcome(Outcome outcome, string header)
    {
        using var s = new Sync();
        var services = new GameObject("Shell");
        TextManager.AddTo(services);
        PopupManager.AddTo(services);
        // The returned object is dropped: the job takes no data argument and has to find the
        // pending session in the local files.
        StoredData(null, PendingSession());
        s.token.SetHasUnuploaded_BrainTrainingModuleData(true);
        // ServerError lets the connection check through and refuses the upload, which separates a
        // failed synchronisation from an offline one.
        s.Failure = outcome switch { Outcome.Offline => FailureMode.Offline, Outcome.Failed => FailureMode.ServerError, _ => FailureMode.None };

        s.Run(s.syncer.SyncAllUnuploadedUserFiles());

        Assert.True(s.run.host.IsTextVisible(header), "Visible: " + string.Join(" | ", s.run.host.VisibleTexts()));
        Assert.Equal(SavedDataSyncer.CheckingForInternetConnection, s.blocker.remarks[0]);
        // Hidden in all three outcomes, offline included, while SyncModuleData leaves an offline
        // blocker to its caller.
        Assert.False(s.blocker.active);
        Assert.Equal(outcome != Outcome.Successful, s.token.HasUnuploaded_BrainTrainingModuleData());
    }
}
