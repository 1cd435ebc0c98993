using Microsoft.CodeAnalysis;

namespace Kobalen.Bindings.Generator.Resolution;

/// <summary>Which native signatures the generated wrappers can marshal.</summary>
internal static class SignatureChecks
{
    public static string? WhyNotBindable(IMethodSymbol method)
    {
        if (method.IsGenericMethod) return $"'{method.ToDisplayString()}' is a generic method";
        if (method.ReturnsByRef || method.ReturnsByRefReadonly) return $"'{method.ToDisplayString()}' returns by reference";
        if (!method.ReturnsVoid && WhyNotBindable(method.ReturnType) is string result) return result;
        foreach (var parameter in method.Parameters)
            if (WhyNotBindable(parameter.Type) is string why) return why;
        return null;
    }

    public static string? WhyNotBindable(ITypeSymbol type)
    {
        switch (type)
        {
            case IPointerTypeSymbol:
            case IFunctionPointerTypeSymbol:
                return $"the pointer type '{type.ToDisplayString()}' cannot cross into Lua";
            case ITypeParameterSymbol:
                return $"the open type parameter '{type.Name}' cannot cross into Lua";
            case IArrayTypeSymbol array:
                return array.Rank != 1 ? $"the array type '{type.ToDisplayString()}' has more than one dimension" : WhyNotBindable(array.ElementType);
        }

        if (type.IsRefLikeType) return $"the by-reference type '{type.ToDisplayString()}' cannot cross into Lua";
        if (type.TypeKind == TypeKind.Dynamic) return "'dynamic' cannot cross into Lua";
        return null;
    }

    public static bool IsInteger(ITypeSymbol type) => type.SpecialType is SpecialType.System_SByte or SpecialType.System_Byte
        or SpecialType.System_Int16 or SpecialType.System_UInt16 or SpecialType.System_Int32 or SpecialType.System_UInt32
        or SpecialType.System_Int64 or SpecialType.System_UInt64;
}
