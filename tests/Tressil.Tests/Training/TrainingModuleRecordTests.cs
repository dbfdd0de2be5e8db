/*
 * Checks what the training module does with its results: the category scores worked out from the
 * activities' highest levels, the session history that a worker writes to a file, the assessment
 * records, and the upload of a programme's games. The module is built on a headless host, so a
 * test steps frames, or waits on a condition while stepping, before it looks at delayed work. A
 * session that misses the file is held in the module data and goes in with a later save. The
 * upload test holds back the server's answer to show the order. Static clocks and the token
 * provider are put back in Dispose.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosts;
using Tressil.Tests.Accounts;

namespace Tressil.Tests.Training;

public class TrainingModuleRecordTests : IDisposable
{
    readonly OwnFolderHost own = new();
    HeadlessHost host => own.host;

    public void Dispose()
    {
        // The clock and the time zone are static, so a value left here would reach the next test;
        // both go back to the system's own.
        BrainTrainingProgramme.utcNow = () => DateTime.UtcNow;
        BrainTrainingProgramme.timeZone = () => TimeZoneInfo.Local;
        own.Dispose();
    }

    /// <summary>
    /// Activity 2 is in two categories, and no row names Flexibility, so the tests can check a
    /// shared activity and a category without any.
    /// </summary>
    static readonly string Table = CatalogueKit.Table(
        CatalogueKit.Row("1", "Attention"), CatalogueKit.Row("2", "Attention/Memory"), CatalogueKit.Row("3", "Attention"),
        CatalogueKit.Row("4", "Spatial"), CatalogueKit.Row("5", "Decision"));

    /// <summary>Frames until the condition holds; the history file is written on a worker, which ends its work before each frame.</summary>
    void Until(Func<bool> condition) => TressilHost.StepUntilFileWorkDone(condition, () => host.Step());

    static BrainTrainingModuleData Data(BrainTrainingModule module) => (BrainTrainingModuleData)module.moduleData!;

    /// <summary>Sets the highest cognitive score of each (activity, level) pair.</summary>
    static void Scores(BrainTrainingModule module, params (string id, int level, int score)[] scores)
    {
        foreach (var (id, level, score) in scores) Data(module).GetActivityProgress(id)!.SetHighestCognitiveScore(level, score);
    }

    [Fact]
    public void A_category_scores_the_rounded_down_mean_of_the_highest_level_with_a_score()
    {
        var module = CatalogueKit.Module(host, Table);
        // Activity 1 has 90 at level 3 and 60 at level 5: level 5 counts. Activity 3 has none and does not count.
        Scores(module, ("1", 3, 90), ("1", 5, 60), ("2", 1, 95));
        Assert.Equal(77, module.GetHighestCognitiveScore("Attention")); // (60 + 95) / 2 = 77.5
        // Activity 2 is listed under both categories, so its 95 counts in each; Memory has no
        // other activity, and the mean is the 95 itself.
        Assert.Equal(95, module.GetHighestCognitiveScore("Memory"));
        // Activity 4 is in this category but has no score yet: -1 means no score, which a 0 could
        // not say.
        Assert.Equal(-1, module.GetHighestCognitiveScore("Spatial"));
        Assert.Equal(-1, module.GetHighestCognitiveScore("Flexibility")); // no activity at all
        // Category names are matched by case, so this one finds no activity.
        Assert.Equal(-1, module.GetHighestCognitiveScore("attention"));

        Scores(module, ("4", 2, 40));
        // The same scores are now worked out by a coroutine that stores them in the module data,
        // so frames must pass before the fields are read.
        module.StartCoroutine(module.CalculateHighestCognitiveScores_IEnum());
        host.Step(3);
        var data = Data(module);
        // Spatial has become 40 through the score just set, while activity 5 has none and leaves
        // Decision at -1.
        Assert.Equal((77, 40, -1, 95, -1), (data.highestAttentionCognitiveScore, data.highestSpatialCognitiveScore,
            data.highestDecisionCognitiveScore, data.highestMemoryCognitiveScore, data.highestFlexibilityCognitiveScore));
    }

    /// <summary>
    /// The id and the cognitive score vary and the rest is fixed. The tests pass -1 for a session
    /// that must stay out of the list of scored ones.
    /// </summary>
    static BrainTrainingSessionRecord Session(string id, float cognitive) =>
        new(id, "2025-03-01T10:00:00Z", "2025-03-01T10:01:05Z", 1, 10, 0, 0, SessionRecord.CortalinkState.NO_CORTALINK, "", "", "", 0, 0, cognitive,
            0, 0, 0, 0, 0, 63, 12f, new JsonObject(), new JsonObject(), new JsonObject(), "NO_CORTALINK", "m", "n", "t", "ANDROID", null);

    /// <summary>Module data whose history cannot be added to while <see cref="fail"/> is set, as a read that failed leaves it.</summary>
    sealed class UnreadableHistoryData : BrainTrainingModuleData
    {
        public bool fail;

        public override Task AddSessionToHistory(SessionRecord record)
        {
            // With the flag off the real path runs, so one object can play both the failure and
            // the recovery.
            if (!fail) return base.AddSessionToHistory(record);
            // What a failed read leaves in memory: the new record alone.
            sessionHistoryData.sessionHistory.Add((BrainTrainingSessionRecord)record);
            // The failure comes as a faulted task and not as a thrown exception, so the caller
            // meets it when it looks at the task.
            return Task.FromException(new IOException("The history is locked."));
        }
    }

    [Fact]
    public void A_history_that_cannot_be_read_is_not_written_over_and_the_session_goes_in_with_the_next()
    {
        var module = CatalogueKit.Module(host, Table);
        var data = new UnreadableHistoryData();
        var scored = Session("1", 50);
        data.AddSession(scored);
        // A scored session is put in both lists; session 2 goes in the first alone, which the last
        // checks of the test rely on.
        data.AddSessionWithCognitiveScore(scored);
        data.AddSession(Session("2", -1));
        var write = data.SaveSessionsListToLocal();
        // The write must have ended before the list in memory is cleared and the file's text is
        // taken as the one to compare with.
        Until(() => write.IsCompleted);
        data.ClearSessionsList();
        module.moduleData = data;
        string path = data.GetSessionHistoryFilePath();
        string before = File.ReadAllText(path);

        data.fail = true;
        var first = Session("3", 70);
        module.SaveSessionRecord(first);
        Until(() => module.SessionsNotInHistory.Count == 1);
        // Ten more frames give a late write the time to show before the file is compared with its
        // earlier text.
        host.Step(10);
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Same(first, module.SessionsNotInHistory[0]);
        Assert.Contains(host.logs, l => l.text.Contains("could not be read", StringComparison.Ordinal));
        // Kept in the saved module data: a run that ends here (its upload failing too) does not lose it.
        Assert.Equal(new[] { 3 }, Saved().Select(r => r.GetActivityID()));

        data.fail = false;
        module.SaveSessionRecord(Session("4", -1));
        // Both halves are needed: the list of waiting sessions must be empty and the file must
        // hold the two old sessions, the held one and the new one.
        Until(() => module.SessionsNotInHistory.Count == 0 && SessionHistoryFile.Read(path)!.sessionHistory.Count == 4);
        var file = SessionHistoryFile.Read(path)!;
        // The held session 3 stands before session 4, so the file keeps the order of play.
        Assert.Equal(new[] { "1", "2", "3", "4" }, file.sessionHistory.Select(s => s.GetActivityID().ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Sessions 2 and 4 were made with -1, which leaves 1 and 3 here.
        Assert.Equal(new[] { "1", "3" }, file.sessionsWithCognitiveScore.Select(s => s.GetActivityID().ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Empty(Saved());

        // Loads a fresh copy from local storage, so it shows what a new run would find and not
        // what the module has in memory.
        static List<BrainTrainingSessionRecord> Saved()
        {
            var reloaded = new UnreadableHistoryData();
            reloaded.LoadFromLocal();
            return reloaded.sessionsNotInHistory;
        }
    }

    [Fact]
    public void A_saved_session_reaches_the_file_and_the_scores_are_computed_again()
    {
        var module = CatalogueKit.Module(host, Table);
        Scores(module, ("4", 1, 33));
        module.SaveSessionRecord(Session("4", 33));
        string path = Data(module).GetSessionHistoryFilePath();
        // Scores sets the activity's progress alone; the category's field reaches 33 when the save
        // has the scores worked out again. Activity 4 is the one Spatial activity, so the mean is
        // its own 33.
        Until(() => File.Exists(path) && Data(module).highestSpatialCognitiveScore == 33);
        Assert.Single(SessionHistoryFile.Read(path)!.sessionsWithCognitiveScore);
    }

    [Fact]
    public void An_assessment_is_kept_and_saved_and_a_programme_made_active_clears_the_prompts()
    {
        var module = CatalogueKit.Module(host, Table);
        var training = new GameObject("Training").AddComponent<TrainingManager>();
        // All five flags start as true, so one that is not cleared fails the check below.
        training.PromptTrainingEnded = training.PromptTrainingExpired = training.PromptTrainingDayCompleted = true;
        training.PromptTrainingDayAttempted = training.AttemptedAtLeast90percent = true;

        var record = new BrainTrainingAssessmentRecord(0, null, null, null, null, null, false);
        module.SaveAssessmentRecord(record);
        Assert.Same(record, Data(module).GetLatestAssessmentRecord());

        var programme = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Memory, 3);
        module.SetActiveTrainingProgramme(programme);
        Assert.Same(programme, Data(module).GetActiveTrainingProgramme());
        Assert.False(training.PromptTrainingEnded || training.PromptTrainingExpired || training.PromptTrainingDayCompleted
            || training.PromptTrainingDayAttempted || training.AttemptedAtLeast90percent);

        // What was saved locally comes back in a fresh copy of the module data.
        var stored = new BrainTrainingModuleData();
        stored.LoadFromLocal();
        Assert.Single(stored.GetAssessmentRecords());
    }
}

public class TrainingModuleProgrammeUploadTests : IDisposable
{
    /// <summary>
    /// Sets back the three static hooks the test replaces, so that later tests get the system clock
    /// and no token.
    /// </summary>
    public void Dispose()
    {
        BrainTrainingProgramme.utcNow = () => DateTime.UtcNow;
        BrainTrainingProgramme.timeZone = () => TimeZoneInfo.Local;
        SavedTokenSource.provider = null;
    }

    /// <summary>
    /// A day has three games. After game 2 the upload of 2 is followed by that of 3, which it
    /// unlocked; after game 3 nothing follows, so one upload is expected.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 2, 3 })]
    [InlineData(3, new[] { 3 })]
    public void The_programme_game_just_played_is_uploaded_and_then_the_game_it_unlocked(int played, int[] uploaded)
    {
        // Holds the answer to a PUT until the test completes it. Once completed it stays so, and
        // the second PUT is answered without a wait.
        var release = new TaskCompletionSource();
        using var server = new CaptureServer();
        // The first game's upload is answered only when the test says so.
        server.answer = q => new ScriptedAnswer(200, "{\"id\":12}", Gate: q.Target.StartsWith("/api", StringComparison.Ordinal) && q.Method == "PUT" ? release.Task : null);
        using var run = new ClientKit(server.BaseAddress, withRecords: true);
        var token = new LoginToken(3, "sam@example.com", "programme-token");
        SavedTokenSource.provider = () => token;
        var module = CatalogueKit.Module(run.host, CatalogueKit.Table(CatalogueKit.Row("1"), CatalogueKit.Row("2"), CatalogueKit.Row("3")));

        // Noon on 2 March, with a start on 1 March, makes today the programme's day 2, the day
        // expected in the uploads. The UTC zone keeps that count the same on any machine.
        var now = new DateTime(2025, 3, 2, 12, 0, 0, DateTimeKind.Utc);
        BrainTrainingProgramme.utcNow = () => now;
        BrainTrainingProgramme.timeZone = () => TimeZoneInfo.Utc;
        var programme = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 3)
        {
            programme = new TrainingProgrammeList.TrainingProgramme
            {
                id = 1,
                name = "Focus-Light-Adult",
                duration = 3,
                trainingSessions = Enumerable.Range(0, 3).Select(_ => new TrainingProgrammeList.TrainingProgramme.TrainingSession
                {
                    gameSessions = new[] { "1", "2", "3" }.Select(g => new TrainingProgrammeList.TrainingProgramme.GameSession { gameID = g }).ToList(),
                }).ToList(),
            },
            started = true,
            dateTimeStarted = "2025-03-01T09:00:00Z",
        };
        programme.SetID(12);
        // Must come after the clock is replaced and the start date is given, since the schedule
        // depends on what today is.
        programme.SetScheduleForToday();
        programme.GameRecordIndexBeingPlayed = played;
        ((BrainTrainingModuleData)module.moduleData!).SetActiveTrainingProgramme(programme);

        module.UpdateTrainingCurrentPlayedGameRecord(80, true, true);
        List<CapturedRequest> Puts() => server.Requests.Where(r => r.Method == "PUT").ToList();
        Assert.True(run.RunUntil(() => Puts().Count == 1));
        // Twenty frames with the answer still held: a second upload that did not wait would show
        // up in them.
        run.host.Step(20);
        // The next game waits for the first upload to finish.
        Assert.Single(Puts());
        release.SetResult();
        // With game 3 played the count is already right before the answer comes, so the wait also
        // asks that the saving has ended.
        Assert.True(run.RunUntil(() => Puts().Count == uploaded.Length && !programme.IsSaving()));
        // More frames let an upload too many arrive, which the comparison below would catch.
        run.host.Step(20);
        // Day and index are read from the bodies in the order the server got them, so the
        // comparison checks the order as well as the games.
        var indices = Puts().Select(r => System.Text.Json.JsonDocument.Parse(r.BodyText).RootElement.GetProperty("newGameSession"))
            .Select(g => (g.GetProperty("day").GetInt32(), g.GetProperty("index").GetInt32()));
        Assert.Equal(uploaded.Select(i => (2, i)), indices);
    }
}
