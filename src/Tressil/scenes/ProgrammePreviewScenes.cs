/*
 * Registers preview scenes that open the main scene on its training programme entry over made-up
 * data. Register hands TressilMainScene.Preview two callbacks: one sets the menu index and user
 * profile before the main scene is built, the other adds an opener afterwards. Once
 * BrainTrainingModule has finished startup, the opener swaps in a PreviewModuleData, lets the
 * preview's fill delegate shape it and refreshes the visible panels. Sample is the fill for
 * programmes under way or finished, with SampleCatalogue as its fallback programme.
 */
using Engine;

namespace Tressil;

/// <summary>
/// The main scene on its programme panel with a sample programme kept in memory only (nothing is stored or
/// uploaded): `--scene ProgrammePreview` on the first day of a focus programme, `ProgrammePreview_Mid` on its fourth
/// day, `ProgrammePreview_Finished` after its last game, `ProgrammePreview_NotStarted` recommended but not started yet,
/// and `CoursePreview` the course panel of an enterprise account.
/// </summary>
public static class ProgrammePreviewScenes
{
    public const string Day1 = "ProgrammePreview", Mid = "ProgrammePreview_Mid", Finished = "ProgrammePreview_Finished", NotStarted = "ProgrammePreview_NotStarted", Course = "CoursePreview";

    public static void RegisterAll()
    {
        Register(Day1, data => Sample(data, 0, played: 0));
        Register(Mid, data => Sample(data, 3, played: 3));
        Register(Finished, data =>
        {
            // Passing 7 turns off both partial cases in Sample: the half-played second day and,
            // with no more than seven records, the part-played last one.
            Sample(data, 6, played: 7);
            data.AddAssessmentRecord(new BrainTrainingAssessmentRecord
            {
                assessmentType = nameof(TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_01),
                DateCompleted = SystemHelper.DateTimeToString(DateTime.UtcNow.AddHours(-2)),
                AttentionCognitiveComponent = 58,
                MemoryCognitiveComponent = 66,
                SpatialCognitiveComponent = 61,
                FlexibilityCognitiveComponent = 63,
            });
            if (TrainingManager.instance is { } manager)
            {
                manager.PromptTrainingEnded = true;
                manager.AttemptedAtLeast90percent = true;
            }
        });
        // Unlike Day1, this leaves the started flag, start date and schedule untouched.
        Register(NotStarted, data => data.SetActiveTrainingProgramme(new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 0)));
        Register(Course, _ => { }, enterprise: "COURSE_FOCUS");
    }

    static void Register(string name, Action<BrainTrainingModuleData> fill, string? enterprise = null)
    {
        SceneManager.Register(TressilMainScene.Preview(name, () =>
        {
            if (PersistentNavigationTracker.instance is { } tracker) tracker.GoToNavigationMenuIndex = NavigationMenuManager.TRAINING_PROGRAMME;
            if (AccountManager.instance is { } accounts)
                accounts.userProfile = new UserProfile(1, "Ann Example", "ann@example.com", "041990", "Female", "SG", "EDU_BACHELOR",
                    UserProfile.UserType.Registered, enterprise, null);
        }, () =>
        {
            var opener = new GameObject("SampleProgramme").AddComponent<OpenOnFirstFrame>();
            opener.open = () =>
            {
                // Returns false with nothing touched while the module is missing or still
                // starting; true comes only after the whole swap.
                if (BrainTrainingModule.instance is not { StartupDone: true } module) return false;
                var data = new PreviewModuleData();
                data.SetActivityProgresses(ActivityCatalogue.ReadRows(ActivityCatalogue.TrainingCatalogue()));
                foreach (var p in data.activityProgresses) p.SetMaxUnlockedLevel(5);
                module.moduleData = data;
                // An entry the list already has is kept. A new one must be in the raw list before
                // ProcessList runs, and the module's activity details are set again only after
                // that.
                if (enterprise is not null && TrainingManager.instance?.GetLUMQList() is { } courses && courses.GetLUMQGames_Raw(enterprise) is null)
                {
                    courses.lumqGames_raw.Add(new LUMQList.LUMQGames { subTypeID = enterprise, gameIDs = new[] { "218", "205", "202", "217" } });
                    courses.ProcessList();
                    module.SetActivityDetails();
                }
                fill(data);
                // The search includes inactive panels, so the activeInHierarchy test keeps the
                // toggle from switching on hidden ones. It runs after fill, so a panel is enabled
                // anew over finished data.
                foreach (var panel in EngineObject.FindObjectsOfType<TrainingPanel>(true))
                    if (panel.gameObject.activeInHierarchy)
                    {
                        panel.gameObject.SetActive(false);
                        panel.gameObject.SetActive(true);
                    }
                foreach (var panel in EngineObject.FindObjectsOfType<LUMQPanel>(true))
                    if (panel.gameObject.activeInHierarchy) panel.SetupPanel();
                return true;
            };
        }));
    }

    /// <summary>A focus programme started <paramref name="daysAgo"/> days ago whose first days were played with rising scores.</summary>
    static void Sample(BrainTrainingModuleData data, int daysAgo, int played)
    {
        var programme = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Focus, 0);
        data.SetActiveTrainingProgramme(programme);
        // A missing manager, list or match falls through to SampleCatalogue. The programme,
        // started flag and start date are set before SetScheduleForToday, and the records are read
        // after it.
        programme.programme = TrainingManager.instance?.GetTrainingProgrammeList()?.FindTrainingProgramme("Focus", "Light")?.Clone() ?? SampleCatalogue();
        programme.started = true;
        programme.dateTimeStarted = SystemHelper.DateTimeToString(DateTime.UtcNow.AddDays(-daysAgo));
        programme.SetScheduleForToday();
        int[] scores = { 52, 61, 58, 70, 74, 79, 83 };
        var days = programme.trainingRecords;
        for (int d = 0; d < days.Count && d < played; d++)
        {
            // The second day was left half played: the graph keeps its level over it.
            bool half = d == 1 && played < 7;
            for (int g = 0; g < days[d].gameRecords.Count; g++)
            {
                var game = days[d].gameRecords[g];
                game.unlocked = true;
                // With played at 3, day 1 scores only game 0, at 61 + 4 = 65; its other games stay
                // unlocked but unattempted.
                if (half && g > 0) continue;
                game.attempted = game.passed = true;
                // Even and odd games sit 4 either side of the day's score: day 0 gives 56 and 48,
                // averaging 52.
                game.brainScore = scores[d] + (g % 2 == 0 ? 4 : -4);
            }
        }
        // Leaves the last record part played when there are more records than played days: its
        // first game is done, its second only unlocked. The daysAgo test keeps a programme begun
        // today unplayed.
        if (played < days.Count && days.Count > 0 && daysAgo > 0)
        {
            var today = days[^1].gameRecords;
            today[0].attempted = today[0].passed = true;
            today[0].brainScore = 77;
            if (today.Count > 1) today[1].unlocked = true;
        }
    }

    /// <summary>The light focus programme as the local server lists it, should the catalogue not have arrived.</summary>
    static TrainingProgrammeList.TrainingProgramme SampleCatalogue()
    {
        // Two games a day walk this pool and wrap round: day 0 takes 205 and 202, day 3 takes 204
        // and 205. Fourteen slots over seven ids use each one twice.
        string[] pool = { "205", "202", "218", "217", "209", "211", "204" };
        return new TrainingProgrammeList.TrainingProgramme
        {
            id = 1,
            name = "Focus-Light-Adult",
            duration = 7,
            difficulty = 1,
            trainingSessions = Enumerable.Range(0, 7).Select(d => new TrainingProgrammeList.TrainingProgramme.TrainingSession
            {
                gameSessions = Enumerable.Range(0, 2).Select(j => new TrainingProgrammeList.TrainingProgramme.GameSession { gameID = pool[(d * 2 + j) % pool.Length], gameLevelDecrement = 2 }).ToList(),
            }).ToList(),
        };
    }

    /// <summary>
    /// The save methods overridden here do nothing but still complete, so code that enumerates or
    /// awaits them carries on.
    /// </summary>
    sealed class PreviewModuleData : BrainTrainingModuleData
    {
        public override void SaveToLocal() { }
        public override System.Collections.IEnumerator SaveToLocalOnWorker_IEnum() { yield break; }
        public override void SaveToServer() { }
        public override Task SaveSessionsListToLocal() => Task.CompletedTask;
    }
}
