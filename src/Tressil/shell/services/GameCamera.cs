using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The camera games use and its extent in world units; the newest one wins.</summary>
public sealed class GameCamera : MonoBehaviour
{
    public static GameCamera? instance;
    public Camera? cam;

    protected override void Awake()
    {
        instance = this;
        cam = GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public Camera? GetCamera() => cam;

    /// <summary>x: the camera's half-width in world units; y: its half-height scaled by the screen's height over width.</summary>
    public Vector2 GetCameraBounds()
    {
        if (cam is null) return Vector2.zero;
        float w = Screen.width, h = Screen.height;
        return new Vector2(cam.orthographicSize * w / h, cam.orthographicSize * h / w);
    }
}
