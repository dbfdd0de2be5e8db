namespace Engine.UI;

/// <summary>The fonts of this machine by writing system. (Lookup through the system's font list comes later.)</summary>
public static class FontLibrary
{
    /// <summary>Writing systems the program needs a font for.</summary>
    public enum Script { Latin, SimplifiedChinese, TraditionalChinese, Japanese, Korean, Thai }

    /// <summary>A font that covers the script; the built-in font when the machine has none.</summary>
    public static Font For(Script script) => Font.Default;
}
