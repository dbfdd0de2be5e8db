/*
 * Checks where the panel "SimulatedHeadbandPanel" ends up when buttons, pages, result cards or
 * long translated texts compete for the bottom of the window. The tests build a GameKit, bring up
 * what might be in the way, run some simulated time so that the layout can follow, and then
 * compare screen rectangles. ScreenRect and Overlap do the geometry, and AssertClearAndWhole joins
 * them with a check of the line's own texts. A rectangle holds the place at the moment it was
 * read, so it has to be read again after a further Run or Step.
 */
using Engine;
using Engine.UI;
using Tressil.Tests.Training;

namespace Tressil.Tests.Headband;

/// <summary>The simulated headband's line at the bottom right keeps clear of the buttons of the screen under it.</summary>
public class SimulatedHeadbandLineTests
{
    /// <summary>
    /// The cast throws for an object without a RectTransform, so only UI objects may be passed in.
    /// </summary>
    static Rect ScreenRect(GameObject go) => UITraversal.ScreenRectOf((RectTransform)go.transform);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: a line starting
    /// at y 68 is clear of a button ending at y 68.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// Needs a kit that has already run long enough for the headband to connect. The active check
    /// comes first, so that a hidden line fails with its own message instead of passing on a
    /// rectangle nobody sees.
    /// </summary>
    static void AssertClearAndWhole(GameKit kit, GameObject button)
    {
        var line = kit.host.Find("SimulatedHeadbandPanel");
        Assert.True(line.activeInHierarchy, "No line with the headband connected.");
        var rect = ScreenRect(line);
        Assert.False(Overlap(rect, ScreenRect(button)), "The line " + rect + " lies over " + button.name + " " + ScreenRect(button));
        // The bounds are inclusive: the line may lie against the edge of the screen but not go
        // past it.
        Assert.True(rect.xMin >= 0 && rect.xMax <= Screen.width && rect.yMin >= 0 && rect.yMax <= Screen.height, "The line " + rect + " leaves the screen.");
        // Only texts beneath the panel are checked, so a fault elsewhere in the scene does not
        // fail a test about the line.
        var faults = Scenes.TextLayoutCheck.Faults(t => t.transform.IsChildOf(line.transform));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    // button's anchor x, offset from it, bottom, width, height; whether the line narrows beside it (else it rises above)
    [InlineData(0.5f, 0, 40, 300, 92, true)]
    [InlineData(0.5f, 0, 20, 1100, 120, false)]
    [InlineData(1f, -100, 10, 150, 58, false)]
    public void A_button_at_the_bottom_edge_keeps_the_line_beside_or_above_it(float anchorX, float x, float bottom, float width, float height, bool narrows)
    {
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { Generation = 1 });
        var canvas = UIFactory.Canvas("ButtonCanvas", 10);
        var button = UIFactory.Button("BottomButton", canvas.transform, "Done", Color.gray, Color.white);
        Place.At(button.gameObject, new Vector2(anchorX, 0f), new Vector2(x, bottom), new Vector2(width, height), new Vector2(anchorX, 0f));
        // Gives the headband time to connect and the line time to appear and settle around the
        // button.
        kit.Run(0.5);

        AssertClearAndWhole(kit, button.gameObject);
        var line = ScreenRect(kit.host.Find("SimulatedHeadbandPanel"));
        // The rectangles are known not to overlap by now, so a line whose bottom is under the
        // button's top can only be beside it, and otherwise it stands above.
        Assert.Equal(narrows, line.yMin < ScreenRect(button.gameObject).yMax);

        // Gone again, the button leaves the line its whole place at the bottom.
        button.gameObject.SetActive(false);
        kit.Run(0.1);
        var home = ScreenRect(kit.host.Find("SimulatedHeadbandPanel"));
        // The place at the bottom is less than 10 px from the edge. The 1 px allowance on the
        // width absorbs rounding where the line had risen without narrowing.
        Assert.True(home.yMin < 10 && home.width > line.width - 1, "The line stayed at " + home);
    }

    /// <summary>Draws every frame through the UI renderer, as the window does, into a backend that only counts.</summary>
    sealed class DrawnFrames : Engine.Hosts.IFrameView
    {
        /// <summary>
        /// Its count of texts is how the test proves that frames really went through the renderer.
        /// </summary>
        public readonly Engine.Rendering.CountingBackend drawn = new();
        /// <summary>
        /// Runs the frame and hands it the drawing as an action, so the frame itself decides when
        /// to draw.
        /// </summary>
        public void Show(float seconds, Action<Action?> frame) => frame(() => Engine.Rendering.UIRenderer.Render(drawn));
        /// <summary>
        /// Empty, so that the view adds no real waiting between frames.
        /// </summary>
        public void Pace(float seconds) { }
    }

    [Fact]
    public void In_a_drawn_window_a_button_that_comes_lifts_the_line_and_one_that_goes_lets_it_back()
    {
        var frames = new DrawnFrames();
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { Generation = 1, HostMade = h => h.view = frames });
        var canvas = UIFactory.Canvas("ButtonCanvas", 10);
        var button = UIFactory.Button("BottomButton", canvas.transform, "Done", Color.gray, Color.white);
        Place.At(button.gameObject, new Vector2(1f, 0f), new Vector2(-100, 10), new Vector2(150, 58), new Vector2(1f, 0f));
        // Hidden before the first frame, so that the place measured below is the one the line
        // takes with nothing in its way.
        button.gameObject.SetActive(false);
        kit.Run(0.5);
        // The frames are drawn, so the line reads what the frame before drew rather than a walk of its own.
        Assert.True(frames.drawn.texts > 0);
        var home = ScreenRect(kit.host.Find("SimulatedHeadbandPanel"));
        Assert.True(home.yMin < 10, "The line stood at " + home + " with no button.");

        button.gameObject.SetActive(true);
        // The line goes by the frame drawn before, so the button has to be drawn once before the
        // line can give way to it; hence a short run here, but a single step for the way back.
        kit.Run(0.1);
        AssertClearAndWhole(kit, button.gameObject);
        Assert.True(ScreenRect(kit.host.Find("SimulatedHeadbandPanel")).yMin >= ScreenRect(button.gameObject).yMax, "The line did not rise above the button.");

        // Gone since the last drawing: the line is back at once.
        button.gameObject.SetActive(false);
        // The last drawing still holds the button, so the line gets home within one step only if
        // it also notices that the button is no longer active.
        kit.host.Step();
        Assert.Equal(home, ScreenRect(kit.host.Find("SimulatedHeadbandPanel")));
    }

    [Theory]
    // screen, whether F9 is held, the language; how wide a button at the bottom left is (0 for none): 1200 would
    // leave the line its narrowest beside it
    [InlineData(1280, 720, false, Settings.Language.EN, 0)]
    [InlineData(1280, 720, true, Settings.Language.EN, 0)]
    [InlineData(1920, 1080, true, Settings.Language.EN, 0)]
    // The longest lines: many letters, or wide ones.
    [InlineData(1280, 720, true, Settings.Language.RO, 0)]
    [InlineData(1280, 720, true, Settings.Language.RO, 1200)]
    [InlineData(1280, 720, true, Settings.Language.PL, 1200)]
    [InlineData(1280, 720, true, Settings.Language.KR, 1200)]
    [InlineData(1280, 720, true, Settings.Language.JP, 1200)]
    public void The_lines_read_whole_at_a_legible_size(int width, int height, bool focusing, Settings.Language language, float buttonWidth)
    {
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { Generation = 1 });
        // The language is set first and the dictionary updated after it, both before any frame
        // runs, so that the line is laid out in the language under test.
        SettingsManager.instance!.settings.SetLanguage(language);
        TextManager.instance!.UpdateDictionary();
        (Screen.width, Screen.height) = (width, height);
        if (buttonWidth > 0)
        {
            var canvas = UIFactory.Canvas("ButtonCanvas", 10);
            var button = UIFactory.Button("BottomButton", canvas.transform, "Done", Color.gray, Color.white);
            Place.At(button.gameObject, new Vector2(0f, 0f), new Vector2(0, 20), new Vector2(buttonWidth, 92), new Vector2(0f, 0f));
        }
        Input.SetKey(Platform.SimulatedHeadbandOverlay.FocusKey, focusing);
        try
        {
            kit.Run(1.5);
            var line = kit.host.Find("SimulatedHeadbandPanel");
            // Font sizes and line widths are in canvas units, while the panel's rectangle is in
            // screen pixels. Multiplying by the scale makes them comparable: size 16 at a scale of
            // 0.7 gives 11.2 px and passes, size 15 gives 10.5 px and fails.
            float scale = line.GetComponentInParent<Canvas>()!.scaleFactor;
            var texts = line.GetComponentsInChildren<Text>().Where(t => t.text.Length > 0).ToList();
            Assert.Equal(2, texts.Count);
            // An English word left in the second text would mean the hint was not translated, and
            // the size checks would then measure the wrong words.
            if (language != Settings.Language.EN) Assert.DoesNotContain("Hold", texts[1].text, StringComparison.Ordinal);
            // 11 px is about the least at which the thin letters of a hint still stand out on a small window.
            Assert.All(texts, t => Assert.True(t.shownFontSize * scale >= 11, "\"" + t.text + "\" is drawn " + t.shownFontSize * scale + " px high"));
            var panel = UITraversal.ScreenRectOf((RectTransform)line.transform);
            var faults = Scenes.TextLayoutCheck.Faults(t => t.transform.IsChildOf(line.transform));
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            Assert.All(texts, t => Assert.True(t.LayoutLines().All(l => l.width * scale <= panel.width), "\"" + t.text + "\" runs past the panel " + panel));
        }
        finally
        {
            // Key state is static, so it is released even when an assertion fails; otherwise a
            // held key could carry over into another test.
            Input.SetKey(Platform.SimulatedHeadbandOverlay.FocusKey, false);
        }
    }

    [Fact]
    public void A_surface_under_the_whole_line_leaves_it_in_its_place()
    {
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { Generation = 1 });
        var canvas = UIFactory.Canvas("ButtonCanvas", 10);
        var surface = UIFactory.Button("TapAnywhere", canvas.transform, "", new Color(0, 0, 0, 0.1f), Color.white);
        ((RectTransform)surface.transform).Stretch();
        kit.Run(0.5);
        var line = ScreenRect(kit.host.Find("SimulatedHeadbandPanel"));
        // Being in place means within 10 px of the bottom and 20 px of the right edge: on a screen
        // 1280 wide, xMax must be over 1260.
        Assert.True(line.yMin < 10 && line.xMax > Screen.width - 20, "The line moved to " + line);
    }

    [Fact]
    public void A_button_hidden_under_a_screen_drawn_over_it_leaves_the_line_in_its_place()
    {
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { Generation = 1 });
        var canvas = UIFactory.Canvas("ButtonCanvas", 10);
        var button = UIFactory.Button("BottomButton", canvas.transform, "Done", Color.gray, Color.white);
        Place.At(button.gameObject, new Vector2(1f, 0f), new Vector2(-100, 10), new Vector2(150, 58), new Vector2(1f, 0f));
        // A details page opened over the list: the list's buttons stay active beneath it, out of sight and reach.
        var page = UIFactory.Panel("DetailsPage", canvas.transform, Color.gray, stretch: false);
        // Made after the button under the same canvas, the page is drawn over it. At 1200 by 600
        // in the bottom right corner it covers both the button and the line's place, so neither of
        // them may move the line.
        Place.At(page.gameObject, new Vector2(1f, 0f), new Vector2(0, 0), new Vector2(1200, 600), new Vector2(1f, 0f));
        kit.Run(0.5);
        var line = ScreenRect(kit.host.Find("SimulatedHeadbandPanel"));
        Assert.True(line.yMin < 10 && line.xMax > Screen.width - 20, "The line moved to " + line + " for a button no one can see.");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1600, 720)]
    [InlineData(2560, 720)]
    [InlineData(1280, 1024)]
    public void The_results_card_and_its_score_details_stay_whole_on_the_screen_and_clear_of_the_line(int width, int height)
    {
        using var kit = new GameKit(Game1Scene.SceneName, new GameKit.Options { Generation = 1 });
        var results = kit.Activity.resultsUI!;
        results.gameObject.SetActive(true);
        results.DisplayResults("", 60, 3, 12, 80, 70, 55, false, SessionRecord.CortalinkState.WITH_CORTALINK, 0.6f, true);
        (Screen.width, Screen.height) = (width, height);
        // The window size changed after the results were filled in, so the cards and the line have
        // to settle at the new size during this run.
        kit.Run(0.5);
        var line = ScreenRect(kit.host.Find("SimulatedHeadbandPanel"));
        var screen = new Rect(0, 0, width, height);
        foreach (var card in new[] { results.transform.Find(ResultsScreen.CardName)!.gameObject, kit.host.Find("ScorePanelCard") })
        {
            var rect = ScreenRect(card);
            Assert.True(rect.xMin >= 0 && rect.xMax <= width && rect.yMin >= 0 && rect.yMax <= height, $"The {card.name} {rect} leaves the screen {screen}.");
            Assert.False(Overlap(rect, line), $"The line {line} lies over the {card.name} {rect}.");
        }
    }

    [Fact]
    public void Rovadevods_done_button_stays_clear_of_the_line()
    {
        using var kit = new GameKit(RovadevodScene.SceneName, new GameKit.Options { Generation = 1 });
        var game = kit.ActivityAs<BrainTrainingActivity_Rovadevod>();
        kit.StartPlay();
        Assert.True(kit.RunUntil(() => game.doneButton!.gameObject.activeInHierarchy, 20), "The done button never showed.");
        // The wait above ends as soon as the button is active, so the line gets a moment more to
        // react to it.
        kit.Run(0.1);
        AssertClearAndWhole(kit, game.doneButton!.gameObject);
    }
}
