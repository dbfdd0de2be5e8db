/*
 * Checks how a table of training activities becomes the entries that a BrainTrainingModule offers:
 * the reading of cells, the rows left out, the filing by category and what an enterprise account
 * may see. CatalogueKit writes a small table as text and steps a module on the headless host until
 * StartupDone; the tests then read the module's lists. Without a table the module reads the
 * shipped catalogue, which is compared with the scene enum, the registered scenes, the English
 * texts and the ids of the local server. Module.instance and TrainingManager.profile are static,
 * so the first is cleared before a module is made and the second after each test.
 */
using Engine;
using Engine.Hosts;
using Tressil.Tests.Accounts;

namespace Tressil.Tests.Training;

/// <summary>A training module in a bare headless world: no services, so its start-up only reads the catalogue and waits.</summary>
internal static class CatalogueKit
{
    /// <summary>
    /// Fourteen columns, which Row fills in the same order. Cells are found by position, as where
    /// the id is read from r[0] and the scene from r[3], so a column added here needs its cell in
    /// Row too.
    /// </summary>
    public const string Header = "ActivityID,Name,Description,Scene,Icon,Colour,Tags,Components,RequiresHeadband,TextList,R1,R2,Child,Adult";

    /// <summary>
    /// The defaults make a row that is accepted, so a test names only the cells it studies. Cells
    /// are joined without quotes: a comma inside an argument would shift the columns after it,
    /// which is why several tags share one cell with slashes, as in "Memory/Attention".
    /// </summary>
    public static string Row(string id, string tags = "Attention", string scene = "BrainTrainingActivity_Game1", string headband = "false",
        string child = "true", string adult = "true", string components = "SustainedAttention") =>
        string.Join(",", id, "Name_" + id, "Desc_" + id, scene, "Icons/" + id, "#336699", tags, components, headband, "Text_" + id, "", "", child, adult);

    /// <summary>
    /// The text ends without a line break, so a test can append its own tail of blank rows.
    /// </summary>
    public static string Table(params string[] rows) => Header + "\n" + string.Join("\n", rows);

    /// <summary>A kept training module over the table (the shipped one when null), its start-up finished.</summary>
    public static BrainTrainingModule Module(HeadlessHost host, string? table = null)
    {
        // The static instance outlives a test, so one left by an earlier test is dropped before
        // the new module is added.
        Tressil.Module.instance = null;
        var module = BrainTrainingModule.AddTo(new GameObject("Services"));
        // The table has to be set before RunUntil steps the host, because the start-up reads the
        // catalogue during those steps.
        if (table is not null) module.activitiesTextAsset = new TextAsset("Catalogue", table);
        Assert.True(host.RunUntil(() => module.StartupDone, 10), "The start-up never ended.");
        return module;
    }
}

public class ActivityCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object of this class for each test case, so no two cases share a host.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        TrainingManager.profile = null;
        host.Dispose();
    }

    [Fact]
    public void Tags_are_sorted_and_cleaned_while_components_keep_table_order()
    {
        // The cell splits at the slashes into "Memory", " Attention ", a blank and an empty part.
        // The parts are trimmed and the blank ones dropped; only the tags are then sorted, so the
        // same cell gives two different orders below.
        var entry = new BrainTrainingActivityDetails("7", "N", "D", "BrainTrainingActivity_Game1", "", "#FF000080",
            "Memory/ Attention / /", true, false, true, "Memory/ Attention / /", "");
        Assert.Equal(new[] { "Attention", "Memory" }, entry.GetTags());
        Assert.Equal(new[] { "Memory", "Attention" }, entry.GetCognitiveSkillsComponents());
        // The last two digits of the colour cell are the alpha: hex 80 is 128, so 128 / 255, about
        // 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), entry.GetBGColor());
        Assert.Equal((true, false, true), (entry.accessibleToChild, entry.accessibleToAdult, entry.RequiresCL()));
        Assert.Null(entry.GetActivityIcon());
        Assert.Null(entry.GetTextListObject());
    }

    /// <summary>
    /// .NET's own enum parsing also accepts numbers, surrounding spaces and names joined by commas.
    /// The last three cells are of those kinds, and the second differs only in case; each must give
    /// None instead of a scene.
    /// </summary>
    [Theory]
    [InlineData("BrainTrainingActivity_Game1", SceneLoader.SCENE.BrainTrainingActivity_Game1)]
    [InlineData("BrainTrainingActivity_game1", SceneLoader.SCENE.None)]
    [InlineData(" BrainTrainingActivity_Game1", SceneLoader.SCENE.None)]
    [InlineData("200", SceneLoader.SCENE.None)]
    [InlineData("Tressil, Login", SceneLoader.SCENE.None)]
    public void Only_the_exact_name_of_a_scene_value_names_the_scene(string cell, SceneLoader.SCENE scene) =>
        Assert.Equal(scene, ActivityDetails.SceneOf(cell));

    [Fact]
    public void The_shipped_catalogue_has_one_entry_per_activity_scene_each_with_its_own_id_and_texts()
    {
        var module = CatalogueKit.Module(host);
        var entries = module.activityDetails;
        // Enum.GetValues returns the values in ascending order, so the comparison below fixes the
        // row order of the catalogue as well as its content.
        var activityScenes = Enum.GetValues<SceneLoader.SCENE>().Where(s => (int)s is >= 200 and <= 218).ToList();
        Assert.Equal(activityScenes, entries.Select(e => e.GetActivityScene()));
        // An entry's id is the number of its scene value, so the scene with value 202 must have
        // the id "202".
        Assert.All(entries, e => Assert.Equal(((int)e.GetActivityScene()).ToString(System.Globalization.CultureInfo.InvariantCulture), e.GetActivityID()));
        // An entry with none of these tags would still be in the full list but under no category.
        Assert.All(entries, e => Assert.NotEmpty(e.GetTags().Intersect(BrainTrainingModule.CategoryTags)));
        Assert.All(entries, e => Assert.NotEmpty(e.GetCognitiveSkillsComponents()));
        // The two games that attention steers cannot be played without a headband.
        Assert.Equal(new[] { "202", "205" }, entries.Where(e => e.RequiresCL()).Select(e => e.GetActivityID()));
        // Every entry opens a scene: its game's own, or the placeholder until the game is built.
        TressilScenes.RegisterAll();
        Assert.All(entries, e => Assert.True(SceneManager.IsRegistered(e.GetActivityScene().ToString()), e.GetActivityScene() + " has no scene."));
        // Every title and description key has its English text.
        var english = CSVHandler.CsvToStringArr2D(TextAsset.FromData("text/Activity/EN.csv"), 1).Select(r => r[0]).ToHashSet();
        Assert.All(entries, e => Assert.Contains(e.GetActivityName(), english));
        Assert.All(entries, e => Assert.Contains(e.GetActivityDesc(), english));
    }

    [Fact]
    public void The_local_server_schedules_the_catalogue_ids_of_the_same_scenes()
    {
        // ToDictionary throws on a repeated key, so this line also fails when two catalogue rows
        // share an id.
        var rows = ActivityCatalogue.ReadRows(ActivityCatalogue.TrainingCatalogue()).ToDictionary(r => r[0], r => r[3]);
        Assert.All(Enum.GetValues<LocalServer.CatalogueActivity>(), a =>
            Assert.Equal(a.ToString(), rows[((int)a).ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        // Flattens programmes to days to games and appends the games of the courses, so one check
        // covers both kinds of schedule.
        var scheduled = LocalServer.ProgrammeCatalogue.Programmes.SelectMany(p => p.Days).SelectMany(d => d).Select(g => g.Game)
            .Concat(LocalServer.ProgrammeCatalogue.Courses.SelectMany(c => c.Games));
        Assert.All(scheduled, g => Assert.True(rows.ContainsKey(((int)g).ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\n\n \n")]
    public void Blank_rows_after_the_last_activity_are_no_activities(string tail)
    {
        // The tail follows the last row directly. The third case leaves empty lines and also a
        // line holding a single space, which must count as blank too.
        var module = CatalogueKit.Module(host, CatalogueKit.Table(CatalogueKit.Row("1"), CatalogueKit.Row("2")) + tail);
        Assert.Equal(2, module.activitiesTextAssetContent.Length);
        Assert.Equal(new[] { "1", "2" }, module.activityDetails.Select(e => e.GetActivityID()));
        // The module data holds one progress per entry, so a blank row taken for an activity would
        // show up here as well.
        Assert.Equal(new[] { "1", "2" }, ((BrainTrainingModuleData)module.moduleData!).activityProgresses.Select(p => p.GetActivityID()));
    }

    [Theory]
    [InlineData("x7")]
    [InlineData("")]
    [InlineData(" 7")]
    [InlineData("7.5")]
    public void A_row_whose_id_is_no_whole_number_is_left_out_and_the_others_stay(string id)
    {
        // The bad row stands between two good ones, which shows that reading goes on after it. The
        // id " 7" is refused too, so the id cell is not trimmed before it is read.
        var module = CatalogueKit.Module(host, CatalogueKit.Table(CatalogueKit.Row("1"), CatalogueKit.Row(id), CatalogueKit.Row("3")));
        Assert.Equal(new[] { "1", "3" }, module.activityDetails.Select(e => e.GetActivityID()));
        Assert.Contains(host.logs, l => l.text.Contains("no whole-number activity id", StringComparison.Ordinal));
    }

    [Fact]
    public void Short_rows_and_unreadable_flags_are_left_out_and_flags_read_in_any_case()
    {
        // Row 1 passes because flags ignore case and surrounding spaces. Row 2 has four cells of
        // fourteen, and "yes" in row 3 is no boolean, so both are left out and a single entry
        // remains.
        var module = CatalogueKit.Module(host, CatalogueKit.Table(
            CatalogueKit.Row("1", headband: " TRUE ", child: "False", adult: "tRuE"),
            "2,Name_2,Desc_2,BrainTrainingActivity_Game1",
            CatalogueKit.Row("3", headband: "yes")));
        var entry = Assert.Single(module.activityDetails);
        Assert.Equal(("1", true, false, true), (entry.GetActivityID(), entry.RequiresCL(), entry.accessibleToChild, entry.accessibleToAdult));
    }

    [Fact]
    public void Entries_are_filed_under_every_category_they_carry_and_a_rebuild_adds_no_copies()
    {
        // Row 1 belongs to two categories, "Extra" in row 2 is no category, and "attention" in row
        // 4 differs in case from the tag, so that entry is in the full list but under no category.
        var module = CatalogueKit.Module(host, CatalogueKit.Table(
            CatalogueKit.Row("1", "Memory/Attention"), CatalogueKit.Row("2", "Spatial/Extra"), CatalogueKit.Row("3", "Decision/Flexibility"), CatalogueKit.Row("4", "attention")));
        void Check()
        {
            Assert.Equal(new[] { "1", "2", "3", "4" }, module.GetActivityDetailsList()!.Select(e => e.GetActivityID()));
            Assert.Equal(new[] { "1" }, module.GetAttentionActivityDetailsList().Select(e => e.GetActivityID()));
            Assert.Equal(new[] { "1" }, module.GetMemoryActivityDetailsList().Select(e => e.GetActivityID()));
            Assert.Equal(new[] { "2" }, module.GetSpatialActivityDetailsList().Select(e => e.GetActivityID()));
            Assert.Equal(new[] { "3" }, module.GetDecisionActivityDetailsList().Select(e => e.GetActivityID()));
            Assert.Equal(new[] { "3" }, module.GetFlexibilityActivityDetailsList().Select(e => e.GetActivityID()));
            Assert.Equal(4, module.GetAvailableActivityDetailsList()!.Length);
        }
        Check();
        int raised = 0;
        module.e_OnFinishedStartup.AddListener(() => raised++);
        // The profile reload runs the first-frame step again.
        module.RunFirstFrameStep();
        // StartupDone must fall back to false at once; otherwise the wait below would end on the
        // first start-up and Check would read lists that were not rebuilt.
        Assert.False(module.StartupDone);
        Assert.True(host.RunUntil(() => module.StartupDone, 10));
        Assert.Equal(1, raised);
        Check();
        // The progresses must not grow either: four entries built twice still give four, not
        // eight.
        Assert.Equal(4, ((BrainTrainingModuleData)module.moduleData!).activityProgresses.Count);
    }

    /// <summary>
    /// Each array follows the row order of the test's table, ids 1, 2, 3 and 7, so false, false,
    /// true, true means that only 3 and 7 are shown.
    /// </summary>
    public static TheoryData<bool, string, bool[]> Profiles() => new()
    {
        // No enterprise sub type: everything is listed and available, whatever the age and the listing cells.
        { false, "", new[] { true, true, true, true } },
        { true, "", new[] { true, true, true, true } },
        // An enterprise account lists and opens its course only; the child and adult cells do not count.
        { false, "COURSE_A", new[] { false, false, true, true } },
        { true, "COURSE_A", new[] { false, false, true, true } },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void An_enterprise_account_sees_and_opens_its_course_only(bool child, string subType, bool[] shown)
    {
        TrainingManager.profile = () => new FakeProfile { child = child, subType = subType };
        var training = new GameObject("Training").AddComponent<TrainingManager>();
        // The listing cells contradict the expected result on purpose: entry 1 is listed for both
        // ages yet hidden from COURSE_A, while entry 3 is listed for neither and yet shown.
        var module = CatalogueKit.Module(host, CatalogueKit.Table(
            CatalogueKit.Row("1", child: "true", adult: "true"), CatalogueKit.Row("2", child: "false", adult: "false"),
            CatalogueKit.Row("3", child: "false", adult: "false"), CatalogueKit.Row("7", child: "true", adult: "false")));
        // The course lists as the server gave them; the start-up loaded its own, so the catalogue is built again.
        training.lumqList = new LUMQList();
        training.lumqList.lumqGames_processed.Add(new LUMQList.LUMQGames { subTypeID = "COURSE_A", gameIDs = new[] { "3", "7" } });
        // A second course holding entry 1 shows that only the games of the account's own sub type
        // count.
        training.lumqList.lumqGames_processed.Add(new LUMQList.LUMQGames { subTypeID = "COURSE_B", gameIDs = new[] { "1" } });
        module.SetActivityDetails();

        Assert.Equal(shown, module.activityDetails.Select(e => e.IsShown()));
        var expectedAvailable = module.activityDetails.Where((_, i) => shown[i]).Select(e => e.GetActivityID());
        Assert.Equal(expectedAvailable, module.GetAvailableActivityDetailsList()!.Select(e => e.GetActivityID()));
        // Hidden entries stay in the full list; only IsShown and the available list leave them
        // out.
        Assert.Equal(4, module.GetActivityDetailsList()!.Length);
    }
}
