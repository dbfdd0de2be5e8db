using System.Globalization;
using Engine;
using Tressil.Tests.Games.Playability;
using Tressil.VadarozozOzaviz;

namespace Tressil.Tests.Games;

/// <summary>
/// Works the two cards as a person does, one thing at a time: it reads a card, thinks for as long as that kind of
/// task takes a person, and answers; it takes the card whose timer bar is shorter first, pops a bubble before it
/// gets near the top, and watches the shells while they shuffle (the shell it follows is the one it saw the ball
/// go under, and a swap it did not watch loses it). Its slips: a wrong answer, a wrong tap in a sort, a missed
/// bubble, the eye jumping to the other shell of a swap, a drag that slips off the maze's path.
/// </summary>
public sealed class VadarozozOzavizPlayer : HumanPacedPlayer
{
    public override string SceneName => VadarozozOzavizScene.SceneName;

    // ---- what a person needs of each kind of task: seconds of reading and thinking after seeing it ----

    const double ReadChoice = 0.5, PerWord = 0.25, PerItem = 0.12, PerSortTap = 0.4, PerMazeCell = 0.08;
    const double BubbleAim = 0.2, ShellStill = 0.7, ShellTap = 0.3;
    /// <summary>Frames a dragged finger spends on each maze cell.</summary>
    const int FramesPerCell = 3;
    /// <summary>A bubble this close (seconds) to the top is popped before anything else.</summary>
    const double BubbleUrgent = 1.6, BubbleInterrupt = 1.1;

    static readonly string[] NumberWords = { "ZERO", "ONE", "TWO", "THREE", "FOUR", "FIVE", "SIX", "SEVEN", "EIGHT", "NINE", "TEN", "ELEVEN", "TWELVE" };

    /// <summary>The colours a person names, and their names (text keys).</summary>
    static readonly (Color colour, string key)[] Inks =
    {
        (new Color(0, 0, 0, 1), "BLACK"), (new Color(1, 1, 1, 1), "WHITE"), (new Color(1, 0, 0, 1), "RED"), (new Color(1, 0.5f, 0, 1), "ORANGE"),
        (new Color(1, 1, 0, 1), "YELLOW"), (new Color(0, 1, 0, 1), "GREEN"), (new Color(0, 0.125f, 1, 1), "BLUE"), (new Color(0.5f, 0, 1, 1), "PURPLE"),
    };

    sealed class Card
    {
        public Rect area;
        public string kind = "", signature = "";
        /// <summary>Answered (or the last sort tap made): nothing more to do until the next task shows.</summary>
        public bool done;
        public double doneAt;
        // Sorting: what it tapped so far this round, and at which tap it slips (-1: none).
        public readonly HashSet<string> tapped = new();
        public int slipAt = -1;
        // Bubbles: when each was last tapped, by the drawn bubble.
        public readonly Dictionary<int, double> popped = new();
        public readonly Dictionary<int, (double time, Vector2 at)> bubbleLast = new();
        // Shells: where the one over the ball is, where the shells were, and since when they have stood still.
        public Vector2 followedAt;
        public bool lowered, lost, followedMoving;
        public readonly List<Vector2> shellsBefore = new();
        public double stillSince = -1;

        public void Reset()
        {
            kind = signature = "";
            done = false;
            tapped.Clear();
            slipAt = -1;
            popped.Clear();
            bubbleLast.Clear();
            followedAt = default;
            lowered = lost = followedMoving = false;
            shellsBefore.Clear();
            stillSince = -1;
        }
    }

    readonly Card[] cards = { new(), new() };
    /// <summary>The card being worked on (-1: none), when the planned action is due, and what it does.</summary>
    int focus = -1;
    double readyAt;
    Func<Sight, Hands, double, bool>? action;
    /// <summary>A plan put aside for a bubble: its card, the thinking it still needed, and its action.</summary>
    (int card, double left, Func<Sight, Hands, double, bool> action, double busy)? suspended;
    /// <summary>How long the planned action keeps the hand busy (a drag).</summary>
    double busyFor;
    Dictionary<string, int>? categories;

    protected override void Start()
    {
        foreach (var c in cards) c.Reset();
        focus = -1;
        action = null;
        suspended = null;
    }

    static string Text(string key) => TextManager.instance?.GetLocalizedText(key) ?? key;

    /// <summary>A person's knowledge of which words go together, in the language shown.</summary>
    Dictionary<string, int> Categories()
    {
        if (categories is not null) return categories;
        categories = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int c = 0; c < Semantic_Task.Words.Length; c++)
            foreach (var key in Semantic_Task.Words[c]) categories.TryAdd(Text(key), c);
        return categories;
    }

    /// <summary>A person's time for a thing, spread as people are: mostly near it, now and then slower.</summary>
    double Spread(double seconds) => seconds * Math.Exp(0.2 * Gaussian());

    double Gaussian() => Math.Sqrt(-2 * Math.Log(1 - Random.NextDouble())) * Math.Cos(2 * Math.PI * Random.NextDouble());

    public override void Look(Sight seen, double now, Hands hands)
    {
        var slots = seen.Things.Where(t => t.Ui && t.Name == "Card" && t.Parent.EndsWith("TaskSlot", StringComparison.Ordinal)).OrderBy(t => t.Centre.x).ToList();
        if (slots.Count != 2) return;
        var inCard = new List<Seen>[2];
        for (int i = 0; i < 2; i++)
        {
            var card = cards[i];
            card.area = new Rect(slots[i].Centre.x - slots[i].Size.x / 2, slots[i].Centre.y - slots[i].Size.y / 2, slots[i].Size.x, slots[i].Size.y);
            inCard[i] = seen.Things.Where(t => t.Ui && card.area.Contains(t.Centre)).ToList();
            Follow(card, inCard[i], seen, now, i);
        }
        if (hands.Busy) return;
        // Shells that start to move are watched: a plan for the other card waits, unless that card is running out.
        for (int i = 0; i < 2; i++)
            if (focus == 1 - i && Shuffling(cards[i], seen.Time) && cards[i].kind.Length > 0 && BarLeft(inCard[1 - i]) > 0.35) (focus, action) = (-1, null);
        // Thinking over the other card is broken off for a bubble about to get away, and taken up again after it.
        // Before a long drag, a bubble that would get away meanwhile is popped first.
        if (focus >= 0 && action is not null && suspended is null && cards[focus].kind != "Bubble_Task"
            && UrgentBubble(inCard, seen, now, BubbleInterrupt + Math.Max(0, readyAt - now) + busyFor) is { } escaping)
        {
            suspended = (focus, Math.Max(0, readyAt - now), action, busyFor);
            PlanBubble(escaping.i, escaping.thing, seen, now);
        }
        if (focus >= 0 && action is not null)
        {
            if (now < readyAt) return;
            var act = action;
            action = null;
            focus = -1;
            // The card may have moved on meanwhile (a time-out): the action looks again and may find nothing to do.
            act(seen, hands, now);
            if (suspended is { } resume)
            {
                (focus, readyAt, action, busyFor) = (resume.card, now + resume.left + BubbleAim, resume.action, resume.busy);
                suspended = null;
            }
            return;
        }
        Choose(inCard, seen, now);
    }

    /// <summary>The bubble nearest the top, when it has less than <paramref name="seconds"/> left.</summary>
    (int i, Seen thing, double toTop)? UrgentBubble(List<Seen>[] inCard, Sight seen, double now, double seconds) =>
        Enumerable.Range(0, 2).Where(i => cards[i].kind == "Bubble_Task")
            .SelectMany(i => Bubbles(i, inCard[i], seen, now).Select(b => (i, b.thing, b.toTop)))
            .Where(b => b.toTop < seconds).OrderBy(b => b.toTop).Cast<(int i, Seen thing, double toTop)?>().FirstOrDefault();

    /// <summary>Keeps track of each card's round: a new task, the bubbles going up, the shells moving.</summary>
    void Follow(Card card, List<Seen> things, Sight seen, double now, int index)
    {
        if (things.Any(t => t.Name == "Indicator"))
        {
            // The round is over; the next task comes after the tick or cross.
            card.Reset();
            if (focus == index) (focus, action) = (-1, null);
            if (suspended?.card == index) suspended = null;
            return;
        }
        var prompt = things.FirstOrDefault(t => t.Name == "Prompt");
        string kind = prompt.Name is null ? "" : prompt.Parent;
        string signature = kind + "|" + string.Join("|", things.Where(t => t.Text is { Length: > 0 } && t.Name != "RemarkText" && t.Parent != "SortKey").Select(t => t.Text));
        if (kind != card.kind || (kind is not "Shell_Task" and not "Bubble_Task" and not "Maze_Task" && !kind.Contains("Sort", StringComparison.Ordinal) && signature != card.signature))
        {
            card.Reset();
            card.kind = kind;
            card.signature = signature;
            if (focus == index) (focus, action) = (-1, null);
            if (suspended?.card == index) suspended = null;
        }
        if (card.done && now - card.doneAt > 3) card.done = false;
        if (kind == "Shell_Task") FollowShells(card, things, seen.Time, index);
        if (kind == "Bubble_Task")
            foreach (var b in things.Where(t => t.Name == "Circle" && t.Parent == "Bubble"))
            {
                if (card.bubbleLast.TryGetValue(b.Id, out var last) && b.Centre.y < last.at.y - 5) card.popped.Remove(b.Id);
                card.bubbleLast[b.Id] = (seen.Time, b.Centre);
            }
    }

    /// <summary>
    /// Follows the shell over the ball by eye: from one look to the next, the shell nearest to where it was (the
    /// shells look alike, so nothing else tells them apart). A swap made while it looked at the other card loses it.
    /// </summary>
    void FollowShells(Card card, List<Seen> things, double time, int index)
    {
        var shells = things.Where(t => t.Parent == "Shell_Task" && t.Name.StartsWith("Shell", StringComparison.Ordinal)).Select(t => t.Centre).ToList();
        if (shells.Count != 3) return;
        var ball = things.FirstOrDefault(t => t.Name == "Ball");
        bool watching = focus < 0 || focus == index;
        bool moved = card.shellsBefore.Count == 3 && shells.Any(p => card.shellsBefore.Min(b => (b - p).magnitude) > 1);
        if (!card.lowered)
        {
            // Shells up: the ball shows under one (a person soon knows it starts under the middle one); that shell
            // is the one to follow once they come down.
            if (ball.Name is not null && watching) card.followedAt = shells.OrderBy(p => MathF.Abs(p.x - ball.Centre.x)).First();
            else if (card.followedAt == default) card.followedAt = shells.OrderBy(p => p.x).ElementAt(1);
            if (ball.Name is null && card.shellsBefore.Count == 3) card.lowered = true;
        }
        else
        {
            var nearest = shells.OrderBy(p => (p - card.followedAt).sqrMagnitude).First();
            bool followedMoves = (nearest - card.followedAt).magnitude > 1;
            if (followedMoves && !card.followedMoving)
            {
                if (!watching) card.lost = true;
                // As a swap begins the eye may take the other shell of it.
                else if (Slip() && Random.NextDouble() < 0.5)
                {
                    var others = shells.Where(p => p != nearest && card.shellsBefore.Min(b => (b - p).magnitude) > 1).ToList();
                    if (others.Count > 0) nearest = others[0];
                }
            }
            if (followedMoves && !watching) card.lost = true;
            card.followedAt = nearest;
            card.followedMoving = followedMoves;
        }
        card.shellsBefore.Clear();
        card.shellsBefore.AddRange(shells);
        if (moved || !card.lowered) card.stillSince = -1;
        else if (card.stillSince < 0) card.stillSince = time;
    }

    /// <summary>A shell game's shells are down and shuffling.</summary>
    static bool Shuffling(Card card, double time) => card.kind == "Shell_Task" && !card.done && card.lowered && !ShuffleOver(card, time);

    /// <summary>What to do next: the most pressing card, read now and answered after a person's thinking time.</summary>
    void Choose(List<Seen>[] inCard, Sight seen, double now)
    {
        // A bubble near the top goes first.
        var bubble = Enumerable.Range(0, 2).Where(i => cards[i].kind == "Bubble_Task")
            .SelectMany(i => Bubbles(i, inCard[i], seen, now).Select(b => (i, b.thing, b.toTop))).OrderBy(b => b.toTop).Cast<(int i, Seen thing, double toTop)?>().FirstOrDefault();
        if (bubble is { } urgent && urgent.toTop < BubbleUrgent)
        {
            PlanBubble(urgent.i, urgent.thing, seen, now);
            return;
        }
        // A shuffle is watched while the other card can wait.
        for (int i = 0; i < 2; i++)
            if (Shuffling(cards[i], seen.Time) && BarLeft(inCard[1 - i]) > 0.35) return;
        var order = Enumerable.Range(0, 2).Where(i => Actionable(i, inCard[i], seen.Time)).OrderBy(i => BarLeft(inCard[i])).ToList();
        if (order.Count > 0)
        {
            Plan(order[0], inCard[order[0]], seen, now);
            return;
        }
        if (bubble is { } any) PlanBubble(any.i, any.thing, seen, now);
    }

    static double BarLeft(List<Seen> things)
    {
        var bar = things.FirstOrDefault(t => t.Name == "TimerBar");
        var track = things.FirstOrDefault(t => t.Name == "TimerTrack");
        return bar.Name is null || track.Name is null || track.Size.x <= 0 ? 1 : bar.Size.x / track.Size.x;
    }

    bool Actionable(int i, List<Seen> things, double time)
    {
        var card = cards[i];
        if (card.done || card.kind.Length == 0) return false;
        return card.kind switch
        {
            "Bubble_Task" => false,
            "Shell_Task" => ShuffleOver(card, time),
            _ => true,
        };
    }

    /// <summary>The shells are down and have stood still for longer than between two swaps.</summary>
    static bool ShuffleOver(Card card, double time) => card.lowered && card.stillSince >= 0 && time - card.stillSince >= ShellStill;

    /// <summary>The bubbles not yet popped, with the seconds they have left before the top, from how fast they rise.</summary>
    IEnumerable<(Seen thing, double toTop)> Bubbles(int i, List<Seen> things, Sight seen, double now)
    {
        var card = cards[i];
        float top = card.area.yMax - card.area.height * 0.05f;
        foreach (var b in things.Where(t => t.Name == "Circle" && t.Parent == "Bubble"))
        {
            if (card.popped.TryGetValue(b.Id, out var at) && now - at < 0.6) continue;
            double rise = card.area.height * Bubble_Task.FLOAT_SPEED;
            yield return (b, (top - (b.Centre.y + b.Size.y / 2)) / rise - (now - seen.Time));
        }
    }

    void PlanBubble(int i, Seen bubble, Sight seen, double now)
    {
        var card = cards[i];
        // Aimed where it will be: it rises steadily, as the eye sees.
        double rise = card.area.height * Bubble_Task.FLOAT_SPEED;
        int id = bubble.Id;
        Go(i, now + Spread(BubbleAim), (s, hands, at) =>
        {
            var b = s.Things.FirstOrDefault(t => t.Id == id && t.Name == "Circle");
            if (b.Name is null) return false;
            // It is tapped now and let go a frame later.
            var aim = b.Centre + new Vector2(0, (float)(rise * (at - s.Time + PlayabilityRun.Frame)));
            if (Slip()) aim += new Vector2(b.Size.x * 1.2f, 0);
            hands.Tap(aim);
            card.popped[id] = at;
            return true;
        });
    }

    void Go(int card, double at, Func<Sight, Hands, double, bool> act, double busy = PlayabilityRun.Frame * 2)
    {
        focus = card;
        readyAt = at;
        action = act;
        busyFor = busy;
    }

    void Done(int i, double now)
    {
        cards[i].done = true;
        cards[i].doneAt = now;
    }

    /// <summary>Reads the card and plans its answer.</summary>
    void Plan(int i, List<Seen> things, Sight seen, double now)
    {
        var card = cards[i];
        string signature = card.signature;
        bool wrong = Slip();
        switch (card.kind)
        {
            case "Math_Task":
                {
                    var question = things.FirstOrDefault(t => t.Name == "QuestionText").Text ?? "";
                    if (Solve(question) is not { } answer) return;
                    var options = Buttons(things, "MathLeft", "MathMiddle", "MathRight");
                    int right = options.FindIndex(o => o.Text == answer.ToString(CultureInfo.InvariantCulture));
                    if (right < 0) return;
                    double think = question.Contains(" x ", StringComparison.Ordinal) ? 1.6 : question.Contains('\u00F7', StringComparison.Ordinal) ? 1.9 : 1.2;
                    if (NumberWords.Any(w => question.Contains(w, StringComparison.Ordinal))) think += 0.4;
                    Answer(i, options, wrong ? (right + 1 + Random.Next(2)) % 3 : right, now + Spread(think));
                    break;
                }
            case "Stroop_Task":
                {
                    var word = things.FirstOrDefault(t => t.Name == "MatchText");
                    var prompt = things.First(t => t.Name == "Prompt").Text ?? "";
                    if (word.Name is null) return;
                    string answer = prompt == Text("Stroop_Color") ? Text(NameOf(word.Tint)) : word.Text ?? "";
                    var options = Buttons(things, "StroopLeft", "StroopMiddle", "StroopRight");
                    int right = options.FindIndex(o => o.Text == answer);
                    if (right < 0) return;
                    bool inked = options.Select(o => NameOf(o.Tint)).Distinct().Count() > 1;
                    Answer(i, options, wrong ? (right + 1 + Random.Next(2)) % 3 : right, now + Spread(1.0 + (inked ? 0.3 : 0)));
                    break;
                }
            case "Semantic_Task":
                {
                    var words = things.Where(t => t.Name == "Text" && t.Parent == "WordButton").OrderByDescending(t => t.Centre.y).ToList();
                    var known = Categories();
                    var groups = words.Select(w => known.TryGetValue(w.Text ?? "", out int c) ? c : -1).ToList();
                    int odd = groups.FindIndex(g => groups.Count(o => o == g) == 1);
                    if (odd < 0) return;
                    bool inked = words.Select(w => NameOf(w.Tint)).Distinct().Count() > 1;
                    int pick = wrong ? (odd + 1 + Random.Next(words.Count - 1)) % words.Count : odd;
                    Answer(i, words, pick, now + Spread(ReadChoice + PerWord * words.Count + (inked ? 0.3 : 0)));
                    break;
                }
            case "Visual_Task":
                {
                    var masks = things.Where(t => t.Name == "Mask" && t.Parent == "VisualItem").ToList();
                    var fills = things.Where(t => t.Name == "Image" && t.Parent == "Mask").ToList();
                    var items = masks.Select(m => (m, fill: fills.OrderBy(f => (f.Centre - m.Centre).sqrMagnitude).FirstOrDefault())).ToList();
                    var traits = new List<Func<(Seen m, Seen fill), string>> { x => x.m.Picture, x => x.fill.Picture, x => NameOf(x.m.Tint) };
                    int odd = -1;
                    foreach (var trait in traits)
                    {
                        var values = items.Select(trait).ToList();
                        int single = values.FindIndex(v => values.Count(o => o == v) == 1);
                        if (single >= 0 && values.Count >= 3) { odd = single; break; }
                    }
                    if (odd < 0) return;
                    int pick = wrong ? (odd + 1 + Random.Next(items.Count - 1)) % items.Count : odd;
                    Answer(i, masks, pick, now + Spread(ReadChoice + PerItem * items.Count + 0.2 * traits.Count(t => items.Select(t).Distinct().Count() > 1)));
                    break;
                }
            case "LetterSort_Task":
            case "NumberSort_Task":
            case "ShapeSort_Task":
                // One slip a round at most, at some tap of it.
                if (card.tapped.Count == 0) card.slipAt = wrong ? Random.Next(Math.Max(1, things.Count(t => (t.Name, t.Parent) is ("Text", "SortKey") or ("Mask", "SortShape")))) : -1;
                PlanSort(i, things, now, card.tapped.Count == 0 ? ReadChoice + PerSortTap : PerSortTap, card.slipAt == card.tapped.Count);
                break;
            case "Maze_Task":
                PlanMaze(i, things, now);
                break;
            case "Shell_Task":
                {
                    var shells = things.Where(t => t.Parent == "Shell_Task" && t.Name.StartsWith("Shell", StringComparison.Ordinal)).ToList();
                    if (shells.Count == 0) return;
                    // Lost: a guess.
                    var target = card.lost ? shells[Random.Next(shells.Count)].Centre : card.followedAt;
                    Go(i, now + Spread(ShellTap), (s, hands, at) =>
                    {
                        if (cards[i].signature != signature) return false;
                        hands.Tap(target);
                        Done(i, at);
                        return true;
                    });
                    break;
                }
        }
    }

    /// <summary>Taps option <paramref name="pick"/> (found again by what it shows) once the thinking is done.</summary>
    void Answer(int i, List<Seen> options, int pick, double due)
    {
        string signature = cards[i].signature;
        var chosen = options[pick];
        if (chosen.Name is null) return;
        Go(i, due, (s, hands, at) =>
        {
            if (cards[i].signature != signature) return false;
            hands.Tap(chosen.Centre);
            Done(i, at);
            return true;
        });
    }

    static List<Seen> Buttons(List<Seen> things, params string[] parents) =>
        parents.Select(p => things.FirstOrDefault(t => t.Name == "Text" && t.Parent == p)).ToList();

    static string NameOf(Color c) => Inks.OrderBy(k => Sq(k.colour.r - c.r) + Sq(k.colour.g - c.g) + Sq(k.colour.b - c.b)).First().key;

    static float Sq(float v) => v * v;

    /// <summary>The value of "a op b = ?", numbers in figures or in words.</summary>
    static int? Solve(string question)
    {
        var parts = question.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || Number(parts[0]) is not { } a || Number(parts[2]) is not { } b) return null;
        return parts[1] switch
        {
            "+" => a + b,
            "-" => a - b,
            "x" => a * b,
            "\u00F7" when b != 0 => a / b,
            _ => null,
        };
    }

    static int? Number(string s)
    {
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        int w = Array.IndexOf(NumberWords, s);
        return w >= 0 ? w : null;
    }

    /// <summary>The next item in the order the prompt asks for, tapped after a look along the rows.</summary>
    void PlanSort(int i, List<Seen> things, double now, double think, bool wrong)
    {
        var card = cards[i];
        var prompt = things.FirstOrDefault(t => t.Name == "Prompt").Text ?? "";
        bool descending = prompt == Text("Sort_DescendABC") || prompt == Text("Sort_Descend") || prompt == Text("Sort_DescendShape");
        var items = card.kind == "ShapeSort_Task"
            ? things.Where(t => t.Name == "Mask" && t.Parent == "SortShape").Select(t => (t, key: Sides(t.Picture).ToString("00", CultureInfo.InvariantCulture))).ToList()
            : things.Where(t => t.Name == "Text" && t.Parent == "SortKey").Select(t => (t, key: t.Text ?? "")).ToList();
        var left = items.Where(x => !card.tapped.Contains(x.key)).OrderBy(x => x.key, StringComparer.Ordinal).ToList();
        if (left.Count == 0) return;
        if (descending) left.Reverse();
        var next = wrong && left.Count > 1 ? left[1 + Random.Next(left.Count - 1)] : left[0];
        string signature = card.signature;
        Go(i, now + Spread(think), (s, hands, at) =>
        {
            if (cards[i].signature != signature || cards[i].kind != card.kind) return false;
            hands.Tap(next.t.Centre);
            card.tapped.Add(next.key);
            if (card.tapped.Count == items.Count || next.key != left[0].key) Done(i, at);
            return true;
        });
    }

    static int Sides(string picture) =>
        picture.StartsWith("Polygon", StringComparison.Ordinal) && int.TryParse(picture.AsSpan(7), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>Finds the way from the start to the star by eye, then drags it at a person's pace.</summary>
    void PlanMaze(int i, List<Seen> things, double now)
    {
        var tiles = things.Where(t => t.Name == "MazeTile" && t.Picture.StartsWith("MazeTile", StringComparison.Ordinal)).ToList();
        var goal = things.FirstOrDefault(t => t.Name == "Goal");
        if (tiles.Count == 0 || goal.Name is null) return;
        float size = tiles[0].Size.x;
        float x0 = tiles.Min(t => t.Centre.x), y0 = tiles.Min(t => t.Centre.y);
        (int x, int y) Cell(Vector2 p) => ((int)MathF.Round((p.x - x0) / size), (int)MathF.Round((p.y - y0) / size));
        var grid = new Dictionary<(int, int), (int bits, bool visited, Vector2 at)>();
        foreach (var t in tiles)
        {
            bool visited = t.Picture.StartsWith("MazeTileVisited", StringComparison.Ordinal);
            int bits = int.Parse(t.Picture.AsSpan(visited ? 15 : 8), NumberStyles.Integer, CultureInfo.InvariantCulture);
            grid[Cell(t.Centre)] = (bits, visited, t.Centre);
        }
        var path = Path(grid, Cell(goal.Centre));
        if (path is null) return;
        string signature = cards[i].signature;
        // A path already begun is only carried on: the way is known.
        bool begun = grid.Count(g => g.Value.visited) > 1;
        Go(i, now + Spread(begun ? ReadChoice : ReadChoice + PerMazeCell * path.Count), (s, hands, at) =>
        {
            if (cards[i].signature != signature) return false;
            var points = new List<Vector2>();
            for (int k = 0; k < path.Count; k++)
            {
                var p = grid[path[k]].at;
                var before = k > 0 ? grid[path[k - 1]].at : p;
                for (int f = 1; f <= FramesPerCell; f++) points.Add(Vector2.Lerp(before, p, k == 0 ? 1 : (float)f / FramesPerCell));
            }
            // A slip: the finger leaves the path half way and the drag has to be made again.
            if (Slip()) points = points.Take(points.Count / 2).ToList();
            hands.Drag(points);
            if (points.Count == path.Count * FramesPerCell) Done(i, at);
            return true;
        }, path.Count * FramesPerCell * PlayabilityRun.Frame);
    }

    /// <summary>
    /// The way from the drawn path's end to the star: walked back from the star through open sides, the first cell
    /// on the path is where the drawn part ends (the maze has one way through).
    /// </summary>
    static List<(int, int)>? Path(Dictionary<(int, int), (int bits, bool visited, Vector2 at)> grid, (int, int) end)
    {
        if (!grid.ContainsKey(end)) return null;
        var towards = new Dictionary<(int, int), (int, int)> { [end] = end };
        var queue = new Queue<(int x, int y)>();
        queue.Enqueue(end);
        var steps = new[] { (0, 1, Maze_Task.MASK_NORTH), (0, -1, Maze_Task.MASK_SOUTH), (1, 0, Maze_Task.MASK_EAST), (-1, 0, Maze_Task.MASK_WEST) };
        while (queue.Count > 0)
        {
            var here = queue.Dequeue();
            if (grid[here].visited)
            {
                var path = new List<(int, int)> { here };
                while (path[^1] != end) path.Add(towards[path[^1]]);
                return path;
            }
            foreach (var (dx, dy, bit) in steps)
            {
                var next = (here.x + dx, here.y + dy);
                if ((grid[here].bits & bit) == 0 || !grid.ContainsKey(next) || towards.ContainsKey(next)) continue;
                towards[next] = here;
                queue.Enqueue(next);
            }
        }
        return null;
    }
}
