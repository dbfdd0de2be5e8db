/*
 * Saves a filled record of each kind to the local archive, loads it into an empty record of the
 * same class and compares the two as JSON. Records pairs each kind with both ways of loading, and
 * Make builds the filled and the empty record, with help from TrainingData and FilledTrainingData
 * for the training module. The client kit and the token source must be in place before the save,
 * because the token's e-mail names the folder that user records go to.
 */
namespace Tressil.Tests.Accounts;

/// <summary>Each record of the programmes and the modules survives its saved-data archive.</summary>
public class ProgrammeArchiveTests
{
    static readonly string[] Kinds = { "programme", "catalogue", "courses", "progress", "session", "module", "training" };

    /// <summary>Each record, loaded at once and on the archive worker (where the catalogue and the training module's data read themselves off the main thread).</summary>
    public static TheoryData<string, bool> Records()
    {
        // Seven kinds times two ways of loading give fourteen cases. A kind added to Kinds also
        // needs its own case in Make, or it silently gets the template module's records from the
        // default branch.
        var data = new TheoryData<string, bool>();
        foreach (var kind in Kinds)
        {
            data.Add(kind, false);
            data.Add(kind, true);
        }
        return data;
    }

    /// <summary>
    /// The third value tells where the archive must appear: true for the catalogue and the courses,
    /// which lie directly in the data folder, false for records kept in the signed-in user's
    /// folder.
    /// </summary>
    static (SavedData filled, SavedData fresh, bool deviceWide) Make(string kind)
    {
        switch (kind)
        {
            case "programme":
                var p = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Cross_Training, 4) { id = 9, started = true, dateTimeStarted = "2025-03-10T09:00:00Z", LatestPlayedDay = 2 };
                p.programme = new TrainingProgrammeList.TrainingProgramme { id = 3, name = "n", duration = 7, trainingSessions = { new() { gameSessions = { new() { gameID = "201", gameLevelDecrement = 1 } } } } };
                p.trainingRecords.Add(new BrainTrainingProgramme.TrainingRecord { day = 1, gameRecords = { new() { index = 1, gameID = "201", gameLevel = 3, brainScore = 61, attempted = true, unlocked = true } } });
                return (p, new BrainTrainingProgramme(), false);
            case "catalogue":
                var c = new TrainingProgrammeList();
                // The description mixes plain, accented and Chinese letters, so an encoding that
                // loses any of them on the way through the archive makes the final comparison
                // fail.
                c.ParseFromQueryResponseJSON("{\"data\":[{\"id\":1,\"description\":\"d é 中\",\"difficulty\":2,\"duration\":1,\"name\":\"Focus-Light-Adult\",\"sessions\":[[[201,2]]]}]}");
                return (c, new TrainingProgrammeList(), true);
            case "courses":
                var l = new LUMQList();
                l.ParseFromQueryResponseJSON("[{\"subType\":\"A\",\"gameIds\":[1,2]}]");
                return (l, new LUMQList(), true);
            case "progress":
                var g = new TemplateActivityProgress("a1", true) { timeSpent = 12.5f };
                g.SetHighestScore(2, 40);
                g.PassLevel(2);
                g.highestAttentionScore[9] = 0.75f;
                g.SetUploadStatus(SavedData.UploadStatus.Uploaded);
                return (g, new TemplateActivityProgress(), false);
            case "session":
                return (new TemplateSessionRecord("a1", 4, 77), new TemplateSessionRecord(), false);
            case "training":
                return (FilledTrainingData(), TrainingData(), false);
            default:
                // Reached by "module", the one kind without a case label. Both sides get the same
                // activity list, so the empty copy already holds a record for a1 when the load
                // begins.
                var m = new TemplateModuleData();
                m.SetActivityProgresses(new[] { new[] { "a1" } });
                m.GetActivityProgress("a1")!.UnlockNextLevel();
                m.sessionHistory.Add(new TemplateSessionRecord("a1", 1, 5));
                var fresh = new TemplateModuleData();
                fresh.SetActivityProgresses(new[] { new[] { "a1" } });
                return (m, fresh, false);
        }
    }

    /// <summary>
    /// Serves as the empty side of the comparison and as the base of the filled one, so the two
    /// differ only by what FilledTrainingData adds.
    /// </summary>
    static BrainTrainingModuleData TrainingData()
    {
        var data = new BrainTrainingModuleData();
        data.SetActivityProgresses(new[] { new[] { "201" }, new[] { "202" } });
        return data;
    }

    /// <summary>
    /// Every part of the training module's data, in a state its load keeps as it is: a programme running for two more
    /// days at least, an assessment too old to recommend a new one, a session still waiting for the history.
    /// </summary>
    static BrainTrainingModuleData FilledTrainingData()
    {
        var t = TrainingData();
        t.GetActivityProgress("202")!.SetMaxUnlockedLevel(4);
        t.GetActivityProgress("202")!.SetHighestScore(3, 40);
        t.GetActivityProgress("201")!.SetUploadStatus(SavedData.UploadStatus.Uploaded);
        var assessment = new BrainTrainingAssessmentRecord { assessmentID = 4, MemoryCognitiveComponent = 50, AttentionCognitiveComponent = 12 };
        // Dates are counted back from the real clock, so the assessment is 20 days old and the
        // programme is on day 3 of 7 whenever the test runs. Fixed dates would age until the load
        // changed the data.
        assessment.DateCompleted = SystemHelper.DateTimeToString(DateTime.UtcNow.AddDays(-20));
        t.AddAssessmentRecord(assessment);
        var running = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Memory, 4)
        {
            id = 9,
            started = true,
            dateTimeStarted = SystemHelper.DateTimeToString(DateTime.UtcNow.AddDays(-2)),
            programme = new TrainingProgrammeList.TrainingProgramme
            {
                id = 3,
                duration = 7,
                trainingSessions = Enumerable.Range(0, 7).Select(_ => new TrainingProgrammeList.TrainingProgramme.TrainingSession { gameSessions = { new() { gameID = "201" } } }).ToList(),
            },
        };
        // Makes the day records up to today, so that the programme is archived with its schedule
        // and not only with its catalogue entry.
        running.SetScheduleForToday();
        t.SetActiveTrainingProgramme(running);
        t.sessionsNotInHistory.Add(SessionRecordTests.Make());
        t.highestMemoryCognitiveScore = 61;
        t.trainingEndPromptSeen = true;
        t.trainingIDsToDelete = "5,";
        return t;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_reads_back_from_its_archive_as_it_was_saved(string kind, bool onWorker)
    {
        using var run = new ClientKit(Shell.HttpTests.ClosedPortAddress());
        // The spaces around the e-mail are deliberate input: the user folder checked below is
        // named by the trimmed address.
        SavedTokenSource.provider = () => new LoginToken(1, " ann@example.com ", "t");
        var (filled, fresh, deviceWide) = Make(kind);
        filled.SaveToLocal();

        string folder = deviceWide ? LocalDataSystem.DataFolder : LocalDataSystem.DataFolder + "ann@example.com/";
        Assert.True(File.Exists(folder + LocalDataSystem.ArchiveName(filled, filled.GetSavedDataType()) + LocalDataSystem.ArchiveExtension));
        if (!onWorker) fresh.LoadFromLocal();
        else
        {
            // The worker load only advances while the host runs, so the test steps the host until
            // IsLoading turns false. The direct load above has its result as soon as it returns.
            run.http.StartCoroutine(fresh.LoadFromLocalOnWorker_IEnum());
            Assert.True(run.host.RunUntil(() => !fresh.IsLoading()), "The load on the worker never ended.");
        }
        // Comparing the JSON text covers every kind with one check, but only sees what
        // ConvertToJSON writes out.
        Assert.Equal(filled.ConvertToJSON(), fresh.ConvertToJSON());
        Assert.Equal(filled.GetSavedDataType(), fresh.GetSavedDataType());
        // Searches the user folders too: once the archive is written and read, no loose entry file
        // may be left beside it.
        Assert.Empty(Directory.GetFiles(LocalDataSystem.DataFolder, "*" + LocalDataSystem.EntryExtension, SearchOption.AllDirectories));
    }
}
