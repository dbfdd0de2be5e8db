namespace Engine;

public enum AnimatorUpdateMode { Normal = 0, UnscaledTime = 2 }

/// <summary>Where an animator's state is, as <see cref="Animator.GetCurrentAnimatorStateInfo"/> reports it.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string stateName, stateTag;

    internal AnimatorStateInfo(string name, string tag, float normalizedTime, float length, bool loop, float speed)
    {
        stateName = name; stateTag = tag; this.normalizedTime = normalizedTime; this.length = length; this.loop = loop; this.speed = speed;
    }

    /// <summary>Plays done so far: the whole part counts loops, the fraction is the place in the current one. It goes on past 1 for a clip that does not loop.</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly bool loop;
    public readonly float speed;

    /// <summary>The state's name, alone or after its layer ("Base Layer.Idle").</summary>
    public bool IsName(string name) => stateName is not null && (name == stateName || name == "Base Layer." + stateName);
    public bool IsTag(string tag) => stateTag is not null && tag == stateTag;
    public int shortNameHash => Animator.StringToHash(stateName ?? "");
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: each frame after every Update the current state's
/// time moves on by the frame time x <see cref="speed"/>, the first transition whose conditions hold switches the
/// state (at once, using up the triggers it tests), and the state's clip poses the object. Disabling and enabling
/// it starts again from the default state with default parameters unless <see cref="keepAnimatorStateOnDisable"/>.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    AnimatorController? controller;
    public float speed = 1f;
    public bool keepAnimatorStateOnDisable;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    [NonSerialized] Dictionary<string, Value>? values;
    [NonSerialized] AnimatorController? initialisedFor;
    [NonSerialized] AnimatorState? current;
    [NonSerialized] float stateTime;
    [NonSerialized] bool hasBeenEnabled;

    struct Value { public AnimatorControllerParameterType type; public float f; public int i; public bool b; }

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set { controller = value; initialisedFor = null; if (isActiveAndEnabled) Rebind(); }
    }

    public bool isInitialized => controller is not null && ReferenceEquals(initialisedFor, controller);
    public int parameterCount => controller?.parameterList.Count ?? 0;
    public AnimatorControllerParameter[] parameters => controller?.parameterList.ToArray() ?? Array.Empty<AnimatorControllerParameter>();

    public static int StringToHash(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    protected override void OnEnable()
    {
        if (!hasBeenEnabled || !keepAnimatorStateOnDisable || !isInitialized) Rebind();
        hasBeenEnabled = true;
    }

    /// <summary>Parameters back to their defaults, the default state from its start, posed at once.</summary>
    public void Rebind()
    {
        initialisedFor = controller;
        values = new Dictionary<string, Value>(StringComparer.Ordinal);
        current = null;
        stateTime = 0;
        if (controller is null) return;
        foreach (var p in controller.parameterList)
            values[p.name] = new Value { type = p.type, f = p.defaultFloat, i = p.defaultInt, b = p.defaultBool };
        current = controller.defaultState;
        Pose();
    }

    bool Ready()
    {
        if (controller is null) return false;
        if (!ReferenceEquals(initialisedFor, controller) || values is null) Rebind();
        return true;
    }

    // ---------------- parameters ----------------

    bool TryGet(string name, AnimatorControllerParameterType type, out Value v)
    {
        v = default;
        if (!Ready())
        {
            Debug.LogWarning("Animator is not playing an AnimatorController (" + this.name + ").");
            return false;
        }
        if (!values!.TryGetValue(name, out v)) { Debug.LogWarning("Parameter '" + name + "' does not exist."); return false; }
        if (v.type != type) { Debug.LogWarning("Parameter '" + name + "' is not a " + type + "."); return false; }
        return true;
    }

    void Set(string name, AnimatorControllerParameterType type, Func<Value, Value> change)
    {
        if (TryGet(name, type, out var v)) values![name] = change(v);
    }

    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, v => { v.b = value; return v; });
    public bool GetBool(string name) => TryGet(name, AnimatorControllerParameterType.Bool, out var v) && v.b;
    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, v => { v.i = value; return v; });
    public int GetInteger(string name) => TryGet(name, AnimatorControllerParameterType.Int, out var v) ? v.i : 0;
    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, v => { v.f = value; return v; });
    public float GetFloat(string name) => TryGet(name, AnimatorControllerParameterType.Float, out var v) ? v.f : 0f;
    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, v => { v.b = true; return v; });
    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, v => { v.b = false; return v; });

    /// <summary>Whether a trigger is set and waiting to be used.</summary>
    public bool IsTriggerSet(string name) => TryGet(name, AnimatorControllerParameterType.Trigger, out var v) && v.b;

    // ---------------- states ----------------

    public bool HasState(int layer, string stateName) => layer == 0 && controller?.FindState(stateName) is not null;

    /// <summary>
    /// Switches to a state. Without <paramref name="normalizedTime"/> a state that is already playing goes on
    /// where it is; with it the state plays from there.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Ready()) { Debug.LogWarning("Animator is not playing an AnimatorController (" + name + ")."); return; }
        var s = controller!.FindState(stateName);
        if (s is null) { Debug.LogWarning("Animator.GotoState: State could not be found (" + stateName + ")."); return; }
        if (ReferenceEquals(s, current) && float.IsNegativeInfinity(normalizedTime)) return;
        current = s;
        stateTime = float.IsNegativeInfinity(normalizedTime) ? 0f : Math.Max(0f, normalizedTime) * s.clip.length;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0 || !Ready() || current is null) return default;
        return new AnimatorStateInfo(current.name, current.tag, NormalizedTime(), current.clip.length, current.clip.isLooping, speed * current.speed);
    }

    float NormalizedTime()
    {
        var len = current!.clip.length;
        if (len <= 0) return current.clip.isLooping ? 0f : 1f;
        return stateTime / len;
    }

    protected override void LateUpdate()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Update(dt);
    }

    /// <summary>Moves the animator on by <paramref name="deltaTime"/> seconds (x speed) now.</summary>
    public void Update(float deltaTime)
    {
        if (!Ready() || current is null) return;
        stateTime += deltaTime * speed * current.speed;
        if (stateTime < 0) stateTime = 0;
        var next = FirstReady(controller!.anyStateTransitions, anyState: true) ?? FirstReady(current.transitions, anyState: false);
        if (next is not null)
        {
            Consume(next);
            current = next.destinationState;
            stateTime = 0;
        }
        Pose();
    }

    void Pose()
    {
        if (current is null) return;
        float n = NormalizedTime();
        float t = current.clip.isLooping ? n - MathF.Floor(n) : Math.Min(n, 1f);
        current.clip.Sample(gameObject, t);
    }

    AnimatorStateTransition? FirstReady(List<AnimatorStateTransition> list, bool anyState)
    {
        foreach (var t in list)
        {
            if (anyState && ReferenceEquals(t.destinationState, current)) continue;
            if (t.hasExitTime && NormalizedTime() < t.exitTime) continue;
            if (!anyState && !t.hasExitTime && t.conditions.Count == 0) continue;
            bool ok = true;
            foreach (var c in t.conditions)
                if (!Holds(c)) { ok = false; break; }
            if (ok) return t;
        }
        return null;
    }

    bool Holds(AnimatorCondition c)
    {
        if (!values!.TryGetValue(c.parameter, out var v)) return false;
        float x = v.type switch { AnimatorControllerParameterType.Float => v.f, AnimatorControllerParameterType.Int => v.i, _ => v.b ? 1 : 0 };
        return c.mode switch
        {
            AnimatorConditionMode.If => v.b,
            AnimatorConditionMode.IfNot => !v.b,
            AnimatorConditionMode.Greater => x > c.threshold,
            AnimatorConditionMode.Less => x < c.threshold,
            AnimatorConditionMode.Equals => x == c.threshold,
            AnimatorConditionMode.NotEqual => x != c.threshold,
            _ => false,
        };
    }

    void Consume(AnimatorStateTransition t)
    {
        foreach (var c in t.conditions)
            if (values!.TryGetValue(c.parameter, out var v) && v.type == AnimatorControllerParameterType.Trigger)
            {
                v.b = false;
                values[c.parameter] = v;
            }
    }
}
