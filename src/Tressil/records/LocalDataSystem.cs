using System.Collections;
using System.Text;
using Engine;
using ICSharpCode.SharpZipLib.Zip;

namespace Tressil;

/// <summary>
/// Keeps every stored record on the device, one saved-data archive per record: a zip encrypted with WinZip
/// AES-256 under the archive password, whose single entry "N.vantrefile" holds the record JSON as a one-string
/// binary-serialization stream. Saves, loads and deletions complete within the call (after any work still waiting
/// on the archive worker), except those run on the worker (<see cref="ArchiveWorker"/>), which a routine waits for.
/// </summary>
public sealed class LocalDataSystem : MonoBehaviour
{
    public const string EntryExtension = ".vantrefile";
    public const string ArchiveExtension = ".zip";
    public const string NoUserFolder = "_";

    // Saved records are small; anything claiming more is not one of ours.
    const long MaxEntryBytes = 64L * 1024 * 1024;

    public static LocalDataSystem? instance;

    /// <summary>The archive password; a setting of the build, never logged.</summary>
    internal static string Password => BuildSettings.Current.archivePassword;

    protected override void Awake()
    {
        if (instance is not null) return;
        instance = this;
        // A world started again in the same process (a restart of the scenes) may still have its last saves on the
        // worker: the file beside such an archive is a write under way, not one a kill left. They end first.
        ArchiveWorker.WaitIdle();
        DurableFile.RemoveStale(DataFolder);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        ForgetReadsAhead();
    }

    // Device-wide archives read on the worker while the start-up makes its services, each taken by the first load
    // of it at once: the services start together in one frame, where each archive's decryption (its key derivation
    // tens of milliseconds) held the loading screen. Any write or deletion lets go of them all, so none is ever stale.
    static readonly Dictionary<string, Task<StoredText>> readsAhead = new(StringComparer.Ordinal);

    /// <summary>Reads the device-wide archive of the kind on the archive worker, for its first load at once to take.</summary>
    public static void ReadAhead(SavedData.SavedDataType kind)
    {
        if (kind == SavedData.SavedDataType.ModuleData) return;
        string folder = FolderFor(false), name = kind.ToString(), password = Password;
        lock (readsAhead) readsAhead[folder + name + ArchiveExtension] = ArchiveWorker.Queue(() => Read(folder, name, password));
    }

    static Task<StoredText>? TakeReadAhead(string archive)
    {
        lock (readsAhead) return readsAhead.Remove(archive, out var read) ? read : null;
    }

    static void ForgetReadsAhead()
    {
        lock (readsAhead) readsAhead.Clear();
    }

    public static LocalDataSystem AddTo(GameObject parent) => parent.AddChildService<LocalDataSystem>();

    // ---------------- folders ----------------

    /// <summary>The persistent data folder followed by "/".</summary>
    public static string DataFolder => string.IsNullOrEmpty(PlatformHandler.path) ? Application.persistentDataPath + "/" : PlatformHandler.path;

    /// <summary>
    /// The signed-in user's folder: the data folder + the saved token's trimmed e-mail, made safe as one folder
    /// name + "/"; "_" while no token exists; the data folder itself when there is no sign-in service.
    /// </summary>
    public static string GetUserSavePath()
    {
        if (!SavedTokenSource.HasLoginManager) return DataFolder;
        var token = SavedTokenSource.Current;
        return DataFolder + (token is null ? NoUserFolder : SafeFolderName(token.GetEmail())) + "/";
    }

    /// <summary>
    /// One folder name for an e-mail that came from the server: ordinary addresses stay as they are; separators,
    /// characters no file system takes, "%" and dots next to dots are percent-escaped, so the mapping cannot
    /// reach outside the data folder and two addresses never share a folder. Empty gives "_".
    /// </summary>
    public static string SafeFolderName(string? email)
    {
        string text = (email ?? "").Trim();
        if (text.Length == 0) return NoUserFolder;
        var invalid = Path.GetInvalidFileNameChars();
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool escape = c is '%' or '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|'
                          || char.IsControl(c) || invalid.Contains(c)
                          || (c == '.' && (text.Length == 1 || (i > 0 && text[i - 1] == '.') || (i + 1 < text.Length && text[i + 1] == '.')));
            if (!escape)
            {
                sb.Append(c);
                continue;
            }
            foreach (byte b in Encoding.UTF8.GetBytes(c.ToString())) sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    static string FolderFor(bool userSpecific) => userSpecific ? GetUserSavePath() : DataFolder;

    /// <summary>The archive's name: the record's class for module data, else the kind's value name.</summary>
    public static string ArchiveName(SavedData record, SavedData.SavedDataType kind) =>
        kind == SavedData.SavedDataType.ModuleData ? record.GetType().Name : kind.ToString();

    // ---------------- save, load, delete ----------------

    public static void Save(SavedData record, SavedData.SavedDataType kind, bool userSpecific = true)
    {
        // A write still waiting on the archive worker would otherwise land after this one.
        ArchiveWorker.WaitIdle();
        ForgetReadsAhead();
        record.SavingToLocal = true;
        try
        {
            if (Write(FolderFor(userSpecific), ArchiveName(record, kind), record.ConvertToJSON(), Password) is { } error) Debug.LogError(error);
        }
        finally
        {
            record.SavingToLocal = false;
        }
    }

    /// <summary>
    /// Saves on the archive worker: the record's JSON is taken now, on the main thread, and encrypted and written
    /// there (the key derivation of the encryption alone takes tens of milliseconds). The routine ends once the
    /// archive is written; the record counts as saving until then.
    /// </summary>
    public static IEnumerator SaveOnWorker_IEnum(SavedData record, SavedData.SavedDataType kind, bool userSpecific = true)
    {
        Interlocked.Increment(ref record.savesOnWorker);
        string folder = FolderFor(userSpecific), name = ArchiveName(record, kind), json = record.ConvertToJSON(), password = Password;
        var save = QueueSave(folder + name + ArchiveExtension);
        // Counted down by the worker, so the record stops saving once written even if this routine is stopped.
        var write = ArchiveWorker.Queue(() =>
        {
            try { return save.Begin() ? Write(folder, name, json, password) : null; }
            finally { Interlocked.Decrement(ref record.savesOnWorker); }
        });
        // A frame at least, however quick the worker: the routine's frames then do not depend on the worker's speed.
        do yield return null; while (!write.IsCompleted);
        if (write.IsFaulted) Debug.LogError("Saved data " + name + " could not be written (" + write.Exception!.GetBaseException().GetType().Name + ").");
        else if (write.Result is { } error) Debug.LogError(error);
    }

    // The save of each archive that waits on the worker and may still be left out. Once a newer save of the same
    // archive is asked for it is left out (the newer writes after it anyway), so that a setting dragged frame after
    // frame does not pile up writes; a read of the archive asked for in between keeps it.
    static readonly Dictionary<string, WaitingSave> waitingSaves = new(StringComparer.Ordinal);

    sealed class WaitingSave(string archive)
    {
        bool leftOut;

        /// <summary>On the worker: false when a newer save of the archive has taken this one's place.</summary>
        public bool Begin()
        {
            lock (waitingSaves)
            {
                if (leftOut) return false;
                if (waitingSaves.TryGetValue(archive, out var waiting) && ReferenceEquals(waiting, this)) waitingSaves.Remove(archive);
                return true;
            }
        }

        public void LeaveOut() => leftOut = true;
    }

    static WaitingSave QueueSave(string archive)
    {
        ForgetReadsAhead();
        var save = new WaitingSave(archive);
        lock (waitingSaves)
        {
            if (waitingSaves.TryGetValue(archive, out var older)) older.LeaveOut();
            waitingSaves[archive] = save;
        }
        return save;
    }

    /// <summary>A read of the archive is queued: the save waiting before it must be written first.</summary>
    static void KeepWaitingSave(string archive)
    {
        lock (waitingSaves) waitingSaves.Remove(archive);
    }

    /// <summary>Writes the archive; the error to log, or none. Touches no engine object, so a worker may run it.</summary>
    static string? Write(string folder, string name, string json, string password)
    {
        string archive = folder + name + ArchiveExtension;
        try
        {
            if (password.Length == 0) throw new InvalidOperationException("no archive password");
            CreateOwnerOnlyDirectory(folder);
            // The entry is built in memory: the record JSON (bearer token included) never lies on disk in plain text.
            byte[] zip = WriteArchive(name + EntryExtension, NrbfString.Write(json), password);
            DurableFile.Replace(archive, zip, ownerOnly: true);
            return RemovePlainEntry(folder + name + EntryExtension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ZipException or NotSupportedException)
        {
            RemovePlainEntry(folder + name + EntryExtension);
            return "Saved data " + name + " could not be written (" + e.GetType().Name + ").";
        }
    }

    public static void Load(SavedData record, SavedData.SavedDataType kind, bool userSpecific = true)
    {
        string folder = FolderFor(userSpecific), name = ArchiveName(record, kind);
        var ahead = TakeReadAhead(folder + name + ArchiveExtension);
        ArchiveWorker.WaitIdle();
        record.LoadingFromLocal = true;
        try
        {
            Apply(record, name, ahead is { IsCompletedSuccessfully: true } ? ahead.Result : Read(folder, name, Password));
        }
        finally
        {
            record.LoadingFromLocal = false;
        }
    }

    /// <summary>
    /// Loads on the archive worker: the archive is read and decrypted there, after any write asked for before, and
    /// its JSON parsed into the record on the main thread when the routine picks it up. The record counts as loading
    /// until then.
    /// </summary>
    public static IEnumerator LoadOnWorker_IEnum(SavedData record, SavedData.SavedDataType kind, bool userSpecific = true)
    {
        record.LoadingFromLocal = true;
        string folder = FolderFor(userSpecific), name = ArchiveName(record, kind), password = Password;
        var type = record.GetType();
        KeepWaitingSave(folder + name + ArchiveExtension);
        var read = ArchiveWorker.Queue(() =>
        {
            var stored = Read(folder, name, password);
            if (stored.json is null) return stored;
            // The first parse of a record type compiles its reader (tens of milliseconds): done here instead.
            RecordJson.PrepareReaders(type);
            try
            {
                return stored with { read = record.ReadLocalOnWorker(stored.json) };
            }
            catch (Exception e) when (Unreadable(e))
            {
                return stored with { json = null, error = "Saved data " + name + " could not be read (" + e.GetType().Name + ")." };
            }
        });
        try
        {
            do yield return null; while (!read.IsCompleted);
            if (read.IsFaulted) Debug.LogError("Saved data " + name + " could not be read (" + read.Exception!.GetBaseException().GetType().Name + ").");
            else Apply(record, name, read.Result);
        }
        finally
        {
            record.LoadingFromLocal = false;
        }
    }

    /// <summary>What reading an archive gave: its JSON, or none; the error to log, or none; and what the record read of it on the worker, or none.</summary>
    sealed record StoredText(string? json, string? error, object? read = null);

    static bool Unreadable(Exception e) => e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException or FormatException;

    /// <summary>Reads and decrypts the archive. Touches no engine object, so a worker may run it.</summary>
    static StoredText Read(string folder, string name, string password)
    {
        try
        {
            if (!Directory.Exists(folder)) return new StoredText(null, null);
            // A plain entry left by an earlier installation's interrupted run is stale either way.
            var removeError = RemovePlainEntry(folder + name + EntryExtension);
            string archive = folder + name + ArchiveExtension;
            if (!File.Exists(archive)) return new StoredText(null, removeError);
            string? json = ReadArchive(File.ReadAllBytes(archive), name + EntryExtension, password);
            if (json is null || !RecordJson.IsJsonObject(json)) return new StoredText(null, "Saved data " + name + " could not be read and is treated as missing.");
            return new StoredText(json, removeError);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new StoredText(null, "Saved data " + name + " could not be read (" + e.GetType().Name + ").");
        }
    }

    static void Apply(SavedData record, string name, StoredText stored)
    {
        if (stored.error is not null) Debug.LogError(stored.error);
        if (stored.json is null) return;
        try
        {
            if (stored.read is not null) record.TakeLocalRead(stored.read, stored.json);
            else record.ParseFromLocalSerializedJSON(stored.json);
        }
        catch (Exception e) when (Unreadable(e))
        {
            Debug.LogError("Saved data " + name + " could not be read (" + e.GetType().Name + ").");
        }
    }

    /// <summary>Deletes the archive (and any plain entry file) of the kind; nothing there is no error.</summary>
    public static void Delete(SavedData.SavedDataType kind, bool userSpecific = true)
    {
        // A write still waiting on the archive worker would bring the archive back.
        ArchiveWorker.WaitIdle();
        ForgetReadsAhead();
        string folder = FolderFor(userSpecific);
        if (!Directory.Exists(folder)) return;
        TryDelete(folder + kind + EntryExtension);
        TryDelete(folder + kind + ArchiveExtension);
    }

    /// <summary>
    /// Deletes the user save folder with everything in it. Only ever a direct child of the data folder: never
    /// the data folder itself (as the path is without a sign-in service) nor anything outside it.
    /// </summary>
    public static void DeleteUserDirectory()
    {
        // A write still waiting on the archive worker would bring the folder back.
        ArchiveWorker.WaitIdle();
        ForgetReadsAhead();
        string dataFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(DataFolder));
        string user = Path.TrimEndingDirectorySeparator(Path.GetFullPath(GetUserSavePath()));
        string? parent = Path.GetDirectoryName(user);
        if (parent is null || !string.Equals(parent, dataFolder, StringComparison.Ordinal) || string.Equals(user, dataFolder, StringComparison.Ordinal))
        {
            if (!string.Equals(user, dataFolder, StringComparison.Ordinal)) Debug.LogError("Refused to delete a user folder outside the data folder.");
            return;
        }
        try
        {
            if (Directory.Exists(user)) Directory.Delete(user, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The user folder could not be deleted (" + e.GetType().Name + ").");
        }
    }

    // ---------------- the archive format ----------------

    /// <summary>A zip holding one deflated entry at its root, encrypted with WinZip AES-256.</summary>
    internal static byte[] WriteArchive(string entryName, byte[] content, string password)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipOutputStream(buffer) { IsStreamOwner = false })
        {
            zip.Password = password;
            zip.UseZip64 = UseZip64.Off;
            zip.SetLevel(6);
            var entry = new ZipEntry(entryName)
            {
                DateTime = DateTime.Now,
                AESKeySize = 256,
                CompressionMethod = CompressionMethod.Deflated,
                Size = content.Length,
            };
            zip.PutNextEntry(entry);
            zip.Write(content, 0, content.Length);
            zip.CloseEntry();
            zip.Finish();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The record JSON in an archive, or null when it cannot be opened or decrypted, lacks the entry, fails its
    /// authentication or holds anything but the one-string stream. Accepts AE-1 and AE-2 entries, deflated or stored.
    /// </summary>
    internal static string? ReadArchive(byte[] archive, string entryName, string password)
    {
        if (password.Length == 0) return null;
        try
        {
            using var input = new MemoryStream(archive, writable: false);
            using var zip = new ZipFile(input) { IsStreamOwner = false, Password = password };
            ZipEntry? entry = null;
            foreach (ZipEntry e in zip)
            {
                if (e.IsFile && string.Equals(e.Name, entryName, StringComparison.Ordinal)) { entry = e; break; }
            }
            // Only encrypted entries are ours: a plain one would mean someone replaced the archive.
            if (entry is null || !entry.IsCrypted || entry.Size > MaxEntryBytes) return null;
            using var stream = zip.GetInputStream(entry);
            using var content = new MemoryStream();
            var chunk = new byte[8192];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (content.Length + read > MaxEntryBytes) return null;
                content.Write(chunk, 0, read);
            }
            return NrbfString.TryRead(content.GetBuffer().AsSpan(0, (int)content.Length));
        }
        catch (Exception)
        {
            // Any failure of a damaged or foreign archive (the library throws many kinds) reads as missing.
            return null;
        }
    }

    // ---------------- files ----------------

    // A user folder an earlier build made open to others is closed too: its name is the user's e-mail.
    static void CreateOwnerOnlyDirectory(string folder) => OwnerOnlyFiles.CreateFolder(folder);

    /// <summary>Removes a plain entry; the error to log, or none.</summary>
    static string? RemovePlainEntry(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "A saved-data file could not be removed (" + e.GetType().Name + ").";
        }
    }

    static void TryDelete(string path)
    {
        if (RemovePlainEntry(path) is { } error) Debug.LogError(error);
    }
}

/// <summary>
/// Where the store and the server protocol find the saved session token of the sign-in service. Until that
/// service is registered here there is none, and the user save folder is the data folder itself.
/// </summary>
public static class SavedTokenSource
{
    /// <summary>Set by the sign-in service: gives its saved token (none while signed out).</summary>
    public static Func<LoginToken?>? provider;

    public static bool HasLoginManager => provider is not null;
    public static LoginToken? Current => provider?.Invoke();
}
