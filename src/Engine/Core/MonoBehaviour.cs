/*
 * Forms the layer between the engine and scripted components. A script overrides protected virtual
 * methods, and the engine reaches them through the Engine* methods, which log an exception instead
 * of passing it on, so a failing script does not break the caller's loop. LifecycleFlags records
 * per type which of the optional callbacks are overridden, so that calls to empty ones can be left
 * out. The remaining methods mostly start and stop coroutines, which are tied to the component and
 * kept in its list; Invoke uses the same path.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Base of every scripted component. Override the lifecycle calls you need; the engine only schedules the
/// per-frame calls a type actually overrides.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal readonly LifecycleFlags flags;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal bool started, startQueued;
    internal readonly List<Coroutine> coroutines = new();

    /// <summary>
    /// GetType gives the concrete class even in this base constructor, so the flags describe the
    /// script and not MonoBehaviour.
    /// </summary>
    protected MonoBehaviour() { flags = LifecycleFlags.For(GetType()); }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool pauseStatus) { }
    protected virtual void OnApplicationQuit() { }

    // 2D physics contacts, sent after each physics step to the objects of both colliders (and of their bodies).
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    internal override void EngineAwake() => Guard(Awake);
    internal override void EngineEnable() => Guard(OnEnable);
    internal override void EngineDisable() => Guard(OnDisable);
    internal override void EngineDestroy() => Guard(OnDestroy);
    internal void EngineStart() => Guard(Start);
    // The per-frame calls catch on their own: a delegate for Guard would be a new object every call.
    internal void EngineUpdate() { try { Update(); } catch (Exception e) { Debug.LogException(e); } }
    internal void EngineFixedUpdate() { try { FixedUpdate(); } catch (Exception e) { Debug.LogException(e); } }
    internal void EngineLateUpdate() { try { LateUpdate(); } catch (Exception e) { Debug.LogException(e); } }
    internal void EngineFocus(bool f) => Guard(() => OnApplicationFocus(f));
    internal void EnginePause(bool p) => Guard(() => OnApplicationPause(p));
    internal void EngineQuit() => Guard(OnApplicationQuit);

    /// <summary>
    /// Phases other than Enter and Stay fall to default, so a value added to ContactPhase would be
    /// reported as an exit.
    /// </summary>
    internal void EngineCollision2D(ContactPhase phase, Collision2D c)
    {
        switch (phase)
        {
            case ContactPhase.Enter: Guard(() => OnCollisionEnter2D(c)); break;
            case ContactPhase.Stay: Guard(() => OnCollisionStay2D(c)); break;
            default: Guard(() => OnCollisionExit2D(c)); break;
        }
    }

    internal void EngineTrigger2D(ContactPhase phase, Collider2D other)
    {
        switch (phase)
        {
            case ContactPhase.Enter: Guard(() => OnTriggerEnter2D(other)); break;
            case ContactPhase.Stay: Guard(() => OnTriggerStay2D(other)); break;
            default: Guard(() => OnTriggerExit2D(other)); break;
        }
    }

    /// <summary>
    /// After an exception the rest of the callback is skipped, but the caller carries on as if it
    /// had returned.
    /// </summary>
    static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- routines ----

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Asks for an active object, not an enabled component. On refusal the routine does not
        // run, and the caller gets a finished Coroutine instead of null.
        if (destroyed || !gameObject.activeInHierarchy)
        {
            Debug.LogError("Coroutine couldn't be started because the game object '" + name + "' is inactive!");
            return Coroutine.Finished(this);
        }
        var c = new Coroutine(this, routine);
        coroutines.Add(c);
        Coroutines.Start(c);
        return c;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        // A routine started by another component is left alone.
        if (routine is null || routine.owner != this) return;
        routine.Stop();
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null) return;
        // Loops over a copy because changing the list during foreach would throw. The match is by
        // reference: calling the iterator method again makes a new enumerator, which matches
        // nothing here.
        foreach (var c in coroutines.ToArray())
            if (c.root == routine) c.Stop();
    }

    public void StopAllCoroutines()
    {
        foreach (var c in coroutines.ToArray()) c.Stop();
    }

    public void Invoke(string methodName, float time)
    {
        // Finds non-public methods too, but not private ones declared in a base class. The method
        // must take no arguments, because InvokeLater passes none.
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (m is null) { Debug.LogError("Trying to Invoke method: " + GetType().Name + "." + methodName + " couldn't be called."); return; }
        // Being a coroutine, a pending call is stopped by StopAllCoroutines and refused on an
        // inactive object.
        StartCoroutine(InvokeLater(m, time));
    }

    IEnumerator InvokeLater(MethodInfo m, float time)
    {
        yield return new WaitForSeconds(time);
        m.Invoke(this, null);
    }

    public static void print(object message) => Debug.Log(message);
}

/// <summary>Which lifecycle calls a component type overrides, found once per type.</summary>
internal sealed class LifecycleFlags
{
    static readonly ConcurrentDictionary<Type, LifecycleFlags> cache = new();
    public bool update, fixedUpdate, lateUpdate, focus, pause, quit, collision2D, trigger2D;

    /// <summary>
    /// Reflection runs when a type is first asked for; later instances share the stored object, so
    /// its fields must not be changed afterwards.
    /// </summary>
    public static LifecycleFlags For(Type t) => cache.GetOrAdd(t, Build);

    static LifecycleFlags Build(Type t)
    {
        bool Overrides(string name, params Type[] args)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
            // An override inherited from an intermediate script class counts too, since
            // DeclaringType is then that class and not MonoBehaviour.
            return m is not null && m.DeclaringType != typeof(MonoBehaviour);
        }
        // The names are strings, so renaming a callback without changing it here leaves its flag
        // false. A contact flag covers three phases: overriding just the exit method sets
        // collision2D, and the enter and stay calls then reach empty base methods.
        return new LifecycleFlags
        {
            update = Overrides("Update"),
            fixedUpdate = Overrides("FixedUpdate"),
            lateUpdate = Overrides("LateUpdate"),
            focus = Overrides("OnApplicationFocus", typeof(bool)),
            pause = Overrides("OnApplicationPause", typeof(bool)),
            quit = Overrides("OnApplicationQuit"),
            collision2D = Overrides("OnCollisionEnter2D", typeof(Collision2D)) || Overrides("OnCollisionStay2D", typeof(Collision2D)) || Overrides("OnCollisionExit2D", typeof(Collision2D)),
            trigger2D = Overrides("OnTriggerEnter2D", typeof(Collider2D)) || Overrides("OnTriggerStay2D", typeof(Collider2D)) || Overrides("OnTriggerExit2D", typeof(Collider2D)),
        };
    }
}
