/*
 * Plays the fast clicker from the template module in a headless run and checks what the player
 * sees, what the progress holds and what is written to disk. A play test builds a TemplateKit with
 * a level table, opens the activity and follows its state from Start through Countdown, Play and
 * End to Results. The session record then reaches the module's history, which a fresh
 * TemplateModuleData can read back from the local archive. Further tests cover replay questions,
 * level and catalogue parsing, and the upload status. Progress can only be read through the kit
 * after an activity is selected.
 */
using Engine;
using Tressil.TemplateActivityFSMModule;

namespace Tressil.Tests.Training;

public class FastClickerPlayTests
{
    /// <summary>
    /// The three counts stand around the pass mark of 30 in the kit's default table: 29 fails, 30
    /// passes because the mark itself is enough, and 31 shows that taps beyond the mark still
    /// count.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(31, true)]
    public void Thirty_taps_in_ten_seconds_pass_and_every_tap_counts(int taps, bool passes)
    {
        using var kit = new TemplateKit();
        kit.Open();
        var game = kit.Activity;
        Assert.Equal((1, 10f, 30), (game.level, game.timeLeft, game.passingActivityScore));
        // Find returns nothing for the red button until Play begins, so a tap by name is only
        // possible after StartPlay.
        Assert.Null(GameObject.Find(FastClickerScene.RedButtonName));

        kit.StartPlay();
        kit.TapRedButton(taps);
        Assert.Equal(taps, game.activityScore);
        // The limit of 11 is one more than the table's play time of 10, so a clock that runs
        // noticeably slow fails here.
        Assert.True(kit.host.RunUntil(() => kit.State == State.End, 11), "The play never ended.");
        Assert.Equal("0.00", game.timeLeftUI!.text);
        Assert.Equal(passes, game.gameoverUI!.passedUI!.activeSelf);
        Assert.True(kit.host.IsTextVisible("Game over"));
        Assert.True(kit.host.IsTextVisible("Score 30 to pass."));

        var record = kit.WaitForStoredSession();
        Assert.Equal((TemplateKit.ActivityID, 1, taps), (record.activityID, record.level, record.activityScore));
        // The score is kept even when the level is failed: 29 taps give (false, 1, 29), while 30
        // taps give (true, 2, 30) with level 2 unlocked.
        Assert.Equal((passes, passes ? 2 : 1, taps), (kit.Progress.IsPassed(1), kit.Progress.GetMaxUnlockedLevel(), kit.Progress.GetHighestScore(1)));
        // Time spent is in milliseconds, so ten seconds is about 10000. The range leaves room for
        // the play ending on a frame rather than on the exact moment.
        Assert.InRange(kit.Progress.timeSpent, 9950, 10100);
        Assert.Equal(passes, GameObject.Find(FastClickerScene.UnlockedRemarkName) is not null);
        Assert.True(kit.host.IsTextVisible(taps.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_finished_play_is_stored_with_its_sample_attachment_and_the_return_selects_the_next_level()
    {
        using var kit = new TemplateKit();
        kit.Open();
        kit.StartPlay();
        kit.TapRedButton(30);
        var record = kit.WaitForStoredSession();
        var game = kit.Activity;

        Assert.Equal(SessionRecord.CortalinkState.NO_CORTALINK, record.IsWithCortalink());
        Assert.Equal(TemplateActivity.SampleMentalState, record.GetMentalState());
        Assert.Equal(game.dateTimeStarted, record.ConvertToUploadable()!["dateTimeStarted"]!.GetValue<string>());
        string attachment = record.GetAttachedFileFilename();
        Assert.StartsWith(LocalDataSystem.GetUserSavePath() + SessionRecord.EEGFolder, attachment);
        // The file name ends in the time with hyphens between hours, minutes and seconds, unlike
        // the colons in the record's own times. The $ makes sure nothing follows the extension.
        Assert.Matches(@"\d{4}-\d\d-\d\dT\d\d-\d\d-\d\dZ\.csv$", attachment);
        // No server here: the upload fails and the file waits for the next synchronisation.
        Assert.Equal(TemplateActivity.SampleAttachmentText, File.ReadAllText(attachment));

        // The module data's archive holds the session and the progress for the next start.
        var stored = new TemplateModuleData();
        // The catalogue text is given to the new object before the archive is loaded, since a
        // progress is looked up by activity ID below. Tests that read back only the history leave
        // this call out.
        stored.SetActivityProgresses(kit.Module.activitiesTextAssetContent);
        stored.LoadFromLocal();
        // The loaded session is a different object from the one played, so the two are matched by
        // completion time. Single also fails if the play was archived twice.
        Assert.Equal(record.GetDateTimeCompleted(), Assert.Single(stored.sessionHistory).GetDateTimeCompleted());
        Assert.True(stored.GetActivityProgress(TemplateKit.ActivityID)!.IsPassed(1));

        kit.host.Click(FastClickerScene.ReturnButtonName);
        Assert.True(kit.host.RunUntil(() => SceneManager.GetSceneByName(FastClickerScene.SceneName) is null && !kit.app.Loader.IsLoading, 10), "The activity stayed open.");
        Assert.Equal(TemplateKit.ActivityID, kit.Module.SelectedActivityDetails!.activityID);
        // Level 1 was just passed with 30 taps, so coming back moves the selector from 1 to 2
        // without a new selection by the test.
        Assert.Equal(2, LevelSelectorUI.SelectedLevel);
        Assert.True(kit.host.IsTextVisible(ShellUI.Localize("Level") + " 2"));
        Assert.True(kit.Module.sceneCanvases.All(g => g.blocksRaycasts));
    }

    [Fact]
    public void Back_is_kept_from_the_module_while_playing_leaves_the_results_and_then_the_module()
    {
        // One second of play with a mark of 5 and no taps: the play ends quickly and the level is
        // failed, so no unlocking takes part in this test.
        using var kit = new TemplateKit("Level,PlayTime,PassingScore\n1,1,5\n");
        kit.Open();
        kit.StartPlay();
        kit.host.PressKey(KeyCode.Escape);
        // The wait is shorter than the one-second play, so the activity is still in Play when the
        // scene is checked, yet long enough for a wrongly started load to show.
        kit.host.Advance(0.6f);
        Assert.NotNull(SceneManager.GetSceneByName(FastClickerScene.SceneName));
        Assert.False(kit.app.Loader.IsLoading);

        Assert.True(kit.host.RunUntil(() => kit.State == State.Results, 10), "No results.");
        kit.host.Advance(0.5f);
        kit.host.PressKey(KeyCode.Escape);
        Assert.True(kit.host.RunUntil(() => SceneManager.GetSceneByName(FastClickerScene.SceneName) is null && !kit.app.Loader.IsLoading, 10), "The results stayed open.");
        Assert.NotNull(SceneManager.GetSceneByName(TemplateModuleScene.SceneName));

        kit.host.Advance(0.6f);
        kit.host.PressKey(KeyCode.Escape);
        Assert.True(kit.host.RunUntil(() => SceneManager.GetSceneByName(TemplateModuleScene.SceneName) is null && !kit.app.Loader.IsLoading, 10), "The module stayed open.");
        // The last Escape may close the module but must not travel further and ask the program to
        // quit.
        Assert.False(World.quitRequested);
    }

    [Fact]
    public void Taps_outside_play_and_in_results_change_nothing()
    {
        using var kit = new TemplateKit("Level,PlayTime,PassingScore\n1,1,5\n");
        kit.Open();
        var game = kit.Activity;
        // The true argument includes inactive objects, which is needed because the button is not
        // yet shown in Start.
        var red = EngineObject.FindObjectOfType<RedButton>(true)!;

        kit.Tap();
        Assert.Equal(State.Countdown, kit.State);
        // Click is called on the component itself, past the pointer and the visibility of the
        // button, so it is the game's own state check that must refuse the point.
        red.Click();
        kit.Tap();
        Assert.Equal((State.Countdown, 0), (kit.State, game.activityScore));

        Assert.True(kit.host.RunUntil(() => kit.State == State.End, 6));
        // A click that arrives just after time runs out must not raise the score, which is still 0
        // from the countdown.
        red.Click();
        Assert.Equal(0, game.activityScore);
        Assert.True(kit.host.RunUntil(() => kit.State == State.Results, 4));
        kit.Tap();
        Assert.Equal(State.Results, kit.State);

        // Restart goes back to Start, not straight into the countdown, and puts the time left back
        // to the table's one second.
        kit.host.Click(FastClickerScene.RestartButtonName);
        Assert.Equal(State.Start, kit.State);
        Assert.False(game.resultsUI!.activeSelf);
        Assert.Equal(1f, game.timeLeft);
    }

    [Fact]
    public void A_first_pass_of_a_lower_level_still_unlocks_one_more()
    {
        // A mark of 1 on all ten levels lets a single tap pass whichever level is opened.
        using var kit = new TemplateKit("Level,PlayTime,PassingScore\n1,1,1\n2,1,1\n3,1,1\n4,1,1\n5,1,1\n6,1,1\n7,1,1\n8,1,1\n9,1,1\n10,1,1\n");
        // Selecting comes first because Progress throws while nothing is selected. Open then
        // selects the same activity again, this time at level 3.
        kit.Module.SelectActivity(TemplateKit.ActivityID, null);
        kit.Progress.SetMaxUnlockedLevel(5);
        kit.Open(3);
        Assert.Equal(3, kit.Activity.level);
        kit.StartPlay();
        kit.TapRedButton(1);
        kit.WaitForStoredSession();
        // The unlock counts from the highest unlocked level, not from the level played: passing
        // level 3 for the first time with 5 unlocked gives 5 + 1 = 6, not 4.
        Assert.Equal(6, kit.Progress.GetMaxUnlockedLevel());
        Assert.True(kit.Progress.IsPassed(3));
    }

    [Fact]
    public void The_time_spent_is_the_play_time_in_whole_milliseconds()
    {
        using var kit = new TemplateKit("Level,PlayTime,PassingScore\n1,1.5,99\n");
        kit.Open();
        kit.StartPlay();
        // The test stops at End because the time played is complete there but not yet added to the
        // progress. A value set now is the one converted on the way to Results: 1.5 seconds become
        // 1500.
        Assert.True(kit.host.RunUntil(() => kit.State == State.End, 3));
        Assert.InRange(kit.Activity.timePlayed, 1.45f, 1.55f);
        // Pinned to an exact figure, so that the conversion (not the frame rate) is what is checked.
        kit.Activity.timePlayed = 1.5f;
        kit.WaitForStoredSession();
        Assert.Equal(1500f, kit.Progress.timeSpent);
    }
}

public class TemplateReplayTests
{
    [Fact]
    public void A_passed_level_asks_first_no_stays_in_the_module_and_yes_opens_the_activity()
    {
        using var kit = new TemplateKit();
        kit.Module.SelectActivity(TemplateKit.ActivityID, null);
        kit.Progress.PassLevel(1);
        kit.Progress.SetHighestScore(1, 42);
        // Level 1 is named because null would select the highest unlocked level, and the question
        // is only expected for a level already passed.
        kit.Module.SelectActivity(TemplateKit.ActivityID, 1);

        kit.host.Click(TemplateModuleScene.StartButtonName);
        Assert.True(kit.host.IsTextVisible(ShellUI.Localize("Replay")));
        Assert.True(kit.host.IsTextVisible("You have already passed level 1 with a highest score of 42."));
        // Button2 is the "no" answer and Button1 the "yes". The three seconds afterwards give a
        // load that should not have started time to show itself.
        kit.host.Click("TwoButtonPopup_Button2");
        kit.host.Advance(3);
        Assert.Null(TemplateActivity.instance);
        Assert.Null(SceneManager.GetSceneByName(FastClickerScene.SceneName));
        Assert.True(kit.Module.sceneCanvases.All(g => g.blocksRaycasts));

        kit.host.Click(TemplateModuleScene.StartButtonName);
        kit.host.Click("TwoButtonPopup_Button1");
        // Open cannot be used here: it presses start and waits for the activity at once, which
        // would time out behind the unanswered question.
        kit.WaitForActivity();
        Assert.True(kit.Activity.isAccomplishedLevelUponEntering);
        Assert.True(kit.Module.sceneCanvases.All(g => !g.blocksRaycasts));
    }

    [Fact]
    public void The_level_selector_runs_from_one_to_the_highest_unlocked_level()
    {
        using var kit = new TemplateKit();
        kit.Module.SelectActivity(TemplateKit.ActivityID, null);
        kit.Progress.SetMaxUnlockedLevel(3);
        // The selector takes its upper end when an activity is selected, so the activity is
        // selected again after the limit is raised to 3.
        kit.Module.SelectActivity(TemplateKit.ActivityID, null);
        Assert.Equal(3, LevelSelectorUI.SelectedLevel);
        kit.host.Click(TemplateModuleScene.NextLevelButtonName);
        Assert.Equal(3, LevelSelectorUI.SelectedLevel);
        // Three presses from level 3 go 3, 2, 1 and then stay at 1, so the last one tests the
        // lower end.
        kit.host.Click(TemplateModuleScene.PreviousLevelButtonName);
        kit.host.Click(TemplateModuleScene.PreviousLevelButtonName);
        kit.host.Click(TemplateModuleScene.PreviousLevelButtonName);
        Assert.Equal(1, LevelSelectorUI.SelectedLevel);
        Assert.True(kit.host.IsTextVisible(ShellUI.Localize("FastClicker_Name")));
    }
}

public class FastClickerLevelTableTests
{
    [Fact]
    public void The_shipped_table_gives_every_level_a_time_and_a_rising_pass_mark()
    {
        // The table is read from its own path and without a kit, because a kit puts its test table
        // in place of the shipped one by default.
        var rows = BrainTrainingActivity.ParseTable(TextAsset.FromData(FastClickerScene.LevelTablePath));
        // Starting from 0 makes the first mark at least 1, so no level can be passed without a
        // tap. The heading line is not among the parsed rows, hence level 1 at index 0.
        int previous = 0;
        for (int level = 1; level <= 10; level++)
        {
            var row = rows[level - 1];
            Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), row[0]);
            Assert.True(float.Parse(row[1], System.Globalization.CultureInfo.InvariantCulture) > 0);
            int mark = int.Parse(row[2], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(mark > previous);
            previous = mark;
        }
    }

    /// <summary>
    /// The rows fail in different ways: a play time that is not a number, a missing pass mark, and
    /// a pass mark that is not a whole number.
    /// </summary>
    [Theory]
    [InlineData("1,abc,30")]
    [InlineData("1,10")]
    [InlineData("1,10,3.5")]
    public void A_broken_row_is_reported_and_cannot_be_played(string row)
    {
        using var kit = new TemplateKit("Level,PlayTime,PassingScore\n" + row + "\n");
        kit.Open();
        Assert.Contains(kit.host.Errors(), e => e.StartsWith("Level 1 could not be set up from the level table", StringComparison.Ordinal));
        // With a valid row this tap would start the countdown. The five seconds show that nothing
        // begins later either, so no session comes from a level without settings.
        kit.Tap();
        kit.host.Advance(5);
        Assert.Equal(State.Start, kit.State);
        Assert.Null(kit.Activity.lastSessionRecord);
    }

    [Fact]
    public void The_time_left_shows_two_decimals_with_group_separators()
    {
        using var kit = new TemplateKit("Level,PlayTime,PassingScore\n1,1234.5,1\n");
        kit.Open();
        Assert.Equal("1,234.50", kit.Activity.timeLeftUI!.text);
    }
}

public class TemplateCatalogueTests
{
    /// <summary>
    /// The match is by case and by name. .NET's enum parsing also accepts digits as a value, so
    /// "101" checks that a number in the cell does not pick a scene.
    /// </summary>
    [Theory]
    [InlineData("Module01_FastClicker", SceneLoader.SCENE.Module01_FastClicker)]
    [InlineData("module01_fastclicker", SceneLoader.SCENE.None)]
    [InlineData("101", SceneLoader.SCENE.None)]
    [InlineData("", SceneLoader.SCENE.None)]
    public void Only_the_exact_scene_name_names_a_scene(string cell, SceneLoader.SCENE scene)
    {
        var details = new TemplateActivityDetails(new[] { "A", "T", "D", cell, "i", "#112233", "x" });
        Assert.Equal(scene, details.activityScene);
    }

    [Fact]
    public void An_entry_takes_its_cells_sorts_its_tags_and_is_open_to_all_without_headband()
    {
        // The tags cell is split at the slashes, its pieces are trimmed, the blank one is dropped
        // and the rest are sorted, giving Attention, Memory, Speed. The icon name "i" matches no
        // picture and leaves the icon null instead of failing.
        var details = new TemplateActivityDetails(new[] { "A", "T", "D", "Module01_FastClicker", "i", "#FF0000", "Memory/ Attention /  /Speed" });
        Assert.Equal(("A", "T", "D"), (details.activityID, details.activityName, details.activityDesc));
        Assert.Equal(new[] { "Attention", "Memory", "Speed" }, details.GetTags());
        Assert.Null(details.activityIcon);
        Assert.Equal(new Color(1, 0, 0, 1), details.bgColor);
        Assert.True(details.accessibleToChild && details.accessibleToAdult && !details.RequiresCL());
    }

    [Fact]
    public void The_shipped_catalogue_has_the_fast_clicker()
    {
        var rows = ActivityCatalogue.ReadRows(TextAsset.FromData(TemplateModuleScene.CatalogueTablePath));
        // Single ties the test to a catalogue of exactly one row, so adding an activity to the
        // shipped table means changing this line. The name and description are localisation keys,
        // not display text.
        var entry = new TemplateActivityDetails(Assert.Single(rows));
        Assert.Equal((TemplateKit.ActivityID, SceneLoader.SCENE.Module01_FastClicker), (entry.activityID, entry.activityScene));
        Assert.Equal(("FastClicker_Name", "FastClicker_Desc"), (entry.activityName, entry.activityDesc));
    }

    [Fact]
    public void An_id_is_found_only_by_its_exact_text()
    {
        using var kit = new TemplateKit();
        Assert.NotNull(kit.Module.GetActivityDetails(TemplateKit.ActivityID));
        Assert.Null(kit.Module.GetActivityDetails("fastclicker"));
        Assert.Null(kit.Module.GetActivityDetails(" FastClicker"));
        Assert.Equal(TemplateKit.ActivityID, Assert.Single(kit.Data.activityProgresses).templateActivityID);
    }
}

public class TemplateSessionSaveTests
{
    [Fact]
    public void An_accepted_upload_is_kept_in_the_module_archive_so_the_next_start_does_not_send_it_again()
    {
        using var kit = new TemplateKit();
        var record = new TemplateSessionRecord(TemplateKit.ActivityID, "2026-01-02T03:04:05Z", "2026-01-02T03:05:05Z", 1, 7,
            SessionRecord.CortalinkState.NO_CORTALINK, TemplateActivity.SampleMentalState, 0, 0, "", "");
        bool refused = false;
        // The handler is attached before saving starts, so a refusal cannot come before anyone
        // listens for it.
        record.e_OnSaveToServerFailed += () => refused = true;
        kit.Module.SaveSessionRecord(record);
        // No server here: the upload is refused, and the module data was stored before it was tried.
        Assert.True(kit.app.RunUntilWithTransport(() => refused && !record.SavingToServer), "The upload never ended.");

        var before = new TemplateModuleData();
        before.LoadFromLocal();
        Assert.Equal(SavedData.UploadStatus.Pending, Assert.Single(before.sessionHistory).GetUploadStatus());

        // As the server would: accepted.
        record.SetUploadStatus(SavedData.UploadStatus.Uploaded);
        // The status is set before this call, because the call is what leads the module to write
        // its archive again. In the other order the file could still say Pending.
        record.OnSaveToServerSuccessful();
        kit.host.Step(2);

        var stored = new TemplateModuleData();
        stored.LoadFromLocal();
        Assert.Equal(SavedData.UploadStatus.Uploaded, Assert.Single(stored.sessionHistory).GetUploadStatus());
    }

    [Fact]
    public void The_development_result_is_stored_and_unlocks_the_next_level()
    {
        using var kit = new TemplateKit();
        kit.Module.SelectActivity(TemplateKit.ActivityID, null);
        kit.Module.CreateResult();
        Assert.True(kit.host.RunUntil(() => kit.Data.sessionHistory.Count == 1, 5));
        kit.host.Step(2);
        var record = kit.Data.sessionHistory[0];
        // The development record carries its own fixed ID with level and score 0, not those of the
        // selected activity. The unlock below is still made on the selected activity's progress,
        // from 1 to 2.
        Assert.Equal(("This is module01", 0, 0), (record.activityID, record.level, record.activityScore));
        Assert.Equal(2, kit.Progress.GetMaxUnlockedLevel());
        Assert.Equal(TemplateActivity.SampleAttachmentText, File.ReadAllText(record.GetAttachedFileFilename()));
    }
}
