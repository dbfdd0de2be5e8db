using Engine;
using Engine.Audio;

namespace Tressil;

/// <summary>
/// The ride's own sounds, made once: the coin's chime, the jump's spring, the fall's thud, the stuck knock and the
/// pedalling loop (a soft chain whirr with a pedal tick twice a turn).
/// </summary>
public static class ZavadezEraduzaSounds
{
    public const string Coin = "Coin", Jump = "Jump", Fall = "Fall", Stuck = "Stuck", Pedal = "Pedalling";
    const int Rate = ClipSynth.SampleRate;

    static AudioClip[]? clips;

    public static IReadOnlyList<AudioClip> All => clips ??= new[]
    {
        AudioClip.Create(Coin, Sweep(1320, 1980, 0.16f, 0.45f, 6), Rate),
        AudioClip.Create(Jump, Sweep(300, 760, 0.2f, 0.5f, 3), Rate),
        AudioClip.Create(Fall, Sweep(220, 70, 0.35f, 0.6f, 4, noise: 0.4f), Rate),
        AudioClip.Create(Stuck, Sweep(160, 120, 0.14f, 0.6f, 9, noise: 0.3f), Rate),
        AudioClip.Create(Pedal, PedalLoop(), Rate),
    };

    /// <summary>Adds the sounds the sound service lacks to its clip list, so that they play by name.</summary>
    public static void Register(AudioManager? manager)
    {
        if (manager is null) return;
        var missing = All.Where(c => manager.audioClipList.All(i => i.audioClipName != c.name)).Select(c => new AudioManager.AudioClipItem(c.name, c));
        manager.audioClipList = manager.audioClipList.Concat(missing).ToArray();
    }

    static float[] Sweep(float fromHz, float toHz, float seconds, float amplitude, float decay, float noise = 0)
    {
        var s = new float[(int)(seconds * Rate)];
        var rng = new System.Random(11);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * u) / Rate;
            float env = MathF.Exp(-decay * u) * MathF.Min(1, i / (0.004f * Rate)) * MathF.Min(1, (s.Length - i) / (0.01f * Rate));
            s[i] = amplitude * env * (float)((1 - noise) * Math.Sin(phase) + noise * (rng.NextDouble() * 2 - 1));
        }
        return s;
    }

    // Exactly one second so that it loops without a seam: two pedal ticks over a low, even whirr.
    static float[] PedalLoop()
    {
        var s = new float[Rate];
        var rng = new System.Random(5);
        float smooth = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            smooth += 0.08f * ((float)(rng.NextDouble() * 2 - 1) - smooth);
            float whirr = 0.12f * smooth * (0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 4 * t));
            float tick = 0;
            foreach (float at in new[] { 0.1f, 0.6f })
            {
                float d = t - at;
                if (d >= 0 && d < 0.04f) tick += 0.25f * MathF.Exp(-90 * d) * MathF.Sin(2 * MathF.PI * 1800 * d);
            }
            s[i] = whirr + tick;
        }
        return s;
    }
}
