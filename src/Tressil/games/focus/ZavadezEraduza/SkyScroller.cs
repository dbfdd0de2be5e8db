using Engine;

namespace Tressil;

/// <summary>The background layers behind the ride: the hills scroll slower than the ground, the clouds slower still.</summary>
public sealed class SkyScroller : MonoBehaviour
{
    public SpriteRenderer? sky, hills;
    public Transform[] clouds = Array.Empty<Transform>();
    public float hillsFactor = 0.006f, skyFactor = 0.001f, cloudFactor = 0.85f, cloudSpan = 70;
    float[] cloudHomes = Array.Empty<float>();

    protected override void Start() => cloudHomes = clouds.Select(c => c.localPosition.x).ToArray();

    protected override void LateUpdate()
    {
        float x = transform.position.x;
        if (hills is not null) hills.material.mainTextureOffset = new Vector2(x * hillsFactor, 0);
        if (sky is not null) sky.material.mainTextureOffset = new Vector2(x * skyFactor, 0);
        for (int i = 0; i < clouds.Length && i < cloudHomes.Length; i++)
        {
            // Clouds drift back across the view at a fraction of the camera's pace and wrap around.
            float local = cloudHomes[i] - x * (1 - cloudFactor);
            local = ((local + cloudSpan / 2) % cloudSpan + cloudSpan) % cloudSpan - cloudSpan / 2;
            var p = clouds[i].localPosition;
            clouds[i].localPosition = new Vector3(local, p.y, p.z);
        }
    }
}
