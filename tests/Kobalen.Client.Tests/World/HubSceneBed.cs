using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Assets;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.World;

/// <summary>
/// A sample hub scene loaded from its scene bundle through the scene scheduler, as the client loads it, on a bundle
/// test bed with the game manager's modules; taps are the mouse's, at screen points of the scene's camera.
/// </summary>
internal sealed class HubSceneBed : IDisposable
{
    private readonly GameObject _scheduler;

    public HubSceneBed(int alias, string scene, string camera)
    {
        Bed.Preload();
        new GameObject(Facade.RootObjectName);
        AppFacade.Instance.AddManager<GameManager>("GameManager");
        SceneManager.CreateScene("Boot");
        _scheduler = new GameObject("Scheduler");
        _scheduler.AddComponent<SceneSchedulerNative>();
        SceneSchedulerNative.AddScene(alias, scene);
        SceneSchedulerNative.SetMainScene(alias, scene);
        SceneSchedulerNative.SetNeedLoading(false, false);
        Bed.LoadSceneBundles(scene);
        SceneSchedulerNative.Goto(alias, null, null, null, 0f);
        try
        {
            Bed.RunUntil(() => !SceneSchedulerNative.IsBusy() && SceneSchedulerNative.Find(camera) is not null);
        }
        catch (TimeoutException e)
        {
            // Say how far the scheduler came, for a load that never ends on a busy machine; the next test starts clean.
            var state = $"{scene}: busy {SceneSchedulerNative.IsBusy()}, loading bundles {Bed.Module.IsLoadingAB()}, loaded " +
                string.Join(",", AssetBundleModule.LoadedBundles.Keys) + "; errors: " + string.Join(" | ", Bed.Errors);
            Dispose();
            throw new TimeoutException(state, e);
        }
        Camera = SceneSchedulerNative.Find(camera)!.GetComponent<Camera>()!;
    }

    public BundleTestBed Bed { get; } = new();

    public Camera Camera { get; }

    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The names of what a tap at the point meets, nearest first.</summary>
    public string[] HitsAt(Vector2 at) =>
        Physics.RaycastAll(Camera.ScreenPointToRay(new Vector3(at, 0f)), 1000f, Physics.AllLayers)
            .OrderBy(h => h.distance).Select(h => h.collider!.gameObject.name).ToArray();

    /// <summary>A tap once the click guard of the last one has run out.</summary>
    public void Tap(Vector2 at)
    {
        Bed.RunUntil(() => !DelayLuaFun.IsInCountDown());
        Bed.Host.Driver.Click(at);
    }

    public void Dispose()
    {
        BubbleInfo.ReleaseAllSubNode();
        EngineObject.DestroyImmediate(_scheduler);
        AppFacade.Reset();
        Bed.Dispose();
    }
}
