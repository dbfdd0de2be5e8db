/*
 * Turns each arrival of EEG data into one drawing pass over the four data channels. The manager's
 * event leads through UpdateGraphs to StartUpdate, which runs the pass as a coroutine, one channel
 * a frame. For each channel the pass takes five values from the playback row or the headband, adds
 * them to the running averages and hands them to Draw, which feeds a raw and a smoothed graph. The
 * short queues behind the smoothing and the overall averages persist between passes until
 * ResetGraphs clears them.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.DezuViroRodu;

namespace Tressil;

/// <summary>
/// The five band powers of each channel, one channel's graphs shown at a time; raw values and the mean of the last
/// three, each scaled into its band's range. One channel is read per frame.
/// </summary>
public class FrequencyBandPanel : RecordingPanel
{
    public const int FREQ_CHANNELS = 4;
    public static readonly (float min, float max) ALPHA_RANGE = (0, 0.25f), BETA_RANGE = (0, 0.25f), DELTA_RANGE = (0, 1),
        THETA_RANGE = (0, 0.8f), GAMMA_RANGE = (0, 0.2f);

    // The headband service's band order.
    const int Delta = 0, Theta = 1, Alpha = 2, Beta = 3, Gamma = 4;

    public GameObject[] channelParents = new GameObject[FREQ_CHANNELS];
    public Toggle[] frequencyFilters = new Toggle[5];
    /// <summary>
    /// Graph arrays are indexed by the result of GraphChannel, not by the data channel; a null slot
    /// is skipped when drawing, toggling and resetting.
    /// </summary>
    public MovingLineGraph?[] alphaGraph = new MovingLineGraph?[4], betaGraph = new MovingLineGraph?[4], deltaGraph = new MovingLineGraph?[4],
        thetaGraph = new MovingLineGraph?[4], gammaGraph = new MovingLineGraph?[4];
    public MovingLineGraph?[] smoothenedAlphaGraph = new MovingLineGraph?[4], smoothenedBetaGraph = new MovingLineGraph?[4],
        smoothenedDeltaGraph = new MovingLineGraph?[4], smoothenedThetaGraph = new MovingLineGraph?[4], smoothenedGammaGraph = new MovingLineGraph?[4];
    /// <summary>
    /// Indexed by data channel, unlike the graphs, so each queue holds values of one channel only.
    /// </summary>
    public Queue<float>[] movingAlphaList = NewLists(), movingBetaList = NewLists(), movingDeltaList = NewLists(), movingThetaList = NewLists(), movingGammaList = NewLists();
    /// <summary>
    /// One average per band, fed by all four channels together: a full pass adds four values to
    /// each.
    /// </summary>
    public RunningAverage overallAlpha, overallBeta, overallDelta, overallTheta, overallGamma;
    /// <summary>
    /// Starts at -1, which matches no channel, so the first ShowChannel call is not taken for a
    /// repeat and does set every parent.
    /// </summary>
    public int shownChannel = -1;
    public DPX_Manager? dpxm;
    Coroutine? updateRoutine;

    static Queue<float>[] NewLists() => Enumerable.Range(0, 4).Select(_ => new Queue<float>()).ToArray();

    protected override void Start()
    {
        dpxm = DPX_Manager.instance;
        dpxm?.rawEegGrabbed.AddListener(UpdateGraphs);
        ShowChannel(3);
        ResetMovingLists();
    }

    protected override void OnDestroy() => dpxm?.rawEegGrabbed.RemoveListener(UpdateGraphs);

    public void ShowChannel(int channel)
    {
        if (channel == shownChannel) return;
        for (int i = 0; i < channelParents.Length; i++) channelParents[i]?.SetActive(i == channel);
        shownChannel = channel;
    }

    public void ToggleDisplayFrequency(int frequencyIndex)
    {
        // An index outside the array or an empty toggle slot changes nothing.
        if (frequencyIndex < 0 || frequencyIndex >= frequencyFilters.Length || frequencyFilters[frequencyIndex] is not { } toggle) return;
        var (raw, smooth) = GraphsOf(frequencyIndex);
        for (int g = 0; g < 4; g++)
        {
            // Applies to all four channels, the hidden ones too, so the band filter still holds
            // after ShowChannel switches to another.
            raw[g]?.gameObject.SetActive(toggle.isOn);
            smooth[g]?.gameObject.SetActive(toggle.isOn);
        }
    }

    (MovingLineGraph?[] raw, MovingLineGraph?[] smooth) GraphsOf(int band) => band switch
    {
        Delta => (deltaGraph, smoothenedDeltaGraph),
        Theta => (thetaGraph, smoothenedThetaGraph),
        Alpha => (alphaGraph, smoothenedAlphaGraph),
        Beta => (betaGraph, smoothenedBetaGraph),
        _ => (gammaGraph, smoothenedGammaGraph),
    };

    public void UpdateGraphs()
    {
        // The comparison with true also stops here when there is no manager. During playback live
        // arrivals are ignored, so they do not start passes of their own.
        if (dpxm?.GetReceiveEEGState() != true || Playing) return;
        StartUpdate();
    }

    public void StartUpdate()
    {
        // At most one pass may run, since two would interleave their values in the same queues and
        // graphs.
        if (updateRoutine is not null) StopCoroutine(updateRoutine);
        updateRoutine = StartCoroutine(UpdateGraphs_IEnum());
    }

    /// <summary>The graph of data channel i: the same electrode for both generations (centre left, centre right, right, left).</summary>
    public static int GraphChannel(int i, string version) => version.Contains('2') ? i : new[] { 2, 1, 0, 3 }[i];

    public IEnumerator UpdateGraphs_IEnum()
    {
        // Fetched once per pass: one playback entry holds the rows of all channels, separated by
        // newlines.
        string[]? rows = PlaybackLine()?.Split('\n');
        var line = new System.Text.StringBuilder();
        for (int i = 0; i < FREQ_CHANNELS; i++)
        {
            float alpha, beta, delta, theta, gamma;
            // A row is used only if it holds at least five numbers, in the order alpha, beta,
            // delta, theta, gamma, which differs from the band constants. A missing or short row
            // sends just that channel to the headband values.
            if (rows is not null && i < rows.Length && Numbers(rows[i]) is { Length: >= 5 } v) (alpha, beta, delta, theta, gamma) = (v[0], v[1], v[2], v[3], v[4]);
            else
            {
                alpha = Band(i, Alpha);
                beta = Band(i, Beta);
                delta = Band(i, Delta);
                theta = Band(i, Theta);
                gamma = Band(i, Gamma);
            }
            if (Recording)
            {
                // Must keep the order in which the playback branch above reads the numbers back.
                line.Append(string.Join(",", new[] { alpha, beta, delta, theta, gamma }.Select(Number)));
                // No newline follows the last row, so splitting the entry gives back exactly four
                // rows.
                if (i < FREQ_CHANNELS - 1) line.Append('\n');
            }
            overallAlpha.Add(alpha);
            overallBeta.Add(beta);
            overallDelta.Add(delta);
            overallTheta.Add(theta);
            overallGamma.Add(gamma);
            // Only the graph index is remapped. With no '2' in the version, data channel 0 draws
            // on graph 2 but still averages through queue 0.
            int g = GraphChannel(i, dpxm?.GetConnectedCLVersion() ?? "");
            Draw(alphaGraph[g], smoothenedAlphaGraph[g], movingAlphaList[i], alpha, ALPHA_RANGE);
            Draw(betaGraph[g], smoothenedBetaGraph[g], movingBetaList[i], beta, BETA_RANGE);
            Draw(deltaGraph[g], smoothenedDeltaGraph[g], movingDeltaList[i], delta, DELTA_RANGE);
            Draw(thetaGraph[g], smoothenedThetaGraph[g], movingThetaList[i], theta, THETA_RANGE);
            Draw(gammaGraph[g], smoothenedGammaGraph[g], movingGammaList[i], gamma, GAMMA_RANGE);
            // Also waits after the fourth channel, so the recorded entry is added one frame after
            // the last drawing.
            yield return null;
        }
        if (Recording) recordedData.Add(line.ToString());
        // Marks the pass as finished, leaving the next StartUpdate nothing to stop.
        updateRoutine = null;
    }

    float Band(int channel, int band) => dpxm?.GetFrequencyBand(channel, band) ?? 0;

    static void Draw(MovingLineGraph? raw, MovingLineGraph? smooth, Queue<float> moving, float value, (float min, float max) range)
    {
        raw?.AddToQueueThenUpdate(MathHelper.GetPercentageOfValueInRange(value, range.min, range.max));
        // The new value goes in before the mean is taken, so it counts at once. After 0.1, 0.2,
        // 0.3 and 0.4 the first has left and the mean is 0.3; with fewer than three values the
        // mean covers those present.
        moving.Enqueue(value);
        while (moving.Count > MentalStatePanel.MOVINGLIST_MAX_LIMIT) moving.Dequeue();
        smooth?.AddToQueueThenUpdate(MathHelper.GetPercentageOfValueInRange(MathHelper.Mean(moving), range.min, range.max));
    }

    public float GetOverallAverageAlpha() => overallAlpha.Average;
    public float GetOverallAverageBeta() => overallBeta.Average;
    public float GetOverallAverageDelta() => overallDelta.Average;
    public float GetOverallAverageTheta() => overallTheta.Average;
    public float GetOverallAverageGamma() => overallGamma.Average;

    public void ResetGraphs()
    {
        foreach (var set in new[] { alphaGraph, betaGraph, deltaGraph, thetaGraph, gammaGraph, smoothenedAlphaGraph, smoothenedBetaGraph, smoothenedDeltaGraph, smoothenedThetaGraph, smoothenedGammaGraph })
            foreach (var g in set) g?.ResetGraph();
        // Zeroes sum and count together, so the averages read 0 until the next value.
        overallAlpha = overallBeta = overallDelta = overallTheta = overallGamma = default;
        ResetMovingLists();
    }

    /// <summary>
    /// Puts new queues in place of the old. A pass under way looks the fields up again for each
    /// channel, so its remaining channels fill the new ones.
    /// </summary>
    public void ResetMovingLists()
    {
        movingAlphaList = NewLists();
        movingBetaList = NewLists();
        movingDeltaList = NewLists();
        movingThetaList = NewLists();
        movingGammaList = NewLists();
    }
}
