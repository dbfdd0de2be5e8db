using System.Text.Json;
using Engine;

namespace Tressil;

/// <summary>
/// The build's settings (server addresses, API key, archive and guest passwords, guest e-mail domain, store and
/// website addresses), read once from data/settings.json. None of these values is ever logged.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "settings.json";

    public HTTP.UrlType urlType = HTTP.UrlType.Development;
    public string url_development = "";
    public string url_production = "";
    public string url_CN_development = "";
    public string url_CN_production = "";
    public string apiKey = "";
    public string archivePassword = "";
    public string guestPassword = "";
    public string guestEmailDomain = "";
    public string storeUrl = "";
    public string websiteUrl = "";
    /// <summary>The Java package under which the headband plugin is delivered.</summary>
    public string headbandPluginPackage = DefaultHeadbandPluginPackage;
    /// <summary>The four-digit pass code of the hidden panel that opens the assessment without the 14-day check.</summary>
    public string assessmentPasscode = "";

    public const string DefaultHeadbandPluginPackage = "com.vantre.cortalink.sdk";

    static BuildSettings? current;

    /// <summary>The shipped settings, read on first use.</summary>
    public static BuildSettings Current
    {
        get => current ??= Load(Path.Combine(Application.streamingAssetsPath, FileName));
        set => current = value;
    }

    /// <summary>Reads a settings file; a missing or broken one gives empty values and one error line (without content).</summary>
    public static BuildSettings Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogError("The build settings could not be read (" + e.GetType().Name + ").");
            return new BuildSettings();
        }
    }

    public static BuildSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        string S(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        var s = new BuildSettings
        {
            url_development = S("url_development").TrimEnd('/'),
            url_production = S("url_production").TrimEnd('/'),
            url_CN_development = S("url_CN_development").TrimEnd('/'),
            url_CN_production = S("url_CN_production").TrimEnd('/'),
            apiKey = S("apiKey"),
            archivePassword = S("archivePassword"),
            guestPassword = S("guestPassword"),
            guestEmailDomain = S("guestEmailDomain"),
            storeUrl = S("storeUrl"),
            websiteUrl = S("websiteUrl"),
            assessmentPasscode = S("assessmentPasscode"),
        };
        if (S("headbandPluginPackage") is { Length: > 0 } package) s.headbandPluginPackage = package;
        if (Enum.TryParse<HTTP.UrlType>(S("urlType"), ignoreCase: false, out var t) && Enum.IsDefined(t)) s.urlType = t;
        return s;
    }

    public string BaseUrl(HTTP.UrlType type) => type switch
    {
        HTTP.UrlType.Production => url_production,
        HTTP.UrlType.ChineseDevelopment => url_CN_development,
        HTTP.UrlType.ChineseProduction => url_CN_production,
        _ => url_development,
    };

    /// <summary>Values are secrets or addresses; never print them by accident.</summary>
    public override string ToString() => nameof(BuildSettings);
}
