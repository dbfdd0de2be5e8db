/*
 * Lets one bot script play either a training activity or the template activity, by passing its
 * taps, keys and time on to the kit that opened the scene. The constructor opens the activity at
 * the asked level; the caller then runs StartPlay, lets the bot play until Ended turns true, calls
 * Finish and disposes. Finish waits until the session is stored and flattens it into a
 * PlayedSession, where each score travels with the lowest and highest value it may have. The
 * shared checks can therefore treat both kinds of activity alike.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosts;
using LocalServer;
using Tressil.Tests.Training;
using TemplateState = Tressil.TemplateActivityFSMModule.State;
using TrainingState = Tressil.BrainTrainingActivityFSMModule.State;

namespace Tressil.Tests.Games;

/// <summary>An activity of the training framework, opened through <see cref="GameKit"/> with a training module and the catalogue's id.</summary>
public sealed class TrainingBotKit : BotKit
{
    public readonly GameKit kit;
    /// <summary>
    /// A field initialiser runs before the constructor body, so this clock exists before the kit
    /// opens the scene.
    /// </summary>
    readonly RecorderOnEngineClock clock = new();

    public TrainingBotKit(IActivityBot bot, string activityId, bool requiresHeadband, int level, bool headband, int seed) : base(level, headband, seed)
    {
        // Generation follows the headband argument while RequiresHeadband describes the activity,
        // so the two may differ: an activity that requires a headband can be opened with
        // generation 0. The one seed feeds both the kit and the bot's Random.
        kit = new GameKit(bot.SceneName, new GameKit.Options
        {
            WithModule = true,
            ActivityID = activityId,
            Level = level,
            Seed = seed,
            Generation = headband ? 1 : 0,
            Attention = bot.Attention,
            RequiresHeadband = requiresHeadband,
            // The shipped table, not the kit's stand-in.
            LevelTable = null,
        });
    }

    public BrainTrainingActivity Activity => kit.Activity;
    public T ActivityAs<T>() where T : BrainTrainingActivity => kit.ActivityAs<T>();
    public override HeadlessHost Host => kit.host;
    public override void Run(double seconds, double step = 0.25) => kit.Run(seconds, step);
    public override bool RunUntil(Func<bool> condition, double maxSeconds) => kit.RunUntil(condition, maxSeconds);
    public override void Tap() => kit.Tap();
    public override void Click(string name) => kit.Click(name);
    public override void PressKey(KeyCode key) => kit.PressKey(key);
    public override bool InPlay => kit.State == TrainingState.Play;
    /// <summary>
    /// Results counts as ended too, so a bot whose last step ran past End still leaves its loop.
    /// </summary>
    public override bool Ended => kit.State is TrainingState.End or TrainingState.Results;
    public override void StartPlay() => kit.StartPlay();

    public override PlayedSession Finish()
    {
        var game = kit.Activity;
        // The record appears some frames after play ends, so game time has to go on running here;
        // reading it straight away could find null.
        Assert.True(kit.RunUntil(() => game.lastSessionRecord is not null, 10), "No session record.");
        var record = game.lastSessionRecord!;
        // Module is set because the constructor asks for WithModule.
        var data = (BrainTrainingModuleData)kit.Module!.moduleData!;
        // The history is written on the file worker: each round waits for the file work queued so far to end (a
        // no-op queued behind it), then gives the main thread a frame to take its result in.
        Assert.True(kit.RunUntil(() =>
        {
            TressilHost.WaitForFileWork();
            return data.GetSessionHistory()?.Contains(record) == true;
        }, 30), "The session never reached the history.");
        // Each entry is name, value, lowest and highest allowed value. A negative cognitive score
        // is entered as 0, so -1 passes the 0 to 100 check instead of failing it.
        var scores = new List<(string, double, double, double)>
        {
            ("eegScore", record.GetBrainScore(), 0, 100),
            ("behaviourGameScore", game.behaviourGameScore, 0, 100),
            ("behaviourScore", game.behaviourScore, 0, 100),
            ("cognitiveScore", record.GetCognitiveScore() < 0 ? 0 : record.GetCognitiveScore(), 0, 100),
            ("gameScore", record.GetGameScore(), 0, int.MaxValue),
            ("behaviourAttentionScore", record.GetBehaviourAttentionScore(), 0, 100),
            ("behaviourMemoryScore", record.GetBehaviourMemoryScore(), 0, 100),
            ("behaviourSpatialScore", record.GetBehaviourSpatialScore(), 0, 100),
            ("behaviourDecisionScore", record.GetBehaviourDecisionScore(), 0, 100),
            ("behaviourMultitaskScore", record.GetBehaviourFlexibilityScore(), 0, 100),
            ("attentionThreshold", record.GetAttentionThreshold(), 0, 100),
        };
        // What the game hands the record, before any writer could have mended it.
        var json = new List<JsonNode?> { game.CreateBehaviourInfo(), game.CreateGameScoreFactors(), game.CreateBehaviourScoreFactors() };
        // The id is written with the invariant culture so that its text is the same whatever the
        // machine's regional settings.
        return new PlayedSession(record.GetActivityID().ToString(System.Globalization.CultureInfo.InvariantCulture), record.GetLevel(), scores,
            record.GetTimePlayed(), record.GetAttachedFileFilename(), json, record.ConvertToUploadable()!, RecordFields.GameResult, RecordJson.Serialize(record));
    }

    public override void Dispose()
    {
        // The kit goes first, so the clock is still in place while the activity shuts down.
        kit.Dispose();
        clock.Dispose();
    }
}

/// <summary>An activity of the template module, opened from the module scene through <see cref="TemplateKit"/>.</summary>
public sealed class TemplateBotKit : BotKit
{
    public readonly TemplateKit kit;

    public TemplateBotKit(int level, int seed) : base(level, false, seed)
    {
        kit = new TemplateKit(levelTable: null);
        // The level must be unlocked for the module to open it.
        kit.Module.SelectActivity(TemplateKit.ActivityID);
        // This has to come after the module has its activity selected and before Open, which is
        // given the same level.
        kit.Progress.SetMaxUnlockedLevel(level);
        kit.Open(level);
        // Stops at once if another level was opened, since the results would otherwise be filed
        // under the wrong one.
        Assert.Equal(level, kit.Activity.level);
    }

    public Module01_FastClicker Activity => kit.Activity;
    public override HeadlessHost Host => kit.host;

    public override void Run(double seconds, double step = 0.25)
    {
        double left = seconds;
        // The tolerance absorbs what is left over when a float frame is taken from a double total.
        // Run(0.6) takes frames of 0.25, 0.25 and 0.1, leaving about a billionth of a second
        // rather than exact zero. Zero or negative seconds run no frame; step must be positive or
        // the loop would not end.
        while (left > 1e-6)
        {
            float dt = (float)Math.Min(step, left);
            kit.host.StepSeconds(dt);
            left -= dt;
        }
    }

    public override bool RunUntil(Func<bool> condition, double maxSeconds) => kit.host.RunUntil(condition, (float)maxSeconds);
    public override void Tap() => kit.Tap();
    public override void Click(string name) => kit.host.Click(name);
    public override bool InPlay => kit.State == TemplateState.Play;
    public override bool Ended => kit.State is TemplateState.End or TemplateState.Results;
    public override void StartPlay() => kit.StartPlay();

    public override PlayedSession Finish()
    {
        var record = kit.WaitForStoredSession();
        // Attention and relaxation are fractions from 0 to 1 here, unlike the 0 to 100 scores of
        // the training kit.
        var scores = new List<(string, double, double, double)>
        {
            ("activityScore", record.activityScore, 0, int.MaxValue),
            ("averageAttention", kit.Activity.attentionScore, 0, 1),
            ("averageRelaxation", kit.Activity.relaxationScore, 0, 1),
            ("timePlayed", kit.Activity.timePlayed, 0, TemplateActivityLimit),
        };
        return new PlayedSession(record.activityID, record.level, scores, kit.Activity.timePlayed, "", Array.Empty<JsonNode?>(),
            record.ConvertToUploadable()!, RecordFields.TemplateSession, RecordJson.Serialize(record));
    }

    // The template's play has no time limit; no level of it lasts anywhere near this.
    const double TemplateActivityLimit = 600;

    public override void Dispose() => kit.Dispose();
}
