/*
 * Checks stored preferences, the mapping from culture to system language and the filter on opened
 * addresses. The preference tests reach the file behind PlayerPrefs in two ways: a second
 * HeadlessHost on the same folder stands for a restart, and PlayerPrefs.Forget makes the next read
 * go back to prefs.json within one host.
 */
using Engine.Hosts;

namespace Engine.Tests;

public class ApplicationServiceTests
{
    [Fact]
    public void Preferences_are_kept_in_the_data_folder_and_read_back_after_a_restart()
    {
        // A fresh name per run keeps runs apart. The folder has to outlive the first host, so the
        // test deletes it itself at the end.
        var folder = Path.Combine(Path.GetTempPath(), "engine-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessHost(folder))
            {
                PlayerPrefs.SetInt("volume", 7);
                PlayerPrefs.SetFloat("speed", 1.5f);
                PlayerPrefs.SetString("name", "Zoë \"quoted\"");
                PlayerPrefs.SetInt("gone", 1);
                PlayerPrefs.DeleteKey("gone");
                // One key of the pair below exists with 4 and the other is absent, so SetInts has
                // to overwrite the one and create the other.
                PlayerPrefs.SetInt("seen_b", 4);
                PlayerPrefs.SetInts(new[] { "seen_a", "seen_b" }, 0);
                // Checked before the host is disposed: the file is written while the application
                // still runs.
                Assert.True(File.Exists(Path.Combine(Application.persistentDataPath, "prefs.json")));
            }

            using (new HeadlessHost(folder))
            {
                Assert.Equal(7, PlayerPrefs.GetInt("volume"));
                Assert.Equal(1.5f, PlayerPrefs.GetFloat("speed"));
                Assert.Equal("Zoë \"quoted\"", PlayerPrefs.GetString("name"));
                Assert.False(PlayerPrefs.HasKey("gone"));
                // The fallback of 9 differs from the stored 0, so a 0 here was read from the file.
                Assert.Equal((true, 0, 0), (PlayerPrefs.HasKey("seen_a"), PlayerPrefs.GetInt("seen_a", 9), PlayerPrefs.GetInt("seen_b", 9)));
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Most rows are decided by the language part; Chinese is split by script, and zh-CN counts as
    /// simplified though its name carries no script part.
    /// </summary>
    [Theory]
    [InlineData("ms-MY", SystemLanguage.Malay)]
    [InlineData("vi-VN", SystemLanguage.Vietnamese)]
    [InlineData("id-ID", SystemLanguage.Indonesian)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("es-MX", SystemLanguage.Spanish)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("", SystemLanguage.English)]
    public void The_system_language_is_named_from_the_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, Application.LanguageOf(System.Globalization.CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Missing_or_mistyped_preferences_give_the_fallback()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetString("text", "seven");
        PlayerPrefs.SetFloat("fraction", 0.5f);
        Assert.Equal(3, PlayerPrefs.GetInt("absent", 3));
        Assert.Equal(3, PlayerPrefs.GetInt("text", 3));
        // A stored 0.5 is not rounded or cut to an int; the type mismatch gives the fallback.
        Assert.Equal(3, PlayerPrefs.GetInt("fraction", 3));
        Assert.Equal("x", PlayerPrefs.GetString("fraction", "x"));
        Assert.Equal(2f, PlayerPrefs.GetFloat("text", 2f));
    }

    [Fact]
    public void A_damaged_preferences_file_is_warned_about_and_read_as_empty()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, "prefs.json"), "{ not json");
        // Drops the values held in memory, so that the next read meets the damaged text.
        PlayerPrefs.Forget();

        Assert.False(PlayerPrefs.HasKey("anything"));
        Assert.Contains(host.logs, l => l.type == LogType.Warning);
        PlayerPrefs.SetInt("fresh", 1);
        // Forgetting again proves that the 1 comes from a file that SetInt has made readable.
        PlayerPrefs.Forget();
        Assert.Equal(1, PlayerPrefs.GetInt("fresh"));
    }

    /// <summary>
    /// The scheme decides, in upper or lower case: http and https pass, while other schemes and
    /// text without one are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/path?q=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void OpenURL_opens_only_web_addresses(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var handed = new List<string>();
        // Stands in for the system's opener, so no browser starts and each address handed over is
        // counted.
        Application.urlOpener = u => { handed.Add(u); return true; };

        Assert.Equal(opened, Application.OpenURL(url));

        // A refused address must appear in neither list, and leaves a warning instead.
        Assert.Equal(opened ? 1 : 0, Application.OpenedUrls.Count);
        Assert.Equal(opened ? 1 : 0, handed.Count);
        if (!opened) Assert.Contains(host.logs, l => l.type == LogType.Warning);
    }
}
