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
    int screenHeight;
    // Fixed for the life of the GL context, which outlives this backend; asking costs a native call each time.
    uint defaultTextureId, defaultFontTextureId;

    uint DefaultTextureId => defaultTextureId != 0 ? defaultTextureId : defaultTextureId = Rlgl.GetTextureIdDefault();
    uint DefaultFontTextureId => defaultFontTextureId != 0 ? defaultFontTextureId : defaultFontTextureId = Raylib.GetFontDefault().Texture.Id;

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
        if (textures.TryGetValue(t, out e)) Raylib.UnloadTexture(e.tex);
        var img = Raylib.GenImageColor(t.width, t.height, RColor.Blank);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.UpdateTexture(tex, t.GetRawData());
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
        var (f, fakeBold) = FaceFor(font, style, text);
        float spacing = Spacing(f, size);
        var at = new System.Numerics.Vector2(topLeft.x, screenHeight - topLeft.y);
        var c = ToRl(color);
        Raylib.DrawTextPro(f, text, at, System.Numerics.Vector2.Zero, -angle, size, spacing, c);
        // Without a bold face, a second pass a pixel along thickens the strokes.
        if (fakeBold) Raylib.DrawTextPro(f, text, at + new System.Numerics.Vector2(1, 0), System.Numerics.Vector2.Zero, -angle, size, spacing, c);
    }

    float Spacing(Raylib_cs.Font f, float size) => f.Texture.Id == DefaultFontTextureId ? size / 10f : 0f;

    public float Measure(UI.Font font, float size, string text)
    {
        if (text.Length == 0) return 0;
        var (f, _) = FaceFor(font, UI.FontStyle.Normal, text);
        return Raylib.MeasureTextEx(f, text, size, Spacing(f, size)).X;
    }

    /// <summary>A font file loaded with the characters drawn in it so far; it grows when new ones appear.</summary>
    sealed class LoadedFace
    {
        public byte[]? data;
        public readonly HashSet<int> codepoints = new(BaseCodepoints);
        public Raylib_cs.Font font;
        public bool failed;
    }

    static readonly int[] BaseCodepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC }).ToArray();

    /// <summary>
    /// The Raylib font to draw a text with: the font's own face for the style when the machine has one, the face of the
    /// text's writing system for the built-in font, and whether bold must be imitated.
    /// </summary>
    (Raylib_cs.Font font, bool fakeBold) FaceFor(UI.Font font, UI.FontStyle style, string text)
    {
        var face = font;
        if (font.isBuiltIn)
        {
            var script = UI.FontLibrary.ScriptOf(text);
            face = UI.FontLibrary.For(script);
            if (face.isBuiltIn && script != UI.FontLibrary.Script.Latin) face = UI.FontLibrary.For(UI.FontLibrary.Script.Latin);
        }
        bool bold = style.HasFlag(UI.FontStyle.Bold), fakeBold = bold;
        if (style != UI.FontStyle.Normal && !face.isBuiltIn)
        {
            if (UI.FontLibrary.Variant(face, style) is { } real) { face = real; fakeBold = false; }
            else if (bold && style.HasFlag(UI.FontStyle.Italic) && UI.FontLibrary.Variant(face, UI.FontStyle.Italic) is { } italic) face = italic;
        }
        if (face.isBuiltIn) return (Raylib.GetFontDefault(), fakeBold);
        return (Load(face, text) ?? Raylib.GetFontDefault(), fakeBold);
    }

    Raylib_cs.Font? Load(UI.Font face, string text)
    {
        var key = face.path! + "#" + UI.FontLibrary.FaceIndex(face).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!faces.TryGetValue(key, out var lf))
        {
            lf = new LoadedFace();
            faces[key] = lf;
            try { lf.data = FontFiles.Face(File.ReadAllBytes(face.path!), UI.FontLibrary.FaceIndex(face)); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            if (lf.data is null || !Rebuild(lf)) { lf.failed = true; Debug.LogWarning("The font " + face.name + " could not be loaded: texts in it use the built-in font."); }
        }
        if (lf.failed) return null;
        bool grew = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (cp >= 32 && lf.codepoints.Add(cp)) grew = true;
        }
        // New characters: the atlas is built again with them, once; texts already seen cost nothing.
        if (grew) Rebuild(lf);
        return lf.font;
    }

    static bool Rebuild(LoadedFace lf)
    {
        var cps = lf.codepoints.ToArray();
        var f = Raylib.LoadFontFromMemory(".ttf", lf.data!, FontBaseSize, cps, cps.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0) return false;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        if (lf.font.Texture.Id != 0) Raylib.UnloadFont(lf.font);
        lf.font = f;
        return true;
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
        foreach (var lf in faces.Values) if (!lf.failed && lf.font.Texture.Id != 0) Raylib.UnloadFont(lf.font);
        faces.Clear();
    }
}
