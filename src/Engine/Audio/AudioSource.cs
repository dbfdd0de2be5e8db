namespace Engine.Audio;

/// <summary>
/// Plays clips: one main clip (<see cref="clip"/>, optionally looping) and any number of one-shots over it.
/// Playback runs on the unscaled clock, as sound does not slow down with the game's time scale.
/// </summary>
public class AudioSource : MonoBehaviour
{
    sealed class Voice
    {
        public readonly AudioClip clip;
        public readonly float scale;
        public readonly bool oneShot;
        public IAudioVoice? output;
        public float time, sentVolume = -1, sentPitch = -1;
        // A voice started during a frame has not sounded for any of that frame's time.
        public readonly int startFrame = Time.frameCount;
        public bool sentPaused, sentLoop;
        public Voice(AudioClip clip, float scale, bool oneShot) { this.clip = clip; this.scale = scale; this.oneShot = oneShot; }
    }

    float volumeField = 1f, pitchField = 1f;
    Voice? main;
    readonly List<Voice> oneShots = new();
    float delayLeft;
    bool delayed, paused;
    int delayFrame = -1;

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public AudioMixerGroup? outputAudioMixerGroup;

    public float volume { get => volumeField; set => volumeField = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    /// <summary>Playback speed; 0 holds the sound. Backward playback is not supported.</summary>
    public float pitch { get => pitchField; set => pitchField = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 3f); }

    /// <summary>True while the main clip plays or waits for its delay, and while any one-shot sounds; paused sources are not playing.</summary>
    public bool isPlaying => !paused && (main is not null || delayed || oneShots.Count > 0);

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => main?.time ?? 0f;
        set
        {
            if (main is null) return;
            main.time = Math.Clamp(value, 0f, main.clip.length);
            // The output cannot seek: restart the sound at the new place.
            main.output?.Stop();
            main.output = null;
            if (!paused) Emit(main);
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    public void Play()
    {
        StopMain();
        paused = false;
        if (clip is null) return;
        main = new Voice(clip, 1f, false);
        Emit(main);
    }

    /// <summary>Starts the main clip after <paramref name="delay"/> seconds.</summary>
    public void PlayDelayed(float delay)
    {
        if (delay <= 0) { Play(); return; }
        StopMain();
        paused = false;
        if (clip is null) return;
        delayed = true;
        delayLeft = delay;
        delayFrame = Time.frameCount;
    }

    /// <summary>Plays a clip once over whatever this source plays; <see cref="clip"/> stays as it is.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) { Debug.LogWarning("PlayOneShot was called with a null AudioClip."); return; }
        var v = new Voice(clip, Math.Max(0f, volumeScale), true);
        oneShots.Add(v);
        if (!paused) Emit(v);
    }

    public void Pause()
    {
        if (paused || (main is null && !delayed && oneShots.Count == 0)) return;
        paused = true;
        Push();
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        // Sounds that were paused before they reached the output start now.
        if (main is not null && main.output is null) Emit(main);
        foreach (var v in oneShots) if (v.output is null) Emit(v);
        Push();
    }

    /// <summary>
    /// Ramps <see cref="volume"/> to <paramref name="target"/> over <paramref name="seconds"/> of unscaled time,
    /// starting the main clip first when it is not playing and the target is above 0; a ramp down to 0 stops
    /// the source at its end. A new fade replaces a running one.
    /// </summary>
    public Coroutine? FadeVolume(float target, float seconds)
    {
        if (fade is not null) StopCoroutine(fade);
        fade = null;
        if (!gameObject.activeInHierarchy) { volume = target; return null; }
        if (target > 0 && !isPlaying && clip is not null) Play();
        fade = StartCoroutine(Fade(volume, Math.Clamp(target, 0f, 1f), seconds));
        return fade;
    }

    Coroutine? fade;

    System.Collections.IEnumerator Fade(float from, float to, float seconds)
    {
        for (float t = 0; t < seconds; t += Time.unscaledDeltaTime)
        {
            volume = from + (to - from) * (t / seconds);
            yield return null;
        }
        volume = to;
        if (to <= 0) Stop();
        fade = null;
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in oneShots) v.output?.Stop();
        oneShots.Clear();
        paused = false;
    }

    void StopMain()
    {
        main?.output?.Stop();
        main = null;
        delayed = false;
    }

    float BaseVolume => mute ? 0f : volumeField * (outputAudioMixerGroup?.linearVolume ?? 1f) * AudioListener.gain;

    /// <summary>The volume the voice is heard at.</summary>
    float VolumeOf(Voice v) => BaseVolume * v.scale;

    bool LoopOf(Voice v) => !v.oneShot && loop;

    void Emit(Voice v)
    {
        v.sentVolume = VolumeOf(v);
        v.sentPitch = pitchField;
        v.sentLoop = LoopOf(v);
        v.sentPaused = AudioListener.pause;
        v.output = AudioSettings.output.Start(v.clip, v.sentVolume, v.sentPitch, v.sentLoop, v.time);
        if (v.sentPaused) v.output.SetPaused(true);
    }

    protected override void Update()
    {
        if (paused) return;
        float dt = AudioListener.pause ? 0f : Time.unscaledDeltaTime;
        if (delayed && Time.frameCount != delayFrame)
        {
            delayLeft -= dt;
            if (delayLeft <= 0 && clip is not null)
            {
                delayed = false;
                main = new Voice(clip, 1f, false);
                Emit(main);
            }
        }
        float advance = dt * pitchField;
        if (main is not null && Advance(main, advance)) StopMain();
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (Advance(oneShots[i], advance)) { oneShots[i].output?.Stop(); oneShots.RemoveAt(i); }
        Push();
    }

    /// <summary>Moves a voice on; true when it has ended.</summary>
    bool Advance(Voice v, float seconds)
    {
        if (v.startFrame == Time.frameCount) return false;
        float len = v.clip.length;
        v.time += seconds;
        if (v.time < len) return false;
        if (!LoopOf(v) || len <= 0) return true;
        v.time %= len;
        return false;
    }

    /// <summary>Sends changed volume, pitch, loop and pause to the output.</summary>
    void Push()
    {
        bool hold = paused || AudioListener.pause;
        if (main is not null) Push(main, hold);
        foreach (var v in oneShots) Push(v, hold);
    }

    void Push(Voice v, bool hold)
    {
        if (v.output is null) return;
        float vol = VolumeOf(v);
        if (MathF.Abs(vol - v.sentVolume) > 1e-5f) { v.sentVolume = vol; v.output.SetVolume(vol); }
        if (pitchField != v.sentPitch) { v.sentPitch = pitchField; v.output.SetPitch(pitchField); }
        bool lp = LoopOf(v);
        if (lp != v.sentLoop) { v.sentLoop = lp; v.output.SetLoop(lp); }
        if (hold != v.sentPaused) { v.sentPaused = hold; v.output.SetPaused(hold); }
    }
}
