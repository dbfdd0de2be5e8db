namespace Engine.UI;

/// <summary>Reads font files as the window's text drawing needs them.</summary>
public static class FontFiles
{
    /// <summary>
    /// One face as a file of its own: a collection (.ttc) is cut down to face <paramref name="index"/> with its tables
    /// moved behind a fresh table directory; any other file is returned as it is. Null when the face is not there.
    /// </summary>
    public static byte[]? Face(byte[] file, int index)
    {
        if (file.Length < 12 || !(file[0] == 't' && file[1] == 't' && file[2] == 'c' && file[3] == 'f')) return index == 0 ? file : null;
        try
        {
            uint count = U32(file, 8);
            if (index < 0 || index >= count) return null;
            int dir = checked((int)U32(file, 12 + 4 * index));
            int tables = U16(file, dir + 4);
            int headerSize = 12 + 16 * tables;
            var records = new (int offset, int length)[tables];
            long total = headerSize;
            for (int t = 0; t < tables; t++)
            {
                int rec = dir + 12 + 16 * t;
                records[t] = (checked((int)U32(file, rec + 8)), checked((int)U32(file, rec + 12)));
                if (records[t].offset < 0 || (long)records[t].offset + records[t].length > file.Length) return null;
                total += Pad(records[t].length);
            }
            var result = new byte[checked((int)total)];
            Array.Copy(file, dir, result, 0, 12);
            int at = headerSize;
            for (int t = 0; t < tables; t++)
            {
                int rec = dir + 12 + 16 * t, outRec = 12 + 16 * t;
                Array.Copy(file, rec, result, outRec, 8); // tag and checksum
                W32(result, outRec + 8, (uint)at);
                W32(result, outRec + 12, (uint)records[t].length);
                Array.Copy(file, records[t].offset, result, at, records[t].length);
                at += Pad(records[t].length);
            }
            return result;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            return null; // a damaged file
        }
    }

    static int Pad(int length) => (length + 3) & ~3;
    static uint U32(byte[] b, int i) => (uint)(b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3]);
    static int U16(byte[] b, int i) => b[i] << 8 | b[i + 1];

    static void W32(byte[] b, int i, uint v)
    {
        b[i] = (byte)(v >> 24); b[i + 1] = (byte)(v >> 16); b[i + 2] = (byte)(v >> 8); b[i + 3] = (byte)v;
    }
}
