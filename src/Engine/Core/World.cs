/*
 * Runs the frame loop and takes components through waking, enabling, starting, disabling and
 * destruction. New components arrive through OnComponentAdded or OnCloneReady and come alive at
 * once if their object is active, unless a SceneBuild step has set deferred; then they wait for
 * that build's BringAlive. EnableBehaviour enters behaviours in the call lists and the start
 * queue, which Step works through in a fixed order each frame. Destruction asked for through
 * QueueDestroy is carried out at two points of the frame. The state is static and held without
 * locks, so it belongs to one thread.
 */
namespace Engine;

/// <summary>
/// Everything that is alive: scenes, their objects, the per-frame call lists and the frame loop itself.
/// There is one world per process; hosts reset it before they start.
/// </summary>
public static class World
{
    /// <summary>
    /// Not part of SceneManager.loaded, which is why Reset and AllScenes handle it separately.
    /// </summary>
    internal static Scene persistentScene = new("DontDestroyOnLoad") { isLoaded = true };
    static Scene? untitled;
    /// <summary>
    /// Set only while a SceneBuild step runs; components made then are gathered here instead of
    /// being woken.
    /// </summary>
    static List<Component>? deferred;
    static Scene? buildingScene;

    /// <summary>
    /// The number picks the slot field a list uses on each behaviour, and matches the kind that
    /// Timed takes.
    /// </summary>
    static readonly BehaviourList updates = new(0), fixedUpdates = new(1), lateUpdates = new(2);
    static readonly List<MonoBehaviour> startQueue = new();
    static readonly List<(EngineObject obj, float at)> destroyQueue = new();
    /// <summary>
    /// Game time not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    static float fixedAccumulator;


    public static bool quitRequested { get; internal set; }

    /// <summary>Raised at the end of <see cref="Reset"/>, so that stand-ins outside the engine drop their state too.</summary>
    public static event Action? resetDone;

    /// <summary>Starts a fresh world: no scenes, no objects, time at zero.</summary>
    public static void Reset()
    {
        // Objects go first, while the scenes, lists and clocks their callbacks may use still
        // exist; whatever those callbacks queue is cleared below. The copies are needed because
        // destroying a root takes it out of its list.
        foreach (var s in SceneManager.loaded.ToArray())
            foreach (var r in s.roots.ToArray()) SafeDestroyNow(r);
        foreach (var r in persistentScene.roots.ToArray()) SafeDestroyNow(r);
        SceneManager.Reset();
        persistentScene = new Scene("DontDestroyOnLoad") { isLoaded = true };
        untitled = null;
        deferred = null;
        buildingScene = null;
        updates.Clear(); fixedUpdates.Clear(); lateUpdates.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        fixedAccumulator = 0;
        quitRequested = false;
        Coroutines.Reset();
        Time.Reset();
        Input.Reset();
        Debug.OpenBacklog();
        Tween.Reset();
        Rendering.TextureUploads.Reset();
        Rendering.UIRenderer.Reset();
        UI.CanvasRegistry.Reset();
        UI.EventSystem.ResetCurrent();
        Application.ResetState();
        Screen.Reset();
        PhysicsWorld2D.Reset();
        resetDone?.Invoke();
    }

    static void SafeDestroyNow(GameObject go)
    {
        // A callback that throws is logged, so the remaining objects are still destroyed and the
        // reset goes on.
        try { DestroyNow(go); } catch (Exception e) { Debug.LogException(e); }
    }

    // ---------------- the frame ----------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds. <paramref name="render"/> draws between LateUpdate and end of frame.</summary>
    public static void Step(float realDelta, Action? render = null)
    {
        var stats = FrameStats.active;
        Time.BeginFrame(realDelta);
        SceneManager.ProcessPending();
        stats?.Mark("scene loads");

        // With a fixed step of 0.02 and nothing carried over, a frame of 0.05 s runs two steps and
        // leaves about 0.01 for the next frame.
        fixedAccumulator += Time.deltaTime;
        // Bounds the steps of one frame so that slow steps cannot hold it up without end: at the
        // defaults, ceiling(0.333 / 0.02) + 1 = 18.
        int maxSteps = (int)MathF.Ceiling(Time.maximumDeltaTime / Time.fixedDeltaTime) + 1;
        for (int i = 0; fixedAccumulator >= Time.fixedDeltaTime && i < maxSteps; i++)
        {
            fixedAccumulator -= Time.fixedDeltaTime;
            Time.fixedTime += Time.fixedDeltaTime;
            Time.fixedUnscaledTime += Time.fixedDeltaTime;
            Time.inFixedTimeStep = true;
            // Behaviours made since the last starts get theirs before their first fixed update;
            // those still held back are skipped by the started test in the call.
            RunStarts();
            fixedUpdates.Run(stats is null ? m => { if (m.started) m.EngineFixedUpdate(); } : m => Timed(m, 1));
            PhysicsWorld2D.Step(Time.fixedDeltaTime);
            Time.inFixedTimeStep = false;
            Coroutines.StepFixed();
        }
        // More than a step is left only when the bound above ended the loop. That backlog is
        // dropped, so later frames do not have to catch up.
        if (fixedAccumulator > Time.fixedDeltaTime) fixedAccumulator = 0;
        stats?.Mark("fixed steps and physics");

        // Laid out before input is processed, so that events work on current rectangles, and again
        // before render, because the updates in between may have moved things.
        UI.CanvasRegistry.UpdateCanvases();
        UI.LayoutRebuilder.UpdateLayouts();
        stats?.Mark("canvases and layout");
        UI.EventSystem.current.Process();
        stats?.Mark("pointer and key events");
        // Runs after the events, so that behaviours their handlers create can start and update in
        // this same frame.
        RunStarts();
        stats?.Mark("starts");
        updates.Run(stats is null ? m => { if (m.started) m.EngineUpdate(); } : m => Timed(m, 0));
        stats?.Mark("updates");
        Coroutines.StepUpdate();
        stats?.Mark("routines");
        Tween.Update();
        stats?.Mark("tweens");
        lateUpdates.Run(stats is null ? m => { if (m.started) m.EngineLateUpdate(); } : m => Timed(m, 2));
        stats?.Mark("late updates");
        // Before render, so that objects due by now are not drawn; the second call takes those
        // queued by rendering and end-of-frame routines.
        ProcessDestroys();
        stats?.Mark("destroys");

        UI.CanvasRegistry.UpdateCanvases();
        UI.LayoutRebuilder.UpdateLayouts();
        stats?.Mark("canvases and layout");
        render?.Invoke();
        stats?.Mark("render");
        Coroutines.StepEndOfFrame();
        stats?.Mark("routines");
        ProcessDestroys();
        Input.EndFrame();
        stats?.Mark("destroys");
    }

    /// <summary>One behaviour's update (0), fixed update (1) or late update (2), its time kept for the frame's stats.</summary>
    static void Timed(MonoBehaviour m, int kind)
    {
        if (!m.started) return;
        // Read here, not captured by the caller's lambdas: a captured local would cost every frame an allocation.
        var stats = FrameStats.active;
        long start = stats?.Now() ?? 0;
        if (kind == 0) m.EngineUpdate();
        else if (kind == 1) m.EngineFixedUpdate();
        else m.EngineLateUpdate();
        stats?.Behaviour(m, start);
    }

    static void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Works on a copy: a behaviour queued by a start callback waits for the next call, and
        // held ones can go back into the emptied queue.
        var batch = startQueue.ToArray();
        startQueue.Clear();
        foreach (var m in batch)
        {
            if (m.gameObject.scene is { building: true } or { startsHeld: true })
            {
                // Its scene is still coming alive: it starts with the rest of the scene.
                startQueue.Add(m);
                continue;
            }
            // Cleared even when the start is skipped below, so that EnableBehaviour can queue the
            // behaviour again once it is enabled.
            m.startQueued = false;
            if (m.started || m.destroyed || !m.isActiveAndEnabled) continue;
            m.started = true;
            var stats = TimedLifecycle();
            long start = stats?.Now() ?? 0;
            // The depth must come down even when the start throws, or no later wake or start would
            // be timed.
            try { m.EngineStart(); }
            finally { if (stats is not null) { lifecycleDepth--; stats.Lifecycle(m, "Start", start); } }
        }
    }

    static void ProcessDestroys()
    {
        if (destroyQueue.Count == 0) return;
        var due = new List<EngineObject>();
        // Runs backwards so that RemoveAt does not shift entries still to be looked at; the
        // Reverse below brings back the order in which they were queued.
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
            if (destroyQueue[i].at <= Time.time) { due.Add(destroyQueue[i].obj); destroyQueue.RemoveAt(i); }
        due.Reverse();
        // An object may have been queued twice, or have gone with its parent earlier in this loop.
        foreach (var o in due) if (!o.destroyed) DestroyNow(o);
    }

    // ---------------- application events ----------------

    internal static void BroadcastFocus(bool focus) => Broadcast(m => m.flags.focus, m => m.EngineFocus(focus));
    internal static void BroadcastPause(bool pause) => Broadcast(m => m.flags.pause, m => m.EnginePause(pause));
    internal static void BroadcastQuit() => Broadcast(m => m.flags.quit, m => m.EngineQuit());

    static void Broadcast(Func<MonoBehaviour, bool> wants, Action<MonoBehaviour> call)
    {
        // The list is complete before the first call, so callbacks may add or destroy objects; the
        // active test is repeated because an earlier callback may have switched a later behaviour
        // off.
        foreach (var m in FindObjectsOfType<MonoBehaviour>(false).ToArray())
            if (wants(m) && m.isActiveAndEnabled) call(m);
    }

    // ---------------- scenes and roots ----------------

    internal static void BuildInto(Scene scene, Action build)
    {
        // A build in one go is a stepped build with a single step, so both follow the same path.
        var steps = new SceneBuild(scene, OneStep(build));
        while (steps.Step()) { }
        steps.BringAlive();
    }

    static IEnumerable<object?> OneStep(Action build)
    {
        // As an iterator body this runs at MoveNext, inside SceneBuild.Step, when deferred and
        // buildingScene are already set.
        build();
        yield break;
    }

    /// <summary>
    /// A scene being built a step at a time: each step's objects go into the scene and its components wait, the
    /// frames going on between steps; they all come alive together once the last step has run, as after a build
    /// in one go.
    /// </summary>
    internal sealed class SceneBuild
    {
        readonly Scene scene;
        readonly IEnumerator<object?> steps;
        /// <summary>
        /// Serves as World's deferred list during a step, so it fills in the order the components
        /// are made.
        /// </summary>
        readonly List<Component> waiting = new();

        internal SceneBuild(Scene scene, IEnumerable<object?> steps)
        {
            this.scene = scene;
            this.steps = steps.GetEnumerator();
        }

        /// <summary>Runs the next step; false once there is none left (a step that throws is logged and ends the build).</summary>
        internal bool Step()
        {
            // Restored in the finally block, so builds can nest, and objects made by the running
            // game between two steps come alive as usual.
            var outerDeferred = deferred;
            var outerScene = buildingScene;
            deferred = waiting;
            buildingScene = scene;
            bool more;
            try { more = steps.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                more = false;
            }
            finally
            {
                deferred = outerDeferred;
                buildingScene = outerScene;
            }
            if (!more) steps.Dispose();
            return more;
        }

        /// <summary>
        /// Index of the next component to wake, kept between calls so that a load spread over
        /// frames resumes where it stopped.
        /// </summary>
        int alive;

        /// <summary>Hands the pictures the built scene shows first to the host's uploads ahead.</summary>
        internal void QueueShownTextures() => Rendering.TextureUploads.AddShown(waiting);

        /// <summary>Brings every waiting component alive.</summary>
        internal void BringAlive()
        {
            while (!BringAlive(System.Diagnostics.Stopwatch.GetTimestamp(), long.MaxValue, atLeastOne: true)) { }
        }

        /// <summary>
        /// Brings waiting components alive, in the order they were made, until <paramref name="budgetTicks"/> of the
        /// stopwatch have passed since <paramref name="from"/> (at least one when <paramref name="atLeastOne"/>, so
        /// that a load always moves on); true once all are. The scene's starts wait until then
        /// (<see cref="Scene.building"/>), so that every component of the scene is awake before any starts, as after a
        /// build in one go.
        /// </summary>
        internal bool BringAlive(long from, long budgetTicks, bool atLeastOne)
        {
            while (alive < waiting.Count)
            {
                // The clock is read between components, so a single slow wake can overrun the
                // budget.
                if (!atLeastOne && System.Diagnostics.Stopwatch.GetTimestamp() - from >= budgetTicks) break;
                atLeastOne = false;
                World.BringAlive(waiting[alive++]);
            }
            return alive >= waiting.Count;
        }
    }

    /// <summary>
    /// Picks the scene for a new root: the one being built, else the active one. When the
    /// persistent scene is the active one, an untitled scene is made, or reused while still loaded,
    /// so that new objects do not become persistent by accident.
    /// </summary>
    static Scene TargetScene()
    {
        if (buildingScene is not null) return buildingScene;
        var active = SceneManager.GetActiveScene();
        if (!ReferenceEquals(active, persistentScene)) return active;
        if (untitled is null || !untitled.isLoaded)
        {
            untitled = new Scene("Untitled") { isLoaded = true };
            SceneManager.loaded.Add(untitled);
            SceneManager.SetActiveScene(untitled);
        }
        return untitled;
    }

    internal static void RegisterNewRoot(GameObject go)
    {
        var s = TargetScene();
        go.sceneField = s;
        s.roots.Add(go);
    }

    /// <summary>
    /// Unlike RegisterNewRoot, keeps the scene the object already has and does not list it twice.
    /// </summary>
    internal static void RegisterRoot(GameObject go)
    {
        var s = go.sceneField ?? TargetScene();
        go.sceneField = s;
        if (!s.roots.Contains(go)) s.roots.Add(go);
    }

    internal static void UnregisterRoot(GameObject go) => go.sceneField?.roots.Remove(go);

    /// <summary>
    /// Gives 0 for an object without a scene, and -1 for one that is not in its scene's roots, such
    /// as a child.
    /// </summary>
    internal static int RootIndex(GameObject go) => go.sceneField?.roots.IndexOf(go) ?? 0;

    internal static void SetRootIndex(GameObject go, int index)
    {
        var roots = go.sceneField?.roots;
        if (roots is null) return;
        roots.Remove(go);
        // Clamped after the removal, so an index past the end puts the object last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        Transform.Touch();
    }

    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.sceneField = scene;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, scene);
    }

    internal static void MoveToPersistentScene(GameObject root)
    {
        // A child is left where it is, since its scene follows from its root.
        if (root.transform.parentField is not null) return;
        UnregisterRoot(root);
        SetSceneRecursive(root, persistentScene);
        persistentScene.roots.Add(root);
    }

    internal static IEnumerable<Scene> AllScenes()
    {
        // The copy lets callers load or unload scenes while they walk the result.
        foreach (var s in SceneManager.loaded.ToArray()) yield return s;
        yield return persistentScene;
    }

    // ---------------- component life ----------------

    internal static void OnComponentAdded(Component c)
    {
        if (deferred is not null) { deferred.Add(c); return; }
        BringAlive(c);
    }

    /// <summary>
    /// Called once a copied tree is complete, so that its components wake with the whole copy in
    /// place. Inactive ones are gathered too during a build; BringAlive passes over them, and
    /// Activate wakes them later.
    /// </summary>
    internal static void OnCloneReady(GameObject copy)
    {
        if (deferred is not null) { copy.CollectInChildren(deferred, includeInactive: true); return; }
        if (copy.activeInHierarchy) Activate(copy);
    }

    static void BringAlive(Component c)
    {
        // A component on an inactive object stays unwoken here until Activate reaches it.
        if (c.destroyed || c.awoken || !c.gameObject.activeInHierarchy) return;
        // Set before the callback, so that an Awake which switches its own object off and on does
        // not run twice.
        c.awoken = true;
        var stats = TimedLifecycle();
        long start = stats?.Now() ?? 0;
        try
        {
            c.EngineAwake();
            // Checked after Awake, which may have disabled or destroyed the component or switched
            // its object off.
            if (c is Behaviour b && b.enabled && !b.destroyed && b.gameObject.activeInHierarchy) EnableBehaviour(b);
        }
        finally { if (stats is not null) { lifecycleDepth--; stats.Lifecycle(c, "Awake", start); } }
    }

    static int lifecycleDepth;

    /// <summary>The stats that time a wake or start, for the outermost call only (one made inside another is in its time).</summary>
    static FrameStats? TimedLifecycle()
    {
        // A caller that gets stats back must lower lifecycleDepth when it is done; one that gets
        // null must leave it alone.
        var stats = FrameStats.active;
        if (stats is null || lifecycleDepth > 0) return null;
        lifecycleDepth++;
        return stats;
    }

    internal static void Activate(GameObject go)
    {
        if (deferred is not null)
        {
            // Still building a scene: everything comes alive once the build ends.
            return;
        }
        foreach (var c in go.components.ToArray())
        {
            // A callback of an earlier component may have switched the object off, and the rest
            // must then stay asleep.
            if (!go.activeInHierarchy) return;
            if (c.destroyed) continue;
            // Waking also enables, so only a component that woke earlier needs the separate
            // enable.
            if (!c.awoken) BringAlive(c);
            else if (c is Behaviour b && b.enabled && !b.onEnableCalled) EnableBehaviour(b);
        }
        // Children follow their parent's components; one switched off by itself is left out with
        // everything below it.
        foreach (var child in go.transform.children.ToArray())
            if (child.gameObject.activeSelf && go.activeInHierarchy) Activate(child.gameObject);
    }

    internal static void Deactivate(GameObject go)
    {
        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b && b.onEnableCalled) DisableBehaviour(b);
            // Routines stop when the object goes inactive; DisableBehaviour itself does not stop
            // them.
            if (c is MonoBehaviour m) m.StopAllCoroutines();
        }
        foreach (var child in go.transform.children.ToArray())
            if (child.gameObject.activeSelf) Deactivate(child.gameObject);
    }

    internal static void EnableBehaviour(Behaviour b)
    {
        if (b.onEnableCalled) return;
        // Set, and the lists filled, before the callback: an OnEnable that disables its behaviour
        // again then finds a complete state for DisableBehaviour to undo.
        b.onEnableCalled = true;
        if (b is MonoBehaviour m)
        {
            if (m.flags.update) updates.Add(m);
            if (m.flags.fixedUpdate) fixedUpdates.Add(m);
            if (m.flags.lateUpdate) lateUpdates.Add(m);
            // A behaviour starts once in its life, so enabling it again queues nothing after the
            // first start.
            if (!m.started && !m.startQueued) { m.startQueued = true; startQueue.Add(m); }
        }
        b.EngineEnable();
    }

    internal static void DisableBehaviour(Behaviour b)
    {
        if (!b.onEnableCalled) return;
        b.onEnableCalled = false;
        b.EngineDisable();
        if (b is MonoBehaviour m)
        {
            updates.Remove(m);
            fixedUpdates.Remove(m);
            lateUpdates.Remove(m);
        }
    }

    /// <summary>
    /// A negative delay counts as 0, and even then the object lives until the next ProcessDestroys.
    /// Asked for at time 2 with a delay of 0.5, it goes in the first pass at or after 2.5.
    /// </summary>
    internal static void QueueDestroy(EngineObject obj, float delay) => destroyQueue.Add((obj, Time.time + Math.Max(0, delay)));

    internal static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: Debug.LogError("Destroying the transform component is not permitted: destroy the object instead (" + t.name + ")."); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    static void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b && b.onEnableCalled) DisableBehaviour(b);
        if (c is MonoBehaviour m) m.StopAllCoroutines();
        // Only a component that was woken gets the destroy callback; one on an object that was
        // never active goes without it.
        if (c.awoken) c.EngineDestroy();
        c.destroyed = true;
        c.gameObject.RemoveComponent(c);
    }

    static void DestroyGameObject(GameObject go)
    {
        if (go.destroyed) return;
        // Disable callbacks run over the whole tree first, while none of its objects is marked
        // destroyed yet.
        if (go.activeInHierarchy) { Deactivate(go); }
        DestroyTree(go);
        var parent = go.transform.parentField;
        if (parent is not null) { parent.children.Remove(go.transform); go.transform.parentField = null; }
        else UnregisterRoot(go);
        Transform.Touch();
    }

    static void DestroyTree(GameObject go)
    {
        // Children go before their parent, so a parent's destroy callbacks find its children
        // already marked destroyed.
        foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go.components.ToArray())
        {
            if (c is MonoBehaviour m) m.StopAllCoroutines();
            if (c.awoken && !c.destroyed) c.EngineDestroy();
            c.destroyed = true;
        }
        go.destroyed = true;
    }

    // ---------------- finding ----------------

    internal static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.roots.ToArray())
                foreach (var g in Walk(r, includeInactive)) yield return g;
    }

    static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.destroyed) yield break;
        // An inactive object hides its whole subtree, so the search does not go below it.
        if (!includeInactive && !go.activeSelf) yield break;
        yield return go;
        foreach (var c in go.transform.children.ToArray())
            foreach (var g in Walk(c.gameObject, includeInactive)) yield return g;
    }

    internal static IEnumerable<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        foreach (var g in AllObjects(includeInactive))
            foreach (var c in g.components.ToArray())
            {
                if (c.destroyed || c is not T t) continue;
                // Without includeInactive, disabled behaviours are left out as well as inactive
                // objects.
                if (!includeInactive && c is Behaviour b && !b.enabled) continue;
                yield return t;
            }
    }

    internal static GameObject? Find(string name, bool includeInactive)
    {
        // A slash makes the search start at a root: "/a" matches only a root called "a", and
        // "a/b/c" looks for "b/c" below each root called "a". A plain name matches at any depth,
        // the first in walking order winning.
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            foreach (var s in AllScenes())
                foreach (var r in s.roots)
                {
                    if (r.name != first || (!includeInactive && !r.activeSelf)) continue;
                    var t = slash < 0 ? r.transform : r.transform.Find(path[(slash + 1)..]);
                    if (t is not null && (includeInactive || t.gameObject.activeInHierarchy)) return t.gameObject;
                }
            return null;
        }
        return AllObjects(includeInactive).FirstOrDefault(g => g.name == name);
    }

    /// <summary>Numbers for diagnostics and benchmarks.</summary>
    public static int UpdateCount => updates.Count;
    public static int RoutineCount => Coroutines.Count;

    /// <summary>
    /// A call list that may change while it runs. Each behaviour stores its own index, negative
    /// when absent, so adding and removing need no search; a removal leaves a null, and these holes
    /// are closed after a run.
    /// </summary>
    sealed class BehaviourList
    {
        readonly int kind;
        readonly List<MonoBehaviour?> items = new();
        int holes;

        public BehaviourList(int kind) { this.kind = kind; }
        public int Count => items.Count - holes;

        ref int Slot(MonoBehaviour m)
        {
            if (kind == 0) return ref m.updateSlot;
            if (kind == 1) return ref m.fixedSlot;
            return ref m.lateSlot;
        }

        public void Add(MonoBehaviour m)
        {
            ref int slot = ref Slot(m);
            if (slot >= 0) return;
            slot = items.Count;
            items.Add(m);
        }

        public void Remove(MonoBehaviour m)
        {
            ref int slot = ref Slot(m);
            if (slot < 0) return;
            items[slot] = null;
            slot = -1;
            holes++;
        }

        public void Clear() { items.Clear(); holes = 0; }

        public void Run(Action<MonoBehaviour> call)
        {
            // Fixed at the start, so a behaviour added during the run is first called in the next
            // one.
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var m = items[i];
                if (m is not null && !m.destroyed) call(m);
            }
            // Waits until the loop is over, because moving items during it would make it skip
            // some.
            if (holes > 0) Compact();
        }

        void Compact()
        {
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var m = items[r];
                if (m is null) continue;
                // Order is kept and each moved behaviour learns its new index: [a, null, c]
                // becomes [a, c], and the slot of c goes from 2 to 1.
                items[w] = m;
                Slot(m) = w;
                w++;
            }
            items.RemoveRange(w, items.Count - w);
            holes = 0;
        }
    }
}
