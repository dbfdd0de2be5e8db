using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the methods of chosen types on the thread pool, ahead of their first call. The just-in-time compiler
/// otherwise compiles a method on the thread that first calls it, so a screen that runs much code for the first
/// time (a game's first frames of play, its end and results) holds the main thread tens of milliseconds for it.
/// The program's own methods are mostly compiled ahead already (ReadyToRun); what is left for the main thread is
/// the generic code they call over value types (<see cref="CalledInstantiations"/>), which is compiled here too.
/// Only compiling: no type's static constructor runs (it is compiled with the rest) and nothing is made or called.
/// </summary>
public static class CompileAhead
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> done = new();

    /// <summary>
    /// Compiles on a worker the types' methods and those of their base classes in their own assembly (a game's
    /// activity class and the activity frame it extends); the task ends when all are compiled.
    /// </summary>
    public static Task Types(IEnumerable<Type> types)
    {
        var list = types.Distinct().ToList();
        return Types(() => list);
    }

    /// <summary>The same for types chosen on the worker (listing an assembly's types takes long the first time).</summary>
    public static Task Types(Func<IEnumerable<Type>> choose) => Task.Run(() =>
    {
        var seen = new HashSet<Type>();
        foreach (var t in choose().Distinct().ToList())
            for (var c = t; c is not null && c.Assembly == t.Assembly; c = c.BaseType) Type(c, seen);
    });

    static readonly Lazy<Task> physics = new(() => Types(() =>
        typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly.GetTypes()
            .Concat(typeof(Rigidbody2D).Assembly.GetTypes().Where(IsPhysics2D))));

    /// <summary>
    /// Compiles, once a run, the 2D physics: the simulation library and the engine's physics components. A scene
    /// with bodies asks for it while it loads, so that its first steps do not compile them.
    /// </summary>
    public static Task Physics2DAhead() => physics.Value;

    static bool IsPhysics2D(Type t) =>
        t == typeof(PhysicsWorld2D) || t == typeof(Physics2D) || typeof(Rigidbody2D).IsAssignableFrom(t)
        || typeof(Collider2D).IsAssignableFrom(t) || typeof(WheelJoint2D).IsAssignableFrom(t);

    /// <summary>
    /// Compiles on the calling thread one type's own methods and constructors, and those of the classes nested in it
    /// (the compiler's classes of its lambdas and iterators among them), with the generic code over value types they
    /// call; false when <paramref name="seen"/> held it.
    /// </summary>
    public static bool Type(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type) || type.ContainsGenericParameters) return false;
        // A type's code is looked through once a run: every later load of its scene finds it compiled.
        if (done.TryAdd(type, 0))
        {
            foreach (var m in type.GetMethods(Declared))
                if (!m.IsAbstract && !m.ContainsGenericParameters) Method(m);
            foreach (var c in type.GetConstructors(Declared))
                if (!c.IsStatic) Method(c);
            // Compiled only: the type's first use runs it, as before.
            if (type.TypeInitializer is { } init) Method(init);
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Type(nested, seen);
        return true;
    }

    /// <summary>
    /// The types a type's code names (those it calls and makes, their type arguments among them), with its nested
    /// classes': what a scene's builder makes tells which parts of the program its scene will run.
    /// </summary>
    public static IEnumerable<Type> NamedBy(Type type)
    {
        var named = new HashSet<Type>();
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            foreach (var callee in CalledInstantiations.Calls(m))
            {
                if (callee.DeclaringType is { } d) named.Add(d);
                if (callee is MethodInfo { IsGenericMethod: true } g) named.UnionWith(g.GetGenericArguments());
            }
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) named.UnionWith(NamedBy(nested));
        return named;
    }

    static void Method(MethodBase m)
    {
        Prepare(m);
        CalledInstantiations.Compile(m);
    }

    internal static void Prepare(MethodBase m)
    {
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception) { /* a method that cannot be compiled ahead is compiled where it is first called */ }
    }
}
