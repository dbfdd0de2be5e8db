using System.Linq.Expressions;
using System.Reflection;
using Engine;
using Xunit.Sdk;

[assembly: Tressil.Tests.PutBackTables]

namespace Tressil.Tests;

/// <summary>
/// A test's stand-ins for shipped tables (levels, weights, word lists, catalogues, question sets), which the
/// program reads through static fields. Each replaced table goes back by itself after the test: no test puts one
/// back by hand, and one that fails half-way leaves nothing behind for the next.
/// </summary>
public static class Tables
{
    static readonly List<(FieldInfo field, object? shipped)> replaced = new();

    /// <summary>
    /// Puts <paramref name="standIn"/> in the static field <paramref name="table"/> names, as in <c>() => Game.levelTable</c>.
    /// Disposing the answer puts back what was there before, for a helper that ends before its test does.
    /// </summary>
    public static IDisposable Replace<T>(Expression<Func<T>> table, T standIn) where T : Delegate
    {
        if (table.Body is not MemberExpression { Member: FieldInfo { IsStatic: true } field })
            throw new ArgumentException("Not a static table field: " + table, nameof(table));
        var before = field.GetValue(null);
        lock (replaced)
            if (!replaced.Any(r => r.field == field)) replaced.Add((field, before));
        field.SetValue(null, standIn);
        return new Undo(field, before);
    }

    /// <summary>A text table of this name and text in place of the shipped one.</summary>
    public static IDisposable Replace(Expression<Func<Func<TextAsset>>> table, string name, string text) =>
        Replace(table, () => new TextAsset(name, text));

    sealed class Undo(FieldInfo field, object? before) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            field.SetValue(null, before);
        }
    }

    /// <summary>Every replaced table as it shipped again.</summary>
    public static void PutBack()
    {
        lock (replaced)
        {
            for (int i = replaced.Count - 1; i >= 0; i--) replaced[i].field.SetValue(null, replaced[i].shipped);
            replaced.Clear();
        }
    }
}

/// <summary>Puts back after every test of the assembly the tables it replaced.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class PutBackTablesAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => Tables.PutBack();
}
