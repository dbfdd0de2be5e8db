using System.Runtime.InteropServices;
using Engine;

namespace Tressil;

/// <summary>
/// Replaces a saved file so that a kill or a power cut leaves the old file or the new one, never a half of either:
/// the new bytes go to a file beside it, are flushed to the disk, and only then renamed over it; the folder is
/// flushed after the rename so the new name itself survives. A kill between the write and the rename leaves the
/// file beside it, which <see cref="RemoveStale"/> clears at the next start.
/// </summary>
public static class DurableFile
{
    public const string TempSuffix = ".tmp";

    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Told each step as it is done ("flushed" with the file beside, "renamed" and "folder flushed"); for tests.</summary>
    internal static Action<string, string>? observer;

    /// <summary>Writes <paramref name="bytes"/> as the new content of <paramref name="path"/>; throws when it cannot.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = true)
    {
        string temp = path + TempSuffix;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            observer?.Invoke("flushed", temp);
            // A file left by an earlier run keeps its old mode through Create.
            if (ownerOnly && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, OwnerOnly);
            File.Move(temp, path, overwrite: true);
            observer?.Invoke("renamed", path);
            if (FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)))) observer?.Invoke("folder flushed", Path.GetDirectoryName(path) ?? "");
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The names our savers give the file beside a save: archives, the session history and the profile picture.</summary>
    public static bool IsOurTemporaryFile(string fileName)
    {
        if (!fileName.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        string saved = fileName[..^TempSuffix.Length];
        return saved.EndsWith(LocalDataSystem.ArchiveExtension, StringComparison.Ordinal)
               || saved == SessionHistoryFile.FileName || saved == UserProfile.ProfilePictureFileName;
    }

    /// <summary>
    /// Deletes the files a kill left beside saves in the data folder and its user folders (each one's encrypted copy
    /// of a record, or its history, would otherwise stay forever). Run at start, before anything saves.
    /// </summary>
    public static void RemoveStale(string dataFolder)
    {
        try
        {
            if (!Directory.Exists(dataFolder)) return;
            var folders = new List<string> { dataFolder };
            folders.AddRange(Directory.EnumerateDirectories(dataFolder));
            int removed = 0;
            foreach (var folder in folders)
                foreach (var file in Directory.EnumerateFiles(folder, "*" + TempSuffix))
                    if (IsOurTemporaryFile(Path.GetFileName(file)) && TryDelete(file)) removed++;
            if (removed > 0) Debug.Log("Removed " + removed + " unfinished save file(s) left by an interrupted run.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Unfinished save files could not be looked for (" + e.GetType().Name + ").");
        }
    }

    static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // ---------------- the folder's own flush ----------------

    /// <summary>Flushes a folder's entries (the rename) to the disk; true when it was done. Only Linux exposes it to us.</summary>
    static bool FlushFolder(string? folder)
    {
        if (folder is null || !OperatingSystem.IsLinux()) return false;
        try
        {
            int fd = open(folder, 0 /* read only */);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc.so.6")]
    static extern int close(int fd);
}
