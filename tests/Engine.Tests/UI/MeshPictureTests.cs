using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Mesh graphics drawn as one picture of them, taken on a worker and again only when they change.</summary>
public class MeshPictureTests
{
    /// <summary>A band of many thin quads across its rectangle, in one colour.</summary>
    sealed class Stripes : MeshGraphic
    {
        public int count = 50;

        protected override void BuildMesh(VertexHelper vh)
        {
            var r = rectTransform.rect;
            float w = r.width / count;
            for (int i = 0; i < count; i++)
                vh.AddQuad(new Vector2(r.xMin + i * w, r.yMin), new Vector2(r.xMin + (i + 1) * w, r.yMax), drawColor, Vector2.zero, Vector2.one);
        }
    }

    sealed class Rig
    {
        public readonly RectTransform area;
        public readonly Stripes stripes;
        public readonly MeshPicture picture;
        readonly CountingBackend counting = new();

        public Rig()
        {
            var canvas = Ui.Canvas();
            area = Ui.Node("Area", canvas.transform, new Vector2(200, 100));
            var go = new GameObject("Stripes", typeof(RectTransform));
            go.transform.SetParent(area, false);
            var rt = (RectTransform)go.transform;
            rt.anchorMin = Vector2.zero;
            rt.anchorMax = Vector2.one;
            rt.offsetMin = rt.offsetMax = Vector2.zero;
            stripes = go.AddComponent<Stripes>();
            stripes.color = Color.red;
            picture = MeshPicture.Over(area);
        }

        /// <summary>Triangles drawn in one frame.</summary>
        public int Drawn(HeadlessHost host)
        {
            counting.Clear();
            host.Step();
            UIRenderer.Render(counting);
            return counting.triangles;
        }

        public Texture2D? Picture => picture.GetType().GetProperty("mainTexture", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(picture) as Texture2D;
    }

    [Fact]
    public void The_graphics_draw_as_one_quad_once_their_picture_has_arrived_and_live_while_a_new_one_is_taken()
    {
        using var host = new HeadlessHost(screenWidth: 400, screenHeight: 300);
        var rig = new Rig();
        // The first frame asks for the picture; the headless host waits for the worker before the next.
        rig.Drawn(host);
        Assert.Equal(2, rig.Drawn(host));
        var first = Assert.IsType<Texture2D>(rig.Picture);
        Assert.Equal(Color.red, first.GetPixel(first.width / 2, first.height / 2));

        rig.stripes.color = Color.blue;
        // Out of date: the stripes draw themselves until the new picture arrives.
        Assert.Equal(100, rig.Drawn(host));
        Assert.Equal(2, rig.Drawn(host));
        var second = rig.Picture!;
        Assert.Equal(Color.blue, second.GetPixel(second.width / 2, second.height / 2));
    }

    [Fact]
    public void An_area_too_large_on_screen_is_not_pictured()
    {
        using var host = new HeadlessHost(screenWidth: 400, screenHeight: 300);
        var rig = new Rig();
        // The area is some 48 x 24 pixels on this screen.
        rig.picture.maxSide = 40;
        rig.Drawn(host);
        Assert.Equal(100, rig.Drawn(host));
        Assert.Null(rig.Picture);
    }
}
