using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>
/// The neighbours the bundle layer calls: the launch flow, the download transfer and its failure prompt, the
/// scene switcher's collecting flag, the Lua host's mode, the UI tables and the device's memory class. Each has a
/// working default; the subsystems that own them replace them at start-up (tests replace them too).
/// </summary>
public static class AssetBundleServices
{
    public static IBundleLaunchFlow LaunchFlow { get; set; } = new Update.ResourceUpdateFlow();

    /// <summary>Starts the transfer of a file under a base address: the client's downloader, checked against the file list.</summary>
    public static Func<string, string, IBundleTransfer> StartTransfer { get; set; } = (baseUrl, file) => new Update.HttpDownloaderTransfer(baseUrl, file);

    public static IBundleDownloadPrompt DownloadPrompt { get; set; } = new MessageBoxDownloadPrompt();

    /// <summary>True while a scene switch that collects garbage is in progress.</summary>
    public static Func<bool> IsGCInThisLoading { get; set; } = () => false;

    /// <summary>True when the Lua host runs 64-bit chunks (the "_64" script bundles).</summary>
    public static Func<bool> IsLua64 { get; set; } = () => App.LuaLoader.is64;

    /// <summary>The UI tables of sprites; none until the UI is up.</summary>
    public static IUIConfigSource? UIConfig { get; set; }

    public static Func<DeviceLevel> MemoryLevel { get; set; } = () => DeviceTool.MemoryLevel;

    /// <summary>The debug switches' configuration type (variant slot 0).</summary>
    public static Func<string> ConfigType { get; set; } = () => DebugConfig.Instance.GetConfigType();

    /// <summary>The current language's bundle variant (variant slot 1).</summary>
    public static Func<string> LanguageVariant { get; set; } = () => LanguageMgr.Instance.Variant;

    /// <summary>The object-pool registry: the game module "PoolModule", found by that name.</summary>
    public static Func<PoolModule> PoolModule { get; set; } = RegisteredPools;

    /// <summary>Parent of pooled battle actors: the kept scene object "ActorRoot".</summary>
    public static Func<GameObject> ActorRoot { get; set; } = () => KeptRoot("ActorRoot");

    /// <summary>Parent of pooled skill effects and other pooled objects: the kept scene object "SkillRoot".</summary>
    public static Func<GameObject> SkillRoot { get; set; } = () => KeptRoot("SkillRoot");

    /// <summary>True while the battle presentation is paused.</summary>
    public static Func<bool> IsBattlePaused { get; set; } = () => Battle.BattleStageEngine.IsPause;

    /// <summary>The game module registered as "PoolModule"; raises before the game manager has registered its modules.</summary>
    private static PoolModule RegisteredPools() =>
        App.AppFacade.Instance.GetManager<App.GameManager>("GameManager")?.GetGameModule(Assets.PoolModule.ModuleName) as PoolModule
        ?? throw new InvalidOperationException("there is no game module " + Assets.PoolModule.ModuleName + " until the game manager has started");

    private static GameObject KeptRoot(string name)
    {
        var root = GameObject.Find(name);
        if (root) return root!;
        root = new GameObject(name);
        EngineObject.DontDestroyOnLoad(root);
        return root;
    }
}
