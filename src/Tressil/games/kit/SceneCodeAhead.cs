using Engine;

namespace Tressil;

/// <summary>
/// Compiles a scene's code on workers while its load waits behind the loading screen: the scene's builder, the
/// components it adds, every class of a game's own namespace, and the 2D physics when any of them adds bodies
/// (<see cref="CompileAhead"/>). Otherwise its first frames of play (the starts, the first physics steps) compile
/// the generic code they call there, tens of milliseconds in one frame.
/// </summary>
public static class SceneCodeAhead
{
    /// <summary>How long a load waits for the compiling at most; the rest goes on while the scene is built.</summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(2);

    /// <summary>The compiling, ended when done or after <see cref="LongestWait"/>, whichever comes first.</summary>
    public static Task Compile(SceneDefinition scene)
    {
        var code = Task.Run(async () =>
        {
            var (types, physics) = CodeOf(scene.GetType());
            var own = CompileAhead.Types(types);
            await (physics ? Task.WhenAll(own, CompileAhead.Physics2DAhead()) : own);
            // Looking through the code leaves megabytes of the runtime's reflection lookups that live for the run; the
            // first collection after them took 15-30 ms, which fell on the game's start. Collected here, behind the
            // loading screen, that first collection after the build finds little new to keep.
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        });
        return Task.WhenAny(code, Task.Delay(LongestWait));
    }

    static (List<Type> types, bool physics) CodeOf(Type scene)
    {
        var program = typeof(SceneCodeAhead).Assembly;
        var named = CompileAhead.NamedBy(scene).Where(t => !t.ContainsGenericParameters).ToList();
        var types = new List<Type> { scene };
        types.AddRange(named.Where(typeof(Component).IsAssignableFrom));
        var gameNamespaces = named.Where(t => t.Assembly == program && t.Namespace is { } ns && ns != typeof(SceneCodeAhead).Namespace)
            .Select(t => t.Namespace).ToHashSet();
        if (gameNamespaces.Count > 0) types.AddRange(program.GetTypes().Where(t => gameNamespaces.Contains(t.Namespace)));
        // Bodies and colliders are added by the builder or by the parts it builds (a gallery view, a game's road).
        bool physics = types.Where(t => t.Assembly == program).SelectMany(CompileAhead.NamedBy).Concat(named).Any(IsPhysics);
        return (types, physics);
    }

    static bool IsPhysics(Type t) => typeof(Rigidbody2D).IsAssignableFrom(t) || typeof(Collider2D).IsAssignableFrom(t);
}
