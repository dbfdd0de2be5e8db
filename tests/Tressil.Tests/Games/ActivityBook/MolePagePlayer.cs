using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// The mole field: the person watches the pits and taps the pit of the mole that has been up longest, a moment
/// after seeing it (the hand has to get there). Rabbits are left alone. Now and then a tap comes late, lands
/// beside the pit, or, when a rabbit is up, on the rabbit.
/// </summary>
internal sealed class MolePagePlayer : BookPagePlayer
{
    /// <summary>From deciding on a pit to the finger on it, and the least time from one tap to the next.</summary>
    const double AimSeconds = 0.25, TapGapSeconds = 0.35;

    /// <summary>When each pit's mole was first seen up.</summary>
    readonly Dictionary<Vector2, double> moleSince = new();
    /// <summary>When each pit was last tapped: the person knows that mole is done with, whatever the page still shows.</summary>
    readonly Dictionary<Vector2, double> tapped = new();

    protected override void Look(Sight seen, double now, Hands hands)
    {
        var holes = seen.Things.Where(t => t.Name == "Hole" && t.Parent == "Pit").Select(t => t.Centre).ToList();
        if (holes.Count == 0) return;
        var up = new Dictionary<Vector2, string>();
        foreach (var c in seen.Things.Where(t => t.Parent == "Critters" && t.Size.y > 60 * Px))
        {
            // A critter stands in the hole below it; a caught one shows its dazed picture under the net.
            var hole = holes.Where(h => MathF.Abs(h.x - c.Centre.x) < 10 * Px).MinBy(h => MathF.Abs(c.Centre.y - 73 * Px - h.y));
            up[hole] = c.Picture;
        }
        foreach (var hole in moleSince.Keys.ToList())
            if (!up.TryGetValue(hole, out var p) || p != "Mole") moleSince.Remove(hole);
        foreach (var (hole, picture) in up)
            if (picture == "Mole") moleSince.TryAdd(hole, seen.Time);

        if (!ClockShows(seen) || !Free(now, hands) || moleSince.Count == 0) return;
        var moles = moleSince.Where(m => !tapped.TryGetValue(m.Key, out var at) || now - at > 1).ToList();
        if (moles.Count == 0) return;
        var target = moles.MinBy(m => m.Value).Key;
        double aim = Take(AimSeconds);
        if (Person.Slips())
        {
            switch (Person.Dice.Next(5))
            {
                case 0 or 1:
                    // Late: looking elsewhere a moment.
                    Busy = now + Take(1.0);
                    return;
                case 2 or 3:
                    // Beside the pit: nothing happens, and the tap is to do again.
                    target += new Vector2(200, 0) * Px;
                    break;
                default:
                    var rabbit = up.FirstOrDefault(u => u.Value == "Rabbit");
                    if (rabbit.Value is not null) target = rabbit.Key;
                    break;
            }
        }
        Busy = now + aim + TapGapSeconds;
        tapped[target] = now;
        // The tap lands on the pit above its hole.
        Soon(now, aim, h => h.Tap(target + new Vector2(0, 30) * Px));
    }
}
