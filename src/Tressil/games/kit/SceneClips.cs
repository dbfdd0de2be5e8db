using System.Collections.Concurrent;
using Engine.Audio;

namespace Tressil;

/// <summary>
/// A game's own synthesised sounds, added by name to the running sound service when its scene starts (once: the
/// service outlives the scenes), so the game plays them by clip name like the shared ones.
/// </summary>
public static class SceneClips
{
    // Samples made on a worker while the scene loads, keyed by their recipe (names repeat across games), each
    // taken by the registration that needs it.
    static readonly ConcurrentDictionary<Func<float[]>, Task<float[]>> madeAhead = new();

    /// <summary>Adds each named sound the service does not have yet.</summary>
    public static void Register(params (string name, Func<float[]> make)[] clips)
    {
        var audio = AudioManager.instance;
        if (audio is null) return;
        var list = audio.audioClipList.ToList();
        foreach (var (name, make) in clips)
            if (!list.Any(c => c.audioClipName == name))
                list.Add(new AudioManager.AudioClipItem(name, AudioClip.Create(name, Samples(make), ClipSynth.SampleRate)));
        audio.audioClipList = list.ToArray();
    }

    /// <summary>
    /// Synthesises on workers the sounds the service does not have yet, for the next <see cref="Register"/> of the
    /// same recipes: a scene's preparation, so that its start does not spend 8-10 ms on them. Plain arrays only.
    /// </summary>
    public static Task MakeAhead(params (string name, Func<float[]> make)[] clips)
    {
        if (AudioManager.instance is not { } audio) return Task.CompletedTask;
        return Task.WhenAll(clips.Where(c => !audio.audioClipList.Any(a => a.audioClipName == c.name))
            .Select(c => madeAhead.GetOrAdd(c.make, make => Task.Run(make))));
    }

    static float[] Samples(Func<float[]> make) =>
        madeAhead.TryRemove(make, out var ahead) && ahead.IsCompletedSuccessfully ? ahead.Result : make();

    /// <summary>Tones one after another, each as long as <paramref name="each"/>, ringing out.</summary>
    public static float[] Notes(float each, float amplitude, params float[] hz) =>
        hz.SelectMany(h => Decay(ClipSynth.Tone(h, each, amplitude), 4f)).ToArray();

    /// <summary>Several tones at once.</summary>
    public static float[] Chord(float seconds, float amplitude, params float[] hz)
    {
        var parts = hz.Select(h => Decay(ClipSynth.Tone(h, seconds, amplitude / hz.Length), 3f)).ToArray();
        var s = new float[parts[0].Length];
        foreach (var p in parts)
            for (int i = 0; i < s.Length; i++) s[i] += p[i];
        return s;
    }

    /// <summary>A soft sweep from one pitch to another with a breath of noise: a swish or a whoosh.</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, float amplitude, float noise = 0.3f)
    {
        int n = Math.Max(1, (int)(seconds * ClipSynth.SampleRate));
        var s = new float[n];
        var rng = new Random(11);
        double phase = 0;
        float smooth = 0;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * u) / ClipSynth.SampleRate;
            smooth += ((float)(rng.NextDouble() * 2 - 1) - smooth) * 0.2f;
            float env = MathF.Sin(MathF.PI * u);
            s[i] = amplitude * env * ((1 - noise) * (float)Math.Sin(phase) + noise * smooth * 2f);
        }
        return s;
    }

    static float[] Decay(float[] s, float rate)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= MathF.Exp(-rate * i / (float)s.Length);
        return s;
    }
}
