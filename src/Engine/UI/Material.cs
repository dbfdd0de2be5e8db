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

    public Material(Shader shader) { this.shader = shader; name = shader.name; }
}
