using System.Collections.Generic;
using System.Linq;
using Kobalen.Bindings.Generator.Emit;
using Microsoft.CodeAnalysis;

namespace Kobalen.Bindings.Generator.Resolution;

/// <summary>A type test of one argument: the emitted expression and the Lua values it lets through.</summary>
internal sealed class ArgumentTest
{
    public ArgumentTest(string expression, LuaKinds accepts)
    {
        Expression = expression;
        Accepts = accepts;
    }

    public string Expression { get; }
    public LuaKinds Accepts { get; }
}

/// <summary>
/// How a call picks among overloads of one argument count: the type test of each argument, by the Lua value's
/// real kind (an integer or a float, a string or a byte table, a table's shape, a native object's class). An
/// overload whose every argument test lets through only what an earlier overload's tests let through can never
/// be chosen; the resolver reports it.
/// </summary>
internal static class OverloadDispatch
{
    /// <summary>A trailing params object[] takes every remaining Lua argument.</summary>
    public static bool IsVariadic(Overload o) =>
        o.IsVariadic && o.Parameters[o.Arity - 1].Type is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Object };

    /// <summary>The overloads tried in turn for one argument count, in generation order.</summary>
    public static IEnumerable<List<Overload>> CountGroups(IEnumerable<Overload> overloads) =>
        overloads.Where(o => !IsVariadic(o)).GroupBy(o => o.LuaCount).Select(g => g.ToList());

    /// <summary>The argument tests of <paramref name="overload"/>, for Lua positions from 1 on.</summary>
    public static List<ArgumentTest> Tests(INamedTypeSymbol owner, Overload overload, IReadOnlyList<Overload> group)
    {
        var tests = new List<ArgumentTest>();
        var offset = overload.IsStatic ? 1 : 2;
        if (!overload.IsStatic)
            tests.Add(owner.IsValueType
                ? Marshalling.Test(owner, "1")
                : new ArgumentTest($"global::Kobalen.Lua.LuaStack.IsObject<{Marshalling.Name(owner)}>(L, 1)", LuaKinds.Of(LuaKind.Nil, owner)));
        var fixedCount = IsVariadic(overload) ? overload.Arity - 1 : overload.Arity;
        for (var i = 0; i < fixedCount; i++)
        {
            var p = overload.Parameters[i];
            var index = (i + offset).ToString();
            var test = Marshalling.Test(p.Type, index, integerOnly: FloatElsewhere(group, overload, i + offset));
            // An output parameter's position holds a placeholder that is never read: nil, or a value of the
            // parameter's kind, which picks the overload when only the output types differ.
            if (p.RefKind == RefKind.Out && !test.Accepts.AcceptsNil)
                test = new ArgumentTest($"(global::Kobalen.Lua.LuaStack.IsNil(L, {index}) || {test.Expression})", test.Accepts.WithNil());
            tests.Add(test);
        }

        return tests;
    }

    /// <summary>Pairs (unreachable overload, the earlier overload that takes all its calls).</summary>
    public static IEnumerable<(Overload Hidden, Overload By)> Unreachable(INamedTypeSymbol owner, IReadOnlyList<Overload> overloads)
    {
        foreach (var group in CountGroups(overloads))
        {
            var tests = group.Select(o => Tests(owner, o, group)).ToList();
            for (var j = 1; j < group.Count; j++)
            for (var i = 0; i < j; i++)
                if (tests[j].Count == tests[i].Count && tests[j].Zip(tests[i], (a, b) => a.Accepts.IsWithin(b.Accepts)).All(x => x))
                {
                    yield return (group[j], group[i]);
                    break;
                }
        }
    }

    /// <summary>True when another overload of the group takes a floating-point number at Lua position <paramref name="position"/>.</summary>
    private static bool FloatElsewhere(IReadOnlyList<Overload> group, Overload overload, int position) =>
        group.Any(o =>
        {
            var k = position - (o.IsStatic ? 1 : 2);
            return o != overload && k >= 0 && k < o.Arity
                && o.Parameters[k].Type.SpecialType is SpecialType.System_Single or SpecialType.System_Double or SpecialType.System_Decimal;
        });
}
