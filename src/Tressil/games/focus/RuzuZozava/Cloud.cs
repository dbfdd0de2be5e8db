using Engine;

namespace Tressil.RuzuZozavaHelper;

/// <summary>A cloud drifting slowly left across the view; past the view's edge it comes round from the other side.</summary>
public class Cloud : MonoBehaviour
{
    public static float speed = 0.5f;
    public Camera? gameCamera;
    public Vector2 screenExtent;
    public float offset = 20;

    protected override void Start()
    {
        gameCamera ??= Camera.main;
        if (gameCamera is not null) screenExtent = new Vector2(gameCamera.worldViewRect.width / 2, gameCamera.worldViewRect.height / 2);
    }

    protected override void Update()
    {
        var p = transform.localPosition;
        p.x -= speed * Time.deltaTime;
        float edge = screenExtent.x + offset;
        if (screenExtent.x > 0 && p.x > screenExtent.x) p.x = -edge;
        // Drifting left it would leave for good: past the far edge it comes back in from the right.
        else if (screenExtent.x > 0 && p.x < -edge) p.x = screenExtent.x;
        transform.localPosition = p;
    }
}
