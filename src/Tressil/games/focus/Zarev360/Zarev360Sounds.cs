/*
 * Synthesizes the ship game's sound effects as sample arrays and adds them to the sound service.
 * Play calls Register first, which runs only the recipes whose names the service lacks, so callers
 * need no set-up order. Sweep does the synthesis; Chirp and Join build on it.
 */
using Engine;
using Engine.Audio;

namespace Tressil.Zarev360;

/// <summary>The ship game's synthesized sounds, added to the sound service's clips the first time the scene needs them.</summary>
public static class Zarev360Sounds
{
    const int Rate = ClipSynth.SampleRate;

    static readonly (string name, Func<float[]> make)[] recipes =
    {
        ("Rotate", () => Sweep(220, 520, 0.45f, 0.25f, noise: 0.15f)),
        ("Pickup", () => Chirp(988, 1480, 0.16f)),
        ("Done", () => Join(Chirp(784, 1047, 0.12f), Chirp(1047, 1568, 0.25f))),
        ("Crash", () => Sweep(300, 90, 0.3f, 0.5f, noise: 0.6f)),
        ("Explode", () => Sweep(180, 40, 0.9f, 0.6f, noise: 0.85f)),
        ("MovementSwoosh", () => Sweep(500, 900, 0.15f, 0.15f, noise: 0.7f)),
    };

    public static IEnumerable<string> names => recipes.Select(r => r.name);

    /// <summary>Adds the clips the sound service lacks.</summary>
    public static void Register(AudioManager manager)
    {
        // A clip already present under a name is kept; ToList settles the comparison before the
        // list is replaced below.
        var missing = recipes.Where(r => manager.audioClipList.All(c => c.audioClipName != r.name)).ToList();
        if (missing.Count == 0) return;
        manager.audioClipList = manager.audioClipList.Concat(missing.Select(r => new AudioManager.AudioClipItem(r.name, AudioClip.Create(r.name, r.make(), Rate)))).ToArray();
    }

    public static void Play(string name)
    {
        if (AudioManager.instance is not { } manager) return;
        Register(manager);
        manager.PlayAudioClip(name);
    }

    static float[] Sweep(float fromHz, float toHz, float seconds, float amplitude, float noise)
    {
        var s = new float[(int)(seconds * Rate)];
        var rng = new Random(11);
        double phase = 0;
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            // Adding up the phase lets the pitch glide without jumps: Pickup passes 1234 Hz
            // halfway between 988 and 1480.
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * u) / Rate;
            // Moves a fifth of the way towards each random value, which smooths the noise.
            low += 0.2f * ((float)(rng.NextDouble() * 2 - 1) - low);
            // Rises over the first 10 ms to avoid a click, then fades with the square: a quarter
            // is left at half time.
            float env = MathF.Min(1, i / (0.01f * Rate)) * (1 - u) * (1 - u);
            s[i] = amplitude * env * ((1 - noise) * (float)Math.Sin(phase) + noise * low * 2);
        }
        return s;
    }

    static float[] Chirp(float fromHz, float toHz, float seconds) => Sweep(fromHz, toHz, seconds, 0.35f, 0);

    static float[] Join(float[] a, float[] b) => a.Concat(b).ToArray();
}
