/*
 * Checks the training programme screens inside a running app: game buttons that show a level and
 * start a game, the recommendation panel, and the switch between a programme and an enterprise
 * course. ProgrammeKit starts the app at a fixed morning, and Active gives it a current programme;
 * each test then clicks or activates a component and reads its texts, popups and the state shared
 * through static members and singletons. The last class checks that the localization keys these
 * screens assemble from parts all have a text.
 */
using Engine;
using Engine.UI;

namespace Tressil.Tests.Progress;

/// <summary>The programme game buttons, the recommendation panel, the panel holder and the course panel.</summary>
public class ProgrammeButtonsTests
{
    static readonly DateTime Morning = new(2026, 3, 10, 9, 30, 0);

    /// <summary>
    /// 5 - 2 gives level 3. 5 - 5 would be 0, and since levels start at 1 it is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 3)]
    [InlineData(5, 5, 1)]
    public void A_programme_game_shows_and_starts_at_its_unlocked_level_less_the_decrement(int maxUnlocked, int decrement, int level)
    {
        using var r = new ProgrammeKit(Morning);
        // The catalogue entry and the unlocked levels are changed before Active creates the
        // programme, so the buttons are set up from these two games and this decrement.
        r.Manager.trainingProgrammeList!.trainingProgrammeList[0] = ProgrammeKit.Catalogue(1, "Focus-Light-Adult", 7, new[] { "205", "202" }, decrement);
        foreach (var p in r.Data.activityProgresses) p.SetMaxUnlockedLevel(maxUnlocked);
        var programme = r.Active(TrainingManager.ProgrammeType.Focus, daysAgo: 0);
        var (first, second) = (r.Panel.trainingGameButtons[0], r.Panel.trainingGameButtons[1]);
        Assert.Equal(ShellUI.Localize("Level") + " " + level, first.levelUI!.text);
        Assert.Equal(ShellUI.Localize("ActivityName_RuzuZozava"), first.gameNameUI!.text);
        // The space at the end belongs to the text: each tag is followed by one, including the
        // last.
        Assert.Equal(ShellUI.Localize("Attention") + " ", first.tagsUI!.text);

        // The second game is locked until the first has had a proper attempt.
        TrainingGameButton.headbandConnected = () => true;
        second.childClickBehaviour!.ButtonOnClickBehavior();
        Assert.True(r.Shows("AttemptPreviousGameToUnlock"));
        r.host.Click("OkPopup_Button");
        // A refusal must leave no scene load running behind the popup.
        Assert.False(r.main.run.Loader.IsLoading);

        // Without a headband the open game is refused too.
        TrainingGameButton.headbandConnected = () => false;
        r.host.Advance(1);
        first.childClickBehaviour!.ButtonOnClickBehavior();
        Assert.True(r.Shows("TrainingCortalinkRequired"));
        r.host.Click("OkPopup_Button");
        Assert.False(r.main.run.Loader.IsLoading);
        // The training flag is static and read by the activity scene, so a refused click must not
        // set it.
        Assert.False(BrainTrainingActivity.IsTrainingSession);

        TrainingGameButton.headbandConnected = () => true;
        r.host.Advance(1);
        // Reset to 0 so that the 1 found after the click can only have been written by the button.
        programme.GameRecordIndexBeingPlayed = 0;
        first.childClickBehaviour.ButtonOnClickBehavior();
        Assert.True(BrainTrainingActivity.IsTrainingSession);
        Assert.Equal(level, LevelSelectorUI.SelectedLevel);
        Assert.Equal(1, programme.GameRecordIndexBeingPlayed);
        Assert.Equal("205", BrainTrainingModule.instance!.SelectedActivityDetails!.GetActivityID());
        r.main.run.WaitForLoads();
        // Both scenes are loaded exactly once: the game is added beside the main scene, which
        // stays.
        Assert.Equal(1, TressilHost.LoadedCopies(nameof(SceneLoader.SCENE.BrainTrainingActivity_RuzuZozava)));
        Assert.Equal(1, TressilHost.LoadedCopies("Tressil"));
    }

    /// <summary>
    /// In Vietnamese the line feed comes after the usual space, so each tag ends in both, the last
    /// one too.
    /// </summary>
    [Theory]
    [InlineData(Settings.Language.EN, "A B ")]
    [InlineData(Settings.Language.VN, "A \nB \n")]
    public void In_vietnamese_each_tag_stands_on_a_line_of_its_own(Settings.Language language, string expected) =>
        Assert.Equal(expected, TrainingGameButton.TagsText(new[] { "A", "B" }, language));

    /// <summary>
    /// Returns the panel still inactive, with every reference set. The caller first chooses the
    /// programme and the menu the user came from, and then activates it. The two buttons are handed
    /// out because the tests compare their active state.
    /// </summary>
    static TrainingRecommendationUI Recommendation(out GameObject start, out GameObject view)
    {
        var go = new GameObject("Recommendation");
        go.SetActive(false);
        var ui = go.AddComponent<TrainingRecommendationUI>();
        Text Label(string name) => new GameObject(name).AddComponent<Text>();
        ui.subHeader = Label("Sub");
        ui.intensitySelectionHeader = Label("Header");
        ui.intensitySelectionDesc = Label("Desc");
        ui.iconUI = new[] { new GameObject("Icon").AddComponent<Image>() };
        ui.startTrainingBtn = start = new GameObject("Start");
        ui.viewTrainingBtn = view = new GameObject("View");
        return ui;
    }

    /// <summary>
    /// Coming from the programme menu offers the start button, coming from the assessment the view
    /// button, and coming from home neither.
    /// </summary>
    [Theory]
    [InlineData(TrainingManager.ProgrammeType.Cross_Training, NavigationMenuManager.TRAINING_PROGRAMME, "Cross_TrainingIntensitySelection", "Cross_TrainingDesc", true, false)]
    [InlineData(TrainingManager.ProgrammeType.Memory, NavigationMenuManager.ASSESSMENT, "MemoryTrainingIntensitySelection", "MemoryDesc", false, true)]
    [InlineData(TrainingManager.ProgrammeType.Focus, NavigationMenuManager.HOME, "FocusTrainingIntensitySelection", "FocusDesc", false, false)]
    public void The_recommendation_names_the_type_and_offers_the_way_on_that_fits_where_the_user_came_from(TrainingManager.ProgrammeType type, int from,
        string headerKey, string descKey, bool startShown, bool viewShown)
    {
        using var r = new ProgrammeKit(Morning);
        r.Active(type);
        PersistentNavigationTracker.instance!.GoToNavigationMenuIndex = from;
        var ui = Recommendation(out var start, out var view);
        // The texts are read right after this line without a frame in between, so the panel has to
        // fill itself while it is being enabled.
        ui.gameObject.SetActive(true);
        Assert.Equal(ShellUI.Localize("TrainingRecommendationDesc").Replace("@", ShellUI.Localize(type.ToString())), ui.subHeader!.text);
        Assert.Equal(ShellUI.Localize(headerKey), ui.intensitySelectionHeader!.text);
        Assert.Equal(ShellUI.Localize(descKey), ui.intensitySelectionDesc!.text);
        Assert.Equal((startShown, viewShown), (start.activeSelf, view.activeSelf));
        Assert.Same(r.Manager.GetProgrammeTypeDetail(type)!.sprite, ui.iconUI[0].sprite);
    }

    [Fact]
    public void An_enterprise_account_sees_its_course_in_the_order_of_the_name_keys_and_an_ordinary_one_the_programme()
    {
        using var r = new ProgrammeKit(Morning, enterprise: "COURSE_FOCUS");
        var parent = r.host.Find("ProgrammePanel").GetComponent<TrainingAndLUMQParent>()!;
        Assert.True(parent.lumqPanel!.activeSelf);
        Assert.False(parent.trainingPanel!.activeSelf);

        // Listed out of key order, with an id the catalogue lacks.
        var courses = r.Manager.lumqList!;
        // The course is replaced in the raw list, so ProcessList has to run again to rebuild what
        // is derived from it. SetActivityDetails follows, because the shown flags depend on the
        // processed course.
        courses.lumqGames_raw.RemoveAll(c => c.subTypeID == "COURSE_FOCUS");
        courses.lumqGames_raw.Add(new LUMQList.LUMQGames { subTypeID = "COURSE_FOCUS", gameIDs = new[] { "218", "999", "205", "203", "202" } });
        courses.ProcessList();
        BrainTrainingModule.instance!.SetActivityDetails();
        var panel = parent.lumqPanel.GetComponent<LUMQPanel>()!;
        // Called twice on purpose: the second call must reuse or replace the buttons, or the list
        // below would hold eight instead of four.
        panel.SetupPanel();
        panel.SetupPanel();
        var buttons = panel.gamesParent!.panelChild.Select(c => c.GetComponent<ActivityButton>()!).ToList();
        // Unknown id 999 is left out without a gap, and the others follow the order of the name
        // keys, not the listed one.
        Assert.Equal(new[] { "203", "205", "218", "202" }, buttons.Select(b => b.ActivityID));
        // For an enterprise account the catalogue's shown flag is its course membership.
        Assert.All(buttons, b => Assert.True(b.gameObject.activeSelf));
        Assert.Equal(ShellUI.Localize("Course_COURSE_FOCUS"), panel.courseNameUI!.text);
        Assert.Equal(ShellUI.Localize("Course_COURSE_FOCUSDesc"), panel.courseDescriptionUI!.text);

        // A sub type without a course detail or list shows an empty course.
        AccountManager.instance!.userProfile = new UserProfile(7, "Ann", "ann@example.com", "011980", "Female", "", "", UserProfile.UserType.Registered, "COURSE_NONE", null);
        panel.SetupPanel();
        Assert.Equal("", panel.courseNameUI.text);
        // Buttons may remain under the parent from the course before, so the check is that none is
        // active, not that none exists.
        Assert.DoesNotContain(panel.gamesParent.GetComponentsInChildren<ActivityButton>(), b => b.gameObject.activeSelf);

        // Without a sub type the account is an ordinary one. The parent chooses its panel when
        // enabled, so it is switched off and on to choose again.
        AccountManager.instance.userProfile = new UserProfile(7, "Ann", "ann@example.com", "011980", "Female", "", "", UserProfile.UserType.Registered, null, null);
        parent.enabled = false;
        parent.enabled = true;
        Assert.True(parent.trainingPanel.activeSelf);
        Assert.False(parent.lumqPanel.activeSelf);
    }
}

/// <summary>The texts the programme screens build from type names, intensity words and the server's course sub types.</summary>
public class ProgrammeTextTests
{
    // In Chinese no text reads as its key, so a key that shows through is one without a text.
    [Fact]
    public void Every_built_key_of_the_types_intensities_and_server_courses_has_a_text()
    {
        const Settings.Language language = Settings.Language.CN;
        using var run = new TressilHost();
        run.WaitForLoads();
        var settings = SettingsManager.instance!;
        // A language change goes through the edited settings: they are initialised, changed and
        // then applied. The step afterwards lets the app take it up before any text is read.
        settings.InitEditedSettings();
        settings.SetLanguage(language);
        settings.ApplyEditedSettings();
        run.host.Step();

        var keys = new List<string>();
        foreach (var type in ProgrammeTypes.Types)
        {
            string name = ProgrammeTypes.TypeName(type);
            keys.AddRange(new[] { name, ProgrammeTypes.ProgramKey(name), ProgrammeTypes.IntensitySelectionKey(name), ProgrammeTypes.PanelDescKey(name) });
            // Cross_Training is the type with an underscore in its name, and its description key
            // is written out here; the others add "Desc" to their name.
            keys.Add(name.Contains('_') ? "Cross_TrainingDesc" : name + "Desc");
        }
        foreach (var word in ProgrammeTypes.Intensities) keys.AddRange(new[] { word, "Intensity_" + word + "Desc" });
        var manager = TrainingManager.instance!;
        // Courses come from the server's catalogue and their details from the client, so a sub
        // type added on the server alone fails at the null check.
        foreach (var course in LocalServer.ProgrammeCatalogue.Courses)
        {
            var detail = manager.GetLUMQTypeDetail(course.SubType);
            Assert.NotNull(detail);
            Assert.NotNull(detail!.icon);
            keys.AddRange(new[] { detail.name, detail.description });
        }
        Assert.All(keys, k => Assert.NotEqual(k, ShellUI.Localize(k)));
        // The conditional access turns a missing type detail into null, so a missing detail and a
        // missing sprite fail in the same way.
        Assert.All(ProgrammeTypes.Types, t => Assert.NotNull(manager.GetProgrammeTypeDetail(t)?.sprite));
        // Every intensity word names one programme of every type in the server's catalogue.
        Assert.All(ProgrammeTypes.Intensities, w => Assert.Contains(w, LocalServer.ProgrammeCatalogue.Intensities));
    }
}
