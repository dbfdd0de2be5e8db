using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Hosts;

/// <summary>
/// The triangles of a pass, held back and sent to GL in one upload, with one draw call per run of one texture and
/// one clip. Raylib's immediate mode takes a native call per vertex attribute, which cost the engine more than the
/// drawing it queued. The vertices, their order within each draw and the shader are those Raylib's own batch sends,
/// and draws move past each other only where they share no pixel (<see cref="DrawOrder"/>), so the pictures are
/// the same to the pixel.
/// </summary>
sealed unsafe class DrawBatch : IDisposable
{
    /// <summary>One vertex as the default shader reads it: position, texture coordinate, colour bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float x, y, z, u, v;
        public byte r, g, b, a;

        public Vertex(float x, float y, float u, float v, Raylib_cs.Color c)
        {
            this.x = x; this.y = y; z = Depth; this.u = u; this.v = v;
            r = c.R; g = c.G; b = c.B; a = c.A;
        }
    }

    /// <summary>A scissor box in GL's terms (from the bottom left); <see cref="on"/> false draws unclipped.</summary>
    public readonly record struct Clip(bool on, int x, int y, int width, int height);

    readonly record struct Run(uint texture, Clip clip, int firstIndex, int indexCount);

    /// <summary>One quad or mesh as it was asked for: its state and where its indices and vertices are.</summary>
    readonly record struct Call(uint texture, Clip clip, int firstIndex, int indexCount, int firstVertex, int vertexCount);

    /// <summary>Calls of one state next to each other on the screen, ordered as one draw.</summary>
    struct Group
    {
        public int key, firstIndex, indexCount;
        public float minX, minY, maxX, maxY;
    }

    // Indices are 16-bit (rlDrawVertexArrayElements), so a flush holds at most 65,536 vertices.
    public const int MaxVertices = 65536, MaxIndices = MaxVertices * 3;
    // No depth test runs in 2D; the depth only has to lie inside the view volume.
    const float Depth = -0.5f;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    Vertex* vertices = (Vertex*)NativeMemory.Alloc(MaxVertices, (nuint)sizeof(Vertex));
    ushort* indices = (ushort*)NativeMemory.Alloc(MaxIndices, sizeof(ushort));
    readonly List<Call> calls = new();
    readonly List<Run> runs = new();
    int vertexCount, indexCount;
    // The indices in the order they are drawn, and what orders them.
    ushort* sortedIndices = (ushort*)NativeMemory.Alloc(MaxIndices, sizeof(ushort));
    readonly DrawOrder drawOrder = new();
    Group[] groups = new Group[64];
    int[] groupKeys = new int[64], groupOrder = new int[64];
    DrawOrder.Box[] groupBoxes = new DrawOrder.Box[64];
    readonly List<(uint texture, Clip clip)> states = new();
    /// <summary>How near, in pixels, a call of the same state must be to join the draw before it.</summary>
    const float JoinDistance = 32;

    // Two sets of buffers taken in turn, so a second flush in a frame does not wait for the first one's drawing.
    readonly uint[] vao = new uint[2], vbo = new uint[2], ebo = new uint[2];
    int next;
    bool loaded;

    /// <summary>The clip the coming triangles are drawn under, and the one GL has now.</summary>
    public Clip clip;
    Clip applied;

    /// <summary>Room for this many more vertices and indices, flushing first when they would not fit.</summary>
    void Reserve(uint texture, int nVertices, int nIndices)
    {
        if (vertexCount + nVertices > MaxVertices || indexCount + nIndices > MaxIndices) Flush();
        calls.Add(new Call(texture, clip, indexCount, nIndices, vertexCount, nVertices));
    }

    /// <summary>A quad as Raylib draws one: corners in order, split (0,1,2)(0,2,3).</summary>
    public void Quad(uint texture, in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        Reserve(texture, 4, 6);
        int i = vertexCount;
        var v = vertices + i;
        v[0] = a; v[1] = b; v[2] = c; v[3] = d;
        var x = indices + indexCount;
        x[0] = (ushort)i; x[1] = (ushort)(i + 1); x[2] = (ushort)(i + 2);
        x[3] = (ushort)i; x[4] = (ushort)(i + 2); x[5] = (ushort)(i + 3);
        vertexCount += 4;
        indexCount += 6;
    }

    /// <summary>
    /// Room for a mesh of <paramref name="nVertices"/> vertices and <paramref name="nIndices"/> indices: where its
    /// vertices go and the index of its first one; null when it is too big for one flush.
    /// </summary>
    public Vertex* Mesh(uint texture, int nVertices, int nIndices, out ushort* meshIndices, out int baseVertex)
    {
        if (nVertices > MaxVertices || nIndices > MaxIndices) { meshIndices = null; baseVertex = 0; return null; }
        Reserve(texture, nVertices, nIndices);
        baseVertex = vertexCount;
        meshIndices = indices + indexCount;
        var at = vertices + vertexCount;
        vertexCount += nVertices;
        indexCount += nIndices;
        return at;
    }

    /// <summary>Draws what Raylib queued, then everything held here; GL is left under <see cref="clip"/>.</summary>
    public void Flush()
    {
        if (calls.Count == 0)
        {
            if (applied != clip) { Rlgl.DrawRenderBatchActive(); Apply(clip); }
            return;
        }
        OrderRuns();
        Rlgl.DrawRenderBatchActive();
        if (!loaded) Load();
        int k = next;
        next = (next + 1) % vao.Length;
        Rlgl.EnableVertexArray(vao[k]);
        Rlgl.UpdateVertexBuffer(vbo[k], vertices, vertexCount * sizeof(Vertex), 0);
        Rlgl.UpdateVertexBufferElements(ebo[k], sortedIndices, indexCount * sizeof(ushort), 0);
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], ModelViewProjection());
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        uint bound = uint.MaxValue;
        foreach (var run in runs)
        {
            if (run.clip != applied) Apply(run.clip);
            if (run.texture != bound) { Rlgl.EnableTexture(run.texture); bound = run.texture; }
            Rlgl.DrawVertexArrayElements(run.firstIndex, run.indexCount, null);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        runs.Clear();
        calls.Clear();
        vertexCount = indexCount = 0;
        if (applied != clip) Apply(clip);
    }

    /// <summary>
    /// Joins the calls into draws, orders them (<see cref="DrawOrder"/>), writes their indices in that order and
    /// makes a run of each stretch of one state.
    /// </summary>
    void OrderRuns()
    {
        int n = 0;
        states.Clear();
        foreach (var call in calls)
        {
            float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
            var v = vertices + call.firstVertex;
            for (int i = 0; i < call.vertexCount; i++)
            {
                float x = v[i].x, y = v[i].y;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
            int key = StateKey(call.texture, call.clip);
            if (n > 0)
            {
                ref var last = ref groups[n - 1];
                if (last.key == key && minX - JoinDistance < last.maxX && last.minX < maxX + JoinDistance
                    && minY - JoinDistance < last.maxY && last.minY < maxY + JoinDistance)
                {
                    last.indexCount += call.indexCount;
                    last.minX = MathF.Min(last.minX, minX);
                    last.minY = MathF.Min(last.minY, minY);
                    last.maxX = MathF.Max(last.maxX, maxX);
                    last.maxY = MathF.Max(last.maxY, maxY);
                    continue;
                }
            }
            if (n == groups.Length) Array.Resize(ref groups, n * 2);
            groups[n++] = new Group { key = key, firstIndex = call.firstIndex, indexCount = call.indexCount, minX = minX, minY = minY, maxX = maxX, maxY = maxY };
        }
        if (groupKeys.Length < n)
        {
            groupKeys = new int[groups.Length];
            groupOrder = new int[groups.Length];
            groupBoxes = new DrawOrder.Box[groups.Length];
        }
        for (int i = 0; i < n; i++)
        {
            ref var g = ref groups[i];
            groupKeys[i] = g.key;
            groupBoxes[i] = DrawOrder.Box.Around(g.minX, g.minY, g.maxX, g.maxY);
        }
        drawOrder.Sort(groupKeys.AsSpan(0, n), groupBoxes.AsSpan(0, n), groupOrder.AsSpan(0, n));
        runs.Clear();
        int at = 0;
        for (int k = 0; k < n; k++)
        {
            ref var g = ref groups[groupOrder[k]];
            new ReadOnlySpan<ushort>(indices + g.firstIndex, g.indexCount).CopyTo(new Span<ushort>(sortedIndices + at, g.indexCount));
            var (texture, groupClip) = states[g.key];
            if (runs.Count > 0 && runs[^1].texture == texture && runs[^1].clip == groupClip)
                runs[^1] = runs[^1] with { indexCount = runs[^1].indexCount + g.indexCount };
            else runs.Add(new Run(texture, groupClip, at, g.indexCount));
            at += g.indexCount;
        }
    }

    int StateKey(uint texture, Clip c)
    {
        for (int i = states.Count - 1; i >= 0; i--)
            if (states[i].texture == texture && states[i].clip == c) return i;
        states.Add((texture, c));
        return states.Count - 1;
    }

    /// <summary>GL's scissor was changed behind the batch (Raylib's scissor calls): it is now off.</summary>
    public void ScissorTurnedOff() => applied = default;

    void Apply(Clip c)
    {
        if (c.on)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(c.x, c.y, c.width, c.height);
        }
        else Rlgl.DisableScissorTest();
        applied = c;
    }

    /// <summary>The matrix Raylib's batch gives the shader, multiplied in the same order (rlMatrixMultiply).</summary>
    static System.Numerics.Matrix4x4 ModelViewProjection()
    {
        var mv = Rlgl.GetMatrixModelview();
        var p = Rlgl.GetMatrixProjection();
        System.Numerics.Matrix4x4 result;
        // All three in Raylib's memory order; element (row, column) of the product is the sum over k of
        // modelview(k, column) * projection(row, k), summed in that order.
        float* l = (float*)&mv, r = (float*)&p, o = (float*)&result;
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
            {
                float s = l[col] * r[row * 4];
                s += l[4 + col] * r[row * 4 + 1];
                s += l[8 + col] * r[row * 4 + 2];
                s += l[12 + col] * r[row * 4 + 3];
                o[row * 4 + col] = s;
            }
        return result;
    }

    void Load()
    {
        var locs = Rlgl.GetShaderLocsDefault();
        uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint texcoord = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint colour = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        for (int k = 0; k < vao.Length; k++)
        {
            vao[k] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao[k]);
            vbo[k] = Rlgl.LoadVertexBuffer(null, MaxVertices * sizeof(Vertex), true);
            Rlgl.SetVertexAttribute(position, 3, GlFloat, false, sizeof(Vertex), 0);
            Rlgl.EnableVertexAttribute(position);
            Rlgl.SetVertexAttribute(texcoord, 2, GlFloat, false, sizeof(Vertex), 12);
            Rlgl.EnableVertexAttribute(texcoord);
            Rlgl.SetVertexAttribute(colour, 4, GlUnsignedByte, true, sizeof(Vertex), 20);
            Rlgl.EnableVertexAttribute(colour);
            ebo[k] = Rlgl.LoadVertexBufferElement(null, MaxIndices * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        loaded = true;
    }

    public void Dispose()
    {
        if (loaded)
        {
            for (int k = 0; k < vao.Length; k++)
            {
                Rlgl.UnloadVertexBuffer(vbo[k]);
                Rlgl.UnloadVertexBuffer(ebo[k]);
                Rlgl.UnloadVertexArray(vao[k]);
            }
            loaded = false;
        }
        NativeMemory.Free(vertices);
        NativeMemory.Free(indices);
        NativeMemory.Free(sortedIndices);
        vertices = null;
        indices = null;
        sortedIndices = null;
    }
}
