namespace Engine.Audio;

/// <summary>
/// Where sounds are heard. The engine keeps the playing state itself (what plays, how far, paused or not) and
/// tells the output only when something starts, changes or ends, so a silent output loses nothing.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip at <paramref name="fromSeconds"/> into it, at a final volume (0..).</summary>
    IAudioVoice Start(AudioClip clip, float volume, float pitch, bool loop, float fromSeconds);
    /// <summary>Called once a frame after the sources have moved on.</summary>
    void Update() { }
}

/// <summary>One playing sound of an output.</summary>
public interface IAudioVoice
{
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLoop(bool loop);
    void SetPaused(bool paused);
    void Stop();
}

/// <summary>The output that plays nothing: no sound device, or none wanted.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();
    public IAudioVoice Start(AudioClip clip, float volume, float pitch, bool loop, float fromSeconds) => SilentVoice.Instance;

    sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void SetLoop(bool loop) { }
        public void SetPaused(bool paused) { }
        public void Stop() { }
    }
}

/// <summary>What was started on an output: the clip, its final volume, whether it loops and when (unscaled seconds).</summary>
public readonly record struct PlayedSound(string clip, float volume, bool loop, float time);

/// <summary>An output that records every sound it is asked to start; the headless host's output.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public readonly List<PlayedSound> log = new();

    public IAudioVoice Start(AudioClip clip, float volume, float pitch, bool loop, float fromSeconds)
    {
        log.Add(new PlayedSound(clip.name, volume, loop, Time.unscaledTime));
        return new Voice();
    }

    sealed class Voice : IAudioVoice
    {
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void SetLoop(bool loop) { }
        public void SetPaused(bool paused) { }
        public void Stop() { }
    }
}

/// <summary>The process-wide audio state: the output the host set.</summary>
public static class AudioSettings
{
    static IAudioOutput current = SilentAudioOutput.Instance;

    public static IAudioOutput output { get => current; set => current = value ?? SilentAudioOutput.Instance; }

    /// <summary>Back to a fresh state: silent output, listener volume 1, not paused.</summary>
    public static void Reset(IAudioOutput? output = null)
    {
        current = output ?? SilentAudioOutput.Instance;
        AudioListener.ResetState();
    }
}
