/*
 * Keeps an object's place in the tree and its local position, rotation and scale, from which the
 * world values are worked out on demand. The setters bump one counter shared by all transforms,
 * and localToWorldMatrix rebuilds its kept matrix when that counter has moved. SetParent rewires
 * the tree and keeps World's root lists, the scene of the moved objects and their active state in
 * step with it.
 */
using System.Collections;
using M4 = System.Numerics.Matrix4x4;

namespace Engine;

public class Transform : Component, IEnumerable<Transform>
{
    internal Transform? parentField;
    internal readonly List<Transform> children = new();

    protected Vector3 localPositionField;
    Quaternion localRotationField = Quaternion.identity;
    Vector3 localScaleField = Vector3.one;

    // Every change anywhere bumps the version; cached matrices and rects are valid while it stays the same.
    internal static long version;
    /// <summary>
    /// Lies below the counter's start of 0, so the first read builds the matrix.
    /// </summary>
    long matrixVersion = -1;
    M4 worldMatrix;

    internal static void Touch() => version++;

    /// <summary>
    /// Puts this transform in the place of another: the same index in the parent's list, the same
    /// children with their parent links turned here, and the same local values. World's root lists
    /// hold objects and not transforms, so a root needs no change there.
    /// </summary>
    internal void CopyFrom(Transform other)
    {
        parentField = other.parentField;
        if (parentField is not null) parentField.children[parentField.children.IndexOf(other)] = this;
        children.AddRange(other.children);
        foreach (var c in children) c.parentField = this;
        localPositionField = other.localPositionField;
        localRotationField = other.localRotationField;
        localScaleField = other.localScaleField;
        Touch();
    }

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t.parentField is not null) t = t.parentField; return t; }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public virtual Vector3 localPosition
    {
        get => localPositionField;
        set { localPositionField = value; Touch(); }
    }

    public Quaternion localRotation
    {
        get => localRotationField;
        set { localRotationField = value; Touch(); }
    }

    public Vector3 localEulerAngles
    {
        get => localRotationField.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set { localScaleField = value; Touch(); }
    }

    internal M4 LocalMatrix()
    {
        var p = localPosition;
        // Points are row vectors, so scale acts first, then rotation, then translation, and the
        // parent's matrix goes on the right. With scale 2, no rotation and position (5, 0, 0), the
        // point (1, 0, 0) lands on (7, 0, 0).
        return M4.CreateScale(localScaleField.ToNumerics())
             * M4.CreateFromQuaternion(localRotationField.ToNumerics())
             * M4.CreateTranslation(p.ToNumerics());
    }

    public M4 localToWorldMatrix
    {
        get
        {
            // A change to one transform makes the others rebuild on their next read too; in
            // return, no change has to be passed down to descendants.
            if (matrixVersion == version) return worldMatrix;
            var m = LocalMatrix();
            if (parentField is not null) m *= parentField.localToWorldMatrix;
            worldMatrix = m;
            matrixVersion = version;
            return m;
        }
    }

    /// <summary>
    /// A matrix with no inverse, as when a scale is 0 on one axis, gives the identity, so
    /// InverseTransformPoint then returns the point as it came.
    /// </summary>
    public M4 worldToLocalMatrix => M4.Invert(localToWorldMatrix, out var inv) ? inv : M4.Identity;

    public Vector3 TransformPoint(Vector3 p) => Vector3.FromNumerics(System.Numerics.Vector3.Transform(p.ToNumerics(), localToWorldMatrix));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.FromNumerics(System.Numerics.Vector3.Transform(p.ToNumerics(), worldToLocalMatrix));
    public Vector3 TransformDirection(Vector3 d) => rotation * d;

    public Vector3 position
    {
        get { var m = localToWorldMatrix; return new(m.M41, m.M42, m.M43); }
        set => localPosition = parentField is null ? value : parentField.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentField is null ? localRotationField : parentField.rotation * localRotationField;
        // The world rotation is parent * local, so the local one is the parent's inverse times the
        // wanted value.
        set => localRotation = parentField is null ? value : Quaternion.FromNumerics(System.Numerics.Quaternion.Inverse(parentField.rotation.ToNumerics()) * value.ToNumerics());
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>
    /// Multiplies the scales up the chain and leaves rotations out, so under a rotated, unevenly
    /// scaled parent it is only an approximation.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleField;
            return parentField is null ? s : Vector3.Scale(parentField.lossyScale, s);
        }
    }

    public void Translate(Vector3 d) => localPosition += d;
    public void Rotate(float x, float y, float z) => localRotation = localRotationField * Quaternion.Euler(x, y, z);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentField)) return;
        // IsChildOf counts the transform itself, so this one test refuses both itself and its
        // descendants, either of which would close the tree into a loop.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError("Cannot make an object a child of itself or of its descendants.");
            return;
        }
        // Read before the links change, because afterwards these values would be worked out
        // through the new parent.
        bool wasActive = gameObject.activeInHierarchy;
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;

        if (parentField is not null) parentField.children.Remove(this);
        else World.UnregisterRoot(gameObject);

        parentField = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            // The whole subtree takes the new parent's scene; an object that becomes a root keeps
            // the scene it had.
            World.SetSceneRecursive(gameObject, newParent.gameObject.sceneField);
        }
        else World.RegisterRoot(gameObject);
        Touch();

        if (worldPositionStays)
        {
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.one;
            // Divides the new parent's scale out: a world scale of 2 under a parent of scale 4
            // becomes a local 0.5.
            localScale = new(Div(worldScale.x, ps.x), Div(worldScale.y, ps.y), Div(worldScale.z, ps.z));
            position = worldPos;
        }
        OnParentChanged();

        // Comes last, so that the enable and disable callbacks see the final parent and position.
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive)
        {
            if (nowActive) World.Activate(gameObject);
            else World.Deactivate(gameObject);
        }
    }

    /// <summary>
    /// Under a parent scaled to 0 no local scale can restore the world one, so the value is kept
    /// instead of becoming infinite.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    protected virtual void OnParentChanged() { }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentField)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (parentField is not null) return parentField.children.IndexOf(this);
        return World.RootIndex(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (parentField is null) { World.SetRootIndex(gameObject, index); return; }
        var list = parentField.children;
        // A list that puts its connected row first every frame moves nothing: the kept matrices and rectangles stay good.
        int at = list.IndexOf(this);
        if (at == Math.Clamp(index, 0, list.Count - 1)) return;
        list.RemoveAt(at);
        // Clamped again because the list is now one shorter: with three children, int.MaxValue
        // becomes 2, the end of the remaining two.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Touch();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name, or by path "a/b" through children.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child of that name is taken with no way back: if two children are called
            // "a" and only the second holds "b", "a/b" finds nothing.
            foreach (var c in t.children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        // Loops over a copy, since SetParent removes each child from the list.
        foreach (var c in children.ToArray()) c.SetParent(null);
    }

    /// <summary>
    /// Walks a copy, so a loop body may reparent or destroy children.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
