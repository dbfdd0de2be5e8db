using Engine;

namespace Tressil.RudivariRizezedHelper;

/// <summary>The junction game's synthesized sounds, added to the sound service the first time the scene needs them.</summary>
public static class RudivariRizezedSounds
{
    static readonly (string name, Func<float[]> make)[] recipes =
    {
        ("TrafficLightClick", () => SceneClips.Sweep(1400, 900, 0.06f, 0.35f, 0.2f)),
        ("Correct", () => SceneClips.Notes(0.08f, 0.3f, 880, 1319)),
        ("LifeDeduction", () => SceneClips.Notes(0.14f, 0.35f, 392, 311, 233)),
        ("CarHorn", () => SceneClips.Chord(0.32f, 0.28f, 415, 523)),
        ("TruckHorn", () => SceneClips.Chord(0.5f, 0.3f, 185, 233)),
        ("CarDriveBy", () => SceneClips.Sweep(260, 140, 0.45f, 0.18f, 0.55f)),
        ("TruckDriveBy", () => SceneClips.Sweep(160, 80, 0.7f, 0.22f, 0.6f)),
        (BrainTrainingActivity_RudivariRizezed.JamClip, Jam),
    };

    public static IEnumerable<string> names => recipes.Select(r => r.name);

    public static void Register() => SceneClips.Register(recipes);

    /// <summary>The sounds synthesised on workers while the scene loads; the start's registration takes them.</summary>
    public static Task MakeAhead() => SceneClips.MakeAhead(recipes);

    public static void Play(string name)
    {
        if (AudioManager.instance is not { } manager) return;
        Register();
        manager.PlayAudioClip(name);
    }

    // A few horns of different pitches over engine rumble, long enough to sound like a street.
    static float[] Jam()
    {
        var rumble = SceneClips.Sweep(90, 70, 2.4f, 0.16f, 0.8f);
        foreach (var (at, hz) in new[] { (0.1f, 415f), (0.7f, 330f), (1.2f, 494f), (1.8f, 370f) })
        {
            var horn = SceneClips.Chord(0.3f, 0.16f, hz, hz * 1.26f);
            int start = (int)(at * ClipSynthRate);
            for (int i = 0; i < horn.Length && start + i < rumble.Length; i++) rumble[start + i] += horn[i];
        }
        return rumble;
    }

    const int ClipSynthRate = Engine.Audio.ClipSynth.SampleRate;
}
