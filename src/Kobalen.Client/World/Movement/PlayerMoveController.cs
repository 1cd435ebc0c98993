using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Timer = Kobalen.Client.Common.Timer;
using Kobalen.Engine.AI;
using Kobalen.Engine.UI;

namespace Kobalen.Client.World;

/// <summary>
/// Moves one character of a world scene over the navigation mesh: along a path to a goal (go-to), directly by the
/// on-screen joystick's axes (the own player), or after its master (a pet). It keeps the model's walk and idle
/// animation in step with the movement, tells the scene when a movement starts and ends and when the own player
/// enters, stays in or leaves a trigger area, plays the move sound while the own player walks, keeps the audio
/// listener on the own player, and owns the name bubble and the timed word bubble over the character's head.
/// </summary>
public sealed class PlayerMoveController : Behaviour, ITriggerHandler
{
    public const string EventRootName = "EventRootNode";
    public const string DefaultMoveTimelineName = "SSS_BHeroAudio_Move";

    /// <summary>Joystick input of this length or less is no input.</summary>
    private const float IdleInput = 0.1f;

    private const float AgentHeight = 1.65f, AgentRadius = 0.01f, AgentAngularSpeed = 1000f;
    private const float WalkFade = 0.12f;
    private const float ArrivalMargin = 0.5f;
    private const float SampleDistance = 10f;

    /// <summary>The node that holds a bubble's content in its UI object, in every kind of bubble.</summary>
    private const string BubbleNode = "Node_Bubble";

    /// <summary>The room between the name's line and the word bubble over it, in the bubbles' own units.</summary>
    private const float NameClearance = 2f;

    public int PlayerID;

    /// <summary>Called with the controller, the doll's position and the goal object when a movement starts.</summary>
    public Action<PlayerMoveController, Vector3, GameObject?>? StartMoveFunc;

    /// <summary>Called with the controller, the doll's position and the goal object when a movement ends.</summary>
    public Action<PlayerMoveController, Vector3, GameObject?>? StopMoveFunc;

    public Action<Collider>? EnterAreaFunc;
    public Action<Collider>? ExitAreaFunc;

    /// <summary>The own player stays in an event area; the flag tells whether it is in front of the area.</summary>
    public Action<Collider, bool>? StayAreaFunc;

    /// <summary>A flag for the scenes; the controller does not read it.</summary>
    public bool CanClick = true;

    private bool _isOwnPlayer;
    private bool _isOwnPet;
    private NavMeshAgent? _navAgent;
    private DollControl? _playerDoll;
    private bool _isMovingToTarget;
    private bool _isWalkingAniPlay;
    private GameObject? _moveTargetObj;
    private readonly TimerMgr _timerMgr = new();
    private float _moveSpeed = 3.5f;
    private bool _moveIsUseTimeDelta;
    private float _moveDisPerFrame = 0.018f;
    private float _acceleration = 8f;
    private float _stopDistance = 3f;
    private BubbleInfo? _bubblePlayerName;
    private BubbleInfo? _bubbleHeadWord;
    private Timer? _headWordTimer;
    private Transform? _petTarget;
    private PlayerMoveController? _petMoveCtrl;
    private bool _warpOnStopWalk;
    private bool _isAutoMoving;
    private bool _inited;
    private bool _released;
    private Vector3 _lastDirection;
    private bool _areaFrontReported;
    private bool _areaBackReported;
    private bool _joyStickMoving;

    // The move sound: its running timeline (as its stop), and the state of its template, which is requested once and
    // given back once, when the controller goes.
    private Action<bool>? _moveTimelineStop;
    private bool _moveTimelineRequested;
    private bool _moveTimelineLoaded;
    private int _moveTimelineLoadId;
    private bool _moveTimelineWanted;

    public string MoveTimelineName { get; set; } = DefaultMoveTimelineName;

    public bool IsJoyStickMode { get; set; }

    /// <summary>While set, the joystick is ignored during a go-to movement.</summary>
    public bool IsCanJoyStickUntilAutoGoto { get; set; } = true;

    /// <summary>While set, joystick input is ignored.</summary>
    public bool IsJoyStickStop { get; set; }

    /// <summary>Degrees from an event area's forward within which the character counts as in front of it.</summary>
    public float ForwardHalfAngle { get; set; } = 60f;

    /// <summary>The master this character follows (set on a pet).</summary>
    public Transform? PetTarget { get => _petTarget; set => _petTarget = value; }

    /// <summary>The own pet's controller (set on its master).</summary>
    public PlayerMoveController? PetMoveCtrl { get => _petMoveCtrl; set => _petMoveCtrl = value; }

    public GameObject? MoveTargetObj => _moveTargetObj;
    public bool IsWalkingAniPlay => _isWalkingAniPlay;
    public BubbleInfo? BubblePlayerName => _bubblePlayerName;
    public BubbleInfo? BubbleHeadWord => _bubbleHeadWord;
    public bool IsOwnPlayer => _isOwnPlayer;
    public bool IsOwnPet => _isOwnPet;
    public bool IsMovingToTarget => _isMovingToTarget;
    public bool IsAutoMoving => _isAutoMoving;
    public bool IsJoyStickMoving => _joyStickMoving;
    public Vector3 LastDirection => _lastDirection;
    public float MoveSpeed => _moveSpeed;
    public float Acceleration => _acceleration;
    public float StopDistance => _stopDistance;

    /// <summary>The agent's remaining path length; 0 without an agent.</summary>
    public float remainingDistance => _navAgent ? _navAgent!.remainingDistance : 0f;

    /// <summary>The character's doll; set up on first use. None for good after <see cref="Release"/>.</summary>
    public DollControl? PlayerDoll
    {
        get
        {
            if (_playerDoll is null && !_released) Init();
            return _playerDoll ? _playerDoll : null;
        }
    }

    /// <summary>Finds the doll and the agent and sets the agent up; once only.</summary>
    public void Init()
    {
        if (_inited) return;
        _playerDoll = GetComponentInChildren<DollControl>(true);
        _navAgent = GetComponent<NavMeshAgent>();
        if (AgentActive)
        {
            ApplyAgentSetUp();
            if (_isOwnPlayer) _navAgent!.updateRotation = false;
        }
        UpdateCapsuleCollider();
        _inited = true;
    }

    /// <summary>Marks the character as the local player (or not); the local player gets a trigger body and capsule.</summary>
    public void SetIsOwePlayer(bool own)
    {
        _isOwnPlayer = own;
        _warpOnStopWalk = own;
        if (!own) return;
        var body = gameObject.GetOrAddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeAll;
        var capsule = gameObject.GetOrAddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 1.7f;
        capsule.center = new Vector3(0f, capsule.height / 2f, 0f);
        capsule.isTrigger = true;
        if (AgentActive) _navAgent!.updateRotation = false;
    }

    public void SetIsOwePet(bool ownPet) => _isOwnPet = ownPet;

    public void SetPlayerSpeed(float speed, float acceleration)
    {
        _moveSpeed = speed;
        _acceleration = acceleration;
        if (!AgentActive) return;
        _navAgent!.speed = speed;
        _navAgent.acceleration = acceleration;
    }

    public void SetPlayerMoveInfo(bool useFrameTime, float stepTime)
    {
        _moveIsUseTimeDelta = useFrameTime;
        _moveDisPerFrame = stepTime;
    }

    /// <summary>Sets the stopping distance; ignored without an active agent.</summary>
    public void SetStopDistance(float distance)
    {
        if (!AgentActive) return;
        _stopDistance = distance;
        _navAgent!.stoppingDistance = distance;
    }

    /// <summary>
    /// Walks to a goal along the navigation mesh (to the nearest mesh point within 10 units when sampling). A goal
    /// closer than the stopping distance + 0.5 is not walked to: <paramref name="arrived"/> is true, the own player's
    /// stop callback runs, and the result is false. False also without an active agent or when the agent refuses.
    /// </summary>
    public bool GotoTarget(Vector3 goal, bool sampleOnNavMesh, out bool arrived)
    {
        arrived = false;
        if (!AgentActive) return false;
        var agent = _navAgent!;
        if (sampleOnNavMesh && NavMesh.SamplePosition(goal, out var hit, SampleDistance, NavMesh.AllAreas)) goal = hit.position;
        var from = agent.transform.position;
        var flatGoal = new Vector3(goal.X, from.Y, goal.Z);
        if (agent.stoppingDistance + ArrivalMargin > Vector3.Distance(from, flatGoal))
        {
            if (_isOwnPlayer) StopMoveFunc?.Invoke(this, DollPosition, _moveTargetObj);
            arrived = true;
            return false;
        }
        if (!agent.isOnNavMesh || !TrySetDestination(goal)) return false;
        agent.isStopped = false;
        _isMovingToTarget = true;
        Face(flatGoal - from);
        return true;
    }

    /// <summary>As <see cref="GotoTarget"/>, toward an object that becomes the movement's goal object.</summary>
    public bool GotoTargetObj(GameObject goalObj, bool sampleOnNavMesh, out bool arrived)
    {
        arrived = false;
        if (!AgentActive) return false;
        _moveTargetObj = goalObj;
        return GotoTarget(goalObj.transform.position, sampleOnNavMesh, out arrived);
    }

    public void SetTagetObj(GameObject? target) => _moveTargetObj = target;

    /// <summary>Moves the agent directly by a step (no path) and turns the character along it.</summary>
    public void SetTargetDirection(Vector3 step)
    {
        _lastDirection = step;
        if (!AgentActive) return;
        _navAgent!.Move(step);
        Face(step);
    }

    /// <summary>Ends a go-to: the agent's destination becomes where it stands, and the arrival ends the walk.</summary>
    public void StopMove()
    {
        if (_navAgent && _navAgent!.enabled) TrySetDestination(transform.position);
    }

    /// <summary>The own player drops its path at once, where it stands.</summary>
    public void StopWalk()
    {
        if (_navAgent && _warpOnStopWalk) _navAgent!.Warp(_navAgent.transform.position);
    }

    /// <summary>Ends the walk presentation: the model idles, and the own player's move sound stops.</summary>
    public void StopWalkAni()
    {
        if (_playerDoll && _playerDoll!.ActorCtrl is { } actor) actor.PlayAnim(AnimType.NONE);
        if (!_isOwnPlayer) return;
        _moveTimelineWanted = false;
        var stop = _moveTimelineStop;
        _moveTimelineStop = null;
        stop?.Invoke(true);
    }

    /// <summary>Shows or hides the model and both bubbles (with the model present).</summary>
    public void SetShowState(bool show)
    {
        if (!_playerDoll || _playerDoll!.ModelObj is not { } model) return;
        model.SetActive(show);
        if (_bubblePlayerName) _bubblePlayerName!.Set3DUIShowState(show);
        if (_bubbleHeadWord) _bubbleHeadWord!.Set3DUIShowState(show);
    }

    /// <summary>Shows the name over the character's head, making the name bubble on first use.</summary>
    public void SetPlayerName(string name, bool atHeadMark, float checkLength, float checkBound)
    {
        if (!_bubblePlayerName)
        {
            var bubble = gameObject.AddComponent<BubbleInfo>();
            bubble.SetText("名字", string.Empty);
            bubble.EBubbleType = BubbleInfo.BubbbleTypeEnum.BUBBLE_PLAYERNAME;
            bubble.UIOffset = new Vector3(0f, HeadHeight(), 0f);
            bubble.RotateSameCamera = true;
            if (atHeadMark) bubble.SetTransToHeadMarkPos(true);
            bubble.CheckCameraCanViewLength = checkLength;
            bubble.CheckCameraCanViewBound = checkBound;
            _bubblePlayerName = bubble;
        }
        _bubblePlayerName!.SetText(name, string.Empty);
    }

    /// <summary>
    /// Shows a word over the character's head, making the word bubble on first use; with a positive duration the
    /// bubble goes that many seconds after this call, otherwise the word stays until replaced.
    /// </summary>
    public void SetPlayerHeadWord(string text, float duration, bool rotateSameCamera, bool lowered, float checkLength, float checkBound)
    {
        if (!_bubbleHeadWord)
        {
            var bubble = gameObject.AddComponent<BubbleInfo>();
            bubble.SetText(string.Empty, string.Empty);
            bubble.EBubbleType = BubbleInfo.BubbbleTypeEnum.BUBBLE_WORD;
            if (_playerDoll) bubble.UIOffset = new Vector3(0f, (lowered ? -1f : 0f) + HeadHeight(), 0f);
            bubble.RotateSameCamera = rotateSameCamera;
            bubble.SetTransToHeadMarkPos(true);
            bubble.CheckCameraCanViewLength = checkLength;
            bubble.CheckCameraCanViewBound = checkBound;
            _bubbleHeadWord = bubble;
        }
        _bubbleHeadWord!.SetText(text, string.Empty);
        if (duration <= 0f) return;
        _headWordTimer?.Stop();
        _headWordTimer = _timerMgr.Wait(duration, RemoveHeadWord);
    }

    /// <summary>
    /// Keeps the name readable under the word: wherever the word bubble stands (an NPC's a unit lower), its content
    /// grows upward from just above the name's line, at whatever distance the camera shows the two.
    /// </summary>
    private void KeepWordOverName()
    {
        if (!_bubbleHeadWord || !_bubblePlayerName) return;
        if (_bubbleHeadWord!.UIRootObj is not { activeInHierarchy: true } word || _bubblePlayerName!.UIRootObj is not { activeInHierarchy: true }) return;
        if (_bubbleHeadWord.TextTitle?.transform.parent is not RectTransform paper || _bubblePlayerName.TextTitle?.transform is not RectTransform line) return;
        if (word.transform.Find(BubbleNode) is not RectTransform node) return;
        if ((word.GetComponentInParent<Canvas>()?.rootCanvas.worldCamera ?? Camera.main) is not { } camera) return;
        // Both measured in the word bubble's own units: where the name line's top shows in the word's plane (the
        // name stands nearer the camera or farther), and the paper's bottom without the lift.
        var root = word.transform;
        var eye = camera.transform.position;
        var toTop = line.TransformPoint(new Vector3(0f, line.rect.yMax, 0f)) - eye;
        var normal = root.forward;
        float along = Vector3.Dot(toTop, normal);
        if (MathF.Abs(along) < 1e-6f) return;
        float top = root.InverseTransformPoint(eye + toTop * (Vector3.Dot(root.position - eye, normal) / along)).Y;
        float bottom = root.InverseTransformPoint(paper.TransformPoint(new Vector3(0f, paper.rect.yMin, 0f))).Y - node.anchoredPosition.Y;
        node.anchoredPosition = new Vector2(node.anchoredPosition.X, MathF.Max(0f, top + NameClearance - bottom));
    }

    /// <summary>The own player's capsule takes the height and centre of the model's box collider.</summary>
    public void UpdateCapsuleCollider()
    {
        if (!_isOwnPlayer || !_playerDoll || _playerDoll!.ModelObj is not { } model) return;
        var box = model.GetComponentInChildren<BoxCollider>(true);
        var capsule = GetComponent<CapsuleCollider>();
        if (box is null || capsule is null) return;
        capsule.height = box.size.Y;
        capsule.center = box.center;
    }

    /// <summary>Ends the presentation, drops the timers, the doll and both bubbles (their UI at once or delayed).</summary>
    public void Release(bool delayed)
    {
        StopWalkAni();
        _timerMgr.Clear();
        _playerDoll = null;
        _released = true;
        if (_bubbleHeadWord) _bubbleHeadWord!.Release3DUI(delayed);
        _bubbleHeadWord = null;
        if (_bubblePlayerName) _bubblePlayerName!.Release3DUI(delayed);
        _bubblePlayerName = null;
        _headWordTimer = null;
    }

    protected override void Start() => Init();

    protected override void Update()
    {
        _timerMgr.OnUpdate(Time.deltaTime);
        KeepWordOverName();
        if (!_playerDoll || _playerDoll!.ActorCtrl is null) return;
        if (_isOwnPlayer && IsJoyStickMode && JoyStickStep()) return;
        bool agentActive = AgentActive;
        if (agentActive) SyncAgent();
        if (agentActive && _petTarget && FollowMaster()) return;
        if (!agentActive || !_playerDoll || _playerDoll.ActorCtrl is not { } actor) return;
        var agent = _navAgent!;
        if (_isOwnPlayer)
        {
            AudioManager.CameraModuleMode = false;
            AudioManager.SetAudioListenerPos(transform.position);
        }
        _playerDoll.transform.localRotation = transform.localRotation;
        if (agent.isOnNavMesh && agent.remainingDistance < agent.stoppingDistance)
        {
            if (!_isWalkingAniPlay && !(_isOwnPlayer && _moveTimelineStop is not null)) return;
            _isWalkingAniPlay = false;
            StopWalkAni();
            _isMovingToTarget = false;
            StopMoveFunc?.Invoke(this, DollPosition, _moveTargetObj);
            _isAutoMoving = false;
            return;
        }
        if (_isWalkingAniPlay && actor.IsPlayingAnim(AnimType.WALK)) return;
        _isWalkingAniPlay = true;
        StartWalkAni();
        StartMoveFunc?.Invoke(this, DollPosition, _moveTargetObj);
        _isAutoMoving = true;
    }

    protected override void OnDisable() => StopWalkAni();

    protected override void OnDestroy()
    {
        if (_moveTimelineRequested)
        {
            _moveTimelineRequested = false;
            _moveTimelineLoaded = false;
            var stop = _moveTimelineStop;
            _moveTimelineStop = null;
            stop?.Invoke(false);
            if (_moveTimelineLoadId != 0) ResourceManager.WithdrawLoad(_moveTimelineLoadId);
            else ResourceManager.ReleaseResource(MoveTimelineName);
            _moveTimelineLoadId = 0;
        }
        Release(false);
    }

    // The engine reports contacts of the own collider with trigger areas.
    public void OnTriggerEnter(Collider other)
    {
        if (IsOwnModelCollider(other)) return;
        if (_isOwnPlayer) EnterAreaFunc?.Invoke(other);
    }

    public void OnTriggerStay(Collider other)
    {
        if (!_isOwnPlayer || other.transform.parent is not { } parent || IsOwnModelCollider(other)) return;
        if (parent.name != EventRootName) return;
        var toCharacter = transform.position - other.transform.position;
        if (Vectors.Angle(other.transform.forward, toCharacter) <= ForwardHalfAngle)
        {
            _areaBackReported = false;
            if (_areaFrontReported) return;
            _areaFrontReported = true;
            StayAreaFunc?.Invoke(other, true);
        }
        else
        {
            _areaFrontReported = false;
            if (_areaBackReported) return;
            _areaBackReported = true;
            StayAreaFunc?.Invoke(other, false);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_isOwnPlayer) return;
        if (other.transform.parent is { } parent)
        {
            if (IsOwnModelCollider(other)) return;
            if (parent.name == EventRootName) _areaFrontReported = _areaBackReported = false;
        }
        ExitAreaFunc?.Invoke(other);
    }

    private bool AgentActive => _navAgent && _navAgent!.isActiveAndEnabled;

    private Vector3 DollPosition => _playerDoll ? _playerDoll!.transform.position : transform.position;

    private float HeadHeight() => _playerDoll ? _playerDoll!.HPOffsetY / 100f * transform.localScale.Y : 0f;

    /// <summary>Whether the collider hangs on this character's model or on its pet's.</summary>
    private bool IsOwnModelCollider(Collider other)
    {
        if (other.transform.parent is not { } parent) return false;
        var owner = parent.gameObject;
        if (_playerDoll && _playerDoll!.ModelObj is { } model && model == owner) return true;
        return _petMoveCtrl && _petMoveCtrl!._playerDoll is { } pet && pet && pet.ModelObj is { } petModel && petModel == owner;
    }

    private void ApplyAgentSetUp()
    {
        var agent = _navAgent!;
        agent.height = AgentHeight;
        agent.radius = AgentRadius;
        agent.angularSpeed = AgentAngularSpeed;
        agent.obstacleAvoidanceType = ObstacleAvoidanceType.LowQualityObstacleAvoidance;
        agent.speed = _moveSpeed;
        agent.acceleration = _acceleration;
    }

    /// <summary>Writes what differs from the stored values; the full set-up again when something reset the agent.</summary>
    private void SyncAgent()
    {
        var agent = _navAgent!;
        if (agent.stoppingDistance != _stopDistance) agent.stoppingDistance = _stopDistance;
        if (agent.speed != _moveSpeed) agent.speed = _moveSpeed;
        if (agent.acceleration != _acceleration) agent.acceleration = _acceleration;
        if (agent.angularSpeed != AgentAngularSpeed) ApplyAgentSetUp();
    }

    private float StepTime => _moveIsUseTimeDelta ? Time.deltaTime : _moveDisPerFrame;

    /// <summary>The own player's joystick step; whether it moved the character.</summary>
    private bool JoyStickStep()
    {
        var input = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        if (input.Length() <= IdleInput || IsJoyStickStop || IsCanJoyStickUntilAutoGoto && _isAutoMoving)
        {
            if (_joyStickMoving)
            {
                _joyStickMoving = false;
                if (_navAgent && _navAgent!.enabled)
                {
                    _navAgent.isStopped = false;
                    TrySetDestination(transform.position);
                }
            }
            return false;
        }
        _moveTargetObj = null;
        if (!_joyStickMoving)
        {
            HoldAgent();
            _joyStickMoving = true;
            StartWalkAni();
            _isWalkingAniPlay = true;
            WorldServices.RaiseGlobalEvent("OnJoystickModeBegin");
        }
        SetTargetDirection(input * (_moveSpeed * StepTime));
        return true;
    }

    /// <summary>A pet's step after its master; true when it ends the frame (a joystick-mode step).</summary>
    private bool FollowMaster()
    {
        var agent = _navAgent!;
        var master = _petTarget!.position;
        if (IsJoyStickMode)
        {
            var offset = master - DollPosition;
            if (offset.Length() <= agent.stoppingDistance) return false;
            SetTargetDirection(Vector3.Normalize(offset) * (_moveSpeed * StepTime));
            HoldAgent();
            StartWalkAni();
            _isWalkingAniPlay = true;
            return true;
        }
        if (agent.isOnNavMesh && TrySetDestination(master)) return false;
        if (NavMesh.SamplePosition(master, out var hit, SampleDistance, NavMesh.AllAreas))
        {
            if (_playerDoll) _playerDoll!.transform.position = hit.position;
            agent.Warp(hit.position);
        }
        return false;
    }

    /// <summary>Stops the agent's path following, and its way along the path at once (a direct move takes over).</summary>
    private void HoldAgent()
    {
        if (!_navAgent || !_navAgent!.enabled) return;
        _navAgent.isStopped = true;
        _navAgent.velocity = Vector3.Zero;
    }

    private bool TrySetDestination(Vector3 goal)
    {
        try
        {
            return _navAgent!.SetDestination(goal);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    private void Face(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-8f) transform.rotation = Rotation.LookRotation(direction);
    }

    /// <summary>The model walks; the own player's move sound starts (its template loaded first, once).</summary>
    private void StartWalkAni()
    {
        if (!_playerDoll || _playerDoll!.ActorCtrl is not { } actor) return;
        actor.PlayAnim(AnimType.WALK, WalkFade);
        if (!_isOwnPlayer) return;
        _moveTimelineWanted = true;
        if (_moveTimelineStop is not null) return;
        if (_moveTimelineLoaded) PlayMoveTimeline();
        else if (!_moveTimelineRequested) RequestMoveTimeline();
    }

    private void RequestMoveTimeline()
    {
        _moveTimelineRequested = true;
        bool answered = false;
        int id = ResourceManager.LoadPrefabAsyncAndCreatePool(MoveTimelineName, _ =>
        {
            answered = true;
            _moveTimelineLoadId = 0;
            _moveTimelineLoaded = true;
            if (_moveTimelineWanted && _moveTimelineStop is null) PlayMoveTimeline();
        });
        if (!answered) _moveTimelineLoadId = id;
    }

    private void PlayMoveTimeline()
    {
        if (_playerDoll!.ModelObj is not { } model) return;
        _moveTimelineStop = WorldServices.Host.PlayTimeline(MoveTimelineName, model);
    }

    private void RemoveHeadWord()
    {
        var bubble = _bubbleHeadWord;
        _bubbleHeadWord = null;
        if (bubble)
        {
            bubble!.Release3DUI(false);
            DestroyImmediate(bubble);
        }
        _headWordTimer?.Stop();
        _headWordTimer = null;
    }
}
