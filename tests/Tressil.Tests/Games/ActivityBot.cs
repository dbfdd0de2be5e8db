using System.Text.Json.Nodes;
using Engine;
using Engine.Hosts;
using LocalServer;

namespace Tressil.Tests.Games;

/// <summary>
/// The scripted player of one activity. The every-activity test finds each bot of this assembly, opens its
/// activity at levels 1, 5 and 10 (with and without the simulated headband where the activity's base reads one),
/// starts play, hands over to <see cref="Play"/> and then waits for End and checks the session record.
/// </summary>
public interface IActivityBot
{
    /// <summary>The activity's scene name (a <see cref="SceneLoader.SCENE"/> name).</summary>
    string SceneName { get; }

    /// <summary>The activity runs in the template module, whose lean base has no headband and no brain score.</summary>
    bool InTemplateModule => false;

    /// <summary>The simulated headband's attention over its clock (seconds) while it streams.</summary>
    double Attention(double seconds) => 0.55 + 0.35 * Math.Sin(seconds / 2.5);

    /// <summary>Plays from the first frame of Play towards End: taps, drags, keys and time, all through <paramref name="run"/>.</summary>
    void Play(BotKit run);
}

/// <summary>What a session of a play left behind, for the shared checks.</summary>
public sealed record PlayedSession(
    string ActivityId,
    int Level,
    IReadOnlyList<(string Name, double Value, double Min, double Max)> Scores,
    double TimePlayed,
    string RawEegFile,
    IReadOnlyList<JsonNode?> GameJson,
    JsonObject UploadBody,
    Field[] ServerFields,
    string StoredJson);

/// <summary>An opened activity the bot plays: a seeded random source, the level, the clock, taps, drags and keys.</summary>
public abstract class BotKit : IDisposable
{
    public readonly int Level;
    public readonly bool Headband;
    public readonly System.Random Random;

    protected BotKit(int level, bool headband, int seed)
    {
        Level = level;
        Headband = headband;
        Random = new System.Random(seed);
    }

    public abstract HeadlessHost Host { get; }

    /// <summary>Advances game time in frames of up to <paramref name="step"/> seconds.</summary>
    public abstract void Run(double seconds, double step = 0.25);

    /// <summary>Runs frames until the condition holds or <paramref name="maxSeconds"/> of game time have passed.</summary>
    public abstract bool RunUntil(Func<bool> condition, double maxSeconds);

    /// <summary>A tap in the middle of the screen.</summary>
    public abstract void Tap();

    /// <summary>A tap on the named object.</summary>
    public abstract void Click(string name);

    public void Drag(string from, string to, int frames = 10) =>
        Host.Drag(HeadlessHost.ScreenCentreOf(Host.Find(from)), HeadlessHost.ScreenCentreOf(Host.Find(to)), frames);

    public virtual void PressKey(KeyCode key) => Host.PressKey(key);

    public abstract bool InPlay { get; }

    /// <summary>The play is over: End or Results.</summary>
    public abstract bool Ended { get; }

    public abstract void StartPlay();

    /// <summary>Waits for Results and the stored record; what it holds.</summary>
    public abstract PlayedSession Finish();

    public abstract void Dispose();
}
