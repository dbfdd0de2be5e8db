using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The eye of a show/hide-password button, drawn once: open while the password is shown, closed (a lowered lid with
/// lashes) while it is hidden.
/// </summary>
public static class PasswordEye
{
    /// <summary>Pixels of a side: twice the size the button draws the eye at.</summary>
    public const int Size = 112;

    static readonly Color Ink = GuidePainter.Hex("#E6ECF5");
    const float Stroke = 5.5f, Left = 12, Right = Size - 12, Middle = Size / 2f;

    static Sprite? open, closed;

    public static Sprite Open() => open ??= DrawOpen();

    public static Sprite Closed() => closed ??= DrawClosed();

    /// <summary>A point of a lid: t from 0 (outer corner) to 1 (inner corner), bulging by <paramref name="height"/>.</summary>
    static (float x, float y) Lid(float t, float cy, float height) => (Left + (Right - Left) * t, cy + height * MathF.Sin(MathF.PI * t));

    static void Arc(GuidePainter p, float cy, float height)
    {
        const int steps = 16;
        for (int i = 0; i < steps; i++)
        {
            var (x0, y0) = Lid(i / (float)steps, cy, height);
            var (x1, y1) = Lid((i + 1) / (float)steps, cy, height);
            p.Capsule(x0, y0, x1, y1, Stroke / 2, Ink);
        }
    }

    static Sprite DrawOpen()
    {
        var p = new GuidePainter(Size, Size);
        Arc(p, Middle, -30);
        Arc(p, Middle, 30);
        p.Circle(Middle, Middle, 15, Ink);
        return p.ToSprite("PasswordEyeOpen");
    }

    static Sprite DrawClosed()
    {
        var p = new GuidePainter(Size, Size);
        float cy = Middle - 10;
        Arc(p, cy, 24);
        // Lashes along the closed lid, each pointing away from the eye's middle.
        foreach (float t in new[] { 0.18f, 0.39f, 0.61f, 0.82f })
        {
            var (x, y) = Lid(t, cy, 24);
            float dx = (t - 0.5f) * 0.9f, dy = 1;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            p.Capsule(x, y, x + dx / len * 16, y + dy / len * 16, Stroke / 2, Ink);
        }
        return p.ToSprite("PasswordEyeClosed");
    }
}
