/*
 * Tests audio playback, mixer groups and the built-in synthesised sounds without a sound device.
 * The source tests share the Kit, which puts a listener and a source on one object under a
 * HeadlessHost; they move time with Step or Advance and then read the source's state or the host's
 * AudioLog, which gets an entry when a sound starts, with its clip, loop flag, time and heard
 * volume. The mixer and synth tests need no host, as they read values straight from the objects
 * they make.
 */
using Engine.Audio;
using Engine.Hosts;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    sealed class Kit : IDisposable
    {
        /// <summary>
        /// Step moves one frame of 0.01 s and Advance a span in seconds, so the time ranges below
        /// leave room for a frame or two. The host is the first field because initialisers run in
        /// order and the game object needs it.
        /// </summary>
        public readonly HeadlessHost host = new() { frameSeconds = 0.01f };
        public readonly GameObject root = new("Sound");
        public readonly AudioListener listener;
        public readonly AudioSource source;

        /// <summary>
        /// The listener is needed for sound to be heard at all; one test turns it off to show that.
        /// </summary>
        public Kit()
        {
            listener = root.AddComponent<AudioListener>();
            source = root.AddComponent<AudioSource>();
        }

        /// <summary>A silent clip of a given length, so timing tests read plainly.</summary>
        public static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1000);

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void A_clip_stops_after_its_length_unless_it_loops()
    {
        using var f = new Kit();
        f.source.clip = Kit.Clip("beep", 0.5f);
        f.source.Play();
        f.host.Step();
        Assert.True(f.source.isPlaying);
        // With the single Step before it the source is at about 0.31 s; the 0.25 s that follow
        // pass the clip's end at 0.5.
        f.host.Advance(0.3f);
        Assert.True(f.source.isPlaying);
        Assert.InRange(f.source.time, 0.28f, 0.32f);
        f.host.Advance(0.25f);
        Assert.False(f.source.isPlaying);

        f.source.loop = true;
        f.source.Play();
        f.host.Advance(1.2f);
        Assert.True(f.source.isPlaying);
        Assert.InRange(f.source.time, 0.15f, 0.25f); // wrapped twice
        // Two entries for two Play calls: wrapping round adds none, and each entry keeps the loop
        // flag its start had.
        Assert.Equal(new[] { ("beep", false), ("beep", true) }, f.host.AudioLog.Select(e => (e.clip, e.loop)));
    }

    [Fact]
    public void A_paused_source_holds_its_place_until_unpaused()
    {
        using var f = new Kit();
        f.source.clip = Kit.Clip("beep", 0.5f);
        f.source.Play();
        f.host.Advance(0.2f);
        f.source.Pause();
        Assert.False(f.source.isPlaying);
        float held = f.source.time;
        // Far longer than the clip, so a pause that let the clock run would end the sound here.
        f.host.Advance(2f);
        Assert.Equal(held, f.source.time);
        f.source.UnPause();
        Assert.True(f.source.isPlaying);
        // 0.2 s before the pause and 0.2 s after it make 0.4, still short of 0.5; the next 0.15 s
        // end it.
        f.host.Advance(0.2f);
        Assert.True(f.source.isPlaying);
        f.host.Advance(0.15f);
        Assert.False(f.source.isPlaying);
        // One start only: unpausing continues the same sound.
        Assert.Single(f.host.AudioLog);
    }

    [Fact]
    public void The_listener_pause_holds_every_source_and_time_scale_does_not()
    {
        using var f = new Kit();
        f.source.clip = Kit.Clip("beep", 0.5f);
        f.source.Play();
        // Scaled time stands still from here, yet the source still moves to about 0.2 s, so audio
        // runs on unscaled time.
        Time.timeScale = 0f;
        f.host.Advance(0.2f);
        Assert.InRange(f.source.time, 0.18f, 0.22f);
        AudioListener.pause = true;
        f.host.Advance(1f);
        Assert.InRange(f.source.time, 0.18f, 0.22f);
        AudioListener.pause = false;
        // About 0.3 s of the clip are left after the held second, so 0.4 s are enough to finish
        // it.
        f.host.Advance(0.4f);
        Assert.False(f.source.isPlaying);
    }

    [Fact]
    public void A_delayed_play_starts_when_its_delay_is_over()
    {
        using var f = new Kit();
        f.source.clip = Kit.Clip("beep", 0.5f);
        f.source.PlayDelayed(0.3f);
        // The source counts as playing during the delay, although nothing is logged until the
        // sound starts.
        Assert.True(f.source.isPlaying);
        f.host.Advance(0.25f);
        Assert.Empty(f.host.AudioLog);
        // Brings the total to 0.35 s, past the delay of 0.3; the entry carries the time of the
        // start, not of this check.
        f.host.Advance(0.1f);
        var e = Assert.Single(f.host.AudioLog);
        Assert.InRange(e.time, 0.29f, 0.33f);
    }

    [Fact]
    public void One_shots_overlap_keep_the_clip_and_end_with_stop()
    {
        using var f = new Kit();
        var main = Kit.Clip("main", 5f);
        f.source.clip = main;
        f.source.PlayOneShot(Kit.Clip("a", 0.3f));
        f.source.PlayOneShot(Kit.Clip("b", 0.3f));
        // One-shots leave the assigned clip in place, and it is missing from the log because Play
        // was not called for it.
        Assert.Same(main, f.source.clip);
        Assert.Equal(new[] { "a", "b" }, f.host.AudioLog.Select(e => e.clip));
        Assert.True(f.source.isPlaying);
        // Both shots last 0.3 s, so isPlaying follows the one-shots too and falls once they are
        // over.
        f.host.Advance(0.35f);
        Assert.False(f.source.isPlaying);

        f.source.loop = true;
        f.source.PlayOneShot(Kit.Clip("c", 0.3f));
        Assert.False(f.host.AudioLog[^1].loop); // a one-shot never loops
        // The shot still has its full 0.3 s to run, so it is Stop that ends it.
        f.source.Stop();
        Assert.False(f.source.isPlaying);
    }

    /// <summary>
    /// Decibels turn into a factor by 10^(dB/20): -6.0206 dB gives 0.5, and 0.8 * 0.5 = 0.4. At -80
    /// dB the formula gives 0.0001, which counts as 0 at the three decimals compared.
    /// </summary>
    public static TheoryData<float, float, float, float, bool, float> Volumes => new()
    {
        // source volume, one-shot scale, group dB, listener volume, muted, heard at
        { 1f, 1f, 0f, 1f, false, 1f },
        { 0.5f, 0.5f, 0f, 1f, false, 0.25f },
        { 0.8f, 1f, -6.0206f, 1f, false, 0.4f },
        { 1f, 1f, 0f, 0.3f, false, 0.3f },
        { 1f, 1f, -80f, 1f, false, 0f },
        { 1f, 1f, 0f, 1f, true, 0f },
    };

    [Theory, MemberData(nameof(Volumes))]
    public void The_heard_volume_is_the_product_of_source_shot_group_and_listener(float volume, float scale, float db, float listener, bool mute, float heard)
    {
        using var f = new Kit();
        var mixer = new AudioMixer("Mixer");
        var sfx = mixer.CreateGroup("SFX");
        // SetFloat reaches a group's volume through an exposed name, so this has to come before
        // it.
        mixer.ExposeVolume("SFXVolume", sfx);
        Assert.True(mixer.SetFloat("SFXVolume", db));
        f.source.outputAudioMixerGroup = sfx;
        f.source.volume = volume;
        f.source.mute = mute;
        AudioListener.volume = listener;
        f.source.PlayOneShot(Kit.Clip("shot", 0.2f), scale);
        Assert.Equal(heard, f.host.AudioLog.Single().volume, 3);
    }

    [Fact]
    public void Without_an_enabled_listener_nothing_is_heard_and_that_is_warned_once()
    {
        using var f = new Kit();
        f.listener.enabled = false;
        f.source.PlayOneShot(Kit.Clip("a", 0.2f));
        f.source.PlayOneShot(Kit.Clip("b", 0.2f));
        // The sounds are still logged, but at volume 0; two of them share a single warning.
        Assert.All(f.host.AudioLog, e => Assert.Equal(0f, e.volume));
        Assert.Single(f.host.logs, l => l.type == LogType.Warning && l.text.Contains("no audio listeners", StringComparison.Ordinal));
    }

    [Fact]
    public void A_source_plays_its_clip_when_enabled_and_stops_when_disabled()
    {
        using var f = new Kit();
        var go = new GameObject("Later");
        // Inactive before the source is added, so the clip is in place when activation enables the
        // source and plays it.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Kit.Clip("intro", 1f);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        go.SetActive(false);
        Assert.False(s.isPlaying);

        var quiet = new GameObject("Quiet");
        quiet.SetActive(false);
        var q = quiet.AddComponent<AudioSource>();
        q.clip = Kit.Clip("never", 1f);
        // The one difference from the case above, where the default lets the clip play on
        // activation.
        q.playOnAwake = false;
        quiet.SetActive(true);
        Assert.False(q.isPlaying);
        Assert.Equal(new[] { "intro" }, f.host.AudioLog.Select(e => e.clip));
    }

    [Fact]
    public void A_fade_ramps_the_volume_and_a_fade_out_stops_the_source()
    {
        using var f = new Kit();
        f.source.clip = Kit.Clip("engine", 5f);
        f.source.volume = 0f;
        // The fade starts the stopped source itself. From 0 to 0.8 in 0.5 s, the volume is near
        // 0.4 at half time and ends on exactly 0.8.
        f.source.FadeVolume(0.8f, 0.5f);
        Assert.True(f.source.isPlaying);
        f.host.Advance(0.25f);
        Assert.InRange(f.source.volume, 0.35f, 0.45f);
        f.host.Advance(0.3f);
        Assert.Equal(0.8f, f.source.volume);

        f.source.FadeVolume(0f, 0.2f);
        f.host.Advance(0.1f);
        // A later fade takes over from where the earlier one left the volume.
        f.source.FadeVolume(0f, 0.2f);
        // The first fade went from 0.8 to about 0.4 in its 0.1 s; the second takes a full 0.2 s
        // from there, so the volume is now near 0.2 and the source still plays, though the first
        // fade would have ended by now.
        f.host.Advance(0.1f);
        Assert.True(f.source.isPlaying);
        Assert.InRange(f.source.volume, 0.15f, 0.25f);
        f.host.Advance(0.15f);
        Assert.False(f.source.isPlaying);
    }
}

public class AudioMixerTests
{
    [Fact]
    public void Exposed_volumes_are_set_and_read_by_name_and_nested_groups_multiply()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.CreateGroup("Music");
        // Ambience hangs below Music, and Music, made without a parent, below Master, as the path
        // checked further down shows.
        var ambience = mixer.CreateGroup("Ambience", music);
        mixer.ExposeVolume("MusicVol", music);

        Assert.False(mixer.SetFloat("musicvol", -10f)); // names are exact
        Assert.False(mixer.GetFloat("Missing", out _));
        Assert.True(mixer.SetFloat("MusicVol", -20f));
        Assert.True(mixer.GetFloat("MusicVol", out var db));
        Assert.Equal(-20f, db);
        // -20 dB is 10^(-20/20) = 0.1. Ambience was left at its own level, so the factor comes
        // from its parent.
        Assert.Equal(0.1f, ambience.linearVolume, 4);
        Assert.Equal("Master/Music/Ambience", ambience.path);
        Assert.Equal(new[] { ambience }, mixer.FindMatchingGroups("Ambience"));

        // Below the range: the value is held at MinDb, where the linear volume is exactly 0 and no
        // longer a tiny factor.
        mixer.SetFloat("MusicVol", -200f);
        Assert.True(mixer.GetFloat("MusicVol", out db));
        Assert.Equal(AudioMixerGroup.MinDb, db);
        Assert.Equal(0f, ambience.linearVolume);
    }
}

public class ClipSynthTests
{
    [Theory]
    [InlineData("poplow")]
    [InlineData("pophigh")]
    [InlineData("poplow2")]
    [InlineData("pophigh2")]
    [InlineData("Pop")]
    [InlineData("Click")]
    [InlineData("Select")]
    [InlineData("Correct")]
    [InlineData("Wrong")]
    [InlineData("Chime")]
    public void Each_named_sound_is_short_audible_and_within_range(string name)
    {
        var clip = ClipSynth.Create(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, 0.005f, 1.5f);
        var data = clip.GetData();
        // The largest sample by magnitude. The lower bound of 0.05 rules out a silent clip, the
        // upper one of 1 a sample outside the range.
        float peak = 0;
        foreach (var s in data) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.05f, 1f);
        // Soft edges: no sound starts or ends on a jump.
        Assert.True(MathF.Abs(data[0]) < 0.05f && MathF.Abs(data[^1]) < 0.05f);
    }

    [Fact]
    public void Names_are_exact_and_all_sounds_are_made()
    {
        // Differs from "Click" by case alone; an unknown name gives null and no exception.
        Assert.Null(ClipSynth.Create("click"));
        Assert.Null(ClipSynth.Create("Nope"));
        // Compares the sequences, so CreateAll must make one clip per listed name and in the order
        // of the list.
        Assert.Equal(ClipSynth.names, ClipSynth.CreateAll().Select(c => c.name));
    }
}
