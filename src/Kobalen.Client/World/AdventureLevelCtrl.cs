using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.AI;

namespace Kobalen.Client.World;

/// <summary>
/// The scene component of the adventure level, a side-on exploration scene in which the own player walks through
/// the level, followed by its pet, and meets the nodes (characters, monsters and treasures) that the scripts load
/// at anchors of the scene under ids of their choosing. A service for the scripts that holds no level data of its
/// own: every character is a doll of its registry moved by a <see cref="PlayerMoveController"/>, and the scripts
/// hear when the player enters, stays in or leaves a node's range, when a node's model has loaded or the node has
/// died, and after delays of game time.
/// </summary>
public sealed partial class AdventureLevelCtrl : SceneDollBase
{
    public const string OwnPlayerName = "OwnPlayer";
    public const string PetNamePrefix = "Pet_";
    public const string NodeNamePrefix = "Node_";
    public const string RandomWalkEvent = "AdventureNpcRandomWalkTargetPos";
    public const int PlacementTries = 30;
    private const float NodeStopDistance = 1.5f;
    private const float IdleFade = 0.12f;
    private const float PetSpawnSearch = 1f;
    private const float RandomPointSearch = 1f;
    private const float RandomWalkMinStep = 2f;

    /// <summary>The level's scene root, kept for the scripts.</summary>
    public GameObject? SceneObj;

    /// <summary>Parent of the own player's and the pet's dolls.</summary>
    public GameObject? PlayerRoot;

    /// <summary>Parent of every node doll.</summary>
    public GameObject? EventRoot;

    /// <summary>The own player's doll object.</summary>
    public GameObject? PlayerMoveObj;

    /// <summary>The pet's doll object.</summary>
    public GameObject? PlayerPetMoveObj;

    /// <summary>The own player's model once it has loaded.</summary>
    public GameObject? PlayerModelObj;

    /// <summary>The pet's model once it has loaded.</summary>
    public GameObject? PlayerPetModelObj;

    public float PlayerMoveSpeed = 8f;
    public bool MoveIsUseTimeDelta;
    public float MoveDisPerFrame = 0.02f;
    public bool PetMoveIsUseTimeDelta;
    public float PetMoveDisPerFrame = 0.02f;
    public float PetMoveSpeed = 8.5f;
    public bool IsPetUseJoystickMode;
    public float PlayerMoveAcceleration = 1000f;
    public float PlayerMoveAniSpeed = 1f;

    /// <summary>The own player's stop distance.</summary>
    public float OffsetOfDesAndMaster = 1f;

    /// <summary>The pet's stop distance, and how far beside its master a new pet stands.</summary>
    public float OffsetOfPetAndMaster = 3f;

    /// <summary>Degrees either side of a range's forward direction in which the player counts as in front of it.</summary>
    public float NpcForwardHalfAngle = 60f;

    public bool IsCanJoyStickUntilAutoGoto = true;
    public float NodeMoveSpeed = 8f;
    public float NodeMoveAcceleration = 1000f;

    private PlayerMoveController? _kOwnPlayerMoveCtrl;
    private PlayerMoveController? _kOwnPetMoveCtrl;
    private readonly Dictionary<int, PlayerMoveController> _kNodeMoveCtrls = new();
    private Action<GameObject>? _kEnterRangeFunc, _kExitRangeFunc;
    private Action<GameObject, bool>? _kStayRangeFunc;
    private readonly TimerMgr _kTimerMgr = new();

    /// <summary>The own player's movement controller, or none.</summary>
    public PlayerMoveController? OwnPlayerMoveCtrl => _kOwnPlayerMoveCtrl;

    /// <summary>The pet's movement controller, or none.</summary>
    public PlayerMoveController? OwnPetMoveCtrl => _kOwnPetMoveCtrl;

    /// <summary>The ids of the nodes that exist for the level.</summary>
    public IReadOnlyCollection<int> NodeIds => _kNodeMoveCtrls.Keys;

    /// <summary>The movement controller of a node, or none.</summary>
    public PlayerMoveController? NodeMoveCtrl(int nodeId) => _kNodeMoveCtrls.GetValueOrDefault(nodeId);

    /// <summary>
    /// The own player's doll at the born position, facing along the level, with its controller in joystick mode. The
    /// registry runs the model-loaded hook after this call even for a model waiting in its pool, so the hook finds the
    /// controller stored (the same holds for the pet and the nodes).
    /// </summary>
    public void CreateOwnPlayer(string modelName, int modelScale, int playerId, string unusedText, Vector3 bornPos, float unusedValue, bool unusedFlag, bool needShadow)
    {
        _kOwnPlayerMoveCtrl?.Release(false);
        var doll = CreateSceneDoll(modelName, modelScale, OwnPlayerName, PlayerRoot?.transform, DollTypeEnum.Player, true, false, bornPos, false,
            loaded => OnOwnPlayerLoaded(loaded, needShadow));
        PlayerMoveObj = doll.gameObject;
        doll.transform.localScale = Vector3.One * (modelScale / 100f);
        doll.SetBornPos(bornPos, 90f);
        var ctrl = ControllerOf(doll.gameObject);
        _kOwnPlayerMoveCtrl = ctrl;
        ctrl.PlayerID = playerId;
        ctrl.SetIsOwePlayer(true);
        ctrl.SetPlayerSpeed(PlayerMoveSpeed, PlayerMoveAcceleration);
        ctrl.SetPlayerMoveInfo(MoveIsUseTimeDelta, MoveDisPerFrame);
        ctrl.SetStopDistance(OffsetOfDesAndMaster);
        ctrl.EnterAreaFunc = OnEnterRange;
        ctrl.ExitAreaFunc = OnExitRange;
        ctrl.StayAreaFunc = OnStayRange;
        ctrl.IsCanJoyStickUntilAutoGoto = IsCanJoyStickUntilAutoGoto;
        ctrl.IsJoyStickMode = true;
        ctrl.ForwardHalfAngle = NpcForwardHalfAngle;
    }

    private void OnOwnPlayerLoaded(DollControl doll, bool needShadow)
    {
        var model = doll.ModelObj;
        if (model is null) return;
        PlayerModelObj = model;
        if (_kOwnPlayerMoveCtrl?.PlayerDoll?.ActorCtrl?.m_kAnimCtrl is { } animation) animation.SetAnimSpeed(AnimType.WALK, PlayerMoveAniSpeed);
        if (needShadow) ShadowProjector.AddShadowCasterList(model, true, true);
    }

    public void CreatePet(string modelName, int modelScale, int petId, Vector3 masterPos, bool needShadow)
    {
        if (_kOwnPlayerMoveCtrl is not { } master) return;
        _kOwnPetMoveCtrl?.Release(false);
        var spawn = PetSpawnPoint(masterPos, master.transform.forward);
        var doll = CreateSceneDoll(modelName, modelScale, PetNamePrefix + petId, PlayerRoot?.transform, DollTypeEnum.Pet, true, false, spawn, false,
            loaded => OnPetLoaded(loaded, needShadow));
        PlayerPetMoveObj = doll.gameObject;
        doll.SetBornPos(spawn, 90f);
        doll.transform.forward = master.transform.forward;
        doll.transform.localScale = Vector3.One * (modelScale / 100f);
        var ctrl = ControllerOf(doll.gameObject);
        if (ctrl.PlayerDoll is null) DebugLog.LogErrorFormat("petMoveCtrl.PlayerDoll[{0}] is null", petId);
        _kOwnPetMoveCtrl = ctrl;
        ctrl.PlayerID = 0;
        ctrl.SetPlayerSpeed(PetMoveSpeed, PlayerMoveAcceleration);
        ctrl.SetStopDistance(OffsetOfPetAndMaster);
        ctrl.SetPlayerMoveInfo(PetMoveIsUseTimeDelta, PetMoveDisPerFrame);
        ctrl.IsJoyStickMode = IsPetUseJoystickMode;
        ctrl.SetIsOwePet(true);
        ctrl.PetTarget = master.transform;
        master.PetMoveCtrl = ctrl;
    }

    private void OnPetLoaded(DollControl doll, bool needShadow)
    {
        if (doll.ModelObj is not { } model) return;
        PlayerPetModelObj = model;
        if (needShadow) ShadowProjector.AddShadowCasterList(model, true, true);
    }

    /// <summary>Beside and a little behind the master, on the navigation mesh when one of 30 drawn sides is near it.</summary>
    private Vector3 PetSpawnPoint(Vector3 master, Vector3 forward)
    {
        var behind = -Vectors.Normalized(forward);
        for (int i = 0; i < PlacementTries; i++)
        {
            var candidate = master + Rotation.Rotate(Rotation.Euler(0f, PetSideAngle(), 0f), behind) * OffsetOfPetAndMaster;
            if (NavMesh.SamplePosition(candidate, out var hit, PetSpawnSearch, NavMesh.AllAreas)) return hit.position;
        }
        return master + Rotation.Rotate(Rotation.Euler(0f, PetSideAngle(), 0f), behind) * OffsetOfPetAndMaster;
    }

    // Five chances in nine for the left side, whole degrees.
    private static float PetSideAngle() =>
        Engine.Random.Range(1, 10) < 6 ? Engine.Random.Range(-90, -70) : Engine.Random.Range(70, 90);

    public void LoadNode(string modelName, int modelScale, Transform anchor, int nodeId, bool unusedFlag, bool withNavAgent, Action<int, GameObject?, GameObject?>? loaded)
    {
        RemoveNode(nodeId);
        var doll = CreateSceneDoll(modelName, modelScale, NodeNamePrefix + nodeId, EventRoot?.transform, DollTypeEnum.Npc, withNavAgent, false, anchor.position, false,
            arrived => loaded?.Invoke(nodeId, arrived.ModelObj, arrived.gameObject));
        doll.SetPosRotScale(anchor.position, anchor.localRotation, anchor.localScale * (modelScale / 100f));
        var ctrl = ControllerOf(doll.gameObject);
        ctrl.PlayerID = nodeId;
        ctrl.SetPlayerSpeed(NodeMoveSpeed, NodeMoveAcceleration);
        ctrl.SetStopDistance(NodeStopDistance);
        ctrl.StopMoveFunc = IdleOnArrival;
        _kNodeMoveCtrls[nodeId] = ctrl;
    }

    public void NodeChangeModel(string modelName, int modelScale, int nodeId, Action<int, GameObject?, GameObject?>? loaded)
    {
        if (!_kNodeMoveCtrls.TryGetValue(nodeId, out var ctrl)) return;
        if (ctrl.PlayerDoll is not { } doll)
        {
            DebugLog.LogErrorFormat("NodeChangeModel Error:controll.PlayerDoll is null,NodePos:{0}", nodeId);
            return;
        }
        doll.TryReCreateDoll(modelName, modelScale, changed => loaded?.Invoke(nodeId, changed.ModelObj, changed.gameObject));
    }

    public void RemoveNode(int nodeId)
    {
        if (!_kNodeMoveCtrls.TryGetValue(nodeId, out var ctrl)) return;
        RemoveSceneDoll(NodeObjectName(nodeId), false, true);
        ctrl.Release(false);
        _kNodeMoveCtrls.Remove(nodeId);
    }

    /// <summary>The node leaves the registry, plays its death (a gold box for a treasure) and goes; its controller goes with its object.</summary>
    public void NodeDie(int nodeId, bool goldBox, Action<int>? dead)
    {
        if (!_kNodeMoveCtrls.TryGetValue(nodeId, out var ctrl)) return;
        var doll = ctrl.PlayerDoll;
        RemoveSceneDoll(NodeObjectName(nodeId), false, false);
        doll?.Die(goldBox);
        _kNodeMoveCtrls.Remove(nodeId);
        dead?.Invoke(nodeId);
    }

    public void SetNodeShowState(int nodeId, bool show)
    {
        if (_kNodeMoveCtrls.TryGetValue(nodeId, out var ctrl)) ctrl.SetShowState(show);
    }

    public void SetAllNodeObjShowState(bool show, int exceptNodeId)
    {
        foreach (var (id, ctrl) in _kNodeMoveCtrls)
            if (id != exceptNodeId) ctrl.SetShowState(show);
    }

    public GameObject? GetNodeObj(int nodeId) => NodeDoll(nodeId) is { } doll ? doll.gameObject : null;

    public GameObject? GetNodeModelObj(int nodeId) => NodeDoll(nodeId)?.ModelObj;

    public StageActorCtrl? GetNodeActorCtrl(int nodeId) => NodeDoll(nodeId)?.ActorCtrl;

    public void SetNodeModelCustomPosRot(int nodeId, Vector3 position, Quaternion rotation, bool keepAgentOff)
    {
        if (NodeDoll(nodeId) is { ModelObj: not null } doll) doll.SetPosRot(position, rotation, keepAgentOff);
    }

    public void LetNodeStopMove(int nodeId)
    {
        if (_kNodeMoveCtrls.TryGetValue(nodeId, out var ctrl)) ctrl.StopMoveFunc = null;
    }

    public void LetNodeCanMove(int nodeId)
    {
        if (_kNodeMoveCtrls.TryGetValue(nodeId, out var ctrl)) ctrl.StopMoveFunc = IdleOnArrival;
    }

    public void LetNodeStartMonsterEvent(int nodeId)
    {
        if (_kNodeMoveCtrls.TryGetValue(nodeId, out var ctrl)) ctrl.StopMoveFunc = MonsterEventOnArrival;
    }

    public void CallNodeStartMonsterEvent(int nodeId)
    {
        if (_kNodeMoveCtrls.TryGetValue(nodeId, out var ctrl)) MonsterEvent(ctrl);
    }

    /// <summary>Sends the node toward the own player; false, with a log, for an unknown id.</summary>
    public bool NodeMonsterMoveToPlayer(int nodeId, out bool arrived)
    {
        if (_kNodeMoveCtrls.TryGetValue(nodeId, out var ctrl))
        {
            arrived = false;
            return PlayerMoveObj is { } player && ctrl.GotoTargetObj(player, false, out arrived);
        }
        DebugLog.LogErrorFormat("NodeMonsterMoveToPlayer can't find {0}", nodeId);
        arrived = false;
        return false;
    }

    /// <summary>Up to 30 tries to send the node to a random point of the mesh within the range, away from where it stands.</summary>
    public void LetNpcRandomWalk(int nodeId, Vector3 centre, float range)
    {
        if (!_kNodeMoveCtrls.TryGetValue(nodeId, out var ctrl)) return;
        for (int i = 0; i < PlacementTries; i++)
        {
            RandomPoint(centre, range, out var point);
            if (Vector3.Distance(point, centre) >= range || Vector3.Distance(point, ctrl.transform.position) <= RandomWalkMinStep) continue;
            if (!ctrl.GotoTarget(point, false, out _)) continue;
            if (ctrl.PlayerDoll?.NavAgent is { } agent)
                WorldServices.RaiseGlobalEvent(RandomWalkEvent, nodeId, agent.destination);
            return;
        }
    }

    /// <summary>A navigation-mesh point near a random point within half the range of the centre; the centre after 30 misses.</summary>
    public bool RandomPoint(Vector3 centre, float range, out Vector3 point)
    {
        for (int i = 0; i < PlacementTries; i++)
        {
            var inside = Engine.Random.insideUnitCircle;
            var candidate = centre + new Vector3(inside.X, 0f, inside.Y) * range / 2f;
            if (!NavMesh.SamplePosition(candidate, out var hit, RandomPointSearch, NavMesh.AllAreas)) continue;
            point = hit.position;
            return true;
        }
        point = centre;
        return false;
    }

    public void LetNpcFaceToPlayer(int nodeId)
    {
        if (NodeDoll(nodeId) is { } node && OwnDoll() is { } own) node.transform.LookAt(own.transform);
    }

    public void LetPlayerFaceToNpc(int nodeId)
    {
        if (NodeDoll(nodeId) is { } node && OwnDoll() is { } own) own.transform.LookAt(node.transform);
    }

    public void SetOwePlayerStopDistance(float distance)
    {
        if (OwnDoll()?.NavAgent is not { enabled: true }) return;
        OffsetOfDesAndMaster = distance;
        _kOwnPlayerMoveCtrl!.SetStopDistance(distance);
    }

    public void SetOwnPlayerCanRunState(bool canRun)
    {
        if (_kOwnPlayerMoveCtrl is not { } ctrl) return;
        ctrl.IsJoyStickStop = !canRun;
        OwnDoll()?.ActorCtrl?.PlayAnim(AnimType.NONE);
    }

    public void SetCanUseJoyStick(bool joystick)
    {
        if (_kOwnPlayerMoveCtrl is { } ctrl) ctrl.IsJoyStickMode = joystick;
    }

    /// <summary>Shows or hides the own player and the pet; a hidden pet stops following its master.</summary>
    public void SetOwnPlayerShowState(bool show, bool applyToPlayer, bool applyToPet)
    {
        if (applyToPlayer) _kOwnPlayerMoveCtrl?.SetShowState(show);
        if (!applyToPet || _kOwnPetMoveCtrl is not { } pet) return;
        pet.PetTarget = show && _kOwnPlayerMoveCtrl ? _kOwnPlayerMoveCtrl!.transform : null;
        pet.SetShowState(show);
    }

    public void SetOwnPlayerCustomPosRot(Vector3 position, Quaternion rotation, bool keepAgentOff) => OwnDoll()?.SetPosRot(position, rotation, keepAgentOff);

    public void OwnPlayerPlayAnim(AnimType kind, float fade) => OwnDoll()?.ActorCtrl?.PlayAnim(kind, fade);

    public void LetOwnPlayerAutoGoTo(Vector3 goal, Action<PlayerMoveController, Vector3, GameObject?>? arrival)
    {
        if (_kOwnPlayerMoveCtrl is not { } ctrl) return;
        ctrl.StopMoveFunc = arrival;
        ctrl.GotoTarget(goal, false, out _);
    }

    public void StopOwnPlayerAutoGoTo()
    {
        if (_kOwnPlayerMoveCtrl is not { } ctrl || OwnDoll()?.NavAgent is not { } agent) return;
        ctrl.StopMove();
        agent.destination = ctrl.transform.position;
    }

    public StageActorCtrl? GetOwnActorCtrl() => OwnDoll()?.ActorCtrl;

    public StageActorCtrl? GetOwnPetActorCtrl() => _kOwnPetMoveCtrl?.PlayerDoll?.ActorCtrl;

    public void SetEventRangeFunc(Action<GameObject>? enter, Action<GameObject>? exit, Action<GameObject, bool>? stay)
    {
        _kEnterRangeFunc = enter;
        _kExitRangeFunc = exit;
        _kStayRangeFunc = stay;
    }

    /// <summary>Calls the function once after <paramref name="delay"/> seconds of game time, unless <see cref="ResetAll"/> comes first.</summary>
    public void DelayCallLuaFunction(float delay, Action? func)
    {
        if (func is null) return;
        _kTimerMgr.Wait(delay, () => func());
    }

    /// <summary>Drops every character, the level's timers and its gestures; the sub camera and the public objects stay.</summary>
    public void ResetAll()
    {
        _kOwnPlayerMoveCtrl?.Release(false);
        _kOwnPlayerMoveCtrl = null;
        _kOwnPetMoveCtrl?.Release(false);
        _kOwnPetMoveCtrl = null;
        ShadowProjector.RemoveAllShadowCasterList();
        foreach (var ctrl in _kNodeMoveCtrls.Values) ctrl.Release(false);
        _kNodeMoveCtrls.Clear();
        ReleaseAllDolls();
        _kTimerMgr.Clear();
        RemoveGestures();
    }

    protected override void OnEnable() => RegisterGestures();

    protected override void OnDisable() => ResetAll();

    protected override void Update()
    {
        _kTimerMgr.OnUpdate(Time.deltaTime);
        base.Update();
        if (_bUpdateCameraPos && _kOwnPlayerMoveCtrl) FollowCamera(_kOwnPlayerMoveCtrl!.transform.position);
    }

    private static PlayerMoveController ControllerOf(GameObject dollObject)
    {
        var ctrl = dollObject.GetOrAddComponent<PlayerMoveController>();
        if (ctrl.PlayerDoll is null) ctrl.Init();
        return ctrl;
    }

    private static string NodeObjectName(int nodeId) => NodeNamePrefix + nodeId + "_doll";

    private DollControl? NodeDoll(int nodeId) => _kNodeMoveCtrls.TryGetValue(nodeId, out var ctrl) ? ctrl.PlayerDoll : null;

    private DollControl? OwnDoll() => _kOwnPlayerMoveCtrl?.PlayerDoll;

    private void IdleOnArrival(PlayerMoveController ctrl, Vector3 position, GameObject? target)
    {
        if (ctrl.PlayerDoll?.ActorCtrl is not { } actor) return;
        if (Engine.Random.Range(0, 20) <= 9) actor.PlayAnim(AnimType.IDLE2, IdleFade);
        actor.PlayAnim(AnimType.IDLE, IdleFade);
    }

    private void MonsterEventOnArrival(PlayerMoveController ctrl, Vector3 position, GameObject? target) => MonsterEvent(ctrl);

    // The scripts hear the same call as when the player walks into the node's range.
    private void MonsterEvent(PlayerMoveController ctrl)
    {
        if (ctrl.PlayerDoll?.ModelObj is not { } model || model.GetComponentInChildren<Collider>() is not { } collider) return;
        _kEnterRangeFunc?.Invoke(collider.gameObject);
    }

    private void OnEnterRange(Collider collider)
    {
        if (collider) _kEnterRangeFunc?.Invoke(collider.gameObject);
    }

    private void OnExitRange(Collider collider)
    {
        if (collider) _kExitRangeFunc?.Invoke(collider.gameObject);
    }

    private void OnStayRange(Collider collider, bool inFront)
    {
        if (collider) _kStayRangeFunc?.Invoke(collider.gameObject, inFront);
    }
}
