namespace Platform;

/// <summary>
/// The phone's picture gallery as the desktop has it: the user's pictures folder. The folder is
/// <see cref="FolderVariable"/> when set, else the XDG pictures folder, else "Pictures" in the home folder.
/// </summary>
public static class Gallery
{
    /// <summary>Names the folder to pick from (tests and people who keep pictures elsewhere).</summary>
    public const string FolderVariable = "TRESSIL_PICTURES_DIR";

    /// <summary>A folder set by code; wins over everything else while set.</summary>
    public static string? folderOverride;

    static readonly string[] Extensions = { ".png", ".jpg", ".jpeg" };

    public static string PicturesFolder()
    {
        if (!string.IsNullOrWhiteSpace(folderOverride)) return folderOverride!;
        var named = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrWhiteSpace(named)) return named;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return XdgPicturesFolder(home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>XDG_PICTURES_DIR from the environment or from the user-dirs file; null when neither names one.</summary>
    internal static string? XdgPicturesFolder(string home)
    {
        var fromEnv = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Expand(fromEnv, home);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config)) config = Path.Combine(home, ".config");
        try
        {
            var file = Path.Combine(config, "user-dirs.dirs");
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                return value.Length > 0 ? Expand(value, home) : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    static string Expand(string value, string home) => value.Replace("$HOME", home, StringComparison.Ordinal);

    /// <summary>True for a file name the picker offers: PNG or JPEG by its extension.</summary>
    public static bool IsPictureFile(string path) =>
        Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>The PNG and JPEG files directly in the pictures folder, by name; none when it cannot be read.</summary>
    public static IReadOnlyList<string> Pictures()
    {
        var folder = PicturesFolder();
        try
        {
            if (!Directory.Exists(folder)) return Array.Empty<string>();
            return Directory.EnumerateFiles(folder)
                .Where(IsPictureFile)
                .OrderBy(f => Path.GetFileName(f), StringComparer.OrdinalIgnoreCase)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }
}
