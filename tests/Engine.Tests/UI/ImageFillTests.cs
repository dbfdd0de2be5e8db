/*
 * Checks the vertices that a linearly filled image produces, without stepping a frame. The tests
 * build an image through one helper, which populates a vertex list directly, then compare
 * positions with the filled length and picture coordinates with the part of the picture shown. A
 * rounded sprite has to keep its ends unstretched, while an image with no sprite is cut in
 * proportion to the amount.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What a linear fill draws: a rounded bar keeps its ends at their own size, a plain picture is cut.</summary>
public class ImageFillTests
{
    const int Radius = 22;

    static (Image image, List<UIVertex> verts) Fill(UiKit kit, Sprite? sprite, Vector2 size, Image.FillMethod method, int origin, float amount)
    {
        var image = UIFactory.Panel("Fill", kit.Root, Color.white, stretch: false, sprite: sprite);
        image.rectTransform.sizeDelta = size;
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        var vh = new VertexHelper();
        image.OnPopulateMesh(vh);
        return (image, vh.verts);
    }

    /// <summary>The span along the fill's axis of the vertices whose picture coordinate <paramref name="inEnd"/> takes.</summary>
    static float Span(List<UIVertex> verts, bool horizontal, Func<float, bool> inEnd)
    {
        // Vertices are chosen by picture coordinate but measured by position, which exposes
        // stretching. An empty match gives 0, because Max and Min throw on an empty list of
        // floats.
        var along = verts.Where(v => inEnd(horizontal ? v.uv.x : v.uv.y)).Select(v => horizontal ? v.position.x : v.position.y).ToList();
        return along.Count == 0 ? 0 : along.Max() - along.Min();
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.05f)]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.4f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.4f)]
    [InlineData(Image.FillMethod.Horizontal, 0, 1f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.7f)]
    public void A_rounded_bar_keeps_both_its_ends_at_their_own_size_at_any_amount(Image.FillMethod method, int origin, float amount)
    {
        using var kit = new UiKit();
        bool horizontal = method == Image.FillMethod.Horizontal;
        // The bar is exactly two radii thick, so only its length is left to vary with the fill.
        var size = horizontal ? new Vector2(1000, 2 * Radius) : new Vector2(2 * Radius, 600);
        var sprite = Sprites.RoundedRect(Radius);
        var (image, verts) = Fill(kit, sprite, size, method, origin, amount);
        float length = (horizontal ? size.x : size.y) * amount;
        float texture = horizontal ? sprite.texture.width : sprite.texture.height;
        float endUv = Radius / texture;

        var along = verts.Select(v => horizontal ? v.position.x : v.position.y).ToList();
        Assert.Equal(length, along.Max() - along.Min(), 2);
        // Either end of the picture is drawn no longer than its corners' radius, never stretched along the bar.
        float near = Span(verts, horizontal, u => u <= endUv + 1e-4f), far = Span(verts, horizontal, u => u >= 1 - endUv - 1e-4f);
        // A bar shorter than two radii would have to share its length between both ends. The
        // shortest case is 1000 * 0.05 = 50, half of which is 25, so 22 is still expected.
        float end = Math.Min(Radius, length / 2);
        Assert.Equal(end, near, 2);
        Assert.Equal(end, far, 2);
        // The filled part lies at the origin's end of the rectangle.
        var rect = image.rectTransform.rect;
        float start = horizontal ? (origin == 0 ? rect.xMin : rect.xMax - length) : (origin == 0 ? rect.yMin : rect.yMax - length);
        Assert.Equal(start, along.Min(), 2);
    }

    [Theory]
    [InlineData(0, 0.25f, 0f, 0.25f)]
    [InlineData(1, 0.25f, 0.75f, 1f)]
    public void A_plain_picture_shows_the_part_the_fill_covers(int origin, float amount, float uvFrom, float uvTo)
    {
        using var kit = new UiKit();
        var (_, verts) = Fill(kit, null, new Vector2(400, 40), Image.FillMethod.Horizontal, origin, amount);
        Assert.Equal(uvFrom, verts.Min(v => v.uv.x), 4);
        Assert.Equal(uvTo, verts.Max(v => v.uv.x), 4);
        // A quarter of 400 is 100 units from either origin; only the picture range moves, from 0
        // to 0.25 over to 0.75 to 1.
        Assert.Equal(100f, verts.Max(v => v.position.x) - verts.Min(v => v.position.x), 2);
    }
}
