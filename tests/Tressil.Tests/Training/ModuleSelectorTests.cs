/*
 * Tests which modules an account can open, how the module buttons switch scenes, and how the tag
 * bar keeps its selection. The first tests run the whole app: MainScene sets the account's rights,
 * loads the main scene and waits for its module to start, and the tests then click and check
 * scenes, panels and tabs. The last three use TagKit, a small scene with only a tag bar, its
 * manager, a selector and a button pool, where click events can be counted per category.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Training;

/// <summary>The module selector's locks and scene loading, and the tag bar's selection.</summary>
public class ModuleSelectorTests
{
    [Theory]
    // module, the account's modules ("-" when no rights were read), open
    [InlineData(ModuleID.none, "-", true)]
    [InlineData(ModuleID.none, "", true)]
    [InlineData(ModuleID.module01, "-", false)]
    [InlineData(ModuleID.tressil, "-", false)]
    [InlineData(ModuleID.module01, "tressil", false)]
    [InlineData(ModuleID.module01, "tressil,module01", true)]
    public void A_module_is_open_when_the_account_has_it_or_the_data_names_none(ModuleID id, string modules, bool open)
    {
        // "-" becomes null, meaning that no rights were read, while "" becomes an empty list
        // because empty entries are removed. "tressil,module01" becomes a list of two ids.
        var rights = modules == "-" ? null : modules.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<ModuleID>).ToList();
        Assert.Equal(open, ModuleSelectorUI.IsAvailable(id, rights));
    }

    /// <summary>
    /// Starts the app and returns it with the main scene ready for clicks; the caller disposes it.
    /// A null argument leaves the module rights unset, which is a different case from an empty
    /// list.
    /// </summary>
    static TressilHost MainScene(string? applications)
    {
        var app = new TressilHost();
        app.WaitForLoads();
        // The rights are set before the main scene loads, so they are already there when its
        // module buttons come up.
        if (applications is not null) ModuleAccessManager.instance!.SetModuleAccess(new ModuleAccess("", applications));
        app.Loader.LoadScene(SceneLoader.SCENE.Tressil, SceneLoader.SCENE.None, false);
        app.WaitForLoads();
        // A loaded scene is not enough: the module goes on with its start-up afterwards, so the
        // wait is for StartupDone.
        Assert.True(app.RunUntilWithTransport(() => Module.instance?.StartupDone == true), "The module never started.");
        app.host.Step(2);
        return app;
    }

    [Fact]
    public void Without_module_rights_every_module_shows_locked_and_a_tap_opens_nothing()
    {
        using var app = MainScene(null);
        foreach (var name in new[] { HomeScreen.TrainingModuleButtonName, HomeScreen.TemplateModuleButtonName })
        {
            var button = app.host.Find(name).GetComponent<ModuleButton>()!;
            Assert.True(button.lockUI!.activeSelf, name);
            Assert.False(button.button!.interactable, name);
        }
        // Clicks at the button's place on the screen, as a finger would, and not on the button by
        // name.
        app.host.ClickAt(HeadlessHost.ScreenCentreOf(app.host.Find(HomeScreen.TemplateModuleButtonName)));
        app.host.Step(30);
        // Thirty frames give a load that was wrongly started time to show up before the scene is
        // looked for.
        Assert.Null(SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Module01)));
    }

    [Fact]
    public void The_template_module_opens_from_its_button_in_place_of_the_main_scene()
    {
        using var app = MainScene("tressil,module01");
        Assert.False(app.host.Find(HomeScreen.TemplateModuleButtonName).GetComponent<ModuleButton>()!.lockUI!.activeSelf);
        app.host.Click(HomeScreen.TemplateModuleButtonName);
        app.WaitForLoads();
        Assert.NotNull(SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Module01)));
        Assert.Null(SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Tressil)));

        // Once its start-up is over, one click on Back goes back to the main scene, every time.
        for (int visit = 0; visit < 2; visit++)
        {
            if (visit > 0)
            {
                Assert.True(app.RunUntilWithTransport(() => Module.instance is BrainTrainingModule { StartupDone: true }), "The main scene never started.");
                app.host.Step(2);
                app.host.Click(HomeScreen.TemplateModuleButtonName);
                app.WaitForLoads();
            }
            // Module.instance changes hands between the scenes, so the wait checks the type as
            // well as StartupDone; otherwise the other module's finished start-up could satisfy
            // it.
            Assert.True(app.RunUntilWithTransport(() => Module.instance is TemplateModule { StartupDone: true }), "The template module never started.");
            app.host.Step();
            app.host.Click(TemplateModuleScene.BackButtonName);
            app.WaitForLoads();
            Assert.Null(SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Module01)));
            Assert.NotNull(SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Tressil)));
        }
    }

    [Fact]
    public void Back_from_the_template_module_the_training_module_kept_meanwhile_is_the_current_one_again()
    {
        using var app = MainScene("tressil,module01");
        var training = BrainTrainingModule.instance!;
        app.host.Click(HomeScreen.TemplateModuleButtonName);
        app.WaitForLoads();
        Assert.True(app.RunUntilWithTransport(() => Module.instance is TemplateModule { StartupDone: true }), "The template module never started.");
        app.host.Step(2);
        // The object itself is tested, not just the reference: the training module must outlive
        // the main scene it was started in.
        Assert.True(training);

        app.host.Click(TemplateModuleScene.BackButtonName);
        app.WaitForLoads();
        app.host.Step(2);
        Assert.Same(training, Module.instance);
        // Loading the main scene again must not leave a second training module beside the kept
        // one, not even an inactive one.
        Assert.Single(EngineObject.FindObjectsOfType<BrainTrainingModule>(includeInactive: true));
        Assert.NotNull(SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Tressil)));
    }

    [Fact]
    public void The_training_module_button_makes_its_tags_current_and_opens_the_training_panel()
    {
        using var app = MainScene("tressil");
        app.host.Click(HomeScreen.TrainingModuleButtonName);
        app.host.Step();
        var manager = ModuleTagManager.instance!;
        Assert.Equal("Module_Training_Title", manager.TagTitle);
        // The button makes the module's whole set of category tags current, unlike a single tag,
        // which takes only its own.
        Assert.Equal(BrainTrainingModule.CategoryTags, manager.GetTags());
        var menu = NavigationMenuManager.instance!;
        Assert.True(menu.panels[NavigationMenuManager.ACTIVITIES].activeSelf);
        Assert.False(menu.panels[NavigationMenuManager.HOME].activeSelf);
        Assert.True(menu.navButtons[NavigationMenuManager.ACTIVITIES].selectedHighlight!.activeSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void A_focus_tag_opens_the_training_panel_on_its_category_with_one_tab_marked(int category)
    {
        using var app = MainScene("tressil");
        var bar = EngineObject.FindObjectsOfType<ModuleTagUI>(true).Single();
        // The same index is used for the tag button, the category tags and the selector's tabs, so
        // their order must agree.
        var tag = bar.tagButtons[category];
        app.host.ClickAt(HeadlessHost.ScreenCentreOf(tag.gameObject));
        app.host.Advance(1);

        var menu = NavigationMenuManager.instance!;
        Assert.True(menu.panels[NavigationMenuManager.ACTIVITIES].activeSelf);
        Assert.False(menu.panels[NavigationMenuManager.HOME].activeSelf);
        Assert.True(tag.isSelected);
        var selector = EngineObject.FindObjectsOfType<ActivityCategorySelectorUI>(true).Single();
        Assert.Equal(ShellUI.Localize(BrainTrainingModule.CategoryTags[category]), selector.categoryTitleUI!.text);
        var palette = ColorManager.instance!;
        // All tabs are checked, not just the chosen one, so a mark left on another tab fails the
        // test too.
        foreach (var tab in selector.toggles)
        {
            bool chosen = tab.index == category;
            // The tab's underline, its label's colour and weight and its icon all tell the same one.
            Assert.Equal(chosen, tab.toggle!.isOn);
            Assert.Equal(chosen, tab.toggle.graphic!.drawColor.a > 0.5f);
            Assert.Equal(palette.GetColor(chosen ? ColorManager.ColorEnum.Secondary : ColorManager.ColorEnum.TextPrimary), tab.labelText!.color);
            Assert.Equal(chosen ? FontStyle.Bold : FontStyle.Normal, tab.labelText.fontStyle);
            // The icon stays visible on the other tabs, dimmed to 0.6; the comparison is to three
            // decimals.
            Assert.Equal(chosen ? 1f : 0.6f, tab.iconUI!.alpha, 3);
        }
    }

    /// <summary>A tag bar over three categories; the click events count per category.</summary>
    sealed class TagKit : IDisposable
    {
        public readonly HeadlessHost host = new();
        /// <summary>
        /// Room for three categories; a test with two titles leaves the last count at 0.
        /// </summary>
        public readonly int[] clicks = new int[3];
        /// <summary>
        /// This and the manager are filled in by the scene's build function, which runs during the
        /// constructor, so they are set by the time a test reads them.
        /// </summary>
        public ModuleTagUI bar = null!;
        public ModuleTagManager manager = null!;

        public TagKit(string[] titles, string? tagTitle = null)
        {
            SceneManager.Register("Tags", () =>
            {
                var canvas = UIFactory.Canvas("TagCanvas");
                var templates = UIFactory.Node("Templates", canvas.transform);
                // The template's parent is inactive, so the template itself never shows or acts as
                // a button in the bar.
                templates.SetActive(false);
                // Not above the template: a pool takes an object of its name below it as its holder.
                var pools = new GameObject("Pools").AddComponent<ObjectPoolHandler>();
                // The pool makes three buttons whatever the number of titles. With two titles a
                // spare one may remain, which is why those tests compare only the first two.
                pools.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = ObjectPoolHandler.PoolType.TagButton, prefabObject = HomeScreen.TagButtonTemplate(templates.transform), objectCount = 3 });
                var selector = canvas.AddComponent<ActivityCategorySelectorUI>();
                selector.categoryButtons = titles.Select((t, i) =>
                {
                    var click = new EngineEvent();
                    click.AddListener(() => clicks[i]++);
                    // The title keeps its blanks while the tag is trimmed: "Memory  " gives the
                    // tag "Memory". The blanks are what the test of trailing blanks relies on.
                    return new BaseSelectorUI.ActivityCategoryButtonData { title = t, tags = new[] { t.Trim() }, onClickEvent = click };
                }).ToArray();
                manager = UIFactory.Node("Manager", canvas.transform).AddComponent<ModuleTagManager>();
                // Set before the bar is created, so the bar already finds a current title when it
                // first makes its buttons.
                manager.tagTitle = tagTitle;
                bar = UIFactory.Node("Bar", canvas.transform).AddComponent<ModuleTagUI>();
            });
            SceneManager.LoadScene("Tags", LoadSceneMode.Additive);
            host.Step(2);
        }

        public TagButton Tag(int i) => bar.tagButtons[i];
        public bool[] Selected => bar.tagButtons.Select(b => b.isSelected).ToArray();

        public void Dispose()
        {
            // The instance is static and would outlive this kit, so it is cleared to keep the next
            // test from finding this manager.
            ModuleTagManager.instance = null;
            host.Dispose();
        }
    }

    [Fact]
    public void A_tap_selects_that_tag_alone_takes_its_tags_and_runs_its_category_again_when_tapped_again()
    {
        using var rig = new TagKit(new[] { "Attention", "Spatial", "Memory" });
        // Without a current title no tag is selected at the start.
        Assert.Equal(new[] { false, false, false }, rig.Selected);

        rig.Tag(2).Tap();
        Assert.Equal(new[] { false, false, true }, rig.Selected);
        Assert.Equal(new List<string> { "Memory" }, rig.manager.GetTags());
        Assert.True(rig.Tag(2).hover!.activeSelf);
        rig.Tag(0).Tap();
        Assert.Equal(new[] { true, false, false }, rig.Selected);
        Assert.False(rig.Tag(2).hover!.activeSelf);
        rig.Tag(0).Tap();
        // Tag 0 was tapped twice and tag 2 once, so a tap on the tag already selected runs its
        // event again.
        Assert.Equal(new[] { 2, 0, 1 }, rig.clicks);
    }

    [Fact]
    public void A_title_with_trailing_blanks_is_selected_when_the_bar_comes_back_but_not_when_it_is_first_made()
    {
        using var rig = new TagKit(new[] { "Attention", "Memory  " }, tagTitle: "Memory");
        // On first making, the title "Memory  " does not match the current "Memory", so nothing is
        // selected and no event runs.
        Assert.Equal(new[] { false, false }, rig.Selected.Take(2));
        Assert.Equal(0, rig.clicks[1]);

        rig.bar.gameObject.SetActive(false);
        // Switching the bar off and on makes it look for the current title again. This time the
        // blanks do not matter: the tag is selected and its event runs once, without a tap.
        rig.bar.gameObject.SetActive(true);
        Assert.Equal(new[] { false, true }, rig.Selected.Take(2));
        Assert.Equal(1, rig.clicks[1]);
    }

    [Fact]
    public void The_tag_of_the_current_title_is_selected_when_the_bar_is_first_made()
    {
        using var rig = new TagKit(new[] { "Attention", "Spatial" }, tagTitle: "Spatial");
        Assert.Equal(new[] { false, true }, rig.Selected.Take(2));
        // An exact match on first making also runs the category's event, and only once.
        Assert.Equal(1, rig.clicks[1]);
    }
}
