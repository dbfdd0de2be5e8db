using Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = Engine.UI.Texture2D;

namespace Engine.Rendering;

/// <summary>Reads PNG and JPEG files into textures. The decoder runs on the CPU, so it needs no window.</summary>
public static class ImageFiles
{
    /// <summary>Larger pictures are refused before they are decoded: a small file can claim a huge picture.</summary>
    public const int MaxPixels = 8192 * 8192;

    /// <summary>"png" or "jpg" by the file's own first bytes, whatever its name says; null for anything else.</summary>
    public static string? KindOf(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })) return "png";
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return "jpg";
        return null;
    }

    /// <summary>The picture as a texture (bottom row first); null when the bytes are no readable PNG or JPEG.</summary>
    public static unsafe Texture2D? Decode(byte[] data)
    {
        var kind = KindOf(data);
        if (kind is null) return null;
        var image = Raylib.LoadImageFromMemory("." + kind, data);
        if (image.Data == null) return null;
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || (long)image.Width * image.Height > MaxPixels) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Data == null) return null;
            var texture = new Texture2D(image.Width, image.Height);
            int stride = image.Width * 4;
            var pixels = new ReadOnlySpan<byte>(image.Data, stride * image.Height);
            for (int y = 0; y < image.Height; y++)
                pixels.Slice(y * stride, stride).CopyTo(texture.rgba.AsSpan((image.Height - 1 - y) * stride, stride));
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The file's picture; null when it cannot be read or decoded.</summary>
    public static Texture2D? Load(string path, long maxBytes = 32L * 1024 * 1024)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > maxBytes) return null;
            var texture = Decode(File.ReadAllBytes(path));
            if (texture is not null) texture.name = Path.GetFileNameWithoutExtension(path);
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
