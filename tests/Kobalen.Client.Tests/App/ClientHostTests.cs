/*
 * Verifies the host that holds the client's services: what the composition registers, how a
 * missing service is reported, and what survives disposal or renewal. A table maps each
 * registration name to an action that uses that service the way the client does, and several tests
 * run over it. ClientHost.Current is shared static state, composed on first use, so the class
 * joins the collection for global state and drops the host after each test. Engine statics set
 * through a host are put back when it ends.
 */
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Sdk;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.App;

/// <summary>The client host: every service the composition registers is needed, named when missing, and ends with the host.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ClientHostTests : IDisposable
{
    /// <summary>
    /// Runs after each test, so a host built without a service or with a replaced one does not
    /// reach the next test.
    /// </summary>
    public void Dispose() => ClientHost.DisposeCurrent();

    /// <summary>Each registration and the way the client reaches its service.</summary>
    private static readonly Dictionary<string, Action> s_uses = new()
    {
        ["AppFacade.Managers"] = () => AppFacade.Instance.GetManager<GameManager>("GameManager"),
        ["AudioManager.Registered"] = () => _ = AudioManager.Registered,
        ["AudioManager.Clips"] = () => _ = AudioManager.Clips,
        ["ConfigFiles.Read"] = () => _ = ConfigFiles.Read,
        ["ConfigFiles.ReadMultiVersion"] = () => _ = ConfigFiles.ReadMultiVersion,
        ["ConfigFiles.ReadMultiLanguage"] = () => _ = ConfigFiles.ReadMultiLanguage,
        ["UIHost.Lua"] = () => _ = UIHost.Lua,
        ["UIHost.Panels"] = () => _ = UIHost.Panels,
        ["UIHost.Clock"] = () => _ = UIHost.Clock,
        ["UIHost.Assets"] = () => _ = UIHost.Assets,
        ["UIHost.Fade"] = () => _ = UIHost.Fade,
        ["UIHost.IsReviewMode"] = () => _ = UIHost.IsReviewMode,
        ["UIHost.InterfaceText"] = () => _ = UIHost.InterfaceText,
        ["ScreenUI.Camera"] = () => _ = ScreenUI.Camera,
        ["ScreenUI.Scale"] = () => _ = ScreenUI.Scale,
        ["ScreenUI.SetLocalSprite"] = () => _ = ScreenUI.SetLocalSprite,
        ["LanguageService.IsReviewMode"] = () => _ = LanguageService.IsReviewMode,
        ["LanguageText.ApplyText"] = () => _ = LanguageText.ApplyText,
        ["LanguageImage.ApplySprite"] = () => _ = LanguageImage.ApplySprite,
        ["ScriptStack.Runner"] = () => _ = ScriptStack.Runner,
        ["AssetBundleServices.LaunchFlow"] = () => _ = AssetBundleServices.LaunchFlow,
        ["AssetBundleServices.StartTransfer"] = () => _ = AssetBundleServices.StartTransfer,
        ["AssetBundleServices.DownloadPrompt"] = () => _ = AssetBundleServices.DownloadPrompt,
        ["AssetBundleServices.IsGCInThisLoading"] = () => _ = AssetBundleServices.IsGCInThisLoading,
        ["AssetBundleServices.IsLua64"] = () => _ = AssetBundleServices.IsLua64,
        ["AssetBundleServices.UIConfig"] = () => _ = AssetBundleServices.UIConfig,
        ["AssetBundleServices.MemoryLevel"] = () => _ = AssetBundleServices.MemoryLevel,
        ["AssetBundleServices.ConfigType"] = () => _ = AssetBundleServices.ConfigType,
        ["AssetBundleServices.LanguageVariant"] = () => _ = AssetBundleServices.LanguageVariant,
        ["AssetBundleServices.PoolModule"] = () => _ = AssetBundleServices.PoolModule,
        ["AssetBundleServices.ActorRoot"] = () => _ = AssetBundleServices.ActorRoot,
        ["AssetBundleServices.SkillRoot"] = () => _ = AssetBundleServices.SkillRoot,
        ["AssetBundleServices.IsBattlePaused"] = () => _ = AssetBundleServices.IsBattlePaused,
        ["TimelineServices.SceneScheduler"] = () => _ = Kobalen.Client.Timeline.TimelineServices.SceneScheduler,
        ["TimelineServices.MemoryLevel"] = () => _ = Kobalen.Client.Timeline.TimelineServices.MemoryLevel,
        ["TimelineServices.ConfigBytes"] = () => _ = Kobalen.Client.Timeline.TimelineServices.ConfigBytes,
        ["TimelineServices.LoadTemplate"] = () => _ = Kobalen.Client.Timeline.TimelineServices.LoadTemplate,
        ["TimelineServices.ReleaseTemplate"] = () => _ = Kobalen.Client.Timeline.TimelineServices.ReleaseTemplate,
        ["WorldServices.Host"] = () => _ = Kobalen.Client.World.WorldServices.Host,
        ["JavaSide.Current"] = () => _ = JavaSide.Current,
        ["SDKPushMgr.pushJavaClassName"] = () => _ = SDKPushMgr.pushJavaClassName,
        ["SDKPushMgr.ChannelTableBytes"] = () => _ = SDKPushMgr.ChannelTableBytes,
        ["GameStatsMgr.Service"] = () => _ = GameStatsMgr.Service,
        ["TrackKitMgr.Sdk"] = () => _ = TrackKitMgr.Sdk,
        ["Client.SdkChannelIdSource"] = () => _ = Kobalen.Client.Common.Client.SdkChannelIdSource,
        ["EnhancedPackageConfig.VersionCode"] = () => _ = EnhancedPackageConfig.VersionCode,
        ["AndroidPermissionMgr.Configuration"] = () => _ = AndroidPermissionMgr.Configuration,
        ["LaunchManager.IsNetworkReachable"] = () => _ = LaunchManager.IsNetworkReachable,
        ["CipherSettings.Current"] = () => _ = CipherSettings.Current,
        ["WallClock.Source"] = () => _ = WallClock.Source,
        ["ServerTime.UtcNow"] = () => _ = Kobalen.Client.Login.ServerTime.UtcNow,
        ["ServerTime.LocalNow"] = () => _ = Kobalen.Client.Login.ServerTime.LocalNow,
        ["DailyFlag.Now"] = () => _ = Kobalen.Client.Login.DailyFlag.Now,
        ["GameManager.Now"] = () => _ = GameManager.Now,
        ["LoginClock.Now"] = () => _ = Kobalen.Client.Login.LoginClock.Now,
        ["HttpDownloader.Clock"] = () => _ = HttpDownloader.Clock,
        ["CodeTimer.ThreadCpuTime"] = () => _ = CodeTimer.ThreadCpuTime,
        ["ProcessGameVerify.Shuffle"] = () => _ = Kobalen.Client.Login.ProcessGameVerify.Shuffle,
        ["LoginSettings.KeyFolder"] = () => _ = Kobalen.Client.Login.LoginSettings.KeyFolder,
        ["PathGuard.KeyFilePath"] = () => _ = PathGuard.KeyFilePath,
        // The engine's own static: the client's permission backend is the desktop's.
        ["Permission.Backend"] = () => Assert.True(Permission.Backend is DesktopPermissions, "Permission.Backend is not the desktop's"),
    };

    /// <summary>
    /// The cases come from the composition's own list, so a newly registered service gets a case
    /// without any change here.
    /// </summary>
    public static TheoryData<string> Registrations => new(ClientComposition.ServiceNames);

    [Fact]
    public void Every_registration_has_a_use_in_this_table()
    {
        // Both sides are sorted and compared whole, so a registration without a use fails, and so
        // does a use whose registration is gone. Add or remove a service in both places together.
        Assert.Equal(ClientComposition.ServiceNames.Order(), s_uses.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(Registrations))]
    public void A_composition_without_a_registration_fails_where_its_service_is_used_and_names_it(string name)
    {
        // The incomplete host must be current before the use runs, because the static properties
        // read their service from the current host.
        ClientComposition.Build(without: name).MakeCurrent();
        // The lookup in the table happens outside the recorded call: a name without an entry fails
        // the test at once and is not taken for the expected failure.
        var failure = Record.Exception(s_uses[name]);
        Assert.NotNull(failure);
        // Any exception is not enough. Its message has to carry the full name, such as
        // \"UIHost.Clock\", so that whoever forgot a registration can see which one.
        Assert.Contains(name, failure.Message);
    }

    [Fact]
    public void The_whole_composition_serves_every_use()
    {
        ClientComposition.Build().MakeCurrent();
        // All uses run against one host, and a failure names its entry. This is the counterpart to
        // the theory: it shows that the uses fail there because of the missing service and not by
        // themselves.
        foreach (var (name, use) in s_uses)
            Assert.True(Record.Exception(use) is null, name + " failed with the whole composition");
    }

    [Fact]
    public void A_name_is_registered_once_and_an_unknown_name_is_named_when_asked_for()
    {
        // This host is empty and never made current, so its names cannot meet those of the
        // composition.
        var host = new ClientHost();
        host.Register("Test.Service", new object());
        var twice = Assert.Throws<InvalidOperationException>(() => host.Register("Test.Service", new object()));
        Assert.Contains("Test.Service", twice.Message);
        var missing = Assert.Throws<MissingServiceException>(() => host.Get<object>("Test.Other"));
        Assert.Contains("Test.Other", missing.Message);
        // Replace demands an existing registration. A mistyped name therefore throws and does not
        // quietly add a service nobody reads.
        Assert.Throws<MissingServiceException>(() => host.Replace("Test.Other", new object()));
    }

    [Fact]
    public void A_replaced_service_and_a_set_engine_static_end_with_the_host()
    {
        // A different type from the composition's ResourceUpdateFlow, so the type check at the end
        // can tell whether the replacement is gone.
        var flow = new DesktopLaunchFlow();
        AssetBundleServices.LaunchFlow = flow;
        Assert.Same(flow, AssetBundleServices.LaunchFlow);
        var before = SystemInfo.systemMemorySize;
        // The host gets a reader and a writer for the static along with the new value, so it can
        // note the old value and write it back at its end. Adding 512 makes sure the two differ.
        ClientHost.Current.SetEngineStatic(() => SystemInfo.systemMemorySize, size => SystemInfo.systemMemorySize = size, before + 512);
        Assert.Equal(before + 512, SystemInfo.systemMemorySize);

        // Both changes end here: the memory size returns to its former value, and the replaced
        // flow goes with the host that held it.
        ClientHost.DisposeCurrent();
        Assert.Equal(before, SystemInfo.systemMemorySize);
        // The next use composes a fresh host with the client's own flow.
        Assert.IsType<ResourceUpdateFlow>(AssetBundleServices.LaunchFlow);
    }

    [Fact]
    public void A_new_engine_loop_starts_with_a_new_host()
    {
        // Using the property brings a host into being and marks it with a flow that the
        // composition would not choose.
        AssetBundleServices.LaunchFlow = new DesktopLaunchFlow();
        var first = ClientHost.Current;
        // Creating the loop is enough to end the old host; no frame has to run.
        _ = new EngineLoop(new HeadlessBackend());
        Assert.NotSame(first, ClientHost.Current);
        Assert.IsType<ResourceUpdateFlow>(AssetBundleServices.LaunchFlow);
    }

    [Fact]
    public void A_manager_never_registered_is_warned_of_once_by_name()
    {
        // Opened before the first request, since the warning comes with that one only.
        using var logs = new LogCapture();
        Assert.Null(AppFacade.Instance.GetManager<GameManager>("NoSuchManager"));
        // The second request also gives null, but the host remembers that it has already warned
        // about this name.
        Assert.Null(AppFacade.Instance.GetManager<GameManager>("NoSuchManager"));
        Assert.Single(logs.Messages, m => m.Type == LogType.Warning && m.Text.Contains("\"NoSuchManager\""));
    }

    [Fact]
    public void A_renewal_composes_afresh_keeps_the_run_s_services_and_applies_its_settings_again_until_the_last_host_ends()
    {
        // Ends any host still alive, so the two values read next are the engine's own and not ones
        // set by a composition. They are the reference for the last two checks.
        ClientHost.DisposeCurrent();
        var permissions = Permission.Backend;
        var memory = SystemInfo.systemMemorySize;
        var host = ClientComposition.Build().MakeCurrent();
        var flow = new DesktopLaunchFlow();
        // The set-up covers the different fates in a renewal: a replaced service, an engine static
        // set through the host, the manager registry and a service left as composed.
        AssetBundleServices.LaunchFlow = flow;
        host.SetEngineStatic(() => SystemInfo.systemMemorySize, size => SystemInfo.systemMemorySize = size, memory + 512);
        var managers = host.Get<ManagerRegistry>("AppFacade.Managers");
        var prompt = AssetBundleServices.DownloadPrompt;

        // Renew returns the new host and makes it current in one step.
        var next = host.Renew();
        Assert.Same(next, ClientHost.Current);
        // A service nobody replaced is made anew, so this is another object than before.
        Assert.NotSame(prompt, AssetBundleServices.DownloadPrompt);
        // The registry is carried over as the same object, so managers registered during the run
        // are still found after a renewal.
        Assert.Same(managers, next.Get<ManagerRegistry>("AppFacade.Managers"));
        // The flow set by hand survives too, where a plain disposal would bring back the
        // composition's own.
        Assert.Same(flow, AssetBundleServices.LaunchFlow);
        // The setting is in force under the new host as well, still 512 above the start and not
        // raised twice.
        Assert.Equal(memory + 512, SystemInfo.systemMemorySize);

        // After two renewals the last host must still know the value from before the first one.
        // Had a renewal noted the value it found, this would end at memory + 512.
        next.Renew().Dispose();
        Assert.Equal(memory, SystemInfo.systemMemorySize);
        // The permission backend that the composition put in place is undone in the same way, back
        // to the object read at the start.
        Assert.Same(permissions, Permission.Backend);
    }
}
