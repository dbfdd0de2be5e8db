namespace Engine.UI;

/// <summary>How a graphic is drawn. The engine knows two: the plain UI shader and one that draws in grey.</summary>
public sealed class Shader : EngineObject
{
    internal readonly bool grayscale;

    Shader(string name, bool grayscale) { this.name = name; this.grayscale = grayscale; }

    public static readonly Shader UIDefault = new("UI/Default", false);
    public static readonly Shader UIGrayscale = new("UI/Grayscale", true);

    /// <summary>A built-in shader by name; null for a name the engine does not have.</summary>
    public static Shader? Find(string name) => name switch
    {
        "UI/Default" => UIDefault,
        "UI/Grayscale" => UIGrayscale,
        _ => null,
    };
}

public sealed class Material : EngineObject
{
    public Shader shader;
    /// <summary>Added to the texture coordinates of world renderers: moving it scrolls a repeating background.</summary>
    public Vector2 mainTextureOffset;
    /// <summary>Multiplies the texture coordinates of world renderers (about their origin) before the offset.</summary>
    public Vector2 mainTextureScale = Vector2.one;
    /// <summary>Tints what world renderers draw with this material.</summary>
    public Color color = Color.white;

    public Material(Shader shader) { this.shader = shader; name = shader.name; }

    public Material(Material source) : this(source.shader)
    {
        name = source.name;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        color = source.color;
    }
}
