/*
 * Runs one round of catching moles over a field of pits. SetDifficulty copies the level's cells
 * into pitManager, OnInitialize starts the intro coroutine, and the intro fills the pits before it
 * hands over to the base sequence. During play the pits report back through pitManager's
 * currentCatch and RabbitCaught, which LevelClear and OnUpdate read. The pits are reset when the
 * time runs out or the round ends.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.CatchTheMole;

/// <summary>
/// Catch the Mole: moles and rabbits pop out of pits; the child catches the target number of moles. A mole that
/// goes back uncaught or a caught rabbit ends the round.
/// </summary>
public sealed class MG_CatchTheMole : MinigameBase
{
    public const int Id = 2;

    public PitManager? pitManager;
    public GameObject? PropsPanel, MolePopUp, RabbitPopup, ProgressLabel;
    public Text? ScoreTxt, TargetText;
    public int gameIndex = Id;
    public int molesToCatch = 99;
    public string[] difficulty = Array.Empty<string>();

    public override int GameId() => Id;

    public override void SetDifficulty(string[] difficulty)
    {
        // Stored before the null check, since Num reads its cells from this field.
        this.difficulty = difficulty;
        if (pitManager is null) return;
        pitManager.level = (int)Num(0, 1);
        timeLimit = Num(1, 20);
        // At least 1, because a target of 0 would be met before the first catch.
        molesToCatch = Math.Max(1, (int)Num(2, 3));
        pitManager.minMoleShowDuration = Num(3, 2);
        pitManager.maxMoleShowDuration = Num(4, 3);
        pitManager.maxMole = Math.Max(1, (int)Num(5, 1));
        pitManager.maxRabbit = Math.Max(0, (int)Num(7, 0));
        pitManager.maxRespawnTime = Math.Max(0, Num(8, 1));
    }

    /// <summary>
    /// A missing or unreadable cell gives the fallback, so an empty row still sets usable numbers.
    /// </summary>
    float Num(int cell, float fallback) => cell < difficulty.Length && TableNumber.TryRead(difficulty[cell], out float v) ? v : fallback;

    public override void Initialize()
    {
        base.Initialize();
        if (gameTimer is not null) gameTimer.duration = timeLimit;
        if (pitManager is not null)
        {
            pitManager.minigameManager = this;
            pitManager.currentCatch = 0;
        }
        StartCoroutine(IntroSequence());
    }

    public override IEnumerator IntroSequence()
    {
        if (TargetText is not null) TargetText.text = ShellUI.Localize("CatchMoles").Replace("#", molesToCatch.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        yield return new WaitForSeconds(1);
        MolePopUp?.SetActive(true);
        yield return new WaitForSeconds(1);
        // The rabbit is introduced only at levels that have one, which also spares the others a
        // second of waiting.
        if (pitManager is { maxRabbit: > 0 })
        {
            RabbitPopup?.SetActive(true);
            yield return new WaitForSeconds(1);
        }
        PropsPanel?.SetActive(true);
        ProgressLabel?.SetActive(true);
        UpdateScore();
        yield return new WaitForSeconds(1);
        // Critters come up before the intro is done; until then PitBehaviour.Catch ignores taps.
        pitManager?.InitializeHoles();
        yield return genericWait;
        TimerObject?.SetActive(true);
        yield return StartCoroutine(base.IntroSequence());
    }

    public override void OnInitialize()
    {
        Initialize();
        MiniGameHandler?.TransitionTo(GAME_STATE.GAME, introSequenceDone);
    }

    public override void OnUpdate()
    {
        UpdateScore();
        // RabbitCaught stays set until ResetHoles clears it, so a catch between two updates is
        // still seen here.
        if (pitManager is { RabbitCaught: true }) MiniGameHandler?.TransitionTo(GAME_STATE.TIMER_END, true);
        base.OnUpdate();
    }

    public override void OnTimerEnd()
    {
        pitManager?.ResetHoles();
        base.OnTimerEnd();
    }

    public override bool LevelClear() => pitManager is not null && pitManager.currentCatch >= molesToCatch;

    public override void OnEndGame()
    {
        // OnTimerEnd resets the pits when the time runs out; this covers a round that ends without
        // it.
        if (!timerEnd) pitManager?.ResetHoles();
        MolePopUp?.SetActive(false);
        RabbitPopup?.SetActive(false);
        ProgressLabel?.SetActive(false);
        PropsPanel?.SetActive(false);
        base.OnEndGame();
    }

    public void UpdateScore()
    {
        if (ScoreTxt is not null) ScoreTxt.text = (pitManager?.currentCatch ?? 0).ToString(CultureInfo.InvariantCulture) + "/" + molesToCatch.ToString(CultureInfo.InvariantCulture);
    }
}
