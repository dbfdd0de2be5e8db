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

    public GuideVideoTests()
    {
        var services = new GameObject("Services");
        settings = SettingsManager.AddTo(services);
        services.AddComponent<ColorManager>();
        var canvas = UIFactory.Canvas("Canvas");
        video = GuideVideoScreen.Build(canvas.transform, 0, 0, 500);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += host.frameSeconds) host.StepSeconds(host.frameSeconds);
    }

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
        Run(3f);
        Assert.False(video.playbackOptionsObj.activeSelf);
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
