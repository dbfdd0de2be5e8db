/*
 * Animates a category's three level bars from an initial value to their targets.
 * UpdateOverviewDisplay stores the targets and calls Redraw, which rewinds the shown values and
 * raises the refresh flag; Update then moves bars, colours and texts each frame until the duration
 * has passed and drops the flag. The targets survive a disable, so enabling the object plays the
 * rise again. Awake must record the bar heights before anything resets the bars, because each
 * later resize writes those heights back.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// One category gauge: three bars that rise to the highest completed level, the average completed level and the
/// highest unlocked level, eased in over <see cref="duration"/> seconds of unscaled time.
/// </summary>
public class AnalyticsGauge : MonoBehaviour
{
    public AnalyticsColorSchemes? colorScheme;
    public string category = "";
    public RectTransform? barGraphParent;
    public RectTransform[] barGraphs = Array.Empty<RectTransform>();
    public float[] barHeight = new float[3];
    public float barSize = 420;
    public float barSizeOffset = 80;
    public int colorSet;
    public Text? valueText;
    public LocalizedTextUI? quadrantText;
    public string format = "0.";
    public string preformat = "";
    // Levels are whole numbers, not shares: no suffix unless the scene asks for one.
    public string postformat = "";
    public float duration = 1;
    public float initialValue;
    /// <summary>
    /// The targets of the rise. A negative value means no level has been given yet, and Redraw then
    /// hides the bars.
    /// </summary>
    public float value = -1, averageValue = -1, lastHighestValue = -1;
    public float displayValue, displayAverageValue, displayLastHighestValue;
    public float startValue, startAverageValue, startLastHighestValue;
    public float startBarWeigthMultiplier;
    public float startTime;
    public bool refresh;

    protected override void Awake()
    {
        if (valueText is not null) valueText.text = "-";
        // Must come before the reset below: ResetBarGraph writes barHeight into the bars, and with
        // the default zeros it would flatten them.
        for (int i = 0; i < barGraphs.Length && i < barHeight.Length; i++) barHeight[i] = barGraphs[i].sizeDelta.y;
        ResetBarGraph();
    }

    protected override void OnEnable() => Redraw();

    protected override void OnDisable()
    {
        StopAllCoroutines();
        if (valueText is not null) valueText.text = "-";
        ResetBarGraph();
        refresh = false;
        displayValue = displayAverageValue = displayLastHighestValue = initialValue;
        startValue = startAverageValue = startLastHighestValue = initialValue;
    }

    public void UpdateOverviewDisplay(float highestLevel, float averageLevel, float lastHighestLevel)
    {
        // Without a completed level there is nothing to raise: the text shows a dash and no new
        // rise starts.
        if (highestLevel <= 0)
        {
            if (valueText is not null) valueText.text = "-";
            return;
        }
        // The cast cuts the fraction off, so an average of 7.8 is shown as 7, not 8. An average or
        // unlocked level of zero or less falls back to the initial value.
        value = (int)highestLevel;
        averageValue = averageLevel <= 0 ? initialValue : (int)averageLevel;
        lastHighestValue = lastHighestLevel <= 0 ? initialValue : (int)lastHighestLevel;
        startValue = displayValue;
        startAverageValue = displayAverageValue;
        startLastHighestValue = displayLastHighestValue;
        startTime = Time.unscaledTime;
        refresh = true;
        Redraw();
    }

    /// <summary>
    /// Restarts the rise from the initial value whatever is on screen, so a repeated call plays it
    /// from the beginning.
    /// </summary>
    public void Redraw()
    {
        if (value >= 0)
        {
            barGraphParent?.gameObject.SetActive(true);
            displayValue = displayAverageValue = displayLastHighestValue = initialValue;
            startValue = startAverageValue = startLastHighestValue = initialValue;
            startTime = Time.unscaledTime;
            refresh = true;
        }
        else barGraphParent?.gameObject.SetActive(false);
    }

    public void ResetBarGraph()
    {
        // A bar beyond the recorded heights keeps its own height; only its width is reset.
        for (int i = 0; i < barGraphs.Length; i++)
            barGraphs[i].sizeDelta = new Vector2(startBarWeigthMultiplier * barSize, i < barHeight.Length ? barHeight[i] : barGraphs[i].sizeDelta.y);
    }

    public void SetQuadrant(string text) => quadrantText?.UpdateKey(text);

    public int GetHighestLevel() => (int)value;
    public int GetAverageLevel() => (int)averageValue;
    public int GetLastHighestLevel() => (int)lastHighestValue;
    public string GetCategory() => category;

    /// <summary>A smooth step applied twice: a slow start, a quick middle and a soft landing.</summary>
    public static float Ease(float t)
    {
        // The curve keeps 0, 0.5 and 1 in place. At 0.25 the first pass gives 0.156 and the second
        // about 0.066, hence the slow start.
        static float S(float x) => 3 * x * x - 2 * x * x * x;
        return S(S(Mathf.Clamp01(t)));
    }

    protected override void Update()
    {
        if (!refresh) return;
        // The lower limit on the duration prevents a division by zero; a duration of 0 ends the
        // rise almost at once.
        float t = Mathf.Clamp01((Time.unscaledTime - startTime) / Math.Max(duration, 1e-4f));
        float e = Ease(t);
        if (value > 0) displayValue = initialValue + e * (value - initialValue);
        if (averageValue > 0) displayAverageValue = initialValue + e * (averageValue - initialValue);
        if (lastHighestValue > 0) displayLastHighestValue = initialValue + e * (lastHighestValue - initialValue);
        // Bar lengths are shares of a ten-level scale, while the numbers shown stay in levels:
        // level 7 ends at a share of 0.7 when the initial value is 0.
        float[] fractions =
        {
            initialValue + e * (value / 10 - initialValue),
            initialValue + e * (averageValue / 10 - initialValue),
            initialValue + e * (lastHighestValue / 10 - initialValue),
        };
        float[] shown = { displayValue, displayAverageValue, displayLastHighestValue };
        for (int i = 0; i < barGraphs.Length && i < 3; i++)
        {
            var bar = barGraphs[i];
            // The bar's place in the array picks its colour, so the order must stay highest,
            // average, unlocked.
            if (colorScheme is not null && bar.GetComponent<Image>() is { } image) image.color = colorScheme.GetBarColor(colorSet, i);
            var text = bar.childCount > 0 ? bar.GetChild(0).GetComponent<Text>() : null;
            if (text is not null)
            {
                if (colorScheme is not null) text.color = colorScheme.GetBarFontColor(colorSet, i);
                text.text = Format(shown[i]);
                // A bar of no length has no room for its number.
                text.enabled = fractions[i] > 0.0001f;
            }
            float f = fractions[i];
            // The offset leaves room for the number and is added only to a bar with length. With
            // the defaults, a share of 0.7 gives 80 + 0.7 * 420 = 374, and an empty bar gives 0.
            bar.sizeDelta = new Vector2((f > 0.0001f ? barSizeOffset : 0) + f * barSize, i < barHeight.Length ? barHeight[i] : bar.sizeDelta.y);
        }
        if (valueText is not null) valueText.text = Format(displayValue);
        if (t >= 1)
        {
            // Ends the per-frame work and sets the shown values to the exact targets, free of
            // rounding from the easing.
            refresh = false;
            displayValue = startValue = value;
            displayAverageValue = startAverageValue = averageValue;
            displayLastHighestValue = startLastHighestValue = lastHighestValue;
        }
    }

    /// <summary>
    /// Halves round away from zero, so 2.5 gives 3 where the default rounding would give 2; the
    /// invariant culture keeps the digits the same in every locale.
    /// </summary>
    string Format(float v) => preformat + Math.Round(v, MidpointRounding.AwayFromZero).ToString(format, CultureInfo.InvariantCulture) + postformat;
}
