/*
 * Checks small interface behaviours one by one: banners and remarks, placement helpers, scrollers,
 * animated decorations, button effects, web links and the scene button. Most tests build a single
 * component on a 1920 by 1080 canvas, advance simulated time in frames of a hundredth of a second
 * and compare positions, opacities or colours with values worked out from its rates. Components
 * that read their settings when enabled are built on an inactive object, which is activated last.
 * LinkKit and SceneKit gather the services that the link and scene button tests need, and undo
 * their setup in Dispose.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using L = Tressil.Settings.Language;
using SCENE = Tressil.SceneLoader.SCENE;

namespace Tressil.Tests.Shell;

public class SmallBehaviourTests
{
    /// <summary>
    /// The short frame bounds how far a moving value can run past its limit, and the tolerances
    /// below are chosen for it. At this default size one canvas unit equals one screen pixel.
    /// </summary>
    static HeadlessHost Host(int width = 1920, int height = 1080) => new(screenWidth: width, screenHeight: height) { frameSeconds = 0.01f };

    static GameObject Canvas() => UIFactory.Canvas("Canvas");

    // ---------------- banner and floating remark ----------------

    [Theory]
    [InlineData("", false, false, false)]
    [InlineData("Well done!", false, true, false)]
    [InlineData("", true, false, true)]
    [InlineData("Well done!", true, true, true)]
    public void A_banner_shows_the_second_line_and_the_icon_only_when_given(string sub, bool withIcon, bool subShown, bool iconShown)
    {
        using var host = Host();
        var banner = BannerMessage.BuildSample(Canvas().transform);
        var sprite = Sprites.Circle(32);
        banner.SetMessage("Level complete", sub, withIcon ? sprite : null);
        host.Step();

        Assert.Equal("Level complete", banner.messageUI!.text);
        Assert.Equal(subShown, banner.subMessageUI!.gameObject.activeSelf);
        if (subShown) Assert.Equal(sub, banner.subMessageUI.text);
        Assert.Equal(iconShown, banner.iconUI!.gameObject.activeSelf);
        if (iconShown) Assert.Same(sprite, banner.iconUI.sprite);
        // Looks for the fixed sample text, so the cases with an empty second line also prove that
        // no text from the sample is left showing.
        Assert.Equal(subShown, host.IsTextVisible("Well done!"));
        // Without an icon no slot is kept for it: the lines are centred on the plate.
        float Centre(Component c) => HeadlessHost.ScreenCentreOf(c.gameObject).x;
        // With an icon the text centre must lie more than 20 pixels right of the plate's centre;
        // without one the two agree to a tenth of a pixel.
        if (!iconShown) Assert.Equal(Centre(banner), Centre(banner.messageUI), 1);
        else Assert.True(Centre(banner.messageUI) > Centre(banner) + 20, "The message runs under the icon.");
    }

    [Fact]
    public void The_sample_banner_shows_in_four_tenths_and_hides_in_an_eighth_of_a_second_of_game_time()
    {
        using var host = Host();
        var banner = BannerMessage.BuildSample(Canvas().transform);
        var t = banner.transform;
        // Hiding first brings the scale to zero, so the show below starts from a known state. 0.13
        // seconds is just over the eighth that hiding takes.
        banner.tweenController!.OnHide(null);
        host.Advance(0.13f);
        Assert.Equal(Vector3.zero, t.localScale);

        banner.tweenController.OnShow(null);
        host.Advance(0.2f);
        // Halfway through the 0.4 seconds the scale has to be on its way. The upper bound lies
        // above 1 because the movement may overshoot before it settles.
        Assert.InRange(t.localScale.x, 0.3f, 1.2f);
        Assert.NotEqual(1f, t.localScale.x);
        // Brings the total to 0.41 seconds, just past the end, where the scale must be exactly 1
        // with no remainder of the movement.
        host.Advance(0.21f);
        Assert.Equal(Vector3.one, t.localScale);

        // With the game paused, a full second of frames leaves the banner at its full size, so the
        // movement follows game time.
        Time.timeScale = 0;
        banner.tweenController.OnHide(null);
        host.Advance(1f);
        Assert.Equal(Vector3.one, t.localScale);
    }

    /// <summary>
    /// The tildes go whenever an icon exists, even when it is asked to stay hidden, as the second
    /// case shows. Whether the icon appears depends on the flag alone.
    /// </summary>
    [Theory]
    [InlineData("~Great!~", true, true, "Great!", true)]
    [InlineData("~Great!~", true, false, "Great!", false)]
    [InlineData("~~Combo", true, true, "Combo", true)]
    [InlineData("~Great!~", false, true, "~Great!~", false)]  // without an icon the text stays as it is
    public void Showing_the_icon_strips_the_tildes_and_gives_the_icon_the_text_colour(string text, bool hasIcon, bool val, string shown, bool iconActive)
    {
        using var host = Host();
        var remark = FloatingRemarkUI.BuildSample(Canvas().transform);
        // The object is destroyed at once and the reference cleared as well, so ShowIcon finds no
        // icon at all.
        if (!hasIcon) { EngineObject.DestroyImmediate(remark.icon!.gameObject); remark.icon = null; }
        remark.remarkText!.text = text;
        remark.remarkText.color = Color.green;
        remark.ShowIcon(val);

        Assert.Equal(shown, remark.remarkText.text);
        if (hasIcon)
        {
            Assert.Equal(iconActive, remark.icon!.gameObject.activeSelf);
            Assert.Equal(Color.green, remark.icon.color);
        }
    }

    [Fact]
    public void A_remark_floats_up_and_fades_then_calls_back_and_a_second_appear_cancels_the_first()
    {
        using var host = Host();
        var remark = FloatingRemarkUI.BuildSample(Canvas().transform);
        int first = 0, second = 0;
        remark.Appear(() => first++);
        Assert.True(remark.gameObject.activeSelf);
        // Nothing has been called back after 1.1 seconds, and after 1.22 it has, which places the
        // end of the movement between the two.
        host.Advance(1.1f);
        Assert.Equal(0, first);
        host.Advance(0.12f);
        Assert.Equal(1, first);
        var text = (RectTransform)remark.remarkText!.transform;
        Assert.Equal(120, text.anchoredPosition.y, 3);
        Assert.Equal(0, remark.remarkText.GetComponent<CanvasGroup>()!.alpha);

        remark.Appear(() => first++);
        host.Advance(0.6f);
        // After the first run the text stood at 120. A value in between shows that a new Appear
        // starts again from the bottom and is now under way.
        Assert.InRange(text.anchoredPosition.y, 1, 119);
        remark.Appear(() => second++);
        // The cancelled run would have ended by now, 1.3 seconds after its start, so its count
        // staying at 1 proves the cancelling. The new run is only 0.7 seconds old and must not
        // have finished yet.
        host.Advance(0.7f);
        Assert.Equal(1, first);   // cancelled: never finishes
        Assert.Equal(0, second);
        host.Advance(0.6f);
        Assert.Equal(1, second);
        Assert.Equal(1, first);
    }

    /// <summary>
    /// In the first row half the width is 210, so a centre at 1740 puts the right edge at 1950, 30
    /// past the screen, and the shift is -30. In the third the remark spans -40 to 1960; both sides
    /// stick out by 40 and the left one decides, giving +40. In the last the canvas is drawn at
    /// half size, so 420 units cover 210 pixels and the shift is still measured in pixels.
    /// </summary>
    public static TheoryData<int, Vector2, Vector2, Vector2> RemarkPlacements() => new()
    {
        // screen width, world centre, size (local), expected world shift
        { 1920, new Vector2(1920 - 210 + 30, 540), new Vector2(420, 110), new Vector2(-30, 0) },   // 30 out on the right
        { 1920, new Vector2(210 - 30, 540), new Vector2(420, 110), new Vector2(30, 0) },           // 30 out on the left
        { 1920, new Vector2(960, 540), new Vector2(2000, 110), new Vector2(40, 0) },               // out on both sides: the left overlap
        { 1920, new Vector2(960, 55 - 20), new Vector2(420, 110), new Vector2(0, 20) },            // out at the bottom
        { 1920, new Vector2(960, 1080 - 55 + 25), new Vector2(420, 110), new Vector2(0, -25) },    // out at the top
        { 1920, new Vector2(960, 540), new Vector2(420, 110), new Vector2(0, 0) },                 // inside
        { 960, new Vector2(960 - 105 + 30, 270), new Vector2(420, 110), new Vector2(-30, 0) },     // a canvas scaled to a half
    };

    [Theory]
    [MemberData(nameof(RemarkPlacements))]
    public void A_remark_shown_half_outside_is_moved_back_inside_its_canvas(int screenWidth, Vector2 centre, Vector2 size, Vector2 shift)
    {
        // The height follows from the width at 16 to 9, so the narrower screen scales the canvas
        // evenly: 960 gives 540.
        using var host = Host(screenWidth, screenWidth * 9 / 16);
        var remark = FloatingRemarkUI.BuildSample(Canvas().transform);
        var rt = (RectTransform)remark.transform;
        rt.sizeDelta = size;
        rt.position = new Vector3(centre.x, centre.y, 0);

        // The positions are compared with no frame in between, so Appear itself has to move the
        // remark before it is first drawn.
        remark.Appear();

        Assert.Equal(centre.x + shift.x, rt.position.x, 2);
        Assert.Equal(centre.y + shift.y, rt.position.y, 2);
    }

    /// <summary>
    /// The starting x is dropped and the rectangle is centred on its anchor, then pushed inside. On
    /// the left edge a width of 200 would span -100 to 100, so x becomes 100. A width of 2400
    /// cannot fit into 1920, so its left edge is lined up with the canvas, which takes half the
    /// width, 1200.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f, 200f, 100f)]      // anchored on the canvas's left edge: half of it sticks out until moved
    [InlineData(1f, -500f, 200f, -100f)]    // on the right edge
    [InlineData(0.5f, 700f, 200f, 0f)]      // centred: inside once its x is 0
    [InlineData(0f, 0f, 2400f, 1200f)]      // wider than the canvas: lined up with the left edge
    public void Move_to_view_centres_on_the_anchor_and_keeps_the_rectangle_inside(float anchorX, float startX, float width, float expectedX)
    {
        using var host = Host();
        var canvas = Canvas();
        var go = UIFactory.Node("Card", canvas.transform);
        // Inactive until the size, the anchors and the component are all in place, because the
        // move happens on activation.
        go.SetActive(false);
        var rt = go.Place(new Vector2(startX, 30), new Vector2(width, 100));
        rt.anchorMin = rt.anchorMax = new Vector2(anchorX, 0.5f);
        go.AddComponent<MoveUIToView>();
        go.SetActive(true);

        Assert.Equal(expectedX, rt.anchoredPosition.x, 2);
        Assert.Equal(30, rt.anchoredPosition.y, 2);

        // Without a canvas nothing moves.
        rt.anchoredPosition = new Vector2(startX, 30);
        // The position was put back to its start just before, so an unchanged x shows that a
        // missing canvas makes the call do nothing.
        go.GetComponent<MoveUIToView>()!.MoveToView(rt, null);
        Assert.Equal(startX, rt.anchoredPosition.x);
    }

    [Fact]
    public void Centre_child_in_viewport_centres_one_frame_after_being_shown()
    {
        using var host = Host();
        var parent = UIFactory.Node("Viewport", Canvas().transform).Place(Vector2.zero, new Vector2(1000, 200));
        var go = UIFactory.Node("Row", parent);
        go.SetActive(false);
        var rt = go.Place(new Vector2(5, 7), new Vector2(400, 100));
        go.AddComponent<CenterChildInViewport>();
        go.SetActive(true);
        // Still at its old place right after activation; the centring waits for the next frame.
        Assert.Equal(5, rt.anchoredPosition.x);
        host.Step();
        // 300 is half of the 600 units left over when a row of 400 sits in a viewport of 1000. The
        // y of 7 is left alone.
        Assert.Equal(new Vector2(300, 7), rt.anchoredPosition);
    }

    // ---------------- list item ----------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_item_sets_its_texts_in_the_language_font_and_ignores_colour_without_images(bool withTextManager)
    {
        using var host = Host();
        var services = new GameObject("Services");
        var tm = withTextManager ? TextManager.AddTo(services) : null;
        var item = UIFactory.Node("Item", Canvas().transform).AddComponent<ItemDisplayUI>();
        var label = UIFactory.Label("Name", item.transform, "", 30, Color.white);
        // This font only serves as an identity to compare with; nothing is drawn from it.
        var ownFont = Font.FromFile("/nonexistent.ttf", "Own");
        label.font = ownFont;
        item.texts = new[] { label };

        item.SetText(0, "Rovadevod");
        item.SetTextColor(0, Color.red);
        item.SetImageColor(Color.blue); // no images: nothing happens

        Assert.Equal("Rovadevod", label.text);
        Assert.Equal(Color.red, label.color);
        // The label takes the language font only when there is a text service and it has one. In
        // the other cases it must keep the font it had.
        Assert.Same(withTextManager ? tm!.GetLocalizedFont() ?? ownFont : ownFont, label.font);
    }

    // ---------------- text scrollers ----------------

    [Fact]
    public void A_pressed_long_text_slides_left_until_minus_80_and_jumps_back_at_release()
    {
        using var host = Host();
        var holder = UIFactory.Node("Holder", Canvas().transform).Place(Vector2.zero, new Vector2(300, 60));
        // Placed at 40 on purpose: the check after the first frame shows that the scroller brings
        // its text to 0 before any press.
        var text = UIFactory.Node("LongText", holder).Place(new Vector2(40, 0), new Vector2(900, 60));
        var scroller = holder.gameObject.AddComponent<LongTextScroller>();
        scroller.LongText = text;
        int downs = 0, ups = 0;
        scroller.onPointerDown.AddListener(() => downs++);
        scroller.onPointerUp.AddListener(() => ups++);
        host.Step();
        Assert.Equal(0, text.anchoredPosition.x, 3);

        scroller.OnPointerDown(new PointerEventData());
        host.Advance(1f);
        // The text slides 25 units to the left per second, so one second gives -25.
        Assert.Equal(-25, text.anchoredPosition.x, 1);
        host.Advance(5f);
        // Six seconds would reach -150, so the slide has clearly stopped at the limit. The limit
        // is tested once a frame, so the text may overrun it by one frame's way, 25 * 0.01 = 0.25.
        Assert.InRange(text.anchoredPosition.x, -80 - 25 * 0.01f - 0.001f, -80);

        scroller.OnPointerUp(new PointerEventData());
        // Read without a frame in between: the release itself puts the text back, and the half
        // second that follows shows that the slide does not resume.
        Assert.Equal(Vector3.zero, text.localPosition);
        host.Advance(0.5f);
        Assert.Equal(Vector3.zero, text.localPosition);
        Assert.Equal((1, 1), (downs, ups));
    }

    /// <summary>
    /// The layout group and the scroll position would both place the content, so only one of them
    /// is active at a time: the scroll rectangle while the row overflows, the layout group while it
    /// fits.
    /// </summary>
    [Fact]
    public void A_field_scroller_sweeps_an_overflowing_row_and_hands_a_fitting_row_back_to_its_layout()
    {
        using var host = Host();
        var view = UIFactory.Node("Field", Canvas().transform);
        view.Place(Vector2.zero, new Vector2(400, 80));
        var scrollRect = view.AddComponent<ScrollRect>();
        scrollRect.vertical = false;
        // Starts switched off, so finding it on later shows that the field scroller did it.
        scrollRect.enabled = false;
        var content = UIFactory.Node("Content", view.transform).Place(Vector2.zero, new Vector2(1000, 80));
        scrollRect.content = content;
        var group = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = group.childForceExpandWidth = false;
        var field = view.AddComponent<FieldScroller>();
        field.scrollRect = scrollRect;
        field.layoutGroup = group;
        field.content = content;

        host.Advance(0.5f);
        Assert.True(scrollRect.enabled);
        Assert.False(group.enabled);
        Assert.InRange(field.Timer, 0.45f, 0.55f);
        // The timer doubles as the scroll position, 0 for the left end and 1 for the right.
        Assert.Equal(field.Timer, scrollRect.horizontalNormalizedPosition, 2);
        // After 1.2 seconds in all the timer has climbed to 1 in the first second and come back by
        // about 0.2, hence a value near 0.8.
        host.Advance(0.7f);
        Assert.False(field.scrollingForward);   // reached the right end and turned
        Assert.InRange(field.Timer, 0.7f, 0.9f);

        // 300 units fit into the view of 400, so the sweep must end and the timer must stand still
        // from then on.
        content.sizeDelta = new Vector2(300, 80);
        host.Advance(0.1f);
        float stopped = field.Timer;
        Assert.False(scrollRect.enabled);
        Assert.True(group.enabled);
        host.Advance(0.5f);
        Assert.Equal(stopped, field.Timer);
    }

    // ---------------- decorations ----------------

    [Fact]
    public void Blinking_rises_from_0_to_1_in_three_quarters_of_a_second_then_swings_between_a_tenth_and_1()
    {
        using var host = Host();
        var go = UIFactory.Node("Blink", Canvas().transform);
        go.AddComponent<BlinkAlpha>();
        var group = go.GetComponent<CanvasGroup>()!;
        // Half of the three quarters of a second, so the opacity is near 0.5 on the first rise,
        // which starts from 0.
        host.Advance(0.375f);
        Assert.InRange(group.alpha, 0.48f, 0.52f);
        host.Advance(0.375f);
        Assert.InRange(group.alpha, 0.97f, 1f);
        host.Advance(0.375f);
        // The way down ends at a tenth and not at 0, so halfway lies near 0.55.
        Assert.InRange(group.alpha, 0.45f, 0.6f);   // on its way down
        // The extremes start at the opposite ends, so the first frame replaces both. The three
        // seconds sampled begin after the first rise, which is why the minimum is a tenth and not
        // 0.
        float min = 1, max = 0;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            min = Math.Min(min, group.alpha);
            max = Math.Max(max, group.alpha);
        }
        Assert.InRange(min, 0.08f, 0.12f);
        Assert.InRange(max, 0.97f, 1f);
    }

    /// <summary>
    /// The opacity rises for one second and falls for one, between 0.2 and 0.8. At 1.5 seconds it
    /// is halfway down, 0.5; at 1.98 it is 0.8 - 0.6 * 0.98, about 0.21, which the tolerance of
    /// 0.03 accepts as 0.2; at 2.5 the next cycle is halfway up.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.0f, 0.8f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(1.98f, 0.2f)]
    [InlineData(2.5f, 0.5f)]
    public void Flashing_throbs_between_the_two_opacities_every_two_seconds(float seconds, float expected)
    {
        using var host = Host();
        var go = UIFactory.Node("Flash", Canvas().transform);
        // Inactive until both opacities are set, so the cycle starts from these limits and not
        // from the defaults.
        go.SetActive(false);
        var flash = go.AddComponent<FlashingObject>();
        flash.minAlpha = 0.2f;
        flash.maxAlpha = 0.8f;
        go.SetActive(true);
        host.Advance(seconds);
        Assert.InRange(flash.canvasGroup!.alpha, expected - 0.03f, expected + 0.03f);
    }

    [Fact]
    public void Filling_sweeps_clockwise_rests_then_sweeps_back_from_the_next_origin()
    {
        using var host = Host();
        var go = UIFactory.Node("Fill", Canvas().transform);
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        go.AddComponent<FillingObject>();
        go.SetActive(true);
        // Activation alone puts the fill at its lower end, a quarter, before any time has passed.
        Assert.Equal(0.25f, image.fillAmount, 2);

        host.Advance(0.42f);
        Assert.Equal(0.8f, image.fillAmount, 2);
        Assert.True(image.fillClockwise);
        Assert.Equal(0, image.fillOrigin);
        // This is 0.92 seconds after the start. The fill must not have changed since the sweep
        // ended, which tells the rest apart from a slow turn.
        host.Advance(0.5f);                       // resting
        Assert.Equal(0.8f, image.fillAmount, 2);
        host.Advance(0.3f);                       // 1.22 s: sweeping back
        Assert.Equal(1, image.fillOrigin);
        Assert.False(image.fillClockwise);
        // The bounds lie just inside the two ends, 0.25 and 0.8, so the value has to be in motion.
        Assert.InRange(image.fillAmount, 0.26f, 0.79f);
        // 1.52 seconds in all, by which time the sweep back has reached a quarter again.
        host.Advance(0.3f);
        Assert.Equal(0.25f, image.fillAmount, 2);
    }

    [Fact]
    public void The_loading_ring_grows_by_fixed_steps_to_three_tenths_shrinks_below_two_hundredths_and_turns_clockwise()
    {
        using var host = Host();
        var go = UIFactory.Node("Ring", Canvas().transform);
        var image = go.AddComponent<Image>();
        // Starting from empty makes the number of frames to the peak predictable.
        image.fillAmount = 0;
        var ring = go.AddComponent<LoadingRingAnimation>();
        var fills = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            fills.Add(image.fillAmount);
        }
        int peak = fills.IndexOf(fills.Max());
        // The limit is tested after a step has been added, so the peak may pass 0.3 by one step of
        // 0.005; the rest of the margin is for rounding.
        Assert.InRange(fills[peak], 0.3f, 0.306f);
        // 0.3 / 0.005 gives 60 frames, which is index 59 in the list. Rounding in the sum can cost
        // a frame more.
        Assert.InRange(peak, 59, 61);   // 0.005 a frame
        Assert.Equal(fills[peak] - 0.01f, fills[peak + 2], 4);   // one frame turns, then 0.01 a frame
        // Of the six frames after the peak the first only changes direction and the other five
        // shrink, 5 * 0.01 = 0.05.
        Assert.Equal(fills[peak] - 0.05f, fills[peak + 6], 4);
        // 100 frames of 0.01 s: 250 degrees clockwise, i.e. 110 on the engine's 0..360 scale.
        Assert.Equal(110, go.transform.localEulerAngles.z, 0);

        while (image.fillAmount >= 0.02f) host.Step();
        // One frame turns the ring round after the fill has dropped below the limit; the second
        // gives it room to be growing again.
        host.Step(2);
        Assert.True(ring.IsGrowing);
    }

    [Fact]
    public void The_background_offset_follows_the_camera_and_the_scrolling_calls()
    {
        using var host = Host();
        var cam = new GameObject("Cam");
        var bg = new GameObject("Sky").AddComponent<BackgroundScrollingEffect>();
        bg.cameraTransform = cam.transform;
        bg.allowScrolling = true;
        // Lets the effect take in the camera's starting position first, so the move to 10 counts
        // as a movement.
        host.Step();
        cam.transform.localPosition = new Vector3(10, 0, 0);
        host.Advance(0.2f);
        // 10 * 0.02 * 0.001 is 0.0002. The camera then stands still, so the remaining time must
        // add nothing, and an offset driven by position instead of movement would come out larger.
        Assert.Equal(10 * 0.02f * 0.001f, bg.mainTextureOffset.x, 7);   // one step saw the move

        // A y other than zero shows that scrolling changes x alone and does not overwrite the
        // whole offset.
        bg.mainTextureOffset = new Vector2(bg.mainTextureOffset.x, 0.5f);
        bg.Scrolling(3);
        Assert.Equal(10 * 0.02f * 0.001f + Time.deltaTime * 3 * 0.001f, bg.mainTextureOffset.x, 7);
        Assert.Equal(0.5f, bg.mainTextureOffset.y);
    }

    // ---------------- buttons and hover ----------------

    [Fact]
    public void A_pressed_button_tints_its_graphics_until_release()
    {
        using var host = Host();
        var button = UIFactory.Button("Tinted", Canvas().transform, "Go", Color.white, Color.white);
        button.gameObject.Place(Vector2.zero, new Vector2(300, 100));
        var label = button.GetComponentInChildren<Text>()!;
        var tint = button.gameObject.AddComponent<ButtonInteractable>();
        tint.targetGraphics = new Graphic[] { label };
        host.Step();
        // The label was created white, so the black shows that the component applies its resting
        // colour by itself, before any press.
        Assert.Equal(Color.black, label.color);

        // The middle of the screen, where the button was placed. The mouse state is set directly
        // so that the press can be held over a frame and looked at.
        Input.SetMousePosition(new Vector2(960, 540));
        Input.SetMouseButton(0, true);
        host.Step();
        Assert.Equal(new Color(0, 0, 1, 1), label.color);
        Input.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(Color.black, label.color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_conditional_click_raises_one_of_its_two_events(bool alternative)
    {
        using var host = Host();
        var c = new GameObject("C").AddComponent<ConditionalEvent>();
        int def = 0, alt = 0;
        c.RunOnDefault.AddListener(() => def++);
        c.RunOnAlternative.AddListener(() => alt++);
        c.RunAlternativeEvent = alternative;
        c.OnClick();
        // Compares both counters together, so raising the right event does not hide raising the
        // other one too.
        Assert.Equal(alternative ? (0, 1) : (1, 0), (def, alt));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hovering_restyles_the_text_and_leaving_restores_it(bool withTextManager)
    {
        using var host = Host();
        var services = new GameObject("Services");
        var tm = withTextManager ? TextManager.AddTo(services) : null;
        var normal = Font.FromFile("/nonexistent-normal.ttf", "Normal");
        var hovered = Font.FromFile("/nonexistent-hovered.ttf", "Hovered");
        var label = UIFactory.Label("Link", Canvas().transform, "Forgot password?", 30, Color.black);
        // Labels have to be made a pointer target, or the pointer would pass through and no hover
        // would be seen.
        label.raycastTarget = true;
        label.rectTransform.anchorMin = label.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        label.gameObject.Place(Vector2.zero, new Vector2(400, 60));
        label.gameObject.SetActive(false);
        var hover = label.gameObject.AddComponent<HoverText>();
        hover.normalFont = normal;
        hover.hoveredFont = hovered;
        label.gameObject.SetActive(true);
        host.Step();
        // Null without a text service. The expected fonts below then fall back to the two set on
        // the component.
        var languageFont = tm?.GetLocalizedFont();

        host.MovePointer(new Vector2(960, 540));
        Assert.Equal(Color.blue, label.color);
        Assert.Same(languageFont ?? hovered, label.font);
        // The language font is the same in both states, so bold marks the hover instead. Where the
        // component's own fonts are used, the change of font does that and the style stays normal.
        Assert.Equal(languageFont is null ? FontStyle.Normal : FontStyle.Bold, label.fontStyle);

        host.MovePointer(new Vector2(5, 5));
        Assert.Equal(Color.black, label.color);
        Assert.Same(languageFont ?? normal, label.font);
        Assert.Equal(FontStyle.Normal, label.fontStyle);
    }

    // ---------------- web links ----------------

    [Theory]
    [InlineData("https://maker.example/products", L.JP, "https://maker.example/ja-jp/products")]
    [InlineData("https://maker.example/legal/terms", L.JP, "https://maker.example/legal/terms")]
    [InlineData("https://maker.example/products", L.CN, "https://maker.example/zh-cn/products")]
    [InlineData("https://maker.example/legal/terms", L.ZH_TW, "https://maker.example/zh-cn/legal/terms")]
    [InlineData("https://maker.example/zh-cn/products", L.CN, "https://maker.example/zh-cn/products")]
    [InlineData("https://maker.example/a?next=maker.example/b", L.CN, "https://maker.example/zh-cn/a?next=maker.example/zh-cn/b")]
    [InlineData("https://maker.example/products", L.EN, "https://maker.example/products")]
    [InlineData("https://maker.example/products", L.DE, "https://maker.example/products")]
    [InlineData("https://other.example/products", L.JP, "https://other.example/products")]
    public void Addresses_on_the_makers_site_get_the_language_path(string url, L language, string expected)
    {
        // JP adds ja-jp except under /legal, while CN and ZH_TW both add zh-cn, there as well. The
        // path goes in after every occurrence of the domain, even inside a query, but not where it
        // is already present. Other languages and other sites leave the address as it is.
        Assert.Equal(expected, BrowseWeb.ForLanguage(url, "maker.example", language));
    }

    [Fact]
    public void Without_a_domain_setting_no_address_changes()
    {
        // CN would add a path if a domain were set, so this case isolates the effect of the empty
        // setting.
        Assert.Equal("https://maker.example/products", BrowseWeb.ForLanguage("https://maker.example/products", "", L.CN));
    }

    [Theory]
    [InlineData("https://maker.example/products", true)]
    [InlineData("http://maker.example/products", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://maker.example/file", false)]
    [InlineData("mailto:someone@maker.example", false)]
    [InlineData("/legal/terms", false)]
    [InlineData("", false)]
    public void Browsing_opens_only_web_addresses(string url, bool opened)
    {
        using var host = Host();
        var web = new GameObject("Web").AddComponent<BrowseWeb>();
        web.url = url;
        web.BrowseURL();
        // The address is opened in the normal form that Uri gives it. The Uri is built only for
        // the accepted cases, since an empty or relative text would throw here.
        Assert.Equal(opened ? new[] { new Uri(url).AbsoluteUri } : Array.Empty<string>(), Application.OpenedUrls);
        Assert.Equal(!opened, host.HasLog("Not opened: the link is not a web address."));
    }

    /// <summary>The settings and text services, a link label with a plain copy under it, and the website settings.</summary>
    sealed class LinkKit : IDisposable
    {
        public readonly HeadlessHost host = Host();
        public readonly SettingsManager settings;
        public readonly LinkOnGlxtext link;
        public readonly Text label, plain;

        /// <summary>
        /// The order matters: the website settings and the chosen language come first, then the
        /// label is built inactive with its components, and activation comes last so that it finds
        /// them all. withModeSize adds a component that supplies the base font size, and text
        /// replaces the message behind the link label.
        /// </summary>
        public LinkKit(L language, bool withModeSize, string websiteAddress = "https://maker.example", string? text = null)
        {
            BrowseWeb.WebsiteAddress = websiteAddress;
            BrowseWeb.WebsiteDomain = "maker.example";
            var services = new GameObject("Services");
            settings = services.AddComponent<SettingsManager>();
            var tm = TextManager.AddTo(services);
            // Gives the services a frame to start before their settings are edited.
            host.Step();
            // A language change goes through an edited copy of the settings: open it, change it,
            // apply it. Setting the language alone does not complete the change.
            settings.InitEditedSettings();
            settings.SetLanguage(language);
            settings.ApplyEditedSettings();
            if (text is not null) tm.customMessageLookup["TestLinks"] = text;

            var canvas = Canvas();
            label = UIFactory.Label("Terms", canvas.transform, "", 40, Color.white, TextAnchor.MiddleLeft);
            label.rectTransform.Stretch();
            label.gameObject.SetActive(false);
            plain = UIFactory.Label("Plain", canvas.transform, "", 20, Color.white);
            // Keeps the plain copy in a strip at the bottom of the canvas, away from the upper and
            // middle part where the links are clicked.
            plain.rectTransform.offsetMax = new Vector2(0, -900);
            if (withModeSize) label.gameObject.AddComponent<UIModeAdaptText>().fontSizes = new[] { 30, 44 };
            label.gameObject.AddComponent<BrowseWeb>();
            link = label.gameObject.AddComponent<LinkOnGlxtext>();
            link.displayText = plain;
            if (text is not null) link.messageKey = "TestLinks";
            label.gameObject.SetActive(true);
            host.Step();
        }

        /// <summary>The screen point in the middle of the link with this id.</summary>
        public Vector2 LinkPoint(string id)
        {
            var p = label.LayoutPieces().First(x => x.link == id);
            // The y axis points up, so half a line height is taken off the top to reach the middle
            // of the line.
            var local = new Vector3(p.x + p.width / 2, p.top - p.lineHeight / 2, 0);
            Vector2 world = label.rectTransform.TransformPoint(local);
            // Confirms that the point really hits this link, so a later click that opens nothing
            // cannot be a click beside it.
            Assert.Equal(id, label.FindLinkAt(world));
            return world;
        }

        /// <summary>
        /// The website settings are static and would carry over into other tests, so they are
        /// emptied again.
        /// </summary>
        public void Dispose()
        {
            BrowseWeb.WebsiteAddress = "";
            BrowseWeb.WebsiteDomain = "";
            host.Dispose();
        }
    }

    /// <summary>
    /// The base size is 40, or 30 from the size component, and the language takes its share off:
    /// nothing for EN, 2 for JP, 3 for ID. JP with the component therefore gives 30 - 2 = 28.
    /// </summary>
    [Theory]
    [InlineData(L.EN, false, 40)]
    [InlineData(L.JP, false, 38)]
    [InlineData(L.ID, false, 37)]
    [InlineData(L.EN, true, 30)]
    [InlineData(L.JP, true, 28)]
    public void The_terms_line_shows_its_links_a_plain_copy_and_the_language_size(L language, bool withModeSize, int size)
    {
        using var f = new LinkKit(language, withModeSize);
        Assert.Matches("<link=/legal/terms-of-use>[^<]+</link>", f.label.text);
        Assert.Matches("<link=/legal/privacy-policy>[^<]+</link>", f.label.text);
        // The plain copy is the same line without its link tags.
        Assert.Equal(System.Text.RegularExpressions.Regex.Replace(f.label.text, "<[^<>]+>", ""), f.plain.text);
        if (language == L.EN) Assert.Equal("I have read and agree to the Terms of Use and the Privacy Policy.", f.plain.text);
        Assert.Equal(size, f.label.fontSize);

        // A later language change applies the new size once, not on top of the old one.
        f.settings.InitEditedSettings();
        f.settings.SetLanguage(L.ID);
        f.settings.ApplyEditedSettings();
        // The reduction starts from the base each time. Going from JP to ID gives 40 - 3 = 37;
        // taking 3 off the reduced size would give 35. The case that already uses ID must likewise
        // stay at 37.
        Assert.Equal((withModeSize ? 30 : 40) - 3, f.label.fontSize);
    }

    /// <summary>
    /// A slash at the end of the website address must not double the one that starts the link, as
    /// the second case checks.
    /// </summary>
    [Theory]
    [InlineData("https://maker.example", "/legal/terms-of-use", "https://maker.example/legal/terms-of-use")]
    [InlineData("https://maker.example/", "/legal/privacy-policy", "https://maker.example/legal/privacy-policy")]
    [InlineData("", "/legal/terms-of-use", null)]   // no website setting yet: nothing opens
    public void A_click_on_a_link_opens_it_on_the_website(string website, string id, string? expected)
    {
        using var f = new LinkKit(L.EN, false, website);
        f.host.ClickAt(f.LinkPoint(id));
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, Application.OpenedUrls);
        // The link's position in the line is logged even when no website is set, so the click is
        // known to have been recognised although nothing opened.
        Assert.True(f.host.HasLog(id == "/legal/terms-of-use" ? "Link index: 0" : "Link index: 1"));
    }

    [Fact]
    public void A_click_on_a_link_that_is_no_web_address_opens_nothing()
    {
        using var f = new LinkKit(L.JP, false, text: "See <link=javascript:alert(1)>this</link> or <link=file:///etc/passwd>that</link> or <link=https://maker.example/help>help</link>.");
        f.host.ClickAt(f.LinkPoint("javascript:alert(1)"));
        f.host.ClickAt(f.LinkPoint("file:///etc/passwd"));
        // LinkPoint has already shown that both clicks land on their links, so the empty list
        // comes from refusing the addresses.
        Assert.Empty(Application.OpenedUrls);
        f.host.ClickAt(f.LinkPoint("https://maker.example/help"));
        // The third link in the same text does open, and as a complete address it still gets the
        // path for the language.
        Assert.Equal(new[] { "https://maker.example/ja-jp/help" }, Application.OpenedUrls);
    }

    // ---------------- scene button ----------------

    sealed class SceneKit : IDisposable
    {
        public readonly TressilHost t;
        public readonly LoadSceneButton load;
        public readonly Button button;
        public int answers;

        /// <summary>
        /// The button is added after the login sequence has ended. configure runs before the first
        /// frame, so the component starts with the settings of the test.
        /// </summary>
        public SceneKit(Action<LoadSceneButton> configure)
        {
            t = new TressilHost(registerMore: () => SceneManager.Register(TressilHost.MarkerScene(nameof(SCENE.Tressil))));
            t.host.frameSeconds = 0.01f;
            t.WaitForLoads();
            button = UIFactory.Button("GoButton", Canvas().transform, "Go", Color.gray, Color.white);
            button.gameObject.Place(new Vector2(0, -450), new Vector2(300, 100));
            load = button.gameObject.AddComponent<LoadSceneButton>();
            load.sceneToLoad = SCENE.Tressil;
            load.curScene = SCENE.Login;
            // Despite its name this event is raised for either answer in the confirmation: the
            // tests below find a count of 1 after the first button as well as after the second.
            load.button2Action.AddListener(() => answers++);
            configure(load);
            t.host.Step();
        }

        public void Dispose() => t.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_button_loads_its_scene_over_the_one_it_replaces(bool withLoadingScreen)
    {
        using var f = new SceneKit(l => l.withLoadingScreen = withLoadingScreen);
        f.t.host.Click("GoButton");
        // Locked in the same click that starts the load, so a second click cannot start another
        // sequence.
        Assert.False(f.button.interactable);
        Assert.True(f.t.Loader.IsLoading);
        Assert.Equal(withLoadingScreen, GameObject.Find("LoadingScreen") is not null);

        f.t.WaitForLoads();
        Assert.Equal(SCENE.Tressil, f.t.Loader.CurrentActiveScene);
        Assert.Equal(SCENE.Login, f.t.Loader.PreviousScene);
        Assert.Equal(0, TressilHost.LoadedCopies("Login"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_confirmed_scene_button_asks_first_and_pauses_while_asking(bool pauseOnShow, bool useDefaultSize)
    {
        using var f = new SceneKit(l =>
        {
            l.hasConfirmationShield = true;
            l.pauseOnShow = pauseOnShow;
            l.useDefaultPopupSize = useDefaultSize;
            // The underscore is a placeholder for the name of the scene to load, so the popup
            // reads "Leave for Tressil?".
            l.confirmationMessage = "Leave for _?";
        });
        f.t.host.Click("GoButton");

        // Without pauseOnShow the game keeps running behind the question.
        Assert.Equal(pauseOnShow ? 0 : 1, Time.timeScale);
        Assert.False(f.t.Loader.IsLoading);
        Assert.True(f.t.host.IsTextVisible("Confirmation"));
        Assert.True(f.t.host.IsTextVisible("Leave for Tressil?"));
        var panel = PopupManager.instance!.twoButtonPopup.panel!.rect;
        Assert.Equal(useDefaultSize ? (1160f, 420f) : (743f, 411f), (panel.width, panel.height));

        f.t.host.Click("TwoButtonPopup_Button1");
        // The time scale has to be back at 1 for the load, because the loader's minimum wait
        // counts game time and would never end in a paused game.
        Assert.Equal(1, Time.timeScale);
        Assert.True(f.t.Loader.IsLoading);
        Assert.Equal(1, f.answers);
        f.t.WaitForLoads();
        Assert.Equal(SCENE.Tressil, f.t.Loader.CurrentActiveScene);
    }

    [Fact]
    public void Declining_the_confirmation_loads_nothing_and_frees_the_button()
    {
        using var f = new SceneKit(l =>
        {
            l.hasConfirmationShield = true;
            l.pauseOnShow = true;
            l.confirmationMessage = "Leave for _?";
        });
        f.t.host.Click("GoButton");
        Assert.Equal(0, Time.timeScale);

        f.t.host.Click("TwoButtonPopup_Button2");
        Assert.Equal(1, Time.timeScale);
        // The click had locked the button; declining has to release it, or the user could not ask
        // again.
        Assert.True(f.button.interactable);
        Assert.Equal(1, f.answers);
        // Three seconds outlast the two-second minimum of a sequence, so a load begun by mistake
        // would be over and would show as a changed current scene.
        f.t.host.Advance(3);
        Assert.False(f.t.Loader.IsLoading);
        Assert.Equal(SCENE.Login, f.t.Loader.CurrentActiveScene);
    }
}
