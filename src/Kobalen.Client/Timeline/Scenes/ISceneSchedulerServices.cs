namespace Kobalen.Client.Timeline;

/// <summary>The bundle loader and the memory housekeeping that a go-to of the scene scheduler calls.</summary>
public interface ISceneSchedulerServices
{
    /// <summary>True while a bundle or an asset load is pending.</summary>
    bool IsLoadingAB();

    /// <summary>Brings in the bundle of a scene that the engine cannot load by itself; calls <paramref name="done"/> once it is there.</summary>
    bool LoadSceneBundle(string sceneName, Action done);

    /// <summary>Gives back the root reference on a scene's bundle.</summary>
    void ReleaseSceneBundle(string sceneName);

    /// <summary>Drops the bundles that live until the next scene change, and closes the due delayed ones.</summary>
    void ReleaseBundlesOnChangeScene();

    /// <summary>Collects the Lua state's and the run time's garbage, and starts unloading unreferenced assets.</summary>
    void CollectGarbage();
}
