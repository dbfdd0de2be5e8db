using Engine;
using Engine.UI;
using ZXing;
using ZXing.QrCode;

namespace Platform;

/// <summary>A camera of the device.</summary>
public readonly struct WebCamDevice
{
    public WebCamDevice(string name) { this.name = name; }
    public readonly string name;
}

/// <summary>
/// The phone camera on the desktop: what it sees is a picture put in front of it (<see cref="ShowPicture"/>) — a
/// picture file the user dropped onto the window or chose, or the generated box label of a simulated headband.
/// While it plays, its frame is that picture; before any picture it shows a dark 16 x 16 frame, as a camera does
/// before its first frame.
/// </summary>
public sealed class WebCamTexture
{
    public const string DeviceName = "Desktop picture camera";
    static readonly object gate = new();
    static Texture2D? inFront;
    static int inFrontVersion;

    static WebCamTexture() => AndroidBridge.Touch();

    public static WebCamDevice[] devices => new[] { new WebCamDevice(DeviceName) };

    /// <summary>Puts a picture in front of every camera; null takes it away.</summary>
    public static void ShowPicture(Texture2D? picture)
    {
        lock (gate)
        {
            inFront = picture;
            inFrontVersion++;
        }
    }

    /// <summary>Puts the picture of a PNG or JPEG file in front of the camera; false when it cannot be read.</summary>
    public static bool ShowPictureFile(string path)
    {
        var picture = Engine.Rendering.ImageFiles.Load(path);
        if (picture is null) return false;
        ShowPicture(picture);
        return true;
    }

    /// <summary>Puts the box of a simulated headband, with its QR label, in front of the camera; false for a box without one.</summary>
    public static bool ShowBoxLabel(SimulatedDevice device)
    {
        if (device.BoxLabel.Length == 0) return false;
        ShowPicture(QRPictures.BoxLabelFrame(device.BoxLabel, device.Name));
        return true;
    }

    internal static void ResetAll() => ShowPicture(null);

    readonly string deviceName;
    readonly Texture2D empty = new(16, 16);
    int seenVersion = -1;

    public WebCamTexture(string deviceName) { this.deviceName = deviceName; }

    public string name => deviceName;
    public bool isPlaying { get; private set; }
    public int videoRotationAngle => 0;
    public bool videoVerticallyMirrored => false;

    public void Play() => isPlaying = true;
    public void Stop() => isPlaying = false;

    /// <summary>The current frame; the empty frame while stopped or before a picture.</summary>
    public Texture2D texture
    {
        get
        {
            lock (gate) return isPlaying && inFront is not null ? inFront : empty;
        }
    }

    public int width => texture.width;
    public int height => texture.height;

    /// <summary>True once per new picture in front of the camera.</summary>
    public bool didUpdateThisFrame
    {
        get
        {
            lock (gate)
            {
                bool changed = seenVersion != inFrontVersion;
                seenVersion = inFrontVersion;
                return changed;
            }
        }
    }

    /// <summary>The frame's pixels, RGBA, top row first.</summary>
    public byte[] GetPixelsRGBA()
    {
        var t = texture;
        var raw = t.GetRawData();
        var rows = new byte[raw.Length];
        int stride = t.width * 4;
        for (int y = 0; y < t.height; y++)
            raw.Slice((t.height - 1 - y) * stride, stride).CopyTo(rows.AsSpan(y * stride, stride));
        return rows;
    }
}

/// <summary>QR codes as pictures, and pictures read for a QR code.</summary>
public static class QRPictures
{
    /// <summary>The text as a QR code filling a new square picture of that size, dark modules on white.</summary>
    public static Texture2D Encode(string text, int size)
    {
        var matrix = new QRCodeWriter().encode(text, BarcodeFormat.QR_CODE, size, size);
        var t = new Texture2D(size, size) { name = "QR" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, size - 1 - y, matrix[x, y] ? new Color(0.05f, 0.05f, 0.08f) : Color.white);
        t.Apply();
        return t;
    }

    /// <summary>The text of the first QR code in the picture (RGBA, top row first); null when there is none.</summary>
    public static string? Decode(byte[] rgba, int width, int height)
    {
        var source = new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var reader = new BarcodeReaderGeneric
        {
            AutoRotate = true,
            Options = { TryHarder = true, PossibleFormats = new[] { BarcodeFormat.QR_CODE } },
        };
        return reader.Decode(source)?.Text;
    }

    /// <summary>A camera frame of a headband's box: a cardboard side with a white label carrying the QR code.</summary>
    public static Texture2D BoxLabelFrame(string label, string productName)
    {
        const int w = 640, h = 480, qr = 220;
        var frame = new Texture2D(w, h) { name = "BoxLabel " + productName };
        var rng = new Random(label.GetHashCode(StringComparison.Ordinal));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Cardboard with a light grain and light from the top left.
                float shade = 0.9f + 0.1f * (x + y) / (w + h) - 0.04f * (float)rng.NextDouble();
                frame.SetPixel(x, y, new Color(0.72f * shade, 0.56f * shade, 0.38f * shade));
            }
        int lx = (w - 300) / 2, ly = (h - 320) / 2;
        for (int y = ly - 6; y < ly + 320 - 6; y++)
            for (int x = lx + 6; x < lx + 300 + 6; x++) frame.SetPixel(x, y, new Color(0.45f, 0.34f, 0.22f));
        for (int y = ly; y < ly + 320; y++)
            for (int x = lx; x < lx + 300; x++) frame.SetPixel(x, y, new Color(0.97f, 0.97f, 0.95f));
        var code = Encode(label, qr);
        for (int y = 0; y < qr; y++)
            for (int x = 0; x < qr; x++) frame.SetPixel(lx + 40 + x, ly + 70 + y, code.GetPixel(x, y));
        // Two printed lines under the code stand for the label's caption.
        for (int y = ly + 30; y < ly + 40; y++)
            for (int x = lx + 50; x < lx + 250; x++) frame.SetPixel(x, y, new Color(0.2f, 0.2f, 0.25f));
        for (int y = ly + 48; y < ly + 54; y++)
            for (int x = lx + 80; x < lx + 220; x++) frame.SetPixel(x, y, new Color(0.45f, 0.45f, 0.5f));
        frame.Apply();
        return frame;
    }
}
