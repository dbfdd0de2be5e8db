using System.Buffers.Binary;
using System.Text;

namespace Tressil;

/// <summary>
/// The entry content of a saved-data archive: an object stream of the .NET binary serialization format holding
/// exactly one string (stream header, one BinaryObjectString with object id 1, message end).
/// </summary>
public static class NrbfString
{
    const byte SerializedStreamHeader = 0x00;
    const byte BinaryObjectString = 0x06;
    const byte MessageEnd = 0x0B;
    const int HeaderSize = 17;
    // Longest 7-bit encoded length of a 32-bit value.
    const int MaxLengthBytes = 5;

    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(string text)
    {
        byte[] utf8 = strictUtf8.GetBytes(text);
        var length = new List<byte>(MaxLengthBytes);
        uint n = (uint)utf8.Length;
        do
        {
            byte b = (byte)(n & 0x7F);
            n >>= 7;
            if (n != 0) b |= 0x80;
            length.Add(b);
        } while (n != 0);

        var frame = new byte[HeaderSize + 1 + 4 + length.Count + utf8.Length + 1];
        var span = frame.AsSpan();
        span[0] = SerializedStreamHeader;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], 1);   // root object id
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], -1);  // header id
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], 1);   // major version
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], 0);  // minor version
        span[17] = BinaryObjectString;
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], 1);  // object id
        int at = 22;
        foreach (var b in length) span[at++] = b;
        utf8.CopyTo(span[at..]);
        span[^1] = MessageEnd;
        return frame;
    }

    /// <summary>The string of a one-string stream; null for anything else (truncated, extra bytes, bad UTF-8).</summary>
    public static string? TryRead(ReadOnlySpan<byte> frame)
    {
        if (frame.Length < 24) return null;
        if (frame[0] != SerializedStreamHeader
            || BinaryPrimitives.ReadInt32LittleEndian(frame[1..]) != 1
            || BinaryPrimitives.ReadInt32LittleEndian(frame[5..]) != -1
            || BinaryPrimitives.ReadInt32LittleEndian(frame[9..]) != 1
            || BinaryPrimitives.ReadInt32LittleEndian(frame[13..]) != 0
            || frame[17] != BinaryObjectString
            || BinaryPrimitives.ReadInt32LittleEndian(frame[18..]) != 1)
            return null;

        int at = 22;
        long length = 0;
        for (int i = 0; ; i++)
        {
            if (i == MaxLengthBytes || at >= frame.Length) return null;
            byte b = frame[at++];
            length |= (long)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                if (b == 0 && i > 0) return null; // padded length: no writer of this format makes one
                break;
            }
        }
        if (length > int.MaxValue || at + length + 1 != frame.Length || frame[^1] != MessageEnd) return null;
        try
        {
            return strictUtf8.GetString(frame.Slice(at, (int)length));
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
