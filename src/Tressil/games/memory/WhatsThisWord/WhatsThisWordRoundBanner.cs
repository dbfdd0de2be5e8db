/*
 * Fades a message banner through its CanvasGroup. FadeIn, StartCountdown, GameOver and
 * CustomBanner set a target alpha of 1 and a start time, FadeOut sets the target to 0, and Update
 * moves the alpha frame by frame. The done flag is false from the start of a showing until a
 * fade-out reaches zero; in that span Update blanks the banner while time is stopped and restores
 * it from currentAlpha afterwards.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.WhatsThisWord;

/// <summary>A text banner that fades in and out with an eased curve and hides while the game is paused.</summary>
public sealed class WhatsThisWordRoundBanner : MonoBehaviour
{
    public Text? countdownText;
    public float fadeTime = 0.5f;
    public bool blockRaycast = true;
    public CanvasGroup? myCanvasGroup;
    public float targetAlpha, currentAlpha, startTime;
    public bool done;

    protected override void Awake()
    {
        myCanvasGroup ??= GetComponent<CanvasGroup>();
        if (myCanvasGroup is not null)
        {
            myCanvasGroup.alpha = 0;
            myCanvasGroup.blocksRaycasts = false;
        }
        done = true;
    }

    protected override void Update()
    {
        var group = myCanvasGroup;
        if (group is null) return;
        if (group.alpha != targetAlpha && Time.timeScale > 0)
        {
            float s = Math.Clamp((Time.time - startTime) / Math.Max(fadeTime, 1e-4f), 0, 1);
            s = 3 * s * s - 2 * s * s * s;
            // Blends from the previous frame's alpha, not from the alpha at the start, so the fade
            // runs ahead of the plain curve: with s at 0.5, an alpha of 0.4 rises to 0.7 in one
            // frame.
            group.alpha = targetAlpha * s + group.alpha * (1 - s);
            if (targetAlpha >= 1 && group.alpha > 0.995f) group.alpha = 1;
            else if (targetAlpha <= 0 && group.alpha < 0.005f)
            {
                group.alpha = 0;
                group.blocksRaycasts = false;
                done = true;
            }
            currentAlpha = group.alpha;
        }
        if (done) return;
        if (Time.timeScale == 0) group.alpha = 0;
        else group.alpha = currentAlpha;
    }

    void Begin()
    {
        done = false;
        targetAlpha = 1;
        startTime = Time.time;
        if (myCanvasGroup is null) return;
        myCanvasGroup.alpha = 0;
        currentAlpha = 0;
        myCanvasGroup.blocksRaycasts = blockRaycast;
    }

    public void FadeIn() => Begin();

    public void StartCountdown(bool b_ignore = false) => Begin();

    public void GameOver() => Begin();

    public void FadeOut()
    {
        targetAlpha = 0;
        startTime = Time.time;
    }

    public void Show()
    {
        if (myCanvasGroup is not null) myCanvasGroup.alpha = 1;
    }

    public void Hide()
    {
        if (myCanvasGroup is not null) myCanvasGroup.alpha = 0;
    }

    public IEnumerator CustomBanner(string Text, float time, int FontSize = 150)
    {
        done = false;
        targetAlpha = 1;
        startTime = Time.time;
        if (myCanvasGroup is not null) myCanvasGroup.blocksRaycasts = blockRaycast;
        if (countdownText is not null)
        {
            countdownText.text = Text;
            countdownText.fontSize = FontSize;
        }
        // With no positive time the banner stays up until FadeOut is called.
        if (time <= 0) yield break;
        // The fade-out takes up the end of the given time: 2 seconds with a fadeTime of 0.5 waits
        // 1.5.
        yield return new WaitForSeconds(time - fadeTime);
        targetAlpha = 0;
        startTime = Time.time;
    }
}
