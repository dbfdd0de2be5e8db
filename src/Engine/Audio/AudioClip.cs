namespace Engine.Audio;

/// <summary>A sound held in memory: mono float samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] data;

    AudioClip(string name, float[] data, int frequency)
    {
        this.name = name;
        this.data = data;
        this.frequency = frequency;
    }

    public int frequency { get; }
    public int channels => 1;
    /// <summary>Sample frames in the clip.</summary>
    public int samples => data.Length;
    /// <summary>Seconds.</summary>
    public float length => data.Length / (float)frequency;

    /// <summary>A clip of these samples; they are copied, so the caller may reuse its buffer.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        return new AudioClip(name, samples.ToArray(), frequency);
    }

    public ReadOnlySpan<float> GetData() => data;
}
