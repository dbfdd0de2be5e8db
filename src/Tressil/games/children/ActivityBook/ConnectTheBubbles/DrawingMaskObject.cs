using Engine;

namespace Tressil.ActivityBook.ConnectTheBubbles;

/// <summary>One piece of a drawing's outline, revealed by stretching it from its start toward the next point.</summary>
public sealed class DrawingMaskObject : MonoBehaviour
{
    /// <summary>The width of a hidden piece: a stub under its bubble.</summary>
    public const float HiddenScale = 0.5f;

    public Vector3 pointOfOrigin, endPoint;
    public bool scale;
    public float max = 1;
    public float offset = 0.3f;
    public float big = 0.5f;

    RectTransform Rect => (RectTransform)transform;

    public bool Shown => Math.Abs(transform.localScale.x - max) < 0.001f;

    /// <summary>Lays the piece from one point to the next (both in the drawing's units), full length in <see cref="max"/>.</summary>
    public void SetMask(Vector2 first, Vector2 second)
    {
        pointOfOrigin = new Vector3(first.x - offset, first.y, 0);
        endPoint = new Vector3(second.x, second.y, 0);
        var start = new Vector2(first.x - offset, first.y);
        Rect.anchoredPosition = start;
        var d = second - start;
        transform.localRotation = Quaternion.Euler(0, 0, MathF.Atan2(d.y, d.x) * 180 / MathF.PI);
        max = d.magnitude;
    }

    public void ShowLine() => SetScaleX(max);

    public void HideLine() => SetScaleX(HiddenScale);

    public void SetLocalX() => max = transform.localScale.x;

    public void Draw(bool on) => scale = on;

    void SetScaleX(float x)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(x, s.y, s.z);
    }

    protected override void Update()
    {
        if (transform.localScale.x >= max)
        {
            scale = false;
            return;
        }
        if (scale) SetScaleX(Reveal(Input.mousePosition));
    }

    /// <summary>Follows the pointer while it stays near the piece's start, never shrinking.</summary>
    public float Reveal(Vector2 pointer)
    {
        var here = new Vector2(transform.position.x, transform.position.y);
        float d = (pointer - here).magnitude;
        if (d > max * 1.5f) return transform.localScale.x;
        return Math.Max(transform.localScale.x, Math.Min(max, d));
    }
}
