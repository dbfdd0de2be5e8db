using System.Collections;
using Engine;
using Engine.UI;
using Tressil.MentalStateHandler;

namespace Tressil;

/// <summary>
/// The ring of attention bars on the activity's HUD, and what the headband-driven games read of it: the current
/// attention, the focus test against the level's threshold and the disconnection test. The bars change once per
/// recorded sample; the current attention follows every EEG frame.
/// </summary>
public class CortalinkAttentionReader : MonoBehaviour
{
    public static CortalinkAttentionReader? instance;

    public DPX_Manager? dpxm;
    public BrainTrainingActivity? activity;
    public bool simulateEEG, simulateHighValues, simulateLowValues, simulateDisconnect;
    public bool isReading;
    public int updateCount = -1;
    public float currentAttention;
    public float averageAttention;
    public float attentionValue;
    public RectTransform? rt;
    public int barCount = 10;
    public List<CortalinkAttentionBarUI> barList = new();
    public bool barInitialized;
    public bool paused;
    public bool getAttentionReady;
    public float barHeight = 70;
    public float attentionThreshold = 50;
    /// <summary>Gap between neighbouring bars. The reader places its bars itself: a layout group would be laid out
    /// again every frame, for a row that changes once a second.</summary>
    public float barSpacing = 6;

    Coroutine? updateLoop;
    EEGGameRecorder? recorder;
    readonly Action flagAttentionReady, updateBarDisplay;

    public CortalinkAttentionReader()
    {
        // One delegate each, so the same one is taken off the events again.
        flagAttentionReady = FlagAttentionReady;
        updateBarDisplay = UpdateBarDisplay;
    }

    protected override void Awake()
    {
        instance = this;
        rt ??= transform as RectTransform;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Builds the bars on the first call of the reader's life; later calls only find the activity.</summary>
    public void InitializeBars(float threshold, float height)
    {
        activity = BrainTrainingActivity.instance;
        if (barInitialized) return;
        barInitialized = true;
        barHeight = height;
        attentionThreshold = threshold;
        rt?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        var pool = ObjectPoolHandler.Of(this);
        if (pool is null)
        {
            Debug.LogError("There is no object pool for the attention bars.");
            return;
        }
        for (int i = 0; i < barCount; i++)
        {
            var go = pool.Spawn(ObjectPoolHandler.PoolType.Tressil_AttentionBar, transform);
            if (go is null) continue;
            go.SetActive(false);
            var bar = go.GetComponent<CortalinkAttentionBarUI>();
            if (bar is null)
            {
                pool.Store(go);
                continue;
            }
            bar.SetHeight(barHeight);
            bar.SetThreshold(threshold);
            bar.SetValue(-1);
            barList.Add(bar);
            go.SetActive(true);
        }
        ArrangeBars();
    }

    /// <summary>Puts the bars side by side in sibling order from the left, bottoms on the reader's bottom.</summary>
    public void ArrangeBars()
    {
        float x = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) is not RectTransform child || child.GetComponent<CortalinkAttentionBarUI>() is null) continue;
            child.anchorMin = child.anchorMax = Vector2.zero;
            child.pivot = Vector2.zero;
            child.anchoredPosition = new Vector2(x, 0);
            x += child.rect.width + barSpacing;
        }
    }

    public void Begin()
    {
        if (isReading) return;
        dpxm = DPX_Manager.instance;
        if (dpxm is not null)
        {
            dpxm.rawEegGrabbed.AddListener(flagAttentionReady);
            recorder = EEGGameRecorder.instance;
            recorder?.e_OnCollectMentalStateData.AddListener(updateBarDisplay);
        }
        if (updateLoop is not null) StopCoroutine(updateLoop);
        // Under a hidden panel (no headband yet) the routine cannot run; the panel begins it again when shown.
        updateLoop = isActiveAndEnabled ? StartCoroutine(UpdateAttentionList_IEnum()) : null;
        isReading = true;
    }

    public void Stop()
    {
        isReading = false;
        updateCount = 0;
        Unsubscribe();
        if (updateLoop is not null) StopCoroutine(updateLoop);
        updateLoop = null;
    }

    void Unsubscribe()
    {
        dpxm?.rawEegGrabbed.RemoveListener(flagAttentionReady);
        recorder?.e_OnCollectMentalStateData.RemoveListener(updateBarDisplay);
        recorder = null;
    }

    public void ClearBars()
    {
        updateCount = 0;
        foreach (var bar in barList) bar.SetValue(-1);
        ArrangeBars();
    }

    public void Pause(bool pause) => paused = pause;

    public float GetAttention() => currentAttention;
    public float GetAverageAttention() => averageAttention;
    public float AttentionBarsValue() => Math.Max(0, attentionValue);

    /// <summary>A fresh reader (no bar written or cleared yet) is never focused unless asked to ignore the bars.</summary>
    public bool IsFocused(bool ignoreAttentionBarUI) =>
        (ignoreAttentionBarUI || updateCount >= 0) && currentAttention >= attentionThreshold && dpxm?.IsValid(true) == true;

    public bool IsDisconnected()
    {
        if (simulateEEG) return simulateDisconnect;
        var manager = CortalinkConnectionManager.instance;
        return manager is not null && !manager.IsAnyCLConnected() && dpxm?.FixingAnomaly != true;
    }

    /// <summary>One recorded sample: the next bar of the ring takes the smoothed attention (0 without a valid signal).</summary>
    public void UpdateBarDisplay()
    {
        UpdateCounter();
        UpdateDisplayBar(ValidAttention());
    }

    public void UpdateDisplayBar(float value)
    {
        if (updateCount < 0 || updateCount >= barList.Count) return;
        barList[updateCount].SetValue(value);
        ArrangeBars();
    }

    public void UpdateCounter() => updateCount = barCount <= 0 ? 0 : (updateCount + 1) % barCount;

    public void FlagAttentionReady() => getAttentionReady = true;

    public void UpdateAttenionValue(float value)
    {
        currentAttention = value;
        float sum = 0;
        int n = 0;
        foreach (var bar in barList)
        {
            float v = bar.GetValue();
            if (v < 0) continue;
            sum += v;
            n++;
        }
        if (n > 0) averageAttention = sum / n;
        attentionValue = MathF.Round(value * 100f, MidpointRounding.ToEven);
    }

    static float Range(float from, float to) => from + (float)Random.Shared.NextDouble() * (to - from);

    float ValidAttention() => dpxm is not null && dpxm.IsValid(true) ? dpxm.GetSmoothenedAttention() : 0;

    IEnumerator UpdateAttentionList_IEnum()
    {
        Debug.LogError("UpdateAttentionList started");
        while (true)
        {
            bool running = (activity is null || activity.IsPlayState()) && !paused;
            if (running && simulateEEG)
            {
                if (simulateDisconnect)
                {
                    CortalinkConnectionManager.instance?.e_OnConnectBroken.Invoke();
                    while (simulateDisconnect) yield return null;
                }
                UpdateCounter();
                float value = simulateHighValues ? Range(0.5f, 1f) : simulateLowValues ? Range(0f, 0.45f) : Range(0f, 1f);
                UpdateAttenionValue(value);
                UpdateDisplayBar(value);
                yield return new WaitForSeconds(1);
            }
            else if (running && getAttentionReady && CortalinkConnectionManager.instance?.IsAnyCLConnected() == true)
            {
                float value = ValidAttention();
                getAttentionReady = false;
                UpdateAttenionValue(value);
            }
            yield return null;
        }
    }
}

/// <summary>One attention bar, split at the threshold into a lower and an upper part; -1 is an empty bar.</summary>
public class CortalinkAttentionBarUI : MonoBehaviour
{
    public RectTransform? rt;
    public LayoutElement? layoutElement;
    public RectTransform? belowThreshold, aboveThreshold;
    public RectTransform? offset;
    public float attentionValue = -1;
    public float attentionThreshold;
    public float thresholdHeight;
    public float height;

    protected override void Awake() => rt ??= transform as RectTransform;

    public void SetHeight(float h)
    {
        height = h;
        if (layoutElement is not null)
        {
            layoutElement.minHeight = h;
            layoutElement.preferredHeight = h;
        }
        rt?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
    }

    public void SetThreshold(float threshold)
    {
        attentionThreshold = threshold;
        thresholdHeight = height * threshold;
    }

    public void SetValue(float value)
    {
        attentionValue = value;
        float h = height, t = thresholdHeight;
        float lower, anchorY, upper;
        if (value > attentionThreshold)
        {
            lower = t;
            anchorY = -(h - t);
            upper = Math.Clamp(value * h - t, 0, Math.Max(0, h - t));
        }
        else
        {
            // An empty bar (-1) is drawn with nothing in it rather than with a negative height.
            lower = Math.Max(0, value * h);
            anchorY = -(h - lower);
            upper = 0;
        }
        belowThreshold?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, lower);
        if (offset is not null) offset.anchoredPosition = new Vector2(offset.anchoredPosition.x, anchorY);
        aboveThreshold?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, upper);
        transform.SetAsLastSibling();
    }

    public float GetValue() => attentionValue;

    /// <summary>
    /// The pool's bar template: a rounded well with the lower part (up to the threshold) growing from the bottom
    /// and the upper part growing up from an anchor that sits on the lower part's top.
    /// </summary>
    public static CortalinkAttentionBarUI BuildTemplate(Transform parent, float width, Color well, Color below, Color above)
    {
        var go = UIFactory.Node("AttentionBar", parent);
        var root = (RectTransform)go.transform;
        root.sizeDelta = new Vector2(width, 70);
        var back = go.AddComponent<Image>();
        back.sprite = Sprites.RoundedRect(6);
        back.type = Image.Type.Sliced;
        back.color = well;
        back.raycastTarget = false;
        var element = go.AddComponent<LayoutElement>();
        element.minWidth = element.preferredWidth = width;

        RectTransform Part(string name, Transform under, Color colour, float pivotY, float anchorY)
        {
            var img = UIFactory.Panel(name, under, colour, stretch: false);
            img.raycastTarget = false;
            var r = img.rectTransform;
            r.anchorMin = new Vector2(0, anchorY);
            r.anchorMax = new Vector2(1, anchorY);
            r.pivot = new Vector2(0.5f, pivotY);
            r.anchoredPosition = Vector2.zero;
            r.sizeDelta = Vector2.zero;
            return r;
        }
        var lower = Part("BelowThreshold", go.transform, below, 0, 0);
        var anchor = UIFactory.Node("Offset", go.transform);
        var ar = (RectTransform)anchor.transform;
        ar.anchorMin = new Vector2(0, 1);
        ar.anchorMax = new Vector2(1, 1);
        ar.pivot = new Vector2(0.5f, 1);
        ar.sizeDelta = Vector2.zero;
        var upper = Part("AboveThreshold", anchor.transform, above, 0, 0);

        var bar = go.AddComponent<CortalinkAttentionBarUI>();
        bar.rt = root;
        bar.layoutElement = element;
        bar.belowThreshold = lower;
        bar.aboveThreshold = upper;
        bar.offset = ar;
        return bar;
    }
}
