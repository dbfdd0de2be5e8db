using Engine;

namespace Tressil;

/// <summary>A text file shipped with the build, read on first use.</summary>
public sealed class TextAsset
{
    public readonly string name;
    readonly string? path;
    string? content;

    /// <summary>An asset with its text in memory.</summary>
    public TextAsset(string name, string text)
    {
        this.name = name;
        content = text;
    }

    TextAsset(string name, string path, bool fromFile)
    {
        this.name = name;
        this.path = path;
    }

    /// <summary>A shipped file; <paramref name="relativePath"/> is below the data folder, with "/" between folders.</summary>
    public static TextAsset FromData(string relativePath, string? name = null)
    {
        var full = Path.Combine(new[] { Application.streamingAssetsPath }.Concat(relativePath.Split('/')).ToArray());
        return new TextAsset(name ?? Path.GetFileNameWithoutExtension(full), full, fromFile: true);
    }

    /// <summary>The whole text; a missing or unreadable file reads as "" and is logged once.</summary>
    public string text
    {
        get
        {
            if (content is not null) return content;
            try
            {
                content = File.ReadAllText(path!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Text asset " + name + " could not be read: " + e.Message);
                content = "";
            }
            return content;
        }
    }

    public override string ToString() => name;
}
