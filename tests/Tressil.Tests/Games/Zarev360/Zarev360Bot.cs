using Engine;
using Tressil.Zarev360;

namespace Tressil.Tests.Games;

/// <summary>
/// Steers with the arrow keys towards the lowest gem, and away from an asteroid about to reach the ship's line,
/// until the level ends. The holder turns with the playfield, so lanes compare in its own frame.
/// </summary>
public sealed class Zarev360Bot : IActivityBot
{
    public string SceneName => BrainTrainingActivity_Zarev360.SceneName;

    // The ship reads the keys a frame late: short frames keep it from swinging past its lane.
    const double Step = 0.05, Frame = 0.05;

    public void Play(BotKit run)
    {
        var game = ((TrainingBotKit)run).ActivityAs<BrainTrainingActivity_Zarev360>();
        var ship = game.ship!;
        int held = 0;
        void Hold(int side)
        {
            if (side == held) return;
            if (held != 0) Input.SetKey(held < 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, false);
            if (side != 0) Input.SetKey(side < 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, true);
            held = side;
        }
        // A gem and an asteroid of every level band pass within the minutes this allows.
        for (double t = 0; t < 400 && !run.Ended; t += Step)
        {
            Hold(Choose(game, ship.transform.localPosition.x));
            run.Run(Step, Frame);
        }
        Hold(0);
        Assert.True(run.Ended, "Zarev 360 never ended.");
        Assert.True(game.gameOver, "The level ended before its gems or its ship were done.");
        // Every gem was collected or passed, unless the ship was lost first.
        if (ship.shieldPower >= 0) Assert.Equal(game.numPickups, game.i_pickedCount + game.i_missedCount);
    }

    static int Choose(BrainTrainingActivity_Zarev360 game, float x)
    {
        var falling = game.asteroidHolder!.GetComponentsInChildren<Asteroid>().Where(a => a.gameObject.activeSelf).ToList();
        var danger = falling.Where(a => !a.isItem && a.transform.localPosition.y is > -0.5f and < 2.4f).Select(a => a.transform.localPosition.x).ToList();
        bool Safe(float at) => danger.All(r => MathF.Abs(r - at) > 0.5f);
        var gem = falling.Where(a => a.isItem && a.transform.localPosition.y > -0.2f).OrderBy(a => a.transform.localPosition.y).FirstOrDefault();
        float target = gem?.transform.localPosition.x ?? x;
        if (!Safe(target) || !Safe(x))
        {
            // The free lane nearest to the ship; the lanes cover the spawn line.
            int lo = BrainTrainingActivity_Zarev360.LowestLane(game.numLanes), n = BrainTrainingActivity_Zarev360.LaneCount(game.numLanes);
            var free = Enumerable.Range(lo, n).Select(game.LaneX).Where(Safe).OrderBy(l => MathF.Abs(l - x)).ToList();
            if (free.Count > 0 && !Safe(target)) target = free[0];
        }
        float dx = target - x;
        return MathF.Abs(dx) < 0.15f ? 0 : Math.Sign(dx);
    }
}
