using System.Collections;
using Engine;
using Engine.UI;
using Tressil.UIGraph;

namespace Tressil;

/// <summary>
/// Every shared widget with sample data on one screen, for looking at them (`--scene WidgetGallery`).
/// </summary>
public sealed class WidgetGalleryScene : SceneDefinition
{
    public const string SceneName = "WidgetGallery";
    public override string Name => SceneName;

    const float CellWidth = 560, CellHeight = 290, Gap = 20, Top = 100;

    /// <summary>The widgets' code is compiled while the loading screen shows; their samples' build compiled it in the one frame of the build.</summary>
    public override Task? Prepare() => SceneCodeAhead.Compile(this);

    public override void Build()
    {
        var canvasGo = UIFactory.Canvas("GalleryCanvas");
        var background = UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background);
        var title = UIFactory.Label("GalleryTitle", background.transform, "Widget gallery", 52, ShellLook.TextOnDark, TextAnchor.UpperCenter);
        title.fontStyle = FontStyle.Bold;
        ((RectTransform)title.transform).offsetMax = new Vector2(0, -24);

        var driver = canvasGo.AddComponent<GalleryDriver>();
        int index = 0;
        Transform Cell(string caption)
        {
            int col = index % 3, row = index / 3;
            index++;
            var cell = UIFactory.Panel("Cell " + caption, background.transform, ShellLook.Surface, stretch: false, sprite: Sprites.RoundedRect(20));
            var rt = cell.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.anchoredPosition = new Vector2((col - 1) * (CellWidth + Gap), -Top - row * (CellHeight + Gap));
            rt.sizeDelta = new Vector2(CellWidth, CellHeight);
            var label = UIFactory.Label("Caption", cell.transform, caption, 26, ShellLook.MutedText, TextAnchor.UpperLeft);
            ((RectTransform)label.transform).offsetMin = new Vector2(20, 0);
            ((RectTransform)label.transform).offsetMax = new Vector2(0, -12);
            var content = UIFactory.Stretched("Content", cell.transform);
            var crt = (RectTransform)content.transform;
            crt.offsetMin = new Vector2(12, 12);
            crt.offsetMax = new Vector2(-12, -48);
            return content.transform;
        }

        driver.countdown = Fit(CountdownUI.BuildSample(Cell("Countdown")));
        driver.ring = Fit(CircularFillWithPin.BuildSample(Cell("Ring")));
        driver.carousel = Fit(ModularPanelSelection.BuildSample(Cell("Carousel of 8 panels")));
        Fit(InterpolatingGraph.BuildSample(Cell("Line graph with slider read-out")));
        Fit(UIGridGraphLineFill.BuildSample(Cell("Area fill")));
        driver.timer = Fit(GenericTimer.BuildSample(Cell("Timer")));
        driver.banner = Fit(BannerMessage.BuildSample(Cell("Banner")));
        driver.remark = Fit(FloatingRemarkUI.BuildSample(Cell("Floating remark")));
        // Built at its cell's size: scaled down, its texts would shrink below a readable size.
        driver.tutorial = Fit(Tutorial_Scroller.BuildSample(Cell("Tutorial scroller"), CellWidth - 24, CellHeight - 60 - 44));
    }

    /// <summary>Scales a sample made at its own size down into its cell, about the cell's centre.</summary>
    static T Fit<T>(T widget) where T : Component
    {
        var t = widget.transform;
        while (t.parent is not null && t.parent.name != "Content") t = t.parent;
        var content = (RectTransform)t.parent!;
        var sampleRoot = (RectTransform)t;
        var room = new Vector2(CellWidth - 24, CellHeight - 60);
        var own = sampleRoot.sizeDelta;
        if (own.x <= 0 || own.y <= 0)
        {
            // A sample that fills its parent: its widest part sets the size it needs.
            own = room;
            foreach (var child in sampleRoot.GetComponentsInChildren<RectTransform>(true))
                if (child != sampleRoot && child.parent == sampleRoot)
                    own = new Vector2(MathF.Max(own.x, child.sizeDelta.x), MathF.Max(own.y, child.sizeDelta.y));
        }
        if (sampleRoot.anchorMin == new Vector2(0.5f, 0.5f) && sampleRoot.anchorMax == sampleRoot.anchorMin)
        {
            // Centre samples placed from a corner; their pivot stays, since their drawing may start from it.
            sampleRoot.anchoredPosition = Vector2.Scale(sampleRoot.pivot - new Vector2(0.5f, 0.5f), sampleRoot.sizeDelta);
        }
        float scale = MathF.Min(1f, MathF.Min(room.x / own.x, room.y / own.y));
        content.localScale = new Vector3(scale, scale, 1);
        return widget;
    }
}

/// <summary>Keeps the gallery's timed widgets moving so every one of them can be seen at any moment.</summary>
public sealed class GalleryDriver : MonoBehaviour
{
    public CountdownUI? countdown;
    public CircularFillWithPin? ring;
    public ModularPanelSelection? carousel;
    public GenericTimer? timer;
    public BannerMessage? banner;
    public FloatingRemarkUI? remark;
    public Tutorial_Scroller? tutorial;

    protected override void Start()
    {
        foreach (var c in new Component?[] { carousel, banner, tutorial })
            if (c is not null) c.gameObject.SetActive(true);
        ring?.SetFillPercentage_Animated(75, "75");
        StartCoroutine(Loop());
    }

    IEnumerator Loop()
    {
        while (true)
        {
            if (countdown is not null) { countdown.ResetCountdown(3); countdown.StartCountdown(); }
            remark?.gameObject.SetActive(true);
            remark?.Appear();
            yield return new WaitForSeconds(2f);
        }
    }
}
