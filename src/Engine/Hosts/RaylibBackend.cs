using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Hosts;

/// <summary>Draws the engine's triangles and texts through Raylib's batched immediate mode.</summary>
public sealed class RaylibBackend : IRenderBackend, IRenderTargetDrawer, IDisposable
{
    const int FontBaseSize = 64;
    readonly Dictionary<UI.Texture2D, (RTexture tex, int version)> textures = new();
    readonly Dictionary<string, LoadedFace> faces = new();
    readonly Dictionary<UI.Font, LoadedFace> facesByFont = new(ReferenceEqualityComparer.Instance);
    int screenHeight;
    // Fixed for the life of the GL context, which outlives this backend; asking costs a native call each time.
    uint defaultTextureId;

    uint DefaultTextureId => defaultTextureId != 0 ? defaultTextureId : defaultTextureId = Rlgl.GetTextureIdDefault();

    public void BeginFrame() => screenHeight = Raylib.GetRenderHeight();

    static RColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void BeginClip(Rect? r)
    {
        Rlgl.DrawRenderBatchActive();
        if (r is not { } rect) { Raylib.EndScissorMode(); return; }
        Raylib.BeginScissorMode((int)rect.x, (int)(screenHeight - rect.yMax), (int)MathF.Ceiling(rect.width), (int)MathF.Ceiling(rect.height));
    }

    uint TextureId(UI.Texture2D? t)
    {
        if (t is null) return DefaultTextureId;
        if (textures.TryGetValue(t, out var e) && e.version == t.version) return e.tex.Id;
        var stats = FrameStats.active;
        long start = stats?.Now() ?? 0;
        uint id = Upload(t);
        stats?.Inside("texture uploads", start);
        return id;
    }

    /// <summary>Uploads the texture now unless it is already up to date, ahead of its first drawing.</summary>
    public void Preload(UI.Texture2D t) => TextureId(t);

    unsafe uint Upload(UI.Texture2D t)
    {
        if (textures.TryGetValue(t, out var e)) Raylib.UnloadTexture(e.tex);
        RTexture tex;
        // The texture's own pixels go up once, as the image the texture is made from (a blank image made, sent and
        // then overwritten cost a second upload and a fill of its size).
        fixed (byte* pixels = t.GetRawData())
        {
            var img = new Raylib_cs.Image { Data = pixels, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        textures[t] = (tex, t.version);
        return tex.Id;
    }

    public void DrawTriangles(IReadOnlyList<UIVertex> v, IReadOnlyList<int> idx, UI.Texture2D? texture)
    {
        uint id = TextureId(texture);
        // A quad as VertexHelper.AddQuad makes it, (0,1,2)(2,3,0), is the same two triangles as Raylib's
        // quad (0,1,2)(0,2,3): four vertices instead of six, as Raylib's own shapes send.
        bool quad = v.Count == 4 && idx.Count == 6 && idx[0] == 0 && idx[1] == 1 && idx[2] == 2 && idx[3] == 2 && idx[4] == 3 && idx[5] == 0;
        Rlgl.CheckRenderBatchLimit(quad ? 4 : idx.Count);
        // Raylib's batch: a texture change opens a draw call that keeps a stale mode, and a mode change opens one
        // with the default texture. Setting the texture on both sides of Begin gives a call with our mode and texture.
        Rlgl.SetTexture(id);
        Rlgl.Begin(quad ? DrawMode.Quads : DrawMode.Triangles);
        Rlgl.SetTexture(id);
        float h = screenHeight;
        int n = quad ? 4 : idx.Count;
        RColor last = default;
        for (int i = 0; i < n; i++)
        {
            var p = v[quad ? i : idx[i]];
            var c = ToRl(p.color);
            // The colour is state that each vertex copies; set it only when it changes.
            if (i == 0 || c.R != last.R || c.G != last.G || c.B != last.B || c.A != last.A)
            {
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                last = c;
            }
            Rlgl.TexCoord2f(p.uv.x, p.uv.y);
            Rlgl.Vertex2f(p.position.x, h - p.position.y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(UI.Font font, float size, string text, Vector2 topLeft, Color color, float angle) =>
        DrawText(font, size, text, topLeft, color, angle, UI.FontStyle.Normal);

    public void DrawText(UI.Font font, float size, string text, Vector2 topLeft, Color color, float angle, UI.FontStyle style)
    {
        var at = new System.Numerics.Vector2(topLeft.x, screenHeight - topLeft.y);
        var c = ToRl(color);
        bool rotated = angle != 0;
        if (rotated)
        {
            // Runs are laid along the text's own baseline, so the whole line turns about its top left.
            Rlgl.PushMatrix();
            Rlgl.Translatef(at.X, at.Y, 0);
            Rlgl.Rotatef(-angle, 0, 0, 1);
            at = System.Numerics.Vector2.Zero;
        }
        var preferred = UI.FontLibrary.PreferredFor(font, text);
        // Most texts are wholly in their own font: drawn as one run without cutting them up.
        if (UI.FontLibrary.CoversAll(preferred, text)) DrawStyledRun(preferred, style, text, 0, text.Length, at, size, c);
        else
        {
            float x = 0;
            foreach (var run in UI.FontLibrary.Runs(preferred, text))
                x += DrawStyledRun(run.font, style, text, run.start, run.length, at + new System.Numerics.Vector2(x, 0), size, c);
        }
        if (rotated) Rlgl.PopMatrix();
    }

    float DrawStyledRun(UI.Font font, UI.FontStyle style, string text, int start, int length, System.Numerics.Vector2 at, float size, RColor c)
    {
        var (face, fakeBold) = FaceFor(font, style);
        float width = DrawRun(face, text, start, length, at, size, c);
        // Without a bold face, a second pass a pixel along thickens the strokes.
        if (fakeBold) DrawRun(face, text, start, length, at + new System.Numerics.Vector2(1, 0), size, c);
        return width;
    }

    public float Measure(UI.Font font, float size, string text)
    {
        if (text.Length == 0) return 0;
        var preferred = UI.FontLibrary.PreferredFor(font, text);
        if (UI.FontLibrary.CoversAll(preferred, text)) return MeasureRun(FaceFor(preferred, UI.FontStyle.Normal).face, text, 0, text.Length, size);
        float width = 0;
        foreach (var run in UI.FontLibrary.Runs(preferred, text))
            width += MeasureRun(FaceFor(run.font, UI.FontStyle.Normal).face, text, run.start, run.length, size);
        return width;
    }

    const int AtlasPageSize = 1024, GlyphPadding = 2;

    /// <summary>
    /// A font file with the glyphs drawn in it so far, on atlas pages that only ever gain glyphs: a text with new
    /// characters renders and uploads just those, never the whole atlas again.
    /// </summary>
    sealed class LoadedFace
    {
        public byte[]? data;
        public bool failed;
        public readonly Dictionary<int, Glyph> glyphs = new();
        public readonly GlyphAtlasPacker packer = new(AtlasPageSize);
        public readonly List<RTexture> pages = new();
    }

    /// <summary>Where a glyph is on its page (page -1: nothing to draw) and how it sits on the line, at the base size.</summary>
    readonly record struct Glyph(int page, Rectangle source, float offsetX, float offsetY, float advance);

    /// <summary>
    /// The face to draw a run with, null for the built-in font: the font's own face for the style when there is one,
    /// and whether bold must be imitated.
    /// </summary>
    (LoadedFace? face, bool fakeBold) FaceFor(UI.Font font, UI.FontStyle style)
    {
        var face = font;
        bool bold = style.HasFlag(UI.FontStyle.Bold), fakeBold = bold;
        if (style != UI.FontStyle.Normal && !face.isBuiltIn)
        {
            if (UI.FontLibrary.Variant(face, style) is { } real) { face = real; fakeBold = false; }
            else if (bold && style.HasFlag(UI.FontStyle.Italic) && UI.FontLibrary.Variant(face, UI.FontStyle.Italic) is { } italic) face = italic;
        }
        return (face.isBuiltIn ? null : Load(face), fakeBold);
    }

    LoadedFace? Load(UI.Font face)
    {
        if (facesByFont.TryGetValue(face, out var known)) return known.failed ? null : known;
        var key = face.path! + "#" + UI.FontLibrary.FaceIndex(face).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!faces.TryGetValue(key, out var lf))
        {
            lf = new LoadedFace();
            faces[key] = lf;
            try { lf.data = FontFiles.Face(File.ReadAllBytes(face.path!), UI.FontLibrary.FaceIndex(face)); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            if (lf.data is null || !AddGlyphs(lf, BaseCodepoints)) { lf.failed = true; Debug.LogWarning("The font " + face.name + " could not be loaded: texts in it use the built-in font."); }
        }
        facesByFont[face] = lf;
        return lf.failed ? null : lf;
    }

    static readonly int[] BaseCodepoints = Enumerable.Range(32, 95).ToArray();

    /// <summary>Renders the glyphs a run needs that the face has not drawn yet.</summary>
    void EnsureGlyphs(LoadedFace lf, string text, int start, int length)
    {
        List<int>? missing = null;
        for (int i = start; i < start + length; i++)
        {
            int cp = UI.FontLibrary.CodepointAt(text, ref i);
            if (cp >= 32 && !lf.glyphs.ContainsKey(cp) && (missing is null || !missing.Contains(cp))) (missing ??= new()).Add(cp);
        }
        if (missing is not null) AddGlyphs(lf, missing);
    }

    unsafe bool AddGlyphs(LoadedFace lf, IReadOnlyList<int> codepoints)
    {
        var cps = codepoints.ToArray();
        GlyphInfo* infos;
        fixed (byte* d = lf.data) fixed (int* c = cps)
            infos = Raylib.LoadFontData(d, lf.data!.Length, FontBaseSize, c, cps.Length, FontType.Default);
        if (infos is null)
        {
            foreach (var cp in cps) lf.glyphs[cp] = new Glyph(-1, default, 0, 0, 0);
            return false;
        }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var g = infos[i];
                int w = g.Image.Width, h = g.Image.Height;
                float advance = GlyphAdvance(cps[i], g.AdvanceX, w);
                if (UI.FontLibrary.Invisible(cps[i]) || w <= 0 || h <= 0 || g.Image.Data is null)
                {
                    lf.glyphs[cps[i]] = new Glyph(-1, default, 0, 0, advance);
                    continue;
                }
                int cw = w + 2 * GlyphPadding, ch = h + 2 * GlyphPadding;
                var (page, x, y) = lf.packer.Place(cw, ch);
                while (lf.pages.Count <= page) lf.pages.Add(NewPage());
                // Grey and alpha, as the page keeps it: white everywhere, the coverage in alpha.
                var pixels = new byte[cw * ch * 2];
                var src = (byte*)g.Image.Data;
                for (int row = 0; row < ch; row++)
                    for (int col = 0; col < cw; col++)
                    {
                        int o = (row * cw + col) * 2;
                        pixels[o] = 255;
                        int sr = row - GlyphPadding, sc = col - GlyphPadding;
                        if ((uint)sr < (uint)h && (uint)sc < (uint)w) pixels[o + 1] = src[sr * w + sc];
                    }
                var rect = new Rectangle(x, y, cw, ch);
                Raylib.UpdateTextureRec(lf.pages[page], rect, pixels);
                lf.glyphs[cps[i]] = new Glyph(page, rect, g.OffsetX - GlyphPadding, g.OffsetY - GlyphPadding, advance);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, cps.Length);
        }
        return true;
    }

    /// <summary>
    /// How far a glyph moves the pen. A combining mark the font gives no advance (Thai vowels and tone marks above
    /// and below the line) sits on the letter before it; any other glyph without an advance takes its bitmap's width.
    /// </summary>
    public static float GlyphAdvance(int codepoint, float advanceX, int bitmapWidth) =>
        advanceX != 0 || IsCombiningMark(codepoint) ? advanceX : bitmapWidth;

    static bool IsCombiningMark(int codepoint) =>
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint) is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;

    static RTexture NewPage()
    {
        var img = Raylib.GenImageColor(AtlasPageSize, AtlasPageSize, new RColor(255, 255, 255, 0));
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    float DrawRun(LoadedFace? lf, string text, int start, int length, System.Numerics.Vector2 at, float size, RColor c)
    {
        if (lf is null)
        {
            var piece = text.Substring(start, length);
            Raylib.DrawTextEx(Raylib.GetFontDefault(), piece, at, size, size / 10f, c);
            return Raylib.MeasureTextEx(Raylib.GetFontDefault(), piece, size, size / 10f).X;
        }
        EnsureGlyphs(lf, text, start, length);
        float scale = size / FontBaseSize, x = 0;
        int previous = 0;
        for (int i = start; i < start + length; i++)
        {
            int cp = UI.FontLibrary.CodepointAt(text, ref i);
            int next = i + 1 < start + length ? text[i + 1] : 0;
            if (!lf.glyphs.TryGetValue(cp, out var g)) { previous = cp; continue; }
            if (g.page >= 0)
            {
                float lift = LiftsThaiToneMark(previous, cp, next) ? ToneMarkLift(lf, previous) : 0;
                var dst = new Rectangle(at.X + x + g.offsetX * scale, at.Y + (g.offsetY - lift) * scale, g.source.Width * scale, g.source.Height * scale);
                Raylib.DrawTexturePro(lf.pages[g.page], g.source, dst, System.Numerics.Vector2.Zero, 0, c);
            }
            x += g.advance * scale;
            previous = cp;
        }
        return x;
    }

    /// <summary>
    /// Whether a Thai tone mark has to go up a storey: the font places it right above its consonant, where an upper
    /// vowel before it (mai han-akat, sara i ...) or the ring of a sara am after it already sits. Without the font's
    /// mark positioning the two would overlap.
    /// </summary>
    public static bool LiftsThaiToneMark(int previous, int codepoint, int next) =>
        codepoint is >= 0x0E48 and <= 0x0E4C && (previous is 0x0E31 or (>= 0x0E34 and <= 0x0E37) || next == 0x0E33);

    /// <summary>The height, at the base size, of the mark under a lifted tone mark, and a little room.</summary>
    float ToneMarkLift(LoadedFace lf, int previous)
    {
        int under = previous == 0x0E31 || previous is >= 0x0E34 and <= 0x0E37 ? previous : 0x0E4D;
        if (!lf.glyphs.ContainsKey(under)) AddGlyphs(lf, new[] { under });
        return lf.glyphs.TryGetValue(under, out var m) && m.page >= 0 ? m.source.Height - 2 * GlyphPadding + FontBaseSize / 32f : 0;
    }

    float MeasureRun(LoadedFace? lf, string text, int start, int length, float size)
    {
        if (lf is null) return Raylib.MeasureTextEx(Raylib.GetFontDefault(), text.Substring(start, length), size, size / 10f).X;
        EnsureGlyphs(lf, text, start, length);
        float width = 0;
        for (int i = start; i < start + length; i++)
        {
            int cp = UI.FontLibrary.CodepointAt(text, ref i);
            if (lf.glyphs.TryGetValue(cp, out var g)) width += g.advance;
        }
        return width * size / FontBaseSize;
    }

    /// <summary>Draws into a GPU render texture and copies the result back to the engine's texture at once.</summary>
    public unsafe void Render(UI.RenderTexture target, Action<IRenderBackend> draw)
    {
        Rlgl.DrawRenderBatchActive();
        var rt = Raylib.LoadRenderTexture(target.width, target.height);
        int savedHeight = screenHeight;
        try
        {
            Raylib.BeginTextureMode(rt);
            var c = target.clearColor;
            // Kept premultiplied while drawing so the alpha left in the texture is right; undone on reading back.
            Raylib.ClearBackground(ToRl(new Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a)));
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            screenHeight = target.height;
            Rlgl.DisableBackfaceCulling();
            draw(this);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(rt.Texture);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // GL keeps the bottom row first, as the engine does.
            var src = new ReadOnlySpan<byte>(img.Data, target.width * target.height * 4);
            var dst = target.pixels;
            for (int i = 0; i < dst.Length; i += 4)
            {
                byte a = src[i + 3];
                dst[i + 3] = a;
                for (int k = 0; k < 3; k++) dst[i + k] = a == 0 ? (byte)0 : (byte)Math.Min(255, (src[i + k] * 255 + a / 2) / a);
            }
            Raylib.UnloadImage(img);
        }
        finally
        {
            screenHeight = savedHeight;
            Raylib.UnloadRenderTexture(rt);
        }
    }

    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
        foreach (var lf in faces.Values) foreach (var page in lf.pages) Raylib.UnloadTexture(page);
        faces.Clear();
        facesByFont.Clear();
    }
}
