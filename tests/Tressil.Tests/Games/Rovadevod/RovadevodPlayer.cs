using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Plays the star sky from a person's memory. While the sky is shown it notes where the stars of the kind it is
/// told to remember stand (those drawn like the prompt's star), which planets it sees and how many shooting stars
/// cross, studies the sky two seconds and 0.7 s more for each star beyond the first three, and presses done. From
/// then on it works only from what it noted, through this memory:
/// <list type="bullet">
/// <item>The load is what it holds: the stars to remember, the planets and the shooting stars seen.</item>
/// <item>Each thing held is lost with the mistake rate raised by a third of it for each thing held beyond the
/// first: about 7% with two things, 20% with ten, 27% with fourteen.</item>
/// <item>A star it keeps is recalled off its place by a person's spread, which widens with the load (2% of the
/// field's width plus a quarter of a percent a thing held).</item>
/// <item>A star it loses is tapped where it half remembers a star: as often as not at a star of another kind it
/// saw (the kinds confused), else somewhere on the field it has not tapped yet.</item>
/// <item>A lost planet is replaced by a guess among the planets it did not pick; a lost shooting star leaves its
/// count one off.</item>
/// </list>
/// It taps the places about 0.6 s apart, then answers the planet and shooting-star questions from the same memory;
/// at its mistake rate it also taps a wrong planet or count outright.
/// </summary>
public sealed class RovadevodPlayer : HumanPacedPlayer
{
    public override string SceneName => RovadevodScene.SceneName;

    const double StudyBase = 2, StudyPerStar = 0.7, TapGap = 0.6, AnswerGap = 0.6, Confuse = 0.5;

    enum Phase { Away, Memorise, Recall, Planets, Shooting }

    Phase phase;
    readonly List<Vector2> targets = new(), others = new();
    readonly HashSet<string> planets = new();
    readonly HashSet<int> shootingStars = new();
    readonly Queue<Vector2> taps = new();
    double shownSince, nextAt;
    bool recalled;
    Rect field;

    protected override void Start()
    {
        phase = Phase.Away;
        Forget();
    }

    void Forget()
    {
        targets.Clear();
        others.Clear();
        planets.Clear();
        shootingStars.Clear();
        taps.Clear();
        recalled = false;
        nextAt = 0;
    }

    double Load => targets.Count + planets.Count + shootingStars.Count;

    bool Lost() => Random.NextDouble() < MistakeRate * (1 + (Load - 1) / 3);

    public override void Look(Sight seen, double now, Hands hands)
    {
        var count = seen.Things.FirstOrDefault(t => t.Ui && t.Name == "GuessNum" && t.Text is { Length: > 0 });
        var icon = seen.Things.FirstOrDefault(t => t.Ui && t.Name == "GuessIcon");
        if (seen.Things.FirstOrDefault(t => t.Ui && t.Name == RovadevodScene.FieldName) is { Name: not null } f)
            field = new Rect(f.Centre.x - f.Size.x / 2, f.Centre.y - f.Size.y / 2, f.Size.x, f.Size.y);

        if (count.Name is not null && count.Text!.StartsWith('x') && icon.Name is not null)
        {
            if (phase != Phase.Memorise)
            {
                Forget();
                phase = Phase.Memorise;
                shownSince = seen.Time;
            }
            Memorise(seen, icon.Picture, now, hands);
            return;
        }
        if (count.Name is not null && count.Text!.StartsWith('(') && phase == Phase.Memorise) phase = Phase.Recall;
        if (phase == Phase.Recall && count.Name is not null)
        {
            Recall(count.Text!, now, hands);
            return;
        }
        var planetButtons = seen.Things.Where(t => t.Ui && t.Name.StartsWith("PlanetAnswer", StringComparison.Ordinal)).ToList();
        if (planetButtons.Count > 0 && phase is Phase.Recall or Phase.Memorise or Phase.Planets)
        {
            if (phase != Phase.Planets)
            {
                phase = Phase.Planets;
                PlanPlanets(planetButtons);
                nextAt = seen.Time + 1;
            }
            TapNext(now, hands, AnswerGap);
            return;
        }
        var countButtons = seen.Things.Where(t => t.Ui && t.Name.StartsWith("ShootingAnswer", StringComparison.Ordinal)).ToList();
        if (countButtons.Count > 0 && phase != Phase.Away && phase != Phase.Shooting)
        {
            phase = Phase.Shooting;
            int counted = shootingStars.Count;
            for (int i = 0; i < shootingStars.Count; i++)
                if (Lost()) counted += Random.NextDouble() < 0.5 ? -1 : 1;
            counted = Math.Clamp(counted, 1, countButtons.Count);
            if (Slip()) counted = counted % countButtons.Count + 1;
            var button = countButtons.FirstOrDefault(b => b.Name == RovadevodScene.ShootingButtonName(counted));
            if (button.Name is not null) taps.Enqueue(button.Centre);
            nextAt = seen.Time + 1.2;
        }
        if (phase == Phase.Shooting) TapNext(now, hands, AnswerGap);
    }

    void Memorise(Sight seen, string kind, double now, Hands hands)
    {
        var stars = seen.Things.Where(t => t.Ui && t.Parent == "StarsContainer" && t.Name == "Star").ToList();
        if (stars.Count > 0)
        {
            targets.Clear();
            others.Clear();
            foreach (var s in stars) (s.Picture == kind ? targets : others).Add(s.Centre);
        }
        foreach (var p in seen.Things.Where(t => t.Ui && t.Parent == "PlanetsContainer")) planets.Add(p.Picture);
        foreach (var s in seen.Things.Where(t => t.Ui && t.Parent == "ShootingStarsContainer")) shootingStars.Add(s.Id);

        var done = seen.Things.FirstOrDefault(t => t.Ui && t.Name == RovadevodScene.DoneButtonName);
        double study = StudyBase + StudyPerStar * Math.Max(0, targets.Count - 3);
        if (done.Name is not null && seen.Time >= shownSince + study && !hands.Busy) hands.Tap(done.Centre);
    }

    void Recall(string count, double now, Hands hands)
    {
        if (!recalled)
        {
            recalled = true;
            PlanTaps();
            nextAt = now + TapGap;
        }
        // "(k/N)": a tap the field did not take (off its edge) is made again further in.
        if (taps.Count == 0 && now >= nextAt + 1 && Fraction(count) is var (k, n) && k < n)
            taps.Enqueue(Somewhere());
        TapNext(now, hands, TapGap);
    }

    static (int done, int of)? Fraction(string text)
    {
        var parts = text.Trim('(', ')', ' ').Split('/');
        return parts.Length == 2 && int.TryParse(parts[0], out int a) && int.TryParse(parts[1], out int b) ? (a, b) : null;
    }

    void PlanTaps()
    {
        double spread = field.width * (0.02 + 0.0025 * Load);
        var tapped = new List<Vector2>();
        var unused = others.ToList();
        foreach (var star in targets.OrderBy(_ => Random.Next()))
        {
            Vector2 at;
            if (!Lost()) at = star + new Vector2((float)(Gaussian() * spread), (float)(Gaussian() * spread));
            else if (unused.Count > 0 && Random.NextDouble() < Confuse)
            {
                int i = Random.Next(unused.Count);
                at = unused[i];
                unused.RemoveAt(i);
            }
            else at = Somewhere(tapped);
            at = Inside(at);
            tapped.Add(at);
            taps.Enqueue(at);
        }
    }

    /// <summary>A spot on the field away from the taps already made.</summary>
    Vector2 Somewhere(List<Vector2>? away = null)
    {
        Vector2 best = field.center;
        float bestGap = -1;
        for (int i = 0; i < 12; i++)
        {
            var p = new Vector2(field.x + (float)Random.NextDouble() * field.width, field.y + (float)Random.NextDouble() * field.height);
            float gap = away is { Count: > 0 } ? away.Min(a => (a - p).magnitude) : 0;
            if (gap > bestGap) (best, bestGap) = (Inside(p), gap);
        }
        return best;
    }

    Vector2 Inside(Vector2 p) => new(Math.Clamp(p.x, field.xMin + 30, field.xMax - 30), Math.Clamp(p.y, field.yMin + 30, field.yMax - 30));

    void PlanPlanets(List<Seen> buttons)
    {
        var picked = new List<Seen>();
        var left = buttons.ToList();
        foreach (var planet in planets)
        {
            var button = left.FirstOrDefault(b => b.Picture == planet);
            if (button.Name is null || Lost() || Slip()) button = left.Where(b => !planets.Contains(b.Picture) || b.Picture == planet).OrderBy(_ => Random.Next()).First();
            left.Remove(button);
            picked.Add(button);
        }
        foreach (var b in picked) taps.Enqueue(b.Centre);
    }

    void TapNext(double now, Hands hands, double gap)
    {
        if (hands.Busy || now < nextAt || !taps.TryDequeue(out var at)) return;
        hands.Tap(at);
        nextAt = now + gap;
    }

    double Gaussian() => Math.Sqrt(-2 * Math.Log(1 - Random.NextDouble())) * Math.Cos(2 * Math.PI * Random.NextDouble());
}
