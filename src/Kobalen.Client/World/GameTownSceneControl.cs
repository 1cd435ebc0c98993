/*
 * Holds the town's characters and anchors and ties the scene's life cycle to them. Enabling maps
 * the anchors and registers the gestures; the Create methods then build a doll, give it a
 * PlayerMoveController and enter it under its id in _players, _pets or _npcs, which the other
 * methods search. Model loading answers later through the On...Loaded callbacks. An owner must be
 * created before its pet, and the own player's creation sets _ownUserId, on which pets, taps and
 * greetings depend. Update polls the staged sequences, while timers drive random walks and
 * destination syncing. Release empties the maps, and OnDestroy runs it.
 */
using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.AI;
using Timer = Kobalen.Client.Common.Timer;

namespace Kobalen.Client.World;

/// <summary>
/// The town, the social hub: its anchors, its characters (the own player and pet, other players walking at random,
/// their pets, NPCs on their anchors), taps and camera areas, the staged ways in and out of the home door, and the
/// commands the town's scripts give its characters. One town at a time, reached through <see cref="GetInst"/>.
/// </summary>
public sealed partial class GameTownSceneControl : SceneDollBase
{
    public const string OwnPlayerName = "OwnPlayer";
    /// <summary>
    /// ClassifyDoll splits the finished object name at '_' and matches the part before the id, so
    /// this prefix and PetPrefix must change together with it.
    /// </summary>
    public const string OtherPlayerPrefix = "OtherPlayer_";
    public const string PetPrefix = "Pet_";
    /// <summary>
    /// Looked up below the Other_Door anchor, not from the scene's root.
    /// </summary>
    public const string DoorObstaclePath = "Town_Door/Door_Obstacle";

    /// <summary>
    /// Set in Awake and on each enabling, and cleared on destruction only if it still points to
    /// this town.
    /// </summary>
    private static GameTownSceneControl? s_instance;

    /// <summary>The radius of <see cref="RandomPoint(Vector3, out Vector3)"/>.</summary>
    public static float randomRadius = 3f;

    /// <summary>
    /// Parent of the own player and the own pet; the other players and their pets go under
    /// m_OtherHeroRoot.
    /// </summary>
    public Transform? m_OwnHeroRoot;
    public Transform? m_OtherHeroRoot;
    /// <summary>
    /// Anchors are found below this as folder and member name, for instance "PF_root/PF_Born".
    /// </summary>
    public Transform? m_SceneObjsRoot;
    public float PlayerMoveSpeed = 8f;
    public bool MoveIsUseTimeDelta = true;
    public float MoveDisPerFrame = 0.02f;
    public float PlayerMoveAcceleration = 8f;
    public float PlayerMoveAniSpeed = 1f;
    /// <summary>
    /// The own player's stopping distance from a walk goal.
    /// </summary>
    public float OffsetOfDesAndMaster = 1f;
    /// <summary>
    /// Both the pet's stopping distance and how far from its owner it is set down.
    /// </summary>
    public float OffsetOfPetAndMaster = 3f;
    public GameObject?[] m_CabHideSceneRoot = [];
    /// <summary>
    /// Seconds given to the timer that checks the own destination.
    /// </summary>
    public float m_fSyncPosTime = 3f;
    public bool IsCanJoyStickUntilAutoGoto = true;
    public float CheckCameraCanViewLength;
    public float CheckCameraCanViewBound = 0.1f;

    /// <summary>
    /// Holds only the anchors found in the scene, so each lookup must allow for a missing one.
    /// </summary>
    private readonly Dictionary<SceneObjEnum, Transform> _sceneObjs = new();
    private readonly Dictionary<int, PlayerMoveController> _players = new();
    private readonly Dictionary<int, PlayerMoveController> _pets = new();
    private readonly Dictionary<int, PlayerMoveController> _npcs = new();
    /// <summary>
    /// Has entries only for players created with randomWalk; the timer must be stopped when its
    /// player goes.
    /// </summary>
    private readonly Dictionary<int, Timer> _randomWalks = new();
    private readonly List<HeadLookCameraConfigObj> _soundConfigObjs = new();
    private HeadLookCamera? _headLookCamera;
    private int _ownUserId;
    /// <summary>
    /// Read it through OwnMoveCtrl, which turns a destroyed controller into null.
    /// </summary>
    private PlayerMoveController? _ownMoveCtrl;
    private Timer? _syncTimer;
    /// <summary>
    /// The last destination sent to the scripts; an unchanged one is not sent again.
    /// </summary>
    private Vector3 _lastSyncedDestination;
    private GameObject? _doorObstacle;
    private bool _dollsVisible = true;
    private bool _ownNeedShadow;
    /// <summary>
    /// Set when the own pet's model has loaded, not when the pet is created.
    /// </summary>
    private bool _ownPetNeedShadow;
    private Action<int, int>? _loadModelOkFunc;

    /// <summary>
    /// A destroyed town tests false, so callers get null and not a dead object.
    /// </summary>
    public static GameTownSceneControl? GetInst() => s_instance ? s_instance : null;

    /// <summary>The players by user id, the own one among them.</summary>
    public IReadOnlyDictionary<int, PlayerMoveController> Players => _players;

    /// <summary>The pets by their owner's user id.</summary>
    public IReadOnlyDictionary<int, PlayerMoveController> Pets => _pets;

    /// <summary>The NPCs by NPC id.</summary>
    public IReadOnlyDictionary<int, PlayerMoveController> Npcs => _npcs;

    /// <summary>The own player's controller, from its creation until every player is removed.</summary>
    public PlayerMoveController? OwnMoveCtrl => _ownMoveCtrl ? _ownMoveCtrl : null;

    public int OwnUserId => _ownUserId;

    /// <summary>The timer that walks a player at random, while the player is in the town.</summary>
    public Timer? RandomWalkOf(int userId) => _randomWalks.GetValueOrDefault(userId);

    protected override void Awake()
    {
        base.Awake();
        s_instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        InitSceneAnchors();
        RegisterGestures();
        LoadGroundArrow();
    }

    protected override void OnDisable()
    {
        UnregisterGestures();
        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        UpdateCameraAnimation();
        UpdateHomeDoor();
        UpdateGreetings();
    }

    /// <summary>
    /// Release comes before ReleaseGroundArrow, so the shown arrow is gone when its template is
    /// released.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        Release();
        ReleaseGroundArrow();
        // Another town may have taken the place already; its reference must not be cleared.
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Kept for the scripts; the town's nodes come with its scene.</summary>
    public void LoadSceneNode() { }

    // ---- anchors ----

    /// <summary>The folder of an anchor under the scene-objects root.</summary>
    public static string AnchorFolder(SceneObjEnum key) => (int)key switch
    {
        < 15 => "PF_root",
        <= 20 => "AF_root",
        <= 25 => "Npc_root",
        _ => "Other_root",
    };

    /// <summary>
    /// Rebuilds the anchor map from the scene. The enum member's name is the object's name, and
    /// AnchorFolder gives its folder; a member without an object is left out.
    /// </summary>
    private void InitSceneAnchors()
    {
        s_instance = this;
        _sceneObjs.Clear();
        for (var key = SceneObjEnum.None; key < SceneObjEnum.SceneFuncObj_Num; key++)
        {
            if (m_SceneObjsRoot?.Find(AnchorFolder(key) + "/" + key) is not { } anchor) continue;
            _sceneObjs[key] = anchor;
            // A negative audio id means the anchor has no sound to play.
            if (anchor.GetComponent<HeadLookCameraConfigObj>() is { m_Config.m_AudioID: >= 0 } sound) _soundConfigObjs.Add(sound);
        }
        if (_sceneObjs.TryGetValue(SceneObjEnum.Other_Door, out var door)) _doorObstacle = door.Find(DoorObstaclePath)?.gameObject;
        BubbleInfo.PreLoadPrefab();
    }

    /// <summary>
    /// Gives false and the zero vector when the anchor is missing or has been destroyed.
    /// </summary>
    public bool GetSceneObjPos(SceneObjEnum key, out Vector3 position)
    {
        bool found = _sceneObjs.TryGetValue(key, out var anchor) && anchor;
        position = found ? anchor!.position : Vector3.Zero;
        return found;
    }

    public bool GetSceneObj(SceneObjEnum key, out GameObject? obj)
    {
        bool found = _sceneObjs.TryGetValue(key, out var anchor) && anchor;
        obj = found ? anchor!.gameObject : null;
        return found;
    }

    public bool GetSceneBubbleInfo(SceneObjEnum key, out BubbleInfo? bubble)
    {
        bubble = _sceneObjs.TryGetValue(key, out var anchor) && anchor ? anchor.GetComponent<BubbleInfo>() : null;
        return bubble is not null;
    }

    /// <summary>The anchor named so (from <see cref="SceneObjEnum.PF_Born"/> on); none and false for any other name.</summary>
    public bool ChangeGameObjectNameToSceneObjEnum(string? name, out SceneObjEnum key)
    {
        for (var k = SceneObjEnum.PF_Born; k < SceneObjEnum.SceneFuncObj_Num; k++)
        {
            // The match is exact, upper and lower case included; None lies outside the loop, so it
            // is not accepted as a name.
            if (k.ToString() != name) continue;
            key = k;
            return true;
        }
        key = SceneObjEnum.None;
        return false;
    }

    /// <summary>
    /// A missing anchor becomes the zero vector without a sign of it; use GetSceneObjPos where the
    /// difference matters.
    /// </summary>
    private Vector3 AnchorPosition(SceneObjEnum key) => GetSceneObjPos(key, out var position) ? position : Vector3.Zero;

    // ---- characters ----

    public void SetLoadModelOkFunc(Action<int, int>? func) => _loadModelOkFunc = func;

    private void NotifyModelLoaded(int id, LoadModelType type) => _loadModelOkFunc?.Invoke(id, (int)type);

    /// <summary>
    /// Reuses a controller the doll's object already has, and runs Init only while it has no
    /// PlayerDoll, so a reused one is not initialised twice.
    /// </summary>
    private static PlayerMoveController ControllerOf(DollControl doll)
    {
        var controller = doll.gameObject.GetComponent<PlayerMoveController>() ?? doll.gameObject.AddComponent<PlayerMoveController>();
        if (controller.PlayerDoll is null) controller.Init();
        return controller;
    }

    public void CreateOwnPlayer(string model, int scale, int userId, string playerName, Vector3 position, bool isReCreate, bool needShadow, int headOffset)
    {
        // A re-creation keeps the pet; a fresh creation under the same id removes it along with
        // the old player.
        if (_players.ContainsKey(userId)) RemoveOnePlayer(userId, !isReCreate);
        _ownNeedShadow = needShadow;
        // Set before the doll is made, because OnOwnLoaded reports this id when the model arrives.
        _ownUserId = userId;
        var doll = CreateSceneDoll(model, scale, OwnPlayerName, m_OwnHeroRoot, DollTypeEnum.Player, true, false, position, false, OnOwnLoaded);
        // The scale comes in percent: 150 gives 1.5.
        doll.transform.localScale = Vector3.One * (scale / 100f);
        doll.HPOffsetY = headOffset;
        doll.SetBornPos(position, 180f);
        var controller = ControllerOf(doll);
        _ownMoveCtrl = controller;
        controller.PlayerID = userId;
        controller.SetIsOwePlayer(true);
        // One sync timer, whatever the number of creations.
        _syncTimer?.Stop();
        _syncTimer = SetCDTimeCallback(m_fSyncPosTime, CheckOwnDestination);
        controller.SetPlayerSpeed(PlayerMoveSpeed, PlayerMoveAcceleration);
        controller.SetPlayerMoveInfo(MoveIsUseTimeDelta, MoveDisPerFrame);
        _headLookCamera = GetComponent<HeadLookCamera>();
        // Without the camera the method stops here, before the name, the move callbacks and the
        // entry in _players are set.
        if (_headLookCamera is null)
        {
            Debug.LogError("!!!Can't find HeadLookCamera!!!");
            return;
        }
        SetCameraTarget(controller.transform, null);
        controller.SetPlayerName(playerName, true, CheckCameraCanViewLength, CheckCameraCanViewBound);
        controller.SetStopDistance(OffsetOfDesAndMaster);
        controller.StartMoveFunc = OnOwnStartMove;
        controller.StopMoveFunc = OnOwnStopMove;
        controller.EnterAreaFunc = OnOwnEnterArea;
        controller.ExitAreaFunc = OnOwnExitArea;
        _players[userId] = controller;
        controller.IsCanJoyStickUntilAutoGoto = IsCanJoyStickUntilAutoGoto;
        // A re-creation does not start the scene's sounds again.
        if (!isReCreate) PlaySceneSounds();
        controller.IsJoyStickMode = false;
    }

    private void OnOwnLoaded(DollControl doll)
    {
        NotifyModelLoaded(_ownUserId, LoadModelType.OwnPlayer);
        // The animation control belongs to the loaded model, so the walk speed is set here and not
        // at creation.
        if (doll.ModelObj) SetOwnWalkAnimSpeed(PlayerMoveAniSpeed);
    }

    private void SetOwnWalkAnimSpeed(float speed)
    {
        if (OwnMoveCtrl?.PlayerDoll?.ActorCtrl?.m_kAnimCtrl is { } animation) animation.SetAnimSpeed(AnimType.WALK, speed);
    }

    /// <summary>
    /// Swaps the model on the spot: the old doll's position is read before CreateOwnPlayer removes
    /// it, and without an own player nothing happens.
    /// </summary>
    public void ReCreateOwnPlayer(string model, int scale, int userId, string playerName, bool hidden, bool needShadow, int headOffset)
    {
        if (!GetOnePlayerPos(_ownUserId, out var position)) return;
        CreateOwnPlayer(model, scale, userId, playerName, position, true, needShadow, headOffset);
        // The pet still pointed at the removed player's transform, so it is bound to the new one.
        SetPetFollow(userId, false);
        SetOwnPlayerShowState(!hidden);
    }

    public void CreateOtherPlayer(string model, int scale, int userId, string playerName, Vector3 position, bool isReCreate, bool randomWalk, int headOffset)
    {
        if (_players.ContainsKey(userId)) RemoveOnePlayer(userId, !isReCreate);
        if (_players.ContainsKey(userId)) return;
        var doll = CreateSceneDoll(model, scale, OtherPlayerPrefix + userId, m_OtherHeroRoot, DollTypeEnum.OtherPlayer, true, false, position, true,
            loaded => OnOtherLoaded(userId, loaded));
        doll.transform.localScale = Vector3.One * (scale / 100f);
        // Faces a random way, in whole degrees.
        doll.SetBornPos(position, Engine.Random.Range(0, 360));
        doll.HPOffsetY = headOffset;
        var controller = ControllerOf(doll);
        if (controller.PlayerDoll is null) Debug.LogError(string.Format("PlayerDoll[{0}] is null", userId));
        controller.PlayerID = userId;
        controller.SetPlayerSpeed(PlayerMoveSpeed, PlayerMoveAcceleration);
        // Each walker draws its own time between 5 and 10 seconds, so that they do not set off
        // together.
        if (randomWalk) _randomWalks[userId] = SetCDTimeCallback(Engine.Random.Range(5f, 10f), () => RandomWalk(controller));
        controller.SetPlayerName(playerName, true, CheckCameraCanViewLength, CheckCameraCanViewBound);
        _players[userId] = controller;
    }

    private void OnOtherLoaded(int userId, DollControl doll)
    {
        NotifyModelLoaded(userId, LoadModelType.OtherPlayer);
        // A model that arrives while dolls are hidden must be hidden as well.
        if (!_dollsVisible) doll.ModelObj?.SetActive(false);
    }

    private void RandomWalk(PlayerMoveController controller)
    {
        // The timer may fire after the controller was destroyed.
        if (!controller) return;
        // Range leaves out its upper bound for whole numbers; the + 1 lets PF_Businessman be drawn
        // too.
        var key = (SceneObjEnum)Engine.Random.Range((int)SceneObjEnum.PF_Arena, (int)SceneObjEnum.PF_Businessman + 1);
        // Goes near the drawn anchor, or, if the scene lacks it, to a point within 10 units of the
        // origin.
        bool found = _sceneObjs.TryGetValue(key, out var anchor) && anchor
            ? RandomPoint(anchor!.position, randomRadius, out var point)
            : RandomPoint(Vector3.Zero, 10f, out point);
        if (found) controller.GotoTarget(point, true, out _);
    }

    /// <summary>A point of the navigation mesh within <paramref name="radius"/> of the centre, in 30 tries; else the centre and false.</summary>
    public static bool RandomPoint(Vector3 center, float radius, out Vector3 result)
    {
        for (int i = 0; i < 30; i++)
        {
            var candidate = center + Engine.Random.insideUnitSphere * radius;
            // The mesh point may lie up to 1 unit from the candidate, so with radius 3 the result
            // can be up to 4 units from the centre.
            if (!NavMesh.SamplePosition(candidate, out var hit, 1f, NavMesh.AllAreas)) continue;
            result = hit.position;
            return true;
        }
        // After 30 misses the centre itself is returned, which need not lie on the mesh; callers
        // must check the result.
        result = center;
        return false;
    }

    public static bool RandomPoint(Vector3 center, out Vector3 result) => RandomPoint(center, randomRadius, out result);

    public void CreatePet(string model, int scale, int ownerId, Vector3 position, bool needShadow)
    {
        // One pet per owner: the old one goes first.
        RemoveOnePet(ownerId);
        var parent = ownerId == _ownUserId ? m_OwnHeroRoot : m_OtherHeroRoot;
        var doll = CreateSceneDoll(model, scale, PetPrefix + ownerId, parent, DollTypeEnum.Pet, true, false, position, false,
            loaded => OnPetLoaded(ownerId, needShadow, loaded));
        // Multiplies whatever scale the doll already has, unlike the players' scale, which is set
        // outright.
        doll.transform.localScale *= 1.4f;
        // Without the owner in _players, the placing, the controller and the entry in _pets are
        // all left out.
        if (!_players.TryGetValue(ownerId, out var owner)) return;
        var forward = owner.transform.forward;
        var spot = RandomPetPoint(position, forward);
        doll.transform.rotation = Rotation.LookRotation(forward, Vector3.UnitY);
        // Warp moves the agent together with the doll, so its navigation starts from the new spot.
        doll.NavAgent?.Warp(spot);
        var controller = ControllerOf(doll);
        if (controller.PlayerDoll is null) Debug.LogError(string.Format("petMoveCtrl.PlayerDoll[{0}] is null", ownerId));
        controller.PlayerID = 0;
        controller.SetPlayerSpeed(PlayerMoveSpeed, PlayerMoveAcceleration);
        controller.SetStopDistance(OffsetOfPetAndMaster);
        // Other players' pets follow at once. The own pet waits for SetPetFollow, so that the
        // staged entry decides when it starts.
        if (ownerId != _ownUserId) controller.PetTarget = owner.transform;
        _pets[ownerId] = controller;
    }

    private void OnPetLoaded(int ownerId, bool needShadow, DollControl doll)
    {
        NotifyModelLoaded(ownerId, LoadModelType.Pet);
        if (ownerId == _ownUserId) _ownPetNeedShadow = needShadow;
        if (!_dollsVisible) doll.ModelObj?.SetActive(false);
    }

    private Vector3 RandomPetPoint(Vector3 position, Vector3 forward)
    {
        // Points straight behind the owner, OffsetOfPetAndMaster long: facing (0, 0, 1) with 3
        // gives (0, 0, -3).
        var back = -Vector3.Normalize(forward) * OffsetOfPetAndMaster;
        var candidate = position;
        for (int i = 0; i < 30; i++)
        {
            // Turned by up to 90 degrees either way, the candidates lie on the half circle behind
            // the owner.
            candidate = position + Vector3.Transform(back, Rotation.Euler(0f, Engine.Random.Range(-90, 90), 0f));
            if (NavMesh.SamplePosition(candidate, out var hit, 1f, NavMesh.AllAreas)) return hit.position;
        }
        // No candidate was near the mesh in 30 tries; the last one is used as it is.
        return candidate;
    }

    public void ReCreatePet(string model, int scale, int ownerId, bool needShadow)
    {
        if (!GetPetPos(_ownUserId, out var position)) return;
        CreatePet(model, scale, ownerId, position, needShadow);
        // CreatePet leaves the own pet unbound, so it is bound here.
        SetPetFollow(ownerId, false);
    }

    /// <summary>Binds the pet to its owner, or (<paramref name="stop"/>) lets it go.</summary>
    private void SetPetFollow(int userId, bool stop)
    {
        // Does nothing unless both pet and owner are present.
        if (!_pets.TryGetValue(userId, out var pet) || !_players.TryGetValue(userId, out var player)) return;
        pet.PetTarget = stop ? null : player.transform;
    }

    private void SendPetToAnchor(int userId, SceneObjEnum key)
    {
        // The pet is let go first, so that following its owner does not compete with the
        // destination set below.
        SetPetFollow(_ownUserId, true);
        if (!_pets.TryGetValue(userId, out var pet) || !_players.ContainsKey(userId)) return;
        pet.GetComponent<NavMeshAgent>()?.SetDestination(AnchorPosition(key));
    }

    /// <summary>The doll name of an NPC: the anchor member of its id + 20, or the number as text outside the anchors.</summary>
    public static string NpcDollName(int npcId)
    {
        // NPC ids 1 to 5 become 21 to 25, the range AnchorFolder places in "Npc_root".
        var key = (SceneObjEnum)(npcId + 20);
        return Enum.IsDefined(key) ? key.ToString() : (npcId + 20).ToString();
    }

    public void CreateNPC(string model, int scale, int npcId, string? name, int headOffset)
    {
        RemoveOneNpc(npcId);
        if (_npcs.ContainsKey(npcId)) return;
        // Without an anchor no NPC is made, though an earlier one with this id is already gone by
        // then.
        if (m_SceneObjsRoot?.Find("Npc_root/Npc_" + npcId) is not { } anchor) return;
        var doll = CreateSceneDoll(model, scale, NpcDollName(npcId), anchor, DollTypeEnum.Npc, false, false, anchor.position, true,
            loaded => OnNpcLoaded(npcId, loaded));
        doll.transform.localPosition = Vector3.Zero;
        // Position, rotation and scale are taken from the anchor; the scale argument goes to
        // CreateSceneDoll alone.
        doll.transform.position = anchor.position;
        doll.transform.localRotation = anchor.localRotation;
        doll.transform.localScale = anchor.localScale;
        doll.HPOffsetY = headOffset;
        var controller = doll.gameObject.GetComponent<PlayerMoveController>();
        if (controller is null)
        {
            controller = doll.gameObject.AddComponent<PlayerMoveController>();
            controller.Init();
        }
        controller.PlayerID = npcId;
        // An NPC without a name gets no name set.
        if (!string.IsNullOrEmpty(name)) controller.SetPlayerName(name, true, CheckCameraCanViewLength, CheckCameraCanViewBound);
        _npcs[npcId] = controller;
    }

    private void OnNpcLoaded(int npcId, DollControl doll)
    {
        NotifyModelLoaded(npcId, LoadModelType.Npc);
        if (!_dollsVisible) doll.ModelObj?.SetActive(false);
    }

    public void RemoveOnePlayer(int userId, bool removePet)
    {
        // An unknown id ends here, and then the pet is not touched either, even with removePet.
        if (!_players.Remove(userId, out var controller)) return;
        // A removed player walks no more: its random walk ends with it.
        if (_randomWalks.Remove(userId, out var walk)) walk.Stop();
        if (controller == _ownMoveCtrl) _ownMoveCtrl = null;
        if (controller)
        {
            // The name is read before Release, since RemoveSceneDoll finds the doll by it
            // afterwards.
            string name = controller.gameObject.name;
            controller.Release(true);
            RemoveSceneDoll(name, false, true);
        }
        if (removePet) RemoveOnePet(userId);
    }

    public void RemoveOnePet(int ownerId)
    {
        if (!_pets.Remove(ownerId, out var controller) || !controller) return;
        string name = controller.gameObject.name;
        controller.Release(true);
        RemoveSceneDoll(name, false, true);
    }

    public void RemoveOneNpc(int npcId)
    {
        if (!_npcs.Remove(npcId, out var controller) || !controller) return;
        RemoveSceneDoll(controller.gameObject.name, false, true);
    }

    /// <summary>
    /// Pets are reached through their owners' ids. The maps are cleared after the loop, and the
    /// timers are stopped so that no walk fires for a removed player.
    /// </summary>
    public void RemoveAllPlayer()
    {
        foreach (var userId in _players.Keys.ToList())
        {
            if (_players[userId] is { } player && player)
            {
                string name = player.gameObject.name;
                player.Release(false);
                RemoveSceneDoll(name, false, true);
            }
            if (_pets.TryGetValue(userId, out var pet) && pet)
            {
                string name = pet.gameObject.name;
                pet.Release(false);
                RemoveSceneDoll(name, false, true);
            }
        }
        foreach (var walk in _randomWalks.Values) walk.Stop();
        _randomWalks.Clear();
        _players.Clear();
        _pets.Clear();
        _ownMoveCtrl = null;
    }

    public void RemoveAllNpc()
    {
        // The keys are copied first, so the loop does not depend on the map staying unchanged.
        foreach (var npcId in _npcs.Keys.ToList())
            if (_npcs[npcId] is { } npc && npc && npc.PlayerDoll is not null) RemoveSceneDoll(npc.gameObject.name, false, true);
        _npcs.Clear();
    }

    public bool GetOnePlayerPos(int userId, out Vector3 position) => PositionOf(_players, userId, out position);

    public bool GetPetPos(int ownerId, out Vector3 position) => PositionOf(_pets, ownerId, out position);

    /// <summary>
    /// Reads the doll's position, not the controller's; a missing or destroyed controller or doll
    /// gives false and the zero vector.
    /// </summary>
    private static bool PositionOf(Dictionary<int, PlayerMoveController> map, int id, out Vector3 position)
    {
        if (map.TryGetValue(id, out var controller) && controller && controller.PlayerDoll is { } doll && doll)
        {
            position = doll.transform.position;
            return true;
        }
        position = Vector3.Zero;
        return false;
    }

    private void SetOwnPlayerShowState(bool show) => OwnMoveCtrl?.SetShowState(show);

    /// <summary>
    /// Run by the sync timer. It sends the agent's goal once per change, so a player who stands
    /// still causes no script calls.
    /// </summary>
    private void CheckOwnDestination()
    {
        if (OwnMoveCtrl?.PlayerDoll is not { } doll || !doll || doll.NavAgent is not { } agent) return;
        var destination = agent.destination;
        if (destination == _lastSyncedDestination) return;
        SyncOwnPlayerPos(destination);
        _lastSyncedDestination = destination;
    }

    private void PlaySceneSounds()
    {
        foreach (var sound in _soundConfigObjs)
            if (sound) sound.PlaySound();
    }

    /// <summary>
    /// Also empties the list, so PlaySceneSounds finds nothing until InitSceneAnchors fills it
    /// again.
    /// </summary>
    private void StopSceneSounds()
    {
        foreach (var sound in _soundConfigObjs)
            if (sound) sound.StopSound();
        _soundConfigObjs.Clear();
    }

    /// <summary>Empties the town: characters, arrow, sounds and shadows go, clicks and the camera come back. The town stays usable.</summary>
    public void Release()
    {
        CloseHomeDoor();
        ShadowProjector.RemoveAllShadowCasterList();
        // Must come before RemoveAllPlayer, which clears the own controller and would leave nobody
        // to show.
        SetOwnPlayerShowState(true);
        RemoveAllPlayer();
        DeleteGroundEffect();
        AudioManager.SetAudioListenerPos(Vector3.Zero);
        AudioManager.CameraModuleMode = true;
        StopSceneSounds();
        RemoveAllNpc();
        // Undoes what an interrupted entry or the go-home walk left switched off.
        CanClick = true;
        _headLookCamera?.CameraAniState(false, false);
        BubbleInfo.SetUICanvas3DObjShow(true);
        _syncTimer = null;
        ReleaseAll();
    }
}
