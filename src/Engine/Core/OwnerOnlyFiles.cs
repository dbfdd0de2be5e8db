using System.Text;

namespace Engine;

/// <summary>
/// Writes files and makes folders that only the user running the program may read: the data folder holds each
/// user's records under a folder named after their e-mail, and the device id with which, together with the build's
/// guest password, anyone could sign in as this device's guest. What an earlier run left open to others is closed
/// when it is written or opened again. Windows keeps its own per-user folder rights, so there nothing changes.
/// </summary>
public static class OwnerOnlyFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute
                                | UnixFileMode.SetUser | UnixFileMode.SetGroup | UnixFileMode.StickyBit;

    /// <summary>Makes the folder (and any missing folder above it) owner-only, or closes it to others when it exists.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (Directory.Exists(folder)) Close(folder);
        else Directory.CreateDirectory(folder, FolderMode);
    }

    /// <summary>
    /// Takes every right of the group and of others away from an existing file or folder; nothing when there is none.
    /// False when it stays open: the file is someone else's, or the file system keeps no modes.
    /// </summary>
    public static bool Close(string path)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & Others) != 0) File.SetUnixFileMode(path, mode & ~Others);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { return false; }
    }

    /// <summary>A stream on the file, which is created owner-only (or closed to others when it exists).</summary>
    public static FileStream Open(string path, System.IO.FileMode mode, FileAccess access = FileAccess.Write, FileShare share = FileShare.Read, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows() && mode != System.IO.FileMode.Open && mode != System.IO.FileMode.Truncate) options.UnixCreateMode = FileMode;
        var stream = new FileStream(path, options);
        // A file that was there already keeps its mode through the open.
        if (!OperatingSystem.IsWindows()) Close(path);
        return stream;
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = Open(path, System.IO.FileMode.Create, share: FileShare.None);
        stream.Write(bytes);
    }

    /// <summary>The text in UTF-8 without a byte-order mark unless another encoding is named.</summary>
    public static void WriteAllText(string path, string text, Encoding? encoding = null) =>
        WriteAllBytes(path, (encoding ?? Utf8).GetBytes(text));

    public static void AppendAllText(string path, string text, Encoding? encoding = null)
    {
        using var stream = Open(path, System.IO.FileMode.Append);
        stream.Write((encoding ?? Utf8).GetBytes(text));
    }

    static readonly UTF8Encoding Utf8 = new(false);
}
