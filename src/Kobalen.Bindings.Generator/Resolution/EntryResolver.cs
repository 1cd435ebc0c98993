/*
 * Turns parsed manifest entries into resolved entries that carry Roslyn symbols, and hands each
 * mismatch to the `report` callback instead of throwing. `Resolve` is the way in: it drops
 * duplicate paths, resolves the entries one by one, then runs a second pass for relations between
 * entries, which needs the types found by the first. Within an entry, members are looked up
 * natively, functions are expanded into overloads, forms narrow and order those overloads, and
 * only then is the result searched for unreachable ones. A failed entry or member is left out or
 * left empty, so that the rest can still be checked in the same run.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Kobalen.Bindings.Generator.Manifest;
using Microsoft.CodeAnalysis;

namespace Kobalen.Bindings.Generator.Resolution;

/// <summary>
/// Matches every manifest entry with the compilation, so that a missing, renamed or reshaped native
/// member stops the build with a diagnostic on its manifest line.
/// </summary>
internal static class EntryResolver
{
    /// <summary>
    /// The result holds one item per distinct entry, in manifest order, including pending and
    /// failed ones. A null `Type` therefore means a module, a delegate group, a pending entry or a
    /// type that was not found, and callers must allow for it.
    /// </summary>
    public static List<ResolvedEntry> Resolve(IEnumerable<ManifestFile> files, Compilation compilation, Action<Diagnostic> report)
    {
        var entries = new List<BindingEntry>();
        foreach (var file in files)
        {
            // A syntax error does not discard its file: the entries that were parsed are still
            // resolved, so both sorts of problem show up in one build.
            foreach (var error in file.Errors) report(BindingDiagnostics.Create(BindingDiagnostics.Syntax, error.Spot, error.Message));
            entries.AddRange(file.Entries);
        }

        var byPath = new Dictionary<string, BindingEntry>(StringComparer.Ordinal);
        var unique = new List<BindingEntry>();
        foreach (var entry in entries)
        {
            // A class and the module of its delegate constructors share a path; nothing else may.
            var key = (entry.Kind == EntryKind.Module || entry.Kind == EntryKind.Delegates ? "module:" : "type:") + entry.LuaPath;
            // The first registration wins and later ones are dropped after the report. With the
            // key prefixes, a class and a delegate group at 'UI.Button' coexist, while a module
            // and a delegate group there collide, since both become 'module:UI.Button'.
            if (byPath.ContainsKey(key))
            {
                report(BindingDiagnostics.Create(BindingDiagnostics.Duplicate, entry.Spot, $"'{entry.LuaPath}' is registered more than once"));
                continue;
            }

            byPath.Add(key, entry);
            unique.Add(entry);
        }

        var resolved = new List<ResolvedEntry>();
        // Keyed by bare Lua path, without a prefix. That is unambiguous because modules and
        // delegate groups have no type and so never enter it.
        var types = new Dictionary<string, INamedTypeSymbol>(StringComparer.Ordinal);
        foreach (var entry in unique)
        {
            var result = ResolveEntry(entry, compilation, report);
            resolved.Add(result);
            if (result.Type != null) types[entry.LuaPath] = result.Type;
        }

        // This has to wait until `types` is complete, because a base or an enclosing class may be
        // listed after the entry that refers to it.
        foreach (var result in resolved)
        {
            CheckBase(result, byPath, types, report);
            var path = result.Entry.LuaPath;
            // For 'UI.Button.Style' the last dot is at 9, so the outer path is 'UI.Button'; if
            // that is a class, its Lua name becomes the enclosing class. A path without a dot
            // gives -1 and is skipped. An outer library or enum does not count.
            var dot = path.LastIndexOf('.');
            if (result.Entry.Kind == EntryKind.Class && dot > 0 && byPath.TryGetValue("type:" + path.Substring(0, dot), out var outer)
                    && outer.Kind == EntryKind.Class)
                result.EnclosingClass = outer.LuaName;
        }

        return resolved;
    }

    private static ResolvedEntry ResolveEntry(BindingEntry entry, Compilation compilation, Action<Diagnostic> report)
    {
        // Modules and delegate groups stand for no native type themselves, so the type lookups
        // below are skipped for them.
        var grouping = entry.Kind == EntryKind.Module || entry.Kind == EntryKind.Delegates;
        if (entry.Pending)
        {
            // A pending entry is expected to have no native type yet, so finding one is reported.
            // The entry is still returned without symbols or members, as its pending mark decides.
            if (!grouping && TypeNameResolver.Resolve(compilation, entry.NativeType) is INamedTypeSymbol existing)
                report(BindingDiagnostics.Create(BindingDiagnostics.PendingBuilt, entry.Spot, entry.LuaPath, existing.ToDisplayString()));
            return new ResolvedEntry(entry, null);
        }

        INamedTypeSymbol? type = null;
        if (!grouping)
        {
            type = TypeNameResolver.Resolve(compilation, entry.NativeType) as INamedTypeSymbol;
            if (type == null)
            {
                // Returning here keeps a missing type to one diagnostic rather than adding one for
                // each of its members.
                report(BindingDiagnostics.Create(BindingDiagnostics.TypeNotFound, entry.Spot, entry.LuaPath, entry.NativeType));
                return new ResolvedEntry(entry, null);
            }
        }

        var result = new ResolvedEntry(entry, type);
        // An entry of the wrong kind keeps its type but gets no members. `Resolve` thus still
        // records the type, and entries naming it as their base are compared with it.
        if (type != null && !CheckKind(entry, type, report)) return result;

        // Members and delegates share this set because their names share one Lua path. A name is
        // claimed before it is resolved, so a repeat is a duplicate even if the first one fails.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in entry.Members)
        {
            if (!seen.Add(member.Name))
            {
                report(BindingDiagnostics.Create(BindingDiagnostics.Duplicate, member.Spot, $"'{entry.LuaPath}.{member.Name}' is listed more than once"));
                continue;
            }

            // Both calls need a non-null type, which relies on modules and delegate groups listing
            // no members. A null result means the problem has already been reported.
            var resolvedMember = member.Kind == MemberKind.Function
                ? ResolveFunction(entry, type!, member, report)
                : ResolveVariable(entry, type!, member, report);
            if (resolvedMember != null) result.Members.Add(resolvedMember);
        }

        foreach (var forms in entry.Forms)
        {
            var target = result.Members.FirstOrDefault(m => m.Spec.Name == forms.Member && m.Spec.Kind == MemberKind.Function);
            if (target == null)
            {
                // A listed function that failed to resolve is missing from `result.Members` too,
                // but has its own diagnostic; only a name absent from the entry is reported here.
                if (entry.Members.All(m => m.Name != forms.Member))
                    report(BindingDiagnostics.Create(BindingDiagnostics.FormsMismatch, forms.Spot, entry.LuaPath, forms.Member, "no function of this name is listed"));
                continue;
            }

            CheckForms(entry, target, forms, report);
        }

        // Runs after the forms are applied, because they remove and reorder overloads and an
        // overload is hidden only by an earlier one. The diagnostic points at the forms line where
        // there is one, since that is where the order is set. Hidden overloads are reported but
        // stay in the list.
        if (type != null)
            foreach (var member in result.Members.Where(m => m.Spec.Kind == MemberKind.Function))
            {
                var spot = entry.Forms.FirstOrDefault(f => f.Member == member.Spec.Name)?.Spot ?? member.Spec.Spot;
                foreach (var (hidden, by) in OverloadDispatch.Unreachable(type, member.Overloads))
                    report(BindingDiagnostics.Create(BindingDiagnostics.Indistinct, spot, entry.LuaPath, member.Spec.Name, Describe([hidden]), Describe([by])));
            }

        foreach (var spec in entry.Delegates)
        {
            if (!seen.Add(spec.LuaName))
            {
                report(BindingDiagnostics.Create(BindingDiagnostics.Duplicate, spec.Spot, $"'{entry.LuaPath}.{spec.LuaName}' is listed more than once"));
                continue;
            }

            // A pending delegate has claimed its name by now, but is neither looked up nor added
            // to the result.
            if (spec.Pending) continue;
            var delegateType = TypeNameResolver.Resolve(compilation, spec.NativeType) as INamedTypeSymbol;
            // The order of these tests matters: the delegate-kind test must come before the
            // signature checks, which read `DelegateInvokeMethod` and rely on it being present.
            if (delegateType == null)
                report(BindingDiagnostics.Create(BindingDiagnostics.TypeNotFound, spec.Spot, entry.LuaPath + "." + spec.LuaName, spec.NativeType));
            else if (delegateType.TypeKind != TypeKind.Delegate)
                report(BindingDiagnostics.Create(BindingDiagnostics.WrongShape, spec.Spot, entry.LuaPath, spec.LuaName, $"'{spec.NativeType}' is not a delegate type"));
            else if ((SignatureChecks.WhyNotBindable(delegateType.DelegateInvokeMethod!) ?? SignatureChecks.WhyNotAdaptable(delegateType)) is string why)
                report(BindingDiagnostics.Create(BindingDiagnostics.Unsupported, spec.Spot, entry.LuaPath, spec.LuaName, why));
            else
                result.Delegates.Add(new ResolvedDelegate(spec, delegateType));
        }

        if (entry.Kind == EntryKind.Enum && type != null) ResolveEnum(entry, type, result, report);
        return result;
    }

    private static bool CheckKind(BindingEntry entry, INamedTypeSymbol type, Action<Diagnostic> report)
    {
        // The first matching arm decides the message. An enum entry naming an internal class is
        // told 'is not an enumeration', not 'is not public'; the last two checks apply to whatever
        // passes the kind tests.
        string? problem = entry.Kind switch
        {
            EntryKind.Enum when type.TypeKind != TypeKind.Enum => "is not an enumeration",
            EntryKind.Class or EntryKind.Library when type.TypeKind != TypeKind.Class && type.TypeKind != TypeKind.Struct => "is not a class or a struct",
            _ when type.DeclaredAccessibility != Accessibility.Public => "is not public",
            _ when type.IsUnboundGenericType => "is an open generic type",
            _ => null,
        };
        if (problem == null) return true;
        report(BindingDiagnostics.Create(BindingDiagnostics.WrongShape, entry.Spot, entry.LuaPath, entry.LuaName, $"'{type.ToDisplayString()}' {problem}"));
        return false;
    }

    /// <summary>
    /// Gives either a member with at least one candidate overload found, or null after reporting
    /// one diagnostic. The name 'New' selects constructors; any other name is looked up by its
    /// native name.
    /// </summary>
    private static ResolvedMember? ResolveFunction(BindingEntry entry, INamedTypeSymbol type, MemberSpec member, Action<Diagnostic> report)
    {
        var resolved = new ResolvedMember(member);
        var isNew = member.Name == "New";
        IEnumerable<IMethodSymbol> methods;
        if (isNew)
        {
            if (type.IsAbstract || type.IsStatic)
            {
                report(BindingDiagnostics.Create(BindingDiagnostics.WrongShape, member.Spot, entry.LuaPath, member.Name, "an abstract or static type has no constructor"));
                return null;
            }

            methods = type.InstanceConstructors.Where(c => c.DeclaredAccessibility == Accessibility.Public);
        }
        else
        {
            // Keeping ordinary methods only leaves out property accessors, operators and the like.
            methods = PublicMembers(type, member.NativeName).OfType<IMethodSymbol>().Where(m => m.MethodKind == MethodKind.Ordinary);
        }

        // Made into a list because it is filtered in place. When all candidates are generic none
        // is removed, and they go on to the bindability check below.
        var list = methods.ToList();
        // Generic overloads cannot be called from Lua; a name with non-generic overloads binds those alone.
        if (list.Any(m => !m.IsGenericMethod)) list.RemoveAll(m => m.IsGenericMethod);
        // A struct can be created without arguments even if no such constructor was found, so an
        // overload without a method stands for its default value. It also keeps a struct with no
        // other constructor from being reported as missing one.
        if (isNew && type.IsValueType && !list.Any(m => m.Parameters.Length == 0)) resolved.Overloads.Add(Overload.DefaultOf(type));
        if (list.Count == 0 && resolved.Overloads.Count == 0)
        {
            report(BindingDiagnostics.Create(BindingDiagnostics.MemberNotFound, member.Spot, entry.LuaPath, member.NativeName, isNew ? " (no public constructor)" : " (no public method)"));
            return null;
        }

        foreach (var method in list)
        {
            // One overload that cannot be bound rejects the whole function, including overloads
            // already added.
            if (SignatureChecks.WhyNotBindable(method) is string why)
            {
                report(BindingDiagnostics.Create(BindingDiagnostics.Unsupported, member.Spot, entry.LuaPath, member.Name, why));
                return null;
            }

            // Each permitted argument count becomes its own overload. For `F(int a, int b = 0,
            // params object[] rest)` one parameter is required, which gives arities 1, 2 and 3;
            // only arity 3 fills the params array and is variadic.
            var required = method.Parameters.Count(p => !p.IsOptional && !p.IsParams);
            for (var arity = required; arity <= method.Parameters.Length; arity++)
                resolved.Overloads.Add(new Overload(method, arity));
        }

        if (!isNew)
        {
            var wantStatic = member.IsStatic;
            // One overload of the listed sort is enough, so a class may keep static and instance
            // overloads under one name. Constructors skip this check because they count as static.
            if (!resolved.Overloads.Any(o => o.IsStatic == wantStatic))
            {
                report(BindingDiagnostics.Create(BindingDiagnostics.WrongShape, member.Spot, entry.LuaPath, member.Name,
                    wantStatic ? "listed as static, but the native method is an instance method" : "listed as an instance method, but the native method is static"));
                return null;
            }

            if (entry.Kind == EntryKind.Library) resolved.Overloads.RemoveAll(o => !o.IsStatic);
        }

        return resolved;
    }

    private static ResolvedMember? ResolveVariable(BindingEntry entry, INamedTypeSymbol type, MemberSpec member, Action<Diagnostic> report)
    {
        // Bases are searched after the type itself, so the most derived field or property wins.
        // Indexers are excluded because they need arguments.
        var symbol = PublicMembers(type, member.NativeName).FirstOrDefault(s => s is IFieldSymbol || s is IPropertySymbol p && !p.IsIndexer);
        if (symbol == null)
        {
            report(BindingDiagnostics.Create(BindingDiagnostics.MemberNotFound, member.Spot, entry.LuaPath, member.NativeName, " (no public field or property)"));
            return null;
        }

        bool readable, writable;
        ITypeSymbol valueType;
        if (symbol is IFieldSymbol field)
        {
            readable = true;
            writable = !field.IsReadOnly && !field.IsConst;
            valueType = field.Type;
        }
        else
        {
            var property = (IPropertySymbol)symbol;
            // The accessor itself must be public: `public int Score { get; private set; }` is
            // readable but not writable. An init-only setter also counts as not writable, since it
            // can run only while the object is being created.
            readable = property.GetMethod is { DeclaredAccessibility: Accessibility.Public };
            writable = property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
            valueType = property.Type;
        }

        // Only the first problem is reported. A plain variable needs both read and write access,
        // while a read-only or write-only one needs just its own, so `Score { get; private set; }`
        // passes as read-only and fails as a variable.
        string? problem = null;
        if (symbol.IsStatic != member.IsStatic) problem = member.IsStatic ? "listed as static, but the native member is not static" : "listed as an instance variable, but the native member is static";
        else if ((member.Kind == MemberKind.Variable || member.Kind == MemberKind.ReadOnly) && !readable) problem = "cannot be read natively";
        else if ((member.Kind == MemberKind.Variable || member.Kind == MemberKind.WriteOnly) && !writable) problem = "cannot be written natively";
        else if (SignatureChecks.WhyNotBindable(valueType) is string why) problem = why;
        if (problem != null)
        {
            report(BindingDiagnostics.Create(BindingDiagnostics.WrongShape, member.Spot, entry.LuaPath, member.Name, problem));
            return null;
        }

        return new ResolvedMember(member) { Variable = symbol };
    }

    /// <summary>Public members of the type and its bases, the most derived first; a name hidden by a
    /// derived member is not offered twice.</summary>
    private static IEnumerable<ISymbol> PublicMembers(INamedTypeSymbol type, string name)
    {
        var signatures = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var member in t.GetMembers(name))
            {
                if (member.DeclaredAccessibility != Accessibility.Public || member.IsImplicitlyDeclared && member is not IMethodSymbol) continue;
                // An override is skipped without recording its signature, so the base declaration
                // met further up is returned in its place.
                if (member is IMethodSymbol m && m.IsOverride) continue;
                // A derived and a base `Move(int)` both give 'i:Noneint', so only the derived one
                // is returned, while `Move(string)` in the base is still offered. Return types
                // play no part. Everything that is not a method shares the key 'var', so one such
                // member at most is returned.
                var signature = member is IMethodSymbol method
                    ? (method.IsStatic ? "s:" : "i:") + string.Join(",", method.Parameters.Select(p => p.RefKind + p.Type.ToDisplayString()))
                    : "var";
                if (signatures.Add(signature)) yield return member;
            }
        }
    }

    /// <summary>Forms, where given, are the contract: each must match a native overload, and only the
    /// matched overloads are bound, in the order of the forms.</summary>
    private static void CheckForms(BindingEntry entry, ResolvedMember member, FormSpec forms, Action<Diagnostic> report)
    {
        var remaining = member.Overloads.ToList();
        var chosen = new List<Overload>();
        foreach (var form in forms.Forms)
        {
            // Constructors count as static overloads whatever the manifest says. Otherwise a
            // form's own static mark overrides that of the member.
            var isStatic = member.Spec.Name == "New" || (form.IsStatic ?? member.Spec.IsStatic);
            var match = remaining.FirstOrDefault(o => o.IsStatic == isStatic && Matches(o, form.Types));
            if (match == null)
            {
                report(BindingDiagnostics.Create(BindingDiagnostics.FormsMismatch, forms.Spot, entry.LuaPath, forms.Member,
                    $"no native overload takes {form}; it has {Describe(member.Overloads)}"));
                // Leaves before the list is replaced, so a member with a bad form keeps all its
                // overloads.
                return;
            }

            // A matched overload is used up, so repeating a form needs a second overload that fits
            // it.
            remaining.Remove(match);
            chosen.Add(match);
        }

        member.Overloads.Clear();
        member.Overloads.AddRange(chosen);
    }

    private static bool Matches(Overload overload, IReadOnlyList<string> words)
    {
        // Compares with the arity, not the declared parameter count: the form '(int)' fits `F(int
        // a, int b = 0)` through its overload of arity 1. An overload without a method has arity
        // 0, so nothing is left to compare.
        if (words.Count != overload.Arity) return false;
        if (overload.Method == null) return true;
        for (var i = 0; i < words.Count; i++)
        {
            var parameter = overload.Parameters[i];
            var word = words[i];
            var refKind = RefKind.None;
            if (word.StartsWith("out ", StringComparison.Ordinal)) { refKind = RefKind.Out; word = word.Substring(4).Trim(); }
            else if (word.StartsWith("ref ", StringComparison.Ordinal)) { refKind = RefKind.Ref; word = word.Substring(4).Trim(); }
            // An `in` parameter is matched by a word without a modifier, as the caller passes it
            // like a plain value. 'ref' and 'out' must agree exactly.
            if (parameter.RefKind != refKind && !(refKind == RefKind.None && parameter.RefKind == RefKind.In)) return false;
            if (!TypeWordMatches(parameter.Type, word)) return false;
        }

        return true;
    }

    /// <summary>'int' stands for any integer type and 'number' for any floating type; other words are
    /// C# type names as written without namespaces.</summary>
    internal static bool TypeWordMatches(ITypeSymbol type, string word)
    {
        switch (word)
        {
            case "int":
                return SignatureChecks.IsInteger(type);
            case "number":
                return type.SpecialType is SpecialType.System_Single or SpecialType.System_Double or SpecialType.System_Decimal;
        }

        // A nullable reference annotation, also inside type arguments, is no different type for Lua: nil reaches either.
        var minimal = type.ToDisplayString(WithoutReferenceNullability(SymbolDisplayFormat.MinimallyQualifiedFormat));
        // Either the short or the namespace-qualified spelling is accepted, with spaces ignored:
        // 'List<int>' and 'System.Collections.Generic.List<int>' both match the same type.
        var full = type.ToDisplayString(WithoutReferenceNullability(SymbolDisplayFormat.CSharpErrorMessageFormat));
        var normalized = word.Replace(" ", string.Empty);
        return minimal.Replace(" ", string.Empty) == normalized || full.Replace(" ", string.Empty) == normalized;
    }

    /// <summary>
    /// Makes `string?` read as 'string'. A nullable value type such as `int?` keeps its question
    /// mark, because it is a different type.
    /// </summary>
    private static SymbolDisplayFormat WithoutReferenceNullability(SymbolDisplayFormat format) =>
        format.RemoveMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    /// <summary>
    /// Shows only the parameters the Lua call supplies, giving for example 'static (int, out
    /// string) (int)' for two overloads.
    /// </summary>
    private static string Describe(IEnumerable<Overload> overloads) =>
        string.Join(" ", overloads.Select(o => (o.IsStatic ? "static " : "") + "(" + string.Join(", ", o.Parameters.Take(o.Arity).Select(p => (p.RefKind == RefKind.Out ? "out " : p.RefKind == RefKind.Ref ? "ref " : "") + p.Type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat))) + ")"));

    private static void ResolveEnum(BindingEntry entry, INamedTypeSymbol type, ResolvedEntry result, Action<Diagnostic> report)
    {
        // The const filter leaves the enum's named values and drops its instance storage field.
        // Names must agree in declaration order and letter case, so swapping two values is a
        // mismatch too; their numbers are not compared. After a mismatch `EnumValues` stays empty.
        var fields = type.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst).ToList();
        var native = fields.Select(f => f.Name).ToList();
        if (!native.SequenceEqual(entry.Values, StringComparer.Ordinal))
        {
            report(BindingDiagnostics.Create(BindingDiagnostics.EnumValues, entry.ValuesSpot ?? entry.Spot, entry.LuaPath,
                "(" + string.Join(", ", entry.Values) + ")", "(" + string.Join(", ", native) + ")"));
            return;
        }

        result.EnumValues.AddRange(fields);
    }

    private static INamedTypeSymbol? NearestBuiltAncestor(INamedTypeSymbol type, ICollection<INamedTypeSymbol> built)
    {
        // Starts at the base, so a type is never its own ancestor. With C deriving from B and B
        // from A, and only A built, C gets A.
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (built.Contains(t, SymbolEqualityComparer.Default)) return t;
        return null;
    }

    private static void CheckBase(ResolvedEntry result, Dictionary<string, BindingEntry> byPath, Dictionary<string, INamedTypeSymbol> types, Action<Diagnostic> report)
    {
        var entry = result.Entry;
        if (entry.BasePath == null) return;
        // Checked before the type is looked at, so a pending entry with a bad base is reported as
        // well.
        if (!byPath.TryGetValue("type:" + entry.BasePath, out var baseEntry) || baseEntry.Kind != EntryKind.Class)
        {
            report(BindingDiagnostics.Create(BindingDiagnostics.BadBase, entry.Spot, entry.LuaPath, $"the base '{entry.BasePath}' is not a class of the manifest"));
            return;
        }

        if (result.Type == null) return;
        if (!types.TryGetValue(entry.BasePath, out var baseType))
        {
            // The listed base is not built yet: register under the nearest built ancestor meanwhile.
            result.BaseType = NearestBuiltAncestor(result.Type, types.Values);
            return;
        }

        // Set before the check, so it stays set even when the mismatch is reported. The walk
        // accepts an indirect base: with C deriving from B and B from A, C may list A.
        result.BaseType = baseType;
        for (var t = result.Type.BaseType; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, baseType)) return;
        report(BindingDiagnostics.Create(BindingDiagnostics.BadBase, entry.Spot, entry.LuaPath,
            $"'{result.Type.ToDisplayString()}' does not derive from '{baseType.ToDisplayString()}'"));
    }
}
