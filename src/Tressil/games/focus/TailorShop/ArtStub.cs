/*
 * Answers a request for any sprite name with the same rounded rectangle, so the name has no
 * effect.
 */
using Engine.UI;

namespace Tressil;

// Stand-in until the shared art arrives.
public sealed class TailorShopArt
{
    public static readonly TailorShopArt instance = new();
    public static readonly string[] ButtonStates = { "ButtonCorrect", "ButtonWrong", "ButtonReady", "ButtonDisabled" };
    public Sprite Get(string name) => Sprites.RoundedRect(24);
}
