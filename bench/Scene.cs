using System.Collections;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>A routine that never ends: half wait a frame, half a short time.</summary>
sealed class Ticker : MonoBehaviour
{
    public bool timed;
    public int ticks;

    protected override void Start() => StartCoroutine(timed ? Timed() : EveryFrame());

    IEnumerator EveryFrame()
    {
        while (true) { ticks++; yield return null; }
    }

    IEnumerator Timed()
    {
        while (true) { ticks++; yield return new WaitForSeconds(0.05f); }
    }
}

/// <summary>Where one element goes, in top-down window pixels, so bare drawing can repeat it exactly.</summary>
readonly record struct Placement(bool isText, float x, float y, float w, float h, Color color, string text);

static class Scene
{
    public const int FontSize = 16;

    /// <summary>
    /// A pixel-for-pixel canvas (scale 1). Interleaved: groups of rectangles each followed by one label, the way
    /// panels with captions come, so every label switches texture. Otherwise all rectangles, then all labels.
    /// Returns the placements in draw order.
    /// </summary>
    public static List<Placement> Build(int rects, int texts, int width, int height, Font font, bool interleaved = true)
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 1f;
        canvasGo.AddComponent<GraphicRaycaster>();
        var canvas = canvasGo.transform;

        var placements = new List<Placement>(rects + texts);
        var rng = new Random(12345);
        int perText = texts == 0 || !interleaved ? int.MaxValue : Math.Max(1, rects / texts);
        int r = 0, t = 0;
        while (r < rects || t < texts)
        {
            for (int k = 0; k < perText && r < rects; k++, r++)
            {
                float w = 16 + rng.Next(32), h = 10 + rng.Next(20);
                float x = rng.Next(width - (int)w), y = rng.Next(height - (int)h);
                var c = new Color(rng.Next(40, 256) / 255f, rng.Next(40, 256) / 255f, rng.Next(40, 256) / 255f, 1f);
                placements.Add(new Placement(false, x, y, w, h, c, ""));
            }
            if (t < texts)
            {
                float x = rng.Next(width - 120), y = rng.Next(height - 24);
                var c = new Color(1f, 1f, rng.Next(128, 256) / 255f, 1f);
                placements.Add(new Placement(true, x, y, 120, 24, c, "Label " + t));
                t++;
            }
        }

        int i = 0;
        foreach (var p in placements)
        {
            var go = new GameObject((p.isText ? "text " : "image ") + i++, typeof(RectTransform));
            go.transform.SetParent(canvas, false);
            var rt = (RectTransform)go.transform;
            // Top-left anchor and pivot: anchored position is the window position with y flipped.
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
            rt.anchoredPosition = new Vector2(p.x, -p.y);
            rt.sizeDelta = new Vector2(p.w, p.h);
            if (p.isText)
            {
                var text = go.AddComponent<Text>();
                text.font = font;
                text.fontSize = FontSize;
                text.horizontalOverflow = HorizontalWrapMode.Overflow;
                text.color = p.color;
                text.text = p.text;
            }
            else
            {
                var img = go.AddComponent<Image>();
                img.color = p.color;
                img.raycastTarget = false;
            }
        }
        return placements;
    }

    public static List<Ticker> AddRoutines(int count)
    {
        var list = new List<Ticker>(count);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("routine " + i);
            var tk = go.AddComponent<Ticker>();
            tk.timed = i % 2 == 1;
            list.Add(tk);
        }
        return list;
    }
}
