using Kobalen.Bindings.Generator.Resolution;
using Microsoft.CodeAnalysis;

namespace Kobalen.Bindings.Generator.Emit;

/// <summary>The run time's readers, type tests and pushers chosen for each native type.</summary>
internal static class Marshalling
{
    private static readonly SymbolDisplayFormat s_full = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    public static string Name(ITypeSymbol type) => type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(s_full);

    /// <summary>The type of a local holding an argument: as declared inside, so that collections of nullable elements match.</summary>
    public static string LocalName(ITypeSymbol type) => ArgumentName(type.WithNullableAnnotation(NullableAnnotation.NotAnnotated));

    /// <summary>The type of a local an output parameter fills: as declared, nullable annotation included.</summary>
    public static string OutLocalName(ITypeSymbol type) => ArgumentName(type);

    /// <summary>A type argument as declared, nullable annotation included, so that the run time's collections match it.</summary>
    public static string ArgumentName(ITypeSymbol type) =>
        type.ToDisplayString(s_full.AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier));

    /// <summary>Vectors, quaternions, colours and rectangles travel as tables; the name picks the reader.</summary>
    private static string? Vector(ITypeSymbol type) => type.ContainingNamespace?.ToDisplayString() switch
    {
        "System.Numerics" when type.Name is "Vector2" or "Vector3" or "Vector4" or "Quaternion" => type.Name,
        "Kobalen.Engine" when type.Name is "Color" or "Rect" => type.Name,
        _ => null,
    };

    private static bool IsSystemType(ITypeSymbol type) => type.Name == "Type" && type.ContainingNamespace?.ToDisplayString() == "System";

    /// <summary>A parameter declared nullable (or without annotations) accepts nil; a plain <c>Type</c> needs a class.</summary>
    private static bool IsOptional(ITypeSymbol type) => type.NullableAnnotation != NullableAnnotation.NotAnnotated;

    private static bool IsLuaRef(ITypeSymbol type, string name) =>
        type.Name == name && type.ContainingNamespace?.ToDisplayString() == "Kobalen.Lua";

    private enum CollectionShape { Sequence, Pairs, Dictionary }

    /// <summary>
    /// Arrays, lists and the sequence interfaces of elements the run time converts travel as sequence tables;
    /// dictionaries and sequences of key-value pairs as key-value tables. Other types (byte[], collections of
    /// collections, of delegates, ...) are not collections here and cross as native objects.
    /// </summary>
    private static (CollectionShape Shape, string Elements)? Collection(ITypeSymbol type)
    {
        if (type is IArrayTypeSymbol { Rank: 1 } array)
            return array.ElementType.SpecialType != SpecialType.System_Byte && IsElement(array.ElementType)
                ? (CollectionShape.Sequence, ArgumentName(array.ElementType)) : null;
        if (type is not INamedTypeSymbol { IsGenericType: true } named || named.ContainingNamespace?.ToDisplayString() != "System.Collections.Generic")
            return null;
        var args = named.TypeArguments;
        switch (named.Name)
        {
            case "List" or "IList" or "IReadOnlyList" or "ICollection" or "IReadOnlyCollection" or "IEnumerable" when args.Length == 1:
                if (args[0] is INamedTypeSymbol { Name: "KeyValuePair", TypeArguments.Length: 2 } pair
                        && pair.ContainingNamespace?.ToDisplayString() == "System.Collections.Generic")
                    return IsElement(pair.TypeArguments[0]) && IsElement(pair.TypeArguments[1])
                        ? (CollectionShape.Pairs, ArgumentName(pair.TypeArguments[0]) + ", " + ArgumentName(pair.TypeArguments[1])) : null;
                return IsElement(args[0]) ? (CollectionShape.Sequence, ArgumentName(args[0])) : null;
            case "Dictionary" or "IDictionary" or "IReadOnlyDictionary" when args.Length == 2:
                return IsElement(args[0]) && IsElement(args[1]) ? (CollectionShape.Dictionary, ArgumentName(args[0]) + ", " + ArgumentName(args[1])) : null;
            default:
                return null;
        }
    }

    /// <summary>Element kinds of collections: the single values the run time converts, collections excepted.</summary>
    private static bool IsElement(ITypeSymbol type)
    {
        if (type.SpecialType is SpecialType.System_Boolean or SpecialType.System_String or SpecialType.System_Object
                or SpecialType.System_Single or SpecialType.System_Double || Resolution.SignatureChecks.IsInteger(type))
            return true;
        if (Vector(type) != null || type.TypeKind == TypeKind.Enum) return true;
        return type.TypeKind is TypeKind.Class or TypeKind.Interface && !IsSystemType(type) && type.ContainingNamespace?.ToDisplayString() is not ("Kobalen.Lua" or "System.Collections.Generic");
    }

    /// <summary>Expression reading argument <paramref name="index"/> as <paramref name="type"/>, raising a Lua type error on a mismatch.</summary>
    public static string Read(ITypeSymbol type, string index)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return $"global::Kobalen.Lua.LuaStack.CheckBoolean(L, {index})";
            case SpecialType.System_Int32: return $"global::Kobalen.Lua.LuaStack.CheckInt32(L, {index})";
            case SpecialType.System_Int64: return $"global::Kobalen.Lua.LuaStack.CheckInt64(L, {index})";
            case SpecialType.System_UInt32: return $"global::Kobalen.Lua.LuaStack.CheckUInt32(L, {index})";
            case SpecialType.System_UInt64: return $"global::Kobalen.Lua.LuaStack.CheckUInt64(L, {index})";
            case SpecialType.System_Int16: return $"global::Kobalen.Lua.LuaStack.CheckInt16(L, {index})";
            case SpecialType.System_Byte: return $"global::Kobalen.Lua.LuaStack.CheckByte(L, {index})";
            case SpecialType.System_SByte:
            case SpecialType.System_UInt16:
                return $"unchecked(({Name(type)})global::Kobalen.Lua.LuaStack.CheckInt64(L, {index}))";
            case SpecialType.System_Single: return $"global::Kobalen.Lua.LuaStack.CheckSingle(L, {index})";
            case SpecialType.System_Double: return $"global::Kobalen.Lua.LuaStack.CheckDouble(L, {index})";
            case SpecialType.System_Decimal: return $"(decimal)global::Kobalen.Lua.LuaStack.CheckDouble(L, {index})";
            case SpecialType.System_Char: return $"unchecked((char)global::Kobalen.Lua.LuaStack.CheckInt64(L, {index}))";
            case SpecialType.System_String: return $"global::Kobalen.Lua.LuaStack.CheckString(L, {index})!";
            case SpecialType.System_Object: return $"global::Kobalen.Lua.LuaStack.ToValue(L, {index})!";
        }

        if (type is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte }) return $"global::Kobalen.Lua.LuaStack.CheckBytes(L, {index})!";
        if (Collection(type) is var (shape, elements))
            return shape switch
            {
                CollectionShape.Pairs => $"global::Kobalen.Lua.LuaStack.CheckPairs<{elements}>(L, {index})!",
                CollectionShape.Dictionary => $"global::Kobalen.Lua.LuaStack.CheckDictionary<{elements}>(L, {index})!",
                _ when type is IArrayTypeSymbol => $"global::Kobalen.Lua.LuaStack.CheckArray<{elements}>(L, {index})!",
                _ => $"global::Kobalen.Lua.LuaStack.CheckList<{elements}>(L, {index})!",
            };
        if (Vector(type) is string vector) return $"global::Kobalen.Lua.LuaStack.Check{vector}(L, {index})";
        if (IsSystemType(type))
            return IsOptional(type) ? $"global::Kobalen.Lua.LuaStack.CheckType(L, {index})!" : $"global::Kobalen.Lua.LuaStack.CheckClass(L, {index})";
        if (IsLuaRef(type, "LuaFunction")) return $"global::Kobalen.Lua.LuaStack.CheckFunction(L, {index})!";
        if (IsLuaRef(type, "LuaTable")) return $"global::Kobalen.Lua.LuaStack.CheckTable(L, {index})!";
        if (IsLuaRef(type, "LuaByteBuffer")) return $"global::Kobalen.Lua.LuaStack.CheckByteBuffer(L, {index})";
        if (type.TypeKind == TypeKind.Enum) return $"global::Kobalen.Lua.LuaStack.CheckEnum<{Name(type)}>(L, {index})";
        if (type.TypeKind == TypeKind.Delegate) return $"global::Kobalen.Lua.LuaStack.CheckDelegate<{Name(type)}>(L, {index})!";
        if (type.IsReferenceType) return $"global::Kobalen.Lua.LuaStack.CheckObject<{Name(type)}>(L, {index})!";
        return $"global::Kobalen.Lua.LuaStack.Check<{Name(type)}>(L, {index})";
    }

    /// <summary>
    /// The test, reading nothing, of whether argument <paramref name="index"/> fits <paramref name="type"/>, and the
    /// Lua values it accepts. With <paramref name="integerOnly"/> an integer parameter takes only the integer
    /// subtype, so that a float reaches a floating-point overload of the same arguments.
    /// </summary>
    public static ArgumentTest Test(ITypeSymbol type, string index, bool integerOnly = false)
    {
        const string S = "global::Kobalen.Lua.LuaStack.";
        string Call(string name) => $"{S}{name}(L, {index})";
        if (Resolution.SignatureChecks.IsInteger(type) || type.SpecialType == SpecialType.System_Char)
            return integerOnly ? new ArgumentTest(Call("IsInteger"), LuaKinds.Of(LuaKind.Integer)) : new ArgumentTest(Call("IsNumber"), LuaKinds.Of(LuaKind.Number));
        switch (type.SpecialType)
        {
            case SpecialType.System_Single or SpecialType.System_Double or SpecialType.System_Decimal:
                return new ArgumentTest(Call("IsNumber"), LuaKinds.Of(LuaKind.Number));
            case SpecialType.System_Boolean: return new ArgumentTest(Call("IsBoolean"), LuaKinds.Of(LuaKind.Boolean));
            case SpecialType.System_String: return new ArgumentTest(Call("IsString"), LuaKinds.Of(LuaKind.Nil | LuaKind.String));
            case SpecialType.System_Object: return new ArgumentTest("true", LuaKinds.Any);
        }

        if (type is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte } || IsLuaRef(type, "LuaByteBuffer"))
            return new ArgumentTest(Call("IsBytes"), LuaKinds.Of(LuaKind.Nil | LuaKind.String | LuaKind.AnyTable, type));
        if (Collection(type) is var (kind, members))
            return kind == CollectionShape.Sequence
                ? new ArgumentTest($"{S}IsSequence<{members}>(L, {index})", LuaKinds.Of(LuaKind.Nil | LuaKind.AnyTable, type))
                : new ArgumentTest($"{S}IsMap<{members}>(L, {index})", LuaKinds.Of(LuaKind.Nil | LuaKind.AnyTable, type));
        if (Vector(type) is string vector)
            return new ArgumentTest(Call("Is" + vector), LuaKinds.Of(vector switch
            {
                "Vector2" => LuaKind.Vector2Table,
                "Vector3" => LuaKind.Vector3Table,
                "Vector4" => LuaKind.Vector4Table,
                "Quaternion" => LuaKind.QuaternionTable,
                "Color" => LuaKind.ColorTable,
                _ => LuaKind.RectTable,
            }));
        if (IsSystemType(type))
            return IsOptional(type)
                ? new ArgumentTest(Call("IsType"), LuaKinds.Of(LuaKind.Nil | LuaKind.AnyTable | LuaKind.String, type))
                : new ArgumentTest(Call("IsClass"), LuaKinds.Of(LuaKind.AnyTable | LuaKind.String, type));
        if (IsLuaRef(type, "LuaFunction")) return new ArgumentTest(Call("IsFunction"), LuaKinds.Of(LuaKind.Nil | LuaKind.Function));
        if (IsLuaRef(type, "LuaTable")) return new ArgumentTest(Call("IsTable"), LuaKinds.Of(LuaKind.Nil | LuaKind.AnyTable));
        if (type.TypeKind == TypeKind.Enum) return new ArgumentTest($"{S}IsEnum<{Name(type)}>(L, {index})", LuaKinds.Of(LuaKind.Number, type));
        if (type.TypeKind == TypeKind.Delegate) return new ArgumentTest($"{S}IsDelegate<{Name(type)}>(L, {index})", LuaKinds.Of(LuaKind.Nil | LuaKind.Function, type));
        if (type.IsReferenceType) return new ArgumentTest($"{S}IsObject<{Name(type)}>(L, {index})", LuaKinds.Of(LuaKind.Nil, type));
        return new ArgumentTest($"{S}ToObject(L, {index}) is {Name(type)}", LuaKinds.Of(LuaKind.None, type));
    }

    /// <summary>
    /// Statement pushing <paramref name="value"/> of <paramref name="type"/>: arrays and lists as new sequence
    /// tables, other reference types as native objects.
    /// </summary>
    public static string Push(ITypeSymbol type, string value)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
            case SpecialType.System_Int32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt32:
            case SpecialType.System_UInt64:
            case SpecialType.System_Single:
            case SpecialType.System_Double:
            case SpecialType.System_String:
                return $"global::Kobalen.Lua.LuaStack.Push(L, {value});";
            case SpecialType.System_Object:
                return $"global::Kobalen.Lua.LuaStack.PushValue(L, {value});";
        }

        if (Collection(type) is (CollectionShape.Sequence, var elements))
        {
            if (type is IArrayTypeSymbol) return $"global::Kobalen.Lua.LuaStack.PushArray<{elements}>(L, {value});";
            if (type.OriginalDefinition.Name == "List") return $"global::Kobalen.Lua.LuaStack.PushList<{elements}>(L, {value});";
        }

        if (type is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte } || Vector(type) != null
                || IsLuaRef(type, "LuaFunction") || IsLuaRef(type, "LuaTable") || IsLuaRef(type, "LuaByteBuffer"))
            return $"global::Kobalen.Lua.LuaStack.Push(L, {value});";
        if (type.TypeKind == TypeKind.Enum) return $"global::Kobalen.Lua.LuaStack.PushEnum<{Name(type)}>(L, {value});";
        if (type.IsReferenceType) return $"global::Kobalen.Lua.LuaStack.PushObject(L, {value});";
        return $"global::Kobalen.Lua.LuaStack.Push<{Name(type)}>(L, {value});";
    }
}
