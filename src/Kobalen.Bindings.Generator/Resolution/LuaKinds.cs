using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Kobalen.Bindings.Generator.Resolution;

/// <summary>Kinds of Lua values that carry no native type.</summary>
[Flags]
internal enum LuaKind
{
    None = 0,
    Nil = 1 << 0,
    Boolean = 1 << 1,
    Integer = 1 << 2,
    Float = 1 << 3,
    String = 1 << 4,
    Function = 1 << 5,
    PlainTable = 1 << 6,
    Vector2Table = 1 << 7,
    Vector3Table = 1 << 8,
    Vector4Table = 1 << 9,
    QuaternionTable = 1 << 10,
    ColorTable = 1 << 11,
    RectTable = 1 << 12,

    Number = Integer | Float,
    AnyTable = PlainTable | Vector2Table | Vector3Table | Vector4Table | QuaternionTable | ColorTable | RectTable,
}

/// <summary>
/// The set of Lua values a type test accepts: value kinds, plus native objects (userdata) of given types and
/// their subtypes; or every value. Used to find overloads that a call can never reach.
/// </summary>
internal sealed class LuaKinds
{
    private LuaKinds(LuaKind kinds, ImmutableArray<ITypeSymbol> objects, bool everything)
    {
        Kinds = kinds;
        Objects = objects;
        Everything = everything;
    }

    public LuaKind Kinds { get; }
    public ImmutableArray<ITypeSymbol> Objects { get; }
    public bool Everything { get; }

    public static readonly LuaKinds Any = new LuaKinds(LuaKind.None, ImmutableArray<ITypeSymbol>.Empty, true);

    public static LuaKinds Of(LuaKind kinds, params ITypeSymbol[] objects) =>
        new LuaKinds(kinds, objects.ToImmutableArray(), false);

    public bool AcceptsNil => Everything || (Kinds & LuaKind.Nil) != 0;

    public LuaKinds WithNil() => Everything ? this : new LuaKinds(Kinds | LuaKind.Nil, Objects, false);

    /// <summary>Whether every value this set accepts is also accepted by <paramref name="other"/>.</summary>
    public bool IsWithin(LuaKinds other)
    {
        if (other.Everything) return true;
        if (Everything) return false;
        if ((Kinds & ~other.Kinds) != 0) return false;
        return Objects.All(o => other.Objects.Any(wider => Converts(o, wider)));
    }

    private static bool Converts(ITypeSymbol type, ITypeSymbol to)
    {
        if (to.SpecialType == SpecialType.System_Object) return true;
        if (SymbolEqualityComparer.Default.Equals(type.WithNullableAnnotation(NullableAnnotation.None), to.WithNullableAnnotation(NullableAnnotation.None)))
            return true;
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, to.OriginalDefinition) || SymbolEqualityComparer.Default.Equals(t, to)) return true;
        return type.AllInterfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, to));
    }
}
