using System.Text.Json.Nodes;
using Engine;
using LocalServer;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

/// <summary>
/// Every activity that is built, played by its bot to End at levels 1, 5 and 10, with and without the simulated
/// headband, and its session record checked: stored, its scores finite and in range, the level and activity id
/// right, what it sends accepted by the server, and one raw EEG row per second of play when a headband streamed.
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
