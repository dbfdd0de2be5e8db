using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Rides as a person with the headband and F9 held: it watches the next log come towards the bicycle, judges from
/// how fast it closes in when it will be just ahead, and jumps then, with a person's spread in timing; now and
/// then it jumps late.
/// </summary>
public sealed class ZavadezEraduzaPlayer : HumanPacedPlayer
{
    public override string SceneName => ZavadezEraduzaScene.SceneName;
    public override int Headband => 1;

    // At level 1 its ride sticks at the first log (on the slope after the start) whether it jumps at 0.8 or 1.2
    // frames before it, so the bicycle's levels cannot be measured with it yet.
    public override string? NotReady => "its rides stick at the first log after a jump the game accepted";

    // F9 held: attention near the top, wandering a little.
    public override double Attention(double seconds) => 0.93 + 0.04 * Math.Sin(seconds / 1.7);

    const double TimingSpread = 0.06;

    (double time, float gap)? lastGap;
    double nextJumpAllowed, plannedJump = -1, error, late;

    protected override void Start()
    {
        lastGap = null;
        nextJumpAllowed = 0;
        plannedJump = -1;
    }

    public override void Look(Sight seen, double now, Hands hands)
    {
        var bike = seen.Things.FirstOrDefault(t => !t.Ui && t.Picture.StartsWith("Bicycle", StringComparison.Ordinal));
        if (bike.Name is null) return;
        // The frame's width is the yardstick: a log is jumped when it is about one to one and a half frames ahead.
        float unit = Math.Max(1, bike.Size.x);
        var log = seen.Things.Where(t => !t.Ui && t.Picture == "Log" && t.Centre.x > bike.Centre.x).OrderBy(t => t.Centre.x).Cast<Seen?>().FirstOrDefault();
        if (log is not { } l)
        {
            lastGap = null;
            return;
        }
        float gap = (l.Centre.x - bike.Centre.x) / unit;
        float closing = 0;
        if (lastGap is { } before && seen.Time > before.time && gap < before.gap) closing = (float)((before.gap - gap) / (seen.Time - before.time));
        lastGap = (seen.Time, gap);
        if (closing > 0 && now >= nextJumpAllowed)
        {
            // The moment is judged afresh at every look, as the log speeds up or slows down on the slopes: when it
            // will be 1.2 frames ahead, seen from the picture of a moment ago. The spread is drawn once a log.
            if (plannedJump < 0) (error, late) = (Gaussian() * TimingSpread, Slip() ? 0.25 : 0);
            double at = seen.Time + (gap - 1.2) / closing + error + late;
            plannedJump = at < now + 3 ? Math.Max(at, now) : -1;
        }
        if (plannedJump >= 0 && now >= plannedJump)
        {
            hands.Press(KeyCode.Space);
            plannedJump = -1;
            nextJumpAllowed = now + 0.8;
        }
    }

    double Gaussian() => Math.Sqrt(-2 * Math.Log(1 - Random.NextDouble())) * Math.Cos(2 * Math.PI * Random.NextDouble());
}
