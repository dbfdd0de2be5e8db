using Engine.UI;

namespace Tressil;

/// <summary>
/// One game's pictures: each a name, a canvas size, a pivot and how to draw it. <see cref="Get"/> draws a
/// picture the first time any scene asks and hands out the cached sprite after that.
/// </summary>
public abstract class ArtModule
{
    protected readonly record struct Piece(string name, int width, int height, Action<ArtCanvas> draw, float pivotX = 0.5f, float pivotY = 0.5f);

    IReadOnlyList<Piece>? pieces;

    /// <summary>The game's scene name; the cache keys start with it.</summary>
    public abstract string game { get; }

    protected abstract IEnumerable<Piece> Pieces();

    IReadOnlyList<Piece> All => pieces ??= Pieces().ToList();

    public IReadOnlyList<string> names => All.Select(p => p.name).ToList();

    public bool Has(string name) => All.Any(p => p.name == name);

    public Sprite Get(string name)
    {
        var p = Find(name);
        return ArtCache.Get(game + "/" + name, () => Draw(p).ToSprite(name, p.pivotX, p.pivotY));
    }

    /// <summary>Draws a picture afresh, past the cache: for timing and for reviewing changes.</summary>
    public ArtCanvas Draw(string name) => Draw(Find(name));

    static ArtCanvas Draw(Piece p)
    {
        var c = new ArtCanvas(p.width, p.height);
        p.draw(c);
        return c;
    }

    Piece Find(string name)
    {
        var p = All.FirstOrDefault(q => q.name == name);
        return p.draw is null ? throw new ArgumentException(game + " draws no picture named " + name, nameof(name)) : p;
    }

    /// <summary>Every picture of the game, drawn (or taken from the cache) in the order they are declared.</summary>
    public IReadOnlyList<(string name, Sprite sprite)> GetAll() => All.Select(p => (p.name, Get(p.name))).ToList();
}
