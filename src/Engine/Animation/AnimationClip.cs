namespace Engine;

/// <summary>Sets what an animation changes (position, scale, colour...) on its object at a normalised time 0..1.</summary>
public delegate void AnimationSampler(GameObject target, float normalizedTime);

/// <summary>
/// A procedural animation: a length in seconds, whether it loops, and a sampler that poses the object. The
/// sampler is called every frame the state plays, with the time within the current loop (held at 1 once a
/// clip that does not loop has ended).
/// </summary>
public sealed class AnimationClip : EngineObject
{
    public readonly float length;
    public readonly bool isLooping;
    readonly AnimationSampler? sampler;

    public AnimationClip(string name, float length, bool loop, AnimationSampler? sampler)
    {
        this.name = name;
        this.length = Math.Max(0f, length);
        isLooping = loop;
        this.sampler = sampler;
    }

    /// <summary>A clip that changes nothing: a state that only waits.</summary>
    public static AnimationClip Empty(string name, float length = 0f, bool loop = false) => new(name, length, loop, null);

    internal void Sample(GameObject target, float t)
    {
        if (sampler is null) return;
        try { sampler(target, t); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
