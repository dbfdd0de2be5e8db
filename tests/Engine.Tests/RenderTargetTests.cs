/*
 * Checks PNG encoding, texture scaling and the drawing of UI into a RenderTexture without a
 * window. The PNG tests decode the encoder's output with a small reader: ReadChunks splits the
 * file and verifies its checksums, then Decode inflates the data and undoes the row filters. The
 * scaling and drawing tests build small textures or UI trees and compare single pixels. Textures
 * count rows from the bottom and PNG from the top, so comparisons between the two must flip y.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests;

public class RenderTargetTests
{
    // ---------------- a PNG reader of our own, to check what the encoder writes ----------------

    sealed record Chunk(string type, byte[] data);

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table. It starts with all bits set
    /// and returns the complement; without either step the values in the file would not match.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            // Negating the low bit gives a mask of all ones or all zeros, so the polynomial is
            // mixed in just when the bit shifted out was 1: c = 1 becomes 0xEDB88320, c = 2
            // becomes 1.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
        }
        return ~c;
    }

    /// <summary>
    /// Walks the file from chunk to chunk: 4 bytes of length, 4 of type, the data, then 4 of
    /// checksum, hence the step of 12 + len. A chunk that runs past the end makes the slicing
    /// throw.
    /// </summary>
    static List<Chunk> ReadChunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<Chunk>();
        int at = 8;
        while (at < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            // The checksum covers the type and the data but not the length field, so the span
            // starts four bytes into the chunk.
            Assert.Equal(Crc(typeAndData), crc);
            chunks.Add(new Chunk(System.Text.Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            at += 12 + len;
        }
        Assert.Equal(png.Length, at);
        return chunks;
    }

    /// <summary>Decodes an 8-bit RGBA PNG to rows top first, with all five row filters.</summary>
    static (int w, int h, byte[] topDown) Decode(byte[] png)
    {
        var chunks = ReadChunks(png);
        Assert.Equal("IHDR", chunks[0].type);
        Assert.Equal("IEND", chunks[^1].type);
        var hdr = chunks[0].data;
        int w = BinaryPrimitives.ReadInt32BigEndian(hdr), h = BinaryPrimitives.ReadInt32BigEndian(hdr.AsSpan(4));
        // After width and height come bit depth 8, colour type 6 (RGBA), and zeros for
        // compression, filter method and interlacing. The code below counts on four bytes per
        // pixel and plain row order, so any other header must fail here.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, hdr[8..]);
        // The IDAT chunks form one zlib stream that may be cut at any byte, so they are joined
        // before inflating.
        using var z = new ZLibStream(new MemoryStream(chunks.Where(c => c.type == "IDAT").SelectMany(c => c.data).ToArray()), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = w * 4;
        // Each row is preceded by one filter byte: an image of 17 by 5 holds (68 + 1) * 5 = 345
        // bytes.
        Assert.Equal((stride + 1) * h, data.Length);
        var outp = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int f = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = data[y * (stride + 1) + 1 + i];
                // The neighbours are the same channel of the pixel to the left (a), above (b) and
                // above left (c), or 0 outside the image. They come from the decoded output, so
                // rows must be done from the top and bytes from the left.
                int a = i >= 4 ? outp[y * stride + i - 4] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? outp[(y - 1) * stride + i - 4] : 0;
                int pred = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + f),
                };
                // Filters work modulo 256 and the cast keeps the low 8 bits: 200 + 100 = 300
                // becomes 44.
                outp[y * stride + i] = (byte)(x + pred);
            }
        }
        return (w, h, outp);
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c, with ties going to a, then b. For a = 10,
    /// b = 20, c = 15 the estimate is 15 and c wins with distance 0. The order of the ties is part
    /// of the format; changing it would corrupt decoded rows.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Builds a texture from a function of x and y, where y 0 is the bottom row.
    /// </summary>
    static Texture2D Filled(int w, int h, Func<int, int, Color> at)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, at(x, y));
        t.Apply();
        return t;
    }

    // ---------------- PNG ----------------

    [Fact]
    public void A_one_pixel_png_has_the_standard_header_and_end_chunks()
    {
        // The first 33 bytes are the signature (8) and the IHDR chunk (25), the last 12 the empty
        // IEND chunk. The compressed data between them is not compared, as its bytes may differ
        // between compressors.
        var png = Filled(1, 1, (_, _) => Color.red).EncodeToPNG();
        Assert.Equal(Convert.FromHexString("89504E470D0A1A0A0000000D49484452000000010000000108060000001F15C489"), png[..33]);
        Assert.Equal(Convert.FromHexString("0000000049454E44AE426082"), png[^12..]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 5)]
    [InlineData(64, 64)]
    public void Png_round_trips_every_pixel_with_the_top_row_first(int w, int h)
    {
        // The seed comes from the size, so a failing case fails again with the same pixels.
        var rnd = new Random(w * 31 + h);
        var t = new Texture2D(w, h);
        var bytes = new byte[w * h * 4];
        rnd.NextBytes(bytes);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                t.SetPixel(x, y, new Color(bytes[i] / 255f, bytes[i + 1] / 255f, bytes[i + 2] / 255f, bytes[i + 3] / 255f));
            }

        var (dw, dh, topDown) = Decode(t.EncodeToPNG());

        Assert.Equal((w, h), (dw, dh));
        // Row y of the texture is row h - 1 - y of the file, so with 5 rows the bottom row 0 is
        // read from row 4. The stored bytes are compared, not the random input, which keeps
        // rounding in SetPixel out of the test.
        for (int y = 0; y < h; y++)
            Assert.Equal(t.GetRawData().Slice(y * w * 4, w * 4).ToArray(), topDown.AsSpan((h - 1 - y) * w * 4, w * 4).ToArray());
    }

    [Fact]
    public void Png_encoder_refuses_data_that_does_not_match_the_size()
    {
        // A 2 by 2 image needs 2 * 2 * 4 = 16 bytes. In the next check the empty array does fit a
        // width of 0, so it is the size itself that must be refused.
        Assert.Throws<ArgumentException>(() => Png.Encode(2, 2, new byte[12]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Png.Encode(0, 2, Array.Empty<byte>()));
    }

    // ---------------- scaling ----------------

    [Theory]
    [InlineData(1, 1, 5, 3)]
    [InlineData(8, 8, 3, 3)]
    [InlineData(4, 2, 9, 7)]
    public void Scaling_a_single_colour_keeps_it_everywhere(int w, int h, int nw, int nh)
    {
        var c = new Color(0.2f, 0.6f, 0.8f, 0.4f);
        var s = Filled(w, h, (_, _) => c).Scaled(nw, nh);
        Assert.Equal((nw, nh), (s.width, s.height));
        // Read back from a texture so that it went through the same 8-bit storage; this allows an
        // exact comparison.
        var expected = Filled(1, 1, (_, _) => c).GetPixel(0, 0);
        for (int y = 0; y < nh; y++) for (int x = 0; x < nw; x++) Assert.Equal(expected, s.GetPixel(x, y));
    }

    /// <summary>
    /// For 2 to 4 wide the outer centres fall at -0.25 and 1.25, beyond the source centres, and
    /// take the edge pixel. For 4 to 2 each new pixel is the mean of two: (0 + 1/3) / 2 = 1/6 and
    /// (2/3 + 1) / 2 = 5/6. The checkerboard has two white pixels in four, hence 0.5.
    /// </summary>
    public static TheoryData<string, Texture2D, int, int, float[]> ScaleCases() => new()
    {
        // Pixel centres of the wider copy fall a quarter and three quarters between the two.
        { "2 to 4 wide", Filled(2, 1, (x, _) => x == 0 ? Color.black : Color.white), 4, 1, new[] { 0f, 0.25f, 0.75f, 1f } },
        { "4 to 2 wide", Filled(4, 1, (x, _) => new Color(x / 3f, x / 3f, x / 3f)), 2, 1, new[] { 1 / 6f, 5 / 6f } },
        { "2x2 to 1x1", Filled(2, 2, (x, y) => x + y == 1 ? Color.white : Color.black), 1, 1, new[] { 0.5f } },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void Scaling_blends_neighbours_bilinearly(string name, Texture2D src, int nw, int nh, float[] reds)
    {
        _ = name;
        var s = src.Scaled(nw, nh);
        // Within a step of 8-bit storage.
        for (int x = 0; x < nw; x++) Assert.InRange(s.GetPixel(x, 0).r, reds[x] - 1.5f / 255, reds[x] + 1.5f / 255);
    }

    [Fact]
    public void Scaling_next_to_transparent_pixels_keeps_the_colour_and_halves_the_opacity()
    {
        // Colours must be weighted by alpha: the transparent black pixel has weight 0, so red
        // stays 1 while alpha averages to 0.5. A plain average would halve the red and leave a
        // dark fringe round cut-out shapes.
        var src = Filled(2, 1, (x, _) => x == 0 ? Color.red : new Color(0, 0, 0, 0));
        var p = src.Scaled(1, 1).GetPixel(0, 0);
        Assert.Equal(1f, p.r, 2);
        Assert.Equal(0.5f, p.a, 2);
    }

    // ---------------- rendering UI into a texture without a window ----------------

    static RectTransform Box(string name, Transform parent, Vector2 pos, Vector2 size, Color color)
    {
        // Created unstretched, so that sizeDelta is the box's whole size and not a difference from
        // its parent's.
        var img = UIFactory.Panel(name, parent, color, stretch: false);
        var rt = img.rectTransform;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    [Fact]
    public void Ui_under_an_area_is_stretched_over_the_texture_and_nothing_else_is_drawn()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var frame = Box("Frame", canvas.transform, new Vector2(-300, 100), new Vector2(200, 200), Color.blue);
        // Left covers x -100 to 0 of a frame 200 wide. At 4 units per texture pixel that makes
        // columns 0 to 24 red and leaves the rest blue.
        var left = Box("Left", frame, new Vector2(-50, 0), new Vector2(100, 200), Color.red);
        // A sibling over the frame, drawn later on screen, is not part of the picture.
        Box("Over", canvas.transform, new Vector2(-300, 100), new Vector2(40, 40), Color.green);
        host.Step();

        var rt = new RenderTexture(50, 50);
        // Draws frame and what lies below it. Over would cover the middle pixels 20 to 29 both
        // ways if siblings were included.
        rt.RenderUI(frame);
        var tex = rt.ReadPixels();

        for (int y = 0; y < 50; y++)
            for (int x = 0; x < 50; x++)
                Assert.Equal(x < 25 ? Color.red : Color.blue, tex.GetPixel(x, y));
        _ = left;
    }

    [Fact]
    public void Areas_with_nothing_drawn_keep_the_clear_colour_and_each_render_starts_afresh()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var area = (RectTransform)UIFactory.Node("Area", canvas.transform).transform;
        area.sizeDelta = new Vector2(100, 100);
        // Covers the lower left quarter of the area, pixels 0 to 4 each way in the 10 by 10
        // texture, so (1, 1) is inside it and (8, 8) is not.
        var dot = Box("Dot", area, new Vector2(-25, -25), new Vector2(50, 50), Color.white);
        host.Step();

        var rt = new RenderTexture(10, 10);
        rt.RenderUI(area);
        Assert.Equal(Color.white, rt.ReadPixels().GetPixel(1, 1));
        Assert.Equal(0f, rt.ReadPixels().GetPixel(8, 8).a);

        // With the dot hidden nothing covers (1, 1), so black there shows that the second render
        // cleared the white of the first.
        dot.gameObject.SetActive(false);
        rt.clearColor = Color.black;
        rt.RenderUI(area);
        Assert.Equal(Color.black, rt.ReadPixels().GetPixel(1, 1));
    }

    [Fact]
    public void A_see_through_quad_blends_once_everywhere_including_along_its_diagonal()
    {
        using var host = new HeadlessHost();
        var rt = new RenderTexture(16, 16);
        rt.Render(b =>
        {
            var c = new Color(1, 0, 0, 0.5f);
            var v = new List<UIVertex>
            {
                new(new Vector2(0, 0), c, Vector2.zero), new(new Vector2(0, 16), c, Vector2.up),
                new(new Vector2(16, 16), c, Vector2.one), new(new Vector2(16, 0), c, Vector2.right),
            };
            // The two triangles share the diagonal from vertex 0 to vertex 2. Its pixels must
            // belong to just one of them; blended twice, their alpha would rise from 0.5 to 0.75,
            // about 191 instead of the 128 expected below.
            b.DrawTriangles(v, new[] { 0, 1, 2, 2, 3, 0 }, null);
        });
        var raw = rt.ReadPixels().GetRawData().ToArray();
        for (int i = 0; i < raw.Length; i += 4) Assert.Equal(new byte[] { 255, 0, 0, 128 }, raw[i..(i + 4)]);
    }

    [Fact]
    public void Images_are_sampled_from_their_texture_and_clipped_by_masks()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("Canvas");
        var area = (RectTransform)UIFactory.Node("Area", canvas.transform).transform;
        area.sizeDelta = new Vector2(200, 100);
        var mask = (RectTransform)UIFactory.Node("Mask", area).transform;
        // The mask covers x -100 to 0 of the area, which is pixels 0 to 9 of 20 at ten units per
        // pixel.
        mask.anchoredPosition = new Vector2(-50, 0);
        mask.sizeDelta = new Vector2(100, 100);
        mask.gameObject.AddComponent<RectMask2D>();
        // Bottom half green, top half yellow, as wide as the whole area: the mask lets only its left half through.
        var pic = Filled(4, 2, (_, y) => y == 0 ? Color.green : Color.yellow);
        var img = UIFactory.Panel("Picture", mask, Color.white, stretch: false, sprite: Sprite.Create(pic));
        // Positions are relative to the mask, so +50 undoes its -50 and centres the picture on the
        // area, which it then covers exactly.
        img.rectTransform.anchoredPosition = new Vector2(50, 0);
        img.rectTransform.sizeDelta = new Vector2(200, 100);
        host.Step();

        var rt = new RenderTexture(20, 10);
        rt.RenderUI(area);
        var t = rt.ReadPixels();

        Assert.Equal(Color.green, t.GetPixel(2, 1));
        // Compared with the pixel as the source texture stored it, so rounding of the yellow to 8
        // bits does not matter.
        Assert.Equal(pic.GetPixel(0, 1), t.GetPixel(2, 8));
        Assert.Equal(0f, t.GetPixel(15, 5).a);
    }
}
