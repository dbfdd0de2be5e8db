/*
 * Arranges child rectangles in a row, a column or a grid of equal cells, inside padding and by an
 * alignment. A pass runs in order: CollectChildren fills the child list, the horizontal
 * calculation stores width totals, SetLayoutHorizontal applies widths, then the two vertical steps
 * do the same for heights. The calculate methods leave their totals in arrays indexed by axis (0
 * horizontal, 1 vertical), which the row and column groups read back when placing. Heights come
 * second because they may depend on widths: a flexible grid counts its rows from the width its
 * rectangle has by then.
 */
namespace Engine.UI;

/// <summary>Base of the groups that place their children: padding, alignment and the sizes the group reports upward.</summary>
public abstract class LayoutGroup : MonoBehaviour, ILayoutElement, ILayoutGroup
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    readonly List<RectTransform> children = new();
    /// <summary>
    /// Indexed by axis, 0 for width and 1 for height. SetLayoutInputForAxis is the one writer; the
    /// size properties stay at zero until it has run for their axis.
    /// </summary>
    readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The children the group places: active, and not ignoring layout. Valid after a layout pass.</summary>
    public List<RectTransform> rectChildren => children;

    protected override void OnEnable() => LayoutRebuilder.Register(this);
    protected override void OnDisable() => LayoutRebuilder.Unregister(this);

    /// <summary>
    /// Refills the same list instance, so a list obtained earlier from rectChildren changes too.
    /// The order of the transform's children is kept and becomes the placing order. It has to run
    /// before the calculations, which do not look at the transform themselves.
    /// </summary>
    internal void CollectChildren()
    {
        children.Clear();
        foreach (var t in transform.children)
            if (t is RectTransform rt && t.gameObject.activeSelf && !LayoutUtility.IgnoresLayout(rt)) children.Add(rt);
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => totalMin[0];
    public float preferredWidth => totalPreferred[0];
    public float flexibleWidth => totalFlexible[0];
    public float minHeight => totalMin[1];
    public float preferredHeight => totalPreferred[1];
    public float flexibleHeight => totalFlexible[1];
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min; totalPreferred[axis] = preferred; totalFlexible[axis] = flexible;
    }

    /// <summary>0 for left/top, 0.5 for centre, 1 for right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where the children start (from the left or the top) when they need this much room inside the padding.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        // Negative when the children need more room than there is. With centre or end alignment
        // the start then moves before the padding, so the overflow is split or falls on the near
        // side.
        float surplus = rectTransform.rect.size.Axis(axis) - required;
        // With width 200, padding 10 on both sides, 100 required and centre alignment, the surplus
        // is 80 and the start is 10 + 80 * 0.5 = 50.
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the left (or top) edge and gives it <paramref name="size"/>.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size, float scale = 1f)
    {
        // Anchors go first: with both at the same point, sizeDelta is the size itself and not a
        // difference from the parent's size, which the comparison and the write below rely on.
        AnchorTopLeft(rect);
        var sd = rect.sizeDelta;
        if (MathF.Abs(sd.Axis(axis) - size) > 1e-4f) rect.sizeDelta = sd.WithAxis(axis, size);
        Position(rect, axis, pos, size, scale);
    }

    /// <summary>Places a child without changing its size.</summary>
    protected static void SetChildPositionAlongAxis(RectTransform rect, int axis, float pos, float scale = 1f)
    {
        AnchorTopLeft(rect);
        // The child's own sizeDelta serves as its size here, since the pivot offset needs one even
        // though nothing is resized.
        Position(rect, axis, pos, rect.sizeDelta.Axis(axis), scale);
    }

    /// <summary>
    /// Vector2.up is (0, 1), the top left corner of the parent, so positions count right and down
    /// from there. Writes are skipped when the value already matches.
    /// </summary>
    static void AnchorTopLeft(RectTransform rect)
    {
        if (rect.anchorMin != Vector2.up) rect.anchorMin = Vector2.up;
        if (rect.anchorMax != Vector2.up) rect.anchorMax = Vector2.up;
    }

    static void Position(RectTransform rect, int axis, float pos, float size, float scale)
    {
        var piv = rect.pivot;
        // Turns an edge distance into a pivot position. The vertical axis points up while pos
        // counts down, hence the minus signs and 1 - piv.y. For pos 10, size 40, pivot 0.5 and
        // scale 1, x becomes 30 and y becomes -30.
        float p = axis == 0 ? pos + size * piv.x * scale : -pos - size * (1f - piv.y) * scale;
        var ap = rect.anchoredPosition;
        // The tolerance leaves the rectangle untouched when a repeated pass arrives at practically
        // the same place.
        if (MathF.Abs(ap.Axis(axis) - p) > 1e-4f) rect.anchoredPosition = ap.WithAxis(axis, p);
    }

    protected static float ScaleOf(RectTransform rect, int axis) => axis == 0 ? rect.localScale.x : rect.localScale.y;
}

/// <summary>Shared code of the row and column groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childScaleWidth;
    public bool childScaleHeight;
    /// <summary>Places the last child first.</summary>
    public bool reverseArrangement;

    bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    bool UseScale(int axis) => axis == 0 ? childScaleWidth : childScaleHeight;

    // Child sizes found while calculating, reused while placing: measuring text is the costly part of a pass.
    readonly List<(float min, float preferred, float flexible)> sizes = new();
    /// <summary>
    /// The axis that the kept sizes belong to; -1 matches neither axis, so nothing is reused before
    /// the first calculation. One axis is held at a time, so calculating the other replaces it.
    /// </summary>
    int sizesAxis = -1;

    void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Control(axis))
        {
            // A child whose size is not controlled reports its current size as both minimum and
            // preferred, so it can neither shrink nor grow.
            min = child.sizeDelta.Axis(axis);
            preferred = min;
            flexible = 0;
        }
        else LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        // Forced expansion gives at least one share of the surplus. For an uncontrolled child this
        // widens the slot it is aligned in, not the child.
        if (Expand(axis)) flexible = MathF.Max(flexible, 1);
    }

    /// <summary>
    /// The index is the position in rectChildren, not the placing order. The list must stay
    /// unchanged between calculating and placing, or sizes would go to the wrong child. A miss
    /// measures the child again.
    /// </summary>
    void CachedSizes(int index, RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (sizesAxis == axis && index < sizes.Count) (min, preferred, flexible) = sizes[index];
        else ChildSizes(child, axis, out min, out preferred, out flexible);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float tMin = pad, tPref = pad, tFlex = 0;
        // True when this axis runs across the line of children: the width of a column or the
        // height of a row. Sizes across are combined by maximum, sizes along by sum.
        bool across = isVertical ^ (axis == 1);
        var kids = rectChildren;
        sizes.Clear();
        sizesAxis = axis;
        for (int i = 0; i < kids.Count; i++)
        {
            ChildSizes(kids[i], axis, out float min, out float pref, out float flex);
            // Kept before scaling, because placing applies the scale itself; storing scaled values
            // would count it twice.
            sizes.Add((min, pref, flex));
            if (UseScale(axis))
            {
                float s = ScaleOf(kids[i], axis);
                min *= s; pref *= s; flex *= s;
            }
            if (across)
            {
                // Padding is added to the child before comparing because tMin already starts at
                // the padding. Children of 50 and 30 with 20 of padding give 70.
                tMin = MathF.Max(min + pad, tMin);
                tPref = MathF.Max(pref + pad, tPref);
                tFlex = MathF.Max(flex, tFlex);
            }
            else
            {
                tMin += min + spacing;
                tPref += pref + spacing;
                tFlex += flex;
            }
        }
        // The loop adds a gap after each child, one too many. Preferred sizes 50 and 30, spacing 5
        // and padding 20 give 20 + 55 + 35 - 5 = 105. Without children no gap was added, so none
        // is removed.
        if (!across && kids.Count > 0) { tMin -= spacing; tPref -= spacing; }
        // Preferred is raised to the minimum where it is lower, so placing can interpolate from
        // one up to the other.
        SetLayoutInputForAxis(tMin, MathF.Max(tMin, tPref), tFlex, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = rectTransform.rect.size.Axis(axis);
        bool control = Control(axis), useScale = UseScale(axis);
        float align = GetAlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == 1);
        var kids = rectChildren;
        if (across)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < kids.Count; i++)
            {
                var child = kids[i];
                CachedSizes(i, child, axis, out float min, out float pref, out float flex);
                float scale = useScale ? ScaleOf(child, axis) : 1f;
                // The slot for the child. With size 100, inner 80, minimum 20 and preferred 50, an
                // inflexible child gets 50 and a flexible one 80. A minimum above inner wins, and
                // the child overflows.
                float required = Mathf.Clamp(inner, min, flex > 0 ? size : pref);
                float start = GetStartOffset(axis, required * scale);
                if (control) SetChildAlongAxis(child, axis, start, required, scale);
                else SetChildPositionAlongAxis(child, axis, start + (required - child.sizeDelta.Axis(axis)) * align, scale);
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        float totalPref = GetTotalPreferredSize(axis), totalMinSize = GetTotalMinSize(axis), totalFlex = GetTotalFlexibleSize(axis);
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            // Nothing can grow, so the whole line moves by the alignment. The padding is taken off
            // because GetStartOffset adds it again.
            if (totalFlex == 0) pos = GetStartOffset(axis, totalPref - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexMultiplier = surplus / totalFlex;
        }
        // Below the preferred size children shrink from preferred toward minimum, all in the same proportion.
        float minToPref = totalMinSize != totalPref ? Mathf.Clamp01((size - totalMinSize) / (totalPref - totalMinSize)) : 0;
        for (int n = 0; n < kids.Count; n++)
        {
            // Reversal changes only the visiting order; the mirrored index still finds the child's
            // own kept sizes.
            int index = reverseArrangement ? kids.Count - 1 - n : n;
            var child = kids[index];
            CachedSizes(index, child, axis, out float min, out float pref, out float flex);
            float scale = useScale ? ScaleOf(child, axis) : 1f;
            // With total minimum 100, total preferred 200 and size 150, the factor is 0.5 and the
            // child lands halfway between its own two sizes. Below the total minimum the factor
            // stays 0, so children keep their minimum and run past the end.
            float childSize = Mathf.Lerp(min, pref, minToPref) + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else SetChildPositionAlongAxis(child, axis, pos + (childSize - child.sizeDelta.Axis(axis)) * align, scale);
            // Advances by the scaled size, matching the totals, which were summed from scaled
            // sizes.
            pos += childSize * scale + spacing;
        }
    }
}

/// <summary>Places its children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Passing false makes axis 0 run along the children and axis 1 across them, so widths add up
    /// and the tallest child decides the height.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() => CalcAlongAxis(0, false);
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Places its children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Passing true swaps the roles: the widest child decides the width and heights add up.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() => CalcAlongAxis(0, true);
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>Places its children in cells of one size, row by row or column by column.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers matter: SetCells reads the remainder by 2 as right and the quotient by 2 as
    /// bottom, so LowerLeft (2) means not right, but bottom.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing = Vector2.zero;
    public Constraint constraint = Constraint.Flexible;
    int constraintCountField = 2;

    /// <summary>
    /// Kept at 1 or more because the row and column counts divide by it.
    /// </summary>
    public int constraintCount { get => constraintCountField; set => constraintCountField = Math.Max(1, value); }

    public override void CalculateLayoutInputHorizontal()
    {
        int n = rectChildren.Count;
        int minCols, prefCols;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: minCols = prefCols = constraintCount; break;
            // Rounds up to whole columns; the small subtraction keeps an exact quotient from
            // rounding up through float error. With 3 rows, 6 children give 2 columns and 7 give
            // 3.
            case Constraint.FixedRowCount: minCols = prefCols = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f); break;
            // Can narrow to a single column but prefers a roughly square block: 10 children ask
            // for 4 columns.
            default: minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
        }
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.x + spacing.x) * minCols - spacing.x,
            padding.horizontal + (cellSize.x + spacing.x) * prefCols - spacing.x,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: rows = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f); break;
            case Constraint.FixedRowCount: rows = constraintCount; break;
            // Reads the current width of the rectangle, so the width must be settled before this
            // runs.
            default: rows = (int)MathF.Ceiling(n / (float)FittingCount(0) - 0.001f); break;
        }
        float h = padding.vertical + (cellSize.y + spacing.y) * rows - spacing.y;
        SetLayoutInputForAxis(h, h, -1, 1);
    }

    /// <summary>How many cells fit across the group's rectangle on an axis; at least one.</summary>
    int FittingCount(int axis)
    {
        float size = rectTransform.rect.size.Axis(axis) - (axis == 0 ? padding.horizontal : padding.vertical);
        float cell = cellSize.Axis(axis), gap = spacing.Axis(axis);
        // One gap is added to the size because a line of cells has one gap fewer than cells: 320
        // wide with cells of 100 and gaps of 10 gives 330 / 110 = 3. Cells that take no room would
        // divide by zero or less, so the count is unlimited and callers clamp it.
        return cell + gap <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size + gap + 0.001f) / (cell + gap)));
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    void SetCells(int axis)
    {
        var kids = rectChildren;
        int n = kids.Count;
        if (axis == 0)
        {
            // Widths first: heights are known in the vertical pass, which also places the cells.
            for (int i = 0; i < n; i++)
            {
                var ap = kids[i];
                if (ap.anchorMin != Vector2.up) ap.anchorMin = Vector2.up;
                if (ap.anchorMax != Vector2.up) ap.anchorMax = Vector2.up;
                if (ap.sizeDelta != cellSize) ap.sizeDelta = cellSize;
            }
            return;
        }
        // Also keeps the clamps below valid, since Math.Clamp throws when its upper bound n is
        // less than 1.
        if (n == 0) return;

        int countX, countY;
        if (constraint == Constraint.FixedColumnCount)
        {
            countX = constraintCount;
            countY = (int)MathF.Ceiling(n / (float)countX - 0.001f);
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            countY = constraintCount;
            countX = (int)MathF.Ceiling(n / (float)countY - 0.001f);
        }
        else
        {
            countX = FittingCount(0);
            countY = FittingCount(1);
        }

        int perLine, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            // Cells per line along the start axis, never more than there are children, so
            // alignment measures a short single line by its real length.
            perLine = Math.Clamp(countX, 1, n);
            actualX = perLine;
            actualY = Math.Clamp(countY, 1, (int)MathF.Ceiling(n / (float)perLine - 0.001f));
        }
        else
        {
            perLine = Math.Clamp(countY, 1, n);
            actualY = perLine;
            actualX = Math.Clamp(countX, 1, (int)MathF.Ceiling(n / (float)perLine - 0.001f));
        }
        if (constraint != Constraint.Flexible)
        {
            // A fixed count holds even when the cells overflow the rectangle.
            if (startAxis == Axis.Horizontal) actualY = (int)MathF.Ceiling(n / (float)perLine - 0.001f);
            else actualX = (int)MathF.Ceiling(n / (float)perLine - 0.001f);
        }

        float reqX = actualX * cellSize.x + (actualX - 1) * spacing.x;
        float reqY = actualY * cellSize.y + (actualY - 1) * spacing.y;
        // The block of cells is aligned as a whole; a last line that is not full is not aligned on
        // its own.
        float startX = GetStartOffset(0, reqX), startY = GetStartOffset(1, reqY);
        bool fromRight = (int)startCorner % 2 == 1, fromBottom = (int)startCorner / 2 == 1;
        for (int i = 0; i < n; i++)
        {
            int x, y;
            // Quotient and remainder give line and place: with 3 per line, child 4 lands at column
            // 1, row 1, both counted from 0.
            if (startAxis == Axis.Horizontal) { x = i % perLine; y = i / perLine; }
            else { x = i / perLine; y = i % perLine; }
            // Mirrors the column for a right-hand start: of 3 columns, column 0 becomes 2. Rows
            // are mirrored the same way below.
            if (fromRight) x = actualX - 1 - x;
            if (fromBottom) y = actualY - 1 - y;
            // Both axes are placed in this one pass, since a cell's column and row come from the
            // same counts.
            SetChildAlongAxis(kids[i], 0, startX + (cellSize.x + spacing.x) * x, cellSize.x);
            SetChildAlongAxis(kids[i], 1, startY + (cellSize.y + spacing.y) * y, cellSize.y);
        }
    }
}
