/*
 * Drives a Dropdown by clicks, by the mouse wheel and from code, and checks its value, caption and
 * change events. The host finds objects by name, and an entry of the open list is named after its
 * index and text, as in "Item 1: Banana". Listeners collect the reported values in a list, so a
 * missing, extra or wrong event all show. Tests that click step the host first, so that the layout
 * is in place.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class DropdownTests
{
    [Fact]
    public void A_click_opens_the_list_and_choosing_an_item_sets_the_value_and_closes_it()
    {
        using var f = new UiKit();
        var d = UIFactory.Dropdown("Fruit", f.Root, new[] { "Apple", "Banana", "Cherry" });
        var seen = new List<int>();
        d.onValueChanged.AddListener(seen.Add);
        f.host.Step();
        Assert.Equal("Apple", d.captionText!.text);

        f.host.Click("Fruit");
        Assert.True(d.IsExpanded);
        Assert.Contains("Cherry", f.host.VisibleTexts());
        f.host.Click("Item 1: Banana");

        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.value);
        Assert.Equal("Banana", d.captionText.text);
        Assert.Equal(new[] { 1 }, seen);
        // The dropdown reports itself closed straight after the click, but the list's objects are
        // looked for only after one more frame.
        f.host.Step();
        Assert.Null(GameObject.Find("Item 1: Banana"));
        Assert.DoesNotContain("Cherry", f.host.VisibleTexts());
    }

    [Fact]
    public void A_click_beside_the_open_list_closes_it_without_a_change()
    {
        using var f = new UiKit();
        var d = UIFactory.Dropdown("Fruit", f.Root, new[] { "Apple", "Banana" });
        var button = UIFactory.Button("Behind", f.Root, "Behind", Color.gray, Color.black);
        button.gameObject.Place(new Vector2(600, 300), new Vector2(200, 80));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var seen = new List<int>();
        d.onValueChanged.AddListener(seen.Add);
        f.host.Step();

        f.host.Click("Fruit");
        // Clicks a point, not a named object, so whatever lies on top there takes the click.
        f.host.ClickAt(UiKit.Screen(600, 300));
        Assert.False(d.IsExpanded);
        Assert.Equal(0, clicks); // the blocker took it
        Assert.Empty(seen);
        // Shows that the button can be reached once the list is closed, so the zero above was due
        // to the blocker and not to a misplaced button.
        f.host.Click("Behind");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Options_can_be_added_cleared_and_chosen_in_code()
    {
        using var f = new UiKit();
        var d = UIFactory.Dropdown("D", f.Root, Array.Empty<string>());
        var seen = new List<int>();
        d.onValueChanged.AddListener(seen.Add);
        // With no options the value stays 0 and no event is sent; the list of seen values further
        // down holds only the later change.
        d.value = 3; // nothing to choose
        Assert.Equal(0, d.value);
        Assert.Equal("", d.captionText!.text);

        d.AddOptions(new List<string> { "One", "Two" });
        d.AddOptions(new List<Dropdown.OptionData> { new("Three") });
        Assert.Equal("One", d.captionText.text);
        // Past the end, the value is held at the last index, and listeners get that 2 and not the
        // 9 that was asked for.
        d.value = 9;
        Assert.Equal(2, d.value);
        Assert.Equal("Three", d.captionText.text);
        d.SetValueWithoutNotify(1);
        Assert.Equal("Two", d.captionText.text);
        Assert.Equal(new[] { 2 }, seen);

        // Editing an option in place does not go through the dropdown, so the caption is refreshed
        // by hand.
        d.options[1].text = "Deux";
        d.RefreshShownValue();
        Assert.Equal("Deux", d.captionText.text);
        d.ClearOptions();
        Assert.Equal((0, ""), (d.value, d.captionText.text));
    }

    [Fact]
    public void A_long_list_scrolls_and_opens_at_the_chosen_option()
    {
        using var f = new UiKit();
        // The years run from 1920 to 1999, so index 60 is 1980.
        var d = UIFactory.Dropdown("Year", f.Root, Enumerable.Range(1920, 80).Select(y => y.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        d.value = 60;
        f.host.Step();
        f.host.Click("Year");
        f.host.Click("Item 60: 1980"); // throws when the item is out of view
        Assert.Equal("1980", d.captionText!.text);

        f.host.Click("Year");
        // The list opens again at entry 60, which leaves the first one out of view. The failed
        // click leaves the list open for the scrolling below.
        Assert.Throws<InvalidOperationException>(() => f.host.Click("Item 0: 1920"));

        // A notch of the wheel moves three entries; twenty notches reach the first.
        var item = (RectTransform)GameObject.Find("Item 60: 1980")!.transform;
        var content = (RectTransform)item.parent!;
        float before = content.anchoredPosition.y;
        // The pointer is put over an entry so that the wheel reaches this list.
        Input.SetMousePosition(UiKit.Centre(item));
        Input.AddScroll(new Vector2(0, 1));
        f.host.Step();
        Assert.Equal(before - 3 * item.rect.height, content.anchoredPosition.y, 2);
        // At three entries a notch this is 60 entries, more than remain above, so the list must
        // also stop at its top for the first entry to be clickable.
        Input.AddScroll(new Vector2(0, 20));
        f.host.Step();
        f.host.Click("Item 0: 1920");
        Assert.Equal("1920", d.captionText!.text);
    }
}
