/*
 * Holds fixed colours that do not follow the active palette; being shared static values, a change
 * here shows wherever they are used.
 */
using Engine;

namespace Tressil;

/// <summary>The few colours the first screens use.</summary>
public static class ShellLook
{
    public static readonly Color Background = new(0.075f, 0.106f, 0.188f);
    public static readonly Color Surface = new(0.129f, 0.173f, 0.286f);
    public static readonly Color Accent = new(0.282f, 0.690f, 0.847f);
    public static readonly Color TextOnDark = new(0.93f, 0.95f, 0.98f);
    public static readonly Color MutedText = new(0.62f, 0.68f, 0.78f);
}
