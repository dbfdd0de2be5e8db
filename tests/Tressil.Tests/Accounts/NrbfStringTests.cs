/*
 * Checks the bytes NrbfString.Write produces for one string and what TryRead accepts back. The
 * tests take a frame apart at fixed offsets: 22 header bytes, the length prefix, the UTF-8 text
 * and a closing 0x0B. BrokenFrames then supplies frames that break one rule each, for which
 * TryRead must return null.
 */
namespace Tressil.Tests.Accounts;

public class NrbfStringTests
{
    static readonly byte[] Header = { 0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x06, 1, 0, 0, 0 };

    /// <summary>
    /// Seven bits go in each byte, and a set high bit says another byte follows. 16384 is 1 shifted
    /// left by 14, so two empty groups (0x80, 0x80) come before 0x01.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void The_length_is_a_seven_bit_number_low_bits_first(int length, byte[] prefix)
    {
        string text = new('a', length);
        byte[] frame = NrbfString.Write(text);
        Assert.Equal(Header, frame[..22]);
        Assert.Equal(prefix, frame[22..(22 + prefix.Length)]);
        Assert.Equal(22 + prefix.Length + length + 1, frame.Length);
        Assert.Equal(0x0B, frame[^1]);
        Assert.Equal(text, NrbfString.TryRead(frame));
    }

    [Fact]
    public void The_length_counts_utf8_bytes_not_characters()
    {
        string text = "\"é漢\"";
        byte[] frame = NrbfString.Write(text);
        Assert.Equal(1 + 2 + 3 + 1, frame[22]);
        Assert.Equal(text, NrbfString.TryRead(frame));
    }

    public static IEnumerable<object[]> BrokenFrames()
    {
        byte[] good = NrbfString.Write("{\"a\":1}");
        // Edits a clone, so no case carries over the damage of another.
        byte[] Edit(Action<byte[]> edit) { var b = (byte[])good.Clone(); edit(b); return b; }
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "truncated", good[..^1] };
        yield return new object[] { "trailing byte", good.Append((byte)0).ToArray() };
        yield return new object[] { "other record type", Edit(b => b[17] = 0x07) };
        yield return new object[] { "other object id", Edit(b => b[18] = 2) };
        yield return new object[] { "other major version", Edit(b => b[9] = 2) };
        yield return new object[] { "no message end", Edit(b => b[^1] = 0x0C) };
        // The text has 7 bytes; a length of 8 swallows the closing 0x0B and leaves no end record.
        yield return new object[] { "length too long", Edit(b => b[22]++) };
        yield return new object[] { "bad utf-8", Edit(b => b[23] = 0xFF) };
        // 0x81, 0x00 also decodes to 1, but spends two bytes where one is enough.
        yield return new object[] { "padded length", Header.Concat(new byte[] { 0x81, 0x00, (byte)'x', 0x0B }).ToArray() };
        yield return new object[] { "endless length", Header.Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x0B }).ToArray() };
    }

    [Theory]
    [MemberData(nameof(BrokenFrames))]
    public void Anything_but_the_one_string_stream_reads_as_nothing(string what, byte[] frame)
    {
        Assert.True(NrbfString.TryRead(frame) is null, what);
    }
}
