using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Clears the boards as a person does, from memory: with the headband and F9 held (so the memorise time runs
/// slowly) it studies the free tiles while their symbols show, a pair of equal symbols in view at a time, holds a
/// handful of them in mind (the oldest give way to new ones, and what it holds fades over time) and taps "Ready"
/// once it has studied all it can see. Then it picks the pairs it remembers; where it remembers none it turns an
/// unknown tile, and matches it from memory or turns a second one. Now and then its hand goes to the wrong tile.
/// A tile lying under another shows too little of its symbol to be learnt: only free tiles are studied.
/// </summary>
public sealed class DarudaZedoduzPlayer : HumanPacedPlayer
{
    public override string SceneName => DarudaZedoduzScene.SceneName;
    public override int Headband => 1;
    // F9 held: attention near the top, wandering a little.
    public override double Attention(double seconds) => 0.93 + 0.04 * Math.Sin(seconds / 1.7);

    /// <summary>Seconds to fix where a pair of equal symbols lies, and where a lone symbol lies.</summary>
    const double StudyPair = 1.0, StudyOne = 0.6;
    /// <summary>The things a person keeps in mind at once: a pair's place or a lone tile's.</summary>
    const int Capacity = 7;
    /// <summary>Mean seconds a remembered place lasts before it is lost.</summary>
    const double Fade = 90;
    /// <summary>Seconds a tap takes to show on the board (the button goes down and up).</summary>
    const double TapShows = 0.15;

    /// <summary>A tile it has learnt: its symbol, and until when it will remember it.</summary>
    readonly Dictionary<int, (string symbol, double until)> known = new();
    /// <summary>What it holds in mind, oldest first: one entry per pair studied together or lone tile.</summary>
    readonly List<int[]> chunks = new();
    readonly Dictionary<int, Vector2> lastAt = new();
    string round = "";
    double studied = -1, nextTap, tappedAt = -1, readyAt = -1;

    protected override void Start()
    {
        Forget();
        round = "";
        nextTap = 0;
        tappedAt = -1;
    }

    void Forget()
    {
        known.Clear();
        chunks.Clear();
        studied = -1;
        readyAt = -1;
    }

    sealed record Tile(int Id, Vector2 At, bool Free, bool Picked, string? Symbol);

    public override void Look(Sight seen, double now, Hands hands)
    {
        // A new round deals a new board (its tiles may be the old ones, laid out afresh).
        string shown = seen.Named("RoundText").Select(t => t.Text ?? "").FirstOrDefault() ?? "";
        if (shown != round)
        {
            round = shown;
            Forget();
        }
        var tiles = ReadBoard(seen);
        var ready = seen.Named(DarudaZedoduzScene.ReadyButtonName).Cast<Seen?>().FirstOrDefault();
        bool memorising = ready is not null;

        // A picked tile shows its symbol: it is seen and remembered.
        foreach (var t in tiles)
            if (t.Symbol is not null && t.Picked && !Knows(t.Id, seen.Time)) Learn(new[] { t.Id }, t.Symbol, seen.Time);
        // What it does next answers what its last tap did.
        if (seen.Time < tappedAt + TapShows || hands.Busy) return;

        if (memorising)
        {
            Study(tiles, seen.Time);
            if (readyAt < 0 && AllStudied(tiles, seen.Time)) readyAt = now + 0.3 + 0.3 * Random.NextDouble();
            if (readyAt >= 0 && now >= readyAt)
            {
                Tap(hands, ready!.Value.Centre, now);
                readyAt = -1;
            }
            return;
        }
        studied = -1;
        readyAt = -1;
        if (now < nextTap) return;

        var free = tiles.Where(t => t.Free).ToList();
        // What it recalls of the free tiles now.
        var recalled = free.Where(t => Knows(t.Id, now)).ToDictionary(t => t.Id, t => known[t.Id].symbol);
        var picked = tiles.FirstOrDefault(t => t.Picked);
        if (picked is not null)
        {
            string? symbol = picked.Symbol ?? recalled.GetValueOrDefault(picked.Id);
            if (symbol is null) return;
            var others = free.Where(t => t.Id != picked.Id).ToList();
            var partner = others.FirstOrDefault(t => recalled.GetValueOrDefault(t.Id) == symbol)
                ?? Pick(others.Where(t => !recalled.ContainsKey(t.Id)).ToList())
                ?? Pick(others);
            if (partner is null) return;
            if (Slip()) partner = Pick(others.Where(t => t.Id != partner.Id).ToList()) ?? partner;
            Tap(hands, partner.At, now);
            return;
        }
        if (free.Count < 2) return;
        // A pair it remembers, else a tile it does not know (to see its symbol), else any.
        var pair = recalled.GroupBy(r => r.Value).FirstOrDefault(g => g.Count() >= 2);
        var pick = pair is not null ? free.First(t => t.Id == pair.First().Key)
            : Pick(free.Where(t => !recalled.ContainsKey(t.Id)).ToList()) ?? Pick(free)!;
        Tap(hands, pick.At, now);
    }

    Tile? Pick(List<Tile> tiles) => tiles.Count == 0 ? null : tiles[Random.Next(tiles.Count)];

    void Tap(Hands hands, Vector2 at, double now)
    {
        hands.Tap(at);
        tappedAt = now;
        // A person's hand moves on to the next tile in about half a second.
        nextTap = now + 0.35 + 0.3 * Random.NextDouble();
    }

    List<Tile> ReadBoard(Sight seen)
    {
        var faces = seen.Things.Where(t => t.Ui && t.Name.StartsWith(DarudaZedoduzScene.TileName, StringComparison.Ordinal) && t.Parent == "Board").ToList();
        var symbols = seen.Things.Where(t => t.Ui && t.Name == "Symbol" && t.Picture.Length > 0).ToList();
        var tiles = new List<Tile>();
        var at = new Dictionary<int, Vector2>();
        foreach (var face in faces)
        {
            // A tile lies on the board when it is where it was at the last look: one flying off after its match
            // moves far between two looks.
            at[face.Id] = face.Centre;
            if (!lastAt.TryGetValue(face.Id, out var before) || (before - face.Centre).magnitude > 40) continue;
            bool covered = face.Shows("TileCovered");
            // The symbol drawn nearest a tile's middle is that tile's.
            var symbol = symbols.Where(s => (s.Centre - face.Centre).magnitude < face.Size.x * 0.25f)
                .OrderBy(s => (s.Centre - face.Centre).magnitude).Cast<Seen?>().FirstOrDefault();
            tiles.Add(new Tile(face.Id, face.Centre, !covered, face.Shows("TileSelected"), covered ? null : symbol?.Picture));
        }
        lastAt.Clear();
        foreach (var (id, p) in at) lastAt[id] = p;
        return tiles;
    }

    /// <summary>The memorise time spent on the free tiles in view, a pair (or a lone tile) at a time, in reading order.</summary>
    void Study(List<Tile> tiles, double time)
    {
        if (studied < 0) studied = time;
        var visible = tiles.Where(t => t.Free && t.Symbol is not null).OrderByDescending(t => t.At.y).ThenBy(t => t.At.x).ToList();
        foreach (var t in visible)
        {
            if (Knows(t.Id, time)) continue;
            var mate = visible.FirstOrDefault(o => o.Id != t.Id && o.Symbol == t.Symbol && !Knows(o.Id, time));
            double cost = mate is null ? StudyOne : StudyPair;
            if (time - studied < cost) return;
            studied += cost;
            Learn(mate is null ? new[] { t.Id } : new[] { t.Id, mate.Id }, t.Symbol!, time);
        }
    }

    bool AllStudied(List<Tile> tiles, double time)
    {
        var showing = tiles.Where(t => t.Free && t.Symbol is not null).ToList();
        return showing.Count > 0 && showing.All(t => Knows(t.Id, time));
    }

    bool Knows(int id, double time) => known.TryGetValue(id, out var k) && k.until > time;

    void Learn(int[] ids, string symbol, double time)
    {
        foreach (var id in ids) known[id] = (symbol, time - Fade * Math.Log(1 - Random.NextDouble()));
        chunks.Add(ids);
        while (chunks.Count > Capacity)
        {
            foreach (var id in chunks[0]) known.Remove(id);
            chunks.RemoveAt(0);
        }
    }
}
