/*
 * Checks that uploads survive failed requests and lost answers without losing or doubling records.
 * The first class builds a device full of records, synchronises them against a local server that
 * fails at random, then once more with the server healthy, and compares server and device field by
 * field. The second scripts the server's answers one by one and inspects the requests themselves,
 * to show that a repeated session upload carries the same key. In both, SavedTokenSource.provider
 * must be set before records are saved, and the client's frames must be stepped for work to
 * progress.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Engine;
using LocalServer;
using Microsoft.Extensions.DependencyInjection;
using ServerKit = Tressil.Tests.Accounts.ServerFailureTests.LocalServerKit;

namespace Tressil.Tests.Accounts;

/// <summary>
/// A season of records synchronised while the server fails a good share of the requests, some of them after it has
/// stored what they sent: in the end every record is on the server once and as it is on the device.
/// </summary>
public class SyncResilienceTests : ProgrammeTestBase
{
    /// <summary>
    /// The 200 sessions are spread evenly over ten activities, 20 each. Ten also bounds the
    /// activity ids, which run from 204 to 213.
    /// </summary>
    const int Sessions = 200, Activities = 10, UpdatesPerActivity = 5, Assessments = 10;

    [Fact]
    public void Records_synchronised_through_a_failing_server_arrive_once_and_whole()
    {
        using var server = ServerKit.Start();
        using var run = new ClientKit(server.address, withRecords: true);
        var token = ServerFailureTests.SignIn(run, "ann@example.com", "correct horse battery");
        SavedTokenSource.provider = () => token;
        var syncer = SavedDataSyncer.AddTo(new GameObject("Services"));
        void Wait(Func<bool> done) => Assert.True(run.RunUntil(done), "The work never ended.");

        var manager = new GameObject("Training").AddComponent<TrainingManager>();
        manager.LoadTrainingProgrammeList();
        Wait(() => !manager.trainingProgrammeList!.IsLoading());
        var catalogue = manager.GetTrainingProgrammeList()!.FindTrainingProgramme("Focus", "Moderate")!;
        // The programme built below relies on this length: it starts 13 days ago, expects 14 day
        // records and names day 14 as the last one played.
        Assert.Equal(14, catalogue.duration);
        module.assessments[0] = TrainingManager.ProgrammeType.Focus;

        // ---- the device's records, none of them on the server yet ----
        var now = DateTime.UtcNow;
        var data = new BrainTrainingModuleData();
        // These ids follow the same formula as the sessions below, so each session belongs to an
        // activity the module knows.
        data.SetActivityProgresses(Enumerable.Range(0, Activities).Select(i => new[] { (204 + i).ToString() }));
        var eeg = new Dictionary<BrainTrainingSessionRecord, byte[]>();
        var sessions = new List<BrainTrainingSessionRecord>();
        string folder = LocalDataSystem.GetUserSavePath() + SessionRecord.EEGFolder;
        Directory.CreateDirectory(folder);
        for (int i = 0; i < Sessions; i++)
        {
            string file = folder + "session-" + i + ".csv";
            // The values depend on the session number, so an attachment stored under the wrong
            // session would not match. Session 2, for example, gets the rows 2, 2.5, 3, 3.5 and 4.
            File.WriteAllText(file, "t,ch1,ch2,ch3,ch4\n" + string.Join("\n", Enumerable.Range(0, 5).Select(t => t + "," + (i + t * 0.5))) + "\n");
            // Completion times lie two minutes apart and are therefore unique, which later lookups
            // use to pair a played session with its copies. Session 0 ends 400 minutes ago and
            // session 199 ends 2 minutes ago; each starts one minute before its end.
            var s = new BrainTrainingSessionRecord((204 + i % Activities).ToString(), SystemHelper.DateTimeToString(now.AddMinutes(-2 * (Sessions - i) - 1)),
                SystemHelper.DateTimeToString(now.AddMinutes(-2 * (Sessions - i))), 1 + i % 10, 100 + i, 0, 0, SessionRecord.CortalinkState.WITH_CORTALINK,
                "{'attention':[" + i + ",0.5],'poi':[]}", "e" + i, file, 50 + i % 40, 60 + i % 30, 40 + i % 50, i % 90, i % 80, i % 70, i % 60, i % 50, 63, 60 + i,
                new JsonObject { ["n"] = i }, new JsonObject { ["speed"] = i * 0.5 }, new JsonObject { ["k"] = i }, "2.1", "Pixel 7", "Ann phone", "Phone", "android", "MCU-9");
            sessions.Add(s);
            // The bytes are kept here because the device's file is gone once the upload has
            // succeeded, as checked further down.
            eeg[s] = File.ReadAllBytes(file);
        }
        data.SetSessionHistory(sessions);
        var written = data.SaveSessionsListToLocal();
        Wait(() => written.IsCompleted);
        // With the list emptied after the file is written, the synchroniser has to take the
        // sessions from the history file.
        data.ClearSessionsList();

        var assessments = new List<BrainTrainingAssessmentRecord>();
        for (int i = 0; i < Assessments; i++)
        {
            var a = new BrainTrainingAssessmentRecord(3, TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_01, new List<CognitiveComponentEntry> { new(i, 10, 50) }, new List<CognitiveComponentEntry> { new(1, 3, 50) },
                null, null, false)
            { score_Q1 = i };
            // Assessment 0 is dated ten days ago and assessment 9 yesterday, so no two share a
            // date.
            a.DateCompleted = SystemHelper.DateTimeToString(now.AddDays(-Assessments + i));
            assessments.Add(a);
            data.AddAssessmentRecord(a);
        }

        // A 14-day programme started while offline, every game of every day played.
        SetClock(SystemHelper.DateTimeToString(now.AddDays(-13)));
        // The programme is created with the clock 13 days back, so that day counts as its first.
        // Moving the clock to now makes today day 14, and setting today's schedule then has to
        // yield records for all 14 days.
        var programme = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 0)
        {
            programme = catalogue.Clone(),
            started = true,
            dateTimeStarted = SystemHelper.DateTimeToString(now.AddDays(-13)),
        };
        SetClock(SystemHelper.DateTimeToString(now));
        programme.SetScheduleForToday();
        Assert.Equal(14, programme.GetTrainingRecords().Length);
        // Scores mix day and game index so that swapped games show up: day 14, game 3 scores 14 *
        // 3 + 3 = 45. The game at index 2 is left unpassed to cover both values of the flag.
        foreach (var day in programme.GetTrainingRecords())
            foreach (var g in day.gameRecords)
                (g.brainScore, g.attempted, g.unlocked, g.passed) = (day.day * 3 + g.index, true, true, g.index != 2);
        (programme.LatestPlayedDay, programme.LatestPlayedGameRecordIndex) = (14, 3);
        data.activeTrainingProgramme = programme;
        data.SaveToLocal();

        // ---- the server fails 30 % of the requests from here on ----
        server.options.FailureSeed = 20251226;
        server.options.FailureFraction = 0.3;
        // Seed and fraction are set before the mode, so failures begin only once both are in
        // place.
        server.options.Failure = FailureMode.Random;

        // The activities send their progress as they are played, each update at once.
        var progresses = data.activityProgresses.ToList();
        for (int u = 1; u <= UpdatesPerActivity; u++)
            foreach (var p in progresses)
            {
                // Update u completes level u and unlocks the next, so the last update leaves 5
                // completed and 6 unlocked.
                p.SetPassedLevels(u);
                p.SetMaxUnlockedLevel(u + 1);
                p.SaveToServer();
                // Only the end of the upload is awaited, not its success; an update that failed is
                // left for the synchroniser.
                Wait(() => !p.SavingToServer);
            }

        // These two passes may leave records behind, so nothing is asserted until the healthy pass
        // that follows.
        for (int sync = 0; sync < 2; sync++) RunJob(run, syncer, syncer.SyncModuleData(data));

        // One more, with the server healthy again; its download replaces the device's lists with the server's.
        server.options.Failure = FailureMode.None;
        RunJob(run, syncer, syncer.SyncModuleData(data));
        Assert.False(token.HasUnuploaded_BrainTrainingModuleData());

        // ---- every record once on the server, as on the device ----
        // The sessions went up as the copies the synchroniser read from the history file; the ids are theirs. What
        // the upload adds (the server's ids, the status) is left out where the records as played are compared.
        string[] addedByUpload = { "uploadStatus", "sessionID", "mssID" };
        string[] notOnServer = { "averageAttention", "averageRelaxation", "attachedFileFilename" };
        var store = new RecordStore(server.app.Services.GetRequiredService<Database>());
        string? answer = null;
        run.http.GET(ServerDataSystem.BrainTrainingSessionsQuery(DateTime.UtcNow), HTTP.GetAPIHeader(token.GetAccessToken()), a => answer = a, f => Assert.Fail(f));
        Wait(() => answer is not null);
        var onServer = JsonNode.Parse(answer!)!["data"]!.AsArray();
        // A session stored before its answer was lost and then stored again would make this 201.
        // Together with the single match per completion time below, the count proves a one-to-one
        // pairing.
        Assert.Equal(Sessions, onServer.Count);
        foreach (var played in sessions)
        {
            var entry = Assert.Single(onServer, e => e!["dateTimeCompleted"]!.ToString() == played.GetDateTimeCompleted());
            var back = new BrainTrainingSessionRecord();
            Assert.True(back.TryParseFromQueryResponseJSON(entry!.ToJsonString()));
            Assert.True(back.GetMSSID() > 0, "The session went up without its mental state.");
            ServerRoundTripFieldTests.AssertSame(played, back, notOnServer.Concat(addedByUpload).ToArray());
            // The raw EEG reached the server whole before the device let go of it.
            Assert.Equal(eeg[played], store.GetAttachment(token.GetUserID(), long.Parse(back.GetSessionID())));
            Assert.False(File.Exists(played.GetAttachedFileFilename()));
        }

        // An empty module filled only from the server shows what the server holds, untouched by
        // the device's state.
        var fresh = new BrainTrainingModuleData();
        fresh.SetActivityProgresses(Enumerable.Range(0, Activities).Select(i => new[] { (204 + i).ToString() }));
        fresh.LoadFromServer();
        Wait(() => !fresh.IsLoading() && !BrainTrainingModule.ProcessingSessionQuery);

        Assert.Equal(Assessments, fresh.GetAssessmentRecords().Length);
        // The ids are read from the assessments created above, which received them on upload. They
        // must differ before they can serve to pair each one with its downloaded copy.
        Assert.Equal(Assessments, assessments.Select(a => a.assessmentID).Distinct().Count());
        foreach (var sent in assessments)
            ServerRoundTripFieldTests.AssertSame(sent, Assert.Single(fresh.GetAssessmentRecords(), a => a.assessmentID == sent.assessmentID));

        foreach (var sent in progresses)
        {
            var back = fresh.GetActivityProgress(sent.GetActivityID())!;
            Assert.Equal((UpdatesPerActivity + 1, UpdatesPerActivity), (sent.GetMaxUnlockedLevel(), sent.GetMaxCompletedLevel()));
            Assert.Equal((sent.GetMaxUnlockedLevel(), sent.GetMaxCompletedLevel()), (back.GetMaxUnlockedLevel(), back.GetMaxCompletedLevel()));
        }

        answer = null;
        run.http.GET(ServerDataSystem.TrainingRecordsQuery(), HTTP.GetAPIHeader(token.GetAccessToken()), a => answer = a, f => Assert.Fail(f));
        Wait(() => answer is not null);
        // The whole programme must end up as one training record, however many requests it took to
        // send its days.
        var training = Assert.Single(JsonNode.Parse(answer!)!["data"]!.AsArray());
        var reread = new BrainTrainingProgramme();
        Assert.True(reread.TryParseServerRecord(training!.ToJsonString()));
        // The fields left out track how far playing and uploading have come on the device; the
        // schedule and the results are compared.
        ServerRoundTripFieldTests.AssertSame(programme, reread, "GameRecordIndexBeingPlayed", "GameRecordIndexToUpload", "TrainingDayToUpload",
            "LatestUploadedTrainingDay", "LatestUploadedGameRecordIndex", "LatestPlayedDay", "LatestPlayedGameRecordIndex");

        // Nothing of the device's was lost: its history file holds every session as played.
        var local = new BrainTrainingModuleData();
        var load = local.LoadSessionsListFromLocal();
        Wait(() => load.IsCompleted);
        var history = local.GetSessionHistory()!;
        Assert.Equal(Sessions, history.Length);
        // The history is read back from the file by a new object, so the upload status must have
        // been saved and not just set in memory.
        Assert.All(history, h => Assert.Equal(SavedData.UploadStatus.Uploaded, h.GetUploadStatus()));
        foreach (var played in sessions)
            ServerRoundTripFieldTests.AssertSame(played, Assert.Single(history, h => h.GetDateTimeCompleted() == played.GetDateTimeCompleted()),
                notOnServer.Concat(addedByUpload).ToArray());
    }

    static void RunJob(ClientKit run, SavedDataSyncer syncer, IEnumerator job)
    {
        bool done = false;
        // The wrapper yields the job, so the engine runs it to its end before the flag is set, and
        // stepping frames until then covers any coroutine the synchroniser hands over.
        syncer.StartCoroutine(Wrap());
        Assert.True(run.RunUntil(() => done), "The synchronisation never ended.");

        IEnumerator Wrap()
        {
            yield return job;
            done = true;
        }
    }
}

/// <summary>What the client sends so that the server can recognise a creation sent again.</summary>
public class UploadKeyClientTests
{
    [Fact]
    public void A_session_sent_again_after_a_lost_answer_carries_the_same_key_though_its_mental_state_id_is_new()
    {
        // The counters choose the answers. Attempt one: the mental state gets 400, and the session
        // is sent without it and its answer dropped. Attempt two: the mental state gets id 17 and
        // the session id 41.
        int sessions = 0, mss = 0;
        using var server = new CaptureServer
        {
            answer = q => q.Target switch
            {
                // The first mental-state answer is refused outright, so the session goes without; the second gives an id.
                HTTP.API_UPLOADMENTALSTATESESSION_TRESSILMODULE => ++mss == 1 ? new ScriptedAnswer(400, "{}") : new ScriptedAnswer(200, """{"id":17}"""),
                HTTP.API_UPLOADSESSION_TRESSILMODULE => ++sessions == 1 ? new ScriptedAnswer(200, "", Drop: true) : new ScriptedAnswer(200, """{"id":41}"""),
                _ => new ScriptedAnswer(200, "{}"),
            },
        };
        using var run = new ClientKit(server.BaseAddress, withRecords: true);
        var token = new LoginToken(3, "sam@example.com", "key-token");
        SavedTokenSource.provider = () => token;
        var record = SessionRecordTests.Make();
        for (int attempt = 0; attempt < 2; attempt++)
        {
            record.SaveToServer();
            Assert.True(run.RunUntil(() => !record.SavingToServer));
            // Time moves on by the ping cooldown so that the second attempt is not held back by
            // the first one's lost connection.
            run.host.Advance(HTTP.pingServerCooldown);
        }
        var sent = server.Requests.Where(q => q.Target == HTTP.API_UPLOADSESSION_TRESSILMODULE).ToList();
        Assert.Equal(2, sent.Count);
        // The bodies must differ, or the equal keys below would not show that the key is
        // independent of the mental state id.
        Assert.NotEqual(sent[0].BodyText, sent[1].BodyText);
        var key = sent[0].Header(ServerDataSystem.UploadKeyHeader);
        // The key must be exactly 64 lowercase hexadecimal digits.
        Assert.Matches("^[0-9a-f]{64}$", key);
        Assert.Equal(key, sent[1].Header(ServerDataSystem.UploadKeyHeader));
        Assert.Equal((SavedData.UploadStatus.Uploaded, "41"), (record.GetUploadStatus(), record.GetSessionID()));

        // Level uploads replace what they name: no key.
        var progress = new BrainTrainingActivityProgress("204", true);
        progress.SaveToServer();
        Assert.True(run.RunUntil(() => !progress.SavingToServer));
        Assert.All(server.Requests.Where(q => q.Target.StartsWith(HTTP.API_GAMESTATE_TRESSILMODULE, StringComparison.Ordinal)),
            q => Assert.Null(q.Header(ServerDataSystem.UploadKeyHeader)));
    }
}
