using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A frame's draws (the world's, then the canvases') held until all are known, so that what a later opaque rectangle covers whole is not drawn.
/// Where the window is rasterised in software every pixel blended costs: a shell screen lays a full-screen
/// background over the cleared screen, panels over it and cards with three shadow layers under their faces, two
/// to four screens' worth of pixels a frame, most of them hidden. What is left out lies wholly under a rectangle
/// drawn later that nothing shows through (opaque colour, and opaque texels wherever it samples; of a rounded card's
/// edge slices, the part inside their soft outer lines): a triangle inside it, or the parts of a one-coloured quad
/// such rectangles cover, the rest of the quad drawn in pieces, or a level line of text
/// inside it (a screen opened over another leaves the one below drawn in full); a mesh without any opacity is left
/// out wherever it lies. So the picture is the same pixel for pixel. A bottom rectangle over the whole screen becomes the clear itself, where
/// the backend can clear in its place. A host draws the frame into it (<see cref="Begin"/>), then sends it on
/// (<see cref="Draw"/>); its coordinates are the screen's pixels.
/// </summary>
public sealed class HiddenDraws : IRenderBackend
{
    enum Kind { Clip, Mesh, Text }

    struct Op
    {
        public Kind kind;
        public Rect? clip;
        public Texture2D? texture;
        public int firstCulled;
        /// <summary>A textured quad cut around a cover: drawn whole under each of these boxes of <see cref="boxes"/> in turn.</summary>
        public int firstBox, boxCount;
        /// <summary>A text line that a later cover holds inside, or a mesh that repaints the clear's colour over the clear.</summary>
        public bool hidden;
        // A line of text, as it was asked for.
        public Font? font;
        public float size, angle;
        public string? text;
        public Vector2 topLeft;
        public Color colour;
        public FontStyle style;
    }

    /// <summary>An opaque rectangle of a mesh draw: what it covers, already shrunk to pixels surely its own.</summary>
    readonly record struct Cover(int op, float x0, float y0, float x1, float y1);

    /// <summary>A cover smaller than this share of the screen is not worth its checks.</summary>
    const float SmallestCover = 0.01f;

    /// <summary>How far past the screen's edge a cover at that edge reaches.</summary>
    const float OffScreen = 1e6f;

    /// <summary>The most vertices a mesh may have to be looked through for covers.</summary>
    const int LargestCoverMesh = 64;

    readonly List<Op> ops = new();
    readonly List<List<UIVertex>> vertices = new();
    readonly List<List<int>> indices = new();
    readonly List<Cover> covers = new();
    /// <summary>A triangle left out (by its number in its mesh), and the indices drawn in its place in <see cref="pieces"/> (none, or a cut quad's pieces).</summary>
    readonly record struct Culled(int triangle, int firstPiece, int pieceIndices);

    /// <summary>Per mesh op, its triangles left out in order from its firstCulled, each mesh's run ended by a triangle -1.</summary>
    readonly List<Culled> culled = new();
    readonly List<int> pieces = new();
    readonly List<int> kept = new();
    int meshes;
    /// <summary>The op of a lone opaque untextured quad over the whole screen that may stand in for the clear; -1 if none.</summary>
    int clearOp;

    IRenderBackend target = null!;
    Rect? clip;

    /// <summary>
    /// Compiles on a worker the generic code over value types the frame's drawing calls (these lists of ops, covers
    /// and left-out triangles, the texel tables' dictionaries): it is compiled at its first call otherwise, which is
    /// the first frame of the first scene with covers and slices to look through (7-10 ms of its render).
    /// </summary>
    public static Task CompileAhead() => Engine.CompileAhead.Types(new[]
        { typeof(HiddenDraws), typeof(OpaqueTexels), typeof(UIRenderer), typeof(WorldRenderer) });

    /// <summary>Starts holding a frame that <see cref="Draw"/> sends on to <paramref name="backend"/>.</summary>
    public void Begin(IRenderBackend backend)
    {
        target = backend;
        clip = null;
        ops.Clear();
        covers.Clear();
        culled.Clear();
        boxes.Clear();
        pieces.Clear();
        meshes = 0;
        clearOp = -1;
    }

    public void BeginClip(Rect? screenRect)
    {
        clip = screenRect;
        ops.Add(new Op { kind = Kind.Clip, clip = screenRect });
    }

    public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees) =>
        DrawText(font, size, text, topLeft, color, angleDegrees, FontStyle.Normal);

    public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees, FontStyle style) =>
        ops.Add(new Op { kind = Kind.Text, font = font, size = size, text = text, topLeft = topLeft, colour = color, angle = angleDegrees, style = style });

    /// <summary>Held: the lists are copied. A mesh that no vertex gives any opacity leaves every pixel as it was, and is dropped.</summary>
    public void DrawTriangles(IReadOnlyList<UIVertex> screenVertices, IReadOnlyList<int> meshIndices, Texture2D? texture)
    {
        if (Invisible(screenVertices)) return;
        NextMesh();
        var v = vertices[meshes];
        var ix = indices[meshes];
        v.Clear();
        v.AddRange(screenVertices);
        ix.Clear();
        ix.AddRange(meshIndices);
        Held(v, ix, texture);
    }

    /// <summary>
    /// Held as <see cref="DrawTriangles(IReadOnlyList{UIVertex}, IReadOnlyList{int}, Texture2D?)"/>, but the lists
    /// themselves in place of copies: the caller gets spare ones back, whose contents are of no use to it.
    /// </summary>
    internal void DrawTriangles(ref List<UIVertex> screenVertices, ref List<int> meshIndices, Texture2D? texture)
    {
        if (Invisible(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(screenVertices))) return;
        NextMesh();
        (vertices[meshes], screenVertices) = (screenVertices, vertices[meshes]);
        (indices[meshes], meshIndices) = (meshIndices, indices[meshes]);
        Held(vertices[meshes], indices[meshes], texture);
    }

    /// <summary>Room for one more mesh in the frame's lists.</summary>
    void NextMesh()
    {
        if (vertices.Count > meshes) return;
        vertices.Add(new List<UIVertex>());
        indices.Add(new List<int>());
    }

    void Held(List<UIVertex> v, List<int> ix, Texture2D? texture)
    {
        meshes++;
        ops.Add(new Op { kind = Kind.Mesh, texture = texture, clip = clip, firstCulled = -1 });
        FindCovers(ops.Count - 1, v, ix, texture, clip);
    }

    /// <summary>Adds the mesh's opaque axis-aligned quads (two triangles sharing a diagonal) as covers.</summary>
    void FindCovers(int op, List<UIVertex> v, List<int> ix, Texture2D? texture, Rect? clip)
    {
        // A cover is an image's rectangle or one of its nine slices; a mesh of many vertices (a chart's line, a
        // ring) is looked through only for what it hides.
        if (v.Count > LargestCoverMesh) return;
        float minArea = SmallestCover * Screen.width * Screen.height;
        foreach (ref readonly var q in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v))
            if (q.color.a < 0.999f) return;
        for (int t = 0; t + 5 < ix.Count; t += 6)
        {
            if (!QuadOf(v, ix, t, out float x0, out float y0, out float x1, out float y1, out var uv0, out var uv1)) continue;
            // Too small to cover, even before its texture narrows it (a grid's line, an icon): its texels are not looked up.
            if (TooSmall(x0, y0, x1, y1, clip, minArea)) continue;
            bool whole = texture is null || OpaqueTexels.Over(texture, uv0, uv1);
            // A slice along a rounded edge samples see-through texels at its outer side only: the rest of it covers.
            if (!whole && !OpaquePart(v, ix, t, texture!, uv0, uv1, ref x0, ref y0, ref x1, ref y1)) continue;
            if (clip is { } c)
            {
                x0 = MathF.Max(x0, c.xMin); y0 = MathF.Max(y0, c.yMin);
                x1 = MathF.Min(x1, c.xMax); y1 = MathF.Min(y1, c.yMax);
            }
            // A pixel is its own only when its centre lies inside by a margin: the clip's box is rounded to
            // whole pixels and edges follow the rasteriser's fill rule.
            x0 += 1; y0 += 1; x1 -= 1; y1 -= 1;
            if (x1 <= x0 || y1 <= y0 || (x1 - x0) * (y1 - y0) < minArea) continue;
            // Past the screen's edges there are no pixels to show: a cover reaching an edge holds all beyond it
            // (a title's margin reaching over the top of the screen).
            if (x0 <= 1) x0 = -OffScreen;
            if (y0 <= 1) y0 = -OffScreen;
            if (x1 >= Screen.width - 1) x1 = Screen.width + OffScreen;
            if (y1 >= Screen.height - 1) y1 = Screen.height + OffScreen;
            covers.Add(new Cover(op, x0, y0, x1, y1));
            if (clearOp < 0 && covers.Count == 1 && texture is null && v.Count == 4 && ix.Count == 6 && clip is null
                && x0 <= 1 && y0 <= 1 && x1 >= Screen.width - 1 && y1 >= Screen.height - 1 && SameColour(v))
                clearOp = op;
        }
    }

    /// <summary>Whether a box, clipped and shrunk by the cover's margin, is under the least area a cover has.</summary>
    static bool TooSmall(float x0, float y0, float x1, float y1, Rect? clip, float minArea)
    {
        if (clip is { } c)
        {
            x0 = MathF.Max(x0, c.xMin); y0 = MathF.Max(y0, c.yMin);
            x1 = MathF.Min(x1, c.xMax); y1 = MathF.Min(y1, c.yMax);
        }
        float w = x1 - x0 - 2, h = y1 - y0 - 2;
        return w <= 0 || h <= 0 || w * h < minArea;
    }

    /// <summary>
    /// Narrows the quad's box to the part of it whose pixels sample only opaque texels, where its texture runs
    /// along its sides; false when there is no such part.
    /// </summary>
    static bool OpaquePart(List<UIVertex> v, List<int> ix, int t, Texture2D texture, Vector2 uv0, Vector2 uv1,
        ref float x0, ref float y0, ref float x1, ref float y1)
    {
        if (!AlongSides(v, ix, t, x0, y0, x1, y1, out var at0, out var at1, out _)) return false;
        if (!OpaqueTexels.Inside(texture, uv0, uv1, out var in0, out var in1)) return false;
        return Narrowed(ref x0, ref y0, ref x1, ref y1, at0, at1, in0, in1);
    }

    /// <summary>
    /// Narrows a quad's box (its texture coordinates <paramref name="at0"/> at its corner x0,y0 and
    /// <paramref name="at1"/> at x1,y1) to where they lie from <paramref name="in0"/> to <paramref name="in1"/>.
    /// </summary>
    static bool Narrowed(ref float x0, ref float y0, ref float x1, ref float y1, Vector2 at0, Vector2 at1, Vector2 in0, Vector2 in1)
    {
        (x0, x1) = Across(x0, x1, at0.x, at1.x, in0.x, in1.x);
        (y0, y1) = Across(y0, y1, at0.y, at1.y, in0.y, in1.y);
        return x1 > x0 && y1 > y0;

        // Where the texture coordinates from a to b lie between the sides p0 (at coordinate u0) and p1 (at u1).
        static (float, float) Across(float p0, float p1, float u0, float u1, float a, float b)
        {
            if (MathF.Abs(u1 - u0) < 1e-6f) return (p0, p1);
            float pa = p0 + (a - u0) / (u1 - u0) * (p1 - p0), pb = p0 + (b - u0) / (u1 - u0) * (p1 - p0);
            return (MathF.Max(p0, MathF.Min(pa, pb)), MathF.Min(p1, MathF.Max(pa, pb)));
        }
    }

    /// <summary>Every vertex's opacity rounds to none in the 8-bit colour the backends send (a faded-out highlight, a tab's idle marker).</summary>
    static bool Invisible(IReadOnlyList<UIVertex> v)
    {
        if (v is List<UIVertex> list) return Invisible(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));
        for (int i = 0; i < v.Count; i++)
            if (!(v[i].color.a < NoOpacity)) return false;
        return true;
    }

    static bool Invisible(ReadOnlySpan<UIVertex> v)
    {
        for (int i = 0; i < v.Length; i++)
            if (!(v[i].color.a < NoOpacity)) return false;
        return true;
    }

    const float NoOpacity = 0.5f / 255f;

    static bool SameColour(List<UIVertex> v)
    {
        for (int i = 1; i < v.Count; i++)
            if (v[i].color != v[0].color) return false;
        return true;
    }

    /// <summary>Triangles t and t+3 as one axis-aligned rectangle: its bounds and the bounds of its texture coordinates.</summary>
    static bool QuadOf(List<UIVertex> list, List<int> indexList, int t, out float x0, out float y0, out float x1, out float y1, out Vector2 uv0, out Vector2 uv1)
    {
        // Asked of nearly every quad of every frame: read through spans, without the lists' checks and copies.
        ReadOnlySpan<UIVertex> v = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        ReadOnlySpan<int> ix = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indexList);
        x0 = y0 = float.MaxValue; x1 = y1 = float.MinValue;
        uv0 = new Vector2(float.MaxValue, float.MaxValue); uv1 = new Vector2(float.MinValue, float.MinValue);
        Span<int> corner = stackalloc int[6];
        for (int k = 0; k < 6; k++)
        {
            int i = ix[t + k];
            if ((uint)i >= (uint)v.Length) return false;
            corner[k] = i;
            ref readonly var q = ref v[i];
            var p = q.position;
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
            var uv = q.uv;
            uv0 = new Vector2(MathF.Min(uv0.x, uv.x), MathF.Min(uv0.y, uv.y));
            uv1 = new Vector2(MathF.Max(uv1.x, uv.x), MathF.Max(uv1.y, uv.y));
        }
        // Every corner on the box's corners, and the two triangles sharing exactly two corners that lie diagonally.
        const float Eps = 0.01f;
        for (int k = 0; k < 6; k++)
        {
            var p = v[corner[k]].position;
            bool onX = MathF.Abs(p.x - x0) < Eps || MathF.Abs(p.x - x1) < Eps, onY = MathF.Abs(p.y - y0) < Eps || MathF.Abs(p.y - y1) < Eps;
            if (!onX || !onY) return false;
        }
        int shared = 0, a = -1, b = -1;
        for (int k = 0; k < 3; k++)
        {
            if (corner[k] == corner[(k + 1) % 3]) return false;
            for (int j = 3; j < 6; j++)
                if (corner[k] == corner[j]) { shared++; if (a < 0) a = corner[k]; else b = corner[k]; break; }
        }
        if (shared != 2 || corner[3] == corner[4] || corner[4] == corner[5] || corner[3] == corner[5]) return false;
        var pa = v[a].position; var pb = v[b].position;
        if (MathF.Abs(pa.x - pb.x) <= Eps || MathF.Abs(pa.y - pb.y) <= Eps) return false;
        // The corners the two triangles do not share lie across the diagonal from each other (not one corner twice).
        int own1 = -1, own2 = -1;
        for (int k = 0; k < 3; k++) if (corner[k] != a && corner[k] != b) own1 = corner[k];
        for (int k = 3; k < 6; k++) if (corner[k] != a && corner[k] != b) own2 = corner[k];
        if (own1 < 0 || own2 < 0) return false;
        var p1 = v[own1].position; var p2 = v[own2].position;
        return MathF.Abs(p1.x - p2.x) > Eps && MathF.Abs(p1.y - p2.y) > Eps;
    }

    /// <summary>
    /// Marks each mesh triangle that a cover drawn after it holds inside. A quad of one colour whose texture
    /// follows its sides (a slice of a nine-slice card, a shadow) and that a later cover overlaps in good part
    /// is left out too, with the pieces of it around the cover drawn in its place.
    /// </summary>
    void FindHidden()
    {
        if (covers.Count == 0) return;
        int mesh = 0;
        for (int o = 0; o < ops.Count; o++)
        {
            if (ops[o].kind == Kind.Text)
            {
                if (o < covers[^1].op && TextUnderACover(o)) ops[o] = ops[o] with { hidden = true };
                continue;
            }
            if (ops[o].kind != Kind.Mesh) continue;
            var v = vertices[mesh];
            var ix = indices[mesh];
            mesh++;
            if (o >= covers[^1].op || !UnderACover(o, v)) continue;
            int first = culled.Count;
            for (int t = 0; t + 2 < ix.Count; t += 3)
            {
                if (t % 6 == 0 && t + 5 < ix.Count && QuadOf(v, ix, t, out float qx0, out float qy0, out float qx1, out float qy1, out _, out _))
                {
                    if (HiddenQuad(o, v, ix, t, qx0, qy0, qx1, qy1)) { t += 3; continue; }
                }
                var vs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v);
                var p0 = vs[ix[t]].position; var p1 = vs[ix[t + 1]].position; var p2 = vs[ix[t + 2]].position;
                float x0 = MathF.Min(p0.x, MathF.Min(p1.x, p2.x)), x1 = MathF.Max(p0.x, MathF.Max(p1.x, p2.x));
                float y0 = MathF.Min(p0.y, MathF.Min(p1.y, p2.y)), y1 = MathF.Max(p0.y, MathF.Max(p1.y, p2.y));
                if (CoverOver(o, x0, y0, x1, y1) >= 0) Cull(t / 3, 0, 0);
            }
            if (culled.Count > first)
            {
                Cull(-1, 0, 0);
                var op = ops[o];
                op.firstCulled = first;
                ops[o] = op;
            }
        }
    }

    /// <summary>
    /// Whether a later cover holds a level line of text inside, with its measured width and a margin of a whole
    /// font size around it: enough for overhanging glyphs, descenders and a bold style's extra pixels.
    /// </summary>
    bool TextUnderACover(int o)
    {
        var op = ops[o];
        if (op.angle != 0 || op.font is null || string.IsNullOrEmpty(op.text)) return false;
        if (!float.IsFinite(op.size)) return false;
        // Its start first: most lines lie under no later cover, and measuring one costs a look at each glyph.
        var start = TextArea(op, 0);
        if (CoverOver(o, start.x0, start.y0, start.x1, start.y1) < 0) return false;
        float width = TextMetrics.measure(op.font, op.size, op.text);
        if (!float.IsFinite(width)) return false;
        var all = TextArea(op, width);
        return CoverOver(o, all.x0, all.y0, all.x1, all.y1) >= 0;
    }

    /// <summary>Where a level line of text <paramref name="width"/> wide may put pixels: a whole font size round it, two and a half below its top.</summary>
    static (float x0, float y0, float x1, float y1) TextArea(Op op, float width) =>
        (op.topLeft.x - op.size, op.topLeft.y - 2.5f * op.size, op.topLeft.x + width + op.size, op.topLeft.y + op.size);

    /// <summary>Whether a later cover overlaps the mesh's box at all: most meshes lie under none, and need no look at their triangles.</summary>
    bool UnderACover(int op, List<UIVertex> list)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // A chart's line has thousands of vertices a frame: read in place.
        foreach (ref readonly var q in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list))
        {
            var p = q.position;
            if (p.x < x0) x0 = p.x;
            if (p.x > x1) x1 = p.x;
            if (p.y < y0) y0 = p.y;
            if (p.y > y1) y1 = p.y;
        }
        for (int c = covers.Count - 1; c >= 0 && covers[c].op > op; c--)
        {
            var k = covers[c];
            if (x1 > k.x0 && x0 < k.x1 && y1 > k.y0 && y0 < k.y1) return true;
        }
        return false;
    }

    /// <summary>A later cover that holds the box inside, or -1.</summary>
    int CoverOver(int op, float x0, float y0, float x1, float y1)
    {
        for (int c = covers.Count - 1; c >= 0 && covers[c].op > op; c--)
        {
            var k = covers[c];
            if (x0 >= k.x0 && y0 >= k.y0 && x1 <= k.x1 && y1 <= k.y1) return c;
        }
        return -1;
    }

    void Cull(int triangle, int firstPiece, int pieceIndices) => culled.Add(new Culled(triangle, firstPiece, pieceIndices));

    /// <summary>The quad of triangles t and t+1, hidden whole or cut around a later cover; false when drawn as it is.</summary>
    bool HiddenQuad(int op, List<UIVertex> v, List<int> ix, int t, float x0, float y0, float x1, float y1)
    {
        if (CoverOver(op, x0, y0, x1, y1) >= 0)
        {
            Cull(t / 3, 0, 0);
            Cull(t / 3 + 1, 0, 0);
            return true;
        }
        // The largest overlap with a later cover, worth cutting only when it saves more pixels than the pieces cost.
        float best = SmallestCut;
        int at = -1;
        for (int c = covers.Count - 1; c >= 0 && covers[c].op > op; c--)
        {
            var k = covers[c];
            float w = MathF.Min(x1, k.x1) - MathF.Max(x0, k.x0), h = MathF.Min(y1, k.y1) - MathF.Max(y0, k.y0);
            if (w > 0 && h > 0 && w * h > best) { best = w * h; at = c; }
        }
        if (at < 0 || !AlongSides(v, ix, t, x0, y0, x1, y1, out var uv0, out var uv1, out var colour)) return false;
        var held = ops[op];
        if (held.texture is not null)
        {
            // Pieces of a picture would sample it at texture coordinates worked out anew, a rounding off at places:
            // a picture alone in its mesh is drawn whole under boxes around the cover instead, the same pixels.
            if (ix.Count == 6 && held.clip is null && best >= SmallestBoxedArea)
            {
                ops[op] = held with { firstBox = boxes.Count, boxCount = BoxesAround(x0, y0, x1, y1, covers[at]) };
                Cull(t / 3, 0, 0);
                Cull(t / 3 + 1, 0, 0);
                return true;
            }
            if (best < 0.25f * (x1 - x0) * (y1 - y0)) return false;
        }
        left.Clear();
        CutOut(x0, y0, x1, y1, covers[at]);
        // What is left of a quad of one colour around the first cover is cut again around the other later covers over
        // a good part of a piece (a card face's edges, beside its middle), while the pieces stay few.
        for (int c = covers.Count - 1; c >= 0 && covers[c].op > op && left.Count <= MostPieces && held.texture is null; c--)
        {
            if (c == at) continue;
            var k = covers[c];
            for (int p = left.Count - 1; p >= 0; p--)
            {
                var (px0, py0, px1, py1) = left[p];
                float w = MathF.Min(px1, k.x1) - MathF.Max(px0, k.x0), h = MathF.Min(py1, k.y1) - MathF.Max(py0, k.y0);
                if (w <= 0 || h <= 0 || w * h < SmallestCut) continue;
                left.RemoveAt(p);
                CutOut(px0, py0, px1, py1, k);
            }
        }
        int start = pieces.Count;
        foreach (var (px0, py0, px1, py1) in left)
        {
            int b = v.Count;
            UIVertex At(float x, float y) => new(new Vector2(x, y), colour,
                new Vector2(uv0.x + (uv1.x - uv0.x) * (x - x0) / (x1 - x0), uv0.y + (uv1.y - uv0.y) * (y - y0) / (y1 - y0)));
            v.Add(At(px0, py0)); v.Add(At(px1, py0)); v.Add(At(px1, py1)); v.Add(At(px0, py1));
            pieces.Add(b); pieces.Add(b + 1); pieces.Add(b + 2);
            pieces.Add(b + 2); pieces.Add(b + 3); pieces.Add(b);
        }
        Cull(t / 3, start, pieces.Count - start);
        Cull(t / 3 + 1, 0, 0);
        return true;
    }

    /// <summary>The pieces of a cut quad still to be drawn.</summary>
    readonly List<(float x0, float y0, float x1, float y1)> left = new();

    /// <summary>A cut quad is cut again only while it has fewer pieces than this.</summary>
    const int MostPieces = 16;

    /// <summary>An overlap with a cover smaller than this (square pixels) saves fewer pixels than its pieces cost to draw.</summary>
    const float SmallestCut = 2000;

    /// <summary>
    /// Cuts each picture alone in its mesh, not cut already, around the largest part of it whose pixels sample only
    /// texels of no opacity (a ring's middle, the sky above a band of hills): blending them changes no pixel.
    /// </summary>
    void FindClearHoles()
    {
        int mesh = -1;
        for (int o = 0; o < ops.Count; o++)
        {
            var op = ops[o];
            if (op.kind != Kind.Mesh) continue;
            mesh++;
            if (op.hidden || op.texture is null || op.clip is not null || op.firstCulled >= 0 || op.boxCount > 0) continue;
            var v = vertices[mesh];
            var ix = indices[mesh];
            if (ix.Count != 6 || !QuadOf(v, ix, 0, out float x0, out float y0, out float x1, out float y1, out var uv0, out var uv1)) continue;
            if ((x1 - x0) * (y1 - y0) < SmallestBoxedArea) continue;
            if (!AlongSides(v, ix, 0, x0, y0, x1, y1, out var at0, out var at1, out _)) continue;
            if (!OpaqueTexels.Clear(op.texture, uv0, uv1, out var in0, out var in1)) continue;
            float hx0 = x0, hy0 = y0, hx1 = x1, hy1 = y1;
            if (!Narrowed(ref hx0, ref hy0, ref hx1, ref hy1, at0, at1, in0, in1)) continue;
            // As a cover's: only pixels whose centres lie inside by a margin.
            hx0 += 1; hy0 += 1; hx1 -= 1; hy1 -= 1;
            float w = MathF.Min(hx1, Screen.width) - MathF.Max(hx0, 0), h = MathF.Min(hy1, Screen.height) - MathF.Max(hy0, 0);
            if (w <= 0 || h <= 0 || w * h < SmallestBoxedArea) continue;
            ops[o] = op with { firstBox = boxes.Count, boxCount = BoxesAround(x0, y0, x1, y1, new Cover(o, hx0, hy0, hx1, hy1)) };
            int first = culled.Count;
            Cull(0, 0, 0);
            Cull(1, 0, 0);
            Cull(-1, 0, 0);
            ops[o] = ops[o] with { firstCulled = first };
        }
    }

    /// <summary>Boxes of whole pixels, each a part of the screen a picture cut around a cover is drawn under.</summary>
    readonly List<Rect> boxes = new();

    /// <summary>
    /// A picture is cut into boxes only where the pixels saved (this share of the screen's) outweigh a draw of it
    /// under each box.
    /// </summary>
    const float SmallestBoxedCut = 0.04f;

    static float SmallestBoxedArea => SmallestBoxedCut * Screen.width * Screen.height;

    /// <summary>
    /// Adds to <see cref="boxes"/> the whole-pixel boxes that together hold the quad's pixels but for those of the
    /// cover's inside, none twice; returns how many.
    /// </summary>
    int BoxesAround(float x0, float y0, float x1, float y1, Cover hole)
    {
        float qx0 = MathF.Max(0, MathF.Floor(x0)), qy0 = MathF.Max(0, MathF.Floor(y0));
        float qx1 = MathF.Min(Screen.width, MathF.Ceiling(x1)), qy1 = MathF.Min(Screen.height, MathF.Ceiling(y1));
        float hx0 = Math.Clamp(MathF.Ceiling(hole.x0), qx0, qx1), hy0 = Math.Clamp(MathF.Ceiling(hole.y0), qy0, qy1);
        float hx1 = Math.Clamp(MathF.Floor(hole.x1), hx0, qx1), hy1 = Math.Clamp(MathF.Floor(hole.y1), hy0, qy1);
        int first = boxes.Count;
        void Box(float bx0, float by0, float bx1, float by1)
        {
            if (bx1 > bx0 && by1 > by0) boxes.Add(new Rect(bx0, by0, bx1 - bx0, by1 - by0));
        }
        Box(qx0, qy0, qx1, hy0);
        Box(qx0, hy1, qx1, qy1);
        Box(qx0, hy0, hx0, hy1);
        Box(hx1, hy0, qx1, hy1);
        return boxes.Count - first;
    }

    /// <summary>Adds to <see cref="left"/> the up to four pieces of a box around where a cover overlaps it.</summary>
    void CutOut(float x0, float y0, float x1, float y1, Cover hole)
    {
        float hx0 = MathF.Max(x0, hole.x0), hy0 = MathF.Max(y0, hole.y0), hx1 = MathF.Min(x1, hole.x1), hy1 = MathF.Min(y1, hole.y1);
        void Piece(float px0, float py0, float px1, float py1)
        {
            if (px1 > px0 && py1 > py0) left.Add((px0, py0, px1, py1));
        }
        Piece(x0, y0, x1, hy0);
        Piece(x0, hy1, x1, y1);
        Piece(x0, hy0, hx0, hy1);
        Piece(hx1, hy0, x1, hy1);
    }

    /// <summary>
    /// True when the quad's corners share one colour and its texture coordinates run along its sides (u with x,
    /// v with y), so that any piece of it is drawn alike: the texture coordinates at its corners x0,y0 and x1,y1.
    /// </summary>
    static bool AlongSides(List<UIVertex> v, List<int> ix, int t, float x0, float y0, float x1, float y1, out Vector2 uv0, out Vector2 uv1, out Color colour)
    {
        const float Eps = 0.01f;
        colour = v[ix[t]].color;
        float? u0 = null, u1 = null, w0 = null, w1 = null;
        uv0 = uv1 = default;
        for (int k = 0; k < 6; k++)
        {
            var q = v[ix[t + k]];
            if (q.color != colour) return false;
            bool left = MathF.Abs(q.position.x - x0) < Eps, bottom = MathF.Abs(q.position.y - y0) < Eps;
            if (!Same(ref left ? ref u0 : ref u1, q.uv.x) || !Same(ref bottom ? ref w0 : ref w1, q.uv.y)) return false;
        }
        uv0 = new Vector2(u0!.Value, w0!.Value);
        uv1 = new Vector2(u1!.Value, w1!.Value);
        return true;

        static bool Same(ref float? kept, float value)
        {
            if (kept is null) { kept = value; return true; }
            return MathF.Abs(kept.Value - value) < 1e-6f;
        }
    }

    /// <summary>What was drawn since the clear, as boxes, while looking for repaints of it.</summary>
    readonly List<(float x0, float y0, float x1, float y1)> drawnSinceClear = new();

    /// <summary>
    /// Marks each one-coloured opaque rectangle of the clear's own colour that nothing drawn since the clear
    /// touches: it would paint the pixels with the colour they already have. A shell screen's panels each lay such
    /// a background over the one behind the whole screen; the panel below the open one is hidden under it, so it
    /// repaints the clear (two thirds of the screen a frame in the main scene).
    /// </summary>
    void FindRepaints()
    {
        if (clearOp < 0) return;
        int mesh = 0, last = -1;
        Color clearColour = default;
        for (int o = 0; o < ops.Count; o++)
        {
            if (ops[o].kind != Kind.Mesh) continue;
            if (o == clearOp) clearColour = vertices[mesh][0].color;
            else if (o > clearOp && Repaints(o, mesh, clearColour)) last = o;
            mesh++;
        }
        if (last < 0) return;
        drawnSinceClear.Clear();
        mesh = 0;
        for (int o = 0; o <= last; o++)
        {
            var op = ops[o];
            if (op.kind == Kind.Clip) continue;
            if (op.kind == Kind.Text)
            {
                if (o > clearOp && !op.hidden) drawnSinceClear.Add(TextBox(op));
                continue;
            }
            int m = mesh++;
            if (o <= clearOp) continue;
            var v = vertices[m];
            var ix = indices[m];
            if (Repaints(o, m, clearColour))
            {
                QuadOf(v, ix, 0, out float x0, out float y0, out float x1, out float y1, out _, out _);
                // A pixel past the rectangle's edges is its too when an edge falls inside it.
                x0 -= 1; y0 -= 1; x1 += 1; y1 += 1;
                bool touched = false;
                foreach (var b in drawnSinceClear)
                    if (b.x1 > x0 && b.x0 < x1 && b.y1 > y0 && b.y0 < y1) { touched = true; break; }
                if (!touched) { ops[o] = op with { hidden = true }; continue; }
            }
            if (KeptBox(op, v, ix) is { } box) drawnSinceClear.Add(box);
        }
    }

    /// <summary>An untextured opaque quad (two triangles) of the clear's colour.</summary>
    bool Repaints(int o, int mesh, Color clearColour)
    {
        var ix = indices[mesh];
        if (ops[o].texture is not null || ix.Count != 6) return false;
        var v = vertices[mesh];
        for (int k = 0; k < 6; k++)
            if ((uint)ix[k] >= (uint)v.Count || v[ix[k]].color != clearColour) return false;
        return clearColour.a >= 0.999f && QuadOf(v, ix, 0, out _, out _, out _, out _, out _, out _);
    }

    /// <summary>The box of what the mesh still draws once its hidden triangles are left out; null when nothing is.</summary>
    (float, float, float, float)? KeptBox(Op op, List<UIVertex> v, List<int> ix)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (int i in KeptIndices(op, ix))
        {
            var p = v[i].position;
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        for (int b = op.firstBox; b < op.firstBox + op.boxCount; b++)
        {
            var r = boxes[b];
            x0 = MathF.Min(x0, r.xMin); y0 = MathF.Min(y0, r.yMin); x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax);
        }
        return x1 < x0 ? null : (x0, y0, x1, y1);
    }

    /// <summary>
    /// The mesh's indices still drawn: its own when nothing of it is hidden, else <see cref="kept"/>, filled with
    /// those of its triangles not left out and the pieces drawn in place of the cut ones.
    /// </summary>
    List<int> KeptIndices(Op op, List<int> ix)
    {
        if (op.firstCulled < 0) return ix;
        kept.Clear();
        int next = op.firstCulled;
        for (int t = 0; t + 2 < ix.Count; t += 3)
        {
            var c = culled[next];
            if (c.triangle == t / 3)
            {
                for (int k = 0; k < c.pieceIndices; k++) kept.Add(pieces[c.firstPiece + k]);
                next++;
                continue;
            }
            kept.Add(ix[t]); kept.Add(ix[t + 1]); kept.Add(ix[t + 2]);
        }
        return kept;
    }

    /// <summary>Where a line of text may put pixels: its area at its measured width, the whole screen when turned.</summary>
    static (float, float, float, float) TextBox(Op op)
    {
        float width = op.font is null || string.IsNullOrEmpty(op.text) ? 0 : TextMetrics.measure(op.font, op.size, op.text);
        if (op.angle != 0 || !float.IsFinite(op.size) || !float.IsFinite(width)) return (float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
        return TextArea(op, width);
    }

    /// <summary>Sends on what is not hidden, in order, and lets go of the frame.</summary>
    public void Draw()
    {
        var backend = target;
        FindHidden();
        FindClearHoles();
        FindRepaints();
        int mesh = 0;
        for (int o = 0; o < ops.Count; o++)
        {
            var op = ops[o];
            switch (op.kind)
            {
                case Kind.Clip:
                    backend.BeginClip(op.clip);
                    break;
                case Kind.Text:
                    if (op.hidden) break;
                    backend.DrawText(op.font!, op.size, op.text!, op.topLeft, op.colour, op.angle, op.style);
                    break;
                default:
                    var v = vertices[mesh];
                    var ix = indices[mesh];
                    mesh++;
                    if (op.hidden) break;
                    if (o == clearOp && backend.ClearWith(v[0].color)) break;
                    var drawn = KeptIndices(op, ix);
                    if (drawn.Count > 0) backend.DrawTriangles(v, drawn, op.texture);
                    if (op.boxCount > 0)
                    {
                        for (int b = op.firstBox; b < op.firstBox + op.boxCount; b++)
                        {
                            backend.BeginClip(boxes[b]);
                            backend.DrawTriangles(v, ix, op.texture);
                        }
                        backend.BeginClip(op.clip);
                    }
                    break;
            }
        }
    }
}

/// <summary>
/// Which parts of a small texture are opaque, from a table of its see-through texels summed over every
/// rectangle from the corner, made once for each version of the texture.
/// </summary>
static class OpaqueTexels
{
    /// <summary>Larger textures (pictures, atlases) are not looked through part by part: a table of theirs would cost more than it saves.</summary>
    const int LargestTexels = 256 * 256;

    sealed class Table
    {
        public int version = -1;
        public int[] sums = Array.Empty<int>();
        /// <summary>What <see cref="Inside"/> found for each box of texels it started from: a card's slices ask the same every frame.</summary>
        public readonly Dictionary<(int, int, int, int), (int x0, int y0, int x1, int y1)?> insides = new();
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Table> tables = new();

    /// <summary>
    /// True when every texel the texture coordinates from <paramref name="uv0"/> to <paramref name="uv1"/> can sample
    /// is opaque: their box and one texel more around it (bilinear filtering reaches a neighbour), read both ways
    /// up, so the answer holds whichever way the texture's rows are laid.
    /// </summary>
    public static bool Over(Texture2D texture, Vector2 uv0, Vector2 uv1)
    {
        int w = texture.width, h = texture.height;
        if (w == 0 || h == 0) return false;
        // A picture opaque all over is opaque however it is sampled, tiled too (a pond, a yard, a night sky).
        if (w * h > LargestTexels || uv0.x < 0 || uv0.y < 0 || uv1.x > 1 || uv1.y > 1) return WhollyOpaque(texture);
        var sums = SumsOf(texture);
        int x0 = Math.Max(0, (int)MathF.Floor(uv0.x * w) - 1), x1 = Math.Min(w, (int)MathF.Ceiling(uv1.x * w) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(uv0.y * h) - 1), y1 = Math.Min(h, (int)MathF.Ceiling(uv1.y * h) + 1);
        return SeeThrough(sums, w, x0, y0, x1, y1) == 0 && SeeThrough(sums, w, x0, h - y1, x1, h - y0) == 0;
    }

    /// <summary>
    /// The texture coordinates, inside those from <paramref name="uv0"/> to <paramref name="uv1"/>, whose pixels
    /// sample only opaque texels (both ways up, as <see cref="Over"/>): the texels they reach, shrunk from the sides
    /// that hold see-through ones, less a texel at each side for the filtering. False when nothing is left.
    /// </summary>
    public static bool Inside(Texture2D texture, Vector2 uv0, Vector2 uv1, out Vector2 in0, out Vector2 in1)
    {
        in0 = in1 = default;
        int w = texture.width, h = texture.height;
        if (w * h > LargestTexels || w == 0 || h == 0) return false;
        if (uv0.x < 0 || uv0.y < 0 || uv1.x > 1 || uv1.y > 1) return false;
        var table = TableOf(texture);
        // The texels the sampled box's pixels can reach, as in Over: a texel more around it.
        int x0 = Math.Max(0, (int)MathF.Floor(uv0.x * w) - 1), x1 = Math.Min(w, (int)MathF.Ceiling(uv1.x * w) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(uv0.y * h) - 1), y1 = Math.Min(h, (int)MathF.Ceiling(uv1.y * h) + 1);
        if (!table.insides.TryGetValue((x0, y0, x1, y1), out var found))
            table.insides[(x0, y0, x1, y1)] = found = OpaqueBoxFrom(table.sums, w, h, x0, y0, x1, y1);
        if (found is not { } box) return false;
        in0 = new Vector2((box.x0 + 1f) / w, (box.y0 + 1f) / h);
        in1 = new Vector2((box.x1 - 1f) / w, (box.y1 - 1f) / h);
        return true;
    }

    /// <summary>The box of texels shrunk from its sides that hold see-through ones until none is left in it; null when too little is left.</summary>
    static (int, int, int, int)? OpaqueBoxFrom(int[] sums, int w, int h, int x0, int y0, int x1, int y1)
    {
        int SeeThroughIn(int a0, int b0, int a1, int b1) => SeeThrough(sums, w, a0, b0, a1, b1) + SeeThrough(sums, w, a0, h - b1, a1, h - b0);
        // A rounded edge's slice loses a few lines; a corner's a few more each way. Past that it is not worth it.
        for (int step = 0; step < 64; step++)
        {
            if (x1 - x0 < 3 || y1 - y0 < 3) return null;
            if (SeeThroughIn(x0, y0, x1, y1) == 0) return (x0, y0, x1, y1);
            // The side whose outermost line holds the most see-through texels goes.
            int left = SeeThroughIn(x0, y0, x0 + 1, y1), right = SeeThroughIn(x1 - 1, y0, x1, y1);
            int bottom = SeeThroughIn(x0, y0, x1, y0 + 1), top = SeeThroughIn(x0, y1 - 1, x1, y1);
            int most = Math.Max(Math.Max(left, right), Math.Max(bottom, top));
            if (most == left) x0++;
            else if (most == right) x1--;
            else if (most == bottom) y0++;
            else y1--;
        }
        return null;
    }

    /// <summary>Textures larger than this are not looked through for their parts of no opacity.</summary>
    const int LargestClearTexels = 512 * 512;

    /// <summary>
    /// A texture's largest box of texels of no opacity, and its largest runs of whole rows and of whole columns of
    /// them (what a picture tiled across or up may leave out), each as texel bounds x0, y0, x1, y1, empty when none.
    /// </summary>
    sealed class Clearing
    {
        public int version = -1, seen = -1, seenFrame;
        public (int x0, int y0, int x1, int y1) box, rows, columns;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Clearing> clearings = new();

    /// <summary>
    /// The texture coordinates, inside those from <paramref name="uv0"/> to <paramref name="uv1"/> (past 0 and 1
    /// where the picture is tiled), whose pixels sample only texels of no opacity, a texel kept clear of the box's
    /// edge for the filtering; false when there are none. A picture tiled one way counts only whole rows or
    /// columns. Looked through as <see cref="WhollyOpaque"/> is: once a version, after a frame at it.
    /// </summary>
    public static bool Clear(Texture2D texture, Vector2 uv0, Vector2 uv1, out Vector2 in0, out Vector2 in1)
    {
        in0 = in1 = default;
        int w = texture.width, h = texture.height;
        if (w < 3 || h < 3 || w * h > LargestClearTexels) return false;
        var clearing = clearings.GetOrCreateValue(texture);
        if (clearing.version != texture.version)
        {
            if (clearing.seen != texture.version)
            {
                clearing.seen = texture.version;
                clearing.seenFrame = Time.frameCount;
                return false;
            }
            if (clearing.seenFrame == Time.frameCount) return false;
            LookThrough(texture, clearing);
        }
        bool tiledAcross = uv0.x < 0 || uv1.x > 1, tiledUp = uv0.y < 0 || uv1.y > 1;
        if (tiledAcross && tiledUp) return false;
        var (x0, y0, x1, y1) = tiledAcross ? clearing.rows : tiledUp ? clearing.columns : clearing.box;
        if (x1 - x0 < 3 || y1 - y0 < 3) return false;
        in0 = new Vector2(tiledAcross ? uv0.x : (x0 + 1f) / w, tiledUp ? uv0.y : (y0 + 1f) / h);
        in1 = new Vector2(tiledAcross ? uv1.x : (x1 - 1f) / w, tiledUp ? uv1.y : (y1 - 1f) / h);
        in0 = new Vector2(MathF.Max(in0.x, uv0.x), MathF.Max(in0.y, uv0.y));
        in1 = new Vector2(MathF.Min(in1.x, uv1.x), MathF.Min(in1.y, uv1.y));
        return in1.x > in0.x && in1.y > in0.y;
    }

    /// <summary>The largest box of clear texels, by the heights of clear columns above each row (a stack of them a row).</summary>
    static void LookThrough(Texture2D texture, Clearing clearing)
    {
        int w = texture.width, h = texture.height;
        var rgba = texture.GetRawData();
        var heights = new int[w + 1];
        var stack = new int[w + 1];
        (int, int, int, int) best = default;
        long bestArea = 0;
        int rowRun = 0, rowsFrom = 0;
        (int, int, int, int) rows = default;
        var clearColumn = new bool[w];
        Array.Fill(clearColumn, true);
        for (int y = 0; y < h; y++)
        {
            bool wholeRow = true;
            for (int x = 0; x < w; x++)
            {
                bool clear = rgba[(y * w + x) * 4 + 3] == 0;
                heights[x] = clear ? heights[x] + 1 : 0;
                wholeRow &= clear;
                clearColumn[x] &= clear;
            }
            if (wholeRow) { if (rowRun++ == 0) rowsFrom = y; if (rowRun > rows.Item4 - rows.Item2) rows = (0, rowsFrom, w, y + 1); }
            else rowRun = 0;
            // The largest box whose bottom is this row: for each column the widest run of columns at least as high.
            int top = 0;
            for (int x = 0; x <= w; x++)
            {
                int height = x < w ? heights[x] : 0;
                while (top > 0 && heights[stack[top - 1]] >= height)
                {
                    int tall = heights[stack[--top]];
                    int from = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)tall * (x - from);
                    if (tall > 0 && area > bestArea) { bestArea = area; best = (from, y + 1 - tall, x, y + 1); }
                }
                stack[top++] = x;
            }
        }
        // Whole columns are clear only where every row is (the picture's sides).
        (int, int, int, int) columns = default;
        for (int x = 0, run = 0; x < w; x++)
        {
            run = clearColumn[x] ? run + 1 : 0;
            if (run > columns.Item3 - columns.Item1) columns = (x + 1 - run, 0, x + 1, h);
        }
        clearing.box = best;
        clearing.rows = rows;
        clearing.columns = columns;
        clearing.version = texture.version;
    }

    sealed class Whole { public int version = -1, seen = -1, seenFrame; public bool opaque; }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Whole> wholes = new();

    /// <summary>
    /// Whether every texel of the texture is opaque, looked through once a version. A texture is looked through
    /// only once a frame after the one that first asked has found it at the same version: one that changes every
    /// frame (a video's, a camera's) would cost a look at all its texels a frame.
    /// </summary>
    static bool WhollyOpaque(Texture2D texture)
    {
        var whole = wholes.GetOrCreateValue(texture);
        if (whole.version == texture.version) return whole.opaque;
        if (whole.seen != texture.version)
        {
            whole.seen = texture.version;
            whole.seenFrame = Time.frameCount;
            return false;
        }
        if (whole.seenFrame == Time.frameCount) return false;
        var rgba = texture.GetRawData();
        bool opaque = true;
        for (int i = 3; i < rgba.Length && opaque; i += 4) opaque = rgba[i] == 255;
        whole.opaque = opaque;
        whole.version = texture.version;
        return opaque;
    }

    static int SeeThrough(int[] sums, int w, int x0, int y0, int x1, int y1)
    {
        int row = w + 1;
        return sums[y1 * row + x1] - sums[y0 * row + x1] - sums[y1 * row + x0] + sums[y0 * row + x0];
    }

    static int[] SumsOf(Texture2D texture) => TableOf(texture).sums;

    static Table TableOf(Texture2D texture)
    {
        var table = tables.GetOrCreateValue(texture);
        if (table.version == texture.version) return table;
        table.insides.Clear();
        int w = texture.width, h = texture.height, row = w + 1;
        var sums = table.sums.Length == row * (h + 1) ? table.sums : new int[row * (h + 1)];
        var rgba = texture.GetRawData();
        for (int y = 0; y < h; y++)
        {
            int line = 0;
            for (int x = 0; x < w; x++)
            {
                if (rgba[(y * w + x) * 4 + 3] != 255) line++;
                sums[(y + 1) * row + x + 1] = sums[y * row + x + 1] + line;
            }
        }
        table.sums = sums;
        table.version = texture.version;
        return table;
    }
}
