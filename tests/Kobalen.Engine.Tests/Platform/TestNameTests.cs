/*
 * Reads the source text of the repository's test projects and fails when a test method is not
 * named as a sentence. One expression finds the declarations and another, together with
 * IsSentence, judges the names; a small theory checks that judgement on fixed examples.
 */
using System.Text.RegularExpressions;

namespace Kobalen.Engine.Tests.Platform;

/// <summary>Every test of the repository is named as a sentence: words joined by underscores, the first one capitalised.</summary>
public sealed partial class TestNameTests
{
    /// <summary>
    /// Matches a Fact or Theory line, any further attribute lines, then the public declaration,
    /// whose method name is group 1.
    /// </summary>
    [GeneratedRegex(@"\[(?:Fact|Theory)\b[^\n]*\n(?:\s*\[[^\n]*\n)*\s*public (?:async )?(?:void|Task) (\w+)\(")]
    private static partial Regex TestDeclaration();

    /// <summary>
    /// A single capitalised word passes here as well, so IsSentence also looks for inner capitals:
    /// Dates stays valid, TheLitCube does not.
    /// </summary>
    [GeneratedRegex(@"^[A-Z][A-Za-z0-9]*(_[A-Za-z0-9]+)*$")]
    private static partial Regex Sentence();

    /// <summary>A name of more than one word without underscores is written the other way (PascalCase).</summary>
    private static bool IsSentence(string name) =>
        Sentence().IsMatch(name) && (name.Contains('_') || !name.Skip(1).Any(char.IsUpper));

    [Theory]
    [InlineData("A_failed_lookup_keeps_no_hold", true)]
    [InlineData("The_window_shows_the_Lua_made_panel", true)]
    [InlineData("Dates", true)]
    [InlineData("TheLitCubeIsWhereTheCameraProjectsIt", false)]
    [InlineData("a_lower_case_start", false)]
    public void A_sentence_name_is_told_from_a_pascal_case_one(string name, bool sentence) => Assert.Equal(sentence, IsSentence(name));

    [Fact]
    public void The_tests_of_every_test_project_are_named_as_sentences()
    {
        // The tests run from a build output folder, so the root is found by climbing until the
        // solution file appears.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Kobalen.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var tests = Path.Combine(root!.FullName, "tests");
        var names = Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .SelectMany(f => TestDeclaration().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Name: m.Groups[1].Value)))
            .ToList();
        // Without this floor, an expression that matched nothing would leave an empty list and the
        // next assertion would pass.
        Assert.True(names.Count > 1000, $"only {names.Count} tests found under {tests}");
        Assert.Empty(names.Where(n => !IsSentence(n.Name)).Select(n => $"{n.File}: {n.Name}"));
    }
}
