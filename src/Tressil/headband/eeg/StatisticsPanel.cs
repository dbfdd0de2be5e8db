/*
 * Shows the averages kept by the mental state and frequency band panels, each as a percentage text
 * and a bar. It stores no averages itself: UpdateStatisticsPanel pulls them when called and passes
 * each to Show.
 */
using Engine;
using Engine.UI;

namespace Tressil;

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

    /// <summary>
    /// Stamps the start time only; the averages are cleared through the two source panels.
    /// </summary>
    public void ResetPanel()
    {
        TimeStart = localNow();
        if (TimeStartText is not null) TimeStartText.text = TimeStart.ToString("HH:mm:ss", TextManager.Culture);
    }

    /// <summary>An average as a whole percentage, halves to even.</summary>
    public static int Percent(float average) => (int)Math.Round(average * 100, MidpointRounding.ToEven);

    /// <summary>
    /// A snapshot that stays as it is until the next call. A source panel that is not set counts as
    /// 0, so its entries read 0%.
    /// </summary>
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
        // Text and bar share the rounded number and so agree: 0.125 becomes 12.5, rounds to 12,
        // and gives 12% and a fill of 0.12.
        int p = Percent(average);
        if (text is not null) text.text = p.ToString(TextManager.Culture) + "%";
        if (bar is not null) bar.fillAmount = p / 100f;
    }
}
