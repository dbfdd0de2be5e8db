/*
 * Checks the shell's colours from the palette down to the drawn pixels. The first tests read
 * ColorManager directly: which field a role gives, how strongly the theme's pairs contrast, and
 * which palette is the current instance. The later ones attach ColorUI, ColorChanger,
 * ColorTintElements and the grey effects to graphics and read the colours back. Each test opens a
 * HeadlessHost before it creates game objects and disposes it at the end. Tests of palette roles
 * then call Palette(), because a ColorUI takes its colours from the current palette.
 */
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil.Tests.Shell;

public class PaletteTests
{
    /// <summary>
    /// Puts a palette on a new GameObject, so two calls give two palettes alive together. Call it
    /// after the host is created.
    /// </summary>
    static ColorManager Palette() => ColorManager.AddTo(new GameObject("Shell"));

    /// <summary>
    /// Pairs a role with the name of the ColorManager field it must read. The last three rows cover
    /// roles without a field of their own: CustomColor and numbers outside the enum, such as 99 and
    /// -1, must fall back to primary and not throw.
    /// </summary>
    public static TheoryData<Role, string> Roles => new()
    {
        { Role.Primary, "primary" }, { Role.Secondary, "secondary" }, { Role.Containers, "containers" }, { Role.Highlight, "highlight" },
        { Role.Background, "background" }, { Role.Background2, "background2" }, { Role.TextPrimary, "textPrimary" },
        { Role.TextSecondary, "textSecondary" }, { Role.Overlay1, "overlay1" }, { Role.Overlay2, "overlay2" },
        { Role.Connected, "connected" }, { Role.Connecting, "connecting" }, { Role.NotConnected, "notConnected" },
        { Role.Inactive, "inactive" }, { Role.ValidSignal, "validSignal" }, { Role.InvalidSignal, "invalidSignal" },
        { Role.TressilSideBar, "tressilSideBar" }, { Role.Dropdown, "dropdown" }, { Role.Positive, "positive" },
        { Role.Negative, "negative" }, { Role.CustomColor, "primary" }, { (Role)99, "primary" }, { (Role)(-1), "primary" },
    };

    [Theory]
    [MemberData(nameof(Roles))]
    public void Each_role_gives_its_own_colour(Role role, string field)
    {
        using var host = new HeadlessHost();
        var palette = Palette();
        // Give every colour a value of its own, so a role that reads the wrong field shows.
        var fields = typeof(ColorManager).GetFields().Where(f => f.FieldType == typeof(Color)).ToArray();
        // Steps of 1/32 are exact in a float, so the colours differ without rounding: the field at
        // index 2 gets red 0.0625, the next 0.09375.
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(palette, new Color(i / 32f, 0, 0, 1));
        // Read after the loop, so it holds the new value and not the theme's. A field name that
        // doesn't exist makes GetField return null and fails the row.
        var expected = (Color)typeof(ColorManager).GetField(field)!.GetValue(palette)!;
        Assert.Equal(expected, palette.GetColor(role));
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: channels are made linear first, then weighted by how
    /// bright the eye finds them. Black gives 0 and white gives 1, as the weights add up to 1.
    /// Alpha is ignored, so the result holds for opaque colours.
    /// </summary>
    static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    /// <summary>
    /// Dividing the lighter by the darker makes the order of the arguments irrelevant. Equal
    /// colours give 1; white with black gives (1 + 0.05) / (0 + 0.05) = 21, the largest ratio for
    /// channels from 0 to 1.
    /// </summary>
    static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The third value is the lowest contrast ratio accepted for the pair. Changing a theme colour
    /// can break several rows at once, since Containers and Background stand behind more than one
    /// text role.
    /// </summary>
    [Theory]
    [InlineData(Role.TextPrimary, Role.Background, 7f)]
    [InlineData(Role.TextPrimary, Role.Containers, 7f)]
    [InlineData(Role.TextSecondary, Role.Containers, 4.5f)]
    [InlineData(Role.Primary, Role.Containers, 4.5f)]   // popup headers
    [InlineData(Role.Background, Role.Primary, 4.5f)]   // labels on primary buttons
    [InlineData(Role.TextPrimary, Role.Dropdown, 4.5f)]
    [InlineData(Role.TextPrimary, Role.TressilSideBar, 7f)]
    [InlineData(Role.Connected, Role.Background, 3f)]
    [InlineData(Role.Connecting, Role.Background, 3f)]
    [InlineData(Role.NotConnected, Role.Background, 3f)]
    public void The_theme_reads_well(Role text, Role behind, float minContrast)
    {
        using var host = new HeadlessHost();
        var p = Palette();
        Assert.True(Contrast(p.GetColor(text), p.GetColor(behind)) >= minContrast, text + " on " + behind);
    }

    [Fact]
    public void The_headband_states_are_told_apart()
    {
        using var host = new HeadlessHost();
        var p = Palette();
        var states = new[] { Role.Connected, Role.Connecting, Role.NotConnected }.Select(p.GetColor).ToArray();
        // Distinct compares by equality, so this catches two states sharing a colour but not two
        // that merely look alike.
        Assert.Equal(3, states.Distinct().Count());
        // Pins the numbers behind the enum members: inserting or reordering roles so that these
        // values shift fails here, even though the code would still compile.
        Assert.Equal((10, 11, 12, 20), ((int)Role.Connected, (int)Role.Connecting, (int)Role.NotConnected, (int)Role.CustomColor));
        Assert.Equal(p.GetColor(Role.Background), ShellLook.Background); // the same navy as the first screens
    }

    [Fact]
    public void The_newest_palette_is_the_instance()
    {
        using var host = new HeadlessHost();
        Palette();
        // The first palette is still alive here, so the later one has to take over the instance
        // from it.
        var newer = Palette();
        Assert.Same(newer, ColorManager.instance);
    }

    [Fact]
    public void A_colour_element_colours_when_it_becomes_active_and_only_when_its_role_changed()
    {
        using var host = new HeadlessHost();
        var palette = Palette();
        var canvas = UIFactory.Canvas("C");
        var go = UIFactory.Node("Label", canvas.transform);
        // Switched off before the components are added, so that activation happens later, at a
        // moment the test picks, with the role already set.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        var ui = go.AddComponent<ColorUI>();
        ui.newColor = Role.Secondary;

        ui.UpdateColor();
        Assert.Equal(Color.white, text.color); // inactive: nothing
        Assert.Null(ui.lastColor);

        go.SetActive(true);
        Assert.Equal(palette.secondary, text.color);
        Assert.Equal(Role.Secondary, ui.lastColor);

        // Changes the palette behind the element's back. On reactivation newColor still equals
        // lastColor, so the element skips the update; a direct UpdateColor call doesn't make that
        // comparison and picks up the red.
        palette.secondary = Color.red;
        go.SetActive(false);
        go.SetActive(true);
        Assert.NotEqual(Color.red, text.color); // same role: not recoloured
        ui.UpdateColor();
        Assert.Equal(Color.red, text.color);

        go.SetActive(false);
        // The role now differs from the remembered Secondary, so activation recolours, this time
        // from the element's customColor and not from the palette.
        ui.newColor = Role.CustomColor;
        ui.customColor = Color.green;
        go.SetActive(true);
        Assert.Equal(Color.green, text.color);
    }

    [Fact]
    public void Setting_the_target_graphic_recolours_it()
    {
        using var host = new HeadlessHost();
        var palette = Palette();
        var canvas = UIFactory.Canvas("C");
        var ui = canvas.AddComponent<ColorUI>();
        ui.newColor = Role.Negative;
        var image = UIFactory.Node("Bar", canvas.transform).AddComponent<Image>();
        // The image sits on a child of the element's object, and no UpdateColor call follows: the
        // assignment itself must apply the colour.
        ui.TargetGraphic = image;
        Assert.Equal(palette.negative, image.color);
    }

    [Fact]
    public void Without_a_palette_the_element_keeps_its_colour_and_the_failure_is_logged()
    {
        using var host = new HeadlessHost();
        // Palette() is deliberately not called, so the role can't be resolved. lastColor must stay
        // null, or the element would count as coloured although nothing was applied.
        var canvas = UIFactory.Canvas("Parent");
        var go = UIFactory.Node("Badge", canvas.transform);
        var image = go.AddComponent<Image>();
        image.color = Color.blue;
        var ui = go.AddComponent<ColorUI>();
        ui.newColor = Role.Positive;
        ui.UpdateColor();
        Assert.Equal(Color.blue, image.color);
        Assert.Null(ui.lastColor);
        // The log entry must end with the object's name and its parent's, which is what leads a
        // reader to the faulty element.
        Assert.Contains(host.Errors(), e => e.EndsWith("\n go: Badge parent: Parent", StringComparison.Ordinal));
    }

    [Fact]
    public void Changer_and_tint_set_colours()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("C");
        var withImage = UIFactory.Node("I", canvas.transform);
        var image = withImage.AddComponent<Image>();
        var changer = withImage.AddComponent<ColorChanger>();
        changer.colors = new List<Color> { Color.red, Color.green };
        changer.ChangeColor(1);
        Assert.Equal(Color.green, image.color);

        var withText = UIFactory.Node("T", canvas.transform);
        var text = withText.AddComponent<Text>();
        var textChanger = withText.AddComponent<ColorChanger>();
        textChanger.colors = new List<Color> { Color.yellow };
        textChanger.ChangeColor(0);
        Assert.Equal(Color.yellow, text.color);
        // Index 3 in a list of one colour isn't clamped or ignored: the exception reaches the
        // caller.
        Assert.Throws<ArgumentOutOfRangeException>(() => textChanger.ChangeColor(3));

        var tint = canvas.AddComponent<ColorTintElements>();
        tint.UIElements = new Graphic[] { image, text };
        tint.Tint(Color.gray);
        Assert.Equal(Color.gray, image.color);
        Assert.Equal(Color.gray, text.color);
    }

    /// <summary>
    /// Stands in for the screen by noting colour and texture per draw call, in drawing order. Text
    /// is recorded with a null texture, and clipping is ignored.
    /// </summary>
    sealed class ColourBackend : IRenderBackend
    {
        public readonly List<(Color color, Texture2D? texture)> draws = new();
        public void BeginClip(Rect? screenRect) { }
        /// <summary>
        /// Takes the first vertex's colour for the whole call, which suits flat panels; an empty
        /// vertex list would throw.
        /// </summary>
        public void DrawTriangles(IReadOnlyList<UIVertex> v, IReadOnlyList<int> i, Texture2D? t) => draws.Add((v[0].color, t));
        public void DrawText(Font font, float size, string text, Vector2 topLeft, Color color, float angle) => draws.Add((color, null));
    }

    [Fact]
    public void Greying_out_and_back_restores_every_graphic()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("C");
        var white = UIFactory.Label("White", canvas.transform, "a", 30, Color.white);
        var red = UIFactory.Label("Red", canvas.transform, "b", 30, new Color(1, 0, 0, 1));
        var faded = UIFactory.Label("Faded", canvas.transform, "c", 30, new Color(0.2f, 0.4f, 0.6f, 0.5f));
        // Created after the labels, so it is drawn last and can be picked out with Last() below.
        var image = UIFactory.Panel("Card", canvas.transform, new Color(0, 0.5f, 1f), sprite: Sprites.RoundedRect(8));
        var fx = canvas.AddComponent<ColorUIFXGrayscale>();
        fx.UIElements = new List<Graphic> { white, red, faded, image };
        // Must run after the graphics have their starting colours and before ApplyFX, as
        // RevertColors has to bring those colours back.
        fx.SetupColors();

        fx.ApplyFX();
        Assert.Equal(new Color(1, 1, 1, 0.2f), white.color);
        // Text turns to the mean of its channels at alpha 0.2: pure red gives (1 + 0 + 0) / 3, a
        // third in each channel.
        Assert.Equal(new Color(1 / 3f, 1 / 3f, 1 / 3f, 0.2f), red.color);
        Assert.Equal(new Color(0, 0.5f, 1f), image.color); // images go grey through their material
        Assert.Equal(Shader.Find("UI/Grayscale"), image.material?.shader);

        var backend = new ColourBackend();
        UIRenderer.Render(backend);
        var (drawn, texture) = backend.draws.Last();
        // The image's own colour still has unequal channels, so equal ones here show that grey was
        // applied while drawing. The texture must be a grey one too, and not the sprite's shared
        // texture.
        Assert.Equal(drawn.r, drawn.g, 3);
        Assert.Equal(drawn.g, drawn.b, 3);
        Assert.NotSame(Sprites.RoundedRect(8).texture, texture);
        Assert.Equal(texture!.GetPixel(4, 4).r, texture.GetPixel(4, 4).g, 3);

        fx.RevertColors();
        Assert.Equal(Color.white, white.color);
        Assert.Equal(new Color(1, 0, 0, 1), red.color);
        // The half-transparent label shows that alpha is restored along with the colour and isn't
        // simply set to 1.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), faded.color);
        Assert.Null(image.material);
    }

    [Fact]
    public void Setup_with_no_graphics_keeps_the_prepared_groups()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("C");
        var fx = canvas.AddComponent<ColorUIFXGrayscale>();
        fx.UIElements = new List<Graphic> { UIFactory.Label("L", canvas.transform, "x", 20, Color.white) };
        fx.SetupColors();
        // Empties the list after a good setup. The second setup finds nothing to prepare and must
        // leave the earlier result in ElementsToApply.
        fx.UIElements.Clear();
        fx.SetupColors();
        Assert.Single(fx.ElementsToApply);
    }

    [Fact]
    public void The_grey_effect_leaves_a_material_of_the_graphics_own()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("C");
        var image = UIFactory.Panel("Special", canvas.transform, Color.white);
        var own = new Material(Shader.UIDefault);
        image.material = own;
        // Adding the effect must not overwrite a material somebody else set, and disabling it must
        // not clear that material either.
        var effect = image.gameObject.AddComponent<UIGrayscaleEffect>();
        Assert.Same(own, image.material);
        effect.enabled = false;
        Assert.Same(own, image.material);

        // Assigned while the effect is off, so that enabling it is what swaps in the grey shader.
        image.material = Graphic.defaultGraphicMaterial; // the default counts as none
        effect.enabled = true;
        Assert.True(image.material.shader == Shader.UIGrayscale);
    }

    [Fact]
    public void The_grey_effect_needs_a_graphic()
    {
        using var host = new HeadlessHost();
        new GameObject("Plain").AddComponent<UIGrayscaleEffect>();
        Assert.Contains("Please attach component to a Graphical UI component", host.Errors());
    }
}
