using System.Collections.Generic;
using Kobalen.Bindings.Generator.Manifest;
using Microsoft.CodeAnalysis;

namespace Kobalen.Bindings.Generator.Resolution;

/// <summary>One way to call a native method from Lua: the method and how many of its parameters the
/// Lua call supplies (fewer than declared when trailing parameters are optional).</summary>
internal sealed class Overload
{
    public Overload(IMethodSymbol method, int arity)
    {
        Method = method;
        Arity = arity;
    }

    private Overload(INamedTypeSymbol valueType)
    {
        DefaultValueType = valueType;
    }

    /// <summary>The native method; null for the default value of a struct (its implicit constructor).</summary>
    public IMethodSymbol? Method { get; }

    /// <summary>The struct made by an implicit parameterless constructor.</summary>
    public INamedTypeSymbol? DefaultValueType { get; }

    public int Arity { get; }

    public static Overload DefaultOf(INamedTypeSymbol valueType) => new Overload(valueType);

    public System.Collections.Immutable.ImmutableArray<IParameterSymbol> Parameters =>
        Method?.Parameters ?? System.Collections.Immutable.ImmutableArray<IParameterSymbol>.Empty;

    public bool IsConstructor => Method == null || Method.MethodKind == MethodKind.Constructor;
    public bool IsStatic => IsConstructor || Method!.IsStatic;

    /// <summary>True when the last parameter is a params array filled with all remaining arguments.</summary>
    public bool IsVariadic => Arity > 0 && Arity == Parameters.Length && Parameters[Arity - 1].IsParams;

    /// <summary>Number of Lua arguments, the object included for an instance call (the minimum for a variadic one).</summary>
    public int LuaCount => (IsStatic ? 0 : 1) + (IsVariadic ? Arity - 1 : Arity);
}

internal sealed class ResolvedMember
{
    public ResolvedMember(MemberSpec spec)
    {
        Spec = spec;
    }

    public MemberSpec Spec { get; }

    /// <summary>Callable forms of a function, in generation order.</summary>
    public List<Overload> Overloads { get; } = new List<Overload>();

    /// <summary>The field or property behind a variable.</summary>
    public ISymbol? Variable { get; set; }

    public ITypeSymbol? VariableType => Variable switch
    {
        IFieldSymbol f => f.Type,
        IPropertySymbol p => p.Type,
        _ => null,
    };
}

internal sealed class ResolvedDelegate
{
    public ResolvedDelegate(DelegateSpec spec, INamedTypeSymbol type)
    {
        Spec = spec;
        Type = type;
    }

    public DelegateSpec Spec { get; }
    public INamedTypeSymbol Type { get; }
}

/// <summary>A manifest entry matched with the compilation. Pending entries carry no symbols.</summary>
internal sealed class ResolvedEntry
{
    public ResolvedEntry(BindingEntry entry, INamedTypeSymbol? type)
    {
        Entry = entry;
        Type = type;
    }

    public BindingEntry Entry { get; }
    public INamedTypeSymbol? Type { get; }
    public INamedTypeSymbol? BaseType { get; set; }

    /// <summary>Lua name of the class whose table holds this nested class (opened as a module around it), or null.</summary>
    public string? EnclosingClass { get; set; }
    public bool IsBuilt => !Entry.Pending;
    public List<ResolvedMember> Members { get; } = new List<ResolvedMember>();
    public List<ResolvedDelegate> Delegates { get; } = new List<ResolvedDelegate>();
    public List<IFieldSymbol> EnumValues { get; } = new List<IFieldSymbol>();
}
