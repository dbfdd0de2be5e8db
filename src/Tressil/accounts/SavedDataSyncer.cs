using System.Collections;
using Engine;

namespace Tressil;

/// <summary>
/// Makes the server and the device agree: offers pending records of a module's data again, downloads every
/// module's data after an on-line sign-in, and synchronises on request from the sign-out screen.
/// </summary>
public class SavedDataSyncer : MonoBehaviour
{
    public static SavedDataSyncer? instance;

    public static SavedDataSyncer AddTo(GameObject parent)
    {
        var go = new GameObject("SavedDataSyncer");
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<SavedDataSyncer>();
    }

    protected override void Awake()
    {
        if (instance is not null) return;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public IEnumerator SyncModuleData(ModuleData moduleData, bool deactivateWaitBlockerAfter = true)
    {
        yield break;
    }

    public IEnumerator QueryAllModuleData(bool deactivateWaitBlockerAfter = true)
    {
        yield break;
    }

    public IEnumerator SyncAllUnuploadedUserFiles()
    {
        yield break;
    }

}
