using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosts;
using Engine.UI;
using LocalServer;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

/// <summary>
/// Every activity that is built, played by its bot to End at levels 1, 5 and 10, with and without the simulated
/// headband, and its session record checked: stored, its scores finite and in range, the level and activity id
/// right, what it sends accepted by the server, and one raw EEG row per second of play when a headband streamed.
/// Each activity also walks a user's way through its help guide: the first play opens it, closing it does not start
/// play, and the pause menu's "How to play" shows it until the back key closes it and Resume goes on (the template
/// module's activity has no pause menu); and each loses its headband a few seconds into a play.
/// </summary>
public class EveryActivityTests
{
    static readonly int[] Levels = { 1, 5, 10 };

    static readonly Dictionary<string, IActivityBot> Bots = typeof(EveryActivityTests).Assembly.GetTypes()
        .Where(t => typeof(IActivityBot).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
        .Select(t => (IActivityBot)Activator.CreateInstance(t)!)
        .ToDictionary(b => b.SceneName);

    public static TheoryData<string, int, bool> Plays()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var bot in Bots.Values.OrderBy(b => b.SceneName, StringComparer.Ordinal))
            foreach (int level in Levels)
            {
                data.Add(bot.SceneName, level, false);
                if (!bot.InTemplateModule) data.Add(bot.SceneName, level, true);
            }
        return data;
    }

    /// <summary>The catalogue row (id, needs the headband) of a training scene.</summary>
    static (string id, bool requiresHeadband) CatalogueEntry(string scene)
    {
        var row = ActivityCatalogue.ReadRows(ActivityCatalogue.TrainingCatalogue()).FirstOrDefault(r => r.Length > 8 && r[3] == scene);
        Assert.True(row is not null, scene + " is not in the training catalogue.");
        return (row![0], string.Equals(row[8].Trim(), "true", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void Every_built_activity_plays_to_the_end_and_records_its_session(string scene, int level, bool headband)
    {
        var bot = Bots[scene];
        // A fixed seed a run, so that a failure replays exactly.
        int seed = level * 2 + (headband ? 1 : 0);
        string expectedId = TemplateKit.ActivityID;
        BotKit run;
        if (bot.InTemplateModule) run = new TemplateBotKit(level, seed);
        else
        {
            var (id, requires) = CatalogueEntry(scene);
            expectedId = id;
            run = new TrainingBotKit(bot, id, requires, level, headband, seed);
        }
        using (run)
        {
            run.StartPlay();
            bot.Play(run);
            Assert.True(run.RunUntil(() => run.Ended, 600), scene + " never reached End.");
            var s = run.Finish();

            Assert.Equal((expectedId, level), (s.ActivityId, s.Level));
            Assert.All(s.Scores, x => Assert.True(double.IsFinite(x.Value) && x.Value >= x.Min && x.Value <= x.Max,
                x.Name + " is " + x.Value + ", outside " + x.Min + " to " + x.Max + "."));
            Assert.InRange(s.TimePlayed, 0.1, BrainTrainingActivity.PlayTimeLimit);
            foreach (var node in s.GameJson) AssertFinite(node, scene);

            // What goes to the server is what it accepts, and the stored form is JSON.
            var sent = JsonNode.Parse(JsonBody.ToBytes(s.UploadBody))!.AsObject();
            RecordFields.Normalize(sent, s.ServerFields, out var refused);
            Assert.Null(refused);
            Assert.True(RecordJson.IsJsonObject(s.StoredJson));

            if (run is TrainingBotKit && headband)
            {
                Assert.True(File.Exists(s.RawEegFile), "No raw EEG file for a play with the headband.");
                int rows = File.ReadAllLines(s.RawEegFile).Length - 1;
                // A row as the recording starts and one at each whole second after it, until End stops it.
                Assert.InRange(rows, (int)s.TimePlayed, (int)s.TimePlayed + 1);
            }
            else if (run is TrainingBotKit) Assert.Equal("", s.RawEegFile);
        }
    }

    public static TheoryData<string> Journeys()
    {
        var data = new TheoryData<string>();
        foreach (var bot in Bots.Values.OrderBy(b => b.SceneName, StringComparer.Ordinal)) data.Add(bot.SceneName);
        return data;
    }

    [Theory]
    [MemberData(nameof(Journeys))]
    public void Every_built_activity_shows_its_guide_at_the_first_play_and_from_the_pause_menu(string scene)
    {
        if (Bots[scene].InTemplateModule)
        {
            TemplateJourney(scene);
            return;
        }
        var (id, requires) = CatalogueEntry(scene);
        using var kit = new GameKit(scene, new GameKit.Options
        {
            WithModule = true,
            ActivityID = id,
            RequiresHeadband = requires,
            LevelTable = null,
            FirstPlayHelp = true,
        });
        var handler = FirstPlayGuide(kit.host, kit.Activity, int.Parse(id, CultureInfo.InvariantCulture), scene);
        Assert.True(kit.State == State.Start, scene + ": closing the guide started the play.");

        kit.StartPlay();
        kit.Click(ActivityHud.PauseButtonName);
        Assert.Equal(State.Pause, kit.State);
        kit.Click(ActivityHud.HelpButtonName);
        Assert.True(handler.IsOpen, scene + ": How to play opened no guide.");
        AssertGuideShown(kit.host, handler, kit.Activity, int.Parse(id, CultureInfo.InvariantCulture), scene);

        kit.PressKey(KeyCode.Escape);
        kit.Run(0.6);
        Assert.False(handler.IsShown, scene + ": the back key did not close the guide.");
        Assert.Equal(State.Pause, kit.State);
        ClickOnTop(kit.host, kit.Menu, ActivityHud.ResumeButtonName, scene);
        Assert.True(kit.RunUntil(() => kit.State == State.Play, 3), scene + ": Resume did not resume the play.");
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>The template module's activity has no pause menu: its way through the guide ends with the first play.</summary>
    static void TemplateJourney(string scene)
    {
        using var kit = new TemplateKit(levelTable: null, firstPlayHelp: true);
        kit.Open();
        FirstPlayGuide(kit.host, kit.Activity, HelpGuidePictures.FastClickerGuideID, scene);
        Assert.True(kit.State == TemplateActivityFSMModule.State.Start, scene + ": closing the guide started the play.");
        kit.StartPlay();
    }

    /// <summary>The first play's guide, open over the frozen game, closed by its own button: the window, for what follows.</summary>
    static HelpGuideHandler FirstPlayGuide(HeadlessHost host, Component activity, int guide, string scene)
    {
        Assert.True(host.RunUntil(() => HelpGuideHandler.IsAnyOpen, 5), scene + ": the first play opened no guide.");
        var handler = HelpGuideHandler.instance!;
        AssertGuideShown(host, handler, activity, guide, scene);
        Assert.Equal(0f, Time.timeScale);
        ClickOnTop(host, handler, HelpGuideWindow.CloseButtonName, scene);
        host.Advance(1);
        Assert.False(handler.IsOpen, scene + ": the guide did not close.");
        Assert.Equal(1f, Time.timeScale);
        return handler;
    }

    /// <summary>The activity scene's own window, faded in over the game with the activity's guide and its pages.</summary>
    static void AssertGuideShown(HeadlessHost host, HelpGuideHandler handler, Component activity, int guide, string scene)
    {
        host.Advance(0.6f);
        Assert.True(handler.IsShown && handler.cg!.alpha == 1f, scene + ": the guide is not on screen.");
        Assert.Same(activity.gameObject.scene, handler.gameObject.scene);
        Assert.Equal(guide, handler.GameID);
        var pages = handler.CurrentInstructions;
        Assert.True(pages is { Slides.Count: >= 2 }, scene + ": the guide has no pages.");
        Assert.True(pages!.gameObject.activeInHierarchy && pages.currentPage == 0, scene + ": the guide does not show its first page.");
        Assert.True(handler.HeaderText!.text.Length > 0 && host.IsTextVisible(handler.HeaderText.text), scene + ": the guide's title is not shown.");
        Assert.True(handler.InstructionText!.text.Length > 0 && host.IsTextVisible(handler.InstructionText.text), scene + ": the guide's text is not shown.");
        // On top of everything of the game: the pointer over its arrow reaches the arrow.
        AssertOnTop(handler, HelpGuideWindow.NextButtonName, scene);
    }

    static Vector2 AssertOnTop(Component window, string buttonName, string scene)
    {
        var button = window.GetComponentsInChildren<Button>(true).First(b => b.name == buttonName);
        var centre = HeadlessHost.ScreenCentreOf(button.gameObject);
        var hit = UITraversal.Raycast(centre).gameObject;
        Assert.True(hit is not null && hit.transform.IsChildOf(button.transform), scene + ": " + buttonName + " is covered by " + (hit?.name ?? "nothing") + ".");
        return centre;
    }

    /// <summary>A press on the named button of the window, which must be the top thing under the pointer.</summary>
    static void ClickOnTop(HeadlessHost host, Component window, string buttonName, string scene) => host.ClickAt(AssertOnTop(window, buttonName, scene));

    static void AssertFinite(JsonNode? node, string scene)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o) AssertFinite(v, scene);
                break;
            case JsonArray a:
                foreach (var v in a) AssertFinite(v, scene);
                break;
            case JsonValue v:
                if (v.TryGetValue<double>(out var d)) Assert.True(double.IsFinite(d), scene + " wrote " + d + " into its record.");
                if (v.TryGetValue<float>(out var f)) Assert.True(float.IsFinite(f), scene + " wrote " + f + " into its record.");
                break;
        }
    }

    public static TheoryData<string> TrainingActivities()
    {
        var data = new TheoryData<string>();
        foreach (var bot in Bots.Values.Where(b => !b.InTemplateModule).OrderBy(b => b.SceneName, StringComparer.Ordinal)) data.Add(bot.SceneName);
        return data;
    }

    /// <summary>
    /// The headband lost a few seconds into a play: an activity that needs it stops and asks to leave, and leaving
    /// records nothing; any other plays on without it, shows no headband on its bar, and its record claims no brain score.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrainingActivities))]
    public void Every_built_activity_that_loses_its_headband_mid_play_says_so_and_records_only_what_was_measured(string scene)
    {
        var bot = Bots[scene];
        var (id, requires) = CatalogueEntry(scene);
        using var run = new TrainingBotKit(bot, id, requires, 1, headband: true, seed: 5);
        var kit = run.kit;
        run.StartPlay();
        kit.Run(3);
        Assert.True(kit.Menu.attentionUI!.activeInHierarchy, scene + ": no headband on the bar while it streams.");
        kit.Sim.BreakLink();
        var text = TextManager.instance!;
        if (requires)
        {
            Assert.True(kit.RunUntil(() => Time.timeScale == 0, 10), scene + ": the game went on without the headband it needs.");
            Assert.True(kit.host.IsTextVisible(text.GetLocalizedText("CLDisconnected")), scene + ": nothing says the headband is lost.");
            kit.Click("OkPopup_Button");
            Assert.True(kit.RunUntil(() => SceneManager.GetSceneByName(scene) is null, 10), scene + ": OK did not leave the activity.");
            Assert.Null(kit.Activity.lastSessionRecord);
            return;
        }
        Assert.True(kit.RunUntil(() => kit.host.IsTextVisible(text.GetLocalizedText("CLDCPrompt")), 10), scene + ": nothing says the headband is lost.");
        Assert.False(kit.Menu.attentionUI.activeInHierarchy, scene + ": the headband badge and its last attention stayed on the bar.");
        var under = Scenes.TextLayoutCheck.TextsUnder((RectTransform)kit.Menu.clDisconnectedPrompt!.transform);
        Assert.True(under.Count == 0, scene + ": the headband-lost prompt covers " + string.Join(", ", under));
        bot.Play(run);
        Assert.True(run.RunUntil(() => run.Ended, 600), scene + " never reached End.");
        var record = kit.Activity.lastSessionRecord ?? (run.RunUntil(() => kit.Activity.lastSessionRecord is not null, 10) ? kit.Activity.lastSessionRecord : null);
        Assert.True(record is not null, scene + ": no record.");
        Assert.Equal(SessionRecord.CortalinkState.NO_CORTALINK, record!.IsWithCortalink());
        Assert.Equal(0, record.GetBrainScore());
    }

    [Fact]
    public void Every_built_activity_has_a_bot_and_placeholders_are_left_out()
    {
        using var app = new TressilHost(boot: false);
        var built = Enum.GetNames<SceneLoader.SCENE>()
            .Where(n => n.StartsWith("BrainTrainingActivity_", StringComparison.Ordinal) || n.StartsWith("Module01_", StringComparison.Ordinal))
            .Where(n => SceneManager.GetDefinition(n) is { } d && d is not ActivityPlaceholderScene)
            .ToList();
        Assert.Contains(Game1Scene.SceneName, built);
        Assert.All(built, n => Assert.True(Bots.ContainsKey(n), n + " is built but has no bot in the every-activity test."));
        Assert.All(Bots.Keys, n => Assert.Contains(n, built));
    }
}
