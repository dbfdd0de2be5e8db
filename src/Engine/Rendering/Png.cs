/*
 * Builds a complete PNG in memory from raw RGBA bytes. Encode checks the sizes, then writes the
 * signature and the IHDR, IDAT and IEND chunks in that order, which the format requires.
 * WriteChunk frames each one with its length and a checksum from Crc, which reads a table built
 * once at type initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>Writes 8-bit RGBA PNG files.</summary>
public static class Png
{
    static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
    static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes pixels given bottom row first (the engine's layout); the file holds them top row first.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaBottomUp)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A PNG needs at least one pixel.");
        int stride = width * 4;
        if (rgbaBottomUp.Length != stride * height) throw new ArgumentException("The pixel data does not match the size.", nameof(rgbaBottomUp));

        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: truecolour with alpha
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(file, "IHDR", header);

        using (var data = new MemoryStream())
        {
            // The compressor must be disposed before data is read, since that writes the last
            // block and checksum; leaveOpen keeps data usable afterwards.
            using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            {
                // Each row is filtered with "Up": smooth pictures compress far better, and it costs one subtraction.
                var row = new byte[stride + 1];
                // The filter byte (2 is "Up") stays in place, as the loop only overwrites what
                // follows it.
                row[0] = 2;
                for (int y = 0; y < height; y++)
                {
                    var cur = rgbaBottomUp.Slice((height - 1 - y) * stride, stride);
                    // The top row has nothing above it, which "Up" counts as zeros, so its bytes
                    // go in unchanged.
                    if (y == 0) cur.CopyTo(row.AsSpan(1));
                    else
                    {
                        var above = rgbaBottomUp.Slice((height - y) * stride, stride);
                        // The cast wraps modulo 256 and the reader's addition wraps back: 10 - 250
                        // gives 16, and 250 + 16 gives 10.
                        for (int i = 0; i < stride; i++) row[i + 1] = (byte)(cur[i] - above[i]);
                    }
                    z.Write(row);
                }
            }
            // GetBuffer may be longer than what was written, hence the cut to Length.
            WriteChunk(file, "IDAT", data.GetBuffer().AsSpan(0, (int)data.Length));
        }
        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)type[i];
        s.Write(name);
        s.Write(data);
        // The checksum covers name and data but not the length; the inner result carries on into
        // the outer call, and only the end is inverted.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Entry 128 shifts down to 1 in seven steps, and the eighth makes it 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
