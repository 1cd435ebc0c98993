/*
 * Turns a type name in C# syntax into a Roslyn symbol by parsing it and walking the syntax tree.
 * No usings apply, so a name must be written out from the global namespace: System.String or
 * string resolves, a bare String only if a global type has that name. The private Resolve
 * dispatches on the kind of syntax, and it and ResolveName call each other for nested parts such
 * as generic arguments. A failure at any depth makes the whole result null.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Kobalen.Bindings.Generator.Resolution;

/// <summary>Finds the symbol of a C# type name as written in the manifest: namespaces, nested types,
/// generic arguments, keywords and arrays.</summary>
internal static class TypeNameResolver
{
    public static ITypeSymbol? Resolve(Compilation compilation, string name)
    {
        var syntax = SyntaxFactory.ParseTypeName(name);
        // The parser recovers from bad input rather than throwing, so errors are looked for here;
        // the length test also refuses text that the parsed type does not cover.
        if (syntax.ContainsDiagnostics || syntax.FullSpan.Length != name.Length) return null;
        return Resolve(compilation, syntax);
    }

    private static ITypeSymbol? Resolve(Compilation compilation, TypeSyntax syntax)
    {
        switch (syntax)
        {
            case PredefinedTypeSyntax predefined:
                return Predefined(compilation, predefined.Keyword.Kind());
            case ArrayTypeSyntax array:
                var element = Resolve(compilation, array.ElementType);
                if (element == null) return null;
                // Rank specifiers read from the outside in, so the last is applied first: for
                // int[][,] the loop builds int[,] and then a one-dimensional array of those.
                foreach (var rank in array.RankSpecifiers.Reverse())
                    element = compilation.CreateArrayTypeSymbol(element, rank.Rank);
                return element;
            case NullableTypeSyntax nullable:
                var inner = Resolve(compilation, nullable.ElementType);
                // Only value types are wrapped: int? resolves to a constructed System.Nullable,
                // while string? gives null.
                return inner == null || !inner.IsValueType
                    ? null
                    : compilation.GetSpecialType(SpecialType.System_Nullable_T).Construct(inner);
            case NameSyntax named:
                return ResolveName(compilation, named);
            default:
                return null;
        }
    }

    private static ITypeSymbol? ResolveName(Compilation compilation, NameSyntax name)
    {
        var parts = new List<SimpleNameSyntax>();
        Flatten(name, parts);
        if (parts.Count == 0) return null;

        INamespaceOrTypeSymbol current = compilation.GlobalNamespace;
        foreach (var part in parts)
        {
            var args = part is GenericNameSyntax generic ? generic.TypeArgumentList.Arguments : default;
            var arity = args.Count;
            var text = part.Identifier.ValueText;
            INamespaceOrTypeSymbol? next = null;
            // A namespace wins over a type of the same name, and generic parts skip this lookup
            // because namespaces take no type arguments. Once the walk has entered a type, only
            // its nested types are searched.
            if (arity == 0 && current is INamespaceSymbol ns)
                next = ns.GetNamespaceMembers().FirstOrDefault(n => n.Name == text);
            if (next == null)
            {
                var type = current.GetTypeMembers(text, arity).FirstOrDefault();
                if (type == null) return null;
                if (arity > 0)
                {
                    var resolved = new ITypeSymbol[arity];
                    for (var i = 0; i < arity; i++)
                    {
                        // An empty argument slot, as in an unbound generic name, reaches the
                        // default case of Resolve and gives null, so such names are refused.
                        resolved[i] = Resolve(compilation, args[i])!;
                        if (resolved[i] == null) return null;
                    }

                    type = type.Construct(resolved);
                }

                next = type;
            }

            current = next;
        }

        // A name that ends on a namespace, such as System.Collections, gives null here.
        return current as ITypeSymbol;
    }

    private static void Flatten(NameSyntax name, List<SimpleNameSyntax> parts)
    {
        switch (name)
        {
            case QualifiedNameSyntax qualified:
                Flatten(qualified.Left, parts);
                parts.Add(qualified.Right);
                break;
            case AliasQualifiedNameSyntax alias:
                // The alias itself is dropped: global::System.String becomes the parts System and
                // String, looked up from the global namespace.
                parts.Add(alias.Name);
                break;
            case SimpleNameSyntax simple:
                parts.Add(simple);
                break;
        }
    }

    private static ITypeSymbol? Predefined(Compilation compilation, SyntaxKind keyword)
    {
        var special = keyword switch
        {
            SyntaxKind.BoolKeyword => SpecialType.System_Boolean,
            SyntaxKind.ByteKeyword => SpecialType.System_Byte,
            SyntaxKind.SByteKeyword => SpecialType.System_SByte,
            SyntaxKind.ShortKeyword => SpecialType.System_Int16,
            SyntaxKind.UShortKeyword => SpecialType.System_UInt16,
            SyntaxKind.IntKeyword => SpecialType.System_Int32,
            SyntaxKind.UIntKeyword => SpecialType.System_UInt32,
            SyntaxKind.LongKeyword => SpecialType.System_Int64,
            SyntaxKind.ULongKeyword => SpecialType.System_UInt64,
            SyntaxKind.FloatKeyword => SpecialType.System_Single,
            SyntaxKind.DoubleKeyword => SpecialType.System_Double,
            SyntaxKind.DecimalKeyword => SpecialType.System_Decimal,
            SyntaxKind.CharKeyword => SpecialType.System_Char,
            SyntaxKind.StringKeyword => SpecialType.System_String,
            SyntaxKind.ObjectKeyword => SpecialType.System_Object,
            _ => SpecialType.None,
        };
        // Keywords without a case above, such as void, end up as null.
        return special == SpecialType.None ? null : compilation.GetSpecialType(special);
    }
}
