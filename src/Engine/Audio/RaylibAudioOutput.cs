using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Plays through Raylib's audio device. Each clip is turned into one sound once; each voice plays an alias of it, so
/// the same clip can overlap itself. Raylib sounds do not loop, so looping voices are started again as they end.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly List<Voice> voices = new();

    /// <summary>Opens the device; null when the machine has none (the program then runs silent).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException) { }
        Debug.LogWarning("No audio device: the program runs without sound.");
        return null;
    }

    public IAudioVoice Start(AudioClip clip, float volume, float pitch, bool loop, float fromSeconds)
    {
        int from = Math.Clamp((int)(fromSeconds * clip.frequency), 0, clip.samples);
        if (from >= clip.samples) return SilentAudioOutput.Instance.Start(clip, volume, pitch, loop, fromSeconds);
        // A voice that starts part-way needs a sound of its own, cut at that place.
        Sound sound;
        bool own = from > 0;
        if (own) sound = MakeSound(clip, from);
        else
        {
            if (!sounds.TryGetValue(clip, out var shared)) sounds[clip] = shared = MakeSound(clip, 0);
            sound = Raylib.LoadSoundAlias(shared);
        }
        var v = new Voice(this, sound, own, clip, loop);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, Math.Max(0.01f, pitch));
        Raylib.PlaySound(sound);
        voices.Add(v);
        return v;
    }

    public void Update()
    {
        foreach (var v in voices)
            if (v.loop && !v.paused && !Raylib.IsSoundPlaying(v.sound)) v.Restart();
    }

    /// <summary>16-bit mono WAV bytes of the clip from a sample on, which Raylib loads like a file.</summary>
    static Sound MakeSound(AudioClip clip, int from)
    {
        var data = clip.GetData()[from..];
        using var ms = new MemoryStream(44 + data.Length * 2);
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(36 + data.Length * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
            w.Write(clip.frequency); w.Write(clip.frequency * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(data.Length * 2);
            foreach (var s in data) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        }
        var wave = Raylib.LoadWaveFromMemory(".wav", ms.ToArray());
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Dispose()
    {
        foreach (var v in voices.ToArray()) v.Stop();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
    }

    sealed class Voice : IAudioVoice
    {
        readonly RaylibAudioOutput owner;
        public readonly Sound sound;
        readonly bool own;
        readonly AudioClip clip;
        public bool loop, paused, stopped;

        public Voice(RaylibAudioOutput owner, Sound sound, bool own, AudioClip clip, bool loop)
        {
            this.owner = owner; this.sound = sound; this.own = own; this.clip = clip; this.loop = loop;
        }

        public void Restart() => Raylib.PlaySound(sound);
        public void SetVolume(float volume) { if (!stopped) Raylib.SetSoundVolume(sound, volume); }
        public void SetPitch(float pitch) { if (!stopped) Raylib.SetSoundPitch(sound, Math.Max(0.01f, pitch)); }
        public void SetLoop(bool value) => loop = value;

        public void SetPaused(bool value)
        {
            if (stopped || paused == value) return;
            paused = value;
            if (value) Raylib.PauseSound(sound); else Raylib.ResumeSound(sound);
        }

        public void Stop()
        {
            if (stopped) return;
            stopped = true;
            Raylib.StopSound(sound);
            if (own) Raylib.UnloadSound(sound); else Raylib.UnloadSoundAlias(sound);
            owner.voices.Remove(this);
        }

        public override string ToString() => clip.name;
    }
}
