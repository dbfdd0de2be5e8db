/*
 * Computes a UI rectangle from five stored values (two anchors, pivot, anchored position, size
 * delta) and the parent's rectangle. Position, offsets and corners are derived from those on
 * demand, so a change to the parent's size moves or resizes the children without writing to them.
 * Code that writes the fields directly must finish with Touch(), as the setters do, or rect may go
 * on returning its kept value.
 */
namespace Engine;

/// <summary>A UI rectangle placed by anchors and pivot inside its parent's rectangle.</summary>
public sealed class RectTransform : Transform
{
    /// <summary>
    /// Both anchors start at the parent's centre, so the parent's size adds nothing and the
    /// rectangle starts at 100 by 100.
    /// </summary>
    Vector2 anchorMinField = new(0.5f, 0.5f), anchorMaxField = new(0.5f, 0.5f), pivotField = new(0.5f, 0.5f);
    Vector2 anchoredPositionField, sizeDeltaField = new(100, 100);

    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    public Vector2 anchorMin { get => anchorMinField; set { anchorMinField = value; Touch(); } }
    public Vector2 anchorMax { get => anchorMaxField; set { anchorMaxField = value; Touch(); } }
    public Vector2 pivot { get => pivotField; set { pivotField = value; Touch(); } }
    public Vector2 anchoredPosition { get => anchoredPositionField; set { anchoredPositionField = value; Touch(); } }
    public Vector2 sizeDelta { get => sizeDeltaField; set { sizeDeltaField = value; Touch(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionField.x, anchoredPositionField.y, localPositionField.z);
        set { anchoredPositionField = new(value.x, value.y); localPositionField.z = value.z; Touch(); }
    }

    Vector2 ParentSize()
    {
        // With no parent, or a plain Transform as parent, the size is zero and sizeDelta alone
        // gives the rectangle's size.
        var p = parentField as RectTransform;
        return p is null ? Vector2.zero : p.rect.size;
    }

    // Kept as the world matrix is, while no transform anywhere changes: the rectangle is a walk up to the canvas,
    // and drawing, hit tests and layout each ask for it many times a frame.
    long rectVersion = -1;
    Rect rectKept;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            if (rectVersion == version) return rectKept;
            var ps = ParentSize();
            // The anchors' share of the parent plus the delta: a parent 800 wide with anchors at
            // 0.25 and 0.75 and a delta of 100 gives 400 + 100 = 500.
            float w = ps.x * (anchorMaxField.x - anchorMinField.x) + sizeDeltaField.x;
            float h = ps.y * (anchorMaxField.y - anchorMinField.y) + sizeDeltaField.y;
            rectKept = new Rect(-pivotField.x * w, -pivotField.y * h, w, h);
            rectVersion = version;
            return rectKept;
        }
    }

    /// <summary>
    /// The point in the parent's local space that anchoredPosition is measured from. For a parent
    /// spanning -400 to 400, anchors 0 and 1 and pivot 0.25, x is -400 + 800 * 0.25 = -200.
    /// </summary>
    Vector2 AnchorReference()
    {
        if (parentField is not RectTransform p) return Vector2.zero;
        var pr = p.rect;
        var a = new Vector2(
            Mathf.LerpUnclamped(anchorMinField.x, anchorMaxField.x, pivotField.x),
            Mathf.LerpUnclamped(anchorMinField.y, anchorMaxField.y, pivotField.y));
        return new(pr.x + pr.width * a.x, pr.y + pr.height * a.y);
    }

    public override Vector3 localPosition
    {
        get { var a = AnchorReference() + anchoredPositionField; return new(a.x, a.y, localPositionField.z); }
        set
        {
            // The position is stored relative to the current anchors, so changing anchors or pivot
            // afterwards can move the object.
            var a = AnchorReference();
            anchoredPositionField = new(value.x - a.x, value.y - a.y);
            localPositionField.z = value.z;
            Touch();
        }
    }

    public Vector2 offsetMin
    {
        get => anchoredPositionField - Vector2.Scale(sizeDeltaField, pivotField);
        set
        {
            // Taken before the fields change, since the getter reads them. The opposite corner
            // stays put: with size 100, pivot 0.5 and position 0, moving the minimum from -50 to
            // -30 gives size 80 and position 10, the maximum still 50.
            var offset = value - offsetMin;
            sizeDeltaField -= offset;
            anchoredPositionField += Vector2.Scale(offset, Vector2.one - pivotField);
            Touch();
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPositionField + Vector2.Scale(sizeDeltaField, Vector2.one - pivotField);
        set
        {
            var offset = value - offsetMax;
            sizeDeltaField += offset;
            anchoredPositionField += Vector2.Scale(offset, pivotField);
            Touch();
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize();
        int i = (int)axis;
        var sd = sizeDeltaField;
        // The width formula of rect solved for the delta, which turns negative when the anchors
        // span more than the wanted size.
        if (i == 0) sd.x = size - ps.x * (anchorMaxField.x - anchorMinField.x);
        else sd.y = size - ps.y * (anchorMaxField.y - anchorMinField.y);
        sizeDelta = sd;
    }

    /// <summary>Stretches to fill the parent exactly.</summary>
    public void Stretch()
    {
        anchorMinField = Vector2.zero; anchorMaxField = Vector2.one;
        anchoredPositionField = Vector2.zero; sizeDeltaField = Vector2.zero;
        Touch();
    }

    /// <summary>Local corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        // The caller's array needs room for at least four corners.
        var r = rect;
        corners[0] = new(r.xMin, r.yMin, 0);
        corners[1] = new(r.xMin, r.yMax, 0);
        corners[2] = new(r.xMax, r.yMax, 0);
        corners[3] = new(r.xMax, r.yMin, 0);
    }

    /// <summary>World corners in the same order as <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.FromNumerics(System.Numerics.Vector3.Transform(corners[i].ToNumerics(), m));
    }

    /// <summary>Whether a world-space point (z ignored) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 p)
    {
        // Testing in local space lets the bounds check hold for a rotated or scaled rectangle too;
        // points on the edges count as inside.
        var local = InverseTransformPoint(new Vector3(p.x, p.y, 0));
        var r = rect;
        return local.x >= r.xMin && local.x <= r.xMax && local.y >= r.yMin && local.y <= r.yMax;
    }
}
