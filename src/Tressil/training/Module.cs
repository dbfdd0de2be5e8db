using System.Collections;
using Engine;

namespace Tressil;

/// <summary>
/// Base of a module scene's controller: holds the module's data, saves it and the session history for the stored
/// records, and runs the module's start-up when its first frame comes.
/// </summary>
public class Module : MonoBehaviour
{
    /// <summary>The newest module wins; none while no module scene is loaded.</summary>
    public static Module? instance;

    public ModuleData? moduleData;

    /// <summary>True while a session's attachment upload runs; the session record sets it.</summary>
    public bool UploadingAttachedFile { get; set; }

    Coroutine? sessionHistorySave;

    protected override void Awake()
    {
        instance = this;
        RecordServices.setModuleUploadingAttachedFile = uploading =>
        {
            if (instance) instance!.UploadingAttachedFile = uploading;
        };
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        RecordServices.setModuleUploadingAttachedFile = null;
    }

    /// <summary>The first-frame step: starts the start-up sequence; the profile reload calls it again.</summary>
    protected override void Start() => StartCoroutine(StartupSequence_IEnum());

    /// <summary>Runs the first-frame step again (the profile reload reruns the start-up this way).</summary>
    public void RunFirstFrameStep() => Start();

    /// <summary>The module's start-up across frames; each module fills it in.</summary>
    protected virtual IEnumerator StartupSequence_IEnum()
    {
        yield break;
    }

    /// <summary>Saves the module data to the local store.</summary>
    public void UpdateModuleDataLocalSave() => moduleData?.SaveToLocal();

    /// <summary>
    /// Writes the session history file and then, unless an attachment upload still needs the records, empties the
    /// in-memory lists; the write runs on a worker and the lists are emptied only after it has ended.
    /// </summary>
    public void UpdateSessionHistoryDataLocalSave()
    {
        if (moduleData is null) return;
        if (sessionHistorySave is not null) StopCoroutine(sessionHistorySave);
        sessionHistorySave = StartCoroutine(UpdateSessionHistoryDataLocalSave_IEnum(moduleData));
    }

    IEnumerator UpdateSessionHistoryDataLocalSave_IEnum(ModuleData data)
    {
        var save = data.SaveSessionsListToLocal();
        yield return new WaitForTask(save);
        if (save.IsFaulted) Debug.LogWarning("The session history file could not be written: " + save.Exception?.GetBaseException().GetType().Name);
        if (!UploadingAttachedFile) data.ClearSessionsList();
        sessionHistorySave = null;
    }
}
