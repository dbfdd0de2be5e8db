namespace Platform;

/// <summary>How the device answers the permission dialog for one permission.</summary>
public enum PermissionAnswer
{
    /// <summary>Granted already; no dialog is shown.</summary>
    Granted,
    /// <summary>Not granted yet; the dialog grants it.</summary>
    GrantWhenAsked,
    /// <summary>Not granted; the dialog refuses it.</summary>
    RefuseWhenAsked,
}

/// <summary>
/// Facts of the phone the app would run on, as the desktop plays them: SDK level, run-time permissions and
/// the screen-sleep setting. A desktop has no permission dialogs, so everything is granted unless a test
/// says otherwise.
/// </summary>
public static class AndroidDevice
{
    static readonly object gate = new();
    static readonly Dictionary<string, PermissionAnswer> answers = new(StringComparer.Ordinal);
    static readonly List<string> asked = new();

    public const int DefaultSdkLevel = 33;

    static AndroidDevice() => AndroidBridge.Touch();

    public static int SdkLevel { get; set; } = DefaultSdkLevel;

    /// <summary>Sets how a permission stands and how its dialog will answer.</summary>
    public static void SetPermission(string permission, PermissionAnswer answer)
    {
        lock (gate) answers[permission] = answer;
    }

    internal static bool IsGranted(string permission)
    {
        lock (gate) return !answers.TryGetValue(permission, out var a) || a == PermissionAnswer.Granted;
    }

    /// <summary>
    /// Shows the dialog, answered at once on the desktop. A permission refused before is refused again
    /// without a dialog, as when the user ticked "don't ask again".
    /// </summary>
    internal static PermissionResult Ask(string permission)
    {
        lock (gate)
        {
            if (!answers.TryGetValue(permission, out var a) || a == PermissionAnswer.Granted) return PermissionResult.Granted;
            if (a == PermissionAnswer.RefuseWhenAsked && asked.Contains(permission)) return PermissionResult.DeniedAndDontAskAgain;
            asked.Add(permission);
            if (a == PermissionAnswer.GrantWhenAsked) { answers[permission] = PermissionAnswer.Granted; return PermissionResult.Granted; }
            return PermissionResult.Denied;
        }
    }

    /// <summary>Every permission whose dialog was shown, in order.</summary>
    public static IReadOnlyList<string> AskedPermissions
    {
        get { lock (gate) return asked.ToArray(); }
    }

    internal static void Reset()
    {
        lock (gate)
        {
            answers.Clear();
            asked.Clear();
        }
        SdkLevel = DefaultSdkLevel;
        DeviceScreen.sleepTimeout = SleepTimeout.SystemSetting;
        BluetoothAdapter.Reset();
        DesktopPlayer.Reset();
    }
}

/// <summary>Answers of one permission request.</summary>
public sealed class PermissionCallbacks
{
    public event Action<string>? PermissionGranted;
    public event Action<string>? PermissionDenied;
    public event Action<string>? PermissionDeniedAndDontAskAgain;

    internal void Raise(string permission, PermissionResult result)
    {
        switch (result)
        {
            case PermissionResult.Granted: PermissionGranted?.Invoke(permission); break;
            case PermissionResult.Denied: PermissionDenied?.Invoke(permission); break;
            default: PermissionDeniedAndDontAskAgain?.Invoke(permission); break;
        }
    }
}

internal enum PermissionResult { Granted, Denied, DeniedAndDontAskAgain }

/// <summary>The bridge's run-time permissions.</summary>
public static class Permission
{
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string Camera = "android.permission.CAMERA";
    public const string BluetoothAdmin = "android.permission.BLUETOOTH_ADMIN";
    public const string Bluetooth = "android.permission.BLUETOOTH";
    public const string BluetoothScan = "android.permission.BLUETOOTH_SCAN";
    public const string BluetoothConnect = "android.permission.BLUETOOTH_CONNECT";
    public const string ReadMediaImages = "android.permission.READ_MEDIA_IMAGES";
    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";

    public static bool HasUserAuthorizedPermission(string permission) => AndroidDevice.IsGranted(permission);

    /// <summary>Opens the system dialog for a permission that is not granted; the answer comes at once.</summary>
    public static void RequestUserPermission(string permission, PermissionCallbacks? callbacks = null)
    {
        var result = HasUserAuthorizedPermission(permission) ? PermissionResult.Granted : AndroidDevice.Ask(permission);
        callbacks?.Raise(permission, result);
    }

    public static void RequestUserPermissions(string[] permissions, PermissionCallbacks? callbacks = null)
    {
        foreach (var p in permissions) RequestUserPermission(p, callbacks);
    }
}

/// <summary>Values of <see cref="DeviceScreen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The screen's sleep setting. The desktop window never dims by itself, so it is only kept.</summary>
public static class DeviceScreen
{
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
}

/// <summary>
/// The phone's Bluetooth radio. On the desktop it is simulated and on at start; the simulated headband
/// hears when it is switched, and a test can switch it as a user would in the system settings.
/// </summary>
public sealed class BluetoothAdapter
{
    static BluetoothAdapter? current;
    static readonly object gate = new();

    bool enabled = true;

    static BluetoothAdapter() => AndroidBridge.Touch();

    public static BluetoothAdapter Default
    {
        get { lock (gate) return current ??= new BluetoothAdapter(); }
    }

    /// <summary>Raised on the thread that switched the radio, with the new state.</summary>
    public event Action<bool>? StateChanged;

    public bool isEnabled()
    {
        lock (gate) return enabled;
    }

    /// <summary>Switches the radio on; allowed only with the permission this SDK level requires.</summary>
    public bool enable()
    {
        string needed = AndroidDevice.SdkLevel > 30 ? Permission.BluetoothConnect : Permission.BluetoothAdmin;
        if (!Permission.HasUserAuthorizedPermission(needed)) return false;
        SetEnabled(true);
        return true;
    }

    public bool disable()
    {
        SetEnabled(false);
        return true;
    }

    /// <summary>The user switched the radio in the system settings.</summary>
    public void SetEnabled(bool on)
    {
        lock (gate)
        {
            if (enabled == on) return;
            enabled = on;
        }
        StateChanged?.Invoke(on);
    }

    internal static void Reset()
    {
        lock (gate) current = null;
    }
}
