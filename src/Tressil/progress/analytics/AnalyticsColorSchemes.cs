/*
 * Holds the palettes that the gauges and the history chart read while they draw. The live
 * component publishes itself through a static field in Awake, so chart dots can reach it without a
 * reference, while a gauge holds its own link. AddTo creates one and fills its arrays by category;
 * the getters then look up a category's set and pick one of its three colours by bar index.
 */
using Engine;

namespace Tressil;

/// <summary>The colours of the analytics screens: the gauge bars and their texts, the latest dot and the five score bands.</summary>
public class AnalyticsColorSchemes : MonoBehaviour
{
    [Serializable]
    public struct BarColorSet
    {
        public Color color1, color2, color3;

        public BarColorSet(Color color1, Color color2, Color color3)
        {
            this.color1 = color1;
            this.color2 = color2;
            this.color3 = color3;
        }
    }

    public static AnalyticsColorSchemes? instance;

    /// <summary>
    /// Ordered from the lowest score band to the highest; the score drawing of a chart dot uses it
    /// only when it holds exactly five entries.
    /// </summary>
    public Color[] componentColorScheme = Array.Empty<Color>();
    public BarColorSet[] barColorSet = Array.Empty<BarColorSet>();
    public BarColorSet[] barTextColorSet = Array.Empty<BarColorSet>();
    public Color lastDotColor = Color.white;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer component may have taken the field already, so only the current holder clears
        // it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The shell's look: a set a category, light to deep, with dark text on the light bars.</summary>
    public static AnalyticsColorSchemes AddTo(GameObject go)
    {
        var s = go.AddComponent<AnalyticsColorSchemes>();
        var dark = new Color(0.075f, 0.106f, 0.188f);
        s.barColorSet = ProgressLook.CategoryColours.Select(c => new BarColorSet(c, ProgressLook.Shade(c, 0.75f), ProgressLook.Tint(c, 0.45f))).ToArray();
        // White text goes on the middle bar alone, since that bar gets the Shade colour; the order
        // must match color1 to color3 above.
        s.barTextColorSet = ProgressLook.CategoryColours.Select(_ => new BarColorSet(dark, Color.white, dark)).ToArray();
        s.componentColorScheme = new[]
        {
            new Color(0.898f, 0.365f, 0.365f), new Color(0.949f, 0.608f, 0.329f), new Color(0.957f, 0.808f, 0.369f),
            new Color(0.561f, 0.816f, 0.420f), new Color(0.298f, 0.737f, 0.549f),
        };
        s.lastDotColor = new Color(0.988f, 0.792f, 0.310f);
        return s;
    }

    /// <summary>
    /// The category indexes the array directly, so one outside the filled range throws.
    /// </summary>
    public BarColorSet GetBarColorSet(int category) => barColorSet[category];

    public Color GetBarColor(int category, int index) => Pick(GetBarColorSet(category), index);

    public BarColorSet GetBarFontColorSet(int category) => barTextColorSet[category];

    public Color GetBarFontColor(int category, int index) => Pick(GetBarFontColorSet(category), index);

    public Color GetLastDotColor() => lastDotColor;

    public string GetCurrentDescriptionText(int cat, float avgScore, int days) => AnalyticsUI.GetScoreDescription(cat, avgScore, days);

    static Color Pick(BarColorSet set, int index) => index switch
    {
        0 => set.color1,
        1 => set.color2,
        2 => set.color3,
        _ => Color.white,
    };
}
