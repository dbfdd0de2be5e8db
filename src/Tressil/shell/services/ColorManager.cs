using Engine;

namespace Tressil;

/// <summary>
/// The palette: screens name a role and ask here for its colour, so one object in the scene decides the theme.
/// The defaults are the shell's calm dark-navy theme with a teal accent.
/// </summary>
public class ColorManager : MonoBehaviour
{
    public enum ColorEnum
    {
        Primary = 0,
        Secondary = 1,
        Containers = 2,
        Highlight = 3,
        Background = 4,
        Background2 = 5,
        TextPrimary = 6,
        TextSecondary = 7,
        Overlay1 = 8,
        Overlay2 = 9,
        Connected = 10,
        Connecting = 11,
        NotConnected = 12,
        Inactive = 13,
        ValidSignal = 14,
        InvalidSignal = 15,
        TressilSideBar = 16,
        Dropdown = 17,
        Positive = 18,
        Negative = 19,
        CustomColor = 20,
    }

    /// <summary>The most recently created palette, until its scene ends.</summary>
    public static ColorManager? instance;

    // Never added to a scene: it only holds the theme's default colours.
    static readonly ColorManager theme = new();

    /// <summary>The scene's palette, or the theme's default colours while there is none (a screen or game built on its own).</summary>
    public static ColorManager Current => instance is { IsDestroyed: false } palette ? palette : theme;

    public Color primary = new(0.282f, 0.690f, 0.847f);
    public Color secondary = new(0.239f, 0.733f, 0.667f);
    public Color highlight = new(0.553f, 0.827f, 0.925f);
    public Color disabled = new(0.420f, 0.455f, 0.533f, 0.6f);
    public Color containers = new(0.129f, 0.173f, 0.286f);
    public Color background = new(0.075f, 0.106f, 0.188f);
    public Color background2 = new(0.102f, 0.141f, 0.239f);
    public Color textPrimary = new(0.93f, 0.95f, 0.98f);
    public Color textSecondary = new(0.62f, 0.68f, 0.78f);
    public Color overlay1 = new(0.02f, 0.035f, 0.07f, 0.72f);
    public Color overlay2 = new(0.075f, 0.106f, 0.188f, 0.88f);
    public Color connected = new(0.298f, 0.780f, 0.478f);
    public Color connecting = new(0.976f, 0.745f, 0.275f);
    public Color notConnected = new(0.906f, 0.337f, 0.357f);
    public Color inactive = new(0.361f, 0.400f, 0.478f);
    public Color validSignal = new(0.298f, 0.780f, 0.478f);
    public Color invalidSignal = new(0.906f, 0.337f, 0.357f);
    public Color tressilSideBar = new(0.094f, 0.129f, 0.220f);
    public Color dropdown = new(0.161f, 0.212f, 0.333f);
    public Color positive = new(0.349f, 0.800f, 0.522f);
    public Color negative = new(0.933f, 0.400f, 0.400f);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The colour of a role; CustomColor and any value the palette has no role for give <see cref="primary"/>.</summary>
    public Color GetColor(ColorEnum color) => color switch
    {
        ColorEnum.Secondary => secondary,
        ColorEnum.Containers => containers,
        ColorEnum.Highlight => highlight,
        ColorEnum.Background => background,
        ColorEnum.Background2 => background2,
        ColorEnum.TextPrimary => textPrimary,
        ColorEnum.TextSecondary => textSecondary,
        ColorEnum.Overlay1 => overlay1,
        ColorEnum.Overlay2 => overlay2,
        ColorEnum.Connected => connected,
        ColorEnum.Connecting => connecting,
        ColorEnum.NotConnected => notConnected,
        ColorEnum.Inactive => inactive,
        ColorEnum.ValidSignal => validSignal,
        ColorEnum.InvalidSignal => invalidSignal,
        ColorEnum.TressilSideBar => tressilSideBar,
        ColorEnum.Dropdown => dropdown,
        ColorEnum.Positive => positive,
        ColorEnum.Negative => negative,
        _ => primary,
    };

    /// <summary>Puts a palette with the shell's theme on the start scene's persistent parent.</summary>
    public static ColorManager AddTo(GameObject parent) => parent.AddChildService<ColorManager>();
}
