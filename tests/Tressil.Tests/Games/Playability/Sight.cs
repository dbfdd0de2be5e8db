using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace Tressil.Tests.Games.Playability;

/// <summary>
/// One thing drawn on screen: what it looks like (its object's name, its picture's name, the text it shows), where
/// it is drawn (screen centre and size in pixels, and the angle it is turned to on screen, in degrees), the colour it is
/// drawn in (a text's ink, a picture's tint) and an id that follows the same drawn thing from frame to frame,
/// as an eye follows a moving shape. Nothing the picture does not show.
/// </summary>
public readonly record struct Seen(int Id, string Name, string Parent, string Picture, string? Text, Vector2 Centre, Vector2 Size, bool Ui, float Angle = 0, Color Tint = default)
{
    public bool Is(string name) => Name.StartsWith(name, StringComparison.Ordinal);
    public bool Shows(string picture) => Picture.Contains(picture, StringComparison.OrdinalIgnoreCase);
}

/// <summary>Everything drawn at one moment of game time: the visible UI graphics and the world sprites in a camera's view.</summary>
public sealed class Sight
{
    public readonly double Time;
    public readonly IReadOnlyList<Seen> Things;

    Sight(double time, List<Seen> things)
    {
        Time = time;
        Things = things;
    }

    public IEnumerable<Seen> Named(string name) => Things.Where(t => t.Is(name));
    public IEnumerable<Seen> Texts => Things.Where(t => t.Text is { Length: > 0 });
    public bool ShowsText(string text) => Texts.Any(t => t.Text!.Contains(text, StringComparison.Ordinal));

    /// <summary>What the window would show now.</summary>
    public static Sight Capture(double time)
    {
        var things = new List<Seen>();
        var corners = new Vector3[4];
        foreach (var item in UITraversal.Collect())
        {
            var g = item.graphic;
            if (item.alpha <= 0.02f || g.drawColor.a <= 0.02f) continue;
            g.rectTransform.GetWorldCorners(corners);
            var centre = new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2);
            var size = new Vector2(MathF.Abs(corners[2].x - corners[0].x), MathF.Abs(corners[2].y - corners[0].y));
            if (item.clip is { } clip && !clip.Contains(centre)) continue;
            string? text = g is Text t ? t.text : null;
            string picture = g is Image { sprite: { } s } ? s.name : "";
            things.Add(new Seen(RuntimeHelpers.GetHashCode(g.gameObject), g.gameObject.name, g.transform.parent?.gameObject.name ?? "", picture, text, centre, size, true, 0, g.drawColor));
        }
        // A world sprite is where the camera that draws it puts it: the last-drawn enabled camera that shows its layer and has it in view.
        var cameras = Camera.allCameras.Where(c => c.isActiveAndEnabled).OrderByDescending(c => c.depth).ToList();
        foreach (var r in WorldRenderer.all)
        {
            if (r is not SpriteRenderer sr || sr.color.a <= 0.02f || !r.isVisible) continue;
            var b = r.bounds;
            var cam = cameras.FirstOrDefault(c => c.Shows(r.gameObject.layer) && b.Overlaps(c.worldViewRect));
            if (cam is null) continue;
            Vector2 lo = cam.WorldToScreenPoint(b.min), hi = cam.WorldToScreenPoint(b.max);
            things.Add(new Seen(RuntimeHelpers.GetHashCode(r.gameObject), r.gameObject.name, r.transform.parent?.gameObject.name ?? "", sr.sprite?.name ?? "", null,
                (lo + hi) / 2, new Vector2(MathF.Abs(hi.x - lo.x), MathF.Abs(hi.y - lo.y)), false, r.transform.eulerAngles.z, sr.color));
        }
        return new Sight(time, things);
    }
}
