using Engine;
using Tressil.ActivityBook.TidyTheSea;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Tidy the Sea: the person reads the order asked for, counts the critters in every bubble (longer when they swim
/// about; a bubble under ink is counted once the ink has gone, or remembered from before), then drags the bubbles
/// into the trays from left to right in that order. Now and then a bubble goes into the wrong tray.
/// </summary>
internal sealed class SeaPagePlayer : BookPagePlayer
{
    /// <summary>Seconds to take in the page, to count each critter standing still or swimming; how fast a bubble is dragged.</summary>
    const double LookSeconds = 0.4, SecondsPerCritter = 0.22, SecondsPerSwimmer = 0.35, DragSpeed = 900;
    /// <summary>The least time between two drags: finding the next bubble and tray.</summary>
    const double BetweenDrags = 0.5;

    /// <summary>Critters counted in each bubble, once seen clear of ink.</summary>
    readonly Dictionary<int, int> counted = new();
    readonly Dictionary<int, Vector2> critterWas = new();
    bool swimming;
    double countedBy = -1;

    protected override void Look(Sight seen, double now, Hands hands)
    {
        var bubbles = seen.Things.Where(t => t.Name == "Bubble" && t.Picture == "SeaBubble").ToList();
        var trays = seen.Things.Where(t => t.Parent == "Trays" && t.Name.StartsWith("Tray", StringComparison.Ordinal)).OrderBy(t => t.Centre.x).ToList();
        var critters = seen.Things.Where(t => t.Name.StartsWith("Critter", StringComparison.Ordinal) && t.Picture.StartsWith("Critter", StringComparison.Ordinal)).ToList();
        var inks = seen.Things.Where(t => t.Name == "Ink" && t.Tint.a > 0.5f).ToList();
        foreach (var c in critters)
        {
            if (critterWas.TryGetValue(c.Id, out var was) && !Near(was, c.Centre, 0.5f * Px)) swimming = true;
            critterWas[c.Id] = c.Centre;
        }
        foreach (var b in bubbles)
            if (!inks.Any(i => Near(i.Centre, b.Centre, 40 * Px)))
                counted[b.Id] = critters.Count(c => Near(c.Centre, b.Centre, b.Size.x / 2));
        if (bubbles.Count == 0 || trays.Count == 0 || bubbles.Count != trays.Count || !ClockShows(seen) || !Free(now, hands)) return;
        if (bubbles.Any(b => !counted.ContainsKey(b.Id))) return;
        if (countedBy < 0)
        {
            countedBy = now + Take(LookSeconds + counted.Values.Sum() * (swimming ? SecondsPerSwimmer : SecondsPerCritter));
            return;
        }
        if (now < countedBy) return;

        bool fewestFirst = seen.ShowsText(ShellUI.Localize(MG_TidyTheSea.LessToMore));
        var order = bubbles.OrderBy(b => fewestFirst ? counted[b.Id] : -counted[b.Id]).ToList();
        bool InTray(Seen bubble, Seen tray) => MathF.Abs(bubble.Centre.x - tray.Centre.x) < tray.Size.x / 2 && MathF.Abs(bubble.Centre.y - tray.Centre.y) < tray.Size.y / 2;
        var loose = bubbles.Where(b => !trays.Any(t => InTray(b, t))).ToList();
        for (int k = 0; k < trays.Count; k++)
        {
            if (bubbles.Any(b => InTray(b, trays[k]))) continue;
            var bubble = loose.Contains(order[k]) ? order[k] : loose.FirstOrDefault();
            if (bubble.Name is null) return;
            if (Person.Slips() && loose.Count > 1) bubble = loose.Where(b => b.Id != bubble.Id).ElementAt(Person.Dice.Next(loose.Count - 1));
            var path = DragThrough(new[] { bubble.Centre, trays[k].Centre }, DragSpeed);
            hands.Drag(path);
            Busy = now + Duration(path) + Take(BetweenDrags);
            return;
        }
    }
}
