using Engine;

namespace Tressil;

/// <summary>
/// The headband connection manager as sign-in, sign-out and the login screen reach it. Until the headband
/// service exists no headband is ever connected, so a disconnect has nothing to wait for.
/// </summary>
public class CortalinkConnectionManager : MonoBehaviour
{
    public static CortalinkConnectionManager? instance;

    /// <summary>While false the manager connects no remembered headband by itself.</summary>
    public bool AutoConnectEnabled = true;

    public static CortalinkConnectionManager AddTo(GameObject parent)
    {
        var go = new GameObject("CortalinkConnectionManager");
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<CortalinkConnectionManager>();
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

    /// <summary>True exactly when a headband is connected and identified.</summary>
    public virtual bool IsAnyCLConnected() => false;

    /// <summary>Stops automatic connection and drops the connected headband, if any; completion is polled
    /// through <see cref="IsAnyCLConnected"/>.</summary>
    public virtual void ForceDisconnectCL()
    {
        AutoConnectEnabled = false;
    }
}
