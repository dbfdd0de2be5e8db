namespace Engine;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

/// <summary>One test on a parameter that a transition needs.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

public sealed class AnimatorState
{
    public readonly string name;
    public readonly AnimationClip clip;
    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float speed = 1f;
    public string tag = "";
    internal readonly List<AnimatorStateTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip clip) { this.name = name; this.clip = clip; }

    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    /// <summary>A transition from this state; it fires when all its conditions hold (and its exit time has come).</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        transitions.Add(t);
        return t;
    }
}

/// <summary>
/// A change of state. Transitions switch at once (no blending). With <see cref="hasExitTime"/> it waits until the
/// state's normalised time reaches <see cref="exitTime"/>; a trigger it tests is used up when it fires.
/// </summary>
public sealed class AnimatorStateTransition
{
    public readonly AnimatorState destinationState;
    public bool hasExitTime;
    public float exitTime = 1f;
    internal readonly List<AnimatorCondition> conditions = new();

    internal AnimatorStateTransition(AnimatorState destination) { destinationState = destination; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Waits for the state to reach <paramref name="normalizedTime"/> (1 = the end of one play).</summary>
    public AnimatorStateTransition WithExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}

/// <summary>
/// The states, parameters and transitions that animators play. One controller may drive many animators (pooled
/// copies of one object); each animator keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorControllerParameter> parameters = new();
    internal readonly List<AnimatorStateTransition> anyStateTransitions = new();

    public AnimatorController(string name = "AnimatorController") { this.name = name; }

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorControllerParameter> parameterList => parameters;
    /// <summary>The state an animator starts in: the first one added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip clip)
    {
        if (FindState(name) is not null) throw new ArgumentException("The controller already has a state named '" + name + "'.", nameof(name));
        var s = new AnimatorState(name, clip);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A state made of a procedural clip of the same name.</summary>
    public AnimatorState AddState(string name, float length, bool loop, AnimationSampler? sampler) =>
        AddState(name, new AnimationClip(name, length, loop, sampler));

    public AnimatorState? FindState(string name) => states.FirstOrDefault(s => s.name == name);

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (parameters.Any(p => p.name == name)) throw new ArgumentException("The controller already has a parameter named '" + name + "'.", nameof(name));
        var p = new AnimatorControllerParameter { name = name, type = type };
        parameters.Add(p);
        return p;
    }

    /// <summary>A transition that may fire from whatever state plays (except into the state it leads to).</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        anyStateTransitions.Add(t);
        return t;
    }
}
