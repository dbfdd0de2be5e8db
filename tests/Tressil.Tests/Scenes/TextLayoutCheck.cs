using Engine;
using Engine.UI;

namespace Tressil.Tests.Scenes;

/// <summary>
/// The texts drawn this frame as the rectangles their laid-out lines cover on screen, and what is wrong with them:
/// two texts over each other, a text cut (lines that do not fit, or part of it outside a clipping mask or the
/// screen), or a text running past the panel (the nearest image around it) it sits on.
/// </summary>
internal static class TextLayoutCheck
{
    public sealed record Shown(Text text, Rect box, Rect? clip);

    /// <summary>Part of the overlap and of the edges allowed: glyph boxes include some empty space.</summary>
    const float Slack = 2;

    public static List<Shown> Visible(Func<Text, bool>? where = null)
    {
        var list = new List<Shown>();
        var drawn = UITraversal.Collect().ToList();
        for (int i = 0; i < drawn.Count; i++)
        {
            var item = drawn[i];
            if (item.graphic is not Text t || item.alpha <= 0.01f || t.drawColor.a <= 0.01f || t.visibleText.Trim().Length == 0) continue;
            if (where is not null && !where(t)) continue;
            if (Box(t) is not { } box || Hidden(t, box, drawn, i)) continue;
            list.Add(new Shown(t, box, item.clip));
        }
        return list;
    }

    /// <summary>Whether an opaque image drawn later (a panel opened over it) covers the text's box.</summary>
    static bool Hidden(Text t, Rect box, List<DrawItem> drawn, int index)
    {
        for (int j = index + 1; j < drawn.Count; j++)
            if (drawn[j].graphic is Image image && drawn[j].alpha * image.drawColor.a > 0.9f && !t.transform.IsChildOf(image.transform)
                && Inside(box, ScreenRect(image.rectTransform)))
                return true;
        return false;
    }

    /// <summary>The screen rectangle of the text's laid-out lines, or null when it lays out no line.</summary>
    public static Rect? Box(Text t)
    {
        var lines = t.LayoutLines().ToList();
        if (lines.Count == 0) return null;
        float lineHeight = t.fontSize * Math.Max(1f, t.lineSpacing) * 1.15f;
        float minX = lines.Min(l => l.x), maxX = lines.Max(l => l.x + l.width);
        float top = lines[0].top, bottom = lines[^1].top - lineHeight;
        var a = t.rectTransform.TransformPoint(new Vector3(minX, bottom, 0));
        var b = t.rectTransform.TransformPoint(new Vector3(maxX, top, 0));
        return new Rect(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Abs(b.x - a.x), Math.Abs(b.y - a.y));
    }

    /// <summary>
    /// The texts drawn this frame outside <paramref name="cover"/> whose boxes it lies over: what a banner shown on
    /// top of the screen hides (they count although the banner's opaque back hides them from <see cref="Visible"/>).
    /// </summary>
    public static List<string> TextsUnder(RectTransform cover)
    {
        var area = ScreenRect(cover);
        var under = new List<string>();
        foreach (var item in UITraversal.Collect())
        {
            if (item.graphic is not Text t || item.alpha <= 0.01f || t.drawColor.a <= 0.01f || t.visibleText.Trim().Length == 0) continue;
            if (t.transform.IsChildOf(cover.transform) || Box(t) is not { } box) continue;
            if (Overlap(box, area)) under.Add(Name(t));
        }
        return under;
    }

    static bool Overlap(Rect a, Rect b) =>
        a.xMin + Slack < b.xMax && b.xMin + Slack < a.xMax && a.yMin + Slack < b.yMax && b.yMin + Slack < a.yMax;

    static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - Slack && inner.xMax <= outer.xMax + Slack && inner.yMin >= outer.yMin - Slack && inner.yMax <= outer.yMax + Slack;

    static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].x, c[0].y, c[2].x - c[0].x, c[2].y - c[0].y);
    }

    static string Name(Text t) => "\"" + t.visibleText.Replace("\n", " ") + "\" (" + t.name + ")";

    /// <summary>Every fault among the texts drawn now; empty when the screen reads cleanly.</summary>
    public static List<string> Faults(Func<Text, bool>? where = null)
    {
        var shown = Visible(where);
        var faults = new List<string>();
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        foreach (var s in shown)
        {
            if (s.text.GetLines().Count > s.text.LayoutLines().Count())
                faults.Add(Name(s.text) + " is cut: " + s.text.LayoutLines().Count() + " of its " + s.text.GetLines().Count + " lines fit.");
            // Content that scrolls passes under the edge of its view by design.
            if (s.clip is { } clip && !Inside(s.box, clip) && Overlap(s.box, clip) && !Scrolling(s.text))
                faults.Add(Name(s.text) + " is cut by the edge of its view.");
            if (!Inside(s.box, screen))
                faults.Add(Name(s.text) + " runs off the screen.");
            if (Panel(s.text) is { } panel && !Inside(s.box, ScreenRect(panel.rectTransform)))
                faults.Add(Name(s.text) + " runs past its panel " + panel.name + ".");
        }
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                if (Overlap(shown[i].box, shown[j].box) && !Covered(shown[i], shown[j]))
                    faults.Add(Name(shown[i].text) + " and " + Name(shown[j].text) + " overlap.");
        return faults;
    }

    /// <summary>
    /// The panel a text sits on: the nearest image among its ancestors' own graphics and their direct children drawn
    /// under it that is larger than the text's own rectangle (a button's face, a card).
    /// </summary>
    static Image? Panel(Text t)
    {
        var own = ScreenRect(t.rectTransform);
        for (var p = t.transform.parent; p is not null; p = p.parent)
        {
            if (p.GetComponent<Image>() is { enabled: true } image && image.color.a > 0.05f && image.rectTransform is { } rt)
            {
                var r = ScreenRect(rt);
                if (r.width >= own.width && r.height >= own.height * 0.9f) return image;
            }
            if (p.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    static bool Scrolling(Text t)
    {
        for (var p = t.transform.parent; p is not null; p = p.parent)
            if (p.GetComponent<ScrollRect>() is { } scroll && (scroll.horizontal || scroll.vertical)) return true;
        return false;
    }

    /// <summary>A text over another one drawn on a popup above is hidden by the popup, not overlapping it.</summary>
    static bool Covered(Shown a, Shown b) => !ReferenceEquals(a.text.canvas, b.text.canvas);
}
