/*
 * Checks how gradients blend and how a line renderer turns its points into a coloured band. The
 * gradient test needs no world, while the line tests build a WorldKit and read either the recorded
 * vertices or the renderer's own properties. Colour and width are spread by distance along the
 * line, not by point number.
 */
namespace Engine.Tests.World2D;

public class LineRendererTests
{
    [Theory]
    // time -> colour of a red (opaque) to blue (clear) gradient with a green key at 0.25
    [InlineData(-1f, 1, 0, 0, 1)]
    [InlineData(0f, 1, 0, 0, 1)]
    [InlineData(0.125f, 0.5f, 0.5f, 0, 0.875f)]
    [InlineData(0.25f, 0, 1, 0, 0.75f)]
    [InlineData(0.625f, 0, 0.5f, 0.5f, 0.375f)]
    [InlineData(1f, 0, 0, 1, 0)]
    [InlineData(2f, 0, 0, 1, 0)]
    public void A_gradient_blends_between_neighbouring_keys_and_holds_beyond_the_ends(float t, float r, float g, float b, float a)
    {
        var grad = new Gradient();
        // The colour keys are given out of order, and Evaluate must still find the right
        // neighbours. Colour and alpha blend separately: 0.125 is halfway from red to green, while
        // alpha has dropped by only an eighth.
        grad.SetKeys(
            new[] { new GradientColorKey(Color.blue, 1), new GradientColorKey(Color.red, 0), new GradientColorKey(Color.green, 0.25f) },
            new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1) });
        var c = grad.Evaluate(t);
        Approx.Equal(r, c.r); Approx.Equal(g, c.g); Approx.Equal(b, c.b); Approx.Equal(a, c.a);
    }

    [Fact]
    public void Colour_and_width_follow_the_length_of_the_line()
    {
        using var w = new WorldKit();
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.positionCount = 3;
        // A long first segment and a short second one: the middle point is 3/4 along.
        line.SetPosition(0, new Vector3(-3, 0, 0));
        line.SetPosition(1, new Vector3(0, 0, 0));
        line.SetPosition(2, new Vector3(0, 1, 0));
        line.startColor = Color.black;
        line.endColor = Color.white;
        line.startWidth = 0.2f;
        line.endWidth = 1f;
        Approx.Equal(0f, line.startColor.r);
        Approx.Equal(1f, line.endColor.r);

        var backend = new RecordingBackend();
        WorldRenderer.Render(backend);
        var verts = backend.draws.Single().verts;
        // Each point gives two vertices, one per side of the band, so 2 and 3 belong to the middle
        // point and 4 and 5 to the end.
        Assert.Equal(6, verts.Length);
        Approx.Equal(0.75f, verts[2].color.r);
        // At the start the band is 0.2 units (21.6 px) across, straight up and down.
        Approx.Equal(0.2f * 108, MathF.Abs(verts[0].position.y - verts[1].position.y), 0.01f);
        // At the end it is 1 unit across, now left to right.
        Approx.Equal(108f, MathF.Abs(verts[4].position.x - verts[5].position.x), 0.01f);
    }

    [Fact]
    public void Points_in_local_space_move_with_the_object_and_the_count_resizes_the_line()
    {
        using var w = new WorldKit();
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.transform.position = new Vector3(10, 0, 0);
        // Setting the array also sets the count. The local points 0 to 2 have their middle at 1,
        // which the object moves to 11, past the right edge of the view.
        line.SetPositions(new[] { Vector3.zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0) });
        Approx.Equal(11f, line.bounds.center.x);
        Assert.False(line.isVisible);

        line.positionCount = 1;
        Assert.Equal(1, line.positionCount);
        line.positionCount = 2;
        // Growing the line again gives a zero point, not the (1, 0, 0) that was cut off.
        Assert.Equal(Vector3.zero, line.GetPosition(1));
        // An index beyond the count is logged as an error and does not throw.
        line.SetPosition(5, Vector3.one);
        Assert.Contains(w.host.Errors(), e => e.Contains("out of bounds", StringComparison.Ordinal));
    }
}
