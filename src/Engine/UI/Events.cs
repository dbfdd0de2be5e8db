/*
 * Defines the UI's pointer and selection messages, the data they carry and the dispatcher that
 * delivers them. A component opts in to a message by implementing its handler interface.
 * ExecuteEvents finds such components by interface type and passes each to a delegate from the
 * caller, which picks the method to call and the event data to give it. Execute looks at one
 * object alone, while ExecuteHierarchy first climbs to the nearest object able to handle the
 * message.
 */
namespace Engine.UI;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData e); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData e); }

public class BaseEventData
{
    /// <summary>
    /// Goes from false to true and cannot be reset, so an instance used again stays used.
    /// ExecuteEvents does not look at it: the remaining handlers are still called.
    /// </summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    /// <summary>
    /// Read from the current EventSystem at each access, so the answer can change while an event is
    /// being handled.
    /// </summary>
    public GameObject? selectedObject => EventSystem.current.currentSelectedGameObject;
}

public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Vector2 screenPosition;
    /// <summary>Where a world object was hit; zero for UI.</summary>
    public Vector3 worldPosition;
    /// <summary>
    /// A default RaycastResult has no gameObject and so stands for a miss.
    /// </summary>
    public readonly bool isValid => gameObject is not null;
}

public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;
    public int pointerId;
    public readonly List<GameObject> hovered = new();
}

/// <summary>Finds and calls event handlers on objects and their parents.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// A component that is not a Behaviour has no enabled state to check and counts as usable.
    /// </summary>
    static bool Usable(Component c) => c is not Behaviour b || b.isActiveAndEnabled;

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler =>
        go.GetComponents<T>().Any(h => Usable((Component)(object)h));

    /// <summary>The object itself or its nearest parent that handles T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        // An object whose handlers are all disabled is passed over: with a disabled one on a label
        // and an enabled one on its parent, the parent is returned.
        for (var t = go?.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// True when at least one usable handler was called, even if it threw.
    /// </summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed) return false;
        bool any = false;
        foreach (var h in go.GetComponents<T>())
        {
            // Checked just before each call, so a handler that an earlier one disabled is skipped.
            if (!Usable((Component)(object)h)) continue;
            any = true;
            // Caught per handler, so one that throws does not keep the others from running.
            try { call(h); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return any;
    }

    /// <summary>
    /// Stops at the nearest handling object, with no further climb after the call; returns that
    /// object, or null when none handles T.
    /// </summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is not null) Execute(target, call);
        return target;
    }
}
