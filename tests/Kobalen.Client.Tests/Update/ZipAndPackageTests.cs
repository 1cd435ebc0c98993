/*
 * Checks ZipHelper on archives built in memory or on disk, and PackageConfig on JSON given as
 * text. Archive makes well-formed input and ClaimingArchive makes one whose first entry lies about
 * its size, so lookup, skipping and unpacking can be tried without sample files. Errors that a
 * test provokes are announced to the bed with ExpectError before the call that logs them. Disk
 * tests work below a folder with a unique name, created in the constructor and deleted in Dispose.
 */
using System.IO.Compression;
using System.Text;
using Kobalen.Client.Update;

namespace Kobalen.Client.Tests.Update;

/// <summary>The zip helper (entries by file name, unpacking inside its folder, the text cipher) and the package groups.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ZipAndPackageTests : IDisposable
{
    private readonly BundleTestBed _bed = new(builtInContent: false);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kobalen-zip-" + Guid.NewGuid().ToString("N"));

    public ZipAndPackageTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _bed.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The zip directory is written only when the ZipArchive is disposed, so the using block must
    /// end before the stream is handed out. leaveOpen keeps the memory stream usable after that,
    /// and the position goes back to 0 for the reader. In create mode one entry may be open at a
    /// time, which the using inside the loop ensures.
    /// </summary>
    private static MemoryStream Archive(params (string Name, string Text)[] entries)
    {
        var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        memory.Position = 0;
        return memory;
    }

    /// <summary>
    /// Entry names are reduced to their last part, with either slash as separator, so "group.json"
    /// matches both a\group.json and b/group.json and takes "first". The asked name is not reduced:
    /// "local/group.json" finds nothing although two entries end in group.json.
    /// </summary>
    [Theory]
    [InlineData("group.json", true, "first")]
    [InlineData("local/group.json", false, null)]
    [InlineData("server_list.json", true, "list")]
    [InlineData("missing.json", false, null)]
    public void An_entry_is_found_by_its_file_name_alone_and_the_first_of_two_wins(string asked, bool found, string? text)
    {
        var (ok, bytes) = ZipHelper.UnZipToBuffer(Archive(("a\\group.json", "first"), ("b/group.json", "second"), ("local\\server_list.json", "list")), asked);
        Assert.Equal(found, ok);
        Assert.Equal(text, bytes is null ? null : Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// A stored archive of the entries whose first one claims to hold <paramref name="claimed"/> bytes: its size is
    /// changed in the local and the central header, its data stay what they are.
    /// </summary>
    private static MemoryStream ClaimingArchive(uint claimed, params (string Name, string Text)[] entries)
    {
        var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        // Editing the finished bytes is needed because ZipArchive itself records the true sizes.
        // Bytes 22 to 25 of a local header hold the uncompressed size.
        var bytes = memory.ToArray();
        // The local header starts the file; the first central header follows the last entry's data.
        BitConverter.TryWriteBytes(bytes.AsSpan(22, 4), claimed);
        var central = bytes.AsSpan().IndexOf("PK\u0001\u0002"u8);
        // In a central header the uncompressed size sits at offset 24. The compressed sizes stay
        // true, so the data can still be located and the entry after it is intact.
        BitConverter.TryWriteBytes(bytes.AsSpan(central + 24, 4), claimed);
        return new MemoryStream(bytes);
    }

    [Fact]
    public void An_entry_too_large_for_memory_is_skipped_and_the_next_of_that_name_is_read()
    {
        // 3,000,000,000 fits the header's 32-bit field but exceeds int.MaxValue (2,147,483,647),
        // more than one byte array can hold. The helper has to judge by the claimed size, since
        // the real data are four bytes.
        _bed.ExpectError("[ZipHelper]skipped the entry a/server_list.json of 3000000000 bytes");
        var (ok, bytes) = ZipHelper.UnZipToBuffer(ClaimingArchive(3_000_000_000, ("a/server_list.json", "huge"), ("b/server_list.json", "list")), "server_list.json");
        Assert.True(ok);
        Assert.Equal("list", Encoding.UTF8.GetString(bytes!));
        // With no second entry of that name to fall back on, the skipped one leaves the lookup
        // without a result.
        Assert.False(ZipHelper.UnZipToBuffer(ClaimingArchive(3_000_000_000, ("a/server_list.json", "huge")), "server_list.json").Found);
    }

    [Fact]
    public void A_damaged_package_archive_reads_as_no_entry_with_the_error_logged()
    {
        _bed.ExpectError("读取配置group.json失败");
        // The text opens with the signature of a zip entry but has no directory at the end, so it
        // looks like an archive and fails when opened. The helper turns that into a logged error
        // and a plain "not found" for its caller.
        File.WriteAllText(Path.Combine(_bed.Folders.Content, ZipHelper.LocalServerJsonZip), "PK\u0003\u0004 not an archive");
        Assert.Equal((false, null), ZipHelper.UnZipToBytesFromLocalServerJsonZipFile("/group.json"));
    }

    [Fact]
    public void Unpacking_refuses_entries_that_leave_the_folder_and_keeps_existing_files_unless_asked()
    {
        _bed.ExpectError("[ZipHelper]skipped an entry outside the target folder");
        var target = Path.Combine(_folder, "target");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "kept.txt"), "old");
        // Both refused names resolve to the folder above the target: "../escaped.txt" directly,
        // "sub/../../escaped2.txt" by entering sub and going up twice. The second shows that
        // looking for a leading ".." is not enough; the resolved path counts. The backslash in
        // "sub\\a.txt" makes a subfolder.
        ZipHelper.UnZip(Archive(("sub\\a.txt", "a"), ("kept.txt", "new"), ("../escaped.txt", "x"), ("sub/../../escaped2.txt", "y")), target, overwrite: false);
        Assert.Equal("a", File.ReadAllText(Path.Combine(target, "sub", "a.txt")));
        Assert.Equal("old", File.ReadAllText(Path.Combine(target, "kept.txt")));
        Assert.False(File.Exists(Path.Combine(_folder, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(_folder, "escaped2.txt")));
        // One line per refused entry. Keeping the existing kept.txt is normal behaviour and adds
        // no such line.
        Assert.Equal(2, _bed.Errors.Count(e => e.StartsWith("[ZipHelper]skipped an entry outside the target folder", StringComparison.Ordinal)));
        ZipHelper.UnZip(Archive(("kept.txt", "new")), target, overwrite: true);
        Assert.Equal("new", File.ReadAllText(Path.Combine(target, "kept.txt")));
    }

    /// <summary>
    /// The last row holds characters outside ASCII, so the text must survive its conversion to
    /// bytes and back as well as the cipher.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("登录 · ünïcode")]
    public void The_text_cipher_gives_back_the_text(string text)
    {
        var sealedText = ZipHelper.EncryptString(text);
        Assert.NotEqual(text, sealedText);
        Assert.Equal(text, ZipHelper.DecryptString(sealedText));
    }

    [Fact]
    public void A_folder_packs_with_backslashes_between_its_levels_and_unpacks_the_same()
    {
        var source = Path.Combine(_folder, "source");
        Directory.CreateDirectory(Path.Combine(source, "deep"));
        File.WriteAllText(Path.Combine(source, "top.txt"), "top");
        File.WriteAllText(Path.Combine(source, "deep", "low.txt"), "low");
        // The archive is written beside the source folder, not inside it, so it cannot become one
        // of the packed files.
        var zip = Path.Combine(_folder, "packed.zip");
        ZipHelper.ZipFileDirectory(source, zip, 5);
        // The names are sorted because the order in which files are packed is not part of the
        // contract. The archive is closed again before UnZip opens it.
        using (var archive = ZipFile.OpenRead(zip))
            Assert.Equal(["deep\\low.txt", "top.txt"], archive.Entries.Select(e => e.FullName).Order());
        ZipHelper.UnZip(zip, Path.Combine(_folder, "out"), overwrite: false);
        Assert.Equal("low", File.ReadAllText(Path.Combine(_folder, "out", "deep", "low.txt")));
    }

    /// <summary>
    /// Asserts the load as well, so a lookup test cannot pass on a configuration that was never
    /// read.
    /// </summary>
    private static PackageConfig Packages(string json)
    {
        var config = new PackageConfig();
        Assert.True(config.Load(Encoding.UTF8.GetBytes(json)));
        return config;
    }

    [Fact]
    public void A_build_qualified_key_wins_over_an_earlier_bare_one_and_the_first_group_wins_a_tie()
    {
        // The build number is asked for at run time, so the qualified key matches whatever build
        // runs the tests.
        var build = "com.kobalen.client@" + Kobalen.Client.App.Util.GetVersionCodeOrBuildNumber();
        var config = Packages($$"""
            [{"id": 1, "name": "store", "packages": ["com.kobalen.client", "shared"]},
             {"id": 2, "name": "this build", "packages": ["{{build}}", "shared"]}]
            """);
        // Group 2 wins although group 1 comes first and lists the bare name, so the qualified key
        // must be looked for across the groups before a bare match is accepted. "shared" is bare
        // in both, and there the earlier group decides.
        Assert.Equal(2, config.FindPackage("com.kobalen.client")!.id);
        Assert.Equal(1, config.FindPackage("shared")!.id);
        Assert.Null(config.FindPackage("other"));
        Assert.Null(Packages("[]").FindPackage("com.kobalen.client"));
    }

    /// <summary>
    /// The rows break the format in three ways: a group without packages, a single object where a
    /// list is needed, and an id that is text instead of a number. An empty list is no such break;
    /// it loads and finds nothing.
    /// </summary>
    [Theory]
    [InlineData("""[{"id": 1, "name": "a"}]""")]
    [InlineData("""{"id": 1, "packages": []}""")]
    [InlineData("""[{"id": "one", "packages": []}]""")]
    public void A_package_list_that_breaks_the_format_does_not_load(string json)
    {
        _bed.ExpectError("package.json: ");
        Assert.False(new PackageConfig().Load(Encoding.UTF8.GetBytes(json)));
    }
}
