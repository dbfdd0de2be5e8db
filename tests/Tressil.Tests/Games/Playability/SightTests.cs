/*
 * Checks how a Sight capture reports a UI graphic after the host has stepped. Each test builds a
 * headless host, hangs a named panel on a canvas, steps once, then picks that panel out of the
 * capture by name. Single makes a missing or doubled name fail before any value is compared.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Games.Playability;

public class SightTests
{
    [Theory]
    [InlineData(0f, 200f, 50f)]
    [InlineData(90f, 50f, 200f)]
    [InlineData(45f, 176.78f, 176.78f)] // (200 + 50) / √2 each way
    public void A_turned_graphic_is_seen_over_the_screen_box_it_covers_with_its_turn(float turn, float width, float height)
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var plank = UIFactory.Panel("Plank", canvas.transform, Color.white, stretch: false);
        Tressil.Place.At(plank.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(200, 50));
        plank.rectTransform.localRotation = Quaternion.Euler(0, 0, turn);
        host.Step();

        var seen = Sight.Capture(0).Named("Plank").Single();
        // The size is that of the upright box round the turned plank: at 90 degrees its 200 by 50
        // reads as 50 by 200.
        Assert.Equal(width, seen.Size.x, 1);
        Assert.Equal(height, seen.Size.y, 1);
        Assert.Equal(turn, seen.Angle, 1);
    }

    [Fact]
    public void A_graphic_is_seen_in_its_tint_faded_by_its_group()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var group = UIFactory.Node("Group", canvas.transform);
        group.AddComponent<CanvasGroup>().alpha = 0.5f;
        UIFactory.Panel("Blot", group.transform, new Color(0.2f, 0.4f, 0.6f, 1f), stretch: false);
        host.Step();

        var tint = Sight.Capture(0).Named("Blot").Single().Tint;
        Assert.Equal((0.2f, 0.4f, 0.6f, 0.5f), (tint.r, tint.g, tint.b, tint.a));
    }
}
