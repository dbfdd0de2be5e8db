using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Taps the disc as a person does when asked to tap as often as they can: from the moment the disc shows until the
/// time runs out, at a brisk pace held steady with a person's unevenness from tap to tap; now and then a tap does
/// not come (the finger hesitates or lifts too little). The screen does not say how many taps the level asks, so
/// the player does not count towards a number: it reads whether the level was won off the end banner.
/// </summary>
public sealed class Game1Player : HumanPacedPlayer
{
    public override string SceneName => Game1Scene.SceneName;

    /// <summary>
    /// Four taps a second: a pace an ordinary adult keeps up for half a minute without strain (an adult's all-out
    /// finger tapping runs near six a second for a few seconds, then slows).
    /// </summary>
    const double TapsPerSecond = 4;

    /// <summary>The spread (one standard deviation) of the gap between two taps, as a share of the gap.</summary>
    const double GapSpread = 0.15;

    double nextTap;

    protected override void Start() => nextTap = -1;

    public override void Look(Sight seen, double now, Hands hands)
    {
        var disc = seen.Named("TapDisc").FirstOrDefault();
        if (disc.Name is null) return;
        if (nextTap < 0) nextTap = now;
        if (now < nextTap || hands.Busy) return;
        if (!Slip()) hands.Tap(disc.Centre);
        // The next beat follows this one's, not the frame it fell in, so the pace holds.
        double gap = Math.Max(0.1, 1 / TapsPerSecond * (1 + GapSpread * Gaussian()));
        nextTap = Math.Max(nextTap + gap, now);
    }

    public override bool? Won(Sight end) => end.Things.Any(t => t.Shows("BannerPassed"));

    double Gaussian() => Math.Sqrt(-2 * Math.Log(1 - Random.NextDouble())) * Math.Cos(2 * Math.PI * Random.NextDouble());
}
