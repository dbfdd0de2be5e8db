using System.Globalization;
using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Plays the pyramid as a person at the card table: it reads the faces it can see (the pyramid, the open draw
/// row), works out from where the cards lie which pyramid cards are uncovered, and takes kings and pairs to 13,
/// pyramid pairs first; before the open row would push a card out of reach it puts that card in the store, and
/// it remembers what it stored, since stored cards lie face down. It draws when it sees nothing to take. Now and
/// then it misreads a card and pairs two that do not add up.
/// </summary>
public sealed class PyramidSolitairePlayer : HumanPacedPlayer
{
    public override string SceneName => PyramidSolitaireScene.SceneName;

    /// <summary>A person's time to choose a move, and between the two taps of a pair.</summary>
    const double ThinkSeconds = 0.55, SecondTapSeconds = 0.35;
    /// <summary>The table a person knows: 21 cards in six rows, a 52-card deck, the king's rank (from the ace at 0).</summary>
    const int PyramidCards = 21, Rows = 6, Deck = 52, King = 12;

    /// <summary>One face seen on the table.</summary>
    readonly record struct Face(Vector2 At, int Value);

    /// <summary>The pyramid's layout as seen at a deal: the height of each row and the first card's place.</summary>
    double[]? rowY;
    double firstX, pitch;

    /// <summary>What each store slot (by its place from the left) holds, as the player remembers it.</summary>
    readonly Dictionary<int, int> remembered = new();
    /// <summary>Cards the open row pushed out of reach, as the player saw them go (the last comes back first).</summary>
    readonly List<int> pushedOut = new();
    readonly Queue<(double at, Vector2 where)> taps = new();
    (int slot, int value)? storing;
    double lastAction = double.NegativeInfinity, nextDecision;

    protected override void Start()
    {
        rowY = null;
        remembered.Clear();
        pushedOut.Clear();
        taps.Clear();
        storing = null;
        lastAction = double.NegativeInfinity;
        nextDecision = 0;
    }

    public override void Look(Sight seen, double now, Hands hands)
    {
        if (hands.Busy) return;
        if (taps.Count > 0)
        {
            if (now >= taps.Peek().at)
            {
                hands.Tap(taps.Dequeue().where);
                lastAction = now;
            }
            return;
        }
        // Acts only on a picture that shows what its last move did.
        if (seen.Time <= lastAction + 0.05 || now < nextDecision) return;

        var drawTray = seen.Named("DrawTray").FirstOrDefault();
        var stashTray = seen.Named("StashTray").FirstOrDefault();
        if (drawTray.Name is null || stashTray.Name is null) return;
        var faces = seen.Things.Where(t => t.Name == "Face" && t.Ui).ToList();
        var pyramidFaces = faces.Where(f => !Inside(drawTray, f.Centre) && !Inside(stashTray, f.Centre) && Value(f) >= 0).Select(f => new Face(f.Centre, Value(f))).ToList();
        var open = faces.Where(f => Inside(drawTray, f.Centre) && Value(f) >= 0).OrderBy(f => f.Centre.x).Select(f => new Face(f.Centre, Value(f))).ToList();
        var slotSpots = seen.Things.Where(t => t.Name == "Empty" && t.Parent.StartsWith("DrawSlot", StringComparison.Ordinal)).Count();
        var store = faces.Where(f => Inside(stashTray, f.Centre)).OrderBy(f => MathF.Round(f.Centre.y)).ThenBy(f => f.Centre.x).ToList();
        var top = seen.Named("Top").FirstOrDefault(t => t.Parent == "DrawCards");
        int pile = int.TryParse(seen.Things.FirstOrDefault(t => t.Name == "Count").Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (top.Name is null) pile = 0;

        if (pyramidFaces.Count == PyramidCards && pile == Deck - PyramidCards)
        {
            // A fresh deal: learn the layout, forget the last round's store.
            Learn(pyramidFaces);
            remembered.Clear();
            pushedOut.Clear();
            storing = null;
        }
        if (rowY is null) return;

        // What the last move showed: a card laid in the store, or one pushed out of the open row by a draw.
        if (storing is { } s)
        {
            if (s.slot < store.Count && store[s.slot].Shows("CardBack")) remembered[s.slot] = s.value;
            storing = null;
        }
        for (int i = 0; i < store.Count; i++)
            if (!store[i].Shows("CardBack")) remembered.Remove(i);

        var pyramid = pyramidFaces.Select(f => (face: f, slot: Slot(f.At))).ToDictionary(p => p.slot, p => p.face);
        var free = pyramid.Where(p => p.Key.r == Rows || (!pyramid.ContainsKey((p.Key.r + 1, p.Key.c)) && !pyramid.ContainsKey((p.Key.r + 1, p.Key.c + 1))))
            .OrderByDescending(p => p.Key.r).Select(p => p.Value).ToList();
        var stored = remembered.Where(m => m.Key < store.Count).Select(m => (at: store[m.Key].Centre, value: m.Value, slot: m.Key)).ToList();
        bool rowFull = open.Count >= slotSpots && slotSpots > 0;

        nextDecision = now + ThinkSeconds + Random.NextDouble() * 0.3;

        if (free.Any(f => IsKing(f.Value)))
        {
            Plan(now, free.First(f => IsKing(f.Value)).At);
            return;
        }
        // Pairs within the pyramid first (they clear two cards), then with the open row, then from the store.
        foreach (var a in free)
            foreach (var b in free)
                if (a.At != b.At && IsPair(a.Value, b.Value))
                {
                    Pair(now, a.At, b.At, free, open);
                    return;
                }
        foreach (var a in free)
            foreach (var b in open)
                if (IsPair(a.Value, b.Value))
                {
                    if (Pair(now, a.At, b.At, free, open)) CameBack(1);
                    return;
                }
        foreach (var a in free)
            foreach (var b in stored)
                if (IsPair(a.Value, b.value))
                {
                    // A misremembered store slot: the neighbouring one.
                    var at = b.at;
                    if (Slip() && store.Count > 1) at = store[(b.slot + 1) % store.Count].Centre;
                    Plan(now, a.At, at);
                    return;
                }
        if (open.Any(f => IsKing(f.Value)))
        {
            Plan(now, open.First(f => IsKing(f.Value)).At);
            CameBack(1);
            return;
        }
        // Cards were pushed out of reach: clearing open cards brings them back.
        if (pushedOut.Count > 0 || pile == 0)
        {
            foreach (var a in open)
                foreach (var b in open)
                    if (a.At != b.At && IsPair(a.Value, b.Value))
                    {
                        Plan(now, a.At, b.At);
                        CameBack(2);
                        return;
                    }
            foreach (var a in open)
                foreach (var b in stored)
                    if (IsPair(a.Value, b.value))
                    {
                        Plan(now, a.At, b.at);
                        CameBack(1);
                        return;
                    }
        }
        // Before a draw pushes the last open card out of reach, it goes into the store if it can still be used.
        var emptySlot = store.Select((f, i) => (f, i)).FirstOrDefault(x => x.f.Shows("Space") && !remembered.ContainsKey(x.i));
        if (pile > 0 && rowFull && emptySlot.f.Name is not null && StillWanted(open[^1].Value, pyramid.Values))
        {
            storing = (emptySlot.i, open[^1].Value);
            Plan(now, open[^1].At, emptySlot.f.Centre);
            CameBack(1);
            return;
        }
        if (pile > 0)
        {
            if (rowFull) pushedOut.Add(open[^1].Value);
            Plan(now, top.Centre);
            return;
        }
        // Nothing seen and the pile is out: if the round goes on, a stored card the player has lost track of may
        // still pair; it tries one.
        var backs = store.Where(f => f.Shows("CardBack")).ToList();
        if (backs.Count > 0 && free.Count > 0)
            Plan(now, free[Random.Next(free.Count)].At, backs[Random.Next(backs.Count)].Centre);
    }

    /// <summary>A pair of taps; on a slip the second goes to a card that does not pair (and false is returned).</summary>
    bool Pair(double now, Vector2 a, Vector2 b, List<Face> free, List<Face> open)
    {
        if (Slip())
        {
            int va = free.Concat(open).First(f => f.At == a).Value;
            var wrong = free.Concat(open).Where(f => f.At != a && !IsPair(va, f.Value) && !IsKing(f.Value)).ToList();
            if (wrong.Count > 0)
            {
                Plan(now, a, wrong[Random.Next(wrong.Count)].At);
                return false;
            }
        }
        Plan(now, a, b);
        return true;
    }

    /// <summary>Open cards taken off the row let the cards pushed out of it come back, the last first.</summary>
    void CameBack(int count)
    {
        for (int i = 0; i < count && pushedOut.Count > 0; i++) pushedOut.RemoveAt(pushedOut.Count - 1);
    }

    void Plan(double now, params Vector2[] where)
    {
        double at = now;
        foreach (var w in where)
        {
            taps.Enqueue((at, w));
            at += SecondTapSeconds;
        }
    }

    /// <summary>A card is worth keeping while a pyramid card of its partner rank is still on the table.</summary>
    static bool StillWanted(int value, IEnumerable<Face> pyramid) => pyramid.Any(p => IsPair(value, p.Value));

    void Learn(List<Face> faces)
    {
        var rows = faces.GroupBy(f => Math.Round(f.At.y / 20)).OrderBy(g => g.Count()).ToList();
        if (rows.Count != Rows) return;
        rowY = rows.Select(g => g.Average(f => (double)f.At.y)).ToArray();
        firstX = rows[0].First().At.x;
        var bottom = rows[^1].OrderBy(f => f.At.x).ToList();
        pitch = bottom[1].At.x - bottom[0].At.x;
    }

    (int r, int c) Slot(Vector2 at)
    {
        int r = 1 + Enumerable.Range(0, rowY!.Length).OrderBy(i => Math.Abs(rowY[i] - at.y)).First();
        int c = (int)Math.Round((at.x - firstX) / pitch + (r - 1) / 2.0);
        return (r, c);
    }

    static bool Inside(Seen box, Vector2 p) => Math.Abs(p.x - box.Centre.x) <= box.Size.x / 2 && Math.Abs(p.y - box.Centre.y) <= box.Size.y / 2;

    /// <summary>The card a face shows, read from its picture; -1 for a back or an empty place.</summary>
    static int Value(Seen face) => face.Picture.StartsWith("Card", StringComparison.Ordinal)
        && int.TryParse(face.Picture.AsSpan(4), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;

    static bool IsKing(int value) => value % 13 == King;
    static bool IsPair(int a, int b) => a % 13 + b % 13 == 11;
}
