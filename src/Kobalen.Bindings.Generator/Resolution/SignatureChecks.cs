/*
 * Tells, from Roslyn symbols, whether a method, type or delegate can be bound to Lua: null means
 * yes, a string is a message saying why not. The method check hands its return and parameter types
 * to the type check, which calls itself for array elements. The delegate check stands apart and
 * looks only at the shape of the Invoke method, not at whether its parameter types can be bound.
 */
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
                // Elements go through the same checks, so int[][] passes by way of int[] and int,
                // while int*[] is refused for its pointer element.
                return array.Rank != 1 ? $"the array type '{type.ToDisplayString()}' has more than one dimension" : WhyNotBindable(array.ElementType);
        }

        if (type.IsRefLikeType) return $"the by-reference type '{type.ToDisplayString()}' cannot cross into Lua";
        if (type.TypeKind == TypeKind.Dynamic) return "'dynamic' cannot cross into Lua";
        return null;
    }

    /// <summary>Parameters the run time's callback object passes to a script function (actions / functions with a result).</summary>
    private const int MaxActionParameters = 4;
    private const int MaxFunctionParameters = 3;

    /// <summary>Why a Lua function cannot be made into a delegate of this type, or null when it can.</summary>
    public static string? WhyNotAdaptable(INamedTypeSymbol type)
    {
        var invoke = type.DelegateInvokeMethod;
        if (invoke == null) return $"'{type.ToDisplayString()}' is not a delegate type";
        foreach (var p in invoke.Parameters)
            if (p.RefKind != RefKind.None) return $"'{type.ToDisplayString()}' has a by-reference parameter, which a script callback cannot fill";
        // A delegate with four by-value parameters passes when it returns void (4 <= 4) and is
        // refused when it returns a value (4 > 3).
        var max = invoke.ReturnsVoid ? MaxActionParameters : MaxFunctionParameters;
        return invoke.Parameters.Length <= max ? null
            : $"'{type.ToDisplayString()}' takes {invoke.Parameters.Length} arguments; a script callback takes at most {max}{(invoke.ReturnsVoid ? "" : " with a result")}";
    }

    /// <summary>
    /// Goes by the type itself, so an enum gives false even when its underlying type is int, and so
    /// do char and nint.
    /// </summary>
    public static bool IsInteger(ITypeSymbol type) => type.SpecialType is SpecialType.System_SByte or SpecialType.System_Byte
        or SpecialType.System_Int16 or SpecialType.System_UInt16 or SpecialType.System_Int32 or SpecialType.System_UInt32
        or SpecialType.System_Int64 or SpecialType.System_UInt64;
}
