using Tressil.ActivityBook;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

/// <summary>The book in Play at a level, with one chosen mini-game's round started and its intro handed over.</summary>
internal sealed class ActivityBookRounds : IDisposable
{
    public readonly GameKit kit;
    public readonly BrainTrainingActivity_ActivityBook book;

    public ActivityBookRounds(int level, int seed = 1)
    {
        kit = new GameKit(ActivityBookScene.SceneName, new GameKit.Options { Seed = seed });
        book = kit.ActivityAs<BrainTrainingActivity_ActivityBook>();
        book.SetupLevel(level);
        kit.StartPlay();
    }

    public MiniGameHandler Handler => book.mgHandler!;

    /// <summary>Ends whatever the book picked and starts a round of <typeparamref name="T"/>; <paramref name="setup"/> runs first.</summary>
    public T Begin<T>(Action<T>? setup = null, bool toPlay = true) where T : MinigameBase
    {
        (Handler.CurrentGame as MinigameBase)?.OnEndGame();
        var game = (T)Handler.minigames.First(g => g is T);
        setup?.Invoke(game);
        Handler.SetNext(Handler.minigames.IndexOf(game));
        if (toPlay) Play(game);
        return game;
    }

    /// <summary>Runs until the round timer runs: the intro has handed over.</summary>
    public void Play(MinigameBase game) =>
        Assert.True(kit.RunUntil(() => game.introSequenceDone && game.gameTimer is { enabled: true } t && t.timeElapsed < t.duration, 40), "The intro never handed over.");

    public void Dispose() => kit.Dispose();
}
