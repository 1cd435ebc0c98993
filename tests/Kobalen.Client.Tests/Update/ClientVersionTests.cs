/*
 * Tests how the client settles on its version at start, from a version bundle in the package
 * folder and files in the data folder. The constructor gives each test a package bundle that says
 * 3.1.0 and a preset client version of 0.0.1, and a test then adds, replaces or deletes files
 * before it calls the module. Some tests call the static readers directly, others create the
 * module component and run CheckClientVersionSource. That call leaves its decision in static
 * state, the version type and the client's version, so the class sits in the global state
 * collection and Dispose puts the statics back.
 */
using System.Text;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Update;

/// <summary>Where the client's version is read from at start: the package's version bundle and the data folder's "client.json".</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ClientVersionTests : IDisposable
{
    private readonly BundleTestBed _bed = new(builtInContent: false);
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the version from before
    /// the constructor overwrites it.
    /// </summary>
    private readonly string _oldVersion = Kobalen.Client.Common.Client.Version;

    public ClientVersionTests()
    {
        // No version file in these tests holds 0.0.1, so finding it afterwards means that no
        // version was taken over.
        Kobalen.Client.Common.Client.Version = "0.0.1";
        WriteVersionBundle(PackageFolder, """{"id": [1], "version": ["3.1.0"]}""");
    }

    public void Dispose()
    {
        try
        {
            // The pattern skips this step when GetInst gives null. The module and the message box
            // are cleaned up before the bed because the bed's Dispose can throw, and whatever
            // followed it in the try block would then be skipped.
            if (ResourceUpdateModule.GetInst() is { } module) EngineObject.DestroyImmediate(module.gameObject);
            UI_MessageBox_Manager.GetInst().ClearAll();
            _bed.Dispose();
        }
        finally
        {
            // Also after a failed test (the bed fails on an undeclared error): the version the update read stays
            // with this test.
            Kobalen.Client.Common.Client.Version = _oldVersion;
            // These tables are static and outlive the test instance, so entries left here would be
            // seen by the next test of the collection.
            ResourceUpdateModule.ServerABFileMD5Dic.Clear();
            ResourceUpdateModule.ABNameAndFileSizeList.Clear();
            ResourceUpdateModule.SPathABFileMD5Dic.Clear();
            ResourceUpdateModule.ClientVersionType = ClientVersionNewType.None;
        }
    }

    private string PackageFolder => Path.Combine(_bed.Folders.Content, Application.platformName);

    private string DataFolder => Path.Combine(_bed.Folders.Persistent, "assets", Application.platformName);

    /// <summary>A version bundle holding the text as its version file, in place of the one there.</summary>
    private static void WriteVersionBundle(string folder, string clientJson)
    {
        // CreateDirectory accepts a folder that exists and File.Create empties an existing file,
        // so a second call for the same folder replaces the bundle.
        Directory.CreateDirectory(folder);
        using var file = File.Create(Path.Combine(folder, BundleTestBed.VersionBundle));
        BundleFormat.Write(file, BundleTestBed.VersionBundle,
            [(new AssetEntry(ResourceUpdateModule.VersionAssetName, AssetKinds.Text, "d"), Encoding.UTF8.GetBytes(clientJson))]);
    }

    private void WriteData(string name, string text)
    {
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(Path.Combine(DataFolder, name), text);
    }

    private static ResourceUpdateModule Module() => new GameObject("ResourceUpdate").AddComponent<ResourceUpdateModule>();

    /// <summary>
    /// The flag tells whether there is a first row, not whether its version is usable. Two rows
    /// give "1.2.3" and ignore "9.9.9", a row without a version column gives true with an empty
    /// text, and the number 5 in place of a text gives true with null. Only a table without rows or
    /// an empty file gives false.
    /// </summary>
    [Theory]
    [InlineData("""{"id": [1, 2], "version": ["1.2.3", "9.9.9"], "note": ["a", "b"]}""", true, "1.2.3")]
    [InlineData("""{"id": [1]}""", true, "")]
    [InlineData("""{"id": [1], "version": [5]}""", true, null)]
    [InlineData("""{"id": [], "version": []}""", false, "")]
    [InlineData("", false, "")]
    public void A_version_file_is_a_column_table_whose_first_row_holds_the_version(string text, bool found, string? version) =>
        Assert.Equal((found, version), ResourceUpdateModule.ParseClientVersionJson(text));

    [Fact]
    public void The_sample_contents_version_bundle_holds_its_version_as_a_column_table()
    {
        var (opened, text) = ResourceUpdateModule.ReadABFile(Path.Combine(BundleTestBed.SampleContent, Application.platformName), BundleTestBed.VersionBundle);
        Assert.True(opened);
        // The content's declared version, "1.0.0.1", with the build's generation of the content as its third number.
        var (found, version) = ResourceUpdateModule.ParseClientVersionJson(text);
        Assert.True(found);
        Assert.Matches(@"^1\.0\.[1-9][0-9]*\.1$", version);
    }

    [Fact]
    public void A_version_file_without_its_id_column_has_no_rows()
    {
        // The id column makes the rows, so a version column alone gives the same result as an
        // empty file, plus a logged error.
        _bed.ExpectError(ConfigTable.MissingIdMessage);
        Assert.Equal((false, ""), ResourceUpdateModule.ParseClientVersionJson("""{"version": ["1.2.3"]}"""));
    }

    [Fact]
    public void The_package_and_the_data_folders_version_bundles_are_read_from_their_own_folders()
    {
        // The two folders hold different versions, so reading from the wrong one would show. The
        // argument true selects the package folder, false the data folder.
        WriteVersionBundle(DataFolder, """{"id": [1], "version": ["4.0.2"]}""");
        Assert.Equal((true, "3.1.0"), ResourceUpdateModule.LoadVersionFileFromABFile(true));
        Assert.Equal((true, "4.0.2"), ResourceUpdateModule.LoadVersionFileFromABFile(false));
    }

    [Fact]
    public void A_bundle_without_the_version_file_opens_with_an_empty_text_and_a_missing_one_does_not_open()
    {
        // The flag that ReadABFile returns stands for opening the bundle only. A bundle that opens
        // but lacks the version asset gives true and an empty text, so a caller must look at the
        // text as well.
        _bed.ExpectError("ReadClientJsonFromABFile_String Error");
        _bed.ExpectError("ReadABFile  Error: [");
        using (var file = File.Create(Path.Combine(PackageFolder, "other.stage3d")))
            BundleFormat.Write(file, "other.stage3d", [(new AssetEntry("other.json", AssetKinds.Text, "d"), Encoding.UTF8.GetBytes("{}"))]);
        Assert.Equal((true, ""), ResourceUpdateModule.ReadABFile(PackageFolder, "other.stage3d"));
        Assert.Equal((false, ""), ResourceUpdateModule.ReadABFile(PackageFolder, "missing.stage3d"));
    }

    [Fact]
    public void Without_a_version_file_in_the_data_folder_the_package_is_newest_and_its_version_is_the_clients()
    {
        var module = Module();
        module.CheckClientVersionSource();
        Assert.Equal(ClientVersionNewType.SPathNew, ResourceUpdateModule.ClientVersionType);
        Assert.Equal("3.1.0", Kobalen.Client.Common.Client.Version);
    }

    [Fact]
    public void A_data_folder_version_whose_file_list_fails_its_check_comes_from_the_server_and_retries_the_list()
    {
        _bed.ExpectError("m_CheckFileTxtMD5Ok == false");
        _bed.ExpectError("DoDownloadFileTxt Error: url is null");
        // The MD5 file below does not match the digest of the list "{}", so the list fails its
        // check while client.json itself reads well. The version 2.5.0 is still taken, in place of
        // the package's 3.1.0.
        WriteData("client.json", """{"id": [1], "version": ["2.5.0"]}""");
        WriteData(ResourceUpdateModule.FileListName, "{}");
        WriteData(ResourceUpdateModule.FileListMD5Name, "00000000000000000000000000000000");
        var module = Module();
        module.CheckClientVersionSource();
        Assert.Equal(ClientVersionNewType.ServerNew_DPath, ResourceUpdateModule.ClientVersionType);
        Assert.Equal("2.5.0", Kobalen.Client.Common.Client.Version);
        // The retry, with no patch address known yet, ends at once.
        Assert.Contains(_bed.Errors, e => e == "DoDownloadFileTxt Error: url is null");
        Assert.False(ResourceUpdateModule.IsMiniClient);
    }

    [Fact]
    public void A_data_folder_version_file_in_the_old_single_member_form_counts_as_none()
    {
        // A plain text where the table expects an array cannot be converted. The error is logged
        // and not thrown, and the decision falls to the package as if the file were absent.
        _bed.ExpectError("Error converting value");
        WriteData("client.json", """{"version": "2.5.0"}""");
        var module = Module();
        module.CheckClientVersionSource();
        Assert.Equal(ClientVersionNewType.SPathNew, ResourceUpdateModule.ClientVersionType);
        Assert.Equal("3.1.0", Kobalen.Client.Common.Client.Version);
    }

    [Fact]
    public void A_package_without_its_version_bundle_says_so_and_decides_no_source()
    {
        // The constructor has already written this bundle, so the test has to remove it before the
        // module looks.
        File.Delete(Path.Combine(PackageFolder, BundleTestBed.VersionBundle));
        _bed.ExpectError("ReadABFile  Error: [");
        var module = Module();
        module.CheckClientVersionSource();
        Assert.Equal(ClientVersionNewType.None, ResourceUpdateModule.ClientVersionType);
        Assert.Equal("<color=red>SPath lua_config_client.stage3d can't find</color>", UI_MessageBox_Manager.GetInst().CurrentInfo.ContentText);
        Assert.Equal("0.0.1", Kobalen.Client.Common.Client.Version);
    }
}
