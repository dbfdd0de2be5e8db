using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine;

namespace Tressil;

/// <summary>
/// The stored result of one played activity: times, averages, headband situation, mental-state data, the raw
/// EEG recording file attached to it and the server's id; uploads that attachment once the session is accepted.
/// </summary>
[Serializable]
public class SessionRecord : SavedData
{
    public enum CortalinkState { NO_CORTALINK = 0, WITH_CORTALINK = 1, CONNECTEDATFIRST_DISCONNECTEDATEND = 2 }

    /// <summary>The folder under the user save folder that holds the raw EEG recording files.</summary>
    public const string EEGFolder = "EEG_Files/";

    [SerializeField] protected string dateTimeStarted = "";
    [SerializeField] protected string dateTimeCompleted = "";
    [SerializeField] protected float averageAttention;
    [SerializeField] protected float averageRelaxation;
    [SerializeField] protected CortalinkState isWithCortalink;
    [SerializeField] protected string mentalState = "";
    [SerializeField] protected string sessionEvents = "";
    [SerializeField] protected string attachedFileFilename = "";
    [SerializeField] protected string sessionID = "";

    [JsonIgnore] public bool UploadingAttachedFile { get; private set; }

    public SessionRecord() : this("", "", 0, 0, CortalinkState.NO_CORTALINK, "", "", "") { }

    public SessionRecord(string? dateTimeStarted, string? dateTimeCompleted, float averageAttention, float averageRelaxation,
        CortalinkState isWithCortalink, string? mentalState, string? sessionEvents, string? attachedFileFilename)
    {
        savedDataType = SavedDataType.SessionRecord;
        uploadStatus = UploadStatus.Pending;
        this.dateTimeStarted = dateTimeStarted ?? "";
        this.dateTimeCompleted = dateTimeCompleted ?? "";
        this.averageAttention = averageAttention;
        this.averageRelaxation = averageRelaxation;
        this.isWithCortalink = isWithCortalink;
        this.mentalState = mentalState ?? "";
        this.sessionEvents = sessionEvents ?? "";
        this.attachedFileFilename = attachedFileFilename ?? "";
    }

    public override void SaveToServer()
    {
        if (SavingToServer) return;
        ServerDataSystem.UploadEntry(this, savedDataType, saveToLocalAfter: false, saveToLocalEvenWhenFail: false);
    }

    public override JsonObject? ConvertToUploadable(string? param = null) => new()
    {
        ["dateTimeStarted"] = dateTimeStarted,
        ["dateTimeEnded"] = dateTimeCompleted,
        ["isWithCortalink"] = (int)isWithCortalink,
        ["averageAttention"] = averageAttention,
        ["averageRelaxation"] = averageRelaxation,
        ["mentalState"] = mentalState,
        ["sessionEvents"] = sessionEvents,
    };

    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        var e = RecordText.Root(json);
        if (RecordText.Member(e, "id") is { } id) sessionID = id;
        if (RecordText.Member(e, "dateTimeStarted") is { } started) dateTimeStarted = started;
        if (RecordText.Member(e, "dateTimeEnded") is { } ended) dateTimeCompleted = ended;
        if (RecordText.TryIntMember(e, "isWithCortalink", out var state)) isWithCortalink = (CortalinkState)state;
        if (RecordText.Member(e, "averageAttention") is { } att && float.TryParse(att, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var a)) averageAttention = a;
        if (RecordText.Member(e, "averageRelaxation") is { } rel && float.TryParse(rel, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var r)) averageRelaxation = r;
        if (RecordText.Member(e, "mentalState") is { } ms) mentalState = ms;
        if (RecordText.Member(e, "sessionEvents") is { } se) sessionEvents = se;
        SetUploadStatus(UploadStatus.Uploaded);
    }

    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(SessionRecord));
        base.ParseFromLocalSerializedJSON(json);
    }

    // ---- what the upload job asks of a session ----

    protected internal override bool NeedsServerId => true;

    protected internal override bool AcceptServerId(string idText)
    {
        sessionID = idText;
        return true;
    }

    protected internal override void AfterUploadAccepted()
    {
        if (attachedFileFilename.Length == 0) return;
        SetUploadStatus(UploadStatus.PartiallyUploaded);
        UploadAttachedFile();
    }

    // ---- the raw EEG attachment ----

    /// <summary>
    /// Uploads the raw EEG recording file named by the record and deletes it once the server has it. The name comes
    /// from stored data, so only a file inside the user's own EEG folder is ever read, sent or deleted.
    /// </summary>
    public void UploadAttachedFile()
    {
        if (UploadingAttachedFile) return;
        SetAttachmentFlag(true);
        string? file = AttachmentPath();
        if (file is null)
        {
            Debug.LogError("The session's attachment is not in the EEG folder and is not sent.");
            FinishAttachment(UploadStatus.Uploaded);
            return;
        }
        var http = HTTP.instance;
        if (http is null)
        {
            if (AttachmentLength(file) > 0)
            {
                Debug.LogWarning("No REST client; the session's attachment is left for later.");
                FinishAttachment(UploadStatus.PartiallyUploaded);
                OnSaveToServerFailed();
                return;
            }
            FinishAttachment(UploadStatus.Uploaded);
            return;
        }
        string path = HTTP.API_UPLOADSAVEFILE.Replace("{gameResultId}", Uri.EscapeDataString(sessionID)).Replace("{fileExtension}", "csv");
        // The file (some 12.6 MB for ten minutes) is opened and streamed on the request's worker, never read whole
        // on the main thread.
        http.POSTFile(path, () => OpenAttachment(file), HTTP.GetAPIHeader(SavedTokenSource.Current?.GetAccessToken()),
            _ =>
            {
                try { SystemHelper.DeleteFile(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError("The uploaded attachment could not be deleted (" + e.GetType().Name + ")."); }
                FinishAttachment(UploadStatus.Uploaded);
                OnSaveToServerSuccessful();
            },
            failure =>
            {
                Debug.LogError("Attachment upload failed: " + HTTP.DescribeFailure(failure));
                FinishAttachment(UploadStatus.PartiallyUploaded);
                OnSaveToServerFailed();
            },
            // Nothing left to send: the session is complete on the server.
            () => FinishAttachment(UploadStatus.Uploaded));
    }

    /// <summary>
    /// The attachment to stream, after the recording of the play just ended has closed; none when it is missing or
    /// empty. A byte-order mark at its start is not sent. Touches no engine object, so the request's worker runs it.
    /// </summary>
    internal static Stream? OpenAttachment(string file)
    {
        Tressil.MentalStateHandler.EEGGameRecorder.WaitUntilClosed(file);
        if (!File.Exists(file)) return null;
        var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        try
        {
            Span<byte> head = stackalloc byte[3];
            int read = stream.ReadAtLeast(head, 3, throwOnEndOfStream: false);
            if (read < 3 || head[0] != 0xEF || head[1] != 0xBB || head[2] != 0xBF) stream.Position = 0;
            if (stream.Position == stream.Length)
            {
                stream.Dispose();
                return null;
            }
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    static long AttachmentLength(string file)
    {
        try
        {
            Tressil.MentalStateHandler.EEGGameRecorder.WaitUntilClosed(file);
            return File.Exists(file) ? new FileInfo(file).Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The attachment's full path when it lies inside the user's EEG folder (and is no link), else none.</summary>
    internal string? AttachmentPath()
    {
        if (string.IsNullOrWhiteSpace(attachedFileFilename)) return null;
        try
        {
            string folder = Path.GetFullPath(LocalDataSystem.GetUserSavePath() + EEGFolder);
            string file = Path.GetFullPath(attachedFileFilename);
            var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            if (!file.StartsWith(folder, comparison) || file.Length == folder.Length) return null;
            if (File.Exists(file) && new FileInfo(file).LinkTarget is not null) return null;
            return file;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    void FinishAttachment(UploadStatus status)
    {
        SetUploadStatus(status);
        SetAttachmentFlag(false);
    }

    void SetAttachmentFlag(bool running)
    {
        UploadingAttachedFile = running;
        RecordServices.setModuleUploadingAttachedFile?.Invoke(running);
    }

    public string GetAttachedFileFilename() => attachedFileFilename;
    public void SetSessionID(string? id) => sessionID = id ?? "";
    public string GetSessionID() => sessionID;
    public string GetDateTimeCompleted() => dateTimeCompleted;
    public CortalinkState IsWithCortalink() => isWithCortalink;
    public string GetMentalState() => mentalState;
}
