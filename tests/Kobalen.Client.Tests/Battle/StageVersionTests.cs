/*
 * Checks which folders BattleStageVersion.GetPathFileList will list, using temporary application
 * folders that are removed after each test. It returns the full paths of the files directly inside
 * a folder named relative to the persistent data folder, and an empty list for a path it refuses
 * or cannot find.
 */
using Kobalen.Client.Battle;

namespace Kobalen.Client.Tests.Battle;

[Collection(GlobalStateCollection.Name)]
public sealed class StageVersionTests : IDisposable
{
    private readonly AppFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void The_files_directly_inside_a_folder_of_the_data_folder_are_listed()
    {
        var folder = Path.Combine(_folders.Persistent, "battle");
        Directory.CreateDirectory(Path.Combine(folder, "deeper"));
        File.WriteAllText(Path.Combine(folder, "a.txt"), "a");
        File.WriteAllText(Path.Combine(folder, "b.txt"), "b");
        File.WriteAllText(Path.Combine(folder, "deeper", "c.txt"), "c");

        var files = BattleStageVersion.GetPathFileList("battle");

        // The file system promises no order, so the names are sorted before the comparison. The
        // file in "deeper" must be absent, since the listing does not descend.
        Assert.Equal(["a.txt", "b.txt"], files.Select(Path.GetFileName).Order());
        Assert.All(files, f => Assert.True(Path.IsPathRooted(f)));
    }

    /// <summary>
    /// The case "battle/../battle" leads back to an existing folder with a file in it and still
    /// gives nothing, so a climbing segment is refused wherever the path ends up. Null and a
    /// missing folder give an empty list, not an exception.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("battle/../battle")]
    [InlineData("battle/../..")]
    [InlineData("..\\talprj")]
    [InlineData("/etc")]
    [InlineData("missing")]
    [InlineData(null)]
    public void A_rooted_path_a_climb_out_or_a_missing_folder_gives_nothing(string? path)
    {
        Directory.CreateDirectory(Path.Combine(_folders.Persistent, "battle"));
        File.WriteAllText(Path.Combine(_folders.Persistent, "battle", "inside.txt"), "x");
        File.WriteAllText(Path.Combine(_folders.UserData, "outside.txt"), "x");
        Assert.Empty(BattleStageVersion.GetPathFileList(path));
    }

    [Fact]
    public void A_rooted_path_gives_nothing_even_inside_the_data_folder()
    {
        // The folder exists and holds a file, so the empty result can come from nothing but the
        // path being rooted.
        var folder = Path.Combine(_folders.Persistent, "battle");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "a.txt"), "a");
        Assert.Empty(BattleStageVersion.GetPathFileList(Path.GetFullPath(folder)));
    }
}
