using System.Globalization;
using Engine;

namespace Tressil;

/// <summary>Facts about the device that others read as static values, fixed when the start scene is created.</summary>
public sealed class PlatformHandler : MonoBehaviour
{
    public const string PLATFORM_ANDROID = "android";
    public const string PLATFORM_IOS = "ios";
    public const string PLATFORM_WINDOWS = "windows";

    public static string path = "";
    public static string DeviceSystemLanguage = "";

    // A new world (a test's run) starts without the data folder of the one before it.
    static PlatformHandler() => World.resetDone += () => path = "";

    protected override void Awake()
    {
        path = Application.persistentDataPath + "/";
        DeviceSystemLanguage = Application.systemLanguage.ToString();
    }

    public static string GetPath() => path;

    /// <summary>"windows" for the desktop build, as for every platform that is neither Android nor iOS.</summary>
    public static string GetPlatform() => Application.platform switch
    {
        RuntimePlatform.Android => PLATFORM_ANDROID,
        RuntimePlatform.IPhonePlayer => PLATFORM_IOS,
        _ => PLATFORM_WINDOWS,
    };

    public static float GetAspectRatio() => Screen.width / (float)Screen.height;
}

[Serializable]
public class LayoutSetup
{
    public string platformAssigned = "";
    public float aspectRatioAssigned;
    public Vector3 position;
    public Vector3 scale = Vector3.one;
}

/// <summary>Places a UI element by the first layout made for this screen shape and platform.</summary>
public sealed class PlatformDependentUI : MonoBehaviour
{
    public LayoutSetup[] layoutSetups = Array.Empty<LayoutSetup>();
    public RectTransform? rectTransform;

    protected override void Start()
    {
        rectTransform = transform as RectTransform;
        var layout = Choose(layoutSetups, PlatformHandler.GetPlatform(), PlatformHandler.GetAspectRatio());
        if (layout is null || rectTransform is null) return;
        rectTransform.anchoredPosition3D = layout.position;
        rectTransform.localScale = layout.scale;
    }

    public static LayoutSetup? Choose(IEnumerable<LayoutSetup> layouts, string platform, float ratio)
    {
        var culture = CultureInfo.GetCultureInfo("en-US");
        string r = ratio.ToString("F2", culture);
        return layouts.FirstOrDefault(l =>
            l.aspectRatioAssigned.ToString("F2", culture) == r &&
            (string.IsNullOrEmpty(l.platformAssigned) || platform.Contains(l.platformAssigned, StringComparison.Ordinal)));
    }
}
