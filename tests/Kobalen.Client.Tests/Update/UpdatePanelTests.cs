/*
 * Drives the update panel both directly, through its state, text, bar and picture methods, and
 * through the module that opens it against a local file server. OpenPanel creates the panel from
 * its template and runs one loop step, which leaves the connect step out; only the last test calls
 * ShowUpdate and so goes through the network path. Much of the state is static (module address,
 * launch flow, message boxes, panel list, client configuration), so Dispose and the last test's
 * finally block put it back for the next test.
 */
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Engine;
using Kobalen.Servers.Files;

namespace Kobalen.Client.Tests.Update;

/// <summary>The update panel from its built-in template: its states, texts and pictures, and its connect step.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class UpdatePanelTests : IDisposable
{
    private readonly BundleTestBed _bed = new(builtInContent: false);
    private readonly ResourceUpdateModule _module;
    private UI_ResUpdate_Panel_Update? _panel;

    public UpdatePanelTests()
    {
        AssetBundleServices.LaunchFlow = new ResourceUpdateFlow();
        _module = new GameObject("ResourceUpdate").AddComponent<ResourceUpdateModule>();
    }

    public void Dispose()
    {
        // The module may already be gone, hence the null check. It is destroyed immediately
        // because no loop step follows that could carry out a deferred destruction.
        if (ResourceUpdateModule.GetInst() is { } module) EngineObject.DestroyImmediate(module.gameObject);
        UI_MessageBox_Manager.GetInst().ClearAll();
        LaunchManager.Reset();
        PanelManager.Clear();
        _bed.Dispose();
        ResourceUpdateModule.Url = string.Empty;
        ResourceUpdateModule.ClientVersionType = ClientVersionNewType.None;
    }

    /// <summary>The panel as the module opens it, without starting its connect step.</summary>
    private UI_ResUpdate_Panel_Update OpenPanel()
    {
        // The panel comes back through the callback, not as a return value. The field is read only
        // after the loop step, and IsType fails on null, so a template that did not load stops the
        // test here.
        PanelManager.CreatePanel(ResourceUpdateModule.UpdatePanelPath, created => _panel = created.GetComponent<UI_ResUpdate_Panel_Update>(), true);
        _bed.Loop.Step();
        return Assert.IsType<UI_ResUpdate_Panel_Update>(_panel);
    }

    /// <summary>
    /// A widget missing from the template counts as hidden. activeSelf looks at the widget's own
    /// switch, so a hidden parent does not change the answer.
    /// </summary>
    private static bool Shown(Component? widget) => widget is not null && widget.gameObject.activeSelf;

    /// <summary>
    /// The flags stand for description, bar, speed and file name in that order. Speed belongs to
    /// ResUpdating alone and the file name to VerifyFiles alone; LoadResource keeps the description
    /// but drops the bar.
    /// </summary>
    [Theory]
    [InlineData(UIResUpdateStateEnum.None, false, false, false, false)]
    [InlineData(UIResUpdateStateEnum.ConnectServer, true, true, false, false)]
    [InlineData(UIResUpdateStateEnum.VerifyFiles, true, true, false, true)]
    [InlineData(UIResUpdateStateEnum.ResTryUpdate, true, true, false, false)]
    [InlineData(UIResUpdateStateEnum.ResUpdating, true, true, true, false)]
    [InlineData(UIResUpdateStateEnum.ForceUpdate, false, false, false, false)]
    [InlineData(UIResUpdateStateEnum.LoadResource, true, false, false, false)]
    public void Each_state_shows_its_widgets(UIResUpdateStateEnum state, bool describe, bool bar, bool speed, bool fileName)
    {
        var panel = OpenPanel();
        // Going through ResUpdating first turns on description, bar and speed, so the state under
        // test has to hide what it does not want. From a fresh panel, the None row could pass
        // without any hiding at all.
        panel.ChangeState(UIResUpdateStateEnum.ResUpdating);
        panel.ChangeState(state);
        Assert.Equal(state, panel.State);
        Assert.Equal((describe, bar, speed, fileName),
            (Shown(panel.Text_LoadingDescribe), panel.m_ObjProcessBar!.activeSelf, Shown(panel.Text_LoadingSpeed), Shown(panel.Text_LoadingFileName)));
    }

    /// <summary>
    /// The second text follows the state: it lands in the speed label for ResUpdating, in the file
    /// name label for VerifyFiles, and nowhere for ConnectServer. ForceUpdate shows no description,
    /// so its labels stay empty, and "third" reaches none of the three labels in these rows.
    /// </summary>
    [Theory]
    [InlineData(UIResUpdateStateEnum.ForceUpdate, "", "", "")]
    [InlineData(UIResUpdateStateEnum.ConnectServer, "describe", "", "")]
    [InlineData(UIResUpdateStateEnum.ResUpdating, "describe", "second", "")]
    [InlineData(UIResUpdateStateEnum.VerifyFiles, "describe", "", "second")]
    public void The_texts_go_where_the_state_shows_them(UIResUpdateStateEnum state, string describe, string speed, string fileName)
    {
        var panel = OpenPanel();
        panel.ChangeState(state);
        panel.SetText("describe", "second", "third");
        Assert.Equal((describe, speed, fileName), (panel.Text_LoadingDescribe!.text, panel.Text_LoadingSpeed!.text, panel.Text_LoadingFileName!.text));
    }

    [Fact]
    public void The_bar_shows_the_download_progress_and_never_a_value_that_is_not_a_number()
    {
        var panel = OpenPanel();
        panel.SetProcessBar(0.25f);
        Assert.Equal(0.25f, panel.ProcessBarValue);
        // NaN compares false with both bounds, so an ordinary clamp could let it through. Starting
        // from 0.25 shows that the bar drops to 0 instead of keeping its last value.
        panel.SetProcessBar(float.NaN);
        Assert.Equal(0f, panel.ProcessBarValue);
        panel.SetProcessBar(-1f);
        Assert.Equal(0f, panel.ProcessBarValue);
    }

    [Fact]
    public void Loading_pictures_rotate_from_number_one_and_leave_out_unnumbered_ones()
    {
        var panel = OpenPanel();
        // Loading_3 stands before Loading_2 on purpose, to tell array order from numeric order.
        // Loading_0 and Loading_bg are the two names that must be left out.
        string[] names = ["Loading_0", "Loading_1", "Loading_3", "Loading_2", "Loading_bg"];
        var sprites = names.Select(name =>
        {
            var sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f));
            sprite.name = name;
            return sprite;
        }).ToArray();
        panel.LoadLoadingImages(sprites);
        // The order holds indexes into the sprite array, not picture numbers: 1 is Loading_1, 2 is
        // Loading_3 and 3 is Loading_2. The first index of 0 points into that order, since array
        // index 0 is the excluded Loading_0.
        Assert.Equal([1, 2, 3], panel.LoadingImageOrder);
        Assert.Equal(0, panel.FirstLoadingImageIndex);
        panel.StartPlayLoadingImage(false);
        var shown = new List<string>();
        // Four steps over three pictures: the first shows Loading_1 itself, and the fourth proves
        // that the rotation wraps around to it.
        for (int i = 0; i < 4; i++)
        {
            panel.ShowNextLoadingImage();
            shown.Add(panel.Image_Loading!.sprite!.name);
        }
        Assert.Equal(["Loading_1", "Loading_3", "Loading_2", "Loading_1"], shown);
        panel.PausePlayLoadingImage();
        // While paused, a further step leaves Loading_1 in place; a running rotation would have
        // gone on to Loading_3.
        panel.ShowNextLoadingImage();
        Assert.Equal("Loading_1", panel.Image_Loading!.sprite!.name);
    }

    [Fact]
    public void A_configuration_that_does_not_load_shows_box_103_and_OK_runs_the_connect_step_again()
    {
        _bed.ExpectError("Invalid character after parsing property name");
        _bed.ExpectError("Failed to load package config!");
        var served = Path.Combine(Path.GetTempPath(), "kobalen-panel-" + Guid.NewGuid().ToString("N"));
        // The server gets its own copy of the sample content, so breaking package.json does not
        // touch the tree other tests read.
        BundleTestBed.CopyTree(BundleTestBed.SampleContent, served);
        File.WriteAllText(Path.Combine(served, "package.json"), "{ not json");
        using var server = new FileServer(served);
        server.Start();
        // The package customisation is read first, as the launcher does; its addresses are the package's.
        PackageCustomCfgMgr.GetInst();
        // Client_Config is shared, so the address is kept here and put back in the finally block.
        var oldUrl = Kobalen.Client.Common.Client.Client_Config.FileServerUrl;
        Kobalen.Client.Common.Client.Client_Config.FileServerUrl = server.BaseUrl;
        try
        {
            // The module opens the panel, which starts its connect step.
            _module.ShowUpdate();
            var box = UI_MessageBox_Manager.GetInst();
            _bed.RunUntil(() => box.CurrentInfo.ContentText == StringConst.GetText(103));
            Assert.Contains("Failed to load package config!", _bed.Errors);
            // No request for the group file means that the connect step stopped at the broken
            // configuration and did not carry on with later downloads.
            Assert.Equal(0, server.Faults.Requests.GetValueOrDefault("/group.json"));

            // The good file replaces the broken one while the server keeps running, so the same
            // address gives a readable configuration on the next request.
            File.Copy(Path.Combine(BundleTestBed.SampleContent, "package.json"), Path.Combine(served, "package.json"), true);
            Assert.NotNull(_module.UpdatePanel);
            Assert.Same(_module, ResourceUpdateModule.GetInst());
            box.CurrentInfo.OkFunc!.Invoke();
            // A request for debug.json is the sign that the connect step got past the package
            // configuration. The wait's result is dropped; the assertion below repeats the
            // condition to fail with the errors, requests, panel state and box text.
            Kobalen.Testing.Patience.Until(() => server.Faults.Requests.GetValueOrDefault("/local/debug.json") > 0, _bed.Loop.Step);
            Assert.True(server.Faults.Requests.GetValueOrDefault("/local/debug.json") > 0,
                string.Join("\n", _bed.Errors) + "\n" + string.Join(",", server.Faults.Requests) + " " + _module.UpdatePanel!.State + " " + box.CurrentInfo.ContentText);
            // One request for the broken file and one after OK: the failure is not retried without
            // the user, and OK fetches the file anew.
            Assert.Equal(2, server.Faults.Requests["/package.json"]);
        }
        finally
        {
            Kobalen.Client.Common.Client.Client_Config.FileServerUrl = oldUrl;
            // The using declaration disposes only when the method ends, after this block, so the
            // server is stopped by hand before its folder is deleted. Its Dispose therefore runs
            // twice and must allow that.
            server.Dispose();
            Directory.Delete(served, true);
        }
    }
}
