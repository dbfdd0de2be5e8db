/*
 * Compares the mouse of this frame with state kept from earlier ones and calls handler interfaces
 * on the objects concerned. Process works in a fixed order of hover, press, drag, release and
 * scroll, because the steps share one PointerEventData and later ones read what earlier ones
 * stored. Press picks the pressed and the draggable object, Drag may cancel the press, and Release
 * decides on a click and then clears both. Selection is held apart from the pointer state.
 */
namespace Engine.UI;

/// <summary>Turns the pointer and keys of each frame into UI events: enter, exit, down, up, click, drag, drop, scroll.</summary>
public sealed class EventSystem
{
    public static EventSystem current { get; private set; } = new();
    /// <summary>
    /// Replaces the whole instance, so selection, pointer state and a changed drag threshold all go
    /// with it.
    /// </summary>
    internal static void ResetCurrent() => current = new EventSystem();

    readonly PointerEventData pointer = new();
    /// <summary>
    /// NaN means no position seen yet; the first delta is then zero instead of a jump from the
    /// origin.
    /// </summary>
    Vector2 lastPosition = new(float.NaN, float.NaN);
    bool lastHeld;

    public int pixelDragThreshold = 10;
    public GameObject? currentSelectedGameObject { get; private set; }
    public bool sendNavigationEvents = true;

    /// <summary>Whether the pointer is over UI that takes input.</summary>
    public bool IsPointerOverGameObject() => UITraversal.Raycast(Input.mousePosition).isValid;

    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, currentSelectedGameObject)) return;
        var data = new BaseEventData();
        var old = currentSelectedGameObject;
        // Stored before the handlers run, so they already see the new selection, and selecting the
        // same object again from a handler returns at once.
        currentSelectedGameObject = go;
        if (old is not null && !old.IsDestroyed) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
        if (go is not null) ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect(data));
    }

    internal void Process()
    {
        // A selected object that was destroyed or went inactive is dropped without OnDeselect.
        if (currentSelectedGameObject is not null && (currentSelectedGameObject.IsDestroyed || !currentSelectedGameObject.activeInHierarchy))
            currentSelectedGameObject = null;

        Vector2 pos = Input.mousePosition;
        bool held = Input.GetMouseButton(0);
        bool pressed = Input.GetMouseButtonDown(0);
        bool released = Input.GetMouseButtonUp(0);
        bool moved = pos != lastPosition;
        var scroll = Input.mouseScrollDelta;
        // An idle frame ends here, before any raycast.
        if (!moved && !pressed && !released && !held && scroll == Vector2.zero && !lastHeld) return;

        pointer.delta = float.IsNaN(lastPosition.x) ? Vector2.zero : pos - lastPosition;
        pointer.position = pos;
        lastPosition = pos;
        lastHeld = held;
        var hit = UITraversal.Raycast(pos);
        // UI in front takes the pointer; otherwise it reaches the world objects under it.
        if (!hit.isValid) hit = WorldHitShapes.Raycast(pos);
        pointer.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        UpdateHover(over);

        // A press and release within one frame both take effect, in this order, so a quick click
        // is not lost.
        if (pressed) Press(over, hit);
        if (held && pointer.pointerDrag is not null) Drag();
        if (released) Release(over);

        if (scroll != Vector2.zero)
        {
            pointer.scrollDelta = scroll;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(pointer));
        }
    }

    void UpdateHover(GameObject? over)
    {
        // Exits and enters go only to objects in one chain but not the other. Moving between two
        // buttons of one panel leaves the panel entered.
        if (ReferenceEquals(pointer.pointerEnter, over)) return;
        var oldChain = Chain(pointer.pointerEnter);
        var newChain = Chain(over);
        foreach (var g in oldChain)
            if (!newChain.Contains(g)) ExecuteEvents.Execute<IPointerExitHandler>(g, h => h.OnPointerExit(pointer));
        pointer.hovered.Clear();
        foreach (var g in newChain)
        {
            pointer.hovered.Add(g);
            if (!oldChain.Contains(g)) ExecuteEvents.Execute<IPointerEnterHandler>(g, h => h.OnPointerEnter(pointer));
        }
        // Stored last, so exit and enter handlers still find the previous object in pointerEnter.
        pointer.pointerEnter = over;
    }

    /// <summary>
    /// The object and its ancestors, innermost first, which is also the order in which exits and
    /// enters are sent.
    /// </summary>
    static List<GameObject> Chain(GameObject? go)
    {
        var list = new List<GameObject>();
        for (var t = go?.transform; t is not null; t = t.parent)
            if (!t.gameObject.IsDestroyed) list.Add(t.gameObject);
        return list;
    }

    void Press(GameObject? over, RaycastResult hit)
    {
        pointer.pressPosition = pointer.position;
        pointer.pointerPressRaycast = hit;
        pointer.eligibleForClick = true;
        pointer.dragging = false;
        pointer.rawPointerPress = over;

        // The object that took the down event counts as pressed; if none did, the one that would
        // take the click, so click-only objects work too.
        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(pointer))
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (!ReferenceEquals(press, currentSelectedGameObject))
            SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(over));

        float now = Time.unscaledTime;
        if (press is not null && ReferenceEquals(press, pointer.pointerPress) && now - pointer.clickTime < 0.3f) pointer.clickCount++;
        else pointer.clickCount = 1;
        pointer.clickTime = now;
        pointer.pointerPress = press;

        // Each press starts with the threshold; a slider or scrollbar may waive it for this press only.
        pointer.useDragThreshold = true;
        // Only a candidate: dragging starts in Drag once the threshold is passed. The handler
        // called next may still clear useDragThreshold, which is why that flag is reset before it.
        pointer.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (pointer.pointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(pointer.pointerDrag, h => h.OnInitializePotentialDrag(pointer));
    }

    void Drag()
    {
        var target = pointer.pointerDrag!;
        if (!pointer.dragging)
        {
            // Squared lengths avoid a root. With a threshold of 10, a move of (6, 8) gives 100 and
            // starts the drag.
            bool beyond = !pointer.useDragThreshold || (pointer.position - pointer.pressPosition).sqrMagnitude >= pixelDragThreshold * pixelDragThreshold;
            if (!beyond) return;
            ExecuteEvents.Execute<IBeginDragHandler>(target, h => h.OnBeginDrag(pointer));
            pointer.dragging = true;
        }
        // When the pressed object is also the drag target, the press survives and can still end in
        // a click.
        if (pointer.pointerPress is not null && !ReferenceEquals(pointer.pointerPress, target))
        {
            // Dragging something else than what was pressed cancels the press.
            ExecuteEvents.Execute<IPointerUpHandler>(pointer.pointerPress, h => h.OnPointerUp(pointer));
            pointer.eligibleForClick = false;
            pointer.pointerPress = null;
            pointer.rawPointerPress = null;
        }
        ExecuteEvents.Execute<IDragHandler>(target, h => h.OnDrag(pointer));
    }

    void Release(GameObject? over)
    {
        if (pointer.pointerPress is not null)
            ExecuteEvents.Execute<IPointerUpHandler>(pointer.pointerPress, h => h.OnPointerUp(pointer));

        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the release over the same handler that was pressed, and no drag that
        // cancelled the press.
        if (pointer.pointerPress is not null && ReferenceEquals(pointer.pointerPress, clickHandler) && pointer.eligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(pointer));

        if (pointer.dragging)
        {
            // The drop comes before the end of the drag, so the receiver acts while the dragged
            // object is still in its drag state.
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(over, h => h.OnDrop(pointer));
            if (pointer.pointerDrag is not null)
                ExecuteEvents.Execute<IEndDragHandler>(pointer.pointerDrag, h => h.OnEndDrag(pointer));
        }
        pointer.eligibleForClick = false;
        pointer.pointerPress = null;
        pointer.rawPointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
    }
}
