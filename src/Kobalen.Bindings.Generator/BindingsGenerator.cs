using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Kobalen.Bindings.Generator.Emit;
using Kobalen.Bindings.Generator.Manifest;
using Kobalen.Bindings.Generator.Resolution;
using Microsoft.CodeAnalysis;

namespace Kobalen.Bindings.Generator;

/// <summary>
/// Reads the binding manifest (every additional file ending in ".bind"), resolves it against the
/// compilation and emits one registration class per entry, the registration calls of every entry and the
/// catalog of entries, into the namespace "&lt;RootNamespace&gt;.Bindings".
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingsGenerator : IIncrementalGenerator
{

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var manifests = context.AdditionalTextsProvider
            .Where(file => file.Path.EndsWith(".bind", StringComparison.OrdinalIgnoreCase))
            .Select((file, token) => ManifestParser.Parse(file.Path, file.GetText(token) ?? Microsoft.CodeAnalysis.Text.SourceText.From(string.Empty)))
            .Collect();

        var rootNamespace = context.AnalyzerConfigOptionsProvider.Select((options, _) =>
            options.GlobalOptions.TryGetValue("build_property.RootNamespace", out var value) && value.Length > 0 ? value : "Kobalen");

        var input = manifests.Combine(rootNamespace).Combine(context.CompilationProvider);
        context.RegisterSourceOutput(input, (spc, data) =>
        {
            var files = data.Left.Left;
            if (files.IsDefaultOrEmpty) return;
            var ns = data.Left.Right + ".Bindings";
            var ordered = files.OrderBy(f => f.Path, StringComparer.Ordinal).ToList();
            var entries = EntryResolver.Resolve(ordered, data.Right, spc.ReportDiagnostic);
            CatalogEmitter.Emit(spc, ns, entries);

            // The registration classes need the Lua run time's registration API; a compilation without
            // it (an early build of the tree) gets the catalog alone.
            if (data.Right.GetTypeByMetadataName("Kobalen.Lua.LuaStack") == null) return;
            var registrations = entries.Select((entry, number) => WrapEmitter.Emit(spc, ns, entry, number)).ToList();
            RegistrationsEmitter.Emit(spc, ns, registrations);
            FactoryEmitter.Emit(spc, ns, entries);
        });
    }
}
