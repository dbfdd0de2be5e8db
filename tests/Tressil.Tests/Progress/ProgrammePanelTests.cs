/*
 * Checks the training programme panel in a headless main scene: what it shows for each programme
 * state, how a programme starts, stops and ends, which prompts appear, and how the score graph is
 * drawn. ProgrammeKit builds the scene on the programme tab, fills the catalogue with three
 * programmes and replaces the static clock hooks of BrainTrainingProgramme with a fixed time. A
 * test normally calls Active to install a programme, then clicks or changes flags and records,
 * calls SetupPanel or Reopen where the panel must read them again, and checks the panel. The hooks
 * are static and so shared between tests, which is why each test holds its kit in a using
 * declaration and Dispose puts them back.
 */
using Engine;
using Engine.UI;
using Tressil.Tests.Scenes;

namespace Tressil.Tests.Progress;

/// <summary>A main scene on its programme panel with a test catalogue, activity levels and a fixed programme clock.</summary>
internal sealed class ProgrammeKit : IDisposable
{
    public readonly MainSceneKit main;
    /// <summary>
    /// The hooks are saved by field initialisers because these run before the constructor body,
    /// where SetClock already overwrites the first two.
    /// </summary>
    readonly Func<DateTime> utc = BrainTrainingProgramme.utcNow;
    readonly Func<TimeZoneInfo> zone = BrainTrainingProgramme.timeZone;
    readonly Func<bool> headband = TrainingGameButton.headbandConnected;

    /// <summary>
    /// Local time last given to SetClock. It does not move as the host steps frames, so a test that
    /// needs a later day adds to it and calls SetClock again.
    /// </summary>
    public DateTime Now { get; private set; }

    public ProgrammeKit(DateTime localNow, string? enterprise = null, bool child = false)
    {
        // The clock is fixed before the scene is built, so anything that reads it during start-up
        // already gets the test's time.
        SetClock(localNow);
        main = new MainSceneKit(openTab: NavigationMenuManager.TRAINING_PROGRAMME, beforeMain: () =>
        {
            // The profile is replaced only when a test asks for an enterprise or a child;
            // otherwise the account set up by the scene kit stays.
            if (enterprise is not null || child)
                AccountManager.instance!.userProfile = new UserProfile(7, "Ann", "ann@example.com", child ? "012018" : "011980", "Female", "", "",
                    UserProfile.UserType.Registered, enterprise, null);
        });
        // An existing list object is kept and only its contents are replaced; one is created when
        // the manager has none.
        var list = TrainingManager.instance!.trainingProgrammeList ??= new TrainingProgrammeList();
        list.trainingProgrammeList = new List<TrainingProgrammeList.TrainingProgramme>
        {
            Catalogue(1, "Focus-Light-Adult", 7, new[] { "205", "202" }, 2),
            Catalogue(2, "Focus-Intense-Adult", 10, new[] { "205", "202", "218", "217" }, 5),
            Catalogue(3, "CrossTraining-Light-Adult", 7, new[] { "209", "214" }, 2),
        };
        // Game levels come from the maximum unlocked level less the catalogue's decrement, so a
        // known 5 in each activity makes the levels of a schedule predictable.
        foreach (var p in Data.activityProgresses) p.SetMaxUnlockedLevel(5);
    }

    /// <summary>The programme clock at a local time of a zone two hours ahead of UTC.</summary>
    public void SetClock(DateTime localNow)
    {
        Now = localNow;
        var z = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
        // The hook must return UTC, so the two hours are taken off here: 09:30 local becomes 07:30
        // UTC, and the zone below adds them back. The custom zone has no daylight saving rules, so
        // the offset is the same on each date.
        var utcNow = DateTime.SpecifyKind(localNow.AddHours(-2), DateTimeKind.Utc);
        // The lambda returns the captured value, so repeated reads within one test give the same
        // instant.
        BrainTrainingProgramme.utcNow = () => utcNow;
        BrainTrainingProgramme.timeZone = () => z;
    }

    /// <summary>
    /// Builds a programme whose days all hold the same games in the order given, one session per
    /// day, so the number of sessions equals the duration. Each day gets its own lists and game
    /// objects.
    /// </summary>
    public static TrainingProgrammeList.TrainingProgramme Catalogue(int id, string name, int days, string[] games, int decrement) => new()
    {
        id = id,
        name = name,
        duration = days,
        trainingSessions = Enumerable.Range(0, days).Select(_ => new TrainingProgrammeList.TrainingProgramme.TrainingSession
        {
            gameSessions = games.Select(g => new TrainingProgrammeList.TrainingProgramme.GameSession { gameID = g, gameLevelDecrement = decrement }).ToList(),
        }).ToList(),
    };

    public Engine.Hosts.HeadlessHost host => main.host;
    public BrainTrainingModuleData Data => (BrainTrainingModuleData)BrainTrainingModule.instance!.moduleData!;
    /// <summary>
    /// Looked up on first use and then kept, so Reopen and the tests go on using the same component
    /// while its object is hidden.
    /// </summary>
    public TrainingPanel Panel => panel ??= host.Find(ProgrammeScreens.ProgrammeViewName).GetComponent<TrainingPanel>()!;
    TrainingPanel? panel;
    public TrainingManager Manager => TrainingManager.instance!;

    /// <summary>Makes a programme of the type active (started <paramref name="daysAgo"/> days ago when given) and rebuilds the panel.</summary>
    public BrainTrainingProgramme Active(TrainingManager.ProgrammeType type, int? daysAgo = null, int catalogueId = 1)
    {
        // Without daysAgo the programme stays as built here: a recommendation that has a type but
        // no catalogue programme and no start date.
        var p = new BrainTrainingProgramme(type, 0);
        if (daysAgo is int d)
        {
            // The programme gets a clone rather than the list's own entry, so the catalogue object
            // itself is not handed to the programme.
            p.programme = Manager.trainingProgrammeList!.GetTrainingProgramme(catalogueId)!.Clone();
            p.started = true;
            // Counted back from the hooked clock, not the real one. The current day is daysAgo +
            // 1: 0 is the first day, 2 the third, and 11 lies past the end of a ten-day programme.
            p.dateTimeStarted = SystemHelper.DateTimeToString(BrainTrainingProgramme.utcNow().AddDays(-d));
        }
        // The programme must be active before the panel is reopened, since the panel reads it
        // while being shown. The same object is returned, so a test can change its records and
        // flags directly.
        Data.SetActiveTrainingProgramme(p);
        Reopen();
        return p;
    }

    /// <summary>Hides and shows the panel, as leaving it and coming back does.</summary>
    public void Reopen()
    {
        var go = Panel.gameObject;
        go.SetActive(false);
        go.SetActive(true);
        host.Step(2);
    }

    /// <summary>
    /// Makes a finished assessment dated from the real clock, while programmes start by the hooked
    /// one. The lowest component decides the recommendation in these tests: with memory: 20 it lies
    /// below the default 40 for spatial, and a Memory programme is expected.
    /// </summary>
    public static BrainTrainingAssessmentRecord Assessment(double daysAgo, int attention = 50, int memory = 60, int spatial = 40, int flexibility = 70) => new()
    {
        assessmentType = "VANTRE_01",
        assessmentID = 31,
        DateCompleted = SystemHelper.DateTimeToString(DateTime.UtcNow.AddDays(-daysAgo)),
        AttentionCognitiveComponent = attention,
        MemoryCognitiveComponent = memory,
        SpatialCognitiveComponent = spatial,
        FlexibilityCognitiveComponent = flexibility,
    };

    /// <summary>An end prompt of the panel by name, or the OK popup.</summary>
    public GameObject Prompt(string name) => name switch
    {
        ProgrammeScreens.EndPromptWithName => Panel.trainingEndWithAssessmentPrompt!.gameObject,
        ProgrammeScreens.EndPromptWithoutName => Panel.trainingEndWithoutAssessmentPrompt!.gameObject,
        _ => PopupManager.instance!.okPopup.gameObject,
    };

    /// <summary>
    /// Takes a localisation key, whereas Visible takes the finished text. Both let host time pass.
    /// </summary>
    public bool Shows(string key) => Visible(ShellUI.Localize(key));

    /// <summary>Whether the text is on screen once popups and prompts have faded in.</summary>
    public bool Visible(string text)
    {
        // Each call moves the host on by half a second, so even a check that expects no text gives
        // a late popup time to appear. The programme clock is not affected.
        host.Advance(0.5f);
        return host.IsTextVisible(text);
    }

    public void Dispose()
    {
        // The scene goes first, so whatever runs while it is torn down still sees the test's
        // hooks.
        main.Dispose();
        BrainTrainingProgramme.utcNow = utc;
        BrainTrainingProgramme.timeZone = zone;
        TrainingGameButton.headbandConnected = headband;
        // This static flag is simply cleared, not restored, so a game session opened in one test
        // cannot leak into the next.
        BrainTrainingActivity.IsTrainingSession = false;
    }
}

/// <summary>The training programme panel: its views by programme state, the start and stop, the graph and the prompts.</summary>
public class ProgrammePanelTests
{
    /// <summary>
    /// A time well before eight in the evening, so starting a programme brings no warning about a
    /// short first day.
    /// </summary>
    static readonly DateTime Morning = new(2026, 3, 10, 9, 30, 0);

    [Fact]
    public void Each_programme_state_shows_its_view_with_the_type_keys_and_the_day_count()
    {
        using var r = new ProgrammeKit(Morning);
        var panel = r.Panel;
        // A fresh kit has no active programme, which is the first of the three states checked
        // here.
        Assert.True(panel.noProgrammeUI!.activeInHierarchy);
        Assert.False(panel.hasProgrammeUI!.activeSelf);
        Assert.True(r.Shows("Programme_TakeAssessment"));

        // Recommended, not started: the keys of a type with "_" and an empty ring.
        r.Active(TrainingManager.ProgrammeType.Cross_Training);
        Assert.Equal(ShellUI.Localize("Cross_TrainingProgram"), panel.programmeTypeNameUI!.text);
        Assert.Equal(ShellUI.Localize("Cross_TrainingIntensitySelection"), panel.intensitySelectionHeader!.text);
        // The description key drops the underscore of the type, while the two keys above keep it.
        Assert.Equal(ShellUI.Localize("CrossTrainingDesc"), panel.intensitySelectionDesc!.text);
        Assert.Equal("--/--", panel.daysText!.text);
        Assert.Equal(0, panel.daysFillUI!.fillCircle!.fillAmount);
        Assert.True(panel.startTrainingButton!.activeInHierarchy);
        Assert.False(panel.stopTrainingButton!.activeSelf);
        Assert.False(panel.brainScoreGraph!.activeSelf);
        // Nothing of the graph's card is left on screen, its shadow neither.
        var graphCard = panel.trainingProgressGraph!.transform.parent!.parent!;
        // Looks at what is actually drawn instead of at active flags, so a graphic left behind by
        // the hidden graph would be caught.
        Assert.DoesNotContain(UITraversal.Collect(), d => d.graphic.transform.IsChildOf(graphCard));

        // Started on its third of ten days: the intensity after the type, 3/10 and a ring at 30.
        r.Active(TrainingManager.ProgrammeType.Focus, daysAgo: 2, catalogueId: 2);
        // Gives the ring time to reach its value before fillAmount is read.
        r.host.Advance(1.5f);
        Assert.Equal(ShellUI.Localize("FocusProgram") + " - " + ShellUI.Localize("Intense"), panel.programmeTypeNameUI.text);
        // The key has "Training" between type and suffix for Focus, but not a second time for
        // Cross_Training, whose name already ends in it.
        Assert.Equal(ShellUI.Localize("FocusTrainingIntensitySelection"), panel.intensitySelectionHeader.text);
        Assert.Equal(ShellUI.Localize("FocusDesc"), panel.intensitySelectionDesc.text);
        Assert.Equal("3/10", panel.daysText.text);
        Assert.Equal(0.3f, panel.daysFillUI.fillCircle.fillAmount, 3);
        Assert.True(panel.stopTrainingButton.activeInHierarchy);
        Assert.False(panel.startTrainingButton.activeSelf);
    }

    [Fact]
    public void A_panel_opened_past_the_last_day_counts_the_last_day()
    {
        using var r = new ProgrammeKit(Morning);
        // Started eleven days ago, the programme would be on day 12 of 10; the text, the ring and
        // the graph must all stop at 10.
        r.Active(TrainingManager.ProgrammeType.Focus, daysAgo: 11, catalogueId: 2);
        r.host.Advance(1.5f);
        Assert.Equal("10/10", r.Panel.daysText!.text);
        Assert.Equal(1f, r.Panel.daysFillUI!.fillCircle!.fillAmount, 3);
        // The list has an entry for each day up to the current one, null where no node is drawn,
        // so the count shows the limit even though nothing was played.
        Assert.Equal(10, r.Panel.trainingProgressGraph!.spawnedGraphNodes.Count);
    }

    [Fact]
    public void Todays_games_fill_the_first_buttons_in_order_and_the_others_wait_with_the_spares()
    {
        using var r = new ProgrammeKit(Morning);
        // The second catalogue programme has four games a day, which leaves two of the panel's six
        // buttons over.
        var p = r.Active(TrainingManager.ProgrammeType.Focus, daysAgo: 0, catalogueId: 2);
        var panel = r.Panel;
        var carousel = panel.shownTrainingGamesParent!.transform;
        Assert.Equal(6, panel.trainingGameButtons.Length);
        Assert.All(panel.trainingGameButtons.Take(4), b => Assert.True(b.transform.IsChildOf(carousel)));
        Assert.All(panel.trainingGameButtons.Skip(4), b => Assert.Same(panel.unusedTrainingGamesParent, b.transform.parent));
        // Compares in order, so a button bound to the wrong game fails even when the set of games
        // is right.
        Assert.Equal(p.GetScheduleForToday()!.gameRecords, panel.trainingGameButtons.Take(4).Select(b => b.gameRecord!));
        // Maximum unlocked level 5 less a decrement of 5 is still level 1; only the first game is open.
        Assert.All(panel.trainingGameButtons.Take(4), b => Assert.Equal(ShellUI.Localize("Level") + " 1", b.levelUI!.text));
        // The lock is shown on each game but the first, because a later game opens only once the
        // one before it has been attempted.
        Assert.Equal(new[] { false, true, true, true }, panel.trainingGameButtons.Take(4).Select(b => b.lockUI!.activeSelf));
    }

    [Fact]
    public void Todays_cards_sit_centred_in_their_frame_and_stay_put_as_the_next_game_unlocks()
    {
        using var r = new ProgrammeKit(Morning);
        var p = r.Active(TrainingManager.ProgrammeType.Focus, daysAgo: 0);
        r.host.Advance(1);
        var frame = r.host.Find("TodayFrame").transform;
        var cards = r.Panel.trainingGameButtons.Take(2).Select(b => b.transform).ToArray();
        float[] Xs() => cards.Select(c => c.position.x).ToArray();
        var before = Xs();
        // The midpoint of the two cards must match the frame's centre within half a unit; the
        // tolerance absorbs layout rounding.
        Assert.InRange((before[0] + before[1]) / 2 - frame.position.x, -0.5f, 0.5f);
        Assert.True(r.Panel.trainingGameButtons[0].childClickBehaviour!.b_isOnCenter);

        var games = p.GetScheduleForToday()!.gameRecords;
        // Writes what playing the first game would leave in the records, without loading the game;
        // SetupPanel then reads it.
        games[0].attempted = true;
        games[1].unlocked = true;
        r.Panel.SetupPanel();
        // Thirty steps of 0.02 s cover 0.6 s. Checking at each step catches a card that slides
        // away and comes back, which a single check at the end would miss.
        for (int frameNo = 0; frameNo < 30; frameNo++)
        {
            r.host.Advance(0.02f);
            Assert.All(Xs().Zip(before), x => Assert.InRange(x.First - x.Second, -0.5f, 0.5f));
        }
        // The game to play next is the one drawn larger.
        Assert.True(r.Panel.trainingGameButtons[1].childClickBehaviour!.b_isOnCenter);
        Assert.False(r.Panel.trainingGameButtons[0].childClickBehaviour!.b_isOnCenter);
    }

    /// <summary>
    /// Null hours mean that no warning is expected. The other rows fit 23 less the hour, and 60
    /// less the minute with 60 shown as 59: 21:30 gives 2 and 30, 23:45 gives 0 and 15, and 20:00
    /// gives 3 and 59 rather than 4 and 0.
    /// </summary>
    [Theory]
    [InlineData(19, 59, null, null)]
    [InlineData(20, 0, "3", "59")]
    [InlineData(21, 30, "2", "30")]
    [InlineData(23, 45, "0", "15")]
    public void A_start_from_eight_in_the_evening_warns_how_much_of_the_first_day_is_left(int hour, int minute, string? hours, string? minutes)
    {
        // Date drops the 09:30 of Morning, so the row's hour and minute count from midnight.
        using var r = new ProgrammeKit(Morning.Date.AddHours(hour).AddMinutes(minute));
        r.Active(TrainingManager.ProgrammeType.Focus);
        r.host.Click(ProgrammeScreens.StartButtonName);
        r.host.Step(2);
        var choice = r.Panel.intensitySelectionPanel!;
        // One minute before eight the intensity choice opens straight away, and there is no popup
        // to confirm.
        if (hours is null)
        {
            Assert.True(choice.activeSelf);
            return;
        }
        // The choice stays closed while the warning is up; only the popup's first button opens it.
        Assert.False(choice.activeSelf);
        Assert.True(r.Visible(ShellUI.Localize("Popup_WarningDesc").Replace("@1", hours).Replace("@2", minutes)));
        r.host.Click("TwoButtonPopup_Button1");
        Assert.True(choice.activeSelf);
    }

    [Fact]
    public void Choosing_an_intensity_starts_that_catalogue_programme_today_and_an_unknown_one_starts_nothing()
    {
        using var r = new ProgrammeKit(Morning);
        var p = r.Active(TrainingManager.ProgrammeType.Focus);
        // Sets the flags as an earlier programme could have left them. Starting must clear the
        // first two, or the new programme would inherit an old prompt state, and must leave the 90
        // percent flag alone.
        r.Data.trainingEndPromptSeen = true;
        r.Manager.PromptTrainingExpired = true;
        r.Manager.AttemptedAtLeast90percent = true;

        // No catalogue programme is moderate: an error, and the programme stays unstarted.
        r.Panel.SelectIntensity("Moderate");
        r.host.Click("TwoButtonPopup_Button1");
        Assert.True(r.Shows("ProgrammeUnavailableDesc"));
        Assert.False(p.HasStarted());
        // The error popup is closed and given time to go, so that it does not take the clicks that
        // follow.
        r.host.Click("OkPopup_Button");
        r.host.Advance(1);

        r.host.Click(ProgrammeScreens.StartButtonName);
        r.host.Click(ProgrammeScreens.IntensityPrefix + "Light");
        Assert.True(r.Shows("StartTrainingDesc"));
        r.host.Click("TwoButtonPopup_Button1");
        r.host.Step(2);
        Assert.True(p.HasStarted());
        // The catalogue entry is found by type and intensity in its name: Focus and Light give
        // this one, while no entry has Moderate.
        Assert.Equal("Focus-Light-Adult", p.GetProgramme().name);
        Assert.Equal(1, p.GetCurrentDay());
        Assert.False(r.Data.trainingEndPromptSeen);
        Assert.False(r.Manager.PromptTrainingExpired);
        Assert.True(r.Manager.AttemptedAtLeast90percent);
        Assert.False(r.Panel.intensitySelectionPanel!.activeSelf);
        Assert.Equal("1/7", r.Panel.daysText!.text);
    }

    [Fact]
    public void Stopping_ends_the_programme_and_recommends_afresh_from_the_latest_assessment()
    {
        using var r = new ProgrammeKit(Morning);
        // Memory at 20 is the lowest component, so the programme recommended after the stop must
        // be Memory instead of the Focus one being stopped.
        r.Data.AddAssessmentRecord(ProgrammeKit.Assessment(3, memory: 20));
        var p = r.Active(TrainingManager.ProgrammeType.Focus, daysAgo: 1);
        r.host.Click(ProgrammeScreens.StopButtonName);
        Assert.True(r.Shows("StopTrainingDesc"));
        r.host.Click("TwoButtonPopup_Button1");
        r.host.Step(2);

        // The stopped object itself is reset and emptied, and the recommendation is a separate new
        // object.
        Assert.False(p.HasStarted());
        Assert.Empty(p.trainingRecords);
        // Marked as seen, which keeps the end prompt from appearing for a programme the user
        // stopped.
        Assert.True(r.Data.trainingEndPromptSeen);
        var fresh = r.Data.GetActiveTrainingProgramme()!;
        Assert.NotSame(p, fresh);
        // 31 is the ID that the kit gives its assessment, so this ties the recommendation to that
        // record.
        Assert.Equal((TrainingManager.ProgrammeType.Memory, 31, false), (fresh.programmeType, fresh.startAssessmentID, fresh.HasStarted()));
        Assert.Equal(ShellUI.Localize("MemoryProgram"), r.Panel.programmeTypeNameUI!.text);
        Assert.True(r.Panel.startTrainingButton!.activeInHierarchy);
    }

    /// <summary>
    /// The assessment ages of 2 and 20 days lie on either side of a 14-day limit. A recent
    /// assessment with 90 percent attempted gives the prompt with assessment, a recent one without
    /// it the OK popup, and no recent one the prompt without assessment. The header depends on the
    /// 90 percent only when the programme ended; an expired one has the same header either way.
    /// </summary>
    public static TheoryData<bool, double?, bool, string, string, string> EndRows => new()
    {
        // flag ended, assessment days ago (null: none), 90 %, shown, header, body keys
        { true, 2, true, ProgrammeScreens.EndPromptWithName, "TrainingProgrammeCompleted", "CongratulationTrainingComplete GoToAssessmentResultsComparison" },
        { true, 2, false, "OkPopup", "TrainingProgrammeIncomplete", "AssessmentResultsComparisonInvalid StartNewRecommendedTrainingBasedOnValidAssessment" },
        { true, 20, true, ProgrammeScreens.EndPromptWithoutName, "TrainingProgrammeCompleted", "CongratulationTrainingComplete TakeAssessmentResultsComparison" },
        { true, 20, false, ProgrammeScreens.EndPromptWithoutName, "TrainingProgrammeIncomplete", "TrainingNotCompleted TakeAssessmentForAnotherRecommendation" },
        { false, 2, true, ProgrammeScreens.EndPromptWithName, "TrainingExpired", "GoToAssessmentResultsComparison" },
        { false, 20, true, ProgrammeScreens.EndPromptWithoutName, "TrainingExpired", "TakeAssessmentResultsComparison" },
        { false, 2, false, "OkPopup", "TrainingExpired", "AssessmentResultsComparisonInvalid StartNewRecommendedTrainingBasedOnValidAssessment" },
        { false, 20, false, ProgrammeScreens.EndPromptWithoutName, "TrainingExpired", "TrainingNotCompleted TakeAssessmentForAnotherRecommendation" },
        // No assessment at all counts as none valid.
        { true, null, true, ProgrammeScreens.EndPromptWithoutName, "TrainingProgrammeCompleted", "CongratulationTrainingComplete TakeAssessmentResultsComparison" },
    };

    [Theory]
    [MemberData(nameof(EndRows))]
    public void An_ended_or_expired_programme_shows_its_end_prompt_once(bool ended, double? assessmentDaysAgo, bool attempted90, string shown, string header, string body)
    {
        using var r = new ProgrammeKit(Morning);
        if (assessmentDaysAgo is double days) r.Data.AddAssessmentRecord(ProgrammeKit.Assessment(days, memory: 20));
        // The module data's load has replaced the ended programme by a recommendation, or by none.
        var replacement = r.Active(TrainingManager.ProgrammeType.Focus);
        // With ended false only the expired flag below is set, which selects the expired rows.
        r.Manager.PromptTrainingEnded = ended;
        // Both flags set: the ended rows apply.
        r.Manager.PromptTrainingExpired = true;
        r.Manager.AttemptedAtLeast90percent = attempted90;
        r.Panel.SetupPanel();
        r.host.Step(2);

        // The panel shows the body as one text, so each key is localised and the parts are joined
        // by single spaces before the comparison.
        string text = string.Join(" ", body.Split(' ').Select(ShellUI.Localize));
        Assert.True(r.Prompt(shown).activeInHierarchy, shown + " is not shown.");
        Assert.True(r.Shows(header));
        Assert.True(r.Visible(text));
        Assert.True(r.Data.trainingEndPromptSeen);
        var active = r.Data.GetActiveTrainingProgramme();
        // A null age does not match the pattern "< 14", so the row without an assessment goes to
        // the else branch. Only an ended programme with a recent assessment gets a new
        // recommendation; in the other cases the active object must be untouched.
        if (ended && assessmentDaysAgo is < 14)
            Assert.Equal((TrainingManager.ProgrammeType.Memory, 31, false), (active!.programmeType, active.startAssessmentID, active.HasStarted()));
        else Assert.Same(replacement, active);

        // Seen once: the next set-up shows nothing again.
        r.Manager.PromptTrainingEnded = ended;
        // The flags are raised as they were for the first set-up, so trainingEndPromptSeen is what
        // has to hold the prompt back.
        r.Manager.PromptTrainingExpired = true;
        // Every possible prompt is hidden first, or the header of the earlier one would still be
        // on screen for the last check.
        foreach (var name in new[] { ProgrammeScreens.EndPromptWithName, ProgrammeScreens.EndPromptWithoutName, "OkPopup" }) r.Prompt(name).SetActive(false);
        r.host.Advance(1);
        r.Panel.SetupPanel();
        r.host.Step(2);
        Assert.False(r.Shows(header));
    }

    [Fact]
    public void The_day_popup_comes_first_and_the_end_prompt_follows_its_ok()
    {
        using var r = new ProgrammeKit(Morning);
        // Six days ago makes today the seventh and last day of the light programme.
        r.Active(TrainingManager.ProgrammeType.Focus, daysAgo: 6);
        var today = r.Data.GetActiveTrainingProgramme()!.GetScheduleForToday()!;
        // The two games score 60 and 70, so the popup must show their average, 65.
        for (int i = 0; i < today.gameRecords.Count; i++) (today.gameRecords[i].attempted, today.gameRecords[i].passed, today.gameRecords[i].brainScore) = (true, true, 60 + 10 * i);
        r.Manager.PromptTrainingDayCompleted = true;
        r.Manager.PromptTrainingEnded = true;
        r.Manager.AttemptedAtLeast90percent = true;
        r.Panel.SetupPanel();
        r.host.Step(2);

        Assert.True(r.Visible(ShellUI.Localize("AllTrainingRoundsPassed").Replace("@", "65")));
        Assert.False(r.Prompt(ProgrammeScreens.EndPromptWithoutName).activeSelf);
        r.host.Click("OkPopup_Button");
        r.host.Step(2);
        // The day flag is used up by its popup, while the end prompt waits until OK is clicked. No
        // assessment was added, so it is the prompt without one.
        Assert.False(r.Manager.PromptTrainingDayCompleted);
        Assert.True(r.Prompt(ProgrammeScreens.EndPromptWithoutName).activeInHierarchy);
        Assert.True(r.Shows("TrainingProgrammeCompleted"));
    }

    [Fact]
    public void The_graph_plots_each_fully_played_day_and_keeps_its_level_over_a_gap()
    {
        using var r = new ProgrammeKit(Morning);
        var p = r.Active(TrainingManager.ProgrammeType.Focus, daysAgo: 0);
        var graph = r.Panel.trainingProgressGraph!;
        // The marks cover the whole programme from the start, while the nodes grow day by day.
        Assert.Equal(7, graph.spawnedGraphVerticalMarks.Count);
        // 55 units for each of the 7 days plus 50 extra, 435 in all.
        Assert.Equal(7 * 55 + 50, ((RectTransform)graph.transform).sizeDelta.x);
        // Day 1 not played yet: an empty entry and the line at (0, 0).
        Assert.Equal(new GameObject?[] { null }, graph.spawnedGraphNodes);
        Assert.Equal(new[] { Vector2.zero }, graph.ulr!.points);

        // Days count from 1 and the records from 0. Only as many games as there are scores are
        // marked attempted, so one score leaves a two-game day half played. Passed is not set, so
        // a plotted day does not depend on it.
        void Play(int day, params int[] scores)
        {
            var games = p.trainingRecords[day - 1].gameRecords;
            for (int i = 0; i < scores.Length; i++) (games[i].attempted, games[i].brainScore) = (true, scores[i]);
        }
        Play(1, 50, 70);
        r.Panel.SetupPanel();
        float h = graph.ulr.rectTransform.rect.height;
        // A day lies at x = 55 times its number, and its average score is taken as a percentage of
        // the height: (50 + 70) / 2 = 60 gives 0.6 h.
        Assert.Equal(new[] { new Vector2(55, 0.6f * h) }, graph.ulr.points);

        // Day 2 half played, day 3 played: no node on day 2 and the line flat over it.
        for (int day = 2; day <= 3; day++)
        {
            // Now changes with each SetClock, so the two passes reach the second and the third day
            // in turn. The panel is set up on each day before Play writes to that day's record.
            r.SetClock(r.Now.AddDays(1));
            r.Panel.SetupPanel();
        }
        Play(2, 90);
        Play(3, 80, 90);
        r.Panel.SetupPanel();
        Assert.Equal(new[] { true, false, true }, graph.spawnedGraphNodes.Select(n => n is not null));
        // The gap day repeats the whole point of day 1, x included, so there is no point at x =
        // 110. Day 3 lies at 3 * 55 = 165, with (80 + 90) / 2 = 85 giving 0.85 h.
        Assert.Equal(new[] { new Vector2(55, 0.6f * h), new Vector2(55, 0.6f * h), new Vector2(165, 0.85f * h) }, graph.ulr.points);
        Assert.Equal("85", graph.spawnedGraphNodes[2]!.GetComponentInChildren<Text>()!.text);
    }
}
