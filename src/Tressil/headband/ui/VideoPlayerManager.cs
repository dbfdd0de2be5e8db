/*
 * Plays one guide clip at a time and runs the controls laid over it. Showing the panel or pressing
 * a guide button leads to PlayGuide, which picks the clip for the language, and on through
 * RestartVideoPlayer to PlayButtonAtEnd. Two coroutines then share the work: one counts the clip
 * down and brings up the replay button, the other shows the controls after a tap and hides them
 * again. Both raise the alpha of the same canvas group, and HideVideoOptions sets it back to 0.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Platform;

namespace Tressil;

/// <summary>
/// The panel that plays the two headband guide clips (putting the headband on, pairing it): the Chinese clips for
/// the Chinese languages, guide 2 whenever the panel is shown, play and pause, full screen, controls that fade in
/// on a tap and hide after 3 s, and a replay button at the end. The round buttons step aside while a popup is open:
/// the popups are centred on the screen and a standard one's corner falls on the video's middle.
/// </summary>
public class VideoPlayerManager : MonoBehaviour
{
    public VideoPlayer? videoPlayer;
    public RectTransform? videoPlayerImage;
    public VideoClip[] videoClips = Array.Empty<VideoClip>();
    public VideoClip[] chineseVideoClips = Array.Empty<VideoClip>();
    public CanvasGroup? videoPlayerCanvasGroup;
    public GameObject? playbackOptionsObj;
    public GameObject? playButtonObj;
    public Sprite? playSprite, pauseSprite, fullScreenSprite, notFullScreenSprite;
    public Image? playAndPauseImg, fullScreenImg;
    public RectTransform? fullScreenTransform;
    public RectTransform? notFullScreenTransform;
    public Canvas? fullScreenCanvas;
    /// <summary>
    /// videoCoroutine is the run that shows the controls, waitMethodCoroutine the one that waits
    /// for the clip's end. StopRoutine precedes each start, so neither has two runs at once.
    /// </summary>
    Coroutine? videoCoroutine, waitMethodCoroutine;
    CanvasGroup? replayGroup, optionsGroup;
    public bool B_isPaused, B_isFullScreen;
    /// <summary>
    /// Set to the clip's length and then counted down by EndWatch_IEnum, so during play it holds
    /// the seconds left.
    /// </summary>
    public double videoDuration;

    const float ControlsShownSeconds = 3f;
    const float FadeSpeed = 5f;

    protected override void Start()
    {
        ButtonPressCortalinkGuide2();
        // The full-screen holder draws over the screens: the front layer.
        if (fullScreenCanvas is not null) fullScreenCanvas.sortingOrder = Math.Max(fullScreenCanvas.sortingOrder, 850);
    }

    protected override void OnEnable()
    {
        ButtonPressCortalinkGuide2();
        videoDuration = videoPlayer?.length ?? 0;
        SetIcon(fullScreenImg, fullScreenSprite);
        SetIcon(playAndPauseImg, pauseSprite);
        B_isPaused = false;
        B_isFullScreen = false;
        // The image leaves the full-screen holder before that holder is switched off; as its child
        // it would vanish with it.
        Place(notFullScreenTransform, 5);
        fullScreenTransform?.gameObject.SetActive(false);
        HideVideoOptions();
        RestartEndWatch();
    }

    protected override void Update()
    {
        // With no PopupManager the comparison is false and the buttons stay visible. Just the
        // alpha changes, so a button that was active before a popup reappears after it.
        float shown = PopupManager.instance?.AnyShown == true ? 0 : 1;
        if (playButtonObj is not null) (replayGroup ??= playButtonObj.GetComponent<CanvasGroup>() ?? playButtonObj.AddComponent<CanvasGroup>()).alpha = shown;
        if (playbackOptionsObj is not null) (optionsGroup ??= playbackOptionsObj.GetComponent<CanvasGroup>() ?? playbackOptionsObj.AddComponent<CanvasGroup>()).alpha = shown;
    }

    static void SetIcon(Image? image, Sprite? sprite)
    {
        if (image is not null) image.sprite = sprite;
    }

    /// <summary>Puts the video image under the holder with that inset on every side.</summary>
    void Place(RectTransform? holder, float inset)
    {
        if (videoPlayerImage is null || holder is null) return;
        videoPlayerImage.SetParent(holder, false);
        videoPlayerImage.anchorMin = Vector2.zero;
        videoPlayerImage.anchorMax = Vector2.one;
        // An inset of 5 gives offsets (5, 5) and (-5, -5), making the image 10 smaller than its
        // holder in width and height.
        videoPlayerImage.offsetMin = new Vector2(inset, inset);
        videoPlayerImage.offsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>The clip list of the current language: the Chinese clips for simplified and traditional Chinese.</summary>
    public VideoClip[] ClipsForLanguage()
    {
        var language = SettingsManager.instance?.settings.currentLanguage;
        // With no SettingsManager the language is null, matches neither case and gives the general
        // clips.
        return language is Settings.Language.CN or Settings.Language.ZH_TW ? chineseVideoClips : videoClips;
    }

    public void ButtonPressCortalinkGuide1() => PlayGuide(0);

    public void ButtonPressCortalinkGuide2() => PlayGuide(1);

    void PlayGuide(int index)
    {
        var clips = ClipsForLanguage();
        // A list without that entry leaves the current clip alone: guide 2 is index 1, so a list
        // of one clip returns here.
        if (videoPlayer is null || index >= clips.Length) return;
        videoPlayer.clip = clips[index];
        RestartVideoPlayer();
    }

    public void RestartVideoPlayer()
    {
        videoPlayer?.Stop();
        StopRoutine(ref videoCoroutine);
        StopRoutine(ref waitMethodCoroutine);
        SetIcon(playAndPauseImg, pauseSprite);
        HideVideoOptions();
        PlayButtonAtEnd();
    }

    public void PlayButtonAtEnd()
    {
        // Has to be set before the watch starts: a coroutine runs to its first yield at once, and
        // a leftover 0 would end the countdown immediately.
        videoDuration = videoPlayer?.length ?? 0;
        RestartEndWatch();
        videoPlayer?.Play();
        HideVideoOptions();
    }

    public void HideVideoOptions()
    {
        if (videoPlayerCanvasGroup is not null) videoPlayerCanvasGroup.alpha = 0;
        playbackOptionsObj?.SetActive(false);
        playButtonObj?.SetActive(false);
        B_isPaused = false;
    }

    public void TapVideoPlayer()
    {
        // A new tap discards the running countdown, so a tap 2 s into it keeps the controls up for
        // a full 3 s more.
        StopRoutine(ref videoCoroutine);
        if (isActiveAndEnabled) videoCoroutine = StartCoroutine(ShowControls_IEnum());
    }

    IEnumerator ShowControls_IEnum()
    {
        // At 5 per second, reaching 0.5 takes about 0.1 s. The loop is skipped when the group is
        // already that opaque.
        while (videoPlayerCanvasGroup is not null && videoPlayerCanvasGroup.alpha < 0.5f)
        {
            videoPlayerCanvasGroup.alpha += FadeSpeed * Time.deltaTime;
            yield return null;
        }
        playbackOptionsObj?.SetActive(true);
        float left = ControlsShownSeconds;
        while (left > 0)
        {
            left -= Time.deltaTime;
            yield return null;
        }
        HideVideoOptions();
        videoCoroutine = null;
    }

    public void PauseAndPlayVideoPlayer()
    {
        // Ends the hide countdown, so the controls stay up once the clip is paused.
        StopRoutine(ref videoCoroutine);
        if (B_isPaused)
        {
            SetIcon(playAndPauseImg, pauseSprite);
            videoPlayer?.Play();
            HideVideoOptions();
        }
        else
        {
            SetIcon(playAndPauseImg, playSprite);
            videoPlayer?.Pause();
            B_isPaused = true;
        }
    }

    public void FullScreenVideoPlayer()
    {
        StopRoutine(ref videoCoroutine);
        if (B_isFullScreen)
        {
            SetIcon(fullScreenImg, fullScreenSprite);
            B_isFullScreen = false;
            Place(notFullScreenTransform, 5);
            fullScreenTransform?.gameObject.SetActive(false);
        }
        else
        {
            SetIcon(fullScreenImg, notFullScreenSprite);
            B_isFullScreen = true;
            fullScreenTransform?.gameObject.SetActive(true);
            Place(fullScreenTransform, 0);
        }
        HideVideoOptions();
    }

    /// <summary>
    /// Leaves videoDuration as it is, so callers set it first.
    /// </summary>
    void RestartEndWatch()
    {
        StopRoutine(ref waitMethodCoroutine);
        if (isActiveAndEnabled) waitMethodCoroutine = StartCoroutine(EndWatch_IEnum());
    }

    IEnumerator EndWatch_IEnum()
    {
        while (videoDuration > 0)
        {
            // A paused player freezes the count: a 30 s clip paused at 12 s still has 18 s left.
            // With no player, isPaused is null and the count goes on.
            if (videoPlayer?.isPaused != true) videoDuration -= Time.deltaTime;
            yield return null;
        }
        HideVideoOptions();
        while (videoPlayerCanvasGroup is not null && videoPlayerCanvasGroup.alpha < 0.5f)
        {
            videoPlayerCanvasGroup.alpha += FadeSpeed * Time.deltaTime;
            yield return null;
        }
        playButtonObj?.SetActive(true);
        waitMethodCoroutine = null;
    }

    /// <summary>
    /// Takes the field by ref so that the handle is cleared along with the stop; a null handle is
    /// skipped, so it can be called when nothing is running.
    /// </summary>
    void StopRoutine(ref Coroutine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }
}
