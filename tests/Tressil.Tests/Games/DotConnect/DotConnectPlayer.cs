using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Redraws the dot pictures as a parent beside a child: it follows each coloured line of the left board from
/// segment to segment, reads from the symbol over the right board how that board is turned or mirrored, finds
/// where the line's dots went and draws the line there in one stroke at a hand's pace, a line at a time, taking
/// a moment to think before each. Now and then it starts on a wrong dot, or its hand strays onto a dot beside the
/// line on the way.
/// </summary>
public sealed class DotConnectPlayer : HumanPacedPlayer
{
    public override string SceneName => DotConnectScene.SceneName;

    /// <summary>A moment to turn a line over in the mind, and the time a hand takes from dot to dot.</summary>
    const double ThinkSeconds = 1.0, SegmentSeconds = 0.3;

    double lastAction = double.NegativeInfinity, nextStroke;

    protected override void Start()
    {
        lastAction = double.NegativeInfinity;
        nextStroke = 0;
    }

    public override void Look(Sight seen, double now, Hands hands)
    {
        if (hands.Busy || now < nextStroke || seen.Time <= lastAction + 0.05) return;
        // The banners between rounds cover the boards; the player waits for them to go.
        if (seen.Things.Any(t => t.Name == "BannerMessage")) return;
        var answerBoard = seen.Things.FirstOrDefault(t => t.Name == "AnswerBoard");
        var playerBoard = seen.Things.FirstOrDefault(t => t.Name == "PlayerBoard");
        var symbol = seen.Things.FirstOrDefault(t => t.Name == "PlayerSymbol");
        if (answerBoard.Name is null || playerBoard.Name is null || symbol.Name is null) return;
        var answerDots = seen.Things.Where(t => t.Is("AnswerDot")).Select(t => t.Centre).ToList();
        var playerDots = seen.Things.Where(t => t.Is("PlayerDot")).Select(t => t.Centre).ToList();
        if (answerDots.Count < 4 || playerDots.Count != answerDots.Count) return;
        float gap = answerDots.SelectMany(a => answerDots.Where(b => b != a).Select(b => (a - b).magnitude)).Min();

        Vector2 Snap(List<Vector2> dots, Vector2 p) => dots.OrderBy(d => (d - p).sqrMagnitude).First();
        // Each segment joins the two dots either side of its middle, across or up and down.
        (Vector2 a, Vector2 b) Ends(Seen s, List<Vector2> dots)
        {
            var half = s.Size.x > s.Size.y ? new Vector2(gap / 2, 0) : new Vector2(0, gap / 2);
            return (Snap(dots, s.Centre - half), Snap(dots, s.Centre + half));
        }
        var wanted = seen.Things.Where(t => t.Is("Segment") && t.Parent == "AnswerBoard").Select(s => Ends(s, answerDots)).ToList();
        var drawn = seen.Things.Where(t => t.Is("Segment") && t.Parent == "PlayerBoard").Select(s => Ends(s, playerDots)).ToList();
        if (wanted.Count == 0) return;

        Vector2 Mirror(Vector2 answerDot)
        {
            var d = answerDot - answerBoard.Centre;
            d = symbol.Picture switch
            {
                "SymbolFlipH" => new Vector2(-d.x, d.y),
                "SymbolFlipV" => new Vector2(d.x, -d.y),
                "SymbolRotCW" => new Vector2(d.y, -d.x),
                "SymbolRotCCW" => new Vector2(-d.y, d.x),
                "SymbolRot180" => new Vector2(-d.x, -d.y),
                _ => d,
            };
            return Snap(playerDots, playerBoard.Centre + d);
        }
        bool Drawn(Vector2 a, Vector2 b) => drawn.Any(s => (s.a == a && s.b == b) || (s.a == b && s.b == a));

        // The answer's lines: chains of segments that share dots.
        foreach (var line in Chains(wanted))
        {
            var mapped = line.Select(Mirror).ToList();
            // The first stretch of the line still undrawn, from one of its ends.
            int start = Enumerable.Range(0, mapped.Count - 1).FirstOrDefault(i => !Drawn(mapped[i], mapped[i + 1]), -1);
            if (start < 0) continue;
            int end = start;
            while (end + 1 < mapped.Count && !Drawn(mapped[end], mapped[end + 1])) end++;
            var stretch = mapped.GetRange(start, end - start + 1);
            if (Random.NextDouble() < 0.5) stretch.Reverse();
            if (Slip())
            {
                // A wrong first dot: pressed and let go.
                var wrong = playerDots.Where(p => !mapped.Contains(p)).ToList();
                if (wrong.Count > 0)
                {
                    hands.Tap(wrong[Random.Next(wrong.Count)]);
                    Acted(now, 0.4);
                    return;
                }
            }
            var path = Path(stretch, playerDots, gap);
            hands.Drag(path);
            Acted(now, path.Count * PlayabilityRun.Frame);
            return;
        }
    }

    void Acted(double now, double busy)
    {
        lastAction = now + busy;
        nextStroke = now + busy + ThinkSeconds + Random.NextDouble() * 0.6;
    }

    /// <summary>
    /// Dot to dot at a hand's pace, a point a frame; now and then the hand strays onto a neighbouring dot before
    /// it goes on.
    /// </summary>
    List<Vector2> Path(List<Vector2> dots, List<Vector2> board, float gap)
    {
        int steps = Math.Max(2, (int)Math.Round(SegmentSeconds / PlayabilityRun.Frame));
        var path = new List<Vector2> { dots[0] };
        void Move(Vector2 from, Vector2 to)
        {
            for (int f = 1; f <= steps; f++) path.Add(Vector2.Lerp(from, to, f / (float)steps));
        }
        for (int i = 1; i < dots.Count; i++)
        {
            if (Slip())
            {
                var stray = board.Where(d => Math.Abs((d - dots[i - 1]).magnitude - gap) < gap * 0.1f && !dots.Contains(d)).ToList();
                if (stray.Count > 0)
                {
                    var w = stray[Random.Next(stray.Count)];
                    Move(dots[i - 1], w);
                    Move(w, dots[i - 1]);
                }
            }
            Move(dots[i - 1], dots[i]);
        }
        return path;
    }

    /// <summary>Segments joined end to end into lines, each from one end to the other.</summary>
    static List<List<Vector2>> Chains(List<(Vector2 a, Vector2 b)> segments)
    {
        var left = segments.ToList();
        var lines = new List<List<Vector2>>();
        while (left.Count > 0)
        {
            var line = new List<Vector2> { left[0].a, left[0].b };
            left.RemoveAt(0);
            bool grew = true;
            while (grew)
            {
                grew = false;
                for (int i = 0; i < left.Count; i++)
                {
                    var (a, b) = left[i];
                    if (a == line[^1]) line.Add(b);
                    else if (b == line[^1]) line.Add(a);
                    else if (a == line[0]) line.Insert(0, b);
                    else if (b == line[0]) line.Insert(0, a);
                    else continue;
                    left.RemoveAt(i);
                    grew = true;
                    break;
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
