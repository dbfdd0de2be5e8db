using Engine.Hosts;
using Tressil.ActivityBook;
using Tressil.ActivityBook.CatchTheMole;

namespace Tressil.Tests.Games;

/// <summary>
/// Plays the book until its timer runs out, each mini-game at a child's pace: mostly right, now and then a wrong
/// move, now and then left alone until it ends by itself.
/// </summary>
public sealed class ActivityBookBot : IActivityBot
{
    public string SceneName => ActivityBookScene.SceneName;

    public void Play(BotRun run)
    {
        var book = ((TrainingBotRun)run).ActivityAs<BrainTrainingActivity_ActivityBook>();
        var handler = book.mgHandler!;
        IMiniGame? last = null;
        int rounds = 0, steps = 0;
        bool idleRound = false, wrongRound = false;
        float nextMove = 0;
        while (!run.Ended)
        {
            Assert.True(++steps < 40000, "The book never ended (" + book.fsm.currentState + ", " + handler.currentState + ", " + rounds + " rounds, book timer " + book.activityBookTimer?.timeElapsed + ").");
            if (book.fsm.currentState == Tressil.BrainTrainingActivityFSMModule.State.Pause)
            {
                // An idle round and a long intro after it can outlast the no-input pause: back to the book.
                run.PressKey(Engine.KeyCode.Escape);
                run.Run(1);
                continue;
            }
            if (handler.currentState != GAME_STATE.GAME) last = null;
            else if (handler.CurrentGame is { } game && !ReferenceEquals(game, last))
            {
                last = game;
                rounds++;
                double roll = run.Random.NextDouble();
                idleRound = roll < 0.1;
                wrongRound = !idleRound && roll < 0.25;
            }
            // A move, then a moment to look for the next; quicker at the higher levels.
            if (handler.currentState == GAME_STATE.GAME && !idleRound && handler.CurrentGame is MinigameBase { introSequenceDone: true } playing
                && Engine.Time.time >= nextMove && Step(run, playing, wrongRound))
                nextMove = Engine.Time.time + 1.2f - 0.06f * run.Level + (float)run.Random.NextDouble() * 0.3f;
            run.Run(0.25);
        }
        Assert.True(rounds > 0, "The book never started a mini-game.");
    }

    /// <summary>One move in the current mini-game; false when there was nothing to do yet.</summary>
    static bool Step(BotRun run, MinigameBase game, bool wrong)
    {
        switch (game)
        {
            case MG_CatchTheMole mole:
                var pits = mole.pitManager!.Pits;
                var target = wrong ? pits.FirstOrDefault(p => p.CurrentCritter == CritterType.RABBIT && !p.caught) : null;
                // The mole about to go back first, as a child watching the field would.
                target ??= pits.Where(p => p.CurrentCritter == CritterType.MOLE && !p.caught).OrderBy(p => p.timer?.timeElapsed ?? 0).FirstOrDefault();
                if (target is null) return false;
                Tap(run, target.gameObject);
                return true;
        }
        return ActivityBookMoreAnswers.Step(run, game, wrong);
    }

    static void Tap(BotRun run, Engine.GameObject go) => run.Host.ClickAt(HeadlessHost.ScreenCentreOf(go));
}
