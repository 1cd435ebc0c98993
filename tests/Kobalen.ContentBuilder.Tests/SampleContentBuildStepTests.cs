/*
 * Runs the sample-content build step in a throwaway MSBuild project and checks its exit code,
 * printed text and output files. Each test first copies the real content into its own temporary
 * folder, so it can break or edit scripts without touching the shared source. It then calls the
 * build helper, which writes the project, starts dotnet and returns once the process has ended.
 * xUnit creates a new instance per test, so the folder is not shared between tests, and disposal
 * deletes it.
 */
using System.Diagnostics;
using System.Reflection;

namespace Kobalen.ContentBuilder.Tests;

/// <summary>
/// The build step that every project with sample content runs (as <c>dotnet build</c> and scripts/run.sh run it):
/// the builder's own message is a build error, and a damaged output is built again.
/// </summary>
public sealed class SampleContentBuildStepTests : IDisposable
{
    private static readonly string s_targets = Metadata("SampleContentTargets");
    private static readonly string s_contentSource = Metadata("ContentSource");
    private readonly string _root = Directory.CreateTempSubdirectory("content-step-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Reads a value that the test project's build stored as assembly metadata. Single throws if
    /// the key is missing or duplicated, and since static fields call this, that surfaces as a type
    /// initialization failure.
    /// </summary>
    private static string Metadata(string key) =>
        typeof(SampleContentBuildStepTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    private string Output => Path.Combine(_root, "out", "SampleContent");

    private string Source => Path.Combine(_root, "content");

    private void CopyContent()
    {
        foreach (var file in Directory.EnumerateFiles(s_contentSource, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Source, Path.GetRelativePath(s_contentSource, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy without overwrite throws if the target exists, so call this once per test.
            File.Copy(file, target);
        }
    }

    /// <summary>Runs the step as a quiet build of a project that imports it; the exit code and what was printed.</summary>
    private (int Exit, string Output) Build()
    {
        var project = Path.Combine(_root, "probe.proj");
        File.WriteAllText(project, $"""
            <Project>
              <PropertyGroup>
                <Configuration>Release</Configuration>
                <TargetFramework>net10.0</TargetFramework>
                <OutDir>{_root}/out/</OutDir>
                <SampleContentSource>{Source}</SampleContentSource>
              </PropertyGroup>
              <Import Project="{s_targets}" />
              <Target Name="Build" />
            </Project>
            """);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Quiet verbosity leaves little but errors and warnings in the output, and without node
        // reuse no MSBuild worker process outlives the build.
        foreach (var arg in new[] { "msbuild", project, "-t:Build", "-nologo", "-v:q", "-nodeReuse:false" }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Drained in the background while stdout is read; otherwise a full stderr pipe would block
        // the child and this read would never end.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the build step ran longer than two minutes");
        return (process.ExitCode, stdout + stderr.Result);
    }

    [Fact]
    public void A_script_with_a_syntax_error_fails_the_build_with_the_builders_message_naming_file_and_line()
    {
        CopyContent();
        var main = Path.Combine(Source, "Lua", "Main.lua");
        File.WriteAllText(main, "-- first line\nfunction Main(\n");
        var (exit, output) = Build();
        Assert.NotEqual(0, exit);
        Assert.Contains($"content build failed: {main}(3): Lua syntax error: ", output);
    }

    [Fact]
    public void A_damaged_or_incomplete_output_is_built_again_and_an_unchanged_one_is_kept()
    {
        CopyContent();
        Assert.Equal(0, Build().Exit);
        var bundle = Path.Combine(Output, "Linux", "lua_base.stage3d");
        var good = File.ReadAllBytes(bundle);
        var written = File.GetLastWriteTimeUtc(bundle);

        // Nothing changed: nothing is written.
        Assert.Equal(0, Build().Exit);
        // The timestamp reveals a rewrite even when the bytes would be identical.
        Assert.Equal(written, File.GetLastWriteTimeUtc(bundle));

        File.WriteAllText(bundle, "damaged");
        Assert.Equal(0, Build().Exit);
        // Comparing bytes also requires that the same source builds to the same bundle.
        Assert.Equal(good, File.ReadAllBytes(bundle));

        // The bundle is intact here, so a missing manifest alone must trigger the rebuild.
        var manifest = Path.Combine(Output, "Linux", "Linux");
        File.Delete(manifest);
        Assert.Equal(0, Build().Exit);
        Assert.True(File.Exists(manifest));

        // A changed source changes the output.
        File.AppendAllText(Path.Combine(Source, "Lua", "Base", "Game_C.lua"), "\n-- changed\n");
        Assert.Equal(0, Build().Exit);
        Assert.NotEqual(good, File.ReadAllBytes(bundle));
    }
}
