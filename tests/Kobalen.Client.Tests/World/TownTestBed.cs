using System.Numerics;
using System.Text;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Render;
using Kobalen.Client.Tests.Bindings;
using Kobalen.Client.World;
using Kobalen.Engine;
using Kobalen.Engine.AI;
using Kobalen.Lua;

namespace Kobalen.Client.Tests.World;

/// <summary>
/// A town on the sample content: the scene object with its camera rig (unless asked otherwise), the anchor folders
/// under "Objs" with the anchors a test names, a floor of navigation mesh 40 × 40 around the origin, the game
/// manager's camera module and a bound Lua state whose functions record what the town calls them with.
/// </summary>
internal sealed class TownTestBed : IDisposable
{
    public TownTestBed()
    {
        Bed.Preload();
        new GameObject(Facade.RootObjectName);
        AppFacade.Instance.AddManager<GameManager>("GameManager");
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>().transform.position = new Vector3(0f, 10f, -12f);
        var floor = new NavMeshBakeBox(Matrix4x4.CreateTranslation(new Vector3(0, -0.5f, 0)), Vector3.Zero, new Vector3(40, 1, 40));
        NavMesh.AddNavMeshData(NavMeshBaker.Bake([floor], [], 0.25f, 0.5f));
        Lua.Run("""
            calls = {}
            local function record(...) calls[#calls + 1] = table.pack(...) end
            function click(self, kind, point, obj, id) record("click", kind, obj.name, id, point.x) end
            function afterClick(self) record("after") end
            function arrive(self, obj) record("arrive", obj.name) end
            function sync(self, point) record("sync", point.x, point.z) end
            function delayed(self, kind, obj, id) record("delayed", kind, obj.name, id) end
            """);
    }

    public BundleTestBed Bed { get; } = new();
    public LuaTestState Lua { get; } = new();
    public EngineLoop Loop => Bed.Loop;

    /// <summary>The calls the town made into the scripts, in order, each as its name and arguments.</summary>
    public List<object?[]> Calls()
    {
        var calls = new List<object?[]>();
        long count = Convert.ToInt64(Lua.Value("#calls"));
        for (int i = 1; i <= count; i++)
        {
            long n = Convert.ToInt64(Lua.Value($"calls[{i}].n"));
            calls.Add(Enumerable.Range(1, (int)n).Select(j => Lua.Value($"calls[{i}][{j}]")).ToArray());
        }
        return calls;
    }

    public void ClearCalls() => Lua.Run("calls = {}");

    /// <summary>A town whose anchors are named by their folder path ("PF_root/PF_Born") and placed at the given points.</summary>
    public GameTownSceneControl Town(bool withRig = true, params (string Path, Vector3 At)[] anchors)
    {
        var root = new GameObject("Town");
        root.SetActive(false);
        if (withRig)
        {
            root.AddComponent<HeadLookCameraConfigObj>();
            root.AddComponent<HeadLookCamera>();
        }
        var objs = Child(root.transform, "Objs");
        foreach (var (path, at) in anchors)
        {
            var parent = objs;
            foreach (var part in path.Split('/')) parent = parent.Find(part) ?? Child(parent, part);
            parent.position = at;
        }
        var town = root.AddComponent<GameTownSceneControl>();
        town.m_SceneObjsRoot = objs;
        town.m_OwnHeroRoot = Child(root.transform, "Own");
        town.m_OtherHeroRoot = Child(root.transform, "Others");
        root.SetActive(true);
        town.SetClickObjCallbackLuaFunc(null, Function("click"), Function("afterClick"), Function("arrive"), Function("sync"), Function("delayed"));
        return town;
    }

    public LuaFunction Function(string name) => (LuaFunction)Lua.Value(name)!;

    public static Transform Child(Transform parent, string name)
    {
        var child = new GameObject(name).transform;
        child.SetParent(parent, false);
        return child;
    }

    /// <summary>An animator on a new object whose controller is the JSON given, each state on a still clip of <paramref name="clipLength"/> s.</summary>
    public static Animator Animated(string name, string controller, float clipLength)
    {
        var clip = new AnimationClip(clipLength, 30f, false, [new AnimationCurveBinding("", "localPosition.x", [new AnimationKey(0f, 0f, 0f, 0f), new AnimationKey(clipLength, 0f, 0f, 0f)])], []) { name = "still" };
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller(controller, clip);
        return animator;
    }

    public static RuntimeAnimatorController Controller(string json, AnimationClip clip) =>
        RuntimeAnimatorController.Parse(Encoding.UTF8.GetBytes(json), "controller", _ => clip);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.Step();
    }

    public void Dispose()
    {
        BubbleInfo.ReleaseAllSubNode();
        Lua.Dispose();
        AppFacade.Reset();
        Bed.Dispose();
    }
}
