/*
 * Checks the size an AspectRatioFitter gives its rectangle and the part of a texture a RawImage
 * draws. Both tests build nodes under the UiKit root and step the host once before looking; the
 * first then reads the rectangle, the second the recorded draws.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class AspectRatioFitterTests
{
    /// <summary>
    /// The ratio is width over height. In the 800x400 parent, ratio 1 fits inside as 400x400 but
    /// needs 800x800 to cover it; None leaves the size alone whatever the ratio.
    /// </summary>
    [Theory]
    // mode, ratio, parent 800x400, own 200x100 -> own size after layout
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 2f, 200, 100)]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 0.5f, 200, 400)]
    [InlineData(AspectRatioFitter.AspectMode.HeightControlsWidth, 4f, 400, 100)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 1f, 400, 400)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 4f, 800, 200)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 1f, 800, 800)]
    [InlineData(AspectRatioFitter.AspectMode.None, 3f, 200, 100)]
    public void The_rectangle_keeps_its_aspect_in_the_way_the_mode_says(AspectRatioFitter.AspectMode mode, float ratio, float width, float height)
    {
        using var f = new UiKit();
        var parent = Ui.Node("Parent", f.Root, new Vector2(800, 400));
        var child = Ui.Node("Child", parent, new Vector2(200, 100));
        var fitter = child.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = mode;
        fitter.aspectRatio = ratio;
        f.host.Step();
        Assert.Equal(new Vector2(width, height), child.rect.size);
    }

    [Fact]
    public void A_raw_image_shows_the_part_of_its_texture_its_uv_rectangle_names()
    {
        using var f = new UiKit();
        var raw = Ui.Node("Raw", f.Root, new Vector2(100, 100)).gameObject.AddComponent<RawImage>();
        raw.texture = new Texture2D(4, 4) { name = "stars" };
        raw.uvRect = new Rect(0.5f, 0, 2, 1);
        f.host.Step();
        var backend = new World2D.RecordingBackend();
        Engine.Rendering.UIRenderer.Render(backend);
        var draw = backend.draws.Single();
        Assert.Same(raw.texture, draw.texture);
        // Corners on the same edge share a u, so two values remain: the left edge at 0.5 and the
        // right at 0.5 + 2 = 2.5, not cut off at 1.
        Assert.Equal(new[] { 0.5f, 2.5f }, draw.verts.Select(v => v.uv.x).Distinct().OrderBy(u => u));
    }
}
