using Engine.UI;
using M4 = System.Numerics.Matrix4x4;

namespace Engine;

/// <summary>Triangles in an object's own space with texture coordinates, for shapes no sprite fits (filled ground bands).</summary>
public sealed class Mesh
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>One per vertex; coordinates past 0..1 repeat the texture.</summary>
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Index triples into <see cref="vertices"/>.</summary>
    public int[] triangles = Array.Empty<int>();
    public Bounds bounds { get; private set; }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var b = new Bounds(vertices[0], Vector3.zero);
        foreach (var v in vertices) b.Encapsulate(v);
        bounds = b;
    }
}

/// <summary>
/// Draws a <see cref="Mesh"/> with one texture (repeating) in world space, tinted by <see cref="color"/> and the
/// material, whose texture scale and offset move the coordinates as they do a sprite's.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
    public Texture2D? texture;
    public Color color = Color.white;

    internal override bool HasSomethingToDraw => mesh is { triangles.Length: >= 3 };

    public override Bounds bounds
    {
        get
        {
            if (mesh is null) return new Bounds(transform.position, Vector3.zero);
            var local = mesh.bounds;
            var m = transform.localToWorldMatrix;
            var lo = local.min;
            var hi = local.max;
            var b = new Bounds(ToWorld(new Vector2(lo.x, lo.y), m), Vector3.zero);
            b.Encapsulate(ToWorld(new Vector2(hi.x, lo.y), m));
            b.Encapsulate(ToWorld(new Vector2(lo.x, hi.y), m));
            b.Encapsulate(ToWorld(new Vector2(hi.x, hi.y), m));
            b.center = new Vector3(b.center.x, b.center.y, transform.position.z);
            return b;
        }
    }

    static Vector3 ToWorld(Vector2 p, in M4 m) => new(p.x * m.M11 + p.y * m.M21 + m.M41, p.x * m.M12 + p.y * m.M22 + m.M42, 0);

    internal override void Draw(WorldBatch batch, Camera cam)
    {
        var mesh = this.mesh!;
        var mat = sharedMaterial;
        var c = color * mat.color;
        if (c.a <= 0.001f) return;
        var m = transform.localToWorldMatrix;
        var verts = mesh.vertices;
        var uv = mesh.uv;
        for (int i = 0; i < verts.Length; i++)
        {
            var screen = (Vector2)cam.WorldToScreenPoint(ToWorld(verts[i], m));
            var t = i < uv.Length ? Vector2.Scale(uv[i], mat.mainTextureScale) + mat.mainTextureOffset : Vector2.zero;
            batch.verts.Add(new UIVertex(screen, c, t));
        }
        var tris = mesh.triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if ((uint)tris[i] >= verts.Length || (uint)tris[i + 1] >= verts.Length || (uint)tris[i + 2] >= verts.Length) continue;
            batch.indices.Add(tris[i]); batch.indices.Add(tris[i + 1]); batch.indices.Add(tris[i + 2]);
        }
        batch.Submit(texture);
    }
}
