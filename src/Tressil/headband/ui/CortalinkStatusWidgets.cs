using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Colour keys over 0-1, blended linearly between neighbours; outside the keys the end colour holds.</summary>
public sealed class ColorGradient
{
    readonly (float at, Color color)[] keys;

    public ColorGradient(params (float at, Color color)[] keys)
    {
        this.keys = keys.OrderBy(k => k.at).ToArray();
    }

    public Color Evaluate(float t)
    {
        if (keys.Length == 0) return Color.white;
        if (t <= keys[0].at) return keys[0].color;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].at)
            {
                var (a, b) = (keys[i - 1], keys[i]);
                return Color.Lerp(a.color, b.color, (t - a.at) / Math.Max(1e-6f, b.at - a.at));
            }
        return keys[^1].color;
    }

    /// <summary>Red when nearly empty, amber at a third, green from two thirds.</summary>
    public static ColorGradient Battery() => new(
        (0f, new Color(0.87f, 0.30f, 0.30f)), (0.33f, new Color(0.95f, 0.70f, 0.25f)), (0.66f, new Color(0.35f, 0.80f, 0.45f)));
}

/// <summary>
/// The battery gauge: read once each time it is enabled while a headband is connected. The routine polls until the
/// battery report holds a number, then fills the gauge and ends.
/// </summary>
public class CortalinkBatteryUI : MonoBehaviour
{
    public DPX_Manager? dpxm;
    public bool hasBattery;
    public Image? batteryFillUI;
    public Text? batteryFillText;
    public ColorGradient batteryColor = ColorGradient.Battery();
    public Color grayColor = new(0.45f, 0.49f, 0.56f);
    public float batteryTest = 0.5f;

    Coroutine? updateRoutine;

    protected override void OnEnable()
    {
        dpxm ??= DPX_Manager.instance;
        hasBattery = dpxm is not null;
        if (dpxm is null || !gameObject.activeInHierarchy)
        {
            Grey();
            return;
        }
        if (updateRoutine is not null) StopCoroutine(updateRoutine);
        updateRoutine = StartCoroutine(UpdateBatteryStatus());
    }

    protected override void OnDisable() => hasBattery = false;

    void Grey()
    {
        if (batteryFillUI is not null) batteryFillUI.color = grayColor;
    }

    IEnumerator UpdateBatteryStatus()
    {
        if (batteryFillText is not null) batteryFillText.text = "0%";
        Grey();
        if (CortalinkConnectionManager.instance?.IsAnyCLConnected() != true) yield break;
        while (true)
        {
            string report = dpxm?.GetConnectedCLBattery() ?? "";
            int cut = report.IndexOf('>', StringComparison.Ordinal);
            string part = cut < 0 ? report : report[..cut];
            float value = float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : -1;
            if (value >= 0)
            {
                if (batteryFillText is not null) batteryFillText.text = part + "%";
                if (batteryFillUI is not null)
                {
                    batteryFillUI.color = batteryColor.Evaluate(value / 100f);
                    batteryFillUI.fillAmount = value / 100f;
                }
                updateRoutine = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Development aid: shows the test value.</summary>
    public void Testing()
    {
        if (batteryFillUI is null) return;
        batteryFillUI.fillAmount = batteryTest;
        batteryFillUI.color = batteryColor.Evaluate(batteryTest);
    }
}

/// <summary>The contact dots, one per channel, with the valid-signal outline and the heart-rate sensor dot.</summary>
public class CortalinkSignalsUI : MonoBehaviour
{
    public DPX_Manager? dpxm;
    public bool isCapturingSignals;
    public Image[] clSignals = Array.Empty<Image>();
    public Image? outline;
    public Image? ppgSignal;
    public Color greenSignal = new(0.35f, 0.80f, 0.45f);
    public Color redSignal = new(0.87f, 0.30f, 0.30f);
    public Color graySignal = new(0.45f, 0.49f, 0.56f);

    protected override void OnEnable()
    {
        dpxm ??= DPX_Manager.instance;
        isCapturingSignals = dpxm is not null;
    }

    protected override void OnDisable() => isCapturingSignals = false;

    protected override void Update()
    {
        if (!isCapturingSignals || !gameObject.activeInHierarchy || dpxm is null
            || CortalinkConnectionManager.instance?.IsAnyCLConnected() != true)
        {
            AllGrey();
            return;
        }
        bool upsideDown = dpxm.GetAccel(1) < 0;
        for (int i = 0; i < clSignals.Length; i++)
        {
            if (upsideDown)
            {
                Paint(clSignals[i], redSignal);
                Paint(outline, redSignal);
            }
            else Paint(clSignals[i], dpxm.GetChannelStatus(i) ? greenSignal : redSignal);
        }
        // An upside-down headband has no valid signal either, so the outline stays red.
        Paint(outline, dpxm.IsValid(true) ? greenSignal : redSignal);
        Paint(ppgSignal, dpxm.GetPPGStatus() ? greenSignal : redSignal);
    }

    void AllGrey()
    {
        foreach (var dot in clSignals) Paint(dot, graySignal);
        Paint(outline, graySignal);
        Paint(ppgSignal, graySignal);
    }

    static void Paint(Image? image, Color color)
    {
        if (image is not null) image.color = color;
    }
}

/// <summary>Base of the two guards: shows its group exactly while the condition differs from <see cref="reverseCondition"/>.</summary>
public abstract class ConnectedOnlyGuard : MonoBehaviour
{
    public bool reverseCondition;
    public CanvasGroup? canvasGroup;

    protected abstract bool Condition();

    protected override void Start()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (canvasGroup is null) return;
        bool show = Condition() != reverseCondition;
        bool shownNow = canvasGroup.interactable && canvasGroup.alpha >= 1;
        bool hiddenNow = !canvasGroup.interactable && canvasGroup.alpha <= 0;
        if (show ? shownNow : hiddenNow) return;
        canvasGroup.alpha = show ? 1 : 0;
        canvasGroup.interactable = show;
        canvasGroup.blocksRaycasts = show;
    }
}

/// <summary>Shows its group while the headband service names a second-generation headband (kept after a disconnect).</summary>
public class EnableOnlyOnCL2Connected : ConnectedOnlyGuard
{
    public DPX_Manager? dpxm;

    protected override void Start()
    {
        base.Start();
        dpxm = DPX_Manager.instance;
    }

    protected override bool Condition() => dpxm?.GetConnectedCLVersion().Contains('2') == true;
}

/// <summary>Shows its group while a headband is connected.</summary>
public class EnableOnlyOnCortalinkConnected : ConnectedOnlyGuard
{
    public CortalinkConnectionManager? clcm;

    protected override void Start()
    {
        base.Start();
        clcm = CortalinkConnectionManager.instance;
    }

    protected override bool Condition() => clcm?.IsAnyCLConnected() == true;
}
