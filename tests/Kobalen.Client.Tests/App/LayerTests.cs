using System.Text.RegularExpressions;

namespace Kobalen.Client.Tests.App;

/// <summary>
/// The client's folders have a direction: the shell (App, and the scripting interface in Bindings) on top, the
/// subsystems below it, Common below them, the engine at the bottom. Common reaches no subsystem, and a subsystem
/// reaches another (or the shell) only through the client host. The edges that still go against that direction are
/// listed here one by one, so that a new one fails this test and a mended one must leave the list.
/// </summary>
public sealed partial class LayerTests
{
    private static readonly string[] s_shell = ["App", "Bindings"];

    private static readonly string[] s_subsystems = ["Net", "Login", "Update", "Assets", "Timeline", "Battle", "World", "Actors", "Render", "UI", "Sdk"];

    /// <summary>The host and what it throws, which every folder may reach.</summary>
    private static readonly string[] s_hostTypes = ["ClientHost", "MissingServiceException"];

    /// <summary>The folder pairs (from → to) that go against the direction today.</summary>
    private static readonly HashSet<string> s_backEdges =
    [
        "Actors -> App", "Actors -> Assets", "Actors -> Render", "Actors -> UI", "Actors -> Update",
        "Assets -> Actors", "Assets -> UI", "Assets -> Update",
        "Common -> App",
        "Login -> App", "Login -> Assets", "Login -> Net", "Login -> Render", "Login -> Sdk", "Login -> UI", "Login -> Update",
        "Net -> App", "Net -> Login", "Net -> Sdk", "Net -> Update",
        "Render -> App", "Render -> Battle", "Render -> Sdk", "Render -> Timeline",
        "Sdk -> App", "Sdk -> Login", "Sdk -> Render", "Sdk -> Update",
        "Battle -> Actors", "Battle -> App", "Battle -> Assets", "Battle -> Render", "Battle -> Timeline", "Battle -> UI",
        "Timeline -> Actors", "Timeline -> App", "Timeline -> Assets", "Timeline -> Battle", "Timeline -> Render", "Timeline -> UI",
        "UI -> Actors", "UI -> Assets", "UI -> Render",
        "Update -> App", "Update -> Assets", "Update -> Login", "Update -> Net", "Update -> Sdk", "Update -> UI",
        "World -> Actors", "World -> Assets", "World -> Battle", "World -> Render",
    ];

    private static string? SourceRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Kobalen.sln"))) return Path.Combine(folder.FullName, "src", "Kobalen.Client");
        return null;
    }

    [GeneratedRegex(@"^namespace Kobalen\.Client\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // Top-level declarations only: a type nested in another (a stand-in's "Manager") is not the folder's own.
    [GeneratedRegex(@"^(?:public|internal)?\s*(?:(?:static|sealed|abstract|partial|readonly|ref|record)\s+)*(?:class|struct|interface|enum|record|delegate\s+[\w<>\[\]?,. ]+)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"//[^\n]*|""(?:\\.|[^""\\\n])*""")]
    private static partial Regex CommentsAndStrings();

    /// <summary>Each source file's folder (its namespace below Kobalen.Client) and its code without comments and strings.</summary>
    private static List<(string File, string Folder, string Code)> Sources(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (File: f, Text: File.ReadAllText(f)))
            .Select(s => (s.File, Match: NamespaceLine().Match(s.Text), s.Text))
            .Where(s => s.Match.Success)
            .Select(s => (Path.GetRelativePath(root, s.File), s.Match.Groups[1].Value, CommentsAndStrings().Replace(s.Text, "\"\"")))
            .ToList();

    /// <summary>The folder pairs against the direction, with a file and a type that show each.</summary>
    private static Dictionary<string, string> Edges(string root)
    {
        var sources = Sources(root);
        // Type names declared in exactly one folder, by the folder that declares them.
        var owners = sources.SelectMany(s => TypeDeclaration().Matches(s.Code).Select(m => (Type: m.Groups[1].Value, s.Folder)))
            .Distinct().GroupBy(t => t.Type).Where(g => g.Count() == 1).ToDictionary(g => g.Key, g => g.Single().Folder);
        var edges = new Dictionary<string, string>();
        foreach (var (file, folder, code) in sources)
        {
            if (s_shell.Contains(folder)) continue;
            foreach (var (type, owner) in owners)
            {
                if (owner == folder || owner == "Common" && s_subsystems.Contains(folder) || s_hostTypes.Contains(type)) continue;
                var visible = code.Contains($"using Kobalen.Client.{owner};", StringComparison.Ordinal);
                var pattern = visible ? $@"(?<![\w.])(?:(?:Kobalen\.Client\.)?{owner}\.)?{type}\b" : $@"(?<![\w.])(?:Kobalen\.Client\.)?{owner}\.{type}\b";
                if (!Regex.IsMatch(code, pattern)) continue;
                edges.TryAdd($"{folder} -> {owner}", $"{file} uses {owner}.{type}");
            }
        }
        return edges;
    }

    [Fact]
    public void No_folder_reaches_against_the_direction_beyond_the_listed_back_edges()
    {
        var root = SourceRoot();
        Assert.True(root is not null && Directory.Exists(root), "the client's sources (src/Kobalen.Client) were not found above the test assembly");
        var edges = Edges(root!);
        var added = edges.Where(e => !s_backEdges.Contains(e.Key)).Select(e => $"{e.Key} ({e.Value})").ToList();
        Assert.True(added.Count == 0, "new back edges: " + string.Join("; ", added));
        var mended = s_backEdges.Where(e => !edges.ContainsKey(e)).ToList();
        Assert.True(mended.Count == 0, "back edges that no longer occur, to be taken off the list: " + string.Join("; ", mended));
    }
}
