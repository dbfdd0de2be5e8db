/*
 * Shows assessment records as animated rings or sliders and compares the latest with the previous
 * one. AssessmentRecords fetches the records from the module data and supplies component values,
 * date text and icon positions to the displays. LatestAssessmentScoreDisplay animates four rings
 * of one record, while MultipleAssessmentScoreDisplay fills or greys its ScoreScaleGroupBehaviour
 * gauges and marks the change of each component. Both refresh when enabled. The order attention,
 * memory, spatial, flexibility is shared by the component, ring and slider arrays, which are
 * matched by index alone.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Reading the module data's assessment records and formatting their dates, for the displays.</summary>
public static class AssessmentRecords
{
    /// <summary>
    /// Null when there is no module or when its data is of another kind; Latest and Previous are
    /// then null too, which the displays treat as "no record".
    /// </summary>
    public static BrainTrainingModuleData? Data => Module.instance?.moduleData as BrainTrainingModuleData;

    public static BrainTrainingAssessmentRecord? Latest => Data?.GetLatestAssessmentRecord();

    public static BrainTrainingAssessmentRecord? Previous => Data?.GetPreviousAssessmentRecord();

    /// <summary>The completion date in the current language's form; the text is read as the record stores it.</summary>
    public static string DateText(BrainTrainingAssessmentRecord record)
    {
        // The English form is the fallback when no TextManager exists to give a localised date.
        var date = SystemHelper.StringToDateTime(record.DateCompleted);
        return TextManager.instance?.GetLocalizedDate(date.Day, date.Month, date.Year)
            ?? date.ToString("d MMM yyyy", CultureInfo.GetCultureInfo("en-US"));
    }

    /// <summary>
    /// The order is a contract: Rings, Sliders and the ValueDiffUI markers use the same indexes, so
    /// reordering here would put scores on the wrong gauges.
    /// </summary>
    public static int[] Components(BrainTrainingAssessmentRecord r) =>
        new[] { r.AttentionCognitiveComponent, r.MemoryCognitiveComponent, r.SpatialCognitiveComponent, r.FlexibilityCognitiveComponent };

    /// <summary>
    /// Clusters the four slider values (attention, memory, spatial, flexibility): a value joins the first cluster
    /// holding a value less than 0.02 away, else starts its own. Returns each icon's place and size.
    /// </summary>
    public static (Vector2 position, float size)[] IconLayout(IReadOnlyList<float> values)
    {
        var clusters = new List<List<int>>();
        for (int i = 0; i < values.Count; i++)
        {
            // One near member is enough, so clusters can chain: 0.50, 0.51 and 0.525 form one
            // cluster, because 0.525 is 0.015 from 0.51 although 0.025 from 0.50. A value near two
            // clusters joins the earlier one, and the two are not merged.
            var home = clusters.FirstOrDefault(c => c.Any(j => MathF.Abs(values[j] - values[i]) < 0.02f));
            if (home is null) clusters.Add(new List<int> { i });
            else home.Add(i);
        }
        var layout = new (Vector2, float)[values.Count];
        foreach (var cluster in clusters)
        {
            if (cluster.Count == 1)
            {
                layout[cluster[0]] = (new Vector2(0, -35), 30);
                continue;
            }
            // Members of a shared cluster are stacked downwards in value order: three of them sit
            // at y -35, -60 and -85 with size 20. A value on its own keeps size 30 at -35.
            for (int k = 0; k < cluster.Count; k++) layout[cluster[k]] = (new Vector2(0, -35 - 25 * k), 20);
        }
        return layout;
    }

    /// <summary>
    /// Works on the shorter of the two lists; icons beyond the number of values keep their place
    /// and size.
    /// </summary>
    public static void ApplyIconLayout(IReadOnlyList<RectTransform> icons, IReadOnlyList<float> values)
    {
        var layout = IconLayout(values);
        for (int i = 0; i < icons.Count && i < layout.Length; i++)
        {
            icons[i].anchoredPosition = layout[i].position;
            icons[i].sizeDelta = new Vector2(layout[i].size, layout[i].size);
        }
    }
}

/// <summary>Four animated rings of the latest assessment's components, or the no-record view.</summary>
public class LatestAssessmentScoreDisplay : MonoBehaviour
{
    public GameObject? hasRecordUI, noRecordUI;
    public List<RectTransform> sliderIconRts = new();
    public CircularFillWithPin? attentionScoreFill, memoryScoreFill, spatialScoreFill, decisionFlexibilityScoreFill;
    public Text? headerText, resultDatetext;
    Coroutine? fillAnimation;
    public BrainTrainingAssessmentRecord? latestAssessmentRecord;
    /// <summary>
    /// The pause between the starts of neighbouring rings, so the fourth begins about 0.45 seconds
    /// after the first.
    /// </summary>
    readonly WaitForSeconds shortWait = new(0.15f);

    /// <summary>Shows this record instead of the module data's latest (the assessment scene's results).</summary>
    public Func<BrainTrainingAssessmentRecord?>? recordSource;

    CircularFillWithPin?[] Rings => new[] { attentionScoreFill, memoryScoreFill, spatialScoreFill, decisionFlexibilityScoreFill };

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        // A record source, once set, decides alone: if it returns null, the no-record view
        // appears, with no fall back to the module data.
        latestAssessmentRecord = recordSource is not null ? recordSource() : AssessmentRecords.Latest;
        if (latestAssessmentRecord is not { } record)
        {
            hasRecordUI?.SetActive(false);
            noRecordUI?.SetActive(true);
            return;
        }
        hasRecordUI?.SetActive(true);
        noRecordUI?.SetActive(false);
        foreach (var ring in Rings) ring?.SetFillPercentage(0);
        // A fill still running from an earlier refresh would go on to set rings to the old
        // record's values, so it is stopped before the new one starts.
        if (fillAnimation is not null) StopCoroutine(fillAnimation);
        fillAnimation = StartCoroutine(Fill_IEnum(record));
        string date = AssessmentRecords.DateText(record);
        if (headerText is not null) headerText.text = ShellUI.Localize("LatestAssessmentDateHeader").Replace("@", date);
        if (resultDatetext is not null) resultDatetext.text = ShellUI.Localize("LatestAssessmentScore").Replace("@", date);
    }

    IEnumerator Fill_IEnum(BrainTrainingAssessmentRecord record)
    {
        var values = AssessmentRecords.Components(record);
        var rings = Rings;
        for (int i = 0; i < rings.Length; i++)
        {
            if (i > 0) yield return shortWait;
            rings[i]?.SetFillPercentage_Animated(values[i]);
        }
        // Gives the last ring's animation a second before the icons are placed, because their
        // layout is computed from the slider values at that moment.
        yield return new WaitForSeconds(1);
        if (sliderIconRts.Count > 0)
            AssessmentRecords.ApplyIconLayout(sliderIconRts, rings.Select(r => r?.sliderCounterpart?.value ?? 0).ToList());
        // Marks the animation as finished, so the next Refresh has nothing to stop.
        fillAnimation = null;
    }
}

/// <summary>One gauge group of the comparison: four rings or four sliders of one record, or greyed without one.</summary>
public class ScoreScaleGroupBehaviour : MonoBehaviour
{
    public enum GroupType { Circular = 0, Sliders = 1 }

    public CircularFillWithPin? attentionScoreFill, memoryScoreFill, spatialScoreFill, decisionFlexibilityScoreFill;
    public GameObject? graphParent;
    public Slider? attentionScoreSlider, memoryScoreSlider, spatialScoreSlider, decisionFlexibilityScoreSlider;
    public GameObject? noAssessmentGroup;
    public Text? noAssessmentText;
    public GroupType Type = GroupType.Sliders;
    public float grayscaleAlpha = 0.25f;
    public ColorUIFXGrayscale? grayScaleFXHandler;
    public CanvasGroup[] canvasGroup = Array.Empty<CanvasGroup>();
    public Text? sliderHeader;
    public CanvasGroup? sliderIconGroup;
    public List<Image> sliderIconList = new();
    public BrainTrainingAssessmentRecord? assessmentRecord;
    Coroutine? animation;
    readonly WaitForSeconds shortWait = new(0.15f);

    Slider?[] Sliders => new[] { attentionScoreSlider, memoryScoreSlider, spatialScoreSlider, decisionFlexibilityScoreSlider };
    CircularFillWithPin?[] Rings => new[] { attentionScoreFill, memoryScoreFill, spatialScoreFill, decisionFlexibilityScoreFill };

    /// <summary>True while the group shows a record (false once greyed).</summary>
    public bool IsFilled { get; private set; }

    protected override void OnEnable() => FollowParents();

    protected override void OnDisable() => FollowParents();

    /// <summary>
    /// Lets the alpha of parent groups act on this one again. FillGauge and Grey set the flag to
    /// true, after which the group's own alpha counts alone.
    /// </summary>
    void FollowParents()
    {
        foreach (var g in canvasGroup) g.ignoreParentGroups = false;
    }

    public void FillGauge(BrainTrainingAssessmentRecord record, string headerKey)
    {
        // Must be set before the animation starts: AdjustSliderIcons reveals the icons only while
        // this is true, and on a hidden group Run reaches that call at once.
        IsFilled = true;
        foreach (var icon in sliderIconList) icon.enabled = true;
        // The icons stay invisible during the animation, since their final places are known only
        // at its end.
        if (sliderIconGroup is not null) sliderIconGroup.alpha = 0;
        assessmentRecord = record;
        foreach (var g in canvasGroup)
        {
            g.ignoreParentGroups = true;
            g.alpha = 1;
        }
        grayScaleFXHandler?.RevertColors();
        if (sliderHeader is not null) sliderHeader.text = ShellUI.Localize(headerKey).Replace("@", AssessmentRecords.DateText(record));
        // Stops the former animation, so that two of them don't write to the same gauges.
        if (animation is not null) StopCoroutine(animation);
        if (Type == GroupType.Sliders)
        {
            noAssessmentGroup?.SetActive(false);
            noAssessmentText?.gameObject.SetActive(false);
            foreach (var s in Sliders) if (s is not null) s.value = 0;
            animation = Run(AnimateSliders(record));
        }
        else
        {
            graphParent?.SetActive(true);
            foreach (var r in Rings) r?.SetFillPercentage(0);
            animation = Run(AnimateCircularFills(record));
        }
    }

    /// <summary>
    /// Coroutines need an active object, so a hidden group has its routine stepped through here at
    /// once, with the yielded waits ignored. Null is returned then, as nothing is left to stop.
    /// </summary>
    Coroutine? Run(IEnumerator routine)
    {
        if (gameObject.activeInHierarchy) return StartCoroutine(routine);
        // A hidden group shows where the animation would end.
        while (routine.MoveNext()) { }
        return null;
    }

    public IEnumerator AnimateSliders(BrainTrainingAssessmentRecord record)
    {
        var values = AssessmentRecords.Components(record);
        var sliders = Sliders;
        var ramps = new List<Coroutine>();
        for (int i = 0; i < sliders.Length; i++)
        {
            if (i > 0) yield return shortWait;
            if (sliders[i] is { } s)
            {
                // Components are divided by 100 for the sliders: 73 becomes 0.73. On that scale
                // the 0.02 of IconLayout is two points, so 50 and 51 share a stack while 50 and 53
                // do not. The direct assignment serves the hidden case, where no ramp could be
                // started.
                if (gameObject.activeInHierarchy) ramps.Add(StartCoroutine(Ramp(s, values[i] / 100f)));
                else s.value = values[i] / 100f;
            }
        }
        // Ramps start 0.15 seconds apart and last about one second each. Waiting for all of them
        // ensures that the icons are laid out from final values.
        foreach (var r in ramps) yield return r;
        AdjustSliderIcons();
    }

    static IEnumerator Ramp(Slider slider, float target)
    {
        // An ease-in, ease-out curve over one second: with a target of 0.8 the slider stands at
        // 0.125 after a quarter of the time and at 0.4 after half.
        for (float t = 0; t < 1; t += Time.deltaTime)
        {
            slider.value = target * (t * t * (3 - 2 * t));
            yield return null;
        }
        // The loop ends before it draws t = 1, so the exact target is set here.
        slider.value = target;
    }

    public IEnumerator AnimateCircularFills(BrainTrainingAssessmentRecord record)
    {
        var values = AssessmentRecords.Components(record);
        var rings = Rings;
        for (int i = 0; i < rings.Length; i++)
        {
            if (i > 0) yield return shortWait;
            rings[i]?.SetFillPercentage_Animated(values[i]);
        }
        // The rings animate by themselves and give no coroutine to wait for, so a fixed second
        // stands between the last start and the icon layout.
        yield return new WaitForSeconds(1);
        AdjustSliderIcons();
    }

    /// <summary>The icons under the four values, stacked where values nearly coincide; then shown.</summary>
    public void AdjustSliderIcons()
    {
        // Rings have their values read through their slider counterparts. A missing slider counts
        // as 0, which keeps the indexes in line with the icons.
        var sliders = Type == GroupType.Sliders ? Sliders : Rings.Select(r => r?.sliderCounterpart).ToArray();
        var values = sliders.Select(s => s?.value ?? 0).ToList();
        AssessmentRecords.ApplyIconLayout(sliderIconList.Select(i => i.rectTransform).ToList(), values);
        // A group greyed in the meantime keeps the alpha that DisableGroup gave its icons.
        if (sliderIconGroup is not null && IsFilled) sliderIconGroup.alpha = 1;
    }

    /// <summary>Greys the group out under the header of the key ("NoAssessment", "No Assessment", without one).</summary>
    public void DisableGroup(string? key = null)
    {
        // Cleared first, so a later AdjustSliderIcons can't show the icons at full strength over a
        // greyed group.
        IsFilled = false;
        if (animation is not null) StopCoroutine(animation);
        animation = null;
        if (sliderHeader is not null) sliderHeader.text = ShellUI.Localize(key ?? "NoAssessment");
        Debug.LogError(key ?? "No Assessment");
        if (Type == GroupType.Sliders) foreach (var s in Sliders) { if (s is not null) s.value = 0; }
        else foreach (var r in Rings) r?.SetFillPercentage(0);
        foreach (var icon in sliderIconList) icon.enabled = false;
        if (sliderIconGroup is not null) sliderIconGroup.alpha = grayscaleAlpha;
        // A hidden group can't run the coroutine, so it is greyed directly.
        if (gameObject.activeInHierarchy) StartCoroutine(Grey_IEnum());
        else Grey();
    }

    IEnumerator Grey_IEnum()
    {
        // An OnEnable later in the same frame would reset ignoreParentGroups; greying at the end
        // of the frame comes after it and keeps its effect.
        yield return new WaitForEndOfFrame();
        Grey();
    }

    void Grey()
    {
        foreach (var g in canvasGroup)
        {
            g.ignoreParentGroups = true;
            g.alpha = grayscaleAlpha;
        }
        grayScaleFXHandler?.ApplyFX();
    }

    /// <summary>
    /// The text is a localisation key, not finished wording. With one, a circular group hides its
    /// graph and a slider group shows the message, and the key also becomes the header. Without
    /// one, the message keeps its present wording and the header falls back to "NoAssessment".
    /// </summary>
    public void NoAssessment(string? text = null)
    {
        if (text is not null)
        {
            if (Type == GroupType.Circular) graphParent?.SetActive(false);
            else ShowNoAssessment(text);
            DisableGroup(text);
            return;
        }
        graphParent?.SetActive(false);
        if (Type == GroupType.Sliders) ShowNoAssessment(null);
        DisableGroup();
    }

    void ShowNoAssessment(string? text)
    {
        noAssessmentGroup?.SetActive(true);
        if (noAssessmentText is null) return;
        noAssessmentText.gameObject.SetActive(true);
        if (text is not null) noAssessmentText.text = ShellUI.Localize(text);
    }
}

/// <summary>The latest record beside the previous one of the same type, with the change of each component.</summary>
public class MultipleAssessmentScoreDisplay : MonoBehaviour
{
    [Serializable]
    public class ValueDiffSet
    {
        public ColorTintElements? color;
        public RectTransform? graphic;
        public Text? value;

        /// <summary>
        /// The marker is the parent object of the value text, so Show also switches whatever else
        /// sits under that parent. Without a value text, Show does nothing.
        /// </summary>
        public GameObject? Marker => value?.transform.parent?.gameObject;

        public void Show(bool shown) => Marker?.SetActive(shown);
    }

    public Text? headerText;
    public BrainTrainingAssessmentRecord? latestAssessmentRecord, previousAssessmentRecord;
    public ScoreScaleGroupBehaviour[] ScoreScaleGroup = Array.Empty<ScoreScaleGroupBehaviour>();
    /// <summary>
    /// Matched to ScoreScaleGroup by index; a group without an entry gets the default header.
    /// </summary>
    public string[] DisabledHeaderKey = Array.Empty<string>();
    public ValueDiffSet[] ValueDiffUI = Array.Empty<ValueDiffSet>();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        latestAssessmentRecord = AssessmentRecords.Latest;
        previousAssessmentRecord = AssessmentRecords.Previous;
        if (latestAssessmentRecord is not { } latest)
        {
            Debug.LogError("No Assessement");
            for (int i = 0; i < ScoreScaleGroup.Length; i++)
                ScoreScaleGroup[i].NoAssessment(i < DisabledHeaderKey.Length ? DisabledHeaderKey[i] : null);
            foreach (var d in ValueDiffUI) d.Show(false);
            return;
        }
        // Group 0 belongs to the latest record and group 1 to the previous one.
        if (ScoreScaleGroup.Length > 0) ScoreScaleGroup[0].FillGauge(latest, "LatestAssessmentScore");
        if (headerText is not null) headerText.text = ShellUI.Localize("AssessmentResults");
        // All markers are hidden first, so none is left from an earlier comparison when the method
        // returns early; UpdateDiff shows again those that changed.
        foreach (var d in ValueDiffUI) d.Show(false);
        // Scores are compared only within one assessment type. A previous record of another type
        // is handled as if there were none.
        if (previousAssessmentRecord is not { } previous || previous.assessmentType != latest.assessmentType)
        {
            if (ScoreScaleGroup.Length > 1) ScoreScaleGroup[1].DisableGroup("NoPreviousAssessment");
            return;
        }
        if (ScoreScaleGroup.Length < 2) return;
        var before = AssessmentRecords.Components(previous);
        var after = AssessmentRecords.Components(latest);
        for (int i = 0; i < 4 && i < ValueDiffUI.Length; i++) UpdateDiff(ValueDiffUI[i], before[i], after[i]);
        ScoreScaleGroup[1].FillGauge(previous, "PreviousAssessmentScore");
    }

    public static void UpdateDiff(ValueDiffSet marker, int prev, int latest)
    {
        // Going from 60 to 52 gives -8: the text reads "8", the tint is red and the graphic is
        // flipped upside down, so colour and direction carry the sign. A rise is green and
        // upright, and an unchanged score hides its marker.
        int d = latest - prev;
        if (d == 0)
        {
            marker.Show(false);
            return;
        }
        if (marker.value is not null) marker.value.text = Math.Abs(d).ToString(CultureInfo.InvariantCulture);
        marker.color?.Tint(d > 0 ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1));
        if (marker.graphic is not null) marker.graphic.localScale = d > 0 ? Vector3.one : new Vector3(1, -1, 1);
        marker.Show(true);
    }
}
