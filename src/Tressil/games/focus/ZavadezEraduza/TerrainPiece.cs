/*
 * Holds one stretch of ground as three mesh bands and an edge collider, shaped from one line of
 * surface points. Create makes the objects, then Build fills them from the points and settings,
 * and can run again on the same piece with a new line. Build needs the renderers and collider that
 * Create sets. SurfaceAt reads the line Build stored, so its heights match the drawn ground.
 */
using Engine;

namespace Tressil;

/// <summary>One stretch of ground: its bands' meshes and the surface collider the bicycle rides on.</summary>
public sealed class TerrainPiece : MonoBehaviour
{
    public float startX, endX;
    public Vector2[] surface = Array.Empty<Vector2>();
    public MeshRenderer? main, deep, detail;
    public EdgeCollider2D? edge;

    public const int MainOrder = 0, DeepOrder = -1, DetailOrder = 2;
    // The bands repeat their textures sideways only: kept a little inside the top and bottom rows, a band's edge
    // does not blend in the texture's opposite edge.
    const float EdgeTop = 0.99f, EdgeBottom = 0.01f;

    public static TerrainPiece Create(Transform parent, TerrainSettings s)
    {
        var go = new GameObject("GroundPiece");
        go.transform.SetParent(parent, false);
        go.layer = s.groundLayer;
        var piece = go.AddComponent<TerrainPiece>();
        piece.main = Band(go.transform, "Main", MainOrder, 0);
        piece.deep = Band(go.transform, "Deep", DeepOrder, 0);
        // The detail band's z is set only here. Build uses just the x and y of the same offset.
        piece.detail = Band(go.transform, "Detail", DetailOrder, s.detailPlaneOffset.z);
        piece.edge = go.AddComponent<EdgeCollider2D>();
        piece.edge.sharedMaterial = new PhysicsMaterial2D("Ground") { friction = 1.2f };
        return piece;
    }

    static MeshRenderer Band(Transform parent, string name, int order, float z)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0, 0, z);
        var r = go.AddComponent<MeshRenderer>();
        r.sortingOrder = order;
        r.mesh = new Mesh();
        return r;
    }

    /// <summary>
    /// Needs at least one point, ordered from left to right, and two before there is a triangle to
    /// draw. The array itself is kept in surface, so the caller must not change it afterwards.
    /// </summary>
    public void Build(Vector2[] points, TerrainSettings s)
    {
        surface = points;
        startX = points[0].x;
        endX = points[^1].x;
        gameObject.SetActive(true);
        // This band's u comes from x itself, not from the distance within the piece, so the
        // texture runs on across the joint of two pieces: at a tiling of 0.125, x = 8 gives u = 1.
        main!.texture = s.mainMaterial;
        // The textured strip: its top row at the surface, the texture's height below it.
        Strip(main.mesh!, points, p => p.y, p => s.mainPlaneFollowTerrainCurve ? p.y - s.mainPlaneHeight : MinY(points) - s.mainPlaneHeight,
            p => p.x * s.mainMaterialXTiling, EdgeTop, EdgeBottom);
        deep!.texture = null;
        deep.color = s.deepColor;
        // Starts 0.05 above the main band's lower edge, so the two overlap; the main band's higher
        // order hides the overlap.
        Strip(deep.mesh!, points, p => (s.mainPlaneFollowTerrainCurve ? p.y - s.mainPlaneHeight : MinY(points) - s.mainPlaneHeight) + 0.05f,
            _ => MinY(points) - TerrainBuilder.DeepDepth, _ => 0, 0, 0);
        detail!.texture = s.detailMaterial;
        detail.gameObject.SetActive(s.drawDetailMeshRenderer && s.detailMaterial is not null);
        var o = s.detailPlaneOffset;
        Strip(detail.mesh!, points, p => (s.detailPlaneFollowTerrainCurve ? p.y : MinY(points)) + o.y + s.detailPlaneHeight,
            p => (s.detailPlaneFollowTerrainCurve ? p.y : MinY(points)) + o.y, p => (p.x + o.x) * s.detailMaterialXTiling, EdgeTop, EdgeBottom);
        if (s.drawTopMeshCollider) edge!.points = points;
        edge!.enabled = s.drawTopMeshCollider;
    }

    static float MinY(Vector2[] points)
    {
        float m = float.MaxValue;
        foreach (var p in points) m = MathF.Min(m, p.y);
        return m;
    }

    // A band between a top and a bottom line over the same xs, two triangles a column.
    static void Strip(Mesh mesh, Vector2[] points, Func<Vector2, float> top, Func<Vector2, float> bottom, Func<Vector2, float> u, float vTop, float vBottom)
    {
        int n = points.Length;
        // Three points need 6 vertices and 12 indices. The arrays are replaced only when the point
        // count changes.
        if (mesh.vertices.Length != n * 2) { mesh.vertices = new Vector3[n * 2]; mesh.uv = new Vector2[n * 2]; mesh.triangles = new int[(n - 1) * 6]; }
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            mesh.vertices[2 * i] = new Vector3(p.x, top(p), 0);
            mesh.vertices[2 * i + 1] = new Vector3(p.x, bottom(p), 0);
            mesh.uv[2 * i] = new Vector2(u(p), vTop);
            mesh.uv[2 * i + 1] = new Vector2(u(p), vBottom);
        }
        for (int i = 0; i < n - 1; i++)
        {
            // Even vertices form the top row, odd ones the bottom. Column 1 has a = 2 and t = 6,
            // giving triangles 2, 4, 3 and 3, 4, 5.
            int a = 2 * i, t = 6 * i;
            mesh.triangles[t] = a; mesh.triangles[t + 1] = a + 2; mesh.triangles[t + 2] = a + 1;
            mesh.triangles[t + 3] = a + 1; mesh.triangles[t + 4] = a + 2; mesh.triangles[t + 5] = a + 3;
        }
        mesh.RecalculateBounds();
    }

    /// <summary>The surface height at x, between the two nearest points.</summary>
    public float SurfaceAt(float x)
    {
        if (surface.Length == 0) return 0;
        if (x <= surface[0].x) return surface[0].y;
        for (int i = 1; i < surface.Length; i++)
            if (x <= surface[i].x)
            {
                var a = surface[i - 1];
                var b = surface[i];
                // Points sharing an x would divide by zero, so the left one's height is used.
                // Between (0, 1) and (2, 3), x = 0.5 gives t = 0.25 and a height of 1.5.
                float t = b.x - a.x > 1e-6f ? (x - a.x) / (b.x - a.x) : 0;
                return a.y + (b.y - a.y) * t;
            }
        return surface[^1].y;
    }
}
