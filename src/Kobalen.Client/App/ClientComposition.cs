using Kobalen.Client.Actors;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.Login;
using Kobalen.Client.Net;
using Kobalen.Client.Render;
using Kobalen.Client.Sdk;
using Kobalen.Client.Timeline;
using Kobalen.Client.UI;
using Kobalen.Client.Update;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.App;

/// <summary>
/// The client's composition: the one place that builds a <see cref="ClientHost"/> with every service one
/// subsystem calls in another (the shell's Lua host and panels for the UI, the UI tables for the bundle module,
/// the UI's text and image elements for the localised components, the fade overlay of the loading screen and the
/// scene switcher's collecting flag, the review mode, the desktop's stand-ins for the phone's Java side and the analytics services, the launch flow and
/// the downloads of the bundle layer). The desktop and the tests both run it, through <see cref="ClientHost.Current"/>.
/// </summary>
public static class ClientComposition
{
    /// <summary>Every registration, by the name the host keeps the service under.</summary>
    private static readonly (string Name, Action<ClientHost> Register)[] s_services =
    [
        // The shell's managers by name.
        ("AppFacade.Managers", host => host.Register("AppFacade.Managers", new ManagerRegistry())),
        ("AudioManager.Clips", host => host.Register<ISoundClips>("AudioManager.Clips", new BundleSoundClips())),
        ("ConfigFiles.Read", host => host.Register<Func<string, byte[]?>>("ConfigFiles.Read", ResourceManager.LoadConfigBytes)),
        ("ConfigFiles.ReadMultiVersion", host => host.Register<Func<string, byte[]?>>("ConfigFiles.ReadMultiVersion", ResourceManager.LoadMultiVersionConfigBytes)),
        ("ConfigFiles.ReadMultiLanguage", host => host.Register<Func<string, byte[]?>>("ConfigFiles.ReadMultiLanguage", ResourceManager.LoadMultiLngConfigBytes)),
        ("AudioManager.Registered", host => host.Register<Func<AudioManager?>>("AudioManager.Registered", () => AppFacade.Instance.GetManager<AudioManager>("AudioMgr"))),
        // The UI framework's neighbours.
        ("UIHost.Lua", host => host.Register<IUILuaHost>("UIHost.Lua", new ShellUIHosts())),
        ("UIHost.Panels", host => host.Register<IUIPanelHost>("UIHost.Panels", new ShellUIHosts())),
        ("UIHost.Clock", host => host.Register<IServerClock>("UIHost.Clock", new SynchronisedServerClock())),
        ("UIHost.Assets", host => host.Register<IUIAssetHost>("UIHost.Assets", new BundleAssetHost())),
        ("UIHost.Fade", host => host.Register<IFadeOverlay>("UIHost.Fade", new FadeOverlay())),
        ("UIHost.IsReviewMode", host => host.Register<Func<bool>>("UIHost.IsReviewMode", LuaHelper.IsReviewMode)),
        ("ScreenUI.Camera", host => host.Register<Func<Camera?>>("ScreenUI.Camera", () => UIManager.GetInst()?.UICamera)),
        ("ScreenUI.Scale", host => host.Register<Func<System.Numerics.Vector2>>("ScreenUI.Scale", () => new(UIManager.ScreenWidthScale, UIManager.ScreenHeightScale))),
        ("ScreenUI.SetLocalSprite", host => host.Register<Func<Image?, string?, bool>>("ScreenUI.SetLocalSprite", UITools.SetImageOverrideSpriteByLocalPath)),
        ("UIHost.InterfaceText", host => host.Register<Func<int, string?>>("UIHost.InterfaceText", InterfaceText)),
        // Texts.
        ("LanguageService.IsReviewMode", host => host.Register<Func<bool>>("LanguageService.IsReviewMode", LuaHelper.IsReviewMode)),
        ("LanguageText.ApplyText", host => host.Register<Action<GameObject, string?>>("LanguageText.ApplyText", SetText)),
        ("LanguageImage.ApplySprite", host => host.Register<Action<GameObject, int, int>>("LanguageImage.ApplySprite", SetSprite)),
        ("ScriptStack.Runner", host => host.Register<Action<string>>("ScriptStack.Runner", chunk => UIHost.Lua.DoString(chunk))),
        // The bundle layer's neighbours.
        ("AssetBundleServices.LaunchFlow", host => host.Register<IBundleLaunchFlow>("AssetBundleServices.LaunchFlow", new ResourceUpdateFlow())),
        ("AssetBundleServices.StartTransfer", host => host.Register<Func<string, string, IBundleTransfer>>("AssetBundleServices.StartTransfer", (baseUrl, file) => new HttpDownloaderTransfer(baseUrl, file))),
        ("AssetBundleServices.DownloadPrompt", host => host.Register<IBundleDownloadPrompt>("AssetBundleServices.DownloadPrompt", new MessageBoxDownloadPrompt())),
        ("AssetBundleServices.IsGCInThisLoading", host => host.Register<Func<bool>>("AssetBundleServices.IsGCInThisLoading", SceneSchedulerNative.IsGCInThisLoading)),
        ("AssetBundleServices.IsLua64", host => host.Register<Func<bool>>("AssetBundleServices.IsLua64", () => LuaLoader.is64)),
        ("AssetBundleServices.UIConfig", host => host.Register<IUIConfigSource>("AssetBundleServices.UIConfig", new UIConfigTables())),
        ("AssetBundleServices.MemoryLevel", host => host.Register<Func<DeviceLevel>>("AssetBundleServices.MemoryLevel", () => DeviceTool.MemoryLevel)),
        ("AssetBundleServices.ConfigType", host => host.Register<Func<string>>("AssetBundleServices.ConfigType", () => DebugConfig.Instance.GetConfigType())),
        ("AssetBundleServices.LanguageVariant", host => host.Register<Func<string>>("AssetBundleServices.LanguageVariant", () => LanguageMgr.Instance.Variant)),
        ("AssetBundleServices.PoolModule", host => host.Register<Func<PoolModule>>("AssetBundleServices.PoolModule", RegisteredPools)),
        ("AssetBundleServices.ActorRoot", host => host.Register<Func<GameObject>>("AssetBundleServices.ActorRoot", Battle.BattleStageEngine.GetActorRoot)),
        ("AssetBundleServices.SkillRoot", host => host.Register<Func<GameObject>>("AssetBundleServices.SkillRoot", Battle.BattleStageEngine.GetSkillRoot)),
        ("AssetBundleServices.IsBattlePaused", host => host.Register<Func<bool>>("AssetBundleServices.IsBattlePaused", () => Battle.BattleStageEngine.IsPause)),
        // The dialogues' and the scene switching's neighbours.
        ("TimelineServices.SceneScheduler", host => host.Register<ISceneSchedulerServices>("TimelineServices.SceneScheduler", new SceneSchedulerServices())),
        ("TimelineServices.MemoryLevel", host => host.Register<Func<int>>("TimelineServices.MemoryLevel", () => (int)DeviceTool.MemoryLevel)),
        ("TimelineServices.ConfigBytes", host => host.Register<Func<string, byte[]?>>("TimelineServices.ConfigBytes", ResourceManager.LoadMultiVersionConfigBytes)),
        ("TimelineServices.LoadTemplate", host => host.Register<Action<string, Action<GameObject?>>>("TimelineServices.LoadTemplate", (name, done) => ResourceManager.LoadPrefabAsync(name, done))),
        ("TimelineServices.ReleaseTemplate", host => host.Register<Action<string>>("TimelineServices.ReleaseTemplate", ResourceManager.ReleaseResource)),
        // The world scenes' neighbours: the click debounce, the scripts, the move sound's timeline, the scene loading
        // the tutorial overlay waits out, the cut transition and the game manager.
        ("WorldServices.Host", host => host.Register<IWorldHost>("WorldServices.Host", new WorldHost())),
        // The phone's side on the desktop: the Java side with the SDK activity and push agent, and the analytics services.
        ("JavaSide.Current", host => host.RegisterLazy<IJavaSide>("JavaSide.Current", () => new DesktopJavaSide(DesktopSdkSettings.Load()))),
        ("SDKPushMgr.pushJavaClassName", host => host.Register<string>("SDKPushMgr.pushJavaClassName", DesktopJavaSide.PushAgentClassName)),
        ("SDKPushMgr.ChannelTableBytes", host => host.Register<Func<byte[]?>>("SDKPushMgr.ChannelTableBytes", () => ResourceManager.LoadConfigBytes(SDKPushMgr.ChannelTable))),
        ("GameStatsMgr.Service", host => host.Register<IGameAnalytics>("GameStatsMgr.Service", new DesktopGameAnalytics())),
        ("TrackKitMgr.Sdk", host => host.Register<ITrackKit>("TrackKitMgr.Sdk", new DesktopTrackKit())),
        ("Client.SdkChannelIdSource", host => host.Register<Func<int>>("Client.SdkChannelIdSource", () => SDKManager.ChannelId)),
        ("EnhancedPackageConfig.VersionCode", host => host.Register<Func<string>>("EnhancedPackageConfig.VersionCode", Util.GetVersionCodeOrBuildNumber)),
        ("AndroidPermissionMgr.Configuration", host => host.Register<Func<PackageCustomCfgMgr>>("AndroidPermissionMgr.Configuration", PackageCustomCfgMgr.GetInst)),
        ("LaunchManager.IsNetworkReachable", host => host.Register<Func<bool>>("LaunchManager.IsNetworkReachable", LaunchManager.DeviceNetworkReachable)),
        ("CipherSettings.Current", host => host.Register("CipherSettings.Current", new CipherSettings())),
        // Clocks and chance, which tests replace.
        ("WallClock.Source", host => host.Register("WallClock.Source", WallClock.SystemClock)),
        ("ServerTime.UtcNow", host => host.Register<Func<DateTime>>("ServerTime.UtcNow", () => WallClock.UtcNow)),
        ("ServerTime.LocalNow", host => host.Register<Func<DateTime>>("ServerTime.LocalNow", () => WallClock.Now)),
        ("DailyFlag.Now", host => host.Register<Func<DateTime>>("DailyFlag.Now", () => WallClock.Now)),
        ("GameManager.Now", host => host.Register<Func<DateTime>>("GameManager.Now", () => WallClock.Now)),
        ("LoginClock.Now", host => host.Register<Func<ulong>>("LoginClock.Now", NetUtil.GetTickCount)),
        ("HttpDownloader.Clock", host => host.Register<Func<ulong>>("HttpDownloader.Clock", NetUtil.GetTickCount)),
        ("CodeTimer.ThreadCpuTime", host => host.Register<Func<long>>("CodeTimer.ThreadCpuTime", CodeTimer.ReadThreadCpuTime)),
        ("ProcessGameVerify.Shuffle", host => host.Register("ProcessGameVerify.Shuffle", new System.Random())),
        // The folder of the login key file, and the file, which scripts may not name.
        ("LoginSettings.KeyFolder", host => host.Register<Func<string>>("LoginSettings.KeyFolder", () => Util.DataPath)),
        ("PathGuard.KeyFilePath", host => host.Register<Func<string>>("PathGuard.KeyFilePath", () => LoginSettings.KeyFilePath)),
        // The engine's platform statics the client fills; put back when the host ends.
        ("Permission.Backend", host => host.SetEngineStatic(() => Permission.Backend, backend => Permission.Backend = backend, new DesktopPermissions())),
    ];

    /// <summary>
    /// The services that live for the whole run and go over to the host the soft reset composes: the managers stay on
    /// the root object, which outlives the reset, and the phone's side is the platform's, not the game's.
    /// </summary>
    private static readonly string[] s_runServices = ["AppFacade.Managers", "JavaSide.Current"];

    private static bool s_typesRegistered;

    /// <summary>The names of every service the composition registers.</summary>
    public static IReadOnlyList<string> ServiceNames { get; } = s_services.Select(s => s.Name).ToArray();

    /// <summary>A new host with every service; <paramref name="without"/> leaves one registration out (for the test that each is needed).</summary>
    public static ClientHost Build(string? without = null)
    {
        RegisterComponentTypes();
        var host = new ClientHost();
        foreach (var (name, register) in s_services)
            if (name != without) register(host);
        foreach (var name in s_runServices)
            if (name != without) host.KeepOverRenewal(name);
        host.EndComposition();
        return host;
    }

    /// <summary>The component types scenes and templates may carry, registered with the engine once per process.</summary>
    private static void RegisterComponentTypes()
    {
        if (s_typesRegistered) return;
        s_typesRegistered = true;
        RenderComponentTypes.Register();
        CommonComponentTypes.Register();
        ActorComponentTypes.Register();
        WorldComponentTypes.Register();
        AdventureComponentTypes.Register();
        World.Tutorial.TutorialComponentTypes.Register();
    }

    private static void SetText(GameObject obj, string? text)
    {
        if (obj.GetComponent<Text>() is { } element) element.text = text ?? string.Empty;
    }

    private static void SetSprite(GameObject obj, int type, int id) => UITools.SetImageSprite(obj.GetComponent<Image>(), type, id);

    private static string? InterfaceText(int id) => LanguageService.Instance.GetFromFile(TextType.INTERFACE, id);

    /// <summary>The game module registered as "PoolModule"; raises before the game manager has registered its modules.</summary>
    private static PoolModule RegisteredPools() =>
        AppFacade.Instance.GetManager<GameManager>("GameManager")?.GetGameModule(PoolModule.ModuleName) as PoolModule
        ?? throw new InvalidOperationException("there is no game module " + PoolModule.ModuleName + " until the game manager has started");
}
