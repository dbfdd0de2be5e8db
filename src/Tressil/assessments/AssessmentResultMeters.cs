/*
 * Animates the score display of a result panel and runs a horizontal snapping list. ShowPanel
 * makes the panel visible and starts two coroutines per row, one for the ring, number and colour
 * and one for the slider; HidePanel hides it and clears the rows. The list works frame by frame:
 * Update recomputes the scroll value of each child, moves the bar towards the item whose window
 * holds scroll_pos, then scales and dims the children. SelectItem reads the positions Update left
 * in pos.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>One result row: a radial meter, its number and a slider of one component.</summary>
public class AssessmentResultBehaviour : MonoBehaviour
{
    public TrainingAndAssessment.ScoreCat category;
    public Slider? slider;
    public Image? meter;
    public Text? ValueText;
    public float value;

    public float Value { get => value; set => this.value = value; }

    public void ResetResult()
    {
        // Clears the stored value, slider and ring at once and skips parts the row lacks. The
        // number label is not touched; Meter_IEnum writes it from 0 on its first pass.
        value = 0;
        if (slider is not null) slider.value = 0;
        if (meter is not null) meter.fillAmount = 0;
    }
}

/// <summary>
/// A panel of four result rows that animates each meter, number and slider and colours the meter by its score
/// band. Nothing opens it with values; its back action hides and resets it.
/// </summary>
public class AssessmentResultHandler : MonoBehaviour
{
    [Serializable]
    public class UIData
    {
        public TrainingAndAssessment.ScoreCat Category;
        public Color assignedColor = Color.white;
    }

    public const float MeterSeconds = 1.5f;

    public List<UIData> UIColors = new();
    public Color[] cognitiveScoreColor = new Color[5];
    public List<AssessmentResultBehaviour> asessmentScales = new();
    public Text? Header;
    public Button? BackButton;
    public CanvasGroup? cg;

    /// <summary>The band of a value: up to 20 band 0, 21-40 band 1, 41-60 band 2, 61-80 band 3, above 80 up to 100 band 4, else 0.</summary>
    public static int Band(int value) => value switch
    {
        >= 0 and <= 20 => 0,
        >= 21 and <= 40 => 1,
        >= 41 and <= 60 => 2,
        >= 61 and <= 80 => 3,
        >= 81 and <= 100 => 4,
        _ => 0,
    };

    public void ShowPanel(float attn, float mmry, float spcl, float flxblty, bool isPreAssessment)
    {
        SetShown(true);
        var values = new[] { attn, mmry, spcl, flxblty };
        // Scores match rows by their order in asessmentScales; with fewer than four rows the last
        // scores are not drawn. The ring gets the score cut to a whole number, the slider keeps
        // the fraction: 79.9 gives 79 on the ring and 0.799 on the slider.
        for (int i = 0; i < 4 && i < asessmentScales.Count; i++)
        {
            AnimateMeter((int)values[i], i);
            StartCoroutine(AnimateSlider(asessmentScales[i], values[i]));
        }
    }

    public void AnimateMeter(int val, int cognitiveIndex)
    {
        if (cognitiveIndex < 0 || cognitiveIndex >= asessmentScales.Count) return;
        StartCoroutine(Meter_IEnum(asessmentScales[cognitiveIndex], val));
    }

    public void HidePanel()
    {
        SetShown(false);
        foreach (var row in asessmentScales) row.ResetResult();
    }

    /// <summary>
    /// Hides through the canvas group and leaves the object itself active. Raycasts go off with the
    /// alpha, or the invisible panel would still catch clicks.
    /// </summary>
    void SetShown(bool shown)
    {
        if (cg is null) return;
        cg.alpha = shown ? 1 : 0;
        cg.blocksRaycasts = shown;
        cg.interactable = shown;
    }

    Color BandColor(int band) => band < cognitiveScoreColor.Length ? cognitiveScoreColor[band] : Color.white;

    /// <summary>
    /// Stores the score in the row at once; just the picture grows over MeterSeconds. For a score
    /// of 45 after 0.75 s, k is 0.5, so the fill is 0.225 and the number is 22, as 22.5 rounds to
    /// the even neighbour.
    /// </summary>
    IEnumerator Meter_IEnum(AssessmentResultBehaviour row, int val)
    {
        row.Value = val;
        var target = BandColor(Band(val));
        var start = BandColor(0);
        float elapsed = 0;
        while (true)
        {
            float k = Mathf.Clamp01(elapsed / MeterSeconds);
            if (row.meter is not null)
            {
                row.meter.fillAmount = val / 100f * k;
                row.meter.color = Color.Lerp(start, target, k);
            }
            if (row.ValueText is not null)
                row.ValueText.text = string.Format(CultureInfo.InvariantCulture, "{0}", (int)Math.Round(val * k, MidpointRounding.ToEven));
            if (elapsed >= MeterSeconds) yield break;
            yield return null;
            elapsed += Time.deltaTime;
        }
    }

    /// <summary>
    /// Runs the slider from 0 to the score as a fraction of 100, which expects a slider range of 0
    /// to 1. The damped step creeps up on the target, hence the 0.0005 tolerance that ends the loop
    /// and the final assignment that makes the value exact.
    /// </summary>
    static IEnumerator AnimateSlider(AssessmentResultBehaviour row, float value)
    {
        if (row.slider is not { } slider) yield break;
        slider.value = 0;
        float target = value / 100f, velocity = 0;
        const float smoothTime = 0.8f;
        while (MathF.Abs(slider.value - target) > 0.0005f)
        {
            slider.value = SmoothDamp(slider.value, target, ref velocity, smoothTime, Time.deltaTime);
            yield return null;
        }
        slider.value = target;
    }

    /// <summary>Critically damped smoothing towards a target, one step of <paramref name="dt"/> seconds.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps the division below finite. From rest at 0 towards 0.6, with smoothTime
        // 0.8 and dt 0.02, omega is 2.5, x is 0.05 and exp, an approximation of e to the power -x,
        // about 0.951. The first step reaches only about 0.0007 but leaves a velocity of about
        // 0.071 for the next call.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // The two comparisons agree when the step has reached or passed the target, from either
        // side. The result is then pinned to the target and the velocity dropped, so nothing
        // swings back.
        if (target - current > 0 == result > target) { result = target; velocity = 0; }
        return result;
    }
}

/// <summary>An item of the snapping list.</summary>
public class ScrollSnapButton : MonoBehaviour
{
    public Color selectedColor = Color.white, pressedColor = Color.white;
    public Text? title, Description;
    public Button? btn;
    public Image? Outline, icon;
    public CanvasGroup? canvasGroup;
    public Image? ProgressBar;
    public Text? ProgressVal;

    public void SetProgressBar(float fill)
    {
        if (ProgressBar is not null) ProgressBar.fillAmount = fill;
    }

    public void SetProgressText(string text)
    {
        if (ProgressVal is not null) ProgressVal.text = text;
    }

    public void ShowProgressBar(bool shown) => ProgressBar?.transform.parent?.gameObject.SetActive(shown);

    public void ShowDescription(bool shown) => Description?.gameObject.SetActive(shown);

    public void RemoveAllListeners() => btn?.onClick.RemoveAllListeners();
}

/// <summary>A horizontal list on a scroll bar that snaps to the nearest item, enlarges it and dims the others.</summary>
public class ScrollSnapBehaviour : MonoBehaviour
{
    public List<ScrollSnapButton> Buttons = new();
    public List<RectTransform> btnTransform = new();
    public int CurrentSelected;
    public Scrollbar? scrollBar;
    public float scroll_pos;
    public float[] pos = Array.Empty<float>();
    public bool toCenter;
    public float time;
    public ScrollSnapButton? takeTheBtn;
    public int btnNumber;
    public bool Locked;
    public bool ReturnToSelected;
    public bool HideDetails;
    public bool firstRun = true;
    public float distance;
    public int CurrentItem;
    /// <summary>The object whose children are the list's items.</summary>
    public Transform? content;

    protected override void Start()
    {
        if (Buttons.Count < 2) return;
        btnTransform = Buttons.Select(b => (RectTransform)b.transform).ToList();
        if (scrollBar is not null) scrollBar.value = 1;
    }

    /// <summary>The scroll value of each of n items: the first at 1, the last at 0; a single item sits at 1.</summary>
    public static float[] Positions(int n, out float distance)
    {
        // One item would divide by zero; it sits at the start with every value in its window.
        distance = n > 1 ? 1f / (n - 1) : 2f;
        // Three items give a distance of 0.5 and the values 1, 0.5 and 0. A count of zero or less
        // gives an empty array.
        var p = new float[Math.Max(0, n)];
        for (int i = 0; i < p.Length; i++) p[i] = 1 - distance * i;
        return p;
    }

    /// <summary>The item whose window (strictly within half a distance of its value) holds the scroll value, or -1.</summary>
    public static int ItemAt(float[] positions, float distance, float scroll)
    {
        // With three items the middle window runs from 0.25 to 0.75, so 0.7 gives item 1. A value
        // exactly on a border, such as 0.75, belongs to neither neighbour and gives -1.
        for (int i = 0; i < positions.Length; i++)
            if (scroll < positions[i] + distance / 2 && scroll > positions[i] - distance / 2) return i;
        return -1;
    }

    public void SelectItem(int idx)
    {
        // Sets the bar and scroll_pos together: with the bar alone, the next Update would pull it
        // back to the item scroll_pos still points at. An index outside pos is ignored, which
        // covers every index while pos is still empty.
        if (idx < 0 || idx >= pos.Length) return;
        if (scrollBar is not null) scrollBar.value = pos[idx];
        scroll_pos = pos[idx];
    }

    public void SelectCurrentItem()
    {
        if (ReturnToSelected && Buttons.Count >= 2) SelectItem(CurrentItem);
    }

    public void ResetButtons()
    {
        foreach (var b in Buttons)
        {
            b.SetProgressBar(0);
            b.RemoveAllListeners();
        }
    }

    public void test() => SelectItem(1);

    protected override void Update()
    {
        var holder = content ?? transform;
        int n = holder.childCount;
        pos = Positions(n, out distance);
        if (scrollBar is null || n == 0) return;
        if (firstRun)
        {
            firstRun = false;
            scrollBar.value = 1;
            scroll_pos = 1;
        }
        if (toCenter)
        {
            time += Time.deltaTime;
            if (ItemAt(pos, distance, scroll_pos) >= 0 && btnNumber >= 0 && btnNumber < n)
                scrollBar.value = Mathf.Lerp(scrollBar.value, pos[btnNumber], Mathf.Clamp01(Time.deltaTime));
            if (time >= 1)
            {
                toCenter = false;
                time = 0;
            }
        }
        bool pressed = Input.GetMouseButton(0);
        // While the mouse is held on an unlocked list, scroll_pos follows the bar. Otherwise
        // scroll_pos stays and the bar closes a tenth of its gap to that item per frame: with
        // three items, a release at 0.6 heads for 0.5 by way of 0.59.
        if (!pressed || Locked)
        {
            int i = ItemAt(pos, distance, scroll_pos);
            if (i >= 0) scrollBar.value = Mathf.Lerp(scrollBar.value, pos[i], 0.1f);
        }
        else
        {
            scroll_pos = scrollBar.value;
        }
        if (ReturnToSelected && Input.GetMouseButtonUp(0)) SelectCurrentItem();
        int centred = ItemAt(pos, distance, scroll_pos);
        // Of the items with a canvas group, only the centred one keeps its raycasts, so a click
        // does not press a neighbour. When no window holds scroll_pos, centred is -1 and all items
        // shrink and dim.
        for (int i = 0; i < n; i++)
        {
            var child = holder.GetChild(i);
            var group = child.GetComponent<CanvasGroup>();
            var button = child.GetComponent<ScrollSnapButton>();
            float s = child.localScale.x;
            if (i == centred)
            {
                float k = Mathf.Lerp(s, 1f, 0.1f);
                child.localScale = new Vector3(k, k, 1);
                if (group is not null) { group.alpha = 1; group.blocksRaycasts = true; }
                if (HideDetails) button?.ShowDescription(true);
            }
            else
            {
                float k = Mathf.Lerp(s, 0.8f, 0.1f);
                child.localScale = new Vector3(k, k, 1);
                if (group is not null) { group.alpha = 0.8f; group.blocksRaycasts = false; }
                if (HideDetails) button?.ShowDescription(false);
            }
        }
    }
}
