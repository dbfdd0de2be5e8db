using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// The bears' picnic: the person reads the sign (colour or shape), looks over the candies lying on the blanket and
/// drags one that suits a hungry bear onto it, grabbing it where no other candy lies over it; a bear is fed until
/// its star shows. Now and then the person gives a bear a candy it does not want, or lets go short of the bear.
/// </summary>
internal sealed class BearsPagePlayer : BookPagePlayer
{
    /// <summary>Seconds to look over the candies, and more for each of them; how fast a candy is dragged, in page pixels a second.</summary>
    const double LookSeconds = 0.5, SecondsPerCandy = 0.05, DragSpeed = 900;

    /// <summary>Where each candy lies and since when: one that has not moved for a moment lies still.</summary>
    readonly Dictionary<int, (Vector2 at, double since)> lying = new();
    /// <summary>When each candy was last given: the page shows an eaten one a moment longer than it is there.</summary>
    readonly Dictionary<int, double> given = new();
    /// <summary>The candy the person is reaching for, the bear it is for, whether it will be let go short, and when the hand is there.</summary>
    (int candy, int bear, bool letGoShort, double at)? reaching;

    protected override void Look(Sight seen, double now, Hands hands)
    {
        var candies = seen.Things.Select((t, order) => (t, order)).Where(c => c.t.Parent == "CandyHolder" && c.t.Name.StartsWith("Candy", StringComparison.Ordinal)).ToList();
        foreach (var (t, _) in candies)
            if (!lying.TryGetValue(t.Id, out var was) || !Near(was.at, t.Centre, 2 * Px)) lying[t.Id] = (t.Centre, seen.Time);
        bool Still(Seen candy) => seen.Time - lying[candy.Id].since >= 0.3;
        Vector2? Grab(Seen candy, int order) => GrabPoint(candy, candies.Where(o => o.order > order).Select(o => o.t));
        if (!ClockShows(seen) || !Free(now, hands)) return;

        if (reaching is { } r)
        {
            // The eyes follow the candy while the hand goes to it.
            if (now < r.at) return;
            var target = candies.FirstOrDefault(c => c.t.Id == r.candy);
            var bearBody = seen.Things.FirstOrDefault(t => t.Id == r.bear);
            if (target.t.Name is null || bearBody.Name is null || Grab(target.t, target.order) is not { } grab
                || DropPoint(bearBody, candies.Where(c => c.t.Id != r.candy).Select(c => c.t)) is not { } drop)
            {
                reaching = null;
                return;
            }
            if (!Still(target.t)) return;
            reaching = null;
            // Let go short of the bear: the candy falls back to the blanket.
            if (r.letGoShort) drop += (grab - drop).normalized * 260 * Px;
            given[r.candy] = now;
            var path = DragThrough(new[] { grab, drop }, DragSpeed);
            hands.Drag(path);
            Busy = now + Duration(path) + Take(0.4);
            return;
        }

        bool byColour = seen.Things.Any(t => t.Name == "CheckColor");
        var stars = seen.Things.Where(t => t.Name == "Star" && t.Parent == "CandyBear").Select(t => t.Centre).ToList();
        var wishes = seen.Things.Where(t => t.Name == "Back" && t.Parent.StartsWith("Icon", StringComparison.Ordinal)).ToList();
        var hungry = seen.Things.Where(t => t.Name == "BearBody")
            .Where(b => !stars.Any(s => Near(s, b.Centre + new Vector2(150, 130) * Px, 40 * Px)))
            .Select(b => (body: b, wish: wishes.Where(w => Near(w.Centre, b.Centre + new Vector2(150, 120) * Px, 60 * Px)).Select(w => w.Parent["Icon".Length..]).FirstOrDefault()))
            .OrderBy(b => b.body.Centre.x).ToList();
        var free = candies.Where(c => Still(c.t) && !(given.TryGetValue(c.t.Id, out var at) && now - at < 1.5) && Grab(c.t, c.order) is not null).Select(c => c.t).ToList();

        bool Suits(Seen candy, (Seen body, string? wish) bear) => byColour
            ? SameColour(candy.Tint, bear.body.Tint)
            : bear.wish is not null && candy.Name == "Candy" + bear.wish;

        foreach (var bear in hungry)
        {
            var right = free.Where(c => Suits(c, bear)).ToList();
            if (right.Count == 0) continue;
            var candy = right[Person.Dice.Next(right.Count)];
            bool letGoShort = false;
            if (Person.Slips())
            {
                var wrong = free.Where(c => !Suits(c, bear)).ToList();
                if (wrong.Count > 0 && Person.Dice.Next(2) == 0) candy = wrong[Person.Dice.Next(wrong.Count)];
                else letGoShort = true;
            }
            // Looking over the candies, then the hand goes to the one chosen.
            reaching = (candy.Id, bear.body.Id, letGoShort, now + Take(LookSeconds + SecondsPerCandy * candies.Count));
            return;
        }
    }

    /// <summary>A point of the candy that no candy drawn over it covers; null when it is buried.</summary>
    Vector2? GrabPoint(Seen candy, IEnumerable<Seen> over)
    {
        var above = over.ToList();
        foreach (var (fx, fy) in new[] { (0f, 0f), (0f, 0.2f), (0f, -0.2f), (0.2f, 0f), (-0.2f, 0f) })
        {
            var p = candy.Centre + new Vector2(fx * candy.Size.x, fy * candy.Size.y);
            if (!above.Any(o => Inside(o, p))) return p;
        }
        return null;
    }

    /// <summary>A point of the bear that no candy lies over (a candy there would take the drop); null when it is covered.</summary>
    Vector2? DropPoint(Seen bear, IEnumerable<Seen> candies)
    {
        var lying = candies.ToList();
        foreach (var (fx, fy) in new[] { (0f, 0f), (0f, 0.3f), (-0.25f, 0.1f), (0.25f, 0.1f), (0f, -0.3f), (-0.3f, -0.25f), (0.3f, -0.25f) })
        {
            var p = bear.Centre + new Vector2(fx * bear.Size.x, fy * bear.Size.y);
            if (!lying.Any(c => Inside(c, p))) return p;
        }
        return null;
    }

    /// <summary>Within the screen box a (possibly turned) shape covers, and a finger's width around it.</summary>
    bool Inside(Seen shape, Vector2 p) => MathF.Abs(p.x - shape.Centre.x) <= shape.Size.x / 2 + 6 * Px && MathF.Abs(p.y - shape.Centre.y) <= shape.Size.y / 2 + 6 * Px;

    static bool SameColour(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.05f && MathF.Abs(a.g - b.g) < 0.05f && MathF.Abs(a.b - b.b) < 0.05f;
}
