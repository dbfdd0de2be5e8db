using Engine;

namespace Tressil;

/// <summary>
/// A scene's pools of inactive copies of template objects: lists and games take copies (<see cref="Spawn(PoolType, Transform, bool)"/>)
/// and give them back (<see cref="Store(GameObject?)"/>) instead of creating and destroying them.
/// </summary>
public class ObjectPoolHandler : MonoBehaviour
{
    public enum PoolType
    {
        None = 0,
        ScannedCortalink = 1,
        SavedCortalink = 2,
        ModuleButton = 3,
        TagButton = 4,
        ActivityCategoryButton = 5,
        ActivityButton = 6,
        Tressil_AttentionBar = 7,
        ActivityDetailComponent = 8,
        TrainingActivityButton = 9,
        TrainingMenuButton = 10,
        PoolObject1 = 100, PoolObject2, PoolObject3, PoolObject4, PoolObject5, PoolObject6, PoolObject7, PoolObject8, PoolObject9, PoolObject10,
        PoolObject11, PoolObject12, PoolObject13, PoolObject14, PoolObject15, PoolObject16, PoolObject17, PoolObject18, PoolObject19, PoolObject20,
    }

    /// <summary>One pool's configuration, set in the scene.</summary>
    [Serializable]
    public class PoolObject
    {
        public PoolType poolType;
        public GameObject? prefabObject;
        public int objectCount;
        /// <summary>The holder: the pool's idle copies are exactly its children.</summary>
        public Transform? targetParent;
        public bool isPooled;

        public Transform? TargetParent { get => targetParent; set => targetParent = value; }
        public bool IsPoolsed { get => isPooled; set => isPooled = value; }
    }

    [Serializable]
    public class ObjectPoolHandlerGroup
    {
        public ObjectPoolHandler? poolHandler;
        public string sceneName = "";
    }

    /// <summary>How many copies an empty pool grows by.</summary>
    public const int GROWTH = 5;

    /// <summary>The newest live handler.</summary>
    public static ObjectPoolHandler? instance;

    /// <summary>Every handler alive now, oldest first: what takes over when the instance's scene ends.</summary>
    static readonly List<ObjectPoolHandler> live = new();

    public List<PoolObject> poolObjects = new();
    /// <summary>Every live handler known when this one was created, and itself.</summary>
    public List<ObjectPoolHandlerGroup> ObjectPoolList = new();

    protected override void Awake()
    {
        live.RemoveAll(h => h == null);
        live.Add(this);
        ObjectPoolList = new List<ObjectPoolHandlerGroup>();
        if (instance != null)
        {
            foreach (var g in instance.ObjectPoolList)
                if (g.poolHandler != null) ObjectPoolList.Add(g);
            if (!HandlerExists(this)) ObjectPoolList.Add(new ObjectPoolHandlerGroup { poolHandler = this, sceneName = gameObject.scene.name });
        }
        else ObjectPoolList.Add(new ObjectPoolHandlerGroup { poolHandler = this, sceneName = gameObject.scene.name });
        instance = this;

        foreach (var pool in poolObjects)
            if (!pool.isPooled) Fill(pool);
    }

    /// <summary>
    /// Makes the pools' copies ahead of <see cref="MonoBehaviour.Awake"/>, one pool a step of the scene's build
    /// (<see cref="SceneDefinition.BuildSteps"/>), so that the waking of the scene does not make them all in one frame;
    /// the last step of a build, once the templates are dressed. Awake then fills only the pools left.
    /// </summary>
    public IEnumerable<object?> FillSteps()
    {
        foreach (var pool in poolObjects)
        {
            if (pool.isPooled || !Fill(pool)) continue;
            yield return null;
        }
    }

    bool Fill(PoolObject pool)
    {
        if (pool.poolType == PoolType.None || pool.prefabObject == null) return false;
        string holderName = pool.poolType.ToString();
        var holder = FindDescendant(transform, holderName);
        if (holder is null)
        {
            var go = new GameObject(holderName);
            go.transform.SetParent(transform, false);
            go.SetActive(false);
            holder = go.transform;
        }
        pool.targetParent = holder;
        MakeCopies(pool, pool.objectCount);
        pool.isPooled = true;
        return true;
    }

    protected override void Update()
    {
        // The instance's scene was unloaded: the newest remaining handler takes over, not merely the first to
        // update (the start scene's, which knows no later scene's pools).
        if (instance == null) instance = Newest() ?? this;
    }

    protected override void OnDestroy()
    {
        live.Remove(this);
        if (ReferenceEquals(instance, this)) instance = Newest();
    }

    static ObjectPoolHandler? Newest()
    {
        for (int i = live.Count - 1; i >= 0; i--)
            if (live[i] != null) return live[i];
        return null;
    }

    /// <summary>
    /// The handler of the scene <paramref name="owner"/> belongs to, so that a screen draws on its own scene's pools
    /// whichever scene is loaded over it; the instance when that scene has none.
    /// </summary>
    public static ObjectPoolHandler? Of(Component owner)
    {
        var scene = owner.gameObject.scene;
        for (int i = live.Count - 1; i >= 0; i--)
            if (live[i] != null && live[i].gameObject.scene == scene) return live[i];
        return instance;
    }

    static Transform? FindDescendant(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (FindDescendant(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    static void MakeCopies(PoolObject pool, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = Instantiate(pool.prefabObject!, pool.targetParent);
            var element = copy.GetComponent<ObjectPoolElement>() ?? copy.AddComponent<ObjectPoolElement>();
            element.poolObject = pool;
            copy.SetActive(false);
        }
    }

    /// <summary>
    /// An idle copy moved under <paramref name="newParent"/>, still inactive; nothing for an unknown pool. A random
    /// copy is picked with <paramref name="random"/> when given, so that a game's seeded play picks the same copies.
    /// </summary>
    public GameObject? Spawn(PoolType poolType, Transform? newParent, bool getRandom = false, System.Random? random = null)
    {
        var pool = poolObjects.FirstOrDefault(p => p.poolType == poolType && p.isPooled);
        if (pool is null || pool.targetParent == null)
        {
            Debug.LogError("Pool " + poolType + " does not exist.");
            return null;
        }
        var holder = pool.targetParent;
        if (holder.childCount > 0)
        {
            int index = getRandom ? (random ?? Random.Shared).Next(holder.childCount) : 0;
            var child = holder.GetChild(index);
            child.SetParent(newParent, false);
            return child.gameObject;
        }
        Debug.LogError("Pool " + poolType + " empty. Creating new objects.");
        MakeCopies(pool, GROWTH);
        return Spawn(poolType, newParent, false);
    }

    /// <summary>The same from the handler registered under that scene name; nothing when there is none.</summary>
    public GameObject? Spawn(PoolType poolType, Transform? newParent, string sceneName, bool getRandom = false)
    {
        var handler = FindHandlerByName(sceneName)?.poolHandler;
        return handler == null ? null : handler.Spawn(poolType, newParent, getRandom);
    }

    /// <summary>Gives a copy back to its own pool, whichever handler is asked; an object from no pool is destroyed.</summary>
    public void Store(GameObject? obj)
    {
        if (obj == null)
        {
            Debug.LogError("The object cannot be stored because it is missing.");
            return;
        }
        obj.SetActive(false);
        var element = obj.GetComponent<ObjectPoolElement>();
        var holder = element?.poolObject?.targetParent;
        // A copy whose pool ended with its scene has nowhere to go back to.
        if (element is null || holder == null) Destroy(obj);
        else obj.transform.SetParent(holder, false);
    }

    /// <summary>The same as <see cref="Store(GameObject?)"/>: a copy always goes back to its own pool.</summary>
    public void Store(GameObject? obj, string sceneName) => Store(obj);

    /// <summary>
    /// The first live group of that scene name in this handler's list; a handler made before that scene (the start
    /// scene's) still finds the scene's live handler.
    /// </summary>
    public ObjectPoolHandlerGroup? FindHandlerByName(string name)
    {
        var known = ObjectPoolList.FirstOrDefault(g => g.sceneName == name && g.poolHandler != null);
        if (known is not null) return known;
        var handler = live.LastOrDefault(h => h != null && h.gameObject.scene.name == name);
        return handler is null ? null : new ObjectPoolHandlerGroup { poolHandler = handler, sceneName = name };
    }

    public bool HandlerExists(ObjectPoolHandler handler) => ObjectPoolList.Any(g => ReferenceEquals(g.poolHandler, handler));

    /// <summary>The start scene's handler, with no pools of its own yet.</summary>
    public static ObjectPoolHandler AddTo(GameObject parent) => parent.AddChildService<ObjectPoolHandler>();
}
