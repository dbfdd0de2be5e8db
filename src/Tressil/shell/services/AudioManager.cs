/*
 * Plays effects through a fixed pool of sources and music through one separate source. Effect
 * requests check mute, resolve a clip, then start a coroutine that claims the pool slot at
 * audioIndex and steps the index on, so a slot is reused in turn even while it is still sounding.
 * Awake builds the pool and the music source, so the source count and mixer groups must be set
 * before it runs, as AddTo does. Volumes and the sfxOn and musicOn switches are shared fields that
 * the coroutines and PlayBGMusic read when a sound starts.
 */
using System.Collections;
using Engine;
using Engine.Audio;

namespace Tressil;

/// <summary>
/// Plays the program's sounds: effects by clip, name or index on a pool of sources taken in turn, fades, and
/// looping music. Every live manager is listed; the newest serves as <see cref="instance"/> and alone has its
/// listener on.
/// </summary>
public class AudioManager : MonoBehaviour
{
    public struct AudioClipItem
    {
        public string audioClipName;
        /// <summary>
        /// A clip given directly or set later; it takes precedence over the one that made would
        /// produce.
        /// </summary>
        AudioClip? clip;
        // Shared by the item's copies, so a sound is synthesised once, when it is first played.
        readonly Lazy<AudioClip?>? made;

        public AudioClipItem(string audioClipName, AudioClip? audioClip)
        {
            this.audioClipName = audioClipName;
            clip = audioClip;
            made = null;
        }

        /// <summary>A sound made by <paramref name="make"/> when it is first asked for.</summary>
        public AudioClipItem(string audioClipName, Func<AudioClip?> make)
        {
            this.audioClipName = audioClipName;
            clip = null;
            made = new Lazy<AudioClip?>(make);
        }

        public AudioClip? audioClip
        {
            // Reading this may synthesise the sound: Lazy runs its function on the first read and
            // keeps the result, a null included. An entry with neither a clip nor a function gives
            // null.
            readonly get => clip ?? made?.Value;
            // The item is a struct, so this changes only the copy it is called on; write through
            // the array element to change the manager's list.
            set => clip = value;
        }
    }

    /// <summary>
    /// Order matters here: the first entry supplies the mixer groups for later managers, and the
    /// last one holds the enabled listener.
    /// </summary>
    static List<AudioManager>? _instances;

    public bool sfxOn = true;
    public bool musicOn = true;
    public float musicVol = 1f;
    public float SFXVol = 1f;
    /// <summary>
    /// Checked when a sound is requested. Setting it does not silence sources that are already
    /// playing or requests already waiting out their delay.
    /// </summary>
    public bool mute;
    public AudioClipItem[] audioClipList = Array.Empty<AudioClipItem>();
    /// <summary>How many effect sources the pool holds; read when the manager is created.</summary>
    public int audioSourceCount = 10;
    public AudioSource[] audioSourcePool = Array.Empty<AudioSource>();
    public AudioSource? bgAudioSource;
    /// <summary>
    /// The slot the next effect or fade will claim. It stays within the pool's length because each
    /// claim steps it modulo that length.
    /// </summary>
    public int audioIndex;
    public AudioMixerGroup? SFX_Mixer;
    public AudioMixerGroup? BGM_Mixer;

    AudioListener? listener;

    /// <summary>The newest live manager; null (with a line in the log) when there is none.</summary>
    public static AudioManager? instance
    {
        get
        {
            if (_instances is null || _instances.Count == 0)
            {
                Debug.Log("An instance of " + nameof(AudioManager) + " is needed in the scene, but there is none.");
                return null;
            }
            return _instances[^1];
        }
    }

    /// <summary>The live managers in creation order.</summary>
    public static IReadOnlyList<AudioManager> instances => (IReadOnlyList<AudioManager>?)_instances ?? Array.Empty<AudioManager>();

    /// <summary>
    /// A manager under <paramref name="parent"/> with every synthesised sound in its clip list and its own effect
    /// and music groups.
    /// </summary>
    public static AudioManager AddTo(GameObject parent)
    {
        var go = new GameObject("AudioManager");
        // The object stays inactive while it is filled in, so that Awake runs only at
        // SetActive(true) below and finds the clip list and mixer groups in place.
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        var m = go.AddComponent<AudioManager>();
        // The start-up plays none of them: each is synthesised when first played.
        m.audioClipList = ClipSynth.names.Select(n => new AudioClipItem(n, () => ClipSynth.Create(n))).ToArray();
        var mixer = new AudioMixer("AudioMixer");
        m.SFX_Mixer = mixer.CreateGroup("SFX");
        m.BGM_Mixer = mixer.CreateGroup("BGM");
        mixer.ExposeVolume("SFXVolume", m.SFX_Mixer);
        mixer.ExposeVolume("BGMVolume", m.BGM_Mixer);
        go.SetActive(true);
        return m;
    }

    protected override void Awake()
    {
        _instances ??= new List<AudioManager>();
        if (_instances.Count > 0)
        {
            // A later manager takes over the oldest one's groups, so that all route through the
            // same mixer. This has to come before the sources are built, since they copy the group
            // on creation. If the oldest lacks either group, this manager keeps its own.
            var first = _instances[0];
            AssignMixers(first.SFX_Mixer, first.BGM_Mixer);
            var newest = _instances[^1];
            if (newest.listener is not null) newest.listener.enabled = false;
        }
        _instances.Add(this);
        listener = GetComponent<AudioListener>() ?? gameObject.AddComponent<AudioListener>();
        listener.enabled = true;

        // A negative count gives an empty pool, which Play_IEnum and Fade_IEnum answer by ending
        // without a sound.
        audioSourcePool = new AudioSource[Math.Max(0, audioSourceCount)];
        for (int i = 0; i < audioSourcePool.Length; i++)
        {
            var s = NewSource("AudioSource_" + i);
            s.loop = false;
            s.outputAudioMixerGroup = SFX_Mixer;
            audioSourcePool[i] = s;
        }
        // Kept out of the pool, so the effects' rotation never takes it and StopAllSFX leaves the
        // music running.
        bgAudioSource = NewSource("BGAudioSource");
        bgAudioSource.loop = true;
        bgAudioSource.outputAudioMixerGroup = BGM_Mixer;
    }

    AudioSource NewSource(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        return s;
    }

    protected override void OnDestroy()
    {
        if (_instances is null || !_instances.Remove(this)) return;
        // The last remaining manager becomes the newest and gets the listener back. If the one
        // removed was not the newest, this listener was already on and nothing changes.
        if (_instances.Count > 0 && _instances[^1].listener is { } l) l.enabled = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.X)) Debug.LogError(instance?.gameObject.name);
    }

    // ---------------- effects ----------------

    public void PlayAudioClip(AudioClip? clip, bool loop = false, float delay = 0f)
    {
        if (mute || clip is null) return;
        StartCoroutine(Play_IEnum(clip, loop, delay));
    }

    public void PlayAudioClip(int index = 0, bool loop = false, float delay = 0f)
    {
        if (mute) return;
        if (index < 0 || index >= audioClipList.Length) { Debug.Log("index is out of range"); return; }
        var clip = audioClipList[index].audioClip;
        if (clip is not null) StartCoroutine(Play_IEnum(clip, loop, delay));
    }

    public virtual void PlayAudioClip(string clipName, bool loop = false, float delay = 0f)
    {
        if (mute) return;
        var clip = FindClip(clipName);
        if (clip is not null) StartCoroutine(Play_IEnum(clip, loop, delay));
    }

    public void PlayAudioClipFade(string clipName, bool play = true, float fadeTime = 0.5f)
    {
        if (mute) return;
        var clip = FindClip(clipName);
        if (clip is null) return;
        // Fades run between silence and musicVol, not SFXVol.
        StartCoroutine(play ? Fade_IEnum(clip, fadeTime, 0f, musicVol) : Fade_IEnum(clip, fadeTime, musicVol, 0f));
    }

    public bool IsAudioClipPlaying(string clipName)
    {
        if (mute) return false;
        var clip = FindClip(clipName);
        if (clip is null) return false;
        // Clips are compared by reference, and the first slot holding the clip decides the answer.
        // Play_IEnum assigns source.clip only for loops and Fade_IEnum does so for each fade, so
        // those are the sounds found here.
        foreach (var s in audioSourcePool)
            if (ReferenceEquals(s.clip, clip)) return s.isPlaying;
        return false;
    }

    public void StopAudioClipLoop(AudioClip clip)
    {
        // Goes through the whole pool without stopping early, because the same clip may be looping
        // on several slots.
        foreach (var s in audioSourcePool)
            if (ReferenceEquals(s.clip, clip)) s.Stop();
    }

    public void StopAudioClipLoop(int index)
    {
        if (index < 0 || index >= audioClipList.Length) return;
        if (audioClipList[index].audioClip is { } clip) StopAudioClipLoop(clip);
    }

    public void StopAudioClipLoop(string clipName)
    {
        if (mute) return;
        if (FindClip(clipName) is { } clip) StopAudioClipLoop(clip);
    }

    /// <summary>The clip of the first entry carrying the trimmed name exactly; null for an empty or unknown name.</summary>
    AudioClip? FindClip(string? clipName)
    {
        var name = clipName?.Trim();
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var item in audioClipList)
            if (item.audioClipName == name) return item.audioClip;
        return null;
    }

    /// <summary>
    /// Waits for the delay, or for one frame without one, before looking at anything else. The
    /// switch, the volume and the slot are therefore those in force when the sound starts, and
    /// slots are claimed in starting order, not in order of request.
    /// </summary>
    IEnumerator Play_IEnum(AudioClip clip, bool loop, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        else yield return null;
        if (!sfxOn || audioSourcePool.Length == 0) yield break;
        var source = audioSourcePool[audioIndex];
        source.volume = SFXVol;
        if (loop)
        {
            source.clip = clip;
            source.loop = true;
            source.Play();
        }
        else
        {
            source.loop = false;
            // The source's own volume is already the effect volume: a scale of 1 keeps the effect at it.
            source.PlayOneShot(clip, 1f);
        }
        // With ten sources, index 9 is followed by (9 + 1) % 10 = 0.
        audioIndex = (audioIndex + 1) % audioSourcePool.Length;
    }

    IEnumerator Fade_IEnum(AudioClip clip, float fadeTime, float from, float to)
    {
        if (audioSourcePool.Length == 0) yield break;
        // The slot is remembered because audioIndex moves on at once, leaving other sounds to
        // claim the following slots while this fade is still running.
        int slot = audioIndex;
        var source = audioSourcePool[slot];
        source.loop = false;
        source.clip = clip;
        source.Play();
        audioIndex = (audioIndex + 1) % audioSourcePool.Length;
        if (fadeTime <= 0)
        {
            // No time to fade over: the end volume at once.
            source.volume = to;
        }
        else
        {
            float p = 0;
            while (p <= 1)
            {
                // The last step may carry p past 1; the clamp makes the volume land exactly on the
                // end value. Fading from 0.8 to 0, p = 0.25 gives 0.8 + 0.25 x (0 - 0.8) = 0.6,
                // and p = 1.04 counts as 1 and gives 0.
                p += Time.deltaTime / fadeTime;
                source.volume = from + Mathf.Clamp01(p) * (to - from);
                yield return new WaitForSeconds(Time.deltaTime / fadeTime);
            }
        }
        // A fade that ends in silence also frees the source from playing on unheard.
        if (to == 0) audioSourcePool[slot].Stop();
    }

    // ---------------- music ----------------

    public void PlayBGMusic(AudioClip music)
    {
        if (mute || !musicOn || bgAudioSource is null) return;
        bgAudioSource.clip = music;
        bgAudioSource.loop = true;
        bgAudioSource.volume = musicVol;
        bgAudioSource.Play();
    }

    public void StopBgMusic() => bgAudioSource?.Stop();

    // ---------------- switches and volumes ----------------

    public virtual void Mute(bool state) => mute = state;

    public void StopAllSounds()
    {
        StopAllSFX();
        StopBgMusic();
    }

    public void StopAllSFX()
    {
        foreach (var s in audioSourcePool) s.Stop();
    }

    public void PauseAllSFX()
    {
        foreach (var s in audioSourcePool) s.Pause();
    }

    public void ResumeAllSFX()
    {
        foreach (var s in audioSourcePool) s.UnPause();
    }

    /// <summary>
    /// Takes effect on the music source at once. Zero also clears musicOn, so PlayBGMusic ignores
    /// requests until a non-zero volume is set.
    /// </summary>
    public void SetMusicVolume(float value)
    {
        musicVol = value;
        if (bgAudioSource is not null) bgAudioSource.volume = value;
        musicOn = value != 0;
    }

    /// <summary>
    /// Sounds already playing keep their volume; the new one is read as each later sound starts.
    /// Zero or less clears sfxOn, which also drops sounds still waiting out their delay.
    /// </summary>
    public virtual void SetSFXVolume(float volume)
    {
        SFXVol = volume;
        sfxOn = volume > 0;
    }

    public void AssignMixers(AudioMixerGroup? sfx, AudioMixerGroup? bgm)
    {
        // Both groups are replaced or neither is. Only the fields change: sources built in Awake
        // keep the group they were given there.
        if (sfx is null || bgm is null) return;
        SFX_Mixer = sfx;
        BGM_Mixer = bgm;
    }
}
