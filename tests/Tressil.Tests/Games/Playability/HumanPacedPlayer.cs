using Engine;

namespace Tressil.Tests.Games.Playability;

/// <summary>
/// A person's play of one game: it looks at the screen as it was <see cref="ReactionSeconds"/> ago (so nothing it
/// does answers anything newer), acts through <see cref="Hands"/> as a person would (taps, held keys, drags) and
/// slips at its <see cref="MistakeRate"/>. It never reads the game's objects: only what <see cref="Sight"/> shows.
/// </summary>
public abstract class HumanPacedPlayer
{
    /// <summary>The least time between seeing something and acting on it.</summary>
    public const double ReactionSeconds = 0.3;

    public abstract string SceneName { get; }

    /// <summary>Why the player cannot yet play its game through (the playability test leaves it out), or null.</summary>
    public virtual string? NotReady => null;

    /// <summary>The share of decisions that go wrong: a wrong answer, a missed tap or a late key.</summary>
    public virtual double MistakeRate => 0.05;

    /// <summary>Headband generation this game is played with (0: none).</summary>
    public virtual int Headband => 0;

    /// <summary>The attention the headband reports over its clock (seconds), for the headband-steered games.</summary>
    public virtual double Attention(double seconds) => 0.55 + 0.35 * Math.Sin(seconds / 2.5);

    protected System.Random Random { get; private set; } = new(1);

    /// <summary>A slip this time, at the stated rate.</summary>
    protected bool Slip() => Random.NextDouble() < MistakeRate;

    internal void Begin(int level, int seed)
    {
        Random = new System.Random(seed * 7919 + level);
        Level = level;
        Start();
    }

    protected int Level { get; private set; }

    /// <summary>Before the first look: forget the last play.</summary>
    protected virtual void Start() { }

    /// <summary>
    /// Whether the screen at the end of play tells the player the level was won, for a game whose pass rule passes
    /// every play (a tap count met or not is told by the banner alone); null where the game's own pass decides.
    /// </summary>
    public virtual bool? Won(Sight end) => null;

    /// <summary>
    /// One look at the screen as it was at <see cref="Sight.Time"/>; <paramref name="now"/> is the game time the
    /// hands act at (a person knows how long ago they looked).
    /// </summary>
    public abstract void Look(Sight seen, double now, Hands hands);
}

/// <summary>What the player does in the coming frame: a tap, keys held or let go, a drag along points.</summary>
public sealed class Hands
{
    readonly Queue<(Vector2 at, bool down)> pointer = new();
    readonly HashSet<KeyCode> held = new();
    readonly Queue<KeyCode> presses = new();
    bool pressed;

    /// <summary>The pointer is busy with a tap or a drag.</summary>
    public bool Busy => pointer.Count > 0;

    public void Tap(Vector2 at)
    {
        pointer.Enqueue((at, true));
        pointer.Enqueue((at, false));
    }

    /// <summary>Down at the first point, through the others one frame each, up at the last.</summary>
    public void Drag(IReadOnlyList<Vector2> path)
    {
        foreach (var p in path) pointer.Enqueue((p, true));
        pointer.Enqueue((path[^1], false));
    }

    public void Hold(KeyCode key, bool down)
    {
        if (down) held.Add(key);
        else held.Remove(key);
    }

    public bool IsHeld(KeyCode key) => held.Contains(key);

    /// <summary>A key down for one frame.</summary>
    public void Press(KeyCode key) => presses.Enqueue(key);

    KeyCode? pressing;

    /// <summary>Puts this frame's input in place.</summary>
    internal void Apply()
    {
        if (pointer.TryDequeue(out var p))
        {
            Input.SetMousePosition(p.at);
            Input.SetMouseButton(0, p.down);
            pressed = p.down;
        }
        else if (pressed)
        {
            Input.SetMouseButton(0, false);
            pressed = false;
        }
        if (pressing is { } k && !held.Contains(k)) Input.SetKey(k, false);
        pressing = null;
        if (presses.TryDequeue(out var key))
        {
            Input.SetKey(key, true);
            pressing = key;
        }
        foreach (var h in AllKeys) Input.SetKey(h, held.Contains(h) || h == pressing);
    }

    /// <summary>The keys the games read.</summary>
    static readonly KeyCode[] AllKeys = { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Space };

    internal void Release()
    {
        foreach (var h in AllKeys) Input.SetKey(h, false);
        Input.SetMouseButton(0, false);
        held.Clear();
        pointer.Clear();
        presses.Clear();
    }
}
