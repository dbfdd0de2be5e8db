/*
 * Moves content that is too long for its space, in two ways. LongTextScroller reacts to the
 * pointer: a press lets Update move the text and a release puts it back. FieldScroller works
 * unasked: at each fixed step it chooses scrolling or plain layout by comparing the widths, and
 * while scrolling it runs timer between 0 and 1 as the scroll position.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>While pressed, slides a long text to the left; it jumps back at release.</summary>
public class LongTextScroller : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    const float STOP_X = -80f;

    public RectTransform? LongText;
    public float scrollSpeed = 25f;
    public EngineEvent onPointerDown = new();
    public EngineEvent onPointerUp = new();
    bool pressed;

    public bool IsPressed => pressed;

    protected override void Start() => ResetPosition();

    void ResetPosition()
    {
        if (LongText is not null) LongText.localPosition = Vector3.zero;
    }

    public void OnPointerDown(PointerEventData e)
    {
        pressed = true;
        onPointerDown.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        pressed = false;
        ResetPosition();
        onPointerUp.Invoke();
    }

    protected override void Update()
    {
        if (LongText is null || !pressed || !LongText.gameObject.activeInHierarchy) return;
        // Tested before the move, so the last step can end slightly beyond -80; at 25 units a
        // second the way from 0 takes 3.2 seconds.
        if (LongText.anchoredPosition.x > STOP_X)
            LongText.anchoredPosition -= new Vector2(scrollSpeed * Time.deltaTime, 0);
    }
}

/// <summary>
/// Sweeps a row that overflows its view back and forth; a row that fits is left to its layout group.
/// Runs at the fixed physics rate.
/// </summary>
public class FieldScroller : MonoBehaviour
{
    public ScrollRect? scrollRect;
    public HorizontalLayoutGroup? layoutGroup;
    public RectTransform? content;
    public float scrollDuration = 1f;
    public bool scrollingForward = true;
    float timer;

    public float Timer => timer;

    protected override void FixedUpdate()
    {
        if (scrollRect is null || layoutGroup is null || content is null) return;
        float viewWidth = scrollRect.rectTransform.rect.width, contentWidth = content.rect.width;
        // The enabled flags record the current mode, so a switch happens once per change of fit
        // and not on every step.
        if (layoutGroup.enabled && viewWidth < contentWidth)
        {
            scrollRect.enabled = true;
            layoutGroup.enabled = false;
            LayoutRebuilder.ForceRebuildLayoutImmediate(scrollRect.rectTransform);
        }
        else if (scrollRect.enabled && viewWidth >= contentWidth)
        {
            scrollRect.enabled = false;
            layoutGroup.enabled = true;
        }

        if (!scrollRect.enabled) return;
        // One sweep lasts scrollDuration seconds: a step of 0.02 seconds with a duration of 1 adds
        // 0.02, so 50 steps one way. The lower bound avoids a division by zero.
        float step = Time.fixedDeltaTime / Math.Max(1e-4f, scrollDuration);
        timer = Mathf.Clamp01(timer + (scrollingForward ? step : -step));
        scrollRect.horizontalNormalizedPosition = timer;
        if (timer == 1f || timer == 0f) scrollingForward = !scrollingForward;
    }
}
