using System.Globalization;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// The bubble drawing: the person pops the big bubble, then the numbered bubbles in order, each found by its
/// number next along the outline. Now and then a tap goes to the bubble after the next one (it only buzzes) and
/// the person goes on in order.
/// </summary>
internal sealed class BubblesPagePlayer : BookPagePlayer
{
    /// <summary>Seconds to find the next bubble and tap it.</summary>
    const double TapSeconds = 0.5;

    bool lookedAtDrawing;
    /// <summary>The last bubble the person meant to pop (0 the big one): the page shows it a moment longer than it is there.</summary>
    int popped = -1;
    double poppedAt;

    protected override void Look(Sight seen, double now, Hands hands)
    {
        if (!ClockShows(seen) || !Free(now, hands)) return;
        if (!lookedAtDrawing)
        {
            lookedAtDrawing = true;
            Busy = now + Take(0.8);
            return;
        }
        // A bubble still there well after its tap did not pop: tap it again.
        if (popped >= 0 && seen.Time > poppedAt + 0.3 && StillThere(seen, popped)) popped--;
        var big = popped < 0 ? seen.Things.FirstOrDefault(t => t.Name == "Sprite" && t.Parent == "BigBubble") : default;
        var numbers = seen.Things.Where(t => t.Name == "Number" && t.Parent == "Bubble")
            .Select(t => (seen: t, n: int.TryParse(t.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1))
            .Where(b => b.n > popped).OrderBy(b => b.n).ToList();
        if (big.Name is null && numbers.Count == 0) return;
        var (target, number) = big.Name is not null ? (big, 0) : numbers[0];
        if (Person.Slips() && numbers.Count > 1) target = (big.Name is not null ? numbers[0] : numbers[1]).seen;
        else (popped, poppedAt) = (number, now);
        hands.Tap(target.Centre);
        Busy = now + Take(TapSeconds);
    }

    static bool StillThere(Sight seen, int number) => number == 0
        ? seen.Things.Any(t => t.Name == "Sprite" && t.Parent == "BigBubble")
        : seen.Things.Any(t => t.Name == "Number" && t.Parent == "Bubble" && t.Text == number.ToString(CultureInfo.InvariantCulture));
}
