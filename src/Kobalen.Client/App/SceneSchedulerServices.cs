/*
 * Forwards the scene scheduler's bundle loading, release and clean-up requests to the client's
 * static managers, keeping no state; without a bundle module or Lua host, the steps that need it
 * are skipped.
 */
using Kobalen.Client.Assets;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>The scheduler's services on the client's bundle module, Lua host and resources.</summary>
public sealed class SceneSchedulerServices : ISceneSchedulerServices
{
    public bool IsLoadingAB() => AssetBundleModule.GetInst()?.IsLoadingAB() ?? false;

    public bool LoadSceneBundle(string sceneName, Action done)
    {
        // False means no load was started, so done will not be called from here.
        if (AssetBundleModule.GetInst() is not { } module) return false;
        module.LoadSceneAsync(sceneName, done);
        return true;
    }

    public void ReleaseSceneBundle(string sceneName) => AssetBundleModule.GetInst()?.ReleaseResource(sceneName, string.Empty, false);

    public void ReleaseBundlesOnChangeScene()
    {
        AssetBundleModule.ReleaseDependenceOnChangeScene();
        AssetBundleModule.CheckDelayRemoveAB();
    }

    public void CollectGarbage()
    {
        // Requires a manager that exists, still tests as alive and has a Lua state; otherwise only
        // the steps below run.
        if (AppFacade.Instance.GetManager<LuaManager>("LuaManager") is { State: { } state } lua && lua)
        {
            lua.LuaGC();
            state.Collect();
        }
        GC.Collect();
        Resources.UnloadUnusedAssets();
        ResourceManager.PreloadLog();
    }
}
