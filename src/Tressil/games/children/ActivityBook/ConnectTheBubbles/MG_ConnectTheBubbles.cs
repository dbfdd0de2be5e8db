using System.Collections;
using Engine;

namespace Tressil.ActivityBook.ConnectTheBubbles;

/// <summary>
/// Connect the Bubbles, the bonus: bubbles sit on a drawing's outline; popped in order, tapped or dragged over,
/// they reveal the outline piece by piece. No move is a mistake; only the time can end the round unfinished.
/// </summary>
public sealed class MG_ConnectTheBubbles : MinigameBase
{
    public const int Id = 7;
    public const float BubbleSeconds = 0.05f;

    public GameObject? PropsPanel;
    public List<BubbleManager> DrawingList = new();
    public BubbleManager? CurrentDrawing;
    public System.Random random = new();

    public override int GameId() => Id;

    public override void SetDifficulty(string[] difficulty) => timeLimit = RowCell.Number(difficulty, 1, 20);

    public override void Initialize()
    {
        if (miniGameHandler is not null) random = miniGameHandler.random;
        base.Initialize();
        if (gameTimer is not null) gameTimer.duration = timeLimit;
        if (DrawingList.Count > 0)
        {
            CurrentDrawing = DrawingList[random.Next(DrawingList.Count)];
            CurrentDrawing.minigameManager = this;
        }
        StartCoroutine(IntroSequence());
    }

    public override IEnumerator IntroSequence()
    {
        yield return genericWait;
        PropsPanel?.SetActive(true);
        yield return genericWait;
        if (CurrentDrawing is { } drawing)
        {
            // Showing the drawing numbers and places its bubbles (its shown-event runs the set-up).
            drawing.gameObject.SetActive(true);
            foreach (var bubble in drawing.ActiveBubbleSet.Bubbles)
            {
                bubble.gameObject.SetActive(true);
                yield return new WaitForSeconds(BubbleSeconds);
            }
        }
        yield return genericWait;
        TimerObject?.SetActive(true);
        yield return StartCoroutine(base.IntroSequence());
    }

    public override void OnInitialize()
    {
        Initialize();
        MiniGameHandler?.TransitionTo(GAME_STATE.GAME, introSequenceDone);
    }

    public override bool LevelClear() => CurrentDrawing is { DrawingComplete: true };

    public override void OnEndGame()
    {
        if (CurrentDrawing is { } drawing)
        {
            drawing.ResetValues();
            drawing.gameObject.SetActive(false);
        }
        PropsPanel?.SetActive(false);
        CurrentDrawing = null;
        base.OnEndGame();
    }
}
