using Engine;

namespace Tressil;

/// <summary>
/// Reads the version texts the build ships (second line of the build-version text: build version, app version,
/// build number). The app version is also the platform's version string of the desktop build, which the version
/// check sends to the server.
/// </summary>
public class VersionHandler : MonoBehaviour
{
    /// <summary>The first handler created; later copies leave it unchanged.</summary>
    public static VersionHandler? instance;

    public TextAsset? buildVersionTextAsset;

    public static string buildVersion = "";
    public static string appVersion = "";

    public static VersionHandler AddTo(GameObject parent)
    {
        var go = new GameObject("VersionHandler");
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        var handler = go.AddComponent<VersionHandler>();
        handler.buildVersionTextAsset = TextAsset.FromData("BuildVersion.txt");
        go.SetActive(true);
        return handler;
    }

    // Read on creation rather than at the first frame: the version labels start in the same frame and must find the texts read.
    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this)) return;
        instance = this;
        LoadVersion();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        buildVersion = appVersion = "";
    }

    public void LoadVersion()
    {
        var text = buildVersionTextAsset?.text;
        if (text is null) return;
        (buildVersion, appVersion) = ReadVersions(text);
        if (appVersion.Length > 0) Application.version = appVersion;
    }

    /// <summary>Fields 1 and 2 of the second line, trimmed; "" for what the text lacks.</summary>
    public static (string buildVersion, string appVersion) ReadVersions(string buildVersionText)
    {
        var lines = buildVersionText.Split('\n');
        if (lines.Length < 2) return ("", "");
        var fields = lines[1].Split(',');
        return (fields[0].Trim(), fields.Length > 1 ? fields[1].Trim() : "");
    }
}
