namespace Engine.Audio;

/// <summary>The ears of the scene. Sounds are heard only while a listener is enabled; there should be exactly one.</summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> enabledListeners = new();
    static float masterVolume = 1f;
    static bool warnedNone, warnedMany;

    /// <summary>The volume of everything heard, 0..1.</summary>
    public static float volume { get => masterVolume; set => masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>While set, every source holds where it is.</summary>
    public static bool pause { get; set; }

    internal static int enabledCount => enabledListeners.Count;

    /// <summary>The gain of the listener: 0 while no listener is enabled (warned once).</summary>
    internal static float gain
    {
        get
        {
            if (enabledListeners.Count == 0)
            {
                if (!warnedNone) { warnedNone = true; Debug.LogWarning("There are no audio listeners in the scene. Please ensure there is always one audio listener in the scene."); }
                return 0f;
            }
            return masterVolume;
        }
    }

    internal override void EngineEnable()
    {
        enabledListeners.Add(this);
        if (enabledListeners.Count > 1 && !warnedMany)
        {
            warnedMany = true;
            Debug.LogWarning("There are " + enabledListeners.Count + " audio listeners in the scene. Please ensure there is always exactly one audio listener in the scene.");
        }
    }

    internal override void EngineDisable() => Remove();

    internal override void EngineDestroy() => Remove();

    void Remove()
    {
        enabledListeners.Remove(this);
        if (enabledListeners.Count <= 1) warnedMany = false;
    }

    internal static void ResetState()
    {
        enabledListeners.Clear();
        masterVolume = 1f;
        pause = false;
        warnedNone = warnedMany = false;
    }
}
