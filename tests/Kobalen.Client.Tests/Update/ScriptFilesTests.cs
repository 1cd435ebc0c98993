/*
 * Covers the text files that scripts keep through FileCacheManager and the texts they fetch
 * through DownloadManager. GetFilePath turns a folder and a name into a path, which GetContent and
 * WriteContent then take and check against the client's own folders. The cache reports a refusal
 * with a logged error and a null or empty result, so those tests declare the error first and then
 * read the disk directly. Downloads progress only as the loop is stepped, which is why the
 * download tests run frames before they judge.
 */
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Servers.Files;

namespace Kobalen.Client.Tests.Update;

/// <summary>The scripts' cached text files and text downloads (from the local file server).</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ScriptFilesTests : IDisposable
{
    private readonly BundleTestBed _bed = new();
    /// <summary>
    /// Serves the sample content itself, not a copy, so tests here must not change the served
    /// files.
    /// </summary>
    private readonly FileServer _server = new(BundleTestBed.SampleContent);

    public ScriptFilesTests()
    {
        _server.Start();
        // The scripts download after the launch: the downloads' waiting panel comes from the bundles, as in the client.
        _bed.Preload();
    }

    public void Dispose()
    {
        _bed.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_cached_file_is_made_empty_and_reads_back_its_lines_joined()
    {
        var cache = FileCacheManager.Instance;
        // The path is one folder below the persistent folder, with .txt added to the name.
        var path = cache.GetFilePath("mail", "inbox")!;
        Assert.Equal(Path.Combine(_bed.Folders.Persistent, "mail", "inbox.txt"), path);
        Assert.Equal(string.Empty, cache.GetContent(path));
        cache.WriteContent(path, "first\nsecond");
        // Line breaks do not survive the round trip: two lines come back as one text, so content
        // that needs them has to mark them in another way.
        Assert.Equal("firstsecond", cache.GetContent(path));
        // A missing folder gives null, not an empty list; an existing one gives the bare names of
        // its subfolders.
        Assert.Null(cache.GetChildFolders("nothing"));
        Directory.CreateDirectory(Path.Combine(_bed.Folders.Persistent, "mail", "old"));
        Assert.Equal(["old"], cache.GetChildFolders("mail")!);
        cache.DeleteFile("mail", "inbox");
        Assert.False(File.Exists(path));
        // The folder still contains "old", so the delete has to take subfolders along.
        cache.DeleteFolder("mail");
        Assert.False(Directory.Exists(Path.Combine(_bed.Folders.Persistent, "mail")));
    }

    /// <summary>
    /// The cases cover a parent step in the folder, one in the name, and both kinds of slash inside
    /// a part.
    /// </summary>
    [Theory]
    [InlineData("..", "x")]
    [InlineData("mail", "../x")]
    [InlineData("a/b", "x")]
    [InlineData("mail", "sub\\x")]
    public void A_name_that_leaves_its_folder_is_refused_and_nothing_is_made(string folder, string name)
    {
        _bed.ExpectError("Refused a path outside the client's folders");
        // Counts everything below the parent of the persistent folder, so an entry made one level
        // too high would be noticed too.
        var before = Directory.GetFileSystemEntries(Path.GetDirectoryName(_bed.Folders.Persistent)!, "*", SearchOption.AllDirectories).Length;
        Assert.Null(FileCacheManager.Instance.GetFilePath(folder, name));
        // Deleting with a refused name must neither throw nor remove anything; the count below
        // covers it as well.
        FileCacheManager.Instance.DeleteFile(folder, name);
        Assert.Equal(before, Directory.GetFileSystemEntries(Path.GetDirectoryName(_bed.Folders.Persistent)!, "*", SearchOption.AllDirectories).Length);
        Assert.NotEmpty(_bed.Errors);
    }

    [Fact]
    public void A_path_outside_the_client_folders_is_neither_read_nor_written()
    {
        _bed.ExpectError("Refused a path outside the client's folders");
        var outside = Path.Combine(Path.GetTempPath(), "kobalen-outside-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "secret");
        try
        {
            // A full path is passed in, so GetFilePath's check of names plays no part. A refused
            // read looks like an empty file to the caller, and only the logged error tells them
            // apart.
            Assert.Equal(string.Empty, FileCacheManager.Instance.GetContent(outside));
            FileCacheManager.Instance.WriteContent(outside, "changed");
            Assert.Equal("secret", File.ReadAllText(outside));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void Another_programs_folder_beside_the_clients_is_neither_read_written_nor_deleted()
    {
        _bed.ExpectError("Refused a path outside the client's folders");
        // This folder lies directly in the user data folder, so the test shows that sharing that
        // parent does not make a path the client's own.
        var other = Path.Combine(_bed.Folders.UserData, "other-program");
        Directory.CreateDirectory(other);
        var file = Path.Combine(other, "settings.txt");
        File.WriteAllText(file, "theirs");

        var cache = FileCacheManager.Instance;
        Assert.Equal(string.Empty, cache.GetContent(file));
        cache.WriteContent(file, "changed");
        Assert.Null(Kobalen.Client.Common.UtilityHelp.ReadAllBytes2(file));
        // Refusal differs by method: GetContent gives an empty text, ReadAllBytes2 gives null, and
        // the folder delete throws.
        Assert.Throws<IOException>(() => Kobalen.Client.App.Util.CheckAndDeleteAllFilesInDir(other));

        Assert.Equal("theirs", File.ReadAllText(file));
    }

    [Fact]
    public void The_packages_content_is_read_but_not_written()
    {
        _bed.ExpectError("Refused a path outside the client's folders");
        var shipped = Path.Combine(_bed.Folders.Content, "shipped.txt");
        File.WriteAllText(shipped, "as shipped");

        var cache = FileCacheManager.Instance;
        // Reading and writing follow different rules: the content folder is allowed for reads,
        // while the write below is refused and leaves the file unchanged.
        Assert.Equal("as shipped", cache.GetContent(shipped));
        cache.WriteContent(shipped, "changed");

        Assert.Equal("as shipped", File.ReadAllText(shipped));
    }

    [Fact]
    public void Downloads_get_their_own_ids_and_texts_and_a_closed_callback_is_never_called()
    {
        var manager = new GameObject("DownloadManager").AddComponent<DownloadManager>();
        var texts = new List<(int Id, string Text)>();
        int first = 0, second = 0;
        // The callback reads the variable when it runs, not when it is made. The id is therefore
        // right only if the callback comes after HttpDownload has returned; an earlier call would
        // record 0.
        first = manager.HttpDownload(_server.BaseUrl, Application.platformName + "/FileList.json.md5", t => texts.Add((first, t)), 1);
        second = manager.HttpDownload(_server.BaseUrl, Application.platformName + "/FileList.json", t => texts.Add((second, t)), 1);
        var closed = manager.HttpDownload(_server.BaseUrl, Application.platformName + "/se.stage3d", _ => texts.Add((-1, "closed")), 1);
        // Closing drops the callback but not the transfer: the wait below still expects the
        // request to reach the server.
        manager.CloseCallBack(closed);
        Assert.Equal((1, 2, 3), (first, second, closed));
        _bed.RunUntil(() => texts.Count == 2 && _server.Faults.Requests.ContainsKey("/" + Application.platformName + "/se.stage3d"));
        // Gives the closed download ten more frames in which a late callback would show itself.
        for (int i = 0; i < 10; i++) _bed.Loop.Step();
        var served = Path.Combine(BundleTestBed.SampleContent, Application.platformName);
        // Texts are looked up by id because the two downloads may end in either order.
        Assert.Equal(File.ReadAllText(Path.Combine(served, "FileList.json.md5")), texts.Single(t => t.Id == first).Text);
        Assert.Equal(File.ReadAllText(Path.Combine(served, "FileList.json")), texts.Single(t => t.Id == second).Text);
        Assert.DoesNotContain(texts, t => t.Id == -1);
    }

    /// <summary>
    /// The cases are a file address, a bare path without a scheme, and a scheme other than http.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/", "passwd")]
    [InlineData("/etc/", "passwd")]
    [InlineData("ftp://127.0.0.1/", "x")]
    public void A_script_download_of_anything_but_an_absolute_http_address_is_refused(string domain, string file)
    {
        _bed.ExpectError("[DownloadManager]refused address:");
        var manager = new GameObject("DownloadManager").AddComponent<DownloadManager>();
        bool called = false;
        manager.HttpDownload(domain, file, _ => called = true, 1);
        for (int i = 0; i < 10; i++) _bed.Loop.Step();
        Assert.False(called);
        Assert.Contains("[DownloadManager]refused address:" + domain + file, _bed.Errors);
    }
}
