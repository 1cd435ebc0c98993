/*
 * Checks that the builder adds a navigation mesh to templates and scenes holding marked sources,
 * and leaves other trees alone. The constructor writes the sources, and Built runs a whole build
 * and reads one asset's JSON out of the bundle's zip archive. One test then feeds the baked arrays
 * to a surface in a running engine and samples the mesh. That host checks the log, so the class
 * belongs to a collection that runs alone.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Kobalen.Engine;
using Kobalen.Engine.AI;
using Kobalen.Testing;

namespace Kobalen.ContentBuilder.Tests;

/// <summary>Templates and scenes marked for the navigation bake come out of the builder with their mesh.</summary>
[Collection(EngineLoopCollection.Name)]
public sealed class NavMeshBakeTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kobalen-bake-tests", Guid.NewGuid().ToString("N"));

    // A 10 × 10 floor with a 2 × 2 block in its middle; the template's root stands at z = 100.
    private const string Walkable = """
        {"format": 1, "root": {"id": 1, "name": "Yard", "transform": {"id": 2, "fields": {"localPosition": [0, 0, 100]}},
          "children": [
            {"id": 3, "name": "Floor", "transform": {"id": 4, "fields": {"localPosition": [0, -0.5, 0], "localScale": [10, 1, 10]}},
             "components": [{"type": "BoxCollider"}, {"type": "NavMeshSource"}]},
            {"id": 5, "name": "Block", "transform": {"id": 6, "fields": {"localPosition": [0, 1, 0]}},
             "components": [{"type": "MeshFilter", "fields": {"primitive": "Cube"}}, {"type": "NavMeshSource", "fields": {"walkable": false}}],
             "children": [{"id": 7, "name": "Walker", "components": [{"type": "NavMeshAgent"}]}]}
          ]}}
        """;

    public NavMeshBakeTests()
    {
        Write("yard/Yard.template", Walkable);
        // Shares a bundle with the marked template, so the bake has to be decided for each tree
        // and not for a whole bundle.
        Write("yard/Plain.template", """{"format": 1, "root": {"id": 1, "name": "Plain"}}""");
        Write("scenes/Walk.scene", """
            {"format": 1, "roots": [{"id": 1, "name": "Floor", "components": [{"type": "MeshFilter", "fields": {"primitive": "Plane"}}, {"type": "NavMeshSource"}]}]}
            """);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private void Write(string name, string text)
    {
        var path = Path.Combine(_root, "src", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>An asset of a built bundle as JSON, read from the bundle's archive.</summary>
    private JsonNode Built(string bundle, string asset)
    {
        // Each call builds the whole source tree again into the same output folder, so a test
        // asking for two assets builds twice.
        ContentBuilder.Build(new ContentBuildOptions { SourceFolder = Path.Combine(_root, "src"), OutputFolder = Path.Combine(_root, "out"), Platform = "Linux", BundleNaming = n => n });
        using var archive = ZipFile.OpenRead(Path.Combine(_root, "out", "Linux", bundle));
        string Text(string entry)
        {
            using var reader = new StreamReader(archive.GetEntry(entry)!.Open());
            return reader.ReadToEnd();
        }
        // The table of contents maps an asset's name to the archive entry that holds its data, so
        // reading an asset takes two steps. Single fails the test if the name is missing or listed
        // twice.
        var table = JsonNode.Parse(Text(BundleFormat.TableOfContents))!;
        var data = table["assets"]!.AsArray().Single(a => (string?)a!["name"] == asset)!["data"]!.GetValue<string>();
        return JsonNode.Parse(Text(data))!;
    }

    [Fact]
    public void A_marked_template_gets_its_mesh_first_in_its_root_and_the_mesh_works_where_the_template_is_placed()
    {
        var tree = Built("yard", "Yard.template");
        // The mesh comes before Floor and Block, which moves the template's own children one place
        // on.
        var mesh = tree["root"]!["children"]![0]!;
        Assert.Equal("NavMesh", (string?)mesh["name"]);
        Assert.Equal("NavMeshSurface", (string?)mesh["components"]![0]!["type"]);

        using var world = new TestHost(new HeadlessBackend());
        var fields = mesh["components"]![0]!["fields"]!;
        var host = new GameObject("Yard");
        // The host stands where the template's root does, at z = 100. The baked vertices are
        // relative to that root, so a vertex at local z = 3 belongs at world z = 103.
        host.transform.position = new Vector3(0, 0, 100);
        var surface = host.AddComponent<NavMeshSurface>();
        // The surface stays off while its three arrays are filled and is switched on with the
        // complete mesh, since the arrays make sense only together.
        surface.enabled = false;
        surface.vertices = fields["vertices"]!.AsArray().Select(v => new Vector3((float)v![0]!, (float)v[1]!, (float)v[2]!)).ToArray();
        // Each size says how many entries of indices belong to one polygon; sizes 4 and 3, for
        // example, use up seven indices.
        surface.polygonSizes = fields["polygonSizes"]!.AsArray().Select(v => (int)v!).ToArray();
        surface.indices = fields["indices"]!.AsArray().Select(v => (int)v!).ToArray();
        surface.enabled = true;
        // This is (3, 0, 3) from the root, on the 10 × 10 floor and away from the block. The
        // search distance of 0.1 leaves little room for a mesh that is shifted or at another
        // height.
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0, 103), out var hit, 0.1f, NavMesh.AllAreas));
        // The floor's box is 1 high and centred at -0.5, so its top, where the mesh belongs, is at
        // 0.
        Assert.Equal(0f, hit.position.Y, 4);
        // The block, grown by the agent's radius, is cut out.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 100), out _, 0.5f, NavMesh.AllAreas));
    }

    [Fact]
    public void A_marked_scene_gets_its_mesh_as_its_first_root_and_unmarked_trees_are_left_alone()
    {
        var scene = Built("scenes", "Walk.scene");
        Assert.Equal("NavMesh", (string?)scene["roots"]![0]!["name"]);
        // The added mesh and the scene's own floor, which has moved to second place.
        Assert.Equal(2, scene["roots"]!.AsArray().Count);
        var plain = Built("yard", "Plain.template");
        // The template was written without children, and the build must not add even an empty
        // list.
        Assert.Null(plain["root"]!["children"]);
    }
}

/// <summary>Tests that run an engine loop: they run alone, so that the log check sees their messages only.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineLoopCollection
{
    /// <summary>
    /// The test class and the definition above are tied together by this string, so both refer to
    /// the constant.
    /// </summary>
    public const string Name = "Engine loop";
}
