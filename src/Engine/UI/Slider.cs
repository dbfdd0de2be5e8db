/*
 * Turns a pointer position along one axis into a number and shows that number by moving the
 * anchors of a handle or fill. Slider and Scrollbar both convert the pointer to the local space of
 * the handle's parent, derive a fraction from 0 to 1, flip it for reversed directions and assign
 * it through a property that ends in Set. Set stores the value, moves the visuals and then raises
 * onValueChanged if the value changed. OnPointerDown records the grab offset that later OnDrag
 * calls subtract, so the press has to come first.
 */
namespace Engine.UI;

/// <summary>Helpers shared by the controls that map a pointer onto a value along one axis.</summary>
internal static class AxisControl
{
    /// <summary>A screen point in a rectangle's local space.</summary>
    public static Vector2 Local(RectTransform rt, Vector2 screen) => rt.InverseTransformPoint(new Vector3(screen.x, screen.y, 0));

    /// <summary>Sets only the anchors that differ, so a still control causes no re-layout.</summary>
    public static void SetAnchors(RectTransform rt, Vector2 min, Vector2 max)
    {
        if (rt.anchorMin != min) rt.anchorMin = min;
        if (rt.anchorMax != max) rt.anchorMax = max;
    }

    /// <summary>
    /// Goes through world space, so the result can be subtracted from a Local point taken in the
    /// same space.
    /// </summary>
    public static Vector2 Centre(RectTransform rt, RectTransform space)
    {
        var c = rt.rect.center;
        return space.InverseTransformPoint(rt.TransformPoint(new Vector3(c.x, c.y, 0)));
    }
}

/// <summary>Picks a number between <see cref="minValue"/> and <see cref="maxValue"/> by dragging its handle or clicking its track.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }
    public sealed class SliderEvent : EngineEvent<float> { }

    RectTransform? fillRectField, handleRectField;
    Direction directionField = Direction.LeftToRight;
    float minValueField, maxValueField = 1f, valueField;
    bool wholeNumbersField;
    /// <summary>
    /// Pointer minus handle centre at the press, in the click area's local units; zero after a
    /// press on the track.
    /// </summary>
    Vector2 offset;

    public EngineEvent<float> onValueChanged = new SliderEvent();

    /// <summary>Stretches from the start of its parent to the value.</summary>
    public RectTransform? fillRect { get => fillRectField; set { fillRectField = value; UpdateVisuals(); } }
    /// <summary>Sits at the value inside its parent.</summary>
    public RectTransform? handleRect { get => handleRectField; set { handleRectField = value; UpdateVisuals(); } }
    public Direction direction { get => directionField; set { directionField = value; UpdateVisuals(); } }
    /// <summary>
    /// UpdateVisuals is called as well because Set returns early when the value survives the new
    /// limit, yet its relative position has moved. With a range of 0 to 10, the value 5 sits at
    /// 0.5; raising the maximum to 20 keeps 5 but puts the handle at 0.25.
    /// </summary>
    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, true); UpdateVisuals(); } }
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => wholeNumbersField; set { wholeNumbersField = value; Set(valueField, true); UpdateVisuals(); } }

    public float value
    {
        get => wholeNumbersField ? MathF.Round(valueField) : valueField;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal limits leave no range to divide by, so the position is then 0.
        get => Mathf.Approximately(minValueField, maxValueField) ? 0 : Mathf.InverseLerp(minValueField, maxValueField, value);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int axis => directionField is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reversed => directionField is Direction.RightToLeft or Direction.TopToBottom;

    float Clamp(float v)
    {
        // The limits may be given in either order: 10 and 0 still clamp to 0 through 10.
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbersField ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float v = Clamp(input);
        // Compares after clamping, so dragging on past an end raises no further events. The field
        // and visuals are updated before the event, so listeners read the new value.
        if (valueField == v) return;
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value within the limits without notifying listeners; the explicit
        // UpdateVisuals covers the case where Set finds nothing to change.
        Set(valueField, false);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = axis;
        if (fillRectField is { } fill)
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            // At n = 0.3 the fill spans 0 to 0.3 along the axis, or 0.7 to 1 when reversed; across
            // the axis it keeps the full 0 to 1.
            if (reversed) min = min.WithAxis(a, 1 - n); else max = max.WithAxis(a, n);
            AxisControl.SetAnchors(fill, min, max);
        }
        if (handleRectField is { } handle)
        {
            // Both anchors get the same position on the axis, which pins the handle to a point
            // instead of stretching it.
            float at = reversed ? 1 - n : n;
            AxisControl.SetAnchors(handle, Vector2.zero.WithAxis(a, at), Vector2.one.WithAxis(a, at));
        }
    }

    /// <summary>
    /// The handle's parent is preferred and the fill's parent is the fallback; with neither,
    /// presses and drags leave the value alone.
    /// </summary>
    RectTransform? ClickRect => handleRectField?.parent as RectTransform ?? fillRectField?.parent as RectTransform;

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!MayDrag(e)) return;
        // Drops the previous grab, so a press on the track and the drag after it centre on the
        // pointer.
        offset = Vector2.zero;
        // Grabbing the handle keeps it where it was grabbed; a press on the track jumps there.
        if (handleRectField is { } h && ClickRect is { } area && h.ContainsWorldPoint(e.position))
            offset = AxisControl.Local(area, e.position) - AxisControl.Centre(h, area);
        else UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (MayDrag(e)) UpdateDrag(e);
    }

    void UpdateDrag(PointerEventData e)
    {
        if (ClickRect is not { } area) return;
        var r = area.rect;
        int a = axis;
        float size = r.size.Axis(a);
        // An area without length would make the division below meaningless.
        if (size <= 0) return;
        var local = AxisControl.Local(area, e.position) - offset;
        // In an area from -100 to 100, a pointer at 50 gives 150 / 200 = 0.75, or 0.25 once
        // reversed. On a range of 0 to 10 the first is 7.5, stored as 8 with whole numbers.
        float t = Mathf.Clamp01((local.Axis(a) - r.min.Axis(a)) / size);
        normalizedValue = reversed ? 1 - t : t;
    }
}

/// <summary>A bar with a handle whose length shows how much of something is in view; dragging it scrolls.</summary>
public class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler, IBeginDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }
    public sealed class ScrollEvent : EngineEvent<float> { }

    RectTransform? handleRectField;
    Direction directionField = Direction.LeftToRight;
    /// <summary>
    /// valueField holds the clamped but unsnapped position; the value getter applies the steps on
    /// each read.
    /// </summary>
    float valueField, sizeField = 0.2f;
    int numberOfStepsField;
    Vector2 offset;

    public EngineEvent<float> onValueChanged = new ScrollEvent();

    public RectTransform? handleRect { get => handleRectField; set { handleRectField = value; UpdateVisuals(); } }
    public Direction direction { get => directionField; set { directionField = value; UpdateVisuals(); } }

    /// <summary>0 to 1: where the handle is.</summary>
    public float value
    {
        get => Step(valueField);
        set => Set(value, true);
    }

    /// <summary>0 to 1: the handle's share of the bar.</summary>
    public float size { get => sizeField; set { sizeField = Mathf.Clamp01(value); UpdateVisuals(); } }

    /// <summary>0 (or 1) moves freely; more snaps the value to that many evenly spaced stops.</summary>
    public int numberOfSteps { get => numberOfStepsField; set { numberOfStepsField = Math.Clamp(value, 0, 11); Set(valueField, true); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int axis => directionField is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reversed => directionField is Direction.RightToLeft or Direction.TopToBottom;

    float Step(float v)
    {
        v = Mathf.Clamp01(v);
        // Five stops make four intervals: 0.6 * 4 = 2.4 rounds to 2, giving 0.5. The test for more
        // than 1 also keeps the divisor above zero.
        if (numberOfStepsField > 1) v = MathF.Round(v * (numberOfStepsField - 1)) / (numberOfStepsField - 1);
        return v;
    }

    void Set(float input, bool notify)
    {
        // Old and new are both read through the snapping getter, so only a change of stop
        // notifies. With five stops, going from 0.5 to 0.6 stores 0.6 but raises nothing.
        float old = value;
        valueField = Mathf.Clamp01(input);
        float now = value;
        UpdateVisuals();
        if (notify && old != now) onValueChanged.Invoke(now);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        if (handleRectField is not { } h) return;
        // The handle can travel only the part of the bar it does not cover. With value 0.25 and
        // size 0.2, movement is 0.2 and the handle spans 0.2 to 0.4, or 0.6 to 0.8 when reversed.
        float movement = value * (1 - sizeField);
        int a = axis;
        float lo = reversed ? 1 - movement - sizeField : movement;
        AxisControl.SetAnchors(h, Vector2.zero.WithAxis(a, lo), Vector2.one.WithAxis(a, lo + sizeField));
    }

    RectTransform? Area => handleRectField?.parent as RectTransform;

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!MayDrag(e) || handleRectField is not { } h || Area is not { } area) return;
        offset = Vector2.zero;
        if (h.ContainsWorldPoint(e.position))
        {
            // Grabbing the handle only records the offset; the value waits for a drag.
            offset = AxisControl.Local(area, e.position) - AxisControl.Centre(h, area);
            return;
        }
        // A press on the bar beside the handle moves a page toward the press.
        float side = (AxisControl.Local(area, e.position) - AxisControl.Centre(h, area)).Axis(axis);
        // After the flip, a positive side means toward larger values in each direction.
        if (reversed) side = -side;
        // A page is one handle length, so 0.25 becomes 0.45 at size 0.2; the setter clamps at the
        // ends.
        value += side < 0 ? -sizeField : sizeField;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        // Held still after paging, the pointer does not drag the handle onto itself.
        if (!MayDrag(e) || e.position == e.pressPosition || handleRectField is not { } h || Area is not { } area) return;
        var r = area.rect;
        int a = axis;
        var local = AxisControl.Local(area, e.position) - offset;
        float handleLength = r.size.Axis(a) * sizeField;
        float remaining = r.size.Axis(a) * (1 - sizeField);
        // A handle that fills the bar has no room to move, and the division below needs a positive
        // length.
        if (remaining <= 0) return;
        // Half the handle is subtracted because its centre cannot get closer than that to the
        // start. In an area from -100 to 100 with size 0.2, the handle is 40 long and 160 remains,
        // so a centre at 0 gives (0 - 20 + 100) / 160 = 0.5. Results outside 0 to 1 are clamped by
        // the setter.
        float t = (local.Axis(a) - handleLength / 2 - r.min.Axis(a)) / remaining;
        value = reversed ? 1 - t : t;
    }
}
