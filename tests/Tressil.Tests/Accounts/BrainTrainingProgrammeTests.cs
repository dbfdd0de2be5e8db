/*
 * Pins down BrainTrainingProgramme from its start date to its stored form: which programme day it
 * is, which day records exist, what a played game changes, what is uploaded and how a server
 * record is read back. The day depends on the clock and the device offset, and Started already
 * makes the records up to the current day, so a test calls SetClock before Started. Days and game
 * indexes count from 1 while the record lists count from 0, so day 2, index 3 is found at [1] and
 * [2]. Tests about prompts or server records also put a TrainingManager in place, which receives
 * the prompts or holds the programme catalogue.
 */
using System.Text.Json;
using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Accounts;

public class BrainTrainingProgrammeTests : ProgrammeTestBase
{
    static readonly string[] ThreeGames = { "201", "202", "203" };

    /// <summary>
    /// The day is the number of local calendar dates between start and now, plus one, and not a
    /// count of 24-hour spans. At offset 5.5, 18:29 UTC is 23:59 local and 18:31 is 00:01, so two
    /// minutes already give day 2. A clock set back one date gives -1 + 1 = 0, and a start that
    /// cannot be read gives 0 too.
    /// </summary>
    [Theory]
    // start (UTC), now (UTC), device offset (h), programme day
    [InlineData("2025-03-10T23:50:00Z", "2025-03-10T23:59:59Z", 0, 1)]
    [InlineData("2025-03-10T23:50:00Z", "2025-03-11T00:00:00Z", 0, 2)]
    // Behind UTC: started 22:00 local on the 10th, which is already the 11th in UTC. Still day 1 until local midnight.
    [InlineData("2025-03-11T03:00:00Z", "2025-03-11T04:59:00Z", -5, 1)]
    [InlineData("2025-03-11T03:00:00Z", "2025-03-11T05:00:00Z", -5, 2)]
    [InlineData("2025-03-11T03:00:00Z", "2025-03-13T06:00:00Z", -5, 4)]
    // Ahead of UTC: started 01:00 local on the 11th, still the 10th in UTC. Day 1, not day 2.
    [InlineData("2025-03-10T16:00:00Z", "2025-03-10T20:00:00Z", 9, 1)]
    [InlineData("2025-03-10T18:29:00Z", "2025-03-10T18:31:00Z", 5.5, 2)]
    // The clock moved back before the start.
    [InlineData("2025-03-10T12:00:00Z", "2025-03-09T12:00:00Z", 0, 0)]
    [InlineData("", "2025-03-10T12:00:00Z", 0, 0)]
    [InlineData("not a date", "2025-03-10T12:00:00Z", 0, 0)]
    public void The_programme_day_turns_at_local_midnight(string start, string now, double offset, int expected)
    {
        SetClock(now, offset);
        var p = new BrainTrainingProgramme { dateTimeStarted = start };
        Assert.Equal(expected, p.GetCurrentDay());
    }

    /// <summary>
    /// Records are made for each day up to today but not past the duration. Nine days after the
    /// start is day 10 of 7: all seven records exist and none is today's. One day before the start
    /// is day 0, with no records.
    /// </summary>
    [Theory]
    // days since start (local), duration, day records made, today's record (day) or 0 for none
    [InlineData(0, 7, 1, 1)]
    [InlineData(2, 7, 3, 3)]
    [InlineData(6, 7, 7, 7)]
    [InlineData(9, 7, 7, 0)]
    [InlineData(-1, 7, 0, 0)]
    public void Todays_schedule_exists_only_on_days_one_to_the_duration(int daysLater, int duration, int records, int today)
    {
        SetClock(new DateTime(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc).AddDays(daysLater).ToString("yyyy-MM-ddTHH:mm:ssZ"));
        var p = Started("2025-03-10T09:00:00Z", Catalogue(1, duration, ThreeGames));
        // Started has already made these records, so this second call must not add any of them
        // again.
        p.SetScheduleForToday();

        Assert.Equal(records, p.GetTrainingRecords().Length);
        Assert.Equal(Enumerable.Range(1, records), p.GetTrainingRecords().Select(r => r.day));
        Assert.Equal(today, p.GetScheduleForToday()?.day ?? 0);

        // Outside the schedule a played game changes nothing and does not fail.
        p.GameRecordIndexBeingPlayed = 1;
        // On day 10 and day 0 there is no record to write to, so the call has to return quietly.
        // On the other days index 1 writes to gameRecords[0].
        p.UpdateCurrentPlayedGameRecord(80, true, true);
        Assert.Equal(today == 0 ? 0 : 80, p.GetScheduleForToday()?.gameRecords[0].brainScore ?? 0);
    }

    /// <summary>
    /// Three days are made at once because the programme is first opened on day 3. Days 1 and 2 get
    /// the levels that hold now, and nobody has played them, so each day starts with only its first
    /// game unlocked.
    /// </summary>
    [Fact]
    public void Days_made_late_each_have_only_their_first_game_unlocked_at_todays_levels()
    {
        // Game 203 is left out on purpose: without stored progress its level has to fall back to
        // 1.
        module.maxLevels["201"] = 4;
        module.maxLevels["202"] = 4;
        SetClock("2025-03-12T12:00:00Z");
        var catalogue = Catalogue(1, 7, ThreeGames);
        // The decrement is taken from the highest level reached: 4 - 2 = 2 for the first game,
        // while 4 - 5 = -1 is raised to 1 for the second.
        catalogue.trainingSessions.ForEach(s => { s.gameSessions[0].gameLevelDecrement = 2; s.gameSessions[1].gameLevelDecrement = 5; });
        var p = Started("2025-03-10T09:00:00Z", catalogue);

        Assert.Equal(3, p.GetTrainingRecords().Length);
        foreach (var day in p.GetTrainingRecords())
        {
            // level 4 - 2; level 4 - 5 held at 1; no stored progress: level 1
            Assert.Equal(new[] { 2, 1, 1 }, day.gameRecords.Select(g => g.gameLevel));
            Assert.Equal(new[] { true, false, false }, day.gameRecords.Select(g => g.unlocked));
            Assert.Equal(new[] { 1, 2, 3 }, day.gameRecords.Select(g => g.index));
            Assert.All(day.gameRecords, g => Assert.False(g.attempted || g.passed));
        }
    }

    /// <summary>
    /// The start date makes this day 5 of 7, but only two sessions are left in the catalogue. The
    /// number of records is limited by the sessions as well as by the duration, and today has no
    /// schedule instead of an index error.
    /// </summary>
    [Fact]
    public void A_catalogue_with_fewer_sessions_than_days_makes_what_it_has()
    {
        SetClock("2025-03-14T12:00:00Z");
        var catalogue = Catalogue(1, 7, ThreeGames);
        catalogue.trainingSessions.RemoveRange(2, 5);
        using var host = new HeadlessHost();
        var p = Started("2025-03-10T09:00:00Z", catalogue);
        Assert.Equal(2, p.GetTrainingRecords().Length);
        Assert.Null(p.GetScheduleForToday());
    }

    /// <summary>
    /// The first day is STARTED and the last day already COMPLETED, although its games may still be
    /// open; days past the duration stay COMPLETED. Only the days between are IN_PROGRESS.
    /// </summary>
    [Theory]
    [InlineData(1, 7, "STARTED")]
    [InlineData(3, 7, "IN_PROGRESS")]
    [InlineData(7, 7, "COMPLETED")]
    [InlineData(9, 7, "COMPLETED")]
    public void The_create_body_names_the_stage_of_the_programme(int day, int duration, string status)
    {
        // One is subtracted because the start date itself is day 1.
        SetClock(new DateTime(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc).AddDays(day - 1).ToString("yyyy-MM-ddTHH:mm:ssZ"));
        var p = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Memory, 12) { programme = Catalogue(31, duration, ThreeGames), dateTimeStarted = "2025-03-10T08:00:00Z" };
        Assert.Equal("{\"status\":\"" + status + "\",\"trainingProgramme\":31,\"startDate\":\"2025-03-10T08:00:00Z\",\"startAssessment\":12}",
            JsonBody.ToText(p.ConvertToUploadable(BrainTrainingProgramme.CREATERECORD_PARAM)));
        // An unknown body kind gives an empty object, unlike an update for a missing game, which
        // gives null.
        Assert.Equal("{}", JsonBody.ToText(p.ConvertToUploadable("other")));
    }

    /// <summary>
    /// The game is chosen by TrainingDayToUpload and GameRecordIndexToUpload, independently of the
    /// game being played. The id is stored as the text "203" but is sent as a number.
    /// </summary>
    [Fact]
    public void The_update_body_sends_the_chosen_game_and_nothing_for_a_game_that_does_not_exist()
    {
        SetClock("2025-03-11T12:00:00Z");
        var p = Started("2025-03-10T09:00:00Z", Catalogue(1, 7, ThreeGames));
        var g = p.GetTrainingRecords()[1].gameRecords[2];
        (g.gameLevel, g.brainScore, g.attempted, g.unlocked, g.passed) = (3, 64, true, true, false);
        p.TrainingDayToUpload = 2;
        p.GameRecordIndexToUpload = 3;
        Assert.Equal("{\"newGameSession\":{\"day\":2,\"index\":3,\"gameId\":203,\"gameLevel\":3,\"brainScore\":64,\"attempted\":true,\"unlocked\":true,\"passed\":false}}",
            JsonBody.ToText(p.ConvertToUploadable(BrainTrainingProgramme.UPDATERECORD_PARAM)));

        // Only two day records exist on the 11th, so day 5 has nothing to send; below, index 4 is
        // past the three games of day 2. Both must give null and not a body with made-up values.
        p.TrainingDayToUpload = 5;
        Assert.Null(p.ConvertToUploadable(BrainTrainingProgramme.UPDATERECORD_PARAM));
        p.TrainingDayToUpload = 2;
        p.GameRecordIndexToUpload = 4;
        Assert.Null(p.ConvertToUploadable(BrainTrainingProgramme.UPDATERECORD_PARAM));
    }

    /// <summary>
    /// Names the last argument of UpdateCurrentPlayedGameRecord, so that the cases below can be
    /// read without counting booleans.
    /// </summary>
    public enum Play { Proper, NotProper }

    /// <summary>
    /// A proper play marks the game as attempted and unlocks the next one even when it was not
    /// passed. A play that was not proper can still set passed, but does neither of the other two.
    /// Game 3 is the last of the day, so there is nothing further to unlock.
    /// </summary>
    [Theory]
    // game played (index), attempt, passed, unlocked states after, attempted after, passed after
    [InlineData(2, Play.Proper, true, "true,true,true", "false,true,false", "false,true,false")]
    [InlineData(2, Play.NotProper, true, "true,true,false", "false,false,false", "false,true,false")]
    [InlineData(2, Play.Proper, false, "true,true,true", "false,true,false", "false,false,false")]
    [InlineData(3, Play.Proper, true, "true,true,true", "false,false,true", "false,false,true")]
    public void A_played_game_updates_its_record(int index, Play play, bool passed, string unlocked, string attempted, string passedAfter)
    {
        SetClock("2025-03-11T12:00:00Z");
        using var host = new HeadlessHost();
        var p = Started("2025-03-10T09:00:00Z", Catalogue(1, 7, ThreeGames));
        p.GetTrainingRecords()[1].gameRecords[1].unlocked = true;
        p.GetTrainingRecords()[1].gameRecords[2].unlocked = index == 3;
        // A best score of 40 is set beforehand, so that the first play (30) must leave it alone
        // and the second (55) must raise it.
        p.GetTrainingRecords()[1].gameRecords[index - 1].brainScore = 40;
        int updated = 0;
        p.e_OnTrainingRecordUpdated += () => updated++;
        // The status starts as Uploaded, so the later Pending can only come from the plays.
        p.SetUploadStatus(SavedData.UploadStatus.Uploaded);

        p.GameRecordIndexBeingPlayed = index;
        p.UpdateCurrentPlayedGameRecord(30, passed, play == Play.Proper);
        // The second play passes false for both flags, so the expected states also show that
        // passed and attempted are not taken back by a worse play.
        p.UpdateCurrentPlayedGameRecord(55, false, false);

        var today = p.GetScheduleForToday()!;
        Assert.Equal(2, today.day);
        Assert.Equal(unlocked, string.Join(",", today.gameRecords.Select(g => g.unlocked ? "true" : "false")));
        Assert.Equal(attempted, string.Join(",", today.gameRecords.Select(g => g.attempted ? "true" : "false")));
        Assert.Equal(passedAfter, string.Join(",", today.gameRecords.Select(g => g.passed ? "true" : "false")));
        Assert.Equal(55, today.gameRecords[index - 1].brainScore); // 30 is below the best (40), 55 above
        Assert.Equal((2, index), (p.LatestPlayedDay, p.LatestPlayedGameRecordIndex));
        Assert.Equal((SavedData.UploadStatus.Pending, 2), (p.GetUploadStatus(), updated));
    }

    /// <summary>
    /// Four games exist. With three attempted before, the last play makes 4 of 4, which is over 90
    /// %; with two it makes 3 of 4, or 75 %, and the flag stays down.
    /// </summary>
    [Theory]
    // games attempted before the last is played (of 2 days x 2 games), expected 90 % flag
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Passing_every_game_of_the_last_day_ends_the_programme(int attemptedBefore, bool atLeast90)
    {
        SetClock("2025-03-11T12:00:00Z");
        using var host = new HeadlessHost();
        // The manager is created before the play, because the prompts checked below are raised on
        // it.
        var manager = new GameObject("Training").AddComponent<TrainingManager>();
        var p = Started("2025-03-10T09:00:00Z", Catalogue(1, 2, new[] { "201", "202" }));
        var games = p.GetTrainingRecords().SelectMany(r => r.gameRecords).ToList();
        for (int i = 0; i < attemptedBefore; i++) games[i].attempted = true;
        // Games 2 and 3 of the flat list are the two games of day 2. The first is marked as
        // passed, so passing the second completes the last day.
        games[2].passed = true;
        games[3].unlocked = true;

        p.GameRecordIndexBeingPlayed = 2;
        p.UpdateCurrentPlayedGameRecord(70, true, true);

        Assert.True(manager.PromptTrainingEnded);
        Assert.True(manager.PromptTrainingDayCompleted);
        // With two attempts beforehand, the first game of day 2 is passed but not attempted. The
        // day then counts as completed but not as attempted, while the programme ends in both
        // cases, because ending depends on passing.
        Assert.Equal(attemptedBefore == 3, manager.PromptTrainingDayAttempted);
        Assert.Equal(atLeast90, manager.AttemptedAtLeast90percent);
    }

    /// <summary>
    /// The result is the zero-based position of the last unlocked game before the first locked one.
    /// For "true,true,false,true" that is 1, and the unlocked game after the gap is ignored. A
    /// locked first game and an empty day both give 0, never -1.
    /// </summary>
    [Theory]
    [InlineData("true,true,false,true", 1)]
    [InlineData("false,true,true", 0)]
    [InlineData("true,true,true", 2)]
    [InlineData("", 0)]
    public void The_latest_unlocked_index_ends_the_leading_run(string states, int expected)
    {
        var day = new BrainTrainingProgramme.TrainingRecord();
        foreach (var s in states.Split(',', StringSplitOptions.RemoveEmptyEntries))
            day.gameRecords.Add(new BrainTrainingProgramme.TrainingRecord.GameRecord { unlocked = s == "true" });
        Assert.Equal(expected, day.GetLatestUnlockedIndex());
    }

    /// <summary>
    /// 50 and 51 average 50.5, which is cut to 50. A day without games must give 0 instead of
    /// dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50, 61, 72 }, 61)]
    [InlineData(new[] { 50, 51 }, 50)]
    [InlineData(new int[0], 0)]
    public void The_average_brain_score_is_truncated(int[] scores, int expected)
    {
        var day = new BrainTrainingProgramme.TrainingRecord();
        day.gameRecords.AddRange(scores.Select(s => new BrainTrainingProgramme.TrainingRecord.GameRecord { brainScore = s, passed = true, attempted = true }));
        Assert.Equal(expected, day.GetAverageBrainScore());
        // This also runs for the day without games, which therefore counts as having all games
        // passed and attempted. Callers cannot read true as proof that something was played.
        Assert.True(day.AreAllGamesPassed() && day.AreAllGamesAttempted());
    }

    // ---------------- the server's training record ----------------

    static string ServerRecord(string days, int assessment = 5, int programme = 1, string start = "2025-03-10T09:00:00Z") =>
        "{\"id\":77,\"status\":\"IN_PROGRESS\",\"startAssessment\":{\"id\":" + assessment + "},\"trainingProgramme\":{\"id\":" + programme +
        ",\"name\":\"x\"},\"startDate\":\"" + start + "\",\"trainingDays\":[" + days + "]}";

    /// <summary>
    /// The three states are passed as raw JSON text, so that a case can send a quoted string where
    /// a boolean is usual.
    /// </summary>
    static string Game(int index, int level = 3, int score = 66, string attempted = "true", string unlocked = "true", string passed = "false") =>
        "{\"index\":" + index + ",\"gameLevel\":" + level + ",\"brainScore\":" + score + ",\"attempted\":" + attempted + ",\"unlocked\":" + unlocked + ",\"passed\":" + passed + "}";

    /// <summary>
    /// Sets up both lookups that a server record needs: the programme by its id and the assessment.
    /// Only assessment 5 is known, as Executive, so a record that names another assessment cannot
    /// be read.
    /// </summary>
    TrainingManager CatalogueHolder(params TrainingProgrammeList.TrainingProgramme[] programmes)
    {
        var manager = new GameObject("Training").AddComponent<TrainingManager>();
        manager.trainingProgrammeList = new TrainingProgrammeList { trainingProgrammeList = programmes.ToList() };
        module.assessments[5] = TrainingManager.ProgrammeType.Executive;
        return manager;
    }

    /// <summary>
    /// The record names only day 2, game 2. The other games come from the catalogue, and two day
    /// records exist because the clock stands on the day after the start.
    /// </summary>
    [Fact]
    public void A_server_training_record_is_read_into_todays_schedule()
    {
        SetClock("2025-03-11T12:00:00Z");
        using var host = new HeadlessHost();
        CatalogueHolder(Catalogue(1, 7, ThreeGames));
        var p = new BrainTrainingProgramme();

        // The quoted "TRUE" must be read as true, whatever its case.
        Assert.True(p.TryParseServerRecord(ServerRecord("{\"day\":2,\"gameSessions\":[" + Game(2, passed: "\"TRUE\"") + "]}")));

        // The programme type is not in the answer; it is looked up from assessment 5.
        Assert.Equal((77, 5, TrainingManager.ProgrammeType.Executive, true), (p.GetID(), p.startAssessmentID, p.GetProgrammeType(), p.HasStarted()));
        Assert.Equal(("2025-03-10T09:00:00Z", 7, 2), (p.GetDateTimeStarted(), p.GetTotalDays(), p.GetTrainingRecords().Length));
        var g = p.GetTrainingRecords()[1].gameRecords[1];
        Assert.Equal((3, 66, true, true, true), (g.gameLevel, g.brainScore, g.attempted, g.unlocked, g.passed));
        // A record that came from the server needs no upload, so its status is Uploaded at once.
        Assert.Equal(SavedData.UploadStatus.Uploaded, p.GetUploadStatus());
    }

    /// <summary>
    /// On the clock used below only days 1 and 2 exist, with three games each, so day 3 and index 4
    /// are the first values past the end. The zero cases guard the step from counting at 1 to list
    /// positions, where they would become -1.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "day past the schedule", ServerRecord("{\"day\":3,\"gameSessions\":[" + Game(1) + "]}") },
        { "day 0", ServerRecord("{\"day\":0,\"gameSessions\":[" + Game(1) + "]}") },
        { "index past the day", ServerRecord("{\"day\":1,\"gameSessions\":[" + Game(4) + "]}") },
        { "index 0", ServerRecord("{\"day\":1,\"gameSessions\":[" + Game(0) + "]}") },
        { "score not a number", ServerRecord("{\"day\":1,\"gameSessions\":[{\"index\":1,\"gameLevel\":1,\"brainScore\":\"x\",\"attempted\":true,\"unlocked\":true,\"passed\":true}]}") },
        { "assessment not held", ServerRecord("", assessment: 6) },
        { "programme not in the catalogue", ServerRecord("", programme: 2) },
        { "not JSON", "{\"id\":" },
        { "no id", "{\"startAssessment\":{\"id\":5}}" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_server_record_fails_and_leaves_the_record_as_it_was(string why, string json)
    {
        SetClock("2025-03-11T12:00:00Z");
        using var host = new HeadlessHost();
        CatalogueHolder(Catalogue(1, 7, ThreeGames));
        var p = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 9);
        // Comparing the complete JSON catches any stored field that was changed before the failure
        // was noticed, such as the id or the assessment.
        string before = p.ConvertToJSON();

        Assert.False(p.TryParseServerRecord(json), why);
        // The same text through the general entry point must not throw and must not change the
        // record either.
        p.ParseFromQueryResponseJSON(json);
        Assert.Equal(before, p.ConvertToJSON());
    }

    /// <summary>
    /// Two entries with id 1 make the lookup return null and not the first match, and a server
    /// record that names programme 1 is then refused.
    /// </summary>
    [Fact]
    public void A_catalogue_listed_twice_is_a_lookup_failure()
    {
        using var host = new HeadlessHost();
        var manager = CatalogueHolder(Catalogue(1, 7, ThreeGames), Catalogue(1, 3, ThreeGames));
        Assert.Null(manager.GetTrainingProgrammeList()!.GetTrainingProgramme(1));
        Assert.False(new BrainTrainingProgramme().TryParseServerRecord(ServerRecord("")));
    }

    /// <summary>
    /// The stored text is a format that later runs read back, so names and order are compared
    /// literally. Adding, renaming or moving a field makes this test fail.
    /// </summary>
    [Fact]
    public void The_stored_form_keeps_every_field_and_the_order_of_the_keys()
    {
        SetClock("2025-03-11T12:00:00Z");
        using var run = new ClientKit(Shell.HttpTests.ClosedPortAddress());
        var p = Started("2025-03-10T09:00:00Z", Catalogue(4, 7, ThreeGames));
        (p.id, p.GameRecordIndexBeingPlayed, p.GameRecordIndexToUpload, p.TrainingDayToUpload) = (12, 2, 3, 2);
        (p.LatestUploadedTrainingDay, p.LatestUploadedGameRecordIndex, p.LatestPlayedDay, p.LatestPlayedGameRecordIndex) = (1, 1, 2, 2);
        // A value that differs from its default inside a nested record lets the comparison below
        // notice nested data that gets lost.
        p.GetTrainingRecords()[1].gameRecords[0].passed = true;
        p.SaveToLocal();

        var reread = new BrainTrainingProgramme();
        reread.LoadFromLocal();
        Assert.Equal(p.ConvertToJSON(), reread.ConvertToJSON());

        using var doc = JsonDocument.Parse(p.ConvertToJSON());
        // EnumerateObject yields the properties in document order and the sequences are compared
        // element by element, so a correct set of names in another order still fails.
        Assert.Equal(new[] { "savedDataType", "dateTimeSynced", "uploadStatus", "trainingRecords", "id", "startAssessmentID", "programmeType", "started",
            "programme", "dateTimeStarted", "GameRecordIndexBeingPlayed", "GameRecordIndexToUpload", "TrainingDayToUpload", "LatestUploadedTrainingDay",
            "LatestUploadedGameRecordIndex", "LatestPlayedDay", "LatestPlayedGameRecordIndex" }, doc.RootElement.EnumerateObject().Select(o => o.Name));
        Assert.Equal(new[] { "gameRecords", "day" }, doc.RootElement.GetProperty("trainingRecords")[0].EnumerateObject().Select(o => o.Name));
        Assert.Equal(new[] { "index", "gameID", "gameLevel", "brainScore", "attempted", "unlocked", "passed" },
            doc.RootElement.GetProperty("trainingRecords")[0].GetProperty("gameRecords")[0].EnumerateObject().Select(o => o.Name));
        Assert.Equal(new[] { "id", "description", "difficulty", "duration", "name", "trainingSessions" },
            doc.RootElement.GetProperty("programme").EnumerateObject().Select(o => o.Name));
    }
}
