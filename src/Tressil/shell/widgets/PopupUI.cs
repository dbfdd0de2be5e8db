using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>One keyed part of a popup.</summary>
[Serializable]
public class PopupUIComponent
{
    public string key = "";
    /// <summary>The part's object: a text, an image, a button (label among its children, height from its parent), a checkbox, or anything for the shadow.</summary>
    public GameObject? ui;
    /// <summary>The action last given to the part's button, so it can be taken off again.</summary>
    public Action? assignedAction;
}

/// <summary>A popup: a panel with keyed parts, shown and hidden through its transition.</summary>
public class PopupUI : MonoBehaviour
{
    public PopupUIComponent[] popupUIComponents = Array.Empty<PopupUIComponent>();
    public RectTransform? panel;
    public TweenedGameObject? tweenedGameObject;

    readonly Action hideListener;
    Coroutine? pendingAutoHide;
    Action? pendingAfterClose;

    /// <summary>Room above and below a button's label.</summary>
    public const float ButtonTextMargin = 16;

    public PopupUI() { hideListener = HidePopup; }

    public PopupUIComponent? GetPopupComponentViaKey(string key)
    {
        foreach (var c in popupUIComponents)
            if (c.key == key) return c;
        return null;
    }

    PopupUIComponent? Part(string key)
    {
        var part = GetPopupComponentViaKey(key);
        if (part?.ui == null)
        {
            Debug.LogError("The popup " + name + " has no part with the key " + key + ".");
            return null;
        }
        return part;
    }

    /// <summary>A text into the keyed text part; other kinds of part are left as they are.</summary>
    public void SetPopupComponent(string key, string value)
    {
        if (Part(key)?.ui!.GetComponent<Text>() is { } text) text.text = value ?? "";
    }

    /// <summary>A picture into the keyed image part; other kinds of part are left as they are.</summary>
    public void SetPopupComponent(string key, Sprite? value)
    {
        var ui = Part(key)?.ui;
        if (ui == null || ui.GetComponent<Button>() is not null) return;
        if (ui.GetComponent<Image>() is { } image) image.sprite = value;
    }

    public void SetPopupComponent(string key, bool enable) => Part(key)?.ui!.SetActive(enable);

    /// <summary>
    /// Sets up the keyed button: the popup's own hide first (when asked), then the caller's action, so each popup
    /// carries only the actions of its latest caller.
    /// </summary>
    public void SetPopupComponent(string key, string buttonText, Action? buttonAction, bool hidePopupAfterAction = true, float buttonHeight = 40)
    {
        var part = Part(key);
        var button = part?.ui!.GetComponent<Button>();
        if (part is null || button is null) return;

        button.onClick.RemoveListener(hideListener);
        if (hidePopupAfterAction) button.onClick.AddListener(hideListener);
        if (part.assignedAction is not null) button.onClick.RemoveListener(part.assignedAction);
        part.assignedAction = null;

        var label = button.GetComponentInChildren<Text>(true);
        if (label is not null) label.text = ShellUI.Localize(buttonText);
        // Never lower than its label and a margin above and below: a shorter button squashes its text.
        float height = label is null ? buttonHeight : MathF.Max(buttonHeight, MathF.Ceiling(TextMetrics.LineHeight(label.fontSize, label.lineSpacing)) + 2 * ButtonTextMargin);
        if (button.transform.parent is RectTransform holder) holder.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);

        if (buttonAction is not null)
        {
            part.assignedAction = buttonAction;
            button.onClick.AddListener(buttonAction);
        }
    }

    public void SetPopupSize(float width, float height)
    {
        if (panel == null) return;
        var r = panel.rect;
        if ((int)r.width == (int)width && (int)r.height == (int)height) return;
        panel.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        panel.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }

    public void ShowPopup()
    {
        // A newer caller owns the popup now: an earlier automatic close must not hide it.
        SettlePendingAutoHide();
        AudioManager.instance?.PlayAudioClip("poplow", false, 0f);
        Transition().SetActive(true);
    }

    public void HidePopup() => Transition().SetActive(false);

    /// <summary>Hides the popup after that many seconds of game time, then runs the action.</summary>
    public void AutoHide(float seconds, Action? actionAfterClose = null)
    {
        SettlePendingAutoHide();
        if (!gameObject.activeInHierarchy)
        {
            // Nothing to wait on: the popup is not shown.
            actionAfterClose?.Invoke();
            return;
        }
        pendingAfterClose = actionAfterClose;
        pendingAutoHide = StartCoroutine(AutoHide_IEnum(seconds));
    }

    IEnumerator AutoHide_IEnum(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        var after = pendingAfterClose;
        pendingAutoHide = null;
        pendingAfterClose = null;
        HidePopup();
        after?.Invoke();
    }

    /// <summary>Stops a pending automatic close; its caller's popup is gone, so its after-close action runs now.</summary>
    void SettlePendingAutoHide()
    {
        if (pendingAutoHide is null) return;
        var after = pendingAfterClose;
        StopCoroutine(pendingAutoHide);
        pendingAutoHide = null;
        pendingAfterClose = null;
        after?.Invoke();
    }

    TweenedGameObject Transition() =>
        tweenedGameObject ??= GetComponent<TweenedGameObject>()
            ?? throw new InvalidOperationException("The popup " + name + " has no transition to show and hide with.");
}
