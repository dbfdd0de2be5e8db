/*
 * Draws three mental state values on every arrival of EEG data and keeps their session averages.
 * The manager's event reaches UpdateGraphs, and StartUpdate then runs the whole update at once:
 * read, record, replace by playback values if there are any, average and draw. RunningAverage and
 * the queue limit declared here also serve FrequencyBandPanel.
 */
using System.Collections;
using Engine;
using Tressil.DezuViroRodu;

namespace Tressil;

/// <summary>A running sum and count for an average.</summary>
public struct RunningAverage
{
    /// <summary>
    /// Both start at zero in a default value, which is therefore a valid empty average; assigning
    /// default is how the panels reset it.
    /// </summary>
    public float sum, count;

    public void Add(float value)
    {
        sum += value;
        count++;
    }

    /// <summary>
    /// An empty average gives 0 instead of dividing by zero. After 0.2 and 0.4 it is 0.6 / 2 = 0.3.
    /// </summary>
    public readonly float Average => (int)count == 0 ? 0 : sum / (int)count;
}

/// <summary>Attention, relaxation and mental workload: raw values and the mean of the last three.</summary>
public class MentalStatePanel : RecordingPanel
{
    public const int MOVINGLIST_MAX_LIMIT = 3;

    public MovingLineGraph? attentionGraph, relaxationGraph, mentalWorkloadGraph;
    public MovingLineGraph? smoothenedAttentionGraph, smoothenedRelaxationGraph, smoothenedMentalWorkloadGraph;
    public DPX_Manager? dpxm;
    public Queue<float> movingAttentionList = new(), movingRelaxationList = new(), movingMentalWorkloadList = new();
    public RunningAverage overallAttention, overallRelaxation, overallMentalWorkload;

    protected override void Start()
    {
        dpxm = DPX_Manager.instance;
        dpxm?.rawEegGrabbed.AddListener(UpdateGraphs);
        ResetMovingLists();
    }

    protected override void OnDestroy() => dpxm?.rawEegGrabbed.RemoveListener(UpdateGraphs);

    public void UpdateGraphs()
    {
        if (dpxm?.GetReceiveEEGState() != true || Playing) return;
        StartUpdate();
    }

    public void StartUpdate()
    {
        // Steps the iterator by hand instead of starting a coroutine, so averages and graphs are
        // up to date when this returns.
        var e = UpdateGraphs_IEnum();
        while (e.MoveNext()) { }
    }

    /// <summary>One update, done within one frame.</summary>
    public IEnumerator UpdateGraphs_IEnum()
    {
        float a = dpxm?.GetAttention() ?? 0, r = dpxm?.GetRelaxation() ?? 0, w = dpxm?.GetMentalWL() ?? 0;
        // Comes before the playback replacement, so the entry holds the manager's values, or zeros
        // without a manager.
        if (Recording) recordedData.Add(Number(a) + "," + Number(r) + "," + Number(w));
        // A playback line with fewer than three numbers is ignored and the values read above stay.
        if (PlaybackLine() is { } line && Numbers(line) is { Length: >= 3 } v) (a, r, w) = (v[0], v[1], v[2]);
        overallAttention.Add(a);
        overallRelaxation.Add(r);
        overallMentalWorkload.Add(w);
        Draw(attentionGraph, smoothenedAttentionGraph, movingAttentionList, a);
        Draw(relaxationGraph, smoothenedRelaxationGraph, movingRelaxationList, r);
        Draw(mentalWorkloadGraph, smoothenedMentalWorkloadGraph, movingMentalWorkloadList, w);
        // There is no other yield, so the first MoveNext does all the work and returns false.
        yield break;
    }

    static void Draw(MovingLineGraph? raw, MovingLineGraph? smooth, Queue<float> moving, float value)
    {
        raw?.AddToQueueThenUpdate(value);
        // Enqueued before the mean is taken, so the smoothed graph includes the newest value; the
        // first two means cover one and two values.
        moving.Enqueue(value);
        while (moving.Count > MOVINGLIST_MAX_LIMIT) moving.Dequeue();
        smooth?.AddToQueueThenUpdate(MathHelper.Mean(moving));
    }

    public float GetOverallAverageAttention() => overallAttention.Average;
    public float GetOverallAverageRelaxations() => overallRelaxation.Average;
    public float GetOverallAverageMentalWorkload() => overallMentalWorkload.Average;

    public void ResetGraphs()
    {
        foreach (var g in new[] { attentionGraph, relaxationGraph, mentalWorkloadGraph, smoothenedAttentionGraph, smoothenedRelaxationGraph, smoothenedMentalWorkloadGraph })
            g?.ResetGraph();
        ResetAveraging();
        ResetMovingLists();
    }

    /// <summary>
    /// Clears the session averages only; the graphs and the smoothing queues keep their contents.
    /// </summary>
    public void ResetAveraging() => overallAttention = overallRelaxation = overallMentalWorkload = default;

    public void ResetMovingLists()
    {
        movingAttentionList = new Queue<float>();
        movingRelaxationList = new Queue<float>();
        movingMentalWorkloadList = new Queue<float>();
    }
}
