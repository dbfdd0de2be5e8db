namespace Engine.UI;

public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;
    public UIVertex(Vector2 position, Color color, Vector2 uv) { this.position = position; this.color = color; this.uv = uv; }
}

/// <summary>Collects a graphic's triangles in its local space.</summary>
public sealed class VertexHelper
{
    internal readonly List<UIVertex> verts = new();
    internal readonly List<int> indices = new();

    public int currentVertCount => verts.Count;
    public int currentIndexCount => indices.Count;

    public void Clear() { verts.Clear(); indices.Clear(); }
    public void AddVert(Vector2 position, Color color, Vector2 uv) => verts.Add(new UIVertex(position, color, uv));
    public void AddVert(UIVertex v) => verts.Add(v);
    public void AddTriangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    public void AddQuad(Vector2 bl, Vector2 tr, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        int i = verts.Count;
        AddVert(bl, color, uvMin);
        AddVert(new Vector2(bl.x, tr.y), color, new Vector2(uvMin.x, uvMax.y));
        AddVert(tr, color, uvMax);
        AddVert(new Vector2(tr.x, bl.y), color, new Vector2(uvMax.x, uvMin.y));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }
}

/// <summary>Anything the UI draws. It fills a mesh in its own rectangle; the renderer places it on screen.</summary>
public abstract class Graphic : MonoBehaviour
{
    Color colorField = Color.white;
    public bool raycastTarget = true;
    /// <summary>Tint set by selectables (colour transitions); multiplied with <see cref="color"/>.</summary>
    internal Color tint = Color.white;

    public Color color { get => colorField; set => colorField = value; }

    /// <summary>The material every graphic without one of its own draws with.</summary>
    public static readonly Material defaultGraphicMaterial = new(Shader.UIDefault);

    /// <summary>Null draws with <see cref="defaultGraphicMaterial"/>.</summary>
    public Material? material { get; set; }
    public RectTransform rectTransform => (RectTransform)transform;
    public Canvas? canvas => GetComponentInParent<Canvas>(true);
    public Color drawColor => colorField * tint;

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = tint.a;
        tint = target;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => tint.a = alpha;

    public virtual void SetAllDirty() { }
    public virtual void SetVerticesDirty() { }

    /// <summary>Fills the mesh in local coordinates (relative to the pivot).</summary>
    protected internal virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        vh.AddQuad(r.min, r.max, drawColor, Vector2.zero, Vector2.one);
    }

    /// <summary>The texture the mesh samples; null draws plain colour.</summary>
    protected internal virtual Texture2D? mainTexture => null;

    /// <summary>Whether a screen point hits this graphic (beyond its rectangle, e.g. for masks of shape).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsWorldPoint(screenPoint);
}
