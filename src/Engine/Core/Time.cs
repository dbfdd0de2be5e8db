/*
 * Holds the clocks that game code reads. BeginFrame moves the frame clocks once from the host's
 * delta, and World.Step then moves the fixed clocks and raises inFixedTimeStep around each fixed
 * step. That flag decides which of the two sets time and deltaTime read.
 */
namespace Engine;

/// <summary>Game time. The host's clock feeds <see cref="World.Step"/>; nothing else moves it.</summary>
public static class Time
{
    static float frameTime, frameDelta;

    // Inside FixedUpdate the clock reads the fixed step, so per-step code can use deltaTime either way.
    public static float time { get => inFixedTimeStep ? fixedTime : frameTime; internal set => frameTime = value; }
    public static float unscaledTime { get; internal set; }
    public static float deltaTime { get => inFixedTimeStep ? fixedDeltaTime : frameDelta; internal set => frameDelta = value; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float fixedUnscaledTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static float realtimeSinceStartup => unscaledTime;
    public static float timeSinceLevelLoad => time - levelLoadTime;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    internal static float levelLoadTime;
    static float scale = 1f;

    public static float timeScale
    {
        get => scale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            scale = value;
        }
    }

    internal static void Reset()
    {
        time = unscaledTime = deltaTime = unscaledDeltaTime = fixedTime = fixedUnscaledTime = levelLoadTime = 0;
        frameCount = 0;
        inFixedTimeStep = false;
        scale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
    }

    internal static void BeginFrame(float realDelta)
    {
        // A host clock that steps back counts as no time, so the clocks do not run backwards.
        if (realDelta < 0) realDelta = 0;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        // The cap comes before the scale: at the default cap and a scale of 2, a 1 s hitch gives
        // min(1, 1/3) * 2 = 0.667 s of game time, while unscaledTime moves the full second.
        frameDelta = Math.Min(realDelta, maximumDeltaTime) * scale;
        frameTime += frameDelta;
        frameCount++;
    }
}
