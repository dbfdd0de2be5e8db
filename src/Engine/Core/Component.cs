/*
 * Ties a component to the game object that owns it: name, tag, transform and component lookups are
 * forwarded to that owner, with no copies kept here. Attach has to run first, because nearly all
 * of these forwards dereference the owner. Behaviour adds an on/off switch that reaches World only
 * while the component is awake and its object active. The Engine methods are empty hooks for
 * subclasses to override.
 */
namespace Engine;

public abstract class Component : EngineObject
{
    GameObject? owner;

    internal virtual void Attach(GameObject go) => owner = go;

    public GameObject gameObject => owner!;
    public Transform transform => owner!.transform;

    /// <summary>
    /// Unlike tag, name tolerates a missing owner: reading gives an empty string and writing is
    /// dropped. These null tests bypass the overloaded ==, so a destroyed owner is still read and
    /// renamed.
    /// </summary>
    public override string name { get => owner?.name ?? ""; set { if (owner is not null) owner.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    internal bool awoken;
    /// <summary>Called by the engine when the component first comes alive (its object active in the hierarchy).</summary>
    internal virtual void EngineAwake() { }
    internal virtual void EngineDestroy() { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    bool enabledField = true;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value || destroyed) return;
            // Stored before World is called, so isActiveAndEnabled already reports the new state
            // to code run by that call.
            enabledField = value;
            // Not yet awake or under an inactive object, only the flag changes and World hears
            // nothing.
            if (!awoken || !gameObject.activeInHierarchy) return;
            if (value) World.EnableBehaviour(this);
            else World.DisableBehaviour(this);
        }
    }

    /// <summary>Sets the switch before the component comes alive, without enable or disable calls.</summary>
    internal void SetEnabledSilently(bool value) => enabledField = value;

    public bool isActiveAndEnabled => enabledField && !destroyed && awoken && gameObject.activeInHierarchy;

    internal bool onEnableCalled;
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
}
