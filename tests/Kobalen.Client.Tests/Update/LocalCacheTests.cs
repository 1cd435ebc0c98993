/*
 * Checks how ResourceUpdateModule fills the verify list in the data folder and what
 * DeleteLocalCache removes. The tests write small files into the test bed's package and data
 * folders, call one static method and then look at what is on disk. Each list holds just a word
 * for its own place, so the text of the verify list afterwards tells which file it came from.
 */
using Kobalen.Client.Login;
using Kobalen.Client.Update;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Update;

/// <summary>The data folder's verify list seeded from a file list, and what a local-cache reset forgets.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LocalCacheTests : IDisposable
{
    private readonly BundleTestBed _bed = new(builtInContent: false);

    public void Dispose()
    {
        _bed.Dispose();
        // The dictionary is static, so entries left in it would reach the tests that run later.
        ResourceUpdateModule.VerifyABFileMD5Dic.Clear();
    }

    private string DataFile(string name) => Path.Combine(_bed.Folders.Persistent, "assets", Application.platformName, name);

    private string PackageFile(string name) => Path.Combine(_bed.Folders.Content, Application.platformName, name);

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// With a verify list there, (false, true, true) leaves its text at "verify", while forcing the
    /// same case overwrites it with "package".
    /// </summary>
    [Theory]
    [InlineData(false, true, false, "package")]
    [InlineData(false, false, false, "data")]
    [InlineData(false, true, true, "verify")]
    [InlineData(true, true, true, "package")]
    [InlineData(true, false, true, "data")]
    public void The_verify_list_is_seeded_from_a_file_list_unless_it_is_there_and_not_forced(bool force, bool fromPackage, bool verifyThere, string expected)
    {
        Write(PackageFile(ResourceUpdateModule.FileListName), "package");
        Write(DataFile(ResourceUpdateModule.FileListName), "data");
        if (verifyThere) Write(DataFile(ResourceUpdateModule.FileListVerifyName), "verify");

        ResourceUpdateModule.CopyFilsTextToFilesTextVerity(force, fromPackage);

        Assert.Equal(expected, File.ReadAllText(DataFile(ResourceUpdateModule.FileListVerifyName)));
    }

    [Fact]
    public void Without_a_source_list_no_verify_list_is_made()
    {
        // Force is on, so only the absence of a package list can keep the copy from happening.
        ResourceUpdateModule.CopyFilsTextToFilesTextVerity(true, true);
        Assert.False(File.Exists(DataFile(ResourceUpdateModule.FileListVerifyName)));
    }

    [Fact]
    public void A_cache_reset_forgets_the_notice_versions_seen_so_that_every_notice_shows_again()
    {
        PlayerPrefs.SetString(ServerNoticeMgr.NoticePrefsKey, """[{"type":3,"version":"1.0.0"}]""");
        Write(DataFile("client.json"), "{}");
        Directory.CreateDirectory(DataFile("sub"));
        File.WriteAllText(Path.Combine(DataFile("sub"), "kept.stage3d"), "kept");

        ResourceUpdateModule.DeleteLocalCache();

        Assert.False(PlayerPrefs.HasKey(ServerNoticeMgr.NoticePrefsKey));
        Assert.False(File.Exists(DataFile("client.json")));
        // The reset takes client.json from the folder itself but leaves files in subfolders.
        Assert.True(File.Exists(Path.Combine(DataFile("sub"), "kept.stage3d")));
    }
}
