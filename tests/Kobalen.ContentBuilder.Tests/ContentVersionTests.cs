using System.Text.Json.Nodes;
using Kobalen.Engine;

namespace Kobalen.ContentBuilder.Tests;

/// <summary>
/// The version a client build gives its content: the declared version with the content's generation as its third
/// number, in the version bundle and in the server lists that name the declared version as their newest.
/// </summary>
[Collection(LoadedBundlesCollection.Name)]
public sealed class ContentVersionTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("content-version-").FullName;

    private string Source => Path.Combine(_root, "src");

    public ContentVersionTests()
    {
        Write("lua_config_client/client.json", """{"id": [1], "version": ["1.0.0.1"], "note": ["kept"]}""");
        Write("ui/panel.template", "{}");
        Write("ui/old.template", "{}");
        Write("remote/group.json", """[{"id": 1, "version": "1.0", "group": "local"}]""");
        Write("remote/local/server_list.json", """{"id": 1, "name": "本地", "version_min": "1.0.0", "version_max": "1.0.0", "servers": []}""");
        Write("remote/other/server_list.json", """{"id": 2, "name": "Other", "version_min": "0.9.0", "version_max": "0.9.5", "servers": []}""");
        // Written well before the build, as a checkout is: only what changes afterwards is newer than the builder.
        var past = DateTime.UtcNow.AddDays(-1);
        // Folders are dated back as well, the source root included, because creating files in them
        // has just renewed their times.
        foreach (var entry in Directory.EnumerateFileSystemEntries(Source, "*", SearchOption.AllDirectories).Append(Source))
            if (File.Exists(entry)) File.SetLastWriteTimeUtc(entry, past);
            else Directory.SetLastWriteTimeUtc(entry, past);
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        Directory.Delete(_root, true);
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(Source, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private string Output(string name) => Path.Combine(_root, name);

    private ContentBuildResult Build(string output) => ContentBuilder.Build(ClientBundleRules.Options(Source, Output(output), "Linux"));

    /// <summary>The version file inside the built version bundle.</summary>
    private JsonObject BuiltVersionFile(string output)
    {
        // The bundle is closed again in the finally block, so that the same file can be opened
        // again later in a test.
        var bundle = AssetBundle.LoadFromFile(Path.Combine(Output(output), "Linux", "lua_config_client.stage3d"))!;
        try
        {
            return JsonNode.Parse(bundle.LoadAsset<TextAsset>("client.json")!.text)!.AsObject();
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// Server lists come out beside the platform folder, under their group's name: remote/local
    /// becomes out/local.
    /// </summary>
    private JsonObject ServerList(string output, string group) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Output(output), group, "server_list.json")))!.AsObject();

    private static int Generation(string version) => int.Parse(version.Split('.')[2]);

    [Fact]
    public void The_version_bundle_and_the_list_serving_the_declared_version_carry_the_built_version()
    {
        var result = Build("out");
        var built = result.Version!;
        // The generation takes the place of the declared third number and is at least 1; the other
        // three numbers stay as declared.
        Assert.Matches(@"^1\.0\.[1-9][0-9]*\.1$", built);
        var file = BuiltVersionFile("out");
        Assert.Equal(built, (string)file["version"]![0]!);
        Assert.Equal([1], file["id"]!.AsArray().Select(n => (int)n!));
        Assert.Equal("kept", (string)file["note"]![0]!);

        // The list as written, but for its newest version.
        var release = string.Join('.', built.Split('.').Take(3));
        // Comparing text rather than parsed JSON also proves that spacing and the Chinese name
        // come through unchanged.
        Assert.Equal(File.ReadAllText(Path.Combine(Source, "remote", "local", "server_list.json")).Replace("\"version_max\": \"1.0.0\"", $"\"version_max\": \"{release}\""),
            File.ReadAllText(Path.Combine(Output("out"), "local", "server_list.json")));
        Assert.Equal(release, (string)ServerList("out", "local")["version_max"]!);
        // A list of another release is served as written.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Source, "remote", "other", "server_list.json")),
            File.ReadAllBytes(Path.Combine(Output("out"), "other", "server_list.json")));
    }

    [Fact]
    public void The_same_sources_give_the_same_version_in_every_output_folder()
    {
        var first = Build("first").Version;
        Assert.Equal(first, Build("second").Version);
        // Building again into a folder that already holds a build must not raise the version
        // either.
        Assert.Equal(first, Build("first").Version);
    }

    public enum Change { EditedFile, AddedFile, RemovedFile, ChangedServerList }

    [Theory]
    [InlineData(Change.EditedFile)]
    [InlineData(Change.AddedFile)]
    [InlineData(Change.RemovedFile)]
    [InlineData(Change.ChangedServerList)]
    public void A_change_of_the_content_gives_a_newer_version_in_the_bundle_and_the_list(Change change)
    {
        // The two builds go to separate folders, so what differs between them comes from the
        // sources.
        var before = Build("before").Version!;
        switch (change)
        {
            case Change.EditedFile: Write("ui/panel.template", """{"name": "edited"}"""); break;
            case Change.AddedFile: Write("ui/new.template", "{}"); break;
            // No remaining file is newer after a removal, so the times of the files alone would
            // not show this change.
            case Change.RemovedFile: File.Delete(Path.Combine(Source, "ui", "old.template")); break;
            // The new text keeps version_max at the declared 1.0.0; otherwise the list would no
            // longer match and the last check would fail.
            case Change.ChangedServerList: Write("remote/local/server_list.json", """{"id": 1, "name": "本地", "version_min": "1.0.0", "version_max": "1.0.0", "servers": [], "note": "x"}"""); break;
        }
        var after = Build("after").Version!;
        // Compared as numbers, since as text "10" would sort before "9".
        Assert.True(Generation(after) > Generation(before), $"{before} → {after}");
        Assert.Equal(after, (string)BuiltVersionFile("after")["version"]![0]!);
        Assert.Equal(string.Join('.', after.Split('.').Take(3)), (string)ServerList("after", "local")["version_max"]!);
    }

    /// <summary>
    /// The cases are too few numbers, a part that is no number, a JSON number instead of a string,
    /// and no version at all.
    /// </summary>
    [Theory]
    [InlineData("""{"id": [1], "version": ["1.0"]}""")]
    [InlineData("""{"id": [1], "version": ["1.0.x.1"]}""")]
    [InlineData("""{"id": [1], "version": [5]}""")]
    [InlineData("""{"id": [1]}""")]
    public void A_version_file_without_a_three_number_version_fails_the_build(string text)
    {
        Write("lua_config_client/client.json", text);
        var failure = Assert.Throws<ContentBuildException>(() => Build("out"));
        Assert.Contains("version", failure.Message);
    }
}
