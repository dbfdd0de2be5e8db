/*
 * Runs one maze round on top of a MazeHandler, which owns the grid and the trace. The level row
 * sets the time limit and maze size first, then Initialize builds the maze and starts the intro.
 * From then on the round only watches the handler's finish flag, and OnEndGame resets the handler
 * for the next one.
 */
using System.Collections;
using Engine;

namespace Tressil.ActivityBook.Maze;

/// <summary>Maze: the child traces the rabbit's way from its entrance to the mailbox at the exit.</summary>
public sealed class MG_Maze : MinigameBase
{
    public const int Id = 4;

    public List<GameObject> props = new();
    public MazeHandler? mazeHandler;

    public override int GameId() => Id;

    public override void SetDifficulty(string[] difficulty)
    {
        if (difficulty.Length > 1 && int.TryParse(difficulty[1].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seconds)) timeLimit = seconds;
        // The row's number n becomes 2n + 3, which SideFor turns into cells: n = 6 gives 15 and a
        // side of 5. A missing or unreadable cell keeps the earlier size.
        if (mazeHandler is not null && difficulty.Length > 2 && int.TryParse(difficulty[2].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
            mazeHandler.mazeSize = 2 * Math.Max(0, n) + 3;
    }

    public override void Initialize()
    {
        base.Initialize();
        if (gameTimer is not null) gameTimer.duration = timeLimit;
        if (mazeHandler is not null)
        {
            // Set before the maze is built, because the handler draws from the book's random
            // source through this reference.
            mazeHandler.minigameManager = this;
            mazeHandler.InitializeMaze();
        }
        StartCoroutine(IntroSequence());
    }

    public override IEnumerator IntroSequence()
    {
        foreach (var p in props)
        {
            p.SetActive(true);
            yield return new WaitForSeconds(0.1f);
        }
        // BunnyTile exists only once InitializeMaze has laid the entrance tile, so the intro has
        // to start after it.
        if (mazeHandler?.BunnyTile is { } bunny) yield return StartCoroutine(bunny.ShowBunny());
        yield return StartCoroutine(base.IntroSequence());
    }

    public override void OnInitialize()
    {
        Initialize();
        MiniGameHandler?.TransitionTo(GAME_STATE.GAME, introSequenceDone);
    }

    public override bool LevelClear() => mazeHandler is { finish: true };

    public override void OnEndGame()
    {
        mazeHandler?.ResetMazeHandler();
        foreach (var p in props) p.SetActive(false);
        base.OnEndGame();
    }
}
