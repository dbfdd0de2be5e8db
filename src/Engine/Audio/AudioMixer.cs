namespace Engine.Audio;

/// <summary>A tree of groups whose volumes, in decibels, may be exposed as named parameters.</summary>
public sealed class AudioMixer : EngineObject
{
    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        this.name = name;
        master = new AudioMixerGroup(this, "Master", null);
        groups.Add(master);
    }

    public AudioMixerGroup master { get; }

    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent is not null && !ReferenceEquals(parent.audioMixer, this)) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? master);
        groups.Add(g);
        return g;
    }

    /// <summary>Groups whose path from the master ("Master/Music/...") contains <paramref name="subPath"/>.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => g.path.Contains(subPath, StringComparison.Ordinal)).ToArray();

    /// <summary>Makes a group's volume settable by name through <see cref="SetFloat"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (!ReferenceEquals(group.audioMixer, this)) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        exposed[parameter] = group;
    }

    /// <summary>Sets an exposed volume in dB; false when no parameter has that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!exposed.TryGetValue(name, out var g) || float.IsNaN(value)) return false;
        g.volumeDb = value;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        value = 0;
        if (!exposed.TryGetValue(name, out var g)) return false;
        value = g.volumeDb;
        return true;
    }
}

public sealed class AudioMixerGroup : EngineObject
{
    /// <summary>At or below this the group is silent, as on a mixing desk.</summary>
    public const float MinDb = -80f, MaxDb = 20f;
    float db;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }
    public string path => parent is null ? name : parent.path + "/" + name;

    public float volumeDb { get => db; set => db = Math.Clamp(value, MinDb, MaxDb); }

    /// <summary>The gain this group and every group above it apply.</summary>
    public float linearVolume
    {
        get
        {
            float own = db <= MinDb ? 0f : MathF.Pow(10f, db / 20f);
            return own * (parent?.linearVolume ?? 1f);
        }
    }
}
