using Engine.Rendering;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A file chosen as the profile picture, read with the reason it cannot be used when it cannot. The size a PNG or
/// JPEG declares is checked before it is decoded, so that a small file claiming a huge picture is never unpacked.
/// </summary>
public static class PictureFile
{
    public enum Refusal { None, NotAPicture, Damaged, TooLarge }

    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>The longest side of the largest square picture taken.</summary>
    public static int MaxSide => (int)Math.Sqrt(ImageFiles.MaxPixels);

    public static (Texture2D? texture, Refusal refusal) Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, Refusal.Damaged);
            if (info.Length > MaxBytes) return (null, Refusal.TooLarge);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, Refusal.Damaged);
        }
        if (ImageFiles.KindOf(bytes) is not { } kind) return (null, Refusal.NotAPicture);
        if (DeclaredSize(bytes, kind) is { } size && (long)size.width * size.height > ImageFiles.MaxPixels) return (null, Refusal.TooLarge);
        // The JPEG decoder fills a cut-off file up with noise; without its end marker it is refused.
        if (kind == "jpg" && !HasJpegEnd(bytes)) return (null, Refusal.Damaged);
        var texture = ImageFiles.Decode(bytes);
        if (texture is null) return (null, Refusal.Damaged);
        texture.name = Path.GetFileNameWithoutExtension(path);
        return (texture, Refusal.None);
    }

    /// <summary>The width and height a PNG's header or a JPEG's frame marker gives; none when it cannot be found.</summary>
    public static (int width, int height)? DeclaredSize(ReadOnlySpan<byte> data, string kind)
    {
        if (kind == "png")
            return data.Length >= 24 ? (BigEndian(data[16..20]), BigEndian(data[20..24])) : null;
        // JPEG: walk the marker segments up to the first start-of-frame.
        int at = 2;
        while (at + 9 < data.Length)
        {
            if (data[at] != 0xFF)
            {
                at++;
                continue;
            }
            byte marker = data[at + 1];
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7) or 0xFF)
            {
                at += marker == 0xFF ? 1 : 2;
                continue;
            }
            int length = data[at + 2] << 8 | data[at + 3];
            bool frame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (frame) return (data[at + 7] << 8 | data[at + 8], data[at + 5] << 8 | data[at + 6]);
            if (length < 2) return null;
            at += 2 + length;
        }
        return null;
    }

    /// <summary>Whether the JPEG's end-of-image marker is there (some writers add bytes after it).</summary>
    static bool HasJpegEnd(ReadOnlySpan<byte> data) => data.LastIndexOf(new byte[] { 0xFF, 0xD9 }) > 2;

    static int BigEndian(ReadOnlySpan<byte> four) => (int)Math.Min(int.MaxValue, (uint)(four[0] << 24 | four[1] << 16 | four[2] << 8 | four[3]));
}
