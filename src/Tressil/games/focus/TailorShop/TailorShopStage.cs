using Engine;

namespace Tressil;

/// <summary>
/// Shows the threading game's world on its canvas: each world object (in world units) has a picture on the
/// stage, placed through the game's camera, so the camera's size and position zoom and pan the pictures. The
/// stage lies on the activity's canvas, which covers the scenes below it.
/// </summary>
public sealed class TailorShopStage : MonoBehaviour
{
    /// <summary>Canvas units per world unit when the camera shows 5 units above and below its centre.</summary>
    public const float UnitsAtRest = 108f, RestSize = 5f;

    public Camera? cam;
    public RectTransform? world;
    public readonly List<(Transform source, RectTransform picture)> pictures = new();
    /// <summary>The strand from the spool to the thread's end: a thin picture stretched and turned between them.</summary>
    public Transform? strandFrom, strandTo;
    public RectTransform? strand;
    public float strandWidth = 0.09f;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (cam is null || world is null) return;
        float zoom = RestSize / Math.Max(0.1f, cam.orthographicSize);
        var c = cam.transform.position;
        world.localScale = new Vector3(zoom, zoom, 1);
        world.anchoredPosition = new Vector2(-c.x * UnitsAtRest * zoom, -c.y * UnitsAtRest * zoom);
        foreach (var (source, picture) in pictures)
            picture.anchoredPosition = new Vector2(source.position.x * UnitsAtRest, source.position.y * UnitsAtRest);
        if (strand is null || strandFrom is null || strandTo is null) return;
        var a = strandFrom.position;
        var b = strandTo.position;
        float dx = b.x - a.x, dy = b.y - a.y;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        strand.anchoredPosition = new Vector2((a.x + b.x) / 2 * UnitsAtRest, (a.y + b.y) / 2 * UnitsAtRest);
        strand.sizeDelta = new Vector2(length * UnitsAtRest, strandWidth * UnitsAtRest);
        strand.localRotation = Quaternion.Euler(0, 0, MathF.Atan2(dy, dx) * 180f / MathF.PI);
    }
}
