/*
 * Checks when a patch must wait for the player's consent before downloading. UpdateNotice loads a
 * notice into the ServerNoticeMgr singleton, and NeedDownload puts one bundle of a chosen size on
 * the module's download list. CheckPatchABFileDiff then either sets IsContinueDownloadABFile at
 * once or shows a message box whose OK callback sets it. The notice must be loaded before that
 * check, and Dispose empties the shared state again.
 */
using System.Text;
using Kobalen.Client.Login;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Update;

/// <summary>The update notice that a patch of a megabyte and more waits for before it downloads.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PatchNoticeTests : IDisposable
{
    private const string Bundle = "big.stage3d";
    private readonly BundleTestBed _bed = new();
    private readonly ResourceUpdateModule _module;

    public PatchNoticeTests()
    {
        _bed.Initialize();
        _module = new GameObject("ResourceUpdate").AddComponent<ResourceUpdateModule>();
        ResourceUpdateModule.ClientVersionType = ClientVersionNewType.ServerNew_DPath;
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(_module.gameObject);
        UI_MessageBox_Manager.GetInst().ClearAll();
        // The notices live in a singleton, so an empty list replaces them; otherwise the test
        // without a notice could find one from an earlier test.
        ServerNoticeMgr.Instance.Load(Encoding.UTF8.GetBytes("[]"));
        ServerNoticeMgr.ClearNoticeVersion();
        _bed.Dispose();
        ResourceUpdateModule.ServerABFileMD5Dic.Clear();
        ResourceUpdateModule.ABNameAndFileSizeList.Clear();
        ResourceUpdateModule.ClientVersionType = ClientVersionNewType.None;
    }

    /// <summary>A checked server list in the data folder with one bundle of that size to download.</summary>
    private void NeedDownload(long size)
    {
        var folder = ResourceUpdateModule.DPath_Url_WithPlatformName;
        Directory.CreateDirectory(folder);
        var list = Path.Combine(folder, ResourceUpdateModule.FileListName);
        File.WriteAllText(list, $$$"""{"{{{Bundle}}}": {"name": "{{{Bundle}}}", "size": {{{size}}}, "MD5": "0123456789abcdef0123456789abcdef"}}""");
        // The checksum is taken from the list file as written, so this has to follow the write
        // above; any later change to the list would no longer match it.
        File.WriteAllText(Path.Combine(folder, ResourceUpdateModule.FileListMD5Name), MD5Job.GenerateFileMD5(list));
        _module.TryCheckFileTxt(false);
        _module.ReadServerFileList();
        _module.AddToDownloadABList(Bundle);
    }

    /// <summary>An update notice shown as a box whose text is the size.</summary>
    private static void UpdateNotice() => ServerNoticeMgr.Instance.Load(Encoding.UTF8.GetBytes(
        """[{"type": 2, "show": 1, "messagebox": 1, "stringconst": 1, "content": "Download {0:0.00} MB?", "onceoneday": 1, "noticeversion": "1.0.0"}]"""));

    /// <summary>
    /// The limit is 1024 * 1024 = 1048576 bytes and is inclusive: one byte less downloads without
    /// asking, while exactly that size shows "Download 1.00 MB?".
    /// </summary>
    [Theory]
    [InlineData(1048575, false)]
    [InlineData(1048576, true)]
    [InlineData(5 * 1048576, true)]
    public void A_patch_of_a_megabyte_and_more_waits_for_the_player_to_confirm_the_update_notice(long size, bool asks)
    {
        UpdateNotice();
        NeedDownload(size);

        _module.CheckPatchABFileDiff();

        Assert.Equal(size, _module.NeedDownLoadAllSize);
        Assert.Equal(!asks, _module.IsContinueDownloadABFile);
        if (!asks) return;
        var box = UI_MessageBox_Manager.GetInst().CurrentInfo;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Download {0:0.00} MB?", size / 1048576d), box.ContentText);
        box.OkFunc!.Invoke();
        Assert.True(_module.IsContinueDownloadABFile);
    }

    [Fact]
    public void The_notice_asks_again_on_a_day_it_was_already_seen()
    {
        UpdateNotice();
        NeedDownload(2 * 1048576);
        _module.CheckPatchABFileDiff();
        UI_MessageBox_Manager.GetInst().CurrentInfo.OkFunc!.Invoke();
        // The first box is cleared so that the one confirmed below can only come from the second
        // check.
        UI_MessageBox_Manager.GetInst().ClearAll();

        _module.CheckPatchABFileDiff();

        // The first OK had set this flag to true, so false here shows that the second check
        // withdrew the consent and asked again, even though the notice has onceoneday set.
        Assert.False(_module.IsContinueDownloadABFile);
        UI_MessageBox_Manager.GetInst().CurrentInfo.OkFunc!.Invoke();
        Assert.True(_module.IsContinueDownloadABFile);
    }

    [Fact]
    public void Without_an_update_notice_a_large_patch_downloads_at_once()
    {
        // Three megabytes is above the limit, so it is the missing notice that lets the download
        // go on.
        NeedDownload(3 * 1048576);
        _module.CheckPatchABFileDiff();
        Assert.True(_module.IsContinueDownloadABFile);
    }
}
