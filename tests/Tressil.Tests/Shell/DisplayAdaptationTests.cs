/*
 * Checks the components that adapt the game to its display: layout classes, rescaling,
 * letterboxing, camera bounds, window mode, orientation and multi-touch. A test creates a headless
 * host with a given screen size, builds the components, steps frames and often changes the static
 * Screen values to act as a resized window. Make sets a component up while its object is inactive,
 * so whatever runs on activation already sees the test's values. Where a test asserts without
 * stepping, the component must do its work on activation; where it steps first, the work may wait
 * for a frame.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil;
using Tressil.InputHandlers;

namespace Tressil.Tests.Shell;

public class DisplayAdaptationTests
{
    /// <summary>A component set up as a scene would, before it comes alive.</summary>
    static T Make<T>(string name, Action<T>? setup = null, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        // Kept inactive until the parent is set and the setup has run; otherwise the component
        // would come alive with default fields and no canvas above it.
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The cast holds for objects from Make, which gives each one a RectTransform.
    /// </summary>
    static RectTransform Rect(Component c) => (RectTransform)c.transform;

    // ---------------- screen layout ----------------

    [Theory]
    [InlineData(799, ScreenLayoutManager.ScreenWidthLayout.Small, false)]   // too narrow: the stored class stays
    [InlineData(1279, ScreenLayoutManager.ScreenWidthLayout.Small, false)]  // already the stored class: no event
    [InlineData(1280, ScreenLayoutManager.ScreenWidthLayout.Medium, true)]
    [InlineData(1599, ScreenLayoutManager.ScreenWidthLayout.Medium, true)]
    [InlineData(1600, ScreenLayoutManager.ScreenWidthLayout.Large, true)]
    public void The_screen_width_is_classified_once_at_the_first_frame(int width, ScreenLayoutManager.ScreenWidthLayout layout, bool raised)
    {
        using var host = new HeadlessHost(screenWidth: width, screenHeight: 720);
        var heard = new List<ScreenLayoutManager.ScreenWidthLayout>();
        // The listener is added during setup, so an event raised in the first frame is heard.
        var manager = Make<ScreenLayoutManager>("Layout", m => m.e_OnChangeScreenWidth.AddListener(heard.Add));
        Make<ScreenLayoutUI>("LayoutUI");
        host.Step();
        // A width of 2000 would belong to the Large class. Class, size and event list must all
        // stay as the first frame left them.
        Screen.width = 2000;
        host.Step(2);

        Assert.Equal(layout, manager.screenWidthLayout);
        Assert.Equal(raised ? new[] { layout } : Array.Empty<ScreenLayoutManager.ScreenWidthLayout>(), heard);
        Assert.Equal(new Vector2Int(width, 720), manager.screenSize);
    }

    // ---------------- screen-ratio components ----------------

    [Theory]
    [InlineData(2400, 1080, true, false, true)]   // phone, r = 2.22
    [InlineData(1920, 1080, false, false, false)] // exactly 16 : 9
    [InlineData(2560, 1440, false, false, false)] // exactly 16 : 9 again
    [InlineData(1280, 800, false, false, false)]  // exactly 1.6
    [InlineData(2048, 1536, false, true, false)]  // tablet, r = 1.33
    [InlineData(1080, 2400, false, true, false)]  // a phone held upright is far from wide
    public void Ratio_components_act_only_past_their_thresholds(int w, int h, bool mobileScales, bool tabletScales, bool barOffset)
    {
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var canvas = UIFactory.Canvas("Canvas");
        // Without useLocalScale the size itself is multiplied: 100 by 40 times 1.5 gives 150 by
        // 60, and the local scale stays at one.
        var mobile = Make<RescaleOnMobile>("Mobile", m => { m.rescaledValue = 1.5f; Rect(m).sizeDelta = new Vector2(100, 40); }, canvas.transform);
        // With useLocalScale the transform is scaled to 0.8 instead, and the size stays at its
        // default of 100 by 100.
        var tablet = Make<RescaleOnTablet>("Tablet", t => { t.rescaledValue = 0.8f; t.useLocalScale = true; }, canvas.transform);
        var bar = Make<StatusBarHandler>("Bar", s => { s.origValue = 10; s.offsetValue = 90; }, canvas.transform);

        Assert.Equal(mobileScales ? new Vector2(150, 60) : new Vector2(100, 40), Rect(mobile).sizeDelta);
        Assert.Equal(mobileScales ? new Vector3(1, 1, 1) : Vector3.one, mobile.transform.localScale);
        Assert.Equal(tabletScales ? new Vector3(0.8f, 0.8f, 0.8f) : Vector3.one, tablet.transform.localScale);
        Assert.Equal(new Vector2(100, 100), Rect(tablet).sizeDelta);
        // The bar's left edge takes offsetValue on the wide phone screen and origValue on the
        // others.
        Assert.Equal(barOffset ? 90f : 10f, Rect(bar).offsetMin.x);
    }

    [Fact]
    public void Ratio_components_act_once_when_created_and_not_on_later_screen_changes()
    {
        using var host = new HeadlessHost(screenWidth: 2400, screenHeight: 1080);
        var canvas = UIFactory.Canvas("Canvas");
        var mobile = Make<RescaleOnMobile>("Mobile", m => { m.rescaledValue = 2f; m.useLocalScale = true; }, canvas.transform);
        var bar = Make<StatusBarHandler>("Bar", s => { s.origValue = 10; s.offsetValue = 90; }, canvas.transform);
        // The ratio drops from 2.22 to 1.6, where neither component would act on creation, yet
        // three frames later both keep what they set at the start.
        Screen.width = 1280;
        Screen.height = 800;
        host.Step(3);

        Assert.Equal(new Vector3(2, 2, 2), mobile.transform.localScale);
        Assert.Equal(90f, Rect(bar).offsetMin.x);
    }

    // ---------------- fixed aspect ratio ----------------

    [Theory]
    [InlineData(1920, 1080, 16, 10, 0.05f, 0f, 0.9f, 1f)]       // 16 : 10 on 16 : 9, bars left and right
    [InlineData(1280, 800, 16, 10, 0f, 0f, 1f, 1f)]             // exactly the target
    [InlineData(2048, 1536, 16, 10, 0f, 1f / 12f, 1f, 5f / 6f)] // squarer, bars above and below
    [InlineData(2400, 1080, 16, 10, 0.14f, 0f, 0.72f, 1f)]
    [InlineData(1920, 1080, 16, 9, 0f, 0f, 1f, 1f)]
    public void Fixed_aspect_ratio_letterboxes_the_camera(int w, int h, float wf, float hf, float x, float y, float vw, float vh)
    {
        // The target is kept as height over width: 10 / 16 = 0.625. A 1920 by 1080 screen has
        // 0.5625, and 0.5625 / 0.625 = 0.9 is the viewport width, with x = (1 - 0.9) / 2 = 0.05.
        // For 2048 by 1536 the quotient is 1.2, so the height shrinks to 1 / 1.2 = 5/6 and y is
        // 1/12.
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var far = cam.gameObject.AddComponent<FixedAspectRatio>();
        far.widthFactor = wf;
        far.heightFactor = hf;
        host.Step();

        var r = cam.rect;
        Assert.Equal(x, r.x, 4);
        Assert.Equal(y, r.y, 4);
        Assert.Equal(vw, r.width, 4);
        Assert.Equal(vh, r.height, 4);
        Assert.Equal(hf / wf, far.targetaspect);
    }

    [Fact]
    public void Fixed_aspect_ratio_follows_the_window_but_ignores_changes_below_two_decimals()
    {
        using var host = new HeadlessHost(screenWidth: 1920, screenHeight: 1080);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        // No factors are set, so the defaults apply; the last check shows that they amount to 16 :
        // 10.
        cam.gameObject.AddComponent<FixedAspectRatio>();
        host.Step();
        var before = cam.rect;

        // 0.8995 still shows as 0.90: the viewport stays exactly as it was.
        Screen.width = 1921;
        host.Step();
        // Compares the whole rectangle without tolerance, so even a tiny recalculation of the
        // viewport would fail.
        Assert.Equal(before, cam.rect);

        // 800 / 1280 is exactly 0.625, so the camera fills the window again.
        Screen.width = 1280;
        Screen.height = 800;
        host.Step();
        Assert.Equal(new Rect(0, 0, 1, 1), cam.rect);
    }

    // ---------------- game camera ----------------

    [Theory]
    [InlineData(1920, 1080, 5f, 8.8888889f, 2.8125f)]
    [InlineData(1280, 800, 4f, 6.4f, 2.5f)]
    public void Game_camera_bounds_follow_the_screen_ratio(int w, int h, float size, float halfWidth, float second)
    {
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.gameObject.AddComponent<GameCamera>();

        // The first bound is the orthographic size times width over height: 5 * 1920 / 1080 =
        // 8.889. The second is the size times height over width: 5 * 1080 / 1920 = 2.8125. No
        // frame is stepped, so the instance must be set as soon as the component is added.
        var b = GameCamera.instance!.GetCameraBounds();
        Assert.Equal(halfWidth, b.x, 4);
        Assert.Equal(second, b.y, 4);
    }

    [Fact]
    public void The_newest_game_camera_wins_and_a_destroyed_one_leaves_no_instance()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Older", () => new GameObject("OlderCam").AddComponent<Camera>().gameObject.AddComponent<GameCamera>());
        SceneManager.Register("Newer", () => new GameObject("NewerCam").AddComponent<Camera>().gameObject.AddComponent<GameCamera>());
        SceneManager.LoadScene("Older");
        host.Step();
        // Kept in a local, because the static instance moves to the newer camera once the second
        // scene has loaded.
        var older = GameCamera.instance!;
        SceneManager.LoadSceneAsync("Newer");
        host.Step(2);

        var newer = GameCamera.instance!;
        Assert.NotSame(older, newer);
        Assert.Same(newer.GetComponent<Camera>(), newer.GetCamera());

        SceneManager.UnloadSceneAsync("Newer");
        host.Step(2);
        // When the newest camera goes, the instance becomes null; it doesn't fall back to the
        // older one.
        Assert.Null(GameCamera.instance);
    }

    // ---------------- window manager ----------------

    [Theory]
    [InlineData(1920, 1080, 1280, 800)]
    [InlineData(1280, 720, 1280, 800)]
    [InlineData(1024, 768, 800, 600)]
    public void Window_manager_starts_windowed_at_a_size_the_display_can_hold(int displayW, int displayH, int w, int h)
    {
        // The host's size stands for the display. A width of 1280 gets a 1280 by 800 window even
        // at a height of 720, while 1024 by 768 gets 800 by 600.
        using var host = new HeadlessHost(screenWidth: displayW, screenHeight: displayH);
        WindowManager.AddTo(new GameObject("Services"), switchToFullScreen: true);
        host.Step();
        // The switch permits window requests but doesn't itself start full screen: the first frame
        // makes one windowed request.
        Assert.Equal(new[] { new ScreenRequest(FullScreenMode.Windowed, w, h) }, host.ScreenRequests);
        Assert.False(Screen.fullScreen);
    }

    [Fact]
    public void Window_manager_without_the_build_switch_leaves_the_window_alone()
    {
        using var host = new HeadlessHost();
        var wm = WindowManager.AddTo(new GameObject("Services"), switchToFullScreen: false);
        // With the switch off, a direct call has no effect either: no request goes out and the
        // pending flag stays false.
        wm.SetToFullScreen(true);
        host.Step(2);
        Assert.Empty(host.ScreenRequests);
        Assert.False(wm.settingFullScreen);
    }

    [Theory]
    [InlineData(1280, 800, true)]   // the window kept its size going full screen: the display's is asked for
    [InlineData(1920, 1080, false)] // already the display's size
    public void Full_screen_checks_the_size_once_and_asks_for_the_display_resolution_when_it_differs(int windowW, int windowH, bool resized)
    {
        using var host = new HeadlessHost(screenWidth: 1920, screenHeight: 1080);
        var wm = WindowManager.AddTo(new GameObject("Services"), switchToFullScreen: true);
        host.Step();
        // Drops the windowed request made at the start, so the list holds just what the
        // full-screen switch causes.
        host.ScreenRequests.Clear();

        // From here the Screen values stand for the window, while the display keeps the 1920 by
        // 1080 given to the host.
        Screen.width = windowW;
        Screen.height = windowH;
        wm.SetToFullScreen(true);
        // The flag is up from the call until the frames below have carried out the switch.
        Assert.True(wm.settingFullScreen);
        host.Step(3);

        // A size of 0 by 0 is requested when the window already matches the display; otherwise the
        // display's size is. One entry after three frames shows that the check isn't repeated.
        var expected = new List<ScreenRequest> { new(FullScreenMode.ExclusiveFullScreen, 0, 0) };
        if (resized) expected[0] = new(FullScreenMode.ExclusiveFullScreen, 1920, 1080);
        Assert.Equal(expected, host.ScreenRequests);
        Assert.False(wm.settingFullScreen);
        // These hold the window size from when full screen was asked for, not the display's.
        Assert.Equal((windowW, windowH), (wm.prevWidth, wm.prevHeight));
        Assert.Equal(FullScreenMode.ExclusiveFullScreen, Screen.fullScreenMode);

        wm.SetToFullScreen(false);
        host.Step();
        // Going back asks for 1280 by 800 in both rows, even where the window was 1920 by 1080
        // before.
        Assert.Equal(new ScreenRequest(FullScreenMode.Windowed, 1280, 800), host.ScreenRequests[^1]);
    }

    [Fact]
    public void A_second_window_manager_removes_its_object_and_the_first_keeps_its_state()
    {
        using var host = new HeadlessHost();
        var first = WindowManager.AddTo(new GameObject("Services"), switchToFullScreen: true);
        host.Step();
        // Leaves a switch pending while the second manager arrives, to show that the newcomer
        // doesn't disturb it.
        first.SetToFullScreen(true);
        host.ScreenRequests.Clear();
        SceneManager.Register("Later", () => WindowManager.AddTo(new GameObject("LaterServices"), switchToFullScreen: true));
        SceneManager.LoadSceneAsync("Later");
        host.Step(2);

        Assert.Same(first, WindowManager.instance);
        // Passing true includes inactive objects, so a copy that was merely switched off would
        // still be found.
        Assert.Equal(new[] { first }, EngineObject.FindObjectsOfType<WindowManager>(true));
        // The object handed to AddTo remains; just the child that would carry the manager is gone.
        Assert.Equal(0, GameObject.Find("LaterServices")!.transform.childCount);
        Assert.False(first.settingFullScreen);
        // Only the first one's pending full-screen switch came through; the copy asked for no window.
        Assert.Equal(new[] { new ScreenRequest(FullScreenMode.ExclusiveFullScreen, 0, 0) }, host.ScreenRequests);
    }

    [Fact]
    public void Bound_markers_sit_on_the_screen_edges_and_follow_the_window()
    {
        using var host = new HeadlessHost(screenWidth: 1920, screenHeight: 1080);
        var wm = WindowManager.AddTo(new GameObject("Services"), switchToFullScreen: false);
        host.Step();
        // World units match pixels here, with the origin at the bottom left, so left and bottom
        // are 0 and right and top equal the screen size. The markers work with the full-screen
        // switch off.
        Assert.Equal((0f, 1920f, 1080f, 0f), (wm.GetLeftBoundWorldPos(), wm.GetRightBoundWorldPos(), wm.GetTopBoundWorldPos(), wm.GetBottomBoundWorldPos()));

        Screen.width = 1280;
        Screen.height = 800;
        // The markers are compared after one frame, which gives them the chance to move to the new
        // size.
        host.Step();
        Assert.Equal((0f, 1280f, 800f, 0f), (wm.GetLeftBoundWorldPos(), wm.GetRightBoundWorldPos(), wm.GetTopBoundWorldPos(), wm.GetBottomBoundWorldPos()));
    }

    // ---------------- orientation and re-parenting ----------------

    [Theory]
    [InlineData(1080, 1920, true, false, "portrait", 200f, 300f, 1f)]
    [InlineData(1920, 1080, true, true, "landscape", 400f, 100f, 2f)]
    [InlineData(1000, 1000, false, true, "landscape", 50f, 50f, 2f)] // square counts as landscape
    [InlineData(1080, 1920, false, false, "portrait", 50f, 50f, 1f)]
    public void Orientation_reposition_copies_the_matching_template(int w, int h, bool resize, bool scaling, string which, float width, float height, float scale)
    {
        // The position is copied in each row, but the size only with resize: the element's own 50
        // by 50 survives where it is false. The templates differ in position, size and scale, so a
        // value taken from the wrong one would show.
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var canvas = UIFactory.Canvas("Canvas").transform;
        var portrait = Rect(Make<Image>("Portrait", null, canvas));
        portrait.anchoredPosition = new Vector2(0, 300);
        portrait.sizeDelta = new Vector2(200, 300);
        var landscape = Rect(Make<Image>("Landscape", null, canvas));
        landscape.anchoredPosition = new Vector2(-500, 0);
        landscape.sizeDelta = new Vector2(400, 100);
        // The doubled scale tells the landscape template apart; the portrait one keeps a scale of
        // 1.
        landscape.localScale = new Vector3(2, 2, 1);

        var o = Make<OrientationReposition>("Element", r =>
        {
            r.portraitRect = portrait;
            r.landscapeRect = landscape;
            r.resize = resize;
            r.scaling = scaling;
            Rect(r).sizeDelta = new Vector2(50, 50);
        }, canvas);

        // No frame is stepped, so the copying must happen when the element is activated.
        var me = Rect(o);
        Assert.Equal(which == "portrait" ? portrait.anchoredPosition : landscape.anchoredPosition, me.anchoredPosition);
        Assert.Equal(new Vector2(width, height), me.sizeDelta);
        Assert.Equal(scale, me.localScale.x);
    }

    [Fact]
    public void Orientation_reposition_looks_again_each_time_it_is_enabled()
    {
        using var host = new HeadlessHost(screenWidth: 1920, screenHeight: 1080);
        var canvas = UIFactory.Canvas("Canvas").transform;
        var portrait = Rect(Make<Image>("Portrait", null, canvas));
        portrait.anchoredPosition = new Vector2(0, 300);
        var landscape = Rect(Make<Image>("Landscape", null, canvas));
        landscape.anchoredPosition = new Vector2(-500, 0);
        var o = Make<OrientationReposition>("Element", r => { r.portraitRect = portrait; r.landscapeRect = landscape; }, canvas);
        Assert.Equal(new Vector2(-500, 0), Rect(o).anchoredPosition);

        Screen.width = 1080;
        Screen.height = 1920;
        host.Step();
        // Turning the screen and stepping a frame isn't enough; the element keeps its landscape
        // place until it is disabled and enabled again.
        Assert.Equal(new Vector2(-500, 0), Rect(o).anchoredPosition);
        o.gameObject.SetActive(false);
        o.gameObject.SetActive(true);
        Assert.Equal(new Vector2(0, 300), Rect(o).anchoredPosition);
    }

    [Fact]
    public void Parent_to_object_on_enable_moves_the_object_and_keeps_its_world_position()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("Target").transform;
        target.position = new Vector3(100, 50, 0);
        // The world position is set before activation and must survive the move: under a target at
        // (100, 50) the local position becomes (-70, -10).
        var p = Make<ParentToObjectOnEnable>("Mover", m => { m.parent = target; m.transform.position = new Vector3(30, 40, 0); });

        Assert.Same(target, p.transform.parent);
        Assert.Equal(new Vector3(30, 40, 0), p.transform.position);

        // Detaches the object by hand to show that the move is repeated on a later enable and
        // isn't done just once.
        p.transform.SetParent(null, true);
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        Assert.Same(target, p.transform.parent);
    }

    // ---------------- multi-touch ----------------

    [Fact]
    public void A_scene_that_asks_for_multitouch_has_it_until_it_ends_then_the_default_returns()
    {
        using var host = new HeadlessHost();
        // The value given here becomes the default that the handler returns to when a scene's
        // request ends.
        var handler = MultitouchHandler.AddTo(new GameObject("Services"), multitouchEnabled: false);
        Assert.False(Input.multiTouchEnabled);
        Assert.False(handler.defaultValue);
        SceneManager.Register("Game", () =>
        {
            var go = new GameObject("Multi");
            // Set after the component was added to an active object, so the behaviour has to read
            // it later than during AddComponent.
            go.AddComponent<SetMultitouchBehaviour>().TemporarilyEnableMultitouch = true;
        });
        SceneManager.LoadSceneAsync("Game");
        host.Step(3);

        Assert.True(Input.multiTouchEnabled);
        Assert.True(handler.multitouchEnabled);

        // Unloading takes away the object that asked for multi-touch. The handler wasn't made by
        // that scene, so it must still be there to restore the default.
        SceneManager.UnloadSceneAsync("Game");
        host.Step(3);
        Assert.False(Input.multiTouchEnabled);
        Assert.False(handler.multitouchEnabled);
        Assert.False(handler.IsDestroyed);
    }

    [Fact]
    public void The_handler_survives_scene_changes_and_the_newest_one_wins()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("One", () => MultitouchHandler.AddTo(new GameObject("Services"), multitouchEnabled: true));
        SceneManager.Register("Two", () => new GameObject("Empty"));
        SceneManager.LoadScene("One");
        host.Step();
        // Held in a local to check that the same handler, not a new one, is there after its scene
        // has been replaced.
        var first = MultitouchHandler.instance!;
        SceneManager.LoadScene("Two");
        host.Step(2);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, MultitouchHandler.instance);

        // The newcomer takes over as instance and at once applies its own value, false, in place
        // of the first one's true.
        var second = MultitouchHandler.AddTo(new GameObject("More"), multitouchEnabled: false);
        Assert.Same(second, MultitouchHandler.instance);
        Assert.False(Input.multiTouchEnabled);
        second.SetMultitouch(true);
        // The reset goes back to the second handler's default of false; the first one's true would
        // leave multi-touch on.
        second.ResetMultitouch();
        Assert.False(Input.multiTouchEnabled);
    }
}
