/*
 * Runs the programme, catalogue, course and template records against a real local server, through
 * sign-in, upload, download and deletion. Each test starts its own SignedInServerKit, triggers a
 * request, and then waits on a flag or counter, since answers arrive only while the kit runs. The
 * training module is replaced by the fake from ProgrammeTestBase, whose counters and lists show
 * what the programme asked of it. Setting the server's Failure option in mid-test turns later
 * requests into server errors or an unreachable server.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using LocalServer;
using ServerKit = Tressil.Tests.Accounts.ServerFailureTests.LocalServerKit;

namespace Tressil.Tests.Accounts;

/// <summary>The programme, catalogue, course and template records against the real local server.</summary>
public class ProgrammeServerTests : ProgrammeTestBase
{
    [Fact]
    public void The_catalogue_and_courses_download_match_the_server_and_are_cached_for_an_offline_start()
    {
        using var s = new SignedInServerKit();
        var manager = s.LoadLists();
        var list = manager.GetTrainingProgrammeList()!;

        // Compares sequences, so the downloaded list must keep the server's order as well as its
        // ids.
        Assert.Equal(ProgrammeCatalogue.Programmes.Select(p => p.Id), list.trainingProgrammeList.Select(p => p.id));
        foreach (var expected in ProgrammeCatalogue.Programmes)
        {
            var p = list.GetTrainingProgramme(expected.Id)!;
            Assert.Equal((expected.Name, expected.Description, expected.Difficulty, expected.Duration), (p.name, p.description, p.difficulty, p.duration));
            // Folds each day into text so that nested lists compare by content: a day with game
            // 201 at decrement 2 becomes "201:2". The cast to int is needed because the client
            // keeps game ids as number strings.
            Assert.Equal(expected.Days.Select(d => string.Join(",", d.Select(g => (int)g.Game + ":" + g.LevelDecrement))),
                p.trainingSessions.Select(d => string.Join(",", d.gameSessions.Select(g => g.gameID + ":" + g.gameLevelDecrement))));
        }
        Assert.Equal("CrossTraining-Moderate-Adult", list.FindTrainingProgramme(TrainingManager.ProgrammeType.Cross_Training.ToString(), "Moderate")?.name);
        // The last part of a programme's name follows the profile. Without a profile the lookup
        // above ends in Adult, and with a child's it ends in Child. Dispose clears the profile
        // again.
        TrainingManager.profile = () => new FakeProfile { child = true };
        Assert.Equal("Memory-Light-Child", list.FindTrainingProgramme("Memory", "Light")?.name);

        var courses = manager.GetLUMQList()!;
        foreach (var c in ProgrammeCatalogue.Courses)
            Assert.Equal(c.Games.Select(g => ((int)g).ToString()), courses.GetLUMQGames_Raw(c.SubType)!.gameIDs);
        // The loop only looks up the courses the server knows, so the count is what catches an
        // extra one on the client.
        Assert.Equal(ProgrammeCatalogue.Courses.Count, courses.lumqGames_processed.Count);

        // Offline, a new start reads the stored copies.
        s.server.options.Failure = FailureMode.Offline;
        var offline = s.LoadLists();
        Assert.Equal(list.ConvertToJSON(), offline.GetTrainingProgrammeList()!.ConvertToJSON());
        Assert.Equal(courses.ConvertToJSON(), offline.GetLUMQList()!.ConvertToJSON());
    }

    [Fact]
    public void A_started_programme_is_created_updated_and_read_back_from_the_server()
    {
        using var s = new SignedInServerKit();
        var manager = s.LoadLists();
        module.assessments[0] = TrainingManager.ProgrammeType.Focus;
        // Gives one game a stored level of 6. Every other game has no entry in the fake, which
        // answers null for it.
        module.maxLevels[((int)CatalogueActivity.BrainTrainingActivity_RuzuZozava).ToString()] = 6;

        var p = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 0);
        p.StartTraining(manager.GetTrainingProgrammeList()!.FindTrainingProgramme("Focus", "Light")!);
        // The flag must already be up when StartTraining returns, or the wait below would pass
        // before the upload had begun.
        Assert.True(p.SavingToServer);
        s.Wait(() => !p.SavingToServer);
        Assert.True(p.GetID() > 0);
        // The single prompt reset shows that starting a programme clears the end-of-training
        // prompt exactly once.
        Assert.Equal((SavedData.UploadStatus.Uploaded, 1), (p.GetUploadStatus(), module.promptResets));
        int savesAfterCreate = module.saves;
        Assert.True(savesAfterCreate >= 2, "The module data is saved before the upload and after it is accepted.");

        p.SetScheduleForToday();
        // Game indexes count from 1 here: index 1 is the first game of the day, whose score of 72
        // comes back as element 0 further down.
        p.GameRecordIndexBeingPlayed = 1;
        p.UpdateCurrentPlayedGameRecord(72, true, true);
        p.UploadRecord(1, 1);
        s.Wait(() => !p.SavingToServer);
        p.UploadRecord(1, 2);
        s.Wait(() => !p.SavingToServer);
        Assert.Equal((1, 2, SavedData.UploadStatus.Uploaded), (p.LatestUploadedTrainingDay, p.LatestUploadedGameRecordIndex, p.GetUploadStatus()));
        // Covers everything since the create. Two uploads, each with a save before and after as
        // for the create, make 2 + 2 = 4, so an extra save while scheduling or scoring fails here
        // too.
        Assert.Equal(savesAfterCreate + 4, module.saves);

        var newest = s.Get(ServerDataSystem.TrainingRecordsQuery()).GetProperty("data")[0];
        var reread = new BrainTrainingProgramme();
        Assert.True(reread.TryParseServerRecord(newest.GetRawText()));
        Assert.Equal((p.GetID(), p.GetDateTimeStarted(), p.GetProgramme().id), (reread.GetID(), reread.GetDateTimeStarted(), reread.GetProgramme().id));
        // System.Text.Json leaves public fields out by default. Without IncludeFields, data held
        // in fields would drop out of both texts and a difference there would go unseen.
        Assert.Equal(JsonSerializer.Serialize(p.trainingRecords, new JsonSerializerOptions { IncludeFields = true }),
            JsonSerializer.Serialize(reread.trainingRecords, new JsonSerializerOptions { IncludeFields = true }));
        // The day has two games and only the first was played, so the second keeps a score of 0
        // although its record was uploaded as well.
        Assert.Equal(new[] { 72, 0 }, reread.GetTrainingRecords()[0].gameRecords.Select(g => g.brainScore));
    }

    [Fact]
    public void A_failed_create_leaves_the_programme_pending_and_marks_the_token()
    {
        using var s = new SignedInServerKit();
        var manager = s.LoadLists();
        // Set after LoadLists, which needs a working server to fetch the catalogue.
        s.server.options.Failure = FailureMode.ServerError;
        var p = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 0);
        int failed = 0;
        p.e_OnSaveToServerFailed += () => failed++;
        p.StartTraining(manager.GetTrainingProgrammeList()!.GetTrainingProgramme(1)!);
        s.Wait(() => !p.SavingToServer);
        // An id of -1 means the server never gave one, and Pending keeps the programme marked as
        // still to be uploaded. The failure event must fire once, not once per internal step.
        Assert.Equal((SavedData.UploadStatus.Pending, -1, 1), (p.GetUploadStatus(), p.GetID(), failed));
        Assert.True(s.token.HasUnuploaded_BrainTrainingModuleData());
        // The mark has to be on disk as well, otherwise a restart would forget that something is
        // waiting for upload.
        Assert.True(File.Exists(LocalDataSystem.DataFolder + "LoginToken.zip"));
    }

    /// <summary>
    /// The situations in which a programme is stopped. AlreadyGone ends like Unfinished, because a
    /// record missing on the server counts as deleted, while the two failures queue the id for
    /// later. Finished sends the programme down the path that keeps its record.
    /// </summary>
    public enum Stop { Unfinished, ServerError, Offline, AlreadyGone, Finished }

    [Theory]
    // how the stop meets the server, records left on the server, id queued for a later deletion
    [InlineData(Stop.Unfinished, 0, false)]
    [InlineData(Stop.ServerError, 1, true)]
    [InlineData(Stop.Offline, 1, true)]
    [InlineData(Stop.AlreadyGone, 0, false)]
    [InlineData(Stop.Finished, 1, false)]
    public void Stopping_deletes_an_unfinished_programme_or_queues_its_id(Stop stop, int left, bool queued)
    {
        using var s = new SignedInServerKit();
        var manager = s.LoadLists();
        var catalogue = manager.GetTrainingProgrammeList()!.FindTrainingProgramme("Focus", "Light")!;
        var start = DateTime.UtcNow;
        // Freezes the programme's clock at the moment of the start, so the jump below is counted
        // from there: 3 days lead to day 4, and 7 - 1 = 6 days lead to day 7.
        SetClock(start.ToString("yyyy-MM-ddTHH:mm:ssZ"));
        var p = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 0);
        p.StartTraining(catalogue);
        s.Wait(() => !p.SavingToServer);
        int id = p.GetID();
        Assert.True(id > 0);

        // Day 4 of 7, or day 7 with every game of it passed.
        SetClock(start.AddDays(stop == Stop.Finished ? catalogue.duration - 1 : 3).ToString("yyyy-MM-ddTHH:mm:ssZ"));
        // Must follow the clock change, because the day records are made only up to the day the
        // clock shows.
        p.SetScheduleForToday();
        // Only the last day's games are passed. The earlier days stay unplayed, and the stop still
        // has to treat the programme as finished.
        if (stop == Stop.Finished) p.GetScheduleForToday()!.gameRecords.ForEach(g => g.passed = true);
        if (stop == Stop.AlreadyGone)
        {
            // Deletes the record behind the programme's back, with a request of its own, so the
            // programme still holds an id the server no longer knows.
            bool gone = false;
            s.run.http.DELETE(HTTP.API_UPDATETRAININGRECORD_TRESSILMODULE.Replace("{id}", id.ToString()), HTTP.GetAPIHeader(s.token.GetAccessToken()), _ => gone = true, null);
            s.Wait(() => gone);
        }
        s.server.options.Failure = stop switch { Stop.ServerError => FailureMode.ServerError, Stop.Offline => FailureMode.Offline, _ => FailureMode.None };
        // Read before the stop because the module save is the end signal: it comes in all five
        // cases, whichever way the request went.
        int saves = module.saves;

        p.StopTraining();
        s.Wait(() => module.saves > saves);

        // The server must answer again before its records can be counted.
        s.server.options.Failure = FailureMode.None;
        Assert.Equal(left, s.TrainingRecordsOnServer());
        Assert.Equal(queued ? new[] { id } : Array.Empty<int>(), module.idsToDelete);
        // A finished programme keeps its server record, and the id that names it.
        Assert.Equal((stop == Stop.Finished ? id : -1, false, 0, 0), (p.GetID(), p.HasStarted(), p.GetTrainingRecords().Length, p.GetTotalDays()));
        Assert.Null(p.GetScheduleForToday());
        // Holds for the failed requests too: an error written to the log must not carry the access
        // token.
        Assert.DoesNotContain(s.run.LogTexts(), l => l.Contains(s.token.GetAccessToken()));
    }

    [Fact]
    public void Template_progress_and_sessions_go_up_and_come_back()
    {
        using var s = new SignedInServerKit();
        var data = new TemplateModuleData();
        data.SetActivityProgresses(new[] { new[] { "t1" }, new[] { "t2" } });
        var t1 = data.GetActivityProgress("t1")!;
        t1.SetHighestScore(3, 91);
        t1.PassLevel(3);
        // 0.625 and 0.5 have exact binary forms, so the text comparison after the round trip
        // cannot fail on rounding.
        t1.highestAttentionScore[2] = 0.625f;
        t1.highestRelaxationScore[9] = 0.5f;
        t1.SetMaxUnlockedLevel(4);
        t1.IncreaseTimeSpent(65000);
        t1.SaveToServer();
        s.Wait(() => !t1.SavingToServer);
        Assert.Equal(SavedData.UploadStatus.Uploaded, t1.GetUploadStatus());
        // The module data saves itself when one of its progress records is accepted.
        Assert.True(File.Exists(LocalDataSystem.GetUserSavePath() + "TemplateModuleData.zip"));

        // A session as the template session record sends it.
        var session = new TemplateSessionRecord("t2", "2025-03-10T09:00:00Z", "2025-03-10T09:05:00Z", 2, 47,
            SessionRecord.CortalinkState.WITH_CORTALINK, "", 0.5f, 0.25f, "", "").ConvertToUploadable()!;
        // The wait ends on either callback, so a refused upload fails at once with the server's
        // message and not with a timeout.
        string? posted = null, failure = null;
        s.run.http.POST(HTTP.API_UPLOADSESSION_TEMPLATEMODULE, JsonBody.ToBytes(session), HTTP.GetAPIHeader(s.token.GetAccessToken()), a => posted = a, f => failure = f);
        s.Wait(() => posted is not null || failure is not null);
        Assert.Null(failure);

        var fresh = new TemplateModuleData();
        // The activity list comes first, as it creates the progress records that the download is
        // checked against.
        fresh.SetActivityProgresses(new[] { new[] { "t1" }, new[] { "t2" } });
        fresh.LoadFromServer();
        Assert.True(fresh.IsLoading());
        s.Wait(() => !fresh.IsLoading());

        Assert.Equal(JsonBody.ToText(t1.ConvertToUploadable()), JsonBody.ToText(fresh.GetActivityProgress("t1")!.ConvertToUploadable()));
        // Nothing was uploaded for t2's progress, so after the load it must still equal a newly
        // made record, even though a session for t2 exists.
        Assert.Equal(JsonBody.ToText(new TemplateActivityProgress("t2", true).ConvertToUploadable()), JsonBody.ToText(fresh.GetActivityProgress("t2")!.ConvertToUploadable()));
        Assert.Equal("t2:2:47", fresh.GetSessionHistory().Select(h => h.activityID + ":" + h.level + ":" + h.activityScore).Single());
        Assert.Equal(SavedData.UploadStatus.Uploaded, fresh.GetUploadStatus());
    }

    [Fact]
    public void A_failed_template_progress_upload_marks_the_token_for_the_template_module()
    {
        using var s = new SignedInServerKit();
        s.server.options.Failure = FailureMode.ServerError;
        var p = new TemplateActivityProgress("t1", true);
        p.SaveToServer();
        s.Wait(() => !p.SavingToServer);
        Assert.Equal(SavedData.UploadStatus.Pending, p.GetUploadStatus());
        // Each module has its own mark on the token, so a failed template upload must not make the
        // brain-training data look unsent.
        Assert.True(s.token.HasUnuploaded_TemplateModuleData());
        Assert.False(s.token.HasUnuploaded_BrainTrainingModuleData());
    }
}
