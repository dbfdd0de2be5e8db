/*
 * Builds the help window with small made-up guides and checks its paging, fades and choice of
 * guide, then checks the real guides against the activity catalogue. Window creates a handler and
 * Open selects a guide, shows it and waits until it has settled, so tests start from page 0. The
 * mouse button is replaced by a field through a static hook. That hook, the time scale and the
 * handler's static instance outlive a test, so Dispose resets them.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Training;

/// <summary>The game help window: page positions, snapping, arrows, real-time fades and choosing a guide.</summary>
public sealed class HelpGuideTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Stands for the mouse button: true while a test drags the scrollbar, false to release it and
    /// let the snapping begin.
    /// </summary>
    bool held;

    public HelpGuideTests() => HelpGuideBehaviour.pointerHeld = () => held;

    public void Dispose()
    {
        HelpGuideBehaviour.pointerHeld = () => Input.GetMouseButton(0);
        Time.timeScale = 1;
        HelpGuideHandler.instance = null;
        host.Dispose();
    }

    /// <summary>A window with guides of the given page counts (game ids 1, 2, ...), drawn as blank pictures.</summary>
    HelpGuideHandler Window(params int[] pages)
    {
        // Ids start at 1 while the index starts at 0, and the drawing action does nothing, so the
        // pages stay blank.
        var guides = pages.Select((n, i) => new HelpGuidePictures.Guide(i + 1, "Guide" + i, n, (_, _) => { }));
        var handler = HelpGuideWindow.Build(UIFactory.Canvas("HelpCanvas").transform, guides.ToList());
        host.Step();
        return handler;
    }

    HelpGuideBehaviour Open(HelpGuideHandler handler, int gameId)
    {
        // The guide is chosen before the window is shown, so that the window opens on it.
        handler.SetCurrentInstruction(gameId);
        handler.ShowHelpWindow();
        // Past the fade and the move to page 0.
        host.Advance(0.6f);
        host.Advance(0.6f);
        return handler.CurrentInstructions!;
    }

    /// <summary>
    /// Page i of n sits at i / (n - 1), so four pages lie a third apart. A single page would divide
    /// by zero and is placed at 0 instead.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0f, 1f / 3, 2f / 3, 1f })]
    [InlineData(2, new[] { 0f, 1f })]
    [InlineData(1, new[] { 0f })]
    public void Pages_sit_evenly_along_the_bar_and_a_single_page_at_0(int pages, float[] expected) =>
        Assert.Equal(expected, HelpGuideBehaviour.PagePositions(pages), (a, b) => Math.Abs(a - b) < 1e-6f);

    [Fact]
    public void Releasing_a_drag_at_0_45_snaps_to_the_second_of_four_pages_by_a_tenth_a_frame()
    {
        var handler = Window(4);
        var guide = Open(handler, 1);
        var bar = guide.scrollbar!;

        held = true;
        // 0.45 is 0.117 away from the second page at 1/3 and 0.217 away from the third at 2/3, so
        // the second page wins.
        bar.value = 0.45f;
        host.Step();
        held = false;
        float before = bar.value;
        host.Step();
        // One frame covers a tenth of the remaining distance: from 0.45 the bar moves to about
        // 0.4383.
        Assert.Equal(before + (1f / 3 - before) * 0.1f, bar.value, 4);
        // After 120 more frames only about 0.9^120, or 0.000003, of the distance is left, well
        // within the three decimals compared.
        host.Step(120);
        Assert.Equal(1f / 3, bar.value, 3);
        Assert.Equal(1, guide.currentPage);
        Assert.Equal(HelpGuidePictures.TextKey(1, 1), handler.InstructionText!.text);
        Assert.True(handler.PreviousButton!.gameObject.activeSelf);
        Assert.True(handler.NextButton!.gameObject.activeSelf);
    }

    [Fact]
    public void The_next_arrow_goes_on_the_last_page_and_the_previous_arrow_on_the_first()
    {
        var handler = Window(3);
        var guide = Open(handler, 1);
        Assert.False(handler.PreviousButton!.gameObject.activeSelf);
        Assert.True(handler.NextButton!.gameObject.activeSelf);

        // The three calls come without a frame between them, so the page must change at once and
        // not wait for the bar to arrive.
        handler.NextPage();
        handler.NextPage();
        handler.NextPage(); // already the last page
        host.Step(60);
        Assert.Equal(2, guide.currentPage);
        Assert.True(handler.PreviousButton.gameObject.activeSelf);
        Assert.False(handler.NextButton.gameObject.activeSelf);
        Assert.Equal(1f, guide.scrollbar!.value, 2);
    }

    [Fact]
    public void A_one_page_guide_stays_at_0_with_both_arrows_hidden()
    {
        var handler = Window(1);
        var guide = Open(handler, 1);
        handler.NextPage();
        held = true;
        // Dragging the only page away checks that it returns to 0 and that no division by a page
        // count less one turns the position into NaN.
        guide.scrollbar!.value = 0.3f;
        host.Step();
        held = false;
        host.Step(60);
        Assert.Equal(0, guide.currentPage);
        Assert.Equal(0f, guide.scrollbar.value, 2);
        Assert.False(float.IsNaN(guide.scroll_pos));
        Assert.False(handler.NextButton!.gameObject.activeSelf);
        Assert.False(handler.PreviousButton!.gameObject.activeSelf);
    }

    [Fact]
    public void The_window_fades_in_within_half_a_second_while_the_game_is_frozen_and_out_on_close()
    {
        var handler = Window(2);
        handler.SetCurrentInstruction(1);
        // The time scale is 0 before the window is shown, so the fade completes only if it runs on
        // real time.
        Time.timeScale = 0;
        handler.ShowHelpWindow();
        host.Advance(0.25f);
        Assert.InRange(handler.cg!.alpha, 0.05f, 0.99f);
        host.Advance(0.3f);
        Assert.Equal(1f, handler.cg.alpha);
        // While open, the window catches clicks so that they do not reach the game; after closing
        // it has to let them through again.
        Assert.True(handler.cg.blocksRaycasts);

        int closed = 0;
        // Counts the calls, so that the check below also fails if closing raises the event twice.
        handler.E_OnCloseWindow.AddListener(() => closed++);
        handler.CloseHelpWindow();
        host.Advance(0.6f);
        Assert.Equal(1, closed);
        Assert.Equal(0f, handler.cg.alpha);
        Assert.False(handler.cg.blocksRaycasts);
        Assert.False(handler.guides[0].gameObject.activeSelf);
    }

    [Theory]
    // activity id, the guide chosen after guide 1 was chosen, whether the id reads as a number
    [InlineData("2", 2, true)]
    [InlineData(" 2 ", 2, true)]
    [InlineData("12", 1, true)]
    [InlineData("FastClicker", 1, false)]
    [InlineData("", 1, false)]
    [InlineData(null, 1, false)]
    public void Choosing_the_guide_of_an_activity_id_keeps_the_old_guide_for_unknown_and_non_numeric_ids(string? id, int chosen, bool numeric)
    {
        // Two guides, with ids 1 and 2. Spaces around a number are accepted, and an id that
        // matches neither guide leaves guide 1 chosen.
        var handler = Window(2, 3);
        handler.SetCurrentInstruction(1);
        HelpGuideHandler.SelectGuideOf(id);
        Assert.Equal(chosen, handler.GameID);
        Assert.Equal(chosen, handler.CurrentInstructions!.GameID);
        // Only the case "12" gets here: it reads as a number but has no guide, which is logged as
        // an error. That is why the messages can name 12 outright.
        if (numeric && chosen == 1)
        {
            Assert.True(host.HasLog("Tutorial with gameID: 12", LogType.Error));
            Assert.True(host.HasLog("Tutorial with gameID: 12 could not be found", LogType.Error));
        }
    }

    [Fact]
    public void An_activity_scenes_window_takes_over_with_the_main_scenes_choice_and_hands_back_when_it_goes()
    {
        // Set by the registered scene builders when their scenes load, so both stay null until
        // then.
        HelpGuideHandler? main = null, activity = null;
        var guides = HelpGuidePictures.Guides;
        SceneManager.Register(HelpGuideHandler.MainSceneName, () => main = HelpGuideWindow.Build(UIFactory.Canvas("MainCanvas").transform, guides));
        SceneManager.Register("ActivityScene", () => activity = HelpGuideWindow.Build(UIFactory.Canvas("ActivityCanvas").transform, guides));
        SceneManager.LoadScene(HelpGuideHandler.MainSceneName, LoadSceneMode.Additive);
        host.Step();
        // Chosen while only the main scene's window exists; the activity's window must later pick
        // up this choice without being told.
        HelpGuideHandler.SelectGuideOf("203");

        SceneManager.LoadScene("ActivityScene", LoadSceneMode.Additive);
        host.Step(2);
        Assert.Same(activity, HelpGuideHandler.instance);
        Assert.Equal(203, activity!.GameID);
        Assert.Equal(203, activity.CurrentInstructions?.GameID);

        SceneManager.UnloadSceneAsync("ActivityScene");
        host.Step(2);
        // Unloading the activity scene must hand the static instance back to the main window, or
        // later calls would reach a window that has gone.
        Assert.Same(main, HelpGuideHandler.instance);
    }

    [Fact]
    public void Every_guide_of_the_catalogue_has_english_and_chinese_texts_and_a_picture_for_every_page()
    {
        // Rows with an empty first column are skipped; an id that is not a number makes the parse
        // throw and fails the test.
        var catalogue = CSVHandler.CsvToStringArr2D(TextAsset.FromData("activities/BrainTrainingActivities.csv"), 1)
            .Where(r => r.Length > 0 && r[0].Length > 0).Select(r => int.Parse(r[0], System.Globalization.CultureInfo.InvariantCulture));
        // A key counts only if its second column holds more than spaces, so a listed but
        // untranslated page is reported as missing.
        static HashSet<string> Keys(string language) => CSVHandler.CsvToStringArr2D(TextAsset.FromData("text/HelpGuide/" + language + ".csv"), 1)
            .Where(r => r.Length >= 2 && r[1].Trim().Length > 0).Select(r => r[0]).ToHashSet();
        var english = Keys("EN");
        var chinese = Keys("CN");
        // The fast clicker's guide is added by hand, so that it is checked along with the guides
        // of the catalogue rows.
        foreach (var id in catalogue.Append(HelpGuidePictures.FastClickerGuideID))
        {
            var guide = HelpGuidePictures.Find(id);
            Assert.True(guide is not null, "No guide for activity " + id);
            Assert.True(guide!.Pages >= 1);
            for (int page = 0; page < guide.Pages; page++)
            {
                var key = HelpGuidePictures.TextKey(id, page);
                Assert.Contains(key, english);
                Assert.Contains(key, chinese);
            }
        }
    }

    [Fact]
    public async Task Every_game_scene_draws_its_own_guide_ahead_and_the_pages_drawn_ahead_are_the_ones_shown()
    {
        // The scene of each catalogue row finds the row's guide, so its load draws the pages the first play opens.
        foreach (var row in CSVHandler.CsvToStringArr2D(TextAsset.FromData("activities/BrainTrainingActivities.csv"), 1).Where(r => r.Length > 3 && r[0].Length > 0))
            Assert.Equal(int.Parse(row[0], System.Globalization.CultureInfo.InvariantCulture), HelpGuidePictures.GuideOfScene(row[3]));
        Assert.Equal(HelpGuidePictures.FastClickerGuideID, HelpGuidePictures.GuideOfScene(nameof(SceneLoader.SCENE.Module01_FastClicker)));
        // A scene that belongs to no guide gives 0, not an exception.
        Assert.Equal(0, HelpGuidePictures.GuideOfScene("Tressil"));

        var ahead = HelpGuidePictures.DrawAhead(216);
        // A second request for the same guide gets the same task, so its pages are not drawn
        // twice.
        Assert.Same(ahead, HelpGuidePictures.DrawAhead(216));
        await ahead;
        // Read after the drawing has finished, so the count rises only if Picture draws again and
        // does not reuse what was prepared.
        int drawnBefore = ArtCache.drawCount;
        var page = HelpGuidePictures.Picture(216, 1);
        Assert.Same(page, HelpGuidePictures.Picture(216, 1));
        Assert.Equal(drawnBefore, ArtCache.drawCount);
    }

    [Fact]
    public void A_guide_picture_is_drawn_once_and_is_not_blank()
    {
        var first = HelpGuidePictures.Picture(205, 0);
        Assert.Same(first, HelpGuidePictures.Picture(205, 0));
        var t = first.texture;
        var colours = new HashSet<Color>();
        // Sampling every twentieth pixel in both directions is enough to tell a drawn page from a
        // blank one, which would give a single colour.
        for (int y = 0; y < t.height; y += 20)
            for (int x = 0; x < t.width; x += 20) colours.Add(t.GetPixel(x, y));
        Assert.True(colours.Count > 20, "The picture has " + colours.Count + " colours");
        Assert.True(t.GetPixel(t.width / 2, t.height / 2).a > 0.99f);
    }
}
