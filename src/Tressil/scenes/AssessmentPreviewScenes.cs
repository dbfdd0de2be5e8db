using Engine;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>
/// The assessment scene on its own, for looking at it in the window, with a sample adult profile in memory only
/// (nothing is stored or uploaded): `--scene AssessmentPreview` opens the intro, `AssessmentPreview_Words` the word
/// memorisation, `AssessmentPreview_Q1` to `AssessmentPreview_Q7` that item, `AssessmentPreview_Results` the results;
/// `AssessmentPanelPreview` is the main scene's assessment panel over two sample records.
/// </summary>
public static class AssessmentPreviewScenes
{
    public const string Intro = "AssessmentPreview", Panel = "AssessmentPanelPreview";

    static readonly (string suffix, TEST_TYPE type)[] Items =
    {
        ("Q1", TEST_TYPE.ImmediateRecall), ("Q2", TEST_TYPE.ImageRotation), ("Q3", TEST_TYPE.ImageFlip), ("Q4", TEST_TYPE.RememberNumbers),
        ("Q5", TEST_TYPE.AdditionWithSymbols), ("Q6", TEST_TYPE.DelayedRecall), ("Q7", TEST_TYPE.IntellectualCapacity),
    };

    public static void RegisterAll()
    {
        RegisterPanel();
        Register(Intro, _ => true);
        Register(Intro + "_Words", c =>
        {
            c.OnStartTest();
            return true;
        });
        foreach (var (suffix, type) in Items)
            Register(Intro + "_" + suffix, c => SkipTo(c, type));
        Register(Intro + "_Results", c =>
        {
            c.OnStartTest();
            while (c.WordPool is { } pool && pool.currentWordIndex + 1 < pool.maxItems) pool.OnNextMemorize();
            foreach (var item in c.AssessmentItems)
                for (int i = 0; i < item.numberOfRounds; i++) item.Scores.Add((int)MathF.Ceiling(item.maxScore * 0.7f / item.numberOfRounds));
            c.EndAssestment();
            return true;
        });
    }

    static void RegisterPanel()
    {
        SceneManager.Register(TressilMainScene.Preview(Panel, () =>
        {
            if (PersistentNavigationTracker.instance is { } tracker) tracker.GoToNavigationMenuIndex = NavigationMenuManager.ASSESSMENT;
        }, () =>
        {
            var opener = new GameObject("SampleAssessments").AddComponent<OpenOnFirstFrame>();
            opener.open = () =>
            {
                if (BrainTrainingModule.instance is not { StartupDone: true } module || module.moduleData is not BrainTrainingModuleData data) return false;
                data.AddAssessmentRecord(Sample(-40, 55, 48, 62, 40));
                data.AddAssessmentRecord(Sample(-3, 68, 52, 60, 51));
                foreach (var d in EngineObject.FindObjectsOfType<LatestAssessmentScoreDisplay>()) d.Refresh();
                foreach (var d in EngineObject.FindObjectsOfType<MultipleAssessmentScoreDisplay>()) d.Refresh();
                return true;
            };
        }));
    }

    static BrainTrainingAssessmentRecord Sample(int days, int attention, int memory, int spatial, int flexibility) => new()
    {
        assessmentType = nameof(ASSESSMENTTYPE.VANTRE_01),
        DateCompleted = SystemHelper.DateTimeToString(DateTime.UtcNow.AddDays(days)),
        AttentionCognitiveComponent = attention,
        MemoryCognitiveComponent = memory,
        SpatialCognitiveComponent = spatial,
        FlexibilityCognitiveComponent = flexibility,
    };

    static void Register(string name, Func<NormalAssessmentController, bool> open)
    {
        SceneManager.Register(new DelegateSceneDefinition(name, Steps, AssessmentScene.PrepareAhead));

        IEnumerable<object?> Steps()
        {
            if (AccountManager.instance is { } accounts)
            {
                accounts.userProfile = new UserProfile(1, "Ann Example", "ann@example.com", "041990", "Female", "SG", "EDU_BACHELOR", UserProfile.UserType.Registered, null, null);
                accounts.userProfile.SetRecommendedAssessment(nameof(ASSESSMENTTYPE.VANTRE_01));
            }
            foreach (var step in new AssessmentScene().BuildSteps()) yield return step;
            var opener = new GameObject("OpenAssessmentPart").AddComponent<OpenOnFirstFrame>();
            int frames = 0;
            // The manager starts the assessment at its first update; the part is opened once that has run.
            opener.open = () => ++frames > 2 && AssessmentManager.instance?.normalAssessmentController is { } c && open(c);
        }
    }

    /// <summary>Past the intro and the words straight to the first item of the type; false while the scene has none.</summary>
    static bool SkipTo(NormalAssessmentController c, TEST_TYPE type)
    {
        if (c.FindTest(type) is null) return true;
        c.OnStartTest();
        c.WordPool?.ShowPanel(false);
        c.StartNextTest();
        while (c.currentItem is { } item && item.GetTestType() != type)
        {
            for (int i = 1; i < item.numberOfRounds; i++) c.UpdateUI();
            item.currentRound = item.numberOfRounds;
            c.UpdateUI();
            c.StartNextTest();
        }
        return true;
    }
}
