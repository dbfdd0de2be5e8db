/*
 * Tracks whether a control is hovered, pressed, selected or disabled, and fades the tint of its
 * graphic to match. The pointer and selection handlers set flags and call Refresh, which combines
 * them with IsInteractable into one state and cross-fades to that state's colour. Selection does
 * not follow from a press directly: the press asks the event system to select the object, and
 * hasSelection changes in OnSelect and OnDeselect. Button adds a click that raises onClick only
 * while the control is active and interactable.
 */
namespace Engine.UI;

public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    /// <summary>
    /// Needed as a starting value because a zeroed struct has a multiplier of 0, which would scale
    /// each state colour to nothing.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };
}

/// <summary>Base of the controls: interactable state, hover and press, colour transitions.</summary>
public class Selectable : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    bool interactableField = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;

    protected bool isPointerInside, isPointerDown, hasSelection;

    public bool interactable
    {
        get => interactableField;
        set { if (interactableField == value) return; interactableField = value; Refresh(); }
    }

    protected override void Awake()
    {
        // A graphic assigned earlier is kept; if none is found here either, Refresh returns
        // without tinting.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        // Clears the flags so that the control does not come back looking hovered or pressed. The
        // tint is reset at once, without a fade.
        isPointerInside = isPointerDown = hasSelection = false;
        if (targetGraphic is not null && transition == Transition.ColorTint) targetGraphic.tint = Color.white;
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactableField) return false;
        // The walk starts at the control's own object. An enabled, interactable group with
        // ignoreParentGroups ends it with true, even if a group higher up is switched off.
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>
    /// The order is the priority: a control that is hovered, selected and held down counts as
    /// Pressed, and none of these shows while it is not interactable.
    /// </summary>
    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled :
        isPointerDown ? SelectionState.Pressed :
        hasSelection ? SelectionState.Selected :
        isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;

    protected void Refresh()
    {
        if (transition != Transition.ColorTint || targetGraphic is null) return;
        var c = currentSelectionState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
        targetGraphic.CrossFadeColor(c * colors.colorMultiplier, colors.fadeDuration, true, true);
    }

    protected override void LateUpdate()
    {
        // A canvas group above may have changed; keep the tint honest.
        Refresh();
    }

    public virtual void OnPointerEnter(PointerEventData e) { isPointerInside = true; Refresh(); }
    public virtual void OnPointerExit(PointerEventData e) { isPointerInside = false; Refresh(); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable()) EventSystem.current.SetSelectedGameObject(gameObject);
        // Set even when the control is not interactable; Disabled outranks it, so the press shows
        // only if the control becomes interactable while held.
        isPointerDown = true;
        Refresh();
    }

    public virtual void OnPointerUp(PointerEventData e) { isPointerDown = false; Refresh(); }
    public virtual void OnSelect(BaseEventData e) { hasSelection = true; Refresh(); }
    public virtual void OnDeselect(BaseEventData e) { hasSelection = false; Refresh(); }

    public virtual void Select() => EventSystem.current.SetSelectedGameObject(gameObject);
}

public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : EngineEvent { }

    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    void Press()
    {
        // Checked at the click itself, since the control may have been switched off after the
        // press.
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    public override void OnSelect(BaseEventData e) { base.OnSelect(e); }
}
