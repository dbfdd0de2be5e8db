/*
 * Pins down how the audio manager plays effects, fades, loops and music, judged by the host's
 * audio log and the state of the sources. Every test builds its own Kit, which owns a headless
 * host and one manager with two extra long clips. Effects requested by PlayAudioClip start on a
 * later frame, so tests step the host before reading the log, whereas fades and music act at once.
 * The last tests go through neighbouring code: a click component, and game sounds made ahead and
 * registered.
 */
using Engine;
using Engine.Audio;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Shell;

public class AudioManagerTests
{
    /// <summary>
    /// Dispose ends the host, so each test holds its kit in a using declaration. Field initialisers
    /// run before the constructor body, so the host exists by the time the manager is added.
    /// </summary>
    sealed class Kit : IDisposable
    {
        /// <summary>
        /// Frames of 10 milliseconds keep fades and delays finely divided: 40 steps are 0.4
        /// seconds.
        /// </summary>
        public readonly HeadlessHost host = new() { frameSeconds = 0.01f };
        public readonly GameObject services = new("Services");
        public readonly AudioManager audio;

        public Kit()
        {
            audio = AudioManager.AddTo(services);
            // Two long clips beside the synthesised ones, so nothing ends by itself while a test looks.
            audio.audioClipList = audio.audioClipList.Concat(new[] { Item("Long", 5f), Item("Hum", 5f) }).ToArray();
        }

        /// <summary>
        /// At 1000 samples a second, 5 seconds become 5000 samples, all of them silent. Only the
        /// length and the name matter to the tests.
        /// </summary>
        public static AudioManager.AudioClipItem Item(string name, float seconds) =>
            new(name, AudioClip.Create(name, new float[(int)(seconds * 1000)], 1000));

        /// <summary>
        /// Takes the first clip with exactly this name and throws when there is none.
        /// </summary>
        public AudioClip Clip(string name) => audio.audioClipList.First(i => i.audioClipName == name).audioClip!;

        /// <summary>
        /// Clip names in the order they were logged, with repeats kept, so tests can compare both
        /// what played and in which order.
        /// </summary>
        public List<string> Played() => host.AudioLog.Select(e => e.clip).ToList();

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Eleven_one_shots_go_round_the_ten_sources_and_the_eleventh_overlaps_the_first()
    {
        using var f = new Kit();
        Assert.Equal(10, f.audio.audioSourcePool.Length);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "AudioSource_" + i), f.audio.audioSourcePool.Select(s => s.gameObject.name));
        for (int i = 0; i < 11; i++) f.audio.PlayAudioClip("Long");
        Assert.Empty(f.host.AudioLog); // even without a delay the effect waits for the next frame
        f.host.Step();

        Assert.Equal(11, f.host.AudioLog.Count);
        // Ten requests use sources 0 to 9, the eleventh goes back to source 0, and the next turn
        // is therefore 1.
        Assert.Equal(1, f.audio.audioIndex);
        Assert.All(f.audio.audioSourcePool, s => Assert.True(s.isPlaying));
        Assert.All(f.audio.audioSourcePool, s => Assert.Null(s.clip)); // one-shots leave the current clip alone
        // The first source sounds twice: stopping the others leaves it playing.
        foreach (var s in f.audio.audioSourcePool.Skip(1)) s.Stop();
        Assert.True(f.audio.audioSourcePool[0].isPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Effects_sound_at_the_effect_volume_whether_one_shot_or_looping(bool loop)
    {
        using var f = new Kit();
        f.audio.SetSFXVolume(0.5f);
        f.audio.PlayAudioClip("Pop", loop);
        f.host.Step();
        // Single also proves that a looping effect is logged once when it starts.
        var e = Assert.Single(f.host.AudioLog);
        Assert.Equal(loop, e.loop);
        Assert.Equal(0.5f, e.volume, 4);
    }

    /// <summary>
    /// Spaces and tabs around a name do not matter, but case and completeness do: "pop" and "Po"
    /// find nothing.
    /// </summary>
    [Theory]
    [InlineData("Pop", true)]
    [InlineData("  Pop\t", true)]
    [InlineData("pop", false)]
    [InlineData("POP", false)]
    [InlineData("Po", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("Nope", false)]
    public void Names_are_trimmed_then_matched_exactly(string name, bool plays)
    {
        using var f = new Kit();
        f.audio.PlayAudioClip(name);
        // Two frames, one more than an effect needs, so that a wrongly accepted name would have
        // shown up in the log.
        f.host.Step(2);
        Assert.Equal(plays ? new[] { "Pop" } : Array.Empty<string>(), f.Played());
        Assert.Empty(f.host.logs); // an unknown name is silently ignored
    }

    /// <summary>
    /// Attribute arguments must be constants, and the list's length is known only at run time.
    /// int.MaxValue therefore stands for the first index past the end, and the test swaps in the
    /// real length.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_list_is_logged_and_plays_nothing(int index)
    {
        using var f = new Kit();
        f.audio.PlayAudioClip(index == int.MaxValue ? f.audio.audioClipList.Length : index);
        f.audio.StopAudioClipLoop(index == int.MaxValue ? f.audio.audioClipList.Length : index); // silent
        f.host.Step(2);
        Assert.Empty(f.host.AudioLog);
        // Exactly one such line after a play and a stop with the same bad index: only the play
        // request reports it.
        Assert.Single(f.host.logs, l => l.text == "index is out of range");

        f.audio.PlayAudioClip(0);
        f.host.Step();
        Assert.Equal(new[] { f.audio.audioClipList[0].audioClipName }, f.Played());
    }

    [Fact]
    public void With_effects_off_nothing_plays_and_the_turn_stays_but_a_fade_still_plays_and_moves_it()
    {
        using var f = new Kit();
        f.audio.SetSFXVolume(0f);
        // Setting the effect volume to zero also switches effects off, which is what makes the
        // next two requests do nothing.
        Assert.False(f.audio.sfxOn);
        f.audio.PlayAudioClip("Pop");
        f.audio.PlayAudioClip("Long", loop: true);
        f.host.Step(2);
        Assert.Empty(f.host.AudioLog);
        Assert.Equal(0, f.audio.audioIndex);

        f.audio.PlayAudioClipFade("Long");
        // No frame is stepped before this check, because a fade starts its clip during the call.
        Assert.Equal(new[] { "Long" }, f.Played());
        Assert.Equal(1, f.audio.audioIndex);
    }

    [Fact]
    public void Mute_refuses_new_requests_but_not_a_delayed_one_already_made()
    {
        using var f = new Kit();
        // This request is accepted before the mute and falls due after 0.5 seconds, inside the 0.6
        // seconds stepped below. The three requests made while muted leave no trace.
        f.audio.PlayAudioClip("Pop", false, 0.5f);
        f.audio.Mute(true);
        f.audio.PlayAudioClip("Click");
        f.audio.PlayAudioClipFade("Long");
        f.audio.PlayBGMusic(f.Clip("Hum"));
        f.host.Advance(0.6f);
        Assert.Equal(new[] { "Pop" }, f.Played());
        Assert.False(f.audio.IsAudioClipPlaying("Pop"));

        f.audio.Mute(false);
        f.audio.PlayAudioClip("Click");
        f.host.Step();
        Assert.Equal(new[] { "Pop", "Click" }, f.Played());
    }

    [Fact]
    public void A_fade_out_restarts_the_clip_ramps_it_to_silence_and_stops_that_source_only()
    {
        using var f = new Kit();
        // The fade starts from the music volume, not the effect volume, which is why the range
        // below ends at 0.8.
        f.audio.SetMusicVolume(0.8f);
        f.audio.PlayAudioClipFade("Long", play: false);
        var faded = f.audio.audioSourcePool[0];
        Assert.Same(f.Clip("Long"), faded.clip);
        Assert.True(faded.isPlaying);
        Assert.InRange(faded.volume, 0.75f, 0.8f); // the first step runs at once

        f.audio.PlayAudioClip("Hum", loop: true); // takes the next source meanwhile
        var volumes = new List<float>();
        for (int i = 0; i < 40; i++) { f.host.Step(); volumes.Add(faded.volume); }
        // Each volume is compared with the one after it. Equal neighbours are allowed, so frames
        // after the fade has reached zero do not fail.
        Assert.True(volumes.Zip(volumes.Skip(1)).All(p => p.Second <= p.First), "the volume only goes down");
        Assert.True(f.host.RunUntil(() => !faded.isPlaying, 2f), "the faded source was never stopped");
        Assert.Equal(0f, faded.volume);
        // The fade took source 0 and moved the turn on, so the loop sits on source 1 and must
        // outlive the stop of source 0.
        Assert.True(f.audio.audioSourcePool[1].isPlaying);
        Assert.True(f.audio.IsAudioClipPlaying("Hum"));
    }

    [Fact]
    public void A_fade_in_rises_to_the_music_volume_and_keeps_playing()
    {
        using var f = new Kit();
        f.audio.SetMusicVolume(0.6f);
        f.audio.PlayAudioClipFade("Long", play: true, fadeTime: 0.2f);
        var source = f.audio.audioSourcePool[0];
        Assert.InRange(source.volume, 0f, 0.1f);
        // Far longer than the 0.2 second fade, so this also shows that the source is not stopped
        // once the fade has ended.
        f.host.Advance(1.5f);
        Assert.Equal(0.6f, source.volume, 4);
        Assert.True(source.isPlaying);
        Assert.True(f.audio.IsAudioClipPlaying("Long"));
    }

    [Fact]
    public void Looping_clips_are_found_and_stopped_by_name_while_one_shots_are_not()
    {
        using var f = new Kit();
        // The loop takes source 0 and the one-shot source 1, which the last check relies on.
        f.audio.PlayAudioClip("Hum", loop: true);
        f.audio.PlayAudioClip("Long");
        f.host.Step();
        Assert.True(f.audio.IsAudioClipPlaying(" Hum "));
        // The lookup by name does not see a one-shot even while it sounds, in keeping with
        // one-shots leaving a source's clip unset.
        Assert.False(f.audio.IsAudioClipPlaying("Long"));

        f.audio.StopAudioClipLoop("Hum");
        Assert.False(f.audio.IsAudioClipPlaying("Hum"));
        Assert.True(f.audio.audioSourcePool[1].isPlaying); // the one-shot plays on
    }

    [Fact]
    public void Pause_resume_and_stop_act_on_the_effects_and_stop_all_on_the_music_too()
    {
        using var f = new Kit();
        f.audio.PlayAudioClip("Long");
        f.audio.PlayBGMusic(f.Clip("Hum"));
        f.host.Step();
        var effect = f.audio.audioSourcePool[0];
        var music = f.audio.bgAudioSource!;
        Assert.True(music.isPlaying && music.loop);

        // Pausing, resuming and stopping effects must each leave the music alone, so the music is
        // checked after the pause and after the stop. Only StopAllSounds ends it.
        f.audio.PauseAllSFX();
        Assert.False(effect.isPlaying);
        Assert.True(music.isPlaying);
        f.audio.ResumeAllSFX();
        Assert.True(effect.isPlaying);

        f.audio.StopAllSFX();
        Assert.False(effect.isPlaying);
        Assert.True(music.isPlaying);
        f.audio.StopAllSounds();
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void Music_volume_zero_keeps_new_music_from_starting_and_plays_current_music_on_silently()
    {
        using var f = new Kit();
        var music = f.audio.bgAudioSource!;
        f.audio.PlayBGMusic(f.Clip("Hum"));
        f.audio.SetMusicVolume(0f);
        Assert.True(music.isPlaying);
        Assert.Equal(0f, music.volume);

        // The music has to be stopped first; otherwise a source still playing would hide whether
        // the new request was refused. The single log entry is from the first request.
        f.audio.StopBgMusic();
        f.audio.PlayBGMusic(f.Clip("Hum"));
        Assert.False(music.isPlaying);
        Assert.Single(f.host.AudioLog);
    }

    [Fact]
    public void The_newest_manager_serves_and_alone_listens_until_it_is_destroyed()
    {
        using var f = new Kit();
        var first = f.audio;
        Assert.Same(first, AudioManager.instance);

        var scene = new GameObject("ActivityScene");
        var second = scene.AddComponent<AudioManager>();
        Assert.Same(second, AudioManager.instance);
        // Instances are kept in the order they were added, and the last one serves.
        Assert.Equal(new[] { first, second }, AudioManager.instances);
        Assert.False(first.GetComponent<AudioListener>()!.enabled);
        Assert.True(second.GetComponent<AudioListener>()!.enabled);
        // A later manager takes the first one's groups, and its effects go through them.
        Assert.Same(first.SFX_Mixer, second.SFX_Mixer);
        Assert.Same(first.BGM_Mixer, second.BGM_Mixer);
        Assert.All(second.audioSourcePool, s => Assert.Same(first.SFX_Mixer, s.outputAudioMixerGroup));

        // Destruction takes effect when the frame is stepped; only then does the first manager
        // serve again and get its listener back.
        EngineObject.Destroy(scene);
        f.host.Step();
        Assert.Same(first, AudioManager.instance);
        Assert.True(first.GetComponent<AudioListener>()!.enabled);

        // With the last manager gone, reading the instance gives null and logs a plain message,
        // not an error.
        EngineObject.Destroy(f.services);
        f.host.Step();
        Assert.Null(AudioManager.instance);
        Assert.True(f.host.HasLog("An instance of AudioManager is needed in the scene, but there is none.", LogType.Log));
    }

    [Fact]
    public void The_effect_group_volume_reaches_what_is_heard()
    {
        using var f = new Kit();
        // The mixer takes decibels: 10 to the power of (-6.0206 / 20) is 0.5, so a clip at full
        // volume is heard at half.
        f.audio.SFX_Mixer!.audioMixer.SetFloat("SFXVolume", -6.0206f);
        f.audio.PlayAudioClip("Pop");
        f.host.Step();
        Assert.Equal(0.5f, f.host.AudioLog.Single().volume, 3);
    }

    /// <summary>
    /// Each row pairs the clip expected to sound with an action that configures the component. The
    /// index is looked up at run time because a clip's place in the list is not fixed here.
    /// </summary>
    public static TheoryData<string, Action<PlaySoundOnClick, AudioManager>> ClickSetups => new()
    {
        { "Pop", (p, _) => p.soundName = " Pop " },
        { "Click", (p, a) => p.soundToPlayIndex = Array.FindIndex(a.audioClipList, i => i.audioClipName == "Click") },
        // A clip set on the component wins over its name and index.
        { "Hum", (p, a) => { p.audioClip = a.audioClipList.First(i => i.audioClipName == "Hum").audioClip; p.soundName = "Pop"; p.soundToPlayIndex = 0; } },
    };

    [Theory, MemberData(nameof(ClickSetups))]
    public void A_click_plays_the_clip_else_the_name_else_the_index(string expected, Action<PlaySoundOnClick, AudioManager> setup)
    {
        using var f = new Kit();
        var canvas = UIFactory.Canvas("Canvas");
        var button = UIFactory.Button("OK", canvas.transform, "OK", Color.white, Color.black);
        button.gameObject.Place(Vector2.zero, new Vector2(200, 80));
        var sound = button.gameObject.AddComponent<PlaySoundOnClick>();
        // Configured before the first frame is stepped, so the component starts with its final
        // settings.
        setup(sound, f.audio);
        f.host.Step();
        f.host.Click("OK");
        f.host.Step();
        Assert.Equal(new[] { expected }, f.Played());
        Assert.False(f.host.AudioLog[0].loop);
    }

    [Fact]
    public async Task A_game_sound_made_ahead_is_its_own_recipe_and_a_name_the_service_has_is_not_made()
    {
        using var f = new Kit();
        int popsMade = 0;
        // Rise and Fall hold the same two samples in opposite order, so a clip made from the wrong
        // recipe would show.
        Func<float[]> rise = () => new[] { 0.1f, 0.2f }, fall = () => new[] { 0.2f, 0.1f };
        Func<float[]> pop = () => { popsMade++; return new[] { 1f }; };
        // "Rise" is made ahead; "Fall" at its registration; "Pop" is one of the service's own.
        await SceneClips.MakeAhead(("Rise", rise), ("Pop", pop)).WaitAsync(TressilHost.HangGuard);
        SceneClips.Register(("Rise", rise), ("Fall", fall), ("Pop", pop));

        Assert.Equal(new[] { 0.1f, 0.2f }, f.Clip("Rise").GetData().ToArray());
        Assert.Equal(new[] { 0.2f, 0.1f }, f.Clip("Fall").GetData().ToArray());
        // Neither making ahead nor registering ran the recipe for Pop, since the service already
        // has a clip of that name.
        Assert.Equal(0, popsMade);
    }
}
