using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The passed-or-failed banner at the end of a game.</summary>
public class SessionOverUI : MonoBehaviour
{
    public GameObject? passedUI, failedUI;
    public Text? headerText, remarkUI;

    /// <summary>The texts come already localised; they take the current language's UI font when there is one.</summary>
    public void SetPassOrFail(bool passed, string header, string remark)
    {
        var font = TextManager.instance?.GetLocalizedFont();
        foreach (var (text, value) in new[] { (headerText, header), (remarkUI, remark) })
        {
            if (text is null) continue;
            text.text = value;
            if (font is not null) text.font = font;
        }
        passedUI?.SetActive(passed);
        failedUI?.SetActive(!passed);
    }

    /// <summary>An 880 x 260 banner under <paramref name="parent"/>: a green passed look, a red failed look, header and remark.</summary>
    public static SessionOverUI BuildSample(Transform parent)
    {
        var root = WidgetSamples.Root("SessionOverUI", parent, new Vector2(880, 260));
        var c = root.gameObject.AddComponent<SessionOverUI>();
        GameObject Look(string name, ColorManager.ColorEnum role, bool passed)
        {
            var look = UIFactory.Stretched(name, root);
            WidgetSamples.Rounded("Banner", look.transform, role, 32);
            var badge = UIFactory.Node("Badge", look.transform);
            Place.At(badge, new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(150, 150));
            var mark = badge.AddComponent<Image>();
            mark.sprite = Badge(passed);
            mark.raycastTarget = false;
            return look;
        }
        c.passedUI = Look("Passed", ColorManager.ColorEnum.Positive, true);
        c.failedUI = Look("Failed", ColorManager.ColorEnum.Negative, false);
        c.failedUI.SetActive(false);

        var header = WidgetSamples.Label("Header", root, "", 60, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        header.rectTransform.offsetMin = new Vector2(250, 120);
        header.rectTransform.offsetMax = new Vector2(-40, -30);
        var remark = WidgetSamples.Label("Remark", root, "", 34, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleLeft);
        remark.rectTransform.offsetMin = new Vector2(250, 30);
        remark.rectTransform.offsetMax = new Vector2(-40, -150);
        c.headerText = header;
        c.remarkUI = remark;
        return c;
    }

    static readonly Sprite?[] badges = new Sprite?[2];
    static Task? badgesAhead;

    /// <summary>Both badges drawn on a drawing worker, once a run: a game scene's load waits for it and its build finds them kept.</summary>
    public static Task DrawBadgesAhead()
    {
        lock (badges) return badgesAhead ??= DrawingWorkers.Run(new List<Action> { () => Badge(true), () => Badge(false) });
    }

    /// <summary>A light disc with a tick or a cross, drawn once: the shipped fonts have no tick or cross glyphs.</summary>
    static Sprite Badge(bool passed)
    {
        int i = passed ? 1 : 0;
        lock (badges)
            if (badges[i] is { } kept) return kept;
        const float r = 150, c = 150;
        var canvas = new ArtCanvas(300, 300);
        canvas.Fill(ArtShape.Circle(c, c, r - 2), new Color(1, 1, 1, 0.22f));
        float w = 26;
        var glyph = passed
            ? ArtShape.Polyline(w, (c - 56, c + 4), (c - 16, c + 44), (c + 60, c - 42))
            : ArtShape.Capsule(c - 44, c - 44, c + 44, c + 44, w / 2).Union(ArtShape.Capsule(c + 44, c - 44, c - 44, c + 44, w / 2));
        canvas.Fill(glyph.Offset(0, 5), new Color(0, 0, 0, 0.18f));
        canvas.Fill(glyph, Color.white);
        var drawn = canvas.ToSprite(passed ? "BannerPassed" : "BannerFailed");
        lock (badges) return badges[i] ??= drawn;
    }
}
