using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Draws into render textures without a GPU: triangles with vertex colours and bilinear texture sampling,
/// blended over what is there, inside the clip. Texts are not drawn.
/// </summary>
public sealed class SoftwareRenderer : IRenderTargetDrawer
{
    public static readonly SoftwareRenderer Instance = new();

    public void Render(RenderTexture target, Action<IRenderBackend> draw)
    {
        var c = target.clearColor;
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        var px = target.pixels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        draw(new Backend(target.pixels, target.width, target.height));
    }

    /// <summary>
    /// Draws triangles (positions in pixels, y up) into a plain pixel array, bottom row first, over what it holds.
    /// Touches no engine object, so a worker may run it.
    /// </summary>
    internal static void Rasterize(byte[] pixels, int width, int height, IReadOnlyList<UIVertex> vertices, IReadOnlyList<int> indices) =>
        new Backend(pixels, width, height).DrawTriangles(vertices, indices, null);

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    sealed class Backend : IRenderBackend
    {
        readonly byte[] pixels;
        readonly int width, height;
        Rect? clip;

        public Backend(byte[] pixels, int width, int height)
        {
            this.pixels = pixels;
            this.width = width;
            this.height = height;
        }

        public void BeginClip(Rect? r) => clip = r;

        public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angleDegrees) { }

        public void DrawTriangles(IReadOnlyList<UIVertex> v, IReadOnlyList<int> idx, Texture2D? texture)
        {
            for (int i = 0; i + 2 < idx.Count; i += 3) Triangle(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]], texture);
        }

        // Pixel (x, y) covers [x, x+1) x [y, y+1) and is drawn when its centre is inside. Centres exactly on an
        // edge go to one side only, so the two triangles of a quad do not both blend its diagonal.
        static bool Owns(float e, float dx, float dy) => e > 0 || (e == 0 && (dy > 0 || (dy == 0 && dx < 0)));

        void Triangle(UIVertex a, UIVertex b, UIVertex c, Texture2D? tex)
        {
            var pa = a.position; var pb = b.position; var pc = c.position;
            float area = (pb.x - pa.x) * (pc.y - pa.y) - (pb.y - pa.y) * (pc.x - pa.x);
            if (area == 0 || float.IsNaN(area)) return;
            if (area < 0) { (b, c) = (c, b); (pb, pc) = (pc, pb); area = -area; }
            float x0 = MathF.Min(pa.x, MathF.Min(pb.x, pc.x)), x1 = MathF.Max(pa.x, MathF.Max(pb.x, pc.x));
            float y0 = MathF.Min(pa.y, MathF.Min(pb.y, pc.y)), y1 = MathF.Max(pa.y, MathF.Max(pb.y, pc.y));
            if (clip is { } cr) { x0 = MathF.Max(x0, cr.xMin); x1 = MathF.Min(x1, cr.xMax); y0 = MathF.Max(y0, cr.yMin); y1 = MathF.Min(y1, cr.yMax); }
            int ix0 = Math.Max(0, (int)MathF.Floor(x0)), ix1 = Math.Min(width - 1, (int)MathF.Ceiling(x1));
            int iy0 = Math.Max(0, (int)MathF.Floor(y0)), iy1 = Math.Min(height - 1, (int)MathF.Ceiling(y1));
            bool flat = a.color == b.color && b.color == c.color;
            for (int y = iy0; y <= iy1; y++)
            {
                float py = y + 0.5f;
                if (clip is { } k && (py < k.yMin || py >= k.yMax)) continue;
                for (int x = ix0; x <= ix1; x++)
                {
                    float px = x + 0.5f;
                    if (clip is { } k2 && (px < k2.xMin || px >= k2.xMax)) continue;
                    // Edge functions: each is twice the area of the sub-triangle opposite a vertex.
                    float ea = (pc.x - pb.x) * (py - pb.y) - (pc.y - pb.y) * (px - pb.x);
                    float eb = (pa.x - pc.x) * (py - pc.y) - (pa.y - pc.y) * (px - pc.x);
                    float ec = (pb.x - pa.x) * (py - pa.y) - (pb.y - pa.y) * (px - pa.x);
                    if (!Owns(ea, pc.x - pb.x, pc.y - pb.y) || !Owns(eb, pa.x - pc.x, pa.y - pc.y) || !Owns(ec, pb.x - pa.x, pb.y - pa.y)) continue;
                    float wa = ea / area, wb = eb / area, wc = ec / area;
                    // One colour at every corner is that colour everywhere: its weights' sum may miss one by a rounding.
                    var col = flat ? a.color : new Color(
                        a.color.r * wa + b.color.r * wb + c.color.r * wc, a.color.g * wa + b.color.g * wb + c.color.g * wc,
                        a.color.b * wa + b.color.b * wb + c.color.b * wc, a.color.a * wa + b.color.a * wb + c.color.a * wc);
                    if (tex is not null)
                    {
                        var s = Texture2D.SampleBilinear(tex, (a.uv.x * wa + b.uv.x * wb + c.uv.x * wc) * tex.width - 0.5f,
                            (a.uv.y * wa + b.uv.y * wb + c.uv.y * wc) * tex.height - 0.5f);
                        col = new Color(col.r * s.r, col.g * s.g, col.b * s.b, col.a * s.a);
                    }
                    Blend((y * width + x) * 4, col);
                }
            }
        }

        /// <summary>Straight-alpha "over": the new colour on top of what the texture holds.</summary>
        void Blend(int i, Color s)
        {
            var p = pixels;
            float sa = Math.Clamp(s.a, 0f, 1f);
            if (sa <= 0) return;
            float da = p[i + 3] / 255f;
            float oa = sa + da * (1 - sa);
            p[i] = ToByte((Math.Clamp(s.r, 0f, 1f) * sa + p[i] / 255f * da * (1 - sa)) / oa);
            p[i + 1] = ToByte((Math.Clamp(s.g, 0f, 1f) * sa + p[i + 1] / 255f * da * (1 - sa)) / oa);
            p[i + 2] = ToByte((Math.Clamp(s.b, 0f, 1f) * sa + p[i + 2] / 255f * da * (1 - sa)) / oa);
            p[i + 3] = ToByte(oa);
        }
    }
}
