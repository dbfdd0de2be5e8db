using Engine;

namespace Tressil;

/// <summary>The start scene's root: keeps the services alive across scene changes and fixes the frame rate.</summary>
public sealed class PersistentSystemParent : MonoBehaviour
{
    public static PersistentSystemParent? instance;

    protected override void Awake()
    {
        if (instance is not null)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        instance = this;
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = 45;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
