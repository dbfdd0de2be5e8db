/*
 * Checks small widgets that several screens share, each in a headless host of its own, so no test
 * depends on another. A test builds the widget, drives it by calls, frames, clicks, typing or
 * pointer moves, and then reads the resulting object state. Widgets that act when enabled are kept
 * inactive or disabled until their values are set, because the action would otherwise run with the
 * defaults.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Shell;

public class SharedWidgetTests
{
    /// <summary>
    /// The two looks are child objects found by the names Passed and Failed, so renaming either in
    /// the sample breaks the lookup. The texts lie outside that choice and must be visible for both
    /// results.
    /// </summary>
    [Theory]
    [InlineData(true, "Passed", "Failed")]
    [InlineData(false, "Failed", "Passed")]
    public void The_session_banner_shows_only_the_look_of_the_result_with_both_texts(bool passed, string shownLook, string hiddenLook)
    {
        using var host = new HeadlessHost();
        var banner = SessionOverUI.BuildSample(UIFactory.Canvas("Canvas").transform);
        banner.SetPassOrFail(passed, "Level 3", "Keep going");
        host.Step();

        Assert.True(banner.transform.Find(shownLook)!.gameObject.activeSelf);
        Assert.False(banner.transform.Find(hiddenLook)!.gameObject.activeSelf);
        Assert.True(host.IsTextVisible("Level 3"));
        Assert.True(host.IsTextVisible("Keep going"));
    }

    [Fact]
    public void The_session_banner_takes_the_current_languages_ui_font()
    {
        using var host = new HeadlessHost();
        // The text service is added before the banner is built and filled, so a localized font is
        // there to be taken.
        var tm = TextManager.AddTo(new GameObject("Services"));
        var banner = SessionOverUI.BuildSample(UIFactory.Canvas("Canvas").transform);
        banner.SetPassOrFail(true, "H", "R");
        var font = tm.GetLocalizedFont();
        // Without this check a missing font would go unnoticed, since two null references also
        // count as the same.
        Assert.NotNull(font);
        Assert.Same(font, banner.headerText!.font);
        Assert.Same(font, banner.remarkUI!.font);
    }

    [Fact]
    public void The_complicated_input_field_mirrors_typed_text_into_its_hidden_display_text()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var field = ComplicatedInputField.BuildSample(canvas.transform);
        var shown = field.inputField!.textComponent!;
        host.Step();

        // Only the component that draws is off. The hidden text still receives what is typed,
        // while the field's own text stays fully opaque and is the one the user sees.
        Assert.False(field.displayText!.enabled);
        Assert.Equal(1f, shown.color.a);
        // The click gives the field the focus, which typed characters need in order to reach it.
        host.Click("InputField");
        host.Type("abc");
        Assert.Equal("abc", field.displayText.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_alpha_on_enable_sets_the_groups_alpha_when_switched_on_and_off(bool switchOn)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Faded", typeof(RectTransform));
        var group = go.AddComponent<CanvasGroup>();
        var setter = go.AddComponent<SetAlphaOnEnable>();
        // Adding the component to an active object enables it at once with its default value. It
        // is therefore switched off, given its value, and the group's alpha put back to 1 before
        // the part under test.
        setter.enabled = false;
        setter.alphaToSet = 0.25f;
        group.alpha = 1;
        if (switchOn) setter.enabled = true;
        else { setter.enabled = true; group.alpha = 1; setter.enabled = false; }
        Assert.Equal(0.25f, group.alpha);
    }

    [Fact]
    public void A_rotating_object_turns_by_its_rate_times_the_frame_time()
    {
        using var host = new HeadlessHost { frameSeconds = 0.25f };
        var go = new GameObject("Spinner");
        go.AddComponent<RotatingObject>().rotationEuler = new Vector3(0, 0, -90);
        // Four frames of 0.25 seconds make one second, so a rate of -90 about z turns the object
        // by -90 degrees in total and carries the up vector (0, 1) to (1, 0).
        host.Step(4);
        var up = go.transform.rotation * new Vector3(0, 1, 0);
        Assert.Equal(1f, up.x, 3); // a quarter turn clockwise
        Assert.Equal(0f, up.y, 3);
    }

    [Fact]
    public void The_transform_setter_places_ui_by_anchored_position_and_other_objects_by_world_position()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var ui = UIFactory.Node("Panel", canvas.transform);
        // Inactive while the component is added, so the position is set before the enabling that
        // applies it.
        ui.SetActive(false);
        ui.AddComponent<TransformSetterOnEnable>().pos = new Vector3(10, 20, 5);
        ui.SetActive(true);
        Assert.Equal(new Vector3(10, 20, 5), ((RectTransform)ui.transform).anchoredPosition3D);

        var parent = new GameObject("Parent");
        // The parent's offset makes world and local position differ. Had the setter written the
        // local position, the world x would be 101 and not 1.
        parent.transform.position = new Vector3(100, 0, 0);
        var plain = new GameObject("Plain");
        plain.transform.SetParent(parent.transform);
        plain.SetActive(false);
        plain.AddComponent<TransformSetterOnEnable>().pos = new Vector3(1, 2, 3);
        plain.SetActive(true);
        Assert.Equal(new Vector3(1, 2, 3), plain.transform.position);
        host.Step();
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void The_ui_event_trigger_raises_enter_and_exit_with_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var target = UIFactory.Panel("Target", canvas.transform, Color.gray, stretch: false);
        target.gameObject.Place(Vector2.zero, new Vector2(200, 200));
        var trigger = target.gameObject.AddComponent<UIEventTrigger>();
        // One list for both events records their order as well as their number, so a doubled or
        // early exit fails the comparison.
        var seen = new List<string>();
        trigger.onPointerEnter.AddListener(() => seen.Add("enter"));
        trigger.onPointerExit.AddListener(() => seen.Add("exit"));

        host.MovePointer(HeadlessHost.ScreenCentreOf(target.gameObject));
        // This point lies outside the 200 by 200 target, so the move is what raises the exit.
        host.MovePointer(new Vector2(5, 5));
        Assert.Equal(new[] { "enter", "exit" }, seen);
    }
}
