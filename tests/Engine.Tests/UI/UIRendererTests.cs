/*
 * Checks the vertices the UI renderer sends to its backend against ones worked out the plain way.
 * The test puts a panel under a scaled, turned, shifted and faded holder and renders it into a
 * backend that records meshes. It then fills the same mesh again in local space, applies the full
 * matrix and colour steps by hand, and compares vertex by vertex with no tolerance, so a shortcut
 * in the renderer must give equal floats.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIRendererTests
{
    sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<UIVertex[]> meshes = new();
        public void BeginClip(Rect? screenRect) { }
        /// <summary>
        /// The vertices are copied, so a caller that reuses its list cannot change what was
        /// recorded.
        /// </summary>
        public void DrawTriangles(IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices, Texture2D? texture) => meshes.Add(vertices.ToArray());
        public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees) { }
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 0f, false, 1f)]
    [InlineData(1.3333334f, 0.75f, 123.456f, -77.7f, 0f, false, 0.6f)]
    [InlineData(-2f, 0.5f, 0.1f, 1e-7f, 0f, false, 1f)]
    [InlineData(1f, 1f, 5f, 5f, 30f, false, 1f)]
    [InlineData(0.3f, 3.7f, -0.25f, 9.5f, 0f, true, 0.45f)]
    public void Vertices_land_where_the_full_transform_puts_them_faded_and_greyed_as_asked(
        float scaleX, float scaleY, float moveX, float moveY, float turn, bool grey, float alpha)
    {
        using var kit = new UiKit();
        var holder = UIFactory.Node("Holder", kit.Root);
        holder.transform.localScale = new Vector3(scaleX, scaleY, 1);
        holder.transform.localRotation = Quaternion.Euler(0, 0, turn);
        ((RectTransform)holder.transform).anchoredPosition = new Vector2(moveX, moveY);
        // The fade sits on the parent and multiplies the panel's own alpha: 0.6 on 0.8 gives 0.48.
        holder.AddComponent<CanvasGroup>().alpha = alpha;
        var image = UIFactory.Panel("Panel", holder.transform, new Color(0.9f, 0.3f, 0.15f, 0.8f), stretch: false);
        image.rectTransform.sizeDelta = new Vector2(33.3f, 17.1f);
        image.rectTransform.pivot = new Vector2(0.3f, 0.7f);
        if (grey) image.material = new Material(Shader.UIGrayscale);
        kit.host.Step();

        var backend = new RecordingBackend();
        UIRenderer.Render(backend);

        var local = new VertexHelper();
        image.OnPopulateMesh(local);
        var m = image.transform.localToWorldMatrix;
        // One panel must arrive as exactly one mesh.
        var drawn = Assert.Single(backend.meshes);
        Assert.Equal(local.verts.Count, drawn.Length);
        for (int i = 0; i < drawn.Length; i++)
        {
            var v = local.verts[i];
            var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(v.position.x, v.position.y), m);
            var c = v.color;
            if (grey)
            {
                // Grey is the plain mean of the channels, here (0.9 + 0.3 + 0.15) / 3 = 0.45, and
                // alpha stays out of it.
                float g = (c.r + c.g + c.b) / 3f;
                c = new Color(g, g, g, c.a);
            }
            c.a *= alpha;
            Assert.Equal(p.X, drawn[i].position.x);
            Assert.Equal(p.Y, drawn[i].position.y);
            Assert.Equal((c.r, c.g, c.b, c.a), (drawn[i].color.r, drawn[i].color.g, drawn[i].color.b, drawn[i].color.a));
            Assert.Equal(v.uv, drawn[i].uv);
        }
    }
}
