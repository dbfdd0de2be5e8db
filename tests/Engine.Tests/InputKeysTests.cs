/*
 * Presses keys through Input.SetKey on a headless host and checks the axes they produce, along
 * with the answer for an unknown axis.
 */
using Engine.Hosts;

namespace Engine.Tests;

public class InputKeysTests
{
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("UpArrow", 0, 1)]
    [InlineData("S", 0, -1)]
    [InlineData("UpArrow DownArrow", 0, 0)]
    [InlineData("LeftArrow W", -1, 1)]
    [InlineData("D RightArrow", 1, 0)]
    public void Arrow_and_letter_keys_held_set_the_two_axes(string keys, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        // Dropping empty entries lets the "" case press nothing; Enum.Parse would throw on an
        // empty name.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Input.SetKey(Enum.Parse<KeyCode>(k), true);
        Assert.Equal(horizontal, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, Input.GetAxis("Vertical"));
        // Opposite keys cancel on the axis but still count as held.
        Assert.Equal(keys.Length > 0, Input.anyKey);
    }

    [Fact]
    public void An_axis_nobody_set_up_reads_zero_and_says_so()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0f, Input.GetAxis("Jump"));
        Assert.True(host.HasLog("Input Axis Jump is not setup.", LogType.Error));
    }
}
