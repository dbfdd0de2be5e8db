/*
 * Checks how BrainTrainingModuleData comes through its three inputs: the local archive, server
 * answers and the assessments that lead to a recommended programme. The archive tests fill and
 * save one instance, then load a second one, so whatever the second holds beyond its own catalogue
 * came from storage or was worked out during the load. Tests that save, load or recommend open an
 * OwnFolderHost first and keep it until they end. Server answers are passed as JSON text with a
 * kind constant that selects how they are parsed. Static delegates that a test replaces are put
 * back in a finally block, because other tests share them.
 */
using Engine.Hosts;

namespace Tressil.Tests.Accounts;

public class BrainTrainingModuleDataTests
{
    /// <summary>
    /// Builds one row per id, the id first and a fixed name second, in the order given. Without ids
    /// the result is an empty array, which gives a module with no activities.
    /// </summary>
    static string[][] Catalogue(params string[] ids) => ids.Select(id => new[] { id, "name" }).ToArray();

    /// <summary>
    /// The age is subtracted from the current UTC time, so a negative span dates the assessment in
    /// the future. With the defaults attention (10) is the lowest of the four components, and the
    /// tests that use them expect a Focus programme.
    /// </summary>
    static BrainTrainingAssessmentRecord Assessment(int id, TimeSpan ago, int attention = 10, int memory = 50)
    {
        var r = new BrainTrainingAssessmentRecord
        {
            assessmentID = id,
            AttentionCognitiveComponent = attention,
            MemoryCognitiveComponent = memory,
            SpatialCognitiveComponent = 60,
            FlexibilityCognitiveComponent = 70
        };
        r.DateCompleted = SystemHelper.DateTimeToString(DateTime.UtcNow - ago);
        return r;
    }

    /// <summary>
    /// With no more stored activities than catalogue ones, the catalogue decides which activities
    /// exist and in what order, and the archive only supplies their progress. In the first case 201
    /// is dropped, 202 takes its stored level and 204 and 205 start fresh; in the second the counts
    /// are equal and the order stays 202, 201.
    /// </summary>
    [Theory]
    // stored activities, catalogue activities, activities after the load
    [InlineData("201,202", "202,204,205", "202,204,205")]
    [InlineData("201,202", "202,201", "202,201")]
    [InlineData("", "201", "201")]
    public void A_local_load_keeps_the_catalogue_activities_unless_more_were_stored(string stored, string catalogue, string expected)
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var before = new BrainTrainingModuleData();
        // Removing empty entries turns the stored text "" into no activities at all, where a plain
        // split would give one activity with a blank id.
        before.SetActivityProgresses(Catalogue(stored.Split(',', StringSplitOptions.RemoveEmptyEntries)));
        // Level 4 differs from the 1 that an untouched activity reports, so the level later shows
        // which activities were merged from the archive.
        foreach (var p in before.activityProgresses) p.SetMaxUnlockedLevel(4);
        before.highestMemoryCognitiveScore = 77;
        before.trainingIDsToDelete = "5,";
        before.SaveToLocal();

        var after = new BrainTrainingModuleData();
        after.SetActivityProgresses(Catalogue(catalogue.Split(',')));
        after.LoadFromLocal();

        var storedIds = stored.Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected.Split(','), after.activityProgresses.Select(p => p.GetActivityID()));
        foreach (var p in after.activityProgresses)
            Assert.Equal(storedIds.Contains(p.GetActivityID()) ? 4 : 1, p.GetMaxUnlockedLevel());
        // The attention score was not set before saving, so -1 is what an unset best score reads
        // as after the round trip, next to the stored 77.
        Assert.Equal((77, -1, "5,"), (after.highestMemoryCognitiveScore, after.highestAttentionCognitiveScore, after.trainingIDsToDelete));
    }

    /// <summary>
    /// Opposite case to the theory above: three stored activities against one in the catalogue. The
    /// stored list then replaces the catalogue list, including 201 and 203, which the catalogue
    /// does not name.
    /// </summary>
    [Fact]
    public void More_stored_activities_than_the_catalogue_holds_are_taken_whole()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var before = new BrainTrainingModuleData();
        before.SetActivityProgresses(Catalogue("201", "202", "203"));
        before.SaveToLocal();
        var after = new BrainTrainingModuleData();
        after.SetActivityProgresses(Catalogue("202"));
        after.LoadFromLocal();
        Assert.Equal(new[] { "201", "202", "203" }, after.activityProgresses.Select(p => p.GetActivityID()));
    }

    /// <summary>
    /// A session is added before saving, so an empty history after the load shows that sessions are
    /// not taken from the archive. The history must be an empty list and not null.
    /// </summary>
    [Fact]
    public void The_archive_never_supplies_the_session_lists()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var before = new BrainTrainingModuleData();
        before.AddSession(new BrainTrainingSessionRecord());
        before.SaveToLocal();
        var after = new BrainTrainingModuleData();
        after.LoadFromLocal();
        Assert.Empty(after.GetSessionHistory()!);
    }

    /// <summary>
    /// An age of 13.2 days is accepted and 14.1 refused, so the cut-off lies between them. The
    /// negative age is an assessment dated a day and a half ahead, which gives no programme either.
    /// </summary>
    public static TheoryData<double, TrainingManager.ProgrammeType?> RecommendationCases => new()
    {
        // days since the latest assessment, the recommended programme (none: no programme)
        { 13.2, TrainingManager.ProgrammeType.Focus },
        { 0.1, TrainingManager.ProgrammeType.Focus },
        { 14.1, null },
        { -1.5, null },
    };

    [Theory]
    [MemberData(nameof(RecommendationCases))]
    public void The_latest_assessment_recommends_a_programme_for_13_days(double daysAgo, TrainingManager.ProgrammeType? expected)
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = new BrainTrainingModuleData();
        // This old record has other scores and another id, so choosing it by mistake would show in
        // the programme or in its startAssessmentID, which must be 2.
        data.AddAssessmentRecord(Assessment(1, TimeSpan.FromDays(400), attention: 90, memory: 5));
        data.AddAssessmentRecord(Assessment(2, TimeSpan.FromDays(daysAgo)));
        data.SetRecommendedTrainingFromLatestAssessment();
        var p = data.GetActiveTrainingProgramme();
        Assert.Equal(expected, p?.GetProgrammeType());
        // A recommendation is only an offer: it is tied to its assessment, is not started and
        // still has the id -1.
        if (p is not null) Assert.Equal((2, false, -1), (p.startAssessmentID, p.HasStarted(), p.GetID()));
    }

    /// <summary>
    /// The same future date that gives no programme in RecommendationCases does give one here,
    /// because loading from the archive reaches its recommendation without that refusal. Changing
    /// either path to match the other breaks one of the two tests.
    /// </summary>
    [Fact]
    public void A_future_assessment_recommends_nothing_directly_but_the_local_load_still_recommends()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var before = new BrainTrainingModuleData();
        before.AddAssessmentRecord(Assessment(3, TimeSpan.FromDays(-1.5)));
        before.SaveToLocal();
        var after = new BrainTrainingModuleData();
        after.LoadFromLocal();
        Assert.Equal(TrainingManager.ProgrammeType.Focus, after.GetActiveTrainingProgramme()?.GetProgrammeType());
        Assert.False(after.GetActiveTrainingProgramme()!.HasStarted());
    }

    /// <summary>
    /// The previous record needs at least two assessments. FindAssessmentRecord succeeds only on
    /// exactly one match, so id 2, held twice, fails in the same way as id 9, which is not held.
    /// </summary>
    [Fact]
    public void Assessment_lookups_report_none_or_several()
    {
        var data = new BrainTrainingModuleData();
        Assert.Null(data.GetLatestAssessmentRecord());
        data.AddAssessmentRecord(Assessment(1, TimeSpan.Zero));
        Assert.Null(data.GetPreviousAssessmentRecord());
        data.AddAssessmentRecord(Assessment(2, TimeSpan.Zero));
        data.AddAssessmentRecord(Assessment(2, TimeSpan.Zero));
        Assert.Equal((2, 2), (data.GetLatestAssessmentRecord()!.assessmentID, data.GetPreviousAssessmentRecord()!.assessmentID));
        Assert.True(data.FindAssessmentRecord(1, out var one));
        Assert.Equal(1, one!.assessmentID);
        Assert.False(data.FindAssessmentRecord(2, out _));
        Assert.False(data.FindAssessmentRecord(9, out _));
    }

    // ---------------- server answers ----------------

    [Fact]
    public void A_progress_answer_fills_the_known_activities_or_makes_them_when_there_are_none()
    {
        // The answer is keyed by activity id. 202 is in both lists below, 209 only in the answer
        // and 201 only in the catalogue.
        const string answer = """{"data":{"202":{"gameId":"202","levelUnlocked":5,"levelCompleted":3},"209":{"gameId":"209","levelUnlocked":2,"levelCompleted":1}}}""";
        var known = new BrainTrainingModuleData();
        known.SetActivityProgresses(Catalogue("201", "202"));
        known.ParseFromQueryResponseJSON(answer, ModuleData.PROGRESS_PARAM);
        // With activities already present the answer only updates them: 201 keeps level 1, 202
        // rises to 5 and 209 is not added.
        Assert.Equal(new[] { ("201", 1), ("202", 5) }, known.activityProgresses.Select(p => (p.GetActivityID(), p.GetMaxUnlockedLevel())));

        var empty = new BrainTrainingModuleData();
        empty.ParseFromQueryResponseJSON(answer, ModuleData.PROGRESS_PARAM);
        Assert.Equal(new[] { ("202", 5), ("209", 2) }, empty.activityProgresses.Select(p => (p.GetActivityID(), p.GetMaxUnlockedLevel())));

        // An answer without a data member leaves the two activities in place instead of clearing
        // them.
        empty.ParseFromQueryResponseJSON("""{"message":"no data"}""", ModuleData.PROGRESS_PARAM);
        Assert.Equal(2, empty.activityProgresses.Count);
    }

    /// <summary>
    /// The outer key is the activity and the inner key the level, so GetHighestScore(2) returns the
    /// gameScore 300. The spaces around 204 must be trimmed before the key becomes an id, or later
    /// lookups by "204" would miss the activity.
    /// </summary>
    [Fact]
    public void A_best_score_answer_names_new_records_after_the_trimmed_member()
    {
        var data = new BrainTrainingModuleData();
        data.ParseFromQueryResponseJSON(
            """{"data":{" 204 ":{"2":{"gameScore":300,"behaviourGameScore":70,"eegScore":61,"behaviourAttentionScore":1,"behaviourDecisionScore":2,"behaviourMemoryScore":3,"behaviourMultiTaskScore":4,"behaviourSpatialScore":5}}}}""",
            BrainTrainingModuleData.HIGHESTSCORE_PARAM);
        var p = Assert.Single(data.activityProgresses);
        Assert.Equal(("204", 300), (p.GetActivityID(), p.GetHighestScore(2)));
        // An empty body must neither throw nor disturb the activity made above.
        data.ParseFromQueryResponseJSON("", BrainTrainingModuleData.HIGHESTCOGNITIVESCORE_PARAM);
        Assert.Single(data.activityProgresses);
    }

    /// <summary>
    /// The nested user id is what the parser compares with the signed-in user; the other values
    /// stay the same for each element.
    /// </summary>
    static string AssessmentElement(int id, int user) =>
        "{\"id\":" + id + ",\"ageGroup\":0,\"overallScore\":50,\"user\":{\"id\":" + user + "},\"attentionScore\":10,\"memoryScore\":20,\"spatialScore\":30," +
        "\"flexibilityScore\":40,\"dateCompleted\":\"2025-01-01T00:00:00Z\"}";

    /// <summary>
    /// A readable answer replaces the whole list, and only after each element has been read. Record
    /// 1, added locally, disappears with the first answer; 14 is readable but is not kept, because
    /// the element after it fails.
    /// </summary>
    [Fact]
    public void An_assessment_answer_keeps_only_the_signed_in_users_records_and_an_unreadable_one_drops_the_answer()
    {
        var previous = RecordServices.profileUserId;
        RecordServices.profileUserId = () => 7;
        try
        {
            var data = new BrainTrainingModuleData();
            data.AddAssessmentRecord(Assessment(1, TimeSpan.Zero));
            data.ParseFromQueryResponseJSON("{\"data\":[" + AssessmentElement(11, 7) + "," + AssessmentElement(12, 8) + "," + AssessmentElement(13, 7) + "]}",
                BrainTrainingModuleData.ASSESSMENT_PARAM);
            Assert.Equal(new[] { 11, 13 }, data.GetAssessmentRecords().Select(r => r.assessmentID));

            Assert.ThrowsAny<Exception>(() => data.ParseFromQueryResponseJSON(
                "{\"data\":[" + AssessmentElement(14, 7) + ",{\"id\":\"x\",\"user\":{\"id\":7}}]}", BrainTrainingModuleData.ASSESSMENT_PARAM));
            Assert.Equal(new[] { 11, 13 }, data.GetAssessmentRecords().Select(r => r.assessmentID));

            // An answer holding only another user's records still counts as an answer, so the list
            // becomes empty and does not keep 11 and 13.
            data.ParseFromQueryResponseJSON("{\"data\":[" + AssessmentElement(15, 8) + "]}", BrainTrainingModuleData.ASSESSMENT_PARAM);
            Assert.Empty(data.GetAssessmentRecords());
        }
        finally { RecordServices.profileUserId = previous; }
    }

    /// <summary>
    /// The test sets no recommendation itself. After an empty training list the active programme
    /// must still be the one derived from assessment 4, two days old.
    /// </summary>
    [Fact]
    public void An_empty_training_answer_keeps_the_recommendation()
    {
        using var own = new OwnFolderHost();
        var host = own.host;
        var data = new BrainTrainingModuleData();
        data.AddAssessmentRecord(Assessment(4, TimeSpan.FromDays(2)));
        data.ParseFromQueryResponseJSON("""{"data":[]}""", BrainTrainingModuleData.TRAINING_PARAM);
        Assert.Equal((TrainingManager.ProgrammeType.Focus, 4), (data.GetActiveTrainingProgramme()!.GetProgrammeType(), data.GetActiveTrainingProgramme()!.startAssessmentID));
    }

    /// <summary>
    /// The handler records the flag at the moment the event fires. For both highest score kinds and
    /// for assessments it is still up then; for sessions and progress it is already down. A
    /// listener that asks IsLoading can therefore see different states depending on the kind.
    /// </summary>
    [Theory]
    [InlineData(ModuleData.SESSION_PARAM)]
    [InlineData(ModuleData.PROGRESS_PARAM)]
    [InlineData(BrainTrainingModuleData.HIGHESTSCORE_PARAM)]
    [InlineData(BrainTrainingModuleData.HIGHESTCOGNITIVESCORE_PARAM)]
    [InlineData(BrainTrainingModuleData.ASSESSMENT_PARAM)]
    public void Each_answer_clears_its_own_busy_flag_and_the_event_comes_first(string kind)
    {
        // All four flags start raised, so IsLoading must stay true after one answer; clearing more
        // than the matching flag could make the last assertion fail.
        var data = new BrainTrainingModuleData
        {
            LoadingSessionHistoryFromServer = true,
            LoadingProgressesFromServer = true,
            LoadingHighestScoresFromServer = true,
            LoadingAssessmentFromServer = true,
        };
        bool loadingAtEvent = false;
        data.e_OnLoadFromServerSuccessful += () => loadingAtEvent = Flag(data, kind);
        data.OnLoadFromServerSuccessful(kind);
        Assert.Equal(kind is BrainTrainingModuleData.HIGHESTSCORE_PARAM or BrainTrainingModuleData.HIGHESTCOGNITIVESCORE_PARAM or BrainTrainingModuleData.ASSESSMENT_PARAM,
            loadingAtEvent);
        Assert.False(Flag(data, kind));
        Assert.True(data.IsLoading());
    }

    /// <summary>
    /// Both highest score kinds share one flag, which is why they fall to the default arm.
    /// </summary>
    static bool Flag(BrainTrainingModuleData d, string kind) => kind switch
    {
        ModuleData.SESSION_PARAM => d.LoadingSessionHistoryFromServer,
        ModuleData.PROGRESS_PARAM => d.LoadingProgressesFromServer,
        BrainTrainingModuleData.ASSESSMENT_PARAM => d.LoadingAssessmentFromServer,
        _ => d.LoadingHighestScoresFromServer,
    };

    /// <summary>
    /// Day counting starts at 1, so six whole days after the start is day 7, the last one. If its
    /// games are passed the programme has ended, otherwise it still runs. Seven days after the
    /// start is day 8, past the duration, so it has expired.
    /// </summary>
    [Theory]
    // whole days since the start of a 7-day programme, every game of today passed, then: ended, expired, still running
    [InlineData(6, true, true, false, false)]
    [InlineData(6, false, false, false, true)]
    [InlineData(7, true, false, true, false)]
    [InlineData(3, false, false, false, true)]
    public void A_stored_started_programme_runs_until_its_last_day_is_done_or_it_has_expired(int days, bool todayPassed, bool ended, bool expired, bool running)
    {
        using var own = new OwnFolderHost();
        // The manager has to exist before the load, since the ended and expired results are read
        // from its prompt properties.
        var manager = TrainingManager.AddTo(new Engine.GameObject("Parent"));
        var zone = BrainTrainingProgramme.timeZone;
        BrainTrainingProgramme.timeZone = () => TimeZoneInfo.Utc;
        try
        {
            // Started just after a UTC midnight: whole days and calendar days since the start agree all day long.
            var start = DateTime.UtcNow.Date.AddSeconds(1).AddDays(-days);
            var catalogue = new TrainingProgrammeList.TrainingProgramme
            {
                id = 3,
                duration = 7,
                trainingSessions = Enumerable.Range(0, 7).Select(_ => new TrainingProgrammeList.TrainingProgramme.TrainingSession
                {
                    gameSessions = new() { new() { gameID = "201" }, new() { gameID = "202" } },
                }).ToList(),
            };
            var programme = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Memory, 4)
            {
                programme = catalogue,
                started = true,
                dateTimeStarted = SystemHelper.DateTimeToString(start),
            };
            // Today's record must be made before its games can be marked. On day 8 there is none,
            // so the loop below falls back to an empty list.
            programme.SetScheduleForToday();
            foreach (var g in programme.GetScheduleForToday()?.gameRecords ?? new()) g.passed = todayPassed;

            var before = new BrainTrainingModuleData { activeTrainingProgramme = programme };
            // This recent assessment supplies the replacement: once the stored Memory programme
            // has ended or expired, the load offers an unstarted Focus programme instead.
            before.AddAssessmentRecord(Assessment(4, TimeSpan.FromDays(2)));
            before.SaveToLocal();
            var after = new BrainTrainingModuleData();
            after.LoadFromLocal();

            Assert.Equal((ended, expired), (manager.PromptTrainingEnded, manager.PromptTrainingExpired));
            var active = after.GetActiveTrainingProgramme()!;
            Assert.Equal(running, active.HasStarted());
            Assert.Equal(running ? TrainingManager.ProgrammeType.Memory : TrainingManager.ProgrammeType.Focus, active.GetProgrammeType());
        }
        finally { BrainTrainingProgramme.timeZone = zone; }
    }
}
