using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Builders the gallery's world views share: sprites, cameras on a part of the window, frame-by-frame clips.</summary>
public static class GalleryWorld
{
    /// <summary>The window size the gallery is laid out for; the views keep their share of any other size.</summary>
    public const float LayoutWidth = 1280, LayoutHeight = 720;

    public static SpriteRenderer Sprite(string name, Transform parent, Sprite sprite, Vector2 localPosition, float scale = 1, int order = 0)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(localPosition.x, localPosition.y, 0);
        go.transform.localScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// A camera drawing into the window rectangle <paramref name="pixels"/> (x, y from the top left, at the layout
    /// size), looking at <paramref name="at"/> with <paramref name="orthographicSize"/> units above and below.
    /// </summary>
    public static Camera ViewCamera(string name, Transform parent, Rect pixels, Vector2 at, float orthographicSize)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(at.x, at.y, -10);
        var cam = go.AddComponent<Camera>();
        cam.depth = 1;
        cam.orthographicSize = orthographicSize;
        cam.rect = new Rect(pixels.x / LayoutWidth, (LayoutHeight - pixels.yMax) / LayoutHeight, pixels.width / LayoutWidth, pixels.height / LayoutHeight);
        return cam;
    }

    /// <summary>
    /// A looping clip that shows <paramref name="frames"/> one after another on the sprite renderer of the child
    /// <paramref name="child"/> (or of the animated object itself when null).
    /// </summary>
    public static AnimationClip Frames(string name, float seconds, string? child, params Sprite[] frames) =>
        new(name, seconds, true, (target, t) =>
        {
            var at = child is null ? target.transform : target.transform.Find(child);
            var r = at?.GetComponent<SpriteRenderer>();
            if (r is null || frames.Length == 0) return;
            r.sprite = frames[Math.Min(frames.Length - 1, (int)(t * frames.Length))];
        });

    /// <summary>
    /// Samples the sprite's texture within its outer pixel centres, so that the edges of pictures laid side by side
    /// (terrain strips, a stretched sky) do not pick up the opposite edge the texture wraps round to.
    /// </summary>
    public static SpriteRenderer Inset(SpriteRenderer r)
    {
        var t = r.sprite!.texture;
        float u = 1f / Math.Max(1, t.width), v = 1f / Math.Max(1, t.height);
        r.material.mainTextureScale = new Vector2(1 - u, 1 - v);
        r.material.mainTextureOffset = new Vector2(u / 2, v / 2);
        return r;
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> so that it covers most of the way in about <paramref name="seconds"/>, whatever the frame rate.</summary>
    public static float Ease(float current, float target, float seconds, float deltaTime) =>
        Mathf.Lerp(current, target, 1 - MathF.Exp(-deltaTime * 3f / MathF.Max(seconds, 1e-3f)));

    public static Vector3 Ease(Vector3 current, Vector3 target, float seconds, float deltaTime) =>
        Vector3.Lerp(current, target, 1 - MathF.Exp(-deltaTime * 3f / MathF.Max(seconds, 1e-3f)));
}

/// <summary>
/// A wide band of a repeating picture that stays in a camera's view (hills, ground, a night sky): it follows the
/// camera and slides its texture by <see cref="Material.mainTextureOffset"/>, so it seems to move
/// <see cref="depth"/> times as slowly as the world (0 moves with the world, 1 stays with the camera).
/// </summary>
public sealed class ScrollingLayer : MonoBehaviour
{
    public float depth;
    /// <summary>World y of the band's pivot while the camera is at <see cref="restCameraY"/>.</summary>
    public float baseY, restCameraY;
    /// <summary>How wide the band must be: the widest view it is seen in.</summary>
    public float coverWidth = 20;
    /// <summary>The world width of one copy of the picture.</summary>
    public float tileWidth = 5;
    /// <summary>Extra scroll in texture widths a second, for a band that drifts on its own.</summary>
    public float drift;

    SpriteRenderer? spriteRenderer;
    float drifted;

    public static ScrollingLayer Make(string name, Transform parent, Sprite sprite, float tileWidth, float depth, float baseY, float coverWidth, int order)
    {
        var r = GalleryWorld.Sprite(name, parent, sprite, new Vector2(0, baseY), 1, order);
        var layer = r.gameObject.AddComponent<ScrollingLayer>();
        layer.depth = depth;
        layer.baseY = baseY;
        layer.coverWidth = coverWidth;
        layer.tileWidth = tileWidth;
        return layer;
    }

    /// <summary>Places the band for the camera's position now; the view's controller calls it after moving the camera.</summary>
    public void Follow(Camera cam, float deltaTime)
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer?.sprite is not { } s) return;
        var c = cam.transform.position;
        float nativeWidth = s.rect.width / s.pixelsPerUnit;
        float tileScale = tileWidth / nativeWidth;
        transform.position = new Vector3(c.x, baseY + (c.y - restCameraY) * depth, transform.position.z);
        transform.localScale = new Vector3(coverWidth / nativeWidth, tileScale, 1);
        drifted += drift * deltaTime;
        var m = spriteRenderer.material;
        // Only across does the picture repeat: up and down it is sampled within its outer pixel centres, so its
        // top edge does not blend with the bottom row it wraps round to.
        float texel = 1f / Math.Max(1, s.texture.height);
        m.mainTextureScale = new Vector2(coverWidth / tileWidth, 1 - texel);
        // The band's left edge is at the camera less half its width; the texture there is the world's at that x.
        float left = c.x - coverWidth / 2;
        m.mainTextureOffset = new Vector2(Frac((left - c.x * depth) / tileWidth + drifted), texel / 2);
    }

    static float Frac(float v) => v - MathF.Floor(v);
}
