/*
 * Scrolling here means writing the content's anchoredPosition, whether from a drag, the wheel, a
 * scrollbar, a normalised position, or the spring and coasting in LateUpdate. UpdateBounds
 * measures view and content in the view's local space, and CalculateOffset and the position
 * conversions work from those stored rectangles, so measuring has to come first. The pointer
 * handlers only move the content. LateUpdate then turns drag movement into speed, compares
 * everything with what it last reported, and refreshes the scrollbars and raises onValueChanged if
 * something differs.
 */
namespace Engine.UI;

/// <summary>
/// Shows part of a larger <see cref="content"/> through a <see cref="viewport"/>: dragged, flung or scrolled with the wheel,
/// held inside its bounds (elastic or clamped), optionally tied to scrollbars.
/// </summary>
public class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }
    public sealed class ScrollRectEvent : EngineEvent<Vector2> { }

    public RectTransform? content;
    /// <summary>The window onto the content; the scroll view's own rectangle when null.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back inside the bounds.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Content units moved by one wheel notch.</summary>
    public float scrollSensitivity = 30f;
    public EngineEvent<Vector2> onValueChanged = new ScrollRectEvent();

    Scrollbar? horizontalScrollbarField, verticalScrollbarField;
    Vector2 velocityField;
    bool dragging;
    /// <summary>
    /// Pointer and content positions when the drag began, the pointer's in the view's space.
    /// </summary>
    Vector2 pointerStart, contentStart;
    /// <summary>
    /// The current pair is refreshed by UpdateBounds; the previous pair is what LateUpdate last
    /// reported.
    /// </summary>
    Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    Vector2 prevPosition;
    /// <summary>
    /// False until LateUpdate has reported once; that first report fills the scrollbars but raises
    /// no event.
    /// </summary>
    bool hasPrev;

    public RectTransform rectTransform => (RectTransform)transform;
    RectTransform viewRect => viewport ?? rectTransform;

    public Vector2 velocity { get => velocityField; set => velocityField = value; }

    public Scrollbar? horizontalScrollbar
    {
        get => horizontalScrollbarField;
        set
        {
            // The old bar is detached first, or it would go on moving this content. The new one,
            // if there is one, gets its size and value at once instead of at the next change.
            horizontalScrollbarField?.onValueChanged.RemoveListener(SetHorizontalFromBar);
            horizontalScrollbarField = value;
            value?.onValueChanged.AddListener(SetHorizontalFromBar);
            if (content is not null) { UpdateBounds(); UpdateScrollbars(Vector2.zero); }
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => verticalScrollbarField;
        set
        {
            verticalScrollbarField?.onValueChanged.RemoveListener(SetVerticalFromBar);
            verticalScrollbarField = value;
            value?.onValueChanged.AddListener(SetVerticalFromBar);
            if (content is not null) { UpdateBounds(); UpdateScrollbars(Vector2.zero); }
        }
    }

    void SetHorizontalFromBar(float v) => SetNormalizedPosition(v, 0);
    void SetVerticalFromBar(float v) => SetNormalizedPosition(v, 1);

    bool IsActive() => isActiveAndEnabled && content is not null;

    protected override void OnDisable()
    {
        // Forgets the drag and the speed, so that enabling the view again does not resume either.
        dragging = false;
        velocityField = Vector2.zero;
    }

    public void StopMovement() => velocityField = Vector2.zero;

    // ---------------- pointer ----------------

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        // A press alone stops a coasting view, even if no drag follows.
        if (e.button == PointerEventData.InputButton.Left) velocityField = Vector2.zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.button != PointerEventData.InputButton.Left || !IsActive()) return;
        UpdateBounds();
        pointerStart = AxisControl.Local(viewRect, e.position);
        contentStart = content!.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || e.button != PointerEventData.InputButton.Left || !IsActive()) return;
        UpdateBounds();
        // Measured from the start of the drag, not from the last event, so holding the content
        // back at an edge builds up no drift between it and the pointer.
        var position = contentStart + (AxisControl.Local(viewRect, e.position) - pointerStart);
        // The offset is the correction that would bring the proposed position fully inside. It is
        // added whole, and elastic movement then gives part of the overshoot back.
        var offset = CalculateOffset(position - content!.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Pulled past an edge, the content follows ever more reluctantly.
            if (offset.x != 0) position.x -= RubberDelta(offset.x, viewBounds.width);
            if (offset.y != 0) position.y -= RubberDelta(offset.y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.button == PointerEventData.InputButton.Left) dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (!IsActive()) return;
        UpdateBounds();
        var delta = e.scrollDelta;
        delta.y = -delta.y; // the wheel turned up shows what is above
        if (vertical && !horizontal)
        {
            // A view that scrolls one way takes whichever wheel axis turned further, so a sideways
            // wheel moves a vertical list too.
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0;
        }
        var position = content!.anchoredPosition + delta * scrollSensitivity;
        // Only clamped movement stops at the edge here; elastic content may overshoot and is
        // sprung back by LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---------------- per frame ----------------

    protected override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        // Unscaled time keeps scrolling independent of the game's time scale.
        float dt = Time.unscaledDeltaTime;
        // Taken before this frame's move, this also shortens the scrollbar handles further down.
        var offset = CalculateOffset(Vector2.zero);
        if (!dragging && dt > 0 && (offset != Vector2.zero || velocityField != Vector2.zero))
        {
            var position = content.anchoredPosition;
            var v = velocityField;
            for (int axis = 0; axis < 2; axis++)
            {
                // An axis that does not scroll loses its speed, so the velocity can come to rest.
                if (!(axis == 0 ? horizontal : vertical)) { v = v.WithAxis(axis, 0); continue; }
                float off = offset.Axis(axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float speed = v.Axis(axis);
                    float cur = position.Axis(axis);
                    // The target is the position at which this axis is back at the edge. The
                    // current speed is carried in, so content flung past the edge slows and
                    // returns smoothly.
                    float next = SmoothDamp(cur, cur + off, ref speed, elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    position = position.WithAxis(axis, next);
                    v = v.WithAxis(axis, speed);
                }
                else if (inertia)
                {
                    // Raising the rate to the elapsed time makes coasting independent of the frame
                    // rate: at 0.135 a speed of 1000 is 135 after a second, whether in 30 frames
                    // or 120.
                    float speed = v.Axis(axis) * MathF.Pow(decelerationRate, dt);
                    // The decay alone would only approach zero, so under one unit a second counts
                    // as stopped.
                    if (MathF.Abs(speed) < 1) speed = 0;
                    position = position.WithAxis(axis, position.Axis(axis) + speed * dt);
                    v = v.WithAxis(axis, speed);
                }
                else v = v.WithAxis(axis, 0);
            }
            if (movementType == MovementType.Clamped)
            {
                // Checks the position about to be set against bounds measured at the present one,
                // hence the difference.
                var clamp = CalculateOffset(position - content.anchoredPosition);
                position += clamp;
                // Coasting into an edge stops there.
                if (clamp.x != 0) v.x = 0;
                if (clamp.y != 0) v.y = 0;
            }
            velocityField = v;
            SetContentAnchoredPosition(position);
        }

        if (dragging && inertia && dt > 0)
        {
            // Needs prevPosition from the last report, so it has to run before the block below
            // overwrites it. The blend smooths uneven pointer movement: at 60 frames a second each
            // frame takes about a sixth of the fresh speed. This is the speed the content coasts
            // with once released.
            var fresh = (content.anchoredPosition - prevPosition) / dt;
            velocityField = Vector2.Lerp(velocityField, fresh, dt * 10);
        }

        // Comparing bounds as well as position also catches changes made elsewhere, such as
        // content that grew or a view that was resized.
        if (!hasPrev || !Same(viewBounds, prevViewBounds) || !Same(contentBounds, prevContentBounds) || content.anchoredPosition != prevPosition)
        {
            UpdateScrollbars(offset);
            if (hasPrev) onValueChanged.Invoke(normalizedPosition);
            // Stored after the listeners have run, so a normalised position set by one of them
            // does not by itself raise another event next frame.
            prevPosition = content.anchoredPosition;
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            hasPrev = true;
        }
    }

    /// <summary>
    /// The tolerance keeps rounding in the transforms from passing for a change.
    /// </summary>
    static bool Same(Rect a, Rect b) =>
        MathF.Abs(a.x - b.x) < 1e-4f && MathF.Abs(a.y - b.y) < 1e-4f && MathF.Abs(a.width - b.width) < 1e-4f && MathF.Abs(a.height - b.height) < 1e-4f;

    /// <summary>
    /// The overshoot that is shown for a given pull, growing ever slower and staying below the
    /// view's size. Pulling 100 units past the edge of a 200 unit view gives (1 - 1 / 1.275) * 200,
    /// about 43. The sign follows the offset passed in.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward the target.</summary>
    static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // Keeps the division below valid for an elasticity of zero, which then snaps almost at
        // once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The two comparisons agree once the output has passed the target: from 0 toward 10, an
        // output of 10.2 makes both true. The spring then ends exactly on the target, at rest.
        if (target - current > 0f == output > target)
        {
            output = target;
            speed = 0;
        }
        return output;
    }

    // ---------------- bounds and positions ----------------

    void SetContentAnchoredPosition(Vector2 position)
    {
        var now = content!.anchoredPosition;
        // A locked axis keeps its present coordinate whatever the caller worked out for it.
        if (!horizontal) position.x = now.x;
        if (!vertical) position.y = now.y;
        if (position != now)
        {
            content.anchoredPosition = position;
            // Callers go on to read the bounds, which would otherwise describe the place before
            // the move.
            UpdateBounds();
        }
    }

    void UpdateBounds()
    {
        var view = viewRect;
        viewBounds = view.rect;
        if (content is null) { contentBounds = default; return; }
        var r = content.rect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector2> pts = stackalloc Vector2[] { r.min, new(r.xMin, r.yMax), r.max, new(r.xMax, r.yMin) };
        foreach (var p in pts)
        {
            // Going through world space takes in the scale and rotation of both transforms. All
            // four corners are needed because a rotated rectangle can have its extremes at any of
            // them.
            Vector2 q = view.InverseTransformPoint(content.TransformPoint(new Vector3(p.x, p.y, 0)));
            x0 = MathF.Min(x0, q.x); y0 = MathF.Min(y0, q.y); x1 = MathF.Max(x1, q.x); y1 = MathF.Max(y1, q.y);
        }
        // Content smaller than the view counts as filling it, placed by its pivot: a short list stays at the top.
        float w = x1 - x0, h = y1 - y0, cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
        var piv = content.pivot;
        if (viewBounds.width > w) { cx -= (viewBounds.width - w) * (piv.x - 0.5f); w = viewBounds.width; }
        // With a view 300 high, content 100 high and a pivot at the top, the centre drops by 200 *
        // 0.5 = 100. Content touching the view's top then has bounds equal to the view, and no
        // correction is asked for.
        if (viewBounds.height > h) { cy -= (viewBounds.height - h) * (piv.y - 0.5f); h = viewBounds.height; }
        contentBounds = new Rect(cx - w / 2, cy - h / 2, w, h);
    }

    /// <summary>How far the content must move to sit inside the view after moving by <paramref name="delta"/>.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        if (horizontal)
        {
            // Bounds are at least as large as the view, so at most one side can show a gap. With
            // the view at 0..200 and content at 10..410, the left gap gives an offset of -10.
            float min = contentBounds.xMin + delta.x, max = contentBounds.xMax + delta.x;
            float maxOffset = viewBounds.xMax - max, minOffset = viewBounds.xMin - min;
            if (minOffset < -0.001f) offset.x = minOffset;
            else if (maxOffset > 0.001f) offset.x = maxOffset;
        }
        if (vertical)
        {
            float min = contentBounds.yMin + delta.y, max = contentBounds.yMax + delta.y;
            float maxOffset = viewBounds.yMax - max, minOffset = viewBounds.yMin - min;
            // A gap at the top moves the content up, one at the bottom moves it down; the small
            // threshold ignores rounding.
            if (maxOffset > 0.001f) offset.y = maxOffset;
            else if (minOffset < -0.001f) offset.y = minOffset;
        }
        return offset;
    }

    void UpdateScrollbars(Vector2 offset)
    {
        if (horizontalScrollbarField is { } hb)
        {
            // The handle shows the visible share and shrinks while the content is pulled past an
            // edge: 200 of 800 gives 0.25, and 40 units of overshoot make it 160 / 800 = 0.2.
            hb.size = contentBounds.width > 0 ? Mathf.Clamp01((viewBounds.width - MathF.Abs(offset.x)) / contentBounds.width) : 1;
            // Set without notifying, because the bar's event leads back to SetHorizontalFromBar,
            // which would move the content again.
            hb.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (verticalScrollbarField is { } vb)
        {
            vb.size = contentBounds.height > 0 ? Mathf.Clamp01((viewBounds.height - MathF.Abs(offset.y)) / contentBounds.height) : 1;
            vb.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    /// <summary>0 to 1 on each axis: left to right, bottom to top.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.x, 0); SetNormalizedPosition(value.y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    float NormalizedPosition(int axis)
    {
        if (content is null) return 0;
        UpdateBounds();
        float contentSize = contentBounds.size.Axis(axis), viewSize = viewBounds.size.Axis(axis);
        float contentMin = contentBounds.min.Axis(axis), viewMin = viewBounds.min.Axis(axis);
        // With nothing hidden there is no range to divide by, so the answer is one end or the
        // other.
        if (contentSize <= viewSize + 1e-4f) return viewMin > contentMin ? 1 : 0;
        // The share of the hidden length lying before the view's lower edge. A view at 0..200 over
        // content at -150..650 gives 150 / 600 = 0.25. Elastic overshoot gives values outside 0 to
        // 1.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// The inverse of NormalizedPosition, for one axis. The value is not clamped here: beyond 0..1
    /// the content goes past its edge, and LateUpdate brings it back unless movement is
    /// unrestricted.
    /// </summary>
    protected void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        // A view built this frame has not been laid out yet; its sizes would be wrong.
        LayoutRebuilder.EnsureUpToDate();
        UpdateBounds();
        float hidden = contentBounds.size.Axis(axis) - viewBounds.size.Axis(axis);
        // Where the content's lower edge has to be: with 600 units hidden and the view starting at
        // 0, a value of 0.25 puts it at -150.
        float wantedMin = viewBounds.min.Axis(axis) - value * hidden;
        var ap = content.anchoredPosition;
        float target = ap.Axis(axis) + wantedMin - contentBounds.min.Axis(axis);
        // Differences too small to see are skipped, which also leaves the speed alone.
        if (MathF.Abs(ap.Axis(axis) - target) > 0.01f)
        {
            content.anchoredPosition = ap.WithAxis(axis, target);
            // A position that was asked for ends coasting on this axis, or the content would slide
            // on from it.
            velocityField = velocityField.WithAxis(axis, 0);
            UpdateBounds();
        }
    }
}
