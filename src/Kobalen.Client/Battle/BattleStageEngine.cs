using System.Globalization;
using Kobalen.Client.Actors;
using Kobalen.Client.Assets;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Battle;

/// <summary>
/// The battle stage that the battle scripts and the timeline commands drive: the scene roots of actors, skill
/// timelines and effects, the battle pause and the signal that stops every timeline, skill timelines started from
/// pools, pooled effects, and the hand-over of the battle camera. All its state is static; an instance carries
/// nothing and exists only because scripts may make one. Main thread only.
/// </summary>
public sealed partial class BattleStageEngine
{
    /// <summary>Tells the running timelines that the battle paused or resumed.</summary>
    public delegate void PauseEvent(bool paused);

    /// <summary>Tells the running timelines to stop.</summary>
    public delegate void StopEvent();

    public const string ActorRootName = "ActorRoot";
    public const string SkillRootName = "SkillRoot";
    public const string EffectRootName = "ParticleSystemRoot";
    public const string BattleCameraRootName = "BattleCamera";
    public const string BattleCameraPath = "BattleCamera/CameraNode/Camera";

    /// <summary>The camera points below each force node, numbered 1 to 5 by <see cref="CameraLookAtPos(int, bool)"/>.</summary>
    private static readonly string[] s_cameraPoints =
        ["Node1_EnemyFront", "Node2_Default", "Node3_SelfRangeAttack", "Node4_WinSelfFront", "Node5_BattleTactics"];

    static BattleStageEngine() => StaticRegistries.Register(ResetState);

    private static GameObject? s_actorRoot;
    private static GameObject? s_skillRoot;
    private static GameObject? s_effectRoot;
    private static GameObject? s_battleCameraRoot;
    private static BattleCamera? s_battleCamera;
    private static TouchCamera? s_touchCamera;

    /// <summary>A side number the scripts keep here; the native battle code never reads it.</summary>
    public static int PlayerForce;

    /// <summary>The battle pause flag, written by <see cref="Pause"/>; it keeps its value from one battle to the next.</summary>
    public static bool IsPause;

    /// <summary>The pause subscribers: the running timelines that may pause.</summary>
    public static event PauseEvent? OnPause;

    /// <summary>The stop subscribers: every running timeline.</summary>
    public static event StopEvent? OnStop;

    public static GameObject GetActorRoot() => Root(ref s_actorRoot, ActorRootName);

    public static GameObject GetSkillRoot() => Root(ref s_skillRoot, SkillRootName);

    public static GameObject GetPSRoot() => Root(ref s_effectRoot, EffectRootName);

    /// <summary>Stores the flag, then tells the pause subscribers as they stood when the call began.</summary>
    public static void Pause(bool paused)
    {
        IsPause = paused;
        OnPause?.Invoke(paused);
    }

    /// <summary>Tells every stop subscriber (as they stood when the call began) to stop.</summary>
    public static void StopAllTimeLine() => OnStop?.Invoke();

    /// <summary>Stops every timeline, then destroys the objects of every pool of the game at once.</summary>
    public static void Clear()
    {
        StopAllTimeLine();
        IsPause = false;
        AssetBundleServices.PoolModule().Clear(true);
    }

    /// <summary>Stops every timeline, then gives every pooled object in use back to its pool.</summary>
    public static void Release()
    {
        StopAllTimeLine();
        IsPause = false;
        AssetBundleServices.PoolModule().Release();
    }

    /// <summary>The scene's "BattleCamera" rig, binding the battle and touch cameras of its camera node.</summary>
    public static GameObject? GetBattleCameraRoot()
    {
        if (!s_battleCameraRoot)
        {
            s_battleCameraRoot = GameObject.Find(BattleCameraRootName);
            if (!s_battleCameraRoot)
            {
                Debug.LogError("[GetBattleCameraRoot]no BattleCamera node in this scene");
                return null;
            }
        }
        BindCameras();
        return s_battleCameraRoot;
    }

    private static void BindCameras()
    {
        if (s_battleCamera) return;
        var node = GameObject.Find(BattleCameraPath);
        if (node is null)
        {
            Debug.LogError("[GetBattleCamera]no BattleCamera/CameraNode/Camera node in this scene");
            return;
        }
        s_battleCamera = node.GetComponent<BattleCamera>();
        if (s_battleCamera is null)
        {
            Debug.LogError("[GetBattleCamera]no BattleCamera component on camera node");
            return;
        }
        s_touchCamera = node.GetComponent<TouchCamera>();
        if (s_touchCamera is null) Debug.LogError("[GetBattleCamera]no TouchCamera component on camera node");
    }

    /// <summary>Hands the battle camera to camera point 1 to 5 of the local player's force node.</summary>
    public static void CameraLookAtPos(int pos, bool immediate = false)
    {
        if (pos < 1 || pos > s_cameraPoints.Length)
        {
            Debug.LogError("[CameraLookAtPos]pos is out of range");
            return;
        }
        if (BoundCamera("CameraLookAtPos") is not { } camera) return;
        var forcePath = BattleCameraRootName + "/Force" + Math.Max(1, BattleStageFormation.PlayerForce).ToString(CultureInfo.InvariantCulture);
        var force = GameObject.Find(forcePath);
        if (force is null)
        {
            Debug.LogError("[CameraLookAtPos]no force node:" + forcePath);
            return;
        }
        var point = force.transform.Find(s_cameraPoints[pos - 1]);
        if (point is null)
        {
            Debug.LogError("[GetBattleCamera]no target pos:" + pos.ToString(CultureInfo.InvariantCulture));
            return;
        }
        camera.CameraLook(point, false, immediate);
    }

    /// <summary>Hands the enabled battle camera to an actor.</summary>
    public static void CameraLookAtActor(StageActorCtrl? actor, bool evolution)
    {
        if (BoundCamera("CameraLookAtActor") is not { } camera || actor is null || !actor) return;
        if (camera.enabled) camera.CameraLook(actor.transform, evolution, false);
    }

    public static void ActiveBattleCamera(bool active)
    {
        if (BoundCamera("ActiveBattleCamera") is { } camera) camera.enabled = active;
    }

    public static void ActiveTouchCamera(bool active)
    {
        if (BoundCamera("ActiveTouchCamera") is null) return;
        if (s_touchCamera is { } touch && touch) touch.Active(active);
        else Debug.LogError("[ActiveTouchCamera]no TouchCamera component on camera node");
    }

    /// <summary>The battle camera that <see cref="GetBattleCameraRoot"/> bound; none (logged) before it has.</summary>
    private static BattleCamera? BoundCamera(string operation)
    {
        if (s_battleCamera) return s_battleCamera;
        Debug.LogError("[" + operation + "]no battle camera: call GetBattleCameraRoot first");
        return null;
    }

    /// <summary>Spawns a pooled effect at a parent (or the effect root) and plays its particle systems.</summary>
    public static PoolCtrl? CreateEffect(string name, GameObject? parent = null, bool attach = false, float releaseAfter = 0f,
        bool pausable = false, GameObject? template = null)
    {
        var poolParent = attach && parent ? parent : GetPSRoot();
        var pool = AssetBundleServices.PoolModule().CreatePool(name, template, 1, false, poolParent, null);
        var anchor = parent ? parent! : GetPSRoot();
        if (pool is null)
        {
            Debug.LogError("CreateEffect:kPool == null");
            return null;
        }
        var effect = pool.Spawn(anchor.transform.position, System.Numerics.Quaternion.Identity);
        if (effect is null)
        {
            Debug.LogError("Create ParticleSystem Spawn failed:" + name);
            return null;
        }
        var control = effect.GetOrAddComponent<PoolCtrl>();
        control.SetReleaseFunc(pool.UnSpawnFunc);
        control.Initialize(pausable);
        PlayParticles(effect);
        if (releaseAfter != 0f) control.Release(releaseAfter);
        return control;
    }

    /// <summary>Spawns a pooled effect at a world position.</summary>
    public static PoolCtrl? PlayEffectOnPosition(string name, float x, float y, float z, float releaseAfter = 0f)
    {
        var control = CreateEffect(name, null, false, releaseAfter, false, null);
        if (control is not null) control.transform.position = new System.Numerics.Vector3(x, y, z);
        return control;
    }

    private static readonly List<ParticleSystem> s_particles = new();

    private static void PlayParticles(GameObject effect)
    {
        effect.GetComponentsInChildren(false, s_particles);
        foreach (var system in s_particles) system.Play(false);
        s_particles.Clear();
    }

    /// <summary>The object a root reference names, found in the scene, or made and kept across scene loads.</summary>
    private static GameObject Root(ref GameObject? root, string name)
    {
        if (root) return root!;
        root = GameObject.Find(name);
        if (root is null)
        {
            root = new GameObject(name);
            EngineObject.DontDestroyOnLoad(root);
        }
        return root;
    }

    private static void ResetState()
    {
        s_actorRoot = s_skillRoot = s_effectRoot = s_battleCameraRoot = null;
        s_battleCamera = null;
        s_touchCamera = null;
        PlayerForce = 0;
        IsPause = false;
        OnPause = null;
        OnStop = null;
    }
}
