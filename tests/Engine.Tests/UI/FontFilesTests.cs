using Engine.UI;

namespace Engine.Tests.UI;

public class FontFilesTests
{
    static void Put32(List<byte> b, uint v) { b.Add((byte)(v >> 24)); b.Add((byte)(v >> 16)); b.Add((byte)(v >> 8)); b.Add((byte)v); }
    static void Put16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }

    /// <summary>A collection of two faces, each with one table "name" holding its own bytes, stored after both directories.</summary>
    static byte[] Collection(byte[] first, byte[] second)
    {
        var b = new List<byte>();
        b.AddRange("ttcf"u8.ToArray()); Put32(b, 0x00010000); Put32(b, 2);
        int dirs = 12 + 8, dirSize = 12 + 16;
        Put32(b, (uint)dirs); Put32(b, (uint)(dirs + dirSize));
        int data = dirs + 2 * dirSize;
        foreach (var (bytes, at) in new[] { (first, data), (second, data + 8) })
        {
            Put32(b, 0x00010000); Put16(b, 1); Put16(b, 16); Put16(b, 0); Put16(b, 0);
            b.AddRange("name"u8.ToArray()); Put32(b, 0); Put32(b, (uint)at); Put32(b, (uint)bytes.Length);
        }
        b.AddRange(first); while (b.Count < data + 8) b.Add(0);
        b.AddRange(second);
        return b.ToArray();
    }

    [Fact]
    public void A_face_of_a_collection_becomes_a_file_of_its_own()
    {
        var ttc = Collection(new byte[] { 1, 2, 3 }, new byte[] { 9, 8, 7, 6, 5 });
        var face = FontFiles.Face(ttc, 1)!;
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 1 }, face[..6]); // sfnt version, one table
        Assert.Equal("name"u8.ToArray(), face[12..16]);
        int offset = face[20] << 24 | face[21] << 16 | face[22] << 8 | face[23];
        int length = face[27];
        Assert.Equal(new byte[] { 9, 8, 7, 6, 5 }, face[offset..(offset + length)]);

        Assert.Null(FontFiles.Face(ttc, 2));
        Assert.Null(FontFiles.Face(ttc[..40], 1)); // cut short
        var ttf = new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        Assert.Same(ttf, FontFiles.Face(ttf, 0));
    }
}
