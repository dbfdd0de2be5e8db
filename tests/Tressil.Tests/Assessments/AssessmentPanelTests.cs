/*
 * Runs the assessment tab of the main scene through a MainSceneKit and checks what a player sees
 * and what gets remembered. Most tests add records stamped relative to the current time by Record,
 * click widgets by name, then read visible texts, the navigation tracker and the number of loaded
 * scene copies. Data reaches the module through a static instance, so a kit has to exist before it
 * is used. The gate theory and the icon layout test call plain static methods and need no scene.
 */
using Engine;
using Engine.UI;
using Tressil.Tests.Scenes;

namespace Tressil.Tests.Assessments;

/// <summary>The main scene's assessment panel: the gate of the take button, the hidden pass-code panel and the comparison.</summary>
public class AssessmentPanelTests
{
    /// <summary>
    /// The date is stored as text made from UTC now minus the age, so a negative age gives a record
    /// dated ahead. The default scores 50, 60, 70 and 80 are the latest side in the comparison
    /// test, so changing them changes the expected differences there.
    /// </summary>
    static BrainTrainingAssessmentRecord Record(TimeSpan age, string type = "VANTRE_01", int a = 50, int m = 60, int s = 70, int f = 80) => new()
    {
        assessmentType = type,
        DateCompleted = SystemHelper.DateTimeToString(DateTime.UtcNow - age),
        AttentionCognitiveComponent = a,
        MemoryCognitiveComponent = m,
        SpatialCognitiveComponent = s,
        FlexibilityCognitiveComponent = f,
    };

    /// <summary>
    /// Each row is an age in hours and whether the gate opens. 13 * 24 + 23 is 335 hours, one short
    /// of the 336 at which it opens; the time that passes while the test runs only makes a record
    /// older, so the 336 row cannot slip below the limit.
    /// </summary>
    public static TheoryData<double?, bool> Gate => new()
    {
        { null, true },                 // no assessment yet
        { 13 * 24 + 23, false },        // 13 days 23 hours: still current
        { 14 * 24, true },              // 14 days
        { 40 * 24, true },
        { -2 * 24, true },              // dated two days ahead (the clock was changed): impossible, so it opens
    };

    [Theory]
    [MemberData(nameof(Gate))]
    public void A_new_assessment_opens_once_the_latest_is_fourteen_days_old_or_dated_ahead(double? hoursAgo, bool opens)
    {
        // Rows carry hours rather than finished records, so the date is stamped when the case runs
        // and not when the rows are listed.
        var latest = hoursAgo is { } h ? Record(TimeSpan.FromHours(h)) : null;
        Assert.Equal(opens, TakeAssessmentButton.MayTakeAssessment(latest));
    }

    /// <summary>
    /// Looked up afresh on each use, because the instance belongs to the scene the current kit has
    /// built.
    /// </summary>
    static BrainTrainingModuleData Data => (BrainTrainingModuleData)BrainTrainingModule.instance!.moduleData!;

    [Fact]
    public void The_take_button_refuses_a_current_assessment_with_a_popup_and_opens_the_scene_after_it()
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.ASSESSMENT);
        Data.AddAssessmentRecord(Record(TimeSpan.FromHours(13 * 24 + 23)));
        main.host.Click(AssessmentScreens.TakeButtonName);
        Assert.True(main.host.IsTextVisible(ShellUI.Localize("PopUp_ActiveAssessmentBody")));
        // The button stays interactable while it refuses: the gate is applied on the press, which
        // is what lets it explain itself with a popup.
        Assert.True(main.host.Find(AssessmentScreens.TakeButtonName).GetComponent<Button>()!.interactable);
        Assert.False(main.run.Loader.IsLoading);

        // The popup has to be dismissed and given time to go before the button beneath it is
        // clicked again.
        main.host.Click("OkPopup_Button");
        main.host.Advance(1);
        // This record is an hour older than the one already there and yet opens the gate, so the
        // record added last counts as the latest, not the one with the newest date.
        Data.AddAssessmentRecord(Record(TimeSpan.FromDays(14)));
        // Overwrites the remembered tab, so the assertion after the click sees what the press
        // itself wrote.
        PersistentNavigationTracker.instance!.GoToNavigationMenuIndex = 0;
        main.host.Click(AssessmentScreens.TakeButtonName);
        Assert.Equal(NavigationMenuManager.ASSESSMENT, PersistentNavigationTracker.instance.GoToNavigationMenuIndex);
        main.run.WaitForLoads();
        // One copy of the assessment scene and none of the main scene means the load replaces the
        // main scene instead of stacking on top of it.
        Assert.Equal(1, TressilHost.LoadedCopies(AssessmentScene.SceneName));
        Assert.Equal(0, TressilHost.LoadedCopies("Tressil"));
    }

    [Fact]
    public void The_hidden_button_shows_the_pass_code_panel_from_its_fifth_tap_and_the_code_opens_the_scene()
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.ASSESSMENT);
        // A current assessment would stop the take button; the pass code does not look at it.
        Data.AddAssessmentRecord(Record(TimeSpan.FromDays(1)));
        // Four taps are checked apart from the fifth: a threshold set too low fails here, one set
        // too high fails after the next tap.
        for (int i = 0; i < 4; i++) main.host.Click(AssessmentScreens.EasterEggButtonName);
        Assert.Null(GameObject.Find(AssessmentScreens.PasscodePanelName));
        main.host.Click(AssessmentScreens.EasterEggButtonName);
        Assert.NotNull(GameObject.Find(AssessmentScreens.PasscodePanelName));

        var field = main.host.Find(AssessmentScreens.PasscodeFieldName).GetComponent<InputField>()!;
        // A wrong code shows its message, leaves the panel open and starts no load, so the same
        // field can take the second try below.
        field.text = "0000";
        main.host.Click(AssessmentScreens.PasscodeConfirmName);
        Assert.True(main.host.IsTextVisible(ShellUI.Localize("AssessmentPasscodeWrong")));
        Assert.NotNull(GameObject.Find(AssessmentScreens.PasscodePanelName));
        Assert.False(main.run.Loader.IsLoading);

        field.text = BuildSettings.Current.assessmentPasscode;
        // Reading the length back from the field ties the configured code to four characters.
        Assert.Equal(4, field.text.Length);
        main.host.Click(AssessmentScreens.PasscodeConfirmName);
        Assert.Equal(NavigationMenuManager.ASSESSMENT, PersistentNavigationTracker.instance!.GoToNavigationMenuIndex);
        main.run.WaitForLoads();
        Assert.Equal(1, TressilHost.LoadedCopies(AssessmentScene.SceneName));
    }

    [Theory]
    [InlineData(TakeAssessmentButton.AccessType.AssessmentTab, NavigationMenuManager.ASSESSMENT)]
    [InlineData(TakeAssessmentButton.AccessType.TrainingTab, NavigationMenuManager.TRAINING_PROGRAMME)]
    public void The_take_button_remembers_the_tab_it_was_pressed_on(TakeAssessmentButton.AccessType via, int panel)
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.ASSESSMENT);
        // TakeAssessment is called directly on a bare component, so no tab or click is needed. No
        // record is added here, and a missing record leaves the gate open.
        var button = new GameObject("TrainingTabTake").AddComponent<TakeAssessmentButton>();
        // The kit is open on the assessment tab in both rows, so the training row shows that the
        // remembered tab comes from accessedVia and not from the panel on screen.
        button.accessedVia = via;
        button.TakeAssessment();
        Assert.Equal(panel, PersistentNavigationTracker.instance!.GoToNavigationMenuIndex);
        main.run.WaitForLoads();
        Assert.Equal(1, TressilHost.LoadedCopies(AssessmentScene.SceneName));
    }

    /// <summary>
    /// Single throws when the scene holds no display or more than one, so the tests cannot read the
    /// wrong one.
    /// </summary>
    static MultipleAssessmentScoreDisplay Comparison() => EngineObject.FindObjectsOfType<MultipleAssessmentScoreDisplay>().Single();

    [Fact]
    public void Only_a_previous_record_of_the_same_type_is_compared_and_the_changes_show_their_direction()
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.ASSESSMENT);
        // These scores equal those of the record inserted further down; only the type differs, so
        // the type alone decides whether a comparison appears.
        Data.AddAssessmentRecord(Record(TimeSpan.FromDays(30), "VANTRE_02", 55, 60, 65, 80));
        Data.AddAssessmentRecord(Record(TimeSpan.FromDays(2)));
        var display = Comparison();
        display.Refresh();
        main.host.Step(3);
        // Group 1 shows the previous assessment and group 0 the latest. With nothing to compare,
        // group 1 keeps its place but is faded and says so in its header.
        Assert.Equal(ShellUI.Localize("NoPreviousAssessment"), display.ScoreScaleGroup[1].sliderHeader!.text);
        Assert.False(display.ScoreScaleGroup[1].IsFilled);
        Assert.Equal(0.25f, display.ScoreScaleGroup[1].canvasGroup[0].alpha);
        Assert.All(display.ValueDiffUI, d => Assert.False(d.Marker!.activeSelf));

        // Inserted between the two records so that the two-day-old one stays last and remains the
        // latest.
        Data.assessmentRecords.Insert(1, Record(TimeSpan.FromDays(20), "VANTRE_01", 55, 60, 65, 80));
        display.Refresh();
        main.host.Advance(2);
        var (attention, memory, spatial, flexibility) = (display.ValueDiffUI[0], display.ValueDiffUI[1], display.ValueDiffUI[2], display.ValueDiffUI[3]);
        // Attention went from 55 to 50: the text is the bare difference 5 and the direction lies
        // in the graphic, flipped to -1, and in the red colour. Spatial went from 65 to 70, so it
        // is upright and green.
        Assert.Equal((true, "5", -1f), (attention.Marker!.activeSelf, attention.value!.text, attention.graphic!.localScale.y));
        Assert.Equal(new Color(1, 0, 0, 1), attention.value.color);
        Assert.Equal((true, "5", 1f), (spatial.Marker!.activeSelf, spatial.value!.text, spatial.graphic!.localScale.y));
        Assert.Equal(new Color(0, 1, 0, 1), spatial.value.color);
        // Memory stays at 60 and flexibility at 80; an unchanged value hides its marker instead of
        // showing 0.
        Assert.False(memory.Marker!.activeSelf);
        Assert.False(flexibility.Marker!.activeSelf);
        Assert.True(display.ScoreScaleGroup[1].IsFilled);
        // Sliders run from 0 to 1, so the previous spatial score of 65 reads 0.65 and the latest
        // attention score of 50 reads 0.5.
        Assert.Equal(0.65f, display.ScoreScaleGroup[1].spatialScoreSlider!.value, 3);
        Assert.Equal(0.5f, display.ScoreScaleGroup[0].attentionScoreSlider!.value, 3);
    }

    [Fact]
    public void Icons_of_values_closer_than_two_hundredths_stack_and_a_lone_icon_stays_large()
    {
        // Places go by array order, 25 units lower for each icon already in the stack: 0.50 comes
        // first at -35, 0.51 second at -60 and 0.49 third at -85. The lone 0.70 keeps the first
        // place and size 30, while the stacked icons shrink to 20.
        var layout = AssessmentRecords.IconLayout(new[] { 0.50f, 0.51f, 0.70f, 0.49f });
        Assert.Equal((new Vector2(0, -35), 20f), layout[0]);
        Assert.Equal((new Vector2(0, -60), 20f), layout[1]);
        Assert.Equal((new Vector2(0, -35), 30f), layout[2]);
        Assert.Equal((new Vector2(0, -85), 20f), layout[3]);
    }

    static bool HelpShown() => GameObject.Find(AssessmentScreens.HelpPanelName) is not null;

    [Fact]
    public void The_help_overlay_is_modal_closes_on_back_and_on_leaving_the_panel_and_names_the_real_games()
    {
        using var main = new MainSceneKit(openTab: NavigationMenuManager.ASSESSMENT);
        main.host.Click(AssessmentScreens.HelpButtonName);
        Assert.True(HelpShown());
        var texts = main.host.VisibleTexts();
        // The sign is the placeholder in localized texts, so a visible one means a text was shown
        // without its value.
        Assert.DoesNotContain(texts, t => t.Contains('@', StringComparison.Ordinal));
        Assert.Contains(ShellUI.Localize("LatestAssessmentNone"), texts);
        // No programme has started: no game is named, the overlay says when they come.
        Assert.DoesNotContain(texts, t => t.StartsWith(ShellUI.Localize("Level") + " ", StringComparison.Ordinal));
        Assert.Contains(ShellUI.Localize("AssessmentHelpNoGames"), texts);
        // The side menu lies under the shade.
        Assert.Throws<InvalidOperationException>(() => main.host.Click("HomeButton"));
        Assert.True(NavigationMenuManager.instance!.panels[NavigationMenuManager.ASSESSMENT].activeSelf);

        main.host.PressKey(KeyCode.Escape);
        Assert.False(HelpShown());

        var latest = Record(TimeSpan.FromDays(1));
        Data.AddAssessmentRecord(latest);
        var programme = new BrainTrainingProgramme(TrainingManager.ProgrammeType.Memory, 0)
        {
            started = true,
            dateTimeStarted = SystemHelper.DateTimeToString(DateTime.UtcNow),
        };
        programme.programme.duration = 1;
        // The second game is not marked unlocked, yet it is expected in the overlay as well.
        programme.trainingRecords.Add(new BrainTrainingProgramme.TrainingRecord
        {
            day = 1,
            gameRecords =
            {
                new() { index = 1, gameID = "201", gameLevel = 4, unlocked = true },
                new() { index = 2, gameID = "202", gameLevel = 7 },
            },
        });
        Data.SetActiveTrainingProgramme(programme);
        main.host.Click(AssessmentScreens.HelpButtonName);
        texts = main.host.VisibleTexts();
        Assert.DoesNotContain(texts, t => t.Contains('@', StringComparison.Ordinal));
        Assert.Contains(ShellUI.Localize("LatestAssessmentScore").Replace("@", AssessmentRecords.DateText(latest)), texts);
        var module = BrainTrainingModule.instance!;
        foreach (var (id, level) in new[] { ("201", 4), ("202", 7) })
        {
            Assert.Contains(ShellUI.Localize(module.GetActivityDetails(id)!.GetActivityName()), texts);
            Assert.Contains(ShellUI.Localize("Level") + " " + level, texts);
        }
        // No game here has level 9, so such a text could not have come from the programme's data.
        Assert.DoesNotContain(ShellUI.Localize("Level") + " 9", texts);
        Assert.DoesNotContain(ShellUI.Localize("AssessmentHelpNoGames"), texts);

        // Going to another panel and back finds it closed.
        NavigationMenuManager.instance.ShowPanel(NavigationMenuManager.HOME);
        NavigationMenuManager.instance.ShowPanel(NavigationMenuManager.ASSESSMENT);
        main.host.Step();
        // The overlay was still open when the panel changed, so leaving the panel is what closed
        // it.
        Assert.False(HelpShown());
    }
}
