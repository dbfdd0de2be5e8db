using M4 = System.Numerics.Matrix4x4;

namespace Engine;

/// <summary>
/// A band through points in world space (or in the object's space without <see cref="useWorldSpace"/>), its
/// width going from <see cref="startWidth"/> to <see cref="endWidth"/> and its colour following
/// <see cref="colorGradient"/> along its length. Joints are mitred, so the band has no gaps at corners.
/// </summary>
public sealed class LineRenderer : Renderer
{
    List<Vector3> points = new();
    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Gradient colorGradient = new();

    [NonSerialized] readonly List<Vector2> scratch = new();
    [NonSerialized] readonly List<float> along = new();

    public int positionCount
    {
        get => points.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < points.Count) points.RemoveRange(value, points.Count - value);
            while (points.Count < value) points.Add(Vector3.zero);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)points.Count) { Debug.LogError("LineRenderer.SetPosition index out of bounds!"); return; }
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)points.Count ? points[index] : Vector3.zero;

    /// <summary>Sets <see cref="positionCount"/> to the array's length and takes its points.</summary>
    public void SetPositions(Vector3[] positions)
    {
        points.Clear();
        points.AddRange(positions);
    }

    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, points.Count);
        for (int i = 0; i < n; i++) positions[i] = points[i];
        return n;
    }

    /// <summary>The colour at the start; setting it makes the gradient run from it to <see cref="endColor"/>.</summary>
    public Color startColor
    {
        get => colorGradient.Evaluate(0);
        set => colorGradient = Gradient.Between(value, endColor);
    }

    public Color endColor
    {
        get => colorGradient.Evaluate(1);
        set => colorGradient = Gradient.Between(startColor, value);
    }

    internal override bool HasSomethingToDraw => points.Count >= 2;

    /// <summary>The line's points in world space, repeated points dropped, the first again at the end when looping.</summary>
    void WorldPoints(List<Vector2> into)
    {
        into.Clear();
        M4 m = useWorldSpace ? M4.Identity : transform.localToWorldMatrix;
        foreach (var p in points)
        {
            var w = useWorldSpace ? (Vector2)p : new Vector2(p.x * m.M11 + p.y * m.M21 + m.M41, p.x * m.M12 + p.y * m.M22 + m.M42);
            if (into.Count == 0 || (w - into[^1]).sqrMagnitude > 1e-12f) into.Add(w);
        }
        if (loop && into.Count > 2 && (into[0] - into[^1]).sqrMagnitude > 1e-12f) into.Add(into[0]);
    }

    public override Bounds bounds
    {
        get
        {
            WorldPoints(scratch);
            float z = useWorldSpace ? (points.Count > 0 ? points[0].z : 0) : transform.position.z;
            if (scratch.Count == 0) return new Bounds(transform.position, Vector3.zero);
            float half = MathF.Max(startWidth, endWidth) * widthMultiplier;
            var b = new Bounds(new Vector3(scratch[0].x, scratch[0].y, z), Vector3.zero);
            foreach (var p in scratch) b.Encapsulate(new Vector3(p.x, p.y, z));
            b.extents += new Vector3(half, half, 0);
            return b;
        }
    }

    /// <summary>The colour a point of the line gets at a fraction of its length.</summary>
    public Color ColorAt(float fractionOfLength) => colorGradient.Evaluate(fractionOfLength) * color;

    /// <summary>A tint over the gradient (the material's colour also applies).</summary>
    public Color color = Color.white;

    internal override void Draw(WorldBatch batch, Camera cam)
    {
        WorldPoints(scratch);
        int n = scratch.Count;
        if (n < 2) return;
        along.Clear();
        float total = 0;
        along.Add(0);
        for (int i = 1; i < n; i++) { total += (scratch[i] - scratch[i - 1]).magnitude; along.Add(total); }
        var tint = color * sharedMaterial.color;
        float k = cam.unitsPerPixel;
        if (k <= 0) return;
        for (int i = 0; i < n; i++)
        {
            float f = total > 0 ? along[i] / total : 0;
            float half = Mathf.LerpUnclamped(startWidth, endWidth, f) * widthMultiplier / 2f;
            // The offset at a joint is along the mean of the two segments' normals, lengthened to keep the width.
            bool closed = loop && n > 2 && (scratch[0] - scratch[^1]).sqrMagnitude < 1e-12f;
            Vector2 prev = i > 0 ? scratch[i - 1] : closed ? scratch[n - 2] : scratch[i];
            Vector2 next = i < n - 1 ? scratch[i + 1] : closed ? scratch[1] : scratch[i];
            var nIn = Normal(prev, scratch[i]);
            var nOut = Normal(scratch[i], next);
            if (i == 0 && !closed) nIn = nOut;
            if (i == n - 1 && !closed) nOut = nIn;
            var nMean = (nIn + nOut).normalized;
            if (nMean.sqrMagnitude < 1e-6f) nMean = nOut;
            float cos = MathF.Max(0.25f, Vector2.Dot(nMean, nOut));
            var off = nMean * (half / cos);
            var c = colorGradient.Evaluate(f) * tint;
            var a = (Vector2)cam.WorldToScreenPoint(scratch[i] + off);
            var b = (Vector2)cam.WorldToScreenPoint(scratch[i] - off);
            batch.verts.Add(new UI.UIVertex(a, c, new Vector2(f, 1)));
            batch.verts.Add(new UI.UIVertex(b, c, new Vector2(f, 0)));
            if (i > 0)
            {
                int v = batch.verts.Count - 4;
                batch.indices.Add(v); batch.indices.Add(v + 1); batch.indices.Add(v + 3);
                batch.indices.Add(v + 3); batch.indices.Add(v + 2); batch.indices.Add(v);
            }
        }
        batch.Submit(null);
    }

    static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = (b - a).normalized;
        return new Vector2(-d.y, d.x);
    }
}
