using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace Tressil.Tests.Games.Playability;

/// <summary>
/// One thing drawn on screen: what it looks like (its object's name, its picture's name, the text it shows), where
/// it is drawn (screen centre and size in pixels, and the angle it is turned to on screen, in degrees), whether it is
/// drawn mirrored left to right or upside down, the colour it is drawn in (a text's ink, a picture's tint, alpha included, with the
/// fading of the groups it is in: a faded blot lets through what lies under it) and an id that follows the same drawn thing
/// from frame to frame, as an eye follows a moving shape. Nothing the picture does not show.
/// </summary>
public readonly record struct Seen(int Id, string Name, string Parent, string Picture, string? Text, Vector2 Centre, Vector2 Size, bool Ui, float Angle = 0,
    bool Mirrored = false, Color Tint = default, bool UpsideDown = false)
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
            // The screen box of all four corners, so a turned graphic covers what it covers; its turn read from its upward side (a mirrored one is not turned).
            float left = corners[0].x, right = left, bottom = corners[0].y, top = bottom;
            for (int i = 1; i < 4; i++) (left, right, bottom, top) = (MathF.Min(left, corners[i].x), MathF.Max(right, corners[i].x), MathF.Min(bottom, corners[i].y), MathF.Max(top, corners[i].y));
            var size = new Vector2(right - left, top - bottom);
            Vector2 up = new(corners[1].x - corners[0].x, corners[1].y - corners[0].y);
            float angle = up.magnitude > 1e-4f ? ((MathF.Atan2(up.y, up.x) * 180 / MathF.PI - 90) % 360 + 360) % 360 : 0;
            if (item.clip is { } clip && !clip.Contains(centre)) continue;
            string? text = g is Text t ? t.text : null;
            string picture = g is Image { sprite: { } s } ? s.name : "";
            var tint = g.drawColor;
            things.Add(new Seen(RuntimeHelpers.GetHashCode(g.gameObject), g.gameObject.name, g.transform.parent?.gameObject.name ?? "", picture, text, centre, size, true,
                angle, Mirrored: corners[2].x < corners[0].x, Tint: tint.WithAlpha(tint.a * item.alpha), UpsideDown: corners[2].y < corners[0].y));
        }
        // A world sprite is where the camera that draws it puts it: the last-drawn enabled camera that shows its layer and has it in view.
        // The cameras come in drawing order (by depth, and of equal depth the later one draws over the earlier); a
        // camera whose whole view an opaque sprite fills (a sky) hides what the cameras before it drew.
        var drawing = Camera.allCameras.Where(c => c.isActiveAndEnabled).ToList();
        int firstSeen = drawing.FindLastIndex(Backdropped);
        var cameras = drawing.Skip(Math.Max(0, firstSeen)).Reverse().Select(c => (camera: c, view: c.worldViewRect)).ToList();
        foreach (var r in WorldRenderer.all)
        {
            if (r is not SpriteRenderer { sprite: not null } sr || sr.color.a <= 0.02f || !r.isActiveAndEnabled) continue;
            var b = r.bounds;
            Camera? cam = null;
            foreach (var (c, view) in cameras)
                if (c.Shows(r.gameObject.layer) && b.Overlaps(view))
                {
                    cam = c;
                    break;
                }
            if (cam is null) continue;
            Vector2 lo = cam.WorldToScreenPoint(b.min), hi = cam.WorldToScreenPoint(b.max);
            things.Add(new Seen(RuntimeHelpers.GetHashCode(r.gameObject), r.gameObject.name, r.transform.parent?.gameObject.name ?? "", sr.sprite?.name ?? "", null,
                (lo + hi) / 2, new Vector2(MathF.Abs(hi.x - lo.x), MathF.Abs(hi.y - lo.y)), false, r.transform.eulerAngles.z, Mirrored: sr.flipX != (r.transform.lossyScale.x < 0), Tint: sr.color));
        }
        return new Sight(time, things);
    }

    static bool Backdropped(Camera cam)
    {
        if (cam.rect != new Rect(0, 0, 1, 1)) return false;
        var view = cam.worldViewRect;
        foreach (var r in WorldRenderer.all)
        {
            if (r is not SpriteRenderer sr || sr.color.a < 0.99f || !r.isActiveAndEnabled || sr.sprite is null || !cam.Shows(r.gameObject.layer)) continue;
            var b = r.bounds;
            if (b.min.x <= view.xMin && b.max.x >= view.xMax && b.min.y <= view.yMin && b.max.y >= view.yMax) return true;
        }
        return false;
    }
}
