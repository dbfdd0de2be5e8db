namespace Tressil;

/// <summary>The REST client. For now only the edition flag that the China-edition images read.</summary>
public partial class HTTP
{
    /// <summary>True in the China edition of the build.</summary>
    public static bool ForChina { get; set; }
}
