using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A countdown that raises <see cref="OnTimesUp"/> in the first frame after its time has run out and then switches
/// itself off; switched on again it restarts from <see cref="duration"/>. A slider, a text of whole seconds and a
/// shrinking image can show the time left.
/// </summary>
public class GenericTimer : MonoBehaviour
{
    public float duration = 3f;
    public float timeElapsed = -1f;
    public EngineEvent OnTimesUp = new();
    public bool HasGraphic;
    public bool HasShrinkingGraphic;
    public Slider? timerGraphic;
    public Text? timerText;
    public Image? shrinkingTimerGraphic;
    public bool pauseTimer;
    public bool classicTimer = true;
    public bool Slowdown;

    // Bumped by every restart, so a listener of OnTimesUp that restarts the timer keeps it running.
    int restarts;

    public float Duration { get => duration; set => duration = value; }
    public float TimeElapsed => timeElapsed;
    public Image? ShrinkingTimerGraphic { get => shrinkingTimerGraphic; set => shrinkingTimerGraphic = value; }

    protected override void OnEnable()
    {
        restarts++;
        pauseTimer = false;
        timeElapsed = duration;
        PrepareGraphics(timerGraphic is not null || timerText is not null);
    }

    /// <summary>Sets a new length and the time left; switching the timer on (again) is the caller's part.</summary>
    public void RestartTimer(float Duration)
    {
        restarts++;
        pauseTimer = false;
        duration = Duration;
        timeElapsed = Duration;
        PrepareGraphics(timerGraphic is not null);
    }

    void PrepareGraphics(bool sliderOrText)
    {
        if (sliderOrText && !HasGraphic)
        {
            HasGraphic = true;
            InitializeGraphic();
        }
        if (shrinkingTimerGraphic is not null && !HasShrinkingGraphic)
        {
            HasShrinkingGraphic = true;
            InitializeShrinkingGraphic();
        }
    }

    public void InitializeGraphic()
    {
        if (timerGraphic is not null)
        {
            timerGraphic.maxValue = duration;
            timerGraphic.value = timeElapsed;
        }
        if (timerText is not null) timerText.text = WholeSeconds(duration);
    }

    public void InitializeShrinkingGraphic()
    {
        if (shrinkingTimerGraphic is null) return;
        if (classicTimer) shrinkingTimerGraphic.fillAmount = 1f;
        else shrinkingTimerGraphic.transform.localScale = Vector3.one;
    }

    public void UpdateTimertext()
    {
        if (timerText is not null) timerText.text = WholeSeconds(timeElapsed);
    }

    static string WholeSeconds(float seconds) => ((int)seconds).ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (pauseTimer) return;
        if (timeElapsed <= 0)
        {
            int before = restarts;
            OnTimesUp.Invoke();
            if (restarts == before) enabled = false;
            return;
        }
        timeElapsed -= Slowdown ? Time.deltaTime / 2f : Time.deltaTime;
        if (HasGraphic || HasShrinkingGraphic) updateGraphic();
    }

    public void updateGraphic()
    {
        if (HasShrinkingGraphic && shrinkingTimerGraphic is not null)
        {
            float ratio = duration == 0 ? 0 : timeElapsed / duration;
            if (classicTimer) shrinkingTimerGraphic.fillAmount = ratio;
            else shrinkingTimerGraphic.transform.localScale = new Vector3(ratio, 1, 1);
        }
        if (HasGraphic)
        {
            if (timerGraphic is not null) timerGraphic.value = timeElapsed;
            UpdateTimertext();
        }
    }

    /// <summary>A 10 s timer under <paramref name="parent"/>: a shrinking ring with the seconds in it and a slider below, 320 x 380.</summary>
    public static GenericTimer BuildSample(Transform parent)
    {
        var root = WidgetSamples.Root("GenericTimer", parent, new Vector2(320, 380));
        root.gameObject.SetActive(false);
        var t = root.gameObject.AddComponent<GenericTimer>();
        t.duration = 10;

        var dial = UIFactory.Node("Dial", root);
        Place.At(dial, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(280, 280));
        WidgetSamples.Circle("Track", dial.transform, WidgetSamples.Role(ColorManager.ColorEnum.Containers), 280);
        var ring = WidgetSamples.Circle("Shrinking", dial.transform, WidgetSamples.Role(ColorManager.ColorEnum.Secondary), 280);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        WidgetSamples.Circle("Hole", dial.transform, WidgetSamples.Role(ColorManager.ColorEnum.Background), 220);
        t.shrinkingTimerGraphic = ring;
        t.timerText = WidgetSamples.Label("Seconds", dial.transform, "", 96, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.timerText.horizontalOverflow = HorizontalWrapMode.Overflow;

        var slider = UIFactory.Slider("TimeLeft", root);
        Place.At(slider.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(300, 40));
        slider.interactable = false;
        t.timerGraphic = slider;
        root.gameObject.SetActive(true);
        return t;
    }
}
