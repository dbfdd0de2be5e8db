/*
 * Scrolls the background by how far the camera moved along x since the last frame. Start takes the
 * camera's x as the reference. Update multiplies the difference by each layer's rate to shift its
 * texture, nudges the two cloud transforms and then stores the new x. Without a camera nothing
 * moves.
 */
using Engine;

namespace Tressil.RuzuZozavaHelper;

/// <summary>Background parallax: the hills scroll with the camera's moves, the two cloud layers a little.</summary>
public class Sky : MonoBehaviour
{
    /// <summary>The scrolling background layers and how many texture widths each scrolls per world unit the camera moves.</summary>
    public SpriteRenderer[] scrollingObj = Array.Empty<SpriteRenderer>();
    public float[] scrollRates = Array.Empty<float>();
    public Camera? cam;
    public Transform? cloudListObj, cloudListObj2;
    public bool b_scrolling = true;
    public float f_cloudScrolling = 0.12f, f_cloud2Scrolling = 0.25f;
    public float f_cameraPosX = -27, old_cameraPosX = -27;

    protected override void Start()
    {
        cam ??= Camera.main;
        f_cameraPosX = old_cameraPosX = cam?.transform.localPosition.x ?? -27;
        if (cloudListObj is not null) cloudListObj.localPosition = Vector3.zero;
        if (cloudListObj2 is not null) cloudListObj2.localPosition = Vector3.zero;
    }

    protected override void Update()
    {
        if (cam is null) return;
        f_cameraPosX = cam.transform.localPosition.x;
        float delta = f_cameraPosX - old_cameraPosX;
        if (delta != 0 && b_scrolling)
        {
            for (int i = 0; i < scrollingObj.Length; i++)
            {
                // A layer without an entry in scrollRates uses 0.01, so a camera move of 5 shifts
                // its texture by 0.05.
                float rate = i < scrollRates.Length ? scrollRates[i] : 0.01f;
                var m = scrollingObj[i].material;
                m.mainTextureOffset = new Vector2(m.mainTextureOffset.x + delta * rate, m.mainTextureOffset.y);
            }
            Move(cloudListObj, delta * Time.deltaTime * f_cloudScrolling);
            Move(cloudListObj2, delta * Time.deltaTime * f_cloud2Scrolling);
        }
        // Stored even while b_scrolling is off, so switching it on again does not jump by the
        // distance travelled meanwhile.
        old_cameraPosX = f_cameraPosX;
    }

    static void Move(Transform? t, float dx)
    {
        if (t is null) return;
        var p = t.localPosition;
        t.localPosition = new Vector3(p.x + dx, p.y, p.z);
    }
}
