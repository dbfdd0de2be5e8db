using System.Collections;
using Engine;
using Tressil.DezuViroRodu;

namespace Tressil;

/// <summary>
/// The four filtered EEG channels as scrolling traces. Each one-second frame of 4 x 250 samples is spread into
/// per-channel queues, 25 samples a channel a frame; the traces drain them at 250 samples a second on the
/// physics step once 500 samples are buffered, so they run about two seconds behind the headband.
/// </summary>
public class RawEEGPanel : RecordingPanel
{
    public const float CEILING_EEG_VALUE = 180, FLOOR_EEG_VALUE = -180;
    public const int CHANNEL_DATASIZE = 250, BUFFER_SIZE = 500;
    const int Batch = 25;

    public PartitionedMovingLineGraph? rightChannelGraph, centerRightChannelGraph, centerLeftChannelGraph, leftChannelGraph;
    public Queue<float> rightChannel = new(), centerRightChannel = new(), centerLeftChannel = new(), leftChannel = new();
    public bool startDisplaying;
    public int rightChannelDataDisplayed, centerRightChannelDataDisplayed, centerLeftChannelDataDisplayed, leftChannelDataDisplayed;
    public bool newRawDataArrived;
    public DPX_Manager? dpxm;
    /// <summary>Whether every drawing step logs the queue lengths (a development aid).</summary>
    public bool logQueueSizes;
    Coroutine? distributeRoutine;

    protected override void Start()
    {
        dpxm = DPX_Manager.instance;
        dpxm?.rawEegGrabbed.AddListener(FetchNewDataSet);
        StartCoroutine(ResetAtEndOfFrame());
    }

    IEnumerator ResetAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        ResetGraphs();
    }

    protected override void OnDestroy() => dpxm?.rawEegGrabbed.RemoveListener(FetchNewDataSet);

    public void FetchNewDataSet()
    {
        if (dpxm?.GetReceiveEEGState() != true || Playing) return;
        AssignNewDataSet();
    }

    public void AssignNewDataSet()
    {
        float[] frame = dpxm?.GetFilteredEEG() ?? new float[DPX_Manager.FrameLength];
        if (Recording) recordedData.Add(string.Join(",", frame.Select(Number)));
        if (PlaybackLine() is { } line) frame = Numbers(line);
        newRawDataArrived = true;
        if (distributeRoutine is not null) StopCoroutine(distributeRoutine);
        distributeRoutine = StartCoroutine(Distribute_IEnum(frame, dpxm?.GetConnectedCLVersion() ?? ""));
    }

    /// <summary>The queues the four blocks of a frame go to: centre left, centre right, right, left on a second-
    /// generation headband; right, centre right, centre left, left on any other.</summary>
    public Queue<float>[] BlockTargets(string version) => version.Contains('2')
        ? new[] { centerLeftChannel, centerRightChannel, rightChannel, leftChannel }
        : new[] { rightChannel, centerRightChannel, centerLeftChannel, leftChannel };

    IEnumerator Distribute_IEnum(float[] frame, string version)
    {
        yield return null;
        var targets = BlockTargets(version);
        for (int start = 0; start < CHANNEL_DATASIZE; start += Batch)
        {
            for (int block = 0; block < 4; block++)
                for (int k = start; k < start + Batch; k++)
                {
                    int index = block * CHANNEL_DATASIZE + k;
                    if (index < frame.Length) targets[block].Enqueue(frame[index]);
                }
            yield return null;
        }
        distributeRoutine = null;
    }

    protected override void FixedUpdate() => DrawStep(Time.fixedDeltaTime);

    /// <summary>One drawing step of that length.</summary>
    public void DrawStep(float step)
    {
        if (!startDisplaying)
        {
            if (rightChannel.Count <= BUFFER_SIZE) return;
            startDisplaying = true;
        }
        int n = (int)Math.Round(step * CHANNEL_DATASIZE, MidpointRounding.ToEven);
        Drain(rightChannel, rightChannelGraph, ref rightChannelDataDisplayed, n);
        Drain(centerRightChannel, centerRightChannelGraph, ref centerRightChannelDataDisplayed, n);
        Drain(centerLeftChannel, centerLeftChannelGraph, ref centerLeftChannelDataDisplayed, n);
        Drain(leftChannel, leftChannelGraph, ref leftChannelDataDisplayed, n);
        newRawDataArrived = false;
        if (logQueueSizes)
            Debug.Log(string.Format(TextManager.Culture, "CHANNEL QUEUE SIZES: RIGHT: {0} CENTER-RIGHT: {1} CENTER-LEFT: {2} LEFT: {3}",
                rightChannel.Count, centerRightChannel.Count, centerLeftChannel.Count, leftChannel.Count));
    }

    void Drain(Queue<float> queue, PartitionedMovingLineGraph? graph, ref int displayed, int n)
    {
        int quota = n;
        if (newRawDataArrived)
        {
            if (displayed >= CHANNEL_DATASIZE) displayed -= CHANNEL_DATASIZE;
            else quota = CHANNEL_DATASIZE - displayed;
        }
        bool any = false;
        for (int i = 0; i < quota && queue.Count > 0; i++)
        {
            graph?.AddToQueue(MathHelper.GetPercentageOfValueInRange(queue.Dequeue(), FLOOR_EEG_VALUE, CEILING_EEG_VALUE));
            displayed++;
            any = true;
        }
        if (any) graph?.UpdateGraph();
    }

    public void ResetGraphs()
    {
        rightChannel.Clear();
        centerRightChannel.Clear();
        centerLeftChannel.Clear();
        leftChannel.Clear();
        startDisplaying = false;
        rightChannelDataDisplayed = centerRightChannelDataDisplayed = centerLeftChannelDataDisplayed = leftChannelDataDisplayed = 0;
        rightChannelGraph?.ResetGraph();
        centerRightChannelGraph?.ResetGraph();
        centerLeftChannelGraph?.ResetGraph();
        leftChannelGraph?.ResetGraph();
    }

    /// <summary>Shows the later segments of each trace only.</summary>
    public void ExpandOrCompressGraph()
    {
        foreach (var g in new[] { rightChannelGraph, centerRightChannelGraph, centerLeftChannelGraph, leftChannelGraph }) g?.ShowSegments(5, 9);
    }
}
