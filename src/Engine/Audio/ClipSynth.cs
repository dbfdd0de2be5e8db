namespace Engine.Audio;

/// <summary>
/// Makes the program's short sounds from formulas, since it ships no sound files: pops, clicks, tones and chimes.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    static readonly (string name, Func<float[]> make)[] recipes =
    {
        ("poplow", () => Pop(620, 300, 0.08f)),
        ("pophigh", () => Pop(1250, 700, 0.07f)),
        ("poplow2", () => Pop(460, 210, 0.12f, body: 0.35f)),
        ("pophigh2", () => Pop(1500, 880, 0.1f, body: 0.35f)),
        ("Pop", () => Pop(900, 420, 0.09f)),
        ("Click", () => Click(0.018f, 2200)),
        ("Tick", () => Click(0.012f, 3200)),
        ("Select", () => Notes(0.06f, 0.02f, 660, 880)),
        ("Correct", () => Notes(0.11f, 0.28f, 784, 1175)),
        ("Wrong", Buzz),
        ("Chime", () => Bell(880, 0.9f)),
        ("Tone", () => Tone(440, 0.3f)),
        ("GameOverPassed", () => Notes(0.14f, 0.4f, 523, 659, 784, 1047)),
        ("GameOverFailed", () => Notes(0.18f, 0.4f, 392, 330, 262)),
    };

    /// <summary>The names of the sounds this synthesiser makes.</summary>
    public static IEnumerable<string> names => recipes.Select(r => r.name);

    /// <summary>The sound of this name (exact, case-sensitive); null when there is none.</summary>
    public static AudioClip? Create(string name)
    {
        foreach (var (n, make) in recipes)
            if (n == name) return AudioClip.Create(n, make(), SampleRate);
        return null;
    }

    /// <summary>Every sound, in a fixed order.</summary>
    public static List<AudioClip> CreateAll() => recipes.Select(r => AudioClip.Create(r.name, r.make(), SampleRate)).ToList();

    /// <summary>A plain sine tone with soft edges.</summary>
    public static float[] Tone(float hz, float seconds, float amplitude = 0.5f)
    {
        var s = new float[Frames(seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = amplitude * Edges(i, s.Length, 0.005f) * MathF.Sin(2 * MathF.PI * hz * t);
        }
        return s;
    }

    // A pop is a quick downward sweep that dies away; "body" adds the octave below for a rounder sound.
    static float[] Pop(float fromHz, float toHz, float seconds, float body = 0f)
    {
        var s = new float[Frames(seconds)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float hz = fromHz * MathF.Pow(toHz / fromHz, u);
            phase += 2 * Math.PI * hz / SampleRate;
            float env = MathF.Exp(-5f * u) * Edges(i, s.Length, 0.002f);
            s[i] = 0.6f * env * (float)((1 - body) * Math.Sin(phase) + body * Math.Sin(phase / 2));
        }
        return s;
    }

    // A click: a burst of noise through a resonance, a few milliseconds long.
    static float[] Click(float seconds, float hz)
    {
        var s = new float[Frames(seconds)];
        var rng = new Random(7);
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float t = i / (float)SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            s[i] = 0.6f * MathF.Exp(-8f * u) * Edges(i, s.Length, 0.001f) * (0.5f * noise + 0.5f * MathF.Sin(2 * MathF.PI * hz * t));
        }
        return s;
    }

    // Notes one after another, the last one held for "tail" seconds longer.
    static float[] Notes(float each, float tail, params float[] hz)
    {
        var parts = new List<float>();
        for (int n = 0; n < hz.Length; n++)
        {
            float len = each + (n == hz.Length - 1 ? tail : 0f);
            int frames = Frames(len);
            for (int i = 0; i < frames; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Exp(-3f * i / frames) * Edges(i, frames, 0.004f);
                parts.Add(0.45f * env * (MathF.Sin(2 * MathF.PI * hz[n] * t) + 0.25f * MathF.Sin(4 * MathF.PI * hz[n] * t)));
            }
        }
        return parts.ToArray();
    }

    // A low, falling buzz for a mistake.
    static float[] Buzz()
    {
        var s = new float[Frames(0.32f)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            phase += 2 * Math.PI * (190 - 60 * u) / SampleRate;
            // A softened square: rich but not harsh.
            float v = MathF.Tanh(3f * (float)Math.Sin(phase));
            s[i] = 0.35f * v * (1 - u * 0.6f) * Edges(i, s.Length, 0.01f);
        }
        return s;
    }

    // A bell: inharmonic partials, each dying at its own rate.
    static float[] Bell(float hz, float seconds)
    {
        var s = new float[Frames(seconds)];
        (float ratio, float amp, float decay)[] partials = { (1f, 0.5f, 4f), (2.76f, 0.25f, 7f), (5.4f, 0.12f, 11f), (8.93f, 0.06f, 16f) };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            foreach (var (ratio, amp, decay) in partials) v += amp * MathF.Exp(-decay * t) * MathF.Sin(2 * MathF.PI * hz * ratio * t);
            s[i] = v * Edges(i, s.Length, 0.003f);
        }
        return s;
    }

    static int Frames(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>A short fade at both ends, so no sound starts or stops with a click of its own.</summary>
    static float Edges(int i, int count, float seconds)
    {
        float ramp = Math.Max(1, seconds * SampleRate);
        return Math.Min(1f, Math.Min(i / ramp, (count - 1 - i) / ramp));
    }
}
