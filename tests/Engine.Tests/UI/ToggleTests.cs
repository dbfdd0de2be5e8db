/*
 * Checks toggles alone and in groups, comparing their state, the alpha of their check mark and
 * what their listeners hear. A group lets one toggle be on at a time, and allowSwitchOff decides
 * whether the last one may go off, by pointer or by code. Each test builds its own UiKit and steps
 * the host before the first click or check of a settled group.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ToggleTests
{
    [Fact]
    public void A_click_flips_it_shows_the_check_mark_only_while_on_and_reports_each_change()
    {
        using var f = new UiKit();
        var t = UIFactory.Toggle("T", f.Root, "Sound");
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        f.host.Step();
        // The mark is hidden by its alpha, not by removing the graphic, so the graphic can be read
        // in both states.
        Assert.Equal(0f, t.graphic!.drawColor.a);

        f.host.Click("T");
        Assert.True(t.isOn);
        Assert.Equal(1f, t.graphic.drawColor.a);
        f.host.Click("T");
        Assert.False(t.isOn);
        Assert.Equal(0f, t.graphic.drawColor.a);
        Assert.Equal(new[] { true, false }, seen);

        t.SetIsOnWithoutNotify(true);
        Assert.Equal(1f, t.graphic.drawColor.a);
        t.interactable = false;
        f.host.Click("T");
        Assert.True(t.isOn);
        // Still two entries: neither the silent setter nor the click on the locked toggle was
        // reported.
        Assert.Equal(new[] { true, false }, seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_group_one_is_on_at_a_time_and_the_last_stays_on_unless_switching_off_is_allowed(bool allowSwitchOff)
    {
        using var f = new UiKit();
        var group = UIFactory.Node("Group", f.Root).AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        var a = UIFactory.Toggle("A", f.Root, "A", true, group);
        var b = UIFactory.Toggle("B", f.Root, "B", false, group);
        b.gameObject.Place(new Vector2(0, -100), new Vector2(400, 60));
        var aSeen = new List<bool>();
        a.onValueChanged.AddListener(aSeen.Add);
        f.host.Step();

        f.host.Click("B");
        Assert.False(a.isOn);
        Assert.True(b.isOn);
        Assert.Equal(new[] { false }, aSeen);
        Assert.Equal(new[] { b }, group.ActiveToggles());

        // B is now the last one on, so this click turns it off only when allowSwitchOff is true.
        f.host.Click("B");
        Assert.Equal(!allowSwitchOff, b.isOn);
        Assert.Equal(!allowSwitchOff, group.AnyTogglesOn());
        b.isOn = false; // code obeys the same rule as the pointer
        Assert.Equal(!allowSwitchOff, b.isOn);
    }

    [Fact]
    public void A_group_starts_valid_and_can_switch_all_off_on_request()
    {
        using var f = new UiKit();
        var group = UIFactory.Node("Group", f.Root).AddComponent<ToggleGroup>();
        var none = Enumerable.Range(0, 3).Select(i => UIFactory.Toggle("N" + i, f.Root, "N", false, group)).ToArray();
        f.host.Step();
        // All three were built off, but a group that forbids switching off turns its first toggle
        // on by the next step.
        Assert.Equal(new[] { true, false, false }, none.Select(t => t.isOn));

        var other = UIFactory.Node("Other", f.Root).AddComponent<ToggleGroup>();
        var both = new[] { UIFactory.Toggle("X", f.Root, "X", true), UIFactory.Toggle("Y", f.Root, "Y", true) };
        // Both are on when they join, and the later one wins: Y joins last and X goes off, without
        // a step.
        foreach (var t in both) t.group = other;
        Assert.Equal(new[] { false, true }, both.Select(t => t.isOn));

        // This call overrides the rule that keeps one on, and leaves allowSwitchOff itself
        // unchanged.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.False(group.allowSwitchOff);
        Assert.Null(group.GetFirstActiveToggle());
    }
}
