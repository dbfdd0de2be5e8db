using System.Collections;
using Engine;
using Platform;

namespace Tressil;

/// <summary>
/// Asks the run-time permissions the headband link needs, one after the other from the first frame, then switches
/// Bluetooth on and raises <see cref="actionAfterAskAllPermission"/>. <see cref="PermissionCheck"/> tells the
/// add-headband button later whether all of them are granted.
/// </summary>
public class ForceAskPermission : MonoBehaviour
{
    public static readonly string[] Permissions =
    {
        "android.permission.ACCESS_FINE_LOCATION",
        "android.permission.BLUETOOTH_ADMIN",
        "android.permission.BLUETOOTH",
        "android.permission.BLUETOOTH_SCAN",
        "android.permission.BLUETOOTH_CONNECT",
    };

    /// <summary>Frames a step waits for an answer while the app keeps the focus.</summary>
    const int FramesPerStep = 5;

    public static ForceAskPermission? instance;

    /// <summary>Raised once the start-up sequence has ended: every start-up permission has been answered.</summary>
    public readonly EngineEvent actionAfterAskAllPermission = new();

    Coroutine? requestAllPermissionsCoroutine;
    bool requestsOngoing;
    bool goNextRequest;
    readonly List<bool> permissions = new() { false, false, false, false, false };
    readonly List<bool> permissionsAsked = new() { false, false, false, false, false };
    readonly List<Action> actions = new();
    bool minimized;

    public bool RequestsOngoing => requestsOngoing;
    public IReadOnlyList<bool> GrantedStates => permissions;

    /// <summary>Adds the component; when the sequence ends the headband service is started, since fine location may
    /// only have been granted during it.</summary>
    public static ForceAskPermission AddTo(GameObject parent)
    {
        var go = new GameObject("ForceAskPermission");
        go.transform.SetParent(parent.transform, false);
        var asker = go.AddComponent<ForceAskPermission>();
        asker.actionAfterAskAllPermission.AddListener(() => DPX_Manager.instance?.Init());
        return asker;
    }

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start() => RequestAllPermissions();

    public void RequestAllPermissions()
    {
        if (requestAllPermissionsCoroutine is not null) StopCoroutine(requestAllPermissionsCoroutine);
        requestAllPermissionsCoroutine = StartCoroutine(RequestAllPermissions_IEnum());
    }

    /// <summary>The Android SDK level, read through the bridge.</summary>
    public static int getSDKInt()
    {
        using var version = new AndroidJavaClass(AndroidBridge.BuildVersionClassName);
        return version.GetStatic<int>("SDK_INT");
    }

    static bool NotAskedBelow31(int sdk, int i) => sdk <= 30 && i is 1 or 3 or 4;

    void BuildSteps()
    {
        actions.Clear();
        for (int i = 0; i < Permissions.Length; i++)
        {
            int index = i;
            actions.Add(() => RequestStep(index));
        }
    }

    void RequestStep(int i)
    {
        permissions[i] = Permission.HasUserAuthorizedPermission(Permissions[i]);
        if (permissions[i] || permissionsAsked[i]) return;
        Permission.RequestUserPermission(Permissions[i]);
        permissionsAsked[i] = true;
    }

    IEnumerator RequestAllPermissions_IEnum()
    {
        requestsOngoing = true;
        for (int k = 0; k < Permissions.Length; k++) permissions[k] = permissionsAsked[k] = false;
        BuildSteps();
        int sdk = getSDKInt();
        int steps = 0;
        int i = 0;
        while (i < Permissions.Length)
        {
            Debug.LogError("Permission Ask: " + i);
            if (NotAskedBelow31(sdk, i))
            {
                permissions[i] = true;
                i++;
                continue;
            }
            if (sdk > 30 && i >= 1 && !permissions[0])
            {
                // Without location none of the Bluetooth permissions is any use: counted as refused, never asked.
                permissions[i] = false;
                permissionsAsked[i] = true;
                i++;
                continue;
            }
            actions[i]();
            steps++;
            if ((!minimized && steps >= FramesPerStep) || goNextRequest || permissions[i])
            {
                i++;
                steps = 0;
                goNextRequest = false;
            }
            yield return new WaitForEndOfFrame();
        }
        if (Permission.HasUserAuthorizedPermission(Permissions[1])) setBluetoothEnabled();
        requestsOngoing = false;
        yield return null;
        actionAfterAskAllPermission.Invoke();
    }

    /// <summary>True when every start-up permission is granted; otherwise asks what was never asked and shows the
    /// permissions popup.</summary>
    public bool PermissionCheck()
    {
        if (actions.Count == 0) BuildSteps();
        int sdk = getSDKInt();
        for (int i = 0; i < Permissions.Length; i++)
        {
            if (NotAskedBelow31(sdk, i))
            {
                permissions[i] = true;
                continue;
            }
            actions[i]();
            if (permissions[i]) continue;
            var text = TextManager.instance;
            PopupManager.instance?.Show_OkPopup(text?.GetLocalizedText("AppPermissions") ?? "AppPermissions",
                text?.GetLocalizedText("AppPermissionsDesc") ?? "AppPermissionsDesc", null,
                PopupManager.DEFAULT_WIDTH, PopupManager.DEFAULT_HEIGHT, false, null, null, true, "Ok");
            return false;
        }
        return true;
    }

    /// <summary>Switches the phone's Bluetooth adapter on; a failure leaves it as it was.</summary>
    public static void setBluetoothEnabled()
    {
        try
        {
            using var player = new AndroidJavaClass(AndroidBridge.PlayerClassName);
            using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
            using var manager = activity.Call<AndroidJavaObject>("getSystemService", "bluetooth");
            using var adapter = manager.Call<AndroidJavaObject>("getAdapter");
            adapter.Call<bool>("enable");
        }
        catch (Exception e)
        {
            Debug.Log("Bluetooth switch-on failed: " + e.Message);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        minimized = !hasFocus;
        if (hasFocus && requestsOngoing) goNextRequest = true;
    }
}
