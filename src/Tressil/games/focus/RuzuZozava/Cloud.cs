using Engine;

namespace Tressil.RuzuZozavaHelper;

/// <summary>A cloud drifting slowly left across the view; past the edge of its band it comes round from the other side.</summary>
public class Cloud : MonoBehaviour
{
    public static float speed = 0.5f;
    public Camera? gameCamera;
    public Vector2 screenExtent;
    public float offset = 20;

    /// <summary>
    /// Half the width of the band the cloud wraps round in: the view with a margin, or the laid-out layer where that
    /// is wider, so that every cloud has a place of its own in the band.
    /// </summary>
    public float WrapHalfWidth => Math.Max(screenExtent.x + offset, BrainTrainingActivity_RuzuZozava.END_CLOUDPOS + BrainTrainingActivity_RuzuZozava.MAX_ClOUDDISTX);

    protected override void Start()
    {
        gameCamera ??= Camera.main;
        if (gameCamera is not null) screenExtent = new Vector2(gameCamera.worldViewRect.width / 2, gameCamera.worldViewRect.height / 2);
    }

    protected override void Update()
    {
        var p = transform.localPosition;
        p.x -= speed * Time.deltaTime;
        if (screenExtent.x > 0) p.x = Wrap(p.x, WrapHalfWidth);
        transform.localPosition = p;
    }

    /// <summary>
    /// The place in [-half, half) that is a whole number of band widths from x: a cloud leaving one side comes back
    /// beyond the other as far past it as it had gone, so the clouds keep their spacing instead of meeting at one edge.
    /// </summary>
    public static float Wrap(float x, float half)
    {
        float span = 2 * half;
        if (x >= -half && x < half) return x;
        float r = (x + half) % span;
        if (r < 0) r += span;
        return r - half;
    }
}
