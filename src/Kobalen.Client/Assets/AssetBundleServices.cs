using System.Runtime.CompilerServices;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Assets;

/// <summary>
/// The neighbours the bundle layer calls, as the client host holds them (see <see cref="App.ClientHost"/>): the
/// launch flow, the download transfer and its failure prompt, the scene switcher's collecting flag, the Lua host's
/// mode, the UI tables, the device's memory class, the variants, the pools and their roots.
/// </summary>
public static class AssetBundleServices
{
    public static IBundleLaunchFlow LaunchFlow { get => Get<IBundleLaunchFlow>(); set => Replace(value); }

    /// <summary>Starts the transfer of a file under a base address: the client's downloader, checked against the file list.</summary>
    public static Func<string, string, IBundleTransfer> StartTransfer { get => Get<Func<string, string, IBundleTransfer>>(); set => Replace(value); }

    public static IBundleDownloadPrompt DownloadPrompt { get => Get<IBundleDownloadPrompt>(); set => Replace(value); }

    /// <summary>True while a scene switch that collects garbage is in progress.</summary>
    public static Func<bool> IsGCInThisLoading { get => Get<Func<bool>>(); set => Replace(value); }

    /// <summary>True when the Lua host runs 64-bit chunks (the "_64" script bundles).</summary>
    public static Func<bool> IsLua64 { get => Get<Func<bool>>(); set => Replace(value); }

    /// <summary>The UI tables of sprites.</summary>
    public static IUIConfigSource UIConfig { get => Get<IUIConfigSource>(); set => Replace(value); }

    public static Func<DeviceLevel> MemoryLevel { get => Get<Func<DeviceLevel>>(); set => Replace(value); }

    /// <summary>The debug switches' configuration type (variant slot 0).</summary>
    public static Func<string> ConfigType { get => Get<Func<string>>(); set => Replace(value); }

    /// <summary>The current language's bundle variant (variant slot 1).</summary>
    public static Func<string> LanguageVariant { get => Get<Func<string>>(); set => Replace(value); }

    /// <summary>The object-pool registry: the game module "PoolModule", found by that name.</summary>
    public static Func<PoolModule> PoolModule { get => Get<Func<PoolModule>>(); set => Replace(value); }

    /// <summary>Parent of pooled battle actors: the battle stage's "ActorRoot".</summary>
    public static Func<GameObject> ActorRoot { get => Get<Func<GameObject>>(); set => Replace(value); }

    /// <summary>Parent of pooled skill effects and other pooled objects: the battle stage's "SkillRoot".</summary>
    public static Func<GameObject> SkillRoot { get => Get<Func<GameObject>>(); set => Replace(value); }

    /// <summary>True while the battle presentation is paused: the battle stage's pause flag.</summary>
    public static Func<bool> IsBattlePaused { get => Get<Func<bool>>(); set => Replace(value); }

    private static T Get<T>([CallerMemberName] string member = "") where T : class =>
        App.ClientHost.Current.Get<T>(App.ClientHost.ServiceName(nameof(AssetBundleServices), member));

    private static void Replace<T>(T value, [CallerMemberName] string member = "") where T : class =>
        App.ClientHost.Current.Replace(App.ClientHost.ServiceName(nameof(AssetBundleServices), member), value);
}
