using System.Globalization;
using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Watches the farmyard as a parent beside a child: it keeps in mind which animal stood where when the yard
/// fades out (the fuller the yard, the likelier it forgets one), and when the yard comes back it reads the
/// instruction and compares: an animal where it remembers none is new, a place whose animal changed kind is one of
/// a swapped pair, a remembered place left empty is where the hidden animal stands. It scans the yard for a
/// moment, taps its answers at a hand's pace and tries the next likeliest when the round goes on. Now and then it
/// taps the wrong animal.
/// </summary>
public sealed class FarmhouseFriendsPlayer : HumanPacedPlayer
{
    public override string SceneName => BrainTrainingActivity_FarmhouseFriends.SceneName;

    const double ScanSeconds = 0.6, ScanPerAnimal = 0.05, TapSeconds = 0.7;
    /// <summary>How near an animal must stand to a remembered one to be taken for it, in screen pixels.</summary>
    const float SamePlace = 45;
    /// <summary>The yard size up to which the player holds every animal in mind.</summary>
    const int EasyCount = 8;

    /// <summary>
    /// An animal as the player holds it in mind: its kind (unless only the place stuck), its place and how many
    /// times it has seen it there.
    /// </summary>
    readonly record struct Animal(string Kind, Vector2 At, int Seen = 1, bool KindKnown = true);

    List<Animal> lastSeen = new(), remembered = new();
    readonly List<Vector2> tapped = new();
    bool yardHidden, comparing;
    double backSince = -1, nextTap;

    protected override void Start()
    {
        lastSeen = new();
        remembered = new();
        tapped.Clear();
        yardHidden = true;
        // The first animal comes onto an empty yard.
        comparing = true;
        backSince = -1;
        nextTap = 0;
    }

    static string? Kind(Seen s)
    {
        if (s.Name != "Art") return null;
        string kind = s.Picture.EndsWith("Blink", StringComparison.Ordinal) ? s.Picture[..^"Blink".Length] : s.Picture;
        return Array.IndexOf(Kinds, kind) >= 0 ? kind : null;
    }

    static readonly string[] Kinds = { "Cow", "Sheep", "BlackSheep", "Horse", "Goat" };

    public override void Look(Sight seen, double now, Hands hands)
    {
        var animals = seen.Things.Select(t => (kind: Kind(t), t.Centre)).Where(a => a.kind is not null).Select(a => new Animal(a.kind!, a.Centre)).ToList();
        if (animals.Count == 0)
        {
            if (!yardHidden)
            {
                // The yard faded out: what stays in mind is the yard as last seen, less what slips away. A full
                // yard is harder to hold; an animal seen in the same place over several rounds is held better.
                yardHidden = true;
                double load = lastSeen.Count <= EasyCount ? 0 : MistakeRate * lastSeen.Count / EasyCount;
                var known = remembered;
                var held = lastSeen.Select(a => a with { Seen = 1 + known.Where(r => (!r.KindKnown || r.Kind == a.Kind) && (r.At - a.At).magnitude < SamePlace).Select(r => r.Seen).DefaultIfEmpty(0).Max() }).ToList();
                // Which kind stood where slips away sooner than that something stood there.
                remembered = held.Where(a => Random.NextDouble() >= load / a.Seen).Select(a => a with { KindKnown = Random.NextDouble() >= 2 * load / a.Seen }).ToList();
                comparing = true;
                tapped.Clear();
            }
            backSince = -1;
            return;
        }
        if (yardHidden)
        {
            yardHidden = false;
            backSince = seen.Time;
        }
        bool banner = seen.Things.Any(t => t.Name == "BannerMessage");
        string instruction = seen.Things.FirstOrDefault(t => t.Name == "Text" && t.Parent == "Instruction").Text ?? "";
        // The yard as it stands while nothing is being changed: the memorise phase and the rounds' ends.
        if (!comparing || banner || instruction.Contains("Remember", StringComparison.Ordinal))
        {
            lastSeen = animals;
            if (instruction.Contains("Remember", StringComparison.Ordinal)) comparing = false;
            return;
        }
        lastSeen = animals;
        if (hands.Busy || now < nextTap) return;
        // A moment to look the yard over once it is back.
        if (backSince < 0 || now < backSince + HumanPacedPlayer.ReactionSeconds + ScanSeconds + ScanPerAnimal * animals.Count) return;

        Vector2? target = null;
        if (instruction.Contains("swapped", StringComparison.Ordinal)) target = Swapped(animals);
        else if (instruction.Contains("hidden", StringComparison.Ordinal)) target = Hidden(animals);
        else if (instruction.Contains("new animal", StringComparison.Ordinal)) target = New(animals);
        if (target is not { } at) return;
        if (Slip())
        {
            var other = animals.Where(a => (a.At - at).magnitude > SamePlace).ToList();
            if (other.Count > 0) at = other[Random.Next(other.Count)].At;
        }
        hands.Tap(at);
        tapped.Add(at);
        nextTap = now + TapSeconds + Random.NextDouble() * 0.3;
    }

    bool Tapped(Vector2 at) => tapped.Any(t => (t - at).magnitude < SamePlace);

    Animal? RememberedAt(Vector2 at) => remembered.Where(r => (r.At - at).magnitude < SamePlace).Cast<Animal?>().FirstOrDefault();

    /// <summary>An animal standing where none was remembered; when all such are tapped, another it is least sure of.</summary>
    Vector2? New(List<Animal> animals)
    {
        var fresh = animals.Where(a => !Tapped(a.At) && remembered.All(r => (r.KindKnown && r.Kind != a.Kind) || (r.At - a.At).magnitude >= SamePlace)).ToList();
        if (fresh.Count > 0) return fresh[Random.Next(fresh.Count)].At;
        var rest = animals.Where(a => !Tapped(a.At)).ToList();
        return rest.Count > 0 ? rest[Random.Next(rest.Count)].At : null;
    }

    /// <summary>An animal whose place held another kind; else one of the kind that went missing from its place.</summary>
    Vector2? Swapped(List<Animal> animals)
    {
        var changed = animals.Where(a => !Tapped(a.At) && RememberedAt(a.At) is { KindKnown: true } r && r.Kind != a.Kind).ToList();
        if (changed.Count > 0) return changed[0].At;
        var unsure = animals.Where(a => !Tapped(a.At) && RememberedAt(a.At) is not { KindKnown: true }).ToList();
        if (unsure.Count > 0) return unsure[Random.Next(unsure.Count)].At;
        var rest = animals.Where(a => !Tapped(a.At)).ToList();
        return rest.Count > 0 ? rest[Random.Next(rest.Count)].At : null;
    }

    /// <summary>A remembered place that now stands empty; else somewhere the player did not note.</summary>
    Vector2? Hidden(List<Animal> animals)
    {
        var empty = remembered.Where(r => !Tapped(r.At) && animals.All(a => (a.At - r.At).magnitude >= SamePlace)).ToList();
        if (empty.Count > 0) return empty[Random.Next(empty.Count)].At;
        // Forgotten: a guess between the animals it sees.
        if (animals.Count < 2) return null;
        var a0 = animals[Random.Next(animals.Count)].At;
        var a1 = animals[Random.Next(animals.Count)].At;
        return (a0 + a1) / 2;
    }
}
