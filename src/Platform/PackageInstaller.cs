using Engine;

namespace Platform;

/// <summary>
/// The phone's package installer, as far as a desktop has one: nothing is installed. The downloaded package stays
/// where it was saved and the app tells the user where it is, so it can be installed by hand. Telling the user
/// stands for the installer's screen; the user closing that message stands for coming back to the app.
/// </summary>
public static class PackageInstaller
{
    public const string PackageMimeType = "application/vnd.android.package-archive";

    /// <summary>
    /// How the app tells the user where the package is: the package's full path, and what to run once the user
    /// has read it. Without it there is no installer to start.
    /// </summary>
    public static Action<string, Action>? tellUser;

    /// <summary>The packages handed over, in order; the stand-in's record of its calls.</summary>
    public static readonly List<string> handedOver = new();

    /// <summary>
    /// Hands a saved package over. True when the "installer" was started; false, with the reason logged, when
    /// there is no such non-empty file or no way to tell the user.
    /// </summary>
    public static bool StartInstaller(string packagePath, Action onReturned)
    {
        try
        {
            var file = new FileInfo(packagePath);
            if (!file.Exists || file.Length == 0)
            {
                Debug.LogError("The package installer was not started: there is no package file.");
                return false;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError("The package installer was not started: " + e.GetType().Name + ".");
            return false;
        }
        var tell = tellUser;
        if (tell is null)
        {
            Debug.LogError("The package installer was not started: this device has none.");
            return false;
        }
        handedOver.Add(packagePath);
        tell(packagePath, onReturned);
        return true;
    }

    /// <summary>Forgets the hook and the record; hosts call it between runs.</summary>
    public static void Reset()
    {
        tellUser = null;
        handedOver.Clear();
    }
}
