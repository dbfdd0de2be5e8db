using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Plants the garden as a parent beside a child: it notes which plots show the water drop before the soils
/// appear (the more drops, the likelier one is misplaced by a plot), then works out which packet suits which plot
/// from the soil chips on the packets and the soils in the bed, taking first the plots only one packet suits,
/// taps a packet and its plots one after the other, and at the end waters the plots it remembers. Now and then a
/// seed goes into the wrong plot.
/// </summary>
public sealed class FlowerGardenPlayer : HumanPacedPlayer
{
    public override string SceneName => FlowerGardenScene.SceneName;

    /// <summary>A parent's pace: a look at the bed, then a tap.</summary>
    const double TapSeconds = 0.8;

    /// <summary>The plots remembered to need water, by where they lie.</summary>
    readonly List<Vector2> toWater = new();
    readonly HashSet<Vector2> watered = new();
    bool memorised;
    double lastAction = double.NegativeInfinity, nextTap;

    protected override void Start()
    {
        toWater.Clear();
        watered.Clear();
        memorised = false;
        lastAction = double.NegativeInfinity;
        nextTap = 0;
    }

    public override void Look(Sight seen, double now, Hands hands)
    {
        var plots = seen.Things.Where(t => t.Name == "Earth" && t.Parent == FlowerGardenScene.PlotName).ToList();
        if (plots.Count == 0)
        {
            // Between rounds the bed is empty: the next round's drops are still to come.
            toWater.Clear();
            watered.Clear();
            memorised = false;
            return;
        }
        Seen PlotAt(Vector2 p) => plots.OrderBy(e => (e.Centre - p).sqrMagnitude).First();
        var soils = seen.Things.Where(t => t.Name == "SoilImage").ToList();
        var drops = seen.Things.Where(t => t.Name == "Water" && t.Parent == FlowerGardenScene.PlotName).ToList();
        if (drops.Count > 0 && soils.Count == 0)
        {
            if (!memorised)
            {
                // The marks are up for a few seconds; the player learns them once, each with a chance of being
                // remembered one plot off, which grows with how many there are to hold.
                memorised = true;
                toWater.Clear();
                double miss = MistakeRate * drops.Count / 2;
                foreach (var d in drops)
                {
                    var plot = PlotAt(d.Centre).Centre;
                    if (Random.NextDouble() < miss)
                    {
                        var others = plots.Where(p => p.Centre != plot && !toWater.Contains(p.Centre)).OrderBy(p => (p.Centre - plot).sqrMagnitude).Take(2).ToList();
                        if (others.Count > 0) plot = others[Random.Next(others.Count)].Centre;
                    }
                    if (!toWater.Contains(plot)) toWater.Add(plot);
                }
            }
            return;
        }
        if (hands.Busy || now < nextTap || seen.Time <= lastAction + 0.05) return;

        var highlight = seen.Things.FirstOrDefault(t => t.Name == "Highlight");
        var waterTool = seen.Things.FirstOrDefault(t => t.Name == BrainTrainingActivity_FlowerGarden.WaterToolName);
        if (waterTool.Name is not null)
        {
            var left = seen.Things.FirstOrDefault(t => t.Name == "Count" && t.Parent == waterTool.Name);
            if (left.Text is not { Length: > 1 } || left.Text == "x0") return;
            if (highlight.Parent != waterTool.Name)
            {
                Tap(now, hands, waterTool.Centre);
                return;
            }
            // Plots already watered show wet soil; a drop the player has lost track of is guessed.
            foreach (var s in soils.Where(s => s.Picture.EndsWith("Wet", StringComparison.Ordinal))) watered.Add(PlotAt(s.Centre).Centre);
            var next = toWater.FirstOrDefault(p => !watered.Contains(p), new Vector2(float.NaN, 0));
            if (float.IsNaN(next.x))
            {
                var dry = plots.Where(p => !watered.Contains(p.Centre)).ToList();
                if (dry.Count == 0) return;
                next = dry[Random.Next(dry.Count)].Centre;
            }
            watered.Add(next);
            Tap(now, hands, next);
            return;
        }

        if (seen.Things.All(t => t.Name != "Shelf") || soils.Count < plots.Count) return;
        // The packets on offer: their soils (the chips shown), how many seeds are left, where they are.
        var faces = seen.Things.Where(t => t.Name == "Face" && t.Parent.StartsWith("Seed", StringComparison.Ordinal)).ToList();
        if (faces.Count == 0) return;
        // Each count badge sits on the corner of its packet.
        var counts = seen.Things.Where(n => n.Name == "Text" && n.Parent == "Number")
            .GroupBy(n => faces.OrderBy(f => (f.Centre - n.Centre).sqrMagnitude).First().Parent)
            .ToDictionary(g => g.Key, g => int.TryParse(g.First().Text, out var k) ? k : 0);
        var packets = faces.Select(face => (
            name: face.Parent,
            at: face.Centre,
            soils: seen.Things.Where(c => (c.Name == "Soil1" || c.Name == "Soil2") && c.Parent == face.Parent).Select(c => c.Picture).ToHashSet(),
            left: counts.GetValueOrDefault(face.Parent)))
            .Where(p => p.left > 0).ToList();
        if (packets.Count == 0) return;
        var sprouts = seen.Things.Where(t => t.Name == "Seed" && t.Parent == FlowerGardenScene.PlotName).Select(t => PlotAt(t.Centre).Centre).ToHashSet();
        var free = plots.Where(p => !sprouts.Contains(p.Centre)).Select(p => (at: p.Centre, soil: soils.OrderBy(s => (s.Centre - p.Centre).sqrMagnitude).First().Picture)).ToList();

        // Plots one packet suits first; each gets the packet that suits it and has seeds to spare.
        var plan = Match(free.Select(f => f.soil).ToList(), packets.Select(p => (p.soils, p.left)).ToList());
        var order = Enumerable.Range(0, free.Count).Where(i => plan[i] >= 0).OrderBy(i => packets.Count(p => p.soils.Contains(free[i].soil))).ToList();
        if (order.Count == 0)
        {
            // Nothing left that suits (after a wrong planting): the seeds still have to go somewhere.
            Plant(now, hands, highlight, packets[0].name, packets[0].at, free.Count > 0 ? free[0].at : plots[0].Centre);
            return;
        }
        int plotIndex = order[0];
        // Keeps the packet in hand when it suits one of the plots still to do.
        var inHand = order.FirstOrDefault(i => packets[plan[i]].name == highlight.Parent, -1);
        if (inHand >= 0) plotIndex = inHand;
        var packet = packets[plan[plotIndex]];
        var target = free[plotIndex].at;
        if (Slip())
        {
            var wrong = free.Where(f => !packet.soils.Contains(f.soil)).ToList();
            if (wrong.Count > 0) target = wrong[Random.Next(wrong.Count)].at;
        }
        Plant(now, hands, highlight, packet.name, packet.at, target);
    }

    void Plant(double now, Hands hands, Seen highlight, string packet, Vector2 packetAt, Vector2 plot)
    {
        if (highlight.Parent != packet)
        {
            Tap(now, hands, packetAt);
            return;
        }
        Tap(now, hands, plot);
    }

    void Tap(double now, Hands hands, Vector2 at)
    {
        hands.Tap(at);
        lastAction = now;
        nextTap = now + TapSeconds + Random.NextDouble() * 0.4;
    }

    /// <summary>Seeds to plots so that every plot it can gets a packet that suits it (augmenting paths); -1 where none is left.</summary>
    static int[] Match(List<string> plots, List<(HashSet<string> soils, int left)> packets)
    {
        var units = packets.SelectMany((p, i) => Enumerable.Repeat(i, p.left)).ToList();
        var unitOf = new int[plots.Count];
        var plotOf = Enumerable.Repeat(-1, units.Count).ToArray();
        Array.Fill(unitOf, -1);
        bool Augment(int plot, bool[] tried)
        {
            for (int u = 0; u < units.Count; u++)
            {
                if (tried[u] || !packets[units[u]].soils.Contains(plots[plot])) continue;
                tried[u] = true;
                if (plotOf[u] < 0 || Augment(plotOf[u], tried))
                {
                    plotOf[u] = plot;
                    unitOf[plot] = u;
                    return true;
                }
            }
            return false;
        }
        for (int p = 0; p < plots.Count; p++) Augment(p, new bool[units.Count]);
        return unitOf.Select(u => u < 0 ? -1 : units[u]).ToArray();
    }
}
