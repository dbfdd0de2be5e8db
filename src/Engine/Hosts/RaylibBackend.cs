using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Hosts;

/// <summary>
/// Draws the engine's triangles and texts with Raylib: the triangles and glyph quads of a pass are held in one
/// batch (<see cref="DrawBatch"/>) and sent at the pass's end, at a target change or before anything Raylib draws itself.
/// </summary>
public sealed class RaylibBackend : IRenderBackend, IRenderTargetDrawer, IDisposable
{
    const int FontBaseSize = 64;
    readonly DrawBatch batch = new();
    readonly Dictionary<UI.Texture2D, (RTexture tex, int version)> textures = new();
    readonly Dictionary<string, LoadedFace> faces = new();
    readonly Dictionary<UI.Font, LoadedFace> facesByFont = new(ReferenceEqualityComparer.Instance);
    int screenHeight;
    // Fixed for the life of the GL context, which outlives this backend; asking costs a native call each time.
    uint defaultTextureId;

    uint DefaultTextureId => defaultTextureId != 0 ? defaultTextureId : defaultTextureId = Rlgl.GetTextureIdDefault();

    public void BeginFrame()
    {
        screenHeight = Raylib.GetRenderHeight();
        drawn = false;
    }

    /// <summary>Whether anything was drawn through this backend since the frame began (the screen is still its clear).</summary>
    bool drawn;

    /// <summary>A clear in place of a quad over the whole screen, while nothing but the clear is on it yet.</summary>
    public bool ClearWith(Color colour)
    {
        if (drawn || batch.clip.on) return false;
        // The host's own clear may have queued a viewport's rectangle in Raylib's batch: it goes first.
        Rlgl.DrawRenderBatchActive();
        var c = ToRl(colour);
        Raylib.ClearBackground(new RColor(c.R, c.G, c.B, (byte)255));
        return true;
    }

    static RColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void BeginClip(Rect? r)
    {
        if (r is not { } rect) { batch.clip = default; return; }
        // The box Raylib's BeginScissorMode would set, from the same integers.
        int x = (int)rect.x, top = (int)(screenHeight - rect.yMax), width = (int)MathF.Ceiling(rect.width), height = (int)MathF.Ceiling(rect.height);
        batch.clip = new DrawBatch.Clip(true, x, screenHeight - (top + height), width, height);
    }

    /// <summary>
    /// Draws what the frame holds back, as Raylib's EndDrawing does with its own batch: a host calls it before
    /// EndDrawing and before reading the screen back.
    /// </summary>
    public void Flush() => batch.Flush();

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

    readonly List<UIVertex> vertexCopy = new();
    readonly List<int> indexCopy = new();

    public unsafe void DrawTriangles(IReadOnlyList<UIVertex> v, IReadOnlyList<int> idx, UI.Texture2D? texture)
    {
        drawn = true;
        uint id = TextureId(texture);
        var verts = AsSpan(v, vertexCopy);
        var ix = AsSpan(idx, indexCopy);
        float h = screenHeight;
        // A quad as VertexHelper.AddQuad makes it, (0,1,2)(2,3,0), is the same two triangles as Raylib's
        // quad (0,1,2)(0,2,3): four vertices instead of six, as Raylib's own shapes send.
        if (verts.Length == 4 && ix.Length == 6 && ix[0] == 0 && ix[1] == 1 && ix[2] == 2 && ix[3] == 2 && ix[4] == 3 && ix[5] == 0)
        {
            batch.Quad(id, Vertex(verts[0], h), Vertex(verts[1], h), Vertex(verts[2], h), Vertex(verts[3], h));
            return;
        }
        var to = batch.Mesh(id, verts.Length, ix.Length, out var meshIndices, out int first);
        if (to is not null)
        {
            // Most meshes are of one colour (a line, a ring): its bytes are worked out once, not for every vertex.
            var colour = verts[0].color;
            var bytes = ToRl(colour);
            for (int i = 0; i < verts.Length; i++)
            {
                ref readonly var p = ref verts[i];
                if (p.color != colour) bytes = ToRl(colour = p.color);
                to[i] = new DrawBatch.Vertex(p.position.x, h - p.position.y, p.uv.x, p.uv.y, bytes);
            }
            for (int i = 0; i < ix.Length; i++) meshIndices[i] = (ushort)(first + ix[i]);
            return;
        }
        // Too big for one flush: a triangle at a time.
        for (int t = 0; t + 2 < ix.Length; t += 3)
        {
            to = batch.Mesh(id, 3, 3, out meshIndices, out first);
            for (int k = 0; k < 3; k++)
            {
                to[k] = Vertex(verts[ix[t + k]], h);
                meshIndices[k] = (ushort)(first + k);
            }
        }
    }

    static DrawBatch.Vertex Vertex(in UIVertex p, float screenHeight) =>
        new(p.position.x, screenHeight - p.position.y, p.uv.x, p.uv.y, ToRl(p.color));

    static ReadOnlySpan<T> AsSpan<T>(IReadOnlyList<T> list, List<T> copy)
    {
        if (list is List<T> l) return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(l);
        if (list is T[] a) return a;
        copy.Clear();
        copy.AddRange(list);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(copy);
    }

    public void DrawText(UI.Font font, float size, string text, Vector2 topLeft, Color color, float angle) =>
        DrawText(font, size, text, topLeft, color, angle, UI.FontStyle.Normal);

    public void DrawText(UI.Font font, float size, string text, Vector2 topLeft, Color color, float angle, UI.FontStyle style)
    {
        drawn = true;
        var at = new System.Numerics.Vector2(topLeft.x, screenHeight - topLeft.y);
        var c = ToRl(color);
        bool rotated = angle != 0;
        if (rotated)
        {
            // Turned text goes through Raylib's own quads, which its matrix stack turns; what is held goes first.
            batch.Flush();
            // Runs are laid along the text's own baseline, so the whole line turns about its top left.
            Rlgl.PushMatrix();
            Rlgl.Translatef(at.X, at.Y, 0);
            Rlgl.Rotatef(-angle, 0, 0, 1);
            at = System.Numerics.Vector2.Zero;
        }
        var preferred = UI.FontLibrary.PreferredFor(font, text);
        // Most texts are wholly in their own font: drawn as one run without cutting them up.
        if (UI.FontLibrary.CoversAll(preferred, text)) DrawStyledRun(preferred, style, text, 0, text.Length, at, size, c, rotated);
        else
        {
            float x = 0;
            foreach (var run in UI.FontLibrary.Runs(preferred, text))
                x += DrawStyledRun(run.font, style, text, run.start, run.length, at + new System.Numerics.Vector2(x, 0), size, c, rotated);
        }
        if (rotated) Rlgl.PopMatrix();
    }

    float DrawStyledRun(UI.Font font, UI.FontStyle style, string text, int start, int length, System.Numerics.Vector2 at, float size, RColor c, bool viaRaylib)
    {
        var (face, fakeBold) = FaceFor(font, style);
        float width = DrawRun(face, text, start, length, at, size, c, viaRaylib);
        // Without a bold face, a second pass a pixel along thickens the strokes.
        if (fakeBold) DrawRun(face, text, start, length, at + new System.Numerics.Vector2(1, 0), size, c, viaRaylib);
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

    /// <summary>
    /// Rasterises ahead the glyphs a text will need: those of the faces its drawing takes (its style's, per font
    /// run) and of the plain faces its layout measures with, loading a face met for the first time.
    /// </summary>
    public void PreloadGlyphs(UI.Font font, UI.FontStyle style, string text)
    {
        if (text.Length == 0 || font is null) return;
        var preferred = UI.FontLibrary.PreferredFor(font, text);
        if (UI.FontLibrary.CoversAll(preferred, text)) PreloadRun(preferred, style, text, 0, text.Length);
        else
            foreach (var run in UI.FontLibrary.Runs(preferred, text)) PreloadRun(run.font, style, text, run.start, run.length);
    }

    void PreloadRun(UI.Font font, UI.FontStyle style, string text, int start, int length)
    {
        if (FaceFor(font, style).face is { } face) EnsureGlyphs(face, text, start, length);
        if (style != UI.FontStyle.Normal && FaceFor(font, UI.FontStyle.Normal).face is { } plain) EnsureGlyphs(plain, text, start, length);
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

    static string FaceKey(UI.Font face) => face.path! + "#" + UI.FontLibrary.FaceIndex(face).ToString(System.Globalization.CultureInfo.InvariantCulture);

    LoadedFace? Load(UI.Font face)
    {
        if (facesByFont.TryGetValue(face, out var known)) return known.failed ? null : known;
        var key = FaceKey(face);
        if (!faces.TryGetValue(key, out var lf))
        {
            lf = new LoadedFace();
            faces[key] = lf;
            loadedFaces[key] = 0;
            // Read and first rasterised on a worker when it was asked for ahead (waited for if still under way).
            var read = facesAhead.TryRemove(key, out var ahead) ? ahead.Value : ReadFace(face);
            lf.data = read.data;
            if (read.data is null || !PlaceRasterised(lf, BaseCodepoints, read.infos)) { lf.failed = true; Debug.LogWarning("The font " + face.name + " could not be loaded: texts in it use the built-in font."); }
        }
        facesByFont[face] = lf;
        return lf.failed ? null : lf;
    }

    /// <summary>A face's file read and its first glyphs rasterised, not yet placed on the pages (which only the main thread may touch).</summary>
    sealed record FaceRead(byte[]? data, nint[] infos);

    /// <summary>Faces being read ahead on workers, by face; taken by the main thread when it loads the face.</summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<FaceRead>> facesAhead = new();

    /// <summary>The faces the main thread has loaded, for the workers reading ahead to pass over.</summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> loadedFaces = new();

    static FaceRead ReadFace(UI.Font face)
    {
        byte[]? data = null;
        try { data = FontFiles.Face(File.ReadAllBytes(face.path!), UI.FontLibrary.FaceIndex(face)); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return new FaceRead(data, data is null ? Array.Empty<nint>() : Rasterise(data, BaseCodepoints));
    }

    /// <summary>
    /// Reads on a worker the faces a text will be measured and drawn with (its font, or the fonts its runs fall back
    /// to) and rasterises their first glyphs, for faces not loaded yet. A face met for the first time otherwise reads
    /// and parses its file (megabytes for Chinese, Japanese or Korean) on the main thread, 15-20 ms in one frame.
    /// </summary>
    public Task ReadFacesAhead(UI.Font font, string text)
    {
        if (text.Length == 0 || font is null) return Task.CompletedTask;
        return Task.Run(() =>
        {
            var preferred = UI.FontLibrary.PreferredFor(font, text);
            foreach (var run in UI.FontLibrary.Runs(preferred, text))
            {
                if (run.font.isBuiltIn) continue;
                var f = run.font;
                var key = FaceKey(f);
                if (loadedFaces.ContainsKey(key)) continue;
                _ = facesAhead.GetOrAdd(key, _ => new Lazy<FaceRead>(() => ReadFace(f))).Value;
                // Loaded by the main thread meanwhile, which then read it itself: unless its load took this read, it is
                // let go here rather than kept until the window closes. Whichever takes the read out owns it.
                if (loadedFaces.ContainsKey(key) && facesAhead.TryRemove(key, out var late)) Free(late.Value);
            }
        });
    }

    static readonly int[] BaseCodepoints = Enumerable.Range(32, 95).ToArray();

    /// <summary>Lets go of a read's rasterised glyphs (memory only: no graphics state, so any thread may).</summary>
    static unsafe void Free(FaceRead read)
    {
        int perPiece = PerPiece(BaseCodepoints.Length);
        for (int k = 0; k < read.infos.Length; k++)
            if (read.infos[k] != 0) Raylib.UnloadFontData((GlyphInfo*)read.infos[k], Math.Min(perPiece, BaseCodepoints.Length - k * perPiece));
    }

    readonly List<int> missing = new();

    /// <summary>Renders the glyphs a run needs that the face has not drawn yet.</summary>
    void EnsureGlyphs(LoadedFace lf, string text, int start, int length)
    {
        missing.Clear();
        for (int i = start; i < start + length; i++)
        {
            int cp = UI.FontLibrary.CodepointAt(text, ref i);
            if (cp >= 32 && !lf.glyphs.ContainsKey(cp) && !missing.Contains(cp)) missing.Add(cp);
        }
        if (missing.Count > 0) AddGlyphs(lf, missing);
    }

    // A line's worth of new glyphs (tens) is rasterised here in about a millisecond: handing it out costs more on
    // a busy machine, where the pool's threads come late. A screen's worth goes out in pieces.
    const int GlyphsPerPiece = 64, GlyphsToShare = 128;
    byte[] glyphPixels = new byte[64 * 64 * 2];

    /// <summary>
    /// Rasterises the glyphs and puts each on a page, uploading only its rectangle. Many at once (a screen in a new
    /// script) are rasterised in pieces on the thread pool while this thread waits, the packing and uploads staying here.
    /// </summary>
    bool AddGlyphs(LoadedFace lf, IReadOnlyList<int> codepoints)
    {
        var cps = codepoints.ToArray();
        return PlaceRasterised(lf, cps, Rasterise(lf.data!, cps));
    }

    static int PerPiece(int glyphs) => glyphs < GlyphsToShare ? glyphs : GlyphsPerPiece;

    /// <summary>The glyphs rasterised from the face's file, a piece of <see cref="PerPiece"/> of them each; touches no GL state.</summary>
    static unsafe nint[] Rasterise(byte[] face, int[] cps)
    {
        int perPiece = PerPiece(cps.Length);
        int pieces = (cps.Length + perPiece - 1) / perPiece;
        var infos = new nint[pieces];
        fixed (byte* d = face) fixed (int* c = cps)
        {
            nint data = (nint)d, codes = (nint)c;
            int size = face.Length;
            void Piece(int k)
            {
                int first = k * perPiece, count = Math.Min(perPiece, cps.Length - first);
                infos[k] = (nint)Raylib.LoadFontData((byte*)data, size, FontBaseSize, (int*)codes + first, count, FontType.Default);
            }
            if (pieces == 1) Piece(0);
            else Parallel.For(0, pieces, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, Piece);
        }
        return infos;
    }

    /// <summary>Puts the rasterised pieces on the face's pages and lets them go; false when a piece could not be rasterised.</summary>
    unsafe bool PlaceRasterised(LoadedFace lf, int[] cps, nint[] infos)
    {
        int perPiece = PerPiece(cps.Length), pieces = infos.Length;
        bool drawn = true;
        for (int k = 0; k < pieces; k++)
        {
            int first = k * perPiece, count = Math.Min(perPiece, cps.Length - first);
            if (infos[k] == 0)
            {
                for (int i = first; i < first + count; i++) lf.glyphs[cps[i]] = new Glyph(-1, default, 0, 0, 0);
                drawn = false;
                continue;
            }
            try { PlaceGlyphs(lf, cps, first, count, (GlyphInfo*)infos[k]); }
            finally { Raylib.UnloadFontData((GlyphInfo*)infos[k], count); }
        }
        return drawn;
    }

    // The first screen of a script copies thousands of glyphs through this loop: it runs as compiled ahead
    // (optimised), as the rest of the engine does. Marked to be optimised at once, it was left out of the ahead
    // compiling and compiled at the first frame instead.
    unsafe void PlaceGlyphs(LoadedFace lf, int[] cps, int first, int count, GlyphInfo* infos)
    {
        for (int n = 0; n < count; n++)
        {
            int cp = cps[first + n];
            var g = infos[n];
            int w = g.Image.Width, h = g.Image.Height;
            float advance = GlyphAdvance(cp, g.AdvanceX, w);
            if (UI.FontLibrary.Invisible(cp) || w <= 0 || h <= 0 || g.Image.Data is null)
            {
                lf.glyphs[cp] = new Glyph(-1, default, 0, 0, advance);
                continue;
            }
            int cw = w + 2 * GlyphPadding, ch = h + 2 * GlyphPadding;
            var (page, x, y) = lf.packer.Place(cw, ch);
            while (lf.pages.Count <= page) lf.pages.Add(NewPage());
            // Grey and alpha, as the page keeps it: white everywhere, the coverage in alpha.
            if (glyphPixels.Length < cw * ch * 2) glyphPixels = new byte[cw * ch * 2];
            var src = (byte*)g.Image.Data;
            fixed (byte* pixels = glyphPixels)
            {
                for (int row = 0; row < ch; row++)
                    for (int col = 0; col < cw; col++)
                    {
                        int o = (row * cw + col) * 2;
                        int sr = row - GlyphPadding, sc = col - GlyphPadding;
                        pixels[o] = 255;
                        pixels[o + 1] = (uint)sr < (uint)h && (uint)sc < (uint)w ? src[sr * w + sc] : (byte)0;
                    }
                var rect = new Rectangle(x, y, cw, ch);
                Raylib.UpdateTextureRec(lf.pages[page], rect, pixels);
                lf.glyphs[cp] = new Glyph(page, rect, g.OffsetX - GlyphPadding, g.OffsetY - GlyphPadding, advance);
            }
        }
    }

    /// <summary>
    /// How far a glyph moves the pen. A combining mark the font gives no advance (Thai vowels and tone marks above
    /// and below the line) sits on the letter before it; any other glyph without an advance takes its bitmap's width.
    /// </summary>
    public static float GlyphAdvance(int codepoint, float advanceX, int bitmapWidth) =>
        advanceX != 0 || IsCombiningMark(codepoint) ? advanceX : bitmapWidth;

    static bool IsCombiningMark(int codepoint) =>
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint) is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;

    static byte[]? blankPage;

    /// <summary>
    /// An empty page: white with no coverage, as the glyphs' padding is, uploaded from pixels kept for the purpose
    /// (making them as an image and converting it took 7-15 ms a page).
    /// </summary>
    static unsafe RTexture NewPage()
    {
        if (blankPage is null)
        {
            blankPage = new byte[AtlasPageSize * AtlasPageSize * 2];
            // Grey 255, alpha 0 in every texel, four texels a write: a loop of ours, compiled ahead, where the runtime's
            // generic fill over 16-bit values is compiled at the first frame and runs unoptimised at first (1.4 ms more).
            ulong texels = BitConverter.IsLittleEndian ? 0x00FF00FF00FF00FFUL : 0xFF00FF00FF00FF00UL;
            fixed (byte* b = blankPage)
            {
                var w = (ulong*)b;
                for (int i = 0, n = blankPage.Length / 8; i < n; i++) w[i] = texels;
            }
        }
        uint id;
        fixed (byte* p = blankPage) id = Rlgl.LoadTexture(p, AtlasPageSize, AtlasPageSize, PixelFormat.UncompressedGrayAlpha, 1);
        var tex = new RTexture { Id = id, Width = AtlasPageSize, Height = AtlasPageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    float DrawRun(LoadedFace? lf, string text, int start, int length, System.Numerics.Vector2 at, float size, RColor c, bool viaRaylib)
    {
        if (lf is null)
        {
            batch.Flush();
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
                if (viaRaylib) Raylib.DrawTexturePro(lf.pages[g.page], g.source, dst, System.Numerics.Vector2.Zero, 0, c);
                else GlyphQuad(lf.pages[g.page], g.source, dst, c);
            }
            x += g.advance * scale;
            previous = cp;
        }
        return x;
    }

    /// <summary>The quad DrawTexturePro makes of an unturned, unflipped glyph, with the same arithmetic.</summary>
    void GlyphQuad(RTexture page, Rectangle source, Rectangle dest, RColor c)
    {
        float width = page.Width, height = page.Height;
        float left = source.X / width, right = (source.X + source.Width) / width;
        float top = source.Y / height, bottom = (source.Y + source.Height) / height;
        float x = dest.X, y = dest.Y;
        batch.Quad(page.Id,
            new DrawBatch.Vertex(x, y, left, top, c),
            new DrawBatch.Vertex(x, y + dest.Height, left, bottom, c),
            new DrawBatch.Vertex(x + dest.Width, y + dest.Height, right, bottom, c),
            new DrawBatch.Vertex(x + dest.Width, y, right, top, c));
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
        drawn = true;
        batch.Flush();
        Rlgl.DrawRenderBatchActive();
        var rt = Raylib.LoadRenderTexture(target.width, target.height);
        int savedHeight = screenHeight;
        var savedClip = batch.clip;
        batch.clip = default;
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
            batch.Flush();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
            batch.ScissorTurnedOff();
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
            batch.clip = savedClip;
            Raylib.UnloadRenderTexture(rt);
        }
    }

    public unsafe void Dispose()
    {
        batch.Dispose();
        foreach (var (tex, _) in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
        foreach (var lf in faces.Values) foreach (var page in lf.pages) Raylib.UnloadTexture(page);
        // Faces read ahead and never drawn: their rasterised glyphs are let go with them.
        foreach (var ahead in facesAhead.Values)
            if (ahead.IsValueCreated) Free(ahead.Value);
        facesAhead.Clear();
        loadedFaces.Clear();
        faces.Clear();
        facesByFont.Clear();
    }
}
