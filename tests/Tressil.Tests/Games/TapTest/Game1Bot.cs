namespace Tressil.Tests.Games;

/// <summary>Taps about as often as the level asks (a seeded one less, exactly, or one more), then lets the time run out.</summary>
public sealed class Game1Bot : IActivityBot
{
    public string SceneName => Game1Scene.SceneName;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_Game1>();
        int taps = Math.Max(0, game.clicksRequired - 1 + run.Random.Next(3));
        for (int i = 0; i < taps && run.InPlay; i++) run.Tap();
        Assert.True(run.RunUntil(() => run.Ended, game.duration + 2), "The tap test never ended.");
        Assert.Equal(taps >= game.clicksRequired, game.clicksMet);
    }
}

/// <summary>Presses the red button about as often as the pass mark asks, then waits for the time to run out.</summary>
public sealed class FastClickerBot : IActivityBot
{
    public string SceneName => FastClickerScene.SceneName;
    public bool InTemplateModule => true;

    public void Play(BotKit run)
    {
        var game = ((TemplateBotKit)run).Activity;
        int presses = Math.Max(0, game.passingActivityScore - 1 + run.Random.Next(3));
        for (int i = 0; i < presses && run.InPlay; i++) run.Click(FastClickerScene.RedButtonName);
        Assert.True(run.RunUntil(() => run.Ended, game.timeLeft + 2), "The fast clicker never ended.");
        Assert.Equal(presses, game.activityScore);
    }
}
