/*
 * Sends records through the client to a running local server, loads them back into new objects and
 * compares the two copies by their local JSON. A test signs in through SignedInServerKit, builds
 * and saves a record, waits for the upload to end, loads the answer and hands both copies to
 * AssertSame or compares chosen values. Saves and loads finish only during the waits, so reading a
 * result before its wait would see unfinished data. Fields the server does not return are passed
 * to AssertSame by name, and Differences rejects a name that is not a stored field. The module and
 * the clock used by the programme test come from the base class.
 */
using System.Text.Json.Nodes;
using Engine;
using LocalServer;
using ServerKit = Tressil.Tests.Accounts.ServerFailureTests.LocalServerKit;

namespace Tressil.Tests.Accounts;

/// <summary>
/// Each record kind uploaded to the real local server and read back as the client reads its answers: every stored
/// field of the copy read back equals the one sent, field by field in the local record JSON, except the fields
/// the server does not hold, which each test names with its reason.
/// </summary>
public class ServerRoundTripFieldTests : ProgrammeTestBase
{
    /// <summary>Base fields that describe this copy rather than the record: when it was last synced.</summary>
    static readonly string[] CopyFields = { "dateTimeSynced" };

    /// <summary>
    /// Puts all differing fields into one failure message, so a single run shows each mismatch
    /// instead of the first alone.
    /// </summary>
    internal static void AssertSame(SavedData sent, SavedData back, params string[] notOnServer)
    {
        var differences = Differences(sent, back, notOnServer);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    /// <summary>The stored fields of both copies that differ, named with both values; the listed ones are left out.</summary>
    internal static List<string> Differences(SavedData sent, SavedData back, params string[] notOnServer)
    {
        // Compares what ConvertToJSON writes, so state that a record keeps only in memory is not
        // covered here.
        var a = JsonNode.Parse(sent.ConvertToJSON())!.AsObject();
        var b = JsonNode.Parse(back.ConvertToJSON())!.AsObject();
        // The key lists must match in content and order. A field present in one copy only
        // therefore fails here, before any values are compared.
        Assert.Equal(a.Select(p => p.Key), b.Select(p => p.Key));
        var skipped = CopyFields.Concat(notOnServer).ToHashSet();
        // Guards the exclusion list against renamed or misspelt fields. It does not require an
        // excluded field to differ, so an exclusion that is no longer needed goes unnoticed.
        Assert.All(notOnServer, k => Assert.True(a.ContainsKey(k), k + " is no stored field"));
        // DeepEquals goes into arrays and nested objects, so one changed element reports the whole
        // field, in the form "name: sent [1,2], read back [1,3]".
        return a.Where(p => !skipped.Contains(p.Key) && !JsonNode.DeepEquals(p.Value, b[p.Key]))
            .Select(p => p.Key + ": sent " + p.Value?.ToJsonString() + ", read back " + b[p.Key]?.ToJsonString()).ToList();
    }

    [Fact]
    public void A_session_with_mental_state_and_raw_EEG_comes_back_field_for_field()
    {
        using var s = new SignedInServerKit();
        // Built after the kit has signed in, because the path lies in the signed-in user's folder.
        string file = LocalDataSystem.GetUserSavePath() + SessionRecord.EEGFolder + "play-1.csv";
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "t,ch1,ch2,ch3,ch4\n0,1.5,2.5,3.5,4.5\n");
        // Read before the upload, since the file is expected to be gone from the device by the
        // time the bytes are compared.
        byte[] eeg = File.ReadAllBytes(file);
        var now = DateTime.UtcNow;
        // Both times come from the same now, so the session lasts exactly 75 seconds however long
        // the test itself takes.
        var sent = new BrainTrainingSessionRecord("204", SystemHelper.DateTimeToString(now.AddSeconds(-75)), SystemHelper.DateTimeToString(now), 3, 1200,
            0.61f, 0.42f, SessionRecord.CortalinkState.WITH_CORTALINK, "{'attention':[0.5,0.625],'workload':[0.25,0.5],'poi':[{'t':3,'e':'hit'}]}",
            "start;hit;end", file, 79, 88, 72, 80, 60, 41, 33, 17, 63, 61.25f,
            new JsonObject { ["hits"] = 4, ["misses"] = 1 }, new JsonObject { ["speed"] = 1.5 }, new JsonObject { ["accuracy"] = 0.8 },
            "2.1", "Pixel 7", "Ann phone", "Phone", "android", "MCU-9");
        sent.SaveToServer();
        // The attached file has an upload flag of its own. Waiting for the record's status alone
        // could reach the checks below before the EEG is on the server and removed from the
        // device.
        s.Wait(() => sent.GetUploadStatus() == SavedData.UploadStatus.Uploaded && !sent.UploadingAttachedFile && !sent.SavingToServer);
        Assert.True(sent.GetMSSID() > 0);
        // The raw EEG is the server's now, byte for byte, and gone from the device.
        Assert.Equal(eeg, s.Attachment(sent.GetSessionID()));
        Assert.False(File.Exists(file));

        var data = new BrainTrainingModuleData();
        data.LoadFromServer();
        // Two flags, because the session answer is processed under a static flag of the module,
        // apart from the data's own loading flag. The list is then read from local storage, so
        // reading it any earlier could miss the session.
        s.Wait(() => !data.IsLoading() && !BrainTrainingModule.ProcessingSessionQuery);
        var loaded = data.LoadSessionsListFromLocal();
        s.Wait(() => loaded.IsCompleted);
        // Single fails on a duplicate as well as on a missing session.
        var back = Assert.Single(data.GetSessionHistory()!);

        AssertSame(sent, back,
            // the brain-training session body carries neither average
            "averageAttention", "averageRelaxation",
            // a device-side file name; the file itself is compared above
            "attachedFileFilename");
        Assert.Equal(((BrainTrainingSessionRecord)back).GetTwins(), sent.GetTwins());
    }

    /// <summary>
    /// Score and state do not always change together: a sent 0 comes back as -1 but still
    /// WITH_CORTALINK, while a sent -1 comes back as NO_CORTALINK. In the last row the score 55
    /// survives, but CONNECTEDATFIRST_DISCONNECTEDATEND is read back as plain WITH_CORTALINK.
    /// </summary>
    [Theory]
    // Read as a session with a headband only when the server holds a cognitive score, and 0 reads as none.
    [InlineData(72f, SessionRecord.CortalinkState.WITH_CORTALINK, 72f, SessionRecord.CortalinkState.WITH_CORTALINK)]
    [InlineData(-1f, SessionRecord.CortalinkState.NO_CORTALINK, -1f, SessionRecord.CortalinkState.NO_CORTALINK)]
    [InlineData(0f, SessionRecord.CortalinkState.WITH_CORTALINK, -1f, SessionRecord.CortalinkState.WITH_CORTALINK)]
    [InlineData(55f, SessionRecord.CortalinkState.CONNECTEDATFIRST_DISCONNECTEDATEND, 55f, SessionRecord.CortalinkState.WITH_CORTALINK)]
    public void The_headband_state_of_a_session_is_read_back_from_its_cognitive_score(float cognitive, SessionRecord.CortalinkState state,
        float readScore, SessionRecord.CortalinkState readState)
    {
        using var s = new SignedInServerKit();
        var now = DateTime.UtcNow;
        // Only the cognitive score and the state vary between rows; the other arguments are fixed,
        // so a different result can only stem from those two.
        var sent = new BrainTrainingSessionRecord("205", SystemHelper.DateTimeToString(now.AddSeconds(-30)), SystemHelper.DateTimeToString(now), 1, 10,
            0, 0, state, "", "", "", 0, 0, cognitive, 0, 0, 0, 0, 0, 63, 30, new JsonObject(), new JsonObject(), new JsonObject(), "", "", "", "", "", "");
        sent.SaveToServer();
        s.Wait(() => !sent.SavingToServer);
        var data = new BrainTrainingModuleData();
        data.LoadFromServer();
        s.Wait(() => !data.IsLoading() && !BrainTrainingModule.ProcessingSessionQuery);
        var loaded = data.LoadSessionsListFromLocal();
        s.Wait(() => loaded.IsCompleted);
        var back = (BrainTrainingSessionRecord)Assert.Single(data.GetSessionHistory()!);
        Assert.Equal((readScore, readState), (back.GetCognitiveScore(), back.IsWithCortalink()));
    }

    [Fact]
    public void The_activity_progress_comes_back_from_the_level_state_and_the_sessions_it_was_built_from()
    {
        using var s = new SignedInServerKit();
        // Built up by hand next to the uploads, as the expected value for the progress that the
        // client later derives from the server's answers.
        var sent = new BrainTrainingActivityProgress("204", true);
        var now = DateTime.UtcNow;
        // Sessions as the activity would have played them, and the progress they leave behind.
        var plays = new (int level, int score, int eeg, int cog)[] { (1, 500, 60, 58), (1, 650, 55, 61), (2, 800, 70, 66), (3, 1200, 79, -1) };
        for (int i = 0; i < plays.Length; i++)
        {
            var (level, score, eeg, cog) = plays[i];
            // One-minute sessions placed end to end, oldest first: the first runs from ten to nine
            // minutes ago, the fourth from seven to six. Several scores depend on i, so each play
            // leaves its own values.
            var session = new BrainTrainingSessionRecord("204", SystemHelper.DateTimeToString(now.AddMinutes(i - 10)), SystemHelper.DateTimeToString(now.AddMinutes(i - 9)),
                level, score, 0, 0, SessionRecord.CortalinkState.WITH_CORTALINK, "", "", "", eeg, 80 + i, cog, 70 + i, 60 - i, 50, 40 + i, 30, 63, 60,
                new JsonObject(), new JsonObject(), new JsonObject(), "", "", "", "", "", "");
            session.SaveToServer();
            s.Wait(() => !session.SavingToServer);
            Assert.Equal(SavedData.UploadStatus.Uploaded, session.GetUploadStatus());
            // Keeps the better score when a level is played again: level 1 gets 500, then 650, and
            // stays at 650.
            sent.SetHighestScore(level, Math.Max(sent.GetHighestScore(level), score));
            sent.IncrementSessionsPlayed();
            // Matches the one-minute length of each session, which makes 240 over the four plays.
            sent.IncrementTotalTimePlayed(60);
        }
        // The best cognitive scores are those of the 83 days up to the newest session that has one.
        SetBest(sent, "highestCognitiveScore", new[] { 61, 66, 0 });
        // The expected bests follow from the loop. This score is 80 + i, and level 1 is played at
        // i = 0 and 1, so its best is 81; levels 2 and 3 have one play each, giving 82 and 83.
        SetBest(sent, "highestBehaviourGameScore", new[] { 81, 82, 83 });
        // Taken from the eeg column of the plays: level 1 has 60 and 55, so 60 remains.
        SetBest(sent, "highestBrainScore", new[] { 60, 70, 79 });
        SetBest(sent, "highestBehaviourAttentionScore", new[] { 71, 72, 73 });
        // This score is 60 - i and falls with time, so level 1 keeps its first play's 60 rather
        // than the later 59. A client that took the newest value instead of the highest would fail
        // here.
        SetBest(sent, "highestBehaviourMemoryScore", new[] { 60, 58, 57 });
        SetBest(sent, "highestBehaviourSpatialScore", new[] { 50, 50, 50 });
        SetBest(sent, "highestBehaviourDecisionScore", new[] { 41, 42, 43 });
        SetBest(sent, "highestBehaviourMultitaskScore", new[] { 30, 30, 30 });
        sent.SetPassedLevels(2);
        sent.UnlockNextLevel();
        sent.SaveToServer();
        s.Wait(() => !sent.SavingToServer);
        Assert.Equal(SavedData.UploadStatus.Uploaded, sent.GetUploadStatus());

        var data = new BrainTrainingModuleData();
        // Has to come before the load: it creates the progress of activity 204 that the load fills
        // and that is fetched below.
        data.SetActivityProgresses(new[] { new[] { "204" } });
        // Static, so a date left by an earlier test would otherwise carry over into this load.
        BrainTrainingModuleData.LatestSessionDate = "";
        data.LoadFromServer();
        var back = data.GetActivityProgress("204")!;
        // The progress has its own loading flag beside that of the module data, and the sessions
        // it is built from are processed under a third. All three must be down before it is
        // compared.
        s.Wait(() => !data.IsLoading() && !back.LoadingFromServer && !BrainTrainingModule.ProcessingSessionQuery);

        // Literal values beside the comparison of the copies, which would also pass if both held
        // the same wrong levels.
        Assert.Equal((4, 2), (back.GetMaxUnlockedLevel(), back.GetMaxCompletedLevel()));
        AssertSame(sent, back);
    }

    /// <summary>Per-level best values of levels 1 to 3 written straight into the record's stored array.</summary>
    static void SetBest(BrainTrainingActivityProgress p, string field, int[] levels)
    {
        // The field is not public, so it is reached by name; after a rename GetField returns null
        // and SetValue below throws.
        var f = typeof(BrainTrainingActivityProgress).GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // Full length, with index 0 for level 1 and zeros from level 4 on, because the stored
        // arrays are compared whole.
        var values = new int[BrainTrainingActivityProgress.LEVELS_COUNT];
        levels.CopyTo(values, 0);
        f.SetValue(p, values);
    }

    [Fact]
    public void An_assessment_comes_back_field_for_field()
    {
        using var s = new SignedInServerKit();
        // The answers to questions 1 to 6 all differ, so two of them swapped on the way would show
        // up in the comparison.
        var sent = new BrainTrainingAssessmentRecord(3, TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_02,
            new List<CognitiveComponentEntry> { new(3, 5, 50), new(4.5f, 5, 50) },
            new List<CognitiveComponentEntry> { new(1, 3, 50) },
            new List<CognitiveComponentEntry> { new(7, 10, 100) },
            null, false)
        { score_Q1 = 5, score_Q2 = 4, score_Q3 = 3, score_Q4 = 2, score_Q5 = 1, score_Q6 = 9, score_Q7 = 2 };
        sent.SaveToServer();
        s.Wait(() => !sent.SavingToServer);
        Assert.Equal(SavedData.UploadStatus.Uploaded, sent.GetUploadStatus());

        var data = new BrainTrainingModuleData();
        data.LoadFromServer();
        s.Wait(() => !data.IsLoading() && !BrainTrainingModule.ProcessingSessionQuery);
        var back = Assert.Single(data.GetAssessmentRecords());
        AssertSame(sent, back);
    }

    [Fact]
    public void A_started_programme_comes_back_with_every_day_and_game_record()
    {
        using var s = new SignedInServerKit();
        var manager = new GameObject("Training").AddComponent<TrainingManager>();
        manager.LoadTrainingProgrammeList();
        s.Wait(() => !manager.trainingProgrammeList!.IsLoading());
        var catalogue = manager.GetTrainingProgrammeList()!.FindTrainingProgramme("Focus", "Moderate")!;
        // The start assessment and a maximum level for each game in the catalogue are in place
        // before StartTraining is called. A game that occurs on several days is simply set again.
        module.assessments[0] = TrainingManager.ProgrammeType.Focus;
        foreach (var g in catalogue.trainingSessions.SelectMany(d => d.gameSessions)) module.maxLevels[g.gameID] = 6;

        var start = DateTime.UtcNow.AddDays(-2);
        // Starting two days back makes today the third day, which is where the three day records
        // below come from.
        SetClock(SystemHelper.DateTimeToString(start));
        var sent = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 0);
        sent.StartTraining(catalogue);
        s.Wait(() => !sent.SavingToServer);
        // The id must have arrived before the game records are sent, as they belong to this
        // training on the server.
        Assert.True(sent.GetID() > 0);

        // Three days played, each game of each day with its own outcome, every game sent.
        SetClock(SystemHelper.DateTimeToString(DateTime.UtcNow));
        // Called after the clock has moved on, so the schedule is extended from the start day up
        // to today.
        sent.SetScheduleForToday();
        var days = sent.GetTrainingRecords();
        Assert.Equal(3, days.Length);
        // The score is day * 10 + index, so game 1 of day 2 gets 21, and a record stored under the
        // wrong day or game is noticed. The flags vary by index as well: game 2 is not attempted
        // and only game 1 is passed.
        foreach (var day in days)
            foreach (var g in day.gameRecords)
            {
                (g.brainScore, g.attempted, g.unlocked, g.passed) = (day.day * 10 + g.index, g.index != 2, true, g.index == 1);
                sent.UploadRecord(day.day, g.index);
                // The saving flag belongs to the whole programme, so each game is finished before
                // the next one is sent.
                s.Wait(() => !sent.SavingToServer);
                Assert.Equal(SavedData.UploadStatus.Uploaded, sent.GetUploadStatus());
            }

        var back = new BrainTrainingProgramme();
        // The training answer read into a fresh record, as the module data reads it with the start assessment in place.
        string? answer = null;
        // The failure callback fails the test at once with the server's message instead of leaving
        // the wait below without an answer.
        s.run.http.GET(ServerDataSystem.TrainingRecordsQuery(), HTTP.GetAPIHeader(s.token.GetAccessToken()), a => answer = a, f => Assert.Fail(f));
        s.Wait(() => answer is not null);
        Assert.True(back.TryParseServerRecord(JsonNode.Parse(answer!)!["data"]![0]!.ToJsonString()));

        AssertSame(sent, back,
            // what this device has played and sent: its own bookkeeping of uploads, not part of the training record
            "GameRecordIndexBeingPlayed", "GameRecordIndexToUpload", "TrainingDayToUpload", "LatestUploadedTrainingDay",
            "LatestUploadedGameRecordIndex", "LatestPlayedDay", "LatestPlayedGameRecordIndex");
    }

    [Fact]
    public void A_template_session_and_a_template_progress_come_back_field_for_field()
    {
        using var s = new SignedInServerKit();
        var now = DateTime.UtcNow;
        // The session belongs to t2 and the progress below to t1, so the session is no play of the
        // activity whose progress is compared.
        var session = new TemplateSessionRecord("t2", SystemHelper.DateTimeToString(now.AddMinutes(-5)), SystemHelper.DateTimeToString(now), 2, 47,
            SessionRecord.CortalinkState.WITH_CORTALINK, "{'attention':[0.5]}", 0.5f, 0.25f, "start;end", "");
        session.SaveToServer();
        s.Wait(() => !session.SavingToServer);
        Assert.Equal(SavedData.UploadStatus.Uploaded, session.GetUploadStatus());

        var progress = new TemplateActivityProgress("t1", true);
        progress.SetHighestScore(3, 91);
        // Levels 1 and 3 are passed but not 2, so the gap has to survive the round trip; a bare
        // highest level could not express it.
        progress.PassLevel(1);
        progress.PassLevel(3);
        // The fractions 0.625 and 0.5 are exact in binary, so writing them to JSON and reading
        // them back adds no rounding difference.
        progress.highestAttentionScore[2] = 0.625f;
        progress.highestRelaxationScore[9] = 0.5f;
        progress.SetMaxUnlockedLevel(4);
        progress.IncreaseTimeSpent(65000);
        progress.SaveToServer();
        s.Wait(() => !progress.SavingToServer);
        Assert.Equal(SavedData.UploadStatus.Uploaded, progress.GetUploadStatus());

        var data = new TemplateModuleData();
        // Only t1 is registered, and before the load, so that there is a progress for the answer
        // to fill.
        data.SetActivityProgresses(new[] { new[] { "t1" } });
        data.LoadFromServer();
        s.Wait(() => !data.IsLoading());

        AssertSame(session, Assert.Single(data.GetSessionHistory()));
        AssertSame(progress, data.GetActivityProgress("t1")!);
    }
}
