using Engine;
using Engine.Audio;

namespace Tressil;

/// <summary>The helicopter game's sounds, made once: the kit's drop, the pickup chime, the crash and the rotor loop.</summary>
public static class RuzuZozavaSounds
{
    public const string Kit = "Kit", Coin = "Coin", Crash = "Crash", Rotor = "Rotor";
    const int Rate = ClipSynth.SampleRate;

    static AudioClip[]? clips;

    public static IReadOnlyList<AudioClip> All => clips ??= new[]
    {
        AudioClip.Create(Kit, Sweep(620, 300, 0.22f, 0.4f, 4, noise: 0.3f), Rate),
        AudioClip.Create(Coin, Join(Sweep(988, 1320, 0.1f, 0.4f, 3), Sweep(1320, 1976, 0.2f, 0.4f, 5)), Rate),
        AudioClip.Create(Crash, Sweep(240, 45, 0.9f, 0.7f, 3, noise: 0.8f), Rate),
        AudioClip.Create(Rotor, RotorLoop(), Rate),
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
        var rng = new System.Random(17);
        double phase = 0;
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * u) / Rate;
            low += 0.25f * ((float)(rng.NextDouble() * 2 - 1) - low);
            float env = MathF.Exp(-decay * u) * MathF.Min(1, i / (0.004f * Rate)) * MathF.Min(1, (s.Length - i) / (0.01f * Rate));
            s[i] = amplitude * env * ((1 - noise) * (float)Math.Sin(phase) + noise * 2 * low);
        }
        return s;
    }

    static float[] Join(float[] a, float[] b) => a.Concat(b).ToArray();

    // Exactly one second, so it loops without a seam: the blades' thump twelve times a second over a low hum;
    // the game raises its pitch while the helicopter climbs.
    static float[] RotorLoop()
    {
        var s = new float[Rate];
        var rng = new System.Random(3);
        float smooth = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            smooth += 0.05f * ((float)(rng.NextDouble() * 2 - 1) - smooth);
            float beat = t * 12 % 1;
            float thump = MathF.Exp(-9 * beat) * (0.5f * MathF.Sin(2 * MathF.PI * 70 * t) + 0.6f * smooth * 3);
            float hum = 0.06f * MathF.Sin(2 * MathF.PI * 110 * t);
            s[i] = 0.35f * thump + hum;
        }
        return s;
    }
}
