/*
 * Builds the guide video panel on a canvas and drives it through its public button methods and
 * simulated time, checking the drawn clips, the playback controls, full screen and the replay
 * button. The constructor adds the settings, colour and popup services, builds the panel and steps
 * one frame, after which the second guide is already playing. Tests therefore count seconds from
 * that start unless they press a guide button. What is visible is mostly judged from the graphics
 * UITraversal collects, or from the active state of the panel's objects.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using L = Tressil.Settings.Language;

namespace Tressil.Tests.Headband;

/// <summary>The guide video panel with its drawn clips.</summary>
public sealed class GuideVideoTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly VideoPlayerManager video;
    readonly SettingsManager settings;
    readonly PopupManager popups;

    public GuideVideoTests()
    {
        var services = new GameObject("Services");
        settings = SettingsManager.AddTo(services);
        services.AddComponent<ColorManager>();
        popups = PopupManager.AddTo(services);
        var canvas = UIFactory.Canvas("Canvas");
        video = GuideVideoScreen.Build(canvas.transform, 0, 0, 500);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps one frame at a time, so animations and timers see ordinary frame lengths, and rounds
    /// up to whole frames.
    /// </summary>
    void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += host.frameSeconds) host.StepSeconds(host.frameSeconds);
    }

    static Rect ScreenRect(RectTransform rt) => UITraversal.ScreenRectOf(rt);

    /// <summary>
    /// The half unit of slack on each side keeps rounding in the layout from failing the test.
    /// </summary>
    static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_guide_draws_only_inside_its_frame_and_ends_with_the_headband_whole_in_sight(int guide)
    {
        // Only guide one needs a press; for the other case the panel has already started guide two
        // by itself.
        if (guide == 0) video.ButtonPressCortalinkGuide1();
        var frame = ScreenRect(video.videoPlayerImage!);
        var stage = video.videoPlayerImage!.Find("Stage")!;
        var head = (RectTransform)stage.Find("Head")!;
        // Looks at the picture every quarter second for 12 seconds, which takes in the movement of
        // the clip and the settled picture checked after the loop.
        for (float t = 0; t < 12; t += 0.25f)
        {
            Run(0.25f);
            foreach (var item in UITraversal.Collect().Where(d => d.graphic.transform.IsChildOf(stage)))
            {
                var drawn = ScreenRect(item.graphic.rectTransform);
                // A graphic passes if its clipping rectangle lies inside the frame, even when the
                // graphic itself reaches beyond it; one without such a clip must lie inside by its
                // own rectangle.
                Assert.True(item.clip is { } clip && Inside(clip, frame) || Inside(drawn, frame), item.graphic.name + " is drawn outside the video at " + t + " s");
            }
        }
        // Settled: the head whole inside the frame, clear of the caption below it.
        var caption = ScreenRect(video.videoPlayerImage.GetComponentsInChildren<Text>(true).Single(x => x.name == "Caption").rectTransform);
        var settled = ScreenRect(head);
        Assert.True(Inside(settled, frame), "the head at " + settled + " in the frame " + frame);
        // Screen y grows upwards, so the head is clear of the caption when its lower edge is at or
        // above the caption's upper edge.
        Assert.True(settled.yMin >= caption.yMax - 0.5f, "the head over the caption");
    }

    [Fact]
    public void While_a_popup_is_open_the_round_play_button_steps_aside()
    {
        // The clip is over by 12.5 seconds, which brings up the replay button this test needs.
        Run(12.5f);
        var replay = video.playButtonObj!;
        Assert.True(replay.activeInHierarchy);
        // Asks what is really drawn and not whether the object is active, so a button faded to an
        // alpha of 0.01 or less counts as gone.
        bool Drawn() => UITraversal.Collect().Any(d => d.graphic.transform.IsChildOf(replay.transform) && d.alpha > 0.01f);
        Assert.True(Drawn());

        popups.Show_OkPopup("Header", "Body");
        host.Step();
        Assert.False(Drawn());
        popups.okPopup.HidePopup();
        Run(1f);
        Assert.True(Drawn());
    }

    /// <summary>
    /// Both Chinese settings share the _CN clip, and Japanese falls back to the clip used for
    /// English.
    /// </summary>
    [Theory]
    [InlineData(L.EN, "CortalinkGuide1")]
    [InlineData(L.CN, "CortalinkGuide1_CN")]
    [InlineData(L.ZH_TW, "CortalinkGuide1_CN")]
    [InlineData(L.JP, "CortalinkGuide1")]
    public void The_guide_buttons_play_the_clips_of_the_language(L language, string clip)
    {
        settings.settings.SetLanguage(language);
        video.ButtonPressCortalinkGuide1();
        Assert.Equal(clip, video.videoPlayer!.clip!.name);
        Assert.True(video.videoPlayer.isPlaying);
    }

    [Fact]
    public void Showing_the_panel_starts_guide_two_in_the_panel()
    {
        Assert.Equal(GuideAnimation.Guide2, video.videoPlayer!.clip!.name);
        Assert.False(video.B_isFullScreen);
        Assert.Same(video.notFullScreenTransform, video.videoPlayerImage!.parent);
    }

    [Fact]
    public void A_tap_while_paused_shows_the_controls_for_three_seconds_and_hiding_them_clears_the_paused_flag()
    {
        video.PauseAndPlayVideoPlayer();
        Assert.True(video.B_isPaused);
        Assert.True(video.videoPlayer!.isPaused);
        video.TapVideoPlayer();
        Run(0.5f);
        Assert.True(video.playbackOptionsObj!.activeSelf);
        Assert.True(video.videoPlayerCanvasGroup!.alpha >= 0.5f);
        // Together with the half second above, 3.5 seconds have passed since the tap, more than
        // the three the controls stay up.
        Run(3f);
        Assert.False(video.playbackOptionsObj.activeSelf);
        // The panel's flag and the player's state part here: hiding the controls clears B_isPaused
        // while the player is still paused, so neither can stand in for the other.
        Assert.False(video.B_isPaused);
        Assert.True(video.videoPlayer.isPaused, "The player stays paused.");
    }

    [Fact]
    public void Full_screen_moves_the_video_to_the_front_holder_and_hides_the_controls()
    {
        video.TapVideoPlayer();
        Run(0.5f);
        video.FullScreenVideoPlayer();
        Assert.True(video.B_isFullScreen);
        Assert.Same(video.fullScreenTransform, video.videoPlayerImage!.parent);
        // In full screen the image fills its holder to the edge; back in the panel it keeps a
        // margin of 5, which the second toggle has to restore.
        Assert.Equal(Vector2.zero, video.videoPlayerImage.offsetMin);
        Assert.True(video.fullScreenTransform!.gameObject.activeSelf);
        Assert.False(video.playbackOptionsObj!.activeSelf);
        video.FullScreenVideoPlayer();
        Assert.Same(video.notFullScreenTransform, video.videoPlayerImage.parent);
        Assert.Equal(new Vector2(5, 5), video.videoPlayerImage.offsetMin);
    }

    [Fact]
    public void The_replay_button_comes_when_the_clip_has_ended_and_replays_it()
    {
        // The two waits bracket the end of the clip: no replay button at 11 seconds, and one at
        // 12.5.
        Run(11f);
        Assert.False(video.playButtonObj!.activeSelf);
        Run(1.5f);
        Assert.True(video.playButtonObj.activeSelf);
        Assert.False(video.videoPlayer!.isPlaying);
        video.PlayButtonAtEnd();
        Assert.True(video.videoPlayer.isPlaying);
        Assert.False(video.playButtonObj.activeSelf);
    }
}
