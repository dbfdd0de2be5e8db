using System.Globalization;

namespace Tressil.MentalStateHandler;

/// <summary>One sample of attention or mental workload: its value, its time in seconds of play (pauses left out)
/// and whether the headband signal was valid then.</summary>
[Serializable]
public class NodeValueTime
{
    public float value;
    public double time;
    public bool isValid;

    public NodeValueTime() : this(0, 0) { }

    public NodeValueTime(float value, double time, bool isValid = true)
    {
        this.value = value;
        this.time = time;
        this.isValid = isValid;
    }

    public override string ToString() =>
        "Value is " + value.ToString(CultureInfo.InvariantCulture) + " Time is " + time.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A point of interest a game wrote: its caption, its time on the samples' time base and the game's type (0 or 1).</summary>
[Serializable]
public class NodePOI
{
    public string eventName;
    public double time;
    public int eventType;

    public NodePOI() : this("", 0, 0) { }

    public NodePOI(string eventName, double time, int eventType)
    {
        this.eventName = eventName ?? "";
        this.time = time;
        this.eventType = eventType;
    }

    public override string ToString() =>
        "Event name is " + eventName + " Time is " + time.ToString(CultureInfo.InvariantCulture) + " Event Type is " + eventType.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The shape of the mental-state JSON.</summary>
[Serializable]
public class jsonableEEGData
{
    public NodeValueTime[] attentionGraphValues = Array.Empty<NodeValueTime>();
    public NodeValueTime[] mentalWLGraphValues = Array.Empty<NodeValueTime>();
    public NodePOI[] POIGraphValues = Array.Empty<NodePOI>();
}
