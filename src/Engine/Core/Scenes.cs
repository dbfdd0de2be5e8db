namespace Engine;

public enum LoadSceneMode { Single = 0, Additive = 1 }

/// <summary>A loaded scene: its root objects and its name.</summary>
public sealed class Scene
{
    static int nextHandle = 1;
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public int handle { get; } = nextHandle++;
    public bool isLoaded { get; internal set; }
    /// <summary>True while an asynchronous load builds the scene and brings it alive, over frames.</summary>
    internal bool building;
    /// <summary>True while the later steps of a scene shown after its first (<see cref="SceneManager.LoadSceneShowingFirstStep"/>)
    /// come alive: they start together once all are awake.</summary>
    internal bool startsHeld;
    internal int loadOrder;

    internal Scene(string name) { this.name = name; }

    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public int rootCount => roots.Count;
    public bool IsValid() => isLoaded;
    public override string ToString() => name;
}

/// <summary>A scene built in code: the class that creates the scene's objects and components.</summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    /// <summary>Real seconds an asynchronous load of this scene takes at least; lets tests stand in for heavy scenes.</summary>
    public float LoadSeconds { get; set; }

    /// <summary>Creates the scene's objects. Components come alive after this returns, like a loaded scene.</summary>
    public abstract void Build();

    /// <summary>
    /// The build in steps, each <c>yield return null</c> ending one: an asynchronous load runs them a frame at a time
    /// within the frame's slice (<see cref="SceneManager.aliveSlice"/>, at least one step a frame; the headless host
    /// runs them all in one frame), so that a heavy build does not hold one frame (a loading screen keeps moving), and
    /// a load at once runs them in a row. The scene's components come alive together after the last step, as after <see cref="Build"/>. By
    /// default the one step is <see cref="Build"/>.
    /// </summary>
    public virtual IEnumerable<object?> BuildSteps()
    {
        Build();
        yield break;
    }

    /// <summary>
    /// Work for a worker before the scene is built (pictures drawn into memory, files read), or null. An asynchronous
    /// load starts it when asked for and builds the scene only once it has ended, the frames going on meanwhile, so
    /// a loading screen keeps moving; a load at once does without it. A preparation that fails is logged and the
    /// scene built all the same.
    /// </summary>
    public virtual Task? Prepare() => null;
}

/// <summary>A scene definition given as a delegate.</summary>
public sealed class DelegateSceneDefinition : SceneDefinition
{
    readonly string sceneName;
    readonly Action build;
    readonly Func<IEnumerable<object?>>? steps;
    readonly Func<Task?>? prepare;
    public DelegateSceneDefinition(string name, Action build, Func<Task?>? prepare = null) { sceneName = name; this.build = build; this.prepare = prepare; }

    /// <summary>A scene built in steps (<see cref="SceneDefinition.BuildSteps"/>).</summary>
    public DelegateSceneDefinition(string name, Func<IEnumerable<object?>> steps, Func<Task?>? prepare = null)
    {
        sceneName = name;
        this.steps = steps;
        build = () => { foreach (var _ in steps()) { } };
        this.prepare = prepare;
    }

    public override string Name => sceneName;
    public override void Build() => build();
    public override IEnumerable<object?> BuildSteps() => steps is null ? base.BuildSteps() : steps();
    public override Task? Prepare() => prepare?.Invoke();
}

public class AsyncOperation : YieldInstruction
{
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0f;
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        var c = completed;
        completed = null;
        try { c?.Invoke(this); } catch (Exception e) { Debug.LogException(e); }
    }
}

public static class SceneManager
{
    sealed class Pending
    {
        public required AsyncOperation op;
        public required bool load;
        public LoadSceneMode mode;
        public SceneDefinition? definition;
        public Scene? scene;
        public int startFrame;
        public float startTime;
        public Task? preparing;
        public World.SceneBuild? building;
        public bool built, awake, collected;
        /// <summary>A scene loaded and shown after its first step, its other steps still to come.</summary>
        public bool shown;
    }

    /// <summary>
    /// How long a frame of an asynchronous load builds the scene and brings its components alive, by the stopwatch;
    /// the rest in later frames. The headless host builds and brings everything alive in one frame, so that a load
    /// ends on the same frame whatever the machine's speed; zero runs one build step, or brings one component
    /// alive, a frame.
    /// </summary>
    public static TimeSpan aliveSlice = DefaultAliveSlice;

    public static readonly TimeSpan DefaultAliveSlice = TimeSpan.FromMilliseconds(12);

    static readonly Dictionary<string, SceneDefinition> definitions = new();
    static readonly List<Pending> pending = new();
    internal static readonly List<Scene> loaded = new();
    static Scene? active;
    static int loadCounter;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    internal static void Reset()
    {
        definitions.Clear();
        pending.Clear();
        aliveSlice = DefaultAliveSlice;
        loaded.Clear();
        active = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    public static void Register(SceneDefinition definition) => definitions[definition.Name] = definition;
    public static void Register(string name, Action build) => Register(new DelegateSceneDefinition(name, build));
    public static bool IsRegistered(string name) => definitions.ContainsKey(name);
    public static IEnumerable<string> RegisteredNames() => definitions.Keys.ToList();
    public static SceneDefinition? GetDefinition(string name) => definitions.GetValueOrDefault(name);

    public static int sceneCount => loaded.Count;
    public static Scene GetSceneAt(int index) => loaded[index];
    public static Scene GetActiveScene() => active ?? World.persistentScene;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded) return false;
        var old = GetActiveScene();
        active = scene;
        activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>The first-loaded scene of that name (the older copy when two are loaded).</summary>
    public static Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.name == name);

    /// <summary>Loads at once. Single mode first unloads every scene (objects that survive scene changes stay).</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!definitions.TryGetValue(name, out var def))
        {
            Debug.LogError("Scene '" + name + "' couldn't be loaded because it has not been added to the build.");
            return;
        }
        if (mode == LoadSceneMode.Single) UnloadAll();
        var scene = BuildScene(def);
        if (mode == LoadSceneMode.Single || active is null) SetActiveScene(scene);
        sceneLoaded?.Invoke(scene, mode);
    }

    /// <summary>
    /// Loads the scene's first build step at once (its components come alive, and the scene is loaded, active and drawn
    /// as after <see cref="LoadScene"/>), and its other steps from the frame after the next, within the frame's slice as
    /// an asynchronous load's; their components come alive after the last step, within the slice too, and start
    /// together once all are awake, as after a build in one go. For a picture (a loading screen) to show at once while
    /// the rest of the scene is made. A later step makes objects of its own: what an earlier step left switched off stays
    /// off. The operation completes once every component is awake; null when the build lacks the scene.
    /// </summary>
    public static AsyncOperation? LoadSceneShowingFirstStep(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!definitions.TryGetValue(name, out var def))
        {
            Debug.LogError("Scene '" + name + "' couldn't be loaded because it has not been added to the build.");
            return null;
        }
        if (mode == LoadSceneMode.Single) UnloadAll();
        var scene = StartBuild(def, out var build);
        bool more = build.Step();
        FinishBuild(scene, build);
        if (mode == LoadSceneMode.Single || active is null) SetActiveScene(scene);
        sceneLoaded?.Invoke(scene, mode);
        var op = new AsyncOperation();
        if (!more)
        {
            op.Complete();
            return op;
        }
        // The first frame shows only what the first step made.
        pending.Add(new Pending { op = op, load = true, mode = mode, definition = def, scene = scene, building = build, shown = true, startFrame = Time.frameCount + 1, startTime = Time.unscaledTime });
        return op;
    }

    /// <summary>Starts a load that completes over the next frames; null when the build lacks the scene.</summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!definitions.TryGetValue(name, out var def))
        {
            Debug.LogError("Scene '" + name + "' couldn't be loaded because it has not been added to the build.");
            return null;
        }
        var op = new AsyncOperation();
        pending.Add(new Pending { op = op, load = true, mode = mode, definition = def, startFrame = Time.frameCount, startTime = Time.unscaledTime, preparing = StartPreparing(def) });
        return op;
    }

    static Task? StartPreparing(SceneDefinition def)
    {
        try { return def.Prepare(); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    /// <summary>Starts unloading the older loaded scene of that name; null when none is loaded.</summary>
    public static AsyncOperation? UnloadSceneAsync(string name)
    {
        var scene = loaded.FirstOrDefault(s => s.name == name && !UnloadPending(s));
        return QueueUnload(scene, name);
    }

    /// <summary>Starts unloading that very scene, whatever other copies of it are loaded.</summary>
    public static AsyncOperation? UnloadSceneAsync(Scene scene) =>
        QueueUnload(loaded.Contains(scene) && !UnloadPending(scene) ? scene : null, scene.name);

    static bool UnloadPending(Scene s) => pending.Any(p => !p.load && p.scene == s);

    static AsyncOperation? QueueUnload(Scene? scene, string name)
    {
        if (scene is null)
        {
            Debug.LogError("Scene to unload is invalid: " + name);
            return null;
        }
        var op = new AsyncOperation();
        pending.Add(new Pending { op = op, load = false, scene = scene, startFrame = Time.frameCount, startTime = Time.unscaledTime });
        return op;
    }

    /// <summary>
    /// Waits, up to <paramref name="limit"/>, for the preparation of the next scene to load. The headless host does so
    /// before each frame, so that work on workers takes none of its clock's time and a load ends on the same frame
    /// whatever the machine's speed.
    /// </summary>
    public static void WaitForPreparation(TimeSpan limit)
    {
        if (pending.Count > 0 && pending[0].preparing is { IsCompleted: false } task)
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne(limit);
    }

    /// <summary>Called once a frame: finishes the operations whose time has come, one per frame, in order.</summary>
    internal static void ProcessPending()
    {
        if (pending.Count == 0) return;
        var p = pending[0];
        if (Time.frameCount <= p.startFrame) return;
        if (p.load && Time.unscaledTime - p.startTime < p.definition!.LoadSeconds) return;
        if (p.preparing is { IsCompleted: false }) return;
        if (p.preparing is { IsFaulted: true } failed) Debug.LogException(failed.Exception!.GetBaseException());
        p.preparing = null;
        if (p.load && p.shown && !p.scene!.isLoaded)
        {
            // Unloaded before its last steps: nothing is left to make.
            pending.RemoveAt(0);
        }
        else if (p.load)
        {
            var building = p.building;
            if (building is null)
            {
                if (p.mode == LoadSceneMode.Single) UnloadAll();
                p.scene = StartBuild(p.definition!, out building);
                p.building = building;
            }
            // One step a frame, then its components come alive a slice a frame; the scene is loaded once all are.
            var stats = FrameStats.active;
            long from = System.Diagnostics.Stopwatch.GetTimestamp();
            bool unbounded = aliveSlice >= TimeSpan.FromDays(1);
            long slice = unbounded ? long.MaxValue : (long)(aliveSlice.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
            bool stepped = false;
            if (!p.built)
            {
                // Steps while the frame's slice lasts, at least one a frame (all of them on the headless host).
                bool more;
                do more = building.Step();
                while (more && System.Diagnostics.Stopwatch.GetTimestamp() - from < slice);
                stats?.Mark("scene build step");
                if (more) return;
                p.built = true;
                stepped = true;
                building.QueueShownTextures();
            }
            if (!p.awake)
            {
                // The slice counts the frame's build step too: a heavy last step leaves the waking to the next frame.
                if (p.shown) p.scene!.startsHeld = true;
                p.awake = building.BringAlive(from, slice, atLeastOne: !stepped);
                stats?.Mark("scene coming alive");
                if (!p.awake) return;
                // The scene's starts, first layout and first render then get a frame of their own.
                if (!unbounded) return;
            }
            // Not drawn yet: its first drawing waits for the pictures it shows first to be uploaded ahead and its
            // texts' glyphs rasterised, a few a frame (the host takes at least one a frame), rather than all in one frame.
            if (!unbounded && !p.shown && Rendering.TextureUploads.Pending > 0) return;
            if (!unbounded && !p.collected)
            {
                // The build leaves megabytes of young objects that live as long as the scene. Collected here, in a frame
                // of their own before the scene starts (5-8 ms, behind the loading screen where there is one), they are
                // no longer young when its first frames allocate; otherwise the first collection after the build
                // copies them all, 20-40 ms falling on the first drawing or the first save.
                p.collected = true;
                GC.Collect(1, GCCollectionMode.Forced, blocking: true);
                stats?.Mark("collection after the build");
                return;
            }
            pending.RemoveAt(0);
            if (p.shown)
            {
                // Loaded, active and drawn since its first step; the later steps' components now start.
                p.scene!.startsHeld = false;
                UI.CanvasRegistry.MarkOrderDirty();
                p.op.Complete();
                return;
            }
            FinishBuild(p.scene!, building);
            if (!unbounded) UI.CanvasRegistry.HoldFirstDraw(p.scene!);
            if (p.mode == LoadSceneMode.Single || active is null) SetActiveScene(p.scene!);
            sceneLoaded?.Invoke(p.scene!, p.mode);
            stats?.Mark("scene loaded (its handlers)");
        }
        else
        {
            pending.RemoveAt(0);
            if (p.scene!.isLoaded)
            {
                // Going back to the scene underneath is a scene change too.
                FrameStats.active?.SceneLoaded("(" + p.scene.name + " unloaded)");
                UnloadNow(p.scene);
                sceneUnloaded?.Invoke(p.scene);
            }
        }
        p.op.Complete();
    }

    static Scene BuildScene(SceneDefinition def)
    {
        var scene = StartBuild(def, out var build);
        while (build.Step()) { }
        FinishBuild(scene, build);
        return scene;
    }

    static Scene StartBuild(SceneDefinition def, out World.SceneBuild build)
    {
        FrameStats.active?.SceneLoaded(def.Name);
        var scene = new Scene(def.Name) { loadOrder = ++loadCounter };
        loaded.Add(scene);
        scene.building = true;
        build = new World.SceneBuild(scene, def.BuildSteps());
        return scene;
    }

    static void FinishBuild(Scene scene, World.SceneBuild build)
    {
        build.BringAlive();
        scene.building = false;
        UI.CanvasRegistry.MarkOrderDirty();
        scene.isLoaded = true;
        Time.levelLoadTime = Time.time;
    }

    static void UnloadAll()
    {
        foreach (var s in loaded.ToArray())
        {
            UnloadNow(s);
            sceneUnloaded?.Invoke(s);
        }
    }

    static void UnloadNow(Scene s)
    {
        foreach (var root in s.roots.ToArray()) World.DestroyNow(root);
        s.roots.Clear();
        s.isLoaded = false;
        loaded.Remove(s);
        if (ReferenceEquals(active, s)) active = loaded.FirstOrDefault();
    }
}
