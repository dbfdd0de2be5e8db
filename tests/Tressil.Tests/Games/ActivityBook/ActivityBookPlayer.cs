using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Plays the activity book as a parent playing alongside a child: it looks at the page the book turns to, knows
/// the mini-game by what is drawn on it, and plays that page at a relaxed grown-up's pace, one move after
/// another, each from what the page shows. Between pages (the transition screen, a result mark) it waits.
/// </summary>
public sealed class ActivityBookPlayer : HumanPacedPlayer
{
    public override string SceneName => ActivityBookScene.SceneName;

    BookPagePlayer? page;

    protected override void Start() => page = null;

    public override void Look(Sight seen, double now, Hands hands)
    {
        if (!BookPagePlayer.PageInView(seen))
        {
            // A new round begins behind the transition screen or after the result mark: a fresh look at the page.
            page = null;
            return;
        }
        var kind = BookPagePlayer.Recognise(seen);
        if (kind is null) return;
        if (page is null || page.GetType() != kind) page = BookPagePlayer.For(kind, this);
        page.Step(seen, now, hands);
    }

    // The pages' share of the person: its dice and its slips.
    internal System.Random Dice => Random;
    internal bool Slips() => Slip();
}

/// <summary>
/// One mini-game page as the book's player plays it. A page player lives for one round; it keeps what the person
/// has seen and planned, and makes the next move when the person would.
/// </summary>
internal abstract class BookPagePlayer
{
    protected ActivityBookPlayer Person = null!;

    /// <summary>Game time before which the hands do nothing new (the person is looking, thinking or moving).</summary>
    protected double Busy;

    /// <summary>The book page's width as a full-HD screen shows it; the page players' distances and speeds are in its pixels.</summary>
    const float PageWidthFullHd = 1700;

    /// <summary>
    /// Screen pixels to a pixel of the page on a full-HD screen, from the page's drawn width: a smaller window
    /// shows the same book smaller, and the person's reach and pace go with it.
    /// </summary>
    protected float Px { get; private set; } = 1;

    public static BookPagePlayer For(Type kind, ActivityBookPlayer person)
    {
        var page = (BookPagePlayer)Activator.CreateInstance(kind)!;
        page.Person = person;
        return page;
    }

    /// <summary>The page is in view: no transition screen over it and no result mark on it.</summary>
    public static bool PageInView(Sight seen)
    {
        foreach (var t in seen.Things)
        {
            // The transition screen covers the whole screen and slides up out of it: gone once its lower edge nears the top.
            if (t.Name == "Transition" && t.Centre.y - t.Size.y / 2 < t.Size.y * 0.96f) return false;
            if (t.Name is "CorrectPanel" or "WrongPanel") return false;
        }
        return true;
    }

    /// <summary>Which mini-game the page shows, by what is drawn on it; null while nothing tells yet.</summary>
    public static Type? Recognise(Sight seen)
    {
        foreach (var t in seen.Things)
        {
            switch (t.Picture)
            {
                case "MoleField": return typeof(MolePagePlayer);
                case "WordPage": return typeof(WordSearchPagePlayer);
                case "PicnicPage": return typeof(BearsPagePlayer);
                case "Meadow": return typeof(SignsPagePlayer);
                case "SeaPage": return typeof(SeaPagePlayer);
                case "SkyPage": return typeof(BubblesPagePlayer);
            }
            if (t.Name == "MazeTile") return typeof(MazePagePlayer);
        }
        return null;
    }

    /// <summary>A move decided on and on its way: the hands make it at its time.</summary>
    (double at, Action<Hands> move)? coming;

    public void Step(Sight seen, double now, Hands hands)
    {
        if (seen.Things.FirstOrDefault(t => t.Name == "Page" && t.Shows("BookPage")) is { Name: not null } page) Px = page.Size.x / PageWidthFullHd;
        if (coming is { } c && now >= c.at && !hands.Busy)
        {
            coming = null;
            c.move(hands);
        }
        Look(seen, now, hands);
    }

    /// <summary>One look at the page: what the person takes in, and the next move when the hands are free.</summary>
    protected abstract void Look(Sight seen, double now, Hands hands);

    /// <summary>The hands are free for a new move: nothing on its way, nothing being done.</summary>
    protected bool Free(double now, Hands hands) => coming is null && !hands.Busy && now >= Busy;

    /// <summary>A move made <paramref name="delay"/> seconds from now (the time to get the finger there).</summary>
    protected void Soon(double now, double delay, Action<Hands> move) => coming = (now + delay, move);

    /// <summary>The round's clock shows on the page: the mini-game has begun and takes moves.</summary>
    protected static bool ClockShows(Sight seen) => seen.Things.Any(t => t.Name == "Seconds" && t.Parent == "Dial");

    /// <summary>A person's time for something that takes <paramref name="mean"/> seconds on average (spread about a quarter).</summary>
    protected double Take(double mean) => mean * Math.Exp(0.25 * Gaussian() - 0.03);

    protected double Gaussian() => Math.Sqrt(-2 * Math.Log(1 - Person.Dice.NextDouble())) * Math.Cos(2 * Math.PI * Person.Dice.NextDouble());

    /// <summary>A finger's way from one point to another at <paramref name="speed"/> page pixels a second, a point a frame.</summary>
    protected List<Vector2> Stroke(Vector2 from, Vector2 to, double speed)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(Vector2.Distance(from, to) / (speed * Px * PlayabilityRun.Frame)));
        var points = new List<Vector2>();
        for (int i = 1; i <= frames; i++) points.Add(Vector2.Lerp(from, to, i / (float)frames));
        return points;
    }

    /// <summary>A drag that presses a moment at the start, then follows the strokes through the given points.</summary>
    protected List<Vector2> DragThrough(IReadOnlyList<Vector2> points, double speed, int holdFrames = 2)
    {
        var path = Enumerable.Repeat(points[0], holdFrames).ToList();
        for (int i = 1; i < points.Count; i++) path.AddRange(Stroke(points[i - 1], points[i], speed));
        return path;
    }

    /// <summary>The time a drag along <paramref name="path"/> keeps the hands busy.</summary>
    protected static double Duration(IReadOnlyCollection<Vector2> path) => (path.Count + 1) * PlayabilityRun.Frame;

    protected static bool Near(Vector2 a, Vector2 b, float within) => Vector2.Distance(a, b) <= within;
}
