using Engine;

namespace Tressil;

/// <summary>Turns its object about its own axes, <see cref="rotationEuler"/> degrees per second.</summary>
public class RotatingObject : MonoBehaviour
{
    public Vector3 rotationEuler;

    protected override void Update()
    {
        var d = rotationEuler * Time.deltaTime;
        transform.Rotate(d.x, d.y, d.z);
    }
}
