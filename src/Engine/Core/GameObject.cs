/*
 * Implements a node of the scene tree: it owns a list of components, one of which is its
 * transform, and the transform's parent and child links form the hierarchy. The constructor
 * attaches the transform, registers the object with World as a new root, then adds the requested
 * components, so each of them finds a transform in place. An object is active when its own flag
 * and those of its ancestors are set, and World is told when SetActive alters that combined
 * result. Lookups scan the list, skip destroyed entries and repeat along the transform links.
 */
namespace Engine;

public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    Transform transformField;
    internal Scene? sceneField;
    bool activeSelfField = true;

    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        bool rect = components.Contains(typeof(RectTransform));
        // Choosing the type up front avoids building a Transform that AddComponent would at once
        // replace.
        transformField = rect ? new RectTransform() : new Transform();
        transformField.Attach(this);
        this.components.Add(transformField);
        World.RegisterNewRoot(this);
        // Transform types are skipped because the object already has its transform; letting
        // Transform through would add a second.
        foreach (var t in components)
            if (t != typeof(RectTransform) && t != typeof(Transform)) AddComponent(t);
    }

    public Transform transform => transformField;
    public GameObject gameObject => this;
    public Scene scene => sceneField!;

    public bool activeSelf => activeSelfField;

    /// <summary>
    /// False if any object from this one up to the root is switched off, so a child under an
    /// inactive parent reads false while its own activeSelf stays true.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transformField; t is not null; t = t.parentField)
                if (!t.gameObject.activeSelfField) return false;
            return true;
        }
    }

    public bool CompareTag(string t) => tag == t;

    internal void SetActiveSilently(bool value) => activeSelfField = value;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfField == value) return;
        // Under an inactive parent the combined state is false either way, so the flag is stored
        // for later and World is not called.
        bool parentActive = transformField.parentField is null || transformField.parentField.gameObject.activeInHierarchy;
        activeSelfField = value;
        if (!parentActive) return;
        if (value) World.Activate(this);
        else World.Deactivate(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// Needs a Component type that Activator can build without arguments. Asking for RectTransform
    /// returns the existing one or swaps the plain transform for it, so none is added beside it.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (type == typeof(RectTransform))
        {
            if (transformField is RectTransform r) return r;
            ReplaceTransformWithRect();
            return transformField;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        // Owner and list entry are set before World hears of the component, so code run from that
        // call can already look it up.
        c.Attach(this);
        components.Add(c);
        World.OnComponentAdded(c);
        return c;
    }

    void ReplaceTransformWithRect()
    {
        var old = transformField;
        var rt = new RectTransform();
        rt.Attach(this);
        rt.CopyFrom(old);
        // Keeps the old transform's index, so the lookup order does not change.
        components[components.IndexOf(old)] = rt;
        transformField = rt;
        old.destroyed = true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Depth first: own components, then each child's whole subtree before the next child. An
    /// inactive object ends its branch, since nothing below it can be active.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transformField.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in transformField.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transformField; t is not null; t = t.parentField)
        {
            // Skips rather than stops: with this object off and its parent on, the parent's
            // component is still found.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transformField; t is not null; t = t.parentField)
            if (includeInactive || t.gameObject.activeInHierarchy)
                list.AddRange(t.gameObject.GetComponents<T>());
        return list.ToArray();
    }

    // ---- finding ----

    /// <summary>An active object by name, or by path "a/b/c" from a root.</summary>
    public static GameObject? Find(string name) => World.Find(name, includeInactive: false);

    /// <summary>Like <see cref="Find"/> but also looks at inactive objects.</summary>
    public static GameObject? FindIncludingInactive(string name) => World.Find(name, includeInactive: true);

    public static GameObject? FindWithTag(string tag) => World.AllObjects(false).FirstOrDefault(g => g.tag == tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.AllObjects(false).Where(g => g.tag == tag).ToArray();

    internal void RemoveComponent(Component c) => components.Remove(c);
}
