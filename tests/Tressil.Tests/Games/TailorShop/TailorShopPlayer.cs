using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Threads the needle as a person does: focused (attention held high), it watches the thread end cross the
/// middle of the marked band, learns the swing's rhythm from the crossings it has seen and taps the button on
/// the beat of the next crossing, with a person's spread in timing; now and then it taps well off the beat.
/// </summary>
public sealed class TailorShopPlayer : HumanPacedPlayer
{
    public override string SceneName => TailorShopScene.SceneName;
    public override int Headband => 1;
    // F9 held: attention near the top, wandering a little.
    public override double Attention(double seconds) => 0.93 + 0.04 * Math.Sin(seconds / 1.7);

    /// <summary>The spread (one standard deviation) of a person's tap on a beat they follow.</summary>
    const double TimingSpread = 0.07;

    readonly List<double> crossings = new();
    double lastOffset, plannedTap = -1;
    bool waitForNextRound;
    Vector2 button;

    protected override void Start()
    {
        crossings.Clear();
        plannedTap = -1;
        waitForNextRound = false;
    }

    public override void Look(Sight seen, double now, Hands hands)
    {
        var zone = seen.Named("GoodZone").FirstOrDefault();
        var thread = seen.Named("ThreadEnd").FirstOrDefault();
        var pressable = seen.Named(TailorShopScene.ThreadingButtonName).FirstOrDefault(b => b.Ui && b.Picture.Length > 0);
        if (zone.Name is null || thread.Name is null || pressable.Name is null) return;
        button = pressable.Centre;
        double offset = thread.Centre.y - zone.Centre.y;
        if (Math.Sign(offset) != Math.Sign(lastOffset) && lastOffset != 0)
        {
            crossings.Add(seen.Time);
            if (crossings.Count > 6) crossings.RemoveAt(0);
        }
        lastOffset = offset;

        bool ready = pressable.Shows("ButtonReady");
        if (!ready)
        {
            // Between rounds the thread is pulled back: its rhythm is learnt afresh each round.
            crossings.Clear();
            waitForNextRound = false;
            plannedTap = -1;
            return;
        }
        if (waitForNextRound) return;
        if (plannedTap < 0 && crossings.Count >= 3)
        {
            double half = (crossings[^1] - crossings[^3]) / 2;
            double next = crossings[^1] + half;
            while (next < now + 0.05) next += half;
            double error = Gaussian() * TimingSpread;
            if (Slip()) error += (Random.NextDouble() < 0.5 ? -1 : 1) * half / 2;
            plannedTap = next + error;
        }
        if (plannedTap >= 0 && now >= plannedTap && !hands.Busy)
        {
            hands.Tap(button);
            waitForNextRound = true;
            plannedTap = -1;
        }
    }

    double Gaussian() => Math.Sqrt(-2 * Math.Log(1 - Random.NextDouble())) * Math.Cos(2 * Math.PI * Random.NextDouble());
}
