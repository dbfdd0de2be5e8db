using System.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Hosts;

/// <summary>Draws the engine's triangles and texts through Raylib's batched immediate mode.</summary>
public sealed class RaylibBackend : IRenderBackend, IDisposable
{
    const int FontBaseSize = 64;
    readonly Dictionary<UI.Texture2D, (RTexture tex, int version)> textures = new();
    readonly Dictionary<string, Raylib_cs.Font> fonts = new();
    Raylib_cs.Font? defaultFont;
    int screenHeight;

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
        if (t is null) return Rlgl.GetTextureIdDefault();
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
        Rlgl.CheckRenderBatchLimit(idx.Count);
        // Raylib's batch: a texture change opens a draw call that keeps a stale mode, and a mode change opens one
        // with the default texture. Setting the texture on both sides of Begin gives a triangle call with ours.
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        float h = screenHeight;
        for (int i = 0; i < idx.Count; i++)
        {
            var p = v[idx[i]];
            var c = ToRl(p.color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(p.uv.x, p.uv.y);
            Rlgl.Vertex2f(p.position.x, h - p.position.y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(UI.Font font, float size, string text, Vector2 topLeft, Color color, float angle)
    {
        var f = FontFor(font);
        Raylib.DrawTextPro(f, text, new System.Numerics.Vector2(topLeft.x, screenHeight - topLeft.y), System.Numerics.Vector2.Zero, -angle, size, Spacing(font, size), ToRl(color));
    }

    float Spacing(UI.Font font, float size) => FontFor(font).Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

    public float Measure(UI.Font font, float size, string text) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(FontFor(font), text, size, Spacing(font, size)).X;

    Raylib_cs.Font FontFor(UI.Font font)
    {
        if (font.isBuiltIn)
        {
            defaultFont ??= LoadSystemSans() ?? Raylib.GetFontDefault();
            return defaultFont.Value;
        }
        if (fonts.TryGetValue(font.path!, out var f)) return f;
        f = LoadTtf(font.path!) ?? defaultFont ?? Raylib.GetFontDefault();
        fonts[font.path!] = f;
        return f;
    }

    static Raylib_cs.Font? LoadTtf(string path)
    {
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC }).ToArray();
        var f = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0) return null;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>The desktop's sans-serif font through fontconfig; the built-in font when there is none.</summary>
    static Raylib_cs.Font? LoadSystemSans()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans-serif");
            using var p = Process.Start(psi);
            if (p is null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return File.Exists(file) ? LoadTtf(file) : null;
        }
        catch (Exception) { return null; }
    }

    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
        foreach (var f in fonts.Values) Raylib.UnloadFont(f);
        fonts.Clear();
        if (defaultFont is { } d && d.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(d);
    }
}
