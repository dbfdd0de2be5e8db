using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>
/// The generic code a method calls over value types (<c>List&lt;Vector2&gt;.Add</c>, a dictionary keyed by a struct,
/// a query over tuples, the sort of a struct array), found in its IL and compiled with what it calls in turn. A
/// ReadyToRun image holds only code whose IL is its own assembly's, so an instantiation of the framework's generics
/// over another assembly's structs (or over framework structs the framework did not instantiate itself) is left to
/// the just-in-time compiler at its first call, on the main thread, a few hundred of them in a game's first frames.
/// Generic code over classes shares one compiled body that the framework holds, so it is left alone. The calls are
/// followed through the non-framework methods on the way too (a builder's helper in the engine that sorts keyframes,
/// a game's call into a service): those are compiled ahead already, but what they call over value types is not.
/// </summary>
internal static class CalledInstantiations
{
    static readonly OpCode[] oneByte = new OpCode[256], twoByte = new OpCode[256];
    static readonly HashSet<MethodBase> compiled = new();

    // Calls deep: enough for the chains the first frames meet (a list's growth, a dictionary's insert, a query's
    // iterator), while the compiling stays within a few hundred milliseconds of a scene's load; a bound too for
    // instantiations that would nest without end.
    const int MaxDepth = 8;

    // Non-generic calls followed on one chain: each such step widens the search to a whole helper's calls, so a few
    // steps reach what a scene's code runs without walking the whole program.
    const int MaxPassedThrough = 3;

    static CalledInstantiations()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort value = (ushort)op.Value;
            if (op.Size == 1) oneByte[value] = op;
            else twoByte[value & 0xFF] = op;
        }
    }

    /// <summary>Compiles the instantiations <paramref name="method"/> calls, and theirs, each once a run.</summary>
    public static void Compile(MethodBase method)
    {
        var queue = new Queue<(MethodBase m, int depth, int passed)>();
        queue.Enqueue((method, 0, 0));
        while (queue.Count > 0)
        {
            var (m, depth, passed) = queue.Dequeue();
            if (depth >= MaxDepth) continue;
            foreach (var callee in Calls(m))
            {
                int through = passed;
                if (!OwnCode(callee))
                {
                    if (passed >= MaxPassedThrough || !PassedThrough(callee)) continue;
                    through++;
                }
                if (!Add(callee)) continue;
                CompileAhead.Prepare(callee);
                // Its type's static constructor too, with what it calls (compiled, not run): the first use runs it.
                if (callee.DeclaringType?.TypeInitializer is { } init && Add(init))
                {
                    CompileAhead.Prepare(init);
                    queue.Enqueue((init, depth + 1, through));
                }
                queue.Enqueue((callee, depth + 1, through));
            }
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, bool> framework = new();

    /// <summary>
    /// Whether a call that is not an instantiation of its own is looked through for those it makes: a method with a
    /// body outside the framework (the framework's own calls over its own types are compiled in its image).
    /// </summary>
    static bool PassedThrough(MethodBase m) =>
        !m.IsAbstract && !m.ContainsGenericParameters && m.DeclaringType is { } t && !IsFramework(t.Assembly);

    static bool IsFramework(Assembly a) => framework.GetOrAdd(a, static a =>
        a.GetCustomAttributes<AssemblyMetadataAttribute>().Any(m => m.Key == ".NETFrameworkAssembly"));

    static bool Add(MethodBase m)
    {
        lock (compiled) return compiled.Add(m);
    }

    /// <summary>Whether the method's code is its own instantiation's: generic over at least one value type.</summary>
    static bool OwnCode(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return false;
        if (m.DeclaringType is { IsConstructedGenericType: true } t && t.GenericTypeArguments.Any(a => a.IsValueType)) return true;
        return m is MethodInfo { IsGenericMethod: true } g && g.GetGenericArguments().Any(a => a.IsValueType);
    }

    /// <summary>The methods a method's IL calls, makes or takes as delegates, resolved in its own instantiation.</summary>
    public static IEnumerable<MethodBase> Calls(MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception) { il = null; }
        if (il is null) yield break;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method is MethodInfo { IsGenericMethod: true } g ? g.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            var op = il[i] == 0xFE && i + 1 < il.Length ? twoByte[il[i + 1]] : oneByte[il[i]];
            if (op.Size == 0) yield break;
            i += op.Size;
            if (op.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                MethodBase? callee;
                try { callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (Exception) { callee = null; }
                if (callee is not null) yield return callee;
            }
            i += OperandSize(op, il, i);
        }
    }

    static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}
