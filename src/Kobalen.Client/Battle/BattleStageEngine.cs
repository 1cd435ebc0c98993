using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Battle;

/// <summary>
/// The battle stage: the roots under which battle actors, skill timelines and effects live, the battle pause and
/// the signal that stops every running timeline, pooled effects and the battle camera's hand-over. Everything is
/// static; running timelines subscribe to <see cref="OnPause"/> and <see cref="OnStop"/> while they play.
/// </summary>
public sealed class BattleStageEngine
{
    public delegate void PauseEvent(bool paused);

    public delegate void StopEvent();

    private static GameObject? s_actorRoot;
    private static GameObject? s_skillRoot;
    private static GameObject? s_effectRoot;
    private static BattleCamera? s_battleCamera;

    static BattleStageEngine() => StaticRegistries.Register(() =>
    {
        s_actorRoot = s_skillRoot = s_effectRoot = null;
        s_battleCamera = null;
        IsPause = false;
        OnPause = null;
        OnStop = null;
    });

    /// <summary>The battle pause flag, written by <see cref="Pause"/>.</summary>
    public static bool IsPause;

    public static event PauseEvent? OnPause;

    public static event StopEvent? OnStop;

    public static GameObject GetActorRoot() => Root(ref s_actorRoot, "ActorRoot");

    public static GameObject GetSkillRoot() => Root(ref s_skillRoot, "SkillRoot");

    public static GameObject GetPSRoot() => Root(ref s_effectRoot, "ParticleSystemRoot");

    /// <summary>Stores the flag, then tells every pause subscriber in the order they subscribed.</summary>
    public static void Pause(bool paused)
    {
        IsPause = paused;
        if (OnPause is not { } handlers) return;
        foreach (PauseEvent handler in handlers.GetInvocationList()) Raise(() => handler(paused), "[Pause]");
    }

    /// <summary>Tells every stop subscriber, each on its own: one that fails does not keep the signal from the others.</summary>
    public static void StopAllTimeLine()
    {
        if (OnStop is not { } handlers) return;
        foreach (StopEvent handler in handlers.GetInvocationList()) Raise(() => handler(), "[StopAllTimeLine]");
    }

    /// <summary>
    /// A pooled effect from the pool of that name (made under the effect root, or under <paramref name="parent"/>
    /// when attached), spawned at the parent or the effect root, its particles playing; null (logged) when it cannot be made.
    /// </summary>
    public static PoolCtrl? CreateEffect(string name, GameObject? parent = null, bool attach = false, float releaseAfter = 0f,
        bool pausable = false, GameObject? template = null)
    {
        var poolParent = attach && parent ? parent! : GetPSRoot();
        var pool = AssetBundleServices.PoolModule().CreatePool(name, template, 1, false, poolParent, null);
        var anchor = parent ? parent! : GetPSRoot();
        if (pool == null)
        {
            Debug.LogError("CreateEffect:kPool == null");
            return null;
        }
        var copy = pool.Spawn(anchor.transform.position, Quaternion.Identity);
        if (copy == null)
        {
            Debug.LogError("Create ParticleSystem Spawn failed:" + name);
            return null;
        }
        var effect = copy.GetOrAddComponent<PoolCtrl>();
        effect.SetReleaseFunc(pool.UnSpawn);
        effect.Initialize(pausable);
        foreach (var particles in copy.GetComponentsInChildren<ParticleSystem>()) particles.Play(false);
        if (releaseAfter != 0f) effect.Release(releaseAfter);
        return effect;
    }

    /// <summary>An effect of the pool of that name at a world position.</summary>
    public static PoolCtrl? PlayEffectOnPosition(string name, float x, float y, float z, float releaseAfter = 0f)
    {
        var effect = CreateEffect(name, null, false, releaseAfter, false, null);
        if (effect != null) effect.transform.position = new Vector3(x, y, z);
        return effect;
    }

    /// <summary>The battle camera's point of that number (1 to 5) under the player's force node.</summary>
    public static void CameraLookAtPos(int pos, bool immediate = false)
    {
        string? node = pos switch
        {
            1 => "Node1_EnemyFront",
            2 => "Node2_Default",
            3 => "Node3_SelfRangeAttack",
            4 => "Node4_WinSelfFront",
            5 => "Node5_BattleTactics",
            _ => null,
        };
        if (node is null)
        {
            Debug.LogError("[CameraLookAtPos]pos is out of range");
            return;
        }
        if (!s_battleCamera)
        {
            Debug.LogError("[CameraLookAtPos]no battle camera: call GetBattleCameraRoot first");
            return;
        }
        var point = GameObject.Find("BattleCamera/Force" + Math.Max(1, BattleStageFormation.PlayerForce) + "/" + node);
        if (point == null)
        {
            Debug.LogError("[GetBattleCamera]no target pos:" + pos);
            return;
        }
        s_battleCamera!.CameraLook(point.transform, false, immediate);
    }

    /// <summary>Hands the battle camera to an actor, while the battle camera is on.</summary>
    public static void CameraLookAtActor(StageActorCtrl? actor, bool evolution)
    {
        if (actor == null || !s_battleCamera || !s_battleCamera!.enabled) return;
        s_battleCamera.CameraLook(actor.transform, evolution, false);
    }

    /// <summary>The "BattleCamera" rig root, binding its battle camera; null (logged) when the scene has none.</summary>
    public static GameObject? GetBattleCameraRoot()
    {
        var root = GameObject.Find("BattleCamera");
        if (root == null)
        {
            Debug.LogError("[GetBattleCameraRoot]no BattleCamera node in this scene");
            return null;
        }
        if (s_battleCamera) return root;
        var node = GameObject.Find("BattleCamera/CameraNode/Camera");
        if (node == null)
        {
            Debug.LogError("[GetBattleCamera]no BattleCamera/CameraNode/Camera node in this scene");
            return root;
        }
        s_battleCamera = node.GetComponent<BattleCamera>();
        if (!s_battleCamera) Debug.LogError("[GetBattleCamera]no BattleCamera component on camera node");
        return root;
    }

    private static void Raise(Action raise, string context)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Debug.LogError(context + " a subscriber failed");
            Debug.LogError(e.Message);
            Debug.LogError(e.StackTrace ?? string.Empty);
        }
    }

    private static GameObject Root(ref GameObject? root, string name)
    {
        if (root) return root!;
        root = GameObject.Find(name);
        if (root) return root!;
        root = new GameObject(name);
        EngineObject.DontDestroyOnLoad(root);
        return root;
    }
}
