namespace Engine.UI;

/// <summary>
/// Base of graphics that build a mesh of their own. The mesh is kept between frames and built again only when
/// it is marked dirty, when the rectangle (its size or its pivot) or the colour changes, or at once through <see cref="Rebuild"/>.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    readonly VertexHelper mesh = new();
    bool dirty = true;
    Rect builtRect;
    Color builtColor;

    /// <summary>How many times the mesh has been built.</summary>
    public int meshBuildCount { get; private set; }

    /// <summary>The kept mesh, in local space relative to the pivot.</summary>
    public IReadOnlyList<UIVertex> meshVertices => mesh.verts;

    /// <summary>Index triples into <see cref="meshVertices"/>.</summary>
    public IReadOnlyList<int> meshIndices => mesh.indices;

    public override void SetAllDirty() => SetVerticesDirty();
    public override void SetVerticesDirty()
    {
        dirty = true;
        meshVersion++;
    }

    /// <summary>Changes whenever the mesh is set dirty (its rectangle and colour aside, which are read as they are).</summary>
    public int meshVersion { get; private set; }

    /// <summary>The picture that draws this graphic while it is up to date; the renderer then leaves the graphic out.</summary>
    internal MeshPicture? picture;

    /// <summary>Builds the mesh now.</summary>
    public void Rebuild()
    {
        if (transform is not RectTransform rt) return;
        mesh.Clear();
        builtRect = rt.rect;
        builtColor = drawColor;
        dirty = false;
        meshBuildCount++;
        BuildMesh(mesh);
    }

    /// <summary>Fills the mesh in local coordinates (relative to the pivot).</summary>
    protected abstract void BuildMesh(VertexHelper vh);

    /// <summary>The kept mesh, built again first where it is out of date; the renderer reads it in place of a copy.</summary>
    internal VertexHelper CurrentMesh()
    {
        if (dirty || rectTransform.rect != builtRect || drawColor != builtColor) Rebuild();
        return mesh;
    }

    protected internal sealed override void OnPopulateMesh(VertexHelper vh)
    {
        var kept = CurrentMesh();
        int offset = vh.verts.Count;
        vh.verts.AddRange(kept.verts);
        foreach (var i in kept.indices) vh.indices.Add(i + offset);
    }
}
