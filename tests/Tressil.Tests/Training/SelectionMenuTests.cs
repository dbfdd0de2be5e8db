/*
 * Drives the training panel's selection screens in a headless host and checks what a player would
 * see: category tabs, the game carousel, suggestions, the details page, level buttons, hover looks
 * and language changes. TrainingPanelKit builds the signed-in main scene, opens the panel and
 * supplies the lookups and taps that SelectionMenuTests works through. SelectionListTests skips
 * that scene and gives single lists and buttons a small catalogue and button pool. Both touch
 * static state, namely the selected level and the random source, and put it back in Dispose, so a
 * kit or host has to be disposed before the next test relies on those values.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Tests.Accounts;
using Tressil.Tests.Scenes;
using L = Tressil.Settings.Language;

namespace Tressil.Tests.Training;

/// <summary>The training panel of the main scene: a signed-in main scene with the panel open.</summary>
internal sealed class TrainingPanelKit : IDisposable
{
    /// <summary>
    /// Owns the whole scene: the host is reached through it, and disposing it is this kit's last
    /// step.
    /// </summary>
    public readonly MainSceneKit main;
    public HeadlessHost host => main.host;
    /// <summary>
    /// Looked up again on each access, so it follows the static instance. It is usable only after
    /// the main scene has created the module, hence not inside a beforeMain callback.
    /// </summary>
    public BrainTrainingModule Module => BrainTrainingModule.instance!;
    public GameSelectorUI Games => host.Find("TrainingScreen").GetComponent<GameSelectorUI>()!;

    public TrainingPanelKit(Action? beforeMain = null)
    {
        // The selected level is static and would otherwise carry over from an earlier scene, so it
        // is set before anything is built that could read it.
        LevelSelectorUI.SelectedLevel = 1;
        main = new MainSceneKit(beforeMain: beforeMain);
        host.Click("TrainingButton");
        host.Advance(0.5f);
    }

    /// <summary>Stands in a built game for an activity whose game is not built yet, so that its details offer levels and Start.</summary>
    public static void BuildStandIn(SceneLoader.SCENE scene) => SceneManager.Register(TressilHost.MarkerScene(scene.ToString()));

    /// <summary>
    /// The progress object is the module's live one: a test calls UnlockNextLevel on it before
    /// opening the details, and the level selector then shows the change. An id without progress
    /// gives null here despite the declared type.
    /// </summary>
    public BrainTrainingActivityProgress Progress(string id) => ((BrainTrainingModuleData)Module.moduleData!).GetActivityProgress(id)!;

    /// <summary>The activity ids of the game list's carousel, in no particular order.</summary>
    public List<string> ShownGames()
    {
        // A button counts as shown by where it hangs in the hierarchy, since gameButtons also
        // holds the games waiting in the hidden pool. The ids come back sorted, so they can be
        // compared directly with CategoryIds whatever order the carousel uses.
        var list = host.Find(TrainingScreen.GameListName).transform;
        return Games.gameButtons.Where(b => b.transform.IsChildOf(list)).Select(b => b.ActivityID).Order().ToList();
    }

    /// <summary>
    /// Works out the expected answer from the catalogue's tags instead of from the screen. An
    /// activity with several tags appears under each of them, and the sorting matches that of
    /// ShownGames.
    /// </summary>
    public List<string> CategoryIds(string tag) =>
        Module.GetActivityDetailsList()!.Where(e => e.GetTags().Contains(tag)).Select(e => e.GetActivityID()).Order().ToList();

    /// <summary>
    /// Taps an activity of the game list as a person would: the carousel is turned by tapping the games right of
    /// the centre until the activity is on screen, a tap centres it, and a tap on the centred game opens it.
    /// </summary>
    public void OpenActivity(string id)
    {
        // The target must be in the carousel of the category now open, because a pooled game never
        // comes on screen. Close an open details panel first as well: the loop would end at once
        // and the final assertion would pass on the old activity's panel.
        var target = host.Find(GameSelectorUI.ButtonPrefix + id);
        var frame = host.Find(TrainingScreen.GameListName);
        float middle = HeadlessHost.ScreenCentreOf(frame).x;
        // The panel is looked for before each tap, so the loop stops as soon as it opens. The
        // limit of 25 turns a carousel that never arrives into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 25 && GameObject.Find(TrainingScreen.DetailsPanelName) is null; i++)
        {
            // The raycast tells whether the target's centre is really reachable. If the target is
            // off screen or covered by something else, the hit is missing or belongs to another
            // object, and the carousel is turned instead.
            var hit = UITraversal.Raycast(HeadlessHost.ScreenCentreOf(target)).gameObject;
            if (hit is not null && hit.transform.IsChildOf(target.transform)) host.Click(target.name);
            else
            {
                // Picks the nearest game to the right of the middle. With centres at -200, 0, 200
                // and 400 pixels from it, the one at 200 is tapped. The margin of 1 pixel leaves
                // out the centred game despite rounding. First throws if nothing lies to the
                // right.
                var next = Games.gameButtons.Where(b => b.transform.IsChildOf(frame.transform))
                    .Select(b => (b, x: HeadlessHost.ScreenCentreOf(b.gameObject).x - middle)).Where(p => p.x > 1).OrderBy(p => p.x).First().b;
                host.Click(next.name);
            }
            // Gives the carousel time to move before positions are measured again. Without it the
            // next raycast would use places the buttons are about to leave.
            host.Advance(0.5f);
        }
        Assert.True(GameObject.Find(TrainingScreen.DetailsPanelName) is not null, "The details panel never opened for " + id + ".");
    }

    /// <summary>
    /// The array starts at 0 and the levels at 1, so level n is at index n - 1. It can be read only
    /// once the module has its details page.
    /// </summary>
    public LevelSelectorButton[] LevelButtons => Module.activityDetailsUI!.levelSelectorUI!.levelSelectorButtons;

    public void Dispose()
    {
        // Tests leave other values behind, for example 0 after SelectLevel(0), so the static is
        // put back for whatever runs next.
        LevelSelectorUI.SelectedLevel = 1;
        main.Dispose();
    }
}

/// <summary>
/// Each test builds its own kit in a using declaration, so the scene is torn down and the static
/// level restored even when an assertion fails halfway.
/// </summary>
public class SelectionMenuTests
{
    [Fact]
    public void A_tab_shows_exactly_its_categorys_games_and_another_tab_puts_them_back()
    {
        using var run = new TrainingPanelKit();
        // This counts every button, shown or pooled. Changing tabs moves buttons between the two
        // places, so the total has to be updated here when the catalogue grows or shrinks.
        Assert.Equal(19, run.Games.gameButtons.Count);
        // The first category is open from the start.
        Assert.Equal(run.CategoryIds("Attention"), run.ShownGames());
        Assert.True(run.host.IsTextVisible("Staying focused on what matters"));

        run.host.Click("Tab_Memory");
        run.host.Advance(0.5f);
        Assert.Equal(run.CategoryIds("Memory"), run.ShownGames());
        run.host.Click("Tab_Spatial");
        run.host.Advance(0.5f);
        var spatial = run.CategoryIds("Spatial");
        Assert.Equal(spatial, run.ShownGames());
        // The memory-only games went back to the hidden pool.
        var pool = run.Games.gamePoolContainer!;
        // Games tagged both Memory and Spatial stay in the carousel, so they are taken out before
        // checking. The others must have the pool itself as their direct parent, not merely be
        // hidden.
        Assert.All(run.CategoryIds("Memory").Except(spatial), id => Assert.Same(pool, run.Games.gameButtons.Single(b => b.ActivityID == id).transform.parent));
        Assert.True(run.host.IsTextVisible("Picturing shapes and places"));
    }

    [Fact]
    public void A_new_start_up_rebuilds_the_list_from_the_same_pooled_buttons_and_keeps_the_chosen_category()
    {
        using var run = new TrainingPanelKit();
        run.host.Click("Tab_Decision");
        run.host.Advance(0.5f);

        // Runs the start-up a second time on a module that is already running, with a category
        // other than the first one chosen, so a reset to the first tab would show.
        run.Module.RunFirstFrameStep();
        Assert.True(run.main.run.RunUntilWithTransport(() => run.Module.StartupDone), "The start-up never ended.");
        run.host.Advance(0.5f);

        Assert.Equal(19, run.Games.gameButtons.Count);
        Assert.Equal(run.CategoryIds("Decision"), run.ShownGames());
        // The pool logs this text when it runs out and has to create more. Its absence shows that
        // the old buttons went back before the list was rebuilt; the count of 19 alone would not
        // prove that.
        Assert.DoesNotContain(run.host.logs, l => l.text.Contains("empty. Creating new objects.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_suggestions_are_five_different_activities_open_to_the_account()
    {
        using var run = new TrainingPanelKit();
        var list = run.host.Find(TrainingScreen.RandomListName);
        var ids = list.GetComponentsInChildren<ActivityButton>().Select(b => b.ActivityID).ToList();
        Assert.Equal(5, ids.Count);
        Assert.Equal(5, ids.Distinct().Count());
        // Checks that each id can be looked up through the module, beyond there being five
        // distinct ones.
        Assert.All(ids, id => Assert.NotNull(run.Module.GetActivityDetails(id)));
    }

    [Theory]
    [InlineData(1, 1, 0f)]
    [InlineData(10, 10, 1f)]
    [InlineData(3, 6, 5f / 9f)]
    public void The_level_selector_opens_levels_up_to_the_highest_unlocked_and_selects_one(int selected, int maxUnlocked, float fill)
    {
        using var run = new TrainingPanelKit();
        run.OpenActivity("200");
        var levels = run.Module.activityDetailsUI!.levelSelectorUI!;
        levels.SetLevelSelector(selected, maxUnlocked);
        run.host.Advance(0.5f);

        Assert.Equal(Enumerable.Range(1, 10).Select(l => l > maxUnlocked), run.LevelButtons.Select(b => b.IsLocked));
        Assert.Equal(Enumerable.Range(1, 10).Select(l => l == selected), run.LevelButtons.Select(b => b.selected));
        Assert.Equal(Enumerable.Range(1, 10).Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)), run.LevelButtons.Select(b => b.levelNumberUI!.text));
        Assert.Equal(selected, LevelSelectorUI.SelectedLevel);
        // The line follows the highest unlocked level, not the selected one. It has nine gaps
        // between ten levels, so the fill is (maxUnlocked - 1) / 9: level 6 gives 5/9 even though
        // level 3 is selected, which would give 2/9.
        Assert.Equal(fill, levels.horizontalLineFill!.fillAmount, 4);

        // Level 0 matches no button, so it clears the selection, and the static value becomes 0 as
        // well.
        levels.SelectLevel(0);
        Assert.All(run.LevelButtons, b => Assert.False(b.selected));
        Assert.Equal(0, LevelSelectorUI.SelectedLevel);
    }

    [Fact]
    public void Opening_an_activity_shows_its_details_and_opens_the_levels_its_progress_has_unlocked()
    {
        using var run = new TrainingPanelKit(() => TrainingPanelKit.BuildStandIn(SceneLoader.SCENE.BrainTrainingActivity_SushiRecall));
        var progress = run.Progress("201");
        // Level 1 is open from the start, so three unlocks make 4 the highest. That is why the
        // first four buttons are open below and level 4 is selected when the page appears.
        for (int i = 0; i < 3; i++) progress.UnlockNextLevel();

        run.OpenActivity("201");
        Assert.Equal("201", run.Module.SelectedActivityDetails!.GetActivityID());
        Assert.True(run.host.IsTextVisible("Rodad Azorir"));
        Assert.True(run.host.IsTextVisible("Remember the sushi on the belt"));
        // The component list shows the activity's tags, each with what it trains.
        var components = run.Module.activityDetailsUI!.activityComponentsParent!;
        Assert.Equal(new[] { "Attention", "Memory" }, Enumerable.Range(0, components.childCount).Select(i => components.GetChild(i).GetComponent<ItemDisplayUI>()!.texts[0].text));
        Assert.True(run.host.IsTextVisible("Holding on to what you saw"));
        Assert.Equal(new[] { false, false, false, false, true, true, true, true, true, true }, run.LevelButtons.Select(b => b.IsLocked));
        Assert.Equal(4, LevelSelectorUI.SelectedLevel);

        run.host.Click(TrainingScreen.LevelButtonPrefix + "2");
        Assert.Equal(2, LevelSelectorUI.SelectedLevel);
        // Index 1 is level 2. The locked button tapped next is index 6, level 7, beyond the four
        // that are open.
        Assert.True(run.LevelButtons[1].selected);
        // A locked level takes no tap.
        run.host.ClickAt(HeadlessHost.ScreenCentreOf(run.LevelButtons[6].gameObject));
        Assert.Equal(2, LevelSelectorUI.SelectedLevel);

        // Another activity takes the component items back to their pool first.
        run.host.Click(TrainingScreen.CloseButtonName);
        Assert.Null(GameObject.Find(TrainingScreen.DetailsPanelName));
        run.OpenActivity("200");
        // Activity 201 filled two component items. Finding just one here shows that the leftovers
        // were removed and not only overwritten. The level check that follows shows that unlocks
        // belong to one activity: 200 still has only level 1 open.
        Assert.Equal(1, components.childCount);
        Assert.Equal(new[] { false, true, true, true, true, true, true, true, true, true }, run.LevelButtons.Select(b => b.IsLocked));
    }

    /// <summary>
    /// The two cases visit the same pair in opposite orders, so a state left over in either
    /// direction is noticed. The unbuilt id is found at run time and cannot be written in an
    /// attribute, so null stands for it.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("200", false)]
    public void An_activity_not_built_yet_is_marked_as_coming_instead_of_offering_levels_and_start(string? builtId, bool coming)
    {
        using var run = new TrainingPanelKit();
        var (unbuilt, _, _) = UnbuiltActivity.First(run.Module);
        string id = builtId ?? unbuilt;
        run.OpenActivity(id);
        Assert.Equal(coming, run.host.IsTextVisible("Coming soon"));
        Assert.Equal(!coming, GameObject.Find(TrainingScreen.StartButtonName) is not null);
        Assert.Equal(!coming, GameObject.Find(TrainingScreen.LevelButtonPrefix + "1") is not null);
        // The next activity shows its own state, not the last one's.
        run.host.Click(TrainingScreen.CloseButtonName);
        run.OpenActivity(coming ? "200" : unbuilt);
        Assert.Equal(!coming, run.host.IsTextVisible("Coming soon"));
    }

    [Fact]
    public void Every_activity_and_category_has_an_icon_of_its_own()
    {
        using var run = new TrainingPanelKit();
        var entries = run.Module.GetActivityDetailsList()!;
        var icons = entries.Select(e => e.GetActivityIcon()!).ToList();
        Assert.All(icons, i => Assert.Equal((ActivityIcons.Size, ActivityIcons.Size), (i.texture.width, i.texture.height)));
        // Drawn once: asking again hands out the same picture.
        Assert.Same(icons[0], entries[0].GetActivityIcon());
        // No two icons share their pixels: each activity's glyph sets it apart.
        var pictures = icons.Select(i => Convert.ToBase64String(i.texture.GetRawData())).ToList();
        // Compares raw pixels, because two separate sprite objects could still hold the same
        // drawing.
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        // The cards and the details page show them.
        Assert.All(run.Games.gameButtons, b => Assert.Same(run.Module.GetActivityDetails(b.ActivityID)!.GetActivityIcon(), b.images[0].sprite));
        run.OpenActivity("201");
        Assert.Same(run.Module.GetActivityDetails("201")!.GetActivityIcon(), run.Module.activityDetailsUI!.activityIconUI!.sprite);
        // All category icons are requested in the same white, so a different tint cannot be what
        // tells two of them apart.
        var categories = BrainTrainingModule.CategoryTags.Select(t => Convert.ToBase64String(ActivityIcons.ForCategory(t, Color.white).texture.GetRawData())).ToList();
        Assert.Equal(categories.Count, categories.Distinct().Count());
    }

    [Fact]
    public void A_headband_activity_asks_for_a_headband_and_offers_the_connection_screen()
    {
        using var run = new TrainingPanelKit(() => TrainingPanelKit.BuildStandIn(SceneLoader.SCENE.BrainTrainingActivity_ZavadezEraduza));
        run.OpenActivity("202");
        run.host.Click(TrainingScreen.StartButtonName);
        run.host.Advance(0.5f);
        Assert.True(run.host.IsTextVisible("This activity needs a connected Cortalink headband"));
        // Start must stop at the popup: no load is running now, and the scene is still absent
        // after the popup has led to the headband panel.
        Assert.False(run.main.run.Loader.IsLoading);

        run.host.Click("TwoButtonPopup_Button1");
        run.host.Advance(0.5f);
        Assert.Equal(new[] { NavigationMenuManager.HEADBAND }, MainSceneKit.ShownPanels());
        Assert.Null(SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.BrainTrainingActivity_ZavadezEraduza)));
    }

    [Fact]
    public void With_a_headband_the_headband_activity_starts()
    {
        // Assigned inside the callback, which runs during the kit's construction, so it has to be
        // declared before the kit and start as null.
        ScriptedConnectionManager? headband = null;
        using var run = new TrainingPanelKit(beforeMain: () =>
        {
            TrainingPanelKit.BuildStandIn(SceneLoader.SCENE.BrainTrainingActivity_ZavadezEraduza);
            var started = CortalinkConnectionManager.instance!;
            var parent = started.transform.parent;
            // The running manager is unregistered and destroyed at once, before the scripted one
            // is added under the same parent. A delayed destruction would leave both alive
            // together.
            CortalinkConnectionManager.instance = null;
            EngineObject.DestroyImmediate(started.gameObject);
            var go = new GameObject("CortalinkConnectionManager");
            go.transform.SetParent(parent, false);
            headband = go.AddComponent<ScriptedConnectionManager>();
        });
        Assert.True(headband!.IsAnyCLConnected());
        run.OpenActivity("202");
        run.host.Click(TrainingScreen.StartButtonName);
        run.main.run.WaitForLoads();
        Assert.NotNull(SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.BrainTrainingActivity_ZavadezEraduza)));
        Assert.False(run.host.IsTextVisible("This activity needs a connected Cortalink headband"));
    }

    [Fact]
    public void Choosing_the_tap_game_and_a_level_in_the_menu_plays_it_at_that_level()
    {
        using var run = new TrainingPanelKit();
        // A locked level takes no tap, so level 2 has to be unlocked before the page opens for the
        // choice below to count.
        run.Progress("200").UnlockNextLevel();
        run.OpenActivity("200");
        run.host.Click(TrainingScreen.LevelButtonPrefix + "2");
        run.host.Click(TrainingScreen.StartButtonName);
        run.main.run.WaitForLoads();
        Assert.True(run.host.RunUntil(() => BrainTrainingActivity.instance is not null, 10), "The activity never started.");
        var game = (BrainTrainingActivity_Game1)BrainTrainingActivity.instance!;
        Assert.Equal(State.Start, game.fsm.currentState);
        Assert.Equal(2, game.level);

        // The activity waits in its Start state until the screen is tapped; the middle of the
        // screen serves as that tap.
        run.host.ClickAt(new Vector2(Screen.width / 2f, Screen.height / 2f));
        Assert.True(run.host.RunUntil(() => game.fsm.currentState == State.Play, 10), "Play never began.");
        // The main scene stays loaded under the activity and its training panel keeps the selection.
        Assert.NotNull(SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Tressil)));
        Assert.Equal("200", run.Module.SelectedActivityDetails!.GetActivityID());
    }

    [Fact]
    public void An_activity_closed_to_the_account_explains_why_and_is_not_selected()
    {
        using var run = new TrainingPanelKit();
        var button = run.Games.gameButtons.Single(b => b.ActivityID == "201");
        // Initialises an existing button again as unavailable, which puts the lock on it without
        // needing an account that lacks the activity.
        button.Initialize("201", false, BaseSelectorUI.HoverType.None);
        Assert.True(button.lockUI!.activeSelf);

        // Calls the handler directly. A screen tap would depend on where the carousel stands, as a
        // game off centre is only centred by its first tap.
        button.OnActivityClicked();
        run.host.Advance(0.5f);
        Assert.True(run.host.IsTextVisible("Access restricted"));
        Assert.True(run.host.IsTextVisible("not part of your organisation's course"));
        Assert.Null(run.Module.SelectedActivityDetails);
        Assert.Null(GameObject.Find(TrainingScreen.DetailsPanelName));
    }

    public static TheoryData<bool, int> LanguageCases() => new()
    {
        // Shown after being enabled three times: the chosen tab answers once.
        { true, 1 },
        // A hidden panel's tabs do not answer at all.
        { false, 0 },
    };

    [Theory]
    [MemberData(nameof(LanguageCases))]
    public void A_tab_answers_a_language_change_once_however_often_it_was_enabled(bool panelShown, int answers)
    {
        using var run = new TrainingPanelKit();
        // Building the kit showed the panel once, and these two rounds make it three. If each
        // showing added another listener, the change of language would be answered three times
        // instead of once.
        for (int i = 0; i < 2; i++)
        {
            run.host.Click("HomeButton");
            run.host.Click("TrainingButton");
        }
        if (!panelShown) run.host.Click("HomeButton");
        run.host.Advance(0.5f);
        // Counted after the navigation has settled, so that the clicks above do not enter the
        // difference. The sound is the evidence that a tab has answered.
        int before = run.host.AudioLog.Count(s => s.clip == "pophigh2");

        var settings = run.main.Settings;
        settings.SetLanguage(L.JP);
        settings.ApplyEditedSettings();
        run.host.Advance(0.5f);

        Assert.Equal(answers, run.host.AudioLog.Count(s => s.clip == "pophigh2") - before);
        if (panelShown) Assert.Equal(run.CategoryIds("Attention"), run.ShownGames());
    }

    [Fact]
    public void An_open_details_page_follows_a_language_change_made_in_the_settings_over_it()
    {
        using var run = new TrainingPanelKit();
        run.host.Click("TrainingButton");
        run.host.Advance(0.5f);
        run.OpenActivity("201");
        // Reads the label afresh on each call, so the same helper serves before and after the
        // language change.
        string Shown(string name) => run.host.Find(name).GetComponent<Text>()!.text;
        string englishDescription = Shown("ActivityDescription");

        var settings = run.main.Settings;
        settings.SetLanguage(L.DE);
        settings.ApplyEditedSettings();
        run.host.Advance(0.5f);

        // Needed beside the next check, which compares with the current language's texts and would
        // also pass if the language had never changed.
        Assert.NotEqual(englishDescription, Shown("ActivityDescription"));
        Assert.Equal((ShellUI.Localize("ActivityName_SushiRecall"), ShellUI.Localize("ActivityDesc_SushiRecall")),
            (Shown("ActivityTitle"), Shown("ActivityDescription")));
        var component = run.Module.activityDetailsUI!.activityComponentsParent!.GetComponentInChildren<Text>()!;
        // Accepts any of the activity's translated tags, since the first text found in the list
        // need not belong to a particular one.
        Assert.Contains(component.text, run.Module.GetActivityDetailsList()!.First(e => e.GetActivityID() == "201").GetTags().Select(ShellUI.Localize));
    }

    [Fact]
    public void The_category_heading_follows_a_language_change_made_while_the_panel_was_hidden()
    {
        using var run = new TrainingPanelKit();
        run.host.Click("TrainingButton");
        run.host.Advance(0.5f);
        run.host.Click("HomeButton");

        var settings = run.main.Settings;
        settings.SetLanguage(L.CN);
        settings.ApplyEditedSettings();
        run.host.Advance(0.5f);
        run.host.Click("TrainingButton");
        run.host.Advance(0.5f);

        // The expected texts are written out instead of looked up, so a lookup falling back to
        // another language fails. The half-width punctuation and the trailing space are part of
        // the match.
        Assert.Equal(("注意力", "专注于重要的事, 排除干扰｡ "),
            (run.host.Find("CategoryTitle").GetComponent<Text>()!.text, run.host.Find("CategoryDescription").GetComponent<Text>()!.text));
    }
}

/// <summary>The lists against a small catalogue, without the main scene.</summary>
public class SelectionListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host and
    /// Dispose runs after it.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The source is static and outlives the host, so a seeded generator left in place would go
        // on steering later tests.
        DisplayRandomActivitiesUI.randomSource = static () => System.Random.Shared;
        host.Dispose();
    }

    /// <summary>A pool of activity buttons (the training screen's template) in a bare world.</summary>
    static ObjectPoolHandler ButtonPool(int count)
    {
        var templates = new GameObject("Templates", typeof(RectTransform));
        // Keeps the template inactive in the hierarchy, so it is not taken for a live button.
        templates.SetActive(false);
        var poolsGo = new GameObject("Pools");
        // Adding a component to an active object would wake it immediately, with no pool entries
        // yet. The object stays inactive until poolObjects is filled, and activating it then
        // starts the pool with its contents known.
        poolsGo.SetActive(false);
        var pools = poolsGo.AddComponent<ObjectPoolHandler>();
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject
        {
            poolType = ObjectPoolHandler.PoolType.ActivityButton,
            prefabObject = TrainingScreen.ActivityButtonTemplate(templates.transform),
            objectCount = count,
        });
        poolsGo.SetActive(true);
        return pools;
    }

    /// <summary>
    /// The number made is the smaller of the entries and the number asked for: 3 entries with 5
    /// asked give 3, 8 with 5 give 5, and asking for 0 gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(8, 5, 5)]
    [InlineData(2, 0, 0)]
    public void The_random_list_draws_each_available_activity_at_most_once(int entries, int num, int made)
    {
        var rows = Enumerable.Range(1, entries).Select(i => CatalogueKit.Row(i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        CatalogueKit.Module(host, CatalogueKit.Table(rows));
        // Two buttons are fewer than the first two cases need, so the pool also has to grow while
        // the list is being filled.
        ButtonPool(2);
        // A fixed seed makes the draw the same on every run. Each call returns a new generator
        // that starts the same sequence again.
        DisplayRandomActivitiesUI.randomSource = () => new System.Random(3);
        var list = new GameObject("List", typeof(RectTransform)).AddComponent<DisplayRandomActivitiesUI>();

        list.DisplayRandomActivities(num);

        var ids = list.GetComponentsInChildren<ActivityButton>().Select(b => b.ActivityID).ToList();
        Assert.Equal(made, ids.Count);
        Assert.Equal(made, ids.Distinct().Count());
    }

    [Fact]
    public void The_whole_catalogue_list_shows_every_entry_open_with_the_selectors_hover_look()
    {
        CatalogueKit.Module(host, CatalogueKit.Table(CatalogueKit.Row("1", "Memory"), CatalogueKit.Row("2", "Spatial/Attention")));
        ButtonPool(1);
        var go = new GameObject("Catalogue", typeof(RectTransform));
        // The selector builds its list on activation, so its parent and hover type have to be set
        // while it is still inactive. The buttons are read right after activation, without a frame
        // in between.
        go.SetActive(false);
        var selector = go.AddComponent<ActivitySelectorUI>();
        selector.parent = go.transform;
        selector.hoverType = BaseSelectorUI.HoverType.Tooltip;
        go.SetActive(true);

        var buttons = go.GetComponentsInChildren<ActivityButton>();
        Assert.Equal(new[] { "1", "2" }, buttons.Select(b => b.ActivityID));
        Assert.All(buttons, b => Assert.True(b.available && b.IsShown && !b.lockUI!.activeSelf));
        Assert.All(buttons, b => Assert.Equal(BaseSelectorUI.HoverType.Tooltip, b.hoverType));
        // The row names Spatial before Attention, yet the button must give Attention first.
        Assert.Equal(new[] { "Attention", "Spatial" }, buttons[1].GetTags());
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), buttons[0].bgSprites[0].color);
    }

    /// <summary>
    /// OnScreen replaces the normal look with the hover look, Tooltip adds the tooltip beside the
    /// normal look, and None changes nothing. Leaving must restore the normal look alone in all
    /// three cases.
    /// </summary>
    [Theory]
    [InlineData(BaseSelectorUI.HoverType.OnScreen, false, true, false)]
    [InlineData(BaseSelectorUI.HoverType.Tooltip, true, false, true)]
    [InlineData(BaseSelectorUI.HoverType.None, true, false, false)]
    public void The_pointer_over_a_button_shows_the_look_of_its_hover_type_and_leaving_shows_the_normal_one(BaseSelectorUI.HoverType type, bool normal, bool hover, bool tooltip)
    {
        var button = OneButton(type, x: 0);
        button.Hover();
        Assert.Equal((normal, hover, tooltip), (button.normal!.activeSelf, button.hover!.activeSelf, button.tooltip!.activeSelf));
        button.Unhover();
        Assert.Equal((true, false, false), (button.normal!.activeSelf, button.hover!.activeSelf, button.tooltip!.activeSelf));
    }

    [Theory]
    // Room to the right: the tooltip opens to the right with its left arrow.
    [InlineData(-600f, true)]
    // Too near the screen's right edge: it opens to the left with its right arrow.
    [InlineData(700f, false)]
    public void A_tooltip_opens_towards_the_side_with_room(float x, bool opensRight)
    {
        var button = OneButton(BaseSelectorUI.HoverType.Tooltip, x);
        // Taken before the first hover, because hovering may move the tooltip to the other side.
        // The distance stays the same and only its sign tells the side.
        float offset = Math.Abs(((RectTransform)button.tooltip!.transform).anchoredPosition.x);
        button.Hover();
        var tip = (RectTransform)button.tooltip.transform;
        Assert.Equal(opensRight ? offset : -offset, tip.anchoredPosition.x);
        Assert.Equal((opensRight, !opensRight), (button.leftArrow!.activeSelf, button.rightArrow!.activeSelf));
        // The bound is unchanged, so the next hover keeps the placement.
        button.Unhover();
        button.Hover();
        Assert.Equal(opensRight ? offset : -offset, tip.anchoredPosition.x);
    }

    [Fact]
    public void A_button_shown_without_a_colour_is_pure_blue()
    {
        var button = OneButton(BaseSelectorUI.HoverType.None, 0);
        button.SetDisplay(null, "Title", "Desc", null);
        Assert.Equal(new Color(0, 0, 1, 1), button.bgSprites[0].color);
    }

    /// <summary>A pooled activity button on a full-screen canvas, centred at x (screen pixels from the middle).</summary>
    ActivityButton OneButton(BaseSelectorUI.HoverType type, float x)
    {
        WindowManager.AddTo(new GameObject("Window"), switchToFullScreen: false);
        var pools = ButtonPool(1);
        var canvas = UIFactory.Canvas("Canvas");
        // With a constant pixel size one canvas unit is one screen pixel, so x means the same at
        // any resolution; scaling would shift the point where the tooltip runs out of room.
        canvas.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        var go = pools.Spawn(ObjectPoolHandler.PoolType.ActivityButton, canvas.transform)!;
        ((RectTransform)go.transform).anchoredPosition = new Vector2(x, 0);
        go.SetActive(true);
        // Lets the canvas and the newly activated button go through a frame before the button is
        // initialised and hovered.
        host.Step();
        var button = go.GetComponent<ActivityButton>()!;
        button.Initialize("1", true, type);
        return button;
    }
}
