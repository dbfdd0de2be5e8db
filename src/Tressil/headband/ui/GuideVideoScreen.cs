/*
 * Assembles the guide video panel in code and returns the VideoPlayerManager that controls it.
 * Build creates the frame, the video with its player and GuideAnimation, the controls, the two
 * guide buttons and the full-screen holder, handing each piece to the manager or the animation as
 * it goes. The manager is added early because the click listeners are bound to its methods.
 * Creation order is also stacking order: stage, caption, overlay, then the control buttons.
 * PlayerIcons computes the button icons pixel by pixel and keeps them in a static cache.
 */
using Engine;
using Engine.UI;
using static Tressil.HeadbandScreens;
using static Tressil.TressilMainScene;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>Builds the guide video panel of the headband page and its full-screen holder.</summary>
public static class GuideVideoScreen
{
    public const string PanelName = "GuideVideoPanel";
    public const string VideoName = "GuideVideo";
    public const string Guide1ButtonName = "Guide1Button", Guide2ButtonName = "Guide2Button";
    public const string PlayPauseButtonName = "VideoPlayPauseButton", FullScreenButtonName = "VideoFullScreenButton", ReplayButtonName = "VideoReplayButton";

    /// <summary>
    /// Lays everything out from the given width. With width 640 the video is 360 high, the guide
    /// buttons start at 444 and end at 528, inside the fixed panel height of 560; from a width of
    /// about 697 on, they would pass the panel's lower edge.
    /// </summary>
    public static VideoPlayerManager Build(Transform parent, float x, float y, float width)
    {
        var panel = UIFactory.Node(PanelName, parent);
        Place.TopLeft(panel, x, y, width, 560);
        var heading = ShellUI.Localized(UIFactory.Label("GuideTitle", panel.transform, "", 32, ShellLook.TextOnDark, TextAnchor.MiddleLeft), "HB_GuideTitle");
        heading.fontStyle = FontStyle.Bold;
        Paint(heading, Role.TextPrimary);
        Place.TopLeft(heading.gameObject, 0, 0, width, 50);

        float videoHeight = width * 9 / 16;
        var frame = UIFactory.Node("NotFullScreen", panel.transform);
        Place.TopLeft(frame, 0, 64, width, videoHeight);
        var manager = panel.AddComponent<VideoPlayerManager>();
        // The manager gets two holders for the video: this frame and the full-screen panel made at
        // the end.
        manager.notFullScreenTransform = (RectTransform)frame.transform;

        var video = Paint(UIFactory.Panel(VideoName, frame.transform, ShellLook.Surface, sprite: Sprites.RoundedRect(22)), Role.Background2);
        manager.videoPlayerImage = video.rectTransform;
        var player = video.gameObject.AddComponent<Platform.VideoPlayer>();
        manager.videoPlayer = player;
        // The two sets differ in clip names only by a suffix. GuideAnimation tells the guides
        // apart by the start of the name, so both sets play alike.
        manager.videoClips = GuideAnimation.Clips(chinese: false);
        manager.chineseVideoClips = GuideAnimation.Clips(chinese: true);
        // The animation stays inside the frame (guide 1 lowers the band from above it).
        video.gameObject.AddComponent<RectMask2D>();
        // Makes the whole picture tappable without a tint on press. The decorative images and the
        // caption above it switch off raycastTarget so that taps reach this button.
        var tap = video.gameObject.AddComponent<Button>();
        tap.transition = Selectable.Transition.None;
        tap.onClick.AddListener(manager.TapVideoPlayer);

        // The animation.
        var stage = UIFactory.Node("Stage", video.transform);
        // Above the caption line, the head whole inside the frame once the band has settled.
        Place.Centre(stage, 0, 34, 420, 200);
        var animation = video.gameObject.AddComponent<GuideAnimation>();
        animation.player = player;
        var pulses = new List<Image>();
        // The rings run a third of a cycle apart: at time 0 their scales are 0.4, 0.6 and 0.8.
        // They are made before the head so that they lie behind it, and the animation moves them
        // to the headband's position on each update.
        for (int i = 0; i < 3; i++)
        {
            var ring = UIFactory.Panel("Pulse" + i, stage.transform, ShellLook.Accent, stretch: false, sprite: PulseRings.RingSprite());
            ring.raycastTarget = false;
            Place.Centre(ring.gameObject, -60, 0, 260, 260);
            pulses.Add(ring);
        }
        animation.pulses = pulses.ToArray();
        // This placement is only the start, as the animation sets position and scale on each
        // update. In guide 2 the head sits at -130 with scale 0.8, so it spans about -206 to -54
        // and stays clear of the device, which begins at 92.
        var head = UIFactory.Panel("Head", stage.transform, Color.white, stretch: false, sprite: HeadbandArt.Headband(2));
        head.raycastTarget = false;
        Place.Centre(head.gameObject, 0, 0, 190, 190);
        animation.headband = head.rectTransform;
        // Array order is lighting order: the third dot lights at 8 seconds in guide 1 and at 9.8
        // in guide 2.
        animation.electrodes = HeadbandArt.ElectrodeDots(head.transform, "Electrode", Color.white, 22);
        var device = UIFactory.Panel("Device", stage.transform, new Color(0.2f, 0.24f, 0.32f), stretch: false, sprite: Sprites.RoundedRect(16));
        device.raycastTarget = false;
        Place.Centre(device.gameObject, 140, 0, 96, 170);
        var screen = UIFactory.Panel("Screen", device.transform, new Color(0.55f, 0.82f, 0.92f), sprite: Sprites.RoundedRect(8));
        screen.raycastTarget = false;
        // Insets of 8 at the sides and 16 above and below leave a screen of 80 by 138 on the 96 by
        // 170 device.
        screen.rectTransform.offsetMin = new Vector2(8, 16);
        screen.rectTransform.offsetMax = new Vector2(-8, -16);
        animation.device = device.rectTransform;
        var caption = Paint(UIFactory.Label("Caption", video.transform, "", 28, ShellLook.TextOnDark), Role.TextPrimary);
        caption.raycastTarget = false;
        var crt = caption.rectTransform;
        // The anchors span the bottom edge, so the width is relative: 30 less than the video's at
        // whatever size the video has.
        crt.anchorMin = new Vector2(0, 0);
        crt.anchorMax = new Vector2(1, 0);
        crt.pivot = new Vector2(0.5f, 0);
        crt.sizeDelta = new Vector2(-30, 56);
        crt.anchoredPosition = new Vector2(0, 10);
        animation.caption = caption;

        // The controls over the video.
        var overlay = UIFactory.Panel("Controls", video.transform, new Color(0, 0, 0, 0.55f), sprite: Sprites.RoundedRect(22));
        overlay.raycastTarget = false;
        manager.videoPlayerCanvasGroup = overlay.gameObject.AddComponent<CanvasGroup>();
        // A sibling of the dimming overlay, not its child, so fading the overlay's CanvasGroup
        // does not fade these buttons.
        var options = UIFactory.Stretched("PlaybackOptions", video.transform);
        manager.playbackOptionsObj = options;
        manager.playSprite = PlayerIcons.Play();
        manager.pauseSprite = PlayerIcons.Pause();
        manager.fullScreenSprite = PlayerIcons.Corners(outward: true);
        manager.notFullScreenSprite = PlayerIcons.Corners(outward: false);
        manager.playAndPauseImg = IconButton(PlayPauseButtonName, options.transform, new Vector2(0.5f, 0.5f), Vector2.zero, 110, manager.PauseAndPlayVideoPlayer);
        manager.fullScreenImg = IconButton(FullScreenButtonName, options.transform, new Vector2(1, 0), new Vector2(-50, 50), 70, manager.FullScreenVideoPlayer);
        // Parented to the video rather than to the options, so it can be shown while they are
        // hidden. IconButton returns the inner icon, hence the step up to the parent to get the
        // whole button.
        var replay = IconButton(ReplayButtonName, video.transform, new Vector2(0.5f, 0.5f), Vector2.zero, 110, manager.PlayButtonAtEnd);
        replay.sprite = PlayerIcons.Play();
        manager.playButtonObj = replay.transform.parent!.gameObject;

        // The two buttons share the row with a gap of 20: at width 640 each is 310 wide, the
        // second starting at 330.
        var guide1 = Button(Guide1ButtonName, panel.transform, "HB_Guide1", Role.Containers, Role.TextPrimary);
        Place.TopLeft(guide1.gameObject, 0, 84 + videoHeight, width / 2 - 10, 84);
        guide1.onClick.AddListener(manager.ButtonPressCortalinkGuide1);
        var guide2 = Button(Guide2ButtonName, panel.transform, "HB_Guide2", Role.Containers, Role.TextPrimary);
        Place.TopLeft(guide2.gameObject, width / 2 + 10, 84 + videoHeight, width / 2 - 10, 84);
        guide2.onClick.AddListener(manager.ButtonPressCortalinkGuide2);

        // The full-screen holder over every screen, its black background shown only in full screen.
        var canvas = UIFactory.Canvas("GuideVideoFullScreenCanvas", 850);
        manager.fullScreenCanvas = canvas.GetComponent<Canvas>();
        var full = UIFactory.Panel("FullScreen", canvas.transform, Color.black);
        manager.fullScreenTransform = full.rectTransform;
        full.gameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Returns the icon, not the button, so that the caller can set or swap its sprite. Both
    /// anchors are the same point, which makes size the real size and position an offset from that
    /// point.
    /// </summary>
    static Image IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Action action)
    {
        var bg = UIFactory.Panel(name, parent, new Color(1, 1, 1, 0.18f), stretch: false, sprite: Sprites.Circle(128));
        var rt = bg.rectTransform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = new Vector2(size, size);
        rt.anchoredPosition = position;
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.onClick.AddListener(action);
        var icon = UIFactory.Panel("Icon", bg.transform, Color.white, sprite: null);
        // The click has to land on the round background, which carries the button.
        icon.raycastTarget = false;
        // An inset of 0.28 on each side leaves the icon 44 % of the button: 48.4 of 110.
        icon.rectTransform.offsetMin = new Vector2(size * 0.28f, size * 0.28f);
        icon.rectTransform.offsetMax = new Vector2(-size * 0.28f, -size * 0.28f);
        return icon;
    }
}

/// <summary>The video controls' icons, drawn once.</summary>
public static class PlayerIcons
{
    /// <summary>
    /// The shapes below have coordinates written for a 96-pixel square, including the literals 48
    /// and 96, so this cannot change alone.
    /// </summary>
    const int Size = 96;
    static readonly Dictionary<string, Sprite> cache = new();

    /// <summary>
    /// Draws a white sprite whose alpha is cover, clamped to 0-1 and sampled at pixel centres. The
    /// key alone identifies a drawing: a second shape under a used key would return the first one's
    /// sprite.
    /// </summary>
    static Sprite Draw(string key, Func<float, float, float> cover)
    {
        if (cache.TryGetValue(key, out var s)) return s;
        var t = new Texture2D(Size, Size) { name = key };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++) t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(cover(x + 0.5f, y + 0.5f), 0, 1)));
        t.Apply();
        return cache[key] = Sprite.Create(t);
    }

    /// <summary>A triangle pointing right.</summary>
    public static Sprite Play() => Draw("play", (x, y) =>
    {
        // Each term is positive on the inner side of one edge, so the smallest is positive only
        // inside all three. The slanted edges meet near x 86.7, y 48. Adding 0.5 gives a pixel
        // centred on an edge half alpha, which smooths the slopes.
        float left = x - 22, top = 88 - 0.55f * (x - 14) - y, bottom = y - (8 + 0.55f * (x - 14));
        return Math.Min(left, Math.Min(top, bottom)) + 0.5f;
    });

    /// <summary>Two upright bars.</summary>
    public static Sprite Pause() => Draw("pause", (x, y) =>
    {
        // Max joins the bars at x 20-40 and 56-76; Min then cuts them to y 12-84. In the gap, x
        // 48.5 gives -7.5 and so alpha 0.
        float bar = Math.Max(Math.Min(x - 20, 40 - x), Math.Min(x - 56, 76 - x));
        return Math.Min(bar, Math.Min(y - 12, 84 - y)) + 0.5f;
    });

    /// <summary>Four corner brackets, pointing out (enter full screen) or in (leave it).</summary>
    public static Sprite Corners(bool outward) => Draw(outward ? "corners_out" : "corners_in", (x, y) =>
    {
        // Folds the four quadrants into one, with cx and cy as distances from the nearest sides,
        // so one bracket with arms 36 long and 9 thick serves all corners.
        float cx = x < 48 ? x : 96 - x, cy = y < 48 ? y : 96 - y;
        // Flipping moves the bend from the image corner to 36 pixels inside it: x 31.5 becomes 4.5
        // and lies in an arm, while 40.5 becomes -4.5 and is left out by the check for negative
        // values.
        if (!outward) (cx, cy) = (36 - cx, 36 - cy);
        bool arm = cx >= 0 && cy >= 0 && cx < 36 && cy < 36 && (cx < 9 || cy < 9);
        return arm ? 1 : 0;
    });
}
