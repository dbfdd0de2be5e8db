using Engine;
using Engine.Hosts;
using Pool = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil.Tests.Shell;

public class ObjectPoolTests
{
    /// <summary>A scene whose handler has the given pools of copies of an inactive template named "Card".</summary>
    static void RegisterPoolScene(string name, params (Pool type, int count)[] pools) =>
        SceneManager.Register(name, () =>
        {
            var template = new GameObject("Card");
            template.SetActive(false);
            var go = new GameObject(name + "Pools");
            var handler = go.AddComponent<ObjectPoolHandler>();
            foreach (var (type, count) in pools)
                handler.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = type, prefabObject = template, objectCount = count });
        });

    static ObjectPoolHandler Load(string name, params (Pool, int)[] pools)
    {
        RegisterPoolScene(name, pools);
        SceneManager.LoadScene(name, LoadSceneMode.Additive);
        return ObjectPoolHandler.instance!;
    }

    static Transform Holder(ObjectPoolHandler h, Pool p) => h.poolObjects.First(o => o.poolType == p).TargetParent!;

    [Fact]
    public void A_pool_is_built_under_a_holder_named_after_its_type()
    {
        using var host = new HeadlessHost();
        var h = Load("Menu", (Pool.ActivityButton, 3), (Pool.PoolObject7, 2));
        var holder = Holder(h, Pool.ActivityButton);
        Assert.Equal("ActivityButton", holder.name);
        Assert.Same(h.transform, holder.parent);
        Assert.Equal(3, holder.childCount);
        Assert.All(holder, c => Assert.False(c.gameObject.activeSelf));
        Assert.Equal("PoolObject7", Holder(h, Pool.PoolObject7).name);
        Assert.True(h.poolObjects.All(p => p.IsPoolsed));
    }

    [Fact]
    public void Pools_filled_a_step_at_a_time_in_the_build_are_what_the_handler_would_have_made_and_not_made_again()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(new DelegateSceneDefinition("Stepped", Steps));
        IEnumerable<object?> Steps()
        {
            var template = new GameObject("Card");
            template.SetActive(false);
            var handler = new GameObject("SteppedPools").AddComponent<ObjectPoolHandler>();
            handler.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = Pool.ActivityButton, prefabObject = template, objectCount = 3 });
            handler.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = Pool.PoolObject7, prefabObject = template, objectCount = 2 });
            foreach (var step in handler.FillSteps()) yield return step;
        }

        var op = SceneManager.LoadSceneAsync("Stepped")!;
        Assert.True(host.RunUntil(() => op.isDone, 10));
        var h = ObjectPoolHandler.instance!;
        Assert.Equal(3, Holder(h, Pool.ActivityButton).childCount);
        Assert.Equal(2, Holder(h, Pool.PoolObject7).childCount);
        Assert.Same(h.transform, Holder(h, Pool.PoolObject7).parent);
        Assert.True(h.poolObjects.All(p => p.IsPoolsed));
    }

    [Fact]
    public void A_spawned_copy_is_moved_under_the_new_parent_inactive_keeping_its_local_placement()
    {
        using var host = new HeadlessHost();
        var h = Load("Menu", (Pool.TagButton, 2));
        Holder(h, Pool.TagButton).GetChild(0).localPosition = new Vector3(5, 6, 0);
        var list = new GameObject("List");
        list.transform.position = new Vector3(100, 0, 0);

        var copy = h.Spawn(Pool.TagButton, list.transform)!;
        Assert.Same(list.transform, copy.transform.parent);
        Assert.False(copy.activeSelf);
        Assert.Equal(new Vector3(5, 6, 0), copy.transform.localPosition);
        Assert.NotNull(copy.GetComponent<ObjectPoolElement>()!.poolObject);
        Assert.Equal(1, Holder(h, Pool.TagButton).childCount);
    }

    [Fact]
    public void An_empty_pool_grows_by_five_and_hands_out_the_first_new_copy()
    {
        using var host = new HeadlessHost();
        var h = Load("Game", (Pool.PoolObject1, 0));
        var copy = h.Spawn(Pool.PoolObject1, null);
        Assert.NotNull(copy);
        Assert.True(host.HasLog("Pool PoolObject1 empty. Creating new objects.", LogType.Error));
        Assert.Equal(4, Holder(h, Pool.PoolObject1).childCount);
    }

    [Fact]
    public void Given_back_copies_are_used_before_the_pool_grows()
    {
        using var host = new HeadlessHost();
        var h = Load("Game", (Pool.PoolObject2, 2));
        var a = h.Spawn(Pool.PoolObject2, null)!;
        var b = h.Spawn(Pool.PoolObject2, null)!;
        h.Store(a);
        Assert.Same(a, h.Spawn(Pool.PoolObject2, null));
        Assert.False(host.HasLog("Pool PoolObject2 empty. Creating new objects."));

        var spawned = Enumerable.Range(0, 11).Select(_ => h.Spawn(Pool.PoolObject2, null)!).ToList();
        Assert.Equal(11, spawned.Distinct().Count());
        Assert.DoesNotContain(a, spawned);
        Assert.DoesNotContain(b, spawned);
        // 2 made at the start and three growths of 5; 13 handed out.
        Assert.Equal(3, host.logs.Count(l => l.text == "Pool PoolObject2 empty. Creating new objects."));
        Assert.Equal(4, Holder(h, Pool.PoolObject2).childCount);
    }

    [Fact]
    public void A_random_spawn_picks_among_the_idle_copies()
    {
        using var host = new HeadlessHost();
        var h = Load("Game", (Pool.PoolObject3, 6));
        var idle = Holder(h, Pool.PoolObject3).Cast<Transform>().Select(t => t.gameObject).ToList();
        var picked = new HashSet<GameObject>();
        for (int i = 0; i < 40; i++)
        {
            var c = h.Spawn(Pool.PoolObject3, null, getRandom: true)!;
            Assert.Contains(c, idle);
            picked.Add(c);
            h.Store(c);
        }
        Assert.True(picked.Count > 1);
    }

    [Theory]
    [InlineData(Pool.None, true)]
    [InlineData(Pool.ModuleButton, false)]   // no template
    [InlineData(Pool.SavedCortalink, null)]  // not configured at all
    public void A_pool_that_was_not_built_serves_nothing(Pool type, bool? withTemplate)
    {
        using var host = new HeadlessHost();
        SceneManager.Register("S", () =>
        {
            var handler = new GameObject("Pools").AddComponent<ObjectPoolHandler>();
            if (withTemplate is { } t)
                handler.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = type, prefabObject = t ? new GameObject("T") : null, objectCount = 2 });
        });
        SceneManager.LoadScene("S");
        var h = ObjectPoolHandler.instance!;
        Assert.Null(h.Spawn(type, null));
        Assert.True(host.HasLog("Pool " + type + " does not exist.", LogType.Error));
        Assert.Null(GameObject.FindIncludingInactive(type.ToString()));
    }

    [Fact]
    public void A_holder_already_in_the_scene_is_reused_with_its_children_as_idle_copies()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("S", () =>
        {
            var template = new GameObject("Card");
            var go = new GameObject("Pools");
            var middle = new GameObject("Lists");
            middle.transform.SetParent(go.transform);
            var holder = new GameObject("ActivityCategoryButton");
            holder.transform.SetParent(middle.transform);
            new GameObject("Ready").transform.SetParent(holder.transform);
            var handler = go.AddComponent<ObjectPoolHandler>();
            handler.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = Pool.ActivityCategoryButton, prefabObject = template, objectCount = 2 });
        });
        SceneManager.LoadScene("S");
        var h = ObjectPoolHandler.instance!;
        var holder = Holder(h, Pool.ActivityCategoryButton);
        Assert.Equal("Lists", holder.parent!.name);
        Assert.Equal(3, holder.childCount);
        Assert.Equal("Ready", h.Spawn(Pool.ActivityCategoryButton, null)!.name);
    }

    [Fact]
    public void Storing_twice_keeps_the_copy_in_its_pool_and_storing_a_plain_object_destroys_it()
    {
        using var host = new HeadlessHost();
        var h = Load("Game", (Pool.Tressil_AttentionBar, 1));
        var bar = h.Spawn(Pool.Tressil_AttentionBar, new GameObject("Hud").transform)!;
        bar.SetActive(true);
        h.Store(bar);
        h.Store(bar, "whatever");
        Assert.False(bar.activeSelf);
        Assert.Same(Holder(h, Pool.Tressil_AttentionBar), bar.transform.parent);
        Assert.Equal(1, Holder(h, Pool.Tressil_AttentionBar).childCount);

        var plain = new GameObject("Plain");
        h.Store(plain);
        host.Step();
        Assert.True(plain.IsDestroyed);

        h.Store(null);
        Assert.Contains(host.Errors(), e => e.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_copy_goes_back_to_its_own_pool_whichever_handler_is_asked()
    {
        using var host = new HeadlessHost();
        var menu = Load("Menu", (Pool.ActivityButton, 1));
        var game = Load("Game", (Pool.ActivityButton, 1));
        Assert.Same(game, ObjectPoolHandler.instance);

        var fromMenu = game.Spawn(Pool.ActivityButton, null, "Menu")!;
        Assert.Equal(0, Holder(menu, Pool.ActivityButton).childCount);
        Assert.Equal(1, Holder(game, Pool.ActivityButton).childCount);
        game.Store(fromMenu);
        Assert.Same(Holder(menu, Pool.ActivityButton), fromMenu.transform.parent);

        Assert.Null(game.Spawn(Pool.ActivityButton, null, "NoSuchScene"));
        Assert.Same(menu, game.FindHandlerByName("Menu")!.poolHandler);
        Assert.True(game.HandlerExists(menu));
        Assert.False(menu.HandlerExists(game)); // an older handler knows only those before it
    }

    [Fact]
    public void After_an_activity_scene_is_unloaded_a_remaining_handler_takes_over_within_a_frame()
    {
        using var host = new HeadlessHost();
        var menu = Load("Menu", (Pool.ActivityButton, 1));
        host.Step();
        var activity = Load("Activity", (Pool.PoolObject5, 3));
        host.Step();
        Assert.Same(activity, ObjectPoolHandler.instance);
        Assert.NotNull(activity.FindHandlerByName("Menu"));

        SceneManager.UnloadSceneAsync("Activity");
        host.Step(); // the unload finishes in this frame
        host.Step();
        Assert.Same(menu, ObjectPoolHandler.instance);
        Assert.NotNull(ObjectPoolHandler.instance!.Spawn(Pool.ActivityButton, null));

        // A handler loaded later knows only the live ones.
        var next = Load("Next", (Pool.PoolObject5, 1));
        Assert.Null(next.FindHandlerByName("Activity"));
        Assert.Same(menu, next.FindHandlerByName("Menu")!.poolHandler);
    }
}
