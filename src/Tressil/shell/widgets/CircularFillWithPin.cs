/*
 * Shows a percentage as a filled ring, a turning pin, a text and an optional slider, which
 * SetFillPercentage keeps in step. The animated variant runs a coroutine that calls the same
 * method each frame for about a second, and animationRoutine holds that run so a newer call can
 * replace it. HideFill swaps the ring for an empty circle, and BuildSample assembles the hierarchy
 * these methods expect.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The percentage ring of the score displays, with a pin that turns clockwise with the fill.</summary>
public class CircularFillWithPin : MonoBehaviour
{
    public Image? fillCircle;
    public Transform? pin;
    public Text? valueText;
    public Slider? sliderCounterpart;
    Coroutine? animationRoutine;
    public GameObject? EmptyOuterCircle;

    public Text? ValueText => valueText;

    /// <summary>
    /// Takes a percentage from 0 to 100, not a fraction. For 25 the fill is 0.25, the pin stands at
    /// -90 degrees, the slider is at 0.25 and the text reads "25". The cast drops decimals, so 99.9
    /// reads "99"; a non-empty text replaces the number.
    /// </summary>
    public void SetFillPercentage(float value, string text = "")
    {
        if (fillCircle is not null) fillCircle.fillAmount = value / 100f;
        // A negative z angle turns clockwise, the same way as the fill.
        if (pin is not null) pin.localRotation = Quaternion.Euler(0, 0, -360f * value / 100f);
        if (valueText is not null)
            valueText.text = string.IsNullOrEmpty(text) ? ((int)value).ToString(CultureInfo.InvariantCulture) : text;
        if (sliderCounterpart is not null) sliderCounterpart.value = value / 100f;
    }

    public void SetFillPercentage_Animated(float value, string text = "")
    {
        // The earlier run is stopped first, or both would write to the ring in the same frame.
        if (animationRoutine is not null) StopCoroutine(animationRoutine);
        animationRoutine = null;
        // A hidden ring cannot animate; it shows the value it would have ended on.
        if (!gameObject.activeInHierarchy) { SetFillPercentage(value, text); return; }
        animationRoutine = StartCoroutine(Animate_IEnum(value, text));
    }

    /// <summary>True shows the empty circle instead of the ring and "--" as the value.</summary>
    public void HideFill(bool val)
    {
        // Switches the fill's parent, so whatever shares that parent (track, hole and pin in the
        // sample) goes with it.
        fillCircle?.transform.parent?.gameObject.SetActive(!val);
        EmptyOuterCircle?.SetActive(val);
        if (val && valueText is not null) valueText.text = "--";
    }

    /// <summary>3x² − 2x³: eases in and out with flat ends.</summary>
    static float Ease(float x) => x * x * (3f - 2f * x);

    IEnumerator Animate_IEnum(float value, string text)
    {
        const float s = 0f;
        float t = 0f;
        while (t < 1f)
        {
            // Each run starts from zero, whatever was shown before. At t = 0.5 the eased factor is
            // 0.25 * 2 = 0.5, so a target of 80 shows 40. The custom text is left out here, so the
            // number counts up.
            SetFillPercentage(s + (value - s) * Mathf.Clamp01(Ease(t)));
            t += Time.deltaTime;
            yield return null;
        }
        // The loop ends without drawing t = 1, so the exact value and the custom text are set
        // here.
        SetFillPercentage(value, text);
        animationRoutine = null;
    }

    /// <summary>A 320 x 320 ring under <paramref name="parent"/> with its pin, value text and empty look.</summary>
    public static CircularFillWithPin BuildSample(Transform parent)
    {
        var root = WidgetSamples.Root("CircularFillWithPin", parent, new Vector2(320, 320));
        var c = root.gameObject.AddComponent<CircularFillWithPin>();
        const float outer = 300, inner = 236;
        var background = WidgetSamples.Role(ColorManager.ColorEnum.Background);

        var ring = UIFactory.Stretched("Ring", root);
        WidgetSamples.Circle("Track", ring.transform, WidgetSamples.Role(ColorManager.ColorEnum.Containers), outer);
        var fill = WidgetSamples.Circle("Fill", ring.transform, WidgetSamples.Role(ColorManager.ColorEnum.Primary), outer);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        // Filling from the top clockwise matches the pin, whose head is at the top at zero
        // rotation.
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.fillClockwise = true;
        fill.fillAmount = 0;
        // Drawn after the fill in the background colour, it covers the middle and leaves a band
        // (300 - 236) / 2 = 32 wide.
        WidgetSamples.Circle("Hole", ring.transform, background, inner);
        c.fillCircle = fill;

        var pin = UIFactory.Node("Pin", ring.transform);
        Place.At(pin, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(outer, outer));
        var head = WidgetSamples.Circle("PinHead", pin.transform, WidgetSamples.Role(ColorManager.ColorEnum.TextPrimary), 44);
        // (300 + 236) / 4 = 134, midway between the band's radii of 118 and 150. Turning the
        // parent carries the head around the band.
        head.rectTransform.anchoredPosition = new Vector2(0, (outer + inner) / 4f);
        c.pin = pin.transform;

        // A sibling of the ring rather than a child, so it can show while the ring is hidden.
        var empty = UIFactory.Stretched("EmptyOuterCircle", root);
        WidgetSamples.Circle("Outline", empty.transform, WidgetSamples.Role(ColorManager.ColorEnum.Inactive), outer);
        WidgetSamples.Circle("Hole", empty.transform, background, inner + 16);
        empty.SetActive(false);
        c.EmptyOuterCircle = empty;

        c.valueText = WidgetSamples.Label("ValueText", root, "0", 84, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        c.valueText.horizontalOverflow = HorizontalWrapMode.Overflow;
        return c;
    }
}
