using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Rides as a person with the headband and F9 held: it watches the next log come towards the bicycle, judges from
/// how fast it closes in when it will reach the bicycle, and presses Space about 0.7 s before that, as a rider
/// learns to after a try or two, with a person's spread in timing; now and then it jumps late.
/// </summary>
public sealed class ZavadezEraduzaPlayer : HumanPacedPlayer
{
    public override string SceneName => ZavadezEraduzaScene.SceneName;
    public override int Headband => 1;

    // F9 held: attention near the top, wandering a little (the simulated headband's focus sits at about 0.95).
    public override double Attention(double seconds) => 0.93 + 0.04 * Math.Sin(seconds / 1.7);

    /// <summary>How long before the log reaches the bicycle the rider jumps: early enough that a late press still clears it.</summary>
    const double Lead = 0.7;
    const double TimingSpread = 0.06, LateBy = 0.25;
    /// <summary>The span of looks the rider judges the log's approach over.</summary>
    const double Judging = 0.3;

    readonly List<(double time, float gap)> approach = new();
    int logId;
    bool jumped;
    double error;

    protected override void Start()
    {
        approach.Clear();
        logId = 0;
        jumped = false;
    }

    public override void Look(Sight seen, double now, Hands hands)
    {
        var bike = seen.Things.FirstOrDefault(t => !t.Ui && t.Picture.StartsWith("Bicycle", StringComparison.Ordinal));
        if (bike.Name is null) return;
        // The next log whose middle has not yet reached the bicycle's.
        var next = seen.Things.Where(t => !t.Ui && t.Picture == "Log" && t.Centre.x > bike.Centre.x).OrderBy(t => t.Centre.x).Cast<Seen?>().FirstOrDefault();
        if (next is not { } log) return;
        float gap = log.Centre.x - bike.Centre.x;
        // A log the eye has not followed yet (a log cleared, or one taken from the pile again far ahead).
        if (log.Id != logId || (approach.Count > 0 && gap > approach[^1].gap + bike.Size.x))
        {
            logId = log.Id;
            approach.Clear();
            jumped = false;
            error = Gaussian() * TimingSpread + (Slip() ? LateBy : 0);
        }
        approach.Add((seen.Time, gap));
        approach.RemoveAll(a => a.time < seen.Time - Judging);
        if (jumped || approach.Count < 3) return;
        var (t0, g0) = approach[0];
        if (seen.Time <= t0 || g0 <= gap) return;
        double closing = (g0 - gap) / (seen.Time - t0);
        // When the log will reach the bicycle, seen from the picture of a moment ago.
        double reaches = seen.Time + gap / closing;
        if (now >= reaches - Lead + error)
        {
            hands.Press(KeyCode.Space);
            jumped = true;
        }
    }

    double Gaussian() => Math.Sqrt(-2 * Math.Log(1 - Random.NextDouble())) * Math.Cos(2 * Math.PI * Random.NextDouble());
}
