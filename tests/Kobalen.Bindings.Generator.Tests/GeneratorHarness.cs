/*
 * Runs the bindings generator in memory over one C# source text and any number of manifest texts,
 * and returns what it reported and produced. Both public entry points end in the same private
 * method and differ only in the assemblies the sample compilation refers to. Nothing is read from
 * disk but those references, and each call builds its own compilation and driver.
 */
using System.Collections.Immutable;
using Kobalen.Bindings.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Kobalen.Bindings.Generator.Tests;

/// <summary>Runs the bindings generator over a small compilation and a manifest text.</summary>
internal static class GeneratorHarness
{
    /// <summary>
    /// Takes the platform assemblies the test process itself runs on, filtered by file name. This
    /// field must stay above s_runtimeReferences: static initialisers run in textual order, and
    /// that one extends this array.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> s_references =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
        .Split(Path.PathSeparator)
        .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) is "mscorlib.dll" or "netstandard.dll")
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .ToImmutableArray();

    /// <summary>
    /// Diagnostics holds only what came from running the generator. Compile errors in the sample or
    /// the generated code show up only through Output.GetDiagnostics().
    /// </summary>
    public sealed record Result(ImmutableArray<Diagnostic> Diagnostics, ImmutableDictionary<string, string> Sources, Compilation Output);

    /// <summary>The Lua run time and the engine layer, so that registration classes are emitted too.</summary>
    private static readonly ImmutableArray<MetadataReference> s_runtimeReferences = s_references.AddRange(new MetadataReference[]
    {
        MetadataReference.CreateFromFile(typeof(Kobalen.Lua.LuaStack).Assembly.Location),
        MetadataReference.CreateFromFile(typeof(Kobalen.Engine.EngineObject).Assembly.Location),
    });

    public static Result Run(string source, params (string Path, string Text)[] manifests) => Run(source, s_references, manifests);

    /// <summary>As <see cref="Run(string, (string, string)[])"/>, with the run time referenced: the wraps are generated.</summary>
    public static Result RunWithRuntime(string source, params (string Path, string Text)[] manifests) => Run(source, s_runtimeReferences, manifests);

    private static Result Run(string source, ImmutableArray<MetadataReference> references, (string Path, string Text)[] manifests)
    {
        // Nullable annotations are enabled because the samples use them, as in "Hero?"; without
        // that they would cause warnings of their own.
        var compilation = CSharpCompilation.Create("Sample",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // The parse options repeat the language version of the source tree, since all trees of one
        // compilation must agree on it.
        var driver = CSharpGeneratorDriver.Create(
            [new BindingsGenerator().AsSourceGenerator()],
            manifests.Select(m => (AdditionalText)new ManifestText(m.Path, m.Text)),
            new CSharpParseOptions(LanguageVersion.Latest));
        // A driver is immutable: the run returns a new one that carries the results, so it has to
        // be assigned back before GetRunResult.
        driver = (CSharpGeneratorDriver)driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        var run = driver.GetRunResult();
        var sources = run.Results.SelectMany(r => r.GeneratedSources).ToImmutableDictionary(s => s.HintName, s => s.SourceText.ToString());
        return new Result(diagnostics, sources, output);
    }

    /// <summary>
    /// Stands in for a manifest on disk. Its path is only a label, but it is the one that
    /// diagnostics on the manifest report.
    /// </summary>
    private sealed class ManifestText(string path, string text) : AdditionalText
    {
        public override string Path { get; } = path;
        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }
}
