namespace Engine;

public enum TransparencySortMode { Default = 0, Perspective = 1, Orthographic = 2, CustomAxis = 3 }

/// <summary>
/// An orthographic camera looking along +z: it shows <see cref="orthographicSize"/> world units above and below
/// its position, as wide as its viewport's aspect allows. World sprites draw under the screen-space canvases.
/// </summary>
public sealed class Camera : MonoBehaviour
{
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    public float depth;
    /// <summary>Only orthographic projection is drawn; the flag is kept for code that reads it.</summary>
    public bool orthographic = true;
    public float orthographicSize = 5f;
    /// <summary>The part of the screen the camera draws to, in fractions of the screen from the bottom left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>The layers (<see cref="GameObject.layer"/>) this camera draws and the pointer reaches through it.</summary>
    public int cullingMask = ~0;
    /// <summary>Sprites are sorted by layer, order and distance along z whatever this says.</summary>
    public TransparencySortMode transparencySortMode;

    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);
    public int pixelWidth => (int)MathF.Round(rect.width * Screen.width);
    public int pixelHeight => (int)MathF.Round(rect.height * Screen.height);
    public float aspect => pixelRect.height > 0 ? pixelRect.width / pixelRect.height : 1f;

    static readonly List<Camera> cameras = new();
    static readonly List<Camera> sorted = new();
    static bool sortedDirty = true;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in cameras)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    public static Camera[] allCameras => Enabled().ToArray();
    public static int allCamerasCount => Enabled().Count;

    /// <summary>The enabled cameras by depth, lowest first (drawn first). The list is reused.</summary>
    internal static List<Camera> Enabled()
    {
        if (sortedDirty)
        {
            sorted.Clear();
            sorted.AddRange(cameras);
            sorted.Sort((a, b) => a.depth.CompareTo(b.depth));
            sortedDirty = false;
        }
        return sorted;
    }

    protected override void OnEnable() { cameras.Add(this); sortedDirty = true; }
    protected override void OnDisable() { cameras.Remove(this); sortedDirty = true; }
    internal static void ResetAll() { cameras.Clear(); sorted.Clear(); sortedDirty = true; }

    /// <summary>Cameras changed their depth: sort them again before the next frame is drawn.</summary>
    public static void MarkDepthDirty() => sortedDirty = true;

    /// <summary>World units per screen pixel.</summary>
    public float unitsPerPixel => pixelRect.height > 0 ? 2f * orthographicSize / pixelRect.height : 0f;

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect worldViewRect
    {
        get
        {
            var p = transform.position;
            float h = orthographicSize, w = orthographicSize * aspect;
            return new Rect(p.x - w, p.y - h, 2 * w, 2 * h);
        }
    }

    /// <summary>A screen pixel (y up) to the world; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pr = pixelRect;
        var p = transform.position;
        float k = unitsPerPixel;
        return new Vector3(p.x + (screen.x - pr.center.x) * k, p.y + (screen.y - pr.center.y) * k, p.z + screen.z);
    }

    /// <summary>A world point to a screen pixel (y up); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var pr = pixelRect;
        var p = transform.position;
        float k = unitsPerPixel;
        if (k <= 0) return new Vector3(pr.center.x, pr.center.y, world.z - p.z);
        return new Vector3(pr.center.x + (world.x - p.x) / k, pr.center.y + (world.y - p.y) / k, world.z - p.z);
    }

    /// <summary>(0, 0) is the viewport's bottom left, (1, 1) its top right; z as for screen points.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));
    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var pr = pixelRect;
        return new Vector3(pr.x + v.x * pr.width, pr.y + v.y * pr.height, v.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var pr = pixelRect;
        return new Vector3(pr.width > 0 ? (s.x - pr.x) / pr.width : 0, pr.height > 0 ? (s.y - pr.y) / pr.height : 0, s.z);
    }

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool Shows(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;
}
