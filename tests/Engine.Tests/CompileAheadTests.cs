using System.Runtime;

namespace Engine.Tests;

/// <summary>What the compiling ahead leaves for the first call: the generic code over structs a method calls too.</summary>
public class CompileAheadTests
{
    struct Dot { public int x, y; }

    struct Mark { public float at; }

    // Two methods alike over two structs of their own, so that neither shares compiled code with the other.
    static class Prepared
    {
        public static int Run() => Walk(new List<Dot>(), (Dot d) => d.x + d.y, i => new Dot { x = i, y = 1 });
    }

    static class Unprepared
    {
        public static int Run() => Walk(new List<Mark>(), (Mark m) => (int)m.at, i => new Mark { at = i });
    }

    struct Tick { public double at; }

    // Its struct's list is made and filled by a helper of another type, which nobody names for the compiling ahead.
    static class PreparedThroughHelper
    {
        public static int Run() => Helper.Run();
    }

    static class Helper
    {
        public static int Run() => Walk(new List<Tick>(), (Tick t) => (int)t.at, i => new Tick { at = i });
    }

    static int Walk<T>(List<T> list, Func<T, int> value, Func<int, T> make) where T : struct
    {
        for (int i = 0; i < 40; i++) list.Add(make(i));
        list.Insert(0, make(7));
        list.RemoveAt(list.Count - 1);
        var copy = list.ToArray();
        int sum = 0;
        foreach (var item in copy) sum += value(item);
        return sum + list[3].GetHashCode() * 0;
    }

    static long CompiledDuring(Func<int> run)
    {
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        run();
        return JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    [Fact]
    public async Task A_type_compiled_ahead_leaves_nothing_to_compile_at_its_first_call_the_list_of_its_struct_included()
    {
        await CompileAhead.Types(new[] { typeof(Prepared) });

        Assert.Equal(0, CompiledDuring(Prepared.Run));
        // The same code over a struct nobody compiled ahead is compiled at its first call.
        Assert.True(CompiledDuring(Unprepared.Run) > 0);
    }

    [Fact]
    public async Task The_generic_code_a_helper_of_another_type_calls_is_compiled_with_its_caller()
    {
        await CompileAhead.Types(new[] { typeof(PreparedThroughHelper) });

        Assert.Equal(0, CompiledDuring(PreparedThroughHelper.Run));
    }
}
