using Engine;
using Engine.Hosts;
using Tressil.TemplateActivityFSMModule;

namespace Tressil.Tests.Training;

/// <summary>
/// The template module in a headless run: the start scene's services, the module scene (started up, its
/// synchronisation bounded in real time because it pings over a real socket), and the fast clicker opened from
/// it at a chosen level and level table. Time moves only through the engine's clock.
/// </summary>
public sealed class TemplateKit : IDisposable
{
    public const string ActivityID = "FastClicker";
    public const string TenSecondsThirtyTaps = "Level,PlayTime,PassingScore\n1,10,30\n2,10,30\n3,10,30\n4,10,30\n5,10,30\n6,10,30\n7,10,30\n8,10,30\n9,10,30\n10,10,30\n";

    public readonly TressilHost app;
    public HeadlessHost host => app.host;
    public TemplateModule Module { get; private set; } = null!;
    public Module01_FastClicker Activity => (Module01_FastClicker)(TemplateActivity.instance ?? throw new InvalidOperationException("No template activity."));
    public TemplateActivityProgress Progress => Module.SelectedActivityProgress ?? throw new InvalidOperationException("Nothing selected.");
    public TemplateModuleData Data => (TemplateModuleData)Module.moduleData!;
    public State State => Activity.fsm.currentState;

    // A later kit of the same test gets the shipped table again.
    readonly IDisposable? levels;

    /// <param name="firstPlayHelp">Whether the activity's first play opens its guide, as for a user who never played it.</param>
    public TemplateKit(string? levelTable = TenSecondsThirtyTaps, bool firstPlayHelp = false)
    {
        ActivitySelection.Clear();
        if (levelTable is not null) levels = Tables.Replace(() => FastClickerScene.levelTable, "LevelSettings", levelTable);
        app = new TressilHost(firstPlayHelp: firstPlayHelp);
        app.WaitForLoads();
        Tressil.Module.instance = null;
        app.Loader.LoadScene(SceneLoader.SCENE.Module01, SceneLoader.SCENE.Login, false);
        app.WaitForLoads();
        Assert.True(app.RunUntilWithTransport(() => Tressil.Module.instance is TemplateModule { StartupDone: true }), "The template module never finished its start-up.");
        Module = (TemplateModule)Tressil.Module.instance!;
        host.Step();
    }

    /// <summary>Selects the fast clicker at a level (the highest unlocked when none) and presses start.</summary>
    public void Open(int? level = null)
    {
        Module.SelectActivity(ActivityID, level);
        host.Click(TemplateModuleScene.StartButtonName);
        WaitForActivity();
    }

    public void WaitForActivity()
    {
        Assert.True(host.RunUntil(() => TemplateActivity.instance is not null && !app.Loader.IsLoading, 10), "The activity never opened.");
        host.Step();
    }

    /// <summary>A tap in the middle of the screen.</summary>
    public void Tap() => host.ClickAt(new Vector2(Screen.width / 2f, Screen.height / 2f));

    /// <summary>From Start through the countdown to Play.</summary>
    public void StartPlay()
    {
        Assert.Equal(State.Start, State);
        Tap();
        Assert.Equal(State.Countdown, State);
        Assert.True(host.RunUntil(() => State == State.Play, 5), "Play never began.");
        host.Step();
    }

    public void TapRedButton(int times)
    {
        for (int i = 0; i < times; i++) host.Click(FastClickerScene.RedButtonName);
    }

    /// <summary>Waits for Results and for the session to be in the module's history.</summary>
    public TemplateSessionRecord WaitForStoredSession()
    {
        Assert.True(host.RunUntil(() => State == State.Results, 20), "Results never came.");
        var record = Activity.lastSessionRecord!;
        Assert.True(host.RunUntil(() => Data.sessionHistory.Contains(record), 5), "The session never reached the history.");
        host.Step(3);
        return record;
    }

    public void Dispose()
    {
        levels?.Dispose();
        ActivitySelection.Clear();
        app.Dispose();
    }
}
