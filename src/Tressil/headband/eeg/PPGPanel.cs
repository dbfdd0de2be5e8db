using System.Collections;
using Engine;
using Engine.UI;
using Tressil.DezuViroRodu;

namespace Tressil;

/// <summary>Heart rate and blood oxygen of a second-generation headband, read once a second.</summary>
public class PPGPanel : RecordingPanel
{
    public Text? bpmUI, spo2UI;
    public CanvasGroup? canvasGroup;
    Coroutine? readRoutine;

    protected override void OnEnable()
    {
        bool second = DPX_Manager.instance?.GetConnectedCLVersion().Contains('2') == true;
        if (canvasGroup is not null) canvasGroup.alpha = second ? 1 : 0;
        if (!second) return;
        if (readRoutine is not null) StopCoroutine(readRoutine);
        readRoutine = StartCoroutine(Read_IEnum());
    }

    protected override void OnDisable()
    {
        if (readRoutine is not null) StopCoroutine(readRoutine);
        readRoutine = null;
    }

    IEnumerator Read_IEnum()
    {
        while (true)
        {
            var dpxm = DPX_Manager.instance;
            int bpm = dpxm?.GetHeartRate() ?? 0, spo2 = dpxm?.GetSPO2() ?? 0;
            if (Recording) recordedData.Add(bpm + "," + spo2);
            if (PlaybackLine() is { } line && Numbers(line) is { Length: >= 2 } v) (bpm, spo2) = ((int)v[0], (int)v[1]);
            if (bpmUI is not null) bpmUI.text = bpm.ToString(TextManager.Culture);
            if (spo2UI is not null) spo2UI.text = spo2.ToString(TextManager.Culture) + "%";
            yield return new WaitForSeconds(1f);
        }
    }
}

/// <summary>The session's averages as percentages, with a bar each.</summary>
public class StatisticsPanel : MonoBehaviour
{
    public Text? TimeStartText, TimeCheckText, AttentionText, RelaxationText, MentalText, AlphaText, BetaText, GammaText, DeltaText, ThetaText;
    public Image? AttentionImage, RelaxationImage, MentalImage, AlphaImage, BetaImage, GammaImage, DeltaImage, ThetaImage;
    public MentalStatePanel? MSP;
    public FrequencyBandPanel? FBP;
    public DateTime TimeStart, TimeChecked;

    /// <summary>The local clock; tests set it.</summary>
    public static Func<DateTime> localNow = () => DateTime.Now;

    public void ResetPanel()
    {
        TimeStart = localNow();
        if (TimeStartText is not null) TimeStartText.text = TimeStart.ToString("HH:mm:ss", TextManager.Culture);
    }

    /// <summary>An average as a whole percentage, halves to even.</summary>
    public static int Percent(float average) => (int)Math.Round(average * 100, MidpointRounding.ToEven);

    public void UpdateStatisticsPanel()
    {
        TimeChecked = localNow();
        if (TimeCheckText is not null) TimeCheckText.text = TimeChecked.ToString("HH:mm:ss", TextManager.Culture);
        Show(AttentionText, AttentionImage, MSP?.GetOverallAverageAttention() ?? 0);
        Show(RelaxationText, RelaxationImage, MSP?.GetOverallAverageRelaxations() ?? 0);
        Show(MentalText, MentalImage, MSP?.GetOverallAverageMentalWorkload() ?? 0);
        Show(AlphaText, AlphaImage, FBP?.GetOverallAverageAlpha() ?? 0);
        Show(BetaText, BetaImage, FBP?.GetOverallAverageBeta() ?? 0);
        Show(GammaText, GammaImage, FBP?.GetOverallAverageGamma() ?? 0);
        Show(DeltaText, DeltaImage, FBP?.GetOverallAverageDelta() ?? 0);
        Show(ThetaText, ThetaImage, FBP?.GetOverallAverageTheta() ?? 0);
    }

    static void Show(Text? text, Image? bar, float average)
    {
        int p = Percent(average);
        if (text is not null) text.text = p.ToString(TextManager.Culture) + "%";
        if (bar is not null) bar.fillAmount = p / 100f;
    }
}
