/*
 * Checks MathC, a component that registers itself as the static Instance and fills sine and cosine
 * tables of 360 entries, one per degree. Each test builds its own HeadlessHost, and the
 * registration has to end with that world. Tests that destroy something call Step before
 * asserting, so that the destruction has taken effect.
 */
using Engine;
using Engine.Hosts;
using Tressil;

namespace Tressil.Tests.Shell;

public class MathCTests
{
    const string NoInstance = "An instance of MathC is needed in the scene, but there is none.";

    [Fact]
    public void Instance_logs_an_error_and_gives_null_when_none_exists()
    {
        using var host = new HeadlessHost();
        Assert.Null(MathC.Instance);
        Assert.True(host.HasLog(NoInstance, LogType.Error));
    }

    [Fact]
    public void First_component_registers_and_fills_the_tables()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("math");
        var m = go.AddComponent<MathC>();
        host.Step();

        Assert.Same(m, MathC.Instance);
        Assert.Empty(host.Errors());
        Assert.Equal(360, MathC.lookupTableSize);
        Assert.Equal(360, MathC.mSin.Length);
        Assert.Equal(360, MathC.mCos.Length);
        // Converts radians to a table index: 360 / 2π is about 57.3 entries per radian.
        Assert.Equal(360f / 6.2831855f, MathC.mconst);

        // Entries follow the angle accumulated in 32-bit floats.
        float a = 0f;
        // The angle is summed step by step, not computed as k times the step. Rounding builds up
        // differently in the two, and these comparisons are exact.
        for (int k = 0; k < 360; k++)
        {
            Assert.Equal((float)Math.Sin(a), MathC.mSin[k]);
            Assert.Equal((float)Math.Cos(a), MathC.mCos[k]);
            a += 6.2831855f / 360f;
        }
        Assert.Equal(0f, MathC.mSin[0]);
        Assert.Equal(1f, MathC.mCos[0]);
        // Entry 90 is a quarter turn, compared to four decimals because the summed angle only
        // comes close to π/2.
        Assert.Equal(1f, MathC.mSin[90], 4);
    }

    [Fact]
    public void Sin_and_Cos_read_the_table_without_interpolation()
    {
        using var host = new HeadlessHost();
        new GameObject("math").AddComponent<MathC>();
        var m = MathC.Instance!;

        // 1.0 * 57.3 is cut down to index 57. That entry is the sine of 57 degrees, 0.8387, while
        // the true sine of 1.0 is 0.8415, so the two differ in the third decimal.
        Assert.Equal(MathC.mSin[57], m.Sin(1.0f));
        Assert.Equal(0.8387f, m.Sin(1.0f), 3);
        Assert.NotEqual((float)Math.Sin(1.0), m.Sin(1.0f), 3);
        Assert.Equal(MathC.mCos[57], m.Cos(1.0f));

        // 0.1 * 57.3 = 5.73 gives entry 5 and not 6: the index is cut, not rounded.
        Assert.Equal(MathC.mSin[5], m.Sin(0.1f));
        // A full turn adds 360 to the index, which wraps round to the same entry.
        Assert.Equal(m.Sin(0.1f), m.Sin(6.2831855f + 0.1f));
        Assert.Equal(m.Cos(0.1f), m.Cos(6.2831855f + 0.1f));
        Assert.Equal(MathC.mSin[0], m.Sin(0f));
        Assert.Equal(MathC.mCos[0], m.Cos(0f));
    }

    [Fact]
    public void A_later_component_removes_itself_but_not_its_object()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<MathC>();
        var secondGo = new GameObject("second");
        var second = secondGo.AddComponent<MathC>();
        host.Step();

        Assert.Same(first, MathC.Instance);
        Assert.True(second.IsDestroyed);
        // The engine's equality reports a destroyed component as null although the C# reference is
        // still set.
        Assert.True(second == null);
        Assert.False(secondGo.IsDestroyed);
        Assert.Null(secondGo.GetComponent<MathC>());
        Assert.False(first.IsDestroyed);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void A_new_component_registers_after_the_previous_one_ended()
    {
        using var host = new HeadlessHost();
        var firstGo = new GameObject("first");
        firstGo.AddComponent<MathC>();
        host.Step();
        // Destroying the object also ends its component, which must give up the registration, or
        // the next one would remove itself as a duplicate.
        EngineObject.Destroy(firstGo);
        host.Step();

        Assert.Null(MathC.Instance);
        Assert.True(host.HasLog(NoInstance, LogType.Error));

        var next = new GameObject("next").AddComponent<MathC>();
        host.Step();
        Assert.Same(next, MathC.Instance);
        Assert.Equal(MathC.mSin[57], next.Sin(1.0f));
    }

    [Fact]
    public void A_new_world_forgets_the_old_instance()
    {
        // The inner block disposes the first world before the second begins. Instance is static,
        // so it would otherwise still hand out a component of the world that ended.
        using (var host = new HeadlessHost())
        {
            new GameObject("math").AddComponent<MathC>();
            Assert.NotNull(MathC.Instance);
        }
        using var host2 = new HeadlessHost();
        Assert.Null(MathC.Instance);
        Assert.True(host2.HasLog(NoInstance, LogType.Error));
    }
}
