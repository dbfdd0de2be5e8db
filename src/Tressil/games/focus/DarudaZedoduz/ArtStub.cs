/*
 * Serves sixteen symbol names, Symbol0 to Symbol15, and answers any sprite name with the same
 * rounded rectangle.
 */
using Engine.UI;

namespace Tressil;

// Stand-in until the shared art arrives.
public sealed class DarudaZedoduzArt
{
    public static readonly DarudaZedoduzArt instance = new();
    public static IReadOnlyList<string> symbols => Enumerable.Range(0, 16).Select(i => "Symbol" + i).ToList();
    public Sprite Get(string name) => Sprites.RoundedRect(24);
}
