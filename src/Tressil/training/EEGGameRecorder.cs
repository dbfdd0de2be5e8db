using System.Collections;
using System.Text.Json;
using Engine;

namespace Tressil.MentalStateHandler;

/// <summary>
/// The persistent recorder of a play: smoothed attention and mental workload once per second with the signal
/// validity of each sample, and the points of interest the games write. It turns a recording into the mental-state
/// JSON of the session record and reads a stored one back for the brain-score graph. The raw EEG recording file is
/// in the other part.
/// </summary>
public partial class EEGGameRecorder : MonoBehaviour
{
    /// <summary>The clock of sample and POI times; tests drive it.</summary>
    public static Func<DateTime> utcNow = () => DateTime.UtcNow;

    public static EEGGameRecorder? instance;

    public LinkedList<NodeValueTime> attentionGraphValues = new();
    public LinkedList<NodeValueTime> mentalWLGraphValues = new();
    public LinkedList<NodePOI> POIGraphValues = new();
    public DateTime startingTime;
    public DateTime pauseTime;
    public DateTime writeTime;
    public float totalElapsedPauseTime;
    public DPX_Manager? dpxm;
    /// <summary>The tick that drives sampling; the activity raises it every frame in Play.</summary>
    public readonly EngineEvent WriteGraphEvent = new();
    public float timer;
    public bool first;
    public string sessionEvents = "";
    /// <summary>Development switch: random values instead of the headband's, recording also without a headband.</summary>
    public bool CreateRandomValues;
    /// <summary>Development switch: with random values, every sample is marked invalid.</summary>
    public bool ForceSimulateLowSignal;
    /// <summary>Raised after each regular sample pair.</summary>
    public readonly EngineEvent e_OnCollectMentalStateData = new();
    public bool ThereIsCollectedData { get; private set; }
    public bool ThereIsParsedData { get; private set; }

    Coroutine? lastPairCoroutine;
    bool paused;

    public static EEGGameRecorder AddTo(GameObject parent)
    {
        var go = new GameObject("EEGGameRecorder");
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<EEGGameRecorder>();
    }

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        dpxm = DPX_Manager.instance;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        var file = recordingFile;
        StopRawEEGRecording();
        // The recorder goes with the program: its file must be whole before the process may end.
        if (file.Length > 0) WaitUntilClosed(file);
        instance = null;
    }

    // ---------------- recording ----------------

    /// <summary>Starts the recording of a play: a new time base and new empty lists.</summary>
    public void Initialize()
    {
        ThereIsCollectedData = false;
        dpxm ??= DPX_Manager.instance;
        sessionEvents = "";
        startingTime = utcNow();
        // A play whose sampling never ran still ends with pairs at its start rather than at an earlier play's time.
        writeTime = startingTime;
        totalElapsedPauseTime = 0;
        paused = false;
        // The last pair of an earlier play must not land in this one.
        if (lastPairCoroutine is not null) StopCoroutine(lastPairCoroutine);
        lastPairCoroutine = null;
        attentionGraphValues = new LinkedList<NodeValueTime>();
        mentalWLGraphValues = new LinkedList<NodeValueTime>();
        POIGraphValues = new LinkedList<NodePOI>();
        timer = 0;
        first = true;
        WriteGraphEvent.RemoveAllListeners();
        WriteGraphEvent.AddListener(SampleStep);
    }

    void SampleStep()
    {
        if (!CreateRandomValues && !IsHeadbandConnected()) return;
        dpxm ??= DPX_Manager.instance;
        writeTime = utcNow();
        if (first)
        {
            TakeSamplePair(randomMin: 0);
            e_OnCollectMentalStateData.Invoke();
            first = false;
        }
        timer += Time.deltaTime;
        if (timer >= 1)
        {
            TakeSamplePair(randomMin: 0);
            e_OnCollectMentalStateData.Invoke();
            timer = 0;
        }
    }

    static bool IsHeadbandConnected() => CortalinkConnectionManager.instance?.IsAnyCLConnected() ?? false;

    void TakeSamplePair(float randomMin)
    {
        double t = (writeTime - startingTime).TotalSeconds - totalElapsedPauseTime;
        attentionGraphValues.AddLast(new NodeValueTime(SampleValue(d => d.GetSmoothenedAttention(), randomMin), t, SampleValid()));
        mentalWLGraphValues.AddLast(new NodeValueTime(SampleValue(d => d.GetSmoothenedMentalWorkload(), randomMin), t, SampleValid()));
    }

    float SampleValue(Func<DPX_Manager, float> read, float randomMin)
    {
        if (CreateRandomValues) return randomMin + (float)Random.Shared.NextDouble() * (1 - randomMin);
        return dpxm is null ? 0 : read(dpxm);
    }

    bool SampleValid()
    {
        if (CreateRandomValues) return !ForceSimulateLowSignal;
        return dpxm is not null && dpxm.IsValid(true);
    }

    public void PauseCollectingData()
    {
        WriteGraphEvent.RemoveAllListeners();
        pauseTime = utcNow();
        paused = true;
    }

    public void ResumeCollectingData()
    {
        WriteGraphEvent.RemoveListener(SampleStep);
        WriteGraphEvent.AddListener(SampleStep);
        if (paused) totalElapsedPauseTime += (float)(utcNow() - pauseTime).TotalSeconds;
        paused = false;
    }

    /// <summary>Ends the recording: one pair at the time sampling last ran, and one more a second of game time later.</summary>
    public void EndCollectingData()
    {
        TakeSamplePair(randomMin: 0);
        // Ending from Pause: the pause so far is left out of the later pair's time as well.
        if (paused)
        {
            totalElapsedPauseTime += (float)(utcNow() - pauseTime).TotalSeconds;
            paused = false;
        }
        if (lastPairCoroutine is not null) StopCoroutine(lastPairCoroutine);
        lastPairCoroutine = gameObject.activeInHierarchy ? StartCoroutine(LastPair_IEnum()) : null;
        WriteGraphEvent.RemoveAllListeners();
        ThereIsCollectedData = true;
    }

    IEnumerator LastPair_IEnum()
    {
        yield return new WaitForSeconds(1f);
        writeTime = utcNow();
        TakeSamplePair(randomMin: 0.2f);
        lastPairCoroutine = null;
    }

    // ---------------- points of interest ----------------

    /// <summary>Appends a point of interest at the current play time; with <paramref name="collectForSessionEvents"/>
    /// also to the session events text.</summary>
    public void WritePOI(string eventKey, int eventType, bool collectForSessionEvents)
    {
        if (POIGraphValues is null) return;
        eventKey ??= "";
        double t = (utcNow() - startingTime).TotalSeconds - totalElapsedPauseTime;
        POIGraphValues.AddLast(new NodePOI(eventKey, t, eventType));
        if (collectForSessionEvents)
            CollectSessionEvents(t.ToString("n1", TextManager.Culture) + "," + eventKey + "|");
    }

    public void CollectSessionEvents(string sessionEvent) =>
        sessionEvents += (sessionEvent ?? "").Replace("\n", " - ", StringComparison.Ordinal);

    // ---------------- the mental-state JSON ----------------

    /// <summary>The mental-state JSON of the current lists.</summary>
    public string ConvertDataToJSON()
    {
        var data = new jsonableEEGData
        {
            attentionGraphValues = attentionGraphValues.ToArray(),
            mentalWLGraphValues = mentalWLGraphValues.ToArray(),
            POIGraphValues = POIGraphValues.ToArray(),
        };
        return ToStoredText(RecordJson.Serialize(data));
    }

    /// <summary>A mental-state JSON of one sample of each kind, thrown away: a run's first one sets up its writer.</summary>
    internal static void WarmUpJson() => ToStoredText(RecordJson.Serialize(new jsonableEEGData
    {
        attentionGraphValues = new[] { new NodeValueTime(0.5f, 1) },
        mentalWLGraphValues = new[] { new NodeValueTime(0.5f, 1) },
        POIGraphValues = new[] { new NodePOI("", 1, 0) },
    }));

    /// <summary>
    /// The stored form: no line feeds and single quotes in place of double ones. A single quote can only stand inside
    /// a JSON string, where it is written as its escape so that reading the quotes back cannot split the string.
    /// </summary>
    internal static string ToStoredText(string json) =>
        json.Replace("\n", "", StringComparison.Ordinal)
            .Replace("'", "\\u0027", StringComparison.Ordinal)
            .Replace('"', '\'');

    /// <summary>Reads a stored mental-state JSON into the lists; <see cref="ThereIsParsedData"/> tells whether it could.</summary>
    public void LoadDataFromJSON(string json)
    {
        ThereIsCollectedData = false;
        try
        {
            var data = Parse((json ?? "").Replace('\'', '"'));
            attentionGraphValues = new LinkedList<NodeValueTime>(data.attentionGraphValues);
            mentalWLGraphValues = new LinkedList<NodeValueTime>(data.mentalWLGraphValues);
            POIGraphValues = new LinkedList<NodePOI>(data.POIGraphValues);
            ThereIsParsedData = true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            ThereIsParsedData = false;
            Debug.LogError("Can't parse queried mental state");
        }
        DropOutOfOrder(attentionGraphValues);
        DropOutOfOrder(mentalWLGraphValues);
    }

    /// <summary>Every array must be there; a sample without a validity flag (texts older than the flag) counts as valid.</summary>
    static jsonableEEGData Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        return new jsonableEEGData
        {
            attentionGraphValues = ArrayOf(root, "attentionGraphValues").Select(ReadSample).ToArray(),
            mentalWLGraphValues = ArrayOf(root, "mentalWLGraphValues").Select(ReadSample).ToArray(),
            POIGraphValues = ArrayOf(root, "POIGraphValues").Select(ReadPOI).ToArray(),
        };
    }

    static JsonElement.ArrayEnumerator ArrayOf(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var a) || a.ValueKind != JsonValueKind.Array) throw new FormatException("missing " + name);
        return a.EnumerateArray();
    }

    static NodeValueTime ReadSample(JsonElement e) =>
        new((float)Number(e, "value"), Number(e, "time"), !e.TryGetProperty("isValid", out var v) || v.GetBoolean());

    static NodePOI ReadPOI(JsonElement e) =>
        new(e.TryGetProperty("eventName", out var n) ? n.GetString() ?? "" : "", Number(e, "time"), e.TryGetProperty("eventType", out var t) ? t.GetInt32() : 0);

    static double Number(JsonElement e, string name) => e.TryGetProperty(name, out var n) ? n.GetDouble() : 0;

    /// <summary>Walking from the head, drops every sample earlier than the one kept before it (equal times stay).</summary>
    static void DropOutOfOrder(LinkedList<NodeValueTime> list)
    {
        var kept = list.First;
        if (kept is null) return;
        var node = kept.Next;
        while (node is not null)
        {
            var next = node.Next;
            if (node.Value.time < kept.Value.time) list.Remove(node);
            else kept = node;
            node = next;
        }
    }

    // ---------------- graph points ----------------

    LinkedList<NodeValueTime> ListFor(bool forAttention) => forAttention ? attentionGraphValues : mentalWLGraphValues;

    static IEnumerable<(NodeValueTime a, NodeValueTime b)> Pairs(LinkedList<NodeValueTime> list)
    {
        for (var n = list.First; n?.Next is not null; n = n.Next) yield return (n.Value, n.Next.Value);
    }

    /// <summary>Segments (two points each) of the line: valid stretches follow the values, invalid ones lie on 0,
    /// joined by vertical segments.</summary>
    public List<Vector2> GetLineNodes(bool forAttention)
    {
        var points = new List<Vector2>();
        foreach (var (a, b) in Pairs(ListFor(forAttention)))
        {
            float at = (float)a.time, bt = (float)b.time;
            if (a.isValid)
            {
                points.Add(new Vector2(at, a.value));
                points.Add(new Vector2(bt, b.value));
                if (!b.isValid)
                {
                    points.Add(new Vector2(bt, b.value));
                    points.Add(new Vector2(bt, 0));
                }
            }
            else
            {
                points.Add(new Vector2(at, 0));
                points.Add(new Vector2(bt, 0));
                if (b.isValid)
                {
                    points.Add(new Vector2(bt, 0));
                    points.Add(new Vector2(bt, b.value));
                }
            }
        }
        return points;
    }

    /// <summary>Segments of the low-signal marks: invalid stretches on 0, valid ones at -1, outside the drawn range.</summary>
    public List<Vector2> GetLowSignal(bool forAttention)
    {
        var points = new List<Vector2>();
        foreach (var (a, b) in Pairs(ListFor(forAttention)))
        {
            float y = a.isValid ? -1 : 0;
            points.Add(new Vector2((float)a.time, y));
            points.Add(new Vector2((float)b.time, y));
        }
        return points;
    }

    /// <summary>The validity of both ends of each pair, and in <paramref name="fillPoints"/> the pair's fill segment.</summary>
    public List<bool> GetValidValues(bool forAttention, out List<Vector2> fillPoints)
    {
        var valid = new List<bool>();
        fillPoints = new List<Vector2>();
        foreach (var (a, b) in Pairs(ListFor(forAttention)))
        {
            valid.Add(a.isValid);
            valid.Add(b.isValid);
            fillPoints.Add(new Vector2((float)a.time, a.isValid ? a.value : 0));
            fillPoints.Add(new Vector2((float)b.time, a.isValid ? b.value : 0));
        }
        return valid;
    }

    public List<NodePOI> GetNodePOI() => POIGraphValues.ToList();
    public List<double> GetNodePOITime() => POIGraphValues.Select(p => p.time).ToList();
    public List<string> GetNodePOIvalue() => POIGraphValues.Select(p => p.eventName).ToList();
}
