using System.Collections;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine;

namespace Tressil;

/// <summary>
/// Base of every record stored on the device or exchanged with the server: its kind, the time of its last
/// accepted upload, its upload status, busy flags and completion events.
/// </summary>
[Serializable]
public class SavedData
{
    public enum SavedDataType
    {
        None = 0,
        UserProfile = 1,
        LoginToken = 2,
        Settings = 3,
        CortalinkConnections = 4,
        ModuleAccess = 5,
        ModuleData = 6,
        SessionRecord = 7,
        ActivityProgress = 8,
        TimePlayed = 9,
        AssessmentRecord = 10,
        TrainingProgramme = 11,
        TrainingProgrammeList = 12,
        LUMQList = 13,
    }

    public enum UploadStatus { None = -1, Pending = 0, Uploaded = 1, PartiallyUploaded = 2 }

    [SerializeField] protected SavedDataType savedDataType = SavedDataType.None;
    [SerializeField] protected string dateTimeSynced = "";
    [SerializeField] protected UploadStatus uploadStatus = UploadStatus.None;

    // Two uploads of one record may overlap (the activity progress sends two variants); the record stays busy
    // until the last of them has ended.
    int serverSavesRunning;
    // One refused upload among overlapping ones leaves the record pending, whatever order their answers come in.
    bool overlappingSaveFailed;

    // Saves handed to the archive worker and not yet written: the record is saving until the last has been.
    internal int savesOnWorker;
    bool savingHere;

    [JsonIgnore] public bool SavingToLocal { get => savingHere || Volatile.Read(ref savesOnWorker) > 0; internal set => savingHere = value; }

    /// <summary>True only within a save at once: a save on the worker still waiting must not swallow a later one.</summary>
    protected bool SavingToLocalAtOnce => savingHere;
    [JsonIgnore] public bool SavingToServer => serverSavesRunning > 0;
    [JsonIgnore] public bool LoadingFromLocal { get; internal set; }
    [JsonIgnore] public bool LoadingFromServer { get; internal set; }

    public event Action? e_OnSaveToServerSuccessful;
    public event Action? e_OnLoadFromServerSuccessful;
    public event Action? e_OnSaveToServerFailed;
    public event Action? e_OnLoadFromServerFailed;

    internal void BeginServerSave() => serverSavesRunning++;

    internal void EndServerSave()
    {
        if (serverSavesRunning > 0) serverSavesRunning--;
        if (serverSavesRunning == 0) overlappingSaveFailed = false;
    }

    /// <summary>An upload of this record failed; its status is Pending until every overlapping upload has ended.</summary>
    internal void MarkServerSaveFailed()
    {
        SetUploadStatus(UploadStatus.Pending);
        if (serverSavesRunning > 1) overlappingSaveFailed = true;
    }

    /// <summary>An upload of this record was accepted: Uploaded, unless an overlapping one was refused.</summary>
    internal void MarkServerSaveAccepted()
    {
        if (!overlappingSaveFailed) SetUploadStatus(UploadStatus.Uploaded);
    }

    public virtual void OnLoadFromServerSuccessful(string? param = null) => e_OnLoadFromServerSuccessful.Raise();

    public virtual void OnSaveToServerFailed() => e_OnSaveToServerFailed.Raise();

    public virtual void OnLoadFromServerFailed(string? param = null) => e_OnLoadFromServerFailed.Raise();

    public virtual void SaveToServer()
    {
        if (SavingToServer) return;
        ServerDataSystem.UploadEntry(this, savedDataType);
    }

    /// <summary>False for the records that belong to the device: their archives lie in the data folder itself.</summary>
    protected virtual bool UserSpecific => true;

    public virtual void SaveToLocal()
    {
        if (SavingToLocalAtOnce) return;
        LocalDataSystem.Save(this, savedDataType, UserSpecific);
    }

    /// <summary>
    /// Saves with the archive written on the archive worker, a routine of the local data service logging the outcome;
    /// at once when that service is not running.
    /// </summary>
    public void SaveToLocalSoon()
    {
        if (LocalDataSystem.instance is { isActiveAndEnabled: true } service) service.StartCoroutine(SaveToLocalOnWorker_IEnum());
        else SaveToLocal();
    }

    /// <summary>Saves with the archive written on the archive worker; the routine ends once it is written.</summary>
    public virtual System.Collections.IEnumerator SaveToLocalOnWorker_IEnum() => LocalDataSystem.SaveOnWorker_IEnum(this, savedDataType, UserSpecific);

    /// <summary>Loads with the archive read on the archive worker; the routine ends once the record holds what it read.</summary>
    public virtual System.Collections.IEnumerator LoadFromLocalOnWorker_IEnum() => LocalDataSystem.LoadOnWorker_IEnum(this, savedDataType, UserSpecific);

    public virtual void LoadFromServer()
    {
        if (LoadingFromServer) return;
        ServerDataSystem.QueryEntry(this, savedDataType);
    }

    public virtual void LoadFromLocal()
    {
        if (LoadingFromLocal) return;
        LocalDataSystem.Load(this, savedDataType, UserSpecific);
    }

    public virtual bool IsLoading() => LoadingFromLocal || LoadingFromServer;

    /// <summary>The JSON object to upload for the parameter; none for records that are never uploaded.</summary>
    public virtual JsonObject? ConvertToUploadable(string? param = null) => null;

    /// <summary>Reads a server answer into the record; the base only marks it as on the server.</summary>
    public virtual void ParseFromQueryResponseJSON(string json, string? param = null) => SetUploadStatus(UploadStatus.Uploaded);

    /// <summary>
    /// For a record whose local JSON is large: reads it on the archive worker into what <see cref="TakeLocalRead"/>
    /// then puts in place on the main thread, so that a load on the worker does not hold a frame for the reading.
    /// It runs off the main thread: it may neither read nor change this record. Null (the default): the record
    /// reads its JSON on the main thread (<see cref="ParseFromLocalSerializedJSON"/>).
    /// </summary>
    protected internal virtual object? ReadLocalOnWorker(string json) => null;

    /// <summary>Puts in place what <see cref="ReadLocalOnWorker"/> read, as <see cref="ParseFromLocalSerializedJSON"/> would have.</summary>
    protected internal virtual void TakeLocalRead(object read, string json) => ParseFromLocalSerializedJSON(json);

    /// <summary>Reads the base fields from the local record JSON; the kind stays as constructed.</summary>
    public virtual void ParseFromLocalSerializedJSON(string json) => RecordJson.ReadDeclared(this, json, typeof(SavedData), nameof(savedDataType));

    public void OnSaveToServerSuccessful() => e_OnSaveToServerSuccessful.Raise();

    public bool IsSaving() => SavingToLocal || SavingToServer;

    public void SetUploadStatus(UploadStatus status)
    {
        if (status == UploadStatus.Uploaded) dateTimeSynced = SystemHelper.DateTimeToString(DateTime.UtcNow);
        uploadStatus = status;
    }

    public UploadStatus GetUploadStatus() => uploadStatus;
    public string GetDateTimeSynced() => dateTimeSynced;
    public SavedDataType GetSavedDataType() => savedDataType;

    /// <summary>The local record JSON: the text a saved-data archive holds.</summary>
    public string ConvertToJSON() => RecordJson.Serialize(this);

    // ---- what the server record protocol asks of a record; each uploaded or queried record fills these in ----

    /// <summary>The API path of this record's upload for the parameter, or none when it is never uploaded.</summary>
    protected internal virtual string? GetUploadPath(string? param) => null;

    /// <summary>The API path and query text of this record's query for the parameter, or none when it is never queried.</summary>
    protected internal virtual string? GetQueryPath(string? param) => null;

    /// <summary>Work that must end before the upload body is built (a session's mental-state upload).</summary>
    protected internal virtual IEnumerator? BeforeUpload(string? param) => null;

    /// <summary>Work before a query is sent: waiting for other queries, setting the module data's flags.</summary>
    protected internal virtual IEnumerator? BeforeQuery(string? param) => null;

    /// <summary>True for records that are useless on the server without the id it gives back (sessions, assessments, programmes).</summary>
    protected internal virtual bool NeedsServerId => false;

    /// <summary>Takes the "id" of an accepted upload; false when the text is no id this record can use.</summary>
    protected internal virtual bool AcceptServerId(string idText) => true;

    /// <summary>
    /// The text that names this upload for the server's repeat check: a repeat of the same creation (sent again
    /// because its answer was lost) gives the same text, so the server answers with the record it already made
    /// instead of storing a second one. By default the body of the records that the server gives an id; none for the
    /// others, whose uploads replace what they name and are safe to repeat.
    /// </summary>
    protected internal virtual string? UploadKeySource(string? param, string body) => NeedsServerId ? body : null;

    /// <summary>Asked once the work before the upload has ended: false fails this upload and leaves the record pending.</summary>
    protected internal virtual bool ReadyToUpload(string? param) => true;

    /// <summary>Runs after an accepted upload has been marked (a session starts its attachment upload here).</summary>
    protected internal virtual void AfterUploadAccepted() { }
}
