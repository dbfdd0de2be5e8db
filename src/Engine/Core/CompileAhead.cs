using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the methods of chosen types on the thread pool, ahead of their first call. The just-in-time compiler
/// otherwise compiles a method on the thread that first calls it, so a screen that runs much code for the first
/// time (a game's first frames of play, its end and results) holds the main thread tens of milliseconds for it.
/// Only compiling: no type's static constructor runs and nothing is made or called.
/// </summary>
public static class CompileAhead
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Compiles on a worker the types' methods and those of their base classes in their own assembly (a game's
    /// activity class and the activity frame it extends); the task ends when all are compiled.
    /// </summary>
    public static Task Types(IEnumerable<Type> types)
    {
        var list = types.Distinct().ToList();
        return Task.Run(() =>
        {
            var seen = new HashSet<Type>();
            foreach (var t in list)
                for (var c = t; c is not null && c.Assembly == t.Assembly; c = c.BaseType) Type(c, seen);
        });
    }

    /// <summary>
    /// Compiles on the calling thread one type's own methods and constructors, and those of the classes nested in it
    /// (the compiler's classes of its lambdas and iterators among them); false when <paramref name="seen"/> held it.
    /// </summary>
    public static bool Type(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type) || type.ContainsGenericParameters) return false;
        foreach (var m in type.GetMethods(Declared))
            if (!m.IsAbstract && !m.ContainsGenericParameters) Prepare(m);
        foreach (var c in type.GetConstructors(Declared))
            if (!c.IsStatic) Prepare(c);
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Type(nested, seen);
        return true;
    }

    static void Prepare(MethodBase m)
    {
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception) { /* a method that cannot be compiled ahead is compiled where it is first called */ }
    }
}
